using System.Globalization;

namespace GarageIdle.Game.Data;

/// <summary>
/// The range every numeric table field must keep, checked after a table has been read and before it is used. A
/// remote value outside its range (1e39 income, a negative cost, a speed factor of 0) would write infinite or
/// absurd money into the save for good or freeze the garage, so a table with one such field is refused whole and
/// the loader falls back to the built-in text, as for a text that is not valid JSON. Bounds are far beyond what the
/// built-in tables use, so a designer has room; they only keep sums finite and factors positive.
/// </summary>
public static class TableRanges
{
    /// <summary>Most any single money figure (a cost, an income) may be: 10^18, the "ab" of the money format.</summary>
    public const double MaxMoney = 1e18;
    /// <summary>Most a count, level or diamond figure may be.</summary>
    public const double MaxCount = 1e9;
    /// <summary>Most a duration may be, in seconds (over three years).</summary>
    public const double MaxSeconds = 1e8;

    private readonly record struct Rule(string Field, Func<object, double> Get, double Min, double Max);

    private static Rule R<T>(string field, Func<T, double> get, double min, double max) => new(field, o => get((T)o), min, max);

    private static Rule[] Money<T>(params (string field, Func<T, double> get)[] fields) =>
        fields.Select(f => R(f.field, f.get, 0, MaxMoney)).ToArray();

    private static Rule Count<T>(string field, Func<T, double> get) => R(field, get, 0, MaxCount);

    private static Rule Enum<T, TEnum>(string field, Func<T, TEnum> get) where TEnum : struct, System.Enum
    {
        var values = System.Enum.GetValues<TEnum>().Select(v => Convert.ToDouble(v, CultureInfo.InvariantCulture)).ToArray();
        return R<T>(field, r => Convert.ToDouble(get(r), CultureInfo.InvariantCulture), values.Min(), values.Max());
    }

    private static readonly Dictionary<Type, Rule[]> Rules = new()
    {
        [typeof(DataUpgrate)] = Money<DataUpgrate>(("speed_cost", r => r.speed_cost), ("price_cost", r => r.price_cost), ("slot_cost", r => r.slot_cost))
            .Append(Count<DataUpgrate>("level", r => r.level))
            // Factors multiply speeds and pay: 0 stops the garage, a huge one overflows the money.
            .Append(R<DataUpgrate>("speed_factor", r => r.speed_factor, 0.05, 100))
            .Append(R<DataUpgrate>("price_factor", r => r.price_factor, 0.05, 1e6))
            .Append(R<DataUpgrate>("slot_factor", r => r.slot_factor, 0, 1e6)).ToArray(),
        [typeof(DataLevel)] = new[]
        {
            Count<DataLevel>("level", r => r.level),
            R<DataLevel>("expRequired", r => r.expRequired, 1, MaxCount),
            R<DataLevel>("sec", r => r.sec, 0, MaxSeconds),
            Count<DataLevel>("levelUnlock", r => r.levelUnlock),
        },
        [typeof(DataUpgradeStation)] = Money<DataUpgradeStation>(
                ("upgrade_1_cost", r => r.upgrade_1_cost), ("upgrade_2_cost", r => r.upgrade_2_cost), ("upgrade_3_cost", r => r.upgrade_3_cost), ("upgrade_4_cost", r => r.upgrade_4_cost),
                ("upgrade_1_income", r => r.upgrade_1_income), ("upgrade_2_income", r => r.upgrade_2_income), ("upgrade_3_income", r => r.upgrade_3_income), ("upgrade_4_income", r => r.upgrade_4_income))
            .Append(Count<DataUpgradeStation>("level", r => r.level))
            .Append(R<DataUpgradeStation>("stationIndex", r => r.stationIndex, 0, 2))
            .Append(Count<DataUpgradeStation>("mapIndex", r => r.mapIndex)).ToArray(),
        [typeof(DataUnlockStation)] = new[]
        {
            Count<DataUnlockStation>("idMap", r => r.idMap),
            Count<DataUnlockStation>("levelUnlock1", r => r.levelUnlock1),
            Count<DataUnlockStation>("levelUnlock2", r => r.levelUnlock2),
        },
        [typeof(DataStation)] = new[]
        {
            Count<DataStation>("id_station", r => r.id_station),
            Count<DataStation>("level_unlock", r => r.level_unlock),
            Count<DataStation>("max_queue", r => r.max_queue),
        },
        [typeof(DataCar)] = new[]
        {
            Count<DataCar>("carId", r => r.carId),
            Count<DataCar>("carLevel", r => r.carLevel),
            R<DataCar>("carIncome", r => r.carIncome, 0, MaxMoney),
        },
        [typeof(DataItemBuff)] = new[]
        {
            Count<DataItemBuff>("itemID", r => r.itemID),
            Count<DataItemBuff>("levelRequire1", r => r.levelRequire1), Count<DataItemBuff>("levelRequire2", r => r.levelRequire2),
            Count<DataItemBuff>("levelRequire3", r => r.levelRequire3), Count<DataItemBuff>("levelRequire4", r => r.levelRequire4),
            Count<DataItemBuff>("cost1", r => r.cost1), Count<DataItemBuff>("cost2", r => r.cost2),
            Count<DataItemBuff>("cost3", r => r.cost3), Count<DataItemBuff>("cost4", r => r.cost4),
            // Buffs are percentages added to speed, pay or experience.
            R<DataItemBuff>("buff1", r => r.buff1, 0, 1e4), R<DataItemBuff>("buff2", r => r.buff2, 0, 1e4),
            R<DataItemBuff>("buff3", r => r.buff3, 0, 1e4), R<DataItemBuff>("buff4", r => r.buff4, 0, 1e4),
        },
        [typeof(DataDailyReward)] = new[]
        {
            Count<DataDailyReward>("day", r => r.day),
            Enum<DataDailyReward, TypeDailyQuestReward>("typeReward", r => r.typeReward),
            Count<DataDailyReward>("numReward", r => r.numReward),
        },
        [typeof(DataQuest)] = Enumerable.Range(1, 15).SelectMany(n => new[]
            {
                Count<DataQuest>("reward" + n, r => r.RewardOfLevel(n)),
                Count<DataQuest>("amountLevel" + n, r => r.AmountOfLevel(n)),
            })
            .Append(Count<DataQuest>("idQuest", r => r.idQuest))
            .Append(Count<DataQuest>("idsprIcon", r => r.idsprIcon))
            .Append(Count<DataQuest>("showreward", r => r.showreward))
            .Append(Enum<DataQuest, TypeReward>("typeReward", r => r.typeReward))
            .Append(Count<DataQuest>("multiply", r => r.multiply))
            // Quest levels are 1 … 15.
            .Append(R<DataQuest>("maxNumQuest", r => r.maxNumQuest, 0, 15))
            .Append(Count<DataQuest>("reward[]", r => Farthest(r.reward)))
            .Append(Count<DataQuest>("amountLevel[]", r => Farthest(r.amountLevel))).ToArray(),
        [typeof(ItemSectionShop)] = new[] { Count<ItemSectionShop>("id", r => r.id), Count<ItemSectionShop>("idTile", r => r.idTile) },
        [typeof(ItemHardCurrency)] = new[]
        {
            Count<ItemHardCurrency>("id", r => r.id), Count<ItemHardCurrency>("icon", r => r.icon),
            Count<ItemHardCurrency>("amount", r => r.amount), Count<ItemHardCurrency>("bonus", r => r.bonus), Count<ItemHardCurrency>("note", r => r.note),
        },
        [typeof(ItemInstantMoney)] = new[]
        {
            Count<ItemInstantMoney>("id", r => r.id), Count<ItemInstantMoney>("icon", r => r.icon),
            R<ItemInstantMoney>("time", r => r.time, 0, MaxSeconds), Count<ItemInstantMoney>("price", r => r.price),
        },
        [typeof(ItemBooster)] = new[]
        {
            Count<ItemBooster>("id", r => r.id), Count<ItemBooster>("icon", r => r.icon),
            R<ItemBooster>("duration", r => r.duration, 1, MaxSeconds),
            R<ItemBooster>("multiplier", r => r.multiplier, 0.05, 1e4),
            Count<ItemBooster>("price", r => r.price),
        },
        [typeof(ConfigGame)] = new[]
        {
            R<ConfigGame>("timeShowBoosterInfo", r => r.timeShowBoosterInfo, 0, MaxSeconds),
            Count<ConfigGame>("diamondNewWorldReward", r => r.diamondNewWorldReward),
            R<ConfigGame>("timeShowVipMembership", r => r.timeShowVipMembership, 0, MaxSeconds),
        },
        [typeof(ConfigIronsouce)] = new[]
        {
            R<ConfigIronsouce>("timeFirstShow", r => r.timeFirstShow, 0, MaxSeconds),
            R<ConfigIronsouce>("timeDelayShow", r => r.timeDelayShow, 0, MaxSeconds),
        },
    };

    /// <summary>The entry of a list most likely out of range: its lowest when that is negative, else its highest.</summary>
    private static double Farthest(List<int> list) => list.Count == 0 ? 0 : list.Min() < 0 ? list.Min() : list.Max();

    /// <summary>Null when every row keeps its ranges, else which row and field does not, and its value.</summary>
    public static string? Check<T>(IReadOnlyList<T> rows) where T : class
    {
        if (!Rules.TryGetValue(typeof(T), out var rules)) return null;
        for (int i = 0; i < rows.Count; i++)
            foreach (var rule in rules)
            {
                double v = rule.Get(rows[i]);
                // Written so NaN fails too.
                if (!(v >= rule.Min && v <= rule.Max))
                    return $"row {i}, field {rule.Field}: {v.ToString("R", CultureInfo.InvariantCulture)} is outside "
                        + $"{rule.Min.ToString(CultureInfo.InvariantCulture)} … {rule.Max.ToString(CultureInfo.InvariantCulture)}";
            }
        return null;
    }

    /// <summary>The single-record form of <see cref="Check{T}(IReadOnlyList{T})"/>.</summary>
    public static string? Check<T>(T record) where T : class => Check<T>(new[] { record })?.Replace("row 0, ", "", StringComparison.Ordinal);

    /// <summary>Whether rules exist for <paramref name="type"/> (every record type the loader fills has them).</summary>
    public static bool Covers(Type type) => Rules.ContainsKey(type);
}
