using System.Runtime.CompilerServices;

namespace GarageIdle.Engine;

/// <summary>A system the loop ticks every frame after timed routines and before LateUpdate (tweens, particles, animators).</summary>
public interface IFrameSystem
{
    void Tick(Runtime rt);
}

/// <summary>Consumes pointer input before colliders see it (the interface event system).</summary>
public interface IPointerSystem
{
    void ProcessPointers(Runtime rt);
    /// <summary>Whether the given pointer is over an element that takes pointer hits.</summary>
    bool IsPointerOverUI(int pointerId);
}

/// <summary>Draws a frame of the runtime's scenes; the desktop backend provides one, headless runs have none.</summary>
public interface IRenderer
{
    void Render(Runtime rt);
}

/// <summary>
/// One running game loop: clock, scenes, objects, callbacks, routines, input, physics and engine systems.
/// Game code reaches it through <see cref="Current"/>, which belongs to the flow of control that runs the loop, not to
/// the process: a new runtime is current in the code that made it (and in tasks that code starts), and every frame
/// and notification makes its runtime current again. So several loops can run side by side on different threads,
/// as parallel tests do, each seeing only its own objects, clock, random source and log.
/// </summary>
public sealed class Runtime
{
    // Async-local rather than thread-static: a test that awaits may resume on another thread, and a task the game
    // starts (a remote fetch) logs against the loop that started it.
    private static readonly AsyncLocal<Runtime?> CurrentFlow = new();
    // Reading an async-local costs a few nanoseconds, and game code asks for the current loop thousands of times a
    // frame. While the process has only ever made one runtime (the game, a benchmark) that one is the answer; from
    // the second on (tests) every flow answers for itself.
    private static Runtime? _only;
    private static volatile bool _many;

    /// <summary>
    /// Makes every flow answer for itself from now on, before a second runtime exists: test runners call it first, so
    /// a test that sets a clock or a seed before making its own loop cannot reach a neighbour's.
    /// </summary>
    public static void RunSeveralAtOnce() => _many = true;

    // The throw sits in a method of its own so this stays small enough to be inlined into its many callers.
    public static Runtime Current => (_many ? CurrentFlow.Value : _only) ?? NoneCurrent();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Runtime NoneCurrent() => throw new InvalidOperationException("No engine runtime is current here. Create one with new Runtime() or run its frames.");
    public static bool HasCurrent => CurrentOrNull != null;
    /// <summary>The current runtime, or null outside any loop.</summary>
    public static Runtime? CurrentOrNull => _many ? CurrentFlow.Value : _only;

    public TimeState Time { get; } = new();
    public SceneManagerState Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public ScreenState Screen { get; } = new();
    public ApplicationState Application { get; } = new();
    /// <summary>This loop's seedable random source (behind <see cref="Rng"/>).</summary>
    public RandomSource Random { get; } = new();
    /// <summary>This loop's local date and time (behind <see cref="GameClock"/>); tests put a manual clock here.</summary>
    public IClock Clock { get => _clock; set => _clock = value ?? new SystemClock(); }
    private IClock _clock = new SystemClock();
    /// <summary>Scene-wide look (behind <see cref="RenderSettings"/>).</summary>
    public RenderSettingsState RenderSettings { get; } = new();
    /// <summary>Lines logged while this loop was current, by level; the sinks of <see cref="Log"/> still get every line.</summary>
    public int ErrorCount => _errors;
    public int WarningCount => _warnings;
    /// <summary>Raised for each line logged while this loop is current (from any thread its work runs on).</summary>
    public event Action<LogLevel, string>? Logged;
    private int _errors, _warnings;
    internal UI.IFontProvider? FontOverride { get; set; }
    internal uint ParticleSeeds = 0x2545F491u;
    internal TweenEngine? Tweens;
    /// <summary>The loop's managers and other one-of-a-kind components, registered as they wake (see <see cref="ISingleInstance"/>).</summary>
    public SingleInstanceTable Instances { get; } = new();
    internal ObjectRegistry Objects { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal List<Camera> EnabledCameras { get; } = new();

    public IRenderer? Renderer { get; set; }
    public IPointerSystem? PointerSystem { get; set; }

    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<(GameObject go, double at)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();

    /// <summary>Raised when an object stops being active in the hierarchy (tweens on it pause or end).</summary>
    public event Action<GameObject>? ObjectDeactivated;
    /// <summary>Raised as an object is destroyed.</summary>
    public event Action<GameObject>? ObjectDestroyed;
    /// <summary>Raised before a single-mode scene load clears the old scenes.</summary>
    public event Action? SingleSceneLoading;

    public Runtime(IInputSource? input = null)
    {
        if (Interlocked.CompareExchange(ref _only, this, null) != null) _many = true;
        // A clock or seed set before any loop existed here is meant for this one.
        if (GameClock.ForNewLoop is { } clock) _clock = clock;
        if (Rng.SeedForNewLoop is { } seed) Random.SetSeed(seed);
        CurrentFlow.Value = this;
        Scenes = new SceneManagerState(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState(input ?? new SimulatedInput());
        Physics = new PhysicsWorld(this);
    }

    /// <summary>Makes this loop the one game code in this flow of control talks to.</summary>
    public void MakeCurrent()
    {
        // Setting an async-local allocates; frames call this every time, so only set it when it changes.
        if (!ReferenceEquals(CurrentFlow.Value, this)) CurrentFlow.Value = this;
    }

    internal void OnLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        Logged?.Invoke(level, message);
    }

    public int LiveObjectCount => Objects.Count;
    public int UpdateCallbackCount => Lifecycle.UpdateCount;
    public int RunningRoutineCount => Routines.Count;

    public void AddSystem(IFrameSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }
    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>Per-loop singletons for engine layers (tween engine, particle system, interface events).</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        return AddService(create());
    }

    /// <summary>The same with a state for the maker, so a lookup that finds the service makes no closure (this runs
    /// every frame from the interface).</summary>
    public T GetService<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        return AddService(create(state));
    }

    private T AddService<T>(T made) where T : class
    {
        _services[typeof(T)] = made;
        if (made is IFrameSystem fs) AddSystem(fs);
        if (made is IPointerSystem ps && PointerSystem == null) PointerSystem = ps;
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        var t = Time;
        float unscaled = Math.Clamp(realDelta, 0f, t.maximumDeltaTime);
        t.frameCount++;
        t.unscaledDeltaTime = unscaled;
        t.unscaledTimeAsDouble += unscaled;
        t.deltaTime = unscaled * t.timeScale;
        t.timeAsDouble += t.deltaTime;

        Lifecycle.FlushStarts();
        Input.BeginFrame(Screen);
        PointerSystem?.ProcessPointers(this);
        Physics.ProcessMouseEvents();

        // Fixed steps catch up with scaled time.
        t.FixedAccumulator += t.deltaTime;
        int steps = 0;
        while (t.FixedAccumulator >= t.fixedDeltaTime - 1e-9 && steps < 8)
        {
            t.FixedAccumulator -= t.fixedDeltaTime;
            t.inFixedTimeStep = true;
            t.fixedTimeAsDouble += t.fixedDeltaTime;
            Lifecycle.RunFixedUpdate();
            Physics.Step();
            Routines.TickFixed();
            t.inFixedTimeStep = false;
            steps++;
        }
        if (steps == 8) t.FixedAccumulator = 0;

        Lifecycle.RunUpdate();
        Routines.Tick();
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Tick(this); } catch (Exception e) { Log.Exception(e, _systems[i]); }
        }
        Lifecycle.RunLateUpdate();

        Renderer?.Render(this);
        Routines.TickEndOfFrame();
        ProcessDestroys();
        if (Scenes.HasPendingRequests) Scenes.ProcessRequests();
    }

    /// <summary>Performs scene loads requested before the first frame.</summary>
    public void ProcessPendingSceneLoads()
    {
        MakeCurrent();
        if (Scenes.HasPendingRequests) Scenes.ProcessRequests();
    }

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (delay > 0f) { _delayedDestroys.Add((go, Time.timeAsDouble + delay)); return; }
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, at) = _delayedDestroys[i];
            if (go.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Time.timeAsDouble + 1e-9 >= at)
            {
                _delayedDestroys.RemoveAt(i);
                if (!go.DestroyQueued) { go.DestroyQueued = true; _destroyQueue.Add(go); }
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++) Lifecycle.DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
        }
        // OnDestroy may queue more destroys; keep going until none are left.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch) Lifecycle.DestroyNow(go);
        }
    }

    internal void RaiseDeactivated(GameObject go) => ObjectDeactivated?.Invoke(go);
    internal void RaiseDestroyed(GameObject go) => ObjectDestroyed?.Invoke(go);

    internal void OnSingleSceneLoad()
    {
        _destroyQueue.Clear();
        _delayedDestroys.RemoveAll(d => d.go.IsDestroyed);
        SingleSceneLoading?.Invoke();
    }

    // App notifications, sent by the host when the window is minimised, refocused or closed.
    public void SendApplicationPause(bool paused) { MakeCurrent(); Lifecycle.Broadcast(c => c.OnApplicationPause(paused)); }
    public void SendApplicationFocus(bool focused) { MakeCurrent(); Lifecycle.Broadcast(c => c.OnApplicationFocus(focused)); }
    public void SendApplicationQuit()
    {
        MakeCurrent();
        Application.IsQuitting = true;
        Lifecycle.Broadcast(c => c.OnApplicationQuit());
        ApplicationQuitting?.Invoke();
    }

    /// <summary>Raised once every component has had its quit notification, for services that must finish last (the save store).</summary>
    public event Action? ApplicationQuitting;

    /// <summary>Every running component, for debugging and reports.</summary>
    internal IReadOnlyList<Component> RunningComponents => Lifecycle.RunningComponents;
}

/// <summary>The drawing surface size in pixels (top-left origin, Y down).</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }
}

public static class Screen
{
    private static ScreenState S => Runtime.Current.Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
}
