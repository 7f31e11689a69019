/*
 * Pins the exact texts the shop's number and time helpers return, including their spaces and empty
 * results, since the shop tests compare labels with the same helpers. Each case is a direct call
 * with no game running.
 */
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Tests.Shop;

public class UtilTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1500, "1,500")]
    [InlineData(1007, "1,007")]
    [InlineData(1234567, "1234,567")] // one separator only
    public void Numbers_get_one_thousands_separator(int n, string text) => Assert.Equal(text, Util.ConvertNumber(n));
}

public class ShopTextTests
{
    [Theory]
    [InlineData(0, "00")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    public void Small_numbers_get_a_leading_zero(int i, string text) => Assert.Equal(text, Util.Convert(i));

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, so all four parts appear. Shorter texts keep the space after
    /// their last part.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(59, "59s")]
    [InlineData(60, "01m ")]
    [InlineData(1800, "30m ")]
    [InlineData(7200, "02h ")]
    [InlineData(5400, "01h 30m ")]
    [InlineData(90061, "1d 01h 01m 01s")]
    public void Booster_durations_write_only_the_parts_that_count(int t, string text) => Assert.Equal(text, Util.ConvertTime(t));

    /// <summary>
    /// 5400 seconds drop their 30 minutes, because beside the days just one part is named.
    /// </summary>
    [Theory]
    [InlineData(0, "of production")]
    [InlineData(45, "45 second of production")]
    [InlineData(1800, "30 mins of production")]
    [InlineData(3600, "1 hour of production")]
    [InlineData(5400, "1 hour of production")]
    [InlineData(86400, "1 day of production")]
    [InlineData(90000, "1 day 1 hour of production")]
    public void Instant_money_names_give_the_days_and_the_largest_other_part(int t, string text) => Assert.Equal(text, Util.GetTextDesTime(t));
}
