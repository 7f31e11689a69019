using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Simulation;

/// <summary>
/// Fixes up the car of the open car-fixing scene with the pointer alone, as a steady player does: the intro's button,
/// swipes on the dents, the joystick scrubbed for sanding and painting, a sticker, wheels and a spoiler, the outro.
/// Each step has a time limit, so a scene that will not finish leaves the player stuck rather than the run hanging.
/// </summary>
public static class SimulationAutoplay
{
    /// <summary>Plays the scene to its outro and presses its button; null when done, else the step that did not finish in time.</summary>
    public static string? Play(AutoplayHands hands, int seed)
    {
        if (CanvasController.instance is not { } flow) return "no car-fixing flow";
        if (!hands.TapWhenShown(flow.IntroPanel.transform.Find("Card/Go")?.gameObject, 5)) return "intro";
        hands.Wait(1.6);
        var car = GameManagerSimulation.instance?.carController;
        if (car == null) return "no car";
        foreach (var code in car.ListWorkToDo.ToArray())
        {
            bool ok = code switch
            {
                0 => PullDents(hands, flow),
                1 => Scrub(hands, flow, flow.DoneSandingBtt) && Done(hands, flow.DoneSandingBtt, 0.8),
                2 => Paint(hands, flow, seed),
                3 => Decal(hands, flow, seed),
                4 => Wheels(hands, flow, seed),
                5 => Spoiler(hands, flow, seed),
                _ => true,
            };
            if (hands.OutOfTime) return "out of time";
            if (!ok) return Steps[Math.Clamp(code, 0, Steps.Length - 1)];
        }
        if (!hands.WaitUntil(() => flow.OutroPanel.activeSelf, 5)) return "outro";
        if (!hands.TapWhenShown(flow.OutroPanel.transform.Find("Card/Buttons/Next")?.gameObject, 5)) return "outro button";
        hands.Wait(3.0);
        return null;
    }

    private static readonly string[] Steps = { "dents", "sanding", "painting", "sticker", "wheels", "spoiler" };

    private static bool Done(AutoplayHands hands, GameObject button, double wait)
    {
        if (!hands.TapWhenShown(button, 3)) return false;
        hands.Wait(wait);
        return true;
    }

    private static bool PullDents(AutoplayHands hands, CanvasController flow)
    {
        var mid = AutoplayHands.PointOf(flow.DentingPanel.transform.GetChild(0).gameObject);
        for (int guard = 0; guard < 20 && !flow.DoneDentingBtt.activeSelf && !hands.OutOfTime; guard++)
        {
            hands.Press(mid);
            for (int i = 1; i <= 40; i++) hands.Drag(mid - new Vector2(0, 10 * i));
            hands.Release();
            hands.Wait(2.0);
        }
        return flow.DoneDentingBtt.activeSelf && Done(hands, flow.DoneDentingBtt, 1.0);
    }

    // The stick turns the car and the finger's movement moves the tool, so a wavering circle covers the body.
    private static bool Scrub(AutoplayHands hands, CanvasController flow, GameObject done, double maxSeconds = 120)
    {
        var start = AutoplayHands.PointOf(flow.variableJoystick.gameObject) + new Vector2(120, 0);
        hands.Press(start);
        int f = 0, max = (int)(maxSeconds * 60);
        while (f < max && !done.activeSelf && !hands.OutOfTime)
        {
            float t = f++ / 60f;
            hands.Drag(start + new Vector2(MathF.Sin(t * 1.3f) * 220, MathF.Sin(t * 3.7f) * 150));
        }
        hands.Release();
        return done.activeSelf;
    }

    private static bool Paint(AutoplayHands hands, CanvasController flow, int seed)
    {
        var colours = flow.paintingPanelSc.ListColor;
        if (colours.Count == 0) return false;
        var button = colours[seed % colours.Count].gameObject;
        if (!hands.TapWhenShown(button, 3)) return false;
        hands.Wait(1.0);
        return Scrub(hands, flow, flow.DonePaintingBtt) && Done(hands, flow.DonePaintingBtt, 1.0);
    }

    private static bool Decal(AutoplayHands hands, CanvasController flow, int seed)
    {
        var panel = flow.DecalPanel.GetComponent<DecalPanelController>();
        if (panel == null || panel.listItem.Count == 0) return false;
        if (!hands.TapWhenShown(panel.listItem[seed % panel.listItem.Count].gameObject, 3)) return false;
        hands.Wait(0.8);
        var p = Camera.main!.WorldToScreenPoint(new Vector3(0, 0.9f, -1.2f));
        hands.Click(new Vector2(p.X, p.Y));
        return Done(hands, panel.SelectBtt, 1.0);
    }

    private static bool Wheels(AutoplayHands hands, CanvasController flow, int seed)
    {
        var panel = flow.WheelingPanel.GetComponent<WheelPanelController>();
        if (panel == null || panel.group.transform.childCount == 0) return false;
        if (!hands.TapWhenShown(panel.group.transform.GetChild(seed % panel.group.transform.childCount).gameObject, 3)) return false;
        hands.Wait(1.0);
        return Done(hands, panel.SelectBtt, 1.2);
    }

    private static bool Spoiler(AutoplayHands hands, CanvasController flow, int seed)
    {
        var panel = flow.SpoilerPanel.GetComponent<SpoilerPanel>();
        if (panel == null || panel.Buttons.Count == 0) return false;
        hands.Wait(0.6);
        if (!hands.TapWhenShown(panel.Buttons[seed % panel.Buttons.Count].gameObject, 3)) return false;
        hands.Wait(1.0);
        hands.Click(new Vector2(Screen.width / 2f, Screen.height * 0.45f));
        hands.Wait(1.2);
        return Done(hands, AutoplayHands.Find(panel.EndGroupBtt, "Done") ?? panel.EndGroupBtt, 1.2);
    }
}
