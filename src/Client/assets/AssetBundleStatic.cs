namespace KelFramework;

/// <summary>Whole bundles loaded once at start (icons, effects, sounds), their assets looked up by lower-cased name.</summary>
public static class AssetBundleStatic
{
    public sealed class AssetBundleCache
    {
        public readonly Dictionary<string, object> objDic = new(StringComparer.Ordinal);

        public AssetBundleCache(AssetBundle bundle)
        {
            foreach (var (name, asset) in bundle.LoadAllAssets()) objDic.TryAdd(name.ToLowerInvariant(), asset);
        }
    }

    private static readonly Dictionary<string, AssetBundleCache> assetDic = new(StringComparer.Ordinal);

    static AssetBundleStatic() => World.AddStaticReset(assetDic.Clear);

    /// <summary>Loads the bundle whole and keeps it under its name; the loader tells when it is done (none for a repeated name).</summary>
    public static AssetLoader? PreloadAssetBundle(EAssetGroup group, string abName)
    {
        if (assetDic.ContainsKey(abName))
        {
            Log.Error("静态资源重名:" + abName + "," + group);
            return null;
        }
        return Mgrs.AssetMgr.LoadAsset(group, abName, loader =>
        {
            if (loader.Bundle != null) assetDic.TryAdd(abName, new AssetBundleCache(loader.Bundle));
        });
    }

    public static bool IsLoaded(string abName) => assetDic.ContainsKey(abName);

    /// <summary>Keeps a bundle already at hand as if it had been preloaded.</summary>
    internal static void Put(string abName, AssetBundle bundle) => assetDic[abName] = new AssetBundleCache(bundle);

    /// <summary>The asset of the preloaded bundle by name (any case), when it is a T.</summary>
    public static T? GetAsset<T>(string abName, string name) where T : class
    {
        if (!assetDic.TryGetValue(abName, out var cache))
        {
            Log.Error("static asset not found ,abname=" + abName + ",aname=" + name);
            return null;
        }
        return cache.objDic.TryGetValue(name.ToLowerInvariant(), out var o) ? o as T : null;
    }
}
