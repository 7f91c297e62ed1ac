/// <summary>The hate list's layout: a window over the hub with its rows, the empty-list tip and the close button.</summary>
public static partial class RivalryScreens
{
    public static void Hate(SceneObject root)
    {
        var s = root.Screen<UIHate>();
        var frame = s.Picture("frame", 1100, 760, 0, 0, Veil);
        frame.Label("txt_title", "仇人", 30, 300, 44, 0, 340).NoRay();
        frame.Button("btn_close", "关闭", 120, 56, 470, 340).Id(UIHate.IdClose);
        // Lies in the middle of the frame, where the rows also go, and starts hidden so that it
        // does not cover them.
        frame.Label("txt_tip", "暂无仇人", 26, 400, 50).Id(UIHate.IdTip).NoRay().Hidden();
        // RowList gives back two objects, and the view and the rows each need their own id.
        var (view, rows) = RowList(frame, "scroll", 1000, 600, 0, -40, 76);
        view.Id(UIHate.IdScroll);
        rows.Id(UIHate.IdRows);
        var row = rows.Node("row", 1000, 70);
        // Arguments are evaluated left to right, so child order and list order agree: name 0,
        // party 1, level 2, battle 3, plot 4. The texts let presses through; the two buttons keep
        // theirs.
        row.Params(null,
            row.Label("txt_name", "", 22, 240, 70, -360).NoRay(),
            row.Label("txt_party", "", 22, 160, 70, -150).NoRay(),
            row.Label("txt_level", "", 22, 160, 70, 20).NoRay(),
            row.Button("btn_battle", "复仇", 120, 54, 250, 0),
            row.Button("btn_plot", "暗算", 120, 54, 400, 0));
    }
}
