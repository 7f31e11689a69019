using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Benchmarks;

/// <summary>Save-store reads (served from memory) and writes (each committed to the SQLite file, alone or in a group), and money labels.</summary>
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

    // A lap's writes through the game's own doors: its count, experience, money and the two earned totals.
    private void LapWrites()
    {
        var progress = Progress.Current;
        PlayStatistics.Current.LapDriven();
        progress.SetExperience(progress.Experience + 1f);
        progress.AddMoney(1.5f);
    }

    [Benchmark(Description = "a lap's five writes, each committed")]
    public void LapApart() => LapWrites();

    [Benchmark(Description = "a lap's five writes in one group (one commit)")]
    public void LapTogether()
    {
        using (PreferenceStore.Current.Together()) LapWrites();
    }

    [Benchmark(Description = "money label of 123456789")]
    public string Convert() => UnitConverter.Convert(123_456_789);
}
