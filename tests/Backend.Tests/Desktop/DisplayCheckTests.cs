/*
 * Checks that a missing or unreachable display is reported as a readable error instead of a crash.
 * The first test drives DisplayCheck.Problem with a fake connection, so it needs no X server. The
 * second starts the built game as a child process and inspects its exit code and output.
 */
using System.Diagnostics;

namespace GarageIdle.Backend.Tests.Desktop;

public class DisplayCheckTests
{
    /// <summary>
    /// The connection result has three values: true for connected, false for no answer, and null
    /// when the X11 library cannot be used, which is why that row expects its file name. A null
    /// reason means the window may open.
    /// </summary>
    [Theory]
    [InlineData(null, true, "DISPLAY is not set")]
    [InlineData("  ", true, "DISPLAY is not set")]
    [InlineData(":5", false, "the display :5 does not answer")]
    [InlineData(":0", null, "libX11.so.6")]
    [InlineData(":0", true, null)]
    public void A_window_is_refused_with_the_reason_before_raylib_is_asked(string? display, bool? connects, string? reason)
    {
        string? asked = null;
        var problem = DisplayCheck.Problem(display, d => { asked = d; return connects; });
        if (reason == null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
        // With no DISPLAY there is nothing to connect to.
        Assert.Equal(string.IsNullOrWhiteSpace(display) ? null : display, asked);
    }

    /// <summary>The real executable without a display it can reach: one line on the console and a failing exit code.</summary>
    [Theory]
    [InlineData("")]
    [InlineData(":4711")]
    public async Task The_game_without_a_display_says_so_in_one_line_and_fails(string display)
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere there is always a desktop
        var dir = Directory.CreateTempSubdirectory("garage-nodisplay").FullName;
        try { await RunWithout(display, dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static async Task RunWithout(string display, string dir)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "GarageIdle.dll");
        // Prefers the dotnet host named by the environment, if that file exists, and otherwise
        // relies on the search path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting for exit first could hang once a
        // full pipe blocked the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(timeout.Token);
        var lines = (await stdout + await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.NotEqual(0, p.ExitCode);
        // 139 is 128 + 11, the code for a process ended by a segmentation fault.
        Assert.NotEqual(139, p.ExitCode); // the crash this check exists to prevent
        // The two streams are joined, so a stack trace or extra log line on either one fails the
        // test.
        var line = Assert.Single(lines);
        Assert.Contains("Cannot open the game window", line);
        Assert.Contains("--headless", line);
    }
}
