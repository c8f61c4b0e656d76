/*
 * Checks the daily limit on rewarded videos: where the limit comes from, how the day's count
 * restarts, and the countdown to the next local midnight. The limit is JSON text that can come
 * from the stored preferences, a remote config or a content asset, and unreadable text must leave
 * a usable limit in force. The count and the day of the year are kept in PlayerPrefs, so tests
 * seed these before the services start and read them back afterwards. Fake clocks with fixed time
 * zones decide what "today" is.
 */
using System.Globalization;
using CakeGame.Engine;
using CakeGame.Tests.Popups;

namespace CakeGame.Tests.Services;

public class AdsLimitTests
{
    /// <summary>
    /// Compared character by character with what is stored, so its spacing matters.
    /// </summary>
    private const string Stored4 = "{\"RewardAdsLimit\": 4}";

    /// <summary>
    /// Creates the kit without starting it, writes the preferences, then starts the services. The
    /// order matters: values seeded after the start would come too late for the limit read there.
    /// </summary>
    private static AdsKit StartWith(string? storedLimit = null, DateTimeOffset? at = null, Action? seed = null)
    {
        var k = new AdsKit(at: at, start: false);
        if (storedLimit is not null) PlayerPrefs.SetString(VeskoAdvertising.WATCHED_VIDEO_LIMITED_OLD_CONFIG, storedLimit);
        seed?.Invoke();
        k.StartServices();
        return k;
    }

    [Theory]
    [InlineData("{\"RewardAdsLimit\": 7}", 7, "{\"RewardAdsLimit\": 7}")]
    [InlineData("{}", 0, "{}")]                                   // no member: limit 0
    [InlineData("{\"RewardAdsLimit\": 2, \"other\": 1}", 2, "{\"RewardAdsLimit\": 2, \"other\": 1}")]
    [InlineData("not json", 4, Stored4)]                         // refused: the limit in force stays, nothing stored
    [InlineData("[3]", 4, Stored4)]
    [InlineData("{\"RewardAdsLimit\": \"3\"}", 4, Stored4)]
    [InlineData("{\"RewardAdsLimit\": 3.5}", 4, Stored4)]
    [InlineData("{\"RewardAdsLimit\": true}", 4, Stored4)]
    [InlineData("{\"RewardAdsLimit\": 99999999999}", 4, Stored4)]
    [InlineData("", 4, Stored4)]
    public void ARemoteLimitTextIsTakenOnlyWhenItReads(string remote, int limit, string stored)
    {
        using var k = StartWith(Stored4);
        Assert.Equal(4, VeskoAdvertising.RewardAdsLimit);

        // Hands the text over directly, without a fetch. The last row but one is a whole number,
        // but above 2147483647, the largest int, and so it is refused like the wrong types.
        VeskoAdvertising._instance!.TakeLimitText(remote, Stored4);

        Assert.Equal(limit, VeskoAdvertising.RewardAdsLimit);
        Assert.Equal(stored, PlayerPrefs.GetString(VeskoAdvertising.WATCHED_VIDEO_LIMITED_OLD_CONFIG));
        // Expects the warning exactly in the refused rows. This works because no accepted row uses
        // a limit of 4; a new row that did would need another test for refusal.
        Assert.Equal(stored == Stored4 && limit == 4, k.T.HasLine(LogLevel.Warning, "Ads: the remote video limit is refused"));
    }

    [Theory]
    [InlineData("garbage", null)]
    [InlineData("{\"RewardAdsLimit\": false}", null)]
    [InlineData(null, 12)] // stored as a number, not a text
    public void AnUnreadableStoredLimitFallsBackToTheGamesOwnWithALine(string? storedText, int? storedNumber)
    {
        using var k = StartWith(storedText, seed: () =>
        {
            // Stores the value under the limit's key as an int, so that reading it as text has to
            // cope with the wrong kind of entry.
            if (storedNumber is { } n) PlayerPrefs.SetInt(VeskoAdvertising.WATCHED_VIDEO_LIMITED_OLD_CONFIG, n);
        });
        Assert.Equal(MyConstant.valueLimitVideoReward, VeskoAdvertising.RewardAdsLimit);
        Assert.True(k.T.HasLine(LogLevel.Warning, "Ads: the stored video limit"));
    }

    [Fact]
    public void TheContentAssetGivesTheLimitAndAMissingOneTheBuiltInWithALine()
    {
        using var k = StartWith();
        Assert.Equal(15, VeskoAdvertising.RewardAdsLimit);
        Assert.Equal("{\"RewardAdsLimit\": 15}", Content.LoadText(VeskoAdvertising.LimitAsset)!.text);
        Assert.False(k.T.HasLine(LogLevel.Warning, "Ads:"));

        // Asks for an asset that does not exist, with no stored limit to take precedence, which
        // leaves the built-in text as the answer.
        Assert.Equal(Ads_LimitRewardAdsConfig.BuiltIn, VeskoAdvertising.StoredConfig("RemoteConfig/NotThere"));
        Assert.True(k.T.HasLine(LogLevel.Warning, "Ads: no 'RemoteConfig/NotThere'; the video limit is 15"));
    }

    [Fact]
    public void ALimitOfSevenFromTheRemoteFileIsStoredOnTheSecondLaunch()
    {
        // One folder serves both launches, so the second can find what the first one fetched.
        var data = GameTestRuntime.NewDataPath();
        try
        {
            var source = Path.Combine(data, "source.json");
            Directory.CreateDirectory(data);
            File.WriteAllText(source, "{\"Ads_LimitRewardAdsConfig\": {\"RewardAdsLimit\": 7}}");
            for (int launch = 1; launch <= 2; launch++)
            {
                // Disposed at the end of each round, so the next round starts new services over
                // the same folder, as a restarted game would.
                using var t = ServiceKit.New(remote: new RemoteConfigSetup { DataPath = data, Source = source });
                ServiceKit.AddStarter();
                // Waits for the fetch and then for the activation, as the two finish separately
                // and the limit depends on which set is active when the fetch is reported.
                ServiceKit.StepUntil(t, () => VeskoRemoteConfig.IsFetched, "the fetch");
                ServiceKit.StepUntil(t, () => ServiceKit.Sdk(t).RemoteConfig.LastActivation?.IsCompleted == true, "the activation");
                t.Run(3);
                PlayerPrefs.Save();
                // The first launch hears of the fetch while the earlier (empty) set is still active.
                Assert.Equal(launch == 2 ? "{\"RewardAdsLimit\":7}" : null, PlayerPrefs.ValueText(VeskoAdvertising.WATCHED_VIDEO_LIMITED_OLD_CONFIG) is null
                    ? null : PlayerPrefs.GetString(VeskoAdvertising.WATCHED_VIDEO_LIMITED_OLD_CONFIG).Replace(" ", ""));
                // The first launch still runs on the asset's 15; the fetched 7 takes effect one
                // launch later.
                Assert.Equal(launch == 2 ? 7 : 15, VeskoAdvertising.RewardAdsLimit);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // ------------------------------------------------------------------ the day

    public static TheoryData<string, int?, int?, DateTimeOffset, int, bool, int, int> Days => new()
    {
        // case, stored day, stored count, now (UTC), limit -> reached, count after, day after
        { "first check ever", null, null, new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero), 15, false, 0, 69 },
        { "same day, used up", 69, 15, new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero), 15, true, 15, 69 },
        { "clock set back across the key", 65, 9, new(2026, 3, 5, 12, 0, 0, TimeSpan.Zero), 5, false, 0, 64 },
        { "same calendar day a year later", 69, 5, new(2027, 3, 10, 12, 0, 0, TimeSpan.Zero), 5, true, 5, 69 },
        { "day 366 then day 1", 366, 5, new(2029, 1, 1, 12, 0, 0, TimeSpan.Zero), 5, false, 0, 1 },
        { "local date, not UTC: 23:30 UTC is tomorrow an hour ahead", 69, 5, new(2026, 3, 10, 23, 30, 0, TimeSpan.Zero), 5, false, 0, 70 },
        { "limit 0 refuses everything", null, null, new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero), 0, true, 0, 69 },
    };

    /// <summary>
    /// Days are stored as the day of the year: 10 March 2026 is 31 + 28 + 10 = 69 and 5 March is
    /// 64. In the leap year 2028 the last day is 366, and the next day is 1. Any stored day other
    /// than today's restarts the count, even a later one; an equal number keeps it, even from
    /// another year.
    /// </summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void TheLimitCheckRestartsTheCountOnANewDay(string name, int? storedDay, int? storedCount, DateTimeOffset now, int limit,
        bool reached, int countAfter, int dayAfter)
    {
        using var k = StartWith($"{{\"RewardAdsLimit\": {limit}}}", at: now, seed: () =>
        {
            if (storedDay is { } d) PlayerPrefs.SetInt(VeskoAdvertising.LAST_WATCHED_VIDEO_TIME, d);
            if (storedCount is { } c) PlayerPrefs.SetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY, c);
        });
        // The check also writes: it must run before the preferences are read, because it is what
        // stores the new day and the zeroed count.
        Assert.True(reached == VeskoAdvertising.IsReachVideoLimit(), name);
        Assert.Equal((countAfter, dayAfter),
            (PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY), PlayerPrefs.GetInt(VeskoAdvertising.LAST_WATCHED_VIDEO_TIME)));
    }

    [Fact]
    public void WithALimitOfThreeTheFourthCheckRefusesAndTheNextDayStartsAtOne()
    {
        using var k = StartWith("{\"RewardAdsLimit\": 3}");
        for (int i = 0; i < 3; i++)
        {
            Assert.False(VeskoAdvertising.IsReachVideoLimit());
            // The network double must hold a video before each show; the reward callback is what
            // raises the count, so three rounds bring it to the limit of three.
            k.Net.Video.Holds = true;
            VeskoAdvertising.ShowRewardedAd("show_video_get_coin");
            k.Net.Video.Rewarded(1);
            k.Net.Video.Closed();
            k.T.Step();
        }
        Assert.True(VeskoAdvertising.IsReachVideoLimit());
        Assert.Equal(3, VeskoAdvertising._instance!.GetWatchRewardAdsNumberToday());

        // Moves to day 70 without calling the limit check, so the count can become 1 only if
        // counting a watched video restarts the day by itself. Otherwise it would be 4.
        k.Clock.Advance(TimeSpan.FromDays(1));
        k.Net.Video.Holds = true;
        VeskoAdvertising.ShowRewardedAd("show_video_get_coin");
        k.Net.Video.Rewarded(1);
        k.T.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
        Assert.Equal(70, PlayerPrefs.GetInt(VeskoAdvertising.LAST_WATCHED_VIDEO_TIME));
    }

    // ------------------------------------------------------------------ the countdown

    // Clocks go forward on the last Sunday of March at 02:00 and back on the last Sunday of October at 03:00.
    private static readonly TimeZoneInfo s_summerTime = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test", "Test Summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// Part seconds are rounded up: half a second after midnight leaves 86399.5 s, given as 86400,
    /// and 0.8 s before midnight is given as 1. Other rows are plain arithmetic, such as 21:58:57,
    /// which leaves 2 h 1 min 3 s or 7263 s. The days on which the clocks change have 23 hours
    /// (82800 s) and 25 hours (90000 s).
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T00:00:00.5", 86400, "24:00:00")] // the first second after midnight
    [InlineData("2026-03-10T23:59:59.2", 1, "00:00:01")]     // the last second before it
    [InlineData("2026-03-10T00:00:01", 86399, "23:59:59")]
    [InlineData("2026-03-10T23:59:59", 1, "00:00:01")]
    [InlineData("2026-03-10T12:00:00", 43200, "12:00:00")]
    [InlineData("2026-03-10T21:58:57", 7263, "02:01:03")]
    [InlineData("2026-03-29T00:00:00.5", 82800, "23:00:00")] // a 23-hour day
    [InlineData("2026-10-25T00:00:00.5", 90000, "25:00:00")] // a 25-hour day
    [InlineData("2026-10-25T02:30:00", 77400, "21:30:00")] // before the hour comes back
    public void TheCountdownRunsToTheNextLocalMidnight(string local, int seconds, string shown)
    {
        var at = DateTime.Parse(local, CultureInfo.InvariantCulture);
        // For a local time that occurs twice, GetUtcOffset gives the standard offset. So 02:30 on
        // the October day is the second 02:30, with 21.5 hours or 77400 s left.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(at, s_summerTime.GetUtcOffset(at)));
        clock.SetLocalTimeZone(s_summerTime);
        Assert.Equal(seconds, LocalDay.SecondsUntilNextMidnight(clock));

        using var r = new PopupRig();
        // The popup reads its rig's own clock, so that one gets the same zone and moment; the text
        // must then agree with the seconds checked above.
        r.T.Clock.SetLocalTimeZone(s_summerTime);
        r.T.Clock.AdjustTime(clock.GetUtcNow());
        var popup = r.Popups.OnShowLimitVideoReward()!;
        r.Step();
        Assert.Equal(shown, popup.textTime!.text);
    }

    [Fact]
    public void ThePopupSaysHowManyWereWatchedAndItsCountdownFollowsGameTime()
    {
        using var r = new PopupRig();
        PlayerPrefs.SetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY, 15);
        var popup = r.Popups.OnShowLimitVideoReward()!;
        r.Step();
        Assert.Equal("You have watched all of 15 video today. please visit dorevoruze.", popup.textContent!.text);
        Assert.Equal("14:00:00", popup.textTime!.text); // 10:00 in a UTC zone

        // Stops game time while the clock moves on five seconds, which separates the two sources:
        // the text must not change although midnight has come nearer.
        Time.timeScale = 0f;
        r.T.Clock.Advance(TimeSpan.FromSeconds(5));
        r.RunSeconds(3f);
        Assert.Equal("14:00:00", popup.textTime.text); // frozen with the game

        Time.timeScale = 1f;
        // A little over one game second lets the text refresh once. It then drops by the five
        // seconds the clock has moved, since the remaining time is worked out from the clock and
        // not counted down.
        r.RunSeconds(1.1f);
        Assert.Equal("13:59:55", popup.textTime.text);

        // Pressed twice to check that a second press while the popup is closing does no harm.
        popup.btClose!.Press();
        popup.btClose.Press();
        r.RunSeconds(0.7f);
        // Uses the == operator because a destroyed engine object compares equal to null while the
        // C# reference itself is not null, so Assert.Null would fail.
        Assert.True(popup == null);
        Assert.Equal(15, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
    }
}
