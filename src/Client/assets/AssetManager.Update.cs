using System.Collections;
using System.Text;

namespace KelFramework;

public sealed partial class AssetManager
{
    // Downloads wait here until every one has arrived, so a broken update leaves the stored bundles as they were.
    internal const string StagingFolder = ".staging";

    private static AssetInfoFile? _nfile;

    static AssetManager() => World.AddStaticReset(() => { _nfile = null; SFile = null; PFile = null; });

    public static AssetInfoFile? SFile { get; private set; }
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
    // Stored copies made obsolete by a current shipped copy; removed once the update is through.
    private readonly List<string> _obsoleteStored = new();
    private AsyncWait? _wait;
    private bool _downloading;

    /// <summary>The update failed (a download, a bad list, the manifest); message 14 was posted.</summary>
    public bool UpdateFailed { get; private set; }

    public IReadOnlyList<AssetInfo> NeedUpdateAssets => _needUpdateAssets;

    /// <summary>Starts the update check against the resource address (none: straight to the manifest); the wait ends when the manifest is loaded.</summary>
    public AsyncWait LoadAsync(string? resourceUrl)
    {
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

    public void CheckUpdate(string resourceUrl)
    {
        _resourceUrl = resourceUrl;
        StartRoutine(CheckRoutine());
    }

    /// <summary>Downloads what the check found, then loads the manifest. The player's "更新".</summary>
    public void UpdateAsset()
    {
        if (_downloading || _needUpdateAssets.Count == 0) return;
        StartRoutine(DownloadRoutine());
    }

    private void Post(SimpleMsg msg) => MsgCenter.Instance.PostMsg(msg);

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
        else Log.Error(shipped.Error);

        ReadStoredList();

        var remote = UrlRequest.Get(AssetPath.JoinUrl(_resourceUrl, folder + "/" + AssetPath.AssetInfoFileName));
        yield return remote;
        if (remote.Ok)
        {
            _nfile = new AssetInfoFile();
            _nfile.Open(remote.Text);
        }
        else Log.Error(remote.Error);

        if (_nfile == null)
        {
            LoadManifest();
            yield break;
        }
        foreach (var r in _nfile.GetList())
        {
            if (EntryIsSafe(r, root)) continue;
            Log.Error("bad resource list entry: " + r.ToString().TrimEnd('\n'));
            Fail();
            yield break;
        }

        var shippedNotNewer = SFile == null || SFile <= _nfile;
        foreach (var r in _nfile.GetList())
        {
            var file = SafePath.Resolve(root, r.GetPath())!;
            var p = PFile?.GetAssetInfo(r.group, r.assetName);
            if (SFile == null)
            {
                if (PFile != null && p != null && File.Exists(file) && p.hash == r.hash) continue;
                _needUpdateAssets.Add(r);
                continue;
            }
            if (!shippedNotNewer) continue;
            var s = SFile.GetAssetInfo(r.group, r.assetName);
            if (PFile == null)
            {
                if (s != null && s.hash == r.hash) continue;
                _needUpdateAssets.Add(r);
                continue;
            }
            if (s != null && s.hash == r.hash)
            {
                _obsoleteStored.Add(file);
                continue;
            }
            if (p != null && p.hash == r.hash && File.Exists(file)) continue;
            _needUpdateAssets.Add(r);
        }

        if (_needUpdateAssets.Count == 0)
        {
            DeleteObsoleteStored();
            LoadManifest();
            yield break;
        }
        _needUpdateAssets.Add(new AssetInfo(null, folder, null, 0));
        var msg = new SimpleMsg((int)EAssetMsgID.needupdateassetbundles);
        msg["need"] = true;
        msg["count"] = _needUpdateAssets.Count;
        msg["size"] = _needUpdateAssets.Sum(a => a.size);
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
        if (path == StagingFolder || path.StartsWith(StagingFolder + "/", StringComparison.Ordinal) || path == AssetPath.AssetInfoFileName) return false;
        return SafePath.Resolve(root, path) != null;
    }

    public static bool IsGroupName(string name)
        => Enum.TryParse<EAssetGroup>(name, false, out var g) && g.ToString() == name && g is not (EAssetGroup.BEGIN or EAssetGroup.END);

    private void DeleteObsoleteStored()
    {
        foreach (var f in _obsoleteStored)
        {
            try { if (File.Exists(f)) File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _obsoleteStored.Clear();
    }

    private IEnumerator DownloadRoutine()
    {
        _downloading = true;
        var folder = AssetPath.GetPlatformFolder();
        var root = AssetPath.persistentDataPathFolder;
        var staging = root + StagingFolder + "/";
        var staged = new List<(string From, string To)>();
        if (!Try(() => { Directory.CreateDirectory(root); ClearStaging(staging); }))
        {
            _downloading = false;
            Fail();
            yield break;
        }
        var count = 0;
        foreach (var u in _needUpdateAssets)
        {
            var path = u.GetPath();
            Log.Info("正在更新" + path);
            var call = UrlRequest.Get(AssetPath.JoinUrl(_resourceUrl, folder + "/" + path));
            yield return call;
            string? error = null;
            if (!call.Ok) error = call.Error;
            else if (u.size > 0 && call.Bytes.Length != u.size)
                error = $"bundle length mismatch: {path} got {call.Bytes.Length} bytes, the list says {u.size}";
            var tmp = staging + path;
            if (error == null && !Try(() => AtomicFile.Write(tmp, call.Bytes))) error = "cannot store " + path;
            if (error != null)
            {
                Log.Error(error);
                ClearStaging(staging);
                _downloading = false;
                Fail();
                yield break;
            }
            staged.Add((tmp, SafePath.Resolve(root, path)!));
            count++;
            var progress = new SimpleMsg((int)EAssetMsgID.updateassetbundles);
            progress["proccess"] = (float)count / _needUpdateAssets.Count;
            Post(progress);
        }

        var committed = Try(() =>
        {
            foreach (var (from, to) in staged)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Move(from, to, overwrite: true);
            }
            DeleteObsoleteStored();
            _nfile!.Save(AssetPath.StoredListPath);
        });
        ClearStaging(staging);
        _downloading = false;
        if (!committed)
        {
            Fail();
            yield break;
        }
        PFile = _nfile;
        LoadManifest();
    }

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
        var root = AssetPath.persistentDataPathFolder;
        foreach (var name in manifest.GetAllAssetBundles().Concat(manifest.GetAllAssetBundles().SelectMany(manifest.GetDirectDependencies)))
        {
            if (SafePath.Resolve(root, name) != null) continue;
            Log.Error("bad bundle name in manifest: " + name);
            Fail();
            return;
        }
        Manifest = manifest;
        var msg = new SimpleMsg((int)EAssetMsgID.mainfestloadfinish) { Message = "manifest 加载成功" };
        Post(msg);
        _wait?.FinishWait();
    }
}
