using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Shop;

/// <summary>
/// The shop: diamond packs, instant money and income boosters in one scrolling list. It is built from the section
/// table the first time it opens and afterwards only hidden and shown, so rows keep their state (the
/// advertisement pack's countdown) between openings.
/// </summary>
public sealed class PopupShopDialog : Component, ISingleInstance
{
    /// <summary>Empty until the shop has been opened once.</summary>
    public static PopupShopDialog? Instance => SingleInstance.Find<PopupShopDialog>();

    public Text? txtDiamod;
    public Text? txtCoin;
    /// <summary>The scrolling holder of the sections.</summary>
    public RectTransform? tfShop;
    public ScrollRect? scrollShop;
    /// <summary>Section templates; entry = section id.</summary>
    public Template[] prGroupShop = Array.Empty<Template>();
    public List<ItemSectionShop> dataSectionShops = new();
    /// <summary>Booster row pictures.</summary>
    public Sprite[] spIcon = Array.Empty<Sprite>();
    public PopupQuestions? popupQuestions;

    /// <summary>Counts shop openings from the top bar and completed shop purchases; sent with their events.</summary>
    public int TypeShow { get; set; }

    protected override void Awake() => BuildSections();

    private void BuildSections()
    {
        dataSectionShops = RemoteDataFirebase.Instance?.dataSectionShops ?? new List<ItemSectionShop>();
        if (tfShop == null) return;
        var ui = UIController.Instance;
        foreach (var record in dataSectionShops)
        {
            if (record.id < 0 || record.id >= dataSectionShops.Count || record.id >= prGroupShop.Length) continue;
            var go = Instantiate(prGroupShop[record.id], tfShop);
            var section = go.GetComponent<ItemUiGroupShop>();
            if (section == null) continue;
            var icons = record.id switch
            {
                0 => ui?.spIconHardCurency ?? Array.Empty<Sprite>(),
                1 => ui?.spIconInstantMoney ?? Array.Empty<Sprite>(),
                _ => spIcon,
            };
            section.SetInfo(record, icons);
        }
    }

    /// <summary>Fills and shows the confirmation dialog.</summary>
    public void ShowPopupQuestions(Sprite? spIcon, string? tile, string? price, string? nameItem, string? des, Action action)
    {
        if (popupQuestions == null) return;
        popupQuestions.gameObject.SetActive(true);
        popupQuestions.SetInfoPopup(spIcon, tile, price, nameItem, des, action);
    }

    public void UpdateUiDiamond() => LabelText.Diamonds(txtDiamod, UIController.Diamonds);

    public void UpdateUiCoin() => LabelText.Money(txtCoin, Progress.Current.Money);

    public void LoadUi()
    {
        UpdateUiDiamond();
        UpdateUiCoin();
    }

    /// <summary>Scrolls to the diamond packs.</summary>
    public void GotoGroupShopHardcurency() => GotoGroupShop(EnumShop.Iap);

    /// <summary>
    /// Refreshes the labels and, a moment later (once the sections have their sizes), brings the first section of
    /// <paramref name="kind"/> to the top of the list. Without such a section nothing moves.
    /// </summary>
    public void GotoGroupShop(EnumShop kind)
    {
        LoadUi();
        Invoke(() => ScrollTo(kind), 0.1f);
    }

    private void ScrollTo(EnumShop kind)
    {
        if (tfShop == null) return;
        LayoutSystem.ForceRebuildLayoutImmediate(tfShop);
        for (int i = 0; i < tfShop.childCount; i++)
        {
            if (tfShop.GetChild(i).gameObject.GetComponent<ItemUiGroupShop>() is not { } section || section.enumShop != kind) continue;
            // The section's top edge measured down from the holder's top; the first section is already there.
            var rt = (RectTransform)section.transform;
            float y = i == 0 ? 0f : tfShop.rect.yMax - (rt.localPosition.Y + rt.rect.yMax);
            float max = MaxScroll();
            scrollShop?.StopMovement();
            tfShop.anchoredPosition = new System.Numerics.Vector2(tfShop.anchoredPosition.X, Math.Clamp(y, 0f, max));
            return;
        }
    }

    private float MaxScroll()
    {
        if (tfShop == null || scrollShop?.viewport is not { } view) return float.MaxValue;
        return Math.Max(0f, tfShop.rect.height - view.rect.height);
    }

    /// <summary>
    /// Counts a completed purchase and reports it: item type 1 diamond pack, 2 booster, 3 instant money, with the
    /// map and upgrade levels it was bought at.
    /// </summary>
    public void SendEventBuyWhenByItem(int idItem, int itemType, bool isFreeGem)
    {
        TypeShow++;
        int map = PlayerPrefsSave.currentMap;
        SendEventFirebase.SendEvent_shop_buy(map, PlayerPrefsSave.Level,
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Speed),
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Price),
            PlayerPrefsSave.GetLevelUpgrade(map, EnumGame.TypeUpgrade.Slot),
            TypeShow, itemType, idItem, isFreeGem ? 1 : 0);
    }

    /// <summary>Closes the shop; the idle music comes back.</summary>
    public void btnCloseClick()
    {
        gameObject.SetActive(false);
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.PlayBGMusic(sound.musicBGIdleClip, true);
            sound.PlaySoundClick();
        }
    }
}

/// <summary>One section of the shop: a title and its rows, sized to them once they are laid out.</summary>
public sealed class ItemUiGroupShop : Component
{
    public EnumShop enumShop;
    /// <summary>Row holder.</summary>
    public RectTransform? tfContent;
    /// <summary>Row template; it carries the row class of the section's kind.</summary>
    public Template? prItem;
    public List<ItemHardCurrency> dataHardCurrencys = new();
    public List<ItemInstantMoney> dataInstantMoneys = new();
    public List<ItemBooster> dataBoosters = new();
    public RectTransform? tfItemGroup;
    public RectTransform? tfScroll;
    /// <summary>Height of the section beyond its rows (title and margins).</summary>
    public float heightDefaultItemGroup = 150f;
    public Sprite[] spIcon = Array.Empty<Sprite>();
    public ItemSectionShop? itemSectionShop;

    public void SetInfo(ItemSectionShop section, Sprite[] icons)
    {
        itemSectionShop = section;
        spIcon = icons;
        enumShop = (EnumShop)section.id;
        var loader = RemoteDataFirebase.Instance;
        if (loader != null && tfContent != null && prItem != null)
        {
            switch (section.id)
            {
                case 0:
                    dataHardCurrencys = loader.dataHardCurrencys;
                    foreach (var r in dataHardCurrencys) Row<ItemUiIAP>()?.SetInfo(r, Icon(r.icon));
                    break;
                case 1:
                    dataInstantMoneys = loader.dataInstantMoneys;
                    foreach (var r in dataInstantMoneys) Row<ItemUITime>()?.SetInfo(r, Icon(r.icon));
                    break;
                case 2:
                    dataBoosters = loader.dataBoosters;
                    foreach (var r in dataBoosters) Row<ItemUiBooster>()?.SetInfo(r, Icon(r.icon));
                    break;
            }
        }
        Invoke(FitSize, 0.1f);
    }

    private Sprite? Icon(int index) => index >= 0 && index < spIcon.Length ? spIcon[index] : null;

    private T? Row<T>() where T : Component => Instantiate(prItem!, tfContent!).GetComponent<T>();

    /// <summary>Fits the section (and its scroll rectangle, if it has one) to the laid-out rows.</summary>
    public void FitSize()
    {
        if (tfContent == null) return;
        LayoutSystem.ForceRebuildLayoutImmediate(tfContent);
        float rows = tfContent.rect.height;
        if (tfScroll != null) tfScroll.sizeDelta = new System.Numerics.Vector2(tfContent.rect.width, rows + 10f);
        var self = tfItemGroup ?? (RectTransform)transform;
        self.sizeDelta = new System.Numerics.Vector2(self.sizeDelta.X, rows + heightDefaultItemGroup);
        if (transform.parent is RectTransform holder) LayoutSystem.ForceRebuildLayoutImmediate(holder);
    }
}
