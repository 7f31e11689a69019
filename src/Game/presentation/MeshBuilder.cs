using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Builds flat-shaded low-poly meshes from simple solids. Every face gets its own vertices and its own normal,
/// which gives the faceted look. Faces are turned outward from the solid's centre, since the renderer does not
/// rely on winding. A <see cref="Matrix"/> places the next solids (rotate a wheel, tilt a roof).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    /// <summary>Applied to every solid added from now on.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _v.Count;
    public bool IsEmpty => _t.Count == 0;

    /// <summary>Runs <paramref name="add"/> with <paramref name="m"/> applied before the current matrix.</summary>
    public MeshBuilder With(Matrix4x4 m, Action<MeshBuilder> add)
    {
        var saved = Matrix;
        Matrix = m * saved;
        add(this);
        Matrix = saved;
        return this;
    }

    public MeshBuilder With(Vector3 offset, Vector3 eulerDegrees, Action<MeshBuilder> add) =>
        With(Matrix4x4.CreateFromQuaternion(Rotation.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(offset), add);

    /// <summary>A face of three or four corners (in order around the face), turned away from <paramref name="inside"/>.</summary>
    public MeshBuilder Face(Vector3 inside, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs = default)
    {
        if (corners.Length < 3) return this;
        var m = Matrix;
        Span<Vector3> w = stackalloc Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++) w[i] = Vector3.Transform(corners[i], m);
        var wInside = Vector3.Transform(inside, m);
        var normal = Vector3.Cross(w[1] - w[0], w[2] - w[0]);
        if (normal.LengthSquared() < 1e-14f && corners.Length > 3) normal = Vector3.Cross(w[2] - w[0], w[3] - w[0]);
        if (normal.LengthSquared() < 1e-14f) return this;
        normal = Vector3.Normalize(normal);
        var centre = Vector3.Zero;
        for (int i = 0; i < w.Length; i++) centre += w[i];
        centre /= w.Length;
        if (Vector3.Dot(normal, centre - wInside) < 0) normal = -normal;
        int b = _v.Count;
        for (int i = 0; i < w.Length; i++)
        {
            _v.Add(w[i]);
            _n.Add(normal);
            _uv.Add(uvs.Length == corners.Length ? uvs[i] : Vector2.Zero);
        }
        for (int i = 1; i + 1 < w.Length; i++) { _t.Add(b); _t.Add(b + i); _t.Add(b + i + 1); }
        return this;
    }

    public MeshBuilder Quad(Vector3 inside, Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Face(inside, [a, b, c, d]);
    public MeshBuilder Tri(Vector3 inside, Vector3 a, Vector3 b, Vector3 c) => Face(inside, [a, b, c]);

    /// <summary>An upward-facing rectangle in the XZ plane, with texture coordinates 0..<paramref name="uvScale"/>.</summary>
    public MeshBuilder Plane(Vector3 centre, Vector2 size, Vector2? uvScale = null)
    {
        var s = uvScale ?? Vector2.One;
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        return Face(centre - Vector3.UnitY,
            [centre + new Vector3(-hx, 0, -hz), centre + new Vector3(hx, 0, -hz), centre + new Vector3(hx, 0, hz), centre + new Vector3(-hx, 0, hz)],
            [new Vector2(0, s.Y), new Vector2(s.X, s.Y), new Vector2(s.X, 0), new Vector2(0, 0)]);
    }

    public MeshBuilder Box(Vector3 centre, Vector3 size) => Frustum(centre, size, new Vector2(size.X, size.Z));

    /// <summary>A box whose top face is <paramref name="top"/> wide (x, z) instead of the bottom's width: a tapered block.</summary>
    public MeshBuilder Frustum(Vector3 centre, Vector3 size, Vector2 top, Vector3 topShift = default)
    {
        float bx = size.X * 0.5f, bz = size.Z * 0.5f, tx = top.X * 0.5f, tz = top.Y * 0.5f, hy = size.Y * 0.5f;
        var c = centre;
        var ts = topShift;
        Vector3 b0 = c + new Vector3(-bx, -hy, -bz), b1 = c + new Vector3(bx, -hy, -bz), b2 = c + new Vector3(bx, -hy, bz), b3 = c + new Vector3(-bx, -hy, bz);
        Vector3 t0 = c + ts + new Vector3(-tx, hy, -tz), t1 = c + ts + new Vector3(tx, hy, -tz), t2 = c + ts + new Vector3(tx, hy, tz), t3 = c + ts + new Vector3(-tx, hy, tz);
        var inside = c + ts * 0.5f;
        Quad(inside, b0, b1, b2, b3);
        if (tx > 1e-5f && tz > 1e-5f) Quad(inside, t0, t1, t2, t3);
        Quad(inside, b0, b1, t1, t0);
        Quad(inside, b1, b2, t2, t1);
        Quad(inside, b2, b3, t3, t2);
        Quad(inside, b3, b0, t0, t3);
        return this;
    }

    /// <summary>A wedge: a box whose top edge runs along X at the back (a ramp, a windscreen, a roof half).</summary>
    public MeshBuilder Wedge(Vector3 centre, Vector3 size)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        var c = centre;
        Vector3 a0 = c + new Vector3(-hx, -hy, -hz), a1 = c + new Vector3(hx, -hy, -hz), a2 = c + new Vector3(hx, -hy, hz), a3 = c + new Vector3(-hx, -hy, hz);
        Vector3 u2 = c + new Vector3(hx, hy, hz), u3 = c + new Vector3(-hx, hy, hz);
        var inside = c + new Vector3(0, -hy * 0.4f, hz * 0.3f);
        Quad(inside, a0, a1, a2, a3);
        Quad(inside, a0, a1, u2, u3);
        Quad(inside, a2, a3, u3, u2);
        Tri(inside, a1, a2, u2);
        Tri(inside, a0, a3, u3);
        return this;
    }

    /// <summary>A triangular roof prism along X: ridge at the top, sloping to the front and back.</summary>
    public MeshBuilder Roof(Vector3 centre, Vector3 size)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        var c = centre;
        Vector3 a0 = c + new Vector3(-hx, -hy, -hz), a1 = c + new Vector3(hx, -hy, -hz), a2 = c + new Vector3(hx, -hy, hz), a3 = c + new Vector3(-hx, -hy, hz);
        Vector3 r0 = c + new Vector3(-hx, hy, 0), r1 = c + new Vector3(hx, hy, 0);
        var inside = c - new Vector3(0, hy * 0.5f, 0);
        Quad(inside, a0, a1, a2, a3);
        Quad(inside, a0, a1, r1, r0);
        Quad(inside, a3, a2, r1, r0);
        Tri(inside, a0, a3, r0);
        Tri(inside, a1, a2, r1);
        return this;
    }

    /// <summary>A cylinder or cone frustum standing on <paramref name="baseCentre"/> along +Y.</summary>
    public MeshBuilder Cylinder(Vector3 baseCentre, float radiusBottom, float radiusTop, float height, int segments = 8, float startAngle = 0f)
    {
        segments = Math.Max(3, segments);
        var top = baseCentre + new Vector3(0, height, 0);
        var inside = baseCentre + new Vector3(0, height * 0.5f, 0);
        Span<Vector3> rb = stackalloc Vector3[segments];
        Span<Vector3> rt = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = startAngle + i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            rb[i] = baseCentre + d * radiusBottom;
            rt[i] = top + d * radiusTop;
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            if (radiusTop > 1e-5f) Quad(inside, rb[i], rb[j], rt[j], rt[i]);
            else Tri(inside, rb[i], rb[j], top);
        }
        if (radiusBottom > 1e-5f) Face(inside, rb);
        if (radiusTop > 1e-5f) Face(inside, rt);
        return this;
    }

    /// <summary>A cylinder lying along X (a wheel, a barrel on its side).</summary>
    public MeshBuilder CylinderX(Vector3 centre, float radius, float width, int segments = 8) =>
        With(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(width * 0.5f, 0, 0)),
            mb => mb.Cylinder(Vector3.Zero, radius, radius, width, segments, MathF.PI / segments));

    /// <summary>A faceted ball (latitude and longitude bands).</summary>
    public MeshBuilder Sphere(Vector3 centre, float radius, int bands = 4, int segments = 6) => Ellipsoid(centre, new Vector3(radius), bands, segments);

    public MeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, int bands = 4, int segments = 6)
    {
        bands = Math.Max(2, bands);
        segments = Math.Max(3, segments);
        Vector3 P(int band, int seg)
        {
            float lat = MathF.PI * band / bands - MathF.PI / 2f;
            float lon = MathF.Tau * seg / segments;
            return centre + new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * radii.X, MathF.Sin(lat) * radii.Y, MathF.Cos(lat) * MathF.Sin(lon) * radii.Z);
        }
        for (int b = 0; b < bands; b++)
            for (int s = 0; s < segments; s++)
            {
                var p00 = P(b, s); var p01 = P(b, s + 1); var p10 = P(b + 1, s); var p11 = P(b + 1, s + 1);
                if (b == 0) Tri(centre, p00, p11, p10);
                else if (b == bands - 1) Tri(centre, p00, p01, p10);
                else Quad(centre, p00, p01, p11, p10);
            }
        return this;
    }

    /// <summary>A flat ring band on the ground (a track curve, a kerb) between two radii, from angle a0 to a1.</summary>
    public MeshBuilder ArcBand(Vector3 centre, float innerRadius, float outerRadius, float a0, float a1, int segments, float y = 0f)
    {
        for (int i = 0; i < segments; i++)
        {
            float t0 = a0 + (a1 - a0) * i / segments, t1 = a0 + (a1 - a0) * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)); var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var up = new Vector3(0, y, 0);
            Face(centre + up - Vector3.UnitY,
                [centre + up + d0 * innerRadius, centre + up + d0 * outerRadius, centre + up + d1 * outerRadius, centre + up + d1 * innerRadius],
                [new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        }
        return this;
    }

    /// <summary>Appends this builder's geometry to shared vertex lists and returns the triangle indices it used.</summary>
    internal int[] AppendTo(List<Vector3> v, List<Vector3> n, List<Vector2> uv)
    {
        int b = v.Count;
        v.AddRange(_v); n.AddRange(_n); uv.AddRange(_uv);
        var t = new int[_t.Count];
        for (int i = 0; i < t.Length; i++) t[i] = _t[i] + b;
        return t;
    }

    /// <summary>This builder's solids as a mesh of one sub-mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        var parts = new List<int[]> { AppendTo(v, n, uv) };
        return Assemble(name, v, n, uv, parts);
    }

    /// <summary>A mesh from shared vertex lists and one triangle list per sub-mesh; vertex colours are white.</summary>
    internal static Mesh Assemble(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int[]> parts)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = v.ToArray();
        mesh.normals = n.ToArray();
        mesh.uv = uv.ToArray();
        var white = new Color32[v.Count];
        Array.Fill(white, new Color32(255, 255, 255, 255));
        mesh.colors = white;
        if (parts.Count <= 1) mesh.triangles = parts.Count == 0 ? Array.Empty<int>() : parts[0];
        else
        {
            mesh.subMeshCount = parts.Count;
            for (int i = 0; i < parts.Count; i++) mesh.SetTriangles(parts[i], i);
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
