/*
 * Drives the trade window through its widgets and compares what it shows and sends with what the
 * local game holds. xUnit builds the class anew for each test, so a test starts with a freshly
 * entered rig, which Dispose releases. The window is looked up through the static managers, and
 * its active rows are reduced to tuples, so that one comparison covers order, texts and icons. One
 * test takes the whole path from the dialogue to the purchase; the other opens the window
 * repeatedly with chosen id lists.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Progress;

namespace Tests.Items;

[Collection(Collections.World)]
public sealed class TradeTests : IDisposable
{
    private readonly ShopRig _s = new ShopRig().Enter();

    public void Dispose() => _s.Dispose();

    private static UITrade Trade => Mgrs.UiMgr.GetUI<UITrade>()!;
    /// <summary>
    /// Hidden rows stay in the list after a shorter opening, so only active ones count. The list is
    /// built anew at each access.
    /// </summary>
    private static List<UIParams> Rows => Trade.TradeUI.Where(r => r.Owner.ActiveSelf).ToList();

    /// <summary>
    /// The three flags at the end are the icons for money, gold and gongxian, in that order; at
    /// most one is expected to be on.
    /// </summary>
    private static (int, string, string, string, bool, bool, bool) Row(UIParams r)
        => (((ShopTemplate)r.ObjectParam!).ID, UiDriver.Text(r.GetComponentFromList("txt_itemName")!), UiDriver.Text(r.GetComponentFromList("txt_costGold")!),
            UiDriver.Text(r.GetComponentFromList("btn_buy")!), r.GetComponentFromList("img_money")!.ActiveSelf, r.GetComponentFromList("img_gold")!.ActiveSelf,
            r.GetComponentFromList("img_gongxian")!.ActiveSelf);

    [Fact]
    public void The_smith_s_trade_choice_lists_his_goods_and_buys_with_the_choice_s_id()
    {
        _s.H.OpenTalk(new Vector2(16, 11.5f), i => i is MapItemNpc { Ntemplate.ID: 2 });
        _s.H.Pick("买点东西");
        _s.H.Pick("交易");
        Assert.True(Trade.Owner.ActiveSelf);
        Assert.False(HubRig.Shown<UITalk>());
        Assert.Equal((2, 3), (Trade.NpcId, Trade.ChoiceId));
        Assert.Equal(("300", "25", "40"), (_s.Text(Trade, UITrade.IdGold), _s.Text(Trade, UITrade.IdStone), _s.Text(Trade, UITrade.IdCredit)));
        Assert.Equal(new[]
        {
            (14, "铁锭", "10", "购买", true, false, false),
            (4120, "铁锭", "12", "购买", true, false, false),
            (4121, "金疮药", "3", "购买", false, true, false),
            (4122, "幸运石", "15", "兑换", false, false, true),
            // Listed once for every time the choice names it.
            (4120, "铁锭", "12", "购买", true, false, false),
        }, Rows.Select(Row));

        // The third row is goods 4121, yet its tip must carry item template 1: the goods id and
        // the item id differ.
        _s.Ui.Click(Rows[2].GetComponentFromList("btn_item")!);
        var tip = Mgrs.UiMgr.GetUI<UIItemTip>()!;
        Assert.Equal((true, UIItemTip.EItemTipsType.Shop, 1), (tip.Owner.ActiveSelf, tip.TipsType, tip.Item!.ItemTemplate!.ID));
        tip.CloseWindow();

        _s.Ui.Click(Rows[3].GetComponentFromList("btn_buy")!);
        var buy = ShopRig.Buy;
        Assert.Equal((BuyType.Trade, 4122, 0, 0), (buy.Road, buy.Goods!.Template.ID, buy.Goods.DayBuyCount, buy.Goods.TotalBuyCount));
        _s.Ui.Slide(_s.Find(buy, UIItemBuy.IdSlider), 2);
        _s.Ui.Click(buy, UIItemBuy.IdBuy);
        _s.Settle();

        var sent = Assert.Single(_s.Sent(C2s_MapTrade.Id)).ReadRequest<C2s_MapTrade>();
        Assert.Equal((3, 4122, 2), (sent.choiceid, sent.shopId, sent.num));
        Assert.Contains(("获得<color=#00ff00>幸运石x2</color>", Color.white), _s.Toasts);
        Assert.False(buy.Owner.ActiveSelf);
        // Two at 15 cost 30, so 40 falls to 10, both on the window and in the server's role.
        Assert.Equal("10", _s.Text(Trade, UITrade.IdCredit));
        Assert.Equal(10, _s.ServerRole.SchoolCredit);
        _s.Ui.Click(Trade, UITrade.IdClose);
        Assert.False(Trade.Owner.ActiveSelf);
    }

    [Fact]
    public void A_reused_row_shows_its_own_goods_and_an_id_without_rows_is_left_out()
    {
        // Goods 4122 comes first so that the first row has held the exchange text and the gongxian
        // icon before 4130 is drawn in it.
        _s.Ui.Open<UITrade>(new List<int> { 4122, 4121 }, (UITrade.NpcIdKey, 2), (UITrade.ChoiceIdKey, 3));
        Trade.CloseWindow();
        // Duel-point goods: no icon, and they read "购买", not the exchange the row showed before.
        _s.Ui.Open<UITrade>(new List<int> { 4130, 9999, 1 }, (UITrade.NpcIdKey, 2), (UITrade.ChoiceIdKey, 3));
        Assert.Equal(new[] { (4130, "金疮药", "10", "购买", false, false, false) }, Rows.Select(Row));
        // No such goods, and recharge goods that sell no item.
        Assert.Contains(_s.H.W.T.Log.Lines, l => l.Text == "trade: goods 9999 without its shop or item row");
        Assert.Contains(_s.H.W.T.Log.Lines, l => l.Text == "trade: goods 1 without its shop or item row");
        _s.Ui.Open<UITrade>(new List<int>(), (UITrade.NpcIdKey, 2), (UITrade.ChoiceIdKey, 3));
        Assert.Empty(Rows);
    }
}
