/// <summary>The store: a tab per goods kind, the goods grid and the balances.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// The captions must follow the values of EShopType one by one from materail on, because a
    /// tab's kind is worked out from its position and not stored here.
    /// </summary>
    private static readonly string[] ShopTabs = { "材料", "药品", "礼包", "秘籍", "其他" };

    private static void Shop(SceneObject root)
    {
        var s = root.Screen<UIShop>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 1000, 640);
        // The loop that follows adds to the IntParam each tab already has from TabStrip instead of
        // setting it, so it must run exactly once per strip.
        var strip = frame.TabStrip("tabs", ShopTabs, 150, 56, 0, 270).Id(UIShop.IdTabs);
        // Each tab carries its goods kind, from materials on.
        foreach (var tab in strip.Children) tab.GetComponent<UIParams>()!.IntParam += (int)EShopType.materail;
        strip.Params(null, strip.Children.ToArray());

        var view = frame.Picture("scroll", 900, 440, 0, -10).Id(UIShop.IdScroll).With<ScrollView>();
        // With the pivot at the top left, -440 and 220 are half the grid's width and half the
        // view's height, which puts the grid in the view's top left corner.
        var grid = view.Node("grid", 880, 0, -440, 220).Pivot(0, 1).Id(UIShop.IdGrid).With(Across(2, 440, 120));
        view.GetComponent<ScrollView>()!.Content = grid.Rect();
        var row = grid.Picture("row", 430, 110).Pivot(0, 1);
        // The buy button first: the item button finds the goods on its parent's first child.
        var buy = row.Button("btn_buy", "购买", 110, 50, 150, -25);
        // This picture takes the press. The icon and the quality frame are laid over it later and
        // ignore the pointer, so they do not block it.
        var item = row.Picture("btn_item", 84, 84, -165, 0);
        var icon = row.Picture("img_icon", 76, 76, -165, 0).NoRay();
        var quality = row.Picture("img_quality", 84, 84, -165, 0).NoRay();
        var name = row.Label("txt_itemName", "", 24, 200, 34, -10, 30).NoRay();
        var description = row.Label("txt_description", "", 18, 200, 40, -10, -12).With<UITextSizeFit>().NoRay();
        // The two currency marks share one spot and start hidden; a goods row should show the one
        // its price is in.
        var silver = row.Picture("img_money", 28, 28, 110, 25).NoRay().Hidden();
        var ingot = row.Picture("img_gold", 28, 28, 110, 25).NoRay().Hidden();
        var cost = row.Label("txt_costGold", "", 22, 80, 30, 170, 25).NoRay();
        var remaining = row.Label("txt_remaining", "", 18, 200, 26, -10, -45).NoRay().Hidden();
        // Place in this list and place among the children are separate: the buy button is the
        // first child but the fifth argument.
        row.Params(icon, quality, name, description, buy, item, silver, ingot, remaining, cost);

        frame.Label("txt_gold", "", 24, 160, 36, -300, -290).Id(UIShop.IdGold).NoRay();
        frame.Label("txt_stone", "", 24, 160, 36, 0, -290).Id(UIShop.IdStone).NoRay();
        frame.Button("btn_close", "关闭", 120, 56, 430, 300).Id(UIShop.IdClose);
    }
}
