using System.Net.Sockets;

namespace KelFramework;

public sealed partial class NetClient
{
    public const string SendFailedReason = "发送失败";

    /// <summary>Writes the bytes, normally one packed frame. Without a socket they are dropped.</summary>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (_floagLock)
        {
            var socket = _client;
            if (socket == null) return;
            try
            {
                // The socket's send time-out bounds the block: a peer that stops reading closes the connection.
                var sent = 0;
                while (sent < data.Length) sent += socket.Send(data, sent, data.Length - sent, SocketFlags.None);
                _sentBytes += sent;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                Close(SendFailedReason);
                Log.Error("send failed on " + ClientName + ": " + e.Message);
            }
        }
    }

    /// <summary>The heartbeat step, called by the network manager's heartbeat thread.</summary>
    public void ThreadHeartMsg()
    {
        var now = NetSettings.Clock.Now;
        // A clock set back restarts the wait instead of stopping the heartbeat until it catches up.
        if (now < _lastTime) _lastTime = now;
        if (now - _lastTime <= NetSettings.HeartInterval) return;
        lock (_floagLock)
        {
            if (_client is { Connected: true }) Send(_heartMsg);
        }
        _lastTime = now;
    }

    /// <summary>Closes the connection and raises <see cref="onClientClose"/> with the reason, once per connection.</summary>
    public void Close(string errorMessage)
    {
        lock (_floagLock)
        {
            var socket = _client;
            if (socket == null) return;
            _generation++;
            _connecting = false;
            ShutDown(socket);
            _readCache.Reset();
            _client = null;
            RaiseClosed(errorMessage);
            Log.Info($"与服务器断开连接[{errorMessage}]");
        }
    }

    // A failing subscriber must not keep the others from the event, nor escape into a socket completion or a send.
    private void RaiseClosed(string reason)
    {
        var handlers = onClientClose;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<NetClient, string>)d)(this, reason);
            }
            catch (Exception e)
            {
                Log.Error("close handler failed on " + ClientName + ": " + e.Message);
            }
        }
    }

    /// <summary>Closes quietly: no event, no log line.</summary>
    public void CloseClient()
    {
        lock (_floagLock)
        {
            _generation++;
            _connecting = false;
            var socket = _client;
            if (socket == null) return;
            ShutDown(socket);
            _readCache.Reset();
            _client = null;
        }
    }

    private static void ShutDown(Socket socket)
    {
        try { if (socket.Connected) socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        try { socket.Close(); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }
}
