using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = LaunchOptions.Parse(new[] { "--scene", "Game", "--headless", "--seconds", "2.5", "--data-dir", "/tmp/x", "--seed", "-7", "--frames", "30", "--window", "540x960", "--screenshot", "s.png", "--report", "r.json", "--remote-config", "http://localhost:1/c" });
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
    }

    [Theory]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "0")]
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
