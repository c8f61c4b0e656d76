/*
 * Drives the mini-game frame inside the running smash scene and checks what it shows, posts, plays
 * and pays. Tests build their own SmashRig, most call Play to leave the opening overlay, then they
 * post events, call the frame's methods or tap its buttons. Simulated time moves on through Run,
 * whose amounts add up within a test, so a delay is pinned by one run that stops just short of it
 * and one that steps just past it. Outcomes are read from the rig's event counts, sounds and
 * analytics, and from the frame, the overlay and the stored coins.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>The frame in the smash game's scene: hearts, the end flow, pause and the payment from every exit.</summary>
public sealed class FrameTests
{
    /// <summary>
    /// Turns the heart row into text so that one comparison covers the icons and the counter: '#'
    /// for an enabled heart, '-' for a disabled one, then the text of textX only while that is
    /// enabled.
    /// </summary>
    private static string Hearts(MiniGame_TopMenuManager f) =>
        string.Concat(f.heart.Select(h => h!.enabled ? '#' : '-')) + (f.textX!.enabled ? " " + f.textX.text : "");

    /// <summary>
    /// Working back from the expected rows, the run starts with four lives: 5 shows as "###- X2"
    /// and 6 as "###- X3", so past four the fourth icon gives way to the number of lives above
    /// three. Taking 2 returns to "####", taking 3 leaves one heart, and the last two steps both
    /// end on an empty row.
    /// </summary>
    [Fact]
    public void HeartChangesShowTheRowAndEmptyingItEndsTheRunOnce()
    {
        using var k = new SmashRig();
        k.Play();
        var f = k.Frame;
        var steps = new (int change, string shown)[] { (1, "###- X2"), (1, "###- X3"), (-2, "####"), (0, "####"), (-3, "#---"), (-1, "----"), (-1, "----") };
        foreach (var (change, shown) in steps)
        {
            // Sounds pile up between steps, so the list is emptied first; otherwise an earlier
            // step's sound would satisfy or spoil the checks below.
            k.Rig.Runtime.GetSystem<AudioSystem>().ClearPlayed();
            k.Post(EventID.OnUpdateHeartMiniGame, change);
            Assert.Equal(shown, Hearts(f));
            if (change == 0) Assert.DoesNotContain(k.Sounds, c => c is "haveANewLife" or "loseALife"); // a change of nothing is silent
            else Assert.Contains(change > 0 ? "haveANewLife" : "loseALife", k.Sounds);
        }
        // Two steps end on an empty row, but only the first of them may end the run.
        Assert.Equal(1, k.Count(EventID.OnGameOver));
    }

    [Fact]
    public void TheEndIsLatchedWhoeverPostsItAndTheGameStopsScoring()
    {
        using var k = new SmashRig();
        k.Play();
        // Brought out before the end, so that a live cockroach is left for the touch check further
        // down.
        var c = k.BringOut(1)[0];
        k.Post(EventID.OnGameOver);
        k.Game.GameOver();         // the game's own end
        k.Post(EventID.OnGameOver); // and anyone else's
        k.Run(0.1f);
        Assert.True(k.Frame.isGameOverPosted);
        // Three calls for an end came in above; a second pass through the end flow would play the
        // losing sound again.
        Assert.Equal(1, k.Sounds.Count(s => s == "loseMinigame"));
        Assert.Equal(StateGameSmashCockroach.GameOver, k.Game.state);

        // Nothing spawns, nothing scores, presses reach nothing.
        int live = k.Out().Count;
        k.Run(3f);
        Assert.Equal(live, k.Out().Count);
        // OnTouch is called directly, so this tests the cockroach's own refusal and does not
        // depend on where a press lands.
        c.OnTouch(c.transform.position);
        Assert.False(c.isDie);
        Assert.Equal(0, k.Game.scores);
    }

    [Fact]
    public void ALossShowsTheSkipButtonsAfterTwoSecondsAndHandsOverTwoSecondsLaterOnce()
    {
        using var k = new SmashRig();
        k.Play();
        k.Post(EventID.OnGameOver);
        Assert.Equal("lose", k.Overlay.animLose!.AnimationState!.GetCurrent(0)!.Name);
        // Stops at 1.9 s, just short of the two-second wait; the next run goes to 2.1 s, where the
        // button must be up.
        k.Run(1.9f);
        Assert.False(k.Overlay.btSkipLose!.gameObject.activeSelf);
        k.Run(0.2f);
        Assert.True(k.Overlay.btSkipLose.gameObject.activeSelf);
        Assert.Equal(0, k.Count(EventID.OnShowUIEndMinigame));
        // The total is now 4.1 s, just past the hand-over due two seconds after the buttons.
        k.Run(2.0f);
        Assert.Equal(1, k.Count(EventID.OnShowUIEndMinigame));
        // Leaves time for the popup to reach its resting place, an anchored X of 0, before it is
        // measured.
        k.Run(1.5f);
        Assert.True(k.Frame.gameOver);
        Assert.Equal(StateGame.GameOver, k.Gm.stateGame);
        Assert.Equal(0f, k.Frame.popupGameover!.GetComponent<RectTransform>()!.anchoredPosition.X, 1);
        // Comparing the whole filtered list proves both the name and that it was logged once. No
        // energy update was posted in this run, and the level in the name is 0.
        Assert.Equal(new[] { "minigame_SmashCockroach_lv_0" }, k.Analytics.Where(a => a.Contains("_lv_")).ToArray());
        Assert.Equal(1, k.Sounds.Count(s => s == "gameOverAnimClip"));
    }

    [Fact]
    public void ASkipPressCancelsThePendingHandOverSoTheEndOpensOnce()
    {
        using var k = new SmashRig();
        k.Play();
        k.Post(EventID.OnGameOver);
        // At 2.5 s the skip button is up (2 s) and the automatic hand-over (4 s) is still pending,
        // which is the only stretch where a press has something to cancel.
        k.Run(2.5f);
        k.Rig.Tap(k.Overlay.btSkipLose!.gameObject);
        Assert.Equal(1, k.Count(EventID.OnShowUIEndMinigame));
        k.Overlay.ShowUIEndGame(); // a second press
        // Runs on to 6.5 s, well past the 4 s mark where an uncancelled hand-over would post a
        // second time.
        k.Run(4f);
        Assert.Equal(1, k.Count(EventID.OnShowUIEndMinigame));
        Assert.Single(k.Analytics, a => a.Contains("_lv_"));
    }

    [Fact]
    public void TheTenthLevelPopsTheIconChangeAndEachGiftLevelFlashesAndSoundsOnce()
    {
        using var k = new SmashRig();
        k.Play();
        var f = k.Frame;
        var change = f.effectChangeIconLevel!.transform;
        // Counts since the last ClearPlayed, so each pass of the loop below starts from zero.
        int GiftSounds() => k.Sounds.Count(s => s == "showAnimGifbox");

        // Level 9 is one short of the first gift level tested here: the label must name 10 and the
        // icon must stay at scale 0.
        k.Post(EventID.OnUpdateEnergyBar, 9);
        k.Run(0.5f);
        Assert.Equal(0f, change.localScale.X, 3); // no icon change below ten
        Assert.Equal("10", f.textNextLevelToGift!.text);

        foreach (int level in new[] { 10, 15 })
        {
            k.Rig.Runtime.GetSystem<AudioSystem>().ClearPlayed();
            k.Post(EventID.OnUpdateEnergyBar, level);
            Assert.True(f.effectGif!.gameObject.activeSelf);
            // At 0.3 s the icon change stands at scale 0.52 while the gift sound, due at one
            // second, must still be silent.
            k.Run(0.3f);
            Assert.Equal(0.52f, change.localScale.X, 2);
            Assert.Equal(0, GiftSounds());
            // 1.1 s after the level was posted.
            k.Run(0.8f);
            Assert.Equal(1, GiftSounds()); // a second after the flash
            k.Run(2.5f);
            Assert.Equal(0f, change.localScale.X, 2); // and shrunk away again
            // 6.6 s in all, long enough to show that the sound is not repeated.
            k.Run(3f);
            Assert.Equal(1, GiftSounds());
            Assert.False(f.effectGif.gameObject.activeSelf); // the flash hides when it has played
            // The label moves on to the next multiple of five: 15 after level 10, 20 after level
            // 15.
            Assert.Equal((level + 5).ToString(), f.textNextLevelToGift.text);
        }
    }

    [Fact]
    public void LevelTwentyFiveWinsASecondLaterWithTheTwoWinAnimations()
    {
        using var k = new SmashRig();
        k.Play();
        k.Post(EventID.OnUpdateEnergyBar, 24);
        k.Post(EventID.OnUpdateEnergyBar, 25);
        // The win is due one second after level 25 is posted, so there is no end at 0.9 s and one
        // at 1.1 s.
        k.Run(0.9f);
        Assert.Equal(0, k.Count(EventID.OnGameOver));
        k.Run(0.2f);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        var win = k.Overlay.animWin!.AnimationState!;
        Assert.Equal("1", win.GetCurrent(0)!.Name);
        Assert.False(k.Overlay.animLose!.gameObject.activeSelf);
        // The first win animation has played out by now and the second must have taken over on the
        // same track.
        k.Run(1.1f);
        Assert.Equal("2", win.GetCurrent(0)!.Name);
        // About 2.4 s after the end the skip button is up, and the next run reaches about 4.5 s,
        // past the hand-over at four.
        k.Run(1.3f);
        Assert.True(k.Overlay.btSkipWin!.gameObject.activeSelf);
        k.Run(2.1f);
        Assert.Equal(1, k.Count(EventID.OnShowUIEndMinigame));
        // The game stopped with the end, though it never ended its own run.
        Assert.Equal(StateGameSmashCockroach.GameOver, k.Game.state);
    }

    [Theory]
    [InlineData(true)]   // paused in play
    [InlineData(false)]  // paused under the first-play overlay
    public void ResumeGivesBackTheGamesScaleAndTheStateItPaused(bool playing)
    {
        using var k = new SmashRig(firstPlay: !playing);
        if (playing) k.Play();
        // Remembered instead of written out, because the two cases pause from different situations
        // and each must get its own state back.
        var before = k.Gm.stateGame;
        // A value other than 1 is needed here: a resume that simply wrote 1 would pass unnoticed
        // at the normal scale.
        Time.timeScale = 0.5f; // a game's own scale
        k.Frame.Pause();
        Assert.Equal(StateGame.Pause, k.Gm.stateGame);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(k.Frame.popupPause!.activeSelf);
        Assert.Equal(UiStateAnimator.PauseState, k.Frame.animSetting!.state);
        // The toggle is used for the way back, so this also shows that it resumes when the frame
        // is already paused.
        k.Frame.PauseOrResume();
        Assert.Equal(before, k.Gm.stateGame);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(k.Rig.Runtime.Time.isPauseHeld);
        Assert.Equal(UiStateAnimator.ResumeState, k.Frame.animSetting.state);
    }

    [Fact]
    public void APressWhilePausedKillsNothingAndTimeStands()
    {
        using var k = new SmashRig();
        k.Play();
        var c = k.BringOut(1)[0];
        k.Frame.Pause();
        // Aims at the middle of the body, offset along X from the transform. The same aim kills
        // after the resume below, so a miss cannot explain the survival here.
        k.Press(c.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0));
        Assert.False(c.isDie);
        // The press must not even bring the hammer out.
        Assert.Equal(Hammer.Parked, EngineObject.FindObjectOfType<Hammer>()!.transform.position);
        int live = k.Out().Count;
        k.Run(3f);
        Assert.Equal(live, k.Out().Count);
        k.Frame.Resume();
        k.Press(c.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0));
        Assert.True(c.isDie);
    }

    [Fact]
    public void PausingAfterTheEndScreenOpenedDoesNothing()
    {
        using var k = new SmashRig();
        k.Play();
        k.Post(EventID.OnGameOver);
        // Opens the end screen at once instead of waiting out the four seconds.
        k.Post(EventID.OnShowUIEndMinigame);
        // Both ways into a pause are tried, the toggle and the direct call, and neither may
        // replace the GameOver state.
        k.Frame.PauseOrResume();
        k.Frame.Pause();
        Assert.False(k.Frame.pause);
        Assert.Equal(StateGame.GameOver, k.Gm.stateGame);
    }

    [Fact]
    public void TheSoundButtonMutesFirstWhenSoundIsOn()
    {
        using var k = new SmashRig();
        k.Play();
        Assert.False(k.Frame.mute);
        k.Rig.Tap(k.Frame.sound!.gameObject);
        Assert.True(k.Frame.mute);
        // Muting is also stored, as 0 under the sound key.
        Assert.Equal(0, k.Rig.Runtime.Prefs.GetInt(MyConstant.keySound));
        Assert.Same(k.Frame.sp_mute, k.Frame.sound.sprite);
    }

    /// <summary>
    /// The ways out of a run that the payment test drives; each value has its own branch in the
    /// switch.
    /// </summary>
    public enum Exit { ReplayTwice, HomeConfirmed, DisplayReload, WindowClosed }

    [Theory]
    [InlineData(Exit.ReplayTwice)]
    [InlineData(Exit.HomeConfirmed)]
    [InlineData(Exit.DisplayReload)]
    [InlineData(Exit.WindowClosed)]
    public void TheScoreIsPaidOnceFromEveryExit(Exit exit)
    {
        // No using declaration here: one case disposes the runtime in the middle of the test, and
        // the finally block still has to release the rig when an assertion throws.
        var k = new SmashRig(coins: 100);
        try
        {
            k.Play();
            // 100 coins and 37 points make the 137 expected from each exit; a second payment would
            // give 174.
            k.Game.UpdateScores(37);
            var store = k.Rig.DataPath;
            switch (exit)
            {
                case Exit.ReplayTwice:
                    k.Frame.Replay();
                    k.Frame.Replay();
                    k.Arrived();
                    Assert.True(k.Gm.isRePlayMinigame);
                    // The count includes the visit that opened the scene, so one is taken off to
                    // leave the reloads; two presses must give one.
                    Assert.Equal(1, k.Rig.Loads(MyConstant.sceneSmashCockroaches) - 1);
                    break;
                case Exit.HomeConfirmed:
                    k.Frame.Pause();
                    k.Frame.Home();
                    k.Frame.Home(); // a second press while the question is up
                    // Lets the question open. Assert.Single then proves that the second Home press
                    // did not stack another one.
                    k.Run(0.5f);
                    var ask = Assert.Single(EngineObject.FindObjectsOfType<PopupAsk>());
                    k.Rig.Tap(ask.btYes!.gameObject);
                    k.Rig.Tap(ask.btYes!.gameObject);
                    k.Rig.Arrive(MyConstant.sceneMainMenu);
                    // The run was left while paused, and the hold must not follow the player into
                    // the main menu.
                    Assert.False(k.Rig.Runtime.Time.isPauseHeld);
                    break;
                case Exit.DisplayReload:
                    EngineObject.FindObjectOfType<MenuSmashCockroad>()!.Replay();
                    k.Rig.Step();
                    k.Rig.Step();
                    break;
                case Exit.WindowClosed:
                    // Both the format and the data path are fetched while the runtime is alive,
                    // because they are needed after it is disposed.
                    var format = k.Rig.Runtime.App.PreferencesFormat;
                    k.Rig.Runtime.Dispose();
                    // What the next start reads: the payment was written and flushed as the window closed.
                    var prefs = new PreferenceStore(Path.Combine(store, "prefs.json"), format);
                    // A fresh store reads the file itself, so the check cannot be met by a value
                    // that only lived in memory.
                    Assert.Equal(137, prefs.GetInt(MyConstant.keyCoin));
                    break;
            }
            // With the window closed there is no running runtime to ask; that case has already
            // checked the file.
            if (exit != Exit.WindowClosed)
            {
                Assert.Equal(137, k.Gm.coins);
                Assert.Equal(137, k.Rig.Runtime.Prefs.GetInt(MyConstant.keyCoin));
            }
        }
        finally { k.Dispose(); }
    }

    [Fact]
    public void AMissingRigIsLoggedOnceAndAPlainPictureStandsIn()
    {
        using var k = new SmashRig();
        var a = new GameObject("A");
        var b = new GameObject("B");
        // Two objects ask for the same missing path. Each gets null, but the message is counted by
        // its text and must appear once for both.
        Assert.Null(MiniGameArt.WorldRig(a, "Anim/Minigames/nothing_here", 5));
        Assert.Null(MiniGameArt.WorldRig(b, "Anim/Minigames/nothing_here", 5));
        Assert.NotNull(a.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(1, k.Rig.Messages.Count(m => m.text.StartsWith("Missing rig 'Anim/Minigames/nothing_here'", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANegativeOrZeroScorePaysNothing()
    {
        using var k = new SmashRig(coins: 50);
        k.Play();
        // Paid as it stands, -20 would bring the 50 coins down to 30; PayScore must leave them
        // alone.
        k.Post(EventID.OnUpdateScoresMiniGame, -20);
        k.Frame.PayScore();
        Assert.Equal(50, k.Gm.coins);
    }
}
