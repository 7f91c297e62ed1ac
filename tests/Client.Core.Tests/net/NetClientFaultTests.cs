/*
 * Checks that exceptions thrown by code hooked into NetClient are logged and do not disturb the
 * connection's own outcome, and that closing all clients empties the receive queue. NetRig
 * supplies the loopback server, the net manager, an event bus and a log. Handlers may run off the
 * test thread, so counters go through Interlocked and Volatile, and tests wait for a state before
 * asserting on it.
 */
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>Failures of subscribers, callbacks and bad arguments stay inside the client; a logout drops what the old connection left queued.</summary>
[Collection(Collections.World)]
public sealed class NetClientFaultTests
{
    [Fact]
    public void A_failing_close_subscriber_keeps_the_event_from_none_of_the_others()
    {
        using var rig = new NetRig();
        var (client, peer) = rig.Connect();
        var seen = 0;
        // The throwing handler is added first on purpose. A plain multicast invoke runs handlers
        // in order and stops at the first exception, so the counter below would stay at 0.
        client.onClientClose += (_, _) => throw new InvalidOperationException("boom");
        client.onClientClose += (_, _) => Interlocked.Increment(ref seen);

        peer.CloseFin();
        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), what: "close event");
        Waits.Until(() => Volatile.Read(ref seen) == 1, "second subscriber");

        Assert.True(rig.Log.Contains(LogLevel.Error, "close handler failed on c: boom"));
        Assert.True(rig.Log.Contains(LogLevel.Info, "与服务器断开连接[远程服务器主动断开连接]"));
    }

    [Fact]
    public void A_failing_connect_callback_is_no_failed_connect()
    {
        using var rig = new NetRig();
        var client = new NetClient("x");
        var calls = 0;
        client.ConnectAsync("127.0.0.1", rig.Server.Port, _ =>
        {
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("callback broke");
        });
        var peer = rig.Server.WaitConnection();
        // The counts and logs are final only once no connect is running; asserting sooner could
        // miss a second callback made in response to the exception.
        Waits.Until(() => client.ConnectRuns == 0, "the connect ended");

        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.False(rig.Log.Contains(LogLevel.Error, "链接服务器失败"));
        Assert.True(client.IsConnect);
        Assert.True(rig.Log.Contains(LogLevel.Error, "connect callback failed on x: callback broke"));
        client.CloseClient();
        Assert.True(peer.WaitClosed());
    }

    /// <summary>
    /// 70000 lies above the highest port, 65535. Both cases must end as false plus a logged error,
    /// not as an exception to the caller.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 70000)]
    [InlineData(null, 1)]
    public void A_blocking_connect_with_a_bad_port_or_no_address_gives_false(string? ip, int port)
    {
        using var t = new TestWorld();
        var client = new NetClient("x");
        Assert.False(client.Connect(ip!, port));
        Assert.False(client.IsConnect);
        Assert.NotEmpty(t.Errors);
    }

    [Fact]
    public void Close_all_drops_the_packets_its_clients_left_queued()
    {
        using var rig = new NetRig();
        var (_, peer) = rig.Connect();
        peer.Push(2801, 0, new byte[] { 1 });
        peer.Push(2801, 0, new byte[] { 2 });
        // Both packets must be waiting before the close, or the empty results below would prove
        // nothing. No frame is stepped until then, since that could deliver one.
        Waits.Until(() => rig.Net.QueuedCount == 2, "two queued");

        rig.Net.CloseAllClient();
        rig.Frames(4);

        Assert.Empty(rig.Handle.Got);
        Assert.Equal(0, rig.Net.QueuedCount);
    }
}
