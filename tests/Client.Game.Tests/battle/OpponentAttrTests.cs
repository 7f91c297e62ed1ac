/*
 * Checks the attribute sets of opponents: NpcAttr, computed from a copy row and the power-state
 * row it names, and OtherAttr, taken from a snapshot of another player. The constructor adds small
 * tables to the static table manager, and the tests then build sets from them and compare values,
 * power and logged errors. For a copy, the imports are applied to the power state's attributes,
 * the copy's factor scales the results, and current hit points start at the maximum.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

// Expected values are worked in single precision by hand (each product and sum rounded to the nearest float).
[Collection(Collections.World)]
public class OpponentAttrTests : IDisposable
{
    /// <summary>
    /// Being a field, the test world exists before the constructor body runs, which needs its table
    /// manager to add the rows.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An otype of 0 adds the value, while 1 raises the multiplier by it, so 0.5 means half as much
    /// again.
    /// </summary>
    private static T_i2_f1 Cell(EAttrType type, int otype, float val) => new((int)type, otype, val);

    public OpponentAttrTests()
    {
        var tm = Mgrs.TableMgr;
        tm.AddTable(new PowerStateTable { data = { new PowerStateTemplate { ID = 1, Attrs = { new((int)EAttrType.tipo, 10f), new((int)EAttrType.gengu, 10f) } } } });
        tm.AddTable(new CopyTable
        {
            data =
            {
                new CopyTemplate { ID = 1, PowerState = 1, AttrFactor = 1f },
                new CopyTemplate { ID = 2, PowerState = 1, AttrFactor = 1.5f },
                new CopyTemplate { ID = 3, PowerState = 1, AttrFactor = 1f, ImportAttrs = { Cell(EAttrType.hp, 1, 0.5f) } },
                new CopyTemplate { ID = 5, PowerState = 1, AttrFactor = 2f, ImportAttrs = { Cell(EAttrType.lidao, 0, 2f), Cell(EAttrType.critRate, 0, 0.1f) } },
                new CopyTemplate { ID = 6, PowerState = 77, AttrFactor = 1f, ImportAttrs = { Cell(EAttrType.hp, 0, 100f) } },
            },
        });
    }

    private static float V(EntityAttr set, EAttrType type) => set.GetAttr(type).Val;

    private static readonly EAttrType[] Outer = { EAttrType.wuDef, EAttrType.yangDef, EAttrType.gangDef };
    private static readonly EAttrType[] Inner = { EAttrType.yinDef, EAttrType.rouDef, EAttrType.duDef };

    /// <summary>
    /// Power is a twentieth of the hit points plus weighted attack and defence, with the fraction
    /// dropped. For copy 1 that is 1320 / 20 = 66 plus 6 defences × 3 × 0.08 = 1.44, so 67.44
    /// becomes 67.
    /// </summary>
    [Theory]
    [InlineData(1, 1320f, 3f, 1.1f, 10f, 67)]                          // 10 × 0.3f rounds to 3; power 66 + 18 × 0.08f
    [InlineData(2, 1980f, 4.5f, 1.650000095367431640625f, 15f, 101)]  // 1.1f × 1.5 ties up, above 1.65f
    [InlineData(3, 1980f, 3f, 1.1f, 10f, 100)]                         // the import's multiplier scales the final hit points
    [InlineData(5, 2640f, 6f, 2.2f, 20f, 137)]                         // 132 + (4 × 0.5) × 1.2 + 36 × 0.08f
    public void A_copy_row_gives_the_opponent_set(int copyId, float hp, float def, float crit, float tipo, int power)
    {
        var npc = new NpcAttr(copyId);
        Floats.Same(hp, V(npc, EAttrType.hp));
        Floats.Same(hp, V(npc, EAttrType.currHp));
        foreach (var t in Outer.Concat(Inner)) Floats.Same(def, V(npc, t));
        Floats.Same(crit, V(npc, EAttrType.crit));
        Floats.Same(tipo, V(npc, EAttrType.tipo));
        Floats.Same(tipo, V(npc, EAttrType.gengu));
        Assert.Equal(power, npc.GetPower());
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void The_factor_collapses_every_attribute_crit_rate_included()
    {
        var npc = new NpcAttr(Mgrs.TableMgr.Get<CopyTemplate>(5)!);
        Assert.Same(Mgrs.TableMgr.Get<PowerStateTemplate>(1), npc.LvTemp);
        foreach (var t in new[] { EAttrType.hp, EAttrType.lidao, EAttrType.critRate, EAttrType.crit, EAttrType.wuDef })
        {
            var a = npc.GetAttr(t);
            // Scaling leaves the finished value in BaseData with a neutral 0 and 1 beside it, so a
            // later change works on the scaled number.
            Assert.Equal((0f, 1f), (a.ModifyPlusData, a.ModifyMulData));
        }
        // The import of 2 lidao goes in before the factor of 2, giving 4; critRate goes from 0.1
        // to 0.2 in the same way.
        Floats.Same(4f, V(npc, EAttrType.lidao));
        Floats.Same(0.2f, V(npc, EAttrType.critRate));

        var imported = new NpcAttr(3).GetAttr(EAttrType.hp);
        Assert.Equal((1980f, 0f, 1f), (imported.BaseData, imported.ModifyPlusData, imported.ModifyMulData));
    }

    [Fact]
    public void A_recomputation_resets_every_attribute_present_even_those_only_read()
    {
        var npc = new NpcAttr(1);
        npc.ChangeAttr((int)EAttrType.addHurt, 0, 5f);
        npc.GetAttr(EAttrType.yinAttack).BaseData = 7f;
        npc.ChangeAttr((int)EAttrType.hp, 1, 1f);
        // Three kinds of leftovers are planted above: an added amount, a base value and a
        // multiplier. The multiplier would double 1320 if it survived the recomputation.
        npc.CalBaseAttr();
        Assert.Equal(0f, V(npc, EAttrType.addHurt));
        Assert.Equal(0f, V(npc, EAttrType.yinAttack));
        Floats.Same(1320f, V(npc, EAttrType.hp));
        Assert.Equal(67, npc.GetPower());
    }

    /// <summary>
    /// The rows hold functions rather than finished sets because xUnit reads this property before
    /// the test instance exists, when the tables have not been added yet.
    /// </summary>
    public static TheoryData<string, Func<NpcAttr>, string> MissingRows => new()
    {
        { "no copy row", () => new NpcAttr(404), "CopyTemplate id not found id=404" },
        { "no power-state row", () => new NpcAttr(6), "PowerStateTemplate id not found id=77" },
        { "a copy row whose power state is missing", () => new NpcAttr(Mgrs.TableMgr.Get<CopyTemplate>(6)!), "PowerStateTemplate id not found id=77" },
    };

    [Theory]
    [MemberData(nameof(MissingRows))]
    public void An_opponent_without_its_rows_is_an_empty_set(string what, Func<NpcAttr> build, string error)
    {
        var npc = build();
        Assert.Equal(0, npc.GetPower());
        Assert.Equal(0f, V(npc, EAttrType.hp));   // the copy's imports are not applied either
        Assert.Equal(0f, V(npc, EAttrType.currHp));
        // Comparing the whole list also proves that a missing row is reported exactly once and
        // causes no further errors.
        Assert.True(new[] { error }.SequenceEqual(_t.Errors), what + ": " + string.Join(" | ", _t.Errors));
    }

    private static S_Attr Snap(EAttrType type, float b, float plus, float mul)
        => new() { attrType = (int)type, baseData = b, modifyPlusData = plus, modifyMulData = mul };

    [Fact]
    public void Another_player_keeps_the_snapshot_and_full_hit_points()
    {
        var other = new OtherAttr(new List<S_Attr> { Snap(EAttrType.hp, 1000f, 100f, 1.1f), Snap(EAttrType.lidao, 10f, 0f, 1f) });
        var hp = other.GetAttr(EAttrType.hp);
        Assert.Equal((1000f, 100f, 1.1f), (hp.BaseData, hp.ModifyPlusData, hp.ModifyMulData));
        // A snapshot brings no current hit points here, so they are derived from the hp entry:
        // (1000 + 100) × 1.1.
        Floats.Same(1210f, other.GetAttr(EAttrType.currHp).BaseData);   // 1100 × 1.1f rounds to 1210
        // 1210 / 20 is 60.5 and 10 lidao × 0.5 is 5; the sum of 65.5 is cut to 65, not rounded up.
        Assert.Equal(65, other.GetPower());                              // 60.5 + 5

        var empty = new OtherAttr(new List<S_Attr>());
        Assert.Equal((0f, 0f, 0), (V(empty, EAttrType.hp), V(empty, EAttrType.currHp), empty.GetPower()));
        // An empty snapshot is valid input: nothing above information level may be logged, by
        // either set.
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_repeated_type_in_a_snapshot_keeps_the_later_entry_with_a_warning()
    {
        // The two hp entries are separated by another type, so the repeat is found even when it is
        // not adjacent.
        var other = new OtherAttr(new List<S_Attr> { Snap(EAttrType.hp, 100f, 0f, 1f), Snap(EAttrType.lidao, 1f, 0f, 1f), Snap(EAttrType.hp, 200f, 0f, 1f) });
        Assert.Equal(200f, V(other, EAttrType.hp));
        // Current hit points must follow the entry that was kept, 200, and not the 100 read first.
        Assert.Equal(200f, V(other, EAttrType.currHp));
        Assert.True(_t.Log.Contains(LogLevel.Warning, "other attr type repeated, later entry kept type=0"));
    }
}
