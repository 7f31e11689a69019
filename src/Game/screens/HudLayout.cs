using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Rearranges the garage's HUD for the window's shape. The HUD is built for a tall window (a top bar, the upgrade
/// cards in a bar along the bottom, the side buttons beside the garage); when the window is wider than it is tall
/// the money moves up beside the level and diamonds, the cards stack in a column at the right edge with SHOP and MAP
/// beside them, and QUESTS and BOOST go down the left edge, so the garage can fill the height between them
/// (<see cref="CameraFit.Band"/> leaves it that room). Resizing back restores the tall layout exactly as built.
/// Watches the window every frame and redoes the scalers and places only when its size changes.
/// </summary>
public sealed class HudLayout : Component
{
    public GameUIManager? hud;
    public RectTransform? moneyPill, incomePill, upgradeBand, upgradeBacking, sideButtons, questButtons, boostButton;
    /// <summary>The first race's hint, over the middle of the track.</summary>
    public RectTransform? tapHint;
    /// <summary>The left and right ends of the flying bonus items' range, on their own canvas.</summary>
    public RectTransform? flyLeft, flyRight;
    public UIAnimations? upgradeSlide;
    public readonly RectTransform?[] cards = new RectTransform?[3];

    /// <summary>
    /// Canvases outside the HUD's own scaler rule (flying coin texts, hover tips) that are fitted to the width as
    /// built: in a wide window that would draw them three times the HUD's size, so there they fit the height too.
    /// </summary>
    private readonly List<(CanvasScaler scaler, float match)> _wideScalers = new();

    /// <summary>Fits <paramref name="scaler"/>'s canvas to the height in a wide window, leaving it as built otherwise.</summary>
    public void AddWideScaler(CanvasScaler? scaler)
    {
        if (scaler == null) return;
        _wideScalers.Add((scaler, scaler.matchWidthOrHeight));
        if (IsWide) scaler.matchWidthOrHeight = 1f;
    }

    /// <summary>Layout units between the cards' tops in the wide column (room for the bobbing arrow that pokes above each card), and the column's size with its padding.</summary>
    public const float CardStep = 375f, ColumnWidth = 380f, ColumnHeight = 34f + 2 * CardStep + 340f + 26f;
    /// <summary>Where the side-button columns' lowest button sits, in layout units from the bottom edge.</summary>
    public const float ColumnFoot = 200f;

    /// <summary>The wide layout is in place.</summary>
    public bool IsWide { get; private set; }

    private readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    private readonly Dictionary<RectTransform, Place> _tall = new();
    private float _tallHidden;
    private Vector2 _tallBoost;
    private int _w = -1, _h = -1;

    // Before anything starts, so the slide-in starts from the hidden place of the layout the window opens in.
    protected override void Awake()
    {
        foreach (var rt in Managed()) _tall[rt] = new Place(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);
        _tallHidden = upgradeSlide?.posHidden ?? 0f;
        if (boostButton != null) _tallBoost = new Vector2(boostButton.localPosition.X, boostButton.localPosition.Y);
        Apply();
    }

    protected override void LateUpdate()
    {
        if (Screen.width != _w || Screen.height != _h) Apply();
    }

    private IEnumerable<RectTransform> Managed()
    {
        foreach (var rt in new[] { moneyPill, incomePill, upgradeBand, upgradeBacking, sideButtons, questButtons, tapHint, flyLeft, flyRight })
            if (rt != null) yield return rt;
        foreach (var c in cards)
            if (c != null) yield return c;
    }

    /// <summary>Lays the HUD out for the window's size now.</summary>
    public void Apply()
    {
        _w = Screen.width; _h = Screen.height;
        hud?.AdaptScalers();
        IsWide = CameraFit.IsLandscape(_w, _h);
        foreach (var (scaler, match) in _wideScalers) scaler.matchWidthOrHeight = IsWide ? 1f : match;
        if (IsWide) Wide(); else Tall();
    }

    private void Tall()
    {
        foreach (var (rt, p) in _tall) Set(rt, p);
        if (upgradeSlide != null) upgradeSlide.posHidden = _tallHidden;
        // The CARS card's tall place depends on the tutorial: alone in the middle until the first car is bought.
        if (hud != null && cards[2] is { } slot && _tall.TryGetValue(slot, out var sp))
            slot.anchoredPosition = new Vector2(hud.slotCardAlone ? 0f : sp.Position.X, sp.Position.Y);
        SetLocal(boostButton, _tallBoost);
    }

    private void Wide()
    {
        // The canvas is fitted to the height in a wide window, so its width in layout units follows the shape.
        float width = 1920f * _w / Math.Max(1, _h);
        var top = new Vector2(0.5f, 1f);
        if (moneyPill != null) Set(moneyPill, new Place(top, top, top, new Vector2(0f, -24f), moneyPill.sizeDelta));
        if (incomePill != null) Set(incomePill, new Place(top, top, top, new Vector2(0f, -140f), incomePill.sizeDelta));

        var corner = new Vector2(1f, 0f);
        // Until the first car is bought the CARS card stands alone: the column is only as tall as that one card.
        float columnHeight = hud is { slotCardAlone: true } ? ColumnHeight - 2 * CardStep : ColumnHeight;
        if (upgradeBand != null) Set(upgradeBand, new Place(corner, corner, corner, Vector2.Zero, new Vector2(ColumnWidth, columnHeight)));
        // The backing runs past the window's right and bottom edges, so only its inner corner is rounded.
        if (upgradeBacking != null) Set(upgradeBacking, new Place(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(24f, -20f), new Vector2(32f, 40f)));
        if (upgradeSlide != null) upgradeSlide.posHidden = -(columnHeight + 100f);
        // SPEED at the top, CARS at the foot: the order of their keys (Z, X, C) read downwards.
        for (int i = 0; i < 3; i++)
            if (cards[i] is { } c)
            {
                var p = _tall.TryGetValue(c, out var t) ? t : new Place(c.anchorMin, c.anchorMax, c.pivot, c.anchoredPosition, c.sizeDelta);
                Set(c, p with { Position = new Vector2(4f, 34f + (2 - i) * CardStep) });
            }

        // The side buttons keep their places inside their groups (the reveals slide them there); only the groups
        // move: SHOP and MAP beside the card column, QUESTS in the left column, BOOST under it (the groups keep the
        // tall layout's spacing, so QUESTS stands as far above BOOST as there).
        float foot = ColumnFoot - GameUIManager.SideButtonLow.Y;
        float rightColumn = ColumnWidth + 20f + 75f;
        if (sideButtons != null) Set(sideButtons, new Place(corner, corner, corner, new Vector2(-(rightColumn + GameUIManager.SideButtonLow.X), foot), Vector2.Zero));
        var origin = Vector2.Zero;
        float leftColumn = 24f + 75f;
        if (questButtons != null)
            Set(questButtons, new Place(origin, origin, origin, new Vector2(leftColumn - QuestScreens.ButtonPlace.X, foot), Vector2.Zero));
        // The garage sits between the columns, left of the window's middle by half their difference.
        if (tapHint != null && _tall.TryGetValue(tapHint, out var hint))
            Set(tapHint, hint with { Position = hint.Position - new Vector2((CameraFit.WideRight - CameraFit.WideLeft) / 2f, 0f) });
        // The bonus items hover between the columns rather than over the cards and side buttons (an item is 300
        // units wide and its middle goes as far as these ends).
        if (flyLeft != null && _tall.TryGetValue(flyLeft, out var fl)) Set(flyLeft, fl with { Position = new Vector2(CameraFit.WideLeft + 150f, fl.Position.Y) });
        if (flyRight != null && _tall.TryGetValue(flyRight, out var fr)) Set(flyRight, fr with { Position = new Vector2(-(CameraFit.WideRight + 150f), fr.Position.Y) });
        // BOOST shares its group with SHOP and MAP at the other edge: its place in the group follows the width.
        float groupX = width / 2f - (rightColumn + GameUIManager.SideButtonLow.X);
        SetLocal(boostButton, new Vector2(-width / 2f + leftColumn - groupX, _tallBoost.Y));
    }

    private static void Set(RectTransform rt, Place p)
    {
        rt.anchorMin = p.AnchorMin;
        rt.anchorMax = p.AnchorMax;
        rt.pivot = p.Pivot;
        rt.sizeDelta = p.Size;
        rt.anchoredPosition = p.Position;
    }

    private static void SetLocal(RectTransform? rt, Vector2 at)
    {
        if (rt == null) return;
        var p = rt.localPosition;
        rt.localPosition = new Vector3(at.X, at.Y, p.Z);
    }
}
