using System.Buffers.Binary;

namespace LocalWorld;

/// <summary>One frame as a peer saw it: the four header fields, the body, the whole bytes and when it arrived.</summary>
public sealed record PeerFrame(int Length, int MsgId, int UserId, int Status, byte[] Body, byte[] Raw, TimeSpan At)
{
    // A frame holds its bytes twice: whole and as its body.
    internal long HeldBytes => (long)Raw.Length + Body.Length;
}

/// <summary>
/// The peers' own frame reader and writer, kept apart from the client's so that the peers judge the client's bytes
/// by the wire rules alone: a 16-byte little-endian header {length, id, user id, status}, then the body.
/// </summary>
public static class PeerFrames
{
    public const int HeadLength = 16;
    public const int MaxLength = 64 * 1024 * 1024;

    public static readonly byte[] Heartbeat = { 0x10, 0, 0, 0, 0x0A, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };

    public static byte[] Encode(int msgId, int userId, int status, ReadOnlySpan<byte> body)
    {
        var frame = new byte[HeadLength + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), msgId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(8), userId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(12), status);
        body.CopyTo(frame.AsSpan(HeadLength));
        return frame;
    }

    /// <summary>A header announcing <paramref name="length"/> whatever follows: for bad-length tests.</summary>
    public static byte[] Header(int length, int msgId, int userId = 0, int status = 0)
    {
        var head = new byte[HeadLength];
        BinaryPrimitives.WriteInt32LittleEndian(head, length);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), msgId);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(8), userId);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(12), status);
        return head;
    }

    /// <summary>Reads exactly one frame that fills the whole buffer; false with the reason otherwise.</summary>
    public static bool TryReadWhole(byte[] bytes, TimeSpan at, out PeerFrame? frame, out string problem)
    {
        frame = null;
        if (bytes.Length < HeadLength) { problem = $"body of {bytes.Length} bytes is no frame"; return false; }
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (length != bytes.Length) { problem = $"frame announces {length} bytes in a body of {bytes.Length}"; return false; }
        frame = Make(bytes, at);
        problem = "";
        return true;
    }

    internal static PeerFrame Make(byte[] raw, TimeSpan at) => new(
        BinaryPrimitives.ReadInt32LittleEndian(raw),
        BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(4)),
        BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(8)),
        BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(12)),
        raw[HeadLength..],
        raw,
        at);
}

/// <summary>Cuts frames out of a byte stream as it arrives.</summary>
public sealed class PeerFrameReader
{
    private byte[] _buf = new byte[4096];
    private int _count;

    /// <summary>Set once the stream broke the framing rule; nothing more is cut.</summary>
    public string? Problem { get; private set; }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (Problem != null) return;
        if (_buf.Length - _count < bytes.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _count + bytes.Length));
        bytes.CopyTo(_buf.AsSpan(_count));
        _count += bytes.Length;
    }

    public PeerFrame? Next(TimeSpan at)
    {
        if (Problem != null || _count < 4) return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(_buf);
        if (length < PeerFrames.HeadLength || length > PeerFrames.MaxLength)
        {
            Problem = $"unparsable stream: frame length {length}";
            return null;
        }
        if (_count < length) return null;
        var raw = _buf.AsSpan(0, length).ToArray();
        _buf.AsSpan(length, _count - length).CopyTo(_buf);
        _count -= length;
        // A large frame read, the buffer it needed goes with it.
        if (_buf.Length > 1024 * 1024 && _count <= 4096)
        {
            var small = new byte[4096];
            _buf.AsSpan(0, _count).CopyTo(small);
            _buf = small;
        }
        return PeerFrames.Make(raw, at);
    }
}
