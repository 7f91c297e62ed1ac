using System.Globalization;
using System.Text;

namespace KelFramework;

/// <summary>Day and version comparison, the input-character rule and vertical names.</summary>
public static partial class GameUtils
{
    /// <summary>Same calendar year and day of the year; times of day are ignored.</summary>
    public static bool IsSameDay(DateTime a, DateTime b) => a.Year == b.Year && a.DayOfYear == b.DayOfYear;

    /// <summary>
    /// Compares two dot-separated versions part by part as numbers, over the parts of <paramref name="a"/>: a part
    /// that <paramref name="b"/> lacks counts 0, and parts of b past a's are not read (1.0 against 1.0.5 is 0). Every
    /// lowercase "v" is removed first, and a leading "V". The first parts that differ give the result: that part of a
    /// minus that of b (negative when a is older, positive when newer); 0 when all are equal.
    /// </summary>
    /// <exception cref="FormatException">A part compared is not a decimal integer.</exception>
    public static int VersionCompare(string a, string b)
    {
        var pa = Parts(a);
        var pb = Parts(b);
        for (var i = 0; i < pa.Length; i++)
        {
            var x = ReadPart(pa[i], a);
            var y = i < pb.Length ? ReadPart(pb[i], b) : 0;
            if (x != y) return (int)Int128.Clamp((Int128)x - y, int.MinValue, int.MaxValue);
        }
        return 0;
    }

    private static string[] Parts(string? version)
    {
        var v = (version ?? throw new FormatException("version is missing")).Replace("v", "", StringComparison.Ordinal).Trim();
        if (v.StartsWith('V')) v = v[1..];
        return v.Split('.');
    }

    private static long ReadPart(string part, string version)
    {
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        if (long.TryParse(part, style, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException($"version part '{part}' of '{version}' is not a number");
    }

    private const string AllowedSigns = "~!@#$%^&*_+-=|:;,./?";

    /// <summary>Names and passwords: CJK ideographs, ASCII letters and digits, and twenty signs; never empty.</summary>
    public static bool IsValidInput(string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        foreach (var c in str)
        {
            var ok = c is >= '\u4E00' and <= '\u9FA5' or >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9'
                     || AllowedSigns.Contains(c, StringComparison.Ordinal);
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>A line feed between every two characters, so a name reads top to bottom.</summary>
    public static string StringAddEnter(string? str)
    {
        if (string.IsNullOrEmpty(str)) return str ?? "";
        if (str.Length == 1) return str;
        var sb = new StringBuilder(str.Length * 2 - 1);
        for (var i = 0; i < str.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(str[i]);
        }
        return sb.ToString();
    }
}
