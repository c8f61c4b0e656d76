/*
 * Follows the loading panel through scene changes, frame by frame: the curtain's "open", the
 * delay, the activation of the new scene, then "close" and the panel's disappearance. Tests start
 * a rig, step once so the loader begins its change to the hub, then compare game time, animation
 * names, alphas and load counts with the expected sequence. The asyncLoadFrames setting decides
 * how long a background load lasts and so which condition holds the activation back. Later tests
 * disturb the sequence with second requests, a competing load, a missing curtain or a changed time
 * scale, and expect the loader to end idle with its panel down.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Scenes;

public class TransitionTests
{
    /// <summary>
    /// One step of the rig, used as the tolerance for times, since an event can be seen only at a
    /// frame boundary.
    /// </summary>
    private const float Frame = SceneRig.Dt;

    [Theory]
    [InlineData(2)]    // the load stands at 90 % long before "open" ends: it waits
    [InlineData(150)]  // the load reaches 90 % only after "open" and the delay: activation follows it
    public void AtLaunchMainMenuAppearsAfterOpenHasEndedHalfASecondMoreAnd90Percent(int loadFrames)
    {
        using var rig = new SceneRig(asyncLoadFrames: loadFrames);
        rig.Boot();
        float? openEnded = null, ninety = null, arrived = null;
        rig.Step();
        var loader = rig.Loader;
        Assert.True(loader.isPanelShown);
        Assert.False(loader.usesPlainFade);
        // Keeps the first completion of "open" only, so a later one cannot move the measured time.
        loader.anim!.AnimationState!.Complete += e => { if (e.Name == "open") openEnded ??= rig.Now; };

        // Gives up after 600 frames, ten seconds at 60 a second; a change that never happens then
        // fails on the null check below instead of hanging.
        for (int i = 0; i < 600 && arrived is null; i++)
        {
            rig.Step();
            if (loader.asyncLoad is { progress: >= 0.9f } && ninety is null) ninety = rig.Now;
            if (rig.Active == MyConstant.sceneMainMenu) arrived = rig.Now;
            else Assert.Equal(BootScene.SceneName, rig.Active);
        }

        Assert.NotNull(openEnded);
        Assert.NotNull(arrived);
        Assert.InRange(openEnded!.Value, 1f - Frame, 1f + Frame); // "open" is one second long
        // Activation needs both conditions, so the later one counts. With a load of 2 frames it is
        // the end of "open" plus the delay, about 1 + 0.5 = 1.5 s; with 150 frames it is the 90 %
        // mark, at around 2.5 s.
        float earliest = MathF.Max(openEnded.Value + loader.timeDelay, ninety!.Value);
        // The small margin below absorbs float rounding, while the two frames above allow for the
        // steps between a condition being met and the scene being active.
        Assert.InRange(arrived!.Value, earliest - 1e-4f, earliest + 2 * Frame);
        Assert.Equal(1, rig.Loads(MyConstant.sceneMainMenu));

        // "close" plays over the new scene, then the panel goes.
        Assert.True(loader.isPanelShown);
        Assert.Equal("close", loader.anim.AnimationState.GetCurrent(0)?.Name);
        Assert.True(rig.StepUntil(() => !loader.isPanelShown, 1f));
        Assert.False(loader.isLoadding);
    }

    [Fact]
    public void ThePanelFadesToNineTenthsInASecondAndBackOut()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Step();
        var loader = rig.Loader;
        rig.Runtime.RunSeconds(0.5f);
        Assert.InRange(loader.panel.alpha, 0.3f, 0.8f); // half way, on the default easing
        // Brings the total just past one second, so the fade in has finished and its end value can
        // be read.
        rig.Runtime.RunSeconds(0.55f);
        Assert.Equal(0.9f, loader.panel.alpha, 2);
        Assert.Equal(0.9f, loader.textLoading.alpha, 2);
        Assert.True(rig.StepUntil(() => rig.Active == MyConstant.sceneMainMenu));
        rig.Runtime.RunSeconds(0.5f);
        Assert.InRange(loader.panel.alpha, 0.1f, 0.6f);
        Assert.InRange(loader.textLoading.alpha, 0.1f, 0.6f);
    }

    [Fact]
    public void LoadingTextCyclesEveryThreeTenthsOfASecond()
    {
        // 400 frames are more than six seconds, well beyond the last reading at 1.55 s.
        using var rig = new SceneRig(asyncLoadFrames: 400); // a long load keeps the text running
        rig.Boot();
        rig.Step();
        var text = rig.Loader.textLoading;
        Assert.Equal("Loading.", text.text);
        // The text changes at 0.3, 0.6, 0.9, 1.2 and 1.5 s. Readings lie 0.05 s to the side of a
        // change, about three frames, so rounding of frame times cannot tip them. Four texts make
        // one round of 1.2 s, which is why "Loading." is back at 1.25 s.
        var expected = new (float at, string text)[]
        {
            (0.25f, "Loading."), (0.35f, "Loading.."), (0.65f, "Loading..."), (0.95f, "Loading"), (1.25f, "Loading."), (1.55f, "Loading.."),
        };
        foreach (var (at, want) in expected)
        {
            while (rig.Now < at) rig.Step();
            Assert.True(want == text.text, $"at {rig.Now:0.000}s: '{text.text}', expected '{want}'");
        }
    }

    [Fact]
    public void TimeScaleIsTheLoadersAtTheStartAndAtActivationEvenAfterTheTestButtonSetX2()
    {
        using var rig = new SceneRig(asyncLoadFrames: 200);
        rig.Boot(() =>
        {
            var loader = BootScene.Build();
            // A value that neither the default scale nor the button produces, so reading 1.25
            // proves that the loader set it.
            loader.timeScale = 1.25f;
            // The managers wake when the builder returns: test mode is on before the loader starts.
            EngineObject.FindObjectOfType<Gamemanager>(includeInactive: true)!.isTestMode = true;
            return loader;
        });
        rig.Step();
        var l = rig.Loader;
        var button = l.btScaleTime!;
        Assert.True(button.gameObject.activeInHierarchy);
        Assert.Equal(1.25f, Time.timeScale);
        var label = button.transform.GetChild(0).gameObject.GetComponent<Text>()!;

        // The button alternates between two states: the first tap gives "X1" at scale 1, the next
        // "X2" at scale 4.
        rig.Tap(button.gameObject);
        Assert.Equal(("X1", 1f), (label.text, Time.timeScale));
        rig.Tap(button.gameObject);
        Assert.Equal(("X2", 4f), (label.text, Time.timeScale));

        // The slow load is still running: activation sets the loader's scale again.
        Assert.True(rig.StepUntil(() => rig.Active == MyConstant.sceneMainMenu, 5f));
        Assert.Equal(1.25f, Time.timeScale);
        rig.Arrive(MyConstant.sceneMainMenu);

        // Two more taps lead through "X1" back to scale 4, so the coming change has a foreign
        // value to replace.
        rig.Tap(button.gameObject);
        rig.Tap(button.gameObject);
        Assert.Equal(4f, Time.timeScale);
        l.OnTranslationScene(SceneRig.CardScene);
        Assert.Equal(1.25f, Time.timeScale); // set as the change begins
        rig.Arrive(SceneRig.CardScene);
        Assert.Equal(1.25f, Time.timeScale); // the old scene's unload does not release the loader's value
    }

    [Fact]
    public void TheTestButtonStaysHiddenOutsideTestMode()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Step();
        Assert.False(rig.Loader.btScaleTime!.gameObject.activeSelf);
    }

    /// <summary>
    /// The moment or the way in which the second request arrives, measured against the loader's
    /// first change to the hub.
    /// </summary>
    public enum Second { RightAfterTheFirst, WhileWaiting, WhileClosing, UnknownScene, ViaBusDuringFirstChange }

    [Theory]
    [InlineData(Second.RightAfterTheFirst)]
    [InlineData(Second.WhileWaiting)]
    [InlineData(Second.WhileClosing)]
    [InlineData(Second.UnknownScene)]
    [InlineData(Second.ViaBusDuringFirstChange)]
    public void ASecondRequestNeverLoadsTwiceNorLeavesThePanelUp(Second when)
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Step();
        var l = rig.Loader;
        // The scene that must be active at the end. It stays the first one unless the second
        // request is accepted, which happens only in the WhileClosing case.
        string first = MyConstant.sceneMainMenu, final = first;
        switch (when)
        {
            case Second.RightAfterTheFirst:
                l.OnTranslationScene(SceneRig.CardScene);
                Assert.True(rig.HasLine(LogLevel.Info, $"Scene change to '{SceneRig.CardScene}' ignored"));
                break;
            case Second.WhileWaiting:
                // Waits for "open" to be complete; the 0.2 s that follow then land inside the
                // half-second delay before activation.
                rig.StepUntil(() => l.anim!.AnimationState!.GetCurrent(0) is { Name: "open", IsComplete: true });
                rig.Runtime.RunSeconds(0.2f);
                l.OnTranslationScene(SceneRig.CardScene);
                Assert.True(rig.HasLine(LogLevel.Info, $"Scene change to '{SceneRig.CardScene}' ignored"));
                break;
            case Second.WhileClosing:
                rig.StepUntil(() => rig.Active == first);
                // The new scene is active but the curtain is still closing. A request is accepted
                // from this point on, and the curtain turns round to play "open" again.
                rig.Runtime.RunSeconds(0.3f);
                Assert.True(l.isPanelShown);
                l.OnTranslationScene(SceneRig.CardScene);
                Assert.Equal("open", l.anim!.AnimationState!.GetCurrent(0)?.Name);
                final = SceneRig.CardScene;
                break;
            case Second.UnknownScene:
                rig.StepUntil(() => rig.Active == first);
                // An unknown name must be refused with an error without disturbing the first
                // change, whose panel still has to go down.
                l.OnTranslationScene("NoSuchScene");
                Assert.True(rig.HasLine(LogLevel.Error, "Scene 'NoSuchScene' does not exist"));
                break;
            case Second.ViaBusDuringFirstChange:
                // Sends the request as an event of the active scene instead of calling the loader,
                // and it must meet the same refusal.
                SceneManager.GetActiveScene().Events.PostEvent(EventID.OnTranslationScene, SceneRig.CardScene);
                Assert.True(rig.HasLine(LogLevel.Info, $"Scene change to '{SceneRig.CardScene}' ignored"));
                break;
        }

        rig.Arrive(final);
        // Time for a request that was wrongly kept to be carried out before the counts are read.
        rig.Runtime.RunSeconds(3f);
        Assert.Equal(final, rig.Active);
        Assert.False(l.isPanelShown);
        Assert.False(l.isLoadding);
        Assert.Equal(1, rig.Loads(first));
        Assert.Equal(final == first ? 0 : 1, rig.Loads(SceneRig.CardScene));
    }

    [Fact]
    public void ALoadTakenOverByAnotherBackgroundLoadClosesThePanel()
    {
        using var rig = new SceneRig(asyncLoadFrames: 30);
        rig.Boot();
        rig.Step(); // the loader's change to MainMenu is under way
        // Calls the scene manager directly, behind the loader's back, while the 30-frame load is
        // still pending. The loader must notice that its own load will never arrive, or the panel
        // would stay up for good.
        SceneManager.LoadSceneAsync(SceneRig.CardScene);
        Assert.True(rig.StepUntil(() => !rig.Loader.isPanelShown, 4f));
        Assert.True(rig.HasLine(LogLevel.Warning, "Load of 'MainMenu' was replaced"));
        Assert.Equal(SceneRig.CardScene, rig.Active);
        Assert.Equal(0, rig.Loads(MyConstant.sceneMainMenu));
        // The loader takes requests again.
        rig.Loader.OnTranslationScene(MyConstant.sceneMainMenu);
        rig.Arrive(MyConstant.sceneMainMenu);
    }

    [Fact]
    public void WithoutTheCurtainRigThePanelFadesPlainlyAndTheChangeStillHappens()
    {
        using var rig = new SceneRig();
        // Points the boot at a curtain that does not exist, which puts the loader into its plain
        // fade.
        rig.Boot(() => BootScene.Build(curtainRig: "Anim/Loading/no_such_curtain"));
        rig.Step();
        var l = rig.Loader;
        Assert.True(l.usesPlainFade);
        Assert.True(rig.HasLine(LogLevel.Warning, "Loading curtain missing"));
        Assert.True(rig.StepUntil(() => rig.Active == MyConstant.sceneMainMenu));
        // The end of the fade in (1 s) stands for the end of "open", then the 0.5 s delay.
        Assert.InRange(rig.Now, 1.5f - 1e-4f, 1.5f + 2 * Frame);
        Assert.True(l.isPanelShown);
        // Reads the panel on both sides of the one-second fade out: at about 0.9 s it is still up,
        // at about 1.1 s it is gone.
        rig.Runtime.RunSeconds(0.9f);
        Assert.True(l.isPanelShown); // fading out over a second
        rig.Runtime.RunSeconds(0.2f);
        Assert.False(l.isPanelShown);
    }

    [Fact]
    public void ARequestComesBackToAWorkingLoaderAfterEveryChange()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Arrive(MyConstant.sceneMainMenu);
        // The repeated name makes the second round a reload of the active scene. Arrive still
        // waits there, because the panel is up even though the active name already matches.
        foreach (var scene in new[] { MyConstant.sceneSmashCockroaches, MyConstant.sceneSmashCockroaches, MyConstant.sceneMainMenu })
        {
            rig.Loader.OnTranslationScene(scene); // reloading the active scene goes through the panel too
            rig.Arrive(scene);
            Assert.False(rig.Loader.isTransitioning);
        }
        Assert.Equal(2, rig.Loads(MyConstant.sceneSmashCockroaches));
    }
}
