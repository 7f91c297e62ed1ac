using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace KelFramework;

/// <summary>
/// The filter's trie as the search reads it, built once from the <see cref="FilterKeyWordsNode"/> tree. The children
/// of every node are one block of a single edge array, the blocks laid out breadth first so the shallow nodes that
/// nearly every walk passes through lie together. An edge is one 64-bit word holding its unit, whether its child ends
/// a word, and where the child's block lies and how to hash into it, so a step of the walk reads one edge. The root's
/// children are a table over every code unit: the skip to a word's start and the first step are one read each.
/// </summary>
internal sealed class FilterKeyWordsTrie
{
    // An edge: unit in bits 0-15, Used, End and Probe flags, the child block's hash (5 bits) and size (1 << shift,
    // 5 bits), and the block's start in the high 32 bits. Zero is no edge; every leaf's block is the empty slot 0.
    private const ulong Used = 1UL << 16, End = 1UL << 17, Probe = 1UL << 18;
    private const int HashAt = 19, ShiftAt = 24, BlockAt = 32;
    private const int Hashes = 32;
    private const uint Matched = 0xFFFF | (uint)Used;   // the unit and Used flag of a slot, one compare per step

    private readonly record struct Layout(int Block, int Shift, int Hash, bool Probe);

    private readonly ulong[] _root = new ulong[65536];
    private readonly ulong[] _edges;

    public FilterKeyWordsTrie(FilterKeyWordsNode root)
    {
        // Breadth first: each node below the root gets its block, in the order the walk meets them.
        var order = new List<FilterKeyWordsNode>();
        var layout = new Dictionary<FilterKeyWordsNode, Layout>(ReferenceEqualityComparer.Instance);
        var size = 1;
        var units = new List<char>();
        var taken = new HashSet<int>();
        foreach (var (_, child) in root.Child) order.Add(child);
        for (var i = 0; i < order.Count; i++)
        {
            var node = order[i];
            if (node.Child.Count == 0) continue;
            units.Clear();
            foreach (var (c, child) in node.Child)
            {
                units.Add(c);
                order.Add(child);
            }
            var at = Place(units, size, taken);
            layout[node] = at;
            size += 1 << at.Shift;
        }

        _edges = new ulong[size];
        foreach (var (c, child) in root.Child) _root[c] = EdgeTo(c, child, layout);
        foreach (var node in order)
        {
            if (!layout.TryGetValue(node, out var at)) continue;
            var mask = (1 << at.Shift) - 1;
            foreach (var (c, child) in node.Child)
            {
                var i = Slot(c, at.Hash) & mask;
                while (_edges[at.Block + i] != 0) i = (i + 1) & mask;
                _edges[at.Block + i] = EdgeTo(c, child, layout);
            }
        }
    }

    // The smallest block, from the children's count rounded up to a power of two to four times that, with the first
    // hash that gives each child its own slot, so a look-up reads one slot; failing that, a block of twice the rounded
    // count where the look-up probes on from the hashed slot.
    private static Layout Place(List<char> units, int block, HashSet<int> taken)
    {
        var tight = 32 - int.LeadingZeroCount(units.Count - 1);
        var max = Math.Min(tight + 2, 17);
        for (var shift = tight; shift <= max; shift++)
        {
            var mask = (1 << shift) - 1;
            for (var h = 0; h < Hashes; h++)
            {
                taken.Clear();
                var own = true;
                foreach (var c in units)
                    if (!taken.Add(Slot(c, h) & mask)) { own = false; break; }
                if (own) return new Layout(block, shift, h, false);
            }
        }
        return new Layout(block, Math.Min(tight + 1, 17), 0, true);
    }

    private static ulong EdgeTo(char c, FilterKeyWordsNode child, Dictionary<FilterKeyWordsNode, Layout> layout)
    {
        var e = c | Used | (child.IsEnd ? End : 0);
        if (!layout.TryGetValue(child, out var at)) return e;
        return e | (at.Probe ? Probe : 0) | (ulong)Turn(at.Hash) << HashAt | (ulong)at.Shift << ShiftAt | (ulong)at.Block << BlockAt;
    }

    // Multiplicative hashing, the product turned by one of 32 amounts; the walk's product of a unit does not wait on
    // the edge, so a step waits on no multiply. Any 17 bits kept cover a block of all 65,536 units.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(char c, int hash) => (int)BitOperations.RotateRight(c * 0x9E3779B1u, Turn(hash));

    private static int Turn(int hash) => (15 + hash) & 31;

    /// <summary>
    /// The slot where the edge along <paramref name="c"/> from the child of <paramref name="edge"/> would be: that
    /// edge when it holds <paramref name="c"/> and is used (see <see cref="Matched"/>), or 0 from a probe that misses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong Step(ulong edge, char c)
    {
        var edges = _edges;
        var block = (int)(edge >> BlockAt);
        // The turn and the size are read from the edge with no masking: a turn counts modulo 32, and the bits above
        // the size are clear.
        var turned = BitOperations.RotateRight(c * 0x9E3779B1u, (int)(edge >> HashAt));
        var i = Bmi2.IsSupported ? (int)Bmi2.ZeroHighBits(turned, (uint)(edge >> ShiftAt)) : (int)turned & ((1 << ((int)(edge >> ShiftAt) & 31)) - 1);
        if ((edge & Probe) != 0) return Probed(block, i, (1 << ((int)(edge >> ShiftAt) & 31)) - 1, c);
        return edges[block + i];
    }

    private ulong Probed(int block, int i, int mask, char c)
    {
        for (; ; i = (i + 1) & mask)
        {
            var e = _edges[block + i];
            if (e == 0) return 0;
            if ((char)e == c) return e;
        }
    }

    /// <summary>
    /// Walks the folded text and hands every hit to <paramref name="walk"/>, in start order. Only the node where a
    /// walk stops counts: a shorter word passed on the way is no hit.
    /// </summary>
    public void Search<TWalk>(ReadOnlySpan<char> a, ref TWalk walk) where TWalk : IWalk, allows ref struct
    {
        var root = _root;
        var n = a.Length;
        var p = 0;
        while (p < n)
        {
            while (FilterKeyWords.IsSkip(a[p]) && p + 1 < n) p++;
            while (root[a[p]] == 0 && p < n - 1) p++;
            var edge = root[a[p]];
            if (edge != 0)
            {
                walk.Step();
                var len = 1;
                while (p + len < n)
                {
                    var c = Next(a, p, ref len, edge);
                    var next = Step(edge, c);
                    if (((uint)next & Matched) != (c | Used)) break;
                    walk.Step();
                    edge = next;
                    len++;
                }
                if ((edge & End) != 0)
                {
                    walk.Hit(p, len);
                    p += len;
                    continue;
                }
            }
            p++;
        }
    }

    // The unit the walk reads next; separators inside a word are absorbed, until the walk stands on an end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static char Next(ReadOnlySpan<char> a, int p, ref int len, ulong edge)
    {
        var c = a[p + len];
        while (FilterKeyWords.IsSkip(c) && (edge & End) == 0 && p + len + 1 < a.Length)
        {
            len++;
            c = a[p + len];
        }
        return c;
    }

    /// <summary>What a search does with each edge it follows and each hit.</summary>
    public interface IWalk
    {
        void Step();
        void Hit(int start, int length);
    }
}
