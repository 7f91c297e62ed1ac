/// <summary>The mailbox (tabs, a list of mail rows in a scroll view, the count and its buttons) and the mail tip over it.</summary>
public static partial class ItemScreens
{
    private static void Mail(SceneObject root)
    {
        var s = root.Screen<UIEmail>();
        s.With<UiImage>(i => i.Color = new Color(0.1f, 0.1f, 0.1f, 1));
        var strip = s.TabStrip("tabs", new[] { "全部", "未读", "已读" }, 140, 56, -300, 440).Id(UIEmail.IdTabs);
        // ToArray takes a snapshot of the strip's children, so the list holds the tabs in caption
        // order, and a child added to the strip later would not be in it.
        strip.Params(null, strip.Children.ToArray());
        s.Button("btn_close", "关闭", 120, 56, 820, 440).Id(UIEmail.IdClose);
        s.Label("txt_count", "", 24, 160, 40, 400, 440).Id(UIEmail.IdCount).NoHit();

        var view = s.Picture("scroll", 1200, 760, 0, -20, new Color(0, 0, 0, 0.2f)).Id(UIEmail.IdScroll);
        var rows = view.Node("rows", 1180, 80, -590, 370).Id(UIEmail.IdRows).With(Across(1, 1180, 84));
        view.With<ScrollView>(v => v.Content = rows.Rect());
        var row = rows.Picture("row", 1180, 80, color: new Color(0.25f, 0.25f, 0.25f, 1));
        // Arguments are evaluated from left to right, so the labels become children in the same
        // order as they are listed. The read and unread labels share one spot and both start
        // visible, so filling a row means hiding one of them. No label takes the pointer, which
        // leaves it to the row.
        row.Params(null,
            row.Label("img_mailRead_v", "已读", 20, 80, 60, -530).NoHit(),
            row.Label("img_mailUnread_v", "未读", 20, 80, 60, -530).NoHit(),
            row.Label("txt_from_v", "", 24, 600, 60, -150).NoHit(),
            row.Label("img_view_v", "附件", 20, 80, 60, 260).NoHit(),
            row.Label("txt_remaing_v", "", 22, 260, 60, 440).NoHit());
        s.Label("img_empty", "暂无邮件", 28, 400, 60, 0, -20).Id(UIEmail.IdEmpty).NoHit().Hidden();
        s.Button("btn_getall", "一键领取", 200, 64, -140, -460).Id(UIEmail.IdTakeAll);
        s.Button("btn_deleteall", "全部删除", 200, 64, 140, -460).Id(UIEmail.IdDeleteAll);
    }

    private static void MailTip(SceneObject root)
    {
        var s = root.Screen<UIMailTip>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 800, 640);
        frame.Label("txt_title", "", 30, 600, 44, 0, 280).Id(UIMailTip.IdTitle).NoHit();
        frame.Button("btn_close", "X", 60, 60, 370, 290).Id(UIMailTip.IdClose);
        // ScrollText returns the scroll node and hands back the text node through the out
        // argument. Each needs its own id, as one is for scrolling and the other for the text.
        frame.ScrollText("scroll", "txt_content", 740, 260, 0, 110, out var content).Id(UIMailTip.IdScroll);
        content.Id(UIMailTip.IdContent);
        // Six columns of 120 take 720 of the 740 width, and the height of 110 has room for one
        // line of cells.
        var items = frame.Node("items", 740, 110, -370, -60).Id(UIMailTip.IdItems).With(Across(6, 120, 110));
        var cell = items.Picture("cell", 100, 100, color: new Color(0.3f, 0.3f, 0.3f, 1));
        cell.Params(null,
            cell.Picture("img_icon", 90, 90).NoHit(),
            cell.Picture("img_quality", 100, 100).NoHit(),
            cell.Label("txt_count", "", 20, 40, 24, 26, -32).NoHit());
        frame.Button("btn_delete", "删除", 180, 64, -140, -260).Id(UIMailTip.IdDelete);
        frame.Button("btn_get", "领取", 180, 64, 140, -260).Id(UIMailTip.IdGet);
        // Named like a button, but it is a plain text. It takes the place of the claim button at
        // 140, -260 and starts hidden, so the two have to be switched together.
        frame.Label("btn_isget", "已领取", 26, 180, 64, 140, -260).Id(UIMailTip.IdIsGet).NoHit().Hidden();
    }
}
