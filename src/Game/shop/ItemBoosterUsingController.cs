using System.Collections;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Shop;

/// <summary>
/// One icon of the owned-booster bar: its gauge (seconds left of the seconds bought since it was last empty), the
/// time left, "Active" or "Inactive", and a glow while it is the one in effect. It refreshes itself once a second
/// and takes itself out of the bar when its seconds are gone.
/// </summary>
public sealed class ItemBoosterUsingController : Component
{
    public ItemBooster? itemBooster;
    public Image? imgFillTime;
    public Image? icon;
    public Text? textTimeUsing;
    public Text? textActiveStatus;
    /// <summary>The multiplier written over the icon ("x2"), so boosters that share a picture stay apart.</summary>
    public Text? textMultiplier;
    public GameObject? effUsing;
    public Color[] colorsEff = Array.Empty<Color>();
    /// <summary>Colours of the state label: in effect, waiting.</summary>
    public Color colorActive = Color.white, colorInactive = Color.white;
    public bool isUsing;
    public int timeUsing;
    public float fill;
    public bool isShowInfo;

    public const string ActiveText = "Active", InactiveText = "Inactive";

    private Coroutine? _refresh;
    private Tween _gauge;
    private bool _removed;

    public void SetInfo(Sprite? spIcon, ItemBooster booster)
    {
        itemBooster = booster;
        if (icon != null && spIcon != null) icon.sprite = spIcon;
        if (textMultiplier != null) textMultiplier.text = "x" + booster.multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LoadItem();
    }

    /// <summary>Redraws the icon now and again every second; takes it out when its booster has run out.</summary>
    public void LoadItem()
    {
        if (_refresh != null) StopCoroutine(_refresh.Value);
        _refresh = null;
        if (!Refresh()) return;
        if (isActiveAndEnabled) _refresh = StartCoroutine(EverySecond());
    }

    private IEnumerator EverySecond()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (!Refresh()) yield break;
        }
    }

    // False once the booster is gone and the icon has left the bar.
    private bool Refresh()
    {
        if (itemBooster == null || _removed) return false;
        float m = itemBooster.multiplier;
        timeUsing = PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, m);
        if (timeUsing <= 0)
        {
            isUsing = false;
            _removed = true;
            PlayerPrefsSave.ResetTotalItem(EnumShop.Booster, m);
            UIController.Instance?.RemoveItemBoosterMain(m);
            Destroy(gameObject);
            return false;
        }
        int total = PlayerPrefsSave.GetTotalItemBooster(EnumShop.Booster, m);
        fill = total <= 0 ? 1f : Math.Clamp(timeUsing / (float)total, 0f, 1f);
        if (imgFillTime != null)
        {
            _gauge.Kill();
            _gauge = Tween.Value(imgFillTime, imgFillTime.fillAmount, fill, 0.1f, static (img, v) => img.fillAmount = v).SetLink(gameObject);
        }
        string time = UnitConverter.ConvertTime2(timeUsing);
        if (textTimeUsing != null) textTimeUsing.text = time;
        string status = isUsing ? ActiveText : InactiveText;
        if (isShowInfo) UIController.Instance?.SetActiveInfoText(status + ": " + time);
        if (textActiveStatus != null)
        {
            textActiveStatus.text = status;
            textActiveStatus.color = isUsing ? colorActive : colorInactive;
        }
        if (effUsing != null)
        {
            effUsing.SetActive(isUsing);
            int c = UIController.ColourIndexFor(m);
            if (isUsing && c < colorsEff.Length && effUsing.GetComponent<Image>() is { } glow) glow.color = colorsEff[c];
        }
        return true;
    }

    /// <summary>Pressing the icon writes its state into the info line, raising the line for a few seconds if it is down.</summary>
    public void OnClickBoosterUsing()
    {
        var ui = UIController.Instance;
        if (ui == null || itemBooster == null) return;
        foreach (var other in ui.listBoosterUsing) other.isShowInfo = false;
        isShowInfo = true;
        string info = (isUsing ? ActiveText : InactiveText) + ": " + UnitConverter.ConvertTime2(Math.Max(0, timeUsing));
        if (ui.isShowActiveInfo)
        {
            ui.SetActiveInfoText(info);
            return;
        }
        ui.ShowActiveInfo(info);
        // The controller runs the wait, so the line comes down even if this icon runs out meanwhile.
        var self = this;
        ui.Invoke(() =>
        {
            self.isShowInfo = false;
            ui.HideActiveInfo();
        }, ui.BoosterInfoSeconds);
    }
}
