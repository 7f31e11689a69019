/*
 * Covers meshes split into parts that share one vertex list and one index list. The first test
 * follows the index ranges as parts are set, replaced and folded back into one, and maps ray hits
 * to their part. The second checks which material a renderer gives each part, including parts
 * beyond its material list.
 */
using System.Numerics;

namespace GarageIdle.Engine.Tests.Rendering;

public class SubMeshTests
{
    /// <summary>
    /// Two unit quads side by side along X; they share vertices 1 and 2, and each is a part of its
    /// own.
    /// </summary>
    private static Mesh TwoQuads()
    {
        var m = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 0), new Vector3(2, 1, 0) },
        };
        m.subMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        m.SetTriangles(new[] { 1, 4, 5, 1, 5, 2 }, 1);
        m.RecalculateBounds();
        return m;
    }

    [Fact]
    public void SubMeshes_are_stored_one_after_another_and_ray_hits_name_their_part()
    {
        var m = TwoQuads();
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 1, 4, 5, 1, 5, 2 }, m.triangles);
        // Start and count are in indices, not triangles: part 0 takes the first six.
        Assert.Equal((6, 6), m.GetSubMeshRange(1));
        Assert.Equal(new[] { 1, 4, 5, 1, 5, 2 }, m.GetTriangles(1));

        Assert.True(m.Raycast(new Ray(new Vector3(1.5f, 0.5f, -1), Vector3.UnitZ), 10, out var hit));
        // The hit's triangle index counts through the whole list, so it has to be mapped back to a
        // part.
        Assert.Equal(1, m.GetSubMeshOfTriangle(hit.triangleIndex));
        Assert.True(m.Raycast(new Ray(new Vector3(0.5f, 0.5f, -1), Vector3.UnitZ), 10, out hit));
        Assert.Equal(0, m.GetSubMeshOfTriangle(hit.triangleIndex));

        // Replacing one part keeps the other; setting the whole list folds back to one part.
        int topology = m.TopologyVersion;
        // Part 0 shrinks from six indices to three, so part 1 has to keep its content although its
        // place in the list shifts.
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        Assert.Equal(new[] { 1, 4, 5, 1, 5, 2 }, m.GetTriangles(1));
        Assert.True(m.TopologyVersion > topology);
        m.triangles = new[] { 0, 1, 2 };
        Assert.Equal(1, m.subMeshCount);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
    }

    [Fact]
    public void Renderer_gives_each_sub_mesh_its_material_and_the_last_one_to_the_rest()
    {
        _ = new HeadlessHost(64, 64);
        var go = new GameObject("Body");
        var r = go.AddComponent<MeshRenderer>();
        var a = new Material { name = "a" }; var b = new Material { name = "b" };
        r.sharedMaterial = a;
        Assert.Same(a, r.GetMaterialForSubMesh(3));
        r.sharedMaterials = new Material?[] { a, b };
        Assert.Same(a, r.sharedMaterial);
        Assert.Same(b, r.GetMaterialForSubMesh(1));
        Assert.Same(b, r.GetMaterialForSubMesh(5));
    }
}
