/*
 * Exercises the Buy page through a rig that holds a live hub, its market and the saved
 * preferences. Tests open the page with a chosen balance, find goods by what they are, tap them,
 * and compare the game state, the widgets and what was written to disk. Selection and purchase
 * share one path: the first tap selects, and a tap on the selected item or on the button acts on
 * it. Lists, slides and animations need time, so a test lets some pass before it reads them. The
 * label and icon scale rules are also checked directly, without a page.
 */
using CakeGame.Engine;
using CakeGame.Tests.Menu;

namespace CakeGame.Tests.Market;

/// <summary>The market's Buy page: lists, selection, the Buy/Use button, buying and using goods.</summary>
public class BuyPageTests
{
    /// <summary>
    /// The balances are set before the market opens, so the page is built with them, and the wait
    /// lets it finish opening. The caller owns the rig and must dispose it.
    /// </summary>
    private static MarketRig OpenBuy(int coins = 100, int diamonds = 0)
    {
        var rig = new MarketRig();
        rig.Hub.SetCoins(coins);
        rig.Hub.SetDiamonds(diamonds);
        rig.Hub.Menu.ShowMarketToBuyIngredient();
        rig.Seconds(0.4f);
        return rig;
    }

    private static ItemBuy Item(MarketRig rig, Func<ItemBuy, bool> which) => rig.Hub.FindComponent<ItemBuy>(which);

    [Fact]
    public void TwoTapsOnEggsBuyOneEggAndTheButtonBuysAnother()
    {
        using var rig = OpenBuy(coins: 100);
        var eggs = Item(rig, i => i.type == TypeItemBuy.Ingradient && i.bakingMaterial == BakingMaterial.Eggs);
        int stock = rig.Gm.numberEggs;
        rig.Hub.Tap(eggs.gameObject);
        Assert.True(eggs.isSelect);
        Assert.Equal(100, rig.Gm.coins); // the first tap only selects
        Assert.Equal(eggs.title, rig.Market.textTitleItem!.text);
        Assert.True(rig.Market.btBuy!.interactable);

        // This tap lands on an item already selected, so it buys, and the button buys once more.
        // At 32 coins an egg, 100 goes to 36 and the stock rises by two.
        rig.Hub.Tap(eggs.gameObject);
        rig.Hub.Tap(rig.Market.btBuy!.gameObject);
        Assert.Equal(100 - 2 * eggs.price, rig.Gm.coins);
        Assert.Equal(stock + 2, rig.Gm.numberEggs);
        Assert.Equal("x" + (stock + 2), eggs.textX!.text);
        // The stock must reach the saved preferences too, not only the running game.
        Assert.Equal(stock + 2, rig.Disk.GetInt(MyConstant.keyNumberEggs));
        Assert.Equal(2, rig.Hub.Events.Count(e => e == "buy_item_Eggs"));
    }

    [Fact]
    public void AShortBalanceOpensTheNotEnoughPopupAndBuysNothing()
    {
        // One coin below the price of 32, the closest balance that must still be refused.
        using var rig = OpenBuy(coins: 31);
        var eggs = Item(rig, i => i.type == TypeItemBuy.Ingradient && i.bakingMaterial == BakingMaterial.Eggs);
        Assert.Equal(32, eggs.price);
        int stock = rig.Gm.numberEggs;
        eggs.Click();
        eggs.Click();
        rig.Seconds(0.3f);
        Assert.Equal((31, stock), (rig.Gm.coins, rig.Gm.numberEggs));
        Assert.Single(rig.Hub.Live<PopupNotEnoughCoin>());
    }

    [Fact]
    public void Oven40BoughtAfterItsQuestionIsMarkedInUseAndTheOtherOvensAreNot()
    {
        using var rig = OpenBuy(coins: 1000);
        rig.Hub.Tap(rig.Market.btTools!.gameObject);
        rig.Seconds(0.6f);
        var oven40 = Item(rig, i => i.type == TypeItemBuy.Tools && i.typeItemTool == TypeItemTool.Oven40);
        var oven20 = Item(rig, i => i.type == TypeItemBuy.Tools && i.typeItemTool == TypeItemTool.Oven20);
        // Oven20 is made owned and in use first, so that there is a mark for Oven40 to take away.
        // Without this the later checks on Oven20 would pass without proving anything.
        PlayerPrefs.SetInt(MarketGoods.OwnKey(TypeItemTool.Oven20), 1);
        MarketGoods.UseTool(rig.Gm, TypeItemTool.Oven20);

        rig.Hub.Tap(oven40.gameObject);
        // For a tool the second tap does not buy at once; it opens the question, and the purchase
        // waits for Yes.
        rig.Hub.Tap(oven40.gameObject);
        var ask = Assert.Single(rig.Hub.Live<PopupAskBuyTool>());
        rig.Seconds(0.4f);
        Assert.Equal("+40%", ask.textValue!.text);
        ask.ClickYes();
        ask.ClickYes(); // a second tap while the question closes
        rig.Seconds(0.6f);
        // The price is taken once although Yes was pressed twice.
        Assert.Equal(1000 - oven40.price, rig.Gm.coins);
        Assert.Equal(TypeItemTool.Oven40, rig.Gm.typeOven);
        Assert.True(oven40.isUse && oven40.imageEnough!.activeSelf && oven40.imageTick!.activeSelf);
        Assert.False(oven20.isUse || oven20.imageEnough!.activeSelf);
        Assert.Equal((1, 0), (rig.Disk.GetInt(MarketGoods.UseKey(TypeItemTool.Oven40)), rig.Disk.GetInt(MarketGoods.UseKey(TypeItemTool.Oven20))));
        // Owned and in use: the button reads "use", greyed.
        Assert.Equal(("use", false), MenuMarket.BuyLabel(oven40, TypeItemBuy.Tools));
        Assert.False(rig.Market.btBuy!.interactable);
    }

    [Theory]
    // list, owned, in use -> term (null: kept), active
    [InlineData(TypeItemBuy.Ingradient, false, false, "buy", true)]
    [InlineData(TypeItemBuy.Toppers, false, false, "buy", true)]
    [InlineData(TypeItemBuy.Toppers, true, false, null, false)]
    [InlineData(TypeItemBuy.Tools, true, false, "use", true)]
    [InlineData(TypeItemBuy.House, true, true, "use", false)]
    [InlineData(TypeItemBuy.House, false, false, "buy", true)]
    public void TheBuyUseButtonFollowsTheSelectedItem(TypeItemBuy list, bool owned, bool inUse, string? term, bool active)
    {
        // BuyLabel works from the list and the item's two flags alone, so a bare item without a
        // scene is enough. Owned toppers give a null term, which keeps the button's present text,
        // while owned tools and houses turn to "use" and go inactive once in use.
        var item = new ItemBuy { type = list, isUnlock = owned, isUse = inUse };
        Assert.Equal((term, active), MenuMarket.BuyLabel(item, list));
    }

    [Fact]
    public void ChoosingTheCurrentListKeepsTheSelectionAndComingBackSelectsTheItemAgain()
    {
        using var rig = OpenBuy();
        var eggs = Item(rig, i => i.type == TypeItemBuy.Ingradient && i.bakingMaterial == BakingMaterial.Eggs);
        rig.Hub.Tap(eggs.gameObject);
        // Cleared so that the checks below see only events sent by the list buttons.
        rig.Hub.Events.Clear();
        // Pressing the button of the list already shown empties the title but keeps the selected
        // item, and sends no shop_buy_ event.
        rig.Market.ClickBtIngredient();
        Assert.Same(eggs, rig.Market.itemBuy);
        Assert.Equal("", rig.Market.textTitleItem!.text);
        Assert.DoesNotContain(rig.Hub.Events, e => e.StartsWith("shop_buy_", StringComparison.Ordinal));

        rig.Market.ClickBtHouse();
        Assert.Null(rig.Market.itemBuy);
        Assert.False(rig.Market.btBuy!.interactable);
        Assert.Contains("shop_buy_House", rig.Hub.Events);
        rig.Market.ClickBtIngredient();
        // The selection is read only after these steps, which give the returning list time to hand
        // its item back.
        rig.Hub.Step(2);
        Assert.Same(eggs, rig.Market.itemBuy); // the list handed its selected item back
        Assert.True(rig.Market.btBuy!.interactable);
        // The first tap on it acts at once: it is still selected.
        int coins = rig.Gm.coins;
        rig.Hub.Tap(eggs.gameObject);
        Assert.Equal(coins - eggs.price, rig.Gm.coins);
    }

    [Fact]
    public void TheCategoryChooserWrapsAndTakesOnePressInSevenTenths()
    {
        using var rig = OpenBuy();
        rig.Market.ClickBtTopper();
        rig.Seconds(0.3f);
        var chooser = rig.Hub.FindComponent<PanelTypeTopper>();
        Assert.Equal(0, chooser.indexNow);
        // Next counts down and Prev counts up, in a ring of ten: from 0, Next gives 9, and from 9,
        // Prev gives 0.
        chooser.ClickNext();
        Assert.Equal(9, chooser.indexNow); // Next from the first category is the last
        chooser.ClickNext();
        Assert.Equal(9, chooser.indexNow); // too soon
        // Just past the seven tenths in which a further press is ignored.
        rig.Seconds(0.75f);
        chooser.ClickPrev();
        Assert.Equal(0, chooser.indexNow);
        // One topper list at a time may be active, and it must be the one for the chosen category.
        var shown = rig.Market.scrollToppers.Where(s => s.gameObject.activeSelf).Select(s => s.typeTopper).ToList();
        Assert.Equal(new[] { TypeTopper.Animal }, shown);
    }

    [Fact]
    public void TheCategoryStripTurnsAsARingWithTheCurrentPictureInTheMiddle()
    {
        using var rig = OpenBuy();
        rig.Market.ClickBtTopper();
        rig.Seconds(0.3f);
        var chooser = rig.Hub.FindComponent<PanelTypeTopper>();
        // The distance between neighbouring slots. It has to be positive because Slot divides by
        // it.
        float x = chooser.X;
        Assert.True(x > 0);
        // Turns a picture's place into slot numbers counted from the middle: 0 is the middle, -1
        // its left neighbour, and a fraction means it is still sliding.
        float Slot(int i) => (chooser.listItem[i].anchoredPosition.X - chooser.listPositionItem[0].X) / x;
        void AssertRing()
        {
            // The current picture in the middle slot, raised and big; the ring holds every slot once, two on the left.
            Assert.Equal(0f, Slot(chooser.indexNow), 3);
            Assert.Equal(PanelTypeTopper.ScaleShow, chooser.listItem[chooser.indexNow].transform.localScale.X, 3);
            Assert.True(chooser.listItem[chooser.indexNow].anchoredPosition.Y > chooser.listPositionItem[0].Y);
            // With ten pictures the slots must be -2 to 7, each taken once. Two pictures on one
            // slot, or a gap, would break the sorted comparison.
            var slots = Enumerable.Range(0, chooser.listItem.Count).Select(i => (int)MathF.Round(Slot(i))).Order().ToArray();
            Assert.Equal(Enumerable.Range(-2, chooser.listItem.Count).ToArray(), slots);
            Assert.Equal(chooser.listItem.Where((_, i) => i != chooser.indexNow).Select(i => PanelTypeTopper.ScaleHide),
                chooser.listItem.Where((_, i) => i != chooser.indexNow).Select(i => MathF.Round(i.transform.localScale.X, 3)));
            // firstObj and lastObj must name the pictures now at the left and right ends, so they
            // have to change as the ring turns.
            Assert.Same(chooser.listItem.OrderBy(i => i.anchoredPosition.X).First(), chooser.firstObj);
            Assert.Same(chooser.listItem.OrderBy(i => i.anchoredPosition.X).Last(), chooser.lastObj);
        }
        AssertRing();
        Assert.Equal(-1f, Slot(9), 3); // the last category waits on the left of the first

        chooser.ClickNext();
        rig.Seconds(0.1f);
        float mid = Slot(9); // sliding, linear: part way from the left slot to the middle
        Assert.InRange(mid, -0.9f, -0.1f);
        rig.Seconds(0.7f);
        Assert.Equal(9, chooser.indexNow);
        AssertRing();

        // Rounds 2, 5, 8 and 11 press Next and the other eight press Prev. Starting from 9 that is
        // 9 + 8 - 4 = 13, so the ring ends on 3 after passing its seam in the middle of the run.
        // Each wait outlasts the press lock, otherwise presses would be lost and the count would
        // be off.
        for (int round = 0; round < 12; round++)
        {
            if (round % 3 == 2) chooser.ClickNext(); else chooser.ClickPrev();
            rig.Seconds(0.75f);
            AssertRing();
        }
        Assert.Equal((9 + 8 - 4 + 100) % 10, chooser.indexNow);
        Assert.Contains(rig.Market.scrollToppers, s => s.gameObject.activeSelf && (int)s.typeTopper == chooser.indexNow);
    }

    [Theory]
    [InlineData(120, 120, 1.5f)]
    [InlineData(90, 180, 1f)]   // the longer side counts
    [InlineData(180, 180, 1f)]  // 180 itself is brought to 180
    [InlineData(181, 40, 0.8f)]
    [InlineData(225, 100, 0.8f)]
    [InlineData(300, 300, 0.6f)] // 0.8 would overrun the tile: held at 180
    [InlineData(380, 380, 180f / 380)]
    [InlineData(0, 0, 0.8f)]    // an empty picture is not blown up
    public void ATopperIconIsScaledByItsLongerSide(float w, float h, float scale)
    {
        // The limit is 180 on the longer side. 225 times 0.8 is exactly 180 and stays, while 300
        // times 0.8 would be 240, so the scale becomes 180 / 300 = 0.6. An empty picture gets a
        // fixed 0.8, with no division by its zero size.
        Assert.Equal(scale, ScrollTopper.IconScale(new Vector2(w, h)), 3);
    }

    [Fact]
    public void TopperIconsTakeTheirOwnSizeTimesTheirScale()
    {
        using var rig = OpenBuy();
        rig.Market.ClickBtTopper();
        rig.Seconds(0.3f);
        var list = rig.Market.scrollToppers[0];
        Assert.NotEmpty(list.items);
        foreach (var item in list.items)
        {
            var icon = item.iconImage!;
            // The rectangle keeps the picture's own size and only the transform is scaled.
            // Shrinking the rectangle as well would apply the scale twice.
            Assert.Equal(icon.nativeSize, icon.rectTransform.sizeDelta);
            float k = ScrollTopper.IconScale(icon.nativeSize);
            Assert.Equal(new Vector3(k, k, k), icon.transform.localScale);
        }
        // The catalogue has pictures on both sides of 180.
        Assert.Contains(list.items, i => i.iconImage!.transform.localScale.X > 1f);
        Assert.Contains(list.items, i => i.iconImage!.transform.localScale.X < 1f);
        // Shown size is native size times scale; the 0.01 allows for float rounding.
        Assert.All(list.items, i => Assert.True(MathF.Max(i.iconImage!.nativeSize.X, i.iconImage.nativeSize.Y) * i.iconImage.transform.localScale.X <= ScrollTopper.IconMax + 0.01f));
    }

    [Fact]
    public void ABuyMakesThePriceCoinHopThenBreatheAndAShortIngredientRocksUntilThereIsEnough()
    {
        using var rig = OpenBuy(coins: 2000);
        const BakingMaterial needed = BakingMaterial.Eggs;
        // The current cake now asks for three eggs, which makes an empty stock count as short
        // further down.
        rig.Gm.cake!.dictionaryBakingMaterial[needed] = 3;
        var shortOne = Item(rig, i => i.type == TypeItemBuy.Ingradient && i.bakingMaterial == needed);
        // The rule for the whole list: an icon rocks exactly while its "enough" mark is off.
        Assert.All(rig.Market.contentIngredient!.gameObject.GetComponentsInChildren<ItemBuy>(), i => Assert.Equal(i.imageEnough!.activeSelf ? "" : ItemBuy.AnimWait, i.iconAnimation));
        rig.Hub.SetStock(needed, 0);
        // The stock was changed behind the item's back, so it has to be refreshed before its mark
        // and animation are read.
        shortOne.Refresh();
        Assert.False(shortOne.imageEnough!.activeSelf);
        Assert.Equal(ItemBuy.AnimWait, shortOne.iconAnimation);
        // The angle is read twice, some time apart, to prove that the icon really moves and not
        // just that an animation name is set.
        float a = shortOne.iconImage!.transform.localEulerAngles.Z;
        rig.Seconds(0.3f);
        Assert.NotEqual(a, shortOne.iconImage.transform.localEulerAngles.Z);
        Assert.Equal("", shortOne.coinAnimation); // nothing bought yet: the coin is still

        rig.Hub.Tap(shortOne.gameObject);
        rig.Hub.Tap(shortOne.gameObject);
        Assert.Equal(ItemBuy.AnimBuy, shortOne.coinAnimation);
        // Long enough for the hop to end and hand over to the breathing, whose scale is then
        // sampled twice in the same way.
        rig.Seconds(0.6f);
        Assert.Equal(ItemBuy.AnimIdle, shortOne.coinAnimation);
        float s0 = shortOne.coinIcon!.transform.localScale.X;
        rig.Seconds(0.35f);
        Assert.NotEqual(s0, shortOne.coinIcon.transform.localScale.X);

        // Buys until the stock covers the need. The limit of 30 keeps a mark that never comes on
        // from looping forever, and 2000 coins cover that many eggs at 32 each.
        for (int i = 0; i < 30 && !shortOne.imageEnough!.activeSelf; i++) rig.Hub.Tap(rig.Market.btBuy!.gameObject);
        Assert.True(shortOne.imageEnough!.activeSelf);
        Assert.Equal("", shortOne.iconAnimation);
        // Stopping must also put the icon upright, not freeze it at whatever angle the rocking had
        // reached.
        Assert.Equal(0f, shortOne.iconImage.transform.localEulerAngles.Z, 3);
        rig.Seconds(0.3f);
        Assert.Equal(0f, shortOne.iconImage.transform.localEulerAngles.Z, 3); // stays still
    }

    [Fact]
    public void ADiamondToppersPriceSparklesOnceAndComesToRest()
    {
        using var rig = OpenBuy(coins: 50, diamonds: 5);
        rig.Market.ClickBtTopper();
        rig.Seconds(0.3f);
        // Needs a topper that is still locked and priced in diamonds, since an owned one cannot be
        // bought and a coin price would move the other icon.
        var item = rig.Market.scrollToppers[0].items.First(i => !i.isUnlock && i.typeCoin == TypeCoin.Diamond);
        item.Click();
        item.Click();
        Assert.True(item.isUnlock);
        Assert.Equal(ItemBuy.AnimDiamond, item.diamondAnimation);
        rig.Seconds(0.3f);
        // Read while the sparkle is running; by the next check, 0.8 seconds after the purchase,
        // the scale must be back at exactly one.
        Assert.NotEqual(Vector3.One, item.diamondIcon!.transform.localScale);
        rig.Seconds(0.5f);
        Assert.Equal("", item.diamondAnimation);
        Assert.Equal(Vector3.One, item.diamondIcon.transform.localScale);
        Assert.Equal("", item.coinAnimation);
    }

    [Fact]
    public void ABoughtToppersPlaceIsItsOwnAndItShowsOwned()
    {
        using var rig = OpenBuy(coins: 50, diamonds: 5);
        rig.Market.ClickBtTopper();
        rig.Seconds(0.3f);
        var list = rig.Market.scrollToppers[0];
        Assert.True(list.isBuilt);
        // An item's position is its index in the list, and the saved unlocks are looked up by it.
        // A wrong or shared position would mark another topper as owned.
        Assert.Equal(Enumerable.Range(0, list.items.Count), list.items.Select(i => i.position));
        var locked = list.items.First(i => !i.isUnlock);
        int coins = rig.Gm.coins, diamonds = rig.Gm.diamond;
        rig.Hub.Step(2);
        locked.Click();
        locked.Click();
        Assert.True(locked.isUnlock && locked.imageEnough!.activeSelf);
        // Only the balance of the item's own currency drops; the other must stay as it was.
        Assert.Equal(locked.typeCoin == TypeCoin.Coin ? (coins - locked.price, diamonds) : (coins, diamonds - locked.price), (rig.Gm.coins, rig.Gm.diamond));
        // Read back from the saved text, so an unlock kept only in memory would fail here.
        Assert.True(InfoTypeTopper.FromJson(rig.Disk.GetString(InfoTypeTopper.KeyOf(TypeTopper.Animal)), out _)!.IsUnlocked(locked.position));
        Assert.Equal((null, false), MenuMarket.BuyLabel(locked, TypeItemBuy.Toppers));
    }

    [Fact]
    public void ShortIngredientsComeFirstWhenTheMarketOpens()
    {
        using var rig = OpenBuy();
        rig.Market.ClickBtIngredient();
        // Everything is well stocked first, so that sugar and milk are the two that run out.
        rig.Hub.SetAllStock(9);
        rig.Hub.SetStock(BakingMaterial.Sugar, 0);
        rig.Hub.SetStock(BakingMaterial.Milk, 0);
        rig.Market.SortIngredient();
        var first = rig.Market.contentIngredient!.GetChild(0).gameObject.GetComponent<ItemBuy>()!.bakingMaterial;
        var second = rig.Market.contentIngredient.GetChild(1).gameObject.GetComponent<ItemBuy>()!.bakingMaterial;
        // An empty stock is short only if the current cake needs that ingredient. If it needs just
        // one of the two, only the first place is compared, and both sides are sorted because the
        // order among short ones does not matter.
        var shortOnes = new[] { BakingMaterial.Sugar, BakingMaterial.Milk }.Where(m => ItemBuy.NeededFor(m) > 0).ToList();
        Assert.Equal(shortOnes.OrderBy(m => m).ToList(), new[] { first, second }.Take(shortOnes.Count).OrderBy(m => m).ToList());
    }
}
