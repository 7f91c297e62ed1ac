/*
 * Encodes whole collections by composing the writer's own value, string, byte and record
 * overloads, which settle byte order and buffer growth. The element type picks the overload, and
 * records write themselves through Sn, from where they can come back here for nested collections.
 * No type tag goes out, so the reading side has to call the matching Read overload at the same
 * point in the body. A null collection goes out exactly like an empty one, and the difference is
 * lost in transit. An exception midway leaves the count and the items already written in the
 * buffer.
 */
namespace KelFramework;

// Lists and maps: an int32 count, then the items (or key, value pairs) in order.
public sealed partial class MsgSn
{
    /// <summary>
    /// The list [5, 7] becomes 02 00 00 00, 05 00 00 00, 07 00 00 00, which is 12 bytes.
    /// </summary>
    public MsgSn Write(List<int>? list)
    {
        if (list is null) return Write(0);
        Write(list.Count);
        foreach (var v in list) Write(v);
        return this;
    }

    public MsgSn Write(List<uint>? list)
    {
        if (list is null) return Write(0);
        Write(list.Count);
        foreach (var v in list) Write(v);
        return this;
    }

    /// <summary>
    /// Items take 2 bytes each while the count stays at 4, so three items make 10 bytes.
    /// </summary>
    public MsgSn Write(List<short>? list)
    {
        if (list is null) return Write(0);
        Write(list.Count);
        foreach (var v in list) Write(v);
        return this;
    }

    public MsgSn Write(List<ushort>? list)
    {
        if (list is null) return Write(0);
        Write(list.Count);
        foreach (var v in list) Write(v);
        return this;
    }

    /// <summary>Same bytes as <c>bytes</c>.</summary>
    public MsgSn Write(List<byte>? list)
    {
        if (list is null) return Write(0);
        // The span looks straight into the list's storage and is copied at once behind its count,
        // so a later change to the list does not reach the body. That holds while framing too:
        // only large byte arrays are kept by reference.
        return Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
    }

    public MsgSn Write(List<long>? list)
    {
        if (list is null) return Write(0);
        Write(list.Count);
        foreach (var v in list) Write(v);
        return this;
    }

    public MsgSn Write(List<string>? list)
    {
        if (list is null) return Write(0);
        Write(list.Count);
        // A null item goes out as count 0 and reads back as an empty text.
        foreach (var v in list) Write(v);
        return this;
    }

    public MsgSn Write<T>(List<T>? list) where T : ISn
    {
        if (list is null) return Write(0);
        Write(list.Count);
        // A null record throws InvalidOperationException here, when the count is already in the
        // buffer.
        foreach (var v in list) Write(v);
        return this;
    }

    public MsgSn Write(OrderedDictionary<string, byte[]>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        // While framing, a value of 2048 bytes or more is kept by reference until the frame is
        // cut, so its array must not change before then.
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<int, long>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        // Entries go out in the map's own order, so the same entries added in another order give
        // different bytes.
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<int, int>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    /// <summary>
    /// The map {1: 2} becomes 01 00 00 00, 01 00 00 00, 02 00, which is 10 bytes.
    /// </summary>
    public MsgSn Write(OrderedDictionary<int, ushort>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<int, float>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<int, string>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<int, DateTime>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        // The DateTime overload converts through WireTime; the reader takes 8 bytes for the value.
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<ushort, int>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<ushort, ushort>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<ushort, string>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<string, int>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<string, ushort>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write(OrderedDictionary<string, string>? map)
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    /// <summary>
    /// A null value throws, since a record has no wire form for being absent.
    /// </summary>
    public MsgSn Write<T>(OrderedDictionary<int, T>? map) where T : class, ISn
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write<T>(OrderedDictionary<long, T>? map) where T : class, ISn
    {
        if (map is null) return Write(0);
        Write(map.Count);
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write<T>(OrderedDictionary<int, List<T>>? map) where T : class, ISn
    {
        if (map is null) return Write(0);
        Write(map.Count);
        // The value binds to the record list overload, so a null inner list goes out as count 0:
        // {3: null} is count 1, key 3, count 0, 12 bytes in all.
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }

    public MsgSn Write<TKey, TValue>(OrderedDictionary<TKey, TValue>? map) where TKey : class, ISn where TValue : class, ISn
    {
        if (map is null) return Write(0);
        Write(map.Count);
        // The value's bytes follow the key's with no separator, so each record's Usn must consume
        // exactly what its Sn wrote.
        foreach (var kv in map) Write(kv.Key).Write(kv.Value);
        return this;
    }
}
