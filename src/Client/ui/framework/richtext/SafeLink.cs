namespace KelFramework;

/// <summary>
/// The rules for addresses that come from outside: links open only absolute http and https addresses; an update
/// address may also be an app store's.
/// </summary>
public static class SafeLink
{
    public static bool IsAllowed(string? url)
        => !string.IsNullOrWhiteSpace(url)
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    // The stores of the channels: the App Store, the Android market and Huawei's AppGallery.
    private static readonly string[] StoreSchemes = ["itms-apps", "itms-appss", "market", "appmarket"];

    /// <summary>An update address: an allowed web address, or an absolute address in an app store's scheme.</summary>
    public static bool IsWebOrStore(string? url)
        => IsAllowed(url)
           || !string.IsNullOrWhiteSpace(url)
              && Uri.TryCreate(url, UriKind.Absolute, out var uri)
              && Array.IndexOf(StoreSchemes, uri.Scheme) >= 0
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
