using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>
/// A picture cut from a texture. <see cref="rect"/> is in texture pixels from the texture's top-left corner
/// (row 0 of <see cref="Texture2D.Pixels"/>); <see cref="border"/> holds the unscaled edges of a sliced picture
/// in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public string name { get; set; } = "Sprite";
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, border);

    /// <summary>The whole texture as one picture.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Texture coordinates of the picture: x, y of its top-left corner and its size, v growing downwards.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public Vector2 size => rect.size;
    public override string ToString() => $"Sprite({name})";
}

/// <summary>A picture sheet indexed by number: the pictures that "&lt;sprite=N&gt;" tags draw inside texts.</summary>
public sealed class SpriteSheet
{
    private readonly List<Sprite> _sprites;
    public string name { get; set; } = "SpriteSheet";
    public SpriteSheet(IEnumerable<Sprite> sprites) { _sprites = sprites.ToList(); }

    /// <summary>Cuts a texture into a grid of <paramref name="columns"/> × <paramref name="rows"/>, numbered row by row from the top-left.</summary>
    public static SpriteSheet FromGrid(Texture2D texture, int columns, int rows)
    {
        var list = new List<Sprite>();
        float w = texture.width / (float)columns, h = texture.height / (float)rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                list.Add(Sprite.Create(texture, new Rect(c * w, r * h, w, h), new Vector2(0.5f, 0.5f)));
        return new SpriteSheet(list);
    }

    public int Count => _sprites.Count;
    public Sprite? Get(int index) => (uint)index < (uint)_sprites.Count ? _sprites[index] : null;
    public IReadOnlyList<Sprite> sprites => _sprites;
}

/// <summary>One corner of an interface triangle. Positions are local (Y-up) while built, screen pixels once drawn.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    /// <summary>Texture coordinate, v growing downwards (0 = top row).</summary>
    public Vector2 uv;
    public UIVertex(Vector3 position, Color color, Vector2 uv) { this.position = position; this.color = color; this.uv = uv; }
}

/// <summary>Collects the triangles a graphic is made of, in the graphic's local space.</summary>
public sealed class UIMeshBuilder
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();

    public void Clear() { Vertices.Clear(); Indices.Clear(); }
    public int AddVert(Vector2 p, Color c, Vector2 uv) { Vertices.Add(new UIVertex(new Vector3(p, 0), c, uv)); return Vertices.Count - 1; }
    public void AddTriangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>A quad from local corners (x0, y0)–(x1, y1) and texture corners; <paramref name="uvTopLeft"/> maps to (x0, y1).</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, Color c, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        if (x1 <= x0 || y1 <= y0) return;
        int i = AddVert(new Vector2(x0, y0), c, new Vector2(uvTopLeft.X, uvBottomRight.Y));
        AddVert(new Vector2(x0, y1), c, uvTopLeft);
        AddVert(new Vector2(x1, y1), c, new Vector2(uvBottomRight.X, uvTopLeft.Y));
        AddVert(new Vector2(x1, y0), c, uvBottomRight);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>
/// Base of every drawn element (images, texts). Its colour is multiplied by any button tint and by the alpha of the
/// canvas groups above it when drawn. <see cref="raycastTarget"/> decides whether it takes pointer hits.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private Color _color = Color.white;
    public Color color { get => _color; set { _color = value; } }
    private bool _raycastTarget = true;
    public bool raycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget == value) return; _raycastTarget = value; HierarchyStamp.LookChanged(); }
    }

    /// <summary>Tint applied by transitions (button states); multiplies <see cref="color"/>.</summary>
    public Color canvasRendererColor { get; internal set; } = Color.white;
    internal Color FadeFrom, FadeTo;
    internal float FadeElapsed, FadeDuration;
    internal bool FadeIgnoreTimeScale, Fading;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{gameObject.name}' needs a rect transform to hold a {GetType().Name}; create it under a canvas or with UIFactory.");

    /// <summary>The canvas this graphic is drawn by.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Texture the triangles are drawn with; null means plain white.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Adds this graphic's triangles in local space (colours already include <see cref="color"/>).</summary>
    protected internal abstract void PopulateMesh(UIMeshBuilder mb);

    /// <summary>Fine test of a local point that already lies inside the rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    public virtual void SetNativeSize() { }

    /// <summary>Fades the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = canvasRendererColor.a;
        if (duration <= 0f || !gameObject.activeInHierarchy)
        {
            canvasRendererColor = target;
            Fading = false;
            return;
        }
        FadeFrom = canvasRendererColor; FadeTo = target; FadeElapsed = 0; FadeDuration = duration; FadeIgnoreTimeScale = ignoreTimeScale;
        if (!Fading) { Fading = true; EventSystem.For(Runtime.Current).AddFade(this); }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(canvasRendererColor.WithAlpha(alpha), duration, ignoreTimeScale, true);

    internal bool StepFade(float dt, float unscaledDt)
    {
        if (IsDestroyed || !Fading) { Fading = false; return false; }
        FadeElapsed += FadeIgnoreTimeScale ? unscaledDt : dt;
        float t = FadeDuration <= 0 ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
        canvasRendererColor = Color.Lerp(FadeFrom, FadeTo, t);
        if (t >= 1f) Fading = false;
        return Fading;
    }

    protected internal override void OnDisable() { if (Fading) { canvasRendererColor = FadeTo; Fading = false; } }

    /// <summary>Fits a rectangle of <paramref name="contentSize"/> proportions inside <paramref name="r"/>, shrinking towards the pivot.</summary>
    internal static Rect FitAspect(Rect r, Vector2 contentSize, Vector2 pivot)
    {
        if (contentSize.X <= 0 || contentSize.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float ratio = contentSize.X / contentSize.Y, rectRatio = r.width / r.height;
        if (ratio > rectRatio)
        {
            float h = r.width / ratio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * ratio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }
}

/// <summary>Draws a texture (or part of it through <see cref="uvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    /// <summary>Part of the texture shown, in texture coordinates (v down).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
    public override Texture2D? mainTexture => texture;

    protected internal override void PopulateMesh(UIMeshBuilder mb)
    {
        var r = rectTransform.rect;
        var uv = uvRect;
        mb.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, color, uv.position, uv.max);
    }

    public override void SetNativeSize()
    {
        if (texture == null) return;
        rectTransform.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
