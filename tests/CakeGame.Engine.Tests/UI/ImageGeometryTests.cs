/*
 * Checks the triangles an Image builds when it is simple, sliced, filled or showing a trimmed
 * sprite, by comparing areas, extents and uvs with figures worked out by hand. Each test owns a
 * rig, places an image on its canvas, sets type and fill properties, and then calls BuildMesh,
 * because the mesh reflects the properties as they stand at that call. Vertex positions are
 * relative to the image's centre here, so a 200x100 image runs from -100 to 100 across and from
 * -50 to 50 up.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// With no sprite the image takes its size from the argument alone. The caller disposes the rig
    /// and still has to choose method, origin and amount.
    /// </summary>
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
        // The eighths show how the angle is measured. From the right, 0.125 must cover 2500, the
        // triangle between the centre, the middle of the right edge and a corner, so the sweep
        // reaches the corner at one eighth even on a 2:1 rect. A true 45 degree sweep would cover
        // 3750.
        Assert.Equal(fill * 200 * 100, mesh.Area(), 1);
    }

    /// <summary>
    /// Clockwise from the bottom runs towards the left side first, so x and y both stay between -50
    /// and 0. fillClockwise is not set, which makes the test depend on clockwise being the default.
    /// </summary>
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
        // A zero fill must give no triangles, not one of zero area. The same image is reused, so
        // this also needs the second build to pick up the changed amount.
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
        // Extents come from the whole vertex list, not through the indices, so even an unused
        // vertex outside the strip would fail. A top fill of 0.25 on a height of 100 is 25 thick
        // and spans 50 - 25 = 25 to 50.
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
        // In a square rect the 2:1 sprite is limited by the width: 300 wide gives 150 high,
        // centred, hence y from -75.
        img.rectTransform.sizeDelta = new Vector2(300, 300);
        img.preserveAspect = true;
        Assert.Equal(new Rect(-150, -75, 300, 150), img.GetDrawingRect());

        img.type = Image.Type.Sliced;
        img.spriteBorder = new Vector4(20, 20, 20, 20);
        img.preserveAspect = false;
        var mesh = img.BuildMesh();
        // Nine slices with four vertices each, so neighbouring slices do not share corners.
        Assert.Equal(9 * 4, mesh.vertices.Count);
        Assert.Equal(300 * 300, mesh.Area(), 1);
    }
    /// <summary>
    /// The linear amounts are chosen to cut through the stored block. It spans 100 to 160 of 200
    /// across, and 0.7 from the left ends at 140; it spans 30 to 70 of 100 up, and 0.5 ends at 50.
    /// </summary>
    public static TheoryData<Image.Type, Image.FillMethod, float> TrimmedDraws => new()
    {
        { Image.Type.Simple, Image.FillMethod.Radial360, 1f },
        { Image.Type.Sliced, Image.FillMethod.Radial360, 1f },
        { Image.Type.Filled, Image.FillMethod.Horizontal, 0.7f },
        { Image.Type.Filled, Image.FillMethod.Vertical, 0.5f },
        { Image.Type.Filled, Image.FillMethod.Radial360, 0.6f },
    };

    /// <summary>A sprite stored without its transparent margins draws the same picture: every corner keeps
    /// the place its uv had on the whole sprite, and nothing samples past the stored part.</summary>
    [Theory]
    [MemberData(nameof(TrimmedDraws))]
    public void ATrimmedSpriteDrawsOnlyItsStoredPartWhereTheWholeSpriteHadIt(Image.Type type, Image.FillMethod method, float fill)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        // A 200x100 sprite whose pixels are a 60x40 block 100 px in and 30 px up, on a 300x200 page at (20, 50).
        var page = new Texture(300, 200);
        var sprite = Sprite.CreateTrimmed(page, new Rect(20, 50, 200, 100), new Rect(120, 80, 60, 40), new Vector2(0.5f, 0.5f), 100f, "cut");
        var img = CakeGame.Engine.UI.CreateImage(canvas.transform, "pic", sprite);
        img.rectTransform.sizeDelta = new Vector2(400, 200); // drawn at twice its size
        img.type = type;
        img.fillMethod = method;
        img.fillAmount = fill;
        if (type == Image.Type.Sliced) img.spriteBorder = new Vector4(30, 30, 30, 30);
        var mesh = img.BuildMesh();
        var r = img.GetDrawingRect();
        var uv = sprite.rectUV;
        var box = sprite.textureRectUV;
        Assert.NotEmpty(mesh.indices);
        // Walking the indices checks just the corners that are drawn. The check for a non-empty
        // list above keeps this loop from passing on an empty mesh.
        foreach (int i in mesh.indices)
        {
            var v = mesh.vertices[i];
            Assert.InRange(v.uv.X, box.xMin - 1e-5f, box.xMax + 1e-5f);
            Assert.InRange(v.uv.Y, box.yMin - 1e-5f, box.yMax + 1e-5f);
            if (type == Image.Type.Sliced) continue; // the slices stretch their middles: no single map
            // Maps the uv back through the whole sprite's uv rect to a place in the drawing rect.
            // The block's left edge is at u = 120/300 = 0.4, the sprite's at 20/300, so it lies
            // half way across: -200 + 0.5 * 400 = 0.
            Assert.Equal(r.x + (v.uv.X - uv.x) / uv.width * r.width, v.position.X, 2);
            Assert.Equal(r.y + (v.uv.Y - uv.y) / uv.height * r.height, v.position.Y, 2);
        }
        // Unfilled, it covers just the stored block: 60x40 of 200x100, at twice the size.
        if (type == Image.Type.Simple) Assert.Equal(120 * 80, mesh.Area(), 1);
    }
}
