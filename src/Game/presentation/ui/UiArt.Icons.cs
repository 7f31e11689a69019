/*
 * Draws the interface's icons and car pictures from shapes in code, with no image files behind
 * them. Each property passes a name and a drawing callback to Icon, while Car passes its own size
 * to Get; callbacks work in a 128-unit grid whose y grows downward. Shapes are laid from back to
 * front, so the order of calls decides what stays visible. DrawDollar and DrawCarSide hold artwork
 * shared by several pictures, and StationUpgradeIcon maps an element number to one of the four
 * upgrade icons.
 */
using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

public static partial class UiArt
{
    /// <summary>
    /// The dark disc has the same radius as the one above it but sits 7 units lower, so a crescent
    /// shows at the bottom as the coin's thickness. Paint it first, or it would cover the face.
    /// </summary>
    public static UiPicture Coin => Icon("coin", c =>
    {
        c.FillCircle(V(64, 70), 58, C.GoldEdge);
        c.FillCircle(V(64, 63), 58, C.GoldDeep);
        c.FillCircle(V(64, 63), 47, C.Gold);
        Outlined(c, StarPoints(V(64, 64), 28, 12), C.GoldDeep, C.GoldDeep, 1f);
        // Angles are in degrees and, with y pointing down, 270 is straight up; 200 to 250
        // therefore puts the shine at the upper left, as on the other round icons.
        c.Arc(V(64, 63), V(38, 38), 200, 250, 7, Color.white.WithAlpha(0.75f));
    });

    public static UiPicture Diamond => Icon("diamond", c =>
    {
        // The outline is filled with the deep colour first and the facets are laid over it. What
        // no facet covers, the lower right half, keeps that deep colour and becomes the shaded
        // side.
        Vector2[] gem = { V(42, 20), V(86, 20), V(110, 46), V(64, 114), V(18, 46) };
        Outlined(c, gem, C.GemDeep, C.GemEdge, 6);
        // Fills the whole crown from y 20 to 46; the two triangles drawn later cover its left and
        // right, leaving the middle one in this colour.
        c.FillPolygon(stackalloc Vector2[] { V(42, 20), V(86, 20), V(110, 46), V(18, 46) }, C.Gem);
        c.FillPolygon(stackalloc Vector2[] { V(18, 46), V(64, 46), V(64, 114) }, Color.Hex("#3DB8F5"));
        c.FillPolygon(stackalloc Vector2[] { V(42, 20), V(64, 46), V(18, 46) }, Color.Hex("#A8F1FF"));
        c.FillPolygon(stackalloc Vector2[] { V(64, 46), V(86, 20), V(110, 46) }, Color.Hex("#8AE8FF"));
        c.Line(V(34, 34), V(48, 26), 5, Color.white.WithAlpha(0.9f));
    });

    /// <summary>Lightning bolt: car speed.</summary>
    public static UiPicture Speed => Icon("speed", c =>
    {
        Vector2[] bolt = { V(76, 6), V(26, 70), V(58, 70), V(44, 122), V(104, 50), V(70, 50), V(90, 6) };
        Outlined(c, bolt, C.Gold, C.GoldEdge, 6);
        c.FillPolygon(stackalloc Vector2[] { V(76, 12), V(36, 64), V(52, 64), V(80, 18) }, Color.white.WithAlpha(0.5f));
    });

    /// <summary>A bundle of bank notes: price per car.</summary>
    public static UiPicture Price => Icon("price", c =>
    {
        // Two notes overlap: the rear one is drawn first and shows above the front one, which
        // starts 14 units lower.
        var dark = Color.Hex("#1F7A3F");
        c.FillRoundedRect(16, 30, 100, 60, 10, dark);
        c.FillRoundedRect(20, 34, 92, 52, 7, Color.Hex("#4FBF6E"));
        c.FillRoundedRect(8, 44, 108, 64, 10, dark);
        c.FillRoundedRectGradient(13, 49, 98, 54, 7, Color.Hex("#7EE08F"), Color.Hex("#46B864"));
        c.FillCircle(V(62, 76), 19, Color.Hex("#2F9650"));
        DrawDollar(c, V(62, 76), 1f, Color.white);
        c.FillCircle(V(25, 60), 5, Color.Hex("#2F9650"));
        c.FillCircle(V(99, 92), 5, Color.Hex("#2F9650"));
    });

    /// <summary>
    /// Draws the sign around centre o, with offsets and stroke widths multiplied by s so that its
    /// proportions hold at any size; the price icon uses 1, the price buff 1.2.
    /// </summary>
    private static void DrawDollar(PixelCanvas c, Vector2 o, float s, Color col)
    {
        // The upper bowl runs backwards from the right over the top and left to its bottom, at y
        // −6 + 7 = 1. The lower bowl starts at its top, 8 − 7 = 1, so the two meet and form an S.
        // Changing a centre or a radius alone breaks that joint.
        c.Arc(o + V(0, -6) * s, V(10, 7) * s, -20, -270, 5 * s, col, 16);
        c.Arc(o + V(0, 8) * s, V(10, 7) * s, -90, 160, 5 * s, col, 16);
        c.Line(o + V(0, -19) * s, o + V(0, 21) * s, 4 * s, col);
    }

    /// <summary>Side view of a small car: one more car on the track.</summary>
    public static UiPicture CarSlot => Icon("car_slot", c => DrawCarSide(c, V(0, 8), 1f, C.Coral, C.CoralEdge, 1));

    public static UiPicture Lock => Icon("lock", c =>
    {
        // The shackle is stroked twice on one path, 14 wide and then 7, which leaves a 3.5-unit
        // dark rim on each side. It comes before the body, whose top at y 56 hides the ends of the
        // legs at y 64.
        c.Arc(V(64, 54), V(26, 30), 180, 360, 14, C.SilverEdge);
        c.Arc(V(64, 54), V(26, 30), 180, 360, 7, C.Silver);
        c.Line(V(38, 54), V(38, 64), 14, C.SilverEdge);
        c.Line(V(90, 54), V(90, 64), 14, C.SilverEdge);
        c.FillRoundedRect(20, 56, 88, 64, 14, C.GoldEdge);
        c.FillRoundedRectGradient(25, 60, 78, 55, 11, C.Gold, C.GoldDeep);
        c.FillCircle(V(64, 82), 9, C.GoldEdge);
        c.Line(V(64, 84), V(64, 100), 8, C.GoldEdge);
    });

    public static UiPicture Star => Icon("star", c =>
    {
        var pts = StarPoints(V(64, 68), 60, 27);
        Outlined(c, pts, C.Gold, C.GoldEdge, 6);
        c.FillPolygon(StarPoints(V(64, 64), 34, 15), Color.Hex("#FFE680"));
    });

    /// <summary>
    /// Uses the centre, radii and outline width of the full star, so exchanging one for the other
    /// in a rating row changes the colours but not the shape. Keep the two in step.
    /// </summary>
    public static UiPicture StarEmpty => Icon("star_empty", c => Outlined(c, StarPoints(V(64, 68), 60, 27), Color.Hex("#D9CFBF"), Color.Hex("#B3A792"), 6));

    /// <summary>The green arrow that bobs over an upgrade that can be bought.</summary>
    public static UiPicture ArrowUp => Icon("arrow_up", c =>
    {
        Vector2[] arrow = { V(64, 8), V(118, 62), V(86, 62), V(86, 120), V(42, 120), V(42, 62), V(10, 62) };
        Outlined(c, arrow, C.Green, Color.white, 7);
        // Lightens just the right half of the arrow head, from the centre line x 64 outward, to
        // give it a folded look.
        c.FillPolygon(stackalloc Vector2[] { V(64, 22), V(100, 56), V(64, 56) }, Color.white.WithAlpha(0.35f));
    });

    public static UiPicture Close => Icon("close", c =>
    {
        c.FillCircle(V(64, 68), 58, C.RedDeep);
        c.FillCircle(V(64, 62), 56, Color.Hex("#FF6A5C"));
        c.FillCircle(V(64, 62), 46, C.Red);
        // The strokes cross at (64, 62), the centre of the upper discs rather than of the grid;
        // the lower disc at y 68 is the shadow.
        c.Line(V(44, 42), V(84, 82), 16, Color.white);
        c.Line(V(84, 42), V(44, 82), 16, Color.white);
    });

    public static UiPicture Plus => Icon("plus", c =>
    {
        c.FillCircle(V(64, 68), 58, C.GreenEdge);
        c.FillCircle(V(64, 62), 56, C.Green);
        c.Arc(V(64, 62), V(42, 42), 200, 250, 7, Color.white.WithAlpha(0.6f));
        c.Line(V(64, 36), V(64, 88), 18, Color.white);
        c.Line(V(38, 62), V(90, 62), 18, Color.white);
    });

    public static UiPicture Shop => Icon("shop", c =>
    {
        // Drawn before the bag so that the handle's ends at y 50 disappear behind the bag's top
        // edge at y 44.
        c.Arc(V(64, 50), V(24, 28), 180, 360, 10, C.CoralEdge);
        c.FillRoundedRect(18, 44, 92, 76, 16, C.CoralEdge);
        c.FillRoundedRectGradient(23, 48, 82, 66, 12, C.Coral, C.CoralDeep);
        c.FillCircle(V(44, 56), 5, C.CoralEdge);
        c.FillCircle(V(84, 56), 5, C.CoralEdge);
        c.FillCircle(V(64, 88), 17, C.GoldEdge);
        c.FillCircle(V(64, 86), 15, C.Gold);
        Outlined(c, StarPoints(V(64, 87), 9, 4), C.GoldDeep, C.GoldDeep, 0.5f);
    });

    public static UiPicture Globe => Icon("globe", c =>
    {
        c.FillCircle(V(64, 66), 58, C.Navy);
        c.FillCircle(V(64, 62), 54, C.Sky);
        var land = Color.Hex("#5BC96A");
        c.FillEllipse(V(46, 44), V(20, 14), land, -20);
        c.FillEllipse(V(84, 78), V(18, 24), land, 15);
        c.FillEllipse(V(38, 86), V(10, 8), land);
        // The meridian's vertical radius of 54 equals that of the blue disc, so its ends meet the
        // rim at the poles.
        c.Arc(V(64, 62), V(22, 54), -90, 90, 3, Color.white.WithAlpha(0.45f));
        c.Line(V(12, 62), V(116, 62), 3, Color.white.WithAlpha(0.45f));
        c.Arc(V(64, 62), V(44, 44), 200, 250, 6, Color.white.WithAlpha(0.7f));
    });

    /// <summary>Rocket: the tunnel-buff screen.</summary>
    public static UiPicture Rocket => Icon("rocket", c =>
    {
        // The two rear fins and the flame come before the hull, which covers their roots; the
        // nose, window and red fins come after it and lie on top. The 45-degree tilt points the
        // hull to the upper right, so the flame sits at the lower left.
        c.FillPolygon(stackalloc Vector2[] { V(40, 92), V(22, 110), V(30, 82) }, C.CoralDeep);
        c.FillPolygon(stackalloc Vector2[] { V(36, 88), V(58, 104), V(46, 112) }, C.CoralDeep);
        c.FillEllipse(V(34, 98), V(10, 18), C.Gold, 45);
        c.FillEllipse(V(34, 98), V(5, 10), Color.white, 45);
        c.FillEllipse(V(70, 58), V(22, 48), C.SilverEdge, 45);
        c.FillEllipse(V(70, 58), V(18, 44), Color.white, 45);
        c.FillPolygon(stackalloc Vector2[] { V(92, 14), V(114, 36), V(104, 40), V(88, 24) }, C.Red);
        c.FillCircle(V(74, 54), 12, C.Navy);
        c.FillCircle(V(74, 54), 8, C.Sky);
        c.FillPolygon(stackalloc Vector2[] { V(44, 64), V(28, 70), V(40, 52) }, C.Red);
        c.FillPolygon(stackalloc Vector2[] { V(64, 84), V(58, 100), V(76, 88) }, C.Red);
    });

    /// <summary>Film camera with a play mark: the rewarded-video offer.</summary>
    public static UiPicture Video => Icon("video", c =>
    {
        c.FillRoundedRect(10, 34, 84, 64, 14, C.NavyDeep);
        c.FillRoundedRect(15, 39, 74, 54, 10, Color.white);
        c.FillPolygon(stackalloc Vector2[] { V(92, 56), V(120, 40), V(120, 92), V(92, 76) }, C.NavyDeep);
        c.FillPolygon(stackalloc Vector2[] { V(42, 50), V(66, 66), V(42, 82) }, C.CoralDeep);
    });

    /// <summary>A white question mark with a navy rim: the hidden car of a station still to unlock.</summary>
    public static UiPicture Question => Icon("question", c =>
    {
        // Strokes the whole mark at one width. Calling it twice on the same path, wide in navy and
        // then narrow in white, yields a rim of (28 − 16) / 2 = 6 units.
        void Mark(float w, Color col)
        {
            // The end angle runs past 360 so that the hook sweeps over the top. At 380, or 20
            // degrees, it ends near (86.6, 50.2), where the next line picks up at (86, 50).
            c.Arc(V(64, 42), V(24, 24), 170, 380, w, col, 20);
            c.Line(V(86, 50), V(64, 70), w, col);
            c.Line(V(64, 70), V(64, 84), w, col);
            c.FillCircle(V(64, 108), w * 0.65f, col);
        }
        Mark(28, C.Navy);
        Mark(16, Color.white);
    });

    /// <summary>Round level badge: a blue disc in a gold ring; the level number is written over it.</summary>
    public static UiPicture LevelBadge => Icon("level_badge", c =>
    {
        // This lower disc reaches y 68 + 60 = 128, the very edge of the grid, so a larger radius
        // or offset would be cut off.
        c.FillCircle(V(64, 68), 60, C.GoldEdge);
        c.FillCircle(V(64, 64), 60, C.Gold);
        c.FillCircle(V(64, 64), 49, C.NavyDeep);
        c.FillCircle(V(64, 64), 46, C.SkyDeep);
        c.Arc(V(64, 64), V(38, 38), 200, 250, 6, Color.white.WithAlpha(0.55f));
    });

    // ---- Station upgrade icons ----

    /// <summary>Car body on a lift: the chassis.</summary>
    public static UiPicture Chassis => Icon("up_chassis", c =>
    {
        // Wheels are left out because, with this offset, they would reach down to y 100 and
        // overlap the lift platform that starts at 98.
        DrawCarSide(c, V(0, -4), 1f, C.Sky, C.Navy, 0, wheels: false);
        c.FillRoundedRect(18, 98, 92, 10, 5, C.SilverEdge);
        c.FillRoundedRect(58, 88, 12, 32, 4, C.SilverEdge);
        c.FillRoundedRect(36, 114, 56, 8, 4, C.SilverEdge);
    });

    public static UiPicture Engine => Icon("up_engine", c =>
    {
        var edge = Color.Hex("#4A5260");
        // The cylinders go first, since the block from y 40 down must cover their lower ends.
        c.FillRoundedRect(30, 22, 24, 22, 5, edge);
        c.FillRoundedRect(62, 22, 24, 22, 5, edge);
        c.FillRoundedRect(34, 26, 16, 18, 3, C.Silver);
        c.FillRoundedRect(66, 26, 16, 18, 3, C.Silver);
        c.FillRoundedRect(18, 40, 88, 62, 12, edge);
        c.FillRoundedRectGradient(23, 45, 78, 52, 9, Color.Hex("#E4E8EE"), Color.Hex("#9AA4B2"));
        c.FillRoundedRect(104, 56, 16, 30, 5, edge);
        c.FillRoundedRect(6, 60, 14, 22, 5, edge);
        c.FillCircle(V(62, 71), 15, edge);
        c.FillCircle(V(62, 71), 10, C.Coral);
        c.FillRoundedRect(30, 100, 16, 16, 4, edge);
        c.FillRoundedRect(78, 100, 16, 16, 4, edge);
    });

    /// <summary>Jerrycan: fuel.</summary>
    public static UiPicture Fuel => Icon("up_fuel", c =>
    {
        Vector2[] can = { V(30, 30), V(80, 30), V(104, 54), V(104, 118), V(30, 118) };
        Outlined(c, can, C.Red, C.RedDeep, 6);
        c.FillRoundedRect(36, 14, 26, 18, 6, C.RedDeep);
        c.FillRoundedRect(88, 26, 22, 14, 5, C.GoldEdge);
        c.Line(V(44, 56), V(90, 106), 8, C.RedDeep);
        c.Line(V(90, 56), V(44, 106), 8, C.RedDeep);
        c.FillRoundedRect(36, 40, 40, 8, 4, Color.white.WithAlpha(0.45f));
    });

    public static UiPicture Tire => Icon("up_tire", c =>
    {
        var rubber = Color.Hex("#2B2D33");
        c.FillCircle(V(64, 64), 58, rubber);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen treads at 22.5 degrees make a full turn. They end at radius 56, inside the
            // rubber's 58, so the outer edge stays round.
            float a = i * 22.5f * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(V(64, 64) + d * 48, V(64, 64) + d * 56, 7, Color.Hex("#4A4D57"));
        }
        c.FillCircle(V(64, 64), 32, C.SilverEdge);
        c.FillCircle(V(64, 64), 28, C.Silver);
        for (int i = 0; i < 5; i++)
        {
            // Subtracting 90 degrees turns the first spoke straight up: i = 0 ends at (64, 42).
            // The hub cap drawn afterwards hides where the five spokes meet.
            float a = (i * 72f - 90f) * Mathf.Deg2Rad;
            c.Line(V(64, 64), V(64, 64) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 22, 7, C.SilverDeep);
        }
        c.FillCircle(V(64, 64), 8, C.SilverEdge);
    });

    /// <summary>The row icons in element order: chassis, engine, fuel, tire.</summary>
    public static UiPicture StationUpgradeIcon(int element) => element switch
    {
        0 => Chassis,
        1 => Engine,
        2 => Fuel,
        _ => Tire,
    };

    /// <summary>
    /// A side view of a car on the 128 grid. Model 0 is a rounded hatch, 1 a saloon, 2 a pick-up, 3 a low sports car.
    /// </summary>
    private static void DrawCarSide(PixelCanvas c, Vector2 o, float s, Color body, Color edge, int model, bool wheels = true)
    {
        // Maps a point of the car's own grid to the canvas: scaled by s, then moved by o. Stroke
        // widths and radii below are multiplied by s separately, because this handles positions
        // alone.
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        Vector2[] shell, glass;
        float wheelY = 88, frontX = 96, rearX = 34;
        // The remainder makes shapes repeat, so model 4 looks like model 0. Each case must list
        // the glass from its upper left corner round to its lower left one, because the shine
        // below is drawn between the first and last points.
        switch (model % 4)
        {
            case 0:
                shell = new[] { P(10, 86), P(12, 64), P(30, 58), P(44, 36), P(84, 34), P(102, 56), P(118, 62), P(120, 86) };
                glass = new[] { P(50, 42), P(80, 41), P(94, 57), P(44, 58) };
                break;
            case 1:
                shell = new[] { P(6, 86), P(8, 66), P(26, 60), P(42, 42), P(82, 40), P(100, 58), P(122, 64), P(122, 86) };
                glass = new[] { P(48, 47), P(78, 46), P(92, 59), P(40, 60) };
                break;
            case 2:
                shell = new[] { P(6, 86), P(6, 58), P(62, 58), P(66, 36), P(96, 36), P(108, 58), P(122, 62), P(122, 86) };
                glass = new[] { P(72, 42), P(92, 42), P(100, 58), P(70, 58) };
                // The pick-up's axles stand 70 units apart instead of 62, to suit its longer flat
                // bed.
                rearX = 30; frontX = 100;
                break;
            default:
                shell = new[] { P(4, 86), P(6, 70), P(34, 62), P(54, 46), P(84, 46), P(106, 62), P(124, 70), P(124, 86) };
                glass = new[] { P(58, 51), P(82, 51), P(96, 62), P(48, 63) };
                wheelY = 88;
                break;
        }
        Outlined(c, shell, body, edge, 5 * s);
        c.FillPolygon(glass, C.Gem);
        c.Line(glass[0] + new Vector2(4, 4) * s, glass[3] + new Vector2(6, -2) * s, 3 * s, Color.white.WithAlpha(0.6f));
        c.FillRoundedRect(o.X + 16 * s, o.Y + 66 * s, 96 * s, 6 * s, 3 * s, Color.white.WithAlpha(0.35f));
        c.FillCircle(P(117, 70), 4 * s, C.Gold);
        if (!wheels) return;
        // The wheels come last so that they overlap the body's lower edge at y 86; the car faces
        // right, with its headlight at x 117.
        foreach (float x in new[] { rearX, frontX })
        {
            c.FillCircle(P(x, wheelY), 16 * s, edge);
            c.FillCircle(P(x, wheelY), 12 * s, Color.Hex("#2B2D33"));
            c.FillCircle(P(x, wheelY), 6 * s, C.Silver);
        }
    }

    /// <summary>
    /// The picture of car model <paramref name="model"/> (0 … 3) of station <paramref name="station"/>; each station
    /// has its own body colour, every model its own shape.
    /// </summary>
    public static UiPicture Car(int station, int model)
    {
        // Three colour pairs repeat over the stations, so station 3 is coral again like station 0.
        // The edge colour also serves as the target of the tint: model 3 moves 0.36 of the way
        // towards it, model 0 not at all.
        var (body, edge) = (station % 3) switch
        {
            0 => (C.Coral, C.CoralEdge),
            1 => (C.Sky, C.Navy),
            _ => (C.Gold, C.GoldEdge),
        };
        // Higher models get a deeper, richer body colour.
        var tinted = Color.Lerp(body, edge, model * 0.12f).WithAlpha(1f);
        // Station and model both go into the name unreduced, so stations that share colours still
        // have separate names.
        return Get($"car_{station}_{model}", 256, 160, Vector4.Zero, c =>
        {
            // The ground shadow is placed in plain 256 × 160 pixels, so it has to be drawn before
            // the scale and offset are set.
            c.FillEllipse(V(128, 146), V(104, 10), new Color(0, 0, 0, 0.2f));
            c.Scale = 2f;
            // Shifts the doubled car up to fit the 160-pixel height: the wheels' lowest point
            // lands at 104 × 2 − 58 = 150, within the shadow's 136 … 156, and the hatch's roof at
            // 34 × 2 − 58 = 10.
            c.Offset = V(0, -58);
            DrawCarSide(c, Vector2.Zero, 1f, tinted, edge, model);
        });
    }
}
