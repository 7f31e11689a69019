using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>
/// A touch area that reports how far the finger moved: <see cref="TouchDist"/> is the movement in screen pixels since
/// the previous frame while <see cref="Pressed"/> (Y up, so an upward drag is positive), and zero otherwise. The
/// value is taken once per frame, the first time it is read or at the field's own update, so every reader in a
/// frame sees the same number. Game code may write both: clearing <see cref="Pressed"/> releases the field until
/// the next press.
/// </summary>
public class TouchField : Component, IPointerDownHandler, IPointerUpHandler
{
    private Vector2 _dist;
    private Vector2 _last;
    private int _pointerId;
    private long _frame = -1;

    public bool Pressed { get; set; }

    public Vector2 TouchDist
    {
        get { Refresh(); return _dist; }
        set { Refresh(); _dist = value; }
    }

    public void OnPointerDown(PointerEventData e)
    {
        Pressed = true;
        _pointerId = e.pointerId;
        _last = e.position;
        _frame = FrameNow;
        _dist = Vector2.Zero;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId == _pointerId) Pressed = false;
    }

    protected internal override void OnDisable() { Pressed = false; _dist = Vector2.Zero; }

    protected internal override void Update() => Refresh();

    private static long FrameNow => Runtime.Current.Time.frameCount;

    private void Refresh()
    {
        long now = FrameNow;
        if (_frame == now) return;
        _frame = now;
        var p = EventSystem.current.GetPointer(_pointerId);
        if (!Pressed || p == null) { _dist = Vector2.Zero; return; }
        var d = p.position - _last;
        _last = p.position;
        _dist = new Vector2(d.X, -d.Y);
    }
}
