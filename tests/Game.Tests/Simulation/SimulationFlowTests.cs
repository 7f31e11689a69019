/*
 * Runs small simulation jobs through SimulationDriver and checks which module panel opens, which
 * body and landing the car shows, and which values a finished job leaves in the preferences. A
 * test opens a job whose work list holds module codes: 0 denting, 1 sanding, 2 painting, 3 decals,
 * 4 wheels, 5 spoiler, and 6 to end the list. It accepts the intro, then either calls the flow's
 * Done methods to skip the handwork or plays a module with the pointer. Waits, drags and frames
 * between those steps let the scene react before its state is read.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

/// <summary>The module flow of a simulation scene, the first body the car shows, and what the finish writes.</summary>
public class SimulationFlowTests
{
    /// <summary>
    /// The array order is the module code order, so an index found here can be compared with a work
    /// list entry; moving a panel would shift the numbers the tests expect.
    /// </summary>
    private static GameObject[] Panels(CanvasController f) =>
        new[] { f.DentingPanel, f.SandingPanel, f.PaintingPanel, f.DecalPanel, f.WheelingPanel, f.SpoilerPanel };

    /// <summary>
    /// Gives the index of the first active panel, or -1 when none is active. A second open panel
    /// with a higher index would go unnoticed, so a test that cares about overlap must check that
    /// panel itself.
    /// </summary>
    private static int Showing(CanvasController f) => Array.FindIndex(Panels(f), p => p.activeSelf);

    /// <summary>
    /// With the list 1, 2, 6 the open panel goes from 1 to 2 and then to none, as code 6 brings up
    /// the outro instead of a module. stepType ends at 2, the number of modules started; reaching
    /// the end code adds nothing.
    /// </summary>
    [Fact]
    public void The_work_list_runs_its_modules_in_order_and_ends_with_the_outro()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [1, 2, 6]));
        var f = d.Flow;
        f.IntroBtt();
        d.Wait(0.1);
        Assert.Equal(1, Showing(f));
        Assert.True(d.Manager.isSanding);
        // No sanding has been done here: the Done methods advance the flow by themselves, which
        // keeps this test about order only.
        f.DoneSanding();
        d.Wait(0.1);
        Assert.Equal(2, Showing(f));
        Assert.False(d.Manager.isSanding);
        f.DonePainting();
        d.Wait(0.1);
        Assert.Equal(-1, Showing(f));
        Assert.True(f.OutroPanel.activeSelf);
        Assert.False(f.InGamePanel.activeSelf);
        Assert.Equal(2, f.stepType);
    }

    /// <summary>
    /// Runs code 5 before code 4, the reverse of their numeric order, to show that the list decides
    /// what comes next and that the spoiler leaves its panel, camera and car angle ready for the
    /// wheels.
    /// </summary>
    [Fact]
    public void A_spoiler_before_the_wheels_hands_over_cleanly()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene4.4", work: [5, 4, 6]));
        d.AcceptIntro();
        d.DropSpoiler(1);
        Assert.Equal(4, Showing(d.Flow));
        // Showing stops at the wheel panel, index 4, so a spoiler panel left open at index 5 needs
        // this check of its own.
        Assert.False(d.Flow.SpoilerPanel.activeSelf);
        // The position is compared by distance to allow for rounding. The yaw checked next is read
        // as an angle below 360, so 360 is taken off it to match the negative WheelViewYaw.
        Assert.True(Vector3.Distance(CanvasController.WheelViewCamera, Camera.main!.transform.position) < 1e-4f);
        // The car is turned from the camera, so the wheels being chosen face it.
        Assert.Equal(CanvasController.WheelViewYaw, d.Manager.BaseAndCar.transform.eulerAngles.Y - 360f, 1);
        d.PickWheels(0);
        Assert.True(d.Flow.OutroPanel.activeSelf);
        Assert.Equal(2, d.Flow.stepType);
    }

    /// <summary>
    /// Without a closing 6 the flow has no outro to go to. Finishing painting therefore opens
    /// painting again, and stepType keeps counting: one sanding start and three painting starts
    /// make 4, beyond the two entries of the list.
    /// </summary>
    [Fact]
    public void A_list_that_does_not_end_with_the_end_code_starts_its_last_module_again()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.2", work: [1, 2]));
        var f = d.Flow;
        f.IntroBtt();
        f.DoneSanding();
        // Two rounds show that the restart repeats and is not a single extra step.
        for (int again = 0; again < 2; again++)
        {
            f.DonePainting();
            d.Wait(0.1);
            Assert.Equal(2, Showing(f));
            Assert.False(f.OutroPanel.activeSelf);
        }
        Assert.Equal(4, f.stepType);
    }

    /// <summary>
    /// The first code picks the body: 2 the paint body, 1 the sanding body, 0 the dent body. A dent
    /// body also wears the look of the module after it, so 0, 1 gives the sanding texture and 0, 2
    /// the painting texture.
    /// </summary>
    public static TheoryData<int[], bool, bool, bool, string?> FirstBodies => new()
    {
        // work list, dent body shown, sanding body shown, paint body shown, the dent body's look
        { new[] { 2, 3, 6 }, false, false, true, null },
        { new[] { 1, 2, 6 }, false, true, false, null },
        { new[] { 0, 1, 2, 6 }, true, false, false, "SandingTxt" },
        { new[] { 0, 2, 6 }, true, false, false, "PaintingTxt" },
    };

    [Theory]
    [MemberData(nameof(FirstBodies))]
    public void The_car_arrives_in_the_body_its_first_module_works_on(int[] work, bool dent, bool sand, bool paint, string? look)
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: work));
        var car = d.Car;
        Assert.Equal(dent, car.CarBodyDent!.activeSelf);
        Assert.Equal(sand, car.CarBody.activeSelf);
        Assert.Equal(paint, car.CarBodyPaint.activeSelf);
        if (look != null)
        {
            // The texture sits in the material slot given by MatSandingIndex, and Assert.Same asks
            // for the very texture object the car holds, not one that looks alike.
            var tex = car.CarBodyDent.GetComponent<MeshRenderer>()!.sharedMaterials[car.MatSandingIndex]!.mainTexture;
            Assert.Same(look == "SandingTxt" ? car.SandingTxt : car.PaintingTxt, tex);
        }
    }

    /// <summary>
    /// A car with a holder but no choice saves 0, the same value as choosing the first spoiler; -1
    /// is kept for a car without a holder.
    /// </summary>
    public static TheoryData<int, int?, int> SpoilerKeys => new()
    {
        // spoilers on the car's holder (0 = no holder), spoiler chosen, value under "Car_" + station + type
        { 0, null, -1 },
        { 3, null, 0 },
        { 3, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(SpoilerKeys))]
    public void The_finish_writes_the_fitted_spoiler_or_minus_one_without_a_holder(int spoilers, int? chosen, int saved)
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene2.3", work: [5, 6], spoilers: spoilers));
        d.Flow.IntroBtt();
        d.Wait(1.6);
        // The pattern matches only when a spoiler was chosen, so the null rows go straight to
        // DoneSpoiler.
        if (chosen is { } c)
        {
            d.Click(d.Flow.SpoilerPanel.GetComponent<SpoilerPanel>()!.Buttons[c].gameObject);
            d.Wait(0.5);
        }
        // The spoiler was picked but not dropped, so the saved number follows the choice and not a
        // landing.
        d.Flow.DoneSpoiler();
        d.Flow.Finish();
        d.Host.Frame();
        // Scene2.3 is station 1, type index 2, hence Car_12. The default of -9 is no value the
        // finish writes, so a missing key can't pass for -1.
        Assert.Equal(saved, Prefs.GetInt("Car_12", -9));
        Assert.Equal("Game", d.ActiveScene);
    }

    /// <summary>
    /// The same driver plays the reset twice, so the preferences and the event log of the first run
    /// are still there in the second. That is what lets the level reach 2 and would expose a
    /// tutorial event sent again.
    /// </summary>
    [Fact]
    public void Each_finished_reset_raises_the_station_once_more_and_first_time_events_go_out_once()
    {
        using var d = new SimulationDriver(() => PlayerPrefsSave.isFirstPlayGame = 2);
        for (int run = 0; run < 2; run++)
        {
            d.OpenJob(SimulationDriver.Job("Scene2.2", work: [4, 6]));
            d.Flow.IntroBtt();
            d.Flow.DoneWheeling();
            d.Flow.OutroBtt();
            Assert.True(d.Host.RunUntil(() => d.ActiveScene == "Game", 5));
        }
        // The level is asked for map 0, station 1, counted from zero, while idCarStation counts
        // from one and so reads 2 for the same station.
        Assert.Equal(2, PlayerPrefsSave.GetStationLevel(0, 1));
        Assert.Equal(2, PlayerPrefsSave.idCarStation);
        var events = d.Events();
        foreach (var first in new[] { "tutorial_step1", "tutorial_step7", "tutorial_step8" }) Assert.Single(events, e => e.name == first);
        Assert.Equal(2, events.Count(e => e.name == "action_done"));
    }

    /// <summary>
    /// The effects are children 0 to 4, so -1 and 5 are the nearest ids on either side of the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_good_job_effect_outside_the_effects_changes_nothing(int id)
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1"));
        var pops = d.Manager.ParticlesPop.transform;
        // One effect is switched on by hand first; otherwise a bad id that hid everything would
        // look the same as one that did nothing.
        pops.GetChild(1).gameObject.SetActive(true);
        d.Manager.ShowGoodJobEffect(id);
        Assert.True(pops.GetChild(1).gameObject.activeSelf);
        // A valid id shows its own effect and hides the others, including the one switched on by
        // hand.
        d.Manager.ShowGoodJobEffect(3);
        Assert.Equal(new[] { false, false, false, true, false }, Enumerable.Range(0, 5).Select(i => pops.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void Sanding_cheers_one_word_at_a_time()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [1, 6]));
        d.AcceptIntro();
        var pops = d.Manager.ParticlesPop.transform;
        int most = 0;
        var start = d.At(d.Flow.variableJoystick.gameObject) + new Vector2(120, 0);
        d.Host.Input.Press(start); d.Host.Frame();
        // The limit of 7200 frames, two minutes at 60 frames a second, ends the loop if sanding
        // never gets far enough to offer its button.
        for (int f = 0; f < 120 * 60 && !d.Flow.DoneSandingBtt.activeSelf; f++)
        {
            float t = f / 60f;
            // The two sine speeds, 1.3 and 3.7, trace a weaving path that repeats only after about
            // 63 seconds, so the tool keeps reaching new places within 220 pixels sideways and 150
            // up or down.
            d.Host.Drag(start + new Vector2(MathF.Sin(t * 1.3f) * 220, MathF.Sin(t * 3.7f) * 150));
            int active = Enumerable.Range(0, pops.childCount).Count(i => pops.GetChild(i).gameObject.activeSelf);
            most = Math.Max(most, active);
        }
        d.Host.Release();
        Assert.True(d.Flow.DoneSandingBtt.activeSelf, "sanding reaches 90 %");
        // Exactly 1 proves two things: some cheer did appear, and no frame had two of them active
        // together.
        Assert.Equal(1, most);
    }

    [Fact]
    public void Once_every_dent_is_out_the_swipe_instruction_gives_way_to_done()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [0, 6]));
        d.AcceptIntro();
        var title = d.Find(d.Flow.DentingPanel, "Title");
        Assert.True(title.activeSelf);
        var mid = d.At(d.Flow.DentingPanel.transform.GetChild(0).gameObject);
        // Up to twenty swipes are allowed, as one swipe need not finish a dent; the Done button
        // ends the loop early.
        for (int guard = 0; guard < 20 && !d.Flow.DoneDentingBtt.activeSelf; guard++)
        {
            Assert.True(title.activeSelf, "the instruction stays while a dent is left");
            d.Host.Input.Press(mid); d.Host.Frame();
            // Screen y grows downwards, so taking away up to 400 pixels is a swipe up, the
            // direction that pulls a dent out.
            for (int i = 1; i <= 40; i++) d.Host.Drag(mid - new Vector2(0, 10 * i));
            d.Host.Release();
            // The pause gives the car time to turn the next dent to the camera before the next
            // swipe.
            d.Wait(2.0);
        }
        Assert.True(d.Flow.DoneDentingBtt.activeSelf);
        Assert.False(title.activeSelf);
    }

    /// <summary>
    /// A drop up to 0.15 from the centre line, on either side and with the edge included, lands at
    /// 0; beyond that it lands where it was dropped, so 0.16 stays 0.16.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]    // the edge of the reach still seats
    [InlineData(0.16f, 0.16f)]
    [InlineData(-0.6f, -0.6f)]
    public void A_drop_close_to_the_centre_line_seats_the_spoiler_on_it(float at, float lands)
    {
        Assert.Equal(lands, SimulationScenes.SpoilerLanding(at));
    }

    [Fact]
    public void A_timely_drop_lands_on_the_rear_centre_line_and_a_late_one_lands_aside_with_a_retry()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [5, 6]));
        d.AcceptIntro();
        var panel = d.Flow.SpoilerPanel.GetComponent<SpoilerPanel>()!;
        var holder = d.Car.CarSpoiler!.transform;
        var mark = d.Car.transform.Find("SpoilerLanding")!.gameObject.GetComponent<SpoilerLandingMark>()!;
        var verdict = d.Find(panel.EndGroupBtt, "Verdict").GetComponent<Text>()!;
        var tap = new Vector2(d.Host.Runtime.Screen.width / 2f, d.Host.Runtime.Screen.height * 0.45f);
        // The seated drop comes first because its Retry click reopens the chooser for the second
        // pass, which ends aside and leaves the loop.
        foreach (var (near, seated) in new[] { (true, true), (false, false) })
        {
            d.Wait(0.6);
            d.Click(panel.Buttons[1].gameObject);
            d.Wait(0.4);
            // The near band starts at 0.02 so that snapping to 0 is a visible move, and stops at
            // 0.1 so that the sweep is still within the 0.15 reach when the tap lands. The far
            // case waits for 0.45, well outside it.
            Assert.True(d.Host.RunUntil(() => near ? MathF.Abs(holder.localPosition.X) is > 0.02f and < 0.1f : MathF.Abs(holder.localPosition.X) > 0.45f, 4), "the sweep passes there");
            Assert.True(mark.look!.enabled, "the landing pad shows during the sweep");
            // The pad previews the result: it sits at the landing place worked out from the
            // current sweep position, so it rests on the centre line while the holder is within
            // reach.
            Assert.Equal(SimulationScenes.SpoilerLanding(holder.localPosition.X), mark.transform.localPosition.X, 3);
            float at = holder.localPosition.X;
            d.Host.Click(tap); d.Host.Frame();
            d.Wait(0.5);
            Assert.False(mark.look.enabled);
            // Off the reach it stays where the tap caught it (the tap lands on its release, a frame on).
            if (seated) Assert.Equal(0f, holder.localPosition.X);
            else Assert.True(MathF.Abs(holder.localPosition.X - at) < 0.06f && MathF.Abs(holder.localPosition.X) > 0.4f, $"landed at {holder.localPosition.X}, dropped at {at}");
            Assert.Equal(0f, holder.position.Y, 2);
            Assert.Equal(seated ? "PERFECT FIT!" : "A BIT OFF CENTRE... RETRY?", verdict.text);
            Assert.True(panel.EndGroupBtt.activeSelf);
            if (!seated) break;
            d.Click(d.Find(panel.EndGroupBtt, "Retry"));
        }
    }

    /// <summary>
    /// A stamp covers 0.4 of what is still uncovered, so n stamps give 1 - 0.6^n: two give 1 - 0.36
    /// = 0.64, and six give 1 - 0.046656 = 0.953344.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.4f)]
    [InlineData(2, 0.64f)]
    [InlineData(6, 0.953344f)]
    public void Each_stamp_lays_the_sticker_on_thicker(int stamps, float strength)
    {
        Assert.Equal(strength, DecalAim.Strength(stamps, 0.4f), 4);
    }

    [Fact]
    public void Holding_on_the_car_fills_the_stickers_ring_until_it_is_stuck_and_a_tap_leaves_it_part_filled()
    {
        using var d = new SimulationDriver().OpenJob(SimulationDriver.Job("Scene1.1", work: [3, 6]));
        d.AcceptIntro();
        var panel = d.Flow.DecalPanel.GetComponent<DecalPanelController>()!;
        var aim = panel.GetComponent<DecalAim>()!;
        d.Click(panel.listItem[0].gameObject);
        d.Wait(0.8);
        Assert.Same(d.Car.ListDecalSpriteBtt[0], aim.ghost!.sprite);
        // A point on the car is projected to the screen so that the press hits the body from the
        // current camera.
        var p = Camera.main!.WorldToScreenPoint(new Vector3(0, 0.9f, -1.2f));
        var at = new Vector2(p.X, p.Y);
        d.Host.Input.Press(at); d.Host.Frame();
        Assert.True(aim.aim!.gameObject.activeSelf, "the aim shows under the finger");
        // The press alone lays one stamp, so the ring stands at 0.4, which is where a short tap
        // would leave it.
        Assert.Equal(0.4f, aim.ring!.fillAmount, 3);
        Assert.Equal("HOLD...", aim.label!.text);
        // Dragging to the same point holds the finger still for eight frames, enough further
        // stamps to bring the ring to DecalAim.Full.
        for (int i = 0; i < 8; i++) d.Host.Drag(at);
        Assert.True(aim.ring.fillAmount >= DecalAim.Full);
        Assert.Equal("STUCK!", aim.label.text);
        d.Host.Release(); d.Host.Frame();
        Assert.False(aim.ring.gameObject.activeSelf);
    }
}
