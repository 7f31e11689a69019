using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>An axis-aligned rectangle: position is the lower-left corner in a Y-up space (or top-left on screen).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Overlaps(Rect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>
/// The transform of an interface element: a rectangle placed relative to its parent's rectangle.
/// <para>Local space is Y-up, in canvas units. The rectangle's size is the parent's size times
/// (<see cref="anchorMax"/> − <see cref="anchorMin"/>) plus <see cref="sizeDelta"/>; its <see cref="pivot"/> sits at
/// <see cref="anchoredPosition"/> from the anchor reference point (the anchors' box, interpolated by the pivot).
/// <see cref="Transform.localPosition"/> is the pivot's place relative to the parent's pivot; the two stay in step
/// whichever one is written, and a change of the parent's rectangle keeps the anchored position.</para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _syncedLocal;
    private Transform? _syncedParent;
    private bool _syncing;

    public RectTransform(GameObject owner) : base(owner) { }

    /// <summary>Factory for <see cref="GameObject(string, Transform?, Func{GameObject, Transform})"/>.</summary>
    public static readonly Func<GameObject, Transform> Factory = go => new RectTransform(go);

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; OnRectInputsChanged(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; OnRectInputsChanged(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; OnRectInputsChanged(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; OnRectInputsChanged(); } }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; SyncLocalPosition(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); SyncLocalPosition(value.Z); }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            OnRectInputsChanged();
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            OnRectInputsChanged();
        }
    }

    /// <summary>Parent rectangle this one is laid out in; zero size at the origin when the parent is not an element.</summary>
    private Rect ParentRect => parent is RectTransform p ? p.rect : default;

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 size => ParentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.min + pr.size * a;
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height) regardless of the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var pr = ParentRect.size;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = value - pr.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = value - pr.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Places the element <paramref name="inset"/> from one parent edge with a fixed size, anchoring it to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = amax.X = a; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = amax.Y = a; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        OnRectInputsChanged();
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        OnRectInputsChanged();
    }

    /// <summary>The rectangle's corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public Vector3[] GetWorldCorners() { var c = new Vector3[4]; GetWorldCorners(c); return c; }

    /// <summary>The rectangle in screen pixels (top-left origin, Y down), as the bounding box of its corners.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var canvas = gameObject.GetComponentInParent<Canvas>();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = canvas != null ? canvas.WorldToScreen(c[i]) : new Vector2(c[i].X, c[i].Y);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a screen point (pixels, top-left origin) falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        return canvas != null && canvas.ScreenToLocal(this, screenPoint, out var local) && rect.Contains(local);
    }

    private void OnRectInputsChanged()
    {
        HierarchyStamp.LookChanged();
        SyncLocalPosition();
        PropagateToChildren();
    }

    /// <summary>Children keep their anchored positions when this rectangle changes, so their local positions move.</summary>
    private void PropagateToChildren()
    {
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) { c.SyncLocalPosition(); c.PropagateToChildren(); }
    }

    private void SyncLocalPosition(float? z = null)
    {
        var target = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        _syncedLocal = target;
        _syncedParent = parent;
        if (lp.X == target.X && lp.Y == target.Y && (z == null || z == lp.Z)) { base.MarkDirty(); return; }
        _syncing = true;
        try { localPosition = new Vector3(target, z ?? lp.Z); }
        finally { _syncing = false; }
    }

    // Where this element stands in its canvas's pointer-test walk (the walk's shape stamp when it was placed), and
    // the event system's test count when a move of it was last noted.
    internal RaycastPlan? HitPlan;
    internal int HitIndex;
    internal long HitStamp = -1;
    internal int MovedMark = -1;

    protected internal override void MarkDirty()
    {
        base.MarkDirty();
        if (_syncing) return;
        var lp = localPosition;
        if (parent != _syncedParent)
        {
            // Re-parented: a caller that kept the world pose wrote the local position; otherwise keep the anchored one.
            if (lp.X != _syncedLocal.X || lp.Y != _syncedLocal.Y)
            {
                _syncedParent = parent;
                _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
                _syncedLocal = new Vector2(lp.X, lp.Y);
            }
            else SyncLocalPosition();
            PropagateToChildren();
            return;
        }
        if (lp.X != _syncedLocal.X || lp.Y != _syncedLocal.Y)
        {
            // Someone moved the local position directly (a tween, game code): the anchored position follows it.
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            _syncedLocal = new Vector2(lp.X, lp.Y);
        }
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
}
