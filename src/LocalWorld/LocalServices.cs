using System.Globalization;
using System.Text;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The services a fresh client talks to, on 127.0.0.1 with ports chosen at start: the configuration and login
/// services (channel information, registration, account login against the sample accounts and those registered in
/// the run, channel login for any channel user, and the game information: the servers and notices of content/world/),
/// the channel payment service, the resource address serving the shipped bundles and the sample game server. The
/// Host plays against it when no configuration is given.
/// </summary>
public sealed class LocalServices : IDisposable
{
    public const string Version = "1.0.0";
    public const int Sid = 0;

    /// <summary>The folder of the sample game's server data, beside the shipped bundles.</summary>
    public const string WorldFolder = "world";

    private LocalServices(string shippedRoot, string worldRoot)
    {
        Game = LocalGame.Start(worldRoot);
        GamePort = Game.Port;
        Http = new LoopHttpService { ExpectedSid = Sid.ToString(CultureInfo.InvariantCulture), ExpectedVersion = Version };
        Resources = new ResourceServer(shippedRoot);
        Http.LoginRule(S2c_ChannelInfo.Id, _ => Answer(new S2c_ChannelInfo { Sname = "normal", Version = Version, UpdateType = 0 }));
        Http.LoginRule(S2c_Regist.Id, Register);
        Http.LoginRule(S2c_Login.Id, Login);
        Http.LoginRule(S2c_GameInfo.Id, _ => Answer(GameInfo()));
        Http.LoginRule(S2c_SLogin.Id, ChannelLogin);
        WeChat = new LoopWeChat(Http);
        Pay = new LoopPayService(Http, AppKey, PaySignKey);
        Http.LoginRule(C2s_GetPhoneCode.Id, PhoneCode);
        Http.LoginRule(C2s_PhonePwd.Id, PhonePassword);
        Http.LoginRule(C2s_PhoneLogin.Id, PhoneLogin);
        // The sample phone's digest uses the build's salt: a client built with another salt cannot log in with it.
        KeepPhone(SamplePhone, BuildSettings.PhonePasswordHash(SamplePhonePassword));
        Game.PayUrl = Pay.Url;
        Pay.Paid = orderNo => Game.OrderPaid(orderNo);
    }

    private readonly Recent<C2s_SLogin> _channelLogins = new(l => Recent.Bytes(l.sUserId) + Recent.Bytes(l.token) + Recent.Bytes(l.os));

    /// <summary>The sample game server.</summary>
    public LocalGame Game { get; }

    public LoopHttpService Http { get; }

    /// <summary>The channel payment service that the sample game's orders point at.</summary>
    public LoopPayService Pay { get; }

    /// <summary>WeChat's OAuth interface, at the same address as the other services.</summary>
    public LoopWeChat WeChat { get; }

    /// <summary>config "appKey" of the clients these services serve; it enters the store orders' signatures.</summary>
    public const string AppKey = "local";

    /// <summary>The payment signing key and the analytics key of the local world: of the real settings' form, known to everyone.</summary>
    public const string PaySignKey = "5A6B7C8D9E0F1A2B3C4D5E6F7A8B9C0D", AnalyticsAppKey = "0D9C8B7A6F5E4D3C2B1A0F9E8D7C6B5A";

    /// <summary>The Huawei channel's application id and key of the local world, of the real settings' form.</summary>
    public const string HWIntouchAppId = "1038204517", HWIntouchAppKey = "7c1e0b5a9d3f48e2a6b4c8d0e2f4a6b8";

    /// <summary>The most recent channel login requests (1004) as received, oldest first.</summary>
    public IReadOnlyList<C2s_SLogin> ChannelLogins { get { lock (_channelLogins) return _channelLogins.ToArray(); } }
    public ResourceServer Resources { get; }

    /// <summary>The port of the server the game information lists: the sample game's, unless set otherwise.</summary>
    public int GamePort { get; set; }

    /// <summary>Starts the services; the server data is read from <paramref name="worldRoot"/>, by default the "world" folder beside <paramref name="shippedRoot"/>.</summary>
    public static LocalServices Start(string shippedRoot, string? worldRoot = null)
    {
        worldRoot ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shippedRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", WorldFolder);
        if (!Directory.Exists(worldRoot)) throw new DirectoryNotFoundException("no sample game data in " + worldRoot);
        return new LocalServices(shippedRoot, worldRoot);
    }

    // Registration adds the account for the run; a taken name is refused with status 2.
    private LoopHttpReply Register(PeerFrame frame)
    {
        C2s_Regist request;
        try { request = frame.ReadRequest<C2s_Regist>(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException) { return LoopHttpReply.Error(400); }
        if (request.userName.Length == 0 || !Game.Register(request.userName, request.password))
            return LoopHttpReply.Frame(S2c_Regist.Id, (int)ErrorType.ACCOUNT_USERNAME_REPEAT);
        return Answer(new S2c_Regist());
    }

    // The account login: the sample accounts and those registered in the run, with their user ids; anything else
    // is refused with status 3.
    private LoopHttpReply Login(PeerFrame frame)
    {
        C2s_Login request;
        try { request = frame.ReadRequest<C2s_Login>(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException) { return LoopHttpReply.Error(400); }
        var userId = Game.CheckLogin(request.uname, request.pwd);
        if (userId == 0) return LoopHttpReply.Frame(S2c_Login.Id, (int)ErrorType.USERNAME_OR_PWD_ERROR);
        Game.LoggedInUserId = userId;
        return Answer(new S2c_Login { userId = userId, token = "local-token-" + userId.ToString(CultureInfo.InvariantCulture) });
    }

    // The channel login: any channel user id and token; a user seen first gets a new account of the sample game.
    private LoopHttpReply ChannelLogin(PeerFrame frame)
    {
        C2s_SLogin request;
        try { request = frame.ReadRequest<C2s_SLogin>(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException) { return LoopHttpReply.Error(400); }
        lock (_channelLogins) _channelLogins.Keep(request);
        if (request.sid == (int)EChannel.android && !IsWeChatUser(request))
        {
            Engine.Log.Info("local login: a WeChat channel login whose token the WeChat stand-in did not issue to that user, refused");
            return LoopHttpReply.Frame(S2c_SLogin.Id, (int)ErrorType.USERNAME_OR_PWD_ERROR);
        }
        if (ChannelUserOf(request) is not { } channelUser)
        {
            Engine.Log.Info("local login: an aggregator channel login without the channel's user in its token, refused");
            return LoopHttpReply.Frame(S2c_SLogin.Id, (int)ErrorType.USERNAME_OR_PWD_ERROR);
        }
        var account = Game.ChannelAccount(channelUser);
        Game.LoggedInUserId = account.UserId;
        var reply = new S2c_SLogin { userId = account.UserId, token = "local-token-" + account.UserId.ToString(CultureInfo.InvariantCulture) };
        reply.param["channel"] = "local";
        reply.param["account"] = account.Account;
        return Answer(reply);
    }

    // Who a channel login names: the Huawei channel sends no user id, its token alone stands for the user; YiJie
    // sends the aggregator channel's user id and "channel id,token". Other channels name their user by its id.
    private static string? ChannelUserOf(C2s_SLogin request)
    {
        switch (request.sid)
        {
            case (int)EChannel.huaweiInTouch:
                return request.token.Length > 0 ? "hw:" + request.token : null;
            case (int)EChannel.yijie:
                var parts = request.token.Split(',');
                return parts.Length == 2 && parts[0].Length > 0 && parts[1].Length > 0 && request.sUserId.Length > 0
                    ? "yj:" + parts[0] + ":" + request.sUserId : null;
            default:
                return request.sUserId;
        }
    }

    // The WeChat channel's token is "access token,open id", issued to the user whose unionid is the channel user id.
    private bool IsWeChatUser(C2s_SLogin request)
    {
        var parts = request.token.Split(',');
        return parts.Length == 2 && WeChat.UserOf(parts[0], parts[1]) is { } user && user.UnionId == request.sUserId;
    }

    /// <summary>A phone account with its password already set.</summary>
    public const string SamplePhone = "13800000001", SamplePhonePassword = "phone123";

    /// <summary>The code every phone "receives" from these services.</summary>
    public const string PhoneCodeSent = "2468";

    // Phone accounts of the run: the number and the digest of its password.
    private readonly Dictionary<string, string> _phones = new();

    /// <summary>The phone accounts of the run: each number with the digest of its password.</summary>
    public IReadOnlyDictionary<string, string> Phones { get { lock (_phones) return new Dictionary<string, string>(_phones); } }

    /// <summary>Adds a phone account, as one kept from an earlier run.</summary>
    public void KeepPhone(string number, string digest) { lock (_phones) _phones[number] = digest; }

    private static bool IsDigest(string pwd) => pwd.Length == 32 && pwd.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private LoopHttpReply PhoneCode(PeerFrame frame)
    {
        try { frame.ReadRequest<C2s_GetPhoneCode>(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException) { return LoopHttpReply.Error(400); }
        return LoopHttpReply.Frame(C2s_GetPhoneCode.Id);
    }

    // The password is set with the code; it must come as the salted digest, never as typed.
    private LoopHttpReply PhonePassword(PeerFrame frame)
    {
        C2s_PhonePwd request;
        try { request = frame.ReadRequest<C2s_PhonePwd>(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException) { return LoopHttpReply.Error(400); }
        if (request.code != PhoneCodeSent) return LoopHttpReply.Frame(C2s_PhonePwd.Id, 41);
        if (!IsDigest(request.pwd)) return LoopHttpReply.Frame(C2s_PhonePwd.Id, (int)ErrorType.USERNAME_OR_PWD_ERROR);
        lock (_phones) _phones[request.phone] = request.pwd;
        return LoopHttpReply.Frame(C2s_PhonePwd.Id, body: new S2c_PhonePwd { phone = request.phone }.Pack()[16..]);
    }

    private LoopHttpReply PhoneLogin(PeerFrame frame)
    {
        C2s_PhoneLogin request;
        try { request = frame.ReadRequest<C2s_PhoneLogin>(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException) { return LoopHttpReply.Error(400); }
        bool known;
        lock (_phones) known = _phones.TryGetValue(request.phone, out var digest) && digest == request.pwd;
        if (!known) return LoopHttpReply.Frame(C2s_PhoneLogin.Id, (int)ErrorType.USERNAME_OR_PWD_ERROR);
        var account = Game.ChannelAccount("phone-" + request.phone);
        Game.LoggedInUserId = account.UserId;
        var reply = new S2c_Login { userId = account.UserId, token = "local-token-" + account.UserId.ToString(CultureInfo.InvariantCulture) };
        return LoopHttpReply.Frame(C2s_PhoneLogin.Id, body: reply.Pack()[16..]);
    }

    /// <summary>A config.txt that points the client at these services, for the channel <paramref name="sid"/>.</summary>
    public string ConfigText(string os = "android", int sid = Sid)
    {
        var sb = new StringBuilder();
        sb.Append("[config]\n");
        sb.Append("server=").Append(Http.ConfigUrl).Append('\n');
        sb.Append("sid=").Append(sid.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("version=").Append(Version).Append('\n');
        sb.Append("resUrl=").Append(Resources.BaseUrl.TrimEnd('/')).Append('\n');
        sb.Append("os=").Append(os).Append('\n');
        sb.Append("appKey=").Append(AppKey).Append('\n');
        return sb.ToString();
    }

    /// <summary>A build.txt with the settings these services expect: WeChat's stand-in as the open API host.</summary>
    public string BuildText()
    {
        var sb = new StringBuilder();
        sb.Append("[build]\n");
        sb.Append(BuildSettings.WeChatAppIdKey).Append('=').Append(LoopWeChat.AppId).Append('\n');
        sb.Append(BuildSettings.WeChatAppSecretKey).Append('=').Append(LoopWeChat.AppSecret).Append('\n');
        sb.Append(BuildSettings.WeChatApiHostKey).Append('=').Append(WeChat.Host).Append('\n');
        sb.Append(BuildSettings.PaySignKeyKey).Append('=').Append(PaySignKey).Append('\n');
        sb.Append(BuildSettings.AnalyticsAppKeyKey).Append('=').Append(AnalyticsAppKey).Append('\n');
        sb.Append(BuildSettings.HWIntouchAppIdKey).Append('=').Append(HWIntouchAppId).Append('\n');
        sb.Append(BuildSettings.HWIntouchAppKeyKey).Append('=').Append(HWIntouchAppKey).Append('\n');
        return sb.ToString();
    }

    // The listed servers; one without an address is the sample game.
    private S2c_GameInfo GameInfo()
    {
        var listed = Game.World.Servers;
        var info = new S2c_GameInfo { lastRegionId = listed.lastRegionId };
        foreach (var s in listed.servers)
        {
            var local = s.IpV4.Length == 0 && s.Host.Length == 0;
            info.regoins.Add(new dto_region
            {
                Id = s.Id, RegionName = s.RegionName, RegionStatus = s.RegionStatus, IsRecommend = s.IsRecommend,
                IpV4 = local ? "127.0.0.1" : s.IpV4, IpV6 = s.IpV6, Host = s.Host, Port = s.Port == 0 ? GamePort : s.Port,
            });
        }
        foreach (var n in listed.notices) info.notices.Add(new dto_notice { title = n.title, content = n.content, ex = n.ex });
        return info;
    }

    private static LoopHttpReply Answer(StreamMsg reply) => LoopHttpReply.Bytes(reply.Pack());

    public void Dispose()
    {
        Http.Dispose();
        Resources.Dispose();
        Game.Dispose();
    }
}
