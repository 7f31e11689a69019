/*
 * Runs iterator bodies as routines that pause at their yields. Start takes a Routine from the pool
 * and steps it at once; after that the runtime calls TickFixed after each physics step, Tick after
 * Update and TickEndOfFrame after drawing, and each resumes the waits it serves. Ending a routine
 * only marks it dead and raises its version, which is how old handles stop matching a reused
 * Routine. Sweep, at the end of Tick and TickEndOfFrame, moves the dead ones to the pool.
 */
using System.Collections;

namespace GarageIdle.Engine;

/// <summary>Handle to a running timed routine. A handle whose routine has ended is a harmless no-op.</summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    internal readonly Routine? Routine;
    internal readonly int Version;
    internal Coroutine(Routine r) { Routine = r; Version = r.Version; }

    /// <summary>True while the routine this handle was issued for is still running.</summary>
    public bool IsRunning => Routine != null && Routine.Version == Version && Routine.Alive;

    public bool Equals(Coroutine o) => Routine == o.Routine && Version == o.Version;
    public override bool Equals(object? obj) => obj is Coroutine c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(Routine, Version);
}

/// <summary>Base of the things a routine may yield besides null (one frame) and another routine.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once per frame after Update; return true to resume.</summary>
    internal abstract bool Ready(Runtime rt, Routine r);
    internal virtual void Begin(Runtime rt, Routine r) { }
}

/// <summary>Waits a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    /// <summary>
    /// The deadline lives on the routine, so one instance can be yielded by several routines at
    /// once.
    /// </summary>
    internal override void Begin(Runtime rt, Routine r) => r.WaitUntilTime = rt.Time.time + Seconds;
    internal override bool Ready(Runtime rt, Routine r) => rt.Time.time >= r.WaitUntilTime - 1e-6;
}

/// <summary>Waits a number of seconds of unscaled time (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    /// <summary>
    /// Frame caps each unscaled step at maximumDeltaTime, so after a long stall this wait outlasts
    /// wall-clock time.
    /// </summary>
    internal override void Begin(Runtime rt, Routine r) => r.WaitUntilTime = rt.Time.unscaledTimeAsDouble + Seconds;
    internal override bool Ready(Runtime rt, Routine r) => rt.Time.unscaledTimeAsDouble >= r.WaitUntilTime - 1e-6;
}

/// <summary>Resumes at the end of the current frame, after late update and drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool Ready(Runtime rt, Routine r) => false; // resumed by the end-of-frame pass
}

/// <summary>Resumes at the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    internal override bool Ready(Runtime rt, Routine r) => false;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    /// <summary>
    /// Asked once on being yielded, then once per Tick; if it throws, SafeReady logs it and ends
    /// the routine.
    /// </summary>
    internal override bool Ready(Runtime rt, Routine r) => _predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    internal override bool Ready(Runtime rt, Routine r) => !_predicate();
}

internal sealed class Routine
{
    public int Version;
    public bool Alive;
    public Component? Owner;
    public GameObject? OwnerObject;
    public readonly Stack<IEnumerator> Stack = new();
    public YieldInstruction? Waiting;
    /// <summary>
    /// The version shows that the awaited routine has ended even if its object now runs another
    /// body.
    /// </summary>
    public Routine? WaitingOn; public int WaitingOnVersion;
    public double WaitUntilTime;
    public long ResumeFrame; // frame at which a null yield may resume
    public bool EndOfFrame;
}

/// <summary>Runs timed routines once per frame after Update; routines belong to a component and die with it.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Routine> _active = new();
    private readonly Stack<Routine> _pool = new();

    public RoutineScheduler(Runtime rt) { _rt = rt; }
    public int Count => _active.Count;

    public Coroutine Start(Component owner, IEnumerator body)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Alive = true;
        r.Owner = owner;
        r.OwnerObject = owner.gameObject;
        r.OwnerObject.RoutinesRunning++;
        r.Stack.Clear();
        r.Stack.Push(body);
        r.Waiting = null; r.WaitingOn = null; r.EndOfFrame = false;
        _active.Add(r);
        // Taken before the first step, because a body that ends there goes through Kill: a handle
        // taken later would hold version 5 instead of 4 and match the next routine to reuse the
        // object.
        var handle = new Coroutine(r);
        // Like the usual engines, a routine runs up to its first yield immediately.
        Step(r);
        return handle;
    }

    public void Stop(Coroutine h)
    {
        if (h.Routine != null && h.Routine.Version == h.Version && h.Routine.Alive) Kill(h.Routine);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].Alive && _active[i].Owner == owner) Kill(_active[i]);
    }

    public void StopAllOn(GameObject go)
    {
        // The count ends the search early, so an object without routines costs no scan when
        // Lifecycle takes down a large tree.
        for (int i = 0; i < _active.Count && go.RoutinesRunning > 0; i++)
        {
            var r = _active[i];
            if (r.Alive && r.OwnerObject == go) Kill(r);
        }
    }

    /// <summary>
    /// Leaves the entry in _active, so loops over the list keep their indexes when a body stops
    /// other routines.
    /// </summary>
    private static void Kill(Routine r)
    {
        r.Alive = false;
        r.Version++;
        r.Stack.Clear();
        r.Waiting = null; r.WaitingOn = null; r.Owner = null;
        // Clearing OwnerObject keeps the count right when a body stops its own routine and then
        // throws, which brings it here twice.
        if (r.OwnerObject != null) { r.OwnerObject.RoutinesRunning--; r.OwnerObject = null; }
    }

    /// <summary>Resumes routines whose wait is over (after Update).</summary>
    public void Tick()
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.Alive || r.EndOfFrame) continue;
            if (r.WaitingOn != null)
            {
                // A child started by the waiting routine sits later in the list, so if it ends in
                // this pass the parent resumes one frame later.
                if (r.WaitingOn.Alive && r.WaitingOn.Version == r.WaitingOnVersion) continue;
                r.WaitingOn = null;
            }
            else if (r.Waiting != null)
            {
                if (r.Waiting is WaitForFixedUpdate) continue;
                if (!SafeReady(r)) continue;
                r.Waiting = null;
            }
            else if (r.ResumeFrame > _rt.Time.frameCount) continue;
            Step(r);
        }
        Sweep();
    }

    /// <summary>
    /// Runs once per physics step, so a body that yields WaitForFixedUpdate in a loop resumes in
    /// each step. Routines that end here stay listed until Tick sweeps them.
    /// </summary>
    public void TickFixed()
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r.Alive && r.Waiting is WaitForFixedUpdate) { r.Waiting = null; Step(r); }
        }
    }

    public void TickEndOfFrame()
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            // Cleared before the step, since the body may yield another end-of-frame wait and set
            // it again for the next frame.
            if (r.Alive && r.EndOfFrame) { r.EndOfFrame = false; Step(r); }
        }
        Sweep();
    }

    private bool SafeReady(Routine r)
    {
        try { return r.Waiting!.Ready(_rt, r); }
        catch (Exception e) { Log.Exception(e, r.Owner); Kill(r); return false; }
    }

    private void Step(Routine r)
    {
        while (r.Alive && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e, r.Owner); Kill(r); return; }
            if (!r.Alive) return; // stopped from inside its own body
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    // A null yield on frame 10 sets 11, so a routine started in Update is not
                    // resumed by the Tick of that same frame.
                    r.ResumeFrame = _rt.Time.frameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    r.EndOfFrame = true;
                    return;
                case YieldInstruction y:
                    r.Waiting = y;
                    y.Begin(_rt, r);
                    // A wait that is already over still costs a frame: WaitForSeconds(0) yielded
                    // on frame 10 resumes on 11.
                    if (y is not WaitForFixedUpdate && SafeReady(r)) { r.Waiting = null; r.ResumeFrame = _rt.Time.frameCount + 1; }
                    return;
                case Coroutine c:
                    if (c.IsRunning) { r.WaitingOn = c.Routine; r.WaitingOnVersion = c.Version; return; }
                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.ResumeFrame = _rt.Time.frameCount + 1;
                    return;
            }
        }
        // A normal end goes through Kill too, so the version moves and routines waiting on this
        // one are released.
        if (r.Alive) Kill(r);
    }

    private void Sweep()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            // Live entries slide down in start order: A, dead B, C becomes A, C with w at 2.
            // Pooling only here keeps a Routine from being listed twice.
            if (r.Alive) _active[w++] = r;
            else _pool.Push(r);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
