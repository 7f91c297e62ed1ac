using System.Globalization;
using System.Text;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The services a fresh client talks to, on 127.0.0.1 with ports chosen at start: the configuration and login
/// services (channel information, game information, account login) and the resource address serving the shipped
/// bundles. The Host plays against it when no configuration is given.
/// </summary>
public sealed class LocalServices : IDisposable
{
    public const string Version = "1.0.0";
    public const int Sid = 0;

    private LocalServices(string shippedRoot)
    {
        Http = new LoopHttpService { ExpectedSid = Sid.ToString(CultureInfo.InvariantCulture), ExpectedVersion = Version };
        Resources = new ResourceServer(shippedRoot);
        Http.LoginRule(S2c_ChannelInfo.Id, _ => Answer(new S2c_ChannelInfo { Sname = "normal", Version = Version, UpdateType = 0 }));
        Http.LoginRule(S2c_Login.Id, _ => Answer(new S2c_Login { userId = 10001, token = "local-token" }));
        Http.LoginRule(S2c_GameInfo.Id, _ => Answer(GameInfo()));
    }

    public LoopHttpService Http { get; }
    public ResourceServer Resources { get; }

    /// <summary>The servers the game information lists; the game server's port is set by whoever runs one.</summary>
    public int GamePort { get; set; }

    public static LocalServices Start(string shippedRoot) => new(shippedRoot);

    /// <summary>A config.txt that points the client at these services.</summary>
    public string ConfigText(string os = "android")
    {
        var sb = new StringBuilder();
        sb.Append("[config]\n");
        sb.Append("server=").Append(Http.ConfigUrl).Append('\n');
        sb.Append("sid=").Append(Sid.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("version=").Append(Version).Append('\n');
        sb.Append("resUrl=").Append(Resources.BaseUrl.TrimEnd('/')).Append('\n');
        sb.Append("os=").Append(os).Append('\n');
        sb.Append("appKey=local\n");
        return sb.ToString();
    }

    private S2c_GameInfo GameInfo()
    {
        var info = new S2c_GameInfo { lastRegionId = 1 };
        info.regoins.Add(new dto_region { Id = 1, RegionName = "本地服", RegionStatus = 0, IpV4 = "127.0.0.1", Port = GamePort });
        return info;
    }

    private static LoopHttpReply Answer(StreamMsg reply) => LoopHttpReply.Bytes(reply.Pack());

    public void Dispose()
    {
        Http.Dispose();
        Resources.Dispose();
    }
}
