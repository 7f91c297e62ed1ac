using KelFramework;
using LocalWorld;

namespace TestKit;

/// <summary>
/// A world with the loopback game server, the network manager, a recorder of the connection events and a
/// recording dispatch. Everything runs on 127.0.0.1 and every wait is bounded.
/// </summary>
public class NetRig : TestWorld
{
    /// <param name="clock">The heartbeat clock, set before the network manager starts its thread.</param>
    public NetRig(bool ipv6 = false, bool stall = false, INetClock? clock = null)
    {
        if (clock != null) NetSettings.Clock = clock;
        Server = LoopGameServer.Start(ipv6, stall);
        Bus = BusRecorder.Register();
        _ = Net;
    }

    public LoopGameServer Server { get; }
    public BusRecorder Bus { get; }
    public RecordingHandle Handle { get; } = new();
    public NetManager Net => Mgrs.NetMgr;

    /// <summary>Connects a client to the loopback server and waits for its result event (22) and the accept.</summary>
    public (NetClient Client, LoopConnection Peer) Connect(string name = "c", NetHandle? handle = null)
    {
        var before = Bus.Of(ENetMsgID.connectfinish).Count();
        var peers = Server.Accepted;
        Net.Connect(name, "127.0.0.1", Server.Port, handle ?? Handle);
        PumpUntil(() => Bus.Of(ENetMsgID.connectfinish).Count() > before, what: "connect result");
        var client = Net.GetClient(name)!;
        if (!client.IsConnect) throw new InvalidOperationException("loopback connect failed");
        return (client, Server.WaitConnection(peers));
    }

    /// <summary>Pumps until the recording dispatch got <paramref name="count"/> packets.</summary>
    public void PumpDeliveries(int count, string what = "deliveries") =>
        PumpQueue(() => Handle.Got.Count >= count, what: what);

    /// <summary>
    /// Steps frames back to back while packets wait in the network queue, and pauses briefly only when it is
    /// empty, after the peers' work (see <see cref="TestWorld.PumpUntil"/>): for long runs of deliveries at one per
    /// frame. Fails past <paramref name="maxFrames"/> as <see cref="FrameBound"/> tells.
    /// </summary>
    public void PumpQueue(Func<bool> done, int maxFrames = 20000, string what = "condition")
    {
        var bound = new FrameBound(World, maxFrames, what);
        while (!done())
        {
            bound.Step();
            Frame();
            if (Net.QueuedCount == 0 && !done())
            {
                SettlePeers();
                Thread.Sleep(1);
            }
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }
}
