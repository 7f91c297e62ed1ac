using System.Buffers;
using System.Text;

namespace KelFramework;

/// <summary>
/// The sensitive-word filter. <see cref="SimpleFind"/> checks names against the listed words as they are;
/// <see cref="Find(string)"/> and <see cref="Replace(string)"/> fold the text (full-width to ASCII, upper to
/// lower case, traditional to simplified Chinese), skip punctuation inside words and walk a trie of the folded words.
/// The cost of a search grows with the text and the longest word, never with the number of words.
/// </summary>
public static partial class FilterKeyWords
{
    public delegate string ReplaceDelegate(string text, int offset, int length);

    private static readonly object LockObj = new();
    // Built from the tree of nodes once, laid out flat for the search.
    private static FilterKeyWordsTrie? _root;
    private static string[]? _keywords;
    // A trie being built on a worker for the words that Init will be given.
    private static (string[] Words, Task<FilterKeyWordsTrie> Trie)? _building;

    /// <summary>Traditional to simplified Chinese, one unit to one unit.</summary>
    public static readonly IReadOnlyDictionary<char, char> TranslationChinese = BuildTranslation();

    // Folding of every code unit in one look-up.
    private static readonly char[] FoldTable = BuildFoldTable();

    static FilterKeyWords() => World.AddStaticReset(Reset);

    private static Dictionary<char, char> BuildTranslation()
    {
        var map = new Dictionary<char, char>(TraditionalChinese.Length);
        for (var i = 0; i < TraditionalChinese.Length; i++) map[TraditionalChinese[i]] = SimplifiedChinese[i];
        return map;
    }

    private static char[] BuildFoldTable()
    {
        var t = new char[65536];
        for (var i = 0; i < t.Length; i++)
        {
            var c = (char)i;
            if (c is >= '\uFF01' and <= '\uFF5E') c = (char)(c - 0xFEE0);
            if (c is >= 'A' and <= 'Z') c = (char)(c + 32);
            if (c is >= '\u4E01' and <= '\u9FFE' && TranslationChinese.TryGetValue(c, out var s)) c = s;
            t[i] = c;
        }
        return t;
    }

    private static void Reset()
    {
        lock (LockObj) { _root = null; _keywords = null; _building = null; }
    }

    /// <summary>Starts building the trie for these words on a worker; <see cref="Init"/> with the same array takes it.</summary>
    public static void Prebuild(string[] keyWords)
    {
        lock (LockObj)
        {
            if (_root == null) _building = (keyWords, Task.Run(() => Build(keyWords)));
        }
    }

    /// <summary>Keeps the list for <see cref="SimpleFind"/> on every call; builds the trie on the first call only.</summary>
    public static void Init(string[]? keyWords)
    {
        keyWords ??= Array.Empty<string>();
        lock (LockObj)
        {
            _keywords = keyWords;
            // A build that failed on the worker is done again here, to fail as it always did.
            if (_root == null && _building is { } b && ReferenceEquals(b.Words, keyWords))
            {
                try { _root = b.Trie.GetAwaiter().GetResult(); }
                catch (Exception) { _root = null; }
            }
            _building = null;
            _root ??= Build(keyWords);
        }
    }

    private static FilterKeyWordsTrie Build(string[] keyWords)
    {
        var root = new FilterKeyWordsNode();
        foreach (var k in keyWords)
        {
            if (string.IsNullOrEmpty(k)) continue;
            root.Insert(Translation(k));
        }
        return new FilterKeyWordsTrie(root);
    }

    /// <summary>The trie edges the search follows over <paramref name="text"/> with these words.</summary>
    internal static long WalkSteps(string[] keyWords, string text)
    {
        var steps = new CountSteps();
        Build(keyWords).Search(Translation(text), ref steps);
        return steps.Count;
    }

    private struct CountSteps : FilterKeyWordsTrie.IWalk
    {
        public long Count;
        public void Step() => Count++;
        public readonly void Hit(int start, int length) { }
    }

    private readonly struct CollectHits(SortedDictionary<int, int> hits) : FilterKeyWordsTrie.IWalk
    {
        public void Step() { }
        public void Hit(int start, int length) => hits.Add(start, length);
    }

    private ref struct MaskHits(Span<char> masked) : FilterKeyWordsTrie.IWalk
    {
        private readonly Span<char> _masked = masked;
        public bool Any;
        public readonly void Step() { }

        public void Hit(int start, int length)
        {
            _masked.Slice(start, length).Fill('*');
            Any = true;
        }
    }

    /// <summary>Whether a listed word (as listed, not folded) occurs in the text.</summary>
    public static bool SimpleFind(string? text)
    {
        var words = _keywords;
        if (words == null || string.IsNullOrEmpty(text)) return false;
        foreach (var k in words)
        {
            if (string.IsNullOrWhiteSpace(k)) continue;
            if (text.Contains(k, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Hits of the masking check: start position to length, in increasing start order.</summary>
    public static SortedDictionary<int, int> Find(string? src)
    {
        var trie = Trie();
        var hits = new SortedDictionary<int, int>();
        if (string.IsNullOrEmpty(src)) return hits;
        var collect = new CollectHits(hits);
        trie.Search(Translation(src), ref collect);
        return hits;
    }

    /// <summary>The distinct hit texts of the unfolded text, in hit order; true when there is one.</summary>
    public static bool Find(string? text, out string[] keyWords)
    {
        var hits = Find(text);
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (p, l) in hits)
        {
            var w = text!.Substring(p, l);
            if (seen.Add(w)) found.Add(w);
        }
        keyWords = found.ToArray();
        return keyWords.Length > 0;
    }

    /// <summary>The text with every unit of every hit replaced by "*".</summary>
    public static string Replace(string? text)
    {
        var trie = Trie();
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var n = text.Length;
        char[]? rentedFold = null, rentedOut = null;
        var folded = n <= 256 ? stackalloc char[n] : (rentedFold = ArrayPool<char>.Shared.Rent(n)).AsSpan(0, n);
        try
        {
            Fold(text, folded);
            var masked = n <= 256 ? stackalloc char[n] : (rentedOut = ArrayPool<char>.Shared.Rent(n)).AsSpan(0, n);
            text.AsSpan().CopyTo(masked);
            var mask = new MaskHits(masked);
            trie.Search(folded, ref mask);
            return mask.Any ? new string(masked) : text;
        }
        finally
        {
            if (rentedFold != null) ArrayPool<char>.Shared.Return(rentedFold);
            if (rentedOut != null) ArrayPool<char>.Shared.Return(rentedOut);
        }
    }

    /// <summary>Each hit replaced by what <paramref name="replaceAction"/> gives for it, in start order.</summary>
    public static string Replace(string? text, ReplaceDelegate replaceAction)
    {
        ArgumentNullException.ThrowIfNull(replaceAction);
        var hits = Find(text);
        if (hits.Count == 0) return text ?? "";
        var sb = new StringBuilder(text!.Length);
        var at = 0;
        foreach (var (p, l) in hits)
        {
            sb.Append(text, at, p - at);
            sb.Append(replaceAction(text.Substring(p, l), p, l));
            at = p + l;
        }
        sb.Append(text, at, text.Length - at);
        return sb.ToString();
    }

    /// <summary>The folded copy of the text, of the same length.</summary>
    public static char[] Translation(string? src)
    {
        if (string.IsNullOrEmpty(src)) return Array.Empty<char>();
        var a = new char[src.Length];
        Fold(src, a);
        return a;
    }

    /// <summary>Every ASCII unit except digits and letters separates words.</summary>
    public static bool IsSkip(char firstChar)
        => firstChar <= 47 || firstChar is >= (char)58 and <= (char)64 || firstChar is >= (char)91 and <= (char)96 || firstChar is >= (char)123 and <= (char)127;

    private static void Fold(ReadOnlySpan<char> src, Span<char> into)
    {
        var table = FoldTable;
        for (var i = 0; i < src.Length; i++) into[i] = table[src[i]];
    }

    internal static int SlotBits => Trie().SlotBits;

    private static FilterKeyWordsTrie Trie() => _root ?? throw new InvalidOperationException("未初始化");
}
