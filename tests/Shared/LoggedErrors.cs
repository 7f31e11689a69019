using System.Reflection;
using GarageIdle.Engine;
using Xunit.Sdk;

[assembly: GarageIdle.Testing.FailOnLoggedErrors]

namespace GarageIdle.Testing;

/// <summary>
/// Fails a test in which the engine logged an error that the test did not take: the engine catches and logs what a
/// handler throws, so without this a button whose click throws would pass. Applied to every test assembly.
/// </summary>
internal sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        Runtime.RunSeveralAtOnce();
        LoggedErrors.Begin();
    }
    public override void After(MethodInfo methodUnderTest) => LoggedErrors.End();
}

/// <summary>
/// The errors logged in the running test's flow of control: its own loops' frames and the tasks they start, never a
/// neighbour's running in parallel.
/// </summary>
internal static class LoggedErrors
{
    private sealed class Watch
    {
        public readonly List<string> Lines = new();
        public LogListener? Listener;
    }

    private static readonly AsyncLocal<Watch?> Current = new();

    internal static void Begin()
    {
        var watch = new Watch();
        watch.Listener = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error) lock (watch.Lines) watch.Lines.Add(message);
        });
        Current.Value = watch;
    }

    internal static void End()
    {
        var watch = Current.Value;
        if (watch == null) return;
        Current.Value = null;
        watch.Listener?.Dispose();
        var left = Drain(watch);
        if (left.Length > 0)
            throw new XunitException($"The engine logged {left.Length} error(s) during the test:\n" + string.Join("\n---\n", left));
    }

    /// <summary>
    /// The errors logged so far, which then no longer fail the test: for a test that provokes an error on purpose and
    /// checks it (any later error still fails it).
    /// </summary>
    public static string[] Take() => Current.Value is { } watch ? Drain(watch) : Array.Empty<string>();

    private static string[] Drain(Watch watch)
    {
        lock (watch.Lines)
        {
            var lines = watch.Lines.ToArray();
            watch.Lines.Clear();
            return lines;
        }
    }
}
