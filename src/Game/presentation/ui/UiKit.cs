using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>Where an element hangs in its parent: the anchor point and its own pivot are the same corner or edge.</summary>
public enum Pin { Centre, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// Builders for the game's interface pieces in its one style: sliced pictures, labels with a dark rim, icons and
/// candy buttons that swell when pressed. Positions are canvas units from the pinned corner or edge (Y up).
/// </summary>
public static class UiKit
{
    public static Vector2 PinPoint(Pin pin) => pin switch
    {
        Pin.Top => new(0.5f, 1f),
        Pin.Bottom => new(0.5f, 0f),
        Pin.Left => new(0f, 0.5f),
        Pin.Right => new(1f, 0.5f),
        Pin.TopLeft => new(0f, 1f),
        Pin.TopRight => new(1f, 1f),
        Pin.BottomLeft => new(0f, 0f),
        Pin.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>An empty element of <paramref name="size"/> at <paramref name="pos"/> from its parent's <paramref name="pin"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 pos = default, Pin pin = Pin.Centre)
    {
        var rt = UIFactory.Create(name, parent, size);
        var p = PinPoint(pin);
        rt.anchorMin = p;
        rt.anchorMax = p;
        rt.pivot = p;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>An element that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var rt = UIFactory.CreateStretched(name, parent);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A band across the parent's full width at its top or bottom, <paramref name="height"/> tall.</summary>
    public static RectTransform Band(string name, Transform parent, float height, bool top, float margin = 0f)
    {
        var rt = UIFactory.Create(name, parent);
        rt.anchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.anchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = new Vector2(0f, top ? -margin : margin);
        return rt;
    }

    /// <summary>A picture; sliced pictures stretch without distorting their corners.</summary>
    public static Image Picture(string name, Transform parent, UiPicture pic, Vector2 size, Vector2 pos = default, Pin pin = Pin.Centre, Color? tint = null)
    {
        var rt = Box(name, parent, size, pos, pin);
        return Paint(rt, pic, tint);
    }

    /// <summary>Puts a picture on an existing element.</summary>
    public static Image Paint(RectTransform rt, UiPicture pic, Color? tint = null) =>
        rt.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = pic.Sprite;
            i.type = pic.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            i.preserveAspect = pic.Border == Vector4.Zero;
            i.color = tint ?? Color.white;
            i.raycastTarget = false;
        });

    /// <summary>A flat colour (backdrops, bar tracks).</summary>
    public static Image Plain(string name, Transform parent, Color colour, bool catchTaps = false)
    {
        var rt = Fill(name, parent);
        return rt.gameObject.AddComponent<Image>(i => { i.color = colour; i.raycastTarget = catchTaps; });
    }

    /// <summary>
    /// A label. Light labels get a dark rim and a drop shadow so they stay legible over the bright garage;
    /// dark labels on cream panels are left plain.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 size, Vector2 pos = default,
        Pin pin = Pin.Centre, Color? colour = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true, bool rim = true)
    {
        var rt = Box(name, parent, size, pos, pin);
        var c = colour ?? UiColors.White;
        var t = rt.gameObject.AddComponent<Text>(x =>
        {
            x.text = text;
            x.fontSize = fontSize;
            x.color = c;
            x.alignment = align;
            x.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            x.horizontalOverflow = HorizontalWrapMode.Overflow;
            x.verticalOverflow = VerticalWrapMode.Overflow;
            x.resizeTextForBestFit = true;
            x.resizeTextMaxSize = fontSize;
            x.resizeTextMinSize = Math.Max(10, fontSize / 2);
            x.raycastTarget = false;
        });
        if (rim)
        {
            float d = MathF.Max(2f, fontSize / 16f);
            rt.gameObject.AddComponent<Outline>(o => { o.effectColor = UiColors.Outline; o.effectDistance = new Vector2(d, d); o.useGraphicAlpha = true; });
            rt.gameObject.AddComponent<Shadow>(o => { o.effectColor = new Color(0, 0, 0, 0.45f); o.effectDistance = new Vector2(0, -d * 1.6f); o.useGraphicAlpha = true; });
        }
        return t;
    }

    /// <summary>
    /// A button drawn with <paramref name="pic"/> that swells while pressed (and plays the fail sound when released
    /// while it cannot be used); <paramref name="onClick"/> runs on a click while it can.
    /// </summary>
    public static Button Button(string name, Transform parent, UiPicture pic, Vector2 size, Vector2 pos = default, Pin pin = Pin.Centre, Action? onClick = null)
    {
        var rt = Box(name, parent, size, pos, pin);
        var img = Paint(rt, pic);
        img.raycastTarget = true;
        img.preserveAspect = false;
        var b = rt.gameObject.AddComponent<Button>(x =>
        {
            x.targetGraphic = img;
            x.transition = Selectable.Transition.None;
        });
        if (onClick != null) b.onClick.AddListener(onClick);
        rt.gameObject.AddComponent<ButtonController>();
        return b;
    }

    /// <summary>
    /// A panel <paramref name="width"/> wide that follows the screen's height less <paramref name="shorter"/>,
    /// <paramref name="down"/> below the middle: long lists get all the room a tall window gives.
    /// </summary>
    public static Image TallPanel(Transform modal, float width, float shorter, float down)
    {
        var panel = Picture("Panel", modal, UiArt.Panel, new Vector2(width, 0));
        var rt = panel.rectTransform;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(width, -shorter);
        rt.anchoredPosition = new Vector2(0, -down);
        return panel;
    }

    /// <summary>
    /// A list that scrolls up and down, filling its parent less <paramref name="side"/> on the left and right and
    /// <paramref name="bottom"/> and <paramref name="top"/> at the ends. Rows stack from the top of the returned holder,
    /// which grows with them; <paramref name="stretchRows"/> makes every row as wide as the list.
    /// </summary>
    public static (ScrollRect scroll, RectTransform holder) ScrollList(Transform parent, float side, float bottom, float top,
        float spacing, RectOffset padding, bool stretchRows)
    {
        var scroll = UIFactory.CreateScrollView("Scroll", parent, new Vector2(100, 100));
        var srt = (RectTransform)scroll.transform;
        srt.anchorMin = Vector2.Zero;
        srt.anchorMax = Vector2.One;
        srt.offsetMin = new Vector2(side, bottom);
        srt.offsetMax = new Vector2(-side, -top);
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.scrollSensitivity = 60f;
        var holder = scroll.content!;
        var rows = Stack<VerticalLayoutGroup>(holder.gameObject, spacing, padding, TextAnchor.UpperCenter);
        rows.childControlWidth = stretchRows;
        rows.childForceExpandWidth = stretchRows;
        holder.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        return (scroll, holder);
    }

    /// <summary>
    /// Lines up <paramref name="go"/>'s children one after another, each at the size it was made with (the layout
    /// places them and never stretches them), <paramref name="spacing"/> apart inside <paramref name="padding"/>.
    /// </summary>
    public static T Stack<T>(GameObject go, float spacing, RectOffset padding, TextAnchor alignment) where T : HorizontalOrVerticalLayoutGroup, new() =>
        go.AddComponent<T>(g =>
        {
            g.spacing = spacing;
            g.padding = padding;
            g.childAlignment = alignment;
            g.childControlWidth = false;
            g.childForceExpandWidth = false;
            g.childControlHeight = false;
            g.childForceExpandHeight = false;
        });

    /// <summary>
    /// Makes <paramref name="go"/> swell to 1 / <paramref name="offset"/> of its size and settle back, over and over
    /// while it shows, <paramref name="seconds"/> each way: the eye goes to it.
    /// </summary>
    public static UIAnimations Breathe(GameObject go, float offset, float seconds) =>
        go.AddComponent<UIAnimations>(a => { a.isScalingUpAndDown = true; a.scaleOffset = offset; a.scaleUpBigDur = seconds; a.scaleDownToDesiredScaleDur = seconds; });

    /// <summary>A modal layer over the whole screen: a dim backdrop that swallows taps, and the popup's content on top.</summary>
    public static RectTransform Modal(string name, Transform canvas)
    {
        var root = Fill(name, canvas);
        Plain("Backdrop", root, UiColors.Backdrop, catchTaps: true);
        return root;
    }

    /// <summary>
    /// A centred popup of <paramref name="size"/> on its modal layer, with <paramref name="title"/> on a ribbon over its
    /// top edge; <paramref name="rays"/> above zero turns gold rays of that opacity behind it, for good news.
    /// </summary>
    public static (RectTransform modal, Image panel, Image ribbon, Text title) Dialog(string name, Transform canvas, Vector2 size, string title, float rays = 0f)
    {
        var modal = Modal(name, canvas);
        if (rays > 0f)
        {
            var r = Picture("Rays", modal, UiArt.Rays, new Vector2(1100, 1100), new Vector2(0, size.Y / 2 - 80), Pin.Centre, UiColors.Gold.WithAlpha(rays));
            r.gameObject.AddComponent<AutoRound>(a => { a.velocity = new Vector3(0, 0, -1); a.speed = 22f; });
        }
        var panel = Picture("Panel", modal, UiArt.Panel, size, Vector2.Zero);
        var ribbon = Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(size.X - 80, 124), new Vector2(0, 56), Pin.Top);
        var text = Label("Title", ribbon.transform, title, 60, new Vector2(size.X - 140, 96), new Vector2(0, 6));
        return (modal, panel, ribbon, text);
    }
}
