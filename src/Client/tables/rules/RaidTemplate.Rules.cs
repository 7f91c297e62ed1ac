public sealed partial class RaidTemplate
{
    /// <summary>Open on a listed weekday (0 Sunday) within the hours, below the day's entries, at the level or above.</summary>
    public bool IsOpenAt(DateTime now, int entriesToday, int level)
        => OpenWeeks.Contains((int)now.DayOfWeek)
           && StartHour <= now.Hour && now.Hour <= EndHour
           && entriesToday < EeveryDayCount
           && level >= OpenLv;
}
