/*
 * Checks how item ids and server records become item entities, and how the bag and the warehouse
 * change as entries come and go. Every test starts from the same login data, which the constructor
 * sends into a world built on small JSON tables. A piece of equipment is held in two places under
 * one id: an entry in the item list and a record in a dictionary. Many of the checks follow
 * whether both places change together.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

[Collection(Collections.World)]
public class BagModelTests : IDisposable
{
    /// <summary>
    /// The Type of an item picks its entity: 9 is equipment, 12, 14 and 16 are the three kinds of
    /// book, and 10 and 13 stay plain items. A book's IntParam is the id of the skill row it
    /// teaches. Item 39 is typed as equipment but has no equipment row, for the failing case.
    /// </summary>
    internal static readonly (string, string)[] ItemTables =
    {
        ("ItemTable",
            "{\"ID\":1,\"Type\":1},{\"ID\":2,\"Type\":10},{\"ID\":3,\"Type\":13},{\"ID\":30,\"Type\":9},{\"ID\":31,\"Type\":9}," +
            "{\"ID\":40,\"Type\":12,\"IntParam\":40},{\"ID\":41,\"Type\":14,\"IntParam\":41},{\"ID\":42,\"Type\":16,\"IntParam\":42},{\"ID\":39,\"Type\":9}"),
        ("EquipTable",
            "{\"ID\":30,\"CellType\":0,\"StrongLv\":1,\"ChangeAttrs\":[{\"i1\":3,\"i2\":0,\"f1\":10},{\"i1\":3,\"i2\":1,\"f1\":0.2},{\"i1\":4,\"i2\":1,\"f1\":0.5}]}," +
            "{\"ID\":31,\"CellType\":3,\"StrongLv\":0,\"ChangeAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":4},{\"i1\":5,\"i2\":0,\"f1\":2},{\"i1\":6,\"i2\":1,\"f1\":-1},{\"i1\":6,\"i2\":1,\"f1\":-0.5},{\"i1\":6,\"i2\":0,\"f1\":8}]}"),
        ("EquipStrongTable",
            "{\"ID\":1,\"CellType\":0,\"StrongLv\":1,\"ChangeAttrs\":[{\"i1\":3,\"i2\":1,\"f1\":0.3}],\"ExAttrs\":[{\"i1\":7,\"i2\":0,\"f1\":1}]}," +
            "{\"ID\":2,\"CellType\":0,\"StrongLv\":2,\"ChangeAttrs\":[{\"i1\":3,\"i2\":0,\"f1\":1}]}," +
            "{\"ID\":3,\"CellType\":3,\"StrongLv\":0,\"ChangeAttrs\":[{\"i1\":5,\"i2\":0,\"f1\":1}]}"),
        ("EquipAttrTable", "{\"ID\":1,\"AttrType\":8,\"CalcFun\":0},{\"ID\":2,\"AttrType\":3,\"CalcFun\":1}"),
        ("SkillTable", "{\"ID\":40}"),
        ("InSkillTable", "{\"ID\":41}"),
        ("LightSkillTable", "{\"ID\":42}"),
    };

    private readonly ModelWorld _w = new(null, ItemTables);
    private BagModel Bag => _w.Model<BagModel>();
    private StoreModel Store => _w.Model<StoreModel>();

    private static S_BagItem Entry(long id, int temp, int num) => new() { id = id, tempId = temp, num = num };
    internal static S_Equip Equip(long id, int temp, int lv = 1, bool use = false, params (int Row, float Val)[] extras)
    {
        var e = new S_Equip { id = id, tempId = temp, lv = lv, use = use };
        foreach (var (row, val) in extras) e.randAttrs.Add(new S_I1F1 { i1 = row, f1 = val });
        return e;
    }

    public BagModelTests()
    {
        var data = new S2c_GameData { BagCount = 20 };
        data.Bags.AddRange(new[] { Entry(1, 1, 3), Entry(2, 1, 2), Entry(3, 30, 9), Entry(4, 40, 1), Entry(5, 2, 1) });
        // Record 3 has an entry in the bag, while record 6 is in use and has none. Record 8
        // belongs to the warehouse only.
        data.Equips[3] = Equip(3, 30);
        data.Equips[6] = Equip(6, 31, lv: 0, use: true);
        data.StoreEquips[8] = Equip(8, 30);
        data.Stores.Add(Entry(8, 30, 1));
        _w.Login(data);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_factory_gives_each_item_kind_its_entity()
    {
        // An entity made from a template id alone has no server record behind it, so its id and
        // count are 0 and it has no extras.
        var eq = Assert.IsType<EquipEntity>(ItemEntity.CreateItem(30));
        Assert.Equal((1, false, 0, 0L, 0), (eq.Lv, eq.IsUse, eq.ExAttrs.Count, eq.Id, eq.Count));
        Assert.Equal(1, eq.LvTemplate!.ID);
        Assert.Equal(40, Assert.IsType<SkillBookEntity>(ItemEntity.CreateItem(40)).SkillTemp!.ID);
        Assert.Equal(41, Assert.IsType<InSkillBookEntity>(ItemEntity.CreateItem(41)).InSkillTemp!.ID);
        Assert.Equal(42, Assert.IsType<LightSkillBookEntity>(ItemEntity.CreateItem(42)).LightSkillTemp!.ID);
        Assert.Equal(typeof(ItemEntity), ItemEntity.CreateItem(2)!.GetType());
        Assert.Equal(typeof(ItemEntity), ItemEntity.CreateItem(3)!.GetType());

        Assert.Null(ItemEntity.CreateItem(77));
        Assert.True(_w.T.Log.Contains(Engine.LogLevel.Warning, "ItemTemplate id not found id=77"));
        Assert.Null(ItemEntity.CreateItem(39)); // equipment without its equipment row
        Assert.True(_w.T.Log.Contains(Engine.LogLevel.Warning, "EquipTemplate id not found id=39"));
    }

    [Fact]
    public void An_equipment_record_gives_count_one_its_level_row_and_its_extras()
    {
        // Extra row 2 has attribute type 3 and row 1 has type 8; row 99 doesn't exist and is
        // dropped, while the order of the rest is kept. Level 2 with CellType 0 finds
        // strengthening row 2, and level 9 below finds none.
        var e = new EquipEntity(Equip(9, 30, lv: 2, use: true, (2, 0.1f), (99, 1f), (1, 5f)));
        Assert.Equal((9L, 1, 2, true), (e.Id, e.Count, e.Lv, e.IsUse));
        Assert.Equal(2, e.LvTemplate!.ID);
        Assert.Equal(new[] { (3, 0.1f), (8, 5f) }, e.ExAttrs.Select(x => (x.exAttr.AttrType, x.val)));
        Assert.Null(new EquipEntity(Equip(10, 30, lv: 9)).LvTemplate);
    }

    [Fact]
    public void Stacks_change_in_place_and_go_at_zero()
    {
        Bag.AddItems(new List<S_BagItem> { Entry(7, 1, 4) });
        // Three stacks of item 1 are added up: 3 + 2 + 4 = 9.
        Assert.Equal(9, Bag.GetItemNum(1));
        Assert.Equal(0, Bag.GetItemNum(99));

        // One call covers four cases: entry 2 changes both its template and its number, entries 1
        // and 7 go because their numbers are 0 and -1, and the unknown id 50 is not added.
        Bag.UpdateItems(new List<S_BagItem> { Entry(2, 2, 5), Entry(1, 1, 0), Entry(7, 1, -1), Entry(50, 1, 3) });
        Assert.Equal(new[] { (2L, 2, 5), (3L, 30, 9), (4L, 40, 1), (5L, 2, 1) }, Bag.Bags.Select(b => (b.id, b.tempId, b.num)));
    }

    [Fact]
    public void Queries_build_entities_from_the_bag_and_its_records()
    {
        var items = Bag.GetItems();
        Assert.Equal(new[] { 1L, 2, 3, 4, 5 }, items.Select(i => i.Id));
        var piece = Assert.IsType<EquipEntity>(items[2]);
        // The bag entry says 9, but equipment built from its record counts as one.
        Assert.Equal(1, piece.Count);
        Assert.IsType<SkillBookEntity>(items[3]);
        Assert.Equal(new[] { 3L }, Bag.GetItems(i => i is EquipEntity).Select(i => i.Id));

        // The equipment query reads the records, so piece 6, in use and without a bag entry, is
        // listed too.
        Assert.Equal(new[] { (3L, false), (6L, true) }, Bag.GetEquips().Cast<EquipEntity>().Select(e => (e.Id, e.IsUse)));
        // Lookup by id uses the bag entry alone: even for equipment it gives a plain item with the
        // entry's number, 9.
        var plain = Bag.GetItemById(3)!;
        Assert.Equal((typeof(ItemEntity), 9), (plain.GetType(), plain.Count));
        Assert.NotNull(Bag.GetEquipById(6));
        Assert.Null(Bag.GetEquipById(8));
        Assert.Same(Bag.Equips[6], Bag.GetS_Equip(6));

        // The new entry is skipped with a warning, so the count stays at 5 although the bag now
        // holds six entries.
        Bag.Bags.Add(Entry(11, 30, 1)); // equipment entry without its record
        Assert.Equal(5, Bag.GetItems().Count);
        Assert.True(_w.T.Log.Contains(Engine.LogLevel.Warning, "equip record not found id=11"));
    }

    [Fact]
    public void Removing_and_adding_equipment()
    {
        // With false the equipment record survives the removal of its item; with true, below, the
        // entry and the record both go.
        Bag.RemoveItem(3, false);
        Assert.True(Bag.Equips.ContainsKey(3));
        Bag.Bags.Add(Entry(3, 30, 1));
        Bag.RemoveItem(3, true);
        Assert.False(Bag.Equips.ContainsKey(3) || Bag.Bags.Exists(b => b.id == 3));
        Bag.RemoveItem(new List<long> { 1, 2 });
        Assert.Equal(new[] { 4L, 5 }, Bag.Bags.Select(b => b.id));

        var first = Equip(20, 30);
        // Adding a single piece under an id already held keeps the first record, whereas adding a
        // list replaces it and the log holds a warning.
        Bag.AddEquip(first);
        Bag.AddEquip(Equip(20, 31));
        Assert.Same(first, Bag.Equips[20]);
        var replacing = Equip(20, 31);
        Bag.AddEquips(new List<S_Equip> { replacing, Equip(21, 30) });
        Assert.Same(replacing, Bag.Equips[20]);
        Assert.True(_w.T.Log.Contains(Engine.LogLevel.Warning, "equip already held, replaced id=20"));
        // An update changes only records already held: 22 is ignored and 21 takes template 31.
        Bag.UpdateEquips(new List<S_Equip> { Equip(22, 30), Equip(21, 31) });
        Assert.False(Bag.Equips.ContainsKey(22));
        Assert.Equal(31, Bag.Equips[21].tempId);

        var equips = Bag.Equips;
        Bag.Extend(30, 2);
        // Clearing the bag with an empty list leaves the equipment dictionary the same object and
        // the two size values as they were.
        Bag.ClearBag(new List<S_BagItem>());
        Assert.Same(equips, Bag.Equips);
        Assert.Equal((30, 2), (Bag.BagCount, Bag.ExCount));
    }

    [Fact]
    public void The_warehouse_keeps_its_own_records()
    {
        Assert.IsType<EquipEntity>(Assert.Single(Store.GetItems()));
        var stored = Store.StoreEquips[8];
        // Entry 8 is already stored, so its record must stay the same object; entry 12 is new.
        Store.PutInItems(new List<S_BagItem> { Entry(8, 30, 1), Entry(12, 1, 2) }, new List<S_Equip> { Equip(8, 31) });
        Assert.Same(stored, Store.StoreEquips[8]);
        // Taking out 8 removes its entry and its record, and the unknown id 99 is passed over.
        Store.PutOutItems(new List<long> { 8, 99 });
        Assert.Equal(new[] { 12L }, Store.Stores.Select(s => s.id));
        Assert.Empty(Store.StoreEquips);
        Store.Extend(40);
        Assert.Equal(40, Store.StoreCount);
    }
}
