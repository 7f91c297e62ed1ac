/// <summary>The rivalry screens: rankings, ranked duels and their exchange, the hate list and the school windows.</summary>
public static partial class RivalryScreens
{
    private static readonly Color Veil = new(0, 0, 0, 0.6f);

    /// <summary>The screens built ahead of the hub and the item screens (see <see cref="UiRoot"/>).</summary>
    public static void BuildAhead(SceneObject root)
    {
        Rank(root);
        LunJian(root);
        Hate(root);
    }

    /// <summary>The school windows, among the activity screens.</summary>
    public static void Build(SceneObject root)
    {
        TiGuan(root);
        XuanZhan(root);
    }

    /// <summary>A scroll view with a one-column grid of rows as its content; returns the view and the grid.</summary>
    private static (SceneObject View, SceneObject Rows) RowList(SceneObject parent, string name, float w, float h, float x, float y, int rowH)
    {
        var view = parent.Node(name, w, h, x, y);
        var rows = view.Node("rows", w, rowH).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = (int)w;
            g.spaceHeight = rowH;
        });
        view.With<ScrollView>(s => s.Content = rows.Rect());
        return (view, rows);
    }

    /// <summary>A ranked player's row: rank, head icon, name, a value column and the own-entry marker; named in its bag.</summary>
    private static SceneObject RankRow(SceneObject parent, string name, float w, float h, bool withClass)
    {
        var row = parent.Node(name, w, h);
        var parts = new List<SceneObject>
        {
            row.Label("txt_rank", "", 22, 80, h, -w / 2 + 50).NoRay(),
            row.Picture("img_icon", h - 6, h - 6, -w / 2 + 130).NoRay(),
            row.Label("txt_name", "", 22, 240, h, -w / 2 + 300).NoRay(),
        };
        if (withClass) parts.Add(row.Label("txt_class", "", 20, 100, h, 40).NoRay());
        parts.Add(row.Label("txt_power", "", 22, 200, h, 180).NoRay());
        parts.Add(row.Label("img_self", "我", 20, 60, h, w / 2 - 60).NoRay().Hidden());
        row.Params(null, parts.ToArray());
        return row;
    }
}
