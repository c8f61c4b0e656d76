/*
 * Builds each popup's object tree in code and registers the builders under the paths that
 * PopupManager opens. AddTo hands the path and builder pairs to the game definition; later
 * PopupManager finds a template by path, instantiates it, takes the popup component from its root
 * and fills in the values of that showing. A builder starts with PopupKit.Frame, which makes the
 * root, component and card, then adds parts to the card and stores them in the component's fields.
 * Values known at showing time are left as placeholders such as "0", an empty text or a null
 * sprite.
 */
namespace CakeGame;

/// <summary>
/// The popup templates under "Prefabs/UI/Popup/", in the house style of <see cref="PopupKit"/>.
/// The game adds them before its screens' own templates, so a fuller one a screen adds under the same
/// path replaces the plain one.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// The component a builder passes to Frame must fit the type PopupManager asks for under the
    /// same path. PathAskUpgradeOven, for example, is opened as PopupAskBuyTool, so AskUpgradeOven
    /// frames that type; with a mismatch Make logs an error, destroys the new object and returns
    /// null.
    /// </summary>
    private static readonly (string path, Func<GameObject> build)[] s_templates =
    {
        (PopupManager.PathSeeYouAgain, SeeYouAgain),
        (PopupManager.PathMaxVideo, PopupLimitVideoAds.BuildTemplate),
        (PopupManager.PathNotEnoughCoin, NotEnoughCoin),
        (PopupManager.PathShops, ShopUI.BuildTemplate),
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

    /// <summary>
    /// Passes the builders themselves without running them here. It has to run before the first
    /// popup opens, because Make refuses a path for which no template exists.
    /// </summary>
    public static void AddTo(GameDefinition game)
    {
        foreach (var (path, build) in s_templates) game.Template(path, build);
    }

    private static GameObject SeeYouAgain()
    {
        var p = PopupKit.Frame<PopupSeeYouAgain>("PopupSeeYouAgain", "UI/Common/heart");
        // Message sets both the font size and the best-fit maximum to 60, so both are raised to
        // 72; with the old maximum the fitted text would stay at 60. The text is reached through
        // p.text, which Message has just set.
        PopupKit.Message(p, "", y: 20, height: 300).fontSize = 72;
        p.text!.resizeTextMaxSize = 72;
        return p.gameObject;
    }

    private static GameObject NotEnoughCoin()
    {
        var p = PopupKit.Frame<PopupNotEnoughCoin>("popupNotEnoughCoin", "UI/Common/lock");
        PopupKit.Message(p, y: 110, height: 180);
        var card = PopupKit.Card(p);
        // The number starts right of the icon, as in the other icon-and-number pairs.
        p.imageCoin = PopupKit.Icon(card, "imageCoin", PopupKit.CoinIcon, new Vector2(-70, -40), 110).gameObject;
        p.imageDiamond = PopupKit.Icon(card, "imageDiamond", PopupKit.DiamondIcon, new Vector2(-70, -40), 110).gameObject;
        // Both icons lie on the same spot, so they start hidden and the popup can show the one
        // that matches its typeCoin.
        p.imageCoin.SetActive(false);
        p.imageDiamond.SetActive(false);
        // The label is left-aligned in a box 260 wide centred on 130, so the number starts at x 0.
        // The icon ends at -70 + 55 = -15, which leaves a gap of 15.
        p.textValue = PopupKit.Label(card, "textValue", "0", new Vector2(130, -40), 72);
        PopupKit.NoButton(p);
        // YesButton defaults to the middle of the card and NoButton to the left, so a card with
        // both must pass YesAt here or the two would crowd each other.
        PopupKit.YesButton(p, PopupKit.YesAt);
        return p.gameObject;
    }

    private static GameObject NotEnoughBakingMaterial()
    {
        var p = PopupKit.Frame<PopupNotEnoughBakingMaterial>("PopupNotEnoughBakingmaterial", "UI/Common/lock");
        PopupKit.Message(p, y: 160, height: 130);
        // An empty holder for what is missing; nothing is put in it here. At 840 wide it leaves 30
        // on each side of the 900 card.
        p.rowMissing = UI.CreateObject("rowMissing", PopupKit.Card(p), new Vector2(840, 240));
        p.rowMissing.anchoredPosition = new Vector2(0, 0);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject Notifi()
    {
        // PopupBase itself is enough here: the manager writes the message straight into p.text,
        // which Message sets on the next line.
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
        // The enum value is the index into CakePictures, so the array's order must follow
        // TypeCake. The three pictures share one place and start hidden, as they would otherwise
        // cover each other.
        p.cakeCircle = Picture(card, "cakeCircle", MenuTemplates.CakePictures[(int)TypeCake.CakeRotund], new Vector2(0, 70), 300);
        p.cake3Floor = Picture(card, "cake3Floor", MenuTemplates.CakePictures[(int)TypeCake.Cake3Floor], new Vector2(0, 70), 300);
        p.cakeWedding = Picture(card, "cakeWedding", MenuTemplates.CakePictures[(int)TypeCake.CakeWedding], new Vector2(0, 70), 300);
        PopupKit.Message(p, y: -105, height: 90);
        // CloseButton stores itself in btNo, the field NoButton also uses, so a card takes one or
        // the other; a second call would replace the first button in that field.
        PopupKit.CloseButton(p);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private static GameObject UnlockMinigame()
    {
        var p = PopupKit.Frame<PopupNotifiUnlockMinigame>("PopupNotifiUnlockMinigame", "UI/Common/star_filled");
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 200, height: 90);
        // The pictures reach up to 30 + 125 = 155, exactly where the message box ends (200 - 45),
        // so enlarging either one makes them overlap.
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
        var p = PopupKit.Frame<PopupNotifiPaymentSuccess>("PopupNotifiPaymentSuccess", PopupKit.CoinIcon);
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 200, height: 100);
        // The bursts are added before the icon so that they are drawn behind it and the coins seem
        // to fly out from it.
        p.particleCoin = Burst(card, "particleCoin", PopupKit.CoinIcon);
        p.particleDiamond = Burst(card, "particleDiamond", PopupKit.DiamondIcon);
        p.spCoin1 = Content.LoadSprite(ShopUI.Art + "reward_coins");
        p.icon = PopupKit.Icon(card, "icon", null, new Vector2(-150, 90), 260);
        p.textValue = PopupKit.Label(card, "textValue", "+0", new Vector2(170, 90), 110, PopupKit.RibbonInk, TextAnchor.MiddleCenter, 320);
        p.textCoin = PopupKit.IconAndNumber(card, "textCoin", PopupKit.CoinIcon, "0", new Vector2(-190, -90));
        // IconAndNumber returns the number, so the field holds the text and not its icon. Around x
        // 190 the icon is centred on 120 and the number's box runs from 210 to 430, inside the
        // card's edge at 450.
        p.textDiamond = PopupKit.IconAndNumber(card, "textDiamond", PopupKit.DiamondIcon, "0", new Vector2(190, -90));
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    /// <summary>Coins (or diamonds) bursting out of the middle of the card once, on real time.</summary>
    private static GameObject Burst(Transform card, string name, string sprite)
    {
        var rt = UI.CreateObject(name, card, new Vector2(10, 10));
        // The same point as the icon in PaymentSuccess; move the two together.
        rt.anchoredPosition = new Vector2(-150, 90);
        var e = rt.gameObject.AddComponent<ParticleEmitter>();
        rt.gameObject.AddComponent<UIParticles>();
        e.worldSpace = false;
        // Keeps the burst moving while the game's time scale is zero.
        e.unscaledTime = true;
        e.looping = false;
        e.duration = 0.4f;
        // With no steady rate the burst below is the sole source, and its 18 particles stay under
        // the cap of 24.
        e.rateOverTime = 0;
        e.bursts.Add(new ParticleBurst(0, 18));
        e.maxParticles = 24;
        e.lifetime = new Vector2(0.8f, 1.2f);
        e.speed = new Vector2(420f, 760f);
        e.angle = 90f;
        e.spread = 75f;
        // A particle sent straight up at 760 peaks after about 0.58 seconds, some 222 units up, so
        // it is already falling before its life of at least 0.8 seconds ends.
        e.gravity = new Vector2(0, -1300f);
        e.startSize = new Vector2(46f, 70f);
        e.angularSpeed = new Vector2(-200f, 200f);
        e.spritePath = sprite;
        // Starts inactive so that the coin and diamond bursts don't both play when the popup
        // appears.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Has a picture and no message, so this builder leaves p.text unset. The manager opens it when
    /// checkPermission returns false, which the default in PopupLinks doesn't do.
    /// </summary>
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
        // Made without a sprite; the manager assigns the bought item's picture after
        // instantiating.
        p.imageItem = PopupKit.Icon(PopupKit.Card(p), "imageItem", null, new Vector2(0, 70), 300);
        PopupKit.Message(p, y: -110, height: 110);
        PopupKit.YesButton(p);
        PopupKit.CloseButton(p);
        return p.gameObject;
    }

    private static GameObject GiftDay()
    {
        var p = PopupKit.Frame<PopupNotifiGiftDay>("PopupNotifiGiftDay", PopupKit.DiamondIcon);
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 195, height: 110);
        p.textGiftDay = LanguageTexts.GetValue("gift_diamond_today");
        p.imageDiamond = PopupKit.Icon(card, "imageDiamond", GiftArt + "box_diamonds", new Vector2(-150, 10), 300);
        p.textDiamond = PopupKit.IconAndNumber(card, "textDiamond", PopupKit.DiamondIcon, "+0", new Vector2(170, 10), 120);
        // IconAndNumber makes its number at size 64 in a box 64 × 1.4 = 89.6 high, which still has
        // room for 80.
        p.textDiamond.fontSize = 80;
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    private const string GiftArt = "UI/Gift/";

    private static GameObject GiftLevel()
    {
        var p = PopupKit.Frame<PopupNotifiGiftLevel>("PopupNotifiGiftLevel", "UI/Common/gift_closed");
        var card = PopupKit.Card(p);
        // Icon makes a square box, so its size is replaced with a wide one; the picture still
        // keeps its shape inside 640x170. The message is added afterwards so that it is drawn on
        // top.
        PopupKit.Icon(card, "ribbon", GiftArt + "level_ribbon", new Vector2(0, 175), 560).rectTransform.sizeDelta = new Vector2(640, 170);
        var message = PopupKit.Message(p, y: 185, height: 80);
        message.color = Color.White;
        message.rectTransform.sizeDelta = new Vector2(500, 80);
        message.resizeTextMaxSize = 44;
        message.resizeTextMinSize = 24;
        (p.item1, p.iconItem1, p.textValue1) = GiftRow(card, "item1", PopupKit.CoinIcon, 25);
        (p.item2, p.iconItem2, p.textValue2) = GiftRow(card, "item2", PopupKit.DiamondIcon, -100);
        PopupKit.YesButton(p);
        return p.gameObject;
    }

    /// <summary>One gift row: a soft strip, the gift's icon (a 100-pixels-per-unit sprite at scale 100) and its amount.</summary>
    private static (GameObject row, Image icon, Text amount) GiftRow(Transform card, string name, string icon, float y)
    {
        var row = UI.CreateImage(card, name, GiftArt + "gift_row");
        row.rectTransform.anchoredPosition = new Vector2(0, y);
        // The box of 1.2 multiplied by the scale of 100 shows as 120 units, so changing one means
        // changing the other. Icon and amount are children of the row, so hiding the row hides
        // both.
        var img = PopupKit.Icon(row.transform, "icon", icon, new Vector2(-150, 0), 1.2f);
        img.transform.localScale = new Vector3(100f, 100f, 1f);
        var amount = PopupKit.Label(row.transform, "amount", "+0", new Vector2(90, 0), 76, PopupKit.Ink, TextAnchor.MiddleCenter, 300);
        return (row.gameObject, img, amount);
    }

    private static GameObject AskUpgradeOven()
    {
        var p = PopupKit.Frame<PopupAskBuyTool>("PopupAskUpgradeOven", "UI/Common/icon_coin");
        var card = PopupKit.Card(p);
        PopupKit.Message(p, y: 150, height: 150);
        p.iconItem = PopupKit.Icon(card, "iconItem", null, new Vector2(-200, -30), 180);
        // Coin and diamond share one place beside the price and both start visible, so one has to
        // be switched off once the currency is known.
        p.coin = PopupKit.Icon(card, "coin", PopupKit.CoinIcon, new Vector2(60, -30), 110);
        p.diamond = PopupKit.Icon(card, "diamond", PopupKit.DiamondIcon, new Vector2(60, -30), 110);
        p.textPrice = PopupKit.Label(card, "textPrice", "0", new Vector2(260, -30), 72);
        var value = PopupKit.Icon(card, "itemPecent", "UI/Common/price_tag_blue", new Vector2(-200, -120), 150);
        p.itemPecent = value.gameObject;
        // A child of the price tag, so switching itemPecent off hides the number with it.
        p.textValue = PopupKit.Label(value.transform, "textValue", "", new Vector2(12, 0), 40, Color.White, TextAnchor.MiddleCenter, 130);
        PopupKit.NoButton(p);
        PopupKit.YesButton(p, PopupKit.YesAt);
        return p.gameObject;
    }

    private static GameObject SellCakeSuccess()
    {
        var p = PopupKit.Frame<PopupSellCakeSuccess>("PopupSellCakeSuccess", "UI/Common/icon_coin");
        // Plain decoration that no field refers to. It reaches up to -50 + 65 = 15, just below the
        // message box, which ends at 120 - 90 = 30.
        PopupKit.Icon(PopupKit.Card(p), "coins", PopupKit.CoinIcon, new Vector2(0, -50), 130);
        PopupKit.Message(p, y: 120, height: 180);
        // Yes shows the sold cakes in the market; No just closes.
        PopupKit.NoButton(p);
        PopupKit.YesButton(p, PopupKit.YesAt);
        return p.gameObject;
    }
}
