using GarageIdle.Engine;

namespace GarageIdle.Game.Screens;

/// <summary>Values shared by every station screen; kept across scene changes. The defaults are the game's tuning.</summary>
public sealed partial class ReferenceManager : Component, ISingleInstance
{
    /// <summary>
    /// The one reference object; made (and kept alive) on first use when no scene has one. One made or built in a
    /// scene that is still being put together has not woken yet, so it is looked for before another is made.
    /// </summary>
    public static ReferenceManager Instance =>
        SingleInstance.Find<ReferenceManager>()
        ?? FindObjectOfType<ReferenceManager>(includeInactive: true)
        ?? new GameObject("ReferenceManager").AddComponent<ReferenceManager>();

    public string[] upgradeStationStrings = { "Chassis", "Engine", "Fuel", "Tire" };
    public float newStationCostMultiplier = 1.15f;
    public float newStationIncomeMultiplier = 1.15f;
    public float resetStationMultiplier = 1.18f;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }
}
