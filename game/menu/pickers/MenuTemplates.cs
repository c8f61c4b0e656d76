using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The hub's own templates: the mini-game unlock question (which the hub creates itself, under
/// "Prefabs/UI/Popup/") and the cake-type spinner's cell. Drawn in the popups' house style.
/// </summary>
public static class MenuTemplates
{
    /// <summary>The picture of each mini-game.</summary>
    public static string PictureOf(TypeMinigame t) => (MinigameTable.Of(t) ?? MinigameTable.All[^1]).picture;

    /// <summary>The cake pictures of the picker, by cake type.</summary>
    public static readonly string[] CakePictures =
    {
        "Menu/Cakes/cake_short", "Menu/Cakes/cake_rotund", "Menu/Cakes/cake_three_floor", "Menu/Cakes/cake_wedding", "Menu/Cakes/cake_coming_soon",
    };

    public static void AddTo(GameDefinition game) => game.Template(MainMenu.PathUnlockMinigame, UnlockMinigame);

    private static GameObject UnlockMinigame()
    {
        var root = UI.CreateObject("PopupUnlockMinigame", (Transform?)null);
        root.Stretch(Vector2.Zero, Vector2.Zero);
        var popup = root.gameObject.AddComponent<PopupUnlockMinigame>();
        popup.bg = UI.CreateBackdrop(root.transform);

        var card = UI.CreateImage(root.transform, "content", PopupKit.CardSprite, PopupKit.CardSize);
        card.raycastTarget = true;
        card.transform.localScale = new Vector3(0, 0, 1);
        popup.content = card.gameObject;
        Ribbon(card.transform, "UI/Common/lock");

        popup.catchEgg = Picture(card.transform, TypeMinigame.CatchEgg, "catchEgg");
        popup.findChicken = Picture(card.transform, TypeMinigame.ChickenFinding, "findChicken");
        popup.cutCake = Picture(card.transform, TypeMinigame.CutCake, "cutCake");
        popup.chickenJump = Picture(card.transform, TypeMinigame.ChickenJump, "chickenJump");

        var detail = UI.CreateText(card.transform, "textDetail", "", 56, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(780, 120));
        detail.resizeTextForBestFit = true;
        detail.resizeTextMinSize = 30;
        detail.resizeTextMaxSize = 56;
        detail.rectTransform.anchoredPosition = new Vector2(0, -95);
        popup.textDetail = detail;

        popup.imageCoin = PopupKit.Icon(card.transform, "imageCoin", PopupKit.CoinIcon, new Vector2(-60, -175), 72).gameObject;
        popup.imageDiamond = PopupKit.Icon(card.transform, "imageDiamond", PopupKit.DiamondIcon, new Vector2(-60, -175), 72).gameObject;
        popup.textPrice = PopupKit.Label(card.transform, "textPrice", "", new Vector2(60, -175), 52);

        popup.btNo = PillButton(card.transform, "btNo", PopupKit.NoSprite, PopupKit.NoGlyph, PopupKit.NoAt);
        popup.btYes = PillButton(card.transform, "btYes", PopupKit.YesSprite, PopupKit.YesGlyph, PopupKit.YesAt);
        return root.gameObject;
    }

    private static GameObject Picture(Transform card, TypeMinigame t, string name)
    {
        var img = PopupKit.Icon(card, name, PictureOf(t), new Vector2(0, 95), 250);
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>The pink ribbon over a card's top edge, with an icon on it.</summary>
    public static Image Ribbon(Transform card, string icon, float cardHeight = 640)
    {
        var ribbon = UI.CreateImage(card, "ribbon", PopupKit.RibbonSprite);
        ribbon.raycastTarget = false;
        ribbon.rectTransform.anchoredPosition = new Vector2(0, cardHeight / 2 + 10);
        PopupKit.Icon(ribbon.transform, "ribbonIcon", icon, new Vector2(0, 8), 104);
        return ribbon;
    }

    /// <summary>A big pill button with a glyph on its face.</summary>
    public static Button PillButton(Transform parent, string name, string sprite, string glyph, Vector2 at, Vector2? size = null)
    {
        var b = UI.CreateButton(parent, name, sprite, size);
        b.rectTransform.anchoredPosition = at;
        // The pill's face is its top 106 of 120 pixels: the glyph sits in the middle of the face.
        float h = b.rectTransform.sizeDelta.Y;
        PopupKit.Icon(b.transform, "glyph", glyph, new Vector2(0, h * 0.05f), h * 0.7f);
        return b;
    }

    /// <summary>
    /// The spinner's cell: a root that takes taps (a button on a clear image) with an
    /// <see cref="ItemTypeCake"/>, and the children "ImageCake", "TextComminSon", "LockImage",
    /// "CoinImage" (the price tag with its coin) and "TextPrice".
    /// </summary>
    public static GameObject CakeCell()
    {
        var root = UI.CreateImage(null!, "ItemTypeCake", (Sprite?)null, new Vector2(340, 380), new Color(255, 255, 255, 0));
        root.raycastTarget = true;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = root;
        button.transition = Selectable.Transition.None;
        var item = root.gameObject.AddComponent<ItemTypeCake>();

        var cake = UI.CreateImage(root.transform, "ImageCake", (Sprite?)null, new Vector2(360, 360));
        cake.raycastTarget = false;
        cake.rectTransform.anchoredPosition = new Vector2(0, 10);

        var soon = UI.CreateText(root.transform, "TextComminSon", "", 48, Color.White, TextAnchor.MiddleCenter, new Vector2(340, 80));
        soon.rectTransform.anchoredPosition = new Vector2(0, -20);
        soon.resizeTextForBestFit = true;
        soon.resizeTextMinSize = 24;
        soon.resizeTextMaxSize = 48;
        var o = soon.gameObject.AddComponent<Outline>();
        o.effectColor = PopupKit.RibbonInk;
        o.effectDistance = new Vector2(4, 4);

        var lockImage = PopupKit.Icon(root.transform, "LockImage", "UI/Common/lock", new Vector2(0, 40), 120);
        item.imageLock = lockImage.gameObject;

        var tag = UI.CreateImage(root.transform, "CoinImage", "UI/Common/price_tag");
        tag.raycastTarget = false;
        tag.rectTransform.anchoredPosition = new Vector2(0, -140);
        PopupKit.Icon(tag.transform, "coin", PopupKit.CoinIcon, new Vector2(-38, 0), 64);
        item.imageCoin = tag.gameObject;

        var price = UI.CreateText(root.transform, "TextPrice", "", 50, PopupKit.Ink, TextAnchor.MiddleLeft, new Vector2(120, 70));
        price.rectTransform.anchoredPosition = new Vector2(52, -142);
        item.textPrice = price;
        return root.gameObject;
    }

    /// <summary>
    /// The mini-game spinner's cell: a root that takes taps with an <see cref="ItemTypeMinigame"/>, a
    /// framed window with the children "ImageCake" (the game's picture) and "LockImage", and under it
    /// the price tags "CoinImage" and "DiamondImage" with "TextPrice".
    /// </summary>
    public static GameObject MinigameCell()
    {
        var root = UI.CreateImage(null!, "ItemTypeMinigame", (Sprite?)null, new Vector2(340, 400), new Color(255, 255, 255, 0));
        root.raycastTarget = true;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = root;
        button.transition = Selectable.Transition.None;
        var item = root.gameObject.AddComponent<ItemTypeMinigame>();

        var frame = UI.CreateImage(root.transform, "Frame", "Menu/Minigames/cell_frame");
        frame.raycastTarget = false;
        frame.rectTransform.anchoredPosition = new Vector2(0, 10);

        var picture = UI.CreateImage(root.transform, "ImageCake", (Sprite?)null, new Vector2(280, 280));
        picture.raycastTarget = false;
        picture.rectTransform.anchoredPosition = new Vector2(0, 20);

        item.imageLock = PopupKit.Icon(root.transform, "LockImage", "UI/Common/lock", new Vector2(0, 40), 130).gameObject;
        item.imageCoin = PriceTag(root.transform, "CoinImage", "UI/Common/price_tag", PopupKit.CoinIcon);
        item.imageDiamond = PriceTag(root.transform, "DiamondImage", "UI/Common/price_tag_blue", PopupKit.DiamondIcon);

        var price = UI.CreateText(root.transform, "TextPrice", "", 50, PopupKit.Ink, TextAnchor.MiddleLeft, new Vector2(120, 70));
        price.rectTransform.anchoredPosition = new Vector2(52, -152);
        item.textPrice = price;
        return root.gameObject;
    }

    private static GameObject PriceTag(Transform cell, string name, string tagSprite, string icon)
    {
        var tag = UI.CreateImage(cell, name, tagSprite);
        tag.raycastTarget = false;
        tag.rectTransform.anchoredPosition = new Vector2(0, -150);
        PopupKit.Icon(tag.transform, "icon", icon, new Vector2(-38, 0), 64);
        return tag.gameObject;
    }
}
