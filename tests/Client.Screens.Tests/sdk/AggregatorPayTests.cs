/*
 * Plays recharges on the aggregator channels and FuQianLa against the local game server, and
 * checks which of them reach the native pay call. InTheGame logs in and enters the role first,
 * since orders are pushed to a role in the game. FuQianLa is put in place by hand after that, on a
 * client started with sid 0. Native calls are recorded, so a refusal shows as an unchanged count
 * and a payment as one more call with known arguments.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Sdk;

/// <summary>The aggregator channels' payments that end before the native side, and the pay-only FuQianLa channel.</summary>
[Collection(Collections.World)]
public sealed class AggregatorPayTests
{
    /// <summary>Goods the sample tables do not hold.</summary>
    private const int MissingGoods = 3899;

    /// <summary>The sample role in the game through the game's own login, with the channel of the sid (FuQianLa for -1).</summary>
    private static AggregatorRoad InTheGame(int sid)
    {
        // A negative sid cannot start a client, so the plain channel with sid 0 logs in and
        // FuQianLa takes its place once the role has entered.
        var a = new AggregatorRoad(sid < 0 ? 0 : sid);
        a.C.R.Login().EnterRole();
        if (sid < 0) FuQianLa();
        return a;
    }

    // No sid selects it: made as the start-up makes a channel.
    private static SdkFuQianLa FuQianLa()
    {
        // The object's name must stay equal to AggregatorRoad.ObjectName, because native answers
        // find the channel by it. Init hands the same name to the native side.
        var sdk = SceneObject.Create("__" + nameof(SdkFuQianLa)).AddComponent<SdkFuQianLa>();
        Mgrs.SdkMgr.SetSdk(sdk);
        sdk.Init();
        return sdk;
    }

    [Theory]
    [InlineData((int)EChannel.huaweiInTouch, false)]
    [InlineData((int)EChannel.yijie, false)]
    [InlineData(-1, false)]
    [InlineData((int)EChannel.huaweiInTouch, true)]
    [InlineData((int)EChannel.yijie, true)]
    [InlineData(-1, true)]
    public void An_order_for_goods_without_a_shop_row_or_with_an_order_number_past_its_bound_is_refused_in_red_without_a_native_call(int sid, bool longNumber)
    {
        using var a = InTheGame(sid);
        Assert.Null(Mgrs.TableMgr.Get<ShopTemplate>(MissingGoods));
        // Taken after the login, so that native calls made on the way into the game do not count
        // against the refusal.
        var calls = a.Native.Calls.Count;

        // Each order breaks one rule only: the long number of 1000 digits comes with goods 3800,
        // the missing goods with a short number.
        a.C.R.Queue(peer => peer.Push(longNumber
            ? new S2C_Shop_Pay { goodId = 3800, orderNo = new string('9', 1000), payMoney = 6f, payUrl = a.C.Pay.Url }
            : new S2C_Shop_Pay { goodId = MissingGoods, orderNo = "LOCAL-X", payMoney = 6f, payUrl = a.C.Pay.Url }));
        a.W.Until(() => a.C.Red.Count > 0, "the refusal");
        // Leaves time for a late native call or a second toast before both are checked.
        a.W.T.Frames(20);

        Assert.Equal(new[] { longNumber ? GameGlobal.RequestFailedText : "商品未找到" }, a.C.Red.Select(t => t.Text));
        if (longNumber) Assert.Contains("pay order not paid: its order number of 1000 characters is past 128", a.C.LogText);
        Assert.False(a.Dialogs.WaitShown);
        Assert.Equal(calls, a.Native.Calls.Count);
    }

    [Fact]
    public void FuQianLa_pays_through_the_native_pay_and_shows_its_answer_in_white()
    {
        using var a = InTheGame(-1);
        var init = a.Calls(RecordingNativeBridge.Activity, "init").Single();
        Assert.Equal(new object?[] { "__SdkFuQianLa", "OnPay" }, init.Args);
        Assert.Equal($"Start({LocalServices.AnalyticsAppKey}, normal)", a.AnalyticsCalls[0]);

        a.Recharge(3800, RecordingNativeBridge.Activity, "pay");
        var pay = a.Calls(RecordingNativeBridge.Activity, "pay").Single();
        var orderNo = (string)pay.Args[0]!;
        // The last argument is the callback address that the AggregatorRoad constructor puts into
        // its channel information reply.
        Assert.Equal(new object?[] { orderNo, 0.53f, "5元宝", AggregatorRoad.NotifyUrl }, pay.Args);
        // Shown at once, with no time-out of its own.
        Assert.Equal(((int)UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText), a.Dialogs.Wait);

        // The native answer brings only the toast; the goods count goes up through
        // PaidByTheChannel, which has the game server mark the order as paid.
        a.Answer("OnPay", "支付完成");
        a.PaidByTheChannel(orderNo, 3800);
        Assert.Contains(("支付完成", Color.white), a.Dialogs.Toasts);
        Assert.False(a.Dialogs.WaitShown);
        Assert.Empty(a.C.Red);
    }

    [Fact]
    public void FuQianLa_with_payment_closed_pays_nothing_asks_before_quitting_and_forgets_the_login_type_at_logout()
    {
        using var a = new AggregatorRoad(0);
        // Must be set before the login, which has to meet ClosePay = 1 instead of the reply given
        // by the AggregatorRoad constructor.
        a.C.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(
            new S2c_ChannelInfo { Sname = "fql", Version = LocalServices.Version, UpdateType = 0, ClosePay = 1 }.Pack()));
        a.C.R.Login().EnterRole();
        var sdk = FuQianLa();

        GameGlobal.GameNet.ShopBuy(1, 1);
        var box = a.W.UntilBox();
        Assert.Equal(("提示", "当前未开启支付功能"), (box.Title, box.Content));
        Assert.Equal(new[] { "确定" }, box.Buttons);
        a.Dialogs.Press("确定");
        Assert.Empty(a.Calls(RecordingNativeBridge.Activity, "pay"));
        Assert.False(a.Dialogs.WaitShown);

        a.C.BackKeyAsksToQuit();

        // Starts from 2 so that the -1 read below can only come from Logout; the default of 0
        // would tell a missing key apart.
        SaveHelper.SetInt(SdkBase.LoginTypeKey, 2);
        sdk.Logout();
        a.W.Until(() => AggregatorRoad.Login.Owner.ActiveInHierarchy, "the login screen");
        Assert.Equal(-1, SaveHelper.GetInt(SdkBase.LoginTypeKey, 0));
    }
}
