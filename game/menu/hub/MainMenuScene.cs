/*
 * Builds the hub scene in code. AddTo registers the templates, the more-games wall and the scene;
 * when the scene is made, Build lays out the street, top bar, panels and popups on one canvas.
 * Later siblings draw over earlier ones, so the order of the calls in Build is also the stacking
 * order. The private helpers each build one piece and hand back the objects that need wiring.
 * Build then forces a layout, sets the drift limits from the measured widths, moves the panels out
 * of sight and passes the collected parts to MainMenu.Wire.
 */
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The hub scene "MainMenu": a sunny street with the bakery, library, market and mini-game house,
/// each with its bubble; the wallet and the settings, about and quit buttons along the top; and the
/// panels the houses open, with the cake unlock question on top of everything.
/// Positions are canvas units of the 1920x1080 reference screen, origin in the middle, y up.
/// </summary>
public static class MainMenuScene
{
    public static readonly Color Sky = new(207, 236, 255);
    /// <summary>
    /// Size of the cards made by Panel. The close button, the ribbon height and the mini-game
    /// spinner row are computed from it, while most other contents use fixed offsets from the
    /// card's middle and must be checked by hand when this changes.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1640, 900);
    /// <summary>The corner of the card picture kept unstretched when a panel is drawn from it.</summary>
    public const float CardBorder = 64f;
    /// <summary>
    /// Applied to a house's picture size and to both flags of the mini-game house, so the
    /// decorations keep their proportion to the building.
    /// </summary>
    public const float HouseScale = 0.8f;
    /// <summary>Canvas height of the street where the houses stand.</summary>
    public const float StreetY = -280f;
    /// <summary>
    /// Opened by the pill button on the about card. The label on that button is a separate text in
    /// BuildAbout, so change both together.
    /// </summary>
    public const string AboutLink = "https://monogame.net";
    /// <summary>The more-games button: on the pavement between the library and the market.</summary>
    public static readonly Vector2 MoreGamesAt = new(0, -400);

    /// <summary>Adds the hub and the templates it creates to the game.</summary>
    public static void AddTo(GameDefinition game)
    {
        MenuTemplates.AddTo(game);
        com.vesko.utils.crosspromotion.CrossPromotionWall.AddTo(game);
        // Build is registered as a callback, so nothing of the hub exists until the scene itself
        // is made.
        game.Scene(MyConstant.sceneMainMenu, _ => Build());
    }

    /// <summary>Builds the hub in the active scene and returns its component.</summary>
    public static MainMenu Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = Sky;
        camGo.transform.position = new Vector3(0, 0, -10);
        var canvas = UI.CreateSceneCanvas();
        var c = canvas.transform;

        // Created early because the cake picker and the tutorial take a reference to it, but it
        // gets its own references only in Wire at the end of this method. Code that runs in
        // between must not count on its parts being set.
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();

        // ---------------------------------------------------------------- the street
        var bg = UI.CreateImage(c, "panelBg", Backgrounds[0], new Vector2(1920, 1080));
        bg.raycastTarget = false;
        bg.gameObject.AddComponent<CoverParentFitter>();
        // The index in this array is the Weather value, so the pictures must be loaded in the
        // order of Backgrounds. The image itself starts with entry 0.
        bg.gameObject.AddComponent<BackgroundImage>().spritesBg = Backgrounds.Select(b => (Sprite?)Content.LoadSprite(b)).ToArray();
        var hillsFar = Layer(c, MoveImageBG.LeaderName, "Menu/Layers/hills_far");
        var street = Layer(c, "street", "Menu/Layers/street");
        var effectWeather = HubWeather.Build(c);

        // Holds the houses, their bubbles and the more-games button, so that one Drift call moves
        // them together. The top bar and the panels hang from the canvas instead and stay still.
        var main = UI.CreateObject("panelMainMenu", c);
        main.Stretch(Vector2.Zero, Vector2.Zero);

        // The four houses stand 460 units apart, at -690, -230, 230 and 690, which centres the row
        // on the screen. The out value is the height of the roof, used below to place the bubble.
        var btBakery = House(main, "btBakery", "Menu/house_bakery", -690, out var bakeryTop);
        var btLibrary = House(main, "btLibrary", "Menu/house_library", -230, out var libraryTop);
        var btMarket = House(main, "btMarket", "Menu/house_market", 230, out var marketTop);
        var btMinigame = House(main, "btMinigame", "Menu/house_minigame", 690, out var minigameTop);
        Glow(btBakery, TypePopupButton.Bakery);
        Glow(btLibrary, TypePopupButton.Library);
        Glow(btMarket, TypePopupButton.Market);
        Glow(btMinigame, TypePopupButton.Minigame);
        // The flags must exist before Levels runs for the mini-game house, because Levels hands
        // them to its ItemHouseUI. The bakery passes null for both, and the library and market get
        // no levels.
        var (flagMinigameAnim, flagMinigameAnim2) = MinigameFlags(btMinigame);
        Levels(btBakery, TypeHouseUI.Bakery, null, null);
        Levels(btMinigame, TypeHouseUI.Minigame, flagMinigameAnim, flagMinigameAnim2);

        // Bubbles are made after the last house so that they draw over neighbouring buildings.
        // Their x values repeat those of the houses above and must be moved along with them.
        var popupButton = Bubble(main, "PopupBakery", TypePopupButton.Bakery, new Vector2(-690, bakeryTop), "Menu/Cakes/cake_short");
        Bubble(main, "PopupLibrary", TypePopupButton.Library, new Vector2(-230, libraryTop), "Menu/icon_photo");
        var marketBubble = Bubble(main, "PopupMarket", TypePopupButton.Market, new Vector2(230, marketTop), "UI/Common/icon_coin");
        var minigameBubble = Bubble(main, "PopupMinigames", TypePopupButton.Minigame, new Vector2(690, minigameTop), MenuTemplates.PictureOf(TypeMinigame.CatchEgg));

        // ---------------------------------------------------------------- top bar
        Wallet(c, "Coins", TypeCoin.Coin, PopupKit.CoinIcon, new Vector2(-760, 462));
        Wallet(c, "Diamonds", TypeCoin.Diamond, PopupKit.DiamondIcon, new Vector2(-420, 462));
        // The three round buttons are 128 wide and 150 apart, which leaves gaps of 22. The last
        // one ends at 830 + 64 = 894, inside the right edge at 960.
        var btAboutUs = RoundButton(c, "btAboutUs", "Menu/button_about", new Vector2(530, 462));
        var btSetting = RoundButton(c, "btSetting", "UI/Common/button_settings", new Vector2(680, 462));
        var btExit = RoundButton(c, "btExit", "Menu/button_exit", new Vector2(830, 462));

        // ---------------------------------------------------------------- panels
        var choose = BuildChooseCake(c, menu);
        var games = BuildMinigames(c);
        var marketCard = Panel(c, "Market", "UI/Common/icon_coin", out var btCloseMarket);
        // This is the card. Its parent, the full-screen root made by Panel, is what gets switched
        // off further down.
        var popupMarket = marketCard.gameObject;
        menu.menuMarket = MarketScene.Build(marketCard);
        // The close button stays on top of the pages.
        btCloseMarket.transform.SetAsLastSibling();
        var popupLibrary = Panel(c, "Library", "Menu/icon_photo", out var btCloseLibrary).gameObject;
        LibraryScene.Build(popupLibrary.transform, btCloseLibrary);
        // Over the panels it leads through, under the questions and popups they may open.
        TutorialScene.Build(c, menu, new TutorialScene.Controls
        {
            bakeryBubble = popupButton, marketBubble = marketBubble, minigameBubble = minigameBubble,
            btBakery = btBakery, btMarket = btMarket, btMinigame = btMinigame, btStart = choose.start, btStartMinigame = games.start,
            market = menu.menuMarket, btCloseMarket = btCloseMarket,
        });
        var (popupAboutUs, btCloseAbout) = BuildAbout(c);
        MenuSettingScene.Build(c);

        // Built after the panels so the question lies over the cake picker that asks it. The
        // spinner was made earlier, so it receives the popup here.
        var popupUnlockCake = BuildUnlockCake(c);
        choose.spinner.popupUnlockCake = popupUnlockCake;

        // The more-games wall opens from its button on the street and covers everything while open.
        var btMoreGames = com.vesko.utils.crosspromotion.CrossPromotionWall.MoreGamesButton(main.transform, MoreGamesAt);
        com.vesko.utils.crosspromotion.CrossPromotionWall.Build(c, btMoreGames);

        // The drift limits below are worked out from rect widths that depend on anchors and on the
        // CoverParentFitter. The layout has to be brought up to date first, or those widths may
        // not match the screen.
        canvas.ForceUpdate();
        // The width is read from the parent box, which covers the screen, while the component goes
        // on the picture inside it.
        Drift(hillsFar, true, FarSpeed, hillsFar.transform.parent!.gameObject.GetComponent<RectTransform>()!.rect.width, c);
        float streetWidth = street.transform.parent!.gameObject.GetComponent<RectTransform>()!.rect.width;
        Drift(street, false, NearSpeed, streetWidth, c);
        // The houses get the same speed and the same width as the street picture, although their
        // own panel is only as wide as the screen. With different values they would slide along
        // the pavement.
        Drift(main, false, NearSpeed, streetWidth, c);
        // Panels wait far below the screen until a house opens one.
        foreach (var p in new[] { choose.panel, games.panel, popupMarket, popupLibrary })
        {
            // Only y changes, and it is a world position, not an anchored one. This moves the
            // cards; their backdrops stay stretched over the screen.
            var pos = p.transform.position;
            p.transform.position = new Vector3(pos.X, MainMenu.HiddenY, pos.Z);
        }
        // The market starts the first time it is shown, not with the hub.
        popupMarket.transform.parent!.gameObject.SetActive(false);
        // Wiring comes last because it needs the finished buttons, panels and popups. A new part
        // has to be built above and added both here and to MainMenu.Parts.
        menu.Wire(new MainMenu.Parts
        {
            btBakery = btBakery, btLibrary = btLibrary, btMarket = btMarket, btMinigame = btMinigame,
            btCloseChooseCake = choose.close, btCloseMarket = btCloseMarket, btClosePopupMinigame = games.close,
            btCloseLibrary = btCloseLibrary, btCloseAbout = btCloseAbout,
            btStart = choose.start, btStartMinigame = games.start, btSetting = btSetting, btAboutUs = btAboutUs, btExit = btExit,
            panelBg = bg.gameObject, panelMainMenu = main.gameObject, popupChooseCake = choose.panel, popupMinigame = games.panel,
            popupMarket = popupMarket, popupLibrary = popupLibrary, popupAboutUs = popupAboutUs,
            viewportTypeCake = choose.viewport, loopingSpinnerExample = choose.spinner, loopingSpinnerMinigame = games.spinner,
            popupButton = popupButton, popupUnlockCake = popupUnlockCake,
            recipe = choose.recipe, itemCoin = choose.coin, itemDiamond = choose.diamond, itemGiftBox = choose.giftBox,
            starsObj = choose.stars,
            imageBakery = PictureOf(btBakery), imageMinigame = PictureOf(btMinigame),
            flagMinigameAnim = flagMinigameAnim, flagMinigameAnim2 = flagMinigameAnim2, effectWeather = effectWeather,
        });
        return menu;
    }

    /// <summary>The hub's background per theme, by <see cref="Weather"/> value.</summary>
    public static readonly string[] Backgrounds =
        { "Menu/Backgrounds/background_pink", "Menu/Backgrounds/background_rain", "Menu/Backgrounds/background_violet", "Menu/Backgrounds/background_yellow" };

    /// <summary>House pictures by level; level 0 is the street's own picture.</summary>
    public static readonly string[] BakeryLevels = { "Menu/house_bakery", "Menu/Houses/bakery_1", "Menu/Houses/bakery_2", "Menu/Houses/bakery_3" };
    /// <summary>
    /// As with the bakery, the index is the house level, and entry 0 repeats the picture that Build
    /// gives the house.
    /// </summary>
    public static readonly string[] MinigameLevels = { "Menu/house_minigame", "Menu/Houses/minigame_1", "Menu/Houses/minigame_2", "Menu/Houses/minigame_3" };

    /// <summary>Drift speeds of the far hills and of the street with its houses (the layers' own units).</summary>
    public const float FarSpeed = 40f, NearSpeed = 28f;
    /// <summary>
    /// Wider than the 1920 reference screen by 480, which gives 240 spare units on each side for
    /// Drift to use.
    /// </summary>
    public static readonly Vector2 LayerSize = new(2400, 1080);

    /// <summary>A background layer wider than the screen: a box covering the screen, and the picture inside it that drifts.</summary>
    private static RectTransform Layer(Transform canvas, string name, string sprite)
    {
        // Two objects are needed because the fitter controls the box, while the drift moves the
        // picture. On a single object both would work on the same transform.
        var box = UI.CreateObject(name + "Box", canvas, LayerSize);
        box.gameObject.AddComponent<CoverParentFitter>().aspectSize = LayerSize;
        var img = UI.CreateImage(box.transform, name, sprite);
        img.raycastTarget = false;
        // Zero offsets make the picture exactly as large as its box, which is why Build can
        // measure the box to learn the width of the picture.
        img.rectTransform.Stretch(Vector2.Zero, Vector2.Zero);
        return img.rectTransform;
    }

    /// <summary>Lets a layer drift with the tilt as far as its extra width allows, so no edge ever shows.</summary>
    private static void Drift(RectTransform layer, bool leader, float speed, float layerWidth, Transform canvas)
    {
        float screenWidth = canvas.gameObject.GetComponent<RectTransform>()!.rect.width;
        // Half the extra width, less a margin of 4. At the reference size this is (2400 - 1920) /
        // 2 - 4 = 236, so a picture edge at 1200 moves in to 964 at most and still covers the
        // screen edge at 960. On a canvas as wide as the layer the sum is -4, and the Max turns it
        // into 0, so the limits don't swap and the layer stays put.
        float room = MathF.Max(0f, (layerWidth - screenWidth) / 2f - 4f);
        var d = layer.gameObject.AddComponent<MoveImageBG>();
        // True for the far hills alone; the street and the houses pass false.
        d.isMoutain = leader;
        d.speedMove = speed;
        d.minX = -room;
        d.maxX = room;
    }

    // ---------------------------------------------------------------- street pieces
    /// <summary>The shine and press punch of a house (only the bakery's shine runs at first).</summary>
    private static void Glow(Button house, TypePopupButton type)
    {
        // Both components go on the picture, not on the button, so the effects move what the
        // player sees and leave the tap area as it is.
        var picture = PictureOf(house).gameObject;
        var shine = picture.AddComponent<UIShine>();
        shine.playOnAwake = false;
        shine.duration = 1.2f;
        shine.loopDelay = 1.4f;
        var glow = picture.AddComponent<OutLineGlow>();
        glow.typePopup = type;
        // The picture has no button of its own: the house's button punches it.
        house.onClick.AddListener(glow.Click);
    }

    private static void Levels(Button house, TypeHouseUI type, GameObject? flag1, GameObject? flag2)
    {
        var ui = PictureOf(house).gameObject.AddComponent<ItemHouseUI>();
        ui.typeItemHouse = type;
        // Both picture lists are filled for either house, and typeItemHouse tells the component
        // which kind it is. Loading them here means a level change needs no further lookup by
        // path.
        ui.bakerySprites = BakeryLevels.Select(p => (Sprite?)Content.LoadSprite(p)).ToList();
        ui.minigameSprites = MinigameLevels.Select(p => (Sprite?)Content.LoadSprite(p)).ToList();
        ui.flag1 = flag1;
        ui.flag2 = flag2;
    }

    /// <summary>The mini-game house's two waving decorations: a pennant on the tent and bunting over the door.</summary>
    private static (GameObject, GameObject) MinigameFlags(Button house)
    {
        var t = PictureOf(house).transform;
        // The button has the same size as the scaled picture, so the offsets below are fractions
        // of the visible house. For a house 400 wide and 500 high the pennant lands at (-132, 15)
        // and the bunting at (0, -80) from the picture's anchor point.
        var size = house.rectTransform.sizeDelta;
        var pennant = UI.CreateImage(t, "flagMinigameAnim", "Menu/Houses/minigame_flag1");
        pennant.raycastTarget = false;
        // The pennant turns about a point at its foot, 20 of 120 across, instead of its middle.
        // The pivot also decides which point anchoredPosition places.
        pennant.rectTransform.pivot = new Vector2(20f / 120f, 0f);
        pennant.rectTransform.sizeDelta *= HouseScale;
        pennant.rectTransform.anchoredPosition = new Vector2(-size.X * 0.33f, size.Y * 0.03f);
        // An endless back and forth: 0.9 seconds to 8 degrees, then 0.9 seconds back.
        pennant.transform.DOLocalRotate(new Vector3(0, 0, 8), 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).Forget();
        var bunting = UI.CreateImage(t, "flagMinigameAnim2", "Menu/Houses/minigame_flag2");
        bunting.raycastTarget = false;
        bunting.rectTransform.sizeDelta *= HouseScale;
        bunting.rectTransform.anchoredPosition = new Vector2(0, -size.Y * 0.16f);
        bunting.transform.DOScale(new Vector3(1f, 0.9f, 1f), 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).Forget();
        // Both flags start hidden and are left to the ItemHouseUI that receives them.
        pennant.gameObject.SetActive(false);
        bunting.gameObject.SetActive(false);
        return (pennant.gameObject, bunting.gameObject);
    }

    /// <summary>
    /// A house: a button whose clear rectangle takes the taps, and its picture as a child standing on
    /// the same foot, so the picture's press punch never moves the place a finger hits.
    /// </summary>
    private static Button House(RectTransform parent, string name, string sprite, float x, out float top)
    {
        // The picture is made first because its sprite supplies the size of the button. It sits
        // under the parent for a moment and is moved into the button below.
        var picture = UI.CreateImage(parent.transform, "picture", sprite);
        var size = picture.rectTransform.sizeDelta * HouseScale;
        var b = UI.CreateButton(parent.transform, name, null, size);
        // The button is created without a sprite, so it may come without an Image. One is needed
        // to receive taps, even though its colour is fully clear.
        var hit = b.gameObject.GetComponent<Image>() ?? b.gameObject.AddComponent<Image>();
        hit.color = new Color(255, 255, 255, 0);
        hit.raycastTarget = true;
        b.targetGraphic = hit;
        var rt = b.rectTransform;
        // With the pivot at the bottom middle, anchoredPosition gives the foot of the house, so
        // houses of different heights share one ground line.
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(x, StreetY);
        b.transition = Selectable.Transition.Scale;
        // Drops the two-letter prefix, so "btBakery" gives "imageBakery". A name shorter than two
        // characters would throw here.
        picture.name = "image" + name.Substring(2);
        picture.raycastTarget = false;
        // Passing false keeps the local values instead of the world position; the anchors, pivot
        // and size are set again just below for the new parent.
        picture.transform.SetParent(b.transform, false);
        var prt = picture.rectTransform;
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0f);
        prt.pivot = new Vector2(0.5f, 0f);
        prt.sizeDelta = size;
        prt.anchoredPosition = Vector2.Zero;
        // The roof line in canvas units. A picture 600 high becomes 480 after scaling, and its top
        // is -280 + 480 = 200.
        top = StreetY + size.Y;
        return b;
    }

    /// <summary>
    /// Relies on the picture being the first child of the house button. Anything added to a house
    /// must go after it or inside it, as the flags do; otherwise the wrong object is returned, or
    /// null if it has no Image.
    /// </summary>
    private static Image PictureOf(Button house) => house.transform.GetChild(0).gameObject.GetComponent<Image>()!;

    /// <summary>A speech bubble whose tail points down at <paramref name="tip"/>; it grows from the tail.</summary>
    private static PopupButton Bubble(RectTransform parent, string name, TypePopupButton house, Vector2 tip, string icon)
    {
        var img = UI.CreateImage(parent.transform, name, "UI/Common/speech_bubble");
        var rt = img.rectTransform;
        // The tail's point is 10 above the bottom edge of the 240 high picture. Making it the
        // pivot puts that point at the given position and makes scaling start from there.
        rt.pivot = new Vector2(0.5f, 10f / 240f);
        // Lifts the tail 6 units clear of the roof.
        rt.anchoredPosition = tip + new Vector2(0, 6);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The body of the bubble is 12..268 x 12..176 of its 280x240 (y down): its middle is 26 above the picture's.
        PopupKit.Icon(img.transform, "icon", icon, new Vector2(0, 26), 136);
        var hand = PopupKit.Icon(img.transform, "anim", "UI/Common/hand_pointer", new Vector2(100, -20), 96);
        hand.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(20));
        hand.transform.DOScale(new Vector3(0.85f, 0.85f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).Forget();
        var bubble = img.gameObject.AddComponent<PopupButton>();
        bubble.typePopup = house;
        // Starts at zero width and height, so the bubble can't be seen until something scales it
        // up.
        img.transform.localScale = new Vector3(0, 0, 1);
        return bubble;
    }

    private static void Wallet(Transform parent, string name, TypeCoin type, string icon, Vector2 at)
    {
        var pill = UI.CreateImage(parent, name, "Menu/wallet_pill");
        pill.raycastTarget = false;
        pill.rectTransform.anchoredPosition = at;
        PopupKit.Icon(pill.transform, "icon", icon, new Vector2(-100, 4), 84);
        var t = UI.CreateText(pill.transform, "text", "0", 56, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(190, 80));
        t.rectTransform.anchoredPosition = new Vector2(35, 4);
        // A long amount shrinks from 56 down to 28 to stay inside the 190 wide box, so the pill
        // needs no resizing.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 28;
        t.resizeTextMaxSize = 56;
        // Links the label to one currency. The "0" above is just the text it is created with.
        var w = t.gameObject.AddComponent<WalletText>();
        w.typeCoin = type;
        w.text = t;
    }

    private static Button RoundButton(Transform parent, string name, string sprite, Vector2 at, float size = 128)
    {
        var b = UI.CreateButton(parent, name, sprite, new Vector2(size, size));
        b.rectTransform.anchoredPosition = at;
        b.transition = Selectable.Transition.Scale;
        return b;
    }

    // ---------------------------------------------------------------- panels
    /// <summary>
    /// A panel: its parent covers the screen with a backdrop (transparent, not taking taps until the
    /// panel shows), the panel is a big cream card with a ribbon and a close button.
    /// </summary>
    private static RectTransform Panel(Transform canvas, string name, string ribbonIcon, out Button close)
    {
        var root = UI.CreateObject(name + "Root", canvas);
        root.Stretch(Vector2.Zero, Vector2.Zero);
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0, 0, 0, 0);
        backdrop.raycastTarget = false;

        var card = UI.CreateImage(root.transform, "popup" + name, PopupKit.CardSprite, PanelSize);
        // Sliced drawing keeps the 64 unit corners as they are and stretches the parts between
        // them, so the small card picture can fill 1640x900 without distorted corners.
        card.type = Image.Type.Sliced;
        card.spriteBorder = new Vector4(CardBorder, CardBorder, CardBorder, CardBorder);
        card.raycastTarget = true;
        MenuTemplates.Ribbon(card.transform, ribbonIcon, PanelSize.Y);
        // The centre lands at (780, 420) from the card's middle. With a size of 128 the button
        // sticks out 24 past the right edge and 34 past the top edge of the card.
        close = RoundButton(card.transform, "btClose" + name, "UI/Common/button_close", new Vector2(PanelSize.X / 2 - 40, PanelSize.Y / 2 - 30));
        return card.rectTransform;
    }

    /// <summary>
    /// Carries what Build needs from the cake picker. The recipe is keyed by ingredient, giving the
    /// slot and its red overlay, and the stars run from left to right.
    /// </summary>
    private sealed record ChooseCakeParts(GameObject panel, Button close, RectTransform viewport, LoopingSpinnerExample spinner,
        Dictionary<BakingMaterial, (GameObject item, Image overlay)> recipe, GameObject coin, GameObject diamond, GameObject giftBox,
        List<GameObject> stars, Button start);

    private static ChooseCakeParts BuildChooseCake(Transform canvas, MainMenu menu)
    {
        var panel = Panel(canvas, "ChooseCake", "Menu/Cakes/cake_short", out var close);
        var p = panel.transform;

        // The spinner hangs from the top of its viewport, so growing the viewport downwards moves nothing.
        var viewport = UI.CreateObject("viewportTypeCake", p);
        // Anchored to the upper half of the card. The offsets put its bottom 60 below the card's
        // middle and its top 40 below the card's top edge: y from -60 to 410, with a width of 1640
        // - 120 = 1520. The 1500x420 spinner fits inside.
        viewport.anchorMin = new Vector2(0, 0.5f);
        viewport.anchorMax = new Vector2(1, 1);
        viewport.offsetMin = new Vector2(60, -60);
        viewport.offsetMax = new Vector2(-60, -40);

        var spinnerRt = UI.CreateObject("LoopingSpinner0", viewport.transform, new Vector2(1500, 420));
        spinnerRt.anchorMin = spinnerRt.anchorMax = new Vector2(0.5f, 1f);
        spinnerRt.pivot = new Vector2(0.5f, 1f);
        spinnerRt.anchoredPosition = new Vector2(0, 0);
        // A clear image so a drag anywhere on the strip moves it.
        var grip = spinnerRt.gameObject.AddComponent<Image>();
        grip.color = new Color(255, 255, 255, 0);
        var spinner = spinnerRt.gameObject.AddComponent<LoopingSpinnerExample>();
        spinner._Params.itemPrefab = Prefab.Of("ItemTypeCake", MenuTemplates.CakeCell);
        // Five cells at 320 put the outer centres 4 * 320 = 1280 apart, within the 1500 wide
        // strip.
        spinner.spacing = 320;
        spinner.cellCount = 5;
        spinner.itemCount = 5;
        spinner.spritesTypeCake = MenuTemplates.CakePictures.Select(s => (Sprite?)Content.LoadSprite(s)).ToList();
        spinner.mainMenu = menu;

        var entry = panel.gameObject.AddComponent<LoopingSpinnersSceneEntry>();
        // The arrows below act through this entry, so the spinner has to be in its list for them
        // to have something to step.
        entry.spinners.Add(spinner);

        var left = RoundButton(p, "btPreviousCake", "UI/Common/button_back", new Vector2(-330, -75), 120);
        left.onClick.AddListener(() => entry.ClickStepTypeCake(false));
        var right = RoundButton(p, "btNextCake", "UI/Common/button_back", new Vector2(330, -75), 120);
        // The next button reuses the back arrow, mirrored by a negative x scale.
        right.transform.localScale = new Vector3(-1, 1, 1);
        right.onClick.AddListener(() => entry.ClickStepTypeCake(true));

        var name = UI.CreateText(p, "NameCake", "", 64, Color.White, TextAnchor.MiddleCenter, new Vector2(500, 100));
        name.rectTransform.anchoredPosition = new Vector2(0, -75);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 32;
        name.resizeTextMaxSize = 64;
        var nameOutline = name.gameObject.AddComponent<Outline>();
        nameOutline.effectColor = PopupKit.RibbonInk;
        nameOutline.effectDistance = new Vector2(5, 5);
        name.gameObject.AddComponent<NameCake>().textNameCake = name;

        // The recipe: the nine ingredients in a row, each on a round slot.
        var row = UI.CreateObject("Recipe", p, new Vector2(1300, 140));
        var recipe = new Dictionary<BakingMaterial, (GameObject item, Image overlay)>();
        row.anchoredPosition = new Vector2(0, -215);
        // The slots follow MainMenu.CheckOrder, so the row shows the ingredients in the same order
        // as that array.
        for (int i = 0; i < MainMenu.CheckOrder.Length; i++)
        {
            var m = MainMenu.CheckOrder[i];
            // Subtracting 4 centres nine slots: x runs from -568 to 568, with gaps of 12 between
            // slots 130 wide. Another number of ingredients needs another offset, and ten would
            // already overrun the 1300 wide row.
            var at = new Vector2((i - 4) * 142, 0);
            var slot = UI.CreateImage(row.transform, "item" + m, "Menu/ingredient_slot", new Vector2(130, 130));
            slot.raycastTarget = false;
            slot.rectTransform.anchoredPosition = at;
            PopupKit.Icon(slot.transform, "icon", Ingredients.Of(m).icon, Vector2.Zero, 104);
            // A short ingredient's slot fills half way with red.
            var overlay = PopupKit.Icon(slot.transform, "imageItem" + m, "Menu/slot_shade", Vector2.Zero, 130);
            overlay.color = new Color(240, 80, 79, 120);
            // A filled image draws just a share of itself, here measured from the bottom up. At 0
            // no red shows; 0.5 would cover the lower half of the slot.
            overlay.type = Image.Type.Filled;
            overlay.fillMethod = Image.FillMethod.Vertical;
            overlay.fillOrigin = (int)Image.OriginVertical.Bottom;
            overlay.fillAmount = 0f;
            recipe[m] = (slot.gameObject, overlay);
        }

        // What the cake gives and its stars.
        var coin = PopupKit.Icon(p, "itemCoin", PopupKit.CoinIcon, new Vector2(-660, -352), 96).gameObject;
        var diamond = PopupKit.Icon(p, "itemDiamond", PopupKit.DiamondIcon, new Vector2(-550, -352), 96).gameObject;
        var giftBox = PopupKit.Icon(p, "itemGiftBox", "UI/Common/gift_closed", new Vector2(-430, -352), 110).gameObject;
        var stars = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(-165 + i * 110, -352);
            // The empty star is made first, so the filled one at the same spot covers it. Only the
            // filled stars are returned; hiding one reveals the empty star beneath. The four
            // centres are -165, -55, 55 and 165.
            PopupKit.Icon(p, "starSlot" + i, "UI/Common/star_empty", at, 96);
            stars.Add(PopupKit.Icon(p, "star" + i, "UI/Common/star_filled", at, 96).gameObject);
        }
        var start = MenuTemplates.PillButton(p, "btStart", "UI/Common/button_pill_green", "Menu/icon_play", new Vector2(590, -350), new Vector2(360, 135));
        return new ChooseCakeParts(panel.gameObject, close, viewport, spinner, recipe, coin, diamond, giftBox, stars, start);
    }

    /// <summary>
    /// The mini-game panel, laid out like the choose-cake panel: the spinner row on top, the game's
    /// name on a ribbon between two arrows, the play fee with a coin, and the play button.
    /// </summary>
    private static (GameObject panel, Button close, LoopingSpinnerMinigame spinner, Button start) BuildMinigames(Transform canvas)
    {
        var panel = Panel(canvas, "Minigame", MenuTemplates.PictureOf(TypeMinigame.ChickenJump), out var close);
        var p = panel.transform;

        // The row stands where the cake picker has its own, so both panels read alike.
        var spinnerRt = UI.CreateObject("LoopingSpinnerMinigame0", p, new Vector2(1500, 420));
        // This row is placed by its centre: 450 - 40 - 210 = 200. Being 420 high, it reaches up to
        // 410, the same top line as the spinner of the cake picker.
        spinnerRt.anchoredPosition = new Vector2(0, PanelSize.Y / 2 - 40 - 210);
        var grip = spinnerRt.gameObject.AddComponent<Image>();
        grip.color = new Color(255, 255, 255, 0);
        var spinner = spinnerRt.gameObject.AddComponent<LoopingSpinnerMinigame>();
        spinner._Params.itemPrefab = Prefab.Of("ItemTypeMinigame", MenuTemplates.MinigameCell);
        spinner.spacing = 330;
        spinner.cellCount = 5;
        spinner.itemCount = 5;
        // Pictures are taken in the order of MinigameTable.All, so an index in the spinner matches
        // a row of that table.
        spinner.spritesTypeMinigame = MinigameTable.All.Select(r => (Sprite?)Content.LoadSprite(r.picture)).ToList();

        var entry = panel.gameObject.AddComponent<LoopingSpinnersSceneEntryMinigame>();
        entry.spinners.Add(spinner);

        var ribbon = UI.CreateImage(p, "NameRibbon", "Menu/name_ribbon");
        ribbon.raycastTarget = false;
        ribbon.rectTransform.anchoredPosition = new Vector2(0, -85);
        var name = UI.CreateText(ribbon.transform, "textNameMinigame", "", 56, Color.White, TextAnchor.MiddleCenter, new Vector2(440, 86));
        name.rectTransform.anchoredPosition = new Vector2(0, 8);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 28;
        name.resizeTextMaxSize = 56;
        var nameOutline = name.gameObject.AddComponent<Outline>();
        nameOutline.effectColor = PopupKit.RibbonInk;
        nameOutline.effectDistance = new Vector2(4, 4);
        // The label is created empty and handed to the spinner, as is the fee text below. Both
        // stay blank until a value is written to them.
        spinner.textNameMinigame = name;

        var left = RoundButton(p, "btPreviousMinigame", "UI/Common/button_back", new Vector2(-410, -85), 120);
        left.onClick.AddListener(() => entry.ClickStepTypeCake(false));
        var right = RoundButton(p, "btNextMinigame", "UI/Common/button_back", new Vector2(410, -85), 120);
        right.transform.localScale = new Vector3(-1, 1, 1);
        right.onClick.AddListener(() => entry.ClickStepTypeCake(true));

        var fee = UI.CreateImage(p, "Fee", "Menu/fee_pill");
        fee.raycastTarget = false;
        fee.rectTransform.anchoredPosition = new Vector2(0, -250);
        PopupKit.Icon(fee.transform, "coin", PopupKit.CoinIcon, new Vector2(-80, 4), 84);
        var feeText = UI.CreateText(fee.transform, "textPriceMinigame", "", 60, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(150, 84));
        feeText.rectTransform.anchoredPosition = new Vector2(40, 4);
        spinner.textPriceMinigame = feeText;

        var start = MenuTemplates.PillButton(p, "btStartMinigame", "UI/Common/button_pill_green", "Menu/icon_play", new Vector2(590, -350), new Vector2(360, 135));
        return (panel.gameObject, close, spinner, start);
    }

    private static (GameObject card, Button close) BuildAbout(Transform canvas)
    {
        // Has the same root and backdrop as Panel, but uses the smaller PopupKit card, which waits
        // at scale zero in the middle of the screen instead of far below it.
        var root = UI.CreateObject("AboutRoot", canvas);
        root.Stretch(Vector2.Zero, Vector2.Zero);
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0, 0, 0, 0);
        backdrop.raycastTarget = false;

        var card = UI.CreateImage(root.transform, "popupAboutUs", PopupKit.CardSprite, PopupKit.CardSize);
        card.raycastTarget = true;
        card.transform.localScale = new Vector3(0, 0, 1);
        var about = card.gameObject.AddComponent<MenuAboutUs>();
        MenuTemplates.Ribbon(card.transform, "UI/Common/heart");
        PopupKit.Icon(card.transform, "mascot", "UI/Loading/mascot", new Vector2(0, 70), 300);
        var link = UI.CreateButton(card.transform, "btLink", "UI/Common/button_pill_blue", new Vector2(420, 130));
        link.rectTransform.anchoredPosition = new Vector2(0, -190);
        var linkText = UI.CreateText(link.transform, "text", "monogame.net", 46, Color.White, TextAnchor.MiddleCenter, new Vector2(380, 100));
        linkText.rectTransform.anchoredPosition = new Vector2(0, 8);
        var o = linkText.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(61, 136, 204);
        o.effectDistance = new Vector2(4, 4);
        // The address is passed at click time to the card's own MenuAboutUs component, which
        // handles the opening.
        link.onClick.AddListener(() => about.ClickOpenLink(AboutLink));
        var close = RoundButton(card.transform, "btCloseAbout", "UI/Common/button_close",
            new Vector2(PopupKit.CardSize.X / 2 - 40, PopupKit.CardSize.Y / 2 - 30));
        return (card.gameObject, close);
    }

    private static PopupUnlockCake BuildUnlockCake(Transform canvas)
    {
        var root = UI.CreateObject("PopupUnlockCake", canvas);
        // Reaches 5 units past the screen on each side, so that no thin line stays uncovered at
        // the borders.
        root.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0, 0, 0, 0);
        backdrop.raycastTarget = false;
        var popup = root.gameObject.AddComponent<PopupUnlockCake>();

        var card = UI.CreateImage(root.transform, "content", PopupKit.CardSprite, PopupKit.CardSize);
        card.raycastTarget = true;
        MenuTemplates.Ribbon(card.transform, "UI/Common/lock");
        // The three pictures share one place and start inactive, so whoever opens the popup has to
        // switch on the one that fits the cake and leave the others off.
        popup.cakeCircle = CakePicture(card.transform, "cakeCircle", TypeCake.CakeRotund);
        popup.cake3Floor = CakePicture(card.transform, "cake3Floor", TypeCake.Cake3Floor);
        popup.cakeWedding = CakePicture(card.transform, "cakeWedding", TypeCake.CakeWedding);

        var text = UI.CreateText(card.transform, "text", "", 56, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(780, 120));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 30;
        text.resizeTextMaxSize = 56;
        text.rectTransform.anchoredPosition = new Vector2(0, -95);
        popup.text = text;
        popup.imageCoin = PopupKit.Icon(card.transform, "imageCoin", PopupKit.CoinIcon, new Vector2(-60, -175), 72).gameObject;
        popup.textPrice = PopupKit.Label(card.transform, "textPrice", "", new Vector2(60, -175), 52);
        // PopupKit supplies the sprites, glyphs and positions of the two answers; a change there
        // reaches this popup too.
        popup.btNo = MenuTemplates.PillButton(card.transform, "btNo", PopupKit.NoSprite, PopupKit.NoGlyph, PopupKit.NoAt);
        popup.btYes = MenuTemplates.PillButton(card.transform, "btYes", PopupKit.YesSprite, PopupKit.YesGlyph, PopupKit.YesAt);
        card.transform.localScale = new Vector3(0, 0, 1);
        // The root is scaled to zero as well as the card, so both scales must be raised before the
        // question can be seen.
        root.transform.localScale = new Vector3(0, 0, 1);
        return popup;
    }

    private static GameObject CakePicture(Transform card, string name, TypeCake type)
    {
        // The enum value is used as the index, so CakePictures must keep the order of TypeCake. A
        // type beyond the end of the array would throw while the hub is being built.
        var img = PopupKit.Icon(card, name, MenuTemplates.CakePictures[(int)type], new Vector2(0, 100), 260);
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}
