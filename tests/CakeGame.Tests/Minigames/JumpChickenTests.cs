using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>Jump Chicken in its real scene with physics running, a seeded random and scripted presses.</summary>
public sealed class JumpChickenTests
{
    // ------------------------------------------------------------------ tables
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(7, 0f)]
    [InlineData(8, 0.01f)]
    [InlineData(15, 0.01f)]
    [InlineData(16, 0.02f)]
    [InlineData(24, 0.03f)]
    [InlineData(31, 0.03f)]
    [InlineData(32, 0.04f)]
    [InlineData(34, 0.04f)]
    [InlineData(35, 0f)]
    [InlineData(80, 0f)]
    public void TheSpeedBoundGrowsByTheStacksEighthsUpToTheThirtyFourthPiece(int n, float step) =>
        Assert.Equal(step, GameManager_Jump.SpeedBoundStep(n), 5);

    [Fact]
    public void TheBoundEndsAtOneAndEachPiecesSpeedAndPullFollowIt()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        Assert.Equal(2, g.numberPieceCakeNow);
        // Gravity scale per speed with the default lower bound 0.4: 10 at the bound, 12.5 slow, 25 at 1.0.
        foreach (var (speed, gravity) in new[] { (0.4f, 10f), (0.5f, 12.5f), (1.0f, 25f) })
        {
            k.Chicken.SetGravity(speed);
            Assert.Equal(gravity, k.Chicken.gravityNow, 3);
            Assert.Equal(gravity, k.Chicken.body.gravityScale, 3);
        }
        for (int i = 0; i < 40; i++)
        {
            g.AddPieceCake(false);
            var p = k.Last;
            Assert.InRange(p.speed, g.speedPieceCakeMin - 1e-5f, g.speedPieceCake + 1e-5f);
            Assert.Equal(p.speed * 10f / 0.4f, k.Chicken.gravityNow, 3);
        }
        Assert.Equal(1.0f, g.speedPieceCake, 4);
        // Each stands on the one before, at the depth of the stack, from an edge.
        for (int i = 1; i < g.poolPieceCakes.Count; i++)
        {
            var below = g.poolPieceCakes[i - 1].GetComponent<PieceCake_Jump>()!;
            var t = g.poolPieceCakes[i].transform.position;
            Assert.Equal(below.transform.position.Y + below.worldHeight, t.Y, 3);
            Assert.Equal(-1f, t.Z);
        }
        g.AddPieceCake(true);
        Assert.Equal(0.5f, k.Last.speed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(12, 2)]
    [InlineData(20, 3)]
    [InlineData(24, 3)]
    [InlineData(25, 3)]
    [InlineData(40, 3)]
    public void PointsPerLandingComeByLevelAndHoldPastTheTable(int level, int points)
    {
        using var k = new JumpRig();
        Assert.Equal(points, k.Game.PointsAt(level));
        Assert.Equal(k.Game.listNumberCheckUpLevel[^1], k.Game.LandingsFor(level + 30));
    }

    // ------------------------------------------------------------------ the start
    [Fact]
    public void TheOverlayThenTheChickenThenOneFirstPiece()
    {
        using var k = new JumpRig();
        var g = k.Game;
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        Assert.False(k.Chicken.gameObject.activeSelf);
        Assert.True(k.Rig.StepUntil(() => g.startGame, GameManager_Jump.OverlaySeconds + 0.1f));
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        float closed = k.Rig.Now;
        Assert.True(k.Rig.StepUntil(() => k.Chicken.gameObject.activeSelf));
        Assert.Equal(GameManager_Jump.ShowChickenSeconds, k.Rig.Now - closed, 1);
        float shown = k.Rig.Now;
        Assert.True(k.Rig.StepUntil(() => g.poolPieceCakes.Count > 0));
        Assert.Equal(GameManager_Jump.FirstPieceSeconds, k.Rig.Now - shown, 1);
        Assert.Single(g.poolPieceCakes);
        Assert.True(k.Last.move);
        Assert.Equal(0.4f, g.speedPieceCakeMin);
        // The chicken stood on the stopped start the whole time: no slow piece follows.
        k.Chicken.gameObject.SetActive(false); // out of the piece's way
        k.Run(4f);
        Assert.Single(g.poolPieceCakes);
        Assert.Equal(0, g.scores);
    }

    [Fact]
    public void AReplayShowsTheChickenAtOnceAndThePieceTwoSecondsLater()
    {
        using var k = new JumpRig();
        k.Play();
        k.Frame.Replay();
        k.Arrived();
        Assert.True(k.Chicken.gameObject.activeSelf);
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        Assert.False(k.Game.touchTutorial!.activeSelf);
        k.Run(GameManager_Jump.FirstPieceSeconds - Time.timeSinceLevelLoad + 0.05f);
        Assert.Single(k.Game.poolPieceCakes);
    }

    // ------------------------------------------------------------------ pieces
    [Fact]
    public void APieceSlowsTowardTheFarEdgeTurnsNearItAndStaysBetweenTheEdges()
    {
        using var k = new JumpRig();
        k.Play();
        k.Chicken.gameObject.SetActive(false); // out of the piece's way
        var p = k.Last;
        float from = p.transform.position.X;
        Assert.Equal(-from, p.posTarget.X);
        // Each physics step covers step x speed of what is left.
        float before = p.transform.position.X;
        k.Run(0.02f);
        float after = p.transform.position.X;
        float share = (after - before) / (p.posTarget.X - before);
        Assert.InRange(share, 0.02f * p.speed * 0.9f, 0.02f * p.speed * 2.1f);
        float sign = MathF.Sign(p.look!.localScale.X);
        k.Rig.StepUntil(() => MathF.Sign(p.posTarget.X) == MathF.Sign(from), 20f);
        Assert.Equal(from, p.posTarget.X);
        Assert.Equal(-sign, MathF.Sign(p.look.localScale.X));
        Assert.True(MathF.Abs(p.transform.position.X + from) < PieceCake_Jump.TurnDistance + 0.01f);
        for (int i = 0; i < 600; i++)
        {
            k.Step();
            Assert.InRange(p.transform.position.X, -15.01f, 15.01f);
        }
    }

    [Fact]
    public void AMissingTemplateIsToldOnceAndTheOthersAreUsed()
    {
        using var k = new JumpRig();
        var warnings = new List<string>();
        k.Rig.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
        k.Game.pieceCakes[2] = Prefab.At("Prefabs/JumpChicken/NoSuchPiece");
        k.Play();
        for (int i = 0; i < 20; i++) k.Game.AddPieceCake(false);
        Assert.Single(warnings, w => w.Contains("NoSuchPiece"));
        Assert.Equal(21, k.Game.poolPieceCakes.Count);
        Assert.DoesNotContain(k.Game.poolPieceCakes, p => p.name.StartsWith("PieceCake_3"));
    }
}
