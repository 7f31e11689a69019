using GarageIdle.Engine;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Core;

/// <summary>One service station: how many customers it holds, how many wait inside, and its building's look.</summary>
public sealed class StationController : Component
{
    public bool isUnlock;
    /// <summary>Building look for 1, 2, 3 and 4 served car models (entry = served models − 1).</summary>
    public List<Mesh> listStationMesh = new();
    public int numCarUnlocked = 1;
    public int numCustomerMax;
    public int numCustomerWaiting;
    public TextMesh? textCustomer;
    public GameObject? arrowObject;
    public GameObject? stationLocked;
    /// <summary>The building: its mesh and first material change with the look and the map.</summary>
    public MeshRenderer? building;

    private int _shownWaiting = -1, _shownMax = -1;

    /// <summary>Full when exactly as many wait as it holds; a station that holds 0 is full at once.</summary>
    public bool IsFull => numCustomerWaiting == numCustomerMax;

    protected override void Update()
    {
        if (textCustomer == null || (_shownWaiting == numCustomerWaiting && _shownMax == numCustomerMax)) return;
        // The label only changes when the numbers do, so a steady frame builds no text.
        _shownWaiting = numCustomerWaiting;
        _shownMax = numCustomerMax;
        textCustomer.text = LabelText.Pair(numCustomerWaiting, '/', numCustomerMax);
    }

    /// <summary>Shows the building, label and arrow when unlocked, the locked look otherwise.</summary>
    public void ApplyUnlockLook()
    {
        building?.gameObject.SetActive(isUnlock);
        stationLocked?.SetActive(!isUnlock);
        textCustomer?.gameObject.SetActive(isUnlock);
        arrowObject?.SetActive(isUnlock);
    }
}

/// <summary>On each station building: the click that opens the station's screen.</summary>
public sealed class MouseDownStation : Component
{
    public int stationNo;

    protected override void OnMouseUpAsButton()
    {
        var ui = GameUIManager.Instance;
        if (ui.openingManageStationPopup || GameManager.IsMouseOverUI()) return;
        ui.ShowPopupManageStation(stationNo);
        StationManager.Instance.currentStation = stationNo;
        StationManager.Instance.isStationUpgrade = false;
    }
}

/// <summary>Lays out the three stations of the current map and keeps which station takes and which gives customers.</summary>
public sealed class StationManager : Component, ISingleInstance
{
    public static StationManager Instance => SingleInstance.Find<StationManager>()!;
    /// <summary>Whether a live StationManager of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<StationManager>() != null;

    public Template? prefabStation;
    public List<Transform> listStationsPos = new();
    public List<StationController> listStations = new();
    public int currentStationGetCustomer;
    public int currentStationPushCustomer;
    public int totalStationUnlock;
    public GameObject? fx_station_upgrade;
    public bool isStationUpgrade;
    public int currentStation;

    protected override void Start()
    {
        currentStationGetCustomer = 0;
        currentStationPushCustomer = 0;
    }

    public static bool CheckIsUnlocked(int station) => PlayerPrefsSave.GetStationUnlockStatus(PlayerPrefsSave.currentMap, station) == 1;

    public static int GetNumCarUnlocked(int stationID) => Math.Clamp(PlayerPrefsSave.GetStationLevel(PlayerPrefsSave.currentMap, stationID), 0, 3) + 1;

    /// <summary>Creates and places the three stations; station 0 opens half full.</summary>
    public void LoadStations()
    {
        var screens = GameUIManager.Instance.popupManageStations;
        var map = DataManager.Instance.CurrentMapData;
        for (int i = 0; i < 3; i++)
        {
            var go = Instantiate(prefabStation!, transform);
            go.transform.position = listStationsPos[i].position;
            go.transform.rotation = listStationsPos[i].rotation;
            var st = go.GetComponent<StationController>()!;
            if (st.building != null && map.matStation != null)
            {
                var mats = st.building.sharedMaterials;
                mats[0] = map.matStation;
            }
            st.numCarUnlocked = GetNumCarUnlocked(i);
            st.isUnlock = CheckIsUnlocked(i);
            st.ApplyUnlockLook();
            var mf = st.building?.GetComponent<MeshFilter>();
            if (mf != null && st.listStationMesh.Count >= st.numCarUnlocked) mf.sharedMesh = st.listStationMesh[st.numCarUnlocked - 1];
            foreach (var click in go.GetComponentsInChildren<MouseDownStation>(includeInactive: true))
            {
                click.stationNo = i;
                GarageIdle.Game.Screens.DesktopKeys.Bind(click, GarageIdle.Game.Screens.DesktopKeys.Station(i));
            }
            st.numCustomerMax = screens[i].currentGuestSlot;
            if (i == 0) st.numCustomerWaiting = st.numCustomerMax / 2;
            listStations.Add(st);
        }
        totalStationUnlock = 3;
    }

    /// <summary>Re-reads every station's unlock state and shows the matching look.</summary>
    public void CheckStationUnlock()
    {
        for (int i = 0; i < listStations.Count; i++)
        {
            listStations[i].isUnlock = CheckIsUnlocked(i);
            listStations[i].ApplyUnlockLook();
        }
    }

    /// <summary>After a station screen closes: plays the upgrade effect at that station if something was bought.</summary>
    public void SetStationUpgradeFX()
    {
        if (!isStationUpgrade || fx_station_upgrade == null || currentStation < 0 || currentStation >= listStations.Count) return;
        fx_station_upgrade.transform.position = listStations[currentStation].transform.position;
        fx_station_upgrade.SetActive(false);
        fx_station_upgrade.SetActive(true);
    }

    protected override void Update()
    {
        var screens = GameUIManager.Instance.popupManageStations;
        for (int i = 0; i < listStations.Count; i++)
        {
            var arrow = listStations[i].arrowObject;
            if (arrow == null) continue;
            bool show = (screens[i].CheckCanUpgradeStation() || screens[i].CheckCanReset()) && UnlockedNow(i);
            if (arrow.activeSelf != show) arrow.SetActive(show);
        }
    }

    // The arrows read the unlock flags every frame: their keys are composed once per map, not looked up each time.
    private string?[] _unlockKeys = Array.Empty<string?>();
    private int _unlockKeysMap = -1;

    /// <summary><see cref="CheckIsUnlocked"/>, through the kept key.</summary>
    private bool UnlockedNow(int station)
    {
        int map = PlayerPrefsSave.currentMap;
        if (map != _unlockKeysMap || station >= _unlockKeys.Length)
        {
            _unlockKeys = new string?[Math.Max(listStations.Count, station + 1)];
            _unlockKeysMap = map;
        }
        return PreferenceStore.Current.GetInt(_unlockKeys[station] ??= PlayerPrefsSave.StationUnlockKey(map, station)) == 1;
    }
}
