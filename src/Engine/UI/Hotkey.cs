using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>
/// A key that presses this element, interface or scene object, the way a finger would: while the key is held the
/// pointer is down at the element's middle (or, for an object with a collider, at a point of it the camera sees),
/// so it gets the same down, up, click and hold as a tap, and a disabled button stays disabled. A key presses only
/// an element that a tap would reach right now: one covered by a popup or hidden is left alone, and so is the
/// popup over it. Several elements may share a key (Enter on every dialog): the one on top that can be reached wins.
/// </summary>
public sealed class Hotkey : Component
{
    public KeyCode key;
    /// <summary>A second key for the same press (F1 and ?), or None.</summary>
    public KeyCode alternate;
    /// <summary>The key as the player reads it in tips and the help overlay.</summary>
    public string label = "";

    protected internal override void OnEnable() => Hotkeys.For(Runtime.Current).Register(this);
    protected internal override void OnDisable() => Hotkeys.For(Runtime.Current).Unregister(this);

    public bool Answers(KeyCode k) => k != KeyCode.None && (k == key || k == alternate);

    /// <summary>Where a tap on this element would land now and reach it; false when hidden or covered.</summary>
    public bool TryReach(EventSystem events, out Vector2 point, out int depth)
    {
        point = default;
        depth = -1;
        if (!isActiveAndEnabled) return false;
        if (transform is RectTransform rect)
        {
            point = rect.GetScreenRect().center;
            var hit = events.Raycast(point);
            if (!hit.isValid || !IsWithin(hit.gameObject!)) return false;
            depth = hit.depth;
            return true;
        }
        var collider = GetComponent<Collider>();
        var camera = Camera.main;
        if (collider == null || !collider.enabled || camera == null) return false;
        var b = collider.bounds;
        foreach (var (fx, fy) in Samples)
        {
            var s = camera.WorldToScreenPoint(b.center + new Vector3(b.extents.X * fx, b.extents.Y * 0.3f, b.extents.Z * fy));
            if (s.Z <= 0f) continue;
            var p = new Vector2(s.X, s.Y);
            var screen = Runtime.Current.Screen;
            if (p.X < 0 || p.Y < 0 || p.X >= screen.width || p.Y >= screen.height) continue;
            if (events.Raycast(p).isValid) continue;
            if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit) && hit.collider == collider) { point = p; return true; }
        }
        return false;
    }

    // Points across the collider's box, nearest the middle first: a big one (the play area) is partly off screen or
    // under the interface.
    private static readonly (float, float)[] Samples = MakeSamples();

    private static (float, float)[] MakeSamples()
    {
        float[] steps = { 0f, -0.12f, 0.12f, -0.25f, 0.25f, -0.4f, 0.4f };
        var list = new List<(float, float)>();
        foreach (var x in steps) foreach (var z in steps) list.Add((x, z));
        list.Sort(static (a, b) => (a.Item1 * a.Item1 + a.Item2 * a.Item2).CompareTo(b.Item1 * b.Item1 + b.Item2 * b.Item2));
        return list.ToArray();
    }

    private bool IsWithin(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent) if (t == transform) return true;
        return false;
    }
}

/// <summary>
/// Keys that steer an on-screen stick as a finger would: the first of them presses the stick at the side it points
/// to, and while any is held the finger slides to where the keys held point (two at once point between them), so
/// the stick gets the same down, drag and up as a thumb. The arrows and WASD by default.
/// </summary>
public sealed class KeyStick : Component
{
    public KeyCode[] up = { KeyCode.UpArrow, KeyCode.W };
    public KeyCode[] down = { KeyCode.DownArrow, KeyCode.S };
    public KeyCode[] left = { KeyCode.LeftArrow, KeyCode.A };
    public KeyCode[] right = { KeyCode.RightArrow, KeyCode.D };
    /// <summary>How far from the middle the keys push, in radii of the stick.</summary>
    public float reach = 0.85f;

    protected internal override void OnEnable() => Hotkeys.For(Runtime.Current).Register(this);
    protected internal override void OnDisable() => Hotkeys.For(Runtime.Current).Unregister(this);

    public bool Answers(KeyCode k) => Array.IndexOf(up, k) >= 0 || Array.IndexOf(down, k) >= 0 || Array.IndexOf(left, k) >= 0 || Array.IndexOf(right, k) >= 0;

    private static bool Any(KeyCode[] keys, InputState input)
    {
        foreach (var k in keys) if (input.GetKey(k)) return true;
        return false;
    }

    public bool AnyHeld(InputState input) => Any(up, input) || Any(down, input) || Any(left, input) || Any(right, input);

    /// <summary>The screen point the keys held now push the finger to (Y down).</summary>
    public Vector2 PointFor(InputState input)
    {
        var r = ((RectTransform)transform).GetScreenRect();
        var d = new Vector2((Any(right, input) ? 1 : 0) - (Any(left, input) ? 1 : 0), (Any(down, input) ? 1 : 0) - (Any(up, input) ? 1 : 0));
        if (d != Vector2.Zero) d = Vector2.Normalize(d);
        return r.center + d * (r.width * 0.5f * reach);
    }

    /// <summary>Whether a finger on the stick's middle would reach it now.</summary>
    public bool Reachable(EventSystem events)
    {
        if (!isActiveAndEnabled || transform is not RectTransform rect) return false;
        var hit = events.Raycast(rect.GetScreenRect().center);
        for (var t = hit.gameObject?.transform; t != null; t = t.parent) if (t == transform) return true;
        return false;
    }
}

/// <summary>The runtime's hotkeys; the input layer asks it what a key presses.</summary>
public sealed class Hotkeys : IKeyPress
{
    private readonly Runtime _rt;
    private readonly List<Hotkey> _keys = new();
    private readonly List<KeyStick> _sticks = new();
    private KeyStick? _steering;

    public Hotkeys(Runtime rt) { _rt = rt; }

    public static Hotkeys For(Runtime rt)
    {
        var h = rt.GetService(rt, static r => new Hotkeys(r));
        rt.Input.KeyPress ??= h;
        return h;
    }

    internal void Register(Hotkey k) { if (!_keys.Contains(k)) _keys.Add(k); }
    internal void Unregister(Hotkey k) => _keys.Remove(k);
    internal void Register(KeyStick s) { if (!_sticks.Contains(s)) _sticks.Add(s); }
    internal void Unregister(KeyStick s) { _sticks.Remove(s); if (_steering == s) _steering = null; }

    /// <summary>The hotkeys of elements shown now.</summary>
    public IReadOnlyList<Hotkey> Active => _keys;

    public bool TryPressPoint(KeyCode key, out Vector2 point)
    {
        point = default;
        Hotkey? best = null;
        int bestDepth = int.MinValue;
        var events = EventSystem.For(_rt);
        for (int i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            if (!k.Answers(key)) continue;
            if (!k.TryReach(events, out var p, out int depth) || depth <= bestDepth) continue;
            best = k; bestDepth = depth; point = p;
        }
        if (best != null) return true;
        for (int i = 0; i < _sticks.Count; i++)
        {
            var stick = _sticks[i];
            if (!stick.Answers(key) || !stick.Reachable(events)) continue;
            _steering = stick;
            point = stick.PointFor(_rt.Input);
            return true;
        }
        return false;
    }

    public bool Holding(KeyCode key, InputState input, ref Vector2 point)
    {
        if (_steering == null || !_steering.Answers(key)) return input.GetKey(key);
        if (!_steering.isActiveAndEnabled || !_steering.AnyHeld(input)) { _steering = null; return false; }
        point = _steering.PointFor(input);
        return true;
    }
}
