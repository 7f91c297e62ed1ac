/*
 * Covers the item tip at two levels. The first class calls the static helpers SetAttr and
 * ActiveRows directly and needs no running game. The second enters the sample game through
 * ItemRig, opens the tip with an item and a tip type, and reads buttons, texts and the comparison
 * panel. Several tests open the tip repeatedly on the same window, so they also check that nothing
 * of the previous item is left over.
 */
using System.Text;
using KelFramework;
using MsgDefine;
using TestKit;
using static UIItemTip;

namespace Tests.Items;

/// <summary>Attribute lines of the tip: the formats by flag and attribute, and the cut of ".0".</summary>
public sealed class ItemTipLineTests
{
    /// <summary>
    /// Flag 0 goes by the attribute: 3 prints the plain number, 22 a percentage, so 0.1 becomes
    /// 10%. Flag 1 prints a percentage with two decimals, which the cut of ".0" has to spare, or
    /// 5.00% would turn into 50%. The other flags tested, 2 and -1, add nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 12f, 0, "力道<Color=#00ff00>+12</color>\n")]
    [InlineData(3, 12.5f, 0, "力道<Color=#00ff00>+12.5</color>\n")]
    [InlineData(3, 100f, 0, "力道<Color=#00ff00>+100</color>\n")]
    [InlineData(22, 0.1f, 0, "力道<Color=#00ff00>+10%</color>\n")]
    [InlineData(22, 0.125f, 0, "力道<Color=#00ff00>+12.5%</color>\n")]
    [InlineData(0, 0.05f, 1, "力道<Color=#00ff00>+5.00%</color>\n")]
    [InlineData(0, 0.1f, 1, "力道<Color=#00ff00>+10.00%</color>\n")]
    [InlineData(3, 5f, 2, "")]
    [InlineData(3, 5f, -1, "")]
    public void An_attribute_line_formats_by_its_flag_and_cuts_each_point_zero_but_the_two_decimals(int attr, float value, int flag, string line)
    {
        var sb = new StringBuilder();
        SetAttr(sb, "力道", attr, value, flag, BaseGreen);
        Assert.Equal(line, sb.ToString());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    [InlineData(9, 3)]
    public void The_suit_rows_switched_on_are_those_of_the_last_threshold_met(int worn, int rows)
    {
        // i1 is the number of pieces needed and i2 the number of rows then on. The rows are not
        // summed: with 4 worn the result is 3, not 1 + 3, and 3 worn still stay at the first
        // threshold.
        var suit = new EquipSuitTemplate { Activitys = { new T_i2 { i1 = 2, i2 = 1 }, new T_i2 { i1 = 4, i2 = 3 } } };
        Assert.Equal(rows, ActiveRows(suit, worn));
    }
}

/// <summary>The tip opened on the bag role's items: its buttons by tip type, its body and its comparison panel.</summary>
[Collection(Collections.World)]
public sealed class ItemTipTests : IDisposable
{
    private readonly ItemRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The action buttons checked as a set, so that one shown beyond the expected ones is caught.
    /// The close button is left out because it shows in each case tested.
    /// </summary>
    private static readonly int[] Buttons = [IdUse, IdEquip, IdSellButton, IdChoose, IdDrop, IdPlot, IdReturn];

    /// <summary>
    /// Columns: tip type, item, buttons expected, comparison panel shown. In these rows the panel
    /// goes with unworn equipment whatever the type: the cloth has it even in a shop preview, the
    /// worn sword does not.
    /// </summary>
    public static TheoryData<EItemTipsType, long, int[], bool> Types => new()
    {
        { EItemTipsType.Bag, ItemRig.Potions, [IdUse, IdSellButton], false },
        { EItemTipsType.Bag, ItemRig.Bane, [], false },
        { EItemTipsType.Bag, ItemRig.Cloth, [IdEquip, IdSellButton], true },
        { EItemTipsType.RoleEquip, ItemRig.WornSword, [IdDrop], false },
        { EItemTipsType.Select, ItemRig.Iron, [IdChoose], false },
        { EItemTipsType.LoadEquip, ItemRig.Cloth, [IdEquip], true },
        { EItemTipsType.Shop, ItemRig.Cloth, [], true },
        { EItemTipsType.Shop, ItemRig.Potions, [], false },
        { EItemTipsType.Poison, ItemRig.Bane, [IdPlot], false },
        // Taken out first, then equipped from the bag.
        { EItemTipsType.WareHouse, ItemRig.Cloth, [IdReturn], true },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_tip_type_shows_its_buttons_and_the_comparison_for_equipment(EItemTipsType type, long item, int[] shown, bool compare)
    {
        _r.Enter();
        Show(ItemRig.Item(item), type);
        // Sorted on both sides, since only the set of buttons matters, not the order of the ids.
        Assert.Equal(shown.Order(), Buttons.Where(_r.Shown).Order());
        Assert.True(_r.Shown(IdClose));
        Assert.Equal(compare, _r.Shown(IdCompare));
        // The grid lays out the shown buttons only, in a row, each reachable.
        foreach (var b in shown) _r.Ui.Reach(_r.TipPart(b));
    }

    [Fact]
    public void Equipment_shows_its_level_attributes_requirement_and_suit_worn_or_not()
    {
        _r.Enter();
        Show(ItemRig.Item(ItemRig.WornSword), EItemTipsType.RoleEquip);
        Assert.Equal("铁剑<color=#00ff00>+2</color>", _r.TipText(IdName));
        Assert.Equal("类型：武器\n品阶：普通", _r.TipText(IdKind));
        Assert.Equal("需求境界：后天一重", _r.TipText(IdStudy));
        Assert.True(_r.Shown(IdStudy));
        Assert.False(_r.Shown(IdProp));
        var body = _r.TipText(IdDescription);
        // Stops at the plus sign, so the base value itself is left open; the extra and refine
        // lines below are compared with their numbers.
        Assert.StartsWith("寻常的铁剑\n基础属性：\n兵器攻击<Color=#00ff00>+", body);
        Assert.Contains("额外属性：\n力道<Color=#00ff00>+3</color>\n", body);
        Assert.Contains("强化属性：\n力道<Color=#00ff00>+2</color>\n血量<Color=#00ff00>+2.00%</color>\n", body);
        // The sword and the sandals of the beginner's suit are worn: two pieces switch on the first row.
        Assert.EndsWith("\n套装<color=#00ff00>【新手套装】</color>\n血量<color=#00ff00>+50</color>\n身法<Color=#ff0000>+5</color>\n", body);
        Assert.Equal("售卖价格：20", _r.TipText(IdSell));

        // An unworn piece of a suit: every row red, and the plain name at level 0.
        Show(ItemRig.Item(ItemRig.Greaves), EItemTipsType.Bag);
        Assert.Equal("铁护腿", _r.TipText(IdName));
        Assert.EndsWith("套装<color=#00ff00>【玄铁套装】</color>\n血量<Color=#ff0000>+100</color>\n体魄<Color=#ff0000>+2</color>\n定力<Color=#ff0000>+2</color>\n", _r.TipText(IdDescription));
        // Its slot is empty on the hero.
        Assert.Equal(NoEquipText, _r.TipText(IdCompareText));

        // A refined sword of the bag compares with the worn one, whose block is built alone.
        Show(ItemRig.Item(ItemRig.Sword), EItemTipsType.LoadEquip);
        Assert.Equal("铁剑<color=#00ff00>+1</color>", _r.TipText(IdName));
        // The comparison starts straight at the base attributes, without the description line that
        // opens the main body.
        Assert.StartsWith("基础属性：\n兵器攻击", _r.TipText(IdCompareText));
        Assert.Contains("强化属性：", _r.TipText(IdCompareText));
    }

    [Fact]
    public void Books_list_their_attributes_buffs_and_requirements_and_a_plain_item_only_its_description()
    {
        _r.Enter();
        Show(ItemRig.Item(1018), EItemTipsType.Bag);
        // Fetched once and read again after the next book opens, which works because the tip keeps
        // its icon objects and only switches them.
        var slots = UiDriver.Find(_r.TipPart(IdProp), "icons").GetComponent<UIParams>()!.ListParam;
        Assert.True(_r.Shown(IdProp));
        Assert.Equal([true, true, false, false], slots.Select(s => s.ActiveSelf));
        var body = _r.TipText(IdDescription);
        Assert.StartsWith("记载金刚掌的秘籍\n\n无性攻击<color=#00ff00>+", body);
        // Allows a whole number or one nonzero decimal, so 5% and 5.5% pass while 5.0% fails.
        Assert.Matches(@"\n暴击率<color=#00ff00>\+[0-9]+(\.[1-9])?%</color>\n", body);
        Assert.Contains("\n\n" + Mgrs.TableMgr.Get<BuffTemplate>(1)!.Description + "\n", body);
        Assert.EndsWith("\n契合内功：<color=#00ff00>吐纳法</color>", body);
        Assert.Equal("学习条件：后天二重", _r.TipText(IdStudy));
        Assert.Equal("不可售卖", _r.TipText(IdSell));

        Show(ItemRig.Item(ItemRig.PalmBook), EItemTipsType.Bag);
        Assert.Equal([true, false, false, false], slots.Select(s => s.ActiveSelf));
        Assert.EndsWith("\n可研习获得学点数：10", _r.TipText(IdDescription));

        Show(ItemRig.Item(ItemRig.InnerBook), EItemTipsType.Bag);
        Assert.False(_r.Shown(IdProp));
        Assert.StartsWith("记载吐纳法的心得\n\n内力<color=#00ff00>+", _r.TipText(IdDescription));
        Assert.Equal("学习条件：后天一重", _r.TipText(IdStudy));

        Show(ItemRig.Item(ItemRig.LightBook), EItemTipsType.Bag);
        // Compared as a whole, so a stray buff or second attribute line would fail it.
        Assert.Equal("记载草上飞的图谱\n\n身法<color=#00ff00>+3</color>\n", _r.TipText(IdDescription));
        Assert.False(_r.Shown(IdStudy));

        Show(ItemRig.Item(ItemRig.Herbs), EItemTipsType.Bag);
        Assert.Equal(("草药", "山林中采来的草药\n", "售卖价格：1"), (_r.TipText(IdName), _r.TipText(IdDescription), _r.TipText(IdSell)));
        Assert.False(_r.Shown(IdStudy) || _r.Shown(IdProp) || _r.Shown(IdCompare));
    }

    [Fact]
    public void A_missing_realm_row_empties_the_requirement_line_and_a_missing_item_the_tip()
    {
        _r.Enter();
        // Opened first to put a requirement in the line, so that the empty text further down
        // proves it was cleared.
        Show(ItemRig.Item(ItemRig.PalmBook), EItemTipsType.Bag);
        Assert.Equal("学习条件：后天一重", _r.TipText(IdStudy));
        var row = Mgrs.TableMgr.Get<EquipTemplate>(102)!;
        var was = row.RequireLv;
        row.RequireLv = 999;
        // The row belongs to the table and not to the tip, so finally puts the level back even
        // when an assertion fails.
        try
        {
            Show(ItemRig.Item(ItemRig.Cloth), EItemTipsType.Bag);
            Assert.Equal("", _r.TipText(IdStudy));
            Assert.Contains(_r.H.W.T.Log.Lines, l => l.Text.Contains("PowerStateTemplate id not found id=999", StringComparison.Ordinal));
        }
        finally { row.RequireLv = was; }

        // Opened without an item, nothing of the last one stays.
        Tip.ViewData[TypeKey] = EItemTipsType.Bag;
        // Called directly and not through Show, with the tip type put into ViewData beforehand
        // because OpenWindow is handed only the missing item.
        Tip.OpenWindow(null);
        Assert.Equal(("", ""), (_r.TipText(IdName), _r.TipText(IdDescription)));
        Assert.DoesNotContain(Buttons, _r.Shown);
        Assert.False(_r.Shown(IdCompare) || _r.Shown(IdStudy));
    }

    [Fact]
    public void A_warehouse_piece_is_taken_out_and_the_reply_closes_the_tip()
    {
        _r.Enter();
        var piece = Mgrs.ModelMgr.GetModel<StoreModel>()!.GetItems().OfType<EquipEntity>().First();
        // The reply is prepared before the click and names the piece as removed; it is this reply,
        // not the click, that closes the tip.
        _r.Server.Answer(C2s_StoreOut.Id, new S2c_StoreOut { removeItems = { piece.Id } });
        Show(piece, EItemTipsType.WareHouse);
        Assert.False(_r.Shown(IdEquip));
        _r.Ui.Click(Tip, IdReturn);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the take-out reply");
        Assert.Equal(piece.Id, _r.SentRequest<C2s_StoreOut>(C2s_StoreOut.Id).itemId);
    }

    private static UIItemTip Tip => ItemRig.Tip;

    private static void Show(ItemEntity item, EItemTipsType type) => Assert.NotNull(UIItemTip.Show(item, type));
}
