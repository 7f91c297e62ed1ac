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
/// returning <see cref="FrameResult.Frame"/>. Holds at most one incomplete frame plus the last chunk; a length outside
/// [16, <see cref="MaxFrameLength"/>] is reported as soon as its four bytes are in, before any of the frame is kept.
/// </summary>
public sealed class FrameCutter
{
    public const int DefaultMaxFrameLength = 4 * 1024 * 1024;
    private const int InitialSize = 4096;

    private byte[] _buf = new byte[InitialSize];
    private int _start;
    private int _end;

    public FrameCutter(int maxFrameLength = DefaultMaxFrameLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrameLength, MsgPacket.MSG_HEAD_LENTH);
        MaxFrameLength = maxFrameLength;
    }

    public int MaxFrameLength { get; }

    /// <summary>Bytes received and not yet cut.</summary>
    public int Buffered => _end - _start;

    /// <summary>The length field of the frame that was refused, after <see cref="FrameResult.BadLength"/>.</summary>
    public int BadLengthValue { get; private set; }

    /// <summary>True once a bad length was seen; <see cref="Reset"/> clears it.</summary>
    public bool Faulted { get; private set; }

    public void Append(ReadOnlySpan<byte> chunk)
    {
        if (Faulted || chunk.IsEmpty) return;
        if (_buf.Length - _end < chunk.Length) MakeRoom(chunk.Length);
        chunk.CopyTo(_buf.AsSpan(_end));
        _end += chunk.Length;
    }

    public void Append(byte[] buffer, int offset, int count) => Append(new ReadOnlySpan<byte>(buffer, offset, count));

    public FrameResult Next(object? userToken, out MsgPacket? packet)
    {
        packet = null;
        if (Faulted) return FrameResult.BadLength;
        int have = _end - _start;
        if (have < 4) return FrameResult.Incomplete;
        int length = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_start));
        if (length < MsgPacket.MSG_HEAD_LENTH || length > MaxFrameLength)
        {
            Faulted = true;
            BadLengthValue = length;
            _start = _end = 0;
            return FrameResult.BadLength;
        }
        if (have < length) return FrameResult.Incomplete;
        packet = MsgPacket.SplitPacket(userToken, _buf.AsSpan(_start, length));
        _start += length;
        if (_start == _end) _start = _end = 0;
        return FrameResult.Frame;
    }

    /// <summary>Forgets every buffered byte and the fault, for a new connection.</summary>
    public void Reset()
    {
        _start = _end = 0;
        Faulted = false;
        BadLengthValue = 0;
        if (_buf.Length > 64 * 1024) _buf = new byte[InitialSize];
    }

    private void MakeRoom(int count)
    {
        int have = _end - _start;
        long need = (long)have + count;
        if (need <= _buf.Length)
        {
            _buf.AsSpan(_start, have).CopyTo(_buf);
        }
        else
        {
            var next = new byte[(int)Math.Min(Array.MaxLength, Math.Max(need, (long)_buf.Length * 2))];
            _buf.AsSpan(_start, have).CopyTo(next);
            _buf = next;
        }
        _start = 0;
        _end = have;
    }
}
