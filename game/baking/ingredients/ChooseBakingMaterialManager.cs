using System.Collections;

namespace CakeGame;

/// <summary>
/// The ingredient choice: after the countdown two fuses burn for T seconds; the shelf lights up in three
/// waves, missed ingredients are placed for the player (without a point) at fixed moments, and when all
/// nine are on the counter or the fuse is out the step ends and "PourIntoBowl" loads.
/// Every threshold is a multiple of <see cref="timeScaleAnim"/>, the stretch of the fuse.
/// </summary>
public sealed class ChooseBakingMaterialManager : Component
{
    // Counter views (the ingredient shown as chosen), shelf objects (the tappable ingredients) and
    // recipe icons, by BakingMaterial.
    private readonly GameObject?[] _counterViews = new GameObject?[Ingredients.Count];
    private readonly GameObject?[] _shelfObjects = new GameObject?[Ingredients.Count];
    private readonly GameObject?[] _icons = new GameObject?[Ingredients.Count];
    public GameObject? EggsItem => _counterViews[(int)BakingMaterial.Eggs];
    public GameObject? ButterItem => _counterViews[(int)BakingMaterial.Butter];
    public GameObject? OilItem => _counterViews[(int)BakingMaterial.Oil];
    public GameObject? WheatflourItem => _counterViews[(int)BakingMaterial.Wheatflour];
    public GameObject? SugarItem => _counterViews[(int)BakingMaterial.Sugar];
    public GameObject? VanillaItem => _counterViews[(int)BakingMaterial.Vanilla];
    public GameObject? MilkItem => _counterViews[(int)BakingMaterial.Milk];
    public GameObject? CornstarchItem => _counterViews[(int)BakingMaterial.Cornstarch];
    public GameObject? BakingpowderItem => _counterViews[(int)BakingMaterial.Bakingpowder];
    public GameObject? EggsItemBegin => _shelfObjects[(int)BakingMaterial.Eggs];
    public GameObject? ButterItemBegin => _shelfObjects[(int)BakingMaterial.Butter];
    public GameObject? OilItemBegin => _shelfObjects[(int)BakingMaterial.Oil];
    public GameObject? WheatflourItemBegin => _shelfObjects[(int)BakingMaterial.Wheatflour];
    public GameObject? SugarItemBegin => _shelfObjects[(int)BakingMaterial.Sugar];
    public GameObject? VanillaItemBegin => _shelfObjects[(int)BakingMaterial.Vanilla];
    public GameObject? MilkItemBegin => _shelfObjects[(int)BakingMaterial.Milk];
    public GameObject? CornstarchItemBegin => _shelfObjects[(int)BakingMaterial.Cornstarch];
    public GameObject? BakingpowderItemBegin => _shelfObjects[(int)BakingMaterial.Bakingpowder];
    public GameObject? EggsItemNotifi => _icons[(int)BakingMaterial.Eggs];
    public GameObject? ButterItemNotifi => _icons[(int)BakingMaterial.Butter];
    public GameObject? OilItemNotifi => _icons[(int)BakingMaterial.Oil];
    public GameObject? WheatflourItemNotifi => _icons[(int)BakingMaterial.Wheatflour];
    public GameObject? SugarItemNotifi => _icons[(int)BakingMaterial.Sugar];
    public GameObject? VanillaItemNotifi => _icons[(int)BakingMaterial.Vanilla];
    public GameObject? MilkItemNotifi => _icons[(int)BakingMaterial.Milk];
    public GameObject? CornstarchItemNotifi => _icons[(int)BakingMaterial.Cornstarch];
    public GameObject? BakingpowderItemNotifi => _icons[(int)BakingMaterial.Bakingpowder];

    public bool isFinishChoose;
    public int numberBakingMaterial;
    /// <summary>Seconds left on the fuse (T); replaced from the fuse's length when the scene starts.</summary>
    public float timeFinishChoose = 18f;
    public float timeDelay = 5f;
    public Cake? cake;
    public SkeletonAnimation animWickLeft = null!, animWickRight = null!;
    public GameObject effectsWhenFinishChoose = null!;
    public string animWick = "animation";
    public Gradient? gradient;
    public GradientColorKey[] colorKey = [];
    public GradientAlphaKey[] alphaKey = [];
    public CockroachMainGame cockroach = null!;
    /// <summary>One background part per <see cref="Weather"/> value.</summary>
    public GameObject[] parts = [];
    public float timeScaleAnim = 1.3f;
    public GameObject effectFires = null!;
    public Button btSkip = null!;
    // The shelf places of each ingredient, one per later layout, by BakingMaterial.
    private readonly Vector3[][] _shelfLayouts = Enumerable.Repeat(Array.Empty<Vector3>(), Ingredients.Count).ToArray();
    public Vector3[] posEggs => _shelfLayouts[(int)BakingMaterial.Eggs];
    public Vector3[] posButters => _shelfLayouts[(int)BakingMaterial.Butter];
    public Vector3[] posOils => _shelfLayouts[(int)BakingMaterial.Oil];
    public Vector3[] posWheatflours => _shelfLayouts[(int)BakingMaterial.Wheatflour];
    public Vector3[] posSugars => _shelfLayouts[(int)BakingMaterial.Sugar];
    public Vector3[] posVani => _shelfLayouts[(int)BakingMaterial.Vanilla];
    public Vector3[] posMilks => _shelfLayouts[(int)BakingMaterial.Milk];
    public Vector3[] posCorns => _shelfLayouts[(int)BakingMaterial.Cornstarch];
    public Vector3[] posBakings => _shelfLayouts[(int)BakingMaterial.Bakingpowder];

    /// <summary>The hint's colour at its end, and a chosen icon's colour.</summary>
    public static readonly Color HintColor = new(255, 158, 74), ChosenColor = new(155, 255, 105, 255);
    public const float HintSeconds = 5f;
    /// <summary>Name of the fuse animation's event that asks the shelf for an idle move.</summary>
    public const string SwitchAnimEvent = "SwitchAnim";

    // Outside services (tests replace them).
    internal Action<string> logEvent = static e => VeskoAnalytics.GetInstance().LogEvent(e);
    internal Func<bool> isInterstitialAdReady = VeskoAdvertising.IsInterstitialAdReady;
    internal Action<string> showInterstitialAd = VeskoAdvertising.ShowInterstitialAd;
    internal Action<string> loadScene = SceneManager.LoadScene;
    internal Action<int, Vector3, float> showScoreText = static (s, p, t) => { var gm = Gamemanager.instance; if (gm) gm.AddTextScoreEffect(s, p, t); };
    /// <summary>Where the shelf layout is drawn from (tests seed it).</summary>
    public Random random = Random.Shared;

    private bool _finished, _leaving;
    private Coroutine? _timer;

    /// <summary>The ingredients in the order of the three field groups.</summary>
    public static readonly BakingMaterial[] Order =
    [
        BakingMaterial.Eggs, BakingMaterial.Butter, BakingMaterial.Oil, BakingMaterial.Wheatflour, BakingMaterial.Sugar,
        BakingMaterial.Vanilla, BakingMaterial.Milk, BakingMaterial.Cornstarch, BakingMaterial.Bakingpowder,
    ];

    /// <summary>True once the step's finish has run (it runs once).</summary>
    public bool finishDone => _finished;

    protected override void Awake() => SetPositionItems();

    /// <summary>Score labels made with the scene (each pick shows one for 5 s, and a child taps fast); more at once are made as needed.</summary>
    public const int ScoreLabelsMadeAhead = 6;

    protected override void Start()
    {
        if (btSkip) btSkip.onClick.AddListener(ClickSkip);
        var gm = Gamemanager.instance;
        if (gm) gm.stateGame = StateGame.Playing;
        else Debug.LogError("The ingredient choice runs without a game manager: nothing is scored");
        cake = gm ? gm.cake : null;
        numberBakingMaterial = cake ? cake!.dictionaryBakingMaterial.Count : Order.Length;
        this.RegisterListener(EventID.OnClickBakingMaterialItem, p =>
        {
            if (p is BakingMaterial m) OnClickBakingMaterialItem(m);
        });
        logEvent("cake_" + (cake ? cake!.typeCake : gm ? gm.typeCake : TypeCake.CakeShort) + "_material_1");
        var weather = gm ? gm.weather : Weather.Pink;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i]) parts[i].SetActive(i == (int)weather);

        timeFinishChoose = FuseSeconds();
        if (animWickLeft) animWickLeft.timeScale = 0f;
        if (animWickRight) animWickRight.timeScale = 0f;
        if (animWickLeft?.AnimationState is { } wick) wick.Event += (_, e) => { if (e.Name == SwitchAnimEvent) SwitchAnim(); };

        CreateGradient();
        ScoreLabels.Prepare(jump: false, ScoreLabelsMadeAhead);
        _fuseClock = PrepareCoroutine(UpdateTime());
        Invoke(StartFireWick, timeDelay);
        var sound = SoundManager.instance;
        if (sound) sound.PlayAudioClip(sound.countDown);
        // The built-in drawing is the only pipeline here: nothing to select.
        ShowSkipButton();
    }

    /// <summary>T0: the whole seconds of the left fuse's animation stretched by <see cref="timeScaleAnim"/>.</summary>
    private float FuseSeconds()
    {
        if (animWickLeft) animWickLeft.Initialize();
        var a = animWickLeft ? animWickLeft.skeletonData?.FindAnimation(animWick) : null;
        if (a is null)
        {
            Debug.LogWarning($"The fuse has no animation '{animWick}'; burning {timeFinishChoose} s");
            return timeFinishChoose;
        }
        float stretched = a.Duration * timeScaleAnim;
        return (int)stretched;
    }

    // ------------------------------------------------------------------ start
    /// <summary>From the second cake on, the whole shelf takes one of three layouts.</summary>
    public void SetPositionItems()
    {
        if (StoredValues.ReadInt(MyConstant.keyFirstTimePlayMakeCake) <= 1) return;
        int a = random.Next(3);
        SetPosition(OilItemBegin, posOils, a);
        SetPosition(MilkItemBegin, posMilks, a);
        SetPosition(SugarItemBegin, posSugars, a);
        SetPosition(VanillaItemBegin, posVani, a);
        SetPosition(ButterItemBegin, posButters, a);
        SetPosition(BakingpowderItemBegin, posBakings, a);
        SetPosition(WheatflourItemBegin, posWheatflours, a);
        SetPosition(CornstarchItemBegin, posCorns, a);
        SetPosition(EggsItemBegin, posEggs, a);
    }

    private static void SetPosition(GameObject? item, Vector3[] positions, int index)
    {
        if (item is null) return;
        if (index >= positions.Length)
        {
            Debug.LogWarning($"Shelf layout {index} has no place for '{item.name}'; it stays");
            return;
        }
        SetPosition(item.transform, positions[index]);
    }

    /// <summary>Moves <paramref name="item"/> to the x and y of <paramref name="pos"/>, keeping its own z.</summary>
    public static void SetPosition(Transform item, Vector3 pos) => item.position = new Vector3(pos.X, pos.Y, item.position.Z);

    public void CreateGradient()
    {
        gradient = new Gradient();
        colorKey = [new GradientColorKey(Color.White, 0f), new GradientColorKey(HintColor, 1f)];
        alphaKey = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)];
        gradient.SetKeys(colorKey, alphaKey);
    }

    /// <summary>The play counter of the cake type; the button shows from the second cake of a type (always in test mode).</summary>
    public void ShowSkipButton()
    {
        var gm = Gamemanager.instance;
        bool testMode = gm && gm.isTestMode;
        if (testMode && btSkip) btSkip.gameObject.SetActive(true);
        string? key = (cake ? cake!.typeCake : gm ? gm.typeCake : TypeCake.CommingSoon) switch
        {
            TypeCake.CakeShort => MyConstant.keyNumberCountPlayCakeShort,
            TypeCake.CakeRotund => MyConstant.keyNumberCountPlayCakeRound,
            TypeCake.Cake3Floor => MyConstant.keyNumberCountPlayCake3Floor,
            TypeCake.CakeWedding => MyConstant.keyNumberCountPlayCakeWeding,
            _ => null,
        };
        if (key is null) return;
        int count = StoredValues.TryGetInt(key, out var stored) ? stored + 1 : 1;
        PlayerPrefs.SetInt(key, count);
        if (btSkip) btSkip.gameObject.SetActive(count > 2 || testMode);
    }

    // ------------------------------------------------------------------ the fuse
    public void StartFireWick()
    {
        var sound = SoundManager.instance;
        if (sound) sound.PlayBgSound(sound.clipChooseBakingToFireCakeComplete, 1f);
        if (effectFires) effectFires.SetActive(true);
        float speed = 1f - (timeScaleAnim - 1f);
        if (animWickLeft) animWickLeft.timeScale = speed;
        if (animWickRight) animWickRight.timeScale = speed;
        var clock = _fuseClock;
        _fuseClock = null;
        _timer = clock is null ? StartCoroutine(UpdateTime()) : StartCoroutine(clock);
    }

    // The fuse's clock is made with the step (its body runs only once started), so lighting the fuse in
    // play makes no routine.
    private Coroutine? _fuseClock;
    private readonly WaitForSeconds _tick = new(1f);

    public IEnumerator UpdateTime()
    {
        float s = timeScaleAnim;
        // Products in single precision, as the thresholds were tuned.
        float wave1 = 12f * s, wave2 = 6f * s;
        float hint1 = 19f * s, atFourteen = 11f * s, atSeven = 6f * s, atSix = 5f * s;
        int tHint1 = (int)hint1, tFlourEggs = (int)atFourteen, tLast = (int)atSeven, tMiddle = (int)atSix;

        // One wait for every second of the fuse: the clock ticks without making anything.
        var tick = _tick;
        yield return tick;
        while (true)
        {
            timeFinishChoose -= 1f;
            float t = timeFinishChoose;
            if (t <= 0f && !isTimeOut)
            {
                isTimeOut = true;
                PlaceAutomatically(BakingMaterial.Bakingpowder);
                PlaceAutomatically(BakingMaterial.Cornstarch);
                PlaceAutomatically(BakingMaterial.Butter);
                isFinishChoose = true;
                if (animWickLeft) animWickLeft.gameObject.SetActive(false);
                if (animWickRight) animWickRight.gameObject.SetActive(false);
                FinishChooseWhenOverTime();
            }

            if (t >= wave1) SetClickAble(FirstWave);
            else if (t >= wave2) SetClickAble(SecondWave);
            else if (t >= 0f) SetClickAble(LastWave);

            if (t == tHint1) Hint(BakingMaterial.Wheatflour, BakingMaterial.Eggs);
            if (t == tFlourEggs)
            {
                Hint(BakingMaterial.Sugar, BakingMaterial.Vanilla, BakingMaterial.Milk, BakingMaterial.Oil);
                var tutorial = FindObjectOfType<TutorialChooseBaking>();
                if (PlaceAutomatically(BakingMaterial.Wheatflour) && tutorial?.handWheaflour is { } flourHand) flourHand.SetActive(false);
                if (PlaceAutomatically(BakingMaterial.Eggs) && tutorial?.handEgg is { } eggHand) eggHand.SetActive(false);
            }
            if (t == tLast)
            {
                Hint(BakingMaterial.Bakingpowder, BakingMaterial.Cornstarch, BakingMaterial.Butter);
                if (cockroach) cockroach.gameObject.SetActive(true);
            }
            if (t == tMiddle)
            {
                PlaceAutomatically(BakingMaterial.Sugar);
                PlaceAutomatically(BakingMaterial.Vanilla);
                PlaceAutomatically(BakingMaterial.Oil);
                PlaceAutomatically(BakingMaterial.Milk);
            }

            if (t > 0f) yield return tick;
            else break;
        }
        _timer = null;
    }

    /// <summary>True once the fuse has burnt down.</summary>
    public bool isTimeOut { get; private set; }

    // What opens to taps as the fuse burns down, asked every second.
    private static readonly BakingMaterial[] FirstWave = { BakingMaterial.Eggs, BakingMaterial.Wheatflour };
    private static readonly BakingMaterial[] SecondWave = { BakingMaterial.Sugar, BakingMaterial.Vanilla, BakingMaterial.Milk, BakingMaterial.Oil };
    private static readonly BakingMaterial[] LastWave = { BakingMaterial.Bakingpowder, BakingMaterial.Cornstarch, BakingMaterial.Butter };

    private void SetClickAble(params BakingMaterial[] ms)
    {
        foreach (var m in ms)
        {
            var item = ShelfItem(m);
            if (item is not null) item.clickAble = true;
        }
    }

    private void Hint(params BakingMaterial[] ms)
    {
        if (gradient is null) CreateGradient();
        foreach (var m in ms)
        {
            if (IsPlaced(m)) continue;
            var icon = IconRenderer(m);
            if (icon is null) continue;
            var g = gradient!;
            DOTween.Kill(new HintTweenId(icon.transform.GetSiblingIndex()));
            DOTween.To(() => 0f, v => icon.color = g.Evaluate(v), 1f, HintSeconds)
                .SetTarget(icon)
                .SetId(new HintTweenId(icon.transform.GetSiblingIndex())).Forget();
        }
    }

    /// <summary>The shelf object of m leaves and its counter view comes, with "-1"; false when it was already placed.</summary>
    private bool PlaceAutomatically(BakingMaterial m)
    {
        if (IsPlaced(m)) return false;
        var shelf = ShelfObject(m);
        if (shelf) shelf!.SetActive(false);
        OnShowBakingMaterialItemWhenTimeOver(m);
        return true;
    }

    // ------------------------------------------------------------------ placing
    /// <summary>A tapped ingredient: counted, shown on the counter, its icon turned green.</summary>
    public void OnClickBakingMaterialItem(BakingMaterial m)
    {
        // A second report for an ingredient already on the counter counts nothing.
        if (IsPlaced(m)) return;
        if (RecipeHolds(m))
        {
            numberBakingMaterial -= 1;
            if (numberBakingMaterial == 0)
            {
                isFinishChoose = true;
                Invoke(FinishChoose, 1f);
            }
        }
        ShowCounterView(m);
        if (Icon(m) is { } icon) SetColorChoosedItemNotifi(icon);
    }

    /// <summary>The counting part of an automatic placing: no point, a floating "-1" over the icon.</summary>
    public void OnShowBakingMaterialItemWhenTimeOver(BakingMaterial m)
    {
        if (RecipeHolds(m))
        {
            numberBakingMaterial -= 1;
            if (numberBakingMaterial == 0)
            {
                isFinishChoose = true;
                // The last one placed for the player while the fuse still burns: nothing is left to
                // do, so finish as after a last pick rather than wait for the fuse.
                if (!isTimeOut && timeFinishChoose > 0f) Invoke(FinishChoose, 1f);
            }
        }
        ShowCounterView(m);
        var icon = Icon(m);
        showScoreText(MyConstant.scoreChooseBakingWrong, icon ? icon!.transform.position : Vector3.Zero, 5f);
    }

    public void SetColorChoosedItemNotifi(GameObject icon)
    {
        DOTween.Kill(new HintTweenId(icon.transform.GetSiblingIndex()));
        var sr = icon.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.color = ChosenColor;
    }

    /// <summary>A little punch of the scale: 1.2 times its size, half a second.</summary>
    public void DoScale(GameObject obj)
    {
        var t = obj.transform;
        t.DOPunchScale(t.localScale * 1.2f, 0.5f, 1, 1f).Forget();
    }

    // ------------------------------------------------------------------ the end
    /// <summary>The fuse is out: whatever is still missing appears on the counter; the finish follows in 2 s.</summary>
    public void FinishChooseWhenOverTime()
    {
        foreach (var m in Order)
        {
            var view = CounterView(m);
            if (view && !view!.activeSelf)
            {
                view.SetActive(true);
                DoScale(view);
            }
        }
        Invoke(FinishChoose, 2f);
    }

    /// <summary>The finish: effect, time-out sound, the ingredients' jump, and the next scene 3 s later. Runs once.</summary>
    public void FinishChoose()
    {
        if (_finished) return;
        _finished = true;
        if (effectsWhenFinishChoose)
        {
            effectsWhenFinishChoose.SetActive(true);
            Destroy(effectsWhenFinishChoose, 1f);
        }
        var sound = SoundManager.instance;
        if (sound) sound.PlayAudioClip(sound.timeOutChooseBaking, true, 1f);
        this.PostEvent(EventID.OnFinishChooseBakingMaterial);
        Invoke(NextPourBowlScene, 3f);
    }

    /// <summary>Straight to the pour step, without the loading panel. Runs once.</summary>
    public void NextPourBowlScene()
    {
        if (_leaving) return;
        _leaving = true;
        loadScene(MyConstant.scenePourIntoBowl);
    }

    /// <summary>Available to the scene's animations: asks the shelf for an idle move.</summary>
    public void SwitchAnim() => this.PostEvent(EventID.OnSwitchAnim);

    /// <summary>The skip button: with an ad ready the choice counts as perfect; the step ends now either way.</summary>
    public void ClickSkip()
    {
        if (_leaving) return;
        if (isInterstitialAdReady())
        {
            var gm = Gamemanager.instance;
            if (gm) gm.scoreChooseBaking = 9;
            Debug.Log("show ads skip choose baking");
        }
        showInterstitialAd("show_ads_skip_choose_baking");
        NextPourBowlScene();
    }

    // ------------------------------------------------------------------ lookups
    private bool RecipeHolds(BakingMaterial m) => cake is null || !cake || cake.dictionaryBakingMaterial.ContainsKey(m);

    /// <summary>On the counter already (chosen or placed).</summary>
    public bool IsPlaced(BakingMaterial m) => CounterView(m) is { } v && v && v.activeSelf;

    // A value no ingredient has (an odd event parameter) finds nothing.
    public GameObject? CounterView(BakingMaterial m) => (uint)m < Ingredients.Count ? _counterViews[(int)m] : null;

    public GameObject? ShelfObject(BakingMaterial m) => (uint)m < Ingredients.Count ? _shelfObjects[(int)m] : null;

    public GameObject? Icon(BakingMaterial m) => (uint)m < Ingredients.Count ? _icons[(int)m] : null;

    /// <summary>One ingredient's objects: the counter view, the shelf object with its later places, the recipe icon.</summary>
    public sealed record IngredientParts(GameObject counterView, GameObject shelfObject, Vector3[] shelfLayouts, GameObject icon);

    /// <summary>Everything the step shows and moves, as the scene builder hands it over.</summary>
    public sealed record Parts(
        GameObject[] parts, IReadOnlyDictionary<BakingMaterial, IngredientParts> ingredients,
        SkeletonAnimation animWickLeft, SkeletonAnimation animWickRight, GameObject effectFires, GameObject effectsWhenFinishChoose,
        CockroachMainGame cockroach, Button btSkip);

    /// <summary>Takes the scene's parts; a missing one (or a missing ingredient) stops the build of the scene, naming it.</summary>
    public void Wire(Parts p)
    {
        if (p.parts.Length != Enum.GetValues<Weather>().Length)
            throw new InvalidOperationException($"The scene has {p.parts.Length} background parts, not one per theme");
        for (int w = 0; w < p.parts.Length; w++) p.parts[w].Required($"background part of {(Weather)w}");
        parts = p.parts;
        foreach (var m in Order)
        {
            if (!p.ingredients.TryGetValue(m, out var ingredient)) throw new InvalidOperationException($"The scene has no {m}");
            int i = (int)m;
            _counterViews[i] = ingredient.counterView.Required(m + "Item");
            _shelfObjects[i] = ingredient.shelfObject.Required(m + "ItemBegin");
            _shelfLayouts[i] = ingredient.shelfLayouts.Required("shelf places of " + m);
            _icons[i] = ingredient.icon.Required(m + "ItemNotifi");
        }
        animWickLeft = p.animWickLeft.Required();
        animWickRight = p.animWickRight.Required();
        effectFires = p.effectFires.Required();
        effectsWhenFinishChoose = p.effectsWhenFinishChoose.Required();
        cockroach = p.cockroach.Required();
        btSkip = p.btSkip.Required();
    }

    public BakingMaterialItem? ShelfItem(BakingMaterial m) => ShelfObject(m) is { } go && go ? go.GetComponentInChildren<BakingMaterialItem>(true) : null;

    private SpriteRenderer? IconRenderer(BakingMaterial m) => Icon(m) is { } go && go ? go.GetComponent<SpriteRenderer>() : null;

    private void ShowCounterView(BakingMaterial m)
    {
        var view = CounterView(m);
        if (!view) return;
        view!.SetActive(true);
        DoScale(view);
    }

    /// <summary>A hint tween is known by its icon's place among its siblings.</summary>
    private readonly record struct HintTweenId(int siblingIndex);
}
