using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>The window icon, drawn in code: a small car on a round orange badge.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The sizes of the Windows executable's icon file: small and large icons, the taskbar and Explorer's biggest view.</summary>
    public static readonly int[] IcoSizes = { 16, 32, 48, 256 };

    /// <summary>
    /// The icon as a Windows .ico file, one PNG image per size (PNG entries are read by every Windows since Vista).
    /// The executable's icon, src/Desktop/GarageIdle.ico, is this file; a test keeps the two the same.
    /// </summary>
    public static byte[] Ico()
    {
        var images = new List<byte[]>();
        foreach (int size in IcoSizes)
        {
            var img = Make(size);
            int length = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)type, &length);
            Raylib.UnloadImage(img);
            if (png == null || length <= 0) throw new InvalidOperationException($"raylib could not encode the {size} px icon as PNG.");
            images.Add(new ReadOnlySpan<byte>(png, length).ToArray());
            Raylib.MemFree(png);
        }
        const int Header = 6, Entry = 16;
        var ico = new byte[Header + Entry * images.Count + images.Sum(i => i.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        int offset = Header + Entry * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var e = span.Slice(Header + Entry * i, Entry);
            e[0] = e[1] = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 means 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return ico;
    }

    public static Image Make(int size = 64)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float s = size / 64f;
        int S(float v) => (int)MathF.Round(v * s);
        var badge = new Color(245, 145, 40, 255);
        var body = new Color(250, 250, 250, 255);
        var glass = new Color(70, 160, 230, 255);
        var tyre = new Color(40, 40, 48, 255);
        Raylib.ImageDrawCircle(ref img, S(32), S(32), S(31), new Color(180, 90, 20, 255));
        Raylib.ImageDrawCircle(ref img, S(32), S(32), S(29), badge);
        // Car body: lower block and cabin.
        Raylib.ImageDrawRectangle(ref img, S(12), S(32), S(40), S(12), body);
        Raylib.ImageDrawRectangle(ref img, S(20), S(22), S(22), S(11), body);
        Raylib.ImageDrawTriangle(ref img, new Vector2(S(42), S(22)), new Vector2(S(42), S(33)), new Vector2(S(50), S(33)), body);
        Raylib.ImageDrawRectangle(ref img, S(23), S(25), S(8), S(7), glass);
        Raylib.ImageDrawRectangle(ref img, S(33), S(25), S(8), S(7), glass);
        Raylib.ImageDrawCircle(ref img, S(21), S(44), S(6), tyre);
        Raylib.ImageDrawCircle(ref img, S(43), S(44), S(6), tyre);
        Raylib.ImageDrawCircle(ref img, S(21), S(44), S(2), body);
        Raylib.ImageDrawCircle(ref img, S(43), S(44), S(2), body);
        return img;
    }
}
