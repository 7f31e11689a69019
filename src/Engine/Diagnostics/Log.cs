using System.Diagnostics;

namespace GarageIdle.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Sinks receive every line from every loop; each line is also counted on, and raised by, the runtime
/// current where it was logged, so a run report or a test sees its own loop's errors and not its neighbours'.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static int _errors, _warnings;

    /// <summary>Errors and warnings logged by the whole process (a runtime keeps its own counts too).</summary>
    public static int ErrorCount => _errors;
    public static int WarningCount => _warnings;
    /// <summary>Also echo to standard error (the desktop host turns this on).</summary>
    public static bool EchoToConsole { get; set; }
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }

    private static readonly AsyncLocal<LogListener?> FlowListener = new();

    /// <summary>
    /// Sends the lines logged from here on in this flow of control (this method's caller and the tasks it starts) to
    /// <paramref name="sink"/> as well, until the returned listener is disposed. Unlike a sink it hears nothing
    /// from loops running elsewhere in the process, so a test can watch its own lines while others run beside it.
    /// </summary>
    public static LogListener Listen(Action<LogLevel, string> sink)
    {
        var listener = new LogListener(sink, FlowListener.Value);
        FlowListener.Value = listener;
        return listener;
    }

    internal static void EndListening(LogListener listener)
    {
        if (ReferenceEquals(FlowListener.Value, listener)) FlowListener.Value = listener.Outer;
    }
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
        var rt = Runtime.CurrentOrNull;
        if (rt != null)
        {
            try { rt.OnLogged(level, message); } catch { /* as for sinks */ }
        }
        for (var l = FlowListener.Value; l != null; l = l.Outer)
        {
            if (l.Ended) continue;
            try { l.Sink(level, message); } catch { /* as for sinks */ }
        }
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

/// <summary>A flow-scoped log listener made by <see cref="Log.Listen"/>; listeners started inside it hear lines too.</summary>
public sealed class LogListener : IDisposable
{
    internal readonly Action<LogLevel, string> Sink;
    internal readonly LogListener? Outer;
    internal volatile bool Ended;

    internal LogListener(Action<LogLevel, string> sink, LogListener? outer) { Sink = sink; Outer = outer; }

    public void Dispose()
    {
        Ended = true;
        Log.EndListening(this);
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
        // A full disk loses log lines, never the game. Lines carry the real time of day, whatever clock a test set.
        lock (_gate)
#pragma warning disable RS0030
            try { _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}"); }
#pragma warning restore RS0030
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
