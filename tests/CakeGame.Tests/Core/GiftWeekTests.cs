/*
 * Checks the weekly gift, which counts days on which the player turns up and pays them out in
 * diamonds on Monday. Each test sets a fake clock, seeds the stored count and time stamp in
 * PlayerPrefs, and only then boots the game. CheckNumberGiftWeek runs first and may add a day,
 * then CheckOpenGiftWeek pays what is held. The results are read both from the game object and
 * from PlayerPrefs, since the two must agree.
 */
using CakeGame.Engine;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Core;

public class GiftWeekTests
{
    // 1 January 2024 was a Monday.
    private static DateTimeOffset At(DayOfWeek day) =>
        new DateTimeOffset(2024, 1, 1, 10, 0, 0, TimeSpan.Zero).AddDays(((int)day + 6) % 7);

    private static CoreTestRuntime RuntimeAt(DateTimeOffset now)
    {
        var clock = new FakeTimeProvider(now);
        // With the clock's zone at UTC, 10:00 on the day picked by At is 10:00 local time too, so
        // the weekday cannot shift with the machine's zone.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return new CoreTestRuntime(clock);
    }

    /// <summary>
    /// Marks a case where no stamp is stored at all. It lies far outside the real ages, which
    /// include negative ones for stamps in the future.
    /// </summary>
    private const int NoStamp = int.MinValue;

    /// <summary>
    /// Crosses 7 weekdays, 6 held counts and 5 stamp ages into 210 cases. An age of -3 is a stamp
    /// three days ahead, 0 is today, and 6 shows that a long absence still adds one day only.
    /// </summary>
    public static IEnumerable<object[]> Grid()
    {
        foreach (var day in Enum.GetValues<DayOfWeek>())
            for (int held = 0; held <= 5; held++)
                foreach (int age in new[] { NoStamp, -3, 0, 1, 6 })
                    yield return new object[] { day, held, age };
    }

    [Theory]
    [MemberData(nameof(Grid))]
    public void EachCheckCountsAtMostOneDayAndMondayPaysThem(DayOfWeek day, int held, int stampAgeDays)
    {
        var now = At(day);
        using var t = RuntimeAt(now);
        PlayerPrefs.SetInt(MyConstant.keyNumberGiftWeek, held);
        if (stampAgeDays != NoStamp) PlayerPrefs.SetString(MyConstant.keyTimeLastOpenGiftWeek, TimeStampText.Format(now.AddDays(-stampAgeDays)));
        var gm = t.Boot();
        int diamondsBefore = gm.diamond;

        gm.CheckNumberGiftWeek();

        bool monday = day == DayOfWeek.Monday;
        // A Monday with days already held adds nothing, because that week is due for payment
        // first. A Monday with 0 held and a stamp one day old does count, so the 1 is paid
        // straight away by the next call.
        bool counts = !(monday && held > 0) && stampAgeDays != NoStamp && stampAgeDays >= 1 && held < 5;
        int afterCheck = counts ? held + 1 : held;
        Assert.Equal(afterCheck, gm.numberGiftWeek);
        Assert.Equal(afterCheck, PlayerPrefs.GetInt(MyConstant.keyNumberGiftWeek));

        gm.CheckOpenGiftWeek();

        // One diamond is paid per day held, but a full five pays 7. On other days the count is
        // carried on unpaid.
        int paid = monday && afterCheck > 0 ? (afterCheck == 5 ? 7 : afterCheck) : 0;
        Assert.Equal(diamondsBefore + paid, gm.diamond);
        Assert.Equal(paid > 0 ? 0 : afterCheck, PlayerPrefs.GetInt(MyConstant.keyNumberGiftWeek));
        // The stamp is now unless the old one stood and nothing happened.
        bool stampMoved = counts || paid > 0 || stampAgeDays == NoStamp || stampAgeDays < 0;
        // A Tuesday with 5 held and a stamp 6 days old neither counts nor pays, so its old stamp
        // must survive. A Monday with 3 held pays, and that alone moves the stamp.
        var expectedStamp = stampMoved ? now : now.AddDays(-stampAgeDays);
        Assert.Equal(TimeStampText.Format(expectedStamp), PlayerPrefs.GetString(MyConstant.keyTimeLastOpenGiftWeek));
    }

    [Fact]
    public void ASecondCheckOnTheSameDayAddsNothing()
    {
        var now = At(DayOfWeek.Tuesday);
        using var t = RuntimeAt(now);
        PlayerPrefs.SetString(MyConstant.keyTimeLastOpenGiftWeek, TimeStampText.Format(now.AddDays(-2)));
        var gm = t.Boot();
        gm.CheckNumberGiftWeek();
        t.Clock.Advance(TimeSpan.FromHours(5));
        // At 15:00 the stamp is five hours old, so the count stays at 1 even though two days had
        // passed before the first check.
        gm.CheckNumberGiftWeek();
        Assert.Equal(1, gm.numberGiftWeek);
        t.Clock.Advance(TimeSpan.FromHours(20)); // a whole day since the last count
        gm.CheckNumberGiftWeek();
        Assert.Equal(2, gm.numberGiftWeek);
    }

    [Fact]
    public void AWeekIsPaidOnceEvenWhenTheChecksRunAgain()
    {
        var now = At(DayOfWeek.Monday);
        using var t = RuntimeAt(now);
        PlayerPrefs.SetInt(MyConstant.keyNumberGiftWeek, 5);
        var gm = t.Boot();
        // The first round pays and sets the stored count to 0. The later rounds find a stamp from
        // the same moment and no days held, so they neither count nor pay.
        for (int i = 0; i < 3; i++)
        {
            gm.CheckNumberGiftWeek();
            gm.CheckOpenGiftWeek();
        }
        // The 2 is what a fresh game starts with, and the 7 is the pay for a full week.
        Assert.Equal(2 + 7, gm.diamond);
        Assert.Equal(new[] { "diamond_income_5" }, t.Analytics);
    }

    [Fact]
    public void AStampInTheFutureIsReplacedByNowAndCountsNoDay()
    {
        var now = At(DayOfWeek.Wednesday);
        using var t = RuntimeAt(now);
        PlayerPrefs.SetString(MyConstant.keyTimeLastOpenGiftWeek, TimeStampText.Format(now.AddDays(30)));
        var gm = t.Boot();
        gm.CheckNumberGiftWeek();
        Assert.Equal(0, gm.numberGiftWeek);
        Assert.Equal(TimeStampText.Format(now), PlayerPrefs.GetString(MyConstant.keyTimeLastOpenGiftWeek));
        Assert.True(t.Logged(LogLevel.Warning, "lies in the future"));

        // Counting resumes a day after the repaired stamp rather than 30 days later.
        t.Clock.Advance(TimeSpan.FromDays(1));
        gm.CheckNumberGiftWeek();
        Assert.Equal(1, gm.numberGiftWeek);
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void AStampThatDoesNotParseReadsAsAbsent(string stored)
    {
        var now = At(DayOfWeek.Friday);
        using var t = RuntimeAt(now);
        PlayerPrefs.SetString(MyConstant.keyTimeLastOpenGiftWeek, stored);
        var gm = t.Boot();
        gm.CheckNumberGiftWeek();
        Assert.Equal(0, gm.numberGiftWeek);
        Assert.Equal(TimeStampText.Format(now), PlayerPrefs.GetString(MyConstant.keyTimeLastOpenGiftWeek));
        Assert.True(t.Logged(LogLevel.Warning, "holds no time stamp"));
    }

    [Fact]
    public void AnEditedCountAboveFiveIsHeldAtFive()
    {
        var now = At(DayOfWeek.Monday);
        using var t = RuntimeAt(now);
        PlayerPrefs.SetInt(MyConstant.keyNumberGiftWeek, 40);
        var gm = t.Boot();
        gm.CheckNumberGiftWeek();
        gm.CheckOpenGiftWeek();
        // Without the cap the 40 would miss the full-week case of exactly five, so the pay of 7
        // shows that it was cut to 5.
        Assert.Equal(2 + 7, gm.diamond);
    }
}
