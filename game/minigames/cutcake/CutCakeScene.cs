/*
 * Builds the cutting game in code: the scene with its manager, and the templates for thrown items
 * and cut effects. AddTo registers these builders under string keys, and Build hands the same item
 * keys to the manager, so the two must agree. Build creates the backdrop, ants, wall and blade,
 * then wires the scene's references into a CutCakeManager that stays inactive until they are set.
 * Flight and cutting belong to ItemThrow_CutCake, which depends on the parts, body and hidden
 * states that BuildItem gives it.
 */
namespace CakeGame;

/// <summary>
/// The content of "CutCake": a mountain meadow (sky, two mountains and two rocks that sway), six ants
/// on the grass (three in front, three behind) with their catch points, the start, end and bonus
/// points, the bottom catcher, the blade with its trail and sparks, the slow-motion vignette, the
/// shared frame and the tutorial card; and the item templates with their halves and the cut effects.
/// </summary>
public static class CutCakeScene
{
    public const string SceneName = MyConstant.sceneCutCake;
    public const string Art = "Minigames/CutCake/";
    public const string Rigs = "Anim/Minigames/CutCake/";
    public const string EffectCutPath = "Prefabs/effectCutCake", EffectKnifeGasPath = "Prefabs/effectCutKnifeGas";
    public const string ItemPath = "Prefabs/CutCake/";

    /// <summary>Where the ants stand (feet) and how high above its feet an ant's hand is.</summary>
    public static readonly float[] AntX = { -7.0f, -4.6f, -2.2f, 2.2f, 4.6f, 7.0f };
    /// <summary>
    /// Feet plus hand height puts the hands at y = -3.7 + 2.9 = -0.8. The end point uses the same
    /// sum, so a throw from a hand to it is level.
    /// </summary>
    public const float AntFeetY = -3.7f, HandHeight = 2.9f;

    /// <summary>
    /// The name completes the template key, and BuildItem also compares it with "Gas". The sprite
    /// is a stem: "cupcake_1" also needs "cupcake_1_left" and "cupcake_1_right". The radius is that
    /// of the round trigger.
    /// </summary>
    private static readonly (string name, string sprite, float radius)[] s_items =
    {
        ("Cake1", "cupcake_1", 0.6f), ("Cake2", "cupcake_2", 0.6f), ("Cake3", "cupcake_3", 0.6f),
        ("Knife", "knife", 0.55f), ("Gas", "gas", 0.6f), ("GoldEgg", "egg_gold", 0.55f), ("DiamondEgg", "egg_diamond", 0.55f),
    };

    public static void AddTo(GameDefinition game)
    {
        game.Scene(SceneName, _ => Build());
        // The foreach variables are new in each round, so each lambda keeps its own item's values
        // whenever it runs.
        foreach (var (name, sprite, radius) in s_items) game.Template(ItemPath + name, () => BuildItem(name, sprite, radius));
        game.Template(EffectCutPath, () => Burst("effectCutCake", Art + "burst_pink"));
        game.Template(EffectKnifeGasPath, () => Burst("effectCutKnifeGas", Art + "flash_orange"));
        MiniGameFrame.AddTo(game);
    }

    public static CutCakeManager Build(System.Random? random = null)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // Half the view's height: 10.8 units high and, at 16:9, 19.2 wide, so the sides lie at x =
        // ±9.6. The points placed below depend on this.
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(0xCB, 0xE8, 0xFF);

        var sky = Sprite("Sky", Art + "sky", new Vector3(0, 0, 0), -100);
        var mountainLeft = Sprite("MountainLeft", Art + "mountain_left", new Vector3(-5.6f, -0.6f, 0), -90);
        var mountainRight = Sprite("MountainRight", Art + "mountain_right", new Vector3(5.6f, -0.6f, 0), -90);
        Sprite("Ground", Art + "ground", new Vector3(0, -4.3f, 0), -80);
        var rockLeft = Sprite("RockLeft", Art + "rock_left", new Vector3(-8.4f, -3.0f, 0), -70);
        var rockRight = Sprite("RockRight", Art + "rock_right", new Vector3(8.4f, -3.0f, 0), -70);
        // Order 150 draws it over items (30 to 33) and bursts (90) but under the blade's trail
        // (200). It starts with zero alpha, so it is invisible until something raises that.
        var vignette = Sprite("Vignette", Art + "vignette", new Vector3(0, 0, -3), 150);
        vignette.color = new Color(1f, 1f, 1f, 0f);
        vignette.transform.localScale = new Vector3(1.3f, 1.3f, 1);

        var canvas = UI.CreateSceneCanvas();
        var frame = MiniGameFrame.Build(canvas);
        var overlay = MiniGameFrame.TutorialOverlay(canvas, Rigs + "tutorial");
        overlay.showAnimation = "xhien";
        overlay.hideAnimation = "vo";

        var go = new GameObject("CutCakeManager");
        // Switched off before the component is added, so the manager does not wake with empty
        // references; the matching SetActive(true) must stay after the last assignment.
        go.SetActive(false);
        var m = go.AddComponent<CutCakeManager>();
        if (random is not null) m.random = random;
        m.cakePrefabs = new[] { ItemPath + "Cake1", ItemPath + "Cake2", ItemPath + "Cake3" };
        m.knifePrefab = ItemPath + "Knife";
        m.gasPrefab = ItemPath + "Gas";
        m.goldEgg = ItemPath + "GoldEgg";
        m.diamondEgg = ItemPath + "DiamondEgg";
        // One unit outside the left edge at 16:9, yet inside the item's LeftX of -13, beyond which
        // it is put away. A 30 degree throw to Ant1's hand climbs 3.6 × 0.577 = 2.08 for the 2.0
        // needed; from a slightly lower point Launch would raise the angle.
        m.startPos = Point("StartPos", new Vector3(-10.6f, -2.8f, 0));
        m.endPos = Point("EndPos", new Vector3(9.4f, AntFeetY + HandHeight, 0));
        m.startPosBonus = Point("StartPosBonus", new Vector3(-4f, 6.4f, 0));
        for (int i = 0; i < 6; i++)
        {
            // The index doubles as the TypeAnt value, so ants, posAnt and AntX must keep the
            // enum's order.
            var (ant, hand) = MakeAnt((TypeAnt)i, new Vector3(AntX[i], AntFeetY, 0));
            m.ants[i] = ant;
            m.posAnt[i] = hand;
            ant.cutCakeManager = m;
        }
        var wall = new GameObject("BottomWall");
        // The trigger spans y from -7.3 to -6.3, above the item's BottomY of -8, so a falling item
        // meets it before the out-of-view check. Its 40 units of width exceed the -13 to 13 that
        // items may cross.
        wall.transform.position = new Vector3(0, -6.8f, 0);
        var box = wall.AddComponent<BoxCollider2D>();
        box.size = new Vector2(40f, 1f);
        box.isTrigger = true;
        wall.AddComponent<BottomWall_CutCake>();
        MakeBlade();
        m.rockLeft = rockLeft.transform; m.rockRight = rockRight.transform;
        m.mountainLeft = mountainLeft.transform; m.mountainRight = mountainRight.transform;
        m.skyBG = sky.transform;
        m.camera = cam;
        m.vignette = vignette;
        m.tutorialOverlay = overlay;
        m.miniGame_TopMenuManager = frame;
        go.SetActive(true);
        return m;
    }

    private static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    private static (Ant_CutCake ant, Transform hand) MakeAnt(TypeAnt type, Vector3 feet)
    {
        var go = new GameObject(type.ToString());
        go.transform.position = feet;
        var ant = go.AddComponent<Ant_CutCake>();
        ant.typeAnt = type;
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        // The back ants are mirrored by a negative x scale. Only the Look child is scaled, so the
        // hand and the catch area keep their true size and place.
        look.transform.localScale = new Vector3(type >= TypeAnt.Ant4 ? -0.95f : 0.95f, 0.95f, 1);
        ant.anim = MiniGameArt.WorldRig(look, Rigs + "ant", 20, "cho2", loop: true);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(go.transform, false);
        hand.localPosition = new Vector3(0, HandHeight, 0);
        // The catch area is the ant's own (its contacts reach the ant), around the hand.
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(1.3f, 1.3f);
        trigger.offset = new Vector2(0, HandHeight);
        trigger.isTrigger = true;
        ant.hand = hand;
        return (ant, hand);
    }

    private static void MakeBlade()
    {
        var go = new GameObject("Blade");
        go.transform.position = new Vector3(0, 0, -5);
        var blade = go.AddComponent<Blade>();
        var trailGo = new GameObject("BladeTrail");
        trailGo.transform.SetParent(go.transform, false);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.time = 0.18f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0.05f;
        trail.startColor = Color.White;
        trail.endColor = new Color(0x7F, 0xE3, 0xF0, 0);
        trail.minVertexDistance = 0.08f;
        // Ages the trail in real time, so slow motion does not stretch it.
        trail.unscaledTime = true;
        trail.sortingOrder = 200;
        trail.emitting = false;
        blade.trail = trail;
        var sparkGo = new GameObject("Sparks");
        var e = sparkGo.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.looping = true;
        e.duration = 0.5f;
        e.rateOverTime = 40;
        e.lifetime = new Vector2(0.2f, 0.4f);
        e.speed = new Vector2(0.5f, 1.5f);
        e.spread = 180;
        e.startSize = new Vector2(0.12f, 0.25f);
        e.spritePath = Art + "spark";
        e.sortingOrder = 201;
        sparkGo.AddComponent<ParticleRenderer>();
        blade.sparks = e;
    }

    private static GameObject BuildItem(string name, string sprite, float radius)
    {
        var go = new GameObject(name);
        var item = go.AddComponent<ItemThrow_CutCake>();
        var rb = go.AddComponent<Rigidbody2D>();
        // ItemThrow_CutCake subtracts gravity from its own velocity in each physics step; gravity
        // on the body as well would bend the arc twice.
        rb.gravityScale = 0f;
        item.rb = rb;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = radius;
        col.isTrigger = true;
        item.whole = Child(go, "Whole", Art + sprite, 30);
        item.halfLeft = Child(go, "HalfLeft", Art + sprite + "_left", 31);
        item.halfRight = Child(go, "HalfRight", Art + sprite + "_right", 31);
        // The item records each part's switch when it wakes and restores it on reuse, so the
        // halves must start hidden here. Split turns them on.
        item.halfLeft.enabled = item.halfRight.enabled = false;
        // Other items leave these three parts null, which Explode allows for. The name only adds
        // the parts: typeThrowItem stays at its default, Cake, until the thrower's code sets it.
        if (name == "Gas")
        {
            item.flash = Child(go, "Flash", Art + "flash_orange", 33);
            item.smokeA = Child(go, "SmokeUp", Art + "smoke", 32);
            item.smokeB = Child(go, "SmokeWide", Art + "smoke", 32);
            item.flash.enabled = item.smokeA.enabled = item.smokeB.enabled = false;
        }
        return go;
    }

    private static SpriteRenderer Child(GameObject parent, string name, string sprite, int order)
    {
        var sr = SceneSprites.Place(name, sprite, Vector3.Zero, order);
        // Passing false keeps the local position at zero, which centres the part on its parent.
        sr.transform.SetParent(parent.transform, false);
        return sr;
    }

    /// <summary>
    /// Order 90 shows the burst over the halves and smoke of the item it marks.
    /// </summary>
    private static GameObject Burst(string name, string sprite)
    {
        var go = SceneSprites.Place(name, sprite, Vector3.Zero, 90).gameObject;
        go.AddComponent<TapBurst>();
        go.AddComponent<SelfDestruct>().selfdestruct_in = 1f;
        return go;
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 at, int order) => SceneSprites.Place(name, path, at, order);
}
