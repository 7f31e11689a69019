/*
 * Assembles the garage scene's interface in code, and its entry point is GameHud.Build. That
 * method makes four canvases, then the builders create the widgets and popups and leave what the
 * controller will need in one shared Widgets object. Only then is GameUIManager added and filled
 * from that object through Widgets.Apply, after which Wire connects the buttons to it. Screens
 * that need the finished controller follow, and then the wide-window layout, the keyboard
 * shortcuts and the back key. The order of calls in Build matters, because later steps read
 * references or search the popup tree that earlier steps have made.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Settings;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds the garage's interface for a portrait 1080 × 1920 layout: the sound object, the HUD (money, diamonds,
/// income, level bar and button, the three main upgrades, the side buttons), the three station screens, the
/// level-up popup, the new-station announcement and the toast. Top and bottom groups hang from the screen's edges,
/// so taller phones only add room in the middle; tablets fit the layout to the height, and a window wider than
/// tall rearranges the HUD into side columns (<see cref="HudLayout"/>).
/// </summary>
public static class GameHud
{
    /// <summary>
    /// Sorting orders of the canvases, where a higher number lies on top. Only their relation
    /// counts: the HUD (5) is under the popups (30), the quit question (36) covers those, and the
    /// toast canvas (40), which also holds the confetti, shows over both. Hover tips (45) come
    /// above these four.
    /// </summary>
    public const int HudOrder = 5, PopupOrder = 30, ExitOrder = 36, ToastOrder = 40, TipOrder = 45;
    /// <summary>
    /// Sets the height of the bottom band, the height of its backing and the level from which the
    /// side buttons are measured, so changing it moves all three. The upgrade group's hidden place
    /// of -520 is a separate number and must stay further out than this height.
    /// </summary>
    public const float BottomBarHeight = 420f;
    /// <summary>
    /// The index is a shared key: 0 speed, 1 price, 2 cars. The icons, the arrays in Widgets and
    /// the assignments in Apply follow the same order. Each title also names its card's object, for
    /// example "SPEEDButton".
    /// </summary>
    public static readonly string[] UpgradeTitles = { "SPEED", "PRICE", "CARS" };

    /// <summary>Makes everything and returns the HUD controller, its widgets wired; it starts with the scene.</summary>
    public static GameUIManager Build(ListMapData mapDatas, WorldMapItemData worldMap)
    {
        // Comes before the station screens and the new-station popup, which are built from the
        // same map data, so that the pictures are already in it.
        AddCarPictures(mapDatas);
        // Made in the scene's build, it wakes only when the build ends: keep it rather than look it up.
        var sound = GameAudio.CreateSoundManager();
        var hudCanvas = UIFactory.CreateCanvas("HudCanvas", HudOrder);
        var popupCanvas = UIFactory.CreateCanvas("PopupCanvas", PopupOrder);
        var toastCanvas = UIFactory.CreateCanvas("ToastCanvas", ToastOrder);
        // The quit question has a layer of its own above every popup: Backspace may ask it over any of them.
        var exitCanvas = UIFactory.CreateCanvas("ExitCanvas", ExitOrder);

        // Carries the controller and later HudLayout, HelpKey and BackKey too. The object is made
        // here, but GameUIManager is added only once its widgets exist.
        var go = new GameObject("GameUIManager");
        // Filled by the three bar builders and BuildLevelUpPopup, plus the confetti set below. It
        // must be complete before the controller is added, because Apply copies the references
        // just once.
        var w = new Widgets();
        BuildTopBar(hudCanvas.transform, w);
        BuildBottomBar(hudCanvas.transform, w);
        BuildSideButtons(hudCanvas.transform, w);

        var screens = new PopupManageStation[3];
        for (int i = 0; i < 3; i++) screens[i] = StationScreen.Build(popupCanvas.transform, i, mapDatas);
        var levelUp = BuildLevelUpPopup(popupCanvas.transform, w);
        var newStation = BuildNewStationPopup(popupCanvas.transform, mapDatas);
        // Coming back: the daily board under the offline popup, which is answered first.
        var daily = AwayScreens.BuildDaily(popupCanvas.transform);
        var offline = AwayScreens.BuildOffline(popupCanvas.transform);
        // Takes the map button straight out of the widgets, so BuildSideButtons has to run first;
        // otherwise null would be passed.
        var world = WorldMapScreens.Build(popupCanvas.transform, worldMap, w.worldMap);
        var settings = SettingsScreens.BuildSettingsPopup(popupCanvas.transform);
        var exit = SettingsScreens.BuildExitPopup(exitCanvas.transform);
        BuildToast(toastCanvas.transform);
        // Sits on the toast canvas so that it falls in front of an open popup, and is set before
        // the controller is added so that Apply hands it over.
        w.confetti = Burst("Confetti", toastCanvas.transform, UiArt.SoftBox, new Vector2(22, 34), 48, 620f, 520f, 1.8f, new Vector2(0, 200), Pin.Centre,
            C.Gold, C.Coral, C.Sky, C.Green, C.Purple, C.Red);

        // The scalers of the four canvases made above, handed to the controller as one array. The
        // hover tips have a canvas of their own, whose scaler joins the layout separately near the
        // end of this method.
        var scalers = new[] { hudCanvas, popupCanvas, toastCanvas, exitCanvas }.Select(c => c.GetComponent<CanvasScaler>()!).ToArray();
        // Popup roots are registered by hand in the sound object's list. The buff screen and the
        // rate prompt are built later and are added after their own builds, so a new popup that
        // belongs in the list needs its own line too.
        sound.listPopupObject.Add(levelUp);
        sound.listPopupObject.Add(newStation.gameObject);
        foreach (var s in screens) sound.listPopupObject.Add(s.gameObject);
        sound.listPopupObject.Add(daily.popupDailyReward!);
        sound.listPopupObject.Add(daily.popupClaimDailyReward!);
        sound.listPopupObject.Add(offline);
        sound.listPopupObject.Add(world.WorldMap);
        sound.listPopupObject.Add(world.Reveal);
        sound.listPopupObject.Add(world.ComingSoon);
        sound.listPopupObject.Add(settings.gameObject);
        sound.listPopupObject.Add(exit.gameObject);

        // Everything the callback reads must already be built. What itself needs the controller,
        // such as the buff screen and the layout, is assigned through hud afterwards.
        var hud = go.AddComponent<GameUIManager>(u =>
        {
            u.popupManageStations = screens;
            u.MapData = worldMap;
            u.canvasScaler = scalers;
            u.popupLevelUp = levelUp;
            u.popupOffline = offline;
            u.PopupNewStation = newStation.gameObject;
            u.PopupUnlockNewMap = world.Reveal;
            u.PopupUnlockNewMapComingSoon = world.ComingSoon;
            u.popupSetting = settings;
            u.popupExit = exit;
            w.Apply(u);
        });
        Wire(hud, w, screens, levelUp, newStation);
        // BuffScreen needs the controller and the controller needs the buff screen. The circle is
        // broken by building the screen after the controller and then setting the field on it.
        var buffScreen = BuffScreen.Build(popupCanvas.transform, hud);
        hud.popupManageItemBuff = buffScreen;
        sound.listPopupObject.Add(buffScreen);
        w.mapBooster?.onClick.AddListener(hud.OnClickManageItemBuff);
        var shopUi = GarageIdle.Game.Shop.ShopScreens.Build(hudCanvas.transform, popupCanvas.transform, hud);
        // The shop's controller owns the cog's click; it opens the settings popup and knows the quit question.
        shopUi.popupSeting = settings.gameObject;
        shopUi.popupExit = exit.gameObject;
        w.setting?.onClick.AddListener(shopUi.btnSetingClick);
        var quests = QuestScreens.Build(hudCanvas.transform, popupCanvas.transform, sound);
        // Follows the quest screens because it takes their button group. The cards keep the speed,
        // price, cars order, and a widget that is missing arrives as null, since both ?. and as
        // pass null on.
        hud.hudLayout = go.AddComponent<HudLayout>(l =>
        {
            l.hud = hud;
            l.moneyPill = w.moneyPill; l.incomePill = w.incomePill;
            l.upgradeBand = w.upgradeBand; l.upgradeBacking = w.upgradeBacking; l.upgradeSlide = w.upgradeSlide;
            for (int i = 0; i < 3; i++) l.cards[i] = w.upgradeButtons[i]?.transform as RectTransform;
            l.sideButtons = w.sideButtons;
            l.boostButton = w.mapBooster?.transform as RectTransform;
            l.questButtons = quests.GroupQuestDaily?.transform as RectTransform;
        });
        // The rate prompt comes over the screen whose reward asked for it.
        var rate = AwayScreens.BuildRatePrompt(popupCanvas.transform);
        sound.listPopupObject.Add(rate.dialog!);
        // BindHud walks the popup canvas once, inactive children included, and gives Enter to
        // buttons with a confirming name. It must therefore come after the popups are built: a
        // dialog added to the canvas later would get no key from this call.
        DesktopKeys.BindHud(hud, popupCanvas.transform);
        // Both quest buttons are given the same Q entry. Bind returns null without doing anything
        // if a button is missing.
        DesktopKeys.Bind(quests.buttonDaily, DesktopKeys.Quests);
        DesktopKeys.Bind(quests.buttonQuest, DesktopKeys.Quests);
        var help = DesktopKeys.BuildHelp(popupCanvas.transform);
        go.AddComponent<HelpKey>(k => k.overlay = help);
        HudTips.Attach(hud, quests);
        var tips = HoverTips.Build(TipOrder);
        // The tips canvas was not in the scaler array given to the controller, so its scaler is
        // passed to the layout here, or null if there is no panel.
        hud.hudLayout.AddWideScaler(tips.panel?.gameObject.GetComponentInParent<CanvasScaler>());
        go.AddComponent<BackKey>(b =>
        {
            // The layers are added from the top down, the quit question's canvas (36) before the
            // popups' (30), matching what the player sees in front.
            b.popupLayers.Add(exitCanvas.transform);
            b.popupLayers.Add(popupCanvas.transform);
            b.exitQuestion = exit.gameObject;
        });
        return hud;
    }

    /// <summary>Gives every station of every map its four car-model pictures, where the scene has none.</summary>
    private static void AddCarPictures(ListMapData mapDatas)
    {
        // Writes into the map data itself and not into a copy. Running it again adds nothing,
        // because the lists it filled are no longer empty.
        foreach (var map in mapDatas.listMapDatas)
            for (int s = 0; s < map.listCarModel.Length; s++)
            {
                var icons = map.listCarModel[s].listCarIcon;
                // One picture is enough for a list to count as supplied; it is then left as it is
                // and not topped up to four.
                if (icons.Count > 0) continue;
                // Picks art by station and model, not by map: station 1 of every map whose list is
                // empty gets Car(1, 0) to Car(1, 3).
                for (int k = 0; k < 4; k++) icons.Add(UiArt.Car(s, k).Sprite);
            }
    }

    /// <summary>Widgets made before the controller exists; copied onto it when it is added.</summary>
    private sealed class Widgets
    {
        /// <summary>
        /// The fields are nullable because they start empty and are set one by one by different
        /// builders; Apply copies whatever is there, null included.
        /// </summary>
        public Text? level, coin, diamonds, income, expPercent, levelUpTitle, normalReward, adReward, levelPicture;
        public Image? expFill;
        public GameObject? coinIcon, levelUpButton;
        public UiBurst? coinTrickle, coinBurst, confetti;
        public Button? levelUpBtn, shop, addCoin, addDiamond, worldMap, mapBooster, setting;
        /// <summary>
        /// SlideLayer appends to this in call order: level, money, diamonds, then the upgrade
        /// group. BuildBottomBar relies on its own entry being the last.
        /// </summary>
        public readonly List<UIAnimations> slideIn = new();
        public readonly Button?[] upgradeButtons = new Button?[3];
        public readonly Text?[] upgradeLevels = new Text?[3], upgradeCosts = new Text?[3];
        public readonly GameObject?[] upgradeMax = new GameObject?[3];
        /// <summary>
        /// These are the animators on the cards themselves, not separate objects.
        /// </summary>
        public readonly UIAnimations?[] upgradeGhosts = new UIAnimations?[3];
        public readonly Image?[] upgradeArrows = new Image?[3];
        public Button? claim, adClaim;
        public RectTransform? moneyPill, incomePill, upgradeBand, upgradeBacking, sideButtons;
        public UIAnimations? upgradeSlide;

        /// <summary>
        /// Translates the builders' names into the controller's. It only assigns references, so a
        /// widget replaced in this object afterwards would not reach the controller.
        /// </summary>
        public void Apply(GameUIManager u)
        {
            u.txtLevel = level; u.txtCoin = coin; u.txtMoney = diamonds; u.txtIncomePerSec = income;
            u.expFillBar = expFill; u.expPercentTxt = expPercent;
            u.levelUpTxt = levelUpTitle; u.normalRewardTxt = normalReward; u.adRewardTxt = adReward; u.textTMPIconLevel = levelPicture;
            u.coinObject = coinIcon; u.btnLevelUp = levelUpButton;
            u.coinObjectUIParticle = coinTrickle; u.effectCoinParticle = coinBurst; u.confettiFX = confetti;
            u.buttonSetting = setting;
            u.buttonShop = shop; u.buttonAddCoin = addCoin; u.buttonAddDiamond = addDiamond; u.buttonWorldMap = worldMap; u.buttonMapBooter = mapBooster;
            u.UITweenAnim = slideIn;
            // Here the arrays become named fields. Index 2, titled CARS on screen, is what the
            // controller calls the slot upgrade; the lines below must keep the same order or a
            // card would show another upgrade's values.
            u.speedBtn = upgradeButtons[0]; u.priceBtn = upgradeButtons[1]; u.slotBtn = upgradeButtons[2];
            u.txtLevelSpeed = upgradeLevels[0]; u.txtLevelPrice = upgradeLevels[1]; u.txtLevelSlot = upgradeLevels[2];
            u.txtCostSpeed = upgradeCosts[0]; u.txtCostPrice = upgradeCosts[1]; u.txtCostSlot = upgradeCosts[2];
            u.objMaxSpeed = upgradeMax[0]; u.objMaxPrice = upgradeMax[1]; u.objMaxSlot = upgradeMax[2];
            u.speedUIAnim = upgradeGhosts[0]; u.priceUIAnim = upgradeGhosts[1]; u.slotUIAnim = upgradeGhosts[2];
            u.imageArrowSpeed = upgradeArrows[0]; u.imageArrowPrice = upgradeArrows[1]; u.imageArrowSlot = upgradeArrows[2];
        }
    }

    // Buttons call the controller, which exists only once every widget is made.
    private static void Wire(GameUIManager hud, Widgets w, PopupManageStation[] screens, GameObject levelUp, PopupNewStation newStation)
    {
        w.upgradeButtons[0]?.onClick.AddListener(hud.btnSpeedUpgradeClick);
        w.upgradeButtons[1]?.onClick.AddListener(hud.btnPriceUpgradeClick);
        w.upgradeButtons[2]?.onClick.AddListener(hud.btnSlotUpgradeClick);
        // Holding a card (or its key) keeps buying while it can be bought.
        foreach (var b in w.upgradeButtons) b?.gameObject.AddComponent<HoldRepeat>();
        w.levelUpBtn?.onClick.AddListener(hud.btnLevelUpClick);
        // The handler takes the popup as an argument while a click supplies none, so a lambda
        // carries it. The video button below does the same.
        w.claim?.onClick.AddListener(() => hud.btnCloseLevelUpPopup(levelUp));
        w.adClaim?.onClick.AddListener(() => hud.btnWatchAdsLevelUp(levelUp));
        foreach (var s in screens) StationScreen.Wire(s, hud);
    }

    // A slide-in group: a layer over the whole band whose own place is the band's edge, so its shown place is 0
    // whatever the screen's shape, and its hidden place is beyond the screen edge.
    private static RectTransform SlideLayer(string name, RectTransform band, bool top, float hiddenBy, Widgets w)
    {
        // The layer fills the band, and its pivot is put on the edge that touches the screen
        // border: 1 for the top, 0 for the bottom. The sign of hiddenBy must match, positive to
        // leave upwards and negative downwards. With the 340-high top band, 420 lifts the layer's
        // lower edge 80 past the screen's top.
        var layer = UiKit.Fill(name, band);
        layer.pivot = new Vector2(0.5f, top ? 1f : 0f);
        layer.anchoredPosition = Vector2.Zero;
        // OutBack runs slightly past its target and settles back, so a group briefly overshoots
        // its shown place of 0 as it arrives.
        var anim = layer.gameObject.AddComponent<UIAnimations>(a => { a.posShow = 0f; a.posHidden = hiddenBy; a.showTime = 0.35f; a.easing = Ease.OutBack; });
        w.slideIn.Add(anim);
        return layer;
    }

    private static void BuildTopBar(Transform canvas, Widgets w)
    {
        // The height is just enough for the lowest element: the income pill starts 278 below the
        // top and is 62 high, so it ends at 340.
        var band = UiKit.Band("TopBar", canvas, 340f, top: true);
        // The level sits top-left, the money at the centre and the diamonds top-right: three groups that slide in.
        var levelLayer = SlideLayer("LevelGroup", band, true, 420f, w);
        var level = UiKit.Box("Level", levelLayer, new Vector2(400, 130), new Vector2(24, -28), Pin.TopLeft);
        var track = UiKit.Picture("BarTrack", level, UiArt.RoundWhite, new Vector2(290, 58), new Vector2(100, 0), Pin.Left, C.HudPill);
        // Leaves an even rim of 8 inside the track: 290 wide less 274 is 16, and 58 high less 42
        // is 16.
        var fillBox = UiKit.Box("BarFill", track.transform, new Vector2(274, 42), new Vector2(8, 0), Pin.Left);
        w.expFill = UiKit.Paint(fillBox, UiArt.RoundWhite, C.Sky);
        // As a filled image the bar keeps its full size and shows only a share of itself from the
        // left, so progress is set through fillAmount from 0 to 1 and not by resizing the box.
        w.expFill.type = ImageType.Filled;
        w.expFill.fillMethod = FillMethod.Horizontal;
        w.expFill.fillOrigin = FillOrigin.Left;
        w.expFill.fillAmount = 0f;
        w.expPercent = UiKit.Label("Percent", track.transform, "0%", 34, new Vector2(260, 50), new Vector2(14, 0));
        // Made after the track so that it covers the track's left end: the badge is 130 wide and
        // the track starts at 100, an overlap of 30.
        UiKit.Picture("Badge", level, UiArt.LevelBadge, new Vector2(130, 130), Vector2.Zero, Pin.Left);
        w.level = UiKit.Label("LevelNumber", level, "1", 54, new Vector2(100, 80), new Vector2(15, 0), Pin.Left);

        var levelUp = UiKit.Button("LevelUpButton", levelLayer, UiArt.ButtonGreen, new Vector2(236, 88), new Vector2(20, -162), Pin.TopLeft);
        UiKit.Label("Text", levelUp.transform, "LEVEL UP!", 38, new Vector2(216, 66), new Vector2(0, 4));
        levelUp.gameObject.AddComponent<UIAnimations>(a => { a.isScalingUpAndDown = true; a.scaleUpBigDur = 0.45f; a.scaleDownToDesiredScaleDur = 0.45f; a.scaleOffset = 0.9f; });
        levelUp.gameObject.SetActive(false);
        // The button is kept twice: as a Button for its click in Wire, and as a GameObject for the
        // controller, since it starts hidden and has to be switched on.
        w.levelUpBtn = levelUp;
        w.levelUpButton = levelUp.gameObject;

        var moneyLayer = SlideLayer("MoneyGroup", band, true, 420f, w);
        var money = UiKit.Picture("Money", moneyLayer, UiArt.RoundWhite, new Vector2(500, 108), new Vector2(60, -160), Pin.Top, C.HudPill);
        w.moneyPill = money.rectTransform;
        var coin = UiKit.Picture("CoinIcon", money.transform, UiArt.Coin, new Vector2(128, 128), new Vector2(-40, 0), Pin.Left);
        w.coinIcon = coin.gameObject;
        // The coin icon starts at -40 and is 128 wide, so -40 + 64 is its centre, and both coin
        // effects spring from there. Moving or resizing the icon means changing this sum in both
        // lines.
        w.coinTrickle = Burst("CoinTrickle", money.transform, UiArt.Coin, new Vector2(40, 40), 5, 90f, 60f, 0.6f, new Vector2(-40 + 64, 0), Pin.Left);
        w.coinBurst = Burst("CoinBurst", money.transform, UiArt.Coin, new Vector2(64, 64), 16, 260f, 160f, 1.1f, new Vector2(-40 + 64, 0), Pin.Left);
        w.coin = UiKit.Label("Amount", money.transform, "0", 64, new Vector2(300, 90), new Vector2(10, 2), Pin.Centre, C.Gold);
        w.addCoin = UiKit.Button("AddCoin", money.transform, UiArt.Plus, new Vector2(86, 86), new Vector2(-12, 0), Pin.Right);
        var income = UiKit.Picture("Income", moneyLayer, UiArt.RoundWhite, new Vector2(330, 62), new Vector2(60, -278), Pin.Top, C.HudPill);
        w.incomePill = income.rectTransform;
        UiKit.Picture("Bolt", income.transform, UiArt.Speed, new Vector2(56, 56), new Vector2(14, 0), Pin.Left);
        w.income = UiKit.Label("PerSecond", income.transform, "0/s", 40, new Vector2(250, 56), new Vector2(20, 0));

        var gemLayer = SlideLayer("DiamondGroup", band, true, 420f, w);
        var gems = UiKit.Picture("Diamonds", gemLayer, UiArt.RoundWhite, new Vector2(280, 86), new Vector2(-24, -40), Pin.TopRight, C.HudPill);
        UiKit.Picture("GemIcon", gems.transform, UiArt.Diamond, new Vector2(96, 96), new Vector2(-26, 0), Pin.Left);
        w.diamonds = UiKit.Label("Amount", gems.transform, "0", 48, new Vector2(150, 70), new Vector2(-4, 2), Pin.Centre, C.Gem);
        w.addDiamond = UiKit.Button("AddDiamond", gems.transform, UiArt.Plus, new Vector2(70, 70), new Vector2(-8, 0), Pin.Right);
        // Belongs to the diamonds' layer, so it slides in and out with them. It starts 146 down,
        // 20 below the diamond pill, which ends at 40 + 86 = 126.
        w.setting = UiKit.Button("Settings", gemLayer, UiArt.ButtonSky, new Vector2(116, 116), new Vector2(-24, -146), Pin.TopRight);
        UiKit.Picture("Icon", w.setting.transform, UiArt.Gear, new Vector2(88, 88), new Vector2(0, 4));
    }

    private static void BuildBottomBar(Transform canvas, Widgets w)
    {
        var band = UiKit.Band("BottomBar", canvas, BottomBarHeight, top: false);
        var layer = SlideLayer("UpgradeGroup", band, false, -520f, w);
        w.upgradeBand = band;
        // Takes the animation that SlideLayer has just appended. Another SlideLayer call between
        // the two lines would make this pick up the wrong group.
        w.upgradeSlide = w.slideIn[^1];
        // The extra 40 hangs below the screen's edge, so the visible part is still as high as the
        // bar. The width of 0 is only provisional; the anchors below decide it.
        var backing = UiKit.Picture("Backing", layer, UiArt.SoftBox, new Vector2(0, BottomBarHeight + 40), new Vector2(0, -40), Pin.Bottom, C.HudPill);
        backing.rectTransform.anchorMin = new Vector2(0f, 0f);
        backing.rectTransform.anchorMax = new Vector2(1f, 0f);
        // With the anchors spread from 0 to 1, the width here is relative to the parent: -16
        // leaves 8 free on each side, for example 1064 on a 1080-wide layer. The vertical anchors
        // coincide, so the height stays absolute.
        backing.rectTransform.sizeDelta = new Vector2(-16f, BottomBarHeight + 40f);
        w.upgradeBacking = backing.rectTransform;
        UiArtIcons(out var icons);
        for (int i = 0; i < 3; i++)
        {
            // Gives -345, 0 and 345. Cards 320 wide then stand 25 apart, and the outer ones end
            // 505 from the middle, inside the 540 that half of a 1080 layout offers.
            float x = (i - 1) * 345f;
            var card = UiKit.Button(UpgradeTitles[i] + "Button", layer, UiArt.ButtonGreen, new Vector2(320, 340), new Vector2(x, 34), Pin.Bottom);
            var t = card.transform;
            UiKit.Label("Title", t, UpgradeTitles[i], 42, new Vector2(290, 56), new Vector2(0, -22), Pin.Top);
            UiKit.Picture("Icon", t, icons[i], new Vector2(118, 118), new Vector2(0, 38));
            w.upgradeLevels[i] = UiKit.Label("Level", t, "x1", 46, new Vector2(280, 60), new Vector2(0, -44));
            var costPill = UiKit.Picture("Cost", t, UiArt.RoundWhite, new Vector2(276, 76), new Vector2(0, 26), Pin.Bottom, new Color(0, 0, 0, 0.32f));
            UiKit.Picture("Coin", costPill.transform, UiArt.Coin, new Vector2(62, 62), new Vector2(10, 0), Pin.Left);
            w.upgradeCosts[i] = UiKit.Label("Amount", costPill.transform, "0", 46, new Vector2(190, 66), new Vector2(-14, 0), Pin.Right, C.White, TextAnchor.MiddleCenter);
            // Made after the cost pill so that it lies over it: it spans 24 to 104 from the card's
            // bottom, while the pill spans 26 to 102. Switching it on hides the price without
            // touching the pill.
            var max = UiKit.Picture("Max", t, UiArt.ButtonGold, new Vector2(276, 80), new Vector2(0, 24), Pin.Bottom);
            UiKit.Label("Text", max.transform, "MAX", 50, new Vector2(250, 70), new Vector2(0, 4));
            max.gameObject.SetActive(false);
            w.upgradeMax[i] = max.gameObject;
            var arrow = UiKit.Picture("Arrow", t, UiArt.ArrowUp, new Vector2(84, 84), new Vector2(18, 34), Pin.TopRight);
            arrow.gameObject.AddComponent<UIAnimations>();
            // Starts hidden, like the MAX plate; the controller receives the arrow's image through
            // Apply.
            arrow.gameObject.SetActive(false);
            w.upgradeArrows[i] = arrow;
            w.upgradeGhosts[i] = card.gameObject.AddComponent<UIAnimations>();
            w.upgradeButtons[i] = card;
        }
    }

    /// <summary>
    /// The order must match UpgradeTitles, as BuildBottomBar pairs the two by index.
    /// </summary>
    private static void UiArtIcons(out UiPicture[] icons) => icons = new[] { UiArt.Speed, UiArt.Price, UiArt.CarSlot };

    private static void BuildSideButtons(Transform canvas, Widgets w)
    {
        // Local places are counted from the middle of the screen's bottom edge raised above the upgrade bar.
        var side = UiKit.Box("SideButtons", canvas, Vector2.Zero, new Vector2(0, BottomBarHeight), Pin.Bottom);
        w.sideButtons = side;
        // The shop and map buttons share this starting point. At x = 700 a 150-wide button begins
        // at 625, past the 540 that is half of a 1080 layout, so it is out of sight.
        w.shop = SideButton("Shop", side, UiArt.Shop, "SHOP", new Vector2(700, GameUIManager.SideButtonLow.Y));
        w.worldMap = SideButton("WorldMap", side, UiArt.Globe, "MAP", new Vector2(700, GameUIManager.SideButtonLow.Y));
        // Unlike the two above, this one stands at its place on the left from the start, with its
        // outer edge 525 from the middle, so only the inactive state set below hides it.
        w.mapBooster = SideButton("MapBooster", side, UiArt.Rocket, "BOOST", new Vector2(-450, GameUIManager.SideButtonLow.Y));
        var hint = UiKit.Picture("Message", w.mapBooster.transform, UiArt.RoundWhite, new Vector2(150, 60), new Vector2(0, 30), Pin.Top, C.Coral);
        UiKit.Label("Text", hint.transform, "NEW!", 36, new Vector2(140, 54));
        hint.gameObject.AddComponent<UIAnimations>(a => { a.isScalingUpAndDown = true; a.scaleOffset = 0.85f; a.scaleUpBigDur = 0.4f; a.scaleDownToDesiredScaleDur = 0.4f; });
        hint.gameObject.SetActive(false);
        w.mapBooster.gameObject.SetActive(false);
        // The side buttons pulse in turn now and then, so the player notices what they can open.
        side.gameObject.AddComponent<GroupButtonContoller>(g => g.parentGroup = side);
        // Parked past the screen's edge until revealed; hidden too, since a wide screen would show them there.
        w.shop.gameObject.SetActive(false);
        w.worldMap.gameObject.SetActive(false);
    }

    private static Button SideButton(string name, Transform parent, UiPicture icon, string label, Vector2 local)
    {
        var b = UiKit.Button(name, parent, UiArt.ButtonSky, new Vector2(150, 150));
        // Set directly as a local position, since the parent box has no size and its origin is the
        // point all the side buttons are measured from.
        b.transform.localPosition = new Vector3(local.X, local.Y, 0f);
        UiKit.Picture("Icon", b.transform, icon, new Vector2(104, 104), new Vector2(0, 14));
        UiKit.Label("Label", b.transform, label, 30, new Vector2(150, 40), new Vector2(0, 12), Pin.Bottom);
        return b;
    }

    private static GameObject BuildLevelUpPopup(Transform canvas, Widgets w)
    {
        var modal = UiKit.Modal("PopupLevelUp", canvas);
        // Shares the star's centre at (0, 400), so the rays turn around it. They are made before
        // the panel and the star, and so lie behind both.
        var rays = UiKit.Picture("Rays", modal, UiArt.Rays, new Vector2(1000, 1000), new Vector2(0, 400), Pin.Centre, C.Gold.WithAlpha(0.6f));
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 25f; });
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(900, 900), new Vector2(0, -80));
        var star = UiKit.Picture("Star", modal, UiArt.Star, new Vector2(420, 420), new Vector2(0, 400));
        w.levelPicture = UiKit.Label("LevelDigits", star.transform, "", 150, new Vector2(320, 190), new Vector2(0, -14), rim: false);
        // Cuts the digits' picture into ten columns and one row, a cell for each digit, so the
        // label can draw the level number from pictures.
        w.levelPicture.spriteSheet = SpriteSheet.FromGrid(UiArt.Digits.Texture, 10, 1);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(840, 116), new Vector2(0, -150), Pin.Top);
        w.levelUpTitle = UiKit.Label("Title", ribbon.transform, "You've reached level 2", 50, new Vector2(800, 90), new Vector2(0, 4));
        var reward = UiKit.Box("Reward", panel.transform, new Vector2(760, 220), new Vector2(0, -20));
        UiKit.Label("Caption", reward, "REWARD", 40, new Vector2(600, 56), new Vector2(0, -10), Pin.Top, C.InkSoft, rim: false);
        var amount = UiKit.Picture("Amount", reward, UiArt.RoundWhite, new Vector2(560, 120), new Vector2(0, 10), Pin.Bottom, new Color(0.23f, 0.18f, 0.16f, 0.12f));
        UiKit.Picture("Coin", amount.transform, UiArt.Coin, new Vector2(120, 120), new Vector2(-20, 0), Pin.Left);
        w.normalReward = UiKit.Label("Value", amount.transform, "0", 76, new Vector2(380, 100), new Vector2(40, 2), Pin.Centre, C.Gold);
        // The plain claim and, beside it, the three-times offer paid after a rewarded video.
        var claim = UiKit.Button("Claim", panel.transform, UiArt.ButtonGreen, new Vector2(380, 150), new Vector2(-200, 80), Pin.Bottom);
        UiKit.Label("Text", claim.transform, "CLAIM", 60, new Vector2(340, 100), new Vector2(0, 6));
        w.claim = claim;
        // The name is part of the behaviour: DesktopKeys compares names exactly, so Enter goes to
        // "Claim" and not to "ClaimX3", and the video has to be chosen by its own button.
        var ad = UiKit.Button("ClaimX3", panel.transform, UiArt.ButtonCoral, new Vector2(380, 150), new Vector2(200, 80), Pin.Bottom);
        w.adReward = UiKit.Label("Text", ad.transform, "0", 52, new Vector2(240, 90), new Vector2(-22, 6), Pin.Right);
        UiKit.Picture("Video", ad.transform, UiArt.Video, new Vector2(96, 96), new Vector2(22, 4), Pin.Left);
        var times = UiKit.Picture("Times", ad.transform, UiArt.ButtonGold, new Vector2(120, 76), new Vector2(30, 40), Pin.TopRight);
        UiKit.Label("Text", times.transform, "x3", 46, new Vector2(100, 64), new Vector2(0, 3));
        w.adClaim = ad;
        // The ribbon, reward and buttons are children of the panel, so they follow its movement as
        // well as being listed for their own. The star hangs from the modal and moves only by
        // itself.
        modal.gameObject.AddComponent<PopupShowAnim>(p => p.listObject = new List<Transform> { panel.transform, star.transform, ribbon.transform, reward, claim.transform, ad.transform });
        // Switched off only after everything is attached. The key binding in Build still finds the
        // buttons, because it searches inactive objects too.
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }

    private static PopupNewStation BuildNewStationPopup(Transform canvas, ListMapData mapDatas)
    {
        var modal = UiKit.Modal("PopupNewStation", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(900, 1160), Vector2.Zero);
        var ribbon = UiKit.Picture("Ribbon", panel.transform, UiArt.Ribbon, new Vector2(760, 120), new Vector2(0, 50), Pin.Top);
        UiKit.Label("Title", ribbon.transform, "NEW STATION!", 60, new Vector2(700, 90), new Vector2(0, 4));
        var stage = UiKit.Box("Stage", panel.transform, new Vector2(800, 520), new Vector2(0, -110), Pin.Top);
        var rays = UiKit.Picture("Rays", stage, UiArt.Rays, new Vector2(620, 620), Vector2.Zero, Pin.Centre, C.Gold.WithAlpha(0.6f));
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 20f; });
        var car = UiKit.Picture("Car", stage, UiArt.Car(1, 0), new Vector2(640, 400), new Vector2(0, -10));
        // Has the car's picture, size and place, so its dark tint makes an exact silhouette over
        // it; the two must be changed together. It fills from the bottom, so lowering fillAmount
        // uncovers the car from the top: at 0.25 only the lowest 100 of its 400 stay covered.
        var cover = UiKit.Picture("CarCover", stage, UiArt.Car(1, 0), new Vector2(640, 400), new Vector2(0, -10), Pin.Centre, new Color(0.1f, 0.12f, 0.2f, 1f));
        cover.type = ImageType.Filled;
        cover.fillMethod = FillMethod.Vertical;
        cover.fillOrigin = FillOrigin.Bottom;
        var mask = UiKit.Picture("Question", stage, UiArt.Question, new Vector2(220, 220), new Vector2(0, 10));
        UiKit.Label("Text", panel.transform, "Repair its first car to open the station and earn more!", 42,
            new Vector2(760, 130), new Vector2(0, 250), Pin.Bottom, C.Ink, TextAnchor.MiddleCenter, bold: false, rim: false)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        // "Go" is one of the names that receive Enter in DesktopKeys.BindHud, so renaming the
        // object would take that key away.
        var go = UiKit.Button("Go", panel.transform, UiArt.ButtonGreen, new Vector2(440, 150), new Vector2(0, 70), Pin.Bottom);
        UiKit.Label("Text", go.transform, "GO!", 64, new Vector2(400, 100), new Vector2(0, 6));
        var close = UiKit.Button("Close", panel.transform, UiArt.Close, new Vector2(110, 110), new Vector2(24, 24), Pin.TopRight);

        // The component sits on the stage but is given the modal as its parent, so it has a
        // reference to the whole popup and not just its own part.
        var display = stage.gameObject.AddComponent<PopupUnlockStation>(p =>
        {
            p.MapData = mapDatas;
            p.ImageCar = car;
            p.ImageCarHiden = cover;
            p.ImageQuestMask = mask.gameObject;
            p.parent = modal.gameObject;
        });
        var popup = modal.gameObject.AddComponent<PopupNewStation>(p => p.display = display);
        // These clicks can be connected at once because their target has just been made; the
        // level-up popup's must wait for the controller in Wire.
        go.onClick.AddListener(display.GoToActionScene);
        close.onClick.AddListener(display.OnClose);
        modal.gameObject.AddComponent<PopupShowAnim>(p => p.listObject = new List<Transform> { panel.transform, ribbon.transform, stage, go.transform });
        modal.gameObject.SetActive(false);
        return popup;
    }

    private static UiBurst Burst(string name, Transform parent, UiPicture pic, Vector2 piece, int count, float radius, float fall, float seconds,
        Vector2 pos, Pin pin, params Color[] colours)
    {
        // A box without size serves purely as the point of origin; the pieces take their size and
        // spread from the values given to UiBurst.
        var box = UiKit.Box(name, parent, Vector2.Zero, pos, pin);
        return box.gameObject.AddComponent<UiBurst>(b =>
        {
            b.picture = pic; b.pieceSize = piece; b.count = count; b.radius = radius; b.fall = fall; b.seconds = seconds;
            // Without colours the component keeps the ones it starts with. The coin effects rely
            // on this, while the confetti passes six.
            if (colours.Length > 0) b.colours = colours;
        });
    }

    private static void BuildToast(Transform canvas)
    {
        var text = UiKit.Label("Toast", canvas, "", 52, new Vector2(960, 110), new Vector2(0, 260), Pin.Centre, C.White);
        text.gameObject.SetActive(false);
        // The component lives on an object of its own, outside the label, so it stays active while
        // the label is switched off and can still bring it back.
        new GameObject("MessagePopup").AddComponent<MessagePopup>(m => m.messText = text);
    }
}
