/*
 * Follows a car's finish from painting to the garage: a body is painted, saved under map, station
 * and model, then applied to other bodies. Saved files and the CarPaint cache outlive a single
 * object, so each test gets its own folder and the cache is cleared before and after.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

public sealed class CarPaintTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "carpaint-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(64, 64);

    public CarPaintTests()
    {
        _host.Runtime.Application.persistentDataPath = _dir;
        CarPaint.ClearCache();
    }

    public void Dispose()
    {
        CarPaint.ClearCache();
        // A test that saved nothing leaves no folder, and the resulting exception is an
        // IOException too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (GameObject go, MeshRenderer r) Body(Material m)
    {
        var go = new GameObject("body");
        var mesh = Primitives.Cube(1f);
        BodyLayout.UnwrapFaces(mesh);
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        // The palette takes slot 0, so the paint belongs to material index 1 throughout.
        var r = go.AddComponent<MeshRenderer>(x => x.sharedMaterials = [Palette(), m]);
        return (go, r);
    }

    private static Material Palette() => new(Color.gray);

    [Fact]
    public void A_saved_finish_shows_over_the_matching_garage_model_only()
    {
        var paintMat = new Material(Color.red);
        var (workshop, _) = Body(paintMat);
        var paint = workshop.AddComponent<PaintableTexture>(p => { p.width = 64; p.height = 64; p.materialIndex = 1; p.baseColor = Color.clear; p.slot = PaintSlot.OverlayTexture; });
        _host.Frame();
        // The centre lies on the cube's face at z = -0.5, so the brush reaches the surface.
        paint.PaintSphere(workshop.transform.position + new Vector3(0, 0, -0.5f), 0.4f, Color.blue);
        Assert.True(CarPaint.Save(paint, 1, 2, 3));

        var shared = new Material(Color.red);
        var (_, garage) = Body(shared);
        Assert.True(CarPaint.ApplySaved(garage, 1, 1, 2, 3));
        var shown = garage.sharedMaterials[1]!.overlayTexture!;
        Assert.Equal(paint.texture!.Pixels, shown.Pixels);
        // The shared material must stay untouched, or every model using it would show this car's
        // paint.
        Assert.Null(shared.overlayTexture);

        var (_, other) = Body(shared);
        Assert.False(CarPaint.ApplySaved(other, 1, 1, 2, 2));
        Assert.Null(other.sharedMaterials[1]!.overlayTexture);

        // Saving again replaces what later models show.
        paint.SetBaseColor(Color.green);
        CarPaint.Save(paint, 1, 2, 3);
        var (_, later) = Body(shared);
        CarPaint.ApplySaved(later, 1, 1, 2, 3);
        // Would still show the first finish if a cached copy survived the second save.
        Assert.Equal(Color.green.ToColor32(), later.sharedMaterials[1]!.overlayTexture!.Pixels[0]);
    }
}
