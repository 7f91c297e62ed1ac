using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace KelFramework;

/// <summary>
/// The body writer: little-endian values into one growable buffer. Every <c>Write</c> returns the writer so calls chain.
/// </summary>
public sealed partial class MsgSn : IDisposable
{
    private const int InitialSize = 256;

    private byte[] _buf;
    private int _pos;
    // Bytes kept free in front of the body so a frame can be cut out with one copy.
    private readonly int _start;
    // While framing, large byte arrays are kept by reference and copied once, straight into the frame.
    private const int LargeArray = 2048;
    private readonly bool _framing;
    private List<(int At, byte[] Bytes)>? _large;
    private int _largeBytes;

    public MsgSn() : this(0) { }

    private MsgSn(int start, bool framing = false)
    {
        _start = start;
        _framing = framing;
        _buf = ArrayPool<byte>.Shared.Rent(InitialSize);
        _pos = start;
    }

    /// <summary>Bytes of body written so far.</summary>
    public int Length => _pos - _start + _largeBytes;

    /// <summary>A copy of every byte written so far; writing may go on.</summary>
    public byte[] GetMsg()
    {
        if (_pos == _start) return Array.Empty<byte>();
        return _buf.AsSpan(_start, _pos - _start).ToArray();
    }

    public ReadOnlySpan<byte> WrittenSpan => _buf.AsSpan(_start, _pos - _start);

    public void Dispose()
    {
        var buf = _buf;
        _buf = Array.Empty<byte>();
        _pos = _start;
        if (buf.Length > 0) ArrayPool<byte>.Shared.Return(buf);
    }

    [ThreadStatic] private static MsgSn? t_framer;

    /// <summary>Writes a message's body and returns the whole frame in one exact-size array.</summary>
    internal static byte[] PackFrame(ISn body, int msgId, int userId, int status, out int length)
    {
        var sn = t_framer ?? new MsgSn(MsgPacket.MSG_HEAD_LENTH, framing: true);
        t_framer = null; // a body that packs another message meanwhile gets its own writer
        try
        {
            body.Sn(sn);
            length = sn._pos + sn._largeBytes;
            var frame = GC.AllocateUninitializedArray<byte>(length);
            MsgPacket.WriteHead(sn._buf, length, msgId, userId, status);
            int from = 0, to = 0;
            if (sn._large != null)
                foreach (var (at, bytes) in sn._large)
                {
                    sn._buf.AsSpan(from, at - from).CopyTo(frame.AsSpan(to));
                    to += at - from;
                    bytes.CopyTo(frame, to);
                    to += bytes.Length;
                    from = at;
                }
            sn._buf.AsSpan(from, sn._pos - from).CopyTo(frame.AsSpan(to));
            return frame;
        }
        finally
        {
            sn._pos = sn._start;
            sn._large?.Clear();
            sn._largeBytes = 0;
            if (sn._buf.Length > 64 * 1024)
            {
                // do not keep a big buffer alive on every thread that once packed a large reply
                ArrayPool<byte>.Shared.Return(sn._buf);
                sn._buf = ArrayPool<byte>.Shared.Rent(InitialSize);
            }
            t_framer = sn;
        }
    }

    private Span<byte> Grab(int count)
    {
        if (_buf.Length - _pos < count) Grow(count);
        var span = _buf.AsSpan(_pos, count);
        _pos += count;
        return span;
    }

    private void Grow(int count)
    {
        if (_buf.Length == 0) throw new ObjectDisposedException(nameof(MsgSn));
        long need = (long)_pos + count;
        if (need > Array.MaxLength) throw new InvalidOperationException("message body too large");
        int size = (int)Math.Min(Array.MaxLength, Math.Max(need, (long)_buf.Length * 2));
        var next = ArrayPool<byte>.Shared.Rent(size);
        _buf.AsSpan(0, _pos).CopyTo(next);
        ArrayPool<byte>.Shared.Return(_buf);
        _buf = next;
    }

    public MsgSn Write(bool value) { Grab(1)[0] = value ? (byte)1 : (byte)0; return this; }
    public MsgSn Write(byte value) { Grab(1)[0] = value; return this; }
    public MsgSn Write(short value) { BinaryPrimitives.WriteInt16LittleEndian(Grab(2), value); return this; }
    public MsgSn Write(ushort value) { BinaryPrimitives.WriteUInt16LittleEndian(Grab(2), value); return this; }
    public MsgSn Write(int value) { BinaryPrimitives.WriteInt32LittleEndian(Grab(4), value); return this; }
    public MsgSn Write(uint value) { BinaryPrimitives.WriteUInt32LittleEndian(Grab(4), value); return this; }
    public MsgSn Write(long value) { BinaryPrimitives.WriteInt64LittleEndian(Grab(8), value); return this; }
    public MsgSn Write(float value) { BinaryPrimitives.WriteSingleLittleEndian(Grab(4), value); return this; }
    public MsgSn Write(DateTime value) => Write(WireTime.ToWire(value));

    /// <summary>A UTF-8 byte count, then the bytes; an absent text goes out as count 0.</summary>
    public MsgSn Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return Write(0);
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (_buf.Length - _pos < 4 + max) Grow(4 + max);
        int n = Encoding.UTF8.GetBytes(value, _buf.AsSpan(_pos + 4));
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_pos, 4), n);
        _pos += 4 + n;
        return this;
    }

    /// <summary>A count, then the bytes.</summary>
    public MsgSn Write(byte[]? value)
    {
        if (!_framing || value is null || value.Length < LargeArray) return Write((ReadOnlySpan<byte>)value);
        if ((long)_pos + _largeBytes + 4 + value.Length > Array.MaxLength) throw new InvalidOperationException("message body too large");
        Write(value.Length);
        (_large ??= new()).Add((_pos, value));
        _largeBytes += value.Length;
        return this;
    }

    public MsgSn Write(ReadOnlySpan<byte> value)
    {
        Write(value.Length);
        value.CopyTo(Grab(value.Length));
        return this;
    }

    /// <summary>A record inline, as its own <c>Sn</c> writes it.</summary>
    public MsgSn Write<T>(T value) where T : ISn
    {
        if (value is null) throw new InvalidOperationException($"record {typeof(T).Name} is absent");
        value.Sn(this);
        return this;
    }
}
