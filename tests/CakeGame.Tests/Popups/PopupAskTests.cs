/*
 * Checks what the ask popup does for going home and for quitting, and the goodbye popup that
 * carries out the quit. PopupRig puts recording links in place of the scene loader, clean-up,
 * analytics, ads and quit, so Calls holds what the popup triggered, in order. Which steps run
 * depends on the game's state, so a test sets the playing flags before it opens the popup. The
 * exact lists also prove that nothing extra was called.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

public class PopupAskTests
{
    /// <summary>
    /// The message passed in is a dummy: for both actions used here the popup shows its own text.
    /// The step lets it do so before a test reads it.
    /// </summary>
    private static PopupAsk OpenAsk(PopupRig r, ActionPopupAsk action)
    {
        var ask = r.Popups.OnShowPopupAsk(action, "replaced")!;
        r.Step();
        return ask;
    }

    [Fact]
    public void GoingHomeFromTheDecorationWhileMakingACakeRunsEveryStepInOrder()
    {
        using var r = new PopupRig(withCanvas: false);
        r.T.Runtime.LoadSceneNow(MyConstant.sceneCutAndCatchCake);
        // The load may or may not bring a canvas; one is built only if it is missing, so that
        // there are never two of that name.
        if (GameObject.Find(UI.SceneCanvasName) is null) r.BuildScene();
        r.Step();
        Assert.Equal(MyConstant.sceneCutAndCatchCake, SceneManager.GetActiveScene().name);
        // This flag and the cake's type lead to the "not ready" question and to the cake's name in
        // the event and the ad.
        r.Gm.isPlayingMainGame = true;
        r.Gm.cake.typeCake = TypeCake.CakeShort;

        var ask = OpenAsk(r, ActionPopupAsk.GoHome);
        Assert.Equal("Your cake is not ready yet! Go back home?", ask.text!.text);
        ask.btYes!.Press();

        // Order matters here: the load is requested first, then come the decoration's clean-up,
        // the quit event and the ad.
        Assert.Equal(["scene:MainMenu", "clean", "event:cake_CakeShort_Quit", "ad:show_ads_back_menu_CakeShort"], r.Calls);
        Assert.True(ask.isClosing);
        r.Step();
        Assert.DoesNotContain(r.Sound.closePopup!.name, r.PlayedClips()); // going home closes without the click
    }

    [Theory]
    [InlineData(TypeMinigame.CatchEgg)]
    [InlineData(TypeMinigame.ChickenJump)]
    public void GoingHomeFromAMiniGameLogsItsHomeButton(TypeMinigame game)
    {
        using var r = new PopupRig();
        r.Gm.isPlayingMinigame = true;
        r.Gm.typeMinigame = game;
        var ask = OpenAsk(r, ActionPopupAsk.GoHome);
        Assert.Equal("Go back home?", ask.text!.text);
        ask.btYes!.Press();
        // Outside cake making there is no clean-up and no ad, only the load and the event named
        // after the game.
        Assert.Equal(["scene:MainMenu", "event:minigame_" + game + "_btn_goHome"], r.Calls);
    }

    [Fact]
    public void WithNoSceneLoaderYetHomeIsLoadedDirectlyAndTheDecorationCleanUpIsSkippedSafely()
    {
        using var r = new PopupRig();
        // With both links empty the popup has to load the scene itself, without failing on the
        // missing clean-up.
        PopupLinks.Current.translationScene = null;
        PopupLinks.Current.destroyObjectGoHome = null;
        var ask = OpenAsk(r, ActionPopupAsk.GoHome);
        ask.btYes!.Press();
        Assert.True(r.T.Logged(LogLevel.Info, "loading 'MainMenu' directly"));
        Assert.False(r.T.Logged(LogLevel.Info, "no decoration screen registered")); // not on the decoration screen
        // The direct load goes round the recording link, so nothing is listed.
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void ADoubleTapOnYesGoesHomeOnce()
    {
        using var r = new PopupRig();
        var ask = OpenAsk(r, ActionPopupAsk.GoHome);
        // Two taps within one frame and a third after a step: the popup has to ignore a repeat
        // both at once and while it closes.
        r.Tap(ask.btYes!);
        r.Tap(ask.btYes!);
        r.Step();
        r.Tap(ask.btYes!);
        Assert.Equal(["scene:MainMenu"], r.Calls);
    }

    [Fact]
    public void QuittingSwapsTheButtonsThenSaysGoodbyeAndQuitsAfterTwoAndAHalfSecondsOfRealTime()
    {
        using var r = new PopupRig();
        var ask = r.Popups.OnShowPopupAsk(ActionPopupAsk.QuitGame, "replaced")!;
        // Read before the first step, because the swap has taken place once that step is done.
        var yesBefore = ask.btYes!.rectTransform.anchoredPosition;
        var noBefore = ask.btNo!.rectTransform.anchoredPosition;
        r.Step();
        Assert.Equal("Do you want to stop playing?", ask.text!.text);
        Assert.Equal((noBefore, yesBefore), (ask.btYes.rectTransform.anchoredPosition, ask.btNo.rectTransform.anchoredPosition));

        r.Audio.ClearPlayed();
        Time.timeScale = 0f; // quitting works over a paused game
        r.Tap(ask.btYes);
        r.Step();
        var bye = EngineObject.FindObjectOfType<PopupSeeYouAgain>();
        Assert.NotNull(bye);
        Assert.Contains(r.Sound.goodBye!.name, r.PlayedClips());
        // About 2.3 s is short of the 2.5 s and a further 0.4 s passes it; time scale is 0
        // throughout, so only real time can bring the quit.
        r.RunSeconds(2.3f);
        Assert.Empty(r.Calls);
        r.RunSeconds(0.4f);
        Assert.Equal(["quit"], r.Calls);
        // Runs well past the limit, so a quit repeated on later frames would show up.
        r.RunSeconds(3f);
        Assert.Equal(["quit"], r.Calls);
        Assert.Equal(0.9f, bye!.bg!.alpha, 2);
    }

    [Fact]
    public void TheRealQuitEndsTheRuntime()
    {
        using var r = new PopupRig();
        // Replaces the recording link with the engine's real quit, to prove that the last step
        // reaches the runtime.
        PopupLinks.Current.quit = Application.Quit;
        var bye = r.Popups.OnShowPopupSeeYouAgain()!;
        // Shortens the 2.5 s wait; it is set before any time runs, so the countdown uses it from
        // the start.
        bye.timeQuit = 0.1f;
        r.RunSeconds(0.3f);
        Assert.True(r.T.Runtime.QuitRequested);
    }
}
