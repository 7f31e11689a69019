using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// The service station buildings. A station grows with the car models it serves: one bay with a roller door, then
/// a side annex and tyre stacks, then a canopy and windows, then a tower with a lit sign. All four looks share
/// their material slots (slot 0 is the walls, which take the map's station material), so switching the mesh is
/// all it takes to switch the look. The building faces -Z; its door is where customers walk in.
/// </summary>
public static class StationArt
{
    public const float Width = GarageLayout.StationWidth, Depth = GarageLayout.StationDepth, Height = 3.8f;

    /// <summary>Material slots of every look, in order. Slot 0 is replaced by the map's station material.</summary>
    public static Material[] Slots(MapTheme theme) => new[]
    {
        Palette.Lit(theme.Wall), Palette.Lit(theme.Roof), Palette.Lit(theme.Door), Palette.Lit(theme.Trim),
        Palette.Lit(Palette.Glass), Palette.Glow(theme.Accent, 0.5f), Palette.Lit(Palette.Tyre), Palette.Lit(theme.WallAlt),
        Palette.Glow(Palette.Gold, 0.3f),
    };

    private static readonly Dictionary<(int map, int look), Model> Looks = new();
    private static readonly Dictionary<int, Model> Locked = new();

    /// <summary>Look 1 … 4 of a map's station building (served car models).</summary>
    public static Model Look(int map, int look)
    {
        lock (Looks)
        {
            if (Looks.TryGetValue((map, look), out var m)) return m;
            m = BuildLook(MapTheme.For(map), Math.Clamp(look, 1, 4));
            Looks[(map, look)] = m;
            return m;
        }
    }

    private static Model BuildLook(MapTheme theme, int look)
    {
        var model = new Model($"Station{theme.Name}{look}");
        var slots = Slots(theme);
        var wall = model.Part(slots[0]); var roof = model.Part(slots[1]); var door = model.Part(slots[2]); var trim = model.Part(slots[3]);
        var glass = model.Part(slots[4]); var sign = model.Part(slots[5]); var tyre = model.Part(slots[6]); var alt = model.Part(slots[7]);
        var gold = model.Part(slots[8]);
        float hw = Width / 2, hd = Depth / 2, h = Height + (look >= 3 ? 0.6f : 0f);

        wall.Box(new Vector3(0, h / 2, 0), new Vector3(Width, h, Depth));
        alt.Box(new Vector3(0, 0.25f, 0), new Vector3(Width + 0.1f, 0.5f, Depth + 0.1f));
        // Roof: a slab with an overhang, pitched from look 2 on.
        roof.Box(new Vector3(0, h + 0.15f, 0), new Vector3(Width + 0.5f, 0.3f, Depth + 0.5f));
        if (look >= 2) roof.Roof(new Vector3(0, h + 0.3f + 0.6f, 0.4f), new Vector3(Width + 0.3f, 1.2f, Depth - 0.8f));
        // Roller door with its slats and a white frame; the door is where customers go in.
        trim.Box(new Vector3(0, 1.45f, -hd - 0.02f), new Vector3(3.4f, 2.9f, 0.1f));
        door.Box(new Vector3(0, 1.35f, -hd - 0.06f), new Vector3(3.0f, 2.6f, 0.1f));
        for (int i = 0; i < 5; i++) trim.Box(new Vector3(0, 0.4f + i * 0.5f, -hd - 0.12f), new Vector3(2.9f, 0.05f, 0.04f));
        // Sign board above the door.
        sign.Box(new Vector3(0, h - 0.45f, -hd - 0.1f), new Vector3(look >= 2 ? 4.6f : 3.4f, 0.7f, 0.14f));
        trim.Box(new Vector3(0, h - 0.45f, -hd - 0.18f), new Vector3(look >= 2 ? 3.6f : 2.6f, 0.16f, 0.04f));
        // Corner posts.
        foreach (float x in new[] { hw, -hw }) trim.Box(new Vector3(x, h / 2, -hd), new Vector3(0.3f, h, 0.3f));

        if (look >= 2)
        {
            // Tyre stacks by the door.
            foreach (float x in new[] { hw - 0.6f, -hw + 0.6f })
                for (int k = 0; k < (look >= 3 ? 3 : 2); k++) tyre.Cylinder(new Vector3(x, k * 0.34f, -hd - 0.8f), 0.42f, 0.42f, 0.3f, 8);
        }
        if (look >= 3)
        {
            // Front canopy on two posts, and windows on both sides of the door.
            roof.Box(new Vector3(0, 3.35f, -hd - 1.0f), new Vector3(Width * 0.86f, 0.16f, 2.0f));
            foreach (float x in new[] { Width * 0.4f, -Width * 0.4f }) trim.Box(new Vector3(x, 1.65f, -hd - 1.85f), new Vector3(0.16f, 3.3f, 0.16f));
            foreach (float x in new[] { hw - 0.75f, -hw + 0.75f })
            {
                glass.Box(new Vector3(x, 2.2f, -hd - 0.04f), new Vector3(0.9f, 1.0f, 0.06f));
                trim.Box(new Vector3(x, 2.2f, -hd - 0.07f), new Vector3(0.08f, 1.0f, 0.04f));
            }
        }
        if (look >= 4)
        {
            // A tower with a lit round sign and gold trim: the flagship.
            alt.Box(new Vector3(hw - 0.9f, h + 1.3f, hd - 1.0f), new Vector3(1.6f, 2.6f, 1.6f));
            roof.Cylinder(new Vector3(hw - 0.9f, h + 2.6f, hd - 1.0f), 1.15f, 0f, 0.9f, 4, MathF.PI / 4);
            sign.Cylinder(new Vector3(hw - 0.9f, h + 1.2f, hd - 1.85f), 0.65f, 0.65f, 0.12f, 10);
            gold.Box(new Vector3(0, h + 0.32f, -hd - 0.26f), new Vector3(Width + 0.5f, 0.08f, 0.04f));
        }
        return model;
    }

    /// <summary>The locked station: the same shell boarded up, with a barrier across the door.</summary>
    public static Model LockedLook(int map)
    {
        lock (Locked)
        {
            if (Locked.TryGetValue(map, out var m)) return m;
            var theme = MapTheme.For(map);
            m = new Model($"StationLocked{map}");
            float hd = Depth / 2;
            m.Part(Palette.Lit("#A3A7AE")).Box(new Vector3(0, Height / 2, 0), new Vector3(Width, Height, Depth));
            m.Part(Palette.Lit("#7D828A")).Box(new Vector3(0, Height + 0.15f, 0), new Vector3(Width + 0.5f, 0.3f, Depth + 0.5f));
            var wood = m.Part(Palette.Lit("#A8784A"));
            wood.Box(new Vector3(0, 1.35f, -hd - 0.05f), new Vector3(3.0f, 2.6f, 0.1f));
            wood.With(new Vector3(0, 1.4f, -hd - 0.14f), new Vector3(0, 0, 28f), b => b.Box(Vector3.Zero, new Vector3(3.4f, 0.28f, 0.08f)));
            wood.With(new Vector3(0, 1.4f, -hd - 0.14f), new Vector3(0, 0, -28f), b => b.Box(Vector3.Zero, new Vector3(3.4f, 0.28f, 0.08f)));
            var red = m.Part(Palette.Lit("#E5483D")); var white = m.Part(Palette.Lit(Palette.White));
            for (int i = 0; i < 6; i++)
                (i % 2 == 0 ? red : white).Box(new Vector3(-2.5f + i * 1.0f, 0.9f, -hd - 1.2f), new Vector3(1.0f, 0.3f, 0.12f));
            foreach (float x in new[] { -2.9f, 2.9f }) white.Box(new Vector3(x, 0.5f, -hd - 1.2f), new Vector3(0.14f, 1.0f, 0.14f));
            m.Part(Palette.Lit(theme.Accent)).Box(new Vector3(0, Height - 0.5f, -hd - 0.08f), new Vector3(1.0f, 0.9f, 0.1f));
            Locked[map] = m;
            return m;
        }
    }

    private static Model? _arrow;

    /// <summary>The hint arrow over a station that can be upgraded: a green arrow pointing down at the roof.</summary>
    public static Model Arrow
    {
        get
        {
            if (_arrow != null) return _arrow;
            var m = new Model("StationArrow");
            var green = m.Part(Palette.Glow("#4CD964", 0.5f));
            green.Box(new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.0f, 0.3f));
            green.With(Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.45f, 0), b => b.Cylinder(Vector3.Zero, 0.65f, 0f, 0.8f, 4, MathF.PI / 4));
            _arrow = m;
            return m;
        }
    }
}
