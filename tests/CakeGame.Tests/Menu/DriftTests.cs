using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class DriftTests
{
    private static List<MoveImageBG> Layers(HubRig rig) => rig.Live<MoveImageBG>();
    private static MoveImageBG Leader(HubRig rig) => Layers(rig).Single(l => l.isMoutain);
    private static float X(MoveImageBG l) => l.rect!.anchoredPosition.X;
    private static IInputSink Sink(HubRig rig) => rig.T.Runtime.GetSystem<InputSystem>();

    [Fact]
    public void TheStreetIsInLayersThatNeverShowAnEdgeAndStandStillWithoutTilt()
    {
        using var rig = new HubRig(1920, 1080);
        var layers = Layers(rig);
        Assert.Equal(new[] { "moutain", "panelMainMenu", "street" }, layers.Select(l => l.name).OrderBy(n => n, StringComparer.Ordinal));
        // Each speed is multiplied by 6 when the layer starts.
        Assert.All(layers, l => Assert.Equal(((l.isMoutain ? MainMenuScene.FarSpeed : MainMenuScene.NearSpeed) * 6, l.speedMove), (l.speedMove, l.speedNow)));
        rig.RunSeconds(2f);
        Assert.All(layers, l => Assert.Equal(0f, X(l)));
        // The room to drift is the layer's extra width on each side.
        Assert.All(layers, l => Assert.Equal(MainMenuScene.LayerSize.X / 2 - 1920 / 2 - 4, l.maxX, 1));
    }

    [Fact]
    public void TheArrowKeysTiltTheStreetGentlyAndTheHousesGoWithTheRoad()
    {
        using var rig = new HubRig();
        var street = Layers(rig).Single(l => l.name == "street");
        var houses = Layers(rig).Single(l => l.name == "panelMainMenu");
        Sink(rig).KeyDown(KeyCode.RightArrow);
        rig.RunSeconds(3f);
        Sink(rig).KeyUp(KeyCode.RightArrow);
        Assert.InRange(X(Leader(rig)), Leader(rig).minX, -20f); // right tilt: toward smaller x
        Assert.InRange(X(street), street.minX, -10f);
        Assert.InRange(X(houses), X(street) - 0.5f, X(street) + 0.5f); // a frame apart at most
        rig.RunSeconds(0.5f); // the keys' tilt eases back to level
        float held = X(street);
        rig.RunSeconds(1f);
        Assert.Equal(held, X(street), 1); // level again: it stays where it drifted
    }

    /// <summary>The drift table, frame by frame: (start x, tilt, leader moved last frame) to (moves, direction flag, speed reset).</summary>
    [Theory]
    [InlineData(0f, -0.5f, true, true)]    // room toward larger x
    [InlineData(0f, 0.5f, true, false)]    // room toward smaller x
    [InlineData(100f, -0.5f, false, true)]  // at maxX with the same tilt: stays
    [InlineData(-100f, 0.5f, false, false)] // at minX with the same tilt: stays
    [InlineData(100f, 0.5f, true, false)]  // at maxX, the tilt turns: moves back
    [InlineData(0f, 0f, false, false)]     // level: stays
    public void ALayerDriftsWithinItsBounds(float x, float a, bool moves, bool left)
    {
        using var rig = new HubRig();
        var l = Leader(rig);
        l.minX = -100f;
        l.maxX = 100f;
        l.ismoveLeft = !left;
        l.speedNow = 3f;
        l.rect!.anchoredPosition = new Vector2(x, 0);
        l.Drift(1f / 60f, a);
        Assert.Equal(moves, l.move);
        Assert.Equal(moves, Math.Abs(X(l) - x) > 1e-4f);
        if (!moves) return;
        Assert.Equal(left, l.ismoveLeft);
        Assert.Equal(left, X(l) > x);
        // The direction changed, so the speed started again from the full speed (and decayed once).
        Assert.Equal(l.speedMove - l.timeDetal, l.speedNow, 3);
        Assert.InRange(X(l), l.minX, l.maxX);
    }

    [Fact]
    public void TheSpeedDecaysWhileTheTiltKeepsItsDirectionAndTheFollowersWaitForTheLeader()
    {
        using var rig = new HubRig();
        var leader = Leader(rig);
        var street = Layers(rig).Single(l => l.name == "street");
        Sink(rig).SetAcceleration(new Vector3(-0.6f, 0, -0.8f));
        rig.Step(30);
        Assert.True(leader.move && leader.ismoveLeft);
        Assert.InRange(leader.speedNow, 0.1f, leader.speedMove * 0.7f);
        Assert.True(X(street) > 0);

        // The leader stands at its edge: the street waits even though the tilt holds.
        leader.rect!.anchoredPosition = new Vector2(leader.maxX, 0);
        rig.Step(2);
        Assert.False(leader.move);
        float x = X(street);
        rig.Step(30);
        Assert.Equal(x, X(street));
        Assert.Equal(leader.maxX, X(leader));

        // The tilt turns: the leader leaves its edge with the full speed and the street follows.
        Sink(rig).SetAcceleration(new Vector3(0.6f, 0, -0.8f));
        rig.Step(1);
        Assert.True(leader.move && !leader.ismoveLeft);
        rig.Step(10);
        Assert.True(X(leader) < leader.maxX);
        Assert.True(X(street) < x);
    }
}
