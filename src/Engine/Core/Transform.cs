using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, and its place in the hierarchy.
/// Child order is significant: game code addresses children by index.
/// World values are cached and recomputed lazily when this node or an ancestor changes.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    // The inverse is kept until the next change: moving children by world position asks the parent for it often.
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseStale = true;

    private int _version;

    /// <summary>Changes whenever the world matrix of this node changes (its own move or an ancestor's); a cache of
    /// anything worked out from the world pose can keep the number and skip its work while it stays the same.</summary>
    public int Version { get { _ = localToWorldMatrix; return _version; } }

    public GameObject gameObject { get; }

    // A plain transform adds nothing to marking, so a change to one that is already dirty can skip the call.
    private readonly bool _plain;

    /// <summary>A rect transform: part of an interface tree.</summary>
    internal bool IsInterface => !_plain;

    internal Transform(GameObject owner) { gameObject = owner; _plain = GetType() == typeof(Transform); }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (!_plain) HierarchyStamp.Changed();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        // Supports "a/b/c" paths like scene authors write them.
        var t = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents, keeping the world pose when <paramref name="worldPositionStays"/> is true.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent a transform under its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var oldScene = gameObject.scene;
        HierarchyStamp.PartsChanged();
        if (!_plain) HierarchyStamp.Changed();
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            (oldScene ?? gameObject.scene)?.AddRoot(gameObject);
        }
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        gameObject.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
        HierarchyStamp.PartsChanged();
        if (!_plain) HierarchyStamp.Changed();
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Unit(value); Changed(); } }

    // Rotations made from an angle, a blend or a product of unit rotations are of unit length to within float
    // rounding; normalising those again (a square root and a division on every set) would change nothing visible.
    private static Quaternion Unit(Quaternion q)
    {
        float n = q.LengthSquared();
        return MathF.Abs(n - 1f) <= 1e-6f ? q : Quaternion.Normalize(q);
    }
    public Vector3 localScale { get => _localScale; set { _localScale = value; ScaleChanged(); } }

    /// <summary>For a rotation that is already of unit length (a tween's blend of two unit rotations): no normalising.</summary>
    internal void SetLocalRotationUnit(Quaternion q) { _localRotation = q; Changed(); }

    /// <summary>Local place and a unit local rotation in one change.</summary>
    internal void SetLocalPositionAndRotation(Vector3 localPos, Quaternion unitRotation)
    {
        _localPosition = localPos;
        _localRotation = unitRotation;
        Changed();
    }

    private void Changed()
    {
        if (_plain) { if (!_dirty) MarkDirty(); }
        else InterfaceMoved();
    }

    private void ScaleChanged()
    {
        if (_plain) { if (!_dirty) MarkDirty(); }
        else InterfaceScaled();
    }

    // Kept out of Changed, so the setters of plain transforms (nearly every move) stay small enough to inline it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void InterfaceMoved()
    {
        HierarchyStamp.Moved();
        UI.EventSystem.NoteMoved((UI.RectTransform)this);
        MarkDirty();
    }

    // A scale is a move to a pointer test, and a size only to a group that reads its children's scales: a button
    // breathing in a plain row must not cost a layout pass a frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void InterfaceScaled()
    {
        if (UI.HorizontalOrVerticalLayoutGroup.ReadsChildScale(_parent)) HierarchyStamp.Scaled();
        else HierarchyStamp.Moved();
        UI.EventSystem.NoteMoved((UI.RectTransform)this);
        MarkDirty();
    }
    public Vector3 localEulerAngles { get => Rotation.ToEuler(_localRotation); set => localRotation = Rotation.Euler(value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var m = localToWorldMatrix;
            if (_inverseStale)
            {
                _worldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get
        {
            if (_parent == null) return _localPosition; // a root's place is its local one: no matrix needed
            // A moved child's place is its local one through the parent's matrix: the same floats as the last row of its
            // own matrix (that row is the local place times the parent's), without working out the rotation and scale
            // rows that a walking figure asked only for its place would never use.
            if (_dirty) return Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
            var m = _localToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get { var q = _localRotation; for (var p = _parent; p != null; p = p._parent) q = p._localRotation * q; return q; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }

    public Vector3 lossyScale
    {
        get { var s = _localScale; for (var p = _parent; p != null; p = p._parent) s *= p._localScale; return s; }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotation.LookRotation(value); }
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => rotation = Rotation.LookRotation(worldPoint - position, worldUp);
    public void LookAt(Transform target) => LookAt(target.position);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : Vector3.Transform(delta, rotation);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotation.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    /// <summary>Both at once: the same result as setting position then rotation, with one pass over the children.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = _parent == null ? pos : Vector3.Transform(pos, _parent.worldToLocalMatrix);
        _localRotation = Quaternion.Normalize(_parent == null ? rot : Quaternion.Inverse(_parent.rotation) * rot);
        Changed();
    }

    /// <summary>Moved (or an ancestor did) since the world matrix was last worked out.</summary>
    internal bool IsDirty => _dirty;

    /// <summary>
    /// A sphere holding every point within <paramref name="localRadius"/> of this node's origin in its own space, found
    /// without working out this node's matrix when it moved (its centre is <see cref="position"/>): a broad test can
    /// rule out a moving object and leave its matrix to whoever draws it. The radius grows by the largest scale of each
    /// node up the chain, which no rotation between them can exceed.
    /// </summary>
    internal void Reach(float localRadius, out Vector3 centre, out float radius)
    {
        centre = position;
        float k = 1f;
        for (var t = this; t != null; t = t._parent)
        {
            var s = t._localScale;
            k *= MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
        radius = localRadius * k;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    private void Recompute()
    {
        // Scale, then rotation, then translation, written out: the rows of the rotation scaled and the position as the
        // last row are exactly what the three matrix products give, without the products.
        var s = _localScale;
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
        _dirty = false;
        _version++;
    }

    /// <summary>
    /// Marks this node and everything under it as moved. A node is only ever clean when its parent is (working out a
    /// world matrix works out the parent's first), so a node that is already dirty has a dirty subtree and the walk
    /// stops there. Subtrees nobody reads (hidden parts, objects nothing draws) therefore cost one check per change
    /// instead of a walk over every node below.
    /// </summary>
    protected internal virtual void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _inverseStale = true;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
            if (!child._dirty) child.MarkDirty();
    }
}
