using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>The channel whose store purchase runs on the native side: receipts kept and posted with the order that waits for them.</summary>
[Collection(Collections.World)]
public sealed class SdkIosTests : IDisposable
{
    private const string Prefix = "___ios_pay_";

    private readonly ChannelRoad _c = new((int)EChannel.ios);

    private void InTheGame() => _c.R.Login().EnterRole();

    public void Dispose() => _c.Dispose();

    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    private void Receipt(string receipt) => _c.Native.Answer("__SdkIos", "OnPay", receipt);

    private int Paid => _c.Dialogs.Toasts.Count(t => t == (SdkStore.PaidText, Color.green));

    /// <summary>A recharge whose order the channel keeps; the native side buys. The sample game numbers its orders from LOCAL-000001.</summary>
    private void Order(int goods)
    {
        var from = _c.R.Trace.Steps.Count;
        GameGlobal.GameNet.ShopBuy(goods, 1);
        _c.Settle(() => _c.R.Trace.Since(from).Contains("reply 1802"), "the order");
    }

    /// <summary>The records kept, slot by slot, as (order, receipt).</summary>
    private (string OrderId, string Receipt)[] Kept => _c.Records(Prefix, 8).Select(r => (r.OrderId, r.Receipt)).ToArray();

    /// <summary>The purchases the native side was told to finish, as (order, receipt).</summary>
    private (string, string)[] Finished => _c.IosStore(SdkIos.FinishMethod);

    [Fact]
    public void A_receipt_is_kept_and_posted_with_the_current_order_and_delivered_on_success()
    {
        InTheGame();
        Assert.Empty(_c.Analytics.Calls);
        var stone = Role.Stone;
        Order(1);
        Assert.Empty(_c.Pay.Posts);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Equal(new[] { ("LOCAL-000001", "1", "") }, _c.Records(Prefix, 8));

        Receipt("ios-receipt-1");
        _c.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery");

        var post = _c.Pay.Posts.Single();
        Assert.Equal(new[] { ("orderId", "LOCAL-000001"), ("content", "ios-receipt-1"), ("price", "6") }, post.Fields.Take(3).Select(f => (f.Key, f.Value)));
        Assert.True(post.SignOk);
        Assert.Empty(Kept);
    }

    [Fact]
    public void A_receipt_after_a_restart_is_delivered_against_the_order_made_before_it()
    {
        InTheGame();
        var stone = Role.Stone;
        Order(6);
        _c.Restart();
        // A failure this run ordered nothing for forgets no order: it is not the earlier purchase's.
        _c.Native.Answer("__SdkIos", "OnPayFail", "购买已取消");
        Receipt("ios-receipt-after-restart");
        _c.Settle(() => Role.Stone == stone + 250 && Paid == 1, "the delivery");
        Assert.Equal(("LOCAL-000001", "25"), (_c.Pay.Posts.Single().OrderId, _c.Pay.Posts[0].Field("price")));
        Assert.Empty(Kept);
    }

    [Fact]
    public void Every_receipt_is_kept_with_its_order_until_delivered_and_one_without_an_order_is_kept_aside_never_posted()
    {
        InTheGame();
        _c.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        Order(1);
        Receipt("ios-receipt-1");
        _c.Settle(() => _c.Red.Count == 1, "the refused post");
        // A second receipt while the first waits, the same one again, and one that comes without an order.
        Order(2);
        Receipt("ios-receipt-2");
        Receipt("ios-receipt-2");
        Receipt("ios-receipt-orphan");
        _c.Settle(() => _c.Red.Count == 2, "the refused posts");
        Assert.Contains("store receipt is kept already: not kept again", _c.LogText);
        Assert.Contains("store receipt came without an order waiting for it: kept aside, not posted", _c.LogText);
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("LOCAL-000002", "ios-receipt-2"), ("", "ios-receipt-orphan") }, Kept);
        Assert.Equal(new[] { "ios-receipt-1", "ios-receipt-2" }, _c.Pay.Posts.Select(p => p.Field("content")));
        Assert.All(_c.Pay.Posts, p => Assert.True(p.SignOk));
        // Each is finished once stored; one handed over again that is kept already, too.
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("LOCAL-000002", "ios-receipt-2"), ("", "ios-receipt-2"), ("", "ios-receipt-orphan") }, Finished);
        Assert.DoesNotContain(_c.LogText, l => l.Contains("ios-receipt", StringComparison.Ordinal));

        // The next login screen posts those with an order, one after another; the one kept aside stays, untold.
        _c.Pay.Answer = post => post.Field("content") == "ios-receipt-1"
            ? new LoopHttpReply { Hold = true, Body = System.Text.Encoding.UTF8.GetBytes(LoopPayService.Success) }
            : _c.Pay.Usual(post);
        _c.Sdk.Logout();
        _c.W.Until(() => _c.Pay.Posts.Count == 3, "the first post at the login screen");
        // In turn: the next post waits for the answer to the one before.
        _c.W.T.Frames(30);
        Assert.Equal(3, _c.Pay.Posts.Count);
        _c.Services.Http.ReleaseHeld();
        _c.Settle(() => _c.Pay.Posts.Count == 4 && Paid == 2, "the posts at the login screen");
        Assert.Equal(new[] { "ios-receipt-1", "ios-receipt-2" }, _c.Pay.Posts.Skip(2).Select(p => p.Field("content")));
        Assert.Equal(new[] { ("", "ios-receipt-orphan") }, Kept);
        Assert.Equal(2, _c.Red.Count);
        _c.Sdk.Logout();
        _c.Settle(() => true, "the next login screen");
        Assert.Equal((4, 2), (_c.Pay.Posts.Count, _c.Red.Count));
    }

    [Fact]
    public void A_delivered_receipt_is_never_posted_again_and_a_receipt_with_no_new_order_pays_no_delivered_one()
    {
        InTheGame();
        var stone = Role.Stone;
        Order(1);
        Receipt("ios-receipt-1");
        _c.Settle(() => Paid == 1, "the delivery");

        Receipt("ios-receipt-1");
        Receipt("ios-receipt-late");
        _c.Settle(() => Kept.Length == 1, "the late receipt kept");
        Assert.Contains("store receipt was delivered before: not delivered again", _c.LogText);
        Assert.Equal(new[] { ("", "ios-receipt-late") }, Kept);

        // A failed purchase forgets its order: its receipt, should one come, is kept aside.
        Order(2);
        _c.Native.Answer("__SdkIos", "OnPayFail", "购买已取消");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        Receipt("ios-receipt-cancelled");
        _c.Settle(() => Kept.Length == 2, "the receipt kept aside");

        Assert.Single(_c.Pay.Posts);
        Assert.Equal((1, stone + 60), (Paid, Role.Stone));
        Assert.Empty(_c.Red);
        Assert.Equal(new[] { ("", "ios-receipt-late"), ("", "ios-receipt-cancelled") }, Kept);
        // The one delivered before is finished again as it comes again; those kept aside as they are stored.
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("", "ios-receipt-1"), ("", "ios-receipt-late"), ("", "ios-receipt-cancelled") }, Finished);
    }

    [Fact]
    public void With_every_slot_held_a_receipt_kept_aside_gives_way_to_a_new_order()
    {
        InTheGame();
        for (var i = 0; i < 9; i++) Receipt("ios-receipt-aside-" + i);
        _c.W.Until(() => _c.LogText.Any(l => l.Contains("without an order not kept", StringComparison.Ordinal)), "the ninth refused");
        Assert.Equal(8, Kept.Length);

        var stone = Role.Stone;
        Order(1);
        Assert.Contains("store purchase record ___ios_pay_, a receipt without an order, gives way to a new order", _c.LogText);
        Receipt("ios-receipt-paid");
        _c.Settle(() => Role.Stone == stone + 60, "the delivery");
        Assert.Equal(Enumerable.Range(1, 7).Select(i => ("", "ios-receipt-aside-" + i)), Kept);
    }

    [Fact]
    public void A_receipt_past_its_bound_is_posted_without_being_kept_and_finished_once_delivered_and_an_empty_one_is_dropped()
    {
        InTheGame();
        Order(1);
        Receipt("");
        _c.W.Until(() => _c.LogText.Contains("store receipt is empty: nothing to keep or post"), "the empty receipt");
        var receipt = new string('r', SdkStore.MaxReceiptLength + 1);
        Receipt(receipt);
        _c.Settle(() => Paid == 1, "the delivery");
        Assert.Equal(receipt, _c.Pay.Posts.Single().Field("content"));
        Assert.Contains("store purchase not kept: held for this run and posted until it is delivered", _c.LogText);
        Assert.Equal(new[] { ("LOCAL-000001", receipt) }, Finished);
        Assert.Empty(Kept);
    }

    /// <summary>
    /// An earlier run's order of goods 1 waits, and this run's of the goods given: what a receipt pays in each form
    /// the native side may give it ("earlier", "this run's", "either", or "none": kept aside).
    /// </summary>
    public static TheoryData<string, int, string> Answers => new()
    {
        { "named, the earlier order", 6, "earlier" },
        { "named, this run's order", 6, "this run's" },
        { "named, an order that does not wait", 1, "none" },
        { "named, an empty order id", 1, "either" },
        { "bare, both orders of the same goods", 1, "either" },
        { "bare, the orders of other goods", 6, "none" },
        { "an order id that is not a text", 1, "either" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_receipt_pays_the_order_it_names_or_a_bare_one_the_orders_waiting_when_all_are_of_the_same_goods(string answer, int goods, string pays)
    {
        InTheGame();
        Order(1);
        _c.Restart();
        Order(goods);
        var (earlier, thisRun) = (Kept[0].OrderId, Kept[1].OrderId);
        var named = answer.Contains("the earlier", StringComparison.Ordinal) ? earlier
            : answer.Contains("this run's", StringComparison.Ordinal) ? thisRun
            : answer.Contains("does not wait", StringComparison.Ordinal) ? "LOCAL-NEVER-ISSUED" : "";
        var text = answer.StartsWith("named", StringComparison.Ordinal) ? "{\"orderId\":\"" + named + "\",\"receipt\":\"ios-receipt\"}"
            : answer.StartsWith("bare", StringComparison.Ordinal) ? "ios-receipt" : "{\"orderId\":1,\"receipt\":\"ios-receipt\"}";
        var receipt = answer.StartsWith("an order id", StringComparison.Ordinal) ? text : "ios-receipt";

        Receipt(text);
        _c.Settle(() => pays == "none" ? Kept.Length == 3 : Paid == 1, "the receipt's end");

        var paid = _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"))).ToArray();
        if (pays == "none")
        {
            Assert.Empty(paid);
            Assert.Equal(new[] { (earlier, ""), (thisRun, ""), ("", receipt) }, Kept);
            Assert.Equal(new[] { (named, receipt) }, Finished);
            return;
        }
        var order = Assert.Single(paid).OrderId;
        if (pays == "either") Assert.Contains(order, new[] { earlier, thisRun });
        else Assert.Equal(pays == "earlier" ? earlier : thisRun, order);
        Assert.Equal(receipt, paid[0].Item2);
        Assert.Equal(new[] { (order, receipt) }, Finished);
        Assert.Equal(new[] { (order == earlier ? thisRun : earlier, "") }, Kept);
    }

    [Fact]
    public void With_every_slot_held_by_earlier_orders_one_gives_way_to_a_new_order()
    {
        for (var slot = 0; slot < 8; slot++)
        {
            var key = Prefix + (slot == 0 ? "" : slot + "_");
            _c.W.T.Settings.SetString(key + "orderId", "LOCAL-EARLIER-" + slot);
            _c.W.T.Settings.SetString(key + "price", "6");
            _c.W.T.Settings.SetString(key + "payUrl", _c.Pay.Url);
            _c.W.T.Settings.SetString(key + "productId", "1");
        }
        InTheGame();
        Order(6);
        Assert.Contains("store purchase record ___ios_pay_, an earlier order without a receipt, gives way to a new order", _c.LogText);
        Assert.Equal(new[] { ("6", "LOCAL-000001") }, _c.IosStore(SdkIos.BuyMethod));
        Assert.Equal(new[] { "LOCAL-000001" }.Concat(Enumerable.Range(1, 7).Select(i => "LOCAL-EARLIER-" + i)), Kept.Select(k => k.OrderId));
    }

    public static TheoryData<string> Records => ["whole", "an earlier version's receipt without an order", "receipt without its order keys"];

    [Theory]
    [MemberData(nameof(Records))]
    public void A_whole_record_is_posted_and_a_receipt_without_its_order_is_kept_aside_never_erased(string record)
    {
        var orderKeys = record switch
        {
            "whole" => (_c.EarlierOrder(1), "6", _c.Pay.Url),
            "an earlier version's receipt without an order" => ("", "", ""),
            _ => ((string, string, string)?)null,
        };
        if (orderKeys is var (order, price, url))
        {
            _c.W.T.Settings.SetString(Prefix + "orderId", order);
            _c.W.T.Settings.SetString(Prefix + "price", price);
            _c.W.T.Settings.SetString(Prefix + "payUrl", url);
        }
        _c.W.T.Secrets.Set(Prefix + "content", "ios-receipt-earlier");

        InTheGame();
        _c.Settle(() => record != "whole" || Paid == 1, "the login screen's post");

        Assert.Equal(record == "whole" ? 1 : 0, _c.Pay.Posts.Count);
        // One with no order is kept aside, untold, and never erased: nothing notes it delivered.
        Assert.Empty(_c.Red);
        Assert.Equal(record != "whole", Kept.SequenceEqual([("", "ios-receipt-earlier")]));
        Assert.Equal(record != "whole", _c.LogText.Contains("store purchase record ___ios_pay_ has a receipt without an order: kept aside, not posted"));
        Assert.DoesNotContain("store purchase record ___ios_pay_ is what a delivery left: cleared", _c.LogText);

        // Nothing blocks a new receipt: it is kept in its own slot and delivered.
        var stone = Role.Stone;
        Order(1);
        Receipt("ios-receipt-new");
        _c.Settle(() => Role.Stone == stone + 60, "the new delivery");
        Assert.DoesNotContain(Kept, k => k.Receipt == "ios-receipt-new");
    }

    [Fact]
    public void A_failed_purchase_is_told_in_white_the_back_key_asks_to_quit_and_a_logout_forgets_the_login_type()
    {
        InTheGame();
        _c.Native.Answer("__SdkIos", "OnPayFail", "购买已取消");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        Assert.False(_c.Dialogs.WaitShown);

        _c.BackKeyAsksToQuit();

        Assert.Equal(UILogin.AccountLoginType, SaveHelper.GetInt(SdkBase.LoginTypeKey, 7));
        _c.Sdk.Logout();
        _c.W.Until(() => Tests.Map.MapRoad.Shown<UILogin>(), "the login screen");
        Assert.Equal(-1, SaveHelper.GetInt(SdkBase.LoginTypeKey, 7));
        Assert.False(_c.W.T.App.QuitRequested);
    }
}
