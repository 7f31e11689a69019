using System.Numerics;

namespace GarageIdle.Engine.Painting;

/// <summary>
/// Meshes made in code whose texture layouts never overlap, so every texel has one place on the surface: what a
/// paintable body needs. (<see cref="Primitives.Sphere"/> already has such a layout.)
/// </summary>
public static class BodyMeshes
{
    /// <summary>
    /// A cube of side <paramref name="size"/> around the origin. Faces sit in a 3 × 2 grid of texture cells
    /// (+X, −X, +Y / −Y, +Z, −Z), each inset by <paramref name="gutter"/> of a cell so padding cannot cross faces.
    /// </summary>
    public static Mesh Cube(float size = 1f, float gutter = 1f / 16f)
    {
        var faces = new (Vector3 n, Vector3 a, Vector3 b)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float h = size * 0.5f;
        for (int f = 0; f < 6; f++)
        {
            var (fn, a, b) = faces[f];
            var cell = new Vector2(f % 3 / 3f, f / 3 / 2f);
            var cellSize = new Vector2(1f / 3f, 1f / 2f);
            int start = v.Count;
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 2; i++)
                {
                    v.Add(fn * h + a * (i - 0.5f) * size + b * (j - 0.5f) * size);
                    n.Add(fn);
                    uv.Add(cell + cellSize * new Vector2(gutter + i * (1f - 2f * gutter), gutter + j * (1f - 2f * gutter)));
                }
            t.AddRange(new[] { start, start + 2, start + 1, start + 1, start + 2, start + 3 });
        }
        var m = new Mesh { name = "Cube", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// A rounded car-like body: a rounded box of the given size (x width, y height, z length) with a cabin on top,
    /// its poles at the front and the back so the sides and roof get even texture detail.
    /// </summary>
    public static Mesh CarBody(float width = 1.8f, float height = 1.2f, float length = 4f, int segments = 64, int rings = 48)
    {
        var half = new Vector3(width, height, length) * 0.5f;
        return Revolve(segments, rings, d =>
        {
            // Superellipsoid rounding: a sphere pushed out towards its box.
            static float Round(float c) => MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.45f);
            var p = new Vector3(Round(d.X), Round(d.Y), Round(d.Z)) * half;
            // Lower body below, a narrower raised cabin over the middle.
            float along = d.Z;
            float cabin = MathF.Max(0f, 1f - MathF.Pow(MathF.Abs((along - 0.05f) / 0.55f), 4f));
            if (p.Y > 0f) p.Y = p.Y * (0.55f + 0.75f * cabin);
            if (p.Y > half.Y * 0.5f) p.X *= 1f - 0.18f * cabin * (p.Y / half.Y - 0.5f);
            return p;
        });
    }

    private static Mesh Revolve(int segments, int rings, Func<Vector3, Vector3> shape)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var v = new Vector3[(segments + 1) * (rings + 1)];
        var uv = new Vector2[v.Length];
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings - MathF.PI / 2f; // -90° .. 90°
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                // Poles on the Z axis: the front and the back.
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat));
                int i = r * (segments + 1) + s;
                v[i] = shape(d);
                uv[i] = new Vector2(s / (float)segments, r / (float)rings);
            }
        }
        var t = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                if (r > 0) t.AddRange(new[] { a, c, b });
                if (r < rings - 1) t.AddRange(new[] { b, c, d });
            }
        var m = new Mesh { name = "CarBody", vertices = v, uv = uv, triangles = t.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
