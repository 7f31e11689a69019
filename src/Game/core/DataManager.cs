using GarageIdle.Engine;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Core;

/// <summary>The garage's session data: the per-map assets and the layout constants, set by the scene.</summary>
public sealed class DataManager : Component
{
    public static DataManager Instance { get; private set; } = null!;
    /// <summary>Whether a live session data object of the running loop exists.</summary>
    public static bool HasInstance => Instance != null && !Instance.gameObject.IsDestroyed && Instance._loop == Runtime.Current;
    private Runtime? _loop;

    public ListMapData mapDatas = new();
    public ConfigData configData = new();
    /// <summary>Passed as the customer id to analytics events; always 1.</summary>
    public int idCustomer = 1;

    protected override void Start()
    {
        Instance = this;
        _loop = Runtime.Current;
    }

    /// <summary>The assets of the saved current map.</summary>
    public MapData CurrentMapData => mapDatas.listMapDatas[PlayerPrefsSave.currentMap];
}
