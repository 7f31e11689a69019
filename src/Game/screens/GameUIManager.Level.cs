using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The experience bar, the level-up button and popup with its reward, the new-station announcements at the unlock
/// levels and the check that the current map is finished.
/// </summary>
public sealed partial class GameUIManager
{
    public Image? expFillBar;
    public Text? expPercentTxt;
    public Text? levelUpTxt, normalRewardTxt, adRewardTxt, textTMPIconLevel;

    /// <summary>The normal reward the open level-up popup offers (its advertisement offer is three times this).</summary>
    private float? _offer;
    private bool _fullSoundPending;

    private WorldMapItem? MapEntry =>
        MapData is { worldMapItemList.Count: > 0 } m ? m.worldMapItemList[Math.Clamp(Map, 0, m.worldMapItemList.Count - 1)] : null;

    partial void OnExperienceChanged()
    {
        int level = PlayerPrefsSave.Level;
        if (MapEntry is { } entry && level >= entry.MaxLevel)
        {
            txtLevel?.gameObject.SetActive(false);
            if (expFillBar != null) expFillBar.fillAmount = 1f;
            if (expPercentTxt != null) expPercentTxt.text = "Max";
            return;
        }
        if (levelData.Count == 0 || level >= levelData.Count)
        {
            if (expFillBar != null) expFillBar.fillAmount = 1f;
            return;
        }
        if (isLevelUpReady)
        {
            if (!isLevelUpFull && !_fullSoundPending)
            {
                _fullSoundPending = true;
                Invoke(PlayFullSound, 0.5f);
            }
            btnLevelUp?.SetActive(true);
        }
        float fill = ExperienceFill;
        if (expFillBar != null) expFillBar.fillAmount = fill;
        LabelText.Number(expPercentTxt, Mathf.RoundToInt(fill * 100f), suffix: "%");
    }

    private void PlayFullSound()
    {
        _fullSoundPending = false;
        if (isLevelUpFull) return;
        var sound = SoundManager.Instance;
        sound?.PlaySoundGame(sound.clip_level_up_full);
        isLevelUpFull = true;
    }

    /// <summary>Income per second × the <c>sec</c> of the current level's row.</summary>
    public float GetRewardLevelUp()
    {
        if (levelData.Count == 0) return 0f;
        var row = levelData[Math.Clamp(PlayerPrefsSave.Level - 1, 0, levelData.Count - 1)];
        return GetTotalIncomePerSec() * row.sec;
    }

    private static float RewardBuff => GameManager.HasInstance ? GameManager.Instance.levelUpRewardBuff : 0f;

    /// <summary>The picture text of a level: one digit picture below 10, two from 10 up.</summary>
    public static string LevelPictureText(int newLevel) =>
        newLevel >= 10
            ? "<sprite=" + newLevel / 10 + "><sprite=" + newLevel % 10 + ">"
            : "<sprite=" + newLevel % 10 + ">";

    public void btnLevelUpClick()
    {
        UpdateLevel();
        SoundManager.Instance?.PlaySoundClick();
        if (TutorialManager.Instance is { IsLevelUpHintShowing: true } tutorial)
        {
            tutorial.HideLevelUpHint();
            PlayerPrefsSave.numStepTutorial = 3;
            if (!PlayerPrefsSave.FirstTapLevelUp)
            {
                SendEventFirebase.SendEvent_tutorial_step10();
                PlayerPrefsSave.FirstTapLevelUp = true;
            }
        }
        int level = PlayerPrefsSave.Level;
        SendEventFirebase.SendEvent_level_up(Map, level, lvSpeed, lvPrice, lvSlot);
        float reward = GetRewardLevelUp() * (RewardBuff + 100f) / 100f;
        _offer = reward;
        if (normalRewardTxt != null) normalRewardTxt.text = UnitConverter.Convert(reward);
        if (adRewardTxt != null) adRewardTxt.text = UnitConverter.Convert(3f * reward);
        if (levelUpTxt != null) levelUpTxt.text = "You've reached level " + (level + 1);
        if (textTMPIconLevel != null) textTMPIconLevel.text = LevelPictureText(level + 1);
        ShowPopupLevelUp();
        SendEventFirebase.SendEvent_level_up(DataManager.Instance.idCustomer, level);
    }

    public void ShowPopupLevelUp() => popupLevelUp?.SetActive(true);

    /// <summary>The plain claim: closes the popup and pays the offered reward once.</summary>
    public void btnCloseLevelUpPopup(GameObject? popup)
    {
        if (popup == null) return;
        SoundManager.Instance?.PlaySoundClick();
        popup.SetActive(false);
        btnLevelUp?.SetActive(false);
        GetLevelUpReward(1);
        ControlAds.Instance?.ShowInterstitialAd(AdPlacements.LevelUpClosed);
        if (!PlayerPrefsSave.FirstCloseLevelUpPopupNoAds)
        {
            SendEventFirebase.SendEvent_tutorial_step11a();
            PlayerPrefsSave.FirstCloseLevelUpPopupNoAds = true;
        }
    }

    /// <summary>
    /// The tripled claim: after a rewarded video watched to its end, closes the popup and pays three times the offer.
    /// A video that fails or is not available leaves the popup open as it was.
    /// </summary>
    public void btnWatchAdsLevelUp(GameObject? popup)
    {
        SoundManager.Instance?.PlaySoundClick();
        ControlAds.Instance?.ShowVideoAds(AdPlacements.LevelUp, () =>
        {
            // The offer is gone once the popup is: a second payment for the same level must not happen.
            if (popup == null || popup.IsDestroyed || !popup.activeSelf) return;
            popup.SetActive(false);
            btnLevelUp?.SetActive(false);
            GetLevelUpReward(3);
        });
        if (!PlayerPrefsSave.FirstCloseLevelUpPopupWithAds)
        {
            SendEventFirebase.SendEvent_tutorial_step11b();
            PlayerPrefsSave.FirstCloseLevelUpPopupWithAds = true;
        }
        SendEventFirebase.SendEvent_level_up_ads(Map, PlayerPrefsSave.Level, lvSpeed, lvPrice, lvSlot);
    }

    /// <summary>
    /// Raises the level and pays <paramref name="multiplier"/> times the offered reward (worked out for the level
    /// before it rises); announces a station at its unlock level and opens the next map when this one is finished.
    /// </summary>
    public void GetLevelUpReward(int multiplier)
    {
        // The level, the reward and the quests' counts reach the save in one commit.
        using var together = PreferenceStore.Current.Together();
        float amount = (_offer ?? GetRewardLevelUp() * (RewardBuff + 100f) / 100f) * multiplier;
        _offer = null;
        PopupQuest.UpdateQuest(2, 1);
        PopupQuest.UpdateQuestDaily(0, 1);
        TutorialManager.Instance?.HideLevelUpHint();
        isLevelUpFull = false;
        isLevelUpReady = false;
        // The bar redraws from the level's change.
        Model.LevelUp();
        if (StationManager.HasInstance) StationManager.Instance.CheckStationUnlock();
        AddMoney(amount);
        effectCoinParticle?.Play();
        confettiFX?.Play();
        var sound = SoundManager.Instance;
        sound?.PlaySoundGame(sound.clip_coin_collected);
        int level = PlayerPrefsSave.Level;
        if (UnlockRow() is { } unlock)
        {
            if (level == unlock.levelUnlock1) ShowUnlockStationPopup(1);
            else if (level == unlock.levelUnlock2) ShowUnlockStationPopup(2);
        }
        RefreshUI();
        if (CheckLevelUnlock()) ShowLater(PopupUnlockNewMap, 0.3f);
    }

    /// <summary>The unlock levels of the current map's stations 1 and 2.</summary>
    public static DataUnlockStation? UnlockRow()
    {
        var rows = RemoteDataFirebase.Instance?.dataUnlockStations;
        if (rows == null) return null;
        return rows.Count == 0 ? null : rows[Math.Clamp(Map, 0, rows.Count - 1)];
    }

    /// <summary>Announces station <paramref name="station"/> with its first car.</summary>
    public void ShowUnlockStationPopup(int station)
    {
        currentStationID = station;
        currentCarID = 0;
        PopupNewStation?.SetActive(true);
    }

    /// <summary>
    /// Whether the current map is finished: its last level reached with all 24 cars. At the game's last level the
    /// coming-soon popup shows instead (once per session while it has not been marked shown).
    /// </summary>
    public bool CheckLevelUnlock()
    {
        int level = PlayerPrefsSave.Level;
        if (MapData != null && level >= MapData.MaxLevelGame)
        {
            if (PlayerPrefsSave.ComingSoonHasShow) return false;
            PlayerPrefsSave.Level = MapData.MaxLevelGame;
            PopupUnlockNewMapComingSoon?.SetActive(true);
            return false;
        }
        if (!PlayerPrefsSave.GetMaxLevelMap(Map) && PlayerPrefsSave.GetLevelUpgrade(Map, EnumGame.TypeUpgrade.Slot) > 22)
            return MapEntry is { } entry && level >= entry.MaxLevel;
        return false;
    }

    /// <summary>Reveals the tunnel-buff button once the level reaches the first buff's requirement.</summary>
    public void UpdateLevel()
    {
        var buffs = RemoteDataFirebase.Instance?.dataItemBuff ?? new List<DataItemBuff>();
        if (buffs.Count > 0 && PlayerPrefsSave.Level >= buffs[0].levelRequire1) ShowButtonMapBooster();
    }

    /// <summary>Developer control: five levels up at once.</summary>
    public void HackLevelUp()
    {
        PlayerPrefsSave.Level += 5;
        if (txtLevel != null) txtLevel.text = PlayerPrefsSave.Level.ToString(CultureInfo.InvariantCulture);
    }

    // ---- developer controls ----

    /// <summary>Starts a race on the track now.</summary>
    public void OnClickRace()
    {
        if (RacingManager.HasInstance) RacingManager.Instance.StartRace();
    }

    /// <summary>Sends a wave of eight customers.</summary>
    public void OnClickGetCustomer()
    {
        if (CustomerManager.HasInstance) CustomerManager.Instance.GenerateNewCustomerWave(8);
    }

    public void OnClickMap1() => OpenMap(0);
    public void OnClickMap2() => OpenMap(1);
    public void OnClickMap3() => OpenMap(2);

    /// <summary>Opens the garage again on <paramref name="map"/>, backing the save up first when the map changes.</summary>
    public static void OpenMap(int map)
    {
        if (map != PlayerPrefsSave.currentMap) SaveBackups.Current.Take("map");
        PlayerPrefsSave.currentMap = map;
        SceneManager.LoadScene(GameScenes.Garage);
    }
}
