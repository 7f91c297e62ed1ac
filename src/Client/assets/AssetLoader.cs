using System.Collections;

namespace KelFramework;

/// <summary>Loads one bundle, after the bundles it depends on, through the cache shared by all loaders.</summary>
public sealed class AssetLoader : IDisposable
{
    private static readonly Dictionary<string, AssetBundle> _assetBundleCache = new(StringComparer.Ordinal);

    static AssetLoader() => World.AddStaticReset(() => _assetBundleCache.Clear());

    /// <summary>
    /// Bundles up to this many bytes are read in the frame they arrive (well under a millisecond); larger ones on
    /// a worker, the loader waiting the frames that takes.
    /// </summary>
    internal const int InlineReadBytes = 64 * 1024;

    private HttpCall? _www;
    private readonly List<string>? _dps;
    private readonly List<string> _dpsBunles = new();
    private readonly List<Action<AssetLoader>> _finishCallback = new();

    public AssetLoader(string assetBundleName, string assetName, IEnumerable<string>? dps, Action<AssetLoader>? finishCallback, bool isToLowerFileName)
    {
        AssetBundleName = isToLowerFileName ? assetBundleName.ToLowerInvariant() : assetBundleName;
        AssetName = isToLowerFileName ? assetName.ToLowerInvariant() : assetName;
        _dps = dps?.ToList();
        if (finishCallback != null) _finishCallback.Add(finishCallback);
    }

    public AssetLoader(string assetBundleName, string assetName, Action<AssetLoader>? finishCallback, bool isToLowerFileName)
        : this(assetBundleName, assetName, null, finishCallback, isToLowerFileName) { }

    public string AssetBundleName { get; }
    public string AssetName { get; }
    public object? Object { get; internal set; }
    public AssetBundle? Bundle { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsError { get; private set; }
    public float Process => _www?.Progress ?? 0f;
    public HttpCall? Www => _www;
    public IReadOnlyList<string> Dependencies => (IReadOnlyList<string>?)_dps ?? Array.Empty<string>();
    /// <summary>The dependencies this loader loaded itself (not found in the cache).</summary>
    public IReadOnlyList<string> LoadedDependencies => _dpsBunles;
    /// <summary>How many URL requests this loader made (none when everything was cached).</summary>
    public int Requests { get; private set; }

    internal static IReadOnlyDictionary<string, AssetBundle> Cache => _assetBundleCache;

    public void AddCallback(Action<AssetLoader> callback) => _finishCallback.Add(callback);

    /// <summary>The loading routine: dependencies, then the bundle, then the named asset.</summary>
    public IEnumerator Load()
    {
        IsDone = false;
        if (_dps != null)
        {
            _dpsBunles.Clear();
            foreach (var name in _dps)
            {
                if (_assetBundleCache.ContainsKey(name)) continue;
                var box = new AssetBundle?[1];
                yield return Request(name, box);
                if (box[0] != null)
                {
                    _dpsBunles.Add(name);
                    _assetBundleCache[name] = box[0]!;
                }
            }
        }
        if (!_assetBundleCache.ContainsKey(AssetBundleName))
        {
            var box = new AssetBundle?[1];
            yield return Request(AssetBundleName, box, own: true);
            if (box[0] != null)
            {
                Bundle = box[0];
                _assetBundleCache[AssetBundleName] = box[0]!;
            }
        }
        if (Object == null)
        {
            if (_assetBundleCache.TryGetValue(AssetBundleName, out var bundle))
            {
                Bundle = bundle;
                Object = bundle.IsStreamedSceneBundle ? bundle.LoadAsset(bundle.SceneName!) : bundle.LoadAsset(AssetName);
            }
            else Log.Error(AssetBundleName + "未加载成功");
        }
        IsDone = true;
        var callbacks = _finishCallback.ToArray();
        _finishCallback.Clear();
        foreach (var cb in callbacks)
        {
            try { cb(this); }
            catch (Exception e) { Log.Error($"asset callback of {AssetBundleName} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    private IEnumerator Request(string name, AssetBundle?[] result, bool own = false)
    {
        if (!SafePath.IsSafeRelative(name))
        {
            IsError = true;
            Log.Error("bad bundle name: " + name);
            yield break;
        }
        var call = UrlRequest.Get(AssetPath.GetLoadPath(name));
        Requests++;
        if (own) _www = call;
        yield return call;
        if (call.Ok)
        {
            var bytes = call.Bytes;
            Task<AssetBundle>? read = null;
            if (bytes.Length > InlineReadBytes)
            {
                // inflated on a worker while the frames go on; the bundle is taken, or its fault met, here as before
                read = Task.Run(() => BundleArchive.Read(name, bytes));
                yield return read;
            }
            try { result[0] = read == null ? BundleArchive.Read(name, bytes) : read.GetAwaiter().GetResult(); }
            catch (InvalidDataException e)
            {
                IsError = true;
                Log.Error(e.Message);
            }
        }
        else
        {
            IsError = true;
            Log.Error(call.Error);
        }
        if (own) _www = null;
    }

    /// <summary>Unloads the dependencies and the bundle from the shared cache; the loader stays as it is.</summary>
    public void UnLoadAsset(bool unloadAllObjects)
    {
        if (_dps != null)
            foreach (var name in _dps) Unload(name, unloadAllObjects);
        Unload(AssetBundleName, unloadAllObjects);
    }

    private static void Unload(string name, bool unloadAllObjects)
    {
        if (!_assetBundleCache.Remove(name, out var b)) return;
        b.Unload(unloadAllObjects);
    }

    public static void UnloadAll(bool unloadAllObjects)
    {
        foreach (var b in _assetBundleCache.Values) b.Unload(unloadAllObjects);
        _assetBundleCache.Clear();
    }

    public void Dispose() => _www = null;
}
