/// <summary>One learned inner skill at its layer and level; it only adds attributes.</summary>
public sealed class InSkillAttr
{
    public LayerTemplate? LayerTemp { get; set; }
    public InSkillTemplate? Template { get; set; }
    public int SkillLv { get; set; }
    public int AllRepair { get; set; }

    public InSkillAttr(S_Skill data)
    {
        LayerTemp = Mgrs.TableMgr.Get<LayerTemplate>(data.layerid);
        Template = Find(data.id);
        SkillLv = data.lv;
        AllRepair = data.useRepair;
    }

    /// <summary>The preview of an inner-skill book: level 1 of the first layer.</summary>
    public InSkillAttr(int inSkillId)
    {
        Template = Find(inSkillId);
        if (Template != null) LayerTemp = Mgrs.TableMgr.Get<LayerTemplate>(Template.InitLayerId);
        SkillLv = 1;
        AllRepair = 0;
    }

    private static InSkillTemplate? Find(int id)
    {
        var row = Mgrs.TableMgr.Get<InSkillTemplate>(id);
        if (row == null) Log.Error("inskill not found id=" + id);
        return row;
    }

    /// <summary>The template's base cells, each value × level, then doubled; empty without the row.</summary>
    public List<T_i2_f1> GetAttrs()
    {
        var list = new List<T_i2_f1>();
        if (Template == null) return list;
        foreach (var cell in Template.BaseAttrs) list.Add(AtLevel(cell));
        return list;
    }

    /// <summary>Applies the cells of <see cref="GetAttrs"/> to a set, in order, without the list.</summary>
    internal void AddTo(EntityAttr set)
    {
        if (Template == null) return;
        foreach (var cell in Template.BaseAttrs) set.ChangeAttr(AtLevel(cell));
    }

    private T_i2_f1 AtLevel(T_i2_f1 cell)
    {
        float lv = SkillLv;
        float f = (cell.f1 * lv) * 2f;
        return new T_i2_f1(cell.i1, cell.i2, f);
    }
}
