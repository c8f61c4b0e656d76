/*
 * Checks that one GameDefinition can feed several runtimes without state leaking between them, and
 * that the AppIdentity inside it decides where data lives and which preference files are accepted.
 * The static calls such as SceneManager, Prefab, LayerMask and GameObject.Find answer for
 * whichever runtime was last made current, so the first test switches with MakeCurrent before each
 * group of checks. The second test points the data folder at a temporary directory through an
 * environment variable, writes a preference through a runtime, and reads the file back with
 * separate stores.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

public class DefinitionTests
{
    private sealed class Cup { public string Path = ""; }

    [Fact]
    public void TwoRuntimesOfOneDefinitionNeverSeeEachOthersAdditions()
    {
        var installed = new List<GameRuntime>();
        var game = new GameDefinition(new AppIdentity("Shop", "Shop", "SHOP_", "2.0"))
            .Scene("Counter", _ => new GameObject("counter"))
            .Template("Prefabs/Cup", () => new GameObject("cup"))
            .Loader(p => new Cup { Path = p })
            .Module(installed.Add);

        using var a = new TestRuntime(definition: game);
        using var b = new TestRuntime(definition: game);
        // The module callback has run once for each runtime by the time its constructor returns,
        // in creation order.
        Assert.Equal(new[] { a.Runtime, b.Runtime }, installed);
        game.Scene("Later", _ => { }); // the runtimes took their copy when they were made

        a.Runtime.MakeCurrent();
        SceneManager.Register("OnlyA", _ => { });
        Prefab.Register("Prefabs/OnlyA", () => new GameObject("a"));
        LayerMask.SetLayerName(8, "Cakes");
        // Putting Back in front of Default moves Default from value 0 to 1 here; the other runtime
        // must still answer 0.
        SortingLayer.Define("Back", "Default");
        a.Runtime.LoadSceneNow("Counter");
        var counterA = GameObject.Find("counter");

        b.Runtime.MakeCurrent();
        Assert.False(SceneManager.IsRegistered("OnlyA"));
        Assert.False(SceneManager.IsRegistered("Later"));
        Assert.False(Prefab.Exists("Prefabs/OnlyA"));
        Assert.Equal(-1, LayerMask.NameToLayer("Cakes"));
        Assert.Equal(0, SortingLayer.GetLayerValueFromName("Default"));
        Assert.Equal("cup", EngineObject.Instantiate(Prefab.At("Prefabs/Cup")).name);
        Assert.NotNull(Engine.Content.Load<Cup>("Cups/blue"));
        b.Runtime.LoadSceneNow("Counter");
        var counterB = GameObject.Find("counter");
        Assert.NotSame(counterA, counterB);

        a.Runtime.MakeCurrent();
        Assert.Equal(1, SortingLayer.GetLayerValueFromName("Default"));
        Assert.Equal(8, LayerMask.NameToLayer("Cakes"));
        Assert.Same(counterA, GameObject.Find("counter"));
    }

    [Fact]
    public void TheIdentityNamesTheDataFolderItsVariableAndThePreferenceFormat()
    {
        // A random prefix keeps the process-wide variable from meeting one set by another test or
        // run.
        var prefix = "DEFTEST_" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant() + "_";
        var app = new AppIdentity("Bakery", "BakeryData", prefix, "3.1");
        // Has to run before the variable is set, because the variable overrides this default.
        Assert.EndsWith(Path.DirectorySeparatorChar + "BakeryData", DataPaths.DefaultDataPath(app));

        var folder = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(prefix + "DATA_DIR", folder);
        try
        {
            Assert.Equal(Path.GetFullPath(folder), DataPaths.DefaultDataPath(app));
            using (var rt = new GameRuntime(new GameDefinition(app), new RuntimeOptions { LogToConsole = false, LogToFile = false }))
            {
                Assert.Equal(Path.GetFullPath(folder), rt.DataPath);
                Assert.Equal("3.1", Application.version);
                Assert.Equal("com.bakery.desktop", Application.identifier);
                rt.Prefs.SetInt("keyCoin", 7);
                // Writes the value out, so that the new store below finds it on disk.
                rt.Prefs.Flush();
            }
            var file = Path.Combine(folder, "prefs.json");
            Assert.Equal(7, new PreferenceStore(file, app.PreferencesFormat).GetInt("keyCoin"));
            // Another game's store does not take the file for its own.
            Assert.Equal(-1, new PreferenceStore(file, "Other.Prefs").GetInt("keyCoin", -1));
        }
        finally
        {
            Environment.SetEnvironmentVariable(prefix + "DATA_DIR", null);
            // A folder that was never created also lands in this catch, since
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
