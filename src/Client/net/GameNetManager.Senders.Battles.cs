/*
 * Turns each battle start call into one message and hands it to SendNetMsg, which shows the
 * waiting indicator, stamps the user id and writes the packed frame to the game connection. Ids go
 * out exactly as the caller gave them, with no range or null check here. The methods share no
 * state and return nothing, so a caller learns nothing about the outcome from the call itself.
 */
using MsgDefine;

/// <summary>The battle start requests; the battle end reports are built by the battle managers.</summary>
public sealed partial class GameNetManager
{
    public void BattleLevelStart(int levelId) => SendNetMsg(new C2s_BattleLevelStart { levelId = levelId }, true);

    public void BattlePvpStart(string targetRoleId) => SendNetMsg(new C2s_BattlePvpStart { roleId = targetRoleId }, true);

    public void MapMonsterBattleStart(int mapId, int monsterId)
        => SendNetMsg(new C2s_BattleMonsterStart { mapId = mapId, monsterid = monsterId }, true);

    /// <summary>
    /// Fills the same two fields as MapJuedouBattle; only the message type tells the requests
    /// apart.
    /// </summary>
    public void MapQiecuoBattle(int copyId, int npcId)
        => SendNetMsg(new C2s_BattleNpcStart { copyId = copyId, npcTempId = npcId }, true);

    public void MapJuedouBattle(int copyId, int npcId)
        => SendNetMsg(new C2s_BattleKillNpcStart { copyId = copyId, npcTempId = npcId }, true);

    public void MapTaskBattle(int copyId) => SendNetMsg(new C2s_BattleTaskStart { copyId = copyId }, true);

    public void RaidMonsterBattleStart(int monsterId) => SendNetMsg(new C2s_BattleRaidStart { monsterid = monsterId }, true);

    public void BattleHatePlayer(string targetRoleId, int hateType, bool isPlot, long itemId)
        => SendNetMsg(new C2s_BattleHateStart { targetRoleId = targetRoleId, hateType = hateType, isPlot = isPlot, itemId = itemId }, true);

    public void BattleTiGuan(int schoolId, string roleId, int rank)
        => SendNetMsg(new C2s_BattleTiGuanStart { schoolId = schoolId, roleId = roleId, rank = rank }, true);

    public void BattleBoss(int bossId) => SendNetMsg(new C2s_BattleBossStart { bossId = bossId }, true);

    /// <summary>
    /// The uID travels as monsterid, the field RaidMonsterBattleStart fills too, under a different
    /// message type.
    /// </summary>
    public void RaidMonsterMulBattleStart(int uID) => SendNetMsg(new C2s_BattleMulRaidStart { monsterid = uID }, true);

    public void BattlePartyWithOther(string id) => SendNetMsg(new C2s_BattleSchoolWarStart { roleId = id }, true);
}
