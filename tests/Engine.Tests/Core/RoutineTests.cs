/*
 * Checks when coroutines resume, in frames and in seconds, and what stops them. Each test creates
 * a HeadlessHost before its runner, starts routines on the runner, then advances the host and
 * looks at captured variables or at the IsRunning flag of the returned handle. Hiding an object
 * ends its routines and those of the objects below it, so several tests hide and show objects
 * between starts.
 */
using System.Collections;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component { }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>
    /// Calls done only once the wait is over, so a captured variable tells the test whether, or
    /// when, the routine resumed.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction y, Action done) { yield return y; done(); }

    [Theory]
    [InlineData(1f, 0.5f, false)]  // scaled wait at half speed takes twice as long
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 1f, true)]
    public void Scaled_wait_follows_time_scale(float seconds, float timeScale, bool doneAfterOneSecond)
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        Time.timeScale = timeScale;
        bool done = false;
        r.StartCoroutine(Wait(new WaitForSeconds(seconds), () => done = true));
        // The one-second wait at normal speed ends right at this boundary, so the run goes a
        // millisecond past it. At half speed only about 0.5 s of scaled time has passed.
        host.RunSeconds(1.0 + 1e-3);
        Assert.Equal(doneAfterOneSecond, done);
    }

    [Fact]
    public void Realtime_wait_ignores_time_scale_zero()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        Time.timeScale = 0f;
        bool scaled = false, real = false;
        r.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        r.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => real = true));
        // Both waits ask for 0.5 s and the run lasts 0.6 s, so the clock each one follows is the
        // only difference: the scaled clock stands still at time scale 0.
        host.RunSeconds(0.6);
        Assert.True(real);
        Assert.False(scaled);
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_frame_the_time_is_reached()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        long resumedFrame = -1;
        r.StartCoroutine(Wait(new WaitForSeconds(0.25f), () => resumedFrame = Time.frameCount));
        // Twice the frames needed, so a late resume shows up as a wrong frame number and a missing
        // one as -1.
        host.Frames(30);
        // 0.25 s at 60 fps is 15 frames.
        Assert.Equal(15, resumedFrame);
    }

    [Fact]
    public void Null_yield_resumes_next_frame_and_nested_routines_run_inline()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        var log = new List<string>();
        IEnumerator Inner() { log.Add($"inner {Time.frameCount}"); yield return null; log.Add($"inner-end {Time.frameCount}"); }
        IEnumerator Outer() { log.Add($"outer {Time.frameCount}"); yield return Inner(); log.Add($"outer-end {Time.frameCount}"); }
        r.StartCoroutine(Outer());
        host.Frames(3);
        // Entering Inner and returning from it cost no frame of their own; the single null yield
        // accounts for the whole step from 0 to 1.
        Assert.Equal(new[] { "outer 0", "inner 0", "inner-end 1", "outer-end 1" }, log);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_when_it_ends()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        float endedAt = -1;
        var first = r.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => { }));
        // Yields the handle of a routine already running by itself, not an enumerator to be run
        // inline as a nested routine.
        IEnumerator Second() { yield return first; endedAt = Time.time; }
        r.StartCoroutine(Second());
        host.RunSeconds(1);
        // The upper bound allows about two frames at 60 fps beyond 0.5 s, since the waiting
        // routine may notice the end a little later.
        Assert.InRange(endedAt, 0.49f, 0.54f);
    }

    [Fact]
    public void Hiding_the_object_stops_its_routines_and_stopped_handles_are_inert()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var h = r.StartCoroutine(Count());
        host.Frames(3);
        r.gameObject.SetActive(false);
        // Taken after hiding, so any tick in the next three frames would break the equality.
        int at = ticks;
        host.Frames(3);
        Assert.Equal(at, ticks);
        Assert.False(h.IsRunning);
        r.gameObject.SetActive(true);
        // A new routine reuses the pooled slot; the old handle must not stop it.
        var h2 = r.StartCoroutine(Count());
        r.StopCoroutine(h);
        host.Frames(2);
        Assert.True(h2.IsRunning);
        // Shows that the new routine really advanced, beyond its handle reporting that it runs.
        Assert.True(ticks > at);
    }

    [Fact]
    public void Hiding_a_parent_stops_the_routines_below_it_however_earlier_ones_ended()
    {
        // Objects keep a count of their running routines to skip the search when hiding; routines that ended by
        // themselves, were stopped or threw must not leave the count off.
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform).AddComponent<Runner>();
        var other = NewRunner();
        IEnumerator Once() { yield return null; }
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Forever() { while (true) yield return null; }
        // Three ways to end are mixed on one object: running out, throwing after one yield, and
        // being stopped from outside. All are over within the three frames below.
        child.StartCoroutine(Once());
        var stopped = child.StartCoroutine(Forever());
        child.StartCoroutine(Throws());
        child.StopCoroutine(stopped);
        host.Frames(3);
        Assert.Single(GarageIdle.Testing.LoggedErrors.Take(), e => e.Contains("boom"));
        // If those endings had left the child's count too low, hiding the parent could skip this
        // routine. The one on the other object lies outside the parent and must survive.
        var below = child.StartCoroutine(Forever());
        var beside = other.StartCoroutine(Forever());
        parent.SetActive(false);
        Assert.False(below.IsRunning);
        Assert.True(beside.IsRunning);
        parent.SetActive(true);
        var again = child.StartCoroutine(Forever());
        // Now the reverse: hiding the other object must stop its routine and leave the child's
        // alone.
        other.gameObject.SetActive(false);
        Assert.False(beside.IsRunning);
        Assert.True(again.IsRunning);
        parent.SetActive(false);
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void Starting_on_inactive_object_is_refused_with_a_warning()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        r.gameObject.SetActive(false);
        int warnings = host.Runtime.WarningCount;
        // The refusal still returns a usable handle and does not throw. Warnings are compared with
        // the earlier count, so ones already raised do not matter.
        var h = r.StartCoroutine(Wait(new WaitForSeconds(0), () => { }));
        Assert.False(h.IsRunning);
        Assert.Equal(warnings + 1, host.Runtime.WarningCount);
    }

    [Fact]
    public void Wait_until_and_end_of_frame()
    {
        var host = new HeadlessHost();
        var r = NewRunner();
        bool flag = false, passed = false, endOfFrame = false;
        IEnumerator Until() { yield return new WaitUntil(() => flag); passed = true; }
        IEnumerator Eof() { yield return WaitForEndOfFrame.Instance; endOfFrame = true; }
        r.StartCoroutine(Until());
        r.StartCoroutine(Eof());
        host.Frame();
        // One Frame call is enough, because the end-of-frame wait resumes within the frame it
        // waits in.
        Assert.True(endOfFrame);
        Assert.False(passed);
        // Changed between frames; the predicate reads the captured variable again in the next
        // frame and lets the routine go on.
        flag = true;
        host.Frame();
        Assert.True(passed);
    }
}
