/*
 * Parses the built-in tables and checks them against the sizes and limits that other code relies
 * on. Table turns a key into typed rows, and each test then looks at one property: row counts,
 * quest ids, rising costs, number ranges, or the order in which maps and stations open. Tables
 * with several rows per map are flat, one block of rows after another, so the per-map counts in
 * Config decide where a row is found. Anyone editing a table or a count has to keep the two in
 * step.
 */
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Tests.Data;

/// <summary>The built-in tables hold every row the game indexes and stay inside the ranges the screens can show.</summary>
public class DefaultContentTests
{
    /// <summary>
    /// Parses the text anew on each call. A table that does not parse fails right here with its key
    /// and the parser's reason, so callers can use the result without a null check.
    /// </summary>
    private static T Table<T>(string key) where T : class
    {
        Assert.True(TableJson.TryParse<T>(DefaultContent.Text(key), out var value, out var reason), $"{key}: {reason}");
        return value!;
    }

    private static readonly ConfigData Config = GameContent.Config();
    private const int Maps = GameContent.MapCount;

    [Fact]
    public void Every_table_has_the_rows_the_game_indexes()
    {
        // The count must match exactly, not just be large enough: a row is found at map * rows per
        // map + level, so one row too many or too few in a map would shift all the maps after it.
        Assert.Equal(Config.TOTAL_UPGRADE_MAIN_PER_MAP * Maps, Table<ListDataUpgrate>("dataUpgrates").dataUpgrates.Count);
        Assert.Equal(Config.TOTAL_UPGRADE_STATION_PER_MAP * Maps, Table<ListDataUpgradeStation>("dataUpgradeStations").dataUpgradeStations.Count);
        Assert.Equal(Config.TOTAL_CAR_TYPE_PER_MAP * Maps, Table<ListDataCar>("dataCars").dataCars.Count);
        Assert.Equal(Maps, Table<ListDataUnlockStation>("dataUnlockStations").dataUnlockStations.Count);
        Assert.Equal(ContentShape.BuffKinds, Table<ListDataItemBuff>("dataItemBuff").dataItemBuff.Count);
        Assert.Equal(ContentShape.DailyRewardDays, Table<ListDataDailyReward>("dataDailyReward").dataDailyReward.Count);
        Assert.True(Table<ListDataHardCurrency>("dataHardCurrencys").dataHardCurrencys.Count >= 1);

        // Levels reach the last level of the game; the world map's last map ends there.
        var world = GameContent.WorldMap();
        Assert.Equal(Maps, world.worldMapItemList.Count);
        // The last map has to end at the game's top level, and the level table must hold one row
        // for each level up to it.
        Assert.Equal(world.MaxLevelGame, world.worldMapItemList[^1].MaxLevel);
        Assert.Equal(world.MaxLevelGame, Table<ListDataLevel>("dataLevels").dataLevels.Count);

        // At least twelve car rows per map (four per station), and 16 station steps for ranks 0 … 3.
        Assert.True(Config.TOTAL_CAR_TYPE_PER_MAP >= 12);
        Assert.Equal(16, Config.TOTAL_UPGRADE_STATION_PER_MAP);
        // 24 cars: the slot upgrade reaches level 23.
        Assert.True(Config.TOTAL_UPGRADE_MAIN_PER_MAP >= 24);
        Assert.Equal(3, GameContent.Stations().Length);
    }

    [Fact]
    public void Quest_tables_have_a_row_per_reported_id_in_id_order()
    {
        var daily = Table<ListDataDailyQuest>("dataDailyQuest").dataDailyQuest;
        var achievements = Table<ListDataAchievement>("dataAchievement").dataAchievement;
        // Comparing with 0, 1, 2 and so on checks count and order at once, so a quest's id is also
        // its position in the list.
        Assert.Equal(Enumerable.Range(0, ContentShape.DailyQuestIds), daily.Select(q => q.idQuest));
        Assert.Equal(Enumerable.Range(0, ContentShape.AchievementIds), achievements.Select(q => q.idQuest));
        Assert.All(daily, q => Assert.Equal(1, q.maxNumQuest));
        // Achievement levels count from 1. Each target must be above zero and strictly higher than
        // the one before, since an equal target would be met the moment the previous level was.
        Assert.All(achievements, q =>
        {
            Assert.InRange(q.maxNumQuest, 1, 15);
            for (int level = 1; level <= q.maxNumQuest; level++)
            {
                Assert.True(q.AmountOfLevel(level) > 0, $"achievement {q.idQuest} level {level} has no target");
                if (level > 1) Assert.True(q.AmountOfLevel(level) > q.AmountOfLevel(level - 1), $"achievement {q.idQuest} target falls at level {level}");
            }
        });
        Assert.All(daily.Concat(achievements), q => Assert.Contains("#", q.description));
    }

    [Fact]
    public void Costs_never_fall_from_one_level_to_the_next()
    {
        var up = Table<ListDataUpgrate>("dataUpgrates").dataUpgrates;
        // The inner loop starts at level 1 and looks one row back, so rows are compared only
        // within a map. The first row of the next map may be cheaper than the last row of this
        // one.
        for (int m = 0; m < Maps; m++)
            for (int l = 1; l < Config.TOTAL_UPGRADE_MAIN_PER_MAP; l++)
            {
                var (a, b) = (up[m * Config.TOTAL_UPGRADE_MAIN_PER_MAP + l - 1], up[m * Config.TOTAL_UPGRADE_MAIN_PER_MAP + l]);
                // Equal neighbours are allowed; only a drop fails. The factors are held to the
                // same rule, so a paid level never makes the garage slower or its pay lower.
                Assert.True(b.speed_cost >= a.speed_cost && b.price_cost >= a.price_cost && b.slot_cost >= a.slot_cost, $"map {m} level {l}");
                Assert.True(b.speed_factor >= a.speed_factor && b.price_factor >= a.price_factor, $"map {m} level {l}");
            }

        var st = Table<ListDataUpgradeStation>("dataUpgradeStations").dataUpgradeStations;
        int n = Config.TOTAL_UPGRADE_STATION_PER_MAP;
        for (int m = 0; m < Maps; m++)
            for (int s = 1; s < n; s++)
                for (int e = 0; e < 4; e++)
                {
                    // Each of the four elements is followed on its own from step to step. Nothing
                    // is asked about how one element compares with another.
                    Assert.True(st[m * n + s].Cost(e) >= st[m * n + s - 1].Cost(e), $"map {m} step {s} element {e} cost");
                    Assert.True(st[m * n + s].Income(e) >= st[m * n + s - 1].Income(e), $"map {m} step {s} element {e} income");
                }

        var levels = Table<ListDataLevel>("dataLevels").dataLevels;
        // The row at index i belongs to level i + 1, which is the number the message gives.
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i].expRequired >= levels[i - 1].expRequired, $"level {i + 1}");
    }

    [Fact]
    public void Station_figures_stay_in_32_bit_range_after_the_station_and_rank_factors()
    {
        // The largest factors the station screen applies: station 2 (× 1.30) at rank 3 (× 1.54).
        const double worst = 1.30 * 1.54;
        // The two factors multiply to about 2.002, so a table figure may be at most about 1.07
        // billion. The product is worked out as a double, so it cannot wrap around before it is
        // compared, and the lower bound of 1 rejects a cost or income of zero.
        foreach (var row in Table<ListDataUpgradeStation>("dataUpgradeStations").dataUpgradeStations)
            for (int e = 0; e < 4; e++)
            {
                Assert.InRange(row.Cost(e) * worst, 1, int.MaxValue);
                Assert.InRange(row.Income(e) * worst, 1, int.MaxValue);
            }
        Assert.All(Table<ListDataCar>("dataCars").dataCars, c => Assert.True(c.carIncome > 0));
    }

    [Fact]
    public void Maps_and_stations_open_in_order()
    {
        var world = GameContent.WorldMap().worldMapItemList;
        var unlock = Table<ListDataUnlockStation>("dataUnlockStations").dataUnlockStations;
        for (int m = 0; m < Maps; m++)
        {
            // The strict chain means that both later stations open after the map does and before
            // its last level, so neither falls outside the levels played there.
            Assert.True(world[m].UnlockLevel < unlock[m].levelUnlock1 && unlock[m].levelUnlock1 < unlock[m].levelUnlock2 && unlock[m].levelUnlock2 < world[m].MaxLevel, $"map {m}");
            // A map opens at exactly the level where the one before it ends, which leaves no gap
            // and no overlap. Map 0 has no map before it.
            if (m > 0) Assert.Equal(world[m - 1].MaxLevel, world[m].UnlockLevel);
            // Each map takes three scene numbers, so maps 0, 1 and 2 start at Scene1.1, Scene4.1
            // and Scene7.1.
            Assert.Equal($"Scene{m * 3 + 1}.1", world[m].FirstActionSceneName);
        }
    }
}
