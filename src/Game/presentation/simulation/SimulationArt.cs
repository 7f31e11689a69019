using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Simulation;

/// <summary>
/// The room the simulation scenes play in, a workshop made in code: a tiled floor, back and side walls with a tool board,
/// shelves of paint, tyres, a tool chest and hanging lamps, in the colours of the map; and the turntable the car
/// stands on. The car sits at the origin with the turntable's top at height 0; the camera looks from −Z.
/// </summary>
public static class SimulationArt
{
    private static readonly Dictionary<string, Model> Cache = new(StringComparer.Ordinal);

    private static Model Cached(string key, Func<Model> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>Colours of the workshop on each map.</summary>
    private sealed record Look(string Wall, string WallLow, string Stripe, string Floor, string FloorAlt, string Board, string Trim);

    private static readonly Look[] Looks =
    {
        new("#E9E2D3", "#5C6F82", "#FFB23E", "#B9C2CC", "#A3ADB8", "#C98F5B", "#F4F1EA"),
        new("#F0D9B5", "#8A5C48", "#FF7B39", "#D6C3A5", "#C4AE8D", "#B8583A", "#FFF3DC"),
        new("#D9E4EE", "#3E5A78", "#4FC3F7", "#C3CCD8", "#AEB9C7", "#8A5E3E", "#F4F7FA"),
    };

    private static Look LookOf(int map) => Looks[Math.Clamp(map, 0, Looks.Length - 1)];

    /// <summary>A checked floor tile picture; the floor repeats it.</summary>
    private static Texture2D FloorTiles(Look l)
    {
        var c = new PixelCanvas(64, 64).Clear(Color.Hex(l.Floor));
        c.FillRect(32, 0, 32, 32, Color.Hex(l.FloorAlt));
        c.FillRect(0, 32, 32, 32, Color.Hex(l.FloorAlt));
        c.FillRect(0, 0, 64, 1, new Color(0, 0, 0, 0.12f));
        c.FillRect(0, 0, 1, 64, new Color(0, 0, 0, 0.12f));
        var t = c.Done();
        t.wrapMode = TextureWrapMode.Repeat;
        return t;
    }

    /// <summary>The room: floor, walls, tool board, shelves, props and lamps.</summary>
    public static Model Room(int map) => Cached($"Room{map}", () =>
    {
        var l = LookOf(map);
        var m = new Model($"SimulationRoom{map}");
        var floorMat = new Material(Color.white) { name = "floor", mainTexture = FloorTiles(l) };
        m.Part(floorMat).Plane(new Vector3(0, -0.12f, 4f), new Vector2(30, 30), new Vector2(10, 10));

        var wall = m.Part(Palette.Lit(l.Wall));
        var low = m.Part(Palette.Lit(l.WallLow));
        var stripe = m.Part(Palette.Lit(l.Stripe));
        var trim = m.Part(Palette.Lit(l.Trim));
        var board = m.Part(Palette.Lit(l.Board));
        var metal = m.Part(Palette.Lit("#8B949E"));
        var dark = m.Part(Palette.Lit(Palette.Black));
        var glass = m.Part(Palette.Glow("#CFE9FA", 0.35f));
        var red = m.Part(Palette.Lit("#D9412F"));
        var blue = m.Part(Palette.Lit("#2F6FB8"));
        var lamp = m.Part(Palette.Glow(Palette.HeadLamp, 1f));

        // Back wall with a darker band below, a coloured stripe and a row of windows.
        wall.Box(new Vector3(0, 4f, 9f), new Vector3(30, 8.5f, 0.4f));
        low.Box(new Vector3(0, 0.9f, 8.75f), new Vector3(30, 2.1f, 0.2f));
        stripe.Box(new Vector3(0, 2.05f, 8.65f), new Vector3(30, 0.22f, 0.1f));
        for (int i = -2; i <= 2; i++)
        {
            trim.Box(new Vector3(i * 4.2f, 5.6f, 8.78f), new Vector3(3.4f, 1.9f, 0.1f));
            glass.Box(new Vector3(i * 4.2f, 5.6f, 8.7f), new Vector3(3.0f, 1.5f, 0.1f));
            trim.Box(new Vector3(i * 4.2f, 5.6f, 8.66f), new Vector3(0.12f, 1.5f, 0.06f));
        }

        // Side walls.
        foreach (float side in new[] { -1f, 1f })
        {
            wall.Box(new Vector3(side * 9f, 4f, 2f), new Vector3(0.4f, 8.5f, 16f));
            low.Box(new Vector3(side * 8.75f, 0.9f, 2f), new Vector3(0.2f, 2.1f, 16f));
            stripe.Box(new Vector3(side * 8.65f, 2.05f, 2f), new Vector3(0.1f, 0.22f, 16f));
        }

        // Tool board with tools behind the car.
        board.Box(new Vector3(-4.6f, 3.4f, 8.6f), new Vector3(4.2f, 2.0f, 0.1f));
        for (int i = 0; i < 6; i++)
        {
            float x = -6.3f + i * 0.68f;
            metal.Box(new Vector3(x, 3.55f, 8.5f), new Vector3(0.12f, 1.0f, 0.06f));
            (i % 2 == 0 ? red : blue).Box(new Vector3(x, 3.0f, 8.5f), new Vector3(0.2f, 0.34f, 0.08f));
        }
        metal.CylinderX(new Vector3(-6.2f, 4.1f, 8.5f), 0.22f, 0.06f, 10);
        metal.CylinderX(new Vector3(-5.4f, 4.1f, 8.5f), 0.16f, 0.06f, 10);

        // Shelves with paint cans on the right.
        for (int s = 0; s < 3; s++)
        {
            float y = 0.9f + s * 1.05f;
            metal.Box(new Vector3(4.8f, y, 8.2f), new Vector3(3.6f, 0.08f, 0.8f));
            for (int k = 0; k < 5; k++)
            {
                var can = m.Part(Palette.Lit(CanColours[(s * 5 + k) % CanColours.Length]));
                can.Cylinder(new Vector3(3.4f + k * 0.7f, y + 0.04f, 8.2f), 0.2f, 0.2f, 0.42f, 8);
            }
        }
        metal.Box(new Vector3(3.05f, 1.9f, 8.2f), new Vector3(0.08f, 3.9f, 0.8f));
        metal.Box(new Vector3(6.55f, 1.9f, 8.2f), new Vector3(0.08f, 3.9f, 0.8f));

        // Tool chest and an oil drum on the left, by the wall.
        red.Box(new Vector3(-6.9f, 0.85f, 6.2f), new Vector3(1.6f, 1.7f, 0.9f));
        for (int d = 0; d < 4; d++) dark.Box(new Vector3(-6.9f, 0.35f + d * 0.38f, 5.74f), new Vector3(1.3f, 0.05f, 0.05f));
        blue.Cylinder(new Vector3(-7.2f, -0.12f, 3.6f), 0.6f, 0.6f, 1.5f, 10);
        metal.Cylinder(new Vector3(-7.2f, 0.55f, 3.6f), 0.62f, 0.62f, 0.08f, 10);

        // Hanging lamps.
        foreach (float x in new[] { -3.4f, 3.4f })
        {
            dark.Box(new Vector3(x, 7.2f, 3.5f), new Vector3(0.04f, 2.2f, 0.04f));
            metal.Cylinder(new Vector3(x, 5.75f, 3.5f), 0.7f, 0.18f, 0.4f, 10);
            lamp.Cylinder(new Vector3(x, 5.72f, 3.5f), 0.55f, 0.55f, 0.04f, 10);
        }

        // Safety lines around the turntable's bay.
        var line = m.Part(Palette.Lit(l.Stripe));
        line.Box(new Vector3(-3.9f, -0.11f, 1.5f), new Vector3(0.14f, 0.02f, 9f));
        line.Box(new Vector3(3.9f, -0.11f, 1.5f), new Vector3(0.14f, 0.02f, 9f));
        return m;
    });

    private static readonly string[] CanColours = { "#E8443A", "#3E8FE0", "#F2C230", "#4CB865", "#F25C8A", "#9B59B6", "#F4F1EA", "#FF7B39" };

    /// <summary>The turntable: a low round platform with a yellow and black edge, its top at height 0.</summary>
    public static Model Turntable(int map) => Cached($"Turntable{map}", () =>
    {
        var l = LookOf(map);
        var m = new Model("Turntable");
        m.Part(Palette.Lit("#4B505C")).Cylinder(new Vector3(0, -0.12f, 0), 2.9f, 2.8f, 0.1f, 32);
        m.Part(Palette.Lit("#6B7280")).Cylinder(new Vector3(0, -0.03f, 0), 2.55f, 2.55f, 0.03f, 32);
        var yellow = m.Part(Palette.Lit(l.Stripe));
        var black = m.Part(Palette.Lit(Palette.Black));
        for (int i = 0; i < 24; i++)
        {
            float a0 = i * MathF.Tau / 24f, a1 = (i + 1) * MathF.Tau / 24f;
            (i % 2 == 0 ? yellow : black).ArcBand(Vector3.Zero, 2.58f, 2.82f, a0, a1, 2, -0.015f);
        }
        m.Part(Palette.Lit("#8B949E")).Cylinder(new Vector3(0, -0.01f, 0), 0.5f, 0.5f, 0.012f, 16);
        return m;
    });
}
