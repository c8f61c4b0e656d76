/*
 * Opens Cut Cake in a capture host at two screen sizes and saves three pictures: the tutorial, a
 * swipe in progress and slow motion. Frames are stepped by hand between them, so each picture is
 * taken at a set moment. Along the way it checks that the ants are on screen, and at the end that
 * the host gave no warnings.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws Cut Cake mid-play with a swipe's trail and in slow motion, at both screen sizes.</summary>
[Collection("Graphics")]
public class CutCakeCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void MidPlayAndSlowMotionCaptureWholeWithTheAntsOnScreen(int width, int height)
    {
        using var kit = new MiniGameCapture(width, height);
        kit.Open(MyConstant.sceneCutCake);
        var host = kit.Host;
        var game = CutCakeManager.instance!;
        // A fixed seed makes the game's random draws repeat from one run to the next.
        game.random = new Random(4);
        host.Step(60);
        kit.SaveWhole("cutcake-tutorial", width);
        game.HideTutorial();
        host.Step(60 * 4);
        // A swipe across the middle leaves its trail.
        IInputSink input = host.Runtime.GetSystem<InputSystem>();
        input.PointerDown(0, new Vector2(width * 0.2f, height * 0.45f));
        host.Step();
        // Six moves take the pointer from 20% to 80% of the width and from 45% to 63% of the
        // height. The picture is taken before the release, with the swipe still held.
        for (int i = 1; i <= 6; i++) { input.PointerMove(0, new Vector2(width * (0.2f + 0.1f * i), height * (0.45f + 0.03f * i))); host.Step(); }
        kit.SaveWhole("cutcake-play", width);
        input.PointerUp(0, new Vector2(width * 0.8f, height * 0.63f));
        host.Step();
        foreach (var ant in game.ants)
        {
            var s = Camera.main!.WorldToScreenPoint(ant!.transform.position);
            // Each ant's position must lie at least 20 pixels inside every edge.
            Assert.InRange(s.X, 20, width - 20);
            Assert.InRange(s.Y, 20, height - 20);
        }
        // A diamond egg: slow motion, the zoom and the rain.
        var egg = EngineObject.Instantiate(Prefab.At(CutCakeScene.ItemPath + "DiamondEgg")).GetComponent<ItemThrow_CutCake>()!;
        egg.transform.position = new Vector3(0, 1, 0);
        egg.typeThrowItem = TypeThrowItem.DiamondEgg;
        egg.StartThrow(60f);
        egg.Cutting();
        host.Step(75);
        kit.SaveWhole("cutcake-slow", width);
        Assert.Empty(kit.Warnings);
    }
}
