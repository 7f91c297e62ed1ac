using System.Globalization;
using System.Text.Json;
using Engine;

namespace LocalWorld;

/// <summary>One request the WeChat stand-in received: its path and its query's fields in the order they came.</summary>
public sealed record LoopWeChatCall(string Path, IReadOnlyList<KeyValuePair<string, string>> Query)
{
    /// <summary>The first field of that name; the empty text when there is none.</summary>
    public string Field(string name) => Query.FirstOrDefault(f => f.Key == name).Value ?? "";
}

/// <summary>How the stand-in answers one of its four requests.</summary>
public enum LoopWeChatAnswer
{
    /// <summary>As WeChat does: good for what it issued, refused for anything else.</summary>
    Good,
    /// <summary>Always refused with an error code.</summary>
    Refused,
    /// <summary>Refused the next time, then good again.</summary>
    RefusedOnce,
    /// <summary>A body that is not JSON.</summary>
    NotJson,
}

/// <summary>A WeChat user as the stand-in knows it.</summary>
public sealed record LoopWeChatUser(string OpenId, string UnionId, string Nickname);

/// <summary>
/// A loopback stand-in of WeChat's OAuth interface, a route of the loopback HTTP service for its four paths: the
/// code exchange, the token refresh, the token check and the profile. It issues codes and tokens, records every
/// query and answers as scripted. The application id and secret it expects are of the real settings' form.
/// </summary>
public sealed class LoopWeChat
{
    public const string AppId = "wx1a2b3c4d5e6f7a8b";
    public const string AppSecret = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";

    public const string CodeToTokenPath = "/sns/oauth2/access_token";
    public const string RefreshTokenPath = "/sns/oauth2/refresh_token";
    public const string AuthTokenPath = "/sns/auth";
    public const string UserInfoPath = "/sns/userinfo";

    private readonly object _gate = new();
    private readonly Recent<LoopWeChatCall> _calls = new(c => Recent.Bytes(c.Path) + Recent.Bytes(c.Query));
    private readonly Recent<string> _problems = new(Recent.Bytes);
    private readonly Dictionary<string, LoopWeChatUser> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoopWeChatUser> _access = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoopWeChatUser> _refresh = new(StringComparer.Ordinal);
    private int _issued;

    public LoopWeChat(LoopHttpService http)
    {
        ArgumentNullException.ThrowIfNull(http);
        Host = http.BaseUrl;
        http.Route(CodeToTokenPath, r => Serve(r, CodeToToken));
        http.Route(RefreshTokenPath, r => Serve(r, Refresh));
        http.Route(AuthTokenPath, r => Serve(r, Auth));
        http.Route(UserInfoPath, r => Serve(r, UserInfo));
    }

    /// <summary>The open API host the client's build setting names.</summary>
    public string Host { get; }

    /// <summary>The player the native side signs in by default.</summary>
    public LoopWeChatUser Player { get; } = new("oLocalPlayer0001", "uLocalPlayer0001", "江湖少侠");

    public LoopWeChatAnswer CodeExchange { get; set; }
    public LoopWeChatAnswer TokenRefresh { get; set; }
    public LoopWeChatAnswer TokenCheck { get; set; }
    public LoopWeChatAnswer Profile { get; set; }

    /// <summary>Every request, oldest first.</summary>
    public IReadOnlyList<LoopWeChatCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    /// <summary>Every breach of WeChat's rules (another application id or secret, a request that is not a GET).</summary>
    public IReadOnlyList<string> Problems { get { lock (_gate) return _problems.ToArray(); } }

    /// <summary>A new authorisation code of a user (<paramref name="code"/> when given), good for one exchange, as the WeChat app hands it to the native side.</summary>
    public string CodeFor(LoopWeChatUser user, string? code = null)
    {
        lock (_gate)
        {
            code ??= "code" + Next();
            _codes[code] = user;
            return code;
        }
    }

    /// <summary>Tokens issued to a user by an earlier login: (access token, refresh token).</summary>
    public (string Access, string Refresh) Issue(LoopWeChatUser user)
    {
        lock (_gate) return IssueLocked(user);
    }

    /// <summary>The user an access token was issued to for that open id; none for a token the stand-in never issued.</summary>
    public LoopWeChatUser? UserOf(string accessToken, string openId)
    {
        lock (_gate) return _access.TryGetValue(accessToken, out var u) && u.OpenId == openId ? u : null;
    }

    private (string, string) IssueLocked(LoopWeChatUser user)
    {
        var access = "AT" + Next();
        var refresh = "RT" + Next();
        _access[access] = user;
        _refresh[refresh] = user;
        return (access, refresh);
    }

    private void Problem(string text) => _problems.Keep(text);

    private string Next() => (++_issued).ToString("D8", CultureInfo.InvariantCulture);

    private LoopHttpReply Serve(LoopHttpRequest request, Func<LoopWeChatCall, LoopHttpReply> answer)
    {
        var call = new LoopWeChatCall(request.Path, request.QueryFields);
        lock (_gate)
        {
            _calls.Keep(call);
            if (request.Method != "GET") Problem(request.Path + " asked with " + request.Method);
            // Paths only: the queries carry tokens and the secret.
            Log.Info("local WeChat: " + request.Path);
            return answer(call);
        }
    }

    // Called under the gate.
    private LoopHttpReply CodeToToken(LoopWeChatCall call)
    {
        CheckApp(call, secret: true);
        if (call.Field("grant_type") != "authorization_code") Problem("code exchange with grant_type " + call.Field("grant_type"));
        if (Script(CodeExchange, v => CodeExchange = v) is { } scripted) return scripted;
        if (!_codes.Remove(call.Field("code"), out var user)) return Error(40029, "invalid code");
        var (access, refresh) = IssueLocked(user);
        return Json(new Dictionary<string, object>
        {
            ["access_token"] = access, ["expires_in"] = 7200, ["refresh_token"] = refresh, ["openid"] = user.OpenId,
            ["scope"] = "snsapi_userinfo", ["unionid"] = user.UnionId,
        });
    }

    private LoopHttpReply Refresh(LoopWeChatCall call)
    {
        CheckApp(call, secret: false);
        if (call.Field("grant_type") != "refresh_token") Problem("token refresh with grant_type " + call.Field("grant_type"));
        if (Script(TokenRefresh, v => TokenRefresh = v) is { } scripted) return scripted;
        if (!_refresh.TryGetValue(call.Field("refresh_token"), out var user)) return Error(40030, "invalid refresh_token");
        var access = "AT" + Next();
        _access[access] = user;
        return Json(new Dictionary<string, object>
        {
            ["access_token"] = access, ["expires_in"] = 7200, ["refresh_token"] = call.Field("refresh_token"), ["openid"] = user.OpenId,
            ["scope"] = "snsapi_userinfo",
        });
    }

    private LoopHttpReply Auth(LoopWeChatCall call)
    {
        if (Script(TokenCheck, v => TokenCheck = v, 42001, "access_token expired") is { } scripted) return scripted;
        return Known(call) == null ? Error(40001, "invalid credential, access_token is invalid or not latest") : Error(0, "ok");
    }

    private LoopHttpReply UserInfo(LoopWeChatCall call)
    {
        if (Script(Profile, v => Profile = v) is { } scripted) return scripted;
        if (Known(call) is not { } user) return Error(40001, "invalid credential, access_token is invalid or not latest");
        return Json(new Dictionary<string, object>
        {
            ["openid"] = user.OpenId, ["nickname"] = user.Nickname, ["sex"] = 1, ["province"] = "", ["city"] = "", ["country"] = "CN",
            ["headimgurl"] = "", ["privilege"] = Array.Empty<string>(), ["unionid"] = user.UnionId,
        });
    }

    private LoopWeChatUser? Known(LoopWeChatCall call)
        => _access.TryGetValue(call.Field("access_token"), out var u) && u.OpenId == call.Field("openid") ? u : null;

    private void CheckApp(LoopWeChatCall call, bool secret)
    {
        if (call.Field("appid") != AppId) Problem(call.Path + " with another appid");
        if (secret && call.Field("secret") != AppSecret) Problem(call.Path + " with another secret");
        if (!secret && call.Query.Any(f => f.Key == "secret")) Problem(call.Path + " carries the secret");
    }

    // The scripted answer, or none for the usual one.
    private static LoopHttpReply? Script(LoopWeChatAnswer answer, Action<LoopWeChatAnswer> set, int errcode = 40001, string errmsg = "invalid credential")
    {
        switch (answer)
        {
            case LoopWeChatAnswer.NotJson: return LoopHttpReply.Text("<html><body>502 Bad Gateway</body></html>", "text/html");
            case LoopWeChatAnswer.Refused: return Error(errcode, errmsg);
            case LoopWeChatAnswer.RefusedOnce:
                set(LoopWeChatAnswer.Good);
                return Error(errcode, errmsg);
            default: return null;
        }
    }

    private static LoopHttpReply Error(int errcode, string errmsg)
        => Json(new Dictionary<string, object> { ["errcode"] = errcode, ["errmsg"] = errmsg });

    private static LoopHttpReply Json(Dictionary<string, object> values) => LoopHttpReply.Json(JsonSerializer.Serialize(values));
}
