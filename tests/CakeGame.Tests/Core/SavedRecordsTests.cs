/*
 * Checks how finished cakes are saved as JSON text and read back. PlateDataObj.TryParse and ToJson
 * are tested directly for exact text, defaults and number format. The later tests store damaged
 * text under keyPlateDatas before booting, because the boot is what reads it. Text that cannot be
 * read in full is copied to a key ending in _unreadable, so that a later Save cannot destroy it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class SavedRecordsTests
{
    // Two cakes, the first sold: every member kind, an escaped name, a fractional sell time.
    private const string TwoCakes =
        "{\"plateDatas\":[" +
        "{\"ID\":0,\"typeCake\":0,\"stateAfterGrill\":1,\"levelComplete\":1,\"price\":112,\"giftCoin\":20,\"giftDiamond\":0,\"star\":2,\"boxGift\":0," +
        "\"typeSell\":2,\"showFootVip\":0,\"timeSecondSell\":80.0,\"timeSellSave\":\"-8584975396854775808\",\"nameFilePlate\":\"plate_3\"," +
        "\"nameFileFoot\":\"foot_1\",\"nameFileVip\":null,\"floor1CakeWeddingName\":null,\"floor2CakeWeddingName\":null,\"floorCakeShortName\":\"short_2\"," +
        "\"floorCakeCircleName\":null,\"floorCakeCilynderName\":null,\"floorCakeFlatName\":null,\"floorCakeCircle3FloorName\":null," +
        "\"sliceCakeDatas\":[{\"typeSlice\":0,\"isShowCream\":1,\"isCut\":1,\"stateAfterGrill\":1,\"indexBandage\":0}," +
        "{\"typeSlice\":1,\"isShowCream\":0,\"isCut\":1,\"stateAfterGrill\":1,\"indexBandage\":2}],\"indexSaveScrenshot\":1}," +
        "{\"ID\":1,\"typeCake\":3,\"stateAfterGrill\":3,\"levelComplete\":3,\"price\":-400,\"giftCoin\":50,\"giftDiamond\":1,\"star\":4,\"boxGift\":1," +
        "\"typeSell\":0,\"showFootVip\":1,\"timeSecondSell\":200.5,\"timeSellSave\":null,\"nameFilePlate\":\"a \\\"big\\\" plate\\\\n\\u0001é\"," +
        "\"nameFileFoot\":\"\",\"nameFileVip\":\"vip\",\"floor1CakeWeddingName\":\"w1\",\"floor2CakeWeddingName\":\"w2\",\"floorCakeShortName\":null," +
        "\"floorCakeCircleName\":null,\"floorCakeCilynderName\":\"cyl\",\"floorCakeFlatName\":\"flat\",\"floorCakeCircle3FloorName\":null," +
        "\"sliceCakeDatas\":[],\"indexSaveScrenshot\":2}]}";

    [Fact]
    public void ASavedCakesTextRoundTripsByteForByte()
    {
        // The parse can succeed and still report through lossy that a value was dropped, so both
        // results are checked.
        Assert.True(PlateDataObj.TryParse(TwoCakes, out var obj, out bool lossy, out _));
        Assert.False(lossy);
        Assert.Equal(2, obj.plateDatas.Count);
        // The name holds an escaped quote, a backslash followed by the letter n (not a line break)
        // and a control character, which are the places where unescaping goes wrong.
        Assert.Equal(("a \"big\" plate\\n\u0001é", 200.5, 2), (obj.plateDatas[1].nameFilePlate, obj.plateDatas[1].timeSecondSell, obj.plateDatas[0].sliceCakeDatas[1].indexBandage));
        // Equal text means that member order, the .0 of 80.0, null as against an empty string, and
        // the unescaped é all survive.
        Assert.Equal(TwoCakes, obj.ToJson());
    }

    [Fact]
    public void ANewShortCakeIsWrittenInTheSharedForm()
    {
        var obj = new PlateDataObj();
        // Only four members are set. The others show what a fresh PlateData writes: null for the
        // sell stamp and an empty list, not null, for the slices.
        obj.plateDatas.Add(new PlateData { typeCake = 0, levelComplete = (int)LevelComplete.Good, price = 112, timeSecondSell = 80 });
        var text = obj.ToJson();
        Assert.StartsWith("{\"plateDatas\":[{\"ID\":0,\"typeCake\":0,", text);
        Assert.Contains("\"timeSecondSell\":80.0,\"timeSellSave\":null,", text);
        Assert.EndsWith(",\"sliceCakeDatas\":[],\"indexSaveScrenshot\":0}]}", text);
        // None of the values holds a space, so a space found here would come from the layout of
        // the JSON.
        Assert.DoesNotContain(" ", text);
    }

    [Theory]
    [InlineData(80.0, "80.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(-3.0, "-3.0")]
    [InlineData(1e16, "10000000000000000.0")]
    [InlineData(1.5e17, "1.5E+17")]
    public void SellTimesAlwaysCarryAFraction(double seconds, string expected)
    {
        var obj = new PlateDataObj();
        obj.plateDatas.Add(new PlateData { timeSecondSell = seconds });
        // A whole number gets .0 added, up to 1e16 written out in full. 1.5e17 is written with an
        // exponent and gets no such ending. The comma after the value makes sure that nothing
        // follows the expected digits.
        Assert.Contains($"\"timeSecondSell\":{expected},", obj.ToJson());
    }

    [Fact]
    public void MissingMembersKeepTheirDefaults()
    {
        // An unknown member is skipped together with its nested value and does not count as a
        // loss, so no copy would be kept for it.
        Assert.True(PlateDataObj.TryParse("{\"plateDatas\":[{\"ID\":4,\"unknown\":[1,{}]}]}", out var obj, out bool lossy, out _));
        Assert.False(lossy);
        var p = Assert.Single(obj.plateDatas);
        Assert.Equal((4, 0.0, (string?)null, 0), (p.ID, p.timeSecondSell, p.nameFilePlate, p.sliceCakeDatas.Count));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("0123456789", false)] // ten characters: no saved cakes, not even read
    [InlineData("01234567890", true)] // eleven: read, and it is no JSON
    [InlineData("{\"plateDatas\":[{\"ID\":", true)]
    [InlineData("[1,2,3,4,5,6,7,8]", true)]
    public void ShortTextsMeanNoCakesAndUnreadableOnesAreKept(string stored, bool kept)
    {
        using var t = new CoreTestRuntime();
        PlayerPrefs.SetString(MyConstant.keyPlateDatas, stored);

        var gm = t.Boot();

        Assert.Empty(gm.plateDatasObj.plateDatas);
        // Up to ten characters count as no cakes and leave no copy. From eleven on the text is
        // parsed, and a failure keeps it. The last case is valid JSON but has a list where the
        // object should be, and it is kept as well.
        Assert.Equal(kept, PlayerPrefs.HasKey("keyPlateDatas_unreadable"));
        if (kept)
        {
            Assert.Equal(stored, PlayerPrefs.GetString("keyPlateDatas_unreadable"));
            Assert.True(t.Logged(LogLevel.Error, "Saved cakes could not be read"));
        }
    }

    [Fact]
    public void TheNextCakeDoesNotDestroyAnUnreadableList()
    {
        using var t = new CoreTestRuntime();
        const string broken = "{\"plateDatas\":[{\"ID\":0,\"price\":120}, oops";
        PlayerPrefs.SetString(MyConstant.keyPlateDatas, broken);
        var gm = t.Boot();

        gm.plateDatasObj.plateDatas.Add(new PlateData { ID = 0, timeSecondSell = 80 });
        // Save writes the new list over the broken text under the main key. The copy was already
        // made during the boot, which is why the first text is still there afterwards.
        gm.plateDatasObj.Save();

        Assert.Equal(broken, PlayerPrefs.GetString("keyPlateDatas_unreadable"));
        Assert.StartsWith("{\"plateDatas\":[{\"ID\":0,", PlayerPrefs.GetString(MyConstant.keyPlateDatas));

        // A second broken text later on goes beside the first, never over it.
        Assert.Equal("keyPlateDatas_unreadable2", StoredValues.KeepUnreadable(MyConstant.keyPlateDatas, "another"));
        // KeepUnreadable returns the key that holds the text. A text that is already kept gets its
        // existing key back, so booting again with the same damage does not pile up copies.
        Assert.Equal("keyPlateDatas_unreadable", StoredValues.KeepUnreadable(MyConstant.keyPlateDatas, broken));
        Assert.Equal(broken, PlayerPrefs.GetString("keyPlateDatas_unreadable"));
    }

    [Fact]
    public void AMemberOfTheWrongKindKeepsTheRestAndTheOriginalText()
    {
        using var t = new CoreTestRuntime();
        // The JSON itself is sound here, and only the price of the first cake has the wrong kind.
        const string odd = "{\"plateDatas\":[{\"ID\":0,\"price\":\"lots\",\"nameFilePlate\":\"p\"},{\"ID\":1,\"price\":9}]}";
        PlayerPrefs.SetString(MyConstant.keyPlateDatas, odd);

        var gm = t.Boot();

        // The bad price falls back to 0 while the name beside it and the whole second cake are
        // still read. The second cake has no name, so it gives null.
        Assert.Equal(new[] { (0, 0, "p"), (1, 9, (string?)null) }, gm.plateDatasObj.plateDatas.Select(p => (p.ID, p.price, p.nameFilePlate)));
        // The copy is the full stored text, since the word "lots" can no longer be found in the
        // parsed list.
        Assert.Equal(odd, PlayerPrefs.GetString("keyPlateDatas_unreadable"));
        Assert.True(t.Logged(LogLevel.Error, "'price' is not a whole number"));
    }
}
