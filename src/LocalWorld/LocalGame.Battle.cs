/*
 * Answers the start and end requests of battles against monsters and against other players, in
 * pairs. A start checks the request, stores a pending record under the role's id and sends out its
 * token; the matching end finds that record, takes it off and pays out on a win. The outcome
 * itself comes in with the end request, as no fight is played here. Monster battles and rival
 * battles keep their records in separate dictionaries, so a role can have one of each pending.
 * Handlers change state under _gate, and the private helpers take no lock because their callers
 * hold it.
 */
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

    /// <summary>
    /// What the start settled: the end compares the first three values with its request and takes
    /// CopyId from here, so the award row is the one picked at the start.
    /// </summary>
    private sealed record PendingBattle(string Token, int MapId, int MonsterId, int CopyId);

    /// <summary>
    /// Keyed by role id, so a role has one monster battle at a time. A second start overwrites the
    /// entry, and the first token stops matching.
    /// </summary>
    private readonly Dictionary<string, PendingBattle> _battles = new(StringComparer.Ordinal);

    /// <summary>
    /// Also registers the rival battles through its last call, so one call covers both groups.
    /// </summary>
    private void AddBattleAnswers()
    {
        Server.Answer<C2s_BattleMonsterStart>(C2s_BattleMonsterStart.Id, MonsterStart);
        Server.Answer<C2s_BattleMonsterEnd>(C2s_BattleMonsterEnd.Id, MonsterEnd);
        AddRivalBattleAnswers();
    }

    /// <summary>
    /// Follows a chain of rows: the map, the monster's spot in it, the spot's NPC, the NPC's copy.
    /// A break anywhere refuses the request before anything is stored.
    /// </summary>
    private StreamMsg MonsterStart(C2s_BattleMonsterStart request)
    {
        var reply = new S2c_BattleMonsterStart { mapId = request.mapId, monsterid = request.monsterid };
        lock (_gate)
        {
            var role = RoleOf(request);
            // The request's monsterid is the uid of a spot within this map; the spot's own id is
            // what finds the NPC row.
            var spot = Tables.Get<MapTemplate>(request.mapId)?.Configs.monsters.Find(m => m.uid == request.monsterid);
            var npc = spot == null ? null : Tables.Get<NpcTemplate>(spot.id);
            // The copy row is looked up only to prove it exists, since MonsterEnd reads it without
            // a null check.
            if (role == null || npc == null || Tables.Get<CopyTemplate>(npc.CopyId) == null) return Refused(reply, ErrorType.ERROR_COMM);
            reply.npcTempId = npc.ID;
            reply.copyId = npc.CopyId;
            reply.randSeed = MonsterSeed;
            reply.battleToken = Guid.NewGuid().ToString("N");
            _battles[role.RoleId] = new PendingBattle(reply.battleToken, request.mapId, request.monsterid, npc.CopyId);
        }
        return reply;
    }

    /// <summary>
    /// A loss also uses up the pending battle and stores the hit points; only the death time and
    /// awards depend on a win.
    /// </summary>
    private StreamMsg MonsterEnd(C2s_BattleMonsterEnd request)
    {
        var reply = new S2c_BattleMonsterEnd { mapId = request.mapId, monsterid = request.monsterid };
        lock (_gate)
        {
            var role = RoleOf(request);
            // A mismatch returns before the removal below, so the battle stays pending and a
            // correct end can still close it.
            if (role == null || !_battles.TryGetValue(role.RoleId, out var battle) || battle.Token != request.battleToken
                || battle.MapId != request.mapId || battle.MonsterId != request.monsterid)
                return Refused(reply, ErrorType.ERROR_COMM);
            // Taken off before anything is paid, so a repeated end with the same token is refused
            // and a win pays once.
            _battles.Remove(role.RoleId);
            role.Hp = request.currHp;
            reply.success = request.success;
            if (request.success)
            {
                // The null-forgiving mark relies on MonsterStart, which stores a battle only after
                // finding this row.
                var copy = Tables.Get<CopyTemplate>(battle.CopyId)!;
                var now = Clock();
                // The first kill on a map creates its entry; a later kill of the same monster
                // overwrites its time. The role and the reply get the same clock reading.
                if (!role.Monsters.TryGetValue(request.mapId, out var dead)) role.Monsters[request.mapId] = dead = new S_MapUIDTime();
                dead.dicTimes[request.monsterid] = now;
                reply.monsterDieTime = now;
                role.Gold += copy.AwardGold;
                role.Repair += copy.AwardRepair;
                reply.awardGold = copy.AwardGold;
                reply.awardRepair = copy.AwardRepair;
                foreach (var item in copy.AwardItems)
                {
                    // Entries with no item id or no positive count are blanks in the award list.
                    if (item.i1 == 0 || item.i2 <= 0) continue;
                    Give(role, item.i1, item.i2, reply.addItems, reply.updateItems, reply.addEquips);
                    // Adds up repeated items: entries of 2 and 3 of the same item leave 5 here,
                    // where a plain assignment would leave 3.
                    reply.awardItems[item.i1] = reply.awardItems.TryGetValue(item.i1, out var n) ? n + item.i2 : item.i2;
                }
            }
            // Read after the awards, so these are the new totals; after a loss they show the
            // unchanged gold and cultivation.
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
            reply.currHp = role.Hp;
        }
        return reply;
    }
}

/// <summary>
/// Battles against other players of the boards: a ranked duel (1603), a revenge or plot on the hate list (1615) and a
/// hall challenge (1617), each fought against the player's snapshot with a fixed seed and a fresh token, and their
/// ends (1604, 1616, 1618), which must bring the token back.
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The copy rows of a duel, a hate battle and a hall challenge.</summary>
    public const int DuelCopyId = 4600, HateCopyId = 4601, TiGuanCopyId = 4602;

    /// <summary>Duel points a won duel gives.</summary>
    public const int DuelWinPoints = 10;

    /// <summary>
    /// The ItemTemplate type that HateStart demands of the item spent on a plot.
    /// </summary>
    public const int BaneItemType = 28;

    /// <summary>
    /// StartId is the message id of the start request and tells the three kinds apart. SchoolId is
    /// filled only by hall challenges and HateType only by hate battles; both are 0 otherwise.
    /// </summary>
    private sealed record RivalBattle(string Token, int StartId, string Target, int CopyId, int SchoolId, int HateType);

    /// <summary>
    /// One dictionary for all three kinds: starting a duel while a hall challenge is pending
    /// replaces the challenge, whose end is then refused.
    /// </summary>
    private readonly Dictionary<string, RivalBattle> _rivalBattles = new(StringComparer.Ordinal);

    /// <summary>
    /// The Id of each start doubles as RivalBattle.StartId, so an end handler must pass its own
    /// start's Id to Ended.
    /// </summary>
    private void AddRivalBattleAnswers()
    {
        Server.Answer<C2s_BattlePvpStart>(C2s_BattlePvpStart.Id, DuelStart);
        Server.Answer<C2s_BattlePvpEnd>(C2s_BattlePvpEnd.Id, DuelEnd);
        Server.Answer<C2s_BattleHateStart>(C2s_BattleHateStart.Id, HateStart);
        Server.Answer<C2s_BattleHateEnd>(C2s_BattleHateEnd.Id, HateEnd);
        Server.Answer<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id, TiGuanStart);
        Server.Answer<C2s_BattleTiguanEnd>(C2s_BattleTiguanEnd.Id, TiGuanEnd);
    }

    /// <summary>A player's fighting snapshot: the realm's attributes of their level (the first realm for a level without one) and a first skill.</summary>
    private S_OtherAttr Snapshot(string roleId)
    {
        var p = Rival(roleId);
        // The level serves as the row id. The lv sent below is the ID of the row found, so a rival
        // of level 12 without a row is shown as level 1, matching the attributes it gets.
        var realm = Tables.Get<PowerStateTemplate>(p.Lv) ?? Tables.Get<PowerStateTemplate>(1);
        // With no realm row at all the list is empty. The current hit points below are the base
        // value of the hp attribute, so the rival starts at full health, or at 0 if that attribute
        // is absent.
        var attrs = realm?.Attrs.Select(a => new S_Attr { attrType = a.i1, baseData = a.f1 }).ToList() ?? new List<S_Attr>();
        return new S_OtherAttr
        {
            targetRoleId = p.RoleId, nickName = p.NickName, heacIcon = p.HeadIcon, bornType = p.BornType, sex = p.Sex, lv = realm?.ID ?? 1,
            targetAttrs = attrs, targetSkills = { new S_Skill { id = 1, layerid = 1, lv = 1 } },
            currHp = attrs.Find(a => a.attrType == (int)EAttrType.hp)?.baseData ?? 0,
        };
    }

    /// <summary>
    /// Stores the battle, replacing the role's earlier one, and returns its new token. Callers do
    /// this after their checks and costs, so a refused start leaves an earlier battle in place.
    /// </summary>
    private string Pending(S2c_GameData role, int startId, string target, int copyId, int schoolId = 0, int hateType = 0)
    {
        var token = Guid.NewGuid().ToString("N");
        _rivalBattles[role.RoleId] = new RivalBattle(token, startId, target, copyId, schoolId, hateType);
        return token;
    }

    /// <summary>The pending battle of the role that this end reports, taken off; none for a wrong token or kind.</summary>
    private RivalBattle? Ended(S2c_GameData? role, int startId, string token, string target)
    {
        // The StartId test keeps a duel's token from closing a hate battle. Any mismatch leaves
        // the record pending, and a null role gives null, so callers can pass RoleOf's result
        // straight in.
        if (role == null || !_rivalBattles.TryGetValue(role.RoleId, out var b) || b.StartId != startId || b.Token != token || b.Target != target) return null;
        // The record is gone from here on, even if the caller then refuses the end for its hate
        // type or school.
        _rivalBattles.Remove(role.RoleId);
        return b;
    }

    /// <summary>Spends a battle's energy as the copy asks; false when the role has too little.</summary>
    private bool SpendEnergy(S2c_GameData role, int copyId)
    {
        // A missing copy row costs nothing. With 10 energy and a cost of 6 the first call leaves
        // 4, and the next returns false and leaves the 4 untouched. Callers run their other checks
        // first, as nothing gives energy back.
        var take = Tables.Get<CopyTemplate>(copyId)?.TakeEnergy ?? 0;
        if (role.Energy < take) return false;
        role.Energy -= take;
        return true;
    }

    /// <summary>A won battle's gold and cultivation of its copy row.</summary>
    private (int Gold, int Repair) Award(S2c_GameData role, int copyId)
    {
        // A missing row pays 0 and 0. The amounts are returned so that the reply shows exactly
        // what was added to the role.
        var copy = Tables.Get<CopyTemplate>(copyId);
        var gold = copy?.AwardGold ?? 0;
        var repair = copy?.AwardRepair ?? 0;
        role.Gold += gold;
        role.Repair += repair;
        return (gold, repair);
    }

    /// <summary>
    /// The day's count goes up here and not at the end, so a duel that is lost or never finished
    /// still uses one up. The opponent must be someone else with a positive LjRank.
    /// </summary>
    private StreamMsg DuelStart(C2s_BattlePvpStart request)
    {
        var reply = new S2c_BattlePvpStart();
        lock (_gate)
        {
            var role = RoleOf(request);
            var game = Tables.Get<GameTemplate>(1);
            if (role == null || game == null || request.roleId == role.RoleId || Rival(request.roleId).LjRank <= 0) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            if (DuelsLeft(role, game, now) <= 0) return Refused(reply, ErrorType.DAY_COUNT_MAX);
            // The count resets lazily: a stored 3 becomes 4 if the last duel was today, and 1 if
            // it was on another day. LjBattleTime must be overwritten only after this line has
            // read it.
            role.LjDayCount = (RelativeDates.OnDay(role.LjBattleTime, now) ? role.LjDayCount : 0) + 1;
            role.LjBattleTime = now;
            reply.pvpCount = role.LjDayCount;
            reply.pvpTime = now;
            reply.copyId = DuelCopyId;
            reply.targetPlayer = Snapshot(request.roleId);
            reply.randSeed = MonsterSeed;
            reply.battleToken = Pending(role, C2s_BattlePvpStart.Id, request.roleId, DuelCopyId);
        }
        return reply;
    }

    private StreamMsg DuelEnd(C2s_BattlePvpEnd request)
    {
        var reply = new S2c_BattlePvpEnd();
        lock (_gate)
        {
            var role = RoleOf(request);
            // The start's Id is passed because that is what Pending recorded.
            var battle = Ended(role, C2s_BattlePvpStart.Id, request.battleToken, request.targetRoleId);
            if (role == null || battle == null) return Refused(reply, ErrorType.ERROR_COMM);
            reply.success = request.success;
            if (request.success)
            {
                (reply.awardGold, reply.awardRepair) = Award(role, battle.CopyId);
                // Points come on top of the copy's award and only for a win: 25 becomes 35, while
                // a loss takes none away.
                role.LjPoint += DuelWinPoints;
                reply.awardLjPoint = DuelWinPoints;
            }
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.currLjPoint = role.LjPoint;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
        }
        return reply;
    }

    /// <summary>A revenge (hate type 1) on a player of the role's hate list, or a kill (0) of a known player; a plot spends one bane item.</summary>
    private StreamMsg HateStart(C2s_BattleHateStart request)
    {
        var reply = new S2c_BattleHateStart { targetRoleId = request.targetRoleId, hateType = request.hateType, isPlot = request.isPlot };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || request.targetRoleId == role.RoleId || !IsKnownPlayer(request.targetRoleId)
                || request.hateType is not (0 or 1) || (request.hateType == 1 && !role.HatePlayers.Contains(request.targetRoleId)))
                return Refused(reply, ErrorType.ERROR_COMM);
            // Stays null for a battle without a plot. The item is found and checked here but spent
            // only after the energy, so a refusal for lack of energy leaves it in the bag.
            S_BagItem? bane = null;
            if (request.isPlot)
            {
                // The request names the bag entry's own id, not its template; the template is then
                // looked up to check the type.
                bane = role.Bags.Find(b => b.id == request.itemId && b.num > 0);
                if (bane == null || Tables.Get<ItemTemplate>(bane.tempId)?.Type != BaneItemType) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            }
            // The last check that can refuse; it comes after the others because it already takes
            // the energy.
            if (!SpendEnergy(role, HateCopyId)) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            if (bane != null)
            {
                bane.num--;
                // Added after the decrement, so the reply tells the new count, 0 when the last one
                // is spent. Only then does the empty entry leave the bag and free its place.
                reply.updateItems.Add(Copy(bane));
                if (bane.num == 0) role.Bags.Remove(bane);
            }
            reply.consumeEnergy = Tables.Get<CopyTemplate>(HateCopyId)?.TakeEnergy ?? 0;
            reply.energy = role.Energy;
            reply.calEnergyTime = role.CalEnergyTime;
            reply.copyId = HateCopyId;
            reply.targetPlayer = Snapshot(request.targetRoleId);
            reply.randSeed = MonsterSeed;
            reply.battleToken = Pending(role, C2s_BattleHateStart.Id, request.targetRoleId, HateCopyId, hateType: request.hateType);
        }
        return reply;
    }

    /// <summary>A won revenge takes the player off the hate list.</summary>
    private StreamMsg HateEnd(C2s_BattleHateEnd request)
    {
        var reply = new S2c_BattleHateEnd { targetRoleId = request.targetRoleId, hateType = request.hateType };
        lock (_gate)
        {
            var role = RoleOf(request);
            var battle = Ended(role, C2s_BattleHateStart.Id, request.battleToken, request.targetRoleId);
            // Ended does not compare the hate type, so it is checked here against the one stored
            // at the start.
            if (role == null || battle == null || battle.HateType != request.hateType) return Refused(reply, ErrorType.ERROR_COMM);
            reply.success = request.success;
            if (request.success)
            {
                (reply.awardGold, reply.awardRepair) = Award(role, battle.CopyId);
                // Only a revenge clears the entry; a won battle of type 0 leaves the hate list as
                // it was.
                if (battle.HateType == 1) role.HatePlayers.Remove(battle.Target);
            }
            reply.killCount = role.HateKillCount;
            reply.killTime = role.HateKillTime;
            reply.Justice = role.Justice;
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
        }
        return reply;
    }

    /// <summary>A challenge of another school's disciple, once a day for each school.</summary>
    private StreamMsg TiGuanStart(C2s_BattleTiGuanStart request)
    {
        var reply = new S2c_BattleTiGuanStart { schoolId = request.schoolId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var target = Rival(request.roleId);
            // School 0 is refused outright, as a target whose SchoolId is 0 would otherwise pass
            // the comparison. The target must also hold a positive SchoolRank.
            if (role == null || request.schoolId == 0 || request.schoolId == role.SchoolId || target.SchoolId != request.schoolId || target.SchoolRank <= 0)
                return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            // The record is written by a won end only, so after a loss the same school can be
            // challenged again that day for more energy.
            if (role.TiGuanRecord.TryGetValue(request.schoolId, out var last) && RelativeDates.OnDay(last, now)) return Refused(reply, ErrorType.SCHOOL_TIGUAN);
            if (!SpendEnergy(role, TiGuanCopyId)) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            reply.currEnergy = role.Energy;
            reply.calEnergyTime = role.CalEnergyTime;
            reply.copyId = TiGuanCopyId;
            reply.targetPlayer = Snapshot(request.roleId);
            reply.randSeed = MonsterSeed;
            reply.battleToken = Pending(role, C2s_BattleTiGuanStart.Id, request.roleId, TiGuanCopyId, schoolId: request.schoolId);
        }
        return reply;
    }

    /// <summary>A won challenge is recorded for the day and brings the copy's prestige.</summary>
    private StreamMsg TiGuanEnd(C2s_BattleTiguanEnd request)
    {
        var reply = new S2c_BattleTiGuanEnd { schoolid = request.schoolId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var battle = Ended(role, C2s_BattleTiGuanStart.Id, request.battleToken, request.targetRoleId);
            // The school must be the one stored at the start, because the request's id becomes the
            // key of the day's record below.
            if (role == null || battle == null || battle.SchoolId != request.schoolId) return Refused(reply, ErrorType.ERROR_COMM);
            reply.success = request.success;
            if (request.success)
            {
                (reply.awardGold, reply.awardRepair) = Award(role, battle.CopyId);
                reply.awardHonor = Tables.Get<CopyTemplate>(battle.CopyId)?.AwardHonor ?? 0;
                var now = Clock();
                // This time is what makes TiGuanStart refuse the same school for the rest of the
                // day.
                role.TiGuanRecord[request.schoolId] = now;
                reply.tiGuanTime = now;
            }
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
        }
        return reply;
    }
}
