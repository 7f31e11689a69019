using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Core;

/// <summary>What a money change was: paid in, paid out, or set outright (a loaded save, a developer control).</summary>
public enum MoneyChangeKind { Earned, Spent, Set }

/// <summary>One change of a map's money: the amount held afterwards and the difference it made.</summary>
public readonly record struct MoneyChange(int Map, float Amount, float Delta, MoneyChangeKind Kind);

/// <summary>The level and the experience gathered towards the next one, after a change.</summary>
public readonly record struct ExperienceChange(int Level, float Experience, bool LevelRose);

public enum UpgradeKind { Main, StationElement, StationRank }

/// <summary>
/// One change of an upgrade level: a main upgrade (<see cref="Element"/> is the <see cref="EnumGame.TypeUpgrade"/>),
/// a station's upgrade row, or a station's rank (then <see cref="Element"/> is -1). A station reset that puts its four
/// rows back to 0 is one change with <see cref="Element"/> -1 and <see cref="Level"/> 0.
/// </summary>
public readonly record struct UpgradeChange(UpgradeKind Kind, int Map, int Station, int Element, int Level);

/// <summary>One station upgrade row's figures: its level, the table step of its income, the money for the next level and the income per car it adds.</summary>
public readonly record struct StationRowFigures(int Level, int IncomeStep, double Cost, double Income);

/// <summary>
/// The player's progress: the money of every map, the diamonds, experience and level, the main-upgrade levels and
/// every station's rows and rank, with the figures the economy derives from them (lap pay, income per second,
/// station-row cost and income). One per running loop, found through <see cref="Current"/>; it outlives scenes.
/// <para>
/// How every change flows: a caller (a finished lap, a purchase, a reward) asks this model for the change. The model
/// updates its value in memory, writes it through to the save store at once (the keys are those the save has
/// always had, so saves from before load unchanged) and then raises one event for the change. Screens subscribe to
/// the events and redraw from what the event carries or from this model; nothing reads progress back from the
/// store, and nothing but this model writes those keys. <see cref="PlayerPrefsSave"/>, <c>GameUIManager.AddMoney</c>,
/// <c>SpendMoney</c>, <c>GainEXP</c>, <c>GetTotalIncomePerSec</c> and <c>UIController.AddDiamond</c> /
/// <c>SpendDiamond</c> are thin doors onto these operations.
/// </para>
/// <para>
/// A lap's pay, from the car to the label: <c>CarController</c> finishes its lap → <see cref="LapPay"/> works out the
/// money from the car's income, its station's rows and the session's multipliers → <see cref="AddMoney"/> stores
/// "Coin" + map and raises <see cref="MoneyChanged"/> → the HUD (<c>GameUIManager</c>) and the station screens redraw
/// their labels and buttons from the amount it carries.
/// </para>
/// Values are read from the store once, the first time each is asked for, and served from memory afterwards. Setting
/// a value to what it already is changes nothing and raises nothing; every payment in or out raises its event.
/// Subscribe with a method of a component: the handler then ends when that component's object is destroyed.
/// </summary>
public sealed class Progress
{
    private readonly PreferenceStore _store;

    public Progress(PreferenceStore store) => _store = store;

    /// <summary>The progress of the running loop, made over its save store on first use.</summary>
    public static Progress Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.TryGetService<Progress>() ?? Make(rt);
        }
    }

    // Apart from the getter, which runs many times a frame: a lambda there would capture the loop on every call.
    private static Progress Make(Runtime rt)
    {
        var made = rt.GetService(static () =>
        {
            var store = PreferenceStore.Current;
            // An impossible value (NaN money, a level past the table) is mended before anything reads it.
            SaveBackups.Current.Repair(store);
            return new Progress(store);
        });
        PlayStatistics.Attach(rt, made);
        LastSeen.Attach(rt, made._store);
        rt.ObjectDestroyed += made.DropListenersOf;
        return made;
    }

    // This model outlives every scene, so a screen's handlers must not outlive the screen: a handler that is a
    // method of a component ends with that component's object, whether or not the object ever woke.
    private readonly Listeners<MoneyChange> _moneyListeners = new();
    private readonly Listeners<int> _diamondListeners = new();
    private readonly Listeners<ExperienceChange> _experienceListeners = new();
    private readonly Listeners<UpgradeChange> _upgradeListeners = new();

    private void DropListenersOf(GameObject go)
    {
        _moneyListeners.DropOwnedBy(go);
        _diamondListeners.DropOwnedBy(go);
        _experienceListeners.DropOwnedBy(go);
        _upgradeListeners.DropOwnedBy(go);
    }

    /// <summary>Raised once for every change of a map's money (also of a map that is not being played).</summary>
    public event Action<MoneyChange> MoneyChanged { add => _moneyListeners.Add(value); remove => _moneyListeners.Remove(value); }
    /// <summary>Raised once for every change of the diamonds, with the diamonds held afterwards.</summary>
    public event Action<int> DiamondsChanged { add => _diamondListeners.Add(value); remove => _diamondListeners.Remove(value); }
    /// <summary>Raised once for every change of experience or level.</summary>
    public event Action<ExperienceChange> ExperienceChanged { add => _experienceListeners.Add(value); remove => _experienceListeners.Remove(value); }
    /// <summary>Raised once for every change of an upgrade level or a station's rank.</summary>
    public event Action<UpgradeChange> UpgradesChanged { add => _upgradeListeners.Add(value); remove => _upgradeListeners.Remove(value); }

    // ---- the map being played ----

    private int? _map;

    /// <summary>The map being played (key "currentMap"); money, upgrades and stations without a map argument are its.</summary>
    public int CurrentMap
    {
        get => _map ??= Saved("currentMap", 0, Shape.Maps - 1);
        set
        {
            _map = value;
            _store.SetInt("currentMap", value);
        }
    }

    /// <summary>
    /// Forgets every value read from the save, so the next read takes the store's: after a restore or an import the
    /// store holds another save. Raises nothing; the garage is built again over the new values.
    /// </summary>
    public void Reload()
    {
        _map = null;
        _money.Clear();
        _diamonds = null;
        _level = null;
        _exp = null;
        _mainLevels.Clear();
        _rowLevels.Clear();
        _ranks.Clear();
    }

    // ---- money ----

    private readonly Dictionary<int, float> _money = new();

    /// <summary>Money of the current map.</summary>
    public float Money => MoneyOf(CurrentMap);

    /// <summary>Money of <paramref name="map"/>; a map never played starts with map × 1000.</summary>
    public float MoneyOf(int map)
    {
        if (_money.TryGetValue(map, out float m)) return m;
        m = _store.GetFloat(MoneyKey(map), map * 1000f);
        _money[map] = m;
        return m;
    }

    private static string MoneyKey(int map) => PlayerPrefsSave.KeyOf("Coin", map);

    private void StoreMoney(int map, float amount, float delta, MoneyChangeKind kind)
    {
        if (!Finite(delta, "change money")) return;
        amount = Bounded(amount);
        _money[map] = amount;
        _store.SetFloat(MoneyKey(map), amount);
        _moneyListeners.Raise(new MoneyChange(map, amount, delta, kind));
    }

    /// <summary>Sets a map's money outright (a save being prepared, a developer control).</summary>
    public void SetMoney(int map, float amount)
    {
        float before = MoneyOf(map);
        if (amount == before) return;
        StoreMoney(map, amount, amount - before, MoneyChangeKind.Set);
    }

    /// <summary>Pays <paramref name="amount"/> into the current map's money.</summary>
    public void AddMoney(float amount)
    {
        int map = CurrentMap;
        StoreMoney(map, Bounded((double)MoneyOf(map) + amount), amount, MoneyChangeKind.Earned);
    }

    /// <summary>Money and experience stay finite whatever the tables say: a sum past the float range stops at its edge.</summary>
    public static float Bounded(double value) => double.IsNaN(value) ? 0f : (float)Math.Clamp(value, -float.MaxValue, float.MaxValue);

    private static bool Finite(float amount, string what)
    {
        if (float.IsFinite(amount)) return true;
        Log.Warning($"Refused to {what} by {amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return false;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> from the current map's money. A price above the money held is refused and
    /// nothing changes, so the money never goes below zero through a purchase.
    /// </summary>
    public bool SpendMoney(float amount)
    {
        int map = CurrentMap;
        float held = MoneyOf(map);
        if (!Finite(amount, "spend money") || amount > held) return false;
        StoreMoney(map, held - amount, -amount, MoneyChangeKind.Spent);
        return true;
    }

    // ---- diamonds ----

    private int? _diamonds;

    /// <summary>Diamonds held (the save keeps them under "DiamodGame").</summary>
    public int Diamonds => _diamonds ??= _store.GetInt("DiamodGame");

    public void SetDiamonds(int amount)
    {
        if (amount == Diamonds) return;
        _diamonds = amount;
        _store.SetInt("DiamodGame", amount);
        _diamondListeners.Raise(amount);
    }

    /// <summary>Adds diamonds; a sum beyond the integer range stops at its top.</summary>
    public void AddDiamonds(int amount) => SetDiamonds((int)Math.Clamp((long)Diamonds + amount, int.MinValue, int.MaxValue));

    /// <summary>Takes diamonds; more than are held is refused and nothing changes.</summary>
    public bool SpendDiamonds(int amount)
    {
        if (amount > Diamonds) return false;
        SetDiamonds(Diamonds - amount);
        return true;
    }

    // ---- experience and level ----

    private int? _level;
    private float? _exp;

    /// <summary>The player level (key "Level"; 0 before the garage has first started).</summary>
    public int Level => _level ??= _store.GetInt("Level");

    /// <summary>Experience gathered towards the next level (key "EXP").</summary>
    public float Experience => _exp ??= _store.GetFloat("EXP");

    private void StoreExperience(int level, float exp, bool levelRose)
    {
        if (!Finite(exp, "set experience")) return;
        exp = Bounded(exp);
        if (level == Level && exp == Experience) return;
        if (level != Level) { _level = level; _store.SetInt("Level", level); }
        if (exp != Experience) { _exp = exp; _store.SetFloat("EXP", exp); }
        _experienceListeners.Raise(new ExperienceChange(level, exp, levelRose));
    }

    public void SetLevel(int level) => StoreExperience(level, Experience, level > Level);
    public void SetExperience(float exp) => StoreExperience(Level, exp, false);

    /// <summary>
    /// Adds experience while the level is inside <paramref name="levels"/>: up to the requirement of the row after
    /// the current level's, so a bar that is already full stops gathering until the level-up is claimed. False when
    /// nothing was added.
    /// </summary>
    public bool GainExperience(float exp, IReadOnlyList<DataLevel> levels)
    {
        int level = Level;
        if (level < 0 || level >= levels.Count || Experience >= levels[level].expRequired) return false;
        if (!Finite(exp, "gain experience")) return false;
        StoreExperience(level, Bounded((double)Experience + exp), false);
        return true;
    }

    /// <summary>The claim of a level-up: one level more and the experience back to 0, as one change.</summary>
    public void LevelUp() => StoreExperience(Level + 1, 0f, true);

    // ---- main upgrades ----

    private readonly Dictionary<(int map, EnumGame.TypeUpgrade type), int> _mainLevels = new();

    /// <summary>Level of a main upgrade on <paramref name="map"/> (key "level" + map + type name).</summary>
    public int UpgradeLevel(int map, EnumGame.TypeUpgrade type)
    {
        if (_mainLevels.TryGetValue((map, type), out int l)) return l;
        // A level past its map's rows would read another map's row or none; Slot also stops at the last car place.
        int top = Shape.UpgradeMainPerMap - 1;
        if (type == EnumGame.TypeUpgrade.Slot) top = Math.Min(top, 3 * CarsPerStation - 1);
        l = Saved(PlayerPrefsSave.UpgradeKeyOf(map, type), 0, top);
        _mainLevels[(map, type)] = l;
        return l;
    }

    public void SetUpgradeLevel(int map, EnumGame.TypeUpgrade type, int level)
    {
        if (level == UpgradeLevel(map, type)) return;
        _mainLevels[(map, type)] = level;
        _store.SetInt(PlayerPrefsSave.UpgradeKeyOf(map, type), level);
        _upgradeListeners.Raise(new UpgradeChange(UpgradeKind.Main, map, -1, (int)type, level));
    }

    /// <summary>One level more of a main upgrade (bought or granted; the caller pays).</summary>
    public void RaiseUpgrade(int map, EnumGame.TypeUpgrade type) => SetUpgradeLevel(map, type, UpgradeLevel(map, type) + 1);

    // ---- stations ----

    private readonly Dictionary<(int map, int element, int station), int> _rowLevels = new();
    private readonly Dictionary<(int map, int station), int> _ranks = new();

    /// <summary>Level 0 … 4 of a station's upgrade row (key "LevelStation" + map + element + station).</summary>
    public int StationRowLevel(int map, int element, int station)
    {
        if (_rowLevels.TryGetValue((map, element, station), out int l)) return l;
        l = Saved(PlayerPrefsSave.KeyOf("LevelStation", map, element, station), 0, MaxRowLevel);
        _rowLevels[(map, element, station)] = l;
        return l;
    }

    private void StoreRowLevel(int map, int element, int station, int level)
    {
        _rowLevels[(map, element, station)] = level;
        _store.SetInt(PlayerPrefsSave.KeyOf("LevelStation", map, element, station), level);
    }

    public void SetStationRowLevel(int map, int element, int station, int level)
    {
        if (level == StationRowLevel(map, element, station)) return;
        StoreRowLevel(map, element, station, level);
        _upgradeListeners.Raise(new UpgradeChange(UpgradeKind.StationElement, map, station, element, level));
    }

    /// <summary>One level more of a station's row (bought, or the free first level; the caller pays).</summary>
    public void RaiseStationRow(int map, int element, int station) => SetStationRowLevel(map, element, station, StationRowLevel(map, element, station) + 1);

    /// <summary>A completed station reset, after its rank was raised: the four rows start again at 0.</summary>
    public void WipeStationRows(int map, int station)
    {
        for (int element = 0; element < 4; element++) StoreRowLevel(map, element, station, 0);
        _upgradeListeners.Raise(new UpgradeChange(UpgradeKind.StationElement, map, station, -1, 0));
    }

    /// <summary>A station's rank 0 … 3, raised by each reset (key "StationLevel" + map + station).</summary>
    public int StationRank(int map, int station)
    {
        if (_ranks.TryGetValue((map, station), out int r)) return r;
        r = Saved(PlayerPrefsSave.KeyOf("StationLevel", map, station), 0, MaxStationRank);
        _ranks[(map, station)] = r;
        return r;
    }

    public void SetStationRank(int map, int station, int rank)
    {
        if (rank == StationRank(map, station)) return;
        _ranks[(map, station)] = rank;
        _store.SetInt(PlayerPrefsSave.KeyOf("StationLevel", map, station), rank);
        _upgradeListeners.Raise(new UpgradeChange(UpgradeKind.StationRank, map, station, -1, rank));
    }

    // ---- saved values kept inside their tables ----

    /// <summary>Highest level of a station's upgrade row.</summary>
    public const int MaxRowLevel = 4;
    /// <summary>Highest rank of a station: one per reset, as many as a station has cars after its first.</summary>
    public const int MaxStationRank = 3;

    internal static ContentShape Shape
    {
        get
        {
            var shape = RemoteDataFirebase.Instance?.shape ?? ContentShape.Default;
            return DataManager.HasInstance && DataManager.Instance.mapDatas.listMapDatas.Count > 0
                ? shape with { Maps = DataManager.Instance.mapDatas.listMapDatas.Count }
                : shape;
        }
    }

    internal static int CarsPerStation => DataManager.HasInstance && DataManager.Instance.configData.MAX_CUSTOMER_PER_STATION > 0
        ? DataManager.Instance.configData.MAX_CUSTOMER_PER_STATION : 8;

    /// <summary>
    /// A saved index or level, clamped to what its table has: an edited or damaged save with map 99 or Speed level
    /// -5 would show an empty map or no laps and log every frame. Each value is read once (the model keeps it), so
    /// the warning comes once; the save itself keeps its text until the value is next written.
    /// </summary>
    private int Saved(string key, int min, int max)
    {
        int v = _store.GetInt(key);
        if (max < min || (v >= min && v <= max)) return v;
        int kept = Math.Clamp(v, min, max);
        Log.Warning($"Saved '{key}' = {v} is outside {min} … {max}; using {kept}.");
        return kept;
    }

    // ---- economy figures ----

    private static readonly List<DataUpgradeStation> NoStationRows = new();

    /// <summary>
    /// The figures of one station row from its level and the station's rank, index and map: the cost of the next
    /// level from table step level + 4 × rank and the income from the step before, each times the station factor
    /// and the rank factor, rounded to whole money. A row at level 0, or at level 4 whose income step was clamped by
    /// the table's end, adds no income.
    /// </summary>
    public StationRowFigures StationRow(int map, int station, int element) => StationRowAt(map, station, element, StationRowLevel(map, element, station));

    /// <summary>A station row's figures as they would be at row level <paramref name="lv"/> (a tip's "after").</summary>
    public StationRowFigures StationRowAt(int map, int station, int element, int lv)
    {
        var table = RemoteDataFirebase.Instance?.dataUpgradeStations ?? NoStationRows;
        int rank = StationRank(map, station);
        int n = DataManager.HasInstance ? DataManager.Instance.configData.TOTAL_UPGRADE_STATION_PER_MAP : 0;
        if (n <= 0 || table.Count < n * (map + 1)) return new StationRowFigures(lv, 0, 0, 0);
        int costStep = Math.Clamp(lv + 4 * rank, 0, n - 1);
        int incomeStep = Math.Clamp(lv + 4 * rank - 1, 0, n - 1);
        double cost = table[costStep + n * map].Cost(element);
        double income = table[incomeStep + n * map].Income(element);
        var refs = ReferenceManager.Instance;
        cost *= 1 + station * (refs.newStationCostMultiplier - 1);
        income *= 1 + station * (refs.newStationIncomeMultiplier - 1);
        cost *= 1 + rank * (refs.resetStationMultiplier - 1);
        income *= 1 + rank * (refs.resetStationMultiplier - 1);
        cost = Whole(cost);
        income = Whole(income);
        if ((lv == 0 || lv == 4) && incomeStep < 4 * rank + 3) income = 0;
        return new StationRowFigures(lv, incomeStep, cost, income);
    }

    /// <summary>Rounded to a whole number in single precision, halves to even, within the 32-bit integer range.</summary>
    public static double Whole(double value) => Mathf.RoundToInt((float)value);

    /// <summary>Income per car that a station's four rows add on <paramref name="map"/>.</summary>
    public double StationIncomePerCar(int map, int station)
    {
        double sum = 0;
        for (int e = 0; e < 4; e++) sum += StationRow(map, station, e).Income;
        return sum;
    }

    /// <summary>
    /// Money of one lap, in single precision in this order: (car income + its station's income per car) × price
    /// factor × money booster × owned booster, with the session's multipliers.
    /// </summary>
    public float LapPay(float carIncome, int station)
    {
        float stationIncome = (float)StationIncomePerCar(CurrentMap, station);
        if (!GameManager.HasInstance) return LapMoney(carIncome, stationIncome, 1f, 1f, 1f);
        var gm = GameManager.Instance;
        return LapMoney(carIncome, stationIncome, gm.incomeMultiple, gm.coinBooster, gm.coinItemBoost);
    }

    public static float LapMoney(float carIncome, float stationIncome, float incomeMultiple, float coinBooster, float coinItemBoost) =>
        (carIncome + stationIncome) * incomeMultiple * coinBooster * coinItemBoost;

    /// <summary>Experience of one lap: one unit, times the session's experience booster and EXP buff.</summary>
    public static float LapExperience()
    {
        if (!GameManager.HasInstance) return 1f;
        var gm = GameManager.Instance;
        return LapExperience(gm.expBooster, gm.expBuff);
    }

    public static float LapExperience(float expBooster, float expBuff) => expBooster * (expBuff / 100f + 1f);

    /// <summary>
    /// Income per second of all cars on the track: price factor × their station's income per car ÷ their lap time.
    /// Car base incomes and boosters are not part of it.
    /// </summary>
    public float IncomePerSecond()
    {
        if (!RacingManager.HasInstance || !GameManager.HasInstance) return 0f;
        int map = CurrentMap;
        float s0 = (float)StationIncomePerCar(map, 0), s1 = (float)StationIncomePerCar(map, 1), s2 = (float)StationIncomePerCar(map, 2);
        float price = GameManager.Instance.incomeMultiple;
        float total = 0f;
        var cars = RacingManager.Instance.listCars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.timePerRace <= 0f) continue;
            float perCar = car.station switch { 0 => s0, 1 => s1, 2 => s2, _ => (float)StationIncomePerCar(map, car.station) };
            total += price * perCar / car.timePerRace;
        }
        return total;
    }
}

/// <summary>
/// The handlers of one progress event, called in the order they were added. A handler removed while the event is
/// being raised is skipped from then on; one added meanwhile is called in the same raise.
/// </summary>
internal sealed class Listeners<T>
{
    private readonly List<Action<T>?> _list = new();
    private int _raising;
    private bool _holes;

    public void Add(Action<T> handler) => _list.Add(handler);

    public void Remove(Action<T> handler)
    {
        int i = _list.LastIndexOf(handler);
        if (i < 0) return;
        if (_raising > 0) { _list[i] = null; _holes = true; }
        else _list.RemoveAt(i);
    }

    public void Raise(T value)
    {
        _raising++;
        try
        {
            for (int i = 0; i < _list.Count; i++) _list[i]?.Invoke(value);
        }
        finally
        {
            if (--_raising == 0 && _holes) Compact();
        }
    }

    /// <summary>Removes the handlers that are methods of components on <paramref name="go"/>.</summary>
    public void DropOwnedBy(GameObject go)
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            if (_list[i]?.Target is not Component c || !ReferenceEquals(c.gameObject, go)) continue;
            if (_raising > 0) { _list[i] = null; _holes = true; }
            else _list.RemoveAt(i);
        }
    }

    private void Compact()
    {
        _holes = false;
        for (int i = _list.Count - 1; i >= 0; i--) if (_list[i] == null) _list.RemoveAt(i);
    }

}
