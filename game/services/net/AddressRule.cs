using System.Net;

namespace CakeGame;

/// <summary>
/// Which addresses the game may contact: https anywhere, plain http only on this machine (127.0.0.0/8,
/// ::1, localhost), where nothing travels over a network. Every other address is refused before any
/// request is made; redirects are checked by the same rule.
/// </summary>
public static class AddressRule
{
    /// <summary>Null when <paramref name="address"/> may be contacted, else why not.</summary>
    public static string? WhyRefused(Uri address)
    {
        if (!address.IsAbsoluteUri) return "it is not an absolute address";
        if (address.Scheme == Uri.UriSchemeHttps) return null;
        if (address.Scheme != Uri.UriSchemeHttp) return $"'{address.Scheme}:' is not https or http";
        return IsLoopbackHost(address.Host) ? null : "plain http is only allowed to this machine";
    }

    public static bool IsAllowed(Uri address) => WhyRefused(address) is null;

    /// <summary>localhost, any 127.x.x.x or ::1; a name that merely resolves there does not count.</summary>
    public static bool IsLoopbackHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        var bare = host.Length > 2 && host[0] == '[' && host[^1] == ']' ? host[1..^1] : host;
        return IPAddress.TryParse(bare, out var ip) && IPAddress.IsLoopback(ip);
    }
}
