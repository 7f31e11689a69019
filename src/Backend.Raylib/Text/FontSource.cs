namespace GarageIdle.Backend;

/// <summary>
/// The game's font faces, embedded in this assembly at build time from a font package's plain .ttf files: no font
/// file is kept in the repository, and nothing is read from disk at run time, so a single-file build still has them.
/// </summary>
public static class FontSource
{
    /// <summary>The faces the game draws with; each is embedded as "fonts/{face}.ttf".</summary>
    public static readonly string[] Faces = { "Regular", "Bold" };

    /// <summary>The TTF bytes of the named face ("Regular" or "Bold"), or null when it is not embedded.</summary>
    public static byte[]? Load(string face)
    {
        using var stream = typeof(FontSource).Assembly.GetManifestResourceStream("fonts/" + face + ".ttf");
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return IsFont(bytes, 0) ? bytes : null;
    }

    /// <summary>A TrueType or OpenType header with a sane table count, followed by its table directory.</summary>
    public static bool IsFont(byte[] data, int at)
    {
        if (at + 12 > data.Length) return false;
        uint tag = ReadU32(data, at);
        if (tag != 0x00010000 && tag != 0x4F54544F) return false; // 1.0 or "OTTO"
        int tables = (data[at + 4] << 8) | data[at + 5];
        if (tables < 4 || tables > 64 || at + 12 + tables * 16 > data.Length) return false;
        for (int i = 0; i < tables; i++)
            if (ReadU32(data, at + 12 + i * 16) == 0x68656164) return true; // "head"
        return false;
    }

    /// <summary>The byte offset of the table <paramref name="tag"/>, or -1 when the font has none.</summary>
    internal static int FindTable(byte[] ttf, string tag)
    {
        int tables = (ttf[4] << 8) | ttf[5];
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(ttf, rec, 4) == tag) return (int)ReadU32(ttf, rec + 8);
        }
        return -1;
    }

    internal static uint ReadU32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}

/// <summary>The vertical metrics and weight of a TrueType font, in font units.</summary>
public readonly record struct FontMetricsInfo(float UnitsPerEm, float Ascender, float Descender, float LineGap, int Weight = 400)
{
    /// <summary>
    /// Reads units per em from "head", ascender, descender and line gap from "hhea" (the metrics raylib scales by),
    /// and the weight class (400 regular, 700 bold) from "OS/2".
    /// </summary>
    public static FontMetricsInfo? Read(byte[] ttf)
    {
        if (!FontSource.IsFont(ttf, 0)) return null;
        int head = FontSource.FindTable(ttf, "head"), hhea = FontSource.FindTable(ttf, "hhea"), os2 = FontSource.FindTable(ttf, "OS/2");
        if (head < 0 || hhea < 0 || head + 20 > ttf.Length || hhea + 10 > ttf.Length) return null;
        float upm = U16(ttf, head + 18);
        if (upm <= 0) return null;
        int weight = os2 >= 0 && os2 + 6 <= ttf.Length ? U16(ttf, os2 + 4) : 400;
        return new FontMetricsInfo(upm, S16(ttf, hhea + 4), S16(ttf, hhea + 6), S16(ttf, hhea + 8), weight);
    }

    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];
    private static int S16(byte[] d, int at) => (short)(d[at] << 8 | d[at + 1]);
}
