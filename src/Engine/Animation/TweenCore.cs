using System.Numerics;

namespace GarageIdle.Engine;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Odd cycles play backwards.</summary>
    Yoyo,
    /// <summary>Each cycle continues from where the last ended, adding the same change again.</summary>
    Incremental,
}

public enum RotateMode
{
    /// <summary>The shortest turn to the target orientation.</summary>
    Shortest,
    /// <summary>The Euler angles are blended as numbers, so (0,0,0) → (−360,0,0) turns a full circle.</summary>
    Full,
}

public enum PathType { Linear, CatmullRom }

internal enum TweenKind : byte
{
    None, // intervals and callbacks
    Position, LocalPosition, Scale,
    Rotation, LocalRotation, RotationEuler, LocalRotationEuler, RotateBy,
    PunchPosition, PunchRotation, PunchScale,
    Path, LocalPath,
    Color, Alpha, MaterialColor, MaterialAlpha, MaterialOffset,
    Float, Vector2, Vector3, ColorValue,
    Speed,
    Sequence,
}

internal enum TweenState : byte { Free, Active, Nested, Dead }

/// <summary>Calls a typed value callback stored as a plain delegate, so state-taking callbacks need no closure.</summary>
internal delegate void ValueInvoker(Delegate callback, object? state, Vector4 value);

// A tween's storage is split in layers by what reads it, because the runtime lays a base class's fields out before
// the derived class's: what every walk over the engine's lists reads comes first, then what a step of a move, scale
// or turn reads, then the rest. Walks and steps then touch the object's first cache lines only.

/// <summary>What every walk over the tween lists reads: whether a tween runs, whether its object is gone, whether it
/// is paused or placed in a sequence, its speed, and what to call when it is killed.</summary>
internal abstract class TweenHead
{
    public TweenCore? Parent;
    public object? Target;
    public Action? OnKill;
    public int Serial;
    public float TimeScale = 1f;
    public TweenState State;
    public TweenKind Kind;
    public bool OwnerGone, Paused, IgnoreTimeScale;
}

/// <summary>What a step of a running move, scale or turn reads.</summary>
internal abstract class TweenStep : TweenHead
{
    public Func<float, float>? CustomEase;
    public Action? OnUpdate, OnStepComplete;
    public double Elapsed;
    // The running cycle as a time window: a step that stays inside it needs no loop arithmetic.
    // CycleEnd below CycleStart sends the next step the long way (start, loop change, end, changed loops).
    public double CycleStart, CycleEnd = -1;
    public float Duration, InvDuration, Delay, DelayElapsed;
    // A shortest turn from QStart to QEnd, worked out once: the angle, cos/sin of it and the sign of the far end.
    public float SlerpAngle, SlerpCot, SlerpInvSin;
    public int Loops = 1, LastLoop;
    public LoopType LoopType;
    public Ease Ease;
    public byte AxisMask; // 0 = all axes, else bit 0 x, 1 y, 2 z
    public bool Initialized, Snapping;
    // Values: float, 2D, 3D, colour and Euler angles all fit in a 4-vector.
    public Vector4 Start, End;
    public Quaternion QStart, QEnd;
}

/// <summary>
/// Storage of one tween or sequence. Pooled by <see cref="TweenEngine"/>; game code only ever holds a
/// <see cref="Tween"/> handle, whose serial must match <see cref="TweenHead.Serial"/>.
/// </summary>
internal sealed class TweenCore : TweenStep
{
    // References the recycle lets go of come first, so it touches few cache lines.
    public GameObject? Owner;
    public Action? OnStart, OnComplete;
    public Delegate? ValueCallback;
    public object? ValueState;
    public ValueInvoker? Invoker;
    public Delegate? CompleteWithState;
    public Action<Delegate, object>? CompleteStateInvoker;
    public object? CompleteState;
    public TweenCore? SpeedDriver;
    public readonly TweenEngine Engine;

    public bool StartSet, Relative, OrientToPath, Completing, IdRegistered, StartFired;

    // Punch, shake and path: waypoints and, for paths, the sampled curve with cumulative lengths.
    public Vector3[] Points = Array.Empty<Vector3>();
    public int PointCount;
    public Vector3[] Samples = Array.Empty<Vector3>();
    public float[] Lengths = Array.Empty<float>();
    public int SampleCount;
    public PathType PathType;
    public int PathResolution;
    // The segment last travelled and the turn worked out for it (in the parent's space, for the parent as it stood
    // at PathParentVersion): the direction only changes where segments meet.
    public int PathSegment = -1, PathTurnSegment = -1, PathParentVersion;
    public Transform? PathParent;
    public Quaternion PathTurn, PathParentInverse;
    // The segment being travelled: where it starts and ends along the path (the end infinite on the last one), its
    // length, its ends in the space the object is written in, and whether it has a direction to face.
    public float PathLength, SegStart, SegEnd = -1f, SegLength;
    public Vector3 SegFrom, SegTo;
    public bool SegTurns, PathParentUnturned;
    public float PunchVibrato, PunchElasticity, ShakeRandomness;
    public bool IsShake, ShakeFade;

    // Speed tweens drive another tween's time scale.
    public TweenCore? SpeedTarget;
    public int SpeedTargetSerial;
    public int SpeedDriverSerial;

    // Sequences.
    public readonly List<TweenCore> Children = new();
    public double SeqStart;       // this child's start inside its parent sequence
    public double LastLocal = -1; // last local time a parent applied to this child (-1: not entered)
    public double SeqLastTime;    // a sequence's last applied timeline position
    public double LastAppendStart;

    // Where the tween was started, for error reports.
    public string? CallerFile;
    public int CallerLine;
    public string? CallerMember;

    /// <summary>Delay plus every cycle; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>
    /// Back to a free slot: lets go of everything the tween referred to (target, owner, callbacks, a sequence's
    /// children), so a pooled slot keeps no finished scene alive. The values, the state (dead, which no handle takes
    /// for alive) included, stay as they are until <see cref="Begin"/> sets them for the slot's next tween: a recycle
    /// then touches only the first cache lines.
    /// </summary>
    public void Release()
    {
        switch (Kind)
        {
            case TweenKind.Sequence: Children.Clear(); break;
            case TweenKind.Path: case TweenKind.LocalPath: PathParent = null; break;
            case TweenKind.Speed: SpeedTarget = null; break;
        }
        Target = null; Owner = null; CustomEase = null; OnUpdate = OnStepComplete = null; Parent = null;
        OnStart = OnComplete = OnKill = null;
        ValueCallback = null; ValueState = null; Invoker = null; CompleteWithState = null; CompleteStateInvoker = null; CompleteState = null;
        SpeedDriver = null;
    }

    /// <summary>
    /// Makes the slot a fresh tween of <paramref name="kind"/>: every value a start reads back to its default.
    /// <see cref="TweenEngine.Create"/> then sets the target, owner, duration, ease and caller. The turn, path and
    /// punch values are worked out before they are read, so of the rarely used groups only those the slot's last
    /// tween used are cleared.
    /// </summary>
    public void Begin(TweenKind kind)
    {
        switch (Kind)
        {
            case TweenKind.Sequence:
                SeqLastTime = 0; LastAppendStart = 0;
                break;
            case TweenKind.PunchPosition:
            case TweenKind.PunchRotation:
            case TweenKind.PunchScale:
                PointCount = 0;
                PunchVibrato = PunchElasticity = ShakeRandomness = 0f; IsShake = ShakeFade = false;
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                PointCount = 0; SampleCount = 0; PathType = PathType.Linear; PathResolution = 10;
                PathSegment = PathTurnSegment = -1; PathParentVersion = 0;
                PathLength = 0f; SegEnd = -1f; PathParentUnturned = false;
                break;
            case TweenKind.Speed:
                SpeedTargetSerial = 0;
                break;
        }
        Kind = kind;
        State = TweenState.Active;
        OwnerGone = Initialized = StartSet = Relative = Snapping = IgnoreTimeScale = Paused = OrientToPath = Completing = IdRegistered = StartFired = false;
        AxisMask = 0;
        Start = End = default;
        Delay = DelayElapsed = 0f; TimeScale = 1f;
        Loops = 1; LastLoop = 0; LoopType = LoopType.Restart;
        Elapsed = 0; CycleStart = 0; CycleEnd = -1;
        SeqStart = 0; LastLocal = -1;
    }

    public string Describe()
    {
        string where = CallerFile == null ? "unknown place" : $"{Path.GetFileName(CallerFile)}:{CallerLine} ({CallerMember})";
        string target = Target switch
        {
            Transform t => $" on '{t.gameObject.name}'",
            Component c => $" on '{c.gameObject.name}'",
            Material m => $" on material '{m.name}'",
            _ => Owner != null ? $" on '{Owner.name}'" : "",
        };
        return $"{Kind} tween{target} started at {where}";
    }

    public TweenCore(TweenEngine engine) { Engine = engine; }

    public static void EnsureCapacity<T>(ref T[] array, int n)
    {
        if (array.Length < n) Array.Resize(ref array, Math.Max(n, Math.Max(8, array.Length * 2)));
    }
}
