/*
 * Builds the shop's whole interface in code: every panel, card, button and label is created here,
 * handed to the component that will run it, and left hidden until something activates it. Build is
 * the entry point; it makes the dialogs first, gives their references to a new UIController, and
 * only then hooks up the buttons whose handlers live on that controller. The shop dialog receives
 * nested templates, a section template holding a row template, which create their contents when
 * they are instantiated. Numeric ids tie the pieces together: a section id picks its title and its
 * EnumShop value, and sprite arrays are read by position, so reordering one array means checking
 * its partners. The small component at the end hides a speech bubble a moment after it appears.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Simulation;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Screens;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Shop;

/// <summary>
/// Builds the shop's side of the garage's interface: the shop dialog with its section and row templates, the
/// confirmation, congratulation, not-enough-diamonds and offer dialogs, the owned-booster bar under the top bar,
/// the VIP button, the VIP offer and the VIP manager, and wires the HUD's shop and "+" buttons to them.
/// </summary>
public static class ShopScreens
{
    /// <summary>
    /// Section reads this by section id, so the order must follow the ids 0, 1 and 2 used in
    /// BuildShop.
    /// </summary>
    public static readonly string[] SectionTitles = { "DIAMONDS", "INSTANT MONEY", "INCOME BOOSTERS" };
    /// <summary>
    /// Three cards share a line: 3 × 310 plus two gaps of 22 makes 974, which fits the 1040 panel.
    /// A wider card or a fourth column needs PanelWidth and the grid in Section reconsidered
    /// together.
    /// </summary>
    public static readonly Vector2 PackCard = new(310, 450), MoneyCard = new(310, 430), BoosterCard = new(310, 450);
    public const float PanelWidth = 1040f;

    public static UIController Build(Transform hudCanvas, Transform popupCanvas, GameUIManager hud)
    {
        // The position in each array is the item's picture number. The six pack sprites match the
        // six glows built in PackRow, so a seventh pack would need both extended.
        var packIcons = Enumerable.Range(0, 6).Select(i => UiArt.GemPack(i).Sprite).ToArray();
        var cashIcons = Enumerable.Range(0, 3).Select(i => UiArt.CashPack(i).Sprite).ToArray();
        var boosterIcons = Enumerable.Range(0, 3).Select(i => UiArt.BoosterBadge(i).Sprite).ToArray();

        // The confirmation dialog has to exist before the shop, because BuildShop stores a
        // reference to it. That creation order would leave it drawn beneath the shop, which is why
        // it is moved to the last sibling afterwards.
        var questions = BuildQuestions(popupCanvas);
        var shop = BuildShop(popupCanvas, boosterIcons, questions);
        // The small dialogs open over the shop, so they are made after it.
        questions.transform.SetAsLastSibling();
        // This dialog has no controller of its own, so its buttons come back through the out
        // parameter and wait until the UIController exists.
        var confirm = BuildNotEnough(popupCanvas, out var confirmButtons);
        var offer = BuildOffer(popupCanvas, packIcons);
        var congrats = BuildCongratulations(popupCanvas);

        var bar = BuildBoosterBar(hudCanvas, out var info, out var infoText);
        // The controller is created after all the dialogs and the booster bar because its setup
        // callback copies their references. The button listeners below need the finished
        // controller, so they come later still.
        var go = new GameObject("UIController");
        var ui = go.AddComponent<UIController>(u =>
        {
            u.popupShop = shop;
            u.popupCongratulations = congrats;
            u.popupOffer = offer;
            u.popupConfirm = confirm;
            u.spIconHardCurency = packIcons;
            u.spIconInstantMoney = cashIcons;
            // Badges 1 and 2 trade places here, while the shop dialog gets the same sprites in
            // plain order. Index 1 therefore means badge 2 in the controller but badge 1 in the
            // dialog, so an index must not be carried from one to the other.
            u.spIconBooster = new[] { boosterIcons[0], boosterIcons[2], boosterIcons[1] };
            u.spCoin = UiArt.Coin.Sprite;
            // The controller writes to the HUD's own label rather than a copy, so both hold the
            // same Text object.
            u.txtDiamond = hud.txtMoney;
            u.prefabItem = BarIcon;
            u.tfContentItemInventory = bar;
            u.activeInfoObject = info;
            u.textActiveInfo = infoText;
        });
        // The close cross and GET MORE share this one handler; a different action for either would
        // need a separate listener.
        foreach (var b in confirmButtons) b.onClick.AddListener(ui.btnCloseConfirm);
        // A HUD without one of these buttons is accepted: the null check skips the hookup and the
        // rest of the build goes on.
        hud.buttonShop?.onClick.AddListener(ui.btnGoToShopClick);
        hud.buttonAddDiamond?.onClick.AddListener(ui.AddIconGoToShopClick);
        hud.buttonAddCoin?.onClick.AddListener(ui.AddCoinGoToShopClick);

        BuildVip(hudCanvas, popupCanvas);

        var sound = SoundManager.Instance;
        // With no SoundManager the dialogs still work and are just not registered. The VIP dialog
        // is missing from this list because BuildVip registers it itself.
        if (sound != null)
            foreach (var p in new GameObject[] { shop.gameObject, questions.gameObject, confirm, offer.gameObject, congrats.gameObject })
                sound.listPopupObject.Add(p);
        return ui;
    }

    // ---- the shop dialog ----

    private static PopupShopDialog BuildShop(Transform canvas, Sprite[] boosterIcons, PopupQuestions questions)
    {
        // Creates the frame, the wallet and an empty scroll list; no item cards are made here. The
        // dialog gets the list's holder and three section templates to fill it with.
        var modal = UiKit.Modal("PopupShop", canvas);
        var panel = UiKit.TallPanel(modal, PanelWidth, shorter: 210f, down: 70f);
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(640, 124), new Vector2(0, 56), Pin.Top);
        UiKit.Picture("ShopIcon", ribbon.transform, UiArt.Shop, new Vector2(110, 110), new Vector2(34, 6), Pin.Left);
        UiKit.Label("Title", ribbon.transform, "SHOP", 72, new Vector2(420, 100), new Vector2(30, 6));
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);

        // The wallet: what the player holds while choosing.
        var wallet = UiKit.Box("Wallet", p, new Vector2(940, 92), new Vector2(0, -92), Pin.Top);
        // The two wallet boxes sit 20 in from opposite ends: 940 − 2 × 20 − 2 × 420 leaves a gap
        // of 60 between them.
        var gems = UiKit.Picture("Diamonds", wallet, UiArt.RoundWhite, new Vector2(420, 84), new Vector2(20, 0), Pin.Left, C.Navy);
        UiKit.Picture("Gem", gems.transform, UiArt.Diamond, new Vector2(96, 96), new Vector2(-16, 0), Pin.Left);
        var gemText = UiKit.Label("Amount", gems.transform, "0", 48, new Vector2(300, 70), new Vector2(20, 2), Pin.Centre, C.Gem);
        var cash = UiKit.Picture("Money", wallet, UiArt.RoundWhite, new Vector2(420, 84), new Vector2(-20, 0), Pin.Right, C.Navy);
        UiKit.Picture("Coin", cash.transform, UiArt.Coin, new Vector2(96, 96), new Vector2(-16, 0), Pin.Left);
        var cashText = UiKit.Label("Amount", cash.transform, "0", 48, new Vector2(300, 70), new Vector2(20, 2), Pin.Centre, C.Gold);

        // The list starts 200 below the panel's top because the wallet ends at 92 + 92 = 184. A
        // taller wallet needs a larger top value, or it will cover the first section.
        var (scroll, holder) = UiKit.ScrollList(p, side: 18, bottom: 28, top: 200, spacing: 26f, new RectOffset(0, 0, 12, 40), stretchRows: true);

        var dialog = modal.gameObject.AddComponent<PopupShopDialog>(d =>
        {
            d.txtDiamod = gemText;
            d.txtCoin = cashText;
            d.tfShop = holder;
            d.scrollShop = scroll;
            // Each entry's position equals the id passed to Section, and the row template must be
            // paired with its own card size, since the grid forces that size on its cells.
            d.prGroupShop = new[] { Section(0, PackRow, PackCard), Section(1, MoneyRow, MoneyCard), Section(2, BoosterRow, BoosterCard) };
            d.spIcon = boosterIcons;
            d.popupQuestions = questions;
        });
        close.onClick.AddListener(dialog.btnCloseClick);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform });
        // Hidden only once everything is wired, so the dialog is complete the first time it is
        // shown.
        modal.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>A section: a title band over a grid of row cards, three to a line.</summary>
    private static Template Section(int id, Template row, Vector2 cell) => new($"GroupShop{id}", go =>
    {
        go.layer = 5;
        // Pivoting at the top edge makes a section grow downwards when its height changes, so its
        // title stays where it is.
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(0, 200);
        rt.pivot = new Vector2(0.5f, 1f);
        var band = UiKit.Picture("Title", go.transform, UiArt.SoftBox, new Vector2(0, 84), new Vector2(0, -8), Pin.Top, C.NavyLight);
        // The picture was created with zero width; these anchors stretch it across the section,
        // and the −20 below then makes it 20 narrower than its parent, whatever that width is.
        // They must follow the Picture call, which sets its own pinning.
        band.rectTransform.anchorMin = new Vector2(0f, 1f);
        band.rectTransform.anchorMax = new Vector2(1f, 1f);
        band.rectTransform.sizeDelta = new Vector2(-20f, 84f);
        // An id past the end of the titles gives a blank heading instead of an index error.
        UiKit.Label("Text", band.transform, id < SectionTitles.Length ? SectionTitles[id] : "", 48, new Vector2(760, 70), new Vector2(0, 2));
        var content = UIFactory.Create("Content", go.transform);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        // The band runs from 8 to 92 below the top, so starting the grid at 116 leaves 24 of space
        // under it.
        content.anchoredPosition = new Vector2(0, -116);
        content.gameObject.AddComponent<GridLayoutGroup>(g =>
        {
            // The grid sets each card's size, overriding the size the row template gives itself.
            // Six pack cards make two lines, 2 × 450 + 26 = 926 high, and the fitter below sets
            // the content's height to that.
            g.cellSize = cell;
            g.spacing = new Vector2(22, 26);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        go.AddComponent<ItemUiGroupShop>(s =>
        {
            // The id is cast straight to the enum, so the ids in BuildShop must stay equal to the
            // numeric values of EnumShop.
            s.enumShop = (EnumShop)id;
            s.tfContent = content;
            s.prItem = row;
            s.heightDefaultItemGroup = 150f;
        });
    });

    private static RectTransform CardRoot(GameObject go, Vector2 size, out Image bg, out Button card)
    {
        // Shared base of the three row templates: sizes the object, paints the card and makes its
        // whole face a button. The background is handed back because the diamond pack row swaps
        // its sprite; the other rows discard it.
        go.layer = 5;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        bg = UiKit.Paint(rt, UiArt.ShopCard);
        bg.raycastTarget = true;
        // A lambda cannot capture an out parameter, so the image goes through a local variable
        // before the button setup uses it.
        var img = bg;
        // No transition is used, so pressing the card does not tint the background behind the
        // smaller buttons.
        card = go.AddComponent<Button>(b => { b.targetGraphic = img; b.transition = Selectable.Transition.None; });
        return rt;
    }

    private static Button BuyButton(Transform card, UiPicture look, string name, out Text label, bool gem = false)
    {
        // Both branches must assign the label. With a gem, the price is a narrower box on the
        // right to leave room for the picture; without one it takes 240 of the button's 272 width,
        // centred. The caller adds the click listener.
        var b = UiKit.Button(name, card, look, new Vector2(272, 100), new Vector2(0, 18), Pin.Bottom);
        if (gem)
        {
            UiKit.Picture("Gem", b.transform, UiArt.Diamond, new Vector2(72, 72), new Vector2(22, 4), Pin.Left);
            label = UiKit.Label("Price", b.transform, "0", 48, new Vector2(170, 80), new Vector2(-20, 6), Pin.Right);
        }
        else label = UiKit.Label("Price", b.transform, "", 46, new Vector2(240, 80), new Vector2(0, 6));
        return b;
    }

    private static readonly Template PackRow = new("ItemIAP", go =>
    {
        var t = CardRoot(go, PackCard, out var bg, out var card);
        // Per-pack glows behind the picture, bigger for bigger packs; child number = pack id.
        var effects = UiKit.Box("Effects", t, new Vector2(260, 260), new Vector2(0, 11), Pin.Top);
        // Sizes run from 150 to 150 + 5 × 22 = 260, the width of the box, and opacity from 0.25 to
        // 0.65; packs 4 and 5 are gold. All start hidden, and since a glow is found by child
        // position, nothing else may be inserted into this box.
        for (int i = 0; i < 6; i++)
        {
            var glow = UiKit.Picture($"Eff{i}", effects, UiArt.Glow, new Vector2(150 + i * 22, 150 + i * 22), Vector2.Zero, Pin.Centre,
                (i >= 4 ? C.Gold : C.Gem).WithAlpha(0.25f + i * 0.08f));
            glow.gameObject.SetActive(false);
        }
        var rays = UiKit.Picture("EffSafe", t, UiArt.Rays, new Vector2(330, 330), new Vector2(0, 60), Pin.Top, C.Gold.WithAlpha(0.8f));
        // The position and pivot given at creation are replaced so that the rays spin about their
        // own middle. The −119 is the icon's centre: its top is at −24 and half its 190 height is
        // 95. Moving or resizing the icon means recalculating this.
        rays.rectTransform.anchoredPosition = new Vector2(0, -119);
        rays.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        rays.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 30f; });
        var icon = UiKit.Picture("Icon", t, UiArt.GemPack(0), new Vector2(190, 190), new Vector2(0, -24), Pin.Top);
        var amount = UiKit.Label("Amount", t, "0", 62, new Vector2(290, 68), new Vector2(0, -210), Pin.Top, C.Gem);
        var name = UiKit.Label("Name", t, "", 28, new Vector2(290, 40), new Vector2(0, -280), Pin.Top, C.InkSoft, bold: true, rim: false);

        // Buy, Free and Ads fill the same rectangle at the foot of the card, later ones drawn over
        // earlier ones. Which one the player sees and taps depends on which are active, so the row
        // component holds all three.
        var buy = BuyButton(t, UiArt.ButtonGreen, "Buy", out var price);
        var free = BuyButton(t, UiArt.ButtonGold, "Free", out var freeLabel);
        freeLabel.text = "FREE";
        var ads = UiKit.Button("Ads", t, UiArt.ButtonCoral, new Vector2(272, 100), new Vector2(0, 18), Pin.Bottom);
        UiKit.Picture("Video", ads.transform, UiArt.Video, new Vector2(70, 70), new Vector2(18, 4), Pin.Left);
        var claim = UiKit.Label("Claim", ads.transform, ItemUiIAP.ClaimText, 42, new Vector2(180, 80), new Vector2(-16, 6), Pin.Right);

        var bonus = UiKit.Picture("Bonus", t, UiArt.Badge, new Vector2(150, 64), new Vector2(-4, 10), Pin.TopRight, C.Coral);
        var bonusText = UiKit.Label("Text", bonus.transform, "+0", 38, new Vector2(140, 56), new Vector2(0, 2));
        var best = UiKit.Picture("BonusBest", t, UiArt.Badge, new Vector2(290, 70), new Vector2(0, 30), Pin.Top, C.Red);
        UiKit.Label("Caption", best.transform, "BEST VALUE", 34, new Vector2(280, 56), new Vector2(0, 2));
        // Placed against the card's corner first, then moved under the BEST VALUE badge with its
        // world position kept. It stays in the corner but shows and hides together with that
        // badge.
        var bestBonus = UiKit.Picture("Extra", t, UiArt.Badge, new Vector2(160, 70), new Vector2(-4, -60), Pin.TopRight, C.GoldDeep);
        var bestText = UiKit.Label("Text", bestBonus.transform, "+0", 40, new Vector2(150, 60), new Vector2(0, 2));
        bestBonus.transform.SetParent(best.transform, true);

        var hand = UiKit.Picture("PointerWatchAds", t, UiArt.Plus, new Vector2(115, 115), new Vector2(105, 0), Pin.Bottom);
        // The Plus picture given at creation only builds the image; its sprite is replaced at once
        // by the hand.
        hand.sprite = SimulationIcons.Hand;
        UiKit.Breathe(hand.gameObject, 0.85f, 0.4f);
        var bubble = UiKit.Picture("Bubble", t, UiArt.SpeechBubble, new Vector2(290, 110), new Vector2(0, 150), Pin.Bottom);
        UiKit.Label("Text", bubble.transform, ItemUiIAP.WaitingText, 40, new Vector2(260, 60), new Vector2(0, 10), Pin.Centre, C.Ink, rim: false);
        // The component restarts its countdown at each activation, so showing the message only
        // takes setting this object active.
        bubble.gameObject.AddComponent<ShowForSeconds>();
        bubble.gameObject.SetActive(false);

        var row = go.AddComponent<ItemUiIAP>(r =>
        {
            r.txtAmount = amount; r.txtName = name; r.txtOfficialPrice = price; r.txtBonus = bonusText; r.txtBonusSafe = bestText; r.txtClaim = claim;
            // The background is passed on so the row can exchange it for the spBgSafe sprite set
            // below.
            r.bgItem = bg; r.icon = icon;
            r.objBonusDefault = bonus.gameObject; r.objBonusSafe = best.gameObject; r.effSafe = rays.gameObject; r.tfEff = effects;
            r.btnBuy = buy; r.btnAds = ads; r.btnFree = free;
            r.tutorialShopWatchAds = hand.gameObject; r.bubbleMessage = bubble.gameObject;
            r.spBgSafe = UiArt.ShopCardBest.Sprite; r.spBtnBuy = UiArt.ButtonCoral.Sprite;
            r.colorTemp = C.White;
        });
        // A tap on the card's face goes to ItemClick, while each button has its own action, unlike
        // the money and booster rows, where the whole card buys.
        card.onClick.AddListener(row.ItemClick);
        buy.onClick.AddListener(row.btnBuyClick);
        free.onClick.AddListener(row.btnClaimClick);
        ads.onClick.AddListener(row.btnAdsClick);
        // A tap on the waiting advertisement button is a tap on its row: the bubble says it is still waiting.
        ads.gameObject.GetComponent<ButtonController>()?.OnClick(() => { if (!ads.interactable) row.ItemClick(); });
    });

    private static readonly Template MoneyRow = new("ItemInstantMoney", go =>
    {
        var t = CardRoot(go, MoneyCard, out _, out var card);
        UiKit.Picture("Glow", t, UiArt.Glow, new Vector2(230, 230), new Vector2(0, 5), Pin.Top, C.Gold.WithAlpha(0.45f));
        var icon = UiKit.Picture("Icon", t, UiArt.CashPack(0), new Vector2(180, 180), new Vector2(0, -20), Pin.Top);
        var name = UiKit.Label("Name", t, "", 34, new Vector2(280, 100), new Vector2(0, -204), Pin.Top, C.Ink, bold: true, rim: false);
        // Names may run to a second line: the label is 280 wide and 100 high with a font size of
        // 34.
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        var buy = BuyButton(t, UiArt.ButtonGreen, "Buy", out var price, gem: true);
        var row = go.AddComponent<ItemUITime>(r => { r.icon = icon; r.txtName = name; r.txtPrice = price; });
        // The card and its button call the same method, so a tap anywhere on the card starts the
        // purchase.
        card.onClick.AddListener(row.btnBuyClick);
        buy.onClick.AddListener(row.btnBuyClick);
    });

    private static readonly Template BoosterRow = new("ItemBooster", go =>
    {
        var t = CardRoot(go, BoosterCard, out _, out var card);
        UiKit.Picture("Glow", t, UiArt.Glow, new Vector2(230, 230), new Vector2(0, 5), Pin.Top, C.Purple.WithAlpha(0.35f));
        var icon = UiKit.Picture("Icon", t, UiArt.BoosterBadge(0), new Vector2(180, 180), new Vector2(0, -20), Pin.Top);
        var name = UiKit.Label("Name", t, "", 34, new Vector2(290, 46), new Vector2(0, -206), Pin.Top, C.Ink, bold: true, rim: false);
        // The pill is only a dark backing; the row writes the booster's duration into the label
        // inside it.
        var pill = UiKit.Picture("Time", t, UiArt.RoundWhite, new Vector2(200, 50), new Vector2(0, -256), Pin.Top, C.Navy);
        var time = UiKit.Label("Text", pill.transform, "", 34, new Vector2(180, 48), new Vector2(0, 2), Pin.Centre, C.White);
        var buy = BuyButton(t, UiArt.ButtonGreen, "Buy", out var price, gem: true);
        var row = go.AddComponent<ItemUiBooster>(r => { r.icon = icon; r.txtName = name; r.txtTime = time; r.txtPrice = price; });
        card.onClick.AddListener(row.btnBuyClick);
        buy.onClick.AddListener(row.btnBuyClick);
    });

    // ---- the small dialogs ----

    private static PopupQuestions BuildQuestions(Transform canvas)
    {
        // One dialog serves every purchase: the title, item name, description and price start as
        // blanks or zero, and PopupQuestions holds the labels so it can fill them for the item at
        // hand.
        var (modal, panel, ribbon, title) = UiKit.Dialog("PopupQuestions", canvas, new Vector2(860, 900), "");
        var p = panel.transform;
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);
        UiKit.Picture("Glow", p, UiArt.Glow, new Vector2(380, 380), new Vector2(0, 130), Pin.Centre, C.Gold.WithAlpha(0.5f));
        var icon = UiKit.Picture("Icon", p, UiArt.Coin, new Vector2(260, 260), new Vector2(0, 130));
        var nameItem = UiKit.Label("NameItem", p, "", 44, new Vector2(760, 60), new Vector2(0, -40), Pin.Centre, C.Ink, rim: false);
        var des = UiKit.Label("Description", p, "", 66, new Vector2(760, 90), new Vector2(0, -90), Pin.Centre, C.Gold);
        var yes = UiKit.Button("Yes", p, UiArt.ButtonGreen, new Vector2(480, 150), new Vector2(0, 64), Pin.Bottom);
        UiKit.Picture("Gem", yes.transform, UiArt.Diamond, new Vector2(100, 100), new Vector2(40, 6), Pin.Left);
        var price = UiKit.Label("Price", yes.transform, "0", 64, new Vector2(300, 100), new Vector2(-40, 8), Pin.Right);
        var q = modal.gameObject.AddComponent<PopupQuestions>(x => { x.txtTile = title; x.icon = icon; x.txtNameItem = nameItem; x.txtDes = des; x.txtPrice = price; });
        yes.onClick.AddListener(q.btnYesClick);
        close.onClick.AddListener(q.btnCancelClick);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, icon.transform, yes.transform });
        modal.gameObject.SetActive(false);
        return q;
    }

    private static PopupCongratulations BuildCongratulations(Transform canvas)
    {
        // There is no close cross here, so CLAIM is the only button that leads out of this dialog.
        var (modal, panel, ribbon, _) = UiKit.Dialog("PopupCongratulations", canvas, new Vector2(860, 860), "CONGRATULATIONS!", rays: 0.55f);
        var p = panel.transform;
        UiKit.Picture("Glow", p, UiArt.Glow, new Vector2(420, 420), new Vector2(0, 110), Pin.Centre, C.Gold.WithAlpha(0.6f));
        var icon = UiKit.Picture("Icon", p, UiArt.Coin, new Vector2(300, 300), new Vector2(0, 110));
        var amount = UiKit.Label("Amount", p, "+0", 92, new Vector2(760, 110), new Vector2(0, -130), Pin.Centre, C.Gold);
        var claim = UiKit.Button("Claim", p, UiArt.ButtonGreen, new Vector2(480, 150), new Vector2(0, 64), Pin.Bottom);
        UiKit.Label("Text", claim.transform, "CLAIM", 64, new Vector2(440, 110), new Vector2(0, 6));
        // The confetti hangs on the modal rather than the panel, so the panel's opening animation
        // does not scale it. Its box has no size and serves only as the starting point, 300 above
        // the centre.
        var confetti = UiKit.Box("Confetti", modal, Vector2.Zero, new Vector2(0, 300)).gameObject.AddComponent<UiBurst>(b =>
        {
            b.picture = UiArt.SoftBox; b.pieceSize = new Vector2(22, 34); b.count = 40; b.radius = 560f; b.fall = 480f; b.seconds = 1.6f;
            b.colours = new[] { C.Gold, C.Coral, C.Sky, C.Green, C.Purple, C.Red };
        });
        var c = modal.gameObject.AddComponent<PopupCongratulations>(x => { x.icon = icon; x.txtAmount = amount; x.confetti = confetti; });
        claim.onClick.AddListener(c.btnYesClick);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, icon.transform, claim.transform });
        modal.gameObject.SetActive(false);
        return c;
    }

    private static GameObject BuildNotEnough(Transform canvas, out Button[] buttons)
    {
        // No script of its own is attached; the caller receives the bare object and the two
        // buttons and connects them to the UIController.
        var (modal, panel, ribbon, _) = UiKit.Dialog("PopupNotEnoughDiamonds", canvas, new Vector2(860, 800), "OOPS!");
        var p = panel.transform;
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);
        UiKit.Picture("Glow", p, UiArt.Glow, new Vector2(320, 320), new Vector2(0, 120), Pin.Centre, C.Gem.WithAlpha(0.45f));
        var gem = UiKit.Picture("Gem", p, UiArt.Diamond, new Vector2(220, 220), new Vector2(0, 120));
        UiKit.Label("Text", p, "Not enough diamonds!", 56, new Vector2(760, 80), new Vector2(0, -40), Pin.Centre, C.Ink, rim: false);
        UiKit.Label("Hint", p, "Get more diamonds to buy this.", 38, new Vector2(760, 60), new Vector2(0, -110), Pin.Centre, C.InkSoft, bold: false, rim: false);
        var more = UiKit.Button("GetMore", p, UiArt.ButtonCoral, new Vector2(480, 150), new Vector2(0, 64), Pin.Bottom);
        UiKit.Picture("Gem", more.transform, UiArt.Diamond, new Vector2(90, 90), new Vector2(30, 6), Pin.Left);
        UiKit.Label("Text", more.transform, "GET MORE", 56, new Vector2(320, 100), new Vector2(-30, 6), Pin.Right);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, gem.transform, more.transform });
        modal.gameObject.SetActive(false);
        buttons = new[] { close, more };
        return modal.gameObject;
    }

    private static PopupOffer BuildOffer(Transform canvas, Sprite[] packIcons)
    {
        var (modal, panel, ribbon, _) = UiKit.Dialog("PopupOffer", canvas, new Vector2(880, 1040), "SPECIAL OFFER", rays: 0.55f);
        var p = panel.transform;
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);
        UiKit.Picture("Glow", p, UiArt.Glow, new Vector2(440, 440), new Vector2(0, 190), Pin.Centre, C.Gem.WithAlpha(0.5f));
        // Pack 0 is only the starting picture. The dialog also receives the full sprite array, in
        // pack order, to show the pack on offer.
        var icon = UiKit.Picture("Icon", p, UiArt.GemPack(0), new Vector2(320, 320), new Vector2(0, 190));
        var sale = UiKit.Picture("Sale", p, UiArt.Badge, new Vector2(190, 80), new Vector2(60, -170), Pin.TopLeft, C.Red);
        UiKit.Label("Text", sale.transform, "SALE!", 44, new Vector2(180, 70), new Vector2(0, 2));
        sale.transform.localRotation = Rotation.Euler(0, 0, 12f);
        var amountBox = UiKit.Box("Amount", p, new Vector2(440, 110), new Vector2(0, -30));
        UiKit.Picture("Gem", amountBox, UiArt.Diamond, new Vector2(110, 110), new Vector2(40, 0), Pin.Left);
        var diamonds = UiKit.Label("Diamonds", amountBox, "0", 90, new Vector2(300, 110), new Vector2(-10, 4), Pin.Right, C.Gem, TextAnchor.MiddleCenter);
        var was = UiKit.Label("Was", p, "$0", 50, new Vector2(300, 70), new Vector2(-150, -140), Pin.Centre, C.InkSoft, rim: false);
        // The strike is a child of the old price, so it moves and hides with it. Its width is
        // fixed at 200 and does not follow the length of the text.
        UiKit.Picture("Strike", was.transform, UiArt.RoundWhite, new Vector2(200, 10), Vector2.Zero, Pin.Centre, C.Red).transform.localRotation = Rotation.Euler(0, 0, 8f);
        // Turning the upward arrow by −90 degrees points it right, from the old price at x −150 to
        // the new one at x 150.
        UiKit.Picture("Arrow", p, UiArt.ArrowUp, new Vector2(70, 70), new Vector2(0, -140)).transform.localRotation = Rotation.Euler(0, 0, -90f);
        var now = UiKit.Label("Now", p, "$0", 70, new Vector2(300, 90), new Vector2(150, -140), Pin.Centre, C.Green);
        var get = UiKit.Button("GetItNow", p, UiArt.ButtonGreen, new Vector2(520, 150), new Vector2(0, 64), Pin.Bottom);
        UiKit.Label("Text", get.transform, "GET IT NOW", 60, new Vector2(480, 110), new Vector2(0, 6));
        UiKit.Breathe(get.gameObject, 0.93f, 0.5f);
        var offer = modal.gameObject.AddComponent<PopupOffer>(o => { o.icon = icon; o.textDiamondOffer = diamonds; o.textMoneyCost = was; o.textMoneyCostSale = now; o.spIcon = packIcons; });
        get.onClick.AddListener(offer.btnGetItNowClick);
        close.onClick.AddListener(offer.btnCloseClick);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, icon.transform, get.transform });
        modal.gameObject.SetActive(false);
        return offer;
    }

    // ---- the owned-booster bar ----

    private static RectTransform BuildBoosterBar(Transform canvas, out GameObject info, out Text infoText)
    {
        // The bar starts with no width and is pinned by its top right corner. As icons are added,
        // the layout group and fitter widen it to the left, so its right edge stays 18 from the
        // screen's side.
        var bar = UiKit.Box("BoosterBar", canvas, new Vector2(0, 200), new Vector2(-18, -352), Pin.TopRight);
        var bg = UiKit.Paint(bar, UiArt.RoundWhite, C.HudPill);
        bg.enabled = false;
        UiKit.Stack<HorizontalLayoutGroup>(bar.gameObject, 8f, new RectOffset(12, 12, 6, 6), TextAnchor.MiddleRight);
        bar.gameObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        var line = UiKit.Picture("BoosterInfo", canvas, UiArt.RoundWhite, new Vector2(420, 70), new Vector2(-18, -562), Pin.TopRight, C.Navy);
        infoText = UiKit.Label("Text", line.transform, "", 38, new Vector2(400, 60), new Vector2(0, 2));
        line.gameObject.SetActive(false);
        info = line.gameObject;
        return bar;
    }

    /// <summary>One owned booster in the bar: a round gauge around its picture, the multiplier, time left and state.</summary>
    public static readonly Template BarIcon = new("ItemBoosterUsing", go =>
    {
        go.layer = 5;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(140, 188);
        // A nearly transparent image covers the full 140 × 188 cell, so taps on the gaps around
        // the gauge and on the labels count too.
        var hit = UiKit.Paint(rt, UiArt.RoundWhite, new Color(1, 1, 1, 0.001f));
        hit.raycastTarget = true;
        var eff = UiKit.Picture("Effect", go.transform, UiArt.Rays, new Vector2(190, 190), new Vector2(0, 26), Pin.Top, C.Gold);
        // The centre of the gauge: its top is at −8 and half of 116 is 58, giving −66. The inner
        // disc and the icon are centred on the same point, so these numbers must change together.
        eff.rectTransform.anchoredPosition = new Vector2(0, -66);
        eff.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        eff.gameObject.AddComponent<AutoRound>(r => { r.velocity = new Vector3(0, 0, -1); r.speed = 60f; });
        eff.gameObject.SetActive(false);
        // The gauge is stacked from back to front: dark track, coloured fill, then a 90-wide disc
        // over the middle. What stays visible is a ring (116 − 90) / 2 = 13 thick, so the creation
        // order matters.
        var track = UiKit.Picture("Track", go.transform, UiArt.RoundWhite, new Vector2(116, 116), new Vector2(0, -8), Pin.Top, C.NavyDeep);
        var gauge = UiKit.Picture("Fill", go.transform, UiArt.RoundWhite, new Vector2(116, 116), new Vector2(0, -8), Pin.Top, C.Green);
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillOrigin = 2;
        gauge.fillClockwise = true;
        // Full at the start; a value of 0.25 would leave a quarter of the ring coloured and show
        // the track in the rest.
        gauge.fillAmount = 1f;
        UiKit.Picture("Inner", go.transform, UiArt.RoundWhite, new Vector2(90, 90), new Vector2(0, -21), Pin.Top, C.NavyDeep);
        var icon = UiKit.Picture("Icon", go.transform, UiArt.BoosterBadge(0), new Vector2(84, 84), new Vector2(0, -24), Pin.Top);
        var multi = UiKit.Label("Multiplier", go.transform, "x2", 34, new Vector2(80, 44), new Vector2(-6, -92), Pin.TopRight, C.Gold);
        var time = UiKit.Label("Time", go.transform, "00:00", 30, new Vector2(140, 36), new Vector2(0, 28), Pin.Bottom);
        var status = UiKit.Label("Status", go.transform, ItemBoosterUsingController.InactiveText, 26, new Vector2(140, 30), new Vector2(0, -2), Pin.Bottom, C.Silver);
        var b = go.AddComponent<Button>(x => { x.targetGraphic = hit; x.transition = Selectable.Transition.None; });
        var c = go.AddComponent<ItemBoosterUsingController>(x =>
        {
            x.imgFillTime = gauge; x.icon = icon; x.textTimeUsing = time; x.textActiveStatus = status; x.textMultiplier = multi;
            x.effUsing = eff.gameObject; x.colorsEff = new[] { C.Gold, C.Purple, C.Red };
            x.colorActive = C.Green; x.colorInactive = C.Silver;
        });
        b.onClick.AddListener(c.OnClickBoosterUsing);
    });

    // ---- VIP ----

    private static void BuildVip(Transform hudCanvas, Transform popupCanvas)
    {
        // Everything for VIP is made and wired here without the UIController; the three buttons go
        // to the VipMembershipManager created at the end. The HUD button starts hidden and is
        // handed to that manager.
        var button = UiKit.Button("VipButton", hudCanvas, UiArt.ButtonGold, new Vector2(150, 150), new Vector2(24, -356), Pin.TopLeft);
        UiKit.Picture("Crown", button.transform, UiArt.Crown, new Vector2(108, 108), new Vector2(0, 14));
        UiKit.Label("Label", button.transform, "VIP", 36, new Vector2(140, 44), new Vector2(0, 10), Pin.Bottom);
        UiKit.Breathe(button.gameObject, 0.92f, 0.6f);
        button.gameObject.SetActive(false);

        var (modal, panel, ribbon, _) = UiKit.Dialog("PopupVipMembership", popupCanvas, new Vector2(900, 1160), "VIP MEMBERSHIP", rays: 0.55f);
        var p = panel.transform;
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);
        UiKit.Picture("Glow", p, UiArt.Glow, new Vector2(420, 420), new Vector2(0, -250), Pin.Top, C.Gold.WithAlpha(0.6f));
        var crown = UiKit.Picture("Crown", p, UiArt.Crown, new Vector2(300, 300), new Vector2(0, -110), Pin.Top);
        var perks = UiKit.Box("Perks", p, new Vector2(780, 420), new Vector2(0, -440), Pin.Top);
        // The middle line is left blank on purpose: its label is kept in grant and given to
        // PopupVipMembership, which supplies the text. Moving that perk means changing the i == 1
        // checks in the loop as well.
        string[] lines = { "No more ad breaks, ever", "", "A VIP lounge at every garage" };
        Text? grant = null;
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 0, −136 and −272, leaving 16 between them. The last ends at 392,
            // inside the 420 box, so a fourth would not fit.
            var row = UiKit.Picture($"Perk{i}", perks, UiArt.SoftBox, new Vector2(780, 120), new Vector2(0, -i * 136), Pin.Top, C.CreamDeep);
            var mark = UiKit.Picture("Mark", row.transform, UiArt.RoundWhite, new Vector2(84, 84), new Vector2(20, 0), Pin.Left, C.Green);
            UiKit.Picture("Icon", mark.transform, i == 1 ? UiArt.Coin : i == 0 ? UiArt.Video : UiArt.Crown, new Vector2(64, 64));
            var text = UiKit.Label("Text", row.transform, lines[i], 40, new Vector2(640, 100), new Vector2(124, 0), Pin.Left, C.Ink, TextAnchor.MiddleLeft, rim: false);
            if (i == 1) grant = text;
        }
        var get = UiKit.Button("GetItNow", p, UiArt.ButtonGold, new Vector2(540, 160), new Vector2(0, 70), Pin.Bottom);
        UiKit.Label("Text", get.transform, "GET IT NOW", 62, new Vector2(500, 110), new Vector2(0, 6));
        UiKit.Breathe(get.gameObject, 0.93f, 0.5f);
        modal.gameObject.AddComponent<PopupVipMembership>(v => v.txtGrant = grant);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, crown.transform, perks, get.transform });
        modal.gameObject.SetActive(false);

        // An empty scene object of its own, separate from both canvases, which the manager
        // receives as its parent transform.
        var parent = new GameObject("VipMembership");
        var vip = new GameObject("VipMembershipManager").AddComponent<VipMembershipManager>(m =>
        {
            m.parentVipMembership = parent.transform;
            m.popupVipMembership = modal.gameObject;
            m.buttonVip = button.gameObject;
        });
        button.onClick.AddListener(vip.OnClickVip);
        get.onClick.AddListener(vip.OnClickGetItNow);
        close.onClick.AddListener(vip.OnClose);
        // Registered here because this method returns nothing, so Build has no reference to the
        // dialog for its own list.
        SoundManager.Instance?.listPopupObject.Add(modal.gameObject);
    }
}

/// <summary>Hides its object a moment after it shows (the "Waiting !!!" bubble), popping it in.</summary>
public sealed class ShowForSeconds : Component
{
    /// <summary>
    /// Read each time the object is enabled, so a change made while it is showing takes effect at
    /// the next showing.
    /// </summary>
    public float seconds = 1.5f;
    /// <summary>
    /// The latest hide countdown, null until the first showing. It is not cleared when the
    /// countdown ends, so a value here does not mean one is still running.
    /// </summary>
    private Coroutine? _hide;

    protected override void OnEnable()
    {
        // Drops an earlier countdown first. If the object were hidden and shown again 1 second in,
        // a countdown still pending would hide it after just 0.5 seconds more.
        if (_hide != null) StopCoroutine(_hide.Value);
        // Each showing starts from half size, so the pop looks the same even if the last one was
        // cut short. It then grows to full size in 0.2 seconds with a slight overshoot, well
        // before the hide.
        transform.localScale = new Vector3(0.5f);
        transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetLink(gameObject);
        _hide = Invoke(() => gameObject.SetActive(false), seconds);
    }
}
