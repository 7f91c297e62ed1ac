/// <summary>The pay screen's benefit tabs: the VIP card, the sign-in calendar and the two recharge award lists.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// Both counts are bounded by the nodes that hold the cells. Four VIP cells of 90 with gaps of
    /// 10 take 390 of 480, and a fifth would need 490. Three award cells of 80 with gaps of 8 take
    /// 256 of 330, and a fourth would need 344.
    /// </summary>
    private const int VipCells = 4, AwardCells = 3;

    /// <summary>
    /// The four tabs share one rectangle with each other and with the recharge list that Pay
    /// builds, so they start hidden and only one should be shown at a time. The two award tabs have
    /// the same layout and differ in caption and ids.
    /// </summary>
    private static void Benefits(SceneObject frame)
    {
        VipTab(frame.Node("tab_vip", 900, 460, 0, -30).Id(UIPay.IdVip).Hidden());
        SignTab(frame.Node("tab_sign", 900, 460, 0, -30).Id(UIPay.IdSign).Hidden());
        AwardTab(frame.Node("tab_day_award", 900, 460, 0, -30).Id(UIPay.IdDayAward).Hidden(), "今日充值（元）", UIAwardMeiRi.IdRecharge, UIAwardMeiRi.IdRows);
        AwardTab(frame.Node("tab_total_award", 900, 460, 0, -30).Id(UIPay.IdTotalAward).Hidden(), "累计充值（元）", UIAwardLeiJi.IdRecharge, UIAwardLeiJi.IdRows);
    }

    /// <summary>
    /// The claim button, the "claimed" text and the "no card" text share the spot at 260, 70. Only
    /// the button starts visible, so code that shows one of the three must hide the other two.
    /// </summary>
    private static void VipTab(SceneObject tab)
    {
        tab.Label("txt_time_title", "剩余时间", 24, 140, 36, -360, 200).NoRay();
        tab.Label("txt_time", "", 24, 300, 36, -160, 200).Id(UIMingShi.IdTime).NoRay();
        tab.Label("txt_award_title", "每日可领", 24, 140, 36, -360, 150).NoRay();
        tab.Label("txt_money", "", 22, 520, 36, 40, 150).Id(UIMingShi.IdMoney).NoRay();
        var cells = tab.Node("awards", 480, 100, -180, 70).Id(UIMingShi.IdAwards).With<HorizontalLayoutGroup>(g => g.Spacing = 10);
        for (var i = 0; i < VipCells; i++) cells.AwardCell("item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        tab.Button("btn_award", "领取", 160, 64, 260, 70).Id(UIMingShi.IdAward);
        tab.Label("txt_awarded", "今日已领取", 24, 160, 40, 260, 70).Id(UIMingShi.IdAwarded).NoRay().Hidden();
        tab.Label("txt_cant_award", "开通月卡后可领取", 22, 200, 40, 260, 70).Id(UIMingShi.IdNoCard).NoRay().Hidden();
        tab.Label("txt_perks", "", 22, 600, 200, -120, -110).Id(UIMingShi.IdPerks).NoRay();
        tab.Button("btn_open", "开通月卡", 180, 64, 330, -170).Id(UIMingShi.IdOpen);
    }

    private static void SignTab(SceneObject tab)
    {
        var days = tab.Node("days", 840, 120, 0, 80).Id(UIQianDao.IdDays).With<HorizontalLayoutGroup>(g => g.Spacing = 10);
        var day = days.AwardCell("day");
        var stamp = day.Picture("img_qiandao", 60, 60, 20, -20, new Color(1, 0.2f, 0.2f, 0.8f)).NoRay().Hidden();
        // The stamp is appended to the list AwardCell has already filled, so it comes after
        // quality, icon and count, and their indexes stay the same as in other award cells.
        day.GetComponent<UIParams>()!.ListParam.Add(stamp);
        tab.Button("btn_sign", "签到", 180, 64, 0, -120).Id(UIQianDao.IdSign);
        tab.Label("txt_signed", "今日已签到", 24, 180, 40, 0, -120).Id(UIQianDao.IdSigned).NoRay().Hidden();
    }

    /// <summary>
    /// The ids come in as arguments because two tabs are built from this one layout, and each needs
    /// its own balance text and row list to be found by.
    /// </summary>
    private static void AwardTab(SceneObject tab, string caption, int textId, int rowsId)
    {
        tab.Label("txt_recharge_title", caption, 24, 200, 36, -300, 200).NoRay();
        tab.Label("txt_recharge", "", 24, 200, 36, -100, 200).Id(textId).NoRay();
        var view = tab.Picture("scroll", 900, 400, 0, -30).With<ScrollView>();
        var content = view.Node("content", 900, 800).Pivot(0.5f, 1);
        view.GetComponent<ScrollView>()!.Content = content.Rect();
        // The y of 400 is half the content's height of 800, which puts the list's top pivot at the
        // content's top edge. Change the two together; Pay does the same with 700 and 1400.
        var list = content.Node("list", 900, 0, 0, 400).Pivot(0.5f, 1).Id(rowsId).With<VerticalLayoutGroup>(g => g.Spacing = 6);
        var row = list.Picture("row", 880, 94);
        var description = row.Label("txt_des", "", 22, 260, 40, -290, 0).NoRay();
        var icons = row.Node("iconLayout", 330, 90, 20, 0).With<HorizontalLayoutGroup>(g => g.Spacing = 8);
        var cells = new SceneObject[AwardCells];
        for (var i = 0; i < AwardCells; i++) cells[i] = icons.AwardCell("item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 80);
        // The cells are listed on the icon node, not on the row, so reaching one takes two steps:
        // the row's list to the icon node, then that node's list to the cell.
        icons.Params(null, cells);
        // The claim button sits one level below the row's child, so the row is its grandparent.
        var buttons = row.Node("btns", 180, 80, 340, 0);
        var claim = buttons.Button("btn_lingqu", "领取", 160, 64);
        // This text, the claim button and the "not reached" text lie on one spot and none is
        // hidden here, so filling a row means setting the visibility of all three.
        var claimed = buttons.Label("btn_lingqule", "已领取", 24, 160, 40).NoRay();
        var unreached = buttons.Label("txt_cantGet", "未达成", 24, 160, 40).NoRay();
        row.Params(null, description, icons, claim, claimed, unreached);
    }

    /// <summary>An item cell taking the pointer itself: its quality frame, its icon and its count.</summary>
    private static SceneObject AwardCell(this SceneObject parent, string name, float size = 90)
    {
        var cell = parent.Picture(name, size, size);
        var quality = cell.Picture("img_quality", size, size).NoRay();
        var icon = cell.Picture("img_icon", size - 10, size - 10).NoRay();
        // The offset keeps the 24-high count flush with the cell's lower edge at either size: -33
        // for a cell of 90, whose edge is at -45, and -28 for one of 80.
        var count = cell.Label("txt_count", "", 18, size, 24, 0, -size / 2 + 12).NoRay();
        return cell.Params(null, quality, icon, count);
    }
}
