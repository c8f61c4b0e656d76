using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Steady play of the smash game: the overlay closed, cockroaches out on the bottles, and a hammer
/// strike on the empty sky every half second (shaking the bottles near it). Each frame is measured
/// for wall time and bytes allocated on the game thread.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene smash-play
/// </summary>
public static class SmashPlayBench
{
    public const string Name = "smash-play";

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneSmashCockroaches, width, height);
        play.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
        play.Arrive(settleSeconds: 0.5f);
        var game = GameManagerSmashCockroach.instance!;
        game.HideTutorial();
        // Nobody kills in this run: a big quota keeps the level going while the pool is out.
        for (int i = 0; i < game.numberCockroachLevels.Count; i++) game.numberCockroachLevels[i] = 1000;
        game.numberCockroachShow = 1000;
        IInputSink input = play.Runtime.GetSystem<InputSystem>();
        // Between the left and the middle bottle of the top board, clear of every cockroach's ring.
        var sky = new Vector2(width * 0.5f - 300f * width / 1920f, height * 0.62f);
        int frame = 0;
        void Strike()
        {
            if (frame % 30 == 0) input.PointerDown(0, sky);
            else if (frame % 30 == 2) input.PointerUp(0, sky);
            frame++;
        }
        // Warm up: every path of a strike and a spawn has run before measuring.
        for (int i = 0; i < 60 * 4; i++) { Strike(); play.Step(); }

        var (ms, bytes) = play.Measure(frames, _ => Strike());
        return (ms, bytes);
    }
}
