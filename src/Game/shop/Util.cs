using System.Globalization;

namespace GarageIdle.Game.Shop;

/// <summary>The shop's number and time texts; the HUD writes the diamonds with <see cref="ConvertNumber"/> too.</summary>
public static partial class Util
{
    /// <summary>
    /// Whole numbers with one thousands separator: 999 → "999", 1500 → "1,500", 1234567 → "1234,567" (only the
    /// last group is split off).
    /// </summary>
    public static string ConvertNumber(int n)
    {
        Span<char> buffer = stackalloc char[16];
        TryConvertNumber(n, buffer, out int written);
        return new string(buffer[..written]);
    }

    /// <summary>Writes <see cref="ConvertNumber"/>'s text into <paramref name="destination"/>, building no string; false when it does not fit.</summary>
    public static bool TryConvertNumber(int n, Span<char> destination, out int written)
    {
        if (n < 1000) return n.TryFormat(destination, out written, default, CultureInfo.InvariantCulture);
        written = 0;
        if (!(n / 1000).TryFormat(destination, out int head, default, CultureInfo.InvariantCulture) || head + 1 >= destination.Length) return false;
        destination[head] = ',';
        if (!(n % 1000).TryFormat(destination[(head + 1)..], out int tail, "000", CultureInfo.InvariantCulture)) return false;
        written = head + 1 + tail;
        return true;
    }
}
