/*
 * Brings the stored bundles in line with a remote list and then loads the manifest that bundle
 * loads depend on. CheckRoutine compares the shipped, stored and remote lists, then either queues
 * the manifest at once or posts what is needed and stops. UpdateAsset picks up from there with
 * DownloadRoutine, which stages the files, commits them and queues the manifest. The lists are
 * static because AssetPath.GetLoadPath reads them to choose between stored and shipped copies, so
 * they must be settled before a bundle is loaded. Success ends in OnManifestLoaded, failure in
 * Fail.
 */
using System.Collections;
using System.Text;

namespace KelFramework;

public sealed partial class AssetManager
{
    // Downloads wait here until every one has arrived, so a broken update leaves the stored bundles as they were.
    internal const string StagingFolder = ".staging";

    /// <summary>
    /// Filled by CheckRoutine; after a commit PFile refers to this same object.
    /// </summary>
    private static AssetInfoFile? _nfile;

    /// <summary>
    /// The lists are static and outlive any one manager, so a reset clears them; a static
    /// constructor registers it just once.
    /// </summary>
    static AssetManager() => World.AddStaticReset(() => { _nfile = null; SFile = null; PFile = null; });

    public static AssetInfoFile? SFile { get; private set; }
    /// <summary>
    /// Null has a meaning in GetLoadPath: without PFile it picks the shipped copy, and with PFile
    /// but no SFile it picks the stored copy without testing that the file exists.
    /// </summary>
    public static AssetInfoFile? PFile { get; private set; }
    public static AssetInfoFile? RemoteFile => _nfile;

    /// <summary>Sets the shipped and stored lists as an update check would.</summary>
    internal static void SetLists(AssetInfoFile? shipped, AssetInfoFile? stored)
    {
        SFile = shipped;
        PFile = stored;
    }

    private string _resourceUrl = "";
    private readonly List<AssetInfo> _needUpdateAssets = new();
    // Paths of stored copies made obsolete by a current shipped copy; removed once the update is through.
    private readonly List<string> _obsoleteStored = new();
    /// <summary>
    /// Created by the first LoadAsync and kept, so later calls share it.
    /// </summary>
    private AsyncWait? _wait;
    /// <summary>
    /// Up for the length of DownloadRoutine; keeps UpdateAsset from starting a second one over the
    /// same staging folder.
    /// </summary>
    private bool _downloading;

    /// <summary>The update failed (a download, its commit, the manifest); message 14 was posted.</summary>
    public bool UpdateFailed { get; private set; }

    public IReadOnlyList<AssetInfo> NeedUpdateAssets => _needUpdateAssets;

    /// <summary>Starts the update check against the resource address (none: straight to the manifest); the wait ends when the manifest is loaded.</summary>
    public AsyncWait LoadAsync(string? resourceUrl)
    {
        // A repeated call gets the first wait; its address is ignored and no second check starts.
        if (_wait != null) return _wait;
        _wait = new AsyncWait();
        if (string.IsNullOrEmpty(resourceUrl)) LoadManifest();
        else
        {
            _resourceUrl = resourceUrl;
            StartRoutine(CheckRoutine());
        }
        return _wait;
    }

    /// <summary>
    /// The same check without a wait: the caller learns the outcome from messages. Unlike
    /// LoadAsync, it starts a check on each call.
    /// </summary>
    public void CheckUpdate(string resourceUrl)
    {
        _resourceUrl = resourceUrl;
        StartRoutine(CheckRoutine());
    }

    /// <summary>Downloads what the check found, then loads the manifest. The player's "更新".</summary>
    public void UpdateAsset()
    {
        // After a failure the list is still filled and the flag is down, so calling again retries
        // the whole download.
        if (_downloading || _needUpdateAssets.Count == 0) return;
        StartRoutine(DownloadRoutine());
    }

    private void Post(SimpleMsg msg) => MsgCenter.Instance.PostMsg(msg);

    // A request that failed, by its address and the start-up step it fell in when the start-up runs.
    private static void LogFailed(string what, HttpCall call)
    {
        var step = MsgCenter.Instance.GetManager<GameStart>()?.Step;
        var at = string.IsNullOrEmpty(step) ? "" : $" at step \"{step}\"";
        Log.Error($"{what} {HttpCall.Shown(call.Url)}{at}: {call.Error}");
    }

    private void Fail()
    {
        UpdateFailed = true;
        var msg = new SimpleMsg((int)EAssetMsgID.updateassetbundlesresult);
        msg["result"] = false;
        Post(msg);
    }

    private IEnumerator CheckRoutine()
    {
        _needUpdateAssets.Clear();
        _obsoleteStored.Clear();
        var folder = AssetPath.GetPlatformFolder();
        var root = AssetPath.persistentDataPathFolder;

        var shipped = UrlRequest.Get(AssetPath.ShippedListUrl);
        yield return shipped;
        if (shipped.Ok)
        {
            SFile = new AssetInfoFile();
            SFile.Open(shipped.Text);
        }
        else LogFailed("shipped resource list", shipped);

        ReadStoredList();

        var remote = UrlRequest.Get(AssetPath.JoinUrl(_resourceUrl, folder + "/" + AssetPath.AssetInfoFileName));
        yield return remote;
        if (remote.Ok)
        {
            _nfile = new AssetInfoFile();
            _nfile.Open(remote.Text);
        }
        else LogFailed("resource list", remote);

        // No remote list is not a failure: the manifest is loaded from the copies already there.
        if (_nfile == null)
        {
            LoadManifest();
            yield break;
        }
        // When the shipped list is newer than the remote one, the loop skips each entry at this
        // flag, nothing is needed, and the manifest is loaded directly.
        var shippedNotNewer = SFile == null || SFile <= _nfile;
        foreach (var r in _nfile.GetList())
        {
            // A name outside the rules is refused on its own; the rest of the list still updates.
            if (!EntryIsSafe(r, root))
            {
                Log.Error("bad resource list entry: " + r.ToString().TrimEnd('\n'));
                continue;
            }
            var path = r.GetPath();
            // Cannot be null here, because EntryIsSafe has already resolved the same path.
            var file = SafePath.Resolve(root, path)!;
            var p = PFile?.GetAssetInfo(r.group, r.assetName);
            if (SFile == null)
            {
                // Without a shipped list only a stored copy can satisfy the entry. A matching hash
                // is not enough, since the file itself may be gone.
                if (PFile != null && p != null && File.Exists(file) && p.hash == r.hash) continue;
                _needUpdateAssets.Add(r);
                continue;
            }
            if (!shippedNotNewer) continue;
            var s = SFile.GetAssetInfo(r.group, r.assetName);
            if (PFile == null)
            {
                // Nothing is stored, so the shipped copy decides: shipped "a1" against remote "a1"
                // is skipped, against remote "b2" is downloaded.
                if (s != null && s.hash == r.hash) continue;
                _needUpdateAssets.Add(r);
                continue;
            }
            // The shipped copy is current, so nothing is downloaded, but a stored copy must go:
            // GetLoadPath prefers an existing stored file when PFile is not older than SFile, and
            // a leftover would hide the shipped one.
            if (s != null && s.hash == r.hash)
            {
                _obsoleteStored.Add(path);
                continue;
            }
            if (p != null && p.hash == r.hash && File.Exists(file)) continue;
            _needUpdateAssets.Add(r);
        }

        if (_needUpdateAssets.Count == 0)
        {
            // No commit will follow, so obsolete copies are removed here, before the manifest is
            // queued, because GetLoadPath tests whether the stored file exists.
            DeleteObsoleteStored();
            LoadManifest();
            yield break;
        }
        // The manifest's own bundle, named after the platform folder, is fetched whenever anything
        // else is. It raises the count, so 3 changed bundles are posted as 4, while its size of 0
        // adds nothing to the total and skips the length check. StagedManifestIsSound expects it
        // in staging.
        _needUpdateAssets.Add(new AssetInfo(null, folder, null, 0));
        var msg = new SimpleMsg((int)EAssetMsgID.needupdateassetbundles);
        msg["need"] = true;
        msg["count"] = _needUpdateAssets.Count;
        msg["size"] = _needUpdateAssets.Sum(a => a.size);
        // The routine ends here; downloading waits for UpdateAsset.
        Post(msg);
    }

    // A damaged stored list is treated as absent: the shipped copies and the remote list decide.
    private static void ReadStoredList()
    {
        var path = AssetPath.StoredListPath;
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("stored resource list unreadable: " + e.Message);
            return;
        }
        var list = new AssetInfoFile();
        // The list must open, carry a version line and have a version that Parts accepts.
        // Otherwise PFile keeps its value, which is null on a first check.
        if (!list.Open(text) || !list.HadVersionLine || AssetInfoFile.Parts(list.Version) == null)
        {
            Log.Warn("stored resource list damaged, ignored: " + path);
            return;
        }
        PFile = list;
    }

    private static bool EntryIsSafe(AssetInfo r, string root)
    {
        var groupOk = string.IsNullOrEmpty(r.group) || IsGroupName(r.group);
        if (!groupOk || !SafePath.IsSafeRelative(r.assetName)) return false;
        var path = r.GetPath();
        // These paths belong to the update itself: staging is deleted wholesale and the list is
        // written last by Commit. The added slash keeps the test to the folder, so ".staging/x" is
        // refused here but ".stagingx" is not.
        if (path == StagingFolder || path.StartsWith(StagingFolder + "/", StringComparison.Ordinal) || path == AssetPath.AssetInfoFileName) return false;
        return SafePath.Resolve(root, path) != null;
    }

    /// <summary>
    /// Comparing the parsed value's name with the input refuses other spellings of a member: "1"
    /// parses to configs, whose name is not "1". BEGIN and END only mark the range.
    /// </summary>
    public static bool IsGroupName(string name)
        => Enum.TryParse<EAssetGroup>(name, false, out var g) && g.ToString() == name && g is not (EAssetGroup.BEGIN or EAssetGroup.END);

    private void DeleteObsoleteStored()
    {
        var root = AssetPath.persistentDataPathFolder;
        foreach (var path in _obsoleteStored)
        {
            var f = SafePath.Resolve(root, path);
            try { if (f != null && File.Exists(f)) File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _obsoleteStored.Clear();
    }

    // Downloads go to the staging folder and are committed only once all of them, the manifest's names and the new
    // list are in; a commit that fails half-way is rolled back, so the stored list and bundles stay as they were.
    private IEnumerator DownloadRoutine()
    {
        _downloading = true;
        var folder = AssetPath.GetPlatformFolder();
        var root = AssetPath.persistentDataPathFolder;
        // Holds "new/" for downloads, "old/" for replaced files, and the new list beside them. It
        // lies under the root, so the moves in Commit are ordinarily renames.
        var staging = root + StagingFolder + "/";
        var fresh = staging + "new/";
        var staged = new List<string>();
        // Leftovers of an interrupted run are cleared first, so they do not mix with this one.
        if (!Try(() => { Directory.CreateDirectory(root); ClearStaging(staging); }))
        {
            EndFailed(staging);
            yield break;
        }
        var count = 0;
        foreach (var u in _needUpdateAssets)
        {
            var path = u.GetPath();
            Log.Info("正在更新" + path);
            var call = UrlRequest.Get(AssetPath.JoinUrl(_resourceUrl, folder + "/" + path));
            yield return call;
            if (!call.Ok)
            {
                LogFailed("bundle", call);
                EndFailed(staging);
                yield break;
            }
            // The list's size only totals the download; what arrives is stored as received.
            if (u.size > 0 && call.Bytes.Length != u.size)
                Log.Warn($"bundle length differs from the list: {path} got {call.Bytes.Length} bytes, the list says {u.size}");
            if (!Try(() =>
                {
                    var tmp = fresh + path;
                    Directory.CreateDirectory(Path.GetDirectoryName(tmp)!);
                    File.WriteAllBytes(tmp, call.Bytes);
                }))
            {
                Log.Error("cannot store " + path);
                EndFailed(staging);
                yield break;
            }
            // A path listed twice overwrites its staged file but is recorded once; Place moves the
            // file away, so a second move would find no source and fail the commit.
            if (!staged.Contains(path, StringComparer.Ordinal)) staged.Add(path);
            count++;
            var progress = new SimpleMsg((int)EAssetMsgID.updateassetbundles);
            // The cast keeps the fraction: 1 of 4 posts 0.25, where integer division would give 0.
            progress["proccess"] = (float)count / _needUpdateAssets.Count;
            Post(progress);
        }

        // The order matters: the manifest is checked and the new list written to staging before
        // Commit touches a stored file.
        if (!StagedManifestIsSound(fresh + folder) || !Try(() => _nfile!.Save(staging + AssetPath.AssetInfoFileName)) || !Commit(root, staging, staged))
        {
            EndFailed(staging);
            yield break;
        }
        ClearStaging(staging);
        _downloading = false;
        // Set before the manifest is queued, so that GetLoadPath judges the stored copies by the
        // new list.
        PFile = _nfile;
        LoadManifest();
    }

    private void EndFailed(string staging)
    {
        ClearStaging(staging);
        // Lowered before Fail posts, so a listener can answer the message with a new UpdateAsset.
        _downloading = false;
        Fail();
    }

    private static bool StagedManifestIsSound(string file)
    {
        AssetBundleManifest? manifest = null;
        // Read straight from staging, bypassing the loader queue, because the file is not yet
        // where bundles load. An unreadable file or an asset of another type both leave null.
        try { manifest = BundleArchive.Read(AssetPath.GetPlatformFolder(), File.ReadAllBytes(file)).LoadAsset(AssetBundleManifest.AssetName) as AssetBundleManifest; }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { Log.Error(e.Message); }
        if (manifest == null)
        {
            Log.Error("manifest 加载失败: " + AssetPath.GetPlatformFolder());
            return false;
        }
        return BadManifestName(manifest) == null;
    }

    // The first bundle or dependency name of the manifest that would leave the asset folder (logged), or none.
    private static string? BadManifestName(AssetBundleManifest manifest)
    {
        var root = AssetPath.persistentDataPathFolder;
        var bundles = manifest.GetAllAssetBundles();
        foreach (var name in bundles.Concat(bundles.SelectMany(manifest.GetDirectDependencies)))
        {
            if (SafePath.Resolve(root, name) != null) continue;
            Log.Error("bad bundle name in manifest: " + name);
            return name;
        }
        return null;
    }

    // Obsolete stored copies go first (as the check would have deleted them), then the bundles, the list last.
    // Everything replaced is kept under the staging folder until the end, to be put back if a step fails.
    private bool Commit(string root, string staging, List<string> staged)
    {
        // One entry per step for RollBack. Backup is null when the target did not exist before;
        // Placed tells whether the new file has reached it.
        var done = new List<(string Target, string? Backup, bool Placed)>();
        try
        {
            foreach (var path in _obsoleteStored)
            {
                var target = SafePath.Resolve(root, path)!;
                if (File.Exists(target)) done.Add((target, SetAside(target, staging + "old/" + path), false));
            }
            foreach (var path in staged) Place(staging + "new/" + path, SafePath.Resolve(root, path)!, staging + "old/" + path, done);
            Place(staging + AssetPath.AssetInfoFileName, AssetPath.StoredListPath, staging + "old/" + AssetPath.AssetInfoFileName, done);
            // Cleared only after the last step, so a retry after a rollback still knows these
            // paths.
            _obsoleteStored.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("update not committed: " + e.Message);
            RollBack(done);
            return false;
        }
    }

    private static void Place(string from, string target, string backup, List<(string Target, string? Backup, bool Placed)> done)
    {
        var aside = File.Exists(target) ? SetAside(target, backup) : null;
        // Recorded before the move: if that throws, RollBack restores the backup without deleting
        // anything. The entry is marked placed only afterwards.
        done.Add((target, aside, false));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(from, target, overwrite: false);
        done[^1] = (target, aside, true);
    }

    private static string SetAside(string target, string backup)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(backup)!);
        File.Move(target, backup, overwrite: true);
        return backup;
    }

    private static void RollBack(List<(string Target, string? Backup, bool Placed)> done)
    {
        // Backwards, because a path can occur twice, first set aside as obsolete, then placed
        // without a backup. Undone forwards, the old file would be restored and then deleted.
        for (var i = done.Count - 1; i >= 0; i--)
        {
            var (target, backup, placed) = done[i];
            try
            {
                if (placed) File.Delete(target);
                if (backup != null) File.Move(backup, target, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("update not rolled back: " + target + ": " + e.Message);
            }
        }
    }

    /// <summary>
    /// Turns the expected file errors of a routine's step into a logged false, so the routine can
    /// end through EndFailed; other exceptions pass through.
    /// </summary>
    private static bool Try(Action a)
    {
        try { a(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static void ClearStaging(string staging)
    {
        try { if (Directory.Exists(staging)) Directory.Delete(staging, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("staging folder not cleared: " + e.Message); }
    }

    /// <summary>Queues the manifest's loader; when it is done the update ends with message 15, or 14 when it failed.</summary>
    public AssetLoader LoadManifest()
    {
        // Shares the bundles' queue but is not entered in _assets, so ReleaseAllAssets does not
        // reach it and OnManifestLoaded unloads it.
        var loader = new AssetLoader(AssetPath.GetPlatformFolder(), AssetBundleManifest.AssetName, OnManifestLoaded, false);
        _loaderQueue.Enqueue(loader);
        return loader;
    }

    private void OnManifestLoaded(AssetLoader loader)
    {
        var manifest = loader.Object as AssetBundleManifest;
        loader.UnLoadAsset(false);
        if (manifest == null)
        {
            Log.Error("manifest 加载失败: " + loader.AssetBundleName);
            Fail();
            return;
        }
        // Checked here too, since a manifest loaded without a download never went through the
        // staged check.
        if (BadManifestName(manifest) != null)
        {
            Fail();
            return;
        }
        // Must precede the message and the wait's end: LoadAsset throws while this is null, and
        // listeners may load at once.
        Manifest = manifest;
        var msg = new SimpleMsg((int)EAssetMsgID.mainfestloadfinish) { Message = "manifest 加载成功" };
        Post(msg);
        // Null when the check came from CheckUpdate.
        _wait?.FinishWait();
    }
}
