using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Shop;

/// <summary>Callbacks of a rewarded video watched for the shop.</summary>
public interface IRewardVideo
{
    void OncompleteRewardVideo();
    void OnFailRewardVideo();
}

/// <summary>How a booster row is paid for; carried by the rows, nothing depends on it.</summary>
public enum EnumRewarded { Free = 0, Hard_Currency = 1, Rewarded_Ads = 2 }

/// <summary>
/// The garage's shop controller: the diamond wallet every screen pays through (<see cref="AddDiamond"/>,
/// <see cref="SpendDiamond"/>), the top-bar buttons that open the shop and the settings, the not-enough-diamonds
/// dialog and the diamond offer behind it, the confirmation and congratulation dialogs the shop hands goods over
/// with, and (in its other half) the owned-booster bar.
/// <para>Callers outside the shop: the tunnel buffs check the balance, then <see cref="SpendDiamond"/>, or call
/// <see cref="CheckShowPopupOffer"/> with the price they could not pay; daily rewards and quests call
/// <see cref="AddDiamond"/>, and grant boosters with <c>PlayerPrefsSave.SetTotalItemBooster</c> followed by
/// <see cref="StartUsingItemBooster"/>.</para>
/// </summary>
public sealed partial class UIController : Component, IRewardVideo, ISingleInstance
{
    public static UIController? Instance => SingleInstance.Find<UIController>();
    /// <summary>Whether a live controller of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<UIController>() != null;

    // ---- scene references ----
    public PopupShopDialog? popupShop;
    public GameObject? popupSeting, popupExit;
    public PopupCongratulations? popupCongratulations;
    public PopupOffer? popupOffer;
    /// <summary>The not-enough-diamonds dialog.</summary>
    public GameObject? popupConfirm;
    public Sprite[] spIconHardCurency = Array.Empty<Sprite>();
    public Sprite[] spIconInstantMoney = Array.Empty<Sprite>();
    public Sprite? spCoin;
    /// <summary>The top bar's diamond label.</summary>
    public Text? txtDiamond;
    /// <summary>The last price that could not be paid; closing the not-enough dialog offers diamonds for it.</summary>
    public int priceDiamond;
    public List<ItemHardCurrency> dataHardCurrencys = new();

    /// <summary>Raised each time the player opens the shop from the top bar or the shop button (the shop hint listens).</summary>
    public event Action? ShopOpened;

    protected override void Awake()
    {
        Progress.Current.DiamondsChanged += OnDiamondsChanged;
        // The tables are needed before the delayed start: a tunnel buff may ask for an offer at once.
        TakeTables();
    }

    private void OnDiamondsChanged(int diamonds) => UpdateUiDiamond();

    protected override void Start() => Invoke(DelayStart, 0.2f);

    protected override void OnDestroy()
    {
        SaveBoosterClock();
    }

    private void DelayStart()
    {
        UpdateUiDiamond();
        TakeTables();
        LoadItemUsing();
    }

    private void TakeTables()
    {
        var loader = RemoteDataFirebase.Instance;
        if (loader == null) return;
        dataHardCurrencys = loader.dataHardCurrencys;
        dataBoosters = loader.dataBoosters;
    }

    // ---- the wallet ----

    /// <summary>The diamonds the player holds.</summary>
    public static int Diamonds => Progress.Current.Diamonds;

    /// <summary>Diamonds += <paramref name="diamond"/>; every diamond label follows through the progress model.</summary>
    public void AddDiamond(int diamond) => Progress.Current.AddDiamonds(diamond);

    /// <summary>
    /// Diamonds −= <paramref name="diamond"/>. Callers check the balance first; more than are held is refused
    /// (false) and nothing changes.
    /// </summary>
    public bool SpendDiamond(int diamond) => Progress.Current.SpendDiamonds(diamond);

    /// <summary>
    /// Writes the diamonds into the top bar, in the same format as the HUD writes that label (one thousands
    /// separator), so the label never switches between two formats depending on who wrote it last.
    /// </summary>
    public void UpdateUiDiamond() => LabelText.Diamonds(txtDiamond, Diamonds);

    // ---- the small dialogs ----

    /// <summary>Shows the not-enough-diamonds dialog for a price the player could not pay.</summary>
    public void ShowPopupConfirm(int priceDiamond)
    {
        this.priceDiamond = priceDiamond;
        popupConfirm?.SetActive(true);
    }

    /// <summary>Closes the not-enough-diamonds dialog and offers the diamonds that were missing.</summary>
    public void btnCloseConfirm()
    {
        SoundManager.Instance?.PlaySoundClick();
        popupConfirm?.SetActive(false);
        if (priceDiamond > 0) CheckShowPopupOffer(priceDiamond);
    }

    /// <summary>
    /// Opens the diamond offer for a price of <paramref name="diamondTarget"/>: the smallest pack from the second on
    /// that covers what is missing, offered at the price of the pack before it; the last two packs when none does.
    /// </summary>
    public void CheckShowPopupOffer(int diamondTarget)
    {
        if (popupOffer == null) return;
        int need = diamondTarget - Diamonds;
        var choice = ChooseOffer(dataHardCurrencys, need);
        if (choice == null) return;
        popupOffer.gameObject.SetActive(true);
        popupOffer.SetInfo(choice.Value.offer, choice.Value.target);
    }

    /// <summary>
    /// The offer and target packs for <paramref name="need"/> missing diamonds (packs looked up by id from 1 on), or
    /// null when nothing would open (two packs or fewer and the second does not cover it).
    /// </summary>
    public static (ItemHardCurrency offer, ItemHardCurrency target)? ChooseOffer(List<ItemHardCurrency> packs, int need)
    {
        if (packs.Count == 0) return null;
        if (Size(GetItemHardCurrency(packs, 2)) >= need) return (GetItemHardCurrency(packs, 1), GetItemHardCurrency(packs, 2));
        (ItemHardCurrency, ItemHardCurrency)? shown = null;
        for (int k = 2; k < packs.Count; k++)
        {
            var pk = GetItemHardCurrency(packs, k);
            if (Size(pk) >= need) return (GetItemHardCurrency(packs, k - 1), pk);
            shown = (packs[^2], packs[^1]);
        }
        return shown;
    }

    private static long Size(ItemHardCurrency p) => (long)p.amount + p.bonus;

    /// <summary>Shows the congratulation dialog; <paramref name="action"/> hands the goods over when the player claims.</summary>
    public void ShowPopupCongratulations(Sprite? spIcon, string amount, Action? action)
    {
        if (popupCongratulations == null) return;
        popupCongratulations.gameObject.SetActive(true);
        popupCongratulations.ShowConratulations(spIcon, amount, action);
    }

    /// <summary>The pack of the table with <paramref name="id"/>; the first pack when there is none.</summary>
    public ItemHardCurrency GetItemHardCurrency(int id) => GetItemHardCurrency(dataHardCurrencys, id);

    public static ItemHardCurrency GetItemHardCurrency(List<ItemHardCurrency> packs, int id)
    {
        foreach (var p in packs) if (p.id == id) return p;
        return packs[0];
    }

    // ---- top-bar buttons ----

    /// <summary>Shows the shop with fresh diamond and money labels.</summary>
    public void btnShopClick()
    {
        if (popupShop == null) return;
        popupShop.gameObject.SetActive(true);
        popupShop.LoadUi();
    }

    /// <summary>The "+" beside the top bar's diamonds.</summary>
    public void AddIconGoToShopClick() => OpenShop(topBar: true, EnumShop.Iap);

    /// <summary>The shop button over the upgrade bar.</summary>
    public void btnGoToShopClick() => OpenShop(topBar: false, EnumShop.Iap);

    /// <summary>The "+" beside the money: the same opening as the diamonds' "+", scrolled to the instant money.</summary>
    public void AddCoinGoToShopClick() => OpenShop(topBar: true, EnumShop.InInstantMoney);

    private void OpenShop(bool topBar, EnumShop section)
    {
        btnShopClick();
        var shop = popupShop;
        if (shop == null) return;
        shop.GotoGroupShop(section);
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.IsShopHintShowing) tutorial.HideShopHint();
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.PlaySoundGame(sound.clip_shop_opening);
            sound.PlayBGMusic(sound.musicBGShopClip, true);
        }
        shop.TypeShow++;
        int map = PlayerPrefsSave.currentMap;
        int s = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed);
        int p = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price);
        int c = PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot);
        if (topBar) SendEventFirebase.SendEvent_shop_topbar(shop.TypeShow, map, PlayerPrefsSave.Level, s, p, c);
        else SendEventFirebase.SendEvent_shop_click(map, PlayerPrefsSave.Level, s, p, c, shop.TypeShow);
        ShopOpened?.Invoke();
    }

    /// <summary>Shows the settings dialog.</summary>
    public void btnSetingClick()
    {
        popupSeting?.SetActive(true);
        SendEventFirebase.SendEvent_setting_info();
    }

    /// <summary>Closes <paramref name="dialog"/> with the click sound.</summary>
    public void btnCloseClick(GameObject? dialog)
    {
        if (dialog == null) return;
        SoundManager.Instance?.PlaySoundClick();
        dialog.SetActive(false);
    }

    // Held Backspace asks the exit question (the settings' exit dialog, when the scene gives one).
    protected override void Update()
    {
        if (popupExit != null && Input.GetKey(KeyCode.Backspace) && !popupExit.activeSelf) popupExit.SetActive(true);
    }

    public void OncompleteRewardVideo() => Log.Info("shop: rewarded video completed");

    public void OnFailRewardVideo() => Log.Info("shop: rewarded video failed");
}
