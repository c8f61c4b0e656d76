/*
 * Checks a paint layer through its stroke cycle: BeginStroke, any number of MoveStroke calls, then
 * EndStroke. Brush, colour and size are set before the stroke they should affect, and results are
 * read from the CPU pixels with GetPixel. The later tests cover what is built on strokes: undo
 * history, the end event and the region waiting for upload.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Pixels;

public class PaintCanvasTests
{
    private static PaintCanvas Canvas(int w = 200, int h = 120) => new(w, h) { lineColor = new Color(200, 40, 60), lineSize = 10 };

    /// <summary>
    /// Counts pixels whose alpha is strictly above the threshold, so the default of 0 counts even
    /// the faintest trace of paint.
    /// </summary>
    private static int Painted(PaintCanvas c, int threshold = 0)
    {
        int n = 0;
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++)
                if (c.GetPixel(x, y).A > threshold) n++;
        return n;
    }

    private static Color[] Snapshot(PaintCanvas c) => c.texture.GetPixels();

    [Fact]
    public void AnInkStrokeIsAContinuousSolidLineWithRoundEnds()
    {
        using var c = Canvas();
        Assert.True(c.BeginStroke(new Vector2(20, 60)));
        c.MoveStroke(new Vector2(180, 60)); // one long jump between two samples
        c.EndStroke();
        // With two samples 160 pixels apart, full colour at each tested point shows that the gap
        // between samples is filled in.
        for (int x = 20; x <= 180; x += 4) Assert.Equal(new Color(200, 40, 60, 255), c.GetPixel(x, 60));
        Assert.Equal(255, c.GetPixel(100, 63).A);          // the line is about 10 px wide
        Assert.Equal(0, c.GetPixel(100, 70).A);
        // Size 10 means a radius of about 5, so a pixel 4 left of the first sample is still inside
        // the cap.
        Assert.True(c.GetPixel(16, 60).A > 128);           // a round cap beyond the first sample
        Assert.Equal(0, c.GetPixel(20, 67).A);              // but round, not square
        Assert.Equal(0, c.GetPixel(5, 5).A);
    }

    [Fact]
    public void ThePencilIsThinnerLighterAndGrainy()
    {
        using var c = Canvas();
        c.brush = PaintBrush.Pencil;
        c.BeginStroke(new Vector2(20, 60));
        c.MoveStroke(new Vector2(180, 60));
        c.EndStroke();
        var alphas = Enumerable.Range(30, 140).Select(x => (int)c.GetPixel(x, 60).A).ToList();
        // No pixel along the middle may be empty or fully opaque: the grain varies the alpha
        // without breaking the line.
        Assert.All(alphas, a => Assert.InRange(a, 1, 254));
        Assert.True(alphas.Distinct().Count() > 5, "grain: the line's alpha varies along it");
        Assert.Equal(0, c.GetPixel(100, 64).A);             // narrower than the 10 px ink
    }

    [Fact]
    public void TheEraserClearsToTransparent()
    {
        using var c = Canvas();
        c.BeginStroke(new Vector2(20, 60)); c.MoveStroke(new Vector2(180, 60)); c.EndStroke();
        c.brush = PaintBrush.Eraser;
        c.lineSize = 20;
        // The 20 pixel wide vertical stroke crosses the line around x 90..110, so x 100 is emptied
        // while x 60 keeps its ink.
        c.BeginStroke(new Vector2(100, 40)); c.MoveStroke(new Vector2(100, 80)); c.EndStroke();
        Assert.Equal(new Color(0, 0, 0, 0), c.GetPixel(100, 60));
        Assert.Equal(255, c.GetPixel(60, 60).A);
    }

    /// <summary>
    /// A whole stroke is one history step, however many moves it has. The pictures are compared
    /// pixel by pixel, so undo and redo must restore the exact earlier state, soft edges included.
    /// </summary>
    [Fact]
    public void UndoAndRedoSwapWholeStrokes()
    {
        using var c = Canvas();
        var empty = Snapshot(c);
        Assert.False(c.Undo());                              // no history: nothing
        c.BeginStroke(new Vector2(20, 20)); c.MoveStroke(new Vector2(180, 100)); c.EndStroke();
        var one = Snapshot(c);
        c.lineColor = new Color(20, 200, 60);
        c.BeginStroke(new Vector2(20, 100)); c.MoveStroke(new Vector2(180, 20)); c.EndStroke();
        var two = Snapshot(c);
        Assert.True(c.Undo());
        Assert.Equal(one, Snapshot(c));
        Assert.True(c.Undo());
        Assert.Equal(empty, Snapshot(c));
        Assert.False(c.Undo());
        Assert.True(c.Redo());
        Assert.True(c.Redo());
        Assert.Equal(two, Snapshot(c));
        Assert.False(c.Redo());
        // A new stroke after an undo drops the redo.
        c.Undo();
        c.BeginStroke(new Vector2(100, 10)); c.MoveStroke(new Vector2(100, 110)); c.EndStroke();
        Assert.False(c.Redo());
        Assert.True(c.CanUndo);
    }

    [Fact]
    public void TheHistoryIsBounded()
    {
        using var c = Canvas();
        c.historyLimit = 3;
        // A begin and end without a move still paints a dot and counts as a stroke. The dots lie
        // at x 10, 40, 70, 100, 130 and 160.
        for (int i = 0; i < 6; i++) { c.BeginStroke(new Vector2(10 + 30 * i, 60)); c.EndStroke(); }
        Assert.Equal(3, c.UndoCount);
        // Undo returns false once the history is empty, which ends the loop after the dots at 160,
        // 130 and 100 are gone.
        while (c.Undo()) { }
        // The three oldest dots stay: they left the history.
        Assert.True(c.GetPixel(10, 60).A > 0 && c.GetPixel(40, 60).A > 0 && c.GetPixel(70, 60).A > 0);
        Assert.Equal(0, c.GetPixel(100, 60).A);
    }

    /// <summary>
    /// Clear is not a history step itself: it drops the earlier strokes from the history, so it
    /// cannot be undone.
    /// </summary>
    [Fact]
    public void ClearWipesTheLayerAndItsHistory()
    {
        using var c = Canvas();
        c.BeginStroke(new Vector2(20, 60)); c.MoveStroke(new Vector2(180, 60)); c.EndStroke();
        c.Clear();
        Assert.Equal(0, Painted(c));
        Assert.False(c.Undo());
    }

    /// <summary>
    /// Valid starts run from 0 up to but not including the width and height, so 200 and 120 are
    /// already outside. After a refused start, the move and the end do nothing and no end event is
    /// raised.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(10f, -0.5f)]
    [InlineData(200f, 10f)]
    [InlineData(10f, 120f)]
    public void AStrokeStartsOnlyInsideTheLayer(float x, float y)
    {
        using var c = Canvas();
        int ended = 0;
        c.StrokeEnded += () => ended++;
        Assert.False(c.BeginStroke(new Vector2(x, y)));
        c.MoveStroke(new Vector2(100, 60));
        c.EndStroke();
        Assert.Equal(0, Painted(c));
        Assert.Equal(0, ended);
    }

    /// <summary>
    /// Once begun inside, a stroke may go outside: paint is cut off at the last column, 199, and
    /// the end is still reported exactly once.
    /// </summary>
    [Fact]
    public void AStrokeLeavingTheLayerPaintsToItsEdgeAndReportsItsEnd()
    {
        using var c = Canvas();
        int ended = 0;
        c.StrokeEnded += () => ended++;
        c.BeginStroke(new Vector2(150, 60));
        c.MoveStroke(new Vector2(400, 60));
        Assert.Equal(255, c.GetPixel(199, 60).A);
        c.EndStroke();
        Assert.Equal(1, ended);
    }

    [Fact]
    public void OnlyTheChangedRegionWaitsForUploadAndTheReadBackIsAnIndependentCopy()
    {
        using var c = Canvas(400, 300);
        // This first upload empties whatever the new canvas has waiting, so the size measured
        // below belongs to the stroke alone.
        c.Upload();
        c.BeginStroke(new Vector2(100, 100)); c.MoveStroke(new Vector2(140, 100));
        var (w, h) = c.PendingUpload;
        // The stroke spans 40 pixels plus a radius of 5 at each end, about 50 by 10. The upper
        // limits leave some room for a margin, yet stay far below the 400x300 layer.
        Assert.InRange(w, 50, 64);
        Assert.InRange(h, 10, 16);
        c.Upload();
        Assert.Equal((0, 0), c.PendingUpload);
        c.EndStroke();
        var copy = c.ReadBack();
        Assert.Equal(c.GetPixel(120, 100), copy.GetPixel(120, 100));
        Assert.Equal(0, copy.GetPixel(300, 250).A);         // transparent where unpainted
        c.Clear();
        // Clearing the canvas must not reach the picture read back earlier.
        Assert.Equal(255, copy.GetPixel(120, 100).A);
    }
}
