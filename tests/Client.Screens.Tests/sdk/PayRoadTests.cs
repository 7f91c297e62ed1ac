/*
 * Drives a recharge through the game client against loopback services, then posts to the loopback
 * payment service directly. The first class logs in and enters a role before each test, sends a
 * shop order and pumps frames until the models or a toast show the outcome. The second class puts
 * its own LoopPayService on a loopback HTTP service and steers it through the Answer and Paid
 * hooks. Exact counts of posts and toasts hold because xUnit builds a fresh fixture for each test.
 */
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Map;

namespace Tests.Sdk;

/// <summary>A recharge from the order to the ingots, against the local services and the sample game.</summary>
[Collection(Collections.World)]
public sealed class PayRoadTests : IDisposable
{
    private readonly MapRoad _r = new();

    public PayRoadTests() => _r.Login().EnterRole();

    public void Dispose() => _r.Dispose();

    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    private static ShopModel Shop => Mgrs.ModelMgr.GetModel<ShopModel>()!;
    private LoopPayService Pay => _r.W.Services.Pay;

    [Theory]
    [InlineData(1, "60元宝", 60, 600)]
    [InlineData(101, "300元宝", 300, 3000)]
    [InlineData(LocalGame.VipCardGoodsId, "月卡", 300, 3000)]
    public void A_recharge_order_is_paid_through_the_plain_channel_and_the_result_raises_the_ingots(int goods, string name, int ingots, int price)
    {
        // These must be read before the order goes out, since the later checks compare the live
        // models with them.
        var (stone, total, vip) = (Role.Stone, Shop.TotalRecharge, Shop.VipExpireTime);
        // Marks the end of the trace so far, so replies from the login and role entry stay out of
        // the check below.
        var from = _r.Trace.Steps.Count;
        // As the recharge tab sends it.
        GameGlobal.GameNet.ShopBuy(goods, 1);
        _r.W.Until(() => Role.Stone == stone + ingots && !_r.W.Dialogs.WaitShown, "the recharge result");
        // The extra frames give a late or repeated reply time to arrive, which the exact list of
        // replies would then reject.
        _r.T.Frames(10);

        var replies = _r.Trace.Since(from).Where(s => s.StartsWith("reply 18", StringComparison.Ordinal));
        Assert.Equal(new[] { "reply 1802", "reply 1803" }, replies);
        var post = Pay.Posts.Single();
        Assert.Equal("orderid", Assert.Single(post.Fields).Key);
        Assert.StartsWith("LOCAL-", post.Field("orderid"), StringComparison.Ordinal);
        // The recharge total grows by ten times the ingots of these rows: 60 ingots add 600, and
        // 300 add 3000.
        Assert.Equal(total + price, Shop.TotalRecharge);
        Assert.Equal(1, Shop.GoodsCounts[goods]);
        // The card runs thirty days past the later of its end and now.
        if (goods == LocalGame.VipCardGoodsId) Assert.InRange(Shop.VipExpireTime, DateTime.Now.AddDays(29), DateTime.Now.AddDays(31));
        else Assert.Equal(vip, Shop.VipExpireTime);
        Assert.Contains(("充值成功，获得<color=#00ff00>" + name + "</color>", Color.white), _r.W.Dialogs.Toasts);
        Assert.DoesNotContain(_r.W.Dialogs.Toasts, t => t.Color == Color.red);
    }

    [Fact]
    public void A_payment_the_service_refuses_shows_its_error_and_leaves_the_ingots()
    {
        // Set before the order is sent, so the only post of this test meets the refusal.
        Pay.Answer = _ => LoopHttpReply.Error(500);
        var stone = Role.Stone;
        GameGlobal.GameNet.ShopBuy(1, 1);
        // The ingots never change here, so the red toast is the only sign that the payment has
        // ended.
        _r.W.Until(() => _r.W.Dialogs.Toasts.Any(t => t.Color == Color.red), "the failed payment");
        _r.T.Frames(10);

        Assert.Single(Pay.Posts);
        Assert.Equal(("HTTP/1.1 500 Internal Server Error", Color.red), _r.W.Dialogs.Toasts.Single(t => t.Color == Color.red));
        Assert.False(_r.W.Dialogs.WaitShown);
        Assert.Equal(stone, Role.Stone);
        Assert.DoesNotContain("reply 1803", _r.Trace.Steps);
    }
}

/// <summary>The loopback payment service as any client posts to it.</summary>
[Collection(Collections.World)]
public sealed class LoopPayServiceTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly LoopHttpService _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void Each_post_is_recorded_with_its_fields_in_the_order_they_came_and_only_a_success_of_an_order_to_pay_is_paid()
    {
        var pay = new LoopPayService(_http);
        var paid = new List<string>();
        // The game pays an order once.
        pay.Paid = order =>
        {
            // A false return turns the service's answer into "fail", even when Answer supplied a
            // success.
            if (paid.Contains(order)) return false;
            paid.Add(order);
            return true;
        };
        // One reply is dequeued per post, so the queue must hold as many replies as there are
        // orders below; a fifth post would find it empty.
        var answers = new Queue<LoopHttpReply>([LoopHttpReply.Text(LoopPayService.Success), LoopHttpReply.Text(LoopPayService.Fail), LoopHttpReply.Error(500),
            LoopHttpReply.Text(LoopPayService.Success)]);
        pay.Answer = _ => answers.Dequeue();
        var calls = new List<HttpCall>();
        // The repeated "o-1" draws the last success from the queue but is refused by Paid, so its
        // answer is "fail".
        foreach (var order in new[] { "o-1", "o-2", "o-3", "o-1" })
        {
            calls.Add(_t.World.Platform.Http.PostForm(pay.Url, [new("sign", "z"), new("orderid", order), new("sign", "a")], Waits.Bound));
            // Waiting for each answer before the next post keeps the queued replies matched to
            // their orders.
            _t.PumpUntil(() => calls[^1].IsDone);
        }

        // A failed call is read by its body when it has one, and otherwise by its error.
        Assert.Equal(new[] { "success", "fail", "error 500", "fail" }, calls.Select(c => c.Ok ? c.Text : c.Text.Length > 0 ? c.Text : c.Error));
        Assert.Equal(new[] { "sign=z", "orderid=o-1", "sign=a" }, pay.Posts[0].Fields.Select(f => f.Key + "=" + f.Value));
        Assert.Equal(new[] { "o-1", "o-2", "o-3", "o-1" }, pay.Posts.Select(p => p.Field("orderid")));
        Assert.Equal(new[] { "o-1" }, paid);
    }

    [Fact]
    public void By_default_a_store_order_is_paid_only_with_its_signature_and_a_WeChat_order_only_when_settled()
    {
        // Answer is left unset here, so the service judges each order by its own rules.
        var pay = new LoopPayService(_http, "app", "5A6B7C8D9E0F1A2B3C4D5E6F7A8B9C0D");
        var paid = new List<string>();
        pay.Paid = order => { paid.Add(order); return true; };
        // The second order is signed for a price of 6.5 but posted with 6, so its signature does
        // not match. The last lacks the fields of either known kind.
        List<KeyValuePair<string, string>>[] orders =
        [
            [new("orderId", "s-1"), new("content", "r"), new("price", "6"), new("sign", pay.Sign("s-1", "r", "6"))],
            [new("orderId", "s-2"), new("content", "r"), new("price", "6"), new("sign", pay.Sign("s-2", "r", "6.5"))],
            [new("userid", "u"), new("orderid", "w-1"), new("price", "6"), new("goodsid", "1"), new("roleid", "r"), new("channel", "wechat_app")],
            [new("orderid", "w-2"), new("userid", "u")],
        ];
        var answers = new List<string>();
        foreach (var fields in orders)
        {
            var call = _t.World.Platform.Http.PostForm(pay.Url, fields, Waits.Bound);
            _t.PumpUntil(() => call.IsDone);
            answers.Add(call.Text);
        }

        Assert.Equal(new[] { "success", "fail", "local-pay:wechat_app:w-1", "fail" }, answers);
        Assert.Equal(new[] { LoopPayOrderKind.Store, LoopPayOrderKind.Store, LoopPayOrderKind.WeChat, LoopPayOrderKind.Unknown }, pay.Posts.Select(p => p.Kind));
        Assert.Equal(new[] { "s-1" }, paid);
        Assert.Equal(new[] { "store order s-2 with a signature that does not check out", "an order of the fields orderid,userid" }, pay.Problems);
        // Until this call the WeChat order has only been answered with a "local-pay:" text;
        // settling it is what reaches Paid.
        pay.Settle("w-1");
        Assert.Equal(new[] { "s-1", "w-1" }, paid);
        // The signature: lower-case hexadecimal MD5 of "appKey_orderId#content#price_key".
        Assert.Equal(kel_framework.MD5Common.GetMd5Hash("app_s-1#r#6_5A6B7C8D9E0F1A2B3C4D5E6F7A8B9C0D"), pay.Sign("s-1", "r", "6"));
    }
}
