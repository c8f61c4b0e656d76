/*
 * Builds a GameRuntime over a freshly named temp folder, so tests don't share files, and passes
 * the stepping calls on to it with a default frame of 1/60 s.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests;

/// <summary>A headless runtime in a throw-away data folder; exceptions from components fail the test.
/// Without a definition the runtime belongs to no game.</summary>
public sealed class TestRuntime : IDisposable
{
    public GameRuntime Runtime { get; }
    public string DataPath { get; }

    public TestRuntime(TimeProvider? clock = null, int asyncLoadFrames = 2, GameDefinition? definition = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(definition ?? GameDefinition.Empty(), new RuntimeOptions
        {
            DataPath = DataPath,
            ThrowOnComponentError = true,
            LogToConsole = false,
            Clock = clock ?? TimeProvider.System,
            AsyncLoadFrames = asyncLoadFrames,
        });
    }

    public void Step(float dt = 1f / 60f) => Runtime.Step(dt);
    public void Run(int frames, float dt = 1f / 60f) => Runtime.Run(frames, dt);
    public void RunSeconds(float seconds, float dt = 1f / 60f) => Runtime.RunSeconds(seconds, dt);

    public void Dispose()
    {
        // Has to come before the delete, because disposing the runtime flushes preferences into
        // DataPath. A folder that is locked or already gone is then ignored, so cleanup can't fail
        // a test that passed.
        Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
