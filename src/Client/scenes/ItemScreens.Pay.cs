/// <summary>The pay screen: its tab strip with the benefit tabs' red points, the recharge list and the balances.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// The order matches the views: the recharge list first, then the four tabs in the order
    /// Benefits builds them.
    /// </summary>
    private static readonly string[] PayTabs = { "充值", "月卡", "签到", "每日充值", "累计充值" };

    private static void Pay(SceneObject root)
    {
        var s = root.Screen<UIPay>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 1000, 640);
        var strip = frame.TabStrip("tabs", PayTabs, 150, 56, 0, 270).Id(UIPay.IdTabs);
        var points = new List<SceneObject>();
        // Counting starts at 1 because the recharge tab has no red point, so the list is one
        // behind the tabs: points[0] belongs to tab 1 and points[3] to tab 4.
        for (var i = 1; i < PayTabs.Length; i++) points.Add(strip.GetChild(i)!.Picture("img_red", 20, 20, 60, 20, new Color(1, 0, 0, 1)).NoRay().Hidden());
        // This node draws nothing itself; it gives the points, which hang on separate tabs, one id
        // and one list.
        frame.Node("red_points").Id(UIPay.IdRedPoints).Params(null, points.ToArray());

        var view = frame.Picture("scroll_recharge", 900, 460, 0, -30).Id(UIPay.IdRecharge).With<ScrollView>().Hidden();
        var content = view.Node("content", 900, 1400).Pivot(0.5f, 1);
        view.GetComponent<ScrollView>()!.Content = content.Rect();
        var list = content.Node("list", 900, 0, 0, 700).Pivot(0.5f, 1).With<VerticalLayoutGroup>(g => g.Spacing = 6);
        var row = list.Picture("row", 880, 96);
        var icon = row.Picture("img_icon", 80, 80, -380, 0).NoRay();
        var name = row.Label("txt_itemName", "", 26, 260, 40, -190, 20).NoRay();
        var description = row.Label("txt_description", "", 20, 320, 40, -170, -24).With<UITextSizeFit>().NoRay();
        var cost = row.Label("txt_costGold", "", 26, 160, 40, 150, 0).NoRay();
        var buy = row.Button("btn_buy", "购买", 160, 64, 350, 0);
        // The order here is not the order of creation: the buy button comes before the cost. Code
        // reading by index relies on this one.
        row.Params(icon, name, description, buy, cost);

        // The benefit tabs go over the same rectangle as the recharge view, which is why that view
        // starts hidden as well.
        Benefits(frame);

        frame.Label("txt_gold", "", 24, 160, 36, -300, -290).Id(UIPay.IdGold).NoRay();
        frame.Label("txt_stone", "", 24, 160, 36, 0, -290).Id(UIPay.IdStone).NoRay();
        frame.Button("btn_close", "关闭", 120, 56, 430, 300).Id(UIPay.IdClose);
    }
}
