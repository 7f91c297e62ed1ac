/// <summary>The ranked-duel window's layout: the tab strip, the ladder tab, the exchange tab and the host's point text.</summary>
public static partial class RivalryScreens
{
    public static void LunJian(SceneObject root)
    {
        var s = root.Screen<UILunJianPanel>();
        s.With<UiImage>(i => i.Color = Veil);
        s.Button("btn_close", "关闭", 120, 56, 820, 480).Id(UILunJianPanel.IdClose);
        s.TabStrip("tabs", new[] { "论剑", "兑换" }, 160, 56, -600, 480).Id(UILunJianPanel.IdTabs);
        s.Label("txt_point", "", 24, 240, 40, 500, 480).Id(UILunJianPanel.IdPoints).NoRay();

        var duel = s.Node("tab_lunjian", 1600, 900, 0, -40).Id(UILunJianPanel.IdDuelTab).Hidden();
        var own = duel.Node("player", 1000, 60, -200, 380).Id(UILunJian.IdPlayer);
        own.Params(null,
            own.Label("txt_rank", "", 22, 80, 60, -450).NoRay(),
            own.Picture("img_icon", 54, 54, -370).NoRay(),
            own.Label("txt_name", "", 22, 240, 60, -200).NoRay(),
            own.Label("txt_power", "", 22, 200, 60, 100).NoRay());
        duel.Label("txt_count", "", 22, 200, 40, 420, 380).Id(UILunJian.IdCount).NoRay();
        duel.Button("btn_buy", "购买", 120, 50, 580, 380).Id(UILunJian.IdBuy).Hidden();
        duel.Button("btn_refresh", "刷新", 120, 50, 720, 380).Id(UILunJian.IdRefresh);
        var (_, rows) = RowList(duel, "scroll", 1400, 720, 0, -40, 62);
        rows.Id(UILunJian.IdRows);
        var row = RankRow(rows, "row", 1400, 58, false);
        var challenge = row.Button("btn_challenge", "挑战", 120, 50, 500, 0);
        row.GetComponent<UIParams>()!.ListParam.Add(challenge);

        // The exchange tab is its own scroll view: view, its viewport, then the grid, then the row template.
        var exchange = s.Node("tab_exchange", 1400, 800, 0, -60).Id(UILunJianPanel.IdExchangeTab).Hidden();
        var grid = exchange.Node("viewport", 1400, 800).Node("rows", 1400, 110).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = 1400;
            g.spaceHeight = 110;
        });
        exchange.With<ScrollView>(v => v.Content = grid.Rect());
        var goods = grid.Node("goods", 1400, 104);
        var buy = goods.Button("btn_buy", "兑换", 140, 56, 560, 0).With<UIParams>();
        var icon = goods.Picture("img_icon", 90, 90, -640).NoRay();
        goods.Params(icon,
            buy,
            goods.Picture("img_quality", 96, 96, -640).NoRay(),
            goods.Label("txt_itemName", "", 24, 240, 40, -420, 20).NoRay(),
            goods.Label("txt_description", "", 18, 500, 40, -200, -25).NoRay().With<UITextSizeFit>(),
            goods.Button("btn_item", "查看", 120, 50, -20, 20),
            goods.Label("txt_costGold", "", 22, 120, 40, 380).NoRay());
    }
}
