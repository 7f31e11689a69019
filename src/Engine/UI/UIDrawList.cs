using System.Numerics;

namespace GarageIdle.Engine.UI;

public enum UIDrawKind { Triangles, Text }

/// <summary>
/// One thing to draw. <see cref="UIDrawKind.Triangles"/>: indexed triangles from <see cref="UIDrawList.Vertices"/> /
/// <see cref="UIDrawList.Indices"/> with <see cref="Texture"/> (null = plain white). <see cref="UIDrawKind.Text"/>:
/// glyph runs from <see cref="UIDrawList.Runs"/>, drawn with the real font at each run's size.
/// When <see cref="Clipped"/> is set, draw only inside <see cref="Clip"/> (screen pixels; a scissor rectangle).
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Graphic Source;
    public Texture2D? Texture;
    public int IndexStart, IndexCount;
    public int RunStart, RunCount;
    public bool Clipped;
    public Rect Clip;
}

/// <summary>
/// A run of glyphs to draw. For screen canvases <see cref="Origin"/> is the screen pixel (top-left origin, Y down) of
/// the run's top-left corner, <see cref="FontSize"/> is in screen pixels and <see cref="Rotation"/> is clockwise
/// degrees about <see cref="Origin"/>. For world canvases <see cref="Origin"/> is a world point, and
/// <see cref="Right"/> / <see cref="Down"/> are the world vectors of one text unit along the line and down the glyphs.
/// </summary>
public struct UIGlyphRun
{
    public string Text;
    public string? Font;
    public Vector3 Origin;
    public float FontSize;
    public float Rotation;
    public Vector3 Right, Down;
    public Color Color;
    public bool Bold, Italic;
}

/// <summary>The commands of one canvas, drawn in list order.</summary>
public struct UICanvasBatch
{
    public Canvas Canvas;
    /// <summary>World-space canvas: vertices and run origins are world points, to be drawn through <see cref="Camera"/>.</summary>
    public bool WorldSpace;
    public Camera? Camera;
    public int CommandStart, CommandCount;
}

/// <summary>
/// Everything the interface draws in one frame, ready for a backend: canvases in order (world-space, then screen-space
/// by sorting order), and per canvas its elements in drawing order (parent before children, siblings in child order).
/// Vertices of screen canvases are screen pixels (top-left origin, Y down) with rotation and scale applied; colours
/// already include transition tints, canvas-group alpha, and shadow and outline copies come before their graphic.
/// Build it once per frame and read it; the lists are reused.
/// </summary>
public sealed class UIDrawList
{
    public readonly List<UICanvasBatch> Canvases = new();
    public readonly List<UIDrawCommand> Commands = new();
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();
    public readonly List<UIGlyphRun> Runs = new();

    private readonly UIMeshBuilder _mb = new();
    private readonly List<Vector2> _offsets = new();
    private readonly List<Shadow> _shadows = new();
    private float _screenH;
    private bool _world;
    private Matrix4x4 _m;

    /// <summary>Fits and lays out the canvases, then collects what they draw.</summary>
    public void Build(Runtime rt)
    {
        Canvases.Clear(); Commands.Clear(); Vertices.Clear(); Indices.Clear(); Runs.Clear();
        var es = rt.TryGetService<EventSystem>();
        if (es == null) return;
        es.UpdateCanvases();
        _screenH = rt.Screen.height;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var canvases = es.CanvasesInDrawOrder;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            var root = canvas.rectTransform;
            if (!root.gameObject.activeInHierarchy) continue;
            var batch = new UICanvasBatch { Canvas = canvas, WorldSpace = canvas.rootCanvas.renderMode == RenderMode.WorldSpace, CommandStart = Commands.Count };
            batch.Camera = batch.WorldSpace ? canvas.rootCanvas.EventCamera : null;
            _world = batch.WorldSpace;
            float alpha = root.parent != null ? CanvasGroup.Resolve(root.parent).alpha : 1f;
            Walk(root, alpha, false, default, true);
            batch.CommandCount = Commands.Count - batch.CommandStart;
            Canvases.Add(batch);
        }
    }

    private void Walk(RectTransform t, float alpha, bool clipped, Rect clip, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nc && !isRoot && (!nc.enabled || nc.DrawsSeparately)) return;
            if (c is CanvasGroup g && g.isActiveAndEnabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.isActiveAndEnabled && alpha > 0f && !Clipping.HidesOwnGraphic(go))
            Emit(graphic, t, alpha, clipped, clip);
        // Scissor clipping applies to screen canvases; world-space ones draw their children unclipped.
        if (!_world && Clipping.Clips(go))
        {
            var r = ScreenBounds(t);
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
            if (clip.width <= 0 || clip.height <= 0) return;
        }
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform child) Walk(child, alpha, clipped, clip, false);
    }

    private Vector3 ToOut(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), _m);
        return _world ? w : new Vector3(w.X, _screenH - w.Y, 0);
    }

    private Rect ScreenBounds(RectTransform t)
    {
        _m = t.localToWorldMatrix;
        var r = t.rect;
        var a = ToOut(r.min); var b = ToOut(new Vector2(r.xMin, r.yMax)); var c = ToOut(r.max); var d = ToOut(new Vector2(r.xMax, r.yMin));
        if (_world) return new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private void Emit(Graphic g, RectTransform t, float alpha, bool clipped, Rect clip)
    {
        _m = t.localToWorldMatrix;
        var tint = g.canvasRendererColor;
        tint.a *= alpha;
        _shadows.Clear();
        g.gameObject.GetComponents(_shadows);
        if (g is Text text) { EmitText(text, tint, clipped, clip); return; }

        _mb.Clear();
        g.PopulateMesh(_mb);
        if (_mb.Indices.Count == 0) return;
        foreach (var sh in _shadows)
        {
            if (!sh.isActiveAndEnabled) continue;
            _offsets.Clear();
            sh.GetOffsets(_offsets);
            foreach (var off in _offsets) AddMesh(g, g.mainTexture, tint, sh, off, clipped, clip);
        }
        AddMesh(g, g.mainTexture, tint, null, Vector2.Zero, clipped, clip);
    }

    private void AddMesh(Graphic g, Texture2D? tex, Color tint, Shadow? effect, Vector2 offset, bool clipped, Rect clip)
    {
        int v0 = Vertices.Count;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in _mb.Vertices)
        {
            var c = v.color;
            c = EffectColor(effect, c);
            var p = ToOut(new Vector2(v.position.X + offset.X, v.position.Y + offset.Y));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            Vertices.Add(new UIVertex(p, c * tint, v.uv));
        }
        // Elements scrolled fully out of their clip rectangle cost nothing to draw.
        if (clipped && !_world && !clip.Overlaps(Rect.MinMax(x0, y0, x1, y1))) { Vertices.RemoveRange(v0, Vertices.Count - v0); return; }
        int i0 = Indices.Count;
        foreach (var i in _mb.Indices) Indices.Add(v0 + i);
        Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Triangles, Source = g, Texture = tex, IndexStart = i0, IndexCount = Indices.Count - i0, Clipped = clipped, Clip = clip });
    }

    /// <summary>The colour a shadow copy of something coloured <paramref name="c"/> is drawn in.</summary>
    private static Color EffectColor(Shadow? effect, Color c)
    {
        if (effect == null) return c;
        var e = effect.effectColor;
        return new Color(e.r, e.g, e.b, e.a * (effect.useGraphicAlpha ? c.a : 1f));
    }

    private void EmitText(Text text, Color tint, bool clipped, Rect clip)
    {
        var layout = text.GetLayout();
        if (layout.Runs.Count == 0 && layout.Sprites.Count == 0) return;
        if (clipped && !_world && !clip.Overlaps(ScreenBounds(text.rectTransform))) return;
        _m = text.rectTransform.localToWorldMatrix;
        var o = ToOut(Vector2.Zero);
        var right = ToOut(Vector2.UnitX) - o;
        var down = ToOut(-Vector2.UnitY) - o;
        float scale = down.Length();
        float rot = MathF.Atan2(right.Y, right.X) * Mathf.Rad2Deg;
        var baseColor = text.color;

        foreach (var sh in _shadows)
        {
            if (!sh.isActiveAndEnabled) continue;
            _offsets.Clear();
            sh.GetOffsets(_offsets);
            foreach (var off in _offsets) AddRuns(text, layout, off, sh, tint, scale, rot, right, down, clipped, clip);
        }
        AddRuns(text, layout, Vector2.Zero, null, tint, scale, rot, right, down, clipped, clip);

        var sheet = text.spriteSheet;
        if (sheet == null) return;
        foreach (var sp in layout.Sprites)
        {
            var s = sheet.Get(sp.Index);
            if (s == null) continue;
            var tl = text.TextToLocal(sp.Box.position);
            var br = text.TextToLocal(sp.Box.max);
            var uv = s.uvRect;
            _mb.Clear();
            _mb.AddQuad(tl.X, br.Y, br.X, tl.Y, new Color(1, 1, 1, baseColor.a), uv.position, uv.max);
            AddMesh(text, s.texture, tint, null, Vector2.Zero, clipped, clip);
        }
    }

    private void AddRuns(Text text, TextLayoutResult layout, Vector2 offset, Shadow? effect, Color tint, float scale, float rot,
        Vector3 right, Vector3 down, bool clipped, Rect clip)
    {
        int r0 = Runs.Count;
        var baseColor = text.color;
        foreach (var run in layout.Runs)
        {
            if (string.IsNullOrWhiteSpace(run.Text)) continue;
            var c = run.Color is { } rc ? rc.WithAlpha(rc.a * baseColor.a) : baseColor;
            var local = text.TextToLocal(run.Position) + offset;
            Runs.Add(new UIGlyphRun
            {
                Text = run.Text, Font = text.font, Origin = ToOut(local), FontSize = run.FontSize * scale, Rotation = rot,
                Right = right, Down = down, Color = EffectColor(effect, c) * tint, Bold = run.Bold, Italic = run.Italic,
            });
        }
        if (Runs.Count > r0)
            Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Text, Source = text, RunStart = r0, RunCount = Runs.Count - r0, Clipped = clipped, Clip = clip });
    }
}
