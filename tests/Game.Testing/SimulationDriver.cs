using System.Numerics;
using System.Text.Json;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Services;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Testing;

/// <summary>Plays a simulation scene as a player does: pointer presses, holds and drags at screen points.</summary>
public sealed class SimulationDriver : IDisposable
{
    private readonly TestWorld? _world;
    public TestWorld World => _world ?? throw new InvalidOperationException("This driver plays on a loop it was given.");
    public HeadlessHost Host { get; }

    /// <summary>Plays on <paramref name="host"/>, a loop that already has the game's scenes (a garage run that goes on into one).</summary>
    public SimulationDriver(HeadlessHost host) { Host = host; }

    public SimulationDriver(Action? before = null)
    {
        _world = new TestWorld();
        Host = _world.Host;
        AnalyticsService.Current.SetAnalyticsCollectionEnabled(true);
        before?.Invoke();
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        // The garage is another part of the game; an empty scene stands in for it where it is not registered.
        if (!Host.Runtime.Scenes.HasScene(CanvasController.GarageScene)) Host.Runtime.Scenes.Register(CanvasController.GarageScene, _ => { });
    }

    /// <summary>Runs once, as the open scene is left: what it saved, before the garage's own start changes it.</summary>
    public SimulationDriver AtExit(Action look)
    {
        bool done = false;
        Host.Runtime.SingleSceneLoading += () => { if (!done) { done = true; look(); } };
        return this;
    }

    /// <summary>Opens a simulation scene for a job of the test's own (a variant of one of the game's).</summary>
    public SimulationDriver OpenJob(CarJob job)
    {
        Host.Runtime.Scenes.Register("TestJob", _ => SimulationScenes.Build(job));
        return Open("TestJob");
    }

    public static CarJob Job(string scene, int[]? work = null, int? wheels = null, int? spoilers = null)
    {
        var j = CarJobs.ForScene(scene)!;
        return j with { WorkList = work ?? j.WorkList, WheelSets = wheels ?? j.WheelSets, Spoilers = spoilers ?? j.Spoilers };
    }

    public SimulationDriver Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Frames(3);
        return this;
    }

    public CanvasController Flow => CanvasController.instance!;
    public GameManagerSimulation Manager => GameManagerSimulation.instance!;
    public CarControllerSimulation Car => Manager.carController;
    public ToolController Tools => Manager.FixingCarTool;

    /// <summary>Screen point (top-left origin) of the centre of an interface element.</summary>
    public Vector2 At(GameObject element) => Widgets.PointOf(element);

    public void Click(GameObject element) { Host.Click(At(element)); Host.Frame(); }
    public GameObject Find(GameObject root, string path) => root.transform.Find(path)!.gameObject;
    public void Wait(double seconds) => Host.RunSeconds(seconds);

    public void AcceptIntro()
    {
        Click(Find(Flow.IntroPanel, "Card/Go"));
        Wait(1.6);
    }

    /// <summary>Swipes up on the dent field until each dent is out, waiting for the car to turn to the next.</summary>
    public void PullDents()
    {
        var mid = At(Flow.DentingPanel.transform.GetChild(0).gameObject);
        for (int guard = 0; guard < 20 && !Flow.DoneDentingBtt.activeSelf; guard++)
        {
            Host.Input.Press(mid); Host.Frame();
            for (int i = 1; i <= 40; i++) Host.Drag(mid - new Vector2(0, 10 * i));
            Host.Release();
            Wait(2.0);
        }
        Assert.True(Flow.DoneDentingBtt.activeSelf, "every dent is out");
        Click(Flow.DoneDentingBtt);
        Wait(1.0);
    }

    /// <summary>
    /// Holds the joystick and moves the finger over it the way a player scrubs the car: the stick turns the car, the
    /// finger's movement moves the tool. Stops when <paramref name="done"/> shows, within <paramref name="maxSeconds"/>.
    /// </summary>
    public float Scrub(GameObject done, double maxSeconds = 120)
    {
        var start = At(Flow.variableJoystick.gameObject) + new Vector2(120, 0);
        Host.Input.Press(start); Host.Frame();
        int f = 0, max = (int)(maxSeconds * 60);
        while (f < max && !done.activeSelf)
        {
            float t = f++ / 60f;
            Host.Drag(start + new Vector2(MathF.Sin(t * 1.3f) * 220, MathF.Sin(t * 3.7f) * 150));
        }
        Host.Release();
        return f / 60f;
    }

    public void Sand()
    {
        Assert.True(Scrub(Flow.DoneSandingBtt) < 120, "sanding reaches 90 %");
        Click(Flow.DoneSandingBtt);
        Wait(0.8);
    }

    public void Paint(int colour)
    {
        var button = Flow.paintingPanelSc.ListColor[colour].gameObject;
        Assert.True(Host.RunUntil(() => button.GetComponent<Button>()!.interactable, 3), "the colours can be picked once the chooser is up");
        Click(button);
        Wait(1.0);
        Assert.True(Scrub(Flow.DonePaintingBtt) < 120, "painting reaches 90 %");
        Click(Flow.DonePaintingBtt);
        Wait(1.0);
    }

    /// <summary>Picks a sticker, taps the car to stamp it and finishes.</summary>
    public int StampDecal(int index)
    {
        var panel = Flow.DecalPanel.GetComponent<DecalPanelController>()!;
        Click(panel.listItem[index].gameObject);
        Wait(0.8);
        var before = Car.PaintingPainable!.texture!.Pixels.ToArray();
        var p = Camera.main!.WorldToScreenPoint(new Vector3(0, 0.9f, -1.2f));
        Host.Click(new Vector2(p.X, p.Y)); Host.Frame();
        var now = Car.PaintingPainable.texture.Pixels;
        int changed = 0;
        for (int i = 0; i < now.Length; i++) if (now[i] != before[i]) changed++;
        Click(panel.SelectBtt);
        Wait(1.0);
        return changed;
    }

    public void PickWheels(int button)
    {
        var panel = Flow.WheelingPanel.GetComponent<WheelPanelController>()!;
        Click(panel.group.transform.GetChild(button).gameObject);
        Wait(1.0);
        Click(panel.SelectBtt);
        Wait(1.2);
    }

    /// <summary>Picks a spoiler, taps to drop it on the car and finishes.</summary>
    public void DropSpoiler(int index)
    {
        var panel = Flow.SpoilerPanel.GetComponent<SpoilerPanel>()!;
        Wait(0.6);
        Click(panel.Buttons[index].gameObject);
        Wait(1.0);
        Host.Click(new Vector2(Host.Runtime.Screen.width / 2f, Host.Runtime.Screen.height * 0.45f)); Host.Frame();
        Wait(1.2);
        Click(Find(panel.EndGroupBtt, "Done"));
        Wait(1.2);
    }

    /// <summary>Works through the car's whole list as a player would, then presses the outro's button.</summary>
    public void PlayToTheEnd(int colour = 1, int decal = 0, int wheels = 1, int spoiler = 1)
    {
        AcceptIntro();
        foreach (var code in Car.ListWorkToDo)
        {
            switch (code)
            {
                case 0: PullDents(); break;
                case 1: Sand(); break;
                case 2: Paint(colour); break;
                case 3: Assert.True(StampDecal(decal) > 100, "the stamp shows on the body"); break;
                case 4: PickWheels(wheels); break;
                case 5: DropSpoiler(spoiler); break;
            }
        }
        Assert.True(Flow.OutroPanel.activeSelf, "the outro shows at the end of the list");
        Click(Find(Flow.OutroPanel, "Card/Buttons/Next"));
        Wait(3.0);
    }

    public string ActiveScene => Host.Runtime.Scenes.GetActiveScene().name;

    /// <summary>Analytics events sent so far: name and parameters as "key=value" in order.</summary>
    public List<(string name, string parameters)> Events()
    {
        var path = AnalyticsService.Current.FilePath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var ps = doc.RootElement.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value}");
            return (doc.RootElement.GetProperty("name").GetString()!, string.Join(",", ps));
        }).ToList();
    }

    public void Dispose() => _world?.Dispose();
}
