using System.Collections;

/// <summary>
/// What every channel shares: it survives scene loads, opens the login screen with the remembered login type,
/// logs out by closing the connections and going back to the login, runs the channel login request, and takes
/// the native side's answers under the names it lists.
/// </summary>
public abstract class SdkBase : Component, ISdk, IMsgPost, INativeAnswerTarget
{
    public const string LoginTypeKey = "loginType";
    /// <summary>The login type of the channels that run their own login: the login screen shows no panel.</summary>
    public const int OwnLoginType = 100;

    public const string QuitText = "是否退出游戏?";
    public const string GoodsMissingText = "商品未找到";
    public const string LoginFailedTitle = "警告", LoginFailedText = "登录失败，请重新登录", LoginAgainText = "重新登录";

    private static readonly IReadOnlyDictionary<string, Action<string>> NoAnswers = new Dictionary<string, Action<string>>();

    /// <summary>The values the last successful channel login reply handed over.</summary>
    protected Dictionary<string, string> _sParams = new(StringComparer.Ordinal);

    private IReadOnlyDictionary<string, Action<string>>? _answers;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    public virtual void PostMsg(IMsg msg) => Receive(msg);

    public virtual void ShowLogin() => OpenLogin(SaveHelper.GetInt(LoginTypeKey, -1));

    public virtual void Exit() { }

    public virtual void Init() { }

    public virtual void Login() { }

    public virtual void Logout() => BackToLogin();

    public virtual void OnExit(string msg) { }

    public virtual void OnInit(string msg) { }

    public virtual void OnLogin(string msg) { }

    public virtual void OnLogout(string msg) { }

    public virtual void OnPay(string msg) { }

    public virtual void Pay(SimpleData data) { }

    public virtual void SetRoleData(object data) { }

    public virtual string? GetSParam(string key) => _sParams.TryGetValue(key, out var value) ? value : null;

    public virtual void Receive(IMsg msg) { }

    /// <summary>The native answers this channel takes, by answer name; the native side never picks any other method.</summary>
    protected virtual IReadOnlyDictionary<string, Action<string>> NativeAnswers() => NoAnswers;

    /// <summary>The answers, each logged by its name and length as it comes: answers carry tokens and orders.</summary>
    protected static IReadOnlyDictionary<string, Action<string>> Logged(Dictionary<string, Action<string>> answers)
        => answers.ToDictionary(a => a.Key, a => (Action<string>)(text =>
        {
            Log.Info("native answer " + a.Key + ", " + (text ?? "").Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters");
            a.Value(text ?? "");
        }), StringComparer.Ordinal);

    void INativeAnswerTarget.OnNativeAnswer(string answer, string text)
    {
        _answers ??= NativeAnswers();
        if (_answers.TryGetValue(answer, out var take)) take(text);
        // The name only: the text may carry a code or a token.
        else Log.Warn("native answer " + PrintableText.Escape(answer) + " is not one " + GetType().Name + " takes, dropped");
    }

    /// <summary>
    /// The request every channel with an account service outside the game ends its login with (1004), run on the
    /// channel object. On success the reply's values replace the channel's, <paramref name="success"/> runs, the
    /// game model takes the user id and token, and the game information follows. A closed login service is told in
    /// a box; after a failure <paramref name="retryBox"/> offers the login again.
    /// </summary>
    protected Routine ChannelLogin(string sUserId, string token, ExchangeWait wait, bool retryBox, Action<S2c_SLogin>? success = null)
    {
        var request = new C2s_SLogin { sUserId = sUserId, token = token, sid = GameGlobal.ConfigSid(), os = Mgrs.ConfigMgr.GetConfig("os") };
        return StartRoutine(LoginExchange.Post<S2c_SLogin>("channel login", request, reply => LoggedIn(reply, success), wait,
            retryBox ? ShowLoginAgain : null));
    }

    private void LoggedIn(S2c_SLogin reply, Action<S2c_SLogin>? success)
    {
        if (reply.isClose)
        {
            UIMessageBox.Show("提示", reply.reason, null, "确定");
            return;
        }
        _sParams = new Dictionary<string, string>(reply.param, StringComparer.Ordinal);
        success?.Invoke(reply);
        Mgrs.ModelMgr.PostMsg(reply);
        StartRoutine(GameGlobal.GetGameInfo());
    }

    protected void ShowLoginAgain() => UIMessageBox.Show(LoginFailedTitle, LoginFailedText, Login, LoginAgainText);

    protected static void OpenLogin(int loginType)
    {
        var login = Mgrs.UiMgr.GetUI<UILogin>();
        if (login == null)
        {
            Log.Error("login screen missing");
            return;
        }
        login.ViewData[LoginTypeKey] = loginType;
        login.OpenWindow(null);
    }

    /// <summary>Closes every connection and returns to the login road.</summary>
    protected static void BackToLogin()
    {
        Mgrs.NetMgr.CloseAllClient();
        MsgCenter.Instance.GetManager<GameStart>()?.GoLogin(false);
    }

    /// <summary>Forgets the remembered login type, closes every connection and returns to the login road.</summary>
    protected static void ForgetLoginTypeAndBack()
    {
        SaveHelper.SetInt(LoginTypeKey, -1);
        BackToLogin();
    }

    /// <summary>The two-button box that asks whether to quit; "确定" quits the application.</summary>
    protected void ShowQuitBox() => ShowQuitBox(QuitText, "确定", "取消");

    /// <summary>The two-button box that asks whether to quit: its left button quits, its right one only closes it.</summary>
    protected void ShowQuitBox(string text, string quit, string stay)
        => UIMessageBox.Show("提示", text, () => World.Platform.App.Quit(), null, quit, stay);

    /// <summary>The goods' shop row, or none with the red toast that says so.</summary>
    protected static ShopTemplate? GoodsRow(int goodsId)
    {
        var row = Mgrs.TableMgr.Get<ShopTemplate>(goodsId);
        if (row != null) return row;
        Log.Warn("pay order for goods " + goodsId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", which has no shop row: not paid");
        ShowError(GoodsMissingText);
        return null;
    }

    /// <summary>Hides the waiting indicator and shows the text as a red toast.</summary>
    protected static void ShowError(string msg) => ShowToast(msg, Color.red);

    /// <summary>
    /// Hides the waiting indicator and shows the text as a toast of that colour. The channels' texts carry no markup;
    /// what the native side or a service wrote into one shows as written.
    /// </summary>
    protected static void ShowToast(string msg, Color color)
    {
        UIWait.ShowWait(false, UIWait.ETimeOutType.Short, GameGlobal.ConnectingText);
        UIToast.CreateHUD(NativeShown(msg), color);
    }

    /// <summary>How much of a native or service text a channel shows.</summary>
    public const int MaxShownNative = 512;

    /// <summary>A native or service text as a channel shows it: bounded, its markup shown as written.</summary>
    protected static string NativeShown(string? msg) => PlayerText.FromNative(msg, MaxShownNative);

    /// <summary>Far above any channel token, code or user id; a longer one is refused.</summary>
    public const int MaxTokenLength = 4096;

    /// <summary>Whether a credential the native side or a channel service handed over is within bounds, with a warning when not.</summary>
    protected static bool SaneToken(string? value, string what)
    {
        if ((value ?? "").Length <= MaxTokenLength) return true;
        Log.Warn(what + " of " + value!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters refused: past "
                 + MaxTokenLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }
}
