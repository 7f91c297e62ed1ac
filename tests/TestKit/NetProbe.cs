using System.Net;
using Engine;
using KelFramework;

namespace TestKit;

/// <summary>A heartbeat clock that moves only when told; safe to read from any thread.</summary>
public sealed class ManualNetClock : INetClock
{
    private long _ticks;

    public ManualNetClock(DateTime start) => _ticks = start.Ticks;

    public DateTime Now => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}

/// <summary>A host look-up answered by script: addresses, none, or a failure.</summary>
public sealed class ScriptedResolver : IHostResolver
{
    private readonly Dictionary<string, Func<IPAddress[]>> _answers = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _asked = new();

    public IReadOnlyList<string> Asked { get { lock (_asked) return _asked.ToArray(); } }

    public ScriptedResolver Answer(string host, params IPAddress[] addresses) { _answers[host] = () => addresses; return this; }

    public ScriptedResolver Fail(string host) { _answers[host] = () => throw new System.Net.Sockets.SocketException(11001); return this; }

    public IPAddress[] GetHostAddresses(string host)
    {
        lock (_asked) _asked.Add(host);
        return _answers.TryGetValue(host, out var a) ? a() : Array.Empty<IPAddress>();
    }
}

/// <summary>A registered manager that records the connection events of the bus, with the frame each arrived on.</summary>
public sealed class BusRecorder : ManagerBase
{
    public sealed record Event(int MsgId, NetClient? Client, string Reason, bool WasConnected, int Frame);

    private readonly List<Event> _events = new();

    public IReadOnlyList<Event> Events => _events;

    public IEnumerable<Event> Of(ENetMsgID id) => _events.Where(e => e.MsgId == (int)id);

    public static BusRecorder Register() => MsgCenter.Instance.GetManager<BusRecorder>()!;

    public override void ReceiveMsg(IMsg msg)
    {
        if (msg.MsgId is < (int)ENetMsgID.begin or > (int)ENetMsgID.end || msg is not SimpleMsg sm) return;
        var client = sm["client"] as NetClient;
        _events.Add(new Event(msg.MsgId, client, sm["reason"] as string ?? "", client?.IsConnect ?? false, World.Clock.FrameCount));
    }
}

/// <summary>A dispatch that records what it is handed, with the frame number.</summary>
public sealed class RecordingHandle : NetHandle
{
    public sealed record Delivery(MsgPacket Packet, int Frame);

    private readonly List<Delivery> _got = new();

    public IReadOnlyList<Delivery> Got => _got;

    public Action<MsgPacket>? OnPacket { get; set; }

    public override void RegisterAction() { }

    public override void RecevieMsg(IMsg? msg)
    {
        if (msg is not MsgPacket p) return;
        _got.Add(new Delivery(p, World.Current?.Clock.FrameCount ?? 0));
        OnPacket?.Invoke(p);
    }
}

/// <summary>A handler that records its packets and answers as told.</summary>
public sealed class RecordingAction(int msgId, Func<MsgPacket, bool>? act = null) : INetAction
{
    public List<MsgPacket> Taken { get; } = new();
    public int MsgId => msgId;

    public bool TakeAction(MsgPacket msg)
    {
        Taken.Add(msg);
        return act?.Invoke(msg) ?? true;
    }
}
