using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KelFramework;

/// <summary>
/// The filter's trie as the search reads it, built once from the <see cref="FilterKeyWordsNode"/> tree: a double
/// array. Every unit of the words has a small code, the commonest the smallest; every node below the root is one
/// slot holding where its children start (its base) and whether it ends a word. The child along a unit lies at base
/// plus the unit's code, so a step of the walk reads one slot. The nodes are placed breadth first, each at the first
/// free base where all its children's slots are free, so the slots that nearly every walk passes through lie
/// together and nearly every slot is used. No two nodes with children share a base, so a slot that records the code
/// it was reached by is the child along that code of the one node whose base lies that far below it: a slot is then
/// 32 bits. A trie whose codes and bases do not fit in 32 bits records each slot's parent in 64.
/// </summary>
internal sealed class FilterKeyWordsTrie
{
    // The unit's code; the root's children have the codes below _starts; a unit of no word has the code one past
    // the last, which no node has a child on.
    private readonly ushort[] _code = new ushort[65536];
    private readonly int _starts;
    private readonly uint[]? _narrow;
    private readonly Narrow _layout;
    private readonly ulong[]? _wide;

    /// <summary>The width of a slot: 32 bits, or 64 where the codes and bases do not fit in 32.</summary>
    public int SlotBits => _narrow != null ? 32 : 64;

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
            place.Take(codes[c], Placement.Root, codes[c]);
            order.Add((child, codes[c]));
        }
        for (var i = 0; i < order.Count; i++)
        {
            var (node, slot) = order[i];
            kids.Clear();
            foreach (var (c, child) in node.Child) kids.Add((codes[c], child));
            var b = Placement.LeafBase;
            if (kids.Count > 0)
            {
                kids.Sort((x, y) => x.Code.CompareTo(y.Code));
                b = place.FirstFit(kids);
                foreach (var (code, child) in kids)
                {
                    place.Take(b + code, slot, code);
                    order.Add((child, b + code));
                }
            }
            place.SetBase(slot, b, node.IsEnd);
        }
        // Sized so that a look-up from any base with any code, up to the one past the last, stays inside.
        var length = Math.Max(place.Used, place.MaxBase + none + 1);
        if (!Narrow.TryLay(place, length, none, out _narrow, out _layout)) _wide = Wide.Lay(place, length);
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

    /// <summary>
    /// The slots as they fill: each taken slot's parent, code, base and end; the first free slot; which bases are
    /// taken; and a first-fit search for a base.
    /// </summary>
    private sealed class Placement
    {
        public const int Root = -1, Free = -2;
        // The root's base is 0; every leaf has base 1, which no node with children takes: a look-up from a leaf
        // reads slots that none of its children could be, each being some other node's or free.
        public const int LeafBase = 1;

        private Slot[] _slots = Fresh(1024);
        // For a free slot itself; for a taken one a later slot, at or before the next free one: the search for a
        // free slot jumps over runs of taken ones, shortening the jumps as it goes.
        private int[] _skip = Skips(0, 1024);
        private bool[] _bases = Bases(1024);
        private int _firstFree;

        public int Used { get; private set; }
        public int MaxBase { get; private set; } = LeafBase;

        public struct Slot
        {
            public int Parent, Code, Base;
            public bool End;
        }

        public ReadOnlySpan<Slot> Taken => _slots.AsSpan(0, Used);

        private static Slot[] Fresh(int n)
        {
            var s = new Slot[n];
            Array.Fill(s, new Slot { Parent = Free });
            return s;
        }

        private static bool[] Bases(int n)
        {
            var b = new bool[n];
            b[0] = b[LeafBase] = true;
            return b;
        }

        private static int[] Skips(int from, int n)
        {
            var s = new int[n];
            for (var i = from; i < n; i++) s[i] = i;
            return s;
        }

        // The first free slot at or after i.
        private int NextFree(int i)
        {
            var skip = _skip;
            while (i < skip.Length && skip[i] != i)
            {
                var next = skip[i];
                if (next < skip.Length) skip[i] = skip[next];
                i = next;
            }
            return i;
        }

        private bool BaseTaken(int b) => b < _bases.Length && _bases[b];

        private bool IsFree(int i) => i >= _slots.Length || _slots[i].Parent == Free;

        public void Take(int i, int parent, int code)
        {
            if (i >= _slots.Length)
            {
                var length = Math.Max(_slots.Length * 2, i + 1);
                var grown = Fresh(length);
                _slots.CopyTo(grown, 0);
                _slots = grown;
                var skips = Skips(_skip.Length, length);
                _skip.CopyTo(skips, 0);
                _skip = skips;
            }
            _slots[i] = new Slot { Parent = parent, Code = code };
            _skip[i] = i + 1;
            Used = Math.Max(Used, i + 1);
            _firstFree = NextFree(_firstFree);
        }

        public void SetBase(int i, int b, bool end)
        {
            _slots[i].Base = b;
            _slots[i].End = end;
            MaxBase = Math.Max(MaxBase, b);
        }

        // The first base not yet taken, from the first free slot on, where every child's slot is free.
        public int FirstFit(List<(int Code, FilterKeyWordsNode Node)> kids)
        {
            var low = kids[0].Code;
            for (var f = NextFree(Math.Max(_firstFree, low)); ; f = NextFree(f + 1))
            {
                if (BaseTaken(f - low)) continue;
                var b = f - low;
                var fits = true;
                for (var k = 1; k < kids.Count && fits; k++) fits = IsFree(b + kids[k].Code);
                if (fits)
                {
                    if (b >= _bases.Length) Array.Resize(ref _bases, Math.Max(_bases.Length * 2, b + 1));
                    _bases[b] = true;
                    return b;
                }
            }
        }
    }

    /// <summary>How a slot of one width holds a node, and whether it is the child along a code of a slot.</summary>
    private interface ILayout<TSlot> where TSlot : unmanaged
    {
        int Base(TSlot slot);
        bool IsEnd(TSlot slot);
        bool IsChild(TSlot slot, int parent, int code);
    }

    // The code in the low bits (all ones when free), End above it, the base in the rest.
    private readonly struct Narrow(int codeBits) : ILayout<uint>
    {
        private readonly uint _codeMask = (1u << codeBits) - 1;
        private readonly int _baseShift = codeBits + 1;

        public int Base(uint slot) => (int)(slot >> _baseShift);
        public bool IsEnd(uint slot) => (slot & (_codeMask + 1)) != 0;
        public bool IsChild(uint slot, int parent, int code) => (slot & _codeMask) == (uint)code;

        public static bool TryLay(Placement place, int length, int none, out uint[]? slots, out Narrow layout)
        {
            slots = null;
            // The free mark, one past the code of no word, must fit as well.
            var bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)none + 1);
            layout = new Narrow(bits);
            if ((long)place.MaxBase >= 1L << (31 - bits)) return false;
            slots = new uint[length];
            Array.Fill(slots, layout._codeMask);
            var taken = place.Taken;
            for (var i = 0; i < taken.Length; i++)
                if (taken[i] is { Parent: not Placement.Free } s)
                    slots[i] = (uint)s.Code | (s.End ? layout._codeMask + 1 : 0) | ((uint)s.Base << layout._baseShift);
            return true;
        }
    }

    // The base in bits 0-30, End in bit 31, the parent's slot in the high 32 bits (the root's and a free slot's
    // marks being no slot).
    private readonly struct Wide : ILayout<ulong>
    {
        private const uint End = 0x8000_0000;

        public int Base(ulong slot) => (int)((uint)slot & ~End);
        public bool IsEnd(ulong slot) => ((uint)slot & End) != 0;
        public bool IsChild(ulong slot, int parent, int code) => (int)(slot >> 32) == parent;

        public static ulong[] Lay(Placement place, int length)
        {
            var slots = new ulong[length];
            Array.Fill(slots, unchecked((ulong)(uint)Placement.Free << 32));
            var taken = place.Taken;
            for (var i = 0; i < taken.Length; i++)
                if (taken[i] is { Parent: not Placement.Free } s)
                    slots[i] = ((ulong)(uint)s.Parent << 32) | (uint)s.Base | (s.End ? End : 0);
            return slots;
        }
    }

    /// <summary>
    /// Walks the folded text and hands every hit to <paramref name="walk"/>, in start order. Only the node where a
    /// walk stops counts: a shorter word passed on the way is no hit.
    /// </summary>
    public void Search<TWalk>(ReadOnlySpan<char> a, ref TWalk walk) where TWalk : IWalk, allows ref struct
    {
        if (_narrow != null) Search(a, _narrow, _layout, ref walk);
        else Search(a, _wide!, default(Wide), ref walk);
    }

    private void Search<TWalk, TSlot, TLayout>(ReadOnlySpan<char> a, TSlot[] slots, TLayout layout, ref TWalk walk)
        where TWalk : IWalk, allows ref struct where TSlot : unmanaged where TLayout : struct, ILayout<TSlot>
    {
        // Every unit has a code and every base plus any code lies inside the slots, so neither read is checked.
        ref var code = ref MemoryMarshal.GetArrayDataReference(_code);
        ref var slot0 = ref MemoryMarshal.GetArrayDataReference(slots);
        var starts = (uint)_starts;
        var n = a.Length;
        var p = 0;
        while (p < n)
        {
            while (FilterKeyWords.IsSkip(a[p]) && p + 1 < n) p++;
            while (Unsafe.Add(ref code, a[p]) >= starts && p < n - 1) p++;
            var s = (int)Unsafe.Add(ref code, a[p]);
            if (s < starts)
            {
                var slot = Unsafe.Add(ref slot0, s);
                walk.Step();
                var len = 1;
                while (p + len < n)
                {
                    var c = a[p + len];
                    // Separators inside a word are absorbed, until the walk stands on an end.
                    while (FilterKeyWords.IsSkip(c) && !layout.IsEnd(slot) && p + len + 1 < n) c = a[p + ++len];
                    var k = (int)Unsafe.Add(ref code, c);
                    var t = layout.Base(slot) + k;
                    var next = Unsafe.Add(ref slot0, t);
                    if (!layout.IsChild(next, s, k)) break;
                    walk.Step();
                    s = t;
                    slot = next;
                    len++;
                }
                if (layout.IsEnd(slot))
                {
                    walk.Hit(p, len);
                    p += len;
                    continue;
                }
            }
            p++;
        }
    }

    /// <summary>What a search does with each edge it follows and each hit.</summary>
    public interface IWalk
    {
        void Step();
        void Hit(int start, int length);
    }
}
