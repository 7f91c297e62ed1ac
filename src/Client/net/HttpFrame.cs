namespace KelFramework;

/// <summary>Frames carried in HTTP POST bodies to the login service.</summary>
public static class HttpFrame
{
    /// <summary>The POST body: exactly the packed frame of the request.</summary>
    public static byte[] ToBody(NetMsgBase request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Pack();
    }

    /// <summary>
    /// Reads a whole response body as one frame: every byte after the header is body, whatever the header's length
    /// announces. Fewer than 16 bytes is a failed request.
    /// </summary>
    public static bool TryReadFrame(byte[]? body, out MsgPacket packet, out string error)
    {
        if (body is null || body.Length < MsgPacket.MSG_HEAD_LENTH)
        {
            packet = new MsgPacket();
            error = $"response of {body?.Length ?? 0} bytes is shorter than a frame header";
            return false;
        }
        packet = MsgPacket.SplitPacket(null, body, 0, body.Length);
        error = "";
        return true;
    }

    /// <summary>
    /// Reads a response body into <paramref name="reply"/>. False with an error text when the body is not a frame
    /// or does not decode; a non-zero status still unpacks (the caller decides whether to use it).
    /// </summary>
    public static bool TryUnpack(byte[]? body, NetMsgBase reply, out MsgPacket packet, out string error)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (!TryReadFrame(body, out packet, out error)) return false;
        try
        {
            reply.Unpack(packet);
            return true;
        }
        catch (DecodeException e)
        {
            error = $"reply {packet.msgId} does not decode: {e.Message}";
            return false;
        }
    }
}
