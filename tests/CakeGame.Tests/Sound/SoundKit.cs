using CakeGame.Engine;

namespace CakeGame.Tests.Sound;

/// <summary>A headless runtime with the sound setting chosen and a sound manager awake (and started).</summary>
public sealed class SoundKit : IDisposable
{
    public GameTestRuntime T { get; } = new();
    public SoundManager Manager { get; private set; } = null!;
    public AudioSystem Audio => T.Runtime.GetSystem<AudioSystem>();
    public RecordingAudioBackend Backend => (RecordingAudioBackend)Audio.Backend;

    /// <param name="soundSetting">The stored "keySound"; null leaves it absent.</param>
    public SoundKit(int? soundSetting = 1, bool start = true)
    {
        if (soundSetting is { } v) T.Runtime.Prefs.SetInt(MyConstant.keySound, v);
        Manager = T.Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        if (start)
        {
            T.Step(); // the home music starts here when sound is on
            StartedWith = Audio.Played.ToList();
            Audio.ClearPlayed();
        }
    }

    /// <summary>What played while the manager started.</summary>
    public IReadOnlyList<PlayedSound> StartedWith { get; private set; } = [];

    public void SetSound(int value) => T.Runtime.Prefs.SetInt(MyConstant.keySound, value);

    /// <summary>What started since the last clear, committed to the backend.</summary>
    public IReadOnlyList<PlayedSound> Played => Audio.Played;

    public IEnumerable<PlayedSound> PlayedClip(string clip) => Played.Where(p => p.clip == clip);

    public void Step(float dt = 1f / 60f) => T.Step(dt);
    public void RunSeconds(float seconds) => T.Runtime.RunSeconds(seconds);

    public void Dispose() => T.Dispose();
}
