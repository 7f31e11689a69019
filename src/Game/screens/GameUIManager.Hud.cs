using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The HUD's widgets and the three main upgrades: money, diamonds, income and level labels, the Speed, Price and
/// Slot buttons with their level, cost, maximum marker, bobbing arrow and click ghost, and the buttons that open
/// the other screens.
/// </summary>
public sealed partial class GameUIManager
{
    // ---- widgets, set by the HUD builder ----
    public CanvasScaler[] canvasScaler = Array.Empty<CanvasScaler>();
    public GameObject? popupManageStation, popupLevelUp, popupOffline, popupManageItemBuff;
    public GameObject? PopupNewStation, PopupUnlockNewMap, PopupUnlockNewMapComingSoon;
    public Text? txtLevel, txtCoin, txtMoney, txtIncomePerSec;
    public GameObject? coinObject;
    /// <summary>Coins that spring from the coin icon when money comes in; the bigger coin burst and confetti of a level-up.</summary>
    public UiBurst? coinObjectUIParticle, effectCoinParticle, confettiFX;
    public List<UIAnimations> UITweenAnim = new();
    public Button? buttonShop, buttonAddCoin, buttonAddDiamond, buttonWorldMap, buttonMapBooter;
    public Text? txtLevelSpeed, txtLevelPrice, txtLevelSlot;
    public Text? txtCostSpeed, txtCostPrice, txtCostSlot;
    public GameObject? objMaxSpeed, objMaxPrice, objMaxSlot;
    public Button? speedBtn, priceBtn, slotBtn;
    public UIAnimations? speedUIAnim, priceUIAnim, slotUIAnim;
    public Image? imageArrowSpeed, imageArrowPrice, imageArrowSlot;

    /// <summary>The bobbing of that upgrade's arrow may be started (it is not running).</summary>
    public bool arrowSpeedCanUseAnim = true, arrowPriceCanUseAnim = true, arrowSlotCanUseAnim = true;

    private Image? _speedImage, _priceImage, _slotImage;
    private UIAnimations? _arrowSpeedAnim, _arrowPriceAnim, _arrowSlotAnim;

    /// <summary>Rearranges the HUD for a wide window; none in a scene built without it.</summary>
    public HudLayout? hudLayout;

    /// <summary>The CARS card stands alone in the middle of the bar: the first car is not bought yet.</summary>
    public bool slotCardAlone;

    /// <summary>Local places of the side buttons after their reveals on map 0.</summary>
    public static readonly Vector2 SideButtonLow = new(450f, 175f), SideButtonHigh = new(450f, 350f);

    private static int Map => PlayerPrefsSave.currentMap;

    // Called by the loop's half: at the end of Start (with the stored level as it was before Start raised it to
    // at least 1) and by every AddMoney.
    partial void OnStarted(int levelBefore);
    partial void OnMoneyAdded(float money);

    // ---- start ----

    partial void OnStarted(int levelBefore)
    {
        AdaptScalers();
        _speedImage = speedBtn?.GetComponent<Image>();
        _priceImage = priceBtn?.GetComponent<Image>();
        _slotImage = slotBtn?.GetComponent<Image>();
        _arrowSpeedAnim = imageArrowSpeed?.GetComponent<UIAnimations>();
        _arrowPriceAnim = imageArrowPrice?.GetComponent<UIAnimations>();
        _arrowSlotAnim = imageArrowSlot?.GetComponent<UIAnimations>();
        Invoke(LoadUiUpgrade, 0.05f);
        StartCoroutine(SlideIn());
        Invoke(RefreshUI, 0.1f);
        SendEventFirebase.SendEvent_game_start(DataManager.Instance.idCustomer, lvSpeed, lvPrice, lvSlot, 0, levelBefore);
    }

    /// <summary>Tablets (width ÷ height 0.65 or more) fit the layout to the height, phones to the width.</summary>
    public void AdaptScalers()
    {
        float aspect = Camera.main is { } cam ? cam.aspect : Screen.width / (float)Math.Max(1, Screen.height);
        foreach (var s in canvasScaler) if (s != null) s.matchWidthOrHeight = aspect >= 0.65f ? 1f : 0f;
    }

    private IEnumerator SlideIn()
    {
        foreach (var a in UITweenAnim) a.MoveShowHide(false);
        foreach (var a in UITweenAnim)
        {
            yield return new WaitForSeconds(0.15f);
            a.MoveShowHide(true);
        }
    }

    partial void OnUpgradeLevelsLoaded()
    {
        var buffs = RemoteDataFirebase.Instance?.dataItemBuff ?? new List<DataItemBuff>();
        if (buffs.Count > 0 && PlayerPrefsSave.Level >= buffs[0].levelRequire1) ShowButtonMapBooster();
        int slotMap0 = PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot);
        if (slotMap0 > 3)
        {
            Place(buttonShop, SideButtonLow);
            SetClickable(buttonAddCoin, true);
            SetClickable(buttonAddDiamond, true);
        }
        if (slotMap0 > 8)
        {
            Place(buttonWorldMap, SideButtonLow);
            Place(buttonShop, SideButtonHigh);
        }
        RefreshUpgradeUI();
    }

    private static void Place(Button? b, Vector2 local)
    {
        if (b == null) return;
        b.gameObject.SetActive(true);
        var p = b.transform.localPosition;
        b.transform.localPosition = new Vector3(local.X, local.Y, p.Z);
    }

    private static void SetClickable(Button? b, bool on)
    {
        if (b != null) b.interactable = on;
    }

    // ---- money ----

    partial void OnMoneyAdded(float money)
    {
        if (coinObject == null) return;
        var t = coinObject.transform;
        t.KillTweens(complete: true);
        t.PunchScale(new Vector3(0.35f), 0.35f, 4, 0.5f);
        coinObjectUIParticle?.Play();
    }

    partial void OnMoneyChanged()
    {
        RefreshUI();
        RefreshUpgradeUI();
    }

    partial void OnDiamondsChanged(int diamonds) => LabelText.Diamonds(txtMoney, diamonds);

    /// <summary>Redraws the level, money, diamond and income labels and shows the add buttons where they belong.</summary>
    public void RefreshUI()
    {
        int level = PlayerPrefsSave.Level;
        if (txtLevel != null && MapData != null && level >= MapData.MaxLevelGame) txtLevel.text = "Max";
        else LabelText.Number(txtLevel, level);
        LabelText.Money(txtCoin, Model.Money);
        LabelText.Diamonds(txtMoney, Model.Diamonds);
        LabelText.Money(txtIncomePerSec, ShownIncomePerSec(), suffix: "/s");
        bool addButtons = Map != 0 || lvSlot > 3;
        buttonAddCoin?.gameObject.SetActive(addButtons);
        buttonAddDiamond?.gameObject.SetActive(addButtons);
    }

    /// <summary>
    /// The HUD's income per second: what the laps paid over the last minute once the garage has run a while (cars
    /// wait for customers, so lap times alone overstate it), before that the figure from lap times.
    /// </summary>
    public float ShownIncomePerSec()
    {
        if (RacingManager.HasInstance)
        {
            var meter = GarageStats.For(Runtime.Current).LapIncome;
            meter.Watch(RacingManager.Instance, Time.timeAsDouble);
            if (meter.PerSecond(RacingManager.Instance, Time.timeAsDouble) is { } measured) return (float)measured;
        }
        return GetTotalIncomePerSec();
    }

    private int Row(int level) => level + DataManager.Instance.configData.TOTAL_UPGRADE_MAIN_PER_MAP * Map;

    private DataUpgrate? RowAt(int level)
    {
        int r = Row(level);
        return r >= 0 && r < dataUpgrates.Count ? dataUpgrates[r] : null;
    }

    private int Clamp(int level) => Math.Clamp(level, 0, Math.Max(0, dataUpgradeCount));

    /// <summary>A main upgrade's next level as its tip tells it: the cost and the value before and after.</summary>
    public readonly record struct NextLevel(int Level, double Cost, double Before, double After, bool AtTop);

    /// <summary>
    /// What the next level of <paramref name="type"/> costs and gives, as the card would sell it: for Speed and Price
    /// the factor now and after, for the car upgrade the cars now and after. At the top (or, for cars, with no room
    /// left at the stations) there is nothing further to buy.
    /// </summary>
    public NextLevel NextUpgrade(EnumGame.TypeUpgrade type)
    {
        int level = Clamp(PlayerPrefsSave.GetLevelUpgrade(Map, type));
        var now = RowAt(level);
        var next = RowAt(level + 1);
        if (type == EnumGame.TypeUpgrade.Slot)
        {
            bool full = level >= GetMaxTotalSlots() || level >= dataUpgradeCount;
            return new NextLevel(level + 1, now?.slot_cost ?? 0, level + 1, level + 2, full);
        }
        bool speed = type == EnumGame.TypeUpgrade.Speed;
        double before = now == null ? 1 : speed ? now.speed_factor : now.price_factor;
        double after = next == null ? before : speed ? next.speed_factor : next.price_factor;
        double cost = now == null ? 0 : speed ? now.speed_cost : now.price_cost;
        return new NextLevel(level + 1, cost, before, after, level >= dataUpgradeCount || next == null);
    }

    /// <summary>Redraws the three upgrade buttons: levels, costs, clickability, backgrounds, arrows and maximum marks.</summary>
    public void RefreshUpgradeUI()
    {
        lvSpeed = Clamp(lvSpeed);
        lvPrice = Clamp(lvPrice);
        lvSlot = Clamp(lvSlot);
        LabelText.Number(txtLevelSpeed, lvSpeed + 1, "x");
        LabelText.Number(txtLevelPrice, lvPrice + 1, "x");
        LabelText.Number(txtLevelSlot, lvSlot + 1, suffix: "/24");
        double speedCost = RowAt(lvSpeed)?.speed_cost ?? 0, priceCost = RowAt(lvPrice)?.price_cost ?? 0, slotCost = RowAt(lvSlot)?.slot_cost ?? 0;
        LabelText.Money(txtCostSpeed, speedCost);
        LabelText.Money(txtCostPrice, priceCost);
        LabelText.Money(txtCostSlot, slotCost);

        float money = Model.Money;
        int maxSlots = GetMaxTotalSlots();
        bool speedOk = speedCost <= money && lvSpeed < dataUpgradeCount;
        bool priceOk = priceCost <= money && lvPrice < dataUpgradeCount;
        bool slotOk = slotCost <= money && lvSlot < maxSlots;

        ButtonLook(speedBtn, _speedImage, speedOk);
        ButtonLook(priceBtn, _priceImage, priceOk);
        ButtonLook(slotBtn, _slotImage, slotOk);
        Arrow(imageArrowSpeed, _arrowSpeedAnim, speedOk, ref arrowSpeedCanUseAnim);
        Arrow(imageArrowPrice, _arrowPriceAnim, priceOk, ref arrowPriceCanUseAnim);
        Arrow(imageArrowSlot, _arrowSlotAnim, slotOk, ref arrowSlotCanUseAnim);

        if (lvSpeed >= dataUpgradeCount) objMaxSpeed?.SetActive(true);
        if (lvPrice >= dataUpgradeCount) objMaxPrice?.SetActive(true);
        objMaxSlot?.SetActive(lvSlot >= maxSlots);
    }

    private static void ButtonLook(Button? b, Image? img, bool ok)
    {
        if (b == null) return;
        b.interactable = ok;
        var refs = ReferenceManager.Instance;
        if (img != null) img.sprite = ok ? refs.InteractableBtn : refs.NotInteractableBtn;
    }

    private static void Arrow(Image? arrow, UIAnimations? bob, bool ok, ref bool canStart)
    {
        if (arrow == null) return;
        if (ok)
        {
            arrow.gameObject.SetActive(true);
            arrow.sprite = ReferenceManager.Instance.ArrowCanUpgrade;
            if (canStart && bob != null)
            {
                canStart = false;
                bob.MoveArrowDialougeUpAndDown();
            }
        }
        else
        {
            arrow.gameObject.SetActive(false);
            if (!canStart && bob != null)
            {
                bob.BackToFirstPos();
                canStart = true;
            }
        }
    }

    // ---- the three main upgrades ----

    public void btnSpeedUpgradeClick() => BuyFactor(EnumGame.TypeUpgrade.Speed);
    public void btnPriceUpgradeClick() => BuyFactor(EnumGame.TypeUpgrade.Price);

    private void BuyFactor(EnumGame.TypeUpgrade type)
    {
        bool speed = type == EnumGame.TypeUpgrade.Speed;
        var button = speed ? speedBtn : priceBtn;
        if (button != null) SetClickEffect(CentreOf(button));
        int level = Clamp(PlayerPrefsSave.GetLevelUpgrade(Map, type));
        var row = RowAt(level);
        double cost = row == null ? 0 : speed ? row.speed_cost : row.price_cost;
        float money = Model.Money;
        if (button != null) button.interactable = cost <= money;
        if (level >= dataUpgradeCount)
        {
            (speed ? objMaxSpeed : objMaxPrice)?.SetActive(true);
            return;
        }
        // A stale enabled card must not hand out a free level: only what is paid for is bought.
        if (cost > money) return;
        // The level, its price and the quests' counts reach the save in one commit: whole, or not at all.
        using (PreferenceStore.Current.Together())
        {
            PlayerPrefsSave.UpgradeLevel(Map, type);
            (speed ? speedUIAnim : priceUIAnim)?.IdleClickButtonAnimV2();
            level++;
            if (speed) lvSpeed = level; else lvPrice = level;
            ApplyFactor(type, level);
            SpendMoney((float)cost);
            var sound = SoundManager.Instance;
            sound?.PlaySoundButton(sound.clip_upgrade_sucess);
            PopupQuest.UpdateQuest(0, 1);
            PopupQuest.UpdateQuestDaily(1, 1);
        }
        int s = PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Speed);
        int p = PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Price);
        int c = PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Slot);
        if (speed) SendEventFirebase.SendEvent_upgrade_speed(Map, PlayerPrefsSave.Level, s, p, c);
        else SendEventFirebase.SendEvent_upgrade_price(Map, PlayerPrefsSave.Level, s, p, c);
    }

    // Speed re-applies the walking and driving speed scales; Price sets the income factor of every lap.
    private void ApplyFactor(EnumGame.TypeUpgrade type, int level)
    {
        var row = RowAt(level);
        if (row == null || !GameManager.HasInstance) return;
        var gm = GameManager.Instance;
        if (type == EnumGame.TypeUpgrade.Speed)
        {
            gm.speedBase = row.speed_factor;
            gm.UpgradeCustomerSpeed();
            if (RacingManager.HasInstance) foreach (var car in RacingManager.Instance.listCars) car.UpgradeCarSpeed();
        }
        else gm.incomeMultiple = row.price_factor;
    }

    /// <summary>Grants a Speed level for free (the SpeedLevel tunnel buff).</summary>
    public void UpgradeSpeedLevel() => FreeLevel(EnumGame.TypeUpgrade.Speed);

    /// <summary>Grants a Price level for free (the PriceLevel tunnel buff).</summary>
    public void UpgradePriceLevel() => FreeLevel(EnumGame.TypeUpgrade.Price);

    private void FreeLevel(EnumGame.TypeUpgrade type)
    {
        int level = Clamp(PlayerPrefsSave.GetLevelUpgrade(Map, type));
        if (level < dataUpgradeCount)
        {
            PlayerPrefsSave.UpgradeLevel(Map, type);
            (type == EnumGame.TypeUpgrade.Speed ? speedUIAnim : priceUIAnim)?.IdleClickButtonAnimV2();
            level++;
            if (type == EnumGame.TypeUpgrade.Speed) lvSpeed = level; else lvPrice = level;
            ApplyFactor(type, level);
        }
        RefreshUI();
        RefreshUpgradeUI();
    }

    public void btnSlotUpgradeClick()
    {
        if (slotBtn != null) SetClickEffect(CentreOf(slotBtn));
        int level = Clamp(PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Slot));
        lvSlot = level;
        double cost = RowAt(level)?.slot_cost ?? 0;
        float money = Model.Money;
        if (slotBtn != null) slotBtn.interactable = cost <= money;
        // As with the other cards, a level is bought only when it is paid for.
        if (lvSlot < GetMaxTotalSlots() && cost <= money)
        {
            // The car, its price and the quests' counts reach the save in one commit.
            using var together = PreferenceStore.Current.Together();
            PlayerPrefsSave.UpgradeLevel(Map, EnumGame.TypeUpgrade.Slot);
            slotUIAnim?.IdleClickButtonAnimV2();
            lvSlot++;
            if (RacingManager.HasInstance) RacingManager.Instance.InitNewCar();
            if (Map == 0 && lvSlot == 4) RevealShop();
            if (Map == 0 && lvSlot == 9) RevealWorldMap();
            SpendMoney((float)cost);
            var sound = SoundManager.Instance;
            sound?.PlaySoundButton(sound.clip_upgrade_sucess);
            PopupQuest.UpdateQuest(0, 1);
            PopupQuest.UpdateQuestDaily(1, 1);
            SendEventFirebase.SendEvent_upgrade_car(Map, PlayerPrefsSave.Level,
                PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Speed), PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Price), lvSlot);
        }
        if (lvSlot > 22 && CheckLevelUnlock()) ShowLater(PopupUnlockNewMap, 0.3f);
        if (lvSlot <= 1) Invoke(EndFirstSlotStep, 0.5f);
    }

    private void RevealShop()
    {
        if (buttonShop != null)
        {
            buttonShop.gameObject.SetActive(true);
            buttonShop.transform.MoveLocalBy(new Vector3(-250f, 0f, 0f), 1f).SetEase(Ease.Linear)
                .OnComplete(static () => TutorialManager.Instance?.ShowShopHint());
        }
        SetClickable(buttonAddCoin, true);
        SetClickable(buttonAddDiamond, true);
        SendEventFirebase.SendEvent_shop_show(Map, PlayerPrefsSave.Level);
    }

    private void RevealWorldMap()
    {
        if (buttonShop != null) buttonShop.transform.MoveLocalBy(new Vector3(0f, 175f, 0f), 0.5f).SetEase(Ease.Linear);
        if (buttonWorldMap != null)
        {
            buttonWorldMap.gameObject.SetActive(true);
            buttonWorldMap.transform.MoveLocalBy(new Vector3(-250f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        }
        PlayerPrefsSave.SetUnlockMap(0, true);
        SendEventFirebase.SendEvent_map_show(Map, PlayerPrefsSave.Level);
    }

    // The first Slot purchase of the tutorial is done: the other two upgrades appear beside it.
    private void EndFirstSlotStep()
    {
        speedBtn?.gameObject.SetActive(true);
        priceBtn?.gameObject.SetActive(true);
        PlaceSlotCard(alone: false);
        PlayerPrefsSave.numStepTutorial = 3;
    }

    /// <summary>
    /// Puts the CARS card alone in the middle of the bar, or at its place beside SPEED and PRICE. A wide window's
    /// card column keeps it at its foot either way; the choice is kept for when the window turns tall.
    /// </summary>
    public void PlaceSlotCard(bool alone)
    {
        slotCardAlone = alone;
        if (hudLayout is { IsWide: true })
        {
            hudLayout.Apply();
            return;
        }
        if (slotBtn == null) return;
        var p = slotBtn.transform.localPosition;
        slotBtn.transform.localPosition = new Vector3(alone ? 0f : 345f, p.Y, p.Z);
    }

    private void ShowLater(GameObject? popup, float seconds)
    {
        if (popup == null) return;
        Invoke(() => popup.SetActive(true), seconds);
    }

    /// <summary>The middle of an element's rectangle: the upgrade buttons' own point is their bottom edge.</summary>
    private static Vector3 CentreOf(Component element)
    {
        if (element.transform is not RectTransform rt) return element.transform.position;
        var c = rt.GetWorldCorners();
        return (c[0] + c[2]) * 0.5f;
    }

    /// <summary>Plays the upgrade burst from the effect pools at <paramref name="position"/> and hides it a second later.</summary>
    public void SetClickEffect(Vector3 position)
    {
        if (!PoolObjectManager.HasInstance) return;
        var fx = PoolObjectManager.Instance.GetNextEffectPooling("upgrade_fx");
        if (fx == null) return;
        fx.transform.position = position;
        fx.SetActive(true);
        Invoke(() => fx.SetActive(false), 1f);
    }

    // ---- station screens and dialogs ----

    partial void OnStationScreenShown(int stationIndex)
    {
        var screen = popupManageStations[stationIndex];
        screen.DataInteraction();
        screen.RefreshPopupManageStationUI();
        SendEventFirebase.SendEvent_station_click(Map, PlayerPrefsSave.Level, lvSpeed, lvPrice, lvSlot,
            PlayerPrefsSave.GetStationLevel(Map, stationIndex));
    }

    /// <summary>Shows the scene's general station screen.</summary>
    public void ShowPopupManageStation() => popupManageStation?.SetActive(true);

    public void btnCloseStationPopup(GameObject? popup)
    {
        if (popup == null) return;
        SoundManager.Instance?.PlaySoundClick();
        popup.SetActive(false);
        openingManageStationPopup = false;
        if (StationManager.HasInstance) StationManager.Instance.SetStationUpgradeFX();
        GarageIdle.Game.Shop.ControlAds.Instance?.ShowInterstitialAd(GarageIdle.Game.Shop.AdPlacements.StationClosed);
    }

    public void btnCloseDialogClick(GameObject? popup) => popup?.SetActive(false);

    /// <summary>Opens the buff screen: the "NEW!" hint goes for good and every row is redrawn.</summary>
    public void OnClickManageItemBuff()
    {
        SoundManager.Instance?.PlaySoundClick();
        popupManageItemBuff?.SetActive(true);
        PlayerPrefsSave.MapBooterFirstOpen = 1;
        buttonMapBooter?.transform.Find("Message")?.gameObject.SetActive(false);
        if (ItemBuffManager.Instance is { } buffs) foreach (var row in buffs.listItemBuff) row.SetInfo();
    }

    /// <summary>Closes the buff screen; after a SpeedLevel or PriceLevel purchase its sign bursts.</summary>
    public void OnCloseManageItemBuff()
    {
        popupManageItemBuff?.SetActive(false);
        ItemBuffManager.Instance?.popupUpgradeItemBuff?.SetActive(false);
        ItemBuffManager.Instance?.PlayUpgradeEffect();
    }

    /// <summary>
    /// Reveals the tunnel-buff button; until the buff screen has been opened once it slides in with its hint and
    /// only becomes clickable on arrival.
    /// </summary>
    public void ShowButtonMapBooster()
    {
        if (buttonMapBooter == null) return;
        var go = buttonMapBooter.gameObject;
        if (PlayerPrefsSave.MapBooterFirstOpen == 1)
        {
            go.SetActive(true);
            return;
        }
        buttonMapBooter.transform.Find("Message")?.gameObject.SetActive(true);
        if (go.activeSelf && !buttonMapBooter.interactable) return;
        go.SetActive(true);
        buttonMapBooter.interactable = false;
        var home = buttonMapBooter.transform.localPosition;
        buttonMapBooter.transform.localPosition = home + new Vector3(5f, 0f, 0f);
        var b = buttonMapBooter;
        b.transform.MoveLocal(home, 1f).SetSnapping().SetEase(Ease.Linear).OnComplete(() => b.interactable = true);
    }
}
