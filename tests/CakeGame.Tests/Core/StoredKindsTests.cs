using CakeGame.Engine;
using CakeGame.Tests.Baking.Pour;

namespace CakeGame.Tests.Core;

/// <summary>Values of the wrong kind under the game's keys, and when what a step stores reaches the disk.</summary>
public class StoredKindsTests
{
    private static PreferenceStore OnDisk(GameTestRuntime t) => new(t.Runtime.Prefs.FilePath, t.Runtime.Prefs.FormatName);

    [Theory]
    // a number key holding text or a float: the first-run default is written, the old value kept aside
    [InlineData(MyConstant.keyCoin, "text", "lots", "lots")]
    [InlineData(MyConstant.keyCoin, "float", "2.5", "2.5")]
    [InlineData(MyConstant.keyNumberEggs, "text", "3 eggs", "3 eggs")]
    // a text key holding a number: the same, the other way round
    [InlineData(MyConstant.keyPlateDatas, "int", "7", "7")]
    [InlineData(MyConstant.keyUnlockAnimalTopper, "int", "3", "3")]
    public void AValueOfTheWrongKindIsKeptAsideNotReplacedUnseen(string key, string kind, string stored, string kept)
    {
        using var t = new CoreTestRuntime();
        switch (kind)
        {
            case "text": PlayerPrefs.SetString(key, stored); break;
            case "float": PlayerPrefs.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: PlayerPrefs.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
        }

        var gm = t.Boot();
        // The boot's values are saved on a worker.
        Assert.True(SpinWait.SpinUntil(() => gm.firstRunDefaultsSaved.IsCompleted, TimeSpan.FromSeconds(10)), "the boot's save did not end");

        var disk = OnDisk(t);
        Assert.Equal(kept, disk.GetString(key + "_unreadable", "(nothing kept)"));
        Assert.True(t.Logged(LogLevel.Warning, $"'{key}' holds no"));
        // The key itself holds a value of its own kind again.
        if (kind == "int") Assert.True(disk.TryGetString(key, out _));
        else Assert.True(disk.TryGetInt(key, out _));
        Assert.Equal((20, 1), (gm.coins, gm.numberEggs));
    }

    [Fact]
    public void APlayCounterReachesTheDiskWhenItsStepEnds()
    {
        using var k = new PourKit().Build();
        k.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(MyConstant.keyNumberCountPlayCakeShort));
        Assert.False(OnDisk(k.T).HasKey(MyConstant.keyNumberCountPlayCakeShort)); // still only in memory

        k.T.Runtime.LoadSceneNow(MixBakingMaterialScene.SceneName);

        Assert.Equal(1, OnDisk(k.T).GetInt(MyConstant.keyNumberCountPlayCakeShort));
    }
}
