using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>The channel whose store purchase runs on the native side: receipts kept pending and posted with the current order.</summary>
[Collection(Collections.World)]
public sealed class SdkIosTests : IDisposable
{
    private const string Prefix = "___ios_pay_";

    private readonly ChannelRoad _c = new((int)EChannel.ios);

    public SdkIosTests() => _c.R.Login().EnterRole();

    public void Dispose() => _c.Dispose();

    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    private (string OrderId, string Receipt) Pending => (_c.W.T.Settings.GetString(Prefix + "orderId"), _c.W.T.Secrets.Get(Prefix + "content"));

    private void Receipt(string receipt) => _c.Native.Answer("__SdkIos", "OnPay", receipt);

    /// <summary>A recharge whose order the channel records; the native side buys. The sample game numbers its orders from LOCAL-000001.</summary>
    private void Order(int goods)
    {
        var from = _c.R.Trace.Steps.Count;
        GameGlobal.GameNet.ShopBuy(goods, 1);
        _c.Settle(() => _c.R.Trace.Since(from).Contains("reply 1802"), "the order");
    }

    [Fact]
    public void A_receipt_is_kept_and_posted_with_the_current_order_and_delivered_on_success()
    {
        Assert.Empty(_c.Analytics.Calls);
        var stone = Role.Stone;
        Order(1);
        Assert.Empty(_c.Pay.Posts);
        Assert.False(_c.Dialogs.WaitShown);

        Receipt("ios-receipt-1");
        _c.Settle(() => Role.Stone == stone + 60 && _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)), "the delivery");

        var post = _c.Pay.Posts.Single();
        Assert.Equal(new[] { ("orderId", "LOCAL-000001"), ("content", "ios-receipt-1"), ("price", "6") }, post.Fields.Take(3).Select(f => (f.Key, f.Value)));
        Assert.True(post.SignOk);
        Assert.Equal(("", ""), Pending);
    }

    [Fact]
    public void A_receipt_without_an_order_is_kept_unposted_and_one_during_another_pending_purchase_is_posted_without_replacing_it()
    {
        _c.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        Receipt("ios-receipt-orphan");
        _c.Settle(() => _c.LogText.Contains("store receipt came without a current order: nothing is posted"), "the orphan receipt");
        Assert.Equal(("", "ios-receipt-orphan"), Pending);
        Assert.Empty(_c.Pay.Posts);
        Assert.DoesNotContain(_c.LogText, l => l.Contains("ios-receipt-orphan", StringComparison.Ordinal));
        // A second one keeps the first.
        Receipt("ios-receipt-orphan-2");
        _c.W.T.Frames(3);
        Assert.Equal(("", "ios-receipt-orphan"), Pending);

        Order(2);
        Receipt("ios-receipt-2");
        _c.Settle(() => _c.Red.Count > 0, "the refused post");
        var post = _c.Pay.Posts.Single();
        Assert.Equal(("LOCAL-000001", "ios-receipt-2", "6.5"), (post.OrderId, post.Field("content"), post.Field("price")));
        Assert.Equal(("", "ios-receipt-orphan"), Pending);
        Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, _c.Red);

        // The order was taken by its receipt: a later one has none.
        Receipt("ios-receipt-3");
        _c.W.T.Frames(3);
        Assert.Single(_c.Pay.Posts);
    }

    [Fact]
    public void A_failed_purchase_is_told_in_white_the_back_key_asks_to_quit_and_a_logout_forgets_the_login_type()
    {
        _c.Native.Answer("__SdkIos", "OnPayFail", "购买已取消");
        _c.W.T.Frames(2);
        Assert.Equal(("购买已取消", Color.white), _c.Dialogs.Toasts[^1]);
        Assert.False(_c.Dialogs.WaitShown);

        _c.BackKeyAsksToQuit();

        Assert.Equal(UILogin.AccountLoginType, SaveHelper.GetInt(SdkBase.LoginTypeKey, 7));
        _c.Sdk.Logout();
        _c.W.T.Frames(3);
        Assert.Equal(-1, SaveHelper.GetInt(SdkBase.LoginTypeKey, 7));
        Assert.True(Tests.Map.MapRoad.Shown<UILogin>());
        Assert.False(_c.W.T.App.QuitRequested);
    }
}
