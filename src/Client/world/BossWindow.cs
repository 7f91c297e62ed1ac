/// <summary>
/// The daily window of a boss row: from today's start hour for its length in minutes, closed for the rest of a day
/// on which it died. Shared by the boss character and the boss monster, with the messages that move its death time.
/// </summary>
public static class BossWindow
{
    /// <summary>Today at the row's start hour; the window never runs past midnight into the next day's date.</summary>
    public static DateTime StartTime(NpcTemplate? row) => GameUtils.AddHours(DayWatcher.Now.Date, row?.BossStartTime ?? 0);

    public static DateTime EndTime(NpcTemplate? row) => GameUtils.AddMinutes(StartTime(row), row?.BossLifeTime ?? 0);

    /// <summary>Inside the window, both ends included, and not dead today.</summary>
    public static bool IsOpen(NpcTemplate? row, DateTime dieTime)
    {
        var now = DayWatcher.Now;
        return StartTime(row) <= now && now <= EndTime(row) && !GameUtils.IsSameDay(dieTime, now);
    }

    /// <summary>The death time a boss message gives the boss <paramref name="bossId"/>; false for any other message.</summary>
    public static bool DeathTime(IMsg msg, int bossId, out DateTime at)
    {
        switch (msg)
        {
            case S2c_BossDie die when die.bossId == bossId:
                at = die.dieTime;
                return true;
            case S2c_BattleBossStart start when start.bossId == bossId:
                at = start.bossDieTime;
                return true;
            case S2c_BattleBossEnd end when end.bossId == bossId:
                at = end.bossDieTime;
                return true;
            case S2c_MapInitBoss init:
                at = init.bosses.TryGetValue(bossId, out var t) ? t : DateTime.MinValue;
                return true;
            default:
                at = default;
                return false;
        }
    }
}
