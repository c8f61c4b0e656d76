using System.Runtime.CompilerServices;

namespace CakeGame.Tests;

internal static class TestEnvironment
{
    /// <summary>Runtimes that boot the game must not ask a server the test did not start.</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        Environment.SetEnvironmentVariable(com.vesko.utils.crosspromotion.DownloadZipResource.ServerVariable,
            com.vesko.utils.crosspromotion.DownloadZipResource.Off);
        // Many tests run side by side and some wait on their own workers; a thread pool that starts small
        // and grows a thread a second can leave a picture write queued for longer than a test waits.
        ThreadPool.GetMinThreads(out int workers, out int io);
        int enough = Math.Max(workers, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(enough, Math.Max(io, enough));
    }
}
