/*
 * Supplies the advertising test harness, a scripted network and a garage built around it, and uses
 * it to check when ads may show and what they pay. Requests go through ControlAds, which decides
 * whether the network is asked at all and passes its answer back to the action that was given. The
 * interstitial gate tests count calls on FakeNetwork while game time moves past short configured
 * delays. The tests of timing, taps and closing run the game's own AdBreakNetwork instead and look
 * at the screen it shows. AdWorld has to put settings, launch mode, delays and network in place
 * before the garage starts, so they are all passed to its constructor.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Tests.Core;
using GarageIdle.Game.Tests.Screens;

namespace GarageIdle.Game.Tests.Shop;

/// <summary>A network that does what the test says and counts what the game asked of it.</summary>
internal sealed class FakeNetwork : IAdNetwork
{
    /// <summary>
    /// With these defaults every request can succeed; a test turns one off to play a network that
    /// has nothing to offer.
    /// </summary>
    public bool videoAvailable = true, interstitialReady = true;
    /// <summary>
    /// The first two count interstitials shown and loads asked for, the last counts rewarded videos
    /// started.
    /// </summary>
    public int shown, loaded, videos;

    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
#pragma warning disable CS0067 // the game only logs interstitial events
    public event Action<InterstitialEvent, AdError?>? InterstitialChanged;
#pragma warning restore CS0067

    public void SetMetaData(string key, string value) { }
    public void Init(string appKey) { }
    public string AdvertiserId => "";
    public void ValidateIntegration() { }
    public void ApplicationPaused(bool paused) { }
    public bool IsRewardedVideoAvailable() => videoAvailable;
    /// <summary>
    /// Starting a video gives no answer by itself. Until the test calls Reward or Fail, the game
    /// regards the video as still playing.
    /// </summary>
    public void ShowRewardedVideo(string placement) => videos++;
    public void LoadInterstitial() => loaded++;
    public bool IsInterstitialReady() => interstitialReady;
    public void ShowInterstitial(string placement) => shown++;

    /// <summary>
    /// The event is raised synchronously, so the game's handler has finished when this returns and
    /// a test can check the result on its next line.
    /// </summary>
    public void Reward() => RewardedVideoRewarded?.Invoke(new AdPlacement("test"));
    public void Fail() => RewardedVideoShowFailed?.Invoke(new AdError(AdError.ClosedEarly, "test"));
}

/// <summary>
/// The garage with its advertising object; <paramref name="fake"/> stands in for the network, or else the game's
/// own ad break plays, shaped by <paramref name="mode"/> (--ads) and <paramref name="settings"/> (settings.json).
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public GarageDriver Hud { get; }
    /// <summary>
    /// Field initialisers run before the constructor's body, so errors logged while the garage
    /// starts are caught too.
    /// </summary>
    public LogCapture Errors { get; } = new(LogLevel.Error);

    /// <summary>
    /// Everything in the callback happens once a runtime exists but before the garage opens. The
    /// test's own save action runs last, and a parameter left null leaves that part of the game at
    /// its default.
    /// </summary>
    public AdWorld(Action? save = null, FakeNetwork? fake = null, AdMode? mode = null, string? settings = null,
        ConfigIronsouce? delays = null)
    {
        Hud = new GarageDriver(() =>
        {
            var rt = Runtime.Current;
            if (settings != null) File.WriteAllText(Path.Combine(rt.Application.persistentDataPath, "settings.json"), settings);
            if (mode is { } m) AdLaunchMode.Set(rt, m);
            if (delays != null)
            {
                // The loader is created here, ahead of the garage, so that the test's delays are
                // the ones the gate finds when it starts.
                var loader = new GameObject("RemoteDataFirebase").AddComponent<RemoteDataFirebase>(r => r._isTestConfig = true);
                loader.dataConfigIS = delays;
            }
            // The advertising object is made early with its network already set, and the garage
            // then goes on using it. Without a fake nothing is made here and the game supplies its
            // own break network.
            if (fake != null) new GameObject("ControlAds").AddComponent<ControlAds>(c => c.network = fake);
            save?.Invoke();
        });
    }

    public ControlAds Ads => ControlAds.Instance!;
    /// <summary>
    /// Valid only in a world built without a fake; with one, the cast throws.
    /// </summary>
    public AdBreakNetwork Break => (AdBreakNetwork)Ads.network!;
    public HeadlessHost Host => Hud.Host;
    public void Seconds(double s) => Hud.World.Seconds(s);

    /// <summary>
    /// An error logged at any point in the test fails it here, even if its own checks all passed.
    /// </summary>
    public void Dispose()
    {
        Assert.Empty(Errors.Lines);
        Errors.Dispose();
        Hud.Dispose();
    }
}

public class InterstitialGateTests
{
    /// <summary>
    /// The first value is the wait before a new player's first interstitial, the second the pause
    /// between one occasion and the next, both in seconds.
    /// </summary>
    private static ConfigIronsouce Delays(float first, float spacing) => new() { timeFirstShow = first, timeDelayShow = spacing };

    [Fact]
    public void A_new_player_sees_none_until_the_delay_has_once_passed_and_that_is_saved()
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 0, net, delays: Delays(30, 10));
        Assert.Equal(1, net.loaded); // the garage's start asks for one
        w.Seconds(27); // 28.5 s since the garage opened
        w.Ads.ShowInterstitialAd();
        // A refused occasion touches nothing: the load count is still the one from the garage's
        // start.
        Assert.Equal((0, 1), (net.shown, net.loaded));
        Assert.Equal(0, PlayerPrefsSave.isFirstShowAds);
        // 28.5 + 1.6 = 30.1 seconds, just past the first delay of 30. Passing it sets the saved
        // flag even though no ad has been shown yet.
        w.Seconds(1.6);
        Assert.Equal(1, PlayerPrefsSave.isFirstShowAds);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(1, net.shown);
        // The delay ends with nothing left to count, so the very next occasion may show too; then the spacing holds.
        w.Host.Frame();
        w.Ads.ShowInterstitialAd();
        Assert.Equal(2, net.shown);
        // Five of the ten seconds of spacing have gone, so the third occasion must be refused.
        w.Seconds(5);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(2, net.shown);
    }

    [Fact]
    public void Coming_back_to_the_garage_before_the_delay_has_passed_starts_it_again()
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 0, net, delays: Delays(180, 60));
        w.Seconds(100);
        w.Host.LoadScene("Game");
        w.Host.Frame();
        Assert.Same(net, w.Ads.network); // the advertising object outlives the scene
        // The two stretches add up to 200 seconds, more than the delay of 180, yet only the 100
        // since the reload count. The 81 further down bring that to 181 and open the gate.
        w.Seconds(100);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(0, net.shown);
        Assert.True(w.Ads.isFirstShow);
        w.Seconds(81);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(1, net.shown);
    }

    [Theory]
    // spacing, seconds between two occasions, whether the second shows
    [InlineData(60f, 59.0, false)]
    [InlineData(60f, 60.1, true)]
    [InlineData(0f, 1 / 60.0, true)] // no spacing (or no settings record): open again on the next frame
    public void A_returning_player_is_open_from_the_first_frame_and_occasions_are_spaced(float spacing, double between, bool secondShows)
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 1, net, delays: Delays(180, spacing));
        // The saved flag skips the first delay of 180 seconds altogether; only the spacing applies
        // to this player.
        Assert.False(w.Ads.lockFullAd);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(1, net.shown);
        Assert.True(w.Ads.lockFullAd);
        w.Seconds(between);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(secondShows ? 2 : 1, net.shown);
        // Showing an interstitial does not ask for the next one, so the load from the garage's
        // start remains the only one.
        Assert.Equal(1, net.loaded);
    }

    [Fact]
    public void A_watched_video_cancels_the_next_interstitial_which_still_starts_the_spacing()
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 1, net, delays: Delays(180, 30));
        // Asking for the video raises lockFullByReward. The next occasion uses that lock up: it
        // shows nothing and clears the flag, but still closes the gate for the 30 seconds of
        // spacing.
        w.Ads.ShowVideoAds("test", () => { });
        net.Reward();
        w.Ads.ShowInterstitialAd();
        Assert.Equal(0, net.shown);
        Assert.True(w.Ads.lockFullAd);
        Assert.False(w.Ads.lockFullByReward);
        w.Seconds(31);
        w.Ads.ShowInterstitialAd();
        Assert.Equal(1, net.shown);
    }

    [Fact]
    public void Without_one_ready_an_occasion_asks_for_one_and_is_spent()
    {
        var net = new FakeNetwork { interstitialReady = false };
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 1, net, delays: Delays(180, 30));
        w.Ads.ShowInterstitialAd();
        // One load comes from the garage's start and the second from this occasion, which found
        // nothing ready.
        Assert.Equal((0, 2), (net.shown, net.loaded));
        net.interstitialReady = true;
        // An ad is ready now, but the occasion before it started the spacing, so this one is
        // refused as well.
        w.Ads.ShowInterstitialAd();
        Assert.Equal(0, net.shown);
    }

    [Fact]
    public void A_vip_member_is_never_shown_one_and_the_gate_is_left_as_it_was()
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(() => { PlayerPrefsSave.isFirstShowAds = 1; PlayerPrefsSave.isVipMembership = 1; }, net, delays: Delays(180, 30));
        // Raises the reward lock so that the loop has something to disturb. For another player the
        // first occasion would clear it; for a member three occasions leave it up.
        w.Ads.ShowVideoAds("test", () => { });
        for (int i = 0; i < 3; i++) w.Ads.ShowInterstitialAd();
        Assert.Equal((0, 1), (net.shown, net.loaded));
        Assert.False(w.Ads.lockFullAd);
        Assert.True(w.Ads.lockFullByReward);
    }

    [Fact]
    public void The_gate_keeps_counting_in_a_car_fixing_scene()
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 0, net, delays: Delays(10, 10));
        w.Host.LoadScene("Scene1.2");
        // Eleven seconds exceed the delay of ten, although the garage itself is no longer loaded:
        // the count runs on the advertising object, which outlives the scene.
        w.Seconds(11);
        Assert.Equal(1, PlayerPrefsSave.isFirstShowAds);
        Assert.False(w.Ads.lockFullAd);
    }
}

public class RewardedVideoTests
{
    /// <summary>
    /// With no video available neither action runs, so a caller cannot rely on hearing back from
    /// every request.
    /// </summary>
    [Theory]
    [InlineData("rewarded", 1, 0)]
    [InlineData("failed", 0, 1)]
    [InlineData("unavailable", 0, 0)]
    public void Only_the_action_for_what_happened_runs(string outcome, int rewards, int failures)
    {
        var net = new FakeNetwork { videoAvailable = outcome != "unavailable" };
        using var w = new AdWorld(fake: net);
        int rewarded = 0, failed = 0;
        w.Ads.ShowVideoAds("test", () => rewarded++, () => failed++);
        if (outcome == "rewarded") net.Reward();
        if (outcome == "failed") net.Fail();
        Assert.Equal((rewards, failures), (rewarded, failed));
        Assert.Equal(outcome == "unavailable" ? 0 : 1, net.videos);
        // A failed video raises the lock just as a rewarded one does; only a request that started
        // no video leaves it down.
        Assert.Equal(outcome != "unavailable", w.Ads.lockFullByReward);
    }

    [Fact]
    public void A_request_while_a_video_plays_is_dropped_and_the_playing_video_pays_its_own_offer()
    {
        var net = new FakeNetwork();
        using var w = new AdWorld(fake: net);
        var heard = new List<string>();
        w.Ads.ShowVideoAds("first", () => heard.Add("first"), () => heard.Add("first failed"));
        // This request comes while the first is unanswered. It must not reach the network, nor
        // replace the actions of the first, which would pay the wrong offer.
        w.Ads.ShowVideoAds("second", () => heard.Add("second"), () => heard.Add("second failed"));
        Assert.Equal(1, net.videos);
        net.Reward();
        // The reward has freed the way for a new video, and the failure that follows must run the
        // third request's action, not one left over from the first.
        w.Ads.ShowVideoAds("third", () => heard.Add("third"), () => heard.Add("third failed"));
        net.Fail();
        Assert.Equal(new[] { "first", "third failed" }, heard);
    }

    // settings.json, --ads, frames until something happens after the request (0: nothing ever), what happens
    [Theory]
    [InlineData(null, null, 300, "rewarded")]
    [InlineData(null, AdMode.Watch, 300, "rewarded")]
    [InlineData("{\"ads\":{\"videoSeconds\":2}}", null, 120, "rewarded")]
    [InlineData("{\"ads\":{\"videoSeconds\":2}}", AdMode.Instant, 1, "rewarded")]
    [InlineData(null, AdMode.Skip, 1, "failed")]
    [InlineData(null, AdMode.None, 0, "")]
    [InlineData("{\"ads\":{\"videoAvailable\":false}}", null, 0, "")]
    [InlineData("{\"ads\":{\"videoAvailable\":false}}", AdMode.Watch, 300, "rewarded")]
    public void The_ad_break_answers_as_the_settings_and_the_launch_mode_say(string? settings, AdMode? mode, int frames, string outcome)
    {
        using var w = new AdWorld(mode: mode, settings: settings);
        var heard = new List<(long frame, string what)>();
        w.Ads.ShowVideoAds("test", () => heard.Add((Time.frameCount, "rewarded")), () => heard.Add((Time.frameCount, "failed")));
        // Even the quickest modes answer one frame after the request and not inside the call, so a
        // caller can finish its own work first.
        long asked = Time.frameCount;
        bool plays = frames > 1;
        Assert.Equal(plays, w.Break.Showing != null);
        // Stops one frame short of the expected answer to prove that nothing comes early: for 300
        // that is 299 silent frames and then one more. For 0 and 1 no frame runs here.
        w.Host.Frames(Math.Max(frames, 1) - 1);
        Assert.Empty(heard);
        w.Host.Frames(1);
        if (frames == 0) { w.Seconds(10); Assert.Empty(heard); return; }
        Assert.Equal(new[] { (asked + frames, outcome) }, heard);
        Assert.Null(w.Break.Showing);
        // Ten further seconds would reveal a second answer to the same request.
        w.Seconds(10);
        Assert.Single(heard);
    }

    [Fact]
    public void While_a_video_plays_the_garage_runs_on_beneath_it_and_only_the_break_takes_taps()
    {
        using var w = new AdWorld(() => PlayerPrefsSave.numStepTutorial = 2);
        var session = w.Hud.World.Session;
        var middle = new System.Numerics.Vector2(w.Host.Runtime.Screen.width / 2f, w.Host.Runtime.Screen.height / 2f);
        var walkers = w.Hud.World.Customers.listCustomers.Select(c => c.transform).ToList();
        // The list is filled now; a lazy query would read the positions only when compared, after
        // the customers had walked.
        var before = walkers.Select(t => t.position).ToList();
        int rewarded = 0;
        w.Ads.ShowVideoAds("test", () => rewarded++);
        w.Host.Frame();
        var shown = w.Break.Showing!;
        Assert.Equal("5", shown.countdown!.text);
        Assert.True(shown.closeButton!.gameObject.activeInHierarchy);
        // A tap in the middle of the window, over the track, lands on the break.
        w.Host.Click(middle);
        // A tap that reached the track would have raised the boost above 1, as the last check of
        // this test shows.
        Assert.Equal(1f, session.speedBoostTap);
        Assert.Same(shown, w.Break.Showing);
        float timeBefore = Time.time;
        w.Seconds(2);
        // The countdown rounds up: after two seconds and one frame about 2.98 seconds remain,
        // shown as 3.
        Assert.Equal("3", shown.countdown.text);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > timeBefore);
        // The customers kept walking beneath the break.
        Assert.Contains(walkers.Select((t, i) => (t.position - before[i]).Length()), d => d > 0.5f);
        w.Seconds(4);
        Assert.Equal(1, rewarded);
        Assert.Null(w.Break.Showing);
        // With the break gone, the same tap reaches the track again.
        w.Host.Click(middle);
        Assert.Equal(GameManager.TapBoost, session.speedBoostTap);
    }

    [Fact]
    public void The_breaks_clock_stands_still_while_the_app_is_paused()
    {
        using var w = new AdWorld();
        int rewarded = 0;
        w.Ads.ShowVideoAds("test", () => rewarded++);
        w.Seconds(2);
        w.Host.Runtime.SendApplicationPause(true);
        w.Seconds(10);
        // Two seconds were played before the pause, so three remain however long it lasts. The 3.1
        // seconds after the return finish the video.
        Assert.Equal((0, 3), (rewarded, w.Break.Showing!.SecondsLeft));
        w.Host.Runtime.SendApplicationPause(false);
        w.Seconds(3.1);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void Closing_a_video_early_by_its_button_or_by_esc_runs_only_the_failure_and_leaves_the_popup_beneath()
    {
        using var w = new AdWorld(() => PlayerPrefsSave.Coin = 1000f);
        // The open station popup lies beneath the break to show that closing the video does not
        // also close what is under it.
        w.Hud.OpenStation(0);
        int rewarded = 0, failed = 0;
        w.Ads.ShowVideoAds("test", () => rewarded++, () => failed++);
        w.Seconds(2);
        w.Hud.Click(w.Break.Showing!.closeButton!);
        Assert.Equal((0, 1), (rewarded, failed));
        Assert.Null(w.Break.Showing);

        w.Ads.ShowVideoAds("test", () => rewarded++, () => failed++);
        w.Seconds(1);
        // Escape must be used up by the break; if it went on to the popup as well, the station
        // screen would close with it.
        w.Host.TapKey(KeyCode.Escape);
        Assert.Equal((0, 2), (rewarded, failed));
        Assert.True(w.Hud.Hud.popupManageStations[0].gameObject.activeSelf);
        // Longer than both videos had left to run, so a closed one that still paid at its normal
        // end would be noticed.
        w.Seconds(6);
        Assert.Equal((0, 2), (rewarded, failed));
    }
}

public class InterstitialBreakTests
{
    [Theory]
    // seconds until the player presses the close button's place (0: never), seconds the break lasted
    [InlineData(1.0, 5.0)]  // too early: the button is not there yet, the break runs its length
    [InlineData(3.5, 3.5)]
    [InlineData(0.0, 5.0)]
    public void An_interstitial_can_be_closed_only_after_its_wait_and_otherwise_ends_by_itself(double pressAt, double lasted)
    {
        using var w = new AdWorld(() => PlayerPrefsSave.isFirstShowAds = 1, delays: new ConfigIronsouce { timeFirstShow = 180, timeDelayShow = 60 });
        w.Ads.ShowInterstitialAd();
        var shown = w.Break.Showing!;
        Assert.Equal(AdBreakScreen.Kind.Interstitial, shown.kind);
        // The button's centre is taken while it is still hidden, so the early press lands on
        // exactly the place where it will appear.
        var closeAt = GarageDriver.Centre(shown.closeButton!);
        long start = Time.frameCount;
        if (pressAt > 0)
        {
            // Stops two frames short of the press time to leave room for the click itself, so the
            // measured length comes out close to pressAt.
            w.Seconds(pressAt - 2 / 60.0);
            // The button appears about three seconds in: it is missing just before 1.0 and present
            // just before 3.5.
            Assert.Equal(pressAt >= 3, shown.closeButton!.gameObject.activeSelf);
            w.Host.Click(closeAt);
        }
        w.Host.RunUntil(() => w.Break.Showing == null, 10);
        // Frames divided by 60 give game seconds, compared to one decimal so that a frame or two
        // of difference does not matter.
        Assert.Equal(lasted, (Time.frameCount - start) / 60.0, 1);
        Assert.False(w.Break.IsInterstitialReady()); // the next occasion loads one first
    }
}
