/*
 * Plays the aggregator's side of the YiJie channel: the tests send its answers for init, login,
 * logout, pay and exit, and check what the game hands back to it. Login depends on order, since
 * the game asks for it only after the "OnInit" answer, and an answer script must be registered
 * before that. Calls to the aggregator are read back by method name, with role reports parsed from
 * the JSON given to SetData. The analytics calls are compared beside them, and failing or
 * oversized answers must leave the player signed out.
 */
using System.Text.Json;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Tests.Sdk;

/// <summary>The YiJie aggregator channel (sid 100) against the aggregator's double, the local services and the sample game.</summary>
[Collection(Collections.World)]
public sealed class SdkAndroidYiJieTests : IDisposable
{
    private const string Aggregator = RecordingNativeBridge.Aggregator;
    private const string Object = "__SdkAndroidYiJie";
    /// <summary>
    /// A complete good answer. The id 9000000001 is larger than a 32-bit integer can hold, so
    /// reading it needs a 64-bit type; other tests swap single values in this text to make broken
    /// answers.
    /// </summary>
    private const string SignedIn = "{\"result\":\"1\",\"customParams\":\"Login\",\"userinfo\":{\"id\":\"9000000001\",\"channelid\":\"5001\","
                                    + "\"channeluserid\":\"yj-u-77\",\"username\":\"侠客\",\"token\":\"yj-tok-4c2e\",\"productcode\":\"p-1\"}}";

    private readonly AggregatorRoad _a = new((int)EChannel.yijie);

    public void Dispose() => _a.Dispose();

    private ChannelRoad C => _a.C;
    private long ActivityPointer => _a.Native.ActivityPointer;
    /// <summary>
    /// Gives the aggregator's calls of one method in the order they were made, so [^1] is the
    /// latest and Single proves there was just one.
    /// </summary>
    private IReadOnlyList<NativeCall> Of(string method) => _a.Calls(Aggregator, method);

    /// <summary>The reports the aggregator was handed, as (key, report) in order.</summary>
    private List<(string Key, JsonElement Report)> Reports => Of("SetData").Select(c => ((string)c.Args[1]!, JsonDocument.Parse((string)c.Args[2]!).RootElement)).ToList();

    /// <summary>The aggregator signs the player in at each login and answers "0" at each logout.</summary>
    private void AggregatorAnswers()
    {
        // Answers from inside the native call, so the sign-in result is sent while the game is
        // still making the request.
        _a.Native.On("Login", _ =>
        {
            _a.Answer("OnLogin", SignedIn);
            return null;
        });
        _a.Native.On("Logout", _ =>
        {
            // The logout is answered through "OnLogin" as well, so the result "0" is what tells it
            // from a sign-in.
            _a.Answer("OnLogin", "{\"result\":\"0\",\"customParams\":\"Logout\"}");
            return null;
        });
    }

    /// <summary>
    /// The scripts come first because the "OnInit" answer sets off the login; registered later,
    /// they would miss it and the server choice would not open.
    /// </summary>
    private void SignIn()
    {
        AggregatorAnswers();
        C.Boot();
        _a.Answer("OnInit", "0");
        _a.UntilServerChoice();
    }

    /// <summary>
    /// Compares a report with the current role and server, so call it before either changes again.
    /// The names are compared in order.
    /// </summary>
    private void AssertReport(JsonElement report)
    {
        var server = Mgrs.ModelMgr.GetModel<GameModel>()!.CurrServer!;
        var role = AggregatorRoad.Role;
        Assert.Equal(
            new[] { "roleId", "roleName", "roleLevel", "zoneId", "zoneName", "balance", "vip", "partyName", "roleCTime", "roleLevelMTime" },
            report.EnumerateObject().Select(p => p.Name));
        // Numbers travel as text too, for example the level as "2", so a plain JSON number fails.
        Assert.All(report.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal(
            (RoleModel.RoleId, role.NickName, role.Lv.ToString(), server.Id.ToString(), server.RegionName, role.Stone.ToString(), "0", "无帮派", MathHelper.DateTimeToTime_t(role.CreateTime).ToString()),
            (S(report, "roleId"), S(report, "roleName"), S(report, "roleLevel"), S(report, "zoneId"), S(report, "zoneName"), S(report, "balance"), S(report, "vip"), S(report, "partyName"), S(report, "roleCTime")));
        // The level time may lie up to five seconds before the world's wall clock but not after
        // it: with a clock of 1000, a stamp of 997 gives -3 and passes, while 1001 gives 1 and
        // fails.
        Assert.InRange(long.Parse(S(report, "roleLevelMTime")) - MathHelper.DateTimeToTime_t(_a.W.T.World.Wall.Now), -5, 0);
    }

    private static string S(JsonElement e, string name) => e.GetProperty(name).GetString()!;

    [Fact]
    public void Signing_in_a_new_role_a_level_up_a_logout_through_the_aggregator_and_a_role_entry_report_to_the_aggregator_and_the_analytics()
    {
        AggregatorAnswers();
        C.Boot();
        Assert.Equal(new object?[] { Object }, _a.Calls(RecordingNativeBridge.Activity, "init").Single().Args);
        Assert.Empty(_a.AnalyticsCalls);
        Assert.Empty(_a.ShownPanels());
        // Thirty frames without the init answer must not bring a login, which shows that it waits
        // for "OnInit" and not for time.
        _a.W.T.Frames(30);
        Assert.Empty(Of("Login"));

        _a.Answer("OnInit", "0");
        _a.W.T.Frame();
        Assert.Equal(new object?[] { ActivityPointer, Object, "OnLogin" }, Of("SetLoginListener").Single().Args);
        Assert.Equal(new object?[] { ActivityPointer, "Login" }, Of("Login").Single().Args);
        _a.UntilServerChoice();
        var heard = C.Services.ChannelLogins.Single();
        // The user id is the aggregator's "channeluserid", and the token joins "channelid" and
        // "token" with a comma: 5001 and yj-tok-4c2e become "5001,yj-tok-4c2e".
        Assert.Equal(("yj-u-77", "5001,yj-tok-4c2e", (int)EChannel.yijie), (heard.sUserId, heard.token, heard.sid));
        Assert.True(SdkAndroidYiJie.bLogined);
        Assert.Equal(new SdkAndroidYiJie.YiJieUser(9000000001, "5001", "yj-u-77", "侠客", "yj-tok-4c2e", "p-1"), ((SdkAndroidYiJie)C.Sdk).User);
        // The analytics starts at the first sign-in, named after the aggregator's channel.
        Assert.Equal(new[] { $"Start({LocalServices.AnalyticsAppKey}, YJ_5001)" }, _a.AnalyticsCalls);

        // A new role: reported once as created.
        _a.EnterGame();
        _a.CreateRole("易侠");
        var (key, report) = Reports.Single();
        Assert.Equal("createrole", key);
        AssertReport(report);
        // A new role sends its report only; SetRoleData is expected later, when an existing role
        // is entered.
        Assert.Empty(Of("SetRoleData"));
        Assert.Equal(ActivityPointer, Of("SetData").Single().Args[0]);
        var roleId = RoleModel.RoleId;
        Assert.Equal($"account.SetLevel({roleId}, 1)", _a.AnalyticsCalls[^1]);

        // A task finish that raises the level: reported once under "levelup".
        _a.LevelUpByTask(3800);
        // The full list of keys shows that the level-up added one report and did not repeat
        // "createrole".
        Assert.Equal(new[] { "createrole", "levelup" }, Reports.Select(r => r.Key));
        AssertReport(Reports[^1].Report);
        Assert.Equal("2", S(Reports[^1].Report, "roleLevel"));
        Assert.Equal(new[] { $"account.SetLevel({roleId}, 2)", "MissionCompleted(江湖历练)" }, _a.AnalyticsCalls.TakeLast(2));

        // Signed in, a logout goes through the aggregator, whose "0" brings back the login, and its sign-in.
        C.Sdk.Logout();
        Assert.Equal(new object?[] { ActivityPointer, "Logout" }, Of("Logout").Single().Args);
        _a.UntilServerChoice();
        // The logout leads to a second login by itself, and the script registered at the start
        // signs the player in again.
        Assert.Equal(2, Of("Login").Count);
        Assert.True(SdkAndroidYiJie.bLogined);

        // The role entered: the role operation, then the report twice.
        _a.EnterGame();
        Assert.True(MapRoad.Shown<UISelect>());
        _a.EnterChosenRole();
        var server = Mgrs.ModelMgr.GetModel<GameModel>()!.CurrServer!;
        Assert.Equal(new object?[] { ActivityPointer, roleId, "易侠", "2", server.Id.ToString(), server.RegionName }, Of("SetRoleData").Single().Args);
        Assert.Equal(new[] { "createrole", "levelup", "enterServer", "loginGameRole" }, Reports.Select(r => r.Key));
        // Positions 2 and 3 are "enterServer" and "loginGameRole"; both must carry the very same
        // JSON text under their two keys.
        Assert.Equal(Of("SetData")[2].Args[2], Of("SetData")[3].Args[2]);
        AssertReport(Reports[^1].Report);
        Assert.Equal(new[] { $"SetAccount({roleId})", $"account.SetName({roleId}, 易侠)", $"account.SetGender({roleId}, 0)", $"account.SetLevel({roleId}, 2)" },
            _a.AnalyticsCalls.TakeLast(4));
        // The second sign-in must not start the analytics again.
        Assert.Single(_a.AnalyticsCalls, c => c.StartsWith("Start(", StringComparison.Ordinal));
        // The log holds the length of the answer in place of its text, since that text contains
        // the token and the user id.
        Assert.Contains("native answer OnLogin, " + SignedIn.Length + " characters", C.LogText);
        _a.NothingSecretLogged("yj-tok-4c2e", "9000000001");
    }

    [Fact]
    public void A_recharge_goes_to_the_aggregator_in_hundredths_and_each_pay_answer_ends_the_wait_in_its_own_words()
    {
        SignIn();
        _a.EnterGame();
        _a.CreateRole("付侠");

        _a.Recharge(3800, Aggregator, "Pay");
        var pay = Of("Pay").Single();
        // The order number is the sixth argument of Pay; the answers and analytics checks below
        // are built from it.
        var orderNo = (string)pay.Args[5]!;
        Assert.StartsWith("LOCAL-", orderNo, StringComparison.Ordinal);
        // 0.53 goes out as 53 hundredths, not one short.
        Assert.Equal(new object?[] { ActivityPointer, Object, 53, "5元宝", 1, orderNo, AggregatorRoad.NotifyUrl, "OnPay" }, pay.Args);
        _a.W.Until(() => _a.Dialogs.WaitShown, "the waiting indicator");
        Assert.Equal(((int)UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText), _a.Dialogs.Wait);
        // The price 0.53 is held as a float just below its value, printed as 0.52999997. Cutting a
        // hundred times that to a whole number would give 52, which is why Pay above is checked
        // for 53. The digits that follow are left open.
        Assert.Contains(_a.AnalyticsCalls, c => c.StartsWith($"ChargeRequest({orderNo}, 3800, 0.52999997", StringComparison.Ordinal) && c.EndsWith(", RMB, 5, yijie)", StringComparison.Ordinal));

        // The result picks both words and colour: "2" shows the order number in red, "1" the
        // reason in red, and "0" success in green with its empty data unused.
        var answers = new[]
        {
            ("{\"result\":\"2\",\"data\":\"" + orderNo + "\"}", ("订单号：" + orderNo, Color.red)),
            ("{\"result\":\"1\",\"data\":\"余额不足\"}", ("支付失败：余额不足", Color.red)),
            ("{\"result\":\"0\",\"data\":\"\"}", ("支付成功", Color.green)),
        };
        foreach (var (answer, toast) in answers)
        {
            // Each answer takes the indicator down, so it has to be raised again for the next one
            // to have something to end.
            UIWait.ShowWait(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
            _a.W.Until(() => _a.Dialogs.WaitShown, "the waiting indicator");
            _a.Answer("OnPay", answer);
            _a.W.T.Frames(2);
            Assert.Equal(toast, _a.Dialogs.Toasts[^1]);
            Assert.False(_a.Dialogs.WaitShown);
        }
        _a.PaidByTheChannel(orderNo, 3800);
        Assert.Equal($"ChargeSuccess({orderNo})", _a.AnalyticsCalls[^1]);

        // A whole price goes out unchanged.
        _a.Recharge(3801, Aggregator, "Pay");
        // Goods 3801 cost a whole 6, so 600 hundredths go out.
        Assert.Equal(600, Of("Pay")[^1].Args[2]);
    }

    [Fact]
    public void Signed_out_a_logout_goes_straight_back_to_the_login_and_a_failed_sign_in_offers_another()
    {
        C.Boot();
        _a.Answer("OnInit", "0");
        _a.W.T.Frame();
        // No sign-in is scripted in this test, so the login stays unanswered and the player signed
        // out; later logins are counted from here.
        var logins = Of("Login").Count;

        C.Sdk.Logout();
        // Signed out, there is nothing for the aggregator to end: the login is asked for again
        // without a Logout call or a panel of the game's own.
        _a.W.Until(() => Of("Login").Count == logins + 1, "the login again");
        Assert.Empty(Of("Logout"));
        Assert.Empty(_a.ShownPanels());

        const string failed = "{\"result\":\"2\",\"customParams\":\"Login\",\"msg\":\"cancelled\"}";
        _a.Answer("OnLogin", failed);
        var box = _a.W.UntilBox();
        Assert.Equal(("警告", "登录失败，请重新登录,错误信息：" + failed), (box.Title, box.Content));
        Assert.Equal(new[] { "重新登录" }, box.Buttons);
        _a.Dialogs.Press("重新登录");
        _a.W.T.Frame();
        // One login came from the logout and one from the box's button, which makes two more than
        // at the start.
        Assert.Equal(logins + 2, Of("Login").Count);
        // The player sees the failed answer in the box, but its text must not enter the log.
        Assert.DoesNotContain(C.LogText, l => l.Contains("cancelled", StringComparison.Ordinal));

        // An answer without a user object, or one that is no JSON object, changes nothing.
        _a.Answer("OnLogin", "{\"result\":\"1\",\"userinfo\":\"none\"}");
        _a.Answer("OnLogin", "not json");
        _a.W.T.Frames(3);
        Assert.False(SdkAndroidYiJie.bLogined);
        Assert.Empty(C.Services.ChannelLogins);
        Assert.Contains("YiJie login answer is not a JSON object, dropped", C.LogText);
    }

    [Fact]
    public void Hostile_answers_are_shown_bounded_and_as_written_or_dropped_with_a_warning()
    {
        C.Boot();
        _a.Answer("OnInit", "0");
        _a.W.T.Frame();

        // A failed sign-in's answer of eight million characters, with markup, shows bounded and as written.
        var failed = "{\"result\":\"2\",\"msg\":\"<color=red>" + new string('坏', 8_000_000) + "\"}";
        _a.Answer("OnLogin", failed);
        var box = _a.W.UntilBox();
        // The expected text is built with the same shortening the channel is expected to use, so
        // the three checks below test the outcome on its own: the escaped tag, the length and the
        // closing ellipsis.
        Assert.Equal(SdkAndroidYiJie.LoginErrorText + PlayerText.FromNative(failed, SdkBase.MaxShownNative), box.Content);
        Assert.StartsWith(SdkAndroidYiJie.LoginErrorText + "{\"result\":\"2\",\"msg\":\"<\u200Bcolor=red>坏", box.Content, StringComparison.Ordinal);
        Assert.True(box.Content.Length < 600);
        Assert.EndsWith("…", box.Content, StringComparison.Ordinal);
        // Closes the box and asks for the login again, so the next answers arrive at a waiting
        // sign-in.
        _a.Dialogs.Press("重新登录");

        // A lone surrogate is an unreadable answer; a token past its bound is refused and the login offered again.
        _a.Answer("OnLogin", SignedIn.Replace("侠客", "\\ud800", StringComparison.Ordinal));
        _a.W.T.Frames(2);
        Assert.Contains("YiJie login answer is not a JSON object, dropped", C.LogText);
        // One million characters against a bound of 4096: the token is refused as a whole and not
        // cut, and the log names only its length.
        _a.Answer("OnLogin", SignedIn.Replace("yj-tok-4c2e", new string('t', 1_000_000), StringComparison.Ordinal));
        box = _a.W.UntilBox();
        Assert.Equal((SdkBase.LoginFailedTitle, SdkBase.LoginFailedText), (box.Title, box.Content));
        Assert.Contains("YiJie token of 1000000 characters refused: past 4096", C.LogText);
        // Leaves time for a wrong sign-in to reach the login service before its absence is
        // checked.
        _a.W.T.Frames(5);
        Assert.False(SdkAndroidYiJie.bLogined);
        Assert.Empty(C.Services.ChannelLogins);

        // A pay answer's text shows as written.
        _a.Answer("OnPay", "{\"result\":\"1\",\"data\":\"<b>余额不足</b>\"}");
        _a.W.T.Frames(2);
        // The zero-width space after each "<" keeps the bold tags from taking effect, so the
        // player reads them as text.
        Assert.Equal(("支付失败：<\u200Bb>余额不足<\u200B/b>", Color.red), _a.Dialogs.Toasts[^1]);
    }

    /// <summary>
    /// The result is looked at before the data. With "0" the data decides, so "true" quits and
    /// "false" stays; "1" quits without any data, and "3" stays even though its data says "true".
    /// </summary>
    [Theory]
    [InlineData("{\"result\":\"0\",\"data\":\"false\"}", false)]
    [InlineData("{\"result\":\"0\",\"data\":\"true\"}", true)]
    [InlineData("{\"result\":\"1\"}", true)]
    [InlineData("{\"result\":\"3\",\"data\":\"true\"}", false)]
    public void The_exit_goes_to_the_aggregator_and_its_answer_decides_the_quit(string answer, bool quits)
    {
        C.Boot();
        C.Sdk.Exit();
        // Exit only asks the aggregator and names "OnExit" for the reply; the quit itself depends
        // on the answer sent next.
        Assert.Equal(new object?[] { ActivityPointer, Object, "OnExit" }, Of("Exit").Single().Args);
        _a.Answer("OnExit", answer);
        _a.W.T.Frames(2);
        Assert.Equal(quits, _a.W.T.App.QuitRequested);
    }

    [Fact]
    public void A_failure_taking_the_activity_is_logged_and_a_payment_then_takes_its_indicator_down()
    {
        // The sign-in and the new role come before the failure is switched on, so that only the
        // later calls run into it.
        SignIn();
        _a.EnterGame();
        _a.CreateRole("断侠");
        _a.Native.ActivityFailure = new InvalidOperationException("player gone");
        // Counts the reports already handed over, so the end of the test can show that the
        // level-up added none.
        var reports = Of("SetData").Count;

        GameGlobal.GameNet.ShopBuy(3800, 1);
        _a.W.Until(() => C.LogText.Contains("aggregator pay: player gone"), "the failed pay call");
        // The indicator may still be up when the log line appears; these frames let it come down
        // before the check.
        _a.W.T.Frames(20);
        Assert.False(_a.Dialogs.WaitShown);
        Assert.Empty(Of("Pay"));
        // The order still reached the bus.
        Assert.Contains(_a.AnalyticsCalls, c => c.StartsWith("ChargeRequest(", StringComparison.Ordinal));

        // The level-up and the exit fail in the same way as the payment; each must end in a log
        // line and not in an exception that reaches the game.
        _a.LevelUpByTask(3800);
        C.Sdk.Exit();
        Assert.Equal(reports, Of("SetData").Count);
        Assert.Contains("aggregator levelup: player gone", C.LogText);
        Assert.Contains("aggregator exit: player gone", C.LogText);
        // An exit that could not be passed on brings no answer, and without one the game keeps
        // running.
        Assert.False(_a.W.T.App.QuitRequested);
    }
}
