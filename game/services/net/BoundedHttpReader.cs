using System.Net;
using System.Net.Http.Headers;

namespace CakeGame;

/// <summary>How a read through <see cref="BoundedHttpReader"/> went wrong before an answer was complete.</summary>
public enum HttpReadFailure
{
    /// <summary>The address (or a redirect) breaks <see cref="AddressRule"/>; nothing was sent there.</summary>
    Refused,
    /// <summary>No complete answer within the time allowed.</summary>
    Timeout,
    /// <summary>The connection failed, was refused or closed before the body ended.</summary>
    Network,
    /// <summary>The body went past the byte cap; reading stopped there.</summary>
    TooLarge,
    /// <summary>More redirects than allowed, or one without a target.</summary>
    Redirects,
}

public sealed class HttpReadException(HttpReadFailure failure, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public HttpReadFailure Failure { get; } = failure;
}

/// <summary>An answer read to its end: status, headers and (for the byte form) the body.</summary>
public sealed record HttpAnswer(Uri Address, HttpStatusCode Status, HttpResponseHeaders Headers, byte[] Body)
{
    public bool IsSuccess => (int)Status is >= 200 and <= 299;

    /// <summary>The moment a Retry-After header names (seconds from <paramref name="now"/> or a date); null without one.</summary>
    public DateTimeOffset? RetryAfter(DateTimeOffset now) => Headers.RetryAfter switch
    {
        { Delta: { } delta } => now + delta,
        { Date: { } date } => date,
        _ => null,
    };
}

/// <summary>
/// GET requests that cannot hang or flood the game: the whole exchange (connection, headers, body)
/// must end within the timeout, the body is read only up to the byte cap whatever Content-Length
/// claims, and every address, redirects included, must pass <see cref="AddressRule"/> before it is
/// contacted. Failures come back as <see cref="HttpReadException"/>; any HTTP status is an answer.
/// </summary>
public sealed class BoundedHttpReader
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int MaxRedirects = 5;

    // One connection pool for the process. Redirects are followed here so each target is checked,
    // and no proxy is used: the address the rule allowed is the one contacted.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public BoundedHttpReader(TimeSpan timeout, long maxBytes)
    {
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout));
        if (maxBytes < 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        Timeout = timeout;
        MaxBytes = maxBytes;
    }

    public TimeSpan Timeout { get; }
    public long MaxBytes { get; }

    /// <summary>Reads the answer with its body (the body only of a successful status).</summary>
    public async Task<HttpAnswer> GetAsync(Uri address, CancellationToken cancel = default)
    {
        using var body = new MemoryStream();
        var answer = await GetAsync(address, body, cancel).ConfigureAwait(false);
        return answer with { Body = body.ToArray() };
    }

    /// <summary>Copies the body of a successful answer into <paramref name="destination"/>, at most <see cref="MaxBytes"/>.</summary>
    public async Task<HttpAnswer> GetAsync(Uri address, Stream destination, CancellationToken cancel = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                if (AddressRule.WhyRefused(address) is { } why)
                    throw new HttpReadException(HttpReadFailure.Refused, $"refused {address}: {why}");
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (redirects == MaxRedirects)
                        throw new HttpReadException(HttpReadFailure.Redirects, $"more than {MaxRedirects} redirects from {address}");
                    var next = response.Headers.Location
                        ?? throw new HttpReadException(HttpReadFailure.Redirects, $"redirect without a target from {address}");
                    address = next.IsAbsoluteUri ? next : new Uri(address, next);
                    continue;
                }
                var answer = new HttpAnswer(address, response.StatusCode, response.Headers, []);
                if (answer.IsSuccess) await CopyCapped(response.Content, destination, address, timeout.Token).ConfigureAwait(false);
                return answer;
            }
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new HttpReadException(HttpReadFailure.Timeout, $"no complete answer from {address} within {Timeout.TotalSeconds:0.###} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new HttpReadException(HttpReadFailure.Network, $"{address}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new HttpReadException(HttpReadFailure.Network, $"{address}: {e.Message}", e);
        }
    }

    private async Task CopyCapped(HttpContent content, Stream destination, Uri address, CancellationToken cancel)
    {
        await using var source = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        if (!await CopyCappedAsync(source, destination, MaxBytes, cancel).ConfigureAwait(false))
            throw new HttpReadException(HttpReadFailure.TooLarge, $"{address}: the answer is larger than {MaxBytes} bytes");
    }

    /// <summary>Copies at most <paramref name="maxBytes"/>; false (and stops reading) as soon as there is more.</summary>
    internal static async Task<bool> CopyCappedAsync(Stream source, Stream destination, long maxBytes, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        long total = 0;
        while (true)
        {
            // Ask for one byte past the cap at most: enough to know there is too much, no more.
            int want = (int)Math.Min(buffer.Length, maxBytes - total + 1);
            int n = await source.ReadAsync(buffer.AsMemory(0, want), cancel).ConfigureAwait(false);
            if (n == 0) return true;
            total += n;
            if (total > maxBytes) return false;
            await destination.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
        }
    }

    private static bool IsRedirect(HttpStatusCode s) =>
        s is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
