using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly AudioSystem _audio;

    public AudioSourceTests() => _audio = _t.Runtime.GetSystem<AudioSystem>();

    public void Dispose() => _t.Dispose();

    /// <summary>A silent clip of <paramref name="seconds"/> at 1000 Hz.</summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    private AudioSource Source(string name = "speaker")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        return s;
    }

    private RecordingAudioBackend Backend => (RecordingAudioBackend)_audio.Backend;

    [Fact]
    public void SettingsMadeRightAfterAOneShotApplyToItFromItsStart()
    {
        // The sound manager's pattern: volume, play once, then route to the double-speed group.
        var s = Source("effects");
        var click = Clip("click", 1f);
        s.volume = 0.5f;
        s.PlayOneShot(click, 0.8f);
        s.outputAudioMixerGroup = AudioMixerGroup.DoubleSpeed;
        _t.Step();

        var played = Assert.Single(_audio.Played);
        Assert.Equal(("click", "DoubleSpeed", 2f, 0.4f, false, true, "effects"),
            (played.clip, played.group, played.pitch, played.volume, played.loop, played.oneShot, played.source));
        Assert.Equal("start click 0 v0.4 p2", Assert.Single(Backend.Calls));
        Assert.Null(click.BackendData); // the silent backend never builds a device sound
    }

    [Theory]
    [InlineData(1f, null, 1f)]
    [InlineData(1f, "DoubleSpeed", 0.5f)]
    [InlineData(0.5f, null, 2f)]
    [InlineData(1.5f, "DoubleSpeed", 0.5f)] // 3x asked, kept at the 2x every backend can do
    public void ClipTimeRunsAtTheEffectivePitchAndIgnoresTheTimeScale(float pitch, string? group, float expectedSeconds)
    {
        var s = Source();
        s.pitch = pitch;
        s.outputAudioMixerGroup = group is null ? null : AudioMixerGroup.DoubleSpeed;
        s.clip = Clip("c", 1f);
        s.Play();
        _t.Runtime.Time.timeScale = 0f; // a pause screen does not freeze the sounds
        int frames = 0;
        _t.Step(0.01f); // the frame that starts it
        while (s.isPlaying && frames < 1000) { _t.Step(0.01f); frames++; }
        Assert.InRange(frames * 0.01f, expectedSeconds - 0.011f, expectedSeconds + 0.011f);
        Assert.Equal(0, _audio.voiceCount);
        Assert.Equal("end c", Backend.Calls[^1]);
    }

    [Fact]
    public void OneShotsOverlapAndDoNotCutTheMainClip()
    {
        var s = Source();
        s.clip = Clip("music", 10f);
        s.loop = true;
        s.Play();
        s.PlayOneShot(Clip("pop", 0.1f));
        s.PlayOneShot(Clip("pop", 0.1f));
        _t.Step();
        Assert.Equal(3, _audio.voiceCount);
        _t.Runtime.RunSeconds(0.2f);
        Assert.Equal(1, _audio.voiceCount);
        Assert.True(s.isPlaying);
        Assert.Equal(new[] { "music", "pop", "pop" }, _audio.Played.Select(p => p.clip));
        Assert.True(_audio.Played[0].loop);
    }

    [Fact]
    public void PauseResumeStopAndLoopingTime()
    {
        var s = Source();
        s.clip = Clip("loop", 1f);
        s.loop = true;
        s.Play();
        _t.Step(0.1f);
        _t.Run(15, 0.1f);
        Assert.InRange(s.time, 0.45f, 0.55f); // 1.5 s into a 1 s loop
        Assert.True(s.isPlaying);

        s.Pause();
        _t.Run(5, 0.1f);
        Assert.False(s.isPlaying);
        Assert.InRange(s.time, 0.45f, 0.55f);

        s.Play(); // on a paused source: resume, not restart
        _t.Run(2, 0.1f);
        Assert.InRange(s.time, 0.65f, 0.75f);
        Assert.Single(_audio.Played);
        Assert.Contains("pause loop", Backend.Calls);
        Assert.Contains("resume loop", Backend.Calls);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        s.Play(); // after a stop it starts over
        _t.Step(0.1f);
        Assert.Equal(2, _audio.Played.Count);
        Assert.InRange(s.time, 0f, 0.001f);
    }

    [Fact]
    public void SettingTimeSeeksAndChangingTheClipStops()
    {
        var s = Source();
        s.clip = Clip("a", 2f);
        s.time = 1.5f; // before Play: where it will start
        s.Play();
        _t.Step(0.1f);
        Assert.Equal("start a 1.5 v1 p1", Backend.Calls[^1]);
        _t.Run(3, 0.1f);
        Assert.InRange(s.time, 1.75f, 1.85f);

        s.time = 0.25f;
        _t.Step(0.1f);
        Assert.InRange(s.time, 0.3f, 0.4f);
        Assert.Equal("start a 0.25 v1 p1", Backend.Calls.Last(c => c.StartsWith("start")));

        s.clip = Clip("b", 1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, _audio.voiceCount);
    }

    [Fact]
    public void DisablingOrDestroyingStopsAndEnablingPlaysOnAwake()
    {
        var music = Clip("bgHome", 8f);
        var s = _t.Runtime.Build(() =>
        {
            var src = new GameObject("music").AddComponent<AudioSource>();
            src.clip = music; // set before wake-up: plays once the builder returns
            src.loop = true;
            return src;
        });
        Assert.True(s.isPlaying);
        _t.Step();
        Assert.Single(_audio.Played);

        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, _audio.voiceCount);

        s.PlayOneShot(Clip("x", 1f)); // a disabled source refuses
        s.gameObject.SetActive(true);
        _t.Step();
        Assert.Equal(new[] { "bgHome", "bgHome" }, _audio.Played.Select(p => p.clip));

        s.playOnAwake = false;
        s.PlayOneShot(Clip("pop", 1f));
        _t.Step();
        EngineObject.Destroy(s.gameObject);
        _t.Step();
        Assert.Equal(0, _audio.voiceCount);
        Assert.Contains("stop pop", Backend.Calls);
    }

    [Fact]
    public void VolumeMutePitchAndGroupActLiveOnPlayingVoices()
    {
        var s = Source();
        s.clip = Clip("m", 5f);
        s.Play();
        _t.Step();
        s.mute = true;
        _t.Step();
        Assert.Equal("apply m v0 p1", Backend.Calls[^1]);
        s.mute = false;
        s.volume = 3f; // clamped
        s.outputAudioMixerGroup = AudioMixerGroup.DoubleSpeed;
        _t.Step();
        Assert.Equal("apply m v1 p2", Backend.Calls[^1]);
        int calls = Backend.Calls.Count;
        _t.Run(3);
        Assert.Equal(calls, Backend.Calls.Count); // nothing changed, nothing sent
    }

    [Fact]
    public void FadeRampsTheVolumeAndCallsBack()
    {
        var s = Source();
        s.clip = Clip("m", 10f);
        s.loop = true;
        s.Play();
        bool done = false;
        s.FadeVolume(0f, 1f, () => { done = true; s.Pause(); });
        _t.Run(30, 1f / 60f);
        Assert.InRange(s.volume, 0.49f, 0.51f);
        Assert.True(s.isFading);
        _t.Run(31, 1f / 60f);
        Assert.Equal(0f, s.volume);
        Assert.True(done);
        Assert.False(s.isPlaying);

        // A fade in scaled time stands still while the game is paused; an unscaled one does not.
        s.volume = 1f;
        _t.Runtime.Time.timeScale = 0f;
        s.FadeVolume(0f, 1f);
        _t.Run(30);
        Assert.Equal(1f, s.volume);
        s.FadeVolume(0f, 1f, unscaledTime: true);
        _t.Run(30);
        Assert.InRange(s.volume, 0.49f, 0.51f);
        s.StopFade();
        _t.Run(30);
        Assert.InRange(s.volume, 0.49f, 0.51f);
    }

    [Fact]
    public void TooManyVoicesLetTheOldestOneShotGoAndKeepTheMusic()
    {
        var music = Source("music");
        music.clip = Clip("bg", 30f);
        music.loop = true;
        music.Play();
        _t.Step();
        var fx = Source("fx");
        for (int i = 0; i < AudioSystem.MaxVoices + 5; i++) fx.PlayOneShot(Clip($"pop{i}", 5f));
        _t.Step();
        Assert.Equal(AudioSystem.MaxVoices, _audio.voiceCount);
        Assert.True(music.isPlaying);
        Assert.Contains("stop pop0", Backend.Calls);
        Assert.DoesNotContain("stop bg", Backend.Calls);
        Assert.Equal(AudioSystem.MaxVoices - 1, fx.oneShots.Count);
    }

    [Fact]
    public void NullClipsAreRefusedWithALogLine()
    {
        var lines = new List<string>();
        _t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var s = Source();
        s.PlayOneShot(null);
        s.Play();
        _t.Step();
        Assert.Empty(_audio.Played);
        Assert.Contains(lines, l => l.Contains("without a clip"));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(4f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-2f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    public void PitchFactorsBecomeOctaves(float factor, float octaves) =>
        Assert.Equal(octaves, MonoGameAudioBackend.ToOctaves(factor), 5);

    [Fact]
    public void TheMonoGameBackendPlaysOrSaysOnceThatThereIsNoDevice()
    {
        // Under ALSOFT_DRIVERS=null OpenAL opens a silent device; with no OpenAL at all the backend
        // must log once and stay silent. Either way nothing throws and the record is the same.
        var lines = new List<string>();
        _t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        _audio.UseBackend(new MonoGameAudioBackend(_t.Runtime.Log));
        var s = Source();
        var clip = AudioClip.Create("tone", Enumerable.Range(0, 4410).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray(), 1, 44100);
        s.clip = clip;
        s.Play();
        s.PlayOneShot(clip);
        s.PlayOneShot(clip);
        _t.Step();
        s.Pause();
        s.UnPause();
        _t.Runtime.RunSeconds(0.2f);
        Assert.Equal(3, _audio.Played.Count);
        Assert.Equal(0, _audio.voiceCount);
        if (!_audio.Backend.IsAudible)
            Assert.Single(lines, l => l.Contains("no sound device"));
        Assert.DoesNotContain(lines, l => l.Contains("failed") || l.Contains("refused") || l.Contains("cannot play"));
    }

    [Fact]
    public void AClipReadFromItsFilePlaysOnTheDeviceWholeAndFromPartWay()
    {
        // The clip holds no samples: the backend reads them from the file for its own copy, and again
        // for the rest of the clip when it starts part way.
        var lines = new List<string>();
        _t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var backend = new MonoGameAudioBackend(_t.Runtime.Log);
        _audio.UseBackend(backend);
        Directory.CreateDirectory(_t.DataPath);
        var path = Path.Combine(_t.DataPath, "hum.wav");
        var tone = AudioClip.Create("hum", Enumerable.Range(0, 22050).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray(), 1, 22050);
        var pcm = new byte[tone.Pcm16Length];
        lock (AudioClip.ScratchGate)
        {
            Assert.True(tone.TryGetPcm16(0, out var held, out int count));
            held.AsSpan(0, count).CopyTo(pcm);
        }
        File.WriteAllBytes(path, AudioClipTests.Wav(1, 1, 22050, 16, pcm));
        var clip = AudioClip.Load(path)!;
        Assert.False(clip.HoldsSamples);

        var s = Source();
        s.clip = clip;
        s.loop = true;
        s.Play();
        s.PlayOneShot(clip);
        _t.Step();
        s.Stop();
        s.time = 0.5f;
        s.Play();
        _t.Step();
        if (backend.IsAudible)
            Assert.Equal(Microsoft.Xna.Framework.Audio.SoundState.Playing, backend.DeviceState(s.mainVoice!.handle!));
        _t.Runtime.RunSeconds(0.7f); // the rest ran out; the loop goes on with the whole clip
        Assert.True(s.isPlaying);
        if (backend.IsAudible)
            Assert.Equal(Microsoft.Xna.Framework.Audio.SoundState.Playing, backend.DeviceState(s.mainVoice!.handle!));
        Assert.False(clip.HoldsSamples);
        Assert.DoesNotContain(lines, l => l.Contains("cannot") || l.Contains("refused"));
    }

    [Fact]
    public void TheOpenDeviceListsItsSourcesInUseWithRoomForAllOfThem()
    {
        // MonoGame's own list starts empty and grew in play as sounds overlapped; it is found and sized
        // when the device opens (if MonoGame's inside changes, this says so rather than the list quietly growing).
        var lines = new List<string>();
        _t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var backend = new MonoGameAudioBackend(_t.Runtime.Log);
        _audio.UseBackend(backend);
        _audio.Prepare(AudioClip.Create("tick", new float[441], 1, 44100));
        if (!backend.IsAudible) return; // no OpenAL here: there is no list to size
        var inUse = MonoGameAudioBackend.SourcesInUse();
        Assert.NotNull(inUse);
        Assert.True(inUse!.Capacity >= 256, $"room for {inUse.Capacity} sources");
        Assert.DoesNotContain(lines, l => l.Contains("sources in use"));
    }

    [Fact]
    public void AClipMadeReadyAheadPlaysAsOneMadeAtItsFirstPlay()
    {
        // Made ready: its device copy exists before any play and is the one every play uses; the voices made
        // ahead serve two overlapping plays, each stopped on its own. An empty clip says so once, ready or played.
        var lines = new List<string>();
        _t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var backend = new MonoGameAudioBackend(_t.Runtime.Log);
        _audio.UseBackend(backend);
        var clip = AudioClip.Create("tone", Enumerable.Range(0, 22050).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray(), 1, 44100);
        var empty = AudioClip.Create("nothing", [], 1, 44100);
        _audio.Prepare(clip);
        _audio.Prepare(empty);
        _audio.Prepare(null);
        var device = clip.BackendData;
        _audio.Prepare(clip);
        Assert.Same(device, clip.BackendData);
        if (backend.IsAudible) Assert.IsType<Microsoft.Xna.Framework.Audio.SoundEffect>(device);

        var a = Source("a");
        var b = Source("b");
        a.PlayOneShot(clip);
        b.PlayOneShot(clip);
        a.PlayOneShot(empty);
        _t.Step();
        Assert.Same(device, clip.BackendData);
        if (backend.IsAudible)
        {
            Assert.Equal(Microsoft.Xna.Framework.Audio.SoundState.Playing, backend.DeviceState(a.oneShots[0].handle!));
            Assert.Equal(Microsoft.Xna.Framework.Audio.SoundState.Playing, backend.DeviceState(b.oneShots[0].handle!));
            var held = b.oneShots[0].handle!;
            a.Stop();
            _t.Step();
            Assert.Equal(Microsoft.Xna.Framework.Audio.SoundState.Playing, backend.DeviceState(held));
            Assert.Single(lines, l => l.Contains("'nothing' holds no samples"));
        }
        _t.Runtime.RunSeconds(0.7f);
        Assert.Equal(0, _audio.voiceCount);
        Assert.DoesNotContain(lines, l => l.Contains("cannot") || l.Contains("refused"));
    }

    [Theory]
    [InlineData(0, 2)]  // never fewer than the usual two
    [InlineData(2, 2)]
    [InlineData(4, 4)]  // a scene's overlapping cuts
    [InlineData(20, 8)] // no more than a clip keeps
    public void AClipMadeReadyForOverlappingPlaysHasThatManyVoicesAndSoManyPlaysAtOnceMakeNone(int asked, int ready)
    {
        var backend = new MonoGameAudioBackend(_t.Runtime.Log);
        _audio.UseBackend(backend);
        var clip = AudioClip.Create("cut", Enumerable.Range(0, 22050).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray(), 1, 44100);
        _audio.Prepare(clip, asked);
        if (!backend.IsAudible) return; // no OpenAL here: no voices to make
        Assert.Equal(ready, backend.FreeVoices(clip));
        _audio.Prepare(clip); // asked again with the default: what is ready stays
        Assert.Equal(ready, backend.FreeVoices(clip));

        var sources = Enumerable.Range(0, ready).Select(i => Source("s" + i)).ToList();
        foreach (var s in sources) s.PlayOneShot(clip);
        _t.Step(); // started on the device
        Assert.Equal(0, backend.FreeVoices(clip));
        foreach (var s in sources) s.Stop();
        _t.Step();
        Assert.Equal(ready, backend.FreeVoices(clip)); // all given back, none made beside them
    }

    [Fact]
    public void AVoiceTakenAgainByAnotherSourceNoLongerSpeaksForTheFirst()
    {
        var a = Source("a");
        a.clip = Clip("music", 10f);
        a.loop = true;
        a.Play();
        a.PlayOneShot(Clip("pop", 0.05f));
        var popVoice = a.oneShots[0];
        _t.Runtime.RunSeconds(0.2f); // the pop ends; its voice is free from the end of that frame
        Assert.Empty(a.oneShots);

        var b = Source("b");
        b.PlayOneShot(Clip("tick", 5f));
        Assert.Same(popVoice, b.oneShots[0]); // reused, not made anew
        _t.Step();
        // The first source keeps only its music: stopping it leaves the tick playing, and the tick
        // neither shows in its state nor answers its pause.
        a.Pause();
        Assert.True(b.isPlaying);
        a.Stop();
        Assert.False(a.isPlaying);
        Assert.Equal(1, _audio.voiceCount);
        Assert.True(b.isPlaying);
        Assert.Equal("tick", _audio.Played[^1].clip);
        Assert.Equal("b", _audio.Played[^1].source);
    }

    [Fact]
    public void AVoiceStoppedInAFrameIsNotTakenAgainInThatFrame()
    {
        // Whoever still holds it from this frame sees it stopped, never somebody else's sound.
        var a = Source("a");
        a.PlayOneShot(Clip("pop", 5f));
        _t.Step();
        var held = a.oneShots[0];
        a.Stop();
        var b = Source("b");
        b.PlayOneShot(Clip("tick", 5f));
        Assert.NotSame(held, b.oneShots[0]);
        Assert.True(held.stopped);
        _t.Step();
        Assert.Equal(1, _audio.voiceCount);
        Assert.Equal(("tick", "b"), (_audio.Played[^1].clip, _audio.Played[^1].source));
    }

    [Fact]
    public void TheMonoGameBackendKeepsEachSoundItsOwnWhenHandlesAreReused()
    {
        // A sound that ends gives its device handle back; the next sounds take it. Stopping a later one
        // must stop only that one, and a long sound started before keeps playing through all of it.
        var backend = new MonoGameAudioBackend(_t.Runtime.Log);
        _audio.UseBackend(backend);
        var clip = AudioClip.Create("tone", Enumerable.Range(0, 4410).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray(), 1, 44100);
        var longClip = AudioClip.Create("hum", new float[44100 * 5], 1, 44100);
        var music = Source("music");
        music.clip = longClip;
        var fx = Source("fx");
        for (int round = 0; round < 3; round++)
        {
            fx.PlayOneShot(clip);
            _t.Runtime.RunSeconds(0.2f); // played out and given back
            music.Play();                // takes a handle given back
            fx.PlayOneShot(clip);        // and so does this one
            _t.Step();
            fx.Stop();
            _t.Step();
            Assert.True(music.isPlaying);
            Assert.Equal(1, _audio.voiceCount);
            if (backend.IsAudible)
                Assert.Equal(Microsoft.Xna.Framework.Audio.SoundState.Playing, backend.DeviceState(music.mainVoice!.handle!));
        }
        music.Stop();
        _t.Step();
        Assert.Equal(0, _audio.voiceCount);
        Assert.Equal(9, _audio.Played.Count);
    }
}
