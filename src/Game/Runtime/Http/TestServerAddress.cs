using System.Net;

namespace CrashCourse.Game;

/// <summary>Where the test server's client key may travel.</summary>
public static class TestServerAddress
{
    /// <summary>
    /// Whether a request to <paramref name="address"/> may carry <paramref name="clientAppKey"/>: always when the key
    /// is empty; otherwise over https, or over plain http only to this machine (127.0.0.0/8, ::1, "localhost"),
    /// unless this is a development build. An address that is not absolute http or https carries no key.
    /// </summary>
    public static bool MayCarryClientKey(string address, string clientAppKey, bool isDevelopmentBuild)
    {
        if (string.IsNullOrEmpty(clientAppKey))
            return true;
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        if (uri.Scheme != Uri.UriSchemeHttp)
            return false;
        return isDevelopmentBuild || IsThisMachine(uri);
    }

    private static bool IsThisMachine(Uri uri) => uri.HostNameType switch
    {
        UriHostNameType.Dns => string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase),
        UriHostNameType.IPv4 => IPAddress.TryParse(uri.Host, out IPAddress? v4) && IPAddress.IsLoopback(v4),
        UriHostNameType.IPv6 => IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? v6) && v6.Equals(IPAddress.IPv6Loopback),
        _ => false,
    };
}
