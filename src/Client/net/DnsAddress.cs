using System.Net;
using System.Net.Sockets;

namespace KelFramework;

/// <summary>Host-name helpers over the transport's resolver.</summary>
public static class DnsAddress
{
    /// <summary>The public host whose first address tells whether the network prefers IPv6.</summary>
    public const string checkHost = "www.apple.com";

    /// <summary>The first address of <paramref name="address"/> as text; false (and "0.0.0.0") when there is none.</summary>
    public static bool GetIpByAddress(string address, out string ip)
    {
        ip = "0.0.0.0";
        var first = First(address);
        if (first == null) return false;
        ip = first.ToString();
        return true;
    }

    /// <summary>True for a whole IPv4 address of four decimal parts, or an IPv6 address.</summary>
    public static bool AddressIsIp(string address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        if (address.Contains(':'))
            return IPAddress.TryParse(address, out var v6) && v6.AddressFamily == AddressFamily.InterNetworkV6;
        var parts = address.Split('.');
        if (parts.Length != 4) return false;
        foreach (var p in parts)
            if (p.Length is 0 or > 3 || !p.All(char.IsAsciiDigit) || int.Parse(p, System.Globalization.CultureInfo.InvariantCulture) > 255) return false;
        return true;
    }

    public static bool isIpV6() => First(checkHost)?.AddressFamily == AddressFamily.InterNetworkV6;

    private static IPAddress? First(string host)
    {
        try
        {
            var addresses = NetSettings.Resolver.GetHostAddresses(host);
            return addresses is { Length: > 0 } ? addresses[0] : null;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Error("dns look-up failed for " + host + ": " + e.Message);
            return null;
        }
    }
}
