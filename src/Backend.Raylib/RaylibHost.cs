using System.Diagnostics;
using GarageIdle.Engine;
using Raylib_cs;

namespace GarageIdle.Backend;

public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Garage Idle";
    /// <summary>Window size in pixels; null fits a 9 : 16 window to the desktop.</summary>
    public (int width, int height)? WindowSize { get; init; }
    /// <summary>Write a PNG of frame <see cref="Frames"/> here, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 120;
    /// <summary>More screenshots: frame (1 = first) and PNG path; the run ends after the last one.</summary>
    public IReadOnlyList<(int frame, string path)> Shots { get; init; } = Array.Empty<(int, string)>();
    /// <summary>Scripted pointer presses laid over the window's own input.</summary>
    public IReadOnlyList<ScriptedPress> Presses { get; init; } = Array.Empty<ScriptedPress>();
    public IReadOnlyList<ScriptedKey> Keys { get; init; } = Array.Empty<ScriptedKey>();
    public IReadOnlyList<ScriptedHover> Hovers { get; init; } = Array.Empty<ScriptedHover>();
    private bool Scripted => Presses.Count > 0 || Keys.Count > 0 || Hovers.Count > 0;
    internal bool HasScript => Scripted;
    /// <summary>Quit after this much game time (for scripted runs).</summary>
    public double? Seconds { get; init; }
    /// <summary>4× multisampling, unless OpenGL looks processor-drawn (where it would triple the frame time).</summary>
    public bool Multisample { get; init; } = true;
    /// <summary>Wait for the display's refresh; benchmarks turn it off together with <see cref="TargetFps"/>.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Frame-rate cap; 0 runs as fast as possible.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>
    /// Where the window's position, size and fullscreen state are kept between runs (window.json in the data
    /// folder); null for runs that must open the same way every time (scripted, or with a given size).
    /// </summary>
    public string? PlacementPath { get; init; }
}

/// <summary>
/// Owns the desktop window and drives the engine loop from it at 60 frames per second: window size into the
/// engine's screen, input, drawing, focus and pause notifications, fullscreen on F11 and Alt+Enter, and a clean
/// quit (the quit notification goes out before the window closes, so saves are written).
/// GLFW wants one thread: create and run the host on the same thread.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly RaylibRenderer _renderer = new();
    private readonly RaylibInput _input = new();
    private readonly IInputSource _source;
    private readonly RaylibAudio _audio = new();
    private Runtime? _attached;
    private bool _open;

    public RaylibRenderer Renderer => _renderer;
    public RaylibAudio Audio => _audio;
    public int FramesRun { get; private set; }

    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        _source = _options.HasScript ? new ScriptedInput(_input, _options.Presses, _options.Keys, _options.Hovers) : _input;
    }

    /// <summary>Opens the window. False (with the reason logged) when no display or OpenGL 3.3 is available.</summary>
    public bool Open()
    {
        if (_open) return true;
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error(problem);
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisample = _options.Multisample && !LikelySoftwareGl();
        bool ready = InitWindow(multisample);
        DisplayCheck.Release();
        if (!ready)
        {
            Log.Error("Could not open a window (no display, or no OpenGL 3.3).");
            return false;
        }
        // raylib cannot drop multisampling once asked for (its window flags only add up), so say why it is slow.
        if (multisample && GlNative.IsSoftware(GlNative.RendererName()))
            Log.Warning($"Software OpenGL ({GlNative.RendererName()}) with multisampling: frames may be slow.");
        _open = true;
        if (_options.WindowSize == null && !RestorePlacement()) FitToDesktop();
        Raylib.SetWindowMinSize(WindowLayout.MinWidth, WindowLayout.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key
        Raylib.SetTargetFPS(_options.TargetFps);
        var icon = WindowIcon.Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        _renderer.Load();
        _audio.Open();
        return true;
    }

    /// <summary>
    /// Whether OpenGL will be drawn by the processor, guessed before any window exists: on Linux without a GPU
    /// device node Mesa falls back to llvmpipe, where 4× multisampling makes every frame about three times slower.
    /// </summary>
    internal static bool LikelySoftwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        return !Directory.Exists("/dev/dri") && !File.Exists("/dev/nvidia0");
    }

    private bool InitWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var (w0, h0) = _options.WindowSize ?? (540, 960);
        Raylib.InitWindow(w0, h0, _options.Title);
        return Raylib.IsWindowReady();
    }

    private static void FitToDesktop()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = WindowLayout.FitPortrait(mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Puts the window where it was when the game last closed, if that still fits a monitor.</summary>
    private bool RestorePlacement()
    {
        if (_options.PlacementPath == null || WindowPlacement.Load(_options.PlacementPath) is not { } saved) return false;
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (saved.FitTo(monitors) is not { } p) return false;
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        _windowed = p with { Fullscreen = false };
        if (p.Fullscreen)
        {
            // Borderless fullscreen remembers the windowed placement set just above and returns to it.
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = true;
        }
        return true;
    }

    private WindowPlacement? _windowed;

    /// <summary>The windowed placement, noted while the window is neither fullscreen nor minimised.</summary>
    private void NotePlacement()
    {
        if (_options.PlacementPath == null || _fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_windowed is { } n && n.X == x && n.Y == y && n.Width == w && n.Height == h) return;
        _windowed = new WindowPlacement(x, y, w, h, false);
    }

    private void SavePlacement()
    {
        if (_options.PlacementPath == null || _windowed == null) return;
        (_windowed with { Fullscreen = _fullscreen }).Save(_options.PlacementPath);
    }

    /// <summary>Connects the runtime to this window (renderer, input, screen size).</summary>
    public void Attach(Runtime rt)
    {
        rt.Renderer = _renderer;
        rt.Input.Source = _source;
        rt.Application.isHeadless = false;
        rt.Screen.fullScreen = _fullscreen;
        rt.Application.UrlOpener ??= Application.OpenWithDesktop;
        AudioSystem.For(rt).Output = _audio;
        _attached = rt;
        UpdateScreen(rt);
    }

    /// <summary>
    /// Drives the loop from the window until the window closes, the game quits, or the screenshot is taken: each
    /// frame takes the real time since the last one, except in scripted runs (screenshots, presses), which step the
    /// loop's fixed step so the same frame shows the same picture every time. Returns the process exit code: 0 on a
    /// normal end, 1 when the screenshot could not be written.
    /// </summary>
    public int Run(FixedStepLoop loop)
    {
        var rt = loop.Runtime;
        if (!Open()) return 1;
        Attach(rt);
        var notifier = new AppNotifier(rt);
        var shots = PlannedShots();
        int nextShot = 0;
        bool fixedStep = shots.Count > 0 || _options.HasScript;
        int exit = 0;
        double elapsed = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || rt.Application.QuitRequested) break;
            if (_options.Seconds is { } limit && elapsed >= limit) break;
            HandleFullscreen(rt);
            UpdateScreen(rt);
            notifier.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden());
            NotePlacement();
            if (!fixedStep && Raylib.IsWindowMinimized())
            {
                elapsed += StepUnseen(rt);
                continue;
            }

            float dt = fixedStep ? loop.StepSeconds : Raylib.GetFrameTime();
            if (_unseenSince != 0)
            {
                // Back from minimised: raylib's frame time spans the unseen steps, which already ran that time.
                dt = (float)Stopwatch.GetElapsedTime(_unseenSince).TotalSeconds;
                _unseenSince = 0;
            }
            if (dt <= 0f) dt = loop.StepSeconds;
            elapsed += dt;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (fixedStep) loop.Frame();
            else rt.Frame(dt);
            FramesRun++;
            for (; nextShot < shots.Count && shots[nextShot].frame <= FramesRun; nextShot++)
                if (!SaveScreenshot(shots[nextShot].path)) exit = 1;
            bool shot = shots.Count > 0 && nextShot == shots.Count;
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _stats.Add(Stopwatch.GetElapsedTime(t0, t1).TotalSeconds, _renderer.SceneSeconds, _renderer.InterfaceSeconds,
                Stopwatch.GetElapsedTime(t1).TotalSeconds, _renderer.MeshesDrawn, _renderer.InterfaceCommandsDrawn);
            if (shot) break;
        }
        SavePlacement();
        rt.SendApplicationQuit();
        Log.Info($"Window closed after {FramesRun} frames");
        return exit;
    }

    /// <summary>Steps taken while minimised, to tell the first drawn frame after them how much time they covered.</summary>
    private long _unseenSince;

    /// <summary>
    /// One step while minimised: nothing is drawn, and the loop waits a tenth of a second between steps instead of
    /// drawing sixty frames nobody sees; the game keeps running on the real time that passed. Returns that time.
    /// </summary>
    private double StepUnseen(Runtime rt)
    {
        if (_unseenSince == 0) _unseenSince = Stopwatch.GetTimestamp();
        Raylib.WaitTime(0.1);
        Raylib.PollInputEvents();
        long now = Stopwatch.GetTimestamp();
        double dt = Stopwatch.GetElapsedTime(_unseenSince, now).TotalSeconds;
        _unseenSince = now;
        var renderer = rt.Renderer;
        rt.Renderer = null;
        try { rt.Frame((float)dt); }
        finally { rt.Renderer = renderer; }
        return dt;
    }

    private List<(int frame, string path)> PlannedShots()
    {
        var shots = new List<(int frame, string path)>(_options.Shots);
        if (_options.ScreenshotPath != null) shots.Add((_options.Frames, _options.ScreenshotPath));
        shots.Sort((a, b) => a.frame.CompareTo(b.frame));
        return shots;
    }

    private readonly FrameStats _stats = new();

    /// <summary>Where frame time goes, logged every ten seconds of real time: a slow machine shows why.</summary>
    private sealed class FrameStats
    {
        private int _frames;
        private double _frame, _scene, _ui, _present;
        private long _since = Stopwatch.GetTimestamp();

        private int _meshes, _commands;

        public void Add(double frame, double scene, double ui, double present, int meshes, int commands)
        {
            _meshes = meshes; _commands = commands;
            _frames++; _frame += frame; _scene += scene; _ui += ui; _present += present;
            double elapsed = Stopwatch.GetElapsedTime(_since).TotalSeconds;
            if (elapsed < 10) return;
            double ms(double v) => v / _frames * 1000.0;
            Log.Info($"{_frames / elapsed:0.0} frames/s; per frame: game and drawing {ms(_frame):0.00} ms " +
                $"(scene {ms(_scene):0.00}, interface {ms(_ui):0.00}), present {ms(_present):0.00} ms; " +
                $"{_meshes} mesh draws, {_commands} interface draws");
            _frames = 0; _frame = _scene = _ui = _present = 0;
            _since = Stopwatch.GetTimestamp();
        }
    }

    private void UpdateScreen(Runtime rt)
    {
        rt.Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        rt.Screen.height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private bool _fullscreen;

    private void HandleFullscreen(Runtime rt)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
        // The game may also ask through Screen.fullScreen.
        if (rt.Screen.fullScreen != _fullscreen) toggle = true;
        if (toggle)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = !_fullscreen;
            rt.Screen.fullScreen = _fullscreen;
        }
    }

    /// <summary>Saves the frame being drawn; must run before EndDrawing, while the back buffer still holds it.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the screenshot to {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Could not save the screenshot to {path}");
        return ok;
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_attached != null) AudioSystem.For(_attached).Output = null;
        _audio.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
