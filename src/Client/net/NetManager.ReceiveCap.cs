namespace KelFramework;

public sealed partial class NetManager
{
    /// <summary>Packets received and not yet handed on, and their frame bytes.</summary>
    public (int Packets, long Bytes) Queued { get { lock (_asyncMsgQueue) return (_asyncMsgQueue.Packets, _asyncMsgQueue.Bytes); } }

    // A peer that sends faster than the frames hand packets on would grow the queue without end: past the caps its
    // connection closes as a broken stream does, and what was already queued is still delivered.
    private void QueueReceived(MsgPacket packet)
    {
        bool queued;
        lock (_asyncMsgQueue) queued = _asyncMsgQueue.TryEnqueue(packet, NetSettings.MaxQueuedPackets, NetSettings.MaxQueuedBytes);
        if (queued) return;
        if (packet.userToken is not NetClient client) return;
        if (client.IsConnect)
            Log.Error($"receive queue full ({NetSettings.MaxQueuedPackets} packets or {NetSettings.MaxQueuedBytes} bytes) on {client.ClientName}");
        client.Close(NetClient.RemoteClosedReason);
    }
}
