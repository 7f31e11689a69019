using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Shop;

/// <summary>
/// The VIP membership: a permanent status offered from the VIP button and, after a long absence, on its own once
/// the offline-earnings step of the garage's start is done. Joining saves the status, pays 900 seconds of the
/// garage's income and puts up the map's VIP decoration; members see no interstitials, no offer and no button.
/// <para>The offline-earnings screen reads <see cref="isShow"/> and shows <see cref="popupVipMembership"/> after the
/// player collects (when not a member); without offline earnings due, <see cref="ShowOfferWithoutOfflineEarnings"/>
/// runs instead.</para>
/// </summary>
public sealed class VipMembershipManager : Component, ISingleInstance
{
    public static VipMembershipManager? Instance => SingleInstance.Find<VipMembershipManager>();

    /// <summary>Where the decoration is made.</summary>
    public Transform? parentVipMembership;
    public GameObject? popupVipMembership;
    public GameObject? buttonVip;
    /// <summary>The offer is due in this visit of the garage.</summary>
    public bool isShow;

    /// <summary>Seconds of the garage's total income that joining pays.</summary>
    public const int JoinIncomeSeconds = 900;

    private GameObject? _decoration;

    public static bool IsMember => PlayerPrefsSave.isVipMembership == 1;

    private bool _started;

    // Registered on waking (ISingleInstance), so the session's start finds it whichever of the two starts first.
    protected override void Start() => StartOnce();

    private void StartOnce()
    {
        if (_started) return;
        _started = true;
        CheckShowPopupVip();
        CheckVipMemberShipObject();
        buttonVip?.SetActive(PlayerPrefsSave.isFirstPlayGame >= 2 && !IsMember);
    }

    /// <summary>The offer is due when a returning non-member has been away at least the configured time.</summary>
    public void CheckShowPopupVip()
    {
        if (PlayerPrefsSave.isFirstPlayGame <= 1 || IsMember) return;
        int away = UnitConverter.OfflineV2(LastSeen.LeftAt());
        float due = RemoteDataFirebase.Instance?.dataConfigGame.timeShowVipMembership ?? 0f;
        if (due <= away) isShow = true;
    }

    /// <summary>
    /// The garage's start with no offline earnings to collect: a non-member gets the offer when it is due, and the
    /// VIP button. Not run when the garage opens from a simulation scene.
    /// </summary>
    public void ShowOfferWithoutOfflineEarnings()
    {
        StartOnce();
        if (IsMember) return;
        popupVipMembership?.SetActive(isShow);
        buttonVip?.SetActive(true);
    }

    /// <summary>After offline earnings are collected: the offer, when it is due and the player is not a member.</summary>
    public void ShowOfferAfterOfflineEarnings()
    {
        StartOnce();
        if (!IsMember && isShow) popupVipMembership?.SetActive(true);
    }

    /// <summary>Puts up the current map's decoration for a member (once per visit of the garage).</summary>
    public void CheckVipMemberShipObject()
    {
        if (!IsMember || _decoration != null || parentVipMembership == null) return;
        if (DataManager.Instance?.CurrentMapData.vipMembershipObject is not { } template) return;
        _decoration = Instantiate(template, parentVipMembership);
    }

    public void OnClickVip()
    {
        SoundManager.Instance?.PlaySoundClick();
        popupVipMembership?.SetActive(true);
    }

    /// <summary>Makes the player a member: the income grant and the decoration come at once.</summary>
    public void OnClickGetItNow()
    {
        popupVipMembership?.SetActive(false);
        buttonVip?.SetActive(false);
        PlayerPrefsSave.isVipMembership = 1;
        var hud = GameUIManager.Instance;
        if (hud != null) hud.AddMoney(JoinGrant(hud.GetTotalIncomePerSec()));
        CheckVipMemberShipObject();
        var sound = SoundManager.Instance;
        sound?.PlaySoundButton(sound.clip_shop_purchase);
    }

    /// <summary>The money joining pays at an income of <paramref name="incomePerSecond"/>.</summary>
    public static float JoinGrant(float incomePerSecond) => incomePerSecond * JoinIncomeSeconds;

    public void OnClose()
    {
        SoundManager.Instance?.PlaySoundClick();
        popupVipMembership?.SetActive(false);
        PlayerPrefsSave.DateTimeCloseVip = SaveTime.ToBinaryText(GameClock.Now);
    }
}

/// <summary>The VIP offer dialog: writes what joining pays now, at the garage's income of the moment.</summary>
public sealed class PopupVipMembership : Component
{
    public Text? txtGrant;

    protected override void OnEnable()
    {
        float income = GameUIManager.Instance?.GetTotalIncomePerSec() ?? 0f;
        if (txtGrant != null) txtGrant.text = "Instant bonus: " + UnitConverter.Convert(VipMembershipManager.JoinGrant(income));
    }
}
