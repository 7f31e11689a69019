/*
 * Runs RemoteDataFirebase with an HttpRemoteConfigService against a local server whose Handler
 * each test chooses. The usual path is to build the loader, step the host until FetchTask exists,
 * deliver the fetch, and then check whether the tables are the remote or the default ones. Two
 * clocks are involved: the loader's own limit of about 15 seconds runs on stepped game time, while
 * the HTTP timeout is handed to the service separately. The cache file in the data folder links
 * one start to the next, so a second host on the same folder acts as a restart. The last tests
 * check where the address comes from.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;
using GarageIdle.Game.Tests.Data;
using GarageIdle.Testing;
using static GarageIdle.Game.Tests.Data.LoaderSteps;

namespace GarageIdle.Game.Tests.Services;

/// <summary>The loader against our HTTP remote configuration, served from 127.0.0.1, on the step clock.</summary>
[Collection(LocalConfigServer.Collection)]
public class HttpRemoteConfigTests
{
    /// <summary>
    /// Each value is a table's JSON carried as a string inside the outer object, so a table is
    /// parsed separately from the answer. A repeated key would throw in ToDictionary.
    /// </summary>
    private static string Body(params (string key, string text)[] values) =>
        System.Text.Json.JsonSerializer.Serialize(values.ToDictionary(v => v.key, v => v.text), ServiceJson.Default.DictionaryStringString);

    /// <summary>
    /// The service is assigned in the AddComponent callback, so the loader uses it instead of one
    /// of its own. A test about the loader's timer passes an httpTimeout well above 15, so that the
    /// HTTP timeout does not end the wait first.
    /// </summary>
    private static RemoteDataFirebase Loader(string dataDir, LocalConfigServer server, double httpTimeout = 5) =>
        new GameObject("RemoteData").AddComponent<RemoteDataFirebase>(r =>
            r.remoteService = new HttpRemoteConfigService(dataDir, server.Url, TimeSpan.FromSeconds(httpTimeout)));

    [Fact]
    public void An_answer_in_time_fills_the_tables_and_is_kept_for_the_next_start()
    {
        using var server = new LocalConfigServer { Handler = c => LocalConfigServer.Reply(c, 200, Body(("dataLevels", TwoLevels))) };
        using var world = new TestWorld();
        var loader = Loader(world.DataDir, server);
        // The fetch does not exist as soon as the component is added; the host must be stepped
        // until the loader has started it.
        StepUntil(world.Host, () => loader.FetchTask != null);
        DeliverFetch(world.Host, loader);
        Assert.True(loader.loadComplite);
        Assert.True(HasRemoteLevels(loader));
        Assert.True(File.Exists(Path.Combine(world.DataDir, HttpRemoteConfigService.CacheFileName)));

        // Next start: the server fails, and the values kept from the last good fetch are used.
        server.Handler = c => LocalConfigServer.Reply(c, 500, "oops");
        // A new host on the same data folder: the kept file is all that carries the levels over.
        var next = new HeadlessHost();
        next.Runtime.Application.persistentDataPath = world.DataDir;
        var again = Loader(world.DataDir, server);
        StepUntil(next, () => again.FetchTask != null);
        DeliverFetch(next, again);
        Assert.True(again.loadComplite);
        // The second start did ask the server, so the kept values are a fallback for a failed
        // fetch and not a way to skip it.
        Assert.Equal(2, server.Requests);
        Assert.True(HasRemoteLevels(again));
    }

    [Fact]
    public void An_answer_after_16_seconds_leaves_the_default_tables_in_place()
    {
        // Holds the answer back until the test releases it, which makes it late on the stepped
        // clock without waiting in real time.
        var release = new TaskCompletionSource();
        using var server = new LocalConfigServer();
        server.Handler = async c => { await release.Task; await LocalConfigServer.Reply(c, 200, Body(("dataLevels", TwoLevels))); };
        using var world = new TestWorld();
        var loader = Loader(world.DataDir, server, httpTimeout: 30);
        // Also waits until the server has the request, so that the answer is truly under way when
        // the time limit passes.
        StepUntil(world.Host, () => loader.FetchTask != null && server.Requests == 1);
        world.Host.RunSeconds(16);
        Assert.True(loader.loadComplite && loader.fetchDone);
        Assert.True(HasDefaultLevels(loader));
        var levels = loader.dataLevels;

        release.SetResult();
        DeliverFetch(world.Host, loader);
        // Compares references: after the timer has settled on the defaults, even a good answer
        // must not swap the table under code that is already using it.
        Assert.Same(levels, loader.dataLevels);
    }

    [Fact]
    public void A_hung_server_gives_the_defaults_when_the_timer_fires()
    {
        using var server = new LocalConfigServer { Handler = _ => Task.Delay(Timeout.Infinite) };
        using var world = new TestWorld();
        var loader = Loader(world.DataDir, server, httpTimeout: 60);
        StepUntil(world.Host, () => loader.FetchTask != null);
        // The two checks, at about 14.5 and 15.5 seconds, enclose the moment the timer fires.
        world.Host.RunSeconds(14.5);
        Assert.False(loader.loadComplite);
        world.Host.RunSeconds(1);
        Assert.True(loader.loadComplite);
        Assert.True(HasDefaultLevels(loader));
        // The load finished because of the timer alone; the request itself is still pending.
        Assert.False(loader.FetchTask!.IsCompleted);
    }

    /// <summary>
    /// Four ways to fail: a server error whose body is valid JSON, a body that is not JSON, JSON
    /// that is not an object, and an empty 404. All of them must end the same way.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "{ this is not json")]
    [InlineData(200, "[1, 2, 3]")]
    [InlineData(404, "")]
    public void A_failed_fetch_falls_back_to_the_defaults_before_the_timer(int status, string body)
    {
        using var server = new LocalConfigServer { Handler = c => LocalConfigServer.Reply(c, status, body) };
        using var world = new TestWorld();
        using var log = new LogCapture(LogLevel.Info);
        var loader = Loader(world.DataDir, server);
        StepUntil(world.Host, () => loader.FetchTask != null);
        DeliverFetch(world.Host, loader);
        Assert.True(loader.loadComplite);
        // Less than 15 seconds of game time shows that the failure itself ended the wait, not the
        // timer.
        Assert.True(world.Runtime.Time.time < 15);
        Assert.True(HasDefaultLevels(loader));
        Assert.True(log.Any("Fetch encountered an error"));
        Assert.True(log.Any("Fetch failed for unknown reason"));
        // A failed answer must not be kept, or the next start would load it.
        Assert.False(File.Exists(Path.Combine(world.DataDir, HttpRemoteConfigService.CacheFileName)));
    }

    /// <summary>
    /// Sends the body without a Content-Length, so the client can learn its size only by reading
    /// it.
    /// </summary>
    private static async Task Chunked(System.Net.HttpListenerContext c, string body)
    {
        c.Response.StatusCode = 200;
        c.Response.SendChunked = true;
        await c.Response.OutputStream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(body));
        c.Response.Close();
    }

    /// <summary>
    /// With a length the size is announced up front, without one it shows only while reading; the
    /// limit has to hold in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_size_limit_is_refused_and_not_kept(bool withLength)
    {
        // The levels in this body are valid, so default levels afterwards prove that the whole
        // answer was refused and not just its padding.
        string body = Body(("dataLevels", TwoLevels), ("padding", new string('x', HttpRemoteConfigService.MaxBodyBytes + 1000)));
        using var server = new LocalConfigServer { Handler = c => withLength ? LocalConfigServer.Reply(c, 200, body) : Chunked(c, body) };
        using var world = new TestWorld();
        using var log = new LogCapture(LogLevel.Info);
        var loader = Loader(world.DataDir, server);
        StepUntil(world.Host, () => loader.FetchTask != null);
        DeliverFetch(world.Host, loader);
        Assert.True(HasDefaultLevels(loader));
        // The limit's number in the log tells this refusal apart from any other failed fetch.
        Assert.True(log.Any(HttpRemoteConfigService.MaxBodyBytes.ToString()), string.Join("\n", log.Lines));
        Assert.False(File.Exists(Path.Combine(world.DataDir, HttpRemoteConfigService.CacheFileName)));
    }

    [Fact]
    public void A_kept_file_over_the_size_limit_is_ignored_with_a_warning()
    {
        using var world = new TestWorld();
        string kept = Path.Combine(world.DataDir, HttpRemoteConfigService.CacheFileName);
        // The padding alone equals the limit; the JSON around it pushes the file over.
        File.WriteAllText(kept, Body(("dataLevels", TwoLevels), ("padding", new string('x', HttpRemoteConfigService.MaxBodyBytes))));
        using var log = new LogCapture(LogLevel.Warning);
        var service = new HttpRemoteConfigService(world.DataDir, "http://127.0.0.1:9/");
        // An ignored file leaves the key without a value, which reads as an empty string. No fetch
        // is made here, so nothing needs to listen at the address.
        Assert.Equal("", service.GetValue("dataLevels"));
        Assert.True(log.Any(kept));
    }

    [Fact]
    public void A_table_of_the_wrong_shape_falls_back_alone()
    {
        // Both texts are valid JSON, but a number stands where the levels' list belongs. Only that
        // table may fall back; the 9 from configGame must still arrive.
        string body = Body(("dataLevels", """{"dataLevels":5}"""), ("configGame", """{"configGame":{"timeShowBoosterInfo":9}}"""));
        using var server = new LocalConfigServer { Handler = c => LocalConfigServer.Reply(c, 200, body) };
        using var world = new TestWorld();
        using var log = new LogCapture(LogLevel.Warning);
        var loader = Loader(world.DataDir, server);
        StepUntil(world.Host, () => loader.FetchTask != null);
        DeliverFetch(world.Host, loader);
        Assert.True(HasDefaultLevels(loader));
        Assert.True(log.Any("'dataLevels'"));
        Assert.Equal(9f, loader.dataConfigGame.timeShowBoosterInfo);
    }

    [Fact]
    public void A_throttled_fetch_reports_when_it_may_try_again()
    {
        using var server = new LocalConfigServer();
        server.Handler = c => { c.Response.AddHeader("Retry-After", "120"); return LocalConfigServer.Reply(c, 429, ""); };
        using var world = new TestWorld();
        using var log = new LogCapture(LogLevel.Info);
        var loader = Loader(world.DataDir, server);
        StepUntil(world.Host, () => loader.FetchTask != null);
        DeliverFetch(world.Host, loader);
        var info = loader.remoteService!.Info;
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (info.LastFetchStatus, info.LastFetchFailureReason));
        // The server asks for 120 seconds; checking for more than 100 leaves 20 seconds of slack
        // for the time the test itself takes.
        Assert.True(info.ThrottledEndTime > GameClock.UtcNow.AddSeconds(100));
        Assert.True(log.Any("Fetch throttled until"));
        Assert.True(loader.loadComplite);
    }

    /// <summary>
    /// The columns are the launch option, the address in the settings file and the expected status.
    /// Either source is enough, no address at all is Missing, and an address that is malformed or
    /// has a scheme other than http or https is Invalid.
    /// </summary>
    [Theory]
    [InlineData(null, null, DependencyStatus.UnavailableMissing)]
    [InlineData(null, "http://127.0.0.1:9/c", DependencyStatus.Available)]
    [InlineData("https://example.invalid/c", null, DependencyStatus.Available)]
    [InlineData("file:///etc/passwd", null, DependencyStatus.UnavailableInvalid)]
    [InlineData(null, "ftp://host/c", DependencyStatus.UnavailableInvalid)]
    [InlineData("not an address", null, DependencyStatus.UnavailableInvalid)]
    public async Task The_address_comes_from_the_launch_option_or_the_settings_file(string? option, string? setting, DependencyStatus expected)
    {
        using var world = new TestWorld();
        // With two dollar signs only the doubled braces insert the value; the single ones are the
        // JSON object's own.
        if (setting != null) File.WriteAllText(Path.Combine(world.DataDir, GameSettings.FileName), $$"""{ "remoteConfigUrl": "{{setting}}" }""");
        using var service = new HttpRemoteConfigService(world.DataDir, option);
        Assert.Equal(expected, await service.CheckDependenciesAsync());
        if (expected == DependencyStatus.UnavailableInvalid)
            Assert.Contains(LoggedErrors.Take(), l => l.Contains("is not an http or https address"));
    }

    /// <summary>
    /// A missing address is a normal setup, unlike an invalid one: it is logged as information,
    /// raises no error and starts no fetch.
    /// </summary>
    [Fact]
    public async Task Without_an_address_the_defaults_are_used_and_the_address_is_read_again_when_fixing()
    {
        using var world = new TestWorld();
        using var log = new LogCapture(LogLevel.Info);
        using var errors = new LogCapture(LogLevel.Error);
        // Cleared because it is static and this loader gets no service of its own, so no address
        // may be left over for it to find.
        RemoteDataFirebase.remoteConfigAddress = null;
        var loader = new GameObject("RemoteData").AddComponent<RemoteDataFirebase>();
        StepUntil(world.Host, () => loader.loadComplite);
        Assert.Equal(DependencyStatus.UnavailableMissing, loader.dependencyStatus);
        Assert.True(HasDefaultLevels(loader));
        Assert.True(log.Any("No remote configuration address"));
        Assert.Empty(errors.Lines);
        Assert.Null(loader.FetchTask);

        // Made before the settings file exists, so becoming Available later can only come from
        // FixDependenciesAsync reading the file again.
        using var service = new HttpRemoteConfigService(world.DataDir, null);
        File.WriteAllText(Path.Combine(world.DataDir, GameSettings.FileName), """{ "remoteConfigUrl": "http://127.0.0.1:9/c" }""");
        await service.FixDependenciesAsync();
        Assert.Equal(DependencyStatus.Available, await service.CheckDependenciesAsync());
    }
}
