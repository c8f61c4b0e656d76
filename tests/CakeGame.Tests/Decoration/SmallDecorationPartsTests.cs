/*
 * Drives two small components frame by frame in a bare GameTestRuntime, without the decoration
 * screen. The first test builds its own camera and cells, holds the mouse over one cell and
 * releases it; the second lets time run and samples a looping animation.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class SmallDecorationPartsTests
{
    /// <summary>
    /// The sprite takes its name from the texture, which is how the test recognises the picture
    /// later.
    /// </summary>
    private static Sprite Dot(string name) => Sprite.Create(new Texture(4, 4) { name = name }, new Vector2(0.5f, 0.5f));

    [Fact]
    public void ADecorationFollowsTheHeldMouseTakesTheCellsPictureAndSettlesMirroredLikeTheCell()
    {
        using var t = new GameTestRuntime();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        camGo.transform.position = new Vector3(0, 0, -10);
        GridItem Cell(TypeGrid kind, float x, float sx)
        {
            var go = new GameObject("cell" + kind);
            go.transform.position = new Vector3(x, -3, 0);
            go.transform.localScale = new Vector3(sx, 1, 1);
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
            var g = go.AddComponent<GridItem>();
            g.typeGrid = kind;
            return g;
        }
        // A second cell on the other side: choosing it would give the wrong picture and no
        // mirroring.
        Cell(TypeGrid.Type1, -4, 1);
        var mirrored = Cell(TypeGrid.Type3, 4, -1);
        var deco = new GameObject("deco");
        var r = deco.AddComponent<SpriteRenderer>();
        var item = deco.AddComponent<ItemDecoration>();
        item.sprites = new Sprite?[] { Dot("one"), Dot("two"), Dot("three") };
        item.isMove = true;
        var input = t.Runtime.GetSystem<InputSystem>();
        // The point has the mirrored cell's x but lies four units above it, so following the mouse
        // (x 4) and settling on the cell (y -3) are checked apart. Type3 picks the third sprite.
        var over = cam.WorldToScreenPoint(new Vector3(4, 1, 0));
        input.PointerDown(0, new Vector2(over.X, over.Y));
        for (int i = 0; i < 10; i++) t.Step();
        Assert.Equal(4f, deco.transform.position.X, 2);
        Assert.Equal("three", r.sprite?.name);
        input.PointerUp(0, new Vector2(over.X, over.Y));
        t.Step();
        t.Step();
        Assert.False(item.isMove);
        Assert.Equal(mirrored.transform.position.Y, deco.transform.position.Y, 3);
        Assert.True(deco.transform.localScale.X < 0);
    }

    [Fact]
    public void AtestStampBouncesToFullSizeAndFadesInBackAndForth()
    {
        using var t = new GameTestRuntime();
        var go = new GameObject("stamp");
        go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var r = go.AddComponent<SpriteRenderer>();
        r.color = new Color(255, 255, 255, 0);
        go.AddComponent<testStamp>().target = go.transform;
        // Half a second takes scale from 0.5 to 1 and alpha from 0 to nearly 255; the next half
        // brings the scale back. The ranges allow for a frame more or less.
        t.Runtime.RunSeconds(0.5f);
        Assert.InRange(go.transform.localScale.X, 0.97f, 1.001f);
        Assert.InRange(r.color.A, 240, 255);
        t.Runtime.RunSeconds(0.5f);
        Assert.InRange(go.transform.localScale.X, 0.5f, 0.55f);
    }
}
