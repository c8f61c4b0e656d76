/*
 * Plays the pouring table on a drawing host and takes pictures of the intro, the flour pour and
 * the egg hunt. Taps go through the real input system and the camera, and the test waits on the
 * game's state between them, so the ingredients are poured in their proper order up to the milk.
 * Log messages of warning level or above are gathered from before the scene is built until the
 * host is closed, and one is enough to fail the test. The brightness check guards against a dark
 * or empty frame.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Pour;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("Graphics")]
public class PourCaptureTests
{
    [Fact]
    public void TheTableMidPourAndTheHuntCaptureBrightWithEveryAssetFound()
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
               {
                   DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false,
                   ScreenWidth = 1280, ScreenHeight = 720,
               }))
        {
            var rt = host.Runtime;
            // Listening starts before the manager and the scene are built, so warnings raised
            // while they load are caught too.
            rt.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
            var gm = rt.Build(() =>
            {
                var go = new GameObject("Gamemanager");
                var cake = go.AddComponent<Cake>();
                var g = go.AddComponent<Gamemanager>();
                g.cake = cake;
                g.spriteCountOfFolder = _ => 5;
                g.sendAnalytics = _ => { };
                return g;
            });
            gm.stateGame = StateGame.Playing;
            rt.Prefs.SetInt(MyConstant.keyFirstTimePlayMakeCake, 0); // the first cake: the mouse comes
            var dice = new ScriptedRandom();
            var m = rt.Build(() => { var x = PourIntoBowlScene.Build(); x.random = dice; return x; });

            // The condition is tested before each step, so one that already holds costs no frame.
            // After 1200 steps the final assert fails, which keeps a stuck game from hanging the
            // run.
            void Until(Func<bool> done) { for (int i = 0; i < 1200 && !done(); i++) host.Step(); Assert.True(done()); }
            void Tap(Vector3 world)
            {
                var s = Camera.main!.WorldToScreenPoint(world);
                IInputSink sink = rt.GetSystem<InputSystem>();
                // The press and the release both arrive before the next step, so a tap takes a
                // single frame.
                sink.PointerDown(0, new Vector2(s.X, s.Y));
                sink.PointerUp(0, new Vector2(s.X, s.Y));
                host.Step();
            }

            host.Step(60); // the intro
            Assert.True(host.Capture("/tmp/baking-pour-intro.png"));
            while (!m.IsTurnOf(BakingMaterial.Wheatflour))
            {
                var item = m.CurrentItem;
                // The pattern also fails on null, so this waits safely while no ingredient is
                // armed yet.
                Until(() => m.CurrentItem is { clickAble: true });
                item = m.CurrentItem!;
                Tap(item.transform.position + new Vector3(0, 0.9f, 0));
                // Waiting for the turn to pass on keeps the loop from tapping the same ingredient
                // twice.
                Until(() => m.CurrentItem != item);
            }
            var flour = m.CurrentItem!;
            Until(() => flour.clickAble);
            Tap(flour.transform.position + new Vector3(0, 0.9f, 0));
            host.Step(50); // the flour pours into bowl 2
            var png = Path.Combine(data, "pour.png");
            Assert.True(host.Capture(png));
            File.Copy(png, "/tmp/baking-pour.png", overwrite: true);
            var frame = Texture.FromImage(File.ReadAllBytes(png))!;
            // The middle column of the 1280 pixel width, 20 rows from the edge of the 720 pixel
            // height.
            var wall = frame.GetPixel(640, 700);
            Assert.True(wall.R > 220 && wall.G > 180, $"the pink wall at the top: {wall}");

            while (!m.IsTurnOf(BakingMaterial.Milk))
            {
                // The flour may still be the current item on the first pass, but its tap cleared
                // clickAble, so this waits for its successor.
                Until(() => m.CurrentItem is { clickAble: true });
                var item = m.CurrentItem!;
                Tap(item.transform.position + new Vector3(0, 0.9f, 0));
                Until(() => m.CurrentItem != item);
            }
            Until(() => m.CurrentItem!.clickAble);
            Tap(m.CurrentItem!.transform.position + new Vector3(0, 0.9f, 0));
            // The milk's tap starts the thief, because the preference set above marks this as the
            // first cake.
            Until(() => m.thiefPhase == ThiefPhase.Hunting);
            host.Step(40);
            var egg = m.listEgg[1].GetComponent<EggThief>()!;
            Tap(egg.transform.position + new Vector3(0, 0.95f, 0));
            host.Step(25);
            Assert.True(host.Capture("/tmp/baking-pour-hunt.png"));
        }
        // Checked after the host is disposed, so warnings from shutting down count as well.
        Assert.Empty(warnings);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
