using System.Runtime.CompilerServices;

namespace KelFramework;

/// <summary>
/// The filter's trie as the search reads it, built once from the <see cref="FilterKeyWordsNode"/> tree: a double
/// array. Every unit of the words has a small code, the commonest the smallest; every node below the root is one
/// 64-bit slot holding where its children start (its base), whether it ends a word, and its parent's slot. The child
/// along a unit lies at base plus the unit's code and is that node's child only if its parent is the node, so a step
/// of the walk reads one slot. The nodes are placed breadth first, each at the first base where all its children's
/// slots are free, so the slots that nearly every walk passes through lie together and nearly every slot is used.
/// </summary>
internal sealed class FilterKeyWordsTrie
{
    // A slot: base in bits 0-30, End in bit 31, the parent's slot in the high 32 bits. A free slot has the parent
    // Free; the root's children, at their codes (the root's base is 0), have the parent Root. Neither is a slot.
    private const uint BaseMask = 0x7FFF_FFFF, End = 0x8000_0000;
    private const uint Root = 0xFFFF_FFFE, Free = 0xFFFF_FFFF;

    // The unit's code; the root's children have the codes below _starts; a unit of no word has the code one past
    // the last, which no node has a child on.
    private readonly ushort[] _code = new ushort[65536];
    private readonly int _starts;
    private readonly ulong[] _slots;

    public FilterKeyWordsTrie(FilterKeyWordsNode root)
    {
        var (codes, none) = Codes(root);
        _starts = root.Child.Count;
        // With all 65,536 units coded no unit has the code past the last, so every code fits.
        for (var u = 0; u < 65536; u++) _code[u] = (ushort)codes[u];

        var place = new Placement();
        var order = new List<(FilterKeyWordsNode Node, int Slot)>();
        var kids = new List<(int Code, FilterKeyWordsNode Node)>();
        foreach (var (c, child) in root.Child)
        {
            place.Take(codes[c], Root);
            order.Add((child, codes[c]));
        }
        for (var i = 0; i < order.Count; i++)
        {
            var (node, slot) = order[i];
            kids.Clear();
            foreach (var (c, child) in node.Child) kids.Add((codes[c], child));
            var b = 0;
            if (kids.Count > 0)
            {
                kids.Sort((x, y) => x.Code.CompareTo(y.Code));
                b = place.FirstFit(kids);
                foreach (var (code, child) in kids)
                {
                    place.Take(b + code, (uint)slot);
                    order.Add((child, b + code));
                }
            }
            place.SetBase(slot, (uint)b | (node.IsEnd ? End : 0));
        }
        // A leaf's base is 0: its look-ups read the slots up to the code past the last, none of them its child.
        _slots = place.Slots(none + 1);
    }

    // Codes by how often the unit occurs in the words, the root's children first, and the count of codes: the code
    // of a unit of no word.
    private static (int[] Codes, int None) Codes(FilterKeyWordsNode root)
    {
        var count = new long[65536];
        var start = new bool[65536];
        foreach (var (c, _) in root.Child) start[c] = true;
        var stack = new Stack<FilterKeyWordsNode>();
        stack.Push(root);
        while (stack.Count > 0)
            foreach (var (c, child) in stack.Pop().Child)
            {
                count[c]++;
                stack.Push(child);
            }
        var units = Enumerable.Range(0, 65536).Where(u => count[u] > 0)
            .OrderBy(u => start[u] ? 0 : 1).ThenByDescending(u => count[u]).ThenBy(u => u).ToArray();
        var codes = new int[65536];
        Array.Fill(codes, units.Length);
        for (var i = 0; i < units.Length; i++) codes[units[i]] = i;
        return (codes, units.Length);
    }

    /// <summary>The slots as they fill: which are taken, the first free one, and a first-fit search for a base.</summary>
    private sealed class Placement
    {
        private ulong[] _slots = Fresh(1024);
        private int _firstFree;
        private int _used;

        private static ulong[] Fresh(int n)
        {
            var s = new ulong[n];
            Array.Fill(s, (ulong)Free << 32);
            return s;
        }

        private bool IsFree(int i) => i >= _slots.Length || (uint)(_slots[i] >> 32) == Free;

        public void Take(int i, uint parent)
        {
            if (i >= _slots.Length)
            {
                var grown = Fresh(Math.Max(_slots.Length * 2, i + 1));
                _slots.CopyTo(grown, 0);
                _slots = grown;
            }
            _slots[i] = (ulong)parent << 32;
            _used = Math.Max(_used, i + 1);
            while (!IsFree(_firstFree)) _firstFree++;
        }

        public void SetBase(int i, uint value) => _slots[i] = (_slots[i] & 0xFFFF_FFFF_0000_0000) | value;

        // The first base, from the first free slot on, where every child's slot is free.
        public int FirstFit(List<(int Code, FilterKeyWordsNode Node)> kids)
        {
            var low = kids[0].Code;
            for (var f = Math.Max(_firstFree, low); ; f++)
            {
                if (!IsFree(f)) continue;
                var b = f - low;
                var fits = true;
                for (var k = 1; k < kids.Count && fits; k++) fits = IsFree(b + kids[k].Code);
                if (fits) return b;
            }
        }

        // Sized so a look-up from any base, with any code up to the one past the last, stays inside.
        public ulong[] Slots(int codes)
        {
            var maxBase = 0;
            for (var i = 0; i < _used; i++)
                if ((uint)(_slots[i] >> 32) != Free) maxBase = Math.Max(maxBase, (int)((uint)_slots[i] & BaseMask));
            var s = Fresh(Math.Max(_used, maxBase + codes));
            Array.Copy(_slots, s, Math.Min(_used, s.Length));
            return s;
        }
    }

    /// <summary>
    /// Walks the folded text and hands every hit to <paramref name="walk"/>, in start order. Only the node where a
    /// walk stops counts: a shorter word passed on the way is no hit.
    /// </summary>
    public void Search<TWalk>(ReadOnlySpan<char> a, ref TWalk walk) where TWalk : IWalk, allows ref struct
    {
        var code = _code;
        var slots = _slots;
        var starts = (uint)_starts;
        var n = a.Length;
        var p = 0;
        while (p < n)
        {
            while (FilterKeyWords.IsSkip(a[p]) && p + 1 < n) p++;
            while (code[a[p]] >= starts && p < n - 1) p++;
            var s = (int)code[a[p]];
            if (s < starts)
            {
                var slot = slots[s];
                walk.Step();
                var len = 1;
                while (p + len < n)
                {
                    var c = Next(a, p, ref len, slot);
                    var t = (int)((uint)slot & BaseMask) + code[c];
                    var next = slots[t];
                    if ((uint)(next >> 32) != (uint)s) break;
                    walk.Step();
                    s = t;
                    slot = next;
                    len++;
                }
                if (((uint)slot & End) != 0)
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
    private static char Next(ReadOnlySpan<char> a, int p, ref int len, ulong slot)
    {
        var c = a[p + len];
        while (FilterKeyWords.IsSkip(c) && ((uint)slot & End) == 0 && p + len + 1 < a.Length)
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
