using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Tests.Data;

/// <summary>A remote-configuration service whose answers the test controls.</summary>
public sealed class FakeRemoteService : IRemoteConfigService
{
    public DependencyStatus Status = DependencyStatus.Available;
    public DependencyStatus StatusAfterFix = DependencyStatus.Available;
    public readonly Dictionary<string, string> Fetched = new();
    public readonly Dictionary<string, string> Active = new();
    public TaskCompletionSource Fetch = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int Checks, Fixes, Fetches, Activations;
    public ConfigInfo Info { get; set; } = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, default, default);

    public Task<DependencyStatus> CheckDependenciesAsync() { Checks++; return Task.FromResult(Status); }
    public Task FixDependenciesAsync() { Fixes++; Status = StatusAfterFix; return Task.CompletedTask; }
    public Task FetchAsync(TimeSpan cacheExpiration) { Fetches++; return Fetch.Task; }

    public Task<bool> ActivateAsync()
    {
        Activations++;
        foreach (var kv in Fetched) Active[kv.Key] = kv.Value;
        return Task.FromResult(true);
    }

    public string GetValue(string key) => Active.TryGetValue(key, out var v) ? v : "";

    /// <summary>Answers the pending fetch successfully.</summary>
    public void Answer()
    {
        Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, default, GameClock.UtcNow);
        Fetch.SetResult();
    }
}

/// <summary>An HTTP server on 127.0.0.1 that answers each request with the test's handler.</summary>
public sealed class LocalConfigServer : IDisposable
{
    /// <summary>
    /// Tests that start a server run one at a time: the listener's endpoint table is shared by the process, and a
    /// listener closing while another opens can fail with "address already in use".
    /// </summary>
    public const string Collection = "Local HTTP server";

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    public string Url { get; }
    public Func<HttpListenerContext, Task> Handler { get; set; } = c => Reply(c, 404, "");
    public int Requests;

    public LocalConfigServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/config/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            _ = Task.Run(async () =>
            {
                try { await Handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public static async Task Reply(HttpListenerContext c, int status, string body)
    {
        c.Response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        c.Response.ContentType = "application/json";
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}

public static class LoaderSteps
{
    /// <summary>Steps frames (with short real pauses, so service threads can answer) until the condition holds.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition, double realSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) Assert.Fail("condition not reached in time");
            host.Frame();
            // The service answers on real threads, which need real time; this is a test's wait, not the game's.
#pragma warning disable RS0030
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
    }

    /// <summary>Waits in real time, without stepping, for the fetch and its hand-over; then runs one frame to deliver it.</summary>
    public static void DeliverFetch(HeadlessHost host, RemoteDataFirebase loader, double realSeconds = 10)
    {
        // A test waiting for the real network thread; the game itself never blocks on it.
#pragma warning disable RS0030
        Assert.True(loader.FetchTask!.Wait(TimeSpan.FromSeconds(realSeconds)), "fetch did not finish");
#pragma warning restore RS0030
        host.Frame();
    }

    public static List<DataLevel> DefaultLevels()
    {
        Assert.True(TableJson.TryParse<ListDataLevel>(DefaultContent.Text("dataLevels"), out var w, out _));
        return w!.dataLevels;
    }

    public const string TwoLevels = """{"dataLevels":[{"level":1,"expRequired":77,"sec":9},{"level":2,"expRequired":88,"sec":9}]}""";

    public static bool HasDefaultLevels(RemoteDataFirebase loader)
    {
        var d = DefaultLevels();
        return loader.dataLevels.Count == d.Count && loader.dataLevels[0].expRequired == d[0].expRequired;
    }

    public static bool HasRemoteLevels(RemoteDataFirebase loader) =>
        loader.dataLevels.Count == 2 && loader.dataLevels[0].expRequired == 77;
}
