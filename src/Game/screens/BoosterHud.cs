using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds the booster manager with what it shows: the three winged bonus items that hop over the garage, the
/// flight area, and a badge per running booster with its seconds left. The layer sits above the HUD and below popups.
/// </summary>
public static class BoosterHud
{
    public const int Order = 6;
    public static readonly string[] Names = { "SPEED", "MONEY", "EXP" };

    /// <summary>Pixels per second of an item's flight, in canvas units (the layout is 1080 wide).</summary>
    public const float FlySpeed = 300f;

    public static BoosterManager Build()
    {
        var canvas = UIFactory.CreateCanvas("BoosterCanvas", Order);
        // The area fills the screen; its edges' nodes follow the window's width, so on a wide window the items
        // still come in from beyond the left edge and hop across all of it. Heights keep clear of the top bar and
        // the upgrade cards.
        var area = UiKit.Fill("FlyArea", canvas.transform);
        var start = Node("FlyStart", area, new Vector2(-260, 500), Pin.Left);
        var left = Node("FlyLeft", area, new Vector2(160, 0), Pin.Left);
        var right = Node("FlyRight", area, new Vector2(-160, 0), Pin.Right);
        var bottom = Node("FlyBottom", area, new Vector2(0, -140), Pin.Centre);
        var top = Node("FlyTop", area, new Vector2(0, 580), Pin.Centre);

        var go = new GameObject("BoosterManager");
        var manager = go.AddComponent<BoosterManager>(b =>
        {
            b.flyStart = start; b.flyLeft = left; b.flyRight = right; b.flyBottom = bottom; b.flyTop = top;
            b.speedFly = FlySpeed;
        });
        Action[] taps = { manager.OnClickFlyItemSpeed, manager.OnClickFlyItemCoin, manager.OnClickFlyItemExp };
        for (int k = 0; k < 3; k++) manager.listFlyItemObject.Add(FlyItem(area, k, taps[k]));
        // Running boosters' badges stack under the VIP button in the order they are listed, without gaps.
        var badges = UiKit.Box("Badges", canvas.transform, new Vector2(300, 3 * 96 + 2 * 14), new Vector2(20, -512), Pin.TopLeft);
        UiKit.Stack<VerticalLayoutGroup>(badges.gameObject, 14f, new RectOffset(0, 0, 0, 0), TextAnchor.UpperLeft);
        manager.fx_boost_speed = Badge(badges, 0);
        manager.fx_boost_coin = Badge(badges, 1);
        manager.fx_boost_exp = Badge(badges, 2);
        return manager;
    }

    private static Transform Node(string name, Transform parent, Vector2 pos, Pin pin) => UiKit.Box(name, parent, Vector2.Zero, pos, pin);

    /// <summary>One bonus item: a glowing winged disc with its booster's icon and an "x2" tag; its body hovers and pulses.</summary>
    private static GameObject FlyItem(Transform area, int kind, Action onTap)
    {
        var colour = UiArt.BoosterColours[kind];
        var b = UiKit.Button($"FlyItem{kind}", area, UiArt.Glow, new Vector2(300, 300), Vector2.Zero, Pin.Centre, onTap);
        b.GetComponent<Image>()!.color = colour.WithAlpha(0.55f);
        var body = UiKit.Box("Body", b.transform, new Vector2(260, 200));
        var wings = UiKit.Picture("Wings", body, UiArt.Wings, new Vector2(300, 150), new Vector2(0, 26));
        wings.raycastTarget = false;
        UiKit.Picture("Rim", body, UiArt.Disc, new Vector2(150, 150), new Vector2(0, 6), Pin.Centre, UiArt.BoosterEdges[kind]);
        UiKit.Picture("Disc", body, UiArt.Disc, new Vector2(134, 134), new Vector2(0, 10), Pin.Centre, Color.white);
        UiKit.Picture("Icon", body, UiArt.BoosterIcon(kind), new Vector2(104, 104), new Vector2(0, 10));
        var tag = UiKit.Picture("Tag", body, UiArt.ButtonCoral, new Vector2(112, 64), new Vector2(0, -66));
        UiKit.Label("Text", tag.transform, "x2", 44, new Vector2(100, 56), new Vector2(0, 3));
        foreach (var img in b.GetComponentsInChildren<Image>()) if (img.gameObject != b.gameObject) img.raycastTarget = false;

        var controller = new AnimatorController($"FlyItem{kind}") { defaultState = "booster_idle" };
        // The pulse is the first clip: the flight waits for its length at every stop.
        controller.AddState(BoosterManager.PulseState, new AnimationClip(BoosterManager.PulseState)
            .Scale("Body", (0f, Vector3.One), (0.18f, new Vector3(1.28f)), (0.36f, new Vector3(0.92f)), (0.54f, new Vector3(1.12f)), (0.8f, Vector3.One))
            .Rotation("Body", (0f, Vector3.Zero), (0.2f, new Vector3(0, 0, -8)), (0.4f, new Vector3(0, 0, 8)), (0.6f, new Vector3(0, 0, -4)), (0.8f, Vector3.Zero)));
        controller.AddState("booster_idle", new AnimationClip("booster_idle", loop: true)
            .Rotation("Body", (0f, new Vector3(0, 0, -5)), (0.6f, new Vector3(0, 0, 5)), (1.2f, new Vector3(0, 0, -5)))
            .Scale("Body/Wings", (0f, Vector3.One), (0.15f, new Vector3(1f, 0.8f, 1f)), (0.3f, Vector3.One)));
        controller.AddTransition(BoosterManager.PulseState, "booster_idle").AfterExitTime();
        b.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>The badge of a running booster under the VIP button: icon, "x2 NAME" and the seconds left.</summary>
    private static GameObject Badge(Transform parent, int kind)
    {
        var colour = UiArt.BoosterColours[kind];
        var badge = UiKit.Picture($"Booster{Names[kind]}", parent, UiArt.RoundWhite, new Vector2(300, 96), Vector2.Zero, Pin.TopLeft,
            UiArt.BoosterEdges[kind].WithAlpha(0.92f));
        var glow = UiKit.Picture("Glow", badge.transform, UiArt.Glow, new Vector2(190, 190), new Vector2(-10, 0), Pin.Left, colour.WithAlpha(0.8f));
        glow.gameObject.AddComponent<UIAnimations>(a => { a.isScalingUpAndDown = true; a.scaleOffset = 0.8f; a.scaleUpBigDur = 0.5f; a.scaleDownToDesiredScaleDur = 0.5f; });
        UiKit.Picture("Icon", badge.transform, UiArt.BoosterIcon(kind), new Vector2(90, 90), new Vector2(8, 0), Pin.Left);
        UiKit.Label("Name", badge.transform, "x2 " + Names[kind], 30, new Vector2(190, 40), new Vector2(104, 18), Pin.Left, C.White, TextAnchor.MiddleLeft);
        var time = UiKit.Label("Time", badge.transform, "0:30", 36, new Vector2(190, 44), new Vector2(104, -20), Pin.Left, C.Gold, TextAnchor.MiddleLeft);
        badge.gameObject.AddComponent<BoosterTimeLabel>(l => { l.kind = kind; l.label = time; });
        foreach (var img in badge.GetComponentsInChildren<Image>()) img.raycastTarget = false;
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }
}

/// <summary>Shows the seconds a flying booster has left, rewritten only when the whole second changes.</summary>
public sealed class BoosterTimeLabel : Component
{
    public int kind;
    public Text? label;
    private int _shown = -1;

    protected override void Update()
    {
        if (label == null || BoosterManager.Instance is not { } b) return;
        float left = kind switch { 0 => b.timeFlyItemSpeedActivated, 1 => b.timeFlyItemCoinActivated, _ => b.timeFlyItemExpActivated };
        int s = Math.Max(0, (int)MathF.Ceiling(left));
        if (s == _shown) return;
        _shown = s;
        label.text = $"{s / 60}:{s % 60:00}";
    }
}
