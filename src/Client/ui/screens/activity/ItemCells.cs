/// <summary>
/// Item cells of the activity and study screens: the item's icon and its quality frame, the cells cloned from a
/// layout's first cell, each with its click, and the tip of an item not owned.
/// </summary>
public static class ItemCells
{
    /// <summary>Puts the item's icon into "img_icon" and its quality frame into "img_quality", both shown.</summary>
    public static void Show(UIParams cell, ItemTemplate row)
    {
        if (cell.GetComponentFromList("img_icon") is { } icon)
        {
            icon.SetActive(true);
            if (icon.GetComponent<UiImage>() is { } img) img.Sprite = ItemSprites.Icon(row.Icon);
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

    /// <summary>The tip of goods not owned: a new entity of the item id, previewed as goods; none without its row.</summary>
    public static void ShopTip(int itemId)
    {
        if (ItemEntity.CreateItem(itemId) is { } entity) UIItemTip.Show(entity, UIItemTip.EItemTipsType.Shop);
    }

    /// <summary>The count of a cell: empty for one piece.</summary>
    public static string Count(int n) => n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
