/*
 * Answers the client's study, travel and raid requests, each handler changing the role and filling
 * the reply with the new totals. AddActivityAnswers ties the handlers to their message ids; each
 * one then finds the role and its table rows under _gate, runs its checks, and only then takes the
 * price and gives the gain. A travel runs from TravelStart to TravelAward through the role's
 * TravelId and StopTravelTime, with TravelQuick moving the end forward. A raid runs from EnterRaid
 * to FinishRaid through RaidId, and a finished one opens SweepRaid. Entry and sweep share
 * RaidCheck and CountRaid; finish and sweep share RaidAwards.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The activities: study items turned into study points (1911) and a custom skill made from two books (1912); a
/// timed travel started (2101), hurried for ingots (2102) and its award taken once it has ended (2103); a raid
/// entered (2601), left with its awards (2602) and swept with its tokens (2605). Each answers from the tables and
/// the role's state and refuses with the status a real server gives.
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The ids of custom skills made during the run start here.</summary>
    public const int FirstCustomSkillId = 90_001;

    /// <summary>
    /// Read and advanced only under _gate, in CustomSkill. Each id becomes a key in the role's
    /// Skills and CustomSkills, so it must not come up twice: the first skill made gets 90001, the
    /// next 90002.
    /// </summary>
    private int _nextCustomSkill = FirstCustomSkillId;

    /// <summary>
    /// A new activity needs its line here as well as its method; the type argument, the id and the
    /// method's parameter must all be of the same request.
    /// </summary>
    private void AddActivityAnswers()
    {
        Server.Answer<C2s_StudyPoint>(C2s_StudyPoint.Id, StudyPoint);
        Server.Answer<C2s_CustomSkill>(C2s_CustomSkill.Id, CustomSkill);
        Server.Answer<C2s_TravelStart>(C2s_TravelStart.Id, TravelStart);
        Server.Answer<C2s_TravelQuick>(C2s_TravelQuick.Id, TravelQuick);
        Server.Answer<C2s_TravelAward>(C2s_TravelAward.Id, TravelAward);
        Server.Answer<C2s_EnterRaid>(C2s_EnterRaid.Id, EnterRaid);
        Server.Answer<C2s_FinishRaid>(C2s_FinishRaid.Id, FinishRaid);
        Server.Answer<C2s_SweepRaid>(C2s_SweepRaid.Id, SweepRaid);
    }

    /// <summary>Whole stacks of items that can be studied, for their study points.</summary>
    private StreamMsg StudyPoint(C2s_StudyPoint request)
    {
        var reply = new S2c_StudyPoint();
        lock (_gate)
        {
            var role = RoleOf(request);
            // Stacks leave the bag only after the loop, so a uid named twice would find its stack
            // twice and be paid twice; hence the Distinct test.
            if (role == null || request.bookUids.Count == 0 || request.bookUids.Distinct().Count() != request.bookUids.Count)
                return Refused(reply, ErrorType.ERROR_COMM);
            // Gathered first and removed later, so one bad uid refuses the whole request with the
            // bag untouched.
            var stacks = new List<S_BagItem>();
            foreach (var uid in request.bookUids)
            {
                var stack = role.Bags.Find(b => b.id == uid);
                // The pattern fails on a missing item row as well as on CanStudy other than 1,
                // which is why the sum below can use the row without a null test.
                if (stack == null || Tables.Get<ItemTemplate>(stack.tempId) is not { CanStudy: 1 })
                    return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
                stacks.Add(stack);
            }
            // A stack of 3 at 10 points and one of 2 at 5 points give 40.
            var gain = stacks.Sum(s => s.num * Tables.Get<ItemTemplate>(s.tempId)!.LearnPoint);
            foreach (var s in stacks) role.Bags.Remove(s);
            role.StudyPoint += gain;
            reply.addStudyPoint = gain;
            reply.currStudyPoint = role.StudyPoint;
            reply.removeBagItems.AddRange(request.bookUids);
        }
        return reply;
    }

    /// <summary>A martial book gives the moves, a martial or inner book the quality and its cost; both books are used up.</summary>
    private StreamMsg CustomSkill(C2s_CustomSkill request)
    {
        var reply = new S2c_CustomSkill();
        lock (_gate)
        {
            var role = RoleOf(request);
            // With no role, both books and their rows come out null, and the one condition below
            // refuses them all together.
            var anim = role?.Bags.Find(b => b.id == request.animBookId);
            var quality = role?.Bags.Find(b => b.id == request.qualiyBookId);
            var animRow = anim == null ? null : Tables.Get<ItemTemplate>(anim.tempId);
            var qualityRow = quality == null ? null : Tables.Get<ItemTemplate>(quality.tempId);
            // The comparison of anim with quality is by reference: one bag entry cannot serve as
            // both books. The moves must come from a skillbook whose IntParam is the id of a skill
            // row, as that number becomes the new skill's animId.
            if (role == null || anim == null || quality == null || anim == quality || animRow?.Type != (int)EItemType.skillbook
                || qualityRow == null || qualityRow.Type is not ((int)EItemType.skillbook or (int)EItemType.inskillbook)
                || Tables.Get<SkillTemplate>(animRow.IntParam) == null)
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            var cost = Tables.Get<QualityTemplate>(qualityRow.Quality);
            // The realm row is found by the role's level, and its SkillCount limits all of the
            // role's skills, custom ones included, since those are put into Skills too.
            var realm = Tables.Get<PowerStateTemplate>(role.Lv);
            if (cost == null || realm == null) return Refused(reply, ErrorType.ERROR_COMM);
            if (role.StudyPoint < cost.StudyNeedPoint) return Refused(reply, ErrorType.STUDY_POINT_NOT_ENOUGH);
            // With a SkillCount of 5, a role with 4 skills may make a fifth, and one with 5 is
            // refused.
            if (role.Skills.Count >= realm.SkillCount) return Refused(reply, ErrorType.POWE_SKILL_MAX);
            if (role.Repair < cost.StudyNeedRepair) return Refused(reply, ErrorType.REPAIER_NOT_ENOUGH);
            var name = request.skillName;
            // Names of 2 to 8 chars pass. Only this role's own custom skills are searched for the
            // same name, with case counting, and a bad length gets the same status as a taken
            // name.
            if (name.Length is < 2 or > 8 || role.CustomSkills.Values.Any(c => c.name == name)) return Refused(reply, ErrorType.NICKNAME_REPEAT);
            // The first row of the quality book's quality, or else the table's first row; null is
            // left only when the table is empty.
            var custom = Tables.All<CustomSkillTemplate>().Find(c => c.Quality == qualityRow.Quality) ?? Tables.All<CustomSkillTemplate>().FirstOrDefault();
            if (custom == null) return Refused(reply, ErrorType.ERROR_COMM);
            // No refusal comes after this point, so what is spent here is paid for a skill that is
            // made.
            role.StudyPoint -= cost.StudyNeedPoint;
            role.Repair -= cost.StudyNeedRepair;
            // The reply names whole stacks, which the client removes: books do not stack, and a stack goes whole.
            foreach (var book in new[] { anim, quality })
            {
                role.Bags.Remove(book);
                reply.removeBagItems.Add(book.id);
            }
            // Taken after the last refusal, so a refused request uses up no id.
            var id = _nextCustomSkill++;
            var skill = new S_Skill { id = id, layerid = custom.InitLayer, lv = 1, isCustom = true };
            var made = new S_CustomSkill { skillId = id, name = name, animId = animRow.IntParam, customId = custom.ID, roleName = role.NickName };
            role.Skills[id] = skill;
            role.CustomSkills[id] = made;
            reply.newSkill = Copy(skill);
            reply.newCustomSkill = Copy(made);
            reply.currRepair = role.Repair;
            reply.currStudyPoint = role.StudyPoint;
        }
        return reply;
    }

    /// <summary>
    /// One travel at a time, and each route once a day; a TravelId of 0 means that none is under
    /// way.
    /// </summary>
    private StreamMsg TravelStart(C2s_TravelStart request)
    {
        var reply = new S2c_TravelStart { travelId = request.travelId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var route = Tables.Get<TravelTemplate>(request.travelId);
            if (role == null || route == null) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            // The list of finished routes holds for the day of the last start. It has to be
            // cleared before the next line reads it, or yesterday's routes would still be refused
            // today.
            if (!RelativeDates.OnDay(role.LastTravelTime, now)) role.CompleteTravels.Clear();
            if (role.TravelId != 0 || role.CompleteTravels.Contains(route.ID)) return Refused(reply, ErrorType.DAY_COUNT_MAX);
            if (role.Lv < route.NeedLv) return Refused(reply, ErrorType.POWER_STATUS_NO_ENOUGH);
            role.TravelId = route.ID;
            role.LastTravelTime = now;
            // The route's Time is in minutes: 30 started at 10:00 ends at 10:30.
            role.StopTravelTime = now.AddMinutes(route.Time);
            reply.lastTravelTime = now;
            reply.stopTravelTime = role.StopTravelTime;
        }
        return reply;
    }

    /// <summary>The minutes left paid in ingots, at least one; the travel then ends now and waits for its award.</summary>
    private StreamMsg TravelQuick(C2s_TravelQuick request)
    {
        var reply = new S2c_TravelQuick { travelId = request.travelId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var route = Tables.Get<TravelTemplate>(request.travelId);
            if (role == null || route == null || role.TravelId != route.ID) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            // At 2 ingots a minute, 7.75 minutes left make 15.5, cut to 15; 0.4 minutes make 0.8,
            // cut to 0 and raised to 1. The inner Max keeps a travel already past its end from
            // giving a negative time.
            var cost = Math.Max(1, (int)(route.QuickTakeStonePerM * Math.Max(0, (role.StopTravelTime - now).TotalMinutes)));
            if (role.Stone < cost) return Refused(reply, ErrorType.STONE_NOT_ENOUGH);
            role.Stone -= cost;
            // Only the end moves; TravelId stays set, because TravelAward needs it to know which
            // route to pay.
            role.StopTravelTime = now;
            reply.stopTravelTime = now;
            reply.currStone = role.Stone;
        }
        return reply;
    }

    /// <summary>
    /// Pays the route under way from its row, once its stop time is reached; a request at that very
    /// moment passes.
    /// </summary>
    private StreamMsg TravelAward(C2s_TravelAward request)
    {
        var reply = new S2c_TravelAward { travelId = request.travelId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var route = Tables.Get<TravelTemplate>(request.travelId);
            if (role == null || route == null || role.TravelId != route.ID) return Refused(reply, ErrorType.ERROR_COMM);
            if (Clock() < role.StopTravelTime) return Refused(reply, ErrorType.NOT_IN_TIME);
            // Frees the role for another travel, and makes a repeated request fail the route test
            // above instead of paying again.
            role.TravelId = 0;
            role.CompleteTravels.Add(route.ID);
            role.Gold += route.AwardGold;
            role.Repair += route.AwardRepair;
            reply.addGold = route.AwardGold;
            reply.currGold = role.Gold;
            reply.addRepair = route.AwardRepair;
            reply.currRepair = role.Repair;
            reply.newLv = role.Lv;
            reply.newExp = role.Exp;
            GiveAll(role, route.AwardItems, reply.getItems, reply.addItems, reply.updateItems, reply.addequips);
        }
        return reply;
    }

    /// <summary>Entries made today; a record of another day counts none.</summary>
    private static int RaidsToday(S2c_GameData role, int raidId, DateTime now)
        => role.Raids.TryGetValue(raidId, out var r) && RelativeDates.OnDay(r.raidTime, now) ? r.dayCount : 0;

    /// <summary>The raid's checks shared by entry and sweep, the energy spent last; the status of the first that fails, or success.</summary>
    private ErrorType RaidCheck(S2c_GameData role, RaidTemplate raid, DateTime now)
    {
        if (role.RaidId != 0) return ErrorType.IS_IN_RAID;
        if (role.Lv < raid.OpenLv) return ErrorType.POWER_STATUS_NO_ENOUGH;
        // With a limit of 3, counts of 0, 1 and 2 pass, and a fourth entry that day is refused.
        if (RaidsToday(role, raid.ID, now) >= raid.EeveryDayCount) return ErrorType.RAID_DAY_MAX;
        // Success means the energy is already gone, so a caller must do its own checks beforehand
        // and go through with the raid afterwards.
        return SpendRegained(role, raid.TakeEnergy) ? ErrorType.SUCCESS : ErrorType.ENERGY_NOT_ENOUGH;
    }

    /// <summary>Spends energy as the hero's rest does, counting what was regained; false, and nothing spent, when short.</summary>
    private bool SpendRegained(S2c_GameData role, int cost) => GameRow is { } game && TakeEnergy(role, game, cost);

    /// <summary>
    /// Replaces the raid's record with one dated now. After 2 entries today the count is 3; after a
    /// record of another day it is 1. Call it after RaidCheck, which must see the count without
    /// this entry.
    /// </summary>
    private static S_Raid CountRaid(S2c_GameData role, RaidTemplate raid, DateTime now)
    {
        var count = RaidsToday(role, raid.ID, now) + 1;
        var record = new S_Raid { raidId = raid.ID, dayCount = count, raidTime = now };
        role.Raids[raid.ID] = record;
        return record;
    }

    /// <summary>Onto the raid's first map; the map and the hero's position of the request are kept for the way back.</summary>
    private StreamMsg EnterRaid(C2s_EnterRaid request)
    {
        var reply = new S2c_EnterRaid { raidId = request.raidId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var raid = Tables.Get<RaidTemplate>(request.raidId);
            // The count is tested before the first map is read. The position must be finite
            // because it is stored and sent back by FinishRaid.
            if (role == null || raid == null || raid.MapIds.Count == 0 || Tables.Get<MapTemplate>(raid.MapIds[0]) == null
                || !float.IsFinite(request.posX) || !float.IsFinite(request.posY))
                return Refused(reply, ErrorType.RAID_NOT_OPEN);
            var now = Clock();
            var refusal = RaidCheck(role, raid, now);
            if (refusal != ErrorType.SUCCESS) return Refused(reply, refusal);
            var record = CountRaid(role, raid, now);
            role.RaidId = raid.ID;
            // Must be saved before CityId is set to the raid's map below, or FinishRaid would send
            // the hero back into the raid.
            role.RaidLastMapId = role.CityId;
            role.LastPosX = request.posX;
            role.LastPosY = request.posY;
            // Progress and dead monsters start afresh at each entry, so nothing carries over from
            // the raid before.
            role.RaidProccess = 0;
            role.RaidDeadMonsters.Clear();
            role.CityId = raid.MapIds[0];
            reply.mapid = role.CityId;
            reply.enterTime = now;
            reply.dayCount = record.dayCount;
            // Read after RaidCheck, so the cost is already taken off.
            reply.currEnergy = role.Energy;
            reply.consumeEnergy = raid.TakeEnergy;
            reply.calEnergyTime = now;
        }
        return reply;
    }

    /// <summary>Leaving the raid the role is in: its row's awards, and back to the map and point it came from.</summary>
    private StreamMsg FinishRaid(C2s_FinishRaid request)
    {
        var reply = new S2c_FinishRaid();
        lock (_gate)
        {
            var role = RoleOf(request);
            // The raid is the one EnterRaid stored in the role, so the awards follow what was
            // entered.
            var raid = role == null ? null : Tables.Get<RaidTemplate>(role.RaidId);
            if (role == null || raid == null) return Refused(reply, ErrorType.RAID_NOT_FINISH);
            RaidAwards(role, raid, out reply.awardGold, out reply.awardRepair, out reply.awardJustice, out reply.awardStone,
                reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            // Kept once however often the raid is finished; SweepRaid looks here before it allows
            // a sweep.
            if (!role.CompletedRaids.Contains(raid.ID)) role.CompletedRaids.Add(raid.ID);
            // Until this is 0 again, RaidCheck refuses both entry and sweep.
            role.RaidId = 0;
            role.CityId = role.RaidLastMapId;
            reply.mapId = role.CityId;
            reply.posX = role.LastPosX;
            reply.posY = role.LastPosY;
            (reply.currGold, reply.currRepair, reply.currJustice, reply.currStone, reply.lv, reply.exp) = (role.Gold, role.Repair, role.Justice, role.Stone, role.Lv, role.Exp);
        }
        return reply;
    }

    /// <summary>A raid completed once, finished at once for its tokens; the hero stays where it is.</summary>
    private StreamMsg SweepRaid(C2s_SweepRaid request)
    {
        var reply = new S2c_SweepRaid { raidId = request.raidId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var raid = Tables.Get<RaidTemplate>(request.raidId);
            if (role == null || raid == null || raid.CanSweep != 1) return Refused(reply, ErrorType.RAID_NOT_OPEN);
            if (!role.CompletedRaids.Contains(raid.ID)) return Refused(reply, ErrorType.RAID_NOT_FINISH);
            var tokens = role.Bags.Find(b => b.tempId == raid.SweepItemId);
            // Tested ahead of RaidCheck, so that being short of tokens costs no energy.
            if (tokens == null || tokens.num < raid.SweepNum) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            var now = Clock();
            var refusal = RaidCheck(role, raid, now);
            if (refusal != ErrorType.SUCCESS) return Refused(reply, refusal);
            var record = CountRaid(role, raid, now);
            tokens.num -= raid.SweepNum;
            if (tokens.num == 0) role.Bags.Remove(tokens);
            // Built after the tokens are taken, so a stack used up is reported with a num of 0.
            reply.updateItems.Add(new S_BagItem { id = tokens.id, tempId = tokens.tempId, num = tokens.num });
            // Pays as FinishRaid does, but RaidId, CityId and the stored position are left alone.
            RaidAwards(role, raid, out reply.awardGold, out reply.awardRepair, out reply.awardJustice, out reply.awardStone,
                reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            reply.enterTime = now;
            reply.dayCount = record.dayCount;
            reply.currEnergy = role.Energy;
            reply.consumeEnergy = raid.TakeEnergy;
            reply.calEnergyTime = now;
            (reply.currGold, reply.currRepair, reply.currJustice, reply.currStone, reply.lv, reply.exp) = (role.Gold, role.Repair, role.Justice, role.Stone, role.Lv, role.Exp);
        }
        return reply;
    }

    /// <summary>A row's award items put into the bag and counted by item; an id without its row or a count below one gives nothing.</summary>
    private void GiveAll(S2c_GameData role, List<T_i2_f1> awards, IDictionary<int, int> given, List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        foreach (var item in awards)
        {
            if (item.i1 == 0 || item.i2 <= 0 || Tables.Get<ItemTemplate>(item.i1) == null) continue;
            Give(role, item.i1, item.i2, added, updated, equips);
            // Adds up an item listed twice: rows of 2 and 3 of the same id are reported as 5,
            // where a plain assignment would leave 3.
            given[item.i1] = given.TryGetValue(item.i1, out var n) ? n + item.i2 : item.i2;
        }
    }

    /// <summary>
    /// Adds the raid row's awards to the role and hands the same amounts back through the out
    /// parameters, which the callers point straight at reply fields. Callers hold _gate, and copy
    /// the role's totals into the reply only afterwards, so that these include the awards.
    /// </summary>
    private void RaidAwards(S2c_GameData role, RaidTemplate raid, out int gold, out int repair, out int justice, out int stone,
        IDictionary<int, int> items, List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        (gold, repair, justice, stone) = (raid.AwardGold, raid.AwardRepair, raid.AwardJustice, raid.AwardStone);
        role.Gold += gold;
        role.Repair += repair;
        role.Justice += justice;
        role.Stone += stone;
        GiveAll(role, raid.AwardItems, items, added, updated, equips);
        Log.Info("local game: raid " + raid.ID.ToString(CultureInfo.InvariantCulture) + " awarded to " + role.RoleId);
    }
}
