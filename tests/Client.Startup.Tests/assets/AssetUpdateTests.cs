/*
 * Runs the whole resource update against a local server. Check starts LoadAsync and pumps frames
 * until an update is offered, the work is done or it has failed; Download then accepts the offer
 * and pumps until success or a new failure message. Tests set up the shipped folder, the stored
 * folder and the server first, because LoadAsync compares their lists. Results are read from the
 * bus messages, the log, a snapshot of the stored files and the text of loaded bundles. A failed
 * update must leave the stored files as they were.
 */
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Assets;

[Collection(Collections.World)]
public class AssetUpdateTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the manifest test puts the world of the next start here while the
    /// server stays the same.
    /// </summary>
    private AssetWorld _t = new();
    private readonly ResourceServer _server = new();
    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    private static BundleSet Shipped() => new BundleSet { Version = "1.0.0" }
        .Text("configs", "string", "old string", "s1")
        .Text("sounds", "dl", "old music", "m1")
        .Text("uis", "login", "old login", "l1");

    /// <summary>
    /// Compared with Shipped, string and login have new hashes, main is new and dl keeps m1. That
    /// makes three bundles to fetch, and the manifest None makes four files.
    /// </summary>
    private static BundleSet Remote() => new BundleSet { Version = "1.0.1" }
        .Text("configs", "string", "new string", "s2")
        .Text("sounds", "dl", "old music", "m1")
        .Text("uis", "login", "new login", "l2")
        .Text("uis", "main", "new main", "n1");

    private AsyncWait Check()
    {
        var wait = _t.Mgr.LoadAsync(_server.BaseUrl);
        // Stopping at the offer matters: the wait cannot finish before UpdateAsset is called, so
        // pumping for IsDone alone would not end.
        _t.PumpUntil(() => wait.IsDone || _t.Mgr.UpdateFailed || _t.Bus.Of(EAssetMsgID.needupdateassetbundles).Any(), what: "check");
        return wait;
    }

    private void Download(AsyncWait wait)
    {
        // Failures of earlier runs stay on the bus. Counting them first keeps a second Download in
        // the same world from stopping at the old message.
        var failures = _t.Bus.Of(EAssetMsgID.updateassetbundlesresult).Count();
        _t.Mgr.UpdateAsset();
        _t.PumpUntil(() => wait.IsDone || _t.Bus.Of(EAssetMsgID.updateassetbundlesresult).Count() > failures, what: "download");
    }

    private string LoadText(EAssetGroup g, string name)
        => ((TextAsset)_t.Done(_t.Mgr.LoadAsset(g, name, null)).Object!).Text;

    [Fact]
    public void Outdated_bundles_are_offered_downloaded_stored_and_then_loaded()
    {
        Shipped().WriteTo(_t.Shipped);
        Remote().Serve(_server);
        var wait = Check();

        var need = Assert.Single(_t.Bus.Of(EAssetMsgID.needupdateassetbundles));
        Assert.Equal(true, need["need"]);
        Assert.Equal(4, need["count"]);
        // The manifest is one of the four files counted, but it adds nothing to the announced
        // size, which is the sum of the three bundles.
        Assert.Equal((long)(BundleSet.TextBundle("string", "new string").Length + BundleSet.TextBundle("login", "new login").Length
                            + BundleSet.TextBundle("main", "new main").Length), need["size"]);
        Assert.Equal(new[] { "configs/string", "uis/login", "uis/main", "None" }, _t.Mgr.NeedUpdateAssets.Select(a => a.GetPath()));
        Assert.False(wait.IsDone);

        Download(wait);
        Assert.True(wait.IsDone);
        // One message is sent for each finished file, with the share done so far: 1/4, 2/4, 3/4,
        // 4/4.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, _t.Bus.Of(EAssetMsgID.updateassetbundles).Select(m => (float)m["proccess"]!));
        Assert.Equal("manifest 加载成功", Assert.Single(_t.Bus.Of(EAssetMsgID.mainfestloadfinish)).Message);
        Assert.True(_t.Log.Contains(LogLevel.Info, "正在更新uis/main"));

        var stored = new AssetInfoFile();
        stored.OpenPath(Path.Combine(_t.Stored, "AssetInfo.txt"));
        Assert.Equal(Remote().ListText(), stored.Version + "\n" + string.Concat(stored.GetList().Select(i => i.ToString())));
        // After a success the remote list itself becomes the stored list in memory, so later path
        // choices see the new version without reading the file again.
        Assert.Same(AssetManager.PFile, AssetManager.RemoteFile);
        Assert.True(File.Exists(Path.Combine(_t.Stored, "None")));
        Assert.False(Directory.Exists(Path.Combine(_t.Stored, ".staging")));

        Assert.Equal("new string", LoadText(EAssetGroup.configs, "string"));
        Assert.Equal("new main", LoadText(EAssetGroup.uis, "main"));
        Assert.Equal("old music", LoadText(EAssetGroup.sounds, "dl"));
        // The unchanged bundle was not downloaded, so it has to come from the shipped root even
        // though the stored list is now newer.
        Assert.Contains(_t.World.UrlRequests, u => u.StartsWith(AssetPath.DataPath, StringComparison.Ordinal) && u.EndsWith("sounds/dl", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("error status")]
    [InlineData("dropped halfway")]
    [InlineData("stored path is a folder")]
    public void A_broken_update_leaves_the_stored_list_and_bundles_as_before_and_a_second_run_completes(string fault)
    {
        Shipped().WriteTo(_t.Shipped);
        // An earlier update stored version 1.0.0's login.
        new BundleSet { Version = "1.0.0" }.Text("uis", "login", "stored login", "l0").WriteTo(_t.DataFolder);
        var inTheWay = Path.Combine(_t.Stored, "uis", "main");
        // A folder with a file in it stands where uis/main has to be stored, so this case fails on
        // storing and not on the download. The other two faults hit one request only, which lets
        // the second run succeed.
        if (fault == "stored path is a folder") File.WriteAllText(Path.Combine(Directory.CreateDirectory(inTheWay).FullName, "keep"), "x");
        else _server.Fault("None/uis/main", fault == "error status" ? ResourceFault.ErrorStatus : ResourceFault.DropHalfway, 503, times: 1);
        // Taken after the obstacle is in place, so its "keep" file belongs to the state that must
        // survive.
        var before = _t.Snapshot();
        Remote().Serve(_server);

        var wait = Check();
        Download(wait);

        var failed = Assert.Single(_t.Bus.Of(EAssetMsgID.updateassetbundlesresult));
        Assert.Equal(false, failed["result"]);
        Assert.False(wait.IsDone);
        Assert.Empty(_t.Bus.Of(EAssetMsgID.mainfestloadfinish));
        // configs/string and uis/login come before uis/main in the update, so this also shows that
        // files fetched ahead of the fault do not reach the stored folder.
        Assert.Equal(before, _t.Snapshot());

        if (Directory.Exists(inTheWay)) Directory.Delete(inTheWay, true);
        // The failed run left the wait open, so the same wait is finished by this second one and
        // LoadAsync need not be called again.
        Download(wait);
        Assert.True(wait.IsDone);
        Assert.Equal("new login", LoadText(EAssetGroup.uis, "login"));
    }

    [Fact]
    public void A_downloaded_length_that_differs_from_the_list_is_logged_and_stored_as_received()
    {
        Shipped().WriteTo(_t.Shipped);
        var remote = Remote();
        remote.Serve(_server);
        _server.Fault("None/uis/main", ResourceFault.WrongLength);
        var wait = Check();
        var listed = BundleSet.TextBundle("main", "new main").Length;
        // The size offered comes from the list, not from what the server will really send.
        Assert.Equal((long)(BundleSet.TextBundle("string", "new string").Length + BundleSet.TextBundle("login", "new login").Length + listed),
            _t.Bus.Of(EAssetMsgID.needupdateassetbundles).Single()["size"]);

        Download(wait);
        Assert.True(wait.IsDone);
        Assert.Empty(_t.Bus.Of(EAssetMsgID.updateassetbundlesresult));
        // A body of the wrong length is a warning and not a failure: the update finishes, and the
        // file keeps the listed / 2 bytes that arrived.
        Assert.True(_t.Log.Contains(LogLevel.Warning, $"uis/main got {listed / 2} bytes, the list says {listed}"));
        Assert.Equal(listed / 2, new FileInfo(Path.Combine(_t.Stored, "uis", "main")).Length);
        Assert.Equal("new login", LoadText(EAssetGroup.uis, "login"));
    }

    [Theory]
    [InlineData("names a folder outside")]
    [InlineData("is no manifest")]
    public void A_bad_downloaded_manifest_fails_the_update_before_anything_is_stored_and_the_next_start_retries(string fault)
    {
        Shipped().WriteTo(_t.Shipped);
        new BundleSet { Version = "1.0.0" }.Text("uis", "login", "stored login", "l0").WriteTo(_t.DataFolder);
        var before = _t.Snapshot();
        var remote = Remote();
        remote.Serve(_server);
        // Has to come after Serve, so that it replaces the good manifest. One case cannot be read
        // as a manifest at all; the other reads well but names a dependency outside the root.
        _server.Put("None/None", fault == "is no manifest"
            ? new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }
            : new BundleWriter().AddManifest(new AssetBundleManifest(new[]
                { new KeyValuePair<string, string[]>("uis/login", new[] { "../../outside" }) })).ToBytes());

        var wait = Check();
        Download(wait);
        Assert.Equal(false, Assert.Single(_t.Bus.Of(EAssetMsgID.updateassetbundlesresult))["result"]);
        Assert.True(_t.Log.Contains(LogLevel.Error, fault == "is no manifest" ? "manifest 加载失败" : "bad bundle name in manifest: ../../outside"));
        Assert.False(wait.IsDone);
        // The manifest is checked before the downloaded bundles are moved into place, so the older
        // stored login is still there.
        Assert.Equal(before, _t.Snapshot());

        // Once the server is mended, the next start offers the update again and completes it.
        _server.Put("None/None", remote.Manifest());
        _t = _t.NextStart();
        wait = Check();
        // Single holds because the new world does not carry the offer of the first run. The count
        // is four again, so nothing from the failed attempt is taken as already updated.
        Assert.Equal(4, _t.Bus.Of(EAssetMsgID.needupdateassetbundles).Single()["count"]);
        Download(wait);
        Assert.True(wait.IsDone);
        Assert.Equal("new main", LoadText(EAssetGroup.uis, "main"));
    }

    [Fact]
    public void A_shipped_list_newer_in_any_part_downloads_nothing_and_major_order_counts()
    {
        var shipped = Shipped();
        shipped.Version = "1.2.0";
        shipped.WriteTo(_t.Shipped);
        var remote = Remote();
        // 1.1.5 has the higher last part, but the second part decides first: 1 is below 2, so the
        // shipped 1.2.0 is newer.
        remote.Version = "1.1.5";
        remote.Serve(_server);
        var wait = Check();
        _t.PumpUntil(() => wait.IsDone);
        Assert.Empty(_t.Bus.Of(EAssetMsgID.needupdateassetbundles));
        Assert.Equal("old login", LoadText(EAssetGroup.uis, "login"));
    }

    [Fact]
    public void Remote_two_point_oh_is_newer_than_shipped_one_nine_nine()
    {
        var shipped = Shipped();
        shipped.Version = "1.9.9";
        shipped.WriteTo(_t.Shipped);
        var remote = Remote();
        // Both later parts are lower than in 1.9.9, yet 2 against 1 in the first part settles it.
        remote.Version = "2.0.0";
        remote.Serve(_server);
        Check();
        Assert.Single(_t.Bus.Of(EAssetMsgID.needupdateassetbundles));
    }

    [Fact]
    public void A_stored_copy_older_than_a_current_shipped_one_is_deleted_and_the_shipped_one_loads()
    {
        Shipped().WriteTo(_t.Shipped);
        // The stored hash m0 differs from the remote m1, while the shipped copy already has m1, so
        // nothing needs downloading. The stored list is newer than the shipped one, so its file
        // would win the path choice if it were left on disk.
        new BundleSet { Version = "1.0.1" }.Text("sounds", "dl", "stored music", "m0").WriteTo(_t.DataFolder);
        var remote = new BundleSet { Version = "1.0.1" }.Text("sounds", "dl", "old music", "m1");
        remote.Serve(_server);
        var wait = Check();
        _t.PumpUntil(() => wait.IsDone);
        Assert.False(File.Exists(Path.Combine(_t.Stored, "sounds", "dl")));
        Assert.Equal("old music", LoadText(EAssetGroup.sounds, "dl"));
    }

    [Fact]
    public void A_damaged_stored_list_counts_as_absent()
    {
        Shipped().WriteTo(_t.Shipped);
        Directory.CreateDirectory(_t.Stored);
        // The list names uis/login with the remote hash l2. The offer still counts four files, so
        // not even the readable part of a damaged list is used.
        File.WriteAllText(Path.Combine(_t.Stored, "AssetInfo.txt"), "version,1.0.1\nuis,login,l2,12\u0000\u0000garbage");
        Remote().Serve(_server);
        Check();
        Assert.Null(AssetManager.PFile);
        Assert.True(_t.Log.Contains(LogLevel.Warning, "stored resource list damaged"));
        Assert.Equal(4, _t.Bus.Of(EAssetMsgID.needupdateassetbundles).Single()["count"]);
    }

    /// <summary>
    /// The lines cover climbing and absolute paths, groups that are not accepted, forbidden
    /// characters and an empty name. The last three stay inside the asset folder but aim at its own
    /// list or staging area, and are refused as well.
    /// </summary>
    [Theory]
    [InlineData("uis,../../../escape,h,1")]
    [InlineData("evil,x,h,1")]
    [InlineData("BEGIN,x,h,1")]
    [InlineData("uis,a:b,h,1")]
    [InlineData("uis,a\\b,h,1")]
    [InlineData(",/etc/passwd,h,1")]
    [InlineData("uis,,h,1")]
    [InlineData(",.staging/new/uis/main,h,1")]
    [InlineData(",./AssetInfo.txt,h,1")]
    [InlineData(",./.staging/x,h,1")]
    public void A_remote_entry_outside_the_rules_is_refused_alone_and_the_rest_updates_inside_the_asset_folder(string line)
    {
        Shipped().WriteTo(_t.Shipped);
        var remote = Remote();
        remote.Serve(_server);
        // Replaces only the list that Serve put up; the bundles and the manifest stay as served,
        // so the good entries can still be fetched.
        _server.PutText("None/AssetInfo.txt", remote.ListText() + line + "\n");
        var wait = Check();
        Assert.True(_t.Log.Contains(LogLevel.Error, "bad resource list entry: " + line));
        Assert.Equal(new[] { "configs/string", "uis/login", "uis/main", "None" }, _t.Mgr.NeedUpdateAssets.Select(a => a.GetPath()));

        Download(wait);
        Assert.True(wait.IsDone);
        Assert.Empty(_t.Bus.Of(EAssetMsgID.updateassetbundlesresult));
        Assert.Equal(new[] { "None/AssetInfo.txt", "None/configs/string", "None/uis/login", "None/uis/main", "None/None" }.Order(StringComparer.Ordinal),
            _t.Snapshot().Keys.Select(k => k.Replace('\\', '/')));
        // The server sees the list first, then the bundles in list order and the manifest last,
        // each once. The refused name is never asked for.
        Assert.Equal(new[] { "None/AssetInfo.txt", "None/configs/string", "None/uis/login", "None/uis/main", "None/None" }, _server.Requests);
    }

    [Fact]
    public void Without_a_remote_list_the_manifest_step_runs_without_a_message()
    {
        Shipped().WriteTo(_t.Shipped);
        // Nothing was put on the server, so the request for the list is answered with 404 and the
        // start goes on with the shipped files.
        var wait = Check();
        _t.PumpUntil(() => wait.IsDone);
        Assert.Empty(_t.Bus.Of(EAssetMsgID.needupdateassetbundles));
        Assert.Single(_t.Bus.Of(EAssetMsgID.mainfestloadfinish));
        // A second LoadAsync returns the same wait; the request count below shows that it does not
        // ask for the list again.
        Assert.Same(wait, _t.Mgr.LoadAsync(_server.BaseUrl));
        Assert.Single(_server.Requests, r => r == "None/AssetInfo.txt");
        // Its failure is logged with the address it was asked at.
        var list = $"resource list {_server.BaseUrl}None/AssetInfo.txt";
        Assert.Contains(_t.Errors, e => e.StartsWith(list, StringComparison.Ordinal) && e.EndsWith(": HTTP/1.1 404 Not Found", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unloadable_manifest_is_a_failed_update()
    {
        Shipped().WriteTo(_t.Shipped);
        // Only the manifest is removed and the shipped list stays, so the failure comes from the
        // manifest step.
        File.Delete(Path.Combine(_t.Shipped, "None", "None"));
        var wait = _t.Mgr.LoadAsync("");
        _t.Frames(5);
        Assert.False(wait.IsDone);
        Assert.Null(_t.Mgr.Manifest);
        // A start that fails on its manifest is reported with the same message as a failed
        // download, so one handler can serve both.
        Assert.Equal(false, Assert.Single(_t.Bus.Of(EAssetMsgID.updateassetbundlesresult))["result"]);
        Assert.Throws<InvalidOperationException>(() => _t.Mgr.LoadAsset(EAssetGroup.uis, "login", null));
    }

    [Fact]
    public void A_manifest_naming_a_dependency_outside_the_root_is_refused()
    {
        var set = Shipped();
        set.WriteTo(_t.Shipped);
        var bad = new BundleWriter().AddManifest(new AssetBundleManifest(new[]
            { new KeyValuePair<string, string[]>("uis/login", new[] { "../../outside" }) })).ToBytes();
        // Overwrites the manifest that WriteTo has just written, so it must come after it. This
        // shipped manifest goes through the same name check as a downloaded one.
        File.WriteAllBytes(Path.Combine(_t.Shipped, "None", "None"), bad);
        var wait = _t.Mgr.LoadAsync("");
        _t.Frames(5);
        Assert.False(wait.IsDone);
        Assert.True(_t.Log.Contains(LogLevel.Error, "bad bundle name in manifest: ../../outside"));
    }
}
