using GarageIdle.Engine;

namespace GarageIdle.Game.Tests;

/// <summary>A fresh headless loop whose data folder is a new temporary directory, removed afterwards.</summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Runtime Runtime => Host.Runtime;

    public TestWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "garage-idle-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost();
        Host.Runtime.Application.persistentDataPath = DataDir;
    }

    public void Dispose()
    {
        Runtime.TryGetService<GarageIdle.Game.Core.PreferenceStore>()?.Dispose();
        GameClock.Source = new SystemClock();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
