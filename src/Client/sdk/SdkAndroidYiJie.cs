using System.Globalization;

/// <summary>
/// The YiJie aggregator channel: the aggregator's native-call library signs the user in and out, pays and hears the
/// role's data; its answers are JSON objects of texts. The analytics starts at the first sign-in, named after the
/// aggregator's channel.
/// </summary>
public sealed class SdkAndroidYiJie : SdkOwnLogin
{
    public const string LoginErrorText = "登录失败，请重新登录,错误信息：";
    public const string PaidText = "支付成功", PayFailedText = "支付失败：", OrderText = "订单号：";
    public const string PartyName = "无帮派";

    /// <summary>An aggregator user is signed in.</summary>
    public static bool bLogined;

    static SdkAndroidYiJie() => World.AddStaticReset(() => bLogined = false);

    /// <summary>The signed-in aggregator user; none when signed out.</summary>
    private YiJieUser? user;

    public YiJieUser? User => user;

    private RoleModel? roleModel;
    private GameModel? gameModel;
    private ShopModel? shopModel;

    /// <summary>A user of the aggregator; the id is the aggregator's own.</summary>
    public sealed record YiJieUser(long Id, string ChannelId, string ChannelUserId, string UserName, string Token, string ProductCode);

    private static IAggregatorLibrary Library => World.Require().Platform.Aggregator;

    public override void Init()
    {
        Owner.KeepAcrossScenes();
        AndroidCall.CallCurrAcitivtyApi("init", Owner.Name);
    }

    protected override void Initialised() => Aggregate("login listener", (lib, a) => lib.SetLoginListener(a, Owner.Name, "OnLogin"));

    protected override void NativeLogin() => Aggregate("login", (lib, a) => lib.Login(a, "Login"));

    /// <summary>The login listener: "0" signed out, "1" signed in, "2" failed.</summary>
    public override void OnLogin(string msg)
    {
        if (Read(msg, "login") is not { } answer) return;
        switch (answer.Text("result"))
        {
            case "0":
                user = null;
                bLogined = false;
                BackToLogin();
                break;
            case "1":
                SignedIn(answer);
                break;
            case "2":
                // The answer is shown, bounded and as written, never logged.
                UIMessageBox.Show(LoginFailedTitle, LoginErrorText + NativeShown(msg), Login, LoginAgainText);
                break;
        }
    }

    private void SignedIn(JsonAnswer answer)
    {
        if (UserOf(answer) is not { } signedIn) return;
        if (!SaneToken(signedIn.ChannelId, "YiJie channel id") || !SaneToken(signedIn.ChannelUserId, "YiJie channel user id") || !SaneToken(signedIn.Token, "YiJie token"))
        {
            ShowLoginAgain();
            return;
        }
        user = signedIn;
        bLogined = true;
        TDManager.OnStart(BuildSettings.AnalyticsAppKey, "YJ_" + signedIn.ChannelId);
        GoLogin(signedIn.ChannelUserId, signedIn.ChannelId + "," + signedIn.Token);
    }

    /// <summary>The user a sign-in answer names; none when its user is not an object or its id not a 64-bit integer.</summary>
    public static YiJieUser? UserOf(JsonAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (answer.Object("userinfo") is not { } info) return null;
        if (!long.TryParse(info.Text("id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warn("YiJie login answer: its user id is not a 64-bit integer, dropped");
            return null;
        }
        return new YiJieUser(id, info.Text("channelid"), info.Text("channeluserid"), info.Text("username"), info.Text("token"), info.Text("productcode"));
    }

    /// <summary>Signed in, the aggregator signs the user out and answers the login listener with "0"; signed out, straight back to the login.</summary>
    public override void Logout()
    {
        if (bLogined) Aggregate("logout", (lib, a) => lib.Logout(a, "Logout"));
        else BackToLogin();
    }

    public override void Exit() => Aggregate("exit", (lib, a) => lib.Exit(a, Owner.Name, "OnExit"));

    /// <summary>Quits when the player said so: "0" with data "true", or "1".</summary>
    public override void OnExit(string msg)
    {
        if (Read(msg, "exit") is not { } answer) return;
        var result = answer.Text("result");
        if (result == "1" || result == "0" && answer.Text("data") == "true") World.Platform.App.Quit();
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
        if (Hundredths(order.Price) is not { } unitPrice)
        {
            Log.Warn("pay order not paid: its price is not a number of hundredths");
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        var callbackUrl = PayOrder.CallbackUrlOf(data);
        UIWait.ShowWait(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        if (!Aggregate("pay", (lib, a) => lib.Pay(a, Owner.Name, unitPrice, row.Name, 1, order.OrderId, callbackUrl, "OnPay")))
            UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
    }

    /// <summary>
    /// A price in hundredths, rounded to the nearest in decimal arithmetic: a float times 100 falls just short for
    /// many prices (0.53 would charge 52). None for a price that is not finite or past an int.
    /// </summary>
    public static int? Hundredths(float price)
    {
        if (!float.IsFinite(price) || Math.Abs(price) > 2e7f) return null;
        return (int)decimal.Round((decimal)price * 100m, MidpointRounding.AwayFromZero);
    }

    /// <summary>The pay answer: "0" paid, "1" failed, "2" the order registered.</summary>
    public override void OnPay(string msg)
    {
        UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        if (Read(msg, "pay") is not { } answer) return;
        var data = answer.Text("data");
        switch (answer.Text("result"))
        {
            case "0": UIToast.CreateHUD(PaidText, Color.green); break;
            case "1": ShowError(PayFailedText + data); break;
            case "2": ShowError(OrderText + data); break;
        }
    }

    /// <summary>Tells the aggregator the role: at a level-up, at a new role's entry, or at a role's entry (three times).</summary>
    public override void SetRoleData(object data)
    {
        try
        {
            if (data is not ESDKEvent e || e is not (ESDKEvent.Login or ESDKEvent.Create or ESDKEvent.LevelUp)) return;
            roleModel ??= Mgrs.ModelMgr.GetModel<RoleModel>();
            gameModel ??= Mgrs.ModelMgr.GetModel<GameModel>();
            shopModel ??= Mgrs.ModelMgr.GetModel<ShopModel>();
            var server = gameModel!.CurrServer ?? throw new InvalidOperationException("no server chosen");
            var report = RoleReport(roleModel!, server, shopModel!.IsVip(), World.Wall.Now);
            Log.Info("role report " + e + ", " + report.Length.ToString(CultureInfo.InvariantCulture) + " characters");
            switch (e)
            {
                case ESDKEvent.LevelUp:
                    Aggregate("levelup", (lib, a) => lib.SetData(a, "levelup", report));
                    break;
                case ESDKEvent.Create:
                    Aggregate("createrole", (lib, a) => lib.SetData(a, "createrole", report));
                    break;
                default:
                    Aggregate("role", (lib, a) => lib.SetRoleData(a, RoleModel.RoleId, roleModel!.NickName, Invariant(roleModel.Lv), Invariant(server.Id), server.RegionName));
                    Aggregate("enterServer", (lib, a) => lib.SetData(a, "enterServer", report));
                    Aggregate("loginGameRole", (lib, a) => lib.SetData(a, "loginGameRole", report));
                    break;
            }
        }
        catch (Exception ex)
        {
            // The game goes on without the report.
            Log.Warn("role report not made: " + ex.GetType().Name);
        }
    }

    /// <summary>The role report: ten entries, every value as a text.</summary>
    public static string RoleReport(RoleModel role, dto_region server, bool vip, DateTime now) => SdkJson.Plain()
        .Text("roleId", RoleModel.RoleId)
        .Text("roleName", role.NickName)
        .Text("roleLevel", Invariant(role.Lv))
        .Text("zoneId", Invariant(server.Id))
        .Text("zoneName", server.RegionName)
        .Text("balance", Invariant(role.Stone))
        .Text("vip", vip ? "1" : "0")
        .Text("partyName", PartyName)
        .Text("roleCTime", MathHelper.DateTimeToTime_t(role.CreateTime).ToString(CultureInfo.InvariantCulture))
        .Text("roleLevelMTime", MathHelper.DateTimeToTime_t(now).ToString(CultureInfo.InvariantCulture))
        .ToString();

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One call of the aggregator's library with the current activity's handle; a failure on the way, taking the
    /// handle included, is written to the information log as the bridge's are. False when it failed.
    /// </summary>
    private static bool Aggregate(string what, Action<IAggregatorLibrary, long> call)
    {
        try
        {
            call(Library, AndroidCall.GetCurActivity());
            return true;
        }
        catch (Exception e)
        {
            Log.Info("aggregator " + what + ": " + e.Message);
            return false;
        }
    }

    /// <summary>An answer of the aggregator, or none with a warning naming the answer only.</summary>
    private static JsonAnswer? Read(string msg, string what)
    {
        if (JsonAnswer.Parse(msg) is { } answer) return answer;
        Log.Warn("YiJie " + what + " answer is not a JSON object, dropped");
        return null;
    }

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => Logged(new Dictionary<string, Action<string>>
    {
        ["OnInit"] = OnInit,
        ["OnLogin"] = OnLogin,
        ["OnExit"] = OnExit,
        ["OnPay"] = OnPay,
    });
}
