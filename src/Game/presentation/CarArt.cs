using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// The garage's car models, made in code. Models are built nose towards +Z at 1.25 times their drawn size, because
/// each model scales itself to 0.8 when it starts. Car type 1 is a small hatchback, 2 a saloon, 3 a low sports car,
/// 4 a tall off-roader; every map gives them its own paint and a few touches of its own.
/// </summary>
public static class CarArt
{
    private sealed record Style(float Length, float Width, float BodyHeight, float Lift, float CabinLength, float CabinHeight,
        float CabinShift, float CabinTaper, float WheelRadius, float NoseDrop);

    private static readonly Style[] Styles =
    {
        new(3.6f, 2.0f, 0.78f, 0.05f, 2.05f, 0.86f, -0.15f, 0.78f, 0.42f, 0.12f),
        new(4.0f, 2.05f, 0.7f, 0.05f, 1.9f, 0.76f, -0.2f, 0.74f, 0.42f, 0.1f),
        new(4.2f, 2.15f, 0.56f, 0.0f, 1.5f, 0.6f, -0.5f, 0.62f, 0.45f, 0.16f),
        new(4.1f, 2.2f, 0.92f, 0.25f, 2.3f, 0.9f, -0.4f, 0.86f, 0.56f, 0.04f),
    };

    public const int SpoilerCount = 4;
    public const int WheelSetCount = 3;
    private static readonly string[] RimColours = { Palette.Rim, "#2E3138", Palette.Gold };

    private static readonly Dictionary<(int, int, int), Model> Bodies = new();
    private static readonly Dictionary<(int, int), Model> Spoilers = new();
    private static readonly Dictionary<(int, int), Model> WheelSets = new();

    /// <summary>Height of a car type's wheel axles above the road, in model units.</summary>
    private static float Axle(Style s) => s.WheelRadius + s.Lift;

    /// <summary>The body of car type <paramref name="type"/> (1 … 4) of a station on a map, without wheels or spoiler.</summary>
    public static Model Body(int map, int station, int type)
    {
        var key = (map, station, type);
        lock (Bodies)
        {
            if (Bodies.TryGetValue(key, out var m)) return m;
            var theme = MapTheme.For(map);
            var paint = Palette.Lit(theme.CarPaint[Math.Clamp(station, 0, 2)][Math.Clamp(type - 1, 0, 3)]);
            m = BuildBody($"Car{map}{station}{type}", StyleOf(type), paint, theme, map, type);
            // The paint gets a texture layout of its own, so a finish painted in a simulation scene can lie over it.
            BodyLayout.UnwrapFaces(m.Mesh, 0);
            Bodies[key] = m;
            return m;
        }
    }

    private static Style StyleOf(int type) => Styles[Math.Clamp(type - 1, 0, Styles.Length - 1)];

    private static Model BuildBody(string name, Style s, Material paint, MapTheme theme, int map, int type)
    {
        var model = new Model(name);
        var body = model.Part(paint);
        var glass = model.Part(Palette.Lit(Palette.GlassDark));
        var dark = model.Part(Palette.Lit(Palette.Black));
        var head = model.Part(Palette.Glow(Palette.HeadLamp, 0.8f));
        var tail = model.Part(Palette.Glow(Palette.TailLamp, 0.6f));
        var white = model.Part(Palette.Lit(Palette.White));
        float hl = s.Length / 2, hw = s.Width / 2;
        float bodyBottom = Axle(s) - s.WheelRadius * 0.35f;
        float bodyTop = bodyBottom + s.BodyHeight;

        // Lower body: tapered so the sides lean in, the nose a little lower than the tail.
        body.Frustum(new Vector3(0, bodyBottom + s.BodyHeight / 2, 0), new Vector3(s.Width, s.BodyHeight, s.Length), new Vector2(s.Width * 0.92f, s.Length * 0.96f));
        body.Wedge(new Vector3(0, bodyTop + 0.001f - s.NoseDrop / 2, hl - 0.55f), new Vector3(s.Width * 0.9f, s.NoseDrop, 1.1f));
        // Cabin: glass on all sides, a painted roof on top.
        var cabinBase = new Vector3(0, bodyTop + s.CabinHeight / 2, s.CabinShift);
        glass.Frustum(cabinBase, new Vector3(s.Width * 0.86f, s.CabinHeight, s.CabinLength), new Vector2(s.Width * 0.86f * s.CabinTaper, s.CabinLength * s.CabinTaper));
        body.Box(new Vector3(0, bodyTop + s.CabinHeight + 0.05f, s.CabinShift), new Vector3(s.Width * 0.86f * s.CabinTaper + 0.06f, 0.1f, s.CabinLength * s.CabinTaper + 0.06f));
        // Pillars between the windows, so the glass reads as windows.
        body.Box(cabinBase + new Vector3(hw * 0.8f, 0, 0), new Vector3(0.08f, s.CabinHeight * 0.98f, 0.16f));
        body.Box(cabinBase + new Vector3(-hw * 0.8f, 0, 0), new Vector3(0.08f, s.CabinHeight * 0.98f, 0.16f));
        // Bumpers, lamps, grille and plate.
        dark.Box(new Vector3(0, bodyBottom + 0.14f, hl + 0.04f), new Vector3(s.Width * 0.96f, 0.26f, 0.18f));
        dark.Box(new Vector3(0, bodyBottom + 0.14f, -hl - 0.04f), new Vector3(s.Width * 0.96f, 0.26f, 0.18f));
        dark.Box(new Vector3(0, bodyBottom + s.BodyHeight * 0.55f, hl + 0.01f), new Vector3(s.Width * 0.4f, s.BodyHeight * 0.3f, 0.06f));
        head.Box(new Vector3(hw * 0.68f, bodyBottom + s.BodyHeight * 0.62f, hl + 0.01f), new Vector3(0.42f, 0.2f, 0.08f));
        head.Box(new Vector3(-hw * 0.68f, bodyBottom + s.BodyHeight * 0.62f, hl + 0.01f), new Vector3(0.42f, 0.2f, 0.08f));
        tail.Box(new Vector3(hw * 0.7f, bodyBottom + s.BodyHeight * 0.66f, -hl - 0.01f), new Vector3(0.4f, 0.18f, 0.08f));
        tail.Box(new Vector3(-hw * 0.7f, bodyBottom + s.BodyHeight * 0.66f, -hl - 0.01f), new Vector3(0.4f, 0.18f, 0.08f));
        white.Box(new Vector3(0, bodyBottom + s.BodyHeight * 0.42f, -hl - 0.02f), new Vector3(0.7f, 0.26f, 0.06f));
        // Wheel arches darken the body above each wheel.
        foreach (float z in new[] { hl - 0.85f, -hl + 0.8f })
            foreach (float x in new[] { hw, -hw })
                dark.Box(new Vector3(x * 1.005f, Axle(s) + s.WheelRadius * 0.55f, z), new Vector3(0.04f, s.WheelRadius * 0.7f, s.WheelRadius * 2.3f));

        // Touches of the map and the type.
        if (type == 3) white.Box(new Vector3(0, bodyTop + 0.02f, 0.2f), new Vector3(0.36f, 0.04f, s.Length * 0.94f));
        if (map == 1 && type == 4) dark.Box(new Vector3(0, bodyTop + s.CabinHeight + 0.22f, s.CabinShift), new Vector3(s.Width * 0.8f, 0.08f, s.CabinLength * 0.7f));
        if (map == 1 && type == 4) dark.Box(new Vector3(0, bodyBottom + 0.45f, hl + 0.2f), new Vector3(s.Width * 0.8f, 0.5f, 0.1f));
        if (map == 2)
        {
            dark.Box(new Vector3(0, bodyTop + s.CabinHeight + 0.16f, s.CabinShift), new Vector3(s.Width * 0.7f, 0.06f, s.CabinLength * 0.8f));
            white.Box(new Vector3(0, bodyTop + s.CabinHeight + 0.24f, s.CabinShift), new Vector3(s.Width * 0.5f, 0.1f, s.CabinLength * 0.7f));
        }
        if (map == 0 && type == 1) white.Box(new Vector3(0, bodyBottom + s.BodyHeight * 0.5f, 0), new Vector3(s.Width * 1.002f, 0.12f, s.Length * 0.7f));
        return model;
    }

    /// <summary>Spoiler <paramref name="index"/> for car type <paramref name="type"/>: a lip, a wing on posts, a tall race wing, a ducktail.</summary>
    /// <summary>Where a spoiler of car type <paramref name="type"/> sits: the height and depth of the rear deck, and the body's width.</summary>
    public static (float y, float z, float width) SpoilerSeat(int type)
    {
        var s = StyleOf(type);
        return (Axle(s) - s.WheelRadius * 0.35f + s.BodyHeight, -s.Length / 2 + 0.3f, s.Width);
    }

    public static Model Spoiler(int type, int index)
    {
        lock (Spoilers)
        {
            if (Spoilers.TryGetValue((type, index), out var m)) return m;
            var s = StyleOf(type);
            m = new Model($"Spoiler{type}{index}");
            var dark = m.Part(Palette.Lit(Palette.Black));
            var trim = m.Part(Palette.Lit(Palette.Chrome));
            float y = Axle(s) - s.WheelRadius * 0.35f + s.BodyHeight, z = -s.Length / 2 + 0.3f;
            switch (index)
            {
                case 0:
                    dark.Wedge(new Vector3(0, y + 0.07f, z), new Vector3(s.Width * 0.85f, 0.14f, 0.45f));
                    break;
                case 1:
                    trim.Box(new Vector3(s.Width * 0.3f, y + 0.2f, z), new Vector3(0.08f, 0.4f, 0.12f));
                    trim.Box(new Vector3(-s.Width * 0.3f, y + 0.2f, z), new Vector3(0.08f, 0.4f, 0.12f));
                    dark.Box(new Vector3(0, y + 0.42f, z - 0.05f), new Vector3(s.Width * 0.92f, 0.07f, 0.55f));
                    break;
                case 2:
                    dark.Box(new Vector3(s.Width * 0.32f, y + 0.35f, z), new Vector3(0.08f, 0.7f, 0.2f));
                    dark.Box(new Vector3(-s.Width * 0.32f, y + 0.35f, z), new Vector3(0.08f, 0.7f, 0.2f));
                    dark.Box(new Vector3(0, y + 0.72f, z - 0.1f), new Vector3(s.Width * 1.05f, 0.08f, 0.7f));
                    trim.Box(new Vector3(s.Width * 0.53f, y + 0.62f, z - 0.1f), new Vector3(0.05f, 0.28f, 0.75f));
                    trim.Box(new Vector3(-s.Width * 0.53f, y + 0.62f, z - 0.1f), new Vector3(0.05f, 0.28f, 0.75f));
                    break;
                default:
                    trim.Wedge(new Vector3(0, y + 0.14f, z + 0.05f), new Vector3(s.Width * 0.9f, 0.28f, 0.8f));
                    break;
            }
            Spoilers[(type, index)] = m;
            return m;
        }
    }

    /// <summary>Wheel set <paramref name="index"/> for car type <paramref name="type"/>: four tyres with silver, black or gold rims.</summary>
    public static Model WheelSet(int type, int index)
    {
        lock (WheelSets)
        {
            if (WheelSets.TryGetValue((type, index), out var m)) return m;
            var s = StyleOf(type);
            m = new Model($"Wheels{type}{index}");
            var tyre = m.Part(Palette.Lit(Palette.Tyre));
            var rim = m.Part(Palette.Lit(RimColours[Math.Clamp(index, 0, RimColours.Length - 1)]));
            float hl = s.Length / 2, hw = s.Width / 2, r = s.WheelRadius, a = Axle(s);
            foreach (float z in new[] { hl - 0.85f, -hl + 0.8f })
                foreach (float side in new[] { 1f, -1f })
                {
                    var c = new Vector3(side * (hw - 0.12f), a, z);
                    tyre.CylinderX(c, r, 0.42f, 10);
                    rim.CylinderX(c + new Vector3(side * 0.16f, 0, 0), r * 0.58f, 0.12f, index == 2 ? 6 : 8);
                }
            WheelSets[(type, index)] = m;
            return m;
        }
    }

    private static readonly Dictionary<(int, int), Model> Goldens = new();

    /// <summary>The gold car body shown while the double-money booster runs: a sports car, for scenes without twins.</summary>
    public static Model Golden => GoldenBody(0, 3);

    /// <summary>
    /// The gold twin of car type <paramref name="type"/> on a map: the same shape and the map's touches, in polished gold
    /// with gold tyres, so a car keeps its silhouette when it turns golden. Paint differs only by station, so the twin
    /// serves every station's car of that type.
    /// </summary>
    public static Model GoldenBody(int map, int type)
    {
        lock (Goldens)
        {
            if (Goldens.TryGetValue((map, type), out var m)) return m;
            var s = StyleOf(type);
            m = BuildBody($"GoldenCar{map}{type}", s, Palette.Glow(Palette.Gold, 0.25f), MapTheme.For(map), map, type);
            var gold = m.Part(Palette.Glow(Palette.GoldDark, 0.2f));
            var shine = m.Part(Palette.Glow("#FFF4B8", 0.7f));
            float hl = s.Length / 2, hw = s.Width / 2, r = s.WheelRadius, a = Axle(s);
            foreach (float z in new[] { hl - 0.85f, -hl + 0.8f })
                foreach (float side in new[] { 1f, -1f })
                {
                    gold.CylinderX(new Vector3(side * (hw - 0.12f), a, z), r, 0.42f, 10);
                    shine.CylinderX(new Vector3(side * (hw + 0.04f), a, z), r * 0.5f, 0.1f, 6);
                }
            // A bright stripe over the roof catches the light as the car drives.
            float roof = a - r * 0.35f + s.BodyHeight + s.CabinHeight + 0.11f;
            shine.Box(new Vector3(0, roof, s.CabinShift), new Vector3(0.3f, 0.02f, s.CabinLength * s.CabinTaper));
            Goldens[(map, type)] = m;
            return m;
        }
    }
}
