using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>
/// Turns a faceted low-poly body into one that can be painted and dented. <see cref="UnwrapFaces"/> gives every flat
/// face its own island of the texture, packed without overlap at one texel density; <see cref="Tessellate"/> cuts the
/// triangles along a world-aligned lattice, so the body has vertices to dent everywhere while neighbouring faces stay
/// joined (a shared edge is cut at the same lattice planes on both sides, leaving no T-junctions to crack open).
/// </summary>
public static class BodyLayout
{
    /// <summary>
    /// Lays out the texture coordinates of the triangles of <paramref name="subMesh"/>, in place. A face is a set of
    /// triangles joined by shared vertex indices (a flat-shaded model gives each face its own vertices). Faces for which
    /// <paramref name="hidden"/> returns true (say, undersides) get no texture area: painting never reaches them and
    /// coverage never counts them. <paramref name="gutter"/> is the gap kept around each island, as a share of the
    /// texture's side. Returns the number of islands laid out. The layout depends only on the mesh, so every copy of a
    /// model gets the same one.
    /// </summary>
    public static int UnwrapFaces(Mesh mesh, int subMesh = 0, Func<Vector3, bool>? hidden = null, float gutter = 6f / 512f)
    {
        var verts = mesh.vertices;
        var tris = mesh.GetTriangles(subMesh);
        var uv = mesh.uv.Length == verts.Length ? (Vector2[])mesh.uv.Clone() : new Vector2[verts.Length];

        // Faces: union of triangles through shared vertex indices.
        var parent = new Dictionary<int, int>();
        int Find(int v) { while (parent[v] != v) { parent[v] = parent[parent[v]]; v = parent[v]; } return v; }
        foreach (var v in tris) parent.TryAdd(v, v);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = Find(tris[t]);
            for (int k = 1; k < 3; k++) { int b = Find(tris[t + k]); if (a != b) parent[b] = a; }
        }
        var faces = new Dictionary<int, List<int>>(); // root -> triangle starts
        var order = new List<int>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int r = Find(tris[t]);
            if (!faces.TryGetValue(r, out var list)) { faces[r] = list = new List<int>(); order.Add(r); }
            list.Add(t);
        }

        // Project each visible face onto its own plane.
        var charts = new List<(int root, Vector2 min, Vector2 size, Vector3 u, Vector3 v)>();
        foreach (var root in order)
        {
            var n = Vector3.Zero;
            foreach (var t in faces[root]) n += Vector3.Cross(verts[tris[t + 1]] - verts[tris[t]], verts[tris[t + 2]] - verts[tris[t]]);
            if (n.LengthSquared() < 1e-20f) continue;
            n = Vector3.Normalize(n);
            if (hidden != null && hidden(n))
            {
                foreach (var t in faces[root]) for (int k = 0; k < 3; k++) uv[tris[t + k]] = Vector2.One;
                continue;
            }
            // Keep "up" on the surface pointing up where the face allows it, so stamps and strokes read upright.
            var up = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
            var ua = Vector3.Normalize(Vector3.Cross(up, n));
            var va = Vector3.Cross(n, ua);
            var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
            foreach (var t in faces[root])
                for (int k = 0; k < 3; k++)
                {
                    var p = verts[tris[t + k]];
                    var q = new Vector2(Vector3.Dot(p, ua), Vector3.Dot(p, va));
                    mn = Vector2.Min(mn, q); mx = Vector2.Max(mx, q);
                }
            // Lying down, islands pack tighter on shelves.
            if (mx.Y - mn.Y > mx.X - mn.X) { (ua, va) = (va, -ua); (mn, mx) = (new Vector2(mn.Y, -mx.X), new Vector2(mx.Y, -mn.X)); }
            charts.Add((root, mn, mx - mn, ua, va));
        }
        if (charts.Count == 0) { mesh.uv = uv; return 0; }

        // Shelf packing, tallest first, into a square whose side grows until everything fits.
        var sorted = Enumerable.Range(0, charts.Count).OrderByDescending(i => charts[i].size.Y).ThenBy(i => i).ToArray();
        double area = charts.Sum(c => (double)(c.size.X * c.size.Y));
        float maxW = charts.Max(c => c.size.X), maxH = charts.Max(c => c.size.Y);
        float side = MathF.Max(MathF.Sqrt((float)area) * 1.05f, MathF.Max(maxW, maxH));
        var place = new Vector2[charts.Count];
        for (int attempt = 0; attempt < 200; attempt++)
        {
            float gap = gutter * side;
            float x = gap, y = gap, shelf = 0f;
            bool fits = true;
            foreach (int i in sorted)
            {
                var s = charts[i].size;
                if (x + s.X + gap > side) { x = gap; y += shelf + gap; shelf = 0f; }
                if (x + s.X + gap > side || y + s.Y + gap > side) { fits = false; break; }
                place[i] = new Vector2(x, y);
                x += s.X + gap;
                shelf = MathF.Max(shelf, s.Y);
            }
            if (fits) break;
            side *= 1.02f;
        }

        for (int i = 0; i < charts.Count; i++)
        {
            var c = charts[i];
            foreach (var t in faces[c.root])
                for (int k = 0; k < 3; k++)
                {
                    int vi = tris[t + k];
                    var p = verts[vi];
                    var q = new Vector2(Vector3.Dot(p, c.u), Vector3.Dot(p, c.v)) - c.min;
                    // v runs down the texture as the face's up runs up, so row 0 (top) is the face's top.
                    uv[vi] = new Vector2(place[i].X + q.X, place[i].Y + (c.size.Y - q.Y)) / side;
                }
        }
        mesh.uv = uv;
        return charts.Count;
    }

    /// <summary>
    /// A copy of the triangles of <paramref name="subMesh"/> cut along the planes x, y, z = k × <paramref name="cell"/>,
    /// with positions, normals, texture coordinates and colours carried over. The result is one sub-mesh.
    /// </summary>
    public static Mesh Tessellate(Mesh source, float cell, int subMesh = 0)
    {
        if (cell <= 0f) throw new ArgumentOutOfRangeException(nameof(cell));
        var sv = source.vertices; var sn = source.normals; var suv = source.uv; var sc = source.colors;
        bool hasN = sn.Length == sv.Length, hasUv = suv.Length == sv.Length, hasC = sc.Length == sv.Length;
        var tris = source.GetTriangles(subMesh);
        var outV = new List<Vector3>(); var outN = new List<Vector3>(); var outUv = new List<Vector2>(); var outC = new List<Color32>();
        var outT = new List<int>();
        var work = new List<Corner>(); var next = new List<List<Corner>>(); var pieces = new List<List<Corner>>();

        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            pieces.Clear();
            var tri = new List<Corner>(3);
            for (int k = 0; k < 3; k++)
            {
                int i = tris[t + k];
                tri.Add(new Corner(sv[i], hasN ? sn[i] : Vector3.Zero, hasUv ? suv[i] : Vector2.Zero, hasC ? sc[i].ToColor() : Color.white));
            }
            pieces.Add(tri);
            for (int axis = 0; axis < 3; axis++)
            {
                next.Clear();
                foreach (var poly in pieces) SliceAxis(poly, axis, cell, next);
                (pieces, next) = (next, pieces);
            }
            foreach (var poly in pieces)
            {
                if (poly.Count < 3 || PolygonArea(poly) <= cell * cell * 1e-7f) continue;
                int b = outV.Count;
                void Emit(Corner c)
                {
                    outV.Add(c.p);
                    outN.Add(c.n.LengthSquared() > 1e-20f ? Vector3.Normalize(c.n) : c.n);
                    outUv.Add(c.uv);
                    outC.Add(c.c.ToColor32());
                }
                foreach (var c in poly) Emit(c);
                if (poly.Count == 3) { outT.Add(b); outT.Add(b + 1); outT.Add(b + 2); continue; }
                // Cut edges leave several corners in a row on one side; a fan from the centre never makes a
                // zero-area triangle of them.
                var mid = poly[0];
                for (int i = 1; i < poly.Count; i++) mid = Corner.Lerp(mid, poly[i], 1f / (i + 1));
                int centre = outV.Count;
                Emit(mid);
                for (int i = 0; i < poly.Count; i++) { outT.Add(centre); outT.Add(b + i); outT.Add(b + (i + 1) % poly.Count); }
            }
        }
        var m = new Mesh { name = source.name + " tessellated" };
        m.vertices = outV.ToArray();
        if (hasN) m.normals = outN.ToArray();
        if (hasUv) m.uv = outUv.ToArray();
        if (hasC) m.colors = outC.ToArray();
        m.triangles = outT.ToArray();
        if (!hasN) m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    private readonly record struct Corner(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        public static Corner Lerp(Corner a, Corner b, float t) =>
            new(Vector3.Lerp(a.p, b.p, t), Vector3.Lerp(a.n, b.n, t), Vector2.Lerp(a.uv, b.uv, t), Color.LerpUnclamped(a.c, b.c, t));
    }

    // Pieces that only touch a cell (a corner of the triangle on a lattice line) come out flat; they add no surface.
    private static float PolygonArea(List<Corner> poly)
    {
        var n = Vector3.Zero;
        for (int i = 1; i + 1 < poly.Count; i++) n += Vector3.Cross(poly[i].p - poly[0].p, poly[i + 1].p - poly[0].p);
        return n.Length() * 0.5f;
    }

    private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    /// <summary>Cuts a convex polygon at every lattice plane of one axis that crosses it.</summary>
    private static void SliceAxis(List<Corner> poly, int axis, float cell, List<List<Corner>> output)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in poly) { float a = Axis(c.p, axis); lo = MathF.Min(lo, a); hi = MathF.Max(hi, a); }
        // Planes closer than this to a corner would leave slivers; the cut is made at the corner instead.
        float eps = cell * 1e-3f;
        int k0 = (int)MathF.Floor(lo / cell) + 1, k1 = (int)MathF.Ceiling(hi / cell) - 1;
        var rest = poly;
        for (int k = k0; k <= k1; k++)
        {
            float plane = k * cell;
            if (plane <= lo + eps || plane >= hi - eps) continue;
            var below = new List<Corner>(); var above = new List<Corner>();
            // Corners within a hair of the plane are put on it, so a corner made by an earlier cut is not cut again.
            float snap = cell * 1e-4f;
            for (int i = 0; i < rest.Count; i++)
                if (MathF.Abs(Axis(rest[i].p, axis) - plane) < snap) rest[i] = rest[i] with { p = SetAxis(rest[i].p, axis, plane) };
            for (int i = 0; i < rest.Count; i++)
            {
                var a = rest[i]; var b = rest[(i + 1) % rest.Count];
                float da = Axis(a.p, axis) - plane, db = Axis(b.p, axis) - plane;
                if (da <= 0f) below.Add(a);
                if (da >= 0f) above.Add(a);
                if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
                {
                    var cut = Corner.Lerp(a, b, da / (da - db));
                    // Snap exactly onto the plane so both faces of a shared edge agree bit for bit.
                    cut = cut with { p = SetAxis(cut.p, axis, plane) };
                    below.Add(cut); above.Add(cut);
                }
            }
            if (below.Count >= 3) output.Add(below);
            rest = above;
            if (rest.Count < 3) return;
        }
        output.Add(rest);
    }

    private static Vector3 SetAxis(Vector3 p, int axis, float v) => axis == 0 ? p with { X = v } : axis == 1 ? p with { Y = v } : p with { Z = v };
}
