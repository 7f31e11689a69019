/*
 * Checks how BodyLayout lays a box out in texture space and how it cuts the mesh into smaller
 * triangles. UnwrapFaces writes the texture coordinates, Tessellate then carries them over to the
 * finer mesh, and TexelMap rasterises the result so that overlap or lost area shows up as a
 * changed texel count.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Engine.Tests.Painting;

public class BodyLayoutTests
{
    private static float Area(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() * 0.5f;
    /// <summary>
    /// Takes the absolute value, so a triangle mirrored in texture space still has a positive area.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unwrapped_faces_share_one_texel_density_and_never_overlap(bool hideBottom)
    {
        _ = new Runtime();
        var mesh = Primitives.Cube(new Vector3(2f, 0.6f, 4f));
        int islands = BodyLayout.UnwrapFaces(mesh, hidden: hideBottom ? n => n.Y < -0.5f : null);
        // Each of the cube's six sides becomes one island, and a hidden side gets none.
        Assert.Equal(hideBottom ? 5 : 6, islands);
        var v = mesh.vertices; var uv = mesh.uv; var t = mesh.triangles;
        float uvSum = 0, density = -1;
        for (int i = 0; i < t.Length; i += 3)
        {
            foreach (var k in new[] { t[i], t[i + 1], t[i + 2] }) { Assert.InRange(uv[k].X, 0f, 1f); Assert.InRange(uv[k].Y, 0f, 1f); }
            float ua = Area(uv[t[i]], uv[t[i + 1]], uv[t[i + 2]]);
            float wa = Area(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The side is found from the triangle's winding. The cross product is not normalised,
            // as only a clearly negative Y matters.
            bool bottom = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y < -0.1f;
            if (hideBottom && bottom) { Assert.Equal(0f, ua); continue; }
            // The first visible triangle sets the ratio of texture area to surface area that the
            // others must match.
            if (density < 0) density = ua / wa; else Assert.Equal(density, ua / wa, 3);
            uvSum += ua;
        }
        // Rasterised, overlapping islands would give fewer texels than their summed area.
        var map = TexelMap.Build(mesh, 256, 256, padding: 0);
        // If the islands fill half the texture, about 32768 of 65536 texels are expected. The 7
        // percent either way allows for rounding at island borders.
        Assert.InRange(map.InteriorCount, uvSum * 256 * 256 * 0.93f, uvSum * 256 * 256 * 1.07f);
        Assert.True(uvSum > 0.45f, $"islands use only {uvSum:P0} of the texture");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.23f)]
    public void Tessellation_keeps_the_surface_closed_and_cuts_it_finely(float cell)
    {
        _ = new Runtime();
        var cube = Primitives.Cube(new Vector3(2.1f, 0.7f, 3.9f));
        BodyLayout.UnwrapFaces(cube);
        var fine = BodyLayout.Tessellate(cube, cell);
        var v = fine.vertices; var t = fine.triangles;
        Assert.True(t.Length > cube.triangles.Length * 4);
        float area = 0;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Vertices on a shared edge can be separate and differ by float error. Rounding to four
        // decimals lets equal places match as dictionary keys.
        static Vector3 Q(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int i = 0; i < t.Length; i += 3)
        {
            area += Area(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            for (int k = 0; k < 3; k++)
            {
                var a = Q(v[t[i + k]]); var b = Q(v[t[i + (k + 1) % 3]]);
                // No edge may be longer than the diagonal of a cubic cell, which is about 0.866
                // for a cell of 0.5.
                Assert.True(Vector3.Distance(a, b) <= cell * MathF.Sqrt(3f) + 1e-4f);
                // Orders the two ends by X, then Y, then Z, so neighbouring triangles that run
                // along an edge in opposite directions count under one key.
                var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // The box has an area of 2 * (1.47 + 8.19 + 2.73) = 24.78, which cutting must not change.
        Assert.Equal(2f * (2.1f * 0.7f + 2.1f * 3.9f + 0.7f * 3.9f), area, 2);
        // A closed surface without T-junctions uses every edge exactly twice.
        Assert.Empty(edges.Where(e => e.Value != 2).Select(e => $"{e.Key}:{e.Value}"));
        // Texture coordinates follow the cut: the unwrapped layout is kept.
        var map = TexelMap.Build(fine, 128, 128, padding: 0);
        Assert.Equal(TexelMap.Build(cube, 128, 128, padding: 0).InteriorCount, map.InteriorCount, 0.02 * map.InteriorCount);
    }
}
