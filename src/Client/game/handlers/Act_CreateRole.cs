/// <summary>1204: the new role is entered at once.</summary>
public sealed class Act_CreateRole : INetAction
{
    public int MsgId => S2c_CreateRole.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var reply = new S2c_CreateRole();
        reply.Unpack(msg);
        GameGlobal.isCreate = true;
        GameGlobal.GameNet.EnterMainScene(reply.roleId);
        return true;
    }
}
