namespace KelFramework;

/// <summary>
/// Owns the TCP clients by name, keeps them alive with a heartbeat thread, hands one received packet per frame
/// to its receiver's dispatch and turns connection results into the bus messages 22, 23 and 24.
/// </summary>
public sealed partial class NetManager : ManagerBase
{
    private readonly Dictionary<string, NetClient> _clients = new(StringComparer.Ordinal);
    private readonly ReceiveQueue _asyncMsgQueue = new();
    protected override void OnCreate()
    {
        Owner.KeepAcrossScenes();
        Init();
    }

    public void Connect(string clientName, string ip, int port, NetHandle? handle)
        => NewClient(clientName, handle).ConnectAsync(ip, port, Client_onClientConnect);

    public void ConnectHost(string clientName, string host, int port, NetHandle? handle)
        => NewClient(clientName, handle).ConnectHostAsync(host, port, Client_onClientConnect);

    // The client is subscribed and in the table before its connect starts, so its first frame and event find
    // their receivers. A client of the same name is closed quietly: it posts no 24.
    private NetClient NewClient(string clientName, NetHandle? handle)
    {
        lock (_clients)
        {
            if (_clients.Remove(clientName, out var old)) old.CloseClient();
            var client = new NetClient(clientName) { Nethandle = handle };
            client.onClientClose += Client_onClientClose;
            client.onRecvMessage += Client_onRecvMessage;
            _clients.Add(clientName, client);
            return client;
        }
    }

    public void Reconnect(string clientName) => GetClient(clientName)?.ReConnectAsync(Client_onClientReConnect);

    public NetClient? GetClient(string clientName)
    {
        lock (_clients) return _clients.TryGetValue(clientName, out var c) ? c : null;
    }

    /// <summary>Writes the frame on the named client before returning.</summary>
    public void SendNetMsg(string clientName, byte[] sendMsg)
    {
        var client = GetClient(clientName);
        if (client == null)
        {
            Log.Error("not found net client name =" + clientName);
            return;
        }
        client.Send(sendMsg);
    }

    /// <summary>
    /// Closes every client quietly (no 24) and empties the table. Packets those clients received and not yet
    /// delivered are dropped: after a logout nothing of the old connection reaches a handler.
    /// </summary>
    public void CloseAllClient()
    {
        NetClient[] closed;
        lock (_clients)
        {
            closed = _clients.Values.ToArray();
            foreach (var c in closed) c.CloseClient();
            _clients.Clear();
        }
        if (closed.Length == 0) return;
        lock (_asyncMsgQueue)
        {
            var kept = _asyncMsgQueue.Where(m => !(m is MsgPacket { userToken: NetClient r } && Array.IndexOf(closed, r) >= 0)).ToArray();
            _asyncMsgQueue.Clear();
            foreach (var m in kept) _asyncMsgQueue.Enqueue(m);
        }
    }

    /// <summary>The clients held now.</summary>
    public IReadOnlyList<NetClient> Clients => ClientsCopy();

    internal NetClient[] ClientsCopy()
    {
        lock (_clients) return _clients.Values.ToArray();
    }

    private void Client_onRecvMessage(MsgPacket packet)
    {
        QueueReceived(packet);
    }

    private void Client_onClientConnect(NetClient client) => Post(ENetMsgID.connectfinish, "客户端连接结果", client, null);

    private void Client_onClientReConnect(NetClient client) => Post(ENetMsgID.reconnectfinish, "客户端重新连接结果", client, null);

    private void Client_onClientClose(NetClient client, string reason) => Post(ENetMsgID.clientClose, "客户端断开连接", client, reason);

    private void Post(ENetMsgID id, string message, NetClient client, string? reason)
    {
        var msg = new SimpleMsg((int)id) { Message = message };
        msg["client"] = client;
        if (reason != null) msg["reason"] = reason;
        // Events travel in the packet queue, so a close reaches the bus only after the packets that came before
        // it were handled: a logout push followed by the server's close ends the connection before its close
        // event is looked at.
        lock (_asyncMsgQueue) _asyncMsgQueue.Enqueue(msg);
    }

    protected override void OnApplicationQuit() => Shutdown();

    protected override void OnDestroy() => Shutdown();

    private void Shutdown()
    {
        StopHeartbeat();
        CloseAllClient();
    }
}
