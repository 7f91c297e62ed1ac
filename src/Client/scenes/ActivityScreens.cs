/// <summary>The progression and activity screens built so far.</summary>
public static partial class ActivityScreens
{
    private static readonly Color Veil = new(0, 0, 0, 0.5f);

    public static void Build(SceneObject root)
    {
        RaidEnter(root);
        BelowItemScreens(root, nameof(UIRaidEnter));
        RaidOver(root);
        RivalryScreens.Build(root);
        BattleScreens.PartyBattle(root);
        WuLinDaHui(root);
        BelowItemScreens(root, nameof(UIWuLinDaHui));
        BossEnter(root);
        Tour(root);
        TourBox(root);
    }

    /// <summary>A screen whose cells open the item tip goes below the item screens, so the tip shows over it.</summary>
    private static void BelowItemScreens(SceneObject root, string screen)
    {
        var first = root.Children.FirstOrDefault(c => c.GetComponent<UIChooseItem>() != null || c.GetComponent<UIItemTip>() != null);
        var s = root.Children.FirstOrDefault(c => c.Name == screen);
        if (first != null && s != null) s.SiblingIndex = first.SiblingIndex;
    }

    /// <summary>An item cell: its quality frame, its icon over it and, when asked, its count.</summary>
    private static SceneObject ItemCell(this SceneObject parent, string name, bool count = false, float size = 90)
    {
        var cell = parent.Picture(name, size, size);
        var quality = cell.Picture("img_quality", size, size);
        quality.GetComponent<UiImage>()!.RaycastTarget = false;
        var icon = cell.Picture("img_icon", size - 10, size - 10);
        icon.GetComponent<UiImage>()!.RaycastTarget = false;
        if (!count) return cell.Params(null, quality, icon);
        var n = cell.Label("txt_count", "", 18, size, 24, 0, -size / 2 + 12);
        n.GetComponent<UiText>()!.RaycastTarget = false;
        return cell.Params(null, quality, icon, n);
    }

    /// <summary>A row of cells laid out left to right in a horizontal scroll view; returns the layout.</summary>
    private static SceneObject CellRow(this SceneObject parent, string name, float w, float x, float y, int scrollId, int layoutId)
    {
        var view = parent.Picture(name, w, 110, x, y);
        if (scrollId != 0) view.Id(scrollId);
        var rows = view.Node("layout", w, 100).Id(layoutId).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.vertical;
            g.maxRow = 1;
            g.spaceWidth = 100;
            g.spaceHeight = 100;
        });
        view.With<ScrollView>(s =>
        {
            s.Content = rows.Rect();
            s.Vertical = false;
            s.Horizontal = true;
        });
        return rows;
    }
}
