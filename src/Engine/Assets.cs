namespace Engine;

/// <summary>A text asset: named bytes read as UTF-8.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>A loaded bundle: named assets. Bundles are data only; nothing in one names a type or code.</summary>
public class AssetBundle
{
    private readonly List<KeyValuePair<string, object>> _assets;

    public AssetBundle(string name, IEnumerable<KeyValuePair<string, object>> assets)
    {
        Name = name;
        _assets = assets.ToList();
    }

    public string Name { get; }
    public bool Unloaded { get; private set; }
    /// <summary>The main asset of a bundle of scenes: the scene name.</summary>
    public string? SceneName { get; init; }
    public bool IsStreamedSceneBundle => SceneName != null;

    public string[] GetAllAssetNames() => _assets.ConvertAll(a => a.Key).ToArray();

    /// <summary>The asset of that name (compared ignoring case, as bundle names are lower case), or none.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (Unloaded) return null;
        foreach (var (k, v) in _assets)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase) && v is T t) return t;
        return null;
    }

    public object? LoadAsset(string name) => LoadAsset<object>(name);

    public IReadOnlyList<KeyValuePair<string, object>> LoadAllAssets() => Unloaded ? Array.Empty<KeyValuePair<string, object>>() : _assets;

    /// <summary>Unloads the bundle; with <paramref name="unloadAllObjects"/> the assets taken from it are destroyed too.</summary>
    public void Unload(bool unloadAllObjects)
    {
        Unloaded = true;
        if (unloadAllObjects) { UnloadedObjects = true; _assets.Clear(); }
    }

    public bool UnloadedObjects { get; private set; }
}
