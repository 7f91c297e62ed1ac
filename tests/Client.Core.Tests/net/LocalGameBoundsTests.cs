/*
 * Drives the sample game server over raw TCP sockets and checks what it keeps: its records stay at
 * a fixed limit, its connections go away when closed or idle, and client text reaches the log
 * shortened and escaped. Each test gets its own world and server from the field initialisers and
 * sends packed requests or heartbeats through Connect and Frame. The server handles them
 * concurrently, so the tests wait for a recorded effect or a reply before they assert.
 */
using System.Net.Sockets;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Net;

/// <summary>The sample game holds a bounded amount for a run of any length, seen from raw sockets.</summary>
[Collection(Collections.World)]
public sealed class LocalGameBoundsTests : IDisposable
{
    private const int UserId = 10002; // the sample account with role 20001

    private readonly TestWorld _t = new();
    private readonly LocalGame _game = LocalGame.Start(Path.Combine(Repo.Content(), LocalServices.WorldFolder));
    private readonly List<TcpClient> _clients = new();

    public LocalGameBoundsTests() => _game.LoggedInUserId = UserId;

    /// <summary>
    /// Goes against the order of creation: the client sockets first, then the server, then the
    /// world it was started in.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _game.Dispose();
        _t.Dispose();
    }

    private NetworkStream Connect()
    {
        var client = new TcpClient { NoDelay = true };
        _clients.Add(client);
        client.Connect("127.0.0.1", _game.Port);
        // A read that gets nothing throws once the bound has passed, so a silent server fails a
        // test instead of hanging it.
        client.GetStream().ReadTimeout = (int)Waits.Bound.TotalMilliseconds;
        return client.GetStream();
    }

    private static byte[] Frame(StreamMsg msg, int userId = UserId)
    {
        // The user id goes into the packed bytes, so it has to be set before Pack.
        msg._userId = userId;
        return msg.Pack();
    }

    private static string Id(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True when the server ended the stream (end of stream or a reset).</summary>
    private static bool Ended(NetworkStream s)
    {
        // Read returns 0 at the end of the stream. A read time-out is an IOException too, but its
        // socket error is not ConnectionReset, so it escapes the filter and fails the test instead
        // of counting as an end.
        try { return s.Read(new byte[64]) == 0; }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset }) { return true; }
    }

    [Fact]
    public void Frames_moves_unanswered_ids_and_problems_keep_the_most_recent_only()
    {
        // The moves stand at x = 0 to limit + 4, so keeping the newest leaves 5 to limit + 4. The
        // limit + 3 war starts alone overfill the frame list, which loses the moves and starts 0
        // to 2 and begins with start 3.
        const int limit = LoopGameServer.RecordLimit;
        var stream = Connect();
        var peer = _game.Server.WaitConnection();
        using (var all = new MemoryStream())
        {
            // a wrong user id on the moves makes each a problem as well
            for (var i = 0; i < limit + 5; i++)
                all.Write(Frame(new C2s_StartMove { position = new _Vector2(i, 0), speed = 2 }, userId: 1));
            for (var i = 0; i < limit + 3; i++)
                all.Write(Frame(new C2s_BattleSchoolWarStart { roleId = Id(i) }));
            stream.Write(all.ToArray());
        }
        // A full list is not enough to wait for, since Unanswered is full three starts before the
        // end. The role id of the last frame shows that the whole batch was read.
        Waits.Until(() => _game.Unanswered.Count == limit && peer.Frames[^1].MsgId == C2s_BattleSchoolWarStart.Id
            && peer.Frames[^1].ReadRequest<C2s_BattleSchoolWarStart>().roleId == Id(limit + 2), "the last war start recorded");

        var moves = _game.Moves;
        Assert.Equal((limit, 5f, limit + 4f), (moves.Count, moves[0].Position.x, moves[^1].Position.x));
        Assert.Equal(limit, peer.Frames.Count);
        Assert.Equal(Id(3), peer.NextFrame().ReadRequest<C2s_BattleSchoolWarStart>().roleId); // the oldest held and not yet taken
        // The limit + 5 wrong ids overfill this list as well. The war starts carry the right id
        // and must add nothing, or their limit + 3 entries would have pushed out the line about
        // request 2703.
        Assert.Equal(limit, _game.Server.Problems.Count);
        Assert.Equal("request 2703 has user id 1, not 10002", _game.Server.Problems[0]);
    }

    [Fact]
    public void Closed_connections_are_dropped_and_one_idle_past_the_time_out_is_closed()
    {
        // Each client sends one beat and then closes only its sending side, so the server meets an
        // orderly end of stream. Waiting for connection i keeps the numbering in step with the
        // loop.
        for (var i = 0; i < 50; i++)
        {
            Connect().Write(PeerFrames.Heartbeat);
            _game.Server.WaitConnection(i);
            _clients[^1].Client.Shutdown(SocketShutdown.Send);
        }
        Waits.Until(() => _game.Server.Connections.Count == 0, "the closed connections dropped");

        _game.IdleTimeout = TimeSpan.FromSeconds(1);
        var idle = Connect();
        // Connections are numbered by acceptance and dropped ones keep their numbers, so the next
        // two are 50 and 51.
        var idlePeer = _game.Server.WaitConnection(50);
        var beating = Connect();
        var beatingPeer = _game.Server.WaitConnection(51);
        var clock = _game.Server.Clock;
        var accepted = beatingPeer.LastHeard;
        // Runs until the idle connection is gone and at least 2.5 s have passed, so the beating
        // one has outlived the time-out of 1 s more than twice.
        while (_game.Server.Connections.Contains(idlePeer) || clock.Elapsed - accepted < TimeSpan.FromSeconds(2.5))
        {
            if (clock.Elapsed - accepted > Waits.Bound) throw new TimeoutException(Waits.Late("the idle connection dropped"));
            beating.Write(PeerFrames.Heartbeat);
            Thread.Sleep(100);
        }
        // as it stands now: the beats have stopped, and the server will close the connection a time-out on
        var (left, ended, lines) = (_game.Server.Connections, beatingPeer.SawEnd, _t.Log.Lines);
        // The acceptance and the present moment are added as ends, so that a pause before the
        // first beat or after the last counts as a gap too.
        var heard = beatingPeer.HeartbeatTimes.Prepend(accepted).Append(clock.Elapsed).ToList();
        var quiet = heard.Zip(heard.Skip(1), (a, b) => b - a).Max();

        Assert.True(Ended(idle));
        Assert.True(idlePeer.WaitClosed());
        // Accepted is a running total, 50 and then 2, and does not fall when connections are
        // dropped.
        Assert.Equal(52, _game.Server.Accepted);
        Assert.Contains(_t.Log.Lines, l => l.Text == "local game: connection " + idlePeer.Remote + " idle past 1 s, closed");
        // A busy machine may leave the beats further apart than the time-out. Up to three quarters of it they keep
        // the connection; the last quarter is left to the delays of the server's own reads.
        if (quiet > _game.IdleTimeout * 0.75) return;
        Assert.True(left.Count == 1 && left[0] == beatingPeer, $"the beating connection was not kept alone, with beats at most {quiet} apart");
        Assert.False(ended);
        Assert.DoesNotContain(lines, l => l.Text.Contains(beatingPeer.Remote, StringComparison.Ordinal));
    }

    [Fact]
    public void A_clients_text_is_logged_cut_and_escaped()
    {
        var stream = Connect();
        // The start is six characters long: escape, three plain ones, carriage return and line
        // feed. With 200,000 more the length is 200,006. The cut counts these raw characters, so
        // limit - 6 of the repeated one remain, although the escapes print longer.
        var roleId = "\u001b[2J\r\n" + new string('角', 200_000);
        stream.Write(Frame(new C2s_GameData { roleId = roleId }));
        // The message id sits in bytes 4 to 7, after the length. The log is read without a further
        // wait, so the server has to log before it answers.
        Assert.Equal(S2c_GameData.Id, BitConverter.ToInt32(ReadHead(stream), 4));

        var line = Assert.Single(_t.Log.Lines, l => l.Text.StartsWith("local game: no role ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("local game: no role \"\\u001B[2J\\r\\n" + new string('角', LocalGame.LoggedTextLimit - 6) + "… (200006 characters)\" for user 10002", line.Text);
    }

    private static byte[] ReadHead(NetworkStream s)
    {
        var head = new byte[PeerFrames.HeadLength];
        s.ReadExactly(head);
        return head;
    }

    [Theory]
    [InlineData("20001", "\"20001\"")]
    [InlineData("a\tb\u0007", "\"a\\tb\\u0007\"")]
    [InlineData(null, "\"\"")]
    public void A_short_text_is_quoted_whole(string? text, string expected) => Assert.Equal(expected, LocalGame.Quote(text));

    [Fact]
    public void A_long_text_is_never_cut_inside_a_character()
    {
        // Each emoji is two UTF-16 units, so the limit falls between the halves of the first one.
        // The cut has to step back to limit - 1, while the reported length, limit + 19, counts
        // units.
        var pairs = new string('x', LocalGame.LoggedTextLimit - 1) + string.Concat(Enumerable.Repeat("😀", 10));
        Assert.Equal("\"" + new string('x', LocalGame.LoggedTextLimit - 1) + "… (" + pairs.Length + " characters)\"", LocalGame.Quote(pairs));
    }
}
