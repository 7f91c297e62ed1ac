using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Sdk;

/// <summary>The WeChat channel's login against WeChat's loopback stand-in and the local login service.</summary>
[Collection(Collections.World)]
public sealed class SdkAndroidTests : IDisposable
{
    private readonly ChannelRoad _c = new((int)EChannel.android);

    public void Dispose() => _c.Dispose();

    private LoopWeChat WeChat => _c.WeChat;
    private ICredentialStore Secrets => _c.W.T.Secrets;
    /// <summary>
    /// Counts the requests since the start of the test, so 0 proves that remembered tokens were
    /// enough.
    /// </summary>
    private int NativeLogins => _c.Native.Calls.Count(c => c.Method == "Login");

    /// <summary>
    /// Reads the store at each use; keep the value in a variable to compare the tokens before and
    /// after a step.
    /// </summary>
    private (string OpenId, string Access, string Refresh) Tokens
        => (Secrets.Get(SdkAndroid.OpenIdKey), Secrets.Get(SdkAndroid.AccessTokenKey), Secrets.Get(SdkAndroid.RefreshTokenKey));

    /// <summary>
    /// Waits for the enter-game panel, then checks who was signed in. Single makes a second channel
    /// login fail the test, and the token the service hears is expected as the access token, a
    /// comma and the open id.
    /// </summary>
    private void SignedIn()
    {
        _c.Settle(() => ChannelRoad.Login.ServerChoiceOpen, "the enter-game panel");
        var heard = _c.Services.ChannelLogins.Single();
        var (openId, access, _) = Tokens;
        Assert.Equal((WeChat.Player.UnionId, access + "," + openId, (int)EChannel.android), (heard.sUserId, heard.token, heard.sid));
        Assert.Equal((WeChat.Player.Nickname, WeChat.Player.UnionId, "local"), (_c.Sdk.GetSParam("nickname"), _c.Sdk.GetSParam("userid"), _c.Sdk.GetSParam("channel")));
        Assert.Empty(_c.Red);
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Empty(WeChat.Problems);
        Assert.Empty(_c.Services.Http.Problems);
    }

    /// <summary>
    /// Looks through the whole log so far, so call it after the steps that could have written a
    /// token.
    /// </summary>
    private void NoSecretLogged()
    {
        var (_, access, refresh) = Tokens;
        // Empty values are left out because every string contains the empty string, which would
        // fail the check whenever a token is not stored.
        foreach (var secret in new[] { access, refresh, LoopWeChat.AppSecret, LocalServices.AnalyticsAppKey }.Where(s => s.Length > 0))
            Assert.DoesNotContain(_c.LogText, l => l.Contains(secret, StringComparison.Ordinal));
        // A log line may name a WeChat path but not its query, since the query is where the app
        // secret, code and tokens travel.
        Assert.DoesNotContain(_c.LogText, l => l.Contains("/sns/", StringComparison.Ordinal) && l.Contains('?', StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_start_asks_the_WeChat_app_for_a_code_exchanges_it_reads_the_profile_and_signs_in()
    {
        // Filled by the callback when the native login asks for a code, so it stays empty until
        // Login runs below.
        var code = "";
        // A code with characters a query must escape reaches WeChat as it was.
        _c.CodeOnLogin(() => code = WeChat.CodeFor(WeChat.Player, "0a1B+c/d=e&f%g")).Boot();
        // Single also proves that booting alone does not open the WeChat app: Init is the only
        // native call until Login.
        var init = _c.Native.Calls.Single();
        Assert.Equal("Init", init.Method);
        Assert.Equal(new object?[] { "__SdkAndroid", "OnLogin", "OnPay", LoopWeChat.AppId }, init.Args);
        Assert.Equal(new[] { $"Start({LocalServices.AnalyticsAppKey}, android)" }, _c.Analytics.Calls.Select(c => c.ToString()));

        _c.Sdk.Login();
        // Nothing remembered: straight to the WeChat app, with the indicator down while it is in front.
        Assert.Equal(1, NativeLogins);
        Assert.False(_c.Dialogs.WaitShown);
        SignedIn();

        Assert.Equal(new[] { LoopWeChat.CodeToTokenPath, LoopWeChat.UserInfoPath }, _c.WeChatPaths);
        var exchange = WeChat.Calls[0];
        // The keys are compared in order, so a parameter that is added, dropped or moved fails
        // here.
        Assert.Equal(new[] { "appid", "secret", "code", "grant_type" }, exchange.Query.Select(f => f.Key));
        Assert.Equal((LoopWeChat.AppId, code), (exchange.Field("appid"), exchange.Field("code")));
        // The app secret may go out with the code exchange only; the later calls are checked to be
        // without it.
        Assert.DoesNotContain(WeChat.Calls.Skip(1), c => c.Query.Any(f => f.Key == "secret"));
        // The tokens live in the protected storage only.
        Assert.Equal(WeChat.Player.OpenId, Tokens.OpenId);
        // The stored access token and open id must belong together for WeChat's double, not merely
        // be present.
        Assert.NotNull(WeChat.UserOf(Tokens.Access, Tokens.OpenId));
        Assert.DoesNotContain(_c.W.T.Settings.Saved.Keys, k => k.StartsWith("wx_", StringComparison.Ordinal));
        // The log gives the length of the code and, as the next check shows, not the code itself.
        Assert.Contains("code =" + code.Length + " characters", _c.LogText);
        Assert.DoesNotContain(_c.LogText, l => l.Contains(code, StringComparison.Ordinal));
        NoSecretLogged();

        // A second start with another key and channel is ignored: the count of analytics calls
        // stays at one.
        TDManager.OnStart("FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", "google");
        Assert.Single(_c.Analytics.Calls);
    }

    /// <summary>
    /// Each row sets WeChat's answers and gives the calls they must lead to. In the third, the
    /// check and then the refresh are refused, so one native code is requested and exchanged before
    /// the profile is read: "auth refresh_token access_token userinfo" with 1 request.
    /// </summary>
    public static TheoryData<bool, LoopWeChatAnswer, LoopWeChatAnswer, LoopWeChatAnswer, string, int> Starts => new()
    {
        // remembered tokens, check, refresh, profile, the paths asked, native code requests
        { true, LoopWeChatAnswer.Good, LoopWeChatAnswer.Good, LoopWeChatAnswer.Good, "auth userinfo", 0 },
        { true, LoopWeChatAnswer.Refused, LoopWeChatAnswer.Good, LoopWeChatAnswer.Good, "auth refresh_token userinfo", 0 },
        { true, LoopWeChatAnswer.Refused, LoopWeChatAnswer.Refused, LoopWeChatAnswer.Good, "auth refresh_token access_token userinfo", 1 },
        // A refused profile starts the login over once.
        { true, LoopWeChatAnswer.Good, LoopWeChatAnswer.Good, LoopWeChatAnswer.RefusedOnce, "auth userinfo auth userinfo", 0 },
        // An empty code makes the native side ask the WeChat app again at once.
        { false, LoopWeChatAnswer.Good, LoopWeChatAnswer.Good, LoopWeChatAnswer.Good, "access_token userinfo", 2 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_later_start_uses_the_remembered_tokens_refreshing_them_or_asking_a_new_code_when_WeChat_refuses(
        bool remembered, LoopWeChatAnswer check, LoopWeChatAnswer refresh, LoopWeChatAnswer profile, string paths, int codes)
    {
        // Tokens have to be stored before Login looks for them; the pair is kept as access and
        // refresh token for the comparisons below.
        var old = remembered ? _c.Remembered() : default;
        var answers = 0;
        // Only the first answer of a start without tokens is empty. In the last row the first
        // request gets "" and the second a real code, which makes the two native logins expected
        // there.
        _c.CodeOnLogin(() => answers++ == 0 && !remembered ? "" : WeChat.CodeFor(WeChat.Player)).Boot();
        (WeChat.TokenCheck, WeChat.TokenRefresh, WeChat.Profile) = (check, refresh, profile);

        _c.Sdk.Login();
        SignedIn();

        // Keeps the part of each path after its last slash, so a path ending in "/auth" is
        // compared as "auth".
        Assert.Equal(paths, string.Join(" ", _c.WeChatPaths.Select(p => p[(p.LastIndexOf('/') + 1)..])));
        Assert.Equal(codes, NativeLogins);
        var tokens = Tokens;
        // Tokens that pass the check at once must stay untouched. The exact match leaves out the
        // row whose profile is refused once, as its paths read "auth userinfo auth userinfo".
        if (remembered && paths == "auth userinfo") Assert.Equal(old, (tokens.Access, tokens.Refresh));
        // Covers the good and the refused refresh alike: the old refresh token must have been
        // sent, and in both cases the login ends with a new access token, from the refresh or from
        // the code exchange.
        if (paths.Contains("refresh_token", StringComparison.Ordinal))
        {
            var asked = WeChat.Calls.First(c => c.Path == LoopWeChat.RefreshTokenPath);
            Assert.Equal((LoopWeChat.AppId, old.Refresh), (asked.Field("appid"), asked.Field("refresh_token")));
            Assert.NotEqual(old.Access, tokens.Access);
        }
        NoSecretLogged();
    }

    /// <summary>
    /// The start of the name picks the road: names beginning with "code" run without stored tokens
    /// and go through the native code, the others begin with remembered ones. An empty toast
    /// selects the looser checks at the end of the test.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        // what goes wrong, the red toast ("" an error text that names no address)
        { "code refused", "invalid credential" },
        { "code exchange not JSON", GameGlobal.RequestFailedText },
        { "check not JSON", GameGlobal.RequestFailedText },
        { "profile refused twice", "invalid credential" },
        { "profile without unionid", GameGlobal.RequestFailedText },
        { "refresh without openid", GameGlobal.RequestFailedText },
        { "WeChat unreachable", "" },
        { "code refused in markup", "<\u200Bcolor=red>坏<\u200B/color>" },
        { "code exchange not UTF-8", GameGlobal.RequestFailedText },
        { "profile with a lone surrogate", GameGlobal.RequestFailedText },
        { "refresh with a token past its bound", GameGlobal.RequestFailedText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_refused_or_unreadable_WeChat_reply_ends_the_login_in_red_before_any_channel_login(string failure, string toast)
    {
        var remembered = !failure.StartsWith("code", StringComparison.Ordinal);
        var before = remembered ? _c.Remembered() : default;
        // The build text is changed before Boot so that the game starts with a WeChat host at
        // which no service is expected to listen.
        if (failure == "WeChat unreachable")
            _c.W.T.Resources.PutText(BuildSettings.ResourceName, _c.Services.BuildText().Replace(WeChat.Host, "http://127.0.0.1:1", StringComparison.Ordinal));
        _c.CodeOnLogin().Boot();
        var http = _c.Services.Http;
        switch (failure)
        {
            case "code refused": WeChat.CodeExchange = LoopWeChatAnswer.Refused; break;
            case "code exchange not JSON": WeChat.CodeExchange = LoopWeChatAnswer.NotJson; break;
            // The message reaches the screen with a zero-width space after each "<", so its tags
            // are shown as text and do not colour the toast.
            case "code refused in markup": http.Route(LoopWeChat.CodeToTokenPath, _ => LoopHttpReply.Json("{\"errcode\":40029,\"errmsg\":\"<color=red>坏</color>\"}")); break;
            case "code exchange not UTF-8":
                // "~" stands for a byte that no UTF-8 text holds.
                http.Route(LoopWeChat.CodeToTokenPath, _ => LoopHttpReply.Bytes([.. "{\"openid\":\"o~\",\"access_token\":\"a\",\"refresh_token\":\"r\"}"u8.ToArray().Select(b => b == (byte)'~' ? (byte)0xff : b)]));
                break;
            case "profile with a lone surrogate":
                // The escape is well-formed JSON, but half of a surrogate pair is no character, so
                // the reply has to count as unreadable.
                http.Route(LoopWeChat.UserInfoPath, _ => LoopHttpReply.Json("{\"openid\":\"o\",\"nickname\":\"\\ud800\",\"unionid\":\"u\"}"));
                break;
            case "refresh with a token past its bound":
                // A good check would end the token road before any refresh, so it is refused here
                // to make the oversized reply be asked for.
                WeChat.TokenCheck = LoopWeChatAnswer.Refused;
                http.Route(LoopWeChat.RefreshTokenPath, _ => LoopHttpReply.Json("{\"openid\":\"o\",\"access_token\":\"" + new string('A', 5000) + "\",\"refresh_token\":\"r\"}"));
                break;
            case "check not JSON": WeChat.TokenCheck = LoopWeChatAnswer.NotJson; break;
            case "profile refused twice": WeChat.Profile = LoopWeChatAnswer.Refused; break;
            case "profile without unionid":
                http.Route(LoopWeChat.UserInfoPath, _ => LoopHttpReply.Json("{\"openid\":\"" + WeChat.Player.OpenId + "\",\"nickname\":\"n\",\"unionid\":null}"));
                break;
            case "refresh without openid":
                // Refused so that the refresh is reached; the new tokens in its reply must not be
                // stored, because the open id is missing.
                WeChat.TokenCheck = LoopWeChatAnswer.Refused;
                http.Route(LoopWeChat.RefreshTokenPath, _ => LoopHttpReply.Json("{\"access_token\":\"AT-new\",\"refresh_token\":\"RT-new\"}"));
                break;
        }

        _c.Sdk.Login();
        _c.Settle(() => _c.Red.Count > 0, "the failure");
        // Gives a second toast or a late channel login time to appear, which the Single and Empty
        // checks below would then catch.
        _c.W.T.Frames(30);

        var red = Assert.Single(_c.Red).Text;
        if (toast.Length > 0) Assert.Equal(toast, red);
        else
        {
            // The exact error text is not fixed here, so the test only demands that it is not
            // empty and names neither the host nor the path.
            Assert.DoesNotContain("127.0.0.1", red, StringComparison.Ordinal);
            Assert.DoesNotContain("/sns/", red, StringComparison.Ordinal);
            Assert.NotEqual("", red);
        }
        Assert.False(_c.Dialogs.WaitShown);
        Assert.Empty(_c.Services.ChannelLogins);
        Assert.False(ChannelRoad.Login.ServerChoiceOpen);
        // The login starts over once after a refused profile, so the same two calls appear twice
        // and the second refusal ends it.
        if (failure == "profile refused twice") Assert.Equal(new[] { LoopWeChat.AuthTokenPath, LoopWeChat.UserInfoPath, LoopWeChat.AuthTokenPath, LoopWeChat.UserInfoPath }, _c.WeChatPaths);
        // Tokens change only with a whole good reply.
        if (remembered) Assert.Equal(before, (Tokens.Access, Tokens.Refresh));
        NoSecretLogged();
    }

    [Fact]
    public void A_channel_login_answered_after_the_login_indicator_timed_out_is_dropped()
    {
        // With tokens stored, Login needs no native code, which is why this test scripts no native
        // answer.
        _c.Remembered();
        _c.Boot();
        var http = _c.Services.Http;
        // The reply is held back until ReleaseHeld, so the test decides that it arrives after the
        // time-out.
        http.LoginRule(S2c_SLogin.Id, _ => new LoopHttpReply { Hold = true, Body = new S2c_SLogin { userId = 60001, token = "late" }.Pack() });

        var clock = _c.W.T.World.Clock;
        var shownAt = clock.Time;
        _c.Sdk.Login();
        _c.W.Until(() => http.LoginFrames.Any(f => f.MsgId == C2s_SLogin.Id), "the channel login request");
        // The indicator went up at the login, before the channel login started: its time-out ends the login. The
        // frames go back to back, so the held call's own time-out, in real time, does not come first.
        _c.W.T.StepUntil(() => _c.Dialogs.Toasts.Contains((UIWait.TimeOutText, Color.red)), 600, "the indicator's time-out");
        // Measured on the game clock from just before Login, so the 15 seconds include the WeChat
        // calls made ahead of the channel login.
        Assert.Equal(15, clock.Time - shownAt, tolerance: 0.04);
        http.ReleaseHeld();
        // A dropped reply leaves nothing on the screen to wait for, so the condition holds from
        // the start and the log line below is the evidence.
        _c.Settle(() => true, "the late reply");

        Assert.Contains("channel login arrived after its wait timed out, dropped", _c.LogText);
        // The late reply must leave no trace: no game info is asked for and no nickname is kept.
        Assert.DoesNotContain(http.LoginFrames, f => f.MsgId == C2s_GameInfo.Id);
        Assert.Null(_c.Sdk.GetSParam("nickname"));
        // The fallback 7 would come back if the key were missing, so -1 shows that this value is
        // really stored.
        Assert.Equal(-1, SaveHelper.GetInt(SdkBase.LoginTypeKey, 7));
    }

    [Fact]
    public void The_back_key_asks_to_quit_a_logout_forgets_the_login_type_and_keeps_the_tokens()
    {
        _c.CodeOnLogin().Boot().WeChatLogin();
        var tokens = Tokens;
        // Set to 1 first, so that the -1 read later can only come from the logout.
        SaveHelper.SetInt(SdkBase.LoginTypeKey, 1);

        _c.BackKeyAsksToQuit();
        // Asking is not quitting: the question alone must not request the quit.
        Assert.False(_c.W.T.App.QuitRequested);

        _c.Sdk.Logout();
        _c.W.T.Frames(3);
        Assert.Equal(-1, SaveHelper.GetInt(SdkBase.LoginTypeKey, 7));
        // The tokens outlive the logout, so the next login can use them without a new code.
        Assert.Equal(tokens, Tokens);
        Assert.True(Tests.Map.MapRoad.Shown<UILogin>());

        // The native side's answer after a payment is shown as it comes.
        _c.Native.Answer("__SdkAndroid", "OnPay", "支付完成");
        _c.W.T.Frames(2);
        Assert.Equal(("支付完成", Color.white), _c.Dialogs.Toasts[^1]);
    }
}
