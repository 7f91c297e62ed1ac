/*
 * Decodes collections from the body into containers the caller already holds, which must not be
 * null. Each overload hands ReadItemCount the smallest size one entry can take, so a count that
 * cannot fit in the bytes left fails before capacity is reserved for it, and a negative one yields
 * no entries. Entries are then read through the scalar, string and byte overloads or a record's
 * Usn, which can come back here for nested collections, and they move one shared position forward.
 * Map entries pass through Add, which refuses repeated keys. A DecodeException midway leaves the
 * entries added so far in the container.
 */
namespace KelFramework;

// Lists and maps: items are appended to what the field already holds; a repeated map key is a decode error.
public sealed partial class MsgUsn
{
    public MsgUsn Read(List<int> list)
    {
        // At 4 bytes an item, 10 bytes left allow a count of 2 but not 3, since 12 is more than
        // 10.
        int n = ReadItemCount(4);
        // The full count can be reserved without a cap because the check has shown that the bytes
        // of all n fixed-size items are present.
        list.EnsureCapacity(list.Count + n);
        for (int i = 0; i < n; i++)
        {
            int v = 0;
            Read(ref v);
            list.Add(v);
        }
        return this;
    }

    public MsgUsn Read(List<uint> list)
    {
        int n = ReadItemCount(4);
        list.EnsureCapacity(list.Count + n);
        for (int i = 0; i < n; i++)
        {
            uint v = 0;
            Read(ref v);
            list.Add(v);
        }
        return this;
    }

    public MsgUsn Read(List<short> list)
    {
        // The minimum must match the item's wire width: with 4 here, a valid list of three shorts
        // in the last 6 bytes would be refused.
        int n = ReadItemCount(2);
        list.EnsureCapacity(list.Count + n);
        for (int i = 0; i < n; i++)
        {
            short v = 0;
            Read(ref v);
            list.Add(v);
        }
        return this;
    }

    public MsgUsn Read(List<ushort> list)
    {
        int n = ReadItemCount(2);
        list.EnsureCapacity(list.Count + n);
        for (int i = 0; i < n; i++)
        {
            ushort v = 0;
            Read(ref v);
            list.Add(v);
        }
        return this;
    }

    public MsgUsn Read(List<long> list)
    {
        // With 8-byte items the check multiplies as long, so a huge count cannot overflow past it.
        int n = ReadItemCount(8);
        list.EnsureCapacity(list.Count + n);
        for (int i = 0; i < n; i++)
        {
            long v = 0;
            Read(ref v);
            list.Add(v);
        }
        return this;
    }

    /// <summary>Same bytes as <c>bytes</c>, but a list: a negative count is no items.</summary>
    public MsgUsn Read(List<byte> list)
    {
        int n = ReadItemCount(1);
        // Take moves the position over all n bytes and AddRange copies them in one go, so the list
        // keeps no view of the body.
        list.AddRange(Take(n));
        return this;
    }

    public MsgUsn Read(List<string> list)
    {
        // An empty text is just its 4-byte count, so 4 is the least an item can take;
        // ReadByteCount checks each text's real length later.
        int n = ReadItemCount(4);
        list.EnsureCapacity(list.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            string v = "";
            Read(ref v);
            list.Add(v);
        }
        return this;
    }

    public MsgUsn Read<T>(List<T> list) where T : ISn, new()
    {
        int n = ReadItemCount(WireSize<T>.Min);
        list.EnsureCapacity(list.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            // The record is filled before it is added. If T is a struct, the list stores a copy,
            // so adding it first would keep an unfilled one; if Usn throws, no half-read record
            // ends up in the list.
            var v = new T();
            v.Usn(this);
            list.Add(v);
        }
        return this;
    }

    // A count is already bounded by the bytes left at its records' smallest size; the pre-size is capped as well.
    private static int Presized(int n) => Math.Min(n, 1 << 16);

    // The key itself stays out of the message: map keys of the login replies may be tokens.
    private void Add<TKey, TValue>(OrderedDictionary<TKey, TValue> map, TKey key, TValue value) where TKey : notnull
    {
        // TryAdd leaves the earlier value in place when the key exists. The map is not cleared
        // before reading, so a key it held beforehand counts as repeated too. The entry is fully
        // read by now, so the offset is the one just after its value.
        if (!map.TryAdd(key, value)) throw new DecodeException($"repeated map key in the entry ending at offset {_pos}");
    }

    public MsgUsn Read(OrderedDictionary<string, byte[]> map)
    {
        // The least entry is an empty key and an empty value, two counts of 4 bytes each.
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            string key = "";
            byte[] value = Array.Empty<byte>();
            // The key has to be read before the value, as the writer puts them. The value gets an
            // array of its own, apart from the body.
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, long> map)
    {
        // 4 bytes of key and 8 of value.
        int n = ReadItemCount(12);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            long value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, int> map)
    {
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            int value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, uint> map)
    {
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            uint value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, ushort> map)
    {
        // 4 bytes of key and 2 of value: with 20 bytes left a count of 3 passes at 18, while 4
        // would need 24 and is refused.
        int n = ReadItemCount(6);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            ushort value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, float> map)
    {
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            float value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, string> map)
    {
        // 4 bytes of key plus the 4-byte count of an empty text.
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            string value = "";
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<int, DateTime> map)
    {
        int n = ReadItemCount(12);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            DateTime value = default;
            // A time WireTime cannot convert raises DecodeException here, so its entry never
            // reaches the map.
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<ushort, int> map)
    {
        int n = ReadItemCount(6);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            ushort key = 0;
            int value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<ushort, ushort> map)
    {
        // Two 2-byte halves make this the smallest map entry with fixed-size parts, so a count may
        // be as high as a quarter of the bytes left.
        int n = ReadItemCount(4);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            ushort key = 0;
            ushort value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<ushort, string> map)
    {
        // 2 bytes of key plus the 4-byte count of an empty text.
        int n = ReadItemCount(6);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            ushort key = 0;
            string value = "";
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<string, int> map)
    {
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            string key = "";
            int value = 0;
            Read(ref key).Read(ref value);
            // Keys are compared as decoded text. Invalid UTF-8 turns into U+FFFD, so the one-byte
            // keys FF and FE become the same key and the second one is refused.
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<string, ushort> map)
    {
        // The count of an empty key takes 4 bytes and the value 2.
        int n = ReadItemCount(6);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            string key = "";
            ushort value = 0;
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read(OrderedDictionary<string, string> map)
    {
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            string key = "";
            string value = "";
            Read(ref key).Read(ref value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read<T>(OrderedDictionary<int, T> map) where T : class, ISn, new()
    {
        // The key's 4 bytes are added to the record's minimum, so the bound covers the whole
        // entry.
        int n = ReadItemCount(4 + WireSize<T>.Min);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            Read(ref key);
            var value = new T();
            value.Usn(this);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read<T>(OrderedDictionary<long, T> map) where T : class, ISn, new()
    {
        // Same scheme as with int keys, but the key takes 8 bytes.
        int n = ReadItemCount(8 + WireSize<T>.Min);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            long key = 0;
            Read(ref key);
            var value = new T();
            value.Usn(this);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read<T>(OrderedDictionary<int, List<T>> map) where T : class, ISn, new()
    {
        // 4 bytes of key plus the 4-byte count of an empty inner list; the records' own minimum is
        // checked by the inner Read.
        int n = ReadItemCount(8);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            int key = 0;
            Read(ref key);
            var value = new List<T>();
            // This binds to the record list overload, which checks the inner count against what is
            // left at this point. A negative inner count leaves an empty list, so the map never
            // receives null.
            Read(value);
            Add(map, key, value);
        }
        return this;
    }

    public MsgUsn Read<TKey, TValue>(OrderedDictionary<TKey, TValue> map)
        where TKey : class, ISn, new() where TValue : class, ISn, new()
    {
        int n = ReadItemCount(WireSize<TKey>.Min + WireSize<TValue>.Min);
        map.EnsureCapacity(map.Count + Presized(n));
        for (int i = 0; i < n; i++)
        {
            var key = new TKey();
            // The key must be filled before Add, because the map hashes and compares it there.
            // Whether two keys count as repeated depends on the map's comparer: without value
            // equality in TKey, two records with equal fields are different keys.
            key.Usn(this);
            var value = new TValue();
            value.Usn(this);
            Add(map, key, value);
        }
        return this;
    }
}
