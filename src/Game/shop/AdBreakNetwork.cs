/*
 * Plays ad breaks inside the game and reports how each one ended through three events. A show
 * request takes one of two paths: it opens a break screen through Open, whose ended callback
 * raises the outcome, or it queues the outcome in _nextFrame for Update to raise. An interstitial
 * must be loaded before it can be shown and each load covers one show, while a rewarded video
 * needs no load. Showing ties the two kinds together, since neither counts as available while a
 * break is on screen.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Shop;

/// <summary>
/// The desktop's advertising network: the game's own ad break, drawn over the whole window. A rewarded video is a
/// short promotion of the game with a countdown and a close button; watched to its end it rewards, closed early it
/// fails. An interstitial is the same break without a reward, closable after a few seconds. Lengths and
/// availability come from the "ads" group of settings.json, or from --ads for headless runs and tests.
/// </summary>
public sealed class AdBreakNetwork : Component, IAdNetwork
{
    public AdSettings settings = new();
    /// <summary>The --ads choice, or null to play as the settings say.</summary>
    public AdMode? mode;

    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<InterstitialEvent, AdError?>? InterstitialChanged;

    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// Outcomes waiting for the next Update, which moves them to _running before calling them, so a
    /// handler may queue more without disturbing the loop.
    /// </summary>
    private readonly List<Action> _nextFrame = new();
    private readonly List<Action> _running = new();
    private bool _interstitialReady, _interstitialLoading, _paused;
    private int _breaksShown;

    /// <summary>The break on screen, if any.</summary>
    public AdBreakScreen? Showing { get; private set; }

    /// <summary>Frame on which the last break closed (Esc that closed it must not also close a popup beneath).</summary>
    public long ClosedOnFrame { get; private set; } = -1;

    protected override void Awake()
    {
        // Replaces whatever settings held before, whereas a mode assigned before Awake wins over
        // the launch option.
        settings = GameSettings.Load(Application.persistentDataPath).ads.Checked();
        mode ??= AdLaunchMode.Of(Runtime.Current);
    }

    /// <summary>
    /// A mode other than None overrides the settings: with Watch, a video is available even when
    /// videoAvailable is false.
    /// </summary>
    private bool VideoAvailable => mode switch { AdMode.None => false, null => settings.videoAvailable, _ => true };
    private bool InterstitialAvailable => mode switch { AdMode.None => false, null => settings.interstitialAvailable, _ => true };
    /// <summary>
    /// True when a break really goes on screen; Instant and Skip only report outcomes.
    /// </summary>
    private bool Plays => mode is null or AdMode.Watch;

    public void SetMetaData(string key, string value)
    {
        _metaData[key] = value;
        Log.Info($"Ad break: meta-data {key} = {value} noted (it tunes a real network's partner; the ad break has nothing to cache)");
    }

    /// <summary>
    /// Only logs the setup; of the key, the log tells at most that one was given, not its text.
    /// </summary>
    public void Init(string appKey) =>
        Log.Info($"Ad break: ready{(appKey.Length == 0 ? "" : " (application key not used here)")}; " +
                 $"videos {(VideoAvailable ? $"of {settings.videoSeconds:0.##} s" : "not available")}, " +
                 $"interstitials {(InterstitialAvailable ? $"of {settings.interstitialSeconds:0.##} s, closable after {settings.interstitialCloseAfter:0.##} s" : "not available")}" +
                 (mode is { } m ? $", --ads {m.ToString().ToLowerInvariant()}" : ""));

    /// <summary>A desktop has no advertising id.</summary>
    public string AdvertiserId => "";

    /// <summary>
    /// Logs problems without correcting them. With breaks that play, interstitialSeconds 5 and
    /// interstitialCloseAfter 8 would be reported, as the break ends 3 seconds before it could be
    /// closed.
    /// </summary>
    public void ValidateIntegration()
    {
        var problems = new List<string>();
        if (!_metaData.ContainsKey(ControlAds.CacheModeKey)) problems.Add("meta-data not set before start-up");
        if (Plays && settings.interstitialCloseAfter > settings.interstitialSeconds)
            problems.Add($"interstitials close themselves ({settings.interstitialSeconds:0.##} s) before their close button appears");
        Log.Info(problems.Count == 0 ? "Ad break: integration check passed" : "Ad break: integration check: " + string.Join("; ", problems));
    }

    public void ApplicationPaused(bool paused)
    {
        _paused = paused;
        if (Showing != null) Showing.paused = paused;
    }

    // ---- rewarded videos ----

    public bool IsRewardedVideoAvailable() => VideoAvailable && Showing == null;

    public void ShowRewardedVideo(string placement)
    {
        if (!IsRewardedVideoAvailable())
        {
            // Queued rather than raised here, so the caller's own code after the call finishes
            // before its handler runs.
            _nextFrame.Add(() => RewardedVideoShowFailed?.Invoke(new AdError(AdError.NotAvailable, "no video available")));
            return;
        }
        // Null and Watch match no case and go on to open a real break.
        switch (mode)
        {
            case AdMode.Instant: _nextFrame.Add(() => RewardedVideoRewarded?.Invoke(new AdPlacement(placement))); return;
            case AdMode.Skip: _nextFrame.Add(() => RewardedVideoShowFailed?.Invoke(new AdError(AdError.ClosedEarly, "skipped"))); return;
        }
        Open(AdBreakScreen.Kind.Rewarded, placement, settings.videoSeconds, 0f, watchedToEnd =>
        {
            if (watchedToEnd) RewardedVideoRewarded?.Invoke(new AdPlacement(placement));
            else RewardedVideoShowFailed?.Invoke(new AdError(AdError.ClosedEarly, "closed before the end"));
        });
    }

    // ---- interstitials ----

    public void LoadInterstitial()
    {
        // Repeated calls while loading or already loaded raise no further event.
        if (_interstitialReady || _interstitialLoading) return;
        _interstitialLoading = true;
        _nextFrame.Add(() =>
        {
            // Cleared before the event, so a LoadFailed handler can ask for another load;
            // availability is judged now, not when the load was requested.
            _interstitialLoading = false;
            if (InterstitialAvailable)
            {
                _interstitialReady = true;
                InterstitialChanged?.Invoke(InterstitialEvent.Ready, null);
            }
            else InterstitialChanged?.Invoke(InterstitialEvent.LoadFailed, new AdError(AdError.NotAvailable, "no interstitial available"));
        });
    }

    /// <summary>
    /// An interstitial loaded during another break stays loaded and becomes showable once that
    /// break closes.
    /// </summary>
    public bool IsInterstitialReady() => _interstitialReady && Showing == null;

    public void ShowInterstitial(string placement)
    {
        if (!IsInterstitialReady())
        {
            // Raised inside the call, unlike a rewarded video's failure, which waits for the next
            // Update.
            InterstitialChanged?.Invoke(InterstitialEvent.ShowFailed, new AdError(AdError.NotAvailable, "no interstitial ready"));
            return;
        }
        // Uses up the load, so another LoadInterstitial is needed before the next show.
        _interstitialReady = false;
        if (!Plays)
        {
            // Keeps the event order of a played break, Opened, ShowSucceeded, Closed, but raises
            // all three in one Update.
            _nextFrame.Add(() =>
            {
                InterstitialChanged?.Invoke(InterstitialEvent.Opened, null);
                InterstitialChanged?.Invoke(InterstitialEvent.ShowSucceeded, null);
                InterstitialChanged?.Invoke(InterstitialEvent.Closed, null);
            });
            return;
        }
        Open(AdBreakScreen.Kind.Interstitial, placement, settings.interstitialSeconds, settings.interstitialCloseAfter,
            _ => InterstitialChanged?.Invoke(InterstitialEvent.Closed, null));
        InterstitialChanged?.Invoke(InterstitialEvent.Opened, null);
        InterstitialChanged?.Invoke(InterstitialEvent.ShowSucceeded, null);
    }

    // ---- the break ----

    private void Open(AdBreakScreen.Kind kind, string placement, float seconds, float closeAfter, Action<bool> ended)
    {
        var screen = AdBreakScreen.Build(transform, kind, placement, seconds, closeAfter, _breaksShown++);
        // A break may open while the application is already paused, and ApplicationPaused only
        // reaches the one showing at that moment.
        screen.paused = _paused;
        screen.ended = watchedToEnd =>
        {
            // Must come before ended, so that a handler reacting to the outcome finds no break
            // showing and can start another.
            Showing = null;
            ClosedOnFrame = Time.frameCount;
            ended(watchedToEnd);
        };
        Showing = screen;
        Log.Info($"Ad break: {(kind == AdBreakScreen.Kind.Rewarded ? "rewarded video" : "interstitial")} for {placement}, {seconds:0.##} s");
    }

    protected override void Update()
    {
        if (_nextFrame.Count == 0) return;
        _running.AddRange(_nextFrame);
        _nextFrame.Clear();
        // If an action throws, the rest of this batch is dropped; clearing in finally keeps
        // actions already run from running again next frame.
        try { foreach (var a in _running) a(); }
        finally { _running.Clear(); }
    }
}
