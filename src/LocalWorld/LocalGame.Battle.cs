using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// A monster battle of the main road: 1605 names a monster of the map's layout and gets its character's copy, a
/// fixed seed and a fresh token; 1606 must bring that token back, and a win gives the copy row's awards.
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The seed of every monster battle the sample game starts.</summary>
    public const int MonsterSeed = 20260101;

    private sealed record PendingBattle(string Token, int MapId, int MonsterId, int CopyId);

    private readonly Dictionary<string, PendingBattle> _battles = new(StringComparer.Ordinal);

    private void AddBattleAnswers()
    {
        Server.Answer<C2s_BattleMonsterStart>(C2s_BattleMonsterStart.Id, MonsterStart);
        Server.Answer<C2s_BattleMonsterEnd>(C2s_BattleMonsterEnd.Id, MonsterEnd);
    }

    private StreamMsg MonsterStart(C2s_BattleMonsterStart request)
    {
        var reply = new S2c_BattleMonsterStart { mapId = request.mapId, monsterid = request.monsterid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var spot = Tables.Get<MapTemplate>(request.mapId)?.Configs.monsters.Find(m => m.uid == request.monsterid);
            var npc = spot == null ? null : Tables.Get<NpcTemplate>(spot.id);
            if (role == null || npc == null || Tables.Get<CopyTemplate>(npc.CopyId) == null) return Refused(reply, ErrorType.ERROR_COMM);
            reply.npcTempId = npc.ID;
            reply.copyId = npc.CopyId;
            reply.randSeed = MonsterSeed;
            reply.battleToken = Guid.NewGuid().ToString("N");
            _battles[role.RoleId] = new PendingBattle(reply.battleToken, request.mapId, request.monsterid, npc.CopyId);
        }
        return reply;
    }

    private StreamMsg MonsterEnd(C2s_BattleMonsterEnd request)
    {
        var reply = new S2c_BattleMonsterEnd { mapId = request.mapId, monsterid = request.monsterid };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || !_battles.TryGetValue(role.RoleId, out var battle) || battle.Token != request.battleToken
                || battle.MapId != request.mapId || battle.MonsterId != request.monsterid)
                return Refused(reply, ErrorType.ERROR_COMM);
            _battles.Remove(role.RoleId);
            role.Hp = request.currHp;
            reply.success = request.success;
            if (request.success)
            {
                var copy = Tables.Get<CopyTemplate>(battle.CopyId)!;
                var now = Clock();
                if (!role.Monsters.TryGetValue(request.mapId, out var dead)) role.Monsters[request.mapId] = dead = new S_MapUIDTime();
                dead.dicTimes[request.monsterid] = now;
                reply.monsterDieTime = now;
                role.Gold += copy.AwardGold;
                role.Repair += copy.AwardRepair;
                reply.awardGold = copy.AwardGold;
                reply.awardRepair = copy.AwardRepair;
                foreach (var item in copy.AwardItems)
                {
                    if (item.i1 == 0 || item.i2 <= 0) continue;
                    Give(role, item.i1, item.i2, reply.addItems, reply.updateItems, reply.addEquips);
                    reply.awardItems[item.i1] = reply.awardItems.TryGetValue(item.i1, out var n) ? n + item.i2 : item.i2;
                }
            }
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
            reply.currHp = role.Hp;
        }
        return reply;
    }
}
