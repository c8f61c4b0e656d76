/*
 * Checks that scene building stops with an InvalidOperationException naming the part that is
 * absent. The first test calls Required directly on a live, a null and a destroyed object; the
 * second passes a parts list with one gap to the cut director's Wire.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Scenes;

public class ScenePartsTests
{
    /// <summary>
    /// Gives the tested value a member name: the calls below pass missing.baket and
    /// destroyed.baket, and both messages must name just 'baket'.
    /// </summary>
    private sealed record Holder(GameObject? baket);

    [Fact]
    public void AMissingOrDestroyedPartStopsTheBuildNamingThePart()
    {
        using var t = new CoreTestRuntime();
        var (alive, gone) = t.Runtime.Build(() => (new GameObject("a"), new GameObject("b")));
        EngineObject.Destroy(gone);
        t.Step(); // destroyed at the end of the frame

        Assert.Same(alive, alive.Required());
        var missing = new Holder(null);
        Assert.Equal("The scene has no 'baket'", Assert.Throws<InvalidOperationException>(() => missing.baket.Required()).Message);
        // The destroyed object is still a non-null C# reference, so a plain null check would let
        // it through; Required has to treat it like a missing one.
        var destroyed = new Holder(gone);
        Assert.Equal("The scene has no 'baket'", Assert.Throws<InvalidOperationException>(() => destroyed.baket.Required()).Message);
    }

    [Fact]
    public void TheCutDirectorRefusesPartsWithoutItsPlate()
    {
        using var k = new Baking.Cut.CutKit(TypeCake.CakeShort);
        var m = k.M;
        // Every argument but one comes from a working kit, so the null plate is the only reason
        // for Wire to refuse. The arguments are positional: a part added to or moved in the record
        // must be matched here.
        var parts = new CutAndCatchCakeManager.Parts(m.camera,
            m.posCameraCutCake, m.posCameraCatchCake, m.posCameraViewPlate, m.posCameraZoomToPlate,
            m.checkSlowSpeedCakeFloor, m.targetPositionThrowSlice,
            m.posStart1, m.posEnd1, m.posStart2, m.posEnd2, m.posStart3, m.posEnd3,
            m.cakeMoldShort, m.cakeMoldCircle, m.cakeMoldFlat, m.cakeMoldCylinder, m.cakeMoldWeding, m.cakeMoldWedingSmall,
            m.bgMountain, m.bg1, m.bg2, m.bg3, m.bgItem, m.baket, m.bladeCutting, null!, m.bgSwitchToPlate);
        var e = Assert.Throws<InvalidOperationException>(() => m.Wire(parts));
        Assert.Contains("'plateCake'", e.Message);
    }
}
