/*
 * Builds the editing side of the decoration screen as game objects and hands their references to
 * MenuCutAndCatch or to the component that drives them. Control enters at two places:
 * BuildEditParts runs last in Build and makes the table catcher, toolbar, Restart, hints and buy
 * popup, while BuildTools calls the tab and plate-list builders. BuildChangeEffect is registered
 * as a template by AddTo and shown by PlateCake when a plate changes. Toolbar buttons, hint hands
 * and the plate list start unseen. Button names, catalogue order and child order carry meaning, so
 * change them together with the code that relies on them.
 */
namespace CakeGame;

/// <summary>
/// The decoration screen's edit toolbar, tool tabs, plate list, hint hands, table tap catcher and Restart.
/// </summary>
public static partial class DecorationScreen
{
    /// <summary>Rest places of the toolbar's buttons, two columns at the right edge (anchored right-middle).</summary>
    private static readonly (string name, string art, Vector2 at)[] s_toolbar =
    {
        ("btOk", "edit_ok", new(-90, 300)), ("btDelete", "edit_delete", new(-215, 300)),
        ("btZoomIn", "edit_zoom_in", new(-90, 175)), ("btZoomOut", "edit_zoom_out", new(-215, 175)),
        ("btRotateRight", "edit_rotate_right", new(-90, 50)), ("btRotateLeft", "edit_rotate_left", new(-215, 50)),
        ("btFlipX", "edit_mirror", new(-90, -75)), ("btChangeIndex", "edit_front", new(-215, -75)),
    };

    /// <summary>
    /// The tab bar along the top: stamp over its category column, then the body pattern and colour tabs
    /// (built with the body tools), then plate; the drawing tab joins later.
    /// </summary>
    public static readonly (TypeToggleTool kind, string art, float x)[] Tabs =
    {
        (TypeToggleTool.Stamp, "tab_stamp", 120), (TypeToggleTool.Plate, "tab_plate", 570), (TypeToggleTool.ColorDraw, "Draw/tab_draw", 720),
    };

    /// <summary>
    /// Height of the tab row above the middle of the screen; in the 1080-pixel layout that is 540 -
    /// 430 = 110 below the top edge. The first hint hand derives its height from it (430 - 60 =
    /// 370), so moving the row moves that hand too.
    /// </summary>
    public const float TabY = 430;

    /// <summary>
    /// Needs m.designCakeManager already set, because the gestures and the toolbar copy it here,
    /// and a stamp canvas already placed, scaled and sized, because the table catcher copies those
    /// values once.
    /// </summary>
    private static void BuildEditParts(MenuCutAndCatch m, Canvas canvas, Canvas stampCanvas)
    {
        BuildTableCatcher(stampCanvas);
        var gestures = new GameObject("TouchController_Quo").AddComponent<TouchController_Quo>();
        gestures.designCakeManager = m.designCakeManager;
        m.menuEditDrawImage = BuildToolbar(canvas.transform, gestures, m.designCakeManager).gameObject;
        // Sits 170 pixels to the left of Home, which uses the same corner and height at x -120.
        // Corner leaves it inactive, so it must be switched on through m.btRestart.
        m.btRestart = Corner(canvas.transform, "btRestart", "button_restart", new Vector2(1, 1), new Vector2(-290, -120));
        BuildHints(canvas.transform);
        PopupBuyItemScene.Build(canvas.transform); // last: over everything of the screen
        // The scene's "Canvas", over the screen, where the shared popups open (the not-enough-coins one above the buy question).
        if (GameObject.Find(UI.SceneCanvasName) is null) UI.CreateCanvas(UI.SceneCanvasName, RenderMode.ScreenSpaceOverlay, null, CanvasOrder + 10);
    }

    /// <summary>An invisible sheet under the placed stamps: a double tap there deselects.</summary>
    private static void BuildTableCatcher(Canvas stampCanvas)
    {
        // The catcher is a canvas of its own, not a child of the stamp canvas, so that canvas
        // holds nothing but placed stamps; PlateCake.CheckBonusDesign counts its children, and an
        // extra sheet there would pass for a stamp.
        var c = UI.CreateCanvas("CanvasTableTap", RenderMode.WorldSpace);
        c.transform.position = stampCanvas.transform.position;
        c.transform.localScale = stampCanvas.transform.localScale;
        c.rectTransform.sizeDelta = stampCanvas.rectTransform.sizeDelta;
        // One below the stamps' order (5 - 1 = 4), so a stamp lying over the sheet is met first
        // and only bare table reaches the double-click check.
        c.sortingOrder = stampCanvas.sortingOrder - 1;
        var sheet = UI.CreateImage(c.transform, TouchController_Quo.IgnoreName, (Sprite?)null, null, new Color(255, 255, 255, 0));
        UI.Stretch(sheet.rectTransform);
        sheet.gameObject.AddComponent<CheckDoubleClick>();
    }

    /// <summary>
    /// Makes one button per s_toolbar row and ties it to ToolEditStamp by name. Expects the
    /// canvas's own transform: the Canvas component is looked up on that very object.
    /// </summary>
    private static ToolEditStamp BuildToolbar(Transform canvas, TouchController_Quo gestures, DesignCakeManager? design)
    {
        var root = UI.CreateObject("menuEditDrawImage", canvas);
        UI.Stretch(root);
        var tool = root.gameObject.AddComponent<ToolEditStamp>();
        tool.canvas = canvas.gameObject.GetComponent<Canvas>();
        tool.demoScript = gestures;
        tool.designCakeManager = design;
        tool.frontIconSprite = Content.LoadSprite(Art + "edit_front");
        tool.backIconSprite = Content.LoadSprite(Art + "edit_back");
        foreach (var (name, art, at) in s_toolbar)
        {
            var b = UI.CreateButton(root.transform, name, Art + art);
            b.rectTransform.anchorMin = b.rectTransform.anchorMax = new Vector2(1, 0.5f);
            b.rectTransform.anchoredPosition = at;
            // Each button starts at zero scale and, below, with a fully transparent picture; both
            // have to be raised before it can be seen.
            b.transform.localScale = Vector3.Zero;
            if (b.image) b.image!.color = new Color(255, 255, 255, 0);
            // Five of the eight buttons get a ToolEditDrawItem carrying their action. btOk,
            // btFlipX and btChangeIndex fall to null, get no such component and are reachable only
            // through the fields set in the switch below.
            TypeButtonEdit? hold = name switch
            {
                "btZoomIn" => TypeButtonEdit.ZoomIn, "btZoomOut" => TypeButtonEdit.ZoomOut,
                "btRotateLeft" => TypeButtonEdit.RotateLeft, "btRotateRight" => TypeButtonEdit.RotateRight,
                "btDelete" => TypeButtonEdit.Delete, _ => null,
            };
            if (hold is { } kind)
            {
                var h = b.gameObject.AddComponent<ToolEditDrawItem>();
                h.type = kind;
                h.toolEditStamp = tool;
            }
            // The names repeat those in s_toolbar. A row added there without a case here would
            // still build a button, but the tool would hold no reference to it.
            switch (name)
            {
                case "btOk": tool.btOk = b; break;
                case "btDelete": tool.btDelete = b; break;
                case "btZoomIn": tool.btZoomIn = b; break;
                case "btZoomOut": tool.btZoomOut = b; break;
                case "btRotateRight": tool.btRotateRight = b; break;
                case "btRotateLeft": tool.btRotateLeft = b; break;
                case "btFlipX": tool.btFlipX = b; break;
                // The picture is kept beside the button because this icon has two faces, the front
                // and back sprites loaded above.
                case "btChangeIndex": tool.btChangeIndex = b; tool.imageChangeIndex = b.image; break;
            }
        }
        return tool;
    }

    /// <summary>A tool tab with its glow ring, lit by its <see cref="ToggleItem"/>.</summary>
    private static Button Tab(Transform tools, MenuCutAndCatch m, TypeToggleTool kind, string art, float x)
    {
        // The name comes from the enum value, for example btStamp or btColorDraw, so renaming a
        // TypeToggleTool member renames the object as well.
        var tab = UI.CreateButton(tools, "bt" + kind, Art + art);
        tab.rectTransform.anchorMin = tab.rectTransform.anchorMax = new Vector2(0, 0.5f);
        tab.rectTransform.anchoredPosition = new Vector2(x, TabY);
        Glow(tab.transform, m, kind);
        // A kind without a case gets a tab that glows but has no click action attached here.
        switch (kind)
        {
            case TypeToggleTool.Stamp: tab.onClick.AddListener(m.ClickBtStamp); break;
            case TypeToggleTool.Plate: tab.onClick.AddListener(m.ClickPlate); break;
            case TypeToggleTool.ColorDraw: tab.onClick.AddListener(m.ClickDrawColor); break;
        }
        return tab;
    }

    /// <summary>
    /// Makes only the tabs listed in Tabs; the buttons are not kept, as each already carries its
    /// listener and its ToggleItem.
    /// </summary>
    private static void BuildTabs(MenuCutAndCatch m, Transform tools)
    {
        foreach (var (kind, art, x) in Tabs) Tab(tools, m, kind, art, x);
    }

    /// <summary>The body tabs (built with the body tools, between stamp and plate) light up like the others.</summary>
    private static void LightBodyTabs(MenuCutAndCatch m, Transform tools)
    {
        // These names must match the objects made by DecorationBody.BuildTools, which therefore
        // has to run first. A missing tab is logged and skipped, so the other one still gets its
        // glow.
        foreach (var (name, kind) in new[] { ("btBodyCake", TypeToggleTool.BodyCake), ("btColorBodyCake", TypeToggleTool.BodyCakeColor) })
        {
            var tab = tools.Find(name);
            if (tab is null) { Debug.LogWarning($"Tabs: no '{name}' to light"); continue; }
            Glow(tab, m, kind);
        }
    }

    /// <summary>
    /// Adds the ring and the ToggleItem that switches it. The empty face object holds the first
    /// child place; without it the ring would move up to first.
    /// </summary>
    private static void Glow(Transform tab, MenuCutAndCatch m, TypeToggleTool kind)
    {
        UI.CreateObject("face", tab); // the glow is the tab's second child
        var glow = UI.CreateImage(tab, "light", Art + "tab_glow");
        // The ring lies over the tab, so it must let the pointer through or it would take the
        // tab's clicks.
        glow.raycastTarget = false;
        var t = tab.gameObject.AddComponent<ToggleItem>();
        t.typeToggleTool = kind;
        t.light = glow.gameObject;
        t.menuCutAndCatch = m;
    }

    // ------------------------------------------------------------------ the plate list
    private static void BuildPlateList(MenuCutAndCatch m, Transform tools)
    {
        var root = UI.CreateObject("scrollPlate", tools, new Vector2(300, 860));
        root.anchorMin = root.anchorMax = new Vector2(0, 0.5f);
        // Parked at the negative of the controller's own anchorXPlate, left of the screen edge for
        // a positive value. Reading it from m keeps the parked place in step with the shown one.
        root.anchoredPosition = new Vector2(-m.anchorXPlate, -70);
        var bg = root.gameObject.AddComponent<Image>();
        bg.sprite = Content.LoadSprite(Art + "plate_list_bg");
        var (viewport, content) = UI.CreateScrollArea(root.transform, 14);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.padding = new RectOffset(0, 0, 10, 10);
        layout.childAlignment = TextAnchor.UpperCenter;
        // Lets the content grow to the height of its items; with a fixed height the ScrollRect
        // would not know how far the list reaches.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        root.gameObject.AddComponent<ScrollViewPlate>().scroll = scroll;
        // Items are added in catalogue order and PlateItem passes no index on, so the child order
        // is what keeps each item at its catalogue position. Sorting or filtering here would break
        // the match with the unlock keys.
        foreach (var e in PlateCatalogue.Items) PlateItem(content.transform, e);
        root.gameObject.SetActive(false);
        m.scrollPlate = root;
    }

    /// <summary>
    /// Builds one entry of the list. The folder follows from the type, so stand_1 loads from the
    /// cake stand folder and vip_rose from its vip subfolder.
    /// </summary>
    private static ItemPlate PlateItem(Transform content, PlateCatalogue.Entry e)
    {
        var rt = UI.CreateObject("ItemPlate_" + e.name, content, new Vector2(240, 150));
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = Content.LoadSprite(Art + "icon_bg");
        var sprite = Content.LoadSprite(PlateCatalogue.FolderOf(e.type) + e.name);
        var picture = UI.CreateImage(rt.transform, "image", sprite);
        // Scales the picture to 210 pixels wide inside the 240-pixel item, height in proportion: a
        // 420-pixel sprite gets 0.5, a 105-pixel one is enlarged by 2. The floor of 1 prevents a
        // division by zero.
        float fit = 210f / Math.Max(1f, sprite.rect.width);
        picture.transform.localScale = new Vector3(fit, fit, 1);
        var lockIcon = UI.CreateImage(rt.transform, "lock", "UI/Common/lock", new Vector2(56, 56));
        lockIcon.rectTransform.anchoredPosition = new Vector2(88, -46);
        lockIcon.raycastTarget = false;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = back;
        var item = rt.gameObject.AddComponent<ItemPlate>();
        item.button = b;
        // This is more than a thumbnail: PlateCake.OnClickPlateUIItem takes the sprite from here
        // and puts it under the cake, so it has to be the real plate art.
        item.image = picture;
        item.type = e.type;
        item.price = e.price;
        item.isFreeItem = e.free;
        item.lockIcon = lockIcon.gameObject;
        return item;
    }

    // ------------------------------------------------------------------ hint hands
    /// <summary>
    /// Where each hint's fingertip points (anchor, anchored point, pointing down): the stamp tab, the first
    /// category, its first stamp, Finish, the booth's zoom bar (its handle at the bottom), the booth's camera
    /// button. Near the bottom, and over a button with another just below, the hand points down from above.
    /// </summary>
    private static readonly (Vector2 anchor, Vector2 at, bool down)[] s_hints =
    {
        (new(0, 0.5f), new(120, TabY - 60), false),
        (new(0, 0.5f), new(150, 260), false),
        (new(0, 0.5f), new(370, 300), false),
        (new(1, 0), new(-150, 200), true),
        (new(0, 0.5f), new(110, -240), false),
        (new(1, 0.5f), new(-150, 330), true),
    };

    /// <summary>
    /// Makes one hidden hand per s_hints row and passes them on as an array, so a hint's number is
    /// its row; reordering the rows changes which hand a number shows.
    /// </summary>
    private static void BuildHints(Transform canvas)
    {
        var holder = UI.CreateObject("TutorialDesign", canvas);
        UI.Stretch(holder);
        var t = holder.gameObject.AddComponent<TutorialDesign>();
        var hands = new GameObject?[s_hints.Length];
        for (int i = 0; i < hands.Length; i++)
        {
            var (anchor, at, down) = s_hints[i];
            var hand = UI.CreateImage(holder.transform, "hand_" + i, "UI/Common/hand_pointer");
            hand.raycastTarget = false;
            var rt = hand.rectTransform;
            rt.anchorMin = rt.anchorMax = anchor;
            // The tip lies 51 pixels from the left and 8 from the top of a 128-pixel picture,
            // giving a pivot of about (0.40, 0.94). Position and rotation both act on the pivot,
            // so a hand turned by 180 degrees still touches the same point.
            rt.pivot = new Vector2(51f / 128f, 1f - 8f / 128f); // the fingertip
            rt.anchoredPosition = at;
            if (down) hand.transform.localEulerAngles = new Vector3(0, 0, 180);
            // Swings 24 pixels away from the target and back without end: the stamp tab's hand
            // moves between 370 and 346, the downward Finish hand between 200 and 224.
            rt.DOAnchorPosY(at.Y + (down ? 24 : -24), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Forget();
            hand.gameObject.SetActive(false);
            hands[i] = hand.gameObject;
        }
        t.hands = hands;
    }

    // ------------------------------------------------------------------ the change effect
    private static GameObject BuildChangeEffect()
    {
        // Carries no self-destruct of its own, unlike Burst: PlateCake.AddEffect destroys the copy
        // after EffectSeconds.
        var go = new GameObject("effectChangeBodyCake");
        var ring = new GameObject("ring");
        ring.transform.SetParent(go.transform, false);
        var r = ring.AddComponent<SpriteRenderer>();
        r.sprite = Content.LoadSprite(Art + "effect_change_ring");
        // Below the sparkles' order of 60, so they draw over the ring.
        r.sortingOrder = 55;
        ring.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        // Grows wider than high, so the ring looks laid flat around the plate. Growth and fade
        // both take 0.5 seconds, the same as PlateCake.EffectGate, so one ring has faded by the
        // time the next may start.
        ring.transform.DOScale(new Vector3(3.2f, 1.4f, 1), 0.5f).SetEase(Ease.OutCubic).Forget();
        r.DOFade(0f, 0.5f).SetEase(Ease.InQuad).Forget();
        var e = go.AddComponent<ParticleEmitter>();
        e.looping = false;
        e.duration = 0.3f;
        // With no steady rate, the 18 particles of the burst at time 0 are the whole effect.
        e.rateOverTime = 0;
        e.bursts.Add(new ParticleBurst(0, 18));
        e.lifetime = new Vector2(0.4f, 0.7f);
        e.speed = new Vector2(2f, 4f);
        e.spread = 180;
        e.startSize = new Vector2(0.15f, 0.3f);
        e.spritePath = Art + "effect_sparkle_2";
        e.sortingOrder = 60;
        go.AddComponent<ParticleRenderer>();
        return go;
    }
}
