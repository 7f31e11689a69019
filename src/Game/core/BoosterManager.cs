using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Core;

/// <summary>
/// The flying bonus items and the three 30-second boosters they give after a rewarded video: x2 speed (cars and
/// customers), x2 money per lap (golden cars) and x2 experience per lap. Nothing here is saved: a booster ends with
/// the scene.
/// </summary>
public sealed class BoosterManager : Component, ISingleInstance
{
    public static BoosterManager? Instance => SingleInstance.Find<BoosterManager>();

    /// <summary>Speed, money and experience item, in that order; each is a button with a "booster_scale" pulse.</summary>
    public List<GameObject> listFlyItemObject = new();
    /// <summary>Where an item starts and returns to, outside the visible area.</summary>
    public Transform? flyStart;
    /// <summary>The flight area: x from left to right, y from bottom to top, in the items' local space.</summary>
    public Transform? flyLeft, flyRight, flyBottom, flyTop;
    public float speedFly = 10f;
    public float timeFlyItemWait = FirstWait;
    public bool isFlyItemActive;
    public float timeFly;
    public bool isFlyItemSpeedActivated, isFlyItemCoinActivated, isFlyItemExpActivated;
    public float timeFlyItemSpeedActivated, timeFlyItemCoinActivated, timeFlyItemExpActivated;
    /// <summary>The end warning has played since the last item appeared.</summary>
    public bool isSoundPlay;
    public GameObject? fx_boost_speed, fx_boost_coin, fx_boost_exp;

    /// <summary>Level from which items fly.</summary>
    public const int LevelFrom = 3;
    /// <summary>The counter starts here and an item appears once it passes <see cref="WaitForItem"/>: the first after 30 s.</summary>
    public const float FirstWait = 45f, WaitForItem = 75f;
    /// <summary>Seconds of hops and pulses after which an item turns back.</summary>
    public const float FlightSeconds = 45f;
    public const float BoosterSeconds = 30f, WarningSeconds = 2f;
    public const string PulseState = "booster_scale";

    public const int ItemSpeed = 0, ItemCoin = 1, ItemExp = 2;

    protected override void Start() => timeFlyItemWait = FirstWait;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        CountToNextItem(dt);
        CountDownBoosters(dt);
    }

    private void CountToNextItem(float dt)
    {
        if (PlayerPrefsSave.Level < LevelFrom || isFlyItemActive) return;
        timeFlyItemWait += dt;
        if (timeFlyItemWait <= WaitForItem || listFlyItemObject.Count == 0) return;
        int t = Rng.Range(0, listFlyItemObject.Count);
        var item = listFlyItemObject[t];
        if (flyStart != null) item.transform.localPosition = flyStart.localPosition;
        timeFly = 0f;
        isFlyItemActive = true;
        item.SetActive(true);
        isSoundPlay = false;
        StartCoroutine(Fly(item));
    }

    /// <summary>Hops to random points of the flight area, pulsing at each, until 45 s are used; then flies back out.</summary>
    private IEnumerator Fly(GameObject item)
    {
        var tr = item.transform;
        var animator = item.GetComponent<Animator>();
        while (true)
        {
            var to = new Vector3(
                Rng.Range(flyLeft?.localPosition.X ?? 0f, flyRight?.localPosition.X ?? 0f),
                Rng.Range(flyBottom?.localPosition.Y ?? 0f, flyTop?.localPosition.Y ?? 0f), 0f);
            float d = GetTimeBetween2Point(tr.localPosition, to);
            timeFly += d;
            yield return tr.MoveLocal(to, d).SetEase(Ease.Linear).SetLink(item).WaitForCompletion();
            float pulse = 0f;
            if (animator != null)
            {
                animator.Play(PulseState, 0f);
                var clips = animator.runtimeAnimatorController?.animationClips;
                pulse = clips is { Count: > 0 } ? clips[0].length : 0f;
            }
            if (pulse > 0f)
            {
                // Every stop waits the same pulse: the wait is made once.
                if (_pulseWait == null || _pulseSeconds != pulse) { _pulseWait = new WaitForSeconds(pulse); _pulseSeconds = pulse; }
                yield return _pulseWait;
            }
            timeFly += pulse;
            // A flight of pulses alone would never end; a hop always takes some time, so this loop is bounded.
            if (timeFly >= FlightSeconds || d <= 0f && pulse <= 0f) break;
        }
        var home = flyStart?.localPosition ?? tr.localPosition;
        yield return tr.MoveLocal(home, GetTimeBetween2Point(tr.localPosition, home)).SetEase(Ease.Linear).SetLink(item).WaitForCompletion();
        isFlyItemActive = false;
        timeFlyItemWait = 0f;
        item.SetActive(false);
    }

    private WaitForSeconds? _pulseWait;
    private float _pulseSeconds;

    public float GetTimeBetween2Point(Vector3 start, Vector3 finish) => speedFly > 0f ? Vector3.Distance(start, finish) / speedFly : 0f;

    // ---- taps ----

    public void OnClickFlyItemSpeed()
    {
        SendEventFirebase.SendEvent_boost_speed(DataManager.Instance.idCustomer, PlayerPrefsSave.Level);
        Offer(ItemSpeed, () => { UsingBooosterSpeed(); SendEventFlyItemReward(ItemSpeed); });
    }

    public void OnClickFlyItemCoin()
    {
        SendEventFirebase.SendEvent_boost_gold(DataManager.Instance.idCustomer, PlayerPrefsSave.Level);
        Offer(ItemCoin, () => { UsingBoosterCoin(); SendEventFlyItemReward(ItemCoin); });
    }

    public void OnClickFlyItemExp()
    {
        SendEventFirebase.SendEvent_boost_exp(DataManager.Instance.idCustomer, PlayerPrefsSave.Level);
        Offer(ItemExp, () => { UsingBoosterExp(); SendEventFlyItemReward(ItemExp); });
    }

    /// <summary>A failed video hides the item; with no video to show nothing happens and the item flies on.</summary>
    private void Offer(int item, Action onRewarded)
    {
        SoundManager.Instance?.PlaySoundClick();
        ControlAds.Instance?.ShowVideoAds(AdPlacements.FlyingItem, onRewarded, () => HideItem(item));
    }

    private void HideItem(int item)
    {
        if (item < listFlyItemObject.Count) listFlyItemObject[item].SetActive(false);
    }

    public void SendEventFlyItemReward(int idItem)
    {
        int map = PlayerPrefsSave.currentMap, level = PlayerPrefsSave.Level;
        int speed = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed);
        int price = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price);
        int slot = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot);
        switch (idItem)
        {
            case ItemExp: SendEventFirebase.SendEvent_booster_x2_exp(map, level, speed, price, slot); break;
            case ItemCoin: SendEventFirebase.SendEvent_booster_x2_money(map, level, speed, price, slot); break;
            default: SendEventFirebase.SendEvent_booster_x2_speed(map, level, speed, price, slot); break;
        }
    }

    // ---- boosters ----

    /// <summary>Starts (or restarts at 30 s) the x2 speed booster: cars and customers at double speed, with trails and dust.</summary>
    public void UsingBooosterSpeed()
    {
        GameManager.Instance.speedBooster = 2f;
        fx_boost_speed?.SetActive(true);
        isFlyItemSpeedActivated = true;
        timeFlyItemSpeedActivated = BoosterSeconds;
        ApplySpeed(true);
        HideItem(ItemSpeed);
        SoundManager.Instance?.PlaySoundBooster(SoundManager.Instance.clip_booster_speed);
    }

    /// <summary>Starts (or restarts at 30 s) the x2 money booster: every car turns golden.</summary>
    public void UsingBoosterCoin()
    {
        GameManager.Instance.coinBooster = 2f;
        fx_boost_coin?.SetActive(true);
        isFlyItemCoinActivated = true;
        timeFlyItemCoinActivated = BoosterSeconds;
        HideItem(ItemCoin);
        SoundManager.Instance?.PlaySoundBooster(SoundManager.Instance.clip_booster_coin);
        ApplyCoin(true);
    }

    /// <summary>Starts (or restarts at 30 s) the x2 experience booster.</summary>
    public void UsingBoosterExp()
    {
        GameManager.Instance.expBooster = 2f;
        fx_boost_exp?.SetActive(true);
        isFlyItemExpActivated = true;
        timeFlyItemExpActivated = BoosterSeconds;
        HideItem(ItemExp);
        SoundManager.Instance?.PlaySoundBooster(SoundManager.Instance.clip_booster_exp);
        ApplyExp(true);
    }

    private void CountDownBoosters(float dt)
    {
        if (isFlyItemSpeedActivated && Tick(ref timeFlyItemSpeedActivated, dt))
        {
            GameManager.Instance.speedBooster = 1f;
            ApplySpeed(false);
            fx_boost_speed?.SetActive(false);
            isFlyItemSpeedActivated = false;
        }
        if (isFlyItemCoinActivated && Tick(ref timeFlyItemCoinActivated, dt))
        {
            GameManager.Instance.coinBooster = 1f;
            ApplyCoin(false);
            fx_boost_coin?.SetActive(false);
            isFlyItemCoinActivated = false;
        }
        if (isFlyItemExpActivated && Tick(ref timeFlyItemExpActivated, dt))
        {
            GameManager.Instance.expBooster = 1f;
            ApplyExp(false);
            fx_boost_exp?.SetActive(false);
            isFlyItemExpActivated = false;
        }
    }

    /// <summary>Counts a booster down and plays the shared end warning once; true when it has run out.</summary>
    private bool Tick(ref float left, float dt)
    {
        left -= dt;
        if (!isSoundPlay && left <= WarningSeconds)
        {
            SoundManager.Instance?.PlaySoundBooster(SoundManager.Instance.clip_timeout_booster);
            isSoundPlay = true;
        }
        return left <= 0f;
    }

    private static void ApplySpeed(bool on)
    {
        if (RacingManager.HasInstance)
            foreach (var car in RacingManager.Instance.listCars)
            {
                car.UpgradeCarSpeed();
                car.trail_fly_x2speed?.SetActive(on);
            }
        GameManager.Instance.UpgradeCustomerSpeed();
        foreach (var c in CustomerManager.Instance.listCustomers) c.fx_smoke_object?.SetActive(on);
    }

    private static void ApplyCoin(bool on)
    {
        if (!RacingManager.HasInstance) return;
        foreach (var car in RacingManager.Instance.listCars)
        {
            car.trail_fly_x2coin?.SetActive(on);
            ShowGolden(car, on);
        }
    }

    private static void ApplyExp(bool on)
    {
        if (!RacingManager.HasInstance) return;
        foreach (var car in RacingManager.Instance.listCars) car.trail_fly_x2exp?.SetActive(on);
    }

    /// <summary>A car's children end with its regular model and its golden body; the booster swaps which one shows.</summary>
    public static void ShowGolden(CarController car, bool golden)
    {
        var t = car.transform;
        int n = t.childCount;
        if (n < 2) return;
        t.GetChild(n - 1).gameObject.SetActive(golden);
        t.GetChild(n - 2).gameObject.SetActive(!golden);
    }
}
