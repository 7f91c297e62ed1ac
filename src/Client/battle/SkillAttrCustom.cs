/// <summary>A skill a player created, kept by the server as a custom record over a custom-skill template.</summary>
public sealed class SkillAttrCustom : SkillAttrBase
{
    private readonly CustomSkillTemplate? _customSkillTemp;
    private readonly S_CustomSkill? _custom;
    private readonly QualityTemplate? _qualityTemp;

    public SkillAttrCustom(S_Skill data, IDictionary<int, S_CustomSkill> customSkills)
    {
        LayerTemp = Mgrs.TableMgr.Get<LayerTemplate>(data.layerid);
        SkillId = data.id;
        SkillLv = data.lv;
        AllRepair = data.useRepair;
        IsCumstom = true;

        if (!customSkills.TryGetValue(data.id, out var custom))
        {
            Log.Error("custom skill not found id=" + data.id);
            return;
        }
        _custom = custom;
        _customSkillTemp = Mgrs.TableMgr.Get<CustomSkillTemplate>(custom.customId);
        if (_customSkillTemp is not { } temp)
        {
            Log.Error("custom skill template not found id=" + custom.customId);
            return;
        }
        _qualityTemp = Mgrs.TableMgr.Get<QualityTemplate>(temp.Quality);
        if (_qualityTemp == null) Log.Error("quality not found id=" + temp.Quality);

        // The name and its maker are players' texts: their markup shows as typed.
        var name = PlayerText.Sanitize(custom.name);
        Name = _qualityTemp != null
            ? "<color=" + _qualityTemp.Description + ">" + name + "(创)</color>"
            : name + "(创)";
        Des = "<color=#00ff00>" + PlayerText.Sanitize(custom.roleName) + "</color>的自创武功。";
        Icon = temp.Icon;
        FitInskillId = custom.fitInSkillId;
        Quality = temp.Quality;
        QualityDes = temp.QualityDes;
        TakeActionPoint = temp.TakeActionPoint;
        AnimTemplate = Mgrs.TableMgr.Get<SkillTemplate>(custom.animId);
        Buffs = custom.buffs;
        MainAttackTypes = temp.MainAttackTypes;
        IsLose = true;
        MaxLayer = temp.MaxLayer;
        NextLayerItemId = temp.NextLayerItemId;
    }

    /// <summary>The template's cells, each raised by the record's value (never the crit rate), at this level and layer.</summary>
    public override List<T_i2_f1> GetAttrs()
    {
        var list = new List<T_i2_f1>();
        if (_custom == null || _customSkillTemp == null) return list;
        foreach (var cell in _customSkillTemp.BattleAttrs)
        {
            float add = cell.i1 == (int)EAttrType.critRate ? 0f : _custom.attrVal;
            float v = cell.f1 + add;
            list.Add(AtLevel(cell, v));
        }
        return list;
    }
}
