namespace CakeGame;

/// <summary>The objects of the mixing scene that tests and the oven half reach for.</summary>
public sealed class MixScene
{
    public Camera Camera = null!;
    public MixManager Manager = null!;
    /// <summary>Bowls 1, 2, 3 and the big bowl, in mixing order.</summary>
    public Twist_Quo[] Bowls = Array.Empty<Twist_Quo>();
    public CakeMold[] Moulds = Array.Empty<CakeMold>();
    public JumpToCakeMold[] Blobs = Array.Empty<JumpToCakeMold>();
    /// <summary>The oven front (a picture here; the oven's lid, knob and smoke go under it).</summary>
    public GameObject OvenFront = null!;
    public GameObject Cockroach = null!;
    public Canvas Canvas = null!;
    public TutorialMixBaking Tutorial = null!;
}

/// <summary>
/// Builds "MixBakingMaterial": a kitchen counter with the three small bowls at the mixing place, the
/// big bowl to the left, the moulds and the oven front beyond it. World units are 100 reference pixels.
/// The oven half adds its parts in <see cref="AddOven"/> (a partial method another file implements),
/// starting from <see cref="MixManager.cakeMoldIsInOven"/> and <see cref="MixManager.listCakeMolds"/>.
/// </summary>
public static partial class MixBakingMaterialScene
{
    public const string SceneName = MyConstant.sceneMixBakingMaterial;
    /// <summary>Side of the small bowls' batter pictures in pixels (the swirl's radii are in these pixels).</summary>
    public const int BatterPictureSize = 272;
    public const int BigBatterPictureSize = 420;
    /// <summary>Radius of the swirled circle: the batter shows inside 132 (204) pixels, under the rim.</summary>
    public const int BowlRadiusSmall = 130, BowlRadiusBig = 202;
    private const string Art = "Baking/Mix/Art/";
    /// <summary>The small bowls are drawn a little smaller than their pictures, so the bar fits beside them.</summary>
    public const float SmallBowlScale = 0.85f;

    // Places of the step (world units).
    public static readonly Vector3 MixingPlace = new(4f, -3.5f, 0f);
    public static readonly Vector3 MixedBowlPlace = new(-1.8f, -3.5f, 0f);
    public static readonly Vector3 BigBowlStart = new(-13.5f, -5.3f, 0f);
    public static readonly Vector3 BigBowlPouring = new(-13f, -5.6f, 0f);
    public static readonly Vector3 PouringCamera = new(-7f, -4.5f, 0f);
    public static readonly Vector3 OvenFrontPlace = new(-5f, 3.6f, 0f);
    /// <summary>The oven front is drawn larger than its picture, to fill the oven view.</summary>
    public const float OvenFrontScale = 1.35f;
    /// <summary>Where the small bowls go once poured into the big bowl: out of every view.</summary>
    public static readonly Vector3 PouredBowlsPlace = new(-13f, 14f, 0f);

    /// <summary>The moulds are drawn smaller than their pictures, so three fit before the oven.</summary>
    public const float MouldScale = 0.75f;
    private static readonly Vector3[] MouldPlaces = { new(-7.6f, -6.9f, 0), new(-4.0f, -6.9f, 0), new(-0.9f, -6.9f, 0) };
    private static readonly Vector3[] MouldPrepare = { new(-8.4f, -4.2f, 0), new(-5f, -4.2f, 0), new(-2.0f, -4.2f, 0) };
    private static readonly Vector3[] MouldInOven = { new(-7.9f, 3.3f, 0), new(-4.8f, 3.3f, 0), new(-2.3f, 3.3f, 0) };

    /// <summary>The mould pictures (kind, width, height) for moulds 1, 2 and 3 of a cake type: each floor in its own tin.</summary>
    public static (string kind, int width, int height)[] MouldArtOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort => new[] { Flat, Short, WeddingSmall },
        TypeCake.CakeRotund => new[] { Flat, Circle, WeddingSmall },
        TypeCake.CakeWedding => new[] { Flat, Wedding, WeddingSmall },
        _ => new[] { Flat, Circle, Cylinder }, // three floors: bottom, middle, top
    };

    private static readonly (string, int, int) Short = ("short", 360, 250), Circle = ("circle", 360, 260), Flat = ("flat", 440, 190),
        Cylinder = ("cylinder", 250, 320), Wedding = ("wedding", 440, 260), WeddingSmall = ("wedding_small", 310, 220);

    public static void AddTo(GameDefinition game) => game.Scene(SceneName, _ => Build());

    /// <summary>The oven half's parts, added to the built scene (implemented in the oven's own file).</summary>
    static partial void AddOven(MixScene scene);

    /// <summary>Builds the scene into the active scene and returns its main objects.</summary>
    public static MixScene Build()
    {
        var s = new MixScene();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        s.Camera = camGo.AddComponent<Camera>();
        // The opening view: the three bowls on the counter.
        s.Camera.orthographicSize = 4.5f;
        s.Camera.backgroundColor = new Color(255, 240, 214);
        camGo.transform.position = new Vector3(9f, -3.2f, -10f);

        BuildKitchen();

        var managerGo = new GameObject("MixManager");
        var m = managerGo.AddComponent<MixManager>();
        s.Manager = m;
        m.camera = s.Camera;
        m.postionMoveToMix = Marker("PositionMoveToMix", MixingPlace);
        m.postionMoveWhenFinishMix = Marker("PositionMoveWhenFinishMix", MixedBowlPlace);
        m.postionMoveCameraWhenFinishMix = Marker("PositionMoveCameraWhenFinishMix", PouringCamera);
        m.postionMoveBigBowlWhenFinishMix = Marker("PositionMoveBigBowlWhenFinishMix", BigBowlPouring);
        m.posMoveToBig1 = Marker("PosMoveToBig1", PouredBowlsPlace);
        m.posMoveToBig2 = Marker("PosMoveToBig2", PouredBowlsPlace);
        m.posMoveToBig3 = Marker("PosMoveToBig3", PouredBowlsPlace);

        var whisk = Sprite("WhiskEffect", null, Art + "whisk_full", new Vector3(100000, 0, 0), 9);
        whisk.transform.localScale = new Vector3(0.4f);

        var bowls = new Twist_Quo[4];
        (string picture, string batter, Color filter)[] small =
        {
            ("bowl_small_pink", "batter_butter", new Color(255, 236, 150)),
            ("bowl_small_blue", "batter_flour", new Color(255, 252, 240)),
            ("bowl_small_mint", "batter_eggs", new Color(255, 214, 120)),
        };
        Vector3[] starts = { MixingPlace, MixingPlace + new Vector3(4.6f, 0, 0), MixingPlace + new Vector3(9.0f, 0, 0) };
        var bowlObjects = new GameObject[4];
        var bars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var (root, quo, bar) = BuildBowl(i + 1, small[i].picture, small[i].batter, small[i].filter, starts[i], BatterPictureSize / 200f, 40, 0.24f, (TypeBowlBaking)i, s.Camera, whisk);
            bowlObjects[i] = root;
            bowls[i] = quo;
            bars[i] = bar;
        }
        var (bigRoot, bigQuo, _) = BuildBowl(4, "bowl_big", "batter_big", Color.White, BigBowlStart, BigBatterPictureSize / 200f, 40, 0.3f, TypeBowlBaking.Bowl_big, s.Camera, whisk);
        bowlObjects[3] = bigRoot;
        bowls[3] = bigQuo;
        s.Bowls = bowls;
        m.bowl1 = bowlObjects[0];
        m.bowl2 = bowlObjects[1];
        m.bowl3 = bowlObjects[2];
        m.bowlBig = bigRoot;
        m.backingBowl1 = bowls[0].gameObject;
        m.backingBowl2 = bowls[1].gameObject;
        m.backingBowl3 = bowls[2].gameObject;
        m.bakingBowlBig = bigQuo.gameObject;
        (m.barBowl1, m.barBowl2, m.barBowl3) = (bars[0], bars[1], bars[2]);

        // The pouring of the three bowls into the big one.
        var pourGo = new GameObject("PourIntoBigBowl");
        pourGo.transform.SetParent(bigRoot.transform, false);
        pourGo.transform.localPosition = new Vector3(0, 0, -2f);
        var pour = pourGo.AddComponent<SkeletonAnimation>();
        pour.dataPath = "Anim/Baking/Mix/botbayvaobat";
        pour.sortingOrder = 3;
        m.effectBowlBigWhenPushBaking = pour;

        BuildOvenFront(s, m);
        BuildMoulds(s, m, bigRoot);
        BuildTools(s, m);
        BuildToolPictures(m);

        // The bonus cockroach of the baking steps, hidden until the oven's smoke calls it.
        var cockroach = CockroachPrefabs.Spawn(null, new Vector3(1.4f, -1.6f, -1f)).gameObject;
        cockroach.name = "CockroachNearOven";
        s.Cockroach = cockroach;
        m.cockroach = cockroach;

        s.Tutorial = BuildTutorial();
        AddOven(s);
        return s;
    }

    private static Transform Marker(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.transform;
    }

    private static GameObject Sprite(string name, Transform? parent, string path, Vector3 localPosition, int order, Color? color = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Content.LoadSprite(path);
        sr.sortingOrder = order;
        if (color is { } c) sr.color = c;
        return go;
    }

    private static void BuildKitchen()
    {
        var wall = Sprite("Wall", null, "Baking/Mix/kitchen_wall", new Vector3(-7f, 6f, 5f), -30);
        wall.transform.localScale = new Vector3(7.5f, 3.6f, 1f);
        var counter = Sprite("Counter", null, "Baking/Mix/kitchen_counter", new Vector3(-7f, -7.6f, 5f), -29);
        counter.transform.localScale = new Vector3(30f, 6.4f, 1f);
        Sprite("Window", null, "Baking/Mix/kitchen_window", new Vector3(10.5f, 1.9f, 4f), -28);
        Sprite("WindowBigBowl", null, "Baking/Mix/kitchen_window", new Vector3(-16.5f, 2.2f, 4f), -28);
    }

    /// <summary>A bowl seen from above: its picture, the batter surface with its swirl under the rim, the
    /// check points, the bar, the full badge and marker, the sparkles, the shine and the filter.</summary>
    private static (GameObject root, Twist_Quo quo, GameObject bar) BuildBowl(int index, string picture, string batterPicture, Color filterColor,
        Vector3 at, float batterRadius, int points, float pointRadius, TypeBowlBaking type, Camera cam, GameObject whisk)
    {
        bool big = type == TypeBowlBaking.Bowl_big;
        var root = new GameObject(big ? "BowlBig" : "Bowl" + index);
        root.transform.position = at;
        if (!big) root.transform.localScale = new Vector3(SmallBowlScale);
        var pic = root.AddComponent<SpriteRenderer>();
        pic.sprite = Content.LoadSprite(Art + picture);
        pic.sortingOrder = 1;

        // The batter (its mesh shows the whole picture across its diameter, one picture pixel a reference pixel).
        var batter = new GameObject(big ? "BatterBig" : "Batter" + index);
        batter.transform.SetParent(root.transform, false);
        var mr = batter.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Bowl(batterRadius, 0.12f, 48, 6);
        mr.sortingOrder = 2;
        batter.AddComponent<SurfaceCollider>();
        var filter = Sprite("Filter", batter.transform, Art + (big ? "batter_filter_big" : "batter_filter"), Vector3.Zero, 3, filterColor.WithAlpha(0f));
        var shine = Sprite("Shine", batter.transform, "Baking/Mix/batter_shine", Vector3.Zero, 4);
        shine.transform.localScale = new Vector3(batterRadius / 1.5f);
        // The rim is drawn over the batter so its edge tucks under it.
        Sprite("Rim", root.transform, Art + picture + "_rim", Vector3.Zero, 5);
        GameObject shadow2;
        if (big) shadow2 = Sprite("RimShadow", batter.transform, "Baking/Mix/batter_rim_shadow", Vector3.Zero, 4);
        else shadow2 = Sprite("FullRing", root.transform, Art + "mix_full_ring", Vector3.Zero, 6);
        shadow2.transform.localScale = big ? new Vector3(batterRadius / 1.45f) : Vector3.One;

        // Check points spread evenly over the batter (a sunflower pattern).
        var holder = new GameObject("CheckPoints");
        holder.transform.SetParent(root.transform, false);
        float spread = batterRadius - pointRadius * 0.8f;
        for (int i = 0; i < points; i++)
        {
            float rr = spread * MathF.Sqrt((i + 0.5f) / points), a = i * 2.3999632f;
            var p = new GameObject("Point" + i);
            p.transform.SetParent(holder.transform, false);
            p.transform.localPosition = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0);
            p.AddComponent<CircleCollider2D>().radius = pointRadius;
        }

        float side = big ? 3.5f : 2.6f;
        var bar = Sprite("Bar", root.transform, Art + "bowl_bar_frame", new Vector3(side, 0, 0), 6);
        var mask = Sprite("BarFill", bar.transform, Art + "bowl_bar_fill", new Vector3(0, -1.7f, 0), 7);
        var heart = Sprite("FullMarker", bar.transform, "Baking/Mix/full_marker", new Vector3(0, 2.2f, 0), 9);
        heart.transform.localScale = Vector3.Zero;
        bar.SetActive(false);
        var badge = Sprite("FullBadge", root.transform, Art + "mix_full_badge", new Vector3(big ? 2.3f : 1.6f, big ? 2.3f : 1.6f, 0), 10);
        badge.SetActive(false);
        var sparkles = Sprite("Sparkles", root.transform, "Baking/Mix/sparkles", Vector3.Zero, 8);
        sparkles.transform.localScale = new Vector3(big ? 1.55f : 1.05f);
        sparkles.SetActive(false);

        var quo = batter.AddComponent<Twist_Quo>();
        quo.resourceTexture = Content.LoadTexture(Art + batterPicture);
        quo.materialImage = batter;
        quo.imageRect = batter.transform;
        quo.cam = cam;
        quo.parentCheckFull = holder;
        quo.barBowl = bar;
        quo.imagebarBowlMask = mask;
        quo.imageFullBowl = badge.GetComponent<SpriteRenderer>();
        quo.fullRed = heart.GetComponent<SpriteRenderer>();
        quo.effectFull = sparkles;
        quo.shadow1 = shine;
        quo.shadow2 = shadow2;
        quo.filter = filter;
        quo.typeBowlBaking = type;
        quo.indexBowl = index;
        quo.fxMix = whisk;
        quo.bowlRadius = big ? BowlRadiusBig : BowlRadiusSmall;
        return (root, quo, bar);
    }

    private static void BuildOvenFront(MixScene s, MixManager m)
    {
        var oven = Sprite("FishOven", null, "Baking/Mix/oven_front", OvenFrontPlace, 0);
        oven.transform.localScale = new Vector3(OvenFrontScale);
        s.OvenFront = oven;
        m.fishOven = oven;
    }

    private static void BuildMoulds(MixScene s, MixManager m, GameObject bigBowl)
    {
        var moulds = new CakeMold[3];
        var blobs = new JumpToCakeMold[3];
        var art = MouldArtOf(BakingManagers.CakeType);
        for (int i = 0; i < 3; i++)
        {
            int n = i + 1;
            var (kind, wPx, hPx) = art[i];
            // The mould's own point is the middle of its rim: the blob aims there and lands there.
            var root = new GameObject("CakeMold" + n);
            root.transform.position = MouldPlaces[i];
            root.transform.localScale = new Vector3(MouldScale);
            Sprite("Empty", root.transform, $"{Art}mould_{kind}_empty", new Vector3(0, -(hPx / 2f - 34f) / 100f, 0), 10);
            // Shown in the oven at 1.38 times its size: the picture inside is drawn back to the mould's size.
            var filled = new GameObject("Filled");
            filled.transform.SetParent(root.transform, false);
            Sprite("Picture", filled.transform, $"{Art}mould_{kind}_filled", new Vector3(0, -(hPx / 2f - 40f) / 100f / 1.38f, 0), 12)
                .transform.localScale = new Vector3(1f / 1.38f);
            filled.SetActive(false);
            var pushGo = new GameObject("Push");
            pushGo.transform.SetParent(root.transform, false);
            pushGo.transform.localPosition = new Vector3(0, 0.04f, -0.5f);
            pushGo.transform.localScale = new Vector3((wPx - 40) / 220f);
            var push = pushGo.AddComponent<SkeletonAnimation>();
            push.dataPath = "Anim/Baking/Mix/mould_push";
            push.sortingOrder = 11;
            pushGo.SetActive(false);
            root.AddComponent<BoxCollider2D>().size = new Vector2(wPx * 0.007f, 0.6f);
            var mould = root.AddComponent<CakeMold>();
            mould.animPushBaking = push;
            mould.posPrepare = Marker($"CakeMold{n}Prepare", MouldPrepare[i]);
            mould.posInOven = Marker($"CakeMold{n}InOven", MouldInOven[i]);
            root.SetActive(false);
            moulds[i] = mould;

            // The batter thrown into this mould, waiting on the big bowl's rim.
            var blob = new GameObject("CakeMoldBatter" + n);
            blob.transform.SetParent(bigBowl.transform, false);
            blob.transform.localPosition = new Vector3(1.9f, 1.2f, -3f);
            var sr = blob.AddComponent<SpriteRenderer>();
            sr.sprite = Content.LoadSprite(Art + "batter_blob");
            sr.sortingOrder = 20;
            var body = blob.AddComponent<Rigidbody2D>();
            body.gravityScale = 1f;
            var col = blob.AddComponent<CircleCollider2D>();
            col.radius = 0.3f;
            col.isTrigger = true;
            var animGo = new GameObject("Blob");
            animGo.transform.SetParent(blob.transform, false);
            animGo.transform.localScale = new Vector3(0.6f);
            var anim = animGo.AddComponent<SkeletonAnimation>();
            anim.dataPath = "Anim/Baking/Mix/batter_blob";
            anim.startingAnimation = "fly";
            anim.startingLoop = true;
            anim.sortingOrder = 21;
            var jump = blob.AddComponent<JumpToCakeMold>();
            jump.target = root.transform;
            jump.initialAngle = 55f;
            jump.anim = anim;
            blob.SetActive(false);
            blobs[i] = jump;
        }
        s.Moulds = moulds;
        s.Blobs = blobs;
        (m.cakeMold1, m.cakeMold2, m.cakeMold3) = (moulds[0].gameObject, moulds[1].gameObject, moulds[2].gameObject);
        (m.cakeMoldSprite1, m.cakeMoldSprite2, m.cakeMoldSprite3) = (blobs[0].gameObject, blobs[1].gameObject, blobs[2].gameObject);
    }

    private static void BuildTools(MixScene s, MixManager m)
    {
        s.Canvas = UI.CreateSceneCanvas(10);
        var panel = UI.CreateObject("ToolMixBakingUI", s.Canvas.transform, new Vector2(240, 520));
        // On the left: the next bowls wait on the right and the mixed ones leave to the left, out of view.
        panel.anchorMin = panel.anchorMax = new Vector2(0f, 0.5f);
        panel.pivot = new Vector2(0f, 0.5f);
        panel.anchoredPosition = new Vector2(40, 0);
        m.toolMixBakingUI = panel.gameObject;
        m.spoonSelect = Content.LoadSprite(Art + "button_spoon_on");
        m.spoonUnSelect = Content.LoadSprite(Art + "button_spoon_off");
        m.eggWhiskSelect = Content.LoadSprite(Art + "button_whisk_on");
        m.eggWhiskUnSelect = Content.LoadSprite(Art + "button_whisk_off");
        m.btSpoon = UI.CreateButton(panel.transform, "ButtonSpoon", Art + "button_spoon_on");
        RectTransform.Of(m.btSpoon.gameObject).anchoredPosition = new Vector2(0, 130);
        m.btEggWhisk = UI.CreateButton(panel.transform, "ButtonEggWhisk", Art + "button_whisk_off");
        RectTransform.Of(m.btEggWhisk.gameObject).anchoredPosition = new Vector2(0, -130);
        var label = UI.CreateText(m.btEggWhisk.transform, "TextEggWhisk", "", 44, Color.White, TextAnchor.MiddleCenter, new Vector2(200, 70));
        label.rectTransform.anchoredPosition = new Vector2(0, -86);
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(212, 160, 23);
        m.textEggWhisk = label;
    }

    /// <summary>The spoon and whisk that <see cref="MixManager.MoveSpoonOrEggWhisk"/> can show at the finger.</summary>
    private static void BuildToolPictures(MixManager m)
    {
        m.spoon = Sprite("Spoon", null, Art + "spoon", Vector3.Zero, 30);
        m.spoonBottom = Sprite("SpoonBottom", m.spoon.transform, Art + "spoon_bottom", Vector3.Zero, 29);
        m.EggWhisk = Sprite("EggWhisk", null, Art + "whisk", Vector3.Zero, 30);
        m.EggWhiskBottom = Sprite("EggWhiskBottom", m.EggWhisk.transform, Art + "whisk_bottom", Vector3.Zero, 29);
        m.spoon.SetActive(false);
        m.EggWhisk.SetActive(false);
    }

    private static TutorialMixBaking BuildTutorial()
    {
        var go = new GameObject("TutorialMixBaking");
        var t = go.AddComponent<TutorialMixBaking>();
        t.handBowl_1 = Hand("HandBowl1", MixingPlace + new Vector3(0.2f, 0.1f, -5f), "stir", 0.7f);
        t.handBigBowl = Hand("HandBigBowl", new Vector3(-9.5f, -3.6f, -5f), "swipe_right", 1.5f);
        t.handPullCakeToOven = Hand("HandPullCakeToOven", new Vector3(-5f, -2.6f, -5f), "swipe_up", 1.8f);
        t.handCloseOven = Hand("HandCloseOven", OvenFrontPlace + new Vector3(0f, -3.6f, -5f), "tap", 1.8f);
        t.handTurnOnOven = Hand("HandTurnOnOven", OvenFrontPlace + new Vector3(-3.4f, 3.6f, -5f), "tap", 1.8f);
        t.handTurnOffOven = Hand("HandTurnOffOven", OvenFrontPlace + new Vector3(-3.4f, 3.6f, -5f), "tap", 1.8f);
        return t;

        GameObject Hand(string name, Vector3 at, string animation, float scale)
        {
            var h = new GameObject(name);
            h.transform.SetParent(go.transform, false);
            h.transform.position = at;
            h.transform.localScale = new Vector3(scale);
            var rig = h.AddComponent<SkeletonAnimation>();
            rig.dataPath = "Anim/Baking/Mix/hand";
            rig.startingAnimation = animation;
            rig.startingLoop = true;
            rig.sortingOrder = 70;
            h.AddComponent<HandTutorial>().anim = rig;
            h.SetActive(false);
            return h;
        }
    }
}
