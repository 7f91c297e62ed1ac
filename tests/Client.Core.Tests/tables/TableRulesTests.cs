/*
 * Pins the small rules that table rows answer about themselves, such as purchase limits, opening
 * hours, grade bounds and school conditions. The rows are built in memory with just the fields a
 * rule reads, so no table data has to be loaded. Most cases sit on or next to a bound, because
 * whether an end is inclusive is what a change would most easily break. The energy tests stand
 * apart in a class that needs a test world, since they also count logged warnings.
 */
using Engine;
using TestKit;

namespace Tests.Tables;

public class TableRulesTests
{
    /// <summary>
    /// A limit of zero or less means unlimited and gives -1, so callers must tell -1 apart from 0,
    /// which means sold out. Otherwise the result is the limit minus the purchases: 5 - 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, -1)]
    [InlineData(-3, 2, -1)]
    [InlineData(5, 2, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 7, 0)] // more purchases than the limit (a lowered limit) leave none, not a negative count
    public void Purchases_left_under_a_limit(int limit, int bought, int left)
        => Assert.Equal(left, ShopTemplate.Left(limit, bought));

    [Fact]
    public void An_offer_with_only_a_total_limit_counts_down_that_limit()
    {
        var offer = new ShopTemplate { day_buy_count = 0, total_buy_count = 5 };
        // The same two purchases give -1 for the day, which has no limit, and 5 - 2 = 3 for the
        // total.
        Assert.Equal((-1, 3), (offer.DayLeft(2), offer.TotalLeft(2)));
    }

    [Fact]
    public void A_time_limited_offer_is_out_of_time_only_outside_its_dates()
    {
        var start = new DateTime(2026, 1, 1);
        var end = new DateTime(2026, 1, 31, 23, 59, 59);
        var offer = new ShopTemplate { IsLimitTime = 1, StartTime = start, EndTime = end };
        Assert.True(offer.IsOutOfTime(start.AddSeconds(-1)));
        Assert.False(offer.IsOutOfTime(start));
        Assert.False(offer.IsOutOfTime(end));
        Assert.True(offer.IsOutOfTime(end.AddSeconds(1)));
        // With the flag off the dates are ignored, so even three years past the end is not out of
        // time.
        offer.IsLimitTime = 0;
        Assert.False(offer.IsOutOfTime(end.AddYears(3)));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(20, true)] // 20:59 still shows
    [InlineData(21, false)]
    public void A_chest_shows_within_its_hours(int hour, bool shown)
        => Assert.Equal(shown, new BoxTemplate { StartTime = 8, EndTime = 20 }.IsShownAt(hour));

    [Fact]
    public void A_friendliness_value_on_a_bound_falls_in_that_grade()
    {
        var grade = new FriendTemplate { MinVal = 100, MaxVal = 499 };
        Assert.True(grade.Contains(100) && grade.Contains(499));
        Assert.False(grade.Contains(99) || grade.Contains(500));
    }

    [Theory]
    [InlineData("2026-01-04 10:00", 0, 3, true)]  // a Sunday, listed as 0
    [InlineData("2026-01-05 10:00", 0, 3, false)] // Monday is not listed
    [InlineData("2026-01-04 07:59", 0, 3, false)]
    [InlineData("2026-01-04 22:59", 0, 3, true)]
    [InlineData("2026-01-04 10:00", 2, 3, false)] // the day's entries are used up
    [InlineData("2026-01-04 10:00", 0, 1, false)] // level too low
    public void A_raid_opens_on_its_weekdays_and_hours(string now, int entries, int level, bool open)
    {
        // The end hour is inclusive, so 22:59 is still open. Weekdays count from Sunday as 0,
        // which makes 6 Saturday.
        var raid = new RaidTemplate { OpenWeeks = { 0, 6 }, StartHour = 8, EndHour = 22, EeveryDayCount = 2, OpenLv = 2 };
        Assert.Equal(open, raid.IsOpenAt(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), entries, level));
    }

    [Fact]
    public void Rules_on_single_fields()
    {
        Assert.Equal(new DateTime(2026, 1, 1, 10, 30, 0), new NpcTemplate { RelifeTime = 30 }.ReappearTime(new DateTime(2026, 1, 1, 10, 0, 0)));
        Assert.False(new TitleTemplate { Time = 0 }.HasExpiry);
        Assert.True(new TitleTemplate { Time = 24 }.HasExpiry);
        Assert.True(new LevelTemplate { NextId = 0 }.IsTop);
        var task = new TaskTemplate { justiceCompareType = 1, justice = 100 };
        // Compare type 1 treats the value as an upper bound that is itself allowed: 100 passes and
        // 101 does not.
        Assert.True(task.JusticeAllows(100));
        Assert.False(task.JusticeAllows(101));
    }

    /// <summary>
    /// Positive needs name one exact school, while zero and negative ones are special conditions:
    /// -1 accepts a role with some school, and -3 also demands that it differs from the
    /// character's.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 2, false)] // no school
    [InlineData(-3, 2, 2, false)] // the character's own school
    [InlineData(-3, 1, 2, true)]
    [InlineData(-1, 0, 2, false)]
    [InlineData(-1, 3, 2, true)]
    [InlineData(-2, 0, 2, true)]
    [InlineData(0, 0, 2, true)]   // 0 asks for a role without a school
    [InlineData(4, 4, 2, true)]
    [InlineData(4, 1, 2, false)]
    public void A_talk_offers_itself_by_school(int need, int roleSchool, int npcSchool, bool offered)
        => Assert.Equal(offered, new TalkTemplate { NeedSchoolId = need }.SchoolAllows(roleSchool, npcSchool));
}

[Collection(Collections.World)]
public class EnergyRegainTests
{
    /// <summary>
    /// The period is 60 divided by the speed with the fraction dropped: 60 / 0.7 is about 85.7 and
    /// gives 85. A speed of 61 gives less than one second, so it ends up at 0 like the non-positive
    /// speeds.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120)]
    [InlineData(60f, 1)]
    [InlineData(0.7f, 85)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(61f, 0)]
    public void Regain_period_is_whole_seconds_and_none_when_not_positive(float speed, int seconds)
    {
        using var t = new TestWorld();
        var game = new GameTemplate { ID = 1, EnergySpeed = speed };
        Assert.Equal(seconds, game.EnergyRegainSeconds);
        // The second read must return the same period without logging again, as the count below
        // allows one warning for two reads.
        Assert.Equal(seconds, game.EnergyRegainSeconds);
        var warnings = t.Log.Lines.Count(l => l.Level == LogLevel.Warning);
        Assert.Equal(seconds == 0 ? 1 : 0, warnings);
    }
}
