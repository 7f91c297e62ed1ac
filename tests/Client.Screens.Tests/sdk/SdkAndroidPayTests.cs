/*
 * Drives a recharge on the WeChat channel from the shop request to the native payment call, and
 * checks the road that pays beside four that do not. Each test enters the game with a new role and
 * sends ShopBuy; where payment is open a chooser appears, and the clicked button decides the
 * channel field of the posted order. The payment service's double keeps the posts and the native
 * double keeps the calls, so the assertions compare what left the game with what came back.
 * Scripted answers have to be in place before the step that triggers them.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Tests.Sdk;

/// <summary>A WeChat recharge: the order from the sample game, the pay-type chooser, the order post and the native "Pay".</summary>
[Collection(Collections.World)]
public sealed class SdkAndroidPayTests : IDisposable
{
    private readonly ChannelRoad _c = new((int)EChannel.android);

    public void Dispose() => _c.Dispose();

    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    private static UIPayType Chooser => Mgrs.UiMgr.GetUI<UIPayType>()!;
    /// <summary>
    /// Filtered afresh at each read, so a list taken before the payment does not grow with it.
    /// </summary>
    private IReadOnlyList<NativeCall> NativePays => _c.Native.Calls.Where(c => c.Method == "Pay").ToList();

    private ChannelRoad InTheGame() => _c.CodeOnLogin().Boot().WeChatLogin().CreateRole();

    /// <summary>A recharge as the recharge tab sends it, up to the chooser.</summary>
    private void Buy(int goods)
    {
        GameGlobal.GameNet.ShopBuy(goods, 1);
        _c.W.Until(() => MapRoad.Shown<UIPayType>(), "the pay-type chooser");
    }

    /// <summary>
    /// The ingots do not follow from the price by one rounding rule: 6.48 brings 64 but 0.99 brings
    /// 10, so each row carries its own expected amount.
    /// </summary>
    [Theory]
    [InlineData(1, UIPayType.IdWeChat, "wechat_app", "6", 60)]
    [InlineData(2, UIPayType.IdAlipay, "alipay_app", "6.5", 65)]
    [InlineData(4, UIPayType.IdWeChat, "wechat_app", "6.48", 64)]
    [InlineData(3, UIPayType.IdWeChat, "wechat_app", "0.99", 10)]
    public void The_chosen_way_to_pay_goes_out_with_the_order_and_the_answer_reaches_the_native_Pay(int goods, int button, string channel, string price, int ingots)
    {
        InTheGame();
        // The native side completes the payment at the chosen way to pay and answers with a message.
        _c.Native.On("Pay", _ =>
        {
            // The native Pay comes after the order's post, so the last post is the order being
            // paid and its id can be settled here.
            _c.Pay.Settle(_c.Pay.Posts[^1].OrderId);
            _c.Native.Answer("__SdkAndroid", "OnPay", "支付完成");
            return null;
        });
        // Read before the purchase, because the wait below looks for the exact gain: stone + 65
        // for goods 2.
        var stone = Role.Stone;
        Buy(goods);
        Assert.Equal(goods, Chooser.Order![Act_ShopPay.GoodsId]);
        // Opening the chooser must not post anything yet; the order leaves only with the click.
        Assert.Empty(_c.Pay.Posts);

        _c.Dialogs.Driver.Click(Chooser, button);
        // The order's post is on its way from the click: a frame later its answer may already have lifted the wait.
        Assert.Equal(((int)UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText), _c.Dialogs.Wait);
        _c.W.T.Frame();
        Assert.False(MapRoad.Shown<UIPayType>());
        // The pushed result and the native answer come on frames of their own, in either order.
        _c.Settle(() => Role.Stone == stone + ingots && _c.Dialogs.Toasts.Contains(("支付完成", Color.white)), "the recharge result and the native answer");

        var post = _c.Pay.Posts.Single();
        Assert.Equal(LoopPayOrderKind.WeChat, post.Kind);
        // Compares ordered pairs, so a field that is moved, added or renamed fails just as a wrong
        // value does.
        Assert.Equal(new[] { ("userid", RoleModel.PlayerId), ("orderid", post.OrderId), ("price", price), ("goodsid", goods.ToString()), ("roleid", RoleModel.RoleId), ("channel", channel) },
            post.Fields.Select(f => (f.Key, f.Value)));
        Assert.StartsWith("LOCAL-", post.OrderId, StringComparison.Ordinal);
        // Without this, an empty player id on both sides would satisfy the field comparison above.
        Assert.NotEqual("", RoleModel.PlayerId);
        Assert.Equal(new object?[] { LoopPayService.WeChatPaymentOrder(post) }, Assert.Single(NativePays).Args);
        Assert.Contains(("支付完成", Color.white), _c.Dialogs.Toasts);
        Assert.Empty(_c.Red);
        Assert.False(_c.Dialogs.WaitShown);
    }

    /// <summary>
    /// The cases stop at different points: "pay closed" before the chooser, "closed" in the
    /// chooser, and the two service cases after the order was posted.
    /// </summary>
    public static TheoryData<string> Refusals => ["closed", "pay closed", "service error", "service unreachable"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_closed_chooser_a_closed_payment_and_a_failed_post_pay_nothing(string refusal)
    {
        if (refusal == "pay closed")
        {
            // Set before InTheGame, so the channel info answered on the way into the game already
            // carries ClosePay = 1.
            _c.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(
                new S2c_ChannelInfo { Sname = "android", Version = LocalServices.Version, UpdateType = 0, ClosePay = 1 }.Pack()));
        }
        InTheGame();
        if (refusal == "service error") _c.Pay.Answer = _ => LoopHttpReply.Error(500);
        if (refusal == "service unreachable") _c.Pay.Answer = _ => new LoopHttpReply { CloseWithoutAnswer = true };
        var stone = Role.Stone;

        GameGlobal.GameNet.ShopBuy(1, 1);
        if (refusal == "pay closed")
        {
            var box = _c.W.UntilBox();
            Assert.Equal(("提示", "当前未开启支付功能"), (box.Title, box.Content));
            Assert.Equal(new[] { "确定" }, box.Buttons);
            _c.Dialogs.Press("确定");
            Assert.False(MapRoad.Shown<UIPayType>());
        }
        else
        {
            _c.W.Until(() => MapRoad.Shown<UIPayType>(), "the pay-type chooser");
            _c.Dialogs.Driver.Click(Chooser, refusal == "closed" ? UIPayType.IdClose : UIPayType.IdWeChat);
            // Closing the chooser gives no sign to wait for, so that case passes at once; the
            // frames below give a stray post or native call time to show up.
            _c.Settle(() => refusal == "closed" || _c.Red.Count > 0, "the payment's end");
        }
        _c.W.T.Frames(10);

        Assert.Equal(refusal.StartsWith("service", StringComparison.Ordinal) ? 1 : 0, _c.Pay.Posts.Count);
        Assert.Empty(NativePays);
        Assert.Equal(stone, Role.Stone);
        Assert.False(_c.Dialogs.WaitShown);
        var red = _c.Red.Select(t => t.Text).ToList();
        // The status line of a 500 is known in full, while the text for a broken connection is not
        // fixed here, so only its prefix is compared.
        if (refusal == "service error") Assert.Equal(new[] { "支付请求失败，HTTP/1.1 500 Internal Server Error" }, red);
        else if (refusal == "service unreachable") Assert.StartsWith("支付请求失败，", Assert.Single(red), StringComparison.Ordinal);
        else Assert.Empty(red);
        // The chooser keeps no order once closed.
        Assert.Null(Chooser.Order);
    }
}
