using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// Basic meshes made in code. Triangles wind so that Cross(b - a, c - a) points out of the surface, the
/// convention <see cref="Mesh.RecalculateNormals"/> follows. Texture coordinates put a picture upright with its
/// top row (v = 0) at the top of each flat face as a viewer in front of it sees it; the sphere's v grows from the
/// south pole to the north.
/// </summary>
public static class Primitives
{
    /// <summary>A box centred on the origin, each face with its own vertices (flat shading) and 0..1 texture coordinates.</summary>
    public static Mesh Cube(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Cross(u, v) = n, so the corner order below winds outward. In this left-handed world a viewer outside
            // the face sees u pointing left, hence the texture runs along -u. Row 0 (v = 0) is the picture's top.
            int b = verts.Count;
            var c = n * MathF.Abs(Vector3.Dot(n, h));
            var du = u * MathF.Abs(Vector3.Dot(u, h));
            var dv = v * MathF.Abs(Vector3.Dot(v, h));
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++) normals.Add(n);
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return Finish("Cube", verts, normals, uvs, tris);
    }

    public static Mesh Cube(float size = 1f) => Cube(new Vector3(size));

    /// <summary>A latitude-longitude sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, 1f - r / (float)rings)); // v = 1 at the north pole (paint tests rely on it)
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                tris.AddRange(new[] { a, b, c, b, d, c });
            }
        return Finish("Sphere", verts, normals, uvs, tris);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        var verts = new List<Vector3> { new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z) };
        var normals = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new List<Vector2> { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };
        var tris = new List<int> { 0, 2, 1, 0, 3, 2 };
        return Finish("Plane", verts, normals, uvs, tris);
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera looking down +Z), centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var verts = new List<Vector3> { new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0) };
        var normals = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uvs = new List<Vector2> { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };
        var tris = new List<int> { 0, 2, 1, 0, 3, 2 };
        return Finish("Quad", verts, normals, uvs, tris);
    }

    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
