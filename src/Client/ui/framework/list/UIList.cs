namespace KelFramework;

/// <summary>
/// Fills a layout with one row per datum: the layout's first child is the row template and the first row; more rows
/// are cloned from it when needed, rows are reused, surplus rows are hidden (never destroyed), and each row keeps
/// its datum in its <see cref="UIParams.ObjectParam"/>.
/// </summary>
public static class UIList
{
    /// <summary>
    /// Shows <paramref name="data"/> in the rows of <paramref name="layout"/>; returns the rows shown, in order.
    /// <paramref name="cloned"/> sees each row newly cloned from the template (clones copy no handlers).
    /// </summary>
    public static List<UIParams> Fill<T>(SceneObject layout, IReadOnlyList<T> data, Action<UIParams, T, int>? bind = null, Action<UIParams>? cloned = null)
    {
        var rows = new List<UIParams>(data.Count);
        var template = layout.GetChild(0);
        if (template == null)
        {
            if (data.Count > 0) Log.Error("list has no row template: " + layout.Name);
            return rows;
        }
        var missing = data.Count - layout.ChildCount;
        if (missing > 0) UITools.CreateChildInLayout(layout, template, missing, cloned);
        for (var i = 0; i < layout.ChildCount; i++)
        {
            var row = layout.GetChild(i)!;
            if (i >= data.Count)
            {
                row.SetActive(false);
                continue;
            }
            var p = row.GetComponent<UIParams>() ?? row.AddComponent<UIParams>();
            p.ObjectParam = data[i];
            row.SetActive(true);
            bind?.Invoke(p, data[i], i);
            rows.Add(p);
        }
        return rows;
    }

    /// <summary>Every row a layout holds, shown or hidden, in order: the template and the rows cloned from it.</summary>
    public static List<UIParams> Rows(SceneObject layout)
        => layout.Children.Where(c => c.Alive).Select(c => c.GetComponent<UIParams>() ?? c.AddComponent<UIParams>()).ToList();

    /// <summary>The active rows of a layout, in order.</summary>
    public static List<UIParams> ShownRows(SceneObject layout)
        => layout.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.GetComponent<UIParams>()).OfType<UIParams>().ToList();
}
