using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace KelFramework;

/// <summary>One loaded table.</summary>
public interface IDataForm
{
    void Init();
    T? Get<T>(int ID) where T : class;
    T? Find<T>(Predicate<T> match) where T : class;
    List<T> FindAll<T>(Predicate<T>? match) where T : class;
    bool TryGetValue<T>(int key, out T? val) where T : class;
    /// <summary>The name the table registers under: its row type's name.</summary>
    string TableName { get; }
    /// <summary>The row type.</summary>
    Type RowType { get; }
    /// <summary>Does nothing; kept for the authoring tool.</summary>
    void ReadXml(TextAsset asset, Type type);
}

/// <summary>A table of rows of type <typeparamref name="S"/>, indexed by ID.</summary>
public class DataForm<S> : IDataForm where S : BaseData
{
    private static readonly string s_tableName = typeof(S).Name.Replace("Table", "Template", StringComparison.Ordinal);

    /// <summary>The rows in the order of the table text.</summary>
    public List<S> data = new();

    private readonly IdSheet<S> mSheet = new();

    // One index per key declared for the row type, by the key's slot; built with the ID index.
    private RowIndex<S>?[] _keys = [];

    public int Count => mSheet.Count;

    /// <summary>Indexes every row of <see cref="data"/> by ID; a repeated ID fails with <see cref="TableLoadException"/>.</summary>
    public virtual void Init()
    {
        var failed = mSheet.Index(CollectionsMarshal.AsSpan(data));
        if (failed >= 0)
        {
            var row = data[failed] ?? throw new TableLoadException(GetType().Name, $"table {GetType().Name} has an empty row {failed + 1}");
            throw new TableLoadException(GetType().Name, $"table {GetType().Name} repeats ID {row.ID}", row.ID);
        }
        IndexKeys();
    }

    /// <summary>
    /// Takes the rows of a new table, in order, sizing the list and the index to them once; false, leaving the table
    /// unfit for use, when two of them have one ID.
    /// </summary>
    internal bool Fill(List<S> rows)
    {
        var had = data.Count;
        data.Capacity = had + rows.Count;
        data.AddRange(rows);
        if (mSheet.Index(CollectionsMarshal.AsSpan(data)) >= 0)
        {
            data.RemoveRange(had, rows.Count);
            return false;
        }
        IndexKeys();
        return true;
    }

    private void IndexKeys()
    {
        var keys = RowKeys<S>.All;
        if (keys.Length == 0) return;
        var built = new RowIndex<S>?[keys.Length];
        for (var i = 0; i < keys.Length; i++) built[i] = keys[i].Build(data);
        _keys = built;
    }

    private RowIndex<S, K> Index<K>(RowKey<S, K> key) where K : notnull, IEquatable<K>
    {
        var slot = key.Slot;
        if (slot < _keys.Length && _keys[slot] is RowIndex<S, K> index) return index;
        // a key whose declaration ran after this table was read
        if (slot >= _keys.Length) Array.Resize(ref _keys, slot + 1);
        _keys[slot] = index = (RowIndex<S, K>)key.Build(data);
        return index;
    }

    /// <summary>The first row, in table order, whose <paramref name="key"/> is <paramref name="value"/>, or null; hashed and allocation-free.</summary>
    public S? Find<K>(RowKey<S, K> key, K value) where K : notnull, IEquatable<K> => Index(key).First(value);

    /// <summary>Every row, in table order, whose <paramref name="key"/> is <paramref name="value"/>; hashed and allocation-free.</summary>
    public ReadOnlySpan<S> FindAll<K>(RowKey<S, K> key, K value) where K : notnull, IEquatable<K> => Index(key).All(value);

    /// <summary>The row with that ID, or null; hashed and allocation-free.</summary>
    public S? Row(int id) => mSheet.TryGetValue(id, out var row) ? row : null;

    public virtual T? Get<T>(int ID) where T : class => mSheet.TryGetValue(ID, out var row) ? row as T : null;

    /// <summary>The first row, in table order, that matches.</summary>
    public virtual T? Find<T>(Predicate<T> match) where T : class
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (var row in data)
            if (row is T t && match(t)) return t;
        return null;
    }

    /// <summary>Every row, in table order, that matches; all rows when <paramref name="match"/> is null.</summary>
    public virtual List<T> FindAll<T>(Predicate<T>? match) where T : class
    {
        var found = new List<T>(match == null ? data.Count : 0);
        foreach (var row in data)
            if (row is T t && (match == null || match(t))) found.Add(t);
        return found;
    }

    public virtual bool TryGetValue<T>(int key, out T? val) where T : class
    {
        var present = mSheet.TryGetValue(key, out var row);
        val = row as T;
        return present;
    }

    public virtual string TableName => s_tableName;

    public Type RowType => typeof(S);

    public virtual void ReadXml(TextAsset asset, Type type) { }
}

/// <summary>
/// A table's rows by ID. IDs that lie close together, as most tables number their rows, are kept in an array over
/// their span, which is smaller and quicker to build and to read than a hash map; scattered IDs in a hash map.
/// </summary>
internal sealed class IdSheet<S> where S : BaseData
{
    private S?[] _dense = [];
    private int _first;
    private Dictionary<int, S>? _sparse;

    public int Count { get; private set; }

    /// <summary>
    /// Indexes the rows afresh, in order; the place of the first row that is null or repeats an earlier ID (the rows
    /// before it stay indexed), or -1.
    /// </summary>
    public int Index(ReadOnlySpan<S?> rows)
    {
        long min = long.MaxValue, max = long.MinValue;
        foreach (var row in rows)
        {
            if (row == null) continue;
            min = Math.Min(min, row.ID);
            max = Math.Max(max, row.ID);
        }
        Count = 0;
        // an array slot costs less than half a map entry, so up to two slots a row hold less than the map would
        if (min <= max && max - min < 2L * rows.Length)
        {
            _sparse = null;
            _first = (int)min;
            _dense = new S?[max - min + 1];
            for (var i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                if (row == null) return i;
                ref var slot = ref _dense[row.ID - _first];
                if (slot != null) return i;
                slot = row;
                Count++;
            }
            return -1;
        }
        _dense = [];
        _sparse = new Dictionary<int, S>(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || !_sparse.TryAdd(row.ID, row)) return i;
            Count++;
        }
        return -1;
    }

    public bool TryGetValue(int id, [MaybeNullWhen(false)] out S row)
    {
        if (_sparse != null) return _sparse.TryGetValue(id, out row);
        // an ID below the first wraps round to an index past the end
        var i = (uint)(id - _first);
        row = i < (uint)_dense.Length ? _dense[i] : null;
        return row != null;
    }
}
