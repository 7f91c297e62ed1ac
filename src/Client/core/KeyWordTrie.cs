namespace KelFramework;

/// <summary>
/// A trie of folded words stored flat: the root's children in a table over every code unit,
/// the other edges in one open-addressed hash, so a step costs the same however many words there are.
/// </summary>
internal sealed class KeyWordTrie
{
    public const int Root = 0;

    private readonly int[] _rootChildren = new int[65536];   // 0: none (no edge leads back to the root)
    private readonly List<bool> _ends = new() { false };
    private long[] _keys = new long[64];
    private int[] _values = new int[64];
    private int _edges;

    public int NodeCount => _ends.Count;

    public bool HasRootChild(char c) => _rootChildren[c] != 0;

    public bool IsEnd(int node) => _ends[node];

    /// <summary>The child of <paramref name="node"/> along <paramref name="c"/>, or -1.</summary>
    public int Child(int node, char c)
    {
        if (node == Root) { var r = _rootChildren[c]; return r == 0 ? -1 : r; }
        var key = KeyOf(node, c);
        var mask = _keys.Length - 1;
        for (var i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            var k = _keys[i];
            if (k == key) return _values[i];
            if (k == 0) return -1;
        }
    }

    public void Insert(ReadOnlySpan<char> word)
    {
        if (word.IsEmpty) return;
        var node = Root;
        foreach (var c in word)
        {
            var next = Child(node, c);
            if (next < 0)
            {
                next = _ends.Count;
                _ends.Add(false);
                if (node == Root) _rootChildren[c] = next;
                else AddEdge(KeyOf(node, c), next);
            }
            node = next;
        }
        _ends[node] = true;
    }

    // Keys are never 0: nodes off the root have ids from 1.
    private static long KeyOf(int node, char c) => ((long)node << 16) | c;

    private static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    private void AddEdge(long key, int value)
    {
        if ((_edges + 1) * 2 > _keys.Length) Grow();
        Put(_keys, _values, key, value);
        _edges++;
    }

    private static void Put(long[] keys, int[] values, long key, int value)
    {
        var mask = keys.Length - 1;
        var i = Slot(key, mask);
        while (keys[i] != 0) i = (i + 1) & mask;
        keys[i] = key;
        values[i] = value;
    }

    private void Grow()
    {
        var keys = new long[_keys.Length * 2];
        var values = new int[keys.Length];
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i] != 0) Put(keys, values, _keys[i], _values[i]);
        _keys = keys;
        _values = values;
    }
}
