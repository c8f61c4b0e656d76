/*
 * Exercises a spinner that shows an endless ring of items through a few recycled cells. Make
 * builds one with 7 items, 5 cells and a spacing of 200, and logs its factory and refresh calls in
 * a Setup that the tests inspect. Movement comes from SmoothScrollTo, from a set velocity or from
 * pointer drags, and rig.Step advances the time in which it plays out. Position counts items and
 * runs on without wrapping, while centeredIndex is wrapped into 0..6.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class LoopingSpinnerTests
{
    private static readonly Vector2 C = new(960, 540);

    /// <summary>
    /// Created holds the item passed to each factory call, in call order. Refreshes holds the
    /// cell's index within the spinner's cells together with the item it was given.
    /// </summary>
    private sealed class Setup
    {
        public LoopingSpinner Spinner = null!;
        public readonly List<(int cell, int item)> Refreshes = new();
        public readonly List<int> Created = new();
    }

    private static Setup Make(UiRig rig, int items = 7, int cells = 5)
    {
        var s = new Setup();
        var canvas = rig.Canvas();
        var area = UiRig.Box(canvas.transform, "spinner", Vector2.Zero, new Vector2(1000, 300)); // takes the drags
        var spinner = area.gameObject.AddComponent<LoopingSpinner>();
        spinner.itemCount = items;
        spinner.cellCount = cells;
        spinner.spacing = 200;
        // The callbacks are set before the first Step, since the cells are made and filled by the
        // time Make returns. New cells are parented to the spinner itself, which is what lets the
        // tests compare childCount with the cell count.
        spinner.cellFactory = item =>
        {
            s.Created.Add(item);
            return UiRig.Box(area.transform, "cell" + s.Created.Count, Vector2.Zero, new Vector2(150, 150)).rectTransform;
        };
        spinner.onRefreshCell = (cell, item) => s.Refreshes.Add((spinner.cells.ToList().IndexOf(cell), item));
        spinner.galleryEffectAmount = 0.5f;
        s.Spinner = spinner;
        rig.Step();
        return s;
    }

    private static int[] Shown(LoopingSpinner sp) => sp.visibleCells.Select(sp.ItemOfCell).ToArray();

    [Fact]
    public void CellsAreMadeOnceAndRecycledOneAtATime()
    {
        using var rig = new UiRig();
        var s = Make(rig);
        var sp = s.Spinner;
        Assert.Equal(5, sp.cells.Count);
        Assert.Equal(5, sp.transform.childCount);
        // The window around 0 covers positions -2..2, and a cell takes the position equal to its
        // index modulo 5. Cells 3 and 4 therefore get -2 and -1, which wrap over 7 items to 5 and
        // 6.
        Assert.Equal(new[] { 0, 1, 2, 5, 6 }, s.Created); // cell c first shows the item congruent to c...
        Assert.Equal(new[] { 5, 6, 0, 1, 2 }, Shown(sp));                     // ...around item 0
        Assert.Equal(0, sp.centeredIndex);
        var order = sp.cells.ToArray();

        s.Refreshes.Clear();
        Assert.True(sp.SmoothScrollTo(1));
        rig.Step(60);
        Assert.Equal(1, sp.centeredIndex);
        // The window moves from -2..2 to -1..3, so just the cell that held position -2 is given
        // position 3.
        Assert.Single(s.Refreshes); // one step: one cell re-filled
        Assert.Equal(new[] { 6, 0, 1, 2, 3 }, Shown(sp));

        // The short way round: from 1 to 6 is two steps back.
        s.Refreshes.Clear();
        sp.SmoothScrollTo(6);
        rig.Step(60);
        Assert.Equal(6, sp.centeredIndex);
        // Position -1 shows item 6, because -1 wraps to 6. Going forward would have ended at
        // position 6 after five steps.
        Assert.Equal(-1, sp.position, 3);
        Assert.Equal(2, s.Refreshes.Count);

        Assert.Equal(order, sp.transform.Children.Select(t => t.gameObject.GetComponent<RectTransform>()).ToArray()); // never re-sorted
        // Gallery effect: the middle cell is full size, the ends half.
        Assert.Equal(1f, sp.visibleCells[2].transform.localScale.X, 3);
        // The shrink grows with distance from the centre: two places out it reaches the full
        // effect amount, 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, sp.visibleCells[0].transform.localScale.X, 3);
        Assert.Equal(5, sp.transform.childCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void OutOfRangeScrollsAreIgnoredWithALogLine(int index)
    {
        using var rig = new UiRig();
        var s = Make(rig);
        // Starting from item 2 makes a wrong reaction visible: clamping or wrapping -1 or 7 would
        // land on 0 or 6.
        s.Spinner.SmoothScrollTo(2);
        rig.Step(60);
        Assert.False(s.Spinner.SmoothScrollTo(index));
        rig.Step(30);
        Assert.Equal(2, s.Spinner.centeredIndex);
        Assert.Contains(rig.Log, l => l.Contains($"scroll to {index} ignored"));
    }

    [Fact]
    public void AFlingGlidesAndSnapsOntoAnItem()
    {
        using var rig = new UiRig();
        var s = Make(rig);
        var sp = s.Spinner;
        sp.velocity = 2000; // units per second towards later items
        rig.Step();
        Assert.True(sp.position > 0.1f);
        rig.Step(300);
        Assert.False(sp.isAnimating);
        Assert.Equal(0, sp.velocity);
        // Exact equality is meant here: the snap has to end on a whole number, not merely close to
        // one.
        Assert.Equal(MathF.Round(sp.position), sp.position);
        // 2000 u/s slowing by 0.135 per second travels about 2000 / ln(1/0.135) = 1000 units: five items.
        Assert.Equal(5, sp.centeredIndex);
        Assert.Equal(5, sp.transform.childCount);
    }

    [Fact]
    public void ASlowDragSnapsToTheNearestItemAndAFrozenSpinnerHoldsStill()
    {
        using var rig = new UiRig();
        var s = Make(rig);
        var sp = s.Spinner;
        var ev = rig.Events;
        ev.ProcessPointer(1, TouchPhase.Began, C);
        // Dragging left moves to later items, and 480 units at 200 per item is 2.4. The full
        // distance from the press counts, with nothing lost to a drag threshold.
        for (int i = 1; i <= 24; i++) { ev.ProcessPointer(1, TouchPhase.Moved, C - new Vector2(i * 20, 0)); rig.Step(); }
        // The pause lets the drag's speed die away, so the release snaps back to 2 instead of
        // gliding on.
        for (int i = 0; i < 20; i++) { ev.ProcessPointer(1, TouchPhase.Stationary, C - new Vector2(480, 0)); rig.Step(); } // hold still
        Assert.Equal(2.4f, sp.position, 2);
        ev.ProcessPointer(1, TouchPhase.Ended, C - new Vector2(480, 0));
        rig.Step(60);
        Assert.Equal(2, sp.centeredIndex);
        Assert.Equal(2, sp.position, 3);

        sp.autoUpdate = false; // the owner freezes it
        ev.ProcessPointer(1, TouchPhase.Began, C);
        ev.ProcessPointer(1, TouchPhase.Moved, C - new Vector2(300, 0));
        rig.Step(10);
        Assert.Equal(2, sp.position, 3);
        // The frozen spinner still received the drag but did not apply it. One manual step adds
        // the whole 300 units at once: 2 + 1.5 = 3.5.
        sp.Step(1f / 60); // the owner lets it run: the held drag applies
        Assert.Equal(3.5f, sp.position, 2);
        ev.ProcessPointer(1, TouchPhase.Ended, C - new Vector2(300, 0));
    }
}
