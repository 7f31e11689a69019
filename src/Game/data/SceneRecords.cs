using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Data;

// Records the scenes fill in (art and layout), beside the JSON tables. Code never writes them.

/// <summary>Per-map assets, index = map; the entry count is the number of maps.</summary>
public sealed class ListMapData
{
    public List<MapData> listMapDatas = new();
}

public sealed class MapData
{
    /// <summary>One entry per station 0 … 2.</summary>
    public ListCarInStation[] listCarModel = Array.Empty<ListCarInStation>();
    public Template? prefabMap;
    public Material? matStation;
    /// <summary>Its children, in order, are the track's way points.</summary>
    public GameObject? racePos;
    public GameObject? cameraPos;
    public GameObject? totalCarPos;
    /// <summary>The buff decorations of SpeedLevel, PriceLevel, EXP and LevelUpReward; each holds one look per tier.</summary>
    public Template? speedLevelObject, priceLevelObject, expObject, levelUpRewardObject;
    /// <summary>Tunnel decorations; each holds one look per Speed-buff tier.</summary>
    public List<Template> listTunnelObject = new();
    /// <summary>Four icons per buff kind.</summary>
    public List<Sprite> listItemBuffIcon = new(), listItemBuffIconLarge = new();
    public Template? vipMembershipObject;
}

public sealed class ListCarInStation
{
    /// <summary>Car model templates; entry = car type − 1.</summary>
    public List<Template> listCarInfo = new();
    /// <summary>The golden twin of each model, shown during the x2 money booster; entry = car type − 1.</summary>
    public List<Template> listCarGolden = new();
    /// <summary>Car pictures; entry k is the model the station's k-th reset unlocks, entry 0 the first car.</summary>
    public List<Sprite> listCarIcon = new();
}

/// <summary>Layout constants of the garage.</summary>
public sealed class ConfigData
{
    public int MAX_CUSTOMER_PER_STATION;
    public int TOTAL_COLUMN;
    public int TOTAL_ROW;
    public int TOTAL_UPGRADE_STATION_PER_MAP;
    public int TOTAL_UPGRADE_MAIN_PER_MAP;
    public int TOTAL_CAR_TYPE_PER_MAP;
    /// <summary>Where the flying icons of the map booster start.</summary>
    public Vector3 fromMoveIcon;
}

public sealed class WorldMapItemData
{
    /// <summary>Highest player level of the whole game.</summary>
    public int MaxLevelGame = 99;
    /// <summary>Index = map.</summary>
    public List<WorldMapItem> worldMapItemList = new();
}

public sealed class WorldMapItem
{
    public int UnlockLevel;
    public string WorldName = "";
    public string WorldUnlockDescription = "";
    public string WorldDescription = "";
    public Sprite? MapImage, MapImageGrayle;
    public int DiamondBonus;
    public string FirstActionSceneName = "";
    /// <summary>Player level at which the map is finished.</summary>
    public int MaxLevel;
}

/// <summary>Per station index 0 … 2.</summary>
public sealed class StationData
{
    public Sprite? stationPersonSprite;
    public string stationPersonName = "";
    public string stationName = "";
}
