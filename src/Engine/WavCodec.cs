/*
 * Converts between audio clips and the bytes of a WAVE file, holding no state between calls.
 * Encode writes a fixed 44-byte header and then the interleaved samples as 16-bit integers. Decode
 * walks the chunks, remembers the format fields and hands the first data chunk to Samples, which
 * checks them and builds the clip. Malformed or unsupported input ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Audio clips as RIFF WAVE bytes: written as 16-bit PCM; read from 8-bit or 16-bit PCM or 32-bit float.</summary>
public static class WavCodec
{
    public static byte[] Encode(AudioClip clip)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        var dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, 236
        // here and a file of 244.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast stops loud samples from wrapping round: 1.5 becomes 49150
            // or so, then 32767.
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return b;
    }

    /// <summary>Reads a clip; an error for anything that is not a plain WAVE file.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"audio {name}: not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            // Subtracting from the length, rather than adding to the position, keeps a huge size
            // from overflowing the check.
            if (size < 0 || size > b.Length - pos - 8) throw new InvalidDataException($"audio {name}: chunk runs past the end");
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"audio {name}: short format chunk");
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come first: without it channels is still 0, which Samples
                // rejects.
                return Samples(name, body, format, channels, rate, bits);
            }
            // Chunks start on even offsets, so an odd size has a pad byte: size 5 moves on by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"audio {name}: no data chunk");
    }

    private static AudioClip Samples(string name, ReadOnlySpan<byte> body, int format, int channels, int rate, int bits)
    {
        // At least one channel also keeps the frame division below from dividing by zero.
        if (channels is < 1 or > 8 || rate is < 1 or > 384000) throw new InvalidDataException($"audio {name}: bad format");
        var width = (format, bits) switch
        {
            (1, 8) => 1,
            (1, 16) => 2,
            (3, 32) => 4,
            _ => throw new InvalidDataException($"audio {name}: unsupported sample format {format}/{bits}"),
        };
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // dropped.
        var frames = body.Length / (width * channels);
        var clip = AudioClip.Create(name, frames, channels, rate);
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
        {
            var at = body[(i * width)..];
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. The 16-bit
            // divisor matches Encode's factor; floats pass through unclamped.
            data[i] = width switch
            {
                1 => (at[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(at) / 32767f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(at),
            };
        }
        clip.SetData(data, 0);
        return clip;
    }
}
