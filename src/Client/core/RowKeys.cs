using System.Buffers;
using System.Numerics;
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
/// The rows of a table grouped by key in one array, each key's rows in table order, and a hashed table of the
/// distinct keys in the order of their first rows: the rows of key k are <c>_rows[_starts[k].._starts[k + 1]]</c>.
/// </summary>
internal sealed class RowIndex<S, K> : RowIndex<S> where S : BaseData where K : notnull, IEquatable<K>
{
    private readonly S[] _rows;
    private readonly K[] _keys;
    private readonly int[] _starts;
    // 1 + the first key of each bucket, and 1 + the next key of the same bucket; 0 ends a chain
    private readonly int[] _buckets;
    private readonly int[] _next;
    private readonly int _shift;

    public RowIndex(List<S> rows, Func<S, K> of)
    {
        var table = CollectionsMarshal.AsSpan(rows);
        var n = table.Length;
        var shift = ShiftFor(n);
        var bucketCount = 1 << (32 - shift);
        // Until the keys are known the scratch has room for a key a row: one hashed pass gives each row its key's
        // ordinal and counts the rows of each key; the index then keeps only what its distinct keys need.
        var scratch = ArrayPool<int>.Shared.Rent(4 * n + bucketCount);
        var found = ArrayPool<K>.Shared.Rent(n);
        try
        {
            var ordinals = scratch.AsSpan(0, n);
            var counts = scratch.AsSpan(n, n);
            var hashes = scratch.AsSpan(2 * n, n);
            var next = scratch.AsSpan(3 * n, n);
            var buckets = scratch.AsSpan(4 * n, bucketCount);
            buckets.Clear();
            var distinct = 0;
            for (var r = 0; r < n; r++)
            {
                var key = of(table[r]);
                var hash = EqualityComparer<K>.Default.GetHashCode(key);
                ref var bucket = ref buckets[Bucket(hash, shift)];
                var k = bucket - 1;
                while (k >= 0 && !EqualityComparer<K>.Default.Equals(found[k], key)) k = next[k] - 1;
                if (k < 0)
                {
                    k = distinct++;
                    found[k] = key;
                    hashes[k] = hash;
                    counts[k] = 0;
                    next[k] = bucket;
                    bucket = k + 1;
                }
                counts[k]++;
                ordinals[r] = k;
            }

            _keys = found.AsSpan(0, distinct).ToArray();
            _starts = new int[distinct + 1];
            for (var k = 0; k < distinct; k++)
            {
                _starts[k + 1] = _starts[k] + counts[k];
                counts[k] = _starts[k];
            }
            _rows = new S[n];
            for (var r = 0; r < n; r++) _rows[counts[ordinals[r]]++] = table[r];

            _shift = ShiftFor(distinct);
            _buckets = new int[1 << (32 - _shift)];
            _next = new int[distinct];
            for (var k = 0; k < distinct; k++)
            {
                ref var bucket = ref _buckets[Bucket(hashes[k], _shift)];
                _next[k] = bucket;
                bucket = k + 1;
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(scratch);
            ArrayPool<K>.Shared.Return(found, RuntimeHelpers.IsReferenceOrContainsReferences<K>());
        }
    }

    /// <summary>The first row of the key in table order, or null.</summary>
    public S? First(K key)
    {
        var k = IndexOf(key);
        return k < 0 ? null : _rows[_starts[k]];
    }

    /// <summary>Every row of the key, in table order.</summary>
    public ReadOnlySpan<S> All(K key)
    {
        var k = IndexOf(key);
        return k < 0 ? default : _rows.AsSpan(_starts[k], _starts[k + 1] - _starts[k]);
    }

    private int IndexOf(K key)
    {
        var k = _buckets[Bucket(EqualityComparer<K>.Default.GetHashCode(key), _shift)] - 1;
        while (k >= 0 && !EqualityComparer<K>.Default.Equals(_keys[k], key)) k = _next[k] - 1;
        return k;
    }

    // The shift that leaves at least one bucket a key, and never fewer than two.
    private static int ShiftFor(int keys) => 32 - (keys <= 2 ? 1 : BitOperations.Log2((uint)(keys - 1)) + 1);

    // Fibonacci hashing: every bit of the hash reaches the bucket, so keys such as multiples of a power of two spread.
    private static int Bucket(int hash, int shift) => (int)(((uint)hash * 0x9E3779B9u) >> shift);
}
