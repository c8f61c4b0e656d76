/*
 * Drives the menu's guided tour by building the hub with HubRig, tapping its buttons and letting
 * simulated time run. A case may store preference keys before the build, because the keys found
 * then decide which list of steps begins. Taps alternate with RunSeconds, since the veil's window
 * glides to its next target and its position settles only when the glide has ended. The step
 * index, the pointing hands and the bubbles show how far the tour has come, while showTutorialAble
 * decides whether a requested step counts.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

/// <summary>The hub's tutorial with injected taps, the stored keys set per case.</summary>
public class TutorialTests
{
    /// <summary>
    /// Returns a callback instead of writing at once, because the keys belong to the rig's own
    /// runtime and must be there before the hub is built. Pairs are written in order, so a repeated
    /// key keeps its last value.
    /// </summary>
    private static Action<HubRig> Keys(params (string key, int value)[] keys) => r =>
    {
        foreach (var (k, v) in keys) r.T.Runtime.Prefs.SetInt(k, v);
    };

    /// <summary>
    /// One cake made and no finished sale stored: the state in which the sell list is due at the
    /// start.
    /// </summary>
    private static readonly (string, int)[] FirstCakeMade = { (MyConstant.keyNumberTutorial, 1), (MyConstant.keyNumberMakeSuccessCake, 1) };

    /// <summary>
    /// Reads the window in world space, so it can be compared with a target under another parent.
    /// </summary>
    private static Vector3 MaskAt(HubRig r) => r.Tutorial.image!.transform.position;

    /// <summary>
    /// The limit is inclusive. The default suits a window at rest; the check made in mid-glide
    /// passes a wider one, because a single frame still shifts the window there.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float within = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    [Fact]
    public void TheFirstRunPopsTheBakeryBubbleWithItsHandAfterASecondAndLeadsToTheCakeStart()
    {
        using var r = new HubRig(firstRun: true, tutorialVeil: true);
        var t = r.Tutorial;
        var bakery = r.Bubble("PopupBakery");
        Assert.False(t.handBakery!.activeSelf);
        r.RunSeconds(0.8f); // a second after the start
        Assert.True(t.handBakery.activeSelf);
        Assert.True(bakery.isShow);
        Assert.False(t.image!.gameObject.activeSelf);

        // With the bubble already up, the first tap on the house gives step 1 and leaves the panel
        // shut; the second tap gives step 3, so index 2 is not seen on this path.
        r.Tap(r.Menu.btBakery); // step 1: the veil's window on the bubble and the house
        r.RunSeconds(0.6f);
        Assert.Equal(1, t.index);
        Assert.True(t.image.gameObject.activeSelf);
        Assert.True(t.btSkipTutorial!.gameObject.activeSelf);
        Assert.False(t.hand!.activeSelf);
        AssertNear(t.targets[1]!.transform.position, MaskAt(r));

        // The library lies outside the window, so its bubble must stay hidden and the bakery's
        // must stay up.
        r.Tap(r.Menu.btLibrary); // under the veil: swallowed
        r.RunSeconds(0.4f);
        Assert.False(r.Bubble("PopupLibrary").isShow);
        Assert.True(bakery.isShow);

        // Step 3 glides for a full second, so the wait is 1.1 s; the 0.6 s used after step 1 would
        // catch the window on its way.
        r.Tap(r.Menu.btBakery); // step 3: the choose-cake panel opens and the window goes to the start
        r.RunSeconds(1.1f);
        Assert.Equal(3, t.index);
        Assert.True(HubRig.ParentActive(r.Menu.popupChooseCake));
        Assert.True(t.hand.activeSelf);
        AssertNear(r.Menu.btStart.transform.position, MaskAt(r));

        // Starting a cake takes its ingredients, so the stock is filled to the recipe before the
        // tap.
        r.SetStockToRecipe(TypeCake.CakeShort);
        r.Tap(r.Menu.btStart); // through the window: the cake starts and the veil goes
        r.Step(2);
        Assert.False(t.image.gameObject.activeSelf);
        Assert.Contains(MyConstant.sceneChooseBakingmaterial, r.Scenes);
    }

    /// <summary>
    /// Tapping the bubble instead of the house goes to step 3 with one tap, without the stop at
    /// step 1.
    /// </summary>
    [Fact]
    public void OnTheFirstRunTheBubbleItselfOpensTheChooseCakePanelWithTheWindowOnTheStart()
    {
        using var r = new HubRig(firstRun: true, tutorialVeil: true);
        r.RunSeconds(1.1f);
        var bakery = r.Bubble("PopupBakery");
        r.Tap(bakery);
        r.RunSeconds(1.1f);
        Assert.True(HubRig.ParentActive(r.Menu.popupChooseCake));
        Assert.Equal(3, r.Tutorial.index);
        AssertNear(r.Menu.btStart.transform.position, MaskAt(r));
        Assert.False(r.Tutorial.handBakery!.activeSelf);
    }

    [Fact]
    public void TheSellListLeadsFromTheMarketBubbleThroughTheSellTabAndACakeToSellAndClosingStartsThePlayList()
    {
        // The plate is added and saved before the build, so the Sell tab has a cake at index 0 for
        // step 2 to point at.
        using var r = new HubRig(beforeBuild: rig =>
        {
            Keys(FirstCakeMade)(rig);
            rig.Gm.plateDatasObj.plateDatas.Add(Market.MarketRig.Cake(1));
            rig.Gm.plateDatasObj.Save();
        }, tutorialVeil: true);
        var t = r.Tutorial;
        var market = r.Menu.menuMarket!;
        var bubble = r.Bubble("PopupMarket");
        Assert.True(t.showTutorialMarket && t.isTutorialSellCake && t.showTutorialAble);
        Assert.True(bubble.isShow);
        Assert.True(t.handMarket!.activeSelf);
        // A list is chosen by pointing targets at it, so the same index means another object once
        // the list changes. Identity is compared here, not content.
        Assert.Same(t.targets_SellCake, t.targets);

        r.Tap(r.Menu.btMinigame); // another house leaves the market bubble up
        r.RunSeconds(0.4f);
        Assert.True(bubble.isShow);
        r.Tap(bubble); // step 1: the market, the window on its Sell tab
        r.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(r.Menu.popupMarket));
        Assert.True(bubble.isShow);
        Assert.False(t.handMarket.activeSelf);
        Assert.Equal(1, t.index);
        AssertNear(market.btTabSell!.transform.position, MaskAt(r));

        // The window is on the Sell tab, so the close button is covered and the tap must do
        // nothing.
        r.Tap(r.Menu.btCloseMarket); // under the veil: the market stays
        Assert.True(HubRig.ParentActive(r.Menu.popupMarket));
        r.Tap(market.btTabSell); // step 2: the window on the first saved cake
        r.RunSeconds(0.6f);
        Assert.Equal(2, t.index);
        var cake = r.FindComponent<ScrollCakeSell>().itemSells[0];
        AssertNear(cake.transform.position, MaskAt(r));

        r.Tap(cake); // step 3: the window on the Sell button, over a linear second
        r.RunSeconds(1.1f);
        Assert.Equal(3, t.index);
        Assert.True(market.btSell!.gameObject.activeSelf);
        AssertNear(market.btSell.transform.position, MaskAt(r));

        // The sale stores the finish key and swaps the two flags at once, but the market is still
        // open. The window therefore goes to the close button first, and the play list is checked
        // only after that tap.
        r.Tap(market.btSell); // the sale ends the sell list; the window goes to the market's close button
        r.RunSeconds(0.6f);
        Assert.Equal(1, PlayerPrefs.GetInt(MyConstant.keyTutorialSellCakeFinish));
        Assert.False(t.showTutorialMarket);
        Assert.True(t.showTutorialPlayMinigameAble);
        Assert.True(t.handMinigame!.activeSelf);
        Assert.False(t.hand!.activeSelf);
        AssertNear(r.Menu.btCloseMarket.transform.position, MaskAt(r));

        r.Tap(r.Menu.btCloseMarket); // through the window: the play list begins
        r.RunSeconds(0.6f);
        Assert.False(HubRig.ParentActive(r.Menu.popupMarket));
        var minigame = r.Bubble("PopupMinigames");
        Assert.True(minigame.isShow);
        Assert.False(HubRig.ParentActive(r.Menu.popupMinigame)); // the earlier house tap opens no panel under the veil
        Assert.Same(t.targets_PlayMinigame, t.targets);
        // The index starts again at 0 with the new list; it stood at 3 when the cake was picked.
        Assert.Equal(0, t.index);
        Assert.False(t.hand.activeSelf);
        AssertNear(t.targets[0]!.transform.position, MaskAt(r));

        r.Tap(r.Menu.btMinigame); // the house below the bubble is in the window too
        r.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(r.Menu.popupMinigame));
        Assert.Equal(1, t.index);
        AssertNear(r.Menu.btStartMinigame.transform.position, MaskAt(r));

        // The panel shows the first game, so the start under the window plays it.
        r.RunSeconds(1f);
        Assert.Equal(TypeMinigame.SmashCockroach, r.Gm.typeMinigame);
        r.Tap(r.Menu.btStartMinigame);
        r.RunSeconds(0.2f);
        Assert.Contains(MyConstant.sceneSmashCockroaches, r.Scenes);
        Assert.False(t.image!.gameObject.activeSelf);
    }

    /// <summary>
    /// With the sale stored and no play key, the play list is due as soon as the hub is built. Its
    /// bubble is then already up, so one tap on the house is enough to open the panel.
    /// </summary>
    [Fact]
    public void ThePlayListDueAtTheStartOpensThePanelOnTheFirstGame()
    {
        using var r = new HubRig(beforeBuild: Keys((MyConstant.keyNumberTutorial, 1), (MyConstant.keyNumberMakeSuccessCake, 1),
            (MyConstant.keyTutorialSellCakeFinish, 1)), tutorialVeil: true);
        r.RunSeconds(1.5f); // the spinner has woken and chosen its middle game
        r.Tap(r.Menu.btMinigame); // the house's second tap (its bubble is up): the panel and step 1
        r.RunSeconds(1.5f);
        Assert.Equal(1, r.Tutorial.index);
        Assert.Equal(TypeMinigame.SmashCockroach, r.Gm.typeMinigame);
        AssertNear(r.Menu.btStartMinigame.transform.position, MaskAt(r));
        r.Tap(r.Menu.btStartMinigame);
        r.RunSeconds(0.2f);
        Assert.Contains(MyConstant.sceneSmashCockroaches, r.Scenes);
    }

    [Fact]
    public void ClosingTheMarketBeforeTheSaleKeepsTheSellListForAnotherTry()
    {
        using var r = new HubRig(beforeBuild: Keys(FirstCakeMade), tutorialVeil: true);
        var t = r.Tutorial;
        // The step and the market are called directly here, and so is the close, because a tap on
        // the close button would be swallowed by the veil at step 1.
        t.OnNextTutorial(1);
        r.Menu.ShowMarket();
        r.RunSeconds(0.6f);
        r.Menu.ClickCloseMarket();
        r.RunSeconds(0.7f);
        Assert.False(t.hand!.activeSelf);
        // Without a sale the sell flag stays and the play flag stays down, so the market bubble
        // returns and not the mini-games one.
        Assert.True(t.showTutorialMarket);
        Assert.False(t.showTutorialPlayMinigameAble);
        Assert.True(r.Bubble("PopupMarket").isShow);
        Assert.False(r.Bubble("PopupMinigames").isShow);
    }

    /// <summary>
    /// The third number is a code, not a stored value: 0 is no sale, 1 is sold with no play key, 2
    /// is sold with the play key stored as 0. Rows 3 and 4 expect the same result, so a stored 0
    /// must count like a missing key.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, true, false)]  // the first cake made and not sold: the sell list
    [InlineData(2, 0, 0, false, false)] // a second cake before any sale: no sell list
    [InlineData(1, 1, 1, false, true)]  // sold, the mini-game not played yet: the play list
    [InlineData(1, 1, 2, false, true)]
    [InlineData(3, 1, 1, false, false)] // later cakes: only the idle hint
    public void TheStoredKeysPickTheListAtTheStart(int made, int soldFinish, int playedOrNot, bool sell, bool play)
    {
        // Both numbers must agree before the sale is stored. The row (1, 1, 0) has soldFinish 1
        // but playedOrNot 0, so no finish key is written and the sell list is expected.
        bool sold = soldFinish == 1 && playedOrNot > 0;
        var keys = new List<(string, int)> { (MyConstant.keyNumberTutorial, made), (MyConstant.keyNumberMakeSuccessCake, made) };
        if (sold) keys.Add((MyConstant.keyTutorialSellCakeFinish, 1));
        if (playedOrNot == 2) keys.Add((MyConstant.keyTutorialPlayMinigame, 0));
        using var r = new HubRig(beforeBuild: Keys(keys.ToArray()), tutorialVeil: true);
        var t = r.Tutorial;
        Assert.Equal(sell, t.showTutorialMarket);
        Assert.Equal(sell, r.Bubble("PopupMarket").isShow);
        Assert.Equal(play, t.showTutorialPlayMinigameAble);
        Assert.Equal(play, r.Bubble("PopupMinigames").isShow);
        Assert.Equal(play, t.handMinigame!.activeSelf);
        Assert.Equal(sell || play, t.showTutorialAble);
        Assert.False(t.showTutorialBakery);
    }

    [Fact]
    public void TheIdleHintComesOnTheFourthTickOncePerVisitAndAHouseTapTakesItAway()
    {
        using var r = new HubRig(tutorialVeil: true);
        var t = r.Tutorial;
        // The seed makes the choice of house repeatable, yet the test accepts either hand: Single
        // below fails if neither or both are showing.
        t.random = new Random(1);
        Assert.Equal(3f, t.maxTimeBeginOnTutorial);
        // The count has to pass the limit of 3, not just reach it: nothing shows after three ticks
        // at 3.5 s, and the hint is there by 4.2 s.
        r.RunSeconds(3.5f); // three ticks
        Assert.False(t.isHintShown);
        r.RunSeconds(0.7f); // the fourth
        Assert.True(t.isHintShown);
        var shown = new[] { t.handHouseBakery!, t.handHouseMinigame! }.Single(h => h.activeSelf);
        Assert.False(t.showTutorialAble); // a hint is no step list: steps stay ignored

        r.Tap(shown == t.handHouseBakery ? r.Menu.btBakery : r.Menu.btMinigame);
        Assert.False(shown.activeSelf);
        // With the count back at 0, six seconds give more than the four ticks a hint needs, so its
        // absence shows the once-per-visit rule and not a short wait.
        t.countTime = 0;
        r.RunSeconds(6f);
        Assert.False(t.handHouseBakery!.activeSelf || t.handHouseMinigame!.activeSelf);
    }

    [Fact]
    public void TheIdleHintWaitsWhileTheSettingsAreOpenAndNeverComesOverAnOpenPanel()
    {
        using var r = new HubRig(tutorialVeil: true);
        var t = r.Tutorial;
        r.Tap(r.Menu.btSetting);
        // Five seconds would be enough for the hint, so only the open settings hold it back. After
        // closing, it comes within about a second and a half, so the wait does not begin again
        // from zero.
        r.RunSeconds(5f);
        Assert.False(t.isHintShown);
        var settings = r.FindComponent<MenuSetting>();
        settings.btNo.Press();
        r.RunSeconds(0.5f); // closed: the next tick shows it
        r.RunSeconds(1.05f);
        Assert.True(t.isHintShown);

        using var r2 = new HubRig(tutorialVeil: true);
        r2.OpenChooseCake();
        r2.RunSeconds(8f);
        Assert.False(r2.Tutorial.isHintShown);
        // Shows that the panel was still up after the eight seconds, so the missing hint is due to
        // it.
        Assert.True(HubRig.Backdrop(r2.Menu.popupChooseCake).alpha > 0f);
    }

    [Fact]
    public void NoIdleHintComesWhileTheMoreGamesWallOrTheQuitQuestionIsOpen()
    {
        // The block disposes the first rig before the second one is built. Each waits six seconds,
        // longer than the four ticks after which a hint would otherwise come.
        using (var r = new HubRig(tutorialVeil: true))
        {
            r.FindComponent<com.vesko.utils.crosspromotion.CrossPromotionManager>().OpenView();
            r.RunSeconds(6f);
            Assert.False(r.Tutorial.isHintShown);
        }
        using var q = new HubRig(tutorialVeil: true);
        q.Tap(q.Menu.btExit);
        q.RunSeconds(6f);
        Assert.False(q.Tutorial.isHintShown);
        q.FindComponent<PopupAsk>().ClickNo();
        q.RunSeconds(1.7f); // gone after its fade; the next tick shows the hint
        Assert.True(q.Tutorial.isHintShown);
    }

    [Fact]
    public void AStepWhileNotAbleNeitherShowsNorMovesTheVeilAndAStepWithoutATargetIsLogged()
    {
        using var r = new HubRig(tutorialVeil: true);
        var t = r.Tutorial;
        var before = MaskAt(r);
        // No list is running, so showTutorialAble is down and the step is dropped: the index keeps
        // its starting value of -1.
        t.OnNextTutorial(1);
        r.RunSeconds(0.6f);
        Assert.False(t.image!.gameObject.activeSelf);
        Assert.Equal(before, MaskAt(r));
        Assert.Equal(-1, t.index);

        using var sell = new HubRig(beforeBuild: Keys(FirstCakeMade), tutorialVeil: true);
        // The sell rig has a running list, so steps are looked at. The list is cut to a single
        // empty entry, so steps 2 and 7 both lie past its end and must give a warning, not an
        // exception.
        sell.Tutorial.targets = new List<GameObject?> { null };
        sell.Tutorial.OnNextTutorial(2);
        sell.Tutorial.OnNextTutorial(7);
        Assert.True(sell.T.Logged(LogLevel.Warning, "Tutorial: step 2 has no target in this list; ignored"));
        Assert.True(sell.T.Logged(LogLevel.Warning, "Tutorial: step 7 has no target in this list; ignored"));
        Assert.False(sell.Tutorial.image!.gameObject.activeSelf);
    }

    [Fact]
    public void SkipLeavesNoVeilNoHandAndFreeBubblesAndTouchesNoKey()
    {
        using var r = new HubRig(firstRun: true, tutorialVeil: true);
        var t = r.Tutorial;
        r.RunSeconds(1f);
        r.Tap(r.Menu.btBakery);
        r.RunSeconds(0.6f);
        Assert.True(t.image!.gameObject.activeSelf);

        r.Tap(t.btSkipTutorial!);
        Assert.False(t.image.gameObject.activeSelf);
        Assert.False(t.btSkipTutorial!.gameObject.activeSelf);
        Assert.False(t.handBakery!.activeSelf || t.hand!.activeSelf);
        Assert.False(t.showTutorialAble);
        // Skipping is not stored as progress; the key is still missing afterwards.
        Assert.False(PlayerPrefs.HasKey(MyConstant.keyNumberTutorial));

        r.Tap(r.Menu.btLibrary); // reachable again, and the bakery bubble is free to go
        r.RunSeconds(0.4f);
        Assert.True(r.Bubble("PopupLibrary").isShow);
        Assert.False(r.Bubble("PopupBakery").isShow);
        // A step asked for after the skip is ignored, because showTutorialAble was cleared.
        t.OnNextTutorial(3);
        Assert.False(t.image.gameObject.activeSelf);
    }

    /// <summary>
    /// The last number is the part of the way covered at the sampled time. Each row samples at half
    /// the duration: linear gives 0.5, and OutCubic gives 1 - (1 - 0.5)^3 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 0.5f, 0.5f)]      // linear over a second
    [InlineData(2, 0.5f, 0.25f, 0.875f)] // OutCubic over half a second
    [InlineData(0, 0.5f, 0.25f, 0.875f)]
    public void StepThreeMovesLinearlyOverASecondAndTheOthersOutCubicOverHalfASecond(int step, float seconds, float at, float part)
    {
        // A first run keeps steps enabled; without a running list the calls below would be
        // ignored.
        using var r = new HubRig(firstRun: true, tutorialVeil: true);
        var t = r.Tutorial;
        var from = UI.CreateObject("from", r.Menu.panelBg.transform.parent!);
        var to = UI.CreateObject("to", r.Menu.panelBg.transform.parent!);
        from.anchoredPosition = new Vector2(-400, 0);
        to.anchoredPosition = new Vector2(400, 200);
        // Four equal entries let every tested step, 0 to 3, find the same target. Step 0 then
        // parks the window on the starting point, and 0.6 s outlasts its half-second glide.
        t.targets = new List<GameObject?> { from.gameObject, from.gameObject, from.gameObject, from.gameObject };
        t.OnNextTutorial(0);
        r.RunSeconds(0.6f);
        AssertNear(from.transform.position, MaskAt(r));

        t.targets = new List<GameObject?> { to.gameObject, to.gameObject, to.gameObject, to.gameObject };
        t.OnNextTutorial(step);
        // Short frames of 1/200 s keep the sample close to the wanted time. The rest of the
        // duration then runs with 0.02 s to spare, so for step 3 it is 1 - 0.5 + 0.02 = 0.52 s.
        r.T.Runtime.RunSeconds(at, 1f / 200f);
        AssertNear(Vector3.Lerp(from.transform.position, to.transform.position, part), MaskAt(r), 0.05f);
        r.T.Runtime.RunSeconds(seconds - at + 0.02f, 1f / 200f);
        AssertNear(to.transform.position, MaskAt(r));
    }
}
