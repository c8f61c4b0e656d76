/*
 * Guards the names a player's saved data hangs on: the data folder variable, the default folder
 * name and the preference format. The test writes a preference file by hand, opens a GameRuntime
 * on it, reads the values back, then changes one and looks at the file that results.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class GameIdentityTests
{
    // The preference file exactly as earlier builds wrote it, before the engine took the game's name from its definition.
    private const string EarlierPrefs = """
        {
          "format": "CakeGame.Prefs",
          "version": 1,
          "count": 3,
          "values": {
            "keyCoin": {
              "int": 120
            },
            "keyLanguage": {
              "string": "French"
            },
            "keyVolume": {
              "float": 0.5
            }
          }
        }
        """;

    [Fact]
    public void TheDataFolderAndPreferencesOfAnEarlierBuildStillOpen()
    {
        // Written out rather than taken from the definition, so renaming the variable there makes
        // this test fail.
        const string variable = "CAKEGAME_DATA_DIR";
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block.
        var before = Environment.GetEnvironmentVariable(variable);
        var folder = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), EarlierPrefs);
        try
        {
            Environment.SetEnvironmentVariable(variable, null);
            Assert.EndsWith(Path.DirectorySeparatorChar + "CakeGame", DataPaths.DefaultDataPath(CakeGameDefinition.Identity));

            Environment.SetEnvironmentVariable(variable, folder);
            // The variable must be set before this, as the runtime takes its data path from it.
            // The runtime is disposed when the try block ends, before the folder is deleted.
            using var rt = new GameRuntime(CakeGameDefinition.Create(), new RuntimeOptions { LogToConsole = false, LogToFile = false });
            Assert.Equal(Path.GetFullPath(folder), rt.DataPath);
            Assert.Equal("main", rt.Prefs.LoadedFrom);
            Assert.Equal(120, rt.Prefs.GetInt(MyConstant.keyCoin));
            Assert.Equal("French", rt.Prefs.GetString("keyLanguage"));
            Assert.Equal(0.5f, rt.Prefs.GetFloat("keyVolume"));
            Assert.Equal("com.cakegame.desktop", Application.identifier);

            // What this build writes, an earlier build reads: the format name is the same.
            rt.Prefs.SetInt(MyConstant.keyCoin, 121);
            // Writes the change to disk, so the next line reads this build's file and not the text
            // prepared above.
            rt.Prefs.Flush();
            Assert.Contains("\"format\": \"CakeGame.Prefs\"", File.ReadAllText(Path.Combine(folder, "prefs.json")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, before);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
