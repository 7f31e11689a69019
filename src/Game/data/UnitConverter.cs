using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Data;

/// <summary>Money labels with thousands suffixes, the two duration formats and seconds away since a saved time.</summary>
public static class UnitConverter
{
    /// <summary>Suffix k stands for 1000^(k+1): K, M, B, T, then aa … az.</summary>
    public static readonly string[] format = BuildFormat();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string[] BuildFormat()
    {
        var f = new string[30];
        f[0] = "K"; f[1] = "M"; f[2] = "B"; f[3] = "T";
        for (int i = 0; i < 26; i++) f[4 + i] = "a" + (char)('a' + i);
        return f;
    }

    /// <summary>Money label: 999 → "999", 1234 → "1.2K", 123456 → "123K", 1.5e90 → "1.5az".</summary>
    public static string Convert(double input)
    {
        Span<char> buffer = stackalloc char[MaxLabelLength];
        TryConvert(input, buffer, out int n);
        return new string(buffer[..n]);
    }

    /// <summary>Longest money label: a round-trip double with its exponent and a two-letter suffix.</summary>
    public const int MaxLabelLength = 32;

    /// <summary>Writes <see cref="Convert"/>'s label into <paramref name="destination"/>, building no string; false when it does not fit.</summary>
    public static bool TryConvert(double input, Span<char> destination, out int written)
    {
        written = 0;
        // A figure that is not a number at all reads as 0 rather than as a text no label can hold.
        if (double.IsNaN(input)) input = 0;
        // A debt past a billion takes the suffixes too: -1e30 reads "-1af" and fits its panel instead of running to 31
        // digits. Smaller ones stay plain numbers, as the format asks.
        if (input <= -1e9)
        {
            if (destination.Length < 1) return false;
            destination[0] = '-';
            bool ok = TryConvert(-input, destination[1..], out int rest);
            written = rest + 1;
            return ok;
        }
        if (input >= 1000 && !double.IsInfinity(input) && GarageIdle.Game.Services.MoneyNotation.ScientificNow)
            return TryScientific(input, destination, out written);
        if (input < 1000)
        {
            // + 0.0 turns a rounded negative zero into 0, so -0.4 reads "0" and not "-0".
            double whole = Math.Round(input, MidpointRounding.ToEven) + 0.0;
            return whole.TryFormat(destination, out written, "0", Inv);
        }
        for (int k = 0; k < format.Length; k++)
        {
            double a = input / Math.Pow(1000, k + 1);
            if (a < 1000)
            {
                double r = a < 100 ? Math.Round(a, 1, MidpointRounding.ToEven) : Math.Round(a, 0, MidpointRounding.ToEven);
                return TrySuffixed(r, k, destination, out written);
            }
        }
        // Past the last suffix the count of its units goes on growing ("1000az" for 10^93), written whole: a plain
        // quotient would read as a thousand and carry the division's noise ("1000.0000000000001").
        double units = Math.Round(input / Math.Pow(1000, format.Length), MidpointRounding.ToEven);
        if (double.IsInfinity(units))
        {
            written = 1;
            return "∞".AsSpan().TryCopyTo(destination);
        }
        return TrySuffixed(units, format.Length - 1, destination, out written);
    }

    /// <summary>Scientific notation with three significant digits and a bare exponent: 1234 → "1.23e3", 1.5e90 → "1.50e90".</summary>
    private static bool TryScientific(double input, Span<char> destination, out int written) =>
        input.TryFormat(destination, out written, "0.00e0", Inv);

    private static bool TrySuffixed(double value, int k, Span<char> destination, out int written)
    {
        if (!value.TryFormat(destination, out written, value >= 1e15 ? "E3" : "R", Inv)) return false;
        if (!format[k].AsSpan().TryCopyTo(destination[written..])) return false;
        written += format[k].Length;
        return true;
    }

    /// <summary>Compact duration: "1d 1h", "2h " (space kept), "1m 1s", "59s".</summary>
    public static string ConvertTime(int second)
    {
        int d = second / 86400, h = second % 86400 / 3600, m = second % 3600 / 60, s = second % 60;
        if (second >= 86400) return h > 0 ? $"{d.ToString(Inv)}d {h.ToString(Inv)}h" : $"{d.ToString(Inv)}d ";
        if (second >= 3600) return m > 0 ? $"{h.ToString(Inv)}h {m.ToString(Inv)}m" : $"{h.ToString(Inv)}h ";
        if (second >= 60) return s > 0 ? $"{m.ToString(Inv)}m {s.ToString(Inv)}s" : $"{m.ToString(Inv)}m ";
        return s.ToString(Inv) + "s";
    }

    /// <summary>Clock-style duration with two-digit fields: "01:05", "01:02:05", "01:01:01:01".</summary>
    public static string ConvertTime2(int second)
    {
        int d = second / 86400, h = second % 86400 / 3600, m = second % 3600 / 60, s = second % 60;
        if (second < 3600) return $"{m.ToString("00", Inv)}:{s.ToString("00", Inv)}";
        if (second < 86400) return $"{h.ToString("00", Inv)}:{m.ToString("00", Inv)}:{s.ToString("00", Inv)}";
        return $"{d.ToString("00", Inv)}:{h.ToString("00", Inv)}:{m.ToString("00", Inv)}:{s.ToString("00", Inv)}";
    }

    /// <summary>Whole seconds from a saved binary date text until now (negative for a time ahead); 0 for an empty text.</summary>
    public static int OfflineV2(string dateTime)
    {
        if (string.IsNullOrEmpty(dateTime)) return 0;
        if (!SaveTime.TryParseBinaryText(dateTime, out var then))
        {
            Log.Warning($"Saved time '{dateTime}' is not a binary date text; counting no time away.");
            return 0;
        }
        double seconds = Math.Round((GameClock.Now - then).TotalSeconds, MidpointRounding.ToEven);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }
}
