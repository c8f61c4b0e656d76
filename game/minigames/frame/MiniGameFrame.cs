namespace CakeGame;

/// <summary>
/// The frame's content, added by every mini-game's scene builder onto the scene's canvas: hearts top
/// left, the energy bar with its flame, level icon and next-gift level in the middle, coins, pause and
/// sound top right, the pause overlay, the win or lose overlay and the end panel. Targets are at
/// least 100 reference pixels.
/// </summary>
public static class MiniGameFrame
{
    public const string Ui = MiniGameArt.Ui;
    public const string Rigs = MiniGameArt.Rigs;
    public const string WinRig = Rigs + "win", LoseRig = Rigs + "lose", GiftRig = Rigs + "gift_flash", FlameRig = Rigs + "flame_blue";
    public const string TutorialRig = Rigs + "tutorial_";
    /// <summary>Where the end panel waits, off the right edge, before it slides in.</summary>
    public const float EndPanelStartX = 2000f;

    public static readonly Color Ink = new(0x6E, 0x3F, 0x26);
    private static readonly Color[] s_giftColours =
    {
        new(0xD9, 0x80, 0x2E), new(0x3D, 0x88, 0xCC), new(0x8A, 0x5C, 0xC4), new(0xD9, 0x62, 0x8C), new(0x46, 0xA0, 0x46),
    };

    /// <summary>Adds the flame template the bar hangs at its tip.</summary>
    public static void AddTo(GameDefinition game) => game.Template(MiniGame_TopMenuManager.FlamePath, BuildFlame);

    /// <summary>Builds the frame and its overlay on <paramref name="canvas"/>.</summary>
    public static MiniGame_TopMenuManager Build(Canvas canvas)
    {
        var root = UI.CreateObject("MiniGame_TopMenuManager", canvas.transform);
        UI.Stretch(root);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0);
        dim.enabled = false;
        dim.raycastTarget = false;
        var m = root.gameObject.AddComponent<MiniGame_TopMenuManager>();

        Hearts(m, root);
        Bar(m, root);
        Counters(m, root);
        PausePopup(m, root);
        EndPanel(m, root);
        Overlay(canvas.transform);
        return m;
    }

    private static void Hearts(MiniGame_TopMenuManager m, RectTransform root)
    {
        var holder = Corner(root, "Hearts", new Vector2(0, 1), new Vector2(40, -30), new Vector2(500, 130));
        var row = UI.CreateObject("HeartRow", holder, new Vector2(500, 130));
        for (int i = 0; i < MiniGameRules.HeartIcons; i++)
        {
            var h = UI.CreateImage(row.transform, "Heart" + i, "UI/Common/heart", new Vector2(110, 110));
            h.rectTransform.anchoredPosition = new Vector2(-180 + 120 * i, 0);
            h.raycastTarget = false;
            m.heart[i] = h;
        }
        var x = UI.CreateText(row.transform, "TextX", "", 64, Color.White);
        x.rectTransform.anchoredPosition = new Vector2(-180 + 120 * 3, 0);
        x.enabled = false;
        m.textX = x;
    }

    private static void Bar(MiniGame_TopMenuManager m, RectTransform root)
    {
        var holder = Corner(root, "EnergyBar", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 140));
        holder.pivot = new Vector2(0.5f, 1);
        var frame = UI.CreateImage(holder.transform, "BarFrame", "UI/Common/progress_frame", new Vector2(640, 72));
        frame.rectTransform.anchoredPosition = new Vector2(0, -60);
        frame.raycastTarget = false;
        // The fill hangs on the bar's holder, so the end hides the whole bar with its icon and gift.
        var fill = UI.CreateImage(holder.transform, "BarFill", "UI/Common/progress_fill", new Vector2(612, 44));
        fill.rectTransform.anchoredPosition = frame.rectTransform.anchoredPosition;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.color = new Color(0x88, 0xC8, 0xFA);
        fill.raycastTarget = false;
        m.valueOfEnergyBar = fill;

        // The flame rides on its own holder, which the end hides.
        var flameHolder = UI.CreateObject("FlameHolder", holder.transform, new Vector2(612, 72));
        flameHolder.anchoredPosition = frame.rectTransform.anchoredPosition;
        var flame = UI.CreateObject("EffectEnergyBar", flameHolder, new Vector2(80, 110));
        flame.anchoredPosition = new Vector2(m.minXEffectEnergyBar = -290f, 10);
        m.maxXEffectEnergyBar = 290f;
        flame.gameObject.SetActive(false);
        m.effectEnergyBar = flame.gameObject;

        var icon = UI.CreateImage(holder.transform, "IconLevel", Ui + "level_icon_1", new Vector2(120, 120));
        icon.rectTransform.anchoredPosition = new Vector2(-390, -60);
        icon.raycastTarget = false;
        m.iconLevel = icon;
        m.spriteLevelIcons = new[] { MiniGameArt.Sprite(Ui + "level_icon_1"), MiniGameArt.Sprite(Ui + "level_icon_2"), MiniGameArt.Sprite(Ui + "level_icon_3") };
        var change = UI.CreateImage(icon.transform, "EffectChangeIconLevel", "UI/Common/star_filled", new Vector2(300, 300));
        change.raycastTarget = false;
        m.effectChangeIconLevel = change.gameObject;

        var gift = UI.CreateImage(holder.transform, "GiftIcon", "UI/Common/gift_closed", new Vector2(110, 110));
        gift.rectTransform.anchoredPosition = new Vector2(390, -60);
        gift.raycastTarget = false;
        var next = UI.CreateText(gift.transform, "TextNextLevelToGift", "5", 40, s_giftColours[0]);
        next.rectTransform.anchoredPosition = new Vector2(0, -58);
        next.gameObject.AddComponent<Outline>().effectColor = Color.White;
        m.textNextLevelToGift = next;
        m.colorForTextNextLevelToGift = s_giftColours;

        m.effectGif = MiniGameArt.UiRig(holder.transform, "EffectGif", GiftRig);
        if (m.effectGif) { m.effectGif!.rectTransform.anchoredPosition = new Vector2(390, -60); m.effectGif.gameObject.SetActive(false); }
    }

    private static void Counters(MiniGame_TopMenuManager m, RectTransform root)
    {
        var bgc = Corner(root, "BgCoinDiamond", new Vector2(1, 1), new Vector2(-330, -40), new Vector2(300, 100));
        bgc.pivot = new Vector2(1, 1);
        var pill = UI.CreateImage(bgc.transform, "Pill", "UI/Common/button_pill_yellow", new Vector2(300, 100));
        pill.raycastTarget = false;
        var coin = UI.CreateImage(bgc.transform, "IconCoin", "UI/Common/icon_coin", new Vector2(90, 90));
        coin.rectTransform.anchoredPosition = new Vector2(-100, 4);
        var text = UI.CreateText(bgc.transform, "TextCoin", "0", 56, Ink, TextAnchor.MiddleLeft, new Vector2(190, 90));
        text.rectTransform.anchoredPosition = new Vector2(45, 4);
        m.textCoin = text;
        m.bgCoinDiamond = bgc.gameObject;

        var pauseBt = UI.CreateButton(root.transform, "BtPause", Ui + "button_pause", new Vector2(130, 130), onClick: m.PauseOrResume);
        Place(pauseBt.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-110, -85));
        m.animSetting = pauseBt.gameObject.AddComponent<UiStateAnimator>();

        var soundBt = UI.CreateButton(root.transform, "BtSound", Ui + "unmute", new Vector2(130, 130));
        Place(soundBt.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-250, -85));
        // The sound button sits beside the coins: shift them left of it.
        bgc.anchoredPosition = new Vector2(-330, -40);
        m.sound = soundBt.GetComponent<Image>();
    }

    private static void PausePopup(MiniGame_TopMenuManager m, RectTransform root)
    {
        var popup = UI.CreateBackdrop(root.transform, "PopupPause", 0.5f);
        var resume = UI.CreateImage(popup.transform, "Resume", "UI/Common/button_round_green", new Vector2(300, 300));
        var play = UI.CreateImage(resume.transform, "PlayIcon", Ui + "icon_play", new Vector2(150, 150));
        play.raycastTarget = false;
        var label = UI.CreateText(resume.transform, "Text", "Play", 72, Color.White);
        label.rectTransform.anchoredPosition = new Vector2(0, -220);
        var home = UI.CreateButton(popup.transform, "BtHomePause", "UI/Common/button_home", new Vector2(160, 160), onClick: m.Home);
        home.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        popup.gameObject.SetActive(false);
        m.popupPause = popup.gameObject;
    }

    private static void EndPanel(MiniGame_TopMenuManager m, RectTransform root)
    {
        var panel = UI.CreateImage(root.transform, "PopupGameover", "UI/Common/popup_panel", new Vector2(900, 640));
        panel.rectTransform.anchoredPosition = new Vector2(EndPanelStartX, 0);
        var card = UI.CreateImage(panel.transform, "Card", "UI/Common/popup_panel", new Vector2(900, 640));
        card.raycastTarget = false;
        var ribbon = UI.CreateImage(panel.transform, "Ribbon", "UI/Common/title_ribbon", new Vector2(640, 170));
        ribbon.rectTransform.anchoredPosition = new Vector2(0, 300);
        var title = UI.CreateText(ribbon.transform, "Title", "Well done!", 64, Color.White);
        title.rectTransform.anchoredPosition = new Vector2(0, 14);

        var scores = UI.CreateObject("ScoresSmashCockroach", panel.transform, new Vector2(700, 300));
        scores.anchoredPosition = new Vector2(0, 60);
        var coin = UI.CreateImage(scores.transform, "IconCoin", "UI/Common/icon_coin", new Vector2(120, 120));
        coin.rectTransform.anchoredPosition = new Vector2(-150, 60);
        m.textEndScore = UI.CreateText(scores.transform, "TextScore", "0", 96, Ink, TextAnchor.MiddleLeft, new Vector2(360, 130));
        m.textEndScore.rectTransform.anchoredPosition = new Vector2(110, 60);
        var lvIcon = UI.CreateImage(scores.transform, "IconLevel", Ui + "level_icon_1", new Vector2(110, 110));
        lvIcon.rectTransform.anchoredPosition = new Vector2(-150, -80);
        m.textEndLevel = UI.CreateText(scores.transform, "TextLevel", "0", 80, Ink, TextAnchor.MiddleLeft, new Vector2(360, 120));
        m.textEndLevel.rectTransform.anchoredPosition = new Vector2(110, -80);
        m.scoresSmashCockroach = scores.gameObject;

        m.btReplay = EndButton(panel.transform, "BtReplay", Ui + "button_replay", -300);
        m.btHome = EndButton(panel.transform, "BtHome", Ui + "button_home_big", -100);
        m.btShare = EndButton(panel.transform, "BtShare", Ui + "button_share", 100);
        m.btSocial = EndButton(panel.transform, "BtSocial", Ui + "button_social", 300);
        m.popupGameover = panel.gameObject;
    }

    private static Button EndButton(Transform panel, string name, string sprite, float x)
    {
        var b = UI.CreateButton(panel, name, sprite, new Vector2(170, 170));
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(x, -230);
        return b;
    }

    private static GameOverMenu Overlay(Transform canvas)
    {
        var go = UI.CreateObject("GameOverMenu", canvas);
        UI.Stretch(go);
        var o = go.gameObject.AddComponent<GameOverMenu>();
        var bg = UI.CreateBackdrop(go.transform, "Bg", 0f);
        bg.raycastTarget = false;
        bg.gameObject.SetActive(false);
        o.bg = bg;
        o.animWin = MiniGameArt.UiRig(go.transform, "AnimWin", WinRig);
        o.animLose = MiniGameArt.UiRig(go.transform, "AnimLose", LoseRig);
        foreach (var a in new[] { o.animWin, o.animLose }) if (a) a!.gameObject.SetActive(false);
        o.btSkipWin = Skip(go, "BtSkipWin");
        o.btSkipLose = Skip(go, "BtSkipLose");
        return o;
    }

    private static Button Skip(RectTransform parent, string name)
    {
        var b = UI.CreateButton(parent.transform, name, "UI/Common/button_pill_orange", new Vector2(320, 120), label: "Skip", fontSize: 56);
        // The first child is the arrow hint, hidden when the buttons come; the label stays.
        var hint = UI.CreateImage(b.transform, "Hint", "UI/Common/hand_pointer", new Vector2(100, 100));
        hint.transform.SetSiblingIndex(0);
        hint.rectTransform.anchoredPosition = new Vector2(0, -110);
        Place(b.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(-220, 110));
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>The shared tutorial overlay: a dimmer, the game's picture rig and a skip button.</summary>
    public static MiniGameTutorialOverlay TutorialOverlay(Canvas canvas, string rig)
    {
        var bg = UI.CreateBackdrop(canvas.transform, "BgTutorial", 0f);
        var t = bg.gameObject.AddComponent<MiniGameTutorialOverlay>();
        t.bgTutorial = bg;
        t.animTutorial = MiniGameArt.UiRig(bg.transform, "AnimTutorial", rig);
        if (t.animTutorial) t.animTutorial!.gameObject.SetActive(false);
        var skip = UI.CreateButton(bg.transform, "SkipTutorial", "UI/Common/button_pill_green", new Vector2(320, 120), label: "Play!", fontSize: 60);
        Place(skip.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 130));
        t.skipTutorial = skip;
        return t;
    }

    private static RectTransform Corner(RectTransform root, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = UI.CreateObject(name, root, size);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = at;
        return rt;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 at)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = at;
    }

    private static GameObject BuildFlame()
    {
        var rt = UI.CreateObject("Magic_fire_pro_blue", (Transform?)null, new Vector2(80, 110));
        if (MiniGameArt.HasRig(FlameRig))
        {
            var g = rt.gameObject.AddComponent<SkeletonGraphic>();
            g.dataPath = FlameRig;
            g.startingAnimation = "animation";
            g.startingLoop = true;
        }
        else
        {
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = Content.LoadSprite(Ui + "flame_blue");
            img.raycastTarget = false;
        }
        return rt.gameObject;
    }
}
