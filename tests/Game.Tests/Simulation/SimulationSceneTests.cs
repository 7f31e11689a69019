/*
 * Takes shipped scenes from the intro to the garage and checks what they leave behind:
 * preferences, saved paint and analytics events. SimulationSceneTests plays three chosen scenes
 * with PlayToTheEnd and collects the saved values in an AtExit callback, which fills locals that
 * are asserted afterwards. EverySceneTests instead skips the handwork by calling the flow's Done
 * methods in work list order, and compares the built car with its CarJobs entry. Its three
 * subclasses only supply the scene names of one map each.
 */
using GarageIdle.Engine.Painting;
using GarageIdle.Game.Core;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

/// <summary>Whole simulation scenes played with the pointer, from the intro to the garage, and what they save.</summary>
public class SimulationSceneTests
{
    [Fact]
    public void The_first_scene_plays_every_module_and_opens_the_garage_with_the_result_saved()
    {
        // The starting values differ from the expected ones, so the test fails if the callback
        // never runs. The spoiler starts at -9 because -1 is a real saved value.
        int firstPlay = -1, spoiler = -9, unlocked = -1, cars = -1;
        bool fromAction = false;
        using var d = new SimulationDriver().Open("Scene1.1").AtExit(() =>
        {
            firstPlay = PlayerPrefsSave.isFirstPlayGame; spoiler = Prefs.GetInt("Car_00", -9);
            unlocked = PlayerPrefsSave.GetStationUnlockStatus(0, 0); cars = PlayerPrefsSave.idCarStation;
            fromAction = PlayerPrefsSave.LoadSceneFromAction;
        });
        d.PlayToTheEnd(colour: 2, spoiler: 2);
        Assert.Equal("Game", d.ActiveScene);
        Assert.Equal(1, firstPlay);
        Assert.Equal(2, spoiler);
        Assert.Equal(1, unlocked);
        Assert.Equal(1, cars);
        Assert.True(fromAction);
        // SaveName takes map, station and a car type counted from one, while the last digit of the
        // Car_ key counts types from zero; Car_00 and SaveName(0, 0, 1) are the same car.
        var saved = PaintStore.Load(CarPaint.SaveName(0, 0, 1));
        Assert.NotNull(saved);
        // Mostly the picked colour, laid over the body.
        var picked = Engine.Color.Hex(CarJobs.ForScene("Scene1.1")!.Colors[2]).ToColor32();
        // A texel counts when it is nearly opaque and its red, green and blue are each less than
        // 40 away from the picked colour, which leaves room for blending and stickers.
        int painted = saved!.Pixels.Count(p => p.a > 200 && Math.Abs(p.r - picked.r) < 40 && Math.Abs(p.g - picked.g) < 40 && Math.Abs(p.b - picked.b) < 40);
        Assert.True(painted > saved.Pixels.Length / 8, $"{painted} texels in the picked colour");
        var events = d.Events();
        // Module events are shortened to their text from idmodule onwards, so whatever stands
        // before it in the parameters does not matter; other action events keep just their name.
        var flow = events.Where(e => e.name.StartsWith("action_", StringComparison.Ordinal)).Select(e => e.name + (e.name.Contains("module") ? e.parameters[e.parameters.IndexOf("idmodule", StringComparison.Ordinal)..] : "")).ToList();
        // Each start must be followed by its own done before the next module starts. The type sent
        // is the module code plus one, so denting, code 0, is type 1.
        Assert.Equal(new[]
        {
            "action_start",
            "action_module_start" + "idmodule=0,type=1", "action_module_done" + "idmodule=0,type=1",
            "action_module_start" + "idmodule=1,type=2", "action_module_done" + "idmodule=1,type=2",
            "action_module_start" + "idmodule=2,type=3", "action_module_done" + "idmodule=2,type=3",
            "action_module_start" + "idmodule=3,type=4", "action_module_done" + "idmodule=3,type=4",
            "action_module_start" + "idmodule=4,type=5", "action_module_done" + "idmodule=4,type=5",
            "action_module_start" + "idmodule=5,type=6", "action_module_done" + "idmodule=5,type=6",
            "action_done",
        }, flow);
        // Assert.Single fails on a missing event as well as on a repeated one.
        foreach (var first in new[] { "tutorial_step1", "tutorial_step2", "tutorial_step3", "tutorial_step5", "tutorial_step6", "tutorial_step7", "tutorial_step8" })
            Assert.Single(events, e => e.name == first);
    }

    [Fact]
    public void An_unlock_scene_opens_its_station_and_a_car_without_a_holder_saves_no_spoiler()
    {
        int unlocked = -1, rank = -1, spoiler = -9, firstPlay = -1;
        // The player is set up as 2, past the first play, and the scene must leave that value
        // alone.
        using var d = new SimulationDriver(() => PlayerPrefsSave.isFirstPlayGame = 2).Open("Scene3.1").AtExit(() =>
        {
            unlocked = PlayerPrefsSave.GetStationUnlockStatus(0, 2); rank = PlayerPrefsSave.GetStationLevel(0, 2);
            spoiler = Prefs.GetInt("Car_20", -9); firstPlay = PlayerPrefsSave.isFirstPlayGame;
        });
        d.PlayToTheEnd();
        Assert.Equal("Game", d.ActiveScene);
        Assert.Equal(1, unlocked);
        // Unlocking opens the station but does not raise it, so its level stays 0.
        Assert.Equal(0, rank);
        Assert.Equal(-1, spoiler);
        Assert.Equal(2, firstPlay);
        Assert.True(PaintStore.Exists(CarPaint.SaveName(0, 2, 1)));
    }

    /// <summary>
    /// A reset trades the element upgrades for a station level: every element of station 1 goes
    /// from 4 back to 0 while the station goes from 0 to 1.
    /// </summary>
    [Fact]
    public void A_reset_scene_raises_the_station_and_clears_its_four_element_levels()
    {
        int rank = -1, spoiler = -9;
        int[] elements = Array.Empty<int>();
        using var d = new SimulationDriver(() =>
        {
            PlayerPrefsSave.isFirstPlayGame = 2;
            PlayerPrefsSave.SetStationUnlock(0, 1);
            for (int e = 0; e < 4; e++) for (int k = 0; k < 4; k++) PlayerPrefsSave.UpLevelStation(0, e, 1);
        }).Open("Scene2.2").AtExit(() =>
        {
            rank = PlayerPrefsSave.GetStationLevel(0, 1);
            elements = Enumerable.Range(0, 4).Select(e => PlayerPrefsSave.GetUpgradeableStationLevel(0, e, 1)).ToArray();
            spoiler = Prefs.GetInt("Car_11", -9);
        });
        // Checked before playing, so that the zeros at the end show a clearing and not a setup
        // that never took hold.
        Assert.Equal(4, PlayerPrefsSave.GetUpgradeableStationLevel(0, 3, 1));
        d.PlayToTheEnd();
        Assert.Equal("Game", d.ActiveScene);
        Assert.Equal(1, rank);
        Assert.Equal(new[] { 0, 0, 0, 0 }, elements);
        Assert.Equal(-1, spoiler);
    }
}

/// <summary>
/// Every one of the thirty-six scenes builds and runs its list through to the garage: one class per map, so the three
/// maps' scenes run side by side.
/// </summary>
public abstract class EverySceneTests
{
    /// <summary>
    /// Map numbers count from zero here. The names come from CarJobs, so a scene added there is
    /// tested without a change to this class.
    /// </summary>
    protected static TheoryData<string> ScenesOfMap(int map) => new(CarJobs.SceneNames.Where(n => CarJobs.ForScene(n)!.Map == map));

    /// <summary>
    /// Opens a scene as a returning player, compares the car with its job, then finishes every
    /// listed module. The closing code 6 has no case in the switch: that pass only waits, and the
    /// outro is checked after the loop.
    /// </summary>
    protected static void BuildAndPlayThrough(string scene)
    {
        using var d = new SimulationDriver(() => PlayerPrefsSave.isFirstPlayGame = 2).Open(scene);
        var job = CarJobs.ForScene(scene)!;
        Assert.Equal(job.WorkList, d.Car.ListWorkToDo);
        Assert.Equal(job.WheelSets, d.Car.ListWheels.Count);
        Assert.Equal(job.Spoilers, d.Car.ListSpoiler.Count);
        Assert.Equal(job.DentAngles.Length, d.Tools.blendshapecount);
        d.Flow.IntroBtt();
        foreach (var code in job.WorkList)
        {
            d.Wait(1.0);
            switch (code)
            {
                // Setting a weight to 0 stands in for the swipe. The wait is needed before the
                // next one, as the tool handles one dent at a time and the button appears only
                // after the last.
                case 0:
                    // Each dent out in turn: the car turns the next one to the camera between them.
                    for (int i = 0; i < job.DentAngles.Length; i++) { d.Car.listblendcarbodyindex[i] = 0f; d.Wait(2.0); }
                    Assert.True(d.Flow.DoneDentingBtt.activeSelf);
                    d.Flow.DoneDenting();
                    d.Wait(1.0);
                    break;
                case 1: d.Flow.DoneSanding(); break;
                case 2: d.Flow.DonePainting(); break;
                case 3: d.Flow.DoneDecal(); break;
                case 4: d.Flow.DoneWheeling(); break;
                case 5: d.Flow.DoneSpoiler(); break;
            }
        }
        d.Wait(0.2);
        Assert.True(d.Flow.OutroPanel.activeSelf);
        d.Flow.OutroBtt();
        Assert.True(d.Host.RunUntil(() => d.ActiveScene == "Game", 5));
        Assert.True(PaintStore.Exists(CarPaint.SaveName(job.Map, job.Station, job.CarType)));
        // No spoiler is picked in this run, so a car with spoilers saves 0 and one without saves
        // -1, whether or not its list contains the spoiler module.
        Assert.Equal(job.Spoilers > 0 ? 0 : -1, Prefs.GetInt("Car_" + job.Station + job.TypeIndex, -9));
    }
}

public class EverySceneOfMap1Tests : EverySceneTests
{
    /// <summary>
    /// MemberData needs a public static member it can find by name on the test class, so each
    /// subclass declares its own Scenes over the protected helper.
    /// </summary>
    public static TheoryData<string> Scenes => ScenesOfMap(0);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_builds_and_its_flow_reaches_the_garage(string scene) => BuildAndPlayThrough(scene);
}

public class EverySceneOfMap2Tests : EverySceneTests
{
    public static TheoryData<string> Scenes => ScenesOfMap(1);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_builds_and_its_flow_reaches_the_garage(string scene) => BuildAndPlayThrough(scene);
}

public class EverySceneOfMap3Tests : EverySceneTests
{
    public static TheoryData<string> Scenes => ScenesOfMap(2);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_builds_and_its_flow_reaches_the_garage(string scene) => BuildAndPlayThrough(scene);
}
