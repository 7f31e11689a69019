using System.Numerics;
using System.Runtime.CompilerServices;

namespace GarageIdle.Engine;

/// <summary>
/// Runs every tween of one loop. Registered as a frame system, so tweens advance after Update and timed routines and
/// before LateUpdate. A tween started during a frame first moves in that frame's tick (or the next one when it was
/// started from inside a tween callback).
/// <para>Storage is pooled: once the pool has grown to the peak number of tweens, starting and running tweens allocates
/// nothing. A tween whose owning object is destroyed ends quietly (its kill callback still runs); tweens keep running
/// on hidden objects unless paused or killed, so a pooled object that is hidden mid-move still arrives.</para>
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    /// <summary>The engine of the current loop, made on first use.</summary>
    public static TweenEngine Current
    {
        get
        {
            // Kept on the runtime itself: a tween start asks for this often, and a service lookup is a dictionary probe.
            var rt = Runtime.Current;
            return rt.Tweens ?? Make(rt);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TweenEngine Make(Runtime rt) => rt.Tweens = rt.GetService(static () => new TweenEngine());

    private readonly CoreList _active = new(256);
    private readonly CoreList _pending = new(256);
    private readonly CoreList _dead = new(256);
    private readonly CoreList _pool = new(256);
    private readonly Dictionary<int, TweenCore> _ids = new();
    private int _serial;
    // While a tick walks the running list, new tweens wait in the pending one; otherwise they join the running list
    // at once, in the same order the tick would have merged them.
    private bool _ticking;
    // A tween that joined a sequence since the last tick may still stand in the running list.
    private bool _nestedSinceTick;
    private uint _random = 0x9E3779B9u;

    /// <summary>Tweens and sequences started and not yet ended (top level only).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active.AsSpan()) if (c.State == TweenState.Active) n++;
            foreach (var c in _pending.AsSpan()) if (c.State == TweenState.Active) n++;
            return n;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> tweens up front so the first busy frames allocate nothing.</summary>
    public void Reserve(int count)
    {
        if (!_ticking) _active.Reserve(count); // a tick holds the running list's storage
        _pending.Reserve(count); _dead.Reserve(count); _pool.Reserve(count);
        for (int i = _pool.Count; i < count; i++) _pool.Add(new TweenCore(this));
    }

    public void Tick(Runtime rt)
    {
        _ticking = true;
        MergePending();
        float dt = rt.Time.deltaTime, udt = rt.Time.unscaledDeltaTime;
        // Tweens started by callbacks wait in the pending list, so nothing adds to or reorders this one while it is walked.
        var active = _active.AsSpan();
        for (int i = 0; i < active.Length; i++)
        {
            var c = active[i];
            if (c.State != TweenState.Active) continue;
            if (c.OwnerGone) { Kill(c); continue; }
            if (c.Paused) continue;
            Advance(c, (c.IgnoreTimeScale ? udt : dt) * c.TimeScale);
        }
        // Only a frame in which something ended, or a tween joined a sequence, needs the list closed up.
        if (_dead.Count > 0 || _nestedSinceTick)
        {
            var items = _active.Items;
            int w = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                var c = items[i];
                if (c.State == TweenState.Active) items[w++] = c;
            }
            _active.Count = w;
        }
        _nestedSinceTick = false;
        _ticking = false;
        MergePending();
        var dead = _dead.AsSpan();
        for (int i = 0; i < dead.Length; i++) Recycle(dead[i]);
        _dead.Count = 0;
    }

    private void MergePending()
    {
        var pending = _pending.AsSpan();
        for (int i = 0; i < pending.Length; i++)
            if (pending[i].State == TweenState.Active) _active.Add(pending[i]);
        _pending.Count = 0;
    }

    // ---- creation ----

    internal TweenCore Create(TweenKind kind, object? target, GameObject? owner, float duration, string file, int line, string member)
    {
        var c = _pool.Count > 0 ? _pool.Items[--_pool.Count] : new TweenCore(this);
        c.Serial = ++_serial;
        if (c.Serial == 0) c.Serial = ++_serial; // 0 marks an empty handle
        c.Begin(kind);
        c.Target = target;
        Link(c, owner);
        c.Duration = MathF.Max(0f, duration);
        c.Ease = kind == TweenKind.Sequence ? Ease.Linear : Tween.defaultEase;
        c.CallerFile = file; c.CallerLine = line; c.CallerMember = member;
        if (_ticking) _pending.Add(c); else _active.Add(c);
        return c;
    }

    /// <summary>Ties a tween to its object. Whether the object is gone is kept on the tween, set here and when the
    /// object is destroyed, so a step need not read the object.</summary>
    internal static void Link(TweenCore c, GameObject? owner)
    {
        c.Owner = owner;
        c.OwnerGone = owner is { IsDestroyed: true };
        if (owner is { HasTweens: false }) owner.HasTweens = true;
    }

    /// <summary>An object that has had tweens was destroyed: its tweens end at the next tick.</summary>
    internal void OwnerDestroyed(GameObject go)
    {
        foreach (var c in _active.AsSpan()) if (c.Owner == go) c.OwnerGone = true;
        foreach (var c in _pending.AsSpan()) if (c.Owner == go) c.OwnerGone = true;
    }

    private void Recycle(TweenCore c)
    {
        if (_ids.Count > 0 && c.IdRegistered) _ids.Remove(c.Serial);
        c.Release();
        _pool.Add(c);
    }

    internal static bool IsAlive(TweenCore? c, int serial) => c != null && c.Serial == serial && c.State is TweenState.Active or TweenState.Nested;

    // ---- stepping ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(TweenCore c, float d)
    {
        if (c.DelayElapsed < c.Delay)
        {
            c.DelayElapsed += d;
            if (c.DelayElapsed < c.Delay) return;
            d = c.DelayElapsed - c.Delay;
            c.DelayElapsed = c.Delay;
        }
        if (!c.Initialized)
        {
            Initialize(c);
            if (c.State != TweenState.Active) return;
        }
        double t = c.Elapsed + d;
        if (t >= c.CycleStart && t < c.CycleEnd)
        {
            // Still inside the cycle it was in: no cycle ends, no loop count changes, so only the value moves.
            c.Elapsed = t;
            Apply(c, c.LastLoop, (float)(t - c.CycleStart) * c.InvDuration);
            if (c.OnUpdate != null && IsLive(c)) Invoke(c, c.OnUpdate);
            return;
        }
        Goto(c, Math.Max(0, t));
    }

    /// <summary>Puts a tween at time <paramref name="t"/> after its delay: loops, eases, writes the target, runs callbacks.</summary>
    private void Goto(TweenCore c, double t)
    {
        c.Elapsed = t;
        int loop;
        double inner;
        bool done = false;
        if (c.Duration <= 0f)
        {
            loop = c.Loops < 0 ? 0 : c.Loops - 1;
            inner = 0;
            done = c.Loops >= 0;
        }
        else if (c.Loops >= 0 && t >= (double)c.Duration * c.Loops)
        {
            done = true;
            loop = c.Loops - 1;
            inner = c.Duration;
        }
        else
        {
            loop = (int)Math.Floor(t / c.Duration);
            inner = t - loop * (double)c.Duration;
        }
        bool rewind = false;
        if (loop > c.LastLoop)
        {
            bool isSeq = c.Kind == TweenKind.Sequence;
            rewind = isSeq && c.LoopType != LoopType.Yoyo;
            // Finish each cycle passed since the last frame, so a sequence's later steps and callbacks still happen.
            int first = c.LastLoop, passes = Math.Min(loop - first, MaxCatchUpCycles);
            for (int k = loop - passes; k < loop && IsLive(c); k++)
            {
                if (isSeq) Apply(c, k, 1f, rewind && k > first);
                if (c.OnStepComplete != null && IsLive(c)) Invoke(c, c.OnStepComplete);
            }
        }
        if (!IsLive(c)) return;
        c.LastLoop = loop;
        if (done || c.Duration <= 0f) c.CycleEnd = -1;
        else { c.CycleStart = loop * (double)c.Duration; c.CycleEnd = c.CycleStart + c.Duration; }
        Apply(c, loop, c.Duration <= 0f ? 1f : (float)(inner / c.Duration), rewind);
        if (!IsLive(c)) return;
        if (c.OnUpdate != null) Invoke(c, c.OnUpdate);
        if (done && IsLive(c)) Finish(c);
    }

    private const int MaxCatchUpCycles = 64;

    private static bool IsLive(TweenCore c) => c.State is TweenState.Active or TweenState.Nested;

    /// <summary>Writes the value at time <paramref name="tn"/> (0..1) of cycle <paramref name="loop"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Apply(TweenCore c, int loop, float tn, bool rewind = false)
    {
        if (c.LoopType == LoopType.Yoyo && (loop & 1) == 1) tn = 1f - tn;
        float p;
        if (c.CustomEase != null)
        {
            try { p = c.CustomEase(tn); }
            catch (Exception e) { LogError(c, e); p = tn; }
        }
        else p = c.Ease == Ease.Linear ? tn : Easing.Evaluate(c.Ease, tn); // walks and laps are linear
        if (c.Kind == TweenKind.Sequence) ApplySequence(c, (double)p * c.Duration, rewind);
        else ApplyValue(c, p, c.LoopType == LoopType.Incremental ? loop : 0);
    }

    private void Finish(TweenCore c)
    {
        if (c.OnStepComplete != null) Invoke(c, c.OnStepComplete);
        if (c.OnComplete != null && IsLive(c)) Invoke(c, c.OnComplete);
        if (c.CompleteWithState != null && IsLive(c))
        {
            try { c.CompleteStateInvoker!(c.CompleteWithState, c.CompleteState!); } catch (Exception e) { LogError(c, e); }
        }
        if (c.Parent == null && c.State == TweenState.Active) Kill(c);
    }

    private void Initialize(TweenCore c)
    {
        c.Initialized = true;
        if (c.Duration > 0f)
        {
            // The first cycle as the running window, so the first step takes the short way too.
            c.InvDuration = 1f / c.Duration;
            c.CycleStart = 0;
            c.CycleEnd = c.Duration;
        }
        else c.InvDuration = 0f;
        switch (c.Kind)
        {
            case TweenKind.Sequence:
            case TweenKind.None:
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            {
                var tr = TweenOn(c);
                var cur = c.Kind == TweenKind.Rotation ? tr.rotation : tr.localRotation;
                c.QStart = c.StartSet ? Rotation.Euler(V3(c.Start)) : cur;
                c.QEnd = c.Relative ? c.QStart * Rotation.Euler(V3(c.End)) : Rotation.Euler(V3(c.End));
                PrepareTurn(c);
                break;
            }
            case TweenKind.RotateBy:
            case TweenKind.PunchRotation:
                c.QStart = TweenOn(c).localRotation;
                break;
            case TweenKind.Float:
            case TweenKind.Vector2:
            case TweenKind.Vector3:
            case TweenKind.ColorValue:
                break; // values carry their own start
            default:
                if (!c.StartSet) c.Start = ReadCurrent(c);
                if (c.Relative) { c.End += c.Start; c.Relative = false; }
                break;
        }
        if (c.Kind is TweenKind.PunchPosition or TweenKind.PunchRotation or TweenKind.PunchScale)
        {
            if (c.IsShake) TweenShapes.Shake(c, ref _random);
            else TweenShapes.Punch(c);
        }
        else if (c.Kind is TweenKind.Path or TweenKind.LocalPath) TweenShapes.SamplePath(c);
        if (!c.StartFired)
        {
            c.StartFired = true;
            if (c.OnStart != null) Invoke(c, c.OnStart);
        }
    }

    /// <summary>The target's present value in the tween's own terms.</summary>
    private static Vector4 ReadCurrent(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.Position: case TweenKind.Path: return V4(TweenOn(c).position);
            case TweenKind.LocalPosition: case TweenKind.LocalPath: return V4(TweenOn(c).localPosition);
            case TweenKind.Scale: return V4(TweenOn(c).localScale);
            case TweenKind.Rotation: case TweenKind.RotationEuler: return V4(TweenOn(c).eulerAngles);
            case TweenKind.LocalRotation: case TweenKind.LocalRotationEuler: return V4(TweenOn(c).localEulerAngles);
            case TweenKind.PunchPosition: return V4(TweenOn(c).localPosition);
            case TweenKind.PunchScale: return V4(TweenOn(c).localScale);
            case TweenKind.PunchRotation: return V4(TweenOn(c).localEulerAngles);
            case TweenKind.Color: return ((IColorTarget)c.Target!).color.ToVector4();
            case TweenKind.Alpha: return new Vector4(((IColorTarget)c.Target!).color.a, 0, 0, 0);
            case TweenKind.MaterialColor: return ((Material)c.Target!).color.ToVector4();
            case TweenKind.MaterialAlpha: return new Vector4(((Material)c.Target!).color.a, 0, 0, 0);
            case TweenKind.MaterialOffset: { var o = ((Material)c.Target!).mainTextureOffset; return new Vector4(o.X, o.Y, 0, 0); }
            case TweenKind.Speed: return new Vector4(IsAlive(c.SpeedTarget, c.SpeedTargetSerial) ? c.SpeedTarget!.TimeScale : 1f, 0, 0, 0);
            default: return c.Start;
        }
    }

    /// <summary>Writes the target at progress <paramref name="p"/>. Plain moves, scales and turns (most running tweens)
    /// are written here; everything else takes the general path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ApplyValue(TweenCore c, float p, int loop)
    {
        if (!c.Snapping && c.AxisMask == 0)
        {
            // The target of these kinds is always a transform (the cast would test for interface elements each step).
            switch (c.Kind)
            {
                case TweenKind.LocalPosition:
                    TweenOn(c).localPosition = V3(c.Start + (c.End - c.Start) * (p + loop));
                    return;
                case TweenKind.Position:
                    TweenOn(c).position = V3(c.Start + (c.End - c.Start) * (p + loop));
                    return;
                case TweenKind.Scale:
                    TweenOn(c).localScale = V3(c.Start + (c.End - c.Start) * (p + loop));
                    return;
                case TweenKind.LocalRotation:
                    TweenOn(c).SetLocalRotationUnit(Turn(c, p));
                    return;
                case TweenKind.Path:
                case TweenKind.LocalPath:
                    ApplyPath(c, p);
                    return;
                case TweenKind.Float:
                case TweenKind.Vector2:
                case TweenKind.Vector3:
                case TweenKind.ColorValue:
                    ApplyCallback(c, c.Start + (c.End - c.Start) * (p + loop));
                    return;
            }
        }
        ApplyAnyValue(c, p, loop);
    }

    // The general path is split by target family, each a call of its own: one method holding every case inlined
    // needed a frame of several hundred bytes that its prologue cleared on every step of every tween.
    private void ApplyAnyValue(TweenCore c, float p, int loop)
    {
        Vector4 v = c.Start + (c.End - c.Start) * (p + loop);
        if (c.Snapping) v = new Vector4(Snap(v.X), Snap(v.Y), Snap(v.Z), Snap(v.W));
        switch (c.Kind)
        {
            case TweenKind.None:
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                ApplyPath(c, p);
                break;
            case TweenKind.Color:
            case TweenKind.Alpha:
            case TweenKind.MaterialColor:
            case TweenKind.MaterialAlpha:
            case TweenKind.MaterialOffset:
                ApplyColour(c, v);
                break;
            case TweenKind.Float:
            case TweenKind.Vector2:
            case TweenKind.Vector3:
            case TweenKind.ColorValue:
                ApplyCallback(c, v);
                break;
            case TweenKind.Speed:
                if (IsAlive(c.SpeedTarget, c.SpeedTargetSerial)) c.SpeedTarget!.TimeScale = v.X;
                else Kill(c);
                break;
            default:
                ApplyTransform(c, v, p, loop);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyTransform(TweenCore c, Vector4 v, float p, int loop)
    {
        var tr = TweenOn(c);
        switch (c.Kind)
        {
            case TweenKind.Position:
                tr.position = c.AxisMask == 0 ? V3(v) : Masked(tr.position, v, c.AxisMask);
                break;
            case TweenKind.LocalPosition:
                tr.localPosition = c.AxisMask == 0 ? V3(v) : Masked(tr.localPosition, v, c.AxisMask);
                break;
            case TweenKind.Scale:
                tr.localScale = c.AxisMask == 0 ? V3(v) : Masked(tr.localScale, v, c.AxisMask);
                break;
            case TweenKind.Rotation:
                tr.rotation = Turn(c, p);
                break;
            case TweenKind.LocalRotation:
                tr.localRotation = Turn(c, p);
                break;
            case TweenKind.RotationEuler:
                tr.rotation = Rotation.Euler(V3(v));
                break;
            case TweenKind.LocalRotationEuler:
                tr.localRotation = Rotation.Euler(V3(v));
                break;
            case TweenKind.RotateBy:
                tr.localRotation = c.QStart * Rotation.Euler(V3(c.End) * (p + loop));
                break;
            case TweenKind.PunchPosition:
                tr.localPosition = V3(c.Start) + TweenShapes.SampleWaypoints(c, p);
                break;
            case TweenKind.PunchScale:
                tr.localScale = V3(c.Start) + TweenShapes.SampleWaypoints(c, p);
                break;
            case TweenKind.PunchRotation:
                tr.localRotation = c.QStart * Rotation.Euler(TweenShapes.SampleWaypoints(c, p));
                break;
        }
    }

    /// <summary>
    /// A step along a path. A moving object spends most steps inside the segment of its last step, so the segment is
    /// kept with its ends already in the space the object is written in (the parent's, for a world path under a
    /// parent: the blend of two points moved into it is the moved blend) and its facing: such a step reads none of
    /// the path's buffers. Entering another segment, or a parent that moved, works the segment out again.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyPath(TweenCore c, float p)
    {
        var tr = TweenOn(c);
        // Rounding to whole units happens in world space, before the move into the parent's: the sampled way.
        if (c.Snapping || c.PathLength <= 0f) { ApplyPathSampled(c, tr, p); return; }
        float d = Math.Clamp(p, 0f, 1f) * c.PathLength;
        var parent = c.Kind == TweenKind.Path ? tr.parent : null;
        int version = parent?.Version ?? 0;
        if (!(d >= c.SegStart && d < c.SegEnd) || parent != c.PathParent || version != c.PathParentVersion)
            EnterSegment(c, d, parent, version);
        float u = c.SegLength > 0f ? (d - c.SegStart) / c.SegLength : 1f;
        var local = Vector3.Lerp(c.SegFrom, c.SegTo, u);
        if (c.OrientToPath && c.SegTurns)
        {
            if (c.PathTurnSegment != c.PathSegment) FaceSegment(c, parent); // facing switched on mid-segment
            tr.SetLocalPositionAndRotation(local, c.PathTurn);
        }
        else tr.localPosition = local;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EnterSegment(TweenCore c, float d, Transform? parent, int version)
    {
        bool sameSpace = !NoteParent(c, parent, version) && c.SegEnd >= 0f;
        int last = c.PathSegment, lo = TweenShapes.FindSegment(c, d), hi = lo + 1;
        var lengths = c.Lengths;
        c.PathSegment = lo;
        c.SegStart = lengths[lo];
        // The last segment also holds the very end of the path.
        c.SegEnd = hi == c.SampleCount - 1 ? float.PositiveInfinity : lengths[hi];
        c.SegLength = lengths[hi] - lengths[lo];
        var a = c.Samples[lo];
        var b = c.Samples[hi];
        c.SegTurns = (b - a).LengthSquared() > 1e-12f;
        if (parent != null)
        {
            // Going on to the next segment, its start is the end of the last one, already moved into the parent's space.
            var toLocal = parent.worldToLocalMatrix;
            a = sameSpace && lo == last + 1 ? c.SegTo : Vector3.Transform(a, toLocal);
            b = Vector3.Transform(b, toLocal);
        }
        c.SegFrom = a;
        c.SegTo = b;
        if (c.OrientToPath && c.SegTurns && c.PathTurnSegment != lo) FaceSegment(c, parent);
    }

    /// <summary>The facing along the current segment, in the parent's space.</summary>
    private static void FaceSegment(TweenCore c, Transform? parent)
    {
        int lo = c.PathSegment;
        c.PathTurn = Facing(c, c.Samples[lo + 1] - c.Samples[lo], parent);
        c.PathTurnSegment = lo;
    }

    private static Quaternion Facing(TweenCore c, Vector3 direction, Transform? parent)
    {
        var look = Rotation.LookAlong(direction);
        return parent == null || c.PathParentUnturned ? look : Quaternion.Normalize(c.PathParentInverse * look);
    }

    /// <summary>Keeps the parent a path is written under, with its inverse turn; a new one or a move of it drops the
    /// facing worked out under the old one. True when it changed.</summary>
    private static bool NoteParent(TweenCore c, Transform? parent, int version)
    {
        if (parent == c.PathParent && version == c.PathParentVersion) return false;
        c.PathParent = parent;
        c.PathParentVersion = version;
        var turn = parent?.rotation ?? Quaternion.Identity;
        c.PathParentInverse = Quaternion.Inverse(turn);
        c.PathParentUnturned = turn == Quaternion.Identity; // a parent that does not turn leaves the facing as it is
        c.PathTurnSegment = -1;
        return true;
    }

    /// <summary>A path step that samples the path itself: snapped moves and paths without length.</summary>
    private static void ApplyPathSampled(TweenCore c, Transform tr, float p)
    {
        c.SegEnd = -1f; // the kept segment may be out of date after this step
        var pos = TweenShapes.SamplePathAt(c, p, out var dir, out int segment);
        if (c.Snapping) pos = new Vector3(Snap(pos.X), Snap(pos.Y), Snap(pos.Z));
        if (c.OrientToPath && dir.LengthSquared() > 1e-12f)
        {
            var parent = c.Kind == TweenKind.Path ? tr.parent : null;
            NoteParent(c, parent, parent?.Version ?? 0);
            if (segment != c.PathTurnSegment)
            {
                c.PathTurn = Facing(c, dir, parent);
                c.PathTurnSegment = segment;
            }
            tr.SetLocalPositionAndRotation(parent == null ? pos : Vector3.Transform(pos, parent.worldToLocalMatrix), c.PathTurn);
        }
        else if (c.Kind == TweenKind.Path) tr.position = pos;
        else tr.localPosition = pos;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyColour(TweenCore c, Vector4 v)
    {
        switch (c.Kind)
        {
            case TweenKind.Color:
                ((IColorTarget)c.Target!).color = ClampColor(v);
                break;
            case TweenKind.Alpha:
            {
                var t = (IColorTarget)c.Target!;
                t.color = t.color.WithAlpha(Math.Clamp(v.X, 0f, 1f));
                break;
            }
            case TweenKind.MaterialColor:
                ((Material)c.Target!).color = ClampColor(v);
                break;
            case TweenKind.MaterialAlpha:
            {
                var m = (Material)c.Target!;
                m.color = m.color.WithAlpha(Math.Clamp(v.X, 0f, 1f));
                break;
            }
            case TweenKind.MaterialOffset:
                ((Material)c.Target!).mainTextureOffset = new Vector2(v.X, v.Y);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyCallback(TweenCore c, Vector4 v)
    {
        if (c.Invoker == null || c.ValueCallback == null) return;
        try { c.Invoker(c.ValueCallback, c.ValueState, v); }
        catch (Exception e) { LogError(c, e); }
    }

    /// <summary>Works out the shortest turn from QStart to QEnd once, so each step needs one sine and cosine.</summary>
    private static void PrepareTurn(TweenCore c)
    {
        float cos = Quaternion.Dot(c.QStart, c.QEnd);
        float sign = 1f;
        if (cos < 0f) { cos = -cos; sign = -1f; } // q and -q are the same turn: take the near one
        if (cos > 1f - 1e-6f)
        {
            c.SlerpAngle = 0f; // nearly the same orientation: blend straight
            c.SlerpInvSin = sign;
            return;
        }
        float angle = MathF.Acos(cos), inv = 1f / MathF.Sin(angle);
        c.SlerpAngle = angle;
        c.SlerpCot = cos * inv;
        c.SlerpInvSin = sign * inv;
    }

    /// <summary>The spherical blend at <paramref name="p"/>: sin((1−p)a)/sin a = cos pa − cot a · sin pa, so one pair
    /// of sine and cosine of the moving angle gives both weights (p beyond 0..1 keeps turning, for overshooting eases).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Turn(TweenCore c, float p)
    {
        float s0, s1;
        if (c.SlerpAngle == 0f) { s0 = 1f - p; s1 = c.SlerpInvSin * p; }
        else
        {
            var (sin, cos) = MathF.SinCos(p * c.SlerpAngle);
            s0 = cos - sin * c.SlerpCot;
            s1 = sin * c.SlerpInvSin;
        }
        var a = c.QStart; var b = c.QEnd;
        return new Quaternion(s0 * a.X + s1 * b.X, s0 * a.Y + s1 * b.Y, s0 * a.Z + s1 * b.Z, s0 * a.W + s1 * b.W);
    }

    // ---- sequences ----

    private void ApplySequence(TweenCore s, double time, bool rewind)
    {
        var kids = s.Children;
        if (rewind)
        {
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var k = kids[i];
                if (k.LastLocal < 0) continue;
                if (k.LastLocal > 0) GotoChild(k, 0);
                k.LastLocal = -1;
                if (!IsLive(s)) return;
            }
            s.SeqLastTime = 0;
        }
        if (time >= s.SeqLastTime)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                var k = kids[i];
                double local = time - k.SeqStart;
                if (local < 0) break; // children are kept in start order
                double full = k.FullDuration;
                if (local > full) local = full;
                if (local == k.LastLocal) continue;
                GotoChild(k, local);
                if (!IsLive(s)) return;
            }
        }
        else
        {
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var k = kids[i];
                if (k.LastLocal < 0) continue;
                double local = time - k.SeqStart;
                if (local < 0)
                {
                    if (k.LastLocal > 0) GotoChild(k, 0);
                    k.LastLocal = -1;
                }
                else
                {
                    double full = k.FullDuration;
                    if (local > full) local = full;
                    if (local != k.LastLocal) GotoChild(k, local);
                }
                if (!IsLive(s)) return;
            }
        }
        s.SeqLastTime = time;
    }

    private void GotoChild(TweenCore k, double local)
    {
        k.LastLocal = local;
        if (k.Owner is { IsDestroyed: true }) return;
        double t = local - k.Delay;
        if (t < 0)
        {
            if (!k.Initialized) return;
            t = 0;
        }
        if (!k.Initialized) { Initialize(k); if (!IsLive(k)) return; }
        Goto(k, t);
    }

    internal void AddToSequence(TweenCore s, TweenCore child, double at, bool asJoin)
    {
        if (s.Initialized)
        {
            Log.Warning($"A tween was added to a sequence that has already started; it was ignored ({s.Describe()}).");
            return;
        }
        if (child == s || child.Parent != null || child.State != TweenState.Active || child.Initialized)
        {
            Log.Warning($"Only a fresh tween can join a sequence ({child.Describe()}).");
            return;
        }
        if (child.Loops < 0)
        {
            Log.Warning($"An endless tween inside a sequence plays once ({child.Describe()}).");
            child.Loops = 1;
        }
        if (child.SpeedDriver != null && IsAlive(child.SpeedDriver, child.SpeedDriverSerial)) Kill(child.SpeedDriver);
        child.State = TweenState.Nested;
        child.Parent = s;
        _nestedSinceTick = true;
        if (s.Owner == null) Link(s, child.Owner); // a sequence belongs to the first object it moves, unless linked elsewhere
        child.SeqStart = at;
        if (!asJoin) s.LastAppendStart = at;
        int pos = s.Children.Count;
        while (pos > 0 && s.Children[pos - 1].SeqStart > at) pos--;
        s.Children.Insert(pos, child);
        s.Duration = (float)Math.Max(s.Duration, at + child.FullDuration);
    }

    internal void AddInterval(TweenCore s, float seconds, bool prepend)
    {
        if (s.Initialized || seconds <= 0) return;
        if (prepend)
        {
            foreach (var k in s.Children) k.SeqStart += seconds;
            s.LastAppendStart += seconds;
        }
        s.Duration += seconds;
    }

    // ---- control ----

    internal void Kill(TweenCore c)
    {
        if (!IsLive(c)) return;
        c.State = TweenState.Dead;
        _dead.Add(c);
        if (c.OnKill != null) Invoke(c, c.OnKill);
        if (c.Kind == TweenKind.Sequence) // only sequences hold children: others need not touch the list
            for (int i = 0; i < c.Children.Count; i++) Kill(c.Children[i]);
    }

    internal void Complete(TweenCore c)
    {
        if (c.State != TweenState.Active) return;
        c.DelayElapsed = c.Delay;
        if (!c.Initialized) { Initialize(c); if (c.State != TweenState.Active) return; }
        if (c.Loops < 0) c.Loops = c.LastLoop + 1;
        Goto(c, c.Duration * (double)c.Loops);
    }

    internal void Restart(TweenCore c)
    {
        if (c.State != TweenState.Active) return;
        c.Paused = false;
        c.DelayElapsed = 0;
        if (c.Initialized) Goto(c, 0);
        c.Elapsed = 0;
        c.LastLoop = 0;
    }

    /// <summary>Applies a from-value at once: the tween will run from there to where the target is now.</summary>
    internal void MakeFrom(TweenCore c, Vector4? explicitStart)
    {
        if (c.Initialized || c.Kind is TweenKind.Sequence or TweenKind.None or TweenKind.Speed
            or TweenKind.PunchPosition or TweenKind.PunchRotation or TweenKind.PunchScale or TweenKind.Path or TweenKind.LocalPath or TweenKind.RotateBy)
            return;
        bool isValue = c.Kind is TweenKind.Float or TweenKind.Vector2 or TweenKind.Vector3 or TweenKind.ColorValue;
        if (explicitStart is { } s)
        {
            c.Start = s;
            if (c.Relative && !isValue) { c.End += ReadCurrent(c); c.Relative = false; }
        }
        else
        {
            var cur = isValue ? c.Start : ReadCurrent(c);
            if (c.Relative) { c.End += cur; c.Relative = false; }
            c.Start = c.End;
            c.End = cur;
        }
        if (c.AxisMask != 0 && !isValue)
        {
            // Only the tweened axes come from the from-value; the others keep tracking the target.
            var cur = ReadCurrent(c);
            c.Start = MaskedV4(cur, c.Start, c.AxisMask);
        }
        c.StartSet = true;
        if (c.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            var tr = TweenOn(c);
            var q = Rotation.Euler(V3(c.Start));
            if (c.Kind == TweenKind.Rotation) tr.rotation = q; else tr.localRotation = q;
        }
        else ApplyValue(c, 0f, 0);
    }

    internal void SpeedTo(TweenCore target, float speed, float duration, string file, int line, string member, out TweenCore driver)
    {
        if (target.SpeedDriver != null && IsAlive(target.SpeedDriver, target.SpeedDriverSerial)) Kill(target.SpeedDriver);
        driver = Create(TweenKind.Speed, null, target.Owner, duration, file, line, member);
        driver.SpeedTarget = target;
        driver.SpeedTargetSerial = target.Serial;
        driver.End = new Vector4(speed, 0, 0, 0);
        driver.Ease = Ease.Linear;
        driver.IgnoreTimeScale = target.IgnoreTimeScale;
        target.SpeedDriver = driver;
        target.SpeedDriverSerial = driver.Serial;
    }

    internal void SetSpeed(TweenCore c, float speed)
    {
        if (c.SpeedDriver != null && IsAlive(c.SpeedDriver, c.SpeedDriverSerial)) Kill(c.SpeedDriver);
        c.SpeedDriver = null;
        c.TimeScale = speed;
    }

    internal int GetId(TweenCore c)
    {
        if (!c.IdRegistered) { c.IdRegistered = true; _ids[c.Serial] = c; }
        return c.Serial;
    }

    internal TweenCore? FindById(int id) => _ids.TryGetValue(id, out var c) && c.Serial == id && IsLive(c) ? c : null;

    // ---- by target ----

    internal enum TargetOp { Kill, Complete, Pause, Play }

    /// <summary>Applies an operation to every top-level tween of a target. An object, or its transform, means every
    /// tween that belongs to that object; anything else (a material, a colour target) means tweens aimed at it.</summary>
    internal int ForTarget(object key, TargetOp op)
    {
        GameObject? go = key as GameObject ?? (key as Transform)?.gameObject;
        int n = 0;
        n += ForTargetIn(_active, key, go, op);
        n += ForTargetIn(_pending, key, go, op);
        return n;
    }

    private int ForTargetIn(CoreList list, object key, GameObject? go, TargetOp op)
    {
        int n = 0;
        int count = list.Count; // callbacks may start tweens; those are left alone
        for (int i = 0; i < count; i++)
        {
            var c = list.Items[i];
            if (c.State != TweenState.Active) continue;
            bool match = go != null ? c.Owner == go : ReferenceEquals(c.Target, key);
            if (!match) continue;
            n++;
            switch (op)
            {
                case TargetOp.Kill: Kill(c); break;
                case TargetOp.Complete: Complete(c); break;
                case TargetOp.Pause: c.Paused = true; break;
                case TargetOp.Play: c.Paused = false; break;
            }
        }
        return n;
    }

    /// <summary>Ends every tween of this loop without completing it.</summary>
    public void KillAll()
    {
        // Tweens placed in a sequence end with it.
        for (int i = 0; i < _active.Count; i++) if (_active.Items[i].Parent == null) Kill(_active.Items[i]);
        for (int i = 0; i < _pending.Count; i++) if (_pending.Items[i].Parent == null) Kill(_pending.Items[i]);
    }

    // ---- helpers ----

    internal static void Invoke(TweenCore c, Action a)
    {
        try { a(); }
        catch (Exception e) { LogError(c, e); }
    }

    internal static void LogError(TweenCore c, Exception e) => Log.Error($"Error in a callback of the {c.Describe()}: {e}");

    private static float Snap(float x) => MathF.Round(x, MidpointRounding.AwayFromZero);

    /// <summary>The transform a transform kind's tween moves: those are only ever made on a transform, so the target
    /// is reinterpreted rather than cast (a cast to a class others derive from is a call).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Transform TweenOn(TweenCore c) => Unsafe.As<Transform>(c.Target!);

    internal static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0);

    private static Vector3 Masked(Vector3 cur, Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : cur.X, (mask & 2) != 0 ? v.Y : cur.Y, (mask & 4) != 0 ? v.Z : cur.Z);

    private static Vector4 MaskedV4(Vector4 cur, Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : cur.X, (mask & 2) != 0 ? v.Y : cur.Y, (mask & 4) != 0 ? v.Z : cur.Z, cur.W);

    private static Color ClampColor(Vector4 v) => new(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f), Math.Clamp(v.Z, 0f, 1f), Math.Clamp(v.W, 0f, 1f));
}

/// <summary>
/// A growable list of tween storage. Typed to the sealed core rather than generic, so a store into it skips the
/// covariance check the shared code of a list of references makes. Slots past <see cref="Count"/> may still hold
/// cores; they are all pooled by the engine anyway.
/// </summary>
internal sealed class CoreList
{
    public TweenCore[] Items;
    public int Count;

    public CoreList(int capacity) { Items = new TweenCore[capacity]; }

    public Span<TweenCore> AsSpan() => new(Items, 0, Count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(TweenCore c)
    {
        if (Count == Items.Length) Reserve(Count * 2);
        Items[Count++] = c;
    }

    public void Reserve(int capacity)
    {
        if (Items.Length < capacity) Array.Resize(ref Items, capacity);
    }
}
