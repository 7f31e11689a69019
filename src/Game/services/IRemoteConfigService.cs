namespace GarageIdle.Game.Services;

public enum DependencyStatus { Available = 0, UnavailableMissing = 1, UnavailableInvalid = 2, UnavailableOther = 3 }

public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }

public enum FetchFailureReason { Unknown = 0, Throttled = 1, Error = 2 }

/// <summary>What the service knows about its last fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// The remote-configuration service as the content loader uses it. Tasks may complete on any thread; callers
/// hand their completions back to the main loop themselves.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Whether the service can be used now.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();
    /// <summary>Tries to make the service usable (for ours: reread the address from the settings).</summary>
    Task FixDependenciesAsync();
    /// <summary>Fetches fresh values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    ConfigInfo Info { get; }
    /// <summary>Makes the fetched values the active ones; true when something changed.</summary>
    Task<bool> ActivateAsync();
    /// <summary>The active value under <paramref name="key"/> as text; "" when there is none.</summary>
    string GetValue(string key);
}
