using GarageIdle.Engine;

namespace GarageIdle.Game.Testing;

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

/// <summary>Collects log lines at or above a level logged in this test's flow while it lives (never a neighbour's).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly LogLevel _min;
    private readonly LogListener _listener;

    public LogCapture(LogLevel min = LogLevel.Warning)
    {
        _min = min;
        _listener = Log.Listen(Sink);
    }

    private void Sink(LogLevel level, string message)
    {
        if (level >= _min) lock (_lines) _lines.Add(message);
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Any(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose() => _listener.Dispose();
}
