using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// The VIP members' corner of each map, standing where non-members see the membership billboard: a red carpet
/// between gold rope posts, a gold crown on a pedestal and a lit "VIP" sign, in the map's own accent colour.
/// </summary>
public static class VipDecorationArt
{
    /// <summary>Where the decoration stands (the billboard's place) and how it is turned.</summary>
    public static readonly Vector3 Place = new(16.2f, 0f, 30.5f), Euler = new(0f, -25f, 0f);

    public static Template For(int map)
    {
        var theme = MapTheme.For(map);
        return new Template($"VipDecoration{map}", root =>
        {
            var lounge = Lounge(theme).Spawn("Lounge", root.transform, Place, Euler);
            lounge.transform.localScale = new Vector3(1.25f);
        });
    }

    private static readonly ModelCache Cache = new();

    public static Model Lounge(MapTheme t) => Cache.Get($"VipLounge{t.Name}", () =>
    {
        var m = new Model("VipLounge");
        var gold = m.Part(Palette.Lit(Palette.Gold));
        var goldDark = m.Part(Palette.Lit(Palette.GoldDark));
        var carpet = m.Part(Palette.Lit("#B3202A"));
        var accent = m.Part(Palette.Lit(t.Accent));
        var white = m.Part(Palette.Lit(Palette.White));
        var glow = m.Part(Palette.Glow(Palette.Gold, 0.8f));
        var board = m.Part(Palette.Lit("#2A1646"));

        // A raised stage with the carpet running to the front.
        goldDark.Box(new Vector3(0, 0.1f, 0), new Vector3(5.6f, 0.2f, 3.4f));
        accent.Box(new Vector3(0, 0.24f, 0), new Vector3(5.2f, 0.08f, 3.0f));
        carpet.Box(new Vector3(0, 0.3f, -0.6f), new Vector3(1.6f, 0.04f, 4.4f));

        // Rope posts along both sides of the carpet.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = new Vector3(side * 1.2f, 0.28f, -2.4f + k * 1.3f);
                gold.Cylinder(p, 0.18f, 0.18f, 0.06f, 8);
                gold.Cylinder(p + new Vector3(0, 0.06f, 0), 0.06f, 0.06f, 0.85f, 6);
                gold.Sphere(p + new Vector3(0, 0.95f, 0), 0.1f, 2, 6);
            }
            carpet.Box(new Vector3(side * 1.2f, 1.05f, -1.1f), new Vector3(0.07f, 0.07f, 2.6f));
        }

        // The pedestal and its crown.
        white.Cylinder(new Vector3(0, 0.28f, 0.9f), 0.7f, 0.6f, 1.2f, 10);
        goldDark.Cylinder(new Vector3(0, 1.48f, 0.9f), 0.72f, 0.72f, 0.12f, 10);
        gold.Cylinder(new Vector3(0, 1.6f, 0.9f), 0.55f, 0.6f, 0.45f, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var b = new Vector3(0, 2.05f, 0.9f) + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.5f;
            gold.Frustum(b + new Vector3(0, 0.25f, 0), new Vector3(0.22f, 0.5f, 0.22f), new Vector2(0.04f, 0.04f));
            glow.Sphere(b + new Vector3(0, 0.55f, 0), 0.08f, 2, 6);
        }
        m.Part(Palette.Glow("#5FE3FF", 0.7f)).Sphere(new Vector3(0, 1.85f, 0.35f), 0.16f, 2, 6);

        // The sign behind: two posts and a dark board with VIP in gold letters of boxes.
        goldDark.Box(new Vector3(-2.1f, 1.6f, 1.4f), new Vector3(0.18f, 3.2f, 0.18f));
        goldDark.Box(new Vector3(2.1f, 1.6f, 1.4f), new Vector3(0.18f, 3.2f, 0.18f));
        gold.Box(new Vector3(0, 3.1f, 1.42f), new Vector3(4.5f, 1.5f, 0.16f));
        board.Box(new Vector3(0, 3.1f, 1.3f), new Vector3(4.2f, 1.2f, 0.12f));
        Letters(glow, new Vector3(0, 3.1f, 1.2f));
        return m;
    });

    // "VIP" in bars 0.12 thick on the board's front face.
    private static void Letters(MeshBuilder b, Vector3 c)
    {
        const float t = 0.14f, h = 0.8f, z = 0.06f;
        // V: two slanted bars.
        b.With(Matrix4x4.CreateRotationZ(0.32f) * Matrix4x4.CreateTranslation(c + new Vector3(-1.32f, 0, 0)), x => x.Box(Vector3.Zero, new Vector3(t, h, z)));
        b.With(Matrix4x4.CreateRotationZ(-0.32f) * Matrix4x4.CreateTranslation(c + new Vector3(-1.0f, 0, 0)), x => x.Box(Vector3.Zero, new Vector3(t, h, z)));
        // I.
        b.Box(c + new Vector3(-0.1f, 0, 0), new Vector3(t, h, z));
        // P: the stem and a bowl of three bars.
        b.Box(c + new Vector3(0.75f, 0, 0), new Vector3(t, h, z));
        b.Box(c + new Vector3(0.98f, h / 2 - t / 2, 0), new Vector3(0.46f, t, z));
        b.Box(c + new Vector3(0.98f, 0.02f, 0), new Vector3(0.46f, t, z));
        b.Box(c + new Vector3(1.2f, 0.2f, 0), new Vector3(t, 0.44f, z));
    }
}
