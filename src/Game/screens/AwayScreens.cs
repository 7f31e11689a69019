/*
 * Assembles three sets of garage popups under a given canvas and wires their buttons to the
 * controllers that run them. Each builder creates its widgets first, hands them to the controller
 * through the AddComponent callback, connects the buttons to the controller's methods, and leaves
 * the visible layers inactive. The offline popup keeps its controller on the hidden layer and
 * returns that layer. The daily board and the rate prompt put theirs on a separate object that
 * stays active, and return the controller. Sibling order matters throughout, because later
 * children draw over earlier ones.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds the screens of coming back: the offline-earnings popup, the daily-reward board with its claim dialog, and
/// the rate prompt, in the garage's 1080-wide portrait layout.
/// </summary>
public static class AwayScreens
{
    /// <summary>The offline-earnings popup; returns its layer (hidden).</summary>
    public static GameObject BuildOffline(Transform canvas)
    {
        var (modal, panel, ribbon, _) = UiKit.Dialog("PopupOffline", canvas, new Vector2(900, 1040), "WELCOME BACK!", rays: 0.5f);
        var p = panel.transform;
        UiKit.Label("Caption", p, "Your garage kept earning while you were away", 40, new Vector2(780, 60), new Vector2(0, -150), Pin.Top, C.InkSoft, rim: false);
        var timeRow = UiKit.Picture("TimeAway", p, UiArt.RoundWhite, new Vector2(360, 84), new Vector2(0, -230), Pin.Top, C.CreamDeep);
        var time = UiKit.Label("Time", timeRow.transform, "00:00:00", 52, new Vector2(320, 74), new Vector2(0, 2), Pin.Centre, C.Ink, rim: false);
        // Created before the coin so that it shines from behind it; swapping the two would wash
        // the glow over the coin.
        UiKit.Picture("Glow", p, UiArt.Glow, new Vector2(440, 440), new Vector2(0, 60), Pin.Centre, C.Gold.WithAlpha(0.6f));
        var coin = UiKit.Picture("Coin", p, UiArt.Coin, new Vector2(250, 250), new Vector2(0, 80));
        var amount = UiKit.Label("Amount", p, "+0", 96, new Vector2(760, 120), new Vector2(0, -110), Pin.Centre, C.Gold);
        var claim = UiKit.Button("Claim", p, UiArt.ButtonGreen, new Vector2(320, 150), new Vector2(-230, 70), Pin.Bottom);
        UiKit.Label("Text", claim.transform, "CLAIM", 60, new Vector2(300, 100), new Vector2(0, 6));
        // Positions are pinned to the panel's bottom centre: CLAIM spans x -390 to -70 and this
        // button -30 to 390, leaving a gap of 40 and a margin of 60 on either side of the 900-wide
        // panel. Widening one means moving the other.
        var ad = UiKit.Button("ClaimX2", p, UiArt.ButtonCoral, new Vector2(420, 150), new Vector2(180, 70), Pin.Bottom);
        UiKit.Picture("Video", ad.transform, UiArt.Video, new Vector2(90, 90), new Vector2(18, 4), Pin.Left);
        var adAmount = UiKit.Label("Amount", ad.transform, "0", 56, new Vector2(300, 90), new Vector2(-20, 6), Pin.Right);
        // The sheet holds one sprite, so the coin at index 0 is the only picture that text in this
        // label can refer to.
        adAmount.spriteSheet = new SpriteSheet(new[] { UiArt.Coin.Sprite });
        // Shares the ad button's x of 180 and sits just over it: the button ends at 70 + 150 =
        // 220, and the caption starts at 232.
        var caption = UiKit.Label("Caption", p, "Get X2 WITH ADS", 38, new Vector2(420, 50), new Vector2(180, 232), Pin.Bottom, C.CoralDeep, rim: false);
        UiKit.Breathe(ad.gameObject, 0.93f, 0.5f);
        // Never seen, as it is switched off at once; it only gives textEnergyAfterAds a label to
        // write to, while the figure on the button is the separate adAmount.
        var plainAds = UiKit.Label("AdAmountPlain", p, "0", 10, new Vector2(10, 10));
        plainAds.gameObject.SetActive(false);
        var popup = modal.gameObject.AddComponent<PopupOffline>(o =>
        {
            o.parent = modal.gameObject;
            o.textEnergyOffline = amount;
            o.textEnergyAfterAds = plainAds;
            o.textCoinAds = adAmount;
            o.textMutiplierIncome = caption;
            o.textTimeOffline = time;
        });
        claim.onClick.AddListener(popup.OnClickNothanks);
        ad.onClick.AddListener(popup.OnClickWatchAds);
        // Sits on the CLAIM button, which therefore has two handlers: OnClickNothanks, then
        // ClaimDiamondReward. The ad button runs only OnClickWatchAds.
        var rate = claim.gameObject.AddComponent<BttClaimDiamondReward>();
        claim.onClick.AddListener(rate.ClaimDiamondReward);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, coin.transform, claim.transform, ad.transform });
        modal.gameObject.SetActive(false);
        return modal.gameObject;
    }

    /// <summary>
    /// Builds a new array on each read, so listMainIcon and listCollectIcon receive equal but
    /// separate arrays. Day 7 has no entry, since BuildDaily sets its pictures directly.
    /// </summary>
    private static UiPicture[] MainIcons => new[] { UiArt.GemPack(1), UiArt.GemPack(2), UiArt.CashPack(0), UiArt.CashPack(1), UiArt.CashPack(2), UiArt.BoosterBadge(0) };
    /// <summary>
    /// Keep in step with MainIcons, index by index: the gem packs at 0 and 1 match the diamond, the
    /// cash packs at 2 to 4 the coin.
    /// </summary>
    private static UiPicture[] SmallIcons => new[] { UiArt.Diamond, UiArt.Diamond, UiArt.Coin, UiArt.Coin, UiArt.Coin, UiArt.Coin };

    private static Sprite[] Sprites(UiPicture[] pics) => pics.Select(p => p.Sprite).ToArray();

    /// <summary>A tile of the board: day label, picture, amount with its small icon, the today background and the tick.</summary>
    private static DailyRewardController Tile(Transform holder, Vector2 size, string name)
    {
        var box = UiKit.Box(name, holder, size);
        // Lies under Back and is 16 larger each way, so only a gold rim of 8 shows around the
        // tile; a 200 by 300 tile gets a 216 by 316 backing.
        var today = UiKit.Picture("Today", box, UiArt.SoftBox, size + new Vector2(16, 16), Vector2.Zero, Pin.Centre, C.Gold);
        UiKit.Picture("Back", box, UiArt.SoftBox, size, Vector2.Zero, Pin.Centre, C.CreamDeep);
        var head = UiKit.Picture("Head", box, UiArt.SoftBox, new Vector2(size.X - 16, 56), new Vector2(0, -8), Pin.Top, C.Sky);
        var day = UiKit.Label("Day", head.transform, "Day 1", 36, new Vector2(size.X - 30, 50), new Vector2(0, 2));
        var icon = UiKit.Picture("Icon", box, UiArt.Coin, new Vector2(130, 130), new Vector2(0, 8));
        var amountRow = UiKit.Box("Amount", box, new Vector2(size.X - 20, 56), new Vector2(0, 14), Pin.Bottom);
        var small = UiKit.Picture("RewardIcon", amountRow, UiArt.Coin, new Vector2(44, 44), new Vector2(4, 0), Pin.Left);
        // The width leaves room for the small icon. In a 200-wide tile the row is 180, the icon
        // covers 4 to 48, and the number covers 52 to 176.
        var amount = UiKit.Label("Number", amountRow, "0", 38, new Vector2(size.X - 76, 52), new Vector2(-4, 0), Pin.Right, C.Ink, rim: false);
        // Added last, at the icon's own position, so that it draws over the reward picture.
        var tick = UiKit.Picture("Tick", box, UiArt.Tick, new Vector2(120, 120), new Vector2(0, 8), Pin.Centre, C.Green);
        return box.gameObject.AddComponent<DailyRewardController>(c =>
        {
            c.textDay = day; c.imageBgToday = today; c.imageTick = tick; c.imageIcon = icon; c.textNumberReward = amount; c.imageIconReward = small;
        });
    }

    /// <summary>The daily board and claim dialog, with their controller.</summary>
    public static PopupDailyReward BuildDaily(Transform canvas)
    {
        var (board, panel, ribbon, _) = UiKit.Dialog("PopupDailyReward", canvas, new Vector2(980, 1180), "DAILY REWARD", rays: 0.5f);
        var p = panel.transform;
        UiKit.Label("Caption", p, "Come back every day for a bigger reward!", 38, new Vector2(860, 56), new Vector2(0, -150), Pin.Top, C.InkSoft, rim: false);
        // The name must equal BackKey.CloseButtonName, or Esc would find no button to press and
        // leave the board open. The positive offset lets it overhang the panel's corner by 22.
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);
        var holder = UiKit.Box("Days", p, new Vector2(880, 700), new Vector2(0, 10));
        // Built here rather than through prefabDailyReward because it is wider: 418 is two
        // 200-wide tiles plus a gap of 18.
        var day7 = Tile(holder, new Vector2(418, 300), "Day7");
        day7.textDay!.text = "Day 7";
        day7.imageIcon!.sprite = UiArt.GemPack(4).Sprite;
        day7.imageIconReward!.sprite = UiArt.Diamond.Sprite;
        day7.imageIcon.rectTransform.sizeDelta = new Vector2(180, 150);
        var claim = UiKit.Button("Claim", p, UiArt.ButtonGreen, new Vector2(440, 150), new Vector2(0, 60), Pin.Bottom);
        UiKit.Label("Text", claim.transform, "CLAIM", 64, new Vector2(400, 100), new Vector2(0, 6));
        UiKit.Breathe(claim.gameObject, 0.93f, 0.5f);
        board.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform, holder, claim.transform });
        board.gameObject.SetActive(false);

        // Added to the canvas after the board, so it draws over it.
        var (dialog, dPanel, dRibbon, _) = UiKit.Dialog("PopupClaimDailyReward", canvas, new Vector2(860, 900), "YOUR REWARD", rays: 0.5f);
        var d = dPanel.transform;
        UiKit.Picture("Glow", d, UiArt.Glow, new Vector2(420, 420), new Vector2(0, 110), Pin.Centre, C.Gold.WithAlpha(0.6f));
        var icon = UiKit.Picture("Icon", d, UiArt.Coin, new Vector2(260, 260), new Vector2(0, 110));
        var get = UiKit.Label("Get", d, "Get 0", 80, new Vector2(760, 110), new Vector2(0, -90), Pin.Centre, C.Gold);
        var plain = UiKit.Button("Claim", d, UiArt.ButtonGreen, new Vector2(320, 150), new Vector2(-200, 64), Pin.Bottom);
        UiKit.Label("Text", plain.transform, "CLAIM", 56, new Vector2(290, 100), new Vector2(0, 6));
        var ad = UiKit.Button("ClaimX2", d, UiArt.ButtonCoral, new Vector2(360, 150), new Vector2(170, 64), Pin.Bottom);
        UiKit.Picture("Video", ad.transform, UiArt.Video, new Vector2(90, 90), new Vector2(18, 4), Pin.Left);
        UiKit.Label("Text", ad.transform, "x2", 64, new Vector2(200, 100), new Vector2(-30, 6), Pin.Right);
        UiKit.Breathe(ad.gameObject, 0.93f, 0.5f);
        dialog.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { dPanel.transform, dRibbon.transform, icon.transform, plain.transform, ad.transform });
        dialog.gameObject.SetActive(false);

        // Lives on its own object, so hiding the board or the claim dialog does not deactivate the
        // controller.
        var daily = new GameObject("PopupDailyReward").AddComponent<PopupDailyReward>(x =>
        {
            // A factory, not a stored object: each call builds a fresh 200 by 300 tile under the
            // parent it is given.
            x.prefabDailyReward = parent => Tile(parent, new Vector2(200, 300), "Day");
            x.groupDailyReward = holder;
            x.popupDailyReward = board.gameObject;
            x.listMainIcon = Sprites(MainIcons);
            x.listRewardIcon = Sprites(SmallIcons);
            x.listCollectIcon = Sprites(MainIcons);
            x.dailyRewardDay7 = day7;
            // The same label that dailyRewardDay7 already holds, so a write through either
            // reference changes the one text.
            x.textRewardDay7 = day7.textNumberReward;
            x.popupClaimDailyReward = dialog.gameObject;
            x.imageIconReward = icon;
            x.textGetReward = get;
        });
        claim.onClick.AddListener(daily.OnClickClaim);
        close.onClick.AddListener(() => daily.ShowPopup(false));
        plain.onClick.AddListener(daily.OnCloseClaimReward);
        ad.onClick.AddListener(daily.OnClickWatchAdsClaim);
        // Tied to the plain claim only: that button runs OnCloseClaimReward and then
        // ClaimDiamondReward, while the x2 button goes to OnClickWatchAdsClaim alone.
        var rate = plain.gameObject.AddComponent<BttClaimDiamondReward>();
        plain.onClick.AddListener(rate.ClaimDiamondReward);
        return daily;
    }

    /// <summary>The rate prompt: a question, five stars and "not now".</summary>
    public static RatePrompt BuildRatePrompt(Transform canvas)
    {
        var modal = UiKit.Modal("PopupRate", canvas);
        var panel = UiKit.Picture("Panel", modal, UiArt.Panel, new Vector2(820, 640), Vector2.Zero);
        var p = panel.transform;
        UiKit.Label("Question", p, "Enjoying your garage?", 60, new Vector2(740, 90), new Vector2(0, -70), Pin.Top, C.Ink, rim: false);
        UiKit.Label("Hint", p, "Tap a star to rate the game", 40, new Vector2(740, 60), new Vector2(0, -160), Pin.Top, C.InkSoft, rim: false);
        // Both arrays share an index, and index i stands for a rating of i + 1.
        var stars = new Image[5];
        var buttons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the third star: x runs -272, -136, 0, 136, 272, and stars 124
            // wide leave gaps of 12.
            buttons[i] = UiKit.Button($"Star{i + 1}", p, UiArt.StarEmpty, new Vector2(124, 124), new Vector2((i - 2) * 136f, 20));
            // This is the button's own image, so changing its sprite between starOn and starOff
            // redraws the very star that is tapped.
            stars[i] = buttons[i].GetComponent<Image>()!;
            stars[i].preserveAspect = true;
        }
        // Named as a close button, so the back key answers "not now".
        var later = UiKit.Button(BackKey.CloseButtonName, p, UiArt.ButtonSilver, new Vector2(360, 120), new Vector2(0, 60), Pin.Bottom);
        UiKit.Label("Text", later.transform, "NOT NOW", 48, new Vector2(320, 90), new Vector2(0, 4));
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, later.transform });
        modal.gameObject.SetActive(false);
        var prompt = new GameObject("RatePrompt").AddComponent<RatePrompt>(r =>
        {
            r.dialog = modal.gameObject;
            r.stars = stars;
            r.starOn = UiArt.Star.Sprite;
            r.starOff = UiArt.StarEmpty.Sprite;
        });
        // A second loop is needed because the prompt takes the filled stars array, and the
        // handlers in turn need the prompt.
        for (int i = 0; i < 5; i++)
        {
            // Copied for each pass because the lambdas would share the loop variable i: using i +
            // 1 inside them would send 6 for every star once the loop has ended, whereas n stays 1
            // to 5.
            int n = i + 1;
            buttons[i].onClick.AddListener(() => prompt.OnRate(n));
        }
        later.onClick.AddListener(prompt.OnNotNow);
        return prompt;
    }
}
