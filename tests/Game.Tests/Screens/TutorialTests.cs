/*
 * Follows the tutorial from a new garage to the shop: the lone slot button, the tap hint, the
 * level-up hint and the shop hint. Tests set the saved progress before the garage opens, then
 * click, race or wait, and check what is visible against numStepTutorial and the event log. The
 * step number says where the player last was, while separate first-tap flags record what has been
 * reported. Several waits are placed just before and just after a delay to pin down when something
 * appears.
 */
using System.Numerics;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Screens;

public class TutorialTests
{
    /// <summary>
    /// The instance is looked up on each use, so after a reload the tests do not hold on to an
    /// earlier manager.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    // The middle of the screen: the track, clear of the HUD.
    private static Vector2 PlayArea(GarageDriver w) => new(w.Host.Runtime.Screen.width * 0.5f, w.Host.Runtime.Screen.height * 0.5f);

    /// <summary>
    /// Returns at the start of the race, before the tap hint's delay has run out.
    /// </summary>
    private static void FirstRace(GarageDriver w) => w.World.Until(() => w.World.Track.isStartRace, 60, "the first race");

    /// <summary>
    /// Compares whole names, which lets a test tell one report from none or from a repeat.
    /// </summary>
    private static int Count(GarageDriver w, string name) => w.Events().Count(e => e == name);

    [Fact]
    public void A_new_garage_offers_the_slot_button_alone_until_the_first_car_then_all_three_half_a_second_later()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1000f);
        Assert.False(w.Hud.speedBtn!.gameObject.activeSelf);
        Assert.False(w.Hud.priceBtn!.gameObject.activeSelf);
        Assert.True(w.Hud.slotBtn!.gameObject.activeInHierarchy);
        // Alone, the slot button sits in the middle at 0; with its two neighbours it moves to 345.
        // The screen position is checked as well, within one unit.
        Assert.Equal(0f, w.Hud.slotBtn.transform.localPosition.X);
        Assert.Equal(w.Host.Runtime.Screen.width / 2f, GarageDriver.Centre(w.Hud.slotBtn).X, 1f);

        w.Click(w.Hud.slotBtn);
        Assert.Equal(1, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot));
        w.World.Seconds(0.4);
        Assert.False(w.Hud.speedBtn.gameObject.activeSelf);
        Assert.Equal(0f, w.Hud.slotBtn.transform.localPosition.X);
        // The checks at 0.4 and 0.55 seconds lie on either side of the half-second delay.
        w.World.Seconds(0.15);
        Assert.True(w.Hud.speedBtn.gameObject.activeSelf);
        Assert.True(w.Hud.priceBtn.gameObject.activeSelf);
        Assert.Equal(345f, w.Hud.slotBtn.transform.localPosition.X);
        Assert.Equal(3, PlayerPrefsSave.numStepTutorial);
    }

    [Fact]
    public void A_garage_with_a_car_bought_keeps_its_three_buttons_in_place()
    {
        using var w = new GarageDriver(() => GarageWorld.SetSlotLevel(1));
        Assert.True(w.Hud.speedBtn!.gameObject.activeSelf);
        Assert.True(w.Hud.priceBtn!.gameObject.activeSelf);
        // No time passes between opening and checking, so the button must start at its place and
        // not slide there.
        Assert.Equal(345f, w.Hud.slotBtn!.transform.localPosition.X);
    }

    [Fact]
    public void The_first_race_brings_the_tap_hint_and_the_first_tap_clears_it_reporting_once()
    {
        using var w = new GarageDriver();
        var hint = Tutorial.listPanelTutorial[0];
        Assert.False(hint.activeSelf);
        FirstRace(w);
        // The race alone does not bring the hint; TapHintDelay has to pass first.
        Assert.False(hint.activeSelf);
        w.World.Seconds(TutorialManager.TapHintDelay + 0.05);
        Assert.True(hint.activeSelf);
        Assert.Equal(1, PlayerPrefsSave.numStepTutorial);
        // Nothing on the hint takes the pointer: the tap lands on the play area and boosts.
        Assert.All(hint.GetComponentsInChildren<Graphic>(), g => Assert.False(g.raycastTarget));

        w.Host.Click(PlayArea(w));
        Assert.False(hint.activeSelf);
        Assert.Equal(2, PlayerPrefsSave.numStepTutorial);
        Assert.True(w.World.Session.isSpeedTap);
        // A second tap shows that the report is tied to the first one only.
        w.Host.Click(PlayArea(w));
        Assert.Equal(1, Count(w, "tutorial_step9"));
    }

    [Fact]
    public void Buying_a_car_before_the_first_race_skips_the_tap_hint_but_the_first_tap_still_counts()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1000f);
        w.Click(w.Hud.slotBtn!);
        w.World.Seconds(0.6);
        Assert.Equal(3, PlayerPrefsSave.numStepTutorial);
        FirstRace(w);
        w.World.Seconds(1);
        Assert.False(Tutorial.listPanelTutorial[0].activeSelf);
        Assert.Equal(3, PlayerPrefsSave.numStepTutorial);

        w.Host.Click(PlayArea(w));
        // The step goes from 3 back to 2, so it is no rising counter and must not be compared as
        // one.
        Assert.Equal(2, PlayerPrefsSave.numStepTutorial);
        Assert.Equal(1, Count(w, "tutorial_step9"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_returning_player_past_the_tap_never_sees_the_hint_again_nor_reports_it(int step)
    {
        using var w = new GarageDriver(() =>
        {
            GarageWorld.SetSlotLevel(1);
            PlayerPrefsSave.numStepTutorial = step;
            // The flag is what silences the report: in the test above, step 3 without it still
            // reports the tap, and here step 3 with it does not.
            PlayerPrefsSave.FirstTapToSpeedup = true;
        });
        FirstRace(w);
        w.World.Seconds(1);
        Assert.False(Tutorial.listPanelTutorial[0].activeSelf);
        w.Host.Click(PlayArea(w));
        // Either starting step ends at 2, since a tap writes the step even when nothing is
        // reported.
        Assert.Equal(2, PlayerPrefsSave.numStepTutorial);
        Assert.Equal(0, Count(w, "tutorial_step9"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_level_up_hint_comes_with_the_first_full_bar_only_at_level_1(int level, bool shown)
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = level; PlayerPrefsSave.EXP = 0f; });
        var hint = Tutorial.tutorialLevelUp!;
        Assert.False(hint.activeSelf);
        // Levels start at 1 and the list at 0, so level 1 reads entry 0. Starting from no
        // experience, exactly this amount fills the bar.
        w.Hud.GainEXP(RemoteDataFirebase.Instance!.dataLevels[level - 1].expRequired);
        Assert.Equal(shown, hint.activeSelf);
        // More experience on a bar that is already full does not bring it back.
        hint.SetActive(false);
        w.Hud.GainEXP(1f);
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void Pressing_level_up_under_the_hint_clears_it_and_reports_once_while_a_claim_alone_just_hides_it()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 1; PlayerPrefsSave.EXP = 100000f; });
        var hint = Tutorial.tutorialLevelUp!;
        Assert.True(hint.activeSelf); // a bar found full when the garage opens counts as filling
        w.Click(w.Hud.btnLevelUp!.GetComponent<Button>()!);
        Assert.False(hint.activeSelf);
        Assert.Equal(3, PlayerPrefsSave.numStepTutorial);
        Assert.Equal(1, Count(w, "tutorial_step10"));

        // Shown again (as a fresh bar at level 1 would), a claim hides it without reporting a second time.
        w.World.Seconds(1);
        hint.SetActive(true);
        // The reward is claimed directly, without pressing the level-up button, so hiding the hint
        // and reporting the press are seen to be separate.
        w.Hud.GetLevelUpReward(1);
        Assert.False(hint.activeSelf);
        Assert.Equal(1, Count(w, "tutorial_step10"));
        Assert.True(PlayerPrefsSave.FirstTapLevelUp);
    }

    [Fact]
    public void The_fourth_car_slides_the_shop_button_in_the_shop_hint_shows_when_it_arrives_and_opening_the_shop_hides_it()
    {
        // Three slot levels are already bought, so the click below makes the fourth, the one that
        // brings in the shop button.
        using var w = new GarageDriver(() => { GarageWorld.SetSlotLevel(3); PlayerPrefsSave.Coin = 100000f; });
        var hint = Tutorial.tutorialShop!;
        var shop = w.Hud.buttonShop!;
        w.Click(w.Hud.slotBtn!);
        Assert.Equal(4, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot));
        w.World.Seconds(0.8);
        Assert.False(hint.activeSelf);
        // The hint is absent at 0.8 seconds and present at 1.1, so it waits for the button's
        // slide.
        w.World.Seconds(0.3);
        Assert.True(hint.activeSelf);
        w.World.Seconds(0.1);
        // The hand's fingertip reaches the button's left edge on its press.
        var hand = (RectTransform)hint.transform.Find("Hand")!;
        var button = ((RectTransform)shop.transform).GetScreenRect();
        // The hand's right edge may stop up to 0.6 of the button's width short of it or reach 0.2
        // inside. For a button 100 wide starting at 500 that is 440 to 520.
        Assert.InRange(hand.GetScreenRect().xMax, button.xMin - button.width * 0.6f, button.xMin + button.width * 0.2f);
        Assert.InRange(hand.GetScreenRect().center.Y, button.yMin, button.yMax);

        // Opening the shop answers it.
        w.Click(shop);
        Assert.True(GarageIdle.Game.Shop.UIController.Instance!.popupShop!.gameObject.activeSelf);
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void The_step_and_flags_survive_a_new_garage_and_the_hints_start_hidden()
    {
        using var w = new GarageDriver();
        FirstRace(w);
        w.World.Seconds(0.5);
        Assert.Equal(1, PlayerPrefsSave.numStepTutorial);
        w.World.Load();
        w.World.Seconds(1);
        Assert.False(Tutorial.listPanelTutorial[0].activeSelf);
        Assert.Equal(1, PlayerPrefsSave.numStepTutorial);
        // The hint was not on screen after the reload, yet the tap still moves the saved step from
        // 1 to 2.
        w.Host.Click(PlayArea(w));
        Assert.Equal(2, PlayerPrefsSave.numStepTutorial);
    }
}
