using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Changes scenes behind the loading panel: the curtain plays "open" while the panel fades in and the
/// next scene loads in the background; the scene is activated once "open" has ended, a short delay has
/// passed and the load stands at 90 %; then the curtain plays "close" and the panel fades out.
/// Lives on the boot scene's persistent object under the top canvas; the first instance is kept and
/// later copies destroy themselves (panel included).
///
/// One change at a time: a request made while a load is still in progress (from the request until
/// the new scene is active) is ignored with a log line, so a double tap neither loads twice nor leaves
/// the panel up. A request while the panel is closing starts the next change at once.
/// </summary>
public sealed class TranslationSceneManager : Component
{
    /// <summary>The live manager; null before the boot scene woke it.</summary>
    public static TranslationSceneManager instance => ManagerSlots.Get<TranslationSceneManager>()!;

    // ---------------------------------------------------------------- set on the scene object
    /// <summary>The curtain shown on the panel (null or without data: plain fades).</summary>
    public SkeletonGraphic? anim;
    /// <summary>The full-screen loading panel.</summary>
    public Image panel = null!;
    public string animOpen = "open";
    public string animClose = "close";
    public string animBot2 = "animation";
    /// <summary>Hidden when an animation named <see cref="animBot2"/> completes on <see cref="anim"/>.</summary>
    public SkeletonGraphic? bot2;
    /// <summary>Time scale set when a load begins and again when the new scene is activated (above 0).</summary>
    public float timeScale = 1f;
    public Text textLoading = null!;
    /// <summary>Test button switching the time scale; shown only in test mode.</summary>
    public Button? btScaleTime;
    /// <summary>The scene loaded when the manager starts.</summary>
    public string firstScene = MyConstant.sceneMainMenu;

    // ---------------------------------------------------------------- state
    public bool isUpScaleTime;
    public int numberDot;
    public bool isLoadding;
    public AsyncOperation? asyncLoad;
    public string? nameScene;
    public float timeLoadSceneMove = 1f;
    public float timeDelay = 0.5f;
    public float timeOpenSceneNow = 1f;
    public bool isOpening;

    /// <summary>Seconds of scaled time between two steps of the "Loading" text.</summary>
    public const float LoadingTextStep = 0.3f;
    /// <summary>Alpha the panel and its text fade in to.</summary>
    public const float PanelAlpha = 0.9f;

    private bool _plainFade;
    private Coroutine? _activation;
    private Coroutine? _load;
    private bool _listening;

    /// <summary>True while the curtain rig is missing and the panel only fades.</summary>
    public bool usesPlainFade => _plainFade;

    /// <summary>True from a request until its scene is active.</summary>
    public bool isTransitioning => asyncLoad is { isDone: false, isCancelled: false };

    /// <summary>True while the panel is on screen (loading, waiting or closing).</summary>
    public bool isPanelShown => panel && panel.gameObject.activeSelf;

    protected override void Awake()
    {
        var live = ManagerSlots.Get<TranslationSceneManager>();
        if (live != null && !ReferenceEquals(live, this))
        {
            // A reloaded boot scene brings a copy with its own panel: the first manager keeps working.
            Destroy(gameObject);
            return;
        }
        ManagerSlots.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (anim?.AnimationState is { } state && _listening) state.Complete -= OnAnimationComplete;
        ManagerSlots.Release(this);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(ManagerSlots.Get<TranslationSceneManager>(), this)) return;
        if (!(timeScale > 0f))
        {
            Debug.LogWarning($"Loader time scale {timeScale} would stop every transition; using 1");
            timeScale = 1f;
        }

        this.RegisterListener(EventID.OnTranslationScene, OnTranslationSceneEvent);

        if (anim && anim!.AnimationState is { } state && state.Data.FindAnimation(animOpen) is not null
            && state.Data.FindAnimation(animClose) is not null)
        {
            state.Complete += OnAnimationComplete;
            _listening = true;
        }
        else
        {
            _plainFade = true;
            Debug.LogWarning($"Loading curtain missing or without \"{animOpen}\"/\"{animClose}\": the panel fades in and out plainly");
            if (anim) anim!.gameObject.SetActive(false);
        }

        panel.gameObject.SetActive(false);
        OnTranslationScene(firstScene, prepareNextFrame: true);
        StartCoroutine(LoadingText());

        var test = Gamemanager.instance is { } gm && gm.isTestMode;
        if (btScaleTime)
        {
            btScaleTime!.gameObject.SetActive(test);
            if (test) btScaleTime.onClick.AddListener(ClickScaleTime);
        }
    }

    private void OnTranslationSceneEvent(object? param)
    {
        if (param is string name) OnTranslationScene(name);
        else Debug.LogWarning($"OnTranslationScene posted without a scene name ({param ?? "null"}); ignored");
    }

    /// <summary>Changes to the named scene behind the loading panel.</summary>
    public void OnTranslationScene(string nameScene) => OnTranslationScene(nameScene, prepareNextFrame: false);

    private void OnTranslationScene(string nameScene, bool prepareNextFrame)
    {
        if (string.IsNullOrEmpty(nameScene) || !SceneManager.IsRegistered(nameScene))
        {
            // The engine's load of an unknown scene never completes, which would keep the panel up for good.
            Debug.LogError($"Scene '{nameScene}' does not exist; staying in '{SceneManager.GetActiveScene().name}'");
            return;
        }
        if (isTransitioning)
        {
            Debug.Log($"Scene change to '{nameScene}' ignored: the change to '{this.nameScene}' is still loading");
            return;
        }

        panel.gameObject.SetActive(true);
        if (_load is not null) StopCoroutine(_load);
        _load = StartCoroutine(LoadScene(nameScene, prepareNextFrame));
        if (SoundManager.instance is { } sound && sound) sound.DownVolumeWhenLoadOtherScene();
    }

    private IEnumerator<object?> LoadScene(string name, bool prepareNextFrame)
    {
        nameScene = name;
        // Its pictures are read on a worker while the curtain closes, so activation only builds objects.
        if (!prepareNextFrame) Content.PrepareScene(name, SceneContent.FoldersOf(name), SceneContent.OnceRunningFoldersOf(name));
        var op = SceneManager.LoadSceneAsync(name);
        asyncLoad = op;
        op.completed += OnLoadCompleted;
        PrepareTransition();
        op.allowSceneActivation = false;
        if (prepareNextFrame)
        {
            // The first load's setting out (a few milliseconds) waits for the frame after the boot screen's
            // first: that frame has the whole boot to carry, and the curtain takes seconds to close anyway.
            yield return null;
            if (ReferenceEquals(asyncLoad, op) && !op.isDone && !op.isCancelled) Content.PrepareScene(name, SceneContent.FoldersOf(name), SceneContent.OnceRunningFoldersOf(name));
        }

        while (!op.isDone && !op.isCancelled) yield return null;

        if (op.isCancelled && ReferenceEquals(asyncLoad, op))
        {
            // Another load took over the engine's loader: ours will never show, so take the panel down.
            Debug.LogWarning($"Load of '{name}' was replaced by another scene load; closing the loading panel");
            asyncLoad = null;
            ClosePanel();
        }
    }

    private void PrepareTransition()
    {
        Time.SetTimeScalePersistent(timeScale);
        isOpening = false;
        if (_activation is not null) { StopCoroutine(_activation); _activation = null; }

        DOTween.Kill(panel);
        DOTween.Kill(textLoading);
        if (!_plainFade)
        {
            var state = anim!.AnimationState!;
            state.ClearTrack(0);
            state.SetAnimation(0, animOpen, false);
            panel.DOFade(PanelAlpha, timeLoadSceneMove).Forget();
        }
        else
        {
            // Without the curtain the end of the fade stands for the end of "open".
            panel.DOFade(PanelAlpha, timeLoadSceneMove).OnComplete(OnOpenEnded).Forget();
        }
        textLoading.DOFade(PanelAlpha, timeLoadSceneMove).Forget();
        isLoadding = true;
    }

    private void OnAnimationComplete(TrackEntry entry)
    {
        if (entry.Name == animBot2)
        {
            if (bot2)
            {
                bot2!.AnimationState?.ClearTrack(0);
                bot2.gameObject.SetActive(false);
            }
        }
        else if (entry.Name == animOpen) OnOpenEnded();
        else if (entry.Name == animClose) panel.gameObject.SetActive(false);
    }

    private void OnOpenEnded()
    {
        // The curtain is closed: the next scene may be built and started behind it, held until it opens.
        if (asyncLoad is { } op) op.prepareActivation = true;
        if (_activation is not null) StopCoroutine(_activation);
        _activation = StartCoroutine(Activation());
    }

    private IEnumerator<object?> Activation()
    {
        yield return new WaitForSeconds(timeDelay);
        while (true)
        {
            var op = asyncLoad;
            if (op is null || op.isDone || op.isCancelled) yield break;
            if (op.progress >= 0.9f) OpenScene();
            yield return null;
        }
    }

    private void OpenScene()
    {
        if (isOpening) return;
        isOpening = true;
        Time.SetTimeScalePersistent(timeScale);
        if (asyncLoad is not null) asyncLoad.allowSceneActivation = true;
    }

    private void OnLoadCompleted(AsyncOperation op)
    {
        if (!ReferenceEquals(op, asyncLoad) || IsDestroyed) return;
        ClosePanel();
    }

    private void ClosePanel()
    {
        if (_activation is not null) { StopCoroutine(_activation); _activation = null; }
        DOTween.Kill(panel);
        DOTween.Kill(textLoading);
        if (!_plainFade)
        {
            var state = anim!.AnimationState!;
            state.ClearTrack(0);
            state.SetAnimation(0, animClose, false);
            panel.DOFade(0f, timeOpenSceneNow).Forget();
        }
        else
        {
            panel.DOFade(0f, timeOpenSceneNow).OnComplete(() => { if (!isTransitioning) panel.gameObject.SetActive(false); }).Forget();
        }
        textLoading.DOFade(0f, timeOpenSceneNow).Forget();
        isLoadding = false;
    }

    private IEnumerator<object?> LoadingText()
    {
        var step = new WaitForSeconds(LoadingTextStep);
        while (true)
        {
            if (isLoadding)
            {
                switch (numberDot)
                {
                    case 0: textLoading.text = "Loading."; numberDot++; break;
                    case 1: textLoading.text = "Loading.."; numberDot++; break;
                    case 2: textLoading.text = "Loading..."; numberDot++; break;
                    default: textLoading.text = "Loading"; numberDot = 0; break;
                }
            }
            yield return step;
        }
    }

    /// <summary>The test button: 4 when <see cref="isUpScaleTime"/> is set ("X2"), else 1 ("X1"); then flips the state.</summary>
    public void ClickScaleTime()
    {
        var label = btScaleTime ? btScaleTime!.transform.childCount > 0 ? btScaleTime.transform.GetChild(0).gameObject.GetComponent<Text>() : null : null;
        if (isUpScaleTime)
        {
            Time.SetTimeScalePersistent(4f);
            if (label) label!.text = "X2";
        }
        else
        {
            Time.SetTimeScalePersistent(1f);
            if (label) label!.text = "X1";
        }
        isUpScaleTime = !isUpScaleTime;
    }
}
