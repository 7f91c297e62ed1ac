/// <summary>The item tip: header, body, sell and requirement lines, the button grid and the comparison panel on the left.</summary>
public static partial class ItemScreens
{
    private static void Tip(SceneObject root)
    {
        var s = root.Screen<UIItemTip>();
        s.With<UiImage>(i => i.Color = Veil);
        // The compare panel spans x -510 to -150 and the main frame -130 to 490, counted from
        // centred pivots, so a gap of 20 keeps the two from overlapping. Widening either one means
        // moving its centre too.
        var compare = s.Picture("comparePanel", 360, 580, -330, 0).Id(UIItemTip.IdCompare);
        compare.Label("txt_title", "当前装备", 24, 300, 36, 0, 260).NoHit();
        compare.ScrollText("compareRect", "txt_compare", 340, 500, 0, -20, out var compareText).Id(UIItemTip.IdCompareScroll);
        compareText.Id(UIItemTip.IdCompareText);

        var main = s.Picture("frame", 620, 620, 180, 0);
        main.Picture("img_icon", 80, 80, -240, 240).Id(UIItemTip.IdIcon).NoHit();
        // Shares the icon's centre and is 4 larger, so a rim of 2 shows on each side. Added after
        // the icon, it is the later sibling.
        main.Picture("img_quality", 84, 84, -240, 240).Id(UIItemTip.IdQuality).NoHit();
        main.Label("txt_name", "", 28, 340, 40, -20, 260).Id(UIItemTip.IdName).NoHit();
        main.Label("txt_quality", "", 20, 340, 56, -20, 210).Id(UIItemTip.IdKind).NoHit();
        main.Button("btn_close", "X", 60, 60, 270, 270).Id(UIItemTip.IdClose);

        var prop = main.Label("txt_prop", "主伤害类型：", 22, 560, 40, 0, 160).Id(UIItemTip.IdProp).NoHit();
        var icons = prop.Node("icons", 200, 40, 100, 0);
        // The four slots land at x -60, -20, 20 and 60. Being 36 wide on a step of 40, they leave
        // gaps of 4 inside the 200 wide node.
        var slots = Enumerable.Range(0, 4).Select(k => icons.Picture("img_attr" + k, 36, 36, -60 + k * 40, 0).NoHit()).ToArray();
        // The slots go into the bag's list by position, so slot k is entry k. The null leaves the
        // bag's single object unset.
        icons.Params(null, slots);

        // ScrollText returns the view and hands the text out separately, so the view and its text
        // get separate ids.
        main.ScrollText("rect", "txt_description", 580, 250, 0, 0, out var body).Id(UIItemTip.IdScroll);
        body.Id(UIItemTip.IdDescription);
        main.Label("txt_study", "", 22, 560, 32, 0, -150).Id(UIItemTip.IdStudy).NoHit();
        main.Label("txt_sell", "", 22, 560, 32, 0, -185).Id(UIItemTip.IdSell).NoHit();

        // Four columns at a step of 140 fill the 560 width, and 130 wide buttons leave 10 between
        // them. The seven buttons therefore need two rows, four and then three.
        var grid = main.Node("uigrid", 560, 120, -280, -215).Id(UIItemTip.IdGrid).With(Across(4, 140, 62));
        foreach (var (id, name, label) in new[]
        {
            (UIItemTip.IdUse, "btn_use", "使用"), (UIItemTip.IdEquip, "btn_equip", "装备"), (UIItemTip.IdSellButton, "btn_sell", "出售"),
            (UIItemTip.IdChoose, "btn_choose", "选择"), (UIItemTip.IdDrop, "btn_drop", "卸下"), (UIItemTip.IdPlot, "btn_plot", "暗算"),
            (UIItemTip.IdReturn, "btn_return", "取出"),
        })
            grid.Button(name, label, 130, 56).Id(id);
    }
}
