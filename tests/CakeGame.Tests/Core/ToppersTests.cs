/*
 * Checks the saved records of which cake toppers are unlocked and what they cost, one record per
 * TypeTopper. Booting writes a default record where none can be used, based on the number of
 * sprites in that type's folder. InfoTypeTopper then loads, changes and saves such a record.
 * Records may be shorter than the catalogue, so reading past the end and padding on save are
 * tested too.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class ToppersTests
{
    [Theory]
    [InlineData(7, "{\"listUnlock\":[1,1,1,1,1,0,0],\"listPrice\":[0,1,2,3,4,5,6]}")]
    [InlineData(2, "{\"listUnlock\":[1,1],\"listPrice\":[0,1]}")]
    [InlineData(0, "{\"listUnlock\":[],\"listPrice\":[]}")]
    public void FirstLaunchWritesOneEntryPerSpriteWithTheFirstFiveUnlocked(int sprites, string expected)
    {
        using var t = new CoreTestRuntime();
        var folders = new List<string>();
        t.Boot(configure: gm => gm.spriteCountOfFolder = f => { folders.Add(f); return sprites; });

        foreach (var type in Enum.GetValues<TypeTopper>())
            Assert.Equal(expected, PlayerPrefs.GetString(InfoTypeTopper.KeyOf(type)));
        Assert.Contains("UI/Orlo/Stamp/Number", folders);
        // The key says Numbers while the enum value says Number. Saved games are found by this
        // exact text, so it must not be tidied.
        Assert.Equal("keyUnlockNumbersTopper", InfoTypeTopper.KeyOf(TypeTopper.Number));
    }

    [Fact]
    public void ATopperRecordRoundTripsByteForByte()
    {
        // The two lists differ in length on purpose: reading and ToJson must not pad them. Only
        // Save with a catalogue size does that.
        foreach (var text in new[] { "{\"listUnlock\":[1,0,1,1,1,0,0],\"listPrice\":[]}", "{\"listUnlock\":[],\"listPrice\":[0,-1,2147483647]}" })
        {
            var rec = InfoTypeTopper.FromJson(text, out bool lossy);
            Assert.NotNull(rec);
            Assert.False(lossy);
            Assert.Equal(text, rec!.ToJson());
        }
    }

    [Fact]
    public void ARecordShorterThanItsCatalogueReadsLockedBeyondItsEndAndIsPaddedWhenWritten()
    {
        using var t = new CoreTestRuntime();
        t.Boot();
        // These are stored after the boot, so they replace the defaults it has just written.
        PlayerPrefs.SetString(MyConstant.keyUnlockFoodTopper, "{\"listUnlock\":[1,1,0],\"listPrice\":[0,1,2]}");
        PlayerPrefs.SetString(MyConstant.keyUnlockSportTopper, "{\"listUnlock\":[1,0],\"listPrice\":[]}");

        var food = InfoTypeTopper.Load(MyConstant.keyUnlockFoodTopper)!;
        Assert.Equal(new[] { true, true, false, false, false, false }, Enumerable.Range(0, 6).Select(food.IsUnlocked));
        Assert.False(food.IsUnlocked(-1));
        food.SetUnlocked(4, true);
        // Saving for 6 toppers fills missing unlocks with 0 and missing prices with their own
        // index, so the prices 0,1,2 go on as 3,4,5.
        food.Save(MyConstant.keyUnlockFoodTopper, 6);
        Assert.Equal("{\"listUnlock\":[1,1,0,0,1,0],\"listPrice\":[0,1,2,3,4,5]}", PlayerPrefs.GetString(MyConstant.keyUnlockFoodTopper));

        var sport = InfoTypeTopper.Load(MyConstant.keyUnlockSportTopper)!;
        // An empty price list stays empty while the unlock list is padded to 4.
        sport.Save(MyConstant.keyUnlockSportTopper, 4);
        Assert.Equal("{\"listUnlock\":[1,0,0,0],\"listPrice\":[]}", PlayerPrefs.GetString(MyConstant.keyUnlockSportTopper));
    }

    [Fact]
    public void ARecordWrittenBeforeTheSpritesArrivedGetsTheDefaultOnceTheyAreThere()
    {
        using var t = new CoreTestRuntime();
        PlayerPrefs.SetString(MyConstant.keyUnlockAnimalTopper, "{\"listUnlock\":[],\"listPrice\":[]}");
        PlayerPrefs.SetString(MyConstant.keyUnlockChessTopper, "{\"listUnlock\":[0,0],\"listPrice\":[]}");
        // An empty unlock list counts as no record and gets the default. The chess record has two
        // entries, so it stays as stored, though it is shorter than 6 and all locked.
        t.Boot(toppersPerCategory: 6);
        Assert.Equal("{\"listUnlock\":[1,1,1,1,1,0],\"listPrice\":[0,1,2,3,4,5]}", PlayerPrefs.GetString(MyConstant.keyUnlockAnimalTopper));
        Assert.Equal("{\"listUnlock\":[0,0],\"listPrice\":[]}", PlayerPrefs.GetString(MyConstant.keyUnlockChessTopper));
    }

    [Fact]
    public void AnUnreadableRecordIsKeptAndReadsAsAbsent()
    {
        using var t = new CoreTestRuntime();
        // Member names without quotes are not JSON, and the text is cut off as well. The boot
        // keeps it aside before writing the default for 3 sprites under the same key.
        PlayerPrefs.SetString(MyConstant.keyUnlockVehicleTopper, "{listUnlock:[1,1");
        t.Boot(toppersPerCategory: 3);
        Assert.Equal("{listUnlock:[1,1", PlayerPrefs.GetString("keyUnlockVehicleTopper_unreadable"));
        Assert.Equal("{\"listUnlock\":[1,1,1],\"listPrice\":[0,1,2]}", PlayerPrefs.GetString(MyConstant.keyUnlockVehicleTopper));
        Assert.True(t.Logged(LogLevel.Error, "Topper record 'keyUnlockVehicleTopper'"));
    }
}
