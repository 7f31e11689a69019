using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>What the buff screen hands the buff manager: where rows go, the row template and the detail popup.</summary>
public sealed class BuffScreenParts : Component
{
    public Transform? rows;
    public Template? rowTemplate;
    public GameObject? detail;
}

/// <summary>
/// Builds the buff screen opened by the HUD's BOOST button: a panel of five rows (icon, name, effect line, tier bar
/// and the unlock, buy, maximum and lock covers) and the detail popup a row's icon opens.
/// </summary>
public static class BuffScreen
{
    public const string Title = "MAP BOOSTERS";
    public static readonly Vector2 RowSize = new(900, 236);

    public static GameObject Build(Transform canvas, GameUIManager hud)
    {
        var modal = UiKit.Modal("PopupManageItemBuff", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(980, 1560), new Vector2(0, -20));
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(800, 124), new Vector2(0, 52), Pin.Top);
        UiKit.Label("Title", ribbon.transform, Title, 60, new Vector2(740, 96), new Vector2(0, 4));
        UiKit.Label("Hint", panel.transform, "Permanent boosts for this map. Watch a video to unlock, spend diamonds to upgrade!", 34,
            new Vector2(860, 90), new Vector2(0, -112), Pin.Top, C.InkSoft, TextAnchor.MiddleCenter, bold: false, rim: false)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        var close = UiKit.Button("Close", panel.transform, UiArt.Close, new Vector2(110, 110), new Vector2(22, 22), Pin.TopRight);
        close.onClick.AddListener(hud.OnCloseManageItemBuff);

        var rows = UiKit.Box("Rows", panel.transform, new Vector2(RowSize.X, 5 * RowSize.Y + 4 * 20), new Vector2(0, -214), Pin.Top);
        UiKit.Stack<VerticalLayoutGroup>(rows.gameObject, 20f, new RectOffset(0, 0, 0, 0), TextAnchor.UpperCenter);

        // A popup of its own above the screen, so the back key closes it first.
        var detail = BuildDetail(canvas);
        modal.gameObject.AddComponent<BuffScreenParts>(p => { p.rows = rows; p.rowTemplate = Row; p.detail = detail; });
        modal.gameObject.AddComponent<PopupShowAnim>(p => p.listObject = new List<Transform> { panel.transform, ribbon.transform, rows });
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }

    /// <summary>One row of the screen; the buff manager fills it in.</summary>
    public static readonly Template Row = new("ItemBuffRow", go =>
    {
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = RowSize;
        UiKit.Paint(rt, UiArt.RowAffordable);
        var row = go.AddComponent<ItemBuffController>();

        var info = UiKit.Button("Info", rt, UiArt.Glow, new Vector2(200, 200), new Vector2(16, 0), Pin.Left, row.OnClickInfo);
        info.GetComponent<Image>()!.color = C.Gold.WithAlpha(0.45f);
        var icon = UiKit.Picture("Icon", info.transform, UiArt.BuffIcon(0, 1), new Vector2(176, 176));
        icon.raycastTarget = false;
        var badge = UiKit.Picture("More", info.transform, UiArt.Disc, new Vector2(52, 52), new Vector2(-6, 6), Pin.TopRight, C.Sky);
        badge.raycastTarget = false;
        UiKit.Label("I", badge.transform, "i", 38, new Vector2(48, 48), new Vector2(0, 2));

        var name = UiKit.Label("Name", rt, "", 46, new Vector2(380, 60), new Vector2(230, 58), Pin.Left, C.Navy, TextAnchor.MiddleLeft, rim: false);
        var effect = UiKit.Label("Effect", rt, "", 36, new Vector2(390, 52), new Vector2(230, 2), Pin.Left, C.Ink, TextAnchor.MiddleLeft, bold: false, rim: false);

        // The tier bar: four segments that fill as tiers are bought; its track shows and hides with the fill.
        var track = UiKit.Picture("BarBack", rt, UiArt.RoundWhite, new Vector2(360, 38), new Vector2(230, -60), Pin.Left, new Color(0.23f, 0.18f, 0.16f, 0.18f));
        var fill = UiKit.Picture("Fill", rt, UiArt.RoundWhite, new Vector2(352, 30), new Vector2(234, -60), Pin.Left, C.Green);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        for (int i = 1; i < 4; i++) UiKit.Picture($"Notch{i}", fill.transform, UiArt.RoundWhite, new Vector2(6, 30), new Vector2(-176 + i * 88, 0), Pin.Centre, C.White.WithAlpha(0.9f));
        fill.gameObject.AddComponent<ShownWith>(w => w.other = track.gameObject);

        var unlock = UiKit.Button("Unlock", rt, UiArt.ButtonCoral, new Vector2(250, 130), new Vector2(-24, 0), Pin.Right, row.OnClickUnlock);
        UiKit.Picture("Video", unlock.transform, UiArt.Video, new Vector2(80, 80), new Vector2(18, 6), Pin.Left);
        UiKit.Label("Text", unlock.transform, "FREE", 48, new Vector2(140, 80), new Vector2(-18, 6), Pin.Right);

        var upgrade = UiKit.Button("Upgrade", rt, UiArt.ButtonGreen, new Vector2(250, 130), new Vector2(-24, 0), Pin.Right, row.OnClickUpgrade);
        UiKit.Picture("Diamond", upgrade.transform, UiArt.Diamond, new Vector2(72, 72), new Vector2(22, 6), Pin.Left);
        var cost = UiKit.Label("Cost", upgrade.transform, "0", 54, new Vector2(140, 80), new Vector2(-18, 6), Pin.Right);

        // The maximum marker and the lock cover lie over the buttons.
        var max = UiKit.Button("Max", rt, UiArt.ButtonGold, new Vector2(250, 130), new Vector2(-24, 0), Pin.Right);
        max.interactable = false;
        UiKit.Label("Text", max.transform, "MAX", 56, new Vector2(220, 90), new Vector2(0, 6));
        var lockCover = UiKit.Button("Lock", rt, UiArt.ButtonSilver, new Vector2(250, 130), new Vector2(-24, 0), Pin.Right);
        lockCover.interactable = false;
        UiKit.Picture("Lock", lockCover.transform, UiArt.Lock, new Vector2(92, 92), new Vector2(0, 6));

        row.icon = icon;
        row.textName = name;
        row.textBuffInfo = effect;
        row.textCost = cost;
        row.fillLevel = fill;
        row.buttonUnlock = unlock;
        row.buttonUpgrade = upgrade;
        row.buttonMax = max;
        row.buttonLock = lockCover;
    });

    /// <summary>The detail popup: large icon, name, tier, what it does now and what the next tier brings.</summary>
    private static GameObject BuildDetail(Transform screen)
    {
        var modal = UiKit.Modal("PopupUpgradeItemBuff", screen);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(820, 900), Vector2.Zero);
        // A column from the top: the icon (its tier stars drawn along its bottom edge) gets a band of its own, so
        // the name starts below the stars; the rays turn around the icon's centre.
        const float iconTop = 60, iconSize = 280, iconCentre = iconTop + iconSize / 2;
        var rays = UiKit.Picture("Rays", panel.transform, UiArt.Rays, new Vector2(400, 400), new Vector2(0, -iconCentre), Pin.Top, C.Gold.WithAlpha(0.5f));
        ((RectTransform)rays.transform).pivot = new Vector2(0.5f, 0.5f);
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 20f; });
        var icon = UiKit.Picture("Icon", panel.transform, UiArt.BuffIcon(0, 1, large: true), new Vector2(iconSize, iconSize), new Vector2(0, -iconTop), Pin.Top);
        var name = UiKit.Label("Name", panel.transform, "", 56, new Vector2(740, 76), new Vector2(0, -348), Pin.Top, C.Navy, rim: false);
        var tier = UiKit.Label("Tier", panel.transform, "", 38, new Vector2(740, 52), new Vector2(0, -426), Pin.Top, C.GoldEdge, rim: false);
        // The now and next lines wrap rather than shrink: a long kind name with a two-digit level runs past one line.
        var now = UiKit.Label("Now", panel.transform, "", 40, new Vector2(740, 56), new Vector2(0, -500), Pin.Top, C.Ink, bold: false, rim: false);
        var next = UiKit.Label("Next", panel.transform, "", 36, new Vector2(740, 100), new Vector2(0, -566), Pin.Top, C.InkSoft, bold: false, rim: false);
        now.horizontalOverflow = HorizontalWrapMode.Wrap;
        next.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = UiKit.Button("Ok", panel.transform, UiArt.ButtonGreen, new Vector2(320, 130), new Vector2(0, 50), Pin.Bottom);
        UiKit.Label("Text", ok.transform, "OK", 60, new Vector2(280, 90), new Vector2(0, 6));
        var close = UiKit.Button("Close", panel.transform, UiArt.Close, new Vector2(100, 100), new Vector2(20, 20), Pin.TopRight);
        var popup = modal.gameObject.AddComponent<PopupUpgradeItemBuff>(p => { p.iconLarge = icon; p.textName = name; p.textTier = tier; p.textNow = now; p.textNext = next; });
        ok.onClick.AddListener(popup.OnClose);
        close.onClick.AddListener(popup.OnClose);
        modal.gameObject.AddComponent<PopupShowAnim>(p => p.listObject = new List<Transform> { panel.transform, icon.transform, ok.transform });
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }
}

/// <summary>Shows and hides another element together with this one (a bar's track with its fill).</summary>
public sealed class ShownWith : Component
{
    public GameObject? other;
    protected override void OnEnable() => other?.SetActive(true);
    protected override void OnDisable() => other?.SetActive(false);
}
