/*
 * Paints the shop's pictures with layered shapes on a PixelCanvas and hands them out as shared
 * UiPicture objects. Icons go through Icon, which maps a 128-unit grid with Y pointing down onto
 * the texture; cards, badge and bubble go through Get, which also stores the edges that slicing
 * keeps unscaled. Both look the name up in one locked cache, so a drawing runs on the first
 * request and later requests return the stored picture. Whatever changes a drawing must therefore
 * be part of its name. Later shapes cover earlier ones, so the order of calls is part of each
 * picture.
 */
using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

// The shop's pictures: diamond packs that grow from one gem to a vault, cash for instant money, booster badges,
// the VIP crown and the shop's card backgrounds.
public static partial class UiArt
{
    /// <summary>
    /// Texture side in pixels. Icon sets the canvas scale to 192 / 128 = 1.5, so changing this
    /// alters sharpness, while the drawings keep their 128-grid coordinates.
    /// </summary>
    public const int ShopIconSize = 192;

    /// <summary>Diamond pack pictures by the pack table's icon number: one gem, a handful, a pouch, a bag, a chest, a vault.</summary>
    public static UiPicture GemPack(int tier) => Icon($"gem_pack_{tier}", c =>
    {
        // Clamping keeps out-of-range tiers drawable: -1 gives the single gem and 9 the vault. The
        // cache name holds the unclamped tier, so 9 is stored apart from 5 with the same drawing.
        switch (Math.Clamp(tier, 0, 5))
        {
            case 0:
                c.FillCircle(V(64, 66), 46, C.Gem.WithAlpha(0.18f));
                Gem(c, V(64, 66), 1.05f);
                Sparkle(c, V(100, 28), 10);
                break;
            case 1:
                Gem(c, V(42, 78), 0.62f);
                Gem(c, V(86, 78), 0.62f);
                Gem(c, V(64, 56), 0.72f);
                Sparkle(c, V(26, 34), 8);
                break;
            case 2:
                Pouch(c, Color.Hex("#B77842"), Color.Hex("#7A4A22"));
                Gem(c, V(50, 30), 0.42f);
                Gem(c, V(78, 28), 0.46f);
                Gem(c, V(64, 20), 0.4f);
                break;
            case 3:
                Pouch(c, C.Purple, Color.Hex("#5B3BB0"));
                // Zigzag row: centres (40, 26), (56, 18), (72, 26), (88, 18). Drawn after the
                // pouch, so the gem tips lie over its neck.
                for (int i = 0; i < 4; i++) Gem(c, V(40 + i * 16, 26 - (i % 2) * 8), 0.42f);
                Sparkle(c, V(110, 40), 9);
                break;
            case 4:
                Chest(c, false);
                break;
            default:
                Chest(c, true);
                Sparkle(c, V(18, 30), 10);
                Sparkle(c, V(112, 20), 12);
                break;
        }
    }, ShopIconSize);

    /// <summary>Instant money pictures by icon number: a coin stack, a bundle of notes, a sack of money.</summary>
    public static UiPicture CashPack(int tier) => Icon($"cash_pack_{tier}", c =>
    {
        switch (Math.Clamp(tier, 0, 2))
        {
            case 0:
                // Built from the bottom up at y 104, 90, 76 and 62, so each coin overlaps the one
                // beneath it.
                for (int i = 0; i < 4; i++) CoinEdge(c, V(50, 104 - i * 14));
                CoinFace(c, V(88, 84), 30);
                break;
            case 1:
                // Bundles are 36 tall but only 20 apart, so each one hides the top 16 units of the
                // bundle below.
                for (int i = 0; i < 3; i++) Notes(c, V(64, 96 - i * 20));
                CoinFace(c, V(98, 40), 22);
                break;
            default:
                c.FillEllipse(V(64, 86), V(50, 38), Color.Hex("#7A5A2A"));
                c.FillEllipse(V(64, 82), V(46, 34), Color.Hex("#C99A4E"));
                c.FillRoundedRect(46, 30, 36, 24, 10, Color.Hex("#A77A36"));
                // The gold tie covers the join between the neck and the body, so it must follow
                // both.
                c.Line(V(44, 48), V(84, 48), 8, C.GoldEdge);
                DrawDollar(c, V(64, 86), 1.5f, Color.Hex("#6A4A1C"));
                CoinFace(c, V(24, 104), 16);
                CoinFace(c, V(106, 106), 18);
                break;
        }
    }, ShopIconSize);

    /// <summary>Booster pictures by icon number: a coin on a rising arrow in green, purple and red.</summary>
    public static UiPicture BoosterBadge(int tier) => Icon($"booster_{tier}", c =>
    {
        var (light, deep) = Math.Clamp(tier, 0, 2) switch
        {
            0 => (C.Green, C.GreenEdge),
            1 => (C.Purple, Color.Hex("#4A2A9A")),
            _ => (C.Red, C.RedDeep),
        };
        // The deep disc sits 6 units lower and is 2 larger, which leaves an 8-unit dark lip under
        // the light one.
        c.FillCircle(V(64, 68), 58, deep);
        c.FillCircle(V(64, 62), 56, light);
        c.FillCircle(V(64, 62), 44, deep.WithAlpha(0.35f));
        CoinFace(c, V(56, 70), 28);
        Vector2[] arrow = { V(96, 18), V(120, 46), V(106, 46), V(106, 84), V(86, 84), V(86, 46), V(72, 46) };
        // Outlined strokes the closed path at twice the rim width and then fills it, hiding the
        // inner half: a rim of 4 is an 8-unit line with 4 left outside.
        Outlined(c, arrow, Color.white, deep, 4);
        c.Arc(V(64, 62), V(44, 44), 200, 250, 6, Color.white.WithAlpha(0.6f));
    }, ShopIconSize);

    /// <summary>The VIP crown.</summary>
    public static UiPicture Crown => Icon("crown", c =>
    {
        Vector2[] crown = { V(14, 42), V(40, 66), V(64, 24), V(88, 66), V(114, 42), V(104, 100), V(24, 100) };
        Outlined(c, crown, C.Gold, C.GoldEdge, 6);
        // The band covers the crown's lower edge at y 100, so it comes after the outline.
        c.FillRoundedRect(22, 92, 84, 18, 6, C.GoldEdge);
        c.FillRoundedRect(26, 94, 76, 12, 5, C.GoldDeep);
        // Edge discs come first; the gold ones below are 3 units smaller in radius and leave a rim
        // round each ball.
        c.FillCircle(V(14, 40), 9, C.GoldEdge);
        c.FillCircle(V(64, 22), 10, C.GoldEdge);
        c.FillCircle(V(114, 40), 9, C.GoldEdge);
        c.FillCircle(V(14, 40), 6, C.Gold);
        c.FillCircle(V(64, 22), 7, C.Gold);
        c.FillCircle(V(114, 40), 6, C.Gold);
        Gem(c, V(64, 74), 0.28f);
        c.FillCircle(V(40, 82), 6, C.Red);
        c.FillCircle(V(88, 82), 6, C.Purple);
        c.Line(V(30, 60), V(40, 70), 4, Color.white.WithAlpha(0.6f));
    }, ShopIconSize);

    /// <summary>A shop card: white with a soft rim; tinted per section.</summary>
    public static UiPicture ShopCard => Get("shop_card", 96, 112, new Vector4(34, 40, 34, 34), c =>
    {
        // The shadow has the face's size but starts 6 lower, so it shows beneath the card. Slicing
        // keeps 40 pixels at the bottom and 34 elsewhere, which holds the 28-pixel corners and the
        // shadow unstretched; larger corners need larger borders.
        c.FillRoundedRect(0, 6, 96, 106, 28, new Color(0, 0, 0, 0.16f));
        c.FillRoundedRect(0, 0, 96, 106, 28, Color.Hex("#D8C6A6"));
        c.FillRoundedRectGradient(4, 4, 88, 98, 24, Color.white, Color.Hex("#F6EEDF"));
    });

    /// <summary>The highlighted card of a pack with a big bonus: gold rim, warm inside.</summary>
    public static UiPicture ShopCardBest => Get("shop_card_best", 96, 112, new Vector4(34, 40, 34, 34), c =>
    {
        // Texture size and slicing edges match ShopCard, so the two can be swapped without
        // changing the layout. The nested shapes leave 3 pixels of dark edge, then 4 of gold.
        c.FillRoundedRect(0, 6, 96, 106, 28, new Color(0, 0, 0, 0.2f));
        c.FillRoundedRect(0, 0, 96, 106, 28, C.GoldEdge);
        c.FillRoundedRect(3, 3, 90, 100, 25, C.Gold);
        c.FillRoundedRectGradient(7, 7, 82, 92, 22, Color.Hex("#FFF6D5"), Color.Hex("#FFE39A"));
    });

    /// <summary>A corner ribbon for bonus badges (tinted).</summary>
    public static UiPicture Badge => Get("badge", 96, 64, new Vector4(30, 30, 30, 30), c =>
    {
        c.FillRoundedRect(0, 4, 96, 60, 24, new Color(0, 0, 0, 0.25f));
        // White takes on the tint's colour in full, while the black shadow stays black under a
        // tint.
        c.FillRoundedRect(0, 0, 96, 58, 24, Color.white);
        c.FillRoundedRect(8, 6, 80, 18, 9, Color.white.WithAlpha(0.35f));
    });

    /// <summary>A speech bubble with its tail down.</summary>
    public static UiPicture SpeechBubble => Get("speech_bubble", 128, 96, new Vector4(36, 44, 36, 36), c =>
    {
        // The 44-pixel bottom border reaches up to y 52 and so contains the whole tail, keeping
        // its height when the bubble is stretched taller.
        c.FillRoundedRect(0, 0, 128, 76, 30, C.Navy);
        c.FillRoundedRect(4, 4, 120, 68, 26, Color.white);
        c.FillPolygon(stackalloc Vector2[] { V(52, 72), V(76, 72), V(64, 94) }, C.Navy);
        // Starts at y 70, inside the white face, to cut through the navy rim at y 72 to 76 and
        // join tail and bubble.
        c.FillPolygon(stackalloc Vector2[] { V(56, 70), V(72, 70), V(64, 86) }, Color.white);
    });

    // ---- pieces ----

    private static void Gem(PixelCanvas c, Vector2 o, float s)
    {
        // Maps the gem's own coordinates, centred on (64, 66), to centre o and scale s. With o
        // (42, 78) and s 0.62 the bottom tip (64, 114) lands at (42, 107.76).
        Vector2 P(float x, float y) => o + new Vector2(x - 64, y - 66) * s;
        Span<Vector2> gem = stackalloc Vector2[] { P(42, 20), P(86, 20), P(110, 46), P(64, 114), P(18, 46) };
        Outlined(c, gem, C.GemDeep, C.GemEdge, 6 * s);
        // The facets are laid over the deep base. What stays uncovered matters too: the top middle
        // triangle keeps this colour and the lower right half keeps GemDeep.
        c.FillPolygon(stackalloc Vector2[] { P(42, 20), P(86, 20), P(110, 46), P(18, 46) }, C.Gem);
        c.FillPolygon(stackalloc Vector2[] { P(18, 46), P(64, 46), P(64, 114) }, Color.Hex("#3DB8F5"));
        c.FillPolygon(stackalloc Vector2[] { P(42, 20), P(64, 46), P(18, 46) }, Color.Hex("#A8F1FF"));
        c.FillPolygon(stackalloc Vector2[] { P(64, 46), P(86, 20), P(110, 46) }, Color.Hex("#8AE8FF"));
        c.Line(P(34, 34), P(48, 26), 5 * s, Color.white.WithAlpha(0.9f));
    }

    /// <summary>
    /// Two crossed diamonds, each a quarter as wide as it is long: r = 10 gives arms 20 long and 5
    /// wide.
    /// </summary>
    private static void Sparkle(PixelCanvas c, Vector2 o, float r)
    {
        c.FillPolygon(stackalloc Vector2[] { o + V(0, -r), o + V(r * 0.25f, 0), o + V(0, r), o + V(-r * 0.25f, 0) }, Color.white);
        c.FillPolygon(stackalloc Vector2[] { o + V(-r, 0), o + V(0, r * 0.25f), o + V(r, 0), o + V(0, -r * 0.25f) }, Color.white);
    }

    /// <summary>
    /// The edge ellipse is larger and lower than the body, so the dark colour shows mainly along
    /// the bottom.
    /// </summary>
    private static void Pouch(PixelCanvas c, Color body, Color edge)
    {
        c.FillEllipse(V(64, 84), V(50, 40), edge);
        c.FillEllipse(V(64, 80), V(46, 36), body);
        c.FillEllipse(V(52, 70), V(16, 10), Color.white.WithAlpha(0.25f), -20);
        c.FillRoundedRect(38, 38, 52, 16, 8, edge);
        c.FillRoundedRect(42, 40, 44, 10, 5, body);
        c.Line(V(50, 50), V(78, 50), 5, C.Gold);
    }

    private static void Chest(PixelCanvas c, bool big)
    {
        var wood = Color.Hex("#9A5A2C");
        var woodDeep = Color.Hex("#5E3416");
        c.FillRoundedRect(12, 58, 104, 58, 10, woodDeep);
        c.FillRoundedRectGradient(16, 62, 96, 50, 8, wood, Color.Hex("#7A431E"));
        // The open lid behind a heap of gems.
        c.FillRoundedRect(14, 22, 100, 30, 14, woodDeep);
        c.FillRoundedRect(18, 26, 92, 22, 11, wood);
        // Centres run from x 26 to 102 in steps of 19, alternating y 56 and 48. The heap hides
        // much of the gap between the lid, ending at y 52, and the box, starting at 58.
        for (int i = 0; i < 5; i++) Gem(c, V(26 + i * 19, 56 - (i % 2) * 8), 0.34f);
        if (big) for (int i = 0; i < 3; i++) Gem(c, V(40 + i * 24, 40), 0.3f);
        c.FillRect(16, 76, 96, 8, C.GoldDeep);
        c.FillRoundedRect(54, 70, 20, 26, 5, C.GoldEdge);
        c.FillRoundedRect(57, 73, 14, 20, 4, C.Gold);
        // Straps span the box's inner face, y 62 to 112, and stay clear of the clasp at x 54 to
        // 74.
        if (big) { c.Line(V(30, 62), V(30, 112), 6, C.GoldDeep); c.Line(V(98, 62), V(98, 112), 6, C.GoldDeep); }
    }

    /// <summary>
    /// Nearly everything scales with r, but the highlight is kept at least 2 units thick: r = 16
    /// would give 1.92 and is raised to 2, while r = 30 gives 3.6.
    /// </summary>
    private static void CoinFace(PixelCanvas c, Vector2 o, float r)
    {
        c.FillCircle(o + V(0, r * 0.12f), r, C.GoldEdge);
        c.FillCircle(o, r, C.GoldDeep);
        c.FillCircle(o, r * 0.8f, C.Gold);
        Outlined(c, StarPoints(o, r * 0.48f, r * 0.2f), C.GoldDeep, C.GoldDeep, 0.5f);
        c.Arc(o, new Vector2(r * 0.64f), 200, 250, MathF.Max(2f, r * 0.12f), Color.white.WithAlpha(0.75f));
    }

    /// <summary>
    /// A coin seen almost side-on: the lowest ellipse, 4 units down, reads as its thickness.
    /// </summary>
    private static void CoinEdge(PixelCanvas c, Vector2 o)
    {
        c.FillEllipse(o + V(0, 4), V(34, 12), C.GoldEdge);
        c.FillEllipse(o, V(34, 12), C.GoldDeep);
        c.FillEllipse(o + V(0, -2), V(30, 9), C.Gold);
    }

    /// <summary>
    /// Here o is the bundle's centre, so the rectangles subtract half their size. The strap comes
    /// last and is 16 wide over a 22-wide seal, leaving 3 units of seal clear on each side.
    /// </summary>
    private static void Notes(PixelCanvas c, Vector2 o)
    {
        var dark = Color.Hex("#1F7A3F");
        c.FillRoundedRect(o.X - 52, o.Y - 18, 104, 36, 8, dark);
        c.FillRoundedRectGradient(o.X - 48, o.Y - 14, 96, 28, 6, Color.Hex("#7EE08F"), Color.Hex("#46B864"));
        c.FillCircle(o, 11, Color.Hex("#2F9650"));
        c.FillRect(o.X - 8, o.Y - 18, 16, 36, C.Gold.WithAlpha(0.85f));
    }
}
