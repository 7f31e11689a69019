using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Core;

/// <summary>
/// Every saved key of the game, one accessor per key or key family; each write is stored at once. Composite keys
/// are the prefix and its parts back to back. The player's progress (current map, money, diamonds, level,
/// experience, main-upgrade levels, station rows and ranks) belongs to <see cref="Progress"/>: its accessors here
/// only forward to it, so every change of progress raises its event. The other keys are read from the store each
/// time.
/// </summary>
public static class PlayerPrefsSave
{
    // In-memory state of this run (not saved), kept by the running loop so that each loop starts afresh.
    private sealed class RunState
    {
        public bool loadSceneFromAction, startCheckedWelComebackGift;
        public float soundFX = 1f, soundBGM = 0.3f;
    }

    private static RunState Run => Runtime.Current.GetService(static () => new RunState());

    /// <summary>The garage is opened by a finished simulation scene: it skips the offline-earnings step once.</summary>
    public static bool LoadSceneFromAction { get => Run.loadSceneFromAction; set => Run.loadSceneFromAction = value; }
    public static bool StartCheckedWelComebackGift { get => Run.startCheckedWelComebackGift; set => Run.startCheckedWelComebackGift = value; }
    public static float soundFX { get => Run.soundFX; set => Run.soundFX = value; }
    public static float soundBGM { get => Run.soundBGM; set => Run.soundBGM = value; }

    public static readonly string MaxLevelMap = "MaxLevelMap";
    public static readonly string UnlockMap = "UnlockMap";
    public static readonly string CheckMapFirstOpenKEY = "CheckMapFirstOpen";
    public static readonly string KEY_CheckStationUnlockFull = "KEY_CheckStationUnlockFull";

    private static PreferenceStore S => PreferenceStore.Current;

    // ---- key composition ----

    /// <summary>Integer key part in decimal, a minus sign for negatives.</summary>
    public static string Part(int value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>Float key part: the shortest text that reads back as the same float (2 → "2", 1.5 → "1.5").</summary>
    public static string Part(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // Composed keys are kept once made: the garage reads some of them every frame, and a frame should build no text.
    // Reads take no lock (the loop reads several keys a frame); two threads composing one key make equal texts.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string prefix, int parts, int a, int b, int c), string> Keys = new();

    private static string Cached((string prefix, int parts, int a, int b, int c) k)
    {
        if (Keys.TryGetValue(k, out var key)) return key;
        key = k.parts switch
        {
            1 => string.Concat(k.prefix, Part(k.a)),
            2 => string.Concat(k.prefix, Part(k.a), Part(k.b)),
            3 => string.Concat(k.prefix, Part(k.a), Part(k.b), Part(k.c)),
            _ => string.Concat(k.prefix, Part(k.a), ((EnumGame.TypeUpgrade)k.b).ToString()),
        };
        return Keys.GetOrAdd(k, key);
    }

    /// <summary>The key of a prefix and one, two or three integer parts ("Coin" + 1 → "Coin1"), made once and kept.</summary>
    public static string KeyOf(string prefix, int a) => Cached((prefix, 1, a, 0, 0));
    public static string KeyOf(string prefix, int a, int b) => Cached((prefix, 2, a, b, 0));
    public static string KeyOf(string prefix, int a, int b, int c) => Cached((prefix, 3, a, b, c));
    /// <summary>The key of a main-upgrade level: "level" + map + the type's name ("level0Speed").</summary>
    public static string UpgradeKeyOf(int map, EnumGame.TypeUpgrade type) => Cached(("level", 0, map, (int)type, 0));

    private static string Key(string prefix, int a) => Cached((prefix, 1, a, 0, 0));
    private static string Key(string prefix, int a, int b) => Cached((prefix, 2, a, b, 0));
    private static string Key(string prefix, int a, int b, int c) => Cached((prefix, 3, a, b, c));
    private static string Key(string prefix, EnumShop shop, float m) => string.Concat(prefix, shop.ToString(), Part(m));

    // ---- flags: true only for a stored 1 ----

    private static bool GetFlag(string key, int defaultValue = 0) => S.GetInt(key, defaultValue) == 1;
    private static void SetFlag(string key, bool value) => S.SetInt(key, value ? 1 : 0);

    // ---- player progress ----

    private static Progress P => Progress.Current;

    public static int currentMap { get => P.CurrentMap; set => P.CurrentMap = value; }
    public static int Level { get => P.Level; set => P.SetLevel(value); }
    public static float EXP { get => P.Experience; set => P.SetExperience(value); }

    /// <summary>Money of the current map; a map never played starts with map × 1000.</summary>
    public static float Coin { get => P.Money; set => P.SetMoney(P.CurrentMap, value); }

    public static int DiamondGame { get => P.Diamonds; set => P.SetDiamonds(value); }

    public static int GetLevelUpgrade(int currentMap, EnumGame.TypeUpgrade nameType) => P.UpgradeLevel(currentMap, nameType);

    public static void UpgradeLevel(int currentMap, EnumGame.TypeUpgrade nameType) => P.RaiseUpgrade(currentMap, nameType);

    // ---- stations and buffs ----

    public static int GetUpgradeableStationLevel(int currentMap, int id, int stationIndex) => P.StationRowLevel(currentMap, id, stationIndex);

    public static void UpLevelStation(int currentMap, int id, int stationIndex) => P.RaiseStationRow(currentMap, id, stationIndex);

    /// <summary>Run when a station reset is completed, after its rank was raised: its four upgrades start again at 0.</summary>
    public static void WipeStationDataAfterReset(int currentMap, int stationIndex) => P.WipeStationRows(currentMap, stationIndex);

    public static int GetStationLevel(int currentMap, int stationIndex) => P.StationRank(currentMap, stationIndex);
    public static void SetStationLevel(int currentMap, int stationIndex, int value) => P.SetStationRank(currentMap, stationIndex, value);

    /// <summary>Station 0 of a map is always open.</summary>
    public static void GetAllStationUnlockStatus(int currentMap) => S.SetInt(Key("stationIsUnlock", currentMap, 0), 1);

    public static int GetStationUnlockStatus(int currentMap, int stationIndex) => S.GetInt(StationUnlockKey(currentMap, stationIndex));
    /// <summary>The key of a station's unlock flag, for a reader that keeps it (the station arrows ask every frame).</summary>
    public static string StationUnlockKey(int currentMap, int stationIndex) => Key("stationIsUnlock", currentMap, stationIndex);

    public static void SetStationUnlock(int currentMap, int stationIndex)
    {
        S.SetInt(Key("stationIsUnlock", currentMap, stationIndex), 1);
        SendEventFirebase.SendEvent_station_open(currentMap, stationIndex);
    }

    public static bool CheckStationUnlockFull(int map, int station, int level) => GetFlag(Key(KEY_CheckStationUnlockFull, map, station, level));
    public static void SetCheckStationUnlockFull(int map, int station, int level) => S.SetInt(Key(KEY_CheckStationUnlockFull, map, station, level), 1);

    public static int GetHasResetStation(int idMap, int idStation, int stationRank) => S.GetInt(Key("GetHasResetStation", idMap, idStation, stationRank));
    public static void SetHasResetStation(int idMap, int idStation, int stationRank, int v) => S.SetInt(Key("GetHasResetStation", idMap, idStation, stationRank), v);

    public static int GetItemBuffLevel(int currentMap, ItemBuffType buffType) => S.GetInt(Key("itemBuff", currentMap, (int)buffType));
    public static void SetItemBuffLevel(int currentMap, int id, int value) => S.SetInt(Key("itemBuff", currentMap, id), value);

    // ---- maps ----

    public static bool GetMaxLevelMap(int mapId) => GetFlag(Key(MaxLevelMap, mapId));
    public static void SetMaxLevelMap(int mapId, bool unlock) => SetFlag(Key(MaxLevelMap, mapId), unlock);
    public static bool GetUnlockMap(int mapId) => GetFlag(Key(UnlockMap, mapId));
    public static void SetUnlockMap(int mapId, bool unlock) => SetFlag(Key(UnlockMap, mapId), unlock);
    public static bool CheckMapFirstOpen(int mapIndex) => GetFlag(Key(CheckMapFirstOpenKEY, mapIndex));
    public static void SetMapFirstOpen(int mapIndex) => S.SetInt(Key(CheckMapFirstOpenKEY, mapIndex), 1);

    public static int mapUnlockedMax { get => S.GetInt("mapUnlockedMax"); set => S.SetInt("mapUnlockedMax", value); }
    public static bool CheckNew { get => GetFlag("CheckNew", 1); set => SetFlag("CheckNew", value); }
    /// <summary>0 until the world map has been opened once (its first opening brings the diamond reward).</summary>
    public static int FirstTimeOpenWorld { get => S.GetInt("FirstTimeOpenWorld"); set => S.SetInt("FirstTimeOpenWorld", value); }
    public static bool ComingSoonHasShow { get => GetFlag("ComingSoonHasShow"); set => SetFlag("ComingSoonHasShow", value); }
    public static bool TutorialMapSetA1 { get => GetFlag("TutorialMapSetA1"); set => SetFlag("TutorialMapSetA1", value); }
    public static bool TutorialMapSetA2 { get => GetFlag("TutorialMapSetA2"); set => SetFlag("TutorialMapSetA2", value); }
    public static bool TutorialMapClaim { get => GetFlag("TutorialMapClaim"); set => SetFlag("TutorialMapClaim", value); }

    // ---- boosters, shop and VIP ----

    public static int GetTimeLifeItemBooster(EnumShop enumShop, float multiplier) => S.GetInt(Key("DurationItemBooster", enumShop, multiplier));
    public static void SetTimeLifeItemBooster(EnumShop enumShop, float multiplier, int timelife) => S.SetInt(Key("DurationItemBooster", enumShop, multiplier), timelife);

    /// <summary>Seconds granted since the booster last ran out; 0 while it has no time left.</summary>
    public static int GetTotalItemBooster(EnumShop enumShop, float multiplier) =>
        GetTimeLifeItemBooster(enumShop, multiplier) <= 0 ? 0 : S.GetInt(Key("TotalItemBooster", enumShop, multiplier));

    /// <summary>Grants <paramref name="duration"/> seconds: extends the time left and the total of a running booster.</summary>
    public static void SetTotalItemBooster(EnumShop enumShop, float multiplier, int duration)
    {
        int left = GetTimeLifeItemBooster(enumShop, multiplier);
        long sum = (long)left + duration;
        SetTimeLifeItemBooster(enumShop, multiplier, sum <= 0 ? 0 : (int)Math.Min(sum, int.MaxValue));
        long total = (long)GetTotalItemBooster(enumShop, multiplier) + duration;
        S.SetInt(Key("TotalItemBooster", enumShop, multiplier), (int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }

    public static void ResetTotalItem(EnumShop enumShop, float multiplier) => S.SetInt(Key("TotalItemBooster", enumShop, multiplier), 0);

    public static void SaveTimeOutItemBooster(EnumShop enumShop, float multiplier) =>
        S.SetInt(Key("SaveTimeOutItemBooster", enumShop, multiplier), SaveTime.ClockStamp(GameClock.Now));

    public static int GetTimeOutItemBooster(EnumShop enumShop, float multiplier) => S.GetInt(Key("SaveTimeOutItemBooster", enumShop, multiplier));

    public static int isFirstClaimDiamond { get => S.GetInt("isFirstClaimDiamond"); set => S.SetInt("isFirstClaimDiamond", value); }
    public static void ClaimDiamondDay(int day) => S.SetInt(Key("ClaimDiamondDay", day), 1);
    public static int isVipMembership { get => S.GetInt("isVipMembership"); set => S.SetInt("isVipMembership", value); }
    public static string DateTimeCloseVip { get => S.GetString("DateTimeCloseVip"); set => S.SetString("DateTimeCloseVip", value); }
    public static int isFirstShowAds { get => S.GetInt("isFirstShowAds"); set => S.SetInt("isFirstShowAds", value); }

    // ---- daily reward and quests ----

    public static int IsClaimDailyReward { get => S.GetInt("IsClaimDailyReward"); set => S.SetInt("IsClaimDailyReward", value); }
    public static int TotalDailyRewardClaimed { get => S.GetInt("TotalDailyRewardClaimed"); set => S.SetInt("TotalDailyRewardClaimed", value); }
    public static bool Finish7DReward { get => GetFlag("Finish7DReward"); set => SetFlag("Finish7DReward", value); }

    /// <summary>General date text; a missing key reads as now.</summary>
    public static string SaveTimeOutGame
    {
        get => S.GetString("SaveTimeOutGameKey", SaveTime.ToGeneralText(GameClock.Now));
        set => S.SetString("SaveTimeOutGameKey", value);
    }

    // Older saves kept one date under "day", "month" and "year" for both the daily reward and the quests, written at
    // every pause and exit as well as at a claim: an exit after midnight then hid the new day from both. They are
    // read once, as the first value of each record below, and written no more.
    public static void SetDay(int day) => S.SetInt("day", day);
    public static int GetDay() => S.GetInt("day");
    public static void SetMonth(int month) => S.SetInt("month", month);
    public static int GetMonth() => S.GetInt("month");
    public static void SetYear(int year) => S.SetInt("year", year);
    public static int GetYear() => S.GetInt("year");

    /// <summary>Day stamp (<see cref="SaveTime.DayStamp(DateTime)"/>) of the last daily reward claimed; 0 before the first.</summary>
    public static int DailyRewardDay { get => DayRecord("DailyRewardDay"); set => S.SetInt("DailyRewardDay", value); }

    /// <summary>Day stamp of the day whose daily quests are in play: the day of the last garage start.</summary>
    public static int DailyQuestDay { get => DayRecord("DailyQuestDay"); set => S.SetInt("DailyQuestDay", value); }

    private static int DayRecord(string key)
    {
        if (S.HasKey(key)) return S.GetInt(key);
        int old = SaveTime.DayStamp(GetYear(), GetMonth(), GetDay());
        S.SetInt(key, old);
        return old;
    }

    // ---- tutorial and first-time flags ----

    public static int numStepTutorial { get => S.GetInt("numStepTutorial"); set => S.SetInt("numStepTutorial", value); }
    public static int MapBooterFirstOpen { get => S.GetInt("MapBooterFirstOpen"); set => S.SetInt("MapBooterFirstOpen", value); }
    public static bool FirstTapToSpeedup { get => GetFlag("FirstTapToSpeedup"); set => SetFlag("FirstTapToSpeedup", value); }
    public static bool FirstTapLevelUp { get => GetFlag("FirstTapLevelUp"); set => SetFlag("FirstTapLevelUp", value); }
    public static bool FirstCloseLevelUpPopupNoAds { get => GetFlag("FirstCloseLevelUpPopupNoAds"); set => SetFlag("FirstCloseLevelUpPopupNoAds", value); }
    public static bool FirstCloseLevelUpPopupWithAds { get => GetFlag("FirstCloseLevelUpPopupWithAds"); set => SetFlag("FirstCloseLevelUpPopupWithAds", value); }
    public static bool FirstAcceptAction { get => GetFlag("FirstAcceptAction"); set => SetFlag("FirstAcceptAction", value); }
    public static bool FirstDoneSanding { get => GetFlag("FirstDoneSanding"); set => SetFlag("FirstDoneSanding", value); }
    public static bool First100Sanding { get => GetFlag("First100Sanding"); set => SetFlag("First100Sanding", value); }
    public static bool First100Painting { get => GetFlag("First100Painting"); set => SetFlag("First100Painting", value); }
    public static bool FirstDonePainting { get => GetFlag("FirstDonePainting"); set => SetFlag("FirstDonePainting", value); }
    public static bool FirstDoneWheeling { get => GetFlag("FirstDoneWheeling"); set => SetFlag("FirstDoneWheeling", value); }
    public static bool FirstNextAction { get => GetFlag("FirstNextAction"); set => SetFlag("FirstNextAction", value); }
    public static int GetCurrentStationIDForEvent { get => S.GetInt("GetCurrentStationIDForEvent"); set => S.SetInt("GetCurrentStationIDForEvent", value); }

    // ---- session and lifecycle ----

    public static int isFirstPlayGame { get => S.GetInt("isFirstPlayGame"); set => S.SetInt("isFirstPlayGame", value); }
    /// <summary>Binary date text of the last pause, quit or close of the main scene.</summary>
    public static string DateTimeExit { get => S.GetString("DateTimeExit"); set => S.SetString("DateTimeExit", value); }
    public static int isExitGame { get => S.GetInt("isExitGame"); set => S.SetInt("isExitGame", value); }
    public static string DateTimeFirstLogin { get => S.GetString("DateTimeFirstLogin"); set => S.SetString("DateTimeFirstLogin", value); }
    public static int idCarStation { get => S.GetInt("idCarStation"); set => S.SetInt("idCarStation", value); }
    public static bool CheckPopupRateHasShow { get => GetFlag("CheckPopupRateHasShow"); set => SetFlag("CheckPopupRateHasShow", value); }

    // ---- sound and settings ----

    public static float musicStatus { get => S.GetFloat("musicStatus", soundFX); set => S.SetFloat("musicStatus", value); }
    public static int soundStatus { get => S.GetInt("soundStatus", 1); set => S.SetInt("soundStatus", value); }
    public static int GetLanguage() => S.GetInt("language");
}
