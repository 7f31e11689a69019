/*
 * Moves a content rectangle inside a view in answer to drags, the wheel and code that sets a
 * normalized position. These change the content's anchored position at once; LateUpdate then
 * glides or springs it when no drag is on, measures the speed of a drag, and raises onValueChanged
 * if position or bounds differ from the frame before. ContentBounds expresses the content in the
 * view's local space, and CalculateOffset uses it to find how far an edge is left uncovered.
 * OnBeginDrag has to come before OnDrag, which measures from the start points stored there.
 */
using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and by the mouse wheel. After a drag the
/// content keeps moving and slows down (<see cref="inertia"/>, <see cref="decelerationRate"/> per second); past an edge
/// it stretches with resistance while dragged and springs back within about <see cref="elasticity"/> seconds
/// (<see cref="MovementType.Elastic"/>), or stops at the edge (<see cref="MovementType.Clamped"/>).
/// Motion runs on unscaled frame time in LateUpdate.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content { get; set; }
    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second: 0.135 keeps 13.5%, or about 0.967 per frame at 60
    /// frames a second.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    /// <summary>
    /// Units of anchoredPosition per second. With inertia on, LateUpdate measures it during a drag
    /// and lets it fade afterwards.
    /// </summary>
    public Vector2 velocity { get; set; }
    public UIEvent<Vector2> onValueChanged { get; } = new();

    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    /// <summary>
    /// State at the end of the previous LateUpdate, compared there to decide on onValueChanged;
    /// _hasPrev stays false until the first pass has filled it.
    /// </summary>
    private Rect _prevContentBounds, _prevViewBounds;
    private bool _hasPrev;

    private RectTransform ViewRect => viewport ?? (RectTransform)transform;
    public bool isDragging => _dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || content == null || !isActiveAndEnabled) return;
        if (!LocalCursor(eventData.position, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || !isActiveAndEnabled) return;
        if (!LocalCursor(eventData.position, out var cursor)) return;
        // Worked out from the start of the drag, not from the last event, so errors do not add up
        // and content held back at an edge meets the cursor again on the way back.
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // Adding the offset puts the content exactly at the edge, where Clamped leaves it. Elastic
        // then gives back part of the pull: 50 units past the edge of a 200-unit view shows as
        // about 24, and the stretch stays below the view size.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewRect.rect.size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (content == null || !isActiveAndEnabled) return;
        var delta = data.scrollDelta;
        // Wheel up shows what lies above: content moves down.
        delta.Y *= -1;
        // With one axis in use the stronger wheel direction drives it, so a plain vertical wheel
        // also scrolls a horizontal list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        if (data.used) return;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Measured in the view's space, because the content's own space moves with the content and
    /// would distort the drag distance.
    /// </summary>
    private bool LocalCursor(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        return canvas != null && canvas.ScreenToLocal(ViewRect, screen, out local);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-3f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        // An axis that is switched off keeps its current position, whatever the caller asked for.
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position != content.anchoredPosition) content.anchoredPosition = position;
    }

    /// <summary>The content's rectangle in the viewport's local space, grown to at least the view's size around its pivot.</summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        var view = ViewRect;
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        var toView = view.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var vr = view.rect;
        var size = new Vector2(x1 - x0, y1 - y0);
        var center = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var pivot = content.pivot;
        // Content smaller than the view sits at its pivot's side, so a top-anchored list stays at the top.
        if (size.X < vr.width) { float d = vr.width - size.X; center.X += d * (pivot.X - 0.5f); size.X = vr.width; }
        if (size.Y < vr.height) { float d = vr.height - size.Y; center.Y += d * (pivot.Y - 0.5f); size.Y = vr.height; }
        return new Rect(center - size / 2, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content == null) return offset;
        var b = ContentBounds();
        var v = ViewRect.rect;
        float minX = b.xMin + delta.X, maxX = b.xMax + delta.X, minY = b.yMin + delta.Y, maxY = b.yMax + delta.Y;
        if (horizontal)
        {
            // A gap on one side gives the move that closes it: with the view at 0 to 100, content
            // at 20 to 320 gives -20 and content at -210 to 90 gives 10. The tolerance of 0.001
            // keeps rounding from counting as a gap.
            if (minX > v.xMin + 1e-3f) offset.X = v.xMin - minX;
            else if (maxX < v.xMax - 1e-3f) offset.X = v.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < v.yMax - 1e-3f) offset.Y = v.yMax - maxY;
            else if (minY > v.yMin + 1e-3f) offset.Y = v.yMin - minY;
        }
        return offset;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Runtime.Current.Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var v = velocity;
        // Skipped during a drag, when the pointer places the content, and when dt is 0, by which
        // SmoothDamp could divide.
        if (!_dragging && (offset != Vector2.Zero || v != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float pos = axis == 0 ? position.X : position.Y;
                float speed = axis == 0 ? v.X : v.Y;
                // The spring works even with inertia off, and per axis, so one axis can spring
                // back while the other glides.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    // Speeds under 1 unit per second become 0, so the glide ends instead of fading
                    // on and on.
                    if (MathF.Abs(speed) < 1) speed = 0;
                    pos += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = pos; v.X = speed; } else { position.Y = pos; v.Y = speed; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            velocity = v;
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // _prevPosition still holds the last frame's place, so this must run before the update
            // below. Blending by dt * 10 smooths uneven pointer input: at 0.02 s the new speed
            // counts for 20%.
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, Math.Clamp(dt * 10, 0f, 1f));
        }
        var cb = ContentBounds();
        var vb = ViewRect.rect;
        if (!_hasPrev || content.anchoredPosition != _prevPosition || cb != _prevContentBounds || vb != _prevViewBounds)
        {
            // The first pass only records the state. Changes of size count as well as moves, as
            // normalizedPosition depends on both.
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevPosition = content.anchoredPosition;
            _prevContentBounds = cb;
            _prevViewBounds = vb;
            _hasPrev = true;
        }
    }

    /// <summary>Spring-damper that reaches the target in about <paramref name="smoothTime"/> seconds without overshoot.</summary>
    internal static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x. Going from 0 to 100 from rest, with smoothTime 0.1 and
        // dt 1/60, x is 0.333 and exp 0.717, so the first step reaches about 4.4 and speed becomes
        // about 478.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Once the result has passed the target it snaps to it and speed becomes 0. The division
        // needs dt above 0.
        if (target - current > 0 == result > target) { result = target; speed = (result - target) / dt; }
        return result;
    }

    /// <summary>Scroll position 0..1 per axis: (0, 0) is the bottom-left end, (1, 1) the top-right.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        var b = ContentBounds(); var v = ViewRect.rect;
        float bMin = axis == 0 ? b.xMin : b.yMin, bSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        if (bSize <= vSize + 1e-3f) return vMin > bMin ? 1 : 0;
        // A view from 0 to 100 and content from -50 to 250 give 50 / 200 = 0.25. Content pulled
        // past an edge gives a value below 0 or above 1.
        return (vMin - bMin) / (bSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        var b = ContentBounds(); var v = ViewRect.rect;
        float bMin = axis == 0 ? b.xMin : b.yMin, bSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float hidden = bSize - vSize;
        // Reverses GetNormalized: 0.25 with 200 hidden units puts the content's low edge 50 below
        // the view's. The value is not clamped, and a switched-off axis is moved too.
        // onValueChanged follows from LateUpdate, not from here.
        float desiredMin = vMin - value * hidden;
        float delta = desiredMin - bMin;
        if (MathF.Abs(delta) < 0.01f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        // Ends a running glide, which would carry the content away from the requested position.
        velocity = Vector2.Zero;
    }
}
