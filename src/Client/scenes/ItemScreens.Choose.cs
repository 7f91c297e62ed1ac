/// <summary>The item chooser (a grid of cells in a scroll view, the first cell the template) and the gift window over it.</summary>
public static partial class ItemScreens
{
    private static void Choose(SceneObject root)
    {
        var s = root.Screen<UIChooseItem>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 900, 580);
        frame.Label("txt_title", "选择物品", 28, 400, 40, 0, 255).NoHit();
        frame.Button("btn_close", "X", 60, 60, 415, 255).Id(UIChooseItem.IdClose);
        ChooserGrid(frame, -25, UIChooseItem.IdScroll, UIChooseItem.IdGrid, UIChooseItem.IdCell,
            cell => cell.Picture("img_equip", 30, 30, -40, 50, new Color(1, 0.8f, 0.2f, 1)).NoHit().Hidden());
        frame.Label("img_empty", "暂无可选物品", 26, 400, 60, 0, -20).Id(UIChooseItem.IdEmpty).NoHit().Hidden();
    }

    /// <summary>
    /// A chooser's grid in a scroll view, six cells a row, and its template cell: the name, then the icon, quality
    /// frame, count and the chooser's own marker in its list.
    /// </summary>
    private static void ChooserGrid(SceneObject frame, float viewY, int scrollId, int gridId, int cellId, Func<SceneObject, SceneObject> marker)
    {
        var view = frame.Picture("scroll", 860, 460, 0, viewY, new Color(0, 0, 0, 0.2f)).Id(scrollId);
        var grid = view.Node("grid", 840, 150, -420, 220).Id(gridId).With(Across(6, 140, 150));
        var content = grid.Rect();
        view.With<ScrollView>(v => v.Content = content);
        var cell = grid.Picture("cell", 130, 140).Id(cellId);
        var icon = cell.Picture("img_icon", 80, 80, 0, 20).NoHit();
        var quality = cell.Picture("img_quality", 84, 84, 0, 20).NoHit();
        var num = cell.Label("txt_num", "", 20, 40, 24, 30, -10).NoHit();
        var mark = marker(cell);
        var name = cell.Label("txt_name", "", 20, 130, 30, 0, -50).NoHit();
        cell.Params(name, icon, quality, num, mark);
    }

    private static void Gifts(SceneObject root)
    {
        var s = root.Screen<UIGifts>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 600, 400);
        frame.Picture("img_icon", 80, 80, -200, 120).Id(UIGifts.IdIcon).NoHit();
        frame.Picture("img_quality", 84, 84, -200, 120).Id(UIGifts.IdQuality).NoHit();
        frame.Label("txt_name", "", 28, 300, 40, 20, 120).Id(UIGifts.IdName).NoHit();
        var slider = frame.Picture("sld_num", 400, 24, -30, 20).Id(UIGifts.IdSlider);
        var handle = slider.Picture("handle", 36, 36, -200, 0);
        slider.With<Slider>(v => v.Handle = handle.Rect());
        frame.Label("txt_num", "", 26, 80, 40, 230, 20).Id(UIGifts.IdAmount).NoHit();
        frame.Label("txt_friend", "", 24, 300, 36, 0, -50).Id(UIGifts.IdAffinity).NoHit();
        frame.Button("btn_give", "赠送", 180, 64, -120, -140).Id(UIGifts.IdGive);
        frame.Button("btn_close", "关闭", 180, 64, 120, -140).Id(UIGifts.IdClose);
    }
}
