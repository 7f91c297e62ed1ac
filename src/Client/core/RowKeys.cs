using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KelFramework;

/// <summary>
/// A look-up of a table's rows by a key made of their fields, declared once as a static field beside the row type.
/// Every table of the row type builds a hashed index of each declared key when it is read, so a look-up costs the
/// same at any table size and allocates nothing. <see cref="TableManager.Find{T}(Predicate{T})"/> stays for rare
/// look-ups by anything else.
/// </summary>
public abstract class RowKey<S> where S : BaseData
{
    /// <summary>The key's place among the row type's keys, and in each table's list of indexes.</summary>
    internal int Slot { get; }

    private protected RowKey() => Slot = RowKeys<S>.Declare(this);

    internal abstract RowIndex<S> Build(List<S> rows);
}

/// <summary>A key of rows of type <typeparamref name="S"/>: <typeparamref name="K"/> made from a row's fields.</summary>
public sealed class RowKey<S, K> : RowKey<S> where S : BaseData where K : notnull, IEquatable<K>
{
    private readonly Func<S, K> _of;

    public RowKey(Func<S, K> of) => _of = of;

    internal override RowIndex<S> Build(List<S> rows) => new RowIndex<S, K>(rows, _of);
}

/// <summary>The keys declared for one row type, in the order their declarations ran.</summary>
internal static class RowKeys<S> where S : BaseData
{
    private static readonly object s_lock = new();
    private static RowKey<S>[] s_keys = [];

    // Keys are static fields of the row type: running its static initialisers declares them all before a table of
    // it is indexed, whichever thread reads the table.
    static RowKeys() => RuntimeHelpers.RunClassConstructor(typeof(S).TypeHandle);

    public static RowKey<S>[] All => s_keys;

    public static int Declare(RowKey<S> key)
    {
        lock (s_lock)
        {
            s_keys = [.. s_keys, key];
            return s_keys.Length - 1;
        }
    }
}

/// <summary>One table's index of one key.</summary>
internal abstract class RowIndex<S> where S : BaseData;

/// <summary>
/// The rows of a table grouped by key in one array, each key's rows in table order, and the range of each key.
/// </summary>
internal sealed class RowIndex<S, K> : RowIndex<S> where S : BaseData where K : notnull, IEquatable<K>
{
    private readonly Dictionary<K, (int Start, int Count)> _ranges;
    private readonly S[] _rows;

    public RowIndex(List<S> rows, Func<S, K> of)
    {
        var keys = new K[rows.Count];
        // Sized once for a key a row: growing by doubling makes a large table's index several times over.
        _ranges = new Dictionary<K, (int, int)>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            keys[i] = of(rows[i]);
            ref var range = ref CollectionsMarshal.GetValueRefOrAddDefault(_ranges, keys[i], out _);
            range.Count++;
        }
        if (_ranges.Count < rows.Count / 2) _ranges.TrimExcess();
        var start = 0;
        foreach (var key in _ranges.Keys)
        {
            ref var range = ref CollectionsMarshal.GetValueRefOrNullRef(_ranges, key);
            range.Start = start;
            start += range.Count;
            range.Count = 0;
        }
        _rows = new S[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            ref var range = ref CollectionsMarshal.GetValueRefOrNullRef(_ranges, keys[i]);
            _rows[range.Start + range.Count++] = rows[i];
        }
    }

    /// <summary>The first row of the key in table order, or null.</summary>
    public S? First(K key) => _ranges.TryGetValue(key, out var range) ? _rows[range.Start] : null;

    /// <summary>Every row of the key, in table order.</summary>
    public ReadOnlySpan<S> All(K key) => _ranges.TryGetValue(key, out var range) ? _rows.AsSpan(range.Start, range.Count) : default;
}
