using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

public class CircleOverlapTests
{
    public static TheoryData<string> Shapes => new() { "circle", "box", "turned box", "triangle", "edge", "chain" };

    private static Shape Make(string kind) => kind switch
    {
        "circle" => new CircleShape(0.6f, 1f) { Position = new AVector2(0.3f, -0.2f) },
        "box" or "turned box" => new PolygonShape(PolygonTools.CreateRectangle(1.2f, 0.4f), 1f),
        "triangle" => new PolygonShape(new Vertices { new(-1f, -0.5f), new(1.1f, -0.4f), new(0.1f, 0.9f) }, 1f),
        "edge" => new EdgeShape(new AVector2(-1f, 0.2f), new AVector2(0.8f, -0.6f)),
        _ => new ChainShape(new Vertices { new(-1f, -0.3f), new(0.5f, 0.4f), new(1.5f, -0.8f) }),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ACircleTouchesAShapeExactlyWhereTheLibrarySaysItDoes(string kind)
    {
        // Swept over a grid around the shape, placed and turned off the axes, with a small and a large circle:
        // the sweep's own test must agree with the library's overlap test everywhere but on the rim itself.
        var shape = Make(kind);
        var xf = new ATransform(new AVector2(2.3f, -1.1f), kind == "turned box" ? 0.7f : 0.25f);
        var circle = new CircleShape(1f, 1f);
        int touching = 0, checkedPoints = 0;
        foreach (float r in new[] { 0.05f, 0.7f })
            for (float x = -1.1f; x <= 5.7f; x += 0.0731f)
                for (float y = -4.9f; y <= 2.7f; y += 0.0687f)
                {
                    circle.Radius = r;
                    var at = new AVector2(x, y);
                    var cxf = new ATransform(at, 0f);
                    bool library = Collision.TestOverlap(circle, 0, shape, 0, ref cxf, ref xf);
                    bool ours = PhysicsSystem.CircleTouches(at, r, shape, ref xf);
                    if (library != ours)
                    {
                        // Only a hair from the rim may the two differ (the library's distance is iterative).
                        var nearer = new ATransform(at, 0f);
                        circle.Radius = r + 1e-3f;
                        bool grown = Collision.TestOverlap(circle, 0, shape, 0, ref nearer, ref xf);
                        circle.Radius = Math.Max(0f, r - 1e-3f);
                        bool shrunk = Collision.TestOverlap(circle, 0, shape, 0, ref nearer, ref xf);
                        Assert.True(grown != shrunk, $"{kind}: circle r={r} at ({x}, {y}) library {library}, ours {ours}");
                    }
                    touching += library ? 1 : 0;
                    checkedPoints++;
                }
        Assert.InRange(touching, checkedPoints / 50, checkedPoints - checkedPoints / 50); // both answers were seen often
    }
}
