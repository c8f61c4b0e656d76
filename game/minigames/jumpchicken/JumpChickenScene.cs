/*
 * Assembles the cake-stacking mini game entirely in code. AddTo registers builders under a scene
 * name and template paths; Build later makes the scene and gives the manager Prefab handles for
 * those same paths, so the path constants tie the two halves together. Build works from the camera
 * outwards and creates the manager last, inactive, so that its references are filled in before it
 * wakes. Sizes and places are shared constants: pieces and chicken have their origin at the foot,
 * which lets one be stood on another by adding heights.
 */
namespace CakeGame;

/// <summary>
/// The content of "JumpChicken": a farm meadow under a sky that darkens as the camera climbs, the
/// starting cake on its plate with the chicken on top, the bottom wall, the tap hint, the shared frame
/// and the tutorial overlay; and the templates made at run time (five cake pieces, the candy gift and
/// the sparks of the second jump).
/// </summary>
public static class JumpChickenScene
{
    public const string SceneName = MyConstant.sceneChickenJump;
    public const string Art = "Minigames/Jump/";
    public const string Rigs = "Anim/Minigames/Jump/";
    /// <summary>
    /// A prefix, completed with a number from 1 to PieceTemplates both when registering and when
    /// looking up.
    /// </summary>
    public const string PiecePath = "Prefabs/JumpChicken/PieceCake_";
    public const string GiftPath = "Prefabs/JumpChicken/GiftCandy";
    public const string EffectJumpPath = "Prefabs/JumpChicken/EffectJump";
    /// <summary>
    /// Drives the registration, the rig read-ahead and the manager's prefab array alike, so raising
    /// it also calls for a matching "piece_N" rig.
    /// </summary>
    public const int PieceTemplates = 5;

    /// <summary>Scored landings needed to leave each level 0 to 24.</summary>
    public static readonly int[] LandingsPerLevel =
    {
        1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3,
    };

    /// <summary>The box of a cake piece (world units, standing on its foot).</summary>
    public static readonly Vector2 PieceSize = new(3.1f, 1.12f);
    public static readonly Vector2 StartPieceSize = new(4.2f, 1.6f);
    public static readonly Vector2 ChickenSize = new(0.95f, 1.2f);
    /// <summary>Where the starting cake stands (its foot) and the chicken's first offset below the camera.</summary>
    public static readonly Vector3 StartPiecePlace = new(0f, -4f, -1f);
    /// <summary>
    /// Matches the opening layout: the chicken's feet start at -4 + 1.6 = -2.4, which is 2.4 below
    /// the camera at height 0.
    /// </summary>
    public static readonly Vector3 FirstOffset = new(0f, 2.4f, 0f);
    public const float ChickenGravity = 10f;

    /// <summary>
    /// Only hands over builders; the scene and template objects are made when those builders are
    /// run.
    /// </summary>
    public static void AddTo(GameDefinition game)
    {
        game.Scene(SceneName, _ => Build());
        for (int i = 1; i <= PieceTemplates; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy each builder
            // run after the loop would see i = 6.
            int k = i;
            game.Template(PiecePath + k, () => BuildPiece("PieceCake_" + k, Rigs + "piece_" + k));
        }
        game.Template(GiftPath, BuildGift);
        game.Template(EffectJumpPath, BuildEffectJump);
        MiniGameFrame.AddTo(game);
    }

    /// <summary>Builds the scene in the active scene.</summary>
    public static GameManager_Jump Build(Random? random = null)
    {
        // What play makes (the pieces, the candy, the jump's spark) has its rigs read with the scene.
        for (int i = 1; i <= PieceTemplates; i++) MiniGameArt.ReadRigAhead(Rigs + "piece_" + i);
        MiniGameArt.ReadRigAhead(Rigs + "candy");
        MiniGameArt.ReadRigAhead(Rigs + "spark_ring");
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        // The colour for height 0, the same one SkyClimb_Jump works out while the camera is at its
        // start.
        cam.backgroundColor = SkyClimb_Jump.SkyColours[0];
        var follow = camGo.AddComponent<CameraFollow_Jump>();
        follow.offset = FirstOffset;
        Sky(camGo, cam);

        var ground = SceneSprites.Place("Ground", Art + "ground", new Vector3(0, -5.7f, 0), -50);
        ground.transform.localScale = new Vector3(1.2f, 1f, 1f);

        var canvas = UI.CreateSceneCanvas();
        var frame = MiniGameFrame.Build(canvas);
        var overlay = MiniGameFrame.TutorialOverlay(canvas, Rigs + "tutorial");

        // Takes its own size because this piece is wider and taller than the ones that swing in.
        var start = BuildPiece("PieceCakeStart", Rigs + "piece_start", StartPieceSize);
        start.transform.position = StartPiecePlace;
        var startPiece = start.GetComponent<PieceCake_Jump>()!;
        // Marked stopped: the first landing on it brings nothing; the game's own request brings the first piece.
        startPiece.stop = true;
        if (startPiece.effect) startPiece.effect!.SetActive(false);

        var wallGo = new GameObject("WallBottom");
        // The centre lies at -4 - 2 = -6 and the box is 1 high, so its top is at -5.5, just under
        // the opening view's lower edge at -5.4.
        wallGo.transform.position = new Vector3(0, StartPiecePlace.Y - 2f, 0);
        var wall = wallGo.AddComponent<BoxCollider2D>();
        wall.size = new Vector2(200f, 1f);

        // Foot of the cake plus its height gives the top of its box, -4 + 1.6 = -2.4, so the
        // chicken starts resting on it rather than falling or overlapping.
        var chicken = BuildChicken(new Vector3(0, StartPiecePlace.Y + StartPieceSize.Y, -2f));
        follow.target = chicken.transform;

        var hint = SceneSprites.Place("TouchTutorial", "UI/Common/hand_pointer", new Vector3(1.5f, -2.2f, -3f), 95).gameObject;
        var ring = SceneSprites.Place("Ring", "Baking/Kitchen/tap_ring", Vector3.Zero, 94);
        // As a child of the hand, the ring moves and hides with it.
        ring.transform.SetParent(hint.transform, false);
        ring.transform.localPosition = new Vector3(-0.15f, 0.55f, 0);
        ring.transform.localScale = new Vector3(0.6f, 0.6f, 1f);

        var go = new GameObject("GameManager_Jump");
        // Kept inactive while the fields are filled, so the manager's start-up code doesn't run
        // against missing references; it is switched on once the chicken also points back to it.
        go.SetActive(false);
        var m = go.AddComponent<GameManager_Jump>();
        if (random is not null) m.random = random;
        m.chicken = chicken;
        // The array counts from 0 and the templates from 1: entry 0 holds PieceCake_1.
        m.pieceCakes = Enumerable.Range(1, PieceTemplates).Select(i => (Prefab?)Prefab.At(PiecePath + i)).ToArray();
        m.giftPrefab = Prefab.At(GiftPath);
        m.cameraFollow_Jump = follow;
        m.touchTutorial = hint;
        // A copy, so a change made through the manager can't reach the shared table. Levels 0 to 4
        // ask for one landing, 5 to 14 for two and 15 to 24 for three, 55 in all.
        m.listNumberCheckUpLevel = (int[])LandingsPerLevel.Clone();
        m.lastPieceCake = start;
        m.tutorialOverlay = overlay;
        m.miniGame_TopMenuManager = frame;
        m.wallBottom = wall;
        chicken.gameManager_Jump = m;
        go.SetActive(true);
        return m;
    }

    private static void Sky(GameObject camGo, Camera cam)
    {
        var haze = SceneSprites.Place("SkyHaze", Art + "sky", Vector3.Zero, -100);
        haze.transform.SetParent(camGo.transform, false);
        // Local depth 20 under a camera at z -10 gives world z 10, behind the clouds at z 5. Being
        // a child, the haze climbs with the camera.
        haze.transform.localPosition = new Vector3(0, 0, 20);
        haze.transform.localScale = new Vector3(40f, 4.5f, 1f);

        var sky = camGo.AddComponent<SkyClimb_Jump>();
        sky.cam = cam;
        // Far clouds small and slow, near ones larger and quicker: two depths.
        (string art, float x, float y, float depth, float drift, float scale, int order)[] clouds =
        {
            ("cloud_far", -7f, 3.5f, 0.25f, 0.25f, 0.8f, -95), ("cloud_far", 2f, 0f, 0.25f, 0.25f, 0.7f, -95),
            ("cloud_far", 8f, -4f, 0.25f, 0.25f, 0.9f, -95), ("cloud_far", -3f, -6.5f, 0.25f, 0.25f, 0.75f, -95),
            ("cloud_near", 5f, 5f, 0.6f, 0.6f, 1f, -80), ("cloud_near", -8f, -1f, 0.6f, 0.6f, 1.1f, -80),
            ("cloud_near", 1f, -5.5f, 0.6f, 0.6f, 0.95f, -80),
        };
        // The four arrays run in parallel: SkyClimb_Jump loops over the clouds and reads the
        // others at the same index, so their lengths must match.
        sky.clouds = new Transform[clouds.Length];
        sky.depth = new float[clouds.Length];
        sky.home = new Vector2[clouds.Length];
        sky.drift = new float[clouds.Length];
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            var sr = SceneSprites.Place("Cloud" + i, Art + c.art, new Vector3(c.x, c.y, 5), c.order);
            sr.transform.localScale = new Vector3(c.scale, c.scale, 1);
            sky.clouds[i] = sr.transform;
            // The larger the depth, the faster a cloud sinks in view. With the camera at 10,
            // Cloud0 sits at 3.5 - 10 × 0.25 = 1 above its centre, while Cloud4 sits at 5 - 10 ×
            // 0.6 = -1.
            sky.depth[i] = c.depth;
            sky.home[i] = new Vector2(c.x, c.y);
            sky.drift[i] = c.drift;
        }
    }

    private static Chicken_Jump BuildChicken(Vector3 feet)
    {
        var go = new GameObject("Chicken");
        go.transform.position = feet;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 1f;
        // A piece pushing from the side shifts the chicken without tipping it over.
        rb.freezeRotation = true;
        // Strong gravity makes for fast falls; continuous detection keeps the chicken from passing
        // through a piece between two physics steps.
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        rb.sleepMode = RigidbodySleepMode2D.NeverSleep;
        rb.gravityScale = ChickenGravity;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = ChickenSize;
        // Raised by half its height, the box spans 0 to 1.2 above the origin, which puts the
        // origin at the feet.
        box.offset = new Vector2(0, ChickenSize.Y / 2f);
        var c = go.AddComponent<Chicken_Jump>();

        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        c.look = look.transform;
        c.anim = MiniGameArt.WorldRig(look, Rigs + "chicken", 50, "idle", true);

        // The band round its middle: whatever reaches it came from the side or from below.
        var sensor = new GameObject("Sensor");
        sensor.transform.SetParent(go.transform, false);
        var band = sensor.AddComponent<BoxCollider2D>();
        band.isTrigger = true;
        // 1.25 wide, so it reaches 0.15 past the body on either side and meets a sliding piece
        // before the body does.
        band.size = new Vector2(ChickenSize.X + 0.3f, 0.5f);
        // Covers heights 0.5 to 1.0 above the feet. The piece stood on ends at 0 and stays clear
        // of it, while one sliding in at foot level fills 0 to 1.12 and crosses it.
        band.offset = new Vector2(0, 0.75f);
        sensor.AddComponent<CheckDie_Jump>().chicken_Jump = c;

        c.effectJumpPrefab = Prefab.At(EffectJumpPath);
        return c;
    }

    private static GameObject BuildPiece(string name, string rig) => BuildPiece(name, rig, PieceSize);

    private static GameObject BuildPiece(string name, string rig, Vector2 size)
    {
        var go = new GameObject(name);
        var rb = go.AddComponent<Rigidbody2D>();
        // Gravity and contacts don't move a kinematic body, so the piece holds its height and goes
        // only where PieceCake_Jump sends it.
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.sleepMode = RigidbodySleepMode2D.NeverSleep;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.offset = new Vector2(0, size.Y / 2f);
        // Its Awake looks up the body and the box on this object, so both are added first.
        var p = go.AddComponent<PieceCake_Jump>();
        // A separate child lets the piece mirror its drawing at each turn while the collider stays
        // as it is.
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        p.look = look.transform;
        p.anim = MiniGameArt.WorldRig(look, rig, 20, "idle", true);
        var trail = SceneSprites.Place("Effect", Art + "piece_whoosh", Vector3.Zero, 19);
        trail.transform.SetParent(look.transform, false);
        // Just past the left edge, at -1.6 for a 3.1 wide piece. It hangs under the drawing, so
        // mirroring that moves the trail to the other side, behind the piece again.
        trail.transform.localPosition = new Vector3(-size.X / 2f - 0.05f, 0.1f, 0);
        trail.transform.localScale = new Vector3(-1f, 1f, 1f);
        // Hidden until StartMove shows it.
        trail.gameObject.SetActive(false);
        p.effect = trail.gameObject;
        return go;
    }

    private static GameObject BuildGift()
    {
        var go = new GameObject("GiftCandy");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.sleepMode = RigidbodySleepMode2D.NeverSleep;
        var box = go.AddComponent<BoxCollider2D>();
        // A trigger reports the touch without blocking, so the candy doesn't stop the chicken or
        // bear its weight.
        box.isTrigger = true;
        box.size = new Vector2(1.8f, 1.1f);
        var g = go.AddComponent<Gift_Jump>();
        var glow = SceneSprites.Place("Glow", Art + "candy_glow", Vector3.Zero, 39);
        glow.transform.SetParent(go.transform, false);
        g.effect = glow.gameObject;
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        g.anim = MiniGameArt.WorldRig(look, Rigs + "candy", 40, "idle", true);
        return go;
    }

    private static GameObject BuildEffectJump()
    {
        var go = new GameObject("EffectJump");
        // Order 45 draws the sparks over the pieces and the candy but behind the chicken at 50.
        MiniGameArt.WorldRig(go, Rigs + "spark_ring", 45, "animation");
        return go;
    }
}
