using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Raising and forgetting learned skills. A level-up (1901 martial, 1902 inner) inside a layer costs the layer's
/// price of that step; at the layer's top it crosses into the next layer at its first level, for the layer's
/// crossing price and its count of the skill's next-layer item. Forgetting (1904, 1910) removes a skill that may be
/// forgotten, gives back the book of a skill that is not a created one and a share of the cultivation put in: the
/// game row's share, or that of the medicine of the skill's quality used up (1 the first, 2 the second).
/// </summary>
public sealed partial class LocalGame
{
    public const int ForgetMedicineType = 31;

    private void AddSkillAnswers()
    {
        Server.Answer<C2s_SkillLvup>(C2s_SkillLvup.Id, r => SkillLevelUp(r, r.skillId, true));
        Server.Answer<C2s_InSkillLvup>(C2s_InSkillLvup.Id, r => SkillLevelUp(r, r.inskillId, false));
        Server.Answer<C2s_ForgetSkill>(C2s_ForgetSkill.Id, r => ForgetSkill(r, r.skillid, r.useItemType, true));
        Server.Answer<C2s_ForgetInSkill>(C2s_ForgetInSkill.Id, r => ForgetSkill(r, r.inskillid, r.useItemType, false));
    }

    /// <summary>What the rows say of a learned skill: its quality, last layer, next-layer item and whether it may be forgotten.</summary>
    private (int Quality, int MaxLayer, int NextItem, bool CanLose, bool Custom)? SkillFacts(S2c_GameData role, S_Skill skill, bool martial)
    {
        if (!martial)
            return Tables.Get<InSkillTemplate>(skill.id) is { } inner ? (inner.Quality, inner.MaxLayerId, inner.NextLayerItemId, inner.IsLose == 1, false) : null;
        if (skill.isCustom)
        {
            var custom = role.CustomSkills.TryGetValue(skill.id, out var c) ? Tables.Get<CustomSkillTemplate>(c.customId) : null;
            return custom == null ? null : (custom.Quality, custom.MaxLayer, custom.NextLayerItemId, true, true);
        }
        return Tables.Get<SkillTemplate>(skill.id) is { } row ? (row.Quality, row.MaxLayer, row.NextLayerItemId, row.IsLose == 1, false) : null;
    }

    private StreamMsg SkillLevelUp(StreamMsg request, int id, bool martial)
    {
        StreamMsg reply = martial ? new S2c_SkillLvup { skillId = id } : new S2c_InSkillLvup { inskillId = id };
        lock (_gate)
        {
            var role = RoleOf(request);
            var skills = martial ? role?.Skills : role?.InSkills;
            S_Skill? skill = null;
            var layer = skills != null && skills.TryGetValue(id, out skill) ? Tables.Get<LayerTemplate>(skill.layerid) : null;
            var facts = layer == null ? null : SkillFacts(role!, skill!, martial);
            if (role == null || skill == null || layer == null || facts == null)
            {
                Log.Info("local game: skill " + id.ToString(CultureInfo.InvariantCulture) + " is not the role's or has no rows");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            var changed = new Dictionary<long, S_BagItem>();
            int cost, lv, layerId;
            if (skill.lv < layer.MaxLv)
            {
                var step = skill.lv - layer.InitLv;
                if (step < 0 || step >= layer.LvUpRepair.Count) return Refused(reply, ErrorType.ERROR_COMM);
                (cost, lv, layerId) = (layer.LvUpRepair[step], skill.lv + 1, layer.ID);
                if (role.Repair < cost) return Refused(reply, ErrorType.REPAIER_NOT_ENOUGH);
            }
            else
            {
                var next = layer.ID == facts.Value.MaxLayer || layer.NextLayerId == 0 ? null : Tables.Get<LayerTemplate>(layer.NextLayerId);
                if (next == null) return Refused(reply, ErrorType.MAX_LV);
                (cost, lv, layerId) = (layer.NextRepiar, next.InitLv, next.ID);
                if (role.Repair < cost) return Refused(reply, ErrorType.REPAIER_NOT_ENOUGH);
                if (layer.NextItemNum > 0)
                {
                    if (HeldCount(role, facts.Value.NextItem) < layer.NextItemNum) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
                    TakeItems(role, facts.Value.NextItem, layer.NextItemNum, changed);
                }
            }
            role.Repair -= Math.Max(0, cost);
            skill.lv = lv;
            skill.layerid = layerId;
            skill.useRepair += Math.Max(0, cost);
            var updated = changed.Values.Select(Copy<S_BagItem>).ToList();
            if (reply is S2c_SkillLvup m)
                (m.layerId, m.currLv, m.currRepair, m.useRepair, m.updateItems) = (layerId, lv, role.Repair, skill.useRepair, updated);
            else if (reply is S2c_InSkillLvup n)
                (n.layerId, n.currLv, n.currRepair, n.useRepair, n.updateItems) = (layerId, lv, role.Repair, skill.useRepair, updated);
        }
        return reply;
    }

    private StreamMsg ForgetSkill(StreamMsg request, int id, int useItemType, bool martial)
    {
        StreamMsg reply = martial ? new S2c_ForgetSkill { skillid = id } : new S2c_ForgetInSkill { inskillid = id };
        lock (_gate)
        {
            var role = RoleOf(request);
            var skills = martial ? role?.Skills : role?.InSkills;
            S_Skill? skill = null;
            var facts = skills != null && skills.TryGetValue(id, out skill) ? SkillFacts(role!, skill, martial) : null;
            if (role == null || skill == null || facts == null || !facts.Value.CanLose || useItemType is < 0 or > 2)
            {
                Log.Info("local game: skill " + id.ToString(CultureInfo.InvariantCulture) + " cannot be forgotten");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            var changed = new Dictionary<long, S_BagItem>();
            double share;
            if (useItemType == 0) share = GameRow?.ForgetSkillBackRepair ?? 0;
            else
            {
                var medicine = Tables.All<ItemTemplate>().Find(i => i.Type == ForgetMedicineType && i.IntParam == useItemType - 1 && i.Quality == facts.Value.Quality);
                if (medicine == null || HeldCount(role, medicine.ID) < 1) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
                TakeItems(role, medicine.ID, 1, changed);
                share = medicine.FloatParam;
            }
            // Shares are single-precision in the tables: 30 x 0.7 gives back 21, not 20.
            var back = (int)Math.Round(skill.useRepair * Math.Clamp(double.IsFinite(share) ? share : 0, 0, 1), MidpointRounding.AwayFromZero);
            skills!.Remove(id);
            role.Repair += back;
            var added = new List<S_BagItem>();
            var updated = new List<S_BagItem>();
            // The book is the item of the skill's own id.
            if (!facts.Value.Custom && Tables.Get<ItemTemplate>(id) != null) Give(role, id, 1, added, updated, new List<S_Equip>());
            updated.AddRange(changed.Values.Select(Copy<S_BagItem>));
            if (reply is S2c_ForgetSkill m)
                (m.addItems, m.updateItems, m.backRepair, m.currRepair) = (added, updated, back, role.Repair);
            else if (reply is S2c_ForgetInSkill n)
                (n.addItems, n.updateItems, n.backRepair, n.currRepair) = (added, updated, back, role.Repair);
        }
        return reply;
    }
}
