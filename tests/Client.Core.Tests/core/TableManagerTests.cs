/*
 * Drives the table manager through loads and look-ups inside a simulated game world.
 * LoadFromBundle returns a wait object at once, each frame of the world then handles one asset,
 * and the wait ends either done or failed with an error, a table and perhaps a row ID. Once it is
 * done, rows are fetched by ID, by a test function or by a declared RowKey, and the key look-ups
 * are checked against the scans. A load therefore needs its frames pumped before its rows can be
 * asked for.
 */
using System.Text;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test, so each gets its own world and disposes it. The
/// manager is reached through the static Mgrs, and classes in the same collection do not run in
/// parallel with one another.
/// </summary>
[Collection(Collections.World)]
public class TableManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static KeyValuePair<string, object> Text(string name, string json)
        => new(name, new TextAsset(name, Encoding.UTF8.GetBytes(json)));

    private static AssetBundle Bundle(params KeyValuePair<string, object>[] assets) => new("datas/datas", assets);

    /// <summary>
    /// Four assets but three tables, as "itemtable" repeats "ItemTable" in another case. The item
    /// IDs (1, 5, 3) and guide IDs (9, 2, 4) are out of order, so table order can be told from ID
    /// order.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] FourTables =
    {
        Text("ItemTable", "{\"data\":[{\"ID\":1,\"Name\":\"a\",\"Type\":1},{\"ID\":5,\"Name\":\"b\",\"Type\":2},{\"ID\":3,\"Name\":\"c\",\"Type\":2}]}"),
        Text("GuideTable", "{\"data\":[{\"ID\":9,\"nextGuideId\":2},{\"ID\":2},{\"ID\":4}]}"),
        Text("itemtable", "{\"data\":[{\"ID\":1,\"Name\":\"second\"}]}"),
        Text("GameTable", "{\"data\":[{\"ID\":1,\"EnergySpeed\":0.5}]}"),
    };

    [Fact]
    public void Loads_one_table_per_frame_then_unloads_the_bundle()
    {
        // The icon is no text asset, yet it counts as a fifth step of the progress.
        var bundle = Bundle(FourTables.Append(new("icon", new object())).ToArray());
        var tm = Mgrs.TableMgr;
        var wait = tm.LoadFromBundle(bundle);
        // Read before any frame has run, so the first value is 0.
        var seen = new List<float> { wait.Proccess };
        for (var i = 0; i < 4; i++)
        {
            Assert.False(wait.IsDone);
            _t.Frame();
            if (!wait.IsDone) seen.Add(wait.Proccess);
        }
        // Each frame adds a fifth. The fifth frame completes the wait, so the final value is not
        // in the list.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f }, seen);
        _t.Frame();
        Assert.True(wait.IsDone);
        Assert.False(wait.Failed);
        Assert.True(bundle.Unloaded && bundle.UnloadedObjects);
        Assert.Contains(_t.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "load table success,table count=5");

        // The log line above counts the assets (5), while TableCount counts the tables kept: the
        // icon and the second item table are left out.
        Assert.Equal(3, tm.TableCount);
        Assert.Equal("a", tm.Get<ItemTemplate>(1)!.Name); // the first table of a name wins
        Assert.Equal(0.5f, tm.Get<GameTemplate>(1)!.EnergySpeed);
        // Once a load has been made, LoadAsync hands back its wait and starts no other.
        Assert.Same(wait, tm.LoadAsync());
    }

    [Fact]
    public void Progress_reads_quarters_with_four_tables()
    {
        // Without the icon there are four steps of 0.25. The loop samples before each frame and
        // stops when the wait is done, so 1 is not seen.
        var wait = Mgrs.TableMgr.LoadFromBundle(Bundle(FourTables));
        var seen = new List<float>();
        while (!wait.IsDone) { seen.Add(wait.Proccess); _t.Frame(); }
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, seen);
    }

    [Fact]
    public void An_empty_bundle_finishes_at_once()
    {
        // With no assets there is nothing to spread over frames: the wait is done, and the success
        // logged, before any frame runs.
        var empty = Mgrs.TableMgr.LoadFromBundle(Bundle());
        Assert.True(empty.IsDone);
        Assert.False(empty.Failed);
        Assert.True(_t.Log.Contains(LogLevel.Info, "load table success,table count=0"));
    }

    /// <summary>
    /// Each case gives a label, the assets (null for no bundle), the start of the error, and the
    /// table and row ID the wait must name. Only a repeated ID yields a row ID; a row without one
    /// has none to give. In the third case the bad table comes last, after four that load well.
    /// </summary>
    public static TheoryData<string, KeyValuePair<string, object>[]?, string, string?, int?> Broken => new()
    {
        { "no bundle", null, "table bundle datas could not be loaded", null, null },
        { "unreadable", new[] { FourTables[0], Text("TaskTable", "{\"data\":[{\"ID\":1,\"AcceptNpcId\":true}]}") },
            "table TaskTable could not be read: row 1 field \"AcceptNpcId\" expects an integer", "TaskTable", null },
        { "unreadable after others (read ahead)", FourTables.Append(Text("TaskTable", "{\"data\":[{\"ID\":1},{\"ID\":2,\"AcceptNpcId\":true}]}")).ToArray(),
            "table TaskTable could not be read: row 2 field \"AcceptNpcId\" expects an integer", "TaskTable", null },
        { "repeated id", new[] { Text("NpcTable", "{\"data\":[{\"ID\":4},{\"ID\":8},{\"ID\":4}]}"), FourTables[1] },
            "table NpcTable repeats ID 4", "NpcTable", 4 },
        { "row without id", new[] { Text("NpcTable", "{\"data\":[{\"ID\":4},{\"Name\":\"x\"}]}"), FourTables[1] },
            "table NpcTable could not be read: row 2 has no ID", "NpcTable", null },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_load_finishes_the_wait_with_a_failure_naming_the_table(
        string _, KeyValuePair<string, object>[]? assets, string error, string? table, int? id)
    {
        var bundle = assets == null ? null : Bundle(assets);
        var wait = Mgrs.TableMgr.LoadFromBundle(bundle);
        // The longest case has five assets at one per frame, so ten frames are ample.
        _t.PumpUntil(() => wait.IsDone, maxFrames: 10);
        Assert.True(wait.Failed);
        // Only the start is compared, as the message may go on, for example with the row or the
        // line.
        Assert.StartsWith(error, wait.Error);
        Assert.Equal((table, id), (wait.Table, wait.RowId));
        Assert.Contains("load table failed: " + wait.Error, _t.Errors);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text.StartsWith("load table success", StringComparison.Ordinal));
        if (bundle != null) Assert.True(bundle.Unloaded);
        // Two cases have a good table after the bad one. Further frames must neither resume the
        // load nor log the error again.
        _t.Frames(3);
        Assert.Single(_t.Errors);
    }

    /// <summary>
    /// No bundle can be had in this world, so the wait has already failed when LoadAsync returns.
    /// The second call gives the same failed wait without a new attempt, hence a single logged
    /// error.
    /// </summary>
    [Fact]
    public void LoadAsync_returns_one_wait_and_ends_it_when_the_bundle_cannot_be_asked_for()
    {
        var tm = Mgrs.TableMgr;
        var wait = tm.LoadAsync();
        Assert.Same(wait, tm.LoadAsync());
        Assert.True(wait.IsDone);
        Assert.StartsWith("table bundle datas could not be loaded", wait.Error);
        Assert.Single(_t.Errors);
    }

    [Fact]
    public void Look_ups_answer_in_table_order_and_refuse_a_missing_test()
    {
        var tm = Mgrs.TableMgr;
        // Before any load the look-ups answer null or an empty list and do not throw.
        Assert.Null(tm.Get<ItemTemplate>(1));
        Assert.Empty(tm.FindAll<ItemTemplate>());
        Assert.Null(tm.Find<ItemTemplate>(_ => true));

        var wait = tm.LoadFromBundle(Bundle(FourTables));
        Assert.Null(tm.Get<GameTemplate>(1)); // not loaded yet
        _t.PumpUntil(() => wait.IsDone);

        Assert.Null(tm.Get<ItemTemplate>(2));
        Assert.Equal("b", tm.Find<ItemTemplate>(r => r.Type == 2)!.Name);
        // The rows come as 5, 3, the order of the table and not of the IDs.
        Assert.Equal(new[] { 5, 3 }, tm.FindAll<ItemTemplate>(r => r.Type == 2).Select(r => r.ID));
        // For FindAll a null test means every row, whereas Find throws on one, as the last line
        // checks.
        Assert.Equal(new[] { 9, 2, 4 }, tm.FindAll<GuideTemplate>(null).Select(r => r.ID));
        // Each call makes a new list, but the rows in it are the manager's own: a change to the
        // list stays with the caller, a change to a row is seen by everyone.
        Assert.NotSame(tm.FindAll<GuideTemplate>(), tm.FindAll<GuideTemplate>());
        Assert.Same(tm.Get<GuideTemplate>(9), tm.FindAll<GuideTemplate>()[0]);
        Assert.Empty(tm.FindAll<TaskTemplate>());
        Assert.Throws<ArgumentNullException>(() => tm.Find<ItemTemplate>(null!));
    }

    [Fact]
    public void Get_allocates_nothing()
    {
        var tm = Mgrs.TableMgr;
        var wait = tm.LoadFromBundle(Bundle(FourTables));
        _t.PumpUntil(() => wait.IsDone);
        // One hit and one miss beforehand, so that first-call costs stay out of the measurement.
        tm.Get<ItemTemplate>(1);
        tm.Get<ItemTemplate>(404);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        // i % 7 runs over 0 to 6: IDs 1, 3 and 5 are found and the others miss, so both paths are
        // measured.
        for (var i = 0; i < 1000; i++) if (tm.Get<ItemTemplate>(i % 7) != null) found++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(found > 0);
    }
    [Fact]
    public void Key_look_ups_answer_what_the_scans_answer_and_allocate_nothing()
    {
        var tm = Mgrs.TableMgr;
        // Asked before its table is loaded, a key finds nothing and does not throw.
        Assert.Null(tm.Find(RoleTemplate.ByBornSex, (0, 0)));
        Assert.True(tm.FindAll(ShopTemplate.ByShopGoods, (0, 0)).IsEmpty);

        var rnd = new Random(7);
        // IDs run from 1 to n. With 300 rows over 15 pairs of BornType and Sex, most pairs repeat,
        // so it matters which row counts as the first.
        string Rows(int n, Func<int, string> row) => "{\"data\":[" + string.Join(",", Enumerable.Range(1, n).Select(row)) + "]}";
        var wait = tm.LoadFromBundle(Bundle(
            Text("RoleTable", Rows(300, i => $"{{\"ID\":{i},\"BornType\":{rnd.Next(5)},\"Sex\":{rnd.Next(3)}}}")),
            Text("ShopTable", Rows(300, i => $"{{\"ID\":{i},\"shop_type\":{rnd.Next(4)},\"GoodsType\":{rnd.Next(3)}}}"))));
        _t.PumpUntil(() => wait.IsDone);
        // a table taken as it is, indexed as it is installed
        var awards = new RechargeAwardTable();
        for (var i = 1; i <= 20; i++) awards.data.Add(new RechargeAwardTemplate { ID = i, AwardType = i % 3 });
        tm.AddTable(awards);
        var late = new RowKey<RoleTemplate, int>(r => r.Sex); // declared after its table was read

        // Both ranges go past the values in the rows (BornType ends at 4, Sex and GoodsType at 2),
        // so keys without a row are compared too.
        for (var a = 0; a <= 5; a++)
            for (var b = 0; b <= 3; b++)
            {
                // Find by key must give the same object as the scan, the first match in table
                // order. FindAll by key must give the same rows in the same order.
                Assert.Same(tm.Find<RoleTemplate>(r => r.BornType == a && r.Sex == b), tm.Find(RoleTemplate.ByBornSex, (a, b)));
                Assert.Equal(tm.FindAll<ShopTemplate>(r => r.shop_type == a && r.GoodsType == b), tm.FindAll(ShopTemplate.ByShopGoods, (a, b)).ToArray());
            }
        // Of the 20 awards, those with ID 1, 4, 7 up to 19 have AwardType 1, seven rows.
        Assert.Equal(tm.FindAll<RechargeAwardTemplate>(r => r.AwardType == 1), tm.FindAll(RechargeAwardTemplate.ByAwardType, 1).ToArray());
        Assert.Equal(tm.FindAll<RoleTemplate>(r => r.Sex == 2), tm.FindAll(late, 2).ToArray());
        Assert.Null(tm.Find(EquipStrongTemplate.BySlotLevel, (0, 0)));

        // The comparisons above have already run both look-ups, so no separate warm-up is needed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        for (var i = 0; i < 1000; i++)
        {
            if (tm.Find(RoleTemplate.ByBornSex, (i % 6, i % 4)) != null) found++;
            found += tm.FindAll(ShopTemplate.ByShopGoods, (i % 5, i % 4)).Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(found > 0);
    }
}
