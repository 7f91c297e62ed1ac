/*
 * Feeds damaged and random bytes from a test peer to the client and checks that they fail only in
 * controlled ways. GoodBody and Mutate supply message bodies, and Players builds lists whose
 * stated count can disagree with their contents. Two of the tests register handlers that decode a
 * body and measure what that allocates. The peer writes first, the rig then pumps until the
 * expected result shows, and only after that do the assertions run. Random seeds are fixed, so a
 * failing sequence can be replayed.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Net;

/// <summary>Mutated and random frames through the whole receive path: socket, cutter, queue, dispatch, decoder.</summary>
[Collection(Collections.World)]
public sealed class ReceiveFuzzTests
{
    /// <summary>
    /// The first 16 bytes of the packed message are cut off because PeerFrames.Encode frames the
    /// body itself. Maps, lists and strings give Mutate counts and lengths to damage.
    /// </summary>
    private static byte[] GoodBody()
    {
        var info = new S2c_GameInfo { lastRegionId = 3 };
        info.gameParams["a"] = "甲";
        info.gameParams["b"] = "乙";
        info.notices.Add(new dto_notice());
        for (var i = 0; i < 3; i++) info.regoins.Add(new dto_region { Id = i, RegionName = "区" + i, IpV4 = "127.0.0.1", Port = 9000 + i });
        return info.Pack()[16..];
    }

    private static byte[] Mutate(Random rng, byte[] good)
    {
        var b = (byte[])good.Clone();
        switch (rng.Next(5))
        {
            case 0: // flip bytes
                // The XOR value is 1 to 255, so each step changes the byte it hits, though two
                // steps may hit the same one.
                for (var i = rng.Next(1, 6); i > 0; i--) b[rng.Next(b.Length)] ^= (byte)rng.Next(1, 256);
                return b;
            case 1: // truncate
                // Keeps 0 to Length - 1 bytes, so at least one is missing.
                return b[..rng.Next(b.Length)];
            case 2: // a count at a random place becomes huge or negative
                // Leaves room for the four bytes written next: with 100 bytes, at is 0 to 95 and
                // the write reaches index 98 at most.
                var at = rng.Next(Math.Max(1, b.Length - 4));
                BitConverter.GetBytes(rng.Next(2) == 0 ? int.MaxValue - rng.Next(100) : -rng.Next(1, 1000)).CopyTo(b, at);
                return b;
            case 3: // random bytes of random length
                var r = new byte[rng.Next(0, 600)];
                rng.NextBytes(r);
                return r;
            default: // garbage after a good body
                var extra = new byte[rng.Next(1, 50)];
                rng.NextBytes(extra);
                return b.Concat(extra).ToArray();
        }
    }

    [Fact]
    public void Bad_bodies_are_logged_allocate_no_more_than_their_frame_and_good_frames_after_them_arrive()
    {
        using var rig = new NetRig();
        var handle = new NetHandle();
        var unexpected = new List<string>();
        var decoded = new List<S2c_GameInfo>();
        handle.AddAction(1005, new RecordingAction(1005, p =>
        {
            var msg = new S2c_GameInfo();
            // A per-thread counter keeps allocations made on other threads out of the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                msg.Unpack(p);
                decoded.Add(msg);
            }
            catch (DecodeException)
            {
                // Must come before the general catch, which would record this permitted failure as
                // unexpected.
                throw;
            }
            catch (Exception e)
            {
                unexpected.Add(e.GetType().Name + ": " + e.Message);
                throw;
            }
            finally
            {
                // Runs for failed decodes too. A 100-byte body may use 16 * 100 + 65,536 = 67,136
                // bytes; the long factor keeps the product from overflowing.
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (used > 16L * p.data.Length + 64 * 1024) unexpected.Add($"{used} bytes allocated for a {p.data.Length}-byte body");
            }
            return true;
        }));
        var (client, peer) = rig.Connect(handle: handle);
        var good = GoodBody();
        var rng = new Random(20261218);
        const int Bad = 300;

        var stream = new List<byte>();
        for (var i = 0; i < Bad; i++) stream.AddRange(PeerFrames.Encode(1005, 0, 0, Mutate(rng, good)));
        stream.AddRange(PeerFrames.Encode(1005, 0, 0, good));
        peer.WriteInPieces(stream.ToArray(), 997, pauseEvery: 16);

        rig.PumpQueue(() => decoded.Count > 0 && decoded[^1].lastRegionId == 3 && rig.Net.QueuedCount == 0, what: "the good frame");

        Assert.Empty(unexpected);
        // A body that fails to decode costs its own message, not the connection.
        Assert.True(client.IsConnect);
        Assert.Empty(rig.Bus.Of(ENetMsgID.clientClose));
        var last = decoded[^1];
        Assert.Equal(new[] { "区0", "区1", "区2" }, last.regoins.Select(r => r.RegionName));
        Assert.Contains(rig.Errors, e => e.Contains("DecodeException", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_streams_either_deliver_or_close_once_and_never_break_the_loop()
    {
        using var rig = new NetRig();
        NetSettings.MaxFrameLength = 4096;
        var rng = new Random(77);
        for (var round = 0; round < 12; round++)
        {
            var (client, peer) = rig.Connect();
            // The rig and its bus serve all 12 rounds, so closes are counted from this round's
            // starting figure.
            var closes = rig.Bus.Of(ENetMsgID.clientClose).Count();
            var bytes = new byte[rng.Next(20, 3000)];
            rng.NextBytes(bytes);
            // Rounds 0, 3, 6 and 9 start with a whole frame, which gives the minimum of 4
            // deliveries asserted at the end.
            if (round % 3 == 0) PeerFrames.Encode(2501, 0, 0, new byte[5]).CopyTo(bytes, 0);
            peer.WriteInPieces(bytes, rng.Next(1, 700));
            // Random bytes may announce a frame that never completes; the peer's close ends such a
            // round.
            peer.CloseFin();

            rig.PumpUntil(() => rig.Bus.Of(ENetMsgID.clientClose).Count() > closes, what: "close of round " + round);
            // Extra frames give a second close event time to appear before the exact count is
            // checked.
            rig.Frames(3);
            Assert.Equal(closes + 1, rig.Bus.Of(ENetMsgID.clientClose).Count());
            Assert.False(client.IsConnect);
        }
        Assert.DoesNotContain(rig.Errors, e => e.Contains("receive handler failed", StringComparison.Ordinal));
        Assert.True(rig.Handle.Got.Count(d => d.Packet.msgId == 2501) >= 4);
    }

    /// <summary>
    /// Count is written as given, while present sets how many records follow, so the two can
    /// disagree. The 14 values per record follow the field order of S_Player.
    /// </summary>
    private static byte[] Players(int count, int present)
    {
        var w = new WireCodec().I32(count);
        for (var i = 0; i < present; i++)
            w.I32(i).Str("r-" + i).Str("侠客" + i).I32(0).I32(1).I32(0).F32(1).F32(2).I32(0).F32(2).F32(3).F32(4).I32(1).I32(0);
        return w.ToArray();
    }

    // a count, then as many bytes as the count claims players, or a few whole players and nothing after
    public static TheoryData<string, byte[], bool> PlayerBodies => new()
    {
        { "2,048 players claimed in 2,048 bytes", Players(2048, 0).Concat(new byte[2048]).ToArray(), false },
        { "60,000 claimed in 60,000 bytes", Players(60_000, 0).Concat(new byte[60_000]).ToArray(), false },
        { "1,000 claimed, 3 sent", Players(1000, 3), false },
        { "500 players", Players(500, 500), true },
    };

    /// <summary>
    /// A record takes at least 56 bytes: twelve 4-byte numbers and two 4-byte string lengths. A
    /// 2,048-byte remainder therefore holds 36 at most, not the 2,048 claimed.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerBodies))]
    public void A_players_push_sizes_its_list_from_what_its_body_can_hold(string what, byte[] body, bool whole)
    {
        using var rig = new NetRig();
        var handle = new NetHandle();
        long used = 0;
        S2c_AddPlayers? read = null;
        var took = new RecordingAction(S2c_AddPlayers.Id, p =>
        {
            var msg = new S2c_AddPlayers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                msg.Unpack(p);
                read = msg;
            }
            finally { used = GC.GetAllocatedBytesForCurrentThread() - before; }
            return true;
        });
        handle.SetAction(S2c_AddPlayers.Id, took);
        var (_, peer) = rig.Connect(handle: handle);

        peer.Push(S2c_AddPlayers.Id, 0, body);
        rig.PumpQueue(() => took.Taken.Count == 1 && rig.Net.QueuedCount == 0, what: "the push");

        Assert.InRange(used, 0, 16L * body.Length + 64 * 1024);
        // The variable read stays null when Unpack throws, so it is used only for the whole body.
        if (whole) Assert.Equal(500, read!.players.Count);
        else Assert.Contains(rig.Errors, e => e.Contains("DecodeException", StringComparison.Ordinal));
        // The text only labels the case in test output; the discard counts as a use of the
        // parameter.
        _ = what;
    }
}

