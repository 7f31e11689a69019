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

/// <summary>
/// Appends log lines to a file in the data folder. The file is this process's alone while it is open: a second
/// running game would otherwise write at its own idea of the file's end, over the first one's lines, so it gets
/// the next free name instead (game-2.log, game-3.log, ...). Past <see cref="MaxBytes"/> the file is moved to its
/// ".old" name (game.old.log, replacing the one before) and a new one is started, so the logs of a game left
/// running for days stay at most about twice that size.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    /// <summary>1 MiB: about a day of play at a statistics line every ten seconds, plus what happened.</summary>
    public const long DefaultMaxBytes = 1 << 20;
    private const int MaxInstances = 9;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _bytes, _rotateAt;

    /// <summary>The file this sink writes: the path it was given, or the next free name when another process holds it.</summary>
    public string Path { get; }
    /// <summary>Where the file goes when it is full.</summary>
    public string OldPath => System.IO.Path.ChangeExtension(Path, ".old" + System.IO.Path.GetExtension(Path));
    public long MaxBytes => _maxBytes;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "the log needs room for at least one line");
        _maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        IOException? busy = null;
        for (int n = 1; n <= MaxInstances && _writer == null; n++)
        {
            string candidate = n == 1 ? path : System.IO.Path.ChangeExtension(path, null) + "-" + n + System.IO.Path.GetExtension(path);
            try
            {
                _writer = Open(candidate);
                Path = candidate;
            }
            catch (IOException e) when (IsHeldElsewhere(e)) { busy = e; }
        }
        if (_writer == null) throw busy!;
        Path ??= path;
        Log.AddSink(Write);
    }

    /// <summary>
    /// Opens for appending with no other writer: Windows enforces the share mode itself; elsewhere .NET takes an
    /// exclusive advisory lock for FileShare.None, which other games respect and plain readers (tail, an editor)
    /// do not need.
    /// </summary>
    private StreamWriter Open(string path)
    {
        var share = OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None;
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, share);
        long length;
        try { length = stream.Length; } catch (IOException) { length = 0; } catch (NotSupportedException) { length = 0; }
        _bytes = length;
        _rotateAt = Math.Max(_maxBytes, length + 1);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    // Sharing violations: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows, EWOULDBLOCK from the lock elsewhere.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException;

    private void Write(LogLevel level, string message)
    {
        // A full disk loses log lines, never the game. Lines carry the real time of day, whatever clock a test set.
        lock (_gate)
        {
            if (_writer == null) return;
#pragma warning disable RS0030
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
#pragma warning restore RS0030
            try
            {
                _writer.WriteLine(line);
                _bytes += System.Text.Encoding.UTF8.GetByteCount(line) + _writer.NewLine.Length;
            }
            catch (IOException) { return; }
            catch (ObjectDisposedException) { return; }
            if (_bytes >= _rotateAt) Rotate();
        }
    }

    /// <summary>Moves the full file to <see cref="OldPath"/> and starts an empty one under the same name.</summary>
    private void Rotate()
    {
        try { _writer!.Dispose(); } catch (IOException) { }
        _writer = null;
        try { File.Move(Path, OldPath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept growing, tried again below */ }
        try
        {
            _writer = Open(Path);
            // A move that failed (a reader on Windows holding the file) is tried again after another quarter.
            if (_bytes >= _maxBytes) _rotateAt = _bytes + _maxBytes / 4;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another game took the name: no more lines */ }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (IOException) { /* the last lines could not be flushed (disk full); nothing else is lost */ }
            _writer = null;
        }
    }
}
