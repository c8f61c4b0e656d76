namespace CakeGame;

/// <summary>
/// The content of "SmashCockroaches": a garden pantry shelf of two boards with six bottles (glass and
/// ceramic) and their spawn points, two hills behind, the hammer, the tutorial cockroach with its hand,
/// the shared frame, the tutorial overlay and the game's countdown display; and the templates the game
/// makes at run time (its cockroach, the bottle hit and the two sweep effects).
/// </summary>
public static class SmashCockroachesScene
{
    public const string SceneName = MyConstant.sceneSmashCockroaches;
    public const string Art = "Minigames/Smash/";
    public const string Rigs = "Anim/Minigames/Smash/";
    public const string CockroachPath = "Prefabs/SmashCockroach";

    /// <summary>Tops of the two boards (world units) and where the bottles stand on them.</summary>
    public static readonly float[] BoardY = { -0.35f, -4.6f };
    public static readonly float[] BottleX = { -6f, 0f, 6f };
    /// <summary>Kills per level 1 to 25 (level 0 uses the first).</summary>
    public static readonly int[] Quotas = Enumerable.Range(1, 25).Select(i => 10 * i).ToArray();

    /// <summary>Spawn points of a bottle: local x, height above its foot, facing, difficulty.</summary>
    private static readonly (float x, float y, DirectionPositionAddCockroach dir, LevelDiffcultPosition level)[] s_spots =
    {
        (0f, 0.1f, DirectionPositionAddCockroach.Right, LevelDiffcultPosition.Easy),
        (-0.75f, 1.2f, DirectionPositionAddCockroach.Left, LevelDiffcultPosition.Normal),
        (0.75f, 1.25f, DirectionPositionAddCockroach.Right, LevelDiffcultPosition.Diffcult),
        (0f, 2.55f, DirectionPositionAddCockroach.Left, LevelDiffcultPosition.Diffcult),
    };

    public static void AddTo(GameDefinition game)
    {
        game.Scene(SceneName, _ => Build());
        game.Template(CockroachPath, BuildCockroach);
        game.Template(Bottle.HitBottlePath, () => Effect("hitBottle", Rigs + "hit_bottle", 1.2f));
        game.Template(GameManagerSmashCockroach.FlyEffectSmall, () => Effect("effectFly5", Rigs + "effect_fly", 1.5f));
        game.Template(GameManagerSmashCockroach.FlyEffectBig, () => Effect("effectFly6", Rigs + "effect_fly_big", 1.5f));
        MiniGameFrame.AddTo(game);
    }

    /// <summary>Builds the scene in the active scene.</summary>
    public static GameManagerSmashCockroach Build(Random? random = null)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(0xCB, 0xE8, 0xFF);

        Sprite("Background", Art + "background", new Vector3(0, 0, 0), -100);
        var big = Sprite("BigMountain", Art + "hill_big", new Vector3(8.4f, -2.6f, 0), -90).gameObject;
        var small = Sprite("SmallMountain", Art + "hill_small", new Vector3(9.2f, -3.6f, 0), -85).gameObject;
        Sprite("Shelf", Art + "shelf", new Vector3(0, -2.75f, 0), -50);

        // The canvas first: the game's overlay and the frame are found when the game wakes.
        var canvas = UI.CreateSceneCanvas();
        // The game's own display under the frame: the pause panel, the end screen and the tutorial cover it.
        Display(canvas);
        var frame = MiniGameFrame.Build(canvas);
        var overlay = MiniGameFrame.TutorialOverlay(canvas, Rigs + "tutorial");

        var parent = new GameObject("Cockroaches").transform;
        var bottles = new List<Bottle>();
        int n = 0;
        foreach (var y in BoardY)
            foreach (var x in BottleX)
                bottles.Add(MakeBottle(n++, new Vector3(x, y, 0)));

        var hammerGo = new GameObject("Hammer");
        hammerGo.transform.position = Hammer.Parked;
        var hammer = hammerGo.AddComponent<Hammer>();
        hammer.anim = MiniGameArt.WorldRig(hammerGo, Rigs + "hammer", 90);
        if (hammer.anim) hammer.anim!.enabled = false;

        // The tutorial cockroach sits on the top middle bottle, in front of its neck.
        var tut = GameRuntime.Current.Build(() => EngineObject.Instantiate(Prefab.At(CockroachPath), new Vector3(0f, BoardY[0] + 2.55f, -4f), Quaternion.Identity));
        tut.name = "CockroachTutorial";
        tut.SetActive(false);
        var hand = Sprite("Tutorial", "UI/Common/hand_pointer", new Vector3(0.4f, BoardY[0] + 2.2f, -6f), 95).gameObject;
        var ring = Sprite("Ring", "Baking/Kitchen/tap_ring", Vector3.Zero, 94);
        ring.transform.SetParent(hand.transform, false);
        ring.transform.localPosition = new Vector3(-0.15f, 0.55f, 0);
        hand.SetActive(false);

        // The game wakes last so that every object it points at is already there.
        var go = new GameObject("GameManagerSmashCockroach");
        go.SetActive(false);
        var m = go.AddComponent<GameManagerSmashCockroach>();
        if (random is not null) m.random = random;
        m.numberCockroachLevels = Quotas.ToList();
        m.parentCockroach = parent;
        m.listBottle = bottles;
        m.tutorialOverlay = overlay;
        m.cockroachTutorial = tut.GetComponent<Cockroach>();
        m.tutorial = hand;
        m.bigMountain = big;
        m.smallMountain = small;
        m.miniGame_TopMenuManager = frame;
        go.SetActive(true);
        return m;
    }

    private static Bottle MakeBottle(int index, Vector3 foot)
    {
        bool glass = index % 2 == 0;
        var go = new GameObject("Bottle" + index);
        go.transform.position = foot;
        var b = go.AddComponent<Bottle>();
        b.isGlass = glass;
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        b.anim = MiniGameArt.WorldRig(look, Rigs + (glass ? "bottle_glass_" : "bottle_ceramic_") + (index % 3 + 1), 10);

        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        var col = body.AddComponent<BoxCollider2D>();
        col.size = new Vector2(1.9f, 3.1f);
        col.offset = new Vector2(0, 1.55f);
        body.AddComponent<BodyBottle>().bottle = b;

        foreach (var (x, y, dir, level) in s_spots)
        {
            var holder = new GameObject("Spot");
            holder.transform.SetParent(go.transform, false);
            holder.transform.localPosition = new Vector3(x, y, 0);
            var spotGo = new GameObject("PositionAddCockroach");
            spotGo.transform.SetParent(holder.transform, false);
            var spot = spotGo.AddComponent<PositionAddCockroach>();
            spot.typeDirection = dir;
            spot.levelDiffcult = level;
        }
        return b;
    }

    private static void Display(Canvas canvas)
    {
        var menuGo = UI.CreateObject("MenuSmashCockroad", canvas.transform);
        UI.Stretch(menuGo);
        var menu = menuGo.gameObject.AddComponent<MenuSmashCockroad>();
        var panel = UI.CreateImage(menuGo.transform, "BgTimeFinish", "UI/Common/button_pill_red", new Vector2(360, 130));
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        panel.rectTransform.anchoredPosition = new Vector2(0, -250);
        panel.raycastTarget = false;
        var clock = UI.CreateImage(panel.transform, "Clock", MiniGameArt.Ui + "icon_clock", new Vector2(96, 96));
        clock.rectTransform.anchoredPosition = new Vector2(-110, 6);
        menu.textTimeFinish = UI.CreateText(panel.transform, "TextTimeFinish", "00:00", 64, Color.White, TextAnchor.MiddleCenter, new Vector2(220, 110));
        menu.textTimeFinish.rectTransform.anchoredPosition = new Vector2(50, 6);
        menu.bgTimeFinish = panel.gameObject;
        var up = UI.CreateText(menuGo.transform, "TextUplevel", "", 96, Color.White);
        up.gameObject.AddComponent<Outline>().effectColor = new Color(0xD9, 0x62, 0x8C);
        up.gameObject.SetActive(false);
        menu.textUplevel = up;
        Corner(menu, menuGo);
    }

    // The game's own lives, starting score and reload sit in a column on the free strip right of the
    // shelf, clear of the frame's top bar and of the bottles' presses.
    private static void Corner(MenuSmashCockroad menu, RectTransform parent)
    {
        var column = UI.CreateObject("MenuCorner", parent, new Vector2(130, 400));
        column.anchorMin = column.anchorMax = column.pivot = new Vector2(1f, 0f);
        column.anchoredPosition = new Vector2(-20, 25);
        menu.textLifes = Badge(column, "Lifes", "UI/Common/heart", 135);
        menu.textScore = Badge(column, "Score", "UI/Common/icon_coin", 5);
        var reload = UI.CreateButton(column.transform, "BtReload", MiniGameArt.Ui + "button_replay", new Vector2(110, 110));
        reload.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -125);
        menu.btReplay = reload;
    }

    private static Text Badge(RectTransform column, string name, string icon, float y)
    {
        var img = UI.CreateImage(column.transform, "Icon" + name, icon, new Vector2(100, 100));
        img.rectTransform.anchoredPosition = new Vector2(0, y);
        img.raycastTarget = false;
        var text = UI.CreateText(img.transform, "Text" + name, "", 44, Color.White, TextAnchor.MiddleCenter, new Vector2(100, 60));
        text.rectTransform.anchoredPosition = new Vector2(0, -4);
        text.gameObject.AddComponent<Outline>().effectColor = new Color(0x5A, 0x3A, 0x2A);
        return text;
    }

    private static GameObject BuildCockroach()
    {
        var go = new GameObject("Cockroach");
        var c = go.AddComponent<Cockroach>();
        (c.animLive, c.animDie, c.animFly) = CockroachPrefabs.BuildLooks(go.transform);

        // The ring lies under the body, the body a little nearer the camera: a press on the body kills.
        var ringGo = new GameObject("Root");
        ringGo.transform.SetParent(go.transform, false);
        var ring = ringGo.AddComponent<CircleCollider2D>();
        ring.radius = CockroachPrefabs.RingRadius;
        ring.offset = CockroachPrefabs.BodyCentre;
        ringGo.AddComponent<RootCockroach>().cockroach = c;

        var bodyGo = new GameObject("Body");
        bodyGo.transform.SetParent(go.transform, false);
        bodyGo.transform.localPosition = new Vector3(CockroachPrefabs.BodyCentre, -0.01f);
        var body = bodyGo.AddComponent<CircleCollider2D>();
        body.radius = CockroachPrefabs.BodyRadius;
        bodyGo.AddComponent<BodyCockroach>().cockroach = c;
        return go;
    }

    private static GameObject Effect(string name, string rig, float seconds)
    {
        var go = new GameObject(name);
        MiniGameArt.WorldRig(go, rig, 85, "animation");
        go.AddComponent<SelfDestruct>().selfdestruct_in = seconds;
        return go;
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 place, int order) =>
        SceneSprites.Place(name, path, place, order);
}
