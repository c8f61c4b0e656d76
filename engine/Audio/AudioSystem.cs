namespace CakeGame.Engine;

/// <summary>One sound that started: what played, where, how fast and how loud.</summary>
public readonly record struct PlayedSound(
    string clip, string group, float pitch, float volume, bool loop, bool oneShot, string source, double time, long frame);

/// <summary>
/// Owns the voices of all audio sources. The system is the truth about what plays and where it stands
/// (clip time advances with real time times the pitch, untouched by the time scale); the backend only
/// mirrors it, so the record of <see cref="Played"/> and every source's state are the same whatever the
/// backend. Headless runs use the silent <see cref="RecordingAudioBackend"/>; the window host switches to
/// <see cref="MonoGameAudioBackend"/> with <see cref="UseBackend"/>.
///
/// A voice started during a frame reaches the backend (and the record) after the frame's scripts ran,
/// so settings made right after Play or PlayOneShot (volume, output group) apply to it from its start.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    /// <summary>The pitch range every backend can honour (one octave each way).</summary>
    public const float MinPitch = 0.5f, MaxPitch = 2f;
    public const int MaxVoices = 32;
    public const int RecordCapacity = 1024;

    internal sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public float volumeScale;
        public bool oneShot, paused, committed, stopped;
        public double position;
        public float startOffset;
        public object? handle;
        public VoiceParams applied;
        public long order;
    }

    private readonly List<Voice> _voices = new(MaxVoices * 2);
    private readonly List<Voice> _retired = new(MaxVoices * 2);
    private readonly Stack<Voice> _freeVoices = new(MaxVoices * 2);
    // Sized once for the whole record, so a sound started in steady play never grows it.
    private readonly List<PlayedSound> _played = new(RecordCapacity);
    // Sized for every source a scene fades at once (music and a few loops), so a fade in play grows nothing.
    private readonly List<AudioSource> _fading = new(16);
    private IAudioBackend _backend = new RecordingAudioBackend();
    private long _nextOrder;
    private bool _backendFailureNoted, _voiceStealNoted, _silenceNoted;
    private float _masterVolume = 1f;

    /// <summary>Voices a scene's sounds take at once, made with the system so the first sounds of play make none.</summary>
    private const int VoicesAhead = 8;

    public AudioSystem()
    {
        for (int i = 0; i < VoicesAhead; i++) _freeVoices.Push(new Voice());
    }

    public override int Order => 900;

    public IAudioBackend Backend => _backend;

    /// <summary>Volume over everything, 0..1.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? _masterVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Every sound started so far (the last <see cref="RecordCapacity"/>), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played
    {
        get { Commit(); return _played; }
    }

    public void ClearPlayed() => _played.Clear();

    /// <summary>Voices playing or paused now.</summary>
    public int voiceCount => _voices.Count;

    /// <summary>Switches the output; voices already playing continue on the new backend.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        foreach (var v in _voices)
            if (v.handle is { } h) { try { _backend.Stop(h); } catch (Exception e) { BackendFailed(e); } v.handle = null; }
        var old = _backend;
        _backend = backend;
        try { old.Dispose(); } catch (Exception e) { BackendFailed(e); }
        _silenceNoted = false;
        foreach (var v in _voices)
            if (v.committed) StartOnBackend(v, (float)v.position);
    }

    /// <summary>Plays of one clip at once made ready by default: a tap or a tick played again while it still sounds.</summary>
    public const int ReadyVoices = 2;

    /// <summary>Makes a clip ready to sound at once (behind a scene's curtain), <paramref name="voices"/> plays of
    /// it together (a scene's cuts or catches may overlap more than the default): play then builds nothing.</summary>
    public void Prepare(AudioClip? clip, int voices = ReadyVoices)
    {
        if (clip is null) return;
        try { _backend.Prepare(clip, voices); } catch (Exception e) { BackendFailed(e); }
    }

    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count) Stop(_voices[i]);
    }

    // ------------------------------------------------------------------ voices (used by AudioSource)
    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, float offset)
    {
        var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        v.source = source; v.clip = clip; v.volumeScale = volumeScale; v.oneShot = oneShot;
        v.paused = v.committed = v.stopped = false;
        v.position = offset; v.startOffset = offset; v.order = _nextOrder++;
        v.handle = null; v.applied = default;
        _voices.Add(v);
        return v;
    }

    // A voice that ended is taken again only at the end of the frame, so a caller that still holds it
    // from this frame sees it stopped, never somebody else's sound.
    private void Retire(Voice v)
    {
        if (_retired.Count < MaxVoices * 2) _retired.Add(v);
    }

    internal void Stop(Voice v)
    {
        if (v.stopped) return;
        v.stopped = true;
        _voices.Remove(v);
        if (v.handle is { } h) { try { _backend.Stop(h); } catch (Exception e) { BackendFailed(e); } }
        v.handle = null;
        v.source.OnVoiceGone(v);
        Retire(v);
    }

    internal void Pause(Voice v)
    {
        if (v.paused || v.stopped) return;
        v.paused = true;
        if (v.handle is { } h) { try { _backend.Pause(h); } catch (Exception e) { BackendFailed(e); } }
    }

    internal void Resume(Voice v)
    {
        if (!v.paused || v.stopped) return;
        v.paused = false;
        if (v.handle is { } h) { try { _backend.Resume(h); } catch (Exception e) { BackendFailed(e); } }
    }

    internal void Seek(Voice v, float seconds)
    {
        v.position = seconds;
        if (!v.committed) { v.startOffset = seconds; return; }
        if (v.handle is { } h) { try { _backend.Stop(h); } catch (Exception e) { BackendFailed(e); } }
        v.handle = null;
        StartOnBackend(v, seconds);
    }

    internal VoiceParams ParamsOf(Voice v)
    {
        var s = v.source;
        var group = s.outputAudioMixerGroup ?? AudioMixerGroup.Normal;
        float vol = s.mute ? 0f : s.volume * v.volumeScale * group.volume * _masterVolume;
        float pitch = s.pitch * group.pitch;
        pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
        return new VoiceParams(Math.Clamp(vol, 0f, 1f), pitch, !v.oneShot && s.loop);
    }

    internal void AddFade(AudioSource s)
    {
        if (!_fading.Contains(s)) _fading.Add(s);
    }

    // ------------------------------------------------------------------ the frame
    protected internal override void EarlyUpdate()
    {
        Advance(Runtime.Time.unscaledDeltaTime);
        Commit();
    }

    protected internal override void Update()
    {
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var s = _fading[i];
            if (!EngineObject.IsAlive(s) || !s.StepFade(Runtime.Time.scaledDeltaTime, Runtime.Time.unscaledDeltaTime))
                _fading.RemoveAt(i);
        }
    }

    protected internal override void LateUpdate()
    {
        Commit();
        ApplyChanges();
    }

    protected internal override void EndOfFrame()
    {
        Commit();
        ApplyChanges();
        try { _backend.Update(); } catch (Exception e) { BackendFailed(e); }
        foreach (var v in _retired)
        {
            v.source = null!;
            v.clip = null!;
            _freeVoices.Push(v);
        }
        _retired.Clear();
    }

    protected internal override void Shutdown()
    {
        StopAll();
        try { _backend.Dispose(); } catch (Exception e) { BackendFailed(e); }
    }

    private void Advance(float dt)
    {
        if (dt <= 0f) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.committed || v.paused) continue;
            var p = ParamsOf(v);
            v.position += dt * p.Pitch;
            double len = v.clip.length;
            if (p.Loop)
            {
                if (len > 0) v.position %= len;
                continue;
            }
            if (v.position + 1e-6 < len) continue;
            v.stopped = true;
            _voices.RemoveAt(i);
            if (v.handle is { } h) { try { _backend.Release(h); } catch (Exception e) { BackendFailed(e); } }
            v.handle = null;
            v.source.OnVoiceGone(v);
            Retire(v);
        }
    }

    private void Commit()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.committed) continue;
            if (CommittedCount() >= MaxVoices) StealOne();
            v.committed = true;
            var p = ParamsOf(v);
            Record(v, p);
            StartOnBackend(v, v.startOffset);
            if (v.paused && v.handle is { } h) { try { _backend.Pause(h); } catch (Exception e) { BackendFailed(e); } }
            i = _voices.IndexOf(v); // stealing may have shifted the list
        }
    }

    private int CommittedCount()
    {
        int n = 0;
        foreach (var v in _voices) if (v.committed) n++;
        return n;
    }

    // Too many voices: the oldest one-shot gives way (loops and music are kept while any one-shot plays).
    private void StealOne()
    {
        Voice? victim = null;
        foreach (var v in _voices)
        {
            if (!v.committed) continue;
            if (victim is null || (v.oneShot && !victim.oneShot) || (v.oneShot == victim.oneShot && v.order < victim.order)) victim = v;
        }
        if (victim is null) return;
        if (!_voiceStealNoted)
        {
            _voiceStealNoted = true;
            Runtime.Log.Write(LogLevel.Debug, $"Audio: more than {MaxVoices} voices; the oldest sounds give way");
        }
        Stop(victim);
    }

    private void StartOnBackend(Voice v, float offset)
    {
        var p = ParamsOf(v);
        v.applied = p;
        object? handle = null;
        try { handle = _backend.Start(v.clip, offset, p); } catch (Exception e) { BackendFailed(e); }
        v.handle = handle;
        if (!_backend.IsAudible && !_silenceNoted)
        {
            _silenceNoted = true;
            Runtime.Log.Write(LogLevel.Debug, $"Audio: the {_backend.Name} backend is in use; sounds are tracked but not heard");
        }
    }

    private void ApplyChanges()
    {
        foreach (var v in _voices)
        {
            if (!v.committed || v.handle is null) continue;
            var p = ParamsOf(v);
            if (p == v.applied) continue;
            v.applied = p;
            var h = v.handle;
            try { _backend.Apply(h, p); } catch (Exception e) { BackendFailed(e); }
        }
    }

    private void Record(Voice v, in VoiceParams p)
    {
        if (_played.Count >= RecordCapacity) _played.RemoveRange(0, RecordCapacity / 4);
        var group = v.source.outputAudioMixerGroup ?? AudioMixerGroup.Normal;
        _played.Add(new PlayedSound(v.clip.name, group.name, p.Pitch, p.Volume, p.Loop, v.oneShot,
            v.source.gameObject.name, Runtime.Time.timeAsDouble, Runtime.Time.frameCount));
    }

    // A failing backend must never take the game down: log once, carry on silently. Each call site
    // catches for itself, so the frame's backend calls make no delegate.
    private void BackendFailed(Exception e)
    {
        if (_backendFailureNoted) return;
        _backendFailureNoted = true;
        Runtime.Log.Write(LogLevel.Error, $"Audio: the {_backend.Name} backend failed ({e.GetType().Name}: {e.Message}); sound may be missing");
    }
}
