/// <summary>One learned martial skill at its layer and level: what the screens show and what a release uses.</summary>
public abstract class SkillAttrBase
{
    public int SkillId { get; set; }
    public LayerTemplate? LayerTemp { get; set; }
    public int AllRepair { get; set; }
    public int SkillLv { get; set; }
    public bool IsCumstom { get; set; }
    public string Name { get; set; } = "";
    public string Des { get; set; } = "";
    public string Icon { get; set; } = "";
    public int FitInskillId { get; set; }
    public int Quality { get; set; }
    public string QualityDes { get; set; } = "";
    public int TakeActionPoint { get; set; }
    public SkillTemplate? AnimTemplate { get; set; }
    public List<int> Buffs { get; set; }
    public List<int> MainAttackTypes { get; set; }
    public bool IsLose { get; set; }
    public int MaxLayer { get; set; }
    public int NextLayerItemId { get; set; }

    protected SkillAttrBase() : this(null) { }

    /// <param name="row">The row whose lists the skill takes; new empty lists without one.</param>
    private protected SkillAttrBase(SkillTemplate? row)
    {
        Buffs = row?.Buffs ?? new();
        MainAttackTypes = row?.MainAttackTypes ?? new();
    }

    /// <summary>The skill's battle attribute changes at its level and layer, as a new list (empty without its rows).</summary>
    public abstract List<T_i2_f1> GetAttrs();

    public static SkillAttrBase CreateSkillAttr(S_Skill skill, IDictionary<int, S_CustomSkill> customSkills)
        => skill.isCustom ? new SkillAttrCustom(skill, customSkills) : new SkillAttrNormal(skill);

    /// <summary>
    /// One cell at this level: crit rate grows with the level only, everything else also with the layer's factor;
    /// without a layer (a non-player character's skill) with the level only.
    /// </summary>
    protected T_i2_f1 AtLevel(T_i2_f1 cell, float value)
    {
        float lv = SkillLv;
        float f;
        if (LayerTemp != null && cell.i1 != (int)EAttrType.critRate) f = (value * lv) * LayerTemp.LayerFactor;
        else f = value * lv;
        return new T_i2_f1(cell.i1, cell.i2, f);
    }
}
