using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Core;

/// <summary>
/// The race track and the parking: creates one car per Slot level plus one, decides when a full station starts a
/// race, launches the parked cars one by one (one per waiting customer), and runs the traffic lights and labels.
/// </summary>
public sealed class RacingManager : Component, ISingleInstance
{
    public static RacingManager Instance => SingleInstance.Find<RacingManager>()!;
    /// <summary>Whether a live RacingManager of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<RacingManager>() != null;

    public Template? prefabCar;
    public Template? prefabSlot;
    public Template? prefabCarGolden;
    public Transform? parentCar;
    public List<CarController> listCars = new();
    public List<Transform> listRacePos = new();
    public List<Transform> listParkingPos = new();
    public List<bool> listParkingStatus = new();
    public int totalCar;
    public int numCarParking;
    public List<int> listParkingReadyID = new();
    public List<CarController> listCarsParking = new();
    public int parkingIDCount;
    public int totalCustomer;
    public bool isStartRace;
    public List<GameObject> listTrafficLight = new();
    public bool isLightTurnRed;
    public float countLightTurnRed;
    public TextMesh? textTotalCar;

    private int _shownTotal = -1, _shownCapacity = -1;
    private WaitForSeconds? _launchGap;
    private float _launchGapFactor;

    protected override void Start()
    {
        totalCar = PlayerPrefsSave.GetLevelUpgrade(PlayerPrefsSave.currentMap, EnumGame.TypeUpgrade.Slot) + 1;
        var map = DataManager.Instance.CurrentMapData;
        if (textTotalCar != null && map.totalCarPos != null) textTotalCar.transform.position = map.totalCarPos.transform.position;
        LoadRacePos();
        InitAllCar();
    }

    /// <summary>The track's way points: the children of the current map's race object, in order.</summary>
    public void LoadRacePos()
    {
        listRacePos.Clear();
        var race = DataManager.Instance.CurrentMapData.racePos;
        if (race == null) return;
        for (int i = 0; i < race.transform.childCount; i++) listRacePos.Add(race.transform.GetChild(i));
    }

    public void InitAllCar()
    {
        numCarParking = totalCar;
        for (int i = 0; i < totalCar; i++)
        {
            var car = CreateCar(i, showGolden: false);
            listCars.Add(car);
            listParkingStatus.Add(true);
            car.SetRacePath();
            CreateSlotMarker(i);
        }
    }

    /// <summary>Adds one car on the next slot (a Slot level was bought).</summary>
    public void InitNewCar()
    {
        int k = totalCar;
        CreateSlotMarker(k);
        var boosters = BoosterManager.Instance;
        var car = CreateCar(k, showGolden: boosters is { isFlyItemCoinActivated: true });
        if (boosters != null)
        {
            car.trail_fly_x2speed?.SetActive(boosters.isFlyItemSpeedActivated);
            car.trail_fly_x2coin?.SetActive(boosters.isFlyItemCoinActivated);
            car.trail_fly_x2exp?.SetActive(boosters.isFlyItemExpActivated);
        }
        var model = car.transform.childCount >= 2 ? car.transform.GetChild(car.transform.childCount - 2) : car.transform;
        SetCarSlotEffect(model.position);
        listCars.Add(car);
        car.SetRacePath();
        listParkingStatus.Add(true);
        totalCar++;
        numCarParking++;
    }

    private void CreateSlotMarker(int slot)
    {
        if (prefabSlot == null) return;
        var p = listParkingPos[slot].position;
        var marker = Instantiate(prefabSlot, parentCar);
        marker.transform.position = new Vector3(p.X, 0.22f, p.Z - 0.7f);
    }

    /// <summary>Creates car <paramref name="i"/> on slot i with its station, model, income, spoiler and golden body.</summary>
    private CarController CreateCar(int i, bool showGolden)
    {
        var cfg = DataManager.Instance.configData;
        var map = DataManager.Instance.CurrentMapData;
        int currentMap = PlayerPrefsSave.currentMap;
        var go = Instantiate(prefabCar!, parentCar);
        go.transform.position = listParkingPos[i].position;
        go.transform.rotation = Rotation.Euler(0, 180, 0);
        var car = go.GetComponent<CarController>()!;
        car.carID = i;
        car.parkingID = i;
        car.station = i / cfg.MAX_CUSTOMER_PER_STATION;
        int n = StationManager.Instance.listStations[car.station].numCarUnlocked;
        car.type = n - i % n;
        car.income = RemoteDataFirebase.Instance!.dataCars[car.station * 4 + car.type - 1 + cfg.TOTAL_CAR_TYPE_PER_MAP * currentMap].carIncome;
        if (car.textCarID != null) car.textCarID.text = i + "." + i;

        var model = Instantiate(map.listCarModel[car.station].listCarInfo[car.type - 1], go.transform);
        int spoiler = Prefs.GetInt("Car_" + car.station + (car.type - 1));
        if (spoiler != -1) model.GetComponent<CarControllerModule>()?.ShowSpoiler(spoiler);

        // Each model has a golden twin of its own shape; the scene's single golden body stands in where a map has none.
        var goldens = map.listCarModel[car.station].listCarGolden;
        var goldenTemplate = car.type - 1 < goldens.Count ? goldens[car.type - 1] : prefabCarGolden;
        if (goldenTemplate != null)
        {
            var golden = Instantiate(goldenTemplate, go.transform);
            golden.transform.localScale = new Vector3(0.8f);
            golden.SetActive(showGolden);
            model.SetActive(!showGolden);
        }
        return car;
    }

    /// <summary>Shows a pooled slot effect at <paramref name="position"/> for one second.</summary>
    public void SetCarSlotEffect(Vector3 position)
    {
        var fx = PoolObjectManager.Instance.GetNextEffectPooling(PoolObjectManager.CarSlotFx);
        if (fx == null) return;
        fx.transform.position = position;
        fx.SetActive(true);
        StartCoroutine(HideLater(fx, 1f));
    }

    private static IEnumerator HideLater(GameObject go, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        go.SetActive(false);
    }

    protected override void Update()
    {
        int? columns = null;
        for (int i = 0; i < listCars.Count; i++)
        {
            var car = listCars[i];
            if (!car.isParking) continue;
            columns ??= DataManager.Instance.configData.TOTAL_COLUMN;
            car.CheckNewParking(this, columns.Value);
        }
        if (!isStartRace) DecideRace();
        RefreshCarInfo();
        int capacity = StationManager.Instance.totalStationUnlock * DataManager.Instance.configData.MAX_CUSTOMER_PER_STATION;
        if (textTotalCar != null && (_shownTotal != totalCar || _shownCapacity != capacity))
        {
            _shownTotal = totalCar;
            _shownCapacity = capacity;
            textTotalCar.text = LabelText.Pair(totalCar, '/', capacity);
        }
        if (isLightTurnRed)
        {
            countLightTurnRed += Time.deltaTime;
            if (countLightTurnRed > 0.5f) LightTurnRed();
        }
    }

    /// <summary>Starts at most one race a frame, for the first full station, and moves where customers go next.</summary>
    internal void DecideRace()
    {
        var sm = StationManager.Instance;
        var st = sm.listStations;
        if (st.Count < 3) return;
        if (st[0].IsFull)
        {
            StartRace();
            if (st[1].isUnlock)
            {
                sm.currentStationGetCustomer = 1;
                if (st[1].IsFull) sm.currentStationGetCustomer = 2;
                if (st[2].IsFull) sm.currentStationGetCustomer = 0;
            }
        }
        else if (st[1].isUnlock && st[1].IsFull)
        {
            StartRace();
            if (st[2].isUnlock)
            {
                sm.currentStationGetCustomer = 2;
                if (st[2].IsFull) sm.currentStationGetCustomer = 0;
            }
            else sm.currentStationGetCustomer = 0;
        }
        else if (st[2].isUnlock && st[2].IsFull)
        {
            StartRace();
            sm.currentStationGetCustomer = 0;
            if (st[0].IsFull) sm.currentStationGetCustomer = 1;
        }
    }

    /// <summary>Starts a launch; a request while one runs is ignored, so two launches never overlap.</summary>
    public void StartRace()
    {
        if (isStartRace) return;
        isStartRace = true;
        // A new player's first race brings up the tap-to-speed-up hint (until it has, every race asks again).
        if (PlayerPrefsSave.numStepTutorial == 0) GarageIdle.Game.Screens.TutorialManager.Instance?.LoadTutorialTapToSpeedUp();
        GetListParkingReadyID();
        parkingIDCount = 0;
        listCarsParking.Clear();
        SortListCarsParking();
        var station = StationManager.Instance.listStations[StationManager.Instance.currentStationPushCustomer];
        totalCustomer = Math.Min(station.numCustomerWaiting, listCarsParking.Count);
        // With no car to send (all out racing), the launch has nothing to wait for: it ends at once, as the timed
        // launch would in the same frame, without making a routine every frame while a station stays full.
        if (totalCustomer == 0) EndLaunch();
        else StartCoroutine((_launch ??= new Launch(this)).Begin());
    }

    // Launches never overlap (see StartRace), so one walker serves them all and a launch makes no routine object.
    private Launch? _launch;

    /// <summary>
    /// One launch: for each waiting customer the lights turn green, its icon flies to the next parked car, and after
    /// the gap that car sets off on its lap; then the launch ends.
    /// </summary>
    private sealed class Launch : IEnumerator
    {
        private readonly RacingManager _m;
        private StationController? _station;
        private CarController? _car;
        private int _j;
        private bool _started;

        public Launch(RacingManager m) { _m = m; }
        public object? Current { get; private set; }

        public Launch Begin() { _started = false; _car = null; _station = null; _j = 0; Current = null; return this; }

        public bool MoveNext()
        {
            var m = _m;
            if (!_started)
            {
                _started = true;
                var sm = StationManager.Instance;
                _station = sm.listStations[sm.currentStationPushCustomer];
            }
            else if (_car != null)
            {
                // The gap is over: this car sets off.
                var car = _car;
                _car = null;
                car.SetRacePath();
                car.SetRace();
                m.listParkingStatus[car.parkingID] = false;
                car.parkingID = CarController.Racing;
                m.numCarParking--;
                _j++;
            }
            if (_j < m.totalCustomer)
            {
                m.LightTurnGreen();
                m.countLightTurnRed = 0f;
                _car = m.listCarsParking[_j];
                m.InitIconCustomer(_station!.transform.position, _car.transform.position);
                _station.numCustomerWaiting--;
                // Read at every car: a Speed level bought or a booster started during a launch already hurries
                // the next car. The wait object is made again only when the factor has changed.
                float f = GameManager.CurrentSpeedFactor();
                if (m._launchGap == null || m._launchGapFactor != f) { m._launchGap = new WaitForSeconds(0.5f / f); m._launchGapFactor = f; }
                Current = m._launchGap;
                return true;
            }
            Current = null;
            m.EndLaunch();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The push station moves on over the unlocked stations; the lights turn red half a second after cars left.</summary>
    private void EndLaunch()
    {
        var sm = StationManager.Instance;
        sm.currentStationPushCustomer = sm.currentStationPushCustomer switch
        {
            0 => sm.listStations[1].isUnlock ? 1 : 0,
            1 => sm.listStations[2].isUnlock ? 2 : 0,
            _ => 0,
        };
        if (totalCustomer > 0) isLightTurnRed = true;
        isStartRace = false;
    }

    /// <summary>Slots whose car has arrived, in ascending order.</summary>
    public void GetListParkingReadyID()
    {
        listParkingReadyID.Clear();
        for (int k = 0; k < listParkingStatus.Count; k++)
        {
            if (!listParkingStatus[k]) continue;
            var car = GetCarAtParkingID(k);
            if (car != null && car.isParking) listParkingReadyID.Add(k);
        }
    }

    /// <summary>The car standing on or driving to slot <paramref name="id"/> (the last such car, there is at most one).</summary>
    public CarController? GetCarAtParkingID(int id)
    {
        CarController? found = null;
        for (int i = 0; i < listCars.Count; i++) if (listCars[i].parkingID == id) found = listCars[i];
        return found;
    }

    /// <summary>The arrived cars in slot order, front row first, as many as are counted as parked.</summary>
    public void SortListCarsParking()
    {
        while (parkingIDCount < numCarParking && parkingIDCount < listParkingReadyID.Count)
        {
            var car = GetCarAtParkingID(listParkingReadyID[parkingIDCount]);
            if (car != null) listCarsParking.Add(car);
            parkingIDCount++;
        }
    }

    /// <summary>The customer icon flying from the station to its car (interface icon from the pools).</summary>
    public void InitIconCustomer(Vector3 from, Vector3 to)
    {
        var icon = PoolObjectManager.Instance.GetNextObjectPooling(PoolObjectManager.IconCustomer);
        var camera = Camera.main;
        if (icon == null || camera == null) return;
        icon.SetActive(true);
        icon.transform.position = ScreenPlace.OfWorld(camera, from);
        icon.transform.MoveTo(ScreenPlace.OfWorld(camera, to), 0.3f / GameManager.CurrentSpeedFactor()).SetEase(Ease.Linear)
            .OnComplete(icon, static go => go.SetActive(false));
    }

    public void LightTurnGreen() => SetLights(new Color(0, 1, 0, 1));

    public void LightTurnRed()
    {
        SetLights(new Color(1, 0, 0, 1));
        countLightTurnRed = 0f;
        isLightTurnRed = false;
    }

    private void SetLights(Color c)
    {
        for (int i = 0; i < listTrafficLight.Count; i++)
        {
            var r = listTrafficLight[i].GetComponent<MeshRenderer>();
            if (r?.sharedMaterial != null) r.sharedMaterial.color = c;
        }
    }

    public void RefreshCarInfo()
    {
        for (int i = 0; i < listCars.Count; i++) listCars[i].RefreshLabel();
    }
}
