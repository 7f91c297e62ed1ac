/// <summary>The travel choice's layout: the area toggles in a row, the routes in a scrolled list below.</summary>
public static partial class ActivityScreens
{
    /// <summary>
    /// The area toggles and the route rows are each built once, as a single "tog" and a single
    /// "route".
    /// </summary>
    private static void Tour(SceneObject root)
    {
        var s = root.Screen<UITour>();
        s.With<UiImage>(i => i.Color = Veil);
        s.Label("txt_title", "游历", 32, 300, 48, 0, 300).NoRay();
        // The layout group places the toggles, so they get no positions of their own. SwitchGroup
        // must be added before the toggle below, which fetches it with GetComponent.
        var areas = s.Node("areas", 800, 100, 0, 220).Id(UITour.IdAreas)
            .With<SwitchGroup>()
            .With<HorizontalLayoutGroup>(l => l.Spacing = 10);
        var tog = areas.Picture("tog", 100, 100).With<Switch>(t => t.Group = areas.GetComponent<SwitchGroup>());
        var icon = tog.Picture("img_icon", 90, 90).NoRay();
        // Hands the icon over as the toggle's parameter, so it can be reached without searching by
        // name.
        tog.Params(icon);
        var view = s.Picture("scroll", 900, 420, 0, -60).Id(UITour.IdScroll);
        // One column of 900 by 140 cells, the size of a route row. Changing the row's size means
        // changing these numbers too.
        var rows = view.Node("routes", 900, 140).Id(UITour.IdRoutes).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = 900;
            g.spaceHeight = 140;
        });
        // Needs rows to exist, so the scroll view gets its content only after the grid is built.
        view.With<ScrollView>(v => v.Content = rows.Rect());
        var row = rows.Node("route", 900, 140);
        var name = row.Label("txt_name", "", 26, 240, 36, -300, 40).NoRay();
        var des = row.Label("txt_des", "", 20, 240, 60, -300, -20).NoRay();
        var detail = row.Label("txt_detail", "", 18, 420, 120, 30, 0).NoRay();
        // Shares its centre (360, 0) with btn_start, so a row has room for only one of the two.
        var toured = row.Label("img_toured", "已游历", 24, 140, 40, 360, 0).NoRay();
        var start = row.Button("btn_start", "出发", 140, 56, 360, 0);
        // The order matters to whoever reads the parameters by position: button, name,
        // description, detail, toured mark.
        row.Params(start, name, des, detail, toured);
        s.Button("btn_close", "关闭", 120, 56, 480, 300).Id(UITour.IdClose);
    }
}
