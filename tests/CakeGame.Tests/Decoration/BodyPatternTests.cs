/*
 * Checks that choosing a pattern dresses the matching floor of the cake, writes the pattern's name
 * into the plate record and counts as one design action, and that a wrong choice leaves all of
 * that alone. The tests reach the same result by three routes: tapping items in the scrolled list,
 * posting the select and set events directly, and dragging an item with the pointer. Afterwards
 * they compare the visible child of the floor's holder, the record and the menu's action counter.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class BodyPatternTests
{
    private static PlateCake Plate => EngineObject.FindObjectOfType<PlateCake>()!;

    private static DecorKit Table(TypeCake type)
    {
        var k = new DecorKit(type);
        k.ToTable();
        return k;
    }

    /// <summary>
    /// Returns the pattern items of the current cake with their list open and at rest. The button
    /// is tapped just when the list is closed, and the scroll speed is set to zero so that items do
    /// not drift between reading their place and tapping.
    /// </summary>
    private static List<ItemBodyCake> OpenPatterns(DecorKit k)
    {
        if (!k.Menu.isShowBodyCake) k.Tap(GameObject.Find("btBodyCake")!.transform);
        k.Seconds(0.5f);
        var list = k.Menu.BodyListOf(BakingManagers.CakeType)!;
        list.GetComponent<ScrollRect>()!.velocity = Vector2.Zero;
        return list.GetComponentsInChildren<ItemBodyCake>().ToList();
    }

    /// <summary>Scrolls the list so the item shows, then taps it.</summary>
    private static void TapItem(DecorKit k, ItemBodyCake item)
    {
        var scroll = item.GetComponentInParent<ScrollRect>()!;
        var items = scroll.GetComponentsInChildren<ItemBodyCake>().ToList();
        // 1 is the top of the list and 0 its end: of 12 items, index 0 gives 1 and index 11 gives
        // 0. The cast makes the division fractional; with ints, the items before the last would
        // all leave the list at the top. Up to 6 items need no scrolling.
        scroll.verticalNormalizedPosition = items.Count <= 6 ? 1 : 1 - items.IndexOf(item) / (float)(items.Count - 1);
        k.Step(2);
        k.Tap(item.transform);
    }

    private static IEnumerable<GameObject> Shown(GameObject holder) =>
        Enumerable.Range(0, holder.transform.childCount).Select(i => holder.transform.GetChild(i).gameObject)
            .Where(c => c.activeSelf && c.GetComponent<ItemCheckBody>() is null);

    public static TheoryData<TypeCake> Types => new() { TypeCake.CakeShort, TypeCake.CakeRotund, TypeCake.Cake3Floor, TypeCake.CakeWedding };

    [Theory]
    [MemberData(nameof(Types))]
    public void TappingEachPatternDressesItsOwnFloorAndNamesItInTheRecord(TypeCake type)
    {
        using var k = Table(type);
        var items = OpenPatterns(k);
        Assert.Equal(BodyFloors.OfCake(type).Count() * 6, items.Count);
        int actions = k.Menu.numberActionDesign;
        foreach (var item in items)
        {
            TapItem(k, item);
            var floor = BodyFloors.Of(item.typeBodyCake, type)!;
            var holder = Plate.HolderOf(floor.Color)!;
            // The expected sequence has one entry, so the pattern set before on this floor must
            // have been hidden again.
            Assert.Equal(new[] { item.PatternName }, Shown(holder).Select(c => c.GetComponent<SpriteRenderer>()!.sprite!.name));
            Assert.Equal(item.PatternName, BodyFloors.RecordName(Plate.GetPlateData(), floor.Color));
        }
        Assert.True(Plate.isSetBody);
        Assert.Equal(actions + items.Count, k.Menu.numberActionDesign);
        Assert.True(k.Menu.btFinishDesign!.gameObject.activeSelf);
        // Every floor of the type ends with the last pattern of its own list, the other floors' names stay empty.
        var record = Plate.GetPlateData();
        // A floor kind listed for another cake may also belong to this one, so kinds that this
        // cake uses are skipped and the rest must have no name.
        foreach (var f in BodyFloors.All.Where(f => f.Cake != type))
            if (BodyFloors.OfCake(type).All(o => o.Color != f.Color)) Assert.Null(BodyFloors.RecordName(record, f.Color));
    }

    /// <summary>
    /// Both cakes offer items of the kind Circle, but the floor that takes them depends on the
    /// cake: Circle on the rotund one, Circle3Floor on the one with three floors.
    /// </summary>
    [Theory]
    [InlineData(TypeCake.CakeRotund, TypeBodyColorCake.Circle)]
    [InlineData(TypeCake.Cake3Floor, TypeBodyColorCake.Circle3Floor)]
    public void ACirclePatternGoesToTheCircleFloorOfTheCake(TypeCake type, TypeBodyColorCake expected)
    {
        using var k = Table(type);
        var item = OpenPatterns(k).First(i => i.typeBodyCake == TypeBodyCake.Circle);
        TapItem(k, item);
        Assert.Equal(item.PatternName, BodyFloors.RecordName(Plate.GetPlateData(), expected));
        Assert.Single(Shown(Plate.HolderOf(expected)!));
    }

    [Fact]
    public void APatternWithoutAFloorOrWithAnUnknownPictureChangesNothing()
    {
        using var k = Table(TypeCake.CakeShort);
        OpenPatterns(k);
        int actions = k.Menu.numberActionDesign;
        var canvas = k.Menu.canvas!.transform;
        // Builds an item outside the pattern list, so that its kind or its picture can be made not
        // to fit the cake.
        ItemBodyCake Fake(TypeBodyCake kind, string art)
        {
            var rt = UI.CreateObject("fake", canvas, new Vector2(10, 10));
            var item = rt.gameObject.AddComponent<ItemBodyCake>();
            item.typeBodyCake = kind;
            item.image = UI.CreateImage(rt.transform, "image", art);
            return item;
        }
        var scene = SceneManager.GetActiveScene().Events;
        // A circle pattern on a cake without a circle floor, then a picture no floor carries.
        foreach (var item in new[] { Fake(TypeBodyCake.Circle, "UI/Decoration/Body/circle/body_circle_dots"), Fake(TypeBodyCake.Short, "UI/Decoration/Body/circle/body_circle_dots") })
        {
            k.Step();
            scene.PostEvent((int)EventID.OnSelectItemBodyCake, item);
            scene.PostEvent((int)EventID.OnSetBodyCake, item);
        }
        Assert.False(Plate.isSetBody);
        Assert.Equal(actions, k.Menu.numberActionDesign);
        Assert.Empty(Shown(Plate.floorCakeShortObj!));
        Assert.Null(Plate.GetPlateData().floorCakeShortName);
        Assert.Equal(0, k.Played("chooseItemBody"));
    }

    [Fact]
    public void AWeddingPatternGlowsRedOverTheWrongFloorAndIsAppliedOnlyOnItsOwn()
    {
        using var k = Table(TypeCake.CakeWedding);
        var item = OpenPatterns(k).First(i => i.typeBodyCake == TypeBodyCake.WeddingFloor1);
        int actions = k.Menu.numberActionDesign;
        var floor1 = Plate.floor1CakeWeddingObj!.GetComponentInChildren<ItemCheckBody>()!;
        var floor2 = Plate.floor2CakeWeddingObj!.GetComponentInChildren<ItemCheckBody>()!;

        // Press on the item, drag over floor 2 and hold there.
        var from = k.ScreenOf(item.transform);
        var over2 = k.FingerFor(floor2.transform.position);
        k.Input.PointerDown(0, from);
        k.Step();
        // The finger moves in 12 steps with a frame each, so the floors can react on the way; at i
        // = 12 it is exactly on the target.
        for (int i = 1; i <= 12; i++) { k.Input.PointerMove(0, Vector2.Lerp(from, over2, i / 12f)); k.Step(); }
        k.Step(2);
        Assert.Equal(floor2.colorSelectFail, floor2.spriteRenderer!.color);
        Assert.Equal(floor1.colorNotSelect, floor1.spriteRenderer!.color);
        // The floor's collider is on while the item is dragged and off again after the release.
        Assert.True(floor2.boxCollider2D!.enabled);
        k.Input.PointerUp(0, over2);
        k.Step(2);
        Assert.Equal(floor2.colorNotSelect, floor2.spriteRenderer.color);
        Assert.False(floor2.boxCollider2D.enabled);
        Assert.Null(Plate.GetPlateData().floor1CakeWeddingName);
        Assert.Null(Plate.GetPlateData().floor2CakeWeddingName);
        Assert.Equal(actions, k.Menu.numberActionDesign);
        Assert.Equal(Vector3.Zero, item.image!.transform.localPosition); // the picture is back in the list

        // The same drag onto floor 1: green while over it, applied on release, one action.
        var over1 = k.FingerFor(floor1.transform.position);
        from = k.ScreenOf(item.transform);
        k.Input.PointerDown(0, from);
        k.Step();
        for (int i = 1; i <= 12; i++) { k.Input.PointerMove(0, Vector2.Lerp(from, over1, i / 12f)); k.Step(); }
        k.Step(2);
        Assert.Equal(floor1.colorSelectTrue, floor1.spriteRenderer.color);
        k.Input.PointerUp(0, over1);
        k.Step(2);
        Assert.Equal(item.PatternName, Plate.GetPlateData().floor1CakeWeddingName);
        // The drop on the wrong floor counted nothing, so the total is one more than at the start.
        Assert.Equal(actions + 1, k.Menu.numberActionDesign);
    }
}
