/*
 * Follows a named connection through its life by the events it posts: connectfinish after Connect,
 * reconnectfinish after Reconnect and clientClose after a loss. Most tests pump frames until the
 * expected event shows up on the rig's bus, then step a few more so that an unwanted second one
 * would have time to appear. Closing by the manager or replacing a client is meant to be silent,
 * whereas a loss caused by the server or a failed send is reported with a reason. NetSettings
 * holds static settings, which some tests change after building the rig and before connecting.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>Connecting, closing, reconnecting and replacing clients against the loopback server.</summary>
[Collection(Collections.World)]
public sealed class NetConnectionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_close_gives_one_close_event_and_a_later_close_none(bool reset)
    {
        using var rig = new NetRig();
        var (client, peer) = rig.Connect();

        if (reset) peer.CloseReset(); else peer.CloseFin();

        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), what: "close event");
        // The connection is already gone, so this close and its other reason must add nothing. The
        // single event below still carries the first reason.
        client.Close("again");
        rig.Frames(5);
        var close = Assert.Single(rig.Bus.Of(ENetMsgID.clientClose));
        Assert.Equal("远程服务器主动断开连接", close.Reason);
        Assert.False(client.IsConnect);
        Assert.True(rig.Log.Contains(LogLevel.Info, "与服务器断开连接[远程服务器主动断开连接]"));
        // A lost client stays in the table under its name, which is what lets Reconnect find it
        // later. CloseAllClient, by contrast, removes its clients.
        Assert.Same(client, rig.Net.GetClient("c"));
    }

    /// <summary>
    /// Attribute values must be constants, so -1 stands in the data for a free port that is looked
    /// up at run time and refuses the connect. 70000 is out of range and the last text is no
    /// address, so those two fail without a server being involved.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", -1)]
    [InlineData("127.0.0.1", 70000)]
    [InlineData("not an address", 1)]
    public void A_refused_or_impossible_connect_posts_22_with_a_client_that_is_not_connected(string ip, int port)
    {
        using var rig = new NetRig();
        rig.Net.Connect("c", ip, port < 0 ? LoopGameServer.UnusedPort() : port, rig.Handle);

        rig.PumpUntil(() => rig.Bus.Events.Count > 0, what: "connect result");

        var e = Assert.Single(rig.Bus.Events);
        Assert.Equal((int)ENetMsgID.connectfinish, e.MsgId);
        Assert.False(e.WasConnected);
        Assert.NotEmpty(rig.Errors);
        // The failed client is kept too, so later calls by its name still find it.
        Assert.NotNull(rig.Net.GetClient("c"));
    }

    [Fact]
    public void Reconnect_reaches_the_same_address_and_posts_23_not_22()
    {
        using var rig = new NetRig();
        var (client, first) = rig.Connect();
        first.CloseFin();
        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), what: "close");

        rig.Net.Reconnect("c");
        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.reconnectfinish).Any(), what: "reconnect result");

        Assert.True(rig.Bus.Of(ENetMsgID.reconnectfinish).Single().WasConnected);
        // This one connectfinish stems from the first connect. A reconnect that also posted it
        // would make two.
        Assert.Single(rig.Bus.Of(ENetMsgID.connectfinish));
        Assert.Same(client, rig.Net.GetClient("c"));
        // The argument 1 asks for the second connection, as the first was taken when the rig
        // connected.
        rig.Server.WaitConnection(1);
        Assert.Equal(("127.0.0.1", rig.Server.Port), (client.HostOrIp, client.Port));
        // An unknown name is ignored: after three more frames the count of reconnect results is
        // still one.
        rig.Net.Reconnect("nobody");
        rig.Frames(3);
        Assert.Single(rig.Bus.Of(ENetMsgID.reconnectfinish));
    }

    [Fact]
    public void A_second_connect_replaces_the_first_quietly_and_its_queued_packets_still_arrive()
    {
        using var rig = new NetRig();
        var (old, oldPeer) = rig.Connect();
        oldPeer.Push(2801, 0, new byte[] { 1 });
        // The packet has to be queued, but not yet delivered, when the second connect replaces its
        // client. That is why this waits without stepping frames.
        Waits.Until(() => rig.Net.QueuedCount == 1, "the push queued");

        var (fresh, _) = rig.Connect();

        Assert.NotSame(old, fresh);
        Assert.True(oldPeer.WaitClosed(), "the server should see the first connection end");
        rig.PumpDeliveries(1);
        rig.Frames(5);
        // The packet still points at the client that received it, although the table now holds the
        // new one under the same name.
        Assert.Same(old, rig.Handle.Got[0].Packet.userToken);
        Assert.Empty(rig.Bus.Of(ENetMsgID.clientClose));
        Assert.True(fresh.IsConnect);
    }

    [Fact]
    public void Close_all_posts_no_24_and_empties_the_table()
    {
        using var rig = new NetRig();
        var (_, peer) = rig.Connect("a");
        rig.Connect("b");

        // A deliberate close of everything posts no clientClose, so code that reacts to a loss,
        // for instance by reconnecting, is not set off by it.
        rig.Net.CloseAllClient();

        Assert.True(peer.WaitClosed());
        rig.Frames(5);
        Assert.Empty(rig.Bus.Of(ENetMsgID.clientClose));
        Assert.Null(rig.Net.GetClient("a"));
        Assert.Null(rig.Net.GetClient("b"));
    }

    [Fact]
    public void Sends_to_a_missing_client_or_one_without_a_socket_write_nothing()
    {
        using var rig = new NetRig();
        rig.Net.SendNetMsg("nobody", PeerFrames.Encode(2501, 0, 0, default));
        Assert.True(rig.Log.Contains(LogLevel.Error, "not found net client name =nobody"));

        // This client never tried to connect. Sending on it does nothing, not even a close event,
        // unlike a send after a failed connect, which closes with a reason.
        var loose = new NetClient("loose");
        var closed = 0;
        loose.onClientClose += (_, _) => closed++;
        loose.Send(PeerFrames.Encode(2501, 0, 0, default));
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_send_on_a_failed_connect_closes_with_send_failed()
    {
        using var rig = new NetRig();
        rig.Net.Connect("c", "127.0.0.1", LoopGameServer.UnusedPort(), rig.Handle);
        rig.PumpUntil(() => rig.Bus.Events.Count > 0, what: "connect result");

        // The connect has failed but the client is still in the table, so the send is attempted,
        // fails and is reported as a close.
        rig.Net.SendNetMsg("c", PeerFrames.Encode(2501, 0, 0, default));

        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), what: "close");
        Assert.Equal("发送失败", rig.Bus.Of(ENetMsgID.clientClose).Single().Reason);
    }

    [Fact]
    public void A_peer_that_stops_reading_closes_the_connection_within_the_send_timeout()
    {
        using var rig = new NetRig(stall: true);
        NetSettings.SendTimeout = TimeSpan.FromMilliseconds(200);
        var (client, _) = rig.Connect();
        // Each frame has a 256 KB body, so 400 of them come to 100 MB, meant to be far more than
        // the socket buffers of both ends hold. The count is only an upper bound; the loop ends
        // when a send fails.
        var frame = PeerFrames.Encode(2501, 0, 0, new byte[256 * 1024]);
        var last = TimeSpan.Zero;

        for (var i = 0; i < 400 && client.IsConnect; i++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            rig.Net.SendNetMsg("c", frame);
            // The loop stops right after the send that closed the client, so last ends up holding
            // the time of that blocked send and not of a quick earlier one.
            last = watch.Elapsed;
        }

        Assert.False(client.IsConnect);
        // The send that met the full buffers blocked for the setting, far under the default.
        Assert.True(last < NetSettings.DefaultSendTimeout, $"the last send took {last}");
        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), what: "close");
        Assert.Equal("发送失败", rig.Bus.Of(ENetMsgID.clientClose).Single().Reason);
    }

    [Fact]
    public void A_host_name_reaches_the_ipv4_listener_when_ipv6_comes_first()
    {
        using var rig = new NetRig();
        // The rig listens on IPv4 only here, so the first answer, ::1, cannot be reached and the
        // client has to go on to the second. The log line with ::1 shows that the first was not
        // simply skipped.
        NetSettings.Resolver = new ScriptedResolver().Answer("game.test", IPAddress.IPv6Loopback, IPAddress.Loopback);

        rig.Net.ConnectHost("c", "game.test", rig.Server.Port, rig.Handle);
        rig.PumpUntil(() => rig.Bus.Events.Count > 0, what: "connect result");

        Assert.True(rig.Bus.Events.Single().WasConnected);
        rig.Server.WaitConnection();
        Assert.True(rig.Log.Contains(LogLevel.Info, "::1"));
        Assert.True(rig.Net.GetClient("c")!.IsHost);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("throws")]
    public void A_host_name_that_does_not_resolve_posts_22_not_connected(string how)
    {
        using var rig = new NetRig();
        var resolver = new ScriptedResolver();
        // Without a scripted answer the lookup finds nothing; with Fail it throws. Both must end
        // in the same unconnected result, and neither may reach the server.
        if (how == "throws") resolver.Fail("gone.test");
        NetSettings.Resolver = resolver;

        rig.Net.ConnectHost("c", "gone.test", rig.Server.Port, rig.Handle);
        rig.PumpUntil(() => rig.Bus.Events.Count > 0, what: "connect result");

        Assert.False(rig.Bus.Events.Single().WasConnected);
        if (how == "none") Assert.True(rig.Log.Contains(LogLevel.Error, "host not found:gone.test"));
        Assert.Empty(rig.Server.Connections);
    }

    [Fact]
    public void An_ipv6_address_text_connects_where_loopback_ipv6_exists()
    {
        using var rig = new NetRig(ipv6: true);
        if (rig.Server.PortV6 == 0) return; // no [::1] on this machine

        rig.Net.Connect("c", "::1", rig.Server.PortV6, rig.Handle);
        rig.PumpUntil(() => rig.Bus.Events.Count > 0, what: "connect result");

        Assert.True(rig.Bus.Events.Single().WasConnected);
        var peer = rig.Server.WaitConnection();
        // A push after the connect shows that receiving works over IPv6 as well, not just the
        // handshake.
        peer.Push(2501);
        rig.PumpDeliveries(1);
    }

    [Fact]
    public void A_connect_replaced_while_pending_never_reports()
    {
        using var rig = new NetRig();
        // A listener whose backlog is full leaves a new connect pending.
        var full = new TcpListener(IPAddress.Loopback, 0);
        // Nothing ever accepts from this listener, so finished handshakes stay in its backlog and
        // use it up.
        full.Start(1);
        var port = ((IPEndPoint)full.LocalEndpoint).Port;
        var fillers = new List<Socket>();
        try
        {
            var filling = new List<Task>();
            for (var i = 0; i < 4; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                filling.Add(s.ConnectAsync(IPAddress.Loopback, port, TestContext.Current.CancellationToken).AsTask());
                fillers.Add(s);
            }
            // One finished filler is enough to go on. The others may stay pending for good, which
            // is why their tasks are never awaited.
            Waits.Until(() => filling.Any(t => t.IsCompletedSuccessfully), "a filler taken into the backlog");
            var client = new NetClient("c");
            var results = new List<bool>();
            client.ConnectAsync("127.0.0.1", port, c => { lock (results) results.Add(c.IsConnect); });

            // Same client, second target, while the first attempt still hangs. The first must be
            // dropped without its callback running; the lock guards the list because callbacks may
            // come from other threads.
            client.ConnectAsync("127.0.0.1", rig.Server.Port, c => { lock (results) results.Add(c.IsConnect); });

            rig.Server.WaitConnection();
            // Only when both runs have ended is the list final. It must hold one entry, true, from
            // the second connect; a report from the first would add another.
            Waits.Until(() => client.ConnectRuns == 0, "both connects ended");
            lock (results) Assert.Equal(new[] { true }, results);
            Assert.True(client.IsConnect);
            client.CloseClient();
        }
        finally
        {
            // Runs even when an assertion fails, so that no pending socket or listener outlives
            // the test.
            foreach (var s in fillers) s.Dispose();
            full.Stop();
        }
    }
}
