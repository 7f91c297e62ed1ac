/// <summary>The set of a non-player opponent: its copy row's power state, import cells and strength factor.</summary>
public sealed class NpcAttr : EntityAttr
{
    public CopyTemplate? CopyTemp { get; private set; }
    public PowerStateTemplate? LvTemp { get; private set; }

    /// <summary>A battle's opponent, from the battle's copy row.</summary>
    public NpcAttr(CopyTemplate copyTemp)
    {
        CopyTemp = copyTemp;
        LvTemp = Mgrs.TableMgr.Get<PowerStateTemplate>(copyTemp.PowerState);
        if (LvTemp == null) Log.Error("PowerStateTemplate id not found id=" + copyTemp.PowerState);
        CalBaseAttr();
    }

    /// <summary>The opponent a map character or monster leads to; without its rows the set stays empty (power 0).</summary>
    public NpcAttr(int copyid)
    {
        CopyTemp = Mgrs.TableMgr.Get<CopyTemplate>(copyid);
        if (CopyTemp == null) Log.Error("CopyTemplate id not found id=" + copyid);
        else
        {
            LvTemp = Mgrs.TableMgr.Get<PowerStateTemplate>(CopyTemp.PowerState);
            if (LvTemp == null) Log.Error("PowerStateTemplate id not found id=" + CopyTemp.PowerState);
        }
        CalBaseAttr();
    }

    public void CalBaseAttr()
    {
        ResetAttrs();
        if (CopyTemp == null || LvTemp == null) return;
        foreach (var cell in LvTemp.Attrs) GetAttr((EAttrType)cell.i1).BaseData += cell.f1;
        foreach (var cell in CopyTemp.ImportAttrs) ChangeAttr(cell);
        CalFinalAttr();
    }

    /// <summary>
    /// The final step with 66 hit points a point, then every attribute collapsed to its value × the copy's factor
    /// (crit figures included, as the server does), and the current hit points full.
    /// </summary>
    public void CalFinalAttr()
    {
        if (CopyTemp == null) return;
        AddFinalAttrs(66f);
        float factor = CopyTemp.AttrFactor;
        foreach (var attr in _attrs.Values) attr.SetAttr(attr.Val * factor, 0f, 1f);
        GetAttr(EAttrType.currHp).BaseData = GetAttr(EAttrType.hp).Val;
    }
}
