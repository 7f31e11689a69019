using System.Numerics;
using System.Runtime.CompilerServices;

namespace GarageIdle.Engine;

/// <summary>
/// Handle to a running tween. Handles are versioned: once the tween has ended (completed or killed) every call on an
/// old handle is a harmless no-op, even after its storage has been reused by another tween.
/// Options chain: <c>transform.MoveTo(p, 1f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Done)</c>.
/// Options that shape the start (delay, from-values, relative) must be set in the frame the tween is made.
/// A tween placed in a <see cref="Sequence"/> is driven by it; controls on its own handle are then ignored.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Serial;

    internal Tween(TweenCore core) { Core = core; Serial = core.Serial; }

    /// <summary>The ease a tween gets when none is set ("the default ease").</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    private TweenCore? Live => TweenEngine.IsAlive(Core, Serial) ? Core : null;
    private TweenCore? Top => Live is { State: TweenState.Active } c ? c : null;
    private TweenCore? Fresh => Live is { Initialized: false } c ? c : null;

    /// <summary>True until the tween completes or is killed (or its object is destroyed).</summary>
    public bool IsActive => Live is { } c && c.Owner is not { IsDestroyed: true };
    public bool IsPlaying => IsActive && Top is { Paused: false };
    public bool IsPaused => Top is { Paused: true };

    /// <summary>Length of one cycle in seconds, before playback speed.</summary>
    public float duration => Live?.Duration ?? 0f;
    /// <summary>Seconds of tween time since the delay ended, over all cycles.</summary>
    public float elapsed => (float)(Live?.Elapsed ?? 0);
    public int completedLoops => Live?.LastLoop ?? 0;

    /// <summary>
    /// Playback speed: 2 plays twice as fast. Changing it mid-way keeps the target where it is and only changes how fast
    /// the rest plays. Setting it stops a running <see cref="SpeedTo"/>. On a handle held in a list, call
    /// <see cref="SetSpeed"/> (C# cannot assign a property of a list element that is a struct).
    /// </summary>
    public float timeScale
    {
        get => Live?.TimeScale ?? 0f;
        set { if (Top is { } c) c.Engine.SetSpeed(c, value); }
    }

    /// <summary>A handle number for code that stores tweens as integers; see <see cref="Cancel(int)"/>. 0 for a dead handle.</summary>
    public int Id => Live is { } c ? c.Engine.GetId(c) : 0;

    // ---- options ----

    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; c.CustomEase = null; } return this; }

    /// <summary>A custom curve from time 0..1 to progress.</summary>
    public Tween SetEase(Func<float, float> curve) { if (Live is { } c) c.CustomEase = curve; return this; }

    public Tween SetDelay(float seconds) { if (Fresh is { } c) c.Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> cycles in all; −1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        // Inside a sequence the length is already counted into the sequence's timeline.
        if (Live is { Parent: null } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
            c.CycleEnd = -1; // the next step checks the new count

        }
        return this;
    }

    /// <summary>The end value counts from the start value ("up by 200").</summary>
    public Tween SetRelative(bool relative = true) { if (Fresh is { } c) c.Relative = relative; return this; }

    /// <summary>Runs on unscaled time, so it plays on while the game's time scale is 0.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { if (Live is { } c) c.IgnoreTimeScale = ignoreTimeScale; return this; }

    /// <summary>Rounds written values to whole units.</summary>
    public Tween SetSnapping(bool snap = true) { if (Live is { } c) c.Snapping = snap; return this; }

    public Tween SetSpeed(float speed) { timeScale = speed; return this; }

    /// <summary>Ties the tween to an object: it ends when the object is destroyed and answers that object's kill/pause calls.</summary>
    public Tween SetLink(GameObject owner) { if (Live is { } c) TweenEngine.Link(c, owner); return this; }

    /// <summary>Along a path, turns the object to face the direction of travel.</summary>
    public Tween SetOrientToPath(bool orient = true) { if (Live is { } c) c.OrientToPath = orient; return this; }

    /// <summary>
    /// Plays from the given end value back to the present one: the target jumps there now (even before a delay). A
    /// relative tween counts the from-value from the present one. Set <see cref="SetRelative"/> first.
    /// </summary>
    public Tween From() { if (Fresh is { } c) c.Engine.MakeFrom(c, null); return this; }
    public Tween From(float start) { if (Fresh is { } c) c.Engine.MakeFrom(c, new Vector4(start, start, start, start)); return this; }
    public Tween From(Vector2 start) { if (Fresh is { } c) c.Engine.MakeFrom(c, new Vector4(start, 0, 0)); return this; }
    public Tween From(Vector3 start) { if (Fresh is { } c) c.Engine.MakeFrom(c, new Vector4(start, 0)); return this; }
    public Tween From(Color start) { if (Fresh is { } c) c.Engine.MakeFrom(c, start.ToVector4()); return this; }

    public Tween OnStart(Action callback) { if (Live is { } c) c.OnStart = callback; return this; }
    public Tween OnUpdate(Action callback) { if (Live is { } c) c.OnUpdate = callback; return this; }
    public Tween OnComplete(Action callback) { if (Live is { } c) c.OnComplete = callback; return this; }

    /// <summary>Completion callback with a state argument, so a caller needs no capturing lambda.</summary>
    public Tween OnComplete<T>(T state, Action<T> callback) where T : class
    {
        if (Live is { } c) { c.CompleteWithState = callback; c.CompleteState = state; c.CompleteStateInvoker = StateInvoker<T>.Call; }
        return this;
    }

    /// <summary>Runs when the tween ends for any reason, after its completion callback.</summary>
    public Tween OnKill(Action callback) { if (Live is { } c) c.OnKill = callback; return this; }
    /// <summary>Runs at the end of every cycle.</summary>
    public Tween OnStepComplete(Action callback) { if (Live is { } c) c.OnStepComplete = callback; return this; }

    // ---- control ----

    /// <summary>Stops the tween where it is (or at its end when <paramref name="complete"/>, running the completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (Top is not { } c) return;
        if (complete) c.Engine.Complete(c);
        if (TweenEngine.IsAlive(c, Serial)) c.Engine.Kill(c);
    }

    /// <summary>Jumps to the end (of the current cycle for endless loops) and completes.</summary>
    public void Complete() { if (Top is { } c) c.Engine.Complete(c); }
    public void Pause() { if (Top is { } c) c.Paused = true; }
    public void Play() { if (Top is { } c) c.Paused = false; }
    public void TogglePause() { if (Top is { } c) c.Paused = !c.Paused; }
    /// <summary>Back to the start value and the beginning of the delay, playing.</summary>
    public void Restart() { if (Top is { } c) c.Engine.Restart(c); }

    /// <summary>Changes the playback speed smoothly, linearly over <paramref name="seconds"/>. A newer call replaces a running one.</summary>
    public Tween SpeedTo(float speed, float seconds,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        if (Top is not { } c) return default;
        if (seconds <= 0f) { c.Engine.SetSpeed(c, speed); return default; }
        c.Engine.SpeedTo(c, speed, seconds, file, line, member, out var driver);
        return new Tween(driver);
    }

    /// <summary>For timed routines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween has ended.</summary>
    public YieldInstruction WaitForCompletion() => new TweenWait(this);

    // ---- factories ----

    public static Tween Value(float from, float to, float duration, Action<float> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeValue(TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, onUpdate, null, ValueInvokers.Float, file, line, member);

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeValue(TweenKind.Vector2, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration, onUpdate, null, ValueInvokers.Vec2, file, line, member);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeValue(TweenKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), duration, onUpdate, null, ValueInvokers.Vec3, file, line, member);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeValue(TweenKind.ColorValue, from.ToVector4(), to.ToVector4(), duration, onUpdate, null, ValueInvokers.Col, file, line, member);

    /// <summary>A float tween whose callback takes a state argument instead of capturing one.</summary>
    public static Tween Value<TState>(TState state, float from, float to, float duration, Action<TState, float> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") where TState : class
        => MakeValue(TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, onUpdate, state, ValueInvokers<TState>.Float, file, line, member);

    public static Tween Value<TState>(TState state, Vector3 from, Vector3 to, float duration, Action<TState, Vector3> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") where TState : class
        => MakeValue(TweenKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), duration, onUpdate, state, ValueInvokers<TState>.Vec3, file, line, member);

    public static Tween Value<TState>(TState state, Color from, Color to, float duration, Action<TState, Color> onUpdate,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") where TState : class
        => MakeValue(TweenKind.ColorValue, from.ToVector4(), to.ToVector4(), duration, onUpdate, state, ValueInvokers<TState>.Col, file, line, member);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (a tween with nothing to move).</summary>
    public static Tween Delay(float seconds, Action callback, bool ignoreTimeScale = false,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var c = TweenEngine.Current.Create(TweenKind.None, null, null, seconds, file, line, member);
        c.OnComplete = callback;
        c.IgnoreTimeScale = ignoreTimeScale;
        return new Tween(c);
    }

    private static Tween MakeValue(TweenKind kind, Vector4 from, Vector4 to, float duration, Delegate callback, object? state, ValueInvoker invoker,
        string file, int line, string member)
    {
        var c = TweenEngine.Current.Create(kind, null, null, duration, file, line, member);
        c.Start = from; c.End = to; c.StartSet = true;
        c.ValueCallback = callback; c.ValueState = state; c.Invoker = invoker;
        return new Tween(c);
    }

    // ---- integer handles and targets ----

    /// <summary>Stops the tween with this handle number. Unknown, ended or reused numbers do nothing.</summary>
    public static void Cancel(int id)
    {
        if (id == 0 || !Runtime.HasCurrent) return;
        if (TweenEngine.Current.FindById(id) is { State: TweenState.Active } c) c.Engine.Kill(c);
    }

    public static bool IsRunning(int id) => id != 0 && Runtime.HasCurrent && TweenEngine.Current.FindById(id) != null;

    /// <summary>The handle for a handle number, or an empty handle.</summary>
    public static Tween Find(int id) => id != 0 && Runtime.HasCurrent && TweenEngine.Current.FindById(id) is { } c ? new Tween(c) : default;

    /// <summary>Kills every tween of a target: an object or its transform means every tween of that object; a material or colour target the tweens aimed at it.</summary>
    public static int KillAllOf(object target, bool complete = false) =>
        TweenEngine.Current.ForTarget(target, complete ? TweenEngine.TargetOp.Complete : TweenEngine.TargetOp.Kill);

    public static int PauseAllOf(object target) => TweenEngine.Current.ForTarget(target, TweenEngine.TargetOp.Pause);
    public static int PlayAllOf(object target) => TweenEngine.Current.ForTarget(target, TweenEngine.TargetOp.Play);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Serial == other.Serial;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Serial);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
    public override string ToString() => Live is { } c ? c.Describe() : "Tween(ended)";
}

// The callback and its state are stored untyped and always set together with the invoker of their own types, so
// the invokers reinterpret them without a cast: a cast to a type argument of shared generic code is a lookup each call.
internal static class StateInvoker<T> where T : class
{
    public static readonly Action<Delegate, object> Call = static (d, s) => Unsafe.As<Action<T>>(d)(Unsafe.As<T>(s));
}

internal static class ValueInvokers
{
    public static readonly ValueInvoker Float = static (d, _, v) => Unsafe.As<Action<float>>(d)(v.X);
    public static readonly ValueInvoker Vec2 = static (d, _, v) => Unsafe.As<Action<Vector2>>(d)(new Vector2(v.X, v.Y));
    public static readonly ValueInvoker Vec3 = static (d, _, v) => Unsafe.As<Action<Vector3>>(d)(new Vector3(v.X, v.Y, v.Z));
    public static readonly ValueInvoker Col = static (d, _, v) => Unsafe.As<Action<Color>>(d)(Color.FromVector4(v));
}

internal static class ValueInvokers<TState> where TState : class
{
    public static readonly ValueInvoker Float = static (d, s, v) => Unsafe.As<Action<TState, float>>(d)(Unsafe.As<TState>(s!), v.X);
    public static readonly ValueInvoker Vec3 = static (d, s, v) => Unsafe.As<Action<TState, Vector3>>(d)(Unsafe.As<TState>(s!), new Vector3(v.X, v.Y, v.Z));
    public static readonly ValueInvoker Col = static (d, s, v) => Unsafe.As<Action<TState, Color>>(d)(Unsafe.As<TState>(s!), Color.FromVector4(v));
}

/// <summary>Resumes a routine when a tween has ended.</summary>
internal sealed class TweenWait : YieldInstruction
{
    private readonly Tween _tween;
    public TweenWait(Tween tween) { _tween = tween; }
    internal override bool Ready(Runtime rt, Routine r) => !_tween.IsActive;
}
