using System.Globalization;

namespace KelFramework;

/// <summary>A number rounded to a whole one for a text, in any culture; what rounds to zero reads "0", never "-0".</summary>
public static class Whole
{
    public static string Text(double v)
    {
        var s = v.ToString("f0", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }
}
