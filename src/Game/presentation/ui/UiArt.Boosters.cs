using System.Numerics;
using GarageIdle.Engine;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Presentation.Ui;

public static partial class UiArt
{
    /// <summary>The colours of the three flying boosters, matching the cars' trails: speed blue, money gold, experience violet.</summary>
    public static readonly Color[] BoosterColours = { Color.Hex("#4D7CFF"), Color.Hex("#FFC21F"), Color.Hex("#B86BFF") };
    public static readonly Color[] BoosterEdges = { Color.Hex("#1F3C9E"), Color.Hex("#B06A0B"), Color.Hex("#5D2A9E") };

    /// <summary>A plain white disc for tinting.</summary>
    public static UiPicture Disc => Get("disc", 128, 128, Vector4.Zero, c => c.FillCircle(V(64, 64), 63, Color.white));

    /// <summary>A pair of white feathered wings on a 256 × 128 grid, for the flying bonus items.</summary>
    public static UiPicture Wings => Get("wings", 256, 128, Vector4.Zero, c =>
    {
        var edge = Color.Hex("#9FB3C8");
        foreach (float side in new[] { -1f, 1f })
        {
            for (int f = 0; f < 4; f++)
            {
                // Feathers fan out from the body, longest at the top.
                float len = 70 - f * 12, y = 42 + f * 16;
                var tip = new Vector2(128 + side * (54 + len), y - 14 + f * 4);
                var root = new Vector2(128 + side * 40, y + 6);
                c.FillEllipse((root + tip) / 2 + new Vector2(0, 3), new Vector2(len / 2 + 6, 13), edge);
                c.FillEllipse((root + tip) / 2, new Vector2(len / 2 + 4, 11), Color.white);
            }
        }
    });

    /// <summary>Experience: a white star in a violet disc.</summary>
    public static UiPicture ExpStar => Icon("exp_star", c =>
    {
        c.FillCircle(V(64, 70), 58, BoosterEdges[2]);
        c.FillCircle(V(64, 63), 58, Color.Hex("#8E45E0"));
        c.FillCircle(V(64, 63), 48, BoosterColours[2]);
        Outlined(c, StarPoints(V(64, 64), 36, 16), Color.white, Color.Hex("#5D2A9E"), 4f);
        c.Arc(V(64, 63), V(38, 38), 200, 250, 7, Color.white.WithAlpha(0.6f));
    });

    /// <summary>The icon of flying booster <paramref name="kind"/> (0 speed, 1 money, 2 experience).</summary>
    public static UiPicture BoosterIcon(int kind) => kind switch { 0 => Speed, 1 => Coin, _ => ExpStar };
}
