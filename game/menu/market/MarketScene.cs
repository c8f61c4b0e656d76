/*
 * Builds the market panel's object tree in code and hands its parts to the components that run it.
 * Build makes the MenuMarket controller first, then the two overlapping pages, then fills them,
 * and the helpers write buttons, masks, lists and texts straight into the controller's fields or
 * return them through out parameters. Goods tiles come from GoodsTemplate and sale tiles from
 * SaleItem, while Miniature draws the cake both in a sale tile and in the large detail. A
 * miniature starts with stands and plate only; AddArrangement, reached through its callback, adds
 * the floors of one cake type at a time. Siblings are created from back to front, so the order of
 * the calls decides what covers what.
 */
namespace CakeGame;

/// <summary>
/// The market panel's content inside the hub's market card: the Buy and Sell pages with their tabs,
/// the wallet, the Sell page's filters, list, detail and Sell button, and the templates of a sale item
/// and of a cake miniature. Positions are canvas units of the 1920x1080 reference screen, origin in the
/// card's middle, y up.
/// </summary>
public static class MarketScene
{
    /// <summary>
    /// Folder prefix that is joined directly to picture names, so the closing slash has to stay.
    /// </summary>
    public const string Art = "UI/Market/";
    /// <summary>The miniature's slices and scorch marks are the cut step's own pictures.</summary>
    public const string SlicesArt = "Baking/Cut/Slices/", ScorchArt = "Baking/Cut/Scorch/";
    /// <summary>The plain body of a floor, shown when the record names no pattern this build has.</summary>
    public const string PlainBody = "UI/Orlo/body/plain_icing";

    /// <summary>
    /// The page is centred 70 units below the card's middle, so it spans y -430 to 290 in the card.
    /// The strip above 290 is left to the tabs and the wallet counters.
    /// </summary>
    public static readonly Vector2 PageSize = new(1580, 720), PageAt = new(0, -70);
    /// <summary>
    /// Three tiles must fit across the sale list: 3 x 280 plus two gaps of 18 plus 16 of padding is
    /// 892, within the list's 930. Widening a tile or adding a column means checking this sum
    /// again.
    /// </summary>
    public static readonly Vector2 TileSize = new(280, 320), ListSize = new(930, 585), ListAt = new(-310, -52);
    /// <summary>
    /// Scales applied to the whole MiniatureSize frame: 0.27 turns 660x700 into about 178x189,
    /// which fits a sale tile's 220x220 picture group, and 0.68 gives about 449x476 for the detail.
    /// </summary>
    public const float TileMiniatureScale = 0.27f, DetailMiniatureScale = 0.68f;
    /// <summary>The miniature's frame: the plate's middle sits this far below its centre.</summary>
    public static readonly Vector2 MiniatureSize = new(660, 700);
    /// <summary>
    /// Both are measured inside the unscaled miniature. The stands hang StandDrop below the plate,
    /// so their centre is at -92 - 95 = -187.
    /// </summary>
    public const float MiniaturePlateY = -92f, StandDrop = 95f;
    /// <summary>
    /// Outline colour shared by the tab captions, the stock count on goods tiles and the status
    /// caption on sale tiles.
    /// </summary>
    public static readonly Color TabInk = new(0xC2, 0x4F, 0x7A);

    /// <summary>Builds the market into <paramref name="card"/> and returns its controller.</summary>
    public static MenuMarket Build(RectTransform card)
    {
        // Stretched over the card with no margins, so positions given to the pages and counters
        // are in the card's own units.
        var root = UI.CreateObject("MenuMarket", card.transform);
        root.Stretch(Vector2.Zero, Vector2.Zero);
        var m = root.gameObject.AddComponent<MenuMarket>();

        // The pages overlap; the one in front is the last child. The Buy page starts in front.
        var sell = Page(root, "tabSell", "Sell", "tab_sell", new Vector2(-280, 0), out m.btTabSell, out m.textTitleTapSell);
        // Created after the Sell page, which is what puts it in front. The tabs are 300 wide at x
        // -600 and -280, leaving 20 units between them, so the tab of the page behind is still
        // visible and can be tapped.
        var buy = Page(root, "tabBuy", "Buy", "tab_buy", new Vector2(-600, 0), out m.btTabBuy, out m.textTitleTapBuy);
        m.tabSell = sell;
        m.tabBuy = buy;

        // The pages must exist before they are filled, because their contents become children of
        // the page image and move to the front or back together with it.
        BuildSellPage(m, sell.transform);
        BuildBuyPage(m, buy.transform);

        // The counters are siblings of the pages, not children, so they stay when the pages swap.
        // Their plus buttons reach down to y 302 (350 + 4 - 52), just above the page's top edge at
        // 290, so neither page covers them.
        m.textCoin = Counter(root, "Coins", PopupKit.CoinIcon, new Vector2(170, 350), out m.btBuyCoin);
        m.textDiamond = Counter(root, "Diamonds", PopupKit.DiamondIcon, new Vector2(500, 350), out m.btBuyDiamond);
        return m;
    }

    /// <summary>A page: a soft card with its tab sticking out above its top edge.</summary>
    private static Image Page(RectTransform parent, string name, string caption, string term, Vector2 tabAt, out Button? tab, out Text? title)
    {
        // Sliced drawing with 60 px borders keeps the corners in shape while the middle is
        // stretched to PageSize.
        var page = UI.CreateImage(parent.transform, name, Art + "page", PageSize);
        page.type = Image.Type.Sliced;
        page.spriteBorder = new Vector4(60, 60, 60, 60);
        page.raycastTarget = true; // the page in front takes the taps meant for the one behind
        page.rectTransform.anchoredPosition = PageAt;

        // The object name is "bt" plus the page's name with its first letter raised: "tabSell"
        // gives "btTabSell".
        var b = UI.CreateButton(page.transform, "bt" + name[0].ToString().ToUpperInvariant() + name[1..], Art + "tab", new Vector2(300, 110));
        // Half the page height plus 50 puts the tab's centre at 410, so its 110 units run from 355
        // to 465. It overlaps the page by 5 units, which leaves no gap at the seam.
        b.rectTransform.anchoredPosition = new Vector2(tabAt.X, PageSize.Y / 2 + 50);
        b.transition = Selectable.Transition.Scale;
        var t = UI.CreateText(b.transform, "text" + caption, caption, 54, Color.White, TextAnchor.MiddleCenter, new Vector2(260, 90));
        t.rectTransform.anchoredPosition = new Vector2(0, 6);
        // Best fit lets a longer translation shrink down to size 28 instead of running out of the
        // 260 unit box. The other captions built here follow the same pattern with their own
        // limits.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 28;
        t.resizeTextMaxSize = 54;
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = TabInk;
        o.effectDistance = new Vector2(4, 4);
        Translate(t, term);
        tab = b;
        title = t;
        return page;
    }

    /// <summary>
    /// Only attaches the term; the text given to CreateText is not changed here. The term has to be
    /// a key the language data knows.
    /// </summary>
    private static void Translate(Text t, string term) => t.gameObject.AddComponent<CustomTextUI>().keyTermLanguage = term;

    /// <summary>
    /// Builds one wallet pill and returns its number text, with the plus button through the out
    /// parameter. The number starts at "0" and the balance is not read here, so whoever holds the
    /// returned text has to write it. The pill ignores taps, which leaves the plus button to take
    /// them.
    /// </summary>
    private static Text Counter(RectTransform parent, string name, string icon, Vector2 at, out Button? buy)
    {
        var pill = UI.CreateImage(parent.transform, name, "Menu/wallet_pill");
        pill.raycastTarget = false;
        pill.rectTransform.anchoredPosition = at;
        PopupKit.Icon(pill.transform, "icon", icon, new Vector2(-100, 4), 84);
        var t = UI.CreateText(pill.transform, "text", "0", 52, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(150, 80));
        t.rectTransform.anchoredPosition = new Vector2(10, 4);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 26;
        t.resizeTextMaxSize = 52;
        // Named after the counter, so "Coins" gives "btBuyCoins".
        var b = UI.CreateButton(pill.transform, "btBuy" + name, Art + "button_plus", new Vector2(104, 104));
        b.rectTransform.anchoredPosition = new Vector2(140, 4);
        b.transition = Selectable.Transition.Scale;
        buy = b;
        return t;
    }

    // ---------------------------------------------------------------- the Buy page
    public static readonly Vector2 GoodsSize = new(200, 236), GoodsListSize = new(900, 640), GoodsListAt = new(-120, -20);

    /// <summary>Prices of the tools and houses: level 1, 2, 3 (coins, coins, diamonds).</summary>
    public static readonly (int price, TypeCoin coin)[] LevelPrices = { (0, TypeCoin.Coin), (300, TypeCoin.Coin), (800, TypeCoin.Coin), (20, TypeCoin.Diamond) };

    /// <summary>
    /// Fills the page in three columns: list buttons around x -680, the goods panels in the middle,
    /// and the item text with the Buy button around x 575. The four goods panels lie on the same
    /// spot and none is switched off here, so the code holding the panel fields must show one at a
    /// time.
    /// </summary>
    private static void BuildBuyPage(MenuMarket m, Transform page)
    {
        // The four buttons are 155 units apart and 142 high, which leaves 13 between neighbours. A
        // fifth button would need a new spacing.
        m.btIngredient = ListButton(page, "btIngredient", Ingredients.Of(BakingMaterial.Eggs).icon, 230, out m.maskBtIngredient);
        m.btToppers = ListButton(page, "btToppers", "UI/Decoration/category_animal", 75, out m.maskBtTopper);
        m.btTools = ListButton(page, "btTools", Art + "Goods/oven_1", -80, out m.maskBtTools);
        m.btHouse = ListButton(page, "btHouse", "Menu/house_bakery", -235, out m.maskBtHouse);

        var ingredients = GoodsList(page, "panelIngredient", GoodsListSize, GoodsListAt, out var ingredientContent, out _);
        m.panelIngredient = ingredients;
        m.contentIngredient = ingredientContent;
        foreach (var row in Ingredients.All)
        {
            // The name and icon come from the ingredient's row and its unit price is in coins. The
            // tile type alone does not say which ingredient it is; bakingMaterial, set next, does.
            var item = Goods(ingredientContent, "Ingredient " + row.material, row.icon, TypeItemBuy.Ingradient, row.unitPrice, TypeCoin.Coin);
            item.bakingMaterial = row.material;
        }

        var tools = GoodsList(page, "panelTools", GoodsListSize, GoodsListAt, out var toolContent, out _);
        m.panelTools = tools;
        // Level-0 tools are left out because MarketGoods.BuyTool answers NotForSale for them. The
        // order here is the order of the tiles in the grid.
        foreach (var tool in new[] { TypeItemTool.EggWhisk20, TypeItemTool.EggWhisk40, TypeItemTool.EggWhisk60, TypeItemTool.Oven20, TypeItemTool.Oven40, TypeItemTool.Oven60 })
        {
            // The level is the distance from the family's first tool and indexes LevelPrices, so
            // it has to stay within 0 to 3. A whisk of level 2, for example, gets the picture
            // "whisk_2" and costs 800 coins; level 3 costs 20 diamonds.
            int level = MarketGoods.LevelOf(tool);
            string art = Art + "Goods/" + (MarketGoods.BaseOf(tool) == TypeItemTool.EggWhisk0 ? "whisk_" : "oven_") + level;
            var item = Goods(toolContent, "Tool " + tool, art, TypeItemBuy.Tools, LevelPrices[level].price, LevelPrices[level].coin);
            item.typeItemTool = tool;
        }

        var houses = GoodsList(page, "panelHouse", GoodsListSize, GoodsListAt, out var houseContent, out _);
        m.panelHouse = houses;
        // Unlike the tools, level-0 houses get a tile too. MarketGoods counts them as owned, so
        // BuyHouse only puts them in use and their price of 0 is not charged.
        foreach (var house in Enum.GetValues<TypeItemHouse>())
        {
            int level = MarketGoods.LevelOf(house);
            // The pictures are the main menu's own house pictures, indexed by level. A new house
            // level needs an entry in the matching MainMenuScene array as well as in LevelPrices.
            var art = MarketGoods.BaseOf(house) == TypeItemHouse.Bakery0 ? MainMenuScene.BakeryLevels[level] : MainMenuScene.MinigameLevels[level];
            var item = Goods(houseContent, "House " + house, art, TypeItemBuy.House, LevelPrices[level].price, LevelPrices[level].coin);
            item.typeItemHouse = house;
        }

        // Toppers: the category chooser over one list per category.
        var toppers = UI.CreateObject("panelTopper", page, GoodsListSize);
        // This panel stands where the other goods lists stand, but it is a bare container: the
        // chooser takes its top 120 units and the category lists the rest.
        toppers.anchoredPosition = GoodsListAt;
        m.panelTopper = toppers.gameObject;
        var chooser = UI.CreateObject("panelTypeTopper", toppers.transform, new Vector2(GoodsListSize.X, 120));
        chooser.anchoredPosition = new Vector2(0, GoodsListSize.Y / 2 - 60);
        var carousel = chooser.gameObject.AddComponent<PanelTypeTopper>();
        carousel.btPrev = RoundButton(chooser.transform, "btPrev", "UI/Common/button_back", new Vector2(-395, 0));
        carousel.btNext = RoundButton(chooser.transform, "btNext", "UI/Common/button_back", new Vector2(130, 0));
        // The next button reuses the back arrow and is mirrored by a negative x scale. Code that
        // animates or resets this scale must keep the sign, or the arrow turns round.
        carousel.btNext.transform.localScale = new Vector3(-1, 1, 1);
        // The strip's window: the current category in its middle, a neighbour or two on each side.
        var window = UI.CreateObject("strip", chooser.transform, new Vector2(400, 120));
        // The window spans x -330 to 70, between the two arrow buttons, whose inner edges are at
        // -340 and 75.
        window.anchoredPosition = new Vector2(-130, 0);
        // Clips the icons that lie outside the window, since the row of categories can be longer
        // than its 400 units.
        window.gameObject.AddComponent<RectMask2D>();
        foreach (var type in Enum.GetValues<TypeTopper>())
        {
            // The count is read before the icon is added, so the icons land at x 0, 84, 168 and so
            // on, the first one in the window's middle. The picture name is the type's name in
            // lower case, so a new topper type needs a "category_" picture named that way.
            var icon = PopupKit.Icon(window.transform, "icon" + type, "UI/Decoration/category_" + type.ToString().ToLowerInvariant(), new Vector2(carousel.listItem.Count * 84, -6), 92);
            carousel.listItem.Add(icon.rectTransform);
        }
        carousel.textTypeTopper = UI.CreateText(chooser.transform, "textTypeTopper", "", 48, PopupKit.Ink, TextAnchor.MiddleLeft, new Vector2(260, 80));
        carousel.textTypeTopper.rectTransform.anchoredPosition = new Vector2(315, 0);
        carousel.textTypeTopper.resizeTextForBestFit = true;
        carousel.textTypeTopper.resizeTextMinSize = 26;
        carousel.textTypeTopper.resizeTextMaxSize = 48;
        m.panelTypeTopper = chooser.gameObject;
        // The chooser covers y 200 to 320 of the panel. A list 510 high centred at -65 covers -320
        // to 190, so 10 units stay free between them.
        var toppersSize = new Vector2(GoodsListSize.X, GoodsListSize.Y - 130);
        foreach (var type in Enum.GetValues<TypeTopper>())
        {
            var list = GoodsList(toppers.transform, "scrollTopper" + type, toppersSize, new Vector2(0, -65), out var content, out var scroll);
            // Each category has its own ScrollTopper with its own content and scroll area, so the
            // lists keep separate scroll positions. No topper tiles are made here; the component
            // receives a prefab whose factory is GoodsTemplate.
            var st = list.AddComponent<ScrollTopper>();
            st.typeTopper = type;
            st.content = content;
            st.scrollView = scroll;
            st.itemPrefab = Prefab.Of("ItemTopper", () => GoodsTemplate(TypeItemBuy.Toppers));
            // Only the category with value 0 starts visible. That matches the strip, whose first
            // icon starts in the middle.
            list.SetActive(type == 0);
            // Added in the same enum order as the carousel's listItem, so one index means the same
            // category in both lists.
            m.scrollToppers.Add(st);
        }

        // The item's title and description, and the Buy/Use button.
        var text = UI.CreateImage(page, "textItemObj", Art + "list_bg", new Vector2(400, 470));
        text.type = Image.Type.Sliced;
        text.spriteBorder = new Vector4(40, 40, 40, 40);
        text.rectTransform.anchoredPosition = new Vector2(575, 60);
        m.textItemObj = text.gameObject;
        // Title and description start empty and are written through the controller's fields, since
        // they depend on the chosen item.
        m.textTitleItem = UI.CreateText(text.transform, "textTitleItem", "", 46, PopupKit.RibbonInk, TextAnchor.MiddleCenter, new Vector2(360, 110));
        m.textTitleItem.rectTransform.anchoredPosition = new Vector2(0, 160);
        m.textTitleItem.resizeTextForBestFit = true;
        m.textTitleItem.resizeTextMinSize = 24;
        m.textTitleItem.resizeTextMaxSize = 46;
        m.textContentItem = UI.CreateText(text.transform, "textContentItem", "", 38, PopupKit.Ink, TextAnchor.UpperCenter, new Vector2(350, 300));
        m.textContentItem.rectTransform.anchoredPosition = new Vector2(0, -50);
        m.textContentItem.resizeTextForBestFit = true;
        m.textContentItem.resizeTextMinSize = 22;
        m.textContentItem.resizeTextMaxSize = 38;
        m.btBuy = UI.CreateButton(page, "btBuy", "UI/Common/button_pill_green", new Vector2(340, 128));
        m.btBuy.rectTransform.anchoredPosition = new Vector2(575, -290);
        m.btBuy.transition = Selectable.Transition.Scale;
        // Translate is not called for this label, unlike the Sell button's. The controller
        // receives the text as textBtBuy and can change the caption.
        var label = UI.CreateText(m.btBuy.transform, "text", "Buy", 52, Color.White, TextAnchor.MiddleCenter, new Vector2(280, 90));
        label.rectTransform.anchoredPosition = new Vector2(0, 8);
        var lo = label.gameObject.AddComponent<Outline>();
        lo.effectColor = new Color(0x46, 0xA0, 0x46);
        lo.effectDistance = new Vector2(4, 4);
        m.textBtBuy = label;
    }

    private static Button RoundButton(Transform parent, string name, string sprite, Vector2 at)
    {
        // Position refers to the button's centre; the size is fixed at 110x110, which the
        // chooser's layout counts on.
        var b = UI.CreateButton(parent, name, sprite, new Vector2(110, 110));
        b.rectTransform.anchoredPosition = at;
        b.transition = Selectable.Transition.Scale;
        return b;
    }

    /// <summary>A Buy list button in the left column: its picture and a mask while another list is chosen.</summary>
    private static Button ListButton(Transform page, string name, string icon, float y, out GameObject? mask)
    {
        var b = UI.CreateButton(page, name, Art + "list_button", new Vector2(190, 142));
        b.rectTransform.anchoredPosition = new Vector2(-680, y);
        PopupKit.Icon(b.transform, "icon", icon, new Vector2(0, 6), 110);
        // Created after the icon, so it dims the icon too. It ignores taps, so a masked list
        // button can still be pressed, which is how its list gets chosen.
        var veil = UI.CreateImage(b.transform, "mask", Art + "list_button_mask", new Vector2(190, 142));
        veil.raycastTarget = false;
        mask = veil.gameObject;
        return b;
    }

    /// <summary>A list of goods: a clipped, dragged grid of big tiles.</summary>
    private static GameObject GoodsList(Transform parent, string name, Vector2 size, Vector2 at, out Transform content, out ScrollRect scroll) =>
        GridList(parent, name, size, at, GoodsSize, 16, 4, out content, out scroll);

    /// <summary>A framed list that scrolls vertically through a grid of <paramref name="columns"/> cells.</summary>
    private static GameObject GridList(Transform parent, string name, Vector2 size, Vector2 at, Vector2 cell, float spacing, int columns,
        out Transform content, out ScrollRect scroll)
    {
        // The frame image also carries the ScrollRect, and the returned object is this frame, so
        // switching it off hides the whole list.
        var list = UI.CreateImage(parent, name, Art + "list_bg", size);
        list.type = Image.Type.Sliced;
        list.spriteBorder = new Vector4(40, 40, 40, 40);
        list.rectTransform.anchoredPosition = at;
        var (viewport, c) = UI.CreateScrollArea(list.transform, 12);
        // The column count is fixed and rows are added downwards as tiles are parented to the
        // content. Goods tiles need 4 x 200 plus three gaps of 16 plus 16 of padding, 864 of the
        // 900 units of width.
        var grid = c.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = new Vector2(spacing, spacing);
        grid.padding = new RectOffset(8, 8, 10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        // Lets the content grow with its rows, which gives the ScrollRect something to scroll.
        // Seven sale tiles in three columns make three rows: 3 x 320 + 2 x 18 + 20 = 1016 units,
        // more than the list's 585. Without the fitter, added rows would not lengthen the scroll
        // range.
        c.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.content = c;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // Callers get the content's transform because new tiles must be parented there, not to the
        // frame.
        content = c.transform;
        return list.gameObject;
    }

    private static ItemBuy Goods(Transform content, string name, string icon, TypeItemBuy type, int price, TypeCoin coin)
    {
        // Makes one ready tile for a fixed list. The template supplies the look and the ItemBuy
        // component, and the name, price, currency and picture are filled in here. The caller
        // still has to set the field that tells which ingredient, tool or house it is.
        var go = GoodsTemplate(type);
        go.name = name;
        // Passing false keeps the tile's local values instead of preserving its world placement;
        // the grid then sets its position and size.
        go.transform.SetParent(content, false);
        var item = go.GetComponent<ItemBuy>()!;
        item.price = price;
        item.typeCoin = coin;
        if (item.iconImage) item.iconImage!.sprite = Content.LoadSprite(icon);
        return item;
    }

    /// <summary>A goods tile: picture, price tag with its coin or diamond, stock, "enough" mark, tick, mask and frame.</summary>
    public static GameObject GoodsTemplate(TypeItemBuy type)
    {
        // Made without a parent, so the caller or the prefab decides where it goes. The children
        // are added from back to front: picture, price tag, stock, marks, mask and selection
        // frame.
        var root = UI.CreateObject("ItemBuy", (Transform?)null, GoodsSize);
        var frame = root.gameObject.AddComponent<Image>();
        frame.sprite = Content.LoadSprite(Art + "tile");
        frame.raycastTarget = true;
        var b = root.gameObject.AddComponent<Button>();
        // The background frame is the button's graphic and takes the taps for the whole tile, so
        // overlays like the tag and mask have to leave raycasts off.
        b.targetGraphic = frame;
        b.transition = Selectable.Transition.Scale;
        var item = root.gameObject.AddComponent<ItemBuy>();
        item.type = type;
        item.button = b;
        item.iconImage = PopupKit.Icon(root.transform, "iconImage", null, new Vector2(0, 22), 150);
        var tag = UI.CreateImage(root.transform, "objPrice", "UI/Common/price_tag", new Vector2(170, 80));
        tag.raycastTarget = false;
        tag.rectTransform.anchoredPosition = new Vector2(0, -84);
        // Coin and diamond share the same spot on the tag, so only one should be visible at a
        // time. Both go to the item, which also holds the currency in typeCoin.
        item.coinIcon = PopupKit.Icon(tag.transform, "coin", PopupKit.CoinIcon, new Vector2(-24, 0), 54);
        item.diamondIcon = PopupKit.Icon(tag.transform, "diamond", PopupKit.DiamondIcon, new Vector2(-24, 0), 54);
        item.textPrice = UI.CreateText(tag.transform, "textPrice", "0", 40, PopupKit.Ink, TextAnchor.MiddleLeft, new Vector2(90, 60));
        item.textPrice.rectTransform.anchoredPosition = new Vector2(48, 2);
        item.textPrice.resizeTextForBestFit = true;
        item.textPrice.resizeTextMinSize = 20;
        item.textPrice.resizeTextMaxSize = 40;
        item.textX = UI.CreateText(root.transform, "textX", "x0", 40, Color.White, TextAnchor.MiddleRight, new Vector2(110, 56));
        item.textX.rectTransform.anchoredPosition = new Vector2(36, 86);
        var xo = item.textX.gameObject.AddComponent<Outline>();
        xo.effectColor = TabInk;
        xo.effectDistance = new Vector2(3, 3);
        // The "enough" mark and the tick start hidden, so a fresh tile claims neither until
        // something switches them on.
        item.imageEnough = PopupKit.Icon(root.transform, "imageEnough", Art + "mark_enough", new Vector2(-66, 88), 56).gameObject;
        item.imageEnough.SetActive(false);
        item.imageTick = PopupKit.Icon(root.transform, "imageTick", "UI/Common/tick", new Vector2(62, 30), 70).gameObject;
        item.imageTick.SetActive(false);
        var mask = UI.CreateImage(root.transform, "mask", Art + "tile_mask", GoodsSize);
        mask.raycastTarget = false;
        // White with alpha 150 of 255 leaves the mask about 59 % opaque, so the goods behind it
        // still show through.
        mask.color = new Color(255, 255, 255, 150);
        item.mask = mask.gameObject;
        // The selection frame is 14 units larger than the tile, 7 on each side. That stays inside
        // the grid's gap of 16, so it does not reach the neighbouring tile. It starts hidden,
        // while the mask starts visible, which is the unselected look.
        var select = UI.CreateImage(root.transform, "selectImage", Art + "tile_select", GoodsSize + new Vector2(14, 14));
        select.raycastTarget = false;
        select.gameObject.SetActive(false);
        item.selectImage = select.gameObject;
        return root.gameObject;
    }

    // ---------------------------------------------------------------- the Sell page
    private static void BuildSellPage(MenuMarket m, Transform page)
    {
        // Two filters but only one list: both buttons work on the single panelMyCake made below,
        // so choosing a filter has to change the list's contents, not swap panels.
        m.btSelling = Filter(page, "btSelling", "Selling", "market_selling", new Vector2(-640, 285), out m.maskBtSelling);
        m.btMyCake = Filter(page, "btMyCake", "My cakes", "market_my_cakes", new Vector2(-355, 285), out m.maskBtMyCake);

        m.panelMyCake = GridList(page, "panelMyCake", ListSize, ListAt, TileSize, 18, 3, out var content, out var scroll);
        // The component sits on the list's frame and fills the content with tiles from the
        // SaleItem prefab. No sale tile is created here, because the cakes come from the saved
        // records.
        var sale = m.panelMyCake.AddComponent<ScrollCakeSell>();
        sale.content = content;
        sale.scroll = scroll;
        sale.itemSellPrefab = Prefab.Of("ItemSell", SaleItem);

        BuildDetail(page);

        // Created after the detail, whose area reaches down to y -295, so the button is drawn on
        // top where the two overlap. The coin icon must be the button's first child, since it is
        // moved by that index at the end of this method.
        m.btSell = MenuTemplates.PillButton(page, "btSell", "UI/Common/button_pill_green", PopupKit.CoinIcon, new Vector2(475, -290), new Vector2(340, 128));
        var sellText = UI.CreateText(m.btSell.transform, "text", "Sell", 52, Color.White, TextAnchor.MiddleCenter, new Vector2(200, 90));
        sellText.rectTransform.anchoredPosition = new Vector2(50, 8);
        sellText.resizeTextForBestFit = true;
        sellText.resizeTextMinSize = 26;
        sellText.resizeTextMaxSize = 52;
        var so = sellText.gameObject.AddComponent<Outline>();
        so.effectColor = new Color(0x46, 0xA0, 0x46);
        so.effectDistance = new Vector2(4, 4);
        Translate(sellText, "market_sell");
        // The coin sits left of the word.
        m.btSell.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-90, 8);
    }

    /// <summary>A filter button: its picture, a mask over it while another filter is chosen (child 0), its caption (child 1).</summary>
    private static Button Filter(Transform page, string name, string caption, string term, Vector2 at, out GameObject? mask)
    {
        var b = UI.CreateButton(page, name, Art + "filter", new Vector2(290, 128));
        b.rectTransform.anchoredPosition = at;
        // Added before the caption, so it dims the filter's picture but not the words. It takes no
        // raycasts, and a masked filter can still be tapped.
        var veil = UI.CreateImage(b.transform, "mask", Art + "filter_mask", new Vector2(290, 128));
        veil.raycastTarget = false;
        var t = UI.CreateText(b.transform, "text", caption, 48, Color.White, TextAnchor.MiddleCenter, new Vector2(250, 90));
        t.rectTransform.anchoredPosition = new Vector2(0, 5);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 24;
        t.resizeTextMaxSize = 48;
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(0x3F, 0xA8, 0x8C);
        o.effectDistance = new Vector2(3, 3);
        Translate(t, term);
        mask = veil.gameObject;
        return b;
    }

    private static void BuildDetail(Transform page)
    {
        var root = UI.CreateObject("PlateDetail", page, new Vector2(600, 700));
        root.anchoredPosition = new Vector2(475, 55);
        var detail = root.gameObject.AddComponent<PlateDetail>();
        // First child, so the glow lies behind the miniature, the stars and the sticker.
        var glow = UI.CreateImage(root.transform, "glow", Art + "detail_glow", new Vector2(560, 560));
        glow.raycastTarget = false;
        glow.rectTransform.anchoredPosition = new Vector2(0, -20);
        var big = Miniature(root.transform);
        big.transform.localScale = new Vector3(DetailMiniatureScale, DetailMiniatureScale, 1);
        big.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -40);
        // The detail starts without a cake; a picture appears only once a record is shown in it.
        big.HideAll();
        detail.plateCakeUI = big;

        var stars = UI.CreateObject("stars", root.transform, new Vector2(440, 100));
        stars.anchoredPosition = new Vector2(-30, 255);
        for (int i = 0; i < 4; i++)
        {
            // Four places 110 apart around the row's middle: x is -165, -55, 55 and 165.
            var at = new Vector2(-165 + i * 110, 0);
            PopupKit.Icon(stars.transform, "starSlot" + i, "UI/Common/star_empty", at, 90);
            // The filled star covers the empty one at the same place, so switching off a filled
            // star reveals its slot. The list runs from left to right, so showing the first n
            // entries gives a rating of n stars.
            detail.stars.Add(PopupKit.Icon(stars.transform, "star" + i, "UI/Common/star_filled", at, 90).gameObject);
        }
        detail.starObj = stars.gameObject;

        // The sticker has no sprite yet, because it depends on the cake shown. The negative angle
        // tilts it 12 degrees clockwise.
        var sticker = PopupKit.Icon(root.transform, "imageLevelComplete", null, new Vector2(215, 110), 150);
        sticker.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(-12));
        detail.imageLevelComplete = sticker;
    }

    // ---------------------------------------------------------------- a sale item
    /// <summary>The template of one sale item: frame, cake picture, price tag, caption, clock, mask and selection frame.</summary>
    public static GameObject SaleItem()
    {
        // Made without a parent, like the goods tile. ItemSell works through the fields filled in
        // here, and most of its state changes are just switching these children on and off.
        var root = UI.CreateObject("ItemSell", (Transform?)null, TileSize);
        var frame = root.gameObject.AddComponent<Image>();
        frame.sprite = Content.LoadSprite(Art + "tile");
        frame.raycastTarget = true;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = frame;
        b.transition = Selectable.Transition.Scale;
        var item = root.gameObject.AddComponent<ItemSell>();
        item.button = b;
        // Lets the whole tile be faded or blocked at once. It is not stored in a field, so code
        // that wants it has to fetch it from the tile.
        root.gameObject.AddComponent<CanvasGroup>();

        // Created before the picture so that it lies under the cake. It is hidden until
        // ItemSell.ShowUI finds the cake on sale and raises the picture off the ground.
        var shadow = UI.CreateImage(root.transform, "shadow", Art + "shadow", new Vector2(200, 44));
        shadow.raycastTarget = false;
        shadow.rectTransform.anchoredPosition = new Vector2(0, -62);
        shadow.gameObject.SetActive(false);
        item.shadow = shadow;

        // The miniature and the snapshot share this group, so the tween to PictureSellingY lifts
        // both together. It starts at y 0, the resting height of a cake that is not on sale.
        var picture = UI.CreateObject("picture", root.transform, new Vector2(220, 220));
        picture.anchoredPosition = Vector2.Zero;
        item.picture = picture.transform;
        var mini = Miniature(picture.transform);
        mini.transform.localScale = new Vector3(TileMiniatureScale, TileMiniatureScale, 1);
        item.plateCakeUI = mini;
        // Later sibling of the miniature, so a snapshot covers it when shown. It stays hidden
        // until ItemSell.ShowUI loads one for the record.
        var snapshot = UI.CreateImage(picture.transform, "icon", (Sprite?)null, new Vector2(220, 220));
        snapshot.preserveAspect = true;
        snapshot.raycastTarget = false;
        snapshot.gameObject.SetActive(false);
        item.icon = snapshot;

        var price = UI.CreateImage(root.transform, "objPrice", "UI/Common/price_tag", new Vector2(190, 90));
        price.raycastTarget = false;
        // ItemSell remembers this position as the tag's home the first time it shows a record. On
        // sale the tag moves up by PriceRaise, from -118 to -18, which frees the bottom of the
        // tile for the status caption at -122.
        price.rectTransform.anchoredPosition = new Vector2(0, -118);
        PopupKit.Icon(price.transform, "coin", PopupKit.CoinIcon, new Vector2(-30, 0), 60);
        var priceText = UI.CreateText(price.transform, "textPrice", "0", 44, PopupKit.Ink, TextAnchor.MiddleLeft, new Vector2(100, 64));
        priceText.rectTransform.anchoredPosition = new Vector2(46, 2);
        priceText.resizeTextForBestFit = true;
        priceText.resizeTextMinSize = 22;
        priceText.resizeTextMaxSize = 48;
        item.objPrice = price.gameObject;
        item.textPrice = priceText;

        var status = UI.CreateText(root.transform, "textStatus", "", 40, Color.White, TextAnchor.MiddleCenter, new Vector2(250, 60));
        status.rectTransform.anchoredPosition = new Vector2(0, -122);
        status.resizeTextForBestFit = true;
        status.resizeTextMinSize = 22;
        status.resizeTextMaxSize = 40;
        var so = status.gameObject.AddComponent<Outline>();
        so.effectColor = TabInk;
        so.effectDistance = new Vector2(3, 3);
        status.gameObject.SetActive(false);
        item.textStatus = status;

        // Sits in the top right corner, covering x 52 to 136 and y 74 to 158 of a tile whose edges
        // are at 140 and 160. The parts are stacked as face, fill, hand and cap, so the cap hides
        // the hand's pivot.
        var clock = UI.CreateObject("objTime", root.transform, new Vector2(84, 84));
        clock.anchoredPosition = new Vector2(94, 116);
        var face = UI.CreateImage(clock.transform, "face", Art + "clock_face", new Vector2(84, 84));
        face.raycastTarget = false;
        var fill = UI.CreateImage(clock.transform, "imageClock", Art + "clock_fill", new Vector2(64, 64));
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        // The fill starts at the top and grows clockwise to match the hand, which ItemSell turns
        // by -360 degrees times the same fraction. At a quarter of the sale time the fill covers a
        // quarter and the hand has turned 90 degrees clockwise. Changing the origin or direction
        // here would part the two.
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillClockwise = true;
        fill.fillAmount = 0f;
        var hand = UI.CreateImage(clock.transform, "imageClockWise", Art + "clock_hand", new Vector2(20, 64));
        hand.raycastTarget = false;
        var cap = UI.CreateImage(clock.transform, "cap", Art + "clock_cap", new Vector2(18, 18));
        cap.raycastTarget = false;
        clock.gameObject.SetActive(false);
        item.objTime = clock.gameObject;
        item.imageClock = fill;
        item.imageClockWise = hand;

        // Visible from the start, since a new tile is unselected; ItemSell.Click hides it and
        // shows the selection frame, and Deselect does the reverse.
        var mask = UI.CreateImage(root.transform, "mask", Art + "tile_mask", TileSize);
        mask.raycastTarget = false;
        item.mask = mask.gameObject;
        var select = UI.CreateImage(root.transform, "selectImage", Art + "tile_select", TileSize + new Vector2(16, 16));
        select.raycastTarget = false;
        select.gameObject.SetActive(false);
        item.selectImage = select.gameObject;
        return root.gameObject;
    }

    // ---------------------------------------------------------------- a cake miniature
    /// <summary>
    /// A cake miniature in the cut step's own geometry (reference pixels): the stands, the plate, and for
    /// each cake type its floors of slice slots with their overlays and a pattern layer per floor.
    /// </summary>
    public static PlateCakeUI Miniature(Transform parent)
    {
        // Built at full reference size; callers scale the returned object, so the measurements
        // below need no knowledge of where the miniature is used.
        var root = UI.CreateObject("PlateCakeUI", parent, MiniatureSize);
        var ui = root.gameObject.AddComponent<PlateCakeUI>();
        var plateAt = new Vector2(0, MiniaturePlateY);
        // Both stands are placed at the same spot and before the plate, so the plate covers their
        // upper edge.
        ui.vip = Picture(root.transform, "vip", PlateCakeUI.VipFolder + "stand_2", plateAt - new Vector2(0, StandDrop));
        ui.foot = Picture(root.transform, "foot", PlateCakeUI.FootFolder + "stand_1", plateAt - new Vector2(0, StandDrop));
        ui.plate = Picture(root.transform, "plate", PlateCakeUI.PlateFolder + "plate", plateAt);
        // A cake stands on one or the other; the record says which.
        ui.vip.gameObject.SetActive(false);

        // No cake floors exist yet. AddArrangement builds them when this callback is invoked for a
        // type, so a miniature need not carry the slots and patterns of types it does not show.
        ui.buildArrangement = AddArrangement;
        return ui;
    }

    /// <summary>Builds one cake type's arrangement into a miniature and hands it its fields.</summary>
    public static void AddArrangement(PlateCakeUI ui, TypeCake type)
    {
        // Must equal the plate position used in Miniature, or the cake would float off its plate.
        var plateAt = new Vector2(0, MiniaturePlateY);
        var t = ui.transform;
        // Layers are indexed from the bottom floor up, so FloorsOf has to return at least as many
        // floors as are read here: one, one, three and two. A type without a case builds nothing.
        // Calling this twice for one type adds a second arrangement and leaves the first in the
        // tree with no field pointing to it.
        switch (type)
        {
            case TypeCake.CakeShort:
                ui.posCakeShort = Arrangement(t, "posCakeShort", type, plateAt, out var shortLayers);
                ui.floorCakeShortObj = shortLayers[0];
                break;
            case TypeCake.CakeRotund:
                ui.posCakeCircle = Arrangement(t, "posCakeCircle", type, plateAt, out var circleLayers);
                ui.floorCakeCircleObj = circleLayers[0];
                break;
            case TypeCake.Cake3Floor:
                ui.posCake3Floor = Arrangement(t, "posCake3Floor", type, plateAt, out var floorLayers);
                ui.floorCakeFlatObj = floorLayers[0];
                ui.floorCakeCircle3FloorObj = floorLayers[1];
                ui.floorCakeCilynderObj = floorLayers[2];
                break;
            case TypeCake.CakeWedding:
                ui.posCakeWeding = Arrangement(t, "posCakeWeding", type, plateAt, out var weddingLayers);
                ui.floor1CakeWeddingObj = weddingLayers[0];
                ui.floor2CakeWeddingObj = weddingLayers[1];
                break;
        }
    }

    private static Image Picture(Transform parent, string name, string sprite, Vector2 at, Vector2? size = null)
    {
        // Without a size the image is created from the sprite alone. Raycasts are off so that a
        // tap on the cake reaches the tile's frame behind it.
        var img = UI.CreateImage(parent, name, sprite, size);
        img.raycastTarget = false;
        img.rectTransform.anchoredPosition = at;
        return img;
    }

    /// <summary>
    /// One cake type's slots, floors bottom to top as the decoration plate lays them, and a pattern layer
    /// over each floor: its first child the plain body, then the floor's body patterns.
    /// </summary>
    private static GameObject Arrangement(Transform parent, string name, TypeCake type, Vector2 plateAt, out GameObject[] layers)
    {
        // A point without size at the plate's middle; the slots and layers are placed relative to
        // it.
        var root = UI.CreateObject(name, parent, Vector2.Zero);
        root.anchoredPosition = plateAt;
        var pos = root.gameObject.AddComponent<PosFloor>();
        var floors = CutAndCatchCakeScene.FloorsOf(type);
        var floorsOfBody = BodyFloors.OfCake(type).ToArray();
        layers = new GameObject[floors.Length];
        float y = 7f; // the plate's top, 7 px above its middle
        for (int f = 0; f < floors.Length; f++)
        {
            // Slice sizes are scaled first and the floor's width follows from them, so the slots
            // of a floor lie side by side without gaps.
            var (kind, scale) = floors[f];
            float w = kind.SliceWidth * scale, h = kind.Height * scale, width = kind.Slices * w;
            for (int i = 0; i < kind.Slices; i++)
            {
                // Centres the row on the plate. Four slices of width 100 give x -150, -50, 50 and
                // 150, and the y is the middle of the floor.
                var at = new Vector2(-width / 2 + (i + 0.5f) * w, y + h / 2);
                // The slot number runs on across floors, so the name matches the index in
                // sliceCakes, bottom floor first and left to right. Code that fills slots by index
                // depends on this order.
                pos.sliceCakes.Add(Slot(root.transform, "slot_" + pos.sliceCakes.Count, kind, i, scale, at, creamed: i < kind.Slices - 1));
            }
            // Added after the floor's slots so that it covers them, and before the next floor's
            // slots so that they in turn cover it.
            var layer = UI.CreateObject("layer_" + kind.Art, root.transform, new Vector2(width, h));
            layer.anchoredPosition = new Vector2(0, y + h / 2);
            // Four units wider than the floor on each side, and 42 % of its height but at most 56:
            // a floor 100 high gets 42, one of 150 gets 56.
            var plain = UI.CreateImage(layer.transform, "plain", PlainBody, new Vector2(width + 8, MathF.Min(56, h * 0.42f)));
            plain.raycastTarget = false;
            // Puts the band's top edge 4 units above the floor's top, whatever its height.
            plain.rectTransform.anchoredPosition = new Vector2(0, h / 2 - plain.rectTransform.sizeDelta.Y / 2 + 4);
            // The decoration's own body patterns of this floor, named as the record stores them.
            if (floorsOfBody.Length > f)
                foreach (var pattern in BodyFloors.Patterns)
                {
                    var patternName = BodyFloors.PatternName(floorsOfBody[f], pattern);
                    // The object's name is the pattern name itself, so a pattern can be found by
                    // the name in the record. The patterns start hidden, which leaves the plain
                    // body as the default look.
                    var img = UI.CreateImage(layer.transform, patternName, BodyFloors.ArtRoot + kind.Art + "/" + patternName);
                    img.raycastTarget = false;
                    img.rectTransform.sizeDelta *= scale;
                    img.gameObject.SetActive(false);
                }
            layers[f] = layer.gameObject;
            // The next floor starts 6 units below this one's top so that the floors join. With a
            // height of 120, the first floor covers 7 to 127 and the second begins at 121.
            y += h - 6f;
        }
        // Hidden until the miniature shows a cake of this type, since the arrangements of
        // different types stand on the same plate.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>One slice slot: the slice, its scorch marks, its three bandages and (but the floor's last) its cream.</summary>
    private static SliceUI Slot(Transform parent, string name, CutAndCatchCakeScene.FloorKind kind, int index, float scale, Vector2 at, bool creamed)
    {
        // The index moves on from the floor's first slice picture, so neighbouring slots show
        // consecutive slices of the same cake.
        var sprite = Content.LoadSprite(SlicesArt + (kind.FirstType + index));
        var img = UI.CreateImage(parent, name, sprite);
        img.raycastTarget = false;
        // The slice keeps its picture's proportions and is only scaled, while the scorch marks
        // below are stretched to the slot's nominal width and height.
        img.rectTransform.sizeDelta *= scale;
        img.rectTransform.anchoredPosition = at;
        var slot = img.gameObject.AddComponent<SliceUI>();
        float w = kind.SliceWidth * scale, h = kind.Height * scale;
        slot.scorchNormal = Overlay(img.transform, "scorchNormal", ScorchArt + "scorch_normal", new Vector2(w, h), Vector2.Zero);
        slot.scorchHigh = Overlay(img.transform, "scorchHigh", ScorchArt + "scorch_high", new Vector2(w, h), Vector2.Zero);
        var bandages = UI.CreateObject("bandages", img.transform, Vector2.Zero);
        // Bandages shrink with narrow slices but are capped: a slice width of 100 gives a factor
        // of 0.5, and from 110 upwards it stays 0.55, before the floor's scale.
        float bs = MathF.Min(0.55f, kind.SliceWidth / 100f * 0.5f) * scale;
        for (int b = 0; b < 3; b++)
        {
            // Object names count from 0 and pictures from 1, so "bandage_0" shows the picture
            // "bandage_1".
            var band = UI.CreateImage(bandages.transform, "bandage_" + b, Art + "bandage_" + (b + 1));
            band.raycastTarget = false;
            band.rectTransform.sizeDelta *= bs;
            band.rectTransform.anchoredPosition = new Vector2(0, -0.1f * h);
            band.gameObject.SetActive(false);
        }
        // Two switches guard a bandage: this group and the single bandage are both off, so both
        // must be turned on before one is seen.
        bandages.gameObject.SetActive(false);
        slot.bandages = bandages.gameObject;
        if (creamed)
        {
            // As the cut step places it: the swirl's bottom edge on the slice's top.
            float cs = MathF.Min(0.55f, kind.SliceWidth / 100f * 0.6f);
            var cream = UI.CreateImage(img.transform, "cream", Art + "cream_swirl");
            cream.raycastTarget = false;
            cream.rectTransform.sizeDelta *= cs * scale;
            // With a slice width of 100 and scale 1, cs is 0.55 and the swirl's centre lies 60 x
            // 0.55 - 6 = 27 units above the slice's top.
            cream.rectTransform.anchoredPosition = new Vector2(0, h / 2 + (60f * cs - 6f) * scale);
            cream.gameObject.SetActive(false);
            slot.cream = cream.gameObject;
        }
        // For a floor's last slice the cream field is left unset, so code that shows cream has to
        // allow for a slot without it.
        return slot;
    }

    private static GameObject Overlay(Transform parent, string name, string sprite, Vector2 size, Vector2 at)
    {
        // Hidden at creation, and positioned relative to the slice's centre, so it follows the
        // slice when that moves.
        var img = UI.CreateImage(parent, name, sprite, size);
        img.raycastTarget = false;
        img.rectTransform.anchoredPosition = at;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}
