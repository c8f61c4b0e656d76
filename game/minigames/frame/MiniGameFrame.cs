/*
 * Builds the interface that the mini-games share and wires it into the components that run it. A
 * scene builder calls AddTo once when registering, then Build with its canvas, and may add
 * TutorialOverlay after that. Build makes one MiniGame_TopMenuManager, and each section method
 * creates its widgets and stores them in that manager's fields. The win or lose overlay is
 * separate: it hangs on the canvas and is reached through events. Later siblings draw over earlier
 * ones, so the order of the calls is also the order of the layers. Parts that play reveals later
 * are mostly built complete and then set inactive.
 */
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
    /// <summary>
    /// A prefix, not a whole path: a caller appends the name of its own tutorial rig.
    /// </summary>
    public const string TutorialRig = Rigs + "tutorial_";
    /// <summary>Where the end panel waits, off the right edge, before it slides in.</summary>
    public const float EndPanelStartX = 2000f;

    public static readonly Color Ink = new(0x6E, 0x3F, 0x26);
    /// <summary>
    /// The bar's next-gift label starts in the first colour, and the manager is given this very
    /// array, not a copy. Writing to its elements would therefore change the colours for later
    /// frames as well.
    /// </summary>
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
        // The root's own image is clear, disabled and deaf to presses, so as built it neither
        // tints the game nor swallows touches meant for it.
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0);
        dim.enabled = false;
        dim.raycastTarget = false;
        var m = root.gameObject.AddComponent<MiniGame_TopMenuManager>();

        // The order sets what covers what: the pause popup comes after the hearts, bar and coins
        // and lies over them, and the end panel lies over the popup.
        Hearts(m, root);
        Bar(m, root);
        Counters(m, root);
        PausePopup(m, root);
        EndPanel(m, root);
        // Attached to the canvas after the root, so it draws above the whole frame. Its return
        // value is not needed, because GameOverMenu listens for the game's end and posts the event
        // that brings in the end panel.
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
            // Hearts are 120 apart and 110 wide: -180, -60, 60 and so on. The text below takes the
            // fourth place, -180 + 360 = 180, which is free only while HeartIcons is no more than
            // 3.
            h.rectTransform.anchoredPosition = new Vector2(-180 + 120 * i, 0);
            h.raycastTarget = false;
            m.heart[i] = h;
        }
        var x = UI.CreateText(row.transform, "TextX", "", 64, Color.White);
        x.rectTransform.anchoredPosition = new Vector2(-180 + 120 * 3, 0);
        // Only the text component is switched off; its object stays active, so enabling the
        // component is enough to show it.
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
        // A filled image shows a share of its full width instead of being resized: at fillAmount
        // 0.5 the left 306 of the 612 pixels are drawn. It starts empty.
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
        // The inner assignment gives the manager the left limit and places the flame there in one
        // go. The limits are 290 either side, 16 short of the fill's half width of 306, so the
        // flame stays inside the bar's ends.
        flame.anchoredPosition = new Vector2(m.minXEffectEnergyBar = -290f, 10);
        m.maxXEffectEnergyBar = 290f;
        flame.gameObject.SetActive(false);
        m.effectEnergyBar = flame.gameObject;

        var icon = UI.CreateImage(holder.transform, "IconLevel", Ui + "level_icon_1", new Vector2(120, 120));
        // The level icon and the gift mirror each other at -390 and 390. The frame reaches 320
        // either way and the icon is 60 to a side, which leaves a gap of 10.
        icon.rectTransform.anchoredPosition = new Vector2(-390, -60);
        icon.raycastTarget = false;
        m.iconLevel = icon;
        // Position in this array chooses the picture, so the three must stay in rising order. The
        // image above starts with the first.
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

        // UiRig returns null when the rig file is missing, so this field may be null and whoever
        // uses it has to check first.
        m.effectGif = MiniGameArt.UiRig(holder.transform, "EffectGif", GiftRig);
        if (m.effectGif) { m.effectGif!.rectTransform.anchoredPosition = new Vector2(390, -60); m.effectGif.gameObject.SetActive(false); }
    }

    /// <summary>
    /// The coin pill, pause and sound during play; the overload with items builds the end panel's
    /// counter rows instead.
    /// </summary>
    private static void Counters(MiniGame_TopMenuManager m, RectTransform root)
    {
        // The offset is measured from the right edge to the pill's own right edge, so the pill
        // covers x -630 to -330. The sound button, 130 wide around -250, begins at -315, and pause
        // around -110 begins at -175. Widening one of them means shifting those to its left.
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
        // The animator sits on the pause button itself, and the manager drives it through
        // animSetting.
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
        // The picture lets presses through to the Resume image beneath it.
        play.raycastTarget = false;
        var label = UI.CreateText(resume.transform, "Text", "Play", 72, Color.White);
        label.rectTransform.anchoredPosition = new Vector2(0, -220);
        var home = UI.CreateButton(popup.transform, "BtHomePause", "UI/Common/button_home", new Vector2(160, 160), onClick: m.Home);
        home.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        // Hidden only once all its children exist; they appear and vanish together with the
        // backdrop.
        popup.gameObject.SetActive(false);
        m.popupPause = popup.gameObject;
    }

    /// <summary>The bags' x in their row, left to right (reference pixels).</summary>
    public static readonly float[] BagX = { -480f, -240f, 0f, 240f, 480f };

    private static void EndPanel(MiniGame_TopMenuManager m, RectTransform root)
    {
        var panel = UI.CreateImage(root.transform, "PopupGameover", "UI/Common/popup_panel", new Vector2(1400, 940));
        // The panel is 1400 wide, so at x 2000 its left edge is at 1300, out of sight on any
        // canvas up to 2600 wide. Everything below is a child of the panel and slides in with it.
        panel.rectTransform.anchoredPosition = new Vector2(EndPanelStartX, 0);
        var card = UI.CreateImage(panel.transform, "Card", "UI/Common/popup_panel", new Vector2(1400, 940));
        card.raycastTarget = false;
        var ribbon = UI.CreateImage(panel.transform, "Ribbon", "UI/Common/title_ribbon", new Vector2(640, 170));
        ribbon.rectTransform.anchoredPosition = new Vector2(0, 440);
        ribbon.raycastTarget = false;
        var title = UI.CreateText(ribbon.transform, "Title", "Well done!", 64, Color.White);
        title.rectTransform.anchoredPosition = new Vector2(0, 14);

        var coin = Icon(panel.transform, "IconCoin", "UI/Common/icon_coin", new Vector2(-400, 320), 120);
        m.textTotalScore = UI.CreateText(panel.transform, "TextTotalScore", "0", 96, Ink, TextAnchor.MiddleLeft, new Vector2(320, 130));
        // The text is left-aligned in a box 320 wide centred at -400 + 240 = -160, so digits begin
        // at -320, 20 right of the icon's edge at -340. A growing number extends to the right and
        // never towards the icon.
        m.textTotalScore.rectTransform.anchoredPosition = new Vector2(coin.rectTransform.anchoredPosition.X + 240, 320);
        var lvIcon = Icon(panel.transform, "IconLevel", Ui + "level_icon_1", new Vector2(160, 320), 110);
        m.textLevel = UI.CreateText(panel.transform, "TextLevel", "0", 96, Ink, TextAnchor.MiddleLeft, new Vector2(260, 130));
        m.textLevel.rectTransform.anchoredPosition = new Vector2(lvIcon.rectTransform.anchoredPosition.X + 210, 320);

        // The rows for the different games all stand at the same spot, and each goes into its own
        // field so that the manager can address one game's row. The type tells an ItemScore which
        // number to ask the running game for.
        m.scoresCatchEgg = Counters(panel, "ScoresCatchEgg", (TypeItemScore.EggNormal, "counter_egg_normal"), (TypeItemScore.EggGold, "counter_egg_gold"),
            (TypeItemScore.EggDiamon, "counter_egg_diamond"), (TypeItemScore.EggRotten, "counter_egg_rotten"));
        // With no items the row is an empty object, so the field still holds something that can be
        // switched on or off.
        m.scoresChickenFinding = Counters(panel, "ScoresChickenFinding");
        m.scoresSmashCockroach = Counters(panel, "ScoresSmashCockroach");
        m.scoreCutCake = Counters(panel, "ScoreCutCake", (TypeItemScore.Cupcake, "counter_cupcake"), (TypeItemScore.Knife, "counter_knife"),
            (TypeItemScore.Gas, "counter_gas"), (TypeItemScore.EggGold, "counter_egg_gold"), (TypeItemScore.EggDiamon, "counter_egg_diamond"));
        m.scoresChickenJump = Counters(panel, "ScoresChickenJump", (TypeItemScore.SliceCake, "counter_slice"), (TypeItemScore.GiftCandy, "counter_candy"));

        Gifts(m, panel.transform);
        WeekRow(m, panel.transform);

        m.btReplay = EndButton(panel.transform, "BtReplay", Ui + "button_replay", -300);
        m.btHome = EndButton(panel.transform, "BtHome", Ui + "button_home_big", -100);
        m.btShare = EndButton(panel.transform, "BtShare", Ui + "button_share", 100);
        m.btSocial = EndButton(panel.transform, "BtSocial", Ui + "button_social", 300);
        m.popupGameover = panel.gameObject;
    }

    /// <summary>
    /// A square picture that never takes presses, so decoration cannot block a button under it.
    /// </summary>
    private static Image Icon(Transform parent, string name, string sprite, Vector2 at, float size)
    {
        var img = UI.CreateImage(parent, name, sprite, new Vector2(size, size));
        img.rectTransform.anchoredPosition = at;
        img.raycastTarget = false;
        return img;
    }

    // One game's counters in a row under the score: an icon and its counted number each.
    private static GameObject Counters(Image panel, string name, params (TypeItemScore type, string icon)[] items)
    {
        var row = UI.CreateObject(name, panel.transform, new Vector2(1200, 110));
        row.anchoredPosition = new Vector2(0, 195);
        // Centres the row on 0 whatever the number of items: four start at -345 and end at 345,
        // five run from -460 to 460. Each icon is then moved 50 left to make room for its number
        // on the right. With no items the value goes unused.
        float step = 230f, x0 = -(items.Length - 1) * step / 2f;
        for (int i = 0; i < items.Length; i++)
        {
            var (type, icon) = items[i];
            var img = Icon(row.transform, "Item" + type, Ui + icon, new Vector2(x0 + i * step - 50, 0), 96);
            // ItemScore waits for the game-over event, then fetches its number and counts up in
            // textScore, so the "0" stands until then.
            var item = img.gameObject.AddComponent<ItemScore>();
            item.typeItemScore = type;
            item.textScore = UI.CreateText(img.transform, "TextScore", "0", 60, Ink, TextAnchor.MiddleLeft, new Vector2(130, 90));
            item.textScore.rectTransform.anchoredPosition = new Vector2(115, 0);
        }
        return row.gameObject;
    }

    // The five bags on the flare stick, their labels and the six gift items above them.
    private static void Gifts(MiniGame_TopMenuManager m, Transform panel)
    {
        var row = UI.CreateObject("GiftRow", panel, new Vector2(1200, 300));
        row.anchoredPosition = new Vector2(0, -40);
        // The stick runs from the first bag to the last, 960 wide and centred at 0. With the fill
        // anchored on the right, an amount of 0.75 leaves -240 to 480, so the burning end is
        // exactly at the second bag.
        var stick = UI.CreateImage(row.transform, "FlareStick", Ui + "flare_stick", new Vector2(BagX[4] - BagX[0], 40));
        stick.rectTransform.anchoredPosition = new Vector2((BagX[0] + BagX[4]) / 2f, -100);
        stick.type = Image.Type.Filled;
        stick.fillMethod = Image.FillMethod.Horizontal;
        // It burns from the left: what is left runs from the tip to the last bag.
        stick.fillOrigin = (int)Image.OriginHorizontal.Right;
        stick.raycastTarget = false;
        m.flareStickImage = stick;

        // One pass per bag. BagX, MiniGameRewards.BagLevels and the manager's bag, label and
        // open-tag lists are all used with the same index, so a different number of bags means
        // changing every one of them.
        for (int i = 0; i < 5; i++)
        {
            var bag = UI.CreateImage(row.transform, "GiftBag" + i, Ui + "gift_bag_closed", new Vector2(150, 170));
            bag.rectTransform.anchoredPosition = new Vector2(BagX[i], 0);
            bag.raycastTarget = false;
            m.giftBags[i] = bag.rectTransform;
            var label = UI.CreateImage(bag.transform, "Label", Ui + "gift_tag", new Vector2(110, 58));
            label.rectTransform.anchoredPosition = new Vector2(0, -62);
            label.raycastTarget = false;
            var number = UI.CreateText(label.transform, "Text", MiniGameRewards.BagLevels[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.White);
            number.gameObject.AddComponent<Outline>().effectColor = Ink;
            m.imageTextGiftLevels[i] = label;
            m.spriteTextGiftOpen[i] = MiniGameArt.Sprite(Ui + "gift_tag_open");
        }

        // The bag of 25 holds two gifts side by side.
        float[] itemX = { BagX[0], BagX[1], BagX[2], BagX[3], BagX[4] - 55, BagX[4] + 55 };
        // Count is read before Add, so it gives the new item's index, 0 to 5. Items 4 and 5 share
        // the last bag at 425 and 535; being 110 wide, they just touch at 480. ItemGiftMinigame
        // reads index 4 as the first of that pair when it announces both, so the order matters.
        foreach (var x in itemX) m.itemGifts.Add(GiftItem(row.transform, m.itemGifts.Count, x));

        var tip = UI.CreateObject("PraticleFlarestick", row.transform, new Vector2(100, 100));
        // The flame begins at the stick's left end and at its height, where the burning starts.
        tip.anchoredPosition = new Vector2(BagX[0], -100);
        var flame = UI.CreateImage(tip.transform, "Flame", Ui + "flare_tip", new Vector2(100, 100));
        flame.raycastTarget = false;
        // Pulses between normal size and 1.2 without end. SetUpdate(true) runs it on unscaled
        // time, so it goes on even when the game's time is stopped.
        flame.transform.DOScale(1.2f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).Forget();
        tip.gameObject.SetActive(false);
        m.praticleFlarestick = tip.gameObject;
        m.posYMoveGiftBag = 40f;
    }

    private static ItemGiftMinigame GiftItem(Transform row, int i, float x)
    {
        var go = UI.CreateObject("ItemGift" + i, row, new Vector2(110, 150));
        // Low enough to come out of its bag's top and stay clear of a game's counters above.
        go.anchoredPosition = new Vector2(x, 115);
        // Must come before the component is added. ItemGiftMinigame pays its gift when it starts,
        // so an active item would pay before its bag is opened; kept inactive, it waits for the
        // reveal.
        go.gameObject.SetActive(false);
        var item = go.gameObject.AddComponent<ItemGiftMinigame>();
        item.imageIcon = UI.CreateImage(go.transform, "Icon", "UI/Common/icon_coin", new Vector2(100, 100));
        item.imageIcon.raycastTarget = false;
        item.imageIcon.rectTransform.anchoredPosition = new Vector2(0, 20);
        item.textNumber = UI.CreateText(go.transform, "TextNumber", "", 44, Color.White, TextAnchor.MiddleCenter, new Vector2(150, 56));
        item.textNumber.rectTransform.anchoredPosition = new Vector2(0, -50);
        item.textNumber.gameObject.AddComponent<Outline>().effectColor = Ink;
        item.spriteCoin = MiniGameArt.Sprite("UI/Common/icon_coin");
        item.spriteDiamond = MiniGameArt.Sprite("UI/Common/icon_diamond");
        // Stored at the material's enum value, the same index the gift uses to find its icon. The
        // gift has room for 9, so a material numbered 9 or higher needs a longer array there.
        foreach (var material in Enum.GetValues<BakingMaterial>())
            item.spriteBakings[(int)material] = MiniGameArt.Sprite(Ingredients.Of(material).icon);
        return item;
    }

    // Five days of the weekly gift: a dashed slot each, the collected diamond over it.
    private static void WeekRow(MiniGame_TopMenuManager m, Transform panel)
    {
        var row = UI.CreateObject("GiftWeek", panel, new Vector2(600, 90));
        row.anchoredPosition = new Vector2(0, -255);
        int n = Gamemanager.MaxGiftWeekDays;
        // Both arrays are sized here from the day count, replacing whatever the manager held
        // before.
        m.diamonds = new GameObject?[n];
        m.diamondsUnLock = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            // Slots are 100 apart starting at -200, which centres exactly five: -200 to 200.
            // Another day count needs a start of -(n - 1) * 50.
            var at = new Vector2(-200 + 100 * i, 0);
            var slot = Icon(row.transform, "Slot" + i, Ui + "diamond_slot", at, 80);
            // This list holds the dashed slots, visible from the start; the diamonds that cover
            // them go into the other list and start hidden.
            m.diamondsUnLock[i] = slot.gameObject;
            var d = Icon(row.transform, "Diamond" + i, "UI/Common/icon_diamond", at, 64);
            var glow = Icon(d.transform, "Glow", Ui + "flash_burst", Vector2.Zero, 130);
            glow.transform.SetSiblingIndex(0);
            // Switched off separately from its diamond, so showing a diamond collected earlier
            // does not light the glow as well.
            glow.gameObject.SetActive(false);
            var gift = d.gameObject.AddComponent<DiamondGiftWeek>();
            gift.anim = glow.gameObject;
            gift.targetMove = d.transform;
            d.gameObject.SetActive(false);
            m.diamonds[i] = d.gameObject;
        }
    }

    private static Button EndButton(Transform panel, string name, string sprite, float x)
    {
        var b = UI.CreateButton(panel, name, sprite, new Vector2(170, 170));
        // The buttons are 170 high, so their lower edge is at -460, just inside the panel's at
        // -470. Callers space them 200 apart, which leaves gaps of 30.
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(x, -375);
        return b;
    }

    private static GameOverMenu Overlay(Transform canvas)
    {
        var go = UI.CreateObject("GameOverMenu", canvas);
        UI.Stretch(go);
        // This object stays active and only its parts are hidden, since the component subscribes
        // to the game-over event in its Start.
        var o = go.gameObject.AddComponent<GameOverMenu>();
        var bg = UI.CreateBackdrop(go.transform, "Bg", 0f);
        // The backdrop starts clear, inactive and open to presses; GameOverMenu reverses all three
        // when it dims the screen. Being the first child, it stays behind the rigs and the skip
        // buttons.
        bg.raycastTarget = false;
        bg.gameObject.SetActive(false);
        o.bg = bg;
        // Either rig may be null when its file is missing. GameOverMenu then shows the skip
        // buttons at once after a win, and after a loss they come on a timer anyway, so the run
        // can still end.
        o.animWin = MiniGameArt.UiRig(go.transform, "AnimWin", WinRig);
        o.animLose = MiniGameArt.UiRig(go.transform, "AnimLose", LoseRig);
        foreach (var a in new[] { o.animWin, o.animLose }) if (a) a!.gameObject.SetActive(false);
        // Both buttons occupy the same corner and are shown together. Whichever takes the press,
        // the hand-over happens once.
        o.btSkipWin = Skip(go, "BtSkipWin");
        o.btSkipLose = Skip(go, "BtSkipLose");
        return o;
    }

    private static Button Skip(RectTransform parent, string name)
    {
        var b = UI.CreateButton(parent.transform, name, "UI/Common/button_pill_orange", new Vector2(320, 120), label: "Skip", fontSize: 56);
        // The first child is the arrow hint, hidden when the buttons come; the label stays.
        var hint = UI.CreateImage(b.transform, "Hint", "UI/Common/hand_pointer", new Vector2(100, 100));
        // The label already exists by now, so the hint has to be moved to the front of the child
        // list. GameOverMenu hides child 0 by position, and without this step it would hide the
        // label instead.
        hint.transform.SetSiblingIndex(0);
        hint.rectTransform.anchoredPosition = new Vector2(0, -110);
        Place(b.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(-220, 110));
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>The shared tutorial overlay: a dimmer, the game's picture rig and a skip button.</summary>
    public static MiniGameTutorialOverlay TutorialOverlay(Canvas canvas, string rig)
    {
        // The backdrop carries the overlay component and holds the rig and the button, so hiding
        // this one object hides the whole tutorial. Call this after Build to have it lie above the
        // frame.
        var bg = UI.CreateBackdrop(canvas.transform, "BgTutorial", 0f);
        var t = bg.gameObject.AddComponent<MiniGameTutorialOverlay>();
        t.bgTutorial = bg;
        t.animTutorial = MiniGameArt.UiRig(bg.transform, "AnimTutorial", rig);
        // The rig is null when its file is missing; the skip button is there either way.
        if (t.animTutorial) t.animTutorial!.gameObject.SetActive(false);
        var skip = UI.CreateButton(bg.transform, "SkipTutorial", "UI/Common/button_pill_green", new Vector2(320, 120), label: "Play!", fontSize: 60);
        Place(skip.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 130));
        t.skipTutorial = skip;
        return t;
    }

    /// <summary>
    /// Uses the same point for anchor and pivot, so the offset is the distance between the two
    /// matching corners. Hearts at (40, -30) from the top left sit 40 in and 30 down; from the
    /// right edge, x must be negative to move inwards.
    /// </summary>
    private static RectTransform Corner(RectTransform root, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = UI.CreateObject(name, root, size);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// Unlike Corner it leaves the pivot as it is, so the offset goes to the object's existing
    /// pivot and not to its matching corner. Swapping one helper for the other would shift the
    /// object.
    /// </summary>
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
