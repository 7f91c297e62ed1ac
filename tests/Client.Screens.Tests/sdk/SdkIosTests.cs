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
        Assert.Contains("store receipt came without an order waiting for it: kept aside, not posted or finished", _c.LogText);
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("LOCAL-000002", "ios-receipt-2"), ("", "ios-receipt-orphan") }, Kept);
        Assert.Equal(new[] { "ios-receipt-1", "ios-receipt-2" }, _c.Pay.Posts.Select(p => p.Field("content")));
        Assert.All(_c.Pay.Posts, p => Assert.True(p.SignOk));
        // Each kept with its order is finished once stored, and again with its order as it comes again; the one kept
        // aside is not: the native side keeps it.
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("LOCAL-000002", "ios-receipt-2"), ("LOCAL-000002", "ios-receipt-2") }, Finished);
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

        // A failure that names its order forgets it: its receipt, should one come, is kept aside.
        Order(2);
        _c.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"LOCAL-000002\",\"message\":\"购买已取消\"}");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        Receipt("ios-receipt-cancelled");
        _c.Settle(() => Kept.Length == 2, "the receipt kept aside");

        Assert.Single(_c.Pay.Posts);
        Assert.Equal((1, stone + 60), (Paid, Role.Stone));
        Assert.Empty(_c.Red);
        Assert.Equal(new[] { ("", "ios-receipt-late"), ("", "ios-receipt-cancelled") }, Kept);
        // The one delivered before is finished again, with its order, as it comes again; those kept aside are not.
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("LOCAL-000001", "ios-receipt-1") }, Finished);
    }

    [Fact]
    public void A_failure_forgets_only_the_order_it_names_and_a_bare_one_ends_the_wait_its_order_kept_for_a_late_receipt()
    {
        InTheGame();
        var stone = Role.Stone;
        Order(1);
        _c.Restart();
        Order(6);
        // The failure of the earlier run's purchase: this run's still waits, and a buy is refused meanwhile.
        _c.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"LOCAL-000001\",\"message\":\"购买已取消\"}");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        Assert.Equal(new[] { ("LOCAL-000002", "") }, Kept);
        GameGlobal.GameNet.ShopBuy(2, 1);
        _c.Settle(() => _c.Red.Count == 1, "the buy refused");
        Assert.Equal((SdkIos.PayUnderWayText, Color.red), _c.Red[0]);
        Receipt("ios-receipt-of-this-run");
        _c.Settle(() => Role.Stone == stone + 250 && Paid == 1, "this run's delivery");

        // A bare failure ends the wait and keeps the order: the next buy is taken, and a late receipt pays it.
        Order(1);
        _c.Native.Answer("__SdkIos", "OnPayFail", "购买失败");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买失败", Color.white)), "the bare failure's toast");
        Order(2);
        // The refused buy's order, LOCAL-000003, was never kept.
        Assert.Equal(new[] { ("1", "LOCAL-000001"), ("6", "LOCAL-000002"), ("1", "LOCAL-000004"), ("2", "LOCAL-000005") }, _c.IosStore(SdkIos.BuyMethod));
        Receipt("{\"orderId\":\"LOCAL-000004\",\"receipt\":\"ios-receipt-late\"}");
        _c.Settle(() => Role.Stone == stone + 310 && Paid == 2, "the late receipt's delivery");
        Assert.Equal(("LOCAL-000004", "ios-receipt-late"), (_c.Pay.Posts[^1].OrderId, _c.Pay.Posts[^1].Field("content")));
        Assert.Equal(new[] { ("LOCAL-000005", "") }, Kept);
        Assert.Single(_c.Red);
    }

    [Fact]
    public void A_receipt_kept_aside_is_judged_again_as_the_native_side_hands_it_over_and_pays_the_order_once_it_is_the_only_one_waiting()
    {
        InTheGame();
        var stone = Role.Stone;
        Order(1);
        _c.Restart();
        Order(1);
        // Bare, with two orders waiting: it could pay either.
        Receipt("ios-receipt-bare");
        _c.Settle(() => Kept.Length == 3, "the receipt kept aside");
        Assert.Contains("store receipt came bare with 2 orders waiting: kept aside, not posted or finished", _c.LogText);
        Receipt("{\"orderId\":\"LOCAL-000002\",\"receipt\":\"ios-receipt-named\"}");
        _c.Settle(() => Paid == 1, "the named receipt's delivery");
        // At the next start the native side hands it over again: the earlier order alone waits now.
        _c.Restart();
        Receipt("ios-receipt-bare");
        _c.Settle(() => Paid == 2, "the bare receipt's delivery");

        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-named"), ("LOCAL-000001", "ios-receipt-bare") }, _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"))));
        Assert.Equal(stone + 120, Role.Stone);
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-named"), ("LOCAL-000001", "ios-receipt-bare") }, Finished);
        Assert.Empty(Kept);
    }

    [Fact]
    public void A_receipt_kept_aside_never_gives_way_to_a_new_order_an_earlier_order_does_and_with_neither_the_buy_is_refused()
    {
        InTheGame();
        Order(1);
        for (var i = 0; i < 8; i++) Receipt("{\"orderId\":\"LOCAL-NEVER-ISSUED\",\"receipt\":\"ios-receipt-aside-" + i + "\"}");
        _c.W.Until(() => _c.LogText.Any(l => l.Contains("without an order not kept: the native side keeps it", StringComparison.Ordinal)), "the eighth not kept");
        Assert.Equal(new[] { ("LOCAL-000001", "") }.Concat(Enumerable.Range(0, 7).Select(i => ("", "ios-receipt-aside-" + i))), Kept);

        var stone = Role.Stone;
        Order(6);
        Assert.Contains("store purchase record ___ios_pay_, an earlier order without a receipt, gives way to a new order", _c.LogText);
        Receipt("ios-receipt-paid");
        _c.Settle(() => Role.Stone == stone + 250, "the delivery");
        Assert.Equal(Enumerable.Range(0, 7).Select(i => ("", "ios-receipt-aside-" + i)), Kept);

        // Every slot holds a receipt kept aside: nothing is erased, and nothing is bought.
        Receipt("ios-receipt-aside-7");
        _c.Settle(() => Kept.Length == 8, "the eighth kept aside");
        GameGlobal.GameNet.ShopBuy(1, 1);
        _c.Settle(() => _c.Red.Count == 1, "the buy refused");
        Assert.Equal((SdkStore.DeliverFailText, Color.red), _c.Red[0]);
        Assert.Equal(new[] { "LOCAL-000001", "LOCAL-000002" }, _c.IosStore(SdkIos.BuyMethod).Select(b => b.Item2));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => ("", "ios-receipt-aside-" + i)), Kept.OrderBy(k => k.Receipt, StringComparer.Ordinal));
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-paid") }, Finished);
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
    /// What a receipt pays: the answer as the native side gives it, the goods of the earlier run's order and of this
    /// run's (0 for none; the sample game numbers them from LOCAL-000001, the earlier one first), the order it pays
    /// (none: kept aside), the receipt posted or kept, and whether the answer is warned of.
    /// </summary>
    public static TheoryData<string, int, int, string?, string, bool> Answers => new()
    {
        { "{\"orderId\":\"LOCAL-000001\",\"receipt\":\"ios-receipt\"}", 1, 6, "LOCAL-000001", "ios-receipt", false },
        { "{\"orderId\":\"LOCAL-000002\",\"receipt\":\"ios-receipt\"}", 1, 6, "LOCAL-000002", "ios-receipt", false },
        { "{\"orderId\":\"LOCAL-NEVER-ISSUED\",\"receipt\":\"ios-receipt\"}", 0, 1, null, "ios-receipt", false },
        { "ios-receipt", 0, 6, "LOCAL-000001", "ios-receipt", false },
        { "ios-receipt", 6, 0, "LOCAL-000001", "ios-receipt", false },
        { "ios-receipt", 1, 1, null, "ios-receipt", false },
        { "ios-receipt", 1, 6, null, "ios-receipt", false },
        { "{\"orderId\":\"\",\"receipt\":\"ios-receipt\"}", 0, 1, "LOCAL-000001", "ios-receipt", false },
        { "{\"orderId\":\"\",\"receipt\":\"ios-receipt\"}", 1, 1, null, "ios-receipt", false },
        { "{\"receipt\":\"ios-receipt\"}", 0, 1, "LOCAL-000001", "ios-receipt", false },
        { "{\"orderId\":1,\"receipt\":\"ios-receipt\"}", 0, 1, "LOCAL-000001", "ios-receipt", true },
        { "{\"orderId\":1,\"receipt\":\"ios-receipt\"}", 1, 6, null, "ios-receipt", true },
        { "{\"orderId\":\"LOCAL-000001\",\"receipt\":7}", 0, 1, "LOCAL-000001", "{\"orderId\":\"LOCAL-000001\",\"receipt\":7}", true },
        { "{\"orderId\":\"LOCAL-000001\",", 0, 1, "LOCAL-000001", "{\"orderId\":\"LOCAL-000001\",", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_receipt_pays_the_order_it_names_or_a_bare_one_the_order_waiting_when_it_is_the_only_one(
        string answer, int earlierGoods, int thisRunGoods, string? pays, string receipt, bool warned)
    {
        InTheGame();
        if (earlierGoods > 0)
        {
            Order(earlierGoods);
            _c.Restart();
        }
        if (thisRunGoods > 0) Order(thisRunGoods);
        var waiting = Kept;

        Receipt(answer);
        _c.Settle(() => pays == null ? Kept.Length == waiting.Length + 1 : Paid == 1, "the receipt's end");

        Assert.Equal(pays == null ? [] : new[] { (pays, receipt) }, _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"))));
        Assert.Equal(pays == null ? [] : new[] { (pays, receipt) }, Finished);
        Assert.Equal(waiting.Where(w => w.OrderId != pays).Concat(pays == null ? [("", receipt)] : []), Kept);
        Assert.Equal(warned, _c.W.T.Log.Lines.Any(l => l.Level == LogLevel.Warning && (l.Text.StartsWith("store receipt looks like", StringComparison.Ordinal) || l.Text.StartsWith("store receipt has", StringComparison.Ordinal))));
        // Whatever it paid, this run's purchase has had its answer: the next buy is asked of the native side.
        var buys = _c.IosStore(SdkIos.BuyMethod).Length;
        Order(2);
        Assert.Equal(buys + 1, _c.IosStore(SdkIos.BuyMethod).Length);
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

    /// <summary>The order keys an earlier run left beside a receipt.</summary>
    public enum EarlierOrderKeys
    {
        /// <summary>The game's order, its price and address.</summary>
        Whole,
        /// <summary>The keys with empty texts, as an earlier version left a receipt without an order.</summary>
        EmptyTexts,
        /// <summary>No order keys at all.</summary>
        None,
    }

    public static TheoryData<EarlierOrderKeys, bool> Records => new()
    {
        { EarlierOrderKeys.Whole, true },
        { EarlierOrderKeys.EmptyTexts, false },
        { EarlierOrderKeys.None, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_whole_record_is_posted_and_a_receipt_without_its_order_is_kept_aside_never_erased(EarlierOrderKeys keys, bool posted)
    {
        if (keys != EarlierOrderKeys.None)
        {
            var whole = keys == EarlierOrderKeys.Whole;
            _c.W.T.Settings.SetString(Prefix + "orderId", whole ? _c.EarlierOrder(1) : "");
            _c.W.T.Settings.SetString(Prefix + "price", whole ? "6" : "");
            _c.W.T.Settings.SetString(Prefix + "payUrl", whole ? _c.Pay.Url : "");
        }
        _c.W.T.Secrets.Set(Prefix + "content", "ios-receipt-earlier");

        InTheGame();
        _c.Settle(() => !posted || Paid == 1, "the login screen's post");

        Assert.Equal(posted ? 1 : 0, _c.Pay.Posts.Count);
        // One with no order is kept aside, untold, and never erased: nothing notes it delivered.
        Assert.Empty(_c.Red);
        Assert.Equal(!posted, Kept.SequenceEqual([("", "ios-receipt-earlier")]));
        Assert.Equal(!posted, _c.LogText.Contains("store purchase record ___ios_pay_ has a receipt without an order: kept aside, not posted"));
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
