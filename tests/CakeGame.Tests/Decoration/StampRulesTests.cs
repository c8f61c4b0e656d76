using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class StampRulesTests
{
    // Rows: stamp kind; columns: zone kind Top, Body, Top_Body, Top_Free, Free, Table.
    // Drops and drags use the wide rule; a tap takes only its own places.
    private static readonly TypeStamp[] ZoneKinds = { TypeStamp.Top, TypeStamp.Body, TypeStamp.Top_Body, TypeStamp.Top_Free, TypeStamp.Free, TypeStamp.Table };

    public static TheoryData<TypeStamp, string, string> Kinds => new()
    {
        //                        drop:   T B TB TF F Tab    tap:  T B TB TF F Tab
        { TypeStamp.Top,      "100001", "100000" },
        { TypeStamp.Body,     "010001", "010000" },
        { TypeStamp.Top_Body, "110001", "111000" },
        { TypeStamp.Top_Free, "111111", "100110" },
        { TypeStamp.Free,     "111111", "000010" },
        { TypeStamp.Table,    "000001", "000001" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindPairFollowsTheDropRuleAndTheStricterTapRule(TypeStamp stamp, string drop, string tap)
    {
        for (int z = 0; z < ZoneKinds.Length; z++)
        {
            Assert.True(StampRules.Fits(stamp, ZoneKinds[z]) == (drop[z] == '1'), $"drop {stamp} on {ZoneKinds[z]}");
            Assert.True(StampRules.FitsTap(stamp, ZoneKinds[z]) == (tap[z] == '1'), $"tap {stamp} on {ZoneKinds[z]}");
        }
    }

    [Fact]
    public void ZonesTakeTheirCapacityFromTheirKindAndTheTwoPlaceKindsKeepTheirOwn()
    {
        Assert.Equal(100, StampRules.Capacity(TypeStamp.Top, 3));
        Assert.Equal(1, StampRules.Capacity(TypeStamp.Body, 3));
        Assert.Equal(1000, StampRules.Capacity(TypeStamp.Free, 3));
        Assert.Equal(1000, StampRules.Capacity(TypeStamp.Table, 3));
        Assert.Equal(3, StampRules.Capacity(TypeStamp.Top_Body, 3));
        Assert.Equal(7, StampRules.Capacity(TypeStamp.Top_Free, 7));
    }

    [Theory]
    [InlineData(100, 2f, 0.5f)]
    [InlineData(140, 2f, 0.5f)]
    [InlineData(280, 1f, 0.5f)]
    [InlineData(400, 0.7f, 0.3f)]
    [InlineData(933, 0.3001f, 0.3f)]
    [InlineData(2000, 0.14f, 0.14f)] // a huge picture may not shrink below its own largest scale
    [InlineData(0, 2f, 0.5f)]        // no picture: the defaults
    public void ScaleLimitsFollowThePictureSizeAndTheSmallestNeverExceedsTheLargest(float side, float max, float min)
    {
        var (maxZoomIn, minZoomOut) = StampRules.ScaleLimits(side);
        Assert.Equal(max, maxZoomIn, 3);
        Assert.Equal(min, minZoomOut, 3);
        Assert.True(minZoomOut <= maxZoomIn);
    }
}
