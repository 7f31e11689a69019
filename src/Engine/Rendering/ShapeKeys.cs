using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// One shape key of a mesh: offsets of some vertices (and of their normals) that a weight of 100 applies in full.
/// Only the vertices it moves are stored.
/// </summary>
public sealed class ShapeKey
{
    public string name { get; }
    public int[] indices { get; internal set; }
    public Vector3[] deltaVertices { get; internal set; }
    /// <summary>Same length as <see cref="indices"/>, or empty when the key leaves normals alone.</summary>
    public Vector3[] deltaNormals { get; internal set; }

    public ShapeKey(string name, int[] indices, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (indices.Length != deltaVertices.Length) throw new ArgumentException("One offset per vertex index.");
        if (deltaNormals != null && deltaNormals.Length != 0 && deltaNormals.Length != indices.Length) throw new ArgumentException("One normal offset per vertex index.");
        this.name = name; this.indices = indices; this.deltaVertices = deltaVertices; this.deltaNormals = deltaNormals ?? Array.Empty<Vector3>();
    }

    internal ShapeKey Clone() => new(name, (int[])indices.Clone(), (Vector3[])deltaVertices.Clone(), (Vector3[])deltaNormals.Clone());
}

public sealed partial class Mesh
{
    private List<ShapeKey>? _shapeKeys;

    /// <summary>Number of shape keys (blend shapes); a <see cref="DeformableMesh"/> blends them by weight.</summary>
    public int blendShapeCount => _shapeKeys?.Count ?? 0;

    public ShapeKey GetShapeKey(int index) => (_shapeKeys ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];
    public string GetBlendShapeName(int index) => GetShapeKey(index).name;
    public int GetBlendShapeIndex(string name) => _shapeKeys?.FindIndex(k => k.name == name) ?? -1;

    /// <summary>Adds a shape key from full-length offset arrays (zero entries are dropped). Returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != vertexCount) throw new ArgumentException("One offset per vertex.");
        if (deltaNormals != null && deltaNormals.Length != vertexCount) throw new ArgumentException("One normal offset per vertex.");
        var idx = new List<int>();
        for (int i = 0; i < deltaVertices.Length; i++)
            if (deltaVertices[i] != Vector3.Zero || (deltaNormals != null && deltaNormals[i] != Vector3.Zero)) idx.Add(i);
        var ix = idx.ToArray();
        return AddShapeKey(new ShapeKey(name, ix, Array.ConvertAll(ix, i => deltaVertices[i]), deltaNormals == null ? null : Array.ConvertAll(ix, i => deltaNormals[i])));
    }

    public int AddShapeKey(ShapeKey key)
    {
        foreach (var i in key.indices) if ((uint)i >= (uint)vertexCount) throw new ArgumentException($"Vertex {i} is not in the mesh.");
        (_shapeKeys ??= new()).Add(key);
        TopologyVersion++;
        return _shapeKeys.Count - 1;
    }

    public void ClearBlendShapes() { _shapeKeys = null; TopologyVersion++; }

    private void CopyShapeKeysFrom(Mesh other) => _shapeKeys = other._shapeKeys?.ConvertAll(k => k.Clone());
}

/// <summary>
/// Draws a mesh with shape keys blended by weight (0 … 100 per key; other values scale on, −50 pushes half the other
/// way). The blended result is a working copy placed in the object's mesh filter, so the renderer uploads it again
/// and mesh colliders cast against the current shape. A weight change takes effect at once, touching only the
/// vertices that key moves.
/// </summary>
public sealed class DeformableMesh : Component
{
    private Mesh? _source;
    private Mesh? _working;
    private Vector3[] _baseVertices = Array.Empty<Vector3>();
    private Vector3[] _baseNormals = Array.Empty<Vector3>();
    private float[] _weights = Array.Empty<float>();
    // For each vertex, the (key, entry) pairs that move it: _byVertexStart[v] .. _byVertexStart[v + 1].
    private int[] _byVertexStart = Array.Empty<int>();
    private (int key, int entry)[] _byVertex = Array.Empty<(int, int)>();

    /// <summary>The mesh with the shape keys; the mesh filter's mesh when the component wakes, if not set.</summary>
    public Mesh? sharedMesh
    {
        get => _source;
        set { _source = value; if (Awoken) Bind(); }
    }

    /// <summary>The blended copy that is drawn and collided with.</summary>
    public Mesh? mesh => _working;

    public int blendShapeCount => _source?.blendShapeCount ?? 0;

    /// <summary>Vertices moved by the last weight changes (what applying them cost).</summary>
    public int LastApplyVertexCount { get; private set; }

    protected internal override void Awake() => EnsureBound();

    private void BindNow()
    {
        _source ??= GetComponent<MeshFilter>()?.sharedMesh;
        Bind();
    }

    // A body on a hidden object has not woken yet, but its dents can already be set (a car shows them once it is
    // shown): bind on first use rather than refuse weights the key count promises.
    private void EnsureBound()
    {
        if (!_bound) BindNow();
    }

    private bool _bound;

    private void Bind()
    {
        _bound = _source != null;
        if (_source == null) { _working = null; return; }
        _working = _source.Clone();
        _working.ClearBlendShapes();
        _baseVertices = (Vector3[])_source.vertices.Clone();
        _baseNormals = _source.normals.Length == _source.vertexCount ? (Vector3[])_source.normals.Clone() : Array.Empty<Vector3>();
        int keys = _source.blendShapeCount;
        _weights = new float[keys];
        int n = _source.vertexCount;
        _byVertexStart = new int[n + 1];
        for (int k = 0; k < keys; k++) foreach (var v in _source.GetShapeKey(k).indices) _byVertexStart[v + 1]++;
        for (int v = 0; v < n; v++) _byVertexStart[v + 1] += _byVertexStart[v];
        _byVertex = new (int, int)[_byVertexStart[n]];
        var fill = (int[])_byVertexStart.Clone();
        for (int k = 0; k < keys; k++)
        {
            var idx = _source.GetShapeKey(k).indices;
            for (int e = 0; e < idx.Length; e++) _byVertex[fill[idx[e]]++] = (k, e);
        }
        var f = GetComponent<MeshFilter>();
        if (f != null) f.sharedMesh = _working;
    }

    public float GetBlendShapeWeight(int index)
    {
        EnsureBound();
        return _weights[index];
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        EnsureBound();
        if ((uint)index >= (uint)_weights.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (_weights[index] == weight) { LastApplyVertexCount = 0; return; }
        _weights[index] = weight;
        Apply(index);
    }

    private void Apply(int changedKey)
    {
        var m = _working!;
        var verts = m.vertices;
        var norms = m.normals;
        bool blendNormals = _baseNormals.Length == verts.Length && norms.Length == verts.Length;
        var key = _source!.GetShapeKey(changedKey);
        var b = m.bounds;
        foreach (int v in key.indices)
        {
            // Rebuilt from the base each time, so weights can move back and forth without drift.
            var p = _baseVertices[v];
            var n = blendNormals ? _baseNormals[v] : default;
            for (int i = _byVertexStart[v]; i < _byVertexStart[v + 1]; i++)
            {
                var (k, e) = _byVertex[i];
                float w = _weights[k] * 0.01f;
                if (w == 0f) continue;
                var sk = _source.GetShapeKey(k);
                p += sk.deltaVertices[e] * w;
                if (blendNormals && sk.deltaNormals.Length != 0) n += sk.deltaNormals[e] * w;
            }
            verts[v] = p;
            if (blendNormals) norms[v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : _baseNormals[v];
            b.Encapsulate(p); // bounds only grow: ray casts test them first and must never miss the shape
        }
        m.bounds = b;
        m.MarkModified();
        LastApplyVertexCount = key.indices.Length;
    }
}
