using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Screens;

/// <summary>
/// One quest row: icon, description (a "#" in it reads as the level's target), progress bar and count, and either
/// the greyed reward button (target not reached) or the claim button; a completed quest shows its mark instead.
/// </summary>
public sealed class ItemQuest : Component
{
    public const string ClaimText = "Claim";

    public Text? txtDescription, txtCount, txtDiamond1, txtDiamond2, txtTitleReward, txtTitleClaim;
    public Image? imgFillamount, imgCompleteall, imgDescription;
    /// <summary>Reward pictures on the two buttons, by reward kind.</summary>
    public Image? imgReward1, imgReward2;
    public Button? btnReward, btnClaim;
    /// <summary>The icon's click ghost.</summary>
    public UIAnimations? iconAnim;

    public int idQuest, current, max, diamond;
    public string dess = "";
    public TypeReward typeReward;
    public int multiplyreward = 1;
    public bool isDaily;

    private QuestList List => isDaily ? QuestList.Daily : QuestList.Achievement;
    private bool Completed => QuestBook.Completed(List, idQuest);

    /// <summary>The row's set-up for its quest's current level.</summary>
    public void SetInfo(int id, string description, int count, int target, int reward, Sprite? icon, int showreward, TypeReward kind, int multiply)
    {
        idQuest = id;
        dess = description;
        current = count;
        max = target;
        diamond = reward;
        typeReward = kind;
        multiplyreward = multiply;
        if (imgDescription != null && icon != null)
        {
            imgDescription.sprite = icon;
            imgDescription.SetNativeSize();
        }
        bool show = showreward == 1;
        string text = RewardText();
        foreach (var label in new[] { txtDiamond1, txtDiamond2 })
        {
            if (label == null) continue;
            label.gameObject.SetActive(show);
            label.text = text;
        }
        foreach (var pic in new[] { imgReward1, imgReward2 })
        {
            if (pic == null) continue;
            pic.gameObject.SetActive(show);
            pic.sprite = RewardPicture(kind).Sprite;
        }
        if (txtDescription != null) txtDescription.text = Describe(dess, max);
        ShowCount(count, target);
        if (!Completed && count >= target) PopupQuest.instance?.ShowAlert(List);
    }

    /// <summary>
    /// The description with every "#" replaced by the target; a "(s)" after a word reads as its plural unless the
    /// target is 1 ("Level up # time(s)": "Level up 1 time", "Level up 4 times").
    /// </summary>
    public static string Describe(string description, int target) =>
        description.Replace("#", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("(s)", target == 1 ? "" : "s", StringComparison.Ordinal);

    /// <summary>
    /// What the level pays, as the player reads it: the diamonds, the money (income per second × the record's
    /// multiplier, at today's income), the speed booster, or the time on the x2 income booster.
    /// </summary>
    public string RewardText() => typeReward switch
    {
        TypeReward.Diamond => ((long)diamond * multiplyreward).ToString(CultureInfo.InvariantCulture),
        TypeReward.InstantMoney => UnitConverter.Convert((double)(SingleInstance.Find<GameUIManager>()?.GetTotalIncomePerSec() ?? 0f) * multiplyreward),
        TypeReward.x2Speed => "x2",
        TypeReward.x2Money => UnitConverter.ConvertTime(multiplyreward),
        _ => diamond.ToString(CultureInfo.InvariantCulture),
    };

    public static UiPicture RewardPicture(TypeReward kind) => kind switch
    {
        TypeReward.InstantMoney => UiArt.Coin,
        TypeReward.x2Speed => UiArt.Speed,
        TypeReward.x2Money => UiArt.BoosterBadge(0),
        _ => UiArt.Diamond,
    };

    private void ShowCount(int count, int target)
    {
        if (txtCount != null) txtCount.text = LabelText.Pair(count, '/', target);
        if (imgFillamount != null) imgFillamount.fillAmount = target <= 0 ? 1f : Math.Clamp((float)count / target, 0f, 1f);
    }

    /// <summary>
    /// Refresh when the dialog opens: below the target the count and the greyed reward button; at or past it the
    /// target as the count, the claim button, the alert, and the row at the top; once completed, the mark and the
    /// row at the bottom.
    /// </summary>
    public void UpdateInfo(int count, int target)
    {
        if (txtTitleReward != null) txtTitleReward.text = ClaimText;
        if (txtTitleClaim != null) txtTitleClaim.text = ClaimText;
        if (txtDescription != null) txtDescription.text = Describe(dess, target);
        bool done = Completed;
        if (count < target)
        {
            btnClaim?.gameObject.SetActive(false);
            btnReward?.gameObject.SetActive(true);
        }
        else
        {
            count = target;
            btnClaim?.gameObject.SetActive(true);
            btnReward?.gameObject.SetActive(false);
            if (!done)
            {
                PopupQuest.instance?.ShowAlert(List);
                transform.SetAsFirstSibling();
            }
        }
        ShowCount(count, target);
        imgCompleteall?.gameObject.SetActive(done);
        if (done)
        {
            transform.SetAsLastSibling();
            btnClaim?.gameObject.SetActive(false);
            btnReward?.gameObject.SetActive(false);
        }
    }

    /// <summary>The claim button.</summary>
    public void BtnReceived()
    {
        int level = QuestBook.Level(List, idQuest);
        int paid = diamond;
        var result = QuestBook.Claim(List, idQuest);
        if (result == QuestBook.ClaimResult.Refused) return;
        var sound = SoundManager.Instance;
        sound?.PlaySoundButton(sound.clip_coin_collected);
        var popup = PopupQuest.instance;
        // A completed daily quest counted one towards the quest of completed quests: its row changes too.
        if (result == QuestBook.ClaimResult.Completed && isDaily) popup?.Refresh(QuestList.Daily);
        iconAnim?.IdleClickButtonAnimV2();
        if (popup != null)
        {
            popup.RefreshRow(this, List);
            popup.HideAlert(List);
        }
        SendClaim(paid);
        Log.Info($"Quests: claimed {(isDaily ? "daily" : "achievement")} {idQuest} level {level + 1} ({typeReward} {RewardText()})");
    }

    /// <summary>Sends <c>quest_claim</c> with the map context, this row's quest id, the level's reward and its kind.</summary>
    private void SendClaim(int reward)
    {
        var p = SendEventFirebase.Progress();
        SendEventFirebase.SendEvent_quest_claim(p.idMap, p.idlevel, p.idspeed, p.idprice, p.idcar, idQuest, reward, (int)typeReward);
    }
}
