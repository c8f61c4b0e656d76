using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Baking.Pour;

/// <summary>Random draws of a test, by kind: percents (0..99), coin flips (0..1) and picks (0..n-1).</summary>
public sealed class ScriptedRandom : Random
{
    public Queue<int> Percents { get; } = new();
    public Queue<int> Coins { get; } = new();
    public Queue<int> Picks { get; } = new();
    /// <summary>What an unscripted percent draw gives: 99 says no to every chance.</summary>
    public int DefaultPercent { get; set; } = 99;

    public override int Next(int minValue, int maxValue)
    {
        if (minValue == 0 && maxValue == 100) return Percents.Count > 0 ? Percents.Dequeue() : DefaultPercent;
        if (minValue == 0 && maxValue == 2) return Coins.Count > 0 ? Coins.Dequeue() : 0;
        return minValue;
    }

    public override int Next(int maxValue) => Picks.Count > 0 ? Math.Min(Picks.Dequeue(), maxValue - 1) : 0;
}

/// <summary>
/// The pour scene on a headless runtime with the game manager and the sound manager awake, the game
/// playing, a scripted dice and taps at world points.
/// </summary>
public sealed class PourKit : IDisposable
{
    public CoreTestRuntime T { get; }
    public Gamemanager Gm { get; }
    public PourIntoBowlManager M { get; private set; } = null!;
    public ScriptedRandom Dice { get; } = new();
    public AudioSystem Audio => T.Runtime.GetSystem<AudioSystem>();

    /// <param name="firstPlay">The stored "keyFirstPlayMakeCake"; null leaves it absent (the first cake ever).</param>
    public PourKit(int? firstPlay = 1, int width = 1920, int height = 1080, int tutorial = 1, int? playCount = null)
    {
        T = new CoreTestRuntime(screenWidth: width, screenHeight: height);
        Gm = T.Boot();
        Gm.stateGame = StateGame.Playing;
        T.Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        T.Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        if (firstPlay is { } f) T.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayMakeCake, f);
        else T.Runtime.Prefs.DeleteKey(MyConstant.keyFirstTimePlayMakeCake);
        T.Runtime.Prefs.SetInt(MyConstant.keyTutorial, tutorial);
        if (playCount is { } c) T.Runtime.Prefs.SetInt(MyConstant.keyNumberCountPlayCakeShort, c);
    }

    /// <summary>Builds the scene; its manager starts on the next frame with <see cref="Dice"/>.</summary>
    public PourKit Build(BakingMaterial[]? order = null, int huntEggs = 4, Action<PourIntoBowlManager>? configure = null)
    {
        M = T.Runtime.Build(() =>
        {
            var m = PourIntoBowlScene.Build(order, huntEggs);
            m.random = Dice;
            configure?.Invoke(m);
            return m;
        });
        return this;
    }

    public void Step(int frames = 1) => T.Run(frames);
    public void Seconds(float s) => T.Runtime.RunSeconds(s);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void Until(Func<bool> done, float limit = 20f, string what = "the condition")
    {
        int frames = (int)(limit * 60);
        for (int i = 0; i < frames && !done(); i++) Step();
        Assert.True(done(), $"{what} did not come within {limit} s");
    }

    /// <summary>A press and release at a world point. A release seen in the same frame as its press waits a
    /// frame, and so does a press right behind it: two frames make every tap land.</summary>
    public void TapWorld(Vector3 world)
    {
        var cam = Camera.main!;
        var s = cam.WorldToScreenPoint(world);
        IInputSink sink = T.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, new Vector2(s.X, s.Y));
        sink.PointerUp(0, new Vector2(s.X, s.Y));
        Step(2);
    }

    public void Tap(BakingMaterialItemPourBowl item) => TapWorld(item.transform.position + new Vector3(0, 0.9f, 0));
    public void Tap(EggThief egg) => TapWorld(egg.transform.position + new Vector3(0, 0.95f, 0));

    public BakingMaterialItemPourBowl Item(BakingMaterial m) => M.bakingMaterialItemPourBowlsPool.First(i => i.typeBakingMaterial == m);
    public EggThief[] Eggs => M.listEgg.Select(e => e.GetComponent<EggThief>()!).ToArray();

    /// <summary>Steps through the intro until the first ingredient is armed.</summary>
    public void ToFirstArmed() => Until(() => M.CurrentItem is { clickAble: true }, 10f, "the first armed ingredient");

    /// <summary>Pours the ingredients in order until <paramref name="stopBefore"/> is the current one.</summary>
    public void PourUntil(BakingMaterial stopBefore)
    {
        ToFirstArmed();
        while (!M.IsTurnOf(stopBefore))
        {
            var item = M.CurrentItem!;
            Until(() => item.clickAble, 10f, item.typeBakingMaterial + " armed");
            Tap(item);
            Assert.True(item.IsPoured, item.typeBakingMaterial + " was not poured");
            Until(() => M.CurrentItem != item || M.indexBakingMaterialTap == M.bakingMaterialItemPourBowlsPool.Length - 1, 10f, "the next ingredient");
        }
    }

    public int PlayedCount(string clip) => Audio.Played.Count(p => p.clip == clip);

    public void Dispose() => T.Dispose();
}
