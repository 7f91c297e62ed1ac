/// <summary>1206: a system announcement scrolls, joins the world chat as a line from "system".</summary>
public sealed class Act_Lamp : INetAction
{
    public const string SystemSender = "system";

    public int MsgId => S2c_Lamp.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var lamp = new S2c_Lamp();
        lamp.Unpack(msg);
        UILamp.ShowLamp(lamp.content, lamp.count);
        var line = new S_Chat { channel = (int)EChatChannel.world, content = lamp.content, senderRoleId = SystemSender };
        Mgrs.ModelMgr.GetModel<ChatModel>()?.AddAnnouncement(line);
        return true;
    }
}
