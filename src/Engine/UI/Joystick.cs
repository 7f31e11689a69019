using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>Where the joystick's ring sits: put in place by the layout, under the finger at each press, or following the finger.</summary>
public enum JoystickType
{
    /// <summary>The ring stays where it was laid out.</summary>
    Fixed,
    /// <summary>The ring appears under the finger at each press and stays there until release.</summary>
    Floating,
    /// <summary>As floating, and the ring is dragged along when the finger goes past <see cref="Joystick.moveThreshold"/>.</summary>
    Dynamic,
}

public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen stick. The component sits on the touch area (an image that takes pointer hits: the ring itself for a
/// fixed stick, a larger panel for floating and dynamic ones); <see cref="background"/> is the ring, a child of the
/// area with its pivot in its middle, and <see cref="handle"/> the knob inside it. Deflection is the finger's offset
/// from the ring's centre in ring radii, Y up, clamped to length 1; below <see cref="deadZone"/> it reads 0.
/// <see cref="isJoystick"/> is set on press and cleared on release.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    private Vector2 _input;
    private Vector2 _restPosition;
    private int _pointerId = int.MinValue;

    public RectTransform? background { get; set; }
    public RectTransform? handle { get; set; }
    public JoystickType joystickType { get; set; } = JoystickType.Fixed;
    public AxisOptions axisOptions { get; set; } = AxisOptions.Both;
    /// <summary>How far the knob travels, in ring radii, at full deflection.</summary>
    public float handleRange { get; set; } = 1f;
    /// <summary>Deflections shorter than this (0..1) read as none.</summary>
    public float deadZone { get; set; }
    /// <summary>For a dynamic stick: how many radii the finger may go from the centre before the ring follows.</summary>
    public float moveThreshold { get; set; } = 1f;

    /// <summary>Held: set when the player presses the stick, cleared on release.</summary>
    public bool isJoystick { get; set; }

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;

    protected internal override void Awake()
    {
        if (background != null)
        {
            _restPosition = background.anchoredPosition;
            if (joystickType != JoystickType.Fixed) background.gameObject.SetActive(false);
        }
    }

    protected internal override void OnDisable() => Release();

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false; // the stick moves at once

    public void OnPointerDown(PointerEventData e)
    {
        if (isJoystick && e.pointerId != _pointerId) return; // one finger steers
        _pointerId = e.pointerId;
        isJoystick = true;
        if (background != null && joystickType != JoystickType.Fixed && ToLocal(transform as RectTransform, e.position, out var at))
        {
            background.localPosition = new Vector3(at, background.localPosition.Z);
            background.gameObject.SetActive(true);
        }
        Steer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isJoystick || e.pointerId != _pointerId) return;
        Steer(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != _pointerId) return;
        Release();
    }

    private void Release()
    {
        isJoystick = false;
        _pointerId = int.MinValue;
        _input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (background != null && joystickType != JoystickType.Fixed)
        {
            background.anchoredPosition = _restPosition;
            background.gameObject.SetActive(false);
        }
    }

    private void Steer(Vector2 screen)
    {
        if (background == null || !ToLocal(background, screen, out var local)) return;
        var r = background.rect;
        var radius = new Vector2(MathF.Max(1e-3f, r.width * 0.5f), MathF.Max(1e-3f, r.height * 0.5f));
        var v = local / radius;
        if (axisOptions == AxisOptions.Horizontal) v.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) v.X = 0f;
        float m = v.Length();
        if (joystickType == JoystickType.Dynamic && m > moveThreshold)
        {
            // Drag the ring so the finger stays moveThreshold radii from its centre.
            var shift = v / m * (m - moveThreshold) * radius;
            var lp = background.localPosition;
            var step = Vector3.TransformNormal(new Vector3(shift, 0f), background.localToWorldMatrix);
            if (background.parent != null) step = Vector3.TransformNormal(step, background.parent.worldToLocalMatrix);
            background.localPosition = lp + step;
            v = v / m * moveThreshold;
            m = moveThreshold;
        }
        if (m > 1f) { v /= m; m = 1f; }
        _input = m < deadZone ? Vector2.Zero : v;
        if (handle != null) handle.anchoredPosition = v * radius * handleRange;
    }

    private bool ToLocal(RectTransform? element, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        return element != null && canvas != null && canvas.ScreenToLocal(element, screen, out local);
    }
}
