using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Services;

/// <summary>One thing that happened in an autoplayed run, at its time in seconds from the start.</summary>
public readonly record struct AutoplayMilestone(double Seconds, string What, int Map);

/// <summary>The garage every ten seconds of an autoplayed run.</summary>
/// <remarks>
/// <see cref="IncomeUnboosted"/> is what the laps would have paid without the money boosters running then;
/// <see cref="SpeedBoosted"/>: a speed booster or the tap boost ran at some moment of the sample, so its laps are not
/// the garage's own pace.
/// </remarks>
public readonly record struct AutoplaySample(double Seconds, int Map, float Money, float IncomeShown, float IncomeEarned, int Level, int Cars, long Laps, bool InGarage,
    float IncomeUnboosted = 0, bool SpeedBoosted = false, int SpeedLevel = 0, int PriceLevel = 0);

/// <summary>What an autoplayed run recorded: its milestones, its timeline and the longest wait with nothing to buy.</summary>
public sealed class AutoplayRecord
{
    public readonly List<AutoplayMilestone> Milestones = new();
    public readonly List<AutoplaySample> Timeline = new();
    /// <summary>Every wait of 30 s or more with nothing to buy: its start, length and map.</summary>
    public readonly List<(double From, double Seconds, int Map)> Waits = new();
    public double LongestWait;
    public double LongestWaitFrom;
    public int Purchases;
    public int CarFixesFailed;
    /// <summary>Every car slot bought: when, on which map, the cars on the track after it and what it cost.</summary>
    public readonly List<(double Seconds, int Map, int Cars, double Cost)> CarsBought = new();
    /// <summary>How often each of the lesser plays was made (flying items, tap bursts, free packs, quests, buff tiers …).</summary>
    public readonly SortedDictionary<string, int> Counts = new(StringComparer.Ordinal);

    public void Count(string what) => Counts[what] = Counts.GetValueOrDefault(what) + 1;

    public static AutoplayRecord? Of(Runtime rt) => rt.TryGetService<AutoplayRecord>();
}

/// <summary>
/// Plays the game headless as a steady player would, acting only through what a player's pointer reaches: it claims
/// level-ups and rewards, buys the cheapest thing it can afford, opens and ranks up stations by fixing their cars in
/// the car-fixing scenes, watches the videos it is offered and travels on when a map is done. It reads what the
/// screens show to decide, and never calls the game's operations itself.
/// The run keeps its own date and time, moved on with every frame, so calendar days and the shop's waits pass in
/// game time and a run plays the same however fast the machine is.
/// </summary>
public sealed partial class Autoplayer
{
    public const double SampleSeconds = 10;
    private readonly AutoplayHands _hands;
    private readonly AutoplayRecord _record;
    private readonly int _seed;
    private readonly bool _watchVideos;
    private readonly SimulatedInput _input;

    private double _earnedSinceSample;
    private double _nextSample;
    private double _stuckSince = -1;
    private int _lastLevel, _lastMap;
    private readonly HashSet<(int map, int station)> _unlocked = new();
    private bool _subscribed;
    private int? _slotBought;
    private float _shownIncome;
    private double _lapMoneySeen;
    // Whether the garage ran through the whole of the sample's ten seconds (its earnings are then a fair measure).
    private bool _garageWholeSample;
    private bool _garageSeen, _speedBoostedInSample;
    private double _unboostedSinceSample;
    private int _cars;

    public Autoplayer(FixedStepLoop loop, SimulatedInput input, int seed, bool watchVideos)
    {
        _record = loop.Runtime.GetService(() => new AutoplayRecord());
        var clock = loop.Runtime.Clock as ManualClock ?? new ManualClock(GameClock.Now);
        loop.Runtime.Clock = clock;
        var step = TimeSpan.FromSeconds(loop.StepSeconds);
        _hands = new AutoplayHands(loop, input, () => { clock.Advance(step); AfterFrame(); });
        _input = input;
        _seed = seed;
        _watchVideos = watchVideos;
    }

    public AutoplayRecord Record => _record;
    public AutoplayHands Hands => _hands;

    /// <summary>Plays for <paramref name="seconds"/> of game time (or until the game quits).</summary>
    public void Play(double seconds)
    {
        _hands.FrameLimit = _hands.Frames + (long)Math.Round(seconds * 60);
        while (!_hands.OutOfTime)
        {
            if (!Act()) _hands.Wait(0.25);
        }
        EndWait();
    }

    private void Note(string what) => _record.Milestones.Add(new AutoplayMilestone(Math.Round(_hands.Seconds, 1), what, Progress.Current.CurrentMap));

    private void AfterFrame()
    {
        if (!_subscribed && PreferenceStore.CurrentIfReady != null)
        {
            _subscribed = true;
            var p = Progress.Current;
            _lastLevel = p.Level;
            _lastMap = p.CurrentMap;
            p.MoneyChanged += c =>
            {
                if (c.Kind == MoneyChangeKind.Spent)
                {
                    if (_record.Purchases == 0) Note("first purchase");
                    _record.Purchases++;
                    // The slot's level is raised just before its price is taken.
                    if (_slotBought is { } cars && c.Map == p.CurrentMap)
                        _record.CarsBought.Add((Math.Round(_hands.Seconds, 1), c.Map, cars, -c.Delta));
                }
                _slotBought = null;
            };
            p.UpgradesChanged += c =>
            {
                if (c.Kind == UpgradeKind.StationRank && c.Level > 0) Note($"station {c.Station} reset to rank {c.Level}");
                _slotBought = c.Kind == UpgradeKind.Main && c.Element == (int)EnumGame.TypeUpgrade.Slot ? c.Level + 1 : null;
            };
        }
        if (!_subscribed) return;
        var progress = Progress.Current;
        WatchDailyReward();
        if (!GameUIManager.HasInstance) _garageWholeSample = false;
        else if (!_garageSeen)
        {
            _garageSeen = true;
            Note("garage opened");
        }
        if (progress.Level != _lastLevel)
        {
            if (progress.Level > _lastLevel && progress.CurrentMap == _lastMap) Note($"level {progress.Level}");
            _lastLevel = progress.Level;
        }
        if (progress.CurrentMap != _lastMap)
        {
            Note($"map {_lastMap} left for map {progress.CurrentMap}");
            _lastMap = progress.CurrentMap;
        }
        for (int s = 1; s < 3; s++)
        {
            if (_unlocked.Contains((progress.CurrentMap, s))) continue;
            if (PlayerPrefsSave.GetStationUnlockStatus(progress.CurrentMap, s) == 1)
            {
                _unlocked.Add((progress.CurrentMap, s));
                if (_hands.Seconds > 0.5) Note($"station {s} unlocked");
            }
        }
        // Earned is what laps paid (rewards and claims are not the garage's earnings).
        float moneyBoost = 1f;
        if (GameManager.HasInstance && GameManager.Instance is { } gm)
        {
            moneyBoost = Math.Max(1f, gm.coinBooster * gm.coinItemBoost);
            if (gm.speedBooster > 1f || gm.speedBoostTap > 1f) _speedBoostedInSample = true;
        }
        double lapMoney = GarageStats.For(_hands.Runtime).lapMoney;
        _earnedSinceSample += lapMoney - _lapMoneySeen;
        _unboostedSinceSample += (lapMoney - _lapMoneySeen) / moneyBoost;
        _lapMoneySeen = lapMoney;
        if (_hands.Seconds + 1e-9 >= _nextSample)
        {
            // Away in a car-fixing scene the garage's cars and shown income are those it was left with.
            bool inGarage = GameUIManager.HasInstance && RacingManager.HasInstance;
            if (inGarage)
            {
                _shownIncome = GameUIManager.Instance.ShownIncomePerSec();
                _cars = RacingManager.Instance.totalCar;
            }
            _record.Timeline.Add(new AutoplaySample(Math.Round(_hands.Seconds), progress.CurrentMap, progress.Money,
                _shownIncome, (float)(_earnedSinceSample / SampleSeconds), progress.Level, _cars, GarageStats.For(_hands.Runtime).lapsFinished, inGarage && _garageWholeSample,
                (float)(_unboostedSinceSample / SampleSeconds), _speedBoostedInSample,
                progress.UpgradeLevel(progress.CurrentMap, EnumGame.TypeUpgrade.Speed), progress.UpgradeLevel(progress.CurrentMap, EnumGame.TypeUpgrade.Price)));
            _garageWholeSample = true;
            _speedBoostedInSample = false;
            _earnedSinceSample = 0;
            _unboostedSinceSample = 0;
            _nextSample += SampleSeconds;
        }
    }

    // ---- deciding ----

    /// <summary>One decision and what it takes to carry it out; false when there was nothing to do.</summary>
    private bool Act()
    {
        if (CanvasController.instance is { } && GameUIManager.HasInstance == false)
        {
            EndWait();
            string scene = _hands.Runtime.Scenes.GetActiveScene().name;
            if (SimulationAutoplay.Play(_hands, _seed + _record.Milestones.Count) is { } failed)
            {
                if (_hands.OutOfTime) return true;
                _record.CarFixesFailed++;
                Note($"{scene}: the car-fixing stopped at {failed}");
                _hands.Wait(5);
            }
            return true;
        }
        if (!GameUIManager.HasInstance) return false;
        if (AdBreakShowing()) return false; // the break plays out; its reward follows
        if (AnswerPopup()) return true;
        var hud = GameUIManager.Instance;
        if (hud.btnLevelUp != null && _hands.Tap(hud.btnLevelUp)) { _hands.Wait(1.5); return true; }
        if (TakeFlyingItem()) return true;
        if (StationVisit()) return true;
        if (BuyMainUpgrade()) return true;
        if (BuffVisit(hud)) return true;
        if (FreeDiamonds(hud)) return true;
        if (ClaimQuests()) return true;
        if (TapBoost()) return true;
        if (Travel(hud)) return true;
        if (!Covered(hud)) _coveredSince = -1;
        else if (_coveredSince < 0) _coveredSince = _hands.Seconds;
        else if (_hands.Seconds - _coveredSince > 8)
        {
            _coveredSince = -1;
            // Something of the game's own that this player does not know is open: the back key closes it.
            _hands.Runtime.MakeCurrent();
            _input.TapKey(KeyCode.Escape);
            _hands.Frame();
            return true;
        }
        TrackWait();
        return false;
    }


    private static readonly string[] WithVideo = { "ClaimX3", "ClaimX2", "Claim", "LetGo", "Go", "Ok" };
    private static readonly string[] WithoutVideo = { "Claim", "LetGo", "Go", "Ok" };

    /// <summary>Takes what an open popup offers (the video's bigger reward when videos are watched), or closes it.</summary>
    private bool AnswerPopup()
    {
        var buttons = GarageIdle.Engine.Object.FindObjectsOfType<Button>();
        foreach (var name in _watchVideos ? WithVideo : WithoutVideo)
            foreach (var b in buttons)
                if (b.gameObject.name == name && !InStationScreen(b.gameObject) && _hands.Tap(b.gameObject))
                {
                    _hands.Wait(1.5);
                    return true;
                }
        // A popup's own button may come after an animation (the new map's reveal counts down first): its close
        // button is only taken once the popup has been open a while without one.
        bool any = false;
        foreach (var b in buttons)
        {
            if (b.gameObject.name != "Close" || !AutoplayHands.CanTap(b.gameObject, out _)) continue;
            any = true;
            if (_closeSeen < 0) _closeSeen = _hands.Seconds;
            if (_hands.Seconds - _closeSeen < 6) return false;
            _closeSeen = -1;
            _hands.Tap(b.gameObject);
            _hands.Wait(1.0);
            return true;
        }
        if (!any) _closeSeen = -1;
        return false;
    }

    private double _closeSeen = -1, _coveredSince = -1;

    /// <summary>
    /// With nothing left to buy for a while, looks at the world map as a player would: a next map that is open is
    /// picked and travelled to; otherwise the map is closed again.
    /// </summary>
    private bool Travel(GameUIManager hud)
    {
        if (_stuckSince < 0 || _hands.Seconds - _stuckSince < 20 || _hands.Seconds - _lastMapLook < 120) return false;
        if (hud.buttonWorldMap == null || !_hands.Tap(hud.buttonWorldMap.gameObject)) return false;
        _lastMapLook = _hands.Seconds;
        _hands.Wait(1.5);
        if (WorldMapManager.Instance?.popup is not { } map || !map.activeInHierarchy) return true;
        int next = Map + 1;
        var card = GarageIdle.Engine.Object.FindObjectsOfType<WorldItem>().FirstOrDefault(w => w.indexWorld == next);
        if (card != null && !card.isLocked && _hands.TapWhenShown(card.gameObject, 2))
        {
            _hands.Wait(1.0);
            EndWait();
            if (_hands.TapWhenShown(AutoplayHands.Find(map, "Go"), 2))
            {
                _hands.Wait(3);
                return true;
            }
        }
        if (map.activeInHierarchy) _hands.TapWhenShown(AutoplayHands.Find(map, "Close"), 2);
        _hands.Wait(1.0);
        return true;
    }

    private double _lastMapLook = -1e9;

    private static bool InStationScreen(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject.GetComponent<PopupManageStation>() != null) return true;
        return false;
    }

    // The HUD's car card is always shown in the garage once the first car is bought; covered, some popup is open.
    private static bool Covered(GameUIManager hud)
    {
        var card = hud.slotBtn?.gameObject;
        if (card == null || !card.activeInHierarchy || EventSystem.current is not { } events) return false;
        var p = AutoplayHands.PointOf(card);
        var hit = events.Raycast(p);
        if (!hit.isValid) return false;
        for (var t = hit.gameObject!.transform; t != null; t = t.parent) if (t.gameObject == card) return false;
        return true;
    }

    private static int Map => PlayerPrefsSave.currentMap;

    private static (double cost, Button? button) MainOffer(GameUIManager hud, EnumGame.TypeUpgrade type)
    {
        var button = type switch { EnumGame.TypeUpgrade.Speed => hud.speedBtn, EnumGame.TypeUpgrade.Price => hud.priceBtn, _ => hud.slotBtn };
        int level = type switch { EnumGame.TypeUpgrade.Speed => hud.lvSpeed, EnumGame.TypeUpgrade.Price => hud.lvPrice, _ => hud.lvSlot };
        int max = type == EnumGame.TypeUpgrade.Slot ? hud.GetMaxTotalSlots() : hud.dataUpgradeCount;
        int row = level + DataManager.Instance.configData.TOTAL_UPGRADE_MAIN_PER_MAP * Map;
        if (level >= max || row < 0 || row >= hud.dataUpgrates.Count) return (double.MaxValue, null);
        var r = hud.dataUpgrates[row];
        return (type switch { EnumGame.TypeUpgrade.Speed => r.speed_cost, EnumGame.TypeUpgrade.Price => r.price_cost, _ => r.slot_cost }, button);
    }

    private static double CheapestRow(int station, out bool resetReady)
    {
        resetReady = false;
        if (PlayerPrefsSave.GetStationUnlockStatus(Map, station) != 1) return double.MaxValue;
        double best = double.MaxValue;
        bool allTop = true;
        for (int e = 0; e < 4; e++)
        {
            var f = Progress.Current.StationRow(Map, station, e);
            if (f.Level >= Progress.MaxRowLevel) continue;
            allTop = false;
            best = Math.Min(best, f.Cost);
        }
        resetReady = allTop && Progress.Current.StationRank(Map, station) < Progress.MaxStationRank;
        return best;
    }

    private static bool UnlockReady(int station)
    {
        if (station == 0 || PlayerPrefsSave.GetStationUnlockStatus(Map, station) == 1 || GameUIManager.UnlockRow() is not { } row) return false;
        return PlayerPrefsSave.Level >= (station == 2 ? row.levelUnlock2 : row.levelUnlock1);
    }

    private double CheapestMain(GameUIManager hud, out Button? button)
    {
        button = null;
        double best = double.MaxValue;
        foreach (var type in new[] { EnumGame.TypeUpgrade.Slot, EnumGame.TypeUpgrade.Speed, EnumGame.TypeUpgrade.Price })
        {
            var (cost, b) = MainOffer(hud, type);
            if (b == null || !b.gameObject.activeInHierarchy || cost >= best) continue;
            best = cost;
            button = b;
        }
        return best;
    }

    private bool BuyMainUpgrade()
    {
        var hud = GameUIManager.Instance;
        double main = CheapestMain(hud, out var button);
        if (button == null || main > Progress.Current.Money) return false;
        double station = double.MaxValue;
        for (int s = 0; s < 3; s++) station = Math.Min(station, CheapestRow(s, out _));
        if (station < main) return false; // the station screen has the better buy
        if (!_hands.Tap(button.gameObject)) return false;
        EndWait();
        _hands.Wait(0.3);
        return true;
    }

    /// <summary>Opens the station with the cheapest buy, an unlock or a reset on offer, and does it there.</summary>
    private bool StationVisit()
    {
        var hud = GameUIManager.Instance;
        double money = Progress.Current.Money;
        double main = CheapestMain(hud, out _);
        int pick = -1;
        double pickCost = double.MaxValue;
        for (int s = 0; s < 3; s++)
        {
            double cost = CheapestRow(s, out bool reset);
            if (UnlockReady(s) || (reset && _watchVideos)) { pick = s; pickCost = -1; break; }
            if (cost <= money && cost <= main && cost < pickCost) { pick = s; pickCost = cost; }
        }
        if (pick < 0) return false;
        var building = GarageIdle.Engine.Object.FindObjectsOfType<MouseDownStation>().FirstOrDefault(m => m.stationNo == pick && m.gameObject.activeInHierarchy);
        if (building?.GetComponent<Collider>() is not { } collider || !AutoplayHands.CanTap(collider, out var at)) return false;
        EndWait();
        _hands.Click(at);
        var screen = hud.popupManageStations.Length > pick ? hud.popupManageStations[pick] : null;
        if (screen == null || !_hands.WaitUntil(() => screen.gameObject.activeInHierarchy, 1)) return true;
        _hands.Wait(1.5);
        if (UnlockReady(pick))
        {
            _hands.TapWhenShown(AutoplayHands.Find(screen.gameObject, "Unlock"));
            _hands.Wait(2);
            if (!GameUIManager.HasInstance) return true;
        }
        else
        {
            // Every row this money reaches, cheapest first, as a player fills a screen they have opened.
            for (int guard = 0; guard < 20 && !_hands.OutOfTime; guard++)
            {
                ItemManageStation? cheapest = null;
                foreach (var row in screen.itemManageStations)
                    if (row.lv < PopupManageStation.TopLevel && row.coinUpgradeCost <= Progress.Current.Money && (cheapest == null || row.coinUpgradeCost < cheapest.coinUpgradeCost))
                        cheapest = row;
                if (cheapest?.upgradeBtn == null || !_hands.TapWhenShown(cheapest.upgradeBtn.gameObject, 1)) break;
                _hands.Wait(0.3);
            }
            CheapestRow(pick, out bool reset);
            if (reset && _watchVideos && _hands.TapWhenShown(AutoplayHands.Find(screen.gameObject, "Reset"), 3))
            {
                _hands.WaitUntil(() => !GameUIManager.HasInstance, 30);
                if (!GameUIManager.HasInstance) return true;
            }
        }
        if (screen.gameObject.activeInHierarchy) _hands.TapWhenShown(AutoplayHands.Find(screen.gameObject, "Close"));
        _hands.Wait(0.8);
        return true;
    }

    // ---- waits with nothing to buy ----

    private void TrackWait()
    {
        if (!GameUIManager.HasInstance || AnythingAffordable()) { EndWait(); return; }
        if (_stuckSince < 0) _stuckSince = _hands.Seconds;
    }

    private void EndWait()
    {
        if (_stuckSince < 0) return;
        double length = _hands.Seconds - _stuckSince;
        if (length >= 30) _record.Waits.Add((Math.Round(_stuckSince, 1), Math.Round(length, 1), Progress.Current.CurrentMap));
        if (length > _record.LongestWait)
        {
            _record.LongestWait = Math.Round(length, 1);
            _record.LongestWaitFrom = Math.Round(_stuckSince, 1);
        }
        _stuckSince = -1;
    }

    private bool AnythingAffordable()
    {
        var hud = GameUIManager.Instance;
        double money = Progress.Current.Money;
        if (CheapestMain(hud, out var b) <= money && b != null) return true;
        for (int s = 0; s < 3; s++)
        {
            if (CheapestRow(s, out bool reset) <= money || UnlockReady(s) || (reset && _watchVideos)) return true;
        }
        return BuffWithin(hud) != null;
    }
}
