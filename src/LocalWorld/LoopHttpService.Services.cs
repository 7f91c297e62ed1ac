using System.Text.Json;

namespace LocalWorld;

public sealed partial class LoopHttpService
{
    private readonly Dictionary<int, Func<PeerFrame, LoopHttpReply>> _loginRules = new();
    private readonly Recent<PeerFrame> _loginFrames = new(f => f.HeldBytes);

    /// <summary>The form values the configuration service expects (from config.txt); none checks nothing.</summary>
    public string? ExpectedSid { get; set; }
    public string? ExpectedVersion { get; set; }

    /// <summary>The configuration reply's members; <see cref="ConfigUrl"/> defaults to this service's login address.</summary>
    public string ConfigStatus { get; set; } = "0";
    public string? ConfigLoginUrl { get; set; }
    public string ConfigMark { get; set; } = "";

    /// <summary>Answers the configuration service instead of the JSON above (a non-JSON body, a number status, an error).</summary>
    public Func<LoopHttpRequest, LoopHttpReply>? ConfigOverride { get; set; }

    /// <summary>The user id the login service expects in the request header.</summary>
    public int ExpectedLoginUserId { get; set; }

    /// <summary>The most recent frames the login service received, oldest first.</summary>
    public IReadOnlyList<PeerFrame> LoginFrames { get { lock (_loginFrames) return _loginFrames.ToArray(); } }

    /// <summary>Answers login requests of this id with a frame of the same id.</summary>
    public void LoginReply(int msgId, int status = 0, byte[]? body = null)
        => LoginRule(msgId, _ => LoopHttpReply.Frame(msgId, status, body));

    public void LoginRule(int msgId, Func<PeerFrame, LoopHttpReply> rule) { lock (_loginRules) _loginRules[msgId] = rule; }

    private LoopHttpReply ServeConfig(LoopHttpRequest r)
    {
        var form = r.Form;
        if (r.Method != "POST") AddProblem("config request is not a POST: " + r.Method);
        Check(form, "sid", ExpectedSid);
        Check(form, "version", ExpectedVersion);
        if (ConfigOverride != null) return ConfigOverride(r);
        var json = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["status"] = ConfigStatus,
            ["url"] = ConfigLoginUrl ?? LoginUrl,
            ["mark"] = ConfigMark,
        });
        return LoopHttpReply.Json(json);
    }

    private void Check(IReadOnlyDictionary<string, string> form, string key, string? expected)
    {
        if (expected == null) return;
        if (!form.TryGetValue(key, out var got)) AddProblem($"config form has no {key}");
        else if (got != expected) AddProblem($"config form {key}={got}, expected {expected}");
    }

    private LoopHttpReply ServeLogin(LoopHttpRequest r)
    {
        if (!PeerFrames.TryReadWhole(r.Body, r.At, out var frame, out var problem) || frame == null)
        {
            AddProblem("login body: " + problem);
            return LoopHttpReply.Error(400);
        }
        if (frame.UserId != ExpectedLoginUserId) AddProblem($"login request {frame.MsgId} has user id {frame.UserId}");
        if (frame.Status != 0) AddProblem($"login request {frame.MsgId} has status {frame.Status}");
        lock (_loginFrames) _loginFrames.Keep(frame);
        Func<PeerFrame, LoopHttpReply>? rule;
        lock (_loginRules) _loginRules.TryGetValue(frame.MsgId, out rule);
        return rule == null ? LoopHttpReply.Error(404) : rule(frame);
    }
}
