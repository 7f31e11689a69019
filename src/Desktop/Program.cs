using GarageIdle.Backend;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Help) { Console.Write(LaunchOptions.HelpText()); return 0; }
        return Launcher.Run(options);
    }
}

/// <summary>Sets up data folder, logging and the loop, then runs it headless or in a window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        string dataDir = options.DataDir ?? ApplicationState.DefaultDataPath();
        Directory.CreateDirectory(dataDir);
        using var log = new FileLogSink(Path.Combine(dataDir, "logs", "game.log"));
        Log.EchoToConsole = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => WriteCrash(dataDir, e.ExceptionObject);
        if (options.Seed is { } seed) Rng.SetSeed(seed);
        Log.Info($"Starting; data folder {dataDir}");

        var host = new HeadlessHost();
        var rt = host.Runtime;
        if (!options.Headless) rt.Application.isHeadless = false;
        rt.Application.persistentDataPath = dataDir;
        GarageIdle.Game.Data.RemoteDataFirebase.remoteConfigAddress = options.RemoteConfig;
        GameScenes.RegisterAll(rt.Scenes);

        string first = options.Scene ?? GameScenes.FirstScene;
        if (!rt.Scenes.HasScene(first))
        {
            var known = string.Join(", ", rt.Scenes.RegisteredScenes.OrderBy(n => n, StringComparer.Ordinal));
            Console.Error.WriteLine($"No scene named '{first}'. Scenes: {(known.Length == 0 ? "(none yet)" : known)}");
            return 2;
        }

        int exit;
        if (!options.Headless) exit = RunWindow(options, host, first);
        else
        {
            if (options.Clicks.Count > 0) rt.Input.Source = new ScriptedInput(rt.Input.Source, options.Clicks);
            host.LoadScene(first);
            int frames = host.RunSeconds(options.Seconds ?? 10);
            host.Quit();
            Log.Info($"Ran {frames} frames headless; errors logged: {Log.ErrorCount}");
            exit = 0;
        }
        if (options.Report is { } report) RunReport.Write(report, rt);
        return exit;
    }

    /// <summary>Runs the loop in the desktop window; with --screenshot, writes the PNG after --frames frames and quits.</summary>
    private static int RunWindow(LaunchOptions options, HeadlessHost host, string first)
    {
        using var window = new RaylibHost(new RaylibHostOptions
        {
            WindowSize = options.Window,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames ?? 120,
            Seconds = options.Seconds,
            Shots = options.ShotsAt,
            Presses = options.Clicks,
        });
        if (!window.Open()) return 1;
        window.Attach(host.Runtime);
        host.LoadScene(first);
        int exit = window.Run(host.Runtime);
        Log.Info($"Ran {window.FramesRun} frames in the window; errors logged: {Log.ErrorCount}");
        return exit;
    }

    /// <summary>Writes an unhandled exception with its stack to the crash log in the data folder.</summary>
    public static void WriteCrash(string dataDir, object exception)
    {
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            File.AppendAllText(Path.Combine(dir, "crash.log"), $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} Unhandled exception\n{exception}\n\n");
        }
        catch { /* nothing more can be done while crashing */ }
    }
}
