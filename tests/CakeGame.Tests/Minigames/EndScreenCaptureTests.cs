/*
 * Plays the smash game's end screen through at levels 3, 12 and 25 and saves pictures of it. Each
 * level gets its own capture kit over one shared data folder: posted events set the score and
 * level, OnGameOver starts the sequence, and a loop steps frames and closes gift notices until the
 * screen has settled. The bag and notice counts and the places of the buttons are checked per
 * level, the gathered warnings once at the end.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws the end screen at a low, a middle and the top level, at both screen sizes, closing each gift notice.</summary>
[Collection("Graphics")]
public class EndScreenCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheEndScreenCapturesWholeAtEveryLevelWithItsButtonsOnScreen(int width, int height)
    {
        var data = GameTestRuntime.NewDataPath();
        var warnings = new List<string>();
        foreach (var level in new[] { 3, 12, 25 })
        {
            using var kit = new MiniGameCapture(width, height, data);
            var host = kit.Host;
            host.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
            kit.Open(MyConstant.sceneSmashCockroaches);
            GameManagerSmashCockroach.instance!.HideTutorial();
            host.Step(10);
            var frame = MiniGame_TopMenuManager.instance!;
            frame.random = new Random(7);
            var events = SceneManager.GetActiveScene().Events;
            // Each level gets its own final score (43, 52 or 65), and the loop below waits for it
            // to be counted up.
            events.PostEvent((int)EventID.OnUpdateScoresMiniGame, 40 + level);
            events.PostEvent((int)EventID.OnUpdateEnergyBar, level);
            events.PostEvent((int)EventID.OnGameOver, null);

            // Through the overlay to the end screen, closing notices as they come, to the weekly row.
            int notices = 0;
            string name = $"endscreen-{level}";
            // Leaves only once i has passed 720, since earlier there may be no notice pending
            // while bags are still to come; 2400 frames is the upper limit.
            for (int i = 0; i < 60 * 40 && !(frame.gameOver && !frame.isGiftNoticePending && frame.score == 40 + level && i > 60 * 12); i++)
            {
                host.Step();
                if (EngineObject.FindObjectOfType<PopupNotifiGiftLevel>() is { isClosing: false } n && n.transform.localScale.X > 0)
                {
                    host.Step(40);
                    if (notices++ == 0) kit.Save(name + "-notice", width);
                    n.ClickYes();
                }
            }
            Assert.True(frame.gameOver);
            // Level 3 opens no bag, 12 opens two and 25 opens all five.
            Assert.Equal(level >= 5 ? level / 5 : 0, frame.numberShowGiftBox);
            Assert.Equal(frame.numberShowGiftBox, notices); // the bag of 25 shows one notice for its two gifts
            host.Step(120);
            kit.SaveWhole(name, width);
            foreach (var b in new[] { "BtReplay", "BtHome", "BtShare", "BtSocial", "GiftBag0", "GiftBag4", "GiftWeek" })
            {
                var rt = GameObject.Find(b)!.GetComponent<RectTransform>()!;
                var p = RectTransformUtility.WorldToScreenPoint(rt, rt.transform.position);
                // The margin of 40 is measured from the element's position, not from its edges.
                Assert.InRange(p.X, 40, width - 40);
                Assert.InRange(p.Y, 40, height - 40);
            }
            warnings.AddRange(kit.Warnings);
        }
        Assert.Empty(warnings);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
