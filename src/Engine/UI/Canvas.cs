using System.Numerics;

namespace GarageIdle.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// Root of a tree of interface elements. Screen-space canvases cover the screen: their root rectangle is the screen
/// divided by the scale factor (see <see cref="CanvasScaler"/>), and their world space is screen pixels with a
/// bottom-left origin, Y up. World-space canvases sit in the 3D scene wherever their transform puts them.
/// <para>Canvases draw in order of <see cref="sortingOrder"/> (then creation order); elements inside a canvas draw
/// parent first, then children in child order. A canvas under another canvas joins its parent's drawing unless
/// <see cref="overrideSorting"/> is set.</para>
/// </summary>
public sealed class Canvas : Component
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private bool _overrideSorting;
    public RenderMode renderMode { get => _renderMode; set { if (_renderMode == value) return; _renderMode = value; HierarchyStamp.LookChanged(); } }
    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder == value) return; _sortingOrder = value; HierarchyStamp.LookChanged(); } }
    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting == value) return; _overrideSorting = value; HierarchyStamp.LookChanged(); } }
    /// <summary>Camera that views a world-space canvas (and whose pointer rays hit it); the main camera when unset.</summary>
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    private float _referencePpu = 100f;
    public float referencePixelsPerUnit { get => _referencePpu; set { _referencePpu = value; HierarchyStamp.ContentChanged(); } }

    /// <summary>Screen pixels per canvas unit, set by the scaler (1 without one).</summary>
    public float scaleFactor { get; set; } = 1f;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{gameObject.name}' needs a rect transform to hold a canvas; create it with UIFactory or RectTransform.Factory.");

    /// <summary>The canvas this one belongs to when nested; itself when it is a root.</summary>
    public Canvas rootCanvas
    {
        get
        {
            // Asked several times a frame per canvas (drawing order, fitting, pointer tests); the answer changes only
            // with a parent, a canvas added, removed, enabled or disabled, which the stamps count.
            long parts = HierarchyStamp.Parts, shape = HierarchyStamp.Value;
            if (_root != null && parts == _rootParts && shape == _rootShape) return _root;
            var c = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } p) c = p;
            _root = c; _rootParts = parts; _rootShape = shape;
            return c;
        }
    }

    private Canvas? _root;
    private long _rootParts, _rootShape;

    /// <summary>False while a disabled canvas above hides this nested one; kept like <see cref="rootCanvas"/>.</summary>
    internal bool ShownByParents
    {
        get
        {
            long parts = HierarchyStamp.Parts, shape = HierarchyStamp.Value;
            if (parts == _shownParts && shape == _shownShape) return _shown;
            bool shown = true;
            for (var t = transform.parent; t != null && shown; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: false }) shown = false;
            _shown = shown; _shownParts = parts; _shownShape = shape;
            return shown;
        }
    }

    private bool _shown;
    private long _shownParts = -1, _shownShape = -1;

    public bool isRootCanvas => rootCanvas == this;

    /// <summary>Whether this canvas draws as its own list (a root, or a nested canvas with its own sorting).</summary>
    internal bool DrawsSeparately => overrideSorting || isRootCanvas;

    internal long Order => gameObject.CreationIndex;

    protected internal override void OnEnable()
    {
        EventSystem.For(Runtime.Current).RegisterCanvas(this);
        UpdateRoot();
    }

    protected internal override void OnDisable() => EventSystem.For(Runtime.Current).UnregisterCanvas(this);

    /// <summary>Fits a screen-space root canvas to the screen and lays out its tree.</summary>
    internal void UpdateCanvas()
    {
        UpdateRoot();
        LayoutSystem.Run(rectTransform, LayoutCache);
    }

    internal readonly LayoutSystem.Order LayoutCache = new();
    internal readonly RaycastPlan RaycastCache = new();

    private CanvasScaler? _scaler;
    private long _scalerParts = -1;

    private void UpdateRoot()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        var screen = Runtime.Current.Screen;
        long parts = HierarchyStamp.Parts;
        if (parts != _scalerParts) { _scaler = GetComponent<CanvasScaler>(); _scalerParts = parts; }
        var scaler = _scaler;
        if (scaler != null && scaler.enabled) scaleFactor = scaler.ComputeScaleFactor(screen.width, screen.height);
        float s = scaleFactor <= 0 ? 1f : scaleFactor;
        var rt = rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(screen.width / s, screen.height / s);
        var pos = new Vector3(screen.width * 0.5f, screen.height * 0.5f, 0f);
        if (rt.localPosition != pos) rt.localPosition = pos;
        var scale = new Vector3(s, s, 1f);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
    }

    /// <summary>Camera used for a world-space canvas.</summary>
    public Camera? EventCamera => renderMode == RenderMode.WorldSpace ? worldCamera ?? Camera.main : null;

    /// <summary>Screen pixel (top-left origin, Y down) of a point in this canvas's world space.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var root = rootCanvas;
        if (root.renderMode == RenderMode.WorldSpace)
        {
            var cam = root.EventCamera;
            if (cam == null) return new Vector2(world.X, world.Y);
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(world.X, Runtime.Current.Screen.height - world.Y);
    }

    /// <summary>
    /// Maps a screen pixel to a point in <paramref name="element"/>'s local space (on its plane for world canvases).
    /// False when the point cannot reach the plane.
    /// </summary>
    public bool ScreenToLocal(RectTransform element, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var root = rootCanvas;
        var inv = element.worldToLocalMatrix;
        if (root.renderMode != RenderMode.WorldSpace)
        {
            var world = new Vector3(screenPoint.X, Runtime.Current.Screen.height - screenPoint.Y, 0f);
            // Elements rotated out of the screen plane: intersect the view ray (along -z) with the element plane.
            var p0 = Vector3.Transform(world, inv);
            var p1 = Vector3.Transform(world + Vector3.UnitZ, inv);
            return IntersectLocalPlane(p0, p1 - p0, out local);
        }
        var cam = root.EventCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        return IntersectLocalPlane(o, d, out local, requireForward: true);
    }

    private static bool IntersectLocalPlane(Vector3 origin, Vector3 dir, out Vector2 local, bool requireForward = false)
    {
        local = default;
        if (MathF.Abs(dir.Z) < 1e-9f)
        {
            if (MathF.Abs(origin.Z) > 1e-4f) return false;
            local = new Vector2(origin.X, origin.Y);
            return true;
        }
        float t = -origin.Z / dir.Z;
        if (requireForward && t < 0) return false;
        var p = origin + dir * t;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Fits every canvas to the screen and runs layout now (it also runs every frame on its own).</summary>
    public static void ForceUpdateCanvases() => EventSystem.For(Runtime.Current).UpdateCanvases();
}

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into a scale factor.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Scales a screen-space canvas so that a layout made for <see cref="referenceResolution"/> fits any screen.
/// With <see cref="ScreenMatchMode.MatchWidthOrHeight"/> the factor blends, in log space, between matching the width
/// (<see cref="matchWidthOrHeight"/> 0) and matching the height (1), so 0.5 splits the difference evenly in ratio.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    private float _match;
    public float matchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }
    /// <summary>Factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    // Every root canvas asks for its factor twice a frame; the blend takes a logarithm and a power, so the last
    // answer is kept for as long as the screen and the settings stay the same.
    private (int w, int h, Vector2 reference, ScreenMatchMode mode, float match) _lastAsked = (-1, -1, default, default, 0f);
    private float _lastFactor;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var asked = (screenWidth, screenHeight, referenceResolution, screenMatchMode, _match);
        if (asked == _lastAsked) return _lastFactor;
        _lastAsked = asked;
        return _lastFactor = BlendFactor(screenWidth, screenHeight);
    }

    private float BlendFactor(int screenWidth, int screenHeight)
    {
        float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
        float sw = MathF.Max(1, screenWidth) / rw, sh = MathF.Max(1, screenHeight) / rh;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), _match)),
        };
    }
}

/// <summary>
/// Fades and gates a subtree: <see cref="alpha"/> multiplies every colour below, <see cref="interactable"/> off makes
/// every button below non-interactable, <see cref="blocksRaycasts"/> off lets pointers pass through the subtree.
/// <see cref="ignoreParentGroups"/> stops groups further up from applying.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    private bool _interactable = true;
    public bool interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; HierarchyStamp.GroupsChanged(); } }
    private bool _blocks = true, _ignoreParents;
    public bool blocksRaycasts { get => _blocks; set { if (_blocks == value) return; _blocks = value; HierarchyStamp.LookChanged(); } }
    public bool ignoreParentGroups { get => _ignoreParents; set { if (_ignoreParents == value) return; _ignoreParents = value; HierarchyStamp.LookChanged(); HierarchyStamp.GroupsChanged(); } }

    /// <summary>Combined group state over the ancestors of <paramref name="t"/>, including its own object.</summary>
    internal static (float alpha, bool interactable, bool blocksRaycasts) Resolve(Transform t)
    {
        float a = 1f; bool inter = true, block = true;
        for (var x = t; x != null; x = x.parent)
        {
            var comps = x.gameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                a *= g._alpha;
                inter &= g.interactable;
                block &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop || x.gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) break;
        }
        return (a, inter, block);
    }
}
