using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Shop;

public static partial class Util
{
    /// <summary>Two digits below ten ("07"), the plain number from ten on.</summary>
    public static string Convert(int i) => i <= 9
        ? "0" + i.ToString(CultureInfo.InvariantCulture)
        : i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A booster's duration: "1d 01h 01m 01s". Each part is written only when it counts: whole days, hours within
    /// the day, minutes when the time within the hour reaches a minute, seconds within the minute.
    /// </summary>
    public static string ConvertTime(int t)
    {
        var text = new System.Text.StringBuilder();
        if (t >= 86400) text.Append((t / 86400).ToString(CultureInfo.InvariantCulture)).Append("d ");
        int hours = t % 86400 / 3600;
        if (hours >= 1) text.Append(Convert(hours)).Append("h ");
        int withinHour = t % 3600;
        if (withinHour >= 60) text.Append(Convert(withinHour / 60)).Append("m ");
        int seconds = t % 60;
        if (seconds >= 1) text.Append(Convert(seconds)).Append('s');
        return text.ToString();
    }

    /// <summary>
    /// An instant-money offer's name: the days, then only the largest of hours, minutes or seconds that is there,
    /// then "of production" ("1 day 1 hour of production", "30 mins of production").
    /// </summary>
    public static string GetTextDesTime(int t)
    {
        var text = new System.Text.StringBuilder();
        if (t >= 86400) text.Append((t / 86400).ToString(CultureInfo.InvariantCulture)).Append(" day ");
        int hours = t % 86400 / 3600, withinHour = t % 3600;
        if (hours >= 1) text.Append(hours.ToString(CultureInfo.InvariantCulture)).Append(" hour ");
        else if (withinHour >= 60) text.Append((withinHour / 60).ToString(CultureInfo.InvariantCulture)).Append(" mins ");
        else if (withinHour >= 1) text.Append(withinHour.ToString(CultureInfo.InvariantCulture)).Append(" second ");
        text.Append("of production");
        return text.ToString();
    }

    /// <summary>
    /// The shop's clock value of now (local time, no year, 30-day months): the saved moments of the advertisement
    /// pack and the owned boosters are written in it.
    /// </summary>
    public static int timeNow() => SaveTime.ClockStamp(GameClock.Now);
}
