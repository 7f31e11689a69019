using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>A dent made by <see cref="Dents.Add"/>: its shape key, where it sits and the sub-mesh of its mark.</summary>
public readonly record struct Dent(int shapeKey, Vector3 center, Vector3 normal, float radius, int markSubMesh);

/// <summary>
/// Makes dents on a body as shape keys: at weight 100 a dent is fully in, at 0 the body is smooth. Each dent can
/// bring a mark: a copy of the surface around it, lifted a hair off the body, in a sub-mesh of its own so its
/// material can blink and fade while the rest of the body keeps its look. The mark follows the dent's shape.
/// </summary>
public static class Dents
{
    /// <summary>
    /// Pushes the surface around a mesh-space point inwards by <paramref name="depth"/> at the centre, easing out
    /// smoothly to nothing at <paramref name="radius"/>, along the opposite of the surface normal there.
    /// </summary>
    public static Dent Add(Mesh mesh, Vector3 center, float radius, float depth, bool withMark = true, float markLift = 0.004f, string? name = null)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius));
        if (mesh.normals.Length != mesh.vertexCount) mesh.RecalculateNormals();
        var verts = mesh.vertices;
        var normal = NormalNear(mesh, center);
        int markSubMesh = -1;
        if (withMark) markSubMesh = AddMark(mesh, center, radius, normal, markLift);
        verts = mesh.vertices;

        var dv = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            float d = Vector3.Distance(verts[i], center);
            if (d >= radius) continue;
            float x = d / radius;
            float fall = (1f - x * x) * (1f - x * x);
            dv[i] = -normal * (depth * fall);
        }
        var dn = NormalOffsets(mesh, dv);
        int key = mesh.AddBlendShape(name ?? $"Dent{mesh.blendShapeCount}", dv, dn);
        // The body's box must hold the shape at any weight a dent can be given (−50 … 100).
        var b = mesh.bounds;
        for (int i = 0; i < verts.Length; i++)
            if (dv[i] != Vector3.Zero) { b.Encapsulate(verts[i] + dv[i]); b.Encapsulate(verts[i] - dv[i] * 0.5f); }
        mesh.bounds = b;
        return new Dent(key, center, normal, radius, markSubMesh);
    }

    private static Vector3 NormalNear(Mesh mesh, Vector3 p)
    {
        var verts = mesh.vertices; var norms = mesh.normals;
        int best = 0; float bd = float.MaxValue;
        for (int i = 0; i < verts.Length; i++)
        {
            float d = Vector3.DistanceSquared(verts[i], p);
            if (d < bd) { bd = d; best = i; }
        }
        return verts.Length == 0 ? Vector3.UnitY : Vector3.Normalize(norms[best]);
    }

    /// <summary>How the normals change when the offsets apply in full, from the faces before and after.</summary>
    private static Vector3[] NormalOffsets(Mesh mesh, Vector3[] dv)
    {
        var before = new Mesh { vertices = mesh.vertices, triangles = mesh.triangles };
        before.RecalculateNormals();
        var moved = (Vector3[])mesh.vertices.Clone();
        for (int i = 0; i < moved.Length; i++) moved[i] += dv[i];
        var after = new Mesh { vertices = moved, triangles = mesh.triangles };
        after.RecalculateNormals();
        var dn = new Vector3[moved.Length];
        for (int i = 0; i < dn.Length; i++)
        {
            var d = after.normals[i] - before.normals[i];
            if (d.LengthSquared() > 1e-10f) dn[i] = d;
        }
        return dn;
    }

    /// <summary>Copies the triangles around the dent, lifted along their normals, into a new sub-mesh.</summary>
    private static int AddMark(Mesh mesh, Vector3 center, float radius, Vector3 normal, float lift)
    {
        var verts = mesh.vertices; var norms = mesh.normals; var uvs = mesh.uv; var tris = mesh.triangles;
        bool hasUv = uvs.Length == verts.Length;
        var map = new Dictionary<int, int>();
        var newVerts = new List<Vector3>(verts); var newNorms = new List<Vector3>(norms); var newUv = hasUv ? new List<Vector2>(uvs) : null;
        var mark = new List<int>();
        float reach = radius * 1.15f;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            bool near = false;
            for (int k = 0; k < 3; k++) if (Vector3.Distance(verts[tris[t + k]], center) < reach) near = true;
            if (!near) continue;
            // Only the side facing the dent, not the far wall of a thin body.
            var fn = Vector3.Cross(verts[tris[t + 1]] - verts[tris[t]], verts[tris[t + 2]] - verts[tris[t]]);
            var avgN = norms[tris[t]] + norms[tris[t + 1]] + norms[tris[t + 2]];
            if (Vector3.Dot(avgN, normal) <= 0f || fn.LengthSquared() < 1e-20f) continue;
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + k];
                if (!map.TryGetValue(src, out int copy))
                {
                    copy = newVerts.Count;
                    map[src] = copy;
                    newVerts.Add(verts[src] + Vector3.Normalize(norms[src]) * lift);
                    newNorms.Add(norms[src]);
                    newUv?.Add(uvs[src]);
                }
                mark.Add(copy);
            }
        }
        int parts = mesh.subMeshCount;
        var keep = new int[parts][];
        for (int i = 0; i < parts; i++) keep[i] = mesh.GetTriangles(i);
        mesh.vertices = newVerts.ToArray();
        mesh.normals = newNorms.ToArray();
        if (newUv != null) mesh.uv = newUv.ToArray();
        if (mesh.colors.Length == verts.Length)
        {
            var c = new Color32[newVerts.Count];
            mesh.colors.CopyTo(c, 0);
            foreach (var (src, copy) in map) c[copy] = mesh.colors[src];
            mesh.colors = c;
        }
        mesh.subMeshCount = parts + 1;
        for (int i = 0; i < parts; i++) mesh.SetTriangles(keep[i], i);
        mesh.SetTriangles(mark.ToArray(), parts);
        // Earlier dents move the copied vertices as they move the originals.
        for (int k = 0; k < mesh.blendShapeCount; k++)
        {
            var key = mesh.GetShapeKey(k);
            var idx = new List<int>(key.indices); var dv = new List<Vector3>(key.deltaVertices);
            var dn = key.deltaNormals.Length != 0 ? new List<Vector3>(key.deltaNormals) : null;
            for (int e = 0; e < key.indices.Length; e++)
                if (map.TryGetValue(key.indices[e], out int copy)) { idx.Add(copy); dv.Add(key.deltaVertices[e]); dn?.Add(key.deltaNormals[e]); }
            key.indices = idx.ToArray(); key.deltaVertices = dv.ToArray(); if (dn != null) key.deltaNormals = dn.ToArray();
        }
        return parts;
    }
}
