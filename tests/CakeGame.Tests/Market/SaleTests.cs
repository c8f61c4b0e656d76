/*
 * Follows a cake from being put on sale to being paid for and announced, mostly by driving the
 * real market panel through MarketRig. The rig's wall clock stands still, so a sale's age at
 * opening comes from its stamp and everything after that from the frames run by Seconds. Opening
 * the market itself takes 0.3 s, which is why the waits stop a little short of a whole count and
 * then go a little past it. Results are checked in the running game and in the store on disk,
 * because a sale must survive a restart and must not pay twice.
 */
using CakeGame.Engine;
using CakeGame.Tests.Menu;

namespace CakeGame.Tests.Market;

/// <summary>Putting cakes on sale, the sale clock, completing a sale and announcing it.</summary>
public class SaleTests
{
    /// <summary>
    /// The bonus is 0, 10, 15 and 20 percent for Bakery0 to Bakery3, and its fraction is dropped:
    /// 112 at 10 percent adds 11, giving 123. The price itself is never reduced.
    /// </summary>
    [Theory]
    [InlineData(80, TypeItemHouse.Bakery2, 92)]
    [InlineData(112, TypeItemHouse.Bakery1, 123)] // 11.2 truncated
    [InlineData(100, TypeItemHouse.Bakery3, 120)]
    [InlineData(77, TypeItemHouse.Bakery0, 77)]
    [InlineData(0, TypeItemHouse.Bakery3, 0)]
    public void ASalePaysThePricePlusTheBakerysBonusTruncated(int price, TypeItemHouse bakery, int paid)
    {
        // Only the bakery in use matters for the percentage, so a bare Gamemanager is enough and
        // no hub is built.
        var gm = new Gamemanager { typeBakeryHouse = bakery };
        Assert.Equal(paid, SaleRules.Payout(price, gm.GetPercentUpCoinMakeCake()));
    }

    [Fact]
    public void AShortCakePutOnSaleSellsOnItsEightiethCountAndPaysOnce()
    {
        using var rig = new MarketRig(new[] { MarketRig.Cake(0, price: 80) }, bakery: TypeItemHouse.Bakery2);
        rig.Hub.SetCoins(5);
        rig.Open();
        var item = rig.Item(0);
        rig.Hub.Tap(item.gameObject);
        Assert.True(item.isSelect);
        Assert.True(rig.Market.btSell!.gameObject.activeSelf);

        rig.Hub.Tap(rig.Market.btSell!.gameObject);
        Assert.False(item.isSelect);
        Assert.False(rig.Market.btSell!.gameObject.activeSelf);
        // Read straight after the tap, with no further wait: the sale's start must already be
        // stored, or a stop now would forget it.
        var stored = Assert.Single(rig.DiskRecords());
        Assert.Equal((int)TypeSell.Selling, stored.typeSell);
        Assert.Equal(MarketRig.StampAgo(0), stored.timeSellSave); // the local-kind stamp of now
        Assert.True(item.ClockRunning);

        rig.Seconds(79.5f);
        // The clock counts whole seconds, so 79.5 s gives 79, and the dial is filled to 79 of 80.
        Assert.Equal(79, item.timeSecondSellNow);
        Assert.Equal(79f / 80f, item.imageClock!.fillAmount, 3);
        Assert.Equal(5, rig.Gm.coins);

        rig.Seconds(1f);
        Assert.Equal((int)TypeSell.Sold, item.plateCakeUI!.plateData!.typeSell);
        // 80 with Bakery2's 15 percent pays 92, on top of the 5 coins set at the start.
        Assert.Equal(97, rig.Gm.coins);
        Assert.False(item.ClockRunning);
        Assert.False(item.objTime!.activeSelf);
        Assert.False(item.objPrice!.activeSelf);
        Assert.True(item.textStatus!.gameObject.activeSelf);
        Assert.Equal("Sold", item.textStatus.text);
        var disk = rig.Disk;
        Assert.Equal(97, disk.GetInt(MyConstant.keyCoin));
        Assert.Equal(1, disk.GetInt(MyConstant.keyTotalCakeSell));
        Assert.Equal((int)TypeSell.Sold, Assert.Single(rig.DiskRecords()).typeSell);

        // Much later: the cake stays sold and nothing is paid again.
        rig.Seconds(200f);
        Assert.Equal(97, rig.Gm.coins);
        // One popup that counts one cake, even after 200 s more of polling.
        var popup = Assert.Single(rig.Hub.Live<PopupSellCakeSuccess>());
        Assert.Equal(1, popup.numberCakeSellSuccess);
        Assert.Equal(1, rig.Disk.GetInt(MyConstant.keyTotalCakeSell));
        Assert.Contains("shop_sell_cake_1", rig.Hub.Events);
    }

    [Fact]
    public void SellActsOnlyOnTheSelectedNewCake()
    {
        var cakes = new[] { MarketRig.Cake(0), MarketRig.Cake(1, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(10)), MarketRig.Cake(2, sell: TypeSell.Sold) };
        using var rig = new MarketRig(cakes);
        rig.Open();
        // Nothing selected: Sell is hidden, and its event changes nothing.
        Assert.False(rig.Market.btSell!.gameObject.activeSelf);
        // The event is called directly because the button is hidden and could not be tapped; the
        // rule has to hold in the handler too.
        rig.Market.ClickBtSell();
        Assert.Equal((int)TypeSell.New, rig.Item(0).plateCakeUI!.plateData!.typeSell);

        foreach (int i in new[] { 1, 2 })
        {
            // A cake on sale or sold can be selected for viewing, but Sell stays hidden and its
            // handler changes nothing.
            rig.Hub.Tap(rig.Item(i).gameObject);
            Assert.True(rig.Item(i).isSelect);
            Assert.False(rig.Market.btSell!.gameObject.activeSelf);
            rig.Market.ClickBtSell();
        }
        Assert.Equal(new[] { TypeSell.New, TypeSell.Selling, TypeSell.Sold }, rig.List.itemSells.Select(s => (TypeSell)s.plateCakeUI!.plateData!.typeSell));

        // Selecting one lets go of the others.
        rig.Hub.Tap(rig.Item(0).gameObject);
        Assert.Equal(new[] { true, false, false }, rig.List.itemSells.Select(s => s.isSelect));
        // The mask is the reverse of the selection: it covers the cakes that are not selected.
        Assert.Equal(new[] { false, true, true }, rig.List.itemSells.Select(s => s.mask!.activeSelf));
        rig.Market.ClickBtSell();
        rig.Market.ClickBtSell(); // a second press finds no selected new cake
        Assert.Equal((int)TypeSell.Selling, rig.Item(0).plateCakeUI!.plateData!.typeSell);
        // Changing one record must not reorder or drop the others in the store.
        Assert.Equal(new[] { 0, 1, 2 }, rig.DiskRecords().Select(r => r.ID));
    }

    [Fact]
    public void AHubBuiltTenMinutesAfterTheSaleStartedSellsOneSecondAfterTheItemFirstShows()
    {
        // 600 s is well past the wedding cake's 200 s, so the sale is due as soon as anything
        // counts it.
        using var rig = new MarketRig(new[] { MarketRig.Cake(0, TypeCake.CakeWedding, price: 50, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(600)) });
        int before = rig.Gm.coins;
        rig.Seconds(20f); // the market is not open: nothing counts, nothing sells
        Assert.Equal(before, rig.Gm.coins);
        rig.Open();
        // The count starts from the stamp's age. The 20 s of frames before opening add nothing,
        // since they do not move the wall clock.
        Assert.Equal(600, rig.Item(0).timeSecondSellNow, 3);
        // With the 0.3 s of opening this makes 0.8 s, still before the first count; the next 0.3 s
        // passes it and the sale completes.
        rig.Seconds(0.5f);
        Assert.Equal(before, rig.Gm.coins);
        rig.Seconds(0.3f);
        Assert.Equal(before + 50, rig.Gm.coins);
    }

    /// <summary>
    /// Neither stamp gives a usable age, so the count starts at 0 and the short cake needs its
    /// whole 80 s. Opening takes 0.3 s, so 79.5 s more stops just short and 80.5 s goes past.
    /// </summary>
    [Theory]
    [InlineData("future", 79.5f, 80.5f)]   // a start 50 s ahead counts from 0
    [InlineData("unreadable", 79.5f, 80.5f)] // restarts now, never sells at once
    public void AStampInTheFutureOrUnreadableCountsTheWholeSellTime(string kind, float notYet, float sold)
    {
        string stamp = kind == "future" ? MarketRig.StampAgo(-50) : "twelve o'clock";
        using var rig = new MarketRig(new[] { MarketRig.Cake(0, price: 10, sell: TypeSell.Selling, stamp: stamp) });
        int before = rig.Gm.coins;
        rig.Open();
        Assert.Equal(0, rig.Item(0).timeSecondSellNow);
        if (kind == "unreadable")
        {
            Assert.True(rig.Hub.T.Logged(LogLevel.Warning, "unreadable sale start"));
            // The unreadable stamp is replaced on disk by the present moment, so the next launch
            // finds one it can read.
            Assert.Equal(MarketRig.StampAgo(0), Assert.Single(rig.DiskRecords()).timeSellSave);
        }
        rig.Seconds(notYet);
        Assert.Equal(before, rig.Gm.coins);
        rig.Seconds(sold - notYet);
        Assert.Equal(before + 10, rig.Gm.coins);
    }

    [Fact]
    public void ClosingAndReopeningTheMarketResumesTheClockWhereItStopped()
    {
        using var rig = new MarketRig(new[] { MarketRig.Cake(0, price: 10, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(0)) });
        rig.Open();
        rig.Seconds(30.5f);
        // Opening and waiting make 30.8 s, which is 30 whole counts.
        Assert.Equal(30, rig.Item(0).timeSecondSellNow);
        rig.Close(); // the clock runs on while the panel slides away
        Assert.False(rig.Item(0).ClockRunning);
        // Read after closing instead of assumed to be 30, because the slide away takes long enough
        // for another count.
        double stopped = rig.Item(0).timeSecondSellNow;
        rig.Seconds(100f);
        // 100 s with the panel closed add nothing: the clock belongs to the shown item.
        Assert.Equal(stopped, rig.Item(0).timeSecondSellNow);
        rig.Open();
        Assert.True(rig.Item(0).ClockRunning);
        rig.Seconds(10f);
        Assert.Equal(stopped + 10, rig.Item(0).timeSecondSellNow);
        // Switching filters back and forth never runs a second clock.
        rig.Market.ClickSelling();
        rig.Market.ClickMyCake();
        rig.Market.ClickMyCake();
        rig.Seconds(10f);
        // 20 counts in all since reopening. A second clock started by the filter clicks would have
        // pushed the number higher.
        Assert.Equal(stopped + 20, rig.Item(0).timeSecondSellNow);
    }

    [Fact]
    public void TwoSalesInOnePollWindowGiveOnePopupReadingTwo()
    {
        var cakes = new[]
        {
            MarketRig.Cake(0, price: 10, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(500)),
            MarketRig.Cake(1, TypeCake.CakeRotund, price: 20, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(500), slices: 4),
        };
        using var rig = new MarketRig(cakes);
        int before = rig.Gm.coins;
        rig.Open();
        rig.Seconds(4f);
        Assert.Equal(before + 30, rig.Gm.coins);
        var popup = Assert.Single(rig.Hub.Live<PopupSellCakeSuccess>());
        Assert.Equal(2, popup.numberCakeSellSuccess);
        Assert.Equal(2, rig.Disk.GetInt(MyConstant.keyTotalCakeSell));
        // The count of unannounced sales is back to 0 once the popup has taken it; left at 2 it
        // would be announced again.
        Assert.Equal(0, rig.Gm.numberCakeSellSuccess);
    }

    [Fact]
    public void TheFiltersShowTheCakesOnSaleOrEveryCake()
    {
        var cakes = new[] { MarketRig.Cake(0), MarketRig.Cake(1, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(1)), MarketRig.Cake(2, sell: TypeSell.Sold) };
        using var rig = new MarketRig(cakes);
        rig.Open();
        // Filtering switches the items' objects on and off; the list keeps every cake, so the
        // indexes stay the same.
        bool[] Shown() => rig.List.itemSells.Select(s => s.gameObject.activeSelf).ToArray();
        Assert.Equal(new[] { true, true, true }, Shown());
        rig.Hub.Tap(rig.Market.btSelling!.gameObject);
        Assert.Equal(new[] { false, true, false }, Shown());
        // The mask marks the filter that is not chosen.
        Assert.False(rig.Market.maskBtSelling!.activeSelf);
        Assert.True(rig.Market.maskBtMyCake!.activeSelf);
        rig.Hub.Tap(rig.Market.btMyCake!.gameObject);
        Assert.Equal(new[] { true, true, true }, Shown());
    }

    [Fact]
    public void ACakeScrolledOutOfViewIsNotDrawnAndItsClockKeepsCounting()
    {
        // Eleven new cakes push the one on sale below the visible part. It has 70 of its 80 s
        // behind it, so about 10 s more completes it.
        var cakes = Enumerable.Range(0, 11).Select(i => MarketRig.Cake(i))
            .Append(MarketRig.Cake(11, price: 10, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(70))).ToList();
        using var rig = new MarketRig(cakes);
        int before = rig.Gm.coins;
        rig.Open();
        // An item out of view is made transparent instead of switched off; switching it off would
        // stop its clock, as closing the market does.
        float Alpha(int i) => rig.Item(i).GetComponent<CanvasGroup>()!.alpha;
        Assert.Equal(1f, Alpha(0));
        Assert.Equal(0f, Alpha(11));
        rig.Seconds(10.5f);
        Assert.Equal(before + 10, rig.Gm.coins);

        rig.List.scroll!.verticalNormalizedPosition = 0f;
        // The scroll position is set directly, so frames have to run before the items' alphas
        // follow it.
        rig.Hub.Step(2);
        Assert.Equal(0f, Alpha(0));
        Assert.Equal(1f, Alpha(11));
    }

    /// <summary>
    /// Both pages stay active and the one behind is only faded to 0, which is what lets its sales
    /// go on. Its tab must still be drawn, or there would be no way back to it.
    /// </summary>
    [Fact]
    public void ThePageBehindShowsOnlyItsTabAndItsSaleClocksRunOn()
    {
        var cakes = new[] { MarketRig.Cake(0, price: 10, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(70)) };
        using var rig = new MarketRig(cakes);
        int before = rig.Gm.coins;
        rig.Open();
        // What the drawing multiplies an object's alpha by: its groups and those above it.
        static float Drawn(GameObject go)
        {
            float a = 1f;
            for (var t = go.transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { } g) a *= g.alpha;
            return a;
        }
        var m = rig.Market;
        Assert.Equal(1f, Drawn(rig.Item(0).gameObject));
        Assert.Equal(0f, Drawn(m.panelIngredient!));
        Assert.Equal(1f, Drawn(m.btTabBuy!.gameObject));

        rig.Hub.Tap(m.btTabBuy!.gameObject);
        Assert.False(m.SellInFront);
        Assert.Equal(0f, Drawn(rig.Item(0).gameObject));
        Assert.Equal(1f, Drawn(m.panelIngredient!));
        Assert.Equal(1f, Drawn(m.btTabSell!.gameObject));
        rig.Seconds(10.5f);
        // 70 s from the stamp and more than 10 s of frames pass the 80 s limit, and the 10 coins
        // arrive while the Sell page is not drawn.
        Assert.Equal(before + 10, rig.Gm.coins); // sold behind the Buy page

        rig.Hub.Tap(m.btTabSell!.gameObject);
        Assert.True(m.SellInFront);
        Assert.Equal(1f, Drawn(rig.Item(0).gameObject));
        Assert.Equal(0f, Drawn(m.panelIngredient!));
    }

    [Fact]
    public void NoSavedCakesListNothingUnderEitherFilter()
    {
        using var rig = new MarketRig();
        rig.Open();
        Assert.Empty(rig.List.itemSells);
        rig.Market.ClickSelling();
        // The content is checked as well as the list, so a leftover or placeholder object would be
        // noticed.
        Assert.Equal(0, rig.List.content!.childCount);
    }

    [Fact]
    public void RecordsSharingANumberAreEachStoredAsThemselves()
    {
        // Two cakes saved with the same number (a lost record made the count repeat).
        using var rig = new MarketRig(new[] { MarketRig.Cake(3, price: 11), MarketRig.Cake(3, price: 22) });
        rig.Open();
        // The second of the two is sold, so looking the record up by its number would find the
        // first and change the wrong one.
        rig.Item(1).Click();
        rig.Market.ClickBtSell();
        var disk = rig.DiskRecords();
        // The numbers are equal, so the prices tell the two records apart.
        Assert.Equal(new[] { 11, 22 }, disk.Select(r => r.price));
        Assert.Equal(new[] { TypeSell.New, TypeSell.Selling }, disk.Select(r => (TypeSell)r.typeSell));
    }

    [Fact]
    public void TheSoldPopupsYesOpensTheMarketOnItsSellPageAndPutsTheBubblesAway()
    {
        using var rig = new MarketRig(new[] { MarketRig.Cake(0) });
        // Opens the bubbles first, so that there is something for Yes to put away.
        rig.Hub.Tap(rig.Hub.Menu.btMarket!);
        rig.Seconds(0.4f);
        Assert.True(rig.Hub.Bubble("PopupMarket").isShow);
        var popup = rig.Hub.Popups.OnShowPopupSellCakeSuccess(1)!;
        rig.Seconds(0.6f);
        popup.ClickYes();
        rig.Seconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Hub.Menu.popupMarket));
        Assert.True(rig.Market.SellInFront);
        // White marks the page in front and grey the one behind.
        Assert.Equal(MenuMarket.White, rig.Market.tabSell!.color);
        Assert.Equal(MenuMarket.Grey, rig.Market.tabBuy!.color);
        Assert.False(rig.Hub.Bubble("PopupMarket").isShow);
        Assert.Contains("shop_type_sell", rig.Hub.Events);
    }

    [Fact]
    public void TheSoldPopupsNoJustClosesIt()
    {
        using var rig = new MarketRig(new[] { MarketRig.Cake(0) });
        var popup = rig.Hub.Popups.OnShowPopupSellCakeSuccess(2)!;
        rig.Seconds(0.6f);
        // The popup's text must carry the number of cakes it was given.
        Assert.Contains("2", popup.text!.text);
        rig.Hub.Tap(popup.btNo!.gameObject);
        rig.Seconds(0.8f);
        // The popup itself is tested as a condition: it must no longer count as a live object, not
        // merely be hidden. The market must stay closed as well.
        Assert.False(popup);
        Assert.False(HubRig.ParentActive(rig.Hub.Menu.popupMarket));
    }
}
