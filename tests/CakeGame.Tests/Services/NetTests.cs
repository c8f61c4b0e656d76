/*
 * Pins down three things: which addresses may be read, when the network counts as available, and
 * how the bounded HTTP reader ends a read. The HTTP tests script answers on a loopback server,
 * read them through a new reader made by Reader, and use FailureOf to turn the thrown exception
 * into the failure kind to compare. An answer has to be registered before the read that asks for
 * its path. A server belongs to one test and is disposed with it, so hit counts start from zero
 * there.
 */
using System.Net;
using System.Text;

namespace CakeGame.Tests.Services;

public class NetTests
{
    [Theory]
    [InlineData("https://config.example.org/remote.json", true)]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("http://127.45.6.7/a", true)]
    [InlineData("http://[::1]:9000/a", true)]
    [InlineData("http://localhost/a", true)]
    [InlineData("http://LocalHost:1/a", true)]
    [InlineData("http://192.0.2.10/a", false)]
    [InlineData("http://10.0.0.1/a", false)]
    [InlineData("http://128.0.0.1/a", false)]
    [InlineData("http://localhost.example.org/a", false)]
    [InlineData("http://127.0.0.1.example.org/a", false)]
    [InlineData("http://example.org/a", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/a", false)]
    [InlineData("ws://127.0.0.1/a", false)]
    public void AddressRuleAllowsHttpsAnywhereAndHttpOnlyOnThisMachine(string address, bool allowed)
    {
        Assert.Equal(allowed, AddressRule.IsAllowed(new Uri(address)));
    }

    /// <summary>
    /// A trimmed "1" forces offline; "0" and "yes" leave the probe's answer standing. The last row
    /// shows that an unset variable does not turn a failed probe into an available network.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("1", true, false)]
    [InlineData(" 1 ", true, false)]
    [InlineData("0", true, true)]
    [InlineData("yes", true, true)]
    [InlineData(null, false, false)]
    public void ReachabilityIsTheProbeUnlessForcedOffline(string? offline, bool probe, bool available)
    {
        // The lookup answers for OfflineVariable alone, so reading the setting under another name
        // would yield null and fail the forced rows.
        var r = new Reachability(() => probe, name => name == Reachability.OfflineVariable ? offline : null);
        Assert.Equal(available, r.IsNetworkAvailable);
    }

    // A generous default: on a loaded machine a framing failure must not turn into a timeout.
    private static BoundedHttpReader Reader(int maxBytes = 1024, double timeoutSeconds = 30) =>
        new(TimeSpan.FromSeconds(timeoutSeconds), maxBytes);

    /// <summary>
    /// ThrowsAsync wants exactly HttpReadException, so a raw HttpRequestException or cancellation
    /// escaping the reader fails the test too.
    /// </summary>
    private static async Task<HttpReadFailure> FailureOf(Func<Task> read) =>
        (await Assert.ThrowsAsync<HttpReadException>(read)).Failure;

    [Fact]
    public async Task BodyUpToTheCapIsReadWithStatusAndHeaders()
    {
        using var server = new LoopbackHttpServer();
        // 1024 bytes equal Reader's default cap, which is therefore inclusive; the 1025 bytes of
        // /over-by-one are refused.
        var body = Encoding.ASCII.GetBytes(new string('x', 1024));
        server.Answer("/exact", new ScriptedAnswer { Body = body, Headers = [("X-Note", "hello")] });
        server.Answer("/missing", new ScriptedAnswer { Status = 404, Body = "gone"u8.ToArray() });

        var ok = await Reader().GetAsync(server.Url("/exact"));
        Assert.Equal(HttpStatusCode.OK, ok.Status);
        Assert.Equal(body, ok.Body);
        Assert.Equal("hello", ok.Headers.GetValues("X-Note").Single());

        // An error status is returned as a reply, not thrown, so callers must look at Status or
        // IsSuccess themselves.
        var missing = await Reader().GetAsync(server.Url("/missing"));
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.False(missing.IsSuccess);
    }

    [Fact]
    public async Task BodiesPastTheCapOrCutShortFailWhateverContentLengthSays()
    {
        using var server = new LoopbackHttpServer();
        var big = new byte[200 * 1024];
        // With no length announced, the cap can be enforced just by counting bytes as they arrive.
        server.Answer("/no-length", new ScriptedAnswer { Body = big, OmitContentLength = true });
        server.Answer("/lies-small", new ScriptedAnswer { Body = big, ClaimedLength = 10, CloseAfterBodyBytes = big.Length });
        server.Answer("/over-by-one", new ScriptedAnswer { Body = new byte[1025] });
        // A huge claim must not be believed (nothing is sized from it); the body then ends early.
        server.Answer("/claims-huge", new ScriptedAnswer { Body = new byte[100], ClaimedLength = 10L << 30 });
        // Both 300 and 800 lie under the cap of 1024, so the early close itself has to fail the
        // read; a short body must not pass as whole.
        server.Answer("/cut", new ScriptedAnswer { Body = new byte[800], CloseAfterBodyBytes = 300 });

        Assert.Equal(HttpReadFailure.TooLarge, await FailureOf(() => Reader().GetAsync(server.Url("/no-length"))));
        Assert.Equal(HttpReadFailure.TooLarge, await FailureOf(() => Reader().GetAsync(server.Url("/over-by-one"))));
        // Ten GiB are claimed against a cap of 1 MiB, yet the expected kind is Network: the 100
        // bytes that arrive stay under the cap, and the missing rest is the failure.
        Assert.Equal(HttpReadFailure.Network, await FailureOf(() => Reader(maxBytes: 1 << 20).GetAsync(server.Url("/claims-huge"))));
        Assert.Equal(HttpReadFailure.Network, await FailureOf(() => Reader().GetAsync(server.Url("/cut"))));

        // Content-Length 10 is what HttpClient frames by: ten bytes, within the cap.
        Assert.Equal(10, (await Reader().GetAsync(server.Url("/lies-small"))).Body.Length);
    }

    [Fact]
    public async Task SilenceBeforeTheAnswerOrInsideTheBodyTimesOut()
    {
        using var server = new LoopbackHttpServer();
        server.Answer("/silent", new ScriptedAnswer { Body = "{}"u8.ToArray(), Delay = TimeSpan.FromSeconds(60) });
        // The time limit has to span the body as well. If it ended once the headers were in, this
        // read would sit through the 60 seconds.
        server.Answer("/slow-body", new ScriptedAnswer { Body = "{}"u8.ToArray(), DelayBeforeBody = TimeSpan.FromSeconds(60) });

        Assert.Equal(HttpReadFailure.Timeout, await FailureOf(() => Reader(timeoutSeconds: 0.3).GetAsync(server.Url("/silent"))));
        Assert.Equal(HttpReadFailure.Timeout, await FailureOf(() => Reader(timeoutSeconds: 0.3).GetAsync(server.Url("/slow-body"))));
    }

    [Fact]
    public async Task ARefusedConnectionIsANetworkFailure()
    {
        Assert.Equal(HttpReadFailure.Network, await FailureOf(() => Reader().GetAsync(LoopbackHttpServer.RefusingUrl("/x"))));
    }

    [Fact]
    public async Task RedirectsAreFollowedOnlyToAllowedAddresses()
    {
        using var server = new LoopbackHttpServer();
        // The target is relative and must be resolved against the requested address. Address then
        // reports where the read ended, /here, not where it began.
        server.Answer("/moved", ScriptedAnswer.Redirect("/here", 301));
        server.Answer("/here", ScriptedAnswer.Json("{\"a\":1}"));
        server.Answer("/away", ScriptedAnswer.Redirect("http://192.0.2.10/steal"));
        server.Answer("/file", ScriptedAnswer.Redirect("file:///etc/passwd"));
        server.Answer("/loop", ScriptedAnswer.Redirect("/loop"));

        var followed = await Reader().GetAsync(server.Url("/moved"));
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(followed.Body));
        Assert.Equal(server.Url("/here"), followed.Address);

        // The first address is loopback and allowed, so Refused can come just from checking the
        // redirect's target as well.
        Assert.Equal(HttpReadFailure.Refused, await FailureOf(() => Reader().GetAsync(server.Url("/away"))));
        Assert.Equal(HttpReadFailure.Refused, await FailureOf(() => Reader().GetAsync(server.Url("/file"))));
        Assert.Equal(HttpReadFailure.Redirects, await FailureOf(() => Reader().GetAsync(server.Url("/loop"))));
        // The first request is not a redirect, hence the extra one: a limit of 5 would give 6
        // hits.
        Assert.Equal(1 + BoundedHttpReader.MaxRedirects, server.HitsOf("/loop"));
    }

    [Fact]
    public async Task ARefusedAddressIsNeverContacted()
    {
        // The documentation range: nothing answers there. Refused (not Timeout or Network) means the
        // rule stopped the read before a connection was tried.
        Assert.Equal(HttpReadFailure.Refused, await FailureOf(() => Reader().GetAsync(new Uri("http://192.0.2.10:9/x"))));
    }

    [Fact]
    public async Task RetryAfterReadsSecondsOrADate()
    {
        using var server = new LoopbackHttpServer();
        server.Answer("/seconds", new ScriptedAnswer { Status = 429, Headers = [("Retry-After", "120")] });
        server.Answer("/date", new ScriptedAnswer { Status = 429, Headers = [("Retry-After", "Wed, 21 Oct 2026 07:28:00 GMT")] });
        server.Answer("/none", new ScriptedAnswer { Status = 429 });
        var now = new DateTimeOffset(2026, 10, 21, 7, 0, 0, TimeSpan.Zero);

        // Seconds are added to the given time, so 07:00:00 becomes 07:02:00. A date stands as it
        // is: 07:28:00 is 28 minutes on. Without the header the result is null, which keeps "no
        // wait given" apart from "wait until now".
        Assert.Equal(now.AddSeconds(120), (await Reader().GetAsync(server.Url("/seconds"))).RetryAfter(now));
        Assert.Equal(now.AddMinutes(28), (await Reader().GetAsync(server.Url("/date"))).RetryAfter(now));
        Assert.Null((await Reader().GetAsync(server.Url("/none"))).RetryAfter(now));
    }
}
