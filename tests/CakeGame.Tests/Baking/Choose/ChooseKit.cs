using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>
/// The ingredient choice built headless on a game manager and a sound manager, with the fuse length
/// chosen by the test and the outside world (analytics, ads, scene loads, floating texts) recorded.
/// Frames step at a fixed 1/20 s; <see cref="Now"/> is the time since the scene's first frame.
/// </summary>
public sealed class ChooseKit : IDisposable
{
    public const float Dt = 0.05f;

    public CoreTestRuntime T { get; }
    public Gamemanager Gm { get; }
    public SoundManager Sound { get; }
    public ChooseBakingMaterialScene.Built S { get; }
    public ChooseBakingMaterialManager M => S.manager;
    public List<string> Loads { get; } = new();
    public List<string> Ads { get; } = new();
    public List<string> Analytics { get; } = new();
    public List<(int score, Vector3 position, float seconds, float at)> ScoreTexts { get; } = new();
    public List<(EventID id, object? payload, float at)> Events { get; } = new();
    public bool AdReady { get; set; }
    private float _t0 = -1f;

    /// <param name="fuseSeconds">Length d of the fuse animation (T0 = the whole part of 1.3 d).</param>
    /// <param name="firstPlay">The stored "keyFirstPlayMakeCake" (null: absent).</param>
    public ChooseKit(float fuseSeconds = 23f, int? firstPlay = null, Action<Gamemanager>? configure = null, Action<ChooseBakingMaterialManager>? beforeStart = null)
    {
        T = new CoreTestRuntime();
        UiModule.Install(T.Runtime);
        if (firstPlay is { } f) T.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayMakeCake, f);
        Gm = T.Boot();
        configure?.Invoke(Gm);
        Sound = T.Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        S = T.Runtime.Build(ChooseBakingMaterialScene.Build);

        M.logEvent = Analytics.Add;
        M.isInterstitialAdReady = () => AdReady;
        M.showInterstitialAd = Ads.Add;
        M.loadScene = Loads.Add;
        M.showScoreText = (s, p, t) => ScoreTexts.Add((s, p, t, Now));
        TestRigs.Use(M.animWickLeft, TestRigs.Fuse(fuseSeconds));
        TestRigs.Use(M.animWickRight, TestRigs.Fuse(fuseSeconds));
        foreach (var m in ChooseBakingMaterialManager.Order)
        {
            foreach (var view in new[] { M.ShelfObject(m), M.CounterView(m) })
            {
                var item = view!.GetComponentInChildren<BakingMaterialItem>(true)!;
                item.showScoreText = (s, p, t) => ScoreTexts.Add((s, p, t, Now));
                TestRigs.Use(item.anim, TestRigs.Ingredient());
            }
        }
        TestRigs.UseOn(S.cockroach);
        foreach (var id in new[] { EventID.OnClickBakingMaterialItem, EventID.OnFinishChooseBakingMaterial, EventID.OnHideCountdownChooseBaking,
                     EventID.OnTapCockroach, EventID.OnTapCockroachFail, EventID.OnSwitchAnim })
            SceneManager.GetActiveScene().Events.RegisterListener(id, p => Events.Add((id, p, Now)));
        beforeStart?.Invoke(M);
        Step(); // the scene's first frame: every Start runs
    }

    public float Now => _t0 < 0 ? 0f : Time.time - _t0;

    public void Step()
    {
        T.Runtime.Step(Dt);
        if (_t0 < 0) _t0 = Time.time - Dt; // the first frame begins the scene's time
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (false when it never did within the limit).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        for (float t = 0; t < maxSeconds; t += Dt)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps until the fuse shows T = <paramref name="t"/> seconds left.</summary>
    public void RunUntilFuse(float t) => Assert.True(RunUntil(() => M.timeFinishChoose == t), $"the fuse never showed {t}");

    /// <summary>A press at a world point (one frame), then its release (one more frame).</summary>
    public void Tap(Vector3 world)
    {
        var screen = S.camera.WorldToScreenPoint(world);
        IInputSink sink = T.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, new Vector2(screen.X, screen.Y));
        Step();
        sink.PointerUp(0, new Vector2(screen.X, screen.Y));
        Step();
    }

    /// <summary>Taps the shelf ingredient m where it stands.</summary>
    public void TapShelf(BakingMaterial m) => Tap(M.ShelfObject(m)!.transform.position + new Vector3(0f, 0.8f, 0f));

    public bool Placed(BakingMaterial m) => M.IsPlaced(m);

    public int CountEvents(EventID id) => Events.Count(e => e.id == id);

    public IEnumerable<PlayedSound> Played(string clip) => T.Runtime.GetSystem<AudioSystem>().Played.Where(p => p.clip == clip);

    public void Dispose() => T.Dispose();
}
