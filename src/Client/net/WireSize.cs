namespace KelFramework;

/// <summary>
/// The fewest body bytes a record of type T takes: what a fresh one writes (its strings, lists and maps empty).
/// A list count is checked against it, so a list is never sized for more records than the body can hold.
/// </summary>
internal static class WireSize<T> where T : ISn, new()
{
    public static readonly int Min = Measure();

    private static int Measure()
    {
        try
        {
            using var sn = new MsgSn();
            new T().Sn(sn);
            return Math.Max(1, sn.WrittenSpan.Length);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            // A record that cannot write itself fresh still takes a byte.
            return 1;
        }
    }
}
