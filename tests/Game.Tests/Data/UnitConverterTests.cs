/*
 * Fixes the exact texts and numbers UnitConverter produces: money labels with suffixes, two styles
 * of durations, and the seconds passed since a saved time. Most tests are tables of input and
 * expected output, so a changed rounding rule or separator shows up as a failing row. The offline
 * tests need a TestWorld, and the one with valid times also replaces the shared GameClock source
 * to make the difference exact.
 */
using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Tests.Data;

public class UnitConverterTests
{
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 gives 2, and 1250 gives 1.2K. The suffix
    /// is chosen before rounding, so 999999 becomes 1000K and not 1M. From 100 units up there is no
    /// decimal, as in 123K. A small negative loses its sign when it rounds to 0, and -1234567 is
    /// written out while -1e30 gets a suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(-0.4, "0")]
    [InlineData(0.5, "0")]
    [InlineData(1.5, "2")]
    [InlineData(2.5, "2")]
    [InlineData(7, "7")]
    [InlineData(999.4, "999")]
    [InlineData(999.5, "1000")]
    [InlineData(-1234567, "-1234567")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.2K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1250, "1.2K")]
    [InlineData(12345, "12.3K")]
    [InlineData(99960, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "1000K")]
    [InlineData(2000000, "2M")]
    [InlineData(3.25e9, "3.2B")]
    [InlineData(4e12, "4T")]
    [InlineData(1e15, "1aa")]
    [InlineData(1.2e18, "1.2ab")]
    [InlineData(1.5e90, "1.5az")]
    [InlineData(1e93, "1000az")]
    [InlineData(2.5e96, "2500000az")]
    [InlineData(-1e30, "-1af")]
    [InlineData(-3.4e38, "-340ah")]
    [InlineData(double.NaN, "0")]
    public void Convert_writes_money_with_suffixes(double input, string expected) =>
        Assert.Equal(expected, UnitConverter.Convert(input));

    /// <summary>
    /// Each room is one character short: "12" needs 2, "1.2K" needs 4 and "1.5az" needs 5.
    /// TryConvert must then return false instead of cutting the label.
    /// </summary>
    [Theory]
    [InlineData(12.0, 1)]
    [InlineData(1234.0, 3)]
    [InlineData(1.5e90, 4)]
    public void A_money_label_that_does_not_fit_its_buffer_is_refused(double input, int room)
    {
        Span<char> buffer = stackalloc char[room];
        Assert.False(UnitConverter.TryConvert(input, buffer, out _));
        Span<char> roomy = stackalloc char[UnitConverter.MaxLabelLength];
        Assert.True(UnitConverter.TryConvert(input, roomy, out int n));
        Assert.Equal(UnitConverter.Convert(input), roomy[..n].ToString());
    }

    [Fact]
    public void Beyond_the_last_suffix_its_units_are_counted_whole()
    {
        // The last suffix has index 29 and stands for 1000 to the power 30, so this is exactly one
        // az. Larger amounts only raise the count before it.
        double az = Math.Pow(1000, 30);
        Assert.Equal("2000az", UnitConverter.Convert(az * 2000));
        Assert.Equal("1234az", UnitConverter.Convert(az * 1234.4));
        Assert.Equal("∞", UnitConverter.Convert(double.PositiveInfinity));
        Span<char> roomy = stackalloc char[UnitConverter.MaxLabelLength];
        // The largest double is about 1.8e218 az, so this checks MaxLabelLength against the
        // extreme finite input.
        Assert.True(UnitConverter.TryConvert(double.MaxValue, roomy, out _));
    }

    [Fact]
    public void Suffixes_run_K_to_T_then_aa_to_az()
    {
        // Four short suffixes plus the 26 from aa to az. Index i stands for 1000 to the power i +
        // 1, so the order is part of the arithmetic.
        Assert.Equal(30, UnitConverter.format.Length);
        Assert.Equal(new[] { "K", "M", "B", "T", "aa", "ab" }, UnitConverter.format.Take(6));
        Assert.Equal("az", UnitConverter.format[29]);
    }

    [Fact]
    public void Convert_ignores_the_machine_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma and point grouping, as many players' machines have.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("1.5K", UnitConverter.Convert(1500));
            Assert.Equal("12.3M", UnitConverter.Convert(12_345_678));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// At most two units appear, so 3661 drops its second. A zero second unit is left out but its
    /// space stays, as in "1m ". Negative input shows only the remainder of seconds: -65 gives -5s.
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(59, "59s")]
    [InlineData(-5, "-5s")]
    [InlineData(-65, "-5s")]
    [InlineData(60, "1m ")]
    [InlineData(61, "1m 1s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "1h ")]
    [InlineData(3660, "1h 1m")]
    [InlineData(3661, "1h 1m")]
    [InlineData(7200, "2h ")]
    [InlineData(86400, "1d ")]
    [InlineData(90000, "1d 1h")]
    [InlineData(8640000, "100d ")]
    public void ConvertTime_is_compact(int seconds, string expected) =>
        Assert.Equal(expected, UnitConverter.ConvertTime(seconds));

    /// <summary>
    /// Hours and days appear only when reached, and days are not limited to two digits. 90061 is
    /// 86400 + 3600 + 60 + 1, hence 01:01:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90061, "01:01:01:01")]
    [InlineData(8640000, "100:00:00:00")]
    public void ConvertTime2_is_clock_style(int seconds, string expected) =>
        Assert.Equal(expected, UnitConverter.ConvertTime2(seconds));

    /// <summary>
    /// Halves round to even here too, so 90.5 gives 90 and 91.5 gives 92. A saved time in the
    /// future gives a negative count and is not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(90.4, 90)]
    [InlineData(90.5, 90)]
    [InlineData(91.5, 92)]
    [InlineData(-30.0, -30)]
    [InlineData(86400.0 * 3, 259200)]
    public void OfflineV2_counts_whole_seconds_since_the_saved_time(double secondsAgo, int expected)
    {
        using var world = new TestWorld();
        var now = new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);
        GameClock.Source = new ManualClock(now);
        string saved = SaveTime.ToBinaryText(now - TimeSpan.FromSeconds(secondsAgo));
        Assert.Equal(expected, UnitConverter.OfflineV2(saved));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void OfflineV2_counts_nothing_for_an_empty_or_damaged_text(string text)
    {
        using var world = new TestWorld();
        // Unreadable text counts as no time away and does not throw.
        Assert.Equal(0, UnitConverter.OfflineV2(text));
    }
}
