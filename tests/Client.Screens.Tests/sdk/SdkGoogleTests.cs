using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>The store channel: a recharge bought at the store double, kept pending, posted signed and delivered.</summary>
[Collection(Collections.World)]
public sealed class SdkGoogleTests : IDisposable
{
    private const string Prefix = "___google_pay_";

    private readonly ChannelRoad _c = new((int)EChannel.google);

    public void Dispose() => _c.Dispose();

    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    private MemorySettingsStore Settings => _c.W.T.Settings;
    private MemoryCredentialStore Secrets => _c.W.T.Secrets;

    private (string OrderId, string Price, string PayUrl, string Receipt) Pending
        => (Settings.GetString(Prefix + "orderId"), Settings.GetString(Prefix + "price"), Settings.GetString(Prefix + "payUrl"), Secrets.Get(Prefix + "content"));

    private void InTheGame() => _c.R.Login().EnterRole();

    private void Buy(int goods, Func<bool> until)
    {
        GameGlobal.GameNet.ShopBuy(goods, 1);
        _c.Settle(until, "the purchase's end");
    }

    [Fact]
    public void A_recharge_buys_the_goods_product_keeps_it_pending_posts_it_signed_and_forgets_it_on_success()
    {
        InTheGame();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "iap_google_" + i), Assert.Single(_c.Store.Setups));
        Assert.Equal(new[] { $"Start({LocalServices.AnalyticsAppKey}, google)", "SetAccount(20001)", "account.SetName(20001, 李逍遥)", "account.SetGender(20001, 0)",
            "account.SetLevel(20001, 2)" }, _c.Analytics.Calls.Select(c => c.ToString()));
        var stone = Role.Stone;

        Buy(4, () => Role.Stone == stone + 64 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)));

        var (product, payload) = Assert.Single(_c.Store.Buys);
        var purchase = Assert.Single(_c.Store.Purchases);
        Assert.Equal(PurchaseAnswer.Complete, purchase.Answer);
        var post = _c.Pay.Posts.Single();
        Assert.Equal(("iap_google_4", post.OrderId), (product, payload));
        Assert.Equal(LoopPayOrderKind.Store, post.Kind);
        Assert.Equal(new[] { ("orderId", post.OrderId), ("content", purchase.Receipt), ("price", "6.48") }, post.Fields.Take(3).Select(f => (f.Key, f.Value)));
        Assert.True(post.SignOk);
        Assert.Empty(_c.Pay.Problems);
        Assert.Equal(("", "", "", ""), Pending);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Empty(_c.Red);
        Assert.DoesNotContain(_c.LogText, l => l.Contains(purchase.Receipt, StringComparison.Ordinal) || l.Contains(LocalServices.PaySignKey, StringComparison.Ordinal));
    }

    public static TheoryData<string> Undelivered => ["fail", "Success", "success ", "error 500", "no answer"];

    [Theory]
    [MemberData(nameof(Undelivered))]
    public void Any_answer_but_success_keeps_the_purchase_for_the_next_login_screen_which_posts_it_again(string answer)
    {
        InTheGame();
        _c.Pay.Answer = answer switch
        {
            "error 500" => _ => LoopHttpReply.Error(500),
            "no answer" => _ => new LoopHttpReply { CloseWithoutAnswer = true },
            _ => _ => LoopHttpReply.Text(answer),
        };
        var stone = Role.Stone;
        Buy(1, () => _c.Red.Count > 0);

        var first = _c.Pay.Posts.Single();
        Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, _c.Red);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Equal(stone, Role.Stone);
        // The order stays in the settings store, the receipt in the protected storage only.
        var receipt = _c.Store.Purchases.Single().Receipt;
        Assert.Equal((first.OrderId, "6", _c.Pay.Url, receipt), Pending);
        Assert.DoesNotContain(Settings.Saved.Values, v => v is string s && s.Contains(receipt, StringComparison.Ordinal));

        _c.Pay.Answer = _c.Pay.Usual;
        _c.Sdk.Logout();
        _c.Settle(() => _c.Pay.Posts.Count == 2 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)), "the post at the login screen");
        Assert.Equal(first.Fields, _c.Pay.Posts[1].Fields);
        Assert.Equal(("", "", "", ""), Pending);

        // Delivered: the next login screen posts nothing.
        _c.Sdk.Logout();
        _c.Settle(() => true, "the next login screen");
        Assert.Equal(2, _c.Pay.Posts.Count);
        Assert.Single(_c.Store.Buys);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "store not ready", SdkGoogle.NotInitializedText },
        { "goods without a product", SdkGoogle.NoProductText },
        { "product unavailable", SdkGoogle.NoProductText },
        { "a purchase pending", SdkStore.DeliverFailText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recharge_the_store_cannot_sell_or_that_would_overwrite_a_pending_purchase_buys_nothing(string refusal, string toast)
    {
        if (refusal == "store not ready") _c.Store.SetupFails = StoreSetupFailure.PurchasingUnavailable;
        if (refusal == "product unavailable") _c.Store.Unavailable.Add("iap_google_1");
        var earlier = ("LOCAL-EARLIER", "6", _c.Pay.Url, "receipt-of-an-earlier-run");
        if (refusal == "a purchase pending")
        {
            Settings.SetString(Prefix + "orderId", earlier.Item1);
            Settings.SetString(Prefix + "price", earlier.Item2);
            Settings.SetString(Prefix + "payUrl", earlier.Item3);
            Secrets.Set(Prefix + "content", earlier.Item4);
            _c.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        }
        InTheGame();
        var posted = _c.Pay.Posts.Count;
        var redBefore = _c.Red.Count;

        Buy(refusal == "goods without a product" ? 11 : 1, () => _c.Red.Count > redBefore);
        _c.W.T.Frames(10);

        Assert.Empty(_c.Store.Buys);
        Assert.Equal(ShownText.Cut(toast, ShownText.MaxChars, ShownText.MaxLength), _c.Red[redBefore].Text);
        Assert.False(_c.Dialogs.WaitShown);
        if (refusal == "store not ready") Assert.Equal(("支付初始化失败:PurchasingUnavailable", Color.red), _c.Red[0]);
        if (refusal == "a purchase pending")
        {
            // Posted at the login screen and again by the refused recharge, never replaced.
            Assert.Equal((1, 2), (posted, _c.Pay.Posts.Count));
            Assert.All(_c.Pay.Posts, p => Assert.Equal(("LOCAL-EARLIER", "receipt-of-an-earlier-run", true), (p.OrderId, p.Field("content"), p.SignOk)));
            Assert.Equal(earlier, Pending);
        }
        else Assert.Equal(("", "", "", ""), Pending);
    }

    [Fact]
    public void A_purchase_of_another_product_stays_pending_at_the_store_and_a_failed_one_is_told_in_a_box()
    {
        InTheGame();
        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.BoughtOther("iap_google_5", "receipt-of-another");
        GameGlobal.GameNet.ShopBuy(1, 1);
        _c.Settle(() => _c.Store.Purchases.Count == 1, "the store's purchase");

        Assert.Equal(PurchaseAnswer.Pending, _c.Store.Purchases[0].Answer);
        Assert.Equal("iap_google_5", Assert.Single(_c.Store.Pending).Product.Id);
        Assert.Empty(_c.Pay.Posts);
        // The order stays kept for the purchase, but nothing is pending.
        Assert.Equal(("LOCAL-000001", "6", _c.Pay.Url, ""), Pending);
        Assert.Contains("purchase of iap_google_5 is not of the product being bought: left pending at the store", _c.LogText);
        Assert.DoesNotContain(_c.LogText, l => l.Contains("receipt-of-another", StringComparison.Ordinal));

        _c.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Failed(PurchaseFailure.UserCancelled);
        GameGlobal.GameNet.ShopBuy(1, 1);
        var box = _c.W.UntilBox();
        Assert.Equal(("错误", "购买失败: UserCancelled"), (box.Title, box.Content));
        Assert.Equal(new[] { "确定" }, box.Buttons);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Equal(2, _c.Store.Buys.Count);
        Assert.Empty(_c.Pay.Posts);
        _c.Dialogs.Press("确定");
        Assert.Null(_c.Dialogs.LastBox);
    }

    /// <summary>The channel as the next start makes it: a new object, set up anew with the store, which hands over what it kept.</summary>
    private void Restart()
    {
        SceneObject.Destroy(((SdkGoogle)_c.Sdk).Owner);
        _c.W.T.Frame();
        var sdk = GameGlobal.CreateSdk((int)EChannel.google);
        Mgrs.SdkMgr.SetSdk(sdk);
        sdk.Init();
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
        Assert.Equal((orderId, "6", _c.Pay.Url, ""), Pending);

        Restart();
        _c.Store.Offer("iap_google_1", "receipt-of-the-last-run");
        _c.Settle(() => Role.Stone == stone + 60 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)), "the delivery");

        Assert.Equal(PurchaseAnswer.Complete, _c.Store.Purchases.Single().Answer);
        var post = _c.Pay.Posts.Single();
        Assert.Equal((orderId, "receipt-of-the-last-run", "6", true), (post.OrderId, post.Field("content"), post.Field("price"), post.SignOk));
        Assert.Equal(("", "", "", ""), Pending);
        Assert.Contains("purchase of iap_google_1 handed over again: delivered against the order kept for it", _c.LogText);

        // With no order kept, the next one stays with the store.
        _c.Store.Offer("iap_google_2", "receipt-of-nothing-kept");
        _c.Settle(() => _c.Store.Purchases.Count == 2, "the second hand-over");
        Assert.Equal(PurchaseAnswer.Pending, _c.Store.Purchases[1].Answer);
        Assert.Single(_c.Pay.Posts);
    }

    /// <summary>What a kill can have left of the record of an earlier version, which saved its four values one by one.</summary>
    public static TheoryData<string, bool> Records => new()
    {
        { "orderId price payUrl content", true },
        { "orderId", false },
        { "orderId price", false },
        { "orderId price payUrl", false },
        { "price payUrl content", false },
        { "payUrl content", false },
        { "content", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Only_a_whole_record_is_a_pending_purchase_a_partial_one_is_none(string kept, bool whole)
    {
        var keys = kept.Split(' ');
        string Value(string suffix) => suffix switch { "orderId" => "LOCAL-EARLIER", "price" => "6", "payUrl" => _c.Pay.Url, _ => "receipt-of-an-earlier-run" };
        foreach (var k in keys.Where(k => k != "content")) Settings.SetString(Prefix + k, Value(k));
        if (keys.Contains("content")) Secrets.Set(Prefix + "content", Value("content"));

        InTheGame();
        _c.Settle(() => !whole || _c.Pay.Posts.Count == 1, "the login screen's post");
        var stone = Role.Stone;
        Assert.Equal(whole ? 1 : 0, _c.Pay.Posts.Count);
        Assert.Equal(keys.Contains("content") && !whole, _c.LogText.Any(l => l.Contains("has a receipt but not its whole order: taken as none", StringComparison.Ordinal)));
        if (whole) Assert.Equal(("LOCAL-EARLIER", "receipt-of-an-earlier-run"), (_c.Pay.Posts[0].OrderId, _c.Pay.Posts[0].Field("content")));

        // A partial record blocks nothing: the recharge buys and is delivered.
        Buy(1, () => _c.Dialogs.Toasts.Count(t => t == (SdkStore.PaidText, Color.green)) == (whole ? 2 : 1));
        Assert.Single(_c.Store.Buys);
        Assert.Equal(stone + 60, Role.Stone);
        Assert.Equal(("", "", "", ""), Pending);
    }
}
