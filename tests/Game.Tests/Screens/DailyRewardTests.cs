/*
 * Checks the daily reward board from the first start to the finished ladder: which tile is
 * today's, what a claim pays, and when a new day counts. A test first sets the clock, then opens
 * the garage on a prepared save, claims, and may leave and come back at later times through
 * Return. The clock source and the saved preferences are shared static state, so the clock has to
 * be in place before the garage opens. Results are read from the popup's tiles and dialogs and
 * from the saved values.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Tests.Shop;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>The seven-step ladder, played on a clock the test moves from one garage start to the next.</summary>
public class DailyRewardTests
{
    /// <summary>
    /// Ten in the morning leaves room on both sides: the tests can add an hour or two and stay on
    /// the same date, and whole days added keep the same hour.
    /// </summary>
    private static readonly DateTime Day1 = new(2026, 5, 6, 10, 0, 0);

    /// <summary>
    /// Installs the clock as the game's one time source and hands back the same object, so a later
    /// Set moves the time the running game sees. Call it before Open, because the board is decided
    /// from the date while the garage starts.
    /// </summary>
    private static ManualClock Clock(DateTime at)
    {
        var clock = new ManualClock(at);
        GameClock.Source = clock;
        return clock;
    }

    /// <summary>The garage opened with the tutorial far enough for the board, plus <paramref name="save"/>.</summary>
    private static AdWorld Open(Action? save = null, AdMode mode = AdMode.Instant, int tutorialStep = 2) =>
        new(() =>
        {
            // A save that has never claimed (the test world marks today as claimed for other screens' tests).
            PlayerPrefsSave.IsClaimDailyReward = 0;
            PlayerPrefsSave.DailyRewardDay = 0;
            PlayerPrefsSave.numStepTutorial = tutorialStep;
            // Runs last, so a test's own values, such as those from Claimed, replace the
            // never-claimed defaults written just above.
            save?.Invoke();
        }, mode: mode);

    private static PopupDailyReward Daily => PopupDailyReward.Instance!;
    private static bool BoardShown => Daily.popupDailyReward!.activeSelf;

    /// <summary>
    /// Looks for a direct child of the popup's Panel. A wrong name ends in a null reference at the
    /// call instead of a failed assertion.
    /// </summary>
    private static Button ButtonIn(GameObject popup, string name) => popup.transform.Find("Panel/" + name)!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// The player leaves the garage at <paramref name="leave"/> (the scene ends, as for a quit) and opens it again at
    /// <paramref name="back"/>, on the same save.
    /// </summary>
    private static void Return(AdWorld w, ManualClock clock, DateTime leave, DateTime back)
    {
        // The clock stands at the leaving time while the scene is unloaded and is moved before the
        // garage loads again, so times read on either side belong to the right moment. Swapping
        // the two steps would blur a leave before midnight with a return after it.
        clock.Set(leave);
        w.Host.Runtime.Scenes.Register("Away", _ => { });
        w.Host.LoadScene("Away");
        w.Host.Frame();
        clock.Set(back);
        // Through the car-fixing door, so no offline or VIP offer covers the board.
        PlayerPrefsSave.LoadSceneFromAction = true;
        w.Hud.World.Load();
        // Longer than the second the board waits after a start, so a board that is still hidden
        // afterwards was withheld and is not just late.
        w.Seconds(1.5);
    }

    /// <summary>Saved as if the last claim was on <paramref name="day"/>, after <paramref name="claims"/> claims.</summary>
    private static void Claimed(int claims, DateTime day)
    {
        // The number of claims also picks the tile for the next day: after 2 claims the tile at
        // index 2, day 3, is today's. The flag and the day stamp go with it, since a start
        // compares the stamp with the clock to decide whether the flag still holds.
        PlayerPrefsSave.TotalDailyRewardClaimed = claims;
        PlayerPrefsSave.IsClaimDailyReward = 1;
        PlayerPrefsSave.DailyRewardDay = SaveTime.DayStamp(day);
    }

    [Fact]
    public void The_first_board_shows_a_second_after_the_start_with_day_one_as_today()
    {
        Clock(Day1);
        using var w = Open();
        Assert.True(BoardShown);
        var tiles = Daily.listDailyReward;
        Assert.Equal(7, tiles.Count);
        Assert.Equal(new[] { "Today", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7" }, tiles.Select(t => t.textDay!.text));
        Assert.All(tiles, t => Assert.False(t.imageTick!.gameObject.activeSelf));
        // Today's tile stands 30 (scaled) above its row; the rest sit on the grid.
        Assert.Equal((155f + 30f) * PopupDailyReward.TileScale, tiles[0].transform.localPosition.Y, 2);
        Assert.Equal(155f * PopupDailyReward.TileScale, tiles[1].transform.localPosition.Y, 2);
        // Columns step by 200 from -300. Tile 2 is at -300 + 2 × 200 = 100, and tile 5 is back in
        // the second column at -100, which is where it lands when a row holds four tiles.
        Assert.Equal(new[] { -300f, 100f, -100f }.Select(x => x * PopupDailyReward.TileScale), new[] { tiles[0], tiles[2], tiles[5] }.Select(t => t.transform.localPosition.X));
        // The default table: coins for 120 s of income, 5 diamonds, 600 s of x2 money, …, 30 diamonds on day 7.
        float income = w.Hud.Hud.GetTotalIncomePerSec();
        Assert.Equal(UnitConverter.Convert((double)income * 120), tiles[0].textNumberReward!.text);
        Assert.Equal("5", tiles[1].textNumberReward!.text);
        Assert.Equal(UnitConverter.ConvertTime(600), tiles[2].textNumberReward!.text);
        Assert.Equal("30", tiles[6].textNumberReward!.text);
    }

    [Fact]
    public void Below_the_tutorials_second_step_the_board_waits_for_a_later_start()
    {
        var clock = Clock(Day1);
        using var w = Open(tutorialStep: 1);
        w.Seconds(2);
        Assert.False(BoardShown);
        Assert.Equal(7, Daily.listDailyReward.Count);      // built, not shown
        PlayerPrefsSave.numStepTutorial = 2;
        // Back at noon on the same date. Nothing was claimed in the meantime, so day one is still
        // on offer once the step is high enough.
        Return(w, clock, Day1.AddHours(1), Day1.AddHours(2));
        Assert.True(BoardShown);
    }

    [Theory]
    [InlineData(1, AdMode.Instant, false, 5)]       // day 2, plain: 5 diamonds
    [InlineData(1, AdMode.Instant, true, 10)]       // with the video: 10
    [InlineData(1, AdMode.Skip, true, 0)]           // a failed video pays nothing and keeps the dialog
    public void The_claim_dialog_offers_double_and_pays_once(int claimsBefore, AdMode mode, bool video, int diamonds)
    {
        var clock = Clock(Day1);
        // The last claim was yesterday, so the start treats today as a new day and offers the tile
        // at index 1, which is worth 5 diamonds.
        using var w = Open(() => Claimed(claimsBefore, Day1.AddDays(-1)), mode);
        var dialog = Daily.popupClaimDailyReward!;
        w.Hud.Click(ButtonIn(Daily.popupDailyReward!, "Claim"));
        w.Seconds(1.5);
        Assert.False(BoardShown);
        Assert.True(dialog.activeSelf);
        // The text gives the doubled amount, 2 × 5, whichever button is pressed afterwards.
        Assert.Equal("Get 10", Daily.textGetReward!.text);
        int before = PlayerPrefsSave.DiamondGame;
        w.Hud.Click(ButtonIn(dialog, video ? "ClaimX2" : "Claim"));
        w.Seconds(0.5);
        Assert.Equal(diamonds, PlayerPrefsSave.DiamondGame - before);
        bool paid = diamonds > 0;
        Assert.Equal(!paid, dialog.activeSelf);
        Assert.Equal(paid ? claimsBefore + 1 : claimsBefore, PlayerPrefsSave.TotalDailyRewardClaimed);
        // The save began with this flag at 1. The start on a new day cleared it, and a failed
        // video must leave it at 0 so the reward can still be claimed.
        Assert.Equal(paid ? 1 : 0, PlayerPrefsSave.IsClaimDailyReward);
        if (!paid) return;
        // The date as one number, year then month then day. It replaces the stamp of 5 May that
        // the save began with.
        Assert.Equal(20260506, PlayerPrefsSave.DailyRewardDay);
        // The dialog is closed by now, so the second claim is called directly. The balance must
        // not move, because today's reward is already taken.
        Daily.ClaimReward(2);
        Assert.Equal(diamonds, PlayerPrefsSave.DiamondGame - before);
    }

    [Fact]
    public void X2_money_of_300_claimed_with_the_video_gives_the_booster_600_seconds()
    {
        Clock(Day1);
        using var w = Open(() => Claimed(2, Day1.AddDays(-1)));
        // Index 2 is day 3, the tile due after two claims. The row is changed after the garage has
        // started, so the dialog must read it when it opens: 300 doubled gives the 600 seconds
        // expected below.
        RemoteDataFirebase.Instance!.dataDailyReward[2].numReward = 300;
        Daily.ShowPopupDailyClaimReward();
        Assert.Equal("Get " + UnitConverter.ConvertTime(600), Daily.textGetReward!.text);
        Daily.OnClickWatchAdsClaim();
        w.Seconds(0.5);
        Assert.Equal(600, PlayerPrefsSave.GetTotalItemBooster(EnumShop.Booster, 2));
        Assert.Contains(UIController.Instance!.listBoosterUsing, b => b.itemBooster!.multiplier == 2f);
    }

    [Fact]
    public void A_claim_before_midnight_and_a_pause_and_exit_after_it_leave_the_next_day_s_reward_for_the_next_start()
    {
        // Ten minutes before midnight on 6 May. The claim falls on that date, while the pause at
        // 00:10 and the exit at 00:20 fall on 7 May.
        var clock = Clock(Day1.Date.AddHours(23).AddMinutes(50));
        using var w = Open();
        Daily.ClaimReward(1);
        clock.Set(Day1.Date.AddDays(1).AddMinutes(10));
        // If pausing or leaving wrote the current date as the day of the claim, the start at noon
        // would take 7 May as already claimed and the board would stay hidden.
        w.Host.Runtime.SendApplicationPause(true);
        w.Host.Runtime.SendApplicationPause(false);
        Return(w, clock, Day1.Date.AddDays(1).AddMinutes(20), Day1.Date.AddDays(1).AddHours(12));
        Assert.True(BoardShown);
        Assert.Equal("Today", Daily.listDailyReward[1].textDay!.text);
        Daily.ClaimReward(1);
        // Leaving at 13:00 and returning at 20:00 stays on 7 May, whose reward has just been
        // claimed, so no board is due.
        Return(w, clock, Day1.Date.AddDays(1).AddHours(13), Day1.Date.AddDays(1).AddHours(20));
        Assert.False(BoardShown);
    }

    [Theory]
    [InlineData("2026-05-06", "2026-05-07", true)]
    [InlineData("2026-12-31", "2027-01-01", true)]      // a later year with an earlier month and day
    [InlineData("2026-05-06", "2026-05-06", false)]
    [InlineData("2026-05-06", "2026-04-10", false)]     // the clock set back: an earlier month with a later day
    [InlineData("2026-05-06", "2025-06-30", false)]     // an earlier year with a later month
    public void Only_a_day_after_the_last_claim_is_a_new_day(string claimed, string today, bool offered)
    {
        var day = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(10);
        Clock(day);
        using var w = Open(() => Claimed(2, DateTime.Parse(claimed, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(offered, BoardShown);
        // A new day clears the flag that Claimed set to 1. On the same day or an earlier one it
        // stays 1, which keeps the board shut.
        Assert.Equal(offered ? 0 : 1, PlayerPrefsSave.IsClaimDailyReward);
    }

    [Fact]
    public void A_save_that_kept_one_date_for_the_reward_and_the_quests_keeps_its_claim_and_its_quests()
    {
        // An older save: the day of its last claim (or pause) and the quests of that day.
        var clock = Clock(Day1);
        using var w = Open(() =>
        {
            Claimed(2, Day1);
            // Has to follow Claimed, which writes the reward stamp itself. With both stamps gone,
            // the start can only take the date from the separate day, month and year saved next.
            PreferenceStore.Current.DeleteKey("DailyRewardDay");
            PreferenceStore.Current.DeleteKey("DailyQuestDay");
            PlayerPrefsSave.SetDay(Day1.Day);
            PlayerPrefsSave.SetMonth(Day1.Month);
            PlayerPrefsSave.SetYear(Day1.Year);
            PreferenceStore.Current.SetInt("amountDaily10", 3);
        });
        Assert.False(BoardShown);
        Assert.Equal(3, QuestBook.Count(QuestList.Daily, 1));
        // The next day ends both things the old date stood for: the third reward is offered and
        // the quest count of 3 falls back to 0.
        Return(w, clock, Day1.AddHours(1), Day1.AddDays(1));
        Assert.True(BoardShown);
        Assert.Equal("Today", Daily.listDailyReward[2].textDay!.text);
        Assert.Equal(0, QuestBook.Count(QuestList.Daily, 1));
    }

    [Fact]
    public void Three_skipped_days_offer_the_next_step_not_three_later()
    {
        // The clock reads 10 May and the last claim was on 6 May, so 7, 8 and 9 May were missed.
        // The ladder goes by claims made, not by days passed, so the tile at index 3 comes next.
        Clock(Day1.AddDays(4));
        using var w = Open(() => Claimed(3, Day1));
        Assert.True(BoardShown);
        var tiles = Daily.listDailyReward;
        Assert.Equal("Today", tiles[3].textDay!.text);
        Assert.Equal(new[] { true, true, true, false, false, false, false }, tiles.Select(t => t.imageTick!.gameObject.activeSelf));
    }

    [Fact]
    public void A_finished_ladder_shows_nothing_until_a_start_more_than_16_days_after_its_last()
    {
        var clock = Clock(Day1);
        // All seven steps are claimed and the saved time is 5 May at 10:00, the moment from which
        // the 16 days are counted.
        Action finished = () =>
        {
            Claimed(7, Day1.AddDays(-1));
            PlayerPrefsSave.SaveTimeOutGame = SaveTime.ToGeneralText(Day1.AddDays(-1));
        };
        using var w = Open(finished);
        w.Seconds(1);
        Assert.False(BoardShown);
        Assert.True(PlayerPrefsSave.Finish7DReward);
        // 16 days after the last start of the unfinished ladder is not yet more than 16.
        Return(w, clock, Day1.AddHours(1), Day1.AddDays(15));
        Assert.False(BoardShown);
        // The return before this was at 21 May 10:00, exactly 16 days after 5 May 10:00. This one
        // is at 22 May 11:00, 17 days and an hour after it. It also shows that visits to a
        // finished ladder do not move the starting point, or only a day would have passed.
        Return(w, clock, Day1.AddDays(15), Day1.AddDays(16).AddHours(1));
        Assert.True(BoardShown);
        Assert.Equal(0, PlayerPrefsSave.TotalDailyRewardClaimed);
        Assert.Equal("Today", Daily.listDailyReward[0].textDay!.text);
        Assert.All(Daily.listDailyReward, t => Assert.False(t.imageTick!.gameObject.activeSelf));
    }

    [Fact]
    public void The_rate_prompt_asks_once_after_two_claims_and_keeps_the_answer()
    {
        var clock = Clock(Day1);
        using var w = Open(mode: AdMode.Instant);
        for (int day = 0; day < 3; day++)
        {
            // Leaves an hour after the previous day's start and returns at ten the next morning.
            // The first pass needs no return, since Open has just shown the board.
            if (day > 0) Return(w, clock, Day1.AddDays(day - 1).AddHours(1), Day1.AddDays(day));
            // Fetched again on each pass, because Return has loaded the garage scene anew.
            var prompt = RatePrompt.Instance!;
            w.Hud.Click(ButtonIn(Daily.popupDailyReward!, "Claim"));
            w.Seconds(1.5);
            w.Hud.Click(ButtonIn(Daily.popupClaimDailyReward!, "Claim"));
            w.Seconds(1.5);
            // Open after the second claim only. On the third pass it stays closed because the star
            // pressed on the second pass is already saved as the answer.
            Assert.Equal(day == 1, prompt.dialog!.activeSelf);
            if (day == 1) w.Hud.Click(prompt.dialog.transform.Find("Panel/Star4")!.gameObject.GetComponent<Button>()!);
        }
        Assert.Equal(4, RatePrompt.Answer);
        Assert.True(PlayerPrefsSave.CheckPopupRateHasShow);
    }
}
