using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    [Fact]
    public void A_full_disk_loses_log_lines_but_never_throws_while_logging_or_closing()
    {
        var dir = Directory.CreateTempSubdirectory("garage-log").FullName;
        string path = Path.Combine(dir, "game.log");
        // Every write to /dev/full fails with "no space left on device".
        File.CreateSymbolicLink(path, "/dev/full");
        var sink = new FileLogSink(path);
        Log.Info("a line the disk has no room for");
        sink.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>This test's own lines (other tests log at the same time), as numbers, in file order.</summary>
    private static List<int> Mine(string path, string tag) =>
        !File.Exists(path) ? new List<int>() : File.ReadAllLines(path).Where(l => l.Contains(tag, StringComparison.Ordinal))
            .Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void A_full_log_moves_to_its_old_name_and_a_new_one_starts_so_two_files_hold_the_latest_lines()
    {
        var dir = Directory.CreateTempSubdirectory("garage-log").FullName;
        try
        {
            string tag = "rotation-" + Guid.NewGuid().ToString("N");
            File.WriteAllText(Path.Combine(dir, "game.old.log"), "a previous run's old log\n");
            using (var sink = new FileLogSink(Path.Combine(dir, "game.log"), maxBytes: 4000))
                for (int i = 0; i < 400; i++) Log.Info($"{tag} line {i}");

            var old = Mine(Path.Combine(dir, "game.old.log"), tag);
            var current = Mine(Path.Combine(dir, "game.log"), tag);
            // Each file stays near the limit (other tests' lines may add a little) ...
            Assert.InRange(new FileInfo(Path.Combine(dir, "game.log")).Length, 1, 4000);
            Assert.InRange(new FileInfo(Path.Combine(dir, "game.old.log")).Length, 4000, 8000);
            // ... and together they hold the newest lines, unbroken and in order, the old file first.
            var both = old.Concat(current).ToList();
            Assert.NotEmpty(old);
            Assert.Equal(399, both[^1]);
            Assert.Equal(Enumerable.Range(both[0], both.Count), both);
            Assert.DoesNotContain("a previous run's old log", File.ReadAllText(Path.Combine(dir, "game.old.log")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_second_game_writing_the_same_log_gets_its_own_file_instead_of_writing_over_the_first()
    {
        var dir = Directory.CreateTempSubdirectory("garage-log").FullName;
        try
        {
            string tag = "instances-" + Guid.NewGuid().ToString("N");
            string path = Path.Combine(dir, "game.log");
            using (var first = new FileLogSink(path))
            using (var second = new FileLogSink(path))
            {
                Assert.Equal(path, first.Path);
                Assert.Equal(Path.Combine(dir, "game-2.log"), second.Path);
                for (int i = 0; i < 50; i++) Log.Info($"{tag} line {i}");
            }
            // Both sinks hear every line; each file has all of them, whole and in order.
            Assert.Equal(Enumerable.Range(0, 50), Mine(path, tag));
            Assert.Equal(Enumerable.Range(0, 50), Mine(Path.Combine(dir, "game-2.log"), tag));
            // Once the first has closed, its name is free again.
            using (var again = new FileLogSink(path)) Assert.Equal(path, again.Path);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
