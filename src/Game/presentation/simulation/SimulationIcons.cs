/*
 * Draws small interface pictures with shape calls on a canvas and hands them out as sprites.
 * Nearly all go through Get, which prefixes the key, passes size / 128 as the scale and leaves
 * storage to UiArt.Drawn; so every drawing is laid out on a 128-unit square with y running down,
 * whatever its pixel size. A key must carry each argument that changes the picture, or two
 * variants would share one sprite. Textures made elsewhere take the other route, FromTexture, with
 * its own dictionary. Later shapes cover earlier ones, so the order of calls inside a drawing
 * matters.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>
/// The value's name becomes part of the picture key in Emoji. Happy has no case there and takes the
/// default eyes, as a newly added value would until it gets its own case.
/// </summary>
public enum EmojiKind { Love, Wow, Happy }

/// <summary>Pictures of the simulation interface drawn in code: module icons, emoji, the hint hand, the joystick, swatches, wheel and spoiler pictures.</summary>
public static class SimulationIcons
{
    // Sprites for textures drawn elsewhere (decal stamps, owner portraits).
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // Drawn through the interface's shared picture cache, under their own prefix.
    private static Sprite Get(string key, int size, Action<PixelCanvas> draw, int w = 0) =>
        UiArt.Drawn("workshop/" + key, w > 0 ? w : size, size, size / 128f, draw);

    /// <summary>
    /// The name alone is the key: a second call with the same name returns the first sprite and
    /// ignores the texture passed. Entries are not removed, so a changed picture needs a new name.
    /// </summary>
    public static Sprite FromTexture(Texture2D t, string name)
    {
        // Lookup and insertion share one lock, so two threads asking for the same name cannot both
        // create a sprite or disturb the dictionary.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = Sprite.Create(t);
            s.name = name;
            Cache[name] = s;
            return s;
        }
    }

    private static Color C(string hex) => Color.Hex(hex);
    private static Vector2 V(float x, float y) => new(x, y);
    private static readonly Color Ink = Color.Hex("#23252B");

    /// <summary>The icon of a module code of the work list (0 dents … 5 spoiler, 6 the finish flag).</summary>
    public static Sprite Module(int code) => Get($"module{code}", 128, c =>
    {
        // Any code outside 0 to 5 draws the flag, but under its own key: 6 and 7 give two separate
        // entries with the same picture.
        switch (code)
        {
            case 0: // hammer
                // The handle comes first, so the head, spanning y 18 to 52, covers its upper end
                // at (82, 46).
                c.Line(V(40, 104), V(82, 46), 14, C("#A0703C"));
                c.FillRoundedRect(52, 18, 62, 34, 8, Ink);
                c.FillRoundedRect(56, 22, 54, 12, 5, C("#8B949E"));
                break;
            case 1: // disc sander
                c.FillEllipse(V(64, 84), V(46, 18), Ink);
                c.FillEllipse(V(64, 80), V(42, 15), C("#F2C230"));
                c.FillRoundedRect(50, 26, 28, 52, 12, C("#3E8FE0"));
                c.FillRoundedRect(36, 18, 56, 18, 9, Ink);
                break;
            case 2: // spray can
                c.FillRoundedRect(40, 40, 46, 78, 12, C("#E8443A"));
                c.FillRect(40, 62, 46, 14, C("#F4F1EA"));
                c.FillRoundedRect(52, 24, 22, 18, 5, Ink);
                c.FillCircle(V(92, 26), 5, C("#E8443A"));
                c.FillCircle(V(104, 18), 4, C("#E8443A"));
                c.FillCircle(V(104, 34), 3, C("#E8443A"));
                break;
            case 3: // sticker star
                c.FillRoundedRect(20, 20, 88, 88, 18, C("#F4F1EA"));
                c.FillPolygon(Star(V(64, 66), 36, 16), C("#F2C230"));
                // The grey triangle lies over the card's bottom right corner, which ends at (108,
                // 108), and reads as a peeling edge.
                c.FillPolygon([V(86, 108), V(108, 86), V(108, 108)], C("#C9CED6"));
                break;
            case 4: // wheel
                c.FillCircle(V(64, 64), 50, Ink);
                c.FillCircle(V(64, 64), 28, C("#C9CED6"));
                for (int i = 0; i < 5; i++)
                {
                    // Five spokes stand 72 degrees apart, the first pointing right to (90, 64).
                    // The hub is drawn after the loop to hide where they meet.
                    float a = i * MathF.Tau / 5;
                    c.Line(V(64, 64), V(64 + MathF.Cos(a) * 26, 64 + MathF.Sin(a) * 26), 7, C("#8B949E"));
                }
                c.FillCircle(V(64, 64), 8, Ink);
                break;
            case 5: // spoiler wing
                c.FillRoundedRect(14, 34, 100, 20, 8, Ink);
                c.FillRect(34, 52, 10, 40, C("#8B949E"));
                c.FillRect(84, 52, 10, 40, C("#8B949E"));
                c.FillRoundedRect(20, 88, 88, 16, 6, C("#3E8FE0"));
                break;
            default: // finish flag
                c.Line(V(30, 116), V(30, 14), 8, Ink);
                // Twelve cells of 18 by 16 fill x 34 to 106 and y 16 to 64, starting at the right
                // edge of the pole. An even x + y gives the dark cell, so neighbours alternate.
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 4; x++)
                        c.FillRect(34 + x * 18, 16 + y * 16, 18, 16, (x + y) % 2 == 0 ? Ink : C("#F7F7F2"));
                break;
        }
    });

    /// <summary>
    /// Returns ten corners in order round the centre, ready for FillPolygon, with even indices on
    /// the outer radius and odd ones on the inner.
    /// </summary>
    private static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first tip straight up, since y runs down: centre
            // (64, 66) with outer radius 36 gives (64, 30).
            float a = (-90f + i * 36f) * Mathf.Deg2Rad;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return p;
    }

    public static Sprite Emoji(EmojiKind kind) => Get($"emoji{kind}", 256, c =>
    {
        // Both discs start at y 8, but the darker one reaches 124 and the yellow one 120, which
        // leaves a shaded rim that is thickest at the bottom.
        c.FillCircle(V(64, 66), 58, C("#E8A317"));
        c.FillCircle(V(64, 64), 56, C("#FFCC33"));
        c.FillEllipse(V(48, 34), V(16, 9), new Color(1, 1, 1, 0.45f), -25);
        switch (kind)
        {
            case EmojiKind.Love:
                foreach (float x in new[] { 42f, 86f }) Heart(c, V(x, 54), 1.1f, C("#F0386B"));
                break;
            case EmojiKind.Wow:
                foreach (float x in new[] { 42f, 86f }) c.FillPolygon(Star(V(x, 54), 17, 7.5f), C("#FF7B39"));
                break;
            default:
                c.Arc(V(42, 58), V(11, 9), 200, 340, 6, Ink);
                c.Arc(V(86, 58), V(11, 9), 200, 340, 6, Ink);
                break;
        }
        // A wide open smile.
        var smile = new Vector2[22];
        // Dividing by 21 makes the last of 22 points land exactly on pi. The curve runs from (32,
        // 76) down to y 104 and up to (96, 76); the polygon's closing edge forms the flat upper
        // lip, where the teeth begin.
        for (int i = 0; i < 22; i++) { float t = i / 21f * MathF.PI; smile[i] = V(64 - MathF.Cos(t) * 32, 76 + MathF.Sin(t) * 28); }
        c.FillPolygon(smile, C("#7A2230"));
        c.FillRoundedRect(36, 76, 56, 9, 4, Color.white);
        c.FillEllipse(V(64, 97), V(15, 6), C("#F0707E"));
    });

    /// <summary>
    /// Traces a heart curve 32 units wide before scaling. At scale 1.1 it is 35.2 wide, so the two
    /// eyes, 44 apart, do not touch.
    /// </summary>
    private static void Heart(PixelCanvas c, Vector2 at, float s, Color col)
    {
        var pts = new Vector2[40];
        for (int i = 0; i < 40; i++)
        {
            // Dividing by 40, not 39, keeps the last point from repeating the first; the polygon
            // closes itself.
            float t = i / 40f * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve has its lobes at positive y, so y is negated for the downward axis. The
            // tip, at -17, then lands below the centre.
            pts[i] = at + new Vector2(x, -y) * s;
        }
        c.FillPolygon(pts, col);
    }

    /// <summary>A pointing hand for the hints: index finger up at the left, thumb across, the other fingers curled.</summary>
    public static Sprite Hand => Get("hand", 160, c =>
    {
        var skin = C("#FFE0C2"); var edge = C("#23252B"); var crease = C("#D9A982");
        // The whole hand is drawn dark and 5 units larger, then again in skin colour. Outlining
        // finger by finger instead would leave dark edges across the palm and neighbouring
        // fingers.
        foreach (var (col, grow) in new[] { (edge, 5f), (skin, 0f) })
        {
            // Height grows by one margin only, because the lower end is hidden in the palm: the
            // dark finger runs from y 3 to 82, the skin one from 8 to 82.
            c.FillRoundedRect(36 - grow, 8 - grow, 23 + grow * 2, 74 + grow, 11.5f + grow, col);   // index finger
            c.FillRoundedRect(34 - grow, 58 - grow, 70 + grow * 2, 56 + grow * 2, 22 + grow, col); // palm
            c.FillRoundedRect(58 - grow, 52 - grow, 17 + grow * 2, 26 + grow, 8.5f + grow, col);   // curled fingers
            c.FillRoundedRect(74 - grow, 55 - grow, 16 + grow * 2, 24 + grow, 8 + grow, col);
            c.FillRoundedRect(89 - grow, 60 - grow, 15 + grow * 2, 22 + grow, 7.5f + grow, col);
            c.FillRoundedRect(20 - grow, 76 - grow, 34 + grow * 2, 18 + grow * 2, 9 + grow, col);  // thumb
        }
        // The skin pass merges the curled fingers into one shape, so creases at their seams, x 75
        // and 90, separate them again.
        c.Line(V(75, 60), V(75, 74), 2.5f, crease);
        c.Line(V(90, 63), V(90, 76), 2.5f, crease);
        c.Line(V(40, 84), V(56, 84), 2.5f, crease);
    });

    public static Sprite Arrow => Get("arrow_up", 128, c =>
    {
        c.FillPolygon([V(64, 8), V(112, 60), V(82, 60), V(82, 120), V(46, 120), V(46, 60), V(16, 60)], Color.white);
    });

    public static Sprite JoystickBase => Get("joy_base", 256, c =>
    {
        c.FillCircle(V(64, 64), 62, new Color(0.08f, 0.12f, 0.2f, 0.45f));
        c.StrokeCircle(V(64, 64), 58, 5, new Color(1, 1, 1, 0.85f));
        foreach (float a in new[] { 0f, 90f, 180f, 270f })
        {
            float r = a * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
            var n = new Vector2(-d.Y, d.X);
            // The tip lies 50 units out and the base 12 nearer the centre, 10 to each side along
            // the normal. For 0 degrees that gives (114, 64), (102, 74) and (102, 54).
            var tip = V(64, 64) + d * 50;
            c.FillPolygon([tip, tip - d * 12 + n * 10, tip - d * 12 - n * 10], new Color(1, 1, 1, 0.9f));
        }
    });

    public static Sprite JoystickKnob => Get("joy_knob", 160, c =>
    {
        // The darker disc reaches y 126 and the lighter one 118, so the 8 units left showing below
        // give the knob its thickness.
        c.FillCircle(V(64, 68), 58, C("#1E86CF"));
        c.FillCircle(V(64, 62), 56, C("#43B0F1"));
        c.FillEllipse(V(50, 40), V(22, 12), new Color(1, 1, 1, 0.5f), -20);
    });

    /// <summary>A round paint swatch, white so the image colour tints it; the ring stays white.</summary>
    public static Sprite Swatch => Get("swatch", 160, c =>
    {
        // The shadow is black, so a multiplying tint leaves it dark while the white disc takes the
        // paint colour.
        c.FillCircle(V(64, 66), 60, new Color(0, 0, 0, 0.25f));
        c.FillCircle(V(64, 62), 58, Color.white);
        c.FillEllipse(V(48, 40), V(20, 11), new Color(1, 1, 1, 0.6f), -25);
    });

    /// <summary>A plain white disc for round frames, tinted by the image colour.</summary>
    public static Sprite Disc => Get("disc", 256, c => c.FillCircle(V(64, 64), 63, Color.white));

    public static Sprite Ring => Get("sel_ring", 180, c => c.StrokeCircle(V(64, 64), 58, 8, Color.white));

    public static Sprite Brush => Get("brush", 128, c =>
    {
        c.Line(V(30, 100), V(80, 50), 14, C("#A0703C"));
        c.FillPolygon([V(74, 40), V(96, 18), V(112, 34), V(90, 56)], C("#C9CED6"));
        c.FillPolygon([V(92, 20), V(118, 6), V(122, 10), V(108, 36)], C("#E8443A"));
    });

    public static Sprite Turn360 => Get("turn360", 128, c =>
    {
        // The sweep is 300 degrees, passing through 360 and leaving a 60 degree gap in the
        // flattened ring.
        c.Arc(V(64, 64), V(44, 26), 200, 500, 10, Color.white);
        c.FillPolygon([V(100, 58), V(122, 60), V(106, 80)], Color.white);
    });

    /// <summary>The picture of a wheel set: a tyre with its rim colour and spoke count.</summary>
    public static Sprite WheelSet(string rimHex, int spokes) => Get($"wheel{rimHex}{spokes}", 160, c =>
    {
        c.FillCircle(V(64, 66), 56, new Color(0, 0, 0, 0.2f));
        c.FillCircle(V(64, 62), 56, C("#2B2D33"));
        c.StrokeCircle(V(64, 62), 46, 3, C("#44474F"));
        c.FillCircle(V(64, 62), 34, C(rimHex));
        for (int i = 0; i < spokes; i++)
        {
            // The angle is worked out only inside the loop, so a spoke count of zero draws a plain
            // rim and never divides.
            float a = i * MathF.Tau / spokes;
            // Spokes are the rim colour moved 35 percent towards the dark ink, so they follow
            // whichever rim is asked for.
            c.Line(V(64, 62), V(64 + MathF.Cos(a) * 32, 62 + MathF.Sin(a) * 32), 6, Color.Lerp(C(rimHex), Ink, 0.35f));
        }
        c.FillCircle(V(64, 62), 9, Ink);
    });

    /// <summary>The picture of spoiler <paramref name="index"/>: a lip, a wing on posts, a tall race wing or a ducktail.</summary>
    public static Sprite Spoiler(int index) => Get($"spoiler{index % 4}", 160, c =>
    {
        var body = C("#5C6F82"); var wing = Ink; var trim = C("#C9CED6");
        c.FillRoundedRect(10, 86, 108, 30, 10, body);
        // The key uses the same remainder, so index 5 shares the picture of index 1; change both
        // together. A negative remainder other than zero falls to the default shape.
        switch (index % 4)
        {
            case 0: c.FillPolygon([V(22, 88), V(106, 88), V(112, 72), V(28, 80)], wing); break;
            case 1:
                // Posts run from y 62 to 88, overlapping the body's top at 86, and the wing drawn
                // next covers their upper ends.
                c.FillRect(34, 62, 8, 26, trim); c.FillRect(86, 62, 8, 26, trim);
                c.FillRoundedRect(14, 52, 100, 14, 6, wing);
                break;
            case 2:
                c.FillRect(36, 40, 9, 48, wing); c.FillRect(83, 40, 9, 48, wing);
                c.FillRoundedRect(6, 28, 116, 14, 6, wing);
                c.FillRect(6, 22, 8, 30, trim); c.FillRect(114, 22, 8, 30, trim);
                break;
            default: c.FillPolygon([V(16, 88), V(112, 88), V(116, 60), V(30, 74)], trim); break;
        }
    });
}
