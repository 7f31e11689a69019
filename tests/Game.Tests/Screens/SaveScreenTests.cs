/*
 * Checks what the settings popup leads to: the money notation, the list of backups with export and
 * import, and the statistics. The notation tests start from UnitConverter and settings.json in a
 * bare TestWorld, the others tap through a GarageDriver. Tests that take, restore, export or
 * import a save open the garage with onDisk: true and change progress through Progress.Current
 * before they tap. A restore opens the garage again, so those tests run the host until the new
 * garage shows the restored values.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Settings;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Tests.Screens;

public class SaveScreenTests
{
    /// <summary>
    /// Opens the popup by its button and lets 1.5 seconds pass, so that callers can tap inside it
    /// straight away.
    /// </summary>
    private static PopupSetting OpenSettings(GarageDriver w)
    {
        w.Click(w.Hud.buttonSetting!);
        w.World.Seconds(1.5);
        return w.Hud.popupSetting!;
    }

    /// <summary>
    /// Below 1000 both notations give the plain number. Letters step by a thousand, with aa at
    /// 1e15; az lies 25 steps further, at 15 + 25 * 3 = 90 zeros, so 9.87e90 reads 9.9az. The sign
    /// stays in front in both.
    /// </summary>
    public static TheoryData<double, string, string> Amounts => new()
    {
        // amount, with letters, in scientific notation
        { 999, "999", "999" },
        { 1234, "1.2K", "1.23e3" },
        { 123456, "123K", "1.23e5" },
        { 1.5e15, "1.5aa", "1.50e15" },
        { 9.87e90, "9.9az", "9.87e90" },
        { -2.5e9, "-2.5B", "-2.50e9" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Money_reads_with_letters_by_default_and_in_scientific_notation_once_chosen(double amount, string letters, string scientific)
    {
        using var w = new TestWorld();
        Assert.Equal(letters, UnitConverter.Convert(amount));
        MoneyNotation.Current.Set(true);
        Assert.Equal(scientific, UnitConverter.Convert(amount));
        // TryConvert writes into the caller's buffer and must give the same text as Convert. Only
        // the first n characters are the label, so the rest is cut off before comparing.
        Span<char> buffer = stackalloc char[UnitConverter.MaxLabelLength];
        Assert.True(UnitConverter.TryConvert(amount, buffer, out int n));
        Assert.Equal(scientific, new string(buffer[..n]));
    }

    [Fact]
    public void The_notation_is_kept_in_settings_json_beside_what_the_player_wrote_there()
    {
        using var w = new TestWorld();
        string file = Path.Combine(w.DataDir, GameSettings.FileName);
        // Written as a player might by hand, with a comment and trailing commas: the file must
        // still be read, and its other values must survive the change of notation.
        File.WriteAllText(file, "{ // my settings\n \"analytics\": false, \"ads\": { \"videoSeconds\": 2 }, }");
        MoneyNotation.Current.Set(true);
        var settings = GameSettings.Load(w.DataDir);
        Assert.Equal((MoneyNotation.Scientific, false, 2f), (settings.notation, settings.analytics, (float)settings.ads.videoSeconds));
        // The second world has a data folder of its own, so the file is copied there before the
        // notation is asked for.
        using var next = new TestWorld();
        File.Copy(file, Path.Combine(next.DataDir, GameSettings.FileName));
        Assert.True(MoneyNotation.Current.IsScientific);
    }

    [Fact]
    public void The_numbers_button_switches_the_garage_money_label_at_once()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 12345f);
        Assert.Equal("12.3K", w.Hud.txtCoin!.text);
        var settings = OpenSettings(w);
        w.Tap(settings.gameObject, "Notation");
        Assert.Equal("1.23e4", w.Hud.txtCoin.text);
        // The button shows a sample and not the player's money: 1.23e3 here, against 1.23e4 on the
        // garage label.
        Assert.Equal("1.23e3", settings.txtNotation!.text);
        // The choice is already on disk after the tap, without closing the popup or quitting.
        Assert.Contains("\"scientific\"", File.ReadAllText(Path.Combine(w.DataDir, GameSettings.FileName)));
        w.Tap(settings.gameObject, "Notation");
        Assert.Equal("12.3K", w.Hud.txtCoin.text);
    }

    /// <summary>
    /// Takes a backup at level 5 with 777 money, moves on to level 9 with 50, and restores. Because
    /// the two states differ in both values, the asserts can tell a real restore from a garage that
    /// merely reloaded.
    /// </summary>
    [Fact]
    public void A_backup_chosen_in_the_saves_list_is_restored_and_the_garage_opens_on_it()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 5; PlayerPrefsSave.Coin = 777f; }, onDisk: true);
        Assert.NotNull(SaveBackups.Current.Take("timer"));
        Progress.Current.SetLevel(9);
        Progress.Current.SetMoney(0, 50f);
        var settings = OpenSettings(w);
        w.Tap(settings.gameObject, "Saves");
        var saves = settings.popupSaves!;
        Assert.True(saves.gameObject.activeSelf);
        Assert.Contains("Level 5", saves.rowWhat[0]!.text);
        Assert.Contains("777", saves.rowWhat[0]!.text);
        // The reason "timer" given to Take is shown to the player in words.
        Assert.Contains("every 10 minutes", saves.rowWhen[0]!.text);
        Assert.False(saves.rows[1].activeSelf);
        w.Tap(saves.rows[0], "Restore");
        // The HUD may be missing while the garage is opened again, hence the null check before its
        // label is read.
        Assert.True(w.Host.RunUntil(() => w.Hud != null && w.Hud.txtCoin!.text == "777", 5));
        Assert.Equal(5, Progress.Current.Level);
        // The progress that a restore replaces is itself backed up first, here level 9 under the
        // reason "restore".
        Assert.Equal(9, Assert.Single(SaveBackups.Current.List(), b => b.Reason == "restore").Level);
    }

    /// <summary>
    /// Eight backups fill a first page of six, newest first, and leave two for the second: level 2
    /// in row 0 and level 1 in row 1, with row 2 hidden.
    /// </summary>
    [Fact]
    public void Older_backups_are_a_page_away_and_restore_from_there()
    {
        var clock = new ManualClock(new DateTime(2026, 4, 1, 9, 0, 0));
        GameClock.Source = clock;
        using var w = new GarageDriver(onDisk: true);
        for (int level = 1; level <= 8; level++)
        {
            Progress.Current.SetLevel(level);
            // Moves the time on by ten minutes before each backup, so that they differ in time and
            // have a clear order.
            clock.Advance(TimeSpan.FromMinutes(10));
            Assert.NotNull(SaveBackups.Current.Take("timer"));
        }
        var settings = OpenSettings(w);
        w.Tap(settings.gameObject, "Saves");
        var saves = settings.popupSaves!;
        Assert.Equal("BACKUPS  1/2", saves.pageText!.text);
        Assert.Contains("Level 8", saves.rowWhat[0]!.text);
        // The first page holds the newest backups, so there is no newer page to go to.
        Assert.False(saves.buttonNewer!.gameObject.activeSelf);
        w.Click(saves.buttonOlder!);
        Assert.Equal((true, false), (saves.rows[1].activeSelf, saves.rows[2].activeSelf));
        Assert.Contains("Level 1", saves.rowWhat[1]!.text);
        w.Tap(saves.rows[1], "Restore");
        Assert.True(w.Host.RunUntil(() => GarageIdle.Game.Screens.GameUIManager.Instance != null && Progress.Current.Level == 1, 5));
    }

    [Fact]
    public void The_saves_list_refuses_an_impossible_import_with_its_reason_and_exports_a_copy()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = 3, onDisk: true);
        var settings = OpenSettings(w);
        w.Tap(settings.gameObject, "Saves");
        var saves = settings.popupSaves!;
        w.Tap(saves.gameObject, "Export");
        // Exactly one file must appear; Single returns its path, which the message then has to
        // name.
        string exported = Assert.Single(Directory.GetFiles(Path.Combine(w.DataDir, PopupSaves.ExportFolder), "*.db"));
        Assert.Contains(exported, saves.message!.text);
        // Opens the exported file to show that it is a readable save with the player's level, not
        // just a file with the right ending.
        Assert.Equal(3L, SaveCheck.ReadRows(exported, out _, out _)["Level"]);

        string import = Path.Combine(w.DataDir, PopupSaves.ImportFolder);
        Directory.CreateDirectory(import);
        File.WriteAllText(Path.Combine(import, "broken.db"), "not a save at all");
        w.Tap(saves.gameObject, "Import");
        // A refused import gives its reason, leaves the level at 3 and keeps the popup open.
        Assert.Contains("not a save of this game", saves.message.text);
        Assert.Equal(3, Progress.Current.Level);
        Assert.True(saves.gameObject.activeSelf);
    }

    /// <summary>
    /// Compares the statistics with the garage's own lap counter after a minute of play, then with
    /// the labels of the popup.
    /// </summary>
    [Fact]
    public void Statistics_count_what_the_garage_does_and_show_it()
    {
        using var w = new GarageDriver();
        w.World.Seconds(60);
        var s = PlayStatistics.Current;
        long laps = GarageStats.For(w.World.Runtime).lapsFinished;
        Assert.True(laps > 0);
        Assert.Equal(laps, s.LapsDriven);
        Assert.True(s.MoneyEarned > 0);
        // Only map 0 was played, so it accounts for all the money and map 1 for none.
        Assert.Equal(s.MoneyEarned, s.MoneyEarnedOn(0));
        Assert.Equal(0, s.MoneyEarnedOn(1));
        Assert.Equal(1, s.DaysPlayed);
        // The upper bound leaves room for time that passes while the garage opens.
        Assert.InRange(s.SecondsPlayed, 60, 70);
        Assert.True(s.BestIncomePerSecond > 0);
        var settings = OpenSettings(w);
        w.Tap(settings.gameObject, "Statistics");
        var shown = settings.popupStatistics!;
        Assert.True(shown.gameObject.activeSelf);
        var names = PopupStatistics.Names(GameContent.MapCount);
        // The values stand in the order of Names, so a label is found by its name and not by a
        // fixed index.
        Assert.Equal(s.LapsDriven.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.values[Array.IndexOf(names, "LAPS DRIVEN")]!.text);
        Assert.Equal("1", shown.values[Array.IndexOf(names, "DAYS PLAYED")]!.text);
    }
}
