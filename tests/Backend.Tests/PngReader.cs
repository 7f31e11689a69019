/*
 * Decodes a PNG into a flat RGBA array so that tests can measure the colours and contrast of a
 * screenshot. Load reads the file and hands it to Decode, the only place an instance is made.
 * Decode walks the chunks, inflates the joined image data, undoes each row's filter and adds an
 * alpha byte where the file has none. The indexer, Luma and LumaDeviation then read from that
 * array.
 */
using System.IO.Compression;

namespace GarageIdle.Backend.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the window writes, into RGBA pixels (row 0 at the top).</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    private PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    /// <summary>
    /// The offset is flat, four bytes a pixel, so the caller must keep x within 0..Width-1: an x
    /// equal to Width addresses the next row.
    /// </summary>
    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]); }
    }

    /// <summary>Luma of a pixel, 0..255.</summary>
    public double Luma(int x, int y) { var p = this[x, y]; return 0.299 * p.r + 0.587 * p.g + 0.114 * p.b; }

    /// <summary>Standard deviation of luma over a rectangle (clipped to the image).</summary>
    public double LumaDeviation(int x0, int y0, int w, int h)
    {
        // The far edges are computed before the near ones are clamped, so a rectangle hanging off
        // the left keeps its true right edge: x0 = -10 with w = 30 covers columns 0 to 19.
        int x1 = Math.Min(Width, x0 + w), y1 = Math.Min(Height, y0 + h);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        double sum = 0, sq = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { double l = Luma(x, y); sum += l; sq += l * l; n++; }
        // A rectangle wholly outside the image has no pixels; returning 0 avoids dividing by zero.
        if (n == 0) return 0;
        double mean = sum / n;
        // Mean of squares minus square of the mean. Rounding can take it just below zero on a
        // uniform area, where the root would be NaN. Half black and half white gives 127.5.
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colorType = -1;
        // One zlib stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int len = BigEndian(file, at);
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            int data = at + 8;
            if (len < 0 || data + len > file.Length) throw new InvalidDataException("Truncated PNG chunk.");
            if (type == "IHDR")
            {
                width = BigEndian(file, data);
                height = BigEndian(file, data + 4);
                int depth = file[data + 8];
                colorType = file[data + 9];
                // Only 8-bit RGB (2) or RGBA (6) without interlacing gets through; the row
                // arithmetic below relies on it.
                if (depth != 8 || (colorType != 2 && colorType != 6) || file[data + 12] != 0)
                    throw new InvalidDataException($"Unsupported PNG (depth {depth}, colour type {colorType}).");
            }
            else if (type == "IDAT") idat.Write(file, data, len);
            else if (type == "IEND") break;
            at = data + len + 4; // skip CRC
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no header.");
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters must see above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, taken bpp bytes back so that a channel is predicted
                // from the same channel; left of the first pixel counts as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int x = raw[row + 1 + i];
                // Sums wrap to a byte, as PNG filtering requires: 200 + 100 gives 44.
                cur[i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + (a + b) / 2),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Bad PNG filter {filter}."),
                };
            }
            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4;
                rgba[o] = cur[px * bpp]; rgba[o + 1] = cur[px * bpp + 1]; rgba[o + 2] = cur[px * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[px * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// A set top bit makes the result negative, which Decode rejects for lengths and sizes.
    /// </summary>
    private static int BigEndian(byte[] d, int at) => d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3];
}
