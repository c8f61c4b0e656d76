using System.Reflection;
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>
/// The one graphics device of the process. MonoGame ties its GL context to the thread that created
/// its <c>Game</c>, and a second <c>Game</c> in one process is unsafe, so every GPU call goes through
/// here: the window host attaches its own device (its thread is the graphics thread), and headless
/// users (tests, captures, benchmarks) get a hidden offscreen device on a private thread on first use.
/// <see cref="Invoke"/> runs work on the graphics thread and waits for it.
/// </summary>
public sealed class GraphicsServices
{
    private static readonly object s_lock = new();
    private static GraphicsServices? s_instance;
    private static Exception? s_failure;

    private readonly BlockingCollection<WorkItem>? _queue;
    private readonly int _threadId;

    public GraphicsDevice Device
    {
        get => _device;
        private set { _device = value; RoomForReleases(value); }
    }
    private GraphicsDevice _device = null!;

    // MonoGame keeps what is let go of until the next frame in two lists that start empty, so the first
    // pages let go of in play grew them. They are given room for a frame's worth when the device is had.
    // Nothing depends on it: if MonoGame's inside differs, they grow as before.
    internal const int ReleasesAhead = 64;
    private static void RoomForReleases(GraphicsDevice device)
    {
        try
        {
            foreach (var name in new[] { "_disposeThisFrame", "_disposeNextFrame" })
            {
                var list = typeof(GraphicsDevice).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(device);
                var capacity = list?.GetType().GetProperty("Capacity");
                if (capacity is null) { Debug.LogDebug($"Graphics: MonoGame's list '{name}' was not found; it grows as pages are let go of"); continue; }
                if ((int)capacity.GetValue(list)! < ReleasesAhead) capacity.SetValue(list, ReleasesAhead);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogDebug($"Graphics: MonoGame's lists of released objects cannot be sized ({e.GetType().Name}); they grow as pages are let go of");
        }
    }

    /// <summary>Room in MonoGame's list of objects released this frame (tests read it); -1 when it cannot be reached.</summary>
    internal static int ReleaseRoom(GraphicsDevice device, string name) =>
        typeof(GraphicsDevice).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(device) is { } list
            ? (int)list.GetType().GetProperty("Capacity")!.GetValue(list)! : -1;
    /// <summary>True when the device came from a window (the window host).</summary>
    public bool IsWindowed { get; }

    private GraphicsServices(GraphicsDevice device, int threadId, bool windowed)
    {
        Device = device;
        _threadId = threadId;
        IsWindowed = windowed;
    }

    private GraphicsServices(BlockingCollection<WorkItem> queue, int threadId)
    {
        _queue = queue;
        _threadId = threadId;
    }

    public bool IsOnGraphicsThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>The process's graphics, created offscreen on first use; throws when no GL is available.</summary>
    public static GraphicsServices Shared
    {
        get
        {
            lock (s_lock)
            {
                if (s_instance is not null) return s_instance;
                if (s_failure is not null) throw new InvalidOperationException("Graphics are unavailable: " + s_failure.Message, s_failure);
                try { s_instance = StartOffscreen(); }
                catch (Exception e) { s_failure = e; throw new InvalidOperationException("Graphics are unavailable: " + e.Message, e); }
                return s_instance;
            }
        }
    }

    /// <summary>The graphics if they exist or can be made; false (and one log line) otherwise.</summary>
    public static bool TryGet(out GraphicsServices graphics)
    {
        try { graphics = Shared; return true; }
        catch (InvalidOperationException e)
        {
            graphics = null!;
            Debug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>True once a device exists (no device is created by asking).</summary>
    public static bool IsAvailable { get { lock (s_lock) return s_instance is not null; } }

    /// <summary>The window host hands over its device; its thread becomes the graphics thread.</summary>
    public static GraphicsServices Attach(GraphicsDevice device)
    {
        lock (s_lock)
        {
            if (s_instance is not null && !ReferenceEquals(s_instance.Device, device))
                throw new InvalidOperationException("A graphics device already exists in this process");
            return s_instance ??= new GraphicsServices(device, Environment.CurrentManagedThreadId, windowed: true);
        }
    }

    /// <summary>Creates the hidden device on the calling thread, which becomes the graphics thread
    /// (benchmarks use this so their measured loop runs without a thread hop).</summary>
    public static GraphicsServices InitializeOnCurrentThread()
    {
        lock (s_lock)
        {
            if (s_instance is not null)
            {
                if (!s_instance.IsOnGraphicsThread) throw new InvalidOperationException("Graphics already run on another thread");
                return s_instance;
            }
            PreferOffscreenVideo();
            var game = new OffscreenGame();
            game.RunOneFrame();
            s_keepAlive = game;
            return s_instance = new GraphicsServices(game.GraphicsDevice, Environment.CurrentManagedThreadId, windowed: false);
        }
    }

    // Held so the hidden game (and with it the GL context) lives as long as the process.
    private static OffscreenGame? s_keepAlive;

    private static GraphicsServices StartOffscreen()
    {
        var queue = new BlockingCollection<WorkItem>();
        var ready = new TaskCompletionSource<GraphicsDevice>(TaskCreationOptions.RunContinuationsAsynchronously);
        GraphicsServices? services = null;
        var thread = new Thread(() =>
        {
            OffscreenGame game;
            try
            {
                PreferOffscreenVideo();
                game = new OffscreenGame();
                game.RunOneFrame();
                ready.SetResult(game.GraphicsDevice);
            }
            catch (Exception e) { ready.SetException(e); return; }
            foreach (var item in queue.GetConsumingEnumerable()) item.Run();
            GC.KeepAlive(game);
        })
        { IsBackground = true, Name = "graphics" };
        thread.Start();
        var device = ready.Task.GetAwaiter().GetResult();
        services = new GraphicsServices(queue, thread.ManagedThreadId) { Device = device };
        return services;
    }

    /// <summary>Runs <paramref name="action"/> on the graphics thread and waits; exceptions come back to the caller.</summary>
    public void Invoke(Action action)
    {
        if (IsOnGraphicsThread) { action(); return; }
        if (_queue is null) throw new InvalidOperationException("GPU work must run on the window's thread");
        var item = new WorkItem(action);
        _queue.Add(item);
        item.Done.Wait();
        if (item.Error is not null) ExceptionDispatchInfo.Capture(item.Error).Throw();
    }

    public T Invoke<T>(Func<T> func)
    {
        T result = default!;
        Invoke(() => { result = func(); });
        return result;
    }

    /// <summary>Releases a GPU object from any thread without waiting. On the graphics thread it goes at
    /// once and makes nothing (pages are let go of mid-scene, in steady frames).</summary>
    public void Release(IDisposable gpuObject)
    {
        if (IsOnGraphicsThread || _queue is null) { try { gpuObject.Dispose(); } catch (Exception e) { Debug.LogError(e.Message); } return; }
        _queue.Add(new WorkItem(gpuObject.Dispose));
    }

    private sealed class WorkItem(Action action)
    {
        public readonly ManualResetEventSlim Done = new(false);
        public Exception? Error;
        public void Run()
        {
            try { action(); }
            catch (Exception e) { Error = e; }
            finally { Done.Set(); }
        }
    }

    /// <summary>A hidden MonoGame game that only exists to own the device.</summary>
    private sealed class OffscreenGame : Game
    {
        public OffscreenGame()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 64,
                PreferredBackBufferHeight = 64,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    // Keep headless work from ever opening a window on a desktop: SDL's offscreen driver needs no X
    // server. .NET's own environment is not seen by native code, so set it in libc's.
    private static void PreferOffscreenVideo()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is not null) return;
        try { SetEnv("SDL_VIDEODRIVER", "offscreen", 0); } catch (Exception) { /* no libc: let SDL choose */ }
    }
}
