/*
 * Checks the geometry of the built-in shapes without drawing them. Each shape's triangles must
 * face outward and agree with the stored normals, since a flipped triangle would vanish or light
 * wrongly. The front faces must show a picture upright, and a box's bounds must match its size and
 * centre.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "plane", "quad" };

    private static Mesh Make(string shape) => shape switch
    {
        "cube" => Primitives.Cube(2f),
        "sphere" => Primitives.Sphere(1f, 12, 8),
        "plane" => Primitives.Plane(4f, 2f),
        _ => Primitives.Quad(2f, 1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_outward_and_agree_with_the_stored_normals(string shape)
    {
        var m = Make(shape);
        var t = m.triangles;
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            // The cross product of two edges gives the facing that the winding order implies, and
            // its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's poles
            // Cube and sphere are centred on the origin, so a triangle's centroid points outward.
            // Plane and quad are flat through the origin, where a centroid says nothing about the
            // facing, so theirs is fixed.
            var outward = shape switch
            {
                "plane" => Vector3.UnitY,
                "quad" => -Vector3.UnitZ,
                _ => (a + b + c) / 3f,
            };
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {i / 3} winds inward");
            Assert.True(Vector3.Dot(face, m.normals[t[i]]) > 0, $"{shape} triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData("quad")]
    [InlineData("cube")]
    public void Picture_top_row_is_at_the_top_of_the_front_face(string shape)
    {
        var m = Make(shape);
        // The face towards a camera looking down +Z: its highest corners take v = 0 and its right corners u = 1.
        for (int i = 0; i < m.vertexCount; i++)
        {
            // Keeps just the vertices facing -Z: one side of the cube.
            if (Vector3.Dot(m.normals[i], -Vector3.UnitZ) < 0.99f) continue;
            var p = m.vertices[i]; var uv = m.uv[i];
            Assert.Equal(p.Y > 0 ? 0f : 1f, uv.Y);
            Assert.Equal(p.X > 0 ? 1f : 0f, uv.X);
        }
    }

    [Fact]
    public void Bounds_cover_the_shape()
    {
        var b = Primitives.Cube(new Vector3(1, 2, 3)).bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.size);
        Assert.Equal(Vector3.Zero, b.center);
    }
}
