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
    public const string KitchenRigs = "Anim/Baking/";
    public const string Kitchen = "Baking/Kitchen/";

    /// <summary>Where the ingredients stand on the table (their foot), in tap order.</summary>
    public const float TableY = 0.3f, FirstItemX = -8f, ItemSpacing = 2f, ItemScale = 0.9f;
    /// <summary>Height of a bowl's rim centre above the bowl's middle, in world units of an unscaled bowl.</summary>
    public const float BowlRimY = 0.53f;

    /// <summary>Places of the eggs of the hunt around the spot the camera zooms to.</summary>
    public static readonly Vector3 HuntCentre = new(17.4f, -2.0f, 0);
    public static readonly float[] HuntEggOffsets = { -3.3f, -1.1f, 1.1f, 3.3f };

    /// <summary>Adds the scene and the egg thief's effect to the game (the cockroach comes with the game's shared templates).</summary>
    public static void AddTo(GameDefinition game)
    {
        game.Scene(SceneName, _ => Build());
        game.Template(EggThief.EffectChooseRightPath, BuildEffectChooseRight);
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
        var animIntro = Rig("Intro", Rigs + "intro", new Vector3(0, 0.5f, 0), 20, starting: "intro4");

        // The bowls wait below the screen until their turn.
        var bowl1 = Bowl("Bowl1", m.p1, "blue");
        var bowl2 = Bowl("Bowl2", m.p2, "pink");
        var bowl3 = Bowl("Bowl3", m.p3, "mint");

        var ring = Sprite("EffectTap", Kitchen + "tap_ring", Vector3.Zero, 11);
        ring.gameObject.SetActive(false);

        int vanilla = Array.IndexOf(order, BakingMaterial.Vanilla), milk = Array.IndexOf(order, BakingMaterial.Milk);
        var pool = new BakingMaterialItemPourBowl[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            var bowlAt = i <= vanilla ? m.p1 : i <= milk ? m.p2 : m.p3;
            pool[i] = Ingredient(m, order[i], new Vector3(FirstItemX + ItemSpacing * i, TableY, 0), bowlAt, m.scaleShowBowl);
        }

        var animEffectClickRightBaking = Rig("EffectClickRight", KitchenRigs + "effect_click_right", new Vector3(0, 0, 0), 15);

        // The thief: the mouse comes for the eggs (the last on the table) and runs to its corner.
        var eggsItem = pool.LastOrDefault(p => p.typeBakingMaterial == BakingMaterial.Eggs);
        var eggsAt = eggsItem is not null ? eggsItem.transform.position : new Vector3(8, TableY, 0);
        var mouseAnim = Rig("MouseThief", KitchenRigs + "mouse_thief", eggsAt, 12);
        mouseAnim.gameObject.SetActive(false);
        var listEgg = new List<GameObject>();
        var group = new GameObject("EggsHunt");
        group.transform.position = HuntCentre;
        for (int i = 0; i < huntEggs; i++)
        {
            float dx = i < HuntEggOffsets.Length ? HuntEggOffsets[i] : -3.3f + 2.2f * i;
            var egg = Rig("Egg" + (i + 1), KitchenRigs + "egg", HuntCentre + new Vector3(dx, 0, 0), 5);
            egg.transform.SetParent(group.transform, true);
            egg.transform.localScale = new Vector3(1.15f, 1.15f, 1);
            var col = egg.gameObject.AddComponent<CircleCollider2D>();
            col.radius = 0.85f;
            col.offset = new Vector2(0, 0.92f);
            var thief = egg.gameObject.AddComponent<EggThief>();
            thief.anim = egg;
            listEgg.Add(egg.gameObject);
        }
        group.SetActive(false);
        var egg1 = Rig("EggJump", KitchenRigs + "egg", HuntCentre + new Vector3(0, 0.2f, 0), 6);
        egg1.transform.localScale = new Vector3(1.15f, 1.15f, 1);
        egg1.gameObject.SetActive(false);

        var cockroach1 = MakeCockroach(new Vector3(-7.6f, -3.4f, -1f));
        var cockroach2 = MakeCockroach(new Vector3(7.8f, -3.6f, -1f));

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
        m.Wire(new PourIntoBowlManager.Parts(cam, rain, animIntro, bowl1, bowl2, bowl3, ring.gameObject, pool, animEffectClickRightBaking,
            mouseAnim, group, listEgg, egg1, cockroach1, cockroach2, skip));
        return m;
    }

    /// <summary>A bonus cockroach from the shared template, hidden until its chance comes.</summary>
    private static GameObject MakeCockroach(Vector3 place) => CockroachPrefabs.Spawn(null, place, shown: false).gameObject;

    private static BakingMaterialItemPourBowl Ingredient(PourIntoBowlManager m, BakingMaterial type, Vector3 place, Vector3 bowlAt, Vector3 bowlScale)
    {
        var row = Ingredients.Of(type);
        var go = new GameObject(type.ToString());
        go.transform.position = place;
        // The tap hint comes first: the step shows an item's first child as its hint.
        var hint = Rig("TapHint", KitchenRigs + "hand_tutorial", Vector3.Zero, 12, starting: "tap");
        hint.startingLoop = true;
        hint.transform.SetParent(go.transform, false);
        hint.transform.localPosition = new Vector3(0, 1.1f, 0);
        hint.gameObject.SetActive(false);

        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = row.rig;
        anim.startingAnimation = "wait";
        anim.startingLoop = true;
        anim.timeScale = 0f; // still until its turn
        go.transform.localScale = new Vector3(ItemScale, ItemScale, 1);
        var col = go.AddComponent<BoxCollider2D>();
        col.size = new Vector2(2f, 2.2f);
        col.offset = new Vector2(0, 1.1f);

        // The pour stands where its bowl ends up: an early tap pours while the bowl is still coming.
        // The rig's stream ends 50 px right of and 92 px below its root: right over the bowl's rim.
        var pour = new GameObject(type + "Pour");
        pour.transform.position = bowlAt;
        pour.transform.localScale = bowlScale;
        var rim = new Vector3(0, BowlRimY, 0);
        var fill = Sprite("Fill", Art + "content_blob", Vector3.Zero, 2);
        fill.color = row.fillTint;
        var (fx, fy, fs) = row.fillSpot;
        fill.transform.SetParent(pour.transform, false);
        fill.transform.localPosition = rim + new Vector3(fx, fy, 0) / 100f;
        var pourAnim = Rig("Rig", row.rig, Vector3.Zero, row.pourRigOrder);
        pourAnim.transform.SetParent(pour.transform, false);
        pourAnim.transform.localPosition = rim + new Vector3(-0.5f, 0.92f, 0);
        var bowlPour = pour.AddComponent<BowlPour>();
        bowlPour.rig = pourAnim;
        bowlPour.fill = fill.transform;
        bowlPour.fillScale = new Vector3(fs, fs, 1);
        pour.SetActive(false);

        var item = go.AddComponent<BakingMaterialItemPourBowl>();
        item.parent = go.transform;
        item.typeBakingMaterial = type;
        item.anim = anim;
        item.pourBowlObj = pour;
        item.pourIntoBowlManager = m;
        item.scaleBegin = go.transform.localScale;
        go.SetActive(false);

        return item;
    }

    /// <summary>A bowl: its back, and its front drawn over what is poured in. It grows up into its place when its turn comes.</summary>
    private static GameObject Bowl(string name, Vector3 place, string colour)
    {
        var back = Sprite(name, Kitchen + "bowl_" + colour + "_back", place - new Vector3(0, 1f, 0), 1);
        var front = Sprite("Front", Kitchen + "bowl_" + colour + "_front", Vector3.Zero, 10);
        front.transform.SetParent(back.transform, false);
        back.transform.localScale = Vector3.Zero;
        return back.gameObject;
    }

    private static GameObject? Hand(string name, BakingMaterialItemPourBowl? at)
    {
        if (at is null) return null;
        var sr = Sprite(name, "UI/Common/hand_pointer", at.transform.position + new Vector3(0.3f, -0.45f, 0), 12);
        sr.gameObject.SetActive(false);
        return sr.gameObject;
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 place, int order) =>
        SceneSprites.Place(name, path, place, order);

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
