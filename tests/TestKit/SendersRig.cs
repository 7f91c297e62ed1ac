using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Net;

/// <summary>One loopback game server for the whole class; each test brings its own world and connection.</summary>
public sealed class SendersServer : IDisposable
{
    public LoopGameServer Server { get; } = LoopGameServer.Start();

    public void Dispose() => Server.Dispose();
}

/// <summary>A world whose game connection stands on the shared server, with the enter-game request taken.</summary>
internal sealed class SendersRig : IDisposable
{
    public const int UserId = 4242;

    public SendersRig(LoopGameServer server, string sid = "1")
    {
        Server = server;
        Dialogs = new DialogProbe(World);
        ProblemsBefore = server.Problems.Count;
        World.Resources.PutText("config", "[config]\nsid=" + sid + "\nserver=http://127.0.0.1/\n");
        Mgrs.ConfigMgr.Load();
        Mgrs.ModelMgr.Init();
        Model = Mgrs.ModelMgr.GetModel<GameModel>()!;
        Model.Token = "令牌-1";
        Model.CurrServer = new dto_region { Id = 7, IpV4 = "127.0.0.1", Port = server.Port };
        GameModel.UserId = UserId;
        server.ExpectedUserId = () => UserId;
        Game = MsgCenter.Instance.GetManager<GameNetManager>()!;

        var index = server.Accepted;
        Game.ConnectServer(Model);
        Peer = server.WaitConnection(index);
        World.PumpUntil(() => Peer.Frames.Any(f => f.MsgId == 1201), what: "1201 sent");
        Peer.NextFrame(1201);
    }

    public TestWorld World { get; } = new();
    public DialogProbe Dialogs { get; }
    public LoopGameServer Server { get; }
    public GameModel Model { get; }
    public GameNetManager Game { get; }
    public LoopConnection Peer { get; }
    public NetHandle Handle => Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName)!.Nethandle!;

    /// <summary>Waits until the server has read, and answered, all the client sent so far.</summary>
    public void Heard() => TestWorld.UntilHeard(Client, Peer);

    /// <summary>Waits until the client has also taken all the server answered by then.</summary>
    public void Handled() => World.UntilHandled(Client, Peer);

    private static NetClient Client => Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName)!;

    private int ProblemsBefore { get; }

    /// <summary>Wire breaches the server saw during this test.</summary>
    public IEnumerable<string> Problems => Server.Problems.Skip(ProblemsBefore);

    public void Dispose() => World.Dispose();
}
