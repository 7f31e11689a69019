using System.Text.Json;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Testing;

namespace GarageIdle.Game.Tests.Services;

public class AutoplayerTests
{
    // A new player from the loading screen: the first car fixed by pointer, the garage, purchases, level-ups and
    // station 1 opened by fixing its car, flying items, map boosters, the shop's free diamonds, the daily reward and
    // quests; every milestone, car bought and the timeline reach the run's report.
    [Fact]
    public void Seven_minutes_of_autoplay_fix_the_first_cars_buy_level_up_and_reach_the_report()
    {
        using var world = new TestWorld();
        var rt = world.Runtime;
        GameScenes.RegisterAll(rt.Scenes);
        AdLaunchMode.Set(rt, AdMode.Watch);
        rt.Input.Source = world.Host.Input;
        world.Host.LoadScene(GameScenes.FirstScene);
        var player = new Autoplayer(world.Host.Loop, world.Host.Input, seed: 3, watchVideos: true);
        player.Play(420);

        var record = player.Record;
        var what = record.Milestones.Select(m => m.What).ToList();
        Assert.Contains("first purchase", what);
        Assert.Contains("level 2", what);
        Assert.Contains("station 1 unlocked", what);
        Assert.DoesNotContain(what, w => w.Contains("stopped", StringComparison.Ordinal));
        Assert.True(record.Purchases >= 5, $"{record.Purchases} purchases");
        Assert.Equal(0, record.CarFixesFailed);
        Assert.Equal(Enumerable.Range(0, 43).Select(i => i * 10.0), record.Timeline.Select(t => t.Seconds));
        var last = record.Timeline[^1];
        Assert.True(last.Laps > 10 && last.Cars >= 2 && last.Level >= 2, $"{last}");
        Assert.True(record.Timeline.Any(t => t.IncomeEarned > 0 && t.IncomeShown > 0), "the garage earned and the HUD showed an income");
        Assert.Equal(record.CarsBought.Count, last.Cars - 1);
        Assert.All(record.CarsBought, c => Assert.True(c.Cost > 0, $"{c}"));
        // The lesser plays each reach their button: a renamed or moved one would leave its count at nothing.
        var counts = string.Join(", ", record.Counts.Select(c => $"{c.Key} {c.Value}"));
        foreach (var play in new[] { "tap bursts", "free diamond packs", "map booster tiers", "daily rewards" })
            Assert.True(record.Counts.GetValueOrDefault(play) > 0, $"{play}: {counts}");
        Assert.True(record.Counts.Keys.Any(k => k.StartsWith("flying items", StringComparison.Ordinal)), counts);
        Assert.True(record.Counts.Keys.Any(k => k.EndsWith("claimed", StringComparison.Ordinal)), counts);

        using var report = JsonDocument.Parse(RunReport.Build(rt));
        var root = report.RootElement;
        Assert.Equal(record.Milestones.Count, root.GetProperty("milestones").GetArrayLength());
        Assert.Equal(43, root.GetProperty("timeline").GetArrayLength());
        Assert.Equal(record.Purchases, root.GetProperty("purchases").GetInt32());
        Assert.Equal(record.CarsBought.Count, root.GetProperty("carsBought").GetArrayLength());
        Assert.Equal(record.Counts["tap bursts"], root.GetProperty("counts").GetProperty("tap bursts").GetInt32());
    }
}

public class LapIncomeMeterTests
{
    // Laps of 10 every 5 s: 2 a second once measured for 20 s, only the last minute counts, and another garage starts over.
    [Theory]
    [InlineData(10, null)]
    [InlineData(30, 2.0)]
    [InlineData(60, 2.0)]
    [InlineData(100, 2.0)]
    public void Measures_the_last_minute_of_laps_once_the_garage_has_run_a_while(double seconds, double? perSecond)
    {
        var meter = new LapIncomeMeter();
        var garage = new object();
        meter.Watch(garage, 0);
        for (double t = 5; t <= seconds + 1e-9; t += 5) meter.Lap(t, 10);
        Assert.Equal(perSecond, meter.PerSecond(garage, seconds));
    }

    [Fact]
    public void Falls_when_laps_stop_and_starts_again_for_a_new_garage()
    {
        var meter = new LapIncomeMeter();
        var first = new object();
        meter.Watch(first, 0);
        for (double t = 5; t <= 60; t += 5) meter.Lap(t, 10);
        Assert.Equal(1.0, meter.PerSecond(first, 90)!.Value, 3); // only laps 35 … 60 are inside the minute before 90
        Assert.Equal(0.0, meter.PerSecond(first, 200));
        var second = new object();
        meter.Watch(second, 200);
        Assert.Null(meter.PerSecond(second, 210));
        Assert.Null(meter.PerSecond(first, 210));
    }
}
