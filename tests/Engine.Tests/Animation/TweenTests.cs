/*
 * Checks tweens, sequences, punches, shakes, path moves and the pooling of tween storage against
 * values worked out by hand. A test makes a HeadlessHost with NewHost, starts tweens on fresh
 * objects, advances frames and compares the result. The expected numbers follow from step × frames
 * × speed, so a step, a duration and a frame count have to be changed together. Tween handles stay
 * in the test after their tween has ended, and several tests check what such a handle may still
 * do. Ended storage returns to the pool while a frame runs, which is why the pooling tests run a
 * frame between ending a tween and reusing its storage.
 */
using System.Collections;
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Animation;

public class TweenTests
{
    // Steps that are exact in binary keep sample points free of rounding drift.
    private static HeadlessHost NewHost(float step = 0.125f) => new() { StepSeconds = step };

    private static Transform NewObject(string name = "obj") => new GameObject(name).transform;

    /// <summary>
    /// The smallest colour target, so FadeTo can be checked through the interface without an engine
    /// component behind it.
    /// </summary>
    private sealed class Tint : IColorTarget { public Color color { get; set; } = Color.white; }

    /// <summary>
    /// An empty component whose job is to own a coroutine.
    /// </summary>
    private sealed class Runner : Component { }

    // Reference values from the closed-form curves, worked out separately in double precision.
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.5, 0.75)]
    [InlineData(Ease.InSine, 0.076120, 0.292893, 0.617317)]
    [InlineData(Ease.OutSine, 0.382683, 0.707107, 0.923880)]
    [InlineData(Ease.InOutSine, 0.146447, 0.500000, 0.853553)]
    [InlineData(Ease.InQuad, 0.062500, 0.250000, 0.562500)]
    [InlineData(Ease.OutQuad, 0.437500, 0.750000, 0.937500)]
    [InlineData(Ease.InOutQuad, 0.125000, 0.500000, 0.875000)]
    [InlineData(Ease.InCubic, 0.015625, 0.125000, 0.421875)]
    [InlineData(Ease.OutCubic, 0.578125, 0.875000, 0.984375)]
    [InlineData(Ease.InOutCubic, 0.062500, 0.500000, 0.937500)]
    [InlineData(Ease.InQuart, 0.003906, 0.062500, 0.316406)]
    [InlineData(Ease.OutQuart, 0.683594, 0.937500, 0.996094)]
    [InlineData(Ease.InOutQuart, 0.031250, 0.500000, 0.968750)]
    [InlineData(Ease.InQuint, 0.000977, 0.031250, 0.237305)]
    [InlineData(Ease.OutQuint, 0.762695, 0.968750, 0.999023)]
    [InlineData(Ease.InOutQuint, 0.015625, 0.500000, 0.984375)]
    [InlineData(Ease.InExpo, 0.005524, 0.031250, 0.176777)]
    [InlineData(Ease.OutExpo, 0.823223, 0.968750, 0.994476)]
    [InlineData(Ease.InOutExpo, 0.015625, 0.500000, 0.984375)]
    [InlineData(Ease.InCirc, 0.031754, 0.133975, 0.338562)]
    [InlineData(Ease.OutCirc, 0.661438, 0.866025, 0.968246)]
    [InlineData(Ease.InOutCirc, 0.066987, 0.500000, 0.933013)]
    [InlineData(Ease.InBack, -0.064137, -0.087698, 0.182590)]
    [InlineData(Ease.OutBack, 0.817410, 1.087697, 1.064137)]
    [InlineData(Ease.InOutBack, -0.099682, 0.500000, 1.099682)]
    [InlineData(Ease.InElastic, -0.005524, -0.015625, 0.088388)]
    [InlineData(Ease.OutElastic, 0.911612, 1.015625, 1.005524)]
    [InlineData(Ease.InOutElastic, 0.011969, 0.500000, 0.988031)]
    [InlineData(Ease.InBounce, 0.027344, 0.234375, 0.527344)]
    [InlineData(Ease.OutBounce, 0.472656, 0.765625, 0.972656)]
    [InlineData(Ease.InOutBounce, 0.117188, 0.500000, 0.882812)]
    public void A_one_second_move_follows_its_ease_and_ends_on_the_target(Ease ease, double at25, double at50, double at75)
    {
        // Four steps of 0.25 s make up the whole move, so the first three frames land on the three
        // reference columns. With a target of 100, InQuad at a quarter gives 0.0625 × 100 = 6.25.
        // Back and Elastic leave the range 0 to 100 on the way, so the position must not be
        // clamped.
        var host = NewHost(0.25f);
        var t = NewObject();
        int completed = 0;
        t.MoveLocalX(100f, 1f).SetEase(ease).OnComplete(() => completed++);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++) { host.Frame(); seen.Add(t.localPosition.X); }
        // Two decimals on a distance of 100 check the curve itself to about four decimals.
        Assert.Equal(at25 * 100, seen[0], 2);
        Assert.Equal(at50 * 100, seen[1], 2);
        Assert.Equal(at75 * 100, seen[2], 2);
        Assert.Equal(0, completed);
        host.Frame();
        // The end is compared without tolerance: the last step must write the target itself, not a
        // value the curve rounds to.
        Assert.Equal(100f, t.localPosition.X);
        Assert.Equal(1, completed);
        // Further frames show that an ended tween neither moves again nor repeats its completion
        // callback.
        host.Frames(4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_unset_ease_is_the_named_default()
    {
        var host = NewHost(0.5f);
        var a = NewObject("a");
        var b = NewObject("b");
        a.MoveLocalX(1f, 1f);
        b.MoveLocalX(1f, 1f).SetEase(Tween.defaultEase);
        host.Frame();
        Assert.Equal(b.localPosition.X, a.localPosition.X);
        // The sample is taken at half time, where linear and the symmetric in-out curves all give
        // 0.5. The default ease must therefore be one that does not pass through the middle there.
        Assert.NotEqual(0.5f, a.localPosition.X); // the default is a real curve, not linear
    }

    [Fact]
    public void Delay_holds_the_start_value_until_it_ends_and_the_start_is_taken_then()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        bool started = false;
        t.MoveLocalX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.Frames(1);
        t.localPosition = new Vector3(2, 0, 0); // moved by someone else during the delay
        // The second frame reaches 0.5 s, the exact end of the delay. The tween starts there and
        // reads 2 as its start, but has not yet moved.
        host.Frames(1);
        Assert.True(started);
        Assert.Equal(2f, t.localPosition.X);
        host.Frames(2); // 0.5 s into the move
        // Half of the way from the start value read late: 2 + (10 - 2) × 0.5 = 6. A start read
        // when the tween was created would give 5.
        Assert.Equal(6f, t.localPosition.X, 4);
        host.Frames(2);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Theory]
    // loops, type, expected x at 0.5 s, 1.5 s, 2.25 s and at the end (0 → 10 over 1 s, linear)
    [InlineData(3, LoopType.Restart, 5f, 5f, 2.5f, 10f)]
    [InlineData(3, LoopType.Yoyo, 5f, 5f, 2.5f, 10f)]
    [InlineData(2, LoopType.Yoyo, 5f, 5f, 0f, 0f)]
    [InlineData(3, LoopType.Incremental, 5f, 15f, 22.5f, 30f)]
    public void Loops_restart_yoyo_and_increment(int loops, LoopType type, float at05, float at15, float at225, float atEnd)
    {
        // The samples fall after 2, 6 and 9 frames of 0.25 s. At 2.25 s the third Yoyo cycle runs
        // forward again and shows 2.5, while Incremental has added two whole cycles: 20 + 2.5 =
        // 22.5. Two Yoyo loops have already ended at 2 s and rest at the start value, 0.
        var host = NewHost(0.25f);
        var t = NewObject();
        int steps = 0;
        var tw = t.MoveLocalX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        host.Frames(2);
        Assert.Equal(at05, t.localPosition.X, 4);
        host.Frames(4);
        Assert.Equal(at15, t.localPosition.X, 4);
        host.Frames(3);
        Assert.Equal(at225, t.localPosition.X, 4);
        // More frames than any row has left, so the tween is surely over whatever its loop count.
        host.Frames(4 * loops);
        Assert.Equal(atEnd, t.localPosition.X, 4);
        Assert.False(tw.IsActive);
        // The step callback fires for the last cycle too, so its count equals the number of loops.
        Assert.Equal(loops, steps);
    }

    [Theory]
    // start and end Euler angles, ease: the turn at each quarter is the spherical blend of the two, the near way round
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, Ease.Linear)]
    [InlineData(10f, 20f, 0f, 40f, 250f, 30f, Ease.InOutSine)] // more than half a turn apart: goes the short way
    [InlineData(0f, 30f, 0f, 0f, 30.01f, 0f, Ease.Linear)]    // nearly the same: a straight blend
    [InlineData(0f, 0f, 0f, 0f, 120f, 0f, Ease.OutBack)]      // overshoots past the end and comes back
    public void A_turn_follows_the_shortest_spherical_blend(float x0, float y0, float z0, float x1, float y1, float z1, Ease ease)
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        var from = Rotation.Euler(x0, y0, z0);
        var to = Rotation.Euler(x1, y1, z1);
        t.localRotation = from;
        t.RotateLocal(new Vector3(x1, y1, z1), 1f).SetEase(ease);
        for (int k = 1; k <= 4; k++)
        {
            host.Frame();
            // The ease is applied to the blend amount, not to the angles. OutBack gives amounts
            // above 1, for which Slerp carries on past the end rotation.
            var want = Quaternion.Slerp(from, to, Easing.Evaluate(ease, k / 4f));
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped. The limit of 0.99999 allows a difference of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(want, t.localRotation)) > 0.99999f, $"at {k / 4f}: wanted {want}, got {t.localRotation}");
        }
    }

    [Fact]
    public void Loops_changed_while_running_take_effect_at_once()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        var tw = t.MoveLocalX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        host.Frames(9); // 2.25 s: a quarter into the third cycle
        // No loop type was given, so each cycle starts over from 0, and a quarter of a cycle is
        // 2.5.
        Assert.Equal(2.5f, t.localPosition.X, 4);
        tw.SetLoops(2);   // already past two cycles: ends on the next step
        host.Frame();
        Assert.False(tw.IsActive);
        // The end value of a finished cycle, not the 2.5 or 5 that the interrupted third cycle
        // would show.
        Assert.Equal(10f, t.localPosition.X, 4);
    }

    [Fact]
    public void Yoyo_at_three_quarters_of_the_way_back()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        t.MoveLocalX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Frames(5); // 1.25 s: a quarter of the way back
        Assert.Equal(7.5f, t.localPosition.X, 4);
        // A round trip takes 2 s, or 8 frames, so 40 frames are five round trips and the object
        // must be at the same point, still on its way back.
        host.Frames(4 * 10);
        Assert.Equal(7.5f, t.localPosition.X, 4); // endless loops keep going
    }

    [Fact]
    public void A_one_second_move_at_speed_two_ends_in_half_a_second()
    {
        var host = NewHost(0.125f);
        var t = NewObject();
        var tw = t.MoveLocalX(100f, 1f).SetEase(Ease.Linear).SetSpeed(2f);
        // At speed 2 a frame advances the tween by 0.25 s, so three frames reach 75 and the fourth
        // ends it.
        host.Frames(3);
        Assert.True(tw.IsActive);
        Assert.Equal(75f, t.localPosition.X, 3);
        host.Frames(1);
        Assert.False(tw.IsActive);
        Assert.Equal(100f, t.localPosition.X);
    }

    [Fact]
    public void Changing_speed_mid_way_keeps_the_position_continuous()
    {
        var host = NewHost(0.125f);
        var t = NewObject();
        var tw = t.MoveLocalX(100f, 1f).SetEase(Ease.Linear);
        host.Frames(4);
        Assert.Equal(50f, t.localPosition.X, 3);
        // Half of the move is done. If elapsed time were simply rescaled by the new speed, the
        // position would jump, so the progress made so far has to be kept.
        tw.timeScale = 0.5f;
        Assert.Equal(50f, t.localPosition.X, 3); // no jump when the speed changes
        Assert.Equal(0.5f, tw.timeScale);
        host.Frames(1);
        // A frame now counts for 0.0625 s of tween time, which adds 6.25 to the 50. The remaining
        // 0.5 s needs eight such frames: this one, the six below and the last.
        Assert.Equal(56.25f, t.localPosition.X, 3);
        host.Frames(6);
        Assert.True(tw.IsActive);
        host.Frames(1); // 0.5 s + 0.5 s of tween time at half speed = 1.5 s in all
        Assert.False(tw.IsActive);
        Assert.Equal(100f, t.localPosition.X);
    }

    [Fact]
    public void Speed_can_itself_be_tweened_linearly()
    {
        var host = NewHost(0.125f);
        var t = NewObject();
        // 1000 units in 10 s is 100 units a second at speed 1, and the move is long enough to
        // outlast all the speed changes below.
        var walk = t.MoveLocalX(1000f, 10f).SetEase(Ease.Linear);
        var driver = walk.SpeedTo(3f, 0.5f);
        host.Frames(2);
        // The driver goes from 1 to 3 over four frames, so halfway it must read 2. That holds only
        // if the speed changes linearly, since no ease is set on it here.
        Assert.Equal(2f, walk.timeScale, 4);
        host.Frames(2);
        Assert.Equal(3f, walk.timeScale, 4);
        Assert.False(driver.IsActive);
        float x = t.localPosition.X;
        host.Frames(1);
        // The driver has ended and the speed must stay at 3: one frame adds 100 × 0.125 × 3 =
        // 37.5. Measuring after the driver's end keeps the result independent of whether driver or
        // move is stepped first.
        Assert.Equal(x + 100f * 0.125f * 3f, t.localPosition.X, 3);

        // A newer speed change replaces a running one instead of fighting it.
        var slow = walk.SpeedTo(1f, 0.5f);
        host.Frames(1);
        var fast = walk.SpeedTo(5f, 0.25f);
        // The older driver ends as soon as the new one is created, before any frame. Two live
        // drivers would both write the same speed.
        Assert.False(slow.IsActive);
        host.Frames(2);
        Assert.Equal(5f, walk.timeScale, 4);
        Assert.False(fast.IsActive);
    }

    [Fact]
    public void Sequence_runs_appends_joins_intervals_inserts_and_callbacks_in_order()
    {
        var host = NewHost(0.125f);
        var a = NewObject("a");
        var b = NewObject("b");
        var log = new List<string>();
        // Reads the clock when a callback runs, so the log records the frame in which it fired,
        // not its planned time in the sequence.
        float Now() => Runtime.Current.Time.time;
        void Mark(string what) => log.Add($"{what}@{Now():0.###}");
        // The layout in seconds: a moves from 0 to 1 with b's scale joined at 0, then the interval
        // lasts to 1.5, where the callback sits and b's move begins, ending at 2. Join takes the
        // start of the last appended step, and Insert places its tween at 0.25 without moving the
        // others.
        var seq = Sequence.Create()
            .Append(a.MoveLocalX(10f, 1f).SetEase(Ease.Linear).OnStart(() => Mark("a+")).OnComplete(() => Mark("a.")))
            .Join(b.ScaleTo(2f, 0.5f).OnComplete(() => Mark("b.")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("cb"))
            .Append(b.MoveLocalY(4f, 0.5f).SetEase(Ease.Linear).OnStart(() => Mark("b+")).OnComplete(() => Mark("by.")))
            .Insert(0.25f, Tween.Value(0f, 1f, 0.25f, _ => { }).OnComplete(() => Mark("v.")))
            .OnComplete(() => Mark("seq."));
        // Joined and inserted steps fit inside the appended ones, so they do not lengthen the
        // sequence: 1 + 0.5 + 0.5 = 2.
        Assert.Equal(2f, seq.duration);
        host.Frames(4);
        Assert.Equal(5f, a.localPosition.X, 4);
        Assert.Equal(0f, b.localPosition.Y);
        host.Frames(14);
        // The order within one frame counts as well. The callback at 1.5 runs before the step
        // appended after it starts, and the sequence completes after its last child. The first
        // start shows 0.125 because children start on the first frame, not on creation.
        Assert.Equal(new[] { "a+@0.125", "b.@0.5", "v.@0.5", "a.@1", "cb@1.5", "b+@1.5", "by.@2", "seq.@2" }, log);
        Assert.Equal(4f, b.localPosition.Y);
        Assert.False(seq.IsActive);
    }

    [Theory]
    // x after 2.5 s of a two-step sequence (0 → 10 → 20, one second each) looped twice
    [InlineData(LoopType.Restart, 5f)]
    [InlineData(LoopType.Yoyo, 15f)]
    public void Looping_sequences_rewind_or_play_back(LoopType type, float expected)
    {
        // At 2.5 s the second loop is half a second in. Restart is halfway through the first step,
        // which must begin from 0 again and not from the 20 where the first loop ended. Yoyo plays
        // the second step backwards from 20 and is at 15.
        var host = NewHost(0.25f);
        var t = NewObject();
        var seq = Sequence.Create()
            .Append(t.MoveLocalX(10f, 1f).SetEase(Ease.Linear))
            .Append(t.MoveLocalX(20f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        host.Frames(10);
        Assert.Equal(expected, t.localPosition.X, 4);
        host.Frames(6);
        // Sixteen frames are the full 4 s. Restart ends where the steps lead, while the second
        // Yoyo loop ends back at the start.
        Assert.Equal(type == LoopType.Restart ? 20f : 0f, t.localPosition.X, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent_and_callbacks_repeat_per_loop()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        int calls = 0;
        var inner = Sequence.Create()
            .Append(t.MoveLocalY(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++);
        var outer = Sequence.Create()
            .AppendInterval(0.5f)
            .Append(inner)
            .SetLoops(3);
        // The inner sequence contributes its own 0.5 s after the interval, and its callback takes
        // no time.
        Assert.Equal(1f, outer.duration);
        host.Frames(3);
        Assert.Equal(0.5f, t.localPosition.Y, 4);
        host.Frames(1);
        // The callback sits at the very end of both sequences, so it has to fire in the frame that
        // closes the outer cycle, before the next one begins.
        Assert.Equal(1, calls);
        host.Frames(8);
        Assert.Equal(3, calls);
        Assert.False(outer.IsActive);
    }

    [Theory]
    [InlineData("position", 1, 0f)]
    [InlineData("position", 5, 1f)]
    [InlineData("rotation", 1, 0f)]
    [InlineData("rotation", 10, 1f)]
    [InlineData("scale", 1, 0f)]
    [InlineData("scale", 10, 0.5f)]
    public void A_punch_swings_out_by_its_strength_and_ends_exactly_where_it_started(string what, int vibrato, float elasticity)
    {
        var host = NewHost(1f / 60f);
        var t = NewObject();
        var startPos = new Vector3(3, 4, 5);
        var startRot = Rotation.Euler(10, 20, 30);
        var startScale = new Vector3(1, 2, 1);
        // All three parts get distinct values, because the checks at the end also show that a
        // punch on one part leaves the other two alone.
        t.localPosition = startPos; t.localRotation = startRot; t.localScale = startScale;
        // The rotation strength is 30 degrees about z, the same unit that Rotation.Angle is
        // compared in, so one range check serves all three cases.
        var strength = what == "rotation" ? new Vector3(0, 0, 30) : new Vector3(2, 0, 0);
        var tw = what switch
        {
            "position" => t.PunchPosition(strength, 1f, vibrato, elasticity),
            "rotation" => t.PunchRotation(strength, 1f, vibrato, elasticity),
            _ => t.PunchScale(strength, 1f, vibrato, elasticity),
        };
        float maxSwing = 0f;
        for (int i = 0; i < 59; i++)
        {
            host.Frame();
            float swing = what switch
            {
                "position" => Vector3.Distance(t.localPosition, startPos),
                "rotation" => Rotation.Angle(t.localRotation, startRot),
                _ => Vector3.Distance(t.localScale, startScale),
            };
            maxSwing = MathF.Max(maxSwing, swing);
        }
        // The outermost point may fall between two frames, hence the lower bound of 0.9. The upper
        // bound says that no swing goes beyond the strength, apart from rounding.
        Assert.InRange(maxSwing, strength.Length() * 0.9f, strength.Length() * 1.001f);
        host.Frames(2);
        Assert.False(tw.IsActive);
        // Position and scale are compared exactly, so the end must restore the stored start and
        // not add up the swings. The rotation gets a small tolerance in the angle.
        Assert.Equal(startPos, t.localPosition);
        Assert.Equal(startScale, t.localScale);
        Assert.True(Rotation.Angle(startRot, t.localRotation) < 1e-3f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_moves_about_and_returns()
    {
        var host = NewHost(1f / 60f);
        var t = NewObject();
        t.localPosition = new Vector3(1, 1, 1);
        t.ShakePosition(0.5f, 0.08f, 10, 90f, fadeOut: true);
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < 29; i++)
        {
            host.Frame();
            var d = t.localPosition - Vector3.One;
            // The limit applies to each axis separately, so the total distance may be larger than
            // 0.08. The extra 0.0001 covers rounding.
            Assert.True(MathF.Abs(d.X) <= 0.0801f && MathF.Abs(d.Y) <= 0.0801f && MathF.Abs(d.Z) <= 0.0801f);
            // Offsets are rounded to hundredths of a unit, so tiny jitter around one spot does not
            // pass for movement.
            seen.Add(((int)MathF.Round(d.X * 100), (int)MathF.Round(d.Y * 100), (int)MathF.Round(d.Z * 100)));
        }
        Assert.True(seen.Count > 5);
        host.Frames(2);
        Assert.Equal(Vector3.One, t.localPosition);
    }

    [Fact]
    public void Ignore_time_scale_tweens_run_while_time_is_stopped()
    {
        var host = NewHost(0.25f);
        var scaled = NewObject("scaled");
        var real = NewObject("real");
        Time.timeScale = 0f;
        scaled.MoveLocalX(1f, 1f);
        // SetUpdate(true) makes the tween follow unscaled time: four frames of 0.25 s complete it
        // although the time scale is 0. The first tween gets steps of zero length and stays put.
        var tw = real.MoveLocalX(1f, 1f).SetUpdate(true);
        host.Frames(4);
        Assert.Equal(0f, scaled.localPosition.X);
        Assert.Equal(1f, real.localPosition.X);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        var other = NewObject("other");
        bool completed = false, killed = false;
        var tw = t.MoveLocalX(10f, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        // The first step belongs to an object that survives and the second to the one destroyed.
        // The sequence must finish the first, skip the second and then end by itself.
        var seq = Sequence.Create().Append(other.MoveLocalX(1f, 1f)).Append(t.ScaleTo(3f, 1f));
        // This sequence loops without end and has no step on a living object. If it only skipped
        // dead steps it would run forever, so it has to end with its object.
        var rocking = Sequence.Create().Append(t.PunchRotation(new Vector3(0, 0, 10), 0.5f)).SetLoops(-1);
        var mat = new Material();
        // A material is not part of the scene object, so the link is what ties this tween's life
        // to it.
        var linked = mat.ColorTo(Color.red, 1f).SetLink(t.gameObject);
        host.Frame();
        Object.Destroy(t.gameObject);
        Assert.True(tw.IsActive); // destruction happens at the end of the frame
        host.Frame();
        Assert.False(tw.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(rocking.IsActive); // an endless sequence of the object ends with it
        host.Frames(10);
        Assert.False(completed);
        // Ending through destruction calls the kill callback but not the completion callback.
        Assert.True(killed);
        Assert.False(seq.IsActive); // its step on the destroyed object was skipped
        Assert.Equal(1f, other.localPosition.X);
        // Started on the object, or linked to it, after it was destroyed: ended at the first step, nothing moved.
        t.MoveLocalY(5f, 1f);
        var late = new Material();
        late.ColorTo(Color.red, 1f).SetLink(t.gameObject);
        host.Frame();
        Assert.Equal(0f, t.localPosition.Y);
        Assert.Equal(Color.white, late.color);
        // Nothing may be left in the engine, including the tweens started on the dead object.
        Assert.Equal(0, TweenEngine.Current.RunningCount);
        Assert.Empty(GarageIdle.Testing.LoggedErrors.Take()); // quietly: nothing logged
    }

    [Fact]
    public void Integer_handles_cancel_their_tween_and_stale_handles_do_nothing()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        // The integer is taken from a running tween and stands for that one tween alone, not for
        // the object or its storage.
        int id = t.MoveLocalX(10f, 1f).Id;
        Assert.True(Tween.IsRunning(id));
        host.Frame();
        Tween.Cancel(id);
        Assert.False(Tween.IsRunning(id));
        float stoppedAt = t.localPosition.X;
        host.Frames(4);
        Assert.Equal(stoppedAt, t.localPosition.X);

        // An ended tween's storage is reused; its old handles must not reach the new tween.
        var old = t.MoveLocalY(1f, 0.25f);
        int oldId = old.Id;
        // The first frame ends the tween, and after the second its storage is available again, as
        // the Same check below relies on.
        host.Frames(2);
        Assert.False(old.IsActive);
        var fresh = t.MoveLocalZ(5f, 1f).SetEase(Ease.Linear);
        Assert.Same(old.Core, fresh.Core); // the pool handed the same storage out again
        // Each call goes through a handle of the ended tween, although fresh now uses that same
        // storage. A handle must therefore be matched to the tween it was made for before anything
        // is read or written.
        Tween.Cancel(oldId);
        old.Kill();
        old.Complete();
        old.Pause();
        old.timeScale = 0f;
        old.SetLoops(-1);
        host.Frames(2);
        Assert.True(fresh.IsPlaying);
        // Two frames of a one-second move to 5 give 2.5, so none of the stale calls has stopped,
        // paused, completed or slowed the new tween.
        Assert.Equal(2.5f, t.localPosition.Z, 4);
        Assert.Equal(1f, fresh.timeScale);
        // Zero and a default handle refer to no tween. These calls have to return without an
        // exception.
        Tween.Cancel(0);
        default(Tween).Kill();
    }

    // Each leaves behind storage that had options, shapes, a speed driver or a place in a sequence.
    public static TheoryData<string> UsedStorage => new() { "path", "punch", "shake", "sequence", "speed", "options" };

    [Theory]
    [MemberData(nameof(UsedStorage))]
    public void Storage_handed_out_again_starts_like_new(string before)
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        int calls = 0;
        switch (before)
        {
            case "path": t.MovePath(new List<Vector3> { new(1, 0, 0), new(1, 0, 2) }, 1f, PathType.CatmullRom).SetOrientToPath(); break;
            case "punch": t.PunchPosition(Vector3.One, 1f, 3, 0.5f); break;
            case "shake": t.ShakeRotation(1f, new Vector3(5, 5, 5), 4, 45f, fadeOut: false); break;
            case "sequence":
                Sequence.Create().Append(t.MoveLocalX(2f, 0.5f).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo))
                    .Join(t.ScaleTo(2f, 1f)).AppendCallback(() => calls++).SetLoops(-1);
                break;
            case "speed": t.MoveLocalY(5f, 1f).SpeedTo(3f, 2f); break;
            default:
                // Sets as many options and callbacks as possible on one tween, so that anything
                // not reset shows up later as a wrong position, a tween that does not end or a
                // raised call count.
                t.MoveLocalZ(5f, 1f).SetRelative().SetSnapping().SetDelay(0.5f).SetUpdate(true).SetLoops(-1, LoopType.Incremental)
                    .SetEase(x => x * x).OnStart(() => calls++).OnUpdate(() => calls++).OnStepComplete(() => calls++)
                    .OnComplete(() => calls++).OnKill(() => calls++);
                Tween.Value(this, 0f, 1f, 1f, static (_, _) => { }).OnComplete(this, static _ => { });
                break;
        }
        host.Frames(2);
        t.KillTweens();
        host.Frame(); // the ended tweens' storage goes back to the pool here
        // Reset only now, because ending the tweens above may run their own callbacks. From here
        // on, a nonzero count means that a callback outlived its tween.
        calls = 0;

        // A path move first (it takes the slot given back last): the same shape mirrored, so a facing left over from
        // the path above would point the wrong way at the same point of the path.
        var walker = NewObject("walker");
        walker.MovePath(new List<Vector3> { new(-1, 0, 0), new(-1, 0, -2) }, 1f, PathType.CatmullRom).SetOrientToPath().SetSpeed(2f);
        host.Frame(); // half way, where the path above was stopped
        // The walker travels roughly away from the origin, so its facing and its position point to
        // the same side and the product is clearly positive. A facing kept from the mirrored path
        // would make it negative.
        Assert.True(Vector3.Dot(walker.forward, Vector3.Normalize(walker.position)) > 0.5f, $"facing {walker.forward} at {walker.position}");

        // Enough plain moves to take every slot the tweens above gave back.
        var movers = new List<(Transform t, Tween tw)>();
        for (int i = 0; i < 6; i++)
        {
            var m = NewObject("m" + i);
            movers.Add((m, m.MoveLocalX(10f, 1f).SetEase(Ease.Linear)));
        }
        host.Frame();
        foreach (var (m, tw) in movers)
        {
            // One frame is a quarter of the move: 2.5. A leftover delay, ease, speed or snapping
            // would change x, and a leftover shape would show in the other axes, the rotation or
            // the scale.
            Assert.Equal(new Vector3(2.5f, 0, 0), m.localPosition);
            Assert.Equal(Quaternion.Identity, m.localRotation);
            Assert.Equal(Vector3.One, m.localScale);
            Assert.Equal(1f, tw.timeScale);
        }
        // Completes the second. A loop count or delay left in the storage would keep the tween
        // active past this point.
        host.Frames(3);
        foreach (var (m, tw) in movers)
        {
            Assert.False(tw.IsActive);
            Assert.Equal(10f, m.localPosition.X);
        }
        // Running on past the end gives a leftover endless loop or late callback the chance to
        // show itself.
        host.Frames(4);
        Assert.Equal(0, calls);
        Assert.Equal(0, TweenEngine.Current.RunningCount);
    }

    [Fact]
    public void Storage_given_back_to_the_pool_keeps_nothing_of_its_tween_alive()
    {
        var host = NewHost(0.25f);
        // The objects are created in a separate method and come back only as weak references, so
        // this method holds nothing that could keep them alive.
        var gone = StartTweensOnThrowawayObjects(host);
        TweenEngine.Current.KillAll();
        host.Frame(); // the storage goes back to the pool here
        GC.Collect();
        // Objects with finalizers survive the first collection. Waiting for the finalizers and
        // collecting again removes those as well.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var (what, weak) in gone) Assert.False(weak.IsAlive, $"the pool still holds {what}");
    }

    /// <summary>
    /// Must not be inlined: its locals would otherwise become part of the calling test, where they
    /// could keep the objects alive through the collection and make the check fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<(string, WeakReference)> StartTweensOnThrowawayObjects(HeadlessHost host)
    {
        var target = new Material();
        var captured = new object();
        var state = new List<int>();
        var seqTarget = new Material();
        // Both branches return x, so the ease is linear. The condition is there to make the
        // delegate capture the object, because an ease function is one more place where the pool
        // could hold a reference.
        target.ColorTo(Color.red, 1f).SetEase(x => captured.GetHashCode() > 0 ? x : x)
            .OnStart(() => GC.KeepAlive(captured)).OnKill(() => GC.KeepAlive(captured)).OnComplete(state, static s => s.Add(1));
        Tween.Value(state, 0f, 1f, 1f, static (s, v) => s.Add((int)v));
        Sequence.Create().Append(seqTarget.FadeTo(0f, 1f)).AppendCallback(() => GC.KeepAlive(captured));
        // One frame lets the tweens start and fill their storage with targets and start values
        // before they are killed.
        host.Frame();
        return new() { ("the target", new WeakReference(target)), ("a captured object", new WeakReference(captured)),
            ("a callback's state", new WeakReference(state)), ("a sequence child's target", new WeakReference(seqTarget)) };
    }

    [Fact]
    public void A_first_step_longer_than_a_cycle_counts_the_cycles_it_passed()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        int steps = 0;
        var tw = t.MoveLocalX(10f, 0.1f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        // With 0.1 s per cycle, 0.25 s is 2.5 cycles. The step callback has to fire once for each
        // cycle passed, not once per frame, and x shows half of the third cycle, 5.
        host.Frame(); // 0.25 s: two cycles done, half of the third
        Assert.Equal(2, steps);
        Assert.Equal(5f, t.localPosition.X, 3);
        host.Frame();
        // The second frame goes far beyond the end at 0.3 s. Only the one cycle still open is
        // counted, so the total stays at the loop count.
        Assert.Equal(3, steps);
        Assert.False(tw.IsActive);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_where_the_tween_was_started()
    {
        var host = NewHost(0.25f);
        var t = NewObject("car");
        bool later = false;
        t.MoveLocalX(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom")).OnKill(() => later = true);
        host.Frame();
        // One failure must give exactly one log entry, holding the exception's message, the source
        // file that started the tween and the name of its object. The file name is compared as
        // text, so renaming this file means changing the check below.
        var line = Assert.Single(GarageIdle.Testing.LoggedErrors.Take());
        Assert.Contains("boom", line);
        Assert.Contains("TweenTests.cs", line);
        Assert.Contains("'car'", line);
        Assert.True(later); // the failure does not stop the tween from ending properly
    }

    [Fact]
    public void Kill_complete_pause_and_play_by_target()
    {
        var host = NewHost(0.25f);
        var a = NewObject("a");
        var b = NewObject("b");
        a.MoveLocalX(10f, 1f);
        a.ScaleTo(2f, 1f);
        b.MoveLocalX(10f, 1f).SetEase(Ease.Linear);
        host.Frame();
        // The return value is the number of tweens affected on that target: one for b, and two for
        // a, whose move and scale are separate tweens.
        Assert.Equal(1, b.PauseTweens());
        Assert.Equal(2, a.KillTweens(complete: true));
        // Completing writes the end values inside the call, with no frame in between.
        Assert.Equal(10f, a.localPosition.X);
        Assert.Equal(Vector3.One * 2f, a.localScale);
        host.Frames(2);
        // b made one frame of progress before it was paused and keeps it. After PlayTweens it goes
        // on from 2.5 to 5, so the paused time is not made up.
        Assert.Equal(2.5f, b.localPosition.X, 4);
        b.PlayTweens();
        host.Frame();
        Assert.Equal(5f, b.localPosition.X, 4);
        // Tweens that have already ended are not counted again.
        Assert.Equal(0, a.KillTweens());
    }

    [Fact]
    public void Relative_from_and_snapping_options()
    {
        var host = NewHost(0.25f);
        var up = NewObject("up");
        up.localPosition = new Vector3(0, 50, 0);
        up.MoveLocalBy(new Vector3(0, 200, 0), 0.5f);

        var slide = NewObject("slide");
        slide.localPosition = new Vector3(100, 0, 0);
        // Relative turns 5 into 100 + 5 = 105, and From swaps the direction, so the object starts
        // at 105 and travels back to its own position, 100.
        slide.MoveLocalX(5f, 1f).SetRelative().From().SetEase(Ease.Linear).SetSnapping();
        Assert.Equal(105f, slide.localPosition.X); // jumps to the from-value at once

        var icon = NewObject("icon");
        icon.position = new Vector3(1, 1, 1);
        icon.MoveTo(Vector3.Zero, 1f).From(new Vector3(9, 9, 9)).SetDelay(1f);
        // The from-value is written at once although the tween still waits for its delay, and the
        // object must stay there until the delay is over.
        Assert.Equal(new Vector3(9, 9, 9), icon.position);

        host.Frames(2);
        Assert.Equal(250f, up.localPosition.Y);
        // Halfway between 105 and 100 is 102.5. The expected 103 means that a half is rounded up
        // here. Rounding halves to the even number would give 102.
        Assert.Equal(103f, slide.localPosition.X); // 102.5 snapped to whole units
        host.Frames(2);
        Assert.Equal(100f, slide.localPosition.X);
        // Four frames are exactly the one-second delay, so the move is about to begin and shows no
        // progress yet.
        Assert.Equal(new Vector3(9, 9, 9), icon.position);
        host.Frames(4);
        Assert.Equal(Vector3.Zero, icon.position);
    }

    [Fact]
    public void A_full_mode_turn_goes_the_whole_way_beyond_360_degrees()
    {
        var host = NewHost(0.25f);
        var wheel = NewObject("wheel");
        wheel.localEulerAngles = new Vector3(0, 180, 0);
        var shortest = NewObject("shortest");
        shortest.localEulerAngles = new Vector3(0, 180, 0);
        // As an orientation, the target equals the start, since -360 about x changes nothing. Full
        // mode still turns through all 360 degrees and is upside down halfway, while the default
        // mode sees no difference and stays still.
        wheel.RotateLocal(new Vector3(-360, 180, 0), 1f, RotateMode.Full).SetEase(Ease.Linear);
        shortest.RotateLocal(new Vector3(-360, 180, 0), 1f).SetEase(Ease.Linear);
        host.Frames(2);
        Assert.True(Rotation.Angle(wheel.localRotation, Rotation.Euler(-180, 180, 0)) < 0.01f);
        Assert.True(Rotation.Angle(shortest.localRotation, Rotation.Euler(0, 180, 0)) < 0.01f); // already there
        host.Frames(2);
        Assert.True(Rotation.Angle(wheel.localRotation, Rotation.Euler(0, 180, 0)) < 0.01f);

        var spinner = NewObject("spinner");
        // Each loop adds a full turn and so ends where it began, which makes the restart seamless:
        // 90 degrees after one frame, and 270 after seven frames, in the second loop.
        spinner.RotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear).SetLoops(-1);
        host.Frames(1);
        Assert.True(Rotation.Angle(spinner.localRotation, Rotation.Euler(0, 90, 0)) < 0.01f);
        host.Frames(6);
        Assert.True(Rotation.Angle(spinner.localRotation, Rotation.Euler(0, 270, 0)) < 0.01f);
    }

    [Fact]
    public void A_path_move_keeps_an_even_pace_and_faces_the_way_it_goes()
    {
        var host = NewHost(0.25f);
        var t = NewObject();
        // From the origin: 10 along +x, then 30 along +z; 40 units in 1 s.
        var path = new List<Vector3> { new(10, 0, 0), new(10, 0, 30) };
        // The object's own position is the start of the path and is not in the list. Speed is even
        // over the length, not per leg: a quarter of 40 units is 10, which is exactly the corner,
        // and the next quarter lies on the second leg.
        t.MovePath(path, 1f).SetEase(Ease.Linear).SetOrientToPath();
        host.Frame();
        Assert.True(Vector3.Distance(t.position, new Vector3(10, 0, 0)) < 1e-3f);
        host.Frame();
        Assert.True(Vector3.Distance(t.position, new Vector3(10, 0, 10)) < 1e-3f);
        Assert.True(Vector3.Distance(t.forward, Vector3.UnitZ) < 1e-3f);
        host.Frames(2);
        // The last point is reached exactly, without tolerance.
        Assert.Equal(new Vector3(10, 0, 30), t.position);
    }

    [Fact]
    public void A_path_move_under_a_turning_parent_still_faces_the_way_it_goes_in_the_world()
    {
        var host = NewHost(0.125f);
        var parent = NewObject("track");
        parent.localRotation = Rotation.Euler(0, 30, 0);
        var t = new GameObject("car", parent).transform;
        // World path: along +x for 8, then along -z for 8, at 16 units a second.
        var path = new List<Vector3> { new(8, 0, 0), new(8, 0, -8) };
        // Points and facing are in world space, while the object has a parent already turned by 30
        // degrees, so the rotation stored on the object must cancel the parent's.
        t.MovePath(path, 1f).SetEase(Ease.Linear).SetOrientToPath();
        host.Frames(2); // 4 units along the first leg
        Assert.True(Vector3.Distance(t.forward, Vector3.UnitX) < 1e-3f, $"first leg faces {t.forward}");
        parent.localRotation = Rotation.Euler(0, 75, 0); // the parent turns: the world path and facing stay
        host.Frame();
        // A frame covers 2 units, so three frames give x = 6. Without a correction for the
        // parent's new angle the object would swing off the line.
        Assert.True(Vector3.Distance(t.position, new Vector3(6, 0, 0)) < 1e-3f, $"at {t.position}");
        Assert.True(Vector3.Distance(t.forward, Vector3.UnitX) < 1e-3f, $"after the turn faces {t.forward}");
        // Three more frames make 12 units in all: 8 along the first leg and 4 down the second.
        host.Frames(3); // 2 units down the second leg
        Assert.True(Vector3.Distance(t.position, new Vector3(8, 0, -4)) < 1e-3f, $"at {t.position}");
        Assert.True(Vector3.Distance(t.forward, -Vector3.UnitZ) < 1e-3f, $"second leg faces {t.forward}");
    }

    // The kept segment of a path move is in the parent's space: a parent that moves or turns in the middle of a
    // segment must not carry the object off its world path, facing the way it goes or not.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_path_move_stays_on_its_world_path_when_the_parent_moves_mid_segment(bool orient, bool turn)
    {
        var host = NewHost(0.125f);
        var parent = NewObject("track");
        // An offset parent makes local and world coordinates differ from the start, so mixing them
        // up would fail at the first check.
        parent.localPosition = new Vector3(3, 0, -2);
        var t = new GameObject("car", parent).transform;
        // From the world origin: along +x for 8, then along -z for 8, at 16 units a second.
        t.position = Vector3.Zero;
        var tw = t.MovePath(new List<Vector3> { new(8, 0, 0), new(8, 0, -8) }, 1f).SetEase(Ease.Linear);
        if (orient) tw.SetOrientToPath();
        var start = t.localRotation;
        host.Frame(); // 2 along the first leg
        Assert.True(Vector3.Distance(t.position, new Vector3(2, 0, 0)) < 1e-3f, $"at {t.position}");
        // The change comes between two frames inside the first leg, when a segment converted to
        // the parent's old space would already be out of date.
        if (turn) parent.localRotation = Rotation.Euler(0, 40, 0);
        else parent.localPosition = new Vector3(-5, 1, 4);
        host.Frame();
        Assert.True(Vector3.Distance(t.position, new Vector3(4, 0, 0)) < 1e-3f, $"after the parent changed, at {t.position}");
        host.Frames(4); // 4 down the second leg
        Assert.True(Vector3.Distance(t.position, new Vector3(8, 0, -4)) < 1e-3f, $"on the second leg, at {t.position}");
        if (orient) Assert.True(Vector3.Distance(t.forward, -Vector3.UnitZ) < 1e-3f, $"second leg faces {t.forward}");
        else Assert.Equal(start, t.localRotation);
    }

    // Options a running path move can change half-way along a segment: each must show at once.
    [Theory]
    [InlineData("orient")]
    [InlineData("snap")]
    [InlineData("unsnap")]
    public void A_path_option_changed_mid_segment_shows_at_once(string change)
    {
        var host = NewHost(0.125f);
        var t = NewObject("walker");
        // One straight leg along -x: 10 units in 1 s, from x = 0.3 so that snapping shows.
        t.position = new Vector3(0.3f, 0, 0);
        var tw = t.MovePath(new List<Vector3> { new(-9.7f, 0, 0) }, 1f).SetEase(Ease.Linear);
        // Here snapping is on for the first frame, so switching it off must bring back the exact
        // path position, not one carried on from the rounded one.
        if (change == "unsnap") tw.SetSnapping();
        host.Frame();
        switch (change)
        {
            case "orient": tw.SetOrientToPath(); break;
            case "snap": tw.SetSnapping(); break;
            default: tw.SetSnapping(false); break;
        }
        // Two frames cover 2.5 of the 10 units: 0.3 - 2.5 = -2.2, which snaps to -2.
        host.Frame(); // 2.5 along
        switch (change)
        {
            case "orient":
                Assert.True(Vector3.Distance(t.forward, -Vector3.UnitX) < 1e-4f, $"faces {t.forward}");
                Assert.True(Vector3.Distance(t.position, new Vector3(-2.2f, 0, 0)) < 1e-4f, $"at {t.position}");
                break;
            case "snap":
                Assert.Equal(new Vector3(-2f, 0, 0), t.position);
                break;
            default:
                Assert.True(Vector3.Distance(t.position, new Vector3(-2.2f, 0, 0)) < 1e-4f, $"at {t.position}");
                break;
        }
    }

    [Fact]
    public void A_curved_path_passes_its_waypoints_and_ends_on_the_last()
    {
        var host = NewHost(1f / 60f);
        var car = NewObject("car");
        var points = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };
        car.position = points[0];
        // The car already stands on the first waypoint, so the path begins with a piece of no
        // length, which must not upset the pace or the facing.
        car.MovePath(points, 2f, PathType.CatmullRom, 10).SetEase(Ease.Linear).SetOrientToPath();
        float nearest = float.MaxValue;
        Vector3 prev = car.position;
        for (int i = 0; i < 119; i++)
        {
            host.Frame();
            nearest = MathF.Min(nearest, Vector3.Distance(car.position, points[2]));
            var step = car.position - prev;
            // Very small steps are skipped because normalizing a zero vector gives no valid
            // direction. The limit of 0.8 allows about 37 degrees between the straight step and
            // the facing, as the two differ on a bend.
            if (step.LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(Vector3.Normalize(step), car.forward) > 0.8f);
            prev = car.position;
        }
        // The car covers roughly a quarter of a unit per frame, so some frame must fall within 0.2
        // of a waypoint that the curve really passes through.
        Assert.True(nearest < 0.2f);
        host.Frames(2);
        Assert.Equal(points[3], car.position);
    }

    [Fact]
    public void Colour_fade_material_offset_and_value_tweens()
    {
        var host = NewHost(0.25f);
        var tint = new Tint();
        tint.FadeTo(0f, 1f).SetEase(Ease.Linear);
        var mat = new Material { color = Color.black };
        mat.ColorTo(Color.white, 0.5f).SetEase(Ease.Linear);
        mat.OffsetTo(new Vector2(0, -2), 1f).SetEase(Ease.Linear);
        var box = new List<Vector3>();
        // The list is handed in as state, so the static lambda captures nothing. It records each
        // value the tween delivers.
        Tween.Value(box, Vector3.Zero, new Vector3(4, 0, 0), 1f, static (list, v) => list.Add(v)).SetEase(Ease.Linear);
        host.Frame();
        Assert.Equal(0.75f, tint.color.a, 4);
        // Fading touches only the alpha and leaves the colour channels alone.
        Assert.Equal(1f, tint.color.r);
        Assert.Equal(0.5f, mat.color.g, 4);
        // The colour and offset tweens share one material but keep their own durations: after one
        // frame the colour is halfway and the offset a quarter of the way, -2 × 0.25 = -0.5.
        Assert.Equal(new Vector2(0, -0.5f), mat.mainTextureOffset);
        host.Frames(3);
        Assert.Equal(0f, tint.color.a);
        Assert.Equal(Color.white, mat.color);
        // One value per frame and no call for the start value 0. The last value is the exact end.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, box.Select(v => v.X));
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var host = NewHost(0.25f);
        var runner = new GameObject("runner").AddComponent<Runner>();
        // Starts at a value that no clock reading gives, so a routine that never gets past its
        // wait is caught by the final check.
        float arrivedAt = -1;
        IEnumerator Fly()
        {
            yield return runner.transform.MoveLocalY(150f, 0.75f).WaitForCompletion();
            arrivedAt = Time.time;
        }
        runner.StartCoroutine(Fly());
        // The arrival takes three frames and the routine resumes in the fourth, at 1 s. The fifth
        // leaves a frame to spare.
        host.Frames(5);
        // Routines resume before tweens advance, so the wait ends on the frame after the arrival at 0.75 s.
        Assert.Equal(1f, arrivedAt, 4);
    }
}
