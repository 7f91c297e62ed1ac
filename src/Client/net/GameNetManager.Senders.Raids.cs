/*
 * Sends the raid requests behind the waiting indicator; FinishRaid carries no raid id, so its
 * message does not name the raid.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void EnterRaid(int raidId, float posX, float posY) => SendNetMsg(new C2s_EnterRaid { raidId = raidId, posX = posX, posY = posY }, true);

    public void FinishRaid() => SendNetMsg(new C2s_FinishRaid(), true);

    public void SweepRaid(int raidId) => SendNetMsg(new C2s_SweepRaid { raidId = raidId }, true);
}
