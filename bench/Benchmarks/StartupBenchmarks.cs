using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace GarageIdle.Benchmarks;

/// <summary>
/// Launch to first frame: the game started as its own process, headless, for one frame (1/60 s) in a fresh data
/// folder, timed from start until the process has ended. The figure is an upper bound for "first frame after
/// launch": it also holds the runtime's own start and the shutdown after the frame.
/// </summary>
public class StartupBenchmarks
{
    private string _game = "";
    private string _dir = "";
    private int _run;

    [GlobalSetup]
    public void Setup()
    {
        _game = Path.Combine(AppContext.BaseDirectory, "GarageIdle.dll");
        if (!File.Exists(_game)) throw new FileNotFoundException("The game was not built next to the benchmarks", _game);
        _dir = Directory.CreateTempSubdirectory("garage-start").FullName;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "Launch, first headless frame, quit (fresh data folder)")]
    public int FirstFrame()
    {
        var data = Path.Combine(_dir, "run" + _run++);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { _game, "--headless", "--seconds", "0.0167", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}");
        return p.ExitCode;
    }
}
