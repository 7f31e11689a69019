/*
 * Drives a simulated garage and checks that play moves the counters of two quest lists,
 * achievements and daily quests, and that claiming pays a quest and moves it on or closes it. A
 * setup action handed to GarageDriver or AdWorld writes progress before the garage opens; the
 * tests then tap and read back QuestBook, the rows of PopupQuest and the raw preference keys.
 * Those keys spell list, quest id and level: amountQuest23 is the count of achievement 2 at level
 * 3, levelQuest2 its current level, and completeallDaily2 marks daily quest 2 as finished. The
 * clock is reached through the static GameClock.Source, so a test that fixes it puts the system
 * clock back in a finally block.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Testing;
using GarageIdle.Game.Tests.Shop;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>Achievements and daily quests, counted by the game's own actions and claimed by taps.</summary>
public class QuestTests
{
    /// <summary>
    /// Looked up on every use and not kept in a field, so a setup action and the later asserts both
    /// reach the store that is current at that moment.
    /// </summary>
    private static PreferenceStore S => PreferenceStore.Current;

    // Past the tutorial's tap step, so the quest buttons show, and past the first car, so every card is on the bar.
    private static void Player()
    {
        // A test that needs an earlier tutorial state has to overwrite these values after calling
        // this method, as the test of the tap step does.
        PlayerPrefsSave.numStepTutorial = 3;
        PlayerPrefsSave.FirstTapToSpeedup = true;
        // Ample money, so that the upgrade cards and station rows can be bought with a tap.
        PlayerPrefsSave.Coin = 1e7f;
        GarageWorld.SetSlotLevel(1);
    }

    private static PopupQuest Quests => PopupQuest.instance!;

    /// <summary>
    /// Takes a snapshot of the counters of both lists, keyed by list and quest id. Two snapshots
    /// around an action show what it counted and also what it left alone.
    /// </summary>
    private static Dictionary<(QuestList, int), int> Counts()
    {
        var all = new Dictionary<(QuestList, int), int>();
        foreach (var list in new[] { QuestList.Achievement, QuestList.Daily })
            for (int q = 0; q < QuestBook.Table(list).Count; q++) all[(list, q)] = QuestBook.Count(list, q);
        return all;
    }

    /// <summary>
    /// Finds a row by its quest id and not by its place, because rows move: a claimable one stands
    /// first and a completed one last. Single throws if the id has no row or more than one.
    /// </summary>
    private static ItemQuest Row(QuestList list, int q) =>
        (list == QuestList.Daily ? Quests.listItemDaily : Quests.listItemQuest).Single(r => r.idQuest == q);

    /// <summary>Opens the list from the garage's visible quest button and its tab, as a player does.</summary>
    private static void OpenList(GarageDriver w, QuestList list)
    {
        // The garage may show the button of either list, so the visible one is tapped first,
        // whichever list is wanted.
        var button = Quests.buttonDaily!.activeSelf ? Quests.buttonDaily : Quests.buttonQuest!;
        w.Tap(button);
        var open = list == QuestList.Daily ? Quests.dialogDaily! : Quests.dialogQuest!;
        if (!open.activeSelf)
        {
            // The button opened the other list, so the tab is tapped inside the dialog that is
            // showing; the wanted dialog is still inactive and holds nothing to tap.
            var shown = Quests.dialogDaily!.activeSelf ? Quests.dialogDaily : Quests.dialogQuest!;
            w.Tap(shown, list == QuestList.Daily ? "TabDaily" : "TabAchievements");
        }
        Assert.True(open.activeSelf);
        Assert.False((list == QuestList.Daily ? Quests.dialogQuest! : Quests.dialogDaily!).activeSelf);
        // Gives the dialog a second of game time before the caller taps a row in it.
        w.World.Seconds(1);
    }

    // What each action counts: A = achievement, D = daily quest, by id.
    public static TheoryData<string, string> Actions => new()
    {
        { "speed card", "A0 D1" },
        { "price card", "A0 D1" },
        { "cars card", "A0 D1" },
        { "station row", "A0 D2" },
        { "level-up claim", "A2 D0" },
        { "rewarded video", "A6 D3" },
        { "offline earnings", "A1" },
        { "station reset", "A3 A6 D3" },
        { "diamond pack", "A5 D4" },
    };

    /// <summary>
    /// Runs one action between two snapshots and compares all counters. For "speed card" with "A0
    /// D1", achievement 0 and daily quest 1 must rise by exactly one and the others must stay
    /// equal, so an action that also feeds a foreign quest fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_counts_one_towards_its_achievement_and_its_daily_quest_and_nothing_else(string action, string counted)
    {
        using var w = new AdWorld(() =>
        {
            Player();
            // An exit recorded an hour back makes the garage open with the offline offer that this
            // action claims.
            if (action == "offline earnings") PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(GameClock.Now.AddHours(-1));
            if (action == "diamond pack") GarageWorld.SetSlotLevel(4); // the shop's buttons are out from the fifth car
            // Four upgrades for each of four values of e, sixteen in all, bring station 0 to the
            // state in which the reset offer can be tapped.
            if (action == "station reset") for (int e = 0; e < 4; e++) for (int k = 0; k < 4; k++) PlayerPrefsSave.UpLevelStation(0, e, 0);
        }, mode: AdMode.Instant);
        var d = w.Hud;
        w.Seconds(1);
        // Splits "A3 A6 D3" into (Achievement, 3), (Achievement, 6) and (Daily, 3). A letter other
        // than D is read as an achievement.
        var expected = counted.Split(' ').Select(c => (c[0] == 'D' ? QuestList.Daily : QuestList.Achievement, int.Parse(c[1..], System.Globalization.CultureInfo.InvariantCulture))).ToHashSet();
        // Taken after the garage has run for a second, so that anything counted during its start
        // is not put down to the action.
        var before = Counts();
        switch (action)
        {
            case "speed card": d.Tap(d.Hud.speedBtn!.gameObject); break;
            case "price card": d.Tap(d.Hud.priceBtn!.gameObject); break;
            case "cars card": d.Tap(d.Hud.slotBtn!.gameObject); break;
            case "station row": d.Tap(d.OpenStation(0).itemManageStations[1].upgradeBtn!.gameObject); break;
            // The order matters: the bar has to be full before the level-up popup can be opened,
            // and the popup open before it can be claimed.
            case "level-up claim": d.FillBar(); d.OpenLevelUp(); d.ClaimLevelUp(); break;
            // The half second lets the video finish and its reward count before the second
            // snapshot.
            case "rewarded video": w.Ads.ShowVideoAds(AdPlacements.FlyingItem, () => { }); w.Seconds(0.5); break;
            case "offline earnings": d.Tap(d.Hud.popupOffline!, "Claim"); break;
            case "diamond pack":
                // Buying runs through the whole shop: open it, wait for it to come in, find the
                // pack with id 1 by its record, buy it, then claim in the congratulations popup.
                d.Tap(d.Hud.buttonAddDiamond!.gameObject);
                w.Seconds(1.2);
                var pack = GarageIdle.Engine.Object.FindObjectsOfType<ItemUiIAP>().First(r => r.itemHardCurrency?.id == 1);
                d.Tap(pack.btnBuy!.gameObject);
                d.Tap(UIController.Instance!.popupCongratulations!.gameObject, "Claim");
                break;
            case "station reset":
                var screen = d.OpenStation(0);
                w.Seconds(1); // the offer opens once the parts have popped in
                // This plays a video too, which is why the action's expected counts include A6 and
                // D3, the pair of "rewarded video", next to its own A3.
                d.Tap(screen.objReset!, "Reset");
                w.Seconds(0.5);
                break;
        }
        var after = Counts();
        foreach (var (key, count) in before)
            Assert.True(after[key] == count + (expected.Contains(key) ? 1 : 0), $"{action}: {key} went from {count} to {after[key]}");
    }

    /// <summary>
    /// Follows one achievement through a claim at level 2 and into level 3. The surplus is dropped:
    /// 7 counted against a target of 6 leaves 0/8 on the next level, not 1/8.
    /// </summary>
    [Fact]
    public void A_level_past_its_target_pays_its_own_reward_and_the_next_level_starts_at_zero_with_its_own_target_in_the_text()
    {
        // Level-ups: level 2 (0-based) wants 6 and has 7; level 3 wants 8.
        using var w = new GarageDriver(() =>
        {
            Player();
            S.SetInt("levelQuest2", 2);
            S.SetInt("amountQuest22", 7);
        });
        // The arrays of the record are indexed by the same 0-based level that levelQuest2 holds,
        // so amountLevel[2] and reward[2] belong to the level being claimed.
        var record = QuestBook.Record(QuestList.Achievement, 2)!;
        Assert.Equal((6, 8), (record.amountLevel[2], record.amountLevel[3]));
        // The claimable achievement raises its button and alert; no daily quest is waiting.
        Assert.True(Quests.buttonQuest!.activeSelf);
        // Only one of the two quest buttons shows at a time, here that of the list with something
        // to claim.
        Assert.False(Quests.buttonDaily!.activeSelf);
        Assert.True(Quests.iconChamThan!.activeSelf);
        OpenList(w, QuestList.Achievement);
        var row = Row(QuestList.Achievement, 2);
        // A claimable row is moved to the top of its list.
        Assert.Equal(0, row.transform.GetSiblingIndex());
        Assert.Equal("Level up 6 times", row.txtDescription!.text);
        // The label stops at the target, although the stored count is 7.
        Assert.Equal("6/6", row.txtCount!.text);
        Assert.Equal(record.reward[2].ToString(System.Globalization.CultureInfo.InvariantCulture), row.txtDiamond2!.text);

        int diamonds = PlayerPrefsSave.DiamondGame;
        w.Tap(row.btnClaim!.gameObject);
        Assert.Equal(diamonds + record.reward[2], PlayerPrefsSave.DiamondGame);
        Assert.Equal(3, S.GetInt("levelQuest2"));
        // Every level counts under a key of its own, so the new level starts from an empty key
        // while the old one keeps its 7.
        Assert.Equal(0, S.GetInt("amountQuest23"));
        Assert.Equal(7, S.GetInt("amountQuest22"));
        Assert.Equal("Level up 8 times", row.txtDescription.text);
        Assert.Equal("0/8", row.txtCount.text);
        // With the new target not reached, the claim button gives way to btnReward.
        Assert.False(row.btnClaim.gameObject.activeSelf);
        Assert.True(row.btnReward!.gameObject.activeSelf);
        Assert.False(Quests.iconChamThan.activeSelf);
        Assert.Contains("quest_claim", w.Events());
        // The stale tap of a player who taps twice pays nothing more.
        row.BtnReceived();
        Assert.Equal(diamonds + record.reward[2], PlayerPrefsSave.DiamondGame);
        // The back key closes the dialog, as it does every popup.
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(Quests.dialogQuest!.activeSelf);
    }

    /// <summary>
    /// Quest 0 waits at 2 of 2 and the quest of completed quests at 5 of 5, and one of them is
    /// claimed. Either claim takes amountDaily50 from 5 to 6, so that quest also counts its own
    /// completion, although it is finished by then.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(QuestBook.DailyCompletedQuest)]
    public void Completing_a_daily_quest_counts_one_towards_the_quest_of_completed_quests_even_when_it_is_that_quest(int q)
    {
        using var w = new GarageDriver(() =>
        {
            Player();
            S.SetInt("amountDaily00", 2);
            S.SetInt("amountDaily50", 5);
        });
        Assert.True(Quests.iconChamThanDaily!.activeSelf);
        OpenList(w, QuestList.Daily);
        var row = Row(QuestList.Daily, q);
        int diamonds = PlayerPrefsSave.DiamondGame;
        w.Tap(row.btnClaim!.gameObject);
        Assert.Equal(diamonds + QuestBook.Record(QuestList.Daily, q)!.reward[0], PlayerPrefsSave.DiamondGame);
        Assert.True(QuestBook.Completed(QuestList.Daily, q));
        Assert.Equal(6, S.GetInt("amountDaily50"));
        Assert.True(row.imgCompleteall!.gameObject.activeSelf);
        Assert.False(row.btnClaim.gameObject.activeSelf || row.btnReward!.gameObject.activeSelf);
        // A completed row sinks to the last place in the list.
        Assert.Equal(row.transform.parent!.childCount - 1, row.transform.GetSiblingIndex());
        // The other one is still waiting, so the alert stays up.
        Assert.True(Quests.iconChamThanDaily.activeSelf);
        // The label is capped at the target again, while the counter behind it stands at 6.
        Assert.Equal("5/5", Row(QuestList.Daily, QuestBook.DailyCompletedQuest).txtCount!.text);
    }

    /// <summary>
    /// One tap on the speed card feeds achievement 0 and daily quest 1, and both are marked
    /// finished beforehand. The two cases look at one list each; the count has to stand still and
    /// no alert may rise.
    /// </summary>
    [Theory]
    [InlineData(QuestList.Achievement)]
    [InlineData(QuestList.Daily)]
    public void A_completed_quest_counts_nothing_more(QuestList list)
    {
        using var w = new GarageDriver(() =>
        {
            Player();
            S.SetInt("completeallQuest0", 1);
            S.SetInt("completeallDaily1", 1);
        });
        int q = list == QuestList.Daily ? 1 : 0;
        var before = Counts();
        w.Tap(w.Hud.speedBtn!.gameObject);
        Assert.Equal(before[(list, q)], Counts()[(list, q)]);
        Assert.False((list == QuestList.Daily ? Quests.iconChamThanDaily : Quests.iconChamThan)!.activeSelf);
    }

    /// <summary>
    /// The day changes only when a garage starts. A count of 1 survives midnight, a pause and a
    /// resume, is cleared by the first load on the 4th, and a new count of 1 survives the second
    /// load on that same day.
    /// </summary>
    [Fact]
    public void Playing_across_midnight_keeps_the_day_s_quests_and_the_next_start_begins_the_new_day_s()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 3, 23, 59, 0));
        GameClock.Source = clock;
        try
        {
            // No DailyQuestDay is written here, and the count set up still stands after the start:
            // a missing day does not clear the quests.
            using var w = new GarageDriver(() => { Player(); S.SetInt("amountDaily00", 1); S.SetInt("completeallDaily2", 1); });
            // From 23:59 on the 3rd to 00:01 on the 4th, with the garage still running.
            clock.Advance(TimeSpan.FromMinutes(2));
            w.World.Seconds(1);
            Assert.Equal(1, QuestBook.Count(QuestList.Daily, 0));
            // A pause and the end of the scene after midnight leave the day as it was: the quests in play are the 3rd's.
            w.Host.Runtime.SendApplicationPause(true);
            w.Host.Runtime.SendApplicationPause(false);
            // The day is kept as one number, year, month and day in a row, so the 3rd of March
            // 2026 reads 20260303.
            Assert.Equal(20260303, PlayerPrefsSave.DailyQuestDay);

            // The next garage start that day (after a car-fixing scene, say) finds the new day.
            w.World.Load();
            w.World.Seconds(1);
            Assert.Equal(0, QuestBook.Count(QuestList.Daily, 0));
            Assert.False(QuestBook.Completed(QuestList.Daily, 2));
            Assert.Equal(20260304, PlayerPrefsSave.DailyQuestDay);
            // Counted again on the new day, to show that loading the garage does not clear by
            // itself; the stored day has to differ as well.
            S.SetInt("amountDaily00", 1);
            w.World.Load();
            w.World.Seconds(1);
            Assert.Equal(1, QuestBook.Count(QuestList.Daily, 0));
        }
        finally { GameClock.Source = new SystemClock(); }
    }

    /// <summary>
    /// The saved day is the 4th and the clock says the 5th, so the start clears daily counts and
    /// completed marks alike. The achievement's 4 must survive, since achievements do not belong to
    /// a day.
    /// </summary>
    [Fact]
    public void The_first_garage_start_of_a_new_day_clears_the_daily_quests_and_leaves_the_achievements()
    {
        GameClock.Source = new ManualClock(new DateTime(2026, 3, 5, 9, 0, 0));
        try
        {
            using var w = new GarageDriver(() =>
            {
                Player();
                PlayerPrefsSave.DailyQuestDay = 20260304;
                S.SetInt("amountDaily00", 1);
                S.SetInt("completeallDaily2", 1);
                S.SetInt("amountDaily20", 8);
                S.SetInt("amountQuest00", 4);
            });
            Assert.Equal(0, QuestBook.Count(QuestList.Daily, 0));
            Assert.False(QuestBook.Completed(QuestList.Daily, 2));
            Assert.Equal(0, QuestBook.Count(QuestList.Daily, 2));
            Assert.Equal(4, QuestBook.Count(QuestList.Achievement, 0));
            Assert.Equal("0/2", Row(QuestList.Daily, 0).txtCount!.text);
            // The finished quest is open again: its row shows btnReward as an unfinished one does.
            Assert.True(Row(QuestList.Daily, 2).btnReward!.gameObject.activeSelf);
            Assert.Equal(20260305, PlayerPrefsSave.DailyQuestDay);
        }
        finally { GameClock.Source = new SystemClock(); }
    }

    /// <summary>
    /// Daily quest 1 starts at 9, one short of its target. The tap on the garage brings the buttons
    /// out without an alert, and the speed card then makes the tenth count and raises it.
    /// </summary>
    [Fact]
    public void The_quest_buttons_wait_for_the_tap_step_and_a_target_reached_in_play_raises_the_alert_of_its_list()
    {
        using var w = new GarageDriver(() =>
        {
            Player();
            // These two lines come after Player() because they take back the tutorial progress it
            // writes.
            PlayerPrefsSave.numStepTutorial = 1;
            PlayerPrefsSave.FirstTapToSpeedup = false;
            S.SetInt("amountDaily10", 9);
        });
        Assert.False(Quests.GroupQuestDaily!.activeSelf);
        w.Host.Click(Widgets.TapPointOf(GameManager.Instance.GetComponent<Collider>()!));
        Assert.True(Quests.GroupQuestDaily.activeSelf);
        Assert.False(Quests.iconChamThanDaily!.activeSelf);
        w.Tap(w.Hud.speedBtn!.gameObject);
        Assert.True(Quests.iconChamThanDaily.activeSelf);
        Assert.True(Quests.buttonDaily!.activeInHierarchy);
        // The alert belongs to the daily list, so its button is the one shown.
        Assert.False(Quests.buttonQuest!.activeSelf);
    }

    public static TheoryData<TypeReward, int> Kinds => new()
    {
        { TypeReward.Diamond, 3 },
        { TypeReward.InstantMoney, 600 },
        { TypeReward.x2Speed, 1 },
        { TypeReward.x2Money, 900 },
    };

    /// <summary>
    /// The multiplier means something different for each kind: 7 * 3 = 21 diamonds, 600 seconds of
    /// the present income, or 900 more on the lifetime of booster 2. For x2Speed only the activated
    /// booster is checked. The asserts cover all four effects in every case, so a kind that also
    /// pays another fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_reward_kind_pays_what_it_names(TypeReward kind, int multiply)
    {
        using var w = new GarageDriver(Player);
        w.World.Seconds(20); // laps pay, so the income per second is above zero
        // A record built by hand with a single level. Fill has to run on it before Pay, which is
        // then asked for level 0.
        var record = new DataQuest { reward1 = 7, amountLevel1 = 1, maxNumQuest = 1, typeReward = kind, multiply = multiply };
        QuestBook.Fill(record, QuestList.Achievement);
        float income = w.Hud.GetTotalIncomePerSec();
        Assert.True(income > 0f);
        // Read directly before paying, with no frame in between, so no lap can add money to the
        // difference.
        var (diamonds, money, seconds) = (PlayerPrefsSave.DiamondGame, PlayerPrefsSave.Coin, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));
        QuestBook.Pay(record, 0);
        Assert.Equal(kind == TypeReward.Diamond ? diamonds + 7 * multiply : diamonds, PlayerPrefsSave.DiamondGame);
        // The sum is made in double, but Coin is a float, and around 1e7 neighbouring floats are 1
        // apart; hence the tolerance of 2.
        Assert.Equal(kind == TypeReward.InstantMoney ? (double)money + (double)income * multiply : money, PlayerPrefsSave.Coin, 2.0);
        Assert.Equal(kind == TypeReward.x2Speed, GameManager.Instance.speedBooster == 2f && BoosterManager.Instance!.isFlyItemSpeedActivated);
        Assert.Equal(kind == TypeReward.x2Money ? seconds + multiply : seconds, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));
    }

    /// <summary>
    /// The target replaces every # and also decides the plural: "(s)" is dropped for 1 and becomes
    /// "s" for 4. A text without either comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Level up # time(s)", 1, "Level up 1 time")]
    [InlineData("Level up # time(s)", 4, "Level up 4 times")]
    [InlineData("# of # done", 3, "3 of 3 done")]
    [InlineData("Tap the garage", 5, "Tap the garage")]
    public void A_description_reads_the_target_in_every_hash_and_its_plural_in_every_marker(string description, int target, string text) =>
        Assert.Equal(text, ItemQuest.Describe(description, target));

    /// <summary>
    /// Compares screen rectangles in an upright and a wide window, since a layout that fits one
    /// shape may overlap in the other.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]     // a phone's shape, as the window opens
    [InlineData(1280, 720)]     // a 16:9 screen
    public void The_quest_button_stands_clear_of_the_boost_button_and_its_new_badge(int width, int height)
    {
        using var w = new GarageDriver(() =>
        {
            Player();
            // This progress brings out the boost button together with its badge.
            PlayerPrefsSave.numStepTutorial = 5;
            PlayerPrefsSave.Level = 4;
        }, width, height);
        var boost = w.Hud.buttonMapBooter!;
        var badge = (RectTransform)boost.transform.Find("Message")!;
        var quests = (RectTransform)Quests.buttonDaily!.transform;
        // Without this check the test would pass on hidden elements, which cover nothing a player
        // sees.
        Assert.True(boost.gameObject.activeInHierarchy && badge.gameObject.activeInHierarchy && quests.gameObject.activeInHierarchy);
        // The badge breathes: look through a whole beat of it.
        for (int frame = 0; frame < 60; frame++)
        {
            w.Host.Frame();
            // Measured anew in every frame, because the badge changes its size as it moves.
            var q = quests.GetScreenRect();
            Assert.False(q.Overlaps(badge.GetScreenRect()), $"QUESTS {q} covers the NEW! badge {badge.GetScreenRect()}");
            Assert.False(q.Overlaps(((RectTransform)boost.transform).GetScreenRect()));
        }
    }
}
