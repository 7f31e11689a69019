using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>Where a world point shows on a screen-space canvas (whose world space is pixels, origin bottom-left, Y up).</summary>
public static class ScreenPlace
{
    public static Vector3 OfWorld(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector3(s.X, Screen.height - s.Y, 0f);
    }

    public static Vector3 OfPointer(Vector2 screenPoint) => new(screenPoint.X, Screen.height - screenPoint.Y, 0f);

    /// <summary>Screen pixels per interface unit of the canvas an element sits on (layouts are made for 1080 × 1920).</summary>
    public static float Unit(GameObject element)
    {
        var canvas = element.GetComponentInParent<GarageIdle.Engine.UI.Canvas>();
        return canvas == null || canvas.scaleFactor <= 0f ? 1f : canvas.rootCanvas.scaleFactor;
    }
}
