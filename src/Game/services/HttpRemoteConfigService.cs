/*
 * Downloads a set of texts by key and serves them in two steps. FetchAsync parks a parsed answer
 * in _fetched, where no reader sees it, and ActivateAsync swaps it into _active, the dictionary
 * GetValue reads, and writes it to disk. The constructor picks the address and loads the kept
 * file, so GetValue can answer before any fetch. FetchAsync throws when there is no address, so
 * CheckDependenciesAsync belongs before it. Once construction is over, _active, _fetched and _info
 * are replaced only under _gate.
 */
using System.Net;
using System.Text.Json;
using GarageIdle.Engine;

namespace GarageIdle.Game.Services;

/// <summary>
/// Remote configuration over HTTP: a GET of the configured address must answer a JSON object of remote key →
/// table text. Activated values are kept in remote-config.json in the data folder, so a start whose fetch fails
/// still sees the last good values. With no address configured the service reports itself unavailable.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    public const string CacheFileName = "remote-config.json";

    /// <summary>Largest answer (and kept file) taken: the sixteen tables are a few hundred kilobytes; more is refused.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    private readonly string _dataFolder;
    /// <summary>
    /// Null when the launch option was blank. Otherwise it wins over the settings file each time
    /// the address is resolved.
    /// </summary>
    private readonly string? _addressFromLaunch;
    private readonly HttpClient _http;
    private readonly object _gate = new();
    private Uri? _address;
    private DependencyStatus _status;
    /// <summary>
    /// Replaced whole and never edited in place, which is why Keep can serialize it outside the
    /// lock. Keys are case-sensitive.
    /// </summary>
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// The last parsed answer not yet activated; null when there is none.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, default, default);

    /// <param name="dataFolder">Where the settings file and the kept values live.</param>
    /// <param name="address">The launch option's address; when null the settings file's is used.</param>
    /// <param name="timeout">Longest a fetch may take before it counts as failed.</param>
    public HttpRemoteConfigService(string dataFolder, string? address, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _dataFolder = dataFolder;
        _addressFromLaunch = string.IsNullOrWhiteSpace(address) ? null : address.Trim();
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        // The body is read within GetAsync, so this limit covers the download too. Running out of
        // time surfaces as TaskCanceledException, which FetchAsync records as a failure.
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(20);
        _http.MaxResponseContentBufferSize = MaxBodyBytes;
        ResolveAddress();
        LoadKeptValues();
    }

    public Uri? Address => _address;

    /// <summary>
    /// Blank text in both places gives UnavailableMissing. Text that is not an absolute http or
    /// https address gives UnavailableInvalid: "example/config" has no scheme, and an ftp address
    /// parses but is refused. _address is non-null only together with Available.
    /// </summary>
    private void ResolveAddress()
    {
        string? text = _addressFromLaunch ?? NullIfEmpty(GameSettings.Load(_dataFolder).remoteConfigUrl);
        if (text == null) { _address = null; _status = DependencyStatus.UnavailableMissing; return; }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            _address = uri; _status = DependencyStatus.Available;
            return;
        }
        Log.Error($"Remote configuration address '{text}' is not an http or https address.");
        _address = null; _status = DependencyStatus.UnavailableInvalid;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private string CachePath => Path.Combine(_dataFolder, CacheFileName);

    private void LoadKeptValues()
    {
        if (!File.Exists(CachePath)) return;
        try
        {
            // The size is checked before reading, so an oversized file is never pulled into
            // memory.
            long size = new FileInfo(CachePath).Length;
            if (size > MaxBodyBytes)
            {
                Log.Warning($"Kept remote configuration {CachePath} ignored: {size} bytes is more than the {MaxBodyBytes} allowed.");
                return;
            }
            if (TryReadValues(File.ReadAllText(CachePath), out var values, out var reason)) _active = values;
            else Log.Warning($"Kept remote configuration {CachePath} ignored: {reason}");
        }
        catch (IOException e) { Log.Warning($"Kept remote configuration {CachePath} unreadable: {e.Message}"); }
    }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(_status);

    /// <summary>
    /// Rereads the settings file off the caller's thread. Completion does not mean success;
    /// CheckDependenciesAsync tells the new status.
    /// </summary>
    public Task FixDependenciesAsync() => Task.Run(ResolveAddress);

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        Uri? address = _address;
        if (address == null) throw new InvalidOperationException("No remote configuration address is configured.");
        lock (_gate)
        {
            // Only a success counts as fresh: after a failure the next call goes out again,
            // however recent FetchTime is. With an expiration of one hour, a success 20 minutes
            // old returns here and leaves _fetched as it was; zero forces a request.
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && GameClock.UtcNow - _info.FetchTime < cacheExpiration) return;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        try
        {
            // An answer without a length that runs past MaxBodyBytes fails here, naming the limit.
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // Delta is set only when the header gives seconds; a date or no header falls back
                // to one minute. A header of 120 received at 10:00 gives a ThrottledEndTime of
                // 10:02.
                var wait = response.Headers.RetryAfter?.Delta ?? TimeSpan.FromMinutes(1);
                SetInfo(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, GameClock.UtcNow + wait, _info.FetchTime));
                throw new HttpRequestException($"throttled for {wait.TotalSeconds:0} s", null, response.StatusCode);
            }
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            if (response.Content.Headers.ContentLength is long length && length > MaxBodyBytes)
                throw new InvalidDataException($"the answer of {length} bytes is more than the {MaxBodyBytes} allowed");
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!TryReadValues(body, out var values, out var reason)) throw new InvalidDataException($"the answer is not a JSON object of texts: {reason}");
            lock (_gate)
            {
                // Replaces an earlier answer that was never activated.
                _fetched = values;
                _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, default, GameClock.UtcNow);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidDataException)
        {
            // A throttled answer has already set Failure, so the Pending test keeps its reason and
            // end time from being overwritten by a plain Error. FetchTime stays that of the last
            // success.
            lock (_gate)
                if (_info.LastFetchStatus == LastFetchStatus.Pending)
                    _info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default, _info.FetchTime);
            throw;
        }
    }

    private void SetInfo(ConfigInfo info) { lock (_gate) _info = info; }

    public ConfigInfo Info { get { lock (_gate) return _info; } }

    public Task<bool> ActivateAsync()
    {
        Dictionary<string, string>? fetched;
        // Taking and clearing in one step means a fetched set is activated at most once; a second
        // call finds null and returns false.
        lock (_gate) { fetched = _fetched; _fetched = null; }
        if (fetched == null) return Task.FromResult(false);
        bool changed;
        lock (_gate)
        {
            // Equal counts plus every fetched pair found unchanged means the sets are equal. The
            // count catches removed keys: going from a, b to a alone, the pair check finds no
            // difference, but 1 is not 2.
            changed = fetched.Count != _active.Count || fetched.Any(kv => !_active.TryGetValue(kv.Key, out var v) || v != kv.Value);
            _active = fetched;
        }
        // Done outside the lock so that GetValue does not wait for the disk.
        Keep(fetched);
        return Task.FromResult(changed);
    }

    /// <summary>Writes the active values beside the saves (through a temporary file, so a crash leaves the old copy).</summary>
    private void Keep(Dictionary<string, string> values)
    {
        try
        {
            Directory.CreateDirectory(_dataFolder);
            string tmp = CachePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(values, ServiceJson.Default.DictionaryStringString));
            File.Move(tmp, CachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write costs only the kept copy; the values stay active for this run.
            Log.Warning($"Remote configuration not kept for the next start: {e.Message}");
        }
    }

    public string GetValue(string key)
    {
        lock (_gate) return _active.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>Reads a JSON object of key → text. A member holding an object or array is taken as its JSON text.</summary>
    public static bool TryReadValues(string body, out Dictionary<string, string> values, out string reason)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = $"expected an object, found {doc.RootElement.ValueKind}"; return false; }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                // A repeated name keeps its last value. Numbers and booleans keep their JSON
                // spelling, so 1.50 stays "1.50", while null becomes empty text rather than the
                // word.
                values[m.Name] = m.Value.ValueKind switch
                {
                    JsonValueKind.String => m.Value.GetString() ?? "",
                    JsonValueKind.Object or JsonValueKind.Array => m.Value.GetRawText(),
                    JsonValueKind.Null => "",
                    _ => m.Value.GetRawText(),
                };
            }
            reason = "";
            return true;
        }
        catch (JsonException e) { reason = e.Message; return false; }
    }

    public void Dispose() => _http.Dispose();
}
