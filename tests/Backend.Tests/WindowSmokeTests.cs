using System.Diagnostics;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.WindowCheck;

namespace GarageIdle.Backend.Tests;

/// <summary>A test that needs a virtual display; reported as skipped, with the reason, when xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth, or run .ci/run); the window smoke test needs it.";
    }
}

/// <summary>Runs the real executable in its own process (GLFW wants one thread for the window) under Xvfb.</summary>
public static class WindowRun
{
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static (int exit, string output) Run(params string[] args)
    {
        var first = RunOnce(args);
        // A loaded machine now and then loses a fresh Xvfb server between its start and GLFW's connection; that is
        // the test display failing, not the game, so it gets one more server before the result counts.
        return first.output.Contains("Failed to open display", StringComparison.Ordinal) ? RunOnce(args) : first;
    }

    private static (int exit, string output) RunOnce(string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "GarageIdle.WindowCheck.dll");
        Assert.True(File.Exists(exe), $"The check executable was not built next to the tests: {exe}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -a alone starts every search at :99, so parallel runs on one machine race for it and one may draw on a
        // server that another run is closing; a random starting number keeps them apart.
        // Unseeded on purpose: it only has to differ between runs, never to replay.
#pragma warning disable RS0030
        var first = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        // -noreset keeps the server from regenerating when the display check's own connection closes.
        foreach (var a in new[] { "-a", "-n", first, "-s", "-screen 0 1280x1400x24 -noreset", dotnet, exe }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The window run did not finish within two minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "garage-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Where the check scene's objects land on a 540 × 960 screen, by the engine's own camera, and the screen
    /// rectangles of its interface elements, by the interface layer's draw list.
    /// </summary>
    private static (Dictionary<string, Vector2> points, Dictionary<string, Engine.UI.Rect> rects) Layout(string[] objects, string[] elements)
    {
        var host = new HeadlessHost(540, 960);
        host.Runtime.Scenes.Register(CheckScenes.Render, CheckScenes.BuildRender);
        host.LoadScene(CheckScenes.Render);
        host.Frame();
        var cam = Camera.main!;
        var points = new Dictionary<string, Vector2>();
        foreach (var n in objects)
        {
            var go = GameObject.Find(n) ?? throw new InvalidOperationException($"No object {n} in the check scene.");
            var s = cam.WorldToScreenPoint(go.transform.position);
            points[n] = new Vector2(s.X, s.Y);
        }
        var list = new UIDrawList();
        list.Build(host.Runtime);
        var rects = new Dictionary<string, Engine.UI.Rect>();
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind != UIDrawKind.Triangles || Array.IndexOf(elements, cmd.Source.gameObject.name) < 0) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i++)
            {
                var p = list.Vertices[list.Indices[i]].position;
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
            rects[cmd.Source.gameObject.name] = Engine.UI.Rect.MinMax(x0, y0, x1, y1);
        }
        return (points, rects);
    }

    [XvfbFact]
    public void Window_draws_the_check_scene_and_writes_its_screenshot()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (exit, output) = WindowRun.Run("--scene", CheckScenes.Render, "--screenshot", shot, "--frames", "30",
            "--window", "540x960", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"Exit code {exit}. Output:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot written. Output:\n{output}");
        // Every glyph of both faces fits raylib's atlas cells: a font that does not prints a warning per glyph.
        Assert.DoesNotContain("WARNING: FONT", output);

        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.LumaDeviation(0, 0, png.Width, png.Height) > 15, "The picture is blank or nearly uniform.");

        var (at, ui) = Layout(new[] { "Red cube", "Green cube", "Big label" }, new[] { "Upgrade button", "Top bar" });
        // Red left of green, where the engine's camera says they are: the picture is neither mirrored nor shifted.
        Assert.True(at["Red cube"].X < at["Green cube"].X);
        AssertDominant(png, at["Red cube"], 0, "red cube");
        AssertDominant(png, at["Green cube"], 1, "green cube");
        // White letters on the sky: strong contrast around the label.
        var label = at["Big label"];
        Assert.True(png.LumaDeviation((int)label.X - 120, (int)label.Y - 25, 240, 50) > 30, "The 3D label's area has no contrast.");

        // The button: blue where the interface layer put it, with its white label giving contrast inside.
        var button = ui["Upgrade button"];
        AssertDominant(png, new Vector2(button.x + 12, button.center.Y), 2, "button");
        // Its middle band, clear of the rounded corners (which show the scene behind): plain blue has no deviation.
        double labelContrast = png.LumaDeviation((int)(button.x + button.width * 0.15f), (int)(button.y + button.height * 0.25f),
            (int)(button.width * 0.7f), (int)(button.height * 0.5f));
        Assert.True(labelContrast > 20, $"The button's label is missing (luma deviation {labelContrast:0.0} in its middle band).");
        // The dark top bar with light money text on it.
        var bar = ui["Top bar"];
        Assert.True(png.Luma((int)bar.center.X, (int)bar.y + 6) < 80, "The top bar panel is not drawn.");
        Assert.True(png.LumaDeviation((int)bar.x, (int)bar.y, (int)(bar.width * 0.6f), (int)bar.height) > 30, "The money text is missing.");
    }

    [XvfbFact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_in_a_window_and_exits_with_4()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(_dir, "notice.png");
        using (var first = GarageIdle.Game.Core.DataFolderLock.TryTake(data, out _))
        {
            Assert.NotNull(first);
            var (exit, output) = WindowRun.Run("--data-dir", data, "--screenshot", shot, "--frames", "10");
            Assert.True(exit == 4, $"Exit code {exit}. Output:\n{output}");
            Assert.Contains("already running on the data folder", output);
        }
        Assert.True(File.Exists(shot), "The notice window wrote no picture.");
        var png = PngImage.Load(shot);
        Assert.Equal(NoticeWindow.Width, png.Width);
        // The dark panel with light words on it, and the blue OK button at the bottom middle.
        Assert.True(png.LumaDeviation(0, 0, png.Width, png.Height / 2) > 20, "The notice's title and text are missing.");
        var (r, g, b, _) = png[png.Width / 2 - 70, png.Height - 50];
        Assert.True(b > r + 80 && b > g + 20, $"No OK button at the bottom: pixel ({r}, {g}, {b}).");
        Assert.False(File.Exists(Path.Combine(data, GarageIdle.Game.Core.PreferenceStore.FileName)));
    }

    private static void AssertDominant(PngImage png, Vector2 p, int channel, string what)
    {
        var (r, g, b, _) = png[(int)p.X, (int)p.Y];
        int[] c = { r, g, b };
        for (int i = 0; i < 3; i++)
            if (i != channel) Assert.True(c[channel] > c[i] + 40, $"The {what} at {p} is not drawn there: pixel ({r}, {g}, {b}).");
    }
}
