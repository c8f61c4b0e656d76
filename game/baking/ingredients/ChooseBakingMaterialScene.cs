namespace CakeGame;

/// <summary>
/// The scene "ChooseBakingMaterial": the kitchen wall with its two shelf units and a window (one view per
/// background theme), the counter where chosen ingredients land, the recipe card between two fuses, the
/// bonus cockroach, the first-cake hands and the countdown with the skip button.
/// </summary>
public static class ChooseBakingMaterialScene
{
    public const string SceneName = MyConstant.sceneChooseBakingmaterial;

    // ---------------------------------------------------------------- content
    public const string ArtFolder = "Baking/Choose/";
    public const string FuseRig = ArtFolder + "fuse";
    public const string HandRig = ArtFolder + "hand";
    public const string Background = ArtFolder + "kitchen_wall";
    public const string ShelfUnit = ArtFolder + "shelf_unit";
    public const string Counter = ArtFolder + "counter";
    public const string RecipeCard = ArtFolder + "recipe_card";
    public const string WindowFrame = ArtFolder + "window_frame";
    public const string Glow = ArtFolder + "glow";
    public const string Arrow = ArtFolder + "arrow";
    public const string SkipButton = ArtFolder + "button_skip";
    public const string CountdownBadge = ArtFolder + "countdown_badge";
    public const string Spark = ArtFolder + "spark";
    public const string Raindrop = ArtFolder + "raindrop";
    public const string Confetti = ArtFolder + "confetti";
    /// <summary>The rig of one ingredient ("wait", "xuathien", "boom", "dovaobat"), by its lower-case name.</summary>
    public static string IngredientRig(BakingMaterial m) => "Anim/Baking/Ingredients/" + m.ToString().ToLowerInvariant();
    /// <summary>The window's view for a background theme.</summary>
    public static string WindowView(Weather w) => ArtFolder + "window_" + w.ToString().ToLowerInvariant();
    public static string RecipeIcon(BakingMaterial m) => "Menu/Ingredients/" + m.ToString().ToLowerInvariant();

    // ---------------------------------------------------------------- layout (world units, 1920x1080 at 100 px per unit)
    public const float ReferenceHalfHeight = 5.4f, ReferenceAspect = 16f / 9f;

    /// <summary>Where each ingredient waits on the shelves (the first cake's layout).</summary>
    public static readonly IReadOnlyDictionary<BakingMaterial, Vector2> ShelfPlaces = new Dictionary<BakingMaterial, Vector2>
    {
        [BakingMaterial.Eggs] = new(-7.6f, 1.15f),
        [BakingMaterial.Butter] = new(-5.6f, 1.15f),
        [BakingMaterial.Oil] = new(-3.6f, 1.15f),
        [BakingMaterial.Sugar] = new(-6.6f, -1.45f),
        [BakingMaterial.Vanilla] = new(-4.3f, -1.45f),
        [BakingMaterial.Milk] = new(3.6f, 1.15f),
        [BakingMaterial.Cornstarch] = new(5.6f, 1.15f),
        [BakingMaterial.Wheatflour] = new(7.6f, 1.15f),
        [BakingMaterial.Bakingpowder] = new(5.3f, -1.45f),
    };

    /// <summary>Three more shelf layouts (from the second cake on one of them is drawn for all nine).</summary>
    public static readonly Vector2[][] ShelfLayouts =
    [
        // eggs, butter, oil, sugar, vanilla, milk, cornstarch, wheatflour, bakingpowder
        [new(-5.6f, 1.15f), new(-7.6f, 1.15f), new(5.6f, 1.15f), new(-3.6f, 1.15f), new(4.3f, -1.45f), new(-6.6f, -1.45f), new(7.6f, 1.15f), new(3.6f, 1.15f), new(-4.3f, -1.45f)],
        [new(-3.6f, 1.15f), new(6.6f, -1.45f), new(-7.6f, 1.15f), new(7.6f, 1.15f), new(-6.6f, -1.45f), new(-5.6f, 1.15f), new(3.6f, 1.15f), new(5.6f, 1.15f), new(4.3f, -1.45f)],
        [new(-6.6f, -1.45f), new(3.6f, 1.15f), new(-4.3f, -1.45f), new(5.6f, 1.15f), new(7.6f, 1.15f), new(-3.6f, 1.15f), new(-7.6f, 1.15f), new(5.3f, -1.45f), new(-5.6f, 1.15f)],
    ];
    private static readonly BakingMaterial[] s_layoutOrder =
    [
        BakingMaterial.Eggs, BakingMaterial.Butter, BakingMaterial.Oil, BakingMaterial.Sugar, BakingMaterial.Vanilla,
        BakingMaterial.Milk, BakingMaterial.Cornstarch, BakingMaterial.Wheatflour, BakingMaterial.Bakingpowder,
    ];

    /// <summary>Places on the counter, local to the counter row; the eggs at -5 and the flour at 0, where they jump at the end.</summary>
    public static readonly IReadOnlyDictionary<BakingMaterial, float> CounterPlaces = new Dictionary<BakingMaterial, float>
    {
        [BakingMaterial.Milk] = -8.3f, [BakingMaterial.Oil] = -6.65f, [BakingMaterial.Eggs] = -5f, [BakingMaterial.Butter] = -3.35f,
        [BakingMaterial.Sugar] = -1.7f, [BakingMaterial.Wheatflour] = 0f, [BakingMaterial.Vanilla] = 1.65f,
        [BakingMaterial.Cornstarch] = 3.3f, [BakingMaterial.Bakingpowder] = 4.95f,
    };
    public static readonly Vector3 CounterRowPosition = new(1.65f, -3.35f, 0f);
    public const float CounterScale = 0.85f;
    public static readonly Vector3 CockroachPosition = new(8.2f, -3.0f, -1f);
    public static readonly Vector3 RecipeCardPosition = new(0f, 4.55f, 0f);
    public const float IconSpacing = 1.02f;
    /// <summary>The fuses lie along the top, burning from the screen's edges in toward the recipe card.</summary>
    public static readonly Vector3 LeftFusePosition = new(-7.3f, 4.55f, 0f), RightFusePosition = new(7.3f, 4.55f, 0f);
    public static readonly Vector2 ItemHitSize = new(1.5f, 1.7f);

    // Draw orders.
    private const int OrderWall = -100, OrderWindow = -95, OrderShelf = -60, OrderShelfItem = 0, OrderGlow = -5, OrderCounter = -30,
        OrderCounterItem = 10, OrderCard = 30, OrderIcon = 32, OrderFuse = 34, OrderHand = 80, OrderEffects = 70;

    /// <summary>Registers the scene and the cockroach templates it uses.</summary>
    public static void Register()
    {
        CockroachPrefabs.Register();
        SceneManager.Register(SceneName, _ => Build());
    }

    /// <summary>What <see cref="Build"/> made (tests drive these).</summary>
    public sealed record Built(
        ChooseBakingMaterialManager manager, MenuChooseBakingMaterial menu, TutorialChooseBaking tutorial, ClickManager click,
        Camera camera, CockroachMainGame cockroach);

    /// <summary>Builds the scene's objects in the active scene.</summary>
    public static Built Build()
    {
        var cam = BuildCamera();
        var world = new GameObject("Kitchen").transform;

        Sprite(world, "Wall", Background, Vector3.Zero, OrderWall);
        var parts = new GameObject?[4];
        foreach (var w in Enum.GetValues<Weather>())
        {
            var view = Sprite(world, "Window_" + w, WindowView(w), new Vector3(0f, 1.35f, 0f), OrderWindow);
            parts[(int)w] = view.gameObject;
            view.gameObject.SetActive(false);
        }
        Sprite(world, "WindowFrame", WindowFrame, new Vector3(0f, 1.35f, 0f), OrderWindow + 1);
        Sprite(world, "ShelfLeft", ShelfUnit, new Vector3(-5.6f, -0.1f, 0f), OrderShelf);
        Sprite(world, "ShelfRight", ShelfUnit, new Vector3(5.6f, -0.1f, 0f), OrderShelf);
        Sprite(world, "Counter", Counter, new Vector3(0f, -4.2f, 0f), OrderCounter);

        var mgrGo = new GameObject("ChooseBakingMaterialManager");
        var manager = mgrGo.AddComponent<ChooseBakingMaterialManager>();
        var click = mgrGo.AddComponent<ClickManager>();
        manager.parts = parts;

        // Shelf and counter.
        var shelf = new GameObject("Shelf").transform;
        shelf.SetParent(world, false);
        var counterRow = new GameObject("CounterRow").transform;
        counterRow.SetParent(world, false);
        counterRow.localPosition = CounterRowPosition;
        foreach (var m in ChooseBakingMaterialManager.Order)
        {
            var begin = ShelfObject(shelf, m);
            var chosen = CounterView(counterRow, m);
            SetFields(manager, m, chosen, begin);
        }
        for (int i = 0; i < s_layoutOrder.Length; i++)
        {
            var m = s_layoutOrder[i];
            var positions = ShelfLayouts.Select(l => new Vector3(l[i], 0f)).ToArray();
            switch (m)
            {
                case BakingMaterial.Eggs: manager.posEggs = positions; break;
                case BakingMaterial.Butter: manager.posButters = positions; break;
                case BakingMaterial.Oil: manager.posOils = positions; break;
                case BakingMaterial.Sugar: manager.posSugars = positions; break;
                case BakingMaterial.Vanilla: manager.posVani = positions; break;
                case BakingMaterial.Milk: manager.posMilks = positions; break;
                case BakingMaterial.Cornstarch: manager.posCorns = positions; break;
                case BakingMaterial.Wheatflour: manager.posWheatflours = positions; break;
                case BakingMaterial.Bakingpowder: manager.posBakings = positions; break;
            }
        }

        // Recipe card and its icons, in the recipe's own order.
        var card = Sprite(world, "RecipeCard", RecipeCard, RecipeCardPosition, OrderCard).transform;
        var icons = new GameObject("RecipeIcons").transform;
        icons.SetParent(card, false);
        for (int i = 0; i < Cake.RecipeOrder.Length; i++)
        {
            var m = Cake.RecipeOrder[i];
            var icon = Sprite(icons, m + "ItemNotifi", RecipeIcon(m), new Vector3((i - 4) * IconSpacing, 0f, 0f), OrderIcon);
            icon.transform.localScale = new Vector3(0.82f, 0.82f, 1f);
            SetIcon(manager, m, icon.gameObject);
        }

        // Fuses: the left one is mirrored so both burn inward.
        manager.animWickLeft = Fuse(world, "WickLeft", LeftFusePosition, mirrored: false);
        manager.animWickRight = Fuse(world, "WickRight", RightFusePosition, mirrored: true);
        manager.effectFires = FireEffect(world, manager.animWickLeft, manager.animWickRight);
        manager.effectsWhenFinishChoose = FinishEffect(world);

        // The cockroach waits at the end of the counter until 7 s are left.
        CockroachPrefabs.Register();
        manager.cockroach = CockroachPrefabs.Spawn(world, CockroachPosition, shown: false);

        // First-cake hands.
        var tutorialGo = new GameObject("TutorialChooseBaking");
        var tutorial = tutorialGo.AddComponent<TutorialChooseBaking>();
        var flour = ShelfPlaces[BakingMaterial.Wheatflour];
        var eggs = ShelfPlaces[BakingMaterial.Eggs];
        tutorial.handWheaflour = Hand(tutorialGo.transform, "HandWheatflour", new Vector3(flour.X + 0.35f, flour.Y - 0.75f, -2f), 0f, "tap");
        tutorial.handEgg = Hand(tutorialGo.transform, "HandEgg", new Vector3(eggs.X + 0.35f, eggs.Y - 0.75f, -2f), 0f, "tap");
        tutorial.handMoveLeft = Hand(tutorialGo.transform, "HandMoveLeft", new Vector3(-1.2f, -1.3f, -2f), 90f, "swipe");

        var (menu, skip) = BuildUi(world);
        manager.btSkip = skip;
        var rain = RainEffect(world);
        menu.rainEffect = rain;

        return new Built(manager, menu, tutorial, click, cam, manager.cockroach);
    }

    // ---------------------------------------------------------------- pieces
    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = new Color(255, 236, 214);
        go.transform.position = new Vector3(0, 0, -10);
        // The whole kitchen stays on screen: narrower screens see more above and below it.
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : ReferenceAspect;
        cam.orthographicSize = aspect < ReferenceAspect ? ReferenceHalfHeight * ReferenceAspect / aspect : ReferenceHalfHeight;
        return cam;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string path, Vector3 localPosition, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Content.LoadSprite(path);
        sr.sortingOrder = order;
        return sr;
    }

    private static GameObject ShelfObject(Transform shelf, BakingMaterial m)
    {
        var p = ShelfPlaces[m];
        var begin = new GameObject(m + "ItemBegin");
        begin.transform.SetParent(shelf, false);
        begin.transform.localPosition = new Vector3(p.X, p.Y, 0f);

        var glow = Sprite(begin.transform, "Glow", Glow, new Vector3(0f, 0.1f, 0f), OrderGlow);
        glow.gameObject.SetActive(false);

        var item = Ingredient(begin.transform, m, OrderShelfItem, "wait");
        var hit = item.gameObject.AddComponent<BoxCollider2D>();
        hit.size = ItemHitSize;
        hit.offset = new Vector2(0f, 0.1f);
        item.glow = glow.gameObject;
        return begin;
    }

    private static GameObject CounterView(Transform row, BakingMaterial m)
    {
        var view = new GameObject(m + "Item");
        view.transform.SetParent(row, false);
        view.transform.localPosition = new Vector3(CounterPlaces[m], 0f, 0f);
        view.transform.localScale = new Vector3(CounterScale, CounterScale, 1f);
        Ingredient(view.transform, m, OrderCounterItem, "xuathien");
        view.SetActive(false);
        return view;
    }

    private static BakingMaterialItem Ingredient(Transform parent, BakingMaterial m, int order, string starting)
    {
        var go = new GameObject(m.ToString());
        go.transform.SetParent(parent, false);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = IngredientRig(m);
        anim.startingAnimation = starting;
        anim.startingLoop = starting == "wait";
        anim.sortingOrder = order;
        var item = go.AddComponent<BakingMaterialItem>();
        item.parent = parent;
        item.typeBakingMaterial = m;
        item.anim = anim;
        return item;
    }

    private static SkeletonAnimation Fuse(Transform parent, string name, Vector3 position, bool mirrored)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (mirrored) go.transform.localScale = new Vector3(-1f, 1f, 1f);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = FuseRig;
        anim.startingAnimation = "animation";
        anim.sortingOrder = OrderFuse;
        return anim;
    }

    private static GameObject FireEffect(Transform parent, SkeletonAnimation left, SkeletonAnimation right)
    {
        var go = new GameObject("EffectFires");
        go.transform.SetParent(parent, false);
        foreach (var fuse in new[] { left, right })
        {
            var sparks = new GameObject("Sparks");
            sparks.transform.SetParent(go.transform, false);
            var e = sparks.AddComponent<ParticleEmitter>();
            e.spritePath = Spark;
            e.rateOverTime = 14f;
            e.lifetime = new Vector2(0.35f, 0.7f);
            e.speed = new Vector2(0.8f, 1.8f);
            e.angle = 90f;
            e.spread = 70f;
            e.gravity = new Vector2(0f, -2.5f);
            e.startSize = new Vector2(0.18f, 0.32f);
            e.startColor = new Color(255, 221, 102);
            e.endColor = new Color(255, 138, 80);
            e.endSizeFactor = 0.3f;
            e.sortingOrder = OrderFuse + 2;
            sparks.AddComponent<FollowBone>().Follow(fuse, "flame");
        }
        go.SetActive(false);
        return go;
    }

    private static GameObject FinishEffect(Transform parent)
    {
        var go = new GameObject("EffectsWhenFinishChoose");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = RecipeCardPosition;
        var e = go.AddComponent<ParticleEmitter>();
        e.spritePath = Confetti;
        e.looping = false;
        e.rateOverTime = 0f;
        e.bursts.Add(new ParticleBurst(0f, 60));
        e.lifetime = new Vector2(0.7f, 1f);
        e.speed = new Vector2(3f, 7f);
        e.angle = -90f;
        e.spread = 160f;
        e.shapeRadius = 3f;
        e.gravity = new Vector2(0f, -6f);
        e.startSize = new Vector2(0.18f, 0.3f);
        e.angularSpeed = new Vector2(-360f, 360f);
        e.startColor = new Color(255, 179, 201);
        e.endColor = new Color(255, 221, 102);
        e.sortingOrder = OrderEffects;
        go.SetActive(false);
        return go;
    }

    private static GameObject RainEffect(Transform parent)
    {
        var go = new GameObject("Rain");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 3.2f, 0f);
        var e = go.AddComponent<ParticleEmitter>();
        e.spritePath = Raindrop;
        e.rateOverTime = 24f;
        e.lifetime = new Vector2(0.6f, 0.8f);
        e.speed = new Vector2(4.5f, 5.5f);
        e.angle = -100f;
        e.spread = 6f;
        e.shapeRadius = 1.8f;
        e.startSize = new Vector2(0.22f, 0.3f);
        e.startColor = new Color(203, 232, 255);
        e.endColor = new Color(136, 200, 250);
        e.sortingOrder = OrderWindow + 1;
        go.SetActive(false);
        return go;
    }

    private static GameObject Hand(Transform parent, string name, Vector3 position, float angle, string animation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = new Vector3(0, 0, angle);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = HandRig;
        anim.startingAnimation = animation;
        anim.startingLoop = true;
        anim.sortingOrder = OrderHand;
        go.AddComponent<HandTutorial>().anim = anim;
        go.SetActive(false);
        return go;
    }

    private static (MenuChooseBakingMaterial menu, Button skip) BuildUi(Transform world)
    {
        var canvas = UI.CreateSceneCanvas();
        var menu = canvas.gameObject.AddComponent<MenuChooseBakingMaterial>();

        var panel = UI.CreateObject("PanelCountDown", canvas.transform);
        UI.Stretch(panel);
        var dim = UI.CreateImage(panel.transform, "Dim", (string?)null, null, new Color(90, 58, 55, 70));
        UI.Stretch(dim.rectTransform);
        dim.raycastTarget = false;
        var badge = UI.CreateImage(panel.transform, "Badge", CountdownBadge);
        badge.rectTransform.anchoredPosition = new Vector2(0, 40);
        var text = UI.CreateText(badge.transform, "TextTimeStart", "3", 150, new Color(217, 98, 140), TextAnchor.MiddleCenter, new Vector2(320, 220));
        text.rectTransform.anchoredPosition = new Vector2(0, 6);
        menu.textTimeStart = text;
        menu.panelCountDown = panel.gameObject;

        // The arrows point up at the two fuses.
        menu.arrowLeft = ArrowImage(panel, "ArrowLeft", new Vector2(-730, 300));
        menu.arrowRight = ArrowImage(panel, "ArrowRight", new Vector2(730, 300));

        var skip = UI.CreateButton(canvas.transform, "BtSkip", SkipButton);
        var rt = skip.GetComponent<Image>()!.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(1f, 0f);
        rt.anchoredPosition = new Vector2(-36, 36);
        skip.gameObject.SetActive(false);
        return (menu, skip);
    }

    private static Image ArrowImage(RectTransform parent, string name, Vector2 at)
    {
        var img = UI.CreateImage(parent.transform, name, Arrow);
        img.rectTransform.anchoredPosition = at;
        img.raycastTarget = false;
        return img;
    }

    private static void SetFields(ChooseBakingMaterialManager mgr, BakingMaterial m, GameObject item, GameObject begin)
    {
        switch (m)
        {
            case BakingMaterial.Eggs: mgr.EggsItem = item; mgr.EggsItemBegin = begin; break;
            case BakingMaterial.Butter: mgr.ButterItem = item; mgr.ButterItemBegin = begin; break;
            case BakingMaterial.Oil: mgr.OilItem = item; mgr.OilItemBegin = begin; break;
            case BakingMaterial.Wheatflour: mgr.WheatflourItem = item; mgr.WheatflourItemBegin = begin; break;
            case BakingMaterial.Sugar: mgr.SugarItem = item; mgr.SugarItemBegin = begin; break;
            case BakingMaterial.Vanilla: mgr.VanillaItem = item; mgr.VanillaItemBegin = begin; break;
            case BakingMaterial.Milk: mgr.MilkItem = item; mgr.MilkItemBegin = begin; break;
            case BakingMaterial.Cornstarch: mgr.CornstarchItem = item; mgr.CornstarchItemBegin = begin; break;
            case BakingMaterial.Bakingpowder: mgr.BakingpowderItem = item; mgr.BakingpowderItemBegin = begin; break;
        }
    }

    private static void SetIcon(ChooseBakingMaterialManager mgr, BakingMaterial m, GameObject icon)
    {
        switch (m)
        {
            case BakingMaterial.Eggs: mgr.EggsItemNotifi = icon; break;
            case BakingMaterial.Butter: mgr.ButterItemNotifi = icon; break;
            case BakingMaterial.Oil: mgr.OilItemNotifi = icon; break;
            case BakingMaterial.Wheatflour: mgr.WheatflourItemNotifi = icon; break;
            case BakingMaterial.Sugar: mgr.SugarItemNotifi = icon; break;
            case BakingMaterial.Vanilla: mgr.VanillaItemNotifi = icon; break;
            case BakingMaterial.Milk: mgr.MilkItemNotifi = icon; break;
            case BakingMaterial.Cornstarch: mgr.CornstarchItemNotifi = icon; break;
            case BakingMaterial.Bakingpowder: mgr.BakingpowderItemNotifi = icon; break;
        }
    }
}
