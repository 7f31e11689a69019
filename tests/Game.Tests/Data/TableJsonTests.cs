/*
 * Pins down how TableJson.TryParse turns table text into records: which deviations it tolerates
 * and which it refuses. Unknown or missing members are tolerated and leave initial values in
 * place, while bad syntax, wrong shapes and wrong number types give false, a null value and a
 * reason. The valid cases go through Parse, which fails the test with that reason.
 */
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Tests.Data;

public class TableJsonTests
{
    private static T Parse<T>(string json) where T : class
    {
        Assert.True(TableJson.TryParse<T>(json, out var value, out var reason), reason);
        return value!;
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // Only idQuest, description and reward1 come from the text. The 1 for multiply is the
        // record's initial value, so a missing number is not simply zero.
        var q = Parse<ListDataDailyQuest>("""{"dataDailyQuest":[{"idQuest":3,"description":"Do # things","colour":"red","nested":{"a":[1,2]},"reward1":7}]}""").dataDailyQuest.Single();
        Assert.Equal((3, "Do # things", 7, 1, 0), (q.idQuest, q.description, q.reward1, q.multiply, q.maxNumQuest));
        Assert.Empty(q.reward);
        Assert.Empty(q.amountLevel);

        var c = Parse<DataConfigGame>("""{"configGame":{"timeShowBoosterInfo":4.5}}""").configGame;
        Assert.Equal((4.5f, 5f, 0f), (c.timeShowBoosterInfo, c.diamondNewWorldReward, c.timeShowVipMembership));

        // An explicit null for a text member ends as an empty string, just like the absent
        // carType, so readers of the row get no null.
        var car = Parse<ListDataCar>("""{"dataCars":[{"carIncome":2.5,"carName":null}]}""").dataCars.Single();
        Assert.Equal(("", "", 2.5f), (car.carName, car.carType, car.carIncome));

        Assert.Equal(5f, Parse<DataConfigGame>("{}").configGame.diamondNewWorldReward);
    }

    [Fact]
    public void Enumerations_are_read_as_their_numbers()
    {
        // Numbers belong to their own enumeration: double money is 5 in TypeDailyQuestReward but 3
        // in TypeReward. Names are refused, even a correctly spelled one.
        var rows = Parse<ListDataDailyReward>("""{"dataDailyReward":[{"day":1,"typeReward":5,"numReward":600},{"typeReward":0}]}""").dataDailyReward;
        Assert.Equal(TypeDailyQuestReward.X2Money, rows[0].typeReward);
        Assert.Equal(TypeDailyQuestReward.Diamond1, rows[1].typeReward);
        Assert.Equal(TypeReward.x2Money, Parse<ListDataAchievement>("""{"dataAchievement":[{"typeReward":3}]}""").dataAchievement[0].typeReward);
        Assert.False(TableJson.TryParse<ListDataDailyReward>("""{"dataDailyReward":[{"typeReward":"X2Money"}]}""", out _, out _));
    }

    [Fact]
    public void The_settings_member_of_configIronSource_is_spelled_configIronsouce()
    {
        var right = Parse<ConfigIronsouceData>("""{"configIronsouce":{"timeFirstShow":30,"timeDelayShow":60}}""").configIronsouce;
        Assert.Equal((30f, 60f), (right.timeFirstShow, right.timeDelayShow));
        // The other spelling counts as an unknown member, so parsing succeeds and the times
        // silently stay 0.
        var wrong = Parse<ConfigIronsouceData>("""{"configIronSource":{"timeFirstShow":30,"timeDelayShow":60}}""").configIronsouce;
        Assert.Equal((0f, 0f), (wrong.timeFirstShow, wrong.timeDelayShow));
    }

    [Fact]
    public void Member_names_match_exactly()
    {
        // Speed_Cost differs only in case and is ignored, so the result is 3 and not 9.
        var up = Parse<ListDataUpgrate>("""{"dataUpgrates":[{"Speed_Cost":9,"speed_cost":3}]}""").dataUpgrates.Single();
        Assert.Equal(3d, up.speed_cost);
        Assert.Empty(Parse<ListDataUpgrate>("""{"DataUpgrates":[{"speed_cost":3}]}""").dataUpgrates);
    }

    /// <summary>
    /// Beyond syntax errors this covers a root that is no object, a table that is no array, and
    /// numbers an int cannot hold: text, a fraction, and 99999999999, which is above 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"dataLevels":[{"level":1,}]}""")]
    [InlineData("""[{"level":1}]""")]
    [InlineData("\"a text\"")]
    [InlineData("""{"dataLevels":{"level":1}}""")]
    [InlineData("""{"dataLevels":[{"expRequired":"ten"}]}""")]
    [InlineData("""{"dataLevels":[{"expRequired":10.5}]}""")]
    [InlineData("""{"dataLevels":[{"expRequired":99999999999}]}""")]
    public void Invalid_or_wrongly_shaped_text_is_refused_with_a_reason(string json)
    {
        Assert.False(TableJson.TryParse<ListDataLevel>(json, out var value, out var reason));
        Assert.Null(value);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }
}
