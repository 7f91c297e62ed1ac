/// <summary>The school windows' layouts: the hall challenge and the war declaration.</summary>
public static partial class RivalryScreens
{
    public static void TiGuan(SceneObject root)
    {
        var s = root.Screen<UITiGuan>();
        var frame = s.Picture("frame", 1100, 860, 0, 0, Veil);
        frame.Button("btn_close", "关闭", 120, 56, 470, 390).Id(UITiGuan.IdClose);
        frame.Label("txt_school", "", 28, 300, 44, -300, 390).Id(UITiGuan.IdSchool).NoRay();
        frame.Label("txt_honor", "", 24, 240, 40, 0, 390).Id(UITiGuan.IdHonor).NoRay();
        frame.Label("txt_status", "", 22, 300, 40, 0, 340).Id(UITiGuan.IdStatus).NoRay();
        var (view, rows) = RowList(frame, "scroll", 1000, 640, 0, -60, 64);
        view.Id(UITiGuan.IdScroll);
        rows.Id(UITiGuan.IdRows);
        var row = RankRow(rows, "row", 1000, 60, false);
        var challenge = row.Button("btn_challenge", "踢馆", 120, 50, 380, 0);
        row.GetComponent<UIParams>()!.GameObjectParam = challenge;
    }

    public static void XuanZhan(SceneObject root)
    {
        var s = root.Screen<UIXuanZhan>();
        var frame = s.Picture("frame", 1000, 860, 0, 0, Veil);
        frame.Button("btn_close", "关闭", 120, 56, 420, 390).Id(UIXuanZhan.IdClose);
        frame.Label("txt_school", "", 28, 300, 44, -300, 390).Id(UIXuanZhan.IdSchool).NoRay();
        frame.Label("txt_honor", "", 24, 240, 40, 0, 390).Id(UIXuanZhan.IdHonor).NoRay();
        frame.Label("txt_count", "", 22, 300, 40, 0, 340).Id(UIXuanZhan.IdCount).NoRay();
        frame.Label("txt_hours", "", 20, 900, 60, 0, 280).Id(UIXuanZhan.IdHours).NoRay();
        var (_, rows) = RowList(frame, "scroll", 900, 560, 0, -100, 70);
        rows.Id(UIXuanZhan.IdRows);
        var row = rows.Node("row", 900, 64);
        var declare = row.Button("btn_war", "宣战", 120, 50, 300, 0);
        row.Params(declare, row.Label("txtParty", "", 24, 300, 64, -200).NoRay());
    }
}
