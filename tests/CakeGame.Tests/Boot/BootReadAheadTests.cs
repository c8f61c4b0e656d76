/*
 * Boots the game with and without reading its files ahead and compares the sound clips, texts and
 * preference keys that result. Booted does the launch and one frame; ClipsOf and Texts turn what
 * the managers hold into strings that can be compared across runtimes. Other tests look at the
 * preferences on disk after that frame and after a second launch on the same folder.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Boot;

/// <summary>The boot's managers find the same things whether the files were read on workers at launch
/// (the window's way) or on the game thread on first use; the first-run defaults are on disk once the save
/// the boot's first frame starts is done.</summary>
public sealed class BootReadAheadTests
{
    /// <summary>
    /// The early reads must be started before the scene loads, because loading wakes the managers
    /// that use them. The caller owns the runtime and disposes it.
    /// </summary>
    private static GameTestRuntime Booted(bool ahead, string? dataPath = null)
    {
        var t = new GameTestRuntime(dataPath: dataPath);
        if (ahead)
        {
            t.Runtime.OpenPrefsAhead();
            LanguageTexts.ReadTableAhead(t.Runtime);
            SoundManager.ReadClipsAhead(t.Runtime);
        }
        t.Runtime.LoadSceneNow(BootScene.SceneName);
        t.Step();
        return t;
    }

    /// <summary>
    /// Clips of two runtimes are different objects, so they are compared as text. A path naming a
    /// field that does not exist throws, while an empty field gives "=none".
    /// </summary>
    private static string[] ClipsOf(SoundManager m) =>
        SoundManager.ClipPaths.Select(c => typeof(SoundManager).GetField(c.field)!.GetValue(m) switch
        {
            AudioClip clip => $"{c.field}={clip}",
            AudioClip?[] clips => $"{c.field}=[{string.Join(", ", clips.Select(x => x?.ToString() ?? "none"))}]",
            _ => $"{c.field}=none",
        }).ToArray();

    private static string[] Texts() =>
        [LanguageTexts.CurrentLanguage, string.Join(",", LanguageTexts.Languages), .. LanguageTexts.Terms.Select(LanguageTexts.GetValue)];

    [Fact]
    public void ReadAheadGivesTheManagersWhatTheyWouldHaveReadThemselves()
    {
        using var onUse = Booted(ahead: false);
        // Clips and texts are reached through static access, so they are copied into arrays before
        // the second boot changes what it returns.
        var expectedClips = ClipsOf(ManagerSlots.Get<SoundManager>()!);
        var expectedTexts = Texts();
        var expectedKeys = onUse.Runtime.Prefs.Keys.Order(StringComparer.Ordinal).ToArray();

        using var ahead = Booted(ahead: true);
        Assert.Equal(expectedClips, ClipsOf(ManagerSlots.Get<SoundManager>()!));
        Assert.Equal(expectedTexts, Texts());
        Assert.Equal(expectedKeys, ahead.Runtime.Prefs.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.DoesNotContain(ahead.Messages, m => m.text.Contains("Start-up work", StringComparison.Ordinal));
        // Guards against an empty success: if neither boot had loaded a clip, the two lists would
        // be equal as well.
        Assert.Contains(expectedClips, c => !c.EndsWith("=none", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstRunDefaultsAreOnDiskAfterTheBootsFirstFrame(bool ahead)
    {
        using var t = Booted(ahead);
        var gm = Gamemanager.instance!;
        // Reads back what was really written; the live preferences would show the defaults even if
        // no save had happened.
        var onDisk = t.Runtime.Prefs.OnDisk();

        Assert.Equal(gm.numberCoinBegin, onDisk.GetInt(MyConstant.keyCoin));
        Assert.Equal(gm.numberDiamondBegin, onDisk.GetInt(MyConstant.keyDiamond));
        foreach (var type in Enum.GetValues<TypeTopper>())
            Assert.True(onDisk.TryGetString(InfoTypeTopper.KeyOf(type), out var record) && record.Length > 0, $"no unlock record of {type} on disk");
        // Everything the first run wrote is there: nothing waits for a later flush.
        Assert.Equal(t.Runtime.Prefs.Keys.Order(StringComparer.Ordinal), onDisk.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ASecondLaunchReadAheadFindsTheFirstLaunchsProgress()
    {
        var dir = GameTestRuntime.NewDataPath();
        try
        {
            using (var first = Booted(ahead: true, dataPath: dir))
            {
                PlayerPrefs.SetInt(MyConstant.keyCoin, Gamemanager.instance!.coins + 25);
                PlayerPrefs.Save();
            }
            using var second = Booted(ahead: true, dataPath: dir);
            Assert.Equal("main", second.Runtime.Prefs.LoadedFrom);
            // The starting coins plus 25 prove that the second launch kept the stored amount
            // instead of writing the first-run default over it.
            Assert.Equal(Gamemanager.instance!.numberCoinBegin + 25, Gamemanager.instance.coins);
            Assert.Equal(Gamemanager.instance.numberDiamondBegin, Gamemanager.instance.diamond);
        }
        finally
        {
            // The second runtime is disposed on leaving the try block, before this runs, so it no
            // longer uses the folder when it is deleted.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
