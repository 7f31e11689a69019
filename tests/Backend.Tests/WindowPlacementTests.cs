using GarageIdle.WindowCheck;

namespace GarageIdle.Backend.Tests;

/// <summary>A window test that takes cases; reported as skipped, with the reason, when xvfb-run is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth, or run .ci/run); the window tests need it.";
    }
}

public class WindowPlacementTests
{
    private static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, -200, 1280, 1400) };

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]        // fits as it was
    [InlineData(2000, 0, 600, 1100, 2000, 0, 600, 1100)]      // on the second monitor, whose top is above the first's
    [InlineData(1800, 500, 540, 960, 1380, 120, 540, 960)]    // hanging off the first monitor's corner: moved in
    [InlineData(10, 10, 5000, 5000, 0, 0, 1920, 1080)]        // bigger than its monitor: shrunk to it
    [InlineData(10, 10, 20, 30, 10, 10, WindowLayout.MinWidth, WindowLayout.MinHeight)] // below the minimum
    public void A_saved_placement_is_fitted_to_the_monitor_that_holds_it(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, true).FitTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fitted);
    }

    [Theory]
    [InlineData(5000, 50)]   // the monitor it was on is gone
    [InlineData(-900, 100)]
    [InlineData(100, 1100)]  // below the first monitor, beside nothing
    public void A_placement_on_no_connected_monitor_is_not_used(int x, int y)
    {
        Assert.Null(new WindowPlacement(x, y, 540, 960, false).FitTo(TwoMonitors));
    }

    /// <summary>
    /// The real window on a 1280 × 1400 display: it opens where window.json says (or, when that fits no monitor,
    /// fitted to the desktop), and closing it writes the placement back.
    /// </summary>
    [XvfbTheory]
    [InlineData("""{"x":100,"y":50,"width":400,"height":700,"fullscreen":false}""", 100, 50, 400, 700, false)]
    [InlineData("""{"x":120,"y":60,"width":500,"height":800,"fullscreen":true}""", 120, 60, 500, 800, true)]
    [InlineData("""{"x":5000,"y":50,"width":400,"height":700,"fullscreen":false}""", 293, 84, 693, 1232, false)]
    [InlineData("""not json""", 293, 84, 693, 1232, false)]
    public void The_window_opens_where_it_was_left_and_remembers_where_it_closed(string saved, int x, int y, int w, int h, bool fullscreen)
    {
        var dir = Directory.CreateTempSubdirectory("garage-placement").FullName;
        try
        {
            string path = Path.Combine(dir, WindowPlacement.FileName);
            File.WriteAllText(path, saved);
            var (exit, output) = WindowRun.Run("--scene", CheckScenes.Render, "--seconds", "0.5", "--data-dir", dir);
            Assert.True(exit == 0, $"Exit code {exit}. Output:\n{output}");
            Assert.Equal(new WindowPlacement(x, y, w, h, fullscreen), WindowPlacement.Load(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
