/*
 * Guards the reuse of entries between runs of HeroAttr.CalBaseAttr, where a kept entry could
 * outlive the data it came from. Login builds a model world from the small tables here and
 * computes the hero twice, so that entries are already being kept. The theory then makes one
 * change, through the model or directly in a record, and compares Print of the same hero with
 * Print of HeroModel.BattleHero. Print writes floats as raw bits, so the smallest difference
 * counts. Two further tests cover entries handed out earlier and the logging of missing rows.
 */
using System.Globalization;
using System.Text;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Game;

namespace Tests.Battle;

/// <summary>
/// The main set recomputed after each kind of change of its inputs holds exactly what a set built fresh from the
/// same state holds: nothing kept from the computation before goes stale.
/// </summary>
[Collection(Collections.World)]
public sealed class HeroAttrRecomputeTests : IDisposable
{
    /// <summary>
    /// Rows only; the {"data":[...]} wrapper is added where a test installs a table itself. Pieces
    /// 50 and 52 share SuitId 1 and 51 has none, so putting 51 in cell 0 or taking 52 off breaks up
    /// the pair. Both cell types have strengthening rows for levels 1 and 2, so a raised level
    /// finds its row.
    /// </summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["LayerTable"] = "{\"ID\":1,\"LayerFactor\":1.5},{\"ID\":2,\"LayerFactor\":2}",
        ["SkillTable"] = "{\"ID\":61,\"InitLayer\":1,\"BattleAttrs\":[{\"i1\":15,\"i2\":0,\"f1\":5}]},{\"ID\":62,\"InitLayer\":1}",
        ["InSkillTable"] = "{\"ID\":41,\"BaseAttrs\":[{\"i1\":1,\"i2\":0,\"f1\":4},{\"i1\":8,\"i2\":0,\"f1\":0.7}]}",
        ["KnowledgeTable"] = "{\"ID\":81},{\"ID\":82}",
        ["KnowledgeLvTable"] =
            "{\"ID\":1,\"HeartId\":81,\"HeartLv\":1,\"ChangeAttrs\":[{\"i1\":0,\"i2\":0,\"f1\":20}]}," +
            "{\"ID\":2,\"HeartId\":81,\"HeartLv\":2,\"ChangeAttrs\":[{\"i1\":0,\"i2\":0,\"f1\":45},{\"i1\":9,\"i2\":1,\"f1\":0.1}]}," +
            "{\"ID\":3,\"HeartId\":82,\"HeartLv\":1,\"ChangeAttrs\":[{\"i1\":7,\"i2\":0,\"f1\":2}]}",
        ["LightSkillTable"] = "{\"ID\":71,\"BaseAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":3}]}",
        ["ItemTable"] = "{\"ID\":50,\"Type\":9},{\"ID\":51,\"Type\":9},{\"ID\":52,\"Type\":9}",
        ["EquipTable"] =
            "{\"ID\":50,\"CellType\":0,\"SuitId\":1,\"ChangeAttrs\":[{\"i1\":25,\"i2\":0,\"f1\":10},{\"i1\":0,\"i2\":1,\"f1\":0.05}]}," +
            "{\"ID\":51,\"CellType\":0,\"ChangeAttrs\":[{\"i1\":25,\"i2\":0,\"f1\":14}]}," +
            "{\"ID\":52,\"CellType\":1,\"SuitId\":1,\"ChangeAttrs\":[{\"i1\":2,\"i2\":0,\"f1\":3}]}",
        ["EquipStrongTable"] =
            "{\"ID\":1,\"CellType\":0,\"StrongLv\":1,\"ChangeAttrs\":[{\"i1\":25,\"i2\":1,\"f1\":0.1}],\"ExAttrs\":[{\"i1\":3,\"i2\":0,\"f1\":1}]}," +
            "{\"ID\":2,\"CellType\":0,\"StrongLv\":2,\"ChangeAttrs\":[{\"i1\":25,\"i2\":1,\"f1\":0.3}],\"ExAttrs\":[{\"i1\":3,\"i2\":0,\"f1\":2}]}," +
            "{\"ID\":3,\"CellType\":1,\"StrongLv\":1,\"ChangeAttrs\":[{\"i1\":2,\"i2\":0,\"f1\":1}]}," +
            "{\"ID\":4,\"CellType\":1,\"StrongLv\":2,\"ChangeAttrs\":[{\"i1\":2,\"i2\":0,\"f1\":2}]}",
        ["EquipAttrTable"] = "{\"ID\":1,\"AttrType\":3,\"CalcFun\":0},{\"ID\":2,\"AttrType\":0,\"CalcFun\":1}",
        ["EquipSuitTable"] = "{\"ID\":1,\"Activitys\":[{\"i1\":2,\"i2\":1}],\"ChangeAttrs\":[{\"i1\":6,\"i2\":0,\"f1\":50}]}",
    };

    private ModelWorld _w = null!;

    /// <summary>
    /// The field is still null if building the world failed, hence the null check.
    /// </summary>
    public void Dispose() => _w?.Dispose();

    private HeroModel HeroModel => _w.Model<HeroModel>();
    private BagModel Bag => _w.Model<BagModel>();

    /// <summary>A level-10 hero with two skills, an inner skill, two knowledge entries, a light skill and two pieces of a suit worn.</summary>
    private HeroAttr Login(string? without = null)
    {
        // With no name given every table is loaded, as no key equals null.
        _w = new ModelWorld(null, Tables.Where(t => t.Key != without).Select(t => (t.Key, t.Value)).ToArray());
        var data = new S2c_GameData { Lv = 10, Hp = 500 };
        // The list must be full length before Piece runs, since a worn piece is written into its
        // slot by index.
        for (var i = 0; i < HeroAttr.EquipSlots; i++) data.HeroEquips.Add(0);
        data.Attrs.Add(new S_I1F1 { i1 = 1, f1 = 4 });
        data.Skills[61] = new S_Skill { id = 61, layerid = 1, lv = 2 };
        data.Skills[62] = new S_Skill { id = 62, layerid = 1, lv = 1 };
        data.InSkills[41] = new S_Skill { id = 41, layerid = 1, lv = 2 };
        data.Knowledges[81] = 1;
        data.Knowledges[82] = 1;
        data.LightSkills.Add(71);
        Piece(data, 1050, 50, 1, 0, worn: true);
        Piece(data, 1052, 52, 1, 1, worn: true);
        Piece(data, 1051, 51, 2, 0, worn: false);
        _w.Login(data);
        var hero = HeroModel.MainHero!;
        hero.CalBaseAttr(); // the second run keeps its entries for the next
        return hero;
    }

    /// <summary>
    /// A worn piece needs both marks, the use flag in its record and its id in the hero's slot. For
    /// an unworn one the cell is ignored, as with 1051. The random attributes refer to rows 1 and 2
    /// of EquipAttrTable.
    /// </summary>
    private static void Piece(S2c_GameData data, long id, int tempId, int lv, int cell, bool worn)
    {
        var record = new S_Equip { id = id, tempId = tempId, lv = lv, use = worn };
        record.randAttrs.Add(new S_I1F1 { i1 = 1, f1 = 3 });
        record.randAttrs.Add(new S_I1F1 { i1 = 2, f1 = 0.02f });
        data.Equips[id] = record;
        if (worn) data.HeroEquips[cell] = id;
    }

    /// <summary>Every value of the set to the bit, with what the screens list of it.</summary>
    private static string Print(HeroAttr h)
    {
        // Raw bits rather than decimal text: two floats that differ in the last place, or 0 and
        // -0, give different strings.
        static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
        var s = new StringBuilder();
        // The attribute types 0 to 26, then currHp, which is added by name. A type outside this
        // list would not be compared.
        foreach (var t in Enumerable.Range(0, 27).Append((int)EAttrType.currHp))
        {
            var a = h.GetAttr((EAttrType)t);
            s.Append(CultureInfo.InvariantCulture, $"{t}:{Bits(a.BaseData)},{Bits(a.ModifyPlusData)},{Bits(a.ModifyMulData)} ");
        }
        s.Append(CultureInfo.InvariantCulture, $"power {h.GetPower()}\n");
        foreach (var k in h.GetSkills()) s.Append(CultureInfo.InvariantCulture, $"skill {k.SkillId} {k.LayerTemp?.ID} {k.SkillLv} {k.AllRepair} {k.Name}\n");
        foreach (var k in h.GetInSkills()) s.Append(CultureInfo.InvariantCulture, $"inskill {k.Template?.ID} {k.LayerTemp?.ID} {k.SkillLv} {k.AllRepair}\n");
        foreach (var k in h.GetKnowledges()) s.Append(CultureInfo.InvariantCulture, $"knowledge {k.Template?.ID} {k.KnowledgeLv} {k.LvTemplate?.ID}\n");
        // Slots with nothing worn are null and are left out of the text.
        foreach (var e in h.GetEquips())
            if (e != null)
                s.Append(CultureInfo.InvariantCulture, $"equip {e.Id} {e.EquipTemp.ID} {e.Lv} {e.LvTemplate?.ID} {e.IsUse} {string.Join(",", e.ExAttrs.Select(x => x.exAttr.ID + "=" + Bits(x.val)))}\n");
        return s.ToString();
    }

    /// <summary>
    /// Each string is both the label of the test run and a key of the switch below, so they must
    /// match exactly. A string without a case changes nothing and fails at the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "another piece worn", "a piece taken off", "a piece strengthened", "a record's level changed in place",
        "a random attribute changed in place", "the worn flag changed in place", "a skill raised a layer",
        "an inner skill levelled up", "a knowledge levelled up", "a skill forgotten", "a table installed late",
        "the tables installed again with other rows",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_recomputation_after_a_change_equals_a_fresh_set(string change)
    {
        // Only the late table is held back, and only for its own row. The hero is then computed
        // with no strengthening rows to find.
        var hero = Login(without: change == "a table installed late" ? "EquipStrongTable" : null);
        var before = Print(hero);
        var record = Bag.GetS_Equip(1050)!;
        switch (change)
        {
            // Both flags are moved before the model is told, so the old piece is off when the new
            // one goes in. This case calls no CalBaseAttr: the model's own methods must bring the
            // set up to date, as in the skill and knowledge cases.
            case "another piece worn":
                record.use = false;
                Bag.GetS_Equip(1051)!.use = true;
                HeroModel.LoadEquip(Bag.GetEquipById(1051)!);
                HeroModel.ChangeHp(500, 0);
                break;
            case "a piece taken off":
                HeroModel.UnloadEquip(Bag.GetEquipById(1052)!);
                HeroModel.ChangeHp(500, 0);
                break;
            case "a piece strengthened":
                // A new record under the same id, with the random attributes carried over so that
                // only the level differs. This replaces the object, where the next case alters the
                // one already known.
                var stronger = new S_Equip { id = 1050, tempId = 50, lv = 2, use = true };
                stronger.randAttrs.AddRange(record.randAttrs);
                Bag.UpdateEquip(stronger);
                HeroModel.MainHero!.CalBaseAttr();
                break;
            case "a record's level changed in place":
                // The record stays the same object, so a check for a replaced record would miss
                // this; the level itself has to be compared.
                Bag.GetS_Equip(1052)!.lv = 2;
                hero.CalBaseAttr();
                break;
            case "a random attribute changed in place":
                // The second random attribute goes from 0.02 to 0.04, while the record and its
                // list stay the same objects.
                record.randAttrs[1].f1 = 0.04f;
                hero.CalBaseAttr();
                break;
            case "the worn flag changed in place":
                // The hero's slot still holds the id; the flag alone must take the piece out of
                // the sums.
                record.use = false;
                hero.CalBaseAttr();
                break;
            case "a skill raised a layer":
                // Layer 1 becomes 2 with the level left at 2, so LayerFactor moves from 1.5 to 2
                // and a comparison of levels alone would see no change.
                HeroModel.SkillLvup(61, 2, 2, 30);
                break;
            case "an inner skill levelled up":
                HeroModel.InSkillLvup(41, 1, 3, 12);
                break;
            case "a knowledge levelled up":
                // Level 2 has its own row: 45 in place of 20, and a second change that level 1
                // lacks.
                HeroModel.KnowlegeLvup(81, 2);
                break;
            case "a skill forgotten":
                HeroModel.FogetSkill(62);
                break;
            case "a table installed late":
                // The rows were looked up and not found during Login, so a remembered miss must
                // not hide them now.
                Mgrs.TableMgr.AddTable(new TextAsset("EquipStrongTable", Encoding.UTF8.GetBytes("{\"data\":[" + Tables["EquipStrongTable"] + "]}")));
                hero.CalBaseAttr();
                break;
            case "the tables installed again with other rows":
                // Puts a 1 in front of each value: 5 becomes 15, 0.7 becomes 10.7 and the factor
                // 1.5 becomes 11.5. The ids stay the same, so only entries still tied to the old
                // rows would give the old numbers.
                Reinstall(Tables.ToDictionary(t => t.Key, t => t.Value.Replace("\"f1\":", "\"f1\":1", StringComparison.Ordinal).Replace("\"LayerFactor\":", "\"LayerFactor\":1", StringComparison.Ordinal)));
                hero.CalBaseAttr();
                break;
        }
        var after = Print(hero);
        // Without this, a change that had no effect would let the comparison below pass for
        // nothing.
        Assert.NotEqual(before, after);
        Assert.Equal(Print(HeroModel.BattleHero!), after);
    }

    /// <summary>A new table manager in place of the one the hero was computed from, loaded with these rows.</summary>
    private void Reinstall(Dictionary<string, string> tables)
    {
        var old = Mgrs.TableMgr;
        // The old manager is unregistered and destroyed, and a frame passes, before Mgrs.TableMgr
        // is asked again; otherwise the rows could land in the old one.
        MsgCenter.Instance.RemoveManager(old);
        SceneObject.Destroy(old.Owner);
        _w.T.Frame();
        var bundle = new AssetBundle("datas/datas", tables.Select(t =>
            new KeyValuePair<string, object>(t.Key, new TextAsset(t.Key, Encoding.UTF8.GetBytes("{\"data\":[" + t.Value + "]}")))));
        var wait = Mgrs.TableMgr.LoadFromBundle(bundle);
        _w.T.PumpUntil(() => wait.IsDone);
        // Makes sure the hero faces a different manager, not the old one filled a second time.
        Assert.NotSame(old, Mgrs.TableMgr);
    }

    [Fact]
    public void Entries_taken_before_a_change_keep_their_old_level()
    {
        var hero = Login();
        var skill = hero.GetSkillByID(61)!;
        var inskill = hero.GetInSkillByTempID(41)!;
        var knowledge = hero.GetKnowledgeByTempID(81)!;
        var piece = hero.GetEquipByPos(0)!;
        var before = Print(hero);
        // With nothing changed, another run must give the same print, so later differences come
        // from the changes alone.
        hero.CalBaseAttr();
        Assert.Equal(before, Print(hero));

        HeroModel.SkillLvup(61, 1, 3, 0);
        HeroModel.InSkillLvup(41, 1, 4, 0);
        HeroModel.KnowlegeLvup(81, 2);
        var stronger = new S_Equip { id = 1050, tempId = 50, lv = 2, use = true };
        Bag.UpdateEquip(stronger);
        hero.CalBaseAttr();

        // A recomputation must put new entries in place of changed ones, not alter those already
        // handed out. The four taken earlier still say 2, 2, 1, 1, while fresh lookups give 3, 4,
        // 2, 2.
        Assert.Equal((2, 2, 1, 1), (skill.SkillLv, inskill.SkillLv, knowledge.KnowledgeLv, piece.Lv));
        Assert.Equal((3, 4, 2, 2), (hero.GetSkillByID(61)!.SkillLv, hero.GetInSkillByTempID(41)!.SkillLv,
            hero.GetKnowledgeByTempID(81)!.KnowledgeLv, hero.GetEquipByPos(0)!.Lv));
        Assert.Equal(Print(HeroModel.BattleHero!), Print(hero));
    }

    [Fact]
    public void A_missing_row_is_logged_at_every_recomputation()
    {
        var hero = Login(without: "KnowledgeLvTable");
        // Login has already logged this line, so the count so far is the base. Exactly one more
        // must come from one more run: a kept miss may not silence the message, nor may it be
        // logged twice.
        var misses = _w.T.Log.Lines.Count(l => l.Text == "Knowledge lv not found id=81,lv=1");
        hero.CalBaseAttr();
        Assert.Equal(misses + 1, _w.T.Log.Lines.Count(l => l.Text == "Knowledge lv not found id=81,lv=1"));
    }
}
