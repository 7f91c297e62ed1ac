/// <summary>
/// Item cells of the activity and study screens: the item's icon from "head_icon" and its quality frame, and the
/// cells cloned from a layout's first cell, each with its click.
/// </summary>
public static class ItemCells
{
    /// <summary>The sprite of an icon name in "head_icon"; none when the name is empty or the bundle is not loaded.</summary>
    public static Sprite? Icon(string name)
        => name.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon) ? AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, name) : null;

    /// <summary>Puts the item's icon into "img_icon" and its quality frame into "img_quality", both shown.</summary>
    public static void Show(UIParams cell, ItemTemplate row)
    {
        if (cell.GetComponentFromList("img_icon") is { } icon)
        {
            icon.SetActive(true);
            if (icon.GetComponent<UiImage>() is { } img) img.Sprite = Icon(row.Icon);
        }
        if (cell.GetComponentFromList("img_quality") is { } quality)
        {
            quality.SetActive(true);
            if (quality.GetComponent<UiImage>() is { } img) img.Sprite = GameGlobal.GetQualitySprite(row.Quality);
        }
    }

    /// <summary>The click of a cell; the cell's own object takes the pointer.</summary>
    public static void OnClick(UIParams cell, Action<UIParams> click)
    {
        var relay = cell.GetComponent<UGUIEventClick>() ?? cell.AddComponent<UGUIEventClick>();
        relay.OnPointerClickEvent += _ => click(cell);
    }

    /// <summary>
    /// Makes <paramref name="held"/> hold at least <paramref name="count"/> cells, cloning its first one into the
    /// layout for the difference, each clone with the click.
    /// </summary>
    public static void Grow(SceneObject? layout, List<UIParams> held, int count, Action<UIParams>? click)
    {
        if (layout == null || held.Count == 0 || count <= held.Count) return;
        UITools.CreateChildInLayout<UIParams>(layout, held[0].Owner, count - held.Count, c =>
        {
            held.Add(c);
            if (click != null) OnClick(c, click);
        });
    }

    /// <summary>
    /// The tip of goods not owned, made from the item id. No item tip screen is registered in this client yet, so
    /// the request is logged; the cells that lead here keep their datum for it.
    /// </summary>
    public static void ShopTip(int itemId)
    {
        var entity = ItemEntity.CreateItem(itemId);
        if (entity == null) return;
        Log.Warn("no item tip screen for item " + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The count of a cell: empty for one piece.</summary>
    public static string Count(int n) => n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
