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
    // station 1 opened by fixing its car; every milestone and the timeline reach the run's report.
    [Fact]
    public void Five_minutes_of_autoplay_fix_the_first_cars_buy_level_up_and_reach_the_report()
    {
        using var world = new TestWorld();
        var rt = world.Runtime;
        GameScenes.RegisterAll(rt.Scenes);
        AdLaunchMode.Set(rt, AdMode.Watch);
        rt.Input.Source = world.Host.Input;
        world.Host.LoadScene(GameScenes.FirstScene);
        var player = new Autoplayer(world.Host.Loop, world.Host.Input, seed: 3, watchVideos: true);
        player.Play(300);

        var record = player.Record;
        var what = record.Milestones.Select(m => m.What).ToList();
        Assert.Contains("first purchase", what);
        Assert.Contains("level 2", what);
        Assert.Contains("station 1 unlocked", what);
        Assert.DoesNotContain(what, w => w.Contains("stopped", StringComparison.Ordinal));
        Assert.True(record.Purchases >= 5, $"{record.Purchases} purchases");
        Assert.Equal(0, record.CarFixesFailed);
        Assert.Equal(Enumerable.Range(0, 31).Select(i => i * 10.0), record.Timeline.Select(t => t.Seconds));
        var last = record.Timeline[^1];
        Assert.True(last.Laps > 10 && last.Cars >= 2 && last.Level >= 2, $"{last}");
        Assert.True(record.Timeline.Any(t => t.IncomeEarned > 0 && t.IncomeShown > 0), "the garage earned and the HUD showed an income");

        using var report = JsonDocument.Parse(RunReport.Build(rt));
        var root = report.RootElement;
        Assert.Equal(record.Milestones.Count, root.GetProperty("milestones").GetArrayLength());
        Assert.Equal(31, root.GetProperty("timeline").GetArrayLength());
        Assert.Equal(record.Purchases, root.GetProperty("purchases").GetInt32());
    }
}
