/*
 * Loads the sample tables and checks that they hold the rows the game needs and that their
 * references resolve. A test starts with Load, which fills the global table manager, and then
 * walks the rows. Need, Opt, All and Attrs look ids up and add a line to a shared list of faults
 * instead of throwing, so one run can report many broken rows; the test must end by asserting that
 * this list is empty. Direct asserts are used where the sample must contain a certain kind of row,
 * and stop at the first failure. TaskTalk, CheckMap and CheckChain hold the longer rules of the
 * reference test.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Tables;

/// <summary>The sample game world in content/tables loads through the table manager and is consistent.</summary>
[Collection(Collections.World)]
public class SampleWorldTests : IDisposable
{
    /// <summary>
    /// Created before the test body and disposed after it; xUnit makes a new instance of the class
    /// for each test, so neither this world nor the fault list is carried over.
    /// </summary>
    private readonly TestWorld _t = new();
    /// <summary>
    /// Collects faults as text. A test that calls the helpers below without asserting at its end
    /// that this is empty would pass whatever they found.
    /// </summary>
    private readonly List<string> _bad = new();
    public void Dispose() => _t.Dispose();

    internal static string TablesFolder() => SampleTables.Folder();

    /// <summary>The skill that copy 314's group names on purpose: a battle skips it.</summary>
    private const int MissingGroupSkill = 399;

    private TableManager Load() => SampleTables.Load(_t);

    /// <summary>
    /// Reads the global manager, so it gives the sample's rows only after Load has run in the same
    /// test.
    /// </summary>
    private static TableManager Tm => Mgrs.TableMgr;

    /// <summary>
    /// The reference is mandatory: 0 is looked up like any other id and reported when no row has
    /// it. The text in from should name the row and column, as it is all the report says about the
    /// place.
    /// </summary>
    private void Need<T>(string from, int id) where T : BaseData
    {
        if (Tm.Get<T>(id) == null) _bad.Add($"{from}: no {typeof(T).Name} {id}");
    }

    /// <summary>
    /// For columns where 0 means no reference. Other values, negative ones too, must have a row.
    /// </summary>
    private void Opt<T>(string from, int id) where T : BaseData
    {
        if (id != 0) Need<T>(from, id);
    }

    /// <summary>
    /// A 0 inside the list is reported as well, so callers whose lists use 0 for an empty slot
    /// filter it out first.
    /// </summary>
    private void All<T>(string from, IEnumerable<int> ids) where T : BaseData
    {
        foreach (var id in ids) Need<T>(from, id);
    }

    /// <summary>
    /// Takes bare attribute ids; callers with id and value pairs pass the i1 half.
    /// </summary>
    private void Attrs(string from, IEnumerable<int> types) => All<AttrTemplate>(from, types);

    [Fact]
    public void Every_table_is_present_and_loads()
    {
        var tm = Load();
        // The count is checked in the manager, in the folder's file names and in the log line, so
        // adding a table means changing the number in both places here.
        Assert.Equal(46, tm.TableCount);
        // Both sides are sorted the same way, so only the names matter: a missing file fails, and
        // so does a stray JSON file.
        Assert.Equal(TableFormat.TableNames.Order(StringComparer.Ordinal),
            Directory.GetFiles(TablesFolder(), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        Assert.True(_t.Log.Contains(LogLevel.Info, "load table success,table count=46"));
        // One known value shows that the rows' contents were read, not just the files counted.
        Assert.Equal(120, tm.Get<GameTemplate>(1)!.EnergyRegainSeconds);
    }

    [Fact]
    public void Holds_a_small_playable_world()
    {
        var tm = Load();
        var maps = tm.FindAll<MapTemplate>();
        // Single demands exactly one match and returns it, so a second normal map with CanKill 0
        // would break this test. The same holds for the wild map below.
        var town = Assert.Single(maps, m => m.MapType == (int)EmapType.normal && m.CanKill == 0);
        Assert.NotEmpty(town.Configs.npcs);
        var wild = Assert.Single(maps, m => m.MapType == (int)EmapType.normal && m.CanKill == 1);
        var c = wild.Configs;
        Assert.True(c.monsters.Count > 0 && c.boxes.Count > 0 && c.collections.Count > 0 && c.explores.Count > 0 && c.transpoints.Count > 0);
        Assert.NotEmpty(tm.FindAll<RaidTemplate>());
        Assert.NotEmpty(tm.FindAll<TravelTemplate>());
        Assert.Contains(tm.FindAll<TaskTemplate>(), t => t.TaskType == 0);
        Assert.Contains(tm.FindAll<TaskTemplate>(), t => t.TaskType == 1);
        Assert.NotEmpty(tm.FindAll<TitleTemplate>());
        Assert.Contains(tm.FindAll<ShopTemplate>(), s => s.shop_type == 1);
        Assert.NotNull(tm.Get<VipTemplate>(1));
        Assert.NotEmpty(tm.FindAll<SignTemplate>());
        Assert.NotEmpty(tm.FindAll<EmailTemplate>());
        Assert.Contains(tm.FindAll<RoleTemplate>(), r => r.Sex == 0);
        Assert.Contains(tm.FindAll<RoleTemplate>(), r => r.Sex == 1);
        // The ids must be 0 to 26 without a gap and in this order in the table.
        Assert.Equal(Enumerable.Range(0, 27), tm.FindAll<AttrTemplate>().Select(a => a.ID));
        // The description of a quality holds a colour: a hash sign and six lowercase hex digits.
        // "#FF0000" would fail, "#ff0000" passes.
        Assert.All(tm.FindAll<QualityTemplate>(), q => Assert.Matches("^#[0-9a-f]{6}$", q.Description));
        var game = tm.Get<GameTemplate>(1)!;
        // The guide with condition 0 must point at the very task a new game begins with, or guide
        // and main task would start apart.
        Assert.Equal(game.InitMainTaskId, tm.Find<GuideTemplate>(g => g.condition == 0)!.intParam);
        Assert.Equal("友好", FriendTemplate.GradeOf(499)!.Name);
    }

    [Fact]
    public void The_towns_layout_holds_every_kind_of_map_item()
    {
        var tm = Load();
        var town = tm.Get<MapTemplate>(1)!.Configs;
        var npcTypes = town.npcs.Select(n => tm.Get<NpcTemplate>(n.id)!.NpcType).ToHashSet();
        // The first argument is the required subset; the town may hold further types.
        Assert.Superset(new HashSet<int> { 0, 2, 3, 4 }, npcTypes);
        // a fixed chest, a random slot, a chest whose hours never come
        Assert.Contains(town.boxes, b => b.id != 0 && tm.Get<BoxTemplate>(b.id)!.StartTime <= tm.Get<BoxTemplate>(b.id)!.EndTime);
        Assert.Contains(town.boxes, b => b.id == 0);
        Assert.Contains(town.boxes, b => b.id != 0 && tm.Get<BoxTemplate>(b.id)!.StartTime > tm.Get<BoxTemplate>(b.id)!.EndTime);
        Assert.Contains(town.collections, c => tm.Get<CollectionTemplate>(c.id)!.DayMaxNum > 0);
        Assert.Contains(town.explores, e => e.eid != 0);
        Assert.Contains(town.explores, e => e.eid == 0);
        // a portal to a point of the town landing outside every portal's tile, and one with a model elsewhere
        var inner = Assert.Single(town.transpoints, t => t.mapId == 1);
        var point = Assert.Single(town.pospoints, p => p.uid == inner.posId);
        // More than 1 apart on one axis is enough. For a point at (6.5, 5), a portal at (5, 5)
        // passes with 1.5 on x, while one at (6, 4.5) fails with 0.5 on both.
        Assert.All(town.transpoints, t => Assert.True(Math.Abs(t.pos.x - point.pos.x) > 1 || Math.Abs(t.pos.y - point.pos.y) > 1));
        Assert.Contains(town.transpoints, t => t.mapId != 1 && t.haveModel);
    }

    [Fact]
    public void Holds_every_item_kind_equipment_cell_suit_tier_and_goods_kind_the_models_read()
    {
        var tm = Load();
        var types = tm.FindAll<ItemTemplate>().Select(i => i.Type).ToHashSet();
        // Further item types are allowed, but these must each occur.
        Assert.Superset(new HashSet<int> { 1, 9, 10, 11, 12, 13, 14, 16, 19, 22, 28 }, types);
        // Here the match is exact: cells 0 to 11, none missing and none beyond.
        Assert.Equal(Enumerable.Range(0, 12), tm.FindAll<EquipTemplate>().Select(e => e.CellType).Distinct().Order());
        // One and the same row must have both lists filled; two rows with one each would not do.
        Assert.Contains(tm.FindAll<EquipStrongTemplate>(), s => s.ExAttrs.Count > 0 && s.ChangeAttrs.Count > 0);
        Assert.Equal(new[] { 0, 1 }, tm.FindAll<EquipAttrTemplate>().Select(a => a.CalcFun).Distinct().Order());
        // A single suit must have exactly the pairs (2, 1) and (4, 3), in that order, together
        // with three or more ChangeAttrs.
        Assert.Contains(tm.FindAll<EquipSuitTemplate>(), s => s.Activitys.Select(a => (a.i1, a.i2)).SequenceEqual(new[] { (2, 1), (4, 3) }) && s.ChangeAttrs.Count >= 3);
        // A book of each kind must carry its own ID as IntParam. As the reference test resolves
        // IntParam to a skill, book and skill then share one number.
        foreach (var type in new[] { EItemType.skillbook, EItemType.inskillbook, EItemType.lightskillbook })
            Assert.Contains(tm.FindAll<ItemTemplate>(), i => i.Type == (int)type && i.IntParam == i.ID);
        Assert.All(tm.FindAll<LightSkillTemplate>(), l => Assert.NotEmpty(l.BaseAttrs));

        var recharge = tm.FindAll<ShopTemplate>(s => s.shop_type == 0 && s.GoodsType == (int)EShopType.recharge);
        Assert.True(recharge.Count >= 2 && recharge.All(s => s.Name.Length > 0));
        var shop1 = tm.FindAll<ShopTemplate>(s => s.shop_type == 1);
        Assert.Contains(shop1, s => s.day_buy_count > 0);
        Assert.Contains(shop1, s => s.total_buy_count > 0);
        // A good without limits: neither count is above 0 and no time window applies. The
        // neighbouring lines ask for one good of each limited kind.
        Assert.Contains(shop1, s => s.day_buy_count <= 0 && s.total_buy_count <= 0 && s.IsLimitTime != 1);
        Assert.Contains(shop1, s => s.IsLimitTime == 1 && s.StartTime < s.EndTime);
        Assert.Equal(new[] { 0, 1 }, tm.FindAll<RechargeAwardTemplate>().Select(r => r.AwardType).Distinct().Order());
    }

    [Fact]
    public void The_sample_roles_login_data_names_rows_and_records_that_exist()
    {
        var tm = Load();
        // The roles come from the local world's own folder, not from the tables, so both sets of
        // data have to be kept in step.
        var world = LocalWorld.WorldData.Load(Path.Combine(Repo.Content(), LocalWorld.LocalServices.WorldFolder));
        // Role choice shows each sample role's realm.
        foreach (var (id, r) in world.Roles)
            if (tm.Get<PowerStateTemplate>(r.Lv) == null) _bad.Add($"role {id}: no realm row {r.Lv}");
        // A newly created role is added under the key "new" and has to pass the same checks as the
        // stored ones.
        foreach (var (id, role) in world.Roles.Append(new("new", world.NewRole())))
        {
            var at = "role " + id;
            // Asserted at once instead of collected. Twelve matches the equipment cells 0 to 11,
            // which index this list.
            Assert.True(role.HeroEquips.Count >= 12, at + ": fewer than 12 equipment cells");
            // There may be no more loadouts than rows in the quality table.
            Assert.InRange(role.LoadSkills.Count, 0, tm.FindAll<QualityTemplate>().Count);
            // Each loadout holds two skill ids, i1 and i2, and 0 is an empty slot. The rest must
            // be among the role's learned skills.
            foreach (var slot in role.LoadSkills.SelectMany(p => new[] { p.i1, p.i2 }).Where(s => s != 0))
                if (!role.Skills.ContainsKey(slot)) _bad.Add($"{at}: loadout skill {slot} not learned");
            All<ItemTemplate>(at + " bag", role.Bags.Concat(role.Stores).Select(b => b.tempId));
            All<EquipTemplate>(at + " equips", role.Equips.Values.Concat(role.StoreEquips.Values).Select(e => e.tempId));
            All<EquipAttrTemplate>(at + " extras", role.Equips.Values.Concat(role.StoreEquips.Values).SelectMany(e => e.randAttrs).Select(r => r.i1));
            // A piece of equipment is stored twice, as a bag entry and as a record in Equips under
            // the same id. An entry with an unknown tempId is passed over here, having been
            // reported by the item check above.
            foreach (var b in role.Bags.Where(b => tm.Get<ItemTemplate>(b.tempId)?.Type == (int)EItemType.equipment))
                if (!role.Equips.ContainsKey(b.id)) _bad.Add($"{at}: bag piece {b.id} without its record");
            foreach (var b in role.Stores.Where(b => tm.Get<ItemTemplate>(b.tempId)?.Type == (int)EItemType.equipment))
                if (!role.StoreEquips.ContainsKey(b.id)) _bad.Add($"{at}: stored piece {b.id} without its record");
            // The index is the cell and the value is the id of the piece in it, 0 for none. If
            // cell 3 holds 41, then Equips must have 41, marked as in use, with a template whose
            // CellType is 3.
            for (var cell = 0; cell < role.HeroEquips.Count; cell++)
            {
                var worn = role.HeroEquips[cell];
                if (worn == 0) continue;
                // The order of the conditions matters: e is only read once the lookup has
                // succeeded.
                if (!role.Equips.TryGetValue(worn, out var e) || !e.use || tm.Get<EquipTemplate>(e.tempId)?.CellType != cell)
                    _bad.Add($"{at}: cell {cell} wears {worn}, not a worn piece of that cell");
            }
            // A custom skill is described by the role's own record, any other by a table row, so
            // the flag decides where to look.
            foreach (var s in role.Skills.Values)
                if (s.isCustom ? !role.CustomSkills.ContainsKey(s.id) : tm.Get<SkillTemplate>(s.id) == null) _bad.Add($"{at}: skill {s.id} has no row or record");
            All<InSkillTemplate>(at + " inner skills", role.InSkills.Keys);
            All<LightSkillTemplate>(at + " light skills", role.LightSkills);
            // Levels are found by the pair of knowledge and level, not by the row's ID.
            foreach (var (k, lv) in role.Knowledges)
                if (tm.Find<KnowledgeLvTemplate>(r => r.HeartId == k && r.HeartLv == lv) == null) _bad.Add($"{at}: knowledge {k} level {lv}");
            All<TitleTemplate>(at + " titles", role.Titles.Keys);
            // Both counters are keyed by shop row, the total and the daily one.
            All<ShopTemplate>(at + " purchases", role.GoodsCounts.Keys.Concat(role.GoodsDayCounts.Keys));
            All<ItemTemplate>(at + " mail", role.Emails.SelectMany(m => m.Enclosure.Keys));
        }
        Assert.Empty(_bad);
    }

    [Fact]
    public void Battle_rows_build_whole_attribute_sets()
    {
        var tm = Load();
        // The pattern also fails on a missing row, so a realm that is absent is reported by the
        // same line.
        foreach (var id in new[] { 1, 2, 3 })
            if (tm.Get<PowerStateTemplate>(id) is not { Attrs.Count: > 0, SkillLv: > 0, ActionPoint: > 0 }) _bad.Add($"realm {id}: no attributes, skill level or action points");
        // Written as a negated comparison so that NaN is caught too, for which a plain "not above
        // 0" test would be false. The power is worked out by the attribute class itself, not read
        // from the row.
        foreach (var r in tm.FindAll<CopyTemplate>())
            if (!(r.AttrFactor > 0) || new NpcAttr(r).GetPower() <= 0) _bad.Add($"copy {r.ID}: an opponent without power");
        Assert.Contains(tm.FindAll<CopyTemplate>(), r => r.ImportAttrs.Exists(a => a.i2 != 0));
        foreach (var r in tm.FindAll<LayerTemplate>())
            if (!(r.LayerFactor > 0)) _bad.Add($"layer {r.ID}: no LayerFactor");
        // Builds each skill at level 1 on its initial layer, the lowest state it can be given
        // here, and expects some attributes from it.
        foreach (var r in tm.FindAll<SkillTemplate>())
            if (new SkillAttrNormal(new S_Skill { id = r.ID, layerid = r.InitLayer, lv = 1 }).GetAttrs().Count == 0) _bad.Add($"skill {r.ID}: no battle attributes");
        Assert.Contains(tm.FindAll<SkillTemplate>(), r => r.BattleAttrs.Exists(a => a.i1 == (int)EAttrType.critRate));
        // A custom skill borrows the animation of a normal one, so the first skill in the table
        // serves for all of them.
        var anim = tm.FindAll<SkillTemplate>()[0].ID;
        foreach (var r in tm.FindAll<CustomSkillTemplate>())
        {
            // The dictionary key 1 must equal the skill's id, as the record belonging to the skill
            // is handed over under it.
            var custom = new SkillAttrCustom(new S_Skill { id = 1, layerid = r.InitLayer, lv = 1, isCustom = true },
                new Dictionary<int, S_CustomSkill> { [1] = new() { customId = r.ID, animId = anim, name = "n" } });
            // The name was set to "n", so the leading colour tag must have been added by the
            // attribute class.
            if (custom.GetAttrs().Count == 0 || !custom.Name.StartsWith("<color=#", StringComparison.Ordinal)) _bad.Add($"custom skill {r.ID}: no battle attributes or quality colour");
        }
        foreach (var r in tm.FindAll<InSkillTemplate>())
            if (new InSkillAttr(r.ID).GetAttrs().Count == 0) _bad.Add($"inner skill {r.ID}: no base attributes");
        // Checks each level from the first usable one: with init_lv 0 and MaxLv 3 these are 1, 2
        // and 3.
        foreach (var r in tm.FindAll<KnowledgeTemplate>())
            for (var lv = Math.Max(1, r.init_lv); lv <= r.MaxLv; lv++)
                if (new KnowledgeAttr(r.ID, lv).GetAttrs().Count == 0) _bad.Add($"knowledge {r.ID} level {lv}: no attributes");
        // The loop above would pass on an empty table, so the table is checked for rows
        // separately.
        Assert.NotEmpty(tm.FindAll<KnowledgeTemplate>());
        // Comes after the loops, so that errors logged while the attribute sets were built count
        // as well.
        Assert.Empty(_t.Errors);
        Assert.Empty(_bad);
    }

    [Fact]
    public void Shop_zero_sells_recharge_goods_with_a_price_and_a_name_for_the_paid_toast()
    {
        Load();
        var goods = Tm.FindAll<ShopTemplate>(s => s.shop_type == 0);
        // Assert.All accepts an empty list, so the count has to be checked first.
        Assert.True(goods.Count >= 2);
        Assert.All(goods, g => Assert.Equal((int)EShopType.recharge, g.GoodsType));
        Assert.All(goods, g => Assert.True(g.money_val > 0 && g.Name.Length > 0));
    }

    [Fact]
    public void Every_reference_between_tables_resolves()
    {
        var tm = Load();
        foreach (var r in tm.FindAll<ItemTemplate>())
        {
            var at = $"item {r.ID}";
            Opt<ShopTemplate>(at + " quickShopId", r.quickShopId);
            All<ItemTemplate>(at + " Items", r.Items.Select(i => i.i1));
            // ComposeId is only held to a row when the item can be composed; otherwise its value
            // is not looked at.
            if (r.CanCompose == 1) Need<ItemTemplate>(at + " ComposeId", r.ComposeId);
            // The type decides which table IntParam points into. Equipment is different: it uses
            // no parameter and shares its own ID with its row in the equipment table.
            switch ((EItemType)r.Type)
            {
                case EItemType.skillbook: Need<SkillTemplate>(at + " IntParam", r.IntParam); break;
                case EItemType.inskillbook: Need<InSkillTemplate>(at + " IntParam", r.IntParam); break;
                case EItemType.lightskillbook: Need<LightSkillTemplate>(at + " IntParam", r.IntParam); break;
                case EItemType.equipment: Need<EquipTemplate>(at + " equipment", r.ID); break;
            }
        }
        foreach (var r in tm.FindAll<EquipTemplate>())
        {
            var at = $"equip {r.ID}";
            // The other half of the pairing checked for items above: an equipment row needs an
            // item with the same ID and the equipment type.
            if (tm.Get<ItemTemplate>(r.ID)?.Type != (int)EItemType.equipment) _bad.Add(at + ": no equipment item of that ID");
            All<EquipAttrTemplate>(at + " EquipAttrId", r.EquipAttrId);
            Opt<EquipSuitTemplate>(at + " SuitId", r.SuitId);
            Need<PowerStateTemplate>(at + " RequireLv", r.RequireLv);
            Attrs(at + " ChangeAttrs", r.ChangeAttrs.Select(a => a.i1));
            // Strengthening rows are found by slot and level together, so a piece whose pair is
            // missing could not be looked up.
            if (tm.Find<EquipStrongTemplate>(s => s.CellType == r.CellType && s.StrongLv == r.StrongLv) == null)
                _bad.Add(at + ": no strengthening row of its slot and level");
        }
        foreach (var r in tm.FindAll<EquipAttrTemplate>()) Need<AttrTemplate>($"equip attr {r.ID}", r.AttrType);
        foreach (var r in tm.FindAll<EquipStrongTemplate>())
        {
            // A 0 is fine for the material, but not inside NextLuckIds, where each entry must be
            // an item.
            Opt<ItemTemplate>($"strong {r.ID} NextMatId", r.NextMatId);
            All<ItemTemplate>($"strong {r.ID} NextLuckIds", r.NextLuckIds);
            Attrs($"strong {r.ID} attrs", r.ChangeAttrs.Concat(r.ExAttrs).Select(a => a.i1));
        }
        foreach (var r in tm.FindAll<EquipSuitTemplate>()) Attrs($"suit {r.ID}", r.ChangeAttrs.Select(a => a.i1));
        foreach (var r in tm.FindAll<ShopTemplate>()) Opt<ItemTemplate>($"shop {r.ID}", r.intParam1);
        foreach (var r in tm.FindAll<RechargeAwardTemplate>()) All<ItemTemplate>($"recharge award {r.ID}", r.Items.Select(i => i.i1));
        foreach (var r in tm.FindAll<VipTemplate>()) All<ItemTemplate>($"vip {r.ID}", r.AwardItems.Select(i => i.i1));
        foreach (var r in tm.FindAll<SignTemplate>())
        {
            Need<ItemTemplate>($"sign {r.ID}", r.ItemId);
            // 0 ends the sequence of sign rows; whether it loops is checked further down.
            Opt<SignTemplate>($"sign {r.ID} NextId", r.NextId);
        }
        foreach (var r in tm.FindAll<EmailTemplate>()) All<ItemTemplate>($"mail {r.ID}", r.enclosure.Select(i => i.i1));
        foreach (var r in tm.FindAll<ExchangeTemplate>()) Need<ItemTemplate>($"exchange {r.ID}", r.ItemId);

        foreach (var r in tm.FindAll<SkillTemplate>())
        {
            var at = $"skill {r.ID}";
            Need<QualityTemplate>(at, r.Quality);
            Need<LayerTemplate>(at + " InitLayer", r.InitLayer);
            Need<LayerTemplate>(at + " MaxLayer", r.MaxLayer);
            // MainAttackTypes are bare attribute ids, while BattleAttrs are pairs with the id in
            // i1; joined, they take one check.
            Attrs(at, r.MainAttackTypes.Concat(r.BattleAttrs.Select(a => a.i1)));
            Opt<ItemTemplate>(at + " NextLayerItemId", r.NextLayerItemId);
            All<BuffTemplate>(at + " Buffs", r.Buffs);
            Need<PowerStateTemplate>(at + " StudyPowerState", r.StudyPowerState);
            Opt<InSkillTemplate>(at + " SuitInSkillId", r.SuitInSkillId);
        }
        foreach (var r in tm.FindAll<CustomSkillTemplate>())
        {
            var at = $"custom skill {r.ID}";
            // Several columns share one label here, so a report tells them apart only by table
            // name and id.
            Need<QualityTemplate>(at, r.Quality);
            Need<LayerTemplate>(at, r.InitLayer);
            Need<LayerTemplate>(at, r.MaxLayer);
            Opt<ItemTemplate>(at + " NextLayerItemId", r.NextLayerItemId);
            All<BuffTemplate>(at, r.ContanerBuffs);
            All<InSkillTemplate>(at, r.Inskills);
            Attrs(at, r.MainAttackTypes.Concat(r.BattleAttrs.Select(a => a.i1)));
        }
        foreach (var r in tm.FindAll<InSkillTemplate>())
        {
            var at = $"inner skill {r.ID}";
            Need<QualityTemplate>(at, r.Quality);
            Need<LayerTemplate>(at, r.InitLayerId);
            Need<LayerTemplate>(at, r.MaxLayerId);
            Opt<ItemTemplate>(at + " NextLayerItemId", r.NextLayerItemId);
            // These buffs are pairs with the id in i1, unlike the bare ids in a skill's Buffs.
            All<BuffTemplate>(at, r.Buffs.Select(b => b.i1));
            Need<PowerStateTemplate>(at, r.StudyPowerState);
            Attrs(at, r.BaseAttrs.Concat(r.SuitAttrs).Select(a => a.i1));
        }
        foreach (var r in tm.FindAll<LightSkillTemplate>())
        {
            Need<QualityTemplate>($"light skill {r.ID}", r.Quality);
            Attrs($"light skill {r.ID}", r.BaseAttrs.Select(a => a.i1));
        }
        // The last layer has NextLayerId 0.
        foreach (var r in tm.FindAll<LayerTemplate>()) Opt<LayerTemplate>($"layer {r.ID}", r.NextLayerId);
        // Type 100 is a change of the current hit points, not an attribute of the table.
        foreach (var r in tm.FindAll<BuffTemplate>()) Attrs($"buff {r.ID}", r.ChangeAttrs.Select(a => a.i1).Where(t => t != (int)EAttrType.currHp));
        foreach (var r in tm.FindAll<PowerStateTemplate>()) Attrs($"realm {r.ID}", r.Attrs.Select(a => a.i1));
        foreach (var r in tm.FindAll<KnowledgeLvTemplate>())
        {
            Need<KnowledgeTemplate>($"knowledge level {r.ID}", r.HeartId);
            Opt<ItemTemplate>($"knowledge level {r.ID}", r.MaterialId);
            Attrs($"knowledge level {r.ID}", r.ChangeAttrs.Select(a => a.i1));
        }
        foreach (var r in tm.FindAll<HeroTemplate>())
        {
            var at = $"hero {r.ID}";
            // A hero may be without a school, but not without a skill, an inner skill and a light
            // skill.
            Opt<SchoolTemplate>(at, r.SchoolId);
            Need<SkillTemplate>(at, r.SkillId);
            Need<InSkillTemplate>(at, r.InSkillId);
            Need<LightSkillTemplate>(at, r.LightSkillId);
            All<EquipTemplate>(at + " Equipments", r.Equipments);
            Attrs(at, r.Attrs.Select(a => a.i1));
        }
        foreach (var r in tm.FindAll<RoleTemplate>()) Need<HeroTemplate>($"role {r.ID}", r.HeroId);
        foreach (var r in tm.FindAll<CopyTemplate>())
        {
            var at = $"copy {r.ID}";
            Need<NpcTemplate>(at, r.NpcId);
            Need<PowerStateTemplate>(at, r.PowerState);
            All<ItemTemplate>(at + " AwardItems", r.AwardItems.Select(i => i.i1));
            Attrs(at, r.ImportAttrs.Select(a => a.i1));
            // The groups are flattened into one list. One id is left out because its row is
            // missing on purpose; without this filter the test would fail on correct data.
            All<SkillTemplate>(at + " SkillIds", r.SkillIds.SelectMany(g => g.list).Where(id => id != MissingGroupSkill));
        }
        foreach (var r in tm.FindAll<LevelTemplate>())
        {
            Need<CopyTemplate>($"floor {r.ID}", r.CopyId);
            Need<PowerStateTemplate>($"floor {r.ID}", r.PowerStateId);
            Opt<LevelTemplate>($"floor {r.ID} NextId", r.NextId);
        }

        foreach (var r in tm.FindAll<MapTemplate>()) CheckMap(r);
        foreach (var r in tm.FindAll<NpcTemplate>())
        {
            var at = $"npc {r.ID}";
            Opt<SchoolTemplate>(at, r.SchoolId);
            All<TalkTemplate>(at + " talks", r.DeadTalks.Concat(r.LifeTalks));
            All<NpcTemplate>(at + " FriendIds", r.FriendIds);
            // Monsters must name a copy row; for other kinds 0 is allowed.
            if (r.NpcType is (int)ENpcType.monster or (int)ENpcType.bossMonster) Need<CopyTemplate>(at + " CopyId", r.CopyId);
            else Opt<CopyTemplate>(at + " CopyId", r.CopyId);
            // For both boss kinds IntParam is a lamp row. For other kinds it is not checked here.
            if (r.NpcType is (int)ENpcType.bossNpc or (int)ENpcType.bossMonster) Need<LampTemplate>(at + " IntParam", r.IntParam);
        }
        foreach (var r in tm.FindAll<BoxTemplate>())
        {
            All<ItemTemplate>($"box {r.ID}", r.Items.Select(i => i.i1));
            All<ChoiceTemplate>($"box {r.ID}", r.ChoiceIds);
        }
        foreach (var r in tm.FindAll<CollectionTemplate>())
        {
            Need<ItemTemplate>($"collection {r.ID}", r.ItemId);
            All<ChoiceTemplate>($"collection {r.ID}", r.ChoiceIds);
        }
        foreach (var r in tm.FindAll<ExploreTemplate>()) Need<ItemTemplate>($"explore {r.ID}", r.ItemId);
        foreach (var r in tm.FindAll<RaidTemplate>())
        {
            var at = $"raid {r.ID}";
            Opt<NpcTemplate>(at + " BossId", r.BossId);
            Need<NpcTemplate>(at + " NpcId", r.NpcId);
            Need<TalkTemplate>(at + " TalkId", r.TalkId);
            All<MapTemplate>(at + " MapIds", r.MapIds);
            // The link must hold both ways: a map listed by a raid has to name that raid. A map
            // that does not exist is skipped, since the line above has reported it.
            foreach (var m in r.MapIds)
                if (tm.Get<MapTemplate>(m) is { } map && map.RaidId != r.ID) _bad.Add($"{at}: map {m} is not its raid map");
            All<ItemTemplate>(at + " AwardItems", r.AwardItems.Select(i => i.i1));
            Need<PowerStateTemplate>(at + " OpenLv", r.OpenLv);
            Opt<LampTemplate>(at + " LampId", r.LampId);
            All<NpcTemplate>(at + " NpcIds", r.NpcIds);
            if (r.CanSweep == 1) Need<ItemTemplate>(at + " SweepItemId", r.SweepItemId);
            // Weekdays run from 0 to 6, so a Sunday written as 7 is reported.
            if (r.OpenWeeks.Exists(d => d is < 0 or > 6)) _bad.Add(at + ": a weekday outside 0 to 6");
        }
        foreach (var r in tm.FindAll<TravelTemplate>())
        {
            Need<TravelAreaTemplate>($"travel {r.ID}", r.AreaId);
            Need<PowerStateTemplate>($"travel {r.ID}", r.NeedLv);
            All<ItemTemplate>($"travel {r.ID}", r.AwardItems.Select(i => i.i1));
        }
        foreach (var r in tm.FindAll<SchoolAwardTemplate>())
        {
            Need<EmailTemplate>($"school award {r.ID}", r.EmailId);
            Opt<NpcTemplate>($"school award {r.ID}", r.BossId);
        }

        foreach (var r in tm.FindAll<TalkTemplate>())
        {
            var at = $"talk {r.ID}";
            Need<NpcTemplate>(at + " NpcId", r.NpcId);
            Opt<TalkTemplate>(at + " NextTalkId", r.NextTalkId);
            All<ChoiceTemplate>(at + " Choices", r.Choices);
            // Zero and negative values pass unchecked, whereas Opt would report a -1.
            if (r.NeedSchoolId > 0) Need<SchoolTemplate>(at + " NeedSchoolId", r.NeedSchoolId);
        }
        foreach (var r in tm.FindAll<ChoiceTemplate>())
        {
            var at = $"choice {r.ID} IntParam";
            // The action decides what the parameter refers to, and a trade uses its list instead.
            // Action types not named here are not checked, so a new one that refers to a row needs
            // its own case.
            switch ((EChoiceActionType)r.ActionType)
            {
                case EChoiceActionType.talk: Need<TalkTemplate>(at, r.IntParam); break;
                case EChoiceActionType.acceptTask or EChoiceActionType.finishTask or EChoiceActionType.acceptDayTask:
                    Need<TaskTemplate>(at, r.IntParam); break;
                case EChoiceActionType.copy or EChoiceActionType.qiecuo or EChoiceActionType.juedou: Need<CopyTemplate>(at, r.IntParam); break;
                case EChoiceActionType.enterRaid: Need<RaidTemplate>(at, r.IntParam); break;
                case EChoiceActionType.trade: All<ShopTemplate>($"choice {r.ID} ListParam", r.ListParam); break;
            }
        }
        foreach (var r in tm.FindAll<TaskTemplate>())
        {
            var at = $"task {r.ID}";
            Opt<TaskTemplate>(at + " NextTaskId", r.NextTaskId);
            Opt<TaskTemplate>(at + " PreMainTaskId", r.PreMainTaskId);
            Opt<NpcTemplate>(at + " AcceptNpcId", r.AcceptNpcId);
            Opt<NpcTemplate>(at + " FinishNpcId", r.FinishNpcId);
            Opt<NpcTemplate>(at + " UnfinishNpcId", r.UnfinishNpcId);
            // Each talk is checked against the npc of the same stage, as the speaker must be the
            // one the player is sent to.
            TaskTalk(at + " AcceptTalkId", r.AcceptTalkId, r.AcceptNpcId);
            TaskTalk(at + " FinishTalkId", r.FinishTalkId, r.FinishNpcId);
            TaskTalk(at + " UnfinishTalkId", r.UnfinishTalkId, r.UnfinishNpcId);
            // The optional check above lets 0 pass; with FinishType 1 the finishing npc becomes
            // mandatory.
            if (r.FinishType == 1) Need<NpcTemplate>(at + " FinishNpcId", r.FinishNpcId);
            Need<PowerStateTemplate>(at + " MinPowerState", r.MinPowerState);
            Opt<PowerStateTemplate>(at + " FilterMinLv", r.FilterMinLv);
            Opt<PowerStateTemplate>(at + " FilterMaxLv", r.FilterMaxLv);
            All<ItemTemplate>(at + " AwardItems", r.AwardItems.Select(i => i.i1));
            if (r.Shool > 0) Need<SchoolTemplate>(at + " Shool", r.Shool);
            // IntParam changes its table with the condition: an npc for killing and talking, a
            // collection row for gathering.
            if (r.ConditionType == (int)EFinishConditionType.killmonster) Need<NpcTemplate>(at + " IntParam", r.IntParam);
            if (r.ConditionType == (int)EFinishConditionType.collection) Need<CollectionTemplate>(at + " IntParam", r.IntParam);
            if (r.ConditionType == (int)EFinishConditionType.talk) Need<NpcTemplate>(at + " IntParam", r.IntParam);
        }
        // Only loops are looked for here. A next id without a row ends the walk quietly and is
        // reported by the Opt checks instead.
        CheckChain(tm.FindAll<GuideTemplate>(), g => g.nextGuideId, "guide");
        CheckChain(tm.FindAll<TaskTemplate>(), t => t.NextTaskId, "task");
        CheckChain(tm.FindAll<SignTemplate>(), s => s.NextId, "sign");
        CheckChain(tm.FindAll<LevelTemplate>(), l => l.NextId, "floor");
        foreach (var r in tm.FindAll<GuideTemplate>())
        {
            // Only for condition 0 is the parameter known to be a task, so other guides are left
            // alone.
            if (r.condition == 0) Need<TaskTemplate>($"guide {r.ID} intParam", r.intParam);
            Opt<GuideTemplate>($"guide {r.ID} nextGuideId", r.nextGuideId);
        }

        var game = tm.Get<GameTemplate>(1);
        Assert.NotNull(game);
        // The city is matched against the maps' CityId, not their ID, hence a search instead of
        // Need.
        if (!tm.FindAll<MapTemplate>().Exists(m => m.CityId == game.BornCityId)) _bad.Add("game BornCityId: no map of that city");
        All<ItemTemplate>("game InitItems", game.InitItems.Select(i => i.i1));
        Need<LevelTemplate>("game LevelId", game.LevelId);
        Need<TaskTemplate>("game InitMainTaskId", game.InitMainTaskId);
        Assert.Equal(10, game.LunjinAwardGolds.Count);

        var grades = tm.FindAll<FriendTemplate>();
        // Starts at 1 because each grade is compared with the one before it, in table order. After
        // a grade ending at 99 the next must begin at 100: 99 would overlap and 101 leave a gap.
        for (var i = 1; i < grades.Count; i++)
            if (grades[i].MinVal != grades[i - 1].MaxVal + 1) _bad.Add($"friend {grades[i].ID}: grades overlap or leave a gap");

        Assert.Empty(_bad);
    }

    /// <summary>
    /// Checks that a task's talk exists and is spoken by the given npc. No talk, 0, needs no npc,
    /// but a talk beside npc 0 is reported unless the talk itself names 0.
    /// </summary>
    private void TaskTalk(string at, int talkId, int npcId)
    {
        if (talkId == 0) return;
        Need<TalkTemplate>(at, talkId);
        // A missing talk does not match the pattern, so it is reported once, by Need, and not a
        // second time here.
        if (Tm.Get<TalkTemplate>(talkId) is { } talk && talk.NpcId != npcId) _bad.Add($"{at}: talk {talkId} is spoken by npc {talk.NpcId}, not {npcId}");
    }

    /// <summary>
    /// Checks one map's row and the items laid out on it. Teleporters reach into other maps, so the
    /// tables must be fully loaded before it is called.
    /// </summary>
    private void CheckMap(MapTemplate r)
    {
        var at = $"map {r.ID}";
        Need<AreaTemplate>(at, r.AreaId);
        Opt<RaidTemplate>(at + " RaidId", r.RaidId);
        All<ItemTemplate>(at + " random items", r.ExpoloreItems.Concat(r.BoxItems));
        var c = r.Configs;
        All<NpcTemplate>(at + " npcs", c.npcs.Concat(c.monsters).Select(n => n.id));
        All<CollectionTemplate>(at + " collections", c.collections.Select(n => n.id));
        // A chest with id 0 or a circle with eid 0 is a slot for the day's random ones.
        All<BoxTemplate>(at + " boxes", c.boxes.Where(n => n.id != 0).Select(n => n.id));
        All<ExploreTemplate>(at + " explores", c.explores.Where(e => e.eid != 0).Select(e => e.eid));
        // The kinds have different classes, so they are cast to their common base before being
        // joined. A uid must be unique across all these kinds within one map; the same uid on two
        // maps is no fault.
        var uids = c.npcs.Concat(c.monsters).Concat(c.collections).Concat(c.boxes).Cast<MC_B>()
            .Concat(c.explores).Concat(c.transpoints).Concat(c.pospoints).Select(b => b.uid).ToList();
        foreach (var dup in uids.GroupBy(u => u).Where(g => g.Count() > 1)) _bad.Add($"{at}: uid {dup.Key} used twice");
        foreach (var p in c.transpoints)
        {
            // Without the target map there is no list of points to search, so the teleporter is
            // reported and left.
            if (Tm.Get<MapTemplate>(p.mapId) is not { } target) { _bad.Add($"{at} teleporter {p.uid}: no map {p.mapId}"); continue; }
            // posId is the uid of a point on the target map, not on the map the teleporter stands
            // on.
            if (!target.Configs.pospoints.Exists(q => q.uid == p.posId)) _bad.Add($"{at} teleporter {p.uid}: map {p.mapId} has no point {p.posId}");
        }
    }

    /// <summary>
    /// Follows the next ids from each row and reports a start whose walk meets a row twice. With 1
    /// to 2, 2 to 3 and 3 back to 2, the walk from 1 collects 1, 2, 3 and fails on the second 2.
    /// The walk ends at next id 0 or at an id without a row.
    /// </summary>
    private void CheckChain<T>(List<T> rows, Func<T, int> next, string what) where T : BaseData
    {
        foreach (var start in rows)
        {
            // A new set for each start, so rows shared by two chains are not taken for a loop; a
            // real loop is reported once for each row leading into it.
            var seen = new HashSet<int>();
            for (var row = start; row != null; row = next(row) == 0 ? null : rows.Find(x => x.ID == next(row)))
                if (!seen.Add(row.ID)) { _bad.Add($"{what} {start.ID}: its chain loops"); break; }
        }
    }

    /// <summary>
    /// One match per kind is enough: an item of type 12 for normal skills and one of type 14 for
    /// inner skills, whose ID, IntParam and skill id are all the same number.
    /// </summary>
    [Fact]
    public void Forgotten_skills_find_their_books_under_their_own_ids_and_a_changed_sex_has_a_role_row()
    {
        Load();
        // the forget replies toast the item row of the skill's id
        foreach (var (type, skillIds) in new[] { (12, Tm.FindAll<SkillTemplate>().Select(r => r.ID)), (14, Tm.FindAll<InSkillTemplate>().Select(r => r.ID)) })
            Assert.Contains(Tm.FindAll<ItemTemplate>(), i => i.Type == type && i.IntParam == i.ID && skillIds.Contains(i.ID));
        // Sex 2 lies outside the 0 and 1 that the test for other players asks of each born type,
        // so this row needs a check of its own.
        var eunuch = Tm.Find<RoleTemplate>(r => r.BornType == 1 && r.Sex == 2);
        Assert.NotNull(eunuch);
        Assert.Equal(0, eunuch!.CreateShow);
    }

    [Fact]
    public void The_town_and_wild_map_rows_match_their_scenes_tile_layers()
    {
        var tm = Load();
        var town = tm.Get<MapTemplate>(1)!;
        var wild = tm.Get<MapTemplate>(2)!;
        // Compared as tuples, so a failure shows the values side by side. The last one is the
        // number of music entries.
        Assert.Equal((2, 1, 0, 2), (town.FogType, town.NeedSyncMove, town.CanKill, town.Bgm.Count));
        Assert.Equal((1, 0, 1), (wild.FogType, wild.NeedSyncMove, wild.CanKill));
        foreach (var (map, folder) in new[] { (town, "town"), (wild, "wild") })
        {
            // A layer is a text file with one line per row of tiles and one character per tile.
            var ground = File.ReadAllLines(Path.Combine(Repo.Content(), "scenes", folder, map.SceneName + "_ground.txt"));
            // Map size is tiles times tile size, compared to three decimals to allow for rounding.
            Assert.Equal(map.MapWidth, ground[0].Length * MapLayers.Tile, 3);
            Assert.Equal(map.MapHeight, ground.Length * MapLayers.Tile, 3);
            var walls = File.ReadAllLines(Path.Combine(Repo.Content(), "scenes", folder, map.SceneName + "_0.txt"));
            // The wall layer must have the ground's size, because the lookup below takes its row
            // from the ground's height and reads it in the walls.
            Assert.Equal((ground.Length, ground[0].Length), (walls.Length, walls[0].Length));
            foreach (var p in map.Configs.npcs.Concat(map.Configs.monsters).Select(n => n.pos).Append(map.Configs.bron).Concat(map.Configs.pospoints.Select(p => p.pos)))
            {
                // Dividing by the tile size and cutting off the fraction gives the column.
                var x = (int)(p.x / MapLayers.Tile);
                // The file's first line is the top of the map while y grows upwards, so the row is
                // counted from the end: with 50 lines, a y in the lowest tile row gives 49, and
                // one in the fifth gives 45.
                var row = ground.Length - 1 - (int)(p.y / MapLayers.Tile);
                // A dot marks a free tile; any other character counts as a wall.
                Assert.True(walls[row][x] == '.', $"{map.SceneName}: ({p.x}, {p.y}) stands in a wall");
            }
        }
    }

    [Fact]
    public void Battle_samples_cover_every_kind_and_their_assets_ship()
    {
        var tm = Load();
        // The battle samples are the copies with ids 300 to 399, and the three checks below look
        // only among these.
        var copies = tm.FindAll<CopyTemplate>().Where(c => c.ID is >= 300 and < 400).ToList();
        Assert.Contains(copies, c => c.Bgms.Count == 0);
        Assert.Contains(copies, c => c.SkillIds.Count == 0);
        Assert.Contains(copies, c => c.SkillIds.Exists(g => g.list.Contains(MissingGroupSkill)));
        // Keeps the deliberate gap open: giving this id a row would leave no sample for a group
        // that names a missing skill.
        Assert.Null(tm.Get<SkillTemplate>(MissingGroupSkill));
        var buffs = tm.FindAll<BuffTemplate>();
        // The value max is left out as it needs no buff; a newly added state fails here until a
        // sample buff uses it.
        foreach (var state in Enum.GetValues<EBuffStateType>().Where(s => s != EBuffStateType.max))
            Assert.Contains(buffs, b => b.BuffStateType == (int)state);
        // One loop serves three columns, each of which must show the values 0, 1 and 2 somewhere
        // in the table.
        foreach (var v in new[] { 0, 1, 2 })
        {
            Assert.Contains(buffs, b => b.PileCount == v);
            Assert.Contains(buffs, b => b.EffetType == v);
            Assert.Contains(buffs, b => b.IsDeBuff == v);
        }
        Assert.Contains(buffs, b => b.Icon == "none");
        Assert.Contains(tm.FindAll<MapTemplate>(), m => m.NeedSyncMove == 0);
        Assert.Contains(tm.FindAll<MapTemplate>(), m => m.NeedSyncMove == 1);
        Assert.Contains(tm.FindAll<SkillTemplate>(), s => s.SuitInSkillId != 0 && s.Buffs.Count > 0);

        // Every background, battle music and effect a battle loads is a shipped bundle or asset.
        var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content(), "bundles.json"),
            System.Text.Encoding.UTF8), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // Bundles are keyed as group and name joined by a slash, the form in which the checks
        // below put together their "textures/" and "sounds/" names.
        var bundles = manifest.RootElement.GetProperty("bundles").EnumerateArray()
            .Select(e => e.GetProperty("group").GetString() + "/" + e.GetProperty("name").GetString()).ToHashSet();
        foreach (var m in tm.FindAll<MapTemplate>().Where(m => !string.IsNullOrEmpty(m.BackGroundImage)))
            if (!bundles.Contains("textures/" + m.BackGroundImage)) _bad.Add($"map {m.ID}: no background bundle {m.BackGroundImage}");
        // A copy without music passes, since its list has nothing to look up.
        foreach (var c in tm.FindAll<CopyTemplate>())
            foreach (var music in c.Bgms)
                if (!bundles.Contains("sounds/" + music)) _bad.Add($"copy {c.ID}: no music bundle {music}");
        // The whole double suffix is cut off, as removing just the extension would leave
        // "slash.template" instead of "slash".
        var effects = Directory.GetFiles(Path.Combine(Repo.Content(), "effects"), "*.template.json").Select(f => Path.GetFileName(f)[..^".template.json".Length]).ToHashSet();
        // Both effects are required of the battle sample skills, ids 300 to 399; an empty name is
        // reported too.
        foreach (var s in tm.FindAll<SkillTemplate>().Where(s => s.ID is >= 300 and < 400))
            foreach (var e in new[] { s.ReleaseEffect, s.HitEffect })
                if (!effects.Contains(e)) _bad.Add($"skill {s.ID}: no effect {e}");
        Assert.Empty(_bad);
    }

    [Fact]
    public void Other_players_have_a_template_a_role_row_for_each_born_type_and_sex_and_a_role_to_be_hated_or_fought_by()
    {
        var tm = Load();
        var rows = tm.FindAll<RoleTemplate>();
        // The born types are taken from the table itself, so a new one must bring rows for both
        // sexes.
        foreach (var born in rows.Select(r => r.BornType).Distinct())
            foreach (var sex in new[] { 0, 1 })
                if (!rows.Any(r => r.BornType == born && r.Sex == sex)) _bad.Add($"no role row for born type {born} sex {sex}");
        // Body and portrait are both looked for in the head_icon folder, and kind only serves to
        // tell them apart in the report.
        foreach (var r in rows)
            foreach (var (kind, sprite) in new[] { ("body", r.Body), ("portrait", r.HeadIcon) })
                if (!File.Exists(Path.Combine(Repo.Content(), "sprites", "head_icon", sprite + ".sprite.json"))) _bad.Add($"role row {r.ID}: no {kind} sprite {sprite}");
        // The item screens draw every item's icon from the same bundle.
        foreach (var item in tm.FindAll<ItemTemplate>().Where(i => !string.IsNullOrEmpty(i.Icon)))
            if (!File.Exists(Path.Combine(Repo.Content(), "sprites", "head_icon", item.Icon + ".sprite.json"))) _bad.Add($"item {item.ID}: no icon sprite {item.Icon}");

        var template = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content(), "prefabs", "otherPlayer.template.json"))).RootElement;
        Assert.Equal(MapTemplates.OtherPlayer, template.GetProperty("name").GetString());
        // The children must have these names in this order, with no others among them.
        Assert.Equal(new[] { "txt_name", "txt_title", "isBattle" }, template.GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString()));

        var world = LocalWorld.WorldData.Load(Path.Combine(Repo.Content(), LocalWorld.LocalServices.WorldFolder));
        // Role choice shows each sample role's realm.
        foreach (var (id, r) in world.Roles)
            if (tm.Get<PowerStateTemplate>(r.Lv) == null) _bad.Add($"role {id}: no realm row {r.Lv}");
        // This role must exist under exactly this key, or the lookup throws before the checks are
        // reached.
        var role = world.Roles["20001"];
        Assert.NotEmpty(role.HatePlayers);
        // Need and not Opt, because an enemy school of 0 would leave the sample without the case
        // this test asks for.
        Need<SchoolTemplate>("the sample role's enemy school", role.EnemySchoolId);
        Assert.Empty(_bad);
    }
}
