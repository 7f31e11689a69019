/*
 * Assembles the quest UI in code and hands back the PopupQuest component that drives it. Build
 * makes the HUD buttons and both dialogs first, collecting the objects that change later through
 * out parameters and shared lists, then stores them in the popup's fields, and only then connects
 * the buttons to the popup's methods. Rows are described by two Templates, which the popup
 * receives along with the holders for their lists. Alert marks, dialogs and a row's claim and done
 * states start inactive, so at first only the daily button shows.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;
using C = GarageIdle.Game.Presentation.Ui.UiColors;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Builds the quest screen: the garage's two quest buttons (one shows at a time, with its alert mark), and the
/// achievements and daily dialogs, each with the same pair of tabs over a scrolling list of rows.
/// </summary>
public static class QuestScreens
{
    public const string Title = "QUESTS", DailyTab = "DAILY", AchievementTab = "ACHIEVEMENTS";
    public const string DailyNote = "New quests every day!", AchievementNote = "Goals for the whole garage, level by level";
    /// <summary>
    /// The pieces in Row are placed by fixed offsets against this width: the bar ends at 196 + 440
    /// = 636 and the buttons start at 940 - 22 - 250 = 668, which leaves a gap of 32. A narrower
    /// row makes them overlap unless those offsets change too.
    /// </summary>
    public static readonly Vector2 RowSize = new(940, 190);
    /// <summary>
    /// Where the quest buttons sit: on the left, above the boost button, from the middle of the screen's bottom edge;
    /// high enough that the boost button's breathing "NEW!" badge stays clear below them.
    /// </summary>
    public static readonly Vector2 ButtonPlace = new(-450f, 390f);

    /// <summary>Quest icons by the tables' <c>idsprIcon</c>.</summary>
    public static UiPicture[] Icons => new[]
    {
        UiArt.ArrowUp, UiArt.Coin, UiArt.ExpStar, UiArt.Engine, UiArt.Question, UiArt.GemPack(1), UiArt.Video, UiArt.Tick,
    };

    public static PopupQuest Build(Transform hudCanvas, Transform popupCanvas, Presentation.Audio.SoundManager? sound)
    {
        // Parent of both quest buttons, so their ButtonPlace offsets are measured from this box
        // and the pair can be switched as one through GroupQuestDaily.
        var group = UiKit.Box("GroupQuestDaily", hudCanvas, Vector2.Zero, new Vector2(0, GameHud.BottomBarHeight), Pin.Bottom);
        var achievementsButton = MainButton("ButtonQuest", group, UiArt.Star, "GOALS", out var markQuest);
        var dailyButton = MainButton("ButtonDaily", group, UiArt.Tick, "QUESTS", out var markDaily);
        // Both buttons sit at the same ButtonPlace and would cover each other, so one has to start
        // hidden; the daily one stays visible.
        achievementsButton.gameObject.SetActive(false);

        // Each dialog carries both tabs, so the two Dialog calls below add to the same lists. Each
        // list ends up with two marks, one per dialog, and an alert has to be switched on all of a
        // list's marks to show in whichever dialog is open.
        var tabMarksQuest = new List<GameObject>();
        var tabMarksDaily = new List<GameObject>();
        var achievements = Dialog("PopupAchievements", popupCanvas, daily: false, tabMarksQuest, tabMarksDaily, out var holder, out var tabs);
        var dailies = Dialog("PopupDailyQuests", popupCanvas, daily: true, tabMarksQuest, tabMarksDaily, out var holderDaily, out var tabsDaily);

        var go = new GameObject("PopupQuest");
        var popup = go.AddComponent<PopupQuest>(p =>
        {
            // The flag is captured by the template's delegate, so the two lists share one layout
            // and differ in name, colours and the row's isDaily.
            p.prebItemUI = Row(daily: false);
            p.prebItemUIDaily = Row(daily: true);
            p.obContent = holder;
            p.obContentDaily = holderDaily;
            p.dialogQuest = achievements.gameObject;
            p.dialogDaily = dailies.gameObject;
            p.iconChamThan = markQuest;
            p.iconChamThanDaily = markDaily;
            p.tabMarksQuest = tabMarksQuest;
            p.tabMarksDaily = tabMarksDaily;
            p.GroupQuestDaily = group.gameObject;
            p.buttonQuest = achievementsButton.gameObject;
            p.buttonDaily = dailyButton.gameObject;
            // Keeps the order of Icons, because a sprite is found by its position: index 3 is the
            // engine. Inserting an icon anywhere but at the end shifts the pictures of the quests
            // after it.
            p.ListSpriteIcon = Icons.Select(i => i.Sprite).ToList();
        });
        achievementsButton.onClick.AddListener(popup.Open);
        dailyButton.onClick.AddListener(popup.OpenDaily);
        // The tabs call the same two methods from either dialog, but each close button must be
        // paired with its own dialog's close method.
        foreach (var (t, daily) in new[] { (tabs, false), (tabsDaily, true) })
        {
            t.daily.onClick.AddListener(popup.OpenImgDaily);
            t.achievements.onClick.AddListener(popup.OpenImgArchie);
            t.close.onClick.AddListener(daily ? popup.CloseDaily : popup.Close);
        }
        // Without a sound manager only these two registrations are skipped; the popup is still
        // built and returned.
        sound?.listPopupObject.Add(achievements.gameObject);
        sound?.listPopupObject.Add(dailies.gameObject);
        return popup;
    }

    /// <summary>
    /// The mark is handed out separately from the button because it is switched on its own, while
    /// the button may be shown or hidden as a whole.
    /// </summary>
    private static Button MainButton(string name, Transform parent, UiPicture icon, string label, out GameObject mark)
    {
        var b = UiKit.Button(name, parent, UiArt.ButtonCoral, new Vector2(150, 150));
        b.transform.localPosition = new Vector3(ButtonPlace.X, ButtonPlace.Y, 0f);
        UiKit.Picture("Icon", b.transform, icon, new Vector2(100, 100), new Vector2(0, 14));
        UiKit.Label("Label", b.transform, label, 30, new Vector2(150, 40), new Vector2(0, 12), Pin.Bottom);
        mark = Mark(b.transform, new Vector2(-2, -2), 64);
        return b;
    }

    /// <summary>The alert mark: a red disc with a white "!", bobbing so the eye finds it.</summary>
    private static GameObject Mark(Transform parent, Vector2 pos, float size)
    {
        var disc = UiKit.Picture("Alert", parent, UiArt.Disc, new Vector2(size, size), pos, Pin.TopRight, C.Red);
        // The text scales with the disc and the cast drops the fraction: a 64 disc gets size 44, a
        // 54 disc gets 37.
        UiKit.Label("Text", disc.transform, "!", (int)(size * 0.7f), new Vector2(size, size), new Vector2(0, 2));
        UiKit.Breathe(disc.gameObject, 0.85f, 0.4f);
        // Hidden from the start; the returned object is what the caller keeps to turn the alert
        // on.
        disc.gameObject.SetActive(false);
        return disc.gameObject;
    }

    /// <summary>
    /// Carries a dialog's buttons back to Build, since the dialogs are made before the popup whose
    /// methods the buttons call.
    /// </summary>
    private sealed record Tabs(Button daily, Button achievements, Button close);

    /// <summary>
    /// Builds one dialog and returns its modal root, inactive. The flag decides the lit tab and the
    /// note once, at build time, so each dialog keeps its own tab lit and changing tabs means
    /// showing the other dialog. The holder is the scrolling list's content, where that list's rows
    /// belong.
    /// </summary>
    private static RectTransform Dialog(string name, Transform canvas, bool daily, List<GameObject> marksQuest, List<GameObject> marksDaily,
        out RectTransform holder, out Tabs tabs)
    {
        var modal = UiKit.Modal(name, canvas);
        var panel = UiKit.TallPanel(modal, 1020f, shorter: 300f, down: 40f);
        var p = panel.transform;
        var ribbon = UiKit.Picture("Ribbon", p, UiArt.Ribbon, new Vector2(640, 124), new Vector2(0, 56), Pin.Top);
        UiKit.Label("Title", ribbon.transform, Title, 72, new Vector2(560, 100), new Vector2(0, 6));
        var close = UiKit.Button("Close", p, UiArt.Close, new Vector2(112, 112), new Vector2(22, 22), Pin.TopRight);

        // The tabs: the open one lit, the other one silver with its list's alert mark.
        var dailyTab = UiKit.Button("TabDaily", p, daily ? UiArt.ButtonSky : UiArt.ButtonSilver, new Vector2(440, 110), new Vector2(-232, -96), Pin.Top);
        UiKit.Label("Text", dailyTab.transform, DailyTab, 44, new Vector2(400, 80), new Vector2(0, 4), Pin.Centre, daily ? C.White : C.InkSoft, rim: daily);
        var achievementTab = UiKit.Button("TabAchievements", p, daily ? UiArt.ButtonSilver : UiArt.ButtonSky, new Vector2(440, 110), new Vector2(232, -96), Pin.Top);
        UiKit.Label("Text", achievementTab.transform, AchievementTab, 44, new Vector2(400, 80), new Vector2(0, 4), Pin.Centre, daily ? C.InkSoft : C.White, rim: !daily);
        // Both tabs get a mark, the lit one included, and each goes into the list named for its
        // quests, not for the dialog it sits in.
        marksDaily.Add(Mark(dailyTab.transform, new Vector2(8, 8), 54));
        marksQuest.Add(Mark(achievementTab.transform, new Vector2(8, 8), 54));
        UiKit.Label("Note", p, daily ? DailyNote : AchievementNote, 36, new Vector2(900, 50), new Vector2(0, -224), Pin.Top, C.InkSoft, bold: false, rim: false);

        (_, holder) = UiKit.ScrollList(p, side: 22, bottom: 34, top: 270, spacing: 16f, new RectOffset(0, 0, 8, 30), stretchRows: false);
        tabs = new Tabs(dailyTab, achievementTab, close);
        modal.gameObject.AddComponent<PopupShowAnim>(a => a.listObject = new List<Transform> { panel.transform, ribbon.transform });
        // Comes last, after the children and the show animation are in place; opening the dialog
        // is left to the popup.
        modal.gameObject.SetActive(false);
        return modal;
    }

    /// <summary>One row: icon, description, progress bar with its count, and the reward and claim buttons.</summary>
    private static Template Row(bool daily) => new(daily ? "ItemQuestDaily" : "ItemQuest", go =>
    {
        go.layer = 5;
        // Needs an object that was created with a RectTransform; with any other transform the cast
        // throws.
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = RowSize;
        UiKit.Paint(rt, UiArt.RowAffordable);
        var t = go.transform;
        var iconBack = UiKit.Picture("IconBack", t, UiArt.Disc, new Vector2(150, 150), new Vector2(24, 0), Pin.Left, daily ? C.Sky.WithAlpha(0.3f) : C.Gold.WithAlpha(0.35f));
        var icon = UiKit.Picture("Icon", iconBack.transform, UiArt.Star, new Vector2(116, 116));
        var iconAnim = icon.gameObject.AddComponent<UIAnimations>();
        var description = UiKit.Label("Description", t, "", 40, new Vector2(420, 92), new Vector2(196, -12), Pin.TopLeft, C.Ink, TextAnchor.MiddleLeft, rim: false);
        // Breaks long descriptions inside their 420 wide box instead of letting them run on under
        // the buttons at the right.
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        var track = UiKit.Picture("Bar", t, UiArt.RoundWhite, new Vector2(440, 50), new Vector2(196, 24), Pin.BottomLeft, C.Navy.WithAlpha(0.25f));
        // Six units narrower than the track at each end (6 + 428 + 6 = 440), so the track shows as
        // a border around the progress.
        var fillBox = UiKit.Box("Fill", track.transform, new Vector2(428, 38), new Vector2(6, 0), Pin.Left);
        var fill = UiKit.Paint(fillBox, UiArt.RoundWhite, daily ? C.Sky : C.Green);
        // Filled mode reveals part of the image from the left by fillAmount, without resizing it:
        // 0.25 shows 107 of the 428 units. The row changes only that amount.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        var count = UiKit.Label("Count", track.transform, "0/0", 34, new Vector2(400, 48), new Vector2(0, 2));

        // The two buttons have the same size and place and stand for two states of the row, so
        // only one should be active at a time. The row starts with the silver one, as for a target
        // not yet reached.
        var reward = RewardButton(t, "Reward", UiArt.ButtonSilver, out var rewardTitle, out var rewardAmount, out var rewardPicture);
        var claim = RewardButton(t, "Claim", UiArt.ButtonGreen, out var claimTitle, out var claimAmount, out var claimPicture);
        // Greyed until the target is reached: a tap on it only plays the fail sound.
        reward.interactable = false;
        UiKit.Breathe(claim.gameObject, 0.92f, 0.5f);
        // Hidden after the breathing is set up, until the row finds its level can be claimed.
        claim.gameObject.SetActive(false);
        // Centred 150 from the row's right edge, close to the buttons' 147, so it takes their
        // place once the quest is completed.
        var done = UiKit.Picture("Completed", t, UiArt.Tick, new Vector2(120, 120), new Vector2(-90, 14), Pin.Right);
        UiKit.Label("Text", done.transform, "DONE", 36, new Vector2(200, 50), new Vector2(0, -50), Pin.Bottom, C.GreenDeep, rim: false);
        done.gameObject.SetActive(false);

        var row = go.AddComponent<ItemQuest>(q =>
        {
            q.isDaily = daily;
            q.txtDescription = description;
            q.txtCount = count;
            q.txtTitleReward = rewardTitle;
            q.txtTitleClaim = claimTitle;
            q.txtDiamond1 = rewardAmount;
            q.txtDiamond2 = claimAmount;
            q.imgReward1 = rewardPicture;
            q.imgReward2 = claimPicture;
            q.imgFillamount = fill;
            q.imgCompleteall = done;
            q.imgDescription = icon;
            q.btnReward = reward;
            q.btnClaim = claim;
            q.iconAnim = iconAnim;
        });
        // Added after the component exists, because the listener is bound to this row's own
        // instance; a claim therefore acts on the quest this row shows.
        claim.onClick.AddListener(row.BtnReceived);
    });

    // A button of the row's right side: "Claim" over the level's reward (picture and amount).
    private static Button RewardButton(Transform row, string name, UiPicture look, out Text title, out Text amount, out Image picture)
    {
        var b = UiKit.Button(name, row, look, new Vector2(250, 150), new Vector2(-22, 0), Pin.Right);
        title = UiKit.Label("Title", b.transform, ItemQuest.ClaimText, 42, new Vector2(230, 56), new Vector2(0, -10), Pin.Top);
        // Picture and amount share the lower part of the button: the picture ends at 18 + 66 = 84
        // and the amount begins at 250 - 12 - 150 = 88. Both are handed out so the row can set
        // them for its level's reward.
        picture = UiKit.Picture("RewardIcon", b.transform, UiArt.Diamond, new Vector2(66, 66), new Vector2(18, 18), Pin.BottomLeft);
        amount = UiKit.Label("Amount", b.transform, "0", 42, new Vector2(150, 60), new Vector2(-12, 22), Pin.BottomRight, C.White, TextAnchor.MiddleCenter);
        return b;
    }
}
