namespace LocalWorld;

/// <summary>What the loopback peers record they keep for a run of any length: the most recent records only.</summary>
internal static class Recent
{
    public static void Keep<T>(Queue<T> records, T record)
    {
        records.Enqueue(record);
        while (records.Count > LoopGameServer.RecordLimit) records.Dequeue();
    }
}
