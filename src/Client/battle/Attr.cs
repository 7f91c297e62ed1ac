/// <summary>
/// One attribute: a base, an additive modifier and a multiplier. Single precision throughout, each operation in
/// the order written: the battle server recomputes the same figures.
/// </summary>
public sealed class Attr
{
    public float BaseData;
    public float ModifyPlusData;
    public float ModifyMulData;

    public Attr(float basedata, float modifyPlusData, float modifyMulData)
    {
        BaseData = basedata;
        ModifyPlusData = modifyPlusData;
        ModifyMulData = modifyMulData;
    }

    /// <summary>(base + plus) × the multiplier, a multiplier that is not above 0 (NaN included) counting as 0.</summary>
    public float Val
    {
        get
        {
            float sum = BaseData + ModifyPlusData;
            float m = ModifyMulData;
            return sum * (m > 0f ? m : 0f);
        }
    }

    /// <summary>A new (0, 0, 1): value 0.</summary>
    public static Attr DefaultAttr => new(0f, 0f, 1f);

    public void SetAttr(float basedata, float modifyPlusData, float modifyMulData)
    {
        BaseData = basedata;
        ModifyPlusData = modifyPlusData;
        ModifyMulData = modifyMulData;
    }

    public void SetAttr(Attr attr) => SetAttr(attr.BaseData, attr.ModifyPlusData, attr.ModifyMulData);

    /// <summary>
    /// Joins a skill's attribute (left) with a fighter's: the sums of the parts, the multipliers combined around 1.
    /// </summary>
    public static float operator +(Attr a, Attr b)
    {
        float sum = ((a.BaseData + b.BaseData) + a.ModifyPlusData) + b.ModifyPlusData;
        float m = (a.ModifyMulData + b.ModifyMulData) - 1f;
        return sum * (m > 0f ? m : 0f);
    }
}
