/*
 * Drives the stirring of a bowl with a simulated finger and checks wiping, filling, handover to
 * the next bowl, the swirl texture, tools and sound. A bowl carries 40 check points that a stroke
 * switches off; once few enough remain, further stirring time has to pass before it counts as
 * full. Most tests start from AtBowl1, because screen positions are only useful once the camera
 * has settled, and then send pointer samples followed by a frame step so that the bowl sees them
 * one at a time.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Mix;

public class BowlStirringTests
{
    /// <summary>A kit whose camera has settled on bowl 1.</summary>
    private static MixKit AtBowl1(TypeItemTool whisk = TypeItemTool.EggWhisk0, bool sound = false)
    {
        var k = new MixKit(whisk: whisk, sound: sound);
        k.RunSeconds(3.2f);
        return k;
    }

    /// <summary>Holds the finger down and visits the given check points, one a frame.</summary>
    private static void WipePoints(MixKit k, Twist_Quo bowl, int count, bool lift = false)
    {
        // Inactive points are skipped, so a second call carries on with fresh ones. The list is
        // fixed up front because wiping deactivates points and would change a lazy query midway.
        // At least one point must still be active, or pts[0] throws.
        var pts = bowl.listCheckFull.Where(p => p.activeSelf).Take(count).ToList();
        // The press lands slightly beside the first point so that the move onto it is a real
        // movement.
        k.Down(k.ScreenOf(pts[0].transform.position + new Vector3(0.05f, 0, 0)));
        k.Step();
        foreach (var p in pts)
        {
            k.Move(k.ScreenOf(p.transform.position));
            k.Step();
        }
        // Without lift the finger stays down, which lets a test continue the same stroke.
        if (lift) { k.Up(k.ScreenOf(pts[^1].transform.position)); k.Step(); }
    }

    [Theory]
    [InlineData(TypeItemTool.EggWhisk0, 35, 1f)]
    [InlineData(TypeItemTool.EggWhisk20, 32, 1f)]
    [InlineData(TypeItemTool.EggWhisk40, 34, 0.5f)]
    [InlineData(TypeItemTool.EggWhisk60, 30, 0.2f)]
    public void ABowlIsFullAfterTheWhisksWipesAndStirringTime(TypeItemTool whisk, int wipes, float seconds)
    {
        using var k = AtBowl1(whisk);
        var bowl = k.Scene.Bowls[0];
        Assert.Equal(40, bowl.CheckPointCount);
        WipePoints(k, bowl, wipes - 1);
        // numberCheckFull counts the points still left, not those wiped. With 35 wipes needed, 34
        // are done here: 6 remain, fill is 0.85 and the bar's Y scale is 7.225.
        Assert.Equal(41 - wipes, bowl.numberCheckFull);
        Assert.Equal((wipes - 1) / 40f, bowl.fill, 4);
        Assert.Equal(bowl.fill * 8.5f, bowl.imagebarBowlMask!.transform.localScale.Y, 4);
        Assert.True(bowl.barBowl!.activeSelf);

        // The wipe that reaches the limit adds no time; resting frames after it do.
        var last = bowl.listCheckFull.First(p => p.activeSelf);
        k.Move(k.ScreenOf(last.transform.position));
        k.Step();
        Assert.Equal(0f, bowl.timeNearCheckFull);
        int frames = 0;
        // The finger rests without moving here, and time still counts because it is down on the
        // batter. The cap of 200 frames, about 3.3 s, ends the loop if the bowl never fills.
        while (!bowl.isMixFull && frames < 200) { k.Step(); frames++; }
        Assert.True(bowl.isMixFull);
        // The tolerance of 0.02 s is a little more than one frame at 60 frames a second.
        Assert.InRange(frames / 60f, seconds - 0.02f, seconds + 0.02f);
        // The bar jumps to its full height although some points are left: 35 wipes alone would
        // give only 7.4375.
        Assert.Equal(8.5f, bowl.imagebarBowlMask.transform.localScale.Y, 4);
        Assert.True(bowl.imageFullBowl!.gameObject.activeSelf && bowl.effectFull!.activeSelf);
    }

    [Fact]
    public void WipingEveryPointQuicklyDoesNotFillTheBowlWithoutStirringTime()
    {
        using var k = AtBowl1();
        var bowl = k.Scene.Bowls[0];
        // The plain whisk's limit is reached at the 35th wipe, so just the last five wipes and the
        // lift can add time. That is about 0.1 s of the 1 s needed.
        WipePoints(k, bowl, 40, lift: true);
        Assert.Equal(0, bowl.numberCheckFull);
        Assert.False(bowl.isMixFull);
        k.RunSeconds(2f); // nobody touches the bowl: no time counts
        Assert.False(bowl.isMixFull);
        Assert.True(bowl.timeNearCheckFull < 0.2f);
    }

    [Theory]
    [InlineData(TypeItemTool.EggWhisk0, 5, 1f)]
    [InlineData(TypeItemTool.EggWhisk20, 8, 1f)]
    [InlineData(TypeItemTool.EggWhisk40, 6, 0.5f)]
    [InlineData(TypeItemTool.EggWhisk60, 10, 0.2f)]
    [InlineData((TypeItemTool)99, 7, 3f)]
    [InlineData(TypeItemTool.Oven20, 7, 3f)]
    public void TheWhiskTable(TypeItemTool whisk, int min, float time)
    {
        // The first number is how many points may remain (40 - 35 = 5 for the plain whisk), the
        // second the stirring time in seconds. The 7 and 3 passed in are fallbacks, returned
        // unchanged for a value that is not an egg whisk, defined in the enum or not.
        Assert.Equal((min, time), Twist_Quo.EggWhiskLimits(whisk, 7, 3f));
    }

    [Fact]
    public void FullBowlHandsOverAfter245SecondsAndRemovesItself()
    {
        using var k = AtBowl1();
        var bowl = k.Scene.Bowls[0];
        Assert.True(k.StirUntilFull(bowl));
        // The two runs bracket the handover at 2.45 s: 2.35 s is just before it, 2.5 s just after.
        k.RunSeconds(2.35f);
        Assert.Equal(1, k.M.indexBowlNow);
        // A component converts to false once destroyed, so this and the later check tell whether
        // it still exists without comparing to null.
        Assert.True(bowl);
        k.RunSeconds(0.15f);
        Assert.Equal(2, k.M.indexBowlNow);
        Assert.False(bowl); // the component is gone
        Assert.False(k.M.barBowl1!.activeSelf);
        // Only the component is destroyed; its game object remains and is used here to reach the
        // check points.
        Assert.All(k.Scene.Bowls[0].gameObject.transform.parent!.Find("CheckPoints")!.Children, p => Assert.False(p.gameObject.activeSelf));
        Assert.True(k.Logged(LogLevel.Info, "showNextBowl: 2"));
        // Bowl 2 slides to the mixing place over 2 s, bowl 1 leaves.
        k.RunSeconds(2.6f);
        Assert.Equal(MixBakingMaterialScene.MixingPlace, k.M.bowl2!.transform.position);
        Assert.Equal(MixBakingMaterialScene.MixedBowlPlace, k.M.bowl1!.transform.position);
    }

    [Fact]
    public void StirringWipesOnlyTheBowlsOwnPointsAndFiresTheBeginEventOnce()
    {
        using var k = AtBowl1();
        var bowl = k.Scene.Bowls[0];
        // A foreign collider covers the first check point. Stirring over it must neither switch it
        // off nor keep the bowl's points from being wiped.
        var other = k.Runtime.Build(() =>
        {
            var go = new GameObject("SomethingElse");
            go.transform.position = bowl.listCheckFull[0].transform.position;
            go.AddComponent<CircleCollider2D>().radius = 2f;
            return go;
        });
        int begins = 0;
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnMixBowl1_Begin, _ => begins++);
        // Four wipes are too few to raise the begin event. The next call wipes eight more, so it
        // fires somewhere between the 5th and 12th wipe, and 40 - 12 = 28 points remain.
        WipePoints(k, bowl, 4);
        Assert.Equal(0, begins);
        WipePoints(k, bowl, 8, lift: true);
        Assert.Equal(1, begins);
        Assert.True(bowl.isStartMix);
        Assert.True(other.activeSelf);
        Assert.Equal(28, bowl.numberCheckFull);
        // Bowls that are not current ignore the finger.
        Assert.Equal(40, k.Scene.Bowls[1].numberCheckFull);
    }

    /// <summary>
    /// The first two strokes keep the finger on the batter throughout; the other two break contact
    /// midway, so the gap must not be joined up.
    /// </summary>
    public enum Stroke { OuterRingCircle, StraightAcross, LiftedBetween, OffTheBatterBetween }

    /// <summary>
    /// Fast strokes, one finger sample a frame: every point on the way from one sample to the next is wiped,
    /// but nothing across a lift or across the ground outside the batter.
    /// </summary>
    [Theory]
    [InlineData(Stroke.OuterRingCircle)]
    [InlineData(Stroke.StraightAcross)]
    [InlineData(Stroke.LiftedBetween)]
    [InlineData(Stroke.OffTheBatterBetween)]
    public void AFastStrokeWipesThePointsAlongItsWay(Stroke stroke)
    {
        using var k = AtBowl1();
        var bowl = k.Scene.Bowls[0];
        var centre = new Vector2(bowl.transform.position.X, bowl.transform.position.Y);
        var points = bowl.listCheckFull;
        var collider = points[0].GetComponent<CircleCollider2D>()!;
        // The collider's radius is in local units, so it is scaled to world units before being
        // compared with distances.
        float pointRadius = collider.radius * points[0].transform.lossyScale.X;
        // Strokes and points are both expressed relative to the bowl's centre, which Screen adds
        // back before projecting.
        Vector2 Of(GameObject p) => new Vector2(p.transform.position.X, p.transform.position.Y) - centre;
        float outermost = points.Max(p => Of(p).Length());
        Vector2 Screen(Vector2 local) => k.ScreenOf(new Vector3(centre + local, 0));
        void Press(Vector2 local) { k.Down(Screen(local)); k.Step(); }
        void MoveTo(Vector2 local) { k.Move(Screen(local)); k.Step(); }
        void Lift(Vector2 local) { k.Up(Screen(local)); k.Step(); }

        // Points that satisfy neither predicate lie near the edge of the stroke and are
        // deliberately left unchecked, apart from the count at the end.
        Func<Vector2, bool> mustGo, mustStay;
        float across = outermost * 0.9f;
        switch (stroke)
        {
            case Stroke.OuterRingCircle:
            {
                // Two turns at 8 samples a turn: 80 ms a turn at 60 frames a second.
                float ring = outermost * 0.94f, phase = 0.3f;
                // Samples are 45° apart, so a straight line between two of them dips to cos 22.5°,
                // about 0.92 of the ring radius, at its middle. The points that must stay are
                // therefore taken from well inside the ring.
                Vector2 At(int i) => ring * new Vector2(MathF.Cos(phase + i * MathF.Tau / 8), MathF.Sin(phase + i * MathF.Tau / 8));
                Press(At(0));
                for (int i = 1; i <= 16; i++) MoveTo(At(i));
                Lift(At(16));
                mustGo = p => MathF.Abs(p.Length() - ring) <= pointRadius / 2;
                mustStay = p => p.Length() < ring - 2.5f * pointRadius;
                break;
            }
            // Three samples span the whole batter, so the points between them go only if the bowl
            // fills in the way from sample to sample.
            case Stroke.StraightAcross:
                Press(new Vector2(-across, 0));
                MoveTo(Vector2.Zero);
                MoveTo(new Vector2(across, 0));
                Lift(new Vector2(across, 0));
                mustGo = p => MathF.Abs(p.Y) <= pointRadius / 2 && MathF.Abs(p.X) <= across;
                mustStay = p => MathF.Abs(p.Y) > 1.5f * pointRadius;
                break;
            case Stroke.LiftedBetween:
                Press(new Vector2(-across, 0));
                MoveTo(new Vector2(-across + 0.05f, 0));
                Lift(new Vector2(-across + 0.05f, 0));
                Press(new Vector2(across, 0));
                MoveTo(new Vector2(across - 0.05f, 0));
                Lift(new Vector2(across - 0.05f, 0));
                // Nothing is required to be wiped here; the test is that the middle survives.
                mustGo = _ => false;
                mustStay = p => MathF.Abs(p.X) < across - 2 * pointRadius;
                break;
            default:
                Press(new Vector2(-across, 0));
                MoveTo(new Vector2(-across + 0.05f, 0));
                // This sample lies three times the outermost point's distance below the centre,
                // clear of the batter.
                MoveTo(new Vector2(0, -outermost * 3f)); // off the batter, onto the counter
                MoveTo(new Vector2(across, 0));
                MoveTo(new Vector2(across - 0.05f, 0));
                Lift(new Vector2(across - 0.05f, 0));
                mustGo = _ => false;
                // Points in the lower part are exempt, because the finger leaves and returns on
                // that side and may pass some of them.
                mustStay = p => MathF.Abs(p.X) < across - 2 * pointRadius && p.Y > -pointRadius;
                break;
        }

        var go = points.Where(p => mustGo(Of(p))).ToList();
        var stay = points.Where(p => mustStay(Of(p))).ToList();
        // Assert.All passes on an empty list, so this guard makes sure a joined stroke really has
        // points to prove itself on.
        Assert.True(stroke is Stroke.LiftedBetween or Stroke.OffTheBatterBetween || go.Count >= 3, $"only {go.Count} points lie on the stroke");
        Assert.NotEmpty(stay);
        Assert.All(go, p => Assert.False(p.activeSelf, p.name + " was passed over but not wiped"));
        Assert.All(stay, p => Assert.True(p.activeSelf, p.name + " was wiped though the finger never passed it"));
        // Each point may be counted once only, even when a stroke such as the double circle passes
        // it again.
        Assert.Equal(points.Count(p => !p.activeSelf), bowl.CheckPointCount - bowl.numberCheckFull);
    }

    [Fact]
    public void TheSwirlRunsTwentyTimesASecondAndTurnsAsMuchAtAnyFrameRate()
    {
        foreach (float dt in new[] { 1f / 30f, 1f / 120f })
        {
            using var k = AtBowl1();
            var bowl = k.Scene.Bowls[0];
            var centre = bowl.transform.position;
            k.Down(k.ScreenOf(centre + new Vector3(0.3f, 0.2f, 0)));
            k.Step(1, dt);
            k.Move(k.ScreenOf(centre + new Vector3(0.35f, 0.2f, 0)));
            k.Step(1, dt);
            int v0 = bowl.textureInput.Version;
            k.RunSeconds(2f, dt);
            // Two seconds at 20 passes a second give 40 texture updates; one either way allows for
            // where the timer stood at the start.
            Assert.InRange(bowl.textureInput.Version - v0, 39, 41);
        }

        // One pass turns the same whatever the last frame's time step was.
        using var kit = AtBowl1();
        var b = kit.Scene.Bowls[0];
        var start = (Color[])b.pixelColorArr.Clone();
        // This step only sets the frame time that the pass would see; the pass itself is called
        // directly, at a fixed texture position.
        kit.Step(1, 1f / 30f);
        b.OnHoldOnScreen(150.5f, 170.2f);
        var slow = (Color[])b.pixelColorArr.Clone();
        // The pixels are restored in place, in the array the bowl works on, so both passes start
        // from the same picture.
        Array.Copy(start, b.pixelColorArr, start.Length);
        kit.Step(1, 1f / 144f);
        b.OnHoldOnScreen(150.5f, 170.2f);
        Assert.Equal(slow, b.pixelColorArr);
        // Without this, two passes that changed nothing would also compare equal.
        Assert.NotEqual(start, slow);
        Assert.Equal(b.pixelColorArr, b.textureInput.GetPixels());
    }

    [Fact]
    public void TheToolsSetSpeedAndRadiusOnEveryBowlAndTheWhiskLabel()
    {
        using var k = AtBowl1(TypeItemTool.EggWhisk40);
        k.M.ClickEggWhisk();
        Assert.All(k.Scene.Bowls, b => Assert.Equal((40f, 45, false), (b.speed, b.effectRadius, b.usingSpoon)));
        Assert.Equal("+40%", k.M.textEggWhisk!.text);
        // The label is opaque while the whisk is the chosen tool and drops to 204, or 80%, when
        // the spoon takes over.
        Assert.Equal(255, k.M.textEggWhisk.color.A);
        Assert.Same(k.M.eggWhiskSelect, ((Image)k.M.btEggWhisk!.targetGraphic!).sprite);
        k.M.ClickSpoon();
        Assert.All(k.Scene.Bowls, b => Assert.Equal((20f, 35, true), (b.speed, b.effectRadius, b.usingSpoon)));
        Assert.Equal(204, k.M.textEggWhisk.color.A);
        Assert.Same(k.M.spoonSelect, ((Image)k.M.btSpoon!.targetGraphic!).sprite);
    }

    [Fact]
    public void ThePlainWhiskHasNoLabel()
    {
        using var k = new MixKit(whisk: TypeItemTool.EggWhisk0);
        k.Step();
        Assert.False(k.M.textEggWhisk!.gameObject.activeSelf);
        Assert.Null(MixManager.EggWhiskLabel(TypeItemTool.EggWhisk0));
        Assert.Equal("+60%", MixManager.EggWhiskLabel(TypeItemTool.EggWhisk60));
    }

    [Fact]
    public void TheStirringLoopIsChosenByBowlAndToolAndFadesWhenTheFingerLifts()
    {
        using var k = AtBowl1(sound: true);
        var audio = k.Runtime.GetSystem<AudioSystem>();
        var bowl = k.Scene.Bowls[0];
        // The record is emptied before each press so that an earlier sound cannot satisfy the
        // check.
        audio.ClearPlayed();
        k.Down(k.ScreenOf(bowl.transform.position));
        k.Step(2);
        Assert.Contains(audio.Played, p => p.clip == "mixButter" && p.loop);
        k.Up(k.ScreenOf(bowl.transform.position));
        // The loop fades rather than stopping at once, so it gets half a second to end.
        k.RunSeconds(0.5f);
        Assert.False(k.Sound!.audioSourceMixBowl.isPlaying);

        k.M.ClickEggWhisk();
        audio.ClearPlayed();
        k.Down(k.ScreenOf(bowl.transform.position));
        k.Step(2);
        Assert.Contains(audio.Played, p => p.clip == "mixUseEggWhick");
        // The whisk effect follows the finger on the batter and hides when it lifts.
        Assert.True(Vector2.Distance(new Vector2(k.Scene.Bowls[0].fxMix!.transform.position.X, k.Scene.Bowls[0].fxMix!.transform.position.Y),
            new Vector2(bowl.transform.position.X, bowl.transform.position.Y)) < 0.1f);
        k.Up(k.ScreenOf(bowl.transform.position));
        k.Step(2);
        // The effect is hidden by moving it far off to X = 100000, so its position has to be
        // checked, not its active flag.
        Assert.Equal(100000f, bowl.fxMix!.transform.position.X);
    }

    [Fact]
    public void NothingIsStirredUnlessTheGameIsPlaying()
    {
        using var k = AtBowl1();
        // The pause comes after the camera has settled, so the strokes do reach the bowl and only
        // the game state can stop them from wiping.
        k.Game.stateGame = StateGame.Pause;
        var bowl = k.Scene.Bowls[0];
        WipePoints(k, bowl, 10, lift: true);
        Assert.Equal(40, bowl.numberCheckFull);
    }
}
