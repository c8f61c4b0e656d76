namespace CakeGame;

/// <summary>
/// The body content of the decoration screen: on the plate, a pattern holder for every floor (its six
/// patterns and its drop target) and the colour overlays; in the tools, the pattern and colour tabs, the
/// four pattern lists and the colour tool with its picker and quick colours. Interface in reference pixels:
/// the tabs make a row along the top left, the open panel hangs below them, the cake stays clear.
/// </summary>
public static class DecorationBody
{
    /// <summary>Sorting order of the pattern layers and the overlays: over the slices and their scorch, under the cream.</summary>
    public const int PatternOrder = 12;
    public const int CheckOrder = 16;
    /// <summary>The overlays lie behind the patterns (depth), in front of the scorch.</summary>
    public const float OverlayZ = -1f;
    /// <summary>How far a coloured floor is washed pale before its colour is multiplied in: bright colours on the sponge, the outlines kept.</summary>
    public const float OverlayWash = 0.6f;
    public const string TemplateEffect = BodyCakeSprite.TemplateEffect;
    private const string Art = BodyFloors.ArtRoot;

    public static void AddTo(GameDefinition game) => game.Template(TemplateEffect, BuildEffect);

    /// <summary>Where a floor's centre lies on the plate (plate space), the scale its mould gave it, and its size in units.</summary>
    public static (Vector3 centre, float scale, Vector2 size) Place(BodyFloors.Floor f)
    {
        float y = 0.07f; // the plate's top, as the slots are laid
        var floors = CutAndCatchCakeScene.FloorsOf(f.Cake);
        for (int i = 0; i < floors.Length; i++)
        {
            var (kind, scale) = floors[i];
            float w = kind.SliceWidth / 100f * scale * kind.Slices, h = kind.Height / 100f * scale;
            if (i == f.Index) return (new Vector3(0, y + h / 2, 0), scale, new Vector2(w, h));
            y += h - 0.06f;
        }
        throw new ArgumentOutOfRangeException(nameof(f));
    }

    /// <summary>The holders and overlays of every floor on the plate.</summary>
    public static GroupBodyColorCake BuildOnPlate(PlateCake plate, MenuCutAndCatch menu)
    {
        plate.menuCutAndCatch = menu;
        var groupGo = new GameObject("GroupBodyColorCake");
        groupGo.transform.SetParent(plate.transform, false);
        var group = groupGo.AddComponent<GroupBodyColorCake>();
        foreach (var f in BodyFloors.All)
        {
            var (centre, scale, size) = Place(f);
            var holder = new GameObject("floor_" + f.Art);
            holder.transform.SetParent(plate.transform, false);
            holder.transform.localPosition = centre;
            holder.transform.localScale = new Vector3(scale, scale, 1);
            foreach (var p in BodyFloors.Patterns)
            {
                var name = BodyFloors.PatternName(f, p);
                var sr = CutAndCatchCakeScene.Sprite(name, holder.transform, Content.LoadSprite(Art + f.Art + "/" + name), Vector3.Zero, PatternOrder);
                var look = sr.gameObject.AddComponent<BodyCakeSprite>();
                look.typeBodyColorCake = f.Color;
                sr.gameObject.SetActive(false);
            }
            var check = CutAndCatchCakeScene.Sprite("check_" + f.Art, holder.transform, Content.LoadSprite(Art + "check_" + f.Art), new Vector3(0, 0, -14), CheckOrder);
            check.color = new Color(0, 0, 0, 0);
            var box = check.gameObject.AddComponent<BoxCollider2D>();
            box.size = size / scale;
            box.isTrigger = true;
            box.enabled = false;
            var target = check.gameObject.AddComponent<ItemCheckBody>();
            target.typeBodyCake = f.Pattern;
            // Soft glows: the cake stays visible through them.
            target.colorSelectTrue = new Color(120, 230, 110, 200);
            target.colorSelectFail = new Color(255, 110, 100, 200);
            SetHolder(plate, f.Color, holder);

            var overlay = CutAndCatchCakeScene.Sprite("color_" + f.Art, groupGo.transform, Content.LoadSprite(Art + "mask_" + f.Art),
                new Vector3(centre.X, centre.Y, OverlayZ), PatternOrder, new Vector3(scale, scale, 1));
            overlay.enabled = false; // the overlay draws the mask, multiplied over the floor
            var fx = overlay.gameObject.AddComponent<SpriteColorOverlay>();
            fx.mode = BlendMode.Multiply;
            fx.amount = 1f;
            fx.wash = OverlayWash;
            fx.overlayColor = new Color(0, 0, 0, 0);
            var obox = overlay.gameObject.AddComponent<BoxCollider2D>();
            obox.size = size / scale;
            obox.isTrigger = true;
            obox.enabled = false;
            var part = overlay.gameObject.AddComponent<BodyCakeColor>();
            part.typeBodyColorCake = f.Color;
            part.blendModeEffect = fx;
            part.plateCake = plate;
            overlay.gameObject.SetActive(false);
            SetPart(group, f.Color, part);
        }
        menu.groupBodyColorCake = group;
        return group;
    }

    private static void SetHolder(PlateCake plate, TypeBodyColorCake kind, GameObject holder)
    {
        switch (kind)
        {
            case TypeBodyColorCake.Short: plate.floorCakeShortObj = holder; break;
            case TypeBodyColorCake.Circle: plate.floorCakeCircleObj = holder; break;
            case TypeBodyColorCake.Cilynder: plate.floorCakeCilynderObj = holder; break;
            case TypeBodyColorCake.Circle3Floor: plate.floorCakeCircle3FloorObj = holder; break;
            case TypeBodyColorCake.Flat: plate.floorCakeFlatObj = holder; break;
            case TypeBodyColorCake.Wedding1: plate.floor1CakeWeddingObj = holder; break;
            default: plate.floor2CakeWeddingObj = holder; break;
        }
    }

    private static void SetPart(GroupBodyColorCake g, TypeBodyColorCake kind, BodyCakeColor part)
    {
        switch (kind)
        {
            case TypeBodyColorCake.Short: g.shortBody = part; break;
            case TypeBodyColorCake.Circle: g.roundBody = part; break;
            case TypeBodyColorCake.Wedding1: g.weding1Body = part; break;
            case TypeBodyColorCake.Wedding2: g.weding2Body = part; break;
            case TypeBodyColorCake.Flat: g.flatBody = part; break;
            case TypeBodyColorCake.Circle3Floor: g.roundBody2 = part; break;
            default: g.cylinderBody = part; break;
        }
    }

    // ------------------------------------------------------------------ the tools
    /// <summary>Tab places along the top row (anchored to the left middle), after the stamp tab at x 120.</summary>
    public static readonly Vector2 BodyTabAt = new(270, 430), ColorTabAt = new(420, 430);
    /// <summary>The open panels' anchored y: below the tab row.</summary>
    public const float PanelY = -70f;

    public static void BuildTools(MenuCutAndCatch m, Transform tools)
    {
        var left = new Vector2(0, 0.5f);
        var bodyTab = UI.CreateButton(tools, "btBodyCake", Art + "tab_body");
        bodyTab.rectTransform.anchorMin = bodyTab.rectTransform.anchorMax = left;
        bodyTab.rectTransform.anchoredPosition = BodyTabAt;
        bodyTab.onClick.AddListener(m.ClickBtBodyCake);
        var colorTab = UI.CreateButton(tools, "btColorBodyCake", Art + "tab_color");
        colorTab.rectTransform.anchorMin = colorTab.rectTransform.anchorMax = left;
        colorTab.rectTransform.anchoredPosition = ColorTabAt;
        colorTab.onClick.AddListener(m.ClickBtColorBodyCake);

        var bodies = UI.CreateObject("bodyCakes", tools);
        UI.Stretch(bodies);
        m.bodyCakes = bodies.gameObject;
        m.scrollBodyCakeShort = PatternList(m, bodies.transform, TypeCake.CakeShort);
        m.scrollBodyCakeCircle = PatternList(m, bodies.transform, TypeCake.CakeRotund);
        m.scrollBodyCake3Floor = PatternList(m, bodies.transform, TypeCake.Cake3Floor);
        m.scrollBodyCakeWedding = PatternList(m, bodies.transform, TypeCake.CakeWedding);
        bodies.gameObject.SetActive(false);

        m.toolColorBodyCake = ColorTool(m, tools);
    }

    private static RectTransform PatternList(MenuCutAndCatch m, Transform parent, TypeCake type)
    {
        var root = UI.CreateObject("scrollBodyCake" + type, parent, new Vector2(280, 876));
        root.anchorMin = root.anchorMax = new Vector2(0, 0.5f);
        root.anchoredPosition = new Vector2(-m.anchorXScrollBodyCake, PanelY);
        root.gameObject.AddComponent<Image>().sprite = Content.LoadSprite(Art + "body_list_frame");
        var (viewport, content) = UI.CreateScrollArea(root.transform, 20);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        root.gameObject.AddComponent<ScrollViewCakeBody>().scroll = scroll;
        // A list shows the patterns of every floor of its type, the lowest floor first.
        foreach (var f in BodyFloors.OfCake(type))
            foreach (var p in BodyFloors.Patterns)
                PatternItem(content.transform, f, p);
        root.gameObject.SetActive(false);
        return root;
    }

    /// <summary>Tile size of one pattern in a list.</summary>
    public static readonly Vector2 TileSize = new(220, 128);

    private static ItemBodyCake PatternItem(Transform content, BodyFloors.Floor f, string pattern)
    {
        var name = BodyFloors.PatternName(f, pattern);
        var rt = UI.CreateObject("ItemBodyCake_" + name, content, TileSize);
        var tile = rt.gameObject.AddComponent<Image>();
        tile.sprite = Content.LoadSprite(Art + "body_tile");
        var sprite = Content.LoadSprite(Art + f.Art + "/" + name);
        var picture = UI.CreateImage(rt.transform, "image", sprite);
        var r = sprite.rect;
        float fit = Math.Min((TileSize.X - 24) / Math.Max(1, r.width), (TileSize.Y - 20) / Math.Max(1, r.height));
        picture.transform.localScale = new Vector3(fit, fit, 1);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = tile;
        var item = rt.gameObject.AddComponent<ItemBodyCake>();
        item.button = b;
        item.image = picture;
        item.typeBodyCake = f.Pattern;
        return item;
    }

    /// <summary>The colour tool: a saturation-value square and a hue bar around a body-mode hub, and three quick colours.</summary>
    private static RectTransform ColorTool(MenuCutAndCatch m, Transform tools)
    {
        var panel = UI.CreateImage(tools, "toolColorBodyCake", Art + "color_tool_panel");
        var rt = panel.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.anchoredPosition = new Vector2(-m.anchorXToolColorBodyCake, PanelY);
        var hub = panel.gameObject.AddComponent<ColorHub>();
        hub.isToolBodyCake = true;
        hub.Name = "body";
        ColorPickerWidgets.Build(panel.transform, hub, new Vector2(-55, 100), 360, 360);

        for (int i = 0; i < 3; i++)
        {
            var swatch = UI.CreateButton(panel.transform, "btColor" + (i + 1), Art + "color_swatch");
            swatch.rectTransform.anchoredPosition = new Vector2(-150 + i * 150, -250);
            var ring = UI.CreateImage(swatch.transform, "ring", Art + "color_swatch_ring");
            ring.raycastTarget = false;
            switch (i) { case 0: hub.btColor1 = swatch; break; case 1: hub.btColor2 = swatch; break; default: hub.btColor3 = swatch; break; }
        }
        panel.gameObject.SetActive(false);
        return rt;
    }

    private static GameObject BuildEffect()
    {
        var go = new GameObject("effectChangeBodyCake");
        var e = go.AddComponent<ParticleEmitter>();
        e.looping = false;
        e.duration = 0.3f;
        e.rateOverTime = 0;
        e.bursts.Add(new ParticleBurst(0, 14));
        e.lifetime = new Vector2(0.4f, 0.8f);
        e.speed = new Vector2(1.2f, 2.6f);
        e.spread = 180;
        e.startSize = new Vector2(0.12f, 0.3f);
        e.spritePath = DecorationScreen.Art + "effect_sparkle_2";
        e.sortingOrder = 60;
        go.AddComponent<ParticleRenderer>();
        return go;
    }
}
