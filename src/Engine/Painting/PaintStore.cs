using System.Buffers.Binary;
using System.IO.Compression;

namespace GarageIdle.Engine.Painting;

/// <summary>
/// Painted images kept in the data folder ("paint/NAME.paint": a small header, then the RGBA bytes compressed), so a
/// body painted in one scene can be shown on another mesh with the same texture layout later.
/// Names are plain words (letters, digits, '_', '-', '.'); anything that could reach outside the folder is refused.
/// </summary>
public static class PaintStore
{
    private const uint Magic = 0x544E5047; // "GPNT"
    private const int FormatVersion = 1;
    /// <summary>Largest side a paint file may have: the game paints at 1024, and an 8192² file would take a gigabyte on the GPU.</summary>
    public const int MaxSide = 2048;

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || name[0] == '.') return false;
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.')) return false;
        return true;
    }

    public static string PathOf(string name) => Path.Combine(Runtime.Current.Application.persistentDataPath, "paint", name + ".paint");

    public static bool Exists(string name) => IsValidName(name) && File.Exists(PathOf(name));

    public static bool Save(string name, Texture2D texture)
    {
        if (!IsValidName(name)) { Log.Warning($"Paint not saved: '{name}' is not a valid name."); return false; }
        var path = PathOf(name);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = File.Create(tmp))
            {
                Span<byte> head = stackalloc byte[16];
                BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(head[4..], FormatVersion);
                BinaryPrimitives.WriteInt32LittleEndian(head[8..], texture.width);
                BinaryPrimitives.WriteInt32LittleEndian(head[12..], texture.height);
                fs.Write(head);
                using var z = new ZLibStream(fs, CompressionLevel.Fastest);
                z.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Paint '{name}' not saved: {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { }
            return false;
        }
    }

    /// <summary>A new texture holding the saved image, or null when there is none or it is unreadable.</summary>
    public static Texture2D? Load(string name)
    {
        if (!TryRead(name, out int w, out int h, out var pixels)) return null;
        var t = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp };
        pixels.CopyTo(t.Pixels, 0);
        t.MarkDirty(0, 0, w, h);
        t.Apply();
        return t;
    }

    /// <summary>Copies the saved image into a texture, scaling it (nearest texel) if the sizes differ.</summary>
    public static bool LoadInto(string name, Texture2D target)
    {
        if (!TryRead(name, out int w, out int h, out var pixels)) return false;
        var dst = target.Pixels;
        if (w == target.width && h == target.height) pixels.CopyTo(dst, 0);
        else
            for (int y = 0; y < target.height; y++)
                for (int x = 0; x < target.width; x++)
                    dst[y * target.width + x] = pixels[(y * h / target.height) * w + x * w / target.width];
        target.MarkDirty(0, 0, target.width, target.height);
        target.Apply();
        return true;
    }

    private static bool TryRead(string name, out int w, out int h, out Color32[] pixels)
    {
        w = h = 0; pixels = Array.Empty<Color32>();
        if (!IsValidName(name)) { Log.Warning($"Paint not loaded: '{name}' is not a valid name."); return false; }
        var path = PathOf(name);
        if (!File.Exists(path)) return false;
        try
        {
            using var fs = File.OpenRead(path);
            Span<byte> head = stackalloc byte[16];
            fs.ReadExactly(head);
            if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != FormatVersion)
            { Log.Warning($"Paint '{name}' is not a paint file."); return false; }
            w = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
            h = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            {
                Log.Warning($"Paint '{name}' is {w} × {h}; only sizes up to {MaxSide} × {MaxSide} are loaded.");
                return false;
            }
            pixels = new Color32[w * h];
            using var z = new ZLibStream(fs, CompressionMode.Decompress);
            z.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Paint '{name}' could not be read: {e.Message}");
            return false;
        }
    }
}
