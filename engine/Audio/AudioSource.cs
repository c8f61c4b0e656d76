namespace CakeGame.Engine;

/// <summary>
/// Plays clips: one main clip (Play, Pause, loop, time; music is a looping source) and any number of
/// one-shots on top (PlayOneShot; they never cut each other). Volume, pitch, mute and the output group
/// act live on everything the source plays, one-shots included. Disabling or destroying the source
/// stops its sounds; enabling it with <see cref="playOnAwake"/> starts the clip.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _pendingTime;
    internal AudioSystem.Voice? mainVoice;
    // Room for a burst of effects on one source (catches, cuts, taps close together) without growing in play.
    internal readonly List<AudioSystem.Voice> oneShots = new(8);

    // the volume ramp
    private float _fadeFrom, _fadeTo, _fadeDuration, _fadeElapsed;
    private bool _fading, _fadeUnscaled;
    private Action? _fadeDone;

    private static AudioSystem Sys => GameRuntime.Current.GetSystem<AudioSystem>();

    /// <summary>The main clip. Setting another clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (mainVoice is not null) Sys.Stop(mainVoice);
            _clip = value;
            _pendingTime = 0f;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Speed factor (2 = an octave up), multiplied by the group's; the result is kept within 0.5..2.</summary>
    public float pitch
    {
        get => _pitch;
        set { if (!float.IsNaN(value)) _pitch = value; }
    }

    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    /// <summary>Null plays as <see cref="AudioMixerGroup.Normal"/>.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip or a one-shot plays (not while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (mainVoice is { paused: false }) return true;
            foreach (var v in oneShots) if (!v.paused) return true;
            return false;
        }
    }

    /// <summary>Position in the main clip, seconds.</summary>
    public float time
    {
        get => mainVoice is { } v ? (float)Math.Min(v.position, v.clip.length) : _pendingTime;
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            float t = Math.Clamp(value, 0f, _clip.length);
            if (mainVoice is { } v) Sys.Seek(v, t);
            else _pendingTime = t;
        }
    }

    /// <summary>Starts the clip from the beginning (or from <see cref="time"/> if set while stopped);
    /// on a paused source it resumes instead.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Audio: '{name}' cannot play while disabled");
            return;
        }
        if (mainVoice is { paused: true })
        {
            UnPause();
            return;
        }
        var sys = Sys;
        if (mainVoice is not null) sys.Stop(mainVoice);
        mainVoice = sys.Start(this, _clip, 1f, oneShot: false, _pendingTime);
        _pendingTime = 0f;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at volume x <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            Debug.LogWarning($"Audio: '{name}' was asked to play a one-shot without a clip");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Audio: '{name}' cannot play while disabled");
            return;
        }
        oneShots.Add(Sys.Start(this, oneShotClip, float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale), oneShot: true, 0f));
    }

    public void Pause()
    {
        var sys = Sys;
        if (mainVoice is not null) sys.Pause(mainVoice);
        foreach (var v in oneShots) sys.Pause(v);
    }

    public void UnPause()
    {
        var sys = Sys;
        if (mainVoice is not null) sys.Resume(mainVoice);
        foreach (var v in oneShots) sys.Resume(v);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        _pendingTime = 0f;
        if (mainVoice is null && oneShots.Count == 0) return;
        var sys = Sys;
        if (mainVoice is not null) sys.Stop(mainVoice);
        // Each stop takes its voice out of the list.
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (i < oneShots.Count) sys.Stop(oneShots[i]);
    }

    // ------------------------------------------------------------------ volume ramp
    /// <summary>Ramps <see cref="volume"/> linearly to <paramref name="target"/> over <paramref name="seconds"/>
    /// of game time (or real time), then calls <paramref name="onComplete"/>. A new fade replaces a running one.</summary>
    public void FadeVolume(float target, float seconds, Action? onComplete = null, bool unscaledTime = false)
    {
        _fadeFrom = _volume;
        _fadeTo = Math.Clamp(target, 0f, 1f);
        _fadeDuration = Math.Max(0f, seconds);
        _fadeElapsed = 0f;
        _fadeUnscaled = unscaledTime;
        _fadeDone = onComplete;
        _fading = true;
        if (_fadeDuration <= 0f) { StepFade(0f, 0f); return; }
        Sys.AddFade(this);
    }

    /// <summary>Stops a running fade where it stands, without its completion call.</summary>
    public void StopFade()
    {
        _fading = false;
        _fadeDone = null;
    }

    public bool isFading => _fading;

    /// <summary>Returns false when the fade is over.</summary>
    internal bool StepFade(float scaledDt, float unscaledDt)
    {
        if (!_fading) return false;
        _fadeElapsed += _fadeUnscaled ? unscaledDt : scaledDt;
        float k = _fadeDuration <= 0f ? 1f : Math.Min(1f, _fadeElapsed / _fadeDuration);
        _volume = _fadeFrom + (_fadeTo - _fadeFrom) * k;
        if (k < 1f) return true;
        _fading = false;
        var done = _fadeDone;
        _fadeDone = null;
        done?.Invoke();
        return _fading; // the callback may have started another fade
    }

    // ------------------------------------------------------------------ lifecycle
    internal void OnVoiceGone(AudioSystem.Voice v)
    {
        if (ReferenceEquals(mainVoice, v)) mainVoice = null;
        else oneShots.Remove(v);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        StopFade();
    }
}
