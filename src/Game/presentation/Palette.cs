using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Shared materials by colour. Models keep references to these, so a material handed out here must never be
/// changed; anything that recolours at run time (traffic lamps, fading icons) makes its own with <see cref="Own"/>.
/// </summary>
public static class Palette
{
    private static readonly Dictionary<string, Material> Shared = new(StringComparer.Ordinal);

    /// <summary>The shared lit material of colour <paramref name="hex"/> ("#RRGGBB").</summary>
    public static Material Lit(string hex) => Get(hex, ShadingMode.Lit, default);

    /// <summary>A shared material that ignores scene light (lamps, screens, markings that must stay bright).</summary>
    public static Material Unlit(string hex) => Get(hex, ShadingMode.Unlit, default);

    /// <summary>A shared lit material that also glows a little (lamps, neon signs).</summary>
    public static Material Glow(string hex, float strength = 0.6f)
    {
        var c = Color.Hex(hex);
        return Get(hex, ShadingMode.Lit, new Color(c.r * strength, c.g * strength, c.b * strength, 1f));
    }

    private static Material Get(string hex, ShadingMode shading, Color emission)
    {
        string key = $"{hex}/{shading}/{emission.r:0.##}";
        lock (Shared)
        {
            if (Shared.TryGetValue(key, out var m)) return m;
            m = new Material(Color.Hex(hex), shading) { name = hex, emission = emission };
            Shared[key] = m;
            return m;
        }
    }

    /// <summary>A fresh material of its own, for surfaces whose colour changes while the game runs.</summary>
    public static Material Own(string name, Color c, ShadingMode shading = ShadingMode.Lit) => new(c, shading) { name = name };

    // Colours every map shares.
    public const string White = "#F4F1EA";
    public const string OffWhite = "#E6E1D6";
    public const string Black = "#23252B";
    public const string Tyre = "#2B2D33";
    public const string Rim = "#C9CED6";
    public const string Glass = "#8FC9E8";
    public const string GlassDark = "#3C5A73";
    public const string HeadLamp = "#FFF4C2";
    public const string TailLamp = "#E8443A";
    public const string Chrome = "#DADFE6";
    public const string Skin1 = "#F2C9A0", Skin2 = "#D9A273", Skin3 = "#A8704A", Skin4 = "#7A4E33";
    public const string Gold = "#F2C230";
    public const string GoldDark = "#C8941C";
    public const string LineWhite = "#F7F7F2";
    public const string Kerb = "#E5483D";
    public const string Pole = "#5B616B";
}
