using System.Runtime.CompilerServices;

namespace KelFramework;

/// <summary>
/// The filter's trie as the search reads it, built once from the <see cref="FilterKeyWordsNode"/> tree: the
/// children of every node are one open-addressed block of a single edge array, the blocks laid out breadth first so
/// the shallow nodes that nearly every walk passes through lie together, and an edge holds its child's block and
/// whether the child ends a word, so a step of the walk reads one edge. The root's children are a table over every
/// code unit: the skip to a word's start and the first step are one read each.
/// </summary>
internal sealed class FilterKeyWordsTrie
{
    private struct Edge
    {
        public char Unit;
        public byte Shift;   // the child's block holds 1 << Shift slots
        public byte Flags;
        public int Block;    // where the child's block starts; every leaf shares the empty block at 0
    }

    private const byte Used = 1, End = 2;

    private readonly Edge[] _root = new Edge[65536];
    private readonly Edge[] _edges;

    public FilterKeyWordsTrie(FilterKeyWordsNode root)
    {
        // Breadth first: each node below the root gets its block, in the order the walk meets them.
        var order = new List<FilterKeyWordsNode>();
        var blockOf = new Dictionary<FilterKeyWordsNode, int>(ReferenceEqualityComparer.Instance);
        var size = 1;
        foreach (var (_, child) in root.Child) order.Add(child);
        for (var i = 0; i < order.Count; i++)
        {
            var node = order[i];
            if (node.Child.Count == 0) continue;
            blockOf[node] = size;
            size += 1 << ShiftFor(node.Child.Count);
            foreach (var (_, child) in node.Child) order.Add(child);
        }

        _edges = new Edge[size];
        foreach (var (c, child) in root.Child) _root[c] = EdgeTo(c, child, blockOf);
        foreach (var node in order)
        {
            if (node.Child.Count == 0) continue;
            var block = blockOf[node];
            var mask = (1 << ShiftFor(node.Child.Count)) - 1;
            foreach (var (c, child) in node.Child)
            {
                var i = Slot(c) & mask;
                while (_edges[block + i].Flags != 0) i = (i + 1) & mask;
                _edges[block + i] = EdgeTo(c, child, blockOf);
            }
        }
    }

    /// <summary>The number of slots in the edge array, the shared empty one included.</summary>
    public int Slots => _edges.Length;

    // At most half full, so a miss meets an empty slot soon.
    private static byte ShiftFor(int count) => (byte)(32 - int.LeadingZeroCount(count * 2 - 1));

    private static Edge EdgeTo(char c, FilterKeyWordsNode child, Dictionary<FilterKeyWordsNode, int> blockOf)
        => child.Child.Count == 0
            ? new Edge { Unit = c, Flags = child.IsEnd ? (byte)(Used | End) : Used }
            : new Edge { Unit = c, Shift = ShiftFor(child.Child.Count), Flags = child.IsEnd ? (byte)(Used | End) : Used, Block = blockOf[child] };

    // Fibonacci hashing; the 17 bits kept cover a block of all 65,536 units.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(char c) => (int)((c * 0x9E3779B1u) >> 15);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryStep(ref Edge at, char c)
    {
        var edges = _edges;
        var block = at.Block;
        var mask = (1 << at.Shift) - 1;
        for (var i = Slot(c) & mask; ; i = (i + 1) & mask)
        {
            ref var e = ref edges[block + i];
            if (e.Flags == 0) return false;
            if (e.Unit == c)
            {
                at = e;
                return true;
            }
        }
    }

    /// <summary>
    /// From position <paramref name="p"/> of the folded text, finds the next hit and moves p past it; false when the
    /// text holds no more. Only the node where a walk stops counts: a shorter word passed on the way is no hit.
    /// </summary>
    public bool NextHit<TSteps>(ReadOnlySpan<char> a, ref int p, out int start, out int length, ref TSteps steps)
        where TSteps : struct, IWalkSteps
    {
        var root = _root;
        var n = a.Length;
        while (p < n)
        {
            while (FilterKeyWords.IsSkip(a[p]) && p + 1 < n) p++;
            while (root[a[p]].Flags == 0 && p < n - 1) p++;
            var node = root[a[p]];
            if (node.Flags != 0)
            {
                steps.Step();
                var len = 1;
                while (p + len < n)
                {
                    var c = a[p + len];
                    while (FilterKeyWords.IsSkip(c) && (node.Flags & End) == 0 && p + len + 1 < n)
                    {
                        len++;
                        c = a[p + len];
                    }
                    if (!TryStep(ref node, c)) break;
                    steps.Step();
                    len++;
                }
                if ((node.Flags & End) != 0)
                {
                    start = p;
                    length = len;
                    p += len;
                    return true;
                }
            }
            p++;
        }
        start = length = 0;
        return false;
    }

    /// <summary>Whatever counts the edges a walk follows; the search itself passes <see cref="NoSteps"/>.</summary>
    public interface IWalkSteps
    {
        void Step();
    }

    public struct NoSteps : IWalkSteps
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Step() { }
    }

    public struct StepCount : IWalkSteps
    {
        public long Count;
        public void Step() => Count++;
    }
}
