namespace GarageIdle.Engine.Painting;

/// <summary>How paint lands on a texel.</summary>
public static class PaintBlend
{
    /// <summary>
    /// Lays <paramref name="paint"/> over <paramref name="under"/> with coverage <paramref name="amount"/> (0..1, the
    /// paint's own alpha already folded in). Repeated coats always creep towards the paint: a change too small for
    /// 8 bits still moves every differing channel by one step, so light strokes finish a surface instead of stalling.
    /// </summary>
    public static Color32 Over(Color32 under, Color32 paint, float amount)
    {
        if (amount <= 0f) return under;
        if (amount >= 1f) return new Color32(paint.r, paint.g, paint.b, 255);
        float ua = under.a / 255f;
        float oa = amount + ua * (1f - amount);
        float k = amount / oa; // share of the paint in the result's colour
        var result = new Color32(
            Mix(under.r, paint.r, k), Mix(under.g, paint.g, k), Mix(under.b, paint.b, k),
            (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255));
        if (result.a == under.a && under.a < 255) result.a++;
        return result;
    }

    private static byte Mix(byte from, byte to, float k)
    {
        if (from == to) return from;
        int v = (int)MathF.Round(from + (to - from) * k);
        if (v == from) v += to > from ? 1 : -1;
        return (byte)v;
    }

    /// <summary>Largest difference of the chosen channels between two colours, 0..255.</summary>
    public static int Difference(Color32 a, Color32 b, ColorChannels channels)
    {
        int d = 0;
        if ((channels & ColorChannels.R) != 0) d = Math.Max(d, Math.Abs(a.r - b.r));
        if ((channels & ColorChannels.G) != 0) d = Math.Max(d, Math.Abs(a.g - b.g));
        if ((channels & ColorChannels.B) != 0) d = Math.Max(d, Math.Abs(a.b - b.b));
        if ((channels & ColorChannels.A) != 0) d = Math.Max(d, Math.Abs(a.a - b.a));
        return d;
    }
}

[Flags]
public enum ColorChannels
{
    None = 0, R = 1, G = 2, B = 4, A = 8,
    RGB = R | G | B,
    RGBA = R | G | B | A,
}
