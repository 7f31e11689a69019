/*
 * Plays the world map through a GarageDriver: the reveal of a new map, the choice of a card, the
 * diamond gift and the cards' texts. Each test passes the driver's constructor a callback that
 * seeds PlayerPrefsSave, then taps objects and steps simulated time before it asserts. The small
 * helpers at the top reach the map's objects through WorldMapManager.Instance and the HUD.
 * Progress lives in static state (PlayerPrefsSave, WorldMapManager.FromWorldMap), so the
 * assertions read it there rather than from a returned value.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Testing;

namespace GarageIdle.Game.Tests.Screens;

public class WorldMapTests
{
    /// <summary>The end of map 0: its last level's experience earned and all 24 cars, the world map already shown.</summary>
    private static void EndOfMapZero()
    {
        // Level 14 is one short of the 15 that map 1's card asks for, so the single level-up in
        // LevelUpAndReveal completes the condition. The 23 slot upgrades come on top of the car a
        // garage starts with.
        PlayerPrefsSave.Level = 14;
        PlayerPrefsSave.EXP = 1e6f;
        for (int i = 0; i < 23; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.SetUnlockMap(0, true);
        PlayerPrefsSave.numStepTutorial = 3;
    }

    /// <summary>
    /// Looked up at each use instead of being kept, so the helpers below follow whichever manager
    /// is current.
    /// </summary>
    private static WorldMapManager Manager => WorldMapManager.Instance!;
    private static WorldItem Card(int map) => Manager.worldItems[map];
    private static GameObject WorldMapPopup => Manager.popup!;
    /// <summary>
    /// The popup is inactive until the reveal, so the search must include inactive objects; without
    /// that it would find nothing before the popup opens.
    /// </summary>
    private static PopupNewMap Reveal(GarageDriver w) => w.Hud.PopupUnlockNewMap!.GetComponentInChildren<PopupNewMap>(includeInactive: true)!;

    /// <summary>
    /// The 0.1 s after the tap gives its effects time to show before the next assertion. A test
    /// that must look sooner calls Tap itself.
    /// </summary>
    private static void Click(GarageDriver w, GameObject go)
    {
        w.Tap(go);
        w.World.Seconds(0.1);
    }

    /// <summary>
    /// Needs a seed that makes the level-up possible, such as EndOfMapZero. The order is fixed: the
    /// level-up button opens a popup, 0.8 s pass before its Claim is tapped, and the claim leads to
    /// the reveal. The last wait polls for up to 10 seconds, because the let's-go button appears
    /// only when the countdown is over.
    /// </summary>
    private static void LevelUpAndReveal(GarageDriver w)
    {
        Click(w, w.Hud.btnLevelUp!);
        w.World.Seconds(0.8);
        Click(w, w.Hud.popupLevelUp!.transform.Find("Panel/Claim")!.gameObject);
        w.World.Until(() => w.Hud.PopupUnlockNewMap!.activeSelf && Reveal(w).GroupButtonLetGo!.activeSelf, 10, "the reveal's let's-go button");
    }

    [Fact]
    public void Finishing_map_zero_reveals_map_one_whose_first_car_takes_the_player_to_its_garage()
    {
        using var w = new GarageDriver(EndOfMapZero);
        LevelUpAndReveal(w);
        var reveal = Reveal(w);
        Assert.Equal(PopupNewMap.NewMapText, reveal.AmountText!.text);
        // Finishing map 0 unlocks just the next map: 1 is open, 2 stays locked, and the highest
        // unlocked index becomes 1.
        Assert.True(PlayerPrefsSave.GetMaxLevelMap(0));
        Assert.True(PlayerPrefsSave.GetUnlockMap(1));
        Assert.False(PlayerPrefsSave.GetUnlockMap(2));
        Assert.Equal(1, PlayerPrefsSave.mapUnlockedMax);

        Click(w, reveal.GroupButtonLetGo!.transform.Find("LetGo")!.gameObject);
        Assert.False(w.Hud.PopupUnlockNewMap!.activeSelf);
        Assert.True(WorldMapPopup.activeSelf);
        w.World.Seconds(0.8);
        Assert.True(Manager.TutorialMapSetA1!.activeSelf, "the hint points at the new map");
        // Go stays hidden until a card is chosen; the tap on card 1 moves the selection ring to it
        // and puts the hint away.
        Assert.False(Manager.GoButton!.gameObject.activeSelf);
        Click(w, Card(1).gameObject);
        Assert.True(Card(1).RoundChoice!.activeSelf);
        Assert.False(Card(0).RoundChoice!.activeSelf);
        Assert.False(Manager.TutorialMapSetA1.activeSelf);
        Click(w, Manager.GoButton.gameObject);
        w.World.Seconds(0.2);

        // The map's first car: the player is still on map 0 until it is finished.
        var firstScene = GameContent.WorldMap().worldMapItemList[1].FirstActionSceneName;
        // Go loads the new map's first car instead of the garage. Until that car is finished,
        // currentMap stays 0 and FromWorldMap alone remembers the destination, 1.
        Assert.Equal(firstScene, SceneManager.GetActiveScene().name);
        Assert.Equal(0, PlayerPrefsSave.currentMap);
        Assert.Equal(1, WorldMapManager.FromWorldMap);

        var d = new SimulationDriver(w.Host);
        d.PlayToTheEnd();
        w.World.Seconds(1.0);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        // Finishing the car commits the move: currentMap becomes 1, the map counts as opened, and
        // FromWorldMap returns to 0 so that no destination is left pending.
        Assert.Equal(1, PlayerPrefsSave.currentMap);
        Assert.True(PlayerPrefsSave.CheckMapFirstOpen(1));
        Assert.Equal(0, WorldMapManager.FromWorldMap);
        // Map 1's garage: its sky, and its own crew on the station screens.
        Assert.Equal(MapTheme.For(1).SkyColor, Camera.main!.backgroundColor);
        Assert.Equal(GameContent.Stations(1)[0].stationName, ReferenceManager.Instance.stationDatas[0].stationName);
        // Guards the assertion before it: if both maps' first stations had the same name, that one
        // would pass with the wrong crew too.
        Assert.NotEqual(GameContent.Stations(0)[0].stationName, GameContent.Stations(1)[0].stationName);
    }

    /// <summary>
    /// Covers the other outcome of the first car: the scene is left after the intro, so nothing may
    /// be committed for map 1.
    /// </summary>
    [Fact]
    public void Leaving_the_first_car_of_a_new_map_before_its_end_keeps_the_player_on_the_old_map()
    {
        using var w = new GarageDriver(() =>
        {
            EndOfMapZero();
            PlayerPrefsSave.SetUnlockMap(1, true);
            // The two gift tests leave this value unset; here it is 1 and the cards are tapped
            // without a gift to close first.
            PlayerPrefsSave.FirstTimeOpenWorld = 1;
        });
        Click(w, w.Hud.buttonWorldMap!.gameObject);
        w.World.Seconds(0.8);
        Click(w, Card(1).gameObject);
        Click(w, Manager.GoButton!.gameObject);
        var d = new SimulationDriver(w.Host);
        d.AcceptIntro();
        // The next start of the game opens the garage.
        w.Host.LoadScene("Game");
        w.World.Seconds(0.5);
        // Still 0 although map 1 is unlocked and its car was started: only finishing the car
        // changes the current map.
        Assert.Equal(0, PlayerPrefsSave.currentMap);
        Assert.False(PlayerPrefsSave.CheckMapFirstOpen(1));
        Assert.Equal(MapTheme.For(0).SkyColor, Camera.main!.backgroundColor);
    }

    /// <summary>
    /// Runs once with the gift claimed and once with it closed by Escape. Both ways must use up the
    /// gift and lead to the rate prompt; only the claim may change the diamond balance.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_tap_on_the_world_map_brings_the_configured_diamonds_once_and_closing_it_brings_none(bool claim)
    {
        // One pleased moment counted before: the gift's is the one that makes the prompt ask.
        using var w = new GarageDriver(() => { EndOfMapZero(); Prefs.SetInt(RatePrompt.EventsKey, RatePrompt.EventsBeforeAsking - 1); });
        // A fraction shows how the amount becomes whole: 7.8 is cut to 7, both in the text and in
        // the balance, where rounding would give 8. It has to be set before the tap that opens the
        // gift.
        RemoteDataFirebase.Instance!.dataConfigGame.diamondNewWorldReward = 7.8f;
        int before = Progress.Current.Diamonds;
        Click(w, w.Hud.buttonWorldMap!.gameObject);
        var panel = WorldMapPopup.transform.Find(ButtonWorldMap.RewardPanelName)!.gameObject;
        var reward = panel.GetComponent<PopupRewardNewMap>()!;
        Assert.True(panel.activeSelf);
        Assert.Equal("7", reward.NumberDiamondRewardText!.text);
        Assert.False(PlayerPrefsSave.CheckNew);
        w.World.Seconds(1.0);
        // Closing by the back key goes back one step: the gift closes, the world map stays.
        if (claim) Click(w, reward.ClaimButton!.gameObject);
        else w.Host.TapKey(KeyCode.Escape);
        w.World.Seconds(0.1);
        Assert.True(WorldMapPopup.activeSelf);
        w.World.Seconds(1.6);
        Assert.False(panel.activeSelf);
        Assert.Equal(before + (claim ? 7 : 0), Progress.Current.Diamonds);
        // This flag is already true while the dialog is still hidden, so it marks the prompt as
        // due, not as visible.
        Assert.True(PlayerPrefsSave.CheckPopupRateHasShow);
        // The rate prompt is asked a few seconds later.
        var rate = RatePrompt.Instance!.dialog!;
        Assert.False(rate.activeSelf);
        // About 1.8 s have passed since the gift was dismissed, so waiting the whole delay again
        // is certain to reach the prompt.
        w.World.Seconds(Manager.delayShowRate);
        Assert.True(rate.activeSelf);
        w.World.Seconds(1.0);
        Click(w, rate.transform.Find("Panel/" + BackKey.CloseButtonName)!.gameObject);
        // Closing the dialog by its close button is recorded as -1.
        Assert.Equal(-1, RatePrompt.Answer);

        // Opens the map a second time: the gift must not return and the balance must not move,
        // even when the gift was closed unclaimed.
        Click(w, WorldMapPopup.transform.Find("Panel/Close")!.gameObject);
        w.World.Seconds(0.5);
        Click(w, w.Hud.buttonWorldMap.gameObject);
        Assert.True(WorldMapPopup.activeSelf);
        Assert.False(panel.activeSelf);
        Assert.Equal(before + (claim ? 7 : 0), Progress.Current.Diamonds);
    }

    [Fact]
    public void The_claim_hint_comes_after_ten_seconds_until_the_first_claim()
    {
        using var w = new GarageDriver(EndOfMapZero);
        Click(w, w.Hud.buttonWorldMap!.gameObject);
        var reward = WorldMapPopup.transform.Find(ButtonWorldMap.RewardPanelName)!.gameObject.GetComponent<PopupRewardNewMap>()!;
        // Click has already used 0.1 s, so this checks at about 9.6 s and the next step at about
        // 10.3 s, one on each side of the ten-second mark.
        w.World.Seconds(9.5);
        Assert.False(reward.TutorialMapClaim!.activeSelf);
        w.World.Seconds(0.7);
        Assert.True(reward.TutorialMapClaim.activeSelf);
        Click(w, reward.ClaimButton!.gameObject);
        Assert.False(reward.TutorialMapClaim.activeSelf);
        Assert.True(PlayerPrefsSave.TutorialMapClaim);
    }

    [Fact]
    public void A_locked_card_only_shakes_its_lock()
    {
        using var w = new GarageDriver(() => { EndOfMapZero(); PlayerPrefsSave.SetUnlockMap(1, true); PlayerPrefsSave.FirstTimeOpenWorld = 1; });
        Click(w, w.Hud.buttonWorldMap!.gameObject);
        w.World.Seconds(0.8);
        // Card 1 is chosen first so that the tap on the locked card has a selection it could
        // wrongly disturb.
        Click(w, Card(1).gameObject);
        Assert.True(Manager.GoButton!.gameObject.activeSelf);
        var lockIcon = Card(2).IconLock!;
        Assert.True(lockIcon.activeSelf);
        // Tap with a 0.05 s wait replaces Click, to catch the lock in mid-swing. The absolute
        // value is compared since the swing may be to either side, and 0.6 s later the lock must
        // be upright again.
        w.Tap(Card(2).gameObject);
        w.World.Seconds(0.05);
        Assert.NotEqual(0f, MathF.Abs(lockIcon.transform.localRotation.Z), 4);
        Assert.Equal(1, Manager.seletedMap);
        Assert.True(Manager.GoButton.gameObject.activeSelf);
        Assert.True(Card(1).RoundChoice!.activeSelf);
        Assert.False(Card(2).RoundChoice!.activeSelf);
        Assert.False(Card(2).IconLocation!.activeSelf);
        w.World.Seconds(0.6);
        Assert.Equal(0f, lockIcon.transform.localRotation.Z, 3);
    }

    [Fact]
    public void Going_back_to_map_zero_opens_its_garage_and_never_its_first_scene()
    {
        using var w = new GarageDriver(() =>
        {
            EndOfMapZero();
            PlayerPrefsSave.SetUnlockMap(1, true);
            PlayerPrefsSave.SetMapFirstOpen(1);
            PlayerPrefsSave.currentMap = 1;
            PlayerPrefsSave.FirstTimeOpenWorld = 1;
        });
        // Proves the seed took effect: the garage starts on map 1, so the later change to map 0 is
        // a real one.
        Assert.Equal(MapTheme.For(1).SkyColor, Camera.main!.backgroundColor);
        Click(w, w.Hud.buttonWorldMap!.gameObject);
        w.World.Seconds(0.8);
        Assert.True(Card(1).IconLocation!.activeSelf, "you are here");
        Click(w, Card(0).gameObject);
        Click(w, Manager.GoButton!.gameObject);
        w.World.Seconds(0.3);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(0, PlayerPrefsSave.currentMap);
        // The seed marks only map 1 as opened, yet map 0 must count as opened too; that is why Go
        // leads straight to its garage.
        Assert.True(PlayerPrefsSave.CheckMapFirstOpen(0));
        Assert.Equal(0, WorldMapManager.FromWorldMap);
        Assert.Equal(MapTheme.For(0).SkyColor, Camera.main!.backgroundColor);
    }

    [Fact]
    public void Cards_show_each_maps_state_and_the_locked_ones_name_the_map_before_them()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 6; PlayerPrefsSave.SetUnlockMap(0, true); for (int i = 0; i < 5; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Slot); });
        // Shown directly instead of through the HUD button, since only the cards' contents matter
        // here.
        WorldMapPopup.SetActive(true);
        w.World.Seconds(0.5);
        (int map, string level, string cars, bool locked)[] cases =
        {
            (0, "Level Upgraded: 6", "Cars Upgraded: 5", false),
            (1, "Level required:15", "Cars required:24 at Old Map", true),
            (2, "Level required:30", "Cars required:24 at " + GameContent.WorldMap().worldMapItemList[1].WorldName, true),
        };
        // An open card shows what has been reached (level 6, and 5 for the five slot upgrades), a
        // locked one what is required. Colour, sprite, lock and location icon must all follow the
        // same locked flag.
        foreach (var (map, level, cars, locked) in cases)
        {
            var card = Card(map);
            Assert.Equal(level, card.LevelUnlocked!.text);
            Assert.Equal(cars, card.CarSlotUnlocked!.text);
            Assert.Equal(locked, card.IconLock!.activeSelf);
            Assert.Equal(locked ? card.LockedColor : card.CurrentColor, card.LevelUnlocked.color);
            Assert.Same(locked ? card.itemData!.MapImageGrayle : card.itemData!.MapImage, card.MapImage!.sprite);
            Assert.Equal(!locked, card.IconLocation!.activeSelf);
        }
        Assert.False(Manager.TutorialMapSetA1!.activeSelf, "no hint before there is a second map");
    }

    [Fact]
    public void The_reveal_counts_down_from_100_to_0_percent_over_its_time_then_reads_new_map()
    {
        using var w = new GarageDriver(EndOfMapZero);
        var reveal = Reveal(w);
        float time = reveal.timeUnlockEffect;
        w.Hud.PopupUnlockNewMap!.SetActive(true);
        w.World.Seconds(0.5);
        Assert.Equal("100%", reveal.AmountText!.text);
        var seen = new List<int>();
        int frames = 0, firstBelow = -1, firstZero = -1;
        // The countdown is sampled frame by frame, with 600 frames as a bound so that a stuck
        // reveal fails instead of looping forever. The frame numbers of the first value below 100
        // and of the first 0 are kept to measure its length.
        while (reveal.AmountText.text != PopupNewMap.NewMapText && frames++ < 600)
        {
            w.Host.Frame();
            var t = reveal.AmountText.text;
            if (!t.EndsWith('%')) continue;
            int p = int.Parse(t[..^1], System.Globalization.CultureInfo.InvariantCulture);
            seen.Add(p);
            if (p < 100 && firstBelow < 0) firstBelow = frames;
            if (p == 0 && firstZero < 0) firstZero = frames;
        }
        Assert.Equal(PopupNewMap.NewMapText, reveal.AmountText.text);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "the percentage only goes down");
        // Any sample from 45 to 55 is turned into 50, so the count has to pass through the middle
        // without having to hit 50 exactly. A jump from 100 to 0 fails here.
        Assert.Contains(50, seen.Where(p => p is >= 45 and <= 55).Select(_ => 50));
        // From 100 % to 0 % in the reveal's time, at 60 frames a second.
        Assert.InRange(firstZero - firstBelow, time * 60 - 4, time * 60 + 4);
        Assert.Equal(0f, reveal.MapImageLock!.fillAmount);
        Assert.True(reveal.GroupButtonLetGo!.activeSelf);
    }
}
