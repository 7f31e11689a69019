/*
 * Drives the launcher's command line end to end without a window, judging each run by its exit
 * code, its error text and what it leaves in the data folder. Each test makes a fresh temporary
 * folder, registers a small scene of its own if it needs one, and passes parsed arguments to
 * Launcher.Run, which returns only when the run is over. A scene must be registered before the
 * launch that names it. Tests that read error text swap the console writer and put it back, either
 * inline or through RunCaught.
 */
using GarageIdle.Desktop;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Backend.Tests.Desktop;

// Runs the launcher in this process: it swaps the console's error writer and turns on log echo for the whole
// process, so these tests stay in this one class, which xunit runs one test at a time (other classes run beside it).
public class HeadlessLaunchTests
{
    /// <summary>
    /// The scene builder creates this component inside the run, where a test holds no reference to
    /// it, so what it sees is kept in static fields. They outlive a run: a test that reads them
    /// must reset them first.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public static int Frames;
        public static bool QuitSeen;
        protected override void Update() => Frames++;
        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    [Fact]
    public void Headless_run_plays_the_scene_for_the_given_seconds_then_quits_normally()
    {
        var dir = Directory.CreateTempSubdirectory("garage-launch").FullName;
        GameScenes.Add("LaunchProbe", _ => new GameObject("probe").AddComponent<FrameCounter>());
        FrameCounter.Frames = 0; FrameCounter.QuitSeen = false;

        int code = Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--seconds", "2", "--scene", "LaunchProbe", "--data-dir", dir, "--seed", "3" }));

        Assert.Equal(0, code);
        // Two seconds at 60 frames a second: the count is exact because headless time advances in
        // fixed steps, not by the clock.
        Assert.Equal(120, FrameCounter.Frames);
        Assert.True(FrameCounter.QuitSeen);
        Assert.True(File.Exists(Path.Combine(dir, "logs", "game.log")));
    }

    [Fact]
    public void Progress_saved_in_one_run_is_there_in_the_next_and_a_run_that_never_saves_leaves_the_file_usable()
    {
        // The save store opens on a worker thread from launch; the garage must still read and write through it.
        var dir = Directory.CreateTempSubdirectory("garage-launch").FullName;
        // Plays one scene on the shared data folder and returns the money its report gives, or -1
        // when the report has no such field, which keeps a missing value apart from a balance of
        // zero.
        float Money(string seconds, string scene)
        {
            var report = Path.Combine(dir, "r.json");
            Assert.Equal(0, Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--seconds", seconds, "--scene", scene, "--data-dir", dir, "--report", report })));
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.TryGetProperty("money", out var m) ? m.GetSingle() : -1f;
        }
        GameScenes.Add("LaunchIdle", _ => new GameObject("idle"));
        float earned = Money("60", "Game");
        Assert.True(earned > 0);
        Money("0.1", "LaunchIdle"); // never touches the save: the store opened for it is closed unused
        // A lower bound rather than equality, since this short run may add money of its own to
        // what it loaded.
        Assert.True(Money("0.1", "Game") >= earned);
    }

    [Fact]
    public void A_headless_garage_run_writes_its_report_when_it_ends()
    {
        var dir = Directory.CreateTempSubdirectory("garage-launch").FullName;
        // The "out" folder does not exist yet, so the run has to create it before it can write the
        // report.
        var report = Path.Combine(dir, "out", "r.json");
        int code = Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--seconds", "120", "--scene", "Game", "--data-dir", dir, "--report", report }));

        Assert.Equal(0, code);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal("Game", r.GetProperty("scene").GetString());
        Assert.Equal(0, r.GetProperty("map").GetInt32());
        Assert.True(r.GetProperty("lapsFinished").GetInt32() > 0);
        Assert.True(r.GetProperty("money").GetSingle() > 0);
        Assert.True(r.GetProperty("experience").GetSingle() > 0);
        Assert.Equal(1, r.GetProperty("cars").GetInt32());
        Assert.InRange(r.GetProperty("customersAlive").GetInt32(), 0, 50);
        Assert.Equal(3, r.GetProperty("waitingPerStation").GetArrayLength());
        // 120 seconds × 60 frames. A change of the headless step breaks this number and the 120
        // frames expected of the two-second run.
        Assert.Equal(7200, r.GetProperty("frames").GetInt64());
        Assert.True(r.TryGetProperty("diamonds", out _) && r.TryGetProperty("level", out _) && r.TryGetProperty("errors", out _));
    }

    [Fact]
    public void Unknown_scene_fails_with_a_usage_error()
    {
        var dir = Directory.CreateTempSubdirectory("garage-launch").FullName;
        Assert.Equal(2, Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--seconds", "1", "--scene", "NoSuchScene", "--data-dir", dir })));
    }

    [Fact]
    public void A_refused_start_makes_nothing_on_disk()
    {
        var parent = Directory.CreateTempSubdirectory("garage-launch").FullName;
        // Only the path is made up here; the folder is left uncreated, so finding it after the run
        // would mean the launcher made it before checking the scene name.
        var dir = Path.Combine(parent, "data");
        Assert.Equal(2, Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--seconds", "1", "--scene", "NoSuchScene", "--data-dir", dir })));
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>
    /// Each row holds a label for failure messages, a function that plants the fault in a fresh
    /// folder and returns the path to launch with, and the expected exit code: 2 when the launch is
    /// refused, 0 when the game plays on. The first row ignores the folder it is given and returns
    /// a path of its own.
    /// </summary>
    public static TheoryData<string, Func<string, string>, int> DataFolderFaults => new()
    {
        // /proc takes no new folders, even from root.
        { "a folder that cannot be made", _ => "/proc/garage-idle-data", 2 },
        { "the log folder is a file", d => { File.WriteAllText(Path.Combine(d, "logs"), "x"); return d; }, 0 },
        { "prefs.db is a folder", d => { Directory.CreateDirectory(Path.Combine(d, PreferenceStore.FileName)); return d; }, 0 },
    };

    [Theory]
    [MemberData(nameof(DataFolderFaults))]
    public void A_data_folder_fault_ends_cleanly_or_plays_without_saving(string fault, Func<string, string> make, int exit)
    {
        GameScenes.Add("LaunchProbe", _ => new GameObject("probe").AddComponent<FrameCounter>());
        var dir = make(Directory.CreateTempSubdirectory("garage-launch").FullName);
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and restored in
        // the finally block even if the run throws; otherwise later tests would write into this
        // one's buffer.
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--seconds", "1", "--scene", "LaunchProbe", "--data-dir", dir })); }
        finally { Console.SetError(before); }
        Assert.True(exit == code, $"{fault}: exit {code}; {error}");
        // Only a row expecting exit 2 has a message to find here; the playable faults are judged
        // by the logged errors below.
        Assert.Contains(exit == 2 ? "Cannot use the data folder" : "", error.ToString());
        Assert.DoesNotContain("   at ", error.ToString()); // one line, no stack trace
        // The only error a playable fault may log is the one that says progress is not being saved.
        Assert.All(GarageIdle.Testing.LoggedErrors.Take(), l => Assert.Contains("Playing without saving", l));
    }

    /// <summary>
    /// Runs the launcher with standard error captured. The tuple is evaluated left to right, so the
    /// run has finished before the text is read; swapping the two would return an empty message.
    /// </summary>
    private static (int code, string error) RunCaught(params string[] args)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try { return (Launcher.Run(LaunchOptions.Parse(args)), error.ToString()); }
        finally { Console.SetError(before); }
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_without_touching_the_save()
    {
        var dir = Directory.CreateTempSubdirectory("garage-launch").FullName;
        // The test itself plays the first game by holding the folder's lock. Leaving the block
        // releases it, and the last run then succeeds on the same folder, which shows that the
        // lock alone caused the refusal.
        using (var first = DataFolderLock.TryTake(dir, out _))
        {
            Assert.NotNull(first);
            var (code, error) = RunCaught("--headless", "--seconds", "1", "--scene", "Game", "--data-dir", dir);
            Assert.Equal(4, code);
            Assert.Contains("already running on the data folder", error);
            // The refused run named the real garage scene, so a save file here would mean the
            // store was opened before the lock was checked.
            Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
        }
        Assert.Equal(0, RunCaught("--headless", "--seconds", "1", "--scene", "Game", "--data-dir", dir).code);
    }

    /// <summary>
    /// The level traces the save through the steps: 6 is stored and exported, 2 overwrites it, the
    /// junk import is refused with exit 1, and importing the export brings 6 back.
    /// </summary>
    [Fact]
    public void Export_writes_a_save_that_import_takes_and_a_file_that_is_not_a_save_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("garage-launch").FullName;
        // The using closes the store before the launcher opens the same file; the later stores in
        // this test follow the same rule.
        using (var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName))) store.SetInt("Level", 6);
        string export = Path.Combine(dir, "copy.db");
        Assert.Equal(0, RunCaught("--data-dir", dir, "--export", export).code);
        using (var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName))) store.SetInt("Level", 2);
        string junk = Path.Combine(dir, "junk.db");
        File.WriteAllText(junk, "nothing like a save");
        var refused = RunCaught("--data-dir", dir, "--import", junk);
        Assert.Equal(1, refused.code);
        Assert.Contains("not a save of this game", refused.error);
        GameScenes.Add("LaunchProbe", _ => new GameObject("probe").AddComponent<FrameCounter>());
        // Import goes along with a normal run here, and the probe scene stores no level, so the 6
        // read afterwards can only come from the imported file.
        Assert.Equal(0, RunCaught("--headless", "--seconds", "1", "--scene", "LaunchProbe", "--data-dir", dir, "--import", export).code);
        using (var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName))) Assert.Equal(6, store.GetInt("Level"));
        // Exactly one import backup after two attempts: the accepted import leaves a copy and the
        // refused one does not.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, SaveBackups.FolderName)), f => f.EndsWith("-import.db", StringComparison.Ordinal));
    }

    [Fact]
    public void Crash_log_keeps_each_exception_with_its_stack()
    {
        var dir = Directory.CreateTempSubdirectory("garage-crash").FullName;
        Exception caught;
        // The exception is really thrown because .NET fills in a stack trace only on throw; one
        // merely constructed, like the second below, has none to look for.
        try { throw new InvalidOperationException("wheel fell off"); }
        catch (Exception e) { caught = e; }
        Launcher.WriteCrash(dir, caught);
        // The second write must append: the checks below still look for the first exception's
        // text.
        Launcher.WriteCrash(dir, new ArgumentException("second"));
        var text = File.ReadAllText(Path.Combine(dir, "logs", "crash.log"));
        Assert.Contains("wheel fell off", text);
        Assert.Contains(nameof(Crash_log_keeps_each_exception_with_its_stack), text); // the stack names the throwing method
        Assert.Contains("second", text);
    }
}
