/*
 * Covers logging in by phone number: the input checks on their own, then the whole road through
 * the panels, and a refused login. The long test asks for a code, waits out the cooldown, sets a
 * password, and logs in again from the remembered values. Requests are answered by a local
 * service, so each press that sends one must be followed by a wait before the outcome is read.
 * Saved settings, stored secrets and the captured requests are checked as well as the screen.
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
    private readonly LoginRig _r = new();
    public void Dispose() => _r.Dispose();

    private const int Code = UILogin.IdPhonePanel, Quick = UILogin.IdPhoneAuto;
    /// <summary>
    /// Reads the label anew on each use, because the countdown keeps rewriting it.
    /// </summary>
    private string Reget => _r.Part(Code, "txt_reget").GetComponent<UiText>()!.Text;

    /// <summary>
    /// The rows fix the order of the checks: number, code, empty password, length, then the repeat.
    /// Three fields can be wrong at once, and only the first failure is reported; the 17-character
    /// password with the repeat "x" gives the length text. The trailing newline and the Arabic
    /// digit U+0661 guard against a pattern whose `$` or `\d` in .NET would let them through. A
    /// null result means that every check passed.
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
        // The toast and the cooldown appear only after the service has replied.
        _r.UntilAnswered();
        Assert.Equal(("验证码已发出", Color.green), _r.Toasts[^1]);
        Assert.False(_r.Part(Code, "btn_getCode").ActiveSelf);
        Assert.Equal("请等待29秒后重新获取", Reget);
        // The text is rewritten on frames whose number is a multiple of 15; it reads 0 for the last two seconds.
        var clock = _r.T.World.Clock;
        var seen = new List<string>();
        // The loop ends when the countdown hides its label. The label is checked again after the
        // frame, since that very frame may have hidden it.
        while (_r.Part(Code, "txt_reget").ActiveSelf)
        {
            _r.T.Frame();
            if (clock.FrameCount % 15 == 0 && _r.Part(Code, "txt_reget").ActiveSelf) seen.Add(Reget);
        }
        Assert.Equal("请等待0秒后重新获取", seen[^1]);
        Assert.Contains("请等待15秒后重新获取", seen);
        Assert.InRange(_r.Login.timer, 0, 0);
        Assert.True(_r.Part(Code, "btn_getCode").ActiveSelf);

        // The code has to be the one the local service sent, whereas the checks above look only at
        // its form.
        _r.Type(Code, "ipf_verifyCode", LocalServices.PhoneCodeSent);
        _r.Type(Code, "ipf_phonePwd", "secret1");
        _r.Type(Code, "ipf_phonePwdR", "secret1");
        _r.Press(Code, "btn_login");
        _r.Until(() => _r.Login.ServerChoiceOpen, "the enter-game panel");
        // The number and login type go to the ordinary save, the password to the secret store. The
        // default of -1 tells a saved type 0 from a missing one.
        Assert.Equal(("13800138000", "secret1", 0), (SaveHelper.GetString("phoneNumber", ""), _r.T.Secrets.Get("phonePassword"), SaveHelper.GetInt("loginType", -1)));
        // The password must not also end up in the plain settings.
        Assert.False(_r.T.Settings.Has("phonePassword"));

        // Back at the login with type 0 the quick panel holds what was remembered and logs in with it.
        if (LoginRig.Shown<UINotice>()) _r.Ui.Click(_r.Element(Mgrs.UiMgr.GetUI<UINotice>()!, UINotice.IdConfirm));
        _r.Login.CloseWindow();
        // Set before OpenWindow, which uses it to choose the panel shown first.
        _r.Login.ViewData[SdkBase.LoginTypeKey] = 0;
        _r.Login.OpenWindow(null);
        Assert.Equal(new[] { UILogin.IdBack, Quick }, _r.ShownPanels());
        Assert.Equal(("13800138000", "secret1"), (_r.Field(Quick, "ipf_phoneNum").Text, _r.Field(Quick, "ipf_phonePwd").Text));
        _r.Press(Quick, "btn_login");
        _r.Until(() => _r.Login.ServerChoiceOpen, "the enter-game panel again");
        // Bodies that do not parse as a whole frame become null and are dropped, as are other
        // messages, leaving just the passwords sent in phone logins.
        var logins = _r.Http.Requests
            .Select(q => PeerFrames.TryReadWhole(q.Body, q.At, out var f, out _) ? f : null)
            .Where(f => f?.MsgId == C2s_PhoneLogin.Id).Select(f => f!.ReadRequest<C2s_PhoneLogin>().pwd).ToArray();
        Assert.Equal(2, logins.Length);
        // The first login used the typed password and the second the remembered one. Equal values
        // show that both are hashed once; storing the hash and hashing it again would differ.
        Assert.Equal(logins[0], logins[1]);
        Assert.Equal(BuildSettings.PhonePasswordHash("secret1"), logins[0]);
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
        // A refusal keeps the player on the quick panel, where the number can be corrected, and
        // not on the code panel.
        Assert.Contains(Quick, _r.ShownPanels());
        Assert.DoesNotContain(Code, _r.ShownPanels());
        // The number is remembered only after a login succeeds, so a refused one leaves the save
        // empty.
        Assert.Equal("", SaveHelper.GetString("phoneNumber", ""));
    }
}
