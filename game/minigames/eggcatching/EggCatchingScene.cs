/*
 * Registers the egg-catching scene with its egg template and builds the scene's objects in code.
 * AddTo passes Build and BuildEgg to the game definition as callbacks instead of building anything
 * itself. Build goes from the camera and background through the shared frame, hens, basket and
 * walls to the manager, which takes references to those parts and is therefore made last. The
 * public constants are tuning values that the builders share, so moving the hens' row also moves
 * the beam, and resizing the basket also resizes its catch box.
 */
namespace CakeGame;

/// <summary>
/// The content of "EggCatchingMiniGame": a farmyard (sky, hills, fence, clouds leaning with the tilt),
/// three white hens on a beam, the woven basket with its catch box, bang and magnet rings, the side
/// walls, the shared frame and the tutorial overlay; and the egg template.
/// </summary>
public static class EggCatchingScene
{
    public const string SceneName = MyConstant.sceneCatchEgg;
    public const string Art = "Minigames/CatchEgg/";
    public const string Rigs = "Anim/Minigames/CatchEgg/";
    public const string EggPath = "Prefabs/EggCatching/Egg";
    /// <summary>
    /// The order must follow TypeEgg, because BuildEgg copies these by index into the egg's own
    /// sprite list: 0 rotten, 1 normal, 2 gold, 3 diamond.
    /// </summary>
    public static readonly string[] EggSprites = { Art + "egg_rotten", Art + "egg_normal", Art + "egg_gold", Art + "egg_diamond" };

    /// <summary>Good eggs needed to leave each level 0 to 25 (the last holds after level 25).</summary>
    public static readonly int[] EggsPerLevel =
    {
        3, 3, 4, 4, 4, 5, 5, 5, 5, 6, 6, 6, 6, 7, 7, 7, 7, 8, 8, 8, 8, 9, 9, 9, 10, 10,
    };

    /// <summary>
    /// This is the box that takes presses; the catch box is derived from its width in BuildBasket.
    /// </summary>
    public static readonly Vector2 BasketBox = new(2.7f, 1.3f);
    public static readonly Vector3 BasketStart = new(0f, -4.3f, 0f);
    public const float EggRadius = 0.42f, EggGravity = 0.45f, HenY = 2.5f;
    /// <summary>The tilt's pace: brisk enough that a held arrow crosses the yard in about three seconds.</summary>
    public const float TiltSpeed = 60f;
    public const float TiltLimit = 10.5f;
    /// <summary>
    /// The position in this array is also the hen's number, and BuildHen picks the throw directions
    /// by it, so the leftmost hen must stay first and the rightmost third.
    /// </summary>
    public static readonly float[] HenX = { -6.5f, 0f, 6.5f };

    /// <summary>
    /// The frame's own registration is called here too, since the energy bar's flame is a template
    /// that the frame needs at run time.
    /// </summary>
    public static void AddTo(GameDefinition game)
    {
        game.Scene(SceneName, _ => Build());
        game.Template(EggPath, BuildEgg);
        MiniGameFrame.AddTo(game);
    }

    /// <summary>Builds the scene in the active scene.</summary>
    public static EggCatchingGameManager Build(Random? random = null)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 7f;
        cam.backgroundColor = new Color(0xA9, 0xDC, 0xFF);
        camGo.AddComponent<EggCatchingCameraSize>();

        Yard();
        var canvas = UI.CreateSceneCanvas();
        var frame = MiniGameFrame.Build(canvas);
        var overlay = MiniGameFrame.TutorialOverlay(canvas, Rigs + "tutorial");

        var beam = SceneSprites.Place("Beam", Art + "beam", new Vector3(0, HenY - 0.15f, 0), -10);
        beam.transform.localScale = new Vector3(1.3f, 1f, 1f);
        var hens = HenX.Select((x, i) => BuildHen(i, new Vector3(x, HenY, 0))).ToArray();

        var (basket, magnet) = BuildBasket();
        var left = SideWall("WallLeft");
        var right = SideWall("WallRight");

        var go = new GameObject("EggCatchingGameManager");
        // The object stays inactive while its fields are filled, so that start-up code tied to
        // activation finds the hens, basket and frame already in place. Any new reference must be
        // set before SetActive(true).
        go.SetActive(false);
        var m = go.AddComponent<EggCatchingGameManager>();
        // Without a given random the manager keeps its own; passing a seeded one makes a run
        // repeatable.
        if (random is not null) m.random = random;
        m.chicken = hens;
        m.eggPref = Prefab.At(EggPath);
        m.basket = basket.gameObject;
        m.animMagnet = magnet;
        // A copy, so that changing the manager's list cannot alter the table the next run starts
        // from.
        m.listNumberCheckUpLevel = (int[])EggsPerLevel.Clone();
        m.tutorialOverlay = overlay;
        m.miniGame_TopMenu = frame;
        m.sideWallLeft = left;
        m.sideWallRight = right;
        go.SetActive(true);
        return m;
    }

    // Far to near: hills, clouds, the fence; each leans a little with the tilt.
    private static void Yard()
    {
        (string name, string art, float x, float y, float scale, int order, float range, float speed)[] items =
        {
            ("Hills", Art + "hills", 0f, -7.6f, 1.15f, -90, 1.2f, 1f),
            ("CloudA", "Minigames/Jump/cloud_far", -8f, 5.6f, 0.9f, -95, 1.5f, 0.5f),
            ("CloudB", "Minigames/Jump/cloud_near", 4f, 6.1f, 1f, -94, 1.5f, 0.7f),
            ("CloudC", "Minigames/Jump/cloud_far", 10f, 1.6f, 0.7f, -95, 1.5f, 0.5f),
            ("Fence", Art + "fence", 0f, -6.4f, 1.1f, -60, 0.8f, 1.5f),
        };
        foreach (var it in items)
        {
            var sr = SceneSprites.Place(it.name, it.art, new Vector3(it.x, it.y, 5), it.order);
            sr.transform.localScale = new Vector3(it.scale, it.scale, 1f);
            var bg = sr.gameObject.AddComponent<MoveBgItem>();
            // The limits lie evenly around the starting x, so CloudA at -8 with a range of 1.5
            // moves between -9.5 and -6.5. MoveBgItem clamps to them and multiplies the speed by
            // 12 when it starts.
            bg.minX = it.x - it.range;
            bg.maxX = it.x + it.range;
            bg.speedMove = it.speed;
        }
    }

    /// <summary>
    /// A solid box, not a trigger, centred on its object: the inner face lies half a unit from the
    /// transform's x. No position is set here; the manager receives both transforms.
    /// </summary>
    private static Transform SideWall(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 60f);
        return go.transform;
    }

    private static EggCatchingChicken BuildHen(int i, Vector3 feet)
    {
        var go = new GameObject("Chicken" + i);
        go.transform.position = feet;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1.2f, 1.3f);
        // Half the box's height, so the box stands on the feet point instead of being centred on
        // it.
        box.offset = new Vector2(0, 0.65f);
        var hen = go.AddComponent<EggCatchingChicken>();
        hen.anim = MiniGameArt.WorldRig(go, Rigs + "hen", 30, "idle", true);
        var spout = new GameObject("InsEgg");
        spout.transform.SetParent(go.transform, false);
        // Eggs leave from 0.35 above the feet, which is y 2.85 in the world.
        spout.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        hen.trnInsEgg = spout.transform;
        // Outer hens throw inwards, the middle one either way; all a little upwards.
        hen.vecForceEgg = i switch
        {
            0 => new[] { new Vector2(0.6f, 0.7f), new Vector2(1.1f, 0.5f), new Vector2(0.3f, 0.9f) },
            2 => new[] { new Vector2(-0.6f, 0.7f), new Vector2(-1.1f, 0.5f), new Vector2(-0.3f, 0.9f) },
            _ => new[] { new Vector2(-0.8f, 0.6f), new Vector2(0.8f, 0.6f), new Vector2(0f, 0.9f) },
        };
        return hen;
    }

    private static (EggCatchingBasket basket, SkeletonAnimation? magnet) BuildBasket()
    {
        var go = new GameObject("Basket");
        go.transform.position = BasketStart;
        // Kinematic, so gravity and hits do not move the basket and scripts do. It never sleeps,
        // so overlaps are still noticed while the basket is held still.
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.sleepMode = RigidbodySleepMode2D.NeverSleep;
        // The box takes presses; as a trigger it never knocks an egg away.
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = BasketBox;
        var b = go.AddComponent<EggCatchingBasket>();
        b.coll = box;
        b.speedMove = TiltSpeed;
        b.maxY = 2f;
        b.anim = MiniGameArt.WorldRig(go, Rigs + "basket", 60, "idle", true);

        var catcher = new GameObject("BoxTrigger");
        catcher.transform.SetParent(go.transform, false);
        catcher.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var trigger = catcher.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        // The catch box is narrower and flatter than the press box: 2.7 * 0.9 = 2.43 wide and 0.6
        // high, reaching from 0.05 to 0.65 above the basket's origin. An egg that only brushes the
        // rim's outer edge is not inside it.
        trigger.size = new Vector2(BasketBox.X * 0.9f, 0.6f);
        catcher.AddComponent<EggCatchingBasketBoxTrigger>();

        // The tilt's limits, inside the narrowest view the camera fit allows (half width 12.4).
        b.wallLeft = new GameObject("TiltLeft").transform;
        b.wallLeft.position = new Vector3(-TiltLimit, BasketStart.Y, 0f);
        b.wallRight = new GameObject("TiltRight").transform;
        b.wallRight.position = new Vector3(TiltLimit, BasketStart.Y, 0f);
        var bang = new GameObject("EffectBang");
        bang.transform.SetParent(go.transform, false);
        bang.transform.localPosition = EggCatchingBasket.BangPlace;
        b.effectBang = MiniGameArt.WorldRig(bang, Rigs + "bang", 70);
        bang.SetActive(false);

        var ring = new GameObject("Magnet");
        ring.transform.SetParent(go.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        // Sorting orders layer the play: hens 30, eggs 50, magnet ring 58, basket 60, bang 70. An
        // egg thus falls in front of the hens and disappears behind the basket.
        var magnet = MiniGameArt.WorldRig(ring, Rigs + "magnet", 58);
        ring.SetActive(false);
        return (b, magnet);
    }

    private static GameObject BuildEgg()
    {
        var go = new GameObject("Egg") { tag = EggCatchingEgg.Tag, layer = EggCatchingEgg.Layer };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 1f;
        rb.gravityScale = EggGravity;
        // Continuous detection sweeps the egg's path between physics steps, so a fast egg does not
        // pass through a thin collider.
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        go.AddComponent<CircleCollider2D>().radius = EggRadius;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 50;
        var egg = go.AddComponent<EggCatchingEgg>();
        // The loop index is the TypeEgg number. The template then shows sprite 1, the normal egg,
        // until another kind is chosen.
        for (int i = 0; i < 4; i++) egg.sp[i] = Content.LoadSprite(EggSprites[i]);
        sr.sprite = egg.sp[1];
        return go;
    }
}
