/*
 * Tests dents stored as shape keys on a mesh and blended by weight, from 0 for the base shape to
 * 100 for the full dent. A flat sheet gets two overlapping dents before a deformable body is built
 * on it, and each test then sets weights and looks at the result. Depth is mostly measured with
 * physics ray casts, so collider and visible mesh have to agree. Other tests cover exact return to
 * the base, bounds, the cost of an update and the dent's separate mark surface.
 */
using System.Numerics;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Engine.Tests.Rendering;

public class ShapeKeyTests
{
    /// <summary>A flat 2 × 2 sheet in the XZ plane facing up, <paramref name="n"/> quads a side.</summary>
    private static Mesh Sheet(int n = 20)
    {
        // With n = 20 this makes 21 × 21 = 441 vertices, 0.1 apart. Column 10 lands exactly on 10
        // · 2 / 20 − 1 = 0, which lets tests find the centre with an exact comparison.
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) { v.Add(new Vector3(x * 2f / n - 1f, 0, z * 2f / n - 1f)); uv.Add(new Vector2(x / (float)n, z / (float)n)); }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // The order a, c, b runs first along +Z and then +X, and Z × X = +Y, so both
                // triangles face up towards the rays cast from above.
                t.AddRange(new[] { a, c, b, b, c, d });
            }
        var m = new Mesh { vertices = v.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Builds the scene: a dent of radius 0.5 and depth 0.2 at the centre, and one of radius 0.3
    /// and depth 0.1 at x = 0.4. Their reaches overlap between x = 0.1 and 0.5. Both start at
    /// weight 0, and only the first can carry a mark.
    /// </summary>
    private static (HeadlessHost host, DeformableMesh body, Dent dent, Dent other) DentedSheet(bool mark = false, bool hidden = false)
    {
        var host = new HeadlessHost(64, 64);
        var mesh = Sheet();
        var dent = Dents.Add(mesh, Vector3.Zero, 0.5f, 0.2f, withMark: mark);
        var other = Dents.Add(mesh, new Vector3(0.4f, 0, 0), 0.3f, 0.1f, withMark: false);
        var go = new GameObject("CarBodyDent");
        // Switched off before any component is added, so a hidden body has not woken when the test
        // sets its weights.
        go.SetActive(!hidden);
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<MeshCollider>();
        var body = go.AddComponent<DeformableMesh>();
        return (host, body, dent, other);
    }

    /// <summary>
    /// Height of the surface under a point, from a ray that starts at y = 1 and points down. A miss
    /// gives NaN, which equals no expected depth and so fails the assertion instead of passing as
    /// flat.
    /// </summary>
    private static float DepthAt(float x, float z) => GarageIdle.Engine.Physics.Raycast(new Ray(new Vector3(x, 1, z), -Vector3.UnitY), out var hit, 5f) ? hit.point.Y : float.NaN;

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void Weights_blend_the_dent_in_and_ray_casts_see_the_current_shape(float weight)
    {
        var (_, body, dent, _) = DentedSheet();
        Assert.Equal(2, body.blendShapeCount);
        body.SetBlendShapeWeight(dent.shapeKey, weight);
        // At the centre the dent is 0.2 deep; half way out its ease is (1 − 0.25)² of that.
        Assert.Equal(-0.2f * weight / 100f, DepthAt(0, 0), 3);
        // z = 0.25 is half the radius, so (0.25 / 0.5)² = 0.25 and the ease is 0.75² = 0.5625:
        // 0.1125 deep at weight 100 and 0.05625 at weight 50.
        Assert.Equal(-0.2f * 0.5625f * weight / 100f, DepthAt(0, 0.25f), 3);
        // This point is about 1.13 from the centre, beyond the reach of both dents, so it stays
        // flat at every weight.
        Assert.Equal(0f, DepthAt(-0.8f, -0.8f), 4);
        var centre = Array.FindIndex(body.mesh!.vertices, p => p.X == 0 && p.Z == 0);
        Assert.Equal(new Vector3(0, -0.2f * weight / 100f, 0), body.mesh.vertices[centre]);
    }

    [Fact]
    public void A_hidden_body_takes_its_weights_before_it_wakes_and_keeps_them_when_shown()
    {
        var (_, body, dent, _) = DentedSheet(hidden: true);
        body.SetBlendShapeWeight(dent.shapeKey, 100f);
        Assert.Equal(100f, body.GetBlendShapeWeight(dent.shapeKey));
        body.gameObject.SetActive(true);
        Assert.Equal(100f, body.GetBlendShapeWeight(dent.shapeKey));
        Assert.Equal(-0.2f, DepthAt(0, 0), 3);
    }

    [Fact]
    public void Keys_add_up_and_return_exactly_to_the_base_shape()
    {
        var (_, body, dent, other) = DentedSheet();
        var baseVerts = body.sharedMesh!.vertices;
        var baseNormals = body.sharedMesh.normals;
        int version = body.mesh!.Version;
        body.SetBlendShapeWeight(dent.shapeKey, 100);
        body.SetBlendShapeWeight(other.shapeKey, 100);
        Assert.True(body.mesh.Version > version, "the renderer sees a new version to upload");
        // At x = 0.2 both dents reach: 0.2·(1 − 0.16)² + 0.1·(1 − 4/9)².
        float expected = -(0.2f * 0.84f * 0.84f + 0.1f * (5f / 9f) * (5f / 9f));
        // The second dent's centre is 0.2 away out of a radius of 0.3, hence the 4/9. The sum is
        // 0.1411 + 0.0309, about 0.172 deep.
        Assert.Equal(expected, DepthAt(0.2f, 0), 3);
        // Normals inside a dent lean towards its middle; the far rim of the sheet keeps its normal.
        var n = body.mesh.normals[Array.FindIndex(baseVerts, p => MathF.Abs(p.X + 0.3f) < 1e-4f && p.Z == 0)];
        Assert.True(n.X > 0.1f);
        Assert.Equal(Vector3.UnitY, body.mesh.normals[0]);

        // Takes a detour through a partial and a negative weight before going back to zero. The
        // comparisons below have no tolerance, so any rounding left over from adding and removing
        // offsets would fail them.
        body.SetBlendShapeWeight(dent.shapeKey, 37);
        body.SetBlendShapeWeight(other.shapeKey, -50);
        body.SetBlendShapeWeight(dent.shapeKey, 0);
        body.SetBlendShapeWeight(other.shapeKey, 0);
        Assert.Equal(baseVerts, body.mesh.vertices);
        Assert.Equal(baseNormals, body.mesh.normals);
        Assert.Equal(0f, body.GetBlendShapeWeight(other.shapeKey));
    }

    [Fact]
    public void Pushing_a_dent_the_other_way_stays_inside_the_bounds_ray_casts_test_first()
    {
        var (_, body, dent, _) = DentedSheet();
        body.SetBlendShapeWeight(dent.shapeKey, -50);
        // Weight −50 turns the 0.2 dent into a bulge of 0.1 above the sheet. Bounds that allowed
        // for the downward shape alone would make the ray miss it.
        Assert.Equal(0.1f, DepthAt(0, 0), 3);
        Assert.True(body.mesh!.bounds.max.Y >= 0.1f - 1e-5f);
    }

    [Fact]
    public void A_weight_change_touches_only_the_vertices_its_key_moves()
    {
        var (_, body, dent, other) = DentedSheet();
        body.SetBlendShapeWeight(other.shapeKey, 60);
        int moved = body.sharedMesh!.GetShapeKey(other.shapeKey).indices.Length;
        Assert.Equal(moved, body.LastApplyVertexCount);
        // The key's radius of 0.3 covers some 25 to 29 grid points, well under a fifth of the 441
        // vertices.
        Assert.True(moved < body.mesh!.vertexCount / 5);
        body.SetBlendShapeWeight(other.shapeKey, 60);
        // Setting the weight it already has must do no vertex work.
        Assert.Equal(0, body.LastApplyVertexCount);
        _ = dent;
    }

    [Fact]
    public void A_dent_mark_is_its_own_sub_mesh_lying_on_the_dent_at_every_weight()
    {
        var (_, body, dent, other) = DentedSheet(mark: true);
        var mesh = body.mesh!;
        Assert.Equal(1, dent.markSubMesh);
        Assert.Equal(-1, other.markSubMesh);
        Assert.Equal(2, mesh.subMeshCount);
        var renderer = body.GetComponent<MeshRenderer>()!;
        var mark = new Material(new Color(0, 0, 0, 0)) { name = "mark" };
        renderer.sharedMaterials = new Material?[] { new Material(), mark };
        Assert.Same(mark, renderer.GetMaterialForSubMesh(dent.markSubMesh));

        var markTris = mesh.GetTriangles(dent.markSubMesh);
        Assert.NotEmpty(markTris);
        foreach (float w in new[] { 0f, 70f, 100f })
        {
            body.SetBlendShapeWeight(dent.shapeKey, w);
            // Both keys move together because the dents overlap: the mark has to follow the
            // neighbour's dent as well as its own.
            body.SetBlendShapeWeight(other.shapeKey, w);
            foreach (int v in markTris)
            {
                var p = mesh.vertices[v];
                // The body's own surface (first sub-mesh only) right under the mark vertex.
                var skin = new Mesh { vertices = mesh.vertices, triangles = mesh.GetTriangles(0) };
                skin.RecalculateBounds();
                Assert.True(skin.Raycast(new Ray(new Vector3(p.X, 1, p.Z), -Vector3.UnitY), 5f, out var under));
                float surface = under.point.Y;
                // The lower limit keeps the mark from sinking into or coinciding with the body,
                // and the upper one keeps it from visibly floating.
                Assert.InRange(p.Y - surface, 0.001f, 0.006f);
            }
        }
    }
}
