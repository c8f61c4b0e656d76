using System.Reflection;
using System.Runtime.CompilerServices;

namespace CakeGame.Engine;

/// <summary>
/// Compiles the game's code on a background thread while the player watches the boot curtain, so the
/// first use of a screen (a scene's first visit, a list opened for the first time) does not pay the JIT
/// on the game thread: without it that is most of a first visit's cost.
/// </summary>
public static class CodeWarmup
{
    private static int s_started;

    /// <summary>Methods compiled so far, and whether the pass is over (start-up figures read them).</summary>
    public static int Compiled => s_compiled;
    public static bool Done => s_done;
    private static volatile int s_compiled;
    private static volatile bool s_done;

    /// <summary>Starts compiling every method of these assemblies, once per process; the caller goes on at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static void Run(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.IsGenericTypeDefinition || type.IsInterface) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
                catch (Exception) { continue; } // a type that cannot be loaded here is compiled when used
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    if (m is MethodInfo { IsGenericMethodDefinition: true }) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        s_compiled++;
                    }
                    catch (Exception) { } // (extern, P/Invoke stubs and the like): compiled on first call as before
                }
            }
        }
        s_done = true;
    }
}
