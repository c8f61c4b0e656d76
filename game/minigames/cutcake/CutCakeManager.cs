namespace CakeGame;

/// <summary>
/// The director of "CutCake": the tutorial, the spawn schedule and its mix of kinds, the front catcher,
/// the cutting rule with its counters, levels and their bonuses, slow motion with its zoom and the bonus
/// rain of a diamond egg, misses and lives. The game's speeds are claims (base, raised, slowed), so the
/// frame's pause gives them back. Hearts, score, bar and the end are the frame's; the end screen reads
/// the counters through <see cref="IMiniGameCounters"/>.
/// </summary>
public sealed class CutCakeManager : Component, IMiniGameCounters
{
    public static CutCakeManager? instance => ManagerSlots.Get<CutCakeManager>();

    public const string BaseClaim = "cutCakeBase", SlowClaim = "cutCakeSlow";

    /// <summary>Templates by kind; a cake draws one of <see cref="cakePrefabs"/>.</summary>
    public string[] cakePrefabs = Array.Empty<string>();
    public string knifePrefab = "", gasPrefab = "", goldEgg = "", diamondEgg = "";
    public Transform? startPos, endPos, startPosBonus;
    public Transform?[] posAnt = new Transform?[6];
    public Ant_CutCake?[] ants = new Ant_CutCake?[6];
    public float timeWaitAddItem = 0.25f;
    public int numberItem;
    public int timeSlowMax = 5;
    public int timeSlow;
    public float scaleTime = 0.75f;
    public int totalScore;
    public int levels;
    public bool isGameOver;
    public int lifes = 4;
    public int numberCake, numberCakeLevel, numberKnife, numberGas, numberEggGold, numberEggDiamond;
    public Transform? rockLeft, rockRight, mountainLeft, mountainRight, skyBG;
    public Camera? camera;
    public float cameraSize;
    public float scaleItem = 1.35f;
    public MiniGame_TopMenuManager? miniGame_TopMenuManager;
    public MiniGameTutorialOverlay? tutorialOverlay;
    public bool startGame;
    public int numberItemBonus = 15;
    /// <summary>Bonus items rained so far.</summary>
    public int numberBonusItem;
    /// <summary>The soft edge shown in slow motion.</summary>
    public SpriteRenderer? vignette;

    /// <summary>Every draw of the game (tests seed it).</summary>
    public System.Random random = System.Random.Shared;
    /// <summary>Whether the schedule's ticks spawn (tests throw their own items).</summary>
    public bool autoSpawn = true;

    public const float OverlaySeconds = 2.5f, StartAfterTutorial = 2f, ThrowAngle = 25f;

    private readonly bool[] _milestoneDone = new bool[CutCakeRules.SpawnMilestones.Length];
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Coroutine? _spawn, _slowClock, _rain;
    private WaitForSeconds? _spawnWait;
    private static readonly WaitForSeconds s_second = new(1f), s_rainStep = new(0.1f);

    protected override void Awake()
    {
        if (!ManagerSlots.Claim(this)) return;
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    /// <summary>Score labels made with the scene (a cut shows one for 4 s, and a relay cuts several a second); more at once are made as needed.</summary>
    public const int ScoreLabelsMadeAhead = 12;

    protected override void Start()
    {
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayBgSound(sm.clipBgCutCake, 0.5f);
        lifes = 4;
        this.RegisterListener(EventID.OnMissCakeItem, _ => OnMissCakeItem());
        this.RegisterListener(EventID.OnCuttingItem, p => { if (p is GameObject go) OnCuttingItem(go); });
        this.RegisterListener(EventID.OnUpdateHeartMiniGame, p => { if (p is int d) { lifes += d; if (lifes <= 0) isGameOver = true; } });
        miniGame_TopMenuManager = MiniGame_TopMenuManager.instance;
        SceneTimeScale.Current.Claim(BaseClaim, scaleTime);
        Fit();
        PrepareSchedules();
        Sway(rockLeft, -0.5f, 2f);
        Sway(rockRight, 0.5f, 2f);
        Sway(mountainLeft, -0.35f, 3f);
        Sway(mountainRight, 0.35f, 3f);
        ShowTutorial();
        MakeSpareItems();
        MakeSpareEffects();
        ScoreLabels.Prepare(jump: true, ScoreLabelsMadeAhead);
    }

    /// <summary>Items of each template made with the scene, so the relay's throws take them from the pool.</summary>
    public const int SpareItemsPerTemplate = 4;

    private void MakeSpareItems()
    {
        var made = new List<ItemThrow_CutCake>();
        void Make(string path)
        {
            if (path.Length == 0 || !Prefab.Exists(path)) return;
            for (int i = 0; i < SpareItemsPerTemplate; i++) made.Add(Take(path));
        }
        foreach (var p in cakePrefabs) Make(p);
        Make(knifePrefab);
        Make(gasPrefab);
        Make(goldEgg);
        Make(diamondEgg);
        // Their bodies and shapes are built once here and kept while they wait.
        Physics2D.SyncTransforms();
        foreach (var item in made) PutBack(item);
    }

    // One fit of the one camera; the sky grows with a taller view, slow motion zooms from this size.
    private void Fit()
    {
        camera ??= Camera.main;
        if (!camera) return;
        float a = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        float size = camera!.orthographicSize;
        cameraSize = CutCakeRules.FitSize(size, a);
        camera.orthographicSize = cameraSize;
        if (skyBG is not null && cameraSize > size) skyBG.localScale *= cameraSize / size;
    }

    private static void Sway(Transform? t, float by, float seconds)
    {
        if (t is null) return;
        t.DOMoveX(t.position.X + by, seconds).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).Forget();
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
            StartSchedules();
            return;
        }
        if (gm is not null) gm.stateGame = StateGame.None;
        if (tutorialOverlay)
        {
            tutorialOverlay!.closed += HideTutorial;
            tutorialOverlay.Open();
            Invoke(() => PopupSound.Play(static s => s.tutorialAppearCutCake), MiniGameTutorialOverlay.FadeInSeconds);
        }
        Invoke(HideTutorial, OverlaySeconds);
    }

    public void HideTutorial()
    {
        if (startGame) return;
        startGame = true;
        CancelInvoke(HideTutorial);
        if (Gamemanager.instance is { } gm) gm.stateGame = StateGame.Playing;
        if (tutorialOverlay) tutorialOverlay!.Close();
        AddEffectStartGame();
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.breakTutorialCutCake, false, 0.7f);
        Invoke(StartPlayGame, StartAfterTutorial);
    }

    public void AddEffectStartGame()
    {
        var fx = Instantiate(Prefab.At(CutCakeScene.EffectCutPath));
        fx.transform.position = new Vector3(0, 0, -1);
        fx.transform.localScale = new Vector3(2, 2, 1);
    }

    public void StartPlayGame()
    {
        Debug.Log("Cut Cake: items start flying");
        StartSchedules();
    }

    // The two clocks of play and the spawn's waits are made with the scene; play's start only starts them.
    private Coroutine? _spawnReady, _slowClockReady;
    private readonly List<WaitForSeconds> _spawnWaits = new(CutCakeRules.SpawnMilestones.Length + 1);

    private void PrepareSchedules()
    {
        _spawnReady ??= PrepareCoroutine(AddItemThrow());
        _slowClockReady ??= PrepareCoroutine(CheckSlowTime());
        // Each milestone shortens the wait by a fifth, as the spawn does it.
        float wait = timeWaitAddItem;
        for (int i = 0; i <= CutCakeRules.SpawnMilestones.Length; i++, wait *= 0.8f) _spawnWaits.Add(new WaitForSeconds(wait));
    }

    private void StartSchedules()
    {
        _spawn ??= _spawnReady is { } spawn ? StartCoroutine(spawn) : StartCoroutine(AddItemThrow());
        _slowClock ??= _slowClockReady is { } clock ? StartCoroutine(clock) : StartCoroutine(CheckSlowTime());
    }

    private WaitForSeconds SpawnWait()
    {
        if (_spawnWait is not null && _spawnWait.seconds == timeWaitAddItem) return _spawnWait;
        foreach (var w in _spawnWaits)
            if (w.seconds == timeWaitAddItem) return _spawnWait = w;
        return _spawnWait = new WaitForSeconds(timeWaitAddItem);
    }

    private bool Stopped => isGameOver || miniGame_TopMenuManager is { isGameOverPosted: true };

    // ------------------------------------------------------------------ spawning
    public IEnumerator<object?> AddItemThrow()
    {
        while (!Stopped)
        {
            yield return SpawnWait();
            if (Stopped) yield break;
            for (int i = 0; i < _milestoneDone.Length; i++)
                if (!_milestoneDone[i] && numberCake == CutCakeRules.SpawnMilestones[i]) { _milestoneDone[i] = true; timeWaitAddItem *= 0.8f; }
            if (timeSlow <= 0 && autoSpawn) AddItem();
        }
    }

    /// <summary>The first free front ant takes the item (reserved) and its catch point is returned.</summary>
    public Transform? GetPosBegin(ItemThrow_CutCake item)
    {
        for (int i = 0; i < 3; i++)
        {
            var ant = ants[i];
            if (ant is null || !ant.DontHasItemThrow()) continue;
            ant.itemThrowNext = item;
            return posAnt[i];
        }
        return null;
    }

    private bool AnyFrontFree()
    {
        for (int i = 0; i < 3; i++) if (ants[i] is { } a && a.DontHasItemThrow()) return true;
        return false;
    }

    public void AddItem()
    {
        if (!AnyFrontFree()) return;
        var kind = CutCakeRules.Kind(numberItem + 1, random.Next(100));
        var path = PathOf(kind);
        if (path is null) return; // logged once; the tick makes nothing
        numberItem++;
        if (CutCakeRules.RaisesSpeed(numberItem))
        {
            scaleTime *= 1.1f;
            SceneTimeScale.Current.Claim(BaseClaim, scaleTime);
            if (timeSlow > 0) SceneTimeScale.Current.Claim(SlowClaim, scaleTime * 0.85f);
        }
        var item = Make(path, kind, startPos is not null ? startPos.position : Vector3.Zero);
        item.transform.localScale *= scaleItem;
        item.targetPos = GetPosBegin(item);
        item.StartThrow(ThrowAngle);
    }

    private string? PathOf(TypeThrowItem kind)
    {
        string path = kind switch
        {
            TypeThrowItem.Cake => cakePrefabs.Length > 0 ? cakePrefabs[random.Next(cakePrefabs.Length)] : "",
            TypeThrowItem.Knife => knifePrefab,
            TypeThrowItem.GoldEgg => goldEgg,
            TypeThrowItem.DiamondEgg => diamondEgg,
            _ => gasPrefab,
        };
        if (path.Length > 0 && Prefab.Exists(path)) return path;
        if (_missing.Add(kind.ToString())) Debug.LogWarning($"Cut Cake has no template for {kind} ('{path}'): that kind is skipped");
        return null;
    }

    private ItemThrow_CutCake Make(string path, TypeThrowItem kind, Vector3 at)
    {
        var item = Take(path);
        var go = item.gameObject;
        go.tag = ItemThrow_CutCake.Tag;
        go.transform.position = new Vector3(at.X, at.Y, 0);
        item.typeThrowItem = kind;
        (item.score, item.heart) = CutCakeRules.Value(kind);
        item.UseRandom(random);
        return item;
    }

    // Items put away wait here by template, switched off; one comes back as the template made it.
    private readonly Dictionary<string, Stack<ItemThrow_CutCake>> _pool = new(StringComparer.Ordinal);

    /// <summary>An item of the template at <paramref name="path"/>: one put away, made clean, or a new one.</summary>
    public ItemThrow_CutCake Take(string path)
    {
        if (_pool.TryGetValue(path, out var free))
            while (free.Count > 0)
            {
                var reused = free.Pop();
                if (!reused) continue; // destroyed while it waited
                reused.ResetForReuse();
                reused.gameObject.SetActive(true);
                return reused;
            }
        var item = Instantiate(Prefab.At(path)).GetComponent<ItemThrow_CutCake>()!;
        item.pool = this;
        item.poolPath = path;
        return item;
    }

    /// <summary>An item of this game is done: every ant lets go of it, and it waits switched off for its next throw.</summary>
    public void PutBack(ItemThrow_CutCake item)
    {
        if (!item || !item.gameObject.activeSelf || item.poolPath is not { } path) return;
        foreach (var ant in ants) ant?.Forget(item);
        item.transform.SetParent(null, true);
        item.gameObject.SetActive(false);
        if (!_pool.TryGetValue(path, out var free)) _pool[path] = free = new Stack<ItemThrow_CutCake>();
        free.Push(item);
    }

    // Cut effects the same way: each is put away when the life its template gives it is over.
    private readonly EffectPool _effects = new(4 * SpareEffectsPerTemplate);

    /// <summary>A cut effect of the template at <paramref name="path"/> played at <paramref name="at"/>.</summary>
    public GameObject ShowEffect(string path, Vector3 at) => _effects.Show(path, at);

    /// <summary>Cut effects of each kind made with the scene (a burst lasts 1 s; a relay cuts a few a second).</summary>
    public const int SpareEffectsPerTemplate = 6;

    private void MakeSpareEffects()
    {
        foreach (var path in s_effectPaths) _effects.Prepare(path, SpareEffectsPerTemplate);
    }

    private static readonly string[] s_effectPaths = { CutCakeScene.EffectCutPath, CutCakeScene.EffectKnifeGasPath };

    protected override void Update() => _effects.PutAwayEnded();

    // ------------------------------------------------------------------ cutting
    public void OnCuttingItem(GameObject go)
    {
        var item = go ? go.GetComponent<ItemThrow_CutCake>() : null;
        if (item is null) return;
        Debug.LogDetail($"Cut Cake: cut {item.typeThrowItem}{(item.isBonusItem ? " (bonus)" : "")}");
        bool label = false;
        switch (item.typeThrowItem)
        {
            case TypeThrowItem.Cake:
                numberCake++;
                numberCakeLevel++;
                if (miniGame_TopMenuManager) miniGame_TopMenuManager!.UpdateEnergyBarValue(numberCakeLevel, levels);
                label = true;
                break;
            case TypeThrowItem.Knife: numberKnife++; break;
            case TypeThrowItem.GoldEgg: numberEggGold++; label = true; break;
            case TypeThrowItem.DiamondEgg:
                numberEggDiamond++;
                SlowMotion();
                label = true;
                break;
            case TypeThrowItem.Gas: numberGas++; break;
        }
        if (label && item.score > 0 && Gamemanager.instance is { } gm) gm.AddTextScoreEffectChikenJump(item.score, go.transform.position, 4f);
        totalScore = Math.Max(0, totalScore + item.score);
        CheckUpLevel();
        this.PostEvent(EventID.OnUpdateScoresMiniGame, totalScore);
        if (item.heart != 0) this.PostEvent(EventID.OnUpdateHeartMiniGame, item.heart);
    }

    public void CheckUpLevel()
    {
        if (numberCakeLevel < levels) return;
        numberCakeLevel = 0;
        levels++;
        this.PostEvent(EventID.OnUpdateEnergyBar, levels);
        var (score, heart) = CutCakeRules.LevelBonus(levels);
        totalScore += score;
        if (heart != 0) this.PostEvent(EventID.OnUpdateHeartMiniGame, heart);
    }

    public void OnMissCakeItem() => this.PostEvent(EventID.OnUpdateHeartMiniGame, -1);

    // ------------------------------------------------------------------ slow motion
    private void SlowMotion()
    {
        timeSlow = timeSlowMax;
        SceneTimeScale.Current.Claim(SlowClaim, scaleTime * 0.85f);
        Zoom(cameraSize * 0.7f);
        if (vignette) { DOTween.Kill(vignette!); vignette!.DOFade(0.85f, 0.4f).SetTarget(vignette).Forget(); }
        if (_rain is not null) StopCoroutine(_rain);
        _rain = StartCoroutine(AddItemWhenCutDiamondEgg());
    }

    private void Zoom(float size)
    {
        if (!camera) return;
        DOTween.Kill(camera!);
        DOTween.To(() => camera!.orthographicSize, v => camera!.orthographicSize = v, size, 1f).SetEase(Ease.OutCubic).SetTarget(camera).Forget();
    }

    public IEnumerator<object?> CheckSlowTime()
    {
        while (true)
        {
            yield return s_second;
            if (timeSlow <= 0) continue;
            timeSlow--;
            if (timeSlow > 0) continue;
            SceneTimeScale.Current.Release(SlowClaim);
            Zoom(cameraSize);
            if (vignette) { DOTween.Kill(vignette!); vignette!.DOFade(0f, 0.6f).SetTarget(vignette).Forget(); }
        }
    }

    public IEnumerator<object?> AddItemWhenCutDiamondEgg()
    {
        for (int i = 0; i < numberItemBonus; i++)
        {
            yield return s_rainStep;
            var kind = random.Next(3) == 1 ? TypeThrowItem.GoldEgg : TypeThrowItem.Cake;
            var path = PathOf(kind);
            if (path is null) continue;
            var at = startPosBonus is not null ? startPosBonus.position : Vector3.Zero;
            var item = Make(path, kind, at + new Vector3(random.Next(8), 0, 0));
            item.isMove = true;
            item.isBonusItem = true;
            numberBonusItem++;
            if (item.rb) { item.rb!.simulated = true; item.rb.gravityScale = 1f; item.rb.velocity = Vector2.Zero; }
        }
        _rain = null;
    }

    // ------------------------------------------------------------------ for the relay and the end screen
    public Ant_CutCake? Ant(TypeAnt t) => ants[(int)t];
    public Transform? CatchPoint(TypeAnt t) => posAnt[(int)t];

    public bool TryGetCounter(TypeItemScore type, out int value)
    {
        value = type switch
        {
            TypeItemScore.Cupcake => numberCake,
            TypeItemScore.Knife => numberKnife,
            TypeItemScore.Gas => numberGas,
            TypeItemScore.EggGold => numberEggGold,
            TypeItemScore.EggDiamon => numberEggDiamond,
            _ => -1,
        };
        return value >= 0;
    }
}
