namespace KelFramework;

/// <summary>Date arithmetic on times from the server or the tables: a result past an end of the calendar is that end.</summary>
public static partial class GameUtils
{
    public static DateTime AddDays(DateTime at, double days) => AddTicks(at, days * TimeSpan.TicksPerDay);

    public static DateTime AddHours(DateTime at, double hours) => AddTicks(at, hours * TimeSpan.TicksPerHour);

    public static DateTime AddMinutes(DateTime at, double minutes) => AddTicks(at, minutes * TimeSpan.TicksPerMinute);

    /// <summary>Never throws: a shift that is not a number leaves the time as it is.</summary>
    private static DateTime AddTicks(DateTime at, double ticks)
    {
        if (double.IsNaN(ticks)) return at;
        var max = DateTime.MaxValue.Ticks - at.Ticks;
        var min = DateTime.MinValue.Ticks - at.Ticks;
        // compared as doubles first: a long cast of a value past its range is undefined
        var shift = ticks >= max ? max : ticks <= min ? min : Math.Clamp((long)ticks, min, max);
        return new DateTime(at.Ticks + shift, at.Kind);
    }
}
