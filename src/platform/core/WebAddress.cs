namespace Quadrelle.Platform;

/// <summary>Which addresses a web view may open: absolute http and https ones.</summary>
public static class WebAddress
{
    /// <summary>True for absolute http and https addresses; <paramref name="scheme"/> names what was found.</summary>
    public static bool IsWeb(string? url, out string scheme)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            scheme = "not an address";
            return false;
        }
        scheme = uri.Scheme;
        return uri.Scheme is "http" or "https";
    }
}
