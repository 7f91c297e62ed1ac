public partial class EquipEntity
{
    /// <summary>
    /// One entry per type the base or level row mentions, in order of first use: (plain sum) × the multiplier
    /// 1 + (percentage sum), so the level row's percentages also scale the base row's plain amounts.
    /// </summary>
    public List<T_i2_f1> GetBaseAttr()
    {
        var list = new List<T_i2_f1>(BaseCells());
        AddBaseAttr(list);
        return list;
    }

    private int BaseCells() => EquipTemp.ChangeAttrs.Count + (LvTemplate?.ChangeAttrs.Count ?? 0);

    /// <summary>Appends the entries of <see cref="GetBaseAttr"/>, summed in place of a dictionary of attributes.</summary>
    private void AddBaseAttr(List<T_i2_f1> list)
    {
        var n = BaseCells();
        Span<(int Type, float Plus, float Mul)> sums = n <= 32 ? stackalloc (int, float, float)[n] : new (int, float, float)[n];
        var count = Add(sums, 0, EquipTemp.ChangeAttrs);
        if (LvTemplate != null) count = Add(sums, count, LvTemplate.ChangeAttrs);
        // as Attr.Val of (0, plus, mul)
        foreach (var (type, plus, mul) in sums[..count]) list.Add(new T_i2_f1(type, 0, (0f + plus) * (mul > 0f ? mul : 0f)));
    }

    private static int Add(Span<(int Type, float Plus, float Mul)> sums, int count, List<T_i2_f1> changes)
    {
        foreach (var c in changes)
        {
            var i = 0;
            while (i < count && sums[i].Type != c.i1) i++;
            if (i == count) sums[count++] = (c.i1, 0f, 1f);
            if (c.i2 == 0) sums[i].Plus += c.f1;
            else sums[i].Mul += c.f1;
        }
        return count;
    }

    /// <summary>Everything the piece gives, to be applied entry by entry: level extras, random extras, then the base.</summary>
    public List<T_i2_f1> GetAttrs()
    {
        var list = new List<T_i2_f1>((LvTemplate?.ExAttrs.Count ?? 0) + ExAttrs.Count + BaseCells());
        if (LvTemplate != null) list.AddRange(LvTemplate.ExAttrs);
        foreach (var x in ExAttrs) list.Add(new T_i2_f1(x.exAttr.AttrType, x.exAttr.CalcFun, x.val));
        AddBaseAttr(list);
        return list;
    }
}
