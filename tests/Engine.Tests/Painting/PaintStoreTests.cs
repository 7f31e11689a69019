/*
 * Checks that paint saved through PaintStore returns texel for texel, and that unusable names,
 * sizes and file contents are refused without changing a body's paint. The constructor points the
 * host's persistentDataPath at a folder with a random name, so it has to run before anything is
 * saved or loaded. Dispose then deletes that folder. xUnit builds a new instance for each test
 * case, so cases share no saved paint.
 */
using System.Numerics;
using GarageIdle.Engine.Painting;
using static GarageIdle.Engine.Tests.Painting.PaintBodies;

namespace GarageIdle.Engine.Tests.Painting;

public sealed class PaintStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "paint-store-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public PaintStoreTests()
    {
        _host = new HeadlessHost(64, 64);
        _host.Runtime.Application.persistentDataPath = _dir;
    }

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }

    [Fact]
    public void Saved_paint_loads_onto_another_body_with_the_same_layout()
    {
        var painted = Body(BodyMeshes.CarBody(segments: 24, rings: 16), 128, name: "CarBodyPaint");
        painted.PaintSphere(new Vector3(0, 0.3f, -1f), 0.6f, new Color(0.2f, 0.5f, 0.9f, 1));
        painted.PaintDecal(new Vector3(0.9f, 0, 0), Vector3.UnitX, Vector3.UnitY, TopBottom(8, 8, Color.red, Color.yellow), 0.5f, 0.4f, Color.white);
        painted.saveName = "Car_01";
        Assert.True(painted.Save());

        var garageModel = Body(BodyMeshes.CarBody(segments: 24, rings: 16), 128, name: "GarageCar");
        var counter = garageModel.gameObject.AddComponent<ChangeCounter>(c => c.channels = ColorChannels.A);
        _host.Frame();
        Assert.True(garageModel.Load("Car_01"));
        // Texels can be compared by index only because both bodies use the same segments, rings
        // and picture size, which gives them the same layout.
        Assert.Equal(painted.texture!.Pixels, garageModel.texture!.Pixels);
        // No frame runs between Load and this read, so the load itself has to make the ratio
        // current. The earlier frame ran while the body was still blank.
        Assert.True(counter.ratio < 1f, "loading recounts");

        var plain = PaintStore.Load("Car_01");
        Assert.NotNull(plain);
        Assert.Equal(painted.texture.Pixels, plain!.Pixels);
        // A smaller picture takes every other texel.
        var half = new Texture2D(64, 64);
        Assert.True(PaintStore.LoadInto("Car_01", half));
        // Going from 128 to 64 gives a step of 2, so texel (43, 20) of the small picture comes
        // from (86, 40) of the saved one.
        Assert.Equal(painted.texture.GetPixel(86, 40), half.GetPixel(43, 20));
    }

    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(PaintStore.MaxSide + 1, 16)]
    [InlineData(0, 16)]
    public void A_paint_file_of_a_size_past_the_limit_is_refused_with_a_log_line(int w, int h)
    {
        var small = Body(BodyMeshes.Cube(), 16);
        Assert.True(small.Save("Big"));
        // Rewrite the header's size as a hostile file would, leaving the rest as it is.
        var path = PaintStore.PathOf("Big");
        var bytes = File.ReadAllBytes(path);
        // The width is a little-endian 32-bit integer at byte 8 and the height follows at byte 12.
        // The paint data still belongs to a 16 × 16 picture.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), h);
        File.WriteAllBytes(path, bytes);
        var lines = new List<string>();
        // This test's own lines only: other tests log beside it.
        using (Log.Listen((_, message) => { lock (lines) lines.Add(message); }))
            Assert.Null(PaintStore.Load("Big"));
        // The log line must name the size, which ties the refusal to the size rather than to some
        // other fault in the file. The lock is needed because listeners may be called from tests
        // on other threads.
        lock (lines) Assert.Contains(lines, l => l.Contains($"{w} × {h}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData(".hidden")]
    [InlineData("name with space")]
    public void Names_that_could_leave_the_paint_folder_are_refused(string name)
    {
        var body = Body(BodyMeshes.Cube(), 16);
        Assert.False(body.Save(name));
        Assert.False(body.Load(name));
        // Passes when the paint folder was not created or is empty, so a refused name may not
        // leave even a partial file there.
        Assert.False(Directory.Exists(Path.Combine(_dir, "paint")) && Directory.EnumerateFileSystemEntries(Path.Combine(_dir, "paint")).Any());
    }

    [Fact]
    public void Missing_or_damaged_files_load_nothing_and_leave_the_paint_alone()
    {
        var body = Body(BodyMeshes.Cube(), 16);
        body.PaintSphere(Vector3.Zero, 2f, Color.red);
        // A copy is taken, since comparing the live array with itself would hide a change made by
        // a failed load.
        var before = body.texture!.Pixels.ToArray();
        Assert.False(body.Load("never_saved"));
        Assert.True(body.Save("cut"));
        var path = PaintStore.PathOf("cut");
        var bytes = File.ReadAllBytes(path);
        // Half the file keeps its beginning but loses the end of its data, so the failure may come
        // only after reading has begun.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Assert.False(body.Load("cut"));
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 });
        Assert.False(body.Load("cut"));
        Assert.Equal(before, body.texture.Pixels);
    }
}
