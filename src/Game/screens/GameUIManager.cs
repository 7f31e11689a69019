using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The garage's HUD controller. This file holds what the idle loop needs of it: the doors onto the player's
/// progress (<see cref="AddMoney"/>, <see cref="SpendMoney"/>, <see cref="GainEXP"/>, <see cref="GetTotalIncomePerSec"/>,
/// all kept by <see cref="Progress"/>), the main-upgrade levels and the configuration load that lays out the stations.
/// The HUD listens to the progress model and redraws on each change; the screens hang their widgets on the same object.
/// </summary>
public sealed partial class GameUIManager : Component, ISingleInstance
{
    public static GameUIManager Instance => SingleInstance.Find<GameUIManager>()!;
    /// <summary>Whether a live HUD of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<GameUIManager>() != null;

    public List<DataUpgrate> dataUpgrates = new();
    public int dataUpgradeCount;
    public int lvSpeed, lvPrice, lvSlot;
    public PopupManageStation[] popupManageStations = Array.Empty<PopupManageStation>();
    public bool openingManageStationPopup;
    public int currentStationID, currentCarID;
    public List<DataLevel> levelData = new();
    public WorldMapItemData? MapData;
    public bool isLevelUpFull;
    /// <summary>The level-up button is armed: the experience reached the level's requirement.</summary>
    public bool isLevelUpReady;
    /// <summary>The level-up button (target of the experience icons) and the star effect played when one arrives; set by the HUD.</summary>
    public GameObject? btnLevelUp;
    public GameObject? fx_exp_star;

    private Progress? _progress;
    /// <summary>The progress model the HUD draws and listens to.</summary>
    private Progress Model => _progress ??= Progress.Current;

    protected override void Start()
    {
        Model.MoneyChanged += OnProgressMoney;
        Model.DiamondsChanged += OnProgressDiamonds;
        Model.ExperienceChanged += OnProgressExperience;
        int levelBefore = PlayerPrefsSave.Level;
        if (PlayerPrefsSave.Level <= 0) PlayerPrefsSave.Level = 1;
        DelayLoadConfig();
        OnStarted(levelBefore);
    }

    /// <summary>Takes the tables, loads the station screens, marks station 0 unlocked and lays out the stations.</summary>
    public void DelayLoadConfig()
    {
        var loader = RemoteDataFirebase.Instance!;
        dataUpgrates = loader.dataUpgrates;
        int maps = Math.Max(1, DataManager.Instance.mapDatas.listMapDatas.Count);
        dataUpgradeCount = dataUpgrates.Count / maps - 1;
        levelData = loader.dataLevels;
        EXPBarInteraction();
        LoadUiUpgrade();
        foreach (var popup in popupManageStations)
        {
            popup.DataLoad();
            popup.LoadStations();
        }
        PlayerPrefsSave.GetAllStationUnlockStatus(PlayerPrefsSave.currentMap);
        StationManager.Instance.LoadStations();
    }

    /// <summary>Reads the current map's main-upgrade levels from the store.</summary>
    public void LoadUiUpgrade()
    {
        int map = PlayerPrefsSave.currentMap;
        lvSpeed = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed);
        lvPrice = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price);
        lvSlot = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot);
        OnUpgradeLevelsLoaded();
    }

    /// <summary>Money of the current map += <paramref name="money"/>; every money display redraws from the change.</summary>
    public void AddMoney(float money) => Model.AddMoney(money);

    /// <summary>Money of the current map −= <paramref name="money"/>; a price above the money held is refused.</summary>
    public bool SpendMoney(float money) => Model.SpendMoney(money);

    private void OnProgressMoney(MoneyChange change)
    {
        if (change.Map != Model.CurrentMap) return;
        if (change.Kind == MoneyChangeKind.Earned) OnMoneyAdded(change.Delta);
        OnMoneyChanged();
    }

    private void OnProgressDiamonds(int diamonds) => OnDiamondsChanged(diamonds);

    private void OnProgressExperience(ExperienceChange change) => EXPBarInteraction();

    // Hooks for the HUD's widgets, which live with the screens: redraw labels and upgrade buttons.
    partial void OnMoneyChanged();
    partial void OnDiamondsChanged(int diamonds);
    partial void OnUpgradeLevelsLoaded();
    partial void OnExperienceChanged();
    partial void OnStationScreenShown(int stationIndex);

    /// <summary>Income per second of all cars: price factor × their station's upgrade income per car ÷ lap time.</summary>
    public float GetTotalIncomePerSec() => Model.IncomePerSecond();

    /// <summary>Highest Slot level allowed now: eight cars per unlocked station, minus one.</summary>
    public int GetMaxTotalSlots()
    {
        int slots = 0;
        foreach (var popup in popupManageStations) if (popup.CheckIfUnlocked()) slots += 8;
        return slots - 1;
    }

    /// <summary>Adds experience while the level is inside the table, up to the next row's requirement; the bar redraws from the change.</summary>
    public void GainEXP(float exp) => Model.GainExperience(exp, levelData);

    private DataLevel CurrentLevelRow() => levelData[Math.Clamp(PlayerPrefsSave.Level - 1, 0, levelData.Count - 1)];

    /// <summary>Share of the current level's requirement gathered, 0 … 1 (1 at the last level).</summary>
    public float ExperienceFill { get; private set; }

    /// <summary>Redraws the experience bar and arms the level-up button when the requirement is met.</summary>
    public void EXPBarInteraction()
    {
        int level = PlayerPrefsSave.Level;
        if (MapData != null && MapData.worldMapItemList.Count > 0)
        {
            var entry = MapData.worldMapItemList[Math.Clamp(PlayerPrefsSave.currentMap, 0, MapData.worldMapItemList.Count - 1)];
            if (level >= entry.MaxLevel)
            {
                PlayerPrefsSave.Level = entry.MaxLevel;
                ExperienceFill = 1f;
                isLevelUpReady = false;
                OnExperienceChanged();
                return;
            }
        }
        if (levelData.Count == 0 || level >= levelData.Count) { ExperienceFill = 1f; OnExperienceChanged(); return; }
        var row = CurrentLevelRow();
        float exp = Model.Experience;
        bool wasFull = isLevelUpReady;
        if (exp >= row.expRequired) isLevelUpReady = true;
        // The first time the bar fills at level 1, a hint points at the level-up button.
        if (isLevelUpReady && !wasFull && level <= 1) TutorialManager.Instance?.ShowLevelUpHint();
        // Clamped both ways, so an odd saved value never reads "-2147483648%".
        float share = row.expRequired <= 0 ? 1f : exp / row.expRequired;
        ExperienceFill = float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f);
        OnExperienceChanged();
    }

    /// <summary>Where experience icons fly: the level-up button, or the top-left corner where the level bar sits.</summary>
    public System.Numerics.Vector3 LevelButtonPosition() =>
        btnLevelUp != null ? btnLevelUp.transform.position : new System.Numerics.Vector3(Screen.width * 0.16f, Screen.height * 0.94f, 0f);

    /// <summary>Plays the star effect at the level-up button (restarted by showing it again).</summary>
    public void PlayExpStar()
    {
        if (fx_exp_star == null) return;
        fx_exp_star.SetActive(false);
        fx_exp_star.SetActive(true);
    }

    /// <summary>The station screen of <paramref name="stationIndex"/> opens.</summary>
    public void ShowPopupManageStation(int stationIndex)
    {
        if (stationIndex < 0 || stationIndex >= popupManageStations.Length) return;
        popupManageStations[stationIndex].gameObject.SetActive(true);
        openingManageStationPopup = true;
        OnStationScreenShown(stationIndex);
    }

}
