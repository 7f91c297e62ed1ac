namespace LocalWorld;

/// <summary>What the loopback peers record they keep for a run of any length: the most recent records only.</summary>
internal static class Recent
{
    /// <summary>For records of one small size: the count alone bounds them.</summary>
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

    /// <summary>What a text holds: two bytes a character.</summary>
    public static long Bytes(string text) => 2L * text.Length;

    public static long Bytes(IEnumerable<KeyValuePair<string, string>> fields) => fields.Sum(f => Bytes(f.Key) + Bytes(f.Value));
}

/// <summary>
/// The most recent records of one kind, oldest first: at most <see cref="LoopGameServer.RecordLimit"/> of them and
/// <see cref="LoopGameServer.RecordBytesLimit"/> bytes as <paramref name="bytes"/> counts them, the latest kept
/// whatever its size. <paramref name="dropped"/> hears each record let go. Its owner locks it.
/// </summary>
internal sealed class Recent<T>(Func<T, long> bytes, Action<T>? dropped = null)
{
    // Each with its size as counted when kept.
    private readonly Queue<(T Record, long Bytes)> _records = new();

    private long _bytes;

    /// <summary>The bytes of the records kept; read without its owner's lock.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    public IEnumerable<T> Items => _records.Select(r => r.Record);

    public void Keep(T record)
    {
        var size = bytes(record);
        _records.Enqueue((record, size));
        Interlocked.Add(ref _bytes, size);
        while (_records.Count > LoopGameServer.RecordLimit || (Bytes > LoopGameServer.RecordBytesLimit && _records.Count > 1))
        {
            var old = _records.Dequeue();
            Interlocked.Add(ref _bytes, -old.Bytes);
            dropped?.Invoke(old.Record);
        }
    }

    public T[] ToArray() => Items.ToArray();
}
