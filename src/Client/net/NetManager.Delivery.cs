namespace KelFramework;

public sealed partial class NetManager
{
    public int QueuedCount { get { lock (_asyncMsgQueue) return _asyncMsgQueue.Count; } }

    protected override void OnUpdate() => DeliverOne();

    /// <summary>
    /// Hands on at most one queued message: a packet to the dispatch of the client that received it, a connection
    /// event to every manager on the bus.
    /// </summary>
    internal void DeliverOne()
    {
        IMsg msg;
        lock (_asyncMsgQueue)
        {
            if (_asyncMsgQueue.Count == 0) return;
            msg = _asyncMsgQueue.Dequeue();
        }
        try
        {
            if (msg is SimpleMsg)
            {
                MsgCenter.Instance.PostMsg(msg);
                return;
            }
            if (msg is MsgPacket { userToken: NetClient receiver })
            {
                receiver.Nethandle?.RecevieMsg(msg);
                return;
            }
            foreach (var client in ClientsCopy()) client.Nethandle?.RecevieMsg(msg);
        }
        catch (Exception e)
        {
            Log.Error($"net msg handle failed msgid={msg.MsgId}: {e.GetType().Name}: {e.Message}");
        }
    }
}
