using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

public static partial class UiArt
{
    public const int MapPictureWidth = 480, MapPictureHeight = 300;

    /// <summary>
    /// A postcard of map <paramref name="map"/> drawn from its scenery's own colours: sky, the far landscape of its
    /// kind (green hills, dunes and a mesa, snowy peaks), the race track curving past the workshop, plants and a car.
    /// <paramref name="grey"/> gives the same picture in dimmed greys, the look of a map not yet open.
    /// </summary>
    public static UiPicture MapPicture(int map, bool grey) =>
        Get($"map_{map}_{(grey ? "grey" : "colour")}", MapPictureWidth, MapPictureHeight, Vector4.Zero, c =>
        {
            DrawMap(c, MapTheme.For(map));
            if (grey) Greyed(c.Texture);
            KeepInsideRoundedRect(c.Texture, 26f);
        });

    private static void DrawMap(PixelCanvas c, MapTheme t)
    {
        const float W = MapPictureWidth, H = MapPictureHeight;
        Color Hex(string s) => Color.Hex(s);
        var sky = Hex(t.Sky);
        c.FillRoundedRectGradient(0, 0, W, H * 0.62f, 0, Color.Lerp(sky, Color.white, 0.35f), sky);
        var ground = Hex(t.Ground);
        var groundAlt = Hex(t.GroundAlt);
        switch (t.Kind)
        {
            case SceneryKind.Meadow:
                c.FillCircle(V(400, 52), 26, Color.Hex("#FFF1A8"));
                c.FillEllipse(V(120, 70), V(38, 12), Color.white.WithAlpha(0.85f));
                c.FillEllipse(V(150, 62), V(26, 12), Color.white.WithAlpha(0.85f));
                c.FillEllipse(V(90, 190), V(170, 80), groundAlt);
                c.FillEllipse(V(360, 200), V(200, 90), Color.Lerp(groundAlt, ground, 0.5f));
                break;
            case SceneryKind.Desert:
                c.FillCircle(V(380, 70), 34, Color.Hex("#FFB347"));
                c.FillCircle(V(380, 70), 24, Color.Hex("#FFD27A"));
                // A flat-topped mesa and two dunes in front of it.
                c.FillPolygon(new[] { V(40, 180), V(80, 104), V(180, 100), V(214, 180) }, Hex(t.Rock));
                c.FillRect(80, 104, 100, 10, Color.Lerp(Hex(t.Rock), Color.white, 0.25f));
                c.FillEllipse(V(110, 200), V(190, 60), groundAlt);
                c.FillEllipse(V(380, 196), V(170, 56), Color.Lerp(groundAlt, ground, 0.5f));
                break;
            default:
                c.FillEllipse(V(100, 60), V(30, 10), Color.white.WithAlpha(0.9f));
                var rock = Hex(t.Rock);
                foreach (var (x, peak, half) in new[] { (110f, 56f, 120f), (300f, 34f, 150f), (440f, 80f, 100f) })
                {
                    c.FillPolygon(new[] { V(x - half, 190), V(x, peak), V(x + half, 190) }, rock);
                    float capY = peak + (190 - peak) * 0.32f, capHalf = half * 0.32f;
                    c.FillPolygon(new[] { V(x - capHalf, capY), V(x, peak), V(x + capHalf, capY), V(x + capHalf * 0.4f, capY - 8), V(x - capHalf * 0.3f, capY + 4) }, Color.white);
                }
                break;
        }
        c.FillRect(0, H * 0.6f, W, H * 0.4f, ground);
        // The race track: a loop in perspective, its kerb striped red and white.
        var road = Hex(t.Road);
        c.FillEllipse(V(250, 236), V(226, 56), Hex(t.RoadEdge));
        c.FillEllipse(V(250, 234), V(218, 50), road);
        c.FillEllipse(V(250, 234), V(170, 28), ground);
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            var p = V(250 + MathF.Cos(a) * 222, 235 + MathF.Sin(a) * 53);
            c.FillCircle(p, 4, i % 2 == 0 ? Color.Hex(Palette.Kerb) : Color.white);
        }
        c.FillRect(236, 258, 8, 26, Color.white);
        // The workshop in the middle of the loop: walls, roof and two doors.
        var wall = Hex(t.Wall);
        c.FillRect(184, 184, 132, 56, Color.Lerp(wall, Color.black, 0.12f));
        c.FillRect(188, 180, 124, 54, wall);
        c.FillPolygon(new[] { V(176, 184), V(250, 148), V(324, 184) }, Hex(t.Roof));
        c.FillRect(200, 198, 40, 36, Hex(t.Door));
        c.FillRect(260, 198, 40, 36, Hex(t.Door));
        c.FillRect(196, 188, 108, 6, Hex(t.Accent));
        // Plants of the map: round trees, cacti or pines.
        var plant = Hex(t.Plant);
        var plantAlt = Hex(t.PlantAlt);
        foreach (var x in new[] { 30f, 70f, 430f, 462f })
        {
            float y = x < 100 ? 206 : 212;
            switch (t.Kind)
            {
                case SceneryKind.Meadow:
                    c.FillRect(x - 3, y, 6, 16, Hex(t.Trunk));
                    c.FillCircle(V(x, y - 6), 16, plantAlt);
                    c.FillCircle(V(x - 3, y - 10), 12, plant);
                    break;
                case SceneryKind.Desert:
                    c.FillRoundedRect(x - 5, y - 24, 10, 40, 5, plant);
                    c.FillRoundedRect(x - 15, y - 14, 8, 18, 4, plant);
                    c.FillRoundedRect(x + 7, y - 18, 8, 16, 4, plantAlt);
                    break;
                default:
                    c.FillRect(x - 3, y + 2, 6, 12, Hex(t.Trunk));
                    c.FillPolygon(new[] { V(x - 16, y + 4), V(x, y - 30), V(x + 16, y + 4) }, plant);
                    c.FillPolygon(new[] { V(x - 10, y - 12), V(x, y - 30), V(x + 10, y - 12) }, Color.Lerp(plantAlt, Color.white, 0.5f));
                    break;
            }
        }
        // A car racing round the front of the track, in the map's first paint.
        var paint = Hex(t.CarPaint[0][0]);
        c.FillRoundedRect(320, 262, 64, 20, 8, paint);
        c.FillRoundedRect(334, 250, 34, 16, 7, Color.Lerp(paint, Color.white, 0.15f));
        c.FillRoundedRect(338, 253, 26, 9, 4, Color.Hex("#BFE6FF"));
        c.FillCircle(V(334, 283), 7, C.Outline);
        c.FillCircle(V(370, 283), 7, C.Outline);
    }

    /// <summary>Turns a picture to dimmed greys (its brightness kept, a little darker).</summary>
    private static void Greyed(Texture2D t)
    {
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            byte l = (byte)Math.Clamp((0.3f * p.r + 0.59f * p.g + 0.11f * p.b) * 0.8f + 20f, 0f, 255f);
            px[i] = new Color32(l, l, l, p.a);
        }
        t.MarkDirty(0, 0, t.width, t.height);
    }

    /// <summary>Clears the corners outside a rounded rectangle the size of the picture (anti-aliased).</summary>
    private static void KeepInsideRoundedRect(Texture2D t, float radius)
    {
        var px = t.Pixels;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float d = RoundedRectDistance(x + 0.5f, y + 0.5f, 0, 0, t.width, t.height, radius);
                float keep = PixelCanvas.Coverage(d);
                if (keep >= 1f) continue;
                int i = y * t.width + x;
                px[i].a = (byte)(px[i].a * keep);
            }
        t.MarkDirty(0, 0, t.width, t.height);
    }

    /// <summary>The you-are-here marker: a red map pin with a white dot.</summary>
    public static UiPicture MapPin => Icon("map_pin", c =>
    {
        c.FillEllipse(V(64, 118), V(22, 7), new Color(0, 0, 0, 0.25f));
        c.FillPolygon(new[] { V(30, 56), V(64, 116), V(98, 56) }, C.RedDeep);
        c.FillCircle(V(64, 48), 38, C.RedDeep);
        c.FillCircle(V(64, 46), 33, C.Red);
        c.FillCircle(V(64, 46), 14, Color.white);
        c.FillEllipse(V(50, 30), V(10, 6), Color.white.WithAlpha(0.45f), -30);
    });

    /// <summary>The selection ring round a chosen map card: a thick golden frame, sliced so it fits any card.</summary>
    public static UiPicture SelectFrame => Get("select_frame", 128, 128, new Vector4(44), c =>
    {
        var t = c.Texture;
        var px = t.Pixels;
        var edge = C.GoldEdge.ToColor32();
        var gold = C.Gold.ToColor32();
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float outer = RoundedRectDistance(x + 0.5f, y + 0.5f, 0, 0, 128, 128, 40);
                float inner = RoundedRectDistance(x + 0.5f, y + 0.5f, 14, 14, 100, 100, 28);
                float a = PixelCanvas.Coverage(outer) * (1f - PixelCanvas.Coverage(inner));
                if (a <= 0f) continue;
                var col = outer > -4f || inner < 3f ? edge : gold;
                px[y * t.width + x] = new Color32(col.r, col.g, col.b, (byte)(255 * a));
            }
        t.MarkDirty(0, 0, t.width, t.height);
    });

    // Signed distance from a point to a rounded rectangle's edge (negative inside).
    private static float RoundedRectDistance(float px, float py, float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(px - (x + w / 2)) - (w / 2 - r);
        float qy = MathF.Abs(py - (y + h / 2)) - (h / 2 - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A map card's backing: a cream panel with a soft shadow, sliced.</summary>
    public static UiPicture MapCard => Get("map_card", 128, 128, new Vector4(40), c =>
    {
        c.FillRoundedRect(0, 6, 128, 122, 34, new Color(0, 0, 0, 0.16f));
        c.FillRoundedRect(0, 0, 128, 120, 34, C.CreamDeep);
        c.FillRoundedRectGradient(4, 4, 120, 112, 30, Color.white, C.Cream);
    });
}
