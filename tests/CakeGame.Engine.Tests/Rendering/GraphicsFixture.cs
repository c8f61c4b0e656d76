/*
 * Sets up what the drawing tests run on. xUnit builds one GraphicsFixture for the whole "Graphics"
 * collection, while each test makes and disposes its own ContentRuntime. That one creates its
 * folders, starts a runtime over them and gathers log lines until Dispose shuts the runtime down
 * and removes the folders.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>The process's one offscreen device, shared by every test that draws.</summary>
public sealed class GraphicsFixture
{
    public GraphicsServices Graphics { get; } = GraphicsServices.Shared;
}

/// <summary>
/// The name must match the one in each test class's Collection attribute, or the class does not get
/// this fixture.
/// </summary>
[CollectionDefinition("Graphics")]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture> { }

/// <summary>A runtime over a throw-away content folder and data folder, with its log captured.</summary>
public sealed class ContentRuntime : IDisposable
{
    public GameRuntime Runtime { get; private set; }
    public string ContentRoot { get; }
    public string DataPath { get; }
    public List<string> Log { get; } = new();

    public ContentRuntime(int screenWidth = 1920, int screenHeight = 1080, string? dataPath = null, string? contentRoot = null)
    {
        // A new id per instance keeps tests from seeing each other's files.
        var id = Guid.NewGuid().ToString("N");
        ContentRoot = contentRoot ?? Path.Combine(Path.GetTempPath(), "cakegame-tests", id, "assets");
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "cakegame-tests", id, "data");
        Directory.CreateDirectory(ContentRoot);
        Runtime = Create(screenWidth, screenHeight);
    }

    private GameRuntime Create(int w, int h)
    {
        var rt = new GameRuntime(new RuntimeOptions
        {
            DataPath = DataPath,
            ContentRoot = ContentRoot,
            ThrowOnComponentError = true,
            LogToConsole = false,
            LogToFile = false,
            ScreenWidth = w,
            ScreenHeight = h,
        });
        // Messages may arrive from several threads, hence the lock. The list is kept over Restart,
        // so it holds the lines of both runs.
        rt.Log.MessageLogged += (level, msg) => { lock (Log) Log.Add($"{level}: {msg}"); };
        return rt;
    }

    /// <summary>A fresh runtime over the same folders (a new run of the game).</summary>
    public void Restart()
    {
        // The old runtime is closed before a new one opens the same folders. The new screen is
        // 1920x1080, whatever size the constructor was given.
        Runtime.Dispose();
        Runtime = Create(1920, 1080);
    }

    public string Write(string relative, string text)
    {
        var full = Path.Combine(ContentRoot, relative);
        // Makes missing subfolders, so "Back/Wall.svg" works in an empty root.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>
    /// The extra text goes inside the svg tag, as with data-ppu="10".
    /// </summary>
    public static string Svg(int w, int h, string fill, string extra = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" {extra}><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>";

    public void Dispose()
    {
        Runtime.Dispose();
        // By default this parent holds both assets and data. A folder still in use is left behind
        // and does not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(ContentRoot)!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
