namespace GarageIdle.Game.Shop;

/// <summary>Where a rewarded video or an interstitial was asked for; passed back with the rewarded event.</summary>
public sealed record AdPlacement(string name);

/// <summary>Why an advertisement did not show to its end.</summary>
public sealed record AdError(int code, string description)
{
    public const int ClosedEarly = 1, NotAvailable = 2;
}

/// <summary>The interstitial events a network reports; the game only logs them.</summary>
public enum InterstitialEvent { Ready, LoadFailed, ShowSucceeded, ShowFailed, Clicked, Opened, Closed }

/// <summary>
/// What the game asks of an advertising network. The desktop build fills it with the game's own ad break; a real
/// network would be one more implementation, and nothing that requests a video would change.
/// Events are raised on the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>One key-value setting handed to the network before it starts.</summary>
    void SetMetaData(string key, string value);
    void Init(string appKey);
    /// <summary>The advertising id of this device, for diagnostics only.</summary>
    string AdvertiserId { get; }
    /// <summary>Checks the network's own set-up and logs what it finds (diagnostics only).</summary>
    void ValidateIntegration();
    void ApplicationPaused(bool paused);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placement);
    /// <summary>The video was watched to its end.</summary>
    event Action<AdPlacement>? RewardedVideoRewarded;
    /// <summary>The video could not show, or was closed before its end.</summary>
    event Action<AdError>? RewardedVideoShowFailed;

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);
    /// <summary>Every interstitial event, with the error where there is one.</summary>
    event Action<InterstitialEvent, AdError?>? InterstitialChanged;
}
