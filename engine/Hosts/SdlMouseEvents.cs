using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CakeGame.Engine;

/// <summary>
/// Mouse button edges straight from SDL's event queue (MonoGame only offers a polled mouse state,
/// which loses a quick click that starts and ends between two frames). An event watch sees every
/// button and motion event as SDL pumps them; the window's update drains them in order.
/// </summary>
internal static unsafe class SdlMouseEvents
{
    public readonly record struct MouseEvent(bool Down, bool Up, int Button, int X, int Y);

    private const uint SDL_MOUSEMOTION = 0x400, SDL_MOUSEBUTTONDOWN = 0x401, SDL_MOUSEBUTTONUP = 0x402;
    private static readonly ConcurrentQueue<MouseEvent> s_queue = new();
    private static bool s_installed;

    /// <summary>Installs the watch once; false when SDL cannot be reached (the host then polls).</summary>
    public static bool TryInstall(Logger log)
    {
        if (s_installed) return true;
        try
        {
            if (!TryLoadSdl(out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add))
            {
                log.Write(LogLevel.Warning, "SDL event watch unavailable: mouse clicks are polled once a frame");
                return false;
            }
            var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add;
            addWatch(&Watch, IntPtr.Zero);
            s_installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Warning, "SDL event watch failed: " + e.Message);
            return false;
        }
    }

    private static bool TryLoadSdl(out IntPtr lib)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib" })
        {
            if (NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out lib)) return true;
            if (NativeLibrary.TryLoad(name, out lib)) return true;
        }
        var rid = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", "libSDL2-2.0.so.0");
        return NativeLibrary.TryLoad(rid, out lib);
    }

    public static bool TryDequeue(out MouseEvent e) => s_queue.TryDequeue(out e);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watch(IntPtr userdata, IntPtr evt)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (u32 each), button, state, clicks, pad (u8), x, y (s32)
        // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (u32 each), x, y (s32)
        uint type = *(uint*)evt;
        switch (type)
        {
            case SDL_MOUSEBUTTONDOWN:
            case SDL_MOUSEBUTTONUP:
            {
                byte button = *((byte*)evt + 16);
                int x = *(int*)((byte*)evt + 20), y = *(int*)((byte*)evt + 24);
                s_queue.Enqueue(new MouseEvent(type == SDL_MOUSEBUTTONDOWN, type == SDL_MOUSEBUTTONUP, button, x, y));
                break;
            }
            case SDL_MOUSEMOTION:
            {
                int x = *(int*)((byte*)evt + 20), y = *(int*)((byte*)evt + 24);
                s_queue.Enqueue(new MouseEvent(false, false, 0, x, y));
                break;
            }
        }
        return 1;
    }
}
