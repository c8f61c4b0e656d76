using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Steady play of Jump Chicken with thirty pieces stacked: the chicken hops on the top of the stack
/// every second (a jump, and a hover held on every other one), the newest piece swings and turns at the
/// edges high above it, the camera follows and the sky and clouds move. No piece is added while measured.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene jump-play
/// </summary>
public static class JumpPlayBench
{
    public const string Name = "jump-play";

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height)
    {
        using var play = new ScenePlay(MyConstant.sceneChickenJump, width, height);
        play.Arrive(settleSeconds: 0.5f);
        var game = GameManager_Jump.instance!;
        game.HideTutorial();
        for (int i = 0; i < 60 * 4; i++) play.Step(); // the chicken shows, the first piece comes
        while (game.poolPieceCakes.Count < 30) game.AddPieceCake(false);
        // Each stopped where the chicken met it, near the middle.
        for (int i = 0; i < game.poolPieceCakes.Count; i++)
        {
            var go = game.poolPieceCakes[i];
            go.transform.position = new Vector3((i % 5 - 2) * 0.35f, go.transform.position.Y, go.transform.position.Z);
            go.GetComponent<PieceCake_Jump>()!.OnContactChicken();
        }
        var top = game.lastPiece!;
        var chicken = game.chicken!;
        chicken.transform.position = new Vector3(top.transform.position.X, top.topY, chicken.transform.position.Z);
        // One more swinging piece, well above the chicken's reach so no landing adds a piece.
        game.AddPieceCake(false);
        var swing = game.lastPiece!;
        swing.transform.position += new Vector3(0f, 8f, 0f);
        swing.speed = 0.9f;
        IInputSink input = play.Runtime.GetSystem<InputSystem>();
        var spot = new Vector2(width * 0.2f, height * 0.25f);
        int frame = 0;
        void Hop()
        {
            int f = frame % 60;
            if (f == 0) input.PointerDown(0, spot);
            else if (f == (frame / 60 % 2 == 0 ? 2 : 40)) input.PointerUp(0, spot);
            frame++;
        }
        for (int i = 0; i < 60 * 6; i++) { Hop(); play.Step(); }

        int pieces = game.poolPieceCakes.Count;
        var (ms, bytes) = play.Measure(frames, _ => Hop());
        if (game.poolPieceCakes.Count != pieces) Console.WriteLine($"jump-play: {game.poolPieceCakes.Count - pieces} piece(s) were added while measuring");
        return (ms, bytes);
    }
}
