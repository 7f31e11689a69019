/*
 * Exercises the shop inside a running garage: each driven test builds a world with Garage, opens
 * the shop from a top bar button and looks up a card with Row. It then presses dialog buttons
 * through Tap and ButtonIn. Results are read back from the saved values, the HUD, the popups and
 * the analytics log. The popups and the save are reached through statics, so the driver has to
 * exist before Ui is used and the shop has to be open before Row is called. The wait and offer
 * arithmetic at the end is tested by direct calls, with no world.
 */
using System.Text.Json;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Tests.Screens;

namespace GarageIdle.Game.Tests.Shop;

/// <summary>The shop driven as a player drives it: the top bar's buttons, the cards, the dialogs' buttons.</summary>
public class ShopTests
{
    // A garage past the shop's reveal (fourth Slot level) with diamonds to spend.
    private static GarageDriver Garage(int diamonds, Action? more = null, AdMode ads = AdMode.None) => new(() =>
    {
        AdLaunchMode.Set(GarageIdle.Engine.Runtime.Current, ads);
        // Six upgrades and Level = 6 are written together so that the saved level agrees with the
        // number of Slot upgrades made.
        for (int i = 0; i < 6; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.Level = 6;
        PlayerPrefsSave.numStepTutorial = 5;
        PlayerPrefsSave.DiamondGame = diamonds;
        // Runs after the defaults, so a test's own values win over the ones set above.
        more?.Invoke();
    });

    /// <summary>
    /// Looked up at each use instead of being held, so a test that quits and loads the world again
    /// gets the controller of that moment.
    /// </summary>
    private static UIController Ui => UIController.Instance!;

    // Popups grow open over about a second; a player taps once they stand still.
    private static void Tap(GarageDriver w, Component c)
    {
        w.World.Seconds(1.2);
        // Fails with the object's name when the target is hidden, which is easier to trace than a
        // click that lands on nothing.
        Assert.True(c.gameObject.activeInHierarchy, $"{c.gameObject.name} is not showing");
        w.Click(c);
    }

    private static Button ButtonIn(Component root, string name) => ButtonIn(root.gameObject, name);

    /// <summary>
    /// Searches without asking for inactive children, unlike Row. First throws when no button has
    /// the name, so a renamed button stops the test at the lookup.
    /// </summary>
    private static Button ButtonIn(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>().First(b => b.gameObject.name == name);

    /// <summary>
    /// Inactive rows are included because a card may be hidden when it is looked up; Tap still
    /// insists that it shows before pressing. The predicate reads a row's data, so the rows must
    /// already have been filled.
    /// </summary>
    private static T Row<T>(Func<T, bool> which) where T : Component =>
        PopupShopDialog.Instance!.gameObject.GetComponentsInChildren<T>(includeInactive: true).First(which);

    /// <summary>
    /// Returns the parameters of the newest log line with this event name. The log holds one JSON
    /// object per line, and Last throws if the event was not written.
    /// </summary>
    private static Dictionary<string, JsonElement> LastEvent(GarageDriver w, string name)
    {
        var line = File.ReadLines(GarageIdle.Game.Services.AnalyticsService.Current.FilePath).Last(l => l.Contains($"\"name\":\"{name}\"", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(line);
        // Each value is cloned because the document is disposed on return, and an element still
        // tied to it could not be read by the caller.
        return doc.RootElement.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    [Fact]
    public void Instant_money_and_a_booster_bought_with_diamonds_reach_the_money_and_the_booster_bar()
    {
        using var w = Garage(200);
        w.Click(w.Hud.buttonAddCoin!);
        var money = Row<ItemUITime>(r => r.itemInstantMoney!.id == 0);
        // Income is taken before anything is bought, since it sets the expected reward and a
        // running booster would change the earnings.
        float income = w.Hud.GetTotalIncomePerSec();
        Assert.True(income > 0);
        float before = PlayerPrefsSave.Coin;
        Tap(w, ButtonIn(money, "Buy"));
        // The same question dialog serves both purchases; its description is checked again after
        // the second Buy to show that it was refilled.
        var question = PopupShopDialog.Instance!.popupQuestions!;
        Assert.Equal(ItemUITime.Title, question.txtTile!.text);
        Assert.Equal("+" + UnitConverter.Convert(income * money.itemInstantMoney!.time), question.txtDes!.text);
        Tap(w, ButtonIn(question, "Yes"));
        Assert.Equal(200 - money.itemInstantMoney.price, PlayerPrefsSave.DiamondGame);
        Assert.Equal(Util.ConvertNumber(PlayerPrefsSave.DiamondGame), w.Hud.txtMoney!.text);
        // The garage keeps earning while the taps wait, so the gain is a range. With 10 per second
        // and 1800 seconds the reward is 18000, and anything from 17640 to 19400 passes.
        Assert.InRange(PlayerPrefsSave.Coin - before, income * money.itemInstantMoney.time * 0.98f, income * money.itemInstantMoney.time * 1.05f + 500f);
        Tap(w, ButtonIn(Ui.popupCongratulations!, "Claim"));

        var booster = Row<ItemUiBooster>(r => r.itemBooster!.multiplier == 2f);
        Tap(w, ButtonIn(booster, "Buy"));
        Assert.Equal("x2 Income Money", question.txtDes!.text);
        Tap(w, ButtonIn(question, "Yes"));
        var icon = Assert.Single(Ui.listBoosterUsing);          // handed over with the payment; the claim only shows it
        Tap(w, ButtonIn(Ui.popupCongratulations!, "Claim"));
        // Still one icon, and the same one: claiming must not add the booster a second time.
        Assert.Same(icon, Assert.Single(Ui.listBoosterUsing));
        Assert.Equal(2f, icon.itemBooster!.multiplier);
        Assert.True(Ui.tfContentItemInventory!.gameObject.GetComponent<Image>()!.enabled);
        w.World.Seconds(2);
        Assert.Equal(ItemBoosterUsingController.ActiveText, icon.textActiveStatus!.text);
        Assert.Equal(2f, w.World.Session.coinItemBoost);
        // About 3.2 seconds pass after the payment, 1.2 in the Claim tap and 2 here. The remaining
        // life must therefore have dropped by 1 to 4 seconds, which also proves that the countdown
        // runs.
        Assert.InRange(PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2f), booster.itemBooster!.duration - 4, booster.itemBooster.duration - 1);
        Assert.Contains("booster_buy_finish", w.Events());
        Assert.Contains("instant_money_buy_finish", w.Events());
    }

    [Fact]
    public void Each_top_bar_opening_counts_once_and_the_first_purchase_after_one_opening_carries_two()
    {
        using var w = Garage(0);
        w.Click(w.Hud.buttonAddDiamond!);
        Assert.Equal(1, PopupShopDialog.Instance!.TypeShow);
        Assert.Equal(1, LastEvent(w, "shop_topbar")["type"].GetInt32());
        var pack = Row<ItemUiIAP>(r => r.itemHardCurrency!.id == 1);
        // A pack bought with money goes straight from Buy to the congratulation, with no question
        // in between as there is for diamond purchases.
        Tap(w, ButtonIn(pack, "Buy"));
        Tap(w, ButtonIn(Ui.popupCongratulations!, "Claim"));
        // The balance started at 0, so it must equal the amount plus the bonus exactly.
        Assert.Equal(pack.itemHardCurrency!.amount + pack.itemHardCurrency.bonus, PlayerPrefsSave.DiamondGame);
        var buy = LastEvent(w, "shop_buy");
        // The purchase reports type 2 although the one opening before it was logged as type 1. The
        // freegem value is 0 for this pack; the advertisement pack's claim reports 1.
        Assert.Equal((2, 1, 1, 0), (buy["type"].GetInt32(), buy["itemType"].GetInt32(), buy["iditem"].GetInt32(), buy["freegem"].GetInt32()));
        Tap(w, ButtonIn(PopupShopDialog.Instance, "Close"));
        w.Click(w.Hud.buttonShop!);
        Assert.Equal(3, PopupShopDialog.Instance.TypeShow);
        Assert.Equal(3, LastEvent(w, "shop_click")["type"].GetInt32());
    }

    [Fact]
    public void Short_of_diamonds_nothing_is_spent_and_closing_the_notice_offers_a_pack_that_covers_the_price()
    {
        using var w = Garage(10);
        w.Click(w.Hud.buttonAddCoin!);
        // The x5 booster is chosen because it costs more than the 10 diamonds held; a cheaper card
        // would open the question instead.
        var booster = Row<ItemUiBooster>(r => r.itemBooster!.multiplier == 5f);
        Tap(w, ButtonIn(booster, "Buy"));
        Assert.False(PopupShopDialog.Instance!.popupQuestions!.gameObject.activeSelf);
        Assert.True(Ui.popupConfirm!.activeSelf);
        Assert.Equal(10, PlayerPrefsSave.DiamondGame);
        Tap(w, ButtonIn(Ui.popupConfirm, "GetMore"));
        var offer = Ui.popupOffer!;
        Assert.True(offer.gameObject.activeSelf);
        // Only the shortfall has to be covered: a price of 100 with 10 held would need 90.
        int need = booster.itemBooster!.price - 10;
        Assert.True(offer.itemHardCurrency!.amount + offer.itemHardCurrency.bonus >= need);
        // The label takes its price from _itemOffer, while the diamonds credited below come from
        // itemHardCurrency. The two fields have to be kept apart.
        Assert.Equal("$" + offer._itemOffer!.price, offer.textMoneyCostSale!.text);
        Tap(w, ButtonIn(offer, "GetItNow"));
        Assert.Equal(10 + offer.itemHardCurrency.amount + offer.itemHardCurrency.bonus, PlayerPrefsSave.DiamondGame);
        // The shop is still open behind the offer, so its own diamond count must be refreshed as
        // well as the save.
        Assert.Equal(Util.ConvertNumber(PlayerPrefsSave.DiamondGame), PopupShopDialog.Instance.txtDiamod!.text);
    }

    [Fact]
    public void The_shop_scrolls_with_the_wheel_and_by_dragging_and_opening_it_takes_down_the_shop_hint()
    {
        using var w = Garage(0);
        var tutorial = GarageIdle.Game.Screens.TutorialManager.Instance!;
        // The hint is put up by hand, so its absence after the click can be credited to opening
        // the shop.
        tutorial.ShowShopHint();
        Assert.True(tutorial.IsShopHintShowing);
        w.Click(w.Hud.buttonShop!);
        Assert.False(tutorial.IsShopHintShowing);
        // The input below goes to a screen position and not through Tap, so the wait for the popup
        // to stand still is made here.
        w.World.Seconds(1.2);
        var shop = PopupShopDialog.Instance!;
        var middle = GarageDriver.Centre(shop.scrollShop!);
        // A local function, so that each check reads the list's current position and not a value
        // captured once.
        float Y() => shop.tfShop!.anchoredPosition.Y;
        Assert.Equal(0f, Y());
        w.Host.Input.MoveTo(middle);
        w.Host.Input.Scroll(new System.Numerics.Vector2(0, -3));   // three notches down
        w.Host.Frame();
        Assert.Equal(3 * shop.scrollShop!.scrollSensitivity, Y(), 1);
        // Lets the wheel movement settle, so that wheeled is a steady starting point for judging
        // the drag.
        w.World.Seconds(1);
        float wheeled = Y();
        w.Host.DragPath(middle, middle - new System.Numerics.Vector2(0, 300), 10);   // finger up: the list follows
        w.World.Seconds(2);
        // Checks the direction and a rough distance; the exact resting place after the release is
        // left open.
        Assert.True(Y() > wheeled + 100, $"{Y()} after dragging from {wheeled}");
    }

    [Fact]
    public void The_shop_plays_its_own_music_and_closing_it_brings_the_idle_music_back()
    {
        using var w = Garage(0);
        // One audio source plays both tunes, so the test holds the source and compares its clip
        // after each change. The 1.5 second waits leave time for the switch.
        var music = w.Sound.musicBGSource!;
        w.Click(w.Hud.buttonShop!);
        w.World.Seconds(1.5);
        Assert.Same(w.Sound.musicBGShopClip, music.clip);
        Tap(w, ButtonIn(PopupShopDialog.Instance!, "Close"));
        w.World.Seconds(1.5);
        Assert.Same(w.Sound.musicBGIdleClip, music.clip);
        Assert.False(PopupShopDialog.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void A_paid_booster_is_always_handed_over_the_back_key_does_not_dismiss_its_congratulation()
    {
        using var w = Garage(100);
        w.Click(w.Hud.buttonAddCoin!);
        Tap(w, ButtonIn(Row<ItemUiBooster>(r => r.itemBooster!.multiplier == 2f), "Buy"));
        Tap(w, ButtonIn(PopupShopDialog.Instance!.popupQuestions!, "Yes"));
        // The key is pressed once the popup has finished opening, so the check covers an open
        // congratulation and not one still growing.
        w.World.Seconds(1.2);
        w.Host.TapKey(KeyCode.Escape);
        Assert.True(Ui.popupCongratulations!.gameObject.activeSelf);
        Tap(w, ButtonIn(Ui.popupCongratulations, "Claim"));
        Assert.Single(Ui.listBoosterUsing);
    }

    [Fact]
    public void A_booster_paid_for_and_left_unclaimed_when_the_game_quits_is_there_at_the_next_start()
    {
        using var w = Garage(100);
        w.Click(w.Hud.buttonAddCoin!);
        var booster = Row<ItemUiBooster>(r => r.itemBooster!.multiplier == 2f);
        Tap(w, ButtonIn(booster, "Buy"));
        Tap(w, ButtonIn(PopupShopDialog.Instance!.popupQuestions!, "Yes"));
        // The price is gone as soon as Yes is pressed, before any claim. That is why the booster
        // must survive the quit below.
        Assert.Equal(100 - booster.itemBooster!.price, PlayerPrefsSave.DiamondGame);
        Assert.True(Ui.popupCongratulations!.gameObject.activeSelf);
        w.Host.Quit();
        // Starts again from what was saved. The booster row kept from before the quit is used
        // afterwards just for its price and duration.
        w.World.Load();
        w.World.Seconds(1.5);
        Assert.Equal(100 - booster.itemBooster.price, PlayerPrefsSave.DiamondGame);
        var icon = Assert.Single(Ui.listBoosterUsing);
        Assert.Equal(2f, icon.itemBooster!.multiplier);
        // Only 1.5 seconds run after loading, so the full duration is accepted as the upper limit
        // here.
        Assert.InRange(PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2f), booster.itemBooster.duration - 4, booster.itemBooster.duration);
    }

    [Fact]
    public void Holding_backspace_asks_the_exit_question()
    {
        using var w = Garage(0);
        // An empty, inactive object is enough: it can become active only if the held key asks for
        // the exit popup.
        var exit = new GameObject("PopupExit");
        exit.SetActive(false);
        Ui.popupExit = exit;
        w.Host.Input.SetKey(KeyCode.Backspace, true);
        w.Host.Frame();
        Assert.True(exit.activeSelf);
        // Lets the key go so that it does not stay held in the host's input.
        w.Host.Input.SetKey(KeyCode.Backspace, false);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 499 keeps the plain look and 500 already
    /// switches.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_bonus_of_500_or_more_gives_the_pack_its_highlighted_look(int bonus, bool highlighted)
    {
        using var w = Garage(0);
        w.Click(w.Hud.buttonAddDiamond!);
        var row = Row<ItemUiIAP>(r => r.itemHardCurrency!.id == 2);
        // Fills the row directly, which lets the test pick the bonus without changing the shop's
        // table.
        row.SetInfo(new ItemHardCurrency { id = 2, price = "4.99", name = "Pouch", amount = 450, bonus = bonus }, null);
        // The plain badge and the highlighted badge exclude each other, and the effect goes with
        // the highlighted one.
        Assert.Equal((!highlighted, highlighted, highlighted), (row.objBonusDefault!.activeSelf, row.objBonusSafe!.activeSelf, row.effSafe!.activeSelf));
        Assert.Equal("+" + bonus, highlighted ? row.txtBonusSafe!.text : row.txtBonus!.text);
        Assert.Equal(highlighted ? UiArtSprites.CardBest : UiArtSprites.Card, row.bgItem!.sprite!.name);
    }

    private static class UiArtSprites
    {
        public const string Card = "shop_card", CardBest = "shop_card_best";
    }

    [Fact]
    public void The_free_pack_is_claimed_once_then_waits_for_a_video_with_its_wait_caught_up_across_a_restart()
    {
        // One manual clock serves both garages, so moving it between them stands for time spent
        // away. It is set before the first garage is built.
        var clock = new ManualClock(new DateTime(2026, 6, 10, 12, 0, 0));
        GameClock.Source = clock;
        using (var w = Garage(0, ads: AdMode.Instant))
        {
            w.Click(w.Hud.buttonAddDiamond!);
            var ads = Row<ItemUiIAP>(r => r.IsAdsPack);
            Assert.True(ads.btnFree!.gameObject.activeSelf);
            Tap(w, ads.btnFree);
            Tap(w, ButtonIn(Ui.popupCongratulations!, "Claim"));
            Assert.Equal(ads.itemHardCurrency!.amount, PlayerPrefsSave.DiamondGame);
            // The free claim is used up, so the free button gives way to the video button.
            Assert.Equal((false, true), (ads.btnFree.gameObject.activeSelf, ads.btnAds!.gameObject.activeSelf));
            Tap(w, ads.btnAds);
            Tap(w, ButtonIn(Ui.popupCongratulations!, "Claim"));
            // The video pays the same amount as the free claim, hence twice the amount in total.
            Assert.Equal(2 * ads.itemHardCurrency.amount, PlayerPrefsSave.DiamondGame);
            Assert.Equal(1, LastEvent(w, "shop_buy")["freegem"].GetInt32());
            w.World.Seconds(1.5);
            Assert.False(ads.btnAds.interactable);                   // the pack's wait has begun
            // The 1.5 seconds hold one whole-second step, so the wait, which starts at note
            // seconds, is down by one.
            Assert.Equal(ads.itemHardCurrency.note - 1, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Iap, 0));
        }
        // Away for 100 s after a video started a 300-second wait (the price padded with spaces, as a table may have it).
        using (var w = Garage(0, () =>
        {
            PlayerPrefsSave.isFirstClaimDiamond = 1;
            // The order matters: the wait is stored, then stamped with the current clock, and only
            // then does the clock move. A stamp taken after the move would show no time away.
            PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Iap, 0, 300);
            PlayerPrefsSave.SaveTimeOutItemBooster(EnumShop.Iap, 0);
            clock.Advance(TimeSpan.FromSeconds(100));
        }))
        {
            // Changed before the shop opens, so the row is built from the padded price and must
            // still count as the advertisement pack.
            RemoteDataFirebase.Instance!.dataHardCurrencys[0].price = "  Ads  ";
            w.Click(w.Hud.buttonAddDiamond!);
            // Less than a second, so the countdown still shows the caught-up value: 300 - 100 =
            // 200 seconds, or 03:20.
            w.World.Seconds(0.5);
            var ads = Row<ItemUiIAP>(r => r.itemHardCurrency!.id == 0);
            Assert.True(ads.IsAdsPack);
            Assert.True(ads.btnAds!.gameObject.activeSelf);
            Assert.False(ads.btnAds.interactable);
            Assert.Equal("03:20", ads.txtClaim!.text);
            w.Click(ads);                                           // still waiting: the bubble says so
            Assert.True(ads.bubbleMessage!.activeSelf);
            // One second more than the 200 that are left, so the wait has certainly run out.
            w.World.Seconds(201);
            Assert.Equal(ItemUiIAP.ClaimText, ads.txtClaim.text);
            Assert.True(ads.btnAds.interactable);
        }
    }

    /// <summary>
    /// Elapsed time is taken off what was left and the result stops at 0: from 1000 to 1100 is 100
    /// seconds, so 300 becomes 200, while 400 seconds leave 0 and not -100. In the last row the
    /// later reading is the smaller number, and the wait stays at 300 instead of growing.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 1100, 0)]
    [InlineData(300, 1000, 1100, 200)]
    [InlineData(300, 1000, 1400, 0)]
    [InlineData(300, 1000, 1301, 0)]
    [InlineData(300, 31_190_400, 2_678_400, 300)]   // saved on 31 December, read on 1 January: the stamp has no year
    public void The_advertisement_wait_is_caught_up_from_the_saved_clock_value(int left, int clock, int now, int expected) =>
        Assert.Equal(expected, ItemUiIAP.CatchUp(left, clock, now));

    /// <summary>
    /// Ids start at 1, one above the list index, and prices follow them: the first pack is id 1 at
    /// 1.99.
    /// </summary>
    private static List<ItemHardCurrency> Packs(params int[] amounts) =>
        amounts.Select((a, i) => new ItemHardCurrency { id = i + 1, amount = a, price = (i + 1) + ".99" }).ToList();

    /// <summary>
    /// In each row the offer is the pack just before the target. A need of 400 shows the limit at
    /// the low end: the 500 pack is the target and the first pack serves as the offer.
    /// </summary>
    [Theory]
    [InlineData(900, 2, 3)]      // 500 < 900: k = 2 shows the last two, k = 3 finds 1200
    [InlineData(400, 1, 2)]      // the second pack covers it at once
    [InlineData(5000, 3, 4)]     // nothing covers it: the last two stay
    public void The_diamond_offer_picks_the_smallest_pack_from_the_second_that_covers_the_missing_diamonds(int need, int offer, int target)
    {
        var choice = UIController.ChooseOffer(Packs(100, 500, 1200, 2500), need);
        Assert.Equal((offer, target), (choice!.Value.offer.id, choice.Value.target.id));
    }

    [Fact]
    public void With_two_packs_an_uncovered_price_opens_no_offer_and_an_unknown_id_gives_the_first_pack()
    {
        // The pair is too short for the fallback to the last two that four packs get, so the
        // result is null and callers must check for it.
        Assert.Null(UIController.ChooseOffer(Packs(100, 500), 900));
        var packs = Packs(100, 500, 1200);
        // The lookup goes by id and not by index: 42 matches nothing and falls back to the first
        // pack, while 3 finds the entry at index 2.
        Assert.Same(packs[0], UIController.GetItemHardCurrency(packs, 42));
        Assert.Same(packs[2], UIController.GetItemHardCurrency(packs, 3));
    }
}
