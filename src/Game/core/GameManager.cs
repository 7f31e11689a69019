using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Core;

/// <summary>
/// The garage session: lays out the current map, holds every multiplier the loop reads, releases customer waves
/// and runs the tap-to-speed-up boost. Its collider covers the play area and receives the taps.
/// </summary>
public sealed class GameManager : Component, ISingleInstance
{
    public static GameManager Instance => SingleInstance.Find<GameManager>()!;
    /// <summary>Whether a live session of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<GameManager>() != null;

    public Camera? mainCamera;
    public Transform? tfMap;
    /// <summary>Every customer walk under way; its playback speed is always the customer speed scale.</summary>
    public List<Tween> listTweener = new();
    public Material? tangtocMaterial;

    public float speedBase = 1f;
    public float speedBooster;
    public float speedBoostTap = 1f;
    public float coinBooster = 1f;
    public float coinItemBoost = 1f;
    public float incomeMultiple = 1f;
    public float expBooster = 1f;
    public float timeSpawn;
    public bool isSpeedTap;
    public float timeSpeedTap;
    public float speedBuff;
    public float levelUpRewardBuff;
    public float expBuff;

    /// <summary>Most customers alive at once; the wave timer waits while this many are alive.</summary>
    public const int MaxCustomers = 50;
    public const float WaveInterval = 7f;
    public const float TapBoost = 1.5f;

    protected override void Start()
    {
        listTweener = new List<Tween>();
        PoolObjectManager.Instance.StartPooling();
        StartGame();
    }

    public void StartGame()
    {
        LoadMapData();
        LoadData();
        CustomerManager.Instance.GenerateFirstCustomerWave(StationManager.Instance.listStations[0].numCustomerMax / 2);
        if (tangtocMaterial != null) tangtocMaterial.mainTextureOffset = Vector2.Zero;
        if (GarageIdle.Game.Shop.ControlAds.Instance is { } ads)
        {
            ads.RequestInterstitial();
            ads.InitFirstTime();
        }
        // The offline-earnings step; with none to collect the VIP offer takes its turn (the offline popup runs it
        // after the player collects).
        SingleInstance.Find<GameUIManager>()?.CheckIfOfflineEarningAvailable();
    }

    /// <summary>Creates the current map's scenery under the map parent and moves the camera to the map's camera point.</summary>
    public void LoadMapData()
    {
        var map = DataManager.Instance.CurrentMapData;
        if (map.prefabMap != null) Instantiate(map.prefabMap, tfMap);
        if (mainCamera != null && map.cameraPos != null)
        {
            mainCamera.transform.position = map.cameraPos.transform.position;
            mainCamera.transform.rotation = map.cameraPos.transform.rotation;
        }
    }

    /// <summary>Takes the speed and price factors of the current map's upgrade levels.</summary>
    public void LoadData()
    {
        speedBase = CurrentSpeedFactor();
        incomeMultiple = CurrentPriceFactor();
    }

    private static DataUpgrate Row(EnumGame.TypeUpgrade type)
    {
        int map = PlayerPrefsSave.currentMap;
        int row = PlayerPrefsSave.GetLevelUpgrade(map, type) + DataManager.Instance.configData.TOTAL_UPGRADE_MAIN_PER_MAP * map;
        return RemoteDataFirebase.Instance!.dataUpgrates[row];
    }

    /// <summary>The speed factor of the current map's Speed level.</summary>
    public static float CurrentSpeedFactor() => Row(EnumGame.TypeUpgrade.Speed).speed_factor;

    /// <summary>The price factor of the current map's Price level.</summary>
    public static float CurrentPriceFactor() => Row(EnumGame.TypeUpgrade.Price).price_factor;

    /// <summary>The scale every customer walk plays at: the strongest boost, times the speed factor and the speed buff.</summary>
    public float CustomerSpeedScale => MathF.Max(speedBoostTap, speedBooster) * speedBase * (speedBuff / 100f + 1f);

    /// <summary>Re-applies the customer speed scale to every walk under way, eased in over 0.1 s.</summary>
    public void UpgradeCustomerSpeed()
    {
        if (_holdCustomerSpeed) { _customerSpeedPending = true; return; }
        ApplySpeed(listTweener, CustomerSpeedScale);
    }

    /// <summary>
    /// Eases every tween of <paramref name="tweens"/> to playback speed <paramref name="s"/> over 0.1 s. Every change of
    /// a scale reaches all its tweens, so a speed change under way always heads for the latest scale, and a tween
    /// already playing at it is left as it is: easing from s to s would change nothing.
    /// </summary>
    public static void ApplySpeed(List<Tween> tweens, float s)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.timeScale != s) t.SpeedTo(s, 0.1f);
        }
    }

    private bool _holdCustomerSpeed, _customerSpeedPending;

    /// <summary>
    /// Gathers the re-applications asked for while the customers take their steps and makes one at the end. No tween
    /// advances in between, so one pass leaves every walk exactly as a pass per step would.
    /// </summary>
    internal void HoldCustomerSpeed() { _holdCustomerSpeed = true; _customerSpeedPending = false; }

    internal void ReleaseCustomerSpeed()
    {
        _holdCustomerSpeed = false;
        if (_customerSpeedPending) UpgradeCustomerSpeed();
        _customerSpeedPending = false;
    }

    protected override void Update()
    {
        if (tangtocMaterial != null) tangtocMaterial.mainTextureOffset = new Vector2(0, -Time.time);
        UpdateWaveTimer(Time.deltaTime);
        UpdateTapBoost(Time.deltaTime);
    }

    private void UpdateWaveTimer(float dt)
    {
        var customers = CustomerManager.Instance;
        // The timer only counts while the garage has room; otherwise it holds where it stopped.
        if (customers.listCustomers.Count >= MaxCustomers || customers.GetTotalCustomerWaiting() > 24) return;
        timeSpawn += dt;
        if (timeSpawn <= WaveInterval) return;
        customers.GenerateNewCustomerWave(WaveSize(customers.GetTotalCustomerWaiting(), RacingManager.Instance.totalCar));
        timeSpawn = 0f;
    }

    /// <summary>A wave's size: drawn from max(1, cars − 3) … cars + 2, but no more than the queue has room for.</summary>
    public static int WaveSize(int waiting, int cars) => Math.Min(25 - waiting, Rng.Range(Math.Max(1, cars - 3), cars + 3));

    private void UpdateTapBoost(float dt)
    {
        if (!isSpeedTap) return;
        timeSpeedTap += dt;
        if (timeSpeedTap <= 1f) return;
        speedBoostTap = 1f;
        ApplyTapBoost(false);
        isSpeedTap = false;
    }

    /// <summary>Every car and customer takes the new speed scale and shows or hides its tap-boost trail or dust.</summary>
    private static void ApplyTapBoost(bool on)
    {
        var cars = RacingManager.Instance.listCars;
        for (int i = 0; i < cars.Count; i++)
        {
            cars[i].UpgradeCarSpeed();
            cars[i].trail_tap_speed?.SetActive(on);
        }
        // While the x2 speed booster runs the customers keep its pace and dust when a tap boost ends.
        if (!on && BoosterManager.Instance is { isFlyItemSpeedActivated: true }) return;
        Instance.UpgradeCustomerSpeed();
        var customers = CustomerManager.Instance.listCustomers;
        for (int i = 0; i < customers.Count; i++) customers[i].fx_smoke_object?.SetActive(on);
    }

    /// <summary>A press that begins on the play area.</summary>
    protected override void OnMouseDown()
    {
        if (PlayerPrefsSave.numStepTutorial == 0) return;
        if (!IsMouseOverUI())
        {
            InitTapFX();
            isSpeedTap = true;
            speedBoostTap = TapBoost;
            timeSpeedTap = 0f;
            ApplyTapBoost(true);
            SendEventFirebase.SendEvent_game_tap();
        }
        if (PlayerPrefsSave.numStepTutorial >= 1)
        {
            if (!PlayerPrefsSave.FirstTapToSpeedup)
            {
                SendEventFirebase.SendEvent_tutorial_step9();
                PlayerPrefsSave.FirstTapToSpeedup = true;
            }
            GarageIdle.Game.Screens.TutorialManager.Instance?.HideTapHint();
            PlayerPrefsSave.numStepTutorial = 2;
            GarageIdle.Game.Screens.PopupQuest.instance?.ShowButton();
        }
    }

    /// <summary>Whether the pointer is over an interface element that takes pointer hits.</summary>
    public static bool IsMouseOverUI() => Runtime.Current.PointerSystem?.IsPointerOverUI(0) ?? false;

    /// <summary>Shows a pooled tap effect at the pointer for one second.</summary>
    public void InitTapFX()
    {
        var fx = PoolObjectManager.Instance.GetNextEffectPooling(PoolObjectManager.TapFx);
        if (fx == null) return;
        fx.transform.position = ScreenPlace.OfPointer(Input.mousePosition);
        fx.SetActive(true);
        StartCoroutine(CoWaitFX(fx));
        GarageIdle.Game.Presentation.Audio.SoundManager.Instance?.PlaySoundButton();
    }

    private static System.Collections.IEnumerator CoWaitFX(GameObject fx)
    {
        yield return new WaitForSeconds(1f);
        fx.SetActive(false);
    }

    protected override void OnApplicationQuit()
    {
        if (tangtocMaterial != null) tangtocMaterial.mainTextureOffset = Vector2.Zero;
    }
}
