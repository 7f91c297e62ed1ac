namespace KelFramework;

/// <summary>The one rule for addresses that come from outside: only absolute http and https addresses open.</summary>
public static class SafeLink
{
    public static bool IsAllowed(string? url)
        => !string.IsNullOrWhiteSpace(url)
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens an allowed address in the platform's browser; anything else is logged and ignored.</summary>
    public static bool TryOpen(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warn("link refused: " + Shorten(url));
            return false;
        }
        World.Require().Platform.App.OpenUrl(url!);
        return true;
    }

    private static string Shorten(string? s) => s == null ? "(none)" : s.Length <= 80 ? s : s[..80] + "…";
}
