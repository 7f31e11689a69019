using GarageIdle.Engine;

namespace GarageIdle.Backend;

/// <summary>Window sizing rules.</summary>
public static class WindowLayout
{
    /// <summary>Phone proportions, width : height.</summary>
    public const float Aspect = 9f / 16f;
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>
    /// The largest 9 : 16 window that fits the monitor with room for panels and the title bar
    /// (at most 88 % of its height and 95 % of its width).
    /// </summary>
    public static (int width, int height) FitPortrait(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        float h = monitorHeight * 0.88f;
        float w = h * Aspect;
        float maxW = monitorWidth * 0.95f;
        if (w > maxW) { w = maxW; h = w / Aspect; }
        int wi = Math.Max(MinWidth, (int)MathF.Round(w));
        int hi = Math.Max(MinHeight, (int)MathF.Round(h));
        return (wi, hi);
    }
}

/// <summary>
/// Turns the window's focus and minimised state into the app notifications a phone would send. Only a minimised or
/// hidden window is the app gone to the background (pause); a window that merely lost focus is still in view, so it
/// loses focus without pausing. Going away sends focus lost then pause; coming back sends resume then focus. Only
/// changes are sent.
/// </summary>
public sealed class AppNotifier
{
    private readonly Runtime _rt;
    private bool _focused = true, _paused;

    public AppNotifier(Runtime rt) { _rt = rt; }

    public void Update(bool focused, bool minimized, bool hidden = false)
    {
        bool paused = minimized || hidden;
        if (focused == _focused && paused == _paused) return;
        if (!focused && _focused) { _focused = false; _rt.Application.isFocused = false; _rt.SendApplicationFocus(false); }
        if (paused != _paused) { _paused = paused; _rt.SendApplicationPause(paused); }
        if (focused && !_focused) { _focused = true; _rt.Application.isFocused = true; _rt.SendApplicationFocus(true); }
    }
}
