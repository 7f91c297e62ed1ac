/// <summary>The login screen: opened with the login type; after a login it shows the server choice.</summary>
public sealed class UILogin : UIBase
{
    /// <summary>The remembered login type of a successful account login.</summary>
    public const int AccountLoginType = 2;

    public int LoginType { get; private set; } = -1;

    /// <summary>The server shown on the server-choice panel.</summary>
    public dto_region? ShownServer { get; private set; }

    public bool ServerChoiceOpen { get; private set; }

    public override void PreShowWindow()
    {
        ServerChoiceOpen = false;
        LoginType = -1;
        if (ViewData.ContainsKey(SdkBase.LoginTypeKey)
            && int.TryParse(Convert.ToString(ViewData[SdkBase.LoginTypeKey], System.Globalization.CultureInfo.InvariantCulture),
                System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var type))
            LoginType = type;
    }

    /// <summary>
    /// The account login: sends the account and password to the login service; on success the reply goes to the
    /// models, the credentials to the protected store, and the game information is fetched.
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

    /// <summary>"btn_enterGame": connects to the chosen server; the connection's result sends the enter-game request.</summary>
    public void EnterGame()
    {
        var game = Mgrs.ModelMgr.GetModel<GameModel>();
        if (game?.CurrServer == null)
        {
            UIMessageBox.Show("警告", "当前服务器列表为空，请稍后再试", () => World.Platform.App.Quit(), "确定");
            return;
        }
        GameGlobal.GameNet.ConnectServer(game);
    }

    /// <summary>Chooses the game model's current server (the last one played, else the last of the list) and opens the server choice.</summary>
    public void OpenEnterGame()
    {
        var game = Mgrs.ModelMgr.GetModel<GameModel>();
        if (game == null) return;
        dto_region? chosen = null;
        if (game.LastServerId != 0) chosen = game.Servers.Find(s => s.Id == game.LastServerId);
        if (chosen == null && game.Servers.Count > 0) chosen = game.Servers[^1];
        game.CurrServer = chosen;
        ShownServer = chosen;
        ServerChoiceOpen = true;
        if (!Owner.ActiveInHierarchy) OpenWindow(ViewModel);
    }
}
