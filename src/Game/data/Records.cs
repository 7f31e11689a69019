/*
 * Typed shapes for the game's content tables: plain mutable rows, two settings records, and one
 * wrapper for each table text. RemoteDataFirebase parses a text into its wrapper, takes the list
 * or record out, checks it and swaps it in whole, so code holding an earlier list keeps the
 * earlier rows. Field names are the contract with the JSON texts, which makes renaming one a data
 * change as well. The lookup methods turn a number into one of several numbered fields and throw
 * outside their range; their numbering starts at 0 for station upgrades but at 1 for buff tiers
 * and quest levels.
 */
namespace GarageIdle.Game.Data;

// Content records, filled from the table texts by member name. Every field starts with a value (zero, "" or an
// empty list) so a member left out of a text never leaves a hole; only DataQuest.multiply and
// ConfigGame.diamondNewWorldReward start elsewhere.

public sealed class DataUpgrate
{
    /// <summary>
    /// The loader wants at least 200 of these rows per map, so 600 for three maps; a shorter table
    /// is rejected whole.
    /// </summary>
    public int level;
    public double speed_cost;
    public float speed_factor;
    public double price_cost;
    public float price_factor;
    public double slot_cost;
    public float slot_factor;
}

public sealed class DataLevel
{
    public int level;
    public int expRequired;
    public float sec;
    public int levelUnlock;
}

/// <summary>
/// Cost and Income count elements from 0 while the fields count from 1: Cost(0) reads
/// upgrade_1_cost, Cost(3) reads upgrade_4_cost, and 4 throws.
/// </summary>
public sealed class DataUpgradeStation
{
    public int level;
    public double upgrade_1_cost, upgrade_2_cost, upgrade_3_cost, upgrade_4_cost;
    public double upgrade_1_income, upgrade_2_income, upgrade_3_income, upgrade_4_income;
    public int stationIndex;
    /// <summary>
    /// The loader's row minimum is a total over the maps, 16 * 3 = 48, and is not counted per
    /// mapIndex.
    /// </summary>
    public int mapIndex;

    /// <summary>Cost of station upgrade element 0 … 3.</summary>
    public double Cost(int element) => element switch
    {
        0 => upgrade_1_cost,
        1 => upgrade_2_cost,
        2 => upgrade_3_cost,
        3 => upgrade_4_cost,
        _ => throw new ArgumentOutOfRangeException(nameof(element), element, "station upgrades are 0 … 3"),
    };

    /// <summary>Income per car of station upgrade element 0 … 3.</summary>
    public double Income(int element) => element switch
    {
        0 => upgrade_1_income,
        1 => upgrade_2_income,
        2 => upgrade_3_income,
        3 => upgrade_4_income,
        _ => throw new ArgumentOutOfRangeException(nameof(element), element, "station upgrades are 0 … 3"),
    };
}

public sealed class DataUnlockStation
{
    public int idMap;
    public int levelUnlock1;
    public int levelUnlock2;
}

public sealed class DataStation
{
    public int id_station;
    public double level_unlock;
    public double max_queue;
}

public sealed class DataCar
{
    public int carId;
    public string carName = "";
    public string carType = "";
    public int carLevel;
    public float carIncome;
}

public sealed class DataItemBuff
{
    public int itemID;
    public string itemName = "";
    public int levelRequire1, levelRequire2, levelRequire3, levelRequire4;
    public int cost1, cost2, cost3, cost4;
    /// <summary>
    /// Plain text rather than ItemBuffType, so the field's type does not limit it to the enum's
    /// names.
    /// </summary>
    public string buffType = "";
    public float buff1, buff2, buff3, buff4;

    /// <summary>Level needed for tier 1 … 4.</summary>
    public int LevelRequire(int tier) => tier switch { 1 => levelRequire1, 2 => levelRequire2, 3 => levelRequire3, 4 => levelRequire4, _ => throw Tier(tier) };
    /// <summary>Diamonds for tier 1 … 4.</summary>
    public int Cost(int tier) => tier switch { 1 => cost1, 2 => cost2, 3 => cost3, 4 => cost4, _ => throw Tier(tier) };
    /// <summary>Effect value of tier 1 … 4.</summary>
    public float Buff(int tier) => tier switch { 1 => buff1, 2 => buff2, 3 => buff3, 4 => buff4, _ => throw Tier(tier) };

    /// <summary>
    /// Returns the exception instead of throwing it, so each switch can use it in a throw arm; the
    /// parameter is called tier here too, so nameof reports the name the caller's argument has.
    /// </summary>
    private static ArgumentOutOfRangeException Tier(int tier) => new(nameof(tier), tier, "buff tiers are 1 … 4");
}

public sealed class DataDailyReward
{
    public int day;
    /// <summary>
    /// Numbered by TypeDailyQuestReward, not by the TypeReward that DataQuest uses: 1 is Diamond2
    /// here but InstantMoney there. A row without it gets 0, Diamond1.
    /// </summary>
    public TypeDailyQuestReward typeReward;
    public int numReward;
}

/// <summary>
/// One row type serves two tables, daily quests (at least 6 rows) and achievements (at least 7).
/// </summary>
public sealed class DataQuest
{
    public int idQuest;
    public string description = "";
    public int idsprIcon;
    /// <summary>
    /// Separate from the numbered fields below: RewardOfLevel and AmountOfLevel never read these
    /// two lists, so filling only the lists leaves both methods returning 0.
    /// </summary>
    public List<int> reward = new();
    public List<int> amountLevel = new();
    public int reward1, reward2, reward3, reward4, reward5, reward6, reward7, reward8, reward9, reward10, reward11, reward12, reward13, reward14, reward15;
    public int amountLevel1, amountLevel2, amountLevel3, amountLevel4, amountLevel5, amountLevel6, amountLevel7, amountLevel8, amountLevel9, amountLevel10, amountLevel11, amountLevel12, amountLevel13, amountLevel14, amountLevel15;
    public int showreward;
    public TypeReward typeReward;
    /// <summary>
    /// A row that leaves this out keeps 1, where the other numbers fall to 0.
    /// </summary>
    public int multiply = 1;
    public int maxNumQuest;

    /// <summary>Reward of quest level 1 … 15 from the numbered fields.</summary>
    public int RewardOfLevel(int level) => level switch
    {
        1 => reward1,
        2 => reward2,
        3 => reward3,
        4 => reward4,
        5 => reward5,
        6 => reward6,
        7 => reward7,
        8 => reward8,
        9 => reward9,
        10 => reward10,
        11 => reward11,
        12 => reward12,
        13 => reward13,
        14 => reward14,
        15 => reward15,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "quest levels are 1 … 15"),
    };

    /// <summary>Target amount of quest level 1 … 15 from the numbered fields.</summary>
    public int AmountOfLevel(int level) => level switch
    {
        1 => amountLevel1,
        2 => amountLevel2,
        3 => amountLevel3,
        4 => amountLevel4,
        5 => amountLevel5,
        6 => amountLevel6,
        7 => amountLevel7,
        8 => amountLevel8,
        9 => amountLevel9,
        10 => amountLevel10,
        11 => amountLevel11,
        12 => amountLevel12,
        13 => amountLevel13,
        14 => amountLevel14,
        15 => amountLevel15,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "quest levels are 1 … 15"),
    };
}

public sealed class ItemSectionShop
{
    public int id;
    public int idTile;
}

public sealed class ItemHardCurrency
{
    public int id;
    public int icon;
    /// <summary>
    /// Text, unlike the whole-number price of ItemInstantMoney and ItemBooster, so it needs parsing
    /// before any arithmetic.
    /// </summary>
    public string price = "";
    public string name = "";
    public int amount;
    public int bonus;
    public int note;
}

public sealed class ItemInstantMoney
{
    public int id;
    public int icon;
    public int time;
    public int price;
}

public sealed class ItemBooster
{
    public int id;
    public int icon;
    public int duration;
    public float multiplier;
    public int price;
}

public sealed class ConfigGame
{
    public float timeShowBoosterInfo;
    /// <summary>
    /// Stays 5 when the text omits it; a value in the text replaces it.
    /// </summary>
    public float diamondNewWorldReward = 5;
    public float timeShowVipMembership;
}

/// <summary>
/// The interstitial timing of the advertising settings, under its given name only: behind it is the game's own ad
/// break (<c>AdBreakNetwork</c>), not an outside network.
/// </summary>
public sealed class ConfigIronsouce
{
    public float timeFirstShow;
    public float timeDelayShow;
}

// Wrappers: one member per table text, named as the member of the text.

public sealed class ListDataUpgrate { public List<DataUpgrate> dataUpgrates = new(); }
public sealed class ListDataLevel { public List<DataLevel> dataLevels = new(); }
public sealed class ListDataUpgradeStation { public List<DataUpgradeStation> dataUpgradeStations = new(); }
public sealed class ListDataUnlockStation { public List<DataUnlockStation> dataUnlockStations = new(); }
/// <summary>
/// The loader's minimum is 0 rows here, so a text without this member leaves an empty list that
/// still passes the row count.
/// </summary>
public sealed class ListDataStation { public List<DataStation> dataStations = new(); }
/// <summary>
/// Needs 12 car types for each of three maps, 36 rows in all.
/// </summary>
public sealed class ListDataCar { public List<DataCar> dataCars = new(); }
public sealed class ListDataItemBuff { public List<DataItemBuff> dataItemBuff = new(); }
public sealed class ListDataDailyReward { public List<DataDailyReward> dataDailyReward = new(); }
public sealed class ListDataDailyQuest { public List<DataQuest> dataDailyQuest = new(); }
public sealed class ListDataAchievement { public List<DataQuest> dataAchievement = new(); }
public sealed class ListDataSectionShop { public List<ItemSectionShop> dataSectionShops = new(); }
public sealed class ListDataHardCurrency { public List<ItemHardCurrency> dataHardCurrencys = new(); }
public sealed class ListDataInstantMoney { public List<ItemInstantMoney> dataInstantMoneys = new(); }
public sealed class ListDataBooster { public List<ItemBooster> dataBoosters = new(); }
/// <summary>
/// An omitted configGame keeps the starting record, while an explicit null is rejected by the
/// loader.
/// </summary>
public sealed class DataConfigGame { public ConfigGame configGame = new(); }
/// <summary>The member is spelled <c>configIronsouce</c> although its remote key is "configIronSource"; saved remote values rely on it.</summary>
public sealed class ConfigIronsouceData { public ConfigIronsouce configIronsouce = new(); }
