namespace CakeGame;

/// <summary>
/// The popup templates under "Prefabs/UI/Popup/", in the house style of <see cref="PopupKit"/>.
/// The game adds them before its screens' own templates, so a fuller one a screen adds under the same
/// path replaces the plain one.
/// </summary>
public static class PopupTemplates
{
    private static readonly (string path, Func<GameObject> build)[] s_templates =
    {
        (PopupManager.PathSeeYouAgain, SeeYouAgain),
        (PopupManager.PathMaxVideo, PopupLimitVideoAds.BuildTemplate),
        (PopupManager.PathNotEnoughCoin, NotEnoughCoin),
        (PopupManager.PathShops, Shops),
        (PopupManager.PathNotEnoughBakingMaterial, NotEnoughBakingMaterial),
        (PopupManager.PathNotifi, Notifi),
        (PopupManager.PathAsk, Ask),
        (PopupManager.PathNotifiUnlockCake, UnlockCake),
        (PopupManager.PathNotifiUnlockMinigame, UnlockMinigame),
        (PopupManager.PathNotifiPaymentSuccess, PaymentSuccess),
        (PopupManager.PathNotifiAccessToSave, AccessToSave),
        (PopupManager.PathNotifiBuyItemSuccess, BuyItemSuccess),
        (PopupManager.PathNotifiGiftDay, GiftDay),
        (PopupManager.PathNotifiGiftLevel, GiftLevel),
        (PopupManager.PathAskUpgradeOven, AskUpgradeOven),
        (PopupManager.PathSellCakeSuccess, SellCakeSuccess),
    };

    public static IEnumerable<string> Paths => s_templates.Select(t => t.path);

    public static void AddTo(GameDefinition game)
    {
        foreach (var (path, build) in s_templates) game.Template(path, build);
    }

    private static GameObject SeeYouAgain()
    {
        var p = PopupKit.Frame<PopupSeeYouAgain>("PopupSeeYouAgain", "UI/Common/heart");
        PopupKit.Message(p, "", y: 20, height: 300).fontSize = 72;
        p.text!.resizeTextMaxSize = 72;
        return p.gameObject;
    }

    private static GameObject NotEnoughCoin()
    {
        var p = PopupKit.Frame<PopupNotEnoughCoin>("popupNotEnoughCoin", "UI/Common/lock");
        PopupKit.Message(p, y: 110, height: 180);
        var card = PopupKit.Card(p);
        p.imageCoin = PopupKit.Icon(card, "imageCoin", PopupKit.CoinIcon, new Vector2(-70, -40), 110).gameObject;
        p.imageDiamond = PopupKit.Icon(card, "imageDiamond", PopupKit.DiamondIcon, new Vector2(-70, -40), 110).gameObject;
        p.imageCoin.SetActive(false);
        p.imageDiamond.SetActive(false);
        p.textValue = PopupKit.Label(card, "textValue", "0", new Vector2(10, -40), 72);
        PopupKit.NoButton(p);
        PopupKit.YesButton(p, PopupKit.YesAt);
        return p.gameObject;
    }

    private static GameObject Shops()
    {
        var p = PopupKit.Frame<ShopUI>("PopupShops", "UI/Common/icon_coin");
        var card = PopupKit.Card(p);
        p.highlightCoin = UI.CreateImage(card, "highlightCoin", (Sprite?)null, new Vector2(620, 150), new Color(0xFF, 0xDD, 0x66, 0x70));
        p.highlightCoin.rectTransform.anchoredPosition = new Vector2(0, 110);
        p.highlightDiamond = UI.CreateImage(card, "highlightDiamond", (Sprite?)null, new Vector2(620, 150), new Color(0x88, 0xC8, 0xFA, 0x70));
        p.highlightDiamond.rectTransform.anchoredPosition = new Vector2(0, -50);
        p.textCoin = PopupKit.IconAndNumber(card, "textCoin", PopupKit.CoinIcon, "0", new Vector2(0, 110), 110);
        p.textDiamond = PopupKit.IconAndNumber(card, "textDiamond", PopupKit.DiamondIcon, "0", new Vector2(0, -50), 110);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject NotEnoughBakingMaterial()
    {
        var p = PopupKit.Frame<PopupNotEnoughBakingMaterial>("PopupNotEnoughBakingmaterial", "UI/Common/lock");
        PopupKit.Message(p, y: 160, height: 130);
        p.rowMissing = UI.CreateObject("rowMissing", PopupKit.Card(p), new Vector2(840, 240));
        p.rowMissing.anchoredPosition = new Vector2(0, 0);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject Notifi()
    {
        var p = PopupKit.Frame<PopupBase>("PopupNotifi", "UI/Common/star_filled");
        PopupKit.Message(p, y: 40, height: 300);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject Ask()
    {
        var p = PopupKit.Frame<PopupAsk>("PopupAsk", "UI/Common/button_home");
        PopupKit.Message(p, y: 40, height: 300);
        PopupKit.NoButton(p);
        PopupKit.YesButton(p, PopupKit.YesAt);
        return p.gameObject;
    }

    private static GameObject UnlockCake()
    {
        var p = PopupKit.Frame<PopupNotifiUnlockCake>("PopupNotifiUnlockCake", "UI/Common/star_filled");
        var card = PopupKit.Card(p);
        p.cakeCircle = Picture(card, "cakeCircle", MenuTemplates.CakePictures[(int)TypeCake.CakeRotund], new Vector2(0, 70), 300);
        p.cake3Floor = Picture(card, "cake3Floor", MenuTemplates.CakePictures[(int)TypeCake.Cake3Floor], new Vector2(0, 70), 300);
        p.cakeWedding = Picture(card, "cakeWedding", MenuTemplates.CakePictures[(int)TypeCake.CakeWedding], new Vector2(0, 70), 300);
        PopupKit.Message(p, y: -105, height: 90);
        PopupKit.CloseButton(p);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject UnlockMinigame()
    {
        var p = PopupKit.Frame<PopupNotifiUnlockMinigame>("PopupNotifiUnlockMinigame", "UI/Common/star_filled");
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 200, height: 90);
        p.catchEgg = Picture(card, "catchEgg", MenuTemplates.PictureOf(TypeMinigame.CatchEgg), new Vector2(0, 30), 250);
        p.findChicken = Picture(card, "findChicken", MenuTemplates.PictureOf(TypeMinigame.ChickenFinding), new Vector2(0, 30), 250);
        p.cutCake = Picture(card, "cutCake", MenuTemplates.PictureOf(TypeMinigame.CutCake), new Vector2(0, 30), 250);
        p.chickenJump = Picture(card, "chickenJump", MenuTemplates.PictureOf(TypeMinigame.ChickenJump), new Vector2(0, 30), 250);
        p.textName = PopupKit.Label(card, "textName", "", new Vector2(0, -120), 52, PopupKit.RibbonInk, TextAnchor.MiddleCenter, 700);
        PopupKit.CloseButton(p);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    /// <summary>A picture that waits hidden until its popup shows it.</summary>
    private static GameObject Picture(Transform card, string name, string sprite, Vector2 at, float box)
    {
        var img = PopupKit.Icon(card, name, sprite, at, box);
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    private static GameObject PaymentSuccess()
    {
        var p = PopupKit.Frame<PopupNotifiPaymentSuccess>("PopupNotifiPaymentSuccess", "UI/Common/heart");
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 150, height: 150);
        p.textCoin = PopupKit.IconAndNumber(card, "textCoin", PopupKit.CoinIcon, "0", new Vector2(-190, -30));
        p.textDiamond = PopupKit.IconAndNumber(card, "textDiamond", PopupKit.DiamondIcon, "0", new Vector2(190, -30));
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject AccessToSave()
    {
        var p = PopupKit.Frame<PopupBase>("PopupNotifiAccessToSave", "UI/Common/lock");
        PopupKit.Icon(PopupKit.Card(p), "lock", "UI/Common/lock", new Vector2(0, 50), 200);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject BuyItemSuccess()
    {
        var p = PopupKit.Frame<PopupNotifiBuyItemSuccess>("PopupNotifiBuyItemSuccess", "UI/Common/tick");
        p.imageItem = PopupKit.Icon(PopupKit.Card(p), "imageItem", null, new Vector2(0, 50), 300);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject GiftDay()
    {
        var p = PopupKit.Frame<PopupNotifiGiftDay>("PopupNotifiGiftDay", "UI/Common/icon_diamond");
        var card = PopupKit.Card(p);
        PopupKit.Icon(card, "gift", "UI/Common/gift_open", new Vector2(-150, 50), 260);
        p.textDiamond = PopupKit.IconAndNumber(card, "textDiamond", PopupKit.DiamondIcon, "+0", new Vector2(170, 50), 120);
        p.textDiamond.fontSize = 80;
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject GiftLevel()
    {
        var p = PopupKit.Frame<PopupNotifiGiftLevel>("PopupNotifiGiftLevel", "UI/Common/gift_closed");
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 160, height: 140);
        p.iconItem1 = PopupKit.Icon(card, "iconItem1", PopupKit.CoinIcon, new Vector2(-260, -30), 120);
        p.textValue1 = PopupKit.Label(card, "textValue1", "+0", new Vector2(-70, -30), 64, PopupKit.Ink, TextAnchor.MiddleLeft, 200);
        p.iconItem2 = PopupKit.Icon(card, "iconItem2", PopupKit.DiamondIcon, new Vector2(120, -30), 120);
        p.textValue2 = PopupKit.Label(card, "textValue2", "+0", new Vector2(310, -30), 64, PopupKit.Ink, TextAnchor.MiddleLeft, 200);
        p.item1 = p.iconItem1.gameObject;
        p.item2 = p.iconItem2.gameObject;
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject AskUpgradeOven()
    {
        var p = PopupKit.Frame<PopupAskBuyTool>("PopupAskUpgradeOven", "UI/Common/icon_coin");
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 150, height: 150);
        p.iconItem = PopupKit.Icon(card, "iconItem", null, new Vector2(-200, -30), 180);
        p.coin = PopupKit.Icon(card, "coin", PopupKit.CoinIcon, new Vector2(60, -30), 110);
        p.diamond = PopupKit.Icon(card, "diamond", PopupKit.DiamondIcon, new Vector2(60, -30), 110);
        p.textPrice = PopupKit.Label(card, "textPrice", "0", new Vector2(260, -30), 72);
        PopupKit.NoButton(p);
        PopupKit.YesButton(p, PopupKit.YesAt);
        return p.gameObject;
    }

    private static GameObject SellCakeSuccess()
    {
        var p = PopupKit.Frame<PopupSellCakeSuccess>("PopupSellCakeSuccess", "UI/Common/icon_coin");
        PopupKit.Icon(PopupKit.Card(p), "coins", PopupKit.CoinIcon, new Vector2(0, -50), 130);
        PopupKit.Message(p, y: 120, height: 180);
        PopupKit.YesButton(p);
        return p.gameObject;
    }
}
