using System.Runtime.CompilerServices;

namespace KelFramework;

/// <summary>
/// Quick reads of the common forms of table values straight from their UTF-8 text: short integers, short decimals
/// and dates in the one date form. Each gives exactly what the general parse gives, or declines and leaves the value
/// to it (long numbers, exponents, odd dates and every error).
/// </summary>
internal static class TableNumbers
{
    private static readonly float[] Tens = [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    // The days of the year before each month, and at the end the days of the year.
    private static readonly int[] DaysBeforeMonth = [0, 31, 59, 90, 120, 151, 181, 212, 243, 273, 304, 334, 365];
    private static readonly int[] DaysBeforeMonthLeap = [0, 31, 60, 91, 121, 152, 182, 213, 244, 274, 305, 335, 366];

    // Every integer up to this and every power of ten up to 1e10 is exact as a float.
    private const uint ExactMantissa = 1 << 24;

    /// <summary>An integer of at most nine digits, with an optional minus, as the tokeniser has checked it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt(ReadOnlySpan<byte> s, out int value)
    {
        value = 0;
        var i = s.Length > 0 && s[0] == (byte)'-' ? 1 : 0;
        if (s.Length - i is < 1 or > 9) return false;
        var v = 0;
        for (; i < s.Length; i++)
        {
            var d = (uint)(s[i] - '0');
            if (d > 9) return false;
            v = v * 10 + (int)d;
        }
        value = s[0] == (byte)'-' ? -v : v;
        return true;
    }

    /// <summary>
    /// A decimal without an exponent whose digits make at most 2^24 and with at most ten after the point: its value
    /// is the quotient of two exact floats, which one division rounds correctly, as the general parse does.
    /// </summary>
    public static bool TryFloat(ReadOnlySpan<byte> s, out float value)
    {
        value = 0;
        var negative = s.Length > 0 && s[0] == (byte)'-';
        uint mantissa = 0;
        var point = -1;
        for (var i = negative ? 1 : 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == (byte)'.')
            {
                point = 0;
                continue;
            }
            var d = (uint)(c - '0');
            if (d > 9) return false;
            mantissa = mantissa * 10 + d;
            if (mantissa > ExactMantissa) return false;
            if (point >= 0) point++;
        }
        if (point >= Tens.Length) return false;
        var v = point > 0 ? mantissa / Tens[point] : mantissa;
        value = negative ? -v : v;
        return true;
    }

    /// <summary>A date in the form yyyy-MM-dd HH:mm:ss that is a real calendar time.</summary>
    public static bool TryDate(ReadOnlySpan<byte> s, out DateTime value)
    {
        value = default;
        if (s.Length != 19 || s[4] != '-' || s[7] != '-' || s[10] != ' ' || s[13] != ':' || s[16] != ':') return false;
        var century = Pair(s[0], s[1]);
        var month = Pair(s[5], s[6]);
        var day = Pair(s[8], s[9]);
        var hour = Pair(s[11], s[12]);
        var minute = Pair(s[14], s[15]);
        var second = Pair(s[17], s[18]);
        var year = Pair(s[2], s[3]);
        if ((century | year | month | day | hour | minute | second) < 0) return false;
        year += century * 100;
        if (year < 1 || month is < 1 or > 12 || day < 1 || hour > 23 || minute > 59 || second > 59) return false;
        var leap = year % 4 == 0 && (year % 100 != 0 || year % 400 == 0);
        var before = leap ? DaysBeforeMonthLeap : DaysBeforeMonth;
        if (day > before[month] - before[month - 1]) return false;
        var y = year - 1;
        var days = y * 365 + y / 4 - y / 100 + y / 400 + before[month - 1] + day - 1;
        value = new DateTime(days * TimeSpan.TicksPerDay + (hour * 3600 + minute * 60 + second) * TimeSpan.TicksPerSecond);
        return true;
    }

    // The number of two digits, or -1 when either is not a digit.
    private static int Pair(byte tens, byte ones)
    {
        var t = (uint)(tens - '0');
        var o = (uint)(ones - '0');
        return t <= 9 && o <= 9 ? (int)(t * 10 + o) : -1;
    }
}
