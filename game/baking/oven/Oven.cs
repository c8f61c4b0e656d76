namespace CakeGame;

/// <summary>
/// The oven of "MixBakingMaterial". Its four animated parts (body, head, tail with the knob, lid) play
/// their animations in lockstep, driven by the event bus: each step is posted by the part whose animation
/// has just ended, and every part answers with its own animation for that step. The oven keeps the phase,
/// the one turn-off, the bake result with its points, and the one scene change.
/// </summary>
public sealed class Oven : Component
{
    public SkeletonAnimation? animBody, animHead, animTail;
    public string baoChin3 = "baoChin3", chuaDongNap = "chuaDongNap", dongNapManh = "dongNapManh", dongNapNhe = "dongNapNhe",
        nhaBanh1 = "nhaBanh1", nhaBanh2 = "nhaBanh2", tat1 = "tat1", tat2 = "tat2", batLo = "batLo";
    public MixManager? mixManager;
    public OvenState ovenState = OvenState.Open;
    public int numberCakeFloor = 3;
    public bool turnOffOvenAble;

    /// <summary>Seconds from an accepted turn-off to the result being recorded.</summary>
    public const float RecordDelay = 1f;
    public const string NextScene = MyConstant.sceneCutAndCatchCake;

    /// <summary>Where the moulds come from; the scene's mixing manager unless a builder sets another.</summary>
    public IOvenMoulds? moulds;
    /// <summary>The oven was turned off (by the knob's switch or the button); it turns off once.</summary>
    public bool isTurnedOff;
    /// <summary>The cake burnt and the oven switched itself off; no turn-off is accepted any more.</summary>
    public bool isBurnt;
    /// <summary>This scene's bake result has been written into the cake.</summary>
    public bool resultRecorded;
    public bool sceneChangeRequested;

    /// <summary>The scene change, replaceable by tests; by default through the loading panel.</summary>
    internal Action<string>? changeScene;

    private readonly OvenBus _bus;

    public Oven() => _bus = new OvenBus(this);

    public IOvenMoulds? Moulds
    {
        get
        {
            if (moulds is null && mixManager is not null && mixManager) moulds = new MixManagerMoulds(mixManager);
            return moulds;
        }
    }

    protected override void Start()
    {
        if (mixManager is null || !mixManager) mixManager = FindObjectOfType<MixManager>();
        numberCakeFloor = FloorCount(Moulds);
        _bus.Listen(EventID.OnTurnOnOven, _ => OnTurnOnOven());
        _bus.Listen(EventID.OnFireOven, _ => OnFireOven());
        _bus.Listen(EventID.OnNotifiCakeCooked, _ => OnNotifiCakeCooked());
        _bus.Listen(EventID.OnFinishBaoChin1, _ => MoveOn(OvenState.BaoChin1, OvenState.BaoChin2));
        _bus.Listen(EventID.OnFinishBaoChin2, _ => MoveOn(OvenState.BaoChin2, OvenState.BaoChin3));
        _bus.Listen(EventID.OnFinishBaoChin3, _ => OnFinishBaoChin3());
        _bus.Listen(EventID.OnClickTurnOffOven, _ => OnClickTurnOffOven());
        _bus.Listen(EventID.OnCompleteMoveCakeMoldToOven, _ => TakeMouldsIn());
        // The cockroach near the oven is the head's business.
        _bus.Listen(EventID.OnShowCockroachNearOven, _ => { });
        _bus.Listen(EventID.OnHideCockroachNearOven, _ => { });
    }

    protected override void OnDestroy() => _bus.Clear();

    /// <summary>Floors of the cake being baked (1 short or rotund, 2 wedding, 3 three-floor). A cake whose type was
    /// never applied counts the moulds in the oven instead; never fewer than one, so the oven always ends.</summary>
    public static int FloorCount(IOvenMoulds? moulds)
    {
        if (BakingManagers.Cake is { numberCakeFloor: > 0 } cake) return cake.numberCakeFloor;
        int n = moulds?.listCakeMolds.Count ?? 0;
        if (BakingManagers.Cake is not null) Debug.Log($"The cake has no floor count; the oven bakes the {Math.Max(1, n)} mould(s) it holds");
        return Math.Max(1, n);
    }

    /// <summary>The global time scale while the oven fires, by the oven in use; null leaves it as it is.</summary>
    public static float? FiringTimeScale(TypeItemTool oven) => oven switch
    {
        TypeItemTool.Oven0 => 1f,
        TypeItemTool.Oven20 => 1.4f,
        TypeItemTool.Oven40 => 1.8f,
        TypeItemTool.Oven60 => 2.4f,
        _ => null,
    };

    /// <summary>The global time scale once the cake is cooked: a better oven gives longer done windows.</summary>
    public static float? CookedTimeScale(TypeItemTool oven) => oven switch
    {
        TypeItemTool.Oven0 => 1f,
        TypeItemTool.Oven20 => 0.8f,
        TypeItemTool.Oven40 => 0.6f,
        TypeItemTool.Oven60 => 0.4f,
        _ => null,
    };

    /// <summary>Sets the time scale of a column for the oven in use (nothing without a manager or for another tool).</summary>
    internal static void ApplyTimeScale(Func<TypeItemTool, float?> column)
    {
        var type = BakingManagers.Manager?.typeOven ?? TypeItemTool.Oven0;
        if (column(type) is { } scale) Time.timeScale = scale;
        else Debug.LogWarning($"Oven level {type} is not an oven; the time scale stays {Time.timeScale}");
    }

    /// <summary>The bake result and its points when the oven is turned off in a phase; null where nothing is recorded.</summary>
    public static (StateAfterGrill result, int points)? ResultOf(OvenState state) => state switch
    {
        OvenState.OnFire => (StateAfterGrill.Unripe, 1),
        OvenState.BaoChin1 => (StateAfterGrill.Ripe, 2),
        OvenState.BaoChin2 => (StateAfterGrill.ScorchNormal, 1),
        OvenState.BaoChin3 => (StateAfterGrill.ScorchedHigh, 0),
        _ => null,
    };

    /// <summary>How far the moulds' draw order drops as they go in: behind the body, still before the kitchen.</summary>
    public const int MouldsInsideOrderShift = -30;
    private bool _mouldsTaken;

    /// <summary>The moulds on their way in are drawn behind the oven's body, so they sink into its top.</summary>
    public void TakeMouldsIn()
    {
        if (_mouldsTaken || Moulds is not { } m) return;
        _mouldsTaken = true;
        foreach (var mould in m.listCakeMolds)
            if (mould is not null && mould)
                foreach (var r in mould.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingOrder += MouldsInsideOrderShift;
    }

    public bool IsInDoneWindow => ovenState is OvenState.BaoChin1 or OvenState.BaoChin2 or OvenState.BaoChin3;

    /// <summary>Plays an animation once on track 0 of a part, after clearing what it played.</summary>
    public static void PlayAnim(SkeletonAnimation? anim, string name)
    {
        if (anim is null || !anim) return;
        anim.Initialize();
        if (anim.AnimationState is not { } state) return;
        state.ClearTracks();
        state.Play(0, name, false);
    }

    private void OnTurnOnOven()
    {
        if (ovenState != OvenState.Open) return;
        PlayAnim(animHead, batLo);
        PlayAnim(animTail, batLo);
    }

    private void OnFireOven()
    {
        if (ovenState is not (OvenState.Open or OvenState.Close)) return;
        ovenState = OvenState.OnFire;
        Debug.Log("The oven is lit");
        BakingManagers.Play(s => s.fireUp);
    }

    private void OnNotifiCakeCooked()
    {
        if (ovenState != OvenState.OnFire || isTurnedOff) return;
        ovenState = OvenState.BaoChin1;
        Debug.Log("The cake is done: the oven may be switched off");
        turnOffOvenAble = true;
    }

    // A done window ends only into the next one, and not once the oven has been turned off.
    private void MoveOn(OvenState from, OvenState to)
    {
        if (ovenState != from || isTurnedOff) return;
        ovenState = to;
    }

    private void OnFinishBaoChin3()
    {
        if (isTurnedOff) return;
        isBurnt = true;
        turnOffOvenAble = false;
    }

    private void OnClickTurnOffOven() => Invoke(LoadNextScene, RecordDelay);

    /// <summary>
    /// Turns the oven off, once: only in a done window, before the cake burnt. Posts the turn-off, puts the
    /// time scale back to 1 and, for the knob, hushes the effects still playing. Returns whether it acted.
    /// </summary>
    public bool TurnOff(bool stopEffects)
    {
        if (isTurnedOff || isBurnt || !turnOffOvenAble || !IsInDoneWindow)
        {
            Debug.Log($"Turn-off ignored: the oven is {ovenState}{(isTurnedOff ? ", already off" : "")}{(isBurnt ? ", burnt" : "")}");
            return false;
        }
        isTurnedOff = true;
        turnOffOvenAble = false;
        this.PostEvent(EventID.OnClickTurnOffOven);
        Time.timeScale = 1f;
        if (stopEffects) BakingManagers.StopEffects();
        return true;
    }

    /// <summary>Writes the result of the current phase into the cake and the oven's points, then finishes;
    /// a second call changes nothing.</summary>
    public void SetStateFinish()
    {
        if (ResultOf(ovenState) is { } r && !resultRecorded)
        {
            resultRecorded = true;
            if (BakingManagers.Manager is { } gm)
            {
                if (gm.cake) gm.cake.stateAfterGrill = r.result;
                gm.scoreGrilledCake += r.points;
            }
            Debug.Log($"Bake result {r.result} (+{r.points})");
        }
        ovenState = OvenState.FinishCook;
    }

    public void LoadNextScene() => SetStateFinish();

    /// <summary>
    /// The skip button: a turn-off still waiting for its result records it now; an oven skipped before it
    /// was turned off bakes a plain ripe cake without points, so the floors never show the last cake's result.
    /// </summary>
    public void Skip()
    {
        if (sceneChangeRequested) return;
        if (!resultRecorded)
        {
            if (isTurnedOff || isBurnt) SetStateFinish();
            else
            {
                resultRecorded = true;
                ovenState = OvenState.FinishCook;
                if (BakingManagers.Cake is { } cake) cake.stateAfterGrill = StateAfterGrill.Ripe;
                Debug.Log("Oven skipped: a plain ripe cake, no oven points");
            }
        }
        CancelInvoke(LoadNextScene);
        ChangeScene(NextScene);
    }

    /// <summary>Leaves for the next scene behind the loading panel, once per oven.</summary>
    public void ChangeScene(string scene)
    {
        if (sceneChangeRequested)
        {
            Debug.Log($"Scene change to '{scene}' already asked for; ignored");
            return;
        }
        sceneChangeRequested = true;
        if (changeScene is not null) { changeScene(scene); return; }
        var loader = TranslationSceneManager.instance;
        if (loader) loader.OnTranslationScene(scene);
        else
        {
            Debug.LogWarning($"No scene loader: loading '{scene}' directly");
            SceneManager.LoadScene(scene);
        }
    }
}

/// <summary>The listeners a component registered, removed again in one go when it goes.</summary>
internal sealed class OvenBus(Component owner)
{
    private readonly List<(EventID id, Action<object?> callback)> _listeners = new();

    public void Listen(EventID id, Action<object?> callback)
    {
        owner.RegisterListener(id, callback);
        _listeners.Add((id, callback));
    }

    public void Clear()
    {
        foreach (var (id, cb) in _listeners) owner.RemoveListener(id, cb);
        _listeners.Clear();
    }
}
