using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Presentation.Audio;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>A button's pointer handlers in one place, with an optional click callback.</summary>
public abstract class BaseButtonController : BehaviorController, IPointerExitHandler, IPointerEnterHandler, IPointerUpHandler, IPointerDownHandler, IPointerClickHandler
{
    public Image? imgButton;
    public Action? callBackClick;

    protected override void Awake() => imgButton = GetComponent<Image>();

    /// <summary>Sets the click callback; an empty one is ignored.</summary>
    public void OnClick(Action? callback)
    {
        if (callback != null) callBackClick = callback;
    }

    public abstract void OnPointerExit(PointerEventData eventData);
    public abstract void OnPointerEnter(PointerEventData eventData);
    public abstract void OnPointerUp(PointerEventData eventData);
    public abstract void OnPointerDown(PointerEventData eventData);
    public abstract void OnPointerClick(PointerEventData eventData);
}

/// <summary>
/// Press feedback: the button swells by 1 / <see cref="scaleOffset"/> while held and settles back on release; a
/// release on a button that cannot be used plays the fail sound.
/// </summary>
public sealed class ButtonController : BaseButtonController
{
    public Vector3 scaleTo = Vector3.One;
    public float scaleOffset = 0.8f;
    public bool scaleWhenClick = true;
    public bool scaleChildWhenClick;
    public UIAnimations? childToScale;

    public ButtonController() { moveDuration = 0.1f; ease = Ease.Linear; }

    public override void OnPointerDown(PointerEventData eventData) => ScaleTarget(scaleTo / scaleOffset);

    public override void OnPointerUp(PointerEventData eventData)
    {
        ScaleTarget(scaleTo);
        var selectable = GetComponent<Selectable>();
        var sound = SoundManager.Instance;
        if (selectable != null && !selectable.IsInteractable() && sound != null) sound.PlaySoundButton(sound.clip_upgrade_fail);
    }

    public override void OnPointerClick(PointerEventData eventData) => callBackClick?.Invoke();
    public override void OnPointerEnter(PointerEventData eventData) { }
    public override void OnPointerExit(PointerEventData eventData) { }

    private void ScaleTarget(Vector3 scale)
    {
        if (scaleWhenClick) ScaleUpdate(scale);
        else if (scaleChildWhenClick && childToScale != null) childToScale.ScaleUpdate(scale);
    }
}

/// <summary>Tells whether it is held down (the simulation tools read it while the finger stays on them).</summary>
public sealed class FixedButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Pressed;
    public void OnPointerDown(PointerEventData eventData) => Pressed = true;
    public void OnPointerUp(PointerEventData eventData) => Pressed = false;
}
