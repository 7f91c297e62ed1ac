using System.Globalization;

namespace KelFramework;

/// <summary>
/// Percent texts: the value times 100, rounded half away from zero, then "%" with no space, in any culture. A value
/// that is not a number, or an infinity, reads as the number's own text ("NaN%", "Infinity%").
/// </summary>
public static class Percent
{
    public static string Format(double fraction, int decimals = 0)
    {
        if (!double.IsFinite(fraction)) return fraction.ToString(CultureInfo.InvariantCulture) + "%";
        decimals = Math.Clamp(decimals, 0, 6);
        var v = Math.Round((decimal)Math.Clamp(fraction, -1e12, 1e12) * 100m, decimals, MidpointRounding.AwayFromZero);
        return v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) + "%";
    }
}
