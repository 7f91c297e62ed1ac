using System.Collections;

/// <summary>The latest entries of a record that a run of any length keeps: once it holds its limit, an entry added drops the oldest.</summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    private readonly T[] _ring;
    private int _first, _count;

    /// <summary>What a screen keeps of the lines it showed.</summary>
    public const int ShownLimit = 50;

    public RecentList(int limit = ShownLimit) => _ring = new T[Math.Max(1, limit)];

    public int Limit => _ring.Length;

    public int Count => _count;

    /// <summary>The entry at an index, oldest first.</summary>
    public T this[int index] => (uint)index < (uint)_count ? _ring[(_first + index) % _ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (_count < _ring.Length)
        {
            _ring[(_first + _count++) % _ring.Length] = item;
            return;
        }
        _ring[_first] = item;
        _first = (_first + 1) % _ring.Length;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
