/*
 * Plays the native side of the Huawei channel by hand and checks what the game asks of it. Boot
 * starts the channel, an OnInit answer of "0" releases the waiting login, and an OnLogin answer
 * carries the token on to the local login service; server choice, role creation and recharge
 * follow. Tests either register an automatic login answer first or send each answer themselves.
 * Results are read from the recorded native calls, the analytics calls and the dialogs.
 */
using System.Text.Json;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Tests.Sdk;

/// <summary>The Huawei aggregator channel (sid 3) against its native double, the local services and the sample game.</summary>
[Collection(Collections.World)]
public sealed class SdkAndroidHWIntouchTests : IDisposable
{
    private const string Activity = RecordingNativeBridge.Activity;
    private const string Token = "hw-token-7f3a9c";

    private readonly AggregatorRoad _a = new((int)EChannel.huaweiInTouch);

    public void Dispose() => _a.Dispose();

    private ChannelRoad C => _a.C;
    /// <summary>
    /// Evaluated on each read, so a wait can poll its count as new logins are recorded.
    /// </summary>
    private IReadOnlyList<NativeCall> NativeLogins => _a.Calls(Activity, "login");

    /// <summary>The native side answers each "login" with the player's token.</summary>
    private AggregatorRoad TokenOnLogin()
    {
        // The answer is sent from inside the native call, so this must be registered before the
        // login is released. It stays in place and serves a second login too.
        _a.Native.On("login", _ =>
        {
            _a.Answer("OnLogin", Token);
            return null;
        });
        return _a;
    }

    /// <summary>
    /// Reports a successful initialisation, then runs one frame so that a login held back until now
    /// can reach the native side.
    /// </summary>
    private void Initialised()
    {
        _a.Answer("OnInit", "0");
        _a.W.T.Frame();
    }

    [Fact]
    public void The_whole_recharge_road_from_the_native_login_through_a_new_role_to_the_paid_order()
    {
        TokenOnLogin();
        C.Boot();
        var init = _a.Calls(Activity, "init").Single();
        Assert.Equal(new object?[] { "__SdkAndroidHWIntouch", LocalServices.HWIntouchAppId, LocalServices.HWIntouchAppKey, 1, false }, init.Args);
        Assert.Equal(new[] { $"Start({LocalServices.AnalyticsAppKey}, huaweiInTouch)" }, _a.AnalyticsCalls);
        // The login screen with no panel, its login waiting for the initialisation.
        Assert.True(AggregatorRoad.Login.Owner.ActiveInHierarchy);
        Assert.Empty(_a.ShownPanels());
        // Thirty frames without an OnInit answer show that the login is really held, not merely
        // slow.
        _a.W.T.Frames(30);
        Assert.Empty(NativeLogins);

        Initialised();
        // The native login takes config "appKey", not the channel's own key.
        Assert.Equal(new object?[] { LocalServices.AppKey }, NativeLogins.Single().Args);
        Assert.Equal(((int)UIWait.ETimeOutType.Long, GameGlobal.ConnectingText), WaitSoon());
        _a.UntilServerChoice();
        // The user id goes out empty on this channel; the token and the sid identify the player.
        var heard = C.Services.ChannelLogins.Single();
        Assert.Equal(("", Token, (int)EChannel.huaweiInTouch, "android"), (heard.sUserId, heard.token, heard.sid, heard.os));

        _a.EnterGame();
        Assert.True(MapRoad.Shown<UICreate>());
        _a.CreateRole("华山客");
        var roleId = RoleModel.RoleId;
        // The first entry, the Start call, was checked above and is skipped. The role id is made
        // at run time, so the expected lines are built from it.
        Assert.Equal(new[] { $"SetAccount({roleId})", $"account.SetName({roleId}, 华山客)", $"account.SetGender({roleId}, 0)", $"account.SetLevel({roleId}, 1)" },
            _a.AnalyticsCalls.Skip(1));

        _a.Recharge(3801, Activity, "pay");
        var pay = _a.Calls(Activity, "pay").Single();
        // The order number is issued during the run, so it is read from the payload before the
        // full text can be compared.
        var orderNo = JsonDocument.Parse((string)pay.Args[0]!).RootElement.GetProperty("tradeNo").GetString()!;
        Assert.StartsWith("LOCAL-", orderNo, StringComparison.Ordinal);
        Assert.Equal(new object?[]
        {
            "{\"tradeNo\":\"" + orderNo + "\",\"productId\":\"3801\",\"subject\":\"\\u7cbe\\u529b\\u4e39\\u793c\\u5305\",\"amount\":6.0,"
            + "\"desc\":\"\\u5185\\u542b\\u7cbe\\u529b\\u4e39\\u4e00\\u679a\",\"notifyURL\":\"" + AggregatorRoad.NotifyUrl + "\"}",
        }, pay.Args);
        // The payment wait has no time limit, unlike the login wait above, which uses the long
        // one.
        Assert.Equal(((int)UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText), WaitSoon());
        Assert.Equal($"ChargeRequest({orderNo}, 3801, 6, RMB, 0, huaweiInTouch)", _a.AnalyticsCalls[^1]);

        _a.Answer("OnPay", "支付完成");
        _a.PaidByTheChannel(orderNo, 3801);
        Assert.Contains(("支付完成", Color.white), _a.Dialogs.Toasts);
        Assert.Contains(("充值成功，获得<color=#00ff00>精力丹礼包</color>", Color.white), _a.Dialogs.Toasts);
        Assert.False(_a.Dialogs.WaitShown);
        Assert.Empty(C.Red);
        Assert.Equal($"ChargeSuccess({orderNo})", _a.AnalyticsCalls[^1]);
        // The log gives only the length of the answer, 15 characters for this token, and the next
        // check looks for the token itself.
        Assert.Contains("native answer OnLogin, " + Token.Length + " characters", C.LogText);
        _a.NothingSecretLogged(Token, "tradeNo");
    }

    /// <summary>The waiting indicator once its veil has had time to show.</summary>
    private (int, string)? WaitSoon()
    {
        _a.W.Until(() => _a.Dialogs.WaitShown, "the waiting indicator");
        return _a.Dialogs.Wait;
    }

    [Fact]
    public void Logins_asked_before_the_initialisation_wait_as_one_and_a_failed_native_login_offers_another_or_the_exit()
    {
        C.Boot();
        // Boot has already asked for a login, so with these two calls three requests are pending,
        // yet one native login must come out.
        C.Sdk.Login();
        C.Sdk.Login();
        _a.W.T.Frames(5);
        Initialised();
        Assert.Single(NativeLogins);

        _a.Answer("OnLoginFailed", "cancelled");
        var box = _a.W.UntilBox();
        Assert.Equal(("警告", "游戏登录失败，是否重新登录"), (box.Title, box.Content));
        Assert.Equal(new[] { "重新登录", "退出" }, box.Buttons);
        _a.Dialogs.Press("重新登录");
        _a.W.T.Frame();
        Assert.Equal(2, NativeLogins.Count);

        _a.Answer("OnLoginFailed", "cancelled");
        _a.W.UntilBox();
        _a.Dialogs.Press("退出");
        // The native side asks the player; only its "0" quits.
        Assert.Empty(_a.Calls(Activity, "exit").Single().Args);
        // Any quit caused by the button itself or by this refusal would show in the next check,
        // before "0" is sent.
        _a.Answer("OnExit", "1");
        _a.W.T.Frames(2);
        Assert.False(_a.W.T.App.QuitRequested);
        _a.Answer("OnExit", "0");
        _a.W.T.Frames(2);
        Assert.True(_a.W.T.App.QuitRequested);
    }

    [Fact]
    public void A_failed_initialisation_offers_only_quitting()
    {
        C.Boot();
        _a.Answer("OnInit", "-1");
        var box = _a.W.UntilBox();
        Assert.Equal(("警告", "游戏初始化失败，请重新启动游戏"), (box.Title, box.Content));
        Assert.Equal(new[] { "退出" }, box.Buttons);
        // Gives a login wrongly released by the failed initialisation time to show up.
        _a.W.T.Frames(30);
        Assert.Empty(NativeLogins);
        _a.Dialogs.Press("退出");
        // Checked straight after the press: this exit quits without an OnExit answer, unlike the
        // one offered after a failed login.
        Assert.True(_a.W.T.App.QuitRequested);
    }

    [Fact]
    public void A_logout_tells_the_native_side_and_comes_back_to_the_native_login()
    {
        TokenOnLogin();
        C.Boot();
        Initialised();
        _a.UntilServerChoice();

        C.Sdk.Logout();
        // No second OnInit is sent, so the login after a logout relies on the first
        // initialisation.
        _a.W.Until(() => NativeLogins.Count == 2, "the native login again");
        Assert.Equal(new object?[] { 1 }, _a.Calls(Activity, "loginOut").Single().Args);
        Assert.Empty(_a.ShownPanels());
        _a.UntilServerChoice();
        // One login per native login reaches the service, so the token is sent again after the
        // logout.
        Assert.Equal(2, C.Services.ChannelLogins.Count);
    }
}
