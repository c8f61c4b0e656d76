/*
 * Checks that a saved cake's record alone is enough to rebuild its picture: stand, body pattern,
 * slice arrangement and the dress of the slices. Most of the work goes through Kit, which builds a
 * lone PlateCakeUI on a canvas, hands it a record and lets the test read which objects are
 * switched on. Several tests show a second record on the same view, because the view is reused and
 * must not keep anything from the cake before. The last test uses the whole hub to check the
 * detail view beside the list.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Market;

/// <summary>A saved cake's miniature rebuilt from its record, and the market's detail view of it.</summary>
public class MiniatureTests
{
    /// <summary>
    /// Owns a game runtime for one test, so it must be disposed; the view it holds lives in that
    /// runtime.
    /// </summary>
    private sealed class Kit : IDisposable
    {
        public readonly GameTestRuntime T = new();
        public readonly PlateCakeUI Ui;

        public Kit()
        {
            // The UI module is installed before the build below creates a canvas and images.
            UiModule.Install(T.Runtime);
            Ui = T.Runtime.Build(() =>
            {
                var canvas = UI.CreateSceneCanvas();
                var ui = MarketScene.Miniature(canvas.transform);
                // Starts with the parts hidden, so whatever a test finds switched on was put there
                // by Show.
                ui.HideAll();
                return ui;
            });
        }

        /// <summary>
        /// The record is set first because ShowPlateUI takes no argument and reads it from the
        /// view. Calling Show again reuses the same view, which is how the tests look for
        /// leftovers.
        /// </summary>
        public PlateCakeUI Show(PlateData d)
        {
            Ui.plateData = d;
            Ui.ShowPlateUI();
            return Ui;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// A missing part counts as off. Only the object's own switch is read, so a part switched on
    /// under a hidden parent still counts as on.
    /// </summary>
    private static bool On(Component? c) => c is not null && c.gameObject.activeSelf;
    private static bool On(GameObject? g) => g is not null && g.activeSelf;

    /// <summary>
    /// MarketRig.Cake names a plate, a foot and a VIP stand for every type, so only the flag and
    /// the type decide here. With the flag at 1 the VIP stand replaces both plate and foot.
    /// </summary>
    [Theory]
    [InlineData(TypeCake.CakeWedding, 0, true, true, false)]
    [InlineData(TypeCake.CakeWedding, 1, false, false, true)]
    [InlineData(TypeCake.CakeShort, 0, true, false, false)] // the record names a foot the cake never stood on
    [InlineData(TypeCake.Cake3Floor, 0, true, false, false)]
    public void TheVipFlagPicksTheVipStandOrThePlateAndOnlyTheWeddingCakeStandsOnItsFoot(TypeCake type, int vip, bool plateShown, bool footShown, bool vipShown)
    {
        using var kit = new Kit();
        var d = MarketRig.Cake(0, type);
        d.showFootVip = vip;
        var ui = kit.Show(d);
        Assert.Equal((plateShown, footShown, vipShown), (On(ui.plate), On(ui.foot), On(ui.vip)));
        var shown = vipShown ? ui.vip! : ui.plate!;
        Assert.Equal(vipShown ? "stand_2" : "plate", shown.sprite!.name);
        Assert.True(shown.enabled);
    }

    /// <summary>
    /// The rows are a path climbing out of the folder, a path into a subfolder, a name with no
    /// picture, and no name at all. All four must end the same way: no sprite, the image disabled
    /// and a single warning.
    /// </summary>
    [Theory]
    [InlineData("../../Menu/house_market")]
    [InlineData("sub/plate")]
    [InlineData("no_such_plate")]
    [InlineData(null)]
    public void AStandNameThatIsNoPictureOfItsFolderLeavesTheImageEmpty(string? name)
    {
        using var kit = new Kit();
        var d = MarketRig.Cake(0, TypeCake.CakeWedding);
        d.nameFilePlate = name;
        var ui = kit.Show(d);
        Assert.Null(ui.plate!.sprite);
        Assert.False(ui.plate.enabled);
        Assert.True(ui.foot!.enabled); // the rest of the cake still shows
        Assert.Single(kit.T.Messages, m => m.level == LogLevel.Warning && m.text.Contains("plate"));
    }

    [Fact]
    public void TheStoredPatternShowsItsChildAndCheckChildrenKeepTheirState()
    {
        using var kit = new Kit();
        // Called for its effect, with the result dropped, so that the short cake's body layer can
        // be taken from the view right after.
        kit.Ui.ArrangementOf((int)TypeCake.CakeShort);
        var layer = kit.Ui.floorCakeShortObj!;
        var check = UI.CreateImage(layer.transform, "check_sparkle", "UI/Common/star_empty");
        check.gameObject.SetActive(false);
        // The objects are named a and b, while the records below say heart and star_filled: a
        // pattern is matched by its picture's name, not by the object's name.
        var a = UI.CreateImage(layer.transform, "a", "UI/Common/star_filled");
        var b = UI.CreateImage(layer.transform, "b", "UI/Common/heart");
        var d = MarketRig.Cake(0);

        d.floorCakeShortName = "heart";
        kit.Show(d);
        // The four values are the plain body (child 0), the check child, a and b. The check child
        // was switched off by hand and must stay so; below it is switched on and must stay on.
        Assert.Equal((false, false, false, true), (On(layer.transform.GetChild(0).gameObject), On(check), On(a), On(b)));

        check.gameObject.SetActive(true);
        d.floorCakeShortName = "star_filled";
        kit.Show(d);
        Assert.Equal((false, true, true, false), (On(layer.transform.GetChild(0).gameObject), On(check), On(a), On(b)));

        // No pattern chosen: the plain body.
        d.floorCakeShortName = null;
        kit.Show(d);
        Assert.Equal((true, true, false, false), (On(layer.transform.GetChild(0).gameObject), On(check), On(a), On(b)));
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, "body_short_dots")]
    [InlineData(TypeCake.Cake3Floor, "body_cylinder_hearts")]
    [InlineData(TypeCake.CakeWedding, "body_wedding2_stripes")]
    public void ThePatternTheDecorationStoredShowsOnItsFloor(TypeCake type, string pattern)
    {
        using var kit = new Kit();
        var d = MarketRig.Cake(0, type);
        // The floor is found from the pattern's prefix: body_wedding2_stripes belongs to the
        // wedding floor whose art is wedding2. Single also fails the test if two floors claim the
        // same pattern.
        var floor = BodyFloors.All.Single(f => f.Cake == type && pattern.StartsWith("body_" + f.Art + "_", StringComparison.Ordinal));
        BodyFloors.SetRecordName(d, floor.Color, pattern);
        var ui = kit.Show(d);
        var shown = ui.ArrangementOf((int)type)!.GetComponentsInChildren<Image>()
            .Where(i => i.name.StartsWith("body_", StringComparison.Ordinal)).Select(i => i.name).ToList();
        // The list must hold this one name, so a second body_ picture left showing on any floor of
        // the arrangement would fail here.
        Assert.Equal(new[] { pattern }, shown);
        Assert.Equal(pattern, ui.ArrangementOf((int)type)!.GetComponentsInChildren<Image>().Single(i => i.name == pattern).sprite!.name);
    }

    /// <summary>
    /// Only an uncut slice (isCut 0) wears a bandage, and its number wraps round the three
    /// available: 5 becomes 2, and -1 also becomes 2. After grilling, 2 gives the normal scorch and
    /// 3 the high one, while 0 and 1 give none. Cream depends on its own flag alone.
    /// </summary>
    [Theory]
    // isCut, indexBandage, stateAfterGrill, cream -> bandage shown (-1 none), scorchNormal, scorchHigh, cream
    [InlineData(0, 2, 1, 1, 2, false, false, true)]
    [InlineData(0, 5, 0, 0, 2, false, false, false)] // 5 of 3 wraps to the third
    [InlineData(0, -1, 0, 0, 2, false, false, false)]
    [InlineData(1, 0, 3, 0, -1, false, true, false)]
    [InlineData(1, 0, 2, 1, -1, true, false, true)]
    public void ASlotWearsItsSlicesCreamBandageAndScorch(int isCut, int bandage, int grill, int cream, int shownBandage,
        bool scorchNormal, bool scorchHigh, bool creamShown)
    {
        using var kit = new Kit();
        var d = MarketRig.Cake(0);
        d.sliceCakeDatas[0] = new SliceCakeData { isCut = isCut, indexBandage = bandage, stateAfterGrill = grill, isShowCream = cream };
        var slot = kit.Show(d).posCakeShort!.GetComponent<PosFloor>()!.sliceCakes[0];
        var group = slot.bandages!;
        var shown = Enumerable.Range(0, group.transform.childCount).Where(i => group.transform.GetChild(i).gameObject.activeSelf).ToList();
        Assert.Equal(shownBandage >= 0, group.activeSelf);
        // The children keep their own switches under a hidden group, so they are compared only
        // when the group itself is on.
        Assert.Equal(shownBandage >= 0 ? new[] { shownBandage } : Array.Empty<int>(), group.activeSelf ? shown : new List<int>());
        Assert.Equal((scorchNormal, scorchHigh, creamShown), (On(slot.scorchNormal), On(slot.scorchHigh), On(slot.cream)));

        // The same slot given a plain slice shows none of it: the dress is reset, not added to.
        slot.sliceCakeData = new SliceCakeData { isCut = 1, stateAfterGrill = 1 };
        slot.Show();
        Assert.False(On(group) || On(slot.scorchNormal) || On(slot.scorchHigh) || On(slot.cream));
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, 3)]
    [InlineData(TypeCake.CakeRotund, 4)]
    [InlineData(TypeCake.Cake3Floor, 9)]
    [InlineData(TypeCake.CakeWedding, 4)]
    public void EachTypeShowsOnlyItsArrangementAndSlicesBeyondItsSlotsAreDropped(TypeCake type, int slots)
    {
        using var kit = new Kit();
        // Two slices more than the arrangement has slots: a short cake gets 5 for its 3 slots, and
        // the last 2 must be ignored without an error.
        var d = MarketRig.Cake(0, type, slices: slots + 2);
        var ui = kit.Show(d);
        var arrangements = new[] { ui.posCakeShort, ui.posCakeCircle, ui.posCake3Floor, ui.posCakeWeding };
        Assert.Equal(new[] { type == TypeCake.CakeShort, type == TypeCake.CakeRotund, type == TypeCake.Cake3Floor, type == TypeCake.CakeWedding },
            arrangements.Select(On));
        var pos = ui.ArrangementOf((int)type)!.GetComponent<PosFloor>()!;
        Assert.Equal(slots, pos.sliceCakes.Count);
        Assert.All(pos.sliceCakes, s => Assert.True(s.isShow));
    }

    /// <summary>
    /// One value on either side of the known types. The stand does not depend on the type being
    /// known, so it still shows while no arrangement does.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void ATypeOutsideTheFourShowsOnlyItsStand(int type)
    {
        using var kit = new Kit();
        var d = MarketRig.Cake(0);
        d.typeCake = type;
        var ui = kit.Show(d);
        Assert.True(On(ui.plate) && !On(ui.foot));
        Assert.False(On(ui.posCakeShort) || On(ui.posCakeCircle) || On(ui.posCake3Floor) || On(ui.posCakeWeding));
    }

    [Fact]
    public void TheDetailShowsTheTappedCakesStickerAndStarsAndDropsTheStarsOnceOnSale()
    {
        var perfect = MarketRig.Cake(0);
        perfect.levelComplete = (int)LevelComplete.Perfect;
        perfect.star = 2;
        // Slice 0 gets cream and a bandage that the second cake lacks, so the last check can tell
        // whether the slot was cleared.
        perfect.sliceCakeDatas[0] = new SliceCakeData { isCut = 0, indexBandage = 1, isShowCream = 1 };
        var sold = MarketRig.Cake(1, sell: TypeSell.Sold);
        sold.levelComplete = (int)LevelComplete.Bad;
        sold.star = 4;
        using var rig = new MarketRig(new[] { perfect, sold });
        rig.Open();
        var detail = rig.Detail;
        // Before a cake is tapped neither stars nor sticker may show. The stars' position is noted
        // at this point, since a cake not yet on sale must leave them there.
        Assert.False(detail.starObj!.activeSelf);
        Assert.False(detail.imageLevelComplete!.gameObject.activeSelf);
        var high = detail.starObj.transform.localPosition;

        rig.Hub.Tap(rig.Item(0).gameObject);
        Assert.Equal("sticker_perfect", detail.imageLevelComplete.sprite!.name);
        // star is a count: 2 lights the first two of the four.
        Assert.Equal(new[] { true, true, false, false }, detail.stars.Select(s => s.activeSelf));
        Assert.Equal(high, detail.starObj.transform.localPosition);
        var big = detail.plateCakeUI!;
        Assert.False(On(big.floorCakeShortObj)); // the detail shows the slices bare
        var slot = big.posCakeShort!.GetComponent<PosFloor>()!.sliceCakes[0];
        Assert.True(On(slot.cream) && On(slot.bandages));

        rig.Hub.Tap(rig.Item(1).gameObject);
        Assert.Equal("sticker_bad", detail.imageLevelComplete.sprite!.name);
        Assert.All(detail.stars, s => Assert.True(s.activeSelf));
        // The stars move to their low position for the sold cake, while the new cake above left
        // them where they started.
        Assert.Equal(PlateDetail.StarLowY, detail.starObj.transform.localPosition.Y);
        Assert.False(On(slot.cream) || On(slot.bandages)); // the previous cake's dress is not kept
    }
}
