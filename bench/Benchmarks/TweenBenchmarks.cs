using System.Numerics;
using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;

namespace GarageIdle.Benchmarks;

/// <summary>
/// Tween engine costs with 10,000 tweens, each on its own object. Figures are per tween: the update benchmark is one
/// engine tick divided by the tweens it advanced; the start benchmark starts 10,000 tweens and recycles them.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost _host = null!;
    private TweenEngine _engine = null!;
    private Transform[] _objects = null!;

    private void MakeObjects()
    {
        _host = new HeadlessHost();
        _objects = new Transform[Count];
        for (int i = 0; i < Count; i++) _objects[i] = new GameObject("t" + i).transform;
        _engine = TweenEngine.Current;
        _engine.Reserve(Count);
    }

    [GlobalSetup(Targets = new[] { nameof(UpdateRunning), nameof(FrameWithTweens) })]
    public void SetupRunning()
    {
        MakeObjects();
        for (int i = 0; i < Count; i++)
        {
            var t = _objects[i];
            switch (i % 3)
            {
                case 0: t.MoveLocal(new Vector3(i, 1, 0), 1f + i % 7).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.ScaleTo(2f, 0.5f + i % 5).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                default: t.RotateLocal(new Vector3(0, 90, 0), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        _host.Frames(10);
    }

    [Benchmark(Description = "Tick of 10,000 running tweens (per tween)", OperationsPerInvoke = Count)]
    public void UpdateRunning() => _engine.Tick(_host.Runtime);

    [Benchmark(Description = "Whole frame with 10,000 running tweens", Baseline = false)]
    public void FrameWithTweens() => _host.Frame();

    [GlobalSetup(Target = nameof(StartTweens))]
    public void SetupStart()
    {
        MakeObjects();
        StartTweens(); // grow the pool once
    }

    [Benchmark(Description = "Start 10,000 tweens, then kill and recycle them (per tween)", OperationsPerInvoke = Count)]
    public void StartTweens()
    {
        var target = new Vector3(3, 2, 1);
        for (int i = 0; i < Count; i++)
        {
            var t = _objects[i];
            switch (i & 3)
            {
                case 0: t.MoveTo(target, 1f).SetEase(Ease.Linear); break;
                case 1: t.MoveLocalY(target.Y, 0.5f).SetDelay(0.1f); break;
                case 2: t.PunchScale(target * 0.1f, 0.3f, 1, 0f); break;
                default: t.ScaleTo(1.2f, 0.2f).SetLoops(2, LoopType.Yoyo); break;
            }
        }
        _engine.Tick(_host.Runtime);
        _engine.KillAll();
        _engine.Tick(_host.Runtime);
    }
}
