/*
 * Holds the CPU side of mesh geometry: boxes, rays, and a triangle mesh with sub-meshes and a
 * nearest-hit ray cast. Setters replace whole arrays and raise the version counters, while code
 * that edits an array in place must call MarkModified itself. A ray cast first tests the stored
 * bounds, then searches either a box tree or the plain triangle list, and finally fills in the
 * hit. Bounds are not refreshed when vertices change, so RecalculateBounds has to run before
 * casting against a new shape.
 */
using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>Axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size along each axis; min, max and size are all derived from it and center.
    /// </summary>
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Both corners are worked out before center is written, because min and max read center and
    /// extents. A box spanning 0..2 on X given a point at 4 becomes center 2, extents 2. A default
    /// box is a point at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(min, p); var mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f; extents = (mx - mn) * 0.5f;
    }

    public bool Contains(Vector3 p) => p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting.
    /// </summary>
    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    /// <summary>Slab test; distance to the entry point (0 when the origin is inside).</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        // Starting tmin at 0 cuts off the part of the line behind the origin. For a box spanning
        // 2..4 on X and a ray along +X, an origin at 0 gives distance 2, while an origin at 3
        // gives t1 = -1 and leaves tmin at 0.
        float tmin = 0f, tmax = float.PositiveInfinity;
        var mn = min; var mx = max;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? ray.origin.X : a == 1 ? ray.origin.Y : ray.origin.Z;
            float d = a == 0 ? ray.direction.X : a == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = a == 0 ? mn.X : a == 1 ? mn.Y : mn.Z;
            float hi = a == 0 ? mx.X : a == 1 ? mx.Y : mx.Z;
            // A ray parallel to this slab never crosses its planes, and dividing by d could give
            // NaN. It misses if it starts outside the slab; otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) { distance = 0; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets the high plane first, so the pair is put in entry, exit
            // order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { distance = 0; return false; }
        }
        distance = tmin;
        return true;
    }

    /// <summary>World bounds of this local box under a transform matrix.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute matrix terms add up the furthest reach of the three half-axes, so the result
        // encloses the turned box and may be larger than the shape in it. Extents of 1 turned 45
        // degrees about Z give 0.707 + 0.707 = 1.414 on X and Y.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public override string ToString() => $"Bounds(center {center}, size {size})";
}

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    /// <summary>
    /// Unit length makes ray distances real lengths. A zero direction normalizes to NaN, and
    /// assigning the direction field directly skips this step.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vector3.Normalize(direction); }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
    public override string ToString() => $"Ray({origin} -> {direction})";
}

/// <summary>
/// Triangle mesh kept on the CPU. Vertex data may change at any time (dents, shape keys);
/// <see cref="Version"/> grows on every change so the backend knows to upload it again.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>
    /// These arrays are kept and handed out by reference, so the caller and the mesh share them.
    /// </summary>
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[] _triangles = Array.Empty<int>();

    public string name { get; set; } = "Mesh";
    /// <summary>
    /// TreeForCast also compares this with the version its tree was built for, so an unreported
    /// in-place edit leaves ray casts on old boxes.
    /// </summary>
    public int Version { get; private set; }
    /// <summary>Grows when the triangle list or vertex count changes (not just positions).</summary>
    public int TopologyVersion { get; private set; }
    /// <summary>
    /// Raycast rejects rays that miss this box before looking at triangles, so a box that is too
    /// small hides hits.
    /// </summary>
    public Bounds bounds { get; set; }

    /// <summary>
    /// The length is compared before the array is replaced; afterwards the old vertex count would
    /// be gone.
    /// </summary>
    public Vector3[] vertices { get => _vertices; set { if (value.Length != _vertices.Length) TopologyVersion++; _vertices = value; Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value; Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value; Version++; } }
    public Color32[] colors { get => _colors; set { _colors = value; Version++; } }
    /// <summary>Every triangle, sub-meshes one after another. Setting it makes the mesh a single sub-mesh.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value; _subMeshStarts = null; TopologyVersion++; Version++; } }
    public int vertexCount => _vertices.Length;

    // Index ranges of the sub-meshes in _triangles; null means one sub-mesh holding everything.
    private int[]? _subMeshStarts;
    /// <summary>
    /// Read only while _subMeshStarts is not null; the triangles setter clears just the starts.
    /// </summary>
    private int[]? _subMeshCounts;

    /// <summary>
    /// Sub-meshes are parts of the mesh drawn with their own material (the renderer's material of the same index).
    /// Setting the count keeps the existing parts that fit and leaves new ones empty.
    /// </summary>
    public int subMeshCount
    {
        get => _subMeshStarts?.Length ?? 1;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            var parts = new int[value][];
            // Parts are copied out before the list is rebuilt. Going from 3 sub-meshes to 2 drops
            // the third one's triangles from the mesh.
            for (int i = 0; i < value; i++) parts[i] = i < subMeshCount ? GetTriangles(i) : Array.Empty<int>();
            SetSubMeshes(parts);
        }
    }

    /// <summary>Triangle indices of one sub-mesh (a copy).</summary>
    public int[] GetTriangles(int subMesh)
    {
        var (start, count) = GetSubMeshRange(subMesh);
        return _triangles.AsSpan(start, count).ToArray();
    }

    /// <summary>Where a sub-mesh's indices sit in <see cref="triangles"/>.</summary>
    public (int start, int count) GetSubMeshRange(int subMesh)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison covers
        // both ends.
        if ((uint)subMesh >= (uint)subMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh));
        return _subMeshStarts == null ? (0, _triangles.Length) : (_subMeshStarts[subMesh], _subMeshCounts![subMesh]);
    }

    /// <summary>Sub-mesh a triangle of <see cref="triangles"/> belongs to.</summary>
    public int GetSubMeshOfTriangle(int triangleIndex)
    {
        if (_subMeshStarts == null) return 0;
        // With starts {0, 6} and counts {6, 3}, triangle 2 has index 6 and belongs to sub-mesh 1.
        // Empty sub-meshes match nothing, and an index outside all ranges gives -1.
        int index = triangleIndex * 3;
        for (int i = 0; i < _subMeshStarts.Length; i++)
            if (index >= _subMeshStarts[i] && index < _subMeshStarts[i] + _subMeshCounts![i]) return i;
        return -1;
    }

    /// <summary>
    /// Rebuilds the whole index list with one part swapped. The given indices are copied, so later
    /// edits to that array do not reach the mesh.
    /// </summary>
    public void SetTriangles(int[] subMeshTriangles, int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh));
        var parts = new int[subMeshCount][];
        for (int i = 0; i < parts.Length; i++) parts[i] = i == subMesh ? subMeshTriangles : GetTriangles(i);
        SetSubMeshes(parts);
    }

    private void SetSubMeshes(int[][] parts)
    {
        int total = 0;
        // Lengths are checked before any field is written, so a rejected list leaves the mesh as
        // it was.
        foreach (var p in parts) { if (p.Length % 3 != 0) throw new ArgumentException("Triangle lists hold three indices per triangle."); total += p.Length; }
        var all = new int[total];
        var starts = new int[parts.Length];
        var counts = new int[parts.Length];
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            starts[i] = at; counts[i] = parts[i].Length;
            parts[i].CopyTo(all, at);
            at += parts[i].Length;
        }
        _triangles = all;
        // A single part is stored as null, the same form the triangles setter leaves.
        _subMeshStarts = parts.Length == 1 ? null : starts;
        _subMeshCounts = parts.Length == 1 ? null : counts;
        TopologyVersion++; Version++;
    }

    /// <summary>Call after changing vertex arrays in place.</summary>
    public void MarkModified() => Version++;

    public void RecalculateBounds()
    {
        // Without vertices the box collapses to a point at the origin.
        if (_vertices.Length == 0) { bounds = default; return; }
        var mn = _vertices[0]; var mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { mn = Vector3.Min(mn, _vertices[i]); mx = Vector3.Max(mx, _vertices[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>
    /// Smooth normals: the cross product's length is twice the triangle's area, so larger triangles
    /// weigh more at a shared vertex. A normals array of matching length is reused and overwritten
    /// in place.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        // Vertices with no triangle, or whose face normals cancel out, get +Y because a zero
        // vector cannot be normalized.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    public Mesh Clone()
    {
        var m = new Mesh { name = name };
        // Arrays are cloned so edits to the copy leave this mesh alone; writing the fields
        // directly also skips the setters' version counting.
        m._vertices = (Vector3[])_vertices.Clone();
        m._normals = (Vector3[])_normals.Clone();
        m._uv = (Vector2[])_uv.Clone();
        m._colors = (Color32[])_colors.Clone();
        m._triangles = (int[])_triangles.Clone();
        m._subMeshStarts = (int[]?)_subMeshStarts?.Clone();
        m._subMeshCounts = (int[]?)_subMeshCounts?.Clone();
        m.bounds = bounds;
        m.CopyShapeKeysFrom(this);
        return m;
    }

    /// <summary>
    /// Nearest hit of a ray in the mesh's own space (Möller–Trumbore, both faces), with barycentric texture coordinate.
    /// </summary>
    public bool Raycast(Ray localRay, float maxDistance, out MeshHit hit)
    {
        hit = default;
        if (!bounds.IntersectRay(localRay, out float entry) || entry > maxDistance) return false;
        var o = localRay.origin; var d = localRay.direction;
        bool found;
        int tri; float u, v;
        var tree = TreeForCast();
        if (tree != null) found = tree.Raycast(_vertices, _triangles, o, d, maxDistance, out tri, out hit.distance, out u, out v);
        else
        {
            found = false; tri = -1; u = v = 0f;
            // The limit shrinks to each hit found, so a later triangle must be strictly nearer to
            // replace it.
            float best = maxDistance;
            for (int i = 0; i + 2 < _triangles.Length; i += 3)
            {
                if (!IntersectTriangle(o, d, _vertices[_triangles[i]], _vertices[_triangles[i + 1]], _vertices[_triangles[i + 2]], best, out float t, out float tu, out float tv)) continue;
                best = t; found = true; tri = i / 3; u = tu; v = tv;
            }
            hit.distance = best;
        }
        if (found)
        {
            hit.triangleIndex = tri;
            // Weights follow the triangle's corner order: u = 0.25 and v = 0.25 give (0.5, 0.25,
            // 0.25).
            hit.barycentric = new Vector3(1f - u - v, u, v);
            var a = _vertices[_triangles[tri * 3]];
            var fn = Vector3.Normalize(Vector3.Cross(_vertices[_triangles[tri * 3 + 1]] - a, _vertices[_triangles[tri * 3 + 2]] - a));
            // The flat face normal is turned against the ray, so a hit from behind also reports a
            // normal facing the caster.
            hit.normal = Vector3.Dot(fn, d) > 0 ? -fn : fn;
        }
        // Both searches write a distance even on a miss, so the hit is reset.
        if (!found) { hit = default; return false; }
        hit.point = localRay.GetPoint(hit.distance);
        int t0 = hit.triangleIndex * 3;
        // Without one coordinate per vertex, textureCoord stays zero.
        if (_uv.Length == _vertices.Length)
        {
            var bc = hit.barycentric;
            hit.textureCoord = _uv[_triangles[t0]] * bc.X + _uv[_triangles[t0 + 1]] * bc.Y + _uv[_triangles[t0 + 2]] * bc.Z;
        }
        return true;
    }

    /// <summary>Möller–Trumbore, both faces: distance and barycentric (u, v) of a hit nearer than <paramref name="best"/>.</summary>
    internal static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float best, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area. Its sign is ignored, which lets both faces be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        // Hits behind the origin are dropped. For corners (0,0,0), (1,0,0), (0,1,0) and a ray from
        // (0.25, 0.25, -1) along +Z, det is -1, u and v are 0.25 and t is 1.
        return t >= 0f && t < best;
    }
}

/// <summary>
/// Positions and directions are in the mesh's own space, like the ray passed to Raycast.
/// </summary>
public struct MeshHit
{
    public float distance;
    public Vector3 point, normal, barycentric;
    public Vector2 textureCoord;
    /// <summary>
    /// Counts triangles, not indices: its corners start at triangleIndex * 3, and
    /// GetSubMeshOfTriangle takes it as is.
    /// </summary>
    public int triangleIndex;
}

/// <summary>Holds the mesh an object draws and collides with.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }
    /// <summary>
    /// Same reference as sharedMesh, with no copy made on access, so edits through it show in every
    /// filter holding that mesh.
    /// </summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
