using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Core;

/// <summary>
/// One car: parked on its slot, it is launched for a lap of the track, pays money and experience at the finish,
/// drives to the first free slot and parks, and a served customer walks home. While parked it moves up a row when
/// the slot ahead is free. Its speed follows the session's boosts and a short boost from the track's speed pads.
/// </summary>
public sealed class CarController : Component
{
    public int carID;
    public int station;
    public int type = 1;
    public float income;
    public int parkingID;
    public bool isParking = true;
    public float speed = 14f;
    public List<Vector3> listPath = new();
    public float timePerRace;
    public List<Tween> listTweener = new();
    public float boostSpeed;
    public bool isBoostSpeed;
    public float timeBoostSpeed;
    public TextMesh? textCarID;
    public GameObject? trail_boost_speed, trail_tap_speed, trail_fly_x2speed, trail_fly_x2coin, trail_fly_x2exp;

    /// <summary>Where a car races while it has no slot.</summary>
    public const int Racing = 99;
    public const float PadBoost = 1.5f, PadBoostSeconds = 0.5f;

    private static readonly Quaternion Parked = Rotation.Euler(0, 180, 0);
    private Vector3[] _pathBuffer = Array.Empty<Vector3>();
    private readonly Vector3[] _toSlot = new Vector3[2];
    private Tween _lap, _drive, _rollForward;
    private int _shownCarID = -1, _shownParkingID = -1;

    protected override void Start() => listTweener = new List<Tween>();

    /// <summary>Copies the track's way points and works out the nominal lap time.</summary>
    public void SetRacePath()
    {
        var points = RacingManager.Instance.listRacePos;
        listPath.Clear();
        for (int i = 0; i < points.Count; i++) listPath.Add(points[i].position);
        timePerRace = GetTimePerRace(listPath);
    }

    public float GetTimePerRace(IReadOnlyList<Vector3> points) => GetDistancePath(points) / (speed * GameManager.CurrentSpeedFactor());

    public static float GetDistancePath(IReadOnlyList<Vector3> points)
    {
        float d = 0;
        for (int i = 1; i < points.Count; i++) d += Vector3.Distance(points[i - 1], points[i]);
        return d;
    }

    /// <summary>The scale the car's movements play at: the strongest boost, times the speed factor and the speed buff.</summary>
    public float SpeedScale
    {
        get
        {
            var gm = GameManager.Instance;
            return MathF.Max(boostSpeed, MathF.Max(gm.speedBoostTap, gm.speedBooster)) * gm.speedBase * (gm.speedBuff / 100f + 1f);
        }
    }

    /// <summary>Re-applies the car speed scale to the car's movements under way, eased in over 0.1 s.</summary>
    public void UpgradeCarSpeed()
    {
        GameManager.ApplySpeed(listTweener, SpeedScale);
    }

    /// <summary>Starts the lap from where the car stands.</summary>
    public void SetRace()
    {
        isParking = false;
        // A car launched while rolling up a row leaves that short move behind.
        _rollForward.Kill();
        transform.rotation = Parked;
        if (_pathBuffer.Length != listPath.Count) _pathBuffer = new Vector3[listPath.Count];
        listPath.CopyTo(_pathBuffer);
        _lap = Drive(_pathBuffer, static c => c.Finish());
    }

    private Tween Drive(Vector3[] path, Action<CarController> done)
    {
        var tween = transform.MovePath(path, GetDistancePath(path) / speed, PathType.CatmullRom, 10)
            .SetOrientToPath().SetEase(Ease.Linear).SetLink(gameObject).OnComplete(this, done);
        listTweener.Add(tween);
        UpgradeCarSpeed();
        return tween;
    }

    /// <summary>The lap is over: pay, then drive to the first free slot.</summary>
    private void Finish()
    {
        listTweener.Remove(_lap);
        GarageStats.For(Runtime.Current).lapsFinished++;
        // The lap's pay goes to the progress model, which stores it and tells the HUD (see Progress).
        var progress = Progress.Current;
        float money = progress.LapPay(income, station);
        InitMoneyEffect(money);
        // The lap's count, experience, money and earnings reach the save in one commit: laps come several a second.
        using (PreferenceStore.Current.Together())
        {
            PlayStatistics.Current.LapDriven();
            GameUIManager.Instance.GainEXP(Progress.LapExperience());
            progress.AddMoney(money);
        }
        var stats = GarageStats.For(Runtime.Current);
        stats.lapMoney += money;
        if (RacingManager.HasInstance)
        {
            stats.LapIncome.Watch(RacingManager.Instance, Time.timeAsDouble);
            stats.LapIncome.Lap(Time.timeAsDouble, money);
        }

        int slot = GetParkingReadyID();
        _toSlot[0] = transform.position;
        _toSlot[1] = RacingManager.Instance.listParkingPos[slot].position;
        _drive = Drive(_toSlot, static c => c.Parked_());
        parkingID = slot;
        RacingManager.Instance.listParkingStatus[slot] = true;
    }

    private void Parked_()
    {
        listTweener.Remove(_drive);
        transform.rotation = Parked;
        isParking = true;
        RacingManager.Instance.numCarParking++;
        CustomerManager.Instance.InitCustomerReturn();
    }

    /// <summary>The lowest slot ID that is free (0 if none).</summary>
    public static int GetParkingReadyID()
    {
        var status = RacingManager.Instance.listParkingStatus;
        for (int i = 0; i < status.Count; i++) if (!status[i]) return i;
        return 0;
    }

    /// <summary>A parked car moves one row forward when the slot straight ahead is free.</summary>
    public void CheckNewParking() => CheckNewParking(RacingManager.Instance, DataManager.Instance.configData.TOTAL_COLUMN);

    /// <summary>The same, for the track's pass over every car, which has the track and the row width at hand.</summary>
    internal void CheckNewParking(RacingManager rm, int columns)
    {
        if (!isParking) return;
        int ahead = parkingID - columns;
        if (ahead < 0 || rm.listParkingStatus[ahead]) return;
        rm.listParkingStatus[parkingID] = false;
        parkingID = ahead;
        rm.listParkingStatus[ahead] = true;
        _rollForward = transform.MoveTo(rm.listParkingPos[ahead].position, 0.5f / GameManager.CurrentSpeedFactor()).SetEase(Ease.Linear).SetLink(gameObject);
    }

    /// <summary>Label "car.slot", rebuilt only when a number changes.</summary>
    public void RefreshLabel()
    {
        if (textCarID == null || (_shownCarID == carID && _shownParkingID == parkingID)) return;
        _shownCarID = carID;
        _shownParkingID = parkingID;
        textCarID.text = LabelText.Pair(carID, '.', parkingID);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("boost_speed")) return;
        isBoostSpeed = true;
        boostSpeed = PadBoost;
        timeBoostSpeed = PadBoostSeconds;
        UpgradeCarSpeed();
        trail_boost_speed?.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (isBoostSpeed)
        {
            timeBoostSpeed -= Time.fixedDeltaTime;
            if (timeBoostSpeed <= 0f)
            {
                boostSpeed = 1f;
                UpgradeCarSpeed();
                trail_boost_speed?.SetActive(false);
                isBoostSpeed = false;
            }
        }
        // Keep the car upright: no roll about its forward axis. A car without roll has its right side level.
        if (MathF.Abs(transform.right.Y) < 1e-6f) return;
        var e = transform.eulerAngles;
        if (e.Z != 0f) transform.eulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    /// <summary>The flying money text, the sparkle and the experience icon of a finished lap.</summary>
    public void InitMoneyEffect(float money)
    {
        var pools = PoolObjectManager.Instance;
        var camera = Camera.main;
        var coin = pools.GetNextObjectPooling(PoolObjectManager.Coin);
        var fx = pools.GetNextEffectPooling(PoolObjectManager.CoinFx);
        if (fx != null)
        {
            fx.transform.position = transform.position + new Vector3(0, 10f, 0);
            fx.SetActive(true);
        }
        if (coin != null && camera != null)
        {
            coin.SetActive(true);
            var label = coin.GetComponent<GarageIdle.Engine.UI.Text>();
            LabelText.Money(label, money, "+");
            float unit = ScreenPlace.Unit(coin);
            coin.transform.position = ScreenPlace.OfWorld(camera, transform.position) + new Vector3(0, 140f * unit, 0);
            _coinFlight.coin = coin;
            _coinFlight.sparkle = fx;
            coin.transform.MoveBy(new Vector3(0, 150f * unit, 0), 0.7f).SetEase(Ease.Linear).OnComplete(_coinFlight, static f => f.Land());
        }
        else fx?.SetActive(false);

        var exp = pools.GetNextObjectPooling(PoolObjectManager.Exp);
        if (exp == null || camera == null) return;
        if (exp.transform.childCount > 0)
            exp.transform.GetChild(0).gameObject.SetActive(PlayerPrefsSave.GetItemBuffLevel(PlayerPrefsSave.currentMap, ItemBuffType.EXP) > 0);
        var icon = exp.GetComponent<GarageIdle.Engine.UI.Image>();
        if (icon != null) icon.color = Color.white;
        exp.SetActive(true);
        float u = ScreenPlace.Unit(exp);
        exp.transform.position = ScreenPlace.OfWorld(camera, transform.position) + new Vector3(0, 140f * u, 0);
        exp.transform.MoveTo(GameUIManager.Instance.LevelButtonPosition(), 1f).SetEase(Ease.Linear).OnComplete(exp, static e =>
        {
            GameUIManager.Instance.PlayExpStar();
            e.SetActive(false);
        });
        icon?.FadeTo(0f, 1f).SetEase(Ease.Linear);
    }

    /// <summary>The money text of a lap and its sparkle, both put away when the text has risen. One per car, reused every lap.</summary>
    private sealed class CoinFlight
    {
        public GameObject? coin, sparkle;

        public void Land()
        {
            coin?.SetActive(false);
            sparkle?.SetActive(false);
        }
    }

    private readonly CoinFlight _coinFlight = new();
}
