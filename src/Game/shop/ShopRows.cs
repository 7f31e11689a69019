using System.Collections;
using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Shop;

/// <summary>
/// One diamond pack. A pack whose price reads "Ads" is the advertisement pack: free the very first time, then one
/// rewarded video each, with a waiting time after every video that also runs while the shop is closed or the game
/// is not running (caught up from the saved clock value the next time the row shows). Other packs are handed over
/// through the congratulation dialog: there is no store to pay on the desktop.
/// </summary>
public sealed partial class ItemUiIAP : Component
{
    // A bought pack counts towards achievement 5 and daily quest 4; the quests fill these in.
    static partial void UpdateQuest(int id, int amount);
    static partial void UpdateQuestDaily(int id, int amount);

    public Text? txtAmount, txtName, txtOfficialPrice, txtBonus, txtBonusSafe, txtClaim;
    public Image? bgItem, icon;
    public GameObject? objBonusDefault, objBonusSafe, effSafe;
    /// <summary>Per-pack effects: child number = pack id.</summary>
    public Transform? tfEff;
    public Button? btnBuy, btnAds, btnFree;
    public GameObject? tutorialShopWatchAds, bubbleMessage;
    public Sprite? spBgSafe, spBtnBuy;
    public Color colorTemp = Color.white;
    public ItemHardCurrency? itemHardCurrency;
    public EnumShop enumShop = EnumShop.Iap;
    public int timeOut, timeClock, timeLife;

    /// <summary>A bonus from this size on gives the row its highlighted look.</summary>
    public const int HighlightBonus = 500;
    public const string WaitingText = "Waiting !!!", ClaimText = "CLAIM";

    private Coroutine? _countdown;

    public bool IsAdsPack => itemHardCurrency != null && itemHardCurrency.price.Trim() == "Ads";

    public void SetInfo(ItemHardCurrency item, Sprite? spIcon)
    {
        itemHardCurrency = item;
        if (icon != null && spIcon != null) icon.sprite = spIcon;
        if (txtAmount != null) txtAmount.text = Util.ConvertNumber(item.amount);
        if (txtOfficialPrice != null) txtOfficialPrice.text = "$" + item.price;
        if (txtName != null) txtName.text = item.name;
        objBonusDefault?.SetActive(false);
        objBonusSafe?.SetActive(false);
        btnAds?.gameObject.SetActive(false);
        btnFree?.gameObject.SetActive(false);
        tutorialShopWatchAds?.SetActive(false);
        effSafe?.SetActive(false);
        if (tfEff != null)
            for (int i = 0; i < tfEff.childCount; i++) tfEff.GetChild(i).gameObject.SetActive(i == item.id);
        if (item.bonus > 0)
        {
            objBonusDefault?.SetActive(true);
            if (txtBonus != null) txtBonus.text = "+" + item.bonus.ToString(CultureInfo.InvariantCulture);
            if (item.bonus >= HighlightBonus)
            {
                if (bgItem != null && spBgSafe != null) bgItem.sprite = spBgSafe;
                if (btnBuy != null && spBtnBuy != null && btnBuy.targetGraphic is Image buy) buy.sprite = spBtnBuy;
                objBonusDefault?.SetActive(false);
                effSafe?.SetActive(true);
                objBonusSafe?.SetActive(true);
                if (txtBonusSafe != null) txtBonusSafe.text = "+" + item.bonus.ToString(CultureInfo.InvariantCulture);
                if (txtOfficialPrice != null) txtOfficialPrice.color = Color.white;
            }
        }
        if (IsAdsPack)
        {
            // The advertisement pack's button shows the claim label instead of a price.
            btnBuy?.gameObject.SetActive(false);
            LoadButtons();
        }
        // A row made while its shop opens was enabled before it had its pack.
        if (item.note > 0 && isActiveAndEnabled) Invoke(CatchUpAndCount, 0.1f);
    }

    /// <summary>Free button and pointer until the first claim, the advertisement button from then on.</summary>
    private void LoadButtons()
    {
        bool first = PlayerPrefsSave.isFirstClaimDiamond == 0;
        btnFree?.gameObject.SetActive(first);
        tutorialShopWatchAds?.SetActive(first);
        btnAds?.gameObject.SetActive(!first);
    }

    /// <summary>Pressing the row anywhere does what its visible button does.</summary>
    public void ItemClick()
    {
        if (btnFree != null && btnFree.gameObject.activeSelf) btnClaimClick();
        else if (btnAds == null || !btnAds.gameObject.activeSelf) btnBuyClick();
        else if (btnAds.interactable) btnAdsClick();
        else if (bubbleMessage != null)
        {
            if (bubbleMessage.GetComponentInChildren<Text>() is { } t) t.text = WaitingText;
            bubbleMessage.SetActive(false);
            bubbleMessage.SetActive(true);
        }
    }

    public void btnBuyClick()
    {
        var item = itemHardCurrency;
        var ui = UIController.Instance;
        if (item == null || ui == null) return;
        var sound = SoundManager.Instance;
        sound?.PlaySoundButton(sound.clip_shop_purchase);
        int customer = DataManager.Instance?.idCustomer ?? 1;
        SendEventFirebase.SendEvent_diamond_buy_start(customer, PlayerPrefsSave.Level, enumShop.ToString(), item.name);
        HandOver(item, ui, () =>
        {
            UpdateQuest(5, 1);
            UpdateQuestDaily(4, 1);
        }, () =>
        {
            SendEventFirebase.SendEvent_diamond_buy_finish(customer, PlayerPrefsSave.Level, enumShop.ToString(), item.name);
            PopupShopDialog.Instance?.SendEventBuyWhenByItem(item.id, 1, false);
        });
    }

    public void btnClaimClick()
    {
        var item = itemHardCurrency;
        var ui = UIController.Instance;
        if (item == null || ui == null) return;
        tutorialShopWatchAds?.SetActive(false);
        PlayerPrefsSave.isFirstClaimDiamond = 1;
        SendEventFirebase.SendEvent_diamond_free_start(DataManager.Instance?.idCustomer ?? 1, PlayerPrefsSave.Level);
        HandOver(item, ui, () =>
        {
            PlayerPrefsSave.ClaimDiamondDay(GameClock.Now.Day);
            LoadButtons();
        });
    }

    public void btnAdsClick()
    {
        var item = itemHardCurrency;
        var ui = UIController.Instance;
        if (item == null || ui == null) return;
        SoundManager.Instance?.PlaySoundClick();
        void Rewarded()
        {
            HandOver(item, ui, () =>
            {
                LoadButtons();
                timeLife = item.note;
                SaveWait(item);
                StartCountdown();
            });
            PopupShopDialog.Instance?.SendEventBuyWhenByItem(item.id, 1, true);
        }
        // A video that fails or is not available grants nothing.
        ControlAds.Ensure().ShowVideoAds(AdPlacements.ShopDiamonds, Rewarded, static () => { });
    }

    /// <summary>
    /// Shows the pack's diamonds in the congratulation dialog; its claim runs <paramref name="claimed"/>, hands them
    /// over, then runs <paramref name="after"/>.
    /// </summary>
    private void HandOver(ItemHardCurrency item, UIController ui, Action claimed, Action? after = null)
    {
        ui.ShowPopupCongratulations(icon?.sprite, Util.ConvertNumber(item.amount + item.bonus), () =>
        {
            claimed();
            ui.AddDiamond(item.amount + item.bonus);
            PopupShopDialog.Instance?.UpdateUiDiamond();
            after?.Invoke();
        });
    }

    // ---- the advertisement pack's waiting time ----

    protected override void OnEnable()
    {
        if (itemHardCurrency is { note: > 0 }) Invoke(CatchUpAndCount, 0.1f);
    }

    protected override void OnDisable()
    {
        if (itemHardCurrency is not { note: > 0 } item) return;
        PlayerPrefsSave.SaveTimeOutItemBooster(enumShop, item.id);
        StopCountdown();
    }

    private void CatchUpAndCount()
    {
        var item = itemHardCurrency;
        if (item == null) return;
        StopCountdown();
        timeLife = CatchUp(PlayerPrefsSave.GetTimeLifeItemBooster(enumShop, item.id), PlayerPrefsSave.GetTimeOutItemBooster(enumShop, item.id), Util.timeNow());
        SaveWait(item);
        StartCountdown();
    }

    /// <summary>
    /// The waiting time left after being away: the saved time less what has passed since the saved clock value.
    /// The clock value has no year, so it drops back at New Year; the wait never grows beyond what was saved.
    /// </summary>
    public static int CatchUp(int savedLeft, int savedClock, int now)
    {
        if (savedLeft <= 0) return savedLeft;
        long end = (long)savedClock + savedLeft;
        long d = now - end;
        return d <= 0 ? (int)Math.Min(-d, savedLeft) : 0;
    }

    // The wait and the clock value are saved together, so a later catch-up counts only the time since this moment.
    private void SaveWait(ItemHardCurrency item)
    {
        PlayerPrefsSave.SetTimeLifeItemBooster(enumShop, item.id, timeLife);
        PlayerPrefsSave.SaveTimeOutItemBooster(enumShop, item.id);
    }

    private void StartCountdown()
    {
        StopCountdown();
        if (isActiveAndEnabled) _countdown = StartCoroutine(Countdown());
    }

    private void StopCountdown()
    {
        if (_countdown != null) StopCoroutine(_countdown.Value);
        _countdown = null;
    }

    private IEnumerator Countdown()
    {
        var item = itemHardCurrency!;
        while (true)
        {
            bool waiting = timeLife > 0;
            if (txtClaim != null)
            {
                txtClaim.text = waiting ? UnitConverter.ConvertTime2(timeLife) : ClaimText;
                txtClaim.color = waiting ? Color.white : colorTemp;
            }
            if (btnAds != null) btnAds.interactable = !waiting;
            if (!waiting) yield break;
            yield return new WaitForSeconds(1f);
            timeLife = Math.Max(0, timeLife - 1);
            SaveWait(item);
        }
    }
}

/// <summary>One instant-money offer: a number of seconds of the garage's income for diamonds.</summary>
public sealed class ItemUITime : Component
{
    public Image? icon;
    public Text? txtName, txtPrice;
    public EnumShop enumShop = EnumShop.InInstantMoney;
    public ItemInstantMoney? itemInstantMoney;

    public const string Title = "Instant Money";

    public void SetInfo(ItemInstantMoney item, Sprite? spIcon)
    {
        itemInstantMoney = item;
        if (icon != null && spIcon != null) icon.sprite = spIcon;
        if (txtName != null) txtName.text = Util.GetTextDesTime(item.time);
        if (txtPrice != null) txtPrice.text = item.price.ToString(CultureInfo.InvariantCulture);
    }

    public void btnBuyClick()
    {
        var item = itemInstantMoney;
        if (item == null) return;
        int customer = DataManager.Instance?.idCustomer ?? 1;
        string id = item.id.ToString(CultureInfo.InvariantCulture);
        bool asked = DiamondPurchase.Ask(item.price, icon?.sprite, Title, "+" + UnitConverter.Convert(Income(item)), (ui, shop) =>
        {
            // Worked out again at payment: the income may have changed while the question was open.
            double amount = Income(item);
            ui.ShowPopupCongratulations(ui.spCoin, UnitConverter.Convert(amount), () =>
            {
                shop.UpdateUiCoin();
                SendEventFirebase.SendEvent_instant_money_buy_finish(customer, PlayerPrefsSave.Level, enumShop.ToString(), id);
                shop.SendEventBuyWhenByItem(item.id, 3, false);
            });
            GameUIManager.Instance?.AddMoney((float)amount);
        });
        if (asked) SendEventFirebase.SendEvent_instant_money_buy_start(customer, PlayerPrefsSave.Level, enumShop.ToString(), id);
    }

    private static double Income(ItemInstantMoney item) =>
        (double)(GameUIManager.Instance?.GetTotalIncomePerSec() ?? 0f) * item.time;
}

/// <summary>One income booster: a multiplier on lap money for a number of seconds, for diamonds.</summary>
public sealed class ItemUiBooster : Component
{
    public Image? icon;
    public Text? txtTime, txtName, txtPrice;
    public EnumShop enumShop = EnumShop.Booster;
    public EnumRewarded enumRewarded = EnumRewarded.Hard_Currency;
    public ItemBooster? itemBooster;

    public const string Title = "Booster";

    public static string NameOf(ItemBooster b) => "x" + b.multiplier.ToString(CultureInfo.InvariantCulture) + " Income Money";

    public void SetInfo(ItemBooster item, Sprite? spIcon)
    {
        itemBooster = item;
        if (icon != null && spIcon != null) icon.sprite = spIcon;
        if (txtTime != null) txtTime.text = Util.ConvertTime(item.duration);
        if (txtName != null) txtName.text = NameOf(item);
        if (txtPrice != null) txtPrice.text = item.price.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        if (itemBooster != null && txtName != null) txtName.text = NameOf(itemBooster);
    }

    public void btnBuyClick()
    {
        var item = itemBooster;
        if (item == null) return;
        int customer = DataManager.Instance?.idCustomer ?? 1;
        string multiplier = item.multiplier.ToString(CultureInfo.InvariantCulture);
        bool asked = DiamondPurchase.Ask(item.price, icon?.sprite, Title, NameOf(item), (ui, shop) =>
        {
            // Granted with the payment, as instant money is: a game closed before the claim keeps what it paid for.
            PlayerPrefsSave.SetTotalItemBooster(EnumShop.Booster, item.multiplier, item.duration);
            ui.StartUsingItemBooster();
            ui.ShowPopupCongratulations(icon?.sprite, "1", () =>
            {
                shop.UpdateUiDiamond();
                shop.SendEventBuyWhenByItem(item.id, 2, false);
                SendEventFirebase.SendEvent_booster_buy_finish(customer, PlayerPrefsSave.Level, enumShop.ToString(), multiplier);
            });
        });
        if (asked) SendEventFirebase.SendEvent_booster_buy_start(customer, PlayerPrefsSave.Level, enumShop.ToString(), multiplier);
    }
}

/// <summary>The shop's way of paying diamonds for an offer: a question first, and the payment checked at the yes.</summary>
internal static class DiamondPurchase
{
    /// <summary>
    /// Shows the question for an offer of <paramref name="price"/> diamonds, or the get-more dialog when the player
    /// has too few; a yes pays and runs <paramref name="paid"/>. False when no question was asked.
    /// </summary>
    public static bool Ask(int price, Sprite? icon, string title, string description, Action<UIController, PopupShopDialog> paid)
    {
        var ui = UIController.Instance;
        var shop = PopupShopDialog.Instance;
        if (ui == null || shop == null) return false;
        SoundManager.Instance?.PlaySoundClick();
        if (UIController.Diamonds < price)
        {
            ui.ShowPopupConfirm(price);
            return false;
        }
        shop.ShowPopupQuestions(icon, title, price.ToString(CultureInfo.InvariantCulture), null, description, () =>
        {
            // The balance may have changed while the question was open; a refused payment buys nothing.
            // The diamonds and the goods reach the save in one commit.
            using var together = PreferenceStore.Current.Together();
            if (!ui.SpendDiamond(price)) { ui.ShowPopupConfirm(price); return; }
            shop.UpdateUiDiamond();
            paid(ui, shop);
        });
        return true;
    }
}
