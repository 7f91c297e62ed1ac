/*
 * Pins the arithmetic of battle attributes, from a single value up to the power score. An Attr
 * holds a base part, a plain addition and a multiplier, and an EntityAttr stores one Attr per type
 * and computes the score from them. Stored instances are shared and changed in place, so several
 * tests check identity as well as numbers. Rounding and summing order are part of the expected
 * results, so rearranging a formula can break a case even where the algebra is equal.
 */
using KelFramework;

namespace Tests.Battle;

// Expected values are worked in single precision by hand: every sum and product rounded to the nearest float, ties to even.
public class AttrTests
{
    [Theory]
    [InlineData(10f, 5f, -0.5f, 0f)]
    [InlineData(10f, 5f, 1.5f, 22.5f)]
    [InlineData(10f, 5f, float.NaN, 0f)]                // a NaN multiplier clamps to 0, not to NaN
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(16777216f, 1f, 3f, 50331648f)]          // 2^24 + 1 rounds to 2^24 before the product
    public void Value_is_the_sum_times_a_multiplier_not_below_zero(float b, float plus, float mul, float expected)
        => Floats.Same(expected, new Attr(b, plus, mul).Val);

    [Fact]
    public void Default_is_a_fresh_zero_with_multiplier_one()
    {
        var d = Attr.DefaultAttr;
        Assert.Equal((0f, 0f, 1f, 0f), (d.BaseData, d.ModifyPlusData, d.ModifyMulData, d.Val));
        // A shared default would let a change to one attribute leak into others, so a new instance
        // is required on every read.
        Assert.NotSame(d, Attr.DefaultAttr);
        var a = new Attr(1f, 2f, 3f);
        d.SetAttr(a);
        // Zeroing the source afterwards shows that SetAttr copied the three numbers and kept no
        // link to it.
        a.SetAttr(0f, 0f, 0f);
        Assert.Equal((1f, 2f, 3f), (d.BaseData, d.ModifyPlusData, d.ModifyMulData));
    }

    /// <summary>
    /// The multipliers combine as a + b - 1, so two neutral ones stay neutral. In the second case
    /// (100 + 0 + 50 + 10) × 1 = 160; in the third 0.2 + 0.5 - 1 is negative and clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(100f, 0f, 1f, 50f, 10f, 1f, 160f)]
    [InlineData(100f, 0f, 0.2f, 50f, 0f, 0.5f, 0f)]                     // combined multiplier below 0
    [InlineData(100f, 0f, 1.2f, 50f, 10f, 1.1f, 208.000030517578125f)]  // 1.2f + 1.1f ties up to 2.3000002, so 1.3000002 × 160
    [InlineData(16777216f, 1f, 1f, 1f, 2f, 1f, 16777218f)]              // summed left to right: 2^24 + 1 is lost, + 2 is not
    [InlineData(1f, 2f, float.NaN, 3f, 4f, 1f, 0f)]
    public void Combination_sums_the_parts_and_the_multipliers_around_one(
        float ab, float ap, float am, float bb, float bp, float bm, float expected)
        => Floats.Same(expected, new Attr(ab, ap, am) + new Attr(bb, bp, bm));

    /// <summary>
    /// Only type 0 goes to the plain part; other values, -1 included, add to the multiplier, which
    /// starts at 1. So 0.5 gives 1.5 after one change and 2 after two.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 5f, 1f)]
    [InlineData(1, 0.5f, 0f, 1.5f)]
    [InlineData(2, 0.5f, 0f, 1.5f)]
    [InlineData(-1, 0.5f, 0f, 1.5f)]
    public void A_change_cell_adds_to_the_plain_part_only_for_zero(int otype, float val, float plus, float mul)
    {
        var set = new EntityAttr();
        var changed = set.ChangeAttr(new T_i2_f1((int)EAttrType.lidao, otype, val));
        // The returned object is the stored one, not a copy, so a caller that edits it changes the
        // set.
        Assert.Same(set.GetAttr(EAttrType.lidao), changed);
        Assert.Equal((0f, plus, mul), (changed.BaseData, changed.ModifyPlusData, changed.ModifyMulData));

        var other = new EntityAttr();
        other.ChangeAttr((int)EAttrType.lidao, otype, val);
        other.ChangeAttr((int)EAttrType.lidao, otype, val);
        var twice = other.GetAttr(EAttrType.lidao);
        Assert.Equal((0f, plus * 2, otype == 0 ? 1f : 1f + val * 2), (twice.BaseData, twice.ModifyPlusData, twice.ModifyMulData));
    }

    [Fact]
    public void Reading_an_absent_type_stores_a_default_that_later_reads_share()
    {
        var set = new EntityAttr();
        var hp = set.GetAttr(EAttrType.hp);
        Assert.Equal((0f, 0f, 1f), (hp.BaseData, hp.ModifyPlusData, hp.ModifyMulData));
        Assert.Same(hp, set.GetAttr(EAttrType.hp));
        Assert.Equal(0, set.GetPower());
        hp.BaseData = 1000f;   // changed in place, and the power reads the same object
        Assert.Equal(50, set.GetPower());
        Assert.Same(hp, set.GetAttr(EAttrType.hp));
    }

    /// <summary>
    /// Hit points count for a twentieth of their value: 1000 adds 50, which with 78 and 4.8 makes
    /// the 132.8 that truncates to 132. The last case reads the full value, (900 + 100) × 1.5 =
    /// 1500, and so scores 75.
    /// </summary>
    public static TheoryData<string, int, (EAttrType Type, Attr Attr)[]> PowerCases => new()
    {
        { "empty set", 0, Array.Empty<(EAttrType, Attr)>() },
        // A = 65, B = 1.1f + 0.099999994f = 1.2f, A × B = 78, D = 60 × 0.08f = 4.7999997, S = 132.80000305
        { "every read type", 132, Of((EAttrType.hp, 1000f), (EAttrType.lidao, 10f), (EAttrType.neixi, 10f), (EAttrType.neili, 5f),
            (EAttrType.weaponAttack, 20f), (EAttrType.critRate, 0.1f), (EAttrType.weaponStrong, 10f),
            (EAttrType.wuDef, 10f), (EAttrType.yangDef, 10f), (EAttrType.gangDef, 10f),
            (EAttrType.yinDef, 10f), (EAttrType.rouDef, 10f), (EAttrType.duDef, 10f)) },
        // 12.5 × 0.08f is 0.99999998 exactly, which rounds to 1 in single precision
        { "one defence of 12.5", 1, Of((EAttrType.wuDef, 12.5f)) },
        { "a sum of -0.7 truncates toward zero", 0, Of((EAttrType.hp, -14f)) },
        { "types outside the score", 0, Of((EAttrType.shenfa, 500f), (EAttrType.crit, 3f), (EAttrType.wuAttack, 90f)) },
        { "modifiers read through the value", 75, new[] { (EAttrType.hp, new Attr(900f, 100f, 1.5f)) } },
    };

    private static (EAttrType, Attr)[] Of(params (EAttrType Type, float Base)[] bases)
        => bases.Select(b => (b.Type, new Attr(b.Base, 0f, 1f))).ToArray();

    [Theory]
    [MemberData(nameof(PowerCases))]
    public void Power_score(string what, int expected, (EAttrType Type, Attr Attr)[] attrs)
    {
        var set = new EntityAttr();
        // GetAttr creates the missing entry and SetAttr fills it with copied numbers, so the Attr
        // objects in the shared case data are not put into the set.
        foreach (var (type, attr) in attrs) set.GetAttr(type).SetAttr(attr);
        Assert.True(expected == set.GetPower(), what);
        Assert.Equal(expected, set.GetPower());   // reading stored defaults changes nothing
    }
}
