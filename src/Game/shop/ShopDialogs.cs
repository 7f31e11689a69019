using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Audio;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Shop;

/// <summary>The question asked before diamonds are paid: what is bought, for how much; "yes" pays and hands it over.</summary>
public sealed class PopupQuestions : Component
{
    public Text? txtTile;
    public Image? icon;
    public Text? txtNameItem;
    public Text? txtDes;
    public Text? txtPrice;
    public Action? action;

    /// <summary>
    /// Fills the dialog. A text not given hides its label, and a hidden label stays hidden for later questions
    /// (the shop's questions always leave out the same parts).
    /// </summary>
    // Icons keep their aspect inside the dialog's icon box, so every picture fills the same place.
    public void SetInfoPopup(Sprite? spIcon, string? tile, string? price, string? nameItem, string? des, Action? action)
    {
        if (icon != null && spIcon != null) icon.sprite = spIcon;
        Fill(txtTile, tile);
        Fill(txtNameItem, nameItem);
        Fill(txtDes, des);
        if (txtPrice != null && !string.IsNullOrEmpty(price)) txtPrice.text = price;
        this.action = action;
    }

    private static void Fill(Text? label, string? text)
    {
        if (label == null) return;
        if (string.IsNullOrEmpty(text)) label.gameObject.SetActive(false);
        else label.text = text;
    }

    public void btnYesClick()
    {
        var run = action;
        action = null;
        run?.Invoke();
        gameObject.SetActive(false);
        var sound = SoundManager.Instance;
        sound?.PlaySoundButton(sound.clip_shop_purchase);
    }

    public void btnCancelClick()
    {
        action = null;
        gameObject.SetActive(false);
        SoundManager.Instance?.PlaySoundClick();
    }
}

/// <summary>
/// The dialog that hands goods over: the picture and "+amount"; claiming runs the hand-over. It has no close button
/// on our layout, so what was paid for is always handed over.
/// </summary>
public sealed class PopupCongratulations : Component
{
    public Image? icon;
    public Text? txtAmount;
    public Action? recive;
    /// <summary>Thrown over the dialog as it opens.</summary>
    public Presentation.Ui.UiBurst? confetti;

    public void ShowConratulations(Sprite? spIcon, string amount, Action? action)
    {
        confetti?.Play();
        if (icon != null && spIcon != null) icon.sprite = spIcon;
        if (txtAmount != null) txtAmount.text = "+" + amount;
        recive = action;
    }

    public void btnYesClick()
    {
        var run = recive;
        recive = null;
        run?.Invoke();
        gameObject.SetActive(false);
        var sound = SoundManager.Instance;
        sound?.PlaySoundButton(sound.clip_shop_purchase);
        int customer = DataManager.Instance?.idCustomer ?? 1;
        SendEventFirebase.SendEvent_diamond_free_finish(customer, PlayerPrefsSave.Level);
    }

    /// <summary>Closes without handing anything over.</summary>
    public void btnCloseClick()
    {
        recive = null;
        gameObject.SetActive(false);
    }
}

/// <summary>The diamond offer shown when a price could not be paid: a bigger pack at the price of a smaller one.</summary>
public sealed class PopupOffer : Component
{
    public Image? icon;
    public Text? textDiamondOffer;
    /// <summary>The target pack's own price, struck through.</summary>
    public Text? textMoneyCost;
    /// <summary>The price offered: the smaller pack's.</summary>
    public Text? textMoneyCostSale;
    public Sprite[] spIcon = Array.Empty<Sprite>();
    public ItemHardCurrency? itemHardCurrency;
    public ItemHardCurrency? _itemOffer;

    public void SetInfo(ItemHardCurrency itemOffer, ItemHardCurrency itemTarget)
    {
        itemHardCurrency = itemTarget;
        _itemOffer = itemOffer;
        if (icon != null && itemTarget.icon >= 0 && itemTarget.icon < spIcon.Length) icon.sprite = spIcon[itemTarget.icon];
        if (textDiamondOffer != null) textDiamondOffer.text = Util.ConvertNumber(itemTarget.amount + itemTarget.bonus);
        if (textMoneyCost != null) textMoneyCost.text = "$" + itemTarget.price;
        if (textMoneyCostSale != null) textMoneyCostSale.text = "$" + itemOffer.price;
        SendEventFirebase.SendEvent_shop_offers1(itemTarget.id);
    }

    /// <summary>Hands the target pack over (there is no store to pay on the desktop).</summary>
    public void btnGetItNowClick()
    {
        var target = itemHardCurrency;
        if (target == null) return;
        UIController.Instance?.AddDiamond(target.amount + target.bonus);
        PopupShopDialog.Instance?.UpdateUiDiamond();
        gameObject.SetActive(false);
        SendEventFirebase.SendEvent_shop_offers2(target.id, 1, _itemOffer?.id ?? target.id);
    }

    public void btnCloseClick()
    {
        SoundManager.Instance?.PlaySoundClick();
        gameObject.SetActive(false);
    }
}
