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

    private void InTheGame() => _c.R.Login().EnterRole();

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
        InTheGame();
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

    private string Slot(int slot, string suffix) => Prefix + (slot == 0 ? "" : slot + "_") + suffix;

    private (string OrderId, string Receipt)[] Kept => Enumerable.Range(0, 8)
        .Select(i => (_c.W.T.Settings.GetString(Slot(i, "orderId")), _c.W.T.Secrets.Get(Slot(i, "content")))).Where(k => k.Item2.Length > 0).ToArray();

    [Fact]
    public void Every_receipt_is_kept_until_it_is_delivered_and_those_waiting_are_posted_in_turn()
    {
        InTheGame();
        _c.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        Order(1);
        Receipt("ios-receipt-1");
        _c.Settle(() => _c.Red.Count == 1, "the refused post");
        // A second receipt while the first waits, and one that comes without an order: all kept.
        Order(2);
        Receipt("ios-receipt-2");
        Receipt("ios-receipt-orphan");
        _c.Settle(() => _c.Red.Count == 3, "the refused posts");
        Assert.Contains("store receipt came without a current order: posted with the order last loaded", _c.LogText);
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1"), ("LOCAL-000002", "ios-receipt-2"), ("LOCAL-000002", "ios-receipt-orphan") }, Kept);
        Assert.Equal(new[] { "ios-receipt-1", "ios-receipt-2", "ios-receipt-orphan" }, _c.Pay.Posts.Select(p => p.Field("content")));
        Assert.All(_c.Pay.Posts, p => Assert.True(p.SignOk));
        Assert.DoesNotContain(_c.LogText, l => l.Contains("ios-receipt", StringComparison.Ordinal));

        // The next login screen posts them one after another; the service delivers all but the orphan's repeat order.
        _c.Pay.Answer = post => post.Field("content") switch
        {
            "ios-receipt-orphan" => LoopHttpReply.Text(LoopPayService.Fail),
            "ios-receipt-1" => new LoopHttpReply { Hold = true, Body = System.Text.Encoding.UTF8.GetBytes(LoopPayService.Success) },
            _ => _c.Pay.Usual(post),
        };
        _c.Sdk.Logout();
        _c.W.Until(() => _c.Pay.Posts.Count == 4, "the first post at the login screen");
        // In turn: the next post waits for the answer to the one before.
        _c.W.T.Frames(30);
        Assert.Equal(4, _c.Pay.Posts.Count);
        _c.Services.Http.ReleaseHeld();
        _c.Settle(() => _c.Pay.Posts.Count == 6 && _c.Red.Count == 4, "the posts at the login screen");
        Assert.Equal(new[] { "ios-receipt-1", "ios-receipt-2", "ios-receipt-orphan" }, _c.Pay.Posts.Skip(3).Select(p => p.Field("content")));
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-orphan") }, Kept);
    }

    [Fact]
    public void A_receipt_past_its_bound_is_posted_once_without_being_kept_and_an_empty_one_is_dropped()
    {
        InTheGame();
        Order(1);
        Receipt("");
        _c.W.T.Frames(3);
        Assert.Contains("store receipt is empty: nothing to keep or post", _c.LogText);
        Receipt(new string('r', SdkStore.MaxReceiptLength + 1));
        _c.Settle(() => _c.Dialogs.Toasts.Contains((SdkStore.PaidText, Color.green)), "the delivery");
        Assert.Equal(SdkStore.MaxReceiptLength + 1, _c.Pay.Posts.Single().Field("content").Length);
        Assert.Contains("store purchase not kept: posted once, and lost if that post fails", _c.LogText);
        Assert.Empty(Kept);
    }

    public static TheoryData<string> Records => ["whole", "an earlier version's receipt without an order", "receipt without its order keys"];

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_an_earlier_version_kept_is_read_and_a_partial_one_is_none(string record)
    {
        var orderKeys = record switch
        {
            "whole" => ("LOCAL-EARLIER", "6", _c.Pay.Url),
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
        _c.Settle(() => record != "whole" || _c.Pay.Posts.Count == 1, "the login screen's post");

        Assert.Equal(record == "whole" ? 1 : 0, _c.Pay.Posts.Count);
        // One with no address cannot be posted: it stays, and the player is told.
        Assert.Equal(record == "an earlier version's receipt without an order", _c.Red.Contains((SdkStore.DeliverFailText, Color.red)));
        Assert.Equal(record != "whole", Kept.Length == 1);
        Assert.Equal(record == "receipt without its order keys", _c.LogText.Any(l => l.Contains("has a receipt but not its whole order: taken as none", StringComparison.Ordinal)));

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
