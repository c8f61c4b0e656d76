/*
 * Exercises a scrolling grid that keeps cell objects only for the rows near the view and gives
 * them other items as the list moves or changes. Grid builds a 400x400 clamped, vertical list of
 * strings and returns after one frame has laid it out; Shown reads the labels back in item order.
 * The tests then change the scroll position, the items or the width, step the rig so the grid can
 * catch up, and compare each label with its cell's index, which catches a reused cell that kept
 * its former text.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class RecyclingGridTests
{
    private sealed class Cell : CellViewsHolder
    {
        public Text? label;
        public int binds;
        public override void CollectViews() => label = Find<Text>("Label");
    }

    private static (RecyclingGrid grid, ScrollRect scroll, RectTransform view, ObservableItems<string> items) Grid(UiRig rig, int n)
    {
        var canvas = rig.Canvas();
        var view = UiRig.Box(canvas.transform, "view", Vector2.Zero, new Vector2(400, 400)).rectTransform;
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = CakeGame.Engine.UI.CreateObject("content", view.transform);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var grid = view.gameObject.AddComponent<RecyclingGrid>();
        grid.scroll = scroll;
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(20, 20);
        grid.padding = 20;
        var items = new ObservableItems<string>();
        items.AddRange(Enumerable.Range(0, n).Select(i => "item" + i));
        grid.createCell = parent =>
        {
            var root = CakeGame.Engine.UI.CreateObject("cell", parent, new Vector2(100, 100));
            var views = CakeGame.Engine.UI.CreateObject("Views", root.transform);
            CakeGame.Engine.UI.CreateText(views.transform, "Label", "", 20);
            return new Cell { root = root };
        };
        // The text is looked up by index at the moment of binding, so a cell that is not bound
        // again after a list change keeps showing its old item. CollectViews must have run before
        // this, as the label is used without a null check.
        grid.bindCell = (c, i) => { var cell = (Cell)c; cell.label!.text = items[i]; cell.binds++; };
        // The sizes and both callbacks are set before the list is bound, and the frame that
        // follows creates the cells the tests read.
        grid.Bind(items);
        rig.Step();
        return (grid, scroll, view, items);
    }

    /// <summary>
    /// No order is assumed in AliveCells, so cells are sorted by item index before their labels are
    /// compared.
    /// </summary>
    private static string[] Shown(RecyclingGrid grid) =>
        grid.AliveCells.OrderBy(c => c.ItemIndex).Select(c => ((Cell)c).label!.text).ToArray();

    [Fact]
    public void OnlyTheVisibleRowsAndOneMoreLiveAndCellsAreReusedWhileScrolling()
    {
        using var rig = new UiRig();
        var (grid, scroll, _, items) = Grid(rig, 300);
        Assert.Equal(3, grid.Columns); // (400 - 40 + 20) / 120
        int rows = grid.AliveCells.Count / 3;
        // Rows start every 120 units, at 20, 140, 260 and 380, so four touch the 400-high view;
        // the spare row makes five.
        Assert.InRange(rows, 4, 5);
        Assert.Equal("item0", Shown(grid)[0]);
        Assert.Equal(2 * 20 + 100 * 100 + 99 * 20, scroll.content!.sizeDelta.Y, 1);
        int made = grid.CellsMade;
        var recycled = new List<int>();
        grid.beforeRecycle = c => recycled.Add(c.ItemIndex);
        for (int step = 1; step <= 40; step++)
        {
            // A step of 170 is more than one row, so rows leave the view each time. The last
            // position, 6800, is still short of the scroll limit of 12020 - 400 = 11620.
            scroll.content.anchoredPosition = new Vector2(0, step * 170f);
            rig.Step();
            Assert.True(grid.AliveCells.Count <= 6 * 3, $"{grid.AliveCells.Count} cells alive");
            Assert.All(grid.AliveCells, c => Assert.Equal("item" + c.ItemIndex, ((Cell)c).label!.text));
        }
        Assert.True(grid.CellsMade <= 6 * 3, $"{grid.CellsMade} cells made");
        Assert.True(grid.CellsMade <= made + 3);
        Assert.NotEmpty(recycled);
        Assert.All(recycled, i => Assert.True(i >= 0));
        var first = grid.AliveCells.Min(c => c.ItemIndex);
        // (6800 - 20) / 120 is 56.5, so row 56 is the first in view and starts at item 168. One
        // extra row above may be alive, hence 165 to 168.
        Assert.InRange(first, (int)((40 * 170f - 20) / 120) * 3 - 3, (int)((40 * 170f - 20) / 120) * 3);
    }

    [Fact]
    public void InsertsRemovesAndReplacesRebindTheShownCellsToTheirNewItems()
    {
        using var rig = new UiRig();
        var (grid, _, _, items) = Grid(rig, 10);
        Assert.Equal(new[] { "item0", "item1", "item2" }, Shown(grid).Take(3));
        items.RemoveRange(1, 1);
        rig.Step();
        Assert.Equal(new[] { "item0", "item2", "item3" }, Shown(grid).Take(3));
        Assert.Equal(9, grid.AliveCells.Count);
        items.InsertRange(0, new[] { "new" });
        rig.Step();
        Assert.Equal(new[] { "new", "item0", "item2" }, Shown(grid).Take(3));
        items.ReplaceAll(new[] { "a", "b" });
        rig.Step();
        Assert.Equal(new[] { "a", "b" }, Shown(grid));
        items.ReplaceAll(Array.Empty<string>());
        rig.Step();
        Assert.Empty(grid.AliveCells);
        // With no items the height is 0, without the 40 of padding that a filled list includes.
        Assert.Equal(0, grid.scroll!.content!.sizeDelta.Y);
    }

    [Fact]
    public void TheColumnsFollowTheWidth()
    {
        using var rig = new UiRig();
        var (grid, _, view, _) = Grid(rig, 50);
        view.sizeDelta = new Vector2(760, 400);
        rig.Step(2);
        // (760 - 40 + 20) / 120 is about 6.2, rounded down to six columns.
        Assert.Equal(6, grid.Columns);
        Assert.All(grid.AliveCells, c => Assert.Equal("item" + c.ItemIndex, ((Cell)c).label!.text));
        var firstRow = grid.AliveCells.Where(c => c.ItemIndex < 6).Select(c => c.root.anchoredPosition.Y).Distinct();
        Assert.Single(firstRow);
    }
}
