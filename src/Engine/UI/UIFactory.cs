using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>Shortcuts for building interface trees in code.</summary>
public static class UIFactory
{
    /// <summary>A screen-space canvas scaled for a portrait 1080 × 1920 layout.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var go = new GameObject(name, parent, RectTransform.Factory);
        go.layer = 5;
        var canvas = go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        go.AddComponent<CanvasScaler>(s => s.matchWidthOrHeight = matchWidthOrHeight);
        return canvas;
    }

    /// <summary>An empty element of the given size, centred in its parent.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        var go = new GameObject(name, parent, RectTransform.Factory);
        go.layer = 5;
        var rt = (RectTransform)go.transform;
        if (size is { } s) rt.sizeDelta = s;
        if (anchoredPosition is { } p) rt.anchoredPosition = p;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = Create(name, parent);
        rt.StretchToParent();
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var rt = Create(name, parent, size);
        return rt.gameObject.AddComponent<Image>(i => { i.color = color ?? Color.white; i.sprite = sprite; });
    }

    public static Text CreateText(string name, Transform parent, Vector2 size, string text, int fontSize = 40, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Create(name, parent, size);
        return rt.gameObject.AddComponent<Text>(t => { t.text = text; t.fontSize = fontSize; t.alignment = alignment; t.raycastTarget = false; });
    }

    /// <summary>A button with a background image and, when given, a centred label child.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, Action? onClick = null, string? label = null, Sprite? sprite = null, Color? color = null)
    {
        var img = CreateImage(name, parent, size, color, sprite);
        if (sprite != null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        var b = img.gameObject.AddComponent<Button>(x => x.targetGraphic = img);
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label != null)
        {
            var t = CreateText("Text", img.transform, size, label);
            ((RectTransform)t.transform).StretchToParent();
            t.color = Color.black;
        }
        return b;
    }

    /// <summary>
    /// A scroll view: the root holds the <see cref="ScrollRect"/>, a clipping viewport fills it and the content
    /// (anchored to the top, or to the left for horizontal views) grows with its children through a fitter.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, bool vertical = true)
    {
        var root = CreateImage(name, parent, size, new Color(1, 1, 1, 0.01f));
        var viewport = CreateStretched("Viewport", root.transform);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Create("Content", viewport);
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, size.Y);
        }
        else
        {
            content.anchorMin = new Vector2(0, 0); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(size.X, 0);
        }
        content.anchoredPosition = Vector2.Zero;
        return root.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport; s.content = content; s.vertical = vertical; s.horizontal = !vertical;
        });
    }
}

/// <summary>Pictures made in code: rounded panels for sliced images.</summary>
public static class UISprites
{
    private static readonly Dictionary<(int, int), Sprite> Cache = new();

    /// <summary>
    /// A white rounded rectangle with anti-aliased corners of <paramref name="radius"/> pixels, sliced so that it
    /// stretches to any size; with <paramref name="borderWidth"/> above 0 only a frame of that width is drawn.
    /// Tint it through the image colour.
    /// </summary>
    public static Sprite RoundedRect(int radius, int borderWidth = 0)
    {
        radius = Math.Clamp(radius, 1, 256);
        borderWidth = Math.Clamp(borderWidth, 0, radius);
        lock (Cache)
        {
            if (Cache.TryGetValue((radius, borderWidth), out var s)) return s;
            int size = radius * 2 + 2;
            var tex = new Texture2D(size, size) { name = $"RoundedRect{radius}_{borderWidth}", wrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float a = Coverage(x + 0.5f, y + 0.5f, size, radius);
                    if (borderWidth > 0) a = MathF.Min(a, 1f - Coverage(x + 0.5f, y + 0.5f, size, radius - borderWidth, borderWidth));
                    tex.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f));
                }
            tex.MarkDirty(0, 0, size, size);
            tex.Apply();
            float b = radius + 1;
            s = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
            s.name = tex.name;
            Cache[(radius, borderWidth)] = s;
            return s;
        }
    }

    /// <summary>How much of the pixel at (px, py) lies inside a rounded square inset by <paramref name="inset"/>.</summary>
    private static float Coverage(float px, float py, int size, int radius, int inset = 0)
    {
        float lo = inset, hi = size - inset;
        if (radius <= 0)
            return px >= lo && px <= hi && py >= lo && py <= hi ? 1f : 0f;
        float cx = Math.Clamp(px, lo + radius, hi - radius);
        float cy = Math.Clamp(py, lo + radius, hi - radius);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        float edge = px < lo || px > hi || py < lo || py > hi ? -1f : radius - d;
        return Math.Clamp(edge + 0.5f, 0f, 1f);
    }
}
