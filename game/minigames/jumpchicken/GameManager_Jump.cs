namespace CakeGame;

/// <summary>
/// The rules of "JumpChicken": the stack of cake pieces and the next piece's edge, speed and pull, the
/// score by level, the levels with their candy gifts, and the lives. Hearts, score display, bar, end
/// screen and payment are the frame's; the end screen reads <see cref="scores"/> and
/// <see cref="numberGift"/>.
/// </summary>
public sealed class GameManager_Jump : Component, IMiniGameCounters
{
    public static GameManager_Jump? instance => ManagerSlots.Get<GameManager_Jump>();

    public const float OverlaySeconds = 3.5f, ShowChickenSeconds = 2f, FirstPieceSeconds = 2f;
    public const float NextPieceSeconds = 1f, SlowPieceSeconds = 3f, SlowSpeed = 0.5f;
    public const int LastSpeedUpPiece = 34;
    public const int WinBonus = 25, GiftPoints = 15;
    public static readonly int[] GiftLevels = { 5, 8, 10, 13, 15, 17, 20, 22, 24 };

    public Chicken_Jump? chicken;
    public Prefab?[] pieceCakes = Array.Empty<Prefab?>();
    public List<GameObject> poolPieceCakes = new();
    public GameObject? lastPieceCake;
    public Prefab? giftPrefab;
    public CameraFollow_Jump? cameraFollow_Jump;
    public GameObject? touchTutorial;
    public float maxX = 15f, minX = -15f;
    public float speedPieceCake = 0.4f;
    public float speedPieceCakeMin;
    public int numberPieceCakeNow = 1;
    public int lifes;
    public int scores;
    public int numberCheckUpLevel;
    public int[] listNumberCheckUpLevel = Array.Empty<int>();
    public int levels;
    public int numberGift;
    public int[] scoresUpPiece = { 1, 1, 2, 2, 3 };
    public int r;
    public MiniGame_TopMenuManager? miniGame_TopMenuManager;
    public MiniGameTutorialOverlay? tutorialOverlay;
    public bool startGame;
    /// <summary>The static box under the stack: a chicken that reaches it dies.</summary>
    public Collider2D? wallBottom;

    /// <summary>Every draw of the game and its actors (tests seed it).</summary>
    public Random random = Random.Shared;

    /// <summary>Whether the run has ended (whoever posted it): nothing more is added or scored.</summary>
    public bool isEnded { get; private set; }

    public PieceCake_Jump? lastPiece => lastPieceCake ? lastPieceCake!.GetComponent<PieceCake_Jump>() : null;

    private readonly HashSet<int> _missingTemplates = new();

    /// <summary>Pieces of each template made with the scene, so a landing builds nothing in play; a tower that
    /// uses up a template's stock has its next pieces of it made as before.</summary>
    public const int StockPerTemplate = 20;
    private Stack<GameObject>[] _stock = Array.Empty<Stack<GameObject>>();
    private Prefab?[] _stockTemplates = Array.Empty<Prefab?>();   // what each stock was made of
    // Made once with the scene: the timed calls come again and again.
    private Action _addFirstPiece = null!, _addNextPiece = null!, _addSlowPiece = null!, _startPlayGame = null!, _hideTutorial = null!;

    protected override void Awake()
    {
        (_addFirstPiece, _addNextPiece, _addSlowPiece) = (AddFirstPiece, AddNextPiece, AddSlowPiece);
        (_startPlayGame, _hideTutorial) = (StartPlayGame, HideTutorial);
        if (!ManagerSlots.Claim(this)) return;
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    /// <summary>Score labels made with the scene (a scored landing shows one for 3 s); more at once are made as needed.</summary>
    public const int ScoreLabelsMadeAhead = 4;

    protected override void Start()
    {
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayBgSound(sm.clipBgChickenJump, 1f);
        MakeStock();   // the chicken's body is made with the pieces', then it waits for its turn
        if (chicken) chicken!.gameObject.SetActive(false);
        miniGame_TopMenuManager = MiniGame_TopMenuManager.instance;
        this.RegisterListener(EventID.OnGameOver, OnGameOver);
        lifes = MyConstant.lifesBeginChickenJump;
        speedPieceCakeMin = speedPieceCake;
        poolPieceCakes.Clear();
        // Room for a tall tower: the list grows in play only past it.
        poolPieceCakes.EnsureCapacity(StockPerTemplate * pieceCakes.Length);
        ShowTutorial();
        ScoreLabels.Prepare(jump: true, ScoreLabelsMadeAhead);
    }

    private void MakeStock()
    {
        var away = new Vector3(0f, -1000f, -1f);
        var made = new List<(int template, GameObject piece)>(StockPerTemplate * pieceCakes.Length);
        _stock = new Stack<GameObject>[pieceCakes.Length];
        _stockTemplates = (Prefab?[])pieceCakes.Clone();
        for (int k = 0; k < pieceCakes.Length; k++)
        {
            _stock[k] = new Stack<GameObject>(StockPerTemplate);
            if (pieceCakes[k] is not { } p || !Prefab.Exists(p.Path)) continue;   // told when it is picked
            for (int i = 0; i < StockPerTemplate; i++) made.Add((k, Instantiate(p, away, Quaternion.Identity)));
        }
        // Their bodies and shapes are made once here, then kept while they wait.
        Physics2D.SyncTransforms();
        // Pushed last first: each template's pieces are taken in the order they were made.
        for (int i = made.Count - 1; i >= 0; i--)
        {
            made[i].piece.SetActive(false);
            _stock[made[i].template].Push(made[i].piece);
        }
    }

    /// <summary>A waiting piece of template <paramref name="k"/> at <paramref name="at"/>, or a new one.</summary>
    private GameObject TakePiece(int k, Prefab template, Vector3 at)
    {
        if (k < _stock.Length && ReferenceEquals(_stockTemplates[k], template))
            while (_stock[k].TryPop(out var go))
            {
                if (!go) continue;
                go.transform.position = at;
                go.SetActive(true);
                return go;
            }
        var made = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        made.transform.position = at;
        return made;
    }

    // ------------------------------------------------------------------ the start and the overlay
    private void ShowTutorial()
    {
        var gm = Gamemanager.instance;
        bool replay = gm is not null && gm.isRePlayMinigame;
        if (touchTutorial)
        {
            touchTutorial!.SetActive(!replay);
            if (!replay) touchTutorial.transform.DOScale(1.4f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Forget();
        }
        if (replay)
        {
            gm!.stateGame = StateGame.Playing;
            startGame = true;
            if (tutorialOverlay) tutorialOverlay!.HideNow();
            ShowChicken();
            Invoke(_addFirstPiece, FirstPieceSeconds);
            return;
        }
        // Taps wait for the overlay: the chicken is not there yet.
        if (gm is not null) gm.stateGame = StateGame.None;
        if (tutorialOverlay)
        {
            tutorialOverlay!.showAnimation = "xuathien";
            tutorialOverlay.hideAnimation = "bienmat";
            tutorialOverlay.closed += HideTutorial;
            tutorialOverlay.Open();
        }
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.tutorialAppearChikenJump);
        Invoke(_hideTutorial, OverlaySeconds);
    }

    /// <summary>Closes the overlay once; the chicken comes 2 s later and the first piece 2 s after it.</summary>
    public void HideTutorial()
    {
        if (startGame) return;
        startGame = true;
        CancelInvoke(_hideTutorial);
        if (Gamemanager.instance is { } gm) gm.stateGame = StateGame.Playing;
        if (tutorialOverlay) tutorialOverlay!.Close();
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.breakTutorialChickenJump);
        Invoke(_startPlayGame, ShowChickenSeconds);
    }

    private void StartPlayGame()
    {
        ShowChicken();
        Invoke(_addFirstPiece, FirstPieceSeconds);
    }

    private void ShowChicken()
    {
        if (!chicken) return;
        chicken!.gameObject.SetActive(true);
        chicken.Begin();
    }

    // The starting piece is marked stopped on the scene, so this request alone brings the first piece.
    private void AddFirstPiece() => AddPieceCake(false);
    private void AddNextPiece() => AddPieceCake(false);
    private void AddSlowPiece() => AddPieceCake(true);

    // ------------------------------------------------------------------ the stack
    /// <summary>How much the speed bound grows when the stack reaches <paramref name="n"/> pieces.</summary>
    public static float SpeedBoundStep(int n) => n <= LastSpeedUpPiece ? n / 8 * 0.01f : 0f;

    /// <summary>Points for a scored landing at <paramref name="level"/>; past the table the last entry holds.</summary>
    public int PointsAt(int level) => scoresUpPiece.Length == 0 ? 1 : scoresUpPiece[Math.Clamp(level / 5, 0, scoresUpPiece.Length - 1)];

    /// <summary>Scored landings needed to leave <paramref name="level"/>; past the table the last entry holds.</summary>
    public int LandingsFor(int level) => listNumberCheckUpLevel.Length == 0 ? 1 : listNumberCheckUpLevel[Math.Clamp(level, 0, listNumberCheckUpLevel.Length - 1)];

    /// <summary>Adds the next piece at one of the edges on top of the stack and starts it moving.</summary>
    public void AddPieceCake(bool isSlowSpeed)
    {
        if (isEnded) return;
        var template = PickTemplate();
        if (template is null) { Debug.LogError("JumpChicken: no piece template to add"); return; }
        int n = numberPieceCakeNow += 1;
        if (n >= 3 && touchTutorial) touchTutorial!.SetActive(false);
        if (n >= 4) cameraFollow_Jump?.SetNewOffset();
        speedPieceCake += SpeedBoundStep(n);

        var below = lastPiece;
        float y = below is null ? 0f : below.transform.position.Y + below.worldHeight;
        float x = random.Next(2) == 0 ? maxX : minX;
        var go = TakePiece(r, template, new Vector3(x, y, -1f));
        var piece = go.GetComponent<PieceCake_Jump>()!;
        // The lopsided piece coming from the left is drawn the other way round.
        if (r == 4 && x == minX && piece.look is { } look) look.localScale = new Vector3(-look.localScale.X, look.localScale.Y, look.localScale.Z);
        piece.minX = minX;
        piece.maxX = maxX;
        piece.speed = isSlowSpeed ? SlowSpeed : speedPieceCakeMin + (float)random.NextDouble() * (speedPieceCake - speedPieceCakeMin);
        piece.StartMove();
        lastPieceCake = go;
        poolPieceCakes.Add(go);
        if (chicken) chicken!.SetGravity(piece.speed);
        Debug.LogDetail($"JumpChicken: piece {n} from the {(x < 0 ? "left" : "right")} at speed {piece.speed:0.000}");
    }

    // A missing template is told once and the others are used.
    private Prefab? PickTemplate()
    {
        int count = pieceCakes.Length;
        if (count == 0) return null;
        int start = random.Next(count);
        for (int i = 0; i < count; i++)
        {
            int k = (start + i) % count;
            var p = pieceCakes[k];
            if (p is not null && Prefab.Exists(p.Path)) { r = k; return p; }
            if (_missingTemplates.Add(k)) Debug.LogWarning($"JumpChicken: piece template {k} ('{p?.Path ?? "none"}') is missing; the others are used");
        }
        return null;
    }

    // ------------------------------------------------------------------ landings
    /// <summary>A landing on a moving piece: it stops, the points of the level show and count, and the next piece comes.</summary>
    public void ContactPieceMove(PieceCake_Jump piece, Vector3 at)
    {
        piece.OnContactChicken();
        if (isEnded) return;
        int p = PointsAt(levels);
        Debug.LogDetail($"JumpChicken: scored landing +{p}");
        if (Gamemanager.instance is { } gm) gm.AddTextScoreEffectChikenJump(p, at + new Vector3(0f, 2f, 1f), 3f);
        UpdateScore(p);
        Invoke(_addNextPiece, NextPieceSeconds);
    }

    /// <summary>A landing on a piece that was neither moving nor stopped: a slow piece comes a while later.</summary>
    public void ContactPieceNotMove(PieceCake_Jump piece)
    {
        piece.OnContactChicken();
        if (isEnded) return;
        Debug.LogDetail("JumpChicken: slow landing");
        Invoke(_addSlowPiece, SlowPieceSeconds);
    }

    public void UpdateScore(int s)
    {
        if (isEnded) return;
        scores += s;
        this.PostEvent(EventID.OnUpdateScoresMiniGame, scores);
        numberCheckUpLevel += 1;
        int needed = LandingsFor(levels);
        miniGame_TopMenuManager?.UpdateEnergyBarValue(numberCheckUpLevel, needed);
        if (numberCheckUpLevel >= needed) UpLevel();
    }

    public void UpLevel()
    {
        numberCheckUpLevel = 0;
        levels += 1;
        this.PostEvent(EventID.OnUpdateEnergyBar, levels);
        if (Array.IndexOf(GiftLevels, levels) >= 0) AddGiftCake();
        if (levels == MiniGameRules.WinLevel)
        {
            scores += WinBonus;
            this.PostEvent(EventID.OnUpdateScoresMiniGame, scores);
        }
    }

    // ------------------------------------------------------------------ gifts and lives
    /// <summary>Sends a candy across from one edge, a little above the chicken; it drifts faster at higher levels.</summary>
    public Gift_Jump? AddGiftCake()
    {
        if (giftPrefab is null || !Prefab.Exists(giftPrefab.Path)) { Debug.LogWarning("JumpChicken: no gift template"); return null; }
        float x = random.Next(2) == 0 ? maxX : minX;
        float y = (chicken ? chicken!.transform.position.Y : 0f) + 5f;
        var go = Instantiate(giftPrefab, new Vector3(x, y, -1f), Quaternion.Identity);
        var gift = go.GetComponent<Gift_Jump>()!;
        gift.minX = minX;
        gift.maxX = maxX;
        gift.speed = levels / 5 * 0.1f + 0.25f;
        gift.gameManager_Jump = this;
        gift.StartMove();
        Debug.LogDetail($"JumpChicken: candy sent from the {(x < 0 ? "left" : "right")} at speed {gift.speed:0.00}");
        return gift;
    }

    /// <summary>One more candy: with one chance in three each a second life or 15 points come with it.</summary>
    public void UpdateNumberGift(int i)
    {
        numberGift += i;
        switch (random.Next(3))
        {
            case 1: UpdateLife(1); break;
            case 0:
                if (isEnded) break;
                scores += GiftPoints;
                this.PostEvent(EventID.OnUpdateScoresMiniGame, scores);
                break;
        }
    }

    public void UpdateLife(int life)
    {
        if (isEnded) return;
        lifes += life;
        this.PostEvent(EventID.OnUpdateHeartMiniGame, life);
    }

    /// <summary>The end screen's counters: the slices are the score, the candies those caught.</summary>
    public bool TryGetCounter(TypeItemScore type, out int value)
    {
        value = type switch { TypeItemScore.SliceCake => scores, TypeItemScore.GiftCandy => numberGift, _ => 0 };
        return type is TypeItemScore.SliceCake or TypeItemScore.GiftCandy;
    }

    // Whoever ends the run (hearts, level 25), nothing is added or scored after it.
    private void OnGameOver(object? _)
    {
        if (isEnded) return;
        isEnded = true;
        Debug.Log($"JumpChicken: run over with {scores} points and {numberGift} candies");
        CancelInvoke(_addNextPiece);
        CancelInvoke(_addSlowPiece);
        CancelInvoke(_addFirstPiece);
        if (touchTutorial) touchTutorial!.SetActive(false);
    }
}
