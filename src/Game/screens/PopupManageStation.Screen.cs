using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>The widgets of a station screen: portrait and names, capacity, rank stars, the reset offer and the locked view.</summary>
public sealed partial class PopupManageStation
{
    /// <summary>Car pictures per map and station.</summary>
    public ListMapData? MapDatas;
    /// <summary>Shown on a locked station; {0} is its unlock level.</summary>
    public string unlockString = "Well, Level {0} to unlock & get new Car Model!";
    /// <summary>Shown on a locked station once its unlock level is reached: the player can open it now.</summary>
    public string readyString = "Level {0} reached! Fix up the first car to open this station.";

    /// <summary>The money held, kept in view on the screen: the modal covers the garage's own money label.</summary>
    public Text? txtMoneyHeld;
    public GameObject? objLock;
    public Text? txtLevelUnlock, UnlockDescriptionText;
    public Image? UnlockCarImage, UnlockCarHidenImage;
    public GameObject? objFill;
    public Image? imgFill;
    public Text? txtCount;
    public GameObject[] stationStars = Array.Empty<GameObject>();
    public GameObject? objReset;
    public Image? CarImage, CarHidenImage;
    public Image? personImg;
    public Text? stationPersonNameTxt, stationNameTxt;
    /// <summary>The reset offer's opening animation.</summary>
    public ResetOfferAnimation? resetAnimation;

    private static int Map => PlayerPrefsSave.currentMap;

    partial void OnInit()
    {
        var datas = ReferenceManager.Instance.stationDatas;
        if (Station >= datas.Length) return;
        var d = datas[Station];
        if (personImg != null && d.stationPersonSprite != null) personImg.sprite = d.stationPersonSprite;
        if (stationPersonNameTxt != null) stationPersonNameTxt.text = d.stationPersonName;
        if (stationNameTxt != null) stationNameTxt.text = d.stationName;
    }

    partial void OnDataInteraction()
    {
        int rank = currentCarInStationUnlock;
        if (rank is >= 0 and <= 2 && NextCar(rank) is { } next)
        {
            SetPicture(CarImage, next);
            SetPicture(CarHidenImage, next);
            SetPicture(UnlockCarImage, next);
            SetPicture(UnlockCarHidenImage, next);
        }
        ShowOrHideLevelLock(!CheckIfUnlocked());
        if (Station is 1 or 2 && GameUIManager.UnlockRow() is { } row)
        {
            int unlockLevel = Station == 2 ? row.levelUnlock2 : row.levelUnlock1;
            bool reached = PlayerPrefsSave.Level >= unlockLevel;
            if (txtLevelUnlock != null) txtLevelUnlock.text = reached ? "Unlock" : "Level " + unlockLevel;
            // The line under the car changes with the button, so a screen first seen below the level never keeps
            // telling a player who has reached it to wait.
            if (UnlockDescriptionText != null)
                UnlockDescriptionText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, reached ? readyString : unlockString, unlockLevel);
        }
        objFill?.SetActive(rank <= 0);
        ShowStars();
        OnMoneyShown();
    }

    partial void OnMoneyShown() => LabelText.Money(txtMoneyHeld, Progress.Current.Money);

    /// <summary>Shows or hides the locked view over the whole screen.</summary>
    public void ShowOrHideLevelLock(bool isShow) => objLock?.SetActive(isShow);

    /// <summary>The picture of the car model that the station's next rank brings.</summary>
    private Sprite? NextCar(int rank)
    {
        var maps = MapDatas?.listMapDatas;
        if (maps == null || Map >= maps.Count) return null;
        var models = maps[Map].listCarModel;
        if (Station >= models.Length) return null;
        var icons = models[Station].listCarIcon;
        return rank + 1 < icons.Count ? icons[rank + 1] : null;
    }

    /// <summary>Shows the first min(rank, 3) rank stars.</summary>
    public void ShowStars()
    {
        int lit = Math.Min(currentCarInStationUnlock, 3);
        for (int i = 0; i < stationStars.Length; i++) stationStars[i]?.SetActive(i < lit);
    }

    partial void OnCapacityChanged()
    {
        if (imgFill != null) imgFill.fillAmount = FillAmount;
        if (txtCount != null) txtCount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}/{1})", currentGuestSlot, MaxGuests);
    }

    partial void OnResetOffer(bool show, bool seenBefore)
    {
        if (!show)
        {
            objReset?.SetActive(false);
            return;
        }
        int rank = PlayerPrefsSave.GetStationLevel(Map, Station);
        if (NextCar(rank) is { } next)
        {
            SetPicture(CarImage, next);
            SetPicture(CarHidenImage, next);
        }
        objReset?.SetActive(true);
        if (resetAnimation == null) return;
        if (seenBefore) resetAnimation.Settle();
        else resetAnimation.Play();
    }

    /// <summary>
    /// The locked screen's unlock button: from the station's unlock level on, it opens the simulation scene of the
    /// station's first car; below it (and for station 0) nothing happens.
    /// </summary>
    public void OnClickUnlockStation()
    {
        if (Station == 0 || GameUIManager.UnlockRow() is not { } row) return;
        int unlockLevel = Station == 2 ? row.levelUnlock2 : row.levelUnlock1;
        if (PlayerPrefsSave.Level < unlockLevel) return;
        SimulationTrip.Open(SimulationTrip.FirstCarScene(Map, Station));
    }

    /// <summary>
    /// The reset offer's button: after a rewarded video watched to its end, opens the simulation scene of the
    /// station's next car model; finishing it raises the rank and starts the four upgrades again. A failed or
    /// unavailable video leaves the offer as it was.
    /// </summary>
    public void ResetToNewStation()
    {
        int map = Map, station = Station;
        if (!CheckCanReset()) return;
        SoundManager.Instance?.PlaySoundClick();
        ControlAds.Instance?.ShowVideoAds(AdPlacements.StationReset, () =>
        {
            // The garage may have moved on while the video played; a station that cannot be reset now is left alone.
            if (PlayerPrefsSave.currentMap != map || !CheckCanReset()) return;
            PopupQuest.UpdateQuest(3, 1);
            int rank = PlayerPrefsSave.GetStationLevel(map, station);
            SendEventFirebase.SendEvent_game_station(DataManager.Instance.idCustomer, station, station, rank);
            SimulationTrip.Open(SimulationTrip.ResetScene(map, station, rank));
        });
        SendEventFirebase.SendEvent_station_reset_click(map, PlayerPrefsSave.Level,
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed), PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price),
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot), station);
    }

    private static void SetPicture(Image? image, Sprite picture)
    {
        if (image != null) image.sprite = picture;
    }
}

/// <summary>The widgets and purchase of one upgrade row: level pips, cost, income per car and the row's button looks.</summary>
public sealed partial class ItemManageStation
{
    public Image? itemBG;
    public Text? txtName, txtCount, txtCoinUpgade, txtcoinIncomePerSec, txtDescription;
    public GameObject? objMax, objCoin;
    public Button? upgradeBtn;
    public UIAnimations? iconUpgradeAnim;
    /// <summary>The four level pips.</summary>
    public GameObject[] itemUpgradeProgress = Array.Empty<GameObject>();

    partial void OnNameShown(string name)
    {
        if (txtName != null) txtName.text = name;
    }

    partial void OnFiguresChanged()
    {
        if (txtCount != null) txtCount.text = lv + "/4";
        for (int i = 0; i < itemUpgradeProgress.Length; i++) itemUpgradeProgress[i]?.SetActive(i < lv);
        if (txtCoinUpgade != null) txtCoinUpgade.text = UnitConverter.Convert(coinUpgradeCost);
        if (txtcoinIncomePerSec != null) txtcoinIncomePerSec.text = UnitConverter.Convert(coinIncomePerSec) + "/Car";
        if (lv > 3 && itemBG != null) itemBG.sprite = ReferenceManager.Instance.UpgradeBGMax;
        objMax?.SetActive(lv > 3);
        upgradeBtn?.gameObject.SetActive(lv < 4);
    }

    partial void OnButtonState()
    {
        var refs = ReferenceManager.Instance;
        var btnImage = upgradeBtn?.GetComponent<Image>();
        if (!IsAffordable)
        {
            if (btnImage != null) btnImage.sprite = refs.UpgradeSilver;
            if (itemBG != null) itemBG.sprite = refs.UpgradeBGNotInteractable;
            if (txtDescription != null) txtDescription.text = "Upgrade";
            if (upgradeBtn != null) upgradeBtn.interactable = false;
            return;
        }
        if (btnImage != null) btnImage.sprite = lv > 0 ? refs.UpgradeGreen : refs.UpgradeRed;
        if (txtDescription != null) txtDescription.text = lv > 0 ? "Upgrade" : "Unlock";
        if (itemBG != null) itemBG.sprite = refs.UpgradeBGInteractable;
        if (upgradeBtn != null) upgradeBtn.interactable = true;
    }

    /// <summary>Buys the row's next level; an unaffordable tap plays the fail sound.</summary>
    public void btnUpgradeClick()
    {
        var sound = SoundManager.Instance;
        if (coinUpgradeCost > Progress.Current.Money)
        {
            sound?.PlaySoundButton(sound.clip_upgrade_fail);
            return;
        }
        sound?.PlaySoundButton(sound.clip_upgrade_sucess);
        int map = PlayerPrefsSave.currentMap;
        // The row's level, its price and the quests' counts reach the save in one commit.
        using (PreferenceStore.Current.Together())
        {
            PlayerPrefsSave.UpLevelStation(map, idItemStation, Station);
            GameUIManager.Instance.SpendMoney((float)coinUpgradeCost);
            iconUpgradeAnim?.IdleClickButtonAnimV2();
            PopupQuest.UpdateQuestDaily(2, 1);
            PopupQuest.UpdateQuest(0, 1);
        }
        SetCoinEffect();
        LoadData();
        stationPopup?.LoadFillUser();
        LockAndUnlockInteraction();
        if (StationManager.HasInstance && stationPopup != null)
        {
            var stations = StationManager.Instance.listStations;
            if (Station < stations.Count) stations[Station].numCustomerMax = stationPopup.currentGuestSlot;
            StationManager.Instance.isStationUpgrade = true;
        }
        int rank = PlayerPrefsSave.GetStationLevel(map, Station);
        SendEventFirebase.SendEvent_station_upgrade(map, PlayerPrefsSave.Level,
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed), PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price),
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot), Station, idItemStation,
            PlayerPrefsSave.GetUpgradeableStationLevel(map, idItemStation, Station), rank);
    }

    /// <summary>The coin next to the cost bumps up and settles.</summary>
    public void SetCoinEffect()
    {
        if (objCoin == null) return;
        var t = objCoin.transform;
        t.KillTweens();
        t.localScale = Vector3.One;
        var seq = Sequence.Create();
        seq.Append(t.ScaleTo(1.2f, 0.2f).SetEase(Ease.Linear));
        seq.AppendInterval(0.2f);
        seq.Append(t.ScaleTo(1f, 0.2f).SetEase(Ease.Linear));
        seq.AsTween.SetLink(objCoin);
    }
}
