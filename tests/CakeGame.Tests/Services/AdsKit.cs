using CakeGame.Engine;
using Microsoft.Extensions.Time.Testing;
using static CakeGame.Constants;

namespace CakeGame.Tests.Services;

/// <summary>The services started over an ad network double, with a fake local clock, recording the facade's events.</summary>
internal sealed class AdsKit : IDisposable
{
    public GameTestRuntime T { get; }
    public FakeAdNetwork Net { get; }
    public FakeTimeProvider Clock { get; }
    public bool Online = true;
    /// <summary>The facade's events in the order they came ("completed:reason", "skipped", ...).</summary>
    public List<string> Events { get; } = new();

    /// <summary>Tuesday 10 March 2026, 15:00 local, in a zone one hour ahead of UTC.</summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 14, 0, 0, TimeSpan.Zero);

    public AdsKit(FakeAdNetwork? net = null, DateTimeOffset? at = null, TimeZoneInfo? zone = null, bool start = true)
    {
        Net = net ?? new FakeAdNetwork();
        Clock = new FakeTimeProvider(at ?? Start);
        Clock.SetLocalTimeZone(zone ?? TimeZoneInfo.CreateCustomTimeZone("Plus1", TimeSpan.FromHours(1), "Plus1", "Plus1"));
        T = ServiceKit.New(clock: Clock, ads: Net,
            remote: new RemoteConfigSetup { Reachability = new Reachability(() => Online, _ => null) });
        VeskoAdvertising.RewardedAdCompleted += r => Events.Add("completed:" + r);
        VeskoAdvertising.RewardedAdSkipped += () => Events.Add("skipped");
        VeskoAdvertising.OnAdsNoReady += () => Events.Add("noReady");
        VeskoAdvertising.OnNoInternet += () => Events.Add("noInternet");
        VeskoAdvertising.InterstitialAdCompleted += () => Events.Add("interstitial");
        VeskoAdvertising.BannerAdCompleted += h => Events.Add("banner:" + h);
        if (start) StartServices();
    }

    /// <summary>Starts the services and steps until analytics sends, so the names a test reads have arrived.</summary>
    public void StartServices()
    {
        ServiceKit.StartAndSettle(T);
        ServiceKit.StepUntil(T, () => VeskoAnalytics.GetInstance().IsReady, "analytics");
    }

    public AdsManager Ads => AdsManager.instance!;
    public VeskoBaseAds Bridge => VeskoBaseAds.instance!;

    /// <summary>Analytics events sent so far, as "name" or "name:param=value".</summary>
    public List<string> Analytics => ServiceKit.Sdk(T).Recent
        .Select(e => e.Parameters.Length == 0 ? e.Name : e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.ToString()))).ToList();

    public List<string> AdAnalytics => Analytics.Where(n => n.Contains("ads", StringComparison.Ordinal)).ToList();

    /// <summary>A rewarded video the network holds, ready to be shown.</summary>
    public void FillVideo()
    {
        Net.VideoAnswer = _ => LoadAnswer.Fill;
        Net.Video.Holds = true;
    }

    public void Dispose() => T.Dispose();
}
