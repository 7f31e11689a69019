using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

public static partial class UiArt
{
    public const int DigitWidth = 96, DigitHeight = 128;

    /// <summary>
    /// The ten digit pictures, side by side in one sheet (picture N is digit N), drawn as chunky gold strokes with a
    /// dark rim: what the level label's "&lt;sprite=N&gt;" tags show.
    /// </summary>
    public static UiPicture Digits => Get("digits", DigitWidth * 10, DigitHeight, Vector4.Zero, c =>
    {
        for (int d = 0; d < 10; d++)
        {
            var o = V(d * DigitWidth + 18, 14);
            var strokes = DigitStrokes(d, o);
            foreach (var s in strokes) c.Polyline(s, 30, C.GoldEdge);
            foreach (var s in strokes) c.Polyline(s, 18, C.Gold);
            c.Offset = V(-2, -3);
            foreach (var s in strokes) c.Polyline(s, 6, Color.white.WithAlpha(0.55f));
            c.Offset = Vector2.Zero;
        }
    });

    // Strokes of each digit in a 60 × 100 box from its top-left corner.
    private static List<Vector2[]> DigitStrokes(int digit, Vector2 o)
    {
        Vector2 P(float x, float y) => o + new Vector2(x, y);
        Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to, int n = 20)
        {
            var pts = new Vector2[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = (from + (to - from) * i / n) * Mathf.Deg2Rad;
                pts[i] = P(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
            }
            return pts;
        }
        Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();
        return digit switch
        {
            0 => new() { Arc(30, 50, 24, 42, 0, 360, 40) },
            1 => new() { new[] { P(14, 24), P(34, 8), P(34, 92) } },
            2 => new() { Join(Arc(30, 31, 23, 23, 195, 385), new[] { P(8, 92), P(54, 92) }) },
            3 => new() { Arc(29, 28, 20, 20, 200, 450), Arc(29, 70, 23, 22, 270, 515) },
            4 => new() { new[] { P(42, 92), P(42, 8), P(6, 66), P(56, 66) } },
            5 => new() { Join(new[] { P(52, 8), P(14, 8), P(12, 44) }, Arc(30, 66, 24, 24, 231, 520)) },
            6 => new() { Join(Arc(36, 60, 26, 52, 290, 180), Arc(30, 68, 22, 24, 180, 540, 36)) },
            7 => new() { new[] { P(6, 8), P(54, 8), P(22, 92) } },
            8 => new() { Arc(30, 28, 18, 19, 0, 360, 30), Arc(30, 70, 23, 22, 0, 360, 30) },
            _ => new() { Join(Arc(30, 32, 22, 24, 0, 360, 36), Arc(24, 40, 28, 50, 0, 110)) },
        };
    }

    /// <summary>
    /// The portrait of the person who runs station <paramref name="station"/> on map <paramref name="map"/>: head and
    /// shoulders in a round frame, each with their own hair, skin and overalls (station 0 long hair, 1 short curls,
    /// 2 a cap), every map with its own crew.
    /// </summary>
    public static UiPicture Portrait(int station, int map = 0) => Get($"portrait_{Math.Clamp(map, 0, 2)}_{station % 3}", 256, 256, Vector4.Zero, c =>
    {
        c.Scale = 2f;
        var (backdrop, shirt, skin, hair, cap) = Crew[Math.Clamp(map, 0, 2) * 3 + station % 3];
        c.FillCircle(V(64, 64), 60, backdrop);
        c.FillEllipse(V(64, 126), V(48, 34), shirt);
        c.FillRoundedRect(55, 78, 18, 20, 6, Color.Lerp(skin, Color.black, 0.12f));
        c.FillEllipse(V(64, 108), V(12, 10), Color.Lerp(shirt, Color.white, 0.3f));
        c.FillEllipse(V(64, 58), V(26, 29), skin);
        c.FillEllipse(V(38, 60), V(5, 7), skin);
        c.FillEllipse(V(90, 60), V(5, 7), skin);
        if (station % 3 == 0)
        {
            // Long hair falls behind the shoulders, then the fringe.
            c.FillEllipse(V(40, 74), V(10, 22), hair);
            c.FillEllipse(V(88, 74), V(10, 22), hair);
        }
        c.FillEllipse(V(64, 38), V(27, 16), hair);
        if (cap)
        {
            c.FillEllipse(V(64, 34), V(28, 14), Color.Hex("#E5532A"));
            c.FillRoundedRect(60, 38, 40, 8, 4, Color.Hex("#B8262A"));
        }
        else if (station % 3 == 1)
        {
            c.FillEllipse(V(44, 46), V(8, 12), hair);
            c.FillEllipse(V(84, 46), V(8, 12), hair);
        }
        else
        {
            c.FillEllipse(V(50, 42), V(16, 10), hair, -15);
        }
        c.FillCircle(V(54, 60), 3.6f, C.Ink);
        c.FillCircle(V(74, 60), 3.6f, C.Ink);
        c.FillCircle(V(55, 59), 1.2f, Color.white);
        c.FillCircle(V(75, 59), 1.2f, Color.white);
        c.Arc(V(64, 68), V(10, 7), 20, 160, 3, C.Ink);
        c.FillEllipse(V(47, 70), V(5, 3), Color.Hex("#FF9A8A").WithAlpha(0.6f));
        c.FillEllipse(V(81, 70), V(5, 3), Color.Hex("#FF9A8A").WithAlpha(0.6f));
        KeepInsideCircle(c.Texture, new Vector2(128), 118f);
        c.StrokeCircle(V(64, 64), 59, 6, C.Navy);
    });

    // Backdrop, overalls, skin, hair and whether they wear a cap, per map (rows of three) and station.
    private static readonly (Color backdrop, Color shirt, Color skin, Color hair, bool cap)[] Crew =
    {
        (Color.Hex("#E3D6FF"), Color.Hex("#2E9E37"), Color.Hex("#F5D2B5"), Color.Hex("#D9822B"), false),
        (Color.Hex("#CDEFD2"), Color.Hex("#E5532A"), Color.Hex("#C98E62"), Color.Hex("#1E1A1A"), false),
        (Color.Hex("#FFE0A8"), Color.Hex("#3C7DD9"), Color.Hex("#F2C9A0"), Color.Hex("#5A3A22"), true),
        (Color.Hex("#FFD9B8"), Color.Hex("#2E9C94"), Color.Hex("#8D5A3B"), Color.Hex("#2A1B14"), false),
        (Color.Hex("#FFE9C2"), Color.Hex("#C9774A"), Color.Hex("#F0C8A0"), Color.Hex("#B5552B"), false),
        (Color.Hex("#F6D3C0"), Color.Hex("#6B4FA0"), Color.Hex("#D9A47A"), Color.Hex("#E8D9B0"), true),
        (Color.Hex("#D6E8FA"), Color.Hex("#3E5A78"), Color.Hex("#F7DCC8"), Color.Hex("#F1E4C8"), false),
        (Color.Hex("#DDF1F7"), Color.Hex("#D93B4A"), Color.Hex("#A86F4C"), Color.Hex("#3A2418"), false),
        (Color.Hex("#E6E0FA"), Color.Hex("#36B37E"), Color.Hex("#F2CDB0"), Color.Hex("#7A4A2A"), true),
    };

    /// <summary>Clears everything outside a circle (anti-aliased), for pictures in a round frame.</summary>
    private static void KeepInsideCircle(Texture2D t, Vector2 centre, float radius)
    {
        var px = t.Pixels;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float d = (new Vector2(x + 0.5f, y + 0.5f) - centre).Length() - radius;
                float keep = PixelCanvas.Coverage(d);
                if (keep >= 1f) continue;
                int i = y * t.width + x;
                px[i].a = (byte)(px[i].a * keep);
            }
        t.MarkDirty(0, 0, t.width, t.height);
    }
}
