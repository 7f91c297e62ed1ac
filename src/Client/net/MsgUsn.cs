using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace KelFramework;

/// <summary>
/// The body reader: reads values in place from the body bytes it is given, storing each into the field passed in.
/// Any count or value that breaks the wire rules raises <see cref="DecodeException"/>; nothing is allocated from a
/// count before the bytes it announces are known to be there.
/// </summary>
public sealed partial class MsgUsn : IDisposable
{
    private byte[] _data;
    private int _pos;
    private int _end;

    public MsgUsn(byte[] data) : this(data, 0, data.Length) { }

    public MsgUsn(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (offset + (long)count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        _data = data;
        _pos = offset;
        _end = offset + count;
    }

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => _end - _pos;

    public void Dispose()
    {
        _data = Array.Empty<byte>();
        _pos = _end = 0;
    }

    [ThreadStatic] private static MsgUsn? t_cached;

    /// <summary>Reads a whole body into <paramref name="target"/> with a reader reused on this thread.</summary>
    internal static void ReadBody(ISn target, byte[] body)
    {
        var usn = t_cached ?? new MsgUsn(Array.Empty<byte>());
        t_cached = null;
        try
        {
            usn._data = body;
            usn._pos = 0;
            usn._end = body.Length;
            target.Usn(usn);
        }
        finally
        {
            usn.Dispose();
            t_cached = usn;
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (_end - _pos < count) ThrowPastEnd(count);
        var span = new ReadOnlySpan<byte>(_data, _pos, count);
        _pos += count;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowPastEnd(int count) =>
        throw new DecodeException($"body ends: {count} bytes needed at offset {_pos}, {_end - _pos} left");

    /// <summary>A string or bytes count: never negative, never more than what is left.</summary>
    private int ReadByteCount(string what)
    {
        int n = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        if (n < 0) throw new DecodeException($"negative {what} count {n}");
        if (n > _end - _pos) throw new DecodeException($"{what} count {n} exceeds the {_end - _pos} bytes left");
        return n;
    }

    /// <summary>
    /// A list or map count, checked against the smallest size its items can take. A negative count (the server
    /// may send -1) reads as no items.
    /// </summary>
    private int ReadItemCount(int minItemSize)
    {
        int n = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        if (n < 0) return 0;
        if ((long)n * minItemSize > _end - _pos)
            throw new DecodeException($"item count {n} cannot fit in the {_end - _pos} bytes left");
        return n;
    }

    public MsgUsn Read(ref bool value) { value = Take(1)[0] != 0; return this; }
    public MsgUsn Read(ref byte value) { value = Take(1)[0]; return this; }
    public MsgUsn Read(ref short value) { value = BinaryPrimitives.ReadInt16LittleEndian(Take(2)); return this; }
    public MsgUsn Read(ref ushort value) { value = BinaryPrimitives.ReadUInt16LittleEndian(Take(2)); return this; }
    public MsgUsn Read(ref int value) { value = BinaryPrimitives.ReadInt32LittleEndian(Take(4)); return this; }
    public MsgUsn Read(ref uint value) { value = BinaryPrimitives.ReadUInt32LittleEndian(Take(4)); return this; }
    public MsgUsn Read(ref long value) { value = BinaryPrimitives.ReadInt64LittleEndian(Take(8)); return this; }
    public MsgUsn Read(ref float value) { value = BinaryPrimitives.ReadSingleLittleEndian(Take(4)); return this; }

    public MsgUsn Read(ref DateTime value)
    {
        long wire = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        if (!WireTime.TryFromWire(wire, out value)) throw new DecodeException($"time outside the calendar at offset {_pos - 8}");
        return this;
    }

    /// <summary>Invalid UTF-8 decodes to U+FFFD; the text is never absent after reading.</summary>
    public MsgUsn Read(ref string value)
    {
        int n = ReadByteCount("string");
        value = n == 0 ? "" : Utf8Text(Take(n));
        return this;
    }

    // One pass: decoded into a buffer, invalid bytes replaced by the span decoder (the encoding's replacement path
    // costs many times the input on invalid bytes), then copied into the string.
    private static string Utf8Text(ReadOnlySpan<byte> bytes)
    {
        // a text never has more UTF-16 units than UTF-8 bytes
        if (bytes.Length <= StackText) return Decoded(bytes, stackalloc char[bytes.Length]);
        var pool = System.Buffers.ArrayPool<char>.Shared;
        var chars = pool.Rent(bytes.Length);
        try { return Decoded(bytes, chars); }
        finally { pool.Return(chars); }
    }

    private const int StackText = 1024;

    private static string Decoded(ReadOnlySpan<byte> bytes, Span<char> chars)
    {
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out _, out var written, replaceInvalidSequences: true);
        return new string(chars[..written]);
    }

    /// <summary>A new array replaces the field's.</summary>
    public MsgUsn Read(ref byte[] value)
    {
        int n = ReadByteCount("bytes");
        if (n == 0)
        {
            value = Array.Empty<byte>();
            return this;
        }
        var source = Take(n);
        // written whole at once, so left unzeroed
        var bytes = GC.AllocateUninitializedArray<byte>(n);
        source.CopyTo(bytes);
        value = bytes;
        return this;
    }

    /// <summary>A record inline, read in place into the object the field holds (one is made if it is absent).</summary>
    public MsgUsn Read<T>(ref T value) where T : ISn, new()
    {
        if (value is null) value = new T();
        value.Usn(this);
        return this;
    }

}
