/*
 * Registers the cut-and-catch scene and builds its whole object tree in code. AddTo hands Build to
 * the game as the scene's builder. Build reads the chosen cake type, creates the camera, the
 * manager, the marker points, the moulds with their floors, the scenery, the basket and the blade,
 * and asks the table callback for the plate. The manager exists early because the blade keeps a
 * reference to it, but it receives the other parts only through Wire, once they have all been
 * made. The FloorKind entries are the shared data: BuildFloor turns one into slices, seams, checks
 * and effects, converting pixels to units at 100 to 1.
 */
namespace CakeGame;

/// <summary>
/// The content of the scene "CutAndCatchCake" up to the plated cake: the intro rail with the six moulds
/// and their floors, the cut and catch scenery, the blade, the basket and the hint hands; the plate, the
/// tables and the booth come from the decoration table. World layout (units, y up): the intro runs at y 24, the cut at y 12, the
/// catch around y -5, and the plate stands on its table far to the right at x 56.
/// </summary>
public static class CutAndCatchCakeScene
{
    public const string SceneName = "CutAndCatchCake";
    /// <summary>
    /// Keeps its trailing slash because S and the particle emitters append the rest of the path
    /// directly.
    /// </summary>
    public const string Art = "Baking/Cut/";
    /// <summary>
    /// Both plate camera points use this x. The table callback receives only the cake type, so
    /// whatever places the plate has to agree with this value by itself.
    /// </summary>
    public const float PlateX = 56f;

    /// <summary>Adds the scene and the templates it creates at run time to the game.</summary>
    public static void AddTo(GameDefinition game, Func<TypeCake, ISlicePlate> table)
    {
        // The lambda only captures the table callback. The cake type is read inside Build, each
        // time Build runs.
        game.Scene(SceneName, _ => Build(table));
        // The catch sparkle is shared with the egg game; provide it when nobody else has.
        if (!game.HasTemplate(Baket_CutAndCatch.TemplateCatchEffect)) game.Template(Baket_CutAndCatch.TemplateCatchEffect, BuildCatchSparkle);
    }

    /// <summary>What a floor kind looks like and how it is cut: slices, slice size in reference pixels, the slice types.</summary>
    public sealed record FloorKind(string Art, int Slices, int SliceWidth, int Height, TypeSlice FirstType);

    /// <summary>
    /// FirstType must start a run of at least Slices consecutive TypeSlice values, because
    /// BuildFloor finds each slice's type by adding its index. Art only names the seam sprite; the
    /// slice sprites are named after their types.
    /// </summary>
    public static readonly FloorKind Short = new("short", 3, 120, 140, TypeSlice.CakeShort_1);
    public static readonly FloorKind Circle = new("circle", 4, 80, 120, TypeSlice.CakeCircle_1);
    /// <summary>
    /// Same sizes as Circle, but with its own seam art and slice types, so the round floor of a
    /// three-floor cake is told apart from the single round cake. Build chooses between the two.
    /// </summary>
    public static readonly FloorKind Circle3 = new("circle3", 4, 80, 120, TypeSlice.CakeCircle3Floor_1);
    public static readonly FloorKind Flat = new("flat", 2, 200, 90, TypeSlice.CakeFlat_1);
    public static readonly FloorKind Cylinder = new("cylinder", 3, 75, 130, TypeSlice.CakeCilynder_1);
    public static readonly FloorKind Wedding1 = new("wedding1", 2, 190, 230, TypeSlice.CakeWedding_1_1);
    public static readonly FloorKind Wedding2 = new("wedding2", 2, 130, 190, TypeSlice.CakeWedding_2_1);

    /// <summary>The floors of a cake type, bottom floor first, with the scale its mould gives them.</summary>
    public static (FloorKind kind, float scale)[] FloorsOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort => new[] { (Short, 1f) },
        TypeCake.CakeRotund => new[] { (Circle, 1.235f) },
        TypeCake.Cake3Floor => new[] { (Flat, 1f), (Circle3, 1f), (Cylinder, 1f) },
        TypeCake.CakeWedding => new[] { (Wedding1, 1f), (Wedding2, 1f) },
        _ => Array.Empty<(FloorKind, float)>(),
    };

    /// <summary>A sprite of the scene's art folder.</summary>
    public static Sprite S(string path) => Content.LoadSprite(Art + path);

    /// <summary>
    /// Builds the scene in the active scene and returns its director. The table the cake is plated on
    /// (<paramref name="table"/>) belongs to the decoration screen that follows in the same scene.
    /// </summary>
    public static CutAndCatchCakeManager Build(Func<TypeCake, ISlicePlate> table)
    {
        // If the manager, its cake or the type is missing, the null chain falls through to
        // CakeShort, so the scene can still be built without a chosen cake.
        var type = BakingManagers.Manager?.cake?.typeCake ?? TypeCake.CakeShort;

        // ---- camera and sky
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // Orthographic size is half the view height, so 5.4 shows 10.8 units: 1080 pixels at 100
        // pixels per unit. A 16:9 view then reaches 9.6 units to each side.
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(244, 251, 255);
        camGo.transform.position = new Vector3(0, 24, -10);
        // A child of the camera, so the sky follows it through all the levels. Order -100 keeps it
        // behind the scenery. It starts without a sprite and gets the first theme below.
        var sky = Sprite("Sky", camGo.transform, null, new Vector3(0, 0, 20), -100);
        var camCut = camGo.AddComponent<CameraCutAndCatch>();
        camCut.bg = sky;
        camCut.themeBackgrounds = new Sprite?[] { S("Scenery/sky_pink"), S("Scenery/sky_rain"), S("Scenery/sky_viollet"), S("Scenery/sky_yellow") };
        sky.sprite = camCut.themeBackgrounds[0];
        // Repeats the camera's starting position; change both together.
        camCut.positionBegin = Point("PositionBegin", new Vector3(0, 24, -10));

        var go = new GameObject("CutAndCatchCakeManager");
        var m = go.AddComponent<CutAndCatchCakeManager>();
        // The camera points carry z -10, the camera's own depth, so a camera that takes over the
        // whole position still looks at the sprites from in front.
        var posCameraCutCake = Point("PosCameraCutCake", new Vector3(0, 12, -10));
        var posCameraCatchCake = Point("PosCameraCatchCake", new Vector3(0, -5, -10));
        var posCameraViewPlate = Point("PosCameraViewPlate", new Vector3(PlateX, -9.85f, -10));
        var posCameraZoomToPlate = Point("PosCameraZoomToPlate", new Vector3(PlateX, -9.3f, -10));
        // Half a unit below the centre of the cut view, which is at y 12.
        var checkSlowSpeedCakeFloor = Point("CheckSlowSpeedCakeFloor", new Vector3(0, 11.5f, 0));
        // Lies beyond the right edge of a 16:9 view, which ends at x 9.6.
        var targetPositionThrowSlice = Point("TargetThrowSlice", new Vector3(14, 10, 0));
        m.minX = -6;
        m.maxX = 6;

        // ---- the intro rail and the moulds
        var posStart1 = Point("PosStart1", new Vector3(-9, 24.4f, 0));
        // The three rail paths are all 24 units long (-9 to 15, -16 to 8, -21 to 3). Moulds moved
        // over them in equal time therefore keep their spacing, so shift a start and its end
        // together.
        var posEnd1 = Point("PosEnd1", new Vector3(15, 24.4f, 0));
        var posStart2 = Point("PosStart2", new Vector3(-16, 24.4f, 0));
        var posEnd2 = Point("PosEnd2", new Vector3(8, 24.4f, 0));
        var posStart3 = Point("PosStart3", new Vector3(-21, 24.4f, 0));
        var posEnd3 = Point("PosEnd3", new Vector3(3, 24.4f, 0));
        // One circle mould serves two cakes, so its floor has to be chosen before the mould is
        // built. The six moulds are built for every cake type, each inactive.
        var circleKind = type == TypeCake.Cake3Floor ? Circle3 : Circle;
        var cakeMoldShort = Mold("cakeMoldShort", Short, "mold_short", posStart1.position);
        var cakeMoldCircle = Mold("cakeMoldCircle", circleKind, "mold_circle", posStart1.position);
        var cakeMoldFlat = Mold("cakeMoldFlat", Flat, "mold_flat", posStart1.position);
        var cakeMoldCylinder = Mold("cakeMoldCylinder", Cylinder, "mold_cylinder", posStart3.position);
        var cakeMoldWeding = Mold("cakeMoldWeding", Wedding1, "mold_wedding1", posStart1.position);
        var cakeMoldWedingSmall = Mold("cakeMoldWedingSmall", Wedding2, "mold_wedding2", posStart2.position);
        // Moulds 2 and 3 ride in tipped back, so they tip forward as they go.
        foreach (var mold in new[] { cakeMoldCylinder, cakeMoldWedingSmall })
            mold.transform.localEulerAngles = new Vector3(0, 0, 40);
        // In Cake3Floor the circle is the second floor, after the flat one, so it rides tilted
        // too. For CakeRotund it is the only floor and stays level.
        if (type == TypeCake.Cake3Floor) cakeMoldCircle.transform.localEulerAngles = new Vector3(0, 0, 40);

        // ---- scenery
        var (bgMountain, bg1, bg2, bg3, bgItem) = BuildScenery();

        // ---- the catch: basket and ground
        var baket = BuildBasket();
        // The name comes from a SliceCake constant, as do those of the basket walls. Keep using
        // the constants so that both classes agree on the names.
        var ground = new GameObject(SliceCake.NameBottomGround);
        ground.transform.position = new Vector3(0, -10.6f, 0);
        var gbox = ground.AddComponent<BoxCollider2D>();
        // The box spans x -40 to 40 and its top edge is at y -10.1, just above the lower edge of
        // the catch view at -10.4. As a trigger it reports contact without stopping what falls.
        gbox.size = new Vector2(80, 1);
        gbox.isTrigger = true;

        // ---- the blade
        var bladeCutting = BuildBlade(m);

        // ---- plate, tables and the photo booth
        var plate = table(type);

        // ---- interface: the white switch, the hint hands and the way back
        var canvas = UI.CreateSceneCanvas(10);
        // Starts with alpha 0, so it covers the view unseen until its colour is changed. It is
        // created before the hands, which therefore draw over it.
        var white = UI.CreateImage(canvas.transform, "bgSwitchToPlate", (string?)null, new Vector2(1920, 1080), new Color(255, 255, 255, 0));
        UI.Stretch(white.rectTransform, -20);
        // Without this the transparent image would still catch pointer input over the whole
        // screen.
        white.raycastTarget = false;
        // Parts is filled by position, and long runs of its arguments share one type: first the
        // points, then the moulds and layers. Two swapped arguments would still compile, so check
        // the order against the record when adding one.
        m.Wire(new CutAndCatchCakeManager.Parts(cam,
            posCameraCutCake, posCameraCatchCake, posCameraViewPlate, posCameraZoomToPlate,
            checkSlowSpeedCakeFloor, targetPositionThrowSlice,
            posStart1, posEnd1, posStart2, posEnd2, posStart3, posEnd3,
            cakeMoldShort, cakeMoldCircle, cakeMoldFlat, cakeMoldCylinder, cakeMoldWeding, cakeMoldWedingSmall,
            bgMountain, bg1, bg2, bg3, bgItem, baket, bladeCutting, plate, white));
        var tutorial = new GameObject("TutorialCutAndCatch").AddComponent<TutorialCutAndCatch>();
        tutorial.handCutCake = Hand(canvas.transform, "handCutCake", "hand_cut", "swipe", new Vector2(80, 40));
        tutorial.handBaket = Hand(canvas.transform, "handBaket", "hand_catch", "slide", new Vector2(0, -260));
        // Despite its name, this hand plays the cream rig with its spreading animation.
        tutorial.handSliceCake = Hand(canvas.transform, "handSliceCake", "hand_cream", "spread", new Vector2(0, 120));
        return m;
    }

    // ------------------------------------------------------------------ pieces
    private static Transform Point(string name, Vector3 p)
    {
        var t = new GameObject(name).transform;
        t.position = p;
        return t;
    }

    /// <summary>
    /// Parents without keeping the world position, so local, and scale if given, apply relative to
    /// the parent. With a null parent, local is the world position, which Layer relies on. A null
    /// scale leaves the default.
    /// </summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, Vector3 local, int order, Vector3? scale = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        if (scale is { } s) go.transform.localScale = s;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static GameObject Mold(string name, FloorKind kind, string art, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sprite = S("Molds/" + art);
        // Order 20 puts the tin in front of everything BuildFloor creates (orders 10 to 16), so
        // the cake appears to sit inside it.
        Sprite("tin", go.transform, sprite, Vector3.Zero, 20);
        var floor = BuildFloor(kind);
        floor.transform.SetParent(go.transform, false);
        // The floor rests on the tin's bottom (8 px above the tin sprite's lower edge, pivot 30 % up).
        float tinH = sprite.rect.height;
        float bottom = (8f - 0.3f * tinH) / 100f;
        // The floor's origin is its centre, so half its height is added: Height / 200 is half the
        // pixels, in units. With a tin 200 px high, bottom is (8 - 60) / 100 = -0.52, and the
        // Short floor (140 px) is centred at -0.52 + 0.7 = 0.18.
        floor.transform.localPosition = new Vector3(0, bottom + kind.Height / 200f, 0);
        go.SetActive(false);
        return go;
    }

    /// <summary>One floor: a row of slices with their seams, overlays, cream, bandages and cut effects.</summary>
    public static CakeFloor BuildFloor(FloorKind kind)
    {
        var go = new GameObject("cakeFloor");
        // Pixels become units here. Flat, for example, has w 2.0, h 0.9 and a total width of 4.0.
        float w = kind.SliceWidth / 100f, h = kind.Height / 100f, width = kind.Slices * w;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.simulated = false; // held by the mould until it lets go
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, h);
        var floor = go.AddComponent<CakeFloor>();
        var center = new GameObject("center").transform;
        center.SetParent(go.transform, false);
        // A fixed offset that ignores the floor's height: on Circle (half height 0.6) it lies
        // inside the cake, on Flat (half height 0.45) it lies 0.05 below the lower edge.
        center.localPosition = new Vector3(0, -0.5f, 0);
        floor.center = center;

        var slices = new SliceCake[kind.Slices];
        // These two lists run in parallel, one entry per cut: entry i belongs to the boundary
        // between slices i and i + 1, so each ends with Slices - 1 entries. Add to both together.
        var seams = new List<SpriteRenderer>();
        var seamHolders = new List<GameObject>();
        for (int i = 0; i < kind.Slices; i++)
        {
            // The enum member's name also becomes the sprite's file name, such as
            // Slices/CakeShort_1. Renaming a member therefore means renaming its art.
            var type = kind.FirstType + i;
            var sgo = new GameObject("slice_" + i);
            sgo.transform.SetParent(go.transform, false);
            // Places the slices left to right around the floor's centre. Short is 3.6 wide with w
            // 1.2, so its slices are centred at -1.2, 0 and 1.2.
            sgo.transform.localPosition = new Vector3(-width / 2 + (i + 0.5f) * w, 0, 0);
            var image = sgo.AddComponent<SpriteRenderer>();
            image.sprite = S("Slices/" + type);
            // Sorting orders stack the parts of a slice: image 10, seam 11, scorch 12, cream 13,
            // bandages 14, flash 15, cut effects 16. A new overlay has to fit between these and
            // stay below the tin at 20.
            image.sortingOrder = 10;
            var sbox = sgo.AddComponent<BoxCollider2D>();
            sbox.size = new Vector2(w, h);
            sbox.isTrigger = true;
            var slice = sgo.AddComponent<SliceCake>();
            sgo.AddComponent<Projectile>();
            slice.typeSlice = type;
            slice.image = image;
            slice.indexInSlicesCakeFloor = i;
            // The checks are 0.3 wide and centred 0.15 inside the edge, so their outer sides are
            // flush with the slice. On Cylinder (w 0.75) they leave a gap of 0.15 between them; a
            // slice narrower than 0.6 would make them overlap.
            slice.checkSliceLeft = Check(sgo.transform, "checkleft", new Vector3(-w / 2 + 0.15f, 0, 0), h);
            slice.checkSliceRight = Check(sgo.transform, "checkright", new Vector3(w / 2 - 0.15f, 0, 0), h);
            // Scaling by w and h stretches a sprite of one unit square over exactly this slice.
            slice.scorchNormal = Sprite("scorchNormal", sgo.transform, S("Scorch/scorch_normal"), Vector3.Zero, 12, new Vector3(w, h, 1)).gameObject;
            slice.scorchHigh = Sprite("scorchHigh", sgo.transform, S("Scorch/scorch_high"), Vector3.Zero, 12, new Vector3(w, h, 1)).gameObject;
            slice.scorchNormal.SetActive(false);
            slice.scorchHigh.SetActive(false);
            var bandages = new GameObject[3];
            // Half the slice width, capped at 0.55, so that bandages stay in proportion on narrow
            // slices: Cylinder gets 0.375, while Short would get 0.6 and is held at 0.55.
            float bs = Math.Min(0.55f, w * 0.5f);
            for (int b = 0; b < 3; b++)
            {
                bandages[b] = Sprite("bandage_" + b, sgo.transform, S("Art/bandage_" + (b + 1)), new Vector3(0, -0.1f * h, 0), 14, new Vector3(bs, bs, 1)).gameObject;
                bandages[b].SetActive(false);
            }
            slice.bandages = bandages;
            // The last slice's right side is the outside of the cake, so there is nothing to cut
            // there. Its maskSlice and cream are left unset, and code that walks the slices must
            // allow for that.
            if (i < kind.Slices - 1)
            {
                // The seam hides this slice's cut line until the blade reveals it.
                var holder = new GameObject("seam");
                holder.transform.SetParent(sgo.transform, false);
                // Half a slice to the right of the centre is the boundary with the next slice.
                holder.transform.localPosition = new Vector3(w / 2, 0, 0);
                var mask = Sprite("mask", holder.transform, S("Seams/seam_" + kind.Art), Vector3.Zero, 11);
                // A child of the mask, so deactivating the mask's object hides the flash too,
                // while disabling only the mask's renderer does not.
                var flash = Sprite("flash", mask.transform, S("Effects/cut_flash"), Vector3.Zero, 15, new Vector3(0.2f, 0.2f, 1));
                flash.gameObject.SetActive(false);
                slice.maskSlice = mask.gameObject;
                seams.Add(mask);
                seamHolders.Add(holder);
                // Every slice but the last of a floor takes cream (as many as the floor has cuts).
                // The swirl's bottom edge sits on the slice's top.
                float cs = Math.Min(0.55f, w * 0.6f);
                // The height is the slice's top, less 0.06 so the swirl sinks in slightly, plus
                // 0.6 of its scale to lift its centre. For Short, cs is 0.55 and y is 0.7 - 0.06 +
                // 0.33 = 0.97.
                var cream = Sprite("cream", sgo.transform, S("Art/cream_swirl"), new Vector3(0, h / 2 - 0.06f + 0.6f * cs, 0), 13, new Vector3(cs, cs, 1));
                cream.gameObject.SetActive(false);
                slice.cream = cream.gameObject;
            }
            // Each slice has both effects, so at an inner boundary the right effect of one slice
            // and the left effect of the next share the same spot.
            slice.effectLeft = Effect(sgo.transform, "effectLeft", "cut_effect_left", new Vector3(-w / 2, 0, 0));
            slice.effectRight = Effect(sgo.transform, "effectRight", "cut_effect_right", new Vector3(w / 2, 0, 0));
            slices[i] = slice;
        }
        floor.sliceCakes = slices;
        floor.imagesSliceNotCut = seams.ToArray();
        floor.imagesSliceNotCutMask = seamHolders.ToArray();
        return floor;
    }

    private static GameObject Check(Transform parent, string name, Vector3 local, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.3f, h);
        box.isTrigger = true;
        return go;
    }

    private static SkeletonAnimation Effect(Transform parent, string name, string rig, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var anim = go.AddComponent<SkeletonAnimation>();
        // These rigs come from the CutArt folder, not from the Cut folder that Hand uses.
        anim.dataPath = "Anim/Baking/CutArt/" + rig;
        anim.sortingOrder = 16;
        go.SetActive(false);
        return anim;
    }

    private static (GameObject bgMountain, GameObject bg1, GameObject bg2, GameObject bg3, GameObject bgItem) BuildScenery()
    {
        // The layer number is passed to BgItemCutCake and is separate from the drawing order, the
        // last argument. These four layers have no parent and are returned one by one; the clouds,
        // bushes and rail are grouped under bgItem.
        var bgMountain = Layer("bgMountain", "Scenery/mountains", 6, new Vector3(0, 15.4f, 0), -60);
        var bg1 = Layer("bg1", "Scenery/hills_far", 5, new Vector3(0, 10.3f, 0), -50);
        var bg2 = Layer("bg2", "Scenery/hills_mid", 4, new Vector3(0, 4.85f, 0), -40);
        var bg3 = Layer("bg3", "Scenery/hills_near", 3, new Vector3(0, 0.55f, 0), -30);
        var items = new GameObject("bgItem");
        var clouds = new (int i, Vector3 p, int layer)[]
        {
            (0, new Vector3(-5.5f, 27.5f, 0), 2), (1, new Vector3(6, 26.8f, 0), 1), (2, new Vector3(-1, 20.5f, 0), 2),
            (0, new Vector3(7, 18.5f, 0), 1), (1, new Vector3(-7, 14.5f, 0), 2), (2, new Vector3(3.5f, 9.5f, 0), 1),
        };
        foreach (var (i, p, layer) in clouds)
        {
            // Three cloud indices share two sprites: 0 and 2 give bg_cloud_1, 1 gives bg_cloud_2.
            // Both cloud orders lie behind the mountains at -60, with layer 1 behind layer 2.
            var c = Layer("cloud", "Art/bg_cloud_" + (i % 2 + 1), layer, p, layer == 1 ? -70 : -65);
            // Passing true keeps the world position and scale that Layer has already set.
            c.transform.SetParent(items.transform, true);
        }
        // Order 25 draws the bushes over the slices and the back of the basket, but behind the
        // basket's front at 30.
        var bushes = Layer("bushes", "Scenery/bushes", 0, new Vector3(0, -8.2f, 0), 25);
        bushes.transform.SetParent(items.transform, true);
        // Made with Sprite rather than Layer, so the rail has no BgItemCutCake and is created at
        // full scale.
        Sprite("rail", items.transform, S("Scenery/rail"), new Vector3(0, 23.2f, 0), -20);
        return (bgMountain, bg1, bg2, bg3, items);
    }

    private static GameObject Layer(string name, string art, int layer, Vector3 at, int order)
    {
        var r = Sprite(name, null, S(art), at, order, new Vector3(0.5f, 0.5f, 1)); // the item doubles its scale when it starts
        r.gameObject.AddComponent<BgItemCutCake>().layer = layer;
        return r.gameObject;
    }

    private static GameObject BuildBasket()
    {
        var go = new GameObject("Baket");
        go.transform.position = new Vector3(0, -7.3f, 0);
        // The inside behind the slices, the front in front of them.
        Sprite("basket_back", go.transform, S("Art/basket_back"), Vector3.Zero, 5);
        Sprite("basket_front", go.transform, S("Art/basket_front"), Vector3.Zero, 30);
        var basket = go.AddComponent<Baket_CutAndCatch>();
        // The walls form an open-topped box. The inner faces of the sides are at x -1.825 and
        // 1.825, leaving 3.65 units, enough for the widest slice (Flat, 2.0). Keep that margin
        // when resizing the basket or the slices.
        basket.bottom = Wall(go.transform, SliceCake.NameBottomBaket, new Vector3(0, -0.62f, 0), new Vector2(3.3f, 0.25f));
        basket.left = Wall(go.transform, SliceCake.NameLeftBaket, new Vector3(-1.95f, -0.1f, 0), new Vector2(0.25f, 1.1f));
        basket.right = Wall(go.transform, SliceCake.NameRightBaket, new Vector3(1.95f, -0.1f, 0), new Vector2(0.25f, 1.1f));
        return go;
    }

    private static GameObject Wall(Transform parent, string name, Vector3 local, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        // Not made a trigger, unlike the ground and the slice boxes, so an active wall can hold a
        // solid body. It starts inactive and has no effect until it is switched on.
        go.AddComponent<BoxCollider2D>().size = size;
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildBlade(CutAndCatchCakeManager m)
    {
        var go = new GameObject("Blade");
        // Parked far above the play area, so the blade touches no slice before it is first moved.
        go.transform.position = new Vector3(0, 100, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        // With no gravity and no rotation the blade stays where it is put, and its trigger circle
        // lets it pass through the cake while still reporting contact.
        rb.gravityScale = 0f;
        rb.freezeRotation = true;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        circle.isTrigger = true;
        var blade = go.AddComponent<BladeCutAndCatch>();
        blade.cutAndCatchCakeManager = m;
        blade.rb = rb;
        blade.circleCollider = circle;
        // Passes the method that builds the trail, not a finished trail object.
        blade.bladeTrailPrefab = Prefab.Of("BladeTrail", BuildTrail);
        var praticle = new GameObject("praticle");
        praticle.transform.SetParent(go.transform, false);
        var sparks = new GameObject("sparks");
        sparks.transform.SetParent(praticle.transform, false);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        // At 40 a second and at most 0.45 seconds of life, about 18 sparks exist at once.
        emitter.rateOverTime = 40;
        emitter.lifetime = new Vector2(0.25f, 0.45f);
        emitter.speed = new Vector2(0.5f, 1.5f);
        emitter.spread = 180;
        emitter.startSize = new Vector2(0.12f, 0.25f);
        emitter.startColor = new Color(255, 250, 220);
        emitter.endColor = new Color(255, 221, 102);
        emitter.sortingOrder = 48;
        emitter.spritePath = Art + "Art/blade_spark";
        sparks.AddComponent<ParticleRenderer>();
        blade.praticle = praticle;
        return go;
    }

    private static GameObject BuildTrail()
    {
        var go = new GameObject("BladeTrail");
        var trail = go.AddComponent<BladeTrail>();
        // A fixed set of 14 dots, made once and handed to BladeTrail. Only their renderers are
        // disabled, so a dot is shown by enabling its renderer, not by activating its object. The
        // head is not in the array and stays visible.
        var dots = new SpriteRenderer[14];
        var sprite = S("Blade/trail_dot");
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = Sprite("dot", go.transform, sprite, Vector3.Zero, 49);
            dots[i].enabled = false;
        }
        Sprite("head", go.transform, S("Blade/blade"), Vector3.Zero, 50);
        trail.dots = dots;
        return go;
    }

    private static GameObject BuildCatchSparkle()
    {
        var go = new GameObject("effectTapEggChicken");
        var e = go.AddComponent<ParticleEmitter>();
        e.looping = false;
        e.duration = 0.3f;
        // With no continuous rate and no looping, the single burst at time 0 is the whole effect:
        // 14 particles.
        e.rateOverTime = 0;
        e.bursts.Add(new ParticleBurst(0, 14));
        e.lifetime = new Vector2(0.4f, 0.7f);
        e.speed = new Vector2(2f, 4f);
        e.spread = 180;
        e.gravity = new Vector2(0, -6);
        e.startSize = new Vector2(0.2f, 0.4f);
        e.spritePath = Art + "Effects/sparkle_burst";
        e.sortingOrder = 40;
        go.AddComponent<ParticleRenderer>();
        // The longest particle lives 0.7 seconds, so the object outlasts the burst. If the
        // lifetime grows beyond 1.5, raise this too, or particles will be cut off.
        go.AddComponent<SelfDestruct>().selfdestruct_in = 1.5f;
        return go;
    }

    private static GameObject Hand(Transform canvas, string name, string rig, string anim, Vector2 at)
    {
        var rt = UI.CreateObject(name, canvas);
        rt.anchoredPosition = at;
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.dataPath = "Anim/Baking/Cut/" + rig;
        g.startingAnimation = anim;
        g.startingLoop = true;
        // Returned inactive, like the other optional parts, so the hint stays hidden until its
        // object is activated.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
