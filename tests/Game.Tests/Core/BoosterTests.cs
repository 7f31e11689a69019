/*
 * Drives the garage headless and checks when a bonus item flies in, what a tap on it starts and
 * how a running booster ends. Each test builds its own AdWorld from a few saved values and an ad
 * mode, then moves game time on in steps chosen to stop shortly before or after a limit. Those
 * steps add up within a test, so changing one shifts every later check. The manager is reached
 * through its static instance, so it has to be read while the test's world is up.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Tests.Shop;

namespace GarageIdle.Game.Tests.Core;

/// <summary>The flying bonus items and the three 30-second boosters they give.</summary>
public class BoosterTests
{
    private static BoosterManager Boosters => BoosterManager.Instance!;

    /// <summary>
    /// Null when no item object is active. This is not the same as isFlyItemActive being false:
    /// after a tap and a video the item is hidden while its flight still counts as active.
    /// </summary>
    private static GameObject? Flying() => Boosters.listFlyItemObject.FirstOrDefault(i => i.activeSelf);

    [Fact]
    public void Items_fly_from_level_3_on_the_first_30_s_after_reaching_it_and_each_next_75_s_after_the_last_turned_back()
    {
        using var w = new AdWorld(() => PlayerPrefsSave.Level = 2, mode: AdMode.None);
        w.Seconds(60);
        Assert.False(Boosters.isFlyItemActive);
        Assert.Null(Flying());

        // The 60 s spent at level 2 do not count towards the wait. The item is still missing 29.8
        // s after this line and there at 30.2 s, which brackets the 30 s limit.
        PlayerPrefsSave.Level = 3;
        w.Seconds(29.8);
        Assert.Null(Flying());
        w.Seconds(0.4);
        Assert.True(Boosters.isFlyItemActive);
        var item = Flying();
        Assert.NotNull(item);

        // An ignored item hops and pulses until 45 s are used, then flies back out.
        w.Hud.World.Until(() => !Boosters.isFlyItemActive, 70, "the item to turn back");
        Assert.True(Boosters.timeFly >= BoosterManager.FlightSeconds);
        // Compared to one decimal, so the wait has only just restarted as the item turned back.
        // The next item is then bracketed between 74.8 s and 75.2 s.
        Assert.Equal(0f, Boosters.timeFlyItemWait, 1);
        w.Seconds(74.8);
        Assert.False(Boosters.isFlyItemActive);
        w.Seconds(0.4);
        Assert.True(Boosters.isFlyItemActive);
        Assert.NotNull(Flying());
    }

    [Theory]
    [InlineData(AdMode.Instant, true)]
    [InlineData(AdMode.Skip, false)]
    [InlineData(AdMode.None, false)]
    public void Tapping_an_item_starts_its_booster_after_the_video_and_a_closed_video_hides_the_item_without_ending_the_flight(AdMode mode, bool rewarded)
    {
        using var w = new AdWorld(() => PlayerPrefsSave.Level = 5, mode: mode);
        // Fills the wait counter so that an item comes at once instead of after the full wait.
        Boosters.timeFlyItemWait = BoosterManager.WaitForItem;
        w.Seconds(1.5);
        var item = Flying()!;
        // The item's place in the list selects its entry in the arrays below, so all of them must
        // keep the order speed, coin, exp. The test accepts whichever item came.
        int kind = Boosters.listFlyItemObject.IndexOf(item);
        w.Hud.Click(item.GetComponent<Button>()!);
        w.Seconds(0.5);

        var gm = GameManager.Instance;
        bool[] running = { Boosters.isFlyItemSpeedActivated, Boosters.isFlyItemCoinActivated, Boosters.isFlyItemExpActivated };
        float[] factors = { gm.speedBooster, gm.coinBooster, gm.expBooster };
        string[] tapped = { "boost_speed", "boost_gold", "boost_exp" }, earned = { "booster_x2_speed", "booster_x2_money", "booster_x2_exp" };
        var events = w.Hud.Events();
        Assert.Contains(tapped[kind], events);
        Assert.Equal(rewarded, events.Contains(earned[kind]));
        Assert.Equal(rewarded, running[kind]);
        // An unrewarded speed factor is still 0 here, while coin and exp rest at 1. Speed only
        // reads 1 once a booster has run out, as the last test shows.
        Assert.Equal(rewarded ? 2f : kind == 0 ? 0f : 1f, factors[kind]);
        Assert.Equal(rewarded, new[] { Boosters.fx_boost_speed, Boosters.fx_boost_coin, Boosters.fx_boost_exp }[kind]!.activeSelf);
        // With no video to show the item flies on and can be tapped again; otherwise it is gone, its flight still running.
        Assert.Equal(mode == AdMode.None, item.activeSelf);
        Assert.True(Boosters.isFlyItemActive);
    }

    [Fact]
    public void A_second_money_item_restarts_the_booster_and_a_car_bought_meanwhile_is_golden_until_it_ends()
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 5; PlayerPrefsSave.Coin = 1e6f; }, mode: AdMode.Instant);
        var sound = w.Hud.Sound;
        Boosters.OnClickFlyItemCoin();
        w.Seconds(0.2);
        Assert.True(Boosters.isFlyItemCoinActivated);
        Assert.All(w.Hud.World.Track.listCars, c => AssertGolden(c, true));
        w.Seconds(20);
        // Second tap about 20 s into the first run. The check 28.1 s after it is some 48 s after
        // the first tap, so a factor still at 2 proves that the time restarted.
        Boosters.OnClickFlyItemCoin();
        w.Seconds(0.2);
        // Buying a slot adds a second car, paid from the saved coins, while the booster is already
        // on. It must turn golden without having been there at the start.
        w.Hud.Hud.btnSlotUpgradeClick();
        var bought = w.Hud.World.Track.listCars[^1];
        Assert.Equal(2, w.Hud.World.Track.listCars.Count);
        AssertGolden(bought, true);
        Assert.True(bought.trail_fly_x2coin!.activeSelf);

        w.Seconds(27.9);   // 2 s before the end the warning plays
        Assert.Same(sound.clip_timeout_booster, sound.soundBoosterSource!.clip);
        Assert.Equal(2f, GameManager.Instance.coinBooster);
        w.Seconds(2.4);
        Assert.False(Boosters.isFlyItemCoinActivated);
        Assert.Equal(1f, GameManager.Instance.coinBooster);
        Assert.All(w.Hud.World.Track.listCars, c => AssertGolden(c, false));
        Assert.False(bought.trail_fly_x2coin!.activeSelf);
        Assert.False(Boosters.fx_boost_coin!.activeSelf);
    }

    /// <summary>
    /// Relies on the order of the car's children: the last is the golden look and the one before it
    /// the plain look. Exactly one of the two may be active, so a child appended after them would
    /// break this check.
    /// </summary>
    private static void AssertGolden(CarController car, bool golden)
    {
        int n = car.transform.childCount;
        Assert.Equal(golden, car.transform.GetChild(n - 1).gameObject.activeSelf);
        Assert.Equal(!golden, car.transform.GetChild(n - 2).gameObject.activeSelf);
    }

    [Fact]
    public void With_x2_speed_running_a_tap_boost_adds_no_speed_and_its_end_leaves_the_customers_dust_and_pace()
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 5; PlayerPrefsSave.numStepTutorial = 3; }, mode: AdMode.Instant);
        var gm = GameManager.Instance;
        var world = w.Hud.World;
        w.Seconds(15);     // the first waves come in
        Boosters.OnClickFlyItemSpeed();
        w.Seconds(0.5);
        Assert.True(Boosters.isFlyItemSpeedActivated);
        float boosted = gm.CustomerSpeedScale;
        // With a base speed of 1 and a buff of 20, for example, this gives 2 * 1 * 1.2 = 2.4.
        Assert.Equal(2f * gm.speedBase * (gm.speedBuff / 100f + 1f), boosted, 4);

        // A tap on the track, away from the buttons.
        w.Host.Click(world.ScreenOf(new System.Numerics.Vector3(0, 0, 12)));
        Assert.True(gm.isSpeedTap);
        Assert.Equal(boosted, gm.CustomerSpeedScale, 4);
        Assert.All(world.Track.listCars, c => Assert.Equal(boosted, c.SpeedScale, 4));
        // Long enough for the tap boost to end while the x2 booster runs on, so the dust and the
        // walking pace must still be those of the booster.
        w.Seconds(1.5);
        Assert.False(gm.isSpeedTap);
        var customers = world.Customers.listCustomers;
        Assert.NotEmpty(customers);
        Assert.All(customers, c => Assert.True(c.fx_smoke_object!.activeSelf));
        Assert.All(gm.listTweener, t => Assert.Equal(boosted, t.timeScale, 3));

        // Brings the time since the booster started to about 31 s, just past its 30 s.
        w.Seconds(29);
        Assert.False(Boosters.isFlyItemSpeedActivated);
        Assert.Equal(1f, gm.speedBooster);
        Assert.All(world.Customers.listCustomers, c => Assert.False(c.fx_smoke_object!.activeSelf));
        Assert.All(world.Track.listCars, c => Assert.False(c.trail_fly_x2speed!.activeSelf));
    }
}
