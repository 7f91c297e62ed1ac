using System.Collections;

namespace KelFramework;

public enum EAssetGroup
{
    BEGIN = 0, configs = 1, datas = 2, scenes = 3, prefabs = 4, meshs = 5, uis = 6, effects = 7, materials = 8,
    scripts = 9, sounds = 10, textures = 11, atlas = 12, fonts = 13, sprites = 14, files = 15, END = 16,
}

/// <summary>Brings the bundles up to date and serves bundle loads, one loader at a time.</summary>
public sealed partial class AssetManager : ManagerBase
{
    public AssetBundleManifest? Manifest { get; private set; }

    private readonly Queue<AssetLoader> _loaderQueue = new();
    private AssetLoader? _currLoader;
    private readonly Dictionary<string, AssetLoader> _assets = new(StringComparer.Ordinal);
    private readonly List<AssetLoader> _assetOrder = new();
    private readonly List<AssetLoader> _served = new();

    /// <summary>Every loader the queue has taken, in the order it took them, the manifest's included.</summary>
    public IReadOnlyList<AssetLoader> Served => _served;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    public AssetLoader LoadAsset(EAssetGroup group, string bundelName, Action<AssetLoader>? finishCallback)
        => LoadAsset(group, bundelName, bundelName, finishCallback);

    /// <summary>
    /// The loader of the bundle; a second request for the same bundle gets the same loader. Its callback runs
    /// once it is done, at once when it already is. An error when the manifest is not loaded.
    /// </summary>
    public AssetLoader LoadAsset(EAssetGroup group, string bundelName, string assetName, Action<AssetLoader>? finishCallback)
    {
        if (Manifest == null) throw new InvalidOperationException("manifest not load");
        var key = (group.ToString() + bundelName).ToLowerInvariant();
        if (_assets.TryGetValue(key, out var existing))
        {
            if (finishCallback != null)
            {
                if (existing.IsDone) finishCallback(existing);
                else existing.AddCallback(finishCallback);
            }
            return existing;
        }
        var path = group + "/" + bundelName;
        var loader = new AssetLoader(path, assetName, Manifest.GetAllDependencies(path), finishCallback, true);
        _loaderQueue.Enqueue(loader);
        _assets[key] = loader;
        _assetOrder.Add(loader);
        return loader;
    }

    internal void Enqueue(AssetLoader loader) => _loaderQueue.Enqueue(loader);

    /// <summary>Whether the queue holds no loader and none is being served.</summary>
    public bool IsIdle => _currLoader == null && _loaderQueue.Count == 0;

    // After the routines: a loader queued or finished by a routine is seen in the same frame, not the next.
    protected override void OnLateUpdate() => QueueStep();

    internal void QueueStep()
    {
        if (_currLoader != null)
        {
            if (_currLoader.IsDone) _currLoader = null;
            return;
        }
        if (_loaderQueue.Count == 0) return;
        _currLoader = _loaderQueue.Dequeue();
        _served.Add(_currLoader);
        StartRoutine(_currLoader.Load());
    }

    public void ReleaseAllAssets()
    {
        foreach (var l in _assetOrder) l.UnLoadAsset(false);
        _assets.Clear();
        _assetOrder.Clear();
    }

    /// <summary>Reads a file of the group "files" from wherever bundles load.</summary>
    public void LoadFile(string fileName, Action<HttpCall>? finishCallback) => StartRoutine(LoadFileRoutine(fileName, finishCallback));

    private static IEnumerator LoadFileRoutine(string fileName, Action<HttpCall>? finishCallback)
    {
        HttpCall call;
        if (SafePath.IsSafeRelative(fileName))
        {
            call = UrlRequest.Get(AssetPath.GetLoadPath(EAssetGroup.files + "/" + fileName));
            yield return call;
        }
        else
        {
            // Refused without a request: the callback still runs, with a failed call that holds nothing.
            call = new HttpCall("GET", EAssetGroup.files + "/" + fileName);
            call.Complete(0, Array.Empty<byte>(), "bad file name " + fileName);
        }
        if (!call.Ok) Log.Error("load file error:" + call.Error);
        finishCallback?.Invoke(call);
    }
}
