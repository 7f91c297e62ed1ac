/*
 * Runs the store channel end to end against doubles: a shop buy keeps an order, the store double
 * hands over a purchase, and the receipt is posted to the payment double, whose exact answer
 * decides whether the record is cleared or kept. Tests set the doubles' answers first, enter the
 * game, act, wait on a condition and then compare posts, toasts, log and kept records. A record is
 * split: order, price, address and product sit in the settings store, the receipt in the secret
 * store. Restart and Logout take the same records to a next run or login screen, where recovery is
 * checked.
 */
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>The store channel: a recharge bought at the store double, kept pending, posted signed and delivered.</summary>
[Collection(Collections.World)]
public sealed class SdkGoogleTests : IDisposable
{
    /// <summary>
    /// Start of the keys of one kept record. Tests that plant a record write these keys directly,
    /// so the names must match what the channel reads.
    /// </summary>
    private const string Prefix = "___google_pay_";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so records, posts and toasts
    /// start afresh. The shared collection keeps its tests from running in parallel, which the
    /// static Mgrs and GameGlobal need.
    /// </summary>
    private readonly ChannelRoad _c = new((int)EChannel.google);

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Looked up at each use, so no test holds a model across a restart; tests keep the stone count
    /// as a number instead.
    /// </summary>
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    private MemorySettingsStore Settings => _c.W.T.Settings;
    private ICredentialStore Secrets => _c.W.T.Secrets;

    /// <summary>
    /// Reads the record under the bare prefix only, joining both stores. Four empty texts mean that
    /// it holds nothing; Records looks at the further slots too.
    /// </summary>
    private (string OrderId, string Price, string PayUrl, string Receipt) Pending
        => (Settings.GetString(Prefix + "orderId"), Settings.GetString(Prefix + "price"), Settings.GetString(Prefix + "payUrl"), Secrets.Get(Prefix + "content"));

    private void InTheGame() => _c.R.Login().EnterRole();

    /// <summary>
    /// Asks for one piece of the goods and waits for the given condition. Counts and stone compared
    /// in the condition must be read before the call, or the change could be missed.
    /// </summary>
    private void Buy(int goods, Func<bool> until)
    {
        GameGlobal.GameNet.ShopBuy(goods, 1);
        _c.Settle(until, "the purchase's end");
    }

    [Fact]
    public void A_recharge_buys_the_goods_product_keeps_it_pending_posts_it_signed_and_forgets_it_on_success()
    {
        InTheGame();
        // The store is set up once on entering the game, with all ten products, iap_google_1 to
        // iap_google_10. Goods 4 below must therefore be bought as iap_google_4.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "iap_google_" + i), Assert.Single(_c.Store.Setups));
        Assert.Equal(new[] { $"Start({LocalServices.AnalyticsAppKey}, google)", "SetAccount(20001)", "account.SetName(20001, 李逍遥)", "account.SetGender(20001, 0)",
            "account.SetLevel(20001, 2)" }, _c.Analytics.Calls.Select(c => c.ToString()));
        var stone = Role.Stone;

        Buy(4, () => Role.Stone == stone + 64 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)));

        // The payload given to the store is the game's order id. That ties the purchase to the
        // post, as the comparison with post.OrderId shows.
        var (product, payload) = Assert.Single(_c.Store.Buys);
        var purchase = Assert.Single(_c.Store.Purchases);
        Assert.Equal(PurchaseAnswer.Complete, purchase.Answer);
        var post = _c.Pay.Posts.Single();
        Assert.Equal(("iap_google_4", post.OrderId), (product, payload));
        Assert.Equal(LoopPayOrderKind.Store, post.Kind);
        // Order matters here: the first three fields are compared as a sequence. The rest are left
        // to SignOk, which covers the signature.
        Assert.Equal(new[] { ("orderId", post.OrderId), ("content", purchase.Receipt), ("price", "6.48") }, post.Fields.Take(3).Select(f => (f.Key, f.Value)));
        Assert.True(post.SignOk);
        Assert.Empty(_c.Pay.Problems);
        Assert.Equal(("", "", "", ""), Pending);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Empty(_c.Red);
        // Neither the receipt nor the signing key may reach the log, even on the successful path.
        Assert.DoesNotContain(_c.LogText, l => l.Contains(purchase.Receipt, StringComparison.Ordinal) || l.Contains(LocalServices.PaySignKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// "Success" and "success " differ from the accepted answer by one capital and one trailing
    /// space: only the exact text counts as delivered. The last two rows give a server error and a
    /// closed connection.
    /// </summary>
    public static TheoryData<string> Undelivered => ["fail", "Success", "success ", "error 500", "no answer"];

    [Theory]
    [MemberData(nameof(Undelivered))]
    public void Any_answer_but_success_keeps_the_purchase_for_the_next_login_screen_which_posts_it_again(string answer)
    {
        InTheGame();
        // Only two rows need a special reply; the others are sent back word for word as the body.
        _c.Pay.Answer = answer switch
        {
            "error 500" => _ => LoopHttpReply.Error(500),
            "no answer" => _ => new LoopHttpReply { CloseWithoutAnswer = true },
            _ => _ => LoopHttpReply.Text(answer),
        };
        var stone = Role.Stone;
        // A refused post ends in a red toast, so that is the sign to wait for; the stone never
        // changes.
        Buy(1, () => _c.Red.Count > 0);

        var first = _c.Pay.Posts.Single();
        Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, _c.Red);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Equal(stone, Role.Stone);
        // The order stays in the settings store, the receipt in the protected storage only.
        var receipt = _c.Store.Purchases.Single().Receipt;
        Assert.Equal((first.OrderId, "6", _c.Pay.Url, receipt), Pending);
        Assert.DoesNotContain(Settings.Saved.Values, v => v is string s && s.Contains(receipt, StringComparison.Ordinal));

        // The usual answer must be back before Logout, because the login screen posts the kept
        // record again at once.
        _c.Pay.Answer = _c.Pay.Usual;
        _c.Sdk.Logout();
        _c.Settle(() => _c.Pay.Posts.Count == 2 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)), "the post at the login screen");
        // The whole field list is equal, not just the order: the second post is built from the
        // kept record and repeats the first exactly.
        Assert.Equal(first.Fields, _c.Pay.Posts[1].Fields);
        Assert.Equal(("", "", "", ""), Pending);

        // Delivered: the next login screen posts nothing.
        _c.Sdk.Logout();
        // The condition holds from the start, so nothing is awaited by name; the unchanged post
        // count below is the real check.
        _c.Settle(() => true, "the next login screen");
        Assert.Equal(2, _c.Pay.Posts.Count);
        Assert.Single(_c.Store.Buys);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "store not ready", SdkGoogle.NotInitializedText },
        { "goods without a product", SdkGoogle.NoProductText },
        { "product unavailable", SdkGoogle.NoProductText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recharge_the_store_cannot_sell_buys_nothing(string refusal, string toast)
    {
        // Both store faults must be set before entering the game, since the store is set up on the
        // way in.
        if (refusal == "store not ready") _c.Store.SetupFails = StoreSetupFailure.PurchasingUnavailable;
        if (refusal == "product unavailable") _c.Store.Unavailable.Add("iap_google_1");
        InTheGame();
        // A store that fails its setup has already shown a red toast by now. Counting first lets
        // Red[redBefore] pick out the refusal of the buy, not that earlier message.
        var redBefore = _c.Red.Count;

        // Goods 11 lie just past the ten products, so no product id exists for them.
        Buy(refusal == "goods without a product" ? 11 : 1, () => _c.Red.Count > redBefore);
        // Ten more frames give a wrongly started buy time to show up before the list is checked
        // for being empty.
        _c.W.T.Frames(10);

        Assert.Empty(_c.Store.Buys);
        // The expected text is cut to the same limits as a shown toast; a longer text compared
        // whole would not match.
        Assert.Equal(ShownText.Cut(toast, ShownText.MaxChars, ShownText.MaxLength), _c.Red[redBefore].Text);
        Assert.False(_c.Dialogs.WaitShown);
        if (refusal == "store not ready") Assert.Equal(("支付初始化失败:PurchasingUnavailable", Color.red), _c.Red[0]);
        Assert.Equal(("", "", "", ""), Pending);
    }

    [Fact]
    public void A_purchase_the_service_refuses_for_good_is_posted_at_every_login_screen_and_buy_and_blocks_no_buy()
    {
        // An earlier run's purchase of goods 1 whose order the game no longer knows: the service refuses it for good.
        var refused = ("LOCAL-EARLIER", "iap_google_1", "receipt-refused-for-good");
        Settings.SetString(Prefix + "orderId", refused.Item1);
        Settings.SetString(Prefix + "price", "6");
        Settings.SetString(Prefix + "payUrl", _c.Pay.Url);
        Settings.SetString(Prefix + "productId", refused.Item2);
        Secrets.Set(Prefix + "content", refused.Item3);
        InTheGame();
        var stone = Role.Stone;

        // Goods 1 share the product of the refused record, so this buy would be the one to
        // overwrite it or be matched with its order. Goods 1 add 60 and goods 6 add 250, hence 310
        // after both.
        Buy(1, () => Role.Stone == stone + 60);
        Buy(6, () => Role.Stone == stone + 310);

        Assert.Equal(new[] { "iap_google_1", "iap_google_6" }, _c.Store.Buys.Select(b => b.ProductId));
        Assert.Equal(2, _c.Dialogs.Toasts.Count(t => t == (SdkStore.PaidText, Color.green)));
        // At the login screen and at each buy, never written over.
        Assert.Equal(3, _c.Pay.Posts.Count(p => (p.OrderId, p.Field("content")) == ("LOCAL-EARLIER", refused.Item3)));
        Assert.Equal(3, _c.Red.Count(t => t.Text == SdkStore.DeliverFailText));
        Assert.Equal(new[] { refused }, Records);
    }

    /// <summary>
    /// Gathers the records of up to ProductCount slots, leaving out empty ones, so Assert.Empty
    /// means that nothing is kept in any slot.
    /// </summary>
    private (string OrderId, string ProductId, string Receipt)[] Records => _c.Records(Prefix, SdkGoogle.ProductCount);

    /// <summary>
    /// Offers a purchase without a buy and waits until the double has recorded it. A delivery may
    /// still be under way afterwards, so tests that need one wait for it separately.
    /// </summary>
    private void Handed(string productId, string receipt)
    {
        var handed = _c.Store.Purchases.Count;
        _c.Store.Offer(productId, receipt);
        _c.Settle(() => _c.Store.Purchases.Count == handed + 1, "the store's hand-over");
    }

    [Fact]
    public void A_purchase_of_another_product_or_of_a_cancelled_buy_stays_pending_at_the_store_now_and_after_a_restart()
    {
        InTheGame();
        // The buy asks for product 1 but the store returns product 5. Completing it would take the
        // purchase from the store with no order to deliver it against.
        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.BoughtOther("iap_google_5", "receipt-of-another");
        GameGlobal.GameNet.ShopBuy(1, 1);
        _c.Settle(() => _c.Store.Purchases.Count == 1, "the store's purchase");

        Assert.Equal(PurchaseAnswer.Pending, _c.Store.Purchases[0].Answer);
        Assert.Equal("iap_google_5", Assert.Single(_c.Store.Pending).Product.Id);
        // The order stays kept for its own product, but nothing is bought.
        Assert.Equal(new[] { ("LOCAL-000001", "iap_google_1", "") }, Records);
        Assert.Contains("purchase of iap_google_5 came with no order kept for its product: left pending at the store", _c.LogText);
        Assert.DoesNotContain(_c.LogText, l => l.Contains("receipt-of-another", StringComparison.Ordinal));

        // The store hands it over again at the next start: still not the kept order's product.
        _c.Restart();
        _c.Settle(() => _c.Store.Purchases.Count == 2, "the hand-over at the next start");
        Assert.Equal(PurchaseAnswer.Pending, _c.Store.Purchases[1].Answer);

        // A cancelled buy forgets its order: a purchase of its product handed over later finds none.
        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Failed(PurchaseFailure.UserCancelled);
        GameGlobal.GameNet.ShopBuy(6, 1);
        var box = _c.W.UntilBox();
        Assert.Equal(("错误", "购买失败: UserCancelled"), (box.Title, box.Content));
        Assert.Equal(new[] { "确定" }, box.Buttons);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Equal(new[] { ("LOCAL-000001", "iap_google_1", "") }, Records);
        _c.Dialogs.Press("确定");
        Assert.Null(_c.Dialogs.LastBox);
        // The double's list runs on across the restart: index 0 is the first buy, 1 its second
        // hand-over, 2 this one and 3 the next. The cancelled buy added no purchase.
        Handed("iap_google_6", "receipt-of-the-cancelled");
        Handed("iap_google_1", "receipt-of-another-1");

        Assert.Equal(PurchaseAnswer.Pending, _c.Store.Purchases[2].Answer);
        Assert.Equal(PurchaseAnswer.Complete, _c.Store.Purchases[3].Answer);
        // Only the purchase of the kept order's product is posted, against that order.
        Assert.Equal(new[] { ("LOCAL-000001", "receipt-of-another-1", "6") }, _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"), p.Field("price"))));
    }

    [Fact]
    public void A_deferred_purchase_is_delivered_against_its_own_order_after_another_buy_was_cancelled()
    {
        InTheGame();
        var stone = Role.Stone;
        // The store never answers this buy, so its order stays kept, without a receipt, while the
        // next buy is made and cancelled.
        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Never;
        GameGlobal.GameNet.ShopBuy(6, 1);
        _c.Settle(() => _c.Store.Buys.Count == 1, "the deferred buy");
        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Failed(PurchaseFailure.UserCancelled);
        GameGlobal.GameNet.ShopBuy(1, 1);
        _c.Dialogs.Press(_c.W.UntilBox().Buttons[0]);
        // The cancellation removed only the order for goods 1. Were the latest order dropped or
        // reused regardless of product, the deferred purchase would find none or the wrong one.
        Assert.Equal(new[] { (_c.Store.Buys[0].Payload, "iap_google_6", "") }, Records);

        Handed("iap_google_6", "receipt-of-the-deferred");

        _c.Settle(() => Role.Stone == stone + 250, "the delivery");
        var post = _c.Pay.Posts.Single();
        Assert.Equal((_c.Store.Buys[0].Payload, "25"), (post.OrderId, post.Field("price")));
        Assert.Empty(Records);
    }

    [Fact]
    public void A_purchase_the_store_hands_over_after_a_restart_is_delivered_against_the_order_kept_before_the_buy()
    {
        InTheGame();
        var stone = Role.Stone;
        // The client ends while the store is buying: the order is already kept.
        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Never;
        GameGlobal.GameNet.ShopBuy(1, 1);
        _c.Settle(() => _c.Store.Buys.Count == 1, "the buy");
        var orderId = _c.Store.Buys[0].Payload;
        Assert.Equal(new[] { (orderId, "iap_google_1", "") }, Records);

        _c.Restart();
        // Offered directly, as the wait is for the delivery itself. The price "6" checked below
        // comes from the record, since this run has bought nothing.
        _c.Store.Offer("iap_google_1", "receipt-of-the-last-run");
        _c.Settle(() => Role.Stone == stone + 60 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)), "the delivery");

        Assert.Equal(PurchaseAnswer.Complete, _c.Store.Purchases.Single().Answer);
        var post = _c.Pay.Posts.Single();
        Assert.Equal((orderId, "receipt-of-the-last-run", "6", true), (post.OrderId, post.Field("content"), post.Field("price"), post.SignOk));
        Assert.Empty(Records);
        Assert.Contains("purchase of iap_google_1 handed over again: delivered against the order kept for it", _c.LogText);

        // With no order kept, the next one stays with the store.
        Handed("iap_google_2", "receipt-of-nothing-kept");
        Assert.Equal(PurchaseAnswer.Pending, _c.Store.Purchases[1].Answer);
        Assert.Single(_c.Pay.Posts);
    }

    /// <summary>Where a purchase was when the client ended, before the store was told it is done with.</summary>
    public static TheoryData<string> Ends => ["kept, its post refused", "delivered", "delivered, a kill leaving its receipt"];

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_purchase_the_store_hands_over_again_is_completed_and_credited_once_never_against_another_order(string end)
    {
        InTheGame();
        var stone = Role.Stone;
        // Only this case leaves an order still to be paid at the restart; in the other two the
        // stone has been credited already.
        if (end == "kept, its post refused") _c.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        Buy(1, () => _c.Pay.Posts.Count == 1);
        var (first, receipt) = (_c.Pay.Posts[0].OrderId, _c.Store.Purchases[0].Receipt);
        // The store now holds a receipt with no order, the same shape as the "content" row of
        // EarlierRecords. Here it must be cleared, not kept aside, because this very receipt was
        // delivered.
        if (end == "delivered, a kill leaving its receipt") Secrets.Set(Prefix + "content", receipt);
        _c.Pay.Answer = _c.Pay.Usual;

        _c.Restart();
        Handed("iap_google_1", receipt);
        Assert.Equal(PurchaseAnswer.Complete, _c.Store.Purchases[1].Answer);
        _c.Sdk.Logout();
        // The refused purchase is posted a second time and credited now; a delivered one stays at
        // its single post. Both ways the total gain is 60.
        _c.Settle(() => _c.Pay.Posts.Count == (end == "kept, its post refused" ? 2 : 1), "the login screen's posts");
        _c.R.LoginAgain().EnterRole();
        Assert.Equal(stone + 60, Role.Stone);
        // What a delivery left is cleared where the channel starts.
        Assert.Empty(Records);
        // The next buy of the same goods is posted with its own order and receipt only.
        Buy(1, () => Role.Stone == stone + 120);

        var posts = _c.Pay.Posts.Select(p => (p.OrderId, p.Field("content"))).ToList();
        Assert.Equal(end == "kept, its post refused" ? 2 : 1, posts.Count(p => p == (first, receipt)));
        // The hand-over added a purchase but no buy, so the new buy is Buys[1] while its purchase
        // is Purchases[2].
        Assert.Equal((_c.Store.Buys[1].Payload, _c.Store.Purchases[2].Receipt), posts[^1]);
        Assert.NotEqual(first, _c.Store.Buys[1].Payload);
        Assert.Empty(Records);
        Assert.Empty(_c.Pay.Problems);
        Assert.DoesNotContain(_c.W.T.Settings.Saved.Values, v => v is string s && s.Contains(receipt, StringComparison.Ordinal));
    }

    /// <summary>What a kill can have left of the record of an earlier version, which saved its four values one by one and wrote no product.</summary>
    public static TheoryData<string, bool> EarlierRecords => new()
    {
        { "orderId price payUrl content", true },
        { "orderId price payUrl content, of an order never issued", true },
        { "orderId", false },
        { "orderId price", false },
        { "orderId price payUrl", false },
        { "price payUrl content", false },
        { "payUrl content", false },
        { "content", false },
    };

    [Theory]
    [MemberData(nameof(EarlierRecords))]
    public void A_whole_record_is_posted_and_a_receipt_without_its_order_is_kept_aside_never_erased(string kept, bool whole)
    {
        // Words before the comma are the keys to plant; what follows only labels the row. "orderId
        // price payUrl content, of an order never issued" thus gives all four keys.
        var keys = kept.Split(',')[0].Split(' ');
        // True for the three rows that have a receipt but no order id, whatever else is left
        // beside it.
        var aside = keys.Contains("content") && !keys.Contains("orderId");
        var issued = !kept.Contains("never issued", StringComparison.Ordinal);
        var order = issued ? _c.EarlierOrder(1) : "LOCAL-EARLIER";
        string Value(string suffix) => suffix switch { "orderId" => order, "price" => "6", "payUrl" => _c.Pay.Url, _ => "receipt-of-an-earlier-run" };
        // Planted before entering the game, since the channel reads its records on the way in. The
        // receipt goes to the secret store, the rest to settings, and no product is written.
        foreach (var k in keys.Where(k => k != "content")) Settings.SetString(Prefix + k, Value(k));
        if (keys.Contains("content")) Secrets.Set(Prefix + "content", Value("content"));

        InTheGame();
        // A partial record should cause no post, so its condition is true at once and the count
        // below checks for zero.
        _c.Settle(() => !whole || _c.Pay.Posts.Count == 1, "the login screen's post");
        Assert.Equal(whole ? 1 : 0, _c.Pay.Posts.Count);
        // Its order lost (a damaged settings file set aside, a reinstall), the receipt is the only proof of the purchase.
        Assert.Equal(aside, _c.LogText.Contains("store purchase record ___google_pay_ has a receipt without an order: kept aside, not posted"));
        Assert.DoesNotContain("store purchase record ___google_pay_ is what a delivery left: cleared", _c.LogText);
        if (whole) Assert.Equal((order, "receipt-of-an-earlier-run"), (_c.Pay.Posts[0].OrderId, _c.Pay.Posts[0].Field("content")));
        // The payment service pays only an order the game issued and has not paid.
        Assert.Equal(whole && !issued, _c.Red.Contains((SdkStore.DeliverFailText, Color.red)));
        if (!issued)
        {
            Assert.Equal(new[] { ("LOCAL-EARLIER", "", "receipt-of-an-earlier-run") }, Records);
            return;
        }

        // What is left blocks nothing: the recharge buys and is delivered.
        var stone = Role.Stone;
        // A whole record already gave one paid toast at the login screen, so this buy brings the
        // second; otherwise it is the first. The stone was read after that delivery, so only 60 is
        // added.
        Buy(1, () => _c.Dialogs.Toasts.Count(t => t == (SdkStore.PaidText, Color.green)) == (whole ? 2 : 1));
        Assert.Single(_c.Store.Buys);
        Assert.Equal(stone + 60, Role.Stone);
        // Leftovers without a receipt are gone after the buy, while a receipt without an order
        // outlives it.
        Assert.Equal(aside ? [("", "", "receipt-of-an-earlier-run")] : Array.Empty<(string, string, string)>(), Records);
    }
}
