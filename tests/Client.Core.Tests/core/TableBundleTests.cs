/*
 * Loads a bundle of JSON tables through TableMgr and checks how failures surface. Each test runs
 * with a small and a large bundle, since the loader reads them by different routes but must report
 * the same outcome. TablesBundle builds the bytes, Ship puts them in the shipped files and readies
 * the world, and frames are then pumped until the wait is done.
 */
using Engine;
using KelFramework;
using TestKit;
using Tests.Assets;

namespace Tests.Core;

/// <summary>The table bundle through the loader queue: read in its frame when small, on a worker when large.</summary>
[Collection(Collections.World)]
public class TableBundleTests : IDisposable
{
    private readonly AssetWorld _t = new();
    public void Dispose() => _t.Dispose();

    // Random bytes do not compress: the padding decides on which side of the inline size the bundle falls.
    private static byte[] Padding(bool large)
    {
        // Twice the inline limit forces the large case over it; the fixed seed keeps the bytes the
        // same between runs.
        var bytes = new byte[large ? AssetLoader.InlineReadBytes * 2 : 1024];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    private static byte[] TablesBundle(bool large) => new BundleWriter()
        .AddText("GuideTable", "{\"data\":[{\"ID\":9},{\"ID\":2}]}")
        .AddText("ItemTable", "{\"data\":[{\"ID\":1,\"Name\":\"a\"}]}")
        .AddText("GameTable", "{\"data\":[{\"ID\":1,\"EnergySpeed\":0.5}]}")
        .AddText("TaskTable", "{\"data\":[{\"ID\":1},{\"ID\":2,\"AcceptNpcId\":true}]}")
        .AddText("NpcTable", "{\"data\":[{\"ID\":4}]}")
        .AddBytes("padding", Padding(large))
        .ToBytes();

    private void Ship(byte[] datas)
    {
        // Stops the test if the inline limit and the 100,000-byte mark disagree about this
        // bundle's size, because the small and large cases might then no longer cover both routes.
        if (datas.Length > AssetLoader.InlineReadBytes != (datas.Length > 100_000)) throw new InvalidOperationException("padding misjudged");
        new BundleSet().Add("datas", "datas", datas, "d").WriteTo(_t.Shipped);
        _t.Ready();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bad_table_fails_the_load_in_its_own_frame_after_the_tables_before_it(bool large)
    {
        Ship(TablesBundle(large));
        var wait = Mgrs.TableMgr.LoadAsync();
        var seen = new List<(float Progress, bool Done)>();
        // Ends the loop with a failure after 200 frames, so a load that never finishes cannot hang
        // the run.
        var bound = new FrameBound(_t.World, 200, "the load's end");
        while (!wait.IsDone)
        {
            bound.Step();
            _t.Frame();
            seen.Add((wait.Proccess, wait.IsDone));
            if (!wait.IsDone) Thread.Sleep(2); // the worker's time between frames
        }

        Assert.Equal("table TaskTable could not be read: row 2 field \"AcceptNpcId\" expects an integer, not a truth value (line 1)", wait.Error);
        Assert.Equal("TaskTable", wait.Table);
        // the three tables before it installed one a frame, the failure on the next frame
        var progress = seen.SkipWhile(s => s.Progress == 0).ToList();
        // Frames at zero progress are dropped first, as their number depends on the worker. The
        // failing frame keeps the progress at 2/6 and sets only the done flag.
        Assert.Equal(new[] { (1f / 6, false), (2f / 6, false), (2f / 6, true) }, progress);
        Assert.Equal(new[] { "load table failed: " + wait.Error }, _t.Errors);
        Assert.NotNull(Mgrs.TableMgr.Get<ItemTemplate>(1));
        // Tables installed before the failure stay readable, but those after it are never
        // installed.
        Assert.Null(Mgrs.TableMgr.Get<NpcTemplate>(4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_bundle_fails_the_load_as_one_that_cannot_be_read(bool large)
    {
        var whole = TablesBundle(large);
        var damaged = whole[..^10];
        // Reading the same cut bytes directly supplies the expected message, so the test does not
        // repeat its wording.
        var why = Assert.Throws<InvalidDataException>(() => BundleArchive.Read("datas/datas", damaged)).Message;
        Ship(damaged);
        var wait = Mgrs.TableMgr.LoadAsync();
        _t.PumpUntil(() => wait.IsDone, maxFrames: 200);

        Assert.Equal("table bundle datas could not be loaded", wait.Error);
        // The order matters: the archive's reason comes first, then the loader's report, then the
        // table manager's.
        Assert.Equal(new[] { why, "datas/datas未加载成功", "load table failed: table bundle datas could not be loaded" }, _t.Errors);
        Assert.Equal(0, Mgrs.TableMgr.TableCount);
    }
}
