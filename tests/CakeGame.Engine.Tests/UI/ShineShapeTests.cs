using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

/// <summary>The shape a shine sweeps over: a picture whose pixels are only on the GPU is read and shaped on
/// a worker (nothing drawn meanwhile), anything else at once; either way the shape is the picture's alpha.</summary>
public class ShineShapeTests
{
    private static Color[] Picture(int w, int h) =>
        Enumerable.Range(0, w * h).Select(i => new Color((byte)(i * 3), (byte)(i * 5), (byte)(i * 7), (byte)(i * 11 % 256))).ToArray();

    private static void AssertShapeOf(Color[] picture, Texture shape)
    {
        var px = shape.TopDownPixels.ToArray();
        Assert.Equal(picture.Select(c => new Color(c.A, c.A, c.A, c.A)), px);
    }

    private static Texture? Wait(Texture source)
    {
        for (int i = 0; i < 500; i++)
        {
            if (Silhouettes.TryOf(source, out var shape)) return shape;
            Thread.Sleep(5);
        }
        Assert.Fail("the shape was never made");
        return null;
    }

    [Fact]
    public void APictureOnlyOnTheGpuIsReadAndShapedOnAWorkerOnceAndKeepsNoPixels()
    {
        using var rig = new UiRig();
        var picture = Picture(8, 6);
        int reads = 0, readOn = -1;
        var source = new Texture(8, 6, null, "page", () =>
        {
            Interlocked.Increment(ref reads);
            readOn = Environment.CurrentManagedThreadId;
            return (Color[])picture.Clone();
        });

        Assert.False(Silhouettes.TryOf(source, out var pending));
        Assert.Null(pending);
        var shape = Wait(source)!;
        Assert.NotEqual(Environment.CurrentManagedThreadId, readOn);
        AssertShapeOf(picture, shape);
        // Asked again: the same shape, no second read, and the picture still holds no pixels of its own.
        Assert.True(Silhouettes.TryOf(source, out var again));
        Assert.Same(shape, again);
        Assert.Same(shape, Silhouettes.Of(source));
        Assert.Equal(1, reads);
        Assert.NotNull(source.ReadAgainOffThread);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Warning"));
    }

    [Fact]
    public void APictureAtHandIsShapedAtOnce()
    {
        using var rig = new UiRig();
        var picture = Picture(5, 4);
        var source = new Texture(5, 4);
        source.SetPixels(picture.Reverse().ToArray()); // bottom row first
        Assert.Null(source.ReadAgainOffThread);
        Assert.True(Silhouettes.TryOf(source, out var shape));
        Assert.Equal(source.TopDownPixels.ToArray().Select(c => new Color(c.A, c.A, c.A, c.A)), shape!.TopDownPixels.ToArray());
        Assert.Same(shape, Silhouettes.Of(source));
    }

    [Fact]
    public void APictureThatCannotBeReadOnTheWorkerIsShapedHereWithOneWarning()
    {
        using var rig = new UiRig();
        var source = new Texture(4, 4, null, "gone", () => null);
        Assert.False(Silhouettes.TryOf(source, out _));
        var shape = Wait(source)!;
        // Made here as before: the pixels cannot be read there either, so the shape is empty.
        Assert.All(shape.TopDownPixels.ToArray(), c => Assert.Equal(0, c.A));
        Assert.Single(rig.Log, l => l.Contains("its shape could not be made on a worker"));
    }
}
