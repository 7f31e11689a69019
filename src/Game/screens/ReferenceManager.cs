using GarageIdle.Engine;

namespace GarageIdle.Game.Screens;

/// <summary>Values shared by every station screen; kept across scene changes. The defaults are the game's tuning.</summary>
public sealed partial class ReferenceManager : Component
{
    private static ReferenceManager? _instance;

    /// <summary>The one reference object; made (and kept alive) on first use when no scene has one.</summary>
    public static ReferenceManager Instance
    {
        get
        {
            if (_instance != null && !_instance.gameObject.IsDestroyed && _instance._loop == Runtime.Current) return _instance;
            _instance = FindObjectOfType<ReferenceManager>(includeInactive: true);
            if (_instance == null)
            {
                var go = new GameObject("ReferenceManager");
                _instance = go.AddComponent<ReferenceManager>();
            }
            _instance._loop = Runtime.Current;
            return _instance;
        }
    }

    private Runtime? _loop;

    public string[] upgradeStationStrings = { "Chassis", "Engine", "Fuel", "Tire" };
    public float newStationCostMultiplier = 1.15f;
    public float newStationIncomeMultiplier = 1.15f;
    public float resetStationMultiplier = 1.18f;

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.gameObject.IsDestroyed && _instance._loop == Runtime.Current)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        _loop = Runtime.Current;
        DontDestroyOnLoad(gameObject);
    }
}
