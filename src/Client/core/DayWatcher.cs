namespace KelFramework;

/// <summary>The clock shifted to the game server's time; every daily rule reads it.</summary>
public static class DayWatcher
{
    public static TimeSpan m_offTime;
    public static bool m_isModfiyTime;

    static DayWatcher() => World.AddStaticReset(() => { m_offTime = TimeSpan.Zero; m_isModfiyTime = false; });

    /// <summary>The local clock: the engine's wall clock, so tests can set it; the plain clock when no world runs.</summary>
    internal static DateTime LocalNow => World.Current?.Wall.Now ?? DateTime.Now;

    /// <summary>
    /// How far from the ends of the calendar a server time must lie: the clock runs on from it for the whole run,
    /// and readers add days to it.
    /// </summary>
    public static readonly TimeSpan Margin = TimeSpan.FromDays(100 * 365);

    /// <summary>Whether the clock can run from <paramref name="serverTime"/> without leaving the calendar.</summary>
    public static bool CanCarry(DateTime serverTime)
        => serverTime.Ticks - DateTime.MinValue.Ticks >= Margin.Ticks && DateTime.MaxValue.Ticks - serverTime.Ticks >= Margin.Ticks;

    /// <summary>Takes the server's time at role entry; one the clock cannot carry is refused and the clock keeps its last good time.</summary>
    public static bool SetStarTime(DateTime serverTime)
    {
        if (!CanCarry(serverTime))
        {
            Log.Error("server time refused, the clock cannot carry it: " + serverTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }
        m_offTime = serverTime - LocalNow;
        m_isModfiyTime = true;
        return true;
    }

    public static DateTime Now => m_isModfiyTime ? LocalNow + m_offTime : LocalNow;
}
