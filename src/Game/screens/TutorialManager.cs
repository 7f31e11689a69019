using System.Collections;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The garage's first lessons. A new garage offers only the Slot upgrade, in the middle, until the first car is
/// bought; the first race asks for a tap to speed up; the first full experience bar points at the level-up button;
/// the fourth car on the first map points at the shop. Progress is the saved tutorial step (0 nothing shown yet,
/// 1 the tap hint is up, 2 the player has tapped, 3 a Slot step or the level-up hint is done), which the HUD, the
/// tap handler and the track read. The hints are built hidden and only the conditions below show them.
/// </summary>
public sealed class TutorialManager : Component, ISingleInstance
{
    public static TutorialManager? Instance => SingleInstance.Find<TutorialManager>();

    /// <summary>Entry 0: the tap-to-speed-up hint.</summary>
    public List<GameObject> listPanelTutorial = new();
    /// <summary>Points at the level-up button.</summary>
    public GameObject? tutorialLevelUp;
    /// <summary>Points at the shop button once it has slid in.</summary>
    public GameObject? tutorialShop;

    public const float TapHintDelay = 0.2f;

    // Found from its waking on, not from its Start: the HUD starts first and may already show the level-up hint (a
    // returning player whose bar is full), and the first race may come in the same frame as the scene's first Starts.
    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this)) Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_shop != null) _shop.ShopOpened -= HideShopHint;
    }

    private Shop.UIController? _shop;

    protected override void Start()
    {
        // Opening the shop, from its button or the "+" beside the diamonds, answers the shop hint.
        _shop = Shop.UIController.Instance;
        if (_shop != null) _shop.ShopOpened += HideShopHint;
        CheckTutorialStep();
    }

    /// <summary>
    /// Until the first car is bought (Slot level 0 on map 0, whatever map is open) the Slot button stands alone in the
    /// middle of the bar.
    /// </summary>
    public void CheckTutorialStep()
    {
        if (PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Slot) > 0) return;
        var hud = GameUIManager.Instance;
        if (hud == null) return;
        hud.priceBtn?.gameObject.SetActive(false);
        hud.speedBtn?.gameObject.SetActive(false);
        hud.slotBtn?.gameObject.SetActive(true);
        hud.PlaceSlotCard(alone: true);
    }

    /// <summary>The first race of a new player: the tap hint shows a moment later and the step becomes 1.</summary>
    public void LoadTutorialTapToSpeedUp() => StartCoroutine(CoLoadTutorialStep1());

    private IEnumerator CoLoadTutorialStep1()
    {
        yield return new WaitForSeconds(TapHintDelay);
        if (listPanelTutorial.Count > 0) listPanelTutorial[0]?.SetActive(true);
        PlayerPrefsSave.numStepTutorial = 1;
    }

    public bool IsTapHintShowing => listPanelTutorial.Count > 0 && listPanelTutorial[0] is { activeSelf: true };

    /// <summary>The player tapped the play area with the hint up (or any time after): the hint goes.</summary>
    public void HideTapHint()
    {
        if (listPanelTutorial.Count > 0) listPanelTutorial[0]?.SetActive(false);
    }

    public bool IsLevelUpHintShowing => tutorialLevelUp is { activeSelf: true };

    public void ShowLevelUpHint() => tutorialLevelUp?.SetActive(true);

    public void HideLevelUpHint() => tutorialLevelUp?.SetActive(false);

    public bool IsShopHintShowing => tutorialShop is { activeSelf: true };

    /// <summary>Shown when the shop button has slid in after the fourth car on map 0.</summary>
    public void ShowShopHint() => tutorialShop?.SetActive(true);

    /// <summary>Opening the shop (its button or the "+" beside the diamonds) calls this.</summary>
    public void HideShopHint() => tutorialShop?.SetActive(false);
}
