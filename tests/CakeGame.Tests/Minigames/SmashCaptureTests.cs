/*
 * Plays one session in a fixed order: mid-play, pause, win, end panel. Each stage builds on the
 * state left by the one before, so steps can't be reordered freely. The frame counts between
 * captures give animations time to reach the moment being drawn.
 */
using CakeGame.Engine;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws the smash game mid-play and its end panel, and checks them by their pixels.</summary>
[Collection("Graphics")]
public class SmashCaptureTests
{
    [Fact]
    public void MidPlayAndTheEndPanelCaptureWholeWithNoStandIns()
    {
        // No data folder is passed, so the kit makes its own and deletes it on disposal.
        using var kit = new MiniGameCapture(1920, 1080);
        kit.Host.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
        kit.Open(MyConstant.sceneSmashCockroaches);
        var host = kit.Host;

        var game = GameManagerSmashCockroach.instance!;
        game.HideTutorial();
        host.Step(60);
        for (int i = 0; i < 5; i++) game.ShowCockroach(); // a level brings ten: leave some to come
        game.ShowFlyCockroach();
        game.UpdateScores(12);
        // Six of ten leaves the bar partly filled, short of completing a level.
        MiniGame_TopMenuManager.instance!.UpdateEnergyBarValue(6, 10);
        host.Step(50);
        var mid = kit.Save("smash-mid");
        AssertNoPlaceholder(mid);
        // Proves the capture above came before any game over was posted.
        Assert.False(MiniGame_TopMenuManager.instance!.isGameOverPosted);

        var frame = MiniGame_TopMenuManager.instance!;
        frame.Pause();
        host.Step(30);
        kit.SaveWhole("smash-pause");
        frame.Resume();

        // Level 25 wins: the cup's second animation, then the end panel.
        SceneManager.GetActiveScene().Events.PostEvent((int)EventID.OnUpdateEnergyBar, 25);
        // These 150 frames land the capture between the win event and the end panel, which gets
        // 360 more.
        host.Step(60 * 2 + 30);
        kit.SaveWhole("smash-win");
        host.Step(60 * 6);
        Assert.True(MiniGame_TopMenuManager.instance!.gameOver);
        var end = kit.Save("smash-end");
        AssertNoPlaceholder(end);
        foreach (var b in new[] { "BtReplay", "BtHome", "BtShare", "BtSocial" })
        {
            var rt = GameObject.Find(b)!.GetComponent<RectTransform>()!;
            var p = RectTransformUtility.WorldToScreenPoint(rt, rt.transform.position);
            // At 1920x1080 this keeps each button's position at least 100 pixels inside every
            // edge.
            Assert.InRange(p.X, 100, 1820);
            Assert.InRange(p.Y, 100, 980);
        }
        // Checked last so that warnings from every stage count.
        Assert.Empty(kit.Warnings);
    }
}
