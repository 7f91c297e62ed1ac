/*
 * Builds expected wire bytes for tests and cuts a byte stream back into frames. The encoder
 * methods append to one growing buffer and return the same instance, so calls chain in wire order,
 * and ToArray or the instance Frame takes a copy of what has gathered so far. A frame is a 16-byte
 * head of four ints (whole length, message id, user id, status) followed by the body. CutFrames
 * reads that same layout back.
 */
using System.Buffers.Binary;
using System.Text;

namespace TestKit;

/// <summary>
/// A framer and body encoder written apart from the client's, so expected bytes in tests are not produced by the
/// code under test. Little-endian throughout; strings are a UTF-8 byte count then the bytes; times are epoch seconds minus 28800.
/// </summary>
public sealed class WireCodec
{
    private readonly List<byte> _bytes = new();

    public byte[] ToArray() => _bytes.ToArray();
    public int Length => _bytes.Count;

    private WireCodec Put(Span<byte> s) { _bytes.AddRange(s.ToArray()); return this; }

    public WireCodec Bool(bool v) { _bytes.Add(v ? (byte)1 : (byte)0); return this; }
    public WireCodec U8(byte v) { _bytes.Add(v); return this; }
    public WireCodec I16(short v) { Span<byte> s = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(s, v); return Put(s); }
    public WireCodec U16(ushort v) { Span<byte> s = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(s, v); return Put(s); }
    public WireCodec I32(int v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(s, v); return Put(s); }
    public WireCodec U32(uint v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(s, v); return Put(s); }
    public WireCodec I64(long v) { Span<byte> s = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(s, v); return Put(s); }
    public WireCodec F32(float v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(s, v); return Put(s); }
    public WireCodec Raw(params byte[] v) { _bytes.AddRange(v); return this; }
    public WireCodec Bytes(byte[] v) { I32(v.Length); return Raw(v); }
    /// <summary>
    /// Null is written like an empty text: a count of 0 and no bytes.
    /// </summary>
    public WireCodec Str(string? v) => Bytes(Encoding.UTF8.GetBytes(v ?? ""));

    /// <summary>
    /// The fraction of a second is dropped and the value's Kind plays no part: 1970-01-01
    /// 08:00:00.9 gives 28800 - 28800 = 0.
    /// </summary>
    public WireCodec Time(DateTime v) =>
        I64((long)Math.Truncate((v - new DateTime(1970, 1, 1)).TotalSeconds) - 28800);

    /// <summary>A count, then each item written by <paramref name="item"/>.</summary>
    public WireCodec List<T>(IReadOnlyCollection<T> items, Action<WireCodec, T> item)
    {
        I32(items.Count);
        foreach (var v in items) item(this, v);
        return this;
    }

    public static byte[] Frame(int msgId, int userId, int status, byte[] body)
    {
        // The length field counts the head too, so a 3-byte body makes a frame of 19.
        var f = new byte[16 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(f, f.Length);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), msgId);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), userId);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(12), status);
        body.CopyTo(f, 16);
        return f;
    }

    public byte[] Frame(int msgId, int userId = 0, int status = 0) => Frame(msgId, userId, status, ToArray());

    public readonly record struct RawFrame(int Length, int MsgId, int UserId, int Status, byte[] Body);

    /// <summary>Cuts whole frames off the front of a byte stream; the rest stays in <paramref name="stream"/>.</summary>
    public static List<RawFrame> CutFrames(List<byte> stream)
    {
        var frames = new List<RawFrame>();
        while (stream.Count >= 16)
        {
            var head = stream.GetRange(0, 16).ToArray();
            int len = BinaryPrimitives.ReadInt32LittleEndian(head);
            // A length under 16 could not even cover the head, and the body's size below would
            // come out negative.
            if (len < 16) throw new InvalidDataException($"bad frame length {len}");
            // An incomplete frame waits for a later call with more bytes: of 40 bytes holding
            // frames of 19 and 30, the first is cut and 21 bytes stay.
            if (stream.Count < len) break;
            frames.Add(new RawFrame(len, BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4)),
                BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(8)), BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(12)),
                stream.GetRange(16, len - 16).ToArray()));
            stream.RemoveRange(0, len);
        }
        return frames;
    }
}
