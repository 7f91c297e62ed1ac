namespace LocalWorld;

/// <summary>What the loopback peers record they keep for a run of any length: the most recent records only.</summary>
internal static class Recent
{
    public static void Keep<T>(Queue<T> records, T record)
    {
        records.Enqueue(record);
        while (records.Count > LoopGameServer.RecordLimit) records.Dequeue();
    }

    /// <summary>Keeps a record under a new key; the oldest keys, by <paramref name="age"/>, go beyond the limit.</summary>
    public static void Keep<TKey, TValue>(Dictionary<TKey, TValue> records, Queue<TKey> age, TKey key, TValue value) where TKey : notnull
    {
        records[key] = value;
        age.Enqueue(key);
        while (age.Count > LoopGameServer.RecordLimit) records.Remove(age.Dequeue());
    }
}
