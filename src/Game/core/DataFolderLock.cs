namespace GarageIdle.Game.Core;

/// <summary>
/// Holds the data folder for one running game: two games on one folder would write one save from two processes and
/// each undo the other's progress. The lock is the operating system's on an open file, so it ends with the process
/// however it ends, and a lock file left behind by a crash never keeps the next game out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder; null with the reason when another game holds it or the lock file cannot be made.</summary>
    public static DataFolderLock? TryTake(string dataFolder, out string why)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Linux and macOS, a share lock on Windows).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            why = "";
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            why = $"Another copy of the game is already running on the data folder {dataFolder}. Close it first, or start this one with another --data-dir.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            why = $"The data folder {dataFolder} cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
