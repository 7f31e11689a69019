using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The new-map reveal, shown when the current map is finished: the finished map is marked complete, the next one
/// unlocked, and its picture uncovered from grey to colour while the percentage counts down to "New Map"; then the
/// let's-go button opens the world map.
/// </summary>
public sealed class PopupNewMap : Component
{
    public const string NewMapText = "New Map";

    public GameObject? WorldMapPopup;
    public WorldMapItemData? MapData;
    /// <summary>The new map's colour picture and, over it, the grey cover that empties.</summary>
    public Image? MapImage, MapImageLock;
    public GameObject? GlowEffect, GroupButtonLetGo;
    public Text? AmountText;
    /// <summary>The reveal's parent (the popup the HUD shows), hidden on close.</summary>
    public GameObject? parent;
    /// <summary>Seconds the countdown takes from 100 % to 0 %.</summary>
    public float timeUnlockEffect = 1f;
    public int newMapIndex;
    public int countMapDataList = 3;
    public float countTime;

    private Coroutine _reveal;
    private Tween _rock;

    protected override void Awake()
    {
        parent ??= transform.parent?.gameObject;
        newMapIndex = PlayerPrefsSave.mapUnlockedMax;
        if (MapData != null) countMapDataList = MapData.worldMapItemList.Count;
    }

    protected override void OnEnable() => InitPopup();

    public void InitPopup()
    {
        PlayerPrefsSave.SetMaxLevelMap(newMapIndex, true);
        newMapIndex = PlayerPrefsSave.mapUnlockedMax + 1;
        int b = Math.Clamp(newMapIndex, 0, Math.Max(0, countMapDataList - 1));
        if (MapData != null && b < MapData.worldMapItemList.Count)
        {
            var entry = MapData.worldMapItemList[b];
            if (MapImage != null && entry.MapImage != null) MapImage.sprite = entry.MapImage;
            if (MapImageLock != null && entry.MapImageGrayle != null) MapImageLock.sprite = entry.MapImageGrayle;
        }
        PlayerPrefsSave.SetUnlockMap(newMapIndex, true);
        ResetLook();
        if (_reveal.IsRunning) StopCoroutine(_reveal);
        _reveal = StartCoroutine(Reveal());
    }

    private void ResetLook()
    {
        _rock.Kill();
        if (MapImageLock != null) MapImageLock.fillAmount = 1f;
        GroupButtonLetGo?.SetActive(false);
        if (AmountText != null)
        {
            AmountText.transform.KillTweens();
            AmountText.transform.localRotation = Quaternion.Identity;
            AmountText.transform.localScale = Vector3.One;
            AmountText.text = "100%";
        }
    }

    private IEnumerator Reveal()
    {
        yield return null;
        countTime = timeUnlockEffect;
        AmountText?.transform.PunchScale(new Vector3(0.1f), 0.3f);
        PlayerPrefsSave.mapUnlockedMax = newMapIndex;
        yield return new WaitForSeconds(0.5f);
        while (countTime > 0f)
        {
            float dt = Time.deltaTime;
            countTime -= dt;
            // The last step overshoots below zero: the cover and the label stop at empty.
            float share = Math.Max(0f, countTime / timeUnlockEffect);
            if (MapImageLock != null) MapImageLock.fillAmount = share;
            if (AmountText != null) AmountText.text = string.Concat(Mathf.RoundToInt(share * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture), "%");
            yield return new WaitForSeconds(dt);
        }
        GroupButtonLetGo?.SetActive(true);
        var sound = SoundManager.Instance;
        sound?.PlaySoundGame(sound.clip_coin_collected);
        if (AmountText == null) yield break;
        AmountText.text = NewMapText;
        AmountText.transform.PunchScale(new Vector3(0.1f), 0.3f);
        yield return new WaitForSeconds(0.5f);
        _rock = AmountText.transform.PunchRotation(new Vector3(0, 0, 10f), 0.5f).SetLoops(-1).SetLink(gameObject);
    }

    /// <summary>Let's go: the reveal closes and the world map opens.</summary>
    public void OnLetGo()
    {
        SoundManager.Instance?.PlaySoundClick();
        parent?.SetActive(false);
        WorldMapPopup?.SetActive(true);
    }

    public void OnClose()
    {
        SoundManager.Instance?.PlaySoundClick();
        parent?.SetActive(false);
    }
}

/// <summary>
/// The world map's first-opening reward: a few diamonds with a claim button; the claim hint shows after ten
/// seconds unless the player has claimed before. Claiming or closing leads to the rate prompt.
/// </summary>
public sealed class PopupRewardNewMap : Component
{
    public Text? NumberDiamondRewardText;
    public Image? IconDiamondImage;
    public UiBurst? DiamondEffect;
    public Button? ClaimButton;
    /// <summary>The claim hint.</summary>
    public GameObject? TutorialMapClaim;
    public int diamondReward;

    private Coroutine _hintTimer;

    protected override void OnEnable()
    {
        diamondReward = (int)(RemoteDataFirebase.Instance?.dataConfigGame.diamondNewWorldReward ?? 5f);
        if (NumberDiamondRewardText != null) NumberDiamondRewardText.text = diamondReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ClaimButton?.transform.PunchScale(new Vector3(0.1f), 1f);
        TutorialMapClaim?.SetActive(false);
        if (!PlayerPrefsSave.TutorialMapClaim) _hintTimer = Invoke(() => TutorialMapClaim?.SetActive(true), 10f);
    }

    public void OnClaimClick()
    {
        if (ClaimButton is { interactable: false }) return;
        PlayerPrefsSave.TutorialMapClaim = true;
        TutorialMapClaim?.SetActive(false);
        if (_hintTimer.IsRunning) StopCoroutine(_hintTimer);
        DiamondEffect?.Play();
        if (ClaimButton != null) ClaimButton.interactable = false;
        Progress.Current.AddDiamonds(diamondReward);
        var sound = SoundManager.Instance;
        sound?.PlaySoundGame(sound.clip_coin_collected);
        // The manager stays active, so the panel's end comes even if the world map is closed meanwhile.
        var host = (Component?)WorldMapManager.Instance ?? this;
        host.Invoke(Finish, 1.5f);
    }

    private void Finish()
    {
        gameObject.SetActive(false);
        if (ClaimButton != null) ClaimButton.interactable = true;
        WorldMapManager.Instance?.ShowRateGame();
    }

    public void OnCloseClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
        WorldMapManager.Instance?.ShowRateGame();
    }
}

/// <summary>The end of the last map: more maps are coming. Closing it marks it shown, so it does not return.</summary>
public sealed class PopupComingSoon : Component
{
    public void OnClose()
    {
        SoundManager.Instance?.PlaySoundClick();
        PlayerPrefsSave.ComingSoonHasShow = true;
        gameObject.SetActive(false);
    }
}
