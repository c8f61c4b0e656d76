/*
 * Checks what the Physics2D queries report: which collider wins at a point, where rays and swept
 * circles hit, and which colliders the filters leave out. Each test creates its TestRuntime first,
 * builds a small scene in it, then compares query results with values worked out by hand from the
 * geometry. Several tests put the same question to two or more calls, such as a collider's own
 * OverlapPoint and the world query, so that the answers cannot drift apart. Only the capsule probe
 * test advances frames; the others query right after placing or changing objects.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlappingCollidersAtAPointClosestToTheCameraThenMostRecentlyEnabledWins()
    {
        using var t = new TestRuntime();
        var back = Make.Box("back", Vector2.Zero, new Vector2(2, 2), z: 0f);
        var older = Make.Box("older", Vector2.Zero, new Vector2(2, 2), z: -1f);
        var newer = Make.Box("newer", Vector2.Zero, new Vector2(2, 2), z: -1f);
        var p = new Vector2(0.5f, 0.5f);

        // Both front boxes share z -1, so depth leaves a tie between them and the later enabling
        // decides.
        Assert.Same(newer, Physics2D.OverlapPoint(p)!.gameObject);
        Assert.Equal(new[] { "newer", "older", "back" }, Physics2D.OverlapPointAll(p).Select(c => c.name));
        // A zero direction turns the ray into a point test, which has to choose the same winner as
        // OverlapPoint.
        Assert.Same(newer, Physics2D.Raycast(p, Vector2.Zero).collider!.gameObject); // the tap form

        // Re-enabling makes the older one the most recent.
        older.GetComponent<Collider2D>()!.enabled = false;
        older.GetComponent<Collider2D>()!.enabled = true;
        Assert.Same(older, Physics2D.OverlapPoint(p)!.gameObject);

        // A camera ray picks by depth along the ray, whichever way the camera looks.
        var fromFront = Physics2D.GetRayIntersection(new Ray(new Vector3(p, -10), Vector3.UnitZ));
        Assert.Same(older, fromFront.collider!.gameObject);
        // From z -10 to the box at z -1 is 9, so the distance is measured along the ray in depth.
        Assert.Equal(9f, fromFront.distance, 4);
        // Looking the other way from z 10, the box at z 0 is 10 away and the two at z -1 are 11,
        // so the back one is met first.
        Assert.Same(back, Physics2D.GetRayIntersection(new Ray(new Vector3(p, 10), -Vector3.UnitZ)).collider!.gameObject);
        // The boxes reach only from -1 to 1 in x and y. A hit converts to bool, and a miss is
        // false.
        Assert.False(Physics2D.GetRayIntersection(new Ray(new Vector3(5, 5, -10), Vector3.UnitZ)));
    }

    [Fact]
    public void AtAPointTheColliderDrawnOnTopWinsBySortingBeforeDepthAndOrder()
    {
        using var t = new TestRuntime();
        SortingLayer.Define("Back", "Default", "Front");
        var p = new Vector2(0.5f, 0.5f);
        var near = Make.Box("near", Vector2.Zero, new Vector2(2, 2), z: -5f);          // no renderer: Default, order 0
        var ordered = Drawn(Make.Box("ordered", Vector2.Zero, new Vector2(2, 2)), "Default", 4);
        // Has the smallest z and the highest order so far, yet must come last because its layer is
        // the lowest.
        var backLayer = Drawn(Make.Box("backLayer", Vector2.Zero, new Vector2(2, 2), z: -9f), "Back", 100);
        Assert.Same(ordered, Physics2D.OverlapPoint(p)!.gameObject);
        Assert.Equal(new[] { "ordered", "near", "backLayer" }, Physics2D.OverlapPointAll(p).Select(c => c.name));

        // A higher layer beats any order in a lower one.
        var frontLayer = Drawn(Make.Box("frontLayer", Vector2.Zero, new Vector2(2, 2), z: 3f), "Front", -50);
        // Loses on depth (z 3) and on order (-50), so only the layer can make it win.
        Assert.Same(frontLayer, Physics2D.OverlapPoint(p)!.gameObject);

        // A hit area without a picture of its own sorts as the picture it sits under.
        var picture = Drawn(new GameObject("picture"), "Front", 10);
        var area = Make.Box("area", Vector2.Zero, new Vector2(2, 2));
        // The area has no renderer, so it takes Front and order 10 from its parent and beats
        // frontLayer at order -50. Without the parent it would sort as Default, order 0.
        area.transform.SetParent(picture.transform, true);
        Assert.Same(area, Physics2D.OverlapPoint(p)!.gameObject);

        // Equal sorting and depth: the one registered last wins, and re-enabling registers again.
        var twin = Make.Box("twin", Vector2.Zero, new Vector2(2, 2));
        twin.transform.SetParent(picture.transform, true);
        Assert.Same(twin, Physics2D.OverlapPoint(p)!.gameObject);
        area.GetComponent<Collider2D>()!.enabled = false;
        area.GetComponent<Collider2D>()!.enabled = true;
        Assert.Same(area, Physics2D.OverlapPoint(p)!.gameObject);
        // The full list has to put the same collider first as the single query returns.
        Assert.Equal("area", Physics2D.OverlapPointAll(p)[0].name);
        Assert.NotNull(near);
        Assert.NotNull(backLayer);
    }

    /// <summary>
    /// Adds a renderer for its sorting layer and order alone; no sprite is set, and the collider's
    /// shape is untouched.
    /// </summary>
    private static GameObject Drawn(GameObject go, string layer, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return go;
    }

    // A 2 x 2 square turned 45 degrees: its upper-left face is the line y = x + sqrt 2, normal (-1, 1)/sqrt 2.
    [Theory]
    [InlineData(-5f, 0.5f, 1f, 0f, 0.5f - 1.41421356f, 0.5f, -0.70710678f, 0.70710678f)]
    [InlineData(-5f, -0.5f, 1f, 0f, -0.5f - 1.41421356f + 1f, -0.5f, -0.70710678f, -0.70710678f)]
    [InlineData(0f, 5f, 0f, -1f, 0f, 1.41421356f, 0f, 0f)]    // straight down onto the top corner
    [InlineData(-5f, 3f, 1f, 0f, float.NaN, 0, 0, 0)]          // passes above
    public void RayAtARotatedPolygonHitsTheFaceWithItsNormal(float ox, float oy, float dx, float dy, float hx, float hy, float nx, float ny)
    {
        // The turn puts the corners sqrt 2, about 1.414, from the centre on the axes. A ray along
        // y = 0.5 therefore meets the upper-left face at x = 0.5 - 1.414 = -0.914, and along y =
        // -0.5 the lower-left face at the same x.
        using var t = new TestRuntime();
        var go = new GameObject("diamond");
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        go.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) };
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy));
        // NaN as the expected x marks a row in which the ray must miss.
        if (float.IsNaN(hx)) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(hx, hit.point.X, 3);
        Assert.Equal(hy, hit.point.Y, 3);
        Assert.Equal(Vector2.Distance(new Vector2(ox, oy), hit.point), hit.distance, 3);
        // A zero normal in the row skips this check: at the corner two faces meet, and either
        // one's normal would be a fair answer.
        if (nx != 0 || ny != 0)
        {
            Assert.Equal(nx, hit.normal.X, 3);
            Assert.Equal(ny, hit.normal.Y, 3);
        }
        Assert.Same(go.transform, hit.transform);
        // The diamond has a collider but no Rigidbody2D, so the hit has no body to name.
        Assert.Null(hit.rigidbody);
    }

    // An L: the 2 x 2 square from (0,0) without its upper-right quarter, drawn clockwise, then
    // mirrored by a negative x scale and doubled in size: it covers x in [-4, 0], y in [0, 4] minus x < -2 with y > 2.
    [Theory]
    [InlineData(-1f, 1f, true)]
    [InlineData(-3f, 1f, true)]
    [InlineData(-1f, 3f, true)]
    [InlineData(-3f, 3f, false)]   // the notch
    [InlineData(1f, 1f, false)]    // where it would be without the mirror
    public void ConcaveMirroredPolygonCoversExactlyItsOutline(float x, float y, bool inside)
    {
        using var t = new TestRuntime();
        var go = new GameObject("ell");
        go.transform.localScale = new Vector3(-2, 2, 1);
        var poly = go.AddComponent<PolygonCollider2D>();
        // Point (1, 2) lands on (-2, 4) and (2, 1) on (-4, 2). The negative scale also reverses
        // the winding, so the inside test must hold for either order of points.
        poly.SetPath(0, new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0) });
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
        var b = poly.bounds;
        // The bounds enclose the whole outline including the notch, so (-3, 3) lies within them
        // although the polygon does not cover it.
        Assert.Equal(new Vector3(-4, 0, 0), b.min);
        Assert.Equal(new Vector3(0, 4, 0), b.max);
    }

    [Fact]
    public void RayThroughTheNotchOfAConcavePolygonHitsTheInnerFace()
    {
        using var t = new TestRuntime();
        var go = new GameObject("ell");
        go.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        var hit = Physics2D.Raycast(new Vector2(1.5f, 5), -Vector2.UnitY, 10f);
        // At x = 1.5 the ray drops from y 5 to the inner face at y 1, which is 4 of 10 units,
        // hence fraction 0.4. A convex hull of the same points would stop it earlier, at y 1.5.
        Assert.Equal(1f, hit.point.Y, 4);
        Assert.Equal(0.4f, hit.fraction, 4);
        Assert.Equal(Vector2.UnitY, hit.normal);
    }

    [Fact]
    public void MasksTriggersAndTheIgnoreRaycastLayerFilterQueries()
    {
        using var t = new TestRuntime();
        var solid = Make.Box("solid", new Vector2(0, 0), new Vector2(1, 1));
        var sensor = Make.Box("sensor", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        var hidden = Make.Box("hidden", new Vector2(6, 0), new Vector2(1, 1));
        hidden.layer = LayerMask.NameToLayer("Ignore Raycast");
        var water = Make.Box("water", new Vector2(9, 0), new Vector2(1, 1));
        water.layer = LayerMask.NameToLayer("Water");

        // Without a mask the Ignore Raycast layer is left out, while triggers are still reported.
        Assert.Equal(new[] { "solid", "sensor", "water" }, Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX).Select(h => h.collider!.name));
        // Passing AllLayers explicitly brings the hidden box back in.
        Assert.Equal(new[] { "solid", "sensor", "hidden", "water" }, Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 100f, Physics2D.AllLayers).Select(h => h.collider!.name));
        Assert.Same(water, Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 100f, LayerMask.GetMask("Water")).collider!.gameObject);
        // Four units from x -5 end at -1, far short of the water box, whose near face is at 8.5.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 4f, LayerMask.GetMask("Water")));
        // The sensor ends at x 3.5 and the circle reaches back to 3.4, so they overlap by 0.1.
        Assert.Same(sensor, Physics2D.OverlapCircle(new Vector2(3.9f, 0), 0.5f)!.gameObject);
        // Turned by 45 degrees the box reaches 0.354 down from its centre, to y 0.446, below the
        // solid's top at 0.5. Unturned it reaches only 0.25, to y 0.55.
        Assert.Same(solid, Physics2D.OverlapBox(new Vector2(0, 0.8f), new Vector2(0.5f, 0.5f), 45f)!.gameObject);
        Assert.Null(Physics2D.OverlapBox(new Vector2(0, 0.8f), new Vector2(0.5f, 0.5f), 0f)); // unturned it stays clear

        Physics2D.queriesHitTriggers = false;
        // The sensor drops out because it is a trigger; the hidden box stays out because of its
        // layer.
        Assert.Equal(new[] { "solid", "water" }, Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX).Select(h => h.collider!.name));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 0)));
        // A ray starting inside a collider hits it at once, facing back along the ray.
        var inside = Physics2D.Raycast(new Vector2(0.2f, 0), Vector2.UnitX);
        Assert.Same(solid, inside.collider!.gameObject);
        Assert.Equal(0f, inside.distance);
        Assert.Equal(-Vector2.UnitX, inside.normal);
    }

    [Theory]
    [InlineData(CapsuleDirection2D.Vertical, 0f, 0.95f, true)]    // inside the top cap
    [InlineData(CapsuleDirection2D.Vertical, 0.45f, 0.95f, false)] // the box corner the cap rounds off
    [InlineData(CapsuleDirection2D.Vertical, 0.45f, 0f, true)]
    [InlineData(CapsuleDirection2D.Horizontal, 0.95f, 0f, true)]
    [InlineData(CapsuleDirection2D.Horizontal, 0f, 0.6f, false)]
    public void ACapsuleIsABoxWithRoundEnds(CapsuleDirection2D direction, float x, float y, bool inside)
    {
        using var t = new TestRuntime();
        var go = new GameObject("egg");
        var cap = go.AddComponent<CapsuleCollider2D>();
        cap.direction = direction;
        cap.size = direction == CapsuleDirection2D.Vertical ? new Vector2(1f, 2f) : new Vector2(2f, 1f);
        // The upright capsule has radius 0.5 and its top cap is centred at y 0.5. Point (0, 0.95)
        // is 0.45 from that centre and inside; (0.45, 0.95) is 0.64 away and outside.
        Assert.Equal(inside, cap.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void ATriggerProbeEntersACapsuleAndANarrowCapsuleIsACircle()
    {
        using var t = new TestRuntime();
        var egg = new GameObject("egg");
        var cap = egg.AddComponent<CapsuleCollider2D>();
        cap.size = new Vector2(1.2f, 1.6f);
        var probe = new GameObject("probe");
        probe.transform.position = new Vector3(5, 5, 0);
        var rb = probe.AddComponent<Rigidbody2D>();
        // Without gravity the probe stays where the test puts it while the steps run.
        rb.gravityScale = 0;
        probe.AddComponent<CircleCollider2D>().isTrigger = true;
        var log = probe.AddComponent<ContactLog>();
        t.Run(3, Make.StepFrame);
        Assert.Empty(log.Events);
        // The capsule's half height is 0.8, so this puts the probe's centre inside the top cap.
        probe.transform.position = new Vector3(0, 0.7f, 0);
        t.Run(3, Make.StepFrame);
        // Three steps of contact must give a single enter; stays are counted apart and do not
        // appear in Kinds.
        Assert.Equal(new[] { "trigger-enter:egg" }, log.Kinds);

        cap.size = new Vector2(2f, 1f); // wider than long: a circle of the larger half
        Assert.True(cap.OverlapPoint(new Vector2(0.9f, 0f)));
        // This point is above the 1 unit high box, so it is covered only if the shape has become a
        // circle of radius 1.
        Assert.True(cap.OverlapPoint(new Vector2(0f, 0.9f)));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 10f, "near,far")]   // a sweep across both, nearest first
    [InlineData(0f, 0f, 10f, 0f, 4f, "near")]        // stops before the far one
    [InlineData(0f, 0.9f, 10f, 0f, 10f, "near,far")] // the circle's edge grazes both boxes
    [InlineData(0f, 1.3f, 10f, 0f, 10f, "")]         // passes beside them
    [InlineData(3f, 0f, 0f, 0f, 10f, "near")]        // no direction: the circle where it stands
    [InlineData(12f, 0f, -1f, 0f, float.PositiveInfinity, "far,near")]
    public void ACircleCastFindsWhatTheSweptCircleTouchesNearestFirst(float ox, float oy, float dx, float dy, float distance, string expected)
    {
        using var t = new TestRuntime();
        Make.Box("near", new Vector2(3, 0), new Vector2(1, 1));
        Make.Box("far", new Vector2(7, 0), new Vector2(1, 1), trigger: true);
        // The near box spans x 2.5 to 3.5 and the far one 6.5 to 7.5. With distance 4 the circle's
        // front edge ends at 4.5, short of the far box, although the direction is 10 long: its
        // length does not stretch the sweep.
        var hits = Physics2D.CircleCastAll(new Vector2(ox, oy), 0.5f, new Vector2(dx, dy), distance);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.collider!.name)));
        // Holds for the infinite sweep too, where the fraction must still be a number from 0 to 1.
        Assert.All(hits, h => Assert.InRange(h.fraction, 0f, 1f));

        var into = new RaycastHit2D[4];
        int n = Physics2D.CircleCastNonAlloc(new Vector2(ox, oy), 0.5f, new Vector2(dx, dy), into, distance);
        // Only the first n entries of the buffer are filled by the call, and four slots are enough
        // for the two boxes.
        Assert.Equal(hits.Select(h => h.collider!.name), into.Take(n).Select(h => h.collider!.name));
        // A single cast that finds nothing returns a hit whose collider is null.
        Assert.Equal(hits.Length > 0 ? hits[0].collider : null, Physics2D.CircleCast(new Vector2(ox, oy), 0.5f, new Vector2(dx, dy), distance).collider);
    }

    [Fact]
    public void AFastSwipeBetweenTwoFramesCutsAThinTargetItJumpedOver()
    {
        using var t = new TestRuntime();
        var thin = Make.Box("thin", new Vector2(5, 0), new Vector2(0.05f, 0.5f));
        // From one frame's point to the next: neither end is near it, the sweep is.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 0), 0.2f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(10, 0), 0.2f));
        var hit = Physics2D.CircleCast(new Vector2(0, 0), 0.2f, new Vector2(1, 0), 10f);
        Assert.Same(thin, hit.collider!.gameObject);
        // The target's near face is at x 4.975, and the circle's centre stops one radius before
        // it, at 4.775.
        Assert.InRange(hit.distance, 4.6f, 4.9f);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        // The mask admits only layer 5, which the target is not on, so the same sweep finds
        // nothing.
        Assert.Empty(Physics2D.CircleCastAll(new Vector2(0, 0), 0.2f, new Vector2(1, 0), 10f, layerMask: 1 << 5));
    }
}
