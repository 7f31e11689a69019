using GarageIdle.Engine;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Core;

/// <summary>The garage's session data: the per-map assets and the layout constants, set by the scene.</summary>
public sealed class DataManager : Component, ISingleInstance
{
    public static DataManager Instance => SingleInstance.Find<DataManager>()!;
    /// <summary>Whether a live session data object of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<DataManager>() != null;

    public ListMapData mapDatas = new();
    public ConfigData configData = new();
    /// <summary>Passed as the customer id to analytics events; always 1.</summary>
    public int idCustomer = 1;

    /// <summary>The assets of the saved current map.</summary>
    public MapData CurrentMapData => mapDatas.listMapDatas[PlayerPrefsSave.currentMap];
}
