namespace KelFramework;

/// <summary>
/// A node of the filter's trie of folded words: its children by code unit (absent on a leaf), and whether the
/// path from the root to it spells a word.
/// </summary>
public sealed class FilterKeyWordsNode
{
    // Up to this many children the search scans the units (vectorised) instead of hashing.
    private const int ScanLimit = 16;

    public Dictionary<char, FilterKeyWordsNode>? Child;
    public bool IsEnd;

    // The first children again, in insertion order, for the scan.
    private char[] _units = [];
    private FilterKeyWordsNode[] _nodes = [];

    /// <summary>The child along <paramref name="c"/>, or null.</summary>
    public FilterKeyWordsNode? Next(char c)
    {
        var child = Child;
        if (child == null) return null;
        if (child.Count <= ScanLimit)
        {
            var i = _units.AsSpan(0, child.Count).IndexOf(c);
            return i < 0 ? null : _nodes[i];
        }
        return child.TryGetValue(c, out var n) ? n : null;
    }

    /// <summary>Adds the path of <paramref name="word"/> below this node; its last node becomes an end.</summary>
    public void Insert(ReadOnlySpan<char> word)
    {
        if (word.IsEmpty) return;
        var node = this;
        foreach (var c in word)
        {
            node.Child ??= new Dictionary<char, FilterKeyWordsNode>();
            if (!node.Child.TryGetValue(c, out var next))
            {
                next = new FilterKeyWordsNode();
                node.Add(c, next);
            }
            node = next;
        }
        node.IsEnd = true;
    }

    private void Add(char c, FilterKeyWordsNode next)
    {
        var i = Child!.Count;
        Child.Add(c, next);
        if (i >= ScanLimit) return;
        if (i == _units.Length)
        {
            var size = Math.Min(ScanLimit, Math.Max(2, i * 2));
            Array.Resize(ref _units, size);
            Array.Resize(ref _nodes, size);
        }
        _units[i] = c;
        _nodes[i] = next;
    }
}
