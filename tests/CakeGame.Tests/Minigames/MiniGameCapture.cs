using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>
/// A headless game at one screen size, booted through the hub into a mini-game the way a child gets
/// there, for the capture tests: warnings are collected, captures are saved (and a copy kept for
/// looking), and a data folder the kit made is removed at the end.
/// </summary>
internal sealed class MiniGameCapture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Data;
    public readonly int Width, Height;
    public readonly List<string> Warnings = new();
    private readonly bool _ownsData;

    /// <param name="data">A data folder shared with other kits of the same test (it then removes it itself).</param>
    public MiniGameCapture(int width, int height, string? data = null)
    {
        Width = width;
        Height = height;
        _ownsData = data is null;
        Data = data ?? GameTestRuntime.NewDataPath();
        Host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = Data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
        });
        Host.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(msg)) lock (Warnings) Warnings.Add(msg); };
    }

    /// <summary>Boots to the hub, then opens <paramref name="scene"/> through the loading curtain.</summary>
    public void Open(string scene)
    {
        Host.Runtime.LoadSceneNow(BootScene.SceneName);
        var loader = TranslationSceneManager.instance;
        Assert.True(StepUntil(() => Host.Runtime.ActiveScene.name == MyConstant.sceneMainMenu && !loader.isPanelShown));
        loader.OnTranslationScene(scene);
        Assert.True(StepUntil(() => Host.Runtime.ActiveScene.name == scene && !loader.isPanelShown), $"{scene} never opened");
    }

    public bool StepUntil(Func<bool> until)
    {
        for (int i = 0; i < 900 && !until(); i++) Host.Step();
        return until();
    }

    /// <summary>Captures the screen; the copy for looking is named for <paramref name="keepWidth"/>.</summary>
    public Texture Save(string name, int keepWidth = 1920)
    {
        var png = Path.Combine(Data, name + ".png");
        Assert.True(Host.Capture(png));
        KeepForLooking(png, name, keepWidth);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }

    /// <summary>Captures the screen and checks no stand-in picture is on it.</summary>
    public Texture SaveWhole(string name, int keepWidth = 1920)
    {
        var t = Save(name, keepWidth);
        AssertNoPlaceholder(t);
        return t;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}
