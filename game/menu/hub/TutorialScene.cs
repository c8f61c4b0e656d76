namespace CakeGame;

/// <summary>
/// The hub tutorial's objects: the veil with its window, the pointing hands, the skip button, and a
/// target on each control a step points at (the middle of a bubble's body, of a house, of a button).
/// </summary>
public static class TutorialScene
{
    public const string Art = "UI/Tutorial/";
    public const string HandSprite = "UI/Common/hand_pointer";
    /// <summary>The veil is drawn from a small picture at four times its size.</summary>
    public const float MaskScale = 4f;
    /// <summary>The middle of a bubble's body above its tail (its pivot), and above the middle of its picture.</summary>
    public const float BubbleBodyHeight = 136f, BubbleBodyAboveMiddle = 26f;

    /// <summary>The controls the steps point at.</summary>
    public sealed class Controls
    {
        public required PopupButton bakeryBubble, marketBubble, minigameBubble;
        public required Button btBakery, btMarket, btMinigame, btStart, btStartMinigame;
        public required MenuMarket market;
        public required Button btCloseMarket;
    }

    public static TutorialManager Build(Transform canvas, MainMenu menu, Controls c)
    {
        var mask = UI.CreateImage(canvas, "tutorialMask", Art + "mask");
        mask.rectTransform.sizeDelta *= MaskScale;
        mask.raycastTarget = true;
        // Below and right of the window's middle, so the finger points at the control without hiding it.
        var hand = Hand(mask.transform, "hand", new Vector2(60, -50));

        var skip = UI.CreateButton(canvas, "btSkipTutorial", Art + "button_skip");
        // The bottom left corner: clear of the houses, the panels' buttons and the top bar.
        skip.rectTransform.anchorMin = skip.rectTransform.anchorMax = Vector2.Zero;
        skip.rectTransform.anchoredPosition = new Vector2(100, 100);

        var t = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        t.mainMenu = menu;
        t.popupMinigame = c.minigameBubble;
        t.closeMarket = c.btCloseMarket.gameObject;
        t.image = mask;
        t.hand = hand;
        t.btSkipTutorial = skip;

        var bakery = BubbleTarget(c.bakeryBubble);
        var market = BubbleTarget(c.marketBubble);
        t.handBakery = Hand(c.bakeryBubble.transform.parent!, "handBakery", Offset(c.bakeryBubble) + new Vector2(-75, -40));
        t.handMarket = Hand(c.btMarket.transform, "handMarket", Vector2.Zero);
        t.handMinigame = Hand(c.btMinigame.transform, "handMinigame", Vector2.Zero);
        t.handHouseBakery = Hand(c.btBakery.transform, "handHouseBakery", Vector2.Zero);
        t.handHouseMinigame = Hand(c.btMinigame.transform, "handHouseMinigame", Vector2.Zero);

        // First run: 0 the bakery, 1 its bubble with the house below it (either tap goes on), 3 the cake start.
        t.targets = new List<GameObject?> { HouseTarget(c.btBakery, 0f), HouseTarget(c.btBakery, BubbleAndHouse(c.btBakery)), c.btStart.gameObject, c.btStart.gameObject };
        // 0 the market bubble, 1 the Sell tab, 2 the first saved cake (the sale list points at it), 3 the Sell button.
        var m = c.market;
        t.targets_SellCake = new List<GameObject?> { market, m.btTabSell?.gameObject, m.panelMyCake, m.btSell?.gameObject };
        // 0 the mini-game bubble with its house below (the house's hand points there), 1 the mini-game panel's start.
        t.targets_PlayMinigame = new List<GameObject?>
        {
            HouseTarget(c.btMinigame, BubbleAndHouse(c.btMinigame)), c.btStartMinigame.gameObject, c.btStartMinigame.gameObject, c.btStartMinigame.gameObject,
        };
        return t;
    }

    /// <summary>A hand whose fingertip touches <paramref name="tip"/> from below, taking no taps (zero: the middle of the parent).</summary>
    private static GameObject Hand(Transform parent, string name, Vector2 tip)
    {
        var img = UI.CreateImage(parent, name, HandSprite);
        img.raycastTarget = false;
        var size = img.rectTransform.sizeDelta;
        // The fingertip is at (51, 8) of the 128x128 picture (y down); the hand pulses about it.
        img.rectTransform.pivot = new Vector2(51f / size.X, 1f - 8f / size.Y);
        img.rectTransform.anchoredPosition = tip;
        img.gameObject.AddComponent<TutorialHand>();
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    private static GameObject BubbleTarget(PopupButton bubble)
    {
        var rt = UI.CreateObject("tutorialTarget", bubble.transform);
        rt.anchoredPosition = new Vector2(0, BubbleBodyAboveMiddle);
        return rt.gameObject;
    }

    private static Vector2 Offset(PopupButton bubble) =>
        bubble.gameObject.GetComponent<RectTransform>()!.anchoredPosition + new Vector2(0, BubbleBodyHeight);

    /// <summary>Halfway between a house's middle and the middle of its bubble's body (the bubble's tail
    /// stands 6 above the roof): the window, 264 units round, takes in both.</summary>
    private static float BubbleAndHouse(Button house) => (house.rectTransform.sizeDelta.Y / 2f + 6f + BubbleBodyHeight) / 2f;

    private static GameObject HouseTarget(Button house, float above)
    {
        var rt = UI.CreateObject("tutorialTarget", house.transform);
        rt.anchoredPosition = new Vector2(0, above);
        return rt.gameObject;
    }
}
