using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The money the garage made while the player was away: offered once when the garage opens after at least a
/// minute away, at one sixtieth of the income of that moment for at most an hour, or twice that after a video.
/// The offer is worked out when the popup opens and does not follow later changes of income.
/// </summary>
public sealed partial class PopupOffline : Component, ISingleInstance
{
    public static PopupOffline? Instance => SingleInstance.Find<PopupOffline>();

    public double energyOffline;
    public float multiplierIncome = 2f;
    public float balanceFactor = 60f;
    public int minimumOfflineTime = MinimumOfflineTime;
    public int maximumOfflineTime = 3600;
    public Text? textEnergyOffline, textEnergyAfterAds, textCoinAds, textMutiplierIncome, textTimeOffline;
    /// <summary>What is shown and hidden: the popup's whole layer.</summary>
    public GameObject? parent;

    public const int MinimumOfflineTime = 60;

    private GameObject Root => parent ?? gameObject;

    /// <summary>Works out and shows the offer for <paramref name="timeOffline"/> seconds away (already clamped).</summary>
    public void SetInfo(int timeOffline)
    {
        balanceFactor = 60f;
        var hud = SingleInstance.Find<GameUIManager>();
        double perSecond = hud?.GetTotalIncomePerSec() ?? 0f;
        energyOffline = perSecond * timeOffline / balanceFactor;
        if (textEnergyOffline != null) textEnergyOffline.text = "+" + UnitConverter.Convert(energyOffline);
        string ads = UnitConverter.Convert(energyOffline * multiplierIncome);
        if (textEnergyAfterAds != null) textEnergyAfterAds.text = ads;
        if (textCoinAds != null) textCoinAds.text = "<sprite=0>" + ads;
        if (textMutiplierIncome != null) textMutiplierIncome.text = "Get X" + multiplierIncome.ToString(System.Globalization.CultureInfo.InvariantCulture) + " WITH ADS";
        if (textTimeOffline != null) textTimeOffline.text = TimeLabel(timeOffline);
        SendEventFirebase.SendEvent_offline_earnings_show(PlayerPrefsSave.currentMap, PlayerPrefsSave.Level,
            hud?.lvSpeed ?? 0, hud?.lvPrice ?? 0, hud?.lvSlot ?? 0, 0, 0);
    }

    /// <summary>"hh:mm:ss" of a time away.</summary>
    public static string TimeLabel(int timeOffline) =>
        Convert(timeOffline / 3600) + ":" + Convert(timeOffline % 3600 / 60) + ":" + Convert(timeOffline % 60);

    /// <summary>A two-digit field: a leading "0" for 9 or less.</summary>
    public static string Convert(int i) => i <= 9 ? "0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) : i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The plain claim.</summary>
    public void OnClickNothanks()
    {
        // The popup is the offer: once it is closed, a second tap or a late video answer pays nothing.
        if (!Root.activeSelf) return;
        SingleInstance.Find<GameUIManager>()?.AddMoney((float)energyOffline);
        Collected();
    }

    public void OnClickWatchAds()
    {
        if (!Root.activeSelf) return;
        SoundManager.Instance?.PlaySoundClick();
        ControlAds.Instance?.ShowVideoAds(AdPlacements.OfflineEarnings, RewardCompleted, RewardFail);
    }

    public void RewardCompleted()
    {
        if (!Root.activeSelf) return;
        var hud = SingleInstance.Find<GameUIManager>();
        hud?.AddMoney((float)(multiplierIncome * energyOffline));
        Collected();
        SendEventFirebase.SendEvent_offline_earnings_ads(PlayerPrefsSave.currentMap, PlayerPrefsSave.Level, hud?.lvSpeed ?? 0, hud?.lvPrice ?? 0, hud?.lvSlot ?? 0);
    }

    /// <summary>A video that failed or was closed early still pays the plain amount.</summary>
    public void RewardFail() => OnClickNothanks();

    // After either payment: close, coins and their sound, the achievement of collections, then the VIP offer when it is due.
    private void Collected()
    {
        Root.SetActive(false);
        SingleInstance.Find<GameUIManager>()?.effectCoinParticle?.Play();
        var sound = SoundManager.Instance;
        sound?.PlaySoundGame(sound.clip_coin_collected);
        UpdateQuest(1, 1);
        VipMembershipManager.Instance?.ShowOfferAfterOfflineEarnings();
    }

    // Achievement 1 counts collected offline earnings; the quests fill this in.
    static partial void UpdateQuest(int id, int amount);
}
