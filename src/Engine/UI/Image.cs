/*
 * Draws a sprite, or a flat colour when there is none, into the element's rectangle by writing
 * quads and triangles to a mesh builder. PopulateMesh takes the rectangle from GetDrawingRect and
 * the texture area from the active sprite, then hands over to Sliced, Filled or a single quad.
 * Filled crops bars through AddMapped and builds partial radial fills as a fan, with MapUv keeping
 * the picture in place under the cut. Positions run Y up while texture v grows downwards, so v is
 * flipped wherever the two are paired.
 */
using System.Numerics;

namespace GarageIdle.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins by method (the value of <see cref="Image.fillOrigin"/>).</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;                                 // Horizontal
    public const int Bottom = 0, Top = 1;                                 // Vertical
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3; // Radial90
    /// <summary>
    /// The same number names a different side in each radial method: 1 is the left here but the
    /// right for Radial360.
    /// </summary>
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A picture (or a plain colour without one) over the element's rectangle: stretched (<see cref="ImageType.Simple"/>),
/// nine-sliced with fixed corners (<see cref="ImageType.Sliced"/>) or partly shown by <see cref="fillAmount"/>
/// (<see cref="ImageType.Filled"/>: bars, radial timers, emptying covers).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;
    private Sprite? _sprite, _overrideSprite;
    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; HierarchyStamp.ContentChanged(); } }
    /// <summary>Swapped in by sprite transitions; drawn instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite { get => _overrideSprite; set { if (_overrideSprite == value) return; _overrideSprite = value; HierarchyStamp.ContentChanged(); } }
    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>
    /// Clamping lets Filled treat 0 as nothing to draw and 1 as the whole rectangle.
    /// </summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool fillClockwise { get; set; } = true;
    /// <summary>
    /// Horizontal and Vertical test only for Right and Top, so other values fill from the left or
    /// bottom; the radial methods use the low two bits.
    /// </summary>
    public int fillOrigin { get; set; }
    /// <summary>Scales the sliced border: 2 draws corners half as large.</summary>
    private float _ppuMultiplier = 1f;
    public float pixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = value; HierarchyStamp.ContentChanged(); } }

    /// <summary>
    /// Size, texture, UVs and borders are read through this, so an override changes the preferred
    /// size as well as the picture.
    /// </summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;
    public override Texture2D? mainTexture => activeSprite?.texture;

    /// <summary>Sizes the rectangle to the picture's pixel size.</summary>
    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        float k = PixelsPerUnit;
        // With the anchors brought together, sizeDelta is the size itself and not a difference
        // from the anchored span.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = s.rect.size / k;
    }

    /// <summary>
    /// Sprite pixels per local unit: a sprite at 200 pixels per unit on a canvas with reference 100
    /// gives 2, so 128 pixels span 64 units. Without a canvas the reference is 100.
    /// </summary>
    private float PixelsPerUnit
    {
        get
        {
            var s = activeSprite;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return s == null ? 1f : s.pixelsPerUnit / refPpu;
        }
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    public float preferredWidth => activeSprite is { } s ? s.rect.width / PixelsPerUnit : 0;
    public float preferredHeight => activeSprite is { } s ? s.rect.height / PixelsPerUnit : 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    /// <summary>The rectangle the picture occupies, after keeping its proportions if asked.</summary>
    public Rect GetDrawingRect()
    {
        var rt = rectTransform;
        var r = rt.rect;
        var s = activeSprite;
        // Sliced images keep the full rectangle, since their middle is meant to stretch.
        if (preserveAspect && s != null && type != ImageType.Sliced) r = FitAspect(r, s.rect.size, rt.pivot);
        return r;
    }

    protected internal override void PopulateMesh(UIMeshBuilder mb)
    {
        var r = GetDrawingRect();
        var s = activeSprite;
        var uv = s?.uvRect ?? new Rect(0, 0, 1, 1);
        switch (type)
        {
            // A sliced image with no sprite or no border falls through to the plain quad.
            case ImageType.Sliced when s != null && s.border != Vector4.Zero:
                Sliced(mb, r, s, uv);
                break;
            case ImageType.Filled:
                Filled(mb, r, uv);
                break;
            default:
                mb.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, color, uv.position, uv.max);
                break;
        }
    }

    private void Sliced(UIMeshBuilder mb, Rect r, Sprite s, Rect uv)
    {
        // The floor of 0.01 keeps a zero or negative multiplier from dividing by zero or turning
        // the borders inside out.
        float k = PixelsPerUnit * MathF.Max(0.01f, pixelsPerUnitMultiplier);
        // Borders in local units; shrunk together when the rectangle is smaller than both edges.
        float bl = s.border.X / k, bb = s.border.Y / k, br = s.border.Z / k, bt = s.border.W / k;
        // Borders of 20 and 40 in a width of 30 are scaled by 0.5 to 10 and 20, leaving a middle
        // column of no width. Without this the columns would overlap.
        if (bl + br > r.width && bl + br > 0) { float f = r.width / (bl + br); bl *= f; br *= f; }
        if (bb + bt > r.height && bb + bt > 0) { float f = r.height / (bb + bt); bb *= f; bt *= f; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + bl, r.xMax - br, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bb, r.yMax - bt, r.yMax };
        float tw = s.texture.width, th = s.texture.height;
        // Texture columns left to right, rows bottom to top (v grows downwards).
        Span<float> us = stackalloc float[] { uv.x, uv.x + s.border.X / tw, uv.xMax - s.border.Z / tw, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMax, uv.yMax - s.border.Y / th, uv.y + s.border.W / th, uv.y };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                // The first UV belongs to the quad's top left and the second to its bottom right,
                // hence vs[yi + 1] before vs[yi].
                mb.AddQuad(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], color, new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]));
            }
    }

    private void Filled(UIMeshBuilder mb, Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f;
                // At a fill of 0.25 a width of 200 shows 50 units, measured from the right edge or
                // the left.
                float x0 = fillOrigin == FillOrigin.Right ? r.xMax - w : r.xMin;
                AddMapped(mb, r, uv, x0, r.yMin, x0 + w, r.yMax);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                float y0 = fillOrigin == FillOrigin.Top ? r.yMax - h : r.yMin;
                AddMapped(mb, r, uv, r.xMin, y0, r.xMax, y0 + h);
                return;
            }
        }
        if (f >= 1f) { AddMapped(mb, r, uv, r.xMin, r.yMin, r.xMax, r.yMax); return; }
        // For Radial360 from the top at 0.25, clockwise runs from 90 to 0 degrees and covers the
        // upper right quarter; counter-clockwise runs from -270 to -180 and covers the upper left.
        var (center, cwStart, span) = RadialSetup(r);
        // Clockwise fills run down from the start angle; counter-clockwise ones up from the span's other edge.
        if (fillClockwise) RadialFan(mb, r, uv, center, cwStart, -span * f, color);
        else RadialFan(mb, r, uv, center, cwStart - span, span * f, color);
    }

    /// <summary>Centre of the fan, its clockwise start angle (degrees, counter-clockwise from +x) and its full span.</summary>
    private (Vector2 center, float start, float span) RadialSetup(Rect r)
    {
        // Wraps any integer into 0..3, so 5 acts as 1.
        int o = fillOrigin & 3;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                Vector2 c = o switch { 0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin) };
                // The diagonal points from the corner into the rectangle; half the span is added
                // to reach the clockwise start. Bottom left gives 45 + 45 = 90, sweeping down to
                // 0.
                float diag = o switch { 0 => 45f, 1 => -45f, 2 => 225f, _ => 135f };
                return (c, diag + 45f, 90f);
            }
            case FillMethod.Radial180:
            {
                Vector2 c = o switch { 0 => new(r.center.X, r.yMin), 1 => new(r.xMin, r.center.Y), 2 => new(r.center.X, r.yMax), _ => new(r.xMax, r.center.Y) };
                float inward = o switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                return (c, inward + 90f, 180f);
            }
            default:
            {
                float dir = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                return (r.center, dir, 360f);
            }
        }
    }

    /// <summary>A fan from <paramref name="c"/> over the part of the rectangle between two angles (degrees).</summary>
    private static void RadialFan(UIMeshBuilder mb, Rect r, Rect uv, Vector2 c, float a0, float sweep, Color col)
    {
        float a1 = a0 + sweep;
        // Room for the two end points and at most four corners between them.
        Span<Vector2> pts = stackalloc Vector2[6];
        int np = 0;
        pts[np++] = EdgePoint(r, c, a0);
        Span<float> cornerD = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        int n = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMax, r.yMax), new(r.xMin, r.yMax) };
        for (int k = 0; k < 4; k++)
        {
            var d = corners[k] - c;
            // A Radial90 centre lies on a corner, which has no direction from itself.
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Degrees travelled from a0 in the direction of the sweep. In a centred square with a0
            // = 90 and a sweep of -90, the top right corner at 45 gives 45 and is kept, while the
            // top left at 135 gives 315 and is dropped.
            float rel = sweep < 0 ? Mathf.Repeat(a0 - ang, 360f) : Mathf.Repeat(ang - a0, 360f);
            // Corners at either end are skipped because EdgePoint already supplies those points.
            if (rel <= 1e-4f || rel >= MathF.Abs(sweep) - 1e-4f) continue;
            cornerD[n] = rel; order[n] = k; n++;
        }
        // Insertion sort by angle, moving both arrays together; out of order, the outline would
        // cross itself.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && cornerD[j] < cornerD[j - 1]; j--)
            {
                (cornerD[j], cornerD[j - 1]) = (cornerD[j - 1], cornerD[j]);
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        for (int i = 0; i < n; i++) pts[np++] = corners[order[i]];
        pts[np++] = EdgePoint(r, c, a1);
        int ci = mb.AddVert(c, col, MapUv(r, uv, c));
        // Read after the centre is added and before the outline, so it is the index of the first
        // outline point.
        int first = mb.Vertices.Count;
        for (int i = 0; i < np; i++) mb.AddVert(pts[i], col, MapUv(r, uv, pts[i]));
        for (int i = 0; i < np - 1; i++) mb.AddTriangle(ci, first + i, first + i + 1);
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="deg"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // Each axis gives the distance to the wall the ray heads for, and the nearer wall wins:
        // from the middle of a 200 by 100 rectangle at 45 degrees, 70.7 beats 141.4. The threshold
        // matters when the centre lies on an edge: at 90 degrees the cosine is a tiny rounding
        // residue, which could otherwise give distance 0 and collapse the point onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = c + d * t;
        // Clamping removes rounding overshoot, so the UVs stay inside the sprite's area.
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    private static Vector2 MapUv(Rect r, Rect uv, Vector2 p)
    {
        float u = r.width <= 0 ? 0 : (p.X - r.xMin) / r.width;
        // Measured from the top edge, so a point a quarter of the way up gets 0.75; a rectangle
        // without height gets 0 instead of a division by zero.
        float v = r.height <= 0 ? 0 : (r.yMax - p.Y) / r.height;
        return new Vector2(uv.x + u * uv.width, uv.y + v * uv.height);
    }

    /// <summary>
    /// UVs come from the position within the full rectangle r, so a partial quad crops the picture
    /// and does not squeeze it.
    /// </summary>
    private void AddMapped(UIMeshBuilder mb, Rect r, Rect uv, float x0, float y0, float x1, float y1) =>
        mb.AddQuad(x0, y0, x1, y1, color, MapUv(r, uv, new Vector2(x0, y1)), MapUv(r, uv, new Vector2(x1, y0)));
}
