using System.Collections;
using System.Globalization;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The seven-step daily reward. Once a calendar day the next step can be claimed, plainly or doubled after a video;
/// steps count claims, not days, so a missed day skips nothing. A finished ladder shows no more board until the
/// garage opens more than 16 days after the last start of an unfinished one; then it starts again at step 1.
/// The board is built at the garage's start and shows a second later (not before the tutorial's second step).
/// </summary>
public sealed class PopupDailyReward : Component, ISingleInstance
{
    public static PopupDailyReward? Instance => SingleInstance.Find<PopupDailyReward>();

    /// <summary>Makes one tile of the board in the given holder.</summary>
    public Func<Transform, DailyRewardController>? prefabDailyReward;
    public Transform? groupDailyReward;
    public GameObject? popupDailyReward;
    /// <summary>Pictures by reward kind: the tile's big picture, the small one by its amount, the claim dialog's.</summary>
    public Sprite[] listMainIcon = Array.Empty<Sprite>(), listRewardIcon = Array.Empty<Sprite>(), listCollectIcon = Array.Empty<Sprite>();
    public DailyRewardController? dailyRewardDay7;
    public Text? textRewardDay7;
    public GameObject? popupClaimDailyReward;
    public Image? imageIconReward;
    public Text? textGetReward;
    public List<DailyRewardController> listDailyReward = new();

    public const int Steps = 7;
    /// <summary>Days after the last start of an unfinished ladder past which a finished one starts again.</summary>
    public const double RestartDays = 16.0;
    /// <summary>Board places, in canvas units, are the ladder's 200-unit grid scaled to our wider panel.</summary>
    public const float TileScale = 1.1f;

    private List<DataDailyReward> Rows => RemoteDataFirebase.Instance?.dataDailyReward ?? new List<DataDailyReward>();

    protected override void Start() => InitCurrentDailyReward();

    /// <summary>The start-up check: restart a finished ladder after a long absence, clear a claim of an earlier day, build and show the board.</summary>
    public void InitCurrentDailyReward()
    {
        var now = GameClock.Now;
        CheckeckWelcomeBackGift(now);
        // Whole dates: a clock set back to a day before the last claim is not a new day.
        if (SaveTime.DayStamp(now) > PlayerPrefsSave.DailyRewardDay) PlayerPrefsSave.IsClaimDailyReward = 0;
        if (PlayerPrefsSave.TotalDailyRewardClaimed <= Steps - 1)
        {
            if (PlayerPrefsSave.IsClaimDailyReward == 0)
            {
                InitAllDailyReward();
                if (PlayerPrefsSave.numStepTutorial >= 2) ShowPopup(true);
            }
            PlayerPrefsSave.SaveTimeOutGame = SaveTime.ToGeneralText(now);
        }
        else
        {
            PlayerPrefsSave.Finish7DReward = true;
            PlayerPrefsSave.StartCheckedWelComebackGift = false;
        }
    }

    /// <summary>A finished ladder starts again when this start is more than 16 days after the last recorded one.</summary>
    public void CheckeckWelcomeBackGift(DateTime now)
    {
        if (!PlayerPrefsSave.Finish7DReward || PlayerPrefsSave.StartCheckedWelComebackGift) return;
        if (!SaveTime.TryParseGeneralText(PlayerPrefsSave.SaveTimeOutGame, out var last) || now <= last) return;
        if ((now - last).TotalDays <= RestartDays) return;
        PlayerPrefsSave.StartCheckedWelComebackGift = true;
        PlayerPrefsSave.TotalDailyRewardClaimed = 0;
        PlayerPrefsSave.IsClaimDailyReward = 0;
        Log.Info("Daily reward: the ladder starts again after a long absence");
    }

    public void ShowPopup(bool active)
    {
        if (!active) { popupDailyReward?.SetActive(false); return; }
        StartCoroutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(1f);
        if (PlayerPrefsSave.IsClaimDailyReward != 0) yield break;
        // Built again as it shows: the coin amounts count the income of the cars, which are parked after this start.
        InitAllDailyReward();
        popupDailyReward?.SetActive(true);
    }

    /// <summary>Builds the seven tiles: days 1 … 6 on the grid, the fixed day-7 tile last; the current step is lifted and says "Today".</summary>
    public void InitAllDailyReward()
    {
        foreach (var tile in listDailyReward)
            if (tile != dailyRewardDay7 && tile != null) Destroy(tile.gameObject);
        listDailyReward.Clear();
        var rows = Rows;
        int claimed = PlayerPrefsSave.TotalDailyRewardClaimed;
        for (int k = 0; k < Steps - 1 && k < rows.Count && prefabDailyReward != null && groupDailyReward != null; k++)
        {
            var row = rows[k];
            var tile = prefabDailyReward(groupDailyReward);
            tile.transform.localPosition = new Vector3((200f * (k % 4) - 300f) * TileScale, (155f - 310f * (k / 4)) * TileScale, 0f);
            tile.Fill("Day " + (k + 1).ToString(CultureInfo.InvariantCulture), Pick(listMainIcon, row.typeReward), Pick(listRewardIcon, row.typeReward),
                TileText(row), k < claimed);
            listDailyReward.Add(tile);
        }
        if (dailyRewardDay7 != null)
        {
            dailyRewardDay7.transform.localPosition = new Vector3(200f * TileScale, -155f * TileScale, 0f);
            if (dailyRewardDay7.imageTick != null) dailyRewardDay7.imageTick.gameObject.SetActive(claimed >= Steps);
            if (dailyRewardDay7.imageBgToday != null) dailyRewardDay7.imageBgToday.gameObject.SetActive(false);
            listDailyReward.Add(dailyRewardDay7);
        }
        if (textRewardDay7 != null && rows.Count >= Steps) textRewardDay7.text = rows[Steps - 1].numReward.ToString(CultureInfo.InvariantCulture);
        if (claimed <= Steps - 2 && claimed < listDailyReward.Count) listDailyReward[claimed].MarkToday(30f * TileScale);
    }

    private static Sprite? Pick(Sprite[] list, TypeDailyQuestReward type) => (int)type >= 0 && (int)type < list.Length ? list[(int)type] : null;

    private static float Income => SingleInstance.Find<GameUIManager>()?.GetTotalIncomePerSec() ?? 0f;

    /// <summary>The amount a tile shows: the plain reward.</summary>
    public static string TileText(DataDailyReward row) => row.typeReward switch
    {
        TypeDailyQuestReward.Diamond1 or TypeDailyQuestReward.Diamond2 => row.numReward.ToString(CultureInfo.InvariantCulture),
        TypeDailyQuestReward.Coin1 or TypeDailyQuestReward.Coin2 or TypeDailyQuestReward.Coin3 => UnitConverter.Convert((double)Income * row.numReward),
        TypeDailyQuestReward.X2Money => UnitConverter.ConvertTime(row.numReward),
        _ => "",
    };

    /// <summary>The claim dialog's amount: the doubled reward; null for a kind the ladder does not know.</summary>
    public static string? DoubledText(DataDailyReward row) => row.typeReward switch
    {
        TypeDailyQuestReward.Diamond1 or TypeDailyQuestReward.Diamond2 => UnitConverter.Convert(row.numReward * 2.0),
        TypeDailyQuestReward.Coin1 or TypeDailyQuestReward.Coin2 or TypeDailyQuestReward.Coin3 => UnitConverter.Convert((double)Income * row.numReward * 2),
        TypeDailyQuestReward.X2Money => UnitConverter.ConvertTime(row.numReward * 2),
        _ => null,
    };

    /// <summary>The board's claim button.</summary>
    public void OnClickClaim()
    {
        SoundManager.Instance?.PlaySoundClick();
        ShowPopupDailyClaimReward();
    }

    public void ShowPopupDailyClaimReward()
    {
        int step = PlayerPrefsSave.TotalDailyRewardClaimed;
        var rows = Rows;
        if (step < 0 || step >= rows.Count) return;
        popupDailyReward?.SetActive(false);
        popupClaimDailyReward?.SetActive(true);
        var row = rows[step];
        if (imageIconReward != null && Pick(listCollectIcon, row.typeReward) is { } icon) imageIconReward.sprite = icon;
        if (textGetReward != null && DoubledText(row) is { } text) textGetReward.text = "Get " + text;
    }

    /// <summary>The plain claim.</summary>
    public void OnCloseClaimReward() => ClaimReward(1);

    /// <summary>The doubled claim: after a watched video; a failed one leaves the dialog as it is.</summary>
    public void OnClickWatchAdsClaim()
    {
        SoundManager.Instance?.PlaySoundClick();
        ControlAds.Instance?.ShowVideoAds(AdPlacements.DailyReward, () => ClaimReward(2));
    }

    /// <summary>Pays <paramref name="multiplier"/> × the current step's reward and records the claim.</summary>
    public void ClaimReward(int multiplier)
    {
        int step = PlayerPrefsSave.TotalDailyRewardClaimed;
        var rows = Rows;
        // One claim a day: a second tap or a late video answer after the claim pays nothing more.
        if (PlayerPrefsSave.IsClaimDailyReward == 1 || step < 0 || step >= rows.Count || step >= Steps) return;
        var row = rows[step];
        switch (row.typeReward)
        {
            case TypeDailyQuestReward.Diamond1 or TypeDailyQuestReward.Diamond2:
                UIController.Instance?.AddDiamond(multiplier * row.numReward);
                break;
            case TypeDailyQuestReward.Coin1 or TypeDailyQuestReward.Coin2 or TypeDailyQuestReward.Coin3:
                SingleInstance.Find<GameUIManager>()?.AddMoney(Income * (multiplier * row.numReward));
                break;
            case TypeDailyQuestReward.X2Money:
                PlayerPrefsSave.SetTotalItemBooster(EnumShop.Booster, 2, multiplier * row.numReward);
                UIController.Instance?.StartUsingItemBooster();
                break;
        }
        popupClaimDailyReward?.SetActive(false);
        PlayerPrefsSave.IsClaimDailyReward = 1;
        PlayerPrefsSave.TotalDailyRewardClaimed = step + 1;
        PlayerPrefsSave.DailyRewardDay = SaveTime.DayStamp(GameClock.Now);
        var sound = SoundManager.Instance;
        sound?.PlaySoundGame(sound.clip_coin_collected);
        Log.Info($"Daily reward: step {step + 1} claimed x{multiplier}");
    }
}

/// <summary>One day's tile on the daily board.</summary>
public sealed class DailyRewardController : Component
{
    public Text? textDay;
    public Image? imageBgToday;
    public Image? imageTick;
    public Image? imageIcon;
    public Text? textNumberReward;
    public Image? imageIconReward;

    public void Fill(string day, Sprite? mainIcon, Sprite? rewardIcon, string amount, bool claimed)
    {
        if (textDay != null) textDay.text = day;
        if (imageIcon != null && mainIcon != null) imageIcon.sprite = mainIcon;
        if (imageIconReward != null && rewardIcon != null) imageIconReward.sprite = rewardIcon;
        if (textNumberReward != null) textNumberReward.text = amount;
        if (imageTick != null) imageTick.gameObject.SetActive(claimed);
        if (imageBgToday != null) imageBgToday.gameObject.SetActive(false);
    }

    /// <summary>The step that can be claimed now: its own background, "Today", lifted by <paramref name="lift"/>.</summary>
    public void MarkToday(float lift)
    {
        if (imageBgToday != null) imageBgToday.gameObject.SetActive(true);
        if (textDay != null) textDay.text = "Today";
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y + lift, p.Z);
    }
}
