/*
 * Builds one scene with ground, ramp and trigger zone, drops eight bodies into it, runs it for two
 * seconds and checks both the simulation and the rendered frame. Shape draws the textures, Solid
 * and Body assemble the objects, and two small components record what happens during the run:
 * ColourZone repaints bodies on trigger events and BounceProbe watches their vertical speed. The
 * screenshot is taken after the last step and nothing is stepped afterwards, so the positions and
 * colours read later belong to the same moment as the picture.
 */
using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;

namespace CakeGame.Engine.Tests.PhysicsScene;

/// <summary>
/// A small scene that exercises the 2D physics the way the baking steps do (falling, bouncing, sliding
/// down a slope, a trigger that reacts to what enters), stepped headless and drawn to a picture to look at.
/// </summary>
[Collection("Graphics")]
public class PhysicsCheckSceneTests
{
    private static readonly Color ZoneColor = new(255, 190, 40);

    /// <summary>Paints whatever overlaps the zone and gives it back its colour when it leaves.</summary>
    private sealed class ColourZone : Component, ITriggerEnter2D, ITriggerExit2D
    {
        /// <summary>
        /// Maps each renderer now painted to the colour it had before. An entry exists only between
        /// enter and exit.
        /// </summary>
        public readonly Dictionary<SpriteRenderer, Color> Painted = new();

        public void OnTriggerEnter2D(Collider2D other)
        {
            var r = other.GetComponent<SpriteRenderer>();
            // A second enter for a painted renderer must be ignored, or ZoneColor would be saved
            // as its earlier colour and the exit could no longer restore the real one.
            if (r is null || Painted.ContainsKey(r)) return;
            Painted[r] = r.color;
            r.color = ZoneColor;
        }

        public void OnTriggerExit2D(Collider2D other)
        {
            var r = other.GetComponent<SpriteRenderer>();
            // Remove hands back the saved colour and clears the entry together, so a later visit
            // saves afresh. An exit without a matching enter changes nothing.
            if (r is null || !Painted.Remove(r, out var before)) return;
            r.color = before;
        }
    }

    /// <summary>Notes whether its body ever went back up fast after falling fast: a bounce.</summary>
    private sealed class BounceProbe : Component
    {
        /// <summary>
        /// Stays set once the body has fallen faster than 2, so the upward speed may come many
        /// steps later.
        /// </summary>
        private bool _fell;
        public bool Bounced;
        protected internal override void FixedUpdate()
        {
            float vy = GetComponent<Rigidbody2D>()!.velocity.Y;
            // For example, -3 in one step and +2 in a later one count as a bounce, while a body
            // that comes to rest near 0 after its fall meets neither condition. Upward motion
            // before any fast fall does not count.
            if (vy < -2f) _fell = true;
            else if (_fell && vy > 1.5f) Bounced = true;
        }
    }

    /// <summary>
    /// Draws a white disc or square filling a 64 x 64 texture, which the sprite's colour then
    /// tints.
    /// </summary>
    private static Texture Shape(bool round)
    {
        const int n = 64;
        var tex = new Texture(n, n);
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                // The distance in pixels from the pixel's centre to the outline, positive inside.
                // The disc takes the radius minus the distance to the middle, the square the
                // nearest side. At x = 0, y = 32 both give about 0.5, so that pixel is half
                // transparent.
                float edge = round ? n / 2f - MathF.Sqrt(dx * dx + dy * dy) : MathF.Min(n / 2f - MathF.Abs(dx), n / 2f - MathF.Abs(dy));
                float a = Math.Clamp(edge, 0f, 1f);
                float shade = edge < 4f ? 0.62f : 1f; // a darker outline, as our art has
                // The colour is multiplied by the alpha as well, so the texture holds
                // premultiplied values and its soft edge fades without a bright fringe.
                px[x + y * n] = new Color(shade * a, shade * a, shade * a, a);
            }
        tex.SetPixels(px);
        return tex;
    }

    /// <summary>
    /// Makes only the visible part; the caller adds the collider that matches the mesh.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.color = color;
        return go;
    }

    /// <summary>
    /// Builds a falling body at unit size and lets the transform scale it. The 64-pixel sprite at
    /// 64 pixels per unit and the collider are both one unit wide, so picture and shape stay the
    /// same size for any value of size.
    /// </summary>
    private static Rigidbody2D Body(string name, Sprite sprite, bool round, Vector2 at, float size, Color color, float bounce = 0f, float angle = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.transform.eulerAngles = new Vector3(0, 0, angle);
        go.transform.localScale = new Vector3(size, size, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingOrder = 2;
        Collider2D c = round ? go.AddComponent<CircleCollider2D>() : go.AddComponent<BoxCollider2D>();
        if (round) ((CircleCollider2D)c).radius = 0.5f;
        else ((BoxCollider2D)c).size = Vector2.One;
        // Bodies with no bounce keep the default material, so the friction of 0.4 applies only to
        // the bouncing ones.
        if (bounce > 0) c.sharedMaterial = new PhysicsMaterial2D(0.4f, bounce);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BounceProbe>();
        return rb;
    }

    [Fact]
    public void BodiesFallBounceSlideAndGetPaintedInTheZone()
    {
        using var t = new ContentRuntime(960, 540);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // Half the visible height: 10.8 units over 540 pixels make 50 pixels per unit, and the
        // view spans x -9.6..9.6 and y -2.4..8.4, enough for the ground and all the starting
        // places.
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(205, 232, 250);
        cam.transform.position = new Vector3(0, 3f, -10);

        // Ground: top at y = -0.5.
        var ground = Solid("ground", Mesh.Quad(19, 2), new Vector3(0, -1.5f, 0), new Color(150, 210, 140));
        ground.AddComponent<BoxCollider2D>().size = new Vector2(19, 2);

        // Ramp falling to the right, from (-8.5, 3) down to (-3.5, -0.5).
        var rampPoints = new[] { new Vector2(-8.5f, -0.5f), new Vector2(-3.5f, -0.5f), new Vector2(-8.5f, 3f) };
        // The points run counterclockwise, and the indices 0, 2, 1 turn them clockwise as seen
        // from the camera. The collider takes the same points, so the drawn slope is the one the
        // bodies slide on.
        var ramp = Solid("ramp", new Mesh(rampPoints.Select(p => new Vector3(p, 0)).ToArray(), new Vector2[3], new[] { 0, 2, 1 }),
            Vector3.Zero, new Color(190, 160, 220));
        ramp.AddComponent<PolygonCollider2D>().points = rampPoints;

        // The zone: x 3..7, y -0.5..2.5, drawn as a pale veil behind the bodies.
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(5, 1, 0);
        var veil = zone.AddComponent<MeshRenderer>();
        veil.mesh = Mesh.Quad(4, 3);
        veil.color = new Color(255, 220, 120, 90);
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.size = new Vector2(4, 3);
        zoneBox.isTrigger = true;
        var painter = zone.AddComponent<ColourZone>();

        var box = Sprite.Create(Shape(round: false), new Vector2(0.5f, 0.5f), 64f);
        var ball = Sprite.Create(Shape(round: true), new Vector2(0.5f, 0.5f), 64f);
        var pink = new Color(250, 170, 200);
        var mint = new Color(150, 230, 210);
        var sky = new Color(140, 190, 250);
        // The three zone bodies start above the zone's top at y = 2.5, so they have to fall into
        // it to be painted. The groundBox ends at x = 1.3, well left of the zone's edge at 3, and
        // must keep its colour.
        var bodies = new[]
        {
            Body("rampBox", box, false, new Vector2(-7.3f, 6), 0.8f, pink),
            Body("rampBall", ball, true, new Vector2(-6.2f, 7), 0.8f, mint),
            Body("groundBox", box, false, new Vector2(0.8f, 5), 1f, sky),
            Body("bouncyBall", ball, true, new Vector2(2.2f, 7.5f), 1f, pink, bounce: 0.8f),
            Body("smallBall", ball, true, new Vector2(-1.0f, 4), 0.7f, sky, bounce: 0.5f),
            Body("zoneBox", box, false, new Vector2(4.2f, 6), 0.8f, mint),
            Body("zoneBall", ball, true, new Vector2(5.6f, 4), 0.9f, sky),
            Body("zoneTilted", box, false, new Vector2(6.4f, 3), 0.6f, pink, angle: 30f),
        };
        // Taken before the run, as the checks below measure each body's movement from here.
        var start = bodies.ToDictionary(b => b.name, b => b.position);

        t.Runtime.RunSeconds(2f, 1f / 60f);
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        var png = frame.EncodeToPNG();
        File.WriteAllBytes(Path.Combine(t.DataPath, "physics-check.png"), png);
        try { File.WriteAllBytes("/tmp/physics-check.png", png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a picture to look at, not a result

        foreach (var b in bodies)
        {
            var bounds = b.GetComponent<Collider2D>()!.bounds;
            Assert.True(bounds.min.Y > -0.5f - 0.05f, $"{b.name} sank into the ground: {bounds.min.Y}");
            Assert.True(b.position.Y < start[b.name].Y, $"{b.name} did not fall");
            bool touching = b.GetComponent<Collider2D>()!.IsTouching(zoneBox);
            // Checked in both directions: a body touching the zone must be painted, and one that
            // is outside or has left again must not be.
            Assert.Equal(touching, b.GetComponent<SpriteRenderer>()!.color == ZoneColor);
        }
        var by = bodies.ToDictionary(b => b.name);
        // The comparison above would also hold if nothing ever reached the zone, so these three
        // are required to be painted.
        foreach (var name in new[] { "zoneBox", "zoneBall", "zoneTilted" })
            Assert.Equal(ZoneColor, by[name].GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(sky, by["groundBox"].GetComponent<SpriteRenderer>()!.color);
        Assert.True(by["bouncyBall"].GetComponent<BounceProbe>()!.Bounced, "the bouncy ball bounced");
        Assert.False(by["groundBox"].GetComponent<BounceProbe>()!.Bounced, "a box without bounciness lands dead");
        Assert.True(by["groundBox"].velocity.Length() < 0.05f, "the box rests on the ground");
        // The ball starts at x = -6.2 and has to pass -5.2. The box only has to slide half a unit.
        Assert.True(by["rampBall"].position.X > start["rampBall"].X + 1f, "the ball rolled down the ramp");
        Assert.True(by["rampBox"].position.X > start["rampBox"].X + 0.5f, "the box slid down the ramp");

        // The picture shows what the simulation says: the zone ball painted, the ground green under the box.
        var zoneBall = cam.WorldToScreenPoint(new Vector3(by["zoneBall"].position, 0));
        // The disc's middle is opaque and unshaded, so the tint arrives there exactly; near the
        // outline the darker shade would not match.
        Assert.Equal(ZoneColor, frame.GetPixel((int)zoneBall.X, (int)zoneBall.Y));
        // Half a unit below the ground's surface, so the pixel shows ground and not the box
        // standing on it.
        var underBox = cam.WorldToScreenPoint(new Vector3(by["groundBox"].position.X, -1f, 0));
        Assert.Equal(new Color(150, 210, 140), frame.GetPixel((int)underBox.X, (int)underBox.Y));
    }
}
