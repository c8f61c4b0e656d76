namespace CakeGame;

/// <summary>
/// The rules of "EggCatchingMiniGame": the tutorial, the mix of egg kinds and its drift over three
/// minutes, laying, catching by kind (score, basket size, magnet), misses, levels with their hearts and
/// bonuses, and the basket's tilt and drag. Hearts, the score display, the bar, the end and the payment
/// are the frame's; the end screen reads the four egg counters.
/// </summary>
public sealed class EggCatchingGameManager : Component, IMiniGameCounters
{
    public static EggCatchingGameManager? instance => ManagerSlots.Get<EggCatchingGameManager>();

    public const string TapEffectPath = "Prefabs/effectTapEggChicken", FlyEffectPath = "Prefabs/effectFly5";
    public const float RottenScale = 0.65f, BigScale = 1.25f, RottenSeconds = 3f, BigSeconds = 4f;
    public const float HideTutorialSeconds = 3f, TapEffectSeconds = 0.5f, PlaySeconds = 2f;
    public static readonly int[] BonusLevels = { 10, 15, 20 };

    public int numberEggRotten, numberEggNormal, numberEggGold, numberEggDiamond;
    public int numberCheckUpLevel;
    public int[] listNumberCheckUpLevel = Array.Empty<int>();
    public int level;
    public int score;
    public int[] listScore = { -3, 1, 5, 5 };
    public int[] listProportionMin = { 10, 60, 20, 10 };
    public int[] listProportionMax = { 30, 40, 10, 20 };
    public int[] listProportionIncrease = new int[4];
    public int[] listProportionCurrent = new int[4];
    public int timeStopIncrease = 181;
    public int numberOfChanges = 10;
    public int timeChange;
    public int timeToIncrease;
    public float timeStart;
    public EggCatchingChicken[] chicken = Array.Empty<EggCatchingChicken>();
    public float[] startTimeToInsEgg = { 2f, 4f, 8f };
    public Prefab? eggPref;
    public GameObject? basket;
    public Vector3 offset;
    public bool moveBasket;
    public bool magneticBasket;
    public float timeMagnetic = 1.5f;
    public SkeletonAnimation? animMagnet;
    public MiniGameTutorialOverlay? tutorialOverlay;
    public bool startGame;
    public MiniGame_TopMenuManager? miniGame_TopMenu;
    /// <summary>The static walls just outside the view's sides, placed when the view is known.</summary>
    public Transform? sideWallLeft, sideWallRight;

    /// <summary>Every draw of the game and its hens and eggs (tests seed it).</summary>
    public Random random = Random.Shared;

    public bool isEnded { get; private set; }
    public bool isPlaying => !isEnded && Gamemanager.instance is { stateGame: StateGame.Playing };
    public EggCatchingBasket? basketScript => basket ? basket!.GetComponent<EggCatchingBasket>() : null;

    private Collider2D? _basketBox, _basketTrigger;

    /// <summary>Eggs made with the scene and used again once caught or gone, so laying makes nothing in play;
    /// more than this in the air at once are made as before.</summary>
    public const int SpareEggs = 12;
    private readonly Stack<EggCatchingEgg> _spareEggs = new(SpareEggs);
    private bool _magnetListening, _eggsCollided;
    private readonly Action _resetScale, _cancelMagnetic;   // made with the manager: the special eggs come again and again

    public EggCatchingGameManager()
    {
        _resetScale = ResetScaleBasket;
        _cancelMagnetic = CancelMagnetic;
    }

    protected override void Awake()
    {
        var other = instance;
        if (other is not null && !ReferenceEquals(other, this)) { Destroy(gameObject); return; }
        ManagerSlots.Set<EggCatchingGameManager>(this);
        for (int i = 0; i < 4; i++)
        {
            listProportionCurrent[i] = listProportionMin[i];
            listProportionIncrease[i] = numberOfChanges == 0 ? 0 : (listProportionMax[i] - listProportionMin[i]) / numberOfChanges;
        }
        timeChange = timeToIncrease = numberOfChanges == 0 ? 0 : timeStopIncrease / numberOfChanges;
        _eggsCollided = !Physics2D.GetIgnoreLayerCollision(EggCatchingEgg.Layer, EggCatchingEgg.Layer);
        Physics2D.IgnoreLayerCollision(EggCatchingEgg.Layer, EggCatchingEgg.Layer, true);
    }

    protected override void OnDestroy()
    {
        // The scene's own setting: other scenes keep theirs.
        if (_eggsCollided) Physics2D.IgnoreLayerCollision(EggCatchingEgg.Layer, EggCatchingEgg.Layer, false);
        if (ReferenceEquals(ManagerSlots.Get<EggCatchingGameManager>(), this)) ManagerSlots.Set<EggCatchingGameManager>(null);
    }

    /// <summary>Score labels made with the scene (a catch shows one for 5 s); more at once are made as needed.</summary>
    public const int ScoreLabelsMadeAhead = 6;

    protected override void Start()
    {
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayBgSound(sm.clipBgCatchEgg, 0.7f);
        this.RegisterListener(EventID.OnGameOver, OnGameOver);
        ShowTutorial();
        timeStart = Time.time;
        foreach (var c in chicken)
        {
            c.game = this;
            c.Begin(timeStart + EggCatchingChicken.Pick(startTimeToInsEgg, random));
        }
        level = 0;
        this.PostEvent(EventID.OnUpdateEnergyBar, 0);
        miniGame_TopMenu = MiniGame_TopMenuManager.instance;
        if (basketScript is { } b)
        {
            _basketBox = b.coll;
            _basketTrigger = b.GetComponentInChildren<EggCatchingBasketBoxTrigger>()?.GetComponent<Collider2D>();
        }
        PlaceSideWalls();
        MakeSpareEggs();
        _effects.Prepare(TapEffectPath, SpareTapEffects);
        _effects.Prepare(FlyEffectPath, SpareFlyEffects);
        ScoreLabels.Prepare(jump: false, ScoreLabelsMadeAhead);
    }

    private void MakeSpareEggs()
    {
        if (eggPref is null || !Prefab.Exists(eggPref.Path)) return;
        var away = new Vector3(0f, -1000f, -1f);
        var made = new List<EggCatchingEgg>(SpareEggs);
        for (int i = _spareEggs.Count; i < SpareEggs; i++)
            if (Instantiate(eggPref, away, Quaternion.Identity).GetComponent<EggCatchingEgg>() is { } egg) { egg.spare = true; made.Add(egg); }
        // Their bodies and shapes are made once here, then kept while they wait.
        Physics2D.SyncTransforms();
        foreach (var egg in made) Keep(egg);
        // One taken out and put back as a lay and a catch would (its body waiting, back in the world, waiting
        // again), so the first lay in play finds the egg's tables made and its switching on already run once.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(EggCatchingEgg).TypeHandle);
        Physics2D.SyncTransforms();
        if (TakeEgg(away) is not { } first) return;
        Physics2D.SyncTransforms();
        Keep(first);
        Physics2D.SyncTransforms();
    }

    /// <summary>A laid egg done with (caught or gone) waits for the next lay; one made elsewhere, or after the
    /// game, is destroyed.</summary>
    public void Keep(EggCatchingEgg egg)
    {
        if (!egg || !egg.gameObject.activeSelf) return;   // already waiting: kept once
        egg.Retire();
        if (!egg.spare || isEnded || !this || !isActiveAndEnabled) { Destroy(egg.gameObject); return; }
        egg.gameObject.SetActive(false);
        _spareEggs.Push(egg);
    }

    private EggCatchingEgg? TakeEgg(Vector3 at)
    {
        while (_spareEggs.TryPop(out var egg))
        {
            if (!egg) continue;
            egg.transform.position = at;
            egg.transform.rotation = Quaternion.Identity;
            egg.Reuse();
            egg.gameObject.SetActive(true);
            return egg;
        }
        var made = Instantiate(eggPref!, at, Quaternion.Identity).GetComponent<EggCatchingEgg>();
        if (made is not null) made.spare = true;
        return made;
    }

    // ------------------------------------------------------------------ the tutorial
    private void ShowTutorial()
    {
        var gm = Gamemanager.instance;
        if (gm is not null && gm.isRePlayMinigame)
        {
            gm.stateGame = StateGame.Playing;
            startGame = true;
            if (tutorialOverlay) tutorialOverlay!.HideNow();
            return;
        }
        // Presses wait for the overlay.
        if (gm is not null) gm.stateGame = StateGame.None;
        if (tutorialOverlay)
        {
            tutorialOverlay!.showAnimation = "roi";
            tutorialOverlay.hideAnimation = "bienmat";
            tutorialOverlay.closed += HideTutorial;
            tutorialOverlay.Open();
        }
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.tutorialApperCatchEgg);
        Invoke(HideTutorial, HideTutorialSeconds);
    }

    /// <summary>Closes the overlay once; play begins 2 s later.</summary>
    public void HideTutorial()
    {
        if (startGame) return;
        startGame = true;
        CancelInvoke(HideTutorial);
        if (tutorialOverlay) tutorialOverlay!.Close();
        Invoke(TutorialBurst, TapEffectSeconds);
        Invoke(BeginPlay, PlaySeconds);
    }

    private void TutorialBurst()
    {
        Effect(TapEffectPath, new Vector3(0, 0, -1), 2f);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.breakTutorialCatchEgg);
    }

    private void BeginPlay()
    {
        if (Gamemanager.instance is { } gm && gm.stateGame == StateGame.None) gm.stateGame = StateGame.Playing;
    }

    // ------------------------------------------------------------------ every frame
    protected override void Update()
    {
        _effects.PutAwayEnded();
        // A release ends the drag wherever it happens, also while paused.
        if (moveBasket && !Input.GetMouseButton(0))
        {
            // The release's own position counts: the basket ends where the finger left it.
            if (isPlaying && basketScript is { } held) FollowPointer(held);
            moveBasket = false;
            if (basket) Debug.LogDetail($"EggCatching: basket dropped at x {basket!.transform.position.X:0.00}");
        }
        if (!isPlaying) return;
        Drift(Time.time);
        var b = basketScript;
        if (b is null) return;
        b.Tilt(Input.acceleration.X, Time.deltaTime);
        Drag(b);
    }

    /// <summary>One step of the mix's drift when its time has come (the first three minutes only).</summary>
    public void Drift(float now)
    {
        if (now >= timeStart + timeStopIncrease || now <= timeStart + timeToIncrease) return;
        timeToIncrease += timeChange;
        for (int i = 0; i < 4; i++) listProportionCurrent[i] += listProportionIncrease[i];
        Debug.LogDetail($"EggCatching: the mix is now {string.Join('/', listProportionCurrent)}");
    }

    private void Drag(EggCatchingBasket b)
    {
        var cam = Camera.main;
        if (!cam) return;
        var hit = WorldPress.PressedThisFrame();
        if (hit is not null && (ReferenceEquals(hit, _basketBox) || ReferenceEquals(hit, _basketTrigger)))
        {
            moveBasket = true;
            offset = b.transform.position - cam!.ScreenToWorldPoint(Input.mousePosition);
            Debug.LogDetail($"EggCatching: basket drag from x {b.transform.position.X:0.00}");
        }
        if (moveBasket) FollowPointer(b);
    }

    private void FollowPointer(EggCatchingBasket b)
    {
        var cam = Camera.main;
        if (!cam) return;
        float x = cam!.ScreenToWorldPoint(Input.mousePosition).X + offset.X;
        float right = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 0f)).X;
        b.DragTo(x, right);
    }

    private void PlaceSideWalls()
    {
        var cam = Camera.main;
        if (!cam) return;
        float right = cam!.ViewportToWorldPoint(new Vector3(1f, 0.5f, 0f)).X;
        if (sideWallLeft is not null) sideWallLeft.position = new Vector3(-right - 0.5f, 0f, 0f);
        if (sideWallRight is not null) sideWallRight.position = new Vector3(right + 0.5f, 0f, 0f);
    }

    // ------------------------------------------------------------------ laying
    /// <summary>A new egg at the hen's spout, its kind rolled, thrown once and spinning.</summary>
    public EggCatchingEgg? LayEgg(EggCatchingChicken hen)
    {
        if (eggPref is null || !Prefab.Exists(eggPref.Path)) { Debug.LogWarning("EggCatching: no egg template"); return null; }
        var at = hen.trnInsEgg is not null ? hen.trnInsEgg.position : hen.transform.position;
        var egg = TakeEgg(new Vector3(at.X, at.Y, -1f));
        if (egg is null) { Debug.LogWarning("EggCatching: the egg template has no egg"); return null; }
        egg.layer = hen;
        egg.Init(random, listProportionCurrent);
        egg.RandomTorque(random);
        egg.speed = egg.speedMultiple * random.Next(75, 150);
        egg.force = hen.vecForceEgg.Length == 0 ? Vector2.UnitY : hen.vecForceEgg[random.Next(hen.vecForceEgg.Length)];
        egg.Force();
        var v = egg.force * egg.speed * egg.speedMultiple * Time.fixedDeltaTime / Math.Max(0.01f, egg.body?.mass ?? 1f);
        Debug.LogDetail($"EggCatching: {hen.name} laid a {egg.typeEgg} at ({at.X:0.00}, {at.Y:0.00}) going ({v.X:0.00}, {v.Y:0.00})");
        if (ManagerSlots.Get<SoundManager>() is { } sm)
        {
            sm.PlayRandom(sm.chickenLayEggThrow, volume: 0.5f);
            sm.PlayRandom(sm.chickenLay);
        }
        return egg;
    }

    // ------------------------------------------------------------------ catching and missing
    /// <summary>An egg entered the basket's catch box.</summary>
    public void Catch(EggCatchingEgg egg)
    {
        if (!isPlaying || egg.isGone) return;
        var at = egg.transform.position;
        switch (egg.typeEgg)
        {
            case TypeEgg.EggRotten: CatchingRottenEggs(at); break;
            case TypeEgg.EggNormal: CatchingEgg(at); break;
            case TypeEgg.EggGold: CatchingGoldenEgg(at); break;
            default: CatchingDiamonEgg(at); Effect(FlyEffectPath, at, 1f); break;
        }
        Effect(TapEffectPath, at, 1f);
        Debug.LogDetail($"EggCatching: caught a {egg.typeEgg} at x {at.X:0.00}");
        egg.Caught();
    }

    /// <summary>A good egg fell below the view: one heart.</summary>
    public void MissEgg(EggCatchingEgg egg)
    {
        if (!isPlaying || !egg.isGood) return;
        Debug.LogDetail($"EggCatching: missed a {egg.typeEgg}");
        this.PostEvent(EventID.OnUpdateHeartMiniGame, -1);
    }

    public void CatchingRottenEggs(Vector3 at)
    {
        numberEggRotten += 1;
        AddScore(at, listScore[0]);
        Resize(RottenScale, RottenSeconds);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.catchEggRoten);
    }

    public void CatchingEgg(Vector3 at)
    {
        numberCheckUpLevel += 1;
        CheckUpLevel();
        numberEggNormal += 1;
        AddScore(at, listScore[1]);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.catchEggNormal);
    }

    public void CatchingGoldenEgg(Vector3 at)
    {
        numberCheckUpLevel += 1;
        CheckUpLevel();
        numberEggGold += 1;
        AddScore(at, listScore[2]);
        Resize(BigScale, BigSeconds);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.catchEggGold);
    }

    public void CatchingDiamonEgg(Vector3 at)
    {
        numberCheckUpLevel += 1;
        CheckUpLevel();
        numberEggDiamond += 1;
        AddScore(at, listScore[3]);
        ChangeScaleBasket(BigScale);
        MagneticBasket();
        CancelInvoke(_resetScale);
        Invoke(_resetScale, BigSeconds);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.catchEggDiamond);
    }

    private void Resize(float scale, float seconds)
    {
        ChangeScaleBasket(scale);
        CancelInvoke(_resetScale);
        Invoke(_resetScale, seconds);
    }

    /// <summary>Catch bursts made with the scene (a burst lasts 1 s) and the diamond's flies (1.5 s); more at once are made as needed.</summary>
    public const int SpareTapEffects = 4, SpareFlyEffects = 2;
    private readonly EffectPool _effects = new(SpareTapEffects + SpareFlyEffects);

    private void Effect(string path, Vector3 at, float scale)
    {
        if (!Prefab.Exists(path)) { Debug.LogWarning($"EggCatching: no effect '{path}'"); return; }
        _effects.Show(path, at, new Vector3(scale, scale, 1f));
    }

    // ------------------------------------------------------------------ the basket
    public void ChangeScaleBasket(float scale) => basketScript?.ChangeScale(new Vector3(scale, scale, 1f));

    public void ResetScaleBasket()
    {
        if (!basket) return;
        basket!.transform.DOKill();
        basket.transform.DOScale(Vector3.One, EggCatchingBasket.ScaleSeconds).SetEase(Ease.OutBounce).Forget();
    }

    public void MagneticBasket()
    {
        magneticBasket = true;
        CancelInvoke(_cancelMagnetic);
        Invoke(_cancelMagnetic, timeMagnetic);
        if (!animMagnet) return;
        animMagnet!.gameObject.SetActive(true);
        if (animMagnet.AnimationState is { } state)
        {
            // The rings wake hidden: their state exists from the first show.
            if (!_magnetListening) { _magnetListening = true; state.Completed += OnMagnetComplete; }
            state.ClearTracks();
            state.Play(0, "xhien", false);
        }
    }

    public void CancelMagnetic()
    {
        magneticBasket = false;
        animMagnet?.AnimationState?.Play(0, "bienmat", false);
    }

    private void OnMagnetComplete(string animationName)
    {
        if (animationName == "xhien") animMagnet?.AnimationState?.Play(0, "run", true);
        else if (animationName == "bienmat" && !magneticBasket && animMagnet) animMagnet!.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ levels and score
    /// <summary>Good eggs needed to leave <paramref name="at"/>; past the table the last entry holds.</summary>
    public int NeedFor(int at) => listNumberCheckUpLevel.Length == 0 ? 1 : listNumberCheckUpLevel[Math.Clamp(at, 0, listNumberCheckUpLevel.Length - 1)];

    public void CheckUpLevel()
    {
        int need = NeedFor(level);
        miniGame_TopMenu?.UpdateEnergyBarValue(numberCheckUpLevel, need);
        if (numberCheckUpLevel >= need) UpLevel();
    }

    public void UpLevel()
    {
        numberCheckUpLevel = 0;
        level += 1;
        this.PostEvent(EventID.OnUpdateEnergyBar, level);
        if (Array.IndexOf(BonusLevels, level) >= 0)
        {
            if (miniGame_TopMenu is null || miniGame_TopMenu.amountOfHeart <= 3) this.PostEvent(EventID.OnUpdateHeartMiniGame, 1);
            AddScore(Vector3.Zero, level);
        }
        else if (level == MiniGameRules.WinLevel) AddScore(Vector3.Zero, MiniGameRules.WinLevel);
    }

    public void AddScore(Vector3 at, int amount)
    {
        score = Math.Max(0, score + amount);
        this.PostEvent(EventID.OnUpdateScoresMiniGame, score);
        miniGame_TopMenu?.InsTextScoreAdd(at, amount);
    }

    public bool TryGetCounter(TypeItemScore type, out int value)
    {
        value = type switch
        {
            TypeItemScore.EggNormal => numberEggNormal,
            TypeItemScore.EggGold => numberEggGold,
            TypeItemScore.EggDiamon => numberEggDiamond,
            TypeItemScore.EggRotten => numberEggRotten,
            _ => 0,
        };
        return type is TypeItemScore.EggNormal or TypeItemScore.EggGold or TypeItemScore.EggDiamon or TypeItemScore.EggRotten;
    }

    // Whoever ends the run, nothing more is laid, caught or missed.
    private void OnGameOver(object? _)
    {
        if (isEnded) return;
        isEnded = true;
        moveBasket = false;
        foreach (var c in chicken) c.canInsEgg = false;
        Debug.Log($"EggCatching: run over with {score} points ({numberEggNormal} normal, {numberEggGold} gold, {numberEggDiamond} diamond, {numberEggRotten} rotten)");
    }
}
