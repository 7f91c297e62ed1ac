/*
 * Checks helper functions for dates, version numbers, text input and MD5 hashes. They depend only
 * on their arguments, so the tests need no TestWorld, and most are tables of inputs with the
 * expected result, chosen around the limits of each rule.
 */
using KelFramework;

namespace Tests.Core;

public class GameUtilsTests
{
    /// <summary>
    /// The calendar date decides, not the distance: two minutes across midnight are different days,
    /// nearly 24 hours within one date are the same, and an equal day and month in another year is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 23:59", "2026-03-02 00:01", false)]
    [InlineData("2026-03-01 00:00", "2026-03-01 23:59", true)]
    [InlineData("2025-03-01 12:00", "2026-03-01 12:00", false)]
    public void IsSameDay_compares_the_calendar_day(string a, string b, bool same)
        => Assert.Equal(same, GameUtils.IsSameDay(DateTime.Parse(a, System.Globalization.CultureInfo.InvariantCulture), DateTime.Parse(b, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Shifts beyond the calendar stop at its first or last moment instead of throwing, infinite
    /// ones included, and NaN leaves the date as it was.
    /// </summary>
    public static TheoryData<DateTime, double, DateTime> DayShifts => new()
    {
        { new DateTime(2024, 5, 20, 15, 30, 0), -7, new DateTime(2024, 5, 13, 15, 30, 0) },
        { new DateTime(1, 1, 3, 8, 0, 0), -7, DateTime.MinValue },
        { new DateTime(9999, 12, 30), 7, DateTime.MaxValue },
        { DateTime.MaxValue, double.MaxValue, DateTime.MaxValue },
        { DateTime.MinValue, double.NegativeInfinity, DateTime.MinValue },
        { new DateTime(2026, 1, 1), double.NaN, new DateTime(2026, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(DayShifts))]
    public void Shifting_a_date_stops_at_the_ends_of_the_calendar(DateTime at, double days, DateTime shifted)
    {
        Assert.Equal(shifted, GameUtils.AddDays(at, days));
        // The same shift in smaller units: -7 days are -168 hours or -10080 minutes. For
        // double.MaxValue the product overflows to infinity, which must end at the same limit.
        Assert.Equal(shifted, GameUtils.AddHours(at, days * 24));
        Assert.Equal(shifted, GameUtils.AddMinutes(at, days * 1440));
    }

    /// <summary>
    /// Parts are compared as numbers from the left, and the first difference is the result: 3.7.1
    /// against 3.2.9 gives 7 - 2 = 5, and the last parts are not looked at. A difference too large
    /// for an int is held at its limits, as with 4000000000 - (-4000000000). Callers should
    /// therefore use the sign and not expect just -1, 0 or 1.
    /// </summary>
    [Theory]
    [InlineData("v1.2.10", "1.2.9", 1)]
    [InlineData("1.2", "1.3", -1)]
    [InlineData("3.7.1", "3.2.9", 5)]
    [InlineData("1.0", "1.0.5", 0)]         // only the local version's parts are compared
    [InlineData("1.0", "1.0.x", 0)]         // so a part past them is not read
    [InlineData("1.0.5", "1.0", 5)]         // a part the server's version lacks counts 0
    [InlineData("1.0.0", "1.0", 0)]
    [InlineData("1.0.0", "1.1", -1)]
    [InlineData(" V2.0 ", "2. 0", 0)]
    [InlineData("1.2v", "v1.v2", 0)]        // every lowercase v goes
    [InlineData("1.-1", "1.0", -1)]
    [InlineData("10.0", "9.99", 1)]
    [InlineData("1.4000000000", "1.-4000000000", int.MaxValue)]
    [InlineData("1.-4000000000", "1.4000000000", int.MinValue)]
    public void VersionCompare_gives_the_first_differing_part_of_a_minus_that_of_b_over_the_parts_of_a(string a, string b, int result)
        => Assert.Equal(result, GameUtils.VersionCompare(a, b));

    /// <summary>
    /// An empty string still has one part, an empty one, and "1..0" has an empty part in the
    /// middle; neither is a number, so both fail once they are compared.
    /// </summary>
    [Theory]
    [InlineData("1.x", "1.0")]
    [InlineData("1.0", "1.x")]
    [InlineData("1.0", "1..0")]
    [InlineData("", "1")]
    [InlineData("1.0", "")]
    [InlineData("1.V0", "1.0")]             // an upper-case V only goes when it leads
    [InlineData("1.0", "1.0x")]
    public void VersionCompare_fails_on_a_compared_part_that_is_not_a_number(string a, string b)
        => Assert.Throws<FormatException>(() => GameUtils.VersionCompare(a, b));

    /// <summary>
    /// One character outside the allowed set refuses the whole text, and so does a text with no
    /// characters. Spaces, quotes, brackets and the backslash are outside it.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("a b", false)]
    [InlineData("侠客_12", true)]
    [InlineData("Abc~!@#$%^&*_+-=|:;,./?", true)]
    [InlineData("a'b", false)]
    [InlineData("a\"b", false)]
    [InlineData("a(b)", false)]
    [InlineData("a<b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a`b", false)]
    [InlineData("龥", true)]     // U+9FA5, the last allowed ideograph
    [InlineData("\u9FA6", false)]
    [InlineData("ａ", false)]   // full-width letter
    public void IsValidInput_allows_ideographs_letters_digits_and_twenty_signs(string s, bool ok)
        => Assert.Equal(ok, GameUtils.IsValidInput(s));

    /// <summary>
    /// The line feeds stand only between characters, so three characters get two, and one or none
    /// gets none.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("剑", "剑")]
    [InlineData("独孤剑", "独\n孤\n剑")]
    public void StringAddEnter_puts_a_line_feed_between_characters(string s, string expected)
        => Assert.Equal(expected, GameUtils.StringAddEnter(s));

    [Fact]
    public void Md5_gives_32_lowercase_hex_digits_of_the_utf8_bytes()
    {
        // The digests of the empty text and of "abc" are the well-known MD5 test values. For the
        // Chinese text below only the form is checked.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", kel_framework.MD5Common.GetMd5Hash(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", kel_framework.MD5Common.GetMd5Hash("abc"));
        var h = kel_framework.MD5Common.GetMd5Hash("侠客");
        Assert.Matches("^[0-9a-f]{32}$", h);
        // The hash to compare with may be in upper case, although GetMd5Hash itself writes lower
        // case.
        Assert.True(kel_framework.MD5Common.VerifyMd5Hash("abc", "900150983CD24FB0D6963F7D28E17F72"));
        Assert.False(kel_framework.MD5Common.VerifyMd5Hash("abd", "900150983cd24fb0d6963f7d28e17f72"));
    }
}
