using System.Diagnostics;

namespace GarageIdle.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log. Sinks receive every line; errors are counted for run reports.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static int _errors, _warnings;

    public static int ErrorCount => _errors;
    public static int WarningCount => _warnings;
    /// <summary>Also echo to standard error (the desktop host turns this on).</summary>
    public static bool EchoToConsole { get; set; }
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ResetCounters() { _errors = 0; _warnings = 0; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, object? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        Action<LogLevel, string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink must not break the game */ }
        }
        if (EchoToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
        else if (level == LogLevel.Error && sinks.Length == 0) Trace.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Appends log lines to a file in the data folder.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        Log.AddSink(Write);
    }

    private void Write(LogLevel level, string message)
    {
        // A full disk loses log lines, never the game.
        lock (_gate)
            try { _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}"); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (_gate)
            try { _writer.Dispose(); }
            catch (IOException) { /* the last lines could not be flushed (disk full); nothing else is lost */ }
    }
}
