using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Plays every sound of the game: one-shot effects, the background music with its fades, and the
/// looping sounds of the mixing bowls. Lives on the boot scene's persistent object; the first
/// instance is kept across scene loads and later copies destroy themselves. Nothing starts unless the
/// sound setting "keySound" holds 1 (read at every play; switching it off does not cut what plays).
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>The live manager; null before the boot scene woke it.</summary>
    public static SoundManager instance => ManagerSlots.Get<SoundManager>()!;

    // ---------------------------------------------------------------- sources and outputs
    /// <summary>Effects on the normal output.</summary>
    public AudioSource audioSource = null!;
    /// <summary>Effects asked for at double speed. A voice of its own so a fast effect never speeds
    /// up (or a quiet one never hushes) the effects still playing on <see cref="audioSource"/>.</summary>
    public AudioSource audioSourceX2 = null!;
    /// <summary>The music.</summary>
    public AudioSource bgSound = null!;
    /// <summary>The stirring loop of the mixing bowls; its fade always acts here.</summary>
    public AudioSource audioSourceMixBowl = null!;
    public AudioSource soundMixButter = null!, soundMixFlour = null!, soundMixEgg = null!, soundMixBigBowl = null!;

    public AudioMixerGroup mixerGroupX2Speed = AudioMixerGroup.DoubleSpeed;
    public AudioMixerGroup mixerGroupNormal = AudioMixerGroup.Normal;

    // ---------------------------------------------------------------- state
    /// <summary>The music volume the fades drive; carried from scene to scene.</summary>
    public float volumeBgSound = 1f;
    /// <summary>Seconds of a music fade started by <see cref="PlayBgSound"/>.</summary>
    public float timeChangeVolumeBgSound = 2f;
    /// <summary>Volume of the stirring loop, driven by its fade.</summary>
    public float volumeAudioSource = 1f;

    /// <summary>Seconds of the fades around a scene change.</summary>
    public const float SceneFadeSeconds = 2f;
    /// <summary>Seconds the stirring loop takes to fall silent when the finger leaves the bowl.</summary>
    public const float MixBowlFadeSeconds = 0.25f;

    /// <summary>When set, the music of <see cref="sceneMusic"/> starts by itself as each scene loads.</summary>
    public bool playMusicOnSceneLoad = true;

    /// <summary>Where random picks from the clip arrays come from (tests seed it).</summary>
    public Random random = Random.Shared;

    private readonly HashSet<string> _noted = new(StringComparer.Ordinal);
    private GameRuntime? _runtime;
    private bool _mixFading, _musicFading;

    /// <summary>True while the player has sound switched on.</summary>
    public static bool IsSoundOn => StoredValues.ReadInt(MyConstant.keySound) == MyConstant.valueON;

    // ---------------------------------------------------------------- lifecycle
    protected override void Awake()
    {
        var live = ManagerSlots.Get<SoundManager>();
        if (live != null && !ReferenceEquals(live, this))
        {
            // A reloaded boot scene brings a copy: the first manager keeps playing.
            Destroy(gameObject);
            return;
        }
        ManagerSlots.Set(this);
        DontDestroyOnLoad(gameObject);
        // The game thread's shared generator is made at its first draw: draw once here, with the boot
        // scene, so the first random sound (or spawn) of play makes nothing.
        Random.Shared.Next();
        MakeSources();
        LoadClips();
        _runtime = GameRuntime.Current;
        _runtime.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(ManagerSlots.Get<SoundManager>(), this)) return;
        SetBgSound();
    }

    protected override void LateUpdate()
    {
        // The fades drive the sources; the public values follow them.
        if (_musicFading && bgSound) volumeBgSound = bgSound.volume;
        if (_mixFading && audioSourceMixBowl) volumeAudioSource = audioSourceMixBowl.volume;
    }

    protected override void OnDestroy()
    {
        if (_runtime is not null) _runtime.SceneLoaded -= OnSceneLoaded;
        _runtime = null;
        ManagerSlots.Release(this);
    }

    private void MakeSources()
    {
        audioSource = audioSource ? audioSource : MakeSource("Effects", mixerGroupNormal, loop: false);
        audioSourceX2 = audioSourceX2 ? audioSourceX2 : MakeSource("EffectsX2", mixerGroupX2Speed, loop: false);
        bgSound = bgSound ? bgSound : MakeSource("Music", mixerGroupNormal, loop: true);
        audioSourceMixBowl = audioSourceMixBowl ? audioSourceMixBowl : MakeSource("MixBowl", mixerGroupNormal, loop: true);
        soundMixButter = soundMixButter ? soundMixButter : MakeSource("MixButter", mixerGroupNormal, loop: true);
        soundMixFlour = soundMixFlour ? soundMixFlour : MakeSource("MixFlour", mixerGroupNormal, loop: true);
        soundMixEgg = soundMixEgg ? soundMixEgg : MakeSource("MixEgg", mixerGroupNormal, loop: true);
        soundMixBigBowl = soundMixBigBowl ? soundMixBigBowl : MakeSource("MixBigBowl", mixerGroupNormal, loop: true);
        bgSound.volume = volumeBgSound;
    }

    private AudioSource MakeSource(string sourceName, AudioMixerGroup group, bool loop)
    {
        var go = new GameObject(sourceName);
        go.transform.SetParent(transform, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.outputAudioMixerGroup = group;
        return s;
    }

    // ---------------------------------------------------------------- effects
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/>, at double speed when
    /// <paramref name="speedX2"/>; nothing when sound is off.</summary>
    public void PlayAudioClip(AudioClip? clip, bool speedX2 = false, float volume = 1f)
    {
        if (!IsSoundOn) return;
        if (clip is null)
        {
            NoteOnce("missing-effect", "Sound: an effect that is not loaded was asked for; nothing plays");
            return;
        }
        var source = speedX2 ? audioSourceX2 : audioSource;
        if (!source)
        {
            NoteOnce("no-effects-source", "Sound: the effects source is gone; nothing plays");
            return;
        }
        source.outputAudioMixerGroup = speedX2 ? mixerGroupX2Speed : mixerGroupNormal;
        source.PlayOneShot(clip, float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Plays one loaded clip of <paramref name="clips"/> drawn at random.</summary>
    public void PlayRandom(AudioClip?[]? clips, bool speedX2 = false, float volume = 1f)
    {
        if (!IsSoundOn) return;
        PlayAudioClip(PickRandom(clips), speedX2, volume);
    }

    /// <summary>A loaded clip of <paramref name="clips"/> drawn at random; null when none is loaded.</summary>
    public AudioClip? PickRandom(AudioClip?[]? clips)
    {
        if (clips is null || clips.Length == 0) return null;
        int loaded = 0;
        foreach (var c in clips) if (c is not null) loaded++;
        if (loaded == 0) return null;
        int k = random.Next(loaded);
        foreach (var c in clips)
        {
            if (c is null) continue;
            if (k-- == 0) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- music
    /// <summary>Makes <paramref name="clip"/> the music, fades the music volume to <paramref name="maxVolume"/>
    /// over <see cref="timeChangeVolumeBgSound"/> and starts it when sound is on. The clip already
    /// playing carries on where it is rather than starting over.</summary>
    public void PlayBgSound(AudioClip? clip, float maxVolume)
    {
        if (!bgSound) return;
        FadeMusic(maxVolume, timeChangeVolumeBgSound);
        if (clip is null)
        {
            NoteOnce("missing-music", "Sound: a music clip that is not loaded was asked for; the music stops");
            bgSound.clip = null;
            return;
        }
        bool alreadyPlaying = ReferenceEquals(bgSound.clip, clip) && bgSound.isPlaying;
        bgSound.clip = clip;
        bgSound.loop = true;
        if (IsSoundOn && !alreadyPlaying) bgSound.Play();
    }

    /// <summary>Fades the music out while another scene loads.</summary>
    public void DownVolumeWhenLoadOtherScene() => FadeMusic(0f, SceneFadeSeconds);

    /// <summary>Fades the music back in (a scene that keeps the music of the one before).</summary>
    public void UpVolumeWhenLoadOtherScene() => FadeMusic(1f, SceneFadeSeconds);

    /// <summary>Copies <see cref="volumeBgSound"/> to the music source.</summary>
    public void UpdateVolumeSoundBG()
    {
        if (bgSound) bgSound.volume = volumeBgSound;
    }

    private void FadeMusic(float target, float seconds)
    {
        if (!bgSound) return;
        target = float.IsNaN(target) ? 1f : Math.Clamp(target, 0f, 1f);
        UpdateVolumeSoundBG();
        _musicFading = true;
        // Real time: the music must not freeze quiet under a pause nor rush with the oven's speed-up.
        bgSound.FadeVolume(target, float.IsNaN(seconds) ? 0f : seconds, _musicFadeDone ??= MusicFadeDone, unscaledTime: true);
    }

    // Made once: a fade starts on every scene change and every music switch.
    private Action? _musicFadeDone, _mixFadeDone;

    private void MusicFadeDone()
    {
        volumeBgSound = bgSound.volume;
        _musicFading = false;
    }

    /// <summary>Puts <see cref="clipBg"/> on the music source: plays it when sound is on, else pauses.</summary>
    public void SetBgSound()
    {
        if (!bgSound) return;
        bool alreadyPlaying = clipBg is not null && ReferenceEquals(bgSound.clip, clipBg) && bgSound.isPlaying;
        bgSound.clip = clipBg;
        bgSound.loop = true;
        if (IsSoundOn)
        {
            if (clipBg is null) NoteOnce("missing-music", "Sound: a music clip that is not loaded was asked for; the music stops");
            else if (!alreadyPlaying) bgSound.Play();
        }
        else bgSound.Pause();
    }

    /// <summary>True when <see cref="clipBg"/> is loaded.</summary>
    public bool IsBgClip() => clipBg is not null;

    /// <summary>Waits until the home music is loaded, then puts it on.</summary>
    public void LoadSound() => StartCoroutine(WaitForBgClip());

    private IEnumerator<object?> WaitForBgClip()
    {
        yield return new WaitUntil(IsBgClip);
        SetBgSound();
    }

    // ---------------------------------------------------------------- looping sources
    /// <summary>Starts <paramref name="clip"/> on <paramref name="source"/> at full volume. A source that
    /// is already playing keeps its clip and looping; if the stirring loop was fading out it comes
    /// back to full volume instead (the finger returned to the bowl).</summary>
    public void PlayAudioSource(AudioSource? source, AudioClip? clip, bool loop)
    {
        if (!IsSoundOn) return;
        if (!source)
        {
            NoteOnce("missing-source", "Sound: a looping sound was asked for without a source");
            return;
        }
        if (source!.isPlaying)
        {
            if (ReferenceEquals(source, audioSourceMixBowl) && _mixFading) CancelMixFade();
            return;
        }
        source.volume = 1f;
        volumeAudioSource = 1f;
        CancelMixFade();
        if (clip is null)
        {
            NoteOnce("missing-loop", "Sound: a looping sound that is not loaded was asked for; nothing plays");
            return;
        }
        source.clip = clip;
        source.loop = loop;
        source.Play();
    }

    /// <summary>Fades the stirring loop to silence, then pauses it at full volume for next time.</summary>
    public void DownVolumeWhenDontTochMixBowl()
    {
        var s = audioSourceMixBowl;
        // One fade at a time (a repeat must not push the pause back), and none for a loop that is silent already.
        if (!s || _mixFading || !s.isPlaying) return;
        s.volume = volumeAudioSource;
        _mixFading = true;
        s.FadeVolume(0f, MixBowlFadeSeconds, _mixFadeDone ??= MixFadeDone, unscaledTime: true);
    }

    private void MixFadeDone()
    {
        _mixFading = false;
        var s = audioSourceMixBowl;
        s.Pause();
        s.volume = 1f;
        volumeAudioSource = 1f;
    }

    private void CancelMixFade()
    {
        if (!audioSourceMixBowl) return;
        if (_mixFading)
        {
            audioSourceMixBowl.StopFade();
            _mixFading = false;
        }
        audioSourceMixBowl.volume = 1f;
        volumeAudioSource = 1f;
    }

    /// <summary>Stops the source; stopping the effects source stops the double-speed effects too.</summary>
    public void StopAudioSource(AudioSource? source)
    {
        if (!source) return;
        source!.Stop();
        if (ReferenceEquals(source, audioSource) && audioSourceX2) audioSourceX2.Stop();
        if (ReferenceEquals(source, audioSourceMixBowl)) CancelMixFade();
    }

    public void PauseAudioSource(AudioSource? source)
    {
        if (!source) return;
        source!.Pause();
        if (ReferenceEquals(source, audioSource) && audioSourceX2) audioSourceX2.Pause();
    }

    // ---------------------------------------------------------------- helpers
    private void NoteOnce(string key, string message)
    {
        if (_noted.Add(key)) Debug.LogWarning(message);
    }
}
