/// <summary>One learned knowledge at its level; it only adds attributes.</summary>
public sealed class KnowledgeAttr
{
    public KnowledgeTemplate? Template { get; set; }
    public KnowledgeLvTemplate? LvTemplate { get; set; }
    public int KnowledgeLv { get; set; }

    public KnowledgeAttr(int id, int lv)
    {
        Template = Mgrs.TableMgr.Get<KnowledgeTemplate>(id);
        if (Template == null) Log.Error("Knowledge not found id=" + id);
        LvTemplate = Mgrs.TableMgr.Find(KnowledgeLvTemplate.ByKnowledgeLevel, (id, lv));
        if (LvTemplate == null) Log.Error("Knowledge lv not found id=" + id + ",lv=" + lv);
        KnowledgeLv = lv;
    }

    /// <summary>The level row's own change list (callers only read it); empty when a row is missing.</summary>
    public List<T_i2_f1> GetAttrs() => Template != null && LvTemplate != null ? LvTemplate.ChangeAttrs : new List<T_i2_f1>();
}
