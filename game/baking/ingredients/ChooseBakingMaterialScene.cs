/*
 * Assembles the ingredient choice entirely in code: `AddTo` registers `Build` under the scene's
 * name, and `Build` makes the camera, kitchen, ingredients, fuses, effects and canvas through
 * small factory methods. The constants hold asset paths, layout and draw orders shared by those
 * factories. Objects that belong to a later moment are created inactive, and
 * `ChooseBakingMaterialManager` or the menu receives references to them. Ingredients are built in
 * two passes, first shelf and counter, then recipe icons, joined by material. `Wire` comes last
 * because it rejects missing parts and so needs everything built.
 */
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
    /// <summary>
    /// The rig must contain the animation "animation", whose duration sets the manager's burn time,
    /// and a bone "flame" for the sparks to follow.
    /// </summary>
    public const string FuseRig = "Anim/Baking/fuse";
    /// <summary>
    /// `Build` plays two animations from this rig: "tap" over the flour and the eggs, and
    /// "move_left" for the free-standing hand.
    /// </summary>
    public const string HandRig = "Anim/Baking/hand_tutorial";
    public const string Background = "Baking/Kitchen/background";
    public const string ShelfUnit = "Baking/Kitchen/shelf";
    public const string Counter = "Baking/Kitchen/counter";
    public const string Raindrop = "Baking/Kitchen/raindrop";
    public const string Spark = "Baking/Kitchen/spark";
    public const string RecipeCard = ArtFolder + "recipe_card";
    public const string Glow = ArtFolder + "glow";
    public const string Arrow = ArtFolder + "arrow";
    public const string SkipButton = ArtFolder + "button_skip";
    public const string CountdownBadge = ArtFolder + "countdown_badge";
    public const string Confetti = ArtFolder + "confetti";
    /// <summary>The window's view for a background theme, laid over the window panes of the wall.</summary>
    public static string WindowView(Weather w) => ArtFolder + "window_" + w.ToString().ToLowerInvariant();

    // ---------------------------------------------------------------- layout (world units, 1920x1080 at 100 px per unit)
    public const float ReferenceHalfHeight = 5.4f, ReferenceAspect = 16f / 9f;

    /// <summary>The shelf stands on the left of the counter at three quarters of its drawn size.</summary>
    public const float ShelfScale = 0.75f;
    public static readonly Vector3 ShelfPosition = new(-6.35f, 0.72f, 0f);
    /// <summary>Where things stand on the three boards, and the three places on a board.</summary>
    public static readonly float[] BoardY = [1.93f, -0.1f, -2.12f];
    /// <summary>
    /// Places run left to right, 1.95 apart, with the middle one on the shelf unit's own x. That
    /// leaves 0.25 between neighbouring hit boxes, which are 1.7 wide.
    /// </summary>
    public static readonly float[] PlaceX = [-8.3f, -6.35f, -4.4f];
    /// <summary>Ingredients on the shelf are drawn at the shelf's scale.</summary>
    public const float ShelfItemScale = 0.75f;

    /// <summary>Where each ingredient waits on the shelf on the first cake: (board, place).</summary>
    public static readonly IReadOnlyDictionary<BakingMaterial, (int board, int place)> ShelfPlaces =
        Ingredients.All.ToDictionary(r => r.material, r => r.shelfPlace);

    /// <summary>
    /// Turns a (board, place) pair into world x and y, each index running 0 to 2 with board 0 on
    /// top. For example (2, 0) gives (-8.3, -2.12). An index outside that range throws.
    /// </summary>
    public static Vector2 ShelfPoint(int board, int place) => new(PlaceX[place], BoardY[board]);

    /// <summary>Three more shelf layouts (from the second cake on one of them is drawn for all nine), as (board, place)
    /// in the order eggs, butter, oil, wheatflour, sugar, vanilla, milk, cornstarch, bakingpowder.</summary>
    public static readonly (int board, int place)[][] ShelfLayouts =
    [
        [(1, 1), (0, 0), (2, 2), (0, 1), (2, 0), (0, 2), (1, 0), (1, 2), (2, 1)],
        [(2, 2), (1, 2), (0, 1), (2, 0), (0, 0), (2, 1), (0, 2), (1, 1), (1, 0)],
        [(0, 2), (2, 1), (1, 0), (1, 2), (0, 1), (1, 1), (2, 2), (0, 0), (2, 0)],
    ];

    /// <summary>Things on the counter stand 40 px into its top (screen y 796).</summary>
    public static readonly Vector3 CounterRowPosition = new(3.3f, -2.56f, 0f);
    /// <summary>
    /// Applied to the root of each counter view, so the rig below it shrinks with it, and the
    /// manager's scale punch is computed from this size.
    /// </summary>
    public const float CounterScale = 0.62f;
    public static readonly Vector3 CounterPosition = new(0f, -3.78f, 0f);
    /// <summary>The cockroach shows up on the cupboard doors below the counter's edge.</summary>
    public static readonly Vector3 CockroachPosition = new(5.4f, -4.6f, -1f);
    /// <summary>The middle of the window's panes in the wall picture.</summary>
    public static readonly Vector3 WindowPanePosition = new(0f, 2.0f, 0f);
    public static readonly Vector3 RecipeCardPosition = new(0f, 4.72f, 0f);
    /// <summary>
    /// Measured in the recipe card's local space, since the icons hang under the card and move with
    /// it.
    /// </summary>
    public const float IconSpacing = 0.94f, IconScale = 0.68f;
    /// <summary>The fuses lie along the top, lit at the screen's edges and burning in toward the recipe card.</summary>
    public static readonly Vector3 LeftFusePosition = new(-9.3f, 4.72f, 0f), RightFusePosition = new(9.3f, 4.72f, 0f);
    public const float FuseScale = 0.6f;
    /// <summary>
    /// Size in world units, before the shelf object's scale is compensated for in `ShelfObject`.
    /// With the offset below, the box reaches from 0.075 under the board point to 1.675 above it,
    /// which stays clear of the next board about 2.02 higher.
    /// </summary>
    public static readonly Vector2 ItemHitSize = new(1.7f, 1.75f);
    public static readonly Vector2 ItemHitOffset = new(0f, 0.8f);

    // Draw orders.
    private const int OrderWall = -100, OrderWindow = -95, OrderRain = -94, OrderShelf = -60, OrderShelfItem = 0, OrderGlow = -5,
        OrderCounter = -30, OrderCounterItem = 10, OrderCard = 30, OrderIcon = 32, OrderFuse = 34, OrderHand = 80, OrderEffects = 70;

    /// <summary>Adds the scene to the game (the cockroach comes with the game's shared templates).</summary>
    public static void AddTo(GameDefinition game) => game.Scene(SceneName, _ => Build());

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
        // Indexed by the enum's numeric value, because the manager's `Start` switches on the entry
        // whose index equals the current weather. The `Weather` values therefore have to run from
        // 0 without gaps.
        var parts = new GameObject[Enum.GetValues<Weather>().Length];
        foreach (var w in Enum.GetValues<Weather>())
        {
            var view = Sprite(world, "Window_" + w, WindowView(w), WindowPanePosition, OrderWindow);
            parts[(int)w] = view.gameObject;
            // Every view starts hidden; the manager's `Start` shows the one for the theme in play.
            view.gameObject.SetActive(false);
        }
        var shelfArt = Sprite(world, "ShelfUnit", ShelfUnit, ShelfPosition, OrderShelf);
        shelfArt.transform.localScale = new Vector3(ShelfScale, ShelfScale, 1f);
        Sprite(world, "Counter", Counter, CounterPosition, OrderCounter);

        var mgrGo = new GameObject("ChooseBakingMaterialManager");
        var manager = mgrGo.AddComponent<ChooseBakingMaterialManager>();
        var click = mgrGo.AddComponent<ClickManager>();

        // Shelf and counter.
        var shelf = new GameObject("Shelf").transform;
        // Shelf and Kitchen stay at the origin and unscaled. The first layout is set as local
        // positions while the manager assigns later layouts as world positions, so moving or
        // scaling either parent would make the two disagree.
        shelf.SetParent(world, false);
        var counterRow = new GameObject("CounterRow").transform;
        counterRow.SetParent(world, false);
        counterRow.localPosition = CounterRowPosition;
        // Carries the first pass's objects over to the icon loop, which visits the same materials
        // in a different order and so has to look them up by material, not by index.
        var shelfParts = new Dictionary<BakingMaterial, (GameObject begin, GameObject chosen, Vector3[] positions)>();
        for (int i = 0; i < ChooseBakingMaterialManager.Order.Length; i++)
        {
            // The index i has two uses here: it selects the material from `Order` and that
            // material's entry in each row of `ShelfLayouts`. Reordering one without the other
            // would send ingredients to each other's places.
            var m = ChooseBakingMaterialManager.Order[i];
            var begin = ShelfObject(shelf, m);
            var chosen = CounterView(counterRow, m);
            // Collects this material's place from each layout. Eggs, at i = 0, get (1, 1), (2, 2)
            // and (0, 2), which become (-6.35, -0.1), (-4.4, -2.12) and (-4.4, 1.93). The manager
            // draws one index from 0 to 2 and uses it for all nine, so places stay distinct only
            // while each layout row names every place once.
            shelfParts[m] = (begin, chosen, ShelfLayouts.Select(l => new Vector3(ShelfPoint(l[i].board, l[i].place), 0f)).ToArray());
        }

        // Recipe card and its icons, in the recipe's own order.
        var card = Sprite(world, "RecipeCard", RecipeCard, RecipeCardPosition, OrderCard).transform;
        var icons = new GameObject("RecipeIcons").transform;
        var ingredients = new Dictionary<BakingMaterial, ChooseBakingMaterialManager.IngredientParts>();
        // All icons share this one parent on purpose of identity: the manager keys its hint tweens
        // by sibling index, so icons under separate parents could have equal keys and stop each
        // other's tweens.
        icons.SetParent(card, false);
        for (int i = 0; i < Cake.RecipeOrder.Length; i++)
        {
            var m = Cake.RecipeOrder[i];
            // Subtracting 4 centres a row of nine: i = 0 lands at -3.76, i = 4 at 0 and i = 8 at
            // 3.76. A recipe of another length would sit off centre. The renderer is on the icon
            // object itself, where the manager looks for it when colouring.
            var icon = Sprite(icons, m + "ItemNotifi", Ingredients.Of(m).icon, new Vector3((i - 4) * IconSpacing, 0f, 0f), OrderIcon);
            icon.transform.localScale = new Vector3(IconScale, IconScale, 1f);
            // Throws if the recipe names a material that `Order` lacks. The opposite gap, a
            // material in `Order` without an icon, is caught later by `Wire`.
            var (begin, chosen, positions) = shelfParts[m];
            ingredients[m] = new ChooseBakingMaterialManager.IngredientParts(chosen, begin, positions, icon.gameObject);
        }

        // Fuses: the left one is mirrored so both burn inward.
        var animWickLeft = Fuse(world, "WickLeft", LeftFusePosition, FuseScale);
        // The negative scale mirrors this fuse along x, so it burns toward the card from the
        // right.
        var animWickRight = Fuse(world, "WickRight", RightFusePosition, -FuseScale);
        var effectFires = FireEffect(world, animWickLeft, animWickRight);
        var effectsWhenFinishChoose = FinishEffect(world);

        // The cockroach waits at the end of the counter until 7 s are left.
        var cockroach = CockroachPrefabs.Spawn(world, CockroachPosition, shown: false);

        // First-cake hands.
        var tutorialGo = new GameObject("TutorialChooseBaking");
        var tutorial = tutorialGo.AddComponent<TutorialChooseBaking>();
        // The hands point at where the flour and the eggs stand (their middle), after any shuffle.
        tutorial.handWheaflour = Hand(shelfParts[BakingMaterial.Wheatflour].begin.transform, "HandWheatflour", "tap");
        // Being a child of the shelf object, the hand moves with it when the layout changes and
        // vanishes with it when the ingredient is placed automatically.
        tutorial.handEgg = Hand(shelfParts[BakingMaterial.Eggs].begin.transform, "HandEgg", "tap");
        tutorial.handMoveLeft = Hand(world, "HandMoveLeft", "move_left");
        // Replaces the offset set by `Hand`, which is meant for a parent on the shelf; this hand
        // hangs directly under the unscaled kitchen.
        tutorial.handMoveLeft.transform.localPosition = new Vector3(-1.2f, 0.9f, -2f);

        var (menu, skip) = BuildUi(world);
        var rain = RainEffect(world);
        menu.rainEffect = rain;

        manager.Wire(new ChooseBakingMaterialManager.Parts(parts, ingredients,
            animWickLeft, animWickRight, effectFires, effectsWhenFinishChoose, cockroach, skip));
        return new Built(manager, menu, tutorial, click, cam, cockroach);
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
        // Keeps the visible half width at 9.6 on screens narrower than 16:9 by enlarging the view.
        // At 4:3 the size becomes 5.4 × 1.778 / 1.333 = 7.2, and 7.2 × 1.333 is 9.6 again. Wider
        // screens keep 5.4 and show more at the sides.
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

    /// <summary>
    /// Root, glow and rig form one small tree: the manager moves or hides the root, and finds the
    /// `BakingMaterialItem` by searching its children.
    /// </summary>
    private static GameObject ShelfObject(Transform shelf, BakingMaterial m)
    {
        var (board, place) = Ingredients.Of(m).shelfPlace;
        var begin = new GameObject(m + "ItemBegin");
        begin.transform.SetParent(shelf, false);
        begin.transform.localPosition = new Vector3(ShelfPoint(board, place), 0f);
        begin.transform.localScale = new Vector3(ShelfItemScale, ShelfItemScale, 1f);

        var glow = Sprite(begin.transform, "Glow", Glow, new Vector3(0f, 1.05f, 0f), OrderGlow);
        glow.gameObject.SetActive(false);

        var item = Ingredient(begin.transform, m, OrderShelfItem, "wait");
        var hit = item.gameObject.AddComponent<BoxCollider2D>();
        // The collider sits below a root scaled by 0.75, so dividing first cancels that scale: 1.7
        // / 0.75 is about 2.27 locally and 1.7 again in the world. The offset is treated the same
        // way.
        hit.size = ItemHitSize / ShelfItemScale;
        hit.offset = ItemHitOffset / ShelfItemScale;
        item.glow = glow.gameObject;
        return begin;
    }

    private static GameObject CounterView(Transform row, BakingMaterial m)
    {
        var view = new GameObject(m + "Item");
        view.transform.SetParent(row, false);
        view.transform.localPosition = new Vector3(Ingredients.Of(m).counterX, 0f, 0f);
        view.transform.localScale = new Vector3(CounterScale, CounterScale, 1f);
        Ingredient(view.transform, m, OrderCounterItem, "xuathien");
        // Must start inactive, because the manager takes an active counter view to mean that the
        // ingredient is already placed and then ignores taps on it.
        view.SetActive(false);
        return view;
    }

    private static BakingMaterialItem Ingredient(Transform parent, BakingMaterial m, int order, string starting)
    {
        var go = new GameObject(m.ToString());
        go.transform.SetParent(parent, false);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = Ingredients.Of(m).rig;
        anim.startingAnimation = starting;
        // The shelf's "wait" loops as an idle pose, while the counter's "xuathien" plays once.
        anim.startingLoop = starting == "wait";
        anim.sortingOrder = order;
        var item = go.AddComponent<BakingMaterialItem>();
        item.parent = parent;
        item.typeBakingMaterial = m;
        item.anim = anim;
        return item;
    }

    private static SkeletonAnimation Fuse(Transform parent, string name, Vector3 position, float scaleX)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        // Only x takes the sign; the absolute value keeps y positive, so -0.6 gives (-0.6, 0.6)
        // and the fuse is mirrored without turning upside down.
        go.transform.localScale = new Vector3(scaleX, MathF.Abs(scaleX), 1f);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = FuseRig;
        // Has to match the manager's `animWick`, by which the burn time is looked up. If that
        // lookup fails, the manager warns and keeps its preset seconds.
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
            sparks.AddComponent<ParticleRenderer>();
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
            // Ties the sparks to the moving flame of their own fuse instead of a fixed point, so
            // they travel along as it burns.
            sparks.AddComponent<FollowBone>().Follow(fuse, "flame");
        }
        // Both emitters hang under this one object, so the manager lights them together when it
        // starts the fuses.
        go.SetActive(false);
        return go;
    }

    private static GameObject FinishEffect(Transform parent)
    {
        var go = new GameObject("EffectsWhenFinishChoose");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = RecipeCardPosition;
        var e = go.AddComponent<ParticleEmitter>();
        go.AddComponent<ParticleRenderer>();
        e.spritePath = Confetti;
        e.looping = false;
        e.rateOverTime = 0f;
        // With looping off and a rate of zero, this burst of 60 at time 0 is the whole effect.
        e.bursts.Add(new ParticleBurst(0f, 60));
        // No piece outlives 1 s, which fits the manager destroying this object 1 s after showing
        // it; longer lifetimes would be cut off.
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
        // Drops start 1.5 above the middle of the panes. Speed times lifetime carries them roughly
        // 1.6 to 2.75 units, so raising either lets the rain run further down the wall.
        go.transform.localPosition = WindowPanePosition + new Vector3(0f, 1.5f, 0f);
        var e = go.AddComponent<ParticleEmitter>();
        go.AddComponent<ParticleRenderer>();
        e.spritePath = Raindrop;
        e.rateOverTime = 30f;
        e.lifetime = new Vector2(0.35f, 0.5f);
        e.speed = new Vector2(4.5f, 5.5f);
        e.angle = -100f;
        e.spread = 6f;
        e.shapeRadius = 1.9f;
        e.startSize = new Vector2(0.22f, 0.3f);
        e.startColor = new Color(203, 232, 255);
        e.endColor = new Color(136, 200, 250);
        e.sortingOrder = OrderRain;
        go.SetActive(false);
        return go;
    }

    private static GameObject Hand(Transform parent, string name, string animation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // The height is divided by the shelf scale to undo it: 0.9 / 0.75 = 1.2 locally, which is
        // 0.9 above the board point in the world. The negative z puts the hand nearer to the
        // camera, which stands at z -10.
        go.transform.localPosition = new Vector3(0f, 1f / ShelfItemScale * 0.9f, -2f);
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
        var dim = UI.CreateImage(panel.transform, "Dim", (string?)null, null, new Color(107, 74, 58, 46));
        UI.Stretch(dim.rectTransform);
        // The tint covers the whole screen, so it must not be a raycast target or it would catch
        // the pointer in front of whatever lies beneath.
        dim.raycastTarget = false;
        var badge = UI.CreateImage(panel.transform, "Badge", CountdownBadge);
        badge.rectTransform.anchoredPosition = new Vector2(0, 40);
        var text = UI.CreateText(badge.transform, "TextTimeStart", "3", 150, new Color(217, 98, 140), TextAnchor.MiddleCenter, new Vector2(320, 220));
        text.rectTransform.anchoredPosition = new Vector2(0, 6);
        menu.textTimeStart = text;
        menu.panelCountDown = panel.gameObject;

        // The arrows point up at the two fuses.
        menu.arrowLeft = ArrowImage(panel, "ArrowLeft", new Vector2(-700, 360));
        menu.arrowRight = ArrowImage(panel, "ArrowRight", new Vector2(700, 360));

        // Parented to the canvas and not to the countdown panel, so hiding the panel leaves the
        // button in place.
        var skip = UI.CreateButton(canvas.transform, "BtSkip", SkipButton);
        var rt = skip.GetComponent<Image>()!.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0f);
        // Pivot and anchors share the bottom right corner, so the offset (-36, 36) is a fixed
        // margin from that corner whatever the button's size.
        rt.pivot = new Vector2(1f, 0f);
        rt.anchoredPosition = new Vector2(-36, 36);
        // Hidden until the manager's `ShowSkipButton` decides from the cake type's play count or
        // test mode.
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
}
