using System.Globalization;

namespace KelFramework;

/// <summary>Money counted in hundredths of the currency unit, shown with decimal arithmetic: 600 is "6", 648 "6.48", 1 "0.01".</summary>
public static class Money
{
    public static string FromHundredths(long hundredths) => (hundredths / 100m).ToString("0.##", CultureInfo.InvariantCulture);
}
