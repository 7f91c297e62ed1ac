public partial class EquipEntity
{
    /// <summary>
    /// One entry per type the base or level row mentions, in order of first use: (plain sum) × the multiplier
    /// 1 + (percentage sum), so the level row's percentages also scale the base row's plain amounts.
    /// </summary>
    public List<T_i2_f1> GetBaseAttr()
    {
        var sums = new OrderedDictionary<int, Attr>();
        Add(sums, EquipTemp.ChangeAttrs);
        if (LvTemplate != null) Add(sums, LvTemplate.ChangeAttrs);
        var list = new List<T_i2_f1>(sums.Count);
        foreach (var (type, attr) in sums) list.Add(new T_i2_f1(type, 0, attr.Val));
        return list;
    }

    private static void Add(OrderedDictionary<int, Attr> sums, List<T_i2_f1> changes)
    {
        foreach (var c in changes)
        {
            if (!sums.TryGetValue(c.i1, out var attr)) sums.Add(c.i1, attr = Attr.DefaultAttr);
            if (c.i2 == 0) attr.ModifyPlusData += c.f1;
            else attr.ModifyMulData += c.f1;
        }
    }

    /// <summary>Everything the piece gives, to be applied entry by entry: level extras, random extras, then the base.</summary>
    public List<T_i2_f1> GetAttrs()
    {
        var list = new List<T_i2_f1>();
        if (LvTemplate != null) list.AddRange(LvTemplate.ExAttrs);
        foreach (var x in ExAttrs) list.Add(new T_i2_f1(x.exAttr.AttrType, x.exAttr.CalcFun, x.val));
        list.AddRange(GetBaseAttr());
        return list;
    }
}
