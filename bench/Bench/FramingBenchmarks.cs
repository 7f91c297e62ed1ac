using BenchmarkDotNet.Attributes;
using KelFramework;
using TestKit;

namespace Bench;

/// <summary>
/// A recorded stream fed to the frame cutter in 1024-byte reads, as the socket delivers it. Copies doubles the input
/// to show the cost grows with it; per-frame figures come from OperationsPerInvoke.
/// </summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    public enum Recording { SmallFrames10000, OneFrame200KB }

    [Params(Recording.SmallFrames10000, Recording.OneFrame200KB)]
    public Recording Stream { get; set; }

    [Params(1, 2)]
    public int Copies { get; set; }

    private byte[] _stream = [];
    private int _frames;
    private readonly FrameCutter _cutter = new();

    [GlobalSetup]
    public void Setup()
    {
        var frames = new List<byte[]>();
        var rng = new Random(3);
        for (int c = 0; c < Copies; c++)
        {
            if (Stream == Recording.SmallFrames10000)
                for (int i = 0; i < 10_000; i++)
                {
                    var body = new byte[rng.Next(0, 48)];
                    rng.NextBytes(body);
                    frames.Add(WireCodec.Frame(2703, 0, 0, body));
                }
            else
            {
                var body = new byte[200 * 1024];
                rng.NextBytes(body);
                frames.Add(WireCodec.Frame(1205, 0, 0, body));
            }
        }
        _stream = frames.SelectMany(f => f).ToArray();
        _frames = frames.Count;
        Console.WriteLine($"// {Stream} x{Copies}: {_stream.Length} bytes, {_frames} frames");
    }

    private readonly byte[] _copy = new byte[1024];
    private readonly List<MsgPacket> _cut = new();

    /// <summary>The floor: the same reads copied once into a buffer, as a body copy would.</summary>
    [Benchmark(Baseline = true)]
    public int PlainCopyInReadsOf1024()
    {
        var span = _stream.AsSpan();
        int sum = 0;
        for (int i = 0; i < span.Length; i += 1024)
        {
            var read = span.Slice(i, Math.Min(1024, span.Length - i));
            read.CopyTo(_copy);
            sum += _copy[0];
        }
        return sum;
    }

    /// <summary>The receive path: each read cut whole, every body copied once into its packet.</summary>
    [Benchmark]
    public int CutInReadsOf1024()
    {
        _cutter.Reset();
        int count = 0;
        var span = _stream.AsSpan();
        for (int i = 0; i < span.Length; i += 1024)
        {
            _cut.Clear();
            _cutter.Cut(span.Slice(i, Math.Min(1024, span.Length - i)), null, _cut);
            count += _cut.Count;
        }
        if (count != _frames) throw new InvalidOperationException("frames lost");
        return count;
    }

    /// <summary>Appending each read and cutting frame by frame: the body copied twice.</summary>
    [Benchmark]
    public int FeedInReadsOf1024()
    {
        _cutter.Reset();
        int count = 0;
        var span = _stream.AsSpan();
        for (int i = 0; i < span.Length; i += 1024)
        {
            _cutter.Append(span.Slice(i, Math.Min(1024, span.Length - i)));
            while (_cutter.Next(null, out _) == FrameResult.Frame) count++;
        }
        if (count != _frames) throw new InvalidOperationException("frames lost");
        return count;
    }
}
