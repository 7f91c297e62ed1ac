using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// A monster battle of the main road: 1605 names a monster of the map's layout and gets its character's copy, a
/// fixed seed and a fresh token; 1606 must bring that token back, and a win gives the copy row's awards. A ladder
/// battle (1601, its end 1602) is fought at the role's layer and a win moves it to the next; a world boss (1619,
/// its end 1620) is fought in its hours, as often a day as its row allows.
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
        Server.Answer<C2s_BattleLevelStart>(C2s_BattleLevelStart.Id, LevelStart);
        Server.Answer<C2s_BattleLevelEnd>(C2s_BattleLevelEnd.Id, LevelEnd);
        Server.Answer<C2s_BattleBossStart>(C2s_BattleBossStart.Id, BossStart);
        Server.Answer<C2s_BattleBossEnd>(C2s_BattleBossEnd.Id, BossEnd);
    }

    private sealed record PendingFight(string Token, int Id);

    // Ladder and boss battles under way, by role: one of each kind at a time.
    private readonly Dictionary<string, PendingFight> _ladderFights = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingFight> _bossFights = new(StringComparer.Ordinal);

    private StreamMsg LevelStart(C2s_BattleLevelStart request)
    {
        var reply = new S2c_BattleLevelStart { levelId = request.levelId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var layer = Tables.Get<LevelTemplate>(request.levelId);
            if (role == null || layer == null || role.LevelId != layer.ID || layer.NextId == 0 || Tables.Get<CopyTemplate>(layer.CopyId) == null)
                return Refused(reply, ErrorType.ERROR_COMM);
            if (!SpendEnergy(role, layer.TakeEnergy)) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            reply.copyId = layer.CopyId;
            reply.currEnergy = role.Energy;
            reply.calEnergyTime = role.CalEnergyTime;
            reply.randSeed = MonsterSeed;
            reply.battleToken = Guid.NewGuid().ToString("N");
            _ladderFights[role.RoleId] = new PendingFight(reply.battleToken, layer.ID);
        }
        return reply;
    }

    private StreamMsg LevelEnd(C2s_BattleLevelEnd request)
    {
        var reply = new S2c_BattleLevelEnd();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || !_ladderFights.TryGetValue(role.RoleId, out var fight) || fight.Token != request.battleToken || fight.Id != request.levelId)
                return Refused(reply, ErrorType.ERROR_COMM);
            _ladderFights.Remove(role.RoleId);
            role.Hp = request.currHp;
            reply.success = request.success;
            var layer = Tables.Get<LevelTemplate>(fight.Id)!;
            if (request.success)
            {
                var copy = Tables.Get<CopyTemplate>(layer.CopyId)!;
                role.LevelId = layer.NextId;
                WinCopy(role, copy, out reply.awardGold, out reply.awardRepair, reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            }
            reply.currLevelId = role.LevelId;
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
            reply.currHp = role.Hp;
        }
        return reply;
    }

    /// <summary>Whether a boss with these hours is out at the time: from its start hour for its minutes.</summary>
    public static bool BossOut(NpcTemplate boss, DateTime now)
    {
        var start = now.Date.AddHours(boss.BossStartTime);
        return now >= start && now < start.AddMinutes(boss.BossLifeTime);
    }

    private StreamMsg BossStart(C2s_BattleBossStart request)
    {
        var reply = new S2c_BattleBossStart { bossId = request.bossId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var boss = Tables.Get<NpcTemplate>(request.bossId);
            var copy = boss == null ? null : Tables.Get<CopyTemplate>(boss.CopyId);
            if (role == null || boss == null || copy == null || boss.BossCount <= 0) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            if (!BossOut(boss, now)) return Refused(reply, ErrorType.BOSS_IS_NOT_OPEN);
            var today = role.Bosses.TryGetValue(boss.ID, out var record) && RelativeDates.OnDay(record.battleTime, now) ? record.dayCount : 0;
            if (today >= boss.BossCount) return Refused(reply, ErrorType.DAY_COUNT_MAX);
            if (!SpendEnergy(role, copy.TakeEnergy)) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            role.Bosses[boss.ID] = new S_Boss { bossId = boss.ID, dayCount = today + 1, battleTime = now };
            reply.copyId = boss.CopyId;
            reply.randSeed = MonsterSeed;
            reply.battleToken = Guid.NewGuid().ToString("N");
            reply.bossHp = 1;
            reply.energy = role.Energy;
            reply.calEnergyTime = now;
            reply.battleCount = today + 1;
            reply.battleTime = now;
            _bossFights[role.RoleId] = new PendingFight(reply.battleToken, boss.ID);
        }
        return reply;
    }

    private StreamMsg BossEnd(C2s_BattleBossEnd request)
    {
        var reply = new S2c_BattleBossEnd { bossId = request.bossId };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || !_bossFights.TryGetValue(role.RoleId, out var fight) || fight.Token != request.battleToken || fight.Id != request.bossId)
                return Refused(reply, ErrorType.ERROR_COMM);
            _bossFights.Remove(role.RoleId);
            role.Hp = request.currHp;
            reply.currHp = role.Hp;
        }
        return reply;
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
                WinCopy(role, copy, out reply.awardGold, out reply.awardRepair, reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            }
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
            reply.currHp = role.Hp;
        }
        return reply;
    }

    /// <summary>A won copy's silver, cultivation and items given to the role, as the reply reports them.</summary>
    private void WinCopy(S2c_GameData role, CopyTemplate copy, out int gold, out int repair, IDictionary<int, int> items,
        List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        (gold, repair) = (copy.AwardGold, copy.AwardRepair);
        role.Gold += gold;
        role.Repair += repair;
        GiveAll(role, copy.AwardItems, items, added, updated, equips);
    }
}
