/*
 * Builds a portrait from an OwnerLook as three transparent layers that share one 256 by 256
 * coordinate system, so they line up when stacked without offsets. For returns the cached set for
 * a look, or calls Face, Eyes and Mouth and stores the result. Each of those paints back to front
 * on its own canvas, with y growing downwards. The look's single Extra is handled by whichever
 * layer it belongs to: beard, cap and headband in Face, glasses in Eyes, moustache in Mouth.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>
/// The car owner's portrait in the intro and outro, drawn in code as three pictures of the same size laid over one
/// another: the face (head, hair, shirt), the eyes (with brows and glasses) and the mouth.
/// </summary>
public static class OwnerPortrait
{
    public const int Size = 256;

    public sealed record Pictures(Texture2D Face, Texture2D Eyes, Texture2D Mouth);

    /// <summary>
    /// Keyed by the look itself, so OwnerLook's own equality decides which owners share a set.
    /// </summary>
    private static readonly Dictionary<OwnerLook, Pictures> Cache = new();

    /// <summary>The three pictures of an owner; made once per look and shared.</summary>
    public static Pictures For(OwnerLook look)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(look, out var p)) Cache[look] = p = new Pictures(Face(look), Eyes(look), Mouth(look));
            return p;
        }
    }

    private static Color C(string hex) => Color.Hex(hex);
    /// <summary>
    /// Darkens by multiplying the colour channels and keeps alpha; k = 1 changes nothing.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// Moves each channel the fraction k of the way to white: 0.6 with k = 0.15 becomes 0.66. Alpha
    /// is kept.
    /// </summary>
    private static Color Tint(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

    /// <summary>
    /// With HeadR this spans x 68 to 188 and y 46 to 186. Most hair follows Head, but ears, cheeks,
    /// nose, eyes and mouth have literal positions and must be moved by hand if it changes.
    /// </summary>
    private static readonly Vector2 Head = new(128, 116);
    private static readonly Vector2 HeadR = new(60, 70);

    /// <summary>
    /// Draws a new texture at each call; the caching is in For.
    /// </summary>
    public static Texture2D Face(OwnerLook look)
    {
        var cv = new PixelCanvas(Size, Size).Clear(Color.clear);
        Color skin = C(look.Skin), hair = C(look.HairColor), shirt = C(look.Shirt);

        // Hair that falls behind the head.
        if (look.Hair == HairStyle.Long) cv.FillRoundedRect(58, 70, 140, 150, 56, Shade(hair, 0.9f));
        // Nine curls run from just below the left end of a half circle, over the top, to just
        // below the right end. The middle one, i = 4, sits near (128, 44). Painted before the
        // head, they show just around its edge.
        if (look.Hair == HairStyle.Curly)
            for (int i = 0; i < 9; i++)
            {
                float a = MathF.PI * (0.95f + i * 0.137f);
                cv.FillCircle(Head + new Vector2(MathF.Cos(a) * 62, MathF.Sin(a) * 64 - 8), 24, hair);
            }

        // Shoulders and shirt with a collar.
        cv.FillRoundedRect(34, 200, 188, 90, 44, shirt);
        cv.FillRoundedRect(34, 200, 188, 18, 9, Tint(shirt, 0.15f));
        // The neck reaches up to y 168, above the chin at 186, so the head painted later hides its
        // top edge; the darker skin sets it apart from the face.
        cv.FillRect(106, 168, 44, 44, Shade(skin, 0.86f));
        cv.FillPolygon([new Vector2(104, 204), new Vector2(128, 232), new Vector2(152, 204)], Shade(skin, 0.86f));
        cv.Line(new Vector2(100, 202), new Vector2(128, 234), 6, Shade(shirt, 0.75f));
        cv.Line(new Vector2(156, 202), new Vector2(128, 234), 6, Shade(shirt, 0.75f));

        // Ears and head.
        cv.FillCircle(new Vector2(68, 122), 13, Shade(skin, 0.92f));
        cv.FillCircle(new Vector2(188, 122), 13, Shade(skin, 0.92f));
        // Must follow the ears, which are centred on the head's left and right edges, so that it
        // covers their inner halves.
        cv.FillEllipse(Head, HeadR, skin);
        // A soft shade along the jaw makes the head round.
        cv.FillEllipse(Head + new Vector2(0, 50), new Vector2(40, 14), Shade(skin, 0.95f).WithAlpha(0.5f));
        // Cheeks and nose.
        cv.FillCircle(new Vector2(90, 146), 11, new Color(1f, 0.45f, 0.45f, 0.28f));
        cv.FillCircle(new Vector2(166, 146), 11, new Color(1f, 0.45f, 0.45f, 0.28f));
        cv.FillEllipse(new Vector2(128, 140), new Vector2(8, 10), Shade(skin, 0.85f));
        cv.FillEllipse(new Vector2(126, 136), new Vector2(3, 4), Tint(skin, 0.35f));

        if (look.Extra == OwnerExtra.Beard)
        {
            var beard = C(look.ExtraColor);
            // The beard spans y 124 to 196, ending 10 below the chin. The skin-coloured ellipse
            // after it reopens a patch from x 98 to 158 around the upper part of the mouth.
            cv.FillEllipse(Head + new Vector2(0, 44), new Vector2(52, 36), beard);
            cv.FillEllipse(Head + new Vector2(0, 36), new Vector2(30, 16), skin);
        }

        // Hair in front (fringe and top).
        switch (look.Hair)
        {
            case HairStyle.Short:
                cv.FillEllipse(Head + new Vector2(0, -46), new Vector2(62, 34), hair);
                cv.FillEllipse(Head + new Vector2(-46, -20), new Vector2(16, 28), hair);
                cv.FillEllipse(Head + new Vector2(46, -20), new Vector2(16, 28), hair);
                break;
            case HairStyle.Long:
                cv.FillEllipse(Head + new Vector2(-14, -46), new Vector2(56, 32), hair, -12);
                cv.FillEllipse(Head + new Vector2(30, -44), new Vector2(40, 28), hair, 10);
                cv.FillEllipse(Head + new Vector2(-52, 10), new Vector2(14, 52), hair);
                cv.FillEllipse(Head + new Vector2(52, 10), new Vector2(14, 52), hair);
                break;
            case HairStyle.Spiky:
            {
                var pts = new List<Vector2>();
                // Alternates nine valleys, 16 apart from x 64 to 192, with eight spikes halfway
                // between them. The spike at i = 4 is tallest, at (136, 30), and the first is at
                // (72, 54). The check i < 8 prevents a spike beyond the last valley.
                for (int i = 0; i <= 8; i++)
                {
                    float x = 64 + i * 16;
                    pts.Add(new Vector2(x, 84 - MathF.Sin(i / 8f * MathF.PI) * 8));
                    if (i < 8) pts.Add(new Vector2(x + 8, 30 + MathF.Abs(i - 4) * 6));
                }
                pts.Add(new Vector2(190, 100)); pts.Add(new Vector2(66, 100));
                cv.FillPolygon(pts.ToArray(), hair);
                cv.FillEllipse(Head + new Vector2(0, -50), new Vector2(58, 26), hair);
                break;
            }
            case HairStyle.Bun:
                // Drawn first so that the hair on top, which starts at y 38, overlaps the bun's
                // lower half.
                cv.FillCircle(Head + new Vector2(0, -78), 26, hair);
                cv.FillEllipse(Head + new Vector2(0, -44), new Vector2(62, 34), hair);
                cv.FillEllipse(Head + new Vector2(-48, -12), new Vector2(14, 30), hair);
                cv.FillEllipse(Head + new Vector2(48, -12), new Vector2(14, 30), hair);
                break;
            // HairColor shows only in the two side patches; the first ellipse is a shine on the
            // bare scalp.
            case HairStyle.Bald:
                cv.FillEllipse(Head + new Vector2(-40, -42), new Vector2(14, 8), Tint(skin, 0.4f), -30);
                cv.FillEllipse(Head + new Vector2(-54, -6), new Vector2(10, 24), hair);
                cv.FillEllipse(Head + new Vector2(54, -6), new Vector2(10, 24), hair);
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 7; i++) cv.FillCircle(new Vector2(76 + i * 17, 64 + MathF.Abs(i - 3) * 5), 20, hair);
                break;
        }

        // Comes after the hair so that a cap or headband lies over it. The beard was painted
        // earlier, so side hair can overlap it.
        switch (look.Extra)
        {
            case OwnerExtra.Cap:
            {
                var cap = C(look.ExtraColor);
                cv.FillEllipse(Head + new Vector2(0, -48), new Vector2(64, 40), cap);
                cv.FillRect(64, 68, 128, 16, cap);
                cv.FillEllipse(new Vector2(150, 84), new Vector2(58, 10), Shade(cap, 0.75f), -4);
                cv.FillCircle(new Vector2(128, 44), 10, Tint(cap, 0.5f));
                break;
            }
            case OwnerExtra.Headband:
                cv.FillRoundedRect(66, 70, 124, 16, 8, C(look.ExtraColor));
                break;
        }
        return cv.Done();
    }

    public static Texture2D Eyes(OwnerLook look)
    {
        var cv = new PixelCanvas(Size, Size).Clear(Color.clear);
        var hair = C(look.HairColor);
        // The offsets for pupil and glint are the same for both eyes, not mirrored, so both look
        // the same way.
        foreach (float x in new[] { 102f, 154f })
        {
            cv.FillEllipse(new Vector2(x, 118), new Vector2(14, 16), Color.white);
            cv.FillCircle(new Vector2(x + 2, 120), 9, C("#3B2A20"));
            cv.FillCircle(new Vector2(x + 2, 120), 5, C("#111111"));
            cv.FillCircle(new Vector2(x + 5, 116), 3, Color.white);
        }
        // A bald owner gets brows from darkened skin instead of the hair colour.
        var brow = look.Hair == HairStyle.Bald ? Shade(C(look.Skin), 0.55f) : Shade(hair, 0.9f);
        // The two brows mirror each other: reflecting an angle gives 180 minus it, which turns 200
        // to 330 into 340 to 210, the next call's range.
        cv.Arc(new Vector2(102, 104), new Vector2(16, 8), 200, 330, 5, brow);
        cv.Arc(new Vector2(154, 104), new Vector2(16, 8), 210, 340, 5, brow);
        if (look.Extra == OwnerExtra.Glasses)
        {
            var frame = C(look.ExtraColor);
            cv.StrokeCircle(new Vector2(102, 119), 21, 5, frame);
            cv.StrokeCircle(new Vector2(154, 119), 21, 5, frame);
            // The rings' facing edges are at x 123 and 133, so the bridge overlaps each by 1. The
            // arms start at the outer edges, 81 and 175, and stop just inside the sides of the
            // head.
            cv.Line(new Vector2(122, 116), new Vector2(134, 116), 4, frame);
            cv.Line(new Vector2(81, 114), new Vector2(70, 110), 4, frame);
            cv.Line(new Vector2(175, 114), new Vector2(186, 110), 4, frame);
            cv.FillEllipse(new Vector2(96, 112), new Vector2(6, 3), new Color(1, 1, 1, 0.45f), -30);
            cv.FillEllipse(new Vector2(148, 112), new Vector2(6, 3), new Color(1, 1, 1, 0.45f), -30);
        }
        return cv.Done();
    }

    public static Texture2D Mouth(OwnerLook look)
    {
        var cv = new PixelCanvas(Size, Size).Clear(Color.clear);
        // An open, happy smile: the owner is glad to see the car fixed.
        cv.FillPolygon(SmileShape(), C("#8E2C2C"));
        // Teeth and tongue must stay within SmileShape, since nothing clips them to it; at y 158
        // the smile runs from x 106 to 150.
        cv.FillRoundedRect(110, 158, 36, 7, 3, Color.white);
        cv.FillEllipse(new Vector2(128, 174), new Vector2(10, 4), C("#E8707A"));
        // Painted last so that it overlaps the smile's upper edge.
        if (look.Extra == OwnerExtra.Moustache)
        {
            var m = C(look.ExtraColor);
            cv.FillEllipse(new Vector2(114, 152), new Vector2(16, 7), m, 12);
            cv.FillEllipse(new Vector2(142, 152), new Vector2(16, 7), m, -12);
        }
        return cv.Done();
    }

    /// <summary>
    /// Traces the lower half of an ellipse from corner (106, 158) through about (128, 178) to (150,
    /// 158). Dividing by 19 includes both corners, and the closing edge between them is the
    /// straight upper lip.
    /// </summary>
    private static Vector2[] SmileShape()
    {
        var pts = new Vector2[20];
        for (int i = 0; i < 20; i++)
        {
            float t = i / 19f * MathF.PI;
            pts[i] = new Vector2(128 - MathF.Cos(t) * 22, 158 + MathF.Sin(t) * 20);
        }
        return pts;
    }
}
