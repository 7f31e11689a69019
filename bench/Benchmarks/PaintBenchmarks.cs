using System.Numerics;
using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;

namespace GarageIdle.Benchmarks;

/// <summary>
/// Surface work on a car body with a 1024 × 1024 paint texture: one frame of spraying (600 droplets a second, each
/// cast at the body and painted where it lands, with a change counter kept up to date), one sphere stroke on its
/// own, and one frame of pulling a dent (a shape-key weight change on a dented body).
/// </summary>
[MemoryDiagnoser]
public class PaintBenchmarks
{
    private HeadlessHost _host = null!;
    private PaintableTexture _body = null!;
    private PaintSphere _brush = null!;
    private Transform _gun = null!;
    private DeformableMesh _dented = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(720, 1280);
        var car = new GameObject("CarBodyPaint");
        car.AddComponent<MeshFilter>(f => f.sharedMesh = BodyMeshes.CarBody());
        car.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material());
        car.AddComponent<MeshCollider>();
        _body = car.AddComponent<PaintableTexture>(p => { p.width = 1024; p.height = 1024; p.baseColor = new Color(1, 1, 1, 0); });
        car.AddComponent<ChangeCounter>(c => c.channels = ColorChannels.A);

        var gun = new GameObject("PaintingMachine");
        gun.transform.position = new Vector3(0, 0.4f, -3.5f);
        _gun = gun.transform;
        gun.AddComponent<PaintSpray>(s => { s.rate = 600; s.speed = 8; s.spread = 5; });
        _brush = gun.AddComponent<PaintSphere>(p => { p.radius = 0.08f; p.color = Color.red; p.softness = 0.3f; });

        var dentMesh = BodyMeshes.CarBody();
        for (int i = 0; i < 5; i++) Dents.Add(dentMesh, dentMesh.vertices[dentMesh.vertexCount / 7 * (i + 1)], 0.35f, 0.08f);
        var dentGo = new GameObject("CarBodyDent");
        dentGo.transform.position = new Vector3(10, 0, 0);
        dentGo.AddComponent<MeshFilter>(f => f.sharedMesh = dentMesh);
        dentGo.AddComponent<MeshRenderer>();
        _dented = dentGo.AddComponent<DeformableMesh>();

        _ = _body.Map; // the texel map is built once per body, at load
        _host.Frames(120); // droplets under way, counter counted
    }

    [Benchmark(Description = "Spray frame: 10 droplets cast and painted, counter updated (1024² body)")]
    public void SprayFrame()
    {
        _frame++;
        // Sweep the gun across the body and change colour now and then, as a player does.
        _gun.position = new Vector3(MathF.Sin(_frame * 0.05f) * 1.2f, 0.4f + MathF.Sin(_frame * 0.031f) * 0.3f, -3.5f);
        if (_frame % 90 == 0) _brush.color = _brush.color == Color.red ? Color.blue : Color.red;
        _host.Frame();
    }

    [Benchmark(Description = "One sphere stroke, radius 0.08, on a 1024² body")]
    public int SphereStroke()
    {
        _frame++;
        var at = new Vector3(0.88f, 0.1f, MathF.Sin(_frame * 0.7f) * 1.2f); // along the side of the body
        return _body.PaintSphere(at, 0.08f, (_frame & 1) == 0 ? Color.green : Color.yellow, 1f, 0.3f);
    }

    [Benchmark(Description = "Dent pull frame: one shape-key weight change on a 5-dent body")]
    public void DentWeight()
    {
        _frame++;
        _dented.SetBlendShapeWeight(_frame % 5, 50f + 50f * MathF.Sin(_frame * 0.1f));
    }
}
