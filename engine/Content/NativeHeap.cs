using System.Runtime.InteropServices;

namespace CakeGame.Engine;

/// <summary>Returns freed C heap memory to the system (glibc keeps large freed blocks otherwise).</summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static bool s_unavailable;

    public static void Trim()
    {
        if (s_unavailable || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; } // not glibc
    }
}
