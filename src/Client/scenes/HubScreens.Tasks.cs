/// <summary>The trace list over the hub, the task log and the hub's task drawer.</summary>
public static partial class HubScreens
{
    private static void Tasks(SceneObject root)
    {
        Trace(root);
        Quest(root);
        Drawer(root);
    }

    /// <summary>
    /// Sets a grid to one column. w and h are steps from cell to cell, not cell sizes, so the
    /// callers pass the row's height plus 2, such as 72 for rows of 70. The casts drop any
    /// fraction.
    /// </summary>
    private static UIGrid Column(UIGrid g, float w, float h)
    {
        g.align = UIGrid.EUIAlign.horizontal;
        g.maxCol = 1;
        g.spaceWidth = (int)w;
        g.spaceHeight = (int)h;
        return g;
    }

    /// <summary>
    /// A single row is built inside the grid. The scroll view is added after it has rows to point
    /// to, since its Content needs their rect.
    /// </summary>
    private static void Trace(SceneObject root)
    {
        var s = root.Screen<UITrace>();
        var frame = s.Picture("frame", 760, 620, -300, 20);
        var view = frame.Node("scroll", 720, 520, 0, -20);
        var rows = view.Node("rows", 720, 70).Id(UITrace.IdLayout).With<UIGrid>(g => Column(g, 720, 72));
        view.With<ScrollView>(v => v.Content = rows.Rect());
        var row = rows.Node("row", 720, 70);
        var name = row.Label("txt_name", "", 22, 200, 36, -230, 0).NoRay();
        var title = row.Label("txt_title", "", 20, 160, 36, -50, 0).NoRay();
        var coord = row.Label("txt_coord", "", 20, 120, 36, 90, 0).NoRay();
        // The three marks stand 30 apart and are 24 wide, so all of them can show side by side.
        // None is hidden at the start.
        var quest = row.Picture("img_quest", 24, 24, 170, 0, new Color(1, 0.8f, 0, 1)).NoRay();
        var raid = row.Picture("img_raid", 24, 24, 200, 0, new Color(1, 0.2f, 0.2f, 1)).NoRay();
        var transport = row.Picture("img_transport", 24, 24, 230, 0, new Color(0, 0.3f, 0.8f, 1)).NoRay();
        var find = row.Button("btn_find", "寻路", 90, 52, 305, 0);
        // Relies on the button's text being its first child. With the text out of the way, the
        // press lands on the button.
        find.GetChild(0)!.NoRay();
        // The coordinates come before the title in the list although they stand to its right on
        // screen, so do not read indexes off the layout.
        row.Params(null, name, coord, title, quest, raid, transport, find);
        frame.Button("btn_close", "X", 60, 60, 350, 280).Id(UITrace.IdClose);
    }

    private static void Quest(SceneObject root)
    {
        var s = root.Screen<UIQuest>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 1000, 640);
        var tabs = frame.Node("tabs", 180, 300, -400, 120).Id(UIQuest.IdToggles).With<UIToggleGroup>();
        // The first tab is the daily one: the log opens on it.
        (int Type, string Label)[] kinds = { (1, "江湖"), (0, "剧情"), (2, "活动") };
        // Indexed by task type, not by tab position. The first tab has type 1, so its point goes
        // to element 1. The types must cover 0 to 2 once each: a larger one would overrun the
        // array, and a gap would leave a null that the later points! hides from the compiler.
        var points = new SceneObject?[3];
        for (var i = 0; i < kinds.Length; i++)
        {
            // Tabs go down in steps of 80 from y 100: 100, 20 and -60.
            var tab = tabs.Button("tog_" + kinds[i].Type, kinds[i].Label, 160, 60, 0, 100 - i * 80).With<UIToggle>();
            tab.GetChild(0)!.NoRay();
            tab.GetComponent<UIParams>()!.IntParam = kinds[i].Type;
            // Added after the label was fetched as child 0. Making the point first would put the
            // point there instead.
            points[kinds[i].Type] = tab.Picture("red_point", 16, 16, 70, 24, new Color(1, 0, 0, 1)).NoRay().Hidden();
        }
        // A node with nothing to show, there to carry the points so that they can be found through
        // one Id.
        frame.Node("red_points").Id(UIQuest.IdRedPoints).Params(null, points!);
        var view = frame.Node("scroll", 700, 480, 80, -20);
        var rows = view.Node("rows", 700, 90).Id(UIQuest.IdRoot).With<UIGrid>(g => Column(g, 700, 92));
        view.With<ScrollView>(v => v.Content = rows.Rect());
        var row = rows.Node("row", 700, 90);
        var text = row.Label("txt_quest", "", 22, 540, 84, -70, 0).NoRay();
        var giveUp = row.Button("btn_quest", "放弃", 100, 52, 290, 0);
        giveUp.GetChild(0)!.NoRay();
        row.Params(null, text, giveUp);
        // Kept outside the grid, so it takes up no row and can be shown while the list is empty.
        frame.Label("txt_none", "暂无任务", 26, 300, 40, 80, 0).Id(UIQuest.IdNone).NoRay().Hidden();
        var count = frame.Node("count", 200, 40, -400, -200);
        count.Label("txt_mission", "", 24, 200, 40).Id(UIQuest.IdMission).NoRay();
        frame.Button("btn_close", "X", 60, 60, 470, 290).Id(UIQuest.IdClose);
    }

    private static void Drawer(SceneObject root)
    {
        var s = root.Screen<UIQuickQuest>();
        // The drawer's anchored x runs from hidden at the left edge to open beside it.
        var panel = s.Picture("quest_panel", 300, 360, UIQuickQuest.questFalsePoxX, 100).Id(UIQuickQuest.IdPanel).Pivot(0, 0.5f);
        var rect = panel.Rect();
        // With the pivot at the panel's left edge and the anchor at the left edge of its parent,
        // the panel's x is the distance between those two edges. Changing either one shifts both
        // the hidden and the open position.
        rect.Anchor = new System.Numerics.Vector2(0, 0.5f);
        // A child of the panel, so it travels with the drawer.
        var handle = panel.Picture("btn_quickquest", 40, 120, 320, 0).Id(UIQuickQuest.IdHandle);
        handle.Label("arrow", ">", 28, 40, 40).NoRay();
        var view = panel.Node("scroll", 280, 340).Id(UIQuickQuest.IdScroll);
        var rows = view.Node("rows", 280, 60).Id(UIQuickQuest.IdLayout).With<UIGrid>(g => Column(g, 280, 62));
        view.With<ScrollView>(v => v.Content = rows.Rect());
        var row = rows.Node("row", 280, 60);
        // The text is the first argument here and there is no list, unlike the rows of the trace
        // list and the task log, which pass null first.
        row.Params(row.Label("txt_task", "", 18, 270, 56).NoRay());
        panel.Label("txt_none", "暂无任务", 22, 200, 36).Id(UIQuickQuest.IdNone).NoRay().Hidden();
    }
}
