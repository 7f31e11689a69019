/*
 * Checks the station screen against the upgrade table, the saved levels and the garage behind it.
 * A test usually prepares the save in the GarageDriver callback, opens a station with Open, then
 * compares its rows, texts and sprites with figures worked out by Row, CostOf and IncomeOf.
 * Purchases go through the rows' buttons, and their effects are read back from the save, the
 * screen, the sounds and the event log. The later tests cover locked stations, whose view depends
 * on the player's level.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Screens;

public class StationScreenTests
{
    /// <summary>
    /// Rows count from 0 and run on through the ranks, four to a rank. An element at a given level
    /// reads its current income from row level + 4 × rank - 1 and the price of its next level from
    /// the row after that.
    /// </summary>
    private static DataUpgradeStation Row(int index) => RemoteDataFirebase.Instance!.dataUpgradeStations[index];

    /// <summary>
    /// Elements 0 to 3 stand for Chassis, Engine, Fuel and Tire and take table columns 1 to 4. Any
    /// other number falls through to the fourth column instead of failing.
    /// </summary>
    private static double CostOf(DataUpgradeStation r, int element) => element switch { 0 => r.upgrade_1_cost, 1 => r.upgrade_2_cost, 2 => r.upgrade_3_cost, _ => r.upgrade_4_cost };
    private static double IncomeOf(DataUpgradeStation r, int element) => element switch { 0 => r.upgrade_1_income, 1 => r.upgrade_2_income, 2 => r.upgrade_3_income, _ => r.upgrade_4_income };

    private static PopupManageStation Open(GarageDriver w, int station) => w.OpenStation(station);

    [Fact]
    public void A_fresh_first_station_shows_four_rows_at_one_of_four_and_two_guests()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1e6f);
        var s = Open(w, 0);
        // Two levels make one guest place: four elements at level 1 give four levels, hence two of
        // the eight places.
        Assert.Equal("(2/8)", s.txtCount!.text);
        string[] names = { "Chassis", "Engine", "Fuel", "Tire" };
        for (int e = 0; e < 4; e++)
        {
            var row = s.itemManageStations[e];
            Assert.Equal(names[e], row.txtName!.text);
            Assert.Equal("1/4", row.txtCount!.text);
            Assert.Equal(1, row.itemUpgradeProgress.Count(p => p.activeSelf));
            // At level 1 and rank 0 the income comes from row 0 and the next price from row 1. The
            // first station's factors are 1, so the table figures appear unchanged.
            Assert.Equal(UnitConverter.Convert(IncomeOf(Row(0), e)) + "/Car", row.txtcoinIncomePerSec!.text);
            Assert.Equal(UnitConverter.Convert(CostOf(Row(1), e)), row.txtCoinUpgade!.text);
            Assert.Equal("Upgrade", row.txtDescription!.text);
        }
        Assert.Equal(GameContent.Stations()[0].stationName, s.stationNameTxt!.text);
        Assert.Equal(GameContent.Stations()[0].stationPersonName, s.stationPersonNameTxt!.text);
        // Stars count resets, so a fresh station lights none.
        Assert.All(s.stationStars, st => Assert.False(st.activeSelf));
        Assert.False(s.objLock!.activeSelf);
        Assert.Contains("station_click", w.Events());
    }

    [Theory]
    // station, rank, element, level: cost from step level + 4 × rank, income from the step before, both × station and rank factors
    [InlineData(2, 0, 1, 2, 1.30, 1.0)]
    [InlineData(1, 1, 0, 1, 1.15, 1.18)]
    [InlineData(0, 2, 3, 3, 1.0, 1.36)]
    public void Row_figures_carry_the_station_and_rank_factors_rounded_to_whole_money(int station, int rank, int element, int level, double stationFactor, double rankFactor)
    {
        using var w = new GarageDriver(() =>
        {
            // The station is unlocked at its rank first, then its levels are raised from zero: the
            // tested element gets the level under test and the others one each. UpLevelStation
            // takes the element before the station, and swapping the two would still compile.
            GarageWorld.UnlockStation(station, rank);
            for (int e = 0; e < 4; e++)
                for (int l = 0; l < (e == element ? level : 1); l++) PlayerPrefsSave.UpLevelStation(0, e, station);
        });
        var row = Open(w, station).itemManageStations[element];
        // For station 0, rank 2, element 3, level 3 the price comes from row 3 + 4 × 2 = 11 and
        // the income from row 10, both times 1.0 × 1.36. The product is narrowed to float before
        // rounding, which can shift it onto or off a half, and ToEven sends 2.5 to 2 but 3.5 to 4.
        // The figures are compared exactly, so both steps matter.
        double cost = Math.Round((float)(CostOf(Row(level + 4 * rank), element) * stationFactor * rankFactor), MidpointRounding.ToEven);
        double income = Math.Round((float)(IncomeOf(Row(level + 4 * rank - 1), element) * stationFactor * rankFactor), MidpointRounding.ToEven);
        Assert.Equal(cost, row.coinUpgradeCost);
        Assert.Equal(income, row.coinIncomePerSec);
        Assert.Equal(UnitConverter.Convert(cost), row.txtCoinUpgade!.text);
        Assert.Equal(UnitConverter.Convert(income) + "/Car", row.txtcoinIncomePerSec!.text);
        Assert.Equal(level + "/4", row.txtCount!.text);
    }

    [Fact]
    public void Clicking_a_rows_button_buys_its_level_and_the_guest_places_follow()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1e6f);
        var s = Open(w, 0);
        var row = s.itemManageStations[2];
        // Price and money are read before the click, because the purchase moves the row on to its
        // next level.
        double cost = row.coinUpgradeCost;
        float money = PlayerPrefsSave.Coin;
        w.Click(row.upgradeBtn!);
        Assert.Equal(2, PlayerPrefsSave.GetUpgradeableStationLevel(0, 2, 0));
        // The price is cast so that the subtraction happens in float, the type the money is kept
        // in; a double result could miss exact equality.
        Assert.Equal(money - (float)cost, PlayerPrefsSave.Coin);
        Assert.Equal("2/4", row.txtCount!.text);
        Assert.Equal(2, row.itemUpgradeProgress.Count(p => p.activeSelf));
        Assert.Equal("(2/8)", s.txtCount!.text);   // five levels: two places and a half
        Assert.Equal(0.5f, s.imgFill!.fillAmount);
        Assert.Same(w.Sound.clip_upgrade_sucess, w.ButtonSound);
        Assert.Contains("station_upgrade", w.Events());
        // The sixth level completes the third place, so the half-filled bar drops back to 0 and
        // the station in the garage admits three guests.
        w.Click(s.itemManageStations[0].upgradeBtn!);
        Assert.Equal("(3/8)", s.txtCount.text);
        Assert.Equal(0f, s.imgFill.fillAmount);
        Assert.Equal(3, w.World.Stations.listStations[0].numCustomerMax);
        Assert.True(w.World.Stations.isStationUpgrade);
    }

    [Fact]
    public void A_row_that_cannot_be_bought_turns_silver_and_a_tap_on_it_plays_the_fail_sound()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 0f);
        var row = Open(w, 0).itemManageStations[1];
        var refs = ReferenceManager.Instance;
        Assert.False(row.upgradeBtn!.interactable);
        Assert.Same(refs.UpgradeSilver, row.upgradeBtn.GetComponent<Image>()!.sprite);
        Assert.Same(refs.UpgradeBGNotInteractable, row.itemBG!.sprite);
        // The handler is called directly because the button is not interactable. It must refuse by
        // itself: fail sound, level unchanged.
        row.btnUpgradeClick();
        Assert.Same(w.Sound.clip_upgrade_fail, w.ButtonSound);
        Assert.Equal(1, PlayerPrefsSave.GetUpgradeableStationLevel(0, 1, 0));

        // Adding money repaints the rows of the open screen at once; no frame passes and nothing
        // is reopened before the checks.
        w.Hud.AddMoney(1e6f);
        Assert.True(row.upgradeBtn.interactable);
        Assert.Same(refs.UpgradeGreen, row.upgradeBtn.GetComponent<Image>()!.sprite);
        Assert.Same(refs.UpgradeBGInteractable, row.itemBG.sprite);
    }

    [Fact]
    public void A_row_at_the_top_shows_its_maximum_and_keeps_its_look_whatever_the_money()
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Coin = 0f;
            // Four raises from zero reach level 4, the top.
            for (int l = 0; l < 4; l++) PlayerPrefsSave.UpLevelStation(0, 3, 0);
        });
        var row = Open(w, 0).itemManageStations[3];
        Assert.True(row.objMax!.activeSelf);
        Assert.False(row.upgradeBtn!.gameObject.activeSelf);
        Assert.Same(ReferenceManager.Instance.UpgradeBGMax, row.itemBG!.sprite);
        // Money repaints an ordinary row, so this shows that a finished row is left out of it.
        w.Hud.AddMoney(1e9f);
        Assert.Same(ReferenceManager.Instance.UpgradeBGMax, row.itemBG.sprite);
    }

    [Fact]
    public void The_reset_offer_opens_with_its_animation_once_and_is_reported_once_per_rank()
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Coin = 1e9f;
            // The first element gets three raises and the others four, leaving the station one
            // purchase short of complete.
            for (int e = 0; e < 4; e++)
                for (int l = 0; l < (e == 0 ? 3 : 4); l++) PlayerPrefsSave.UpLevelStation(0, e, 0);
        });
        var s = Open(w, 0);
        Assert.False(s.objReset!.activeSelf);
        Assert.False(s.CheckCanReset());
        w.Click(s.itemManageStations[0].upgradeBtn!);
        Assert.True(s.objReset.activeSelf);
        Assert.True(s.resetAnimation!.IsPlaying);
        Assert.True(s.CheckCanReset());
        Assert.True(PlayerPrefsSave.CheckStationUnlockFull(0, 0, 0));
        // This saved mark is set when the offer first appears, and the second opening below finds
        // it already there.
        Assert.Equal(1, PlayerPrefsSave.GetHasResetStation(0, 0, 0));
        Assert.Single(w.Events(), e => e == "station_reset");
        // At rank 0 the offer shows icon 1, the model that follows the current one at index 0.
        var next = GarageIdle.Game.Core.DataManager.Instance.mapDatas.listMapDatas[0].listCarModel[0].listCarIcon[1];
        Assert.Same(next, s.CarImage!.sprite);
        // Six levels leave the bar at 0 because no half place remains. Sixteen leave no half
        // either, yet a complete station shows a full bar, so this is a case of its own.
        Assert.Equal(1f, s.imgFill!.fillAmount);

        // Seen before: shown again settled, and not reported again.
        w.Tap(s.gameObject, "Close");
        w.World.Seconds(0.5);
        Open(w, 0);
        Assert.False(s.resetAnimation.IsPlaying);
        // The settled state has the content showing and the cover gone, as if the animation had
        // already run.
        Assert.True(s.objReset.transform.GetChild(ResetOfferAnimation.ContentChild).gameObject.activeSelf);
        Assert.False(s.objReset.transform.GetChild(ResetOfferAnimation.CoverChild).gameObject.activeSelf);
        Assert.Single(w.Events(), e => e == "station_reset");
    }

    [Fact]
    public void After_the_first_reset_the_station_holds_eight_and_only_the_chassis_starts_at_level_one()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 1e9f; PlayerPrefsSave.SetStationLevel(0, 0, 1); });
        var s = Open(w, 0);
        // From rank 1 on the eight places no longer follow the levels: only one level is held
        // here, and the bar towards the next place is hidden.
        Assert.Equal("(8/8)", s.txtCount!.text);
        Assert.False(s.objFill!.activeSelf);
        Assert.Equal(1, s.stationStars.Count(st => st.activeSelf));
        Assert.Equal("1/4", s.itemManageStations[0].txtCount!.text);
        for (int e = 1; e < 4; e++)
        {
            var row = s.itemManageStations[e];
            Assert.Equal("0/4", row.txtCount!.text);
            Assert.Equal("Unlock", row.txtDescription!.text);
            // With this much money the price is no obstacle, so red marks a row still at level 0,
            // not one that is too dear.
            Assert.Same(ReferenceManager.Instance.UpgradeRed, row.upgradeBtn!.GetComponent<Image>()!.sprite);
            Assert.Equal("0/Car", row.txtcoinIncomePerSec!.text);
        }
    }

    [Fact]
    public void At_the_top_rank_no_reset_is_offered()
    {
        using var w = new GarageDriver(() =>
        {
            // Rank 3 is combined with full levels on purpose: the levels alone would bring up the
            // offer, so only the rank can hold it back.
            PlayerPrefsSave.SetStationLevel(0, 0, 3);
            for (int e = 0; e < 4; e++)
                for (int l = 0; l < 4; l++) PlayerPrefsSave.UpLevelStation(0, e, 0);
        });
        var s = Open(w, 0);
        Assert.False(s.objReset!.activeSelf);
        Assert.False(s.CheckCanReset());
        Assert.Equal(3, s.stationStars.Count(st => st.activeSelf));
        Assert.False(s.objFill!.activeSelf);
        Assert.Equal("(8/8)", s.txtCount!.text);
    }

    [Fact]
    public void The_screen_keeps_the_money_in_view_and_it_falls_with_each_level_bought()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 5000f);
        var s = Open(w, 0);
        Assert.Equal(UnitConverter.Convert(5000), s.txtMoneyHeld!.text);
        var row = s.itemManageStations[0];
        double cost = row.coinUpgradeCost;
        w.Click(row.upgradeBtn!);
        // Both sides pass through UnitConverter, so the comparison is of shortened texts and not
        // of exact sums.
        Assert.Equal(UnitConverter.Convert(5000 - cost), s.txtMoneyHeld.text);
        Assert.True(s.txtMoneyHeld.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Station 1 opens at level 4 and station 2 at level 8. Level 3 and level 4 sit on either side
    /// of the first limit, while level 9 shows that the line names the station's level and not the
    /// player's.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Level 4", "Well, Level 4 to unlock & get new Car Model!")]
    [InlineData(2, 3, "Level 8", "Well, Level 8 to unlock & get new Car Model!")]
    [InlineData(1, 4, "Unlock", "Level 4 reached! Fix up the first car to open this station.")]
    [InlineData(2, 9, "Unlock", "Level 8 reached! Fix up the first car to open this station.")]
    public void A_locked_station_shows_its_unlock_level_until_it_is_reached_then_says_it_can_open(int station, int level, string label, string line)
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = level);
        var s = Open(w, station);
        Assert.True(s.objLock!.activeSelf);
        Assert.Equal(label, s.txtLevelUnlock!.text);
        Assert.Equal(line, s.UnlockDescriptionText!.text);
    }

    [Fact]
    public void A_locked_screen_seen_below_the_level_reads_ready_when_opened_again_at_it()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = 3);
        var s = Open(w, 1);
        w.Tap(s.gameObject, "Close");
        // The level is written straight to the save with the screen closed, so the texts must be
        // worked out again on opening.
        PlayerPrefsSave.Level = 4;
        s = Open(w, 1);
        Assert.True(s.objLock!.activeSelf);
        Assert.Equal("Unlock", s.txtLevelUnlock!.text);
        Assert.Equal("Level 4 reached! Fix up the first car to open this station.", s.UnlockDescriptionText!.text);
    }

    [Fact]
    public void Tapping_a_locked_station_in_the_garage_opens_its_locked_view()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = 3);
        var locked = w.World.Stations.listStations[1].stationLocked!;
        Assert.True(locked.activeInHierarchy);
        // The click goes to the world and not to a HUD button: a point 1.5 units along Y from the
        // lock's position is projected onto the screen.
        w.Host.Click(w.World.ScreenOf(locked.transform.position + new Vector3(0, 1.5f, 0)));
        w.World.Seconds(1.5);
        var s = w.Hud.popupManageStations[1];
        Assert.True(s.gameObject.activeInHierarchy);
        Assert.True(s.objLock!.activeSelf);
        Assert.Equal("Level 4", s.txtLevelUnlock!.text);
    }

    [Fact]
    public void The_unlock_button_does_nothing_below_the_level_and_goes_to_the_first_car_from_it()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = 3);
        var opened = new List<string>();
        // A stand-alone scene that only notes its name takes the place of the car scene. Scene2.1
        // is the name for map 0, station 1, model 1.
        w.World.Runtime.Scenes.Register("Scene2.1", _ => opened.Add("Scene2.1"));
        var s = Open(w, 1);
        var unlock = s.objLock!.transform.Find("Unlock")!.gameObject.GetComponent<Button>()!;
        w.Click(unlock);
        // One more frame lets a requested scene load, so that an empty list really means nothing
        // was asked for.
        w.Host.Frame();
        Assert.Empty(opened);
        // The screen stays open while the level changes, so the button must check the level at
        // each press and not when the view was built.
        PlayerPrefsSave.Level = 4;
        w.Click(unlock);
        w.Host.Frame();
        Assert.Equal(new[] { "Scene2.1" }, opened);
    }
}
