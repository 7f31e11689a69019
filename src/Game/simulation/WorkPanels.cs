/*
 * Runs the panels for denting, sanding, wheels and spoilers: it offers hints after a delay and
 * turns button presses into parts shown on the car. The denting and sanding panels supply a delay,
 * a state field and a show call to the shared base, which times the offer. The chooser panels fill
 * their buttons on first open, and each button keeps its index and a link back to its panel. A
 * press records that index on CanvasController and switches the car's parts. For spoilers, a pick
 * and ChangeSpoilerBttOnclick must alternate, because each slides the panel by a relative amount
 * that the other undoes.
 */
using System.Collections;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Presentation.Ui;

namespace GarageIdle.Game.Simulation;

/// <summary>A hint is offered once the panel first opens, unless the player touches the screen while it waits.</summary>
public abstract class HintPanel : Component
{
    /// <summary>
    /// Set on the first enable and never cleared, so closing and reopening the panel does not start
    /// a second offer, even if the first one ended without showing anything.
    /// </summary>
    private bool _asked;
    protected abstract float Wait { get; }
    protected abstract int State(SimulationTutorialManager hints);
    protected abstract void SetState(SimulationTutorialManager hints, int value);
    protected abstract void Show(SimulationTutorialManager hints);

    protected override void OnEnable()
    {
        if (_asked) return;
        _asked = true;
        StartCoroutine(Offer());
    }

    /// <summary>
    /// Waits one frame, marks the hint as pending with 1, then waits again. A state above 1 after
    /// the wait means the hint is no longer wanted. Because 1 is written first, a higher value left
    /// from earlier does not cancel this offer; only a change made during the wait does.
    /// </summary>
    private IEnumerator Offer()
    {
        yield return null;
        var hints = SimulationTutorialManager.instance;
        if (hints == null) yield break;
        SetState(hints, 1);
        yield return new WaitForSeconds(Wait);
        if (State(hints) <= 1)
        {
            Show(hints);
            // Written after Show, so the state ends at 1 whatever Show itself leaves there.
            SetState(hints, 1);
        }
    }
}

/// <summary>The denting panel: no choices; it offers the denting hint.</summary>
public sealed class DentingPanel : HintPanel
{
    /// <summary>The "swipe up" instruction at the top, taken down once every dent is out and DONE shows.</summary>
    public GameObject? title;

    public void ShowFinished() => title?.SetActive(false);

    protected override float Wait => 3f;
    protected override int State(SimulationTutorialManager h) => h.hasDenting;
    protected override void SetState(SimulationTutorialManager h, int v) => h.hasDenting = v;
    protected override void Show(SimulationTutorialManager h) => h.ShowDenting();
}

/// <summary>The sanding panel: no choices; it offers the sanding hint after a shorter wait.</summary>
public sealed class SandingPanel : HintPanel
{
    protected override float Wait => 1f;
    protected override int State(SimulationTutorialManager h) => h.hasSanding;
    protected override void SetState(SimulationTutorialManager h, int v) => h.hasSanding = v;
    protected override void Show(SimulationTutorialManager h) => h.ShowSanding();
}

/// <summary>The wheel panel: one button per alternative wheel set; a pick fits the set with a small bounce.</summary>
public sealed class WheelPanelController : ChooserPanel
{
    public GameObject ChangeWheelPanel = null!;
    public GameObject SelectBtt = null!;
    /// <summary>
    /// The car's resting position, taken on first open. Each bounce starts from it and ends on it,
    /// so repeated picks cannot make the model drift.
    /// </summary>
    public Vector3 positionSave;
    private int curIndex;
    public int CurIndex => curIndex;
    private Tween _bounce;

    protected override void FirstOpen(CarControllerSimulation car)
    {
        // Set 0 is the one the car arrives with: it gets no button, so button k − 1 stands for set k.
        Fill<WheelsBtt>(1, car.ListWheels.Count, car.ListWheelsSprite, b => b.WheelImg, sizeButton: true,
            (b, k) => { b.indexWheel = k; b.wheelPanelController = this; });
        positionSave = car.positionSave;
    }

    /// <summary>
    /// Shows wheel set idItemCurent and hides the others, marking the matching button. Pass 1 or
    /// more: index 0 matches no pass of the loop, which would leave all sets hidden.
    /// </summary>
    public void RefeshGroup(int idItemCurent)
    {
        curIndex = idItemCurent;
        var model = gameManager.carController.transform;
        // A quick second pick can arrive while the model is still bouncing. The running tween is
        // stopped and the position restored first, so the two do not fight over the height.
        _bounce.Kill();
        model.position = positionSave;
        // The model starts 0.1 below its resting height and springs back to it within 0.8 seconds.
        _bounce = model.MoveY(positionSave.Y, 0.8f).From(positionSave.Y - 0.1f).SetEase(Ease.OutElastic)
            .OnComplete(() => model.KillTweens());
        var wheels = gameManager.carController.ListWheels;
        // The arrival set has no button and lies outside the loop, so it has to be hidden
        // separately.
        if (wheels.Count > 0) wheels[0].SetActive(false);
        for (int k = 1; k < wheels.Count; k++)
        {
            // Set 3 looks up child 2 of the group. If there are fewer buttons than sets, btt is
            // null and the wheels are still switched, just without a highlight.
            var btt = k - 1 < group.transform.childCount ? group.transform.GetChild(k - 1).gameObject.GetComponent<WheelsBtt>() : null;
            if (k == idItemCurent) { btt?.Active(); wheels[k].SetActive(true); }
            else { btt?.DisActive(); wheels[k].SetActive(false); }
        }
        gameManager.ShowGoodJobEffectRandom();
    }
}

/// <summary>One wheel set of the chooser.</summary>
public sealed class WheelsBtt : Component
{
    public int indexWheel;
    public Image? WheelImg;
    public Sprite? SelectedImg, NotSelectImg;
    public WheelPanelController wheelPanelController = null!;

    public void ChangeWheel()
    {
        // CanvasController must exist by the time a button is pressed, whereas the sound manager
        // and the pulsing button group are optional.
        CanvasController.instance!.indexWheel = indexWheel;
        SimulationSoundManager.instance?.PlayButton();
        wheelPanelController.RefeshGroup(indexWheel);
        wheelPanelController.SelectBtt.SetActive(true);
        if (wheelPanelController.GetComponent<GroupButtonContoller>() is { } pulse) pulse.isActive = false;
    }

    /// <summary>
    /// The highlight is found by position: it has to stay the second child of the button. With
    /// fewer than two children this is null.
    /// </summary>
    private GameObject? HighlightObj => transform.childCount > 1 ? transform.GetChild(1).gameObject : null;

    public void Active()
    {
        if (GetComponent<Image>() is { } bg) bg.sprite = SelectedImg;
        Highlight.Play(HighlightObj, "BoxImage_Active");
    }

    public void DisActive()
    {
        if (GetComponent<Image>() is { } bg) bg.sprite = NotSelectImg;
        Highlight.Play(HighlightObj, "BoxImage_None");
    }
}

/// <summary>
/// The spoiler panel: a little timing game. The chosen spoiler hovers and moves above the car's rear; a tap on the
/// panel drops it; then the player finishes or tries again.
/// </summary>
public sealed class SpoilerPanel : ChooserPanel
{
    public GameObject ChangeSpoilerPanel = null!;
    public GameObject BackBtt = null!;
    public GameObject bar = null!;
    public GameObject EndGroupBtt = null!;
    public float moveSpoilerPanelByY = 800f;
    public Vector3 _defaultBackBttPosition;
    /// <summary>
    /// Filled from index 0, so button j, its indexSpoiler and entry j of the car's ListSpoiler all
    /// refer to the same spoiler. ChangeSpoiler depends on that match when it hides the others.
    /// </summary>
    public readonly List<SpoilerBtt> Buttons = new();

    protected override void FirstOpen(CarControllerSimulation car)
    {
        Fill<SpoilerBtt>(0, car.ListSpoiler.Count, car.ListSpoilerSprite, b => b.SpoilerImg, sizeButton: false,
            (b, i) => { b.indexSpoiler = i; b.spoilerPanel = this; Buttons.Add(b); });
        _defaultBackBttPosition = BackBtt.transform.localPosition;
    }

    /// <summary>
    /// Returns to choosing: slides the chooser back into view, moves the back button aside, hides
    /// the spoiler and the bar, and locks the drop until the next pick.
    /// </summary>
    public void ChangeSpoilerBttOnclick()
    {
        if (BackBtt.GetComponent<Button>() is { } b) b.interactable = false;
        // The spoiler buttons become pressable only when the half-second slide has finished. A
        // pick during the slide would start a second relative move and leave the panel off its
        // place.
        ChangeSpoilerPanel.transform.MoveLocalBy(new Vector3(0, moveSpoilerPanelByY, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => { foreach (var s in Buttons) s.SetInteractable(true); });
        BackBtt.transform.MoveLocalBy(new Vector3(-440, 0, 0), 0.5f).SetEase(Ease.Linear);
        gameManager.carController.CarSpoiler?.SetActive(false);
        bar.SetActive(false);
        CanvasController.instance!.IsSpoilerDownIsLock = true;
    }

    /// <summary>
    /// Goes back to the stored absolute position, which clears whatever the relative moves of 440
    /// have added up to.
    /// </summary>
    public void ResetBackBttTranfrom() => BackBtt.transform.localPosition = _defaultBackBttPosition;
}

/// <summary>One spoiler of the chooser: shows it hovering over the car and allows the drop.</summary>
public sealed class SpoilerBtt : Component
{
    public int indexSpoiler;
    public Image? SpoilerImg;
    public Sprite? SelectedImg, NotSelectImg;
    public SpoilerPanel spoilerPanel = null!;
    public bool isShow;

    public void SetInteractable(bool on) { if (GetComponent<Button>() is { } b) b.interactable = on; }

    private GameObject? HighlightObj => transform.childCount > 1 ? transform.GetChild(1).gameObject : null;

    /// <summary>
    /// Starts a round with this spoiler: unlocks the drop, restarts the spoiler and bar animations,
    /// marks this button and slides the chooser away.
    /// </summary>
    public void ChangeSpoiler()
    {
        var panel = spoilerPanel;
        var canvas = CanvasController.instance!;
        var car = panel.gameManager.carController;
        panel.bar.SetActive(true);
        var tapArea = panel.GetComponent<Image>();
        panel.StartCoroutine(AllowTapSoon(tapArea));
        canvas.IsSpoilerDownIsLock = false;
        if (car.CarSpoiler is { } holder)
        {
            holder.SetActive(true);
            // Casting to uint tests both bounds at once: -1 becomes 4294967295 and fails the
            // comparison, as does an index equal to Count.
            if ((uint)indexSpoiler < (uint)car.ListSpoiler.Count) car.ListSpoiler[indexSpoiler].SetActive(true);
            // Speed is put back to 1 and the clip restarted from 0, so each round begins at the
            // same point even if the animator was stopped or disabled.
            if (holder.GetComponent<Animator>() is { } anim) { anim.enabled = true; anim.speed = 1f; anim.Play("SpoilerRun", 0f); }
        }
        if (panel.bar.GetComponent<Animator>() is { } barAnim) { barAnim.speed = 1f; barAnim.Play("SpoilerBarRun", 0f); }
        canvas.indexSpoiler = indexSpoiler;
        if (GetComponent<Image>() is { } bg) bg.sprite = SelectedImg;
        Highlight.Play(HighlightObj, "BoxImage_Active");
        for (int j = 0; j < panel.Buttons.Count; j++)
        {
            var other = panel.Buttons[j];
            // Comes before the check for this button, so the picked one is disabled too. All of
            // them stay off until ChangeSpoilerBttOnclick has slid the panel back.
            other.SetInteractable(false);
            if (other == this) continue;
            if ((uint)j < (uint)car.ListSpoiler.Count) car.ListSpoiler[j].SetActive(false);
            if (other.GetComponent<Image>() is { } obg) obg.sprite = other.NotSelectImg;
            Highlight.Play(other.HighlightObj, "BoxImage_None");
        }
        if (HighlightObj?.GetComponent<Animator>() is { } hl) hl.enabled = true;
        // With the default of 800 this moves the panel by -800, and the next retry moves it by
        // +800, for a net change of zero.
        panel.ChangeSpoilerPanel.transform.MoveLocalBy(new Vector3(0, -panel.moveSpoilerPanelByY, 0), 0.5f).SetEase(Ease.Linear);
        var back = panel.BackBtt.transform;
        // Undoes the -440 from ChangeSpoilerBttOnclick, but in one jump rather than a slide.
        back.localPosition += new Vector3(440, 0, 0);
        if (panel.BackBtt.GetComponent<Button>() is { } bb) bb.interactable = true;
        SimulationSoundManager.instance?.PlayButton();
        // isShow belongs to this button and is set only once the hint has really appeared, so a
        // cancelled offer can be made again on a later pick.
        if (!isShow) panel.StartCoroutine(OfferHint());
    }

    /// <summary>
    /// Lets the panel's image receive taps 0.2 seconds after the pick. A panel without an image is
    /// passed in as null and left alone.
    /// </summary>
    private static IEnumerator AllowTapSoon(Image? tapArea)
    {
        yield return new WaitForSeconds(0.2f);
        if (tapArea != null && !tapArea.raycastTarget) tapArea.raycastTarget = true;
    }

    /// <summary>
    /// Follows the same steps as HintPanel.Offer, but starts from a pick instead of the panel
    /// opening, and uses hasSpoiler as the state.
    /// </summary>
    private IEnumerator OfferHint()
    {
        yield return null;
        var hints = SimulationTutorialManager.instance;
        if (hints == null) yield break;
        hints.hasSpoiler = 1;
        yield return new WaitForSeconds(3f);
        if (hints.hasSpoiler <= 1)
        {
            isShow = true;
            hints.ShowSpoiler();
            hints.hasSpoiler = 1;
        }
    }
}
