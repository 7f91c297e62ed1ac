/*
 * Covers the phone login: the local checks as a pure function, then the code panel, its cooldown,
 * the password setting and the quick panel, all played through a LoginRig. The code panel sends up
 * to three requests: one for a code, one that sets the password and one that logs in, the last
 * only if the password was accepted. The quick panel sends only the login. Tests script a refusal
 * or a broken answer for one of these and look at the panel, toast, cooldown and saved values that
 * follow.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Entry;

/// <summary>The phone road of the login screen, played through its widgets against the local login service.</summary>
[Collection(Collections.World)]
public sealed class PhoneLoginTests : IDisposable
{
    private LoginRig? _rig;
    /// <summary>
    /// Built on first use, so the theory that only calls the static check starts no client. The
    /// restart test puts a second rig into the same field, and Dispose ends whichever is there.
    /// </summary>
    private LoginRig _r => _rig ??= new LoginRig();
    public void Dispose() => _rig?.Dispose();

    private const int Code = UILogin.IdPhonePanel, Quick = UILogin.IdPhoneAuto;
    private string Reget => _r.Part(Code, "txt_reget").GetComponent<UiText>()!.Text;

    /// <summary>
    /// The order is number, code, password present, password length, confirmation present, both
    /// equal. A number is eleven ASCII digits starting with 1: the rows with a trailing line break
    /// and with the Arabic-Indic digit U+0661 catch a loose end-of-line match or a Unicode digit
    /// test. The 17-digit password with "x" shows that length comes before equality.
    /// </summary>
    [Theory]
    [InlineData("13800138000", "2468", "secret1", "secret1", null)]
    [InlineData("1380013800", "2468", "secret1", "secret1", "无效的手机号")]
    [InlineData("138001380000", "2468", "secret1", "secret1", "无效的手机号")]
    [InlineData("23800138000", "2468", "secret1", "secret1", "无效的手机号")]
    [InlineData("1380013800a", "2468", "secret1", "secret1", "无效的手机号")]
    [InlineData("13800138000\n", "2468", "secret1", "secret1", "无效的手机号")]
    [InlineData("1380013800\u0661", "2468", "secret1", "secret1", "无效的手机号")]
    [InlineData("13800138000", "246", "", "", "验证码错误")]
    [InlineData("13800138000", "24680", "", "", "验证码错误")]
    [InlineData("13800138000", "24a8", "", "", "验证码错误")]
    [InlineData("13800138000", "2468", "", "", "请输入密码")]
    [InlineData("13800138000", "2468", "12345", "12345", "密码长度不合法，请重新输入")]
    [InlineData("13800138000", "2468", "12345678901234567", "x", "密码长度不合法，请重新输入")]
    [InlineData("13800138000", "2468", "secret1", "", "请输入确认密码")]
    [InlineData("13800138000", "2468", "secret1", "secret2", "两次密码输入不一致")]
    public void The_phone_checks_give_the_first_failing_text(string number, string code, string pwd, string again, string? refused)
        => Assert.Equal(refused, UILogin.CheckPhonePassword(number, code, pwd, again));

    [Fact]
    public void A_phone_player_gets_a_code_waits_out_the_cooldown_sets_a_password_and_logs_in()
    {
        _r.Boot();
        _r.Press(UILogin.IdChooser, "btn_phoneLoginMode");
        Assert.Equal(new[] { UILogin.IdBack, Quick }, _r.ShownPanels());
        _r.Press(Quick, "btn_changePhone");
        Assert.Equal(new[] { Code }, _r.ShownPanels());

        _r.Type(Code, "ipf_phoneNumber", "13800138000");
        _r.Press(Code, "btn_getCode");
        _r.UntilAnswered();
        Assert.Equal(("验证码已发出", Color.green), _r.Toasts[^1]);
        Assert.False(_r.Part(Code, "btn_getCode").ActiveSelf);
        Assert.Equal("请等待29秒后重新获取", Reget);
        // The text is rewritten on frames whose number is a multiple of 15; it reads 0 for the last two seconds.
        var clock = _r.T.World.Clock;
        var seen = new List<string>();
        // Ends when the cooldown hides the label. Visibility is tested again after the frame,
        // because that very frame may have hidden it, and the text is sampled only on the frames
        // that rewrite it.
        while (_r.Part(Code, "txt_reget").ActiveSelf)
        {
            _r.T.Frame();
            if (clock.FrameCount % 15 == 0 && _r.Part(Code, "txt_reget").ActiveSelf) seen.Add(Reget);
        }
        Assert.Equal("请等待0秒后重新获取", seen[^1]);
        Assert.Contains("请等待15秒后重新获取", seen);
        // A range from 0 to 0 means the timer stands at exactly zero, not below it.
        Assert.InRange(_r.Login.timer, 0, 0);
        Assert.True(_r.Part(Code, "btn_getCode").ActiveSelf);

        _r.Type(Code, "ipf_verifyCode", LocalServices.PhoneCodeSent);
        _r.Type(Code, "ipf_phonePwd", "secret1");
        _r.Type(Code, "ipf_phonePwdR", "secret1");
        _r.Press(Code, "btn_login");
        _r.Until(() => _r.Login.ServerChoiceOpen, "the enter-game panel");
        // Type 0 is the one that opens the quick panel at the next start. The password goes to the
        // secret store, not to the settings.
        Assert.Equal(("13800138000", "secret1", 0), (SaveHelper.GetString("phoneNumber", ""), _r.T.Secrets.Get("phonePassword"), SaveHelper.GetInt("loginType", -1)));
        Assert.False(_r.T.Settings.Has("phonePassword"));

        // Copied now, because the rig that owns these settings is disposed before they are used
        // again.
        var saved = _r.T.Settings.Saved.ToDictionary();
        // Neither the password nor its digest may appear among the plain settings.
        Assert.DoesNotContain(saved.Values, v => v is string t && (t.Contains("secret1", StringComparison.Ordinal) || t == BuildSettings.PhonePasswordHash("secret1")));
        var phones = _r.W.Services.Phones;
        var firstLogin = PhoneLogins().Single();
        // The login must send the same digest that set the password, or the service could not
        // match the two.
        Assert.Equal(firstLogin, Frames(C2s_PhonePwd.Id).Single().ReadRequest<C2s_PhonePwd>().pwd);

        // A restart of the client with the same stores, against a login service that kept the phone account.
        _rig!.Dispose();
        // The old rig goes first because screens are reached through the static Mgrs, which both
        // clients would share. From this assignment on, _r means the new client.
        _rig = new LoginRig();
        // The stores must be filled before Boot, since the login screen picks its panel and fills
        // its fields from them. Only int and string values are carried over.
        foreach (var (key, value) in saved)
        {
            if (value is int i) _r.T.Settings.SetInt(key, i);
            else if (value is string t) _r.T.Settings.SetString(key, t);
        }
        // The secret store is separate from the settings, so the copy above does not contain the
        // password.
        _r.T.Secrets.Set("phonePassword", "secret1");
        foreach (var (number, digest) in phones) _r.W.Services.KeepPhone(number, digest);
        _r.Boot();
        // The saved type 0 leads straight to the quick panel, without a press on the chooser.
        Assert.Equal(new[] { UILogin.IdBack, Quick }, _r.ShownPanels());
        Assert.Equal(("13800138000", "secret1"), (_r.Field(Quick, "ipf_phoneNum").Text, _r.Field(Quick, "ipf_phonePwd").Text));
        _r.Press(Quick, "btn_login");
        _r.Until(() => _r.Login.ServerChoiceOpen, "the enter-game panel again");
        // The same digest in the password setting and both logins.
        Assert.Equal(firstLogin, PhoneLogins().Single());
        Assert.Equal(BuildSettings.PhonePasswordHash("secret1"), firstLogin);
    }

    private string[] PhoneLogins() => Frames(C2s_PhoneLogin.Id).Select(f => f.ReadRequest<C2s_PhoneLogin>().pwd).ToArray();

    /// <summary>
    /// Goes through all requests and tries each body as one whole frame. A body that does not parse
    /// becomes null, and null never equals the id, so it drops out instead of failing the test.
    /// </summary>
    private PeerFrame[] Frames(int id) => _r.Http.Requests
        .Select(q => PeerFrames.TryReadWhole(q.Body, q.At, out var f, out _) ? f : null)
        .Where(f => f?.MsgId == id).Select(f => f!).ToArray();
    [Fact]
    public void The_sample_phone_logs_in_from_the_quick_panel_with_its_password_salted_by_the_build()
    {
        _r.Boot();
        _r.Press(UILogin.IdChooser, "btn_phoneLoginMode");
        _r.Type(Quick, "ipf_phoneNum", LocalServices.SamplePhone);
        _r.Type(Quick, "ipf_phonePwd", LocalServices.SamplePhonePassword);
        _r.Press(Quick, "btn_login");
        _r.Until(() => _r.Login.ServerChoiceOpen, "the enter-game panel");
        Assert.Equal(4, BuildSettings.PhonePasswordSalt.Length);
        Assert.All(BuildSettings.PhonePasswordSalt, c => Assert.InRange(c, 'a', 'z'));
        // Neither the salt nor the clear password may reach the log, even after a login that
        // worked.
        Assert.DoesNotContain(_r.T.Log.Lines, l => l.Text.Contains(BuildSettings.PhonePasswordSalt, StringComparison.Ordinal)
                                                   || l.Text.Contains(LocalServices.SamplePhonePassword, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_phone_login_goes_to_the_quick_panel_and_remembers_nothing()
    {
        _r.Boot();
        _r.Press(UILogin.IdChooser, "btn_phoneLoginMode");
        _r.Type(Quick, "ipf_phoneNum", "13900000000");
        _r.Press(Quick, "btn_login");
        _r.UntilAnswered();
        Assert.Equal((ErrorInfo.GetErrorInfo((int)ErrorType.USERNAME_OR_PWD_ERROR), Color.red), _r.Toasts[^1]);
        // Checked with Contains because only the quick panel's presence and the code panel's
        // absence matter here.
        Assert.Contains(Quick, _r.ShownPanels());
        Assert.DoesNotContain(Code, _r.ShownPanels());
        Assert.Equal("", SaveHelper.GetString("phoneNumber", ""));
    }

    private void OpenCodePanel()
    {
        _r.Boot();
        _r.Press(UILogin.IdChooser, "btn_phoneLoginMode");
        _r.Press(Quick, "btn_changePhone");
    }

    /// <summary>
    /// Fills all four fields each time, because a failed login may have emptied them. It returns
    /// once the answer is in, whether accepted or refused, and leaves the judgement to the caller.
    /// </summary>
    private void SetPasswordAndLogIn()
    {
        _r.Type(Code, "ipf_phoneNumber", "13800138000");
        _r.Type(Code, "ipf_verifyCode", LocalServices.PhoneCodeSent);
        _r.Type(Code, "ipf_phonePwd", "secret1");
        _r.Type(Code, "ipf_phonePwdR", "secret1");
        _r.Press(Code, "btn_login");
        _r.UntilAnswered();
    }

    [Fact]
    public void Refused_code_and_password_requests_start_nothing()
    {
        OpenCodePanel();
        // The number passes the local check, so the red text below can only come from the scripted
        // status 40.
        _r.Http.LoginRule(C2s_GetPhoneCode.Id, _ => LoopHttpReply.Frame(C2s_GetPhoneCode.Id, 40));
        _r.Type(Code, "ipf_phoneNumber", "13800138000");
        _r.Press(Code, "btn_getCode");
        _r.UntilAnswered();
        Assert.Equal(("无效的手机号", Color.red), _r.Toasts[^1]);
        Assert.True(_r.Part(Code, "btn_getCode").ActiveSelf);
        Assert.False(_r.Login.beginGetCodeTimer);

        _r.Http.LoginRule(C2s_PhonePwd.Id, _ => LoopHttpReply.Frame(C2s_PhonePwd.Id, 41));
        SetPasswordAndLogIn();
        Assert.Equal(("验证码错误", Color.red), _r.Toasts[^1]);
        // With the password refused, the login request that normally follows it must not be sent.
        Assert.Empty(PhoneLogins());
        Assert.Equal(new[] { Code }, _r.ShownPanels());
    }

    [Fact]
    public void A_failed_exchange_after_the_password_shows_the_code_panel_without_the_countdown_and_remembers_nothing()
    {
        OpenCodePanel();
        _r.Type(Code, "ipf_phoneNumber", "13800138000");
        _r.Press(Code, "btn_getCode");
        _r.UntilAnswered();
        // Taken as soon as the code request is answered, which is when the cooldown starts; its
        // length is measured from here.
        var codeSent = _r.T.World.Clock.Time;
        // Only the last request breaks: the password is still accepted, so the failure falls
        // between setting it and being logged in.
        _r.Http.LoginRule(C2s_PhoneLogin.Id, _ => LoopHttpReply.Error(500));
        SetPasswordAndLogIn();
        Assert.Equal((GameGlobal.RequestFailedText, Color.red), _r.Toasts[^1]);
        Assert.Equal(new[] { Code }, _r.ShownPanels());
        Assert.Equal(("", ""), (_r.Field(Code, "ipf_phoneNumber").Text, _r.Field(Code, "ipf_verifyCode").Text));
        // The countdown is hidden; the cooldown runs on and gives the code button back when it ends.
        Assert.False(_r.Part(Code, "txt_reget").ActiveSelf);
        Assert.False(_r.Part(Code, "btn_getCode").ActiveSelf);
        Assert.Equal(("", "", -1), (SaveHelper.GetString("phoneNumber", ""), _r.T.Secrets.Get("phonePassword"), SaveHelper.GetInt("loginType", -1)));
        // The bound is 40 * 30 = 1200 frames, so a cooldown that never ends fails the test instead
        // of hanging it.
        _r.T.PumpUntil(() => _r.Part(Code, "btn_getCode").ActiveSelf, maxFrames: 40 * 30, what: "the code button at the cooldown's end");
        Assert.False(_r.Part(Code, "txt_reget").ActiveSelf || _r.Login.beginGetCodeTimer);
        // A tenth of a second either way allows for the frame steps. The failed login in between
        // must neither restart nor shorten the cooldown.
        Assert.InRange(_r.T.World.Clock.Time - codeSent, UILogin.CooldownSeconds - 0.1, UILogin.CooldownSeconds + 0.1);

        // A refusal during a new cooldown leaves the quick panel, and the code panel opened from it counts down again.
        _r.Type(Code, "ipf_phoneNumber", "13800138000");
        _r.Press(Code, "btn_getCode");
        _r.UntilAnswered();
        // Unlike the HTTP error above, this is a proper answer with a refusing status, and that
        // leads to the quick panel instead of back to the code panel.
        _r.Http.LoginRule(C2s_PhoneLogin.Id, _ => LoopHttpReply.Frame(C2s_PhoneLogin.Id, (int)ErrorType.USERNAME_OR_PWD_ERROR));
        SetPasswordAndLogIn();
        Assert.Contains(Quick, _r.ShownPanels());
        Assert.DoesNotContain(Code, _r.ShownPanels());
        Assert.False(_r.Part(Code, "txt_reget").ActiveSelf);
        _r.Press(Quick, "btn_changePhone");
        // The cooldown ran on while its panel was hidden, so opening the panel again must show the
        // countdown and not the button.
        Assert.True(_r.Part(Code, "txt_reget").ActiveSelf);
        Assert.False(_r.Part(Code, "btn_getCode").ActiveSelf);

        // Showing the screen again ends the cooldown.
        _r.Login.CloseWindow();
        _r.Login.OpenWindow(null);
        _r.Press(UILogin.IdChooser, "btn_phoneLoginMode");
        _r.Press(Quick, "btn_changePhone");
        Assert.True(_r.Part(Code, "btn_getCode").ActiveSelf);
        Assert.False(_r.Part(Code, "txt_reget").ActiveSelf);
    }

    [Fact]
    public void A_closed_account_gets_the_reason_in_a_box_and_nothing_is_remembered()
    {
        _r.Boot();
        // Frame puts its own head before the body, so the 16 bytes that Pack wrote in front are
        // cut off; left in, they would be read as fields.
        _r.Http.LoginRule(C2s_PhoneLogin.Id, _ => LoopHttpReply.Frame(C2s_PhoneLogin.Id, body: new S2c_Login { isClose = true, reason = "账号已封停" }.Pack()[16..]));
        _r.Press(UILogin.IdChooser, "btn_phoneLoginMode");
        // Nothing was typed, yet the request goes out, as the single phone login below shows.
        _r.Press(Quick, "btn_login");
        var box = _r.W.UntilBox();
        Assert.Equal(("提示", "账号已封停", "确定"), (box.Title, box.Content, string.Join(",", box.Buttons)));
        Assert.Single(PhoneLogins());
        Assert.False(_r.T.Settings.Has("phoneNumber"));
        Assert.False(_r.Login.ServerChoiceOpen);
    }
}
