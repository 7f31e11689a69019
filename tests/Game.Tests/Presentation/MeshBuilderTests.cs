/*
 * Checks the geometry that MeshBuilder emits and the material slots of the meshes StationArt
 * returns. Each name in Solids becomes one theory case: Build turns it into a mesh around a given
 * centre, and the face test walks the triangles against that same centre. The station test
 * compares the looks of one map with each other.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Presentation;

namespace GarageIdle.Game.Tests.Presentation;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new() { "box", "frustum", "wedge", "roof", "cylinder", "cone", "sphere", "wheel" };

    private static Mesh Build(string solid, Vector3 c)
    {
        var b = new MeshBuilder();
        switch (solid)
        {
            case "box": b.Box(c, new Vector3(2, 1, 3)); break;
            case "frustum": b.Frustum(c, new Vector3(2, 1, 3), new Vector2(1, 2)); break;
            case "wedge": b.Wedge(c, new Vector3(2, 1, 3)); break;
            case "roof": b.Roof(c, new Vector3(2, 1, 3)); break;
            // The start point is lowered by 0.5 so that c lies inside the solid; with c on the
            // base itself, the base faces would give a dot product of 0 and fail the strict check.
            case "cylinder": b.Cylinder(c - new Vector3(0, 0.5f, 0), 1, 1, 1, 7); break;
            case "cone": b.Cylinder(c - new Vector3(0, 0.5f, 0), 1, 0, 1, 5); break;
            case "sphere": b.Sphere(c, 1, 4, 6); break;
            case "wheel": b.CylinderX(c, 0.5f, 0.4f, 8); break;
        }
        return b.ToMesh(solid);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_faces_away_from_its_inside(string solid)
    {
        var centre = new Vector3(3, 2, -1);
        var mesh = Build(solid, centre);
        // Twelve indices are four triangles, the fewest that can close a solid; this also keeps an
        // empty mesh from passing the loop below unchecked.
        Assert.True(mesh.triangles.Length >= 12);
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var faceCentre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n[t[i]], faceCentre - centre) > 0, $"{solid} triangle {i / 3} faces inwards");
            // The absolute value accepts either winding order, as the direction was settled by the
            // dot product above. 0.999 allows about 2.6 degrees between the stored normal and the
            // triangle's plane normal.
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(cross), n[t[i]])) > 0.999f, $"{solid} triangle {i / 3} is not flat-shaded");
        }
    }

    [Fact]
    public void Every_station_look_keeps_the_same_material_slots()
    {
        for (int map = 0; map < 3; map++)
        {
            var first = StationArt.Look(map, 1);
            for (int look = 2; look <= 4; look++)
            {
                var m = StationArt.Look(map, look);
                Assert.Equal(first.Materials, m.Materials);
                Assert.Equal(first.Mesh.subMeshCount, m.Mesh.subMeshCount);
            }
            Assert.True(StationArt.Look(map, 4).Mesh.triangles.Length > StationArt.Look(map, 1).Mesh.triangles.Length);
        }
    }
}
