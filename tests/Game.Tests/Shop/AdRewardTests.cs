/*
 * Plays the rewards that depend on a video, the tripled level-up claim and the station reset, from
 * the click on the offer to the change in the save. Each test prepares a save, opens the garage
 * through AdWorld, and either lets a launch mode shape the built-in ad break or answers for the
 * network itself through a fake. It then runs game time past the video and reads the save, the
 * popup, the active scene and the logged events. The full reset also leaves the garage for a car
 * scene, which FinishByItsButtons works through so that the garage loads again.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Simulation;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Shop;

/// <summary>The rewards that wait for a video, played with the pointer from the offer to the payment.</summary>
public class AdRewardTests
{
    [Theory]
    [InlineData(AdMode.Watch, true)]
    [InlineData(AdMode.Skip, false)]
    [InlineData(AdMode.None, false)]
    public void The_tripled_level_up_claim_pays_three_times_the_offer_after_the_video_and_nothing_otherwise(AdMode mode, bool paid)
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 2; PlayerPrefsSave.EXP = 8f; PlayerPrefsSave.Coin = 0f; }, mode: mode);
        var hud = w.Hud.Hud;
        w.Seconds(30); // cars lap, so the income per second is above zero
        GameManager.Instance.coinBooster = 0f; // from here laps pay nothing, so every coin comes from the claim
        w.Hud.Click(hud.btnLevelUp!.GetComponent<Button>()!);
        w.Seconds(1.5); // the popup's parts pop in one after another
        var popup = hud.popupLevelUp!;
        var x3 = popup.transform.Find("Panel/ClaimX3")!.gameObject.GetComponent<Button>()!;
        Assert.True(x3.gameObject.activeInHierarchy);
        // The buff is a percentage on top of the full reward: a buff of 20 turns 100 into 100 *
        // (20 + 100) / 100 = 120, and the tripled button then promises 360.
        float offer = hud.GetRewardLevelUp() * (GameManager.Instance.levelUpRewardBuff + 100f) / 100f;
        Assert.Equal(UnitConverter.Convert(3f * offer), hud.adRewardTxt!.text);

        float money = PlayerPrefsSave.Coin;
        w.Hud.Click(x3);
        // Only Watch puts a break on the screen; with Skip or None nothing is showing right after
        // the click.
        Assert.Equal(mode == AdMode.Watch, w.Break.Showing != null);
        // Just over the five seconds a video lasts by default, so a reward that is due has been
        // paid by now.
        w.Seconds(5.1);
        float income = PlayerPrefsSave.Coin - money;
        Assert.Contains("level_up_ads", w.Hud.Events());
        if (!paid)
        {
            // Without a full video the popup stays open and the level is not spent, so the offer
            // can still be claimed.
            Assert.True(popup.activeSelf);
            Assert.Equal(2, PlayerPrefsSave.Level);
            Assert.Equal(0f, income);
            return;
        }
        Assert.False(popup.activeSelf);
        Assert.Equal(3, PlayerPrefsSave.Level);
        Assert.Equal(0f, PlayerPrefsSave.EXP);
        // A zero offer would make the income check below pass without any payment, since three
        // times nothing is nothing.
        Assert.True(offer > 0f);
        Assert.Equal(3f * offer, income, 2);
        Assert.Contains("tutorial_step11b", w.Hud.Events());
    }

    [Fact]
    public void Each_level_up_claim_pays_once_even_if_a_video_finishes_after_the_offer_is_gone()
    {
        // The fake answers only when the test calls Reward, which leaves room for the plain claim
        // while the video is still pending.
        var net = new FakeNetwork();
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 2; PlayerPrefsSave.EXP = 8f; }, fake: net);
        w.Hud.OpenLevelUp();
        w.Hud.Tap(w.Hud.Hud.popupLevelUp!, "ClaimX3");
        w.Hud.ClaimLevelUp();
        Assert.Equal(3, PlayerPrefsSave.Level);
        // The plain claim has already raised the level from 2 to 3; a late reward that paid as
        // well would make it 4.
        net.Reward();
        Assert.Equal(3, PlayerPrefsSave.Level);
    }

    /// <summary>
    /// Unlocks the station and raises each of its four elements four times, which is enough for
    /// CheckCanReset to accept it. It runs inside the save callback, so the garage opens with the
    /// station already complete.
    /// </summary>
    private static void FullyUpgrade(int station)
    {
        GarageWorld.UnlockStation(station);
        for (int e = 0; e < 4; e++) for (int k = 0; k < 4; k++) PlayerPrefsSave.UpLevelStation(0, e, station);
    }

    [Fact]
    public void A_station_reset_runs_through_its_video_into_the_next_car_and_back_with_the_rank_raised()
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Coin = 1000f; FullyUpgrade(1); }, mode: AdMode.Watch);
        var screen = w.Hud.OpenStation(1);
        w.Seconds(1.0); // the offer opens once the parts have popped in
        Assert.True(screen.objReset!.activeInHierarchy);
        Assert.True(screen.CheckCanReset());
        w.Hud.Click(screen.objReset.transform.Find("Content/Reset")!.gameObject.GetComponent<Button>()!);
        Assert.NotNull(w.Break.Showing);
        Assert.Equal("Game", ActiveScene(w));
        // Six seconds cover the five-second video and the scene change after it.
        Assert.True(w.Host.RunUntil(() => ActiveScene(w) == SimulationTrip.ResetScene(0, 1, 0), 6));
        Assert.Equal("Scene2.2", ActiveScene(w));
        var events = w.Hud.Events();
        // The index check demands that the two events are neighbours, so nothing else may be
        // logged between the click and the start of the car.
        Assert.Equal(events.IndexOf("station_reset_click") + 1, events.IndexOf("game_station"));

        FinishByItsButtons(w.Host);
        Assert.True(w.Host.RunUntil(() => ActiveScene(w) == "Game", 5));
        w.Host.Frames(2);
        Assert.Equal(1, PlayerPrefsSave.GetStationLevel(0, 1));
        // The free first level is back on the first element only; the other three start again from nothing.
        Assert.Equal(new[] { 1, 0, 0, 0 }, Enumerable.Range(0, 4).Select(e => PlayerPrefsSave.GetUpgradeableStationLevel(0, e, 1)));
        // With the elements back near zero the station no longer qualifies, so the same reset
        // cannot be taken twice in a row.
        Assert.False(GameUIManager.Instance.popupManageStations[1].CheckCanReset());
    }

    [Theory]
    [InlineData(AdMode.None)]
    [InlineData(AdMode.Skip)]
    public void A_reset_whose_video_does_not_play_to_the_end_leaves_the_offer_as_it_was(AdMode mode)
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Coin = 1000f; FullyUpgrade(0); }, mode: mode);
        var screen = w.Hud.OpenStation(0);
        w.Seconds(1.0);
        var reset = screen.objReset!.transform.Find("Content/Reset")!.gameObject.GetComponent<Button>()!;
        w.Hud.Click(reset);
        // Longer than a full video, so a reward that arrived late would show in the checks below.
        w.Seconds(6);
        Assert.Equal("Game", ActiveScene(w));
        Assert.True(screen.gameObject.activeSelf);
        Assert.True(reset.gameObject.activeInHierarchy);
        Assert.Equal(0, PlayerPrefsSave.GetStationLevel(0, 0));
        Assert.DoesNotContain("game_station", w.Hud.Events());
    }

    private static string ActiveScene(AdWorld w) => w.Host.Runtime.Scenes.GetActiveScene().name;

    // Works through the car's list by each module's done button, as the every-scene check does.
    private static void FinishByItsButtons(HeadlessHost host)
    {
        host.Frames(3);
        var flow = CanvasController.instance!;
        var car = GameManagerSimulation.instance!.carController;
        flow.IntroBtt();
        foreach (var code in car.ListWorkToDo)
        {
            host.RunSeconds(1.0);
            switch (code)
            {
                case 0:
                    // Denting takes more than its button: every body blend value is set to 0
                    // directly, in place of the player's work, and gets two seconds of frames
                    // before the step is declared done.
                    for (int i = 0; i < car.listblendcarbodyindex.Count; i++) { car.listblendcarbodyindex[i] = 0f; host.RunSeconds(2.0); }
                    flow.DoneDenting();
                    host.RunSeconds(1.0);
                    break;
                case 1: flow.DoneSanding(); break;
                case 2: flow.DonePainting(); break;
                case 3: flow.DoneDecal(); break;
                case 4: flow.DoneWheeling(); break;
                case 5: flow.DoneSpoiler(); break;
            }
        }
        host.RunSeconds(0.2);
        // The outro opens only after the last step, and its button is what leads back to the
        // garage.
        Assert.True(flow.OutroPanel.activeSelf);
        flow.OutroBtt();
    }
}
