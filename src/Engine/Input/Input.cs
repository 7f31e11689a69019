using System.Numerics;

namespace GarageIdle.Engine;

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Slash, Comma, Period,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Raw device state the host reports once per frame.</summary>
public struct RawInput
{
    public Vector2 MousePosition;
    /// <summary>
    /// The mouse is not over the screen: outside the window, or no mouse at all (a headless run nobody scripts).
    /// Its position then points at nothing, so nothing is hovered and no hover is tested.
    /// </summary>
    public bool MouseAway;
    /// <summary>Bit i set while mouse button i is held.</summary>
    public int MouseButtons;
    public Vector2 Scroll;
    public bool[] Keys; // indexed by KeyCode
    /// <summary>Extra touch points beyond the mouse (tests and touch screens).</summary>
    public List<(int id, Vector2 pos)> Touches;
    public string TypedText;
}

/// <summary>
/// Turns a key into a press at a screen point: the element the key stands for, if a press there would reach it.
/// </summary>
public interface IKeyPress
{
    bool TryPressPoint(KeyCode key, out Vector2 point);

    /// <summary>
    /// While a key's press lasts: whether it still holds and where it is now. A plain key holds while it is down and
    /// stays put; a stick's keys move the press as the keys held change.
    /// </summary>
    bool Holding(KeyCode key, InputState input, ref Vector2 point) => input.GetKey(key);
}

/// <summary>Where input comes from: the window backend, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(ref RawInput raw);
}

/// <summary>
/// Input for one frame. Screen points have their origin at the top-left, Y down, in pixels.
/// The mouse acts as touch 0 while its left button is held.
/// </summary>
public sealed class InputState
{
    private IInputSource _source;
    private RawInput _raw;
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    private int _buttons, _prevButtons;
    private Vector2 _prevMouse;
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _prevTouchPos = new();
    private readonly List<(int id, Vector2 pos)> _touchScratch = new();
    private readonly HashSet<int> _seenIds = new();
    private readonly List<int> _idScratch = new();
    private bool _firstFrame = true;

    public InputState(IInputSource source)
    {
        _source = source;
        _raw.Keys = new bool[(int)KeyCode.Count];
        _raw.Touches = new List<(int, Vector2)>();
        _raw.TypedText = "";
    }

    public IInputSource Source { get => _source; set => _source = value; }
    public bool multiTouchEnabled { get; set; } = true;
    public Vector2 mousePosition { get; private set; }
    /// <summary>
    /// Whether the mouse points into the screen this frame: it is over it, or its button is held (a drag carried
    /// out of the window goes on), or a key presses for it.
    /// </summary>
    public bool mouseOnScreen { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString { get; private set; } = "";
    public int touchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> touches => _touches;
    public bool anyKeyDown { get; private set; }

    /// <summary>Finds what a key presses; keys with nothing behind them stay plain keys.</summary>
    public IKeyPress? KeyPress { get; set; }
    /// <summary>The key that holds the pointer down right now, or None.</summary>
    public KeyCode PressingKey => _keyPressing;
    /// <summary>Whether the pointer this frame is a key's press rather than the mouse.</summary>
    public bool PointerIsKey => _keyPressing != KeyCode.None || _keyReleasing;
    /// <summary>Whether a finger (not the mouse) touched the screen this frame.</summary>
    public bool fingerTouching { get; private set; }
    /// <summary>Where a finger last touched the screen (the first one, when several did).</summary>
    public Vector2 lastFingerPosition { get; private set; }

    private KeyCode _keyPressing;
    private bool _keyReleasing;
    private Vector2 _keyPoint;

    public bool GetMouseButton(int b) => (_buttons & (1 << b)) != 0;
    public bool GetMouseButtonDown(int b) => (_buttons & (1 << b)) != 0 && (_prevButtons & (1 << b)) == 0;
    public bool GetMouseButtonUp(int b) => (_buttons & (1 << b)) == 0 && (_prevButtons & (1 << b)) != 0;
    public bool GetKey(KeyCode k) => _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => !_keys[(int)k] && _prevKeys[(int)k];

    internal void BeginFrame(ScreenState screen)
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        _prevButtons = _buttons;
        _prevMouse = mousePosition;

        Array.Clear(_raw.Keys);
        _raw.Touches.Clear();
        _raw.Scroll = default;
        _raw.TypedText = "";
        _raw.MouseAway = false;
        _source.Poll(ref _raw);

        Array.Copy(_raw.Keys, _keys, _keys.Length);
        _buttons = _raw.MouseButtons;
        mousePosition = _raw.MousePosition;
        fingerTouching = _raw.Touches.Count > 0;
        if (fingerTouching) lastFingerPosition = _raw.Touches[0].pos;
        PressByKey();
        mouseOnScreen = !_raw.MouseAway || _buttons != 0 || PointerIsKey;
        mouseDelta = _firstFrame ? Vector2.Zero : mousePosition - _prevMouse;
        mouseScrollDelta = _raw.Scroll;
        inputString = _raw.TypedText ?? "";
        _firstFrame = false;
        anyKeyDown = false;
        for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) { anyKeyDown = true; break; }
        if (GetMouseButtonDown(0) || GetMouseButtonDown(1)) anyKeyDown = true;

        BuildTouches();
    }

    // A hotkey is a press of the pointer on the element it stands for, held as long as the key: the element gets
    // the same down, up and click a finger would give it, with the same checks (covered, disabled). The mouse is
    // the pointer the game already follows everywhere (interface and scene), so the key borrows it; while the real
    // button is held no key presses, and the mouse comes back where it is on the frame after the key lets go.
    private void PressByKey()
    {
        if (_keyReleasing) _keyReleasing = false;
        if (_keyPressing != KeyCode.None)
        {
            bool held = KeyPress?.Holding(_keyPressing, this, ref _keyPoint) ?? _keys[(int)_keyPressing];
            mousePosition = _keyPoint;
            if (held) _buttons |= 1;
            else { _buttons &= ~1; _keyPressing = KeyCode.None; _keyReleasing = true; }
            return;
        }
        if (KeyPress == null || (_buttons & 1) != 0 || (_prevButtons & 1) != 0) return;
        if (_keys[(int)KeyCode.LeftAlt] || _keys[(int)KeyCode.RightAlt] || _keys[(int)KeyCode.LeftControl] || _keys[(int)KeyCode.RightControl]) return;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (!_keys[i] || _prevKeys[i]) continue;
            if (!KeyPress.TryPressPoint((KeyCode)i, out var p)) continue;
            _keyPressing = (KeyCode)i;
            _keyPoint = p;
            mousePosition = p;
            _buttons |= 1;
            return;
        }
    }

    private void BuildTouches()
    {
        // Ended touches from last frame are gone now.
        _touchScratch.Clear();
        if ((_buttons & 1) != 0) _touchScratch.Add((0, mousePosition));
        foreach (var t in _raw.Touches) _touchScratch.Add((t.id, t.pos));
        if (!multiTouchEnabled && _touchScratch.Count > 1) _touchScratch.RemoveRange(1, _touchScratch.Count - 1);

        var previous = _touches.Count == 0 ? null : _touches.ToArray();
        _touches.Clear();
        _seenIds.Clear();
        foreach (var (id, pos) in _touchScratch)
        {
            _seenIds.Add(id);
            if (_prevTouchPos.TryGetValue(id, out var prev) && WasLive(previous, id))
            {
                var d = pos - prev;
                _touches.Add(new Touch { fingerId = id, position = pos, deltaPosition = d, phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, tapCount = 1 });
            }
            else _touches.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Began, tapCount = 1 });
            _prevTouchPos[id] = pos;
        }
        if (previous != null)
        {
            foreach (var p in previous)
            {
                if (_seenIds.Contains(p.fingerId) || p.phase == TouchPhase.Ended) continue;
                _touches.Add(new Touch { fingerId = p.fingerId, position = p.position, phase = TouchPhase.Ended, tapCount = 1 });
            }
        }
        _idScratch.Clear();
        foreach (var k in _prevTouchPos.Keys) if (!_seenIds.Contains(k)) _idScratch.Add(k);
        foreach (var k in _idScratch) _prevTouchPos.Remove(k);
    }

    private static bool WasLive(Touch[]? previous, int id)
    {
        if (previous == null) return false;
        foreach (var p in previous) if (p.fingerId == id && p.phase != TouchPhase.Ended) return true;
        return false;
    }
}

/// <summary>Static view of the current frame's input, for game code.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool anyKeyDown => S.anyKeyDown;
    public static string inputString => S.inputString;
}

/// <summary>Input driven by code: tests and the headless host press, drag and release at screen points.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<KeyCode> _tapKeys = new();
    private Vector2 _mouse;
    /// <summary>Where the mouse is; placing it puts it over the screen.</summary>
    public Vector2 MousePosition { get => _mouse; set { _mouse = value; MouseOnScreen = true; } }
    /// <summary>
    /// Whether the mouse is over the screen: not until it is first placed, moved or pressed (a run nobody plays has
    /// no mouse to hover with), and not after <see cref="Leave"/>.
    /// </summary>
    public bool MouseOnScreen { get; set; }
    public int MouseButtons { get; set; }
    private Vector2 _scroll;
    private string _typed = "";

    public void MoveTo(Vector2 p) => MousePosition = p;
    /// <summary>Takes the mouse off the screen, as leaving the window does.</summary>
    public void Leave() => MouseOnScreen = false;
    public void Press(Vector2 p, int button = 0) { MousePosition = p; MouseButtons |= 1 << button; }
    public void Release(int button = 0) => MouseButtons &= ~(1 << button);
    public void Release(Vector2 p, int button = 0) { MousePosition = p; Release(button); }
    public void SetKey(KeyCode k, bool down) => _keys[(int)k] = down;
    /// <summary>Holds the key for exactly one polled frame.</summary>
    public void TapKey(KeyCode k) => _tapKeys.Add(k);
    public void Scroll(Vector2 delta) => _scroll += delta;
    public void Type(string text) => _typed += text;
    public void TouchDown(int id, Vector2 p) => _touches[id] = p;
    public void TouchMove(int id, Vector2 p) => _touches[id] = p;
    public void TouchUp(int id) => _touches.Remove(id);

    public void Poll(ref RawInput raw)
    {
        raw.MousePosition = MousePosition;
        raw.MouseAway = !MouseOnScreen;
        raw.MouseButtons = MouseButtons;
        Array.Copy(_keys, raw.Keys, _keys.Length);
        foreach (var k in _tapKeys) raw.Keys[(int)k] = true;
        _tapKeys.Clear();
        foreach (var kv in _touches) raw.Touches.Add((kv.Key, kv.Value));
        raw.Scroll = _scroll; _scroll = default;
        raw.TypedText = _typed; _typed = "";
    }
}
