using System.Runtime.CompilerServices;

namespace CakeGame.Tests;

internal static class TestEnvironment
{
    /// <summary>Runtimes that boot the game must not ask a server the test did not start.</summary>
    [ModuleInitializer]
    internal static void Init() =>
        Environment.SetEnvironmentVariable(com.vesko.utils.crosspromotion.DownloadZipResource.ServerVariable,
            com.vesko.utils.crosspromotion.DownloadZipResource.Off);
}
