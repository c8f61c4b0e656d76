namespace CakeGame;

/// <summary>
/// Runs the pour step: the intro, the three bowls, the order in which the ingredients are tapped,
/// the bonus cockroach's chance, the skip button and the end of the step. The egg thief and the egg
/// hunt live in the other half of this class.
/// </summary>
public sealed partial class PourIntoBowlManager : Component
{
    /// <summary>The live manager of the scene, or null.</summary>
    public static PourIntoBowlManager? instance => FindObjectOfType<PourIntoBowlManager>(includeInactive: true);

    /// <summary>Seconds given to an animation whose rig has none of that name.</summary>
    public const float DefaultAnimSeconds = 1f;
    public const string AnalyticsSuffix = "_pourIntoBowl_2";
    public const string SkipAdReason = "show_ads_skip_pull_in_bowl";

    public SkeletonAnimation animIntro = null!;
    // The rig of each ingredient on the table, by BakingMaterial.
    private readonly SkeletonAnimation?[] _anims = new SkeletonAnimation?[Ingredients.Count];
    public SkeletonAnimation EggsAnim => _anims[(int)BakingMaterial.Eggs]!;
    public SkeletonAnimation ButterAnim => _anims[(int)BakingMaterial.Butter]!;
    public SkeletonAnimation OilAnim => _anims[(int)BakingMaterial.Oil]!;
    public SkeletonAnimation WheatflourAnim => _anims[(int)BakingMaterial.Wheatflour]!;
    public SkeletonAnimation SugarAnim => _anims[(int)BakingMaterial.Sugar]!;
    public SkeletonAnimation VanillaAnim => _anims[(int)BakingMaterial.Vanilla]!;
    public SkeletonAnimation MilkAnim => _anims[(int)BakingMaterial.Milk]!;
    public SkeletonAnimation CornstarchAnim => _anims[(int)BakingMaterial.Cornstarch]!;
    public SkeletonAnimation BakingpowderAnim => _anims[(int)BakingMaterial.Bakingpowder]!;
    public BakingMaterialItemPourBowl[] bakingMaterialItemPourBowlsPool = [];
    public int indexBakingMaterialTap = -1;
    public string animationIntro = "intro4";
    public GameObject bowl1 = null!, bowl2 = null!, bowl3 = null!;
    public GameObject effectTap = null!;
    public Vector3 scaleShowBowl = new(1.1341f, 1.1341f, 1.1341f);
    public Vector3 p1 = new(-3.77f, -3.07f, 0), p2 = new(0.5f, -3.07f, 0), p3 = new(4.8f, -3.07f, 0);
    public bool finishIntro;
    public bool finishIntoBowls;
    /// <summary>The two places a bonus cockroach may show; either may be missing.</summary>
    public GameObject? cockroach1, cockroach2;
    public GameObject rainEffect = null!;
    public Camera camera = null!;
    public bool showMouseAble;
    public bool showingMouse, showMouseInBowl2;
    public SkeletonAnimation animEffectClickRightBaking = null!;
    public int numberShowCockroach;
    public Button btSkip = null!;

    /// <summary>Where the random draws come from (tests script them).</summary>
    public Random random = Random.Shared;

    private bool _introListening;
    /// <summary>The order the ingredients are shown in when the intro ends.</summary>
    public static readonly BakingMaterial[] ShowOrder =
    {
        BakingMaterial.Eggs, BakingMaterial.Bakingpowder, BakingMaterial.Cornstarch, BakingMaterial.Sugar, BakingMaterial.Wheatflour,
        BakingMaterial.Oil, BakingMaterial.Vanilla, BakingMaterial.Butter, BakingMaterial.Milk,
    };

    /// <summary>A tap order that works: Vanilla closes bowl 1, Milk (index 6) bowl 2, Eggs come last.</summary>
    public static readonly BakingMaterial[] DefaultPourOrder =
    {
        BakingMaterial.Butter, BakingMaterial.Sugar, BakingMaterial.Oil, BakingMaterial.Vanilla,
        BakingMaterial.Wheatflour, BakingMaterial.Cornstarch, BakingMaterial.Milk,
        BakingMaterial.Bakingpowder, BakingMaterial.Eggs,
    };

    /// <summary>Score labels made with the scene (the egg thief's catch or escape shows one for 3 s).</summary>
    public const int ScoreLabelsMadeAhead = 2;

    protected override void Start()
    {
        var gm = Gamemanager.instance;
        if (!gm) Debug.LogWarning("The pour step runs without the game manager: no taps are taken and nothing is recorded");

        CheckPourOrder();
        CheckEggHunt();
        BuildTapHints();
        ScoreLabels.Prepare(jump: false, ScoreLabelsMadeAhead);

        if (animIntro)
        {
            animIntro.Initialize();
            if (animIntro.AnimationState is not null)
            {
                animIntro.AnimationState.Completed += AnimationCompleteListener;
                _introListening = true;
            }
            // An intro that never reports its end must not hold the step forever.
            Invoke(FinishIntroIfSilent, BakingMaterialItemPourBowl.AnimationLength(animIntro, animationIntro, DefaultAnimSeconds) + 0.1f);
        }
        else
        {
            Debug.LogWarning("The pour step has no intro; the pouring starts at once");
            FinishIntro();
        }

        PlayEffectTap();
        Play(s => s.introl);
        if (rainEffect) rainEffect.SetActive(gm && gm.weather == Weather.Rain);

        if (StoredValues.ReadInt(MyConstant.keyFirstTimePlayMakeCake) <= 0 || random.Next(0, 100) < 41)
        {
            showMouseAble = true;
            showMouseInBowl2 = random.Next(0, 100) > 50;
        }
        else if (showMouseAble) showMouseInBowl2 = random.Next(0, 100) > 50;
        if (showMouseAble && !_huntPossible)
        {
            Debug.LogError($"The egg hunt needs at least two eggs with their egg component (it has {CountHuntEggs()}); the mouse stays away this time");
            showMouseAble = false;
        }

        numberShowCockroach = random.Next(0, 2);
        ShowSkipButton();
        if (gm) gm.sendAnalytics("cake_" + gm.cake.typeCake + AnalyticsSuffix);
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var gm = Gamemanager.instance;
        if (!gm || gm.stateGame != StateGame.Playing) return;
        // One press reaches one receiver: a cockroach in front takes its own press.
        var hit = WorldPress.PressedThisFrame();
        if (hit is null) return;
        var item = hit.GetComponent<BakingMaterialItemPourBowl>();
        if (item) item!.OnClick();
    }

    protected override void OnDestroy()
    {
        if (_introListening && animIntro && animIntro.AnimationState is not null) animIntro.AnimationState.Completed -= AnimationCompleteListener;
        UnlistenThief();
    }

    // ------------------------------------------------------------------ the tap order
    /// <summary>
    /// The step relies on the shape of the tap order: nine different ingredients, Vanilla before Milk,
    /// Milk at index 6 or 7 and the Eggs last. An order that breaks it is put back into the default one
    /// (when all nine items are there), with a clear log line.
    /// </summary>
    public bool CheckPourOrder()
    {
        var problem = PourOrderProblem(bakingMaterialItemPourBowlsPool);
        if (problem is null) return true;
        var items = (bakingMaterialItemPourBowlsPool ?? []).Where(i => i).ToArray();
        var repaired = new List<BakingMaterialItemPourBowl>();
        foreach (var m in DefaultPourOrder)
        {
            var i = items.FirstOrDefault(x => x.typeBakingMaterial == m);
            if (i) repaired.Add(i!);
        }
        if (repaired.Count == DefaultPourOrder.Length)
        {
            Debug.LogError($"The pour order on the scene cannot work ({problem}); using {string.Join(", ", DefaultPourOrder)}");
            bakingMaterialItemPourBowlsPool = repaired.ToArray();
        }
        else
        {
            Debug.LogError($"The pour order on the scene cannot work ({problem}) and the scene lacks ingredients to mend it; only the skip ends this step");
        }
        return false;
    }

    /// <summary>What is wrong with a tap order, or null when it works.</summary>
    public static string? PourOrderProblem(IReadOnlyList<BakingMaterialItemPourBowl?>? pool)
    {
        if (pool is null || pool.Count != 9) return $"it holds {pool?.Count ?? 0} entries, not 9";
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i]) return $"entry {i} is empty";
        var types = pool.Select(p => p!.typeBakingMaterial).ToArray();
        var twice = types.GroupBy(t => t).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) return $"{twice.Key} stands twice";
        if (types[8] != BakingMaterial.Eggs) return $"the Eggs stand at {Array.IndexOf(types, BakingMaterial.Eggs)}, not last";
        int milk = Array.IndexOf(types, BakingMaterial.Milk);
        if (milk is not (6 or 7)) return $"the Milk stands at {milk}, not 6 or 7";
        if (Array.IndexOf(types, BakingMaterial.Vanilla) > milk) return "the Vanilla comes after the Milk";
        return null;
    }

    /// <summary>Whether it is the turn of the ingredient <paramref name="material"/>.</summary>
    public bool IsTurnOf(BakingMaterial material)
    {
        var pool = bakingMaterialItemPourBowlsPool;
        return indexBakingMaterialTap >= 0 && indexBakingMaterialTap < pool.Length && pool[indexBakingMaterialTap]
            && pool[indexBakingMaterialTap].typeBakingMaterial == material;
    }

    /// <summary>The ingredient whose turn it is, or null before the first.</summary>
    public BakingMaterialItemPourBowl? CurrentItem =>
        indexBakingMaterialTap >= 0 && indexBakingMaterialTap < bakingMaterialItemPourBowlsPool.Length ? bakingMaterialItemPourBowlsPool[indexBakingMaterialTap] : null;

    public void ShowNextBakingMaterialClickAble()
    {
        var pool = bakingMaterialItemPourBowlsPool;
        if (pool.Length == 0) return;
        if (indexBakingMaterialTap < pool.Length - 1) indexBakingMaterialTap++;
        var item = pool[indexBakingMaterialTap];
        if (!item) return;
        SetPositionEffectTap(item);
        item.AnimWait();
    }

    /// <summary>With the tutorial on, shows the item's tap hint (its first child) and brings the pulsing ring there.</summary>
    public void SetPositionEffectTap(BakingMaterialItemPourBowl item)
    {
        if (!item || item.transform.childCount == 0) return;
        if (StoredValues.ReadInt(MyConstant.keyTutorial) != MyConstant.valueON) return;
        var hint = item.transform.GetChild(0);
        hint.gameObject.SetActive(true);
        if (effectTap)
        {
            effectTap.transform.SetParent(hint, false);
            effectTap.transform.localPosition = Vector3.Zero;
            effectTap.SetActive(true);
        }
    }

    // Each item's tap hint shows in play, one after the other: their rigs are built with the step
    // (behind the curtain), not on the frame each first shows.
    private void BuildTapHints()
    {
        if (StoredValues.ReadInt(MyConstant.keyTutorial) != MyConstant.valueON) return;
        foreach (var item in bakingMaterialItemPourBowlsPool ?? [])
            if (item && item.transform.childCount > 0)
                item.transform.GetChild(0).gameObject.GetComponent<SkeletonAnimation>()?.Initialize();
    }

    /// <summary>The tap hint pulses for the whole step.</summary>
    public void PlayEffectTap()
    {
        if (!effectTap) return;
        effectTap.transform.DOScale(new Vector3(2, 2, 2), 3f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).Forget();
    }

    public void ClickBakingRight(Vector3 position)
    {
        if (!animEffectClickRightBaking) return;
        animEffectClickRightBaking.transform.position = new Vector3(position.X, position.Y, animEffectClickRightBaking.transform.position.Z);
        PlayAnim(animEffectClickRightBaking, "animation", false);
    }

    /// <summary>Clears the rig and plays <paramref name="name"/> at speed 1.</summary>
    public static void PlayAnim(SkeletonAnimation? skeleton, string name, bool loop)
    {
        if (!skeleton) return;
        skeleton!.Initialize();
        if (skeleton.AnimationState is null) return;
        skeleton.timeScale = 1f;
        skeleton.AnimationState.ClearTracks();
        skeleton.AnimationState.Play(0, name, loop);
    }

    // ------------------------------------------------------------------ intro and bowls
    private void FinishIntroIfSilent()
    {
        if (finishIntro) return;
        Debug.LogWarning($"The intro did not report the end of '{animationIntro}'; going on");
        FinishIntro();
    }

    public void FinishIntro()
    {
        if (finishIntro) return;
        finishIntro = true;
        Invoke(HideIntro, 0.5f);
        HideAnimWait();
        foreach (var m in ShowOrder)
        {
            var a = AnimOf(m);
            if (a) a!.gameObject.SetActive(true);
        }
        Invoke(AnimWaitPourBowl1, 1.5f);
    }

    public void HideIntro()
    {
        if (animIntro) animIntro.gameObject.SetActive(false);
        ShowAnimWait();
    }

    /// <summary>All nine ingredients behind the intro.</summary>
    public void HideAnimWait()
    {
        foreach (var m in ShowOrder)
        {
            var a = AnimOf(m);
            if (a) a!.sortingOrder = -10;
        }
    }

    public void ShowAnimWait()
    {
        foreach (var m in ShowOrder)
        {
            var a = AnimOf(m);
            if (a) a!.sortingOrder = Ingredients.Of(m).pourWaitOrder;
        }
    }

    public SkeletonAnimation? AnimOf(BakingMaterial m) => _anims[Ingredients.Index(m)];

    /// <summary>Everything the step shows and moves, as the scene builder hands it over; the two cockroaches may be missing.</summary>
    public sealed record Parts(
        Camera camera, GameObject rainEffect, SkeletonAnimation animIntro,
        GameObject bowl1, GameObject bowl2, GameObject bowl3, GameObject effectTap,
        BakingMaterialItemPourBowl[] bakingMaterialItemPourBowlsPool, SkeletonAnimation animEffectClickRightBaking,
        SkeletonAnimation mouseAnim, GameObject eggs, List<GameObject> listEgg, SkeletonAnimation egg1,
        GameObject? cockroach1, GameObject? cockroach2, Button btSkip);

    /// <summary>Takes the scene's parts; a missing one stops the build of the scene, naming it. Each
    /// ingredient's rig is the one of its item in the tap order.</summary>
    public void Wire(Parts p)
    {
        camera = p.camera.Required();
        rainEffect = p.rainEffect.Required();
        animIntro = p.animIntro.Required();
        bowl1 = p.bowl1.Required();
        bowl2 = p.bowl2.Required();
        bowl3 = p.bowl3.Required();
        effectTap = p.effectTap.Required();
        bakingMaterialItemPourBowlsPool = p.bakingMaterialItemPourBowlsPool.Required();
        // An order that names an ingredient twice (the check at the start refuses it) keeps the later rig.
        foreach (var item in bakingMaterialItemPourBowlsPool ?? [])
            _anims[Ingredients.Index(item.Required("ingredient of the tap order").typeBakingMaterial)] = item.anim.Required("rig of " + item.typeBakingMaterial);
        animEffectClickRightBaking = p.animEffectClickRightBaking.Required();
        mouseAnim = p.mouseAnim.Required();
        eggs = p.eggs.Required();
        listEgg = p.listEgg.Select((egg, i) => egg.Required("hunt egg " + (i + 1))).ToList();
        egg1 = p.egg1.Required();
        cockroach1 = p.cockroach1;
        cockroach2 = p.cockroach2;
        btSkip = p.btSkip.Required();
    }

    public void AnimWaitPourBowl1()
    {
        ShowNextBakingMaterialClickAble();
        ShowBowl1();
        this.PostEvent(EventID.OnPlayAnimWaitBowl1);
    }

    public void AnimWaitPourBowl2()
    {
        if (random.Next(0, 100) < 40 && numberShowCockroach == 0) ShowCockroach(cockroach1);
        ShowBowl2();
        this.PostEvent(EventID.OnPlayAnimWaitBowl2);
    }

    public void AnimWaitPourBowl3()
    {
        ShowBowl3();
        this.PostEvent(EventID.OnPlayAnimWaitBowl3);
    }

    public void ShowBowl1() => ShowBowl(bowl1, p1);
    public void ShowBowl2() => ShowBowl(bowl2, p2);
    public void ShowBowl3() => ShowBowl(bowl3, p3);

    private void ShowBowl(GameObject bowl, Vector3 place)
    {
        if (!bowl) return;
        bowl.SetActive(true);
        bowl.transform.DOScale(scaleShowBowl, 1f).Forget();
        bowl.transform.DOMove(place, 1f).Forget();
    }

    // ------------------------------------------------------------------ cockroach
    public void ShowCockroach2()
    {
        if (numberShowCockroach == 1 && random.Next(0, 100) < 40) ShowCockroach(cockroach2);
    }

    /// <summary>Shows a bonus cockroach; a scene without one simply has none this time.</summary>
    private static void ShowCockroach(GameObject? cockroach)
    {
        if (!cockroach)
        {
            Debug.Log("No bonus cockroach in this scene; the chance passes");
            return;
        }
        cockroach!.SetActive(true);
    }

    // ------------------------------------------------------------------ skip and end
    public void ShowSkipButton()
    {
        var gm = Gamemanager.instance;
        if (btSkip)
        {
            btSkip.onClick.RemoveListener(ClickSkip);
            btSkip.onClick.AddListener(ClickSkip);
            if (gm && gm.isTestMode) btSkip.gameObject.SetActive(true);
        }
        if (!gm) return;
        string? key = gm.cake.typeCake switch
        {
            TypeCake.CakeShort => MyConstant.keyNumberCountPlayCakeShort,
            TypeCake.CakeRotund => MyConstant.keyNumberCountPlayCakeRound,
            TypeCake.Cake3Floor => MyConstant.keyNumberCountPlayCake3Floor,
            TypeCake.CakeWedding => MyConstant.keyNumberCountPlayCakeWeding,
            _ => null,
        };
        if (key is null) return;
        int count = StoredValues.TryGetInt(key, out var stored) ? (stored == int.MaxValue ? stored : stored + 1) : 1;
        PlayerPrefs.SetInt(key, count);
        if (btSkip) btSkip.gameObject.SetActive(count > 2);
    }

    public void ClickSkip()
    {
        if (finishIntoBowls)
        {
            Debug.Log("Skip pressed again while the step is already ending; ignored");
            return;
        }
        VeskoAdvertising.ShowInterstitialAd(SkipAdReason);
        FinishPourIntoBowls();
    }

    public void FinishPourIntoBowls()
    {
        if (finishIntoBowls) return;
        Debug.Log("finish into bowls");
        finishIntoBowls = true;
        SceneManager.LoadScene(MyConstant.sceneMixBakingMaterial);
    }

    public void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    /// <summary>Selecting a render pipeline means nothing to our renderer; kept for the scene's buttons.</summary>
    public void SetRenderPipeline() => Debug.Log("The pour step draws with the one built-in pipeline");

    private static void Play(Func<SoundManager, AudioClip?> clip)
    {
        var sm = SoundManager.instance;
        if (sm) sm.PlayAudioClip(clip(sm));
    }
}
