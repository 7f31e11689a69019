using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Tests.Shop;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>Time away and its offer, with the garage opened on a clock the test sets.</summary>
public class OfflineEarningsTests
{
    private static readonly DateTime Noon = new(2026, 5, 6, 12, 0, 0);

    private static ManualClock Clock()
    {
        var clock = new ManualClock(Noon);
        GameClock.Source = clock;
        return clock;
    }

    /// <summary>The garage opened with the exit recorded <paramref name="awaySeconds"/> back (null: never recorded).</summary>
    private static AdWorld Open(double? awaySeconds, AdMode mode = AdMode.Instant, Action? more = null)
    {
        Clock();
        return new AdWorld(() =>
        {
            if (awaySeconds is { } s) PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(Noon.AddSeconds(-s));
            more?.Invoke();
        }, mode: mode);
    }

    private static PopupOffline Popup(AdWorld w) => w.Hud.Hud.popupOffline!.GetComponent<PopupOffline>()!;
    private static Button Button(AdWorld w, string name) => w.Hud.Hud.popupOffline!.transform.Find("Panel/" + name)!.gameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(null, false, "")]                        // first start ever: nothing recorded
    [InlineData(-3600.0, false, "")]                     // the clock was set back: the exit lies ahead
    [InlineData(59.0, false, "")]
    [InlineData(60.0, true, "00:01:00")]
    [InlineData(2 * 3600.0 + 5, true, "01:00:00")]
    [InlineData(3 * 86400.0, true, "01:00:00")]          // three days count as one hour
    public void The_offer_needs_a_minute_away_and_counts_at_most_an_hour(double? away, bool offered, string label)
    {
        using var w = Open(away);
        var popup = Popup(w);
        Assert.Equal(offered, w.Hud.Hud.popupOffline!.activeSelf);
        Assert.Equal(0, PlayerPrefsSave.isExitGame);
        // The VIP offer (due after four hours away by default) waits until the money is collected; without an
        // offer the VIP button shows at once.
        var vip = VipMembershipManager.Instance!;
        Assert.Equal(vip.isShow && !offered, vip.popupVipMembership!.activeSelf);
        Assert.Equal(away >= 4 * 3600, vip.isShow);
        if (!offered) Assert.True(vip.buttonVip!.activeSelf);
        if (!offered) return;
        int counted = Math.Min((int)away!.Value, 3600);
        float income = w.Hud.Hud.GetTotalIncomePerSec();
        Assert.True(income > 0f);
        Assert.Equal(income * counted / 60.0, popup.energyOffline, 3);
        Assert.Equal(label, popup.textTimeOffline!.text);
        Assert.Equal("+" + UnitConverter.Convert(popup.energyOffline), popup.textEnergyOffline!.text);
        Assert.Equal("<sprite=0>" + UnitConverter.Convert(popup.energyOffline * 2), popup.textCoinAds!.text);
        Assert.Equal("Get X2 WITH ADS", popup.textMutiplierIncome!.text);
        Assert.Contains("offline_earnings_show", w.Hud.Events());
    }

    [Theory]
    [InlineData(60, 120f, 120.0, "+120", "240")]
    [InlineData(3600, 120f, 7200.0, "+7.2K", "14.4K")]
    public void Sixty_seconds_at_120_a_second_offers_120_and_240_with_the_video(int seconds, float perSecond, double offer, string plain, string ads)
    {
        using var w = Open(null);
        var popup = Popup(w);
        // The income of the moment the popup opens is what counts: fix it through the price factor's session value.
        GameManager.Instance.incomeMultiple *= perSecond / w.Hud.Hud.GetTotalIncomePerSec();
        popup.SetInfo(seconds);
        Assert.Equal(offer, popup.energyOffline, 1);
        Assert.Equal(plain, popup.textEnergyOffline!.text);
        Assert.Equal(ads, popup.textEnergyAfterAds!.text);
    }

    [Theory]
    [InlineData("Claim", AdMode.Instant, 1.0, false)]
    [InlineData("ClaimX2", AdMode.Instant, 2.0, true)]
    [InlineData("ClaimX2", AdMode.Skip, 1.0, false)]     // a failed video still pays the plain amount
    public void Collecting_pays_closes_and_brings_the_vip_offer(string button, AdMode mode, double factor, bool adsEvent)
    {
        using var w = Open(5 * 3600, mode);
        var popup = Popup(w);
        Assert.False(VipMembershipManager.Instance!.popupVipMembership!.activeSelf);
        GameManager.Instance.coinBooster = 0f; // laps pay nothing from here, so every coin is the offer's
        double offer = popup.energyOffline;
        float before = PlayerPrefsSave.Coin;
        w.Hud.Click(Button(w, button));
        w.Seconds(0.5);
        Assert.False(w.Hud.Hud.popupOffline!.activeSelf);
        Assert.Equal(factor * offer, PlayerPrefsSave.Coin - before, 1);
        Assert.True(VipMembershipManager.Instance!.popupVipMembership!.activeSelf);
        Assert.Equal(adsEvent, w.Hud.Events().Contains("offline_earnings_ads"));
        // The offer is paid once: a second press after it closed pays nothing.
        popup.OnClickNothanks();
        popup.RewardCompleted();
        Assert.Equal(factor * offer, PlayerPrefsSave.Coin - before, 1);
    }

    [Fact]
    public void Coming_back_from_a_car_fixing_scene_offers_nothing_and_clears_the_mark()
    {
        using var w = Open(5 * 3600, more: () => { PlayerPrefsSave.LoadSceneFromAction = true; PlayerPrefsSave.isExitGame = 1; });
        Assert.False(w.Hud.Hud.popupOffline!.activeSelf);
        Assert.False(PlayerPrefsSave.LoadSceneFromAction);
        Assert.Equal(1, PlayerPrefsSave.isExitGame);
        Assert.False(VipMembershipManager.Instance!.popupVipMembership!.activeSelf);
    }

    [Fact]
    public void Time_the_game_ran_minimised_is_not_paid_and_leaving_is_recorded()
    {
        var clock = Clock();
        using var w = new AdWorld();
        Assert.False(w.Hud.Hud.popupOffline!.activeSelf);
        w.Host.Runtime.SendApplicationPause(true);
        Assert.Equal(SaveTime.ToBinaryText(clock.Now), PlayerPrefsSave.DateTimeExit);
        Assert.Equal(0, PlayerPrefsSave.isExitGame);
        // Minimised for two hours: the game kept running. Coming back offers nothing, and neither does the next garage start.
        clock.Advance(TimeSpan.FromHours(2));
        w.Seconds(1);
        w.Host.Runtime.SendApplicationPause(false);
        w.Seconds(1);
        Assert.False(w.Hud.Hud.popupOffline!.activeSelf);
        w.Hud.World.Load();
        w.Seconds(1);
        Assert.False(w.Hud.Hud.popupOffline!.activeSelf);

        // Off to another scene (as to a car-fixing one) and quitting there: the quit is the moment left, not the
        // end of the garage, so the time played there is not paid as time away.
        clock.Advance(TimeSpan.FromMinutes(1));
        w.Host.Runtime.Scenes.Register("Elsewhere", _ => { });
        w.Host.LoadScene("Elsewhere");
        w.Host.Frame();
        Assert.Equal(SaveTime.ToBinaryText(clock.Now), PlayerPrefsSave.DateTimeExit);
        clock.Advance(TimeSpan.FromMinutes(30));
        w.Host.Runtime.SendApplicationQuit();
        Assert.Equal(SaveTime.ToBinaryText(clock.Now), PlayerPrefsSave.DateTimeExit);
        Assert.DoesNotContain("exit_game", w.Hud.Events());     // that event is the garage's quit
    }

    [Fact]
    public void Quitting_the_garage_records_the_exit_and_the_end_of_the_first_visit()
    {
        var clock = Clock();
        using var w = new AdWorld();
        clock.Advance(TimeSpan.FromMinutes(3));
        w.Host.Runtime.SendApplicationQuit();
        Assert.Equal(SaveTime.ToBinaryText(clock.Now), PlayerPrefsSave.DateTimeExit);
        Assert.Equal((1, 3), (PlayerPrefsSave.isExitGame, PlayerPrefsSave.isFirstPlayGame));
        Assert.Contains("exit_game", w.Hud.Events());
        Assert.Equal(3, GarageIdle.Game.Services.NotificationConfigAndroid.Instance!.service!.Pending.Count);
    }

    [Theory]
    [InlineData(null, true, "01:00:00")]                // no sign of life recorded: the exit counts
    [InlineData(3 * 3600.0, true, "01:00:00")]          // seen before the exit: the exit counts
    [InlineData(600.0, true, "00:10:00")]               // the game crashed 10 minutes ago, long after its last exit
    [InlineData(30.0, false, "")]                       // crashed half a minute ago: no time away to speak of
    public void After_a_crash_time_away_counts_from_the_game_s_last_sign_of_life(double? seenSecondsAgo, bool offered, string label)
    {
        using var w = Open(2 * 3600, more: () =>
        {
            if (seenSecondsAgo is { } s) PreferenceStore.Current.SetString(LastSeen.Key, SaveTime.ToBinaryText(Noon.AddSeconds(-s)));
        });
        Assert.Equal(offered, w.Hud.Hud.popupOffline!.activeSelf);
        if (offered) Assert.Equal(label, Popup(w).textTimeOffline!.text);
    }

    [Fact]
    public void A_running_game_leaves_a_sign_of_life_every_minute_and_none_at_its_start()
    {
        using var w = Open(2 * 3600);
        var clock = (ManualClock)GameClock.Source;
        Assert.Equal("", PreferenceStore.Current.GetString(LastSeen.Key));
        clock.Advance(TimeSpan.FromSeconds(30));
        w.Seconds(LastSeen.WriteSeconds - 5);
        Assert.Equal("", PreferenceStore.Current.GetString(LastSeen.Key));
        w.Seconds(6);
        Assert.Equal(SaveTime.ToBinaryText(clock.Now), PreferenceStore.Current.GetString(LastSeen.Key));
        clock.Advance(TimeSpan.FromSeconds(50));
        w.Seconds(LastSeen.WriteSeconds);
        Assert.Equal(SaveTime.ToBinaryText(clock.Now), PreferenceStore.Current.GetString(LastSeen.Key));
    }
}
