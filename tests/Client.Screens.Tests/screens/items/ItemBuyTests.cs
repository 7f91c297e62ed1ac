/*
 * Checks the purchase dialog from opening to reply: the highest amount on offer, the price,
 * refusals made before sending, the request of each road and what the reply leaves behind. Open
 * wraps a row of the shop table with the amounts already bought and a road, then a test moves the
 * slider, presses buy and calls Settle before reading toasts, bag and sent frames. The theories
 * take their cases from the tables next to them, whose expected numbers rest on the sample game's
 * rows and balances.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>
/// The dialog, the models and the tables are reached through static managers, so the tests share
/// one collection, which xUnit does not run in parallel.
/// </summary>
[Collection(Collections.World)]
public sealed class ItemBuyTests : IDisposable
{
    private readonly ShopRig _s = new ShopRig().Enter();

    public void Dispose() => _s.Dispose();

    private static UIItemBuy Buy => ShopRig.Buy;
    private Slider Slider => _s.Find(Buy, UIItemBuy.IdSlider).GetComponent<Slider>()!;
    private SceneObject Remaining => _s.Find(Buy, UIItemBuy.IdRemaining);

    /// <summary>
    /// day and total are the amounts already bought today and in all. They go only into the entity,
    /// so a used-up limit can be staged without buying anything first.
    /// </summary>
    private UIItemBuy Open(int goods, int day = 0, int total = 0, BuyType road = BuyType.Shop, int choice = 0)
        => UIItemBuy.Open(road, new ShopEntity(ShopRig.Row(goods), day, total), choice)!;

    private void Press() => _s.Ui.Click(Buy, UIItemBuy.IdBuy);

    // Heartbeats aside.
    private int Requests() => _s.H.Peer.Frames.Count(f => f.MsgId != 10);

    /// <summary>
    /// The rows imply a day limit of 5 for 4100 and a total limit of 3 for 4101; 4102 has 2 a day
    /// and 4 in all. With 3 bought in all, 4102 has min(2, 4 - 3) = 1 left. Goods without a limit
    /// are capped by the stack, 99 for 4104.
    /// </summary>
    public static TheoryData<int, int, int, string?, float, float, string> Ceilings => new()
    {
        // goods, bought today, bought in all, remaining line, slider minimum, maximum, amount shown
        { 4104, 0, 0, null, 1, 99, "1" },
        { 4100, 1, 1, "剩余购买数量：4", 1, 4, "1" },
        { 4101, 0, 1, "剩余购买数量：2", 1, 2, "1" },
        // Both limits set: the smaller surplus counts (day 2 left, total 1 left).
        { 4102, 0, 3, "剩余购买数量：1", 0, 1, "1" },
        { 4102, 1, 1, "剩余购买数量：1", 0, 1, "1" },
        // A stack of one: the slider may go down to 0.
        { 4103, 0, 0, null, 0, 1, "1" },
        // The day's limit used up: an empty range settles at 0.
        { 4100, 5, 5, "剩余购买数量：0", 1, 0, "0" },
        // Bought past a limit: none left, never a negative count.
        { 4100, 6, 6, "剩余购买数量：0", 1, 0, "0" },
        { 4100, 9, 9, "剩余购买数量：0", 1, 0, "0" },
        { 4101, 0, 7, "剩余购买数量：0", 1, 0, "0" },
    };

    [Theory]
    [MemberData(nameof(Ceilings))]
    public void The_ceiling_is_the_smaller_surplus_and_the_stack_size(int goods, int day, int total, string? line, float min, float max, string amount)
    {
        Open(goods, day, total);
        Assert.True(Buy.Owner.ActiveSelf);
        Assert.Equal(line != null, Remaining.ActiveSelf);
        if (line != null) Assert.Equal(line, UiDriver.Text(Remaining));
        Assert.Equal((min, max), (Slider.MinValue, Slider.MaxValue));
        Assert.Equal(amount, _s.Text(Buy, UIItemBuy.IdAmount));
        var row = ShopRig.Row(goods);
        Assert.Equal((int.Parse(amount) * row.money_val).ToString(), _s.Text(Buy, UIItemBuy.IdPrice));
        Assert.Equal(Mgrs.TableMgr.Get<ItemTemplate>(row.intParam1)!.Name, _s.Text(Buy, UIItemBuy.IdName));
        Assert.Equal(row.Description, _s.Text(Buy, UIItemBuy.IdDescription));
    }

    [Fact]
    public void The_amount_follows_the_slider_and_the_price_follows_the_amount()
    {
        Open(4100, 1, 1);
        // Four are left of the day's 5, so 3 lies within the range; at 20 apiece the price becomes
        // 60.
        Assert.Equal(3f, _s.Ui.Slide(_s.Find(Buy, UIItemBuy.IdSlider), 3));
        Assert.Equal("3", _s.Text(Buy, UIItemBuy.IdAmount));
        Assert.Equal("60", _s.Text(Buy, UIItemBuy.IdPrice));
        Assert.Equal(3, Buy.Count);
    }

    public static TheoryData<int, float, string, int, int> Balances => new()
    {
        // goods, amount, balance shown, marker shown, the red toast (empty: sent)
        { 4104, 99, "300", UIItemBuy.IdGoldMark, 0 },
        { 4102, 1, "25", UIItemBuy.IdStoneMark, 1 },
        { 4130, 99, "60", UIItemBuy.IdLjMark, 3 },
        { 4106, 99, "40", UIItemBuy.IdCreditMark, 4 },
    };

    /// <summary>
    /// Indexed by the last column of Balances. No row there uses position 2, which is blank.
    /// </summary>
    private static readonly string[] Short = { "银两不足", "黄金不足", "", "论剑点不足", "贡献点不足" };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_balance_short_of_the_price_is_refused_before_sending(int goods, float amount, string balance, int marker, int currency)
    {
        Open(goods, road: goods == 4130 ? BuyType.LunJian : BuyType.Shop);
        Assert.Equal(balance, _s.Text(Buy, UIItemBuy.IdBalance));
        foreach (var id in new[] { UIItemBuy.IdGoldMark, UIItemBuy.IdStoneMark, UIItemBuy.IdLjMark, UIItemBuy.IdCreditMark })
            Assert.Equal(id == marker, _s.Find(Buy, id).ActiveSelf);
        if (amount > 1) _s.Ui.Slide(_s.Find(Buy, UIItemBuy.IdSlider), amount);
        // Counted just before the press, so that an equal count afterwards means the dialog
        // refused by itself and nothing left the client.
        var sent = Requests();
        Press();
        _s.H.Heard();
        Assert.Equal(Short[currency], _s.Red.Last());
        Assert.Equal(sent, Requests());
        Assert.True(Buy.Owner.ActiveSelf);
    }

    [Fact]
    public void An_amount_of_0_passes_the_balance_and_asks_for_an_amount()
    {
        // Ingots 25 buy no gift at 30, yet an amount of 0 costs nothing.
        Open(4102, 0, 3);
        _s.Ui.Slide(_s.Find(Buy, UIItemBuy.IdSlider), 0);
        Assert.Equal("0", _s.Text(Buy, UIItemBuy.IdAmount));
        Press();
        Assert.Equal("请选择数量", _s.Red.Last());
        // The second way to an amount of 0: the day's limit is used up and the dialog opens at 0
        // untouched.
        Open(4100, 5, 5);
        Press();
        Assert.Equal(new[] { "请选择数量", "请选择数量" }, _s.Red);
        _s.H.Heard();
        Assert.Empty(_s.Sent(1801));
    }

    [Fact]
    public void Goods_in_a_currency_without_a_balance_show_none_after_other_goods()
    {
        // Opened first so that the balance label holds 300; the recharge row must then clear it
        // and not keep the old number.
        Open(4100);
        Assert.Equal("300", _s.Text(Buy, UIItemBuy.IdBalance));
        _s.Ui.Click(Buy, UIItemBuy.IdClose);
        Assert.False(Buy.Owner.ActiveSelf);
        // A recharge row is priced in money: no balance and no marker.
        Open(1);
        Assert.Equal("", _s.Text(Buy, UIItemBuy.IdBalance));
        foreach (var id in new[] { UIItemBuy.IdGoldMark, UIItemBuy.IdStoneMark, UIItemBuy.IdLjMark, UIItemBuy.IdCreditMark })
            Assert.False(_s.Find(Buy, id).ActiveSelf);
    }

    /// <summary>
    /// The workshop request carries an item id, 3, and not the goods row 4110; the other roads name
    /// the row itself.
    /// </summary>
    public static TheoryData<BuyType, int, int, int, string> Roads => new()
    {
        // road, goods, the request's id, the id it names, the gained item
        { BuyType.Shop, 4100, 1801, 4100, "金疮药" },
        { BuyType.Workshop, 4110, 1804, 3, "铁锭" },
        { BuyType.Trade, 4120, 2513, 4120, "铁锭" },
        { BuyType.LunJian, 4130, 2203, 4130, "金疮药" },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Each_road_sends_its_request_and_its_reply_toasts_the_goods_and_closes(BuyType road, int goods, int msgId, int named, string name)
    {
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var item = ShopRig.Row(goods).intParam1;
        var had = bag.GetItemNum(item);
        // Choice 3 is given on each road, but only the trade request is read for it; the others
        // are entered as 0.
        Open(goods, road: road, choice: 3);
        Assert.Equal(road, Buy.Road);
        Assert.Equal(had.ToString(), _s.Text(Buy, UIItemBuy.IdBagCount));
        _s.Ui.Slide(_s.Find(Buy, UIItemBuy.IdSlider), 2);
        Press();
        _s.Settle();

        var frame = Assert.Single(_s.Sent(msgId));
        // The pattern "is var" always matches and serves only to name the request within the
        // expression, so the default branches are not reached.
        var (id, num, choice) = msgId switch
        {
            1801 => frame.ReadRequest<C2s_ShopBuy>() is var r ? (r.goods_id, r.num, 0) : default,
            1804 => frame.ReadRequest<C2s_ShopQuickBuy>() is var q ? (q.item_id, q.num, 0) : default,
            2513 => frame.ReadRequest<C2s_MapTrade>() is var t ? (t.shopId, t.num, t.choiceid) : default,
            _ => frame.ReadRequest<C2s_Lj_Exchange>() is var l ? (l.goodsId, l.num, 0) : default,
        };
        Assert.Equal((named, 2, road == BuyType.Trade ? 3 : 0), (id, num, choice));
        Assert.Contains(("获得<color=#00ff00>" + ShopRig.Row(goods).Name + "x2</color>", Color.white), _s.Toasts);
        Assert.False(Buy.Owner.ActiveSelf);
        Assert.Equal(had + 2, bag.GetItemNum(item));
        Assert.Contains(name, Mgrs.TableMgr.Get<ItemTemplate>(item)!.Name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(BuyType.Shop, 4101, UIItemBuy.ShopMailed)]
    [InlineData(BuyType.LunJian, 15, UIItemBuy.ExchangeMailed)]
    public void Goods_for_a_full_bag_go_to_the_mailbox_and_say_so(BuyType road, int goods, string text)
    {
        // Leaves no free cell: the capacity is set to the number of entries the bag already holds.
        _s.ServerRole.BagCount = _s.ServerRole.Bags.Count;
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var had = bag.GetItemNum(ShopRig.Row(goods).intParam1);
        Open(goods, road: road);
        Press();
        _s.Settle();
        Assert.Equal((text, Color.white), _s.Toasts.Last());
        Assert.Equal(had, bag.GetItemNum(ShopRig.Row(goods).intParam1));
        Assert.False(Buy.Owner.ActiveSelf);
    }

    [Fact]
    public void A_purchase_the_server_refuses_keeps_the_dialog_open_with_its_amount()
    {
        // The refusal is set up before the press. The dialog itself accepts 3 of the 4 left, so
        // the request goes out and the server's answer decides.
        _s.H.W.Services.Game.Server.Reply(C2s_ShopBuy.Id, (int)ErrorType.MAX_SHOP_DAY_GOODS);
        Open(4100, 1, 1);
        _s.Ui.Slide(_s.Find(Buy, UIItemBuy.IdSlider), 3);
        Press();
        _s.Settle();
        Assert.Single(_s.Sent(1801));
        Assert.Equal(ErrorInfo.GetErrorInfo((int)ErrorType.MAX_SHOP_DAY_GOODS), _s.Red.Last());
        Assert.True(Buy.Owner.ActiveSelf);
        Assert.Equal("3", _s.Text(Buy, UIItemBuy.IdAmount));
    }

    [Fact]
    public void The_local_game_refuses_what_the_role_cannot_pay_or_may_not_buy()
    {
        // Calls the network layer directly, past the dialog and its own checks, so that the
        // refusals come from the local server.
        var net = GameGlobal.GameNet;
        var (gold, stone) = (ShopRig.Role.Gold, ShopRig.Role.Stone);
        net.ShopBuy(4102, 1);
        _s.Settle();
        // Five at 20 cost 100, which the 300 in gold cover, so it is the day's limit that refuses
        // and not the balance.
        net.ShopBuy(4100, 5);
        _s.Settle();
        net.MapTrade(1, 4120, 1);
        _s.Settle();
        Assert.Equal(new[] { "元宝不足", ErrorInfo.GetErrorInfo((int)ErrorType.MAX_SHOP_DAY_GOODS), ErrorInfo.GetErrorInfo((int)ErrorType.ERROR_COMM) }, _s.Red);
        Assert.Equal((gold, stone), (ShopRig.Role.Gold, ShopRig.Role.Stone));
    }
}
