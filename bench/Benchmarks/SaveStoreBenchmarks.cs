using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Benchmarks;

/// <summary>Save-store reads (served from memory) and writes (each committed to the SQLite file), and money labels.</summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private string _dir = "";
    private float _coin;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "garage-idle-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        host.Runtime.Application.persistentDataPath = _dir;
        PlayerPrefsSave.currentMap = 1;
        PlayerPrefsSave.UpgradeLevel(1, EnumGame.TypeUpgrade.Speed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PreferenceStore.Current.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "read a composite key (level + map + type)")]
    public int ReadLevel() => PlayerPrefsSave.GetLevelUpgrade(1, EnumGame.TypeUpgrade.Speed);

    [Benchmark(Description = "write the money of the current map (committed)")]
    public void WriteCoin() => PlayerPrefsSave.Coin = _coin += 1.5f;

    [Benchmark(Description = "money label of 123456789")]
    public string Convert() => UnitConverter.Convert(123_456_789);
}
