using System.Reflection;
using Microsoft.Xna.Framework.Audio;

namespace CakeGame.Engine;

/// <summary>
/// Plays voices through MonoGame (OpenAL). The device is opened once, at the first sound, or ahead
/// on a worker (<see cref="OpenDeviceAhead"/>, while the window opens) with the first sound waiting for
/// it; if there is none (no hardware, OpenAL missing or failing) the backend says so once in the log,
/// at that first sound, and stays silent. Each voice gets its own instance from a small
/// per-clip pool, so one-shots never cut each other. MonoGame's pitch is in octaves (-1..1): a speed
/// factor p becomes log2(p).
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private sealed class Handle
    {
        public AudioClip clip = null!;
        public SoundEffect effect = null!;
        public SoundEffectInstance? instance;
        public SoundEffect? tail;   // the rest of a clip started past its beginning
        public bool released, loop;
        public VoiceParams p;
    }

    private const int FreePerClip = 8;
    private readonly Logger? _log;
    // Sized for every clip the game has and every voice the system allows, so none grows in play.
    private const int ClipsAhead = 256;
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _free = new(ClipsAhead);
    private readonly List<Handle> _live = new(AudioSystem.MaxVoices * 2);
    private readonly Stack<Handle> _freeHandles = new(FreePerClip * 8);
    private readonly List<AudioClip> _clips = new(ClipsAhead);
    private readonly HashSet<string> _noted = new();
    private bool _tried, _available, _disposed;

    public MonoGameAudioBackend(Logger? log = null)
    {
        _log = log;
        for (int i = 0; i < FreePerClip; i++) _freeHandles.Push(new Handle());
    }

    public string Name => "MonoGame";
    public bool IsAudible => !_disposed && (!_tried || _available);

    /// <summary>Maps a speed factor to MonoGame's octaves.</summary>
    public static float ToOctaves(float pitch) =>
        pitch > 0f && !float.IsNaN(pitch) ? Math.Clamp(MathF.Log2(pitch), -1f, 1f) : -1f;

    // MonoGame's sound system is one per process, so is its opening ahead.
    private static Task? s_opening;

    /// <summary>Starts opening the sound device on a worker; the first sound of a backend waits for it.</summary>
    public static void OpenDeviceAhead()
    {
        if (Volatile.Read(ref s_opening) is null) Volatile.Write(ref s_opening, Task.Run(SoundEffect.Initialize));
    }

    private bool EnsureDevice()
    {
        if (_disposed) return false;
        if (_tried) return _available;
        _tried = true;
        try
        {
            // A failure ahead is met here, as it would have been had the device been opened now.
            if (Interlocked.Exchange(ref s_opening, null) is { } opening) opening.GetAwaiter().GetResult();
            else SoundEffect.Initialize();
            _available = true;
            RoomForEverySource(_log);
            StopOneSilently();
        }
        catch (Exception e)
        {
            NoDevice(e);
        }
        return _available;
    }

    /// <summary>Sources the device has in use, as MonoGame lists them (tests read it); null when it cannot be reached.</summary>
    internal static List<int>? SourcesInUse() => SourceList("inUseSourcesCollection");

    private static List<int>? SourceList(string field)
    {
        var controller = Type.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController, MonoGame.Framework");
        var instance = controller?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        return controller?.GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(instance) as List<int>;
    }

    // MonoGame lists the sources in use in a list that starts empty and grows as more sounds overlap, so
    // the first busy moments of play grew it. Once the device is open it is given room for every source
    // (256 numbers). Nothing depends on it: if MonoGame's inside differs, the list grows as before.
    private static void RoomForEverySource(Logger? log)
    {
        var to = log ?? GameRuntime.CurrentOrNull?.Log;
        try
        {
            // MonoGame takes and gives back sources under the lock of its free list.
            if (SourcesInUse() is { } inUse && SourceList("availableSourcesCollection") is { } free)
                lock (free) inUse.Capacity = Math.Max(inUse.Capacity, free.Count + inUse.Count);
            else to?.Write(LogLevel.Debug, "Audio: MonoGame's list of sources in use was not found; it grows as sounds overlap");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            to?.Write(LogLevel.Debug, $"Audio: MonoGame's list of sources in use cannot be sized ({e.GetType().Name}); it grows as sounds overlap");
        }
    }

    // The first voice stopped in a process makes something inside MonoGame and OpenAL (80 B), which was the
    // first music switch of play. A voice of two silent samples, at no volume, is started and stopped here instead.
    private void StopOneSilently()
    {
        try
        {
            using var effect = new SoundEffect(new byte[4], 0, 4, 22050, AudioChannels.Mono, 0, 0);
            using var voice = effect.CreateInstance();
            voice.Volume = 0f;
            voice.Play();
            voice.Stop();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Note("silent", LogLevel.Debug, $"Audio: a silent voice could not be played ahead ({e.GetType().Name}); the first stop in play makes its own");
        }
    }

    private void NoDevice(Exception e)
    {
        _available = false;
        Note("device", LogLevel.Warning, $"Audio: no sound device ({e.GetType().Name}: {e.Message}); the game stays silent");
    }

    public object? Start(AudioClip clip, float offset, in VoiceParams p)
    {
        if (!EnsureDevice()) return null;
        try
        {
            var effect = EffectFor(clip);
            if (effect is null) return null;
            var h = _freeHandles.Count > 0 ? _freeHandles.Pop() : new Handle();
            h.clip = clip; h.effect = effect; h.loop = p.Loop; h.p = p; h.released = false;
            int frame = 2 * clip.channels;
            int startByte = (int)(offset * clip.frequency) * frame;
            if (startByte > 0 && startByte < clip.Pcm16Length - frame && Tail(clip, startByte) is { } tail)
            {
                // MonoGame cannot seek: play the rest of the clip as its own sound.
                h.tail = tail;
                h.instance = h.tail.CreateInstance();
                h.instance.IsLooped = false;
            }
            else
            {
                h.instance = Rent(effect);
                h.instance.IsLooped = p.Loop;
            }
            Set(h.instance, p);
            h.instance.Play();
            _live.Add(h);
            return h;
        }
        catch (NoAudioHardwareException e) { NoDevice(e); }
        catch (InstancePlayLimitException) { Note("limit", LogLevel.Debug, "Audio: the device has no free voice; a sound was skipped"); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Note("clip:" + clip.name, LogLevel.Warning, $"Audio: cannot play '{clip.name}' ({e.GetType().Name}: {e.Message})");
        }
        return null;
    }

    /// <summary>The clip's sound on the device and voices for it, made now rather than at its first play.</summary>
    public void Prepare(AudioClip clip, int voices)
    {
        if (!EnsureDevice()) return;
        try
        {
            var effect = EffectFor(clip);
            if (effect is null) return;
            var stack = FreeStack(effect);
            // A ready voice is a small object: the device gives it a source only while it plays.
            int ready = Math.Clamp(voices, AudioSystem.ReadyVoices, FreePerClip);
            while (stack.Count < ready) stack.Push(effect.CreateInstance());
        }
        catch (NoAudioHardwareException e) { NoDevice(e); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Its first play makes it then, as it always could.
            Note("clip:" + clip.name, LogLevel.Warning, $"Audio: cannot make '{clip.name}' ready ({e.GetType().Name}: {e.Message})");
        }
    }

    private Stack<SoundEffectInstance> FreeStack(SoundEffect effect)
    {
        if (!_free.TryGetValue(effect, out var stack)) _free[effect] = stack = new Stack<SoundEffectInstance>(FreePerClip);
        return stack;
    }

    /// <summary>Voices of the clip free to play it now.</summary>
    internal int FreeVoices(AudioClip clip) => clip.BackendData is SoundEffect e && _free.TryGetValue(e, out var s) ? s.Count : 0;

    /// <summary>What the device says of a voice's sound (null: none behind it).</summary>
    internal SoundState? DeviceState(object handle) => ((Handle)handle).instance?.State;

    public void Apply(object handle, in VoiceParams p)
    {
        var h = (Handle)handle;
        h.p = p;
        h.loop = p.Loop;
        if (h.instance is null) return;
        // Called every frame while a sound fades: caught here rather than through a delegate.
        try
        {
            Set(h.instance, p);
            if (h.tail is null) h.instance.IsLooped = h.loop;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Refused(e); }
    }

    public void Pause(object handle) => Guarded(() => ((Handle)handle).instance?.Pause());
    public void Resume(object handle) => Guarded(() => ((Handle)handle).instance?.Resume());

    public void Stop(object handle)
    {
        var h = (Handle)handle;
        try { h.instance?.Stop(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Refused(e); }
        Recycle(h);
    }

    public void Release(object handle)
    {
        var h = (Handle)handle;
        h.released = true;
        if (h.instance is null || h.instance.State == SoundState.Stopped) Recycle(h);
    }

    public void Update()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var h = _live[i];
            if (h.instance is null) { Recycle(h); continue; }
            SoundState state;
            try { state = h.instance.State; }
            catch (Exception) { Recycle(h); continue; }
            if (state != SoundState.Stopped) continue;
            if (h.tail is not null && h.loop && !h.released)
            {
                // A looping voice that started mid-clip goes on with the whole clip.
                var tail = h.tail;
                h.instance.Dispose();
                tail.Dispose();
                h.tail = null;
                LoopWhole(h);
                continue;
            }
            if (h.released) Recycle(h);
        }
    }

    // Its own method: a lambda over the loop's handle would make a closure for every voice every frame.
    private void LoopWhole(Handle h) => Guarded(() =>
    {
        h.instance = Rent(h.effect);
        h.instance.IsLooped = true;
        Set(h.instance, h.p);
        h.instance.Play();
    });

    /// <summary>The rest of a clip from <paramref name="startByte"/> as its own sound; null when its samples cannot be read.</summary>
    private static SoundEffect? Tail(AudioClip clip, int startByte)
    {
        lock (AudioClip.ScratchGate)
        {
            if (!clip.TryGetPcm16(startByte, out var pcm, out int count)) return null;
            return new SoundEffect(pcm, 0, count, clip.frequency, (AudioChannels)clip.channels, 0, 0);
        }
    }

    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect { IsDisposed: false } existing) return existing;
        if (clip.samples == 0)
        {
            Note("empty:" + clip.name, LogLevel.Warning, $"Audio: '{clip.name}' holds no samples");
            return null;
        }
        // The device keeps its own copy of the samples: a clip backed by its file reads them for this only.
        SoundEffect effect;
        lock (AudioClip.ScratchGate)
        {
            if (!clip.TryGetPcm16(0, out var pcm, out int count)) return null;
            effect = new SoundEffect(pcm, 0, count, clip.frequency, (AudioChannels)clip.channels, 0, 0) { Name = clip.name };
        }
        clip.BackendData = effect;
        _clips.Add(clip);
        return effect;
    }

    // The clip's free list is made with its first voice (a scene's music starts behind its curtain), not when
    // that voice is given back in play.
    private SoundEffectInstance Rent(SoundEffect effect) =>
        FreeStack(effect) is { Count: > 0 } stack ? stack.Pop() : effect.CreateInstance();

    private void Recycle(Handle h)
    {
        if (!_live.Remove(h)) return; // already given back
        var inst = h.instance;
        var tail = h.tail;
        var effect = h.effect;
        h.instance = null;
        h.tail = null;
        // The voice that held it has let go of it (stopped or released), so it serves the next sound.
        if (_freeHandles.Count < FreePerClip * 8) _freeHandles.Push(h);
        if (inst is null) return;
        // Caught here rather than through a delegate: a sound ends every few frames in play.
        try
        {
            if (tail is not null)
            {
                inst.Dispose();
                tail.Dispose();
                return;
            }
            var stack = FreeStack(effect);
            if (stack.Count < FreePerClip && !inst.IsDisposed)
            {
                if (inst.State != SoundState.Stopped) inst.Stop();
                stack.Push(inst);
            }
            else inst.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Refused(e); }
    }

    private static void Set(SoundEffectInstance inst, in VoiceParams p)
    {
        inst.Volume = Math.Clamp(p.Volume, 0f, 1f);
        inst.Pitch = ToOctaves(p.Pitch);
    }

    private void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Refused(e); }
    }

    private void Refused(Exception e)
    {
        if (e is NoAudioHardwareException) NoDevice(e);
        else Note("call", LogLevel.Warning, $"Audio: the sound device refused a call ({e.GetType().Name}: {e.Message})");
    }

    private void Note(string key, LogLevel level, string message)
    {
        if (!_noted.Add(key)) return;
        var log = _log ?? GameRuntime.CurrentOrNull?.Log;
        if (log is not null) log.Write(level, message);
        else Debug.LogWarning(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var h in _live.ToArray()) Stop(h);
        foreach (var stack in _free.Values)
            foreach (var inst in stack) Guarded(inst.Dispose);
        _free.Clear();
        foreach (var clip in _clips)
            if (clip.BackendData is SoundEffect se) { Guarded(se.Dispose); clip.BackendData = null; }
        _clips.Clear();
    }
}
