using System.Globalization;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Core;

/// <summary>
/// The tunnel buffs of the current map: five permanent improvements bought tier by tier (the first after a rewarded
/// video, the others with diamonds), their rows on the buff screen, and their decorations on the map, whose look
/// follows the tier. The values in force are written into the session when the scene starts and after each purchase.
/// </summary>
public sealed class ItemBuffManager : Component, ISingleInstance
{
    public static ItemBuffManager? Instance => SingleInstance.Find<ItemBuffManager>();

    public const int Kinds = 5, TiersPerKind = 4, LevelMax = 4;

    /// <summary>The five rows, entry = kind.</summary>
    public List<ItemBuffController> listItemBuff = new();
    public Template? prefabItemBuffUI;
    public Transform? groupItemBuffUI;
    /// <summary>The current map's buff icons, four per kind: entry kind × 4 + (tier − 1).</summary>
    public List<Sprite> listItemBuffIcon = new(), listItemBuffIconLarge = new();
    /// <summary>Flat tables, four entries per kind in kind order; entry kind × 4 + k belongs to tier k + 1.</summary>
    public List<int> listItemBuffCost = new(), listLevelRequire = new();
    public List<float> listItemBuffStat = new();
    /// <summary>One label per kind ("Speed").</summary>
    public List<string> listItemBuffInfo = new();
    public List<GameObject> listTunnelObject = new();
    public GameObject? speedLevelObject, priceLevelObject, expObject, levelUpRewardObject;
    public Transform? groupItemBuff;
    /// <summary>Entry 0 shows once the Speed buff is unlocked.</summary>
    public GameObject[] listBuffItemSpeed = Array.Empty<GameObject>();
    public GameObject? fx_finish_line, fx_buff_exp;
    /// <summary>Played at the SpeedLevel or PriceLevel sign when the screen closes after buying that kind.</summary>
    public GameObject? fx_upgrade_item_buff;
    public GameObject? popupUpgradeItemBuff;
    /// <summary>A tier was bought with diamonds since the screen was last closed.</summary>
    public bool isUpgrade;
    public ItemBuffType currentBuffItem;

    private static int Map => PlayerPrefsSave.currentMap;

    protected override void Start()
    {
        GetAllItemBuffInfo();
        InitAllItemBuff();
    }

    private static List<DataItemBuff> Table => RemoteDataFirebase.Instance?.dataItemBuff ?? new List<DataItemBuff>();

    public void GetAllItemBuffInfo()
    {
        listItemBuffCost.Clear(); listItemBuffStat.Clear(); listLevelRequire.Clear(); listItemBuffInfo.Clear();
        var rows = Table;
        for (int kind = 0; kind < Kinds && kind < rows.Count; kind++)
        {
            var row = rows[kind];
            for (int tier = 1; tier <= TiersPerKind; tier++)
            {
                listItemBuffCost.Add(row.Cost(tier));
                listItemBuffStat.Add(row.Buff(tier));
                listLevelRequire.Add(row.LevelRequire(tier));
            }
            listItemBuffInfo.Add(row.buffType);
        }
        if (DataManager.HasInstance)
        {
            var map = DataManager.Instance.CurrentMapData;
            listItemBuffIcon = map.listItemBuffIcon;
            listItemBuffIconLarge = map.listItemBuffIconLarge;
        }
        if (GameManager.HasInstance)
        {
            var gm = GameManager.Instance;
            gm.expBuff = ValueInForce(ItemBuffType.EXP);
            gm.speedBuff = ValueInForce(ItemBuffType.Speed);
            gm.levelUpRewardBuff = ValueInForce(ItemBuffType.LevelUpReward);
        }
        if (Tier(ItemBuffType.Speed) > 0 && listBuffItemSpeed.Length > 0) listBuffItemSpeed[0].SetActive(true);
        fx_buff_exp?.SetActive(Tier(ItemBuffType.EXP) > 0);
        fx_finish_line?.SetActive(Tier(ItemBuffType.LevelUpReward) > 0);
    }

    public void InitAllItemBuff()
    {
        var rows = Table;
        if (prefabItemBuffUI != null)
            for (int i = 0; i < Kinds && i < rows.Count; i++)
            {
                var go = Instantiate(prefabItemBuffUI, groupItemBuffUI);
                var row = go.GetComponent<ItemBuffController>()!;
                row.level = Math.Clamp(PlayerPrefsSave.GetItemBuffLevel(Map, (ItemBuffType)i), 0, LevelMax);
                row.levelMax = LevelMax;
                row.itemID = row.buffType = rows[i].itemID - 1;
                row.itemBuffType = (ItemBuffType)row.itemID;
                if (row.textName != null) row.textName.text = rows[i].itemName;
                row.SetInfo();
                listItemBuff.Add(row);
            }

        if (DataManager.HasInstance)
        {
            var map = DataManager.Instance.CurrentMapData;
            foreach (var t in map.listTunnelObject) listTunnelObject.Add(Instantiate(t, groupItemBuff));
            speedLevelObject = Make(map.speedLevelObject);
            priceLevelObject = Make(map.priceLevelObject);
            expObject = Make(map.expObject);
            levelUpRewardObject = Make(map.levelUpRewardObject);
        }
        ShowSaved(ItemBuffType.SpeedLevel, ShowCurrentSpeedLevelObject);
        ShowSaved(ItemBuffType.PriceLevel, ShowCurrentPriceLevelObject);
        ShowSaved(ItemBuffType.Speed, ShowCurrentTunnel);
        ShowSaved(ItemBuffType.EXP, ShowCurrentExpObject);
        ShowSaved(ItemBuffType.LevelUpReward, ShowCurrentLevelUpRewardObject);
    }

    private GameObject? Make(Template? t) => t == null ? null : Instantiate(t, groupItemBuff);

    private static void ShowSaved(ItemBuffType kind, Action<int, bool> show)
    {
        int tier = Tier(kind);
        if (tier > 0) show(tier - 1, false);
    }

    /// <summary>The saved tier of a kind on the current map, 0 … 4.</summary>
    public static int Tier(ItemBuffType kind) => Math.Clamp(PlayerPrefsSave.GetItemBuffLevel(Map, kind), 0, LevelMax);

    /// <summary>The value in force at the saved tier: the tier's own, so every tier bought adds its step.</summary>
    public float ValueInForce(ItemBuffType kind) => TierValue((int)kind, Tier(kind));

    /// <summary>
    /// A tier's own value, entry kind × 4 + tier − 1. A locked buff (tier 0) gives nothing: the first value is what
    /// the video unlocks. 0 as well when the table lacks the entry.
    /// </summary>
    public float TierValue(int kind, int tier)
    {
        int i = kind * TiersPerKind + tier - 1;
        return kind >= 0 && tier > 0 && tier <= TiersPerKind && i < listItemBuffStat.Count ? listItemBuffStat[i] : 0f;
    }

    /// <summary>The value a row shows at <paramref name="tier"/>: what the next tier brings, the tier's own at the top.</summary>
    public float ShownValue(int kind, int tier) => TierValue(kind, Math.Min(tier + 1, LevelMax));

    // ---- decorations ----

    public void ShowCurrentTunnel(int id, bool hasEffect)
    {
        foreach (var tunnel in listTunnelObject) ShowLook(tunnel, id, hasEffect);
    }

    public void ShowCurrentSpeedLevelObject(int id, bool hasEffect) => ShowLook(speedLevelObject, id, hasEffect);
    public void ShowCurrentPriceLevelObject(int id, bool hasEffect) => ShowLook(priceLevelObject, id, hasEffect);
    public void ShowCurrentExpObject(int id, bool hasEffect) => ShowLook(expObject, id, hasEffect);
    public void ShowCurrentLevelUpRewardObject(int id, bool hasEffect) => ShowLook(levelUpRewardObject, id, hasEffect);

    /// <summary>A decoration's tier looks are the children of its first child: shows look <paramref name="id"/> only.</summary>
    private static void ShowLook(GameObject? decoration, int id, bool hasEffect)
    {
        if (decoration == null || decoration.transform.childCount == 0) return;
        var looks = decoration.transform.GetChild(0);
        for (int j = 0; j < looks.childCount; j++) looks.GetChild(j).gameObject.SetActive(j == id);
        if (!hasEffect || decoration.GetComponent<ItemMapBooter>() is not { } show) return;
        show.UpgradeLevel = id;
        show.ShowUpgrade();
    }

    /// <summary>The screen closed after buying a SpeedLevel or PriceLevel tier: the burst plays at that sign.</summary>
    public void PlayUpgradeEffect()
    {
        if (!isUpgrade) return;
        var at = currentBuffItem switch
        {
            ItemBuffType.SpeedLevel => speedLevelObject,
            ItemBuffType.PriceLevel => priceLevelObject,
            _ => null,
        };
        if (at != null && fx_upgrade_item_buff != null)
        {
            fx_upgrade_item_buff.transform.position = at.transform.position;
            fx_upgrade_item_buff.SetActive(false);
            fx_upgrade_item_buff.SetActive(true);
        }
        isUpgrade = false;
    }

    /// <summary>A tier of <paramref name="kind"/> was reached: the session takes its value and the decoration shows it.</summary>
    internal void Apply(ItemBuffType kind, int level, bool unlocked)
    {
        var gm = GameManager.HasInstance ? GameManager.Instance : null;
        var hud = GameUIManager.HasInstance ? GameUIManager.Instance : null;
        int look = level - 1;
        switch (kind)
        {
            case ItemBuffType.Speed:
                if (gm != null) gm.speedBuff = ValueInForce(kind);
                if (unlocked && listBuffItemSpeed.Length > 0) listBuffItemSpeed[0].SetActive(true);
                ShowCurrentTunnel(look, true);
                break;
            case ItemBuffType.SpeedLevel:
                if (unlocked) hud?.UpgradeSpeedLevel();
                ShowCurrentSpeedLevelObject(look, true);
                if (!unlocked) hud?.UpgradeSpeedLevel();
                break;
            case ItemBuffType.LevelUpReward:
                if (gm != null) gm.levelUpRewardBuff = ValueInForce(kind);
                fx_finish_line?.SetActive(true);
                ShowCurrentLevelUpRewardObject(look, true);
                break;
            case ItemBuffType.EXP:
                if (gm != null) gm.expBuff = ValueInForce(kind);
                fx_buff_exp?.SetActive(true);
                ShowCurrentExpObject(look, true);
                break;
            case ItemBuffType.PriceLevel:
                if (unlocked) hud?.UpgradePriceLevel();
                ShowCurrentPriceLevelObject(look, true);
                if (!unlocked) hud?.UpgradePriceLevel();
                break;
        }
    }
}

/// <summary>One row of the buff screen: icon, name, effect line, tier bar, and the unlock, buy, maximum and lock covers.</summary>
public sealed class ItemBuffController : Component
{
    public int itemID, buffType;
    public ItemBuffType itemBuffType;
    public int level;
    public int levelMax = ItemBuffManager.LevelMax;
    public int costUpgrade;
    public Text? textName, textBuffInfo, textCost;
    public Image? icon, fillLevel;
    public Button? buttonUnlock, buttonUpgrade, buttonMax, buttonLock;

    public const string UnlockAt = "Unlock at level ";

    private static ItemBuffManager? Manager => ItemBuffManager.Instance;

    private int Index(int tier) => itemID * ItemBuffManager.TiersPerKind + Math.Min(tier, ItemBuffManager.TiersPerKind - 1);

    /// <summary>Player level the next tier needs (tier 4's at the maximum).</summary>
    public int Requirement
    {
        get
        {
            var list = Manager?.listLevelRequire;
            int i = Index(level);
            return list != null && i < list.Count ? list[i] : 0;
        }
    }

    public void SetInfo()
    {
        var m = Manager;
        if (m == null) return;
        int r = Requirement;
        bool locked = PlayerPrefsSave.Level < r;
        if (fillLevel != null)
        {
            fillLevel.fillAmount = level / 4f;
            fillLevel.gameObject.SetActive(level > 0);
        }
        buttonLock?.gameObject.SetActive(locked);
        buttonMax?.gameObject.SetActive(level >= levelMax);
        buttonUnlock?.gameObject.SetActive(level == 0);
        buttonUpgrade?.gameObject.SetActive(level > 0);
        int ic = Index(level);
        if (icon != null && ic < m.listItemBuffIcon.Count)
        {
            icon.sprite = m.listItemBuffIcon[ic];
            icon.SetNativeSize();
        }
        if (level < levelMax && itemID * ItemBuffManager.TiersPerKind + level < m.listItemBuffCost.Count)
            costUpgrade = m.listItemBuffCost[itemID * ItemBuffManager.TiersPerKind + level];
        if (textCost != null) textCost.text = costUpgrade.ToString(CultureInfo.InvariantCulture);
        if (textBuffInfo != null) textBuffInfo.text = EffectLine(locked, r, m);
    }

    private string EffectLine(bool locked, int requirement, ItemBuffManager m)
    {
        if (locked) return UnlockAt + requirement.ToString(CultureInfo.InvariantCulture);
        string label = itemID < m.listItemBuffInfo.Count ? m.listItemBuffInfo[itemID] : "";
        string v = m.ShownValue(itemID, level).ToString("0.########", CultureInfo.InvariantCulture);
        bool percent = itemBuffType is ItemBuffType.Speed or ItemBuffType.LevelUpReward or ItemBuffType.EXP;
        return label + " +" + v + (percent ? "%" : "");
    }

    /// <summary>Buys the next tier with diamonds; short of them, the diamond offer opens and nothing changes.</summary>
    public void OnClickUpgrade()
    {
        var shop = UIController.Instance;
        if (level >= levelMax) return;
        if (PlayerPrefsSave.DiamondGame < costUpgrade)
        {
            shop?.CheckShowPopupOffer(costUpgrade);
            return;
        }
        // The balance is the progress model's: a payment it refuses buys nothing. The diamonds and the tier reach
        // the save in one commit.
        using (PreferenceStore.Current.Together())
        {
            if (shop == null || !shop.SpendDiamond(costUpgrade))
            {
                shop?.CheckShowPopupOffer(costUpgrade);
                return;
            }
            SoundManager.Instance?.PlaySoundButton(SoundManager.Instance.clip_upgrade_sucess);
            RaiseTier(unlocked: false);
        }
        var m = Manager;
        if (m == null) return;
        m.isUpgrade = true;
        m.currentBuffItem = itemBuffType;
        m.popupUpgradeItemBuff?.SetActive(false);
        // The screen closes so the player sees the decoration's show.
        if (GameUIManager.HasInstance) GameUIManager.Instance.OnCloseManageItemBuff();
    }

    /// <summary>Unlocks tier 1 after a rewarded video; the screen stays open. A failed video changes nothing.</summary>
    public void OnClickUnlock()
    {
        if (level != 0) return;
        SoundManager.Instance?.PlaySoundClick();
        ControlAds.Instance?.ShowVideoAds(AdPlacements.TunnelBuff, OnCompletedRewardUnlock, null);
    }

    public void OnCompletedRewardUnlock()
    {
        // A video that ends after the tier was reached some other way pays nothing twice.
        if (level != 0) return;
        SoundManager.Instance?.PlaySoundButton(SoundManager.Instance.clip_upgrade_sucess);
        RaiseTier(unlocked: true);
    }

    private void RaiseTier(bool unlocked)
    {
        level++;
        PlayerPrefsSave.SetItemBuffLevel(PlayerPrefsSave.currentMap, itemID, level);
        SetInfo();
        Manager?.Apply(itemBuffType, level, unlocked);
    }

    /// <summary>Opens the detail popup for this row.</summary>
    public void OnClickInfo()
    {
        var popup = Manager?.popupUpgradeItemBuff?.GetComponent<PopupUpgradeItemBuff>();
        popup?.Show(this);
    }
}

/// <summary>The detail popup of a buff: its large icon, name, what it does now and what the next tier brings.</summary>
public sealed class PopupUpgradeItemBuff : Component
{
    public Image? iconLarge;
    public Text? textName, textNow, textNext, textTier;

    public void Show(ItemBuffController row)
    {
        var m = ItemBuffManager.Instance;
        if (m == null) return;
        int i = row.itemID * ItemBuffManager.TiersPerKind + Math.Min(row.level, ItemBuffManager.TiersPerKind - 1);
        if (iconLarge != null && i < m.listItemBuffIconLarge.Count) iconLarge.sprite = m.listItemBuffIconLarge[i];
        if (textName != null) textName.text = row.textName?.text ?? "";
        if (textTier != null) textTier.text = "TIER " + row.level + " / " + row.levelMax;
        string label = row.itemID < m.listItemBuffInfo.Count ? m.listItemBuffInfo[row.itemID] : "";
        bool percent = row.itemBuffType is ItemBuffType.Speed or ItemBuffType.LevelUpReward or ItemBuffType.EXP;
        string Value(int tier) => label + " +" + m.TierValue(row.itemID, tier).ToString("0.########", CultureInfo.InvariantCulture) + (percent ? "%" : "");
        if (textNow != null) textNow.text = row.level == 0 ? "Not unlocked yet" : "Now: " + Value(row.level);
        if (textNext != null)
            textNext.text = row.level >= row.levelMax ? "Fully upgraded!" : "Next tier from level " + row.Requirement + ": " + Value(row.level + 1);
        gameObject.SetActive(true);
    }

    public void OnClose()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
    }
}
