namespace GarageIdle.Engine.UI;

/// <summary>
/// Holding the button clicks it again and again: the first repeat after <see cref="FirstDelay"/> seconds, then
/// each one sooner than the last (times <see cref="Speedup"/>) down to <see cref="FastestInterval"/>. Every repeat
/// is a click sent through the event path to every click handler on the button, so it sounds, counts and spends
/// exactly as a tap; it stops as soon as the button cannot be used (the money ran out), when the pointer leaves
/// it or lets go. A hold that repeated does not click once more on release; a short press is a plain click.
/// </summary>
public sealed class HoldRepeat : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float FirstDelay = 0.45f, FirstInterval = 0.25f, Speedup = 0.8f, FastestInterval = 0.05f;

    private PointerEventData? _held;
    private double _next;
    private float _interval;
    private Selectable? _button;

    /// <summary>Repeats since the press began.</summary>
    public int Repeats { get; private set; }

    protected internal override void Awake() => _button = GetComponent<Selectable>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _held = eventData;
        Repeats = 0;
        _interval = FirstInterval;
        _next = Runtime.Current.Time.unscaledTimeAsDouble + FirstDelay;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData != _held) return;
        if (Repeats > 0) eventData.eligibleForClick = false;
        _held = null;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData == _held) _held = null;
    }

    protected internal override void OnDisable() => _held = null;

    protected internal override void Update()
    {
        if (_held == null) return;
        // Several repeats may fall due in one long frame; each is its own click.
        while (_held != null && Runtime.Current.Time.unscaledTimeAsDouble >= _next)
        {
            if (_button != null && !_button.IsInteractable())
            {
                // Money that comes back before the release must not buy one more.
                if (Repeats > 0) _held.eligibleForClick = false;
                _held = null;
                return;
            }
            Repeats++;
            ExecuteEvents.Execute(gameObject, _held, ExecuteEvents.pointerClickHandler);
            _next += _interval;
            _interval = MathF.Max(FastestInterval, _interval * Speedup);
        }
    }
}
