/*
 * Times single frames of one scene, a root with 1,000 children that each move themselves, which
 * Setup loads and runs for 120 frames beforehand so that building it stays out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;

namespace GarageIdle.Benchmarks;

/// <summary>Cost of one steady-state frame of a scene of 1,000 objects, each with a per-frame callback.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float Speed;
        protected override void Update()
        {
            // Scaled by the frame's time, so Speed is a rate per second; positions add up over the
            // whole run and are not reset.
            transform.localPosition += new Vector3(0, Speed * Time.deltaTime, 0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.Scenes.Register("Bench", _ =>
        {
            var root = new GameObject("Root");
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("Obj" + i, root.transform);
                go.AddComponent<Spinner>(s => s.Speed = i * 0.001f);
            }
        });
        _host.LoadScene("Bench");
        _host.Frames(120); // let starts and pools settle
    }

    [Benchmark(Description = "Frame, 1000 objects with Update")]
    public void Frame() => _host.Frame();
}
