using System.Globalization;

namespace GarageIdle.Game.Core;

/// <summary>The ways saved dates are written: binary date text, general date text, clock stamp and day stamp.</summary>
public static class SaveTime
{
    /// <summary>
    /// Decimal text of the date's 64-bit binary form: the UTC instant in ticks with the top bit marking a local time,
    /// so a local date's text starts with a minus sign.
    /// </summary>
    public static string ToBinaryText(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a binary date text back as local time; false for an empty or damaged text.</summary>
    public static bool TryParseBinaryText(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bits)) return false;
        try
        {
            local = DateTime.FromBinary(bits);
            if (local.Kind != DateTimeKind.Local) local = local.ToLocalTime();
            return true;
        }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The local date-time in the culture's general pattern (date and long time).</summary>
    public static string ToGeneralText(DateTime local) => local.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>Lenient read of a general date text in the current culture; false when it is not a date.</summary>
    public static bool TryParseGeneralText(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal, out local);
    }

    /// <summary>
    /// A calendar day as the number yyyyMMdd, so two days compare as whole dates (a later year with an earlier month
    /// is still later) and the save file stays readable. 0 stands for no day.
    /// </summary>
    public static int DayStamp(DateTime local) => local.Year * 10_000 + local.Month * 100 + local.Day;

    /// <summary>The day stamp of a saved day, month and year; 0 when they do not make a date (never written).</summary>
    public static int DayStamp(int year, int month, int day) =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
            ? year * 10_000 + month * 100 + day : 0;

    /// <summary>month × 2,592,000 + day × 86,400 + h × 3,600 + m × 60 + s of a local time (a month counts as 30 days).</summary>
    public static int ClockStamp(DateTime local) =>
        local.Month * 2_592_000 + local.Day * 86_400 + local.Hour * 3_600 + local.Minute * 60 + local.Second;
}
