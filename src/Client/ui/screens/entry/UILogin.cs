using System.Globalization;

/// <summary>
/// The login screen: panels of which at most one shows (the login-type chooser, account login, registration, the
/// two phone panels and the enter-game panel), opened with the login type in its view data. The account steps talk
/// to the login service; a login fetches the game information, which brings up the enter-game panel.
/// </summary>
public sealed partial class UILogin : UIBase
{
    public const int IdChooser = 100, IdPhonePanel = 101, IdAccPanel = 102, IdRegPanel = 103, IdBack = 104,
        IdEnterPanel = 105, IdVersion = 106, IdPhoneAuto = 107, IdServerBox = 108, IdServerList = 116;

    /// <summary>The remembered login type of a successful account login.</summary>
    public const int AccountLoginType = 2;

    public const int ChooserType = -1, PhoneType = 0, ChannelType = 1;
    public const int MinLength = 6, MaxLength = 16;

    public UIParams? loginPanel, phoneLoginPanel, accLoginPanel, accRegPanel, enterGamePanel, phoneAutoPanel, curServer;
    public SceneObject? wxButton, backButton, getCode, txt_reget;
    public InputField? ipf_phoneNumber, ipf_verifyCode, ipf_pwd, ipf_pwdr;
    public InputField? ipf_account, ipf_password, ipf_regAcc, ipf_regPwd, ipf_regPwdConfirm, ipf_phoneNum, ipf_loginPwd;
    public UiText? version;
    public UIServerSelect? serverPanel;
    public ChannelModel? cModel;
    public GameModel? gameModel;
    public bool beginGetCodeTimer;
    public float timer;

    public int LoginType { get; private set; } = ChooserType;

    /// <summary>The server the enter-game panel's box shows.</summary>
    public dto_region? ShownServer { get; private set; }

    /// <summary>The enter-game panel shows.</summary>
    public bool ServerChoiceOpen => Owner.ActiveInHierarchy && enterGamePanel is { } p && p.Owner.ActiveSelf;

    public override void InitElements()
    {
        loginPanel = Element<UIParams>(IdChooser);
        phoneLoginPanel = Element<UIParams>(IdPhonePanel);
        accLoginPanel = Element<UIParams>(IdAccPanel);
        accRegPanel = Element<UIParams>(IdRegPanel);
        enterGamePanel = Element<UIParams>(IdEnterPanel);
        phoneAutoPanel = Element<UIParams>(IdPhoneAuto);
        curServer = Element<UIParams>(IdServerBox);
        backButton = Element(IdBack)?.Owner;
        version = Element<UiText>(IdVersion);

        OnClick(loginPanel, "btn_phoneLoginMode", OpenPhoneAutoPanel);
        wxButton = OnClick(loginPanel, "btn_wxLoginMode", ChannelLogin);
        OnClick(loginPanel, "btn_accLoginMode", OpenAccountPanel);

        ipf_phoneNumber = Field(phoneLoginPanel, "ipf_phoneNumber");
        ipf_verifyCode = Field(phoneLoginPanel, "ipf_verifyCode");
        ipf_pwd = Field(phoneLoginPanel, "ipf_phonePwd");
        ipf_pwdr = Field(phoneLoginPanel, "ipf_phonePwdR");
        getCode = phoneLoginPanel?.GetComponentFromList("btn_getCode");
        txt_reget = phoneLoginPanel?.GetComponentFromList("txt_reget");
        ipf_phoneNum = Field(phoneAutoPanel, "ipf_phoneNum");
        ipf_loginPwd = Field(phoneAutoPanel, "ipf_phonePwd");
        InitPhone();

        ipf_account = Field(accLoginPanel, "ipf_account");
        ipf_password = Field(accLoginPanel, "ipf_password");
        OnClick(accLoginPanel, "btn_login", AccountLogin);
        OnClick(accLoginPanel, "btn_register", OpenRegisterPanel);

        ipf_regAcc = Field(accRegPanel, "ipf_account");
        ipf_regPwd = Field(accRegPanel, "ipf_password");
        ipf_regPwdConfirm = Field(accRegPanel, "ipf_passwordComfirm");
        OnClick(accRegPanel, "btn_confirm", Register);
        OnClick(accRegPanel, "btn_cancel", OpenAccountPanel);

        OnClick(IdBack, ShowChooser);
        OnClick(enterGamePanel, "btn_notice", OpenNotice);
        OnClick(enterGamePanel, "btn_enterGame", EnterGame);
        OnClick(IdServerBox, OpenServerList);

        serverPanel = Element<UIServerSelect>(IdServerList);
        serverPanel?.InitPanel(this, _view);
    }

    private static InputField? Field(UIParams? panel, string name) => panel?.GetComponentFromList<InputField>(name);

    // The relay of a panel's named button; the button itself, or nothing (logged) when the layout lacks it.
    private static SceneObject? OnClick(UIParams? panel, string name, Action act)
    {
        var button = panel?.GetComponentFromList(name);
        if (button == null)
        {
            Log.Error("login screen: no " + name);
            return null;
        }
        var element = button.GetComponent<UIElement>() ?? button.AddComponent<UIElement>();
        element.OnClick.OnPointerClickEvent += _ => act();
        return button;
    }

    public override void PreShowWindow()
    {
        cModel = Mgrs.ModelMgr.GetModel<ChannelModel>();
        gameModel = Mgrs.ModelMgr.GetModel<GameModel>();
        SetVisible(true);
        if (version != null) version.Text = Mgrs.ConfigMgr.GetConfig("version");
        LoginType = ReadLoginType(ViewData);
        beginGetCodeTimer = false;
        switch (LoginType)
        {
            case PhoneType:
                OpenPhoneAutoPanel();
                break;
            case ChannelType:
                ShowChooser();
                if (cModel?.Close3rdLogin != 1) ChannelLogin();
                break;
            case AccountLoginType:
                OpenAccountPanel();
                break;
            case ChooserType:
                ShowChooser();
                break;
            default:
                CloseAllPanels();
                break;
        }
    }

    /// <summary>The login type the opener put in the view data; -1 when it is missing or no integer.</summary>
    public static int ReadLoginType(SimpleData data)
        => data.ContainsKey(SdkBase.LoginTypeKey)
           && int.TryParse(Convert.ToString(data[SdkBase.LoginTypeKey], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
            ? type
            : ChooserType;

    /// <summary>Hides every panel, the back button and the server list.</summary>
    public void CloseAllPanels()
    {
        foreach (var p in new[] { loginPanel, phoneLoginPanel, phoneAutoPanel, accLoginPanel, accRegPanel, enterGamePanel })
            p?.Owner.SetActive(false);
        backButton?.SetActive(false);
        if (serverPanel != null && serverPanel.Owner.ActiveSelf) serverPanel.HideCanvas();
    }

    /// <summary>The login-type chooser; its channel-login button only while the channel's logins are open.</summary>
    public void ShowChooser()
    {
        CloseAllPanels();
        wxButton?.SetActive(cModel?.Close3rdLogin != 1);
        loginPanel?.Owner.SetActive(true);
    }

    private static void ChannelLogin()
    {
        var sdk = Mgrs.SdkMgr.Sdk;
        if (sdk == null) Log.Error("channel login: no channel");
        else sdk.Login();
    }


    private void ShowPanel(UIParams? panel)
    {
        CloseAllPanels();
        panel?.Owner.SetActive(true);
        backButton?.SetActive(true);
    }

    /// <summary>The account panel, filled with the remembered account and password.</summary>
    public void OpenAccountPanel()
    {
        if (ipf_account != null) ipf_account.Text = SaveHelper.UserName;
        if (ipf_password != null) ipf_password.Text = SaveHelper.Password;
        ShowPanel(accLoginPanel);
    }

    private void OpenRegisterPanel()
    {
        ipf_regAcc?.Clear();
        ipf_regPwd?.Clear();
        ipf_regPwdConfirm?.Clear();
        ShowPanel(accRegPanel);
    }

    /// <summary>
    /// The checks of an account and its password, in order: the first that fails gives its text, none gives null.
    /// Lengths count UTF-16 units; the password's characters are not restricted.
    /// </summary>
    public static string? CheckAccount(string account, string password)
    {
        if (account.Length == 0) return "请输入账号";
        if (!GameUtils.IsValidInput(account)) return "账号有非法字符，请重新输入";
        if (account.Length is < MinLength or > MaxLength) return "账号长度不合法，请重新输入";
        return CheckPassword(password);
    }

    private static string? CheckPassword(string password)
    {
        if (password.Length == 0) return "请输入密码";
        return password.Length is < MinLength or > MaxLength ? "密码长度不合法，请重新输入" : null;
    }

    private static string? CheckConfirm(string password, string confirm)
    {
        if (confirm.Length == 0) return "请输入确认密码";
        return password == confirm ? null : "两次密码输入不一致";
    }

    /// <summary>The registration checks: the account's, then the confirmation.</summary>
    public static string? CheckRegistration(string account, string password, string confirm)
        => CheckAccount(account, password) ?? CheckConfirm(password, confirm);

    private static bool Refused(string? text)
    {
        if (text == null) return false;
        UIToast.CreateHUD(text, Color.red);
        return true;
    }

    private void AccountLogin()
    {
        var account = ipf_account?.Text ?? "";
        var password = ipf_password?.Text ?? "";
        if (Refused(CheckAccount(account, password))) return;
        Login(account, password);
    }

    private void Register()
    {
        var account = ipf_regAcc?.Text ?? "";
        var password = ipf_regPwd?.Text ?? "";
        if (Refused(CheckRegistration(account, password, ipf_regPwdConfirm?.Text ?? ""))) return;
        var request = new C2s_Regist
        {
            userName = account,
            password = password,
            sid = GameGlobal.ConfigSid(),
            os = Mgrs.ConfigMgr.GetConfig("os"),
        };
        // Registration does not log in: the account panel shows the new account, ready for its login.
        StartRoutine(LoginExchange.Post<S2c_Regist>("registration", request, _ =>
        {
            SaveHelper.SaveUserInfo(account, password);
            OpenAccountPanel();
        }));
    }

    /// <summary>
    /// The account login ("btn_login" of the account panel, after its checks): sends the account and password to
    /// the login service; on success the reply goes to the models, the credentials to the protected store, and the
    /// game information is fetched.
    /// </summary>
    public void Login(string account, string password)
    {
        var request = new C2s_Login { uname = account, pwd = password, sid = GameGlobal.ConfigSid() };
        StartRoutine(LoginExchange.Post<S2c_Login>("account login", request, reply => OnLogin(reply, account, password)));
    }

    private void OnLogin(S2c_Login reply, string account, string password)
    {
        if (reply.isClose)
        {
            UIMessageBox.Show("提示", reply.reason, null, "确定");
            return;
        }
        Mgrs.ModelMgr.PostMsg(reply);
        SaveHelper.SaveUserInfo(account, password);
        SaveHelper.SetInt(SdkBase.LoginTypeKey, AccountLoginType);
        StartRoutine(GameGlobal.GetGameInfo());
    }
}
