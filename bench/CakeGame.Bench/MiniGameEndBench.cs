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
    /// <summary>Coins from the first two bags and wheat flour from the third, whose gift and notice show in the measured frames.</summary>
    public const int GiftSeed = 1;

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
        // The gifts' draws seeded, so every run shows the same gifts at the same frames.
        MiniGame_TopMenuManager.instance!.random = new Random(GiftSeed);
        // A run outlasts the seconds after which pages its scene has not drawn are let go of (the ingredients'
        // among them, read again when a gift shows one): waited out here, so every run lets them go first.
        Thread.Sleep(TimeSpan.FromSeconds(10.5));
        play.Step();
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
        MeasureMarks.Begin();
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
        MeasureMarks.End();
        return (ms.ToArray(), bytes.ToArray());
    }
}

/// <summary>
/// A blade swiping in circles over the hub (whose own frames allocate nothing): a trail following it and a circle cast from
/// its last point to the new one each frame, as a slicing game's blade does.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene blade
/// </summary>
public static class BladeBench
{
    public const string Name = "blade";

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneMainMenu, width, height);
        play.Arrive();
        var blade = new GameObject("Blade");
        var trail = blade.AddComponent<TrailRenderer>();
        trail.startWidth = 0.4f;
        trail.sortingOrder = 100;
        var hits = new RaycastHit2D[8];
        var last = Microsoft.Xna.Framework.Vector2.Zero;
        int frame = 0;
        void Swipe()
        {
            float a = frame++ * 0.35f;
            var p = new Microsoft.Xna.Framework.Vector2(MathF.Cos(a) * 6f, MathF.Sin(a) * 3f);
            blade.transform.position = new Microsoft.Xna.Framework.Vector3(p, -1f);
            var d = p - last;
            Physics2D.CircleCastNonAlloc(last, 0.3f, d, hits, d.Length());
            last = p;
        }
        for (int i = 0; i < 120; i++) { Swipe(); play.Step(); }
        var ms = new double[frames];
        var bytes = new long[frames];
        play.Finish();
        MeasureMarks.Begin();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Swipe();
            play.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            play.Finish();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        MeasureMarks.End();
        return (ms, bytes);
    }
}

/// <summary>
/// Cut Cake in steady play: the relay keeps items in flight while the blade swipes in circles through them
/// (cuts make new items and effects: those frames are the spawns).
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene cutcake-play
/// </summary>
public static class CutCakePlayBench
{
    public const string Name = "cutcake-play";

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneCutCake, width, height);
        play.Arrive(settleSeconds: 0.5f);
        var game = CutCakeManager.instance!;
        game.random = new Random(2);
        game.HideTutorial();
        IInputSink input = play.Runtime.GetSystem<InputSystem>();
        int frame = 0;
        bool down = false;
        void Swipe()
        {
            float a = frame++ * 0.3f;
            var p = new Microsoft.Xna.Framework.Vector2(width * (0.5f + 0.35f * MathF.Cos(a)), height * (0.45f + 0.15f * MathF.Sin(a)));
            if (!down) { input.PointerDown(0, p); down = true; }
            else input.PointerMove(0, p);
        }
        for (int i = 0; i < 60 * 5; i++) { Swipe(); play.Step(); }
        var (ms, bytes) = play.Measure(frames, _ => Swipe());
        return (ms, bytes);
    }
}
