/*
 * Checks a set of small scene components: sky cycling, timed self-destruction, drifting clouds,
 * the test-mode button, the test scene's swap and the switch that stops touches acting as the
 * mouse. Each test builds only the objects it needs in a fresh CoreTestRuntime, sets their fields
 * inside Build or before the first step, and then steps, since the components begin their work
 * when they start. Timings count in frames of 1/60 s unless a step is given its own length.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Helpers;

public class SceneHelpersTests
{
    [Fact]
    public void SkiesCycleFromTheFirstAndWrap()
    {
        using var t = new CoreTestRuntime();
        var skies = new[] { new SkyboxMaterial("Day", Color.SkyBlue), new SkyboxMaterial("Dusk", Color.Orange), new SkyboxMaterial("Night", Color.Navy) };
        var (manager, cam) = t.Runtime.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            var c = camGo.AddComponent<Camera>();
            var m = new GameObject("Sky").AddComponent<SkyboxManager>();
            m.skyboxs = skies;
            return (m, c);
        });
        // Before the start no sky is chosen. At -1, the first advance lands on 0, so the first sky
        // is not skipped.
        Assert.Equal(-1, manager.index);
        t.Step();

        var shown = new List<int> { manager.index };
        Assert.Equal(skies[0].color, cam.backgroundColor);
        // The start shows sky 0, and four more calls on three skies give 1, 2, 0, 1, which covers
        // the wrap.
        for (int i = 0; i < 4; i++)
        {
            manager.SetSkybox();
            shown.Add(manager.index);
            Assert.Equal(skies[manager.index].color, cam.backgroundColor);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, shown);
    }

    [Fact]
    public void NoSkiesOrNoCameraIsLoggedNotThrown()
    {
        using var t = new CoreTestRuntime();
        var manager = t.Runtime.Build(() => new GameObject("Sky").AddComponent<SkyboxManager>());
        t.Step();
        // The skies were not assigned, so the start already has nothing to show. Once they are
        // given, the missing camera is the next obstacle, and each case has its own warning.
        Assert.True(t.Logged(LogLevel.Warning, "no skies"));
        manager.skyboxs = new[] { new SkyboxMaterial("Day", Color.SkyBlue) };
        manager.SetSkybox();
        Assert.True(t.Logged(LogLevel.Warning, "No main camera"));
    }

    /// <summary>
    /// A delay of 0 means the object is never destroyed, even after 30 s. The other rows stop 0.05
    /// s before or after the delay, which leaves room for the length of a frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, false)]
    [InlineData(4f, 3.95f, false)]
    [InlineData(4f, 4.05f, true)]
    [InlineData(1.5f, 1.55f, true)]
    public void SelfDestructEndsItsObjectAfterItsDelay(float delay, float seconds, bool gone)
    {
        using var t = new CoreTestRuntime();
        var sd = t.Runtime.Build(() => new GameObject("Puff").AddComponent<SelfDestruct>());
        // The default of 4 s is read from a bare instance, because the one in the scene is about
        // to get its own delay.
        Assert.Equal(4f, new SelfDestruct().selfdestruct_in);
        sd.selfdestruct_in = delay;
        t.Step();                           // starts here, at 1/60 s
        t.Runtime.RunSeconds(seconds);
        Assert.Equal(gone, sd.gameObject == null);
    }

    [Fact]
    public void SelfDestructCountsGameTime()
    {
        using var t = new CoreTestRuntime();
        var sd = t.Runtime.Build(() => new GameObject("Puff").AddComponent<SelfDestruct>());
        t.Step();
        // At half speed 6 s of running count as 3 s, short of the default 4 s. Another 2.1 s add
        // 1.05, which makes about 4.05 and ends the object.
        Time.timeScale = 0.5f;
        t.Runtime.RunSeconds(6f);           // 3 s of game time
        Assert.False(sd.gameObject == null);
        t.Runtime.RunSeconds(2.1f);
        Assert.True(sd.gameObject == null);
    }

    /// <summary>
    /// The new x is x - speed * dt, and -20 or less becomes 20. So -19 - 1 = -20 wraps, and -19.5 -
    /// 1 = -20.5 also lands on 20 itself, without carrying over the extra half unit.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, -2.5f)]
    [InlineData(-19f, 10f, 0.1f, 20f)]   // reaching -20 exactly jumps to 20
    [InlineData(-19.5f, 10f, 0.1f, 20f)]
    [InlineData(-18f, 10f, 0.1f, -19f)]
    [InlineData(5f, 0f, 1f, 5f)]
    public void CloudsDriftLeftAndWrapAtTheEdge(float x, float speed, float dt, float expected)
    {
        using var t = new CoreTestRuntime();
        var cloud = t.Runtime.Build(() =>
        {
            var go = new GameObject("Cloud");
            go.transform.position = new Vector3(x, 3f, 1f);
            var c = go.AddComponent<CloudUI>();
            c.speed = speed;
            return c;
        });
        // The step sets the frame time that UpdateMe will use. There is no CloudManager here, so
        // the cloud moves only through the direct call.
        t.Step(dt);
        cloud.UpdateMe();
        Assert.Equal(expected, cloud.transform.position.X, 4);
        Assert.Equal((3f, 1f), (cloud.transform.position.Y, cloud.transform.position.Z));
    }

    [Fact]
    public void TheCloudManagerDrivesEveryCloudOfTheScene()
    {
        using var t = new CoreTestRuntime();
        var (a, b) = t.Runtime.Build(() =>
        {
            var c1 = new GameObject("C1").AddComponent<CloudUI>();
            var c2 = new GameObject("C2").AddComponent<CloudUI>();
            c1.speed = 6f;
            c2.speed = 12f;
            new GameObject("Clouds").AddComponent<CloudManager>();
            return (c1, c2);
        });
        // 31 frames are 31/60 s: 6 x 31/60 = 3.1 and 12 x 31/60 = 6.2 units to the left. Two more
        // frames bring the second cloud to 12 x 33/60 = 6.6.
        t.Run(31);                          // the manager starts on frame 1 and moves on each of the 31
        Assert.Equal(-3.1f, a.transform.position.X, 3);
        Assert.Equal(-6.2f, b.transform.position.X, 3);
        EngineObject.Destroy(a.gameObject);
        t.Run(2);                           // a cloud gone before its scene does not stop the others
        Assert.Equal(-6.6f, b.transform.position.X, 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheTestButtonShowsOnlyInTestMode(bool testMode, bool shown)
    {
        using var t = new CoreTestRuntime();
        // Test mode is set while the game manager is being configured, before the button exists,
        // because the button decides on its start whether to stay visible.
        t.Boot(configure: gm => gm.isTestMode = testMode);
        var go = t.Runtime.Build(() =>
        {
            var g = new GameObject("btTest");
            g.AddComponent<ButtonTestMode>();
            return g;
        });
        t.Step();
        Assert.Equal(shown, go.activeSelf);
    }

    [Fact]
    public void TheTestSceneButtonSwapsItsObjects()
    {
        using var t = new CoreTestRuntime();
        var (bt, wait, other) = t.Runtime.Build(() =>
        {
            var w = new GameObject("wait");
            var d = new GameObject("dovaobat");
            // The two objects begin in opposite states, wait active and dovaobat inactive, so both
            // asserts below check a real change.
            d.SetActive(false);
            var b = new GameObject("bt").AddComponent<Button>();
            var s = new GameObject("Test").AddComponent<TestScene>();
            (s.bt, s.wait, s.dovaobat) = (b, w, d);
            return (b, w, d);
        });
        t.Step();
        bt.Press();
        Assert.False(wait.activeSelf);
        Assert.True(other.activeSelf);
    }

    [Fact]
    public void TouchesStopActingAsTheMouse()
    {
        using var t = new CoreTestRuntime();
        // Confirms that the setting starts out on, so the false below is the component's doing.
        Assert.True(Input.simulateMouseWithTouches);
        t.Runtime.Build(() => new GameObject("NoMouse").AddComponent<DisableSimulateMouseAsTouch>());
        t.Step();
        Assert.False(Input.simulateMouseWithTouches);
    }
}
