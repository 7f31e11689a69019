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
