/*
 * Checks the attribute lists and display values that skills, created skills, inner skills and
 * knowledge build from table rows and server records. The constructor fills small tables with
 * known rows, and the tests then build an entry by id or record and compare its properties and
 * attributes with values worked out from those rows. Several ids are left without a row on
 * purpose, so that the missing-row tests can check the logged error and the empty result. A change
 * to a table row therefore shifts the expected numbers of the tests that use its id.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

// Expected values are worked in single precision by hand (each product rounded to the nearest float).
[Collection(Collections.World)]
public class SkillAttrTests : IDisposable
{
    /// <summary>
    /// The tables are reached through the static Mgrs, so this world has to exist before the
    /// constructor body adds them; field initialisers run first. Sharing one collection keeps xUnit
    /// from running these tests in parallel with others on the same static state.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private const int Wu = (int)EAttrType.wuAttack, Crit = (int)EAttrType.critRate, WuDef = (int)EAttrType.wuDef;
    private const int Yin = (int)EAttrType.yinAttack, Tipo = (int)EAttrType.tipo, Neili = (int)EAttrType.neili;

    public SkillAttrTests()
    {
        var tm = Mgrs.TableMgr;
        // The two factors differ so that a result tells which layer was used, or that none was.
        tm.AddTable(new LayerTable { data = { new LayerTemplate { ID = 1, LayerFactor = 1.5f }, new LayerTemplate { ID = 2, LayerFactor = 1.3f } } });
        tm.AddTable(new SkillTable
        {
            data =
            {
                new SkillTemplate
                {
                    // The three attributes cover separate cases: wuAttack and wuDef take level and
                    // layer factor, while critRate takes the level only. IsLose 2 must read as
                    // false; row 11 has 1, which reads as true.
                    ID = 10, Name = "基础拳法", Description = "拳脚功夫", Icon = "skill_10", IsLose = 2, Quality = 1, QualityDes = "玄阶",
                    InitLayer = 1, MaxLayer = 2, MainAttackTypes = { Wu }, NextLayerItemId = 6, Buffs = { 1, 2 }, TakeActionPoint = 2, SuitInSkillId = 5,
                    BattleAttrs = { new(Wu, 0, 20f), new(Crit, 0, 0.01f), new(WuDef, 1, 0.1f) },
                },
                new SkillTemplate { ID = 11, IsLose = 1, InitLayer = 2, BattleAttrs = { new(Wu, 0, 0.1f) } },
                new SkillTemplate { ID = 12, Name = "anim" },
            },
        });
        tm.AddTable(new CustomSkillTable
        {
            data =
            {
                new CustomSkillTemplate
                {
                    // The created skill takes its icon, quality, action points and layer limits
                    // from this row, while its name, buffs, animation id and extra value come from
                    // the record made by Customs.
                    ID = 3, Quality = 2, QualityDes = "地阶", MaxLayer = 2, MainAttackTypes = { Yin }, NextLayerItemId = 7, TakeActionPoint = 3,
                    Icon = "custom_3", BattleAttrs = { new(Yin, 0, 10f), new(Crit, 0, 0.02f) },
                },
                new CustomSkillTemplate { ID = 4, Quality = 9, BattleAttrs = { new(Yin, 0, 10f) } },
            },
        });
        // Only quality 2 has a row. Custom template 4 asks for quality 9, which leads to the
        // missing-quality case.
        tm.AddTable(new QualityTable { data = { new QualityTemplate { ID = 2, Description = "#0099ff" } } });
        tm.AddTable(new InSkillTable { data = { new InSkillTemplate { ID = 5, InitLayerId = 1, BaseAttrs = { new(Tipo, 0, 4f), new(Neili, 1, 0.05f) } } } });
        tm.AddTable(new KnowledgeTable { data = { new KnowledgeTemplate { ID = 7 }, new KnowledgeTemplate { ID = 8 } } });
        // Rows 2 and 3 both match knowledge 7 at level 2, so the value 999 would betray a search
        // that takes the last match. Row 4 belongs to knowledge 6, which has no row in the
        // knowledge table.
        tm.AddTable(new KnowledgeLvTable
        {
            data =
            {
                new KnowledgeLvTemplate { ID = 1, HeartId = 7, HeartLv = 1, ChangeAttrs = { new(0, 0, 20f) } },
                new KnowledgeLvTemplate { ID = 2, HeartId = 7, HeartLv = 2, ChangeAttrs = { new(0, 0, 50f) } },
                new KnowledgeLvTemplate { ID = 3, HeartId = 7, HeartLv = 2, ChangeAttrs = { new(0, 0, 999f) } },
                new KnowledgeLvTemplate { ID = 4, HeartId = 6, HeartLv = 1, ChangeAttrs = { new(0, 0, 5f) } },
            },
        });
    }

    private static S_Skill Learned(int id, int layer, int lv, bool custom = false) => new() { id = id, layerid = layer, lv = lv, useRepair = 40, isCustom = custom };

    /// <summary>
    /// Selects the constructor under test: a learned record brings its own layer and level, the npc
    /// form takes a level but no layer, and the preview form takes the id alone. Arguments that a
    /// form doesn't use are ignored.
    /// </summary>
    private static SkillAttrBase Build(string form, int id, int layer, int lv) => form switch
    {
        "learned" => new SkillAttrNormal(Learned(id, layer, lv)),
        "npc" => new SkillAttrNormal(id, lv),
        "preview" => new SkillAttrNormal(id),
        _ => throw new ArgumentException(form),
    };

    /// <summary>
    /// The lengths are compared first, so a missing or extra attribute fails by count before any
    /// cell is read.
    /// </summary>
    private static void Cells(T_i2_f1[] expected, List<T_i2_f1> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++) Floats.Same(expected[i], actual[i]);
    }

    [Theory]
    [InlineData("learned", 10, 1, 3, new[] { 90f, 0.03f, 0.450000017881393432617f })]  // crit × level only; 0.3f × 1.5 is not 0.45f
    [InlineData("npc", 10, 0, 4, new[] { 80f, 0.04f, 0.4f })]                         // no layer: × level only
    [InlineData("preview", 10, 0, 0, new[] { 30f, 0.01f, 0.15f })]                    // level 1 of the row's first layer
    [InlineData("learned", 11, 2, 3, new[] { 0.390000015497207641602f })]             // (0.1f × 3) × 1.3f, not 0.1f × (3 × 1.3f)
    public void Battle_attributes_of_a_table_skill(string form, int id, int layer, int lv, float[] expected)
    {
        // The expected cells keep i1 and i2 of the row in row order; only f1 is scaled. For skill
        // 10 at level 3 in layer 1 the first cell is 20 × 3 × 1.5 = 90.
        var row = Mgrs.TableMgr.Get<SkillTemplate>(id)!;
        var attrs = Build(form, id, layer, lv).GetAttrs();
        Cells(row.BattleAttrs.Select((c, i) => new T_i2_f1(c.i1, c.i2, expected[i])).ToArray(), attrs);
        // Two builds must not hand out one shared list, so that a caller changing its list can't
        // alter another skill's attributes.
        Assert.NotSame(attrs, Build(form, id, layer, lv).GetAttrs());
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Each_table_form_takes_its_own_share_of_the_row()
    {
        var row = Mgrs.TableMgr.Get<SkillTemplate>(10)!;
        var learned = new SkillAttrNormal(Learned(10, 1, 3));
        Assert.Equal((10, 1, 3, 40, false), (learned.SkillId, learned.LayerTemp!.ID, learned.SkillLv, learned.AllRepair, learned.IsCumstom));
        Assert.Equal(("基础拳法", "拳脚功夫", "skill_10", 5, 1, "玄阶", 2, false, 2, 6),
            (learned.Name, learned.Des, learned.Icon, learned.FitInskillId, learned.Quality, learned.QualityDes, learned.TakeActionPoint,
                learned.IsLose, learned.MaxLayer, learned.NextLayerItemId));
        Assert.Same(row, learned.Template);
        Assert.Same(row, learned.AnimTemplate);
        Assert.Same(row.Buffs, learned.Buffs);
        Assert.Same(row.MainAttackTypes, learned.MainAttackTypes);
        Assert.True(new SkillAttrNormal(Learned(11, 2, 1)).IsLose);

        // The npc form has a level but no layer, yet still carries the name and buffs of the row.
        var npc = new SkillAttrNormal(10, 4);
        Assert.Equal((10, 4, 0, false, "基础拳法"), (npc.SkillId, npc.SkillLv, npc.AllRepair, npc.IsCumstom, npc.Name));
        Assert.Null(npc.LayerTemp);
        Assert.Same(row.Buffs, npc.Buffs);

        // The preview form finds the row but leaves SkillId at 0 and the name and buffs empty; its
        // layer comes from the row's InitLayer and its level is 1.
        var preview = new SkillAttrNormal(10);
        Assert.Equal((0, 1, 0, "", 0), (preview.SkillId, preview.SkillLv, preview.AllRepair, preview.Name, preview.TakeActionPoint));
        Assert.Same(Mgrs.TableMgr.Get<LayerTemplate>(1), preview.LayerTemp);
        Assert.Same(row, preview.Template);
        Assert.Empty(preview.Buffs);
        Assert.Null(preview.AnimTemplate);
    }

    [Theory]
    [InlineData(1, 2, new[] { 45f, 0.04f })]   // (10 + 5) × 2 × 1.5; the record's value never reaches the crit rate
    [InlineData(0, 2, new[] { 30f, 0.04f })]   // no layer row: × level only
    public void Battle_attributes_of_a_created_skill(int layer, int lv, float[] expected)
    {
        // Learned id 30 has no row in the skill table; it is the key of the record, whose customId
        // 3 leads to the template.
        var skill = new SkillAttrCustom(Learned(30, layer, lv, custom: true), Customs(30, 3));
        Cells(new T_i2_f1[] { new(Yin, 0, expected[0]), new(Crit, 0, expected[1]) }, skill.GetAttrs());
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// The dictionary is keyed by the skill id, while customId names the template row and animId
    /// the skill row that supplies the animation. An attrVal of 5 is added to the main attack
    /// attribute before scaling.
    /// </summary>
    private static Dictionary<int, S_CustomSkill> Customs(int skillId, int customId) => new()
    {
        [skillId] = new S_CustomSkill { skillId = skillId, name = "破天拳", animId = 12, customId = customId, attrVal = 5f, buffs = { 3, 4 }, fitInSkillId = 5, roleName = "张三" },
    };

    [Fact]
    public void A_created_skill_shows_its_record_over_its_template()
    {
        var customs = Customs(30, 3);
        var skill = new SkillAttrCustom(Learned(30, 1, 2, custom: true), customs);
        var temp = Mgrs.TableMgr.Get<CustomSkillTemplate>(3)!;
        Assert.Equal((30, 1, 2, 40, true), (skill.SkillId, skill.LayerTemp!.ID, skill.SkillLv, skill.AllRepair, skill.IsCumstom));
        // The colour is the Description of quality row 2, wrapped around the record's name and its
        // suffix.
        Assert.Equal("<color=#0099ff>破天拳(创)</color>", skill.Name);
        Assert.Equal("<color=#00ff00>张三</color>的自创武功。", skill.Des);
        Assert.Equal(("custom_3", 5, 2, "地阶", 3, true, 2, 7),
            (skill.Icon, skill.FitInskillId, skill.Quality, skill.QualityDes, skill.TakeActionPoint, skill.IsLose, skill.MaxLayer, skill.NextLayerItemId));
        // The animation comes from skill row 12 through the record's animId, not from the created
        // skill's own id 30.
        Assert.Same(Mgrs.TableMgr.Get<SkillTemplate>(12), skill.AnimTemplate);
        Assert.Same(customs[30].buffs, skill.Buffs);
        Assert.Same(temp.MainAttackTypes, skill.MainAttackTypes);
    }

    [Fact]
    public void The_flag_alone_picks_the_kind()
    {
        // Both kinds can be built for id 10 here, and the first attribute tells them apart: 20 × 3
        // × 1.5 = 90 from the table row, (10 + 5) × 2 × 1.5 = 45 from the record.
        var customs = Customs(10, 3);   // a record under a table skill's id
        var normal = Assert.IsType<SkillAttrNormal>(SkillAttrBase.CreateSkillAttr(Learned(10, 1, 3), customs));
        Assert.Equal("基础拳法", normal.Name);
        Assert.Equal(90f, normal.GetAttrs()[0].f1);
        var custom = Assert.IsType<SkillAttrCustom>(SkillAttrBase.CreateSkillAttr(Learned(10, 1, 2, custom: true), customs));
        Assert.Equal(45f, custom.GetAttrs()[0].f1);
    }

    /// <summary>
    /// A null error means that nothing may be logged: the npc form stays silent about a missing
    /// row, while the other forms name the id they looked for.
    /// </summary>
    public static TheoryData<string, Func<SkillAttrBase>, string?> MissingSkillRows => new()
    {
        { "learned skill without its row", () => new SkillAttrNormal(Learned(99, 1, 3)), "skill not found id=99" },
        { "character skill without its row", () => new SkillAttrNormal(99, 4), null },
        { "skill book without its row", () => new SkillAttrNormal(99), "inskill not found id=99" },
        { "created skill without its record", () => new SkillAttrCustom(Learned(77, 1, 2, custom: true), Customs(30, 3)), "custom skill not found id=77" },
        { "created skill without its template", () => new SkillAttrCustom(Learned(30, 1, 2, custom: true), Customs(30, 55)), "custom skill template not found id=55" },
    };

    [Theory]
    [MemberData(nameof(MissingSkillRows))]
    public void A_skill_missing_its_rows_logs_once_and_contributes_nothing(string what, Func<SkillAttrBase> build, string? error)
    {
        // Attributes are asked for twice because the error must be logged once per entry, not once
        // per call. The other properties must give empty values rather than null.
        var skill = build();
        Assert.Empty(skill.GetAttrs());
        Assert.Empty(skill.GetAttrs());
        Assert.NotNull(skill.Buffs);
        Assert.Empty(skill.Buffs);
        Assert.Empty(skill.MainAttackTypes);
        Assert.Equal("", skill.Name);
        // The whole error list is compared, so an extra message fails as well; the case name is
        // put in the failure text.
        Assert.True((error == null ? Array.Empty<string>() : new[] { error }).SequenceEqual(_t.Errors), what + ": " + string.Join(" | ", _t.Errors));
    }

    [Fact]
    public void A_created_skill_without_its_quality_row_keeps_a_plain_name()
    {
        // Only the colour depends on the quality row: the name keeps its suffix, and the attribute
        // is still (10 + 5) × 2 × 1.5 = 45.
        var skill = new SkillAttrCustom(Learned(30, 1, 2, custom: true), Customs(30, 4));
        Assert.Equal("破天拳(创)", skill.Name);
        Assert.Equal(45f, Assert.Single(skill.GetAttrs()).f1);
        Assert.Equal(new[] { "quality not found id=9" }, _t.Errors);
    }

    [Fact]
    public void Inner_skill_values_are_level_times_two()
    {
        // Layer 2 has the factor 1.3 but must not affect the result: 4 × 3 × 2 = 24. The layer is
        // still exposed as LayerTemp.
        var learned = new InSkillAttr(new S_Skill { id = 5, layerid = 2, lv = 3, useRepair = 40 });
        Assert.Equal((2, 5, 3, 40), (learned.LayerTemp!.ID, learned.Template!.ID, learned.SkillLv, learned.AllRepair));
        Cells(new T_i2_f1[] { new(Tipo, 0, 24f), new(Neili, 1, 0.3f) }, learned.GetAttrs());   // (0.05f × 3) × 2 rounds to 0.3f

        // From the id alone, the layer is the row's InitLayerId and the level is 1, hence 4 × 1 ×
        // 2 = 8.
        var preview = new InSkillAttr(5);
        Assert.Equal((1, 1, 0), (preview.LayerTemp!.ID, preview.SkillLv, preview.AllRepair));
        Cells(new T_i2_f1[] { new(Tipo, 0, 8f), new(Neili, 1, 0.1f) }, preview.GetAttrs());
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Knowledge_gives_its_first_matching_level_row_itself()
    {
        var k = new KnowledgeAttr(7, 2);
        var row = Mgrs.TableMgr.Get<KnowledgeLvTemplate>(2)!;
        Assert.Equal((7, 2), (k.Template!.ID, k.KnowledgeLv));
        Assert.Same(row, k.LvTemplate);
        // Unlike the battle skills, knowledge returns the row's own list, so a caller that changed
        // it would change the table.
        Assert.Same(row.ChangeAttrs, k.GetAttrs());
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// A level row is not enough: knowledge 6 has one for level 1 but still gives nothing, because
    /// its main row is missing. Knowledge 8 is the reverse, and level 9 of knowledge 7 lies past
    /// its rows.
    /// </summary>
    public static TheoryData<string, Func<List<T_i2_f1>>, string> MissingOtherRows => new()
    {
        { "inner skill", () => new InSkillAttr(new S_Skill { id = 99, layerid = 1, lv = 3 }).GetAttrs(), "inskill not found id=99" },
        { "inner-skill book", () => new InSkillAttr(99).GetAttrs(), "inskill not found id=99" },
        { "knowledge whose level row exists", () => new KnowledgeAttr(6, 1).GetAttrs(), "Knowledge not found id=6" },
        { "knowledge without level rows", () => new KnowledgeAttr(8, 1).GetAttrs(), "Knowledge lv not found id=8,lv=1" },
        { "knowledge past its last level", () => new KnowledgeAttr(7, 9).GetAttrs(), "Knowledge lv not found id=7,lv=9" },
    };

    [Theory]
    [MemberData(nameof(MissingOtherRows))]
    public void An_entry_missing_its_rows_logs_once_and_contributes_nothing(string what, Func<List<T_i2_f1>> attrs, string error)
    {
        Assert.Empty(attrs());
        Assert.True(new[] { error }.SequenceEqual(_t.Errors), what + ": " + string.Join(" | ", _t.Errors));
    }
}
