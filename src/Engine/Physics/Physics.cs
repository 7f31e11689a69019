using System.Numerics;

namespace GarageIdle.Engine;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>Texture coordinate at the hit, for mesh colliders with texture coordinates.</summary>
    public Vector2 textureCoord;
    public int triangleIndex;
    public Vector3 barycentricCoordinate;
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}

/// <summary>Names for layers 0..31 and the bit masks ray casts filter with.</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];
    static LayerMask()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }

    public static void SetName(int layer, string name) => Names[layer] = name;
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);
    public static string LayerToName(int layer) => Names[layer] ?? "";

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public const int Everything = -1;
    /// <summary>Every layer but "Ignore Raycast", the default for ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
}

/// <summary>A shape for ray casts and triggers. Moves with its transform.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; if (PhysicsSlot >= 0) Runtime.Current.Physics.MembersChanged(); }
    }
    internal int PhysicsSlot = -1;

    protected internal override void OnEnable() => Runtime.Current.Physics.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Physics.Remove(this);

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    // The world box is kept with the transform version it was worked out for, so a parked car or a pad costs a
    // physics step one comparison instead of a box through its matrix. A shape change (a setter) drops it.
    private Bounds _worldBounds;
    private Transform? _boundsOf;
    private int _boundsAt;

    /// <summary>Whether <see cref="bounds"/> follows from the transform and the shape's own settings alone (their setters
    /// drop the kept box); a shape that cannot tell is worked out afresh each time.</summary>
    private protected virtual bool BoundsFollowTransform => false;

    private protected void ShapeChanged() { _boundsOf = null; _localReach = float.NaN; }

    /// <summary>How far the shape reaches from its object's origin in the object's own space; infinity when unknown.</summary>
    private protected virtual float ComputeLocalReach() => float.PositiveInfinity;

    private float _localReach = float.NaN;

    /// <summary>
    /// The world box, unless the object moved since its matrix was last worked out and a sphere round the shape (found
    /// without the matrix) stays clear of the box from <paramref name="min"/> to <paramref name="max"/> by more than any
    /// rounding of the exact box could bridge: then false, and the matrix is left for whoever draws the object.
    /// </summary>
    internal bool MayTouch(Vector3 min, Vector3 max, out Bounds box)
    {
        var t = transform;
        if (t.IsDirty)
        {
            if (float.IsNaN(_localReach)) _localReach = ComputeLocalReach();
            if (!float.IsPositiveInfinity(_localReach))
            {
                t.Reach(_localReach, out var c, out float r);
                r += 1e-4f * (r + MathF.Abs(c.X) + MathF.Abs(c.Y) + MathF.Abs(c.Z)) + 1e-4f;
                if (c.X + r < min.X || c.X - r > max.X || c.Y + r < min.Y || c.Y - r > max.Y || c.Z + r < min.Z || c.Z - r > max.Z)
                {
                    box = default;
                    return false;
                }
            }
        }
        box = WorldBounds;
        return true;
    }

    /// <summary><see cref="bounds"/>, worked out again only when the transform (or an ancestor) moved or the shape changed.</summary>
    internal Bounds WorldBounds
    {
        get
        {
            if (!BoundsFollowTransform) return bounds;
            var t = transform;
            int v = t.Version;
            if (_boundsOf != t || _boundsAt != v)
            {
                _worldBounds = bounds;
                _boundsOf = t;
                _boundsAt = v;
            }
            return _worldBounds;
        }
    }

    /// <summary>Nearest hit of a world ray within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    public Vector3 ClosestPointOnBounds(Vector3 p)
    {
        var b = bounds;
        return Vector3.Clamp(p, b.min, b.max);
    }

    /// <summary>Runs a local-space test through the transform and maps the hit back to world space.</summary>
    protected bool RaycastLocal(Ray worldRay, float maxDistance, Func<Ray, float, (bool ok, Vector3 p, Vector3 n, Vector2 uv, int tri, Vector3 bc)> test, out RaycastHit hit) =>
        RaycastLocal(worldRay, maxDistance, test, static (t, r, max) => t(r, max), out hit);

    /// <summary>As above, with the test's state passed in, so a static test allocates nothing per cast.</summary>
    protected bool RaycastLocal<TState>(Ray worldRay, float maxDistance, TState state, Func<TState, Ray, float, (bool ok, Vector3 p, Vector3 n, Vector2 uv, int tri, Vector3 bc)> test, out RaycastHit hit)
    {
        hit = default;
        var toLocal = transform.worldToLocalMatrix;
        var lo = Vector3.Transform(worldRay.origin, toLocal);
        var ldRaw = Vector3.TransformNormal(worldRay.direction, toLocal);
        float scale = ldRaw.Length();
        if (scale < 1e-12f) return false;
        var local = new Ray(lo, ldRaw);
        var r = test(state, local, maxDistance * scale);
        if (!r.ok) return false;
        var toWorld = transform.localToWorldMatrix;
        var wp = Vector3.Transform(r.p, toWorld);
        float dist = Vector3.Distance(worldRay.origin, wp);
        if (dist > maxDistance) return false;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        var wn = Vector3.Normalize(Vector3.TransformNormal(r.n, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit { point = wp, normal = wn, distance = dist, collider = this, textureCoord = r.uv, triangleIndex = r.tri, barycentricCoordinate = r.bc };
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override bool BoundsFollowTransform => true;
    private protected override float ComputeLocalReach() => _center.Length() + (_size * 0.5f).Length();

    public override Bounds bounds => new Bounds(center, size).Transformed(transform.localToWorldMatrix);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) =>
        RaycastLocal(ray, maxDistance, this, static (self, r, max) =>
        {
            var b = new Bounds(self.center, self.size);
            if (!b.IntersectRay(r, out float t) || t > max) return (false, default, default, default, -1, default);
            var p = r.GetPoint(t);
            var rel = (p - b.center) / Vector3.Max(b.extents, new Vector3(1e-9f));
            var a = Vector3.Abs(rel);
            Vector3 n = a.X >= a.Y && a.X >= a.Z ? new(MathF.Sign(rel.X), 0, 0) : a.Y >= a.Z ? new(0, MathF.Sign(rel.Y), 0) : new(0, 0, MathF.Sign(rel.Z));
            if (t == 0f) n = -r.direction;
            return (true, p, n, default, -1, default);
        }, out hit);
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override bool BoundsFollowTransform => true;
    private protected override float ComputeLocalReach() => _center.Length() + MathF.Abs(_radius);

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(transform.TransformPoint(center), new Vector3(r * 2f));
        }
    }

    public float WorldRadius
    {
        get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); }
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var c = transform.TransformPoint(center);
        float r = WorldRadius;
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0) t = -b + sq;
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        hit = new RaycastHit { point = p, normal = Vector3.Normalize(p - c), distance = t, collider = this, triangleIndex = -1 };
        return true;
    }
}

/// <summary>Collides with a triangle mesh (its own, or the object's mesh filter's); hits report texture coordinates.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    public Mesh? sharedMesh { get => _mesh ?? GetComponent<MeshFilter>()?.sharedMesh; set => _mesh = value; }

    // Not kept: a mesh's vertices and the filter's mesh change without the collider hearing of it.

    public override Bounds bounds => sharedMesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.Zero);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        var mesh = sharedMesh;
        if (mesh == null) { hit = default; return false; }
        return RaycastLocal(ray, maxDistance, mesh, static (mesh, r, max) =>
        {
            if (!mesh.Raycast(r, max, out var mh)) return (false, default, default, default, -1, default);
            return (true, mh.point, mh.normal, mh.textureCoord, mh.triangleIndex, mh.barycentric);
        }, out hit);
    }
}

/// <summary>Marks an object whose colliders move and fire trigger events.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; } = true;
    public bool useGravity { get; set; }
}

/// <summary>Collider registry, ray casts, and trigger overlap tracking at physics steps.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    private readonly List<Collider?> _colliders = new();
    private int _holes;
    private HashSet<(Collider, Collider)> _overlaps = new();
    private HashSet<(Collider, Collider)> _next = new();
    private readonly List<(Collider, Collider)> _scratch = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _movers = new();
    private Bounds[] _moverBounds = Array.Empty<Bounds>();
    private bool[] _moverNear = Array.Empty<bool>();
    private Bounds[] _triggerBounds = Array.Empty<Bounds>();
    private long _members, _triggersAt = -1, _moversAt = -1, _moversParts = -1;
    private Collider? _pressed;
    private Camera? _pressCamera;

    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    public int ColliderCount => _colliders.Count - _holes;

    internal void Add(Collider c)
    {
        if (c.PhysicsSlot >= 0) return;
        c.PhysicsSlot = _colliders.Count;
        _colliders.Add(c);
        _members++;
    }

    internal void MembersChanged() => _members++;

    internal void Remove(Collider c)
    {
        if (c.PhysicsSlot < 0) return;
        _colliders[c.PhysicsSlot] = null;
        c.PhysicsSlot = -1;
        _members++;
        _holes++;
        if (_holes > 32 && _holes > _colliders.Count / 2) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null) continue;
            c.PhysicsSlot = w;
            _colliders[w++] = c;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
        _holes = 0;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null || (layerMask & (1 << c.gameObject.layer)) == 0 || (!hitTriggers && c.isTrigger)) continue;
            if (!c.bounds.IntersectRay(ray, out float entry) || entry > best) continue;
            if (c.Raycast(ray, out var h, best) && h.distance <= best) { best = h.distance; hit = h; found = true; }
        }
        return found;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (c == null || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance)) list.Add(h);
        }
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything)
    {
        var list = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (c == null || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var cp = c.ClosestPointOnBounds(center);
            if (Vector3.DistanceSquared(cp, center) <= radius * radius) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>One physics step: trigger enter and exit between triggers and colliders with a rigidbody.</summary>
    internal void Step()
    {
        // Which colliders are triggers, and which have a rigidbody, changes only when colliders come or go, a trigger
        // flag flips, or parents and components change (a rigidbody is found up the parents): kept until then.
        if (_triggersAt != _members)
        {
            _triggers.Clear();
            foreach (var c in _colliders) if (c != null && c.isTrigger) _triggers.Add(c);
            _triggersAt = _members;
        }
        if (_triggers.Count == 0 && _overlaps.Count == 0) return;
        long parts = HierarchyStamp.Parts;
        if (_moversAt != _members || _moversParts != parts)
        {
            _movers.Clear();
            foreach (var c in _colliders) if (c != null && c.attachedRigidbody != null) _movers.Add(c);
            _moversAt = _members;
            _moversParts = parts;
        }
        _next.Clear();
        if (_triggerBounds.Length < _triggers.Count) _triggerBounds = new Bounds[Math.Max(_triggers.Count, _triggerBounds.Length * 2)];
        Vector3 nearMin = new(float.PositiveInfinity), nearMax = new(float.NegativeInfinity);
        for (int i = 0; i < _triggers.Count; i++)
        {
            var tb = _triggerBounds[i] = _triggers[i].WorldBounds;
            nearMin = Vector3.Min(nearMin, tb.min);
            nearMax = Vector3.Max(nearMax, tb.max);
        }
        // Each moving collider's box is worked out once a step, not once for every trigger it is tested against, and
        // not at all for one that a sphere round it shows to be clear of every trigger (a car out on the far side of
        // the track): its matrix is then left for whoever draws it.
        if (_moverBounds.Length < _movers.Count)
        {
            int n = Math.Max(_movers.Count, _moverBounds.Length * 2);
            _moverBounds = new Bounds[n];
            _moverNear = new bool[n];
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            _moverNear[i] = _triggers.Count > 0 && m.MayTouch(nearMin, nearMax, out _moverBounds[i]);
        }
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var t = _triggers[ti];
            var tb = _triggerBounds[ti];
            for (int i = 0; i < _movers.Count; i++)
            {
                var m = _movers[i];
                if (!_moverNear[i] || m == t || m.gameObject == t.gameObject) continue;
                if (!Overlaps(t, tb, m, _moverBounds[i])) continue;
                _next.Add(Key(t, m));
            }
        }
        _scratch.Clear();
        foreach (var p in _next) if (!_overlaps.Contains(p)) _scratch.Add(p);
        foreach (var (a, b) in _scratch) { Send(a, b, enter: true); Send(b, a, enter: true); }
        _scratch.Clear();
        foreach (var p in _overlaps) if (!_next.Contains(p)) _scratch.Add(p);
        foreach (var (a, b) in _scratch)
        {
            if (a.IsDestroyed || b.IsDestroyed) continue;
            Send(a, b, enter: false); Send(b, a, enter: false);
        }
        (_overlaps, _next) = (_next, _overlaps);
    }

    private static (Collider, Collider) Key(Collider a, Collider b) =>
        a.gameObject.CreationIndex <= b.gameObject.CreationIndex ? (a, b) : (b, a);

    private static bool Overlaps(Collider a, Bounds ab, Collider b, Bounds bb)
    {
        // Boxes that do not touch rule out every pair of shapes (a sphere's box holds the sphere).
        if (!ab.Intersects(bb)) return false;
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            float r = sa.WorldRadius + sb.WorldRadius;
            return Vector3.DistanceSquared(sa.transform.TransformPoint(sa.center), sb.transform.TransformPoint(sb.center)) <= r * r;
        }
        if (a is SphereCollider s1) return SphereBox(s1, bb);
        if (b is SphereCollider s2) return SphereBox(s2, ab);
        return true;
    }

    private static bool SphereBox(SphereCollider s, Bounds b)
    {
        var c = s.transform.TransformPoint(s.center);
        var cp = Vector3.Clamp(c, b.min, b.max);
        return Vector3.DistanceSquared(cp, c) <= s.WorldRadius * s.WorldRadius;
    }

    private static void Send(Collider self, Collider other, bool enter)
    {
        var comps = self.gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Running) continue;
            try { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    /// <summary>Sends OnMouseDown/Drag/Up/UpAsButton to the collider under the pointer, seen by the main camera.</summary>
    internal void ProcessMouseEvents()
    {
        var input = _rt.Input;
        bool down = input.GetMouseButtonDown(0), held = input.GetMouseButton(0), up = input.GetMouseButtonUp(0);
        if (!down && !held && !up) return;
        if (down)
        {
            _pressCamera = Camera.main;
            _pressed = null;
            // A press that lands on the interface belongs to it, not to the scene behind.
            if (_rt.PointerSystem?.IsPointerOverUI(-1) == true) return;
            if (_pressCamera != null && Raycast(_pressCamera.ScreenPointToRay(input.mousePosition), out var hit, _pressCamera.farClipPlane, _pressCamera.cullingMask & LayerMask.DefaultRaycastLayers))
            {
                _pressed = hit.collider;
                SendMouse(_pressed, static c => c.OnMouseDown());
            }
            return;
        }
        if (_pressed == null || _pressed.IsDestroyed) { _pressed = null; return; }
        if (held) { SendMouse(_pressed, static c => c.OnMouseDrag()); return; }
        var pressed = _pressed;
        _pressed = null;
        SendMouse(pressed, static c => c.OnMouseUp());
        var cam = _pressCamera ?? Camera.main;
        if (cam != null && Raycast(cam.ScreenPointToRay(input.mousePosition), out var h2, cam.farClipPlane, cam.cullingMask & LayerMask.DefaultRaycastLayers) && h2.collider == pressed)
            SendMouse(pressed, static c => c.OnMouseUpAsButton());
    }

    private static void SendMouse(Collider col, Action<Component> call)
    {
        if (!col.gameObject.activeInHierarchy) return;
        var comps = col.gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Running) continue;
            try { call(c); } catch (Exception e) { Log.Exception(e, c); }
        }
    }
}

/// <summary>Static ray casts against the current loop's colliders.</summary>
public static class Physics
{
    private static PhysicsWorld W => Runtime.Current.Physics;
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) => W.Raycast(ray, out hit, maxDistance, layerMask);
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) => W.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) => W.RaycastAll(ray, maxDistance, layerMask);
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything) => W.OverlapSphere(center, radius, layerMask);
}
