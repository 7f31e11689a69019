using GarageIdle.Engine;

namespace GarageIdle.Game.Shop;

/// <summary>How the ad break answers, chosen with --ads for headless runs and tests.</summary>
public enum AdMode
{
    /// <summary>The break plays its full length; a video rewards at its end.</summary>
    Watch,
    /// <summary>A video rewards on the next frame, without a break.</summary>
    Instant,
    /// <summary>A video fails on the next frame, as if closed at once.</summary>
    Skip,
    /// <summary>No video and no interstitial is ever available.</summary>
    None,
}

/// <summary>
/// The "ads" group of settings.json: the ad break's lengths and whether anything is available, so "no video
/// available" can be tried without a network. Lengths are seconds of the game clock.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Length of a rewarded video.</summary>
    public float videoSeconds { get; set; } = 5f;
    /// <summary>Length of an interstitial; it closes itself at the end.</summary>
    public float interstitialSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float interstitialCloseAfter { get; set; } = 3f;
    /// <summary>Whether a rewarded video is available.</summary>
    public bool videoAvailable { get; set; } = true;
    /// <summary>Whether an interstitial loads when one is asked for.</summary>
    public bool interstitialAvailable { get; set; } = true;

    /// <summary>A length that cannot be used (negative, not a number, or above an hour) falls back to its default.</summary>
    public AdSettings Checked()
    {
        static float Sane(float v, float fallback, string name)
        {
            if (float.IsFinite(v) && v >= 0f && v <= 3600f) return v;
            Log.Warning($"settings.json: ads.{name} of {v} is not a length in seconds from 0 to 3600; using {fallback}.");
            return fallback;
        }
        var d = new AdSettings();
        return new AdSettings
        {
            videoSeconds = Sane(videoSeconds, d.videoSeconds, nameof(videoSeconds)),
            interstitialSeconds = Sane(interstitialSeconds, d.interstitialSeconds, nameof(interstitialSeconds)),
            interstitialCloseAfter = Sane(interstitialCloseAfter, d.interstitialCloseAfter, nameof(interstitialCloseAfter)),
            videoAvailable = videoAvailable,
            interstitialAvailable = interstitialAvailable,
        };
    }
}

/// <summary>The --ads choice of this run, kept on the loop; absent, the break plays as settings.json says.</summary>
public sealed class AdLaunchMode
{
    public AdMode? Mode { get; init; }

    public static AdMode? Of(Runtime rt) => rt.TryGetService<AdLaunchMode>()?.Mode;

    /// <summary>Makes <paramref name="mode"/> the loop's ad mode (before the advertising object starts).</summary>
    public static void Set(Runtime rt, AdMode mode) => rt.GetService(() => new AdLaunchMode { Mode = mode });

    public static AdMode Parse(string text) => text switch
    {
        "watch" => AdMode.Watch,
        "instant" => AdMode.Instant,
        "skip" => AdMode.Skip,
        "none" => AdMode.None,
        _ => throw new FormatException($"--ads expects watch, instant, skip or none, not '{text}'."),
    };
}
