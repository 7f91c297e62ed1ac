namespace KelFramework;

/// <summary>The base of every message class: a header and a body of fields.</summary>
public class StreamMsg : NetMsgBase, ISn
{
    public override void WriteMsgId() => _msgId = 0;

    public virtual void Sn(MsgSn sn) { }

    public virtual void Usn(MsgUsn usn) { }

    /// <summary>The whole frame in one exact-size array; an error while writing reaches the caller and nothing is produced.</summary>
    public override byte[] Pack() => MsgSn.PackFrame(this, _msgId, _userId, _status, out _lenth);

    /// <summary>The header, then the body read in place; on a decode error the fields read before it keep their values.</summary>
    public override void Unpack(MsgPacket packet)
    {
        base.Unpack(packet);
        MsgUsn.ReadBody(this, packet.data);
    }
}
