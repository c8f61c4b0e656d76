namespace CakeGame;

/// <summary>
/// The shell game "ChickFinding": each stage drops its eggs into a row of nests, opens them for a
/// moment to show the chick, closes them and swaps them in pairs, faster stage by stage; then the
/// player picks. The eggs and nests of a stage are made here, each egg knowing whether it holds the
/// chick. Hearts, score, level bar, pause, sound and the end screen are the frame's.
/// </summary>
public sealed class ChickFindController : Component
{
    public static ChickFindController? instance => ManagerSlots.Get<ChickFindController>();

    public const string EggPath = "Prefabs/ChickFinding/Egg", NestPath = "Prefabs/ChickFinding/Nest";
    public const string SwapClaim = "swapEggs";
    public const float DropHeight = 15f, HopHeight = 2.5f;

    // Sized for the largest stage: a stage fills them again without growing them.
    public List<EggChicken> Eggs = new(SpareSlots);
    public List<Transform> TopPos = new(SpareSlots);
    public List<CapsuleCollider2D> listEggCollider = new(SpareSlots);
    public int rand1, rand2, rand3;
    public bool Victory;
    public Button? nextLevel;
    public int lvCount;
    public Coroutine? curCo;
    public Image? loadingNextLevel;
    public GameObject? effects;
    public MiniGameTutorialOverlay? tutorialOverlay;
    public bool startGame;
    public float timeScale = 1f;
    public float timeSwapX = ChickFindingRules.StartSwapX, timeSwapY = ChickFindingRules.StartSwapY;
    /// <summary>Where the nests stand and the parent of the stage's eggs and nests.</summary>
    public float slotY = -1.6f;
    public Transform? stageRoot;

    /// <summary>Every draw of the game (tests seed it).</summary>
    public Random random = Random.Shared;

    public const float OverlaySeconds = 3.5f, StartAfterTutorial = 2f;
    // Made with the controller (so with the scene), not at the first stage in play.
    private readonly WaitForSeconds _revealWait = new(1.8f), _shownWait = new(0.8f), _hideWait = new(1f),
        _closeWait = new(1.5f), _swapWait = new(1f), _settleWait = new(0.25f);
    private readonly WaitForEndOfFrame _endOfFrame = new();
    // The sounds a stage picks, and its timed calls, made with it too.
    private readonly Func<SoundManager, AudioClip?[]> _openEggClips = static s => s.openEggClips,
        _chickenShoutClips = static s => s.chickenShoutClips, _eggGroundingClips = static s => s.eggGroundingClips;
    private readonly Func<SoundManager, AudioClip?> _eggDrop = static s => s.eggDrop, _eggClose = static s => s.eggClose,
        _swapEgg1 = static s => s.swapEgg1, _swapEgg2 = static s => s.swapEgg2, _firework = static s => s.fireworkAfterFindChicken;
    private readonly Action _eggGrounding, _completeLoad, _hideEffect;

    public ChickFindController()
    {
        _eggGrounding = EggGrounding;
        _completeLoad = CompleteLoad;
        _hideEffect = HideEffect;
        _stageShow = new StageShow(this);
    }

    /// <summary>True while the swaps run (their speed claim is held).</summary>
    public bool isSwapping { get; private set; }

    protected override void Awake()
    {
        if (!ManagerSlots.Claim(this)) return;
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    protected override void Start()
    {
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayBgSound(sm.clipBgFindEgg, 1f);
        lvCount = 1;
        if (nextLevel)
        {
            nextLevel!.onClick.AddListener(NextLv);
            nextLevel.gameObject.SetActive(false);
        }
        // Once the frame ends the run its end screen leads on: the game's own button goes.
        this.RegisterListener(EventID.OnGameOver, _ => { if (nextLevel) nextLevel!.gameObject.SetActive(false); });
        MakeSpareStage();
        _stageRoutine ??= PrepareCoroutine(_stageShow);
        ShowTutorial();
    }

    // The most eggs (and nests) a stage has; that many of each are made with the scene and used again by every stage.
    public const int SpareSlots = 5;
    private readonly Stack<EggChicken> _spareEggs = new(SpareSlots);
    private readonly Stack<GameObject> _spareNests = new(SpareSlots);

    private void MakeSpareStage()
    {
        stageRoot ??= new GameObject("Stage").transform;
        if (!Prefab.Exists(EggPath) || !Prefab.Exists(NestPath)) return;
        for (int k = _spareNests.Count; k < SpareSlots; k++)
        {
            var nest = Instantiate(Prefab.At(NestPath), stageRoot);
            nest.transform.KeepRoomForChildren(nest.transform.childCount + 1); // its egg, from the first stage on
            nest.SetActive(false);
            _spareNests.Push(nest);
        }
        var made = new List<EggChicken>(SpareSlots);
        for (int k = _spareEggs.Count; k < SpareSlots; k++)
        {
            var go = Instantiate(Prefab.At(EggPath), stageRoot);
            if (go.GetComponent<EggChicken>() is not { } egg) { Destroy(go); break; }
            go.transform.position = new Vector3(0f, -1000f, 0f);
            egg.colliderEnabled = true;
            made.Add(egg);
        }
        // The eggs' shapes are built once here and kept, switched off, for the picks of every stage.
        Physics2D.SyncTransforms();
        foreach (var egg in made)
        {
            egg.colliderEnabled = false;
            egg.gameObject.SetActive(false);
            _spareEggs.Push(egg);
            HopBack(egg.transform); // its way back from a hop, made now rather than at its first swap
        }
    }

    private GameObject TakeNest()
    {
        while (_spareNests.TryPop(out var nest))
            if (nest) { nest.SetActive(true); return nest; }
        return Instantiate(Prefab.At(NestPath), stageRoot);
    }

    private GameObject TakeEgg()
    {
        while (_spareEggs.TryPop(out var egg))
        {
            if (!egg) continue;
            // As the template makes it: upright, at rest, its rig at the setup pose with nothing playing.
            var t = egg.transform;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
            if (egg.anim)
            {
                egg.anim!.AnimationState?.ClearTracks();
                egg.anim.skeleton?.SetToSetupPose();
            }
            egg.gameObject.SetActive(true);
            return egg.gameObject;
        }
        return Instantiate(Prefab.At(EggPath), stageRoot);
    }

    protected override void Update()
    {
        if (!Victory) return;
        foreach (var c in listEggCollider) if (c && c.enabled) c.enabled = false;
    }

    // ------------------------------------------------------------------ tutorial
    public void ShowTutorial()
    {
        var gm = Gamemanager.instance;
        if (gm is not null && gm.isRePlayMinigame)
        {
            gm.stateGame = StateGame.Playing;
            if (tutorialOverlay) tutorialOverlay!.HideNow();
            startGame = true;
            StartGame(1);
            return;
        }
        if (gm is not null) gm.stateGame = StateGame.None;
        if (tutorialOverlay)
        {
            tutorialOverlay!.closed += HideTutorial;
            tutorialOverlay.Open();
            Invoke(PlaySoundTutorialAppear, MiniGameTutorialOverlay.FadeInSeconds + 0.5f);
        }
        Invoke(HideTutorial, OverlaySeconds);
    }

    public void PlaySoundTutorialAppear()
    {
        if (!startGame) PopupSound.Play(static s => s.tutorialAppearFindChicken);
    }

    /// <summary>Closes the tutorial once; play starts two seconds later.</summary>
    public void HideTutorial()
    {
        if (startGame) return;
        startGame = true;
        CancelInvoke(HideTutorial);
        if (Gamemanager.instance is { } gm) gm.stateGame = StateGame.Playing;
        if (tutorialOverlay) tutorialOverlay!.Close();
        PopupSound.Play(static s => s.breakTutorialFindChicken);
        Invoke(StartPlayGame, StartAfterTutorial);
    }

    public void StartPlayGame() => StartGame(1);

    // ------------------------------------------------------------------ a stage
    /// <summary>A stage of <paramref name="n"/> + 1 eggs: nests and eggs are made anew and the eggs drop in.</summary>
    public void StartGame(int n)
    {
        n = Math.Max(1, n);
        ClearStage();
        stageRoot ??= new GameObject("Stage").transform;
        int count = n + 1;
        for (int k = 0; k < count; k++)
        {
            var nest = TakeNest();
            nest.name = SlotName(_nestNames, "TopPos", k);
            nest.tag = "TopPos";
            nest.transform.position = new Vector3(ChickFindingRules.SlotX(k, count), slotY, 0);
            TopPos.Add(nest.transform);
        }
        for (int k = 0; k < count; k++)
        {
            var go = TakeEgg();
            go.name = SlotName(_eggNames, "Egg", k);
            var egg = go.GetComponent<EggChicken>();
            if (egg is null) { Debug.LogError($"Template '{EggPath}' has no egg"); Destroy(go); continue; }
            Eggs.Add(egg);
            if (egg.eggCollider) listEggCollider.Add(egg.eggCollider!);
            var slot = TopPos[k];
            go.transform.position = new Vector3(slot.position.X, DropHeight, -k);
            egg.Play("idle", true);
            egg.SetChick(false);
            egg.picked = false;
            egg.colliderEnabled = false;
            go.transform.SetParent(slot, true);
            float seconds = 1f + k / 5f;
            go.transform.DOMoveY(slot.position.Y, seconds).SetEase(Ease.InOutBounce).Forget();
            Invoke(_eggGrounding, seconds / 2f);
            PopupSound.Play(_eggDrop);
        }
        if (curCo is not null) StopCoroutine(curCo);
        EndSwapSpeed();
        _stageShow.eggs = n;
        curCo = RestartCoroutine(_stageRoutine ??= PrepareCoroutine(_stageShow));
        this.PostEvent(EventID.OnDropEggs);
    }

    // A stage's names are the same every stage: made once.
    private readonly string[] _nestNames = SlotNames("TopPos"), _eggNames = SlotNames("Egg");
    private static string[] SlotNames(string stem) => Enumerable.Range(0, SpareSlots).Select(k => stem + k).ToArray();
    private static string SlotName(string[] names, string stem, int k) => k < names.Length ? names[k] : stem + k;

    private void ClearStage()
    {
        // The stage's eggs and nests wait switched off for the next one; their moves end here.
        foreach (var e in Eggs)
        {
            if (!e || !e.gameObject.activeSelf) continue;
            DOTween.Kill(e.transform);
            e.transform.SetParent(stageRoot, true);
            e.picked = false;
            e.SetChick(false);
            e.colliderEnabled = false;
            e.gameObject.SetActive(false);
            _spareEggs.Push(e);
        }
        foreach (var t in TopPos)
        {
            if (t is null || !t.gameObject || !t.gameObject.activeSelf) continue;
            DOTween.Kill(t);
            t.gameObject.SetActive(false);
            _spareNests.Push(t.gameObject);
        }
        Eggs.Clear();
        TopPos.Clear();
        listEggCollider.Clear();
    }

    public void EggGrounding() => PlayOne(_eggGroundingClips);

    // A stage's show, one for the whole game, started over by each stage: a compiler-made iterator cannot
    // start again, and one made per stage would be garbage in play. Its steps: the eggs open and show the
    // chick, shout, close, swap in pairs, then settle and can be picked.
    private readonly StageShow _stageShow;
    private Coroutine? _stageRoutine;

    private sealed class StageShow(ChickFindController c) : System.Collections.IEnumerator
    {
        /// <summary>The stage's n (its eggs less one).</summary>
        public int eggs;
        private int _step, _swaps;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = _swaps = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    Current = c._revealWait;
                    break;
                case 1:
                    c.RandomChicksStart(eggs);
                    c.PlayOne(c._openEggClips);
                    Current = c._shownWait;
                    break;
                case 2:
                    c.PlayOne(c._chickenShoutClips);
                    Current = c._endOfFrame;
                    break;
                case 3:
                    foreach (var col in c.listEggCollider) col.enabled = false;
                    Current = c._hideWait;
                    break;
                case 4:
                    PopupSound.Play(c._eggClose);
                    foreach (var e in c.Eggs) e.Play("idle", true);
                    Current = c._closeWait;
                    break;
                case 5:
                    c.SetTimeScaleToSwapEgg();
                    c.isSwapping = true;
                    SceneTimeScale.Current.Claim(SwapClaim, c.timeScale);
                    _step = 6;
                    goto case 6;
                case 6:
                    if (_swaps < c.GetNumberSwap())
                    {
                        c.MakeRandom(eggs);
                        _swaps++;
                        Current = c._swapWait;
                        return true; // the next swap, or the settle, from this step
                    }
                    Current = c._settleWait;
                    break;
                case 7:
                    foreach (var e in c.Eggs) e.colliderEnabled = !e.picked;
                    c.EndSwapSpeed();
                    Current = null;
                    _step = 8;
                    return false;
                default:
                    return false;
            }
            _step++;
            return true;
        }
    }

    private void EndSwapSpeed()
    {
        if (!isSwapping) return;
        isSwapping = false;
        SceneTimeScale.Current.Release(SwapClaim);
    }

    /// <summary>Opens every egg for a moment; the chick is in one of them, any of the stage's.</summary>
    public void RandomChicksStart(int n)
    {
        int c = random.Next(Math.Min(n + 1, Eggs.Count));
        for (int i = 0; i < Eggs.Count; i++)
        {
            Eggs[i].SetChick(i == c);
            Eggs[i].Play(i == c ? "open1" : "open2");
        }
    }

    public void MakeRandom(int n)
    {
        int count = Math.Min(n + 1, Eggs.Count);
        if (count < 2) return;
        rand1 = random.Next(count);
        do rand2 = random.Next(count); while (rand2 == rand1);
        rand3 = random.Next(2);
        Swaps(Eggs[rand1], Eggs[rand2], rand3);
    }

    /// <summary>Two eggs change places: a slide (style 1), or a hop over and under with a full turn (style 0).</summary>
    public void Swaps(EggChicken a, EggChicken b, int style)
    {
        var ta = a.transform;
        var tb = b.transform;
        float xa = ta.position.X, xb = tb.position.X;
        if (style == 1)
        {
            ta.DOMoveX(xb, timeSwapX).SetEase(Ease.InBack).Forget();
            tb.DOMoveX(xa, timeSwapX).SetEase(Ease.InBack).Forget();
            PopupSound.Play(_swapEgg1);
            return;
        }
        ta.DOMoveX(xb, timeSwapX).SetEase(Ease.Linear).Forget();
        tb.DOMoveX(xa, timeSwapX).SetEase(Ease.Linear).Forget();
        Hop(ta, HopHeight);
        Hop(tb, -HopHeight);
        ta.DORotate(new Vector3(0, 0, 360), timeSwapX, RotateMode.FastBeyond360).SetEase(Ease.OutSine).Forget();
        tb.DORotate(new Vector3(0, 0, 360), timeSwapX, RotateMode.FastBeyond360).SetEase(Ease.OutSine).Forget();
        PopupSound.Play(_swapEgg2);
    }

    // Up (or down) by the hop and back to the row, one leg each.
    private void Hop(Transform t, float by) =>
        t.DOMoveY(slotY + by, timeSwapY).SetEase(Ease.OutSine).OnComplete(HopBack(t)).Forget();

    // The leg back, one delegate per egg: the stage's eggs are the same few objects all game.
    private readonly Dictionary<Transform, Action> _hopBack = new(8);

    private Action HopBack(Transform t)
    {
        if (!_hopBack.TryGetValue(t, out var back)) _hopBack[t] = back = MakeHopBack(t);
        return back;
    }

    // Its own method: a lambda over a parameter makes its closure where the method starts, found or not.
    private Action MakeHopBack(Transform t) => () => t.DOMoveY(slotY, timeSwapY).SetEase(Ease.OutSine).Forget();

    public int GetNumberSwap()
    {
        var (min, max) = ChickFindingRules.SwapDraw(lvCount);
        return random.Next(min, max + 1);
    }

    public void SetTimeScaleToSwapEgg()
    {
        if (ChickFindingRules.SwapSpeed(lvCount) is { } r) timeScale = r.min + (float)random.NextDouble() * (r.max - r.min);
    }

    // ------------------------------------------------------------------ stage decided
    /// <summary>Shows the next-stage button once the stage is decided.</summary>
    public void Decided()
    {
        Victory = true;
        if (nextLevel && MiniGame_TopMenuManager.instance is not { isGameOverPosted: true }) nextLevel!.gameObject.SetActive(true);
    }

    /// <summary>The next stage (after a right pick, or the button); at no health the game starts over.</summary>
    public void NextLv()
    {
        if (!Victory) return; // once per decided stage: the button and the timed call never both act
        Victory = false;
        if (nextLevel) nextLevel!.gameObject.SetActive(false);
        var probe = EggClick.instance;
        if (probe is not null && probe.curhealth == 0)
        {
            SceneManager.LoadScene(MyConstant.sceneFindEgg);
            return;
        }
        lvCount++;
        (timeSwapX, timeSwapY) = ChickFindingRules.SwapTimes(lvCount);
        if (probe is not null)
        {
            probe.HideBanner();
            (probe.ScoreTrue, probe.ScoreFalse) = ChickFindingRules.Points(lvCount);
        }
        StartGame(ChickFindingRules.Eggs(lvCount) - 1);
        if (loadingNextLevel)
        {
            DOTween.Kill(loadingNextLevel!);
            loadingNextLevel!.DOFade(0.9f, 1f).SetEase(Ease.OutBack).OnComplete(_completeLoad).SetTarget(loadingNextLevel).Forget();
        }
    }

    public void CompleteLoad()
    {
        if (loadingNextLevel) loadingNextLevel!.DOFade(0f, 1f).SetEase(Ease.OutBack).SetTarget(loadingNextLevel).Forget();
    }

    public void ShowEffectWhenClickRightEgg()
    {
        if (effects)
        {
            effects!.SetActive(true);
            for (int i = 0; i < effects.transform.childCount; i++)
            {
                var child = effects.transform.GetChild(i);
                child.localScale = Vector3.Zero;
                child.DOScale(1f, 0.6f).SetEase(Ease.OutBack).SetDelay(0.15f * i).Forget();
            }
        }
        Invoke(_hideEffect, 3f);
        PopupSound.Play(_firework);
    }

    public void HideEffect()
    {
        if (effects) effects!.SetActive(false);
    }

    /// <summary>The game's pause and sound are the frame's buttons.</summary>
    public void OpenMenu() => MiniGame_TopMenuManager.instance?.PauseOrResume();
    public void On_OffSound() => MiniGame_TopMenuManager.instance?.Sound();
    public void ResetScene() => SceneManager.LoadScene(MyConstant.sceneFindEgg);

    /// <summary>Plays one clip drawn from a list.</summary>
    public void PlayOne(Func<SoundManager, AudioClip?[]> clips)
    {
        var sm = ManagerSlots.Get<SoundManager>();
        if (sm is null) return;
        var list = clips(sm);
        if (list.Length > 0) sm.PlayAudioClip(list[random.Next(list.Length)]);
    }
}
