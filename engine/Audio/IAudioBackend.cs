namespace CakeGame.Engine;

/// <summary>What a voice should sound like now. Pitch is a speed factor (2 = an octave up).</summary>
public readonly record struct VoiceParams(float Volume, float Pitch, bool Loop);

/// <summary>
/// Where the audio system's voices become sound. The system keeps the truth (what plays, where it
/// stands); a backend only mirrors it. Handles are the backend's own objects.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>False when nothing reaches a speaker (no device, or a silent backend).</summary>
    bool IsAudible { get; }
    /// <summary>Starts <paramref name="clip"/> at <paramref name="offset"/> seconds; null when it cannot play.</summary>
    object? Start(AudioClip clip, float offset, in VoiceParams p);
    void Apply(object handle, in VoiceParams p);
    void Pause(object handle);
    void Resume(object handle);
    /// <summary>Cuts the voice now.</summary>
    void Stop(object handle);
    /// <summary>The voice reached its end: let it run out and recycle it.</summary>
    void Release(object handle);
    /// <summary>Once per frame.</summary>
    void Update();
    /// <summary>Makes what the first play of <paramref name="clip"/> needs (behind a scene's curtain), with
    /// <paramref name="voices"/> plays of it at once, so that play builds nothing. Nothing by default.</summary>
    void Prepare(AudioClip clip, int voices) { }
}

/// <summary>
/// The silent backend used headless and where there is no sound device: it plays nothing and keeps
/// the last calls it got, for tests that check what reached the backend.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed class Handle(AudioClip clip) { public readonly AudioClip Clip = clip; }

    public const int MaxCalls = 256;
    private readonly List<string> _calls = new();

    public string Name => "silent";
    public bool IsAudible => false;
    /// <summary>The last calls, e.g. "start click 0 v1 p2", "pause click".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public object? Start(AudioClip clip, float offset, in VoiceParams p)
    {
        Note($"start {clip.name} {offset:0.###} v{p.Volume:0.###} p{p.Pitch:0.###}{(p.Loop ? " loop" : "")}");
        return new Handle(clip);
    }

    public void Apply(object handle, in VoiceParams p) =>
        Note($"apply {((Handle)handle).Clip.name} v{p.Volume:0.###} p{p.Pitch:0.###}{(p.Loop ? " loop" : "")}");
    public void Pause(object handle) => Note($"pause {((Handle)handle).Clip.name}");
    public void Resume(object handle) => Note($"resume {((Handle)handle).Clip.name}");
    public void Stop(object handle) => Note($"stop {((Handle)handle).Clip.name}");
    public void Release(object handle) => Note($"end {((Handle)handle).Clip.name}");
    public void Update() { }
    public void Dispose() { }

    private void Note(string call)
    {
        if (_calls.Count >= MaxCalls) _calls.RemoveRange(0, MaxCalls / 2);
        _calls.Add(call);
    }
}
