using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Bench;

/// <summary>
/// One recomputation of a mid-game hero's set (30 skills, 5 inner skills, 10 knowledge entries, 12 worn pieces in
/// two suits), as it runs on every change of the hero.
/// </summary>
[MemoryDiagnoser]
public class HeroAttrBench
{
    private TestWorld _t = null!;
    private HeroAttr _hero = null!;

    private static string Rows(int from, int count, Func<int, string> row) => string.Join(",", Enumerable.Range(from, count).Select(row));

    private static readonly (string Table, string Rows)[] Tables =
    {
        ("LayerTable", "{\"ID\":1,\"LayerFactor\":1.5}"),
        ("SkillTable", Rows(1, 30, i => $"{{\"ID\":{i},\"InitLayer\":1,\"BattleAttrs\":[{{\"i1\":15,\"i2\":0,\"f1\":5}},{{\"i1\":22,\"i2\":0,\"f1\":0.01}}]}}")),
        ("InSkillTable", Rows(1, 5, i => $"{{\"ID\":{i},\"BaseAttrs\":[{{\"i1\":{i},\"i2\":0,\"f1\":4}},{{\"i1\":8,\"i2\":0,\"f1\":2}}]}}")),
        ("KnowledgeTable", Rows(1, 10, i => $"{{\"ID\":{i}}}")),
        ("KnowledgeLvTable", Rows(1, 10, i => $"{{\"ID\":{i},\"HeartId\":{i},\"HeartLv\":3,\"ChangeAttrs\":[{{\"i1\":0,\"i2\":0,\"f1\":20}},{{\"i1\":{9 + i % 6},\"i2\":0,\"f1\":3}}]}}")),
        ("LightSkillTable", "{\"ID\":1,\"BaseAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":30}]}"),
        ("ItemTable", Rows(100, 12, i => $"{{\"ID\":{i},\"Type\":9}}")),
        ("EquipTable", Rows(100, 12, i =>
            $"{{\"ID\":{i},\"CellType\":{i - 100},\"StrongLv\":3,\"SuitId\":{(i < 106 ? 1 : 2)},\"ChangeAttrs\":[{{\"i1\":{1 + i % 8},\"i2\":0,\"f1\":12}},{{\"i1\":25,\"i2\":0,\"f1\":20}},{{\"i1\":0,\"i2\":1,\"f1\":0.05}}]}}")),
        ("EquipStrongTable", Rows(0, 12, c =>
            $"{{\"ID\":{c + 1},\"CellType\":{c},\"StrongLv\":5,\"ChangeAttrs\":[{{\"i1\":25,\"i2\":0,\"f1\":6}},{{\"i1\":25,\"i2\":1,\"f1\":0.1}}],\"ExAttrs\":[{{\"i1\":3,\"i2\":0,\"f1\":4}}]}}")),
        ("EquipAttrTable", "{\"ID\":1,\"AttrType\":3,\"CalcFun\":0},{\"ID\":2,\"AttrType\":0,\"CalcFun\":1}"),
        ("EquipSuitTable", Rows(1, 2, i =>
            $"{{\"ID\":{i},\"Activitys\":[{{\"i1\":2,\"i2\":1}},{{\"i1\":4,\"i2\":2}},{{\"i1\":6,\"i2\":3}}],\"ChangeAttrs\":[{{\"i1\":0,\"i2\":0,\"f1\":100}},{{\"i1\":1,\"i2\":0,\"f1\":5}},{{\"i1\":7,\"i2\":0,\"f1\":5}}]}}")),
    };

    [GlobalSetup]
    public void Setup()
    {
        _t = new TestWorld();
        foreach (var (table, rows) in Tables)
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
        _hero = HeroModel.MainHero!;
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();

    [Benchmark]
    public int CalBaseAttr()
    {
        _hero.CalBaseAttr();
        return _hero.GetPower();
    }
}
