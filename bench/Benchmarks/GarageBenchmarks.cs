using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Benchmarks;

/// <summary>
/// One frame of the garage's idle loop at its busiest, with 6, 12 or 24 cars on the map (three stations, every slot
/// bought up to the count), and about the session's cap of 50 customers alive. Left alone the queue settles near 25,
/// so before each frame the benchmark sends served customers home (the long return walk) until 49 are alive: one
/// short of the cap, because at the cap the wave timer holds, the stations empty and every car ends up parked (the
/// garage would go quiet within a thousand frames). Below it waves keep coming (lifting the count to the cap and
/// past it), stations fill and cars keep launching, racing and paying. The loop runs two simulated minutes before
/// measuring, so pools are made; each measured frame is the whole engine frame (managers, tweens, physics steps,
/// routines, the HUD).
/// </summary>
[MemoryDiagnoser]
public class GarageBenchmarks
{
    private HeadlessHost _host = null!;
    private const int TopUp = GameManager.MaxCustomers - 1;

    [Params(6, 12, 24)]
    public int Cars;

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        _host = new HeadlessHost(720, 1280);
        _host.Runtime.GetService(PreferenceStore.InMemory);
        Rng.SetSeed(5);
        for (int s = 1; s < 3; s++) PlayerPrefsSave.SetStationUnlock(0, s);
        for (int s = 0; s < 3; s++) PlayerPrefsSave.SetStationLevel(0, s, 1);
        for (int i = 0; i < Cars - 1; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Slot);
        PlayerPrefsSave.Level = 1;
        GameScenes.RegisterAll(_host.Runtime.Scenes);
        _host.LoadScene("Game");
        _host.RunSeconds(120);
        for (int i = 0; i < 600; i++) Frame();
        if (RacingManager.Instance.totalCar != Cars) throw new InvalidOperationException($"expected {Cars} cars, got {RacingManager.Instance.totalCar}");
        int racing = 0;
        for (int i = 0; i < 3000; i++)
        {
            Frame();
            foreach (var car in RacingManager.Instance.listCars) if (!car.isParking) racing++;
        }
        if (racing == 0) throw new InvalidOperationException("no car raced: the garage went quiet");
        Console.WriteLine($"// garage: {RacingManager.Instance.totalCar} cars, {racing / 3000.0:0.0} of them out on average, {CustomerManager.Instance.listCustomers.Count} customers alive");
    }

    [Benchmark(Description = "Garage frame, busy, 50 customers")]
    public void Frame()
    {
        var customers = CustomerManager.Instance;
        if (customers.listCustomers.Count < TopUp) customers.InitCustomerReturn();
        _host.Frame();
    }
}

/// <summary>A new player's garage: one car, nothing bought, customers as they come; the frame after two simulated minutes.</summary>
[MemoryDiagnoser]
public class FreshGarageBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void SetupFresh()
    {
        _host = new HeadlessHost(720, 1280);
        _host.Runtime.GetService(PreferenceStore.InMemory);
        Rng.SetSeed(5);
        GameScenes.RegisterAll(_host.Runtime.Scenes);
        _host.LoadScene("Game");
        _host.RunSeconds(120);
        Console.WriteLine($"// fresh garage: {RacingManager.Instance.totalCar} car(s), {CustomerManager.Instance.listCustomers.Count} customers alive");
    }

    [Benchmark(Description = "Garage frame, fresh (a new player's)")]
    public void FreshFrame() => _host.Frame();
}
