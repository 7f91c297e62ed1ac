/// <summary>1201: the role list closes the login and opens role choice, or role creation when there is no role.</summary>
public sealed class Act_EnterGame : INetAction
{
    public int MsgId => S2c_EnterGame.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var reply = new S2c_EnterGame();
        reply.Unpack(msg);
        Mgrs.UiMgr.GetUI<UINotice>()?.CloseWindow();
        Mgrs.UiMgr.GetUI<UILogin>()?.CloseWindow();
        if (reply.roles.Count > 0) SafeLookup.OpenScreen<UISelect>(reply);
        else SafeLookup.OpenScreen<UICreate>(0);
        return true;
    }
}
