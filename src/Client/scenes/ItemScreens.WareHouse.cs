/// <summary>The warehouse (bag tabs, a grid of room cells in a scroll view, the used room and its buttons) and its put-in chooser.</summary>
public static partial class ItemScreens
{
    private static void WareHouse(SceneObject root)
    {
        var s = root.Screen<UIWareHouse>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 1100, 720);
        frame.Label("txt_title", "仓库", 30, 300, 44, 0, 325).NoHit();
        frame.Button("btn_close", "X", 60, 60, 515, 325).Id(UIWareHouse.IdClose);
        var tabs = frame.TabStrip("tabs", BagTabs.Select(t => t.Label).ToArray(), 120, 56, -200, 260).Id(UIWareHouse.IdTabs);
        // The toggle's own intParam holds the bag type, while the tab's parameter bag keeps the
        // plain index set by TabStrip. Child k matches BagTabs[k] because the strip adds one tab
        // per caption, in order, and nothing else.
        for (var k = 0; k < BagTabs.Length; k++) tabs.GetChild(k)!.GetComponent<UIToggle>()!.intParam = (int)BagTabs[k].Type;

        // Spans x -530 to 330 in the frame, which leaves the column around x 440 free for the
        // used-room text and the three buttons.
        var view = frame.Picture("scroll", 860, 520, -100, -30, new Color(0, 0, 0, 0.2f)).Id(UIWareHouse.IdScroll);
        // Starts at x -420, half the 840 width, and y 250, which is 10 below the view's top at
        // 260. Ten columns at a step of 84 fill the width exactly, and 80 wide cells leave gaps of
        // 4.
        var grid = view.Node("grid", 840, 84, -420, 250).Id(UIWareHouse.IdGrid).With(Across(10, 84, 84));
        var content = grid.Rect();
        view.With<ScrollView>(v => v.Content = content);
        var cell = grid.Picture("cell", 80, 80, color: new Color(0.3f, 0.3f, 0.3f, 1));
        var icon = cell.Picture("img_icon", 76, 76).NoHit();
        var quality = cell.Picture("img_quality", 80, 80).NoHit();
        var count = cell.Label("txt_num", "", 18, 40, 24, 20, -26).NoHit();
        // Unlike the other bags here, the first argument is not null: the icon becomes the bag's
        // single object, and the list holds only quality at 0 and count at 1.
        cell.Params(icon, quality, count);

        frame.Label("txt_used", "", 24, 200, 40, 440, 200).Id(UIWareHouse.IdUsed).NoHit();
        frame.Button("btn_putin", "放入", 160, 60, 440, 100).Id(UIWareHouse.IdPutIn);
        frame.Button("btn_clear", "整理", 160, 60, 440, 20).Id(UIWareHouse.IdTidy);
        frame.Button("btn_extend", "扩充", 160, 60, 440, -60).Id(UIWareHouse.IdExtend);
    }

    private static void WareHouseChoose(SceneObject root)
    {
        var s = root.Screen<UIWareHouseChooseItem>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 900, 620);
        frame.Label("txt_title", "放入仓库", 28, 400, 40, 0, 275).NoHit();
        frame.Button("btn_close", "X", 60, 60, 415, 275).Id(UIWareHouseChooseItem.IdClose);
        // The callback adds a check mark to the cell it is given. It starts hidden and takes no
        // presses, so a press on it goes through to what lies beneath.
        ChooserGrid(frame, 15, UIWareHouseChooseItem.IdScroll, UIWareHouseChooseItem.IdGrid, UIWareHouseChooseItem.IdCell,
            cell => cell.Picture("img_check", 36, 36, 40, 50, new Color(0.2f, 0.9f, 0.2f, 1)).NoHit().Hidden());
        // Starts hidden, so the message stays out of sight until something activates it.
        frame.Label("img_empty", "暂无可放入的道具", 26, 400, 60, 0, 15).Id(UIWareHouseChooseItem.IdEmpty).NoHit().Hidden();
        frame.Button("btn_putin", "放入", 180, 60, 0, -265).Id(UIWareHouseChooseItem.IdPutIn);
    }
}
