namespace KelFramework;

/// <summary>The clock shifted to the game server's time; every daily rule reads it.</summary>
public static class DayWatcher
{
    public static TimeSpan m_offTime;
    public static bool m_isModfiyTime;

    static DayWatcher() => World.AddStaticReset(() => { m_offTime = TimeSpan.Zero; m_isModfiyTime = false; });

    /// <summary>The local clock: the engine's wall clock, so tests can set it; the plain clock when no world runs.</summary>
    internal static DateTime LocalNow => World.Current?.Wall.Now ?? DateTime.Now;

    /// <summary>Takes the server's time at role entry.</summary>
    public static void SetStarTime(DateTime serverTime)
    {
        m_offTime = serverTime - LocalNow;
        m_isModfiyTime = true;
    }

    public static DateTime Now => m_isModfiyTime ? LocalNow + m_offTime : LocalNow;
}
