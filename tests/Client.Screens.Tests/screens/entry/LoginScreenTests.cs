/*
 * Plays the account side of the login screen through a LoginRig: a test scripts service replies
 * where it needs them, boots, types and presses, then compares toasts, shown panels, saved values
 * and the frames the service received. xUnit builds a new instance for each case, so a case has
 * its own rig, which Dispose ends. Replies are scripted per message id with Http.LoginRule, which
 * has to happen before the step that sends the request: before Boot for channel information,
 * before LogIn for a login. The failure tests share AssertNothingRemembered, which expects to be
 * called with the account panel open.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Entry;

/// <summary>The login screen's panels, account login and registration, played through its widgets against the local services.</summary>
[Collection(Collections.World)]
public sealed class LoginScreenTests : IDisposable
{
    private readonly LoginRig _r = new();
    public void Dispose() => _r.Dispose();

    private const int Chooser = UILogin.IdChooser, Account = UILogin.IdAccPanel, Register = UILogin.IdRegPanel,
        Back = UILogin.IdBack, PhoneAuto = UILogin.IdPhoneAuto;

    /// <summary>
    /// Filters what the service received, not what the client meant to send, so an empty result
    /// proves that no such request arrived. A caller must first wait until no call is under way.
    /// </summary>
    private int[] LoginFrames(int msgId) => _r.Http.LoginFrames.Where(f => f.MsgId == msgId).Select(f => f.MsgId).ToArray();

    /// <summary>
    /// Only an int counts as a type: null and "nonsense" behave like -1 and leave the chooser up.
    /// Type 1 also shows the chooser but starts the channel login, unless the service closed it,
    /// which hides its button too. An int with no panel of its own, such as 100, shows none.
    /// </summary>
    [Theory]
    [InlineData(null, 0, new[] { Chooser }, true, false)]
    [InlineData(-1, 0, new[] { Chooser }, true, false)]
    [InlineData("nonsense", 0, new[] { Chooser }, true, false)]
    [InlineData(0, 0, new[] { Back, PhoneAuto }, true, false)]
    [InlineData(1, 0, new[] { Chooser }, true, true)]
    [InlineData(1, 1, new[] { Chooser }, false, false)]
    [InlineData(2, 0, new[] { Account, Back }, true, false)]
    [InlineData(100, 0, new int[0], true, false)]
    public void Each_login_type_shows_its_panel_and_type_1_starts_the_channel_login_unless_closed(object? type, int close3rd, int[] panels, bool wxShown, bool channelLogin)
    {
        // Set before Boot, so that the rule is already in force for a channel information request
        // made while the client starts.
        if (close3rd == 1)
            _r.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(new S2c_ChannelInfo { Version = LocalServices.Version, Close3rdLogin = 1 }.Pack()));
        _r.Boot();
        // Boot has already brought up the login, so this opens it again with the type as an
        // argument.
        _r.Ui.Open<UILogin>(null, ("loginType", type));
        // ShownPanels returns ids in the fixed order of its own array, so expected arrays must
        // follow it: Account before Back, Back before PhoneAuto.
        Assert.Equal(panels, _r.ShownPanels());
        // ActiveSelf reads the button's own flag. For types 0, 2 and 100 the chooser around it is
        // hidden, and ActiveInHierarchy would be false whatever the flag says.
        Assert.Equal(wxShown, _r.Part(Chooser, "btn_wxLoginMode").ActiveSelf);
        Assert.Equal(channelLogin, _r.Trace.Steps.Contains("sdk Login()"));
        Assert.Equal(LocalServices.Version, UiDriver.Text(_r.Element(_r.Login, UILogin.IdVersion)));
        Assert.Equal(type is int t ? t : -1, _r.Login.LoginType);
    }

    [Fact]
    public void The_chooser_leads_to_each_panel_and_back_and_its_channel_button_starts_the_channel_login()
    {
        _r.Boot();
        Assert.Equal(new[] { Chooser }, _r.ShownPanels());
        _r.Press(Chooser, "btn_wxLoginMode");
        Assert.Contains("sdk Login()", _r.Trace.Steps);
        _r.Press(Chooser, "btn_phoneLoginMode");
        Assert.Equal(new[] { Back, PhoneAuto }, _r.ShownPanels());
        _r.Ui.Click(_r.Element(_r.Login, Back));
        _r.Press(Chooser, "btn_accLoginMode");
        Assert.Equal(new[] { Account, Back }, _r.ShownPanels());
        _r.Press(Account, "btn_register");
        Assert.Equal(new[] { Register, Back }, _r.ShownPanels());
        _r.Press(Register, "btn_cancel");
        Assert.Equal(new[] { Account, Back }, _r.ShownPanels());
        _r.Ui.Click(_r.Element(_r.Login, Back));
        Assert.Equal(new[] { Chooser }, _r.ShownPanels());
    }

    /// <summary>
    /// The order is account present, characters, length, then password present and length. Rows
    /// with two faults pin it: "ab c" with no password is told about its characters. Lengths 5 and
    /// 17 are refused here, while 6 and 16 pass in the theory below.
    /// </summary>
    [Theory]
    [InlineData("", "return123", "请输入账号")]
    [InlineData("old hero1", "return123", "账号有非法字符，请重新输入")]   // before the length
    [InlineData("ab c", "", "账号有非法字符，请重新输入")]
    [InlineData("abcde", "return123", "账号长度不合法，请重新输入")]
    [InlineData("abcdefghijklmnopq", "return123", "账号长度不合法，请重新输入")]
    [InlineData("侠客", "return123", "账号长度不合法，请重新输入")]       // two ideographs are two units
    [InlineData("oldhero1", "", "请输入密码")]
    [InlineData("oldhero1", "12345", "密码长度不合法，请重新输入")]
    [InlineData("oldhero1", "12345678901234567", "密码长度不合法，请重新输入")]
    public void Account_checks_refuse_in_order_with_a_red_toast_and_send_nothing(string account, string password, string toast)
    {
        _r.Boot();
        _r.LogIn(account, password);
        // LogIn waits only for the waiting indicator to be down, which is also true when a local
        // check stopped the login. The extra frames and UntilNoCall give a request sent by mistake
        // time to arrive, so the empty list below means something.
        _r.T.Frames(2);
        _r.UntilNoCall();
        Assert.Equal((toast, Color.red), Assert.Single(_r.Toasts));
        Assert.Empty(LoginFrames(C2s_Login.Id));
        Assert.Equal((account, password), (_r.Field(Account, "ipf_account").Text, _r.Field(Account, "ipf_password").Text));
    }

    [Theory]
    [InlineData("abcdef", "1234567890123456")]   // both at their bounds
    [InlineData("侠客abcd", "密码 with spaces!")]  // ideographs count one each; a password's characters are free
    [InlineData("~!@#$%^&*_+-=|:;", "123456")]
    public void Accounts_at_the_bounds_and_free_passwords_are_sent(string account, string password)
    {
        _r.Boot();
        _r.LogIn(account, password);
        // Single also proves that the login was sent just once.
        var sent = _r.Http.LoginFrames.Single(f => f.MsgId == C2s_Login.Id).ReadRequest<C2s_Login>();
        Assert.Equal((account, password, LocalServices.Sid), (sent.uname, sent.pwd, sent.sid));
        // This text answers the service's refusal of an unknown account, not a local check, so the
        // request made the whole round trip.
        Assert.Equal(("用户名或密码不正确", Color.red), Assert.Single(_r.Toasts));
    }

    /// <summary>
    /// Two outcomes are covered: a well-formed frame with a nonzero status gets the text for that
    /// status, and a broken or missing answer gets the general failure text. Fifteen bytes are one
    /// short of the 16 that stand before a packed message's body. The replies are factories, so
    /// each is built when the rule runs.
    /// </summary>
    public static TheoryData<string, Func<LoopHttpReply>, string> Failures => new()
    {
        { "status 3", () => LoopHttpReply.Frame(S2c_Login.Id, 3), "用户名或密码不正确" },
        { "undefined status", () => LoopHttpReply.Frame(S2c_Login.Id, 99), "未定义" },
        { "15 bytes", () => LoopHttpReply.Bytes(new byte[15]), GameGlobal.RequestFailedText },
        { "a body short of its fields", () => LoopHttpReply.Frame(S2c_Login.Id, 0, new byte[] { 7, 0, 0 }), GameGlobal.RequestFailedText },
        { "cut mid-body", () => new LoopHttpReply { Body = new S2c_Login { userId = 5, token = "t" }.Pack(), CloseMidBody = true }, GameGlobal.RequestFailedText },
        { "HTTP 500", () => LoopHttpReply.Error(500), GameGlobal.RequestFailedText },
        { "no answer", () => new LoopHttpReply { CloseWithoutAnswer = true }, GameGlobal.RequestFailedText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_login_shows_its_toast_and_remembers_nothing(string what, Func<LoopHttpReply> reply, string toast)
    {
        // A stored type lets AssertNothingRemembered see that a failed login leaves an earlier
        // choice alone. LogIn copes with either start, as it presses the chooser's button only
        // when the chooser shows.
        _r.T.Settings.SetInt("loginType", 2);
        _r.Boot();
        _r.Http.LoginRule(S2c_Login.Id, _ => reply());
        _r.LogIn("oldhero1", "return123");
        _r.T.Frames(2);
        // Assert.True is used for its message: it names the failing case, which Assert.Single
        // would not.
        Assert.True(_r.Toasts.Count == 1, what);
        Assert.Equal((toast, Color.red), _r.Toasts[0]);
        AssertNothingRemembered();
    }

    [Fact]
    public void A_refused_connection_shows_the_failure_toast()
    {
        _r.Boot();
        // Replaced after Boot, so the start still reaches the local service and only the login
        // meets a port where nothing listens.
        GameGlobal.LoginUrl = "http://127.0.0.1:" + LoopGameServer.UnusedPort() + LoopHttpService.LoginPath;
        _r.LogIn("oldhero1", "return123");
        _r.T.Frames(2);
        Assert.Equal((GameGlobal.RequestFailedText, Color.red), Assert.Single(_r.Toasts));
        AssertNothingRemembered();
    }

    [Fact]
    public void A_closed_account_is_told_in_a_box_with_the_reason_and_nothing_is_remembered()
    {
        _r.Boot();
        // The reply has status 0 and a user id, so only isClose tells the client to stop. The id 5
        // must not end up in GameModel.UserId.
        _r.Http.LoginRule(S2c_Login.Id, _ => LoopHttpReply.Bytes(new S2c_Login { userId = 5, isClose = true, reason = "账号已封停" }.Pack()));
        _r.LogIn("oldhero1", "return123");
        var box = _r.W.UntilBox();
        Assert.Equal(("提示", "账号已封停", "确定"), (box.Title, box.Content, Assert.Single(box.Buttons)));
        _r.W.Dialogs.Press("确定");
        Assert.Null(_r.W.Dialogs.LastBox);
        AssertNothingRemembered();
    }

    private void AssertNothingRemembered()
    {
        Assert.Equal(0, GameModel.UserId);
        Assert.False(SaveHelper.HasKey("un"));
        Assert.False(SaveHelper.HasKey("pwd"));
        // Only the test that stores type 2 beforehand has the key, and there the 2 must survive.
        // Elsewhere the key must be absent, and the default -1 is read.
        Assert.Equal(_r.T.Settings.Has("loginType") ? 2 : -1, SaveHelper.GetInt("loginType", -1));
        // No game information was asked for, so the client did not go on towards the server
        // choice.
        Assert.DoesNotContain(_r.Http.LoginFrames, f => f.MsgId == C2s_GameInfo.Id);
        Assert.Equal(new[] { Account, Back }, _r.ShownPanels());
    }

    /// <summary>
    /// Each row passes the checks before the one it breaks: account present, characters, length,
    /// password present, length, confirmation present, both equal. With both passwords empty, the
    /// missing password is named before the missing confirmation.
    /// </summary>
    [Theory]
    [InlineData("", "abcdef", "abcdef", "请输入账号")]
    [InlineData("new hero", "abcdef", "abcdef", "账号有非法字符，请重新输入")]
    [InlineData("abc", "abcdef", "abcdef", "账号长度不合法，请重新输入")]
    [InlineData("newhero9", "", "", "请输入密码")]
    [InlineData("newhero9", "abc", "abc", "密码长度不合法，请重新输入")]
    [InlineData("newhero9", "abcdef", "", "请输入确认密码")]
    [InlineData("newhero9", "abcdef", "abcdeg", "两次密码输入不一致")]
    public void Registration_checks_refuse_in_order_and_keep_what_was_typed(string account, string password, string confirm, string toast)
    {
        _r.Boot();
        _r.Press(Chooser, "btn_accLoginMode");
        _r.Press(Account, "btn_register");
        _r.Type(Register, "ipf_account", account);
        _r.Type(Register, "ipf_password", password);
        _r.Type(Register, "ipf_passwordComfirm", confirm);
        _r.Press(Register, "btn_confirm");
        // A refusal brings no answer to wait for, so frames are stepped and open calls drained
        // before the service's frames are counted.
        _r.T.Frames(2);
        _r.UntilNoCall();
        Assert.Equal((toast, Color.red), Assert.Single(_r.Toasts));
        Assert.Empty(LoginFrames(C2s_Regist.Id));
        Assert.Equal(new[] { account, password, confirm },
            new[] { "ipf_account", "ipf_password", "ipf_passwordComfirm" }.Select(n => _r.Field(Register, n).Text));
    }

    [Fact]
    public void Registration_remembers_the_account_shows_it_masked_on_the_account_panel_and_does_not_log_in()
    {
        _r.Boot();
        _r.Press(Chooser, "btn_accLoginMode");
        _r.Press(Account, "btn_register");
        Assert.All(new[] { "ipf_account", "ipf_password", "ipf_passwordComfirm" }, n => Assert.Equal("", _r.Field(Register, n).Text));
        _r.Type(Register, "ipf_account", "侠客newbie");
        _r.Type(Register, "ipf_password", "s3cret!pw");
        _r.Type(Register, "ipf_passwordComfirm", "s3cret!pw");
        _r.Press(Register, "btn_confirm");
        _r.UntilAnswered();

        var sent = _r.Http.LoginFrames.Single(f => f.MsgId == C2s_Regist.Id).ReadRequest<C2s_Regist>();
        Assert.Equal(("侠客newbie", "s3cret!pw", LocalServices.Sid, "android"), (sent.userName, sent.password, sent.sid, sent.os));
        Assert.Equal(new[] { Account, Back }, _r.ShownPanels());
        Assert.Equal(("侠客newbie", "s3cret!pw"), (_r.Field(Account, "ipf_account").Text, _r.Field(Account, "ipf_password").Text));
        // Text holds what was typed, while the text component holds what is drawn: nine stars for
        // the nine characters of "s3cret!pw".
        Assert.Equal("*********", _r.Field(Account, "ipf_password").TextComponent!.Text);
        // The name is read back through SaveHelper, but the password must lie in the secret store
        // and, as the next line checks, not in the plain settings.
        Assert.Equal(("侠客newbie", "s3cret!pw"), (SaveHelper.UserName, _r.T.Secrets.Get("pwd")));
        Assert.False(_r.T.Settings.Has("pwd"));
        Assert.Empty(_r.Toasts);
        // Drained first, so that a login sent on its own after the registration would have reached
        // the service and be seen here.
        _r.UntilNoCall();
        Assert.Empty(LoginFrames(C2s_Login.Id));
        Assert.Equal(0, GameModel.UserId);
        Assert.DoesNotContain(_r.T.Log.Lines, l => l.Text.Contains("s3cret", StringComparison.Ordinal));

        // The same name again is refused with the service's status; the new account logs in.
        _r.Press(Account, "btn_register");
        _r.Type(Register, "ipf_account", "侠客newbie");
        _r.Type(Register, "ipf_password", "another1");
        _r.Type(Register, "ipf_passwordComfirm", "another1");
        _r.Press(Register, "btn_confirm");
        _r.UntilAnswered();
        _r.T.Frames(2);
        // Single holds because the successful registration raised no toast, so this refusal is the
        // first one.
        Assert.Equal(("用户名已经存在", Color.red), Assert.Single(_r.Toasts));
        // The refused attempt used "another1", which must not replace the saved password. The
        // login below works only with the first one.
        Assert.Equal(("侠客newbie", "s3cret!pw"), (SaveHelper.UserName, SaveHelper.Password));
        _r.Press(Register, "btn_cancel");
        Assert.Equal("s3cret!pw", _r.Field(Account, "ipf_password").Text);
        _r.Press(Account, "btn_login");
        _r.Until(() => _r.Login.ServerChoiceOpen, "the enter-game panel");
        // Type 2 is the value that opens the account panel at the next start.
        Assert.Equal(2, SaveHelper.GetInt("loginType", -1));
    }
}
