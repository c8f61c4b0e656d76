namespace CakeGame;

/// <summary>
/// The buy question as an object of the decoration screen (closed at start), and the unlock burst.
/// Card layout in reference pixels: the picture on its disc in the upper half, the question under it, the
/// price with its currency icon, then No, the video button and Yes along the bottom.
/// </summary>
public static class PopupBuyItemScene
{
    private const string Art = DecorationScreen.Art;

    public static void AddTo(GameDefinition game) => game.Template(PopupBuyItem.TemplateEffectUnlock, BuildUnlockEffect);

    public static PopupBuyItem Build(Transform canvas)
    {
        var root = UI.CreateObject("PopupBuyItem", canvas);
        UI.Stretch(root);
        var popup = root.gameObject.AddComponent<PopupBuyItem>();
        var panel = UI.CreateBackdrop(root.transform, "imagePanel");
        panel.raycastTarget = false;
        popup.imagePanel = panel;

        var card = UI.CreateImage(root.transform, "bg", PopupKit.CardSprite, new Vector2(900, 760));
        card.raycastTarget = true; // taps on the card never reach the table
        card.transform.localScale = Vector3.Zero;
        popup.bg = card.gameObject;

        var disc = UI.CreateImage(card.transform, "disc", Art + "buy_disc");
        disc.raycastTarget = false;
        disc.rectTransform.anchoredPosition = new Vector2(0, 190);
        var picture = UI.CreateImage(disc.transform, "imageItem", (Sprite?)null);
        picture.raycastTarget = false;
        picture.rectTransform.anchoredPosition = new Vector2(0, 8);
        popup.imageItem = picture;

        var question = UI.CreateText(card.transform, "text", "", 52, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(780, 130));
        question.resizeTextForBestFit = true;
        question.resizeTextMinSize = 28;
        question.resizeTextMaxSize = 52;
        question.rectTransform.anchoredPosition = new Vector2(0, -50);
        popup.text = question;

        // The price row: the label ends left of the currency icon, the amount starts right of it.
        popup.text1 = PopupKit.Label(card.transform, "text1", "", new Vector2(-175, -150), 44, null, TextAnchor.MiddleRight, 240);
        popup.imageIconTypeCoin = PopupKit.Icon(card.transform, "imageIconTypeCoin", PopupKit.CoinIcon, new Vector2(0, -150), 80);
        popup.textPrice = PopupKit.Label(card.transform, "textPrice", "", new Vector2(160, -150), 60, new Color(209, 72, 76), TextAnchor.MiddleLeft, 200);
        popup.coinSprite = Content.LoadSprite(PopupKit.CoinIcon);
        popup.diamondSprite = Content.LoadSprite(PopupKit.DiamondIcon);

        popup.btNo = PopupKit.PillButton(card.transform, "btNo", PopupKit.NoSprite, PopupKit.NoGlyph, new Vector2(-250, -290));
        popup.btYes = PopupKit.PillButton(card.transform, "btYes", PopupKit.YesSprite, PopupKit.YesGlyph, new Vector2(250, -290));
        var video = UI.CreateButton(card.transform, "btWatchAdsToUnlock", Art + "button_video");
        video.rectTransform.anchoredPosition = new Vector2(0, -285);
        popup.btWatchAdsToUnlock = video;
        var noVideo = UI.CreateText(card.transform, "textNoVideo", "", 36, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(800, 60));
        noVideo.resizeTextForBestFit = true;
        noVideo.resizeTextMinSize = 22;
        noVideo.resizeTextMaxSize = 36;
        noVideo.rectTransform.anchoredPosition = new Vector2(0, -210);
        noVideo.gameObject.SetActive(false);
        popup.textNoVideo = noVideo;
        return popup;
    }

    /// <summary>Stars and sparkles bursting from the middle of the view, gone when they end.</summary>
    private static GameObject BuildUnlockEffect()
    {
        var go = new GameObject("effect_unlockStamp");
        foreach (var (sprite, count, speed) in new[] { (Art + "effect_unlock_star", 16, 5f), (Art + "effect_sparkle_1", 24, 3.5f) })
        {
            var part = new GameObject("burst");
            part.transform.SetParent(go.transform, false);
            var e = part.AddComponent<ParticleEmitter>();
            e.looping = false;
            e.duration = 0.3f;
            e.rateOverTime = 0;
            e.bursts.Add(new ParticleBurst(0, count));
            e.lifetime = new Vector2(0.6f, 1.1f);
            e.speed = new Vector2(speed * 0.5f, speed);
            e.spread = 180;
            e.gravity = new Vector2(0, -2);
            e.startSize = new Vector2(0.25f, 0.5f);
            e.endColor = new Color(255, 255, 255, 0);
            e.spritePath = sprite;
            e.sortingOrder = 80;
            part.AddComponent<ParticleRenderer>();
        }
        go.AddComponent<SelfDestruct>().selfdestruct_in = 1.6f;
        return go;
    }
}
