using System.Globalization;

/// <summary>What a cell of the bag or the warehouse shows: the item's icon, quality frame and count, or the bag's lock.</summary>
public readonly record struct CellLook(Sprite? Icon, Sprite? Quality, int Count, bool Filled, bool Locked);

/// <summary>
/// The cells of the bag and the warehouse: the icon is the cell's main widget; its list holds the quality frame, the
/// count (shown above one) and, in the bag, the lock marker.
/// </summary>
public static class BagCells
{
    public static CellLook LookOf(ItemEntity? entity) => LookOf(entity, false);

    /// <summary>A cell with the item; an empty one shows the lock when <paramref name="locked"/>.</summary>
    public static CellLook LookOf(ItemEntity? entity, bool locked)
        => entity?.ItemTemplate is { } row
            ? new CellLook(ItemSprites.Icon(row.Icon), GameGlobal.GetQualitySprite(row.Quality), entity.Count, true, false)
            : new CellLook(null, null, 0, false, locked);

    public static void Draw(UIParams cell, CellLook look)
    {
        var icon = cell.GameObjectParam;
        var quality = Part(cell, 0);
        var count = Part(cell, 1);
        if (look.Filled)
        {
            if (icon?.GetComponent<UiImage>() is { } img) img.Sprite = look.Icon;
            if (quality?.GetComponent<UiImage>() is { } q) q.Sprite = look.Quality;
            if (count?.GetComponent<UiText>() is { } n) n.Text = look.Count.ToString(CultureInfo.InvariantCulture);
        }
        icon?.SetActive(look.Filled);
        quality?.SetActive(look.Filled);
        count?.SetActive(look.Filled && look.Count > 1);
        Part(cell, 2)?.SetActive(look.Locked);
    }

    private static SceneObject? Part(UIParams cell, int index) => index < cell.ListParam.Count ? cell.ListParam[index] : null;
}
