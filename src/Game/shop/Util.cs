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
        if (n < 1000) return n.ToString(CultureInfo.InvariantCulture);
        return (n / 1000).ToString(CultureInfo.InvariantCulture) + "," + (n % 1000).ToString("000", CultureInfo.InvariantCulture);
    }
}
