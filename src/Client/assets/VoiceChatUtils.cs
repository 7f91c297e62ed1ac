using System.IO.Compression;

namespace KelFramework;

/// <summary>The voice payload's coding: G.711 A-law samples in a zlib stream.</summary>
public static class VoiceChatUtils
{
    /// <summary>The most bytes a payload may inflate to.</summary>
    public const int MaxInflatedBytes = 240_000;
    private const int Clip = 32635;

    private static readonly byte[] SegmentOf = BuildSegments();
    private static readonly short[] Expanded = BuildExpansion();

    private static byte[] BuildSegments()
    {
        // Exponent of each high byte of a 15-bit magnitude.
        var t = new byte[128];
        for (var i = 1; i < 128; i++) t[i] = (byte)(32 - System.Numerics.BitOperations.LeadingZeroCount((uint)i));
        return t;
    }

    private static short[] BuildExpansion()
    {
        var t = new short[256];
        for (var i = 0; i < 256; i++)
        {
            var a = i ^ 0x55;
            var v = (a & 0x0F) << 4;
            var seg = (a & 0x70) >> 4;
            v = seg switch { 0 => v + 8, 1 => v + 0x108, _ => (v + 0x108) << (seg - 1) };
            t[i] = (short)((a & 0x80) != 0 ? v : -v);
        }
        return t;
    }

    public static byte EncodeSample(int s)
    {
        // A negative sample is negated, not complemented.
        var sign = s >= 0 ? 0x80 : 0;
        if (sign == 0) s = -s;
        if (s > Clip) s = Clip;
        int code;
        if (s >= 256)
        {
            int exp = SegmentOf[(s >> 8) & 0x7F];
            code = (exp << 4) | ((s >> (exp + 3)) & 0x0F);
        }
        else code = s >> 4;
        return (byte)(code ^ (sign ^ 0x55));
    }

    public static short DecodeSample(byte a) => Expanded[a];

    private static int ToShort(float x) => (int)Math.Clamp(MathF.Truncate(x * 32767f), -32768f, 32767f);

    public static byte[] ALawCompress(float[] input)
    {
        var output = new byte[input.Length];
        ALawCompress(input, output);
        return output;
    }

    public static void ALawCompress(ReadOnlySpan<float> input, Span<byte> output)
    {
        for (var i = 0; i < input.Length; i++) output[i] = EncodeSample(ToShort(input[i]));
    }

    public static float[] ALawDecompress(byte[] input, float gain)
    {
        var output = new float[input.Length];
        ALawDecompress(input, gain, output);
        return output;
    }

    public static void ALawDecompress(ReadOnlySpan<byte> input, float gain, Span<float> output)
    {
        for (var i = 0; i < input.Length; i++) output[i] = Expanded[input[i]] / 32767f * gain;
    }

    /// <summary>The zlib stream of the bytes at the best compression.</summary>
    public static byte[] ZlibCompress(byte[] input)
    {
        using var ms = new MemoryStream(input.Length / 2 + 64);
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(input);
        return ms.ToArray();
    }

    /// <summary>Inflates a zlib stream; an <see cref="InvalidDataException"/> when it is damaged, empty or inflates past the cap.</summary>
    public static byte[] ZlibDecompress(byte[] input)
    {
        if (input == null || input.Length == 0) throw new InvalidDataException("voice payload is empty");
        using var z = new ZLibStream(new MemoryStream(input, writable: false), CompressionMode.Decompress);
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        var buf = pool.Rent(MaxInflatedBytes + 1);
        try
        {
            var n = 0;
            int r;
            // The inflater reports some damage (a preset dictionary asked for) as its own IOException kind.
            try { while (n <= MaxInflatedBytes && (r = z.Read(buf, n, MaxInflatedBytes + 1 - n)) > 0) n += r; }
            catch (IOException e) { throw new InvalidDataException("voice payload is damaged: " + e.GetType().Name, e); }
            if (n > MaxInflatedBytes) throw new InvalidDataException($"voice payload inflates past {MaxInflatedBytes} bytes");
            if (n == 0) throw new InvalidDataException("voice payload holds no samples");
            // The inflater stops quietly at the end of a cut-off stream; the check value at the end tells.
            if (input.Length < 6 || Adler32(buf.AsSpan(0, n)) != System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(input.AsSpan(input.Length - 4)))
                throw new InvalidDataException("voice payload is cut off or damaged");
            return buf.AsSpan(0, n).ToArray();
        }
        finally { pool.Return(buf); }
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint Mod = 65521;
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // 5552 bytes is the most that can be summed before the 32-bit sums could overflow.
            var n = Math.Min(data.Length, 5552);
            foreach (var x in data[..n])
            {
                a += x;
                b += a;
            }
            a %= Mod;
            b %= Mod;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    public static void ToShortArray(float[] input, short[] output)
    {
        if (output.Length < input.Length) throw new ArgumentException($"in: {input.Length}, out: {output.Length}");
        for (var i = 0; i < input.Length; i++) output[i] = (short)ToShort(input[i]);
    }

    public static void ToFloatArray(short[] input, float[] output, int length)
    {
        if (length < 0 || input.Length < length || output.Length < length)
            throw new ArgumentException($"length: {length}, in: {input.Length}, out: {output.Length}");
        for (var i = 0; i < length; i++) output[i] = input[i] / 32767f;
    }
}
