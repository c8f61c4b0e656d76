using System.Diagnostics;
using CakeGame.Engine;

namespace CakeGame.Bench;

/// <summary>
/// Chick Finding's swaps at stage 16 (ten to fourteen swaps at two to three and a half times speed) and
/// the end screen at level 24 (count-ups, the flare stick and four bags, each notice closed as it opens).
/// Each frame is measured for wall time and bytes allocated on the game thread.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene chick-swaps
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene end-screen
/// </summary>
public static class MiniGameEndBench
{
    public const string SwapsName = "chick-swaps", EndName = "end-screen";

    public static (double[] ms, long[] bytes) Swaps(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneFindEgg, width, height);
        play.Arrive(settleSeconds: 0.5f);
        var game = ChickFindController.instance!;
        game.random = new Random(1);
        game.HideTutorial();
        for (int i = 0; i < 150; i++) play.Step();
        // Stage after stage of swaps: a new stage starts as soon as one opens to picks.
        void Keep()
        {
            if (game.isSwapping || game.Eggs.Count == 0 || !game.Eggs.TrueForAll(e => e.colliderEnabled)) return;
            game.lvCount = 15;
            game.Victory = true;
            game.NextLv();
        }
        for (int i = 0; i < 60 * 8; i++) { Keep(); play.Step(); }
        return Measure(play, frames, Keep, () => game.isSwapping);
    }

    public static (double[] ms, long[] bytes) EndScreen(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneSmashCockroaches, width, height);
        play.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
        play.Arrive(settleSeconds: 0.5f);
        GameManagerSmashCockroach.instance!.HideTutorial();
        var events = SceneManager.GetActiveScene().Events;
        events.PostEvent((int)EventID.OnUpdateScoresMiniGame, 400);
        events.PostEvent((int)EventID.OnUpdateEnergyBar, 24);
        // The run is over (the game stops), the overlay skipped: straight to the end screen.
        events.PostEvent((int)EventID.OnGameOver, null);
        events.PostEvent((int)EventID.OnShowUIEndMinigame, null);
        void Close()
        {
            if (EngineObject.FindObjectOfType<PopupNotifiGiftLevel>() is { isClosing: false } n && n.transform.localScale.X > 0.9f) n.ClickYes();
        }
        for (int i = 0; i < 90; i++) { Close(); play.Step(); }
        return Measure(play, frames, Close, static () => true);
    }

    // Measures the frames the condition holds in; a step that did not count is run and skipped.
    private static (double[] ms, long[] bytes) Measure(ScenePlay play, int frames, Action before, Func<bool> counts)
    {
        var ms = new List<double>(frames);
        var bytes = new List<long>(frames);
        play.Finish();
        for (int guard = 0; ms.Count < frames && guard < frames * 20; guard++)
        {
            before();
            bool count = counts();
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            play.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            play.Finish();
            if (!count) continue;
            bytes.Add(b);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (ms.ToArray(), bytes.ToArray());
    }
}
