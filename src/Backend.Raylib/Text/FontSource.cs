using System.Reflection;
using System.Text;

namespace GarageIdle.Backend;

/// <summary>
/// Finds the Inter font files embedded in the Avalonia.Fonts.Inter assembly's resource bundle, so the game uses a
/// real packaged font without keeping a font file in the repository.
/// </summary>
public static class FontSource
{
    private const string BundleName = "!AvaloniaResources";

    /// <summary>The TTF bytes of the named face ("Regular", "Bold", "SemiBold", ...), or null when unavailable.</summary>
    public static byte[]? LoadInter(string face = "Regular")
    {
        try
        {
            var asm = Assembly.Load("Avalonia.Fonts.Inter");
            using var stream = asm.GetManifestResourceStream(BundleName);
            if (stream == null) return null;
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            return FindFont(ms.ToArray(), "Inter-" + face + ".ttf");
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or FileNotFoundException or TypeLoadException)
        {
            Engine.Log.Warning($"Could not read the Inter font: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads an entry from a resource bundle: a 32-bit index length, an index (version, count, then path, offset,
    /// size per entry) and the data. When the index cannot be read, falls back to the first font signature found.
    /// </summary>
    public static byte[]? FindFont(byte[] bundle, string fileName)
    {
        var fromIndex = FromIndex(bundle, fileName);
        if (fromIndex != null) return fromIndex;
        return ScanForFont(bundle);
    }

    private static byte[]? FromIndex(byte[] bundle, string fileName)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bundle), Encoding.UTF8);
            int indexLength = reader.ReadInt32();
            if (indexLength <= 0 || indexLength > bundle.Length - 4) return null;
            long dataStart = 4L + indexLength;
            int version = reader.ReadInt32();
            if (version != 1) return null;
            int count = reader.ReadInt32();
            if (count < 0 || count > 100_000) return null;
            for (int i = 0; i < count; i++)
            {
                string path = reader.ReadString();
                int offset = reader.ReadInt32();
                int size = reader.ReadInt32();
                if (!path.EndsWith("/" + fileName, StringComparison.OrdinalIgnoreCase) && path != fileName) continue;
                if (offset < 0 || size <= 0 || dataStart + offset + size > bundle.Length) return null;
                var font = bundle.AsSpan((int)(dataStart + offset), size).ToArray();
                return IsFont(font, 0) ? font : null;
            }
        }
        catch (EndOfStreamException) { }
        return null;
    }

    /// <summary>A TrueType or OpenType header with a sane table count, followed by its table directory.</summary>
    public static bool IsFont(byte[] data, int at)
    {
        if (at + 12 > data.Length) return false;
        uint tag = ReadU32(data, at);
        if (tag != 0x00010000 && tag != 0x4F54544F) return false; // 1.0 or "OTTO"
        int tables = (data[at + 4] << 8) | data[at + 5];
        if (tables < 4 || tables > 64 || at + 12 + tables * 16 > data.Length) return false;
        bool head = false;
        for (int i = 0; i < tables; i++)
        {
            uint t = ReadU32(data, at + 12 + i * 16);
            if (t == 0x68656164) head = true; // "head"
        }
        return head;
    }

    private static byte[]? ScanForFont(byte[] bundle)
    {
        for (int i = 0; i + 12 < bundle.Length; i++)
        {
            if (!IsFont(bundle, i)) continue;
            // The font's extent: the furthest end of any table.
            int tables = (bundle[i + 4] << 8) | bundle[i + 5];
            long end = 0;
            for (int t = 0; t < tables; t++)
            {
                int rec = i + 12 + t * 16;
                long off = ReadU32(bundle, rec + 8), len = ReadU32(bundle, rec + 12);
                end = Math.Max(end, off + len);
            }
            if (end <= 0 || i + end > bundle.Length) continue;
            return bundle.AsSpan(i, (int)end).ToArray();
        }
        return null;
    }

    private static uint ReadU32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}

/// <summary>The vertical metrics of a TrueType font, in font units.</summary>
public readonly record struct FontMetricsInfo(float UnitsPerEm, float Ascender, float Descender, float LineGap)
{
    /// <summary>Reads units per em from "head" and ascender, descender and line gap from "hhea".</summary>
    public static FontMetricsInfo? Read(byte[] ttf)
    {
        if (!FontSource.IsFont(ttf, 0)) return null;
        int tables = (ttf[4] << 8) | ttf[5];
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
            int off = (int)U32(ttf, rec + 8);
            if (tag == "head") head = off;
            else if (tag == "hhea") hhea = off;
        }
        if (head < 0 || hhea < 0 || head + 20 > ttf.Length || hhea + 10 > ttf.Length) return null;
        float upm = U16(ttf, head + 18);
        if (upm <= 0) return null;
        return new FontMetricsInfo(upm, S16(ttf, hhea + 4), S16(ttf, hhea + 6), S16(ttf, hhea + 8));
    }

    private static uint U32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];
    private static int S16(byte[] d, int at) => (short)(d[at] << 8 | d[at + 1]);
}
