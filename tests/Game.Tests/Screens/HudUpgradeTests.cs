/*
 * Checks buying upgrades from the HUD and what a purchase sets off: balance, labels, sounds,
 * effects, analytics events and the side buttons that slide in. A test writes its starting save in
 * the callback given to GarageDriver, acts by a click or by calling a HUD handler, then reads the
 * outcome from PlayerPrefsSave and the widgets. Clicks exercise the card's enabled state as well,
 * while direct calls reach the handler's own refusal. Saved levels count from zero and the labels
 * from one, so level 7 of the cars reads "8/24".
 */
using System.Numerics;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Screens;

public class HudUpgradeTests
{
    /// <summary>
    /// Speed and Price are named and the last arm takes what remains, which for these tests is
    /// Slot.
    /// </summary>
    private static Button Card(GameUIManager hud, EnumGame.TypeUpgrade t) => t switch
    {
        EnumGame.TypeUpgrade.Speed => hud.speedBtn!,
        EnumGame.TypeUpgrade.Price => hud.priceBtn!,
        _ => hud.slotBtn!,
    };

    /// <summary>
    /// The table row is that of the level being left: row 0 holds the price of going from level 0
    /// to level 1.
    /// </summary>
    private static double Cost(EnumGame.TypeUpgrade t, int level)
    {
        var row = RemoteDataFirebase.Instance!.dataUpgrates[level];
        return t switch { EnumGame.TypeUpgrade.Speed => row.speed_cost, EnumGame.TypeUpgrade.Price => row.price_cost, _ => row.slot_cost };
    }

    /// <summary>
    /// The labels show the level after the purchase plus one: Speed goes from 0 to 1 and reads
    /// "x2", Price from 3 to 4 and reads "x5", Slot from 2 to 3 and reads "4/24".
    /// </summary>
    [Theory]
    [InlineData(EnumGame.TypeUpgrade.Speed, 0, "x2")]
    [InlineData(EnumGame.TypeUpgrade.Price, 3, "x5")]
    [InlineData(EnumGame.TypeUpgrade.Slot, 2, "4/24")]
    public void Clicking_an_upgrade_card_buys_one_level_for_the_cost_of_the_level_left(EnumGame.TypeUpgrade type, int start, string label)
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Coin = 100000f;
            // Past the first car, so the Speed and Price cards are on the bar.
            if (type != EnumGame.TypeUpgrade.Slot) GarageWorld.SetSlotLevel(1);
            for (int i = 0; i < start; i++) PlayerPrefsSave.UpgradeLevel(0, type);
        });
        // The balance is read once the garage is running, so the comparison covers the click alone
        // and not what happened while loading.
        float before = PlayerPrefsSave.Coin;
        double cost = Cost(type, start);
        int cars = w.World.Track.listCars.Count;
        w.Click(Card(w.Hud, type));
        Assert.Equal(start + 1, PlayerPrefsSave.GetLevelUpgrade(0, type));
        // The cost is narrowed to float before the subtraction because the saved balance is a
        // float and the two are compared without a tolerance.
        Assert.Equal(before - (float)cost, PlayerPrefsSave.Coin);
        var levelText = type switch { EnumGame.TypeUpgrade.Speed => w.Hud.txtLevelSpeed, EnumGame.TypeUpgrade.Price => w.Hud.txtLevelPrice, _ => w.Hud.txtLevelSlot };
        Assert.Equal(label, levelText!.text);
        Assert.Same(w.Sound.clip_upgrade_sucess, w.ButtonSound);
        // A Slot purchase puts one more car on the track at once; Speed and Price must leave the
        // count alone.
        Assert.Equal(type == EnumGame.TypeUpgrade.Slot ? cars + 1 : cars, w.World.Track.listCars.Count);
        // The price came from row start, but the effect comes from the row of the level reached.
        // Speed bought at level 0 pays row 0's cost and runs at row 1's factor.
        var row = RemoteDataFirebase.Instance!.dataUpgrates[start + 1];
        if (type == EnumGame.TypeUpgrade.Speed) Assert.Equal(row.speed_factor, w.World.Session.speedBase);
        if (type == EnumGame.TypeUpgrade.Price) Assert.Equal(row.price_factor, w.World.Session.incomeMultiple);
        Assert.Contains(type switch { EnumGame.TypeUpgrade.Speed => "upgrade_speed", EnumGame.TypeUpgrade.Price => "upgrade_price", _ => "upgrade_car" }, w.Events());
    }

    /// <summary>
    /// Two cards at different places are clicked, so a burst drawn at one fixed point would fail
    /// for at least one of them.
    /// </summary>
    [Fact]
    public void The_upgrade_burst_plays_on_the_middle_of_the_clicked_card()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 1000f; GarageWorld.SetSlotLevel(1); });
        foreach (var card in new[] { w.Hud.speedBtn!, w.Hud.slotBtn! })
        {
            w.Click(card);
            // The pool can hold several effects, so the last active one with "upgrade" in its name
            // is taken. Last throws when there is none, which fails the test if no burst was
            // played.
            var fx = PoolObjectManager.Instance.listPoolEffect.Last(e => e.activeSelf && e.name.Contains("upgrade", StringComparison.OrdinalIgnoreCase));
            var at = ((RectTransform)fx.transform).GetScreenRect().center;
            Assert.True(Vector2.Distance(GarageDriver.Centre(card), at) < 2f, $"burst at {at}, card middle {GarageDriver.Centre(card)}");
            // Time passes between the clicks because a burst still active from the first card
            // could be mistaken for the second card's.
            w.World.Seconds(1.2);
        }
    }

    /// <summary>
    /// Guards the boundary: a balance equal to the cost must be enough, and the 0 it leaves must be
    /// too little for any of the three cards.
    /// </summary>
    [Fact]
    public void Buying_at_exactly_the_cost_leaves_nothing_and_every_card_unclickable()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 36f; GarageWorld.SetSlotLevel(1); });
        // Pins the table's figure, so a changed price fails here and not in the confusing checks
        // further down.
        Assert.Equal(36.0, Cost(EnumGame.TypeUpgrade.Speed, 0));
        Assert.True(w.Hud.speedBtn!.interactable);
        w.Click(w.Hud.speedBtn);
        Assert.Equal(0f, PlayerPrefsSave.Coin);
        Assert.False(w.Hud.speedBtn.interactable);
        // These two cards were not clicked; they have to react to the spent money all the same.
        Assert.False(w.Hud.priceBtn!.interactable);
        Assert.False(w.Hud.slotBtn!.interactable);
        Assert.Same(ReferenceManager.Instance.NotInteractableBtn, w.Hud.speedBtn.GetComponent<Image>()!.sprite);
        Assert.False(w.Hud.imageArrowSpeed!.gameObject.activeSelf);
        Assert.Equal("0", w.Hud.txtCoin!.text);
    }

    /// <summary>
    /// Money is plentiful here, so the level cap is the only reason left to refuse a purchase.
    /// </summary>
    [Fact]
    public void Speed_and_price_stop_at_the_tables_last_level_with_their_maximum_marks()
    {
        // The last level is a map's row count less one.
        int top = GameContent.Config().TOTAL_UPGRADE_MAIN_PER_MAP - 1;
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Coin = 1e9f;
            for (int i = 0; i < top; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Speed);
        });
        // Despite its name, dataUpgradeCount is compared with the last level, one less than the
        // number of rows.
        Assert.Equal(top, w.Hud.dataUpgradeCount);
        // The maximum marks are separate: Speed at its top level must not light Price's mark.
        Assert.True(w.Hud.objMaxSpeed!.activeSelf);
        Assert.False(w.Hud.objMaxPrice!.activeSelf);
        Assert.False(w.Hud.speedBtn!.interactable);
        // The handler is called directly, since a click on the disabled card would not show that
        // the handler itself respects the cap.
        w.Hud.btnSpeedUpgradeClick();
        Assert.Equal(top, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed));
        Assert.Equal(1e9f, PlayerPrefsSave.Coin);
        Assert.Equal($"x{top + 1}", w.Hud.txtLevelSpeed!.text);
    }

    /// <summary>
    /// The highest slot level is eight times the open stations, less one: 8 x 1 - 1 = 7 at first,
    /// and 8 x 2 - 1 = 15 once a second station is open.
    /// </summary>
    [Fact]
    public void Cars_stop_at_eight_per_open_station_and_an_opened_station_lifts_the_limit()
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Coin = 1e9f;
            GarageWorld.SetSlotLevel(7);
        });
        Assert.Equal(7, w.Hud.GetMaxTotalSlots());
        Assert.Equal("8/24", w.Hud.txtLevelSlot!.text);
        Assert.True(w.Hud.objMaxSlot!.activeSelf);
        Assert.False(w.Hud.slotBtn!.interactable);
        w.Hud.btnSlotUpgradeClick();
        Assert.Equal(7, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot));

        // The station is opened in the save, and RefreshUpgradeUI is then called so that the mark
        // and the card are brought up to date before they are read.
        PlayerPrefsSave.SetStationUnlock(0, 1);
        w.Hud.RefreshUpgradeUI();
        Assert.Equal(15, w.Hud.GetMaxTotalSlots());
        Assert.False(w.Hud.objMaxSlot.activeSelf);
        Assert.True(w.Hud.slotBtn.interactable);
    }

    [Fact]
    public void Pressing_a_card_that_cannot_be_bought_plays_the_fail_sound_and_buys_nothing()
    {
        // Past the first car, so the Price card is shown beside the Slot card.
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 0f; GarageWorld.SetSlotLevel(1); });
        // A real click is used because the fail sound belongs to pressing a card that is not
        // interactable.
        w.Click(w.Hud.priceBtn!);
        Assert.Same(w.Sound.clip_upgrade_fail, w.ButtonSound);
        Assert.Equal(0, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Price));
    }

    [Theory]
    [InlineData(EnumGame.TypeUpgrade.Speed)]
    [InlineData(EnumGame.TypeUpgrade.Price)]
    [InlineData(EnumGame.TypeUpgrade.Slot)]
    public void A_handler_reached_while_money_is_short_buys_no_level(EnumGame.TypeUpgrade type)
    {
        // The card's own enabled state is the usual guard; a purchase that arrives after the money went elsewhere
        // (a hold or a key in the same frame) reaches the handler directly and must still be refused.
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 1f; GarageWorld.SetSlotLevel(2); });
        // Slot starts at level 2 and the others at 0, so the expected level is read and not
        // written as a constant.
        int before = PlayerPrefsSave.GetLevelUpgrade(0, type);
        // Only picks the handler; nothing is bought until it is invoked below.
        Action buy = type switch
        {
            EnumGame.TypeUpgrade.Speed => w.Hud.btnSpeedUpgradeClick,
            EnumGame.TypeUpgrade.Price => w.Hud.btnPriceUpgradeClick,
            _ => w.Hud.btnSlotUpgradeClick,
        };
        buy();
        Assert.Equal(before, PlayerPrefsSave.GetLevelUpgrade(0, type));
        Assert.Equal(1f, PlayerPrefsSave.Coin);
    }

    /// <summary>
    /// The click takes the slot level from 3 to 4 on both maps, so the map alone decides whether
    /// the shop moves.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]   // map 0: the fourth car brings the shop in
    [InlineData(1, 3, false)]  // other maps never move it
    public void The_fourth_car_on_map_0_slides_the_shop_in(int map, int slot, bool moves)
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.currentMap = map;
            PlayerPrefsSave.Coin = 1e9f;
            GarageWorld.SetSlotLevel(slot);
        });
        var shop = w.Hud.buttonShop!;
        Assert.False(shop.gameObject.activeSelf);
        // On map 0 the add-coin button is still hidden at this point, while on another map it is
        // there from the start. After the click it must be visible either way.
        Assert.Equal(map != 0, w.Hud.buttonAddCoin!.gameObject.activeSelf);
        w.Click(w.Hud.slotBtn!);
        Assert.True(w.Hud.buttonAddCoin.gameObject.activeSelf);
        Assert.True(w.Hud.buttonAddDiamond!.gameObject.activeSelf);
        // Gives the slide time to end, since the position below is compared exactly.
        w.World.Seconds(1.1);
        Assert.Equal(moves, shop.gameObject.activeSelf);
        if (moves) Assert.Equal(GameUIManager.SideButtonLow, new Vector2(shop.transform.localPosition.X, shop.transform.localPosition.Y));
        // Comparing with the flag checks both directions: the event is present when the shop
        // slides in and absent when it does not.
        Assert.Equal(moves, w.Events().Contains("shop_show"));
    }

    /// <summary>
    /// The click takes the slot level from 8 to 9. Station 1 has to be open for that, because one
    /// station stops at level 7.
    /// </summary>
    [Fact]
    public void The_ninth_car_on_map_0_raises_the_shop_and_brings_the_world_map_in()
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Coin = 1e9f;
            GarageWorld.UnlockStation(1);
            GarageWorld.SetSlotLevel(8);
        });
        var shop = w.Hud.buttonShop!;
        var map = w.Hud.buttonWorldMap!;
        Assert.Equal(GameUIManager.SideButtonLow, new Vector2(shop.transform.localPosition.X, shop.transform.localPosition.Y));
        Assert.False(map.gameObject.activeSelf);
        w.Click(w.Hud.slotBtn!);
        w.World.Seconds(1.1);
        // The two buttons share two places: the shop gives up the low one for the high one, and
        // the world map takes the low one.
        Assert.Equal(GameUIManager.SideButtonHigh, new Vector2(shop.transform.localPosition.X, shop.transform.localPosition.Y));
        Assert.Equal(GameUIManager.SideButtonLow, new Vector2(map.transform.localPosition.X, map.transform.localPosition.Y));
        // The reveal must also reach the save, not only the screen.
        Assert.True(PlayerPrefsSave.GetUnlockMap(0));
        Assert.Contains("map_show", w.Events());
    }

    /// <summary>
    /// At level 5 only the shop is out, in the low place; at level 9 the world map has that place
    /// and the shop stands high. No time is advanced after loading, so the buttons must not depend
    /// on a slide to get there.
    /// </summary>
    [Theory]
    [InlineData(5, true, false)]
    [InlineData(9, true, true)]
    public void Side_buttons_already_revealed_stand_in_place_from_the_start(int slot, bool shop, bool worldMap)
    {
        using var w = new GarageDriver(() => { GarageWorld.UnlockStation(1); GarageWorld.SetSlotLevel(slot); });
        Assert.Equal(shop, w.Hud.buttonShop!.gameObject.activeSelf);
        Assert.Equal(worldMap, w.Hud.buttonWorldMap!.gameObject.activeSelf);
        var expected = worldMap ? GameUIManager.SideButtonHigh : GameUIManager.SideButtonLow;
        Assert.Equal(expected, new Vector2(w.Hud.buttonShop.transform.localPosition.X, w.Hud.buttonShop.transform.localPosition.Y));
    }

    [Fact]
    public void Money_and_income_labels_follow_every_change_in_the_games_format()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Coin = 0f; PlayerPrefsSave.DiamondGame = 1500; });
        w.Hud.AddMoney(1250000f);
        // The expected text comes from the same converter, so this checks that the label was
        // refreshed, not the format itself. The diamond label below is checked against a literal.
        Assert.Equal(UnitConverter.Convert(1250000.0), w.Hud.txtCoin!.text);
        Assert.Equal("1,500", w.Hud.txtMoney!.text);
        Assert.Equal(UnitConverter.Convert(w.Hud.GetTotalIncomePerSec()) + "/s", w.Hud.txtIncomePerSec!.text);
        // Tests the enabled flag, not visibility: with no car bought yet the SPEED card is off the
        // bar, but its state must still follow the money.
        Assert.True(w.Hud.speedBtn!.interactable);
    }

    /// <summary>
    /// Width over height is about 0.56 and 0.46 for the phones and 0.75 for the tablet. A match of
    /// 0 scales by the width, 1 by the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]   // 9 : 16 phone: fit the width
    [InlineData(1080, 2340, 0f)]   // 9 : 19.5 phone
    [InlineData(1536, 2048, 1f)]   // 3 : 4 tablet: fit the height
    public void Screen_scalers_fit_phones_to_the_width_and_tablets_to_the_height(int width, int height, float match)
    {
        using var w = new GarageDriver(null, width, height);
        Assert.All(w.Hud.canvasScaler, s => Assert.Equal(match, s.matchWidthOrHeight));
        // Nothing of the HUD hangs off the screen.
        foreach (var b in new[] { w.Hud.speedBtn!, w.Hud.priceBtn!, w.Hud.slotBtn! })
        {
            var r = ((RectTransform)b.transform).GetScreenRect();
            Assert.InRange(r.xMin, 0f, width);
            Assert.InRange(r.xMax, 0f, width);
            Assert.InRange(r.yMax, 0f, height);
        }
    }

    /// <summary>
    /// Map indices start at zero, so OnClickMap2 leads to currentMap 1. The old HUD is kept in a
    /// variable because reopening the scene replaces the instance, and the difference proves that a
    /// reload took place.
    /// </summary>
    [Fact]
    public void The_map_switch_controls_reopen_the_garage_on_that_map()
    {
        using var w = new GarageDriver();
        var before = w.Hud;
        w.Hud.OnClickMap2();
        // The reload needs frames to run before the new scene and its HUD can be read.
        w.Host.Frames(2);
        Assert.Equal(1, PlayerPrefsSave.currentMap);
        Assert.NotSame(before, GameUIManager.Instance);
        Assert.Equal("Game", GarageIdle.Engine.SceneManager.GetActiveScene().name);
        w.World.Seconds(0.3);
        // On maps other than 0 the add-coin button is shown without a purchase, so it also
        // confirms that the new HUD read the new map.
        Assert.True(GameUIManager.Instance.buttonAddCoin!.gameObject.activeSelf);
    }

    /// <summary>
    /// The level is granted without a click and must be saved, but the ghost copy that accompanies
    /// a press has nothing visible to grow from and must not be made.
    /// </summary>
    [Theory]
    [InlineData(EnumGame.TypeUpgrade.Speed)]
    [InlineData(EnumGame.TypeUpgrade.Price)]
    public void A_free_level_granted_while_its_card_is_hidden_plays_no_click_ghost(EnumGame.TypeUpgrade type)
    {
        // Before the first car only the CARS card is on the bar.
        using var w = new GarageDriver();
        var card = Card(w.Hud, type);
        Assert.False(card.gameObject.activeSelf);
        var bar = card.transform.parent!;
        // A ghost would be one more child of the bar, so the count is taken before the level is
        // granted.
        int children = bar.childCount;
        if (type == EnumGame.TypeUpgrade.Speed) w.Hud.UpgradeSpeedLevel(); else w.Hud.UpgradePriceLevel();
        Assert.Equal(1, PlayerPrefsSave.GetLevelUpgrade(0, type));
        Assert.Equal(children, bar.childCount);
        // Looks for the name as well, since an equal count could hide a ghost added while another
        // child was removed.
        Assert.DoesNotContain(Enumerable.Range(0, bar.childCount), i => bar.GetChild(i).gameObject.name.EndsWith("ghost", StringComparison.Ordinal));
    }
}
