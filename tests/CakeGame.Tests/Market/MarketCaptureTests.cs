/*
 * Draws the market with real graphics at two screen sizes and saves a picture of the Sell page, of
 * a wedding cake selected there, and of the Buy page's ingredients, tools, toppers and houses. One
 * rig is walked through these stops in order, with game time run before each picture so that
 * slides and late pictures have settled. Every saved picture is checked for placeholders, and the
 * log is checked once at the end.
 */
using CakeGame.Engine;
using CakeGame.Tests.Menu;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Market;

/// <summary>Draws the market's Sell page with cakes of every type and state and checks it by its pixels and layout.</summary>
[Collection("Graphics")]
public class MarketCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheSellPageCapturesWholeAndOnScreen(int w, int h)
    {
        // The wedding cake carries as much dress as a record can here: VIP stand, sticker, stars,
        // patterns on two floors, and slices alternating between uncut and cut with different
        // bandage numbers.
        var wedding = MarketRig.Cake(3, TypeCake.CakeWedding, price: 300, slices: 4);
        wedding.showFootVip = 1;
        wedding.levelComplete = (int)LevelComplete.Perfect;
        wedding.star = 4;
        for (int i = 0; i < 4; i++) wedding.sliceCakeDatas[i] = new SliceCakeData { isCut = i % 2, indexBandage = i, isShowCream = 1, stateAfterGrill = 2 };
        wedding.floor1CakeWeddingName = "body_wedding1_hearts";
        wedding.floor2CakeWeddingName = "body_wedding2_dots";
        var dotted = MarketRig.Cake(0, price: 80);
        dotted.floorCakeShortName = "body_short_stripes";
        var cakes = new[]
        {
            dotted,
            MarketRig.Cake(1, TypeCake.CakeRotund, price: 120, sell: TypeSell.Selling, stamp: MarketRig.StampAgo(40), slices: 4),
            MarketRig.Cake(2, TypeCake.Cake3Floor, price: 160, sell: TypeSell.Sold, slices: 9),
            wedding,
        };
        using var rig = new MarketRig(cakes, width: w, height: h, withGraphics: true);
        rig.Hub.SetCoins(1234);
        rig.Open();
        rig.Hub.Tap(rig.Item(0).gameObject);
        rig.Seconds(1f);
        HubCaptureTests.AssertOnScreen(rig.Hub, w, h);
        AssertNoPlaceholder(HubCaptureTests.Save(rig.Hub, "market-sell", w));

        // Position 0 is the bottom of the list, which brings the fourth cake into view before it
        // is selected.
        rig.List.scroll!.verticalNormalizedPosition = 0f;
        rig.Item(3).Click();
        rig.Seconds(0.6f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig.Hub, "market-sell-wedding", w));

        rig.Hub.Tap(rig.Market.btTabBuy!.gameObject);
        rig.Seconds(1.5f); // pictures drawn for the first time arrive from the loader's worker
        HubCaptureTests.AssertOnScreen(rig.Hub, w, h);
        AssertNoPlaceholder(HubCaptureTests.Save(rig.Hub, "market-buy", w));
        var eggs = rig.Hub.FindComponent<ItemBuy>(i => i.type == TypeItemBuy.Ingradient);
        rig.Hub.Tap(eggs.gameObject);
        rig.Hub.Tap(rig.Market.btTools!.gameObject);
        rig.Seconds(1.5f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig.Hub, "market-buy-tools", w));
        rig.Hub.Tap(rig.Market.btToppers!.gameObject);
        rig.Seconds(1.5f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig.Hub, "market-buy-toppers", w));
        rig.Hub.Tap(rig.Market.btHouse!.gameObject);
        rig.Seconds(1.5f);
        AssertNoPlaceholder(HubCaptureTests.Save(rig.Hub, "market-buy-houses", w));
        // A warning anywhere in the walk fails the test, except one that names the stamp pictures'
        // path.
        Assert.DoesNotContain(rig.Hub.T.Logs, l => l.Level >= LogLevel.Warning && !l.Message.Contains("UI/Orlo/Stamp", StringComparison.Ordinal));
    }
}
