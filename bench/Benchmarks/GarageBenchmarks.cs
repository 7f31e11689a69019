using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Benchmarks;

/// <summary>
/// One frame of the garage's idle loop at its busiest: all 24 cars on the map (three stations) racing, and the
/// session's cap of 50 customers alive. Left alone the queue settles near 25, so before each frame the benchmark
/// sends served customers home (the long return walk) until 50 are alive. The loop runs two simulated minutes
/// before measuring, so pools are made and every car has raced; each measured frame is the whole engine frame
/// (managers, tweens, physics steps, routines, the HUD). Frames in which something happens (a launch, a lap's pay
/// and its money text, a wave) allocate; the rest allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GarageBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(720, 1280);
        _host.Runtime.GetService(PreferenceStore.InMemory);
        Rng.SetSeed(5);
        for (int s = 1; s < 3; s++) PlayerPrefsSave.SetStationUnlock(0, s);
        for (int s = 0; s < 3; s++) PlayerPrefsSave.SetStationLevel(0, s, 1);
        for (int i = 0; i < 23; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.Level = 1;
        GameScenes.RegisterAll(_host.Runtime.Scenes);
        _host.LoadScene("Game");
        _host.RunSeconds(120);
        for (int i = 0; i < 600; i++) Frame();
        if (RacingManager.Instance.totalCar != 24) throw new InvalidOperationException($"expected 24 cars, got {RacingManager.Instance.totalCar}");
        Console.WriteLine($"// garage: {RacingManager.Instance.totalCar} cars, {CustomerManager.Instance.listCustomers.Count} customers alive");
    }

    [Benchmark(Description = "Garage frame, 24 cars, 50 customers")]
    public void Frame()
    {
        var customers = CustomerManager.Instance;
        if (customers.listCustomers.Count < 50) customers.InitCustomerReturn();
        _host.Frame();
    }
}
