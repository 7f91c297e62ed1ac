namespace KelFramework;

/// <summary>Times travel as whole seconds since 1970-01-01 of the wall-clock value, minus eight hours.</summary>
public static class WireTime
{
    public const long Offset = 28800;

    private const long EpochTicks = 621355968000000000L; // 1970-01-01 00:00:00
    private static readonly long MinSeconds = (DateTime.MinValue.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;
    private static readonly long MaxSeconds = (DateTime.MaxValue.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;

    public static long ToWire(DateTime value)
    {
        // Division truncates toward zero, which drops a fraction the way the server does.
        return (value.Ticks - EpochTicks) / TimeSpan.TicksPerSecond - Offset;
    }

    public static bool TryFromWire(long wire, out DateTime value)
    {
        value = default;
        if (wire < MinSeconds - Offset || wire > MaxSeconds - Offset) return false;
        value = new DateTime(EpochTicks + (wire + Offset) * TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
        return true;
    }
}
