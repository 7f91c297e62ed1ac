using System.Buffers.Binary;

namespace KelFramework;

public enum FrameResult
{
    /// <summary>No whole frame is buffered yet.</summary>
    Incomplete,
    /// <summary>A frame was cut off the front.</summary>
    Frame,
    /// <summary>The announced length is below the header size or above the maximum: the stream cannot be trusted any more.</summary>
    BadLength,
}

/// <summary>
/// Cuts frames out of a received byte stream. Append each received chunk, then call <see cref="Next"/> until it stops
/// returning <see cref="FrameResult.Frame"/>. A length outside [16, <see cref="MaxFrameLength"/>] is reported as soon as
/// its four bytes are in, before any of the frame is kept. Small frames are cut out of one reused buffer; a frame larger
/// than its normal size is received straight into its own body array, so it is copied once and never regrown, and the
/// reused buffer goes back to its normal size once a large chunk has passed through it.
/// </summary>
public sealed class FrameCutter
{
    public const int DefaultMaxFrameLength = 4 * 1024 * 1024;
    private const int BufferSize = 8192;

    private byte[] _buf = new byte[BufferSize];
    private int _start;
    private int _end;

    // the large frame being received into its own body
    private MsgPacket? _large;
    private int _largeFilled;

    public FrameCutter(int maxFrameLength = DefaultMaxFrameLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrameLength, MsgPacket.MSG_HEAD_LENTH);
        MaxFrameLength = maxFrameLength;
    }

    public int MaxFrameLength { get; }

    /// <summary>The size of the reused buffer now.</summary>
    internal int Capacity => _buf.Length;

    /// <summary>Bytes received and not yet handed out in a frame.</summary>
    public int Buffered => _end - _start + (_large is null ? 0 : MsgPacket.MSG_HEAD_LENTH + _largeFilled);

    /// <summary>The length field of the frame that was refused, after <see cref="FrameResult.BadLength"/>.</summary>
    public int BadLengthValue { get; private set; }

    /// <summary>True once a bad length was seen; <see cref="Reset"/> clears it.</summary>
    public bool Faulted { get; private set; }

    public void Append(byte[] buffer, int offset, int count) => Append(new ReadOnlySpan<byte>(buffer, offset, count));

    public void Append(ReadOnlySpan<byte> chunk)
    {
        if (Faulted) return;
        if (_large is not null)
        {
            int take = Math.Min(chunk.Length, _large.data.Length - _largeFilled);
            chunk[..take].CopyTo(_large.data.AsSpan(_largeFilled));
            _largeFilled += take;
            chunk = chunk[take..];
        }
        if (chunk.IsEmpty) return;
        if (_buf.Length - _end < chunk.Length) MakeRoom(chunk.Length);
        chunk.CopyTo(_buf.AsSpan(_end));
        _end += chunk.Length;
    }

    public FrameResult Next(object? userToken, out MsgPacket? packet)
    {
        packet = null;
        if (Faulted) return FrameResult.BadLength;
        if (_large is not null)
        {
            if (_largeFilled < _large.data.Length) return FrameResult.Incomplete;
            packet = _large;
            packet.userToken = userToken;
            _large = null;
            _largeFilled = 0;
            return FrameResult.Frame;
        }

        int have = _end - _start;
        if (have < 4) return FrameResult.Incomplete;
        int length = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_start));
        if (length < MsgPacket.MSG_HEAD_LENTH || length > MaxFrameLength) return Refuse(length);
        if (have >= length)
        {
            packet = MsgPacket.SplitPacket(userToken, _buf.AsSpan(_start, length));
            Consume(length);
            return FrameResult.Frame;
        }
        // Against the normal size, not the buffer's: frames just under a grown buffer would otherwise grow it again.
        if (length > BufferSize && have >= MsgPacket.MSG_HEAD_LENTH) StartLarge(length);
        return FrameResult.Incomplete;
    }

    /// <summary>
    /// Cuts every whole frame of <paramref name="chunk"/> (after what is buffered) into <paramref name="into"/>, and
    /// keeps the rest. Each body is copied once: frames whole in the chunk straight into their packets, and a frame
    /// that goes on past the chunk into its own body as soon as its header is in. The chunk is not kept.
    /// </summary>
    public FrameResult Cut(ReadOnlySpan<byte> chunk, object? userToken, List<MsgPacket> into)
    {
        while (true)
        {
            if (Faulted) return FrameResult.BadLength;
            if (_large is null && _start == _end)
            {
                while (chunk.Length >= 4)
                {
                    int length = BinaryPrimitives.ReadInt32LittleEndian(chunk);
                    if (length < MsgPacket.MSG_HEAD_LENTH || length > MaxFrameLength) return Refuse(length);
                    if (chunk.Length < length) break;
                    into.Add(MsgPacket.SplitPacket(userToken, chunk[..length]));
                    chunk = chunk[length..];
                }
            }
            if (chunk.IsEmpty) return FrameResult.Incomplete;
            // only the bytes the frame begun needs: its length, its header, then its body
            var take = Math.Min(chunk.Length, Needed());
            Append(chunk[..take]);
            chunk = chunk[take..];
            FrameResult result;
            while ((result = Next(userToken, out var packet)) == FrameResult.Frame) into.Add(packet!);
            if (result == FrameResult.BadLength) return result;
            if (_large is null && _end - _start >= MsgPacket.MSG_HEAD_LENTH)
                StartLarge(BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_start)));
        }
    }

    private int Needed()
    {
        if (_large is not null) return _large.data.Length - _largeFilled;
        int have = _end - _start;
        if (have < 4) return 4 - have;
        if (have < MsgPacket.MSG_HEAD_LENTH) return MsgPacket.MSG_HEAD_LENTH - have;
        return BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_start)) - have;
    }

    private FrameResult Refuse(int length)
    {
        Faulted = true;
        BadLengthValue = length;
        _start = _end = 0;
        return FrameResult.BadLength;
    }

    /// <summary>Forgets every buffered byte and the fault, for a new connection.</summary>
    public void Reset()
    {
        _start = _end = 0;
        _large = null;
        _largeFilled = 0;
        Faulted = false;
        BadLengthValue = 0;
        if (_buf.Length > BufferSize) _buf = new byte[BufferSize];
    }

    private void StartLarge(int length)
    {
        var head = _buf.AsSpan(_start, MsgPacket.MSG_HEAD_LENTH);
        _large = new MsgPacket
        {
            lenth = length,
            msgId = BinaryPrimitives.ReadInt32LittleEndian(head[4..]),
            userId = BinaryPrimitives.ReadInt32LittleEndian(head[8..]),
            status = BinaryPrimitives.ReadInt32LittleEndian(head[12..]),
            data = GC.AllocateUninitializedArray<byte>(length - MsgPacket.MSG_HEAD_LENTH),
        };
        // everything buffered belongs to this frame, which is not complete yet
        var rest = _buf.AsSpan(_start + MsgPacket.MSG_HEAD_LENTH, _end - _start - MsgPacket.MSG_HEAD_LENTH);
        rest.CopyTo(_large.data);
        _largeFilled = rest.Length;
        _start = _end = 0;
    }

    private void Consume(int count)
    {
        _start += count;
        if (_start == _end) _start = _end = 0;
        if (_buf.Length > BufferSize && _end - _start <= BufferSize) Shrink();
    }

    private void Shrink()
    {
        var normal = new byte[BufferSize];
        _buf.AsSpan(_start, _end - _start).CopyTo(normal);
        _end -= _start;
        _start = 0;
        _buf = normal;
    }

    private void MakeRoom(int count)
    {
        int have = _end - _start;
        if (have + count <= _buf.Length)
        {
            _buf.AsSpan(_start, have).CopyTo(_buf);
        }
        else
        {
            // only while a frame of at most the buffer size waits for its end: bounded by buffer plus one read
            var next = new byte[Math.Max(have + count, _buf.Length * 2)];
            _buf.AsSpan(_start, have).CopyTo(next);
            _buf = next;
        }
        _start = 0;
        _end = have;
    }
}
