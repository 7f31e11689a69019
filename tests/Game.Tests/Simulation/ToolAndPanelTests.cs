/*
 * Checks the tools and choosers of single modules, partly through pure functions such as
 * TurnDegrees and PopUpFor and partly by playing one-module jobs with the pointer. The played
 * tests open a work list of one code and the end code 6, accept the intro and wait for the panel
 * to settle before clicking. They then read the flow, the tools and the car together, because a
 * pick in a panel must reach all three. Several of them repeat a pick or a tap to show what is
 * locked in between.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

/// <summary>The tools under the finger and the choosers of the modules.</summary>
public class ToolAndPanelTests
{
    /// <summary>
    /// The sideways part alone decides whether the car turns and which way, and the length of the
    /// whole deflection sets the speed. For (0.6, 0.8) the length is 1, so half a second at 90
    /// degrees a second gives 45 degrees; for -0.5 it gives -22.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0f, 0f)]        // inside the dead zone: no turn
    [InlineData(0.3f, 0.2f, 0.9f, 0f)]      // vertical deflection alone never turns past the dead zone
    [InlineData(0.3f, 0.3f, 0f, 0.3f)]      // at the edge of the dead zone it turns
    [InlineData(0.3f, -0.5f, 0f, -0.5f)]    // the other way, at the deflection's share of full speed
    [InlineData(0.3f, 0.6f, 0.8f, 1f)]      // the whole deflection sets the speed
    [InlineData(0f, 0f, 0.5f, 0.5f)]        // no dead zone: a stick held straight up turns the car too
    public void The_joystick_turns_the_car_only_past_its_dead_zone(float deadZone, float h, float v, float shareOfFullSpeed)
    {
        Assert.Equal(shareOfFullSpeed * 90f * 0.5f, ToolController.TurnDegrees(h, v, deadZone, 90f, 0.5f), 4);
    }

    /// <summary>
    /// The bands are narrow, with silent gaps between them: 0.42 brings a pop-up while 0.5 and 0.24
    /// bring none. Only some bands heed randomEmoji, so 0.42 gives emoji 0 or word 2, but 0.21
    /// gives word 3 even with it set.
    /// </summary>
    public static TheoryData<float, int, bool?, int> Bands => new()
    {
        // ratio, randomEmoji, emoji (null = no pop-up), index
        { 0.21f, 1, false, 3 }, { 0.42f, 1, true, 0 }, { 0.42f, 0, false, 2 }, { 0.62f, 0, false, 1 },
        { 0.85f, 1, false, 0 }, { 0.09f, 1, true, 1 }, { 0.09f, 0, false, 4 }, { 0.10f, 0, false, 4 },
        { 0.5f, 1, null, 0 }, { 0.24f, 0, null, 0 }, { 0f, 1, null, 0 }, { 1f, 0, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Coverage_bands_choose_the_cheering_pop_up(float ratio, int randomEmoji, bool? emoji, int index)
    {
        var pop = CarControllerSimulation.PopUpFor(ratio, randomEmoji);
        Assert.Equal(emoji, pop?.emoji);
        if (pop is { } p) Assert.Equal(index, p.index);
    }

    /// <summary>
    /// The ratio is the share of the body still to be sanded, so low means nearly done. Exactly 0
    /// is also what a counter that isn't running reports, and must not be taken for a finished
    /// body.
    /// </summary>
    [Fact]
    public void A_ratio_of_zero_never_reveals_the_done_button_but_a_finished_body_does()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [1, 6]));
        d.Flow.IntroBtt();
        var counter = d.Car.p3DChangeCounterSand!;
        counter.enabled = false; // not counting: its ratio reads 0
        d.Wait(0.5);
        Assert.Equal(0f, counter.ratio);
        Assert.False(d.Flow.DoneSandingBtt.activeSelf);
        counter.enabled = true;
        // Recolouring the whole base finishes the sanding in one step; the two frames after it let
        // the counter measure again and the car respond.
        d.Car.SandingPainable!.SetBaseColor(Color.Hex("#9BA3AD"));
        d.Host.Frames(2);
        // float.Epsilon as the lower bound shuts out 0 itself, so the button is known to come from
        // a real measurement.
        Assert.InRange(counter.ratio, float.Epsilon, 0.1f);
        Assert.True(d.Flow.DoneSandingBtt.activeSelf);
        Assert.True(d.Car.Particle.activeSelf);
    }

    [Fact]
    public void Dents_come_out_one_by_one_blinking_until_they_start_to_move()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.3", work: [0, 6]));
        d.AcceptIntro();
        var tools = d.Tools;
        var weights = d.Car.listblendcarbodyindex;
        var mark = d.Car.CarBodyDent!.GetComponent<MeshRenderer>()!.sharedMaterials[d.Car.ListindexMatDent[0]]!;
        // Child 0 of the denting panel is the field that takes the swipes.
        var field = d.At(d.Flow.DentingPanel.transform.GetChild(0).gameObject);
        // Blinking between the two colours while the dent is untouched.
        var seen = new HashSet<Color32>();
        // Colours are gathered over thirty frames, since a single frame can't tell a blinking mark
        // from a steady one.
        for (int i = 0; i < 30; i++) { d.Host.Frame(); seen.Add(mark.color.ToColor32()); }
        Assert.True(seen.Count > 5, "the current dent's mark blinks");
        Assert.All(Enumerable.Range(0, weights.Count), i => Assert.Equal(100f, tools.DentBodycarSkinMesh!.GetBlendShapeWeight(i)));
        Assert.True(tools.isLockStart);
        // Dragging down never pushes it past 100.
        d.Host.Input.Press(field); d.Host.Frame();
        for (int i = 1; i <= 10; i++) d.Host.Drag(field + new Vector2(0, 12 * i));
        Assert.Equal(100f, weights[0]);
        // A short pull up: below 95 the blinking stops and the mark turns teal with the dent's depth.
        for (int i = 1; i <= 6; i++) d.Host.Drag(field + new Vector2(0, 120 - 12 * i));
        d.Host.Frame();
        Assert.False(tools.isLockStart);
        Assert.InRange(weights[0], 5f, 95f);
        var w = tools.DentBodycarSkinMesh!.GetBlendShapeWeight(0);
        // The mark's saturation grows as the dent comes out: a weight of 40 gives 0.6, and an
        // untouched dent at 100 would give 0, a plain grey.
        Assert.Equal(ToolController.HsvToColor(0.48f, 1f - w / 100f, 0.7f).WithAlpha(0.6f).ToColor32(), mark.color.ToColor32());
        d.Host.Release();
        Assert.Equal(0, tools.blendcarbodyindex);
        // The swipe worked on the current dent only; the next one still has its full weight.
        Assert.Equal(100f, weights[1]);
        // A dent that reaches 4.9 is finished in the next frame; the next one turns to the camera and blinks.
        weights[0] = 4.9f;
        d.Host.Frame();
        Assert.Equal(1, tools.blendcarbodyindex);
        Assert.Equal(new Color32(0, 0, 0, 0), mark.color.ToColor32());
        d.Wait(2.0);
        // DeltaAngle turns the car's yaw into a signed angle between -180 and 180, so it can be
        // compared with a listed angle that may be negative.
        Assert.Equal(d.Car.ListRotateAngleToDent[1], Mathf.DeltaAngle(0, d.Manager.BaseAndCar.transform.eulerAngles.Y), 1);
        Assert.True(tools.isLockStart);
        Assert.False(d.Flow.DoneDentingBtt.activeSelf);
    }

    [Fact]
    public void The_spray_shows_only_while_the_joystick_is_held_and_the_tools_rest_when_it_is_released()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [2, 6]));
        d.Flow.IntroBtt();
        d.Wait(0.6);
        d.Click(d.Flow.paintingPanelSc.ListColor[0].gameObject);
        d.Wait(1.0);
        var gun = d.Tools.PaintingMachine.transform;
        var spray = gun.GetChild(1).gameObject;
        var joy = d.At(d.Flow.variableJoystick.gameObject);
        d.Host.Input.Press(joy); d.Host.Frame();
        for (int i = 1; i <= 10; i++) d.Host.Drag(joy + new Vector2(8 * i, -5 * i));
        Assert.True(spray.activeSelf);
        // The drag went to the right, and the gun follows it in its own local space.
        Assert.True(gun.localPosition.X > 0.5f);
        var action = SimulationSoundManager.instance!.soundAction;
        Assert.True(action.isPlaying && action.clip == GarageIdle.Game.Presentation.Simulation.SimulationSounds.Spray, "the spray hisses");
        d.Host.Release();
        // The spray goes out on the release itself, but the sound is checked a frame later, when
        // it has stopped as well.
        Assert.False(spray.activeSelf);
        d.Host.Frame();
        Assert.False(action.isPlaying);
        var rest = gun.localPosition;
        // The pointer moves here without being pressed, so neither the gun nor the spray may
        // react.
        for (int i = 1; i <= 10; i++) { d.Host.Input.MoveTo(joy + new Vector2(-10 * i, 0)); d.Host.Frame(); }
        Assert.Equal(rest, gun.localPosition);
        Assert.False(spray.activeSelf);
    }

    [Fact]
    public void After_a_colour_pick_no_colour_can_be_picked_until_the_chooser_comes_back()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [2, 6]));
        d.Flow.IntroBtt();
        d.Wait(0.6);
        var colours = d.Flow.paintingPanelSc.ListColor;
        bool AnyOpen() => colours.Any(c => c.GetComponent<Button>()!.interactable);
        Assert.True(colours.All(c => c.GetComponent<Button>()!.interactable));
        d.Click(colours[1].gameObject);
        Assert.True(d.Manager.isPainting);
        Assert.False(AnyOpen());
        var sphere = d.Tools.ParticlePaintingMachineColor!.GetComponent<PaintSphere>()!;
        Assert.Equal(colours[1].ColorCode, sphere.color);
        // The wait outlasts any closing movement of the chooser, so the colours are seen to stay
        // locked and not just to be locked for a moment.
        d.Wait(1.5);
        Assert.False(AnyOpen());
        d.Click(d.Flow.paintingPanelSc.ChangeColorBtt);
        d.Wait(0.7);
        Assert.True(colours.All(c => c.GetComponent<Button>()!.interactable));
        var counter = d.Car.p3DChangeCounterPaint;
        d.Click(colours[3].gameObject);
        Assert.Equal(colours[3].ColorCode, sphere.color);
        Assert.Equal(3, d.Flow.indexColor);
        // The second colour must go on with the same counter object; a new one would lose the
        // progress made with the first colour.
        Assert.Same(counter, d.Car.p3DChangeCounterPaint);
        Assert.Equal(new[] { false, false, false, true }, colours.Take(4).Select(c => c.selectedbanner!.activeSelf));
    }

    /// <summary>
    /// Follows one pick from the button to the tool: the button's index selects the texture that
    /// the stamp then carries, and leaving the stickers switches both the stamp and the highlights
    /// off.
    /// </summary>
    [Fact]
    public void Each_sticker_gets_a_button_in_order_and_stamps_at_forty_percent()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [3, 6]));
        d.Flow.IntroBtt();
        d.Wait(1.0);
        var panel = d.Flow.DecalPanel.GetComponent<DecalPanelController>()!;
        Assert.Equal(d.Car.ListDecalSpriteTxT.Count, panel.listItem.Count);
        Assert.Equal(3, panel.listItem.Count);
        Assert.Equal(new[] { 0, 1, 2 }, panel.listItem.Select(b => b.indexDecal));
        d.Click(panel.listItem[1].gameObject);
        Assert.Equal(new[] { false, true, false }, panel.listItem.Select(b => b.actveObj!.activeSelf));
        var stamp = d.Tools.DecalMachine.GetComponent<PaintDecal>()!;
        Assert.Equal(0.4f, stamp.opacity);
        Assert.Same(d.Car.ListDecalSpriteTxT[1], stamp.texture);
        Assert.True(d.Tools.DecalMachine.activeSelf);
        d.Click(panel.transform.GetChild(2).gameObject); // back to turning the car
        Assert.False(d.Tools.DecalMachine.activeSelf);
        Assert.All(panel.listItem, b => Assert.False(b.actveObj!.activeSelf));
    }

    /// <summary>
    /// Wheel set 0 has no button, so four sets make three choices and button n fits set n + 1:
    /// child 1 switches on set 2.
    /// </summary>
    [Fact]
    public void A_car_with_four_wheel_sets_offers_three_and_a_pick_fits_only_that_set()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [4, 6], wheels: 4));
        d.Flow.IntroBtt();
        d.Wait(1.0);
        var panel = d.Flow.WheelingPanel.GetComponent<WheelPanelController>()!;
        Assert.Equal(3, panel.group.transform.childCount);
        // Picking the same set again must end in the same state, with the car back at its saved
        // height and not a little higher or lower each time.
        for (int twice = 0; twice < 2; twice++)
        {
            d.Click(panel.group.transform.GetChild(1).gameObject);
            d.Wait(1.0);
            Assert.Equal(new[] { false, false, true, false }, d.Car.ListWheels.Select(w => w.activeSelf));
            Assert.Equal(2, panel.CurIndex);
            Assert.Equal(2, d.Flow.indexWheel);
            Assert.Equal(d.Car.positionSave.Y, d.Car.transform.position.Y, 3);
        }
        Assert.True(panel.SelectBtt.activeSelf);
    }

    /// <summary>
    /// IsSpoilerDownIsLock guards the drop. It is set until a spoiler is picked, cleared by the
    /// pick and set again by the tap that drops it, so taps before a pick or after a drop do
    /// nothing.
    /// </summary>
    [Fact]
    public void The_spoiler_drops_only_after_a_pick_and_only_once_per_pick()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [5, 6]));
        d.Flow.IntroBtt();
        d.Wait(1.6);
        var panel = d.Flow.SpoilerPanel.GetComponent<SpoilerPanel>()!;
        var tap = new Vector2(d.Host.Runtime.Screen.width / 2f, d.Host.Runtime.Screen.height * 0.45f);
        d.Host.Click(tap);
        Assert.True(d.Flow.IsSpoilerDownIsLock);
        Assert.False(panel.EndGroupBtt.activeSelf);
        d.Click(panel.Buttons[1].gameObject);
        Assert.False(d.Flow.IsSpoilerDownIsLock);
        Assert.True(d.Car.ListSpoiler[1].activeSelf);
        d.Wait(0.5);
        d.Host.Click(tap);
        Assert.True(d.Flow.IsSpoilerDownIsLock);
        Assert.True(panel.EndGroupBtt.activeSelf);
        d.Wait(1.3); // the spoiler lands and the car bounces under it
        Assert.Equal(0f, d.Car.CarSpoiler!.transform.position.Y, 3);
        var fitted = d.Car.CarSpoiler.transform.position;
        d.Host.Click(tap);
        d.Wait(1.3);
        // Compared exactly, since a second tap that started another drop would shift the spoiler
        // at least slightly.
        Assert.Equal(fitted, d.Car.CarSpoiler.transform.position);
        // Retry: the chooser comes back and the spoiler hovers idle until a new pick.
        d.Click(d.Find(panel.EndGroupBtt, "Retry"));
        d.Wait(0.6);
        Assert.False(panel.EndGroupBtt.activeSelf);
        Assert.True(panel.Buttons.All(b => b.GetComponent<Button>()!.interactable));
        d.Host.Click(tap);
        Assert.False(panel.EndGroupBtt.activeSelf);
        // Retry keeps the earlier choice in indexSpoiler; only the drop is locked until a button
        // is clicked again.
        Assert.Equal(1, d.Flow.indexSpoiler);
    }

    /// <summary>
    /// The spoiler module still opens for such a car, so its panel has to cope with an empty list
    /// and build no buttons.
    /// </summary>
    [Fact]
    public void A_car_without_a_spoiler_holder_is_offered_no_spoilers()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [5, 6], spoilers: 0));
        d.Flow.IntroBtt();
        d.Wait(1.6);
        Assert.Empty(d.Car.ListSpoiler);
        Assert.Empty(d.Flow.SpoilerPanel.GetComponent<SpoilerPanel>()!.Buttons);
    }
}
