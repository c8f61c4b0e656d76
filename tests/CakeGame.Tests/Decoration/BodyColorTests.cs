/*
 * Checks how cake floors take colours: the depths their layers get, which floor a colour goes to,
 * how a drag in the colour square paints, and how a saved record dresses a display copy. The
 * colour tests open the tool through OpenColors, change the ColorHub's selectedColor or drag over
 * the square, run a frame and read each floor's OverlayColor. The display test works without the
 * colour tool: it builds a PlateCake by hand, gives it a PlateData and calls ShowPlateUI.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class BodyColorTests
{
    private static PlateCake Plate => EngineObject.FindObjectOfType<PlateCake>()!;

    private static DecorKit Table(TypeCake type)
    {
        var k = new DecorKit(type);
        k.ToTable();
        return k;
    }

    private static ColorHub OpenColors(DecorKit k)
    {
        k.Tap(GameObject.Find("btColorBodyCake")!.transform);
        k.Seconds(0.5f);
        return k.Menu.toolColorBodyCake!.GetComponent<ColorHub>()!;
    }

    /// <summary>
    /// Reads the depth of the first child that is not the check object. The other patterns are not
    /// looked at, so a holder is taken to keep them at one depth; a holder without a pattern makes
    /// First throw.
    /// </summary>
    private static float Z(GameObject holder) =>
        Enumerable.Range(0, holder.transform.childCount).Select(i => holder.transform.GetChild(i))
            .First(c => c.gameObject.GetComponent<ItemCheckBody>() is null).localPosition.Z;

    [Fact]
    public void TheFirstColourToolFixesTheLayerDepthsForTheScene()
    {
        using var k = Table(TypeCake.Cake3Floor);
        Assert.Equal((-13f, -8f, -2.5f), (Z(Plate.floorCakeCilynderObj!), Z(Plate.floorCakeCircle3FloorObj!), Z(Plate.floorCakeFlatObj!)));
        OpenColors(k);
        // Opening the colours moves the circle floor from -8 to -9 and the flat one from -2.5 to
        // -8, while the cylinder stays at -13.
        Assert.Equal((-13f, -9f, -8f), (Z(Plate.floorCakeCilynderObj!), Z(Plate.floorCakeCircle3FloorObj!), Z(Plate.floorCakeFlatObj!)));
        Assert.True(Plate.showBodyColor);
        k.Tap(GameObject.Find("btBodyCake")!.transform);
        k.Seconds(0.4f);
        Plate.SetPositionBodysCake(false);
        OpenColors(k);
        // Neither the direct call with false nor a second opening may leave other depths behind.
        Assert.Equal((-9f, -8f), (Z(Plate.floorCakeCircle3FloorObj!), Z(Plate.floorCakeFlatObj!)));
    }

    [Fact]
    public void OnlyTheSelectedFloorTakesAColourAndEachFloorShowsItsOwn()
    {
        using var k = Table(TypeCake.Cake3Floor);
        // The cylinder gets a pattern first, so its hiding can be seen.
        k.Tap(GameObject.Find("btBodyCake")!.transform);
        k.Seconds(0.5f);
        var cylItem = k.Menu.scrollBodyCake3Floor!.GetComponentsInChildren<ItemBodyCake>().First(i => i.typeBodyCake == TypeBodyCake.Cilynder);
        var scene = SceneManager.GetActiveScene().Events;
        // The two events are posted straight to the scene, selection first and then setting, so no
        // scrolling or dragging is needed. Single below also proves that one pattern, and no more,
        // is shown on the cylinder.
        scene.PostEvent((int)EventID.OnSelectItemBodyCake, cylItem);
        scene.PostEvent((int)EventID.OnSetBodyCake, cylItem);
        var pattern = Enumerable.Range(0, Plate.floorCakeCilynderObj!.transform.childCount).Select(i => Plate.floorCakeCilynderObj.transform.GetChild(i).gameObject)
            .Single(c => c.activeSelf && c.GetComponent<ItemCheckBody>() is null).GetComponent<SpriteRenderer>()!;

        var hub = OpenColors(k);
        var group = k.Menu.groupBodyColorCake!;
        Assert.True(group.cylinderBody!.isSelect);                     // the three-floor cake opens on its top floor
        Assert.True(group.flatBody!.gameObject.activeSelf && group.roundBody2!.gameObject.activeSelf);
        Assert.False(group.shortBody!.gameObject.activeSelf);

        var red = new Color(230, 40, 40, 255);
        // The colour reaches the selected floor through the hub while frames run, so a step has to
        // come between setting it and checking the floor.
        hub.selectedColor = ColorMath.ToVector(red);
        k.Step();
        Assert.Equal(red, group.cylinderBody.OverlayColor);
        Assert.Equal(new Color(0, 0, 0, 0), group.flatBody.OverlayColor);
        Assert.Equal(new Color(0, 0, 0, 0), group.flatBody.color);     // no bleed into the other floors
        Assert.Equal(0, pattern.color.A);                                // the coloured floor shows its colour, not its pattern

        // A press on the flat floor selects it: it shows its own (clear) colour, the cylinder keeps red.
        k.Tap(k.ScreenOfWorld(group.flatBody.transform.position));
        Assert.True(group.flatBody.isSelect);
        Assert.False(group.cylinderBody.isSelect);
        Assert.Equal(new Color(0, 0, 0, 0), group.flatBody.OverlayColor);
        var blue = new Color(40, 90, 230, 255);
        hub.selectedColor = ColorMath.ToVector(blue);
        k.Step();
        Assert.Equal(blue, group.flatBody.OverlayColor);
        Assert.Equal(red, group.cylinderBody.OverlayColor);
        // Selecting a floor again must bring back its own red and not spread the hub's last blue
        // to it.
        k.Tap(k.ScreenOfWorld(group.cylinderBody.transform.position));
        Assert.Equal(red, group.cylinderBody.OverlayColor);

        // The pattern tab makes every pattern of the cake opaque again; the floors stop taking presses.
        k.Tap(GameObject.Find("btBodyCake")!.transform);
        k.Seconds(0.4f);
        Assert.Equal(255, pattern.color.A);
        Assert.False(group.flatBody.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(blue, group.flatBody.OverlayColor);                 // the colours stay on
    }

    [Fact]
    public void DraggingAcrossTheSquarePaintsTheFloorAsTheFingerMoves()
    {
        using var k = Table(TypeCake.CakeShort);
        var hub = OpenColors(k);
        var field = k.Menu.toolColorBodyCake!.GetComponentInChildren<SaturationValueField>()!;
        var part = k.Menu.groupBodyColorCake!.shortBody!;
        var seen = new List<Color>();
        var from = k.ScreenOf(field.transform);
        k.Input.PointerDown(0, from);
        k.Step();
        // Eight moves of (12, 10) pixels with a frame each end at (96, 80), the point where the
        // finger lifts, so the release adds no movement. Six distinct colours out of eight are
        // enough, since neighbouring points may give the same one.
        for (int i = 1; i <= 8; i++)
        {
            k.Input.PointerMove(0, from + new Vector2(12 * i, 10 * i));
            k.Step();
            seen.Add(part.OverlayColor);
        }
        k.Input.PointerUp(0, from + new Vector2(96, 80));
        k.Step(2);
        Assert.True(seen.Distinct().Count() >= 6, "the floor follows the finger frame by frame");
        Assert.Equal(ColorMath.ToColor32(hub.selectedColor), part.OverlayColor);
        Assert.Equal(part.OverlayColor, hub.btColor3!.image!.color);     // the colour let go of joins the quick colours
    }

    [Fact]
    public void ShowPlateUIDressesADisplayCopyForEachType()
    {
        using var k = Table(TypeCake.CakeShort);
        foreach (var type in new[] { TypeCake.CakeShort, TypeCake.CakeRotund, TypeCake.Cake3Floor, TypeCake.CakeWedding, TypeCake.CommingSoon })
        {
            var go = new GameObject("display");
            var plate = go.AddComponent<PlateCake>();
            plate.isUI = 1;
            var slices = new List<SliceCake>();
            foreach (var t in new[] { TypeCake.CakeShort, TypeCake.CakeRotund, TypeCake.Cake3Floor, TypeCake.CakeWedding })
            {
                var root = new GameObject("slots" + t);
                root.transform.SetParent(go.transform, false);
                // The slot roots start inactive, and so do the creams below, so one that is active
                // after ShowPlateUI was switched on by that call.
                root.SetActive(false);
                int n = CutAndCatchCakeScene.FloorsOf(t).Sum(f => f.kind.Slices);
                for (int i = 0; i < n; i++)
                {
                    var slot = new GameObject("slot" + i);
                    slot.transform.SetParent(root.transform, false);
                    var s = new GameObject("slice").AddComponent<SliceCake>();
                    s.transform.SetParent(slot.transform, false);
                    s.cream = new GameObject("cream");
                    s.cream.transform.SetParent(s.transform, false);
                    s.cream.SetActive(false);
                    if (t == type) slices.Add(s);
                }
                switch (t)
                {
                    case TypeCake.CakeShort: plate.posCakeShort = root; break;
                    case TypeCake.CakeRotund: plate.posCakeCircle = root; break;
                    case TypeCake.Cake3Floor: plate.posCake3Floor = root; break;
                    default: plate.posCakeWeding = root; break;
                }
                foreach (var f in BodyFloors.OfCake(t))
                {
                    var holder = new GameObject("floor_" + f.Art);
                    holder.transform.SetParent(go.transform, false);
                    foreach (var p in BodyFloors.Patterns)
                    {
                        var sr = new GameObject(p).AddComponent<SpriteRenderer>();
                        sr.sprite = Content.LoadSprite(BodyFloors.ArtRoot + f.Art + "/" + BodyFloors.PatternName(f, p));
                        sr.transform.SetParent(holder.transform, false);
                    }
                    // This child is no pattern and must stay active. It is added last, which is
                    // why it follows hearts in the expected list.
                    new GameObject("check").transform.SetParent(holder.transform, false);
                    // GetField with a bare name finds public members and returns null otherwise,
                    // so the holders in PlateCake must remain public fields for this to work.
                    typeof(PlateCake).GetField(HolderField(f.Color))!.SetValue(plate, holder);
                }
            }
            var d = new PlateData { typeCake = (int)type };
            foreach (var f in BodyFloors.OfCake(type)) BodyFloors.SetRecordName(d, f.Color, BodyFloors.PatternName(f, "hearts"));
            // One slice record more than the type has slots: the record is bounded by the slots.
            for (int i = 0; i < slices.Count + 1; i++) d.sliceCakeDatas.Add(new SliceCakeData { isShowCream = i % 2 });
            plate.plateData = d;
            plate.ShowPlateUI();

            var typeRoot = plate.SlotRootOf(type);
            // No slots are collected for CommingSoon, so its record holds one slice with no place
            // to go. ShowPlateUI must get through that without an error, and no root may be active
            // for the type.
            Assert.Equal(type != TypeCake.CommingSoon, typeRoot?.activeSelf ?? false);
            // The record's isShowCream was i % 2, so slices at odd indexes show cream: indexes 0,
            // 1, 2 give hidden, shown, hidden.
            for (int i = 0; i < slices.Count; i++) Assert.Equal(i % 2 == 1, slices[i].cream!.activeSelf);
            foreach (var f in BodyFloors.OfCake(type))
            {
                var holder = plate.HolderOf(f.Color)!;
                var shown = Enumerable.Range(0, holder.transform.childCount).Select(i => holder.transform.GetChild(i).gameObject).Where(c => c.activeSelf).Select(c => c.name).ToList();
                Assert.Equal(new[] { "hearts", "check" }, shown);
            }
            // The copy is destroyed and a frame run before the next type builds its own, so the
            // displays do not pile up in the scene.
            EngineObject.Destroy(go);
            k.Step();
        }
    }

    /// <summary>
    /// Maps a floor kind to the name of the PlateCake field that holds its patterns. nameof ties
    /// the names to the members, so a renamed field stops the build here and does not fail the
    /// reflection lookup at run time. A kind not listed falls to the second wedding floor.
    /// </summary>
    private static string HolderField(TypeBodyColorCake kind) => kind switch
    {
        TypeBodyColorCake.Short => nameof(PlateCake.floorCakeShortObj),
        TypeBodyColorCake.Circle => nameof(PlateCake.floorCakeCircleObj),
        TypeBodyColorCake.Cilynder => nameof(PlateCake.floorCakeCilynderObj),
        TypeBodyColorCake.Circle3Floor => nameof(PlateCake.floorCakeCircle3FloorObj),
        TypeBodyColorCake.Flat => nameof(PlateCake.floorCakeFlatObj),
        TypeBodyColorCake.Wedding1 => nameof(PlateCake.floor1CakeWeddingObj),
        _ => nameof(PlateCake.floor2CakeWeddingObj),
    };
}
