/*
 * Checks where the horizontal, vertical and grid layout groups put their children, and how a
 * content size fitter sizes a list. The tests build a parent of known size, add the group, create
 * children in sibling order and call Step so that the layout pass runs before anything is read.
 * Positions are compared as distances from the parent's left and top edges, in canvas units, which
 * keeps the expected numbers independent of the rig's screen size.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Creation order is sibling order, so list index i is also the child's place in the layout
    /// until a test reorders or deactivates something.
    /// </summary>
    private static List<RectTransform> Children(Transform parent, int n, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < n; i++) list.Add(CakeGame.Engine.UI.CreateObject("c" + i, parent, size));
        return list;
    }

    /// <summary>Left and top edges of a child in its parent's rect, measured from the parent's left/top.</summary>
    private static (float left, float top) Edges(RectTransform child)
    {
        // The child's rect is relative to its pivot and localPosition places that pivot in the
        // parent, so their sum is the edge in parent space. Y points up, so the top distance is
        // taken down from yMax. The child must have a RectTransform parent.
        var parent = child.parentRect!.rect;
        var lp = child.transform.localPosition;
        var r = child.rect;
        return (lp.X + r.xMin - parent.xMin, parent.yMax - (lp.Y + r.yMax));
    }

    /// <summary>
    /// The room inside the padding is 500 - 20 - 30 = 450 and the row needs 3 * 100 + 2 * 10 = 320,
    /// which leaves 130 to share out: centred starts at 20 + 65 = 85, right-aligned at 150.
    /// </summary>
    [Theory]
    // alignment, expected left of the first child; 3 children of 100 with spacing 10 in a 500 row with padding 20/30
    [InlineData(TextAnchor.UpperLeft, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 20f + (450 - 320) / 2f)]
    [InlineData(TextAnchor.LowerRight, 20f + (450 - 320))]
    public void HorizontalGroupPlacesChildrenInSiblingOrder(TextAnchor align, float firstLeft)
    {
        using var rig = new UiRig(1280, 720);
        var canvas = rig.Canvas();
        var row = CakeGame.Engine.UI.CreateObject("row", canvas.transform, new Vector2(500, 200));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(20, 30, 10, 10);
        g.spacing = 10;
        g.childAlignment = align;
        var kids = Children(row.transform, 3, new Vector2(100, 60));
        rig.Step();
        for (int i = 0; i < 3; i++) Assert.Equal(firstLeft + i * 110, Edges(kids[i]).left, 2);
        // Anchors are numbered row by row in threes, so dividing by 3 gives upper, middle or
        // lower. The inner height is 200 - 20 = 180, so a child 60 high starts at 10, 70 or 130.
        float expectedTop = ((int)align / 3) switch { 0 => 10, 1 => 10 + (180 - 60) / 2f, _ => 10 + 180 - 60 };
        Assert.Equal(expectedTop, Edges(kids[0]).top, 2);

        // Reordering siblings reorders the row.
        kids[2].transform.SetAsFirstSibling();
        rig.Step();
        Assert.Equal(firstLeft, Edges(kids[2]).left, 2);
        Assert.Equal(firstLeft + 110, Edges(kids[0]).left, 2);
    }

    [Fact]
    public void VerticalGroupCanControlAndExpandSizes()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var col = CakeGame.Engine.UI.CreateObject("col", canvas.transform, new Vector2(300, 400));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 20;
        // Control lets the group write the children's sizes and expand hands them the spare room,
        // so the 50x50 they are created with must not survive.
        g.childControlHeight = g.childControlWidth = true;
        g.childForceExpandHeight = g.childForceExpandWidth = true;
        var kids = Children(col.transform, 2, new Vector2(50, 50));
        kids.Add(CakeGame.Engine.UI.CreateObject("hidden", col.transform, new Vector2(50, 50)));
        // If the hidden child counted, there would be two gaps and three shares, (400 - 40) / 3 =
        // 120 each, instead of 190.
        kids[2].gameObject.SetActive(false); // inactive children take no room
        rig.Step();
        // 400 - 20 spacing = 380 for two children: 190 each.
        Assert.Equal(190, kids[0].rect.height, 2);
        Assert.Equal(300, kids[0].rect.width, 2);
        Assert.Equal(0, Edges(kids[0]).top, 2);
        Assert.Equal(210, Edges(kids[1]).top, 2);
    }

    /// <summary>
    /// Seven children make the last row incomplete in each case, so the missing dimension is
    /// rounded up: 7 over 3 columns needs 3 rows, and 7 over 2 rows needs 4 columns.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 3, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 4, 2)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 4, 2)] // 450 wide fits 4 cells of 100 + 10
    public void GridFillsRowsByConstraint(GridLayoutGroup.Constraint constraint, int count, int cols, int rows)
    {
        using var rig = new UiRig(1024, 768);
        var canvas = rig.Canvas();
        var grid = CakeGame.Engine.UI.CreateObject("grid", canvas.transform, new Vector2(450, 600));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 20);
        g.constraint = constraint;
        g.constraintCount = count;
        var kids = Children(grid.transform, 7, new Vector2(10, 10));
        rig.Step();
        Assert.Equal((cols, rows), g.GridSize());
        for (int i = 0; i < kids.Count; i++)
        {
            var (left, top) = Edges(kids[i]);
            int c = constraint == GridLayoutGroup.Constraint.FixedRowCount ? i % cols : i % cols;
            // Cells fill row by row from the top left, with a pitch of 100 + 10 across and 80 + 20
            // down. With 4 columns, child 5 is in column 1 of row 1, at (110, 100).
            int r = i / cols;
            Assert.Equal(c * 110, left, 2);
            Assert.Equal(r * 100, top, 2);
            Assert.Equal(new Vector2(100, 80), kids[i].rect.size);
        }
    }

    [Fact]
    public void ContentSizeFitterGrowsAListWithItsItems()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        // The list starts only 10 high, much less than its content, so the expected 390 can come
        // only from the fitter taking the group's preferred height.
        var list = CakeGame.Engine.UI.CreateObject("list", canvas.transform, new Vector2(300, 10));
        list.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 10;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Children(list.transform, 4, new Vector2(300, 90));
        rig.Step();
        Assert.Equal(4 * 90 + 3 * 10, list.rect.height, 2);
    }
}
