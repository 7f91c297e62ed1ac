using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The map actions the main road needs: a chest opened (its row's items into the role's bag, the chest marked),
/// an exploration, the day's random chests and exploration points of a map, drawn once a day within the map row's
/// ranges, and a portal taken to another map.
/// </summary>
public sealed partial class LocalGame
{
    private long _nextItemId = 900_001;

    private void AddMapAnswers()
    {
        Server.Answer<C2s_MapOpenBox>(C2s_MapOpenBox.Id, OpenBox);
        Server.Answer<C2s_MapExplore>(C2s_MapExplore.Id, Explore);
        Server.Answer<C2s_MapRandElements>(C2s_MapRandElements.Id, RandomItems);
        Server.Answer<C2s_MapTranslate>(C2s_MapTranslate.Id, Portal);
        Server.Answer<C2s_MapChangeMap>(C2s_MapChangeMap.Id, Travel);
        // No school has a first student in the sample world: the figure keeps its row's name.
        Server.Answer<C2s_School_FirstStudent>(C2s_School_FirstStudent.Id, r => new S2c_School_FirstStudent { schoolid = r.schoolid });
        AddChoiceAnswers();
    }

    /// <summary>
    /// Travel from the overview: the fee taken, the destination set, a raid the role was in left without its awards;
    /// a map closed to travel or a short purse refuses.
    /// </summary>
    private StreamMsg Travel(C2s_MapChangeMap request)
    {
        var reply = new S2c_MapChangeMap { targetMapId = request.targetMapId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var map = Tables.Get<MapTemplate>(request.targetMapId);
            if (role == null || map == null || map.CanTranslate != 1) return Refused(reply, ErrorType.ERROR_COMM);
            var fee = Math.Max(0, map.ChangeMapTakeGold);
            if (role.Gold < fee) return Refused(reply, ErrorType.GOLD_NOT_ENOUGH);
            role.Gold -= fee;
            role.CityId = map.ID;
            role.RaidId = 0;
            role.RaidProccess = 0;
            role.RaidDeadMonsters.Clear();
            reply.currGold = role.Gold;
            return reply;
        }
    }

    /// <summary>
    /// An exploration for the game row's energy: a fixed circle not yet searched, or one of the day's random circles,
    /// gives its row's items (the fixed one listed as searched, the random one gone from the day's set); no circle or
    /// a searched one finds silver within the game row's first range. Too little energy refuses it.
    /// </summary>
    private StreamMsg Explore(C2s_MapExplore request)
    {
        var reply = new S2c_MapExplore { mapid = request.mapid, exploreid = request.exploreid, exploreTempId = request.exploreTempId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var map = Tables.Get<MapTemplate>(request.mapid);
            var game = GameRow;
            if (role == null || map == null || game == null) return Refused(reply, ErrorType.ERROR_COMM);
            var rowId = 0;
            var layout = request.exploreid == 0 ? null : map.Configs.explores.Find(e => e.uid == request.exploreid && e.eid != 0);
            var searched = role.Explores.TryGetValue(request.mapid, out var done) && done.list.Contains(request.exploreid);
            if (layout != null && !searched) rowId = layout.eid;
            else if (layout == null && role.RandExplores.TryGetValue(request.mapid, out var set) && set.randItems.TryGetValue(request.exploreid, out var drawn))
                rowId = drawn;
            var row = rowId == 0 ? null : Tables.Get<ExploreTemplate>(rowId);
            if (!TakeEnergy(role, game, game.ExploreTakeEnergy)) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            (reply.consumeEnergy, reply.currEnergy, reply.calEnergyTime) = (Math.Max(0, game.ExploreTakeEnergy), role.Energy, role.CalEnergyTime);
            if (row != null)
            {
                reply.success = true;
                reply.isRandom = layout == null;
                if (reply.isRandom) role.RandExplores[request.mapid].randItems.Remove(request.exploreid);
                else
                {
                    if (done == null) role.Explores[request.mapid] = done = new S_MapList();
                    done.list.Add(request.exploreid);
                }
                Give(role, row.ItemId, row.ItemNum, reply.addItems, reply.updateItems, reply.addEquips);
            }
            else if (game.ExploreFailGolds.Count > 0)
            {
                var range = game.ExploreFailGolds[0];
                var least = Math.Max(0, range.i1);
                reply.addgold = Random.Shared.Next(least, Math.Max(least, range.i2) + 1);
                role.Gold += reply.addgold;
            }
            reply.currgold = role.Gold;
        }
        return reply;
    }

    /// <summary>The role the requesting account plays: the one it last entered.</summary>
    private S2c_GameData? RoleOf(StreamMsg request)
    {
        var account = AccountOf(request);
        return account != null && World.Roles.TryGetValue(account.LastRoleId, out var role) ? role : null;
    }

    private StreamMsg OpenBox(C2s_MapOpenBox request)
    {
        var reply = new S2c_MapOpenBox { mapid = request.mapid, boxid = request.boxid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var map = Tables.Get<MapTemplate>(request.mapid);
            if (role == null || map == null) return Refused(reply, ErrorType.ERROR_COMM);
            var layout = map.Configs.boxes.Find(b => b.uid == request.boxid && b.id != 0);
            int rowId;
            if (layout != null)
            {
                if (!role.GotBoxes.TryGetValue(request.mapid, out var opened)) role.GotBoxes[request.mapid] = opened = new S_MapList();
                if (opened.list.Contains(request.boxid)) return Refused(reply, ErrorType.ERROR_COMM);
                opened.list.Add(request.boxid);
                rowId = layout.id;
            }
            else if (role.RandBoxes.TryGetValue(request.mapid, out var set) && set.randItems.Remove(request.boxid, out rowId))
                reply.isRandomItem = true;
            else return Refused(reply, ErrorType.ERROR_COMM);

            reply.boxTempId = rowId;
            foreach (var item in Tables.Get<BoxTemplate>(rowId)?.Items ?? new List<T_i2>()) Give(role, item.i1, item.i2, reply.addItems, reply.updateItems, reply.addEquips);
        }
        return reply;
    }

    /// <summary>
    /// A portal of the map the role stands on leads to its row's point of the target map. Raid maps are entered
    /// through their raid, never by a portal.
    /// </summary>
    private StreamMsg Portal(C2s_MapTranslate request)
    {
        var reply = new S2c_MapTranslate();
        lock (_gate)
        {
            var role = RoleOf(request);
            var portal = Tables.Get<MapTemplate>(request.mapid)?.Configs.transpoints.Find(t => t.uid == request.translateId);
            var target = portal == null ? null : Tables.Get<MapTemplate>(portal.mapId);
            var point = target?.Configs.pospoints.Find(p => p.uid == portal!.posId);
            if (role == null || role.CityId != request.mapid || point == null || target!.MapType != (int)EmapType.normal)
                return Refused(reply, ErrorType.ERROR_COMM);
            role.CityId = target.ID;
            reply.mapid = target.ID;
            reply.posX = point.pos.x;
            reply.posY = point.pos.y;
        }
        return reply;
    }

    /// <summary>Puts items into the role's bag as the server would report it: new stacks, grown stacks, new equipment.</summary>
    private void Give(S2c_GameData role, int tempId, int num, List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        if (num <= 0) return;
        var row = Tables.Get<ItemTemplate>(tempId);
        if (row?.Type == (int)EItemType.equipment)
        {
            for (var i = 0; i < num; i++)
            {
                var equip = new S_Equip { id = _nextItemId++, tempId = tempId, lv = Tables.Get<EquipTemplate>(tempId)?.StrongLv ?? 0 };
                var entry = new S_BagItem { id = equip.id, tempId = tempId, num = 1 };
                role.Equips[equip.id] = equip;
                role.Bags.Add(entry);
                equips.Add(Copy(equip));
                added.Add(Copy(entry));
            }
            return;
        }
        var stack = role.Bags.Find(b => b.tempId == tempId);
        if (stack != null)
        {
            stack.num += num;
            updated.Add(Copy(stack));
            return;
        }
        var fresh = new S_BagItem { id = _nextItemId++, tempId = tempId, num = num };
        role.Bags.Add(fresh);
        added.Add(Copy(fresh));
    }

    private StreamMsg RandomItems(C2s_MapRandElements request)
    {
        var reply = new S2c_MapRandElements { mapid = request.mapid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var map = Tables.Get<MapTemplate>(request.mapid);
            if (role == null || map == null) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            // A set is drawn once a map and day, the same every run; the map row names the items its random
            // points give, and the chests and circles that give them are drawn.
            var seed = request.mapid * 7919 + now.Year * 400 + now.DayOfYear;
            if (!Today(role.RandBoxes, request.mapid, now))
                role.RandBoxes[request.mapid] = Draw(new Random(seed), now, map.Configs.boxes.Where(b => b.id == 0).Select(b => b.uid),
                    map.RandBoxMinNum, map.RandBoxMaxNum, Rows<BoxTemplate>(b => b.Items.Exists(i => map.BoxItems.Contains(i.i1))));
            if (!Today(role.RandExplores, request.mapid, now))
                role.RandExplores[request.mapid] = Draw(new Random(seed + 1), now, map.Configs.explores.Where(e => e.eid == 0).Select(e => e.uid),
                    map.RandExploreMinNum, map.RandExploreMaxNum, Rows<ExploreTemplate>(e => map.ExpoloreItems.Contains(e.ItemId)));
            reply.randBoxes = Copy(role.RandBoxes[request.mapid]);
            reply.randExplores = Copy(role.RandExplores[request.mapid]);
            RelativeDates.Rebase(reply, now);
        }
        return reply;
    }

    /// <summary>The ids of the rows that match, or of every row when none does.</summary>
    private List<int> Rows<T>(Predicate<T> match) where T : BaseData
    {
        var all = Tables.All<T>();
        var some = all.FindAll(match);
        return (some.Count > 0 ? some : all).ConvertAll(r => r.ID);
    }

    private static bool Today(IDictionary<int, S_MapRand> sets, int mapId, DateTime now)
        => sets.TryGetValue(mapId, out var set) && RelativeDates.OnDay(set.randTime, now);

    private static S_MapRand Draw(Random rng, DateTime now, IEnumerable<int> slots, int min, int max, List<int> rows)
    {
        var set = new S_MapRand { randTime = now };
        var free = slots.ToList();
        if (rows.Count == 0) return set;
        var count = Math.Min(free.Count, rng.Next(Math.Max(0, min), Math.Max(min, max) + 1));
        for (var i = 0; i < count; i++)
        {
            var at = rng.Next(free.Count);
            set.randItems[free[at]] = rows[rng.Next(rows.Count)];
            free.RemoveAt(at);
        }
        return set;
    }

    // Replies carry copies: the stored role changes later, on another request.
    private static T Copy<T>(T record) where T : ISn, new()
    {
        using var sn = new MsgSn();
        record.Sn(sn);
        var copy = new T();
        using var usn = new MsgUsn(sn.WrittenSpan.ToArray());
        copy.Usn(usn);
        return copy;
    }

    // The dialogue's choices: gathering within the day's count, and the character actions whose cost or gain is
    // the choice row's int parameter (stone to revive, silver given or paid for a rest, energy to train or fetch
    // water, friendship on joining or leaving a school).
    private void AddChoiceAnswers()
    {
        Server.Answer<C2s_MapCollection>(C2s_MapCollection.Id, Gather);
        Server.Answer<C2s_MapRelifeNpc>(C2s_MapRelifeNpc.Id, Revive);
        Server.Answer<C2s_MapBaishi>(C2s_MapBaishi.Id, JoinSchool);
        Server.Answer<C2s_MapChushi>(C2s_MapChushi.Id, LeaveSchool);
        Server.Answer<C2s_MapLiangong>(C2s_MapLiangong.Id, r => Labour(r, r.npcid, r.choiceid, new S2c_MapLiangong { npcid = r.npcid }));
        Server.Answer<C2s_MapDashui>(C2s_MapDashui.Id, r => Labour(r, r.npcid, r.choiceid, new S2c_MapDashui()));
        Server.Answer<C2s_MapGiveGold>(C2s_MapGiveGold.Id, GiveGold);
        Server.Answer<C2s_MapRestHp>(C2s_MapRestHp.Id, RestHp);
        Server.Answer<C2s_Lj_Award>(C2s_Lj_Award.Id, StatueAward);
    }

    private StreamMsg Gather(C2s_MapCollection request)
    {
        var reply = new S2c_MapCollection { mapid = request.mapid, collectionId = request.collectionId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var layout = Tables.Get<MapTemplate>(request.mapid)?.Configs.collections.Find(c => c.uid == request.collectionId);
            var row = layout == null ? null : Tables.Get<CollectionTemplate>(layout.id);
            if (role == null || row == null) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            if (!role.Collections.TryGetValue(request.mapid, out var map)) role.Collections[request.mapid] = map = new S_MapCollection();
            if (!map.collections.TryGetValue(request.collectionId, out var done)) map.collections[request.collectionId] = done = new S_Collection { uid = request.collectionId };
            if (!RelativeDates.OnDay(done.time, now)) done.daycount = 0;
            if (done.daycount >= row.DayMaxNum) return Refused(reply, ErrorType.DAY_COLLECTION_MAX);
            var cost = Math.Max(0, row.SuccessTakeEnergy);
            if (role.Energy < cost) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            role.Energy -= cost;
            done.daycount++;
            done.time = now;
            reply.collectionTempId = row.ID;
            reply.collectionCount = done.daycount;
            reply.collectionTime = now;
            reply.success = true;
            reply.consumeEnergy = cost;
            reply.currEnergy = role.Energy;
            reply.calEnergyTime = role.CalEnergyTime;
            Give(role, row.ItemId, 1, reply.addItems, reply.updateItems, new List<S_Equip>());
        }
        return reply;
    }

    /// <summary>The role, the character row and the choice row of a character action, or none when one is missing.</summary>
    private (S2c_GameData Role, NpcTemplate Npc, ChoiceTemplate Choice)? Act(StreamMsg request, int npcId, int choiceId)
    {
        var role = RoleOf(request);
        var npc = Tables.Get<NpcTemplate>(npcId);
        var choice = Tables.Get<ChoiceTemplate>(choiceId);
        return role == null || npc == null || choice == null ? null : (role, npc, choice);
    }

    private StreamMsg Revive(C2s_MapRelifeNpc request)
    {
        var reply = new S2c_MapRelifeNpc { npcid = request.npcid };
        lock (_gate)
        {
            if (Act(request, request.npcid, request.choiceId) is not var (role, npc, choice)) return Refused(reply, ErrorType.ERROR_COMM);
            if (!role.Npcs.TryGetValue(npc.ID, out var state) || (Clock() - state.deadTime).TotalMinutes >= npc.RelifeTime)
                return Refused(reply, ErrorType.NPC_LIFE);
            var cost = Math.Max(0, choice.IntParam);
            if (role.Stone < cost) return Refused(reply, ErrorType.STONE_NOT_ENOUGH);
            role.Stone -= cost;
            state.deadTime = new S_Npc().deadTime;
            reply.consumeStone = cost;
            reply.currstone = role.Stone;
            reply.dieTime = state.deadTime;
        }
        return reply;
    }

    private StreamMsg JoinSchool(C2s_MapBaishi request)
    {
        var reply = new S2c_MapBaishi();
        lock (_gate)
        {
            if (Act(request, request.npcid, request.choiceid) is not var (role, npc, choice) || npc.SchoolId == 0) return Refused(reply, ErrorType.ERROR_COMM);
            if (role.SchoolId != 0) return Refused(reply, ErrorType.HAVE_SCHOOL);
            role.SchoolId = npc.SchoolId;
            reply.schoolid = role.SchoolId;
            reply.enemySchoolId = role.EnemySchoolId;
            reply.updateNpcsFirend[npc.ID] = ChangeFriend(role, npc.ID, choice.IntParam);
        }
        return reply;
    }

    private StreamMsg LeaveSchool(C2s_MapChushi request)
    {
        var reply = new S2c_MapChushi();
        lock (_gate)
        {
            if (Act(request, request.npcid, request.choiceid) is not var (role, npc, choice)) return Refused(reply, ErrorType.ERROR_COMM);
            if (role.SchoolId == 0) return Refused(reply, ErrorType.NOT_HAVE_SCHOOL);
            role.SchoolId = 0;
            role.SchoolCredit = 0;
            role.EnemySchoolId = 0;
            reply.updateNpcsFirend[npc.ID] = ChangeFriend(role, npc.ID, -Math.Abs(choice.IntParam));
        }
        return reply;
    }

    private StreamMsg Labour(StreamMsg request, int npcId, int choiceId, StreamMsg reply)
    {
        lock (_gate)
        {
            if (Act(request, npcId, choiceId) is not var (role, _, choice)) return Refused(reply, ErrorType.ERROR_COMM);
            var cost = Math.Max(0, choice.IntParam);
            if (role.Energy < cost) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            role.Energy -= cost;
        }
        return reply;
    }

    private StreamMsg GiveGold(C2s_MapGiveGold request)
    {
        var reply = new S2c_MapGiveGold();
        lock (_gate)
        {
            if (Act(request, request.npcid, request.choiceid) is not var (role, _, choice)) return Refused(reply, ErrorType.ERROR_COMM);
            var cost = Math.Max(0, choice.IntParam);
            if (role.Gold < cost) return Refused(reply, ErrorType.GOLD_NOT_ENOUGH);
            role.Gold -= cost;
            reply.consumeGold = cost;
            reply.currGold = role.Gold;
        }
        return reply;
    }

    /// <summary>A paid rest back to full health.</summary>
    private StreamMsg RestHp(C2s_MapRestHp request)
    {
        var reply = new S2c_MapRestHp { choiceId = request.choiceId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var choice = Tables.Get<ChoiceTemplate>(request.choiceId);
            if (role == null || choice == null) return Refused(reply, ErrorType.ERROR_COMM);
            var cost = Math.Max(0, choice.IntParam);
            if (role.Gold < cost) return Refused(reply, ErrorType.GOLD_NOT_ENOUGH);
            role.Gold -= cost;
            reply.loseGold = cost;
            reply.currgold = role.Gold;
            reply.currhp = role.Hp = MaxHp(role);
        }
        return reply;
    }

    /// <summary>A statue's award once a day: a hundred silver for each place the statue's rank stands above the tenth.</summary>
    private StreamMsg StatueAward(C2s_Lj_Award request)
    {
        var reply = new S2c_Lj_Award();
        lock (_gate)
        {
            var role = RoleOf(request);
            var npc = Tables.Get<NpcTemplate>(request.npcid);
            if (role == null || npc == null || npc.NpcType != 2) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            var rank = npc.IntParam;
            if (role.LjAwards.TryGetValue(rank, out var got) && RelativeDates.OnDay(got, now)) return Refused(reply, ErrorType.DAY_IS_GET);
            role.LjAwards[rank] = now;
            reply.awardGold = Math.Max(1, 11 - rank) * 100;
            role.Gold += reply.awardGold;
            reply.currGold = role.Gold;
            reply.diaoXiangRank = rank;
            reply.getTime = now;
        }
        return reply;
    }
}
