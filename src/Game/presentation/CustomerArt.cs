using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// The walking customers: a pair of legs that swing, and interchangeable bodies, heads and hair, about two units
/// tall, facing +Z. Every look is a separate part so a customer can show one of each.
/// </summary>
public static class CustomerArt
{
    public const float HipHeight = 0.9f;
    private static readonly string[] Shirts = { "#E8533F", "#3E8FE0", "#F2C230", "#4CB865", "#9B59B6", "#F28C28", "#2FB8AC", "#F25C8A" };
    private static readonly string[] Skins = { Palette.Skin1, Palette.Skin2, Palette.Skin3, Palette.Skin4 };
    private static readonly string[] HairColours = { "#3B2A20", "#E0B050", "#8A3B22", "#23252B", "#B0B4BA", "#6B4A33" };

    private static Model? _leg;
    private static readonly ModelCache Cache = new();

    private static Model Cached(string key, Func<Model> make) => Cache.Get(key, make);

    /// <summary>One leg, hanging from the hip at the origin (trousers and a shoe).</summary>
    public static Model Leg => _leg ??= MakeLeg();

    private static Model MakeLeg()
    {
        var m = new Model("Leg");
        m.Part(Palette.Lit("#34495E")).Box(new Vector3(0, -0.4f, 0), new Vector3(0.26f, 0.8f, 0.3f));
        m.Part(Palette.Lit(Palette.Black)).Box(new Vector3(0, -0.84f, 0.06f), new Vector3(0.28f, 0.12f, 0.42f));
        return m;
    }

    public static int BodyCount => Shirts.Length;
    public static int HeadCount => Skins.Length;
    public const int HairCount = 6;

    /// <summary>Torso with arms; every other body is a dress that flares to the knees.</summary>
    public static Model Body(int index) => Cached($"Body{index}", () =>
    {
        var m = new Model($"Body{index}");
        var shirt = m.Part(Palette.Lit(Shirts[index % Shirts.Length]));
        var skin = m.Part(Palette.Lit(Skins[index % Skins.Length]));
        float y = HipHeight;
        if (index % 4 == 3)
            shirt.Frustum(new Vector3(0, y + 0.2f, 0), new Vector3(0.9f, 1.0f, 0.6f), new Vector2(0.6f, 0.4f));
        else
            shirt.Frustum(new Vector3(0, y + 0.36f, 0), new Vector3(0.66f, 0.74f, 0.4f), new Vector2(0.72f, 0.42f));
        // Arms hang by the sides; hands show the skin.
        foreach (float side in new[] { 1f, -1f })
        {
            shirt.Box(new Vector3(side * 0.45f, y + 0.42f, 0), new Vector3(0.2f, 0.5f, 0.22f));
            skin.Box(new Vector3(side * 0.45f, y + 0.1f, 0), new Vector3(0.17f, 0.16f, 0.18f));
        }
        // A collar or a stripe keeps bodies apart at a glance.
        if (index % 2 == 0) m.Part(Palette.Lit(Palette.White)).Box(new Vector3(0, y + 0.55f, 0.205f), new Vector3(0.5f, 0.1f, 0.02f));
        return m;
    });

    public static Model Head(int index) => Cached($"Head{index}", () =>
    {
        var m = new Model($"Head{index}");
        var skin = m.Part(Palette.Lit(Skins[index % Skins.Length]));
        var y = HipHeight + 0.98f;
        skin.Box(new Vector3(0, y - 0.22f, 0), new Vector3(0.2f, 0.12f, 0.2f));
        skin.Ellipsoid(new Vector3(0, y, 0), new Vector3(0.27f, 0.29f, 0.27f), 4, 8);
        var eyes = m.Part(Palette.Lit(Palette.Black));
        eyes.Box(new Vector3(0.09f, y + 0.03f, 0.25f), new Vector3(0.06f, 0.08f, 0.04f));
        eyes.Box(new Vector3(-0.09f, y + 0.03f, 0.25f), new Vector3(0.06f, 0.08f, 0.04f));
        return m;
    });

    /// <summary>Hair: short, long, cap, bun, spikes; the last index is bald (an empty part).</summary>
    public static Model Hair(int index) => Cached($"Hair{index}", () =>
    {
        var m = new Model($"Hair{index}");
        var hair = m.Part(Palette.Lit(HairColours[index % HairColours.Length]));
        var y = HipHeight + 0.98f;
        switch (index % HairCount)
        {
            case 0:
                hair.Ellipsoid(new Vector3(0, y + 0.1f, -0.03f), new Vector3(0.3f, 0.22f, 0.3f), 3, 8);
                break;
            case 1:
                hair.Ellipsoid(new Vector3(0, y + 0.08f, -0.04f), new Vector3(0.31f, 0.24f, 0.31f), 3, 8);
                hair.Box(new Vector3(0, y - 0.18f, -0.2f), new Vector3(0.5f, 0.5f, 0.14f));
                break;
            case 2:
                var cap = m.Part(Palette.Lit("#E8443A"));
                cap.Cylinder(new Vector3(0, y + 0.12f, 0), 0.3f, 0.26f, 0.18f, 8);
                cap.Box(new Vector3(0, y + 0.13f, 0.32f), new Vector3(0.4f, 0.04f, 0.24f));
                break;
            case 3:
                hair.Ellipsoid(new Vector3(0, y + 0.1f, -0.03f), new Vector3(0.3f, 0.22f, 0.3f), 3, 8);
                hair.Sphere(new Vector3(0, y + 0.36f, -0.1f), 0.15f, 3, 6);
                break;
            case 4:
                for (int i = 0; i < 5; i++)
                    hair.Cylinder(new Vector3((i - 2) * 0.1f, y + 0.18f, -0.02f), 0.08f, 0f, 0.22f, 4);
                hair.Ellipsoid(new Vector3(0, y + 0.12f, -0.03f), new Vector3(0.29f, 0.16f, 0.29f), 3, 8);
                break;
            default:
                break; // bald
        }
        return m;
    });

    /// <summary>Little dust puffs at the feet, shown while the customer hurries.</summary>
    public static Model Smoke => Cached("Smoke", () =>
    {
        var m = new Model("Smoke");
        var puff = m.Part(new Material(new Color(0.95f, 0.95f, 0.95f, 0.7f), ShadingMode.Unlit) { name = "smoke", blend = BlendMode.Transparent });
        puff.Sphere(new Vector3(0.25f, 0.15f, -0.35f), 0.2f, 3, 6);
        puff.Sphere(new Vector3(-0.2f, 0.2f, -0.5f), 0.24f, 3, 6);
        puff.Sphere(new Vector3(0.05f, 0.12f, -0.75f), 0.17f, 3, 6);
        return m;
    });
}
