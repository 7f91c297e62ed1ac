using System.Text.RegularExpressions;

/// <summary>
/// The phone road: the quick panel logs in with the remembered number and password; the code panel asks for a
/// code (with its cooldown), sets the password with it and logs in.
/// </summary>
public sealed partial class UILogin
{
    public const string PhoneNumberKey = "phoneNumber", PhonePasswordKey = "phonePassword";
    public const string CooldownText = "请等待{0}秒后重新获取";
    public const float CooldownSeconds = 30;

    private static readonly Regex PhoneRule = new("^1[0-9]{10}\\z", RegexOptions.CultureInvariant);
    private static readonly Regex CodeRule = new("^[0-9]{4}\\z", RegexOptions.CultureInvariant);

    private void InitPhone()
    {
        OnClick(phoneAutoPanel, "btn_login", () => PhoneLogin(ipf_phoneNum?.Text ?? "", ipf_loginPwd?.Text ?? ""));
        OnClick(phoneAutoPanel, "btn_changePhone", OpenPhonePanel);
        OnClick(phoneLoginPanel, "btn_getCode", GetCode);
        OnClick(phoneLoginPanel, "btn_login", SetPassword);
        OnClick(phoneLoginPanel, "btn_return", OpenPhoneAutoPanel);
    }

    /// <summary>The quick panel, filled with the remembered number and password.</summary>
    public void OpenPhoneAutoPanel()
    {
        if (ipf_phoneNum != null) ipf_phoneNum.Text = SaveHelper.GetString(PhoneNumberKey, "");
        if (ipf_loginPwd != null) ipf_loginPwd.Text = SaveHelper.GetString(PhonePasswordKey, "");
        ShowPanel(phoneAutoPanel);
    }

    /// <summary>The code panel: the code button or the countdown, the remembered number, the other fields cleared; no back button.</summary>
    public void OpenPhonePanel()
    {
        CloseAllPanels();
        ShowCodeButton();
        if (ipf_phoneNumber != null) ipf_phoneNumber.Text = SaveHelper.GetString(PhoneNumberKey, "");
        ipf_verifyCode?.Clear();
        ipf_pwd?.Clear();
        ipf_pwdr?.Clear();
        phoneLoginPanel?.Owner.SetActive(true);
    }

    private void ShowCodeButton()
    {
        getCode?.SetActive(!beginGetCodeTimer);
        txt_reget?.SetActive(beginGetCodeTimer);
        if (beginGetCodeTimer) WriteCooldown();
    }

    /// <summary>Seconds shown by the countdown: 29 minus the timer, truncated toward zero.</summary>
    public static int CooldownShown(float timer) => (int)(29 - timer);

    private void WriteCooldown()
    {
        if (txt_reget?.GetComponent<UiText>() is { } text) text.Text = StringGlobal.Format(CooldownText, CooldownShown(timer));
    }

    /// <summary>The number rule: a 1 and ten ASCII digits, the whole text.</summary>
    public static bool IsPhoneNumber(string number) => PhoneRule.IsMatch(number);

    /// <summary>The checks before the password is set, in order: the first that fails gives its text, none gives null.</summary>
    public static string? CheckPhonePassword(string number, string code, string password, string again)
    {
        if (!IsPhoneNumber(number)) return ErrorInfo.GetErrorInfo(40);
        if (!CodeRule.IsMatch(code)) return ErrorInfo.GetErrorInfo(41);
        return CheckPassword(password) ?? CheckConfirm(password, again);
    }

    private void GetCode()
    {
        var number = ipf_phoneNumber?.Text ?? "";
        if (Refused(IsPhoneNumber(number) ? null : ErrorInfo.GetErrorInfo(40))) return;
        var request = new C2s_GetPhoneCode { phone = number, sid = GameGlobal.ConfigSid(), os = Mgrs.ConfigMgr.GetConfig("os") };
        StartRoutine(LoginExchange.Post<S2c_GetPhoneCode>("phone code", request, reply =>
        {
            Mgrs.ModelMgr.PostMsg(reply);
            beginGetCodeTimer = true;
            timer = 0;
            ShowCodeButton();
            UIToast.CreateHUD("验证码已发出", Color.green);
        }));
    }

    private void SetPassword()
    {
        var number = ipf_phoneNumber?.Text ?? "";
        var password = ipf_pwd?.Text ?? "";
        if (Refused(CheckPhonePassword(number, ipf_verifyCode?.Text ?? "", password, ipf_pwdr?.Text ?? ""))) return;
        var request = new C2s_PhonePwd
        {
            phone = number,
            code = ipf_verifyCode?.Text ?? "",
            pwd = BuildSettings.PhonePasswordHash(password),
            sid = GameGlobal.ConfigSid(),
            os = Mgrs.ConfigMgr.GetConfig("os"),
        };
        StartRoutine(LoginExchange.Post<S2c_PhonePwd>("phone password", request, reply =>
        {
            Mgrs.ModelMgr.PostMsg(reply);
            PhoneLogin(reply.phone, password);
        }));
    }

    /// <summary>
    /// The phone login with a number and the password as typed. A transport or decoding failure shows the code panel,
    /// a refusal the quick panel; success remembers the number, the password and the login type, and fetches the game information.
    /// </summary>
    public void PhoneLogin(string number, string password)
    {
        var request = new C2s_PhoneLogin { phone = number, pwd = BuildSettings.PhonePasswordHash(password), sid = GameGlobal.ConfigSid() };
        // After the exchange's own toast: a refusal goes to the quick panel, a failed exchange to the code panel.
        StartRoutine(LoginExchange.Post<S2c_Login>("phone login", request, reply => OnPhoneLogin(reply, number, password),
            ExchangeWait.Short, () => PhoneLoginFailed(LoginExchange.LastFailureStatus != 0)));
    }

    private void PhoneLoginFailed(bool refused)
    {
        ipf_phoneNumber?.Clear();
        ipf_verifyCode?.Clear();
        phoneLoginPanel?.Owner.SetActive(!refused);
        phoneAutoPanel?.Owner.SetActive(refused);
        txt_reget?.SetActive(false);
        // A running cooldown gives the code button back when it ends; without one the button is there at once.
        if (!beginGetCodeTimer) getCode?.SetActive(true);
    }

    private void OnPhoneLogin(S2c_Login reply, string number, string password)
    {
        if (reply.isClose)
        {
            UIMessageBox.Show("提示", reply.reason, null, "确定");
            return;
        }
        Mgrs.ModelMgr.PostMsg(reply);
        SaveHelper.SetString(PhoneNumberKey, number);
        SaveHelper.SetString(PhonePasswordKey, password);
        SaveHelper.SetInt(SdkBase.LoginTypeKey, PhoneType);
        StartRoutine(GameGlobal.GetGameInfo());
    }

    /// <summary>The cooldown of the code button while the screen is active.</summary>
    protected override void OnUpdate()
    {
        if (!beginGetCodeTimer) return;
        var clock = World.Require().Clock;
        timer += clock.Delta;
        if (clock.FrameCount % 15 == 0) WriteCooldown();
        if (timer < CooldownSeconds) return;
        beginGetCodeTimer = false;
        timer = 0;
        getCode?.SetActive(true);
        txt_reget?.SetActive(false);
    }
}
