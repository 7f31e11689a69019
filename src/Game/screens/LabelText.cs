using GarageIdle.Engine.UI;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Number labels of the garage, built without garbage: interface labels get their characters written into a
/// buffer on the stack (the money and income change every lap, so caching their strings would not help), and the
/// 3D signs, whose few number pairs repeat, share one string per pair.
/// </summary>
public static class LabelText
{
    private const int BufferLength = 64;

    /// <summary>prefix + money label + suffix, as <see cref="UnitConverter.Convert"/> writes it ("+1.2K", "3K/s").</summary>
    public static void Money(Text? label, double value, string prefix = "", string suffix = "")
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[BufferLength];
        int at = Put(buffer, 0, prefix);
        if (!UnitConverter.TryConvert(value, buffer[at..], out int written)) { label.text = prefix + UnitConverter.Convert(value) + suffix; return; }
        label.SetText(buffer[..Put(buffer, at + written, suffix)]);
    }

    /// <summary>prefix + whole number + suffix ("x3", "4/24", "57%").</summary>
    public static void Number(Text? label, int value, string prefix = "", string suffix = "")
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[BufferLength];
        int at = Put(buffer, 0, prefix);
        value.TryFormat(buffer[at..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(buffer[..Put(buffer, at + written, suffix)]);
    }

    /// <summary>The diamonds as <see cref="Util.ConvertNumber"/> writes them ("1,500").</summary>
    public static void Diamonds(Text? label, int value)
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[BufferLength];
        Util.TryConvertNumber(value, buffer, out int written);
        label.SetText(buffer[..written]);
    }

    private static int Put(Span<char> buffer, int at, string s)
    {
        if (!s.AsSpan().TryCopyTo(buffer[at..])) throw new ArgumentException($"label part '{s}' is too long", nameof(s));
        return at + s.Length;
    }

    // Signs show counts of cars, slots and customers: a few hundred pairs at most over a session.
    private static readonly Dictionary<(int a, char separator, int b), string> Pairs = new();

    /// <summary>"a/b" or "a.b" for a 3D sign, one shared string per pair.</summary>
    public static string Pair(int a, char separator, int b)
    {
        // Shared by every loop in the process (parallel tests run several).
        lock (Pairs)
        {
            if (Pairs.TryGetValue((a, separator, b), out var s)) return s;
            s = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{a}{separator}{b}");
            Pairs[(a, separator, b)] = s;
            return s;
        }
    }
}
