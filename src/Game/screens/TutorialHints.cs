using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Simulation;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds the garage's three hints beside what they point at, and the object that shows them. Each hint is a hand
/// whose fingertip touches its target, a ring pulsing out from there and a short text; none of them takes taps, so
/// the player taps straight through to the button or the play area underneath.
/// </summary>
public static class TutorialHints
{
    public const string TapText = "TAP TO SPEED UP!", LevelUpText = "TAP TO LEVEL UP", ShopText = "VISIT THE SHOP!";

    // The hand picture's fingertip, from its middle, as a share of its size (the finger points up).
    private static readonly Vector2 Fingertip = new(-0.13f, 0.46f);

    /// <summary>Made after every other garage object, so the tutorial starts last.</summary>
    public static TutorialManager Build(GameUIManager hud)
    {
        var hudCanvas = hud.canvasScaler.Length > 0 ? hud.canvasScaler[0].transform : UIFactory.CreateCanvas("TutorialCanvas", GameHud.HudOrder).transform;
        var tap = BuildTapHint(hudCanvas);
        if (hud.hudLayout != null) hud.hudLayout.tapHint = (RectTransform)tap.transform;
        var levelUp = hud.btnLevelUp is { } lvl ? BuildLevelUpHint(lvl.transform) : null;
        var shop = hud.buttonShop is { } sb ? BuildShopHint(sb.transform) : null;
        var go = new GameObject("TutorialManager");
        return go.AddComponent<TutorialManager>(t =>
        {
            t.listPanelTutorial.Add(tap);
            t.tutorialLevelUp = levelUp;
            t.tutorialShop = shop;
        });
    }

    // Over the middle of the track, where the cars race: a tap anywhere on the play area speeds them up.
    private static GameObject BuildTapHint(Transform canvas)
    {
        var root = UiKit.Box("TapToSpeedUpHint", canvas, new Vector2(700, 700), new Vector2(0, -40));
        var ring = Ring(root, Vector2.Zero, 320f);
        var hand = Hand(root, Vector2.Zero, 240f, 0f, out var press);
        var bubble = UiKit.Picture("Bubble", root, UiArt.Bubble, new Vector2(720, 170), new Vector2(0, 250));
        UiKit.Label("Text", bubble.transform, TapText, 64, new Vector2(660, 110), new Vector2(0, 8), Pin.Centre, C.Ink, rim: false);
        return Finish(root, hand, press, ring, bubble.transform);
    }

    // At the level-up button, pointing up at it; it rides along with the level group's slide.
    private static GameObject BuildLevelUpHint(Transform button)
    {
        var b = (RectTransform)button;
        var root = UiKit.Box("LevelUpHint", button.parent!, b.sizeDelta, b.anchoredPosition, Pin.TopLeft);
        var ring = Ring(root, Vector2.Zero, 300f);
        // From below and to the right, leaning in: straight below is where the VIP button sits.
        var hand = Hand(root, new Vector2(40f, -b.sizeDelta.Y / 2f + 12f), 170f, 35f, out var press);
        var pill = UiKit.Picture("TextPill", root, UiArt.RoundWhite, new Vector2(440, 88), new Vector2(260, -290), Pin.Centre, C.HudPill);
        UiKit.Label("Text", pill.transform, LevelUpText, 44, new Vector2(410, 70), new Vector2(0, 2));
        return Finish(root, hand, press, ring, pill.transform);
    }

    // Left of the shop button, pointing right at it, wherever the button has slid to.
    private static GameObject BuildShopHint(Transform button)
    {
        var b = (RectTransform)button;
        var root = UiKit.Box("ShopHint", button.parent!, b.sizeDelta);
        var ring = Ring(root, Vector2.Zero, 260f);
        var hand = Hand(root, new Vector2(-b.sizeDelta.X / 2f + 10f, 0f), 170f, -90f, out var press);
        var pill = UiKit.Picture("TextPill", root, UiArt.RoundWhite, new Vector2(420, 88), new Vector2(-190, 150), Pin.Centre, C.HudPill);
        UiKit.Label("Text", pill.transform, ShopText, 44, new Vector2(390, 70), new Vector2(0, 2));
        return Finish(root, hand, press, ring, pill.transform, follow: button);
    }

    /// <summary>
    /// A hint of the other screens: a hand whose fingertip touches <paramref name="tip"/> (in <paramref name="parent"/>'s
    /// space) turned by <paramref name="degrees"/>, its pulsing ring, and a text pill at <paramref name="textAt"/>.
    /// </summary>
    internal static GameObject PointAt(string name, Transform parent, Vector2 tip, float degrees, string text, Vector2 textAt)
    {
        var root = UiKit.Box(name, parent, new Vector2(10, 10), tip);
        var ring = Ring(root, Vector2.Zero, 240f);
        var hand = Hand(root, Vector2.Zero, 160f, degrees, out var press);
        var pill = UiKit.Picture("TextPill", root, UiArt.RoundWhite, new Vector2(text.Length * 26 + 60, 84), textAt, Pin.Centre, C.HudPill);
        UiKit.Label("Text", pill.transform, text, 42, new Vector2(text.Length * 26 + 30, 66), new Vector2(0, 2));
        return Finish(root, hand, press, ring, pill.transform);
    }

    private static Image Ring(RectTransform root, Vector2 at, float size) =>
        UiKit.Picture("Pulse", root, UiArt.PulseRing, new Vector2(size), at, Pin.Centre, C.White.WithAlpha(0.9f));

    /// <summary>
    /// The hand placed so its fingertip rests just short of <paramref name="tip"/>, turned by <paramref name="degrees"/>;
    /// <paramref name="press"/> is the move that brings the fingertip onto the target.
    /// </summary>
    private static Transform Hand(RectTransform root, Vector2 tip, float size, float degrees, out Vector3 press)
    {
        float a = degrees * Mathf.Deg2Rad;
        var offset = Fingertip * size;
        var turned = new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a));
        var pointing = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        const float back = 34f;
        var box = UiKit.Box("Hand", root, new Vector2(size), tip - turned - pointing * back);
        var hand = box.gameObject.AddComponent<Image>(i => { i.sprite = SimulationIcons.Hand; i.preserveAspect = true; i.raycastTarget = false; });
        hand.transform.localRotation = Rotation.Euler(0, 0, degrees);
        press = new Vector3(pointing * back, 0f);
        return hand.transform;
    }

    private static GameObject Finish(RectTransform root, Transform hand, Vector3 press, Image ring, Transform text, Transform? follow = null)
    {
        root.gameObject.AddComponent<HintMotion>(m => { m.hand = hand; m.press = press; m.ring = ring; m.text = text; m.follow = follow; });
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
