using System.Numerics;
using System.Resources;

namespace GarageIdle.Game.Data;

/// <summary>
/// The game's own values for the records the scenes carry: layout constants, the three maps of the world map and
/// the three station portraits' texts. Scene builders take these and add the art. The pacing they serve is
/// written down in data/content/README.md beside the JSON tables.
/// </summary>
public static class GameContent
{
    public const int MapCount = 3;
    public const int StationsPerMap = 3;

    public static ConfigData Config() => new()
    {
        MAX_CUSTOMER_PER_STATION = 8,
        // The parking grid of the garage layout: 24 places, one per car.
        TOTAL_COLUMN = Presentation.GarageLayout.TotalColumn,
        TOTAL_ROW = Presentation.GarageLayout.ParkingRows,
        TOTAL_UPGRADE_STATION_PER_MAP = 16,
        TOTAL_UPGRADE_MAIN_PER_MAP = 200,
        TOTAL_CAR_TYPE_PER_MAP = 12,
        fromMoveIcon = new Vector3(0f, 2f, 0f),
    };

    /// <summary>Maps open one after another: each map is finished at its last level with all 24 cars.</summary>
    public static WorldMapItemData WorldMap() => new()
    {
        MaxLevelGame = 45,
        worldMapItemList =
        {
            new WorldMapItem
            {
                UnlockLevel = 1, MaxLevel = 15, DiamondBonus = 5, FirstActionSceneName = "Scene1.1",
                WorldName = "Maple Valley", WorldDescription = "A friendly garage among green hills, where it all begins.",
                WorldUnlockDescription = "Open from the start.",
            },
            new WorldMapItem
            {
                UnlockLevel = 15, MaxLevel = 30, DiamondBonus = 10, FirstActionSceneName = "Scene4.1",
                WorldName = "Sunset Dunes", WorldDescription = "A roadside stop on the hot desert road, under red mesas.",
                WorldUnlockDescription = "Reach level 15 with 24 cars at Maple Valley.",
            },
            new WorldMapItem
            {
                UnlockLevel = 30, MaxLevel = 45, DiamondBonus = 15, FirstActionSceneName = "Scene7.1",
                WorldName = "Frost Peak", WorldDescription = "A mountain workshop among snowy pines, where winter never ends.",
                WorldUnlockDescription = "Reach level 30 with 24 cars at Sunset Dunes.",
            },
        },
    };

    /// <summary>The people and names of map <paramref name="map"/>'s three stations: every map has its own crew.</summary>
    public static StationData[] Stations(int map = 0) => Math.Clamp(map, 0, MapCount - 1) switch
    {
        0 => new[]
        {
            new StationData { stationPersonName = "Mia", stationName = "Body Shop" },
            new StationData { stationPersonName = "Leo", stationName = "Paint Booth" },
            new StationData { stationPersonName = "Sam", stationName = "Tuning Bay" },
        },
        1 => new[]
        {
            new StationData { stationPersonName = "Omar", stationName = "Dust Wash" },
            new StationData { stationPersonName = "Rosa", stationName = "Sunset Paints" },
            new StationData { stationPersonName = "Dale", stationName = "Dune Tuning" },
        },
        _ => new[]
        {
            new StationData { stationPersonName = "Ingrid", stationName = "Thaw Garage" },
            new StationData { stationPersonName = "Kai", stationName = "Frost Coat" },
            new StationData { stationPersonName = "Nils", stationName = "Snow Tyres" },
        },
    };
}

/// <summary>How many rows the game indexes in each table without checking.</summary>
public sealed record ContentShape(int Maps, int UpgradeMainPerMap, int UpgradeStationPerMap, int CarTypesPerMap)
{
    public const int BuffKinds = 5;
    public const int DailyRewardDays = 7;
    /// <summary>Daily quest ids 0 … 5 are reported by the game.</summary>
    public const int DailyQuestIds = 6;
    /// <summary>Achievement ids 0 … 6 are reported by the game.</summary>
    public const int AchievementIds = 7;

    public static readonly ContentShape Default = From(GameContent.Config(), GameContent.MapCount);

    public static ContentShape From(ConfigData config, int maps) =>
        new(maps, config.TOTAL_UPGRADE_MAIN_PER_MAP, config.TOTAL_UPGRADE_STATION_PER_MAP, config.TOTAL_CAR_TYPE_PER_MAP);
}

/// <summary>The built-in table texts, embedded in the assembly from data/content/*.json.</summary>
public static class DefaultContent
{
    /// <summary>Remote keys of the sixteen tables, in the order they are filled.</summary>
    public static readonly string[] Keys =
    {
        "dataUpgrates", "dataLevels", "dataUpgradeStations", "dataUnlockStations", "dataStations", "dataCars",
        "dataItemBuff", "dataDailyReward", "dataDailyQuest", "dataAchievement", "dataSectionShops",
        "dataHardCurrencys", "dataInstantMoneys", "dataBoosters", "configGame", "configIronSource",
    };

    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);

    public static string Text(string key)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var text)) return text;
            var asm = typeof(DefaultContent).Assembly;
            using var stream = asm.GetManifestResourceStream($"content/{key}.json")
                ?? throw new MissingManifestResourceException($"built-in table '{key}' is not embedded");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
            Cache[key] = text;
            return text;
        }
    }
}
