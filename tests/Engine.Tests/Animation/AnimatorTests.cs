/*
 * Checks how an Animator moves between states and poses its objects, using a host that advances a
 * fixed quarter second per frame. Most tests share the decoration built by MakeDecoration, whose
 * clips have simple keys, so an expected pose follows from frames × step × speed. The last test
 * builds its own controller to cover bool conditions and a state without a clip.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Gives the Alpha curve a colour to write to and the test one to read back.
    /// </summary>
    private sealed class Tint : Component, IColorTarget { public Color color { get; set; } = Color.white; }

    // A decoration: idles, pops on the trigger "actived", then returns to idle once the pop has played.
    private static AnimatorController Decoration()
    {
        // The empty path means the animator's own object. Y climbs from 0 to 1 in one second, so
        // its height equals the time within the loop.
        var idle = new AnimationClip("Idle", loop: true).Position("", (0f, Vector3.Zero), (1f, new Vector3(0, 1, 0)));
        // Lasts half a second, to its last key. Halfway through, scale is 1.5 and alpha 0.5, but
        // the glow is still on, because an on/off curve holds its value until the next key.
        var pop = new AnimationClip("Pop")
            .Scale("", (0f, Vector3.One), (0.5f, new Vector3(2f)))
            .Alpha("Icon", (0f, 1f), (0.5f, 0f))
            .Active("Glow", (0f, true), (0.5f, false));
        var c = new AnimatorController("decoration");
        c.AddState("Idle", idle);
        c.AddState("Pop", pop);
        c.AddAnyStateTransition("Pop").OnTrigger("actived");
        // Has no condition besides the exit time, so Pop always hands back to Idle once its clip
        // has played.
        c.AddTransition("Pop", "Idle").AfterExitTime();
        return c;
    }

    /// <summary>
    /// The child names must match the paths "Icon" and "Glow" used in the Pop clip, since that is
    /// how its curves find their objects.
    /// </summary>
    private static (GameObject root, Animator animator, Tint icon, GameObject glow) MakeDecoration()
    {
        var root = new GameObject("deco");
        var icon = new GameObject("Icon", root.transform).AddComponent<Tint>();
        var glow = new GameObject("Glow", root.transform);
        var animator = root.AddComponent<Animator>(a => a.runtimeAnimatorController = Decoration());
        return (root, animator, icon, glow);
    }

    [Fact]
    public void The_default_state_plays_and_loops()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        var (root, animator, _, _) = MakeDecoration();
        Assert.Equal("Idle", animator.currentStateName);
        host.Frames(2);
        Assert.Equal(0.5f, root.transform.localPosition.Y, 4);
        host.Frames(3); // 1.25 s: looped round
        Assert.Equal(0.25f, root.transform.localPosition.Y, 4);
    }

    [Fact]
    public void A_trigger_plays_its_state_which_returns_after_its_clip_and_is_consumed()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        var (root, animator, icon, glow) = MakeDecoration();
        host.Frame();
        animator.SetTrigger("actived");
        // The frame that takes the trigger shows Pop at time zero, so scale is still one; the clip
        // moves on from the next frame.
        host.Frame();
        Assert.Equal("Pop", animator.currentStateName);
        Assert.False(animator.GetTrigger("actived"));
        Assert.Equal(Vector3.One, root.transform.localScale);
        host.Frame();
        Assert.Equal(1.5f, root.transform.localScale.X, 4);
        Assert.Equal(0.5f, icon.color.a, 4);
        Assert.True(glow.activeSelf);
        Assert.Equal(0.5f, animator.currentClipLength);
        host.Frame();
        // The pop's last frame is shown as it hands back to idle, which does not touch scale or the glow.
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(2f, root.transform.localScale.X, 4);
        Assert.False(glow.activeSelf);
    }

    [Fact]
    public void Play_switches_by_name_restarts_only_when_asked_and_ignores_unknown_states()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        var (root, animator, _, _) = MakeDecoration();
        host.Frames(2);
        animator.Play("Idle");
        Assert.Equal(0.5f, animator.normalizedTime, 4); // already playing: carries on
        // Giving a time forces a restart, and the pose is applied at once: Y is 0 without another
        // frame.
        animator.Play("Idle", 0f);
        Assert.Equal(0f, animator.normalizedTime);
        Assert.Equal(0f, root.transform.localPosition.Y);
        animator.Play("Nope");
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void Speed_scales_playback_zero_freezes_and_disabling_stops_it()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        var (root, animator, _, _) = MakeDecoration();
        // One frame of 0.25 s at double speed covers half the clip.
        animator.speed = 2f;
        host.Frame();
        Assert.Equal(0.5f, root.transform.localPosition.Y, 4);
        animator.speed = 0f;
        host.Frames(3);
        Assert.Equal(0.5f, root.transform.localPosition.Y, 4);
        animator.speed = 1f;
        // Disabling leaves the object in its last pose but clears the current state, so the name
        // becomes null.
        animator.enabled = false;
        host.Frames(2);
        Assert.Equal(0.5f, root.transform.localPosition.Y, 4);
        Assert.Null(animator.currentStateName);
        animator.enabled = true; // comes back in its default state, from the start
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(0f, root.transform.localPosition.Y);
    }

    [Fact]
    public void A_state_asked_for_while_hidden_plays_when_shown_and_bools_drive_transitions()
    {
        var host = new HeadlessHost { StepSeconds = 0.25f };
        var go = new GameObject("bar");
        var run = new AnimationClip("Run", loop: true).Rotation("", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 360)));
        var c = new AnimatorController();
        // A state may have no clip; it then only serves as a place to wait for a transition.
        c.AddState("Idle", null);
        c.AddState("Run", run);
        c.AddTransition("Idle", "Run").When("Active", true);
        c.AddTransition("Run", "Idle").When("Active", false);
        var animator = go.AddComponent<Animator>(a => a.runtimeAnimatorController = c);
        go.SetActive(false);
        // The request made while hidden is remembered and wins over the default state, Idle, when
        // the object is shown.
        animator.Play("Run");
        go.SetActive(true);
        Assert.Equal("Run", animator.currentStateName);
        host.Frame();
        Assert.Equal("Idle", animator.currentStateName); // "Active" is false
        animator.SetBool("Active", true);
        // The first frame only switches to Run at time zero; the other two add 0.5 s, half of the
        // full turn, hence 180 degrees.
        host.Frames(3);
        Assert.Equal("Run", animator.currentStateName);
        Assert.True(Rotation.Angle(go.transform.localRotation, Rotation.Euler(0, 0, 180)) < 0.01f);
        // Idle has no clip to list, so Run's is at index 0.
        Assert.Equal(1f, c.animationClips[0].length);
    }
}
