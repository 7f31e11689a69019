/*
 * Checks particle and trail effects frame by frame, with time that moves in fixed steps set on a
 * HeadlessHost. A test creates its host first, then the objects, then advances frames and reads
 * back counts, ages, positions, colours and sizes. Burst builds a system whose particles come from
 * a burst alone, while the rate and trail tests configure their own components. Simulated time is
 * the step times the number of frames, so changing StepSeconds or a frame count moves the moments
 * that the expected numbers describe.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Animation;

public class ParticleTests
{
    /// <summary>
    /// With the rate at zero, the burst at time 0 of a cycle is the sole source of particles, so
    /// counts stay easy to predict. extra runs last inside the same configuring callback, so it can
    /// override these settings or add others before the component is returned.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime, bool loop = false, float duration = 1f, Action<ParticleSystem>? extra = null)
    {
        var go = new GameObject("fx");
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.main.loop = loop;
            p.main.duration = duration;
            p.main.startLifetime = lifetime;
            p.emission.rateOverTime = 0f;
            p.emission.bursts.Add(new ParticleBurst(0f, count));
            extra?.Invoke(p);
        });
    }

    [Fact]
    public void A_burst_emits_its_count_which_lives_its_lifetime_then_the_effect_stops()
    {
        var host = new HeadlessHost { StepSeconds = 0.125f };
        var fx = Burst(30, 0.5f);
        host.Frame();
        Assert.Equal(30, fx.particleCount);
        Assert.True(fx.isPlaying);
        host.Frames(3);
        Assert.Equal(30, fx.particleCount);
        // The particles were emitted with age 0 in the first frame, so three more frames make 3 ×
        // 0.125 = 0.375.
        Assert.Equal(0.375f, fx.ages[0], 4);
        host.Frame();
        // The age is now exactly 0.5, and a particle whose age equals its lifetime already counts
        // as dead.
        Assert.Equal(0, fx.particleCount);
        host.Frames(4); // the one-second cycle ends with nothing alive
        Assert.False(fx.isPlaying);
        Assert.True(fx.isStopped);
    }

    [Theory]
    [InlineData(20f, 1f, true, 2.0, 40)]   // a stream of 20/s, looping, over 2 s
    [InlineData(20f, 1f, false, 2.0, 20)]  // one cycle only
    [InlineData(10f, 0.5f, true, 1.0, 10)]
    public void Rate_over_time_emits_evenly_per_cycle(float rate, float duration, bool loop, double seconds, int expectedEmitted)
    {
        // A step of 0.125 s at 20 per second is 2.5 particles, so the fraction has to carry over
        // between frames: 16 frames × 2.5 = 40. In the last row 1.25 per frame over 8 frames gives
        // 10, across two cycles of 5.
        var host = new HeadlessHost { StepSeconds = 0.125f };
        var fx = new GameObject("stream").AddComponent<ParticleSystem>(p =>
        {
            p.main.loop = loop;
            p.main.duration = duration;
            // The lifetime far outlasts the run, so the live count equals the number emitted.
            p.main.startLifetime = 100f;
            p.emission.rateOverTime = rate;
        });
        host.RunSeconds(seconds);
        Assert.Equal(expectedEmitted, fx.particleCount);
    }

    [Fact]
    public void Looping_bursts_fire_once_per_cycle_and_start_delay_holds_the_first()
    {
        var host = new HeadlessHost { StepSeconds = 0.125f };
        var fx = Burst(5, 10f, loop: true, duration: 0.5f, extra: p => p.main.startDelay = 0.25f);
        host.Frame();
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isEmitting);
        // The second frame reaches 0.25 s, where the delay ends, and the burst at time 0 of the
        // cycle fires in that same frame.
        host.Frame();
        Assert.Equal(5, fx.particleCount);
        host.Frames(4); // 0.75 s into emission: the second cycle began at 0.5 s
        Assert.Equal(10, fx.particleCount);
    }

    [Fact]
    public void Hiding_clears_the_effect_and_showing_restarts_it()
    {
        var host = new HeadlessHost { StepSeconds = 0.125f };
        var fx = Burst(12, 5f);
        host.Frames(2);
        fx.gameObject.SetActive(false);
        // No frame has run since hiding, so the clearing must happen inside SetActive. With a
        // lifetime of 5 s the particles could not have died of age.
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
        fx.gameObject.SetActive(true);
        Assert.True(fx.isPlaying);
        host.Frame();
        // The count is 12 and not 24: the old particles are gone and the restarted cycle fires its
        // burst afresh.
        Assert.Equal(12, fx.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_play_starts_a_new_cycle_for_children_too()
    {
        var host = new HeadlessHost { StepSeconds = 0.125f };
        var fx = Burst(4, 5f, extra: p => p.main.playOnAwake = false);
        // The child hangs under fx and is never played or stopped directly, so its counts below
        // show that Play and Stop on the parent reach it.
        var child = new GameObject("sparks", fx.transform).AddComponent<ParticleSystem>(p =>
        {
            p.main.playOnAwake = false;
            p.emission.rateOverTime = 0f;
            p.emission.bursts.Add(new ParticleBurst(0f, 3));
        });
        host.Frame();
        Assert.Equal(0, fx.particleCount);
        fx.Play();
        host.Frame();
        Assert.Equal(4, fx.particleCount);
        Assert.Equal(3, child.particleCount);
        fx.Stop();
        Assert.False(fx.isPlaying);
        Assert.Equal(4, fx.particleCount); // live particles play out
        // The system is already stopped here, yet this call must still remove the particles left
        // alive by the plain Stop.
        fx.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, fx.particleCount);
        Assert.Equal(0, child.particleCount);
        fx.Play();
        host.Frame();
        // Four particles again means that Play went back to the start of the cycle, where the
        // burst sits.
        Assert.Equal(4, fx.particleCount);
    }

    [Fact]
    public void Gravity_speed_colour_and_size_over_lifetime_shape_each_particle()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        var fx = Burst(1, 1f, extra: p =>
        {
            p.shape.shapeType = ParticleShapeType.Point;
            p.shape.enabled = false; // straight along +Z
            p.main.startSpeed = 4f;
            p.main.startSize = 2f;
            p.main.startColor = Color.red;
            p.main.gravityModifier = 1f;
            p.main.simulationSpace = ParticleSimulationSpace.World;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.FadeOut(Color.white);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = Curve.Linear(1f, 0f);
        });
        fx.transform.position = new Vector3(5, 0, 0);
        host.Frame(); // emitted this frame, not yet moved
        Assert.Equal(new Vector3(5, 0, 0), fx.positions[0]);
        fx.transform.position = new Vector3(100, 0, 0); // world space: the particle stays behind
        host.Frame();
        var p = fx.positions[0];
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(1f, p.Z, 4);
        // One step of 0.25 s gives a speed of -9.81 × 0.25, and that new speed then moves the
        // particle for the same 0.25 s, about -0.613. The expected value depends on this order:
        // moving before adding gravity would give 0.
        Assert.Equal(-9.81f * 0.25f * 0.25f, p.Y, 4);
        // At age 0.25 of 1 s the fade leaves 0.75 of the alpha. The white gradient multiplies the
        // red start colour, so red stays 1, and the size is 2 × 0.75 = 1.5.
        Assert.Equal(0.75f, fx.colors[0].a, 4);
        Assert.Equal(1f, fx.colors[0].r);
        Assert.Equal(1.5f, fx.sizes[0], 4);
        host.Frame(); // colours and sizes read again follow the particle's new age
        Assert.Equal(0.5f, fx.colors[0].a, 4);
        Assert.Equal(1f, fx.sizes[0], 4);
    }

    [Fact]
    public void Local_space_particles_move_with_the_emitter()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        // With no start speed and no shape, a change in world position can come from the emitter
        // alone.
        var fx = Burst(1, 1f, extra: p => { p.shape.enabled = false; p.main.startSpeed = 0f; });
        host.Frame();
        fx.transform.position = new Vector3(0, 3, 0);
        host.Frame();
        // The stored position is relative to the emitter and stays zero. GetWorldPosition adds the
        // transform, which gives (0, 3, 0).
        Assert.Equal(Vector3.Zero, fx.positions[0]);
        Assert.Equal(new Vector3(0, 3, 0), fx.GetWorldPosition(0));
    }

    [Fact]
    public void A_trail_records_points_as_its_object_moves_and_they_fade_out()
    {
        var host = new HeadlessHost { StepSeconds = 0.125f };
        var car = new GameObject("car");
        var trail = car.AddComponent<TrailRenderer>(t => { t.time = 0.5f; t.minVertexDistance = 0.5f; t.startWidth = 1f; t.endWidth = 0f; });
        car.transform.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        host.Frames(4); // 1 unit per frame
        // The list runs from oldest to newest, so the last entry lies at the object with the start
        // width and the first is the narrower tail.
        Assert.Equal(new Vector3(4, 0, 0), trail.positions[^1]);
        Assert.Equal(1f, trail.widths[^1]);
        Assert.True(trail.positionCount >= 4);
        Assert.True(trail.widths[0] < trail.widths[^1]);
        host.Frames(4);
        float oldestX = trail.positions[0].X;
        Assert.InRange(oldestX, 4f, 8f); // points older than half a second are gone
        // Eight frames are 1 s, twice the trail's time, so the points laid down on the way have
        // expired.
        host.Frames(8); // standing still: the trail shrinks to the object
        Assert.All(trail.positions.ToArray(), p => Assert.Equal(new Vector3(8, 0, 0), p));
        car.SetActive(false);
        // The object is moved while hidden, so a trail that kept its old points would stretch from
        // x = 8 to the origin.
        car.transform.position = Vector3.Zero;
        car.SetActive(true);
        host.Frame();
        Assert.All(trail.positions.ToArray(), p => Assert.Equal(Vector3.Zero, p)); // no streak back to where it was
    }
}
