using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Shop;

/// <summary>
/// The owned-booster bar: one icon per multiplier the player holds seconds of. Only the strongest is in effect and
/// only its seconds run down, one per second of play; the others wait with their time kept. Time away from the
/// game consumes nothing, because the countdown is a routine of the game's own clock.
/// </summary>
public sealed partial class UIController
{
    // ---- scene references ----
    public Template? prefabItem;
    /// <summary>The bar; its own picture shows only while it holds an icon.</summary>
    public RectTransform? tfContentItemInventory;
    public GameObject? activeInfoObject;
    public Text? textActiveInfo;
    public bool isShowActiveInfo;
    /// <summary>Bar icons: [0] ordinary multipliers, [1] ×10, [2] ×4.</summary>
    public Sprite[] spIconBooster = Array.Empty<Sprite>();

    /// <summary>The booster table sorted by ascending multiplier (a copy: the shop keeps the table's own order).</summary>
    public List<ItemBooster> dataBoosters = new();
    public List<ItemBoosterUsingController> listBoosterUsing = new();
    /// <summary>The one running countdown.</summary>
    public Coroutine? enumeratorTemp;
    public int tempTime;

    private Tween _infoTween;

    /// <summary>The bar icon's picture for a multiplier.</summary>
    public static int IconIndexFor(float multiplier) => multiplier == 4f ? 2 : multiplier == 10f ? 1 : 0;

    /// <summary>The in-effect colour's entry for a multiplier.</summary>
    public static int ColourIndexFor(float multiplier) => multiplier == 4f ? 1 : multiplier == 10f ? 2 : 0;

    /// <summary>Builds the bar from the saved seconds and starts the countdown of the strongest booster.</summary>
    public void LoadItemUsing()
    {
        dataBoosters = dataBoosters.OrderBy(b => b.multiplier).ToList();
        foreach (var record in dataBoosters)
        {
            if (PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, record.multiplier) <= 0) continue;
            if (listBoosterUsing.Any(i => i.itemBooster != null && i.itemBooster.multiplier == record.multiplier)) continue;
            if (prefabItem == null || tfContentItemInventory == null) continue;
            var go = Instantiate(prefabItem, tfContentItemInventory);
            var icon = go.GetComponent<ItemBoosterUsingController>();
            if (icon == null) continue;
            int at = IconIndexFor(record.multiplier);
            icon.SetInfo(at < spIconBooster.Length ? spIconBooster[at] : null, record);
            listBoosterUsing.Add(icon);
        }
        // Weakest on the left, strongest on the right, whatever order they were granted in.
        var sorted = listBoosterUsing.OrderBy(i => i.itemBooster?.multiplier ?? 0f).ToList();
        foreach (var icon in sorted) icon.transform.SetAsLastSibling();
        if (listBoosterUsing.Count > 0) RestartCountdown();
        UpdateBarBackground();
    }

    /// <summary>Refreshes the bar after a grant and on return to the game.</summary>
    public void StartUsingItemBooster()
    {
        foreach (var icon in listBoosterUsing.ToArray())
        {
            icon.isUsing = false;
            icon.LoadItem();
        }
        LoadItemUsing();
    }

    /// <summary>The booster of <paramref name="multi"/> has run out: lap money goes back to normal and the next strongest takes over.</summary>
    public void RemoveItemBoosterMain(float multi)
    {
        if (GameManager.HasInstance) GameManager.Instance.coinItemBoost = 1f;
        listBoosterUsing.RemoveAll(i => i.itemBooster == null || i.itemBooster.multiplier == multi);
        if (listBoosterUsing.Count > 0) RestartCountdown();
        UpdateBarBackground();
    }

    /// <summary>The booster in effect: the highest multiplier, the first of equals. Its icon is marked in effect.</summary>
    public ItemBooster? GetItemBoosterMax()
    {
        ItemBoosterUsingController? best = null;
        foreach (var icon in listBoosterUsing)
            if (icon.itemBooster != null && (best == null || icon.itemBooster.multiplier > best.itemBooster!.multiplier)) best = icon;
        if (best == null) return null;
        best.isUsing = true;
        return best.itemBooster;
    }

    private void RestartCountdown()
    {
        if (enumeratorTemp != null) StopCoroutine(enumeratorTemp.Value);
        enumeratorTemp = null;
        var booster = GetItemBoosterMax();
        if (booster == null) return;
        // The icon that just took over shows "Active" at once instead of at its next refresh.
        foreach (var icon in listBoosterUsing) if (icon.isUsing && icon.itemBooster == booster) icon.LoadItem();
        enumeratorTemp = StartCoroutine(Countdown(booster));
    }

    private IEnumerator Countdown(ItemBooster booster)
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            int left = PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, booster.multiplier);
            if (left <= 0) yield break;
            PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Booster, booster.multiplier, left - 1);
            if (GameManager.HasInstance) GameManager.Instance.coinItemBoost = booster.multiplier;
        }
    }

    private void UpdateBarBackground()
    {
        var bg = tfContentItemInventory?.gameObject.GetComponent<Image>();
        if (bg != null) bg.enabled = listBoosterUsing.Count > 0;
    }

    /// <summary>Raises the info line under the bar with <paramref name="info"/>.</summary>
    public void ShowActiveInfo(string info)
    {
        if (textActiveInfo != null) textActiveInfo.text = info;
        isShowActiveInfo = true;
        if (activeInfoObject == null) return;
        _infoTween.Kill();
        activeInfoObject.SetActive(true);
        activeInfoObject.transform.localScale = new Vector3(0.6f);
        _infoTween = activeInfoObject.transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetLink(activeInfoObject);
    }

    /// <summary>Lowers the info line.</summary>
    public void HideActiveInfo()
    {
        isShowActiveInfo = false;
        if (activeInfoObject == null) return;
        _infoTween.Kill();
        var go = activeInfoObject;
        _infoTween = go.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).SetLink(go).OnComplete(() => go.SetActive(false));
    }

    /// <summary>Writes the info line's text while it is up.</summary>
    public void SetActiveInfoText(string info)
    {
        if (textActiveInfo != null) textActiveInfo.text = info;
    }

    public float BoosterInfoSeconds => RemoteDataFirebase.Instance?.dataConfigGame.timeShowBoosterInfo ?? 3f;

    // The clock value of every owned booster is noted when the game is left; nothing is deducted from it later.
    private void SaveBoosterClock()
    {
        foreach (var record in dataBoosters)
            if (PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, record.multiplier) > 0)
                PlayerPrefsSave.SaveTimeOutItemBooster(EnumShop.Booster, record.multiplier);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveBoosterClock();
        else StartUsingItemBooster();
    }
}
