/*
 * Drives one cake from the decorating table through the photo booth and back to the hub, then
 * sells it on the market's Sell tab. The record the booth appends to the plate list ties the two
 * halves together: it is picked up before the scene change and compared afterwards with what the
 * market shows. The steps depend on each other, so the waits between them must stay.
 */
using CakeGame.Engine;
using CakeGame.Tests.Decoration;

namespace CakeGame.Tests.Market;

/// <summary>A cake baked, decorated and stored by the photo booth shows in the market when the hub comes back.</summary>
public class BakedCakeTests
{
    [Fact]
    public void ACakeStoredByTheBoothIsListedWithItsMiniatureAndSells()
    {
        using var k = new DecorKit(TypeCake.CakeRotund);
        k.ToTable(play: true);
        k.Seconds(1.2f);
        var list = k.OpenCategory(TypeToggleStamp.Food);
        k.Tap(list.items[0].transform);
        k.Seconds(0.5f);
        k.Tap(k.Menu.btFinishDesign!.transform);
        k.Tap(EngineObject.FindObjectOfType<TakeScreenShot>()!.btShowTakeScrenshot!.transform);
        Assert.True(k.Until(() => k.Menu.btHome!.gameObject.activeInHierarchy, 5f));
        var record = k.Gm.plateDatasObj.plateDatas[^1];
        k.Tap(k.Menu.btHome!.transform);
        Assert.True(k.Until(() => SceneManager.GetActiveScene().name == MyConstant.sceneMainMenu, 5f));
        k.Seconds(1f);

        var hub = EngineObject.FindObjectOfType<MainMenu>()!;
        hub.ShowMarketOnSellTab();
        k.Seconds(0.5f);
        var item = Assert.Single(EngineObject.FindObjectOfType<ScrollCakeSell>()!.itemSells);
        var mini = item.plateCakeUI!;
        // The same object, not an equal one: the miniature works on the record the booth stored.
        Assert.Same(record, mini.plateData);
        Assert.True(mini.posCakeCircle!.activeSelf);
        Assert.True(mini.plate!.enabled && mini.plate.sprite is not null, "the plate the cake was made on");
        var slots = mini.posCakeCircle.GetComponent<PosFloor>()!.sliceCakes;
        // A miniature has a fixed number of slots, so a cake with more slices than slots fills
        // just the slots.
        Assert.Equal(Math.Min(record.sliceCakeDatas.Count, slots.Count), slots.Count(s => s.isShow));
        Assert.DoesNotContain(k.Cut.Logs, l => l.level >= LogLevel.Warning && l.text.StartsWith("Market:", StringComparison.Ordinal));

        item.Click();
        EngineObject.FindObjectOfType<MenuMarket>()!.ClickBtSell();
        int before = k.Gm.coins;
        // The coins arrive only once the cake's selling time has run; the extra 1.5 seconds is
        // margin.
        k.Seconds((float)record.timeSecondSell + 1.5f);
        Assert.Equal(before + record.price, k.Gm.coins);
    }
}
