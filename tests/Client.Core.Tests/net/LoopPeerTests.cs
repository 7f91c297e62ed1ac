using System.Net.Sockets;
using System.Text;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>The loopback peers answer broken input as real servers do, seen from a raw socket.</summary>
public class LoopPeerTests
{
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
        stream.Write(PeerFrames.Heartbeat);
        stream.Write(BitConverter.GetBytes(length));

        stream.ReadTimeout = (int)Waits.Bound.TotalMilliseconds;
        int read;
        try { read = stream.Read(new byte[16]); }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset }) { read = 0; }

        Assert.Equal(0, read);
        Assert.Equal($"unparsable stream: frame length {length}", Assert.Single(server.Problems));
        Assert.Single(server.WaitConnection().Frames);
    }

    [Theory]
    [InlineData("GET /a.txt HTTP/1.1\r\nContent-Length: 65537\r\n\r\n")]
    [InlineData("GET /a.txt HTTP/1.1\r\ncontent-length: 99999999999999999999\r\n\r\n")]
    [InlineData("GET /a.txt HTTP/1.1\r\nContent-Length: -1\r\n\r\n")]
    [InlineData("GET /a.txt%00 HTTP/1.1\r\n\r\n")]
    [InlineData("GET /%00/../a.txt HTTP/1.1\r\n\r\n")]
    public void The_resource_server_answers_a_bad_request_with_400(string request)
    {
        var root = Path.Combine(Path.GetTempPath(), "client-tests-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "a.txt"), "a");
            using var server = new ResourceServer(root);
            Assert.StartsWith("HTTP/1.1 200 ", Ask(server, "GET /a.txt HTTP/1.1\r\nContent-Length: 0\r\n\r\n"), StringComparison.Ordinal);
            Assert.StartsWith("HTTP/1.1 400 ", Ask(server, request), StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, true); }
    }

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

        Assert.EndsWith("\r\n\r\npong abcd", Ask(http.Port, Ping), StringComparison.Ordinal);

        Assert.EndsWith("\r\n\r\npong abcd", Finish(slow, rest), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Past_its_bound_the_service_answers_503_at_once_and_serves_again_once_connections_close()
    {
        using var http = new LoopHttpService { WaitBound = Waits.Bound };
        http.Route("/ping", _ => LoopHttpReply.Text("pong"));
        var held = new List<TcpClient>();
        try
        {
            for (var i = 0; i < LoopHttpService.MaxServed; i++)
            {
                var c = new TcpClient();
                held.Add(c);
                c.Connect("127.0.0.1", http.Port);
            }
            Waits.Until(() => http.Serving == LoopHttpService.MaxServed, "every held connection served");

            var flood = await Task.WhenAll(Enumerable.Range(0, 3 * LoopHttpService.MaxServed).Select(_ => Task.Run(() => Ask(http.Port, Ping))));

            Assert.All(flood, answer => Assert.StartsWith("HTTP/1.1 503 ", answer, StringComparison.Ordinal));
            Assert.Equal(LoopHttpService.MaxServed, http.Serving);
        }
        finally
        {
            foreach (var c in held) c.Dispose();
        }
        Waits.Until(() => http.Serving == 0, "the closed connections let go");
        Assert.StartsWith("HTTP/1.1 200 ", Ask(http.Port, Ping), StringComparison.Ordinal);
    }

    private static string Ask(ResourceServer server, string request) => Ask(server.Port, request);

    private static string Ask(int port, string request)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        return Finish(client, request);
    }

    private static string Finish(TcpClient client, string request)
    {
        var stream = client.GetStream();
        stream.ReadTimeout = (int)Waits.Bound.TotalMilliseconds;
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var answer = new MemoryStream();
        stream.CopyTo(answer);
        return Encoding.ASCII.GetString(answer.ToArray());
    }
}
