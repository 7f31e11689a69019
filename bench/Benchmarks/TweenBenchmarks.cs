using System.Numerics;
using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;

namespace GarageIdle.Benchmarks;

/// <summary>
/// Tween engine costs at 1,000, 10,000 and 100,000 tweens, each on its own object, of the kinds the game runs: moves,
/// scales with an overshooting ease and turns, on endless yoyo loops. Every figure is per tween: one invocation
/// always does 100,000 tween steps (100 ticks of 1,000 tweens, 10 of 10,000, one of 100,000), so the sizes compare
/// directly and growth beyond linear shows as a rising figure. The median is shown beside the mean: this machine's
/// speed drops for seconds at a time, which moves a mean far more than a median.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private const int Steps = 100_000;
    private HeadlessHost _host = null!;
    private TweenEngine _engine = null!;
    private Transform[] _objects = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Count;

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

    [Benchmark(Description = "Tick of running tweens (per tween)", OperationsPerInvoke = Steps)]
    public void UpdateRunning()
    {
        for (int k = Steps / Count; k > 0; k--) _engine.Tick(_host.Runtime);
    }

    [Benchmark(Description = "Whole frame with the tweens running (per tween)", OperationsPerInvoke = Steps)]
    public void FrameWithTweens()
    {
        for (int k = Steps / Count; k > 0; k--) _host.Frame();
    }

    [GlobalSetup(Target = nameof(StartTweens))]
    public void SetupStart()
    {
        MakeObjects();
        StartTweens(); // grow the pool once
    }

    [Benchmark(Description = "Start tweens, then kill and recycle them (per tween)", OperationsPerInvoke = Steps)]
    public void StartTweens()
    {
        var target = new Vector3(3, 2, 1);
        for (int k = Steps / Count; k > 0; k--)
        {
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
}
