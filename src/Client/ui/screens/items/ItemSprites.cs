/// <summary>Item and attribute icons of the preloaded bundle "head_icon"; none (an empty image) when missing.</summary>
public static class ItemSprites
{
    public static Sprite? Icon(string? name)
    {
        if (string.IsNullOrEmpty(name) || !AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon)) return null;
        var sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, name);
        if (sprite == null) Log.Warn("no icon " + PrintableText.Escape(name));
        return sprite;
    }
}
