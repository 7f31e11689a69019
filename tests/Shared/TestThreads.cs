using System.Runtime.CompilerServices;

namespace GarageIdle.Testing;

internal static class TestThreads
{
    /// <summary>
    /// Tests run side by side, each holding a thread while it steps its loop, and a game task (a remote fetch, its
    /// hand-over) waits for a free pool thread; the pool only adds threads slowly, so without a floor a fetch that
    /// takes a millisecond alone can take long enough under load to miss a game timer.
    /// </summary>
    [ModuleInitializer]
    internal static void Init()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), Math.Max(io, 4 * Environment.ProcessorCount));
    }
}
