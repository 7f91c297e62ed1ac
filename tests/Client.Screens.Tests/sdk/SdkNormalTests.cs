/*
 * Drives the plain channel through a booted client: the back key must raise one exit box per
 * press, and a payment must post the order id and show any failure. The constructor boots the
 * client and runs it to the login screen, so the channel is in place before a test body starts. A
 * second class uses a bare world without that start-up, to check the back key with no channel and
 * the naming of channel numbers.
 */
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Startup;

namespace Tests.Sdk;

/// <summary>The plain channel's exit box on the back key and its payment post to the local payment service.</summary>
[Collection(Collections.World)]
public sealed class SdkNormalTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public SdkNormalTests()
    {
        _w.Boot();
        _w.UntilLogin();
    }

    public void Dispose() => _w.Dispose();

    private InputState Input => _w.T.World.Input;

    [Fact]
    public void The_back_key_asks_once_per_press_and_the_box_quits_or_closes()
    {
        Assert.IsType<SdkNormal>(Mgrs.SdkMgr.Sdk);
        using var trace = new TraceLog();
        TraceSdk.Install();
        Input.PressKey(Key.Escape);
        // The key stays down for ten frames, yet only one exit call may be traced: the press
        // counts, not the held state.
        _w.T.Frames(10);
        Assert.Single(trace.Of("sdk"));
        var box = _w.Dialogs.LastBox!;
        Assert.Equal(("提示", "是否退出游戏?"), (box.Title, box.Content));
        Assert.Equal(new[] { "确定", "取消" }, box.Buttons);

        Input.ReleaseKey(Key.Escape);
        // A frame has to pass with the key up, or the next press would not count as a new one.
        _w.T.Frame();
        _w.Dialogs.Press("取消");
        Assert.Null(_w.Dialogs.LastBox);
        Assert.False(_w.T.App.QuitRequested);

        Input.PressKey(Key.Escape);
        _w.T.Frame();
        Input.ReleaseKey(Key.Escape);
        // The trace accumulates, so two entries mean one for each press.
        Assert.Equal(new[] { "sdk Exit()", "sdk Exit()" }, trace.Of("sdk"));
        _w.Dialogs.Press("确定");
        Assert.True(_w.T.App.QuitRequested);
    }

    private static SimpleData Order(string payUrl) => new()
    {
        [Act_ShopPay.GoodsId] = 1,
        [Act_ShopPay.OrderId] = "单-7",
        [Act_ShopPay.Price] = 6f,
        [Act_ShopPay.PayUrl] = payUrl,
        [Act_ShopPay.PayCallbackUrl] = "",
    };

    /// <summary>
    /// A null toast means no red text at all, an empty one means some red text whose wording is not
    /// fixed, and anything else must match exactly. In the rows that never reach the service, the
    /// first value is itself the payment address.
    /// </summary>
    public static TheoryData<string, string?, bool> Answers => new()
    {
        // answer, the red toast, whether the post reached the service
        { "success", null, true },
        { "fail", null, true },
        { "error 500", "HTTP/1.1 500 Internal Server Error", true },
        { "closed", "", true },
        { "ftp://127.0.0.1/pay", GameGlobal.RequestFailedText, false },
        { "/pay", GameGlobal.RequestFailedText, false },
        { "", GameGlobal.RequestFailedText, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Pay_posts_the_order_id_and_a_failure_shows_its_error_in_red_and_hides_the_indicator(string answer, string? toast, bool posted)
    {
        var pay = _w.Services.Pay;
        // Only three rows replace the service's reply; "success" and the unposted addresses keep
        // the one it already has.
        pay.Answer = answer switch
        {
            "fail" => _ => LoopHttpReply.Text(LoopPayService.Fail),
            "error 500" => _ => LoopHttpReply.Error(500),
            "closed" => _ => new LoopHttpReply { CloseWithoutAnswer = true },
            _ => pay.Answer,
        };
        var url = posted ? pay.Url : answer;
        Mgrs.SdkMgr.Sdk!.Pay(Order(url));
        // The indicator is checked before any further frame runs, so Pay itself must have raised
        // it, with a limit of 15.
        if (posted) Assert.Equal((15, GameGlobal.ConnectingText), _w.Dialogs.Wait);
        // An idle client alone could also mean that the post never began, so a posted row waits
        // for the recorded post as well.
        _w.Until(() => _w.Http.Pending == 0 && (!posted || pay.Posts.Count == 1), "the pay post");
        _w.T.Frames(3);

        if (posted) Assert.Equal(new[] { KeyValuePair.Create("orderid", "单-7") }, pay.Posts.Single().Fields);
        else Assert.Empty(pay.Posts);
        // Paid or not, the indicator waits for the game server's recharge result.
        Assert.Equal(toast == null, _w.Dialogs.WaitShown);
        // Toasts of other colours are ignored. A "fail" body raises no red one: the client
        // complains only when the request itself fails.
        var red = _w.Dialogs.Toasts.Where(t => t.Color == Color.red).Select(t => t.Text).ToList();
        if (toast == null) Assert.Empty(red);
        else if (toast.Length == 0) Assert.NotEmpty(Assert.Single(red));
        else Assert.Equal(toast, Assert.Single(red));
    }
}

/// <summary>
/// Runs without the client start-up, so no channel is chosen and the manager's Sdk stays null.
/// </summary>
[Collection(Collections.World)]
public sealed class SdkManagerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Without_a_channel_the_back_key_does_nothing()
    {
        Assert.Null(Mgrs.SdkMgr.Sdk);
        _t.World.Input.PressKey(Key.Escape);
        _t.Frames(3);
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// 7 and -2 match no named channel and fall back to their digits, sign included.
    /// </summary>
    [Theory]
    [InlineData(0, "normal")]
    [InlineData(3, "huaweiInTouch")]
    [InlineData(100, "yijie")]
    [InlineData(7, "7")]
    [InlineData(-2, "-2")]
    public void The_analytics_name_of_a_channel_is_its_member_name_or_its_digits(int sid, string name)
        => Assert.Equal(name, SdkManager.ChannelName(sid));
}
