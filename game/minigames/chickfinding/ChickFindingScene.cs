namespace CakeGame;

/// <summary>
/// The content of "ChickFinding": a farm meadow with a mushroom friend on the hill, the probe that
/// follows the finger, the firework of a found chick, the shared frame, the tutorial card, the result
/// banner with its health row, the veil between stages and the next-stage button; and the templates
/// the game makes at run time (egg, nest, score label, the tap burst).
/// </summary>
public static class ChickFindingScene
{
    public const string SceneName = MyConstant.sceneFindEgg;
    public const string Art = "Minigames/ChickFinding/";
    public const string Rigs = "Anim/Minigames/ChickFinding/";
    public const string ScoreLabelPath = "Prefabs/ChickFinding/ScoreLabel";
    public const string TapEffectPath = "Prefabs/effectTapEggChicken";
    public const int MaxHealthShown = 7;

    public static void AddTo(GameDefinition game)
    {
        game.Scene(SceneName, _ => Build());
        game.Template(ChickFindController.EggPath, BuildEgg);
        game.Template(ChickFindController.NestPath, () => SceneSprites.Place("Nest", Art + "nest", new Vector3(0, 0.05f, 0), 20).gameObject);
        game.Template(ScoreLabelPath, BuildScoreLabel);
        game.Template(TapEffectPath, BuildTapEffect);
        MiniGameFrame.AddTo(game);
    }

    /// <summary>Builds the scene in the active scene.</summary>
    public static ChickFindController Build(Random? random = null)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(0xCB, 0xE8, 0xFF);
        camGo.AddComponent<Camera_ChickenFinding>().camera = cam;

        SceneSprites.Place("Background", Art + "background", Vector3.Zero, -100);
        var mushroomGo = new GameObject("Mushroom");
        mushroomGo.transform.position = new Vector3(8.3f, 0.5f, 0);
        mushroomGo.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var bg = mushroomGo.AddComponent<Background_ChinkenFinding>();
        bg.animMushroom = MiniGameArt.WorldRig(mushroomGo, Rigs + "mushroom", -50, "wait", loop: true);
        // The eggs' rig is read with the scene: the first stage is made mid-play, after the tutorial.
        MiniGameArt.ReadRigAhead(Rigs + "egg");

        new GameObject("Egg");
        var effects = new GameObject("Effects");
        foreach (var (x, y, s) in new[] { (-4.5f, 2.4f, 1f), (0f, 3.1f, 1.2f), (4.5f, 2.4f, 1f) })
        {
            var f = SceneSprites.Place("Firework", Art + "firework", new Vector3(x, y, 0), 60);
            f.transform.SetParent(effects.transform, true);
            f.transform.localScale = new Vector3(s, s, 1);
        }
        effects.SetActive(false);

        // The game's own canvas pieces first: the frame and its end panel draw over them.
        var canvas = UI.CreateSceneCanvas();
        var labels = UI.CreateObject("ScoreLabels", canvas.transform);
        UI.Stretch(labels);
        var veil = UI.CreateBackdrop(canvas.transform, "LoadingNextLevel", 0f);
        veil.color = new Color(1f, 1f, 1f, 0f);
        veil.raycastTarget = false;
        var next = UI.CreateButton(canvas.transform, "NextLevel", "UI/Common/button_pill_green", new Vector2(300, 120), label: "Next", fontSize: 60);
        var nrt = next.GetComponent<RectTransform>()!;
        nrt.anchorMin = nrt.anchorMax = new Vector2(0.5f, 0f);
        nrt.anchoredPosition = new Vector2(0, 110);
        var (vic, hearts) = Banner(canvas.transform);
        MiniGameFrame.Build(canvas);
        var overlay = MiniGameFrame.TutorialOverlay(canvas, Rigs + "tutorial");
        overlay.showAnimation = "xuathien";
        overlay.hideAnimation = "bienmat";

        var probeGo = new GameObject("EggClick");
        var rb = probeGo.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        var tip = probeGo.AddComponent<CircleCollider2D>();
        tip.radius = 0.15f;
        tip.isTrigger = true;
        var probe = probeGo.AddComponent<EggClick>();
        probe.Vic = vic;
        probe.ParentCanvas = labels;
        hearts.lost = probe;

        // The game wakes last so that every object it points at is already there.
        var go = new GameObject("ChickFindController");
        go.SetActive(false);
        var c = go.AddComponent<ChickFindController>();
        if (random is not null) c.random = random;
        c.nextLevel = next;
        c.loadingNextLevel = veil;
        c.effects = effects;
        c.tutorialOverlay = overlay;
        go.SetActive(true);
        return c;
    }

    // The result banner waits below the screen; "Fail" and the empty health row show on it.
    private static (GameObject vic, Hearts hearts) Banner(Transform canvas)
    {
        var ribbon = UI.CreateImage(canvas, "Vic", "UI/Common/title_ribbon", new Vector2(760, 200));
        ribbon.color = new Color(0xFF, 0xC4, 0xBD);
        ribbon.raycastTarget = false;
        ribbon.rectTransform.anchoredPosition = new Vector2(0, -700);
        var text = UI.CreateText(ribbon.transform, "Text", "", 96, Color.White);
        text.rectTransform.anchoredPosition = new Vector2(0, 16);
        text.gameObject.AddComponent<Outline>().effectColor = new Color(0xD1, 0x48, 0x4C);
        var row = UI.CreateImage(ribbon.transform, "Health", Art + "health_4", new Vector2(304, 72));
        row.rectTransform.anchoredPosition = new Vector2(0, -150);
        row.raycastTarget = false;
        row.preserveAspect = true;
        var hearts = ribbon.gameObject.AddComponent<Hearts>();
        hearts.heartUI = row;
        hearts.heartSprites = Enumerable.Range(0, MaxHealthShown + 1).Select(i => MiniGameArt.Sprite(Art + "health_" + i)).ToArray();
        return (ribbon.gameObject, hearts);
    }

    private static GameObject BuildEgg()
    {
        var go = new GameObject("Egg") { tag = EggChicken.Tag };
        var egg = go.AddComponent<EggChicken>();
        egg.anim = MiniGameArt.WorldRig(go, Rigs + "egg", 10, "idle", loop: true);
        if (egg.anim && egg.anim!.AnimationState is { } s) s.DefaultMix = 0.15f;
        var cap = go.AddComponent<CapsuleCollider2D>();
        cap.size = new Vector2(1.9f, 2.3f);
        cap.offset = new Vector2(0, 1.1f);
        cap.enabled = false;
        egg.eggCollider = cap;
        return go;
    }

    private static GameObject BuildScoreLabel()
    {
        var rt = UI.CreateObject("ScoreLabel", (Transform?)null, new Vector2(240, 80));
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 40;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = new Color(0xFF, 0xDD, 0x66);
        t.raycastTarget = false;
        rt.gameObject.AddComponent<Outline>().effectColor = new Color(0x6E, 0x3F, 0x26);
        return rt.gameObject;
    }

    private static GameObject BuildTapEffect()
    {
        var go = SceneSprites.Place("effectTapEggChicken", Art + "burst_yellow", Vector3.Zero, 70).gameObject;
        go.AddComponent<TapBurst>();
        go.AddComponent<SelfDestruct>().selfdestruct_in = 1f;
        return go;
    }
}

/// <summary>The yellow burst of a found chick: it pops out and fades. A burst used again plays again from its first colour.</summary>
public sealed class TapBurst : Component
{
    private SpriteRenderer? _sprite;
    private Color _color;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite) _color = _sprite!.color;
    }

    private bool _played;

    // One taken from a pool was played as it came out; its start must not play it again a frame later.
    protected override void Start()
    {
        if (!_played) Play();
    }

    public void Play()
    {
        _played = true;
        DOTween.Kill(transform);
        transform.localScale = Vector3.Zero;
        transform.DOScale(1.1f, 0.35f).SetEase(Ease.OutBack).Forget();
        if (_sprite)
        {
            DOTween.Kill(_sprite!);
            _sprite!.color = _color;
            _sprite.DOFade(0f, 0.5f).SetDelay(0.45f).Forget();
        }
    }
}
