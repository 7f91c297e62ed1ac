/// <summary>A martial skill of the skill table.</summary>
public sealed class SkillAttrNormal : SkillAttrBase
{
    /// <summary>
    /// Source of GetAttrs' cells. It is null when the table has no such row, and the skill then
    /// gives no attributes.
    /// </summary>
    public SkillTemplate? Template { get; set; }

    /// <summary>A learned skill.</summary>
    public SkillAttrNormal(S_Skill data) : base(Mgrs.TableMgr.Get<SkillTemplate>(data.id))
    {
        SkillId = data.id;
        LayerTemp = Mgrs.TableMgr.Get<LayerTemplate>(data.layerid);
        Template = Mgrs.TableMgr.Get<SkillTemplate>(data.id);
        if (Template == null) Log.Error("skill not found id=" + data.id);
        SkillLv = data.lv;
        AllRepair = data.useRepair;
        IsCumstom = false;
        // Runs after Template is set, because it copies nothing from a null one.
        FromRow();
    }

    /// <summary>A non-player character's skill: no layer, nothing logged for a missing row.</summary>
    public SkillAttrNormal(int skillId, int skilllv) : base(Mgrs.TableMgr.Get<SkillTemplate>(skillId))
    {
        SkillId = skillId;
        Template = Mgrs.TableMgr.Get<SkillTemplate>(skillId);
        // LayerTemp stays null, so AtLevel multiplies by the level alone: a cell of 5 at level 3
        // gives 15.
        SkillLv = skilllv;
        FromRow();
    }

    /// <summary>The preview of a skill book: level 1 of the first layer; no id and no display values.</summary>
    public SkillAttrNormal(int skillId)
    {
        // FromRow is not called here; Template, the layer and the level are enough for GetAttrs.
        Template = Mgrs.TableMgr.Get<SkillTemplate>(skillId);
        if (Template == null) Log.Error("inskill not found id=" + skillId);
        else LayerTemp = Mgrs.TableMgr.Get<LayerTemplate>(Template.InitLayer);
        AllRepair = 0;
        SkillLv = 1;
    }

    private void FromRow()
    {
        if (Template is not { } row) return;
        Name = row.Name;
        Des = row.Description;
        Icon = row.Icon;
        FitInskillId = row.SuitInSkillId;
        Quality = row.Quality;
        QualityDes = row.QualityDes;
        TakeActionPoint = row.TakeActionPoint;
        AnimTemplate = row;
        // The row's own list is assigned without a copy here, so treat it as read-only.
        Buffs = row.Buffs;
        MainAttackTypes = row.MainAttackTypes;
        IsLose = row.IsLose == 1;
        MaxLayer = row.MaxLayer;
        NextLayerItemId = row.NextLayerItemId;
    }

    public override List<T_i2_f1> GetAttrs()
    {
        var list = new List<T_i2_f1>();
        if (Template == null) return list;
        // A cell of 10 at level 3 with LayerFactor 1.5 gives 45; a critRate cell of 0.01 gives
        // 0.03 whatever the layer. The row's cells stay unchanged, since AtLevel returns new ones.
        foreach (var cell in Template.BattleAttrs) list.Add(AtLevel(cell, cell.f1));
        return list;
    }
}
