using System.Buffers.Binary;
using System.Text;

namespace KelFramework;

/// <summary>One frame as received or built: the 16-byte little-endian header, the body and the receiver that cut it.</summary>
public sealed class MsgPacket : IMsg
{
    public const int MSG_HEAD_LENTH = 16;

    public int lenth;
    public int msgId;
    public int userId;
    public int status;
    public byte[] data = Array.Empty<byte>();
    /// <summary>The client that cut the frame out of its stream; none for a frame read from an HTTP reply.</summary>
    public object? userToken;

    public MsgPacket() { }

    public MsgPacket(int msgId, int userId, int fillData, byte[]? data)
    {
        lenth = MSG_HEAD_LENTH;
        this.msgId = msgId;
        this.userId = userId;
        status = fillData;
        this.data = data ?? Array.Empty<byte>();
    }

    public int MsgId { get => msgId; set => msgId = value; }

    /// <summary>The body as UTF-8 text, for logging; account bodies show only their length.</summary>
    public string Message
    {
        get => IsSecret(msgId) ? $"<{data.Length} bytes>" : Encoding.UTF8.GetString(data);
        set => data = Encoding.UTF8.GetBytes(value ?? "");
    }

    /// <summary>Bodies that carry passwords and tokens: never written to a log.</summary>
    public static bool IsSecret(int msgId) => msgId is >= 1001 and <= 1008 or 1201;

    public byte[] ToPacket()
    {
        var frame = new byte[MSG_HEAD_LENTH + data.Length];
        WriteHead(frame, frame.Length, msgId, userId, status);
        data.CopyTo(frame, MSG_HEAD_LENTH);
        return frame;
    }

    public byte[] GetPackHead()
    {
        var head = new byte[MSG_HEAD_LENTH];
        WriteHead(head, MSG_HEAD_LENTH, msgId, userId, status);
        return head;
    }

    public override string ToString() => IsSecret(msgId)
        ? $"len={lenth},msgId={msgId},userId={userId},status={status},dataLen={data.Length}"
        : $"len={lenth},msgId={msgId},userId={userId},status={status},data={Encoding.UTF8.GetString(data)}";

    public T GetToken<T>()
    {
        if (userToken is T t) return t;
        throw new InvalidCastException($"packet token is {userToken?.GetType().Name ?? "none"}, not {typeof(T).Name}");
    }

    /// <summary>
    /// Parses the frame that occupies <paramref name="length"/> bytes of <paramref name="buffer"/>: the body is every
    /// byte after the header; the header's own length field is kept as read and not compared.
    /// </summary>
    public static MsgPacket SplitPacket(object? userToken, byte[] buffer, int offset, int length) =>
        SplitPacket(userToken, new ReadOnlySpan<byte>(buffer, offset, length));

    public static MsgPacket SplitPacket(object? userToken, ReadOnlySpan<byte> frame)
    {
        if (frame.Length < MSG_HEAD_LENTH) throw new DecodeException($"frame of {frame.Length} bytes is shorter than its header");
        return new MsgPacket
        {
            lenth = BinaryPrimitives.ReadInt32LittleEndian(frame),
            msgId = BinaryPrimitives.ReadInt32LittleEndian(frame[4..]),
            userId = BinaryPrimitives.ReadInt32LittleEndian(frame[8..]),
            status = BinaryPrimitives.ReadInt32LittleEndian(frame[12..]),
            data = frame.Length == MSG_HEAD_LENTH ? Array.Empty<byte>() : frame[MSG_HEAD_LENTH..].ToArray(),
            userToken = userToken,
        };
    }

    internal static void WriteHead(Span<byte> dest, int length, int msgId, int userId, int status)
    {
        BinaryPrimitives.WriteInt32LittleEndian(dest, length);
        BinaryPrimitives.WriteInt32LittleEndian(dest[4..], msgId);
        BinaryPrimitives.WriteInt32LittleEndian(dest[8..], userId);
        BinaryPrimitives.WriteInt32LittleEndian(dest[12..], status);
    }
}
