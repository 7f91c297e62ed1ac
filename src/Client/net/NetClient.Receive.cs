using System.Net.Sockets;

namespace KelFramework;

public sealed partial class NetClient
{
    public const string RemoteClosedReason = "远程服务器主动断开连接";

    // One receive is outstanding per connection; the buffer belongs to that connection, so a late completion of a
    // closed socket can never write into the buffer of the next one.
    private async Task ReceiveLoop(Socket socket, int gen)
    {
        var buffer = new byte[ReadBufferSize];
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
            if (!CutFrames(socket, gen, buffer, n)) return;
        }
    }

    // Appends the bytes and hands on every whole frame, cut under the lock and raised outside it.
    // False when the connection is gone or the stream broke the framing rule.
    private bool CutFrames(Socket socket, int gen, byte[] buffer, int count)
    {
        lock (_floagLock)
        {
            if (!IsCurrent(socket, gen)) return false;
            _readCache.Append(buffer, 0, count);
        }
        while (true)
        {
            MsgPacket? packet;
            FrameResult result;
            lock (_floagLock)
            {
                if (!IsCurrent(socket, gen)) return false;
                try
                {
                    result = _readCache.Next(this, out packet);
                }
                catch (DecodeException e)
                {
                    Log.Error("bad frame: " + e.Message);
                    result = FrameResult.BadLength;
                    packet = null;
                }
                if (result == FrameResult.BadLength)
                {
                    Log.Error("bad frame length " + _readCache.BadLengthValue + " from " + ClientName);
                    Close(RemoteClosedReason);
                    return false;
                }
            }
            if (result != FrameResult.Frame || packet == null) return true;
            RaiseReceived(packet);
        }
    }

    private void RaiseReceived(MsgPacket packet)
    {
        var handlers = onRecvMessage;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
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
