using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

public static partial class UiArt
{
    /// <summary>The rim colours of the four buff tiers: bronze, silver, gold and violet, each with its darker edge.</summary>
    public static readonly Color[] TierColours = { Color.Hex("#E0995A"), Color.Hex("#DCE3EA"), Color.Hex("#FFD447"), Color.Hex("#B98BFF") };
    public static readonly Color[] TierEdges = { Color.Hex("#8A4E22"), Color.Hex("#6E7785"), Color.Hex("#B06A0B"), Color.Hex("#5D2A9E") };

    /// <summary>
    /// The icon of buff <paramref name="kind"/> (0 tunnel speed, 1 speed level, 2 level-up reward, 3 experience,
    /// 4 price level) at <paramref name="tier"/> 1 … 4: its sign in a disc ringed in the tier's metal, with the tier in
    /// stars underneath. <paramref name="large"/> draws it at twice the size for the detail popup and the map.
    /// </summary>
    public static UiPicture BuffIcon(int kind, int tier, bool large = false) =>
        Icon($"buff_{kind}_{tier}{(large ? "_l" : "")}", c => DrawBuff(c, Math.Clamp(kind, 0, 4), Math.Clamp(tier, 1, 4)), large ? 256 : 176);

    private static void DrawBuff(PixelCanvas c, int kind, int tier)
    {
        var rim = TierColours[tier - 1];
        var edge = TierEdges[tier - 1];
        c.FillCircle(V(64, 62), 60, edge);
        c.FillCircle(V(64, 58), 58, rim);
        c.FillCircle(V(64, 58), 48, edge);
        c.FillCircle(V(64, 58), 45, Color.Hex("#2A3D5C"));
        c.FillCircle(V(64, 50), 36, Color.Hex("#34507A"));
        switch (kind)
        {
            case 0: DrawTunnel(c, rim); break;
            case 1:
                Outlined(c, stackalloc Vector2[] { V(72, 20), V(42, 62), V(60, 62), V(50, 96), V(88, 50), V(68, 50), V(82, 20) }, C.Gold, C.GoldEdge, 4);
                break;
            case 2: DrawFlag(c); break;
            case 3: Outlined(c, StarPoints(V(64, 58), 34, 15), Color.Hex("#FFE45C"), Color.Hex("#B06A0B"), 4f); break;
            default:
                c.FillCircle(V(64, 58), 30, Color.Hex("#1F7A3F"));
                c.FillCircle(V(64, 58), 25, Color.Hex("#4FBF6E"));
                DrawDollar(c, V(64, 58), 1.2f, Color.white);
                break;
        }
        // The tier in stars along the bottom of the ring.
        for (int i = 0; i < tier; i++)
        {
            float x = 64 + (i - (tier - 1) / 2f) * 22;
            Outlined(c, StarPoints(V(x, 112), 11, 5), Color.Hex("#FFE45C"), edge, 2f);
        }
        c.FillEllipse(V(46, 30), V(14, 7), Color.white.WithAlpha(0.35f), -30f);
    }

    private static void DrawTunnel(PixelCanvas c, Color rim)
    {
        // An arch over a road with an arrow racing through it.
        c.FillCircle(V(64, 66), 32, Color.Hex("#C7CED8"));
        c.FillCircle(V(64, 66), 24, Color.Hex("#101828"));
        c.FillRect(28, 66, 72, 24, Color.Hex("#2A3D5C"));
        c.FillRect(30, 66, 68, 6, Color.Hex("#5A6272"));
        c.FillRect(32, 60, 8, 6, rim);
        c.FillRect(88, 60, 8, 6, rim);
        Outlined(c, stackalloc Vector2[] { V(48, 52), V(66, 52), V(66, 44), V(82, 58), V(66, 72), V(66, 64), V(48, 64) }, Color.Hex("#6FE3FF"), Color.Hex("#1E86CF"), 3f);
    }

    private static void DrawFlag(PixelCanvas c)
    {
        c.FillRect(38, 22, 6, 74, Color.Hex("#C7CED8"));
        const float x0 = 44, y0 = 24, cell = 11;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                // A little wave: each column droops a bit more.
                float sag = col * 2.5f;
                c.FillRect(x0 + col * cell, y0 + row * cell + sag, cell, cell, (row + col) % 2 == 0 ? Color.white : Color.Hex("#141820"));
            }
    }
}
