namespace KelFramework;

/// <summary>The header part of a typed message. Constructing a message stamps its class's id.</summary>
public class NetMsgBase : IMsg
{
    public int _lenth;
    public int _msgId;
    public int _userId;
    public int _status;

    public NetMsgBase()
    {
        // Field initialisers of the derived class have run by now, so the id is stamped after the fields exist.
        WriteMsgId();
    }

    public virtual int MsgId { get => _msgId; set => _msgId = value; }

    /// <summary>A free text of the bus; no frame carries it.</summary>
    public virtual string Message { get; set; } = "";

    public virtual void WriteMsgId() => _msgId = 0;

    public virtual byte[] Pack()
    {
        var frame = new byte[MsgPacket.MSG_HEAD_LENTH];
        MsgPacket.WriteHead(frame, frame.Length, _msgId, _userId, _status);
        _lenth = frame.Length;
        return frame;
    }

    public virtual void Unpack(MsgPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        _lenth = packet.lenth;
        _msgId = packet.msgId;
        _userId = packet.userId;
        _status = packet.status;
    }

    /// <summary>Header and body length only: message fields may carry secrets.</summary>
    public override string ToString() =>
        $"{GetType().Name}(len={_lenth},msgId={_msgId},userId={_userId},status={_status},bodyLen={Math.Max(0, _lenth - MsgPacket.MSG_HEAD_LENTH)})";
}
