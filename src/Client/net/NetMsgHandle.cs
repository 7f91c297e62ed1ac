using MsgDefine;

/// <summary>
/// The game connection's dispatch: hides the waiting indicator when a reply arrives and turns a non-zero server
/// status into a red toast instead of running the handler.
/// </summary>
public class NetMsgHandle : NetHandle
{
    /// <summary>Pushes, and replies of requests sent without the indicator: their arrival leaves it alone.</summary>
    public readonly List<int> ignoreMsgs = new();

    public NetMsgHandle()
    {
        ignoreMsgs.Add(2803); // chat
        ignoreMsgs.Add(1701); // mail added
        ignoreMsgs.Add(2708); // players came into view
        ignoreMsgs.Add(2703); // move started
        ignoreMsgs.Add(2704); // move stopped
        ignoreMsgs.Add(2705); // position jump
        ignoreMsgs.Add(2709); // players left the view
        ignoreMsgs.Add(2706); // battle entered
        ignoreMsgs.Add(2707); // battle left
        ignoreMsgs.Add(2702); // map left
        ignoreMsgs.Add(2901); // lost a feud fight
    }

    public override void RecevieMsg(IMsg? msg)
    {
        if (msg == null) return;
        if (!ignoreMsgs.Contains(msg.MsgId)) UIWait.ShowWait(false, UIWait.ETimeOutType.Short, GameNetManager.WaitText);
        if (msg is not MsgPacket packet) return;
        if (CallTrace.Observer != null) CallTrace.Note("reply", packet.msgId.ToString(System.Globalization.CultureInfo.InvariantCulture), packet);
        if (!_actions.TryGetValue(packet.msgId, out var action))
        {
            // The talk and carry replies only end the wait, which their arrival has done.
            if (!MsgCatalog.UnreadReplyIds.Contains(packet.msgId)) Log.Error("action not found,msgid=" + packet.msgId);
            return;
        }
        if (packet.status != 0)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo(packet.status), Color.red);
            // No battle comes of a refused monster start: the monsters may be touched again.
            if (IsMonsterStart(packet.msgId)) MapManager.IsLockMonsterBattle = false;
            return;
        }
        try
        {
            if (!action.TakeAction(packet)) Log.Error("net action return false msgid=" + packet.msgId);
        }
        catch (Exception e) when (IsMonsterStart(packet.msgId))
        {
            // An unreadable start is no battle either.
            MapManager.IsLockMonsterBattle = false;
            Log.Error("battle not started msgid=" + packet.msgId + ", the monsters are free again: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private static bool IsMonsterStart(int msgId)
        => msgId is S2c_BattleMonsterStart.Id or S2c_BattleRaidStart.Id or S2c_BattleBossStart.Id or S2c_BattleMulRaidStart.Id;
}
