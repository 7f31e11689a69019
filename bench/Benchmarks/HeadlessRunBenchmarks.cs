using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Benchmarks;

/// <summary>
/// Headless speed of the game itself: the game started as its own process, headless, straight into the garage, for
/// <see cref="Seconds"/> of game time (0.0167 s is one frame: the launch, the garage's building and the quit alone;
/// 3600 s is an hour of play, 7200 s two), until the process has ended. A new player's garage starts from an empty
/// data folder; the busy one from a save with 24 cars on three stations, every slot bought. Each run gets its own copy
/// of the folder, so every run plays the same start.
/// Two speeds over real time come out of it: the first hour's, (3600 s − 0.0167 s) / (time of the hour's run − time
/// of the one-frame run), the JIT's warm-up and the garage's first waves included and the fixed start and end taken
/// out; and the steady speed, 3600 s / (time of the two hours' run − time of the hour's run): the second hour alone.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class HeadlessRunBenchmarks
{
    private string _game = "";
    private string _dir = "";
    private string _template = "";
    private int _run;

    [Params("fresh", "busy")]
    public string Garage = "fresh";

    [Params(0.0167, 3600.0, 7200.0)]
    public double Seconds;

    [GlobalSetup]
    public void Setup()
    {
        _game = Path.Combine(AppContext.BaseDirectory, "GarageIdle.dll");
        if (!File.Exists(_game)) throw new FileNotFoundException("The game was not built next to the benchmarks", _game);
        _dir = Directory.CreateTempSubdirectory("garage-headless").FullName;
        _template = Path.Combine(_dir, "template");
        Directory.CreateDirectory(_template);
        if (Garage == "busy") WriteBusySave(_template);
        // The garage a run plays must be the one named: one car for a new player, all 24 for the busy save.
        var report = Path.Combine(_dir, "check.json");
        Launch(NextFolder(), 1.0, report);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        int cars = json.RootElement.GetProperty("cars").GetInt32();
        if (cars != (Garage == "busy" ? 24 : 1)) throw new InvalidOperationException($"the {Garage} garage ran with {cars} cars");
    }

    /// <summary>The save of a garage with 24 cars on three stations, written as the game writes it.</summary>
    private static void WriteBusySave(string folder)
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        using var store = PreferenceStore.Open(Path.Combine(folder, PreferenceStore.FileName));
        rt.GetService(() => store);
        PlayerPrefsSave.isFirstPlayGame = 1;
        for (int s = 1; s < 3; s++) PlayerPrefsSave.SetStationUnlock(0, s);
        for (int s = 0; s < 3; s++) PlayerPrefsSave.SetStationLevel(0, s, 1);
        for (int i = 0; i < 23; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.Level = 1;
        if (!store.Flush()) throw new InvalidOperationException("the busy save could not be written");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string NextFolder()
    {
        var data = Path.Combine(_dir, "run" + _run++);
        Directory.CreateDirectory(data);
        foreach (var f in Directory.GetFiles(_template)) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        return data;
    }

    [Benchmark(Description = "Headless game process, straight into the garage, until it has ended")]
    public int Run() => Launch(NextFolder(), Seconds, null);

    private int Launch(string data, double seconds, string? report)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { _game, "--headless", "--scene", GameScenes.Garage, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        if (report != null) { psi.ArgumentList.Add("--report"); psi.ArgumentList.Add(report); }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}: {err.Result}");
        return p.ExitCode;
    }
}
