using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class ImageGeometryTests
{
    private static Image Filled(UiRig rig, Vector2 size)
    {
        var canvas = rig.Canvas();
        var img = CakeGame.Engine.UI.CreateImage(canvas.transform, "gauge", (Sprite?)null, size);
        img.type = Image.Type.Filled;
        return img;
    }

    [Theory]
    [InlineData(0.25f, Image.Origin360.Bottom, true)]
    [InlineData(0.5f, Image.Origin360.Bottom, true)]
    [InlineData(1f, Image.Origin360.Bottom, true)]
    [InlineData(0.25f, Image.Origin360.Top, false)]
    [InlineData(0.5f, Image.Origin360.Left, false)]
    [InlineData(0.125f, Image.Origin360.Right, true)]
    [InlineData(0.625f, Image.Origin360.Right, true)]
    [InlineData(0.75f, Image.Origin360.Top, true)]
    // Fills are by angle, so the share is exact at the eighths.
    public void RadialFillCoversItsShareOfTheRect(float fill, Image.Origin360 origin, bool clockwise)
    {
        using var rig = new UiRig();
        var img = Filled(rig, new Vector2(200, 100)); // not square on purpose
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)origin;
        img.fillClockwise = clockwise;
        img.fillAmount = fill;
        var mesh = img.BuildMesh();
        Assert.Equal(fill * 200 * 100, mesh.Area(), 1);
    }

    [Fact]
    public void RadialQuarterFromTheBottomClockwiseIsTheLowerLeftQuarter()
    {
        using var rig = new UiRig();
        var img = Filled(rig, new Vector2(100, 100));
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Bottom;
        img.fillAmount = 0.25f;
        foreach (var v in img.BuildMesh().vertices)
        {
            Assert.InRange(v.position.X, -50.001f, 0.001f);
            Assert.InRange(v.position.Y, -50.001f, 0.001f);
        }
        img.fillAmount = 0;
        Assert.Empty(img.BuildMesh().indices);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, -100f, -40f)]  // from the left: x -100 .. -40
    [InlineData(Image.FillMethod.Horizontal, 1, 0.3f, 40f, 100f)]    // from the right
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -50f, 0f)]       // from the bottom: y -50 .. 0
    [InlineData(Image.FillMethod.Vertical, 1, 0.25f, 25f, 50f)]      // from the top
    public void LinearFillsCoverAStripFromTheirOrigin(Image.FillMethod method, int origin, float fill, float from, float to)
    {
        using var rig = new UiRig();
        var img = Filled(rig, new Vector2(200, 100));
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = fill;
        var mesh = img.BuildMesh();
        var coords = mesh.vertices.Select(v => method == Image.FillMethod.Horizontal ? v.position.X : v.position.Y).ToArray();
        Assert.Equal(from, coords.Min(), 3);
        Assert.Equal(to, coords.Max(), 3);
        Assert.Equal(fill * 200 * 100, mesh.Area(), 1);
        img.fillAmount = 2; // clamped
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void PreserveAspectAndNativeSizeFollowTheSprite()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var sprite = Sprite.Create(new Texture(200, 100), new Vector2(0.5f, 0.5f));
        var img = CakeGame.Engine.UI.CreateImage(canvas.transform, "pic", sprite);
        Assert.Equal(new Vector2(200, 100), img.rectTransform.rect.size);
        img.rectTransform.sizeDelta = new Vector2(300, 300);
        img.preserveAspect = true;
        Assert.Equal(new Rect(-150, -75, 300, 150), img.GetDrawingRect());

        img.type = Image.Type.Sliced;
        img.spriteBorder = new Vector4(20, 20, 20, 20);
        img.preserveAspect = false;
        var mesh = img.BuildMesh();
        Assert.Equal(9 * 4, mesh.vertices.Count);
        Assert.Equal(300 * 300, mesh.Area(), 1);
    }
}
