using System.Net;
using System.Net.Sockets;

namespace KelFramework;

/// <summary>
/// One named TCP connection to the game server: connects by address or host name, cuts the received stream into
/// frames, sends whole frames one writer at a time, sends the heartbeat when asked, and closes with a reason.
/// The object outlives its connections: a reconnect keeps its events, dispatch and name.
/// </summary>
public sealed partial class NetClient
{
    public const int ReadBufferSize = 1024;

    private Socket? _client;
    public event Action<NetClient, string>? onClientClose;
    public event Action<MsgPacket>? onRecvMessage;
    private DateTime _lastTime = DateTime.MinValue;
    private readonly byte[] _heartMsg;
    private Action<NetClient>? _connectCallback;
    // Monitor locks are re-entrant: a failed send under the lock closes, which takes it again.
    private readonly object _floagLock = new();
    private readonly FrameCutter _readCache;
    private string _hostOrIp = "";
    private int _port;
    private bool _isHost;
    // Each connect gets its own generation; completions of an earlier one find it stale and touch nothing.
    private int _generation;
    private bool _connecting;
    private long _sentBytes, _receivedBytes;
    private EndPoint? _localEnd;
    private int _connectRuns;

    public NetClient(string clientName)
    {
        ClientName = clientName;
        _heartMsg = new MsgPacket(SystemMsgID.heartId, 0, 0, null).ToPacket();
        _readCache = new FrameCutter(NetSettings.MaxFrameLength);
    }

    public string ClientName { get; set; }

    public NetHandle? Nethandle { get; set; }

    public bool IsConnect
    {
        get { lock (_floagLock) return _client is { Connected: true }; }
    }

    /// <summary>The address of the last connect, an IP text or a host name.</summary>
    public string HostOrIp => _hostOrIp;

    public int Port => _port;

    public bool IsHost => _isHost;

    /// <summary>Connects begun and not yet ended, a replaced one included; tests wait on it.</summary>
    internal int ConnectRuns => Volatile.Read(ref _connectRuns);

    /// <summary>
    /// The current connection as its own end sees it: the local address, the bytes written, and the bytes read and
    /// handed on; whether a connect is still under way. For a driver that waits only while bytes are in flight.
    /// </summary>
    public NetTraffic Traffic
    {
        get
        {
            // The end is the one taken at the connect: a socket that failed may no longer tell it before it is closed.
            lock (_floagLock) return new NetTraffic(_connecting, _client != null ? _localEnd : null, _sentBytes, _receivedBytes);
        }
    }

    public void ConnectAsync(string ip, int port, Action<NetClient>? connectcallback)
    {
        CloseClient();
        _isHost = false;
        _hostOrIp = ip;
        _port = port;
        if (!IPAddress.TryParse(ip, out var address))
        {
            connectcallback?.Invoke(this);
            Log.Error("connect failed: not an IP address: " + ip);
            return;
        }
        StartConnect(new[] { address }, port, connectcallback);
    }

    public void ConnectHostAsync(string host, int port, Action<NetClient>? connectcallback)
    {
        CloseClient();
        _isHost = true;
        _hostOrIp = host;
        _port = port;
        IPAddress[] addresses;
        try
        {
            addresses = NetSettings.Resolver.GetHostAddresses(host) ?? Array.Empty<IPAddress>();
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            connectcallback?.Invoke(this);
            Log.Error("host look-up failed: " + host + ": " + e.Message);
            return;
        }
        foreach (var a in addresses) Log.Info(a.ToString());
        if (addresses.Length == 0)
        {
            Log.Error("host not found:" + host);
            connectcallback?.Invoke(this);
            return;
        }
        StartConnect(addresses, port, connectcallback);
    }

    public void ReConnectAsync(Action<NetClient>? connectcallback)
    {
        if (_isHost) ConnectHostAsync(_hostOrIp, _port, connectcallback);
        else ConnectAsync(_hostOrIp, _port, connectcallback);
    }

    /// <summary>A blocking connect to an IP address; true when connected and receiving.</summary>
    public bool Connect(string ip, int port)
    {
        CloseClient();
        _isHost = false;
        _hostOrIp = ip;
        _port = port;
        try
        {
            var address = IPAddress.Parse(ip);
            var socket = NewSocket(address.AddressFamily);
            int gen;
            lock (_floagLock)
            {
                gen = ++_generation;
                _client = socket;
                _connectCallback = null;
                _localEnd = null;
            }
            socket.Connect(address, port);
            lock (_floagLock)
            {
                if (!IsCurrent(socket, gen)) return false;
                _readCache.Reset();
                Counted(socket);
            }
            _ = ReceiveLoop(socket, gen);
            return true;
        }
        catch (Exception e) when (e is SocketException or FormatException or ObjectDisposedException or ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    // Tries the addresses in order, one socket of the matching family per attempt, so a host that resolves to
    // IPv6 and IPv4 addresses is reached on whichever family listens.
    private void StartConnect(IPAddress[] addresses, int port, Action<NetClient>? callback)
    {
        int gen;
        lock (_floagLock)
        {
            gen = ++_generation;
            _connectCallback = callback;
            _connecting = true;
            _localEnd = null;
        }
        Interlocked.Increment(ref _connectRuns);
        _ = ConnectRun(addresses, port, gen);
    }

    private async Task ConnectRun(IPAddress[] addresses, int port, int gen)
    {
        try { await ConnectAttempts(addresses, port, gen).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _connectRuns); }
    }

    private async Task ConnectAttempts(IPAddress[] addresses, int port, int gen)
    {
        Exception? failure = null;
        foreach (var address in addresses)
        {
            Socket socket;
            try { socket = NewSocket(address.AddressFamily); }
            catch (SocketException e) { failure = e; continue; }
            lock (_floagLock)
            {
                if (gen != _generation) { socket.Dispose(); return; }
                _client?.Dispose();
                _client = socket;
            }
            try
            {
                await socket.ConnectAsync(address, port).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                // A bad port from the server list fails here too: the caller still gets its result.
                failure = e;
                lock (_floagLock)
                    if (!IsCurrent(socket, gen)) return;
                continue;
            }
            Action<NetClient>? done;
            lock (_floagLock)
            {
                if (!IsCurrent(socket, gen)) { socket.Dispose(); return; }
                _readCache.Reset();
                Counted(socket);
                done = _connectCallback;
            }
            // Receiving has started before the callback runs.
            _ = ReceiveLoop(socket, gen);
            InvokeCallback(done);
            ConnectEnded(gen);
            Log.Info("链接服务器成功");
            return;
        }
        Action<NetClient>? cb;
        lock (_floagLock)
        {
            if (gen != _generation) return;
            cb = _connectCallback;
        }
        InvokeCallback(cb);
        ConnectEnded(gen);
        Log.Error("链接服务器失败");
        if (failure != null) Log.Error(failure.Message);
    }

    // Runs on a socket completion thread: a failing callback is logged, never taken for a failed connect.
    private void InvokeCallback(Action<NetClient>? callback)
    {
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error("connect callback failed on " + ClientName + ": " + e.Message);
        }
    }

    // A new connection's counts start at nothing; its end is kept while it lasts.
    private void Counted(Socket socket)
    {
        (_sentBytes, _receivedBytes) = (0, 0);
        try { _localEnd = socket.LocalEndPoint; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { _localEnd = null; }
    }

    // A connect counts as under way until its callback has run.
    private void ConnectEnded(int gen)
    {
        lock (_floagLock)
            if (gen == _generation) _connecting = false;
    }

    private static Socket NewSocket(AddressFamily family)
    {
        var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
        socket.SendTimeout = (int)Math.Clamp(NetSettings.SendTimeout.TotalMilliseconds, 1, int.MaxValue);
        return socket;
    }

    private bool IsCurrent(Socket socket, int gen) => gen == _generation && ReferenceEquals(_client, socket);
}

/// <summary>A connection's counts: a connect under way, the local end (none unless connected), bytes written and read.</summary>
public readonly record struct NetTraffic(bool Connecting, EndPoint? Local, long Sent, long Received);
