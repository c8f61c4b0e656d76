/*
 * Runs one play of the smash game, from the opening overlay to the end of the run. Awake opens the
 * overlay, and Start or HideTutorial leads to InitGame, which fills a pool of cockroaches and
 * starts the spawn and flyer coroutines. Taps arrive as events: kills move numberKill towards
 * quota and on to Uplevel, while bottle taps cost lives and score. numberCockroachShow, numberKill
 * and timeFinish together decide whether a spawn tick brings out a cockroach, starts the finish
 * countdown or ends the run. Uplevel and the ends of the run call StopRoutines, so that no old
 * coroutine or pending GameOver reaches into what follows.
 */
namespace CakeGame;

/// <summary>
/// The rules of "SmashCockroaches": cockroaches come out on the bottles level after level, faster and
/// at harder spots; each level asks for a number of kills; a flying cockroach now and then sweeps away
/// most of what is left; quick kills in a row score double; breaking a bottle costs a life and a fifth
/// of the score. Hearts, score display, bar, end screen and payment are the frame's.
/// </summary>
public sealed class GameManagerSmashCockroach : Component
{
    public static GameManagerSmashCockroach? instance => ManagerSlots.Get<GameManagerSmashCockroach>();

    public const int PoolSize = 30;
    public const float OverlaySeconds = 3.5f;
    public const float MinSpawnInterval = 0.4f;
    public const string FlyEffectSmall = "Prefabs/effectFly5", FlyEffectBig = "Prefabs/effectFly6";

    public StateGameSmashCockroach state = StateGameSmashCockroach.Playing;
    public int levels;
    public int lifes = 4;
    public int scores;
    public int numberKill;
    public List<int> numberCockroachLevels = new() { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 };
    /// <summary>
    /// Cockroaches of this level still to come out; a spawn takes one off only after a bottle place
    /// was found.
    /// </summary>
    public int numberCockroachShow;
    public int numberCockroachPool;
    public List<GameObject> listCockroachPool = new();
    public string prefabCockroach = SmashCockroachesScene.CockroachPath;
    public Transform? parentCockroach;
    public List<Bottle> listBottle = new();
    public Bottle? bottleToShow;
    public PositionAddCockroach? positionToShow;
    public GameObject? cockRoachFly;
    public float timeToAddNextCockroach = 1f;
    public float detalTimeUpLevel = 0.2f;
    public float timeToAddNextCockroachFly = 10f;
    public bool addCockroachFlyAble = true;
    public float timeFinish;
    public bool isShowTutorial;
    public float timeShowTutorialTouch;
    public float maxTimeShowTutorialtouch = 3f;
    /// <summary>Monotonic time stamp of the last scoring kill (the runtime's injected clock).</summary>
    public long timeKillCockroach;
    public int numberXKill;
    public float detalTimeXKill = 0.5f;
    public float zPositionShowCockroach = -4f;
    public MiniGame_TopMenuManager? miniGame_TopMenuManager;
    public MiniGameTutorialOverlay? tutorialOverlay;
    public bool startGame;
    public GameObject? tutorial;
    public Cockroach? cockroachTutorial;
    public GameObject? bigMountain, smallMountain;

    /// <summary>Every draw of the game and its actors (tests seed it).</summary>
    public Random random = Random.Shared;

    private Coroutine? _spawn, _fly, _countdown;
    // Waits kept between attempts: steady play makes no garbage.
    private WaitForSeconds? _spawnWait, _flyWait;
    private static readonly WaitForSeconds s_oneSecond = new(1f);

    /// <summary>
    /// Hands back the kept wait while the length is unchanged and makes a new one only when a level
    /// has shortened it or the flyer drew another delay.
    /// </summary>
    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds) =>
        cached is not null && cached.seconds == seconds ? cached : cached = new WaitForSeconds(seconds);
    /// <summary>
    /// Set by OnGameOver and not cleared here: taps are ignored from then on, and another run needs
    /// a new component.
    /// </summary>
    private bool _ended;

    /// <summary>Kills needed in <paramref name="level"/>: levels 0 and 1 share the first entry; past the list the last entry holds.</summary>
    public int Quota(int level)
    {
        // An empty list would give Math.Clamp an upper bound of -1 below its lower bound of 0,
        // which throws.
        if (numberCockroachLevels.Count == 0) return 1;
        // With the default list, level 3 gives index 2 and 30 kills, and level 14 is held at index
        // 9 with 100.
        int i = Math.Clamp(Math.Max(1, level) - 1, 0, numberCockroachLevels.Count - 1);
        return numberCockroachLevels[i];
    }

    public int quota => Quota(levels);

    protected override void Awake()
    {
        if (!ManagerSlots.Claim(this)) return;
        ShowTutorial();
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    /// <summary>
    /// Chooses how play opens. A replay skips the overlay and leaves InitGame to Start; otherwise
    /// stateGame stays None, which keeps the hammer still, until HideTutorial runs by the overlay's
    /// closed event or by the timer, whichever is first.
    /// </summary>
    private void ShowTutorial()
    {
        isShowTutorial = !PlayerPrefs.HasKey(MyConstant.keyFirstTimePlayCockroach);
        var gm = Gamemanager.instance;
        if (gm is not null && gm.isRePlayMinigame)
        {
            gm.stateGame = StateGame.Playing;
            if (tutorialOverlay) tutorialOverlay!.HideNow();
            startGame = true;
            isShowTutorial = false;
            return; // play starts in Start, once the frame listens
        }
        if (gm is not null) gm.stateGame = StateGame.None;
        if (tutorialOverlay)
        {
            tutorialOverlay!.closed += HideTutorial;
            tutorialOverlay.Open();
        }
        Invoke(HideTutorial, OverlaySeconds);
    }

    /// <summary>Score labels made with the scene (a smashed cockroach shows one for 4 s); more at once are made as needed.</summary>
    public const int ScoreLabelsMadeAhead = 6;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(MyConstant.keyTutorialPlayMinigame)) PlayerPrefs.SetInt(MyConstant.keyTutorialPlayMinigame, 1);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayBgSound(sm.clipBgSmashCoachroach, 0.5f);
        this.RegisterListener(EventID.OnTapBottle, OnTapBottle);
        this.RegisterListener(EventID.OnTapCockroach, OnTapCockroach);
        this.RegisterListener(EventID.OnGameOver, OnGameOver);
        foreach (var hill in new[] { bigMountain, smallMountain })
            if (hill) hill!.transform.DOMoveX(11.4f, 3f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo).Forget();
        miniGame_TopMenuManager = MiniGame_TopMenuManager.instance;
        foreach (var b in listBottle) b.random = random;
        if (cockroachTutorial) cockroachTutorial!.random = random;
        if (startGame && listCockroachPool.Count == 0) InitGame();
        ScoreLabels.Prepare(jump: true, ScoreLabelsMadeAhead);
    }

    protected override void Update()
    {
        if (isShowTutorial && Input.GetMouseButtonDown(0)) timeShowTutorialTouch = maxTimeShowTutorialtouch;
    }

    /// <summary>Closes the overlay once and begins play (with the tap tutorial on a first play).</summary>
    public void HideTutorial()
    {
        if (startGame) return;
        // Set before the overlay is closed, so that a call coming back through closed returns at
        // the check above.
        startGame = true;
        CancelInvoke(HideTutorial);
        if (Gamemanager.instance is { } gm) gm.stateGame = StateGame.Playing;
        if (tutorialOverlay) tutorialOverlay!.Close();
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.breakTutorialSmashCoachRoach);
        // On a first play InitGame waits: OnTapCockroach calls it when the tutorial cockroach is
        // killed.
        if (isShowTutorial && cockroachTutorial)
        {
            cockroachTutorial!.waitUntilKilled = true;
            cockroachTutorial.gameObject.SetActive(true);
            cockroachTutorial.Show();
            if (tutorial) tutorial!.SetActive(true);
        }
        else InitGame();
    }

    /// <summary>
    /// Sets the counters for level 0 and builds the pool. Call it once per run, since it adds to
    /// listCockroachPool and starts coroutines without stopping earlier ones.
    /// </summary>
    public void InitGame()
    {
        numberKill = 0;
        lifes = 4;
        scores = 0;
        levels = 0;
        state = StateGameSmashCockroach.Playing;
        numberCockroachShow = Quota(0);
        numberCockroachPool = PoolSize;
        for (int i = 0; i < numberCockroachPool; i++)
        {
            var go = Instantiate(Prefab.At(prefabCockroach), Vector3.Zero, Quaternion.Identity);
            go.transform.SetParent(parentCockroach, true);
            if (go.GetComponent<Cockroach>() is { } c) { c.random = random; c.Listen(); }
            go.SetActive(false);
            listCockroachPool.Add(go);
        }
        StartRoutines();
        this.PostEvent(EventID.OnUpdateEnergyBar, 0);
        foreach (var b in listBottle) b.tapAble = true;
    }

    private void StartRoutines()
    {
        _spawn = StartCoroutine(UpdateShowCockroach());
        _fly = StartCoroutine(UpdateShowCockroachFly());
    }

    /// <summary>
    /// Halts spawning, flyer and countdown, and withdraws a GameOver that the countdown has set for
    /// half a second later, so a kill that completes the quota in that time still carries the run
    /// on.
    /// </summary>
    private void StopRoutines()
    {
        StopCoroutine(_spawn);
        StopCoroutine(_fly);
        StopCoroutine(_countdown);
        _spawn = _fly = _countdown = null;
        CancelInvoke(GameOver);
    }

    // ------------------------------------------------------------------ spawning
    private IEnumerator<object?> UpdateShowCockroach()
    {
        while (true)
        {
            yield return Wait(ref _spawnWait, timeToAddNextCockroach);
            ShowCockroach();
        }
    }

    public void ShowCockroach()
    {
        if (timeFinish > 0 || state != StateGameSmashCockroach.Playing) return;
        var go = GetCockroachToShow();
        if (go is null)
        {
            Debug.LogError("canot get cockroach from list");
            return;
        }
        var c = go.GetComponent<Cockroach>()!;
        c.score = 1;
        // The count is tested first because GetPositionToShowCockroach books a place on the bottle
        // when it succeeds.
        if (numberCockroachShow > 0 && GetPositionToShowCockroach())
        {
            numberCockroachShow -= 1;
            go.SetActive(true);
            c.positionAddCockroach = positionToShow;
            c.bottle = bottleToShow;
            var at = positionToShow!.transform.position;
            go.transform.position = new Vector3(at.X, at.Y, zPositionShowCockroach);
            var s = go.transform.localScale;
            // Pooled objects keep the mirroring of their last use, so the sign is set from the
            // absolute value each time.
            s.X = positionToShow.typeDirection == DirectionPositionAddCockroach.Right ? MathF.Abs(s.X) : -MathF.Abs(s.X);
            go.transform.localScale = s;
            c.Show();
            return;
        }
        // Reached when the level's cockroaches are all out or no bottle place was found. With six
        // bottles and a quota of 10, five kills leave 5 missing and start the countdown; four
        // leave 6, which ends the run if none remain to come out, and otherwise the next tick
        // tries again.
        if (quota - numberKill < listBottle.Count && timeFinish <= 0)
        {
            // Seven live cockroaches give 7 seconds, two give the minimum of 4. The event carries
            // a boxed float, the only type MenuSmashCockroad accepts.
            timeFinish = Math.Max(4, GetNumberCockroachLive());
            this.PostEvent(EventID.OnShowTimeFinish, timeFinish);
            _countdown = StartCoroutine(UpdateTimeFinish());
        }
        else if (numberCockroachShow <= 0 && timeFinish <= 0) GameOver();
    }

    private GameObject? GetCockroachToShow()
    {
        foreach (var go in listCockroachPool) if (go && !go.activeSelf) return go;
        return null;
    }

    /// <summary>Live cockroaches on screen: the active objects under the parent, the flyer included.</summary>
    public int GetNumberCockroachLive()
    {
        if (parentCockroach is null) return listCockroachPool.Count(g => g && g.activeSelf);
        int n = 0;
        for (int i = 0; i < parentCockroach.childCount; i++) if (parentCockroach.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// Draws a bottle at random as many times as there are bottles. The same one can come up twice,
    /// so the result can be false while another bottle has room; the caller then waits for a later
    /// tick. On success bottleToShow and positionToShow hold the pair and the bottle's count is
    /// raised.
    /// </summary>
    private bool GetPositionToShowCockroach()
    {
        int n = listBottle.Count;
        for (int i = 0; i < n; i++)
        {
            var b = listBottle[random.Next(n)];
            if (b.numberCockroach >= b.numberCockroachMax || b.isBreaked) continue;
            bottleToShow = b;
            var p = b.GetPositionToAddCockroach();
            if (p is null) continue;
            b.numberCockroach += 1;
            positionToShow = p;
            return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ the flyer
    private IEnumerator<object?> UpdateShowCockroachFly()
    {
        // Runs once per start: one wait, then one flyer if allowed. A level finished sooner stops
        // the wait, and the next level starts it afresh.
        yield return Wait(ref _flyWait, timeToAddNextCockroachFly);
        if (addCockroachFlyAble) ShowFlyCockroach();
    }

    public void ShowFlyCockroach()
    {
        // Stays off until Uplevel turns it on again, a one in five chance per level.
        addCockroachFlyAble = false;
        timeToAddNextCockroachFly = random.Next(6, 12);
        // The flyer is made once and reused. It stays out of listCockroachPool, so neither
        // spawning nor the sweep picks it.
        if (!cockRoachFly)
        {
            cockRoachFly = Instantiate(Prefab.At(prefabCockroach), Vector3.Zero, Quaternion.Identity);
            cockRoachFly.transform.SetParent(parentCockroach, true);
            cockRoachFly.name = "cockroachFly";
            if (cockRoachFly.GetComponent<Cockroach>() is { } fc) fc.random = random;
        }
        int typeFly = random.Next(3);
        var t = cockRoachFly!.transform;
        t.position = new Vector3(typeFly == 2 ? 18f : -18f, t.position.Y, zPositionShowCockroach - 1f);
        cockRoachFly.SetActive(true);
        cockRoachFly.GetComponent<Cockroach>()?.Fly(typeFly);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.coachroachFly);
    }

    // ------------------------------------------------------------------ kills, bottles, lives, score
    private void OnTapCockroach(object? p)
    {
        if (p is not Cockroach c || _ended) return;
        if (tutorial && tutorial!.activeSelf) tutorial.SetActive(false);
        // The tutorial kill starts the run. InitGame clears the counters before the code below
        // counts this same kill as the first.
        if (cockroachTutorial && ReferenceEquals(c, cockroachTutorial))
        {
            PlayerPrefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
            PlayerPrefs.Save();
            InitGame();
        }
        if (c.type == CockroachType.Fly)
        {
            OnTapCockroachFly(c);
            return;
        }
        // Swept cockroaches score but add no kill, as OnTapCockroachFly has already credited them
        // as a share of the quota.
        if (!c.killByTapFly)
        {
            numberKill += 1;
            UpdateEnergyBar();
        }
        UpdateScores(c.score);
        // numberKill already equals quota during a finishing sweep; leaving out swept kills keeps
        // each of them from raising the level.
        if (numberKill == quota && !c.killByTapFly) Uplevel();
        if (c.score != 0) CountChain(c);
    }

    /// <summary>
    /// Kills at 0, 0.3 and 0.6 seconds count 1, 2 and 3, and the second and third score again. Each
    /// gap is measured from the kill before, not from the start of the chain. A later kill sets the
    /// count to 0.
    /// </summary>
    private void CountChain(Cockroach c)
    {
        var clock = GameRuntime.Current.LocalClock;
        long now = clock.GetTimestamp();
        if (numberXKill == 0)
        {
            timeKillCockroach = now;
            numberXKill = 1;
            return;
        }
        var gap = clock.GetElapsedTime(timeKillCockroach, now);
        timeKillCockroach = now;
        if (gap.TotalSeconds <= detalTimeXKill)
        {
            numberXKill += 1;
            UpdateScores(c.score);
            this.PostEvent(EventID.OnKillXCockroach, numberXKill);
        }
        else numberXKill = 0;
    }

    private void OnTapCockroachFly(Cockroach fly)
    {
        // At 10 needed and 2 killed, 8 are missing and 6 are credited, leaving 2 to kill. With 5
        // or fewer missing the sweep completes the level.
        int missing = quota - numberKill;
        bool levelDone = missing <= 5;
        if (!levelDone)
        {
            numberKill += (int)(missing * 0.8f);
            UpdateEnergyBar();
        }
        else
        {
            numberKill = quota;
            miniGame_TopMenuManager?.UpdateEnergyBarValue(quota, quota);
        }
        int active = 0;
        foreach (var go in listCockroachPool)
        {
            if (!go || !go.activeSelf) continue;
            active++;
            go.GetComponent<Cockroach>()?.OnTouch(go.transform.position, true);
        }
        var fx = Instantiate(Prefab.At(active > 5 ? FlyEffectBig : FlyEffectSmall), fly.transform.position, Quaternion.Identity);
        fx.transform.localScale = Vector3.One;
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.smashCockroachFly);
        // Left to the end because Uplevel clears numberKill and changes quota, which the swept
        // kills above are still measured against.
        if (levelDone) Uplevel();
    }

    private void UpdateEnergyBar() => miniGame_TopMenuManager?.UpdateEnergyBarValue(numberKill, quota);

    private void OnTapBottle(object? _)
    {
        if (_ended) return;
        UpdateLifes(-1);
        // A score of 47 loses 9 and becomes 38; the fraction is dropped, so below 5 nothing is
        // lost.
        UpdateScores(-(int)(scores * 0.2f));
        // With every bottle broken no cockroach can come out again: the run ends rather than waits for ever.
        if (lifes > 0 && listBottle.Count > 0 && listBottle.All(b => b.isBreaked)) GameOver();
    }

    /// <summary>
    /// At zero it stops play but posts only OnUpdateLifes; _ended changes when OnGameOver arrives.
    /// </summary>
    public void UpdateLifes(int d)
    {
        lifes += d;
        if (lifes <= 0)
        {
            state = StateGameSmashCockroach.GameOver;
            StopRoutines();
            if (tutorial) tutorial!.SetActive(false);
        }
        this.PostEvent(EventID.OnUpdateLifes);
    }

    public void UpdateScores(int s)
    {
        scores = Math.Max(0, scores + s);
        this.PostEvent(EventID.OnUpdateScoresMiniGame, scores);
    }

    public void Uplevel()
    {
        StopRoutines();
        if (random.Next(5) == 2) addCockroachFlyAble = true;
        levels += 1;
        if (levels is 10 or 15 or 20) UpdateLifes(1);
        // From 1 second the wait falls to 0.8, 0.6 and then 0.4, where it stays.
        if (timeToAddNextCockroach > MinSpawnInterval) timeToAddNextCockroach = Math.Max(MinSpawnInterval, timeToAddNextCockroach - detalTimeUpLevel);
        numberKill = 0;
        numberCockroachShow = quota;
        timeFinish = 0;
        state = StateGameSmashCockroach.Playing;
        StartRoutines();
        this.PostEvent(EventID.OnUpdateEnergyBar, levels);
    }

    // ------------------------------------------------------------------ the finish countdown and the end
    private IEnumerator<object?> UpdateTimeFinish()
    {
        while (timeFinish > 0)
        {
            yield return s_oneSecond;
            timeFinish -= 1;
            if (timeFinish <= 0)
            {
                // Uplevel has already started new routines, so this one must leave here without
                // setting up GameOver.
                if (numberKill == quota) { Uplevel(); yield break; }
                this.PostEvent(EventID.OnTimeOverSmashCockroach);
                Invoke(GameOver, 0.5f);
            }
            // The touch timer starts at zero, so on a first play the first tick shows the hint
            // unless a press came before; after a press it takes three ticks.
            if (isShowTutorial)
            {
                timeShowTutorialTouch -= 1;
                if (timeShowTutorialTouch <= 0) ShowTouchTutorial();
            }
        }
    }

    /// <summary>Points the hand at the first live cockroach after a while without a press.</summary>
    public void ShowTouchTutorial()
    {
        if (state == StateGameSmashCockroach.GameOver || !tutorial) return;
        if (tutorial!.GetComponent<SpriteRenderer>() is { } own) Destroy(own);
        var target = listCockroachPool.FirstOrDefault(g => g && g.activeSelf);
        if (target is null) return;
        // As a child of the cockroach the hint moves with it and disappears when it is
        // deactivated.
        tutorial.transform.SetParent(target.transform, false);
        if (tutorial.transform.childCount > 0) tutorial.transform.GetChild(0).localPosition = Vector3.Zero;
        tutorial.transform.localPosition = new Vector3(1, 0, 0);
        tutorial.SetActive(true);
    }

    /// <summary>The run ends by time or by the level's cockroaches running out.</summary>
    public void GameOver()
    {
        state = StateGameSmashCockroach.GameOver;
        StopRoutines();
        // The OnGameOver listener sets _ended, which keeps a later call from announcing the end
        // again.
        if (!_ended) this.PostEvent(EventID.OnGameOver);
        if (tutorial) tutorial!.SetActive(false);
    }

    // Whoever ends the run (hearts, level 25, time), nothing spawns or scores after it.
    private void OnGameOver(object? _)
    {
        _ended = true;
        state = StateGameSmashCockroach.GameOver;
        StopRoutines();
        if (tutorial) tutorial!.SetActive(false);
    }
}
