using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Shop;

/// <summary>
/// The game's one door to advertising: rewarded videos that pay a bonus when watched to the end, and interstitials
/// at two occasions of play, held back for a new player's first minutes, spaced apart and never shown to VIP
/// members. One object, made by the first scene that needs it and kept across scene changes; the network behind
/// it is <see cref="IAdNetwork"/> (on the desktop the game's own ad break, <see cref="AdBreakNetwork"/>).
/// <para>
/// To pay something for a video, call <see cref="ShowVideoAds(string, Action, Action?)"/> with a placement name
/// (see <see cref="AdPlacements"/>), the reward and, where the offer must react to a failure, the failure action.
/// With no video available neither runs, so the offer stays as it was and the player may try again.
/// </para>
/// </summary>
public sealed partial class ControlAds : Component, ISingleInstance
{
    /// <summary>The advertising object of the running loop, or null when none was made.</summary>
    public static ControlAds? Instance => SingleInstance.Find<ControlAds>();

    /// <summary>
    /// The advertising object, made (and kept across scene changes) if the loop has none yet. One made in a scene that
    /// is still being built has not woken yet, so it is looked for before another is made.
    /// </summary>
    public static ControlAds Ensure() =>
        Instance ?? FindObjectOfType<ControlAds>(includeInactive: true) ?? new GameObject("ControlAds").AddComponent<ControlAds>();

    /// <summary>Key given to the network at start-up; the desktop ad break needs none.</summary>
    public string appKey = "";
    /// <summary>The network; the game's own ad break unless one is set before the object wakes.</summary>
    public IAdNetwork? network;

    /// <summary>Reward action of the last request (kept after use).</summary>
    public Action<AdPlacement>? comple;
    /// <summary>Failure action of the last request (kept after use).</summary>
    public Action<AdError>? close;

    /// <summary>The new-player delay is running.</summary>
    public bool isFirstShow;
    public float timeFirstShow = 180f;
    public float timeDelayShow = 60f;
    /// <summary>Seconds left of the running delay.</summary>
    public float countTime;
    /// <summary>Interstitials are held back (true from program start until the first frame of the garage).</summary>
    public bool lockFullAd = true;
    /// <summary>A rewarded video was shown since the last interstitial occasion, so the next occasion shows none.</summary>
    public bool lockFullByReward;
    /// <summary>The garage has started at least once in this run; the gate counts only from then on.</summary>
    public bool isIdleScene;

    /// <summary>Meta-data handed to the network before it starts: a partner network's cache mode.</summary>
    public const string CacheModeKey = "cache_mode", CacheModeValue = "images";

    private bool _booted;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => Boot();

    // Start-up runs on first use too, so a request made in the frame the object is made still reaches a network.
    private IAdNetwork Boot()
    {
        if (_booted) return network!;
        _booted = true;
        network ??= gameObject.AddComponent<AdBreakNetwork>();
        network.SetMetaData(CacheModeKey, CacheModeValue);
        network.Init(appKey);
        network.RewardedVideoRewarded += OnRewarded;
        network.RewardedVideoShowFailed += OnShowFailed;
        network.InterstitialChanged += OnInterstitial;
        string id = network.AdvertiserId;
        Log.Info("Ads: advertiser id " + (id.Length == 0 ? "(none on this device)" : id));
        network.ValidateIntegration();
        return network;
    }

    protected override void OnApplicationPause(bool paused) => Boot().ApplicationPaused(paused);

    /// <summary>Whether a rewarded video could be shown now.</summary>
    public bool IsVideoAvailable => Boot().IsRewardedVideoAvailable();

    /// <summary>
    /// Asks for a rewarded video. The actions are kept; if a video is available it shows, <paramref name="onRewarded"/>
    /// runs when it was watched to its end and <paramref name="onFailed"/> when it failed or was closed early. With no
    /// video available nothing happens at all.
    /// </summary>
    public void ShowVideoAds(string placement, Action onRewarded, Action? onFailed = null) =>
        ShowVideoAds(placement, _ => onRewarded(), onFailed == null ? null : _ => onFailed());

    /// <summary>The same request with actions that are given the network's placement and error records.</summary>
    public void ShowVideoAds(string placement, Action<AdPlacement>? onRewarded, Action<AdError>? onFailed)
    {
        // A request while a video plays is dropped whole: taking its actions would hand the playing video's reward
        // (or failure) to the newcomer and leave the offer that is being watched unpaid.
        if (_videoPlaying)
        {
            Log.Info($"Ads: a video is already playing; the request for {placement} is dropped");
            return;
        }
        comple = onRewarded;
        close = onFailed;
        var net = Boot();
        if (!net.IsRewardedVideoAvailable())
        {
            Log.Info($"Ads: no rewarded video available for {placement}");
            return;
        }
        _videoPlaying = true;
        net.ShowRewardedVideo(placement);
        lockFullByReward = true;
    }

    private bool _videoPlaying;

    private void OnRewarded(AdPlacement placement)
    {
        Log.Info($"Ads: rewarded ({placement.name})");
        _videoPlaying = false;
        comple?.Invoke(placement);
        PlayStatistics.Current.VideoWatched();
        UpdateQuest(6, 1);
        UpdateQuestDaily(3, 1);
    }

    // Watching a video counts towards achievement 6 and daily quest 3; the quests fill these in.
    static partial void UpdateQuest(int id, int amount);
    static partial void UpdateQuestDaily(int id, int amount);

    private void OnShowFailed(AdError error)
    {
        Log.Info($"Ads: rewarded video failed ({error.code}: {error.description})");
        _videoPlaying = false;
        close?.Invoke(error);
    }

    private static void OnInterstitial(InterstitialEvent what, AdError? error) =>
        Log.Info(error == null ? $"Ads: interstitial {what}" : $"Ads: interstitial {what} ({error.code}: {error.description})");

    /// <summary>Asks the network to load an interstitial.</summary>
    public void RequestInterstitial() => Boot().LoadInterstitial();

    /// <summary>
    /// The garage has started: takes the delays from the settings table and, until a player has once sat through the
    /// new-player delay, starts it again.
    /// </summary>
    public void InitFirstTime()
    {
        var config = RemoteDataFirebase.Instance?.dataConfigIS;
        timeFirstShow = config?.timeFirstShow ?? 0f;
        timeDelayShow = config?.timeDelayShow ?? 0f;
        isIdleScene = true;
        if (PlayerPrefsSave.isFirstShowAds == 0)
        {
            isFirstShow = true;
            countTime = timeFirstShow;
        }
    }

    protected override void Update()
    {
        if (!isIdleScene) return;
        float dt = Time.deltaTime;
        if (isFirstShow)
        {
            countTime -= dt;
            if (countTime > 0f) return;
            PlayerPrefsSave.isFirstShowAds = 1;
            isFirstShow = false;
            countTime = 0f;
            lockFullAd = false;
        }
        else if (lockFullAd)
        {
            countTime -= dt;
            if (countTime > 0f) return;
            lockFullAd = false;
            countTime = timeDelayShow;
        }
    }

    /// <summary>
    /// An interstitial occasion (the level-up dialog or a station dialog closing). While the gate is open an
    /// interstitial shows, or one is loaded when none is ready, unless a video was watched since the last occasion;
    /// either way the spacing delay starts. VIP members are left alone entirely.
    /// </summary>
    public void ShowInterstitialAd(string placement = AdPlacements.Interstitial)
    {
        if (PlayerPrefsSave.isVipMembership == 1) return;
        if (!lockFullAd)
        {
            if (!lockFullByReward)
            {
                var net = Boot();
                if (net.IsInterstitialReady()) net.ShowInterstitial(placement);
                else net.LoadInterstitial();
            }
            lockFullAd = true;
        }
        lockFullByReward = false;
    }

    protected override void OnDestroy()
    {
        if (network == null || !_booted) return;
        network.RewardedVideoRewarded -= OnRewarded;
        network.RewardedVideoShowFailed -= OnShowFailed;
        network.InterstitialChanged -= OnInterstitial;
    }
}

/// <summary>Placement names of the game's advertisement requests (they name the request in logs and the ad break).</summary>
public static class AdPlacements
{
    public const string LevelUp = "level_up_x3";
    public const string StationReset = "station_reset";
    public const string OfflineEarnings = "offline_earnings";
    public const string FlyingItem = "flying_item";
    public const string ShopDiamonds = "shop_diamonds";
    public const string DailyReward = "daily_reward";
    public const string TunnelBuff = "tunnel_buff";
    public const string Interstitial = "interstitial";
    public const string LevelUpClosed = "level_up_closed";
    public const string StationClosed = "station_closed";
}
