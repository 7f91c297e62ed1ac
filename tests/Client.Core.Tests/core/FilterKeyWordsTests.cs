/*
 * Checks the word filter: folding of characters, the trie of listed words, the search and the
 * masking. The filter is static and Init builds its trie once, so each test starts from a new
 * TestWorld, which gives an unbuilt filter. Find and Replace walk the trie over folded text, while
 * SimpleFind looks for the listed words as written. ReferenceWalk repeats the same walk over plain
 * sets, and the random and edge cases compare the filter's hits with it.
 */
using KelFramework;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class FilterKeyWordsTests : IDisposable
{
    private readonly TestWorld _t = new();   // a fresh world gives a filter not yet built
    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_conversion_table_has_1273_unique_units_on_each_side()
    {
        Assert.Equal(1273, FilterKeyWords.TraditionalChinese.Length);
        Assert.Equal(1273, FilterKeyWords.SimplifiedChinese.Length);
        // As many entries as units means that no traditional character occurs twice. Six
        // simplified ones stand for two traditional ones each, which leaves 1267 different values,
        // so the table cannot be turned round without loss.
        Assert.Equal(1273, FilterKeyWords.TranslationChinese.Count);
        var doubled = FilterKeyWords.TranslationChinese.GroupBy(p => p.Value).Where(g => g.Count() == 2).Select(g => g.Key).Order();
        Assert.Equal("里链么启为钟".Order(), doubled);
        Assert.DoesNotContain(FilterKeyWords.TranslationChinese.GroupBy(p => p.Value), g => g.Count() > 2);
        Assert.Equal('爱', FilterKeyWords.TranslationChinese['愛']);
        Assert.Equal('泄', FilterKeyWords.TranslationChinese['洩']);
    }

    [Fact]
    public void Trie_nodes_mark_where_a_word_ends_and_hold_any_number_of_children()
    {
        var root = new FilterKeyWordsNode();
        root.Insert("ab");
        root.Insert("abce");
        var b = root.Child['a']!.Child['b']!;
        Assert.True(b.IsEnd);
        // "abce" only passes through c, so c must not be marked; otherwise "abc" would count as a
        // word.
        Assert.False(b.Child['c']!.IsEnd);
        Assert.Equal(0, b.Child['c']!.Child['e']!.Child.Count);
        Assert.Null(b.Child['d']);

        var wide = new FilterKeyWordsNode();
        // Steps of 7 give 300 different characters, so a child lost or overwritten while the node
        // grows would show in the count.
        var units = Enumerable.Range(0, 300).Select(i => (char)('一' + i * 7)).ToArray();
        foreach (var u in units) wide.Insert([u]);
        Assert.Equal(300, wide.Child.Count);
        Assert.All(units, u => Assert.True(wide.Child[u]!.IsEnd));
        Assert.Equal(units.Order(), wide.Child.Select(kv => kv.Key).Order());
    }

    [Fact]
    public void Searching_before_the_build_fails()
    {
        // Replace needs an earlier Init and throws without it, while SimpleFind simply finds
        // nothing.
        var e = Assert.Throws<InvalidOperationException>(() => FilterKeyWords.Replace("abc"));
        Assert.Equal("未初始化", e.Message);
        Assert.False(FilterKeyWords.SimpleFind("abc"));
    }

    /// <summary>
    /// The length of a hit counts the separators inside it but none around it. "A.B.C!" folds to
    /// "a.b.c!", is matched from a to c over five characters, and keeps its "!"; in "..abc" the
    /// leading dots stay.
    /// </summary>
    [Theory]
    [InlineData("A.B.C!", "*****!")]
    [InlineData("ＡＢＣ", "***")]
    [InlineData("xx abc.", "xx ***.")]
    [InlineData("..abc", "..***")]
    [InlineData("愛國", "**")]
    [InlineData("爱国者", "**者")]
    [InlineData("", "")]
    [InlineData("ab", "ab")]
    public void Replace_masks_folded_hits_with_separators_inside_them(string text, string masked)
    {
        FilterKeyWords.Init(new[] { "abc", "爱國" });
        Assert.Equal(masked, FilterKeyWords.Replace(text));
    }

    /// <summary>
    /// A shorter word passed on the way is not remembered. In "abcd" the walk goes through "ab" to
    /// "abc" and stops at d; "abc" is no word, so nothing is reported although "ab" is listed. In
    /// "abd" it stops on "ab" itself, which gives the hit at 0 with length 2.
    /// </summary>
    [Fact]
    public void Only_the_node_where_the_walk_stops_counts()
    {
        FilterKeyWords.Init(new[] { "ab", "abce" });
        Assert.Empty(FilterKeyWords.Find("abcd"));
        Assert.Equal(new[] { KeyValuePair.Create(0, 2) }, FilterKeyWords.Find("abd"));
        Assert.Equal(new[] { KeyValuePair.Create(1, 4), KeyValuePair.Create(7, 2) }, FilterKeyWords.Find("xabcex,ab"));
    }

    /// <summary>
    /// The second Init replaces the list that SimpleFind reads but leaves the trie of the first.
    /// That is why "xyz" is then found by SimpleFind yet left unmasked by Replace, and "abc" the
    /// other way round. The blank word in the first list must not match the space in "a b".
    /// </summary>
    [Fact]
    public void SimpleFind_checks_the_listed_words_unfolded_and_follows_every_Init_while_the_trie_stays()
    {
        FilterKeyWords.Init(new[] { "abc", " " });
        Assert.False(FilterKeyWords.SimpleFind("ABC"));
        Assert.False(FilterKeyWords.SimpleFind("a b"));
        Assert.True(FilterKeyWords.SimpleFind("xabcx"));
        Assert.Equal("***", FilterKeyWords.Replace("ABC"));

        FilterKeyWords.Init(new[] { "xyz" });
        Assert.True(FilterKeyWords.SimpleFind("xyz"));
        Assert.False(FilterKeyWords.SimpleFind("abc"));
        Assert.Equal("***xyz", FilterKeyWords.Replace("abcxyz"));
    }

    [Fact]
    public void An_empty_list_or_empty_words_block_nothing()
    {
        FilterKeyWords.Init(Array.Empty<string>());
        Assert.Equal("any text", FilterKeyWords.Replace("any text"));
        Assert.False(FilterKeyWords.SimpleFind("any text"));
        // A new world is needed for each further list, because the trie built by the Init above
        // would stay in use.
        using (new TestWorld())
        {
            FilterKeyWords.Init(new[] { "", "  " });
            Assert.Equal("a,b", FilterKeyWords.Replace("a,b"));
            Assert.False(FilterKeyWords.SimpleFind("a,b"));
        }
        using (new TestWorld())
        {
            FilterKeyWords.Init(null);
            Assert.Empty(FilterKeyWords.Find("text"));
        }
    }

    [Fact]
    public void A_replacer_gets_each_unfolded_hit_and_later_hits_shift()
    {
        FilterKeyWords.Init(new[] { "ab", "cd" });
        var seen = new List<(string, int, int)>();
        var r = FilterKeyWords.Replace("AB-x-c.d", (text, at, len) => { seen.Add((text, at, len)); return text.Length == 2 ? "[long]" : "_"; });
        Assert.Equal("[long]-x-_", r);
        // Positions refer to the text as given: the second hit is at 5 although the first
        // replacement has already made the result four characters longer. Its text keeps the dot.
        Assert.Equal(new[] { ("AB", 0, 2), ("c.d", 5, 3) }, seen);

        Assert.True(FilterKeyWords.Find("ab AB ab", out var words));
        // Each spelling is listed once, in the order of its first hit, so the second "ab" adds
        // nothing while "AB" counts as different.
        Assert.Equal(new[] { "ab", "AB" }, words);
        Assert.False(FilterKeyWords.Find("none", out words));
        Assert.Empty(words);
    }

    [Fact]
    public void Translation_folds_width_case_and_traditional_characters()
        => Assert.Equal("a!z國".Replace('國', '国'), new string(FilterKeyWords.Translation("Ａ！Z國")));

    [Fact]
    public void Many_words_give_the_same_hits_as_a_plain_reading_of_the_walk()
    {
        // The fixed seed makes a failure repeatable. Words and texts draw from the same generator,
        // so an added or moved draw changes all the data after it.
        var rng = new Random(3);
        // Few characters, some of which fold to one another (a and Ａ, 国 and 國), make listed words
        // overlap and begin alike often, which is where the walk is hardest to get right.
        const string alphabet = "ab,c的国國Ａ";
        string Word(int n) => new(Enumerable.Range(0, n).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray());
        var words = Enumerable.Range(0, 3000).Select(_ => Word(1 + rng.Next(6))).ToArray();
        FilterKeyWords.Init(words);
        var reference = new ReferenceWalk(words);
        for (var i = 0; i < 300; i++)
        {
            var text = Word(rng.Next(1, 400));
            var hits = reference.Find(text);
            Assert.Equal(hits, FilterKeyWords.Find(text).ToList());
            var expected = text.ToCharArray();
            // Hits cannot overlap, since the walk goes on behind each one, so they can be masked
            // in any order.
            foreach (var (p, l) in hits) Array.Fill(expected, '*', p, l);
            Assert.Equal(new string(expected), FilterKeyWords.Replace(text));
        }
    }

    // Each case with the width of a slot its trie is laid out in.
    public static TheoryData<string[], string[], int> EdgeUnitCases => new()
    {
        // the lowest and highest units, surrogate halves alone and in pairs, separators around them
        {
            new[] { "\0a", "\uFFFF", "😀", "\uD83D", "a\uFFFF\0", "\uDE00b" },
            new[] { "x\0a\uFFFF", "\0", "😀😀", "\uD83D\uDE01", "\uDE00", "\uDE00.b", "a.\uFFFF\0", "a\uFFFF", "\uFFFF\uFFFF,\uFFFF" },
            32
        },
        // one node with a child on every unit, beside a word that the wide node ends
        {
            Enumerable.Range(0, 65536).Select(u => "中" + (char)u).Append("中").ToArray(),
            new[] { "中", "中中中", "x中\0中\uFFFF", "中.中", "中😀", "中\uD800", "中Ａ" },
            32
        },
        // as wide, with nodes below it: every unit coded and bases past what 32 bits hold beside such codes
        {
            Enumerable.Range(0, 65536).Select(u => "中" + (char)u)
                .Concat(Enumerable.Range(0, 300).Select(i => "国" + (char)(i * 211 + 40) + "x" + (char)(i % 7))).ToArray(),
            new[] { "国\u0028x\0", "国\u0028x", "国\u0028,x\0", "中国\u0028x\u0001", "国\u0028x\u0005" },
            64
        },
        // thousands of scattered children, too many for each to have a slot of its own
        {
            Enumerable.Range(0, 3000).Select(i => "国" + (char)((i * 40503 + 17) & 0xFFFF) + (i % 3 == 0 ? "x" : "")).ToArray(),
            new[] { "国", "国国x" },
            32
        },
        // from every node of a small list (the last placed ones at the slots' end) on each listed unit and on units
        // of no word, the lowest and highest among them
        {
            new[] { "ab", "abc", "ba", "cab", "c" },
            (from w in new[] { "ab", "abc", "ba", "cab", "c" }
             from i in Enumerable.Range(1, w.Length)
             from u in "abcz\0\uFFFF"
             select w[..i] + u).ToArray(),
            32
        },
    };

    /// <summary>
    /// The test class is constructed anew for each case, so every Init here builds its own trie.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeUnitCases))]
    public void Edge_units_and_a_node_with_a_child_on_every_unit_give_the_plain_walk_s_hits(string[] words, string[] texts, int slotBits)
    {
        FilterKeyWords.Init(words);
        // Makes sure that the case still exercises the layout it was written for; a list that came
        // out with the other width would test something else.
        Assert.Equal(slotBits, FilterKeyWords.SlotBits);
        var reference = new ReferenceWalk(words);
        foreach (var text in texts.Concat(words)) Assert.Equal(reference.Find(text), FilterKeyWords.Find(text).ToList());
        var rng = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            // Texts of 1 to 11 units. About a third of the units are first units of listed words,
            // so that walks get beyond the root; the rest may be any unit, lone surrogate halves
            // included.
            var text = new string(Enumerable.Range(0, rng.Next(1, 12)).Select(_ => rng.Next(3) == 0 ? words[rng.Next(words.Length)][0] : (char)rng.Next(65536)).ToArray());
            Assert.Equal(reference.Find(text), FilterKeyWords.Find(text).ToList());
        }
    }

    /// <summary>The walk over sets of folded prefixes and words, with no trie.</summary>
    private sealed class ReferenceWalk
    {
        /// <summary>
        /// Each beginning of each folded word, the whole word included: "abc" gives "a", "ab" and
        /// "abc". The walk may go on as long as its path is in this set.
        /// </summary>
        private readonly HashSet<string> _prefixes = new(StringComparer.Ordinal);
        private readonly HashSet<string> _words = new(StringComparer.Ordinal);

        public ReferenceWalk(IEnumerable<string> words)
        {
            foreach (var w in words)
            {
                var f = new string(FilterKeyWords.Translation(w));
                // An empty word in the set would match the empty path, giving a hit of length 0
                // that never moves p, and Find would not end.
                if (f.Length == 0) continue;
                _words.Add(f);
                for (var i = 1; i <= f.Length; i++) _prefixes.Add(f[..i]);
            }
        }

        /// <summary>
        /// Gives the start and length of each hit in text order. It relies on folding keeping the
        /// number of units, as positions in the folded text are used for the original.
        /// </summary>
        public List<KeyValuePair<int, int>> Find(string text)
        {
            var a = FilterKeyWords.Translation(text);
            var n = a.Length;
            var hits = new List<KeyValuePair<int, int>>();
            var p = 0;
            while (p < n)
            {
                while (FilterKeyWords.IsSkip(a[p]) && p + 1 < n) p++;
                while (!_prefixes.Contains(a[p].ToString()) && p < n - 1) p++;
                // Here p is at a unit that begins some word, or at the last unit of the text.
                // Neither loop above goes past n - 1, so reading a[p] stays in range.
                var path = "";
                // Counts the units of text passed, separators included, whereas path holds only
                // the matched ones. For "a.b.c" path ends as "abc" and len as 5.
                var len = 0;
                var c = a[p];
                while (_prefixes.Contains(path + c))
                {
                    path += c;
                    len++;
                    // The word ends with the text; the next read would be out of range.
                    if (p + len == n) break;
                    c = a[p + len];
                    // Separators are passed over only while path is not yet a word, so a hit takes
                    // none behind it. With "ab" and "abc" listed, "ab.c" therefore gives just
                    // "ab". If len has grown over separators and no match follows, path is no word
                    // and len is not used.
                    while (FilterKeyWords.IsSkip(c) && !_words.Contains(path) && p + len + 1 < n) { len++; c = a[p + len]; }
                }
                // After a hit the search goes on behind it. After a miss it moves by one unit
                // only, so a word that begins inside the failed stretch is still found.
                if (_words.Contains(path)) { hits.Add(KeyValuePair.Create(p, len)); p += len; }
                else p++;
            }
            return hits;
        }
    }
}
