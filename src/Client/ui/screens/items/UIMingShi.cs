/*
 * Drawing is split in two: DrawTime covers the card's state and time left, DrawRest the award and
 * perks from the table. PreShowCanvas fetches the model and the table row and then runs both, so
 * it has to come before either can draw anything. Afterwards OnUpdate repeats DrawTime alone,
 * while Receive reacts to the award reply and the change of day and has the hosting UIPay refresh
 * its red points.
 */
using System.Globalization;

/// <summary>
/// The pay screen's VIP card tab: how long the card still runs, the daily award a holder may take once a day, the
/// card's perks and the way to the recharge tab. The remaining time is redrawn every 60th frame while shown.
/// </summary>
public class UIMingShi : UISubPanel
{
    public const int IdTime = 107, IdMoney = 108, IdAwards = 109, IdAward = 110, IdPerks = 111, IdOpen = 112, IdNoCard = 114, IdAwarded = 115;
    public const int RedrawFrames = 60;
    public const string ExpiredText = "已过期";
    public const string MoneyFormat = "【黄金】+{0}            【银两】+{1}";

    private UiText? txt_time, txt_money, txt_perks;
    /// <summary>
    /// DrawTime shows one of these at a time: cantAward without a card, awarded once today's award
    /// is taken, btn_award while it waits.
    /// </summary>
    private SceneObject? btn_award, cantAward, awarded;
    private readonly List<UIParams> itemAward = new();
    private ShopModel? shopModel;
    private VipTemplate? vipTemp;

    public IReadOnlyList<UIParams> AwardCells => itemAward;

    public override void InitElements()
    {
        txt_time = Element<UiText>(IdTime);
        txt_money = Element<UiText>(IdMoney);
        txt_perks = Element<UiText>(IdPerks);
        btn_award = Element(IdAward)?.Owner;
        cantAward = Element(IdNoCard)?.Owner;
        awarded = Element(IdAwarded)?.Owner;
        // Award cells are the children already in the layout and none are cloned, so awards beyond
        // their number are not drawn.
        if (Element(IdAwards)?.Owner is { } cells)
            foreach (var child in cells.Children)
                if (child.GetComponent<UIParams>() is { } cell)
                {
                    itemAward.Add(cell);
                    ItemCells.OnClick(cell, CellTip);
                }
        // The click sends without checking the card; DrawTime keeps the button hidden when there
        // is no card or the award is taken.
        if (Element(IdAward) is { } award) award.OnClick.OnPointerClickEvent += _ => GameGlobal.GameNet.GetVipAward();
        if (Element(IdOpen) is { } open) open.OnClick.OnPointerClickEvent += _ => (_ui as UIPay)?.ChangeToRecharge();
    }

    public override void PreShowCanvas()
    {
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        // Row 1 is kept for both the drawing and the toasts; if it is missing, both are skipped.
        vipTemp = SafeLookup.Row<VipTemplate>(1);
        DrawTime();
        DrawRest();
    }

    /// <summary>"{days}天{hours}时{minutes}分" of a card's time left.</summary>
    public static string RemainingText(TimeSpan left)
        => string.Format(CultureInfo.InvariantCulture, "{0}天{1}时{2}分", left.Days, left.Hours, left.Minutes);

    private void DrawTime()
    {
        if (shopModel == null) return;
        // Asked anew on each redraw, so a card that runs out while the tab is open switches to the
        // expired look.
        if (shopModel.IsVip())
        {
            // Seconds are dropped: 2 days, 3 hours, 4 minutes and 50 seconds read 2天3时4分, and the
            // last minute reads 0天0时0分.
            SetTime(RemainingText(shopModel.VipExpireTime - DayWatcher.Now), Color.green);
            cantAward?.SetActive(false);
            var taken = shopModel.isGet();
            awarded?.SetActive(taken);
            btn_award?.SetActive(!taken);
            return;
        }
        SetTime(ExpiredText, Color.red);
        awarded?.SetActive(false);
        btn_award?.SetActive(false);
        cantAward?.SetActive(true);
    }

    private void SetTime(string text, Color color)
    {
        if (txt_time == null) return;
        txt_time.Color = color;
        GameGlobal.SetText(txt_time, text);
    }

    private void DrawRest()
    {
        var row = vipTemp;
        if (row == null) return;
        // Argument order matters: AwardStone fills the 黄金 slot and AwardGold the 银两 slot.
        GameGlobal.SetText(txt_money, string.Format(CultureInfo.InvariantCulture, MoneyFormat, row.AwardStone, row.AwardGold));
        for (var i = 0; i < itemAward.Count; i++)
        {
            var cell = itemAward[i];
            // In an award entry i1 is the item id and i2 the amount. With 2 awards and 4 cells,
            // the last two get null and are hidden, as is an award whose item has no row.
            var item = i < row.AwardItems.Count ? SafeLookup.Row<ItemTemplate>(row.AwardItems[i].i1) : null;
            cell.Owner.SetActive(item != null);
            cell.ObjectParam = item;
            if (item == null) continue;
            ItemCells.Show(cell, item);
            GameGlobal.SetText(cell.GetComponentFromList<UiText>("txt_count"), ItemCells.Count(row.AwardItems[i].i2));
        }
        GameGlobal.SetText(txt_perks, string.Join("\n\n", row.XIuShenDes, row.YangXingDes, row.ShengHuoDes));
    }

    private static void CellTip(UIParams cell)
    {
        if (cell.ObjectParam is ItemTemplate item) ItemCells.ShopTip(item.ID);
    }

    protected override void OnUpdate()
    {
        // The count is the game clock's, not the tab's, so the first redraw may come anywhere from
        // 0 to 59 frames after opening.
        if (World.Clock.FrameCount % RedrawFrames == 0) DrawTime();
    }

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case S2c_ShopVipAward.Id:
                // The table's amounts, not the reply's.
                if (vipTemp != null)
                {
                    GameGlobal.ToastGold(vipTemp.AwardGold);
                    GameGlobal.ToastStone(vipTemp.AwardStone);
                    GameGlobal.ToastItems(vipTemp.AwardItems);
                }
                // isGet is read again here, so the button gives way to the marker only if the
                // model already holds the taken award.
                DrawTime();
                (_ui as UIPay)?.RefreshRedPoint();
                break;
            case (int)e_player_id.daychange:
                // Button and marker are not touched here; OnUpdate's next DrawTime brings them up
                // to date.
                DrawRest();
                (_ui as UIPay)?.RefreshRedPoint();
                break;
        }
    }
}
