using System.Globalization;

/// <summary>
/// The Huawei aggregator channel: login, logout, exit and payment are methods of the application's current activity,
/// and the native login's token goes to the login service as it came.
/// </summary>
public sealed class SdkAndroidHWIntouch : SdkOwnLogin
{
    public const string LoginFailedAskText = "游戏登录失败，是否重新登录";

    // The channel's own application id and key go to the native initialisation only; the native login takes
    // config "appKey", the game's key at the login service.
    private static string appId => BuildSettings.HWIntouchAppId;
    private static string appKey => BuildSettings.HWIntouchAppKey;
    private static string ConfigAppKey => Mgrs.ConfigMgr.GetConfig("appKey");

    public override void Init()
    {
        Owner.KeepAcrossScenes();
        AndroidCall.CallCurrAcitivtyApi("init", Owner.Name, appId, appKey, 1, false);
        TDManager.OnStart(BuildSettings.AnalyticsAppKey, SdkManager.ChannelName(GameGlobal.ConfigSid()));
    }

    protected override void NativeLogin() => AndroidCall.CallCurrAcitivtyApi("login", ConfigAppKey);

    /// <summary>The native answer after a successful login: the channel's token.</summary>
    public override void OnLogin(string msg)
    {
        if (SaneToken(msg, "native login token")) GoLogin("", msg ?? "");
        else ShowLoginAgain();
    }

    /// <summary>The native answer after a failed login: log in again, or quit through the SDK.</summary>
    public void OnLoginFailed(string msg)
        => UIMessageBox.Show(LoginFailedTitle, LoginFailedAskText, Login, Exit, LoginAgainText, QuitButton);

    public override void Logout()
    {
        AndroidCall.CallCurrAcitivtyApi("loginOut", 1);
        BackToLogin();
    }

    /// <summary>The native side asks the player.</summary>
    public override void Exit() => AndroidCall.CallCurrAcitivtyApi("exit");

    public override void OnExit(string msg)
    {
        if (msg == "0") World.Platform.App.Quit();
    }

    public override void Pay(SimpleData data)
    {
        var order = PayOrder.From(data);
        if (!order.HasSaneOrderId())
        {
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        if (GoodsRow(order.GoodsId) is not { } row) return;
        if (!float.IsFinite(order.Price))
        {
            Log.Warn("pay order not paid: its price is not a finite number");
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        var json = OrderJson(order, row, PayOrder.CallbackUrlOf(data));
        // The order only by its length: it names the order and the address paid to.
        Log.Info("pay order of " + json.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        UIWait.ShowWait(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        AndroidCall.CallCurrAcitivtyApi("pay", json);
    }

    /// <summary>The order as the native "pay" reads it.</summary>
    public static string OrderJson(PayOrder order, ShopTemplate row, string notifyUrl) => SdkJson.AsciiOnly()
        .Text("tradeNo", order.OrderId)
        .Text("productId", order.GoodsIdText)
        .Text("subject", row.Name)
        .Number("amount", order.Price)
        .Text("desc", row.Description)
        .Text("notifyURL", notifyUrl)
        .ToString();

    /// <summary>The native answer after a payment: its message as a white toast.</summary>
    public override void OnPay(string msg) => ShowToast(msg, Color.white);

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => Logged(new Dictionary<string, Action<string>>
    {
        ["OnInit"] = OnInit,
        ["OnLogin"] = OnLogin,
        ["OnLoginFailed"] = OnLoginFailed,
        ["OnExit"] = OnExit,
        ["OnPay"] = OnPay,
    });
}
