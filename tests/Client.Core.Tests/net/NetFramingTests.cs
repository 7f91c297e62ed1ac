/*
 * Checks how a byte stream becomes packets: a frame is a 16-byte header plus a body, cut out of
 * the stream, queued, and handed to its receiver one per stepped frame. Tests write raw bytes
 * through the server's peer and read what arrived from rig.Handle. Waiting with Waits.Until steps
 * no frames and so lets the queue fill, while the Pump methods and Frames drain it; which one is
 * used decides what a test proves. The rest covers what ends a connection, such as an impossible
 * length or an overfull queue, and what does not, such as a body that fails to decode.
 */
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>Frames cut from the TCP stream however the server's writes split them, delivered one per frame.</summary>
[Collection(Collections.World)]
public sealed class NetFramingTests
{
    /// <summary>
    /// The seed makes the bytes the same on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Body(int size, int seed)
    {
        var b = new byte[size];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// These texts select a case in both switches of the test below. A new one without its own arms
    /// falls to the defaults: three small frames written in 4096-byte pieces.
    /// </summary>
    public static TheoryData<string> Splits => new() { "byte at a time", "header at 3 and 4", "two and 5 bytes of a third", "5 KB", "200 KB" };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Frames_arrive_whole_in_order_one_per_frame(string split)
    {
        using var rig = new NetRig();
        var (client, peer) = rig.Connect();
        var frames = split switch
        {
            "5 KB" => new[] { (3001, Body(5 * 1024, 1)) },
            "200 KB" => new[] { (3002, Body(200 * 1024, 2)), (3003, Body(7, 3)) },
            _ => new[] { (2501, Body(20, 4)), (2502, Array.Empty<byte>()), (2503, Body(33, 5)) },
        };
        var stream = frames.SelectMany(f => PeerFrames.Encode(f.Item1, 0, 0, f.Item2)).ToArray();
        switch (split)
        {
            case "byte at a time": peer.WriteInPieces(stream, 1); break;
            // The numbers are offsets at which the stream is cut, here inside the first header. In
            // the next case 36 is the first frame (16 + 20), 16 the second with its empty body,
            // and 5 the start of the third header.
            case "header at 3 and 4": peer.WriteRaw(stream, 3, 4); break;
            case "two and 5 bytes of a third": peer.WriteRaw(stream, 36 + 16 + 5); break;
            // The 5 KB frame is 5136 bytes and goes out as 4096 and 1040. The 200 KB pair is
            // 204839 bytes: 50 full pieces, then one of 39 that holds the last 16 bytes of the big
            // body and the whole 23-byte second frame.
            default: peer.WriteInPieces(stream, 4096, pauseEvery: 8); break;
        }

        rig.PumpDeliveries(frames.Length);

        Assert.Equal(frames.Select(f => f.Item1), rig.Handle.Got.Select(d => d.Packet.msgId));
        for (var i = 0; i < frames.Length; i++)
        {
            var p = rig.Handle.Got[i].Packet;
            Assert.Equal(frames[i].Item2, p.data);
            // lenth counts the header too: 36 for a body of 20 bytes, 16 for an empty one.
            Assert.Equal(16 + frames[i].Item2.Length, p.lenth);
            Assert.Same(client, p.userToken);
        }
        Assert.True(client.IsConnect);
        Assert.Empty(rig.Bus.Of(ENetMsgID.clientClose));
    }

    [Fact]
    public void Frames_received_together_go_out_on_consecutive_frames_to_their_receiver()
    {
        using var rig = new NetRig();
        var (client, peer) = rig.Connect();
        var stream = Enumerable.Range(0, 3).SelectMany(i => PeerFrames.Encode(2600 + i, 0, 0, new byte[] { (byte)i })).ToArray();
        peer.WriteRaw(stream);
        // Wait without stepping frames: a frame stepped while the reads arrive would deliver the first too early.
        Waits.Until(() => rig.Net.QueuedCount == 3, "three queued");

        rig.Frames(3);

        Assert.Equal(new[] { 2600, 2601, 2602 }, rig.Handle.Got.Select(d => d.Packet.msgId));
        var at = rig.Handle.Got.Select(d => d.Frame).ToArray();
        // Queued packets leave one per frame, so three that arrived together are seen at frames n,
        // n + 1 and n + 2.
        Assert.Equal(new[] { at[0], at[0] + 1, at[0] + 2 }, at);
        Assert.All(rig.Handle.Got, d => Assert.Same(client, d.Packet.userToken));
    }

    /// <summary>
    /// A length includes the 16-byte header, so 15 is the largest that is too small, and 64 * 1024
    /// + 1 is the smallest above the limit set in the test.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(-1)]
    [InlineData(64 * 1024 + 1)]
    public void A_bad_length_closes_once_with_its_reason_and_a_reconnect_works_again(int length)
    {
        using var rig = new NetRig();
        NetSettings.MaxFrameLength = 64 * 1024;
        var (client, peer) = rig.Connect();

        // Only a header is sent. The client must refuse on the length alone, without waiting for a
        // body.
        peer.WriteRaw(PeerFrames.Header(length, 2501));

        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), what: "close event");
        Assert.True(peer.WaitClosed(), "the server should see the connection end");
        rig.Frames(5);
        var close = Assert.Single(rig.Bus.Of(ENetMsgID.clientClose));
        Assert.Equal("远程服务器主动断开连接", close.Reason);
        Assert.Same(client, close.Client);
        Assert.Empty(rig.Handle.Got);

        rig.Net.Reconnect("c");
        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.reconnectfinish).Any(), what: "reconnect");
        var again = rig.Server.WaitConnection(1);
        // The new connection must start reading from scratch; bytes or a length kept from the
        // refused frame would spoil this one.
        again.Push(2502, 0, new byte[] { 9 });
        rig.PumpDeliveries(1);
        Assert.Equal(2502, rig.Handle.Got[0].Packet.msgId);
        Assert.Single(rig.Bus.Of(ENetMsgID.clientClose));
    }

    /// <summary>
    /// The first case hits the packet cap at 50, its byte cap being out of reach. In the second a
    /// frame takes 16 + 100 = 116 bytes: eight make 928, a ninth would make 1044 and pass the cap
    /// of 1000, so 8 are held.
    /// </summary>
    [Theory]
    [InlineData(50, 1L << 40, 0, 50)]
    [InlineData(1 << 20, 1000L, 100, 8)]
    public void A_queue_past_its_cap_closes_once_with_its_reason_and_delivers_what_it_held(
        int maxPackets, long maxBytes, int bodySize, int held)
    {
        using var rig = new NetRig();
        NetSettings.MaxQueuedPackets = maxPackets;
        NetSettings.MaxQueuedBytes = maxBytes;
        var (client, peer) = rig.Connect();

        var flood = Enumerable.Range(0, 200).SelectMany(i => PeerFrames.Encode(2501, 0, 0, new byte[bodySize])).ToArray();
        peer.WriteInPieces(flood, 4096);
        // No frames are stepped while the flood comes in, so nothing leaves the queue and its size
        // at the close is exactly the cap.
        Waits.Until(() => !client.IsConnect, "the flood closing the connection");
        Assert.Equal(held, rig.Net.Queued.Packets);
        Assert.True(peer.WaitClosed(), "the server should see the connection end");

        // One packet goes out per frame and the held ones are still delivered, so the bound has to
        // grow with held.
        rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Any(), maxFrames: held + 10, what: "close event");
        rig.Frames(5);
        Assert.Equal(held, rig.Handle.Got.Count);
        var close = Assert.Single(rig.Bus.Of(ENetMsgID.clientClose));
        Assert.Equal("远程服务器主动断开连接", close.Reason);
        Assert.Single(rig.Errors, e => e.StartsWith("receive queue full", StringComparison.Ordinal));
        Assert.Equal((0, 0L), rig.Net.Queued);
    }

    [Fact]
    public void A_body_that_does_not_decode_is_logged_by_delivery_and_the_connection_stays_up()
    {
        using var rig = new NetRig();
        var handle = new NetHandle();
        var action = new RecordingAction(2506, p => { new OneText().Unpack(p); return true; });
        handle.AddAction(2506, action);
        var (client, peer) = rig.Connect(handle: handle);

        // The header is right; the text announces 10 bytes where 4 are left.
        peer.Push(2506, 0, new byte[] { 10, 0, 0, 0, 1, 2, 3, 4 });
        // The text length is a little-endian int, here 2, followed by its bytes. This good message
        // after the broken one shows that the stream is still cut at the right places.
        peer.Push(2506, 0, new byte[] { 2, 0, 0, 0, (byte)'o', (byte)'k' });
        // Taken counts the packet whose decoding threw as well, hence two.
        rig.PumpUntil(() => action.Taken.Count == 2, what: "both handled");

        Assert.Contains(rig.Errors, e => e.Contains("msgid=2506", StringComparison.Ordinal) && e.Contains("DecodeException", StringComparison.Ordinal));
        Assert.True(client.IsConnect);
        Assert.Empty(rig.Bus.Of(ENetMsgID.clientClose));
    }

    /// <summary>
    /// A message with a single text, so that Unpack meets the false length at once.
    /// </summary>
    private sealed class OneText : StreamMsg
    {
        public string text = "";
        public override void Usn(MsgUsn usn) => usn.Read(ref text);
    }
}
