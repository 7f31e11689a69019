using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The new-station announcement: the station's first car is revealed from under its cover (half a second, the
/// cover empties, half a second, the question mark pops away, a second, the car pops), and the go button takes
/// the player to the simulation scene that opens the station.
/// </summary>
public sealed class PopupUnlockStation : Component
{
    public ListMapData? MapData;
    public Image? ImageCar, ImageCarHiden;
    public GameObject? ImageQuestMask;
    /// <summary>The popup's parent, hidden on close.</summary>
    public GameObject? parent;
    /// <summary>Seconds the cover takes to empty.</summary>
    public float timeUnlockEffect = 1f;
    public float countTime;
    public int mapIndex, stationId, carIndex;

    private Coroutine _reveal;

    protected override void OnEnable() => InitPopup();

    public void InitPopup()
    {
        ResetAll();
        mapIndex = PlayerPrefsSave.currentMap;
        var hud = GameUIManager.Instance;
        stationId = hud.currentStationID;
        carIndex = hud.currentCarID;
        var maps = MapData?.listMapDatas;
        if (maps != null && mapIndex < maps.Count && stationId < maps[mapIndex].listCarModel.Length)
        {
            var icons = maps[mapIndex].listCarModel[stationId].listCarIcon;
            if (carIndex < icons.Count)
            {
                var sprite = icons[carIndex];
                if (ImageCar != null) ImageCar.sprite = sprite;
                if (ImageCarHiden != null) ImageCarHiden.sprite = sprite;
            }
        }
        if (_reveal.IsRunning) StopCoroutine(_reveal);
        _reveal = StartCoroutine(EffectUnlock(1f));
        SendEvent(SendEventFirebase.SendEvent_station_new);
    }

    /// <summary>Car and cover at full size, cover full, question mark shown.</summary>
    public void ResetAll()
    {
        if (ImageCar != null) { ImageCar.transform.KillTweens(); ImageCar.transform.localScale = Vector3.One; }
        if (ImageCarHiden != null) { ImageCarHiden.transform.localScale = Vector3.One; ImageCarHiden.fillAmount = 1f; }
        if (ImageQuestMask != null)
        {
            ImageQuestMask.transform.KillTweens();
            ImageQuestMask.transform.localScale = Vector3.One;
            ImageQuestMask.SetActive(true);
        }
    }

    public IEnumerator EffectUnlock(float timeMax)
    {
        countTime = timeUnlockEffect;
        yield return new WaitForSeconds(0.5f);
        while (countTime > 0f)
        {
            float dt = Time.deltaTime;
            countTime -= dt;
            if (ImageCarHiden != null) ImageCarHiden.fillAmount = countTime / timeMax;
            yield return new WaitForSeconds(dt);
        }
        yield return new WaitForSeconds(0.5f);
        if (ImageQuestMask != null)
        {
            var mask = ImageQuestMask;
            mask.transform.PunchScale(new Vector3(0.3f), 1f, 1, 0f).OnComplete(() => mask.SetActive(false));
        }
        yield return new WaitForSeconds(1f);
        ImageCar?.transform.PunchScale(new Vector3(0.1f), 1f, 1, 0f);
    }

    public void OnClose() => parent?.SetActive(false);

    /// <summary>Opens the simulation scene of the announced station's first car.</summary>
    public void GoToActionScene()
    {
        if (stationId is 1 or 2) SimulationTrip.Open(SimulationTrip.FirstCarScene(mapIndex, stationId));
        SendEvent(SendEventFirebase.SendEvent_station_new_click);
    }

    private void SendEvent(Action<int, int, int, int, int, int, int> send)
    {
        int map = PlayerPrefsSave.currentMap;
        send(map, PlayerPrefsSave.Level, PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed),
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price), PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot),
            stationId, PlayerPrefsSave.GetStationLevel(map, stationId));
    }
}

/// <summary>The popup that carries the new-station announcement.</summary>
public sealed class PopupNewStation : Component
{
    public PopupUnlockStation? display;

    public void Close() => gameObject.SetActive(false);

    /// <summary>Leaves the announcement as it is: <see cref="Close"/> and <see cref="GoStation"/> are its ways out.</summary>
    public void CloseStation() { }

    /// <summary>Hides the popup and goes to the announced station's simulation scene.</summary>
    public void GoStation()
    {
        gameObject.SetActive(false);
        display?.GoToActionScene();
    }
}
