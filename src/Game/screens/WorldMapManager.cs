using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The world-map screen over the garage: a card per map, the two hints (pick a map, press go), the go button that
/// moves the player to the chosen map, and the rate prompt that follows the first-opening reward. It sits on an
/// object that stays active, so its delayed calls outlive the popup; the popup tells it when it opens.
/// </summary>
public sealed class WorldMapManager : Component, ISingleInstance
{
    public static WorldMapManager? Instance => SingleInstance.Find<WorldMapManager>();

    // Per loop, like every in-memory flag of a run: a test's second loop starts with it clear.
    private sealed class RunState { public int fromWorldMap; }

    /// <summary>1 while a simulation scene entered from the world map runs; its finish reads and clears it.</summary>
    public static int FromWorldMap
    {
        get => Runtime.Current.GetService(static () => new RunState()).fromWorldMap;
        set => Runtime.Current.GetService(static () => new RunState()).fromWorldMap = value;
    }

    /// <summary>The popup itself (shown and hidden over the garage).</summary>
    public GameObject? popup;
    public List<WorldItem> worldItems = new();
    public Button? GoButton;
    /// <summary>The hints "pick a map" and "press go".</summary>
    public GameObject? TutorialMapSetA1, TutorialMapSetA2;
    public WorldMapItemData? data;
    public int currentMap, seletedMap;
    /// <summary>Seconds between the reward panel's end and the rate prompt.</summary>
    public float delayShowRate = 3f;
    /// <summary>The rate prompt the game asks after the reward; the garage's own when none is set.</summary>
    public IRatePrompt? ratePrompt;

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this)) Destroy(this);
    }

    /// <summary>The popup has opened: it starts on the map being played.</summary>
    public void Opened()
    {
        currentMap = seletedMap = PlayerPrefsSave.currentMap;
        GoButton?.gameObject.SetActive(false);
        CheckTutorial();
    }

    public void CheckTutorial()
    {
        bool map1 = PlayerPrefsSave.GetUnlockMap(1);
        if (PlayerPrefsSave.TutorialMapSetA1) TutorialMapSetA1?.SetActive(false);
        else if (map1) TutorialMapSetA1?.SetActive(true);
        if (PlayerPrefsSave.TutorialMapSetA2) TutorialMapSetA2?.SetActive(false);
        else if (map1) TutorialMapSetA2?.SetActive(true);
    }

    /// <summary>Card <paramref name="id"/> was tapped: a locked one only shakes its lock, an open one is chosen.</summary>
    public void UpdateMapIndex(int id)
    {
        var card = worldItems.Find(w => w.indexWorld == id);
        if (card == null) return;
        if (card.isLocked)
        {
            card.SetAnimActiveEffect(card.IconLock);
            return;
        }
        foreach (var other in worldItems) if (other != card) other.SetSeleted(false);
        card.SetSeleted(true);
        TutorialMapSetA1?.SetActive(false);
        PlayerPrefsSave.TutorialMapSetA1 = true;
        seletedMap = id;
        GoButton?.gameObject.SetActive(id != currentMap);
        SendEventFirebase.SendEvent_map_info(id, PlayerPrefsSave.Level);
    }

    public void GoToMapClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        TutorialMapSetA2?.SetActive(false);
        PlayerPrefsSave.TutorialMapSetA2 = true;
        if (seletedMap == currentMap)
        {
            ExitClick();
            return;
        }
        // Map 0's first scene is the new player's first car, repaired long ago: going back never opens it.
        if (seletedMap == 0) PlayerPrefsSave.SetMapFirstOpen(0);
        var list = data?.worldMapItemList;
        if (list != null && seletedMap >= 0 && seletedMap < list.Count && list[seletedMap].FirstActionSceneName is { Length: > 0 } scene)
        {
            if (PlayerPrefsSave.CheckMapFirstOpen(seletedMap)) GameUIManager.OpenMap(seletedMap);
            else
            {
                // The map becomes current only when its first car is finished; leaving the scene early stays here.
                FromWorldMap = 1;
                SceneManager.LoadScene(scene);
            }
        }
        else GameUIManager.OpenMap(seletedMap);
        SendEventFirebase.SendEvent_map_choose(PlayerPrefsSave.currentMap, PlayerPrefsSave.Level);
    }

    public void ExitClick()
    {
        // The back key reaches the world map's own close button even while the gift panel covers it: it goes back
        // one step, closing the gift as its own close button would, so the panel never waits inside a closed map.
        if (popup?.transform.Find(ButtonWorldMap.RewardPanelName) is { } panel && panel.gameObject.activeSelf
            && panel.gameObject.GetComponent<PopupRewardNewMap>() is { } reward)
        {
            reward.OnCloseClick();
            return;
        }
        SoundManager.Instance?.PlaySoundClick();
        popup?.SetActive(false);
    }

    /// <summary>After the first-opening reward: the rate prompt is asked a moment later; it decides whether it shows.</summary>
    public void ShowRateGame()
    {
        PlayerPrefsSave.CheckPopupRateHasShow = true;
        Invoke(AskRate, delayShowRate);
    }

    public const string RateEvent = "world_map_reward";

    private void AskRate()
    {
        var prompt = ratePrompt ?? RatePrompt.Instance;
        if (prompt == null) return;
        prompt.CountEvent(RateEvent);
        prompt.RequestShow();
    }
}

/// <summary>One map's card on the world map: its picture, name, description, level and car lines, lock and markers.</summary>
public sealed class WorldItem : Component
{
    public const string ActivedTrigger = "actived";

    public WorldMapItemData? worldMapBttData;
    public int indexWorld;
    public Image? MapImage;
    /// <summary>The selection ring, the you-are-here marker and the lock.</summary>
    public GameObject? RoundChoice, IconLocation, IconLock;
    /// <summary>Decorations shown on an open map.</summary>
    public GameObject[] OtherImage = Array.Empty<GameObject>();
    public Text? MapName, MapDescription, LevelUnlocked, CarSlotUnlocked;
    public Color LockedColor = Color.Hex("#9A8F84"), CurrentColor = Color.Hex("#2E9E37"), MaxColor = Color.Hex("#E08A00");

    public WorldMapItem? itemData;
    public int levelWorldUnlock;
    public bool isLocked;
    public int currentLevel = 1, currentCarSlot = 2, levelMax = 9999;
    public string oldMapName = "Old Map";

    protected override void OnEnable()
    {
        InitData();
        UnlockedStatus();
        SetSeleted(indexWorld == PlayerPrefsSave.currentMap);
    }

    public void InitData()
    {
        var list = worldMapBttData?.worldMapItemList;
        if (list == null || indexWorld < 0 || indexWorld >= list.Count) return;
        itemData = list[indexWorld];
        if (indexWorld >= 2) oldMapName = list[indexWorld - 1].WorldName;
        levelMax = indexWorld + 1 < list.Count ? list[indexWorld + 1].UnlockLevel : 9999;
        if (MapName != null) MapName.text = itemData.WorldName;
        if (MapDescription != null) MapDescription.text = itemData.WorldDescription;
        if (MapImage != null && itemData.MapImageGrayle != null) MapImage.sprite = itemData.MapImageGrayle;
        levelWorldUnlock = itemData.UnlockLevel;
        currentLevel = PlayerPrefsSave.Level;
        currentCarSlot = PlayerPrefsSave.GetLevelUpgrade(indexWorld, EnumGame.TypeUpgrade.Slot);
    }

    public void UnlockedStatus()
    {
        bool open = PlayerPrefsSave.GetUnlockMap(indexWorld);
        isLocked = !open;
        IconLock?.SetActive(!open);
        foreach (var o in OtherImage) o?.SetActive(open);
        if (open)
        {
            if (MapImage != null && itemData?.MapImage != null) MapImage.sprite = itemData.MapImage;
            if (currentLevel < levelMax) Line(LevelUnlocked, string.Format(Inv, "Level Upgraded: {0}", currentLevel), CurrentColor);
            else Line(LevelUnlocked, "Max Level", MaxColor);
            if (currentCarSlot > 22) Line(CarSlotUnlocked, "Max 24 Cars", MaxColor);
            else Line(CarSlotUnlocked, string.Format(Inv, "Cars Upgraded: {0}", currentCarSlot), CurrentColor);
        }
        else
        {
            if (MapImage != null && itemData?.MapImageGrayle != null) MapImage.sprite = itemData.MapImageGrayle;
            // A locked card takes no selection, so none may linger from a layout or an earlier look.
            IconLocation?.SetActive(false);
            RoundChoice?.SetActive(false);
            Line(LevelUnlocked, string.Format(Inv, "Level required:{0}", levelWorldUnlock), LockedColor);
            Line(CarSlotUnlocked, string.Format(Inv, "Cars required:{1} at {0}", oldMapName, 24), LockedColor);
        }
    }

    private static readonly IFormatProvider Inv = System.Globalization.CultureInfo.InvariantCulture;

    private static void Line(Text? t, string text, Color colour)
    {
        if (t == null) return;
        t.text = text;
        t.color = colour;
    }

    public void SetSeleted(bool seleted)
    {
        if (isLocked) return;
        IconLocation?.SetActive(seleted);
        RoundChoice?.SetActive(seleted);
        if (!seleted) return;
        foreach (var o in OtherImage) SetAnimActiveEffect(o);
        SetAnimActiveEffect(IconLocation);
    }

    /// <summary>The card's button.</summary>
    public void NewWorldOpen()
    {
        SoundManager.Instance?.PlaySoundClick();
        WorldMapManager.Instance?.UpdateMapIndex(indexWorld);
    }

    /// <summary>Fires "actived" on an object that has an animation: an animator's trigger or a motion of our own.</summary>
    public void SetAnimActiveEffect(GameObject? target)
    {
        if (target == null || !target.activeInHierarchy) return;
        target.GetComponent<Animator>()?.SetTrigger(ActivedTrigger);
        target.GetComponent<ActivedMotion>()?.Play();
    }
}

/// <summary>
/// A small motion an object plays when its card fires "actived": the lock shakes, the marker hops, a decoration
/// twinkles. A new play restarts it from the object's resting pose.
/// </summary>
public sealed class ActivedMotion : Component
{
    public enum Kind { Shake, Hop, Twinkle }

    public Kind kind;
    private Tween _tween;
    private System.Numerics.Vector3 _rest = System.Numerics.Vector3.One;

    public void Play()
    {
        var t = transform;
        _tween.Kill();
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = _rest;
        _tween = kind switch
        {
            Kind.Shake => t.PunchRotation(new System.Numerics.Vector3(0, 0, 22f), 0.5f, 8, 0.6f),
            Kind.Hop => t.PunchScale(new System.Numerics.Vector3(0.3f), 0.6f, 4, 0.5f),
            _ => t.PunchScale(new System.Numerics.Vector3(0.45f), 0.8f, 3, 0.3f),
        };
        _tween.SetLink(gameObject);
    }
}

/// <summary>The garage's world-map button: its "new" badge until the first tap, and the first-opening reward.</summary>
public sealed class ButtonWorldMap : Component
{
    public const string RewardPanelName = "Rewardiamond1stTimePanel";

    /// <summary>The world-map popup.</summary>
    public GameObject? PopUpNewWorld;
    /// <summary>The "new" badge.</summary>
    public GameObject? messageController;

    protected override void Start() => messageController?.SetActive(PlayerPrefsSave.CheckNew);

    public void BttWorldMapClick()
    {
        PlayerPrefsSave.CheckNew = false;
        messageController?.SetActive(false);
        if (PlayerPrefsSave.FirstTimeOpenWorld == 0)
        {
            PopUpNewWorld?.transform.Find(RewardPanelName)?.gameObject.SetActive(true);
            PlayerPrefsSave.FirstTimeOpenWorld = 1;
        }
        SoundManager.Instance?.PlaySoundClick();
    }
}

/// <summary>Tells the world map that its popup opened (the manager lives on an object that stays active).</summary>
public sealed class WorldMapPopup : Component
{
    protected override void OnEnable() => WorldMapManager.Instance?.Opened();
}
