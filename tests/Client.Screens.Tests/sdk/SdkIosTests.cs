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
        // The player is told of the refused post and of the purchase nothing pays.
        _c.Settle(() => _c.Red.Count == 3, "the refused posts");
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
        Assert.Equal(3, _c.Red.Count);
        _c.Sdk.Logout();
        _c.Settle(() => true, "the next login screen");
        Assert.Equal((4, 3), (_c.Pay.Posts.Count, _c.Red.Count));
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

        // A failure that names its order ends its wait: its receipt, should one come bare, is kept aside.
        Order(2);
        _c.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"LOCAL-000002\",\"message\":\"购买已取消\"}");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        Receipt("ios-receipt-cancelled");
        _c.Settle(() => Kept.Length == 2, "the receipt kept aside");

        Assert.Single(_c.Pay.Posts);
        Assert.Equal((1, stone + 60), (Paid, Role.Stone));
        Assert.Equal(Enumerable.Repeat((SdkStore.DeliverFailText, Color.red), 2), _c.Red);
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
    public void A_purchase_that_failed_by_name_and_was_bought_after_all_is_kept_aside_bare_and_paid_by_name_only()
    {
        InTheGame();
        var stone = Role.Stone;
        Order(3);
        _c.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"LOCAL-000001\",\"message\":\"购买已取消\"}");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        // The phone's store reports it bought after all, bare: no order waits for it.
        Receipt("ios-receipt-of-goods-3");
        _c.Settle(() => Kept.Length == 1, "the receipt kept aside");
        // A later run's order of other goods, stopped inside its buy; at the next start the receipt comes bare again.
        Order(5);
        _c.Restart();
        Receipt("ios-receipt-of-goods-3");
        _c.Settle(() => true, "the hand-over");
        Assert.Contains("store receipt kept aside came again without its order: it stays kept aside, not posted or finished", _c.LogText);
        Assert.Empty(_c.Pay.Posts);
        Assert.Equal(new[] { ("", "ios-receipt-of-goods-3"), ("LOCAL-000002", "") }, Kept);

        // Named, it is kept with the order that failed, posted and finished; the later order still waits.
        Receipt("{\"orderId\":\"LOCAL-000001\",\"receipt\":\"ios-receipt-of-goods-3\"}");
        _c.Settle(() => Paid == 1, "the delivery");
        Assert.Equal(stone + 10, Role.Stone);
        Assert.Equal(("LOCAL-000001", "ios-receipt-of-goods-3"), (_c.Pay.Posts.Single().OrderId, _c.Pay.Posts[0].Field("content")));
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-of-goods-3") }, Finished);
        Assert.Equal(new[] { ("LOCAL-000002", "") }, Kept);
        // Told once, as it was kept aside.
        Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, _c.Red);
    }

    [Fact]
    public void An_earlier_order_that_never_gets_its_receipt_blocks_no_purchase_answered_bare()
    {
        InTheGame();
        var stone = Role.Stone;
        // A run stopped inside its buy.
        Order(1);
        _c.Restart();
        foreach (var goods in new[] { 1, 6, 1, 2 })
        {
            Order(goods);
            Receipt("ios-receipt-of-buy-" + _c.IosStore(SdkIos.BuyMethod).Length);
        }
        _c.Settle(() => Paid == 4, "the four deliveries");
        Assert.Equal(new[] { "LOCAL-000002", "LOCAL-000003", "LOCAL-000004", "LOCAL-000005" }, _c.Pay.Posts.Select(p => p.OrderId));
        Assert.Equal(stone + 60 + 250 + 60 + 65, Role.Stone);
        Assert.Equal(new[] { ("LOCAL-000001", "") }, Kept);
        Assert.Empty(_c.Red);
    }

    /// <summary>
    /// A receipt that comes bare with no order of this run waiting: the goods of the orders earlier runs left waiting,
    /// one run each, and of this run's orders that failed bare (the sample game numbers them from LOCAL-000001 in
    /// that order), the product the answer gives (empty: none), and the order it pays (none: kept aside).
    /// </summary>
    public static TheoryData<int[], int[], string, string?> LatestBuys => new()
    {
        { [1, 1], [], "", "LOCAL-000002" },
        // Without a product, the latest buy whatever its goods.
        { [1, 6], [], "", "LOCAL-000002" },
        { [1, 6], [], "1", "LOCAL-000001" },
        { [6, 1, 6], [], "6", "LOCAL-000003" },
        { [1, 1], [], "6", null },
        { [1], [1], "", "LOCAL-000002" },
        { [], [1, 1], "", "LOCAL-000002" },
        { [1], [1, 6], "", "LOCAL-000003" },
        { [1], [6, 6], "1", "LOCAL-000001" },
        { [6, 6], [1], "6", "LOCAL-000002" },
    };

    [Theory]
    [MemberData(nameof(LatestBuys))]
    public void A_bare_receipt_with_no_order_of_this_run_waiting_pays_the_waiting_order_whose_buy_was_asked_last(int[] earlier, int[] failedBare, string product, string? pays)
    {
        InTheGame();
        foreach (var goods in earlier)
        {
            Order(goods);
            _c.Restart();
        }
        for (var i = 0; i < failedBare.Length; i++)
        {
            Order(failedBare[i]);
            _c.Native.Answer("__SdkIos", "OnPayFail", "购买失败");
            _c.W.Until(() => _c.Dialogs.Toasts.Count(t => t == ("购买失败", Color.white)) == i + 1, "the bare failure's toast");
        }
        var waiting = Kept;
        Receipt(product.Length == 0 ? "ios-receipt" : "{\"receipt\":\"ios-receipt\",\"productId\":\"" + product + "\"}");
        _c.Settle(() => pays == null ? Kept.Length == waiting.Length + 1 : Paid == 1, "the receipt's end");

        Assert.Equal(pays == null ? [] : new[] { (pays, "ios-receipt") }, _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"))));
        // Finished with the order it is kept with: the native side finds the purchase by its receipt.
        Assert.Equal(pays == null ? [] : new[] { (pays, "ios-receipt") }, Finished);
        Assert.Equal(waiting.Where(w => w.OrderId != pays).Concat(pays == null ? [("", "ios-receipt")] : []), Kept);
        Assert.Equal(pays == null ? new[] { (SdkStore.DeliverFailText, Color.red) } : [], _c.Red);
    }

    [Fact]
    public void The_buy_asked_last_is_known_across_runs_whatever_its_slot_and_orders_an_earlier_version_kept_count_as_asked_before()
    {
        // Two orders as an earlier version kept them, with their product and no word of when they were asked.
        string[] old = [_c.EarlierOrder(1), _c.EarlierOrder(1)];
        for (var slot = 0; slot < 2; slot++) KeptByAnEarlierVersion(slot, old[slot]);
        InTheGame();
        var stone = Role.Stone;
        // Two runs stopped inside their buys, the first of them paid by name later, and a third run's buy in its slot.
        Order(1);
        _c.Restart();
        Order(1);
        _c.Restart();
        var (first, second) = (Kept[2].OrderId, Kept[3].OrderId);
        Receipt("{\"orderId\":\"" + first + "\",\"receipt\":\"ios-receipt-by-name\"}");
        _c.Settle(() => Paid == 1, "the delivery by name");
        Order(1);
        _c.Restart();
        var latest = Kept[2].OrderId;
        Assert.Equal(new[] { old[0], old[1], latest, second }, Kept.Select(k => k.OrderId));

        for (var i = 0; i < 4; i++) Receipt("ios-receipt-bare-" + i);
        _c.Settle(() => Paid == 5, "the bare deliveries");
        Assert.Equal(new[] { latest, second, old[1], old[0] }, _c.Pay.Posts.Skip(1).Select(p => p.OrderId));
        Assert.Equal(stone + 5 * 60, Role.Stone);
        Assert.Empty(Kept);
        Assert.Empty(_c.Red);
    }

    /// <summary>A receipt as the native side answers it naming its order, with the product when one is given.</summary>
    private static string Named(string orderId, string receipt, string product = "")
        => "{\"orderId\":\"" + orderId + "\",\"receipt\":\"" + receipt + "\"" + (product.Length == 0 ? "" : ",\"productId\":\"" + product + "\"") + "}";

    [Fact]
    public void The_latest_32_orders_that_failed_by_name_are_remembered_and_the_33rd_pushes_the_first_out()
    {
        InTheGame();
        var stone = Role.Stone;
        for (var i = 0; i <= PendingPurchases.OrdersKept; i++)
        {
            Order(1);
            _c.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"" + _c.IosStore(SdkIos.BuyMethod)[^1].Item2 + "\",\"message\":\"购买已取消\"}");
            _c.W.Until(() => _c.Dialogs.Toasts.Count(t => t == ("购买已取消", Color.white)) == i + 1, "the failure's toast");
        }
        var orders = _c.IosStore(SdkIos.BuyMethod).Select(b => b.Item2).ToArray();
        Assert.Empty(Kept);

        // Bought after all: the first is forgotten, its receipt kept aside; the second and the last are paid.
        Receipt(Named(orders[0], "ios-receipt-of-the-first"));
        Receipt(Named(orders[1], "ios-receipt-of-the-second"));
        Receipt(Named(orders[^1], "ios-receipt-of-the-last"));
        _c.Settle(() => Paid == 2, "the two deliveries");
        Assert.Equal(new[] { orders[1], orders[^1] }, _c.Pay.Posts.Select(p => p.OrderId));
        Assert.Equal(stone + 120, Role.Stone);
        Assert.Equal(new[] { ("", "ios-receipt-of-the-first") }, Kept);
        Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, _c.Red);
    }

    [Fact]
    public void A_receipt_of_an_order_that_left_its_slot_while_no_slot_can_take_it_back_is_told_and_left_unfinished()
    {
        // Six receipts an earlier run kept aside.
        for (var slot = 2; slot < 8; slot++) _c.W.T.Secrets.Set(Prefix + slot + "_content", "ios-receipt-aside-" + slot);
        InTheGame();
        Order(1);
        _c.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"LOCAL-000001\",\"message\":\"购买已取消\"}");
        _c.W.Until(() => _c.Dialogs.Toasts.Contains(("购买已取消", Color.white)), "the failure's toast");
        // One purchase waits for its delivery, and this run's order for its answer: no slot is left to the one that failed.
        _c.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        Order(6);
        Receipt("ios-receipt-refused");
        _c.Settle(() => _c.Red.Count == 1, "the refused post");
        Order(2);

        Receipt(Named("LOCAL-000001", "ios-receipt-bought-after-all"));
        _c.Settle(() => _c.Red.Count == 2, "the player told");
        Assert.Contains("store receipt of order LOCAL-000001 not kept: no slot could take its order; the native side keeps it", _c.LogText);
        Assert.Equal((SdkStore.DeliverFailText, Color.red), _c.Red[1]);
        Assert.Equal(new[] { "ios-receipt-refused" }, _c.Pay.Posts.Select(p => p.Field("content")));
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-refused") }, Finished);
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-refused"), ("LOCAL-000003", "") }, Kept.Take(2));
        // This run's buy still waits for its own answer.
        GameGlobal.GameNet.ShopBuy(1, 1);
        _c.Settle(() => _c.Red.Count == 3, "the buy refused");
        Assert.Equal((SdkIos.PayUnderWayText, Color.red), _c.Red[2]);
    }

    /// <summary>
    /// A receipt kept aside as it came, named for an order never issued, with a product (empty: none); then named for
    /// an order of the given goods, an earlier run's or this run's, with a product (empty: none); whether that pays it.
    /// </summary>
    public static TheoryData<string, int, bool, string, bool> AsideThenNamed => new()
    {
        { "6", 1, false, "", false },
        { "6", 6, false, "", true },
        { "6", 6, false, "1", false },
        { "", 1, false, "", true },
        { "", 1, false, "6", false },
        { "6", 1, true, "", false },
        { "6", 6, true, "", true },
    };

    [Theory]
    [MemberData(nameof(AsideThenNamed))]
    public void A_receipt_kept_aside_keeps_its_product_and_pays_a_named_order_only_of_that_product(string keptAs, int goods, bool thisRun, string named, bool paid)
    {
        InTheGame();
        Receipt(Named("LOCAL-NEVER-ISSUED", "ios-receipt", keptAs));
        _c.Settle(() => Kept.Length == 1, "the receipt kept aside");
        Order(goods);
        if (!thisRun) _c.Restart();

        Receipt(Named("LOCAL-000001", "ios-receipt", named));
        _c.Settle(() => !paid || Paid == 1, "the named answer");
        Assert.Equal(paid ? new[] { ("LOCAL-000001", "ios-receipt") } : [], _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"))));
        Assert.Equal(paid ? new[] { ("LOCAL-000001", "ios-receipt") } : [], Finished);
        Assert.Equal(paid ? [] : new[] { ("", "ios-receipt"), ("LOCAL-000001", "") }, Kept);
        Assert.Equal(paid ? [] : new[] { "store receipt " + (named.Length > 0 ? "is of product " + named + ", and its order of product " + goods
            : "was kept aside as of product " + keptAs + ", and its order is of product " + goods) + ": it stays kept aside, not posted or finished" },
            _c.LogText.Where(l => l.EndsWith("it stays kept aside, not posted or finished", StringComparison.Ordinal)));
        // Told as it was kept aside, and again when it answers this run's buy with nothing paid.
        Assert.Equal(thisRun && !paid ? 2 : 1, _c.Red.Count);
        // The next buy is taken.
        Order(2);
        Assert.Equal(2, _c.IosStore(SdkIos.BuyMethod).Length);
    }

    [Fact]
    public void Receipts_kept_aside_never_take_the_last_free_slot_nor_an_order_s_and_never_refuse_a_buy()
    {
        InTheGame();
        Order(1);
        for (var i = 0; i < 8; i++) Receipt("{\"orderId\":\"LOCAL-NEVER-ISSUED\",\"receipt\":\"ios-receipt-aside-" + i + "\"}");
        _c.W.Until(() => _c.LogText.Count(l => l.EndsWith("without an order not kept: the native side keeps it", StringComparison.Ordinal)) == 2, "the last two not kept");
        Assert.Contains("store receipt not kept aside: the last free slot stays for a new order", _c.LogText);
        Assert.Equal(new[] { ("LOCAL-000001", "") }.Concat(Enumerable.Range(0, 6).Select(i => ("", "ios-receipt-aside-" + i))), Kept);
        // The player is told of each: paid, and not delivered.
        Assert.Equal(Enumerable.Repeat((SdkStore.DeliverFailText, Color.red), 8), _c.Red);

        // The next buy takes the free slot; the earlier order keeps its own, and both are paid by name.
        var stone = Role.Stone;
        Order(6);
        Assert.DoesNotContain(_c.LogText, l => l.Contains("gives way", StringComparison.Ordinal));
        Receipt("ios-receipt-paid");
        Receipt("{\"orderId\":\"LOCAL-000001\",\"receipt\":\"ios-receipt-earlier\"}");
        _c.Settle(() => Role.Stone == stone + 310 && Paid == 2, "both deliveries");
        Assert.Equal(Enumerable.Range(0, 6).Select(i => ("", "ios-receipt-aside-" + i)), Kept);
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-paid"), ("LOCAL-000001", "ios-receipt-earlier") }, Finished);
        Assert.Equal(8, _c.Red.Count);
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
    /// (none: kept aside), the receipt posted or kept, whether the answer's form is warned of, whether it answered this
    /// run's buy (the next buy is taken) and whether the player is told it was not delivered.
    /// </summary>
    public static TheoryData<string, int, int, string?, string, bool, bool, bool> Answers => new()
    {
        { "{\"orderId\":\"LOCAL-000001\",\"receipt\":\"ios-receipt\"}", 1, 6, "LOCAL-000001", "ios-receipt", false, false, false },
        { "{\"orderId\":\"LOCAL-000002\",\"receipt\":\"ios-receipt\"}", 1, 6, "LOCAL-000002", "ios-receipt", false, true, false },
        { "{\"orderId\":\"LOCAL-NEVER-ISSUED\",\"receipt\":\"ios-receipt\"}", 0, 1, null, "ios-receipt", false, true, true },
        { "ios-receipt", 0, 6, "LOCAL-000001", "ios-receipt", false, true, false },
        { "ios-receipt", 6, 0, "LOCAL-000001", "ios-receipt", false, true, false },
        { "ios-receipt", 1, 1, "LOCAL-000002", "ios-receipt", false, true, false },
        { "ios-receipt", 1, 6, "LOCAL-000002", "ios-receipt", false, true, false },
        { "{\"orderId\":\"\",\"receipt\":\"ios-receipt\"}", 0, 1, "LOCAL-000001", "ios-receipt", false, true, false },
        { "{\"orderId\":\"\",\"receipt\":\"ios-receipt\"}", 1, 1, "LOCAL-000002", "ios-receipt", false, true, false },
        { "{\"receipt\":\"ios-receipt\"}", 0, 1, "LOCAL-000001", "ios-receipt", false, true, false },
        { "{\"orderId\":1,\"receipt\":\"ios-receipt\"}", 0, 1, "LOCAL-000001", "ios-receipt", true, true, false },
        { "{\"orderId\":1,\"receipt\":\"ios-receipt\"}", 1, 6, "LOCAL-000002", "ios-receipt", true, true, false },
        { "{\"orderId\":\"LOCAL-000001\",\"receipt\":7}", 0, 1, "LOCAL-000001", "{\"orderId\":\"LOCAL-000001\",\"receipt\":7}", true, true, false },
        { "{\"orderId\":\"LOCAL-000001\",", 0, 1, "LOCAL-000001", "{\"orderId\":\"LOCAL-000001\",", true, true, false },
        // The product the purchase is of, given: it pays only an order of that product.
        { "{\"receipt\":\"ios-receipt\",\"productId\":\"1\"}", 0, 1, "LOCAL-000001", "ios-receipt", false, true, false },
        { "{\"receipt\":\"ios-receipt\",\"productId\":\"6\"}", 0, 1, null, "ios-receipt", false, true, true },
        { "{\"orderId\":\"LOCAL-000001\",\"receipt\":\"ios-receipt\",\"productId\":\"6\"}", 0, 1, null, "ios-receipt", false, true, true },
        { "{\"receipt\":\"ios-receipt\",\"productId\":\"6\"}", 6, 1, "LOCAL-000001", "ios-receipt", false, false, false },
        { "{\"orderId\":\"LOCAL-000001\",\"receipt\":\"ios-receipt\",\"productId\":6}", 0, 1, "LOCAL-000001", "ios-receipt", true, true, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_receipt_pays_the_order_it_names_or_a_bare_one_this_run_s_order_else_the_earlier_one_waiting(
        string answer, int earlierGoods, int thisRunGoods, string? pays, string receipt, bool warned, bool answersThisRun, bool told)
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
        Assert.Equal(told ? new[] { (SdkStore.DeliverFailText, Color.red) } : [], _c.Red);
        // The next buy is asked of the native side once this run's purchase has had its answer.
        var buys = _c.IosStore(SdkIos.BuyMethod).Length;
        Order(2);
        Assert.Equal(buys + (answersThisRun ? 1 : 0), _c.IosStore(SdkIos.BuyMethod).Length);
    }

    [Fact]
    public void With_every_slot_held_by_earlier_orders_one_gives_way_to_a_new_order_and_is_still_paid_by_name()
    {
        var earlier = new List<string>();
        for (var slot = 0; slot < 8; slot++)
        {
            earlier.Add(_c.EarlierOrder(1));
            KeptByAnEarlierVersion(slot, earlier[^1]);
        }
        InTheGame();
        var stone = Role.Stone;
        Order(6);
        Assert.Contains("store purchase record ___ios_pay_, an earlier order without a receipt, gives way to a new order", _c.LogText);
        var order = _c.IosStore(SdkIos.BuyMethod).Single().Item2;
        Assert.Equal(new[] { order }.Concat(earlier.Skip(1)), Kept.Select(k => k.OrderId));

        // The one that gave way is kept again with its receipt, another earlier order giving way in its turn.
        Receipt("{\"orderId\":\"" + earlier[0] + "\",\"receipt\":\"ios-receipt-of-the-first\"}");
        _c.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery of the order that gave way");
        Receipt("{\"orderId\":\"" + earlier[1] + "\",\"receipt\":\"ios-receipt-of-the-second\"}");
        Receipt("ios-receipt-of-this-run");
        _c.Settle(() => Role.Stone == stone + 370 && Paid == 3, "the other deliveries");
        Assert.Equal(new[] { earlier[0], earlier[1], order }, _c.Pay.Posts.Select(p => p.OrderId));
        Assert.Equal(earlier.Skip(2), Kept.Select(k => k.OrderId));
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

    /// <summary>An order of goods 1 in a slot, as an earlier version kept it: no word of when it was asked.</summary>
    private void KeptByAnEarlierVersion(int slot, string order)
    {
        var key = Prefix + (slot == 0 ? "" : slot + "_");
        _c.W.T.Settings.SetString(key + "orderId", order);
        _c.W.T.Settings.SetString(key + "price", "6");
        _c.W.T.Settings.SetString(key + "payUrl", _c.Pay.Url);
        _c.W.T.Settings.SetString(key + "productId", "1");
    }
}
