using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Testing;

/// <summary>Where a player would put a finger: screen points of interface elements and of objects in the scene.</summary>
public static class Widgets
{
    /// <summary>Screen point (pixels, top-left origin) of the centre of an interface element.</summary>
    public static Vector2 PointOf(GameObject element) => ((RectTransform)element.transform).GetScreenRect().center;

    public static Vector2 PointOf(Component element) => PointOf(element.gameObject);

    /// <summary>
    /// The point a tap on <paramref name="element"/> would land at, checked the way the event system will see it:
    /// the element is shown and nothing else takes the touch there (a tap on a covered or hidden button would do
    /// nothing in the game, so the test fails here, naming what is in the way).
    /// </summary>
    public static Vector2 TapPointOf(GameObject element)
    {
        if (!TryTapPointOf(element, out var p, out string why)) throw new Xunit.Sdk.XunitException(why);
        return p;
    }

    /// <summary>As <see cref="TapPointOf(GameObject)"/>, without failing: false with the reason.</summary>
    public static bool TryTapPointOf(GameObject element, out Vector2 p, out string why)
    {
        p = default;
        why = "";
        if (!element.activeInHierarchy) { why = $"'{Path(element)}' is not shown, so it cannot be tapped"; return false; }
        p = PointOf(element);
        Canvas.ForceUpdateCanvases();
        var hit = EventSystem.current.Raycast(p);
        if (!hit.isValid) { why = $"nothing under '{Path(element)}' takes a touch at {p}"; return false; }
        if (!IsWithin(hit.gameObject!, element)) { why = $"a tap on '{Path(element)}' at {p} lands on '{Path(hit.gameObject!)}'"; return false; }
        return true;
    }

    /// <summary>
    /// A point on <paramref name="target"/>'s collider where a tap reaches it: the first collider under the point is its
    /// own and no interface element is over it. Tries points across the collider's box, centre first.
    /// </summary>
    public static Vector2 TapPointOf(Collider target)
    {
        var camera = Camera.main;
        Assert.NotNull(camera);
        var b = target.bounds;
        Canvas.ForceUpdateCanvases();
        foreach (var (fx, fy, fz) in Samples())
        {
            var world = b.center + new Vector3(b.extents.X * fx, b.extents.Y * fy, b.extents.Z * fz);
            var s = camera!.WorldToScreenPoint(world);
            var p = new Vector2(s.X, s.Y);
            if (EventSystem.current.Raycast(p).isValid) continue;
            if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit) && hit.collider == target) return p;
        }
        Assert.Fail($"no point of '{Path(target.gameObject)}' can be tapped: other objects or the interface cover it");
        return default;
    }

    private static IEnumerable<(float, float, float)> Samples()
    {
        yield return (0, 0, 0);
        float[] steps = { -0.6f, 0f, 0.6f };
        foreach (var y in new[] { 0.6f, 0f, -0.6f })
            foreach (var x in steps)
                foreach (var z in steps)
                    if (x != 0 || y != 0 || z != 0) yield return (x, y, z);
    }

    private static bool IsWithin(GameObject hit, GameObject element)
    {
        for (var t = hit.transform; t != null; t = t.parent) if (t.gameObject == element) return true;
        return false;
    }

    public static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
