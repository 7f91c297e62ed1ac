/// <summary>The rankings' layout: the board tabs, the three list panels and the own row.</summary>
public static partial class RivalryScreens
{
    /// <summary>The boards in tab order, each tab carrying its rank type.</summary>
    public static readonly (int Type, string Caption)[] RankTabs =
    {
        (0, "功力"), (1, "层数"), (2, "高手"), (4, "门派"), (5, "侠义"), (6, "恶人"), (7, "杀人"), (8, "被杀"), (9, "贡献"),
    };

    public static void Rank(SceneObject root)
    {
        var s = root.Screen<UIRank>();
        s.With<UiImage>(i => i.Color = Veil);
        s.Button("btn_close", "关闭", 120, 56, 820, 480).Id(UIRank.IdClose);
        var tabs = s.TabStrip("tabs", RankTabs.Select(t => t.Caption).ToArray(), 120, 56, -120, 480).Id(UIRank.IdTabs);
        for (var i = 0; i < RankTabs.Length; i++) tabs.GetChild(i)!.GetComponent<UIParams>()!.IntParam = RankTabs[i].Type;
        s.Label("txt_refresh", "", 20, 500, 30, 0, -500).Id(UIRank.IdRefresh).NoRay();

        var normal = s.Node("panel_normal", 1400, 900, 0, -40);
        var own = RankRow(normal, "player", 1400, 60, true);
        own.Rect().AnchoredPosition = new System.Numerics.Vector2(0, 380);
        own.Id(UIRank.IdPlayer);
        var (view1, rows1) = RowList(normal, "scroll", 1400, 700, 0, -30, 60);
        view1.Id(UIRank.IdRect1);
        rows1.Id(UIRank.IdRoot1);
        RankRow(rows1, "row", 1400, 56, true);

        var school = s.Node("panel_school", 1400, 900, 0, -40).Hidden();
        var (view2, rows2) = RowList(school, "scroll", 1400, 780, 0, 10, 60);
        view2.Id(UIRank.IdRect2);
        rows2.Id(UIRank.IdRoot2);
        var srow = rows2.Node("row", 1400, 56);
        srow.Params(null,
            srow.Label("txt_rank", "", 22, 80, 56, -650).NoRay(),
            srow.Label("txt_party", "", 22, 240, 56, -400).NoRay(),
            srow.Label("txt_name", "", 22, 240, 56, -100).NoRay(),
            srow.Label("txt_weiwang", "", 22, 200, 56, 200).NoRay(),
            srow.Label("img_self", "我", 20, 60, 56, 640).NoRay().Hidden());

        var without = s.Node("panel_others", 1400, 900, 0, -40).Hidden();
        var (view3, rows3) = RowList(without, "scroll", 1400, 780, 0, 10, 60);
        view3.Id(UIRank.IdRect3);
        rows3.Id(UIRank.IdRoot3);
        RankRow(rows3, "row", 1400, 56, true);

        s.Node("panels").Id(UIRank.IdPanels).Params(null, normal, school, without);
        s.Node("disable", 800, 300).Id(UIRank.IdDisable).Hidden().Label("txt_tip", "加入门派后才可查看门派贡献排行", 26, 700, 60).NoRay();
    }
}
