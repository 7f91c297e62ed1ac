using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Bench;

/// <summary>
/// A mid-game hero's set (30 skills, 5 inner skills, 10 knowledge entries, 12 worn pieces in two suits).
/// <c>Tables</c>: a new set, computed with nothing kept from before as at a battle start, so every table look-up
/// is made, with 250 (the size of these tables in the 50,000-row set) and 2,500 more rows before the hero's in the
/// strengthening and knowledge-level tables, beside the sample tables; the Ratio column is what the tables' size
/// costs (at most 1.1 at 2,500). <c>Cells</c>: <see cref="HeroAttr.CalBaseAttr"/> of the main set at the set's
/// size, as it runs on every change of the hero, beside a plain sum of the change cells it applies.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HeroAttrBench
{
    /// <summary>The rows the strengthening and knowledge-level tables have in the 50,000-row set beyond the hero's.</summary>
    public const int SetRows = 250;

    private TestWorld _t = null!;
    private HeroModel _model = null!;
    private HeroAttr _hero = null!;
    private T_i2_f1[] _cells = Array.Empty<T_i2_f1>();
    private readonly float[] _plus = new float[128];
    private readonly float[] _mul = new float[128];

    private static string Rows(int from, int count, Func<int, string> row) => string.Join(",", Enumerable.Range(from, count).Select(row));

    private static (string Table, string Rows)[] Tables(int extra) => new[]
    {
        ("LayerTable", "{\"ID\":1,\"LayerFactor\":1.5}"),
        ("SkillTable", Rows(1, 30, i => $"{{\"ID\":{i},\"InitLayer\":1,\"BattleAttrs\":[{{\"i1\":15,\"i2\":0,\"f1\":5}},{{\"i1\":22,\"i2\":0,\"f1\":0.01}}]}}")),
        ("InSkillTable", Rows(1, 5, i => $"{{\"ID\":{i},\"BaseAttrs\":[{{\"i1\":{i},\"i2\":0,\"f1\":4}},{{\"i1\":8,\"i2\":0,\"f1\":2}}]}}")),
        ("KnowledgeTable", Rows(1, 10, i => $"{{\"ID\":{i}}}")),
        ("KnowledgeLvTable", Join(
            Rows(1000, extra, i => $"{{\"ID\":{i},\"HeartId\":{i},\"HeartLv\":3,\"ChangeAttrs\":[{{\"i1\":0,\"i2\":0,\"f1\":1}}]}}"),
            Rows(1, 10, i => $"{{\"ID\":{i},\"HeartId\":{i},\"HeartLv\":3,\"ChangeAttrs\":[{{\"i1\":0,\"i2\":0,\"f1\":20}},{{\"i1\":{9 + i % 6},\"i2\":0,\"f1\":3}}]}}"))),
        ("LightSkillTable", "{\"ID\":1,\"BaseAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":30}]}"),
        ("ItemTable", Rows(100, 12, i => $"{{\"ID\":{i},\"Type\":9}}")),
        ("EquipTable", Rows(100, 12, i =>
            $"{{\"ID\":{i},\"CellType\":{i - 100},\"StrongLv\":3,\"SuitId\":{(i < 106 ? 1 : 2)},\"ChangeAttrs\":[{{\"i1\":{1 + i % 8},\"i2\":0,\"f1\":12}},{{\"i1\":25,\"i2\":0,\"f1\":20}},{{\"i1\":0,\"i2\":1,\"f1\":0.05}}]}}")),
        ("EquipStrongTable", Join(
            Rows(1000, extra, i => $"{{\"ID\":{i},\"CellType\":{i % 12},\"StrongLv\":{6 + i},\"ChangeAttrs\":[{{\"i1\":25,\"i2\":0,\"f1\":1}}]}}"),
            Rows(0, 12, c =>
                $"{{\"ID\":{c + 1},\"CellType\":{c},\"StrongLv\":5,\"ChangeAttrs\":[{{\"i1\":25,\"i2\":0,\"f1\":6}},{{\"i1\":25,\"i2\":1,\"f1\":0.1}}],\"ExAttrs\":[{{\"i1\":3,\"i2\":0,\"f1\":4}}]}}"))),
        ("EquipAttrTable", "{\"ID\":1,\"AttrType\":3,\"CalcFun\":0},{\"ID\":2,\"AttrType\":0,\"CalcFun\":1}"),
        ("EquipSuitTable", Rows(1, 2, i =>
            $"{{\"ID\":{i},\"Activitys\":[{{\"i1\":2,\"i2\":1}},{{\"i1\":4,\"i2\":2}},{{\"i1\":6,\"i2\":3}}],\"ChangeAttrs\":[{{\"i1\":0,\"i2\":0,\"f1\":100}},{{\"i1\":1,\"i2\":0,\"f1\":5}},{{\"i1\":7,\"i2\":0,\"f1\":5}}]}}")),
    };

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "," + b;

    [GlobalSetup(Target = nameof(SampleTables))]
    public void SetupSample() => Setup(0);

    [GlobalSetup(Targets = new[] { nameof(SetTables), nameof(CalBaseAttr), nameof(PlainSum) })]
    public void SetupSet() => Setup(SetRows);

    [GlobalSetup(Target = nameof(Tables2500))]
    public void Setup2500() => Setup(2_500);

    private void Setup(int extraRows)
    {
        _t = new TestWorld();
        foreach (var (table, rows) in Tables(extraRows))
            Mgrs.TableMgr.AddTable(new TextAsset(table, Encoding.UTF8.GetBytes("{\"data\":[" + rows + "]}")));
        Mgrs.ModelMgr.Init();

        var data = new S2c_GameData { Lv = 40, Hp = 3000 };
        for (var i = 1; i <= 8; i++) data.Attrs.Add(new S_I1F1 { i1 = i, f1 = 10 + i });
        for (var i = 1; i <= 30; i++) data.Skills[i] = new S_Skill { id = i, layerid = 1, lv = 3 };
        for (var i = 1; i <= 5; i++) data.InSkills[i] = new S_Skill { id = i, layerid = 1, lv = 4 };
        for (var i = 1; i <= 10; i++) data.Knowledges[i] = 3;
        data.LightSkills.Add(1);
        for (var c = 0; c < 12; c++)
        {
            long id = 5000 + c;
            data.HeroEquips.Add(id);
            var record = new S_Equip { id = id, tempId = 100 + c, lv = 5, use = true };
            record.randAttrs.Add(new S_I1F1 { i1 = 1, f1 = 3 });
            record.randAttrs.Add(new S_I1F1 { i1 = 2, f1 = 0.02f });
            data.Equips[id] = record;
        }
        Mgrs.ModelMgr.PostMsg(data);
        _model = Mgrs.ModelMgr.GetModel<HeroModel>()!;
        _hero = HeroModel.MainHero!;
        _cells = Cells(_hero);
    }

    /// <summary>The change cells a recomputation applies, in its order, with the level and point bases.</summary>
    private static T_i2_f1[] Cells(HeroAttr hero)
    {
        var cells = new List<T_i2_f1>();
        for (var t = 1; t <= 8; t++) cells.Add(new T_i2_f1(t, 0, 40));
        foreach (var s in hero.GetInSkills()) cells.AddRange(s.GetAttrs());
        foreach (var l in hero.GetLightSkills()) cells.AddRange(l.BaseAttrs);
        foreach (var k in hero.GetKnowledges()) cells.AddRange(k.GetAttrs());
        foreach (var e in hero.GetEquips()) if (e != null) cells.AddRange(e.GetAttrs());
        foreach (var suit in new[] { 1, 2 }) cells.AddRange(Mgrs.TableMgr.Get<EquipSuitTemplate>(suit)!.ChangeAttrs);
        return cells.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();

    private int Fresh() => new HeroAttr(_model).GetPower();

    [Benchmark(Baseline = true), BenchmarkCategory("Tables")]
    public int SampleTables() => Fresh();

    [Benchmark, BenchmarkCategory("Tables")]
    public int SetTables() => Fresh();

    [Benchmark, BenchmarkCategory("Tables")]
    public int Tables2500() => Fresh();

    [Benchmark(Baseline = true), BenchmarkCategory("Cells")]
    public float PlainSum()
    {
        Array.Clear(_plus);
        Array.Clear(_mul);
        foreach (var c in _cells)
        {
            if (c.i2 != 0) _mul[c.i1] += c.f1;
            else _plus[c.i1] += c.f1;
        }
        return _plus[0] + _mul[0];
    }

    [Benchmark, BenchmarkCategory("Cells")]
    public int CalBaseAttr()
    {
        _hero.CalBaseAttr();
        return _hero.GetPower();
    }
}
