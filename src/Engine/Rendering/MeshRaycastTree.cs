using System.Numerics;
using System.Runtime.CompilerServices;

namespace GarageIdle.Engine;

public sealed partial class Mesh
{
    private RaycastTree? _tree;
    private int _treeVersion = -1, _castVersion = -1, _castsAtVersion;
    private long _castFrame;

    /// <summary>
    /// A box tree for ray casts, built once the same shape is cast against again in a later frame (or, outside a
    /// loop, a second time): meshes that change shape every frame (a dent being pulled) keep the plain triangle loop
    /// instead of rebuilding a tree each frame.
    /// </summary>
    private RaycastTree? TreeForCast()
    {
        if (_triangles.Length < 3 * RaycastTree.MinTriangles) return null;
        if (_tree != null && _treeVersion == Version) return _tree;
        long frame = Runtime.HasCurrent ? Runtime.Current.Time.frameCount : -1;
        if (_castVersion != Version) { _castVersion = Version; _castsAtVersion = 0; _castFrame = frame; }
        _castsAtVersion++;
        bool settled = frame < 0 ? _castsAtVersion >= 2 : frame > _castFrame;
        if (!settled) return null;
        _tree = RaycastTree.Build(_vertices, _triangles);
        _treeVersion = Version;
        return _tree;
    }

    /// <summary>Whether ray casts currently go through a box tree (for tests).</summary>
    internal bool HasRaycastTree => _tree != null && _treeVersion == Version;
}

/// <summary>Bounding boxes over groups of triangles, split at the median of the longest axis.</summary>
internal sealed class RaycastTree
{
    public const int MinTriangles = 64;
    private const int LeafSize = 4;

    private readonly Vector3[] _min, _max;
    // Inner node: _left is the first child (the second follows it), _count is 0. Leaf: _left is the first slot in _order.
    private readonly int[] _left, _count;
    private readonly int[] _order;
    private int _nodes;

    private RaycastTree(int triangles)
    {
        int cap = Math.Max(1, 2 * triangles / LeafSize + 1) * 2;
        _min = new Vector3[cap]; _max = new Vector3[cap]; _left = new int[cap]; _count = new int[cap];
        _order = new int[triangles];
    }

    // Built rarely, so often still in the JIT's quick first tier: ask for optimised code at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RaycastTree Build(Vector3[] verts, int[] tris)
    {
        int n = tris.Length / 3;
        var tree = new RaycastTree(n);
        var centre = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            tree._order[i] = i;
            centre[i] = (verts[tris[i * 3]] + verts[tris[i * 3 + 1]] + verts[tris[i * 3 + 2]]) / 3f;
        }
        var keys = new float[n];
        tree._nodes = 1;
        tree.Split(0, 0, n, verts, tris, centre, keys);
        return tree;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Split(int node, int start, int count, Vector3[] verts, int[] tris, Vector3[] centre, float[] keys)
    {
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        var cmn = mn; var cmx = mx;
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i] * 3;
            for (int k = 0; k < 3; k++) { var p = verts[tris[t + k]]; mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            cmn = Vector3.Min(cmn, centre[_order[i]]); cmx = Vector3.Max(cmx, centre[_order[i]]);
        }
        _min[node] = mn; _max[node] = mx;
        var ext = cmx - cmn;
        if (count <= LeafSize || MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)) <= 0f)
        {
            _left[node] = start; _count[node] = count;
            return;
        }
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
        {
            var c = centre[_order[i]];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        int half = count / 2;
        Select(keys, _order, start, start + count - 1, start + half);
        int first = _nodes;
        _nodes += 2;
        _left[node] = first; _count[node] = 0;
        Split(first, start, half, verts, tris, centre, keys);
        Split(first + 1, start + half, count - half, verts, tris, centre, keys);
    }

    /// <summary>Reorders [lo, hi] so that position <paramref name="nth"/> holds its sorted value, smaller keys before it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Select(float[] keys, int[] items, int lo, int hi, int nth)
    {
        while (lo < hi)
        {
            float pivot = keys[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i > j) break;
                (keys[i], keys[j]) = (keys[j], keys[i]);
                (items[i], items[j]) = (items[j], items[i]);
                i++; j--;
            }
            if (nth <= j) hi = j;
            else if (nth >= i) lo = i;
            else return;
        }
    }

    public bool Raycast(Vector3[] verts, int[] tris, Vector3 o, Vector3 d, float maxDistance, out int tri, out float distance, out float u, out float v)
    {
        tri = -1; u = v = 0f;
        float best = maxDistance;
        // A huge finite inverse for axis-parallel rays: 0 × ∞ would make NaN where a ray lies in a box face.
        var inv = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!Slab(node, o, inv, best, out _)) continue;
            if (_count[node] > 0)
            {
                int end = _left[node] + _count[node];
                for (int i = _left[node]; i < end; i++)
                {
                    int t = _order[i] * 3;
                    if (!Mesh.IntersectTriangle(o, d, verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]], best, out float dist, out float tu, out float tv)) continue;
                    best = dist; tri = _order[i]; u = tu; v = tv;
                }
                continue;
            }
            // Visit the nearer child first so the farther one is often skipped.
            int a = _left[node], b = a + 1;
            bool ha = Slab(a, o, inv, best, out float ta), hb = Slab(b, o, inv, best, out float tb);
            if (ha && hb)
            {
                if (ta <= tb) { stack[top++] = b; stack[top++] = a; }
                else { stack[top++] = a; stack[top++] = b; }
            }
            else if (ha) stack[top++] = a;
            else if (hb) stack[top++] = b;
        }
        distance = best;
        return tri >= 0;
    }

    private static float Inverse(float x) => MathF.Abs(x) > 1e-30f ? 1f / x : (x < 0f || float.IsNegative(x) ? -1e30f : 1e30f);

    private bool Slab(int node, Vector3 o, Vector3 inv, float best, out float entry)
    {
        var t1 = (_min[node] - o) * inv;
        var t2 = (_max[node] - o) * inv;
        var lo = Vector3.Min(t1, t2); var hi = Vector3.Max(t1, t2);
        entry = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return entry <= exit && entry <= best;
    }
}
