/*
 * Checks how a hero's attributes are computed from base values, attribute points, worn equipment,
 * suits, skills and knowledge. Each test passes its variations to Hero, which builds a login
 * message, logs in through the test's own ModelWorld and returns the static HeroModel.MainHero; V
 * then reads finished values, and Floats.Same compares them with results worked out by hand. The
 * rows in Tables drive nearly all expected numbers, so changing a row means reworking the tests
 * that wear or learn it. Login fills static state, which is why the class belongs to the World
 * collection, whose tests do not run in parallel.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Game;

namespace Tests.Battle;

/// <summary>The hero's set worked out by hand in single precision from a small world of the test's own rows.</summary>
[Collection(Collections.World)]
public sealed class HeroAttrTests : IDisposable
{
    private const int WeaponAttack = (int)EAttrType.weaponAttack;

    // Items 50-53: suit 1 in cells 0-3, no attributes of their own; 54: suit 2 (no row); 55: no suit;
    // 63 and 67: suit 3 in cells 3 and 7, 63 with weaponAttack 1; 65: suit 4 in cell 5; 66: suit 5 in cell 6.
    private static readonly (string, string)[] Tables =
    {
        ("ItemTable", string.Join(",", new[] { 50, 51, 52, 53, 54, 55, 56, 63, 65, 66, 67 }.Select(id => "{\"ID\":" + id + ",\"Type\":9}"))),
        ("EquipTable",
            "{\"ID\":50,\"CellType\":0,\"SuitId\":1},{\"ID\":51,\"CellType\":1,\"SuitId\":1},{\"ID\":52,\"CellType\":2,\"SuitId\":1}," +
            "{\"ID\":53,\"CellType\":3,\"SuitId\":1},{\"ID\":54,\"CellType\":4,\"SuitId\":2},{\"ID\":55,\"CellType\":5}," +
            "{\"ID\":56,\"CellType\":8,\"SuitId\":1}," +
            "{\"ID\":63,\"CellType\":3,\"SuitId\":3,\"ChangeAttrs\":[{\"i1\":25,\"i2\":0,\"f1\":1}]},{\"ID\":67,\"CellType\":7,\"SuitId\":3}," +
            "{\"ID\":65,\"CellType\":5,\"SuitId\":4},{\"ID\":66,\"CellType\":6,\"SuitId\":5}"),
        ("EquipAttrTable", "{\"ID\":1,\"AttrType\":0,\"CalcFun\":1}"),
        ("EquipSuitTable",
            "{\"ID\":1,\"Activitys\":[{\"i1\":2,\"i2\":1},{\"i1\":4,\"i2\":3}],\"ChangeAttrs\":[{\"i1\":1,\"i2\":0,\"f1\":1},{\"i1\":2,\"i2\":0,\"f1\":1},{\"i1\":7,\"i2\":0,\"f1\":1},{\"i1\":6,\"i2\":0,\"f1\":100}]}," +
            "{\"ID\":3,\"Activitys\":[{\"i1\":2,\"i2\":1}],\"ChangeAttrs\":[{\"i1\":25,\"i2\":0,\"f1\":1}]}," +
            "{\"ID\":4,\"Activitys\":[{\"i1\":1,\"i2\":1}],\"ChangeAttrs\":[{\"i1\":25,\"i2\":0,\"f1\":16777216}]}," +
            "{\"ID\":5,\"Activitys\":[{\"i1\":1,\"i2\":9}],\"ChangeAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":8}]}"),
        ("InSkillTable", "{\"ID\":41,\"BaseAttrs\":[{\"i1\":8,\"i2\":0,\"f1\":4}]},{\"ID\":42,\"BaseAttrs\":[{\"i1\":8,\"i2\":0,\"f1\":1}]}"),
        ("LightSkillTable", "{\"ID\":71,\"BaseAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":3}]},{\"ID\":72,\"BaseAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":5}]}"),
        ("KnowledgeTable", "{\"ID\":81},{\"ID\":82}"),
        ("KnowledgeLvTable", "{\"ID\":1,\"HeartId\":81,\"HeartLv\":1,\"ChangeAttrs\":[{\"i1\":0,\"i2\":0,\"f1\":20}]}"),
        ("LayerTable", "{\"ID\":1,\"LayerFactor\":1}"),
        ("SkillTable", "{\"ID\":61,\"InitLayer\":1},{\"ID\":62,\"InitLayer\":1}"),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case, theory rows
    /// included, starts with a fresh world holding these tables, and Dispose ends it afterwards.
    /// </summary>
    private readonly ModelWorld _w = new(null, Tables);

    public void Dispose() => _w.Dispose();

    /// <summary>A level-10 role wearing the given items (cell = the equipment row's cell type), each id = 1000 + item id.</summary>
    private HeroAttr Hero(Action<S2c_GameData>? fill = null, int[]? worn = null, int cells = 12)
    {
        var data = new S2c_GameData { Lv = 10, Hp = 660 };
        // Zero marks an empty cell. The list needs more entries than the highest cell type worn,
        // since the loop below writes by index: item 67 in cell 7 needs at least 8 cells.
        for (var i = 0; i < cells; i++) data.HeroEquips.Add(0);
        foreach (var item in worn ?? Array.Empty<int>())
        {
            var cell = Mgrs.TableMgr.Get<EquipTemplate>(item)!.CellType;
            data.HeroEquips[cell] = 1000 + item;
            data.Equips[1000 + item] = new S_Equip { id = 1000 + item, tempId = item, use = true };
        }
        // The callback runs after the worn items are in the bag and before login, so a test can
        // alter a worn piece, such as Equips[1055], and still have the change counted in the
        // computation.
        fill?.Invoke(data);
        _w.Login(data);
        return HeroModel.MainHero!;
    }

    private static float V(HeroAttr h, EAttrType t) => h.GetAttr(t).Val;

    /// <summary>
    /// Reference values for the other tests: hit points are 10 × 33 for tipo plus 10 × 33 for
    /// gengu, 660, which equals the Hp sent at login, so the hero counts as full.
    /// </summary>
    [Fact]
    public void A_bare_level_10_role_has_the_base_set()
    {
        var h = Hero();
        foreach (var t in new[] { EAttrType.tipo, EAttrType.gengu, EAttrType.lidao, EAttrType.neixi, EAttrType.dingli, EAttrType.neili })
            Floats.Same(10f, V(h, t));
        Floats.Same(0f, V(h, EAttrType.shenfa));
        Floats.Same(0f, V(h, EAttrType.qijin));
        Floats.Same(660f, V(h, EAttrType.hp));
        foreach (var t in new[] { EAttrType.wuDef, EAttrType.yangDef, EAttrType.gangDef, EAttrType.yinDef, EAttrType.rouDef, EAttrType.duDef })
            Floats.Same(103f, V(h, t));
        Floats.Same(1.1f, V(h, EAttrType.crit));
        Assert.Equal(102, h.GetPower());
        Floats.Same(2f, h.GetMoveSpeed());
        Assert.True(h.IsMaxHp());
        Assert.Null(h.GetEquipByPos(0));
        Assert.Equal(0, h.GetSuitNum(0));
        Assert.Null(h.GetSkillByID(61));
    }

    /// <summary>
    /// Each row adds one attribute point entry, with type 0 for hp, 1 for tipo and 5 for shenfa.
    /// The 40 hp points lift 660 to 700, and 2 tipo points lift each outer defence by 2 × 0.3, so
    /// 103 becomes 103.6. Only the shenfa row changes the speed.
    /// </summary>
    [Theory]
    [InlineData("shenfa 400 walks faster", 5, 400f, EAttrType.shenfa, 400f, 2.5f)]
    [InlineData("hp points go in before the final step", 0, 40f, EAttrType.hp, 700f, 2f)]
    [InlineData("tipo points raise hp and the outer defences", 1, 2f, EAttrType.wuDef, 103.6f, 2f)]
    public void Attribute_points_add_to_the_base(string what, int type, float points, EAttrType read, float expected, float speed)
    {
        var h = Hero(d => d.Attrs.Add(new S_I1F1 { i1 = type, f1 = points }));
        Floats.Same(expected, V(h, read));
        Floats.Same(speed, h.GetMoveSpeed());
        // The label only describes the case in the test list; the discard marks it as deliberately
        // unused.
        _ = what;
    }

    /// <summary>
    /// Suit 1 grants its first cell at 2 pieces and its first three at 4. Three pieces therefore
    /// still give only tipo, and a fifth piece, item 56, adds nothing more. The fourth cell, worth
    /// 100, lies beyond both tiers, so qijin has to stay 0. Tiers replace each other rather than
    /// add up: with four pieces tipo is 11, not 12.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50 }, 10f, 10f, 10f, 0f)]
    [InlineData(new[] { 50, 51 }, 11f, 10f, 10f, 0f)]
    [InlineData(new[] { 50, 51, 52 }, 11f, 10f, 10f, 0f)]
    [InlineData(new[] { 50, 51, 52, 53 }, 11f, 11f, 11f, 0f)]
    [InlineData(new[] { 50, 51, 52, 53, 56 }, 11f, 11f, 11f, 0f)]
    public void A_suit_grants_the_leading_cells_of_its_highest_tier(int[] worn, float tipo, float gengu, float dingli, float qijin)
    {
        var h = Hero(worn: worn);
        Assert.Equal((tipo, gengu, dingli, qijin), (V(h, EAttrType.tipo), V(h, EAttrType.gengu), V(h, EAttrType.dingli), V(h, EAttrType.qijin)));
        Floats.Same(tipo * 33f + gengu * 33f, V(h, EAttrType.hp));
        Assert.Equal(worn.Length, h.GetSuitNum(1));
        Assert.Same(h.GetEquips()[0], h.GetEquipByPos(0));
        Assert.Equal(1050L, h.GetEquipByPos(0)!.Id);
    }

    /// <summary>
    /// Suit 3 starts in cell 3 but gets its second piece only in cell 7, after suit 4 in cell 5.
    /// Ordering suits by the cell that completes them would put 2^24 in too early and lose a 1 to
    /// rounding.
    /// </summary>
    [Fact]
    public void Two_suits_go_in_the_order_of_their_first_slot()
    {
        // ((1 + 1) + 2^24) is 16777218; the other order rounds 2^24 + 1 back to 2^24 first.
        var h = Hero(worn: new[] { 63, 65, 67 });
        Floats.Same(16777218f, V(h, EAttrType.weaponAttack));
        Assert.Equal((2, 1), (h.GetSuitNum(3), h.GetSuitNum(4)));
    }

    [Fact]
    public void A_percent_hp_cell_scales_the_final_steps_hit_points()
    {
        // The random attribute's i1 of 1 is the ID of the EquipAttrTable row, not an attribute
        // type; that row leads to hp as a multiplier. 660 × 1.1 gives 726, while the hero logged
        // in with 660, so it is no longer at full health.
        var h = Hero(d => d.Equips[1055].randAttrs.Add(new S_I1F1 { i1 = 1, f1 = 0.1f }), worn: new[] { 55 });
        Floats.Same(726f, V(h, EAttrType.hp));
        Assert.False(h.IsMaxHp());
    }

    [Fact]
    public void Inner_skills_light_skills_and_knowledge_add_in_the_models_order()
    {
        // Higher ids go in first on purpose: the list checks below would fail if any of these
        // collections were sorted by id instead of keeping the order of the message.
        var h = Hero(d =>
        {
            d.InSkills[42] = new S_Skill { id = 42, layerid = 1, lv = 1 };
            d.InSkills[41] = new S_Skill { id = 41, layerid = 1, lv = 3 };
            d.LightSkills.AddRange(new[] { 72, 71 });
            d.Knowledges[82] = 1;
            d.Knowledges[81] = 1;
            d.Skills[62] = new S_Skill { id = 62, layerid = 1, lv = 1 };
            d.Skills[61] = new S_Skill { id = 61, layerid = 1, lv = 1 };
        });
        // Skill 41 with base 4 at level 3 brings 24 and skill 42 with base 1 at level 1 brings 2,
        // each being base × level × 2. Light skills add 5 + 3 to shenfa, and knowledge 81 adds 20
        // to the 660 hit points; knowledge 82 has no level row and adds nothing.
        Floats.Same(10f + 24f + 2f, V(h, EAttrType.neili));
        Floats.Same(8f, V(h, EAttrType.shenfa));
        Floats.Same(680f, V(h, EAttrType.hp));
        Assert.Equal(new[] { 42, 41 }, h.GetInSkills().Select(s => s.Template!.ID));
        Assert.Equal(new[] { 72, 71 }, h.GetLightSkills().Select(s => s.ID));
        Assert.Equal(new[] { 82, 81 }, h.GetKnowledges().Select(k => k.Template!.ID));
        Assert.Equal(new[] { 62, 61 }, h.GetSkills().Select(s => s.SkillId));
        Assert.Equal(61, h.GetSkillByID(61)!.SkillId);
        Assert.Equal(41, h.GetInSkillByTempID(41)!.Template!.ID);
        Assert.Null(h.GetKnowledgeByTempID(83));
    }

    [Fact]
    public void Missing_pieces_and_rows_leave_their_part_out()
    {
        var h = Hero(d =>
        {
            d.HeroEquips[2] = 777; // worn but not in the bag
            d.LightSkills.Add(79);
            d.Knowledges[82] = 1; // no level row
        }, worn: new[] { 54, 66 }, cells: 7);
        // With 7 cells the last index is 6, so asking for position 11 must return null instead of
        // throwing. Knowledge 82 stays listed without its level row, whereas the light skill
        // without a template is dropped.
        Assert.Null(h.GetEquipByPos(2));
        Assert.NotNull(h.GetEquipByPos(4));
        Assert.Null(h.GetEquipByPos(11));
        Assert.Empty(h.GetLightSkills());
        Assert.Single(h.GetKnowledges());
        Floats.Same(660f, V(h, EAttrType.hp));
        Floats.Same(8f, V(h, EAttrType.shenfa)); // a tier asking for 9 cells of a row of 1
        // Pieces are counted by the suit id on the equipment, so suit 2 counts one piece although
        // it has no row of its own.
        Assert.Equal(1, h.GetSuitNum(2));
        Assert.True(_w.T.Log.Contains(LogLevel.Warning, "worn equip not in bag id=777"));
        Assert.True(_w.T.Log.Contains(LogLevel.Warning, "EquipSuitTemplate id not found id=2"));
        Assert.True(_w.T.Log.Contains(LogLevel.Warning, "LightSkillTemplate id not found id=79"));
    }

    [Fact]
    public void A_recomputation_resets_what_was_only_read_and_tells_the_screens()
    {
        var h = Hero();
        h.GetAttr(EAttrType.addHurt).ModifyPlusData = 5;
        h.AddHp(100, 9999);
        Floats.Same(100f, V(h, EAttrType.currHp));
        var seen = 0;
        // Attached only after login, so messages posted while logging in are not counted and the
        // single 104 must come from CalBaseAttr.
        CallTrace.Observer += (kind, name, values) => { if (kind == "post" && values[0] is SimpleMsg { MsgId: 104 }) seen++; };
        h.CalBaseAttr();
        Floats.Same(0f, V(h, EAttrType.addHurt));
        Floats.Same(660f, V(h, EAttrType.currHp));
        Assert.Equal(1, seen);
    }
}
