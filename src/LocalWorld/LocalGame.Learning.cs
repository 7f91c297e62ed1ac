/*
 * Answers two requests that change what a role has learned: which skill sits in a loadout slot,
 * and the level of a knowledge. Both handlers find the role and finish their checks under _gate
 * before they change its skills, level or goods. LoadSkill relies on SkillQuality to match a skill
 * to its slot. KnowledgeLvup reads its costs through LevelRow and pays materials with HeldCount
 * and TakeItems, the same helpers the workshop uses.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The loadout and the knowledge: a held martial skill goes into a slot of its own quality (1903; skill 0 empties
/// the slot), the loadout growing to a quality row of the table it did not hold yet; a skill already in the quality's
/// other slot is refused. A knowledge rises a level (1905) for its level row's cultivation, silver and material.
/// </summary>
public sealed partial class LocalGame
{
    private void AddLearningAnswers()
    {
        Server.Answer<C2s_LoadSkill>(C2s_LoadSkill.Id, LoadSkill);
        Server.Answer<C2s_HeartLvup>(C2s_HeartLvup.Id, KnowledgeLvup);
    }

    private StreamMsg LoadSkill(C2s_LoadSkill request)
    {
        var reply = new S2c_LoadSkill { skillid = request.skillid, quality = request.quality, index = request.index };
        lock (_gate)
        {
            var role = RoleOf(request);
            // Skill 0 skips the quality check, as emptying a slot needs no held skill. The quality
            // must have a table row before it is used as a list index below.
            if (role == null || request.index is not (0 or 1) || Tables.Get<QualityTemplate>(request.quality) == null
                || (request.skillid != 0 && SkillQuality(role, request.skillid) != request.quality))
            {
                Log.Info("local game: skill " + request.skillid.ToString(CultureInfo.InvariantCulture) + " cannot go into quality "
                         + request.quality.ToString(CultureInfo.InvariantCulture) + " slot " + request.index.ToString(CultureInfo.InvariantCulture));
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            while (role.LoadSkills.Count <= request.quality) role.LoadSkills.Add(new S_I1I2());
            // The list is indexed by quality, with i1 as slot 0 and i2 as slot 1. For quality 3, a
            // list of two entries has just grown by indexes 2 and 3.
            var pair = role.LoadSkills[request.quality];
            var other = request.index == 0 ? pair.i2 : pair.i1;
            // Moving a skill to the other slot therefore takes two requests, the first emptying
            // its present slot. Putting it again into the slot it already holds is accepted.
            if (request.skillid != 0 && other == request.skillid) return Refused(reply, ErrorType.SKILL_IS_USE);
            if (request.index == 0) pair.i1 = request.skillid;
            else pair.i2 = request.skillid;
        }
        return reply;
    }

    /// <summary>The quality of a skill the role holds, a created one by its template; -1 when it holds none of that id.</summary>
    private int SkillQuality(S2c_GameData role, int skillId)
    {
        // The -1 for a skill not held differs from any quality of 0 or more, so LoadSkill refuses
        // it.
        if (!role.Skills.TryGetValue(skillId, out var skill)) return -1;
        if (!skill.isCustom) return Tables.Get<SkillTemplate>(skillId)?.Quality ?? -1;
        // A created skill has its own id, so its quality is found through the customId of the
        // role's record.
        return role.CustomSkills.TryGetValue(skillId, out var custom) ? Tables.Get<CustomSkillTemplate>(custom.customId)?.Quality ?? -1 : -1;
    }

    private StreamMsg KnowledgeLvup(C2s_HeartLvup request)
    {
        var reply = new S2c_HeartLvup { heartid = request.heartid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var row = Tables.Get<KnowledgeTemplate>(request.heartid);
            if (role == null || row == null || !role.Knowledges.TryGetValue(request.heartid, out var lv))
            {
                Log.Info("local game: knowledge " + request.heartid.ToString(CultureInfo.InvariantCulture) + " is not held");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            if (lv >= row.MaxLv) return Refused(reply, ErrorType.MAX_LV);
            var step = LevelRow(request.heartid, lv);
            // Both the present and the next level need a row. Going from 4 to 5 pays the costs in
            // row 4, and without a row 5 the rise is refused before anything is spent.
            if (step == null || LevelRow(request.heartid, lv + 1) == null)
            {
                Log.Info("local game: knowledge " + request.heartid.ToString(CultureInfo.InvariantCulture) + " has no level row for " + lv.ToString(CultureInfo.InvariantCulture));
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            if (role.Repair < step.NextRepair) return Refused(reply, ErrorType.REPAIER_NOT_ENOUGH);
            if (role.Gold < step.NextGold) return Refused(reply, ErrorType.GOLD_NOT_ENOUGH);
            // A MaterialId of 0 means the step needs no material.
            if (step.MaterialId != 0 && HeldCount(role, step.MaterialId) < step.MaterialNum) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            var changed = new Dictionary<long, S_BagItem>();
            if (step.MaterialId != 0) TakeItems(role, step.MaterialId, Math.Max(0, step.MaterialNum), changed);
            // A negative cost counts as 0, so a row cannot add cultivation or silver here.
            role.Repair -= Math.Max(0, step.NextRepair);
            role.Gold -= Math.Max(0, step.NextGold);
            role.Knowledges[request.heartid] = lv + 1;
            (reply.heartLv, reply.currRepair, reply.currGold) = (lv + 1, role.Repair, role.Gold);
            reply.updateItems.AddRange(changed.Values.Select(Copy<S_BagItem>));
        }
        return reply;
    }

    /// <summary>
    /// The first row matching both knowledge and level, or null when the table has none.
    /// </summary>
    private KnowledgeLvTemplate? LevelRow(int id, int lv) => Tables.All<KnowledgeLvTemplate>().Find(r => r.HeartId == id && r.HeartLv == lv);
}
