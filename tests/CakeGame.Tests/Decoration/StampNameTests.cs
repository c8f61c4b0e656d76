/*
 * Checks how StampName.Parse turns a picture's file name into order, pivot, kind and price, and
 * how SortByOrder uses that order. Hand-written names cover the edge cases. The shipped pictures
 * are then read from disk, and their marks are worked out a second time from whole words and
 * compared with Parse, so a new picture whose name misleads the parser fails here.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class StampNameTests
{
    /// <summary>
    /// Null means that the name says nothing about that mark. The rows also fix which mark wins
    /// when several are present: "10c 1d" gives 1 diamond, "bottom center" gives Center, and "Body
    /// Free" gives Free while "Top Free" gives Top_Free.
    /// </summary>
    public static TheoryData<string, int, TypePivot, TypeStamp?, int?, TypeCoin?> Names => new()
    {
        { "5 x_bottom Top 20c", 5, TypePivot.XDown, TypeStamp.Top, 20, TypeCoin.Coin },
        { "3 Body Free 2d", 3, TypePivot.Center, TypeStamp.Free, 2, TypeCoin.Diamond },
        { "8 Top Body 10c 1d", 8, TypePivot.Center, TypeStamp.Top_Body, 1, TypeCoin.Diamond },
        { "12 Top Free bottom", 12, TypePivot.DownCenter, TypeStamp.Top_Free, null, null },
        { "2 x_left", 2, TypePivot.XLeft, null, null, null },
        { "4 bottom center", 4, TypePivot.Center, null, null, null },
        { "6 x_right 30c", 6, TypePivot.XRight, null, 30, TypeCoin.Coin },
        { "7 x_top 3d", 7, TypePivot.XTop, null, 3, TypeCoin.Diamond },
        // The order number is not a mark: "10 " is no price, "21 " holds no "1d".
        { "10 Top", 10, TypePivot.Center, TypeStamp.Top, null, null },
        { "21 dog", 21, TypePivot.Center, null, null, null },
        // No leading number: sorted last.
        { "Top star", StampName.NoOrder, TypePivot.Center, TypeStamp.Top, null, null },
        { "x5 Top", StampName.NoOrder, TypePivot.Center, TypeStamp.Top, null, null },
        { "", StampName.NoOrder, TypePivot.Center, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameGivesItsOrderPivotKindAndPrice(string name, int order, TypePivot pivot, TypeStamp? kind, int? price, TypeCoin? coin)
    {
        var n = StampName.Parse(name);
        Assert.Equal(order, n.order);
        Assert.Equal(pivot, n.pivot);
        Assert.Equal(kind, n.kind);
        Assert.Equal(price, n.price);
        Assert.Equal(coin, n.currency);
    }

    [Fact]
    public void PicturesSortByOrderAndUnnumberedOnesGoLastKeepingTheirPlace()
    {
        var tex = new Texture(4, 4);
        Sprite S(string n) => Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100, n);
        // The input is mixed so that each rule shows: 10 comes after 2, so numbers are compared as
        // numbers; "2 Top" stays before "2 Body", and "b star" before "a heart", because equal
        // orders keep their input order.
        var sorted = StampName.SortByOrder(new[] { S("b star"), S("10 Top"), S("2 Top"), S("a heart"), S("2 Body"), S("1 Free") });
        Assert.Equal(new[] { "1 Free", "2 Top", "2 Body", "10 Top", "b star", "a heart" }, sorted.Select(s => s.name));
    }

    /// <summary>
    /// The lookup is case-sensitive and takes whole words only, so "top" or "Topper" would not
    /// count as a kind.
    /// </summary>
    private static readonly Dictionary<string, TypeStamp> KindWords = new()
    {
        ["Top"] = TypeStamp.Top, ["Body"] = TypeStamp.Body, ["Free"] = TypeStamp.Free,
    };

    /// <summary>
    /// Every shipped picture reads exactly as its words say: "order Kind[ Kind][ bottom][ price] thing",
    /// so no thing word (and no order digit) is taken for a mark.
    /// </summary>
    [Fact]
    public void EveryShippedPictureNameReadsAsTheMarksItCarries()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "assets", "UI", "Orlo", "Stamp");
        // Falls back to the repository's own assets when they were not copied next to the test
        // binaries.
        if (!Directory.Exists(root)) root = Path.Combine(FindRepo(), "assets", "UI", "Orlo", "Stamp");
        int seen = 0;
        foreach (var cat in Enum.GetValues<TypeTopper>())
        {
            var dir = Path.Combine(root, cat.ToString());
            // A category without a folder throws here, so a new TypeTopper value needs its
            // pictures before this test can pass.
            var files = Directory.GetFiles(dir, "*.svg");
            Assert.True(files.Length >= 10, $"{cat} has {files.Length} pictures");
            foreach (var f in files)
            {
                var name = Path.GetFileNameWithoutExtension(f);
                var words = name.Split(' ');
                Assert.True(int.TryParse(words[0], out int order), name);
                // Skips the order number. Top and Body together make Top_Body in either order.
                var kinds = words.Skip(1).Where(KindWords.ContainsKey).Select(w => KindWords[w]).ToList();
                TypeStamp? kind = kinds.Count switch
                {
                    0 => null,
                    1 => kinds[0],
                    _ => kinds.Contains(TypeStamp.Body) && kinds.Contains(TypeStamp.Top) ? TypeStamp.Top_Body : TypeStamp.Top_Free,
                };
                var priceWord = words.FirstOrDefault(w => w is "10c" or "20c" or "30c" or "1d" or "2d" or "3d");
                var n = StampName.Parse(name);
                Assert.Equal(order, n.order);
                Assert.Equal(kind, n.kind);
                Assert.Equal(words.Contains("bottom") ? TypePivot.DownCenter : TypePivot.Center, n.pivot);
                // The last letter is the currency and the rest the amount: "20c" gives 20 and
                // Coin, "2d" gives 2 and Diamond.
                Assert.Equal(priceWord is null ? null : int.Parse(priceWord[..^1]), n.price);
                Assert.Equal(priceWord is null ? null : priceWord[^1] == 'c' ? TypeCoin.Coin : TypeCoin.Diamond, n.currency);
                Assert.True(words.Length >= 3, $"'{name}' names no thing");
                seen++;
            }
        }
        // Guards the whole set, as the loop above asks for only ten pictures in each category.
        Assert.True(seen >= 100);
    }

    private static string FindRepo()
    {
        // Climbs from the test binaries to the folder that holds CakeGame.slnx, so the tests must
        // run from somewhere below it.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "CakeGame.slnx"))) d = d.Parent;
        return d!.FullName;
    }
}
