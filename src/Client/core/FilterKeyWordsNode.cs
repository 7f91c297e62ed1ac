using System.Collections;
using System.Runtime.CompilerServices;

namespace KelFramework;

/// <summary>
/// A node of the filter's trie of folded words: its children by code unit (none on a leaf), and whether the
/// path from the root to it spells a word. The filter builds its words into these and then lays them out flat
/// for the search (<see cref="FilterKeyWordsTrie"/>).
/// </summary>
public sealed class FilterKeyWordsNode
{
    public ChildMap Child;
    public bool IsEnd;

    /// <summary>Adds the path of <paramref name="word"/> below this node; its last node becomes an end.</summary>
    public void Insert(ReadOnlySpan<char> word)
    {
        if (word.IsEmpty) return;
        var node = this;
        foreach (var c in word)
        {
            if (!node.Child.TryGetValue(c, out var next))
            {
                next = new FilterKeyWordsNode();
                node.Child.Add(c, next);
            }
            node = next;
        }
        node.IsEnd = true;
    }

    /// <summary>
    /// The children of one node: an open-addressed table held in the node itself (a struct field).
    /// </summary>
    public struct ChildMap : IEnumerable<KeyValuePair<char, FilterKeyWordsNode>>
    {
        private Entry[]? _entries;   // absent on a leaf; a free slot has no node
        private int _count;

        private struct Entry
        {
            public char Unit;
            public FilterKeyWordsNode? Node;
        }

        public readonly int Count => _count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool TryGetValue(char c, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out FilterKeyWordsNode node)
        {
            var entries = _entries;
            if (entries != null)
            {
                var mask = entries.Length - 1;
                for (var i = Slot(c, mask); ; i = (i + 1) & mask)
                {
                    ref var e = ref entries[i];
                    if (e.Node == null) break;
                    if (e.Unit == c) { node = e.Node; return true; }
                }
            }
            node = null;
            return false;
        }

        /// <summary>The child along <paramref name="c"/>, or null.</summary>
        public readonly FilterKeyWordsNode? this[char c]
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => TryGetValue(c, out var n) ? n : null;
        }

        public void Add(char c, FilterKeyWordsNode node)
        {
            ArgumentNullException.ThrowIfNull(node);
            if (TryGetValue(c, out _)) throw new ArgumentException("unit already has a child", nameof(c));
            if (_entries == null || (_count + 1) * 2 > _entries.Length) Grow();
            Put(_entries!, c, node);
            _count++;
        }

        private static int Slot(char c, int mask) => (int)((c * 0x9E3779B1u) >> 16) & mask;

        private static void Put(Entry[] entries, char c, FilterKeyWordsNode node)
        {
            var mask = entries.Length - 1;
            var i = Slot(c, mask);
            while (entries[i].Node != null) i = (i + 1) & mask;
            entries[i] = new Entry { Unit = c, Node = node };
        }

        private void Grow()
        {
            var old = _entries;
            var grown = new Entry[old == null ? 2 : old.Length * 2];
            if (old != null)
                foreach (var e in old)
                    if (e.Node != null) Put(grown, e.Unit, e.Node);
            _entries = grown;
        }

        public readonly IEnumerator<KeyValuePair<char, FilterKeyWordsNode>> GetEnumerator()
        {
            if (_entries == null) yield break;
            foreach (var e in _entries)
                if (e.Node != null) yield return new(e.Unit, e.Node);
        }

        readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
