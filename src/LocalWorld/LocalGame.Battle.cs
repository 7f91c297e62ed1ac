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
        AddNpcBattleAnswers();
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

    // The dialogue's battles: a spar (1607) or duel (1609) with a character by its copy row of type 1 or 2, and a
    // task battle (1611) by its copy row; each gets the fixed seed and a fresh token, and its end must bring the
    // token back for the copy's awards. A duel won leaves the character dead.
    private sealed record NpcBattle(string Token, int Start, int CopyId, int NpcId);

    private readonly Dictionary<string, NpcBattle> _npcBattles = new(StringComparer.Ordinal);

    private void AddNpcBattleAnswers()
    {
        Server.Answer<C2s_BattleNpcStart>(C2s_BattleNpcStart.Id, r =>
        {
            var reply = new S2c_BattleNpcStart { npcTempId = r.npcTempId, copyId = r.copyId };
            return StartNpcBattle(r, C2s_BattleNpcStart.Id, reply, r.copyId, r.npcTempId, 1, (seed, token, energy, at) =>
                (reply.randSeed, reply.battleToken, reply.currEnergy, reply.calEnergyTime) = (seed, token, energy, at));
        });
        Server.Answer<C2s_BattleKillNpcStart>(C2s_BattleKillNpcStart.Id, r =>
        {
            var reply = new S2c_BattleKillNpcStart { npcTempId = r.npcTempId, copyId = r.copyId };
            return StartNpcBattle(r, C2s_BattleKillNpcStart.Id, reply, r.copyId, r.npcTempId, 2, (seed, token, energy, at) =>
                (reply.randSeed, reply.battleToken, reply.currEnergy, reply.calEnergyTime) = (seed, token, energy, at));
        });
        Server.Answer<C2s_BattleTaskStart>(C2s_BattleTaskStart.Id, r =>
        {
            var reply = new S2c_BattleTaskStart { copyId = r.copyId };
            return StartNpcBattle(r, C2s_BattleTaskStart.Id, reply, r.copyId, 0, null, (seed, token, energy, at) =>
                (reply.randSeed, reply.battleToken, reply.currEnergy, reply.calEnergyTime) = (seed, token, energy, at));
        });
        Server.Answer<C2s_BattleNpcEnd>(C2s_BattleNpcEnd.Id, NpcEnd);
        Server.Answer<C2s_BattleKillNpcEnd>(C2s_BattleKillNpcEnd.Id, KillNpcEnd);
        Server.Answer<C2s_BattleTaskEnd>(C2s_BattleTaskEnd.Id, TaskBattleEnd);
    }

    /// <summary>Starts a battle of a copy row: of <paramref name="copyType"/> with that character, or any row for a task battle.</summary>
    private StreamMsg StartNpcBattle(StreamMsg request, int start, StreamMsg reply, int copyId, int npcId, int? copyType, Action<int, string, int, DateTime> fill)
    {
        lock (_gate)
        {
            var role = RoleOf(request);
            var copy = Tables.Get<CopyTemplate>(copyId);
            if (role == null || copy == null || (copyType != null && (copy.CopyType != copyType || copy.NpcId != npcId)))
                return Refused(reply, ErrorType.ERROR_COMM);
            if (role.Energy < copy.TakeEnergy) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            role.Energy -= copy.TakeEnergy;
            var token = Guid.NewGuid().ToString("N");
            _npcBattles[role.RoleId] = new NpcBattle(token, start, copy.ID, npcId);
            fill(MonsterSeed, token, role.Energy, role.CalEnergyTime);
        }
        return reply;
    }

    /// <summary>The role and the copy row of the battle an end closes, when its token, start and copy match.</summary>
    private (S2c_GameData Role, CopyTemplate Copy)? EndNpcBattle(StreamMsg request, int start, string token, int copyId, float currHp)
    {
        var role = RoleOf(request);
        if (role == null || !_npcBattles.TryGetValue(role.RoleId, out var battle) || battle.Token != token || battle.Start != start || battle.CopyId != copyId)
            return null;
        _npcBattles.Remove(role.RoleId);
        role.Hp = currHp;
        return (role, Tables.Get<CopyTemplate>(copyId)!);
    }

    /// <summary>A won battle's copy awards into the role; what the reply reports as silver and cultivation gained.</summary>
    private (int Gold, int Repair) AwardCopy(S2c_GameData role, CopyTemplate copy, bool success, OrderedDictionary<int, int> awardItems,
        List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        if (!success) return (0, 0);
        role.Gold += copy.AwardGold;
        role.Repair += copy.AwardRepair;
        GiveAwards(role, copy.AwardItems.Select(i => (i.i1, i.i2)), awardItems, added, updated, equips);
        return (copy.AwardGold, copy.AwardRepair);
    }

    /// <summary>Award items into the role's bag, counted by item id for the reply.</summary>
    private void GiveAwards(S2c_GameData role, IEnumerable<(int Id, int Num)> items, OrderedDictionary<int, int> awardItems,
        List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        foreach (var (id, num) in items)
        {
            if (id == 0 || num <= 0) continue;
            Give(role, id, num, added, updated, equips);
            awardItems[id] = awardItems.TryGetValue(id, out var n) ? n + num : num;
        }
    }

    private StreamMsg NpcEnd(C2s_BattleNpcEnd request)
    {
        var reply = new S2c_BattleNpcEnd { npcTempId = request.npcTempId };
        lock (_gate)
        {
            if (EndNpcBattle(request, C2s_BattleNpcStart.Id, request.battleToken, request.copyId, request.currHp) is not var (role, copy))
                return Refused(reply, ErrorType.ERROR_COMM);
            reply.success = request.success;
            (reply.awardGold, reply.awardRepair) = AwardCopy(role, copy, request.success, reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            (reply.currHp, reply.currGold, reply.currRepair, reply.lv, reply.exp) = (role.Hp, role.Gold, role.Repair, role.Lv, role.Exp);
        }
        return reply;
    }

    private StreamMsg KillNpcEnd(C2s_BattleKillNpcEnd request)
    {
        var reply = new S2c_BattleKillNpcEnd { npctempid = request.npctempid };
        lock (_gate)
        {
            if (EndNpcBattle(request, C2s_BattleKillNpcStart.Id, request.battleToken, request.copyId, request.currHp) is not var (role, copy))
                return Refused(reply, ErrorType.ERROR_COMM);
            reply.success = request.success;
            (reply.awardGold, reply.awardRepair) = AwardCopy(role, copy, request.success, reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            if (request.success)
            {
                if (!role.Npcs.TryGetValue(copy.NpcId, out var npc)) role.Npcs[copy.NpcId] = npc = new S_Npc { npcId = copy.NpcId };
                npc.deadTime = Clock();
                reply.npcDieTime = npc.deadTime;
            }
            (reply.currHp, reply.currGold, reply.currRepair, reply.currJustice, reply.lv, reply.exp) = (role.Hp, role.Gold, role.Repair, role.Justice, role.Lv, role.Exp);
        }
        return reply;
    }

    private StreamMsg TaskBattleEnd(C2s_BattleTaskEnd request)
    {
        var reply = new S2c_BattleTaskEnd { copyId = request.copyId };
        lock (_gate)
        {
            if (EndNpcBattle(request, C2s_BattleTaskStart.Id, request.battleToken, request.copyId, request.currHp) is not var (role, copy))
                return Refused(reply, ErrorType.ERROR_COMM);
            reply.success = request.success;
            (reply.awardGold, reply.awardRepair) = AwardCopy(role, copy, request.success, reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            (reply.currHp, reply.currGold, reply.currRepair, reply.lv, reply.exp) = (role.Hp, role.Gold, role.Repair, role.Lv, role.Exp);
        }
        return reply;
    }
}
