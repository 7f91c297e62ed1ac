/*
 * Measures each direction of the voice codec on its own, with Setup encoding the clip once so that
 * Decode has a payload ready.
 */
using BenchmarkDotNet.Attributes;
using KelFramework;

namespace Bench;

/// <summary>A 10-second voice clip at 4000 samples a second: A-law plus zlib level 9, and back.</summary>
[MemoryDiagnoser]
public class VoiceBench
{
    private float[] _samples = Array.Empty<float>();
    private byte[] _payload = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        // 40,000 samples make the ten seconds; tone plus noise peaks near 0.625, inside ±1.
        _samples = Enumerable.Range(0, 40_000).Select(i => 0.6f * MathF.Sin(i * 0.07f) + 0.05f * (float)(rng.NextDouble() - 0.5)).ToArray();
        _payload = Encode();
    }

    [Benchmark]
    public byte[] Encode() => VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(_samples));

    [Benchmark]
    public float[] Decode() => VoiceChatUtils.ALawDecompress(VoiceChatUtils.ZlibDecompress(_payload), 1f);
}
