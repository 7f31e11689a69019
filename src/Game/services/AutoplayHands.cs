using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Services;

/// <summary>
/// The autoplayer's finger: it presses, drags and releases at screen points through the same input path a player's
/// pointer takes, and steps the loop a frame at a time, so a tap is only ever a tap where something is shown.
/// </summary>
public sealed class AutoplayHands
{
    private readonly FixedStepLoop _loop;
    private readonly SimulatedInput _input;
    private readonly Action _afterFrame;

    public AutoplayHands(FixedStepLoop loop, SimulatedInput input, Action afterFrame)
    {
        _loop = loop;
        _input = input;
        _afterFrame = afterFrame;
    }

    public Runtime Runtime => _loop.Runtime;
    public bool Quitting => _loop.Runtime.Application.QuitRequested;

    /// <summary>Frames run so far by these hands.</summary>
    public long Frames { get; private set; }
    public double Seconds => Frames * (double)_loop.StepSeconds;

    /// <summary>The hands stop once this many frames have run; every wait ends early then.</summary>
    public long FrameLimit { get; set; } = long.MaxValue;
    public bool OutOfTime => Frames >= FrameLimit || Quitting;

    public void Frame()
    {
        if (OutOfTime) return;
        _loop.Frame();
        Frames++;
        _afterFrame();
    }

    public void Wait(double seconds)
    {
        int n = (int)Math.Round(seconds / _loop.StepSeconds);
        for (int i = 0; i < n && !OutOfTime; i++) Frame();
    }

    /// <summary>Waits until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>; true when it held.</summary>
    public bool WaitUntil(Func<bool> condition, double maxSeconds)
    {
        int n = (int)Math.Ceiling(maxSeconds / _loop.StepSeconds);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            if (OutOfTime) return false;
            Frame();
        }
        return condition();
    }

    public void Press(Vector2 p) { _input.Press(p); Frame(); }
    public void Drag(Vector2 p) { _input.MoveTo(p); Frame(); }
    public void Release() { _input.Release(); Frame(); }

    /// <summary>Press and release at a point over two frames.</summary>
    public void Click(Vector2 p) { Press(p); _input.Release(p); Frame(); }

    /// <summary>Centre of an interface element in screen pixels (top-left origin).</summary>
    public static Vector2 PointOf(GameObject element) => ((RectTransform)element.transform).GetScreenRect().center;

    /// <summary>Whether a tap at the element's centre reaches it: it is shown and nothing else takes the touch there.</summary>
    public static bool CanTap(GameObject? element, out Vector2 p)
    {
        p = default;
        if (element == null || !element.activeInHierarchy || EventSystem.current is not { } events) return false;
        if (element.GetComponent<Button>() is { } b && !b.interactable) return false;
        p = PointOf(element);
        Canvas.ForceUpdateCanvases();
        var hit = events.Raycast(p);
        if (!hit.isValid) return false;
        for (var t = hit.gameObject!.transform; t != null; t = t.parent) if (t.gameObject == element) return true;
        return false;
    }

    /// <summary>Taps the element if a tap reaches it; false (and no tap) when it is hidden, covered or switched off.</summary>
    public bool Tap(GameObject? element)
    {
        if (!CanTap(element, out var p)) return false;
        Click(p);
        return true;
    }

    /// <summary>Waits up to <paramref name="wait"/> seconds for the element to be tappable (parts of a popup pop in), then taps it.</summary>
    public bool TapWhenShown(GameObject? element, double wait = 2)
    {
        if (element == null) return false;
        if (!WaitUntil(() => CanTap(element, out _), wait)) return false;
        return Tap(element);
    }

    /// <summary>A point where a tap reaches <paramref name="target"/>'s collider in the scene, not covered by the interface.</summary>
    public static bool CanTap(Collider target, out Vector2 p)
    {
        p = default;
        var camera = Camera.main;
        if (camera == null || EventSystem.current is not { } events) return false;
        var b = target.bounds;
        Canvas.ForceUpdateCanvases();
        float[] steps = { 0f, 0.6f, -0.6f };
        foreach (var fy in steps)
            foreach (var fx in steps)
                foreach (var fz in steps)
                {
                    var s = camera.WorldToScreenPoint(b.center + new Vector3(b.extents.X * fx, b.extents.Y * fy, b.extents.Z * fz));
                    var q = new Vector2(s.X, s.Y);
                    if (q.X < 0 || q.Y < 0 || q.X >= Screen.width || q.Y >= Screen.height) continue;
                    if (events.Raycast(q).isValid) continue;
                    if (Physics.Raycast(camera.ScreenPointToRay(q), out var hit) && hit.collider == target) { p = q; return true; }
                }
        return false;
    }

    public static GameObject? Find(GameObject root, string name)
    {
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
            if (Find(c.gameObject, name) is { } deeper) return deeper;
        }
        return null;
    }
}
