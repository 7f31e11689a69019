/*
 * Holds pointer-driven controls: a base that shows its state on a graphic, a push button, an
 * on/off toggle and the group that coordinates toggles. The base's pointer handlers set hover and
 * press flags and call RefreshState, which derives the state and hands it to ApplyTransition if it
 * differs from the one shown. Clicks are handled apart from this and check for themselves that the
 * control is active and interactable. Toggle and group call each other: a toggle going on tells
 * its group, which switches the others off through their own Set.
 */
namespace GarageIdle.Engine.UI;

/// <summary>Tints of a control's states; the target graphic's colour is multiplied by the tint of the current state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Start from this rather than from new ColorBlock(), whose colours and multiplier are zero.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Pictures shown in a control's states when it swaps sprites.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of controls that react to the pointer: tracks hover and press, and shows its state on a target graphic
/// (colour tint or sprite swap). Pointer down, up, enter and exit reach it whether or not it is interactable;
/// what it does with them (a click) needs <see cref="IsInteractable"/>, which also honours canvas groups above.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    private bool _interactable = true;
    /// <summary>
    /// -1 matches no state, so the next RefreshState applies its result even if that is Normal.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);
    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    /// <summary>
    /// Id of the pointer holding the press; int.MinValue means none.
    /// </summary>
    private int _downPointer = int.MinValue;

    public Transition transition { get; set; } = Transition.ColorTint;
    /// <summary>
    /// A struct held by value: copy it, change the copy and assign it back. Assigning does not
    /// repaint; the new tint appears when a transition is next applied.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }
    /// <summary>Graphic that shows the state; the image on the same object when not set.</summary>
    public Graphic? targetGraphic { get; set; }
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; RefreshState(false); }
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        EventSystem.For(Runtime.Current).RegisterSelectable(this);
        _shown = (SelectionState)(-1);
        RefreshState(true);
    }

    protected internal override void OnDisable()
    {
        EventSystem.For(Runtime.Current).UnregisterSelectable(this);
        // Flags left set would make the control come back as Pressed or Highlighted when enabled
        // again.
        isPointerInside = false; isPointerDown = false; _downPointer = int.MinValue;
        // Applied directly, since RefreshState would pick Disabled for a control that is not
        // interactable.
        ApplyTransition(SelectionState.Normal, true);
        _shown = (SelectionState)(-1);
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Resolve(transform).interactable;

    /// <summary>
    /// Disabled beats Pressed, which beats Highlighted; a held control stays Pressed while the
    /// pointer is outside it.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : isPointerDown ? SelectionState.Pressed : isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>
    /// Canvas groups are read afresh on each call, so after a change in one this has to run for the
    /// new state to show.
    /// </summary>
    internal void RefreshState(bool instant)
    {
        if (!isActiveAndEnabled) return;
        var s = currentSelectionState;
        if (s == _shown) return;
        _shown = s;
        ApplyTransition(s, instant);
    }

    private void ApplyTransition(SelectionState s, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint when targetGraphic != null:
            {
                var cb = colors;
                var c = s switch
                {
                    SelectionState.Highlighted => cb.highlightedColor,
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Selected => cb.selectedColor,
                    SelectionState.Disabled => cb.disabledColor,
                    _ => cb.normalColor,
                } * cb.colorMultiplier;
                targetGraphic.CrossFadeColor(c, instant ? 0f : cb.fadeDuration, true, true);
                break;
            }
            // Normal clears the override, and so does a state that has no sprite assigned.
            case Transition.SpriteSwap when targetGraphic is Image img:
                img.overrideSprite = s switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        isPointerDown = true;
        _downPointer = eventData.pointerId;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // The pointer of the latest press has to end it: while pointer 1 holds, a release by
        // pointer 2 is ignored. With no press recorded, any left release gets through.
        if (eventData.button != PointerButton.Left || (_downPointer != int.MinValue && eventData.pointerId != _downPointer)) return;
        isPointerDown = false;
        _downPointer = int.MinValue;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; RefreshState(false); }
}

/// <summary>A control that calls <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off control; inside a <see cref="ToggleGroup"/> at most one is on (exactly one unless the group allows none).</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;
    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic { get; set; }
    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => _group;
        // Leaves the old group before joining the new one; an inactive toggle is registered later
        // by OnEnable. If toggle and group are both active and the toggle is on, the group's other
        // members go off.
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && isActiveAndEnabled) _group.RegisterToggle(this);
            ValidateWithGroup(true);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        // A disabled toggle no longer counts in AnyTogglesOn, though it keeps its own value.
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        // Ends the chain of calls between toggle and group, as toggles that are already off return
        // here.
        if (_isOn == value) return;
        // Must be stored before the group is told: each other toggle, on going off, asks
        // AnyTogglesOn and would switch itself back on if this one did not count yet.
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && isActiveAndEnabled)
        {
            // Also entered when the last lit toggle is switched off in a group that needs one: it
            // goes back on, and with notify its listeners receive true.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // Raised after the group has finished, so listeners of the others hear false before this
        // one's hear true.
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void ValidateWithGroup(bool notify)
    {
        if (_isOn && _group != null && _group.isActiveAndEnabled && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
    }

    private void PlayEffect(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps one toggle of a set on.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>
    /// In order of registration, which decides the toggle EnsureValidState picks.
    /// </summary>
    private readonly List<Toggle> _toggles = new();
    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    protected internal override void Start() => EnsureValidState();

    /// <summary>Turns on the first toggle when none is on and the group needs one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
        Toggle? first = null;
        // Loops over a copy, because a listener may enable or disable toggles and so change the
        // list, which would make a foreach over the list itself throw.
        foreach (var t in _toggles.ToArray())
        {
            if (!t.isOn) continue;
            if (first == null) first = t; else t.isOn = false;
        }
    }

    /// <summary>
    /// toggle must already be on; if not, and allowSwitchOff is false, the last of the others turns
    /// itself back on.
    /// </summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, because otherwise the last toggle of an active group would turn
        // itself back on in Set. Afterwards the group can have none on, even if it normally needs
        // one, until EnsureValidState runs or a toggle is switched on.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }
}
