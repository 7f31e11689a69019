/*
 * Tests the timing of UI animation on a headless host: popups, buttons, sliding panels, a bobbing
 * arrow, click ghosts, pulsing groups, toasts and random animator speeds. Each test creates its
 * own TestWorld, builds a small canvas where it needs one, and adds the component under test. It
 * then advances simulated time and samples scale, position or colour at moments picked to fall
 * inside or just after a phase. Tests that listen for sounds create the sound manager before the
 * components that play through it.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Tests.Presentation;

public class UiMotionTests
{
    private static Canvas MakeCanvas() => UIFactory.CreateCanvas("Canvas");

    private static Vector2 Centre(RectTransform rt) => rt.GetScreenRect().center;

    [Fact]
    public void A_popup_reveals_its_parts_one_after_another_from_nothing_each_time_it_opens()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas();
        var popup = UIFactory.Create("Popup", canvas.transform, new Vector2(600, 600));
        // The popup is switched off before the animation is added, so its first showing is the one
        // the loop starts and both rounds begin alike.
        popup.gameObject.SetActive(false);
        var parts = Enumerable.Range(0, 3).Select(i => (Transform)UIFactory.Create("Part" + i, popup, new Vector2(100, 100))).ToList();
        popup.gameObject.AddComponent<PopupShowAnim>(p => p.listObject = parts);

        // The second round shows that reopening starts from zero again, although the parts were
        // left at full size by the first.
        for (int showing = 0; showing < 2; showing++)
        {
            popup.gameObject.SetActive(true);
            // No frame has run since the popup was activated: the parts must be hidden at once, or
            // they would flash at full size.
            Assert.All(parts, p => Assert.Equal(Vector3.Zero, p.localScale));
            // Part 0 grows over 0.25 s, then part 1 over 0.2 s, then part 2 over 0.2 s.
            (double at, float[] expected)[] samples =
            {
                (0.125, new[] { 0.5f, 0f, 0f }),
                (0.33, new[] { 1f, -1f, 0f }),
                (0.55, new[] { 1f, 1f, -1f }),
                (0.75, new[] { 1f, 1f, 1f }),
            };
            // A -1 in the samples marks a part under way, whose bounce is checked only by a wide
            // range. Part 1 runs from 0.25 to 0.45 s and part 2 from 0.45 to 0.65 s, so 0.33 and
            // 0.55 fall inside them and 0.75 lies after everything.
            double elapsed = 0;
            foreach (var (at, expected) in samples)
            {
                // Sample times count from the opening while RunSeconds takes a duration, so only
                // the difference from the last sample is run: 0.33 - 0.125 = 0.205 s for the
                // second.
                w.Host.RunSeconds(at - elapsed);
                elapsed = at;
                for (int i = 0; i < 3; i++)
                {
                    float s = parts[i].localScale.X;
                    if (expected[i] < 0) Assert.InRange(s, 0.01f, 1.5f);       // under way (bouncing)
                    else Assert.Equal(expected[i], s, 1);
                }
            }
            popup.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Opening_and_closing_a_popup_plays_its_sounds()
    {
        using var w = new TestWorld();
        // A value of 2 marks a returning player, so the sound manager does not start with its
        // first-visit welcome.
        PlayerPrefsSave.isFirstPlayGame = 2;
        var sound = GameAudio.CreateSoundManager();
        var canvas = MakeCanvas();
        var popup = UIFactory.Create("Popup", canvas.transform, new Vector2(600, 600));
        popup.gameObject.AddComponent<PopupShowAnim>();
        // The popup is active from its creation, so adding the component and running a frame
        // counts as an opening.
        w.Host.Frame();
        Assert.Same(sound.clip_popup_open, sound.soundPopupSource!.clip);
        popup.gameObject.SetActive(false);
        // No frame runs between hiding and this check: the closing sound has to start during the
        // deactivation itself, from a source that is not part of the popup.
        Assert.Same(sound.clip_popup_close, sound.soundPopupSource.clip);
        Assert.True(sound.soundPopupSource.isPlaying);
    }

    [Fact]
    public void Pressing_a_disabled_button_swells_it_and_releasing_plays_the_fail_sound()
    {
        using var w = new TestWorld();
        PlayerPrefsSave.isFirstPlayGame = 2;
        var sound = GameAudio.CreateSoundManager();
        var canvas = MakeCanvas();
        var button = UIFactory.CreateButton("Upgrade", canvas.transform, new Vector2(300, 200));
        button.interactable = false;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.gameObject.AddComponent<ButtonController>();
        w.Host.Frame();
        var at = Centre((RectTransform)button.transform);

        // Press and release are sent apart so that the swollen state between them can be measured;
        // a single click would pass over it.
        w.Host.Press(at);
        w.Host.RunSeconds(0.15);
        Assert.Equal(1.25f, button.transform.localScale.X, 2);
        w.Host.Release(at);
        // The fail sound is due on release and without a further frame, while the scale needs the
        // next 0.15 s to return to 1.
        Assert.Same(sound.clip_upgrade_fail, sound.soundButtonSource!.clip);
        w.Host.RunSeconds(0.15);
        Assert.Equal(1f, button.transform.localScale.X, 2);
        // The button still reacts to touch while disabled, but its own click listeners must not
        // run.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pressing_a_usable_button_calls_back_without_the_fail_sound()
    {
        using var w = new TestWorld();
        PlayerPrefsSave.isFirstPlayGame = 2;
        var sound = GameAudio.CreateSoundManager();
        var canvas = MakeCanvas();
        var button = UIFactory.CreateButton("Upgrade", canvas.transform, new Vector2(300, 200));
        int clicks = 0;
        // The callback is registered through ButtonController here, not on the button's onClick,
        // so this covers the controller's own route.
        button.gameObject.AddComponent<ButtonController>().OnClick(() => clicks++);
        w.Host.Frame();
        w.Host.Click(Centre((RectTransform)button.transform));
        Assert.Equal(1, clicks);
        Assert.NotSame(sound.clip_upgrade_fail, sound.soundButtonSource!.clip);
    }

    /// <summary>
    /// The offset is the screen's height-to-width ratio divided by 16/9. For 1080 x 2340 that is
    /// 2.1667 / 1.7778 = 1.21875, which moves the shown position from 400 to 487.5; for 1536 x 2048
    /// it is 0.75, giving 300.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]        // 9 : 16, the layout's own shape
    [InlineData(1080, 2340, 1.21875f)]  // 9 : 19.5, taller
    [InlineData(1536, 2048, 0.75f)]     // 3 : 4, wider
    public void Show_positions_are_corrected_for_the_screen_shape(int width, int height, float offset)
    {
        using var w = new TestWorld();
        // The screen size is set before the canvas and the component exist, since the offset is
        // read after a single frame.
        w.Runtime.Screen.width = width;
        w.Runtime.Screen.height = height;
        var canvas = MakeCanvas();
        var panel = UIFactory.Create("Panel", canvas.transform, new Vector2(100, 100));
        var anim = panel.gameObject.AddComponent<UIAnimations>(a => { a.posShow = 400; a.posHidden = -400; });
        w.Host.Frame();
        Assert.Equal(offset, anim.offset, 3);
        anim.MoveShowHide(false);
        // Hiding takes effect at once, with no frame in between, whereas showing is a movement
        // that is given 0.3 s below.
        Assert.Equal(-400 * offset, panel.localPosition.Y, 1);
        anim.MoveShowHide(true);
        w.Host.RunSeconds(0.3);
        Assert.Equal(400 * offset, panel.localPosition.Y, 1);
    }

    [Fact]
    public void An_arrow_bobs_15_units_about_its_place_even_with_the_game_paused_and_goes_home_when_stopped()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas();
        var arrow = UIFactory.Create("Arrow", canvas.transform, new Vector2(60, 60), new Vector2(100, 50));
        var anim = arrow.gameObject.AddComponent<UIAnimations>();
        w.Host.Frame();
        var home = arrow.localPosition;
        // With the time scale at 0, scaled time stands still, so the arrow can move only if its
        // animation runs on unscaled time.
        Time.timeScale = 0f;
        anim.MoveArrowDialougeUpAndDown();
        w.Host.RunSeconds(0.5);
        // At 0.5 s the arrow is near the top of its swing and at 1 s near the bottom. The ranges
        // accept the last tenth of the 15 units, as a frame need not land on the exact peak.
        Assert.InRange(arrow.localPosition.Y, home.Y + 13.5f, home.Y + 15f);
        w.Host.RunSeconds(0.5);
        Assert.InRange(arrow.localPosition.Y, home.Y - 15f, home.Y - 13.5f);
        anim.BackToFirstPos();
        w.Host.RunSeconds(0.3);
        Assert.Equal(home, arrow.localPosition);
        // The time scale is set through a static property, so it is put back to 1 at the end of
        // the test.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_click_ghost_rises_from_behind_fades_and_goes_away_without_taking_taps()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas();
        var button = UIFactory.CreateButton("Upgrade", canvas.transform, new Vector2(300, 200));
        // A sibling after the button makes the drawing order matter: a ghost appended at the end
        // of the parent would not be found at the button's old index.
        UIFactory.CreateButton("Next", canvas.transform, new Vector2(300, 200));
        var anim = button.gameObject.AddComponent<UIAnimations>();
        w.Host.Frame();
        var start = button.transform.localPosition;
        int before = button.transform.GetSiblingIndex();
        anim.IdleClickButtonAnimV2();
        // Drawn just before the button, so the button's label and figures stay on top of it.
        Assert.Equal(before + 1, button.transform.GetSiblingIndex());
        // The ghost has taken the button's former index and pushed the button up by one; later
        // siblings draw on top.
        var ghost = button.transform.parent!.GetChild(before);
        Assert.EndsWith("ghost", ghost.gameObject.name);
        // Without this the ghost, which starts over the button, could catch taps meant for what
        // lies beneath it.
        Assert.False(ghost.gameObject.GetComponent<Image>()!.raycastTarget);
        // By 0.55 s the ghost has risen 200 units, the button's own height. It is fully faded by
        // 0.85 s in total and destroyed by 1.25 s, while the button never leaves its place.
        w.Host.RunSeconds(0.55);
        Assert.Equal(start.Y + 200f, ghost.localPosition.Y, 1);
        Assert.Equal(start, button.transform.localPosition);
        w.Host.RunSeconds(0.3);
        Assert.Equal(0f, ghost.gameObject.GetComponent<Image>()!.color.a, 2);
        w.Host.RunSeconds(0.4);
        Assert.True(ghost.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_group_pulses_after_one_second_then_every_five_members_in_turn()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas();
        var parent = UIFactory.Create("Group", canvas.transform);
        var members = Enumerable.Range(0, 2).Select(i => (Transform)UIFactory.Create("B" + i, parent)).ToList();
        parent.gameObject.AddComponent<GroupButtonContoller>(g => g.parentGroup = parent);
        var pulseStarts = new List<(int member, double at)>();
        bool[] was = new bool[2];
        // 60 frames a second for 11 seconds, long enough for the pulse at 10 s and too short for
        // one at 15 s.
        for (int f = 0; f < 60 * 11; f++)
        {
            w.Host.Frame();
            for (int i = 0; i < 2; i++)
            {
                bool moving = members[i].localScale != Vector3.One;
                // Records only the frame in which a member leaves scale 1; without the remembered
                // state, each frame of a pulse would count as a new start.
                if (moving && !was[i]) pulseStarts.Add((i, w.Runtime.Time.timeAsDouble));
                was[i] = moving;
            }
        }
        var first = pulseStarts.Where(p => p.member == 0).Select(p => p.at).ToArray();
        var second = pulseStarts.Where(p => p.member == 1).Select(p => p.at).ToArray();
        Assert.Equal(3, first.Length); // at about 1 s, 5 s and 10 s
        Assert.InRange(first[0], 1.0, 1.1);
        // The gap is 4 s here and 5 s afterwards, because the five-second beat counts from the
        // beginning and not from the first pulse at 1 s.
        Assert.InRange(first[1] - first[0], 3.9, 4.1);
        Assert.InRange(first[2] - first[1], 4.9, 5.1);
        // Member 1 follows member 0 by about 0.3 s, so the pulse travels through the group instead
        // of striking it all at once.
        Assert.InRange(second[0] - first[0], 0.28, 0.35);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_restarts_its_three_seconds()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas();
        var text = UIFactory.CreateText("Toast", canvas.transform, new Vector2(600, 100), "");
        var toast = new GameObject("MessagePopup").AddComponent<MessagePopup>(m => m.messText = text);
        w.Host.Frame();
        toast.Show("Not enough money");
        w.Host.RunSeconds(2);
        toast.Show("Coming Soon...");
        Assert.Equal("Coming Soon...", text.text);
        // Four seconds after the first message its three seconds would be over, yet the text must
        // stay, as the second message is only two seconds old. A further 1.6 s makes that 3.6 s,
        // enough to hide it.
        w.Host.RunSeconds(2);
        Assert.True(text.gameObject.activeSelf);
        Assert.Equal(1f, text.transform.localScale.X, 2);
        w.Host.RunSeconds(1.6);
        Assert.False(text.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_random_pace_lies_between_the_slowest_and_one(float slowest)
    {
        using var w = new TestWorld();
        // The speed is random, so twenty fresh objects are tried. With slowest at 1 the range
        // shrinks to a single value and the speed must be exactly 1.
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Deco");
            var anim = go.AddComponent<Animator>();
            go.AddComponent<RandomAnimations>(r => { r.anim = anim; r.speedRandom = slowest; });
            w.Host.Frame();
            Assert.InRange(anim.speed, slowest, 1f);
        }
    }
}
