using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Steady play of Egg Catching: ten eggs falling slowly and spinning above the basket while the basket
/// is dragged back and forth under a held finger, the background leaning with a tilt. The hens do not
/// lay while measured, so no frame makes an egg.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene egg-play
/// </summary>
public static class EggPlayBench
{
    public const string Name = "egg-play";

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneCatchEgg, width, height);
        play.Arrive(settleSeconds: 0.5f);
        var game = EggCatchingGameManager.instance!;
        game.HideTutorial();
        for (int i = 0; i < 60 * 3; i++) play.Step(); // play begins
        foreach (var c in game.chicken) c.canInsEgg = false;
        foreach (var e in EngineObject.FindObjectsOfType<EggCatchingEgg>()) EngineObject.Destroy(e.gameObject);
        var eggs = new List<EggCatchingEgg>();
        for (int i = 0; i < 10; i++)
        {
            var go = EngineObject.Instantiate(game.eggPref!, new Vector3(-9f + 2f * i, -1f + (i % 3) * 0.8f, -1f), Quaternion.Identity);
            var egg = go.GetComponent<EggCatchingEgg>()!;
            egg.Init(new Random(i), new[] { 0, 100, 0, 0 });
            egg.RandomTorque(new Random(i));
            egg.body!.gravityScale = 0.01f; // slow enough to stay in sight while measured
            eggs.Add(egg);
        }
        IInputSink input = play.Runtime.GetSystem<InputSystem>();
        var cam = Camera.main!;
        var at = cam.WorldToScreenPoint(game.basket!.transform.position);
        var start = new Vector2(at.X, at.Y);
        input.PointerDown(0, start);
        int frame = 0;
        void Drag()
        {
            // Back and forth a third of the screen, once every two seconds.
            float s = MathF.Sin(frame++ * MathF.PI / 60f);
            input.PointerMove(0, start + new Vector2(s * width / 3f, 0f));
            input.SetAcceleration(new Vector3(s * 0.6f, 0f, -0.8f));
        }
        for (int i = 0; i < 120; i++) { Drag(); play.Step(); }
        if (!game.moveBasket) Console.WriteLine("egg-play: the press did not take the basket");

        var (ms, bytes) = play.Measure(frames, _ => Drag());
        int left = eggs.Count(e => e && !e.isGone);
        if (left != eggs.Count) Console.WriteLine($"egg-play: {eggs.Count - left} egg(s) left the play while measuring");
        return (ms, bytes);
    }
}
