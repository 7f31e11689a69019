using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// Draws smooth 2D shapes into a <see cref="Texture2D"/>: pictures made in code (portraits, icons, decal stamps).
/// Coordinates are pixels from the top-left, Y down (row 0 is the picture's top row). Every shape is drawn from its
/// signed distance, so edges are anti-aliased over about one pixel, and laid over what is there by its coverage
/// and colour alpha. Call <see cref="Texture2D.Apply"/> (or <see cref="Done"/>) when the picture is finished.
/// </summary>
public sealed class PixelCanvas
{
    public Texture2D Texture { get; }
    public int width => Texture.width;
    public int height => Texture.height;

    /// <summary>Applied to every shape's points: draw a layout made for one size into another.</summary>
    public float Scale { get; set; } = 1f;
    public Vector2 Offset { get; set; }

    public PixelCanvas(Texture2D texture) { Texture = texture; }
    public PixelCanvas(int width, int height) : this(new Texture2D(width, height) { wrapMode = TextureWrapMode.Clamp }) { }

    /// <summary>Publishes the drawing and returns the texture.</summary>
    public Texture2D Done() { Texture.Apply(); return Texture; }

    public PixelCanvas Clear(Color c) { Texture.Fill(c); return this; }

    private Vector2 P(Vector2 p) => p * Scale + Offset;
    private float L(float v) => v * Scale;

    public PixelCanvas FillCircle(Vector2 centre, float radius, Color c) => FillEllipse(centre, new Vector2(radius), c);

    /// <summary>An ellipse with radii <paramref name="radii"/>, turned by <paramref name="degrees"/> clockwise.</summary>
    public PixelCanvas FillEllipse(Vector2 centre, Vector2 radii, Color c, float degrees = 0f)
    {
        var o = P(centre); var r = radii * Scale;
        float rot = degrees * Mathf.Deg2Rad, cs = MathF.Cos(rot), sn = MathF.Sin(rot);
        float reach = MathF.Max(r.X, r.Y) + 1f;
        return Shade(o - new Vector2(reach), o + new Vector2(reach), c, p =>
        {
            var d = p - o;
            var q = new Vector2(d.X * cs + d.Y * sn, -d.X * sn + d.Y * cs);
            return EllipseDistance(q, r);
        });
    }

    /// <summary>A ring between <paramref name="radius"/> − thickness/2 and + thickness/2.</summary>
    public PixelCanvas StrokeCircle(Vector2 centre, float radius, float thickness, Color c)
    {
        var o = P(centre); float r = L(radius), t = L(thickness) * 0.5f;
        return Shade(o - new Vector2(r + t + 1f), o + new Vector2(r + t + 1f), c, p => MathF.Abs((p - o).Length() - r) - t);
    }

    public PixelCanvas FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0f, c);

    public PixelCanvas FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        var a = P(new Vector2(x, y)); var size = new Vector2(w, h) * Scale;
        var centre = a + size * 0.5f; var half = size * 0.5f;
        float rr = MathF.Min(L(radius), MathF.Min(half.X, half.Y));
        return Shade(a - Vector2.One, a + size + Vector2.One, c, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(rr);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - rr;
        });
    }

    /// <summary>A straight stroke with round ends.</summary>
    public PixelCanvas Line(Vector2 from, Vector2 to, float thickness, Color c)
    {
        var a = P(from); var b = P(to); float t = L(thickness) * 0.5f;
        return Shade(Vector2.Min(a, b) - new Vector2(t + 1f), Vector2.Max(a, b) + new Vector2(t + 1f), c, p => SegmentDistance(p, a, b) - t);
    }

    /// <summary>
    /// A stroked arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 = right, 90 = down), with
    /// round ends: a smile, an eyebrow.
    /// </summary>
    public PixelCanvas Arc(Vector2 centre, Vector2 radii, float fromDegrees, float toDegrees, float thickness, Color c, int segments = 24)
    {
        Vector2 At(float deg) { float a = deg * Mathf.Deg2Rad; return centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y); }
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++) pts[i] = At(fromDegrees + (toDegrees - fromDegrees) * i / segments);
        return Polyline(pts, thickness, c);
    }

    /// <summary>Connected strokes through the points, drawn as one shape so joints do not darken.</summary>
    public PixelCanvas Polyline(ReadOnlySpan<Vector2> points, float thickness, Color c)
    {
        if (points.Length < 2) return this;
        var pts = new Vector2[points.Length];
        var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
        for (int i = 0; i < pts.Length; i++) { pts[i] = P(points[i]); mn = Vector2.Min(mn, pts[i]); mx = Vector2.Max(mx, pts[i]); }
        float t = L(thickness) * 0.5f;
        return Shade(mn - new Vector2(t + 1f), mx + new Vector2(t + 1f), c, p =>
        {
            float best = float.MaxValue;
            for (int i = 0; i + 1 < pts.Length; i++) best = MathF.Min(best, SegmentDistance(p, pts[i], pts[i + 1]));
            return best - t;
        });
    }

    /// <summary>A filled polygon (any winding, even-odd inside rule).</summary>
    public PixelCanvas FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return this;
        var pts = new Vector2[points.Length];
        var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
        for (int i = 0; i < pts.Length; i++) { pts[i] = P(points[i]); mn = Vector2.Min(mn, pts[i]); mx = Vector2.Max(mx, pts[i]); }
        return Shade(mn - Vector2.One, mx + Vector2.One, c, p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                best = MathF.Min(best, SegmentDistance(p, a, b));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -best : best;
        });
    }

    /// <summary>
    /// A vertical gradient inside a rounded rectangle, from <paramref name="top"/> to <paramref name="bottom"/>.
    /// </summary>
    public PixelCanvas FillRoundedRectGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        var a = P(new Vector2(x, y)); var size = new Vector2(w, h) * Scale;
        var centre = a + size * 0.5f; var half = size * 0.5f;
        float rr = MathF.Min(L(radius), MathF.Min(half.X, half.Y));
        Blend(a - Vector2.One, a + size + Vector2.One, (px, py) =>
        {
            var q = Vector2.Abs(new Vector2(px, py) - centre) - half + new Vector2(rr);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - rr;
            var col = Color.Lerp(top, bottom, size.Y <= 0 ? 0f : (py - a.Y) / size.Y);
            return (Coverage(d), col);
        });
        return this;
    }

    /// <summary>Coverage of a pixel whose centre is <paramref name="d"/> pixels outside a shape's edge.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private PixelCanvas Shade(Vector2 min, Vector2 max, Color c, Func<Vector2, float> distance)
    {
        Blend(min, max, (x, y) => (Coverage(distance(new Vector2(x, y))), c));
        return this;
    }

    private void Blend(Vector2 min, Vector2 max, Func<float, float, (float cover, Color c)> shade)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y));
        if (x1 < x0 || y1 < y0) return;
        var px = Texture.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var (cover, c) = shade(x + 0.5f, y + 0.5f);
                float a = cover * c.a;
                if (a <= 0f) continue;
                int i = y * width + x;
                px[i] = Over(px[i], c, a);
            }
        Texture.MarkDirty(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Source-over with straight (not premultiplied) alpha.</summary>
    public static Color32 Over(Color32 under, Color c, float alpha)
    {
        float ua = under.a / 255f;
        float oa = alpha + ua * (1f - alpha);
        if (oa <= 0f) return default;
        float Mix(float src, byte dst) => (src * alpha + dst / 255f * ua * (1f - alpha)) / oa;
        return new Color(Mix(c.r, under.r), Mix(c.g, under.g), Mix(c.b, under.b), oa).ToColor32();
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    // Distance to an ellipse's edge, close enough for one-pixel anti-aliasing (scaled by the gradient length).
    private static float EllipseDistance(Vector2 q, Vector2 r)
    {
        r = Vector2.Max(r, new Vector2(1e-3f));
        var k = q / r;
        float f = k.Length();
        if (f < 1e-6f) return -MathF.Min(r.X, r.Y);
        var g = new Vector2(k.X / r.X, k.Y / r.Y) / f;
        return (f - 1f) / MathF.Max(g.Length(), 1e-6f);
    }
}
