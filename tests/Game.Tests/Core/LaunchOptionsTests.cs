using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = LaunchOptions.Parse(new[] { "--scene", "Game", "--headless", "--seconds", "2.5", "--data-dir", "/tmp/x", "--seed", "-7", "--frames", "30", "--window", "540x960", "--screenshot", "s.png", "--report", "r.json", "--remote-config", "http://localhost:1/c", "--ads", "skip" });
        Assert.Equal("Game", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(30, o.Frames);
        Assert.Equal((540, 960), o.Window);
        Assert.EndsWith("s.png", o.Screenshot);
        Assert.True(Path.IsPathRooted(o.Report));
        Assert.Equal("http://localhost:1/c", o.RemoteConfig);
        Assert.Equal(GarageIdle.Game.Shop.AdMode.Skip, o.Ads);
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).Ads);
    }

    [Fact]
    public void Clicks_and_shots_arrive_in_frame_order_from_repeats_and_lists()
    {
        var o = LaunchOptions.Parse(new[] { "--clicks", "40:10,20-30.5,40-0,0; 5:270,480", "--screenshot-at", "90:b.png,30:a.png", "--screenshot-at", "60:/tmp/c:d.png", "--clicks", "100:1,2" });
        Assert.Equal(new[] { "5:270,480", "40:10,20-30.5,40-0,0", "100:1,2" }, o.Clicks.Select(c => c.ToString()));
        Assert.Equal(new[] { 30, 60, 90 }, o.ShotsAt.Select(s => s.frame));
        Assert.EndsWith("a.png", o.ShotsAt[0].path);
        Assert.Equal("/tmp/c:d.png", o.ShotsAt[1].path);
        Assert.Empty(LaunchOptions.Parse(Array.Empty<string>()).Clicks);
    }

    [Theory]
    [InlineData("--clicks", "10")]
    [InlineData("--clicks", "0:5,5")]
    [InlineData("--clicks", "x:5,5")]
    [InlineData("--clicks", "10:5")]
    [InlineData("--clicks", "10:-5,5")]
    [InlineData("--clicks", "10:5,5-6")]
    [InlineData("--clicks", "10:5,5-6,6-")]
    [InlineData("--clicks", "10:5,5-9,9-1,1;40:1,1")]
    [InlineData("--clicks", "10:5,5;11:6,6")]
    [InlineData("--clicks", "10:5,5-9,9;20:1,1")]
    [InlineData("--screenshot-at", "shot.png")]
    [InlineData("--screenshot-at", "0:shot.png")]
    [InlineData("--screenshot-at", "30:")]
    [InlineData("--screenshot-at", "30:a.png,b.png")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "1e308")]
    [InlineData("--data-dir", "/etc/passwd")]
    [InlineData("--report", "/etc/passwd/report.json")]
    [InlineData("--report", "/tmp")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--ads", "later")]
    [InlineData("--ads", null)]
    [InlineData("--bogus", null)]
    [InlineData("--scene", null)]
    public void Rejects_bad_values_with_a_message(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var text = LaunchOptions.HelpText();
        foreach (var (name, _, _) in LaunchOptions.Table) Assert.Contains(name, text);
    }
}
