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
}
