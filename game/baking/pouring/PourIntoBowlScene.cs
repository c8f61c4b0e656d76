namespace CakeGame;

/// <summary>
/// The content of the scene "PourIntoBowl": the kitchen table with the nine ingredients in their
/// tap order, three bowls that come in one by one, the intro, the mouse thief with the corner where
/// it hides the eggs, the effects and the skip button.
/// </summary>
public static class PourIntoBowlScene
{
    public const string SceneName = MyConstant.scenePourIntoBowl;
    public const string Art = "Baking/Pour/";
    public const string Rigs = Art + "Rigs/";

    /// <summary>Makes a bonus cockroach at a place of the table, hidden; null while the game has none.</summary>
    public static Func<Vector3, GameObject?>? CreateCockroach;

    /// <summary>Where the ingredients stand on the table (their foot), in tap order.</summary>
    public const float TableY = 0.3f, FirstItemX = -8f, ItemSpacing = 2f;

    /// <summary>Places of the eggs of the hunt around the spot the camera zooms to.</summary>
    public static readonly Vector3 HuntCentre = new(17.4f, -2.0f, 0);
    public static readonly float[] HuntEggOffsets = { -3.3f, -1.1f, 1.1f, 3.3f };

    public static void Register()
    {
        SceneManager.Register(SceneName, _ => Build());
        Prefab.Register(EggThief.EffectChooseRightPath, BuildEffectChooseRight);
    }

    /// <summary>Builds the scene in the active scene; <paramref name="order"/> replaces the tap order (tests).</summary>
    public static PourIntoBowlManager Build(BakingMaterial[]? order = null, int huntEggs = 4)
    {
        order ??= PourIntoBowlManager.DefaultPourOrder;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(255, 220, 231);
        var fit = camGo.AddComponent<CameraPullToBowl>();
        fit.camera = cam;

        Sprite("Background", Art + "background", new Vector3(0, 1, 0), -100);
        Sprite("HuntBackground", Art + "hunt_background", new Vector3(17.6f, -0.5f, 0), -100);
        var rain = Sprite("RainEffect", Art + "rain", new Vector3(-5.8f, 2.8f, 0), -90).gameObject;
        rain.SetActive(false);

        var managerGo = new GameObject("PourIntoBowlManager");
        var m = managerGo.AddComponent<PourIntoBowlManager>();
        m.camera = cam;
        m.rainEffect = rain;

        m.animIntro = Rig("Intro", Rigs + "intro", new Vector3(0, 0.5f, 0), 20, starting: "intro4");

        // The bowls wait below the screen until their turn.
        m.bowl1 = Bowl("Bowl1", m.p1);
        m.bowl2 = Bowl("Bowl2", m.p2);
        m.bowl3 = Bowl("Bowl3", m.p3);

        var ring = Sprite("EffectTap", Art + "ring", Vector3.Zero, 11);
        ring.gameObject.SetActive(false);
        m.effectTap = ring.gameObject;

        int vanilla = Array.IndexOf(order, BakingMaterial.Vanilla), milk = Array.IndexOf(order, BakingMaterial.Milk);
        var pool = new BakingMaterialItemPourBowl[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            var bowlAt = i <= vanilla ? m.p1 : i <= milk ? m.p2 : m.p3;
            pool[i] = Ingredient(m, order[i], new Vector3(FirstItemX + ItemSpacing * i, TableY, 0), bowlAt, m.scaleShowBowl);
        }
        m.bakingMaterialItemPourBowlsPool = pool;

        m.animEffectClickRightBaking = Rig("EffectClickRight", Rigs + "tap_sparkle", new Vector3(0, 0, 0), 15);

        // The thief: the mouse comes for the eggs (the last on the table) and runs to its corner.
        var eggsAt = m.EggsAnim ? m.EggsAnim.transform.position : new Vector3(8, TableY, 0);
        m.mouseAnim = Rig("MouseThief", Rigs + "mouse", eggsAt, 8);
        m.mouseAnim.gameObject.SetActive(false);
        var group = new GameObject("EggsHunt");
        group.transform.position = HuntCentre;
        for (int i = 0; i < huntEggs; i++)
        {
            float dx = i < HuntEggOffsets.Length ? HuntEggOffsets[i] : -3.3f + 2.2f * i;
            var egg = Rig("Egg" + (i + 1), Rigs + "hunt_egg", HuntCentre + new Vector3(dx, 0, 0), 5);
            egg.transform.SetParent(group.transform, true);
            egg.transform.localScale = new Vector3(1.3f, 1.3f, 1);
            var col = egg.gameObject.AddComponent<CircleCollider2D>();
            col.radius = 0.7f;
            col.offset = new Vector2(0, 0.75f);
            var thief = egg.gameObject.AddComponent<EggThief>();
            thief.anim = egg;
            m.listEgg.Add(egg.gameObject);
        }
        group.SetActive(false);
        m.eggs = group;
        m.egg1 = Rig("EggJump", Rigs + "egg_jump", HuntCentre, 6);
        m.egg1.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        m.egg1.gameObject.SetActive(false);

        m.cockroach1 = MakeCockroach(new Vector3(-1.8f, -1.2f, 0));
        m.cockroach2 = MakeCockroach(new Vector3(6.6f, -1.4f, 0));

        var tutorial = new GameObject("TutorialPullInBowl").AddComponent<TutorialPullInBowl>();
        tutorial.handButter = Hand("HandButter", pool.FirstOrDefault(p => p.typeBakingMaterial == BakingMaterial.Butter));
        tutorial.handOil = Hand("HandOil", pool.FirstOrDefault(p => p.typeBakingMaterial == BakingMaterial.Oil));

        var canvas = UI.CreateSceneCanvas(10);
        var skip = UI.CreateButton(canvas.transform, "btSkip", "UI/Common/button_pill_orange", label: "Skip", fontSize: 56);
        var rt = skip.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-40, -30);
        skip.gameObject.SetActive(false);
        m.btSkip = skip;
        return m;
    }

    private static GameObject? MakeCockroach(Vector3 place)
    {
        var c = CreateCockroach?.Invoke(place);
        if (c) c!.SetActive(false);
        return c;
    }

    private static BakingMaterialItemPourBowl Ingredient(PourIntoBowlManager m, BakingMaterial type, Vector3 place, Vector3 bowlAt, Vector3 bowlScale)
    {
        string lower = type.ToString().ToLowerInvariant();
        var go = new GameObject(type.ToString());
        go.transform.position = place;
        // The tap hint comes first: the step shows an item's first child as its hint.
        var hint = new GameObject("TapHint");
        hint.transform.SetParent(go.transform, false);
        hint.transform.localPosition = new Vector3(0, 1f, 0);
        var hand = Sprite("Hand", "UI/Common/hand_pointer", Vector3.Zero, 12);
        hand.transform.SetParent(hint.transform, false);
        hand.transform.localPosition = new Vector3(0.35f, -1.45f, 0);
        hint.SetActive(false);

        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = Rigs + lower;
        anim.startingAnimation = "wait";
        anim.startingLoop = true;
        anim.timeScale = 0f; // still until its turn
        var col = go.AddComponent<BoxCollider2D>();
        col.size = new Vector2(1.8f, 2f);
        col.offset = new Vector2(0, 1f);

        // The pour stands where its bowl ends up: an early tap pours while the bowl is still coming.
        var pour = new GameObject(type + "Pour");
        pour.transform.position = bowlAt;
        pour.transform.localScale = bowlScale;
        var pourAnim = pour.AddComponent<SkeletonAnimation>();
        pourAnim.dataPath = Rigs + lower;
        pourAnim.sortingOrder = 5;
        pour.SetActive(false);

        var item = go.AddComponent<BakingMaterialItemPourBowl>();
        item.parent = go.transform;
        item.typeBakingMaterial = type;
        item.anim = anim;
        item.pourBowlObj = pour;
        item.pourIntoBowlManager = m;
        item.scaleBegin = Vector3.One;
        go.SetActive(false);

        switch (type)
        {
            case BakingMaterial.Eggs: m.EggsAnim = anim; break;
            case BakingMaterial.Butter: m.ButterAnim = anim; break;
            case BakingMaterial.Oil: m.OilAnim = anim; break;
            case BakingMaterial.Wheatflour: m.WheatflourAnim = anim; break;
            case BakingMaterial.Sugar: m.SugarAnim = anim; break;
            case BakingMaterial.Vanilla: m.VanillaAnim = anim; break;
            case BakingMaterial.Milk: m.MilkAnim = anim; break;
            case BakingMaterial.Cornstarch: m.CornstarchAnim = anim; break;
            default: m.BakingpowderAnim = anim; break;
        }
        return item;
    }

    private static GameObject Bowl(string name, Vector3 place)
    {
        // Each bowl grows up into its place when its turn comes.
        var sr = Sprite(name, Art + "bowl", place - new Vector3(0, 1f, 0), 2);
        sr.transform.localScale = Vector3.Zero;
        return sr.gameObject;
    }

    private static GameObject? Hand(string name, BakingMaterialItemPourBowl? at)
    {
        if (at is null) return null;
        var sr = Sprite(name, "UI/Common/hand_pointer", at.transform.position + new Vector3(0.3f, -0.45f, 0), 12);
        sr.gameObject.SetActive(false);
        return sr.gameObject;
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 place, int order)
    {
        var go = new GameObject(name);
        go.transform.position = place;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Content.LoadSprite(path);
        sr.sortingOrder = order;
        return sr;
    }

    private static SkeletonAnimation Rig(string name, string path, Vector3 place, int order, string starting = "")
    {
        var go = new GameObject(name);
        go.transform.position = place;
        var a = go.AddComponent<SkeletonAnimation>();
        a.dataPath = path;
        a.sortingOrder = order;
        a.startingAnimation = starting;
        return a;
    }

    private static GameObject BuildEffectChooseRight()
    {
        var go = new GameObject("effectChooseRight");
        var star = new GameObject("Sprite");
        star.transform.SetParent(go.transform, false);
        star.transform.localScale = new Vector3(0.3f, 0.3f, 1);
        var sr = star.AddComponent<SpriteRenderer>();
        sr.sprite = Content.LoadSprite(Art + "sparkle");
        sr.sortingOrder = 30;
        go.AddComponent<EffectChooseRight>();
        return go;
    }
}
