using System.Collections.Concurrent;
using CakeGame.Engine;

namespace CakeGame.Tests;

/// <summary>
/// A headless runtime of the game (its real definition: scenes, templates, identity) for game tests in a
/// throw-away data folder. Exceptions from components fail the test; every log line is kept in
/// <see cref="Messages"/> so a test can assert on it. Kits that make their own runtime or host go
/// through <see cref="NewRuntime"/> and <see cref="NewHost"/>, so every game test runs the game's definition.
/// </summary>
public class GameTestRuntime : IDisposable
{
    public GameRuntime Runtime { get; }
    public string DataPath { get; }
    public ConcurrentQueue<(LogLevel level, string text)> Messages { get; } = new();

    private readonly bool _ownsDataPath;

    /// <param name="dataPath">A data folder to share with another runtime (a second launch); the caller
    /// deletes it. By default a fresh folder that goes with this runtime.</param>
    public GameTestRuntime(TimeProvider? clock = null, int asyncLoadFrames = 2, int screenWidth = 1920, int screenHeight = 1080,
        string? dataPath = null)
    {
        _ownsDataPath = dataPath is null;
        DataPath = dataPath ?? NewDataPath();
        Runtime = NewRuntime(new RuntimeOptions
        {
            DataPath = DataPath,
            ThrowOnComponentError = true,
            LogToConsole = false,
            Clock = clock ?? TimeProvider.System,
            AsyncLoadFrames = asyncLoadFrames,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Runtime.Log.MessageLogged += (level, text) => Messages.Enqueue((level, text));
    }

    /// <summary>A fresh folder name under the temporary folder (not created).</summary>
    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A runtime of the game's own definition.</summary>
    public static GameRuntime NewRuntime(RuntimeOptions options) => new(Definition(), options);

    /// <summary>A drawing host of a runtime of the game's own definition.</summary>
    public static HeadlessHost NewHost(RuntimeOptions options) => new(Definition(), options);

    /// <summary>A scene of the tests only that shows the scaffolding card, once every scene of the game is built.</summary>
    public const string CardOnlyScene = "CardUnderTest";

    // The game's definition; the card's own scene is added while the game has no card left to show.
    private static GameDefinition Definition()
    {
        var game = CakeGameDefinition.Create();
        if (CakeGameDefinition.ScaffoldScenes.Count == 0) game.Scene(CardOnlyScene, scene => ScaffoldSceneCard.Build(scene.name));
        return game;
    }

    public void Step(float dt = 1f / 60f) => Runtime.Step(dt);
    public void Run(int frames, float dt = 1f / 60f) => Runtime.Run(frames, dt);

    /// <summary>How many log lines equal <paramref name="text"/>.</summary>
    public int CountLines(string text) => Messages.Count(m => m.text == text);

    public bool HasLine(LogLevel level, string startsWith) =>
        Messages.Any(m => m.level == level && m.text.StartsWith(startsWith, StringComparison.Ordinal));

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDataPath) return;
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class SavedPreferences
{
    /// <summary>
    /// What the preference file of <paramref name="live"/> holds once the saves asked for so far are
    /// written (a second launch would read this); values stored since the last save are not in it.
    /// </summary>
    public static PreferenceStore OnDisk(this PreferenceStore live, bool readOnly = false)
    {
        live.WaitForWrites();
        return new PreferenceStore(live.FilePath, live.FormatName, readOnly);
    }
}
