using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;

namespace Bench;

/// <summary>Masking a 200-character chat line: the cost must not grow with the number of blocked words.</summary>
[MemoryDiagnoser]
public class FilterBench
{
    [Params(500, 5_000, 50_000)]
    public int Keywords;

    private World? _world;
    private string _line = "";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();   // a fresh world resets the filter's one-time build
        var rng = new Random(7);
        var words = new string[Keywords];
        for (var i = 0; i < words.Length; i++) words[i] = Word(rng, 2 + rng.Next(5));
        FilterKeyWords.Init(words);

        var line = new System.Text.StringBuilder();
        while (line.Length < 200)
        {
            line.Append(Word(rng, 1 + rng.Next(4)));
            line.Append(rng.Next(4) == 0 ? ", " : "");
            if (rng.Next(20) == 0) line.Append(words[rng.Next(words.Length)]);
        }
        _line = line.ToString(0, 200);
    }

    // Words from a small alphabet of common ideographs and letters, so walks into the trie are frequent.
    private const string Alphabet = "的一是不了人我在有他这中大来上国个到说们为子和你地出道也时年abcdefgh";

    private static string Word(Random rng, int length)
    {
        var c = new char[length];
        for (var i = 0; i < length; i++) c[i] = Alphabet[rng.Next(Alphabet.Length)];
        return new string(c);
    }

    [Benchmark]
    public string Replace() => FilterKeyWords.Replace(_line);

    [GlobalCleanup]
    public void Cleanup() => _world?.Quit();
}
