using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using KelFramework;

namespace Bench;

/// <summary>
/// Masking a chat line, a long message and a long text with 500, 5,000 and 50,000 blocked words; the 500-word list
/// is the baseline at each length, so the Ratio column is the cost of a longer list (at most 1.2 at 20,000
/// characters). The Steps column counts the trie edges the walk follows per character of the text. Words and text
/// come from a few units, where the long list holds nearly every pair, or from 3,500 ideographs at chat frequencies.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FilterStepsConfig))]
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 40)]
public class FilterBench
{
    [Params(200, 2_000, 20_000)]
    public int Chars;

    [Params(Units.Few, Units.Ideographs)]
    public Units Text;

    private World? _world;
    private string _line = "";

    [GlobalSetup(Target = nameof(Words500))]
    public void Setup500() => Setup(500);

    [GlobalSetup(Target = nameof(Words5000))]
    public void Setup5000() => Setup(5_000);

    [GlobalSetup(Target = nameof(Words50000))]
    public void Setup50000() => Setup(50_000);

    private void Setup(int keywords)
    {
        _world = new World();   // a fresh world resets the filter's one-time build
        var (words, line) = Sample(keywords, Chars, Text);
        FilterKeyWords.Init(words);
        _line = line;
    }

    [Benchmark(Baseline = true)]
    public string Words500() => FilterKeyWords.Replace(_line);

    [Benchmark]
    public string Words5000() => FilterKeyWords.Replace(_line);

    [Benchmark]
    public string Words50000() => FilterKeyWords.Replace(_line);

    public enum Units { Few, Ideographs }

    [GlobalCleanup]
    public void Cleanup() => _world?.Quit();

    internal static int KeywordsOf(string method) => int.Parse(method.AsSpan("Words".Length));

    /// <summary>
    /// The word list and a text of <paramref name="chars"/> units. The text is the same for every list size but for
    /// the listed words dropped into it (at the same places), so a longer list changes only the trie.
    /// </summary>
    internal static (string[] Words, string Text) Sample(int keywords, int chars, Units units)
    {
        Func<Random, int, string> word = units == Units.Few ? FewUnitsWord : IdeographWord;
        var rng = new Random(7);
        var words = new string[keywords];
        for (var i = 0; i < words.Length; i++) words[i] = word(rng, 2 + rng.Next(5));

        var textRng = new Random(11);
        var line = new System.Text.StringBuilder();
        while (line.Length < chars)
        {
            line.Append(word(textRng, 1 + textRng.Next(4)));
            line.Append(textRng.Next(4) == 0 ? ", " : "");
            if (textRng.Next(20) == 0) line.Append(words[textRng.Next(words.Length)]);
        }
        return (words, line.ToString(0, chars));
    }

    // Words from a small alphabet of common ideographs and letters, so walks into the trie are frequent.
    private const string Alphabet = "的一是不了人我在有他这中大来上国个到说们为子和你地出道也时年abcdefgh";

    private static string FewUnitsWord(Random rng, int length)
    {
        var c = new char[length];
        for (var i = 0; i < length; i++) c[i] = Alphabet[rng.Next(Alphabet.Length)];
        return new string(c);
    }

    // The 3,500 ideographs from U+4E00 up, the n-th drawn with a weight of 1/n, as a chat's units fall.
    private static readonly double[] IdeographShares = Shares(3_500);

    private static double[] Shares(int count)
    {
        var shares = new double[count];
        var total = 0.0;
        for (var i = 0; i < count; i++) shares[i] = total += 1.0 / (i + 1);
        for (var i = 0; i < count; i++) shares[i] /= total;
        return shares;
    }

    private static string IdeographWord(Random rng, int length)
    {
        var c = new char[length];
        for (var i = 0; i < length; i++)
        {
            var k = Array.BinarySearch(IdeographShares, rng.NextDouble());
            c[i] = (char)(0x4E00 + Math.Min(k < 0 ? ~k : k, IdeographShares.Length - 1));
        }
        return new string(c);
    }
}

public sealed class FilterStepsConfig : ManualConfig
{
    public FilterStepsConfig() => AddColumn(new FilterStepsColumn());
}

/// <summary>
/// Trie edges followed per character of the text (counted once, in the host process): a walk that goes deeper
/// into a fuller trie is more matching work, apart from what each step costs.
/// </summary>
public sealed class FilterStepsColumn() : MeasuredColumn("Steps", "Trie edges the walk follows per character of the text", null, () => "-")
{
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var keywords = FilterBench.KeywordsOf(benchmarkCase.Descriptor.WorkloadMethod.Name);
        var chars = (int)benchmarkCase.Parameters[nameof(FilterBench.Chars)]!;
        var units = (FilterBench.Units)benchmarkCase.Parameters[nameof(FilterBench.Text)]!;
        var (words, text) = FilterBench.Sample(keywords, chars, units);
        return (FilterKeyWords.WalkSteps(words, text) / (double)chars).ToString("F3", System.Globalization.CultureInfo.InvariantCulture);
    }
}
