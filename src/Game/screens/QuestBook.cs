using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>The two lists of goals: permanent achievements (saved as "Quest") and the quests of the day ("Daily").</summary>
public enum QuestList { Achievement, Daily }

/// <summary>
/// The saved bookkeeping of both quest lists, apart from any screen: counts are stored the moment they are reported,
/// so an action in a scene without the quest screen (or before its rows are built) still counts. Per quest q and
/// level n the keys are "level" + list + q (0-based level), "amount" + list + q + n (count at level n) and
/// "completeall" + list + q (present once the last level is claimed; only its presence is read).
/// </summary>
public static class QuestBook
{
    /// <summary>Daily quest that counts the daily quests completed.</summary>
    public const int DailyCompletedQuest = 5;

    /// <summary>Levels kept per list: fifteen for achievements, one for the quests of the day.</summary>
    public static int FilledLevels(QuestList list) => list == QuestList.Daily ? 1 : 15;

    private static PreferenceStore S => PreferenceStore.Current;
    private static string Name(QuestList list) => list == QuestList.Daily ? "Daily" : "Quest";

    private static string LevelKey(QuestList list, int q) => PlayerPrefsSave.KeyOf(list == QuestList.Daily ? "levelDaily" : "levelQuest", q);
    private static string CountKey(QuestList list, int q, int n) => PlayerPrefsSave.KeyOf(list == QuestList.Daily ? "amountDaily" : "amountQuest", q, n);
    private static string DoneKey(QuestList list, int q) => PlayerPrefsSave.KeyOf(list == QuestList.Daily ? "completeallDaily" : "completeallQuest", q);

    /// <summary>The list's table, with every record's level lists filled (see <see cref="Fill"/>).</summary>
    public static List<DataQuest> Table(QuestList list)
    {
        var loader = RemoteDataFirebase.Instance;
        if (loader == null) return new List<DataQuest>();
        var table = list == QuestList.Daily ? loader.dataDailyQuest : loader.dataAchievement;
        foreach (var r in table) Fill(r, list);
        return table;
    }

    /// <summary>
    /// Fills a record's <c>reward</c> and <c>amountLevel</c> from its numbered fields (fifteen for an achievement,
    /// the first for a daily quest). The lists are replaced, never appended to, so filling twice changes nothing.
    /// </summary>
    public static void Fill(DataQuest r, QuestList list)
    {
        int levels = FilledLevels(list);
        if (r.reward.Count == levels && r.amountLevel.Count == levels) return;
        r.reward.Clear();
        r.amountLevel.Clear();
        for (int n = 1; n <= levels; n++)
        {
            r.reward.Add(r.RewardOfLevel(n));
            r.amountLevel.Add(r.AmountOfLevel(n));
        }
    }

    public static DataQuest? Record(QuestList list, int q)
    {
        var table = Table(list);
        return q >= 0 && q < table.Count ? table[q] : null;
    }

    /// <summary>
    /// Levels in use: the record's <c>maxNumQuest</c>, kept within the filled levels, so a table that asks for more
    /// levels than it has (or for none) still ends at its last filled level instead of counting on past it.
    /// </summary>
    public static int Levels(DataQuest r, QuestList list) => Math.Clamp(r.maxNumQuest, 1, Math.Max(1, Math.Min(FilledLevels(list), r.amountLevel.Count)));

    public static bool HasLevel(QuestList list, int q) => S.HasKey(LevelKey(list, q));
    public static int Level(QuestList list, int q) => S.GetInt(LevelKey(list, q));
    public static void SetLevel(QuestList list, int q, int n) => S.SetInt(LevelKey(list, q), n);
    public static int Count(QuestList list, int q, int n) => S.GetInt(CountKey(list, q, n));
    public static int Count(QuestList list, int q) => Count(list, q, Level(list, q));
    public static bool Completed(QuestList list, int q) => S.HasKey(DoneKey(list, q));

    /// <summary>Target of the quest's current level (0 for a level beyond the table, which is then never reached).</summary>
    public static int Target(DataQuest r, int n) => n >= 0 && n < r.amountLevel.Count ? r.amountLevel[n] : 0;
    public static int Reward(DataQuest r, int n) => n >= 0 && n < r.reward.Count ? r.reward[n] : 0;

    /// <summary>Whether the current level's count has reached its target and the quest is not completed.</summary>
    public static bool Claimable(QuestList list, int q)
    {
        if (Completed(list, q) || Record(list, q) is not { } r) return false;
        int n = Level(list, q);
        return n < r.amountLevel.Count && Count(list, q, n) >= Target(r, n);
    }

    /// <summary>
    /// Adds <paramref name="values"/> to the count of the quest's current level; true when the count now stands at
    /// or past its target. A completed quest, or one the table does not have, counts nothing.
    /// </summary>
    public static bool Add(QuestList list, int q, int values)
    {
        if (Completed(list, q) || Record(list, q) is not { } r) return false;
        int n = Level(list, q);
        if (n >= r.amountLevel.Count) return false;
        long sum = (long)Count(list, q, n) + values;
        int count = (int)Math.Clamp(sum, 0, int.MaxValue);
        S.SetInt(CountKey(list, q, n), count);
        return count >= Target(r, n);
    }

    /// <summary>
    /// The daily reset of a new calendar day: every daily quest goes back to level 0 with no counts and no
    /// completion. True when <paramref name="today"/> is another day than the one whose quests are in play, which
    /// becomes today's. Only a garage start asks, so a game played across midnight keeps its day's quests until the
    /// next start.
    /// </summary>
    public static bool ResetDailyOnNewDay(DateTime today)
    {
        int day = SaveTime.DayStamp(today);
        if (PlayerPrefsSave.DailyQuestDay == day) return false;
        PlayerPrefsSave.DailyQuestDay = day;
        var table = Table(QuestList.Daily);
        for (int q = 0; q < table.Count; q++)
        {
            S.SetInt(CountKey(QuestList.Daily, q, Level(QuestList.Daily, q)), 0);
            for (int n = 0; n < 15; n++) S.DeleteKey(CountKey(QuestList.Daily, q, n));
            S.DeleteKey(DoneKey(QuestList.Daily, q));
            S.DeleteKey(LevelKey(QuestList.Daily, q));
        }
        Log.Info($"Quests: a new day ({today:yyyy-MM-dd}); the daily quests start again");
        return true;
    }

    /// <summary>What a claim did to the quest.</summary>
    public enum ClaimResult { Refused, NextLevel, Completed }

    /// <summary>
    /// Claims the quest's current level: pays its reward, then either opens the next level (whose count starts at
    /// 0) or, at the last level, completes the quest. A daily quest's completion first counts one towards the
    /// daily quest of completed quests (also when that quest is the one completed). Refused when the target is not
    /// reached or the quest is already completed, so a second tap on a stale button pays nothing.
    /// </summary>
    public static ClaimResult Claim(QuestList list, int q)
    {
        if (!Claimable(list, q) || Record(list, q) is not { } r) return ClaimResult.Refused;
        int n = Level(list, q);
        Pay(r, n);
        if (n + 1 >= Levels(r, list))
        {
            if (list == QuestList.Daily) PopupQuest.UpdateQuestDaily(DailyCompletedQuest, 1);
            S.SetInt(DoneKey(list, q), 1);
            Log.Info($"Quests: {Name(list)} {q} completed");
            return ClaimResult.Completed;
        }
        SetLevel(list, q, n + 1);
        return ClaimResult.NextLevel;
    }

    /// <summary>Pays level <paramref name="n"/> of <paramref name="r"/> by the record's reward kind.</summary>
    public static void Pay(DataQuest r, int n)
    {
        switch (r.typeReward)
        {
            case TypeReward.Diamond:
                Progress.Current.AddDiamonds((int)Math.Clamp((long)Reward(r, n) * r.multiply, 0, int.MaxValue));
                break;
            case TypeReward.InstantMoney:
                if (SingleInstance.Find<GameUIManager>() is { } hud) hud.AddMoney(hud.GetTotalIncomePerSec() * r.multiply);
                break;
            case TypeReward.x2Speed:
                BoosterManager.Instance?.UsingBooosterSpeed();
                break;
            case TypeReward.x2Money:
                PlayerPrefsSave.SetTotalItemBooster(EnumShop.Booster, 2, r.multiply);
                UIController.Instance?.StartUsingItemBooster();
                break;
        }
    }
}
