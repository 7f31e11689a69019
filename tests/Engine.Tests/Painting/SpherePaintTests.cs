/*
 * Checks how PaintableTexture maps texels to surface points and how PaintSphere uses that map to
 * choose, blend and report texels. Expected positions come from the CubePoint and SpherePoint
 * formulas, so an error in the map cannot confirm itself. The first tests cover what is mapped and
 * how a hidden body behaves; the later ones cover a stroke's reach, fading, cost, upload area and
 * source picture. A HeadlessHost is created before the bodies in each test, even where no frame is
 * run.
 */
using System.Numerics;
using GarageIdle.Engine.Painting;
using static GarageIdle.Engine.Tests.Painting.PaintBodies;

namespace GarageIdle.Engine.Tests.Painting;

public class SpherePaintTests
{
    [Fact]
    public void Texel_map_holds_exactly_the_texels_on_the_cube_faces()
    {
        _ = new HeadlessHost(64, 64);
        const int Size = 96;
        var body = Body(BodyMeshes.Cube(), Size);
        int expected = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (CubePoint(x, y, Size) != null) expected++;
        var map = body.Map;
        // Interior texels are those whose centre lies on a face. The map also holds padding around
        // the islands, so its full count must be larger.
        Assert.Equal(expected, map.InteriorCount);
        Assert.True(map.Count > map.InteriorCount, "islands get padding");
        // Every mapped surface texel sits where the layout puts it.
        for (int i = 0; i < map.Count; i++)
        {
            if (!map.Interior[i]) continue;
            // Pixels holds row-major indices, so the remainder is the column and the quotient the
            // row: with a Size of 96, index 200 is texel (8, 2).
            int p = map.Pixels[i];
            var point = CubePoint(p % Size, p / Size, Size);
            Assert.NotNull(point);
            Assert.True(Vector3.Distance(point!.Value, map.Positions[i]) < 1e-4f);
        }
    }

    [Fact]
    public void Only_the_part_drawn_with_the_painted_material_is_mapped()
    {
        _ = new HeadlessHost(64, 64);
        const int Size = 64;
        // Part 0: the cube; part 1: a pane in front of it whose texture coordinates cover the whole picture.
        var cube = BodyMeshes.Cube();
        // If the pane were mapped too, its coordinates would fill the gutters between the cube's
        // cells and raise the interior count above the number of face texels.
        var pane = Primitives.Quad(3, 3);
        var mesh = new Mesh
        {
            vertices = cube.vertices.Concat(pane.vertices.Select(v => v + new Vector3(0, 0, -1))).ToArray(),
            normals = cube.normals.Concat(pane.normals).ToArray(),
            uv = cube.uv.Concat(pane.uv).ToArray(),
        };
        mesh.subMeshCount = 2;
        mesh.SetTriangles(cube.triangles, 0);
        // The pane's vertices follow the cube's in the joined arrays, so its indices have to be
        // moved up by the cube's vertex count.
        mesh.SetTriangles(pane.triangles.Select(i => i + cube.vertexCount).ToArray(), 1);
        mesh.RecalculateBounds();
        var body = Body(mesh, Size);
        int onFaces = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (CubePoint(x, y, Size) != null) onFaces++;
        Assert.Equal(onFaces, body.Map.InteriorCount);
        // The nearest cube corner, (0.5, 0.5, -0.5), is about 1.1 away, while the pane reaches 1.5
        // to each side. A changed texel could therefore only come from the pane.
        Assert.Equal(0, body.PaintSphere(new Vector3(1.2f, 1.2f, -1f), 0.2f, Color.red)); // only the pane is there
    }

    [Fact]
    public void A_hidden_body_can_be_set_up_and_painted_and_shows_it_once_shown()
    {
        var host = new HeadlessHost(64, 64);
        var holder = new GameObject("Car");
        holder.SetActive(false);
        var go = new GameObject("CarBody", holder.transform);
        go.AddComponent<MeshFilter>(f => f.sharedMesh = BodyMeshes.Cube());
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material());
        var body = go.AddComponent<PaintableTexture>(p => { p.width = 32; p.height = 32; });
        Assert.Null(go.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture); // not woken yet
        body.SetBaseColor(new Color(1, 1, 1, 0));
        // The parent is still inactive, so the stroke has to work without the component having
        // woken. Showing the body later must keep this paint and not start again from the base
        // colour.
        Assert.True(body.PaintSphere(Vector3.Zero, 2f, Color.blue) > 0);
        holder.SetActive(true);
        host.Frame();
        var material = body.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(body.texture, material.mainTexture);
        Assert.Equal(new Color32(0, 0, 255, 255), body.texture!.Pixels[body.Map.Pixels[0]]);
    }

    /// <summary>
    /// Centres and radii are in world units. The stretched body reaches from -1 to 1 in x, so x =
    /// 0.7 still lies on its front face.
    /// </summary>
    public static TheoryData<string, Vector3, float> Strokes => new()
    {
        { "cube", new Vector3(0, 0, -0.5f), 0.2f },       // middle of a face
        { "cube", new Vector3(0.5f, 0.5f, -0.5f), 0.3f }, // over a corner: three faces
        { "cube", new Vector3(0, 0, 0), 0.6f },           // from inside: every face
        { "stretched", new Vector3(0.7f, 0.2f, -0.5f), 0.3f }, // a body scaled 2 × 1 × 1
        { "sphere", new Vector3(0, 0, -0.5f), 0.15f },
        { "sphere", new Vector3(0.35f, 0.35f, 0), 0.25f },
        { "sphere", new Vector3(0, 0.5f, 0), 0.2f },      // the pole
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Sphere_paint_changes_exactly_the_texels_within_the_radius(string shape, Vector3 center, float radius)
    {
        _ = new HeadlessHost(64, 64);
        const int Size = 128;
        // The stretched shape is also a cube mesh, so it shares the cube's layout formula and its
        // tight tolerance.
        bool cube = shape != "sphere";
        var body = Body(cube ? BodyMeshes.Cube() : Primitives.Sphere(0.5f, 96, 48), Size);
        var scale = shape == "stretched" ? new Vector3(2, 1, 1) : Vector3.One;
        body.transform.localScale = scale;
        var red = new Color(1, 0, 0, 1);
        int changed = body.PaintSphere(center, radius, red);
        Assert.True(changed > 0);
        // Flat triangles stand a little inside the ideal sphere; texels that close to the edge are not judged.
        float tolerance = cube ? 1e-4f : 0.004f;
        var px = body.texture!.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Vector3? point = cube ? CubePoint(x, y, Size) : SpherePoint(x, y, Size, 0.5f);
                if (point == null) continue;
                // The layout point is scaled before measuring, because the radius counts in world
                // space: local x = 0.35 on the stretched body lies at 0.7. Measuring in the body's
                // own space would turn the painted ball into an ellipsoid.
                float d = Vector3.Distance(point.Value * scale, center);
                if (MathF.Abs(d - radius) < tolerance) continue;
                var c = px[y * Size + x];
                if (d < radius) Assert.True(c == new Color32(255, 0, 0, 255), $"texel {x},{y} at {d:0.000} should be painted");
                else Assert.True(c == Blank.ToColor32(), $"texel {x},{y} at {d:0.000} should be untouched");
            }
    }

    [Fact]
    public void Soft_edge_fades_paint_linearly_over_the_outer_part_of_the_radius()
    {
        _ = new HeadlessHost(64, 64);
        const int Size = 192;
        var body = Body(BodyMeshes.Cube(), Size);
        var center = new Vector3(0, 0, -0.5f);
        const float Radius = 0.3f, Soft = 0.5f, Opacity = 0.8f;
        body.PaintSphere(center, Radius, new Color(0, 0, 1, 1), Opacity, Soft);
        int judged = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Only the front face is judged; the other faces have no point nearer than 0.5 to
                // the centre, beyond the radius of 0.3.
                if (CubePoint(x, y, Size) is not { } p || p.Z > -0.49f) continue;
                float d = Vector3.Distance(p, center);
                // Full strength holds up to 0.15 and falls to zero at 0.3. At a distance of 0.225,
                // s is 0.075 / 0.15 = 0.5, and the expected alpha is 0.8 · 0.5 · 255 = 102.
                float s = d <= Radius * (1 - Soft) ? 1f : Math.Max(0f, (Radius - d) / (Radius * Soft));
                int expectedAlpha = (int)MathF.Round(Opacity * s * 255f);
                var c = body.texture!.Pixels[y * Size + x];
                // The blend moves at least one step wherever it reaches, so faint texels may show one step more.
                Assert.InRange(c.a, Math.Max(0, expectedAlpha - 1), expectedAlpha + 1);
                if (c.a > 0) Assert.Equal(255, c.b);
                judged++;
            }
        // Makes sure the loop judged a real area: one face holds about 56 × 84 = 4704 texels at
        // this size.
        Assert.True(judged > 1000);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void A_stroke_looks_at_texels_in_proportion_to_the_area_it_paints(float radius)
    {
        _ = new HeadlessHost(64, 64);
        var body = Body(Primitives.Sphere(0.5f, 64, 32), 512);
        int changed = body.PaintSphere(new Vector3(0, 0, -0.5f), radius, Color.red);
        Assert.True(changed > 0);
        // The fixed 400 leaves room for overhead on small strokes, while the factor of 8 ties the
        // rest to the painted area. A search through the whole map would break the bound.
        Assert.True(body.LastStrokeVisited <= changed * 8 + 400, $"visited {body.LastStrokeVisited} for {changed} painted");
        // Even the widest stroke, of radius 0.2, covers only about 4% of the sphere: π · 0.04 out
        // of 4π · 0.25.
        Assert.True(body.LastStrokeVisited < body.Map.Count / 10);
    }

    [Fact]
    public void Painting_follows_the_body_transform_and_marks_only_the_changed_rectangle()
    {
        _ = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), 64, position: new Vector3(10, 0, 0));
        body.transform.rotation = Rotation.Euler(0, 90, 0); // the -Z face now looks along -X
        // Creating the body may leave an upload pending, so it is cleared first and the rectangle
        // below describes this stroke alone.
        body.texture!.ClearUpload();
        int changed = body.PaintSphere(new Vector3(9.5f, 0, 0), 0.2f, Color.green);
        Assert.True(changed > 0);
        // One of the six cells covers about 682 of the 4096 texels, and the patch must be smaller
        // than that. The lower bounds, 41 and 31, allow one texel of padding before the cell's
        // start at column 42.67 and row 32.
        var (x, y, w, h) = body.texture.PendingUpload;
        Assert.True(w * h < 64 * 64 / 6, "only the painted patch is uploaded");
        // The patch is on the -Z face's cell (column 2, row 1).
        Assert.True(x >= 64 * 2 / 3 - 1 && y >= 31);
        Assert.Equal(0, body.PaintSphere(new Vector3(11.5f, 0, 0), 0.2f, Color.green)); // nothing out there
    }

    [Fact]
    public void A_source_picture_is_revealed_texel_for_texel()
    {
        _ = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), 64);
        var look = new Texture2D(64, 64);
        // Red differs between the 64 neighbours of a row and green holds the row, so no two texels
        // share a colour and a shifted copy would show. Index 300 gives red 49 and green 4.
        for (int i = 0; i < look.Pixels.Length; i++) look.Pixels[i] = new Color32((byte)(i % 251), (byte)(i / 64), 7, 255);
        body.PaintSphere(Vector3.Zero, 2f, Color.white, 1f, 0f, look);
        var map = body.Map;
        for (int i = 0; i < map.Count; i++)
        {
            int p = map.Pixels[i];
            // Padding texels are compared as well, so they must take the picture's own texel at
            // their place and not a neighbour's.
            Assert.Equal(look.Pixels[p], body.texture!.Pixels[p]);
        }
    }
}
