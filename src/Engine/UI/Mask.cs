namespace GarageIdle.Engine.UI;

/// <summary>
/// Clips the element's children to its rectangle, for drawing and for pointer hits (scroll view viewports).
/// </summary>
public sealed class RectMask2D : Component
{
}

/// <summary>
/// Clips the children to the element's rectangle like <see cref="RectMask2D"/>; the element's own graphic is drawn
/// only while <see cref="showMaskGraphic"/> is set. Clipping is by the rectangle, not the picture's shape.
/// </summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic { get; set; } = true;
}

internal static class Clipping
{
    /// <summary>Whether the object clips its children (an enabled mask of either kind).</summary>
    public static bool Clips(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask2D or Mask && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    public static bool HidesOwnGraphic(GameObject go) => go.GetComponent<Mask>() is { showMaskGraphic: false } m && m.isActiveAndEnabled;
}
