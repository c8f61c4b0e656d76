using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Clock;

/// <summary>Counted pause holds over the global time scale.</summary>
public sealed class PauseHoldTests
{
    // Each step: h = take a hold, r = release one, s<value> = set the scale; then the scale read and whether time moves.
    [Theory]
    [InlineData("h", 0f)]
    [InlineData("h r", 1f)]
    [InlineData("h h r", 0f)]          // the other hold still stops time
    [InlineData("h h r r", 1f)]
    [InlineData("s2 h r", 2f)]         // the scale underneath comes back
    [InlineData("h s0.5 r", 0.5f)]     // so does one set while held
    [InlineData("h s3 h r s0.25 r", 0.25f)]
    [InlineData("r", 1f)]              // a release without a hold changes nothing
    [InlineData("r h", 0f)]            // and does not leave a credit behind
    public void HoldsAreCountedAndTheLastReleaseGivesBackTheScaleUnderneath(string script, float expected)
    {
        using var t = new TestRuntime();
        var clock = t.Runtime.Time;
        foreach (var step in script.Split(' '))
        {
            if (step == "h") clock.HoldPause();
            else if (step == "r") clock.ReleasePause();
            else clock.SetTimeScalePersistent(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, clock.timeScale);
        double before = clock.timeAsDouble;
        t.Step(0.1f);
        Assert.Equal(expected * 0.1, clock.timeAsDouble - before, 5);
        Assert.Equal(expected == 0f, clock.isPauseHeld);
    }

    [Fact]
    public void AReleaseWithoutAHoldIsLogged()
    {
        using var t = new TestRuntime();
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += (_, text) => lines.Add(text);
        t.Runtime.Time.ReleasePause();
        Assert.Contains("Pause released with no hold taken", lines);
    }

    [Fact]
    public void AHoldReleasedTwiceGivesBackOnlyItselfAndLeavesAnOtherHoldStanding()
    {
        using var t = new TestRuntime();
        var clock = t.Runtime.Time;
        clock.SetTimeScalePersistent(2f);
        var notice = clock.HoldPause();
        var menu = clock.HoldPause();
        notice.Release();
        notice.Release(); // closing and then being destroyed
        Assert.False(notice.isHeld);
        Assert.True(menu.isHeld);
        Assert.Equal(0f, clock.timeScale);
        menu.Release();
        Assert.Equal(2f, clock.timeScale);
    }

    [Fact]
    public void AReleasedTokenOrACopyOfItNeverGivesBackALaterHold()
    {
        using var t = new TestRuntime();
        var clock = t.Runtime.Time;
        var first = clock.HoldPause();
        var copy = first;
        first.Release();
        Assert.False(copy.isHeld); // a copy sees the release: the state is the clock's, not the token's

        var later = clock.HoldPause();
        copy.Release();
        first.Release();
        default(PauseHold).Release(); // a field never given a hold
        Assert.True(later.isHeld);
        Assert.False(default(PauseHold).isHeld);
        Assert.Equal(0f, clock.timeScale);

        clock.ReleasePause(); // the latest hold, through the clock
        Assert.False(later.isHeld);
        var third = clock.HoldPause();
        later.Release();
        Assert.True(third.isHeld);
        Assert.Equal(0f, clock.timeScale);
    }

    [Fact]
    public void AScenesHoldsAreDroppedWhenItUnloadsAndTheScaleUnderneathComesBack()
    {
        using var t = new TestRuntime();
        string a = "PauseA" + Guid.NewGuid().ToString("N"), b = "PauseB" + Guid.NewGuid().ToString("N");
        SceneManager.Register(a, _ => { });
        SceneManager.Register(b, _ => { });
        t.Runtime.LoadSceneNow(a);
        var clock = t.Runtime.Time;
        clock.SetTimeScalePersistent(0.5f);
        var left = clock.HoldPause();
        clock.HoldPause();

        SceneManager.LoadScene(b);
        t.Step();
        Assert.False(left.isHeld);
        Assert.False(clock.isPauseHeld);
        Assert.Equal(0.5f, clock.timeScale);
        left.Release(); // an owner destroyed after the sweep changes nothing
        var kept = clock.HoldPause(); // a hold of the new scene stays until that one goes
        Assert.True(kept.isHeld);
        Assert.Equal(0f, clock.timeScale);
    }
}
