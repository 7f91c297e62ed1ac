using System.Collections;
using System.Globalization;

public sealed partial class SdkAndroid
{
    public const string OpenIdKey = "wx_open_id", AccessTokenKey = "wx_access_token", RefreshTokenKey = "wx_refresh_token";

    // Paths and queries under WeChat's open API host.
    public const string CodeToToken = "/sns/oauth2/access_token?appid={0}&secret={1}&code={2}&grant_type=authorization_code";
    public const string RefreshToken = "/sns/oauth2/refresh_token?appid={0}&grant_type=refresh_token&refresh_token={1}";
    public const string AuthToken = "/sns/auth?access_token={0}&openid={1}";
    public const string UserInfo = "/sns/userinfo?access_token={0}&openid={1}";

    private const UIWait.ETimeOutType LoginWait = UIWait.ETimeOutType.Short;
    private const long MaxReplyBytes = 64 * 1024;

    private static string APPSecret => BuildSettings.WeChatAppSecret;

    private string open_id = "", access_token = "", refresh_token = "";
    private string suser_id = "", snickName = "";

    // A login may start over once when the profile is refused; a second refusal ends it.
    private int _restarts;
    // When the login's indicator was last shown: every step of the login lives within its time-out.
    private double _waitFrom;

    /// <summary>The WeChat login: the remembered tokens, checked or refreshed, or a new authorisation code.</summary>
    public override void Login()
    {
        _restarts = 0;
        StartLogin();
    }

    /// <summary>The native answer with the authorisation code.</summary>
    public override void OnLogin(string msg)
    {
        ShowLoginWait();
        StartRoutine(AsyncOnlogin(msg ?? ""));
    }

    private void StartLogin()
    {
        ShowLoginWait();
        StartRoutine(AsyncLogin());
    }

    private void ShowLoginWait()
    {
        UIWait.ShowWait(true, LoginWait, GameGlobal.ConnectingText);
        _waitFrom = World.Clock.Time;
    }

    /// <summary>Asks the native side for a new code: the WeChat app comes to the front, so the indicator goes.</summary>
    private static void GetCode()
    {
        UIWait.ShowWait(false, LoginWait, GameGlobal.ConnectingText);
        AndroidCall.CallCurrAcitivtyApi("Login");
    }

    private IEnumerator AsyncLogin()
    {
        Log.Info("开始微信登录");
        open_id = SaveHelper.GetString(OpenIdKey, "");
        access_token = SaveHelper.GetString(AccessTokenKey, "");
        refresh_token = SaveHelper.GetString(RefreshTokenKey, "");
        if (access_token.Length == 0)
        {
            GetCode();
            yield break;
        }
        var check = new Asked();
        yield return Ask("token check", AuthToken, check, access_token, open_id);
        if (check.Reply is not { } valid) yield break;
        if (valid.Text("errcode") == "0")
        {
            yield return GoLogin();
            yield break;
        }
        Log.Info("开始刷新token");
        var refresh = new Asked();
        yield return Ask("token refresh", RefreshToken, refresh, APPID, refresh_token);
        if (refresh.Reply is not { } refreshed) yield break;
        if (refreshed.Has("errcode"))
        {
            GetCode();
            yield break;
        }
        if (!TakeTokens(refreshed, "token refresh")) yield break;
        yield return GoLogin();
    }

    private IEnumerator AsyncOnlogin(string code)
    {
        // The code is a credential: its length only.
        Log.Info("code =" + code.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        if (code.Length == 0)
        {
            GetCode();
            yield break;
        }
        if (!SaneToken(code, "WeChat authorisation code"))
        {
            ShowError(GameGlobal.RequestFailedText);
            yield break;
        }
        var exchange = new Asked();
        yield return Ask("code exchange", CodeToToken, exchange, APPID, APPSecret, code);
        if (exchange.Reply is not { } tokens) yield break;
        if (tokens.Has("errcode"))
        {
            ShowError(ErrorText(tokens));
            yield break;
        }
        if (!TakeTokens(tokens, "code exchange")) yield break;
        yield return GoLogin();
    }

    private IEnumerator GoLogin()
    {
        var asked = new Asked();
        yield return Ask("profile request", UserInfo, asked, access_token, open_id);
        if (asked.Reply is not { } profile) yield break;
        if (profile.Has("errcode"))
        {
            // Starting over for ever would keep the indicator up for ever.
            if (_restarts++ == 0)
            {
                Log.Info("profile refused, the WeChat login starts over");
                StartLogin();
            }
            else ShowError(ErrorText(profile));
            yield break;
        }
        var unionid = profile.Text("unionid");
        if (unionid.Length == 0 || !SaneToken(unionid, "profile request unionid"))
        {
            Unreadable("profile request", "unionid");
            yield break;
        }
        snickName = profile.Text("nickname");
        suser_id = unionid;
        ChannelLogin(suser_id, access_token + "," + open_id, new ExchangeWait(LoginWait, false, _waitFrom), retryBox: false, _ =>
        {
            _sParams["nickname"] = snickName;
            _sParams["userid"] = suser_id;
        });
    }

    /// <summary>Takes and remembers the three tokens of a reply; false, with the failure shown, when one is missing.</summary>
    private bool TakeTokens(JsonAnswer reply, string what)
    {
        foreach (var field in new[] { "openid", "access_token", "refresh_token" })
        {
            if (reply.Text(field).Length > 0 && SaneToken(reply.Text(field), what + " " + field)) continue;
            Unreadable(what, field);
            return false;
        }
        open_id = reply.Text("openid");
        access_token = reply.Text("access_token");
        refresh_token = reply.Text("refresh_token");
        SaveHelper.SetString(OpenIdKey, open_id);
        SaveHelper.SetString(AccessTokenKey, access_token);
        SaveHelper.SetString(RefreshTokenKey, refresh_token);
        return true;
    }

    private static void Unreadable(string what, string field)
    {
        Log.Error(what + ": the reply has no " + field);
        ShowError(GameGlobal.RequestFailedText);
    }

    private static string ErrorText(JsonAnswer reply)
    {
        var text = reply.Text("errmsg");
        return text.Length > 0 ? text : GameGlobal.RequestFailedText;
    }

    /// <summary>The reply of one WeChat request; none when the request ended the login.</summary>
    private sealed class Asked
    {
        public JsonAnswer? Reply;
    }

    /// <summary>
    /// One GET of WeChat's OAuth interface within the login's indicator. A failure is shown and ends the login; a
    /// reply after the indicator's time-out is dropped. The address carries a token or the secret: it is never
    /// logged or shown.
    /// </summary>
    private IEnumerator Ask(string what, string format, Asked into, params string[] values)
    {
        var escaped = values.Select(v => (object)Uri.EscapeDataString(v)).ToArray();
        var url = BuildSettings.WeChatApiHost + string.Format(CultureInfo.InvariantCulture, format, escaped);
        var left = Math.Max(0.1, (int)LoginWait - (World.Clock.Time - _waitFrom));
        var call = World.Platform.Http.Get(url, TimeSpan.FromSeconds(left), MaxReplyBytes);
        yield return call;
        if (World.Clock.Time - _waitFrom >= (int)LoginWait)
        {
            Log.Warn(what + " arrived after its wait timed out, dropped");
            yield break;
        }
        if (!call.Ok)
        {
            var error = Unaddressed(call.Error, url);
            Log.Error(what + " failed: " + error);
            ShowError(error);
            yield break;
        }
        into.Reply = JsonAnswer.Parse(call.Bytes);
        if (into.Reply != null) yield break;
        Log.Error(what + ": the reply is not a JSON object");
        ShowError(GameGlobal.RequestFailedText);
    }

    /// <summary>A transport error with the address, its host and port taken out.</summary>
    internal static string Unaddressed(string error, string url)
    {
        var text = error.Replace(url, "", StringComparison.Ordinal);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            text = text.Replace(uri.GetLeftPart(UriPartial.Path), "", StringComparison.OrdinalIgnoreCase)
                .Replace(uri.Authority, "", StringComparison.OrdinalIgnoreCase)
                .Replace(uri.Host, "", StringComparison.OrdinalIgnoreCase);
        }
        text = text.Replace("()", "", StringComparison.Ordinal).Replace("''", "", StringComparison.Ordinal).Trim();
        while (text.Contains("  ", StringComparison.Ordinal)) text = text.Replace("  ", " ", StringComparison.Ordinal);
        return text.Length > 0 ? text : GameGlobal.RequestFailedText;
    }
}
