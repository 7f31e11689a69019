/*
 * Checks how LaunchOptions.Parse turns a command line into typed options, and how it refuses bad
 * input with a FormatException naming the option. The click, key and hover lists it yields are
 * also fed to a ScriptedInput, which lays them over another input source as frames are polled.
 * That test is the link between the option text and what the game would see on a given frame. The
 * last test holds the help text to the option table.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = LaunchOptions.Parse(new[] { "--scene", "Game", "--headless", "--seconds", "2.5", "--data-dir", "/tmp/x", "--seed", "-7", "--frames", "30", "--window", "540x960", "--screenshot", "s.png", "--report", "r.json", "--remote-config", "http://localhost:1/c", "--ads", "skip", "--autoplay" });
        Assert.Equal("Game", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(30, o.Frames);
        Assert.Equal((540, 960), o.Window);
        Assert.EndsWith("s.png", o.Screenshot);
        // The argument was the bare name r.json, so a rooted result shows that Parse made a
        // relative path absolute.
        Assert.True(Path.IsPathRooted(o.Report));
        Assert.Equal("http://localhost:1/c", o.RemoteConfig);
        Assert.Equal(GarageIdle.Game.Shop.AdMode.Skip, o.Ads);
        Assert.True(o.Autoplay);
        // Ads is nullable: null means the option was not given, which differs from a chosen mode.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).Ads);
    }

    [Fact]
    public void Clicks_and_shots_arrive_in_frame_order_from_repeats_and_lists()
    {
        // Entries are written out of order, split over a repeated option and with a space after a
        // semicolon, yet must come out as one list sorted by frame: 5, 40, 100. The entry at 40 is
        // a path of three points joined by dashes.
        var o = LaunchOptions.Parse(new[] { "--clicks", "40:10,20-30.5,40-0,0; 5:270,480", "--screenshot-at", "90:b.png,30:a.png", "--screenshot-at", "60:/tmp/c:d.png", "--clicks", "100:1,2" });
        Assert.Equal(new[] { "5:270,480", "40:10,20-30.5,40-0,0", "100:1,2" }, o.Clicks.Select(c => c.ToString()));
        Assert.Equal(new[] { 30, 60, 90 }, o.ShotsAt.Select(s => s.frame));
        Assert.EndsWith("a.png", o.ShotsAt[0].path);
        // Only the first colon parts the frame from the path, so a path may hold colons itself.
        Assert.Equal("/tmp/c:d.png", o.ShotsAt[1].path);
        Assert.Empty(LaunchOptions.Parse(Array.Empty<string>()).Clicks);
    }

    [Fact]
    public void Scripted_keys_and_hovers_reach_the_input_on_their_frames()
    {
        var o = LaunchOptions.Parse(new[] { "--keys", "60:F1; 90:space*30", "--hover", "120:270,480" });
        Assert.Equal(new[] { "60:F1", "90:Space*30" }, o.Keys.Select(k => k.ToString()));
        Assert.True(o.HasScript);
        var raw = new SimulatedInput();
        raw.MoveTo(new System.Numerics.Vector2(5, 5));
        var script = new GarageIdle.Engine.ScriptedInput(raw, o.Clicks, o.Keys, o.Hovers);
        var seen = new List<(bool f1, bool space, float x)>();
        var state = new RawInput { Keys = new bool[(int)KeyCode.Count], Touches = new(), TypedText = "" };
        // F1 has no count and is down on frame 60 alone. Space*30 from frame 90 is down on 90 to
        // 119 and up on 120, where the hover also moves the pointer from x 5 to 270. The sampled
        // frames sit on both sides of these edges.
        for (int f = 1; f <= 121; f++)
        {
            // The same array serves all frames, so it is emptied first; a key found down after
            // Poll was set in that frame.
            Array.Clear(state.Keys);
            script.Poll(ref state);
            if (f is 59 or 60 or 61 or 119 or 120 or 121) seen.Add((state.Keys[(int)KeyCode.F1], state.Keys[(int)KeyCode.Space], state.MousePosition.X));
        }
        Assert.Equal(new[] { (false, false, 5f), (true, false, 5f), (false, false, 5f), (false, true, 5f), (false, false, 270f), (false, false, 270f) }, seen);
    }

    /// <summary>
    /// A null value stands for an option given last with nothing after it. In the rows with two
    /// click entries each entry is well formed alone; they are refused because the second starts
    /// too soon after the first, and a longer path needs a wider gap. Some numbers parse but are
    /// out of range, such as 1e308 seconds or a 10x10 window. The path rows rely on a Unix layout,
    /// where /etc/passwd is a file and /tmp a folder.
    /// </summary>
    [Theory]
    [InlineData("--keys", "10")]
    [InlineData("--keys", "10:Nope")]
    [InlineData("--keys", "10:7")]
    [InlineData("--keys", "10:Z*0")]
    [InlineData("--hover", "10:5")]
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
    [InlineData("--autoplay", null)] // plays headless only
    [InlineData("--scene", null)]
    public void Rejects_bad_values_with_a_message(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        // Assert.Throws accepts exactly FormatException, so a derived or different exception type
        // fails the row.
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
