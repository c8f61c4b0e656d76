/*
 * Checks the text form of time stamps, which is the number DateTime.ToBinary gives, written in
 * decimal. Format and Now make the text, TryParse turns it into a moment, and ToLocal gives the
 * wall time. Now, ToLocal and the short TryParse are used with a test runtime and its clock, while
 * the longer TryParse takes the zone as an argument and is tested without a runtime.
 */
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Core;

public class TimeStampTextTests
{
    /// <summary>
    /// A made-up zone with a fixed offset and no summer time, so the results are the same on every
    /// machine.
    /// </summary>
    private static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    [Fact]
    public void AKnownLocalTimeHasTheBinaryDateText()
    {
        // 02:00 on 1 January 2024 at +02:00 is midnight UTC: 638396640000000000 ticks, with bit 63 set.
        var clock = new FakeTimeProvider(new DateTimeOffset(2024, 1, 1, 2, 0, 0, TimeSpan.FromHours(2)));
        clock.SetLocalTimeZone(PlusTwo);
        using var t = new CoreTestRuntime(clock);

        Assert.Equal("-8584975396854775808", TimeStampText.Now());
        Assert.True(TimeStampText.TryParse("-8584975396854775808", out var back));
        // The text holds UTC ticks, so the two hours of the zone must be added again to get back
        // to 02:00.
        Assert.Equal(new DateTime(2024, 1, 1, 2, 0, 0), TimeStampText.ToLocal(back));
    }

    [Theory]
    [InlineData(2024, 5, 6, 10, 30)]
    [InlineData(2023, 12, 31, 23, 59)]
    [InlineData(2031, 7, 1, 0, 0)]
    public void TheTextIsWhatDotNetWritesForALocalDate(int y, int mo, int d, int h, int mi)
    {
        // On the system's own zone our text must match DateTime.ToBinary of a local time exactly,
        // so stamps written by the other builds of the game read the same.
        var local = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local);
        var expected = local.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The flag for local time is the top bit of the number, which is also its sign, so such a
        // stamp is negative.
        Assert.StartsWith("-", expected);
        Assert.Equal(expected, TimeStampText.Format(new DateTimeOffset(local)));

        Assert.True(TimeStampText.TryParse(expected, TimeZoneInfo.Local, out var moment));
        // Both sides are compared in UTC, because a DateTime and a DateTimeOffset hold the local
        // offset in different ways.
        Assert.Equal(DateTime.FromBinary(local.ToBinary()).ToUniversalTime(), moment.UtcDateTime);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("1.5")]
    [InlineData("99999999999999999999")]
    [InlineData("-1")] // local flag with ticks just below the ceiling: before year 1
    public void TextsThatAreNoMomentDoNotParse(string? text)
    {
        Assert.False(TimeStampText.TryParse(text, TimeZoneInfo.Utc, out _));
    }

    [Fact]
    public void UtcAndUnflaggedDatesAreReadToo()
    {
        var utc = new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Utc);
        // A date marked as UTC already names its moment, so the zone passed in must not shift it:
        // 08:00 stays 08:00.
        Assert.True(TimeStampText.TryParse(utc.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), PlusTwo, out var a));
        Assert.Equal(utc, a.UtcDateTime);
        var wall = new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Unspecified);
        // A date with no flag is taken as wall time in the zone passed in, so 10:00 at +02:00
        // gives the same 08:00 UTC.
        Assert.True(TimeStampText.TryParse(wall.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), PlusTwo, out var b));
        Assert.Equal(utc, b.UtcDateTime);
    }
}
