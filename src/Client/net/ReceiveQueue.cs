using System.Collections;

namespace KelFramework;

/// <summary>
/// The first-in first-out queue of received packets and connection events, counting the packets it holds and their
/// bytes so that a flood can be refused. Not thread-safe: its owner locks it.
/// </summary>
internal sealed class ReceiveQueue : IEnumerable<IMsg>
{
    private readonly Queue<IMsg> _queue = new();

    public int Count => _queue.Count;

    public int Packets { get; private set; }

    /// <summary>Frame bytes (header and body) of the packets held.</summary>
    public long Bytes { get; private set; }

    public static long SizeOf(MsgPacket p) => MsgPacket.MSG_HEAD_LENTH + (p.data?.LongLength ?? 0);

    public void Enqueue(IMsg msg)
    {
        _queue.Enqueue(msg);
        Tally(msg, 1);
    }

    /// <summary>Queues the packet unless it would take the queue past either cap.</summary>
    public bool TryEnqueue(MsgPacket packet, int maxPackets, long maxBytes)
    {
        if (Packets + 1 > maxPackets || Bytes + SizeOf(packet) > maxBytes) return false;
        Enqueue(packet);
        return true;
    }

    public IMsg Dequeue()
    {
        var msg = _queue.Dequeue();
        Tally(msg, -1);
        return msg;
    }

    public void Clear()
    {
        _queue.Clear();
        Packets = 0;
        Bytes = 0;
    }

    private void Tally(IMsg msg, int sign)
    {
        if (msg is not MsgPacket p) return;
        Packets += sign;
        Bytes += sign * SizeOf(p);
    }

    public IEnumerator<IMsg> GetEnumerator() => _queue.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
