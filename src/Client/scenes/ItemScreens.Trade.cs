/// <summary>A character's trade list: its goods rows and the three balances.</summary>
public static partial class ItemScreens
{
    private static void Trade(SceneObject root)
    {
        var s = root.Screen<UITrade>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 800, 620);
        var view = frame.Picture("scroll", 740, 440, 0, 20).Id(UITrade.IdScroll).With<ScrollView>();
        // The pivot sits at the top edge and y 220 is half the view's 440, so the list starts at
        // the view's top and grows downwards from a height of zero.
        var list = view.Node("list", 740, 0, 0, 220).Pivot(0.5f, 1).Id(UITrade.IdLayout).With<VerticalLayoutGroup>(g => g.Spacing = 6);
        // Set here and not where the view is made, because the list has to be created under the
        // view first.
        view.GetComponent<ScrollView>()!.Content = list.Rect();
        var row = list.Picture("row", 720, 100);
        // The item button lies under the icon and the frame, which let the presses through.
        var item = row.Picture("btn_item", 88, 88, -310, 0);
        var icon = row.Picture("img_icon", 80, 80, -310, 0).NoRay();
        var quality = row.Picture("img_quality", 88, 88, -310, 0).NoRay();
        var name = row.Label("txt_itemName", "", 24, 220, 34, -130, 22).With<UITextSizeFit>().NoRay();
        var description = row.Label("txt_description", "", 18, 220, 40, -130, -20).With<UITextSizeFit>().NoRay();
        // The three currency pictures share one spot and all start hidden, so showing two together
        // would overlap them.
        var silver = row.Picture("img_money", 28, 28, 40, 0).NoRay().Hidden();
        var ingot = row.Picture("img_gold", 28, 28, 40, 0).NoRay().Hidden();
        var credit = row.Picture("img_gongxian", 28, 28, 40, 0).NoRay().Hidden();
        var cost = row.Label("txt_costGold", "", 22, 90, 30, 110, 0).NoRay();
        var buy = row.Button("btn_buy", UITrade.BuyText, 120, 56, 270, 0);
        // Readers of this bag depend on list positions: icon 0, quality 1, name 2, description 3,
        // silver 4, ingot 5, credit 6, cost 7, buy 8, item 9. The item button comes last here
        // although it is created first, since its creation order only decides what lies over it.
        // Inserting an entry shifts all those after it.
        row.Params(null, icon, quality, name, description, silver, ingot, credit, cost, buy, item);

        frame.Label("txt_gold", "", 24, 160, 36, -250, -260).Id(UITrade.IdGold).NoRay();
        frame.Label("txt_stone", "", 24, 160, 36, 0, -260).Id(UITrade.IdStone).NoRay();
        frame.Label("txt_credit", "", 24, 160, 36, 250, -260).Id(UITrade.IdCredit).NoRay();
        frame.Button("btn_close", "关闭", 120, 56, 330, 270).Id(UITrade.IdClose);
    }
}
