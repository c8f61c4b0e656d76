/*
 * Assembles the decoration screen in code and returns its controller, MenuCutAndCatch, with the
 * references filled in. AddTo registers the effect templates under the keys their users look up;
 * Build then creates the managers, the drop zones, the world canvas for placed stamps and the
 * overlay canvas with tally, tools and corner buttons. The builders share no mutable state: each
 * writes what it made into the controller, and most parts are left inactive for it to switch on.
 * Order matters in Build, since later steps read what earlier ones set and later children of a
 * canvas draw over earlier ones.
 */
namespace CakeGame;

/// <summary>
/// The content of the decoration screen in "CutAndCatchCake": the drop zones on and around each cake
/// type, the canvas of the placed stamps over the table, and the screen's interface (the tally popup,
/// the tool panel with the stamp tab and its ten category lists, Finish and Home). Interface layout in
/// reference pixels (1920x1080): the tools hug the left edge, the cake stays in the middle-right.
/// </summary>
public static partial class DecorationScreen
{
    /// <summary>
    /// Ends with a slash because file names are appended directly; art in a subfolder carries that
    /// folder in its own name, as in Draw/tab_draw.
    /// </summary>
    public const string Art = "UI/Decoration/";
    /// <summary>
    /// The overlay's place among the canvases: above the placed stamps at 5 and below the shared
    /// popups' canvas, which is created at this value plus 10.
    /// </summary>
    public const int CanvasOrder = 20;
    /// <summary>World units per reference pixel of the placed stamps (sprites are 100 pixels a unit).</summary>
    public const float StampCanvasScale = 0.01f;

    private static readonly Color Ink = new(91, 58, 55);
    private static readonly Color Cream = new(255, 253, 247);

    /// <summary>
    /// The row order is the order of the category column from top to bottom. Each row pairs the
    /// enum of the toggles with that of the stamp lists, whose member names differ in places
    /// (Numbers and Number, Vehice and Vehicle), so neither can be derived from the other's name.
    /// </summary>
    private static readonly (TypeToggleStamp toggle, TypeTopper topper)[] s_categories =
    {
        (TypeToggleStamp.Animal, TypeTopper.Animal), (TypeToggleStamp.Chess, TypeTopper.Chess), (TypeToggleStamp.Fantasy, TypeTopper.Fantasy),
        (TypeToggleStamp.Flower, TypeTopper.Flower), (TypeToggleStamp.Food, TypeTopper.Food), (TypeToggleStamp.Numbers, TypeTopper.Number),
        (TypeToggleStamp.Scifi, TypeTopper.Scifi), (TypeToggleStamp.Sport, TypeTopper.Sport), (TypeToggleStamp.Vehice, TypeTopper.Vehicle),
        (TypeToggleStamp.Other, TypeTopper.Other),
    };

    /// <summary>
    /// Must run before one of these effects is wanted: PlateCake.AddEffect, for one, checks that
    /// its template exists and shows nothing when it does not.
    /// </summary>
    public static void AddTo(GameDefinition game)
    {
        for (int i = 1; i <= 3; i++)
        {
            // A for loop has a single variable shared by its lambdas, so without this copy every
            // builder would see the final value 4 instead of 1, 2 or 3.
            int n = i;
            game.Template(ItemDraw.TemplateEffectAdd + n, () => Burst("effectAddStamp" + n, n));
        }
        game.Template(MenuCutAndCatch.TemplateFireworks, BuildFireworks);
        game.Template(PlateCake.TemplateEffectChange, BuildChangeEffect);
        PopupBuyItemScene.AddTo(game);
        DecorationBody.AddTo(game);
    }

    /// <summary>Builds the screen beside <paramref name="plate"/> and returns its controller.</summary>
    public static MenuCutAndCatch Build(TypeCake type, PlateCake plate)
    {
        // The managers come first because the controller, the zone check and later the toolbar and
        // gestures are all handed this same DesignCakeManager.
        var design = new GameObject("DesignCakeManager").AddComponent<DesignCakeManager>();
        var check = new GameObject("CheckAddStampManager").AddComponent<CheckAddStampManager>();
        check.designCakeManager = design;

        var menuGo = new GameObject("MenuCutAndCatch");
        var m = menuGo.AddComponent<MenuCutAndCatch>();
        m.designCakeManager = design;
        m.plateCake = plate;
        BuildZones(m, plate);

        // Placed stamps: a world canvas over the table, drawn after the world.
        var stampCanvas = UI.CreateCanvas(MenuCutAndCatch.NameCanvasStamp, RenderMode.WorldSpace);
        // Takes the plate's height as it is at this moment. The canvas is not a child of the
        // plate, so moving the plate afterwards does not carry the stamps along.
        stampCanvas.transform.position = new Vector3(CutAndCatchCakeScene.PlateX, plate.transform.position.Y, 0);
        stampCanvas.transform.localScale = new Vector3(StampCanvasScale, StampCanvasScale, 1);
        // In reference pixels: at the scale of 0.01 it covers 24 by 12 world units.
        stampCanvas.rectTransform.sizeDelta = new Vector2(2400, 1200);
        stampCanvas.sortingOrder = 5;
        m.canvasStamp = stampCanvas;

        var canvas = UI.CreateCanvas("CanvasDecoration", RenderMode.ScreenSpaceOverlay, null, CanvasOrder);
        m.canvas = canvas;
        // Added first, so the tools and corner buttons made after it draw over the tally popup
        // wherever they overlap.
        BuildTally(m, canvas.transform);
        BuildTools(m, canvas.transform);
        DecorationBody.BuildOnPlate(plate, m);
        DecorationDraw.Build(m, canvas.transform);
        m.btFinishDesign = Corner(canvas.transform, "btFinishDesign", "button_finish", new Vector2(1, 0), new Vector2(-150, 140));
        m.btHome = Corner(canvas.transform, "btHome", null, new Vector2(1, 1), new Vector2(-120, -120));
        // Last, because it reads the finished stamp canvas and because its buy popup has to be the
        // topmost child of the overlay.
        BuildEditParts(m, canvas, stampCanvas);
        return m;
    }

    /// <summary>
    /// Makes a hidden button pinned to one corner; the offset runs inward from that corner, so a
    /// right-hand anchor takes a negative x. A null art name selects the shared home picture
    /// instead of one from the decoration folder.
    /// </summary>
    private static Button Corner(Transform parent, string name, string? art, Vector2 anchor, Vector2 at)
    {
        var b = UI.CreateButton(parent, name, art is null ? "UI/Common/button_home" : Art + art);
        b.rectTransform.anchorMin = b.rectTransform.anchorMax = anchor;
        b.rectTransform.anchoredPosition = at;
        b.gameObject.SetActive(false);
        return b;
    }

    // ------------------------------------------------------------------ zones
    /// <summary>The zones of every cake type: the top and the body on the cake, free places on the plate and the table around it.</summary>
    private static void BuildZones(MenuCutAndCatch m, PlateCake plate)
    {
        // Zones are made for all four cake types and left inactive; the controller receives a cake
        // group and a plate group for each.
        foreach (var type in new[] { TypeCake.CakeShort, TypeCake.CakeRotund, TypeCake.Cake3Floor, TypeCake.CakeWedding })
        {
            // The same two heights PlateCake.Start uses for the plate. Changing them in one place
            // only would part the zones from the cake.
            float plateY = type == TypeCake.CakeWedding ? PlateCake.PlateYWedding : PlateCake.PlateYOther;
            var onCake = new GameObject("checkPos" + type);
            var onPlate = new GameObject("platecheckPos" + type);
            // Running height of the current floor's base, starting just above the plate; widest
            // collects the broadest floor for the places beside the cake.
            float y = plateY + 0.07f, widest = 0;
            var floors = CutAndCatchCakeScene.FloorsOf(type);
            for (int f = 0; f < floors.Length; f++)
            {
                var (kind, scale) = floors[f];
                // Pixels become world units at 100 to the unit. For instance, a slice 150 pixels
                // wide at scale 0.8 is 1.2 units, and four of them make a floor 4.8 wide.
                float w = kind.SliceWidth / 100f * scale, h = kind.Height / 100f * scale, width = kind.Slices * w;
                widest = Math.Max(widest, width);
                // One body place per slice; the outer ones bend stamps round the cake's corners.
                for (int i = 0; i < kind.Slices; i++)
                {
                    // The first slice is tested before the last, so a floor of a single slice
                    // would get Type1.
                    var corner = i == 0 ? Type3Conner.Type1 : i == kind.Slices - 1 ? Type3Conner.Type2 : Type3Conner.None;
                    // Centres the row of slices on PlateX: with four slices of 1.2 they lie at
                    // -1.8, -0.6, 0.6 and 1.8 from it. The zone covers 96% of the slice's width
                    // and runs from 0.1 to 0.8 of its height, which leaves gaps between
                    // neighbours.
                    Zone(onCake.transform, $"body_{f}_{i}", TypeStamp.Body, new Vector2(CutAndCatchCakeScene.PlateX - width / 2 + (i + 0.5f) * w, y + h * 0.45f),
                        new Vector2(w * 0.96f, h * 0.7f), corner, flip: i == kind.Slices - 1);
                }
                // The next floor starts 0.06 below this one's top edge, so stacked floors overlap
                // slightly instead of showing a gap.
                y += h - 0.06f;
                // Only the highest floor gets a top zone. By now y has moved up to that floor's
                // upper surface.
                if (f == floors.Length - 1)
                {
                    // Reaches from 0.1 below the surface to 1.0 above it (centre 0.45, height
                    // 1.1), so a topper held over the cake also falls within it.
                    var top = Zone(onCake.transform, "top", TypeStamp.Top, new Vector2(CutAndCatchCakeScene.PlateX, y + 0.45f), new Vector2(width, 1.1f), Type3Conner.None, false);
                    // The 0.45 must equal the zone's lift in the line above, or the tap-add points
                    // leave the surface.
                    top.posAddStamps = Anchors(top.transform, width, 0.45f);
                }
            }
            // Free places on the plate either side of the cake, the table beyond the plate.
            float half = widest / 2, plateHalf = 3.2f;
            // Fills the space from the cake's side to 0.6 beyond the plate's edge, never less than
            // 0.8. A cake 4.8 wide leaves 3.8 - 2.4 = 1.4; one 6.4 wide would leave 0.6 and gets
            // 0.8.
            float freeW = Math.Max(0.8f, plateHalf + 0.6f - half);
            // The centre lies half a width outside the cake, so the zone's inner edge meets the
            // cake's side and its lower edge rests at plateY. The right-hand zone mirrors it and
            // is marked as flipped.
            Zone(onPlate.transform, "free_left", TypeStamp.Free, new Vector2(CutAndCatchCakeScene.PlateX - half - freeW / 2, plateY + 0.6f), new Vector2(freeW, 1.2f), Type3Conner.None, false);
            Zone(onPlate.transform, "free_right", TypeStamp.Free, new Vector2(CutAndCatchCakeScene.PlateX + half + freeW / 2, plateY + 0.6f), new Vector2(freeW, 1.2f), Type3Conner.None, true);
            // The table begins 0.05 past the free place, so the two do not overlap. With the
            // 4.8-wide cake that is 2.4 + 1.4 + 0.05 = 3.85, and the 6-unit table zone runs on to
            // 9.85.
            float tableIn = half + freeW + 0.05f;
            // The height is fixed, not taken from plateY, because the table stays put while the
            // wedding cake's plate stands higher. The zone spans -13.5 to -11.7.
            Zone(onPlate.transform, "table_left", TypeStamp.Table, new Vector2(CutAndCatchCakeScene.PlateX - tableIn - 3f, -12.6f), new Vector2(6f, 1.8f), Type3Conner.None, false);
            Zone(onPlate.transform, "table_right", TypeStamp.Table, new Vector2(CutAndCatchCakeScene.PlateX + tableIn + 3f, -12.6f), new Vector2(6f, 1.8f), Type3Conner.None, true);
            onCake.SetActive(false);
            onPlate.SetActive(false);
            switch (type)
            {
                // Each type has its own pair of fields, and CakeRotund fills the ones named
                // Circle. A type added to the loop above needs a case here too, or its zones stay
                // unreachable from the controller.
                case TypeCake.CakeShort: (m.checkPosCakeShort, m.platecheckPosCakeShort) = (onCake, onPlate); break;
                case TypeCake.CakeRotund: (m.checkPosCakeCircle, m.platecheckPosCakeCircle) = (onCake, onPlate); break;
                case TypeCake.Cake3Floor: (m.checkPosCake3Floor, m.platecheckPosCake3Floor) = (onCake, onPlate); break;
                case TypeCake.CakeWedding: (m.checkPosCakeWedding, m.platecheckPosCakeWedding) = (onCake, onPlate); break;
            }
        }
    }

    /// <summary>
    /// Makes one rectangular drop zone centred on a world position, with the given size in world
    /// units.
    /// </summary>
    private static CheckAddStampItem Zone(Transform parent, string name, TypeStamp kind, Vector2 at, Vector2 size, Type3Conner corner, bool flip)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // A world position, set after parenting so that it is the final word on where the zone
        // lies.
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var poly = go.AddComponent<PolygonCollider2D>();
        float hx = size.X / 2, hy = size.Y / 2;
        // Corners are relative to the zone's centre, starting at the lower left and going
        // anticlockwise.
        poly.points = new[] { new Vector2(-hx, -hy), new Vector2(hx, -hy), new Vector2(hx, hy), new Vector2(-hx, hy) };
        // A trigger reports overlaps without pushing bodies that touch it.
        poly.isTrigger = true;
        var z = go.AddComponent<CheckAddStampItem>();
        z.typeStamp = kind;
        z.type3Conner = corner;
        z.isFlip = flip;
        return z;
    }

    /// <summary>Three tap-add points along the top surface, <paramref name="dy"/> below the zone's centre.</summary>
    private static Transform[] Anchors(Transform zone, float width, float dy)
    {
        var list = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var t = new GameObject("pos_" + i).transform;
            t.SetParent(zone, false);
            // Spreads the points by 0.3 of the width either side of the centre: a top 4 units wide
            // gets them at -1.2, 0 and 1.2.
            t.localPosition = new Vector3((i - 1) * width * 0.3f, -dy - 0.1f, 0); // just into the icing, where a topper stands
            list[i] = t;
        }
        return list;
    }

    // ------------------------------------------------------------------ the tally popup
    private static readonly string[] s_rowIcons = { "icon_ingredients", "icon_oven", "icon_cut", "icon_catch", "icon_cream", "icon_bonus" };

    private static void BuildTally(MenuCutAndCatch m, Transform canvas)
    {
        // The popup is hidden as a whole at the end, and its rows, texts, ticks, total, sticker
        // and Continue are hidden one by one as well, so they can be revealed in steps once it
        // opens.
        var popup = UI.CreateObject("popupTotalScore", canvas, new Vector2(1920, 1080));
        var dim = UI.CreateBackdrop(popup.transform, "dim", 0.35f);
        // The dimmed sheet takes the pointer, so taps beside the card do not reach what lies
        // beneath it.
        dim.raycastTarget = true;
        var card = UI.CreateImage(popup.transform, "card", Art + "tally_card");
        card.rectTransform.anchoredPosition = new Vector2(0, 10);
        var rows = new GameObject[6];
        var texts = new Text[6];
        for (int i = 0; i < 6; i++)
        {
            // Fills the left column first, three rows to each. Item 4 gives column 1, row 1, and
            // so lies at (180, 80) on the card.
            int col = i / 3, row = i % 3;
            var r = UI.CreateObject("itemScore" + i, card.transform, new Vector2(400, 130));
            r.anchoredPosition = new Vector2(-250 + col * 430, 230 - row * 150);
            var icon = UI.CreateImage(r.transform, "icon", Art + s_rowIcons[i]);
            icon.rectTransform.anchoredPosition = new Vector2(-120, 0);
            var t = UI.CreateText(r.transform, "textScore", "0/0", 76, Ink, TextAnchor.MiddleLeft, new Vector2(240, 120));
            t.rectTransform.anchoredPosition = new Vector2(90, 0);
            // The tick is a child of the text, which is a child of the row, and all three start
            // inactive; it shows only when each of them has been switched on.
            var tick = UI.CreateImage(t.transform, "tick", "UI/Common/tick", new Vector2(56, 56));
            tick.rectTransform.anchoredPosition = new Vector2(110, 0);
            tick.gameObject.SetActive(false);
            t.gameObject.SetActive(false);
            r.gameObject.SetActive(false);
            // The index follows s_rowIcons and the two field assignments after the loop.
            // Reordering one without the others puts a score beside the wrong icon.
            rows[i] = r.gameObject;
            texts[i] = t;
        }
        (m.itemScoreChooseBaking, m.itemScoreGrillCake, m.itemScoreCutCake, m.itemScoreCatchCake, m.itemScoreSpreadCream, m.itemScoreBonus) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5]);
        (m.textScoreChooseBaking, m.textScoreGrillCake, m.textScoreCutCake, m.textScoreCatchCake, m.textScoreSpreadCream, m.textScoreBonus) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);

        var total = UI.CreateText(card.transform, "textTotalScore", "0/0", 110, new Color(217, 98, 140), TextAnchor.MiddleCenter, new Vector2(420, 150));
        total.rectTransform.anchoredPosition = new Vector2(-150, -230);
        // A child of the total, so it moves with the number and cannot appear before it.
        var star = UI.CreateImage(total.transform, "star", "UI/Common/star_filled", new Vector2(110, 110));
        star.rectTransform.anchoredPosition = new Vector2(-250, 0);
        star.gameObject.SetActive(false);
        total.gameObject.SetActive(false);
        m.textTotalScore = total;

        var holder = UI.CreateObject("stampHolder", card.transform);
        holder.anchoredPosition = new Vector2(280, -235);
        holder.transform.localScale = new Vector3(1.4f, 1.4f, 1);
        var sticker = UI.CreateImage(holder.transform, "stampEffect", Art + "grade_perfect");
        sticker.transform.localScale = new Vector3(2f, 2f, 1); // it lands on the card from twice its size
        sticker.gameObject.SetActive(false);
        m.stampEffect = sticker;
        // Ordered from the worst grade to the best; a lookup by index relies on this order.
        m.spriteStampEffect = new Sprite?[]
        {
            Content.LoadSprite(Art + "grade_bad"), Content.LoadSprite(Art + "grade_good"),
            Content.LoadSprite(Art + "grade_great"), Content.LoadSprite(Art + "grade_perfect"),
        };

        // The weekly gift: five diamonds along the card's top.
        var locks = new GameObject?[Gamemanager.MaxGiftWeekDays];
        // Runs parallel to locks: the same index is the same day in both arrays.
        var unlocked = new GameObject?[Gamemanager.MaxGiftWeekDays];
        for (int i = 0; i < locks.Length; i++)
        {
            // The start of -220 centres exactly five places 110 apart (-220 to 220); another
            // number of days would need another start.
            var at = new Vector2(-220 + i * 110, 400);
            var open = UI.CreateImage(card.transform, "diamondUnlocked" + i, "UI/Common/icon_diamond", new Vector2(84, 84));
            open.rectTransform.anchoredPosition = at;
            open.gameObject.SetActive(false);
            unlocked[i] = open.gameObject;
            // Same place and size as the open diamond, but grey, half transparent and left active,
            // so a day looks locked until its open twin is shown. That twin's transform is also
            // the gift's move target.
            var locked = UI.CreateImage(card.transform, "diamondLock" + i, "UI/Common/icon_diamond", new Vector2(84, 84), new Color(200, 200, 210, 160));
            locked.rectTransform.anchoredPosition = at;
            var gift = locked.gameObject.AddComponent<DiamondGiftWeek>();
            gift.targetMove = open.transform;
            locks[i] = locked.gameObject;
        }
        m.diamondLock = locks;
        m.diamondUnlocked = unlocked;

        var cont = UI.CreateButton(card.transform, "btContinue", Art + "button_continue");
        cont.rectTransform.anchoredPosition = new Vector2(0, -420);
        cont.gameObject.SetActive(false);
        m.btContinue = cont;
        popup.gameObject.SetActive(false);
        m.popupTotalScore = popup.gameObject;
    }

    // ------------------------------------------------------------------ tools: the stamp tab and its lists
    private static void BuildTools(MenuCutAndCatch m, Transform canvas)
    {
        // Builds everything under one panel that is hidden at the end, so the controller can show
        // or hide all tools at once through panelTools.
        var tools = UI.CreateObject("panelTools", canvas);
        UI.Stretch(tools);
        var left = new Vector2(0, 0.5f);
        BuildTabs(m, tools.transform);
        DecorationBody.BuildTools(m, tools.transform);
        // Has to follow DecorationBody.BuildTools, because it finds the body tabs by name among
        // the panel's children.
        LightBodyTabs(m, tools.transform);
        BuildPlateList(m, tools.transform);

        // A full-size holder for the category column and its lists, so the whole stamp tab is
        // switched with one object.
        var stampTypes = UI.CreateObject("stampTypes", tools.transform);
        UI.Stretch(stampTypes);
        m.stampTypes = stampTypes.gameObject;

        // The category column.
        var panel = UI.CreateImage(stampTypes.transform, "toolStampsPanel", Art + "stamp_panel");
        var prt = panel.rectTransform;
        prt.anchorMin = prt.anchorMax = left;
        // Starts at the negative of the controller's shown position, the same parking rule the
        // plate list follows.
        prt.anchoredPosition = new Vector2(-m.anchorXShowToolStampPanel, -70);
        m.toolStampsPanel = prt;
        var icon = panel.gameObject.AddComponent<ToolStampIcon>();
        var toggles = new ToggleItemStamp?[s_categories.Length];
        var lists = new RectTransform?[s_categories.Length];
        for (int i = 0; i < s_categories.Length; i++)
        {
            var (toggleKind, topper) = s_categories[i];
            toggles[i] = CategoryToggle(panel.transform, i, toggleKind, topper);
            // The two arrays are indexed differently: toggles by place in the column, lists by the
            // numeric value of the toggle's kind. Those values must therefore stay within 0 to
            // s_categories.Length - 1 and be distinct.
            lists[(int)toggleKind] = CategoryList(stampTypes.transform, topper);
        }
        var bar = UI.CreateImage(panel.transform, "scrollBar", Art + "scroll_bar");
        bar.rectTransform.anchoredPosition = new Vector2(92, 0);
        bar.raycastTarget = false;
        var handle = UI.CreateImage(bar.transform, "handle", Art + "scroll_handle");
        handle.raycastTarget = false;
        icon.scrollBar = bar.gameObject;
        m.btStamps = toggles;
        m.scrollViewStamps = lists;
        stampTypes.gameObject.SetActive(false);
        tools.gameObject.SetActive(false);
        m.panelTools = tools.gameObject;
    }

    private static ToggleItemStamp CategoryToggle(Transform panel, int place, TypeToggleStamp kind, TypeTopper topper)
    {
        var rt = UI.CreateObject("toggle" + kind, panel, new Vector2(150, 74));
        // Steps of 79 leave 5 pixels between the 74-pixel toggles; ten of them run from 355 down
        // to -356, centred on the panel.
        rt.anchoredPosition = new Vector2(0, 355 - place * 79);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = Content.LoadSprite(Art + "toggle_bg");
        var glow = UI.CreateImage(rt.transform, "light", Art + "toggle_glow");
        glow.raycastTarget = false;
        // The file name is built from the topper, not the toggle kind: TypeTopper.Number gives
        // category_number. A new category needs art under that name.
        var look = UI.CreateImage(rt.transform, "icon", Art + "category_" + topper.ToString().ToLowerInvariant());
        look.raycastTarget = false;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        var t = rt.gameObject.AddComponent<ToggleItemStamp>();
        t.toggle = toggle;
        t.light = glow.gameObject;
        t.typeToggleStamp = kind;
        return t;
    }

    /// <summary>
    /// Makes the empty scroll list of one category, parked at the negative of ListShownX. Its icons
    /// are not built here, unlike those of the plate list.
    /// </summary>
    private static RectTransform CategoryList(Transform parent, TypeTopper topper)
    {
        var root = UI.CreateObject("scrollViewStamp" + topper, parent, new Vector2(260, 960));
        root.anchorMin = root.anchorMax = new Vector2(0, 0.5f);
        root.anchoredPosition = new Vector2(-MenuCutAndCatch.ListShownX, -40);
        // Switched off before the components are added, so the list's fields are all filled by the
        // time it is first shown.
        root.gameObject.SetActive(false);
        var bg = root.gameObject.AddComponent<Image>();
        bg.sprite = Content.LoadSprite(Art + "list_bg");
        var (viewport, content) = UI.CreateScrollArea(root.transform, 10);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        var list = root.gameObject.AddComponent<ScrollViewStamp>();
        list.scroll = scroll;
        list.content = content;
        list.typeTopper = topper;
        // A method rather than a stored object: the list calls it with a parent to get each icon.
        list.itemPrefab = Icon;
        return root;
    }

    /// <summary>One icon of a list: its picture first, its shadow last.</summary>
    private static ItemStamp Icon(Transform content)
    {
        var rt = UI.CreateObject("ItemStamp", content, new Vector2(220, 220));
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = Content.LoadSprite(Art + "icon_bg");
        // Left without a sprite, since Icon is not told which stamp it is for; the picture has to
        // be set through icon.image.
        var picture = UI.CreateImage(rt.transform, "image", (Sprite?)null);
        var shadow = UI.CreateImage(rt.transform, "shadow", Art + "icon_shadow");
        shadow.raycastTarget = false;
        shadow.rectTransform.anchoredPosition = new Vector2(0, -92);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = back;
        var icon = rt.gameObject.AddComponent<ItemStamp>();
        icon.button = b;
        icon.image = picture;
        icon.shadowImage = shadow.gameObject;
        return icon;
    }

    // ------------------------------------------------------------------ effects
    private static GameObject Burst(string name, int look)
    {
        // The look from 1 to 3 scales the burst: 14, 18 or 22 particles with a top speed of 4, 5
        // or 6, each with its own sparkle picture.
        var go = new GameObject(name);
        var e = go.AddComponent<ParticleEmitter>();
        e.looping = false;
        e.duration = 0.3f;
        e.rateOverTime = 0;
        e.bursts.Add(new ParticleBurst(0, 10 + 4 * look));
        e.lifetime = new Vector2(0.35f, 0.6f);
        e.speed = new Vector2(1.5f, 3f + look);
        e.spread = 180;
        e.startSize = new Vector2(0.15f, 0.35f);
        e.spritePath = Art + "effect_sparkle_" + look;
        e.sortingOrder = 60;
        go.AddComponent<ParticleRenderer>();
        // Longer than the 0.6 seconds a particle can live after the burst at time 0, so none is
        // cut off.
        go.AddComponent<SelfDestruct>().selfdestruct_in = 1.2f;
        return go;
    }

    private static GameObject BuildFireworks()
    {
        var go = new GameObject("FireworksEndMakeCake");
        go.transform.position = new Vector3(MenuCutAndCatch.TableX, -7.5f, 0);
        for (int i = 0; i < 3; i++)
        {
            var shot = new GameObject("shot_" + i);
            shot.transform.SetParent(go.transform, false);
            // The shots lie 4 units apart at -4, 0 and 4, and the remainder of i by 2 lifts only
            // the middle one, by 1.2.
            shot.transform.localPosition = new Vector3(-4f + 4f * i, 1.2f * (i % 2), 0);
            var e = shot.AddComponent<ParticleEmitter>();
            e.looping = false;
            e.duration = 0.2f;
            e.rateOverTime = 0;
            e.bursts.Add(new ParticleBurst(0.35f * i, 26));
            e.lifetime = new Vector2(0.7f, 1.2f);
            e.speed = new Vector2(2.5f, 4.5f);
            e.spread = 180;
            e.gravity = new Vector2(0, -3);
            e.startSize = new Vector2(0.2f, 0.4f);
            e.startColor = i switch { 0 => new Color(255, 179, 201), 1 => new Color(255, 221, 102), _ => new Color(136, 200, 250) };
            // Each shot starts in its own colour and ends in fully transparent white, so its
            // sparks fade out instead of vanishing at once.
            e.endColor = new Color(255, 255, 255, 0);
            e.spritePath = Art + "effect_firework";
            e.sortingOrder = 70;
            shot.AddComponent<ParticleRenderer>();
        }
        // The timer is on the parent, so the three shots need none of their own.
        go.AddComponent<SelfDestruct>().selfdestruct_in = 3f;
        return go;
    }
}
