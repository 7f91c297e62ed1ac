namespace KelFramework;

public enum EAssetGroup
{
    BEGIN = 0, configs = 1, datas = 2, scenes = 3, prefabs = 4, meshs = 5, uis = 6, effects = 7, materials = 8,
    scripts = 9, sounds = 10, textures = 11, atlas = 12, fonts = 13, sprites = 14, files = 15, END = 16,
}

public sealed partial class AssetManager : ManagerBase
{
    public AssetLoader LoadAsset(EAssetGroup group, string bundelName, Action<AssetLoader>? finishCallback)
        => throw new InvalidOperationException("manifest not load");
}

public sealed partial class AssetLoader
{
    public object? Object { get; internal set; }
    public AssetBundle? Bundle { get; internal set; }
    public void UnLoadAsset(bool unloadAllObjects) { }
}
