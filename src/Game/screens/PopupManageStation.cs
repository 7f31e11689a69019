using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Screens;

public enum StationNo { Station1 = 0, Station2 = 1, Station3 = 2 }

public enum StationUpgradeElement { Upgrade1 = 0, Upgrade2 = 1, Upgrade3 = 2, Upgrade4 = 3 }

/// <summary>
/// A station's management screen. This file holds its figures: the four upgrade rows, the guest capacity they give,
/// the income per car they add, and whether an upgrade or a reset is available.
/// </summary>
public sealed partial class PopupManageStation : Component
{
    public StationNo currentStationNo;
    public ItemManageStation[] itemManageStations = Array.Empty<ItemManageStation>();
    public List<DataUpgradeStation> dataUpgradeStations = new();
    public int currentGuestSlot;
    public int currentCarInStationUnlock;
    public bool isShowStationReset;

    public int Station => (int)currentStationNo;

    public const int MaxGuests = 8;
    public const int TopLevel = 4;

    protected override void Start()
    {
        dataUpgradeStations = RemoteDataFirebase.Instance!.dataUpgradeStations;
    }

    private bool _listening;

    /// <summary>Wires and loads the four rows, then the capacity; from then on the rows follow every money change.</summary>
    public void DataLoad()
    {
        if (!_listening)
        {
            _listening = true;
            Progress.Current.MoneyChanged += OnProgressMoney;
        }
        for (int i = 0; i < itemManageStations.Length; i++)
        {
            var row = itemManageStations[i];
            row.stationPopup = this;
            row.idItemStation = i;
            row.FirstLoadData(i);
            row.LockAndUnlockInteraction();
            row.LoadData();
            row.UpLevelUpgradeCustom();
        }
        LoadFillUser();
    }

    /// <summary>Locked and rank view, and the station's portrait and names.</summary>
    public void LoadStations()
    {
        DataInteraction();
        Init();
    }

    public void Init() => OnInit();

    /// <summary>Reads the rank; the screen shows the locked view, stars and reset offer from it.</summary>
    public void DataInteraction()
    {
        currentCarInStationUnlock = PlayerPrefsSave.GetStationLevel(PlayerPrefsSave.currentMap, Station);
        OnDataInteraction();
        if (isShowStationReset) ShowOrHideResetAtMaxLevel(true);
    }

    /// <summary>Guest capacity from the four levels: one place per two levels, eight after a reset.</summary>
    public void LoadFillUser()
    {
        int map = PlayerPrefsSave.currentMap;
        int sum = 0;
        for (int e = 0; e < 4; e++) sum += PlayerPrefsSave.GetUpgradeableStationLevel(map, e, Station);
        int rank = PlayerPrefsSave.GetStationLevel(map, Station);
        FillAmount = sum == 0 ? 0f : sum == 16 ? 1f : sum % 2 == 1 ? 0.5f : 0f;
        currentGuestSlot = sum / 2;
        if (rank > 0) currentGuestSlot = MaxGuests;
        OnCapacityChanged();
        if (sum == 16 && rank <= 2) ShowOrHideResetAtMaxLevel(true);
    }

    /// <summary>The capacity progress mark: 0, a half mark on an odd sum, or full when every row is at the top.</summary>
    public float FillAmount { get; private set; }

    /// <summary>The reset offer: recorded as seen for this rank, and reported once per rank.</summary>
    public void ShowOrHideResetAtMaxLevel(bool isShow)
    {
        if (!isShow) { OnResetOffer(false, false); return; }
        isShowStationReset = true;
        int map = PlayerPrefsSave.currentMap;
        int rank = PlayerPrefsSave.GetStationLevel(map, Station);
        bool seenBefore = PlayerPrefsSave.CheckStationUnlockFull(map, Station, rank);
        if (!seenBefore) PlayerPrefsSave.SetCheckStationUnlockFull(map, Station, rank);
        if (PlayerPrefsSave.GetHasResetStation(map, Station, rank) != 1)
        {
            SendEventFirebase.SendEvent_station_reset(map, PlayerPrefsSave.Level,
                PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed), PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price),
                PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot), Station, rank);
            PlayerPrefsSave.SetHasResetStation(map, Station, rank, 1);
        }
        OnResetOffer(true, seenBefore);
    }

    public bool CheckIfUnlocked() => PlayerPrefsSave.GetStationUnlockStatus(PlayerPrefsSave.currentMap, Station) == 1;

    /// <summary>Income per car that the four upgrades add.</summary>
    public double GetTotalIncomePerSec()
    {
        double sum = 0;
        for (int i = 0; i < itemManageStations.Length; i++) sum += itemManageStations[i].coinIncomePerSec;
        return sum;
    }

    /// <summary>Some row below the top level costs no more than the money held.</summary>
    public bool CheckCanUpgradeStation()
    {
        float money = Progress.Current.Money;
        for (int i = 0; i < itemManageStations.Length; i++)
        {
            var row = itemManageStations[i];
            if (row.coinUpgradeCost <= money && row.lv <= TopLevel - 1) return true;
        }
        return false;
    }

    /// <summary>Every row at the top level and the rank below three.</summary>
    public bool CheckCanReset()
    {
        if (itemManageStations.Length == 0) return false;
        for (int i = 0; i < itemManageStations.Length; i++) if (itemManageStations[i].lv < TopLevel) return false;
        return PlayerPrefsSave.GetStationLevel(PlayerPrefsSave.currentMap, Station) < 3;
    }

    private void OnProgressMoney(MoneyChange change)
    {
        if (change.Map == Progress.Current.CurrentMap) RefreshPopupManageStationUI();
    }

    /// <summary>Every row's button state after the money changed.</summary>
    public void RefreshPopupManageStationUI()
    {
        for (int i = 0; i < itemManageStations.Length; i++) itemManageStations[i].LockAndUnlockInteraction();
        OnMoneyShown();
    }

    // Hooks for the screen's widgets.
    partial void OnInit();
    partial void OnDataInteraction();
    partial void OnCapacityChanged();
    partial void OnResetOffer(bool show, bool seenBefore);
    partial void OnMoneyShown();
}

/// <summary>One upgrade row of a station screen: its level, the money for the next level and the income it adds.</summary>
public sealed partial class ItemManageStation : Component
{
    public int idItemStation;
    public StationUpgradeElement currentUpgradeElement;
    public PopupManageStation? stationPopup;
    public List<DataUpgradeStation> dataUpgradeStations = new();
    public int lv;
    public int lvCurrent;
    public double coinUpgradeCost;
    public double coinIncomePerSec;

    private int Station => stationPopup != null ? stationPopup.Station : 0;

    public void FirstLoadData(int index)
    {
        if (index is >= 0 and <= 3) currentUpgradeElement = (StationUpgradeElement)index;
        LoadData();
        OnNameShown(ReferenceManager.Instance.upgradeStationStrings[(int)currentUpgradeElement]);
    }

    /// <summary>Takes the row's level, cost and income from the progress model (its level, the station's rank, index and map).</summary>
    public void LoadData()
    {
        if (dataUpgradeStations.Count == 0) dataUpgradeStations = RemoteDataFirebase.Instance!.dataUpgradeStations;
        LockAndUnlockInteraction();
        UpLevelUpgradeCustom();
        var figures = Progress.Current.StationRow(PlayerPrefsSave.currentMap, Station, (int)currentUpgradeElement);
        lv = figures.Level;
        lvCurrent = figures.IncomeStep;
        coinUpgradeCost = figures.Cost;
        coinIncomePerSec = figures.Income;
        OnFiguresChanged();
    }

    /// <summary>The free first level: a fresh station starts with all four rows at level 1, a reset one with row 0 at 1.</summary>
    public void UpLevelUpgradeCustom()
    {
        int map = PlayerPrefsSave.currentMap;
        int rank = Math.Clamp(PlayerPrefsSave.GetStationLevel(map, Station), 0, 3);
        if (PlayerPrefsSave.GetUpgradeableStationLevel(map, idItemStation, Station) != 0) return;
        if (rank == 0 || idItemStation == 0) PlayerPrefsSave.UpLevelStation(map, idItemStation, Station);
    }

    /// <summary>The level is above 3: nothing more to buy.</summary>
    public bool CheckIfMaxLevel() => lv > 3;

    /// <summary>Whether the next level can be bought with the money held now (a row at the top keeps its last look).</summary>
    public bool IsAffordable { get; private set; }

    public void LockAndUnlockInteraction()
    {
        if (lv > 3) return;
        IsAffordable = coinUpgradeCost <= Progress.Current.Money;
        OnButtonState();
    }

    // Hooks for the row's widgets.
    partial void OnNameShown(string name);
    partial void OnFiguresChanged();
    partial void OnButtonState();
}
