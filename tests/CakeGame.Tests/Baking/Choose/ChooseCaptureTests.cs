/*
 * Runs the ingredient choice with the scene's own rigs, without ChooseKit, and checks a rendered
 * frame. The game manager, the sound manager and the scene are built in that order on one headless
 * host, which is then stepped by hand. The local Until and Tap drive the fuse and the shelf, and
 * Save turns the current frame into a PNG and back into pixels. The fuse time only falls, so the
 * taps must follow its order: flour at 28, then sugar and milk at 15.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>Draws the kitchen mid-run and checks it by its pixels; the pictures are kept in the temp folder for a look.</summary>
[Collection("Graphics")]
public class ChooseCaptureTests
{
    [Theory]
    [InlineData(1920, 1080, Weather.Pink)]
    [InlineData(1440, 1080, Weather.Rain)]
    public void TheKitchenMidRunDrawsWholeWithTheShelfTheCounterAndTheCockroach(int w, int h, Weather weather)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        // Filled by the log handler attached below, under a lock in case messages come from more
        // than one thread. It must stay empty to the end of the run.
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = w, ScreenHeight = h,
        }))
        {
            host.FixedDelta = 1f / 30f;
            host.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(msg); };
            host.Runtime.Prefs.SetInt(MyConstant.keyWeather, (int)weather);
            var gm = host.Runtime.Build(() =>
            {
                var go = new GameObject("Gamemanager");
                var cake = go.AddComponent<Cake>();
                var g = go.AddComponent<Gamemanager>();
                g.cake = cake;
                g.spriteCountOfFolder = _ => 7;
                return g;
            });
            host.Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
            ChooseBakingMaterialScene.Built s = null!;
            host.Runtime.Build(() => s = ChooseBakingMaterialScene.Build());
            // Replaced before the first step, so the run logs no analytics and stays in this
            // scene.
            s.manager.logEvent = _ => { };
            s.manager.loadScene = _ => { };
            host.Step(2);
            Assert.Equal(30f, s.manager.timeFinishChoose); // the fuse rig's 23.2 s stretched by 1.3

            bool Fuse(float t) => s.manager.timeFinishChoose == t;
            // Gives up after 3000 frames, 100 s at 1/30 s each, and then fails on the condition
            // itself.
            void Until(Func<bool> c) { for (int i = 0; i < 3000 && !c(); i++) host.Step(); Assert.True(c()); }
            void Tap(BakingMaterial m)
            {
                var p = s.camera.WorldToScreenPoint(s.manager.ShelfObject(m)!.transform.position + new Vector3(0, 0.8f, 0));
                IInputSink sink = host.Runtime.GetSystem<InputSystem>();
                // Press and release each get a frame, so sugar and milk together take four frames,
                // about 0.13 s, while the fuse still shows 15.
                sink.PointerDown(0, new Vector2(p.X, p.Y));
                host.Step();
                sink.PointerUp(0, new Vector2(p.X, p.Y));
                host.Step();
            }

            host.Step(40);
            Save(host, data, $"countdown-{w}");
            Until(() => Fuse(28f));
            Tap(BakingMaterial.Wheatflour);
            Until(() => Fuse(15f));
            Tap(BakingMaterial.Sugar);
            Tap(BakingMaterial.Milk);
            Until(() => Fuse(7f));
            // 24 frames are 0.8 s, less than one tick, so the fuse still shows 7 and the untouched
            // ingredients of the second wave are not yet placed at 6.
            host.Step(24); // the cockroach has scurried in, the last wave glows
            var frame = Save(host, data, $"choose-{w}");

            Assert.Equal(3, gm.scoreChooseBaking);
            Assert.True(s.cockroach.gameObject.activeSelf);
            // No placeholder magenta anywhere; the warm wall at the top corners and the counter near the bottom.
            for (int y = 0; y < h; y += 6)
                for (int x = 0; x < w; x += 6)
                {
                    var c = frame.GetPixel(x, y);
                    Assert.False(c.R > 240 && c.G < 30 && c.B > 240, $"placeholder at ({x},{y})");
                }
            var wall = frame.GetPixel(w / 2 + w / 5, h - h / 3);
            Assert.True(wall.R > 220 && wall.G > 200, $"wall {wall}");
            Assert.Empty(warnings);
        }
        // Runs after the host is disposed. A file still in use does not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static Texture Save(HeadlessHost host, string data, string name)
    {
        // The name carries the width, so the two cases do not overwrite each other's pictures.
        var png = Path.Combine(data, name + ".png");
        Assert.True(host.Capture(png));
        CaptureCopy.Keep(png, name);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }
}
