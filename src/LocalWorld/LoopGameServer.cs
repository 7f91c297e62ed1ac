using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LocalWorld;

/// <summary>How the loopback game server answers a request: a status and a body, built from the request.</summary>
public delegate (int Status, byte[] Body) ReplyRule(PeerFrame request);

/// <summary>
/// A game server on 127.0.0.1 (and [::1] when asked and present), port 0. It records every frame, checks them
/// against the wire rules, answers by script, pushes on demand, and keeps listening after a connection closes.
/// </summary>
public sealed partial class LoopGameServer : IDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private readonly List<TcpListener> _listeners = new();
    private readonly List<LoopConnection> _connections = new();
    private readonly Dictionary<int, ReplyRule> _rules = new();
    private readonly List<string> _problems = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly bool _stall;

    private LoopGameServer(bool ipv6, bool stall)
    {
        _stall = stall;
        Clock = Stopwatch.StartNew();
        Port = Listen(IPAddress.Loopback);
        if (ipv6 && Socket.OSSupportsIPv6)
        {
            try { PortV6 = Listen(IPAddress.IPv6Loopback); }
            catch (SocketException) { PortV6 = 0; }
        }
    }

    /// <summary>Starts listening. <paramref name="stall"/>: accept but never read, with small buffers, so sends back up.</summary>
    public static LoopGameServer Start(bool ipv6 = false, bool stall = false) => new(ipv6, stall);

    public int Port { get; }

    /// <summary>The [::1] port, 0 when that listener could not start.</summary>
    public int PortV6 { get; }

    public Stopwatch Clock { get; }

    /// <summary>The user id every game request must carry in its header.</summary>
    public Func<int> ExpectedUserId { get; set; } = () => 0;

    /// <summary>Send each heartbeat back as it arrives.</summary>
    public bool EchoHeartbeat { get; set; }

    public IReadOnlyList<LoopConnection> Connections { get { lock (_connections) return _connections.ToArray(); } }

    /// <summary>Every breach of the wire rules seen on any connection.</summary>
    public IReadOnlyList<string> Problems { get { lock (_problems) return _problems.ToArray(); } }

    public void Reply(int msgId, int status, byte[]? body = null)
    {
        var b = body ?? Array.Empty<byte>();
        Reply(msgId, _ => (status, b));
    }

    public void Reply(int msgId, ReplyRule rule)
    {
        lock (_rules)
        {
            _rules[msgId] = rule;
            _answers.Remove(msgId);
        }
    }

    /// <summary>Requests of this id get no answer.</summary>
    public void NoReply(int msgId)
    {
        lock (_rules)
        {
            _rules.Remove(msgId);
            _answers.Remove(msgId);
        }
    }

    /// <summary>The connection accepted as number <paramref name="index"/> (0 first), waiting for it.</summary>
    public LoopConnection WaitConnection(int index = 0, TimeSpan? timeout = null)
    {
        var until = Clock.Elapsed + (timeout ?? DefaultWait);
        lock (_connections)
        {
            while (_connections.Count <= index)
            {
                var left = until - Clock.Elapsed;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"no connection #{index} accepted");
                Monitor.Wait(_connections, left);
            }
            return _connections[index];
        }
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on (bound, then released).</summary>
    public static int UnusedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Closes every connection and stops listening.</summary>
    public void Stop()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        foreach (var l in _listeners) l.Stop();
        foreach (var c in Connections) c.Abort();
    }

    public void Dispose()
    {
        Stop();
        _stop.Dispose();
    }

    internal void AddProblem(string problem) { lock (_problems) _problems.Add(problem); }

    internal ReplyRule? RuleFor(int msgId) { lock (_rules) return _rules.TryGetValue(msgId, out var r) ? r : null; }

    private int Listen(IPAddress address)
    {
        var listener = new TcpListener(address, 0);
        if (_stall) listener.Server.ReceiveBufferSize = 4096;
        listener.Start();
        _listeners.Add(listener);
        _ = AcceptLoop(listener);
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            socket.NoDelay = true;
            if (_stall) socket.ReceiveBufferSize = 4096;
            var conn = new LoopConnection(this, socket);
            lock (_connections)
            {
                _connections.Add(conn);
                Monitor.PulseAll(_connections);
            }
            if (!_stall) conn.StartReading();
        }
    }
}
