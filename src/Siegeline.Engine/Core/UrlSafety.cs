namespace Siegeline.Engine;

public static class UrlSafety
{
    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u)
           && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(u.Host);

    /// <summary>
    /// An address as the log shows it: scheme, host, port and path, never the user, the
    /// password, the query or the fragment, which may hold keys.
    /// </summary>
    public static string ForLog(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return "(not an address)";
        var port = u.IsDefaultPort ? "" : ":" + u.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return LogText.Escape($"{u.Scheme}://{u.Host}{port}{u.AbsolutePath}");
    }
}
