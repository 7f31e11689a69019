/*
 * Paints each decal from filled shapes and lines and keeps the finished texture. For looks the
 * kind up in Cache and calls Draw on a miss, so a kind is drawn once and later callers receive the
 * same Texture2D object. Draw works back to front on one PixelCanvas, so the order of calls within
 * a case decides what covers what. Positions are pixels in a 128 by 128 square, with y growing
 * downwards.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>The decal stamps, drawn in code on a transparent square; the same picture serves as the button's.</summary>
public static class DecalArt
{
    /// <summary>
    /// The shapes use literal pixel positions around (64, 64), so another value here would resize
    /// the canvas without scaling the drawings.
    /// </summary>
    public const int Size = 128;
    private static readonly Dictionary<DecalKind, Texture2D> Cache = new();

    public static Texture2D For(DecalKind kind)
    {
        // Drawing happens while the lock is held, so two threads asking for a new kind can't both
        // draw it: the second waits, then finds the entry.
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var t)) Cache[kind] = t = Draw(kind);
            return t;
        }
    }

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Steps round the centre by 180 / points degrees, even vertices on the outer radius and odd
    /// ones on the inner; 5 points give 10 vertices 36 degrees apart. The turn of -90 puts the
    /// first tip straight up: centre (64, 68) with outer 60 gives (64, 8).
    /// </summary>
    private static Vector2[] Star(Vector2 c, float outer, float inner, int points = 5, float turnDeg = -90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (turnDeg + i * 180f / points) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static Texture2D Draw(DecalKind kind)
    {
        var cv = new PixelCanvas(Size, Size).Clear(Color.clear);
        var mid = new Vector2(64, 64);
        var outline = C("#23252B");
        switch (kind)
        {
            case DecalKind.Star:
                // An upright five-pointed star reaches 60 above its centre but only about 48.5
                // below, so moving the centre down 4 evens the margins.
                cv.FillPolygon(Star(mid + new Vector2(0, 4), 60, 26), outline);
                cv.FillPolygon(Star(mid + new Vector2(0, 4), 52, 22), C("#F2C230"));
                cv.FillPolygon(Star(mid + new Vector2(-4, 0), 30, 13), C("#FFE57A"));
                break;
            case DecalKind.Flame:
            {
                // Scales the outline about the middle, then moves it down by dy. The three feet
                // stay close, at about y 122, 118 and 116, while the tips drop from 6 to 34 and
                // 68, so the flames nest.
                Vector2[] F(float s, float dy) => new[]
                {
                    new Vector2(64, 6), new Vector2(84, 40), new Vector2(98, 22), new Vector2(110, 70), new Vector2(96, 108),
                    new Vector2(64, 122), new Vector2(32, 108), new Vector2(18, 70), new Vector2(32, 30), new Vector2(44, 50),
                }.Select(p => mid + (p - mid) * s + new Vector2(0, dy)).ToArray();
                cv.FillPolygon(F(1f, 0), C("#D9332B"));
                cv.FillPolygon(F(0.72f, 12), C("#F28C28"));
                cv.FillPolygon(F(0.42f, 28), C("#FFD84A"));
                break;
            }
            case DecalKind.Bolt:
                cv.FillPolygon([new(74, 2), new(22, 72), new(58, 72), new(44, 126), new(106, 50), new(70, 50), new(88, 2)], outline);
                cv.FillPolygon([new(74, 10), new(32, 66), new(64, 66), new(52, 112), new(96, 56), new(62, 56), new(80, 10)], C("#FFD400"));
                break;
            case DecalKind.Heart:
            {
                // Samples a closed curve at 48 points, stopping short of the full turn so the
                // first is not repeated. The curve's y grows upwards, hence -y. At s = 3.7 the
                // notch (t = 0, y = 5) lands at y 38.1 and the lower tip (y = -17) at 119.5.
                Vector2[] H(float s) => Enumerable.Range(0, 48).Select(i =>
                {
                    float t = i / 48f * MathF.Tau;
                    float x = 16 * MathF.Pow(MathF.Sin(t), 3);
                    float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                    return mid + new Vector2(x, -y - 2) * s;
                }).ToArray();
                cv.FillPolygon(H(3.7f), C("#FFFFFF"));
                cv.FillPolygon(H(3.2f), C("#F0386B"));
                cv.FillEllipse(mid + new Vector2(-22, -20), new Vector2(9, 6), new Color(1, 1, 1, 0.6f), -35);
                break;
            }
            case DecalKind.Stripes:
                for (int i = 0; i < 3; i++)
                    cv.FillPolygon([new(8 + i * 38, 124), new(34 + i * 38, 124), new(60 + i * 38, 4), new(34 + i * 38, 4)], i == 1 ? C("#E8443A") : C("#F7F7F2"));
                break;
            case DecalKind.Checker:
                cv.FillRoundedRect(4, 20, 120, 88, 10, outline);
                // Just the squares with an even x + y are painted; the dark plate shows through as
                // the others. Six columns of 18 and four rows of 19 leave a border of 6 on all
                // sides.
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 6; x++)
                        if ((x + y) % 2 == 0) cv.FillRect(10 + x * 18, 26 + y * 19, 18, 19, C("#F7F7F2"));
                break;
            case DecalKind.Paw:
            {
                var paw = C("#3A2A24");
                cv.FillEllipse(new Vector2(64, 86), new Vector2(32, 28), paw);
                cv.FillEllipse(new Vector2(26, 56), new Vector2(13, 17), paw, -20);
                cv.FillEllipse(new Vector2(50, 32), new Vector2(13, 18), paw, -8);
                cv.FillEllipse(new Vector2(80, 32), new Vector2(13, 18), paw, 8);
                cv.FillEllipse(new Vector2(103, 56), new Vector2(13, 17), paw, 20);
                break;
            }
            case DecalKind.Crown:
            {
                Vector2[] crown = [new(10, 104), new(10, 36), new(38, 66), new(64, 20), new(90, 66), new(118, 36), new(118, 104)];
                cv.FillPolygon(crown, C("#C8941C"));
                // The smaller copy leaves a darker rim; the band drawn next covers its lower edge,
                // at about y 100.
                cv.FillPolygon(crown.Select(p => mid + (p - mid) * 0.86f + new Vector2(0, 2)).ToArray(), C("#F2C230"));
                cv.FillRect(14, 90, 100, 12, C("#C8941C"));
                cv.FillCircle(new Vector2(64, 74), 9, C("#E8443A"));
                cv.FillCircle(new Vector2(36, 82), 6, C("#3E8FE0"));
                cv.FillCircle(new Vector2(92, 82), 6, C("#4CB865"));
                break;
            }
            case DecalKind.Leaf:
            {
                // An ellipse whose half-height is scaled by 1 - 0.3 cos t, so it is slimmer
                // towards t = 0. The turn of -0.7 radians points that slim end to the upper right,
                // near (108, 27).
                var pts = Enumerable.Range(0, 40).Select(i =>
                {
                    float t = i / 40f * MathF.Tau;
                    return mid + Vector2.Transform(new Vector2(MathF.Cos(t) * 58, MathF.Sin(t) * 28 * (1 - 0.3f * MathF.Cos(t))), Matrix3x2.CreateRotation(-0.7f));
                }).ToArray();
                cv.FillPolygon(pts, C("#3D8A3F"));
                cv.Line(new Vector2(22, 106), new Vector2(104, 24), 5, C("#A6D96A"));
                for (int i = 1; i < 4; i++)
                {
                    var p = Vector2.Lerp(new Vector2(22, 106), new Vector2(104, 24), i / 4f);
                    cv.Line(p, p + new Vector2(-4, -22), 3, C("#A6D96A"));
                    cv.Line(p, p + new Vector2(22, 4), 3, C("#A6D96A"));
                }
                break;
            }
            case DecalKind.Snowflake:
            {
                var ice = C("#E6F4FF"); var edge = C("#4FA3E0");
                // The wide edge colour goes down for all six arms before the narrow ice colour.
                // Finishing one arm at a time would let the next arm's edge cut across the ice at
                // the centre.
                for (int pass = 0; pass < 2; pass++)
                {
                    float w = pass == 0 ? 12 : 6;
                    var col = pass == 0 ? edge : ice;
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.PI / 3f;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var n = new Vector2(-d.Y, d.X);
                        cv.Line(mid, mid + d * 56, w, col);
                        cv.Line(mid + d * 32, mid + d * 44 + n * 14, w * 0.8f, col);
                        cv.Line(mid + d * 32, mid + d * 44 - n * 14, w * 0.8f, col);
                    }
                }
                break;
            }
            case DecalKind.Sun:
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.PI / 6f;
                    cv.Line(mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36, mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 58, 9, C("#F28C28"));
                }
                cv.FillCircle(mid, 36, C("#F28C28"));
                cv.FillCircle(mid, 30, C("#FFC83D"));
                break;
            case DecalKind.Wave:
                for (int k = 0; k < 3; k++)
                {
                    // Dividing by 32 makes the 33 points include both ends, x 4 to 124, over one
                    // and a half waves.
                    var pts = Enumerable.Range(0, 33).Select(i => new Vector2(4 + i * 3.75f, 36 + k * 28 + MathF.Sin(i / 32f * MathF.Tau * 1.5f) * 10)).ToArray();
                    cv.Polyline(pts, 12, k == 1 ? C("#F7F7F2") : C("#2D9CDB"));
                }
                break;
            case DecalKind.Number7:
                cv.FillCircle(mid, 60, C("#F7F7F2"));
                cv.StrokeCircle(mid, 55, 6, C("#E8443A"));
                cv.FillPolygon([new(34, 30), new(96, 30), new(96, 44), new(62, 104), new(44, 104), new(76, 44), new(34, 44)], C("#23252B"));
                break;
            case DecalKind.Wing:
                // Feathers fanning out from the shoulder at the left.
                for (int i = 4; i >= 0; i--)
                {
                    // The last feather drawn, i = 0, points 38 degrees upwards and is the longest,
                    // so it lies on top; i = 4 points 30 degrees down with len 56.
                    float a = (-38f + i * 17f) * Mathf.Deg2Rad;
                    float len = 100f - i * 11f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Centre distance and half-length are both 0.55 len, so a feather starts at
                    // the shoulder. This grey ellipse is slightly larger than the next one and
                    // shows as its edge.
                    cv.FillEllipse(new Vector2(14, 84) + dir * len * 0.55f, new Vector2(len * 0.55f + 2, 15), C("#8A96A6"), a * Mathf.Rad2Deg);
                    cv.FillEllipse(new Vector2(14, 84) + dir * len * 0.55f, new Vector2(len * 0.55f, 12), i % 2 == 0 ? C("#F7F7F2") : C("#DADFE6"), a * Mathf.Rad2Deg);
                }
                cv.FillCircle(new Vector2(14, 84), 14, C("#F7F7F2"));
                break;
        }
        // A kind with no case above arrives here with the canvas still clear, and For caches that
        // empty picture.
        return cv.Done();
    }
}
