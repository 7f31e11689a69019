/*
 * Pins down how PlayerPrefsSave maps game progress to stored preferences: the exact key texts, the
 * defaults for missing keys and the encodings of values. Tests that touch stored values make a
 * TestWorld first, then go through PlayerPrefsSave on one side and raw Prefs keys on the other, so
 * that both ends of the mapping are checked. Key texts matter because saved progress is found only
 * by them; changing one makes existing values read as missing. Times come from GameClock, which a
 * test can replace with a ManualClock.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Tests.Core;

public class PlayerPrefsSaveTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1000f)]
    [InlineData(2, 2000f)]
    public void A_map_never_played_starts_with_a_thousand_per_map_index(int map, float money)
    {
        using var world = new TestWorld();
        // Must be set before Coin is used, because Coin reads and writes the key of the current
        // map: for map 2 that is Coin2, with 2000 as its default.
        PlayerPrefsSave.currentMap = map;
        Assert.Equal(money, PlayerPrefsSave.Coin);
        PlayerPrefsSave.Coin = 5;
        Assert.Equal(5f, Prefs.GetFloat("Coin" + map));
    }

    [Fact]
    public void Missing_keys_read_their_defaults()
    {
        using var world = new TestWorld();
        // CheckNew, music and sound default to on, unlike the zero, false or empty defaults below,
        // so a missing key must not be read as plain zero.
        Assert.True(PlayerPrefsSave.CheckNew);
        Assert.Equal(1f, PlayerPrefsSave.musicStatus);
        Assert.Equal(1, PlayerPrefsSave.soundStatus);
        Assert.Equal(0, PlayerPrefsSave.Level);
        Assert.Equal(0f, PlayerPrefsSave.EXP);
        Assert.Equal(0, PlayerPrefsSave.DiamondGame);
        Assert.Equal(0, PlayerPrefsSave.GetLanguage());
        Assert.False(PlayerPrefsSave.FirstTapLevelUp);
        Assert.Equal("", PlayerPrefsSave.DateTimeExit);
        Assert.Equal(0, PlayerPrefsSave.GetTotalItemBooster(EnumShop.Booster, 2));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Flags_are_true_only_for_a_stored_one_while_int_flags_pass_the_value(int stored, bool flag)
    {
        using var world = new TestWorld();
        // Written by raw key, past the bool members, so that values such as 2 and -1 can be stored
        // at all. The flags compare with exactly 1, while isVipMembership hands the number back
        // unchanged.
        Prefs.SetInt("FirstTapToSpeedup", stored);
        Prefs.SetInt("CheckNew", stored);
        Prefs.SetInt("MaxLevelMap1", stored);
        Prefs.SetInt("isVipMembership", stored);
        Assert.Equal(flag, PlayerPrefsSave.FirstTapToSpeedup);
        Assert.Equal(flag, PlayerPrefsSave.CheckNew);
        Assert.Equal(flag, PlayerPrefsSave.GetMaxLevelMap(1));
        Assert.Equal(stored, PlayerPrefsSave.isVipMembership);
    }

    [Fact]
    public void Keys_are_prefix_and_parts_back_to_back()
    {
        using var world = new TestWorld();
        PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Speed);
        PlayerPrefsSave.UpgradeLevel(1, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.UpgradeLevel(1, EnumGame.TypeUpgrade.Slot);
        // Number parts enter the key in argument order, so 1, 3, 2 gives LevelStation132 and the
        // call raises its value from 0 to 1. In the Set calls below, the last argument is the
        // value and stays out of the key.
        PlayerPrefsSave.UpLevelStation(1, 3, 2);
        PlayerPrefsSave.SetStationLevel(1, 2, 3);
        PlayerPrefsSave.SetItemBuffLevel(0, (int)ItemBuffType.EXP, 4);
        PlayerPrefsSave.SetCheckStationUnlockFull(2, 1, 3);
        PlayerPrefsSave.SetHasResetStation(0, 2, 1, 1);
        PlayerPrefsSave.SetUnlockMap(2, true);
        PlayerPrefsSave.SetMapFirstOpen(1);
        PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Booster, 2f, 60);
        PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Booster, 1.5f, 70);
        PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Iap, 3f, 80);
        PlayerPrefsSave.ClaimDiamondDay(31);
        PlayerPrefsSave.DiamondGame = 12;

        // Spellings such as DiamodGame are the stored names and must stay as they are. Enum parts
        // appear by name in level0Speed but as a number in itemBuff03, where EXP is 3.
        var expected = new (string key, int value)[]
        {
            ("level0Speed", 1), ("level1Slot", 2), ("LevelStation132", 1), ("StationLevel12", 3), ("itemBuff03", 4),
            ("KEY_CheckStationUnlockFull213", 1), ("GetHasResetStation021", 1), ("UnlockMap2", 1), ("CheckMapFirstOpen1", 1),
            ("DurationItemBoosterBooster2", 60), ("DurationItemBoosterBooster1.5", 70), ("DurationItemBoosterIap3", 80),
            ("ClaimDiamondDay31", 1), ("DiamodGame", 12),
        };
        // The default of -99 tells a missing key from a stored zero, and pairing the key with the
        // value makes a failure show which key was wrong.
        foreach (var (key, value) in expected) Assert.Equal((key, value), (key, Prefs.GetInt(key, -99)));

        // The six main-upgrade levels of two maps are independent keys.
        Assert.Equal(1, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed));
        Assert.Equal(0, PlayerPrefsSave.GetLevelUpgrade(1, EnumGame.TypeUpgrade.Speed));
        Assert.Equal(0, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot));
        Assert.Equal(2, PlayerPrefsSave.GetLevelUpgrade(1, EnumGame.TypeUpgrade.Slot));
        Assert.Equal(4, PlayerPrefsSave.GetItemBuffLevel(0, ItemBuffType.EXP));
        Assert.True(PlayerPrefsSave.CheckStationUnlockFull(2, 1, 3));
        Assert.False(PlayerPrefsSave.CheckStationUnlockFull(2, 1, 2));
    }

    /// <summary>
    /// These texts become part of keys, as in DurationItemBoosterBooster1.5. A whole number has no
    /// decimal point, so 2f and an integer 2 lead to the same key, and 0.1f must not spill its
    /// extra digits.
    /// </summary>
    [Theory]
    [InlineData(2f, "2")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3f, "-3")]
    [InlineData(10f, "10")]
    public void Float_parts_are_the_shortest_text_that_reads_back(float value, string text) =>
        Assert.Equal(text, PlayerPrefsSave.Part(value));

    [Theory]
    [InlineData(100, 300, 400, 400)]   // running booster with 100 s granted so far: both grow by 300
    [InlineData(0, 300, 300, 300)]     // fresh grant
    [InlineData(20, -50, 0, 0)]        // taking more than is left ends the booster
    public void Granting_a_booster_extends_time_left_and_total(int left, int grant, int leftAfter, int totalAfter)
    {
        using var world = new TestWorld();
        PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Booster, 2, left);
        // The total is seeded by raw key, because the setter under test adds to it. With nothing
        // left the key stays absent, which is the fresh grant.
        if (left > 0) Prefs.SetInt("TotalItemBoosterBooster2", left);
        // Despite its name this adds: the grant goes onto both the time left and the total. With
        // 20 left and a grant of -50 the sum would be -30, and both end at 0.
        PlayerPrefsSave.SetTotalItemBooster(EnumShop.Booster, 2, grant);
        Assert.Equal(leftAfter, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));
        Assert.Equal(totalAfter, PlayerPrefsSave.GetTotalItemBooster(EnumShop.Booster, 2));
    }

    [Fact]
    public void A_station_reset_zeroes_its_four_upgrades_but_keeps_its_rank()
    {
        using var world = new TestWorld();
        // The inner loop only repeats the call, so each of the four upgrades of station 2 on map 1
        // reaches level 4. Here the station is the last argument, while SetStationLevel takes it
        // second.
        for (int e = 0; e < 4; e++) for (int n = 0; n < 4; n++) PlayerPrefsSave.UpLevelStation(1, e, 2);
        // A level on station 1 is the control: the wipe of station 2 must leave it at 1.
        PlayerPrefsSave.UpLevelStation(1, 0, 1);
        PlayerPrefsSave.SetStationLevel(1, 2, PlayerPrefsSave.GetStationLevel(1, 2) + 1);
        PlayerPrefsSave.WipeStationDataAfterReset(1, 2);
        for (int e = 0; e < 4; e++) Assert.Equal(0, PlayerPrefsSave.GetUpgradeableStationLevel(1, e, 2));
        Assert.Equal(1, PlayerPrefsSave.GetStationLevel(1, 2));
        Assert.Equal(1, PlayerPrefsSave.GetUpgradeableStationLevel(1, 0, 1));
    }

    [Fact]
    public void Station_zero_is_always_open_and_unlocking_another_sends_station_open()
    {
        using var world = new TestWorld();
        var analytics = GarageIdle.Game.Services.AnalyticsService.Current;
        // Collection is switched on before the unlock so that its event is written to the file
        // read below.
        analytics.SetAnalyticsCollectionEnabled(true);
        PlayerPrefsSave.GetAllStationUnlockStatus(1);
        PlayerPrefsSave.SetStationUnlock(1, 2);
        Assert.Equal(1, PlayerPrefsSave.GetStationUnlockStatus(1, 0));
        Assert.Equal(0, PlayerPrefsSave.GetStationUnlockStatus(1, 1));
        Assert.Equal(1, PlayerPrefsSave.GetStationUnlockStatus(1, 2));
        // Single requires exactly one line in the file, so opening station 0 and reading the
        // statuses must not send an event of their own.
        var line = Assert.Single(File.ReadAllLines(analytics.FilePath));
        Assert.Contains("\"name\":\"station_open\",\"params\":{\"idmap\":1,\"idstation\":2}", line);
    }

    [Fact]
    public void Saved_times_use_their_three_encodings()
    {
        using var world = new TestWorld();
        // A leap day close to midnight, in whole seconds, so the text form without fractions can
        // give back the same time.
        var t = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Local);
        GameClock.Source = new ManualClock(t);

        PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(t);
        // DateTime.ToBinary marks a local time in the top bit, which makes the number negative.
        Assert.StartsWith("-", PlayerPrefsSave.DateTimeExit);
        Assert.True(SaveTime.TryParseBinaryText(PlayerPrefsSave.DateTimeExit, out var back));
        Assert.Equal(t, back);
        // The mask drops the two top bits that hold the kind. What remains are the ticks in UTC,
        // not in local time.
        Assert.Equal(t.ToUniversalTime().Ticks, long.Parse(PlayerPrefsSave.DateTimeExit) & 0x3FFF_FFFF_FFFF_FFFF);

        // Nothing was saved under this key, so the getter answers with the clock's current time;
        // the check after it shows that reading does not store it.
        Assert.True(SaveTime.TryParseGeneralText(PlayerPrefsSave.SaveTimeOutGame, out var general));
        Assert.Equal(t, general);
        Assert.False(Prefs.HasKey("SaveTimeOutGameKey"));

        PlayerPrefsSave.SaveTimeOutItemBooster(EnumShop.Booster, 2);
        // This form counts seconds with each month taken as 30 days, and leaves the year out:
        // 5,184,000 for month 2, 2,505,600 for day 29 and 86,398 for the time of day make
        // 7,775,998.
        Assert.Equal(2 * 2_592_000 + 29 * 86_400 + 23 * 3_600 + 59 * 60 + 58, PlayerPrefsSave.GetTimeOutItemBooster(EnumShop.Booster, 2));
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game()
    {
        string dir;
        using (var world = new TestWorld())
        {
            dir = world.DataDir;
            PlayerPrefsSave.currentMap = 1;
            PlayerPrefsSave.Coin = 1234.5f;
            PlayerPrefsSave.Level = 7;
            PlayerPrefsSave.FirstNextAction = true;
            // Closes the store as a game exit would, before a new host opens the same folder.
            PreferenceStore.Current.Dispose();

            var next = new HeadlessHost();
            // The folder must be set before the first preference is read, since that read needs
            // the store.
            next.Runtime.Application.persistentDataPath = dir;
            Assert.Equal(1, PlayerPrefsSave.currentMap);
            Assert.Equal(1234.5f, PlayerPrefsSave.Coin);
            Assert.Equal(7, PlayerPrefsSave.Level);
            Assert.True(PlayerPrefsSave.FirstNextAction);
            PreferenceStore.Current.Dispose();
        }
    }
}
