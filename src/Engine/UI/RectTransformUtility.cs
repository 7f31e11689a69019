using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>Conversions between screen pixels (top-left origin, Y down) and interface elements.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s local space (Y up, origin at its pivot) under a screen pixel. The camera is
    /// only used for world-space canvases (their own camera when null).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = rect.gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        if (camera != null && canvas.rootCanvas.renderMode == RenderMode.WorldSpace)
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            var inv = rect.worldToLocalMatrix;
            var o = Vector3.Transform(ray.origin, inv);
            var d = Vector3.TransformNormal(ray.direction, inv);
            if (MathF.Abs(d.Z) < 1e-9f) return false;
            float t = -o.Z / d.Z;
            if (t < 0) return false;
            var p = o + d * t;
            localPoint = new Vector2(p.X, p.Y);
            return true;
        }
        return canvas.ScreenToLocal(rect, screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.rect.Contains(p);

    /// <summary>Screen pixel of a point in an element's world space (for screen canvases: pixels with Y up).</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect, Vector3 worldPoint)
    {
        var canvas = rect.gameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.WorldToScreen(worldPoint) : new Vector2(worldPoint.X, Runtime.Current.Screen.height - worldPoint.Y);
    }
}

/// <summary>Layout runs every frame on its own; this lays out at once, for code that reads sizes right after a change.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutSystem.ForceRebuildLayoutImmediate(rect);
}
