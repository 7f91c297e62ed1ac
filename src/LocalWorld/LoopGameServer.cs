using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LocalWorld;

/// <summary>How the loopback game server answers a request: a status and a body, built from the request.</summary>
public delegate (int Status, byte[] Body) ReplyRule(PeerFrame request);

/// <summary>
/// A game server on 127.0.0.1 (and [::1] when asked and present), port 0. It records the recent frames, checks
/// them against the wire rules, answers by script, pushes on demand, and keeps listening after a connection closes.
/// </summary>
public sealed partial class LoopGameServer : IDisposable
{
    /// <summary>
    /// How long a driver's wait (a connection, a frame, a close) lasts unless told: far longer than any of them takes
    /// on a busy machine, so it only ends a wait that would never end.
    /// </summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromMinutes(2);

    /// <summary>The most records of one kind kept: frames and heartbeats of a connection, problems, and the local game's lists.</summary>
    public const int RecordLimit = 10_000;

    /// <summary>The most bytes the records of one kind take (a connection's frames, the HTTP requests, the payment posts); the latest is kept whatever its size.</summary>
    public const long RecordBytesLimit = 32L * 1024 * 1024;

    private readonly List<TcpListener> _listeners = new();
    private readonly List<LoopConnection> _connections = new();
    private readonly Dictionary<int, ReplyRule> _rules = new();
    private readonly Recent<string> _problems = new(Recent.Bytes);
    private readonly CancellationTokenSource _stop = new();
    private readonly bool _stall;

    /// <summary>Whether it accepts but never reads.</summary>
    internal bool Stalls => _stall;
    private int _accepted;
    private TimeSpan? _idleTimeout;
    private Timer? _idleTimer;

    // Every server of the process that has not stopped, so that a driver can find the peer of a client's connection.
    private static readonly List<LoopGameServer> s_running = new();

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
        lock (s_running) s_running.Add(this);
    }

    /// <summary>The latest connection of a running server whose client end is <paramref name="clientEnd"/>, or none.</summary>
    public static LoopConnection? ConnectionFrom(EndPoint clientEnd)
    {
        ArgumentNullException.ThrowIfNull(clientEnd);
        var remote = clientEnd.ToString();
        LoopGameServer[] servers;
        lock (s_running) servers = s_running.ToArray();
        return servers.SelectMany(s => s.Connections).LastOrDefault(c => c.Remote == remote);
    }

    /// <summary>Whether a running server that reads what it accepts listens on <paramref name="port"/>.</summary>
    public static bool Reads(int port)
    {
        lock (s_running) return s_running.Exists(s => !s.Stalls && port != 0 && (s.Port == port || s.PortV6 == port));
    }

    /// <summary>Starts listening. <paramref name="stall"/>: accept but never read, with small buffers, so sends back up.</summary>
    public static LoopGameServer Start(bool ipv6 = false, bool stall = false) => new(ipv6, stall);

    public int Port { get; }

    /// <summary>The [::1] port, 0 when that listener could not start.</summary>
    public int PortV6 { get; }

    public Stopwatch Clock { get; }

    /// <summary>The user id every game request must carry in its header.</summary>
    public Func<int> ExpectedUserId { get; set; } = () => 0;

    /// <summary>Another user id a request may carry, for servers that several accounts play on at once.</summary>
    public Func<int, bool>? AcceptsUserId { get; set; }

    /// <summary>Send each heartbeat back as it arrives.</summary>
    public bool EchoHeartbeat { get; set; }

    /// <summary>The connections held, in the order of acceptance: all of them, or the open ones under <see cref="DropClosed"/>.</summary>
    public IReadOnlyList<LoopConnection> Connections { get { lock (_connections) return _connections.ToArray(); } }

    /// <summary>How many connections were accepted; the next one gets this number.</summary>
    public int Accepted { get { lock (_connections) return _accepted; } }

    /// <summary>Forget a connection once the client's side ended, so a long run holds only the open ones.</summary>
    public bool DropClosed { get; set; }

    /// <summary>A connection the client sent nothing on for this long is closed; none is when unset.</summary>
    public TimeSpan? IdleTimeout
    {
        get { lock (_connections) return _idleTimeout; }
        set
        {
            if (value is { } t && t <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "an idle time-out must be positive");
            lock (_connections)
            {
                _idleTimeout = value;
                _idleTimer?.Dispose();
                _idleTimer = null;
                if (value is not { } limit || _stop.IsCancellationRequested) return;
                // A quarter of the time-out between looks, so a connection is closed at most a quarter late.
                var every = TimeSpan.FromTicks(Math.Clamp(limit.Ticks / 4, TimeSpan.FromMilliseconds(10).Ticks, TimeSpan.FromSeconds(1).Ticks));
                _idleTimer = new Timer(_ => CloseIdle(), null, every, every);
            }
        }
    }

    /// <summary>Told of every connection closed for being idle; on a timer's thread.</summary>
    public Action<LoopConnection>? IdleClosed { get; set; }

    /// <summary>The most recent breaches of the wire rules seen on any connection, oldest first.</summary>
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
            while (_accepted <= index)
            {
                var left = until - Clock.Elapsed;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"no connection #{index} accepted");
                Monitor.Wait(_connections, left);
            }
            return _connections.Find(c => c.Number == index) ?? throw new InvalidOperationException($"connection #{index} was closed and dropped");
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
        lock (s_running) s_running.Remove(this);
        lock (_connections)
        {
            _idleTimer?.Dispose();
            _idleTimer = null;
        }
        foreach (var l in _listeners) l.Stop();
        foreach (var c in Connections) c.Abort();
    }

    public void Dispose()
    {
        Stop();
        _stop.Dispose();
    }

    internal void AddProblem(string problem) { lock (_problems) _problems.Keep(problem); }

    internal void OnClosed(LoopConnection connection)
    {
        if (!DropClosed) return;
        lock (_connections) _connections.Remove(connection);
        // Nothing will read or write it again: the server's side closes as well.
        connection.CloseFin();
    }

    private void CloseIdle()
    {
        var limit = IdleTimeout;
        if (limit == null) return;
        var now = Clock.Elapsed;
        foreach (var c in Connections)
        {
            if (c.SawEnd || now - c.LastHeard <= limit.Value) continue;
            if (c.CloseIdle()) IdleClosed?.Invoke(c);
        }
    }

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
            LoopConnection conn;
            lock (_connections)
            {
                conn = new LoopConnection(this, socket, _accepted++);
                _connections.Add(conn);
                Monitor.PulseAll(_connections);
            }
            if (!_stall) conn.StartReading();
        }
    }
}
