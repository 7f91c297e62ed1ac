using System.Net.Sockets;

namespace KelFramework;

public sealed partial class NetClient
{
    public const string RemoteClosedReason = "远程服务器主动断开连接";

    private Delegate[] _handlers = [];
    private Action<MsgPacket>? _handlersOf;

    // One receive is outstanding per connection; the buffer belongs to that connection, so a late completion of a
    // closed socket can never write into the buffer of the next one.
    private async Task ReceiveLoop(Socket socket, int gen)
    {
        var buffer = new byte[ReadBufferSize];
        var cut = new List<MsgPacket>();
        while (true)
        {
            int n;
            try
            {
                n = await socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                CloseIfCurrent(socket, gen, RemoteClosedReason);
                return;
            }
            if (n == 0)
            {
                CloseIfCurrent(socket, gen, RemoteClosedReason);
                return;
            }
            if (!CutFrames(socket, gen, buffer, n, cut)) return;
        }
    }

    // Cuts the bytes under the lock and hands on every whole frame outside it, while the connection lasts.
    // False when the connection is gone or the stream broke the framing rule.
    private bool CutFrames(Socket socket, int gen, byte[] buffer, int count, List<MsgPacket> cut)
    {
        cut.Clear();
        FrameResult result;
        lock (_floagLock)
        {
            if (!IsCurrent(socket, gen)) return false;
            try
            {
                result = _readCache.Cut(buffer.AsSpan(0, count), this, cut);
            }
            catch (DecodeException e)
            {
                Log.Error("bad frame: " + e.Message);
                result = FrameResult.BadLength;
            }
        }
        // the frames whole before a bad length are handed on first, as they came
        foreach (var packet in cut)
        {
            lock (_floagLock)
                if (!IsCurrent(socket, gen)) return false;
            RaiseReceived(packet);
        }
        cut.Clear();
        lock (_floagLock)
            if (IsCurrent(socket, gen)) _receivedBytes += count;
        if (result != FrameResult.BadLength) return true;
        lock (_floagLock)
        {
            if (!IsCurrent(socket, gen)) return false;
            Log.Error("bad frame length " + _readCache.BadLengthValue + " from " + ClientName);
            Close(RemoteClosedReason);
        }
        return false;
    }

    private void RaiseReceived(MsgPacket packet)
    {
        var handlers = onRecvMessage;
        if (handlers == null) return;
        // the list of handlers is taken again only when the event changed
        if (!ReferenceEquals(handlers, _handlersOf)) (_handlers, _handlersOf) = (handlers.GetInvocationList(), handlers);
        foreach (var d in _handlers)
        {
            try
            {
                ((Action<MsgPacket>)d)(packet);
            }
            catch (Exception e)
            {
                Log.Error("receive handler failed for msgid=" + packet.msgId + ": " + e.Message);
            }
        }
    }

    private void CloseIfCurrent(Socket socket, int gen, string reason)
    {
        lock (_floagLock)
        {
            if (IsCurrent(socket, gen)) Close(reason);
        }
    }
}
