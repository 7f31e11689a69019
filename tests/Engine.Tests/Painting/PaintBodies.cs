using System.Numerics;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Engine.Tests.Painting;

/// <summary>Paintable bodies for tests, and where their texels lie by construction (not through the texel map).</summary>
internal static class PaintBodies
{
    public static readonly Color Blank = new(1, 1, 1, 0);

    public static PaintableTexture Body(Mesh mesh, int size, Vector3 position = default, bool collider = false, string name = "Body")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material { name = "paint" });
        if (collider) go.AddComponent<MeshCollider>();
        return go.AddComponent<PaintableTexture>(p => { p.width = size; p.height = size; p.baseColor = Blank; });
    }

    // Face table of BodyMeshes.Cube: normal, the axis along u, the axis along v; cells in a 3 × 2 grid.
    private static readonly (Vector3 n, Vector3 a, Vector3 b)[] CubeFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>The point on a unit cube (default gutter) under texel (x, y), or null when the texel is on no face.</summary>
    public static Vector3? CubePoint(int x, int y, int size, float gutter = 1f / 16f)
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        int col = Math.Min(2, (int)(u * 3f)), row = Math.Min(1, (int)(v * 2f));
        float s = (u * 3f - col - gutter) / (1f - 2f * gutter);
        float t = (v * 2f - row - gutter) / (1f - 2f * gutter);
        const float Edge = 1e-4f;
        if (s < -Edge || s > 1f + Edge || t < -Edge || t > 1f + Edge) return null;
        var (n, a, b) = CubeFaces[row * 3 + col];
        return n * 0.5f + a * (s - 0.5f) + b * (t - 0.5f);
    }

    /// <summary>The point on the ideal sphere under texel (x, y) of a latitude–longitude layout.</summary>
    public static Vector3 SpherePoint(int x, int y, int size, float radius)
    {
        float lon = 2f * MathF.PI * (x + 0.5f) / size;
        float lat = MathF.PI * (y + 0.5f) / size - MathF.PI / 2f;
        return radius * new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
    }

    /// <summary>A picture whose top half is one colour and bottom half another (row 0 is the top).</summary>
    public static Texture2D TopBottom(int w, int h, Color top, Color bottom)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.Pixels[y * w + x] = y < h / 2 ? top : bottom;
        return t;
    }
}
