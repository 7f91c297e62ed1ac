/*
 * Drives the goods shop and its purchase dialog through clicks, then checks what the screens show,
 * what the client sent and what the local game recorded. A ShopRig logs in before a test body runs
 * and is disposed after it, so purchases in one test do not reach the next. ShopScreenTests covers
 * listing, buying, day limits, refusals and closing sale windows; ShopGuideTests follows the
 * guide's steps over the same screens. Screens are looked up through the static Mgrs, which is why
 * both classes share one collection: xUnit does not run tests of one collection in parallel.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

[Collection(Collections.World)]
public sealed class ShopScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so this login runs anew for each one,
    /// with the default account that holds no guide.
    /// </summary>
    private readonly ShopRig _s = new ShopRig().Enter();

    public void Dispose() => _s.Dispose();

    private static UIShop Shop => Mgrs.UiMgr.GetUI<UIShop>()!;
    private static UIItemBuy Buy => ShopRig.Buy;
    /// <summary>
    /// Inactive entries of ShopItems are left out. The list is read again on each use, so after a
    /// relist call this anew instead of keeping an earlier result.
    /// </summary>
    private static List<UIParams> Rows => Shop.ShopItems.Where(r => r.Owner.ActiveSelf).ToList();
    private static int GoodsOf(UIParams row) => ((ShopEntity)row.ObjectParam!).Template.ID;
    private static int[] Listed => Rows.Select(GoodsOf).ToArray();
    /// <summary>
    /// Single throws when the goods are not listed or are listed twice, so a lookup also proves
    /// there is exactly one such row.
    /// </summary>
    private static UIParams RowOf(int goods) => Rows.Single(r => GoodsOf(r) == goods);

    /// <summary>
    /// A missing part and a hidden one both read "-", which lets a whole row be compared as plain
    /// text. Shown, in contrast, fails on a part that does not exist.
    /// </summary>
    private static string Part(UIParams row, string name) => row.GetComponentFromList(name) is { ActiveSelf: true } o ? UiDriver.Text(o) : "-";

    private static bool Shown(UIParams row, string name) => row.GetComponentFromList(name)!.ActiveSelf;

    private void OpenFromHub()
    {
        _s.Ui.Click(HubRig.Hub, UIMain.IdShop);
        Assert.True(Shop.Owner.ActiveSelf);
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
    }

    /// <summary>
    /// Tabs are told apart by the kind number in their IntParam, not by position, so reordering
    /// them does not disturb the tests.
    /// </summary>
    private void Tab(EShopType kind) => _s.Ui.Click(Shop.Tabs.Single(t => t.GetComponent<UIParams>()!.IntParam == (int)kind).Owner);

    [Fact]
    public void The_shop_opens_on_the_materials_and_shows_each_row_s_price_currency_and_day_limit()
    {
        OpenFromHub();
        Assert.Equal(EShopType.materail, Shop.CurrType);
        // 103's total is used up, 105's sale window has closed.
        Assert.Equal(new[] { 102, 104, 4105, 4106, 4107 }, Listed);
        Assert.Equal(("300", "25"), (_s.Text(Shop, UIShop.IdGold), _s.Text(Shop, UIShop.IdStone)));
        var table = Rows.Select(r => (Part(r, "txt_itemName"), Part(r, "txt_costGold"), Shown(r, "img_money"), Shown(r, "img_gold"), Part(r, "txt_remaining")));
        Assert.Equal(new[]
        {
            ("铁锭", "20", true, false, "今日剩余:3"),
            ("草药", "2", true, false, "-"),
            ("拳谱残页", "2", false, true, "-"),
            // School credit: no icon, the price all the same.
            ("幸运石", "10", false, false, "-"),
            ("铁锭", "5", true, false, "-"),
        }, table);

        // The item previews the goods, not owned, in the tip.
        _s.Ui.Click(RowOf(4106).GetComponentFromList("btn_item")!);
        var tip = Mgrs.UiMgr.GetUI<UIItemTip>()!;
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal((UIItemTip.EItemTipsType.Shop, 4), (tip.TipsType, tip.Item!.ItemTemplate!.ID));
        tip.CloseWindow();

        Tab(EShopType.medicinal);
        Assert.Equal(new[] { 12, 4100, 4101 }, Listed);
        Assert.Equal(new[] { "今日剩余:10", "今日剩余:4", "-" }, Rows.Select(r => Part(r, "txt_remaining")));
        Tab(EShopType.skill);
        Assert.Equal(new[] { 4103 }, Listed);
        _s.Ui.Click(Shop, UIShop.IdClose);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        // The shop was closed on the skill tab, so landing on the materials here proves that
        // opening resets the tab.
        OpenFromHub();
        Assert.Equal((EShopType.materail, 102), (Shop.CurrType, Listed[0]));
    }

    [Fact]
    public void A_purchase_goes_through_the_dialog_and_the_shop_relists_with_the_new_counts_and_money()
    {
        OpenFromHub();
        Tab(EShopType.medicinal);
        _s.Ui.Click(RowOf(4100).GetComponentFromList("btn_buy")!);
        Assert.True(Buy.Owner.ActiveSelf);
        Assert.Equal((BuyType.Shop, 4100, 1), (Buy.Road, Buy.Goods!.Template.ID, Buy.Goods.DayBuyCount));
        Assert.Same(Buy.Goods, Shop.CurrBuy);
        // Three at 20 silver each take 300 down to 240. One was bought today before, so the row
        // goes from 4 left to 1 under a limit of 5.
        _s.Ui.Slide(_s.Find(Buy, UIItemBuy.IdSlider), 3);
        _s.Ui.Click(Buy, UIItemBuy.IdBuy);
        _s.Settle();

        Assert.False(Buy.Owner.ActiveSelf);
        Assert.Contains(("获得<color=#00ff00>金疮药x3</color>", Color.white), _s.Toasts);
        Assert.Equal("今日剩余:1", Part(RowOf(4100), "txt_remaining"));
        Assert.Equal(("240", "25"), (_s.Text(Shop, UIShop.IdGold), _s.Text(Shop, UIShop.IdStone)));
        // The game's own role is checked as well, so the 240 on screen is not merely a figure the
        // client worked out.
        Assert.Equal(240, _s.ServerRole.Gold);
        Assert.Equal(EShopType.medicinal, Shop.CurrType);

        // Sold once only: the goods leave the list with the reply.
        Tab(EShopType.materail);
        _s.Ui.Click(RowOf(4107).GetComponentFromList("btn_buy")!);
        _s.Ui.Click(Buy, UIItemBuy.IdBuy);
        _s.Settle();
        Assert.Equal(new[] { 102, 104, 4105, 4106 }, Listed);
        Assert.Equal("235", _s.Text(Shop, UIShop.IdGold));
    }

    [Fact]
    public void Goods_bought_past_their_day_limit_show_none_left_in_the_row_and_in_the_dialog()
    {
        OpenFromHub();
        Tab(EShopType.medicinal);
        // The day limit is 5: the first count meets it, the others exceed it by 1 and 4. The row
        // has to stop at 0 and not show -1 or -4.
        foreach (var bought in new[] { 5, 6, 9 })
        {
            _s.H.Peer.Push(new S2c_ShopBuy { goods_id = 4100, currGold = 300, currStone = 25, buy_time = DayWatcher.Now, day_buy_count = bought, total_buy_count = bought });
            // The pushed message is handled some frames later, so the model's count is awaited
            // before the row is read.
            _s.Until(() => ShopRig.Shop.GoodsDayCounts[4100] == bought, "the count of " + bought);
            Assert.Equal("今日剩余:0", Part(RowOf(4100), "txt_remaining"));
        }
        _s.Ui.Click(RowOf(4100).GetComponentFromList("btn_buy")!);
        Assert.Equal(("剩余购买数量：0", "0", "0"), (_s.Text(Buy, UIItemBuy.IdRemaining), _s.Text(Buy, UIItemBuy.IdAmount), _s.Text(Buy, UIItemBuy.IdPrice)));
        _s.Ui.Click(Buy, UIItemBuy.IdBuy);
        // With nothing left the dialog stands at amount 0, and pressing buy asks for a quantity
        // instead of sending a request.
        Assert.Equal("请选择数量", _s.Red.Last());
        _s.H.Heard();
        Assert.Empty(_s.Sent(C2s_ShopBuy.Id));
    }

    [Fact]
    public void Goods_the_role_cannot_pay_are_refused_before_sending()
    {
        OpenFromHub();
        Tab(EShopType.gift);
        _s.Ui.Click(RowOf(4102).GetComponentFromList("btn_buy")!);
        _s.Ui.Click(Buy, UIItemBuy.IdBuy);
        _s.H.Heard();
        Assert.Equal("黄金不足", _s.Red.Single());
        Assert.Empty(_s.Sent(C2s_ShopBuy.Id));
        // A refusal leaves the dialog open, so it is closed by hand before the shop is checked.
        Assert.True(Buy.Owner.ActiveSelf);
        _s.Ui.Click(Buy, UIItemBuy.IdClose);
        Assert.True(Shop.Owner.ActiveSelf);
    }

    [Fact]
    public void Goods_whose_sale_window_closes_leave_the_list_at_the_next_watch()
    {
        OpenFromHub();
        Assert.Contains(4105, Listed);
        var wall = _s.H.W.T.World.Wall;
        // Past the window's end on the server's clock.
        wall.Advance(new DateTime(2031, 1, 1, 0, 0, 1) - DayWatcher.Now);
        var frame = _s.H.W.T.World.Clock.FrameCount;
        // The next multiple of WatchFrames strictly after the current frame. Were WatchFrames 60
        // and the frame 130, next would be 180: the test runs 49 frames to 179, finds the goods
        // still listed, then steps past 180. When next is just one frame away there is no room for
        // the check in between.
        var next = (frame / UIShop.WatchFrames + 1) * UIShop.WatchFrames;
        if (next - frame > 1)
        {
            _s.H.W.T.Frames(next - frame - 1);
            Assert.Contains(4105, Listed);
        }
        _s.H.W.T.Frames(2);
        Assert.Equal(new[] { 102, 104, 4106, 4107 }, Listed);
    }
}

/// <summary>
/// The same shopper under the account that holds the guide. The mask's Current moves through 4101
/// to 4104 as the screens open and close, so the clicks below must keep their order.
/// </summary>
[Collection(Collections.World)]
public sealed class ShopGuideTests : IDisposable
{
    private readonly ShopRig _s = new ShopRig().Enter("shopper02");

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_guide_leads_from_the_shop_button_through_a_purchase_to_the_shop_s_close()
    {
        var mask = _s.Ui.Screen<UIMask>();
        Assert.Equal(4101, mask.Current?.ID);
        _s.Ui.Click(HubRig.Hub, UIMain.IdShop);
        var shop = _s.Ui.Screen<UIShop>();
        // Offered by the listing, shown by it at once.
        Assert.Equal(4102, mask.Current?.ID);
        Assert.True(mask.Finger!.ActiveSelf);
        var row = shop.ShopItems.Single(r => r.Owner.ActiveSelf && ((ShopEntity)r.ObjectParam!).Template.ID == 102);
        // While the guide points at a row, the driver refuses a click on the close button, so the
        // player cannot leave the chain here.
        Assert.Throws<InvalidOperationException>(() => _s.Ui.Click(shop, UIShop.IdClose));
        _s.Ui.Click(row.GetComponentFromList("btn_buy")!);
        Assert.Equal(4103, mask.Current?.ID);
        Assert.True(mask.Finger.ActiveSelf);
        _s.Ui.Click(ShopRig.Buy, UIItemBuy.IdBuy);
        _s.Settle();
        // The reply withdraws the dialog's target and the shop offers its close button.
        Assert.False(ShopRig.Buy.Owner.ActiveSelf);
        Assert.Equal(4104, mask.Current?.ID);
        Assert.True(mask.Finger.ActiveSelf);
        _s.Ui.Click(shop, UIShop.IdClose);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        // The chain ended; it starts over on the hub while the task is held.
        Assert.Equal(4101, mask.Current?.ID);
    }
}
