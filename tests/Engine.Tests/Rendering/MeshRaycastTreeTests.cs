using System.Numerics;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Engine.Tests.Rendering;

public class MeshRaycastTreeTests
{
    [Theory]
    [InlineData("car", 1)]
    [InlineData("sphere", 2)]
    public void Casts_through_the_tree_find_the_same_hits_as_the_triangle_loop(string shape, int seed)
    {
        var host = new HeadlessHost(64, 64);
        var mesh = shape == "car" ? BodyMeshes.CarBody() : Primitives.Sphere(1f, 40, 20);
        var twin = mesh.Clone();
        // The tree comes once a shape has lasted into a later frame; a shape cast twice in its first frame has none.
        mesh.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out _);
        mesh.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out _);
        Assert.False(mesh.HasRaycastTree);
        host.Frame();
        var rng = new RandomSource(seed);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 8f;
            var to = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 1.5f;
            if (i % 7 == 0) to = new Vector3(from.X, to.Y, to.Z); // in an axis plane
            if (i % 11 == 0) { from = new Vector3(0, 6, to.Z); to = new Vector3(0, -1, to.Z); } // straight down the middle
            var ray = new Ray(from, to - from);
            twin.MarkModified(); // a new shape every cast: the plain loop
            bool a = mesh.Raycast(ray, 20f, out var ha);
            bool b = twin.Raycast(ray, 20f, out var hb);
            Assert.Equal(b, a);
            if (!a) continue;
            hits++;
            Assert.Equal(hb.distance, ha.distance, 4);
            Assert.True(Vector3.Distance(hb.point, ha.point) < 1e-4f);
            Assert.True(Vector2.Distance(hb.textureCoord, ha.textureCoord) < 1e-3f);
        }
        Assert.True(mesh.HasRaycastTree);
        Assert.False(twin.HasRaycastTree);
        Assert.True(hits > 100);
        // A short cast stops before the surface.
        Assert.False(mesh.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), 5f, out _));
    }
}
