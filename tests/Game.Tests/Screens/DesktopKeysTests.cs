/*
 * Drives the desktop controls through the input layer, by tapping or holding keys and pressing the
 * pointer, and checks the effect on saves, popups and logged events. The garage tests cover single
 * presses, keys that are blocked or covered, the help list, and holding to buy on upgrade cards
 * and station rows. The last class does the same for the car-fixing scene with its own driver.
 * Each test starts from a prepared save and runs game time after an input, since the screens and
 * repeats need frames to react.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>The garage's keys, pressed through the input layer as a player presses them.</summary>
public class DesktopKeysTests
{
    // A garage with every HUD button out (the shop from four cars, the map from nine, the buffs from their level) and
    // a second station, so a tenth car has room.
    private static GarageDriver Garage(float coins) => new(() =>
    {
        PlayerPrefsSave.Coin = coins;
        PlayerPrefsSave.Level = 6;
        PlayerPrefsSave.numStepTutorial = 3;
        PlayerPrefsSave.FirstTimeOpenWorld = 1;
        GarageWorld.UnlockStation(1);
        GarageWorld.SetSlotLevel(9);
    });

    /// <summary>Presses the key for one frame, lets it go, and lets what it opened come in.</summary>
    private static void Press(GarageDriver w, KeyCode key)
    {
        w.Host.TapKey(key);
        w.World.Seconds(0.6);
    }

    /// <summary>
    /// Needs the parents to be active too, so a popup switched on under a hidden parent does not
    /// count. A null popup counts as not shown.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    [Theory]
    [InlineData(KeyCode.Z, "speed")]
    [InlineData(KeyCode.X, "price")]
    [InlineData(KeyCode.C, "car")]
    [InlineData(KeyCode.Alpha1, "station 1")]
    [InlineData(KeyCode.Alpha2, "station 2")]
    [InlineData(KeyCode.S, "shop")]
    [InlineData(KeyCode.M, "world map")]
    [InlineData(KeyCode.B, "buffs")]
    [InlineData(KeyCode.Q, "quests")]
    [InlineData(KeyCode.O, "settings")]
    [InlineData(KeyCode.Space, "tap boost")]
    public void Each_key_does_what_a_tap_on_its_button_does(KeyCode key, string what)
    {
        using var w = Garage(1e6f);
        // The side buttons come in some time after the start. A key pressed before its button is
        // out would do nothing, so this waits up to 5 seconds for the buff and map buttons.
        w.World.Until(() => w.Hud.buttonMapBooter!.interactable && w.Hud.buttonWorldMap!.gameObject.activeInHierarchy, 5, "the side buttons");
        Press(w, key);
        // Each name picks its own proof that the key arrived. The upgrades need both the new level
        // and the logged event, as a tap would give; the car goes from the 9 set up in Garage to
        // 10. A name without a case falls to false and fails the test.
        bool done = what switch
        {
            "speed" => PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed) == 1 && w.Events().Contains("upgrade_speed"),
            "price" => PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Price) == 1 && w.Events().Contains("upgrade_price"),
            "car" => PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot) == 10 && w.Events().Contains("upgrade_car"),
            "station 1" => Shown(w.Hud.popupManageStations[0].gameObject),
            "station 2" => Shown(w.Hud.popupManageStations[1].gameObject),
            "shop" => Shown(PopupShopDialog.Instance?.gameObject),
            "world map" => Shown(WorldMapManager.Instance!.popup),
            "buffs" => Shown(w.Hud.popupManageItemBuff),
            "settings" => Shown(w.Hud.popupSetting!.gameObject),
            "quests" => Shown(PopupQuest.instance?.dialogDaily) || Shown(PopupQuest.instance?.dialogQuest),
            "tap boost" => w.World.Session.isSpeedTap && w.Events().Contains("game_tap"),
            _ => false,
        };
        Assert.True(done, $"{key} did not reach the {what}");
    }

    [Fact]
    public void A_disabled_button_ignores_its_key_as_it_ignores_a_tap_and_a_covered_one_is_out_of_reach()
    {
        // With no coins the first Speed level can't be paid for, which is what disables the
        // button.
        using var w = Garage(0f);
        Assert.False(w.Hud.speedBtn!.interactable);
        Press(w, KeyCode.Z);
        Assert.Equal(0, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed));
        // The press reached the card: it answers with the same refusal sound a finger gets.
        Assert.Same(w.Sound.clip_upgrade_fail, w.ButtonSound);

        // Money now, but the settings cover the card: neither the card nor what lies over it is pressed.
        Progress.Current.AddMoney(1e6f);
        Press(w, KeyCode.O);
        Assert.True(w.Hud.popupSetting!.gameObject.activeSelf);
        // Remembered so that a key press landing on the settings, which now lie over the card,
        // would show up as a changed value.
        float music = PlayerPrefsSave.musicStatus;
        Press(w, KeyCode.Z);
        Press(w, KeyCode.Alpha1);
        Assert.Equal(0, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed));
        Assert.False(w.Hud.popupManageStations[0].gameObject.activeSelf);
        Assert.Equal(music, PlayerPrefsSave.musicStatus);
        // With the cover gone the same key buys a level, which proves that the settings stopped it
        // earlier and not a lack of money.
        Press(w, KeyCode.Escape);
        Assert.False(w.Hud.popupSetting.gameObject.activeSelf);
        Press(w, KeyCode.Z);
        Assert.Equal(1, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed));
    }

    [Fact]
    public void L_opens_the_level_up_and_Enter_claims_it_but_not_while_Alt_is_held()
    {
        using var w = Garage(1e6f);
        w.FillBar();
        w.World.Seconds(0.5);
        Press(w, KeyCode.L);
        Assert.True(w.Hud.popupLevelUp!.activeSelf);
        w.World.Seconds(1.5);
        // Alt+Enter is the fullscreen switch, not a confirmation.
        w.Host.Input.SetKey(KeyCode.LeftAlt, true);
        // Alt is still down during this tap, so the popup must stay open and the level must stay
        // at the 6 from the save. The same key without Alt then claims it and brings level 7.
        Press(w, KeyCode.Return);
        w.Host.Input.SetKey(KeyCode.LeftAlt, false);
        Assert.True(w.Hud.popupLevelUp.activeSelf);
        Assert.Equal(6, PlayerPrefsSave.Level);
        Press(w, KeyCode.Return);
        Assert.False(w.Hud.popupLevelUp.activeSelf);
        Assert.Equal(7, PlayerPrefsSave.Level);
    }

    [Theory]
    [InlineData(KeyCode.F1)]
    [InlineData(KeyCode.Slash)]
    public void The_help_key_lists_every_key_over_whatever_is_open_and_Esc_closes_the_list_first(KeyCode key)
    {
        using var w = Garage(1e6f);
        // A station screen is opened first, so there is something beneath the list for the
        // layering checks further down.
        Press(w, KeyCode.Alpha1);
        var station = w.Hud.popupManageStations[0].gameObject;
        Assert.True(station.activeSelf);
        Press(w, key);
        // Searches inactive objects as well, and Single throws if there is more than one overlay,
        // so reopening the list must reuse the same object.
        var help = GarageIdle.Engine.Object.FindObjectsOfType<HelpOverlay>(includeInactive: true).Single();
        Assert.True(help.gameObject.activeSelf);
        var texts = help.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        // Takes the expected texts from the key table itself, so a key added there is checked here
        // without touching the test.
        foreach (var e in DesktopKeys.All())
        {
            Assert.Contains(e.Label, texts);
            Assert.Contains(e.What, texts);
        }
        // On top: a tap in the middle lands on the list, not on the station screen beneath.
        var hit = EventSystem.current.Raycast(Widgets.PointOf(help.transform.Find("Panel")!.gameObject));
        Assert.True(hit.isValid && hit.gameObject!.transform.IsChildOf(help.transform), Widgets.Path(hit.gameObject ?? help.gameObject));
        // One press takes away one layer: the list goes and the station screen stays open.
        Press(w, KeyCode.Escape);
        Assert.False(help.gameObject.activeSelf);
        Assert.True(station.activeSelf);
        // The first press opens the list again and the second closes it, so the help key works as
        // a switch.
        Press(w, key);
        Press(w, key);
        Assert.False(help.gameObject.activeSelf);
    }
}

/// <summary>Holding an upgrade card, or its key, keeps buying.</summary>
public class HoldToBuyTests
{
    private static int Speed => PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed);
    /// <summary>
    /// The price of leaving the given level: the row at index 0 pays for the step from 0 to 1.
    /// </summary>
    private static double Cost(int level) => RemoteDataFirebase.Instance!.dataUpgrates[level].speed_cost;

    // Repeats the schedule allows by a moment of the hold, give or take the frame they fall in.
    private static int RepeatsBy(double t)
    {
        // Walks the schedule: the first repeat comes at FirstDelay, and each later one after a gap
        // that is multiplied by Speedup but never drops below FastestInterval. A time before
        // FirstDelay gives 0. The floor must be above zero, since shrinking gaps alone might never
        // add up past t and the loop would not end.
        int n = 0;
        double at = HoldRepeat.FirstDelay, gap = HoldRepeat.FirstInterval;
        while (at <= t) { n++; at += gap; gap = Math.Max(HoldRepeat.FastestInterval, gap * HoldRepeat.Speedup); }
        return n;
    }

    private static GarageDriver Garage(float coins) => new(() =>
    {
        PlayerPrefsSave.Coin = coins;
        PlayerPrefsSave.numStepTutorial = 3;
        GarageWorld.SetSlotLevel(1);
    });

    [Fact]
    public void Holding_the_key_buys_slowly_then_faster_each_level_as_a_click_and_letting_go_buys_no_more()
    {
        using var w = Garage(1e9f);
        w.Host.Input.SetKey(KeyCode.Z, true);
        w.World.Seconds(1.0);
        // Speed starts at 0, so the level is also the number of purchases made so far. Reading it
        // after one and after two seconds lets the test compare the pace of the two halves.
        int firstSecond = Speed;
        w.World.Seconds(1.0);
        int bought = Speed;
        w.Host.Input.SetKey(KeyCode.Z, false);
        w.World.Seconds(0.5);
        Assert.Equal(bought, Speed);
        Assert.InRange(firstSecond, RepeatsBy(1.0) - 1, RepeatsBy(1.0) + 1);
        Assert.InRange(bought, RepeatsBy(2.0) - 1, RepeatsBy(2.0) + 1);
        Assert.True(bought - firstSecond > firstSecond, $"{firstSecond} levels in the first second, {bought - firstSecond} in the next");
        // One event for each level: a hold must go through the same purchase as a click and not
        // add several levels at once.
        Assert.Equal(bought, w.Events().Count(e => e == "upgrade_speed"));
        Assert.Same(w.Sound.clip_upgrade_sucess, w.ButtonSound);

        // A tap of the key is one click.
        w.Host.TapKey(KeyCode.Z);
        w.World.Seconds(1.0);
        Assert.Equal(bought + 1, Speed);
    }

    [Fact]
    public void Holding_the_card_stops_when_the_money_runs_out_and_money_that_comes_back_buys_nothing_more()
    {
        using var w = Garage(0f);
        // Pays for three levels and half of the fourth, so the hold has to stop at level 3 with
        // money left over that can't buy the next one.
        Progress.Current.AddMoney((float)(Cost(0) + Cost(1) + Cost(2) + Cost(3) / 2));
        var at = GarageDriver.Centre(w.Hud.speedBtn!);
        w.Host.Input.Press(at);
        w.World.Seconds(3.0);
        Assert.Equal(3, Speed);
        Assert.False(w.Hud.speedBtn!.interactable);
        // Income arrives while the card is still held: letting go is no purchase.
        Progress.Current.AddMoney((float)Cost(3) * 2);
        // Twice the fourth level's price has just come in, so money no longer holds anything back.
        // A repeat in this time or a click on release would raise the level to 4.
        w.World.Seconds(0.2);
        w.Host.Input.Release(at);
        w.World.Seconds(0.5);
        Assert.Equal(3, Speed);
        Assert.Equal(3, w.Events().Count(e => e == "upgrade_speed"));
    }
}

/// <summary>A station row's button: its tip and its hold.</summary>
public class StationRowHoldTests
{
    [Fact]
    public void A_station_rows_tip_tells_the_income_its_next_level_adds_and_holding_it_buys_to_the_top()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 1e7f; PlayerPrefsSave.numStepTutorial = 3; });
        var row = w.OpenStation(0).itemManageStations[1];
        var button = row.upgradeBtn!;
        var at = GarageDriver.Centre(button);
        int start = row.lv;
        // Read before the purchase, so the same row can be compared with the tip's promise and
        // then with the income the station row really has.
        var next = Progress.Current.StationRowAt(0, 0, 1, start + 1);
        w.Host.Input.MoveTo(at);
        w.World.Seconds(HoverTips.Delay + 0.2);
        Assert.Same(button.GetComponent<HoverTip>(), HoverTips.Instance!.Showing);
        Assert.Contains($"{UnitConverter.Convert(next.Income)}/Car next", HoverTips.Instance.bodyText!.text);

        w.Click(button);
        Assert.Equal(start + 1, row.lv);
        Assert.Equal(next.Income, row.coinIncomePerSec);
        w.Host.Input.Press(at);
        // Holds well past the last level: the row must stop at 4 and show its maximum mark, even
        // with coins to spare.
        w.World.Seconds(3.0);
        w.Host.Input.Release(at);
        w.World.Seconds(0.3);
        Assert.Equal(4, row.lv);
        Assert.True(row.objMax!.activeSelf);
    }
}

/// <summary>The car-fixing scenes' keys: the stick by arrows or WASD, DONE by Space, the intro by Enter.</summary>
public class WorkshopKeysTests
{
    [Fact]
    public void Arrows_steer_the_stick_as_a_thumb_would_and_Space_presses_DONE_only_once_it_shows()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [1, 2, 6]));
        d.Host.TapKey(KeyCode.Return);
        // Gives the intro time to close after Enter. Sanding has to be running before the arrow
        // keys are tried.
        d.Wait(1.6);
        Assert.False(d.Flow.IntroPanel.activeSelf);
        Assert.True(d.Manager.isSanding);
        var stick = d.Flow.variableJoystick;
        var car = d.Manager.BaseAndCar!.transform;
        var before = car.eulerAngles;

        d.Host.Input.SetKey(KeyCode.RightArrow, true);
        d.Wait(0.5);
        Assert.True(stick.isJoystick);
        // One key pushes the stick almost straight along its axis, with at least 0.7 of the throw
        // across and next to nothing up or down.
        Assert.InRange(stick.Horizontal, 0.7f, 1f);
        Assert.InRange(stick.Vertical, -0.05f, 0.05f);
        Assert.NotEqual(before, car.eulerAngles);
        // A second key held with it points between the two: the thumb slides there.
        d.Host.Input.SetKey(KeyCode.W, true);
        d.Wait(0.2);
        // On the diagonal each axis gets about 0.71 of the throw, so 0.5 to 0.7 per axis is a
        // throw of roughly 0.7 to 1. Two keys reach no further than one.
        Assert.InRange(stick.Horizontal, 0.5f, 0.7f);
        Assert.InRange(stick.Vertical, 0.5f, 0.7f);
        d.Host.Input.SetKey(KeyCode.RightArrow, false);
        d.Host.Input.SetKey(KeyCode.W, false);
        d.Wait(0.2);
        // Letting go of both keys must release the stick, as lifting the thumb would.
        Assert.False(stick.isJoystick);

        // DONE is not showing yet, so this press must leave the sanding running.
        d.Host.TapKey(KeyCode.Space);
        d.Wait(0.3);
        Assert.True(d.Manager.isSanding);
        // Works the car until DONE is offered. The same key that did nothing before now ends the
        // sanding and brings the painting panel.
        d.Scrub(d.Flow.DoneSandingBtt);
        d.Host.TapKey(KeyCode.Space);
        d.Wait(0.5);
        Assert.False(d.Manager.isSanding);
        Assert.True(d.Flow.PaintingPanel.activeSelf);
    }
}
