using CakeGame.Engine;

namespace CakeGame.Tests.Scenes;

/// <summary>
/// A headless game with the real scene list: boots (optionally a boot of its own, added to this
/// runtime only), steps frames and taps UI buttons through the input system as a finger would.
/// </summary>
public sealed class SceneRig : GameTestRuntime
{
    public const float Dt = 1f / 60f;

    /// <summary>A scene that still shows its scaffolding card (the card's own behaviour is tested on it).</summary>
    public static string CardScene => CakeGameDefinition.ScaffoldScenes.Count > 0 ? CakeGameDefinition.ScaffoldScenes[0] : CardOnlyScene;

    public SceneRig(int asyncLoadFrames = 2, int width = 1920, int height = 1080, TimeProvider? clock = null)
        : base(clock, asyncLoadFrames: asyncLoadFrames, screenWidth: width, screenHeight: height)
    {
        EngineSetup.ForHeadless(Runtime);
        Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        Runtime.SceneLoaded += scene => _loads[scene.name] = _loads.GetValueOrDefault(scene.name) + 1;
    }

    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);

    public string Active => Runtime.ActiveScene.name;
    public float Now => (float)Runtime.Time.timeAsDouble;
    public TranslationSceneManager Loader => TranslationSceneManager.instance;

    /// <summary>Loads the real boot scene now (its managers wake; the loader starts on the first frame).</summary>
    public void Boot() => Runtime.LoadSceneNow(BootScene.SceneName);

    /// <summary>Loads a boot scene built by <paramref name="build"/> (which may tweak the objects before they wake).</summary>
    public void Boot(Func<TranslationSceneManager> build)
    {
        const string name = "SceneTests.Boot";
        SceneManager.Register(name, _ => build());
        Runtime.LoadSceneNow(name);
    }

    /// <summary>Steps until <paramref name="until"/> holds; false when it did not within the time.</summary>
    public bool StepUntil(Func<bool> until, float maxSeconds = 10f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            Step(Dt);
        }
        return until();
    }

    /// <summary>Steps until the scene is active and the loading panel has gone.</summary>
    public void Arrive(string scene)
    {
        Assert.True(StepUntil(() => Active == scene && !Loader.isPanelShown), $"never arrived in '{scene}' (in '{Active}')");
    }

    /// <summary>Where an object of a canvas shows on the screen (pixels, bottom-left origin).</summary>
    public static Vector2 ScreenPointOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        return RectTransformUtility.WorldToScreenPoint(rt, rt.transform.position);
    }

    /// <summary>Presses and releases a finger on the object between two frames, then steps twice.</summary>
    public void Tap(GameObject go)
    {
        var p = ScreenPointOf(go);
        Assert.InRange(p.X, 0, Runtime.Screen.width);
        Assert.InRange(p.Y, 0, Runtime.Screen.height);
        IInputSink sink = Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, p);
        sink.PointerUp(0, p);
        Step(Dt);
        Step(Dt);
    }

    public GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}' in '{Active}'");

    /// <summary>Warnings about content other work brings (the topper catalogues), not about the scenes.</summary>
    public static bool IsKnownElsewhere(string warning) => warning.StartsWith("No sprites in 'UI/Orlo/Stamp/", StringComparison.Ordinal);

    /// <summary>How many times <paramref name="scene"/> was activated.</summary>
    public int Loads(string scene) => _loads.GetValueOrDefault(scene);
}
