/// <summary>What the goods lists share: the goods' pictures, the buttons of their rows and the tip of goods not owned.</summary>
public static class GoodsRows
{
    /// <summary>A sprite of the icon bundle; none, with a warning, when the bundle or the sprite is missing.</summary>
    public static Sprite? Icon(string name)
    {
        if (name.Length == 0 || !AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon)) return null;
        var sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, name);
        if (sprite == null) Log.Warn("goods: no icon " + PrintableText.Escape(name));
        return sprite;
    }

    /// <summary>The quality frame of the goods' item; none when the item has no row.</summary>
    public static Sprite? Quality(int itemId)
        => Mgrs.TableMgr.Get<ItemTemplate>(itemId) is { } item ? GameGlobal.GetQualitySprite(item.Quality) : null;

    /// <summary>Runs <paramref name="click"/> on each tap of a row's part; a missing part is logged.</summary>
    public static void OnClick(UIParams row, string part, Action<SceneObject> click)
    {
        if (row.GetComponentFromList(part) is not { } o)
        {
            Log.Error("goods row " + row.Owner.Name + " has no " + part);
            return;
        }
        UGUIEventClick.Of(o).OnPointerClickEvent += _ => click(o);
    }

    /// <summary>Previews goods not owned in the item tip; nothing when the item cannot be made.</summary>
    public static void ShowTip(int itemId)
    {
        var entity = ItemEntity.CreateItem(itemId);
        if (entity != null) UIItemTip.Show(entity, UIItemTip.EItemTipsType.Shop);
    }
}
