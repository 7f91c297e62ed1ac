/*
 * Plays buying with real money on the pay screen: the recharge list, its balances and red points,
 * the payment itself, and the window that chooses a payment channel. A purchase runs from a row's
 * button to a shop request, then to an order posted to the local pay service, and ends in a pushed
 * result that changes the role and redraws the screen. Tests therefore wait for the changed
 * balance, bag or toast and for the waiting veil to go before they check. Several change the
 * server's role or goods directly, to reach limits the client's list does not know of.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>
/// Screens and models are reached through static managers, so tests that share the world must not
/// overlap; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(Collections.World)]
public sealed class PayScreenTests : IDisposable
{
    // The shopper without a VIP card.
    private readonly ShopRig _s = new ShopRig().Enter(ShopRig.NoCard);

    public void Dispose() => _s.Dispose();

    private static UIPay Pay => Mgrs.UiMgr.GetUI<UIPay>()!;
    /// <summary>
    /// The recharge list is tab 0 of the pay screen, so OpenFromHub has to come before any use of
    /// its rows.
    /// </summary>
    private static UIChongZhi Recharge => (UIChongZhi)Pay.Tabs.Tab(0)!;
    private static List<UIParams> Rows => UIList.ShownRows(Recharge.List!);
    private static string RowText(UIParams row, string name) => UiDriver.Text(row.GetComponentFromList(name)!);

    private UIPay OpenFromHub()
    {
        _s.Ui.Click(HubRig.Hub, UIMain.IdPay);
        Assert.True(Pay.Owner.ActiveSelf);
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
        return Pay;
    }

    /// <summary>
    /// Copies the states at the time of the call, in this order: VIP, sign-in, the day's award, the
    /// total awards.
    /// </summary>
    private bool[] RedPoints => Pay.RedPoints.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void The_pay_screen_opens_on_the_recharge_list_priced_in_money_and_always_comes_back_to_it()
    {
        OpenFromHub();
        Assert.Equal(0, Pay.curIndex);
        Assert.True(Recharge.Owner.ActiveSelf);
        Assert.Equal(("300", "25"), (_s.Text(Pay, UIPay.IdGold), _s.Text(Pay, UIPay.IdStone)));
        var rows = Rows;
        var goods = ShopRig.Shop.GetGoods(0, EShopType.recharge);
        Assert.Equal(goods.Count, rows.Count);
        // Keyed by goods id, so the price checks do not depend on the order of the rows. Prices
        // show just the decimals they have: 6元, but 6.5元 and 0.99元.
        var prices = rows.ToDictionary(r => ((ShopEntity)r.ObjectParam!).Template.ID, r => RowText(r, "txt_costGold"));
        Assert.Equal(("6元", "6.5元", "0.99元", "6.48元", "0.01元"), (prices[1], prices[2], prices[3], prices[4], prices[11]));
        Assert.Equal("60元宝", RowText(rows[0], "txt_itemName"));
        // Not a VIP, not signed in today, a day's award within today's recharge, total awards not taken.
        Assert.Equal(new[] { false, true, true, true }, RedPoints);

        _s.Ui.Click(Pay.Tabs.Toggles[2].Owner);
        Assert.Equal(2, Pay.curIndex);
        Assert.False(Recharge.Owner.ActiveSelf);
        Assert.True(Pay.Tabs.Tab(2)!.Owner.ActiveSelf);
        _s.Ui.Click(Pay, UIPay.IdClose);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        OpenFromHub();
        Assert.Equal(0, Pay.curIndex);
        Assert.True(Recharge.Owner.ActiveSelf);
        Assert.False(Pay.Tabs.Tab(2)!.Owner.ActiveSelf);

        // The recharge tab shown already: choosing it again does not list it again.
        var name = Rows[0].GetComponentFromList<UiText>("txt_itemName")!;
        // A text written over the widget survives as long as the list is not drawn again, so it
        // tells a skipped redraw from a real one.
        name.Text = "stale";
        _s.Ui.Click(Pay.Tabs.Toggles[0].Owner);
        Pay.ChangeToRecharge();
        Assert.Equal("stale", name.Text);
        // Coming from another tab, the same call does list again and puts the real name back.
        _s.Ui.Click(Pay.Tabs.Toggles[1].Owner);
        Pay.ChangeToRecharge();
        Assert.Equal((0, "60元宝"), (Pay.curIndex, name.Text));
    }

    [Fact]
    public void The_balances_follow_silver_and_ingots_whichever_tab_shows()
    {
        OpenFromHub();
        // The balances belong to the surrounding screen and have to follow the role even while the
        // recharge tab is hidden.
        _s.Ui.Click(Pay.Tabs.Toggles[3].Owner);
        // The first argument is the new balance and not a difference: 300 becomes 777.
        ShopRig.Role.ChangeGold(777, 0);
        ShopRig.Role.ChangeStone(88, 0);
        Assert.Equal(("777", "88"), (_s.Text(Pay, UIPay.IdGold), _s.Text(Pay, UIPay.IdStone)));
    }

    [Fact]
    public void A_recharge_goes_from_the_row_through_the_plain_channel_to_the_pushed_result()
    {
        OpenFromHub();
        // Frames sent on entering are left out of the later search, which expects exactly one buy
        // request.
        var from = _s.H.Peer.Frames.Count;
        var row = Rows[0];
        Assert.Equal(1, ((ShopEntity)row.ObjectParam!).Template.ID);
        // The real name must be back once the result has come, which shows the list was drawn
        // again.
        row.GetComponentFromList<UiText>("txt_itemName")!.Text = "stale";
        _s.Ui.Click(row.GetComponentFromList("btn_buy")!);
        Assert.Null(_s.H.W.Dialogs.LastBox);
        // The role starts with 25 ingots and the goods bring 60.
        _s.Until(() => ShopRig.Role.Stone == 85 && !_s.H.W.Dialogs.WaitShown, "the recharge result");
        _s.H.W.T.Frames(3);

        var buy = _s.H.Peer.Frames.Skip(from).Single(f => f.MsgId == C2s_ShopBuy.Id).ReadRequest<C2s_ShopBuy>();
        Assert.Equal((1, 1), (buy.goods_id, buy.num));
        Assert.Equal(1, Recharge.CurBuy!.Template.ID);
        Assert.StartsWith("LOCAL-", Assert.Single(_s.H.W.Services.Pay.Posts).OrderId, StringComparison.Ordinal);
        Assert.Contains(("充值成功，获得<color=#00ff00>60元宝</color>", Color.white), _s.Toasts);
        Assert.Equal("85", _s.Text(Pay, UIPay.IdStone));
        Assert.Equal("60元宝", RowText(Rows[0], "txt_itemName"));
        // Goods bought earlier today keep their day's count on the server.
        Assert.Equal(1, _s.ServerRole.GoodsDayCounts[4100]);
        Assert.Equal((1200, 3600), (ShopRig.Shop.DayRecharge, ShopRig.Shop.TotalRecharge));
        Assert.Equal(new[] { false, true, true, true }, RedPoints);
        Assert.Empty(_s.Red);

        // A VIP card paid while another tab shows: the host's red points follow it all the same.
        _s.Ui.Click(Pay.Tabs.Toggles[2].Owner);
        // As the card's row sends it.
        GameGlobal.GameNet.ShopBuy(LocalGame.VipCardGoodsId, 1);
        _s.Until(() => ShopRig.Shop.IsVip() && !_s.H.W.Dialogs.WaitShown, "the card's result");
        _s.H.W.T.Frames(3);
        // The first point now lights because the role has become a VIP; the other three stay lit.
        Assert.Equal(new[] { true, true, true, true }, RedPoints);
    }

    [Fact]
    public void Recharge_goods_that_sell_an_item_put_it_into_the_bag_or_the_mailbox_when_the_bag_is_full()
    {
        // The first is the id of the goods bought, the second the id of the item they deliver.
        const int pack = 3801, pill = 2;
        OpenFromHub();
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var had = bag.GetItemNum(pill);
        _s.Ui.Click(Rows.Single(r => ((ShopEntity)r.ObjectParam!).Template.ID == pack).GetComponentFromList("btn_buy")!);
        _s.Until(() => bag.GetItemNum(pill) == had + 1 && !_s.H.W.Dialogs.WaitShown, "the pill in the bag");
        // Summed over the entries, since one item may lie in several stacks.
        Assert.Equal(had + 1, _s.ServerRole.Bags.Where(b => b.tempId == pill).Sum(b => b.num));

        // A full bag: the paid item waits in the mailbox.
        var role = _s.ServerRole;
        // A full bag still takes items that join a stack, so the pill's stacks go first. Capacity
        // is then set to the entries left, and the new pill has nowhere to go.
        role.Bags.RemoveAll(b => b.tempId == pill);
        role.BagCount = role.Bags.Count;
        var mails = role.Emails.Count;
        GameGlobal.GameNet.ShopBuy(pack, 1);
        _s.Until(() => _s.H.W.Services.Pay.Posts.Count == 2 && !_s.H.W.Dialogs.WaitShown, "the second recharge result");
        // The old mail count is the index of the mail just added, whose Enclosure maps an item id
        // to its amount.
        Assert.Equal(1, role.Emails[mails].Enclosure[pill]);
        Assert.Equal(mails + 1, role.Emails.Count);
        Assert.Empty(_s.Red);
    }

    [Theory]
    [InlineData("a total limit reached", (int)ErrorType.MAX_SHOP_DAY_GOODS)]
    [InlineData("a sale window past", (int)ErrorType.GOODS_IS_TIMEOUT)]
    public void The_server_orders_no_recharge_it_could_not_credit(string why, int status)
    {
        // The server's row changed under a list the client shows: one of 60元宝 was bought before, or its sale ended.
        var row = _s.H.W.Services.Game.Tables.Get<ShopTemplate>(1)!;
        // The expected status also picks the setup: either a limit of one with one already bought,
        // or a sale window that ended in 2020.
        if (status == (int)ErrorType.MAX_SHOP_DAY_GOODS)
        {
            row.total_buy_count = 1;
            _s.ServerRole.GoodsCounts[1] = 1;
        }
        else (row.IsLimitTime, row.StartTime, row.EndTime) = (1, new DateTime(2020, 1, 1), new DateTime(2020, 1, 2));
        OpenFromHub();
        _s.Ui.Click(Rows[0].GetComponentFromList("btn_buy")!);
        _s.Until(() => _s.Red.Any() && !_s.H.W.Dialogs.WaitShown, why);

        Assert.Equal(ErrorInfo.GetErrorInfo(status), Assert.Single(_s.Red));
        // The refusal comes before the payment: nothing was posted, so no money could be taken for
        // goods that would not arrive.
        Assert.Empty(_s.H.W.Services.Pay.Posts);
        Assert.Equal(25, ShopRig.Role.Stone);
    }

    [Fact]
    public void The_chooser_shows_the_order_as_priced_and_calls_back_once_per_showing()
    {
        var chooser = _s.Ui.Screen<UIPayType>();
        var calls = new List<string>();
        // The list prices goods 4 at 6.48元, so an amount of 6.00元 can come from nowhere but the
        // order.
        var order = new SimpleData { [Act_ShopPay.GoodsId] = 4, [Act_ShopPay.Price] = 6f, [Act_ShopPay.OrderId] = "LOCAL-9" };
        UIPayType.ShowPay(order, calls.Add);
        Assert.True(chooser.Owner.ActiveSelf);
        Assert.Equal(("尊称：钱多多", "商品：64元宝", "充值金额：6.00元"),
            (_s.Text(chooser, UIPayType.IdRoleName), _s.Text(chooser, UIPayType.IdGoods), _s.Text(chooser, UIPayType.IdAmount)));
        _s.Ui.Click(chooser, UIPayType.IdWeChat);
        Assert.False(chooser.Owner.ActiveSelf);
        // Shown again without a new payment: the callback was forgotten.
        chooser.OpenWindow(order);
        _s.Ui.Click(chooser, UIPayType.IdAlipay);
        // The second click on a channel added nothing, because the first choice had used up the
        // callback.
        Assert.Equal(new[] { UIPayType.CHANNEL_WECHAT }, calls);

        // The server's own price, not the row's; a later payment replaces the waiting callback; closing calls nothing.
        var first = new List<string>();
        UIPayType.ShowPay(new SimpleData { [Act_ShopPay.GoodsId] = 4, [Act_ShopPay.Price] = 7.5f }, first.Add);
        Assert.Equal("充值金额：7.50元", _s.Text(chooser, UIPayType.IdAmount));
        // This showing takes over from the one with 7.50元 before a channel was chosen, so the
        // first callback must stay unused.
        UIPayType.ShowPay(order, calls.Add);
        _s.Ui.Click(chooser, UIPayType.IdAlipay);
        UIPayType.ShowPay(order, calls.Add);
        _s.Ui.Click(chooser, UIPayType.IdClose);
        Assert.Empty(first);
        Assert.Equal(new[] { UIPayType.CHANNEL_WECHAT, UIPayType.CHANNEL_ALIPAY }, calls);
    }
}
