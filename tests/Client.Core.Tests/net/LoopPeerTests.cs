/*
 * Tests the loopback servers themselves, LoopGameServer, ResourceServer and LoopHttpService, by
 * writing raw bytes to them and reading until they close. The later tests concern the limits of
 * LoopHttpService: up to MaxServed connections are served, up to MaxDraining more get a 503 and
 * are still read, and one beyond that is closed without an answer. They fill these limits with
 * connections from Open, wait on the Serving and Draining counts before the next step, and release
 * the connections in a finally block. Ask, Finish and Answer form one chain: connect, send, read
 * to the end.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>The loopback peers answer broken input as real servers do, seen from a raw socket.</summary>
public class LoopPeerTests
{
    /// <summary>
    /// The lengths are all smaller than a bare heartbeat frame of 16 bytes. Only the four length
    /// bytes are sent, so the server has to judge by them and not wait for a rest that never comes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void The_game_server_closes_a_connection_whose_framing_broke(int length)
    {
        using var server = LoopGameServer.Start();
        using var client = new TcpClient();
        client.Connect("127.0.0.1", server.Port);
        var stream = client.GetStream();
        // A whole frame goes first, so the test also shows that what came before the break is
        // kept: one frame and one problem.
        stream.Write(PeerFrames.Heartbeat);
        stream.Write(BitConverter.GetBytes(length));

        stream.ReadTimeout = (int)Waits.Bound.TotalMilliseconds;
        int read;
        // The close may arrive as an end of stream or as a reset, and both count here. A time-out
        // carries another socket error and still fails the test.
        try { read = stream.Read(new byte[16]); }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset }) { read = 0; }

        Assert.Equal(0, read);
        Assert.Equal($"unparsable stream: frame length {length}", Assert.Single(server.Problems));
        Assert.Single(server.WaitConnection().Frames);
    }

    /// <summary>
    /// The cases are a length one above 65,536, one too large for 64 bits, a negative one, and two
    /// paths with an encoded zero character. The lower-case header has to be recognised as well, or
    /// its request would be answered with the file.
    /// </summary>
    [Theory]
    [InlineData("GET /a.txt HTTP/1.1\r\nContent-Length: 65537\r\n\r\n")]
    [InlineData("GET /a.txt HTTP/1.1\r\ncontent-length: 99999999999999999999\r\n\r\n")]
    [InlineData("GET /a.txt HTTP/1.1\r\nContent-Length: -1\r\n\r\n")]
    [InlineData("GET /a.txt%00 HTTP/1.1\r\n\r\n")]
    [InlineData("GET /%00/../a.txt HTTP/1.1\r\n\r\n")]
    public void The_resource_server_answers_a_bad_request_with_400(string request)
    {
        // A new GUID in the name keeps cases and runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "client-tests-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "a.txt"), "a");
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it serves.
            using var server = new ResourceServer(root);
            // A sound request for the same file comes first, so the 400 that follows is due to the
            // request and not to a missing file or a dead server.
            Assert.StartsWith("HTTP/1.1 200 ", Ask(server, "GET /a.txt HTTP/1.1\r\nContent-Length: 0\r\n\r\n"), StringComparison.Ordinal);
            Assert.StartsWith("HTTP/1.1 400 ", Ask(server, request), StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// 16,777,217 is 16 MiB plus one, 99,999,999,999 is beyond a 32-bit integer, and zz is no
    /// hexadecimal chunk size. No request brings the body it announces, so the answer has to come
    /// from the head or the chunk line alone.
    /// </summary>
    [Theory]
    [InlineData("POST /login HTTP/1.1\r\nContent-Length: 16777217\r\n\r\n")]
    [InlineData("POST /login HTTP/1.1\r\nContent-Length: 99999999999\r\n\r\n")]
    [InlineData("POST /login HTTP/1.1\r\nContent-Length: -1\r\n\r\n")]
    [InlineData("POST /login HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n")]
    public void The_login_service_answers_a_bad_length_with_400(string request)
    {
        using var http = new LoopHttpService();
        Assert.StartsWith("HTTP/1.1 400 ", Ask(http.Port, request), StringComparison.Ordinal);
    }

    private const string Ping = "POST /ping HTTP/1.1\r\nContent-Length: 4\r\n\r\nabcd";

    /// <summary>
    /// The first client stops before its first byte, inside the head, or after two of the four body
    /// bytes. In each case sent and rest together make up Ping.
    /// </summary>
    [Theory]
    [InlineData("", Ping)]
    [InlineData("POST /ping HTTP/1.1\r\nCont", "ent-Length: 4\r\n\r\nabcd")]
    [InlineData("POST /ping HTTP/1.1\r\nContent-Length: 4\r\n\r\nab", "cd")]
    public void A_client_that_holds_its_request_back_stops_no_other(string sent, string rest)
    {
        // Held far past the time the second client is served in, and short of the test's own bound.
        using var http = new LoopHttpService { WaitBound = TimeSpan.FromSeconds(30) };
        http.Route("/ping", r => LoopHttpReply.Text("pong " + Encoding.ASCII.GetString(r.Body)));
        using var slow = new TcpClient();
        slow.Connect("127.0.0.1", http.Port);
        slow.GetStream().Write(Encoding.ASCII.GetBytes(sent));

        // The second client gets its full answer while the first is still held, which would fail
        // if connections were served one after another.
        Assert.EndsWith("\r\n\r\npong abcd", Ask(http.Port, Ping), StringComparison.Ordinal);

        // The held request is then completed and answered whole, so the service has to join parts
        // that arrive in separate reads.
        Assert.EndsWith("\r\n\r\npong abcd", Finish(slow, rest), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Past_its_bound_the_service_answers_503_at_once_and_serves_again_once_connections_close()
    {
        using var http = new LoopHttpService { WaitBound = Waits.Bound };
        http.Route("/ping", _ => LoopHttpReply.Text("pong"));
        // These connect and send nothing, so each takes up a serving slot until it closes or the
        // wait bound runs out.
        var held = Open(http.Port, LoopHttpService.MaxServed);
        try
        {
            Waits.Until(() => http.Serving == LoopHttpService.MaxServed, "every held connection served");

            // Waves of as many as it reads at once after their 503.
            for (var wave = 0; wave < 3; wave++)
            {
                // Refused connections are counted too while they are read out. A wave may use up
                // that allowance but not exceed it, and the wait for zero keeps the next wave from
                // being closed without a 503.
                var flood = await Task.WhenAll(Enumerable.Range(0, LoopHttpService.MaxDraining).Select(_ => AskAsync(http.Port, Ping)));
                Assert.All(flood, answer => Assert.StartsWith("HTTP/1.1 503 ", answer, StringComparison.Ordinal));
                Waits.Until(() => http.Draining == 0, "the refused connections let go");
            }
            // The refusals took no serving slot, and no held connection was given up for them.
            Assert.Equal(LoopHttpService.MaxServed, http.Serving);
        }
        finally { Close(held); }
        Waits.Until(() => http.Serving == 0, "the closed connections let go");
        Assert.StartsWith("HTTP/1.1 200 ", Ask(http.Port, Ping), StringComparison.Ordinal);
    }

    [Fact]
    public void Past_the_refusals_it_reads_a_connection_is_closed_unanswered_until_one_of_them_closes()
    {
        using var http = new LoopHttpService { WaitBound = Waits.Bound };
        var held = Open(http.Port, LoopHttpService.MaxServed);
        try
        {
            Waits.Until(() => http.Serving == LoopHttpService.MaxServed, "every held connection served");
            var refused = Open(http.Port, LoopHttpService.MaxDraining);
            // The refused connections stay open and silent, so each keeps its draining place. They
            // join held so that the finally block releases them too.
            held.AddRange(refused);
            Waits.Until(() => http.Draining == LoopHttpService.MaxDraining, "every refused connection read");

            // Nothing is sent here, because closing a socket with unread input can reset the
            // connection, and the read would then throw instead of returning an empty text.
            using (var past = Connect(http.Port)) Assert.Equal("", Answer(past));

            refused[0].Dispose();
            Waits.Until(() => http.Draining < LoopHttpService.MaxDraining, "the closed refusal let go");
            using var next = Connect(http.Port);
            // This client sent no request either, so the 503 has to be written without waiting for
            // one.
            Assert.StartsWith("HTTP/1.1 503 ", Answer(next), StringComparison.Ordinal);
        }
        finally { Close(held); }
    }

    [Fact]
    public void A_refused_client_that_sends_its_request_after_the_503_was_written_reads_the_503_whole()
    {
        using var http = new LoopHttpService { WaitBound = Waits.Bound };
        var held = Open(http.Port, LoopHttpService.MaxServed);
        try
        {
            Waits.Until(() => http.Serving == LoopHttpService.MaxServed, "every held connection served");
            using var late = Connect(http.Port);
            // Poll turns true once there is something to read, so the writes below come after the
            // answer.
            Assert.True(late.Client.Poll(Waits.Bound, SelectMode.SelectRead), "no 503 written");

            // A line at a time, as a client may write it: a write after the server closed would meet its reset.
            foreach (var line in Ping.Split("\r\n")[..^1]) late.GetStream().Write(Encoding.ASCII.GetBytes(line + "\r\n"));
            // The loop left out the last part of Ping and sent the two head lines and the blank
            // one. These four bytes complete the request, and only now does the client start to
            // read.
            var answer = Finish(late, "abcd");

            Assert.StartsWith("HTTP/1.1 503 ", answer, StringComparison.Ordinal);
            Assert.EndsWith("\r\n\r\nerror 503", answer, StringComparison.Ordinal);
        }
        finally { Close(held); }
    }

    [Fact]
    public void Connections_that_send_no_whole_request_free_their_slots_within_the_wait_bound()
    {
        var bound = TimeSpan.FromSeconds(3);
        using var http = new LoopHttpService { WaitBound = bound };
        http.Route("/ping", _ => LoopHttpReply.Text("pong"));
        var watch = Stopwatch.StartNew();
        var silent = Open(http.Port, LoopHttpService.MaxServed);
        try
        {
            // Half send nothing, half the start of a head.
            foreach (var c in silent.Where((_, i) => i % 2 == 1)) c.GetStream().Write("POST /ping HTTP/1.1\r\nCont"u8);
            // The connections all have to be open before the first one's three seconds run out, or
            // the count never reaches the maximum.
            Waits.Until(() => http.Serving == LoopHttpService.MaxServed, "every silent connection served");

            Waits.Until(() => http.Serving == 0, "the silent connections let go");
            var freed = watch.Elapsed;

            // From before the connects: a read bounded by twice the bound from the accept frees none before that,
            // however fast the machine; one bounded from the accept has the bound again to spare.
            Assert.True(freed < bound * 2, $"freed after {freed}");
            Assert.StartsWith("HTTP/1.1 200 ", Ask(http.Port, Ping), StringComparison.Ordinal);
        }
        finally { Close(silent); }
    }

    private static List<TcpClient> Open(int port, int count)
    {
        var clients = new List<TcpClient>();
        // If a connect fails part-way, the caller never receives the list, so the ones already
        // open are closed here.
        try
        {
            for (var i = 0; i < count; i++) clients.Add(Connect(port));
        }
        catch
        {
            Close(clients);
            throw;
        }
        return clients;
    }

    private static TcpClient Connect(int port)
    {
        var client = new TcpClient();
        try { client.Connect("127.0.0.1", port); }
        catch
        {
            client.Dispose();
            throw;
        }
        return client;
    }

    private static void Close(List<TcpClient> clients)
    {
        foreach (var c in clients) c.Dispose();
    }

    private static string Ask(ResourceServer server, string request) => Ask(server.Port, request);

    private static string Ask(int port, string request)
    {
        using var client = Connect(port);
        return Finish(client, request);
    }

    private static string Finish(TcpClient client, string request)
    {
        client.GetStream().Write(Encoding.ASCII.GetBytes(request));
        return Answer(client);
    }

    // What the server writes until it closes.
    private static string Answer(TcpClient client)
    {
        var stream = client.GetStream();
        // CopyTo ends only when the server closes, so an answer on a connection that is kept open
        // fails by time-out.
        stream.ReadTimeout = (int)Waits.Bound.TotalMilliseconds;
        using var answer = new MemoryStream();
        stream.CopyTo(answer);
        return Encoding.ASCII.GetString(answer.ToArray());
    }

    private static async Task<string> AskAsync(int port, string request)
    {
        // ReadTimeout has no effect on asynchronous reads, so one token bounds connect, write and
        // read together.
        using var cts = new CancellationTokenSource(Waits.Bound);
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port, cts.Token);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), cts.Token);
        using var answer = new MemoryStream();
        await stream.CopyToAsync(answer, cts.Token);
        return Encoding.ASCII.GetString(answer.ToArray());
    }
}
