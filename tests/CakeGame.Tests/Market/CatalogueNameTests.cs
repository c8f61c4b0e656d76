namespace CakeGame.Tests.Market;

/// <summary>Order and price tags read from a catalogue picture's name (toppers and stamps alike).</summary>
public class CatalogueNameTests
{
    public static TheoryData<string, int, int?, TypeCoin?> Names => new()
    {
        { "7 cat 20c", 7, 20, TypeCoin.Coin },
        { "8 dog 1d", 8, 1, TypeCoin.Diamond },
        { "9 owl 10c 2d", 9, 2, TypeCoin.Diamond }, // a diamond tag wins
        { "3 fox 0c", 3, 0, TypeCoin.Coin },          // free, but still taken with the buy action while locked
        { "4 hat 40c", 4, null, null },               // no such tag: the item's own price
        { "6 hat 100c", 6, null, null },
        { "10 Top bottom 2d piglet", 10, 2, TypeCoin.Diamond },
        { "11 Top bottom 10c duckling", 11, 10, TypeCoin.Coin },
        { "21 bow", 21, null, null },                 // the order's digits are no tag
        { "10c bow", CatalogueName.NoOrder, 10, TypeCoin.Coin },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameGivesItsOrderAndItsWholeWordPriceTag(string name, int order, int? price, TypeCoin? currency)
    {
        var (o, rest) = CatalogueName.Split(name);
        Assert.Equal(order, o);
        var tag = CatalogueName.PriceOf(rest);
        Assert.Equal((price, currency), (tag?.price, tag?.currency));
    }

    [Fact]
    public void NamesSortByTheirLeadingNumberAndEqualNumbersKeepTheirPlace()
    {
        var names = new[] { "2 b", "10 c", "1 a", "x", "2 a" };
        Assert.Equal(new[] { "1 a", "2 b", "2 a", "10 c", "x" }, CatalogueName.SortByOrder(names, n => n));
    }
}
