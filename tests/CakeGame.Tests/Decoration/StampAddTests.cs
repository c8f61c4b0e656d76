using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class StampAddTests
{
    private static CheckAddStampItem Top(DecorKit k) => k.Zones(TypeStamp.Top).Single();

    [Fact]
    public void ATapPutsATopperOnTheCakeSelectsItAndShowsFinishAndTheSixthTapOfASeriesDoesNothing()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        var icon = list.items[0];
        Assert.Equal(TypeStamp.Top, icon.typeStamp);
        Assert.False(k.Menu.btFinishDesign!.gameObject.activeSelf);
        for (int i = 0; i < 6; i++) { k.Tap(icon.transform); k.Seconds(0.2f); }
        var placed = k.Placed();
        Assert.Equal(5, placed.Count);
        Assert.All(placed, p => Assert.Same(Top(k), p.checkAddStamp));
        Assert.Equal(5, Top(k).numberItem);
        Assert.True(k.Menu.btFinishDesign.gameObject.activeSelf);
        Assert.Equal(5, k.Menu.numberActionDesign);
        Assert.Equal(5, k.Analytics.Count(a => a == "Item_use_" + icon.image!.sprite!.name));
        Assert.Equal(5, k.Played("itemStampImplant"));
        // A drop is not limited by the series.
        k.DragIcon(icon, k.FingerFor(Top(k).transform.position + new Vector3(1f, 0, 0)));
        Assert.Equal(6, k.Placed().Count);
        // Opening the stamp tab again starts a new series.
        k.Tap(GameObject.Find("btStamp")!.transform);
        Assert.False(k.Menu.isShowStamp, "a press on the open stamp tab closes it");
        k.Seconds(0.4f);
        k.Tap(GameObject.Find("btStamp")!.transform);
        Assert.True(k.Menu.isShowStamp);
        Assert.Equal(0, k.Design.numberStampAddNew);
    }

    [Fact]
    public void ATapPicksUniformlyAmongTheZonesThatFitAndHaveRoomSoItNeverMissesOne()
    {
        using var k = new DecorKit();
        k.ToTable();
        var bodies = k.Zones(TypeStamp.Body).ToList();
        Assert.Equal(3, bodies.Count);
        var hits = new Dictionary<CheckAddStampItem, int>();
        for (int seed = 0; seed < 60; seed++)
        {
            k.Design.random = new Random(seed);
            foreach (var z in bodies) z.SetNumberItem(-z.numberItem);
            // Three body places of room one each: three taps fill them all, whatever the draws.
            for (int i = 0; i < 3; i++)
            {
                var z = k.Design.PickZoneForTap(TypeStamp.Body)!;
                Assert.True(z.CheckAddAble());
                z.SetNumberItem(1);
                if (i == 0) hits[z] = hits.GetValueOrDefault(z) + 1;
            }
            Assert.Null(k.Design.PickZoneForTap(TypeStamp.Body));
        }
        Assert.Equal(3, hits.Count);
        Assert.All(hits.Values, n => Assert.InRange(n, 10, 30));
        // A free stamp goes only to free places; with none left, a tap adds nothing.
        foreach (var f in k.Zones(TypeStamp.Free)) f.numberItemMax = 0;
        Assert.Null(k.Design.PickZoneForTap(TypeStamp.Free));
        Assert.NotNull(k.Design.PickZoneForTap(TypeStamp.Top_Free));
    }

    [Fact]
    public void AFreeStampTappedLandsOnAFreePlaceMirroredWhereThePlaceSaysSo()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Other);
        for (int i = 0; i < 5; i++) { k.Tap(list.items[0].transform); k.Seconds(0.2f); }
        var placed = k.Placed();
        Assert.Equal(5, placed.Count);
        Assert.All(placed, p =>
        {
            Assert.Equal(TypeStamp.Free, p.checkAddStamp!.typeStamp);
            Assert.Equal(p.checkAddStamp.isFlip, p.flipping);
            Assert.Equal(p.flipping ? 180f : 0f, p.imageStamp!.transform.localEulerAngles.Y, 1);
        });
    }

    [Fact]
    public void DropsAreDecidedByTheZoneUnderTheLiftedPoint()
    {
        using var k = new DecorKit();
        k.ToTable();
        var animals = k.OpenCategory(TypeToggleStamp.Animal);
        var top = Top(k);
        var cat = animals.items[0];

        // A top stamp onto a free place: refused with its sound after a real drag.
        var free = k.Zones(TypeStamp.Free).First();
        k.DragIcon(cat, k.FingerFor(free.transform.position));
        Assert.Empty(k.Placed());
        Assert.Equal(1, k.Played("itemStampNotImplant"));

        // Onto the top: placed at the drop point and counted.
        var at = top.transform.position + new Vector3(-1f, 0, 0);
        k.DragIcon(cat, k.FingerFor(at));
        var first = Assert.Single(k.Placed());
        Assert.Same(top, first.checkAddStamp);
        Assert.Equal(at.X, first.transform.position.X, 1);
        Assert.Equal(1, top.numberItem);

        // Over a placed stamp is still over the cake: accepted.
        k.Seconds(0.5f);
        k.DragIcon(cat, k.FingerFor(first.transform.position));
        Assert.Equal(2, k.Placed().Count);

        // Released over the stamp list: nothing, although a zone lies behind the panel.
        k.StopList(animals);
        k.Drag(k.ScreenOf(cat.transform), k.ScreenOf(cat.transform) + new Vector2(0, -150));
        Assert.Equal(2, k.Placed().Count);

        // A full body place refuses a body stamp with the same sound.
        var flowers = k.OpenCategory(TypeToggleStamp.Flower);
        var body = k.Zones(TypeStamp.Body).First();
        body.SetNumberItem(1);
        int before = k.Played("itemStampNotImplant");
        k.DragIcon(flowers.items[0], k.FingerFor(body.transform.position));
        Assert.Equal(2, k.Placed().Count);
        Assert.Equal(before + 1, k.Played("itemStampNotImplant"));
    }

    [Fact]
    public void ALockedStampAsksTheBuyPopupByTapAndByDropAndPlacesNothing()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        var locked = list.items.First(i => !i.isUnlock);
        var asked = new List<object?>();
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnClickStampItemLock, asked.Add);
        locked.Click();
        k.Step(2);
        // The buy question now opens over the table and catches every touch: answered No before the drop.
        EngineObject.FindObjectOfType<PopupBuyItem>()!.ClickNo();
        k.Seconds(0.5f);
        var dropAt = k.FingerFor(Top(k).transform.position);
        locked.AddStamp(Top(k).transform.position.X, Top(k).transform.position.Y, Top(k), dropAt);
        Assert.Equal(2, asked.Count);
        Assert.All(asked, a => Assert.Same(locked.gameObject, a));
        Assert.Equal(2, k.Played("clickItemLock"));
        Assert.Empty(k.Placed());
        // After a purchase the buy popup unlocks the icon and adds it by tap.
        locked.isUnlock = true;
        locked.Click();
        k.Step(2);
        Assert.Single(k.Placed());
    }
}
