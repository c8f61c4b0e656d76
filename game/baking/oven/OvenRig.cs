namespace CakeGame;

/// <summary>The objects of one built oven, for the scene builder and for tests.</summary>
public sealed class OvenParts
{
    public Oven Oven = null!;
    public OvenBody Body = null!;
    public OvenHead Head = null!;
    public OvenTail Tail = null!;
    public OvenLid Lid = null!;
    public SmokeOven Smoke = null!;
    public LightTop Lamp = null!;
    public Menu_Mixbaking Menu = null!;
    public Canvas Canvas = null!;
    /// <summary>The tap target of the switch, named "nut on_off".</summary>
    public GameObject Switch = null!;
}

/// <summary>
/// Builds the round oven with a face: the oven object with body, lid, tail (knob and switch) and head, each
/// on its own rig at one origin (the oven's centre), the chimney smoke, the swinging lamp and the interface
/// with the cooking gauge. Distances in the rigs are reference pixels from the oven's centre, y up.
/// </summary>
public static class OvenRig
{
    public const string RigFolder = "Anim/Baking/Oven/";
    public const string ArtFolder = "Baking/Oven/";
    public const string BodyRig = RigFolder + "oven_body", HeadRig = RigFolder + "oven_head", TailRig = RigFolder + "oven_tail",
        LidRig = RigFolder + "oven_lid", SmokeRig = RigFolder + "smoke";
    public const string RestartButton = "Baking/OvenMenu/button_restart", SkipButton = "Baking/Choose/button_skip";

    // Draw orders: order = base + slot index in each part's rig.
    public const int SmokeOrder = -10, BodyOrder = 0, LidOrder = 10, TailOrder = 20, HeadOrder = 30, LampOrder = -25;

    /// <summary>Points of the rigs in reference pixels from the oven's centre.</summary>
    public static readonly Vector2 KnobPoint = new(-342, -74), SwitchPoint = new(-342, -210), ChimneyTop = new(182, 334),
        TopOpening = new(0, 238), FeetLine = new(0, -408);
    /// <summary>The middle of the drawn lid when shut: its bone rests on the top opening, its picture 63 px higher.</summary>
    public static readonly Vector2 LidPoint = TopOpening + new Vector2(0, 63);
    public const float KnobRadius = 56, SwitchRadius = 34, LidOpenHeight = 260;
    public const float PixelsPerUnit = 100f;

    private static Vector3 Units(Vector2 px) => new(px.X / PixelsPerUnit, px.Y / PixelsPerUnit, 0f);

    /// <summary>
    /// Builds the oven under <paramref name="parent"/> with its centre at <paramref name="position"/> (local to
    /// the parent). <paramref name="moulds"/> stands for the mixing step; without it the oven finds the scene's
    /// <see cref="MixManager"/> when it starts. Call inside a build (the parts wake when it returns).
    /// </summary>
    public static OvenParts Build(Transform? parent, Vector3 position, float scale = 1f, Camera? camera = null, IOvenMoulds? moulds = null, int canvasOrder = 20)
    {
        var p = new OvenParts();
        var root = new GameObject("Oven");
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localScale = new Vector3(scale, scale, 1f);
        var oven = root.AddComponent<Oven>();
        oven.moulds = moulds;
        p.Oven = oven;

        var bodyAnim = Part(root, "OvenBody", BodyRig, BodyOrder, "chuaDongNap");
        p.Body = bodyAnim.gameObject.AddComponent<OvenBody>();
        p.Body.anim = bodyAnim;

        // The lid object sits on the drawn lid, so the drag, which places it at the finger's height, moves it as
        // soon as a finger on the lid moves; its rig hangs below it at the oven's centre like every part's.
        var lidGo = new GameObject("OvenLid");
        lidGo.transform.SetParent(root.transform, false);
        lidGo.transform.localPosition = Units(LidPoint);
        var lidAnim = Part(lidGo, "LidRig", LidRig, LidOrder, null);
        lidAnim.transform.localPosition = -Units(LidPoint);
        p.Lid = lidGo.AddComponent<OvenLid>();
        p.Lid.anim = lidAnim;
        p.Lid.posCloseLocal = Units(LidPoint);
        p.Lid.posOpenLocal = Units(LidPoint + new Vector2(0, LidOpenHeight));

        var tailAnim = Part(root, "OvenTail", TailRig, TailOrder, "chuaDongNap");
        p.Tail = tailAnim.gameObject.AddComponent<OvenTail>();
        p.Tail.anim = tailAnim;
        p.Tail.cam = camera;
        p.Tail.ovenLid = p.Lid;
        var knob = tailAnim.gameObject.AddComponent<CircleCollider2D>();
        knob.radius = KnobRadius / PixelsPerUnit;
        knob.offset = new Vector2(KnobPoint.X, KnobPoint.Y) / PixelsPerUnit;
        var sw = new GameObject(OvenTail.SwitchName);
        sw.transform.SetParent(tailAnim.transform, false);
        sw.transform.localPosition = Units(SwitchPoint);
        sw.AddComponent<CircleCollider2D>().radius = SwitchRadius / PixelsPerUnit;
        p.Switch = sw;

        var headAnim = Part(root, "OvenHead", HeadRig, HeadOrder, "chuaDongNap");
        p.Head = headAnim.gameObject.AddComponent<OvenHead>();
        p.Head.anim = headAnim;

        (oven.animBody, oven.animHead, oven.animTail) = (bodyAnim, headAnim, tailAnim);

        var smokeGo = new GameObject("SmokeOven");
        smokeGo.transform.SetParent(root.transform, false);
        smokeGo.transform.localPosition = Units(ChimneyTop);
        var smokeAnim = smokeGo.AddComponent<SkeletonAnimation>();
        smokeAnim.dataPath = SmokeRig;
        smokeAnim.sortingOrder = SmokeOrder;
        p.Smoke = smokeGo.AddComponent<SmokeOven>();
        p.Smoke.anim = smokeAnim;

        // The lamp hangs in the oven's frame, unscaled, so its place reads the same on every oven size.
        var lampFrame = new GameObject("LampFrame");
        if (parent is not null) lampFrame.transform.SetParent(parent, false);
        lampFrame.transform.localPosition = position + LampFrameOffset;
        var lamp = new GameObject("LightTop");
        lamp.transform.SetParent(lampFrame.transform, false);
        var sr = lamp.AddComponent<SpriteRenderer>();
        sr.sprite = Content.LoadSprite(ArtFolder + "lamp");
        sr.sortingOrder = LampOrder;
        p.Lamp = lamp.AddComponent<LightTop>();

        BuildMenu(p, canvasOrder);
        return p;
    }

    /// <summary>From the oven's centre to the frame the lamp's place is given in: the lamp hangs right of the
    /// oven with its cord reaching above the top of the view.</summary>
    public static readonly Vector3 LampFrameOffset = new(0f, 2f, 0f);

    private static SkeletonAnimation Part(GameObject root, string name, string rig, int order, string? starting)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var a = go.AddComponent<SkeletonAnimation>();
        a.dataPath = rig;
        a.sortingOrder = order;
        if (starting is not null)
        {
            a.startingAnimation = starting;
            a.startingLoop = true;
        }
        return a;
    }

    private static void BuildMenu(OvenParts p, int canvasOrder)
    {
        var canvas = UI.CreateSceneCanvas(canvasOrder);
        canvas.gameObject.name = "CanvasOven";
        p.Canvas = canvas;
        var menu = canvas.gameObject.AddComponent<Menu_Mixbaking>();
        menu.oven = p.Oven;
        menu.ovenTail = p.Tail;
        p.Menu = menu;

        // The gauge at the top middle, its turn-off button beside it.
        var gauge = UI.CreateImage(canvas.transform, "UITurnOven", ArtFolder + "gauge_frame");
        gauge.raycastTarget = false;
        var grt = gauge.rectTransform;
        grt.anchorMin = grt.anchorMax = new Vector2(0.5f, 1f);
        grt.pivot = new Vector2(0.5f, 1f);
        grt.anchoredPosition = new Vector2(-90, -28);
        var fill = UI.CreateImage(gauge.transform, "ImageMaskNotifi", ArtFolder + "gauge_fill");
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 0f;
        // The fill's place in the frame's pixels (24, 104) from the top left, its size 672 x 44.
        fill.rectTransform.anchoredPosition = new Vector2(0, -(104 + 22 - 82));
        var off = UI.CreateButton(gauge.transform, "BtTurnOffOven", ArtFolder + "button_turn_off");
        RectTransform.Of(off.gameObject).anchoredPosition = new Vector2(360 + 30 + 80, -4);
        gauge.gameObject.SetActive(false);
        menu.uiTurnOven = gauge.gameObject;
        menu.imageMaskNotifi = fill;
        menu.btTurnOffOven = off;

        var restart = UI.CreateButton(canvas.transform, "BtRestart", RestartButton);
        var rrt = RectTransform.Of(restart.gameObject);
        rrt.anchorMin = rrt.anchorMax = new Vector2(0f, 1f);
        rrt.pivot = new Vector2(0f, 1f);
        rrt.anchoredPosition = new Vector2(36, -28);
        menu.btRestart = restart;

        var skip = UI.CreateButton(canvas.transform, "BtSkip", SkipButton);
        var srt = RectTransform.Of(skip.gameObject);
        srt.anchorMin = srt.anchorMax = new Vector2(1f, 1f);
        srt.pivot = new Vector2(1f, 1f);
        srt.anchoredPosition = new Vector2(-36, -28);
        skip.gameObject.SetActive(false);
        menu.btSkip = skip;
    }
}
