using GarageIdle.Backend;
using GarageIdle.Engine;
using GarageIdle.Game.Core;


namespace GarageIdle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A windowed program on Windows has no console; started from one, it borrows it, so --help and errors show.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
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

    private const int AttachParentProcess = -1;

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);
}

/// <summary>Sets up data folder, logging and the loop, then runs it headless or in a window.</summary>
public static class Launcher
{
    public const string AlreadyRunningTitle = "The garage is already open";

    public static int Run(LaunchOptions options)
    {
        // One loop, driven by the window or, with --headless, stepped here at a fixed 1/60 s.
        var loop = new FixedStepLoop(new Runtime());
        var rt = loop.Runtime;
        GameScenes.RegisterAll(rt.Scenes);
        // Refusals come before anything is made on disk.
        string first = options.Scene ?? GameScenes.FirstScene;
        if (!rt.Scenes.HasScene(first))
        {
            var known = string.Join(", ", rt.Scenes.RegisteredScenes.OrderBy(n => n, StringComparer.Ordinal));
            Console.Error.WriteLine($"No scene named '{first}'. Scenes: {(known.Length == 0 ? "(none yet)" : known)}");
            return 2;
        }
        if (options.Report is { } reportPath && !RunReport.CanWrite(reportPath, out string reportWhy))
        {
            Console.Error.WriteLine($"--report: cannot write {reportPath}: {reportWhy}");
            return 2;
        }
        string dataDir = options.DataDir ?? ApplicationState.DefaultDataPath();
        if (!PrepareDataDir(dataDir, out string why))
        {
            Console.Error.WriteLine($"Cannot use the data folder {dataDir}: {why}");
            return 2;
        }
        // One game per data folder: a second one on the same save says so and leaves it to the first.
        using var folderLock = DataFolderLock.TryTake(dataDir, out string lockWhy);
        if (folderLock == null)
        {
            Console.Error.WriteLine(lockWhy);
            // Started from an icon there is no console to read: a game that would have opened its window says it in one.
            ShowRefusal(options, lockWhy);
            return 4;
        }
        var log = OpenLog(dataDir);
        try
        {
            if (SaveCommand(options, dataDir) is { } code) return code;
            return RunIn(options, loop, first, dataDir);
        }
        finally
        {
            rt.TryGetService<PreferenceStore>()?.Dispose();
            PreferenceStore.CloseUnused(rt);
            log?.Dispose();
        }
    }

    /// <summary>
    /// The refusal in a window of its own, for a run that would have opened the game's window. A scripted run gets it
    /// only with a screenshot to take (which then closes it): there is nobody to press its OK.
    /// </summary>
    private static void ShowRefusal(LaunchOptions options, string why)
    {
        if (options.Headless || options.Export != null) return;
        var (frame, shot) = options.Screenshot is { } path ? (options.Frames ?? 30, path)
            : options.ShotsAt.Count > 0 ? options.ShotsAt[0] : (0, (string?)null);
        bool scripted = options.HasScript || options.Seconds != null;
        if (scripted && shot == null) return;
        NoticeWindow.Show(AlreadyRunningTitle, why, shot, frame);
    }

    /// <summary>
    /// --export, --import and --restore, done on the save before the game starts: an exit code when the run ends here
    /// (an export, or a file that was refused), null to go on and play.
    /// </summary>
    private static int? SaveCommand(LaunchOptions options, string dataDir)
    {
        if (options.Export == null && options.Import == null && options.Restore == null) return null;
        using var store = PreferenceStore.Open(Path.Combine(dataDir, PreferenceStore.FileName));
        var backups = new SaveBackups(dataDir, () => store);
        string? refusal = options.Export is { } export ? backups.Export(export)
            : options.Import is { } import ? backups.Import(import)
            : backups.Restore(options.Restore!);
        if (refusal != null)
        {
            Console.Error.WriteLine(refusal);
            return 1;
        }
        if (options.Export != null)
        {
            Console.WriteLine($"Save exported to {options.Export}.");
            return 0;
        }
        Console.WriteLine($"Save replaced with {options.Import ?? options.Restore}; starting the game.");
        return null;
    }

    private static int RunIn(LaunchOptions options, FixedStepLoop loop, string first, string dataDir)
    {
        var rt = loop.Runtime;
        Log.EchoToConsole = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => WriteCrash(dataDir, e.ExceptionObject);
        if (options.Seed is { } seed) Rng.SetSeed(seed);
        Log.Info($"Starting; data folder {dataDir}");

        rt.Application.isHeadless = options.Headless;
        rt.Application.persistentDataPath = dataDir;
        PreferenceStore.OpenInBackground(rt, dataDir);
        GarageIdle.Game.Data.RemoteDataFirebase.remoteConfigAddress = options.RemoteConfig;
        if (options.Ads is { } ads) GarageIdle.Game.Shop.AdLaunchMode.Set(rt, ads);

        int exit;
        if (!options.Headless) exit = RunWindow(options, loop, first);
        else
        {
            if (options.HasScript) rt.Input.Source = new ScriptedInput(rt.Input.Source, options.Clicks, options.Keys, options.Hovers);
            var finger = new SimulatedInput();
            if (options.Autoplay) rt.Input.Source = finger;
            loop.LoadScene(first);
            int frames;
            if (options.Autoplay)
            {
                var player = new GarageIdle.Game.Services.Autoplayer(loop, finger, options.Seed ?? 0,
                    watchVideos: options.Ads == GarageIdle.Game.Shop.AdMode.Watch || options.Ads == GarageIdle.Game.Shop.AdMode.Instant);
                player.Play(options.Seconds ?? 10);
                frames = (int)player.Hands.Frames;
            }
            else frames = loop.RunSeconds(options.Seconds ?? 10);
            loop.Quit();
            Log.Info($"Ran {frames} frames headless; errors logged: {Log.ErrorCount}");
            exit = 0;
        }
        if (options.Report is { } report && !RunReport.TryWrite(report, rt, out string why))
        {
            Console.Error.WriteLine($"--report: could not write {report}: {why}");
            if (exit == 0) exit = 3;
        }
        return exit;
    }

    /// <summary>Makes the data folder; false with the reason when the path is a file or cannot be made.</summary>
    public static bool PrepareDataDir(string dataDir, out string why)
    {
        why = "";
        if (File.Exists(dataDir)) { why = "it is a file, not a folder"; return false; }
        try { Directory.CreateDirectory(dataDir); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The game's log file, or null (with one line on the console) when the log folder cannot be written.</summary>
    private static FileLogSink? OpenLog(string dataDir)
    {
        string path = Path.Combine(dataDir, "logs", "game.log");
        try { return new FileLogSink(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"No log file this run: cannot write {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Runs the loop in the desktop window; with --screenshot, writes the PNG after --frames frames and quits.</summary>
    private static int RunWindow(LaunchOptions options, FixedStepLoop loop, string first)
    {
        // A scripted run or a given size opens the same way every time; a player's window opens where it was.
        bool scripted = options.Window != null || options.Screenshot != null || options.ShotsAt.Count > 0 || options.HasScript;
        using var window = new RaylibHost(new RaylibHostOptions
        {
            PlacementPath = scripted ? null : Path.Combine(loop.Runtime.Application.persistentDataPath, WindowPlacement.FileName),
            WindowSize = options.Window,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames ?? 120,
            Seconds = options.Seconds,
            Shots = options.ShotsAt,
            Presses = options.Clicks,
            Keys = options.Keys,
            Hovers = options.Hovers,
        });
        if (!window.Open()) return 1;
        window.Attach(loop.Runtime);
        loop.LoadScene(first);
        int exit = window.Run(loop);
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
            // A crash is stamped with the real time of day: the loop and its clock may be what broke.
#pragma warning disable RS0030
            File.AppendAllText(Path.Combine(dir, "crash.log"), $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} Unhandled exception\n{exception}\n\n");
#pragma warning restore RS0030
        }
        catch { /* nothing more can be done while crashing */ }
    }
}
