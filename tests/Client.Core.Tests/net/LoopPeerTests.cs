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

    private static string Ask(ResourceServer server, string request) => Ask(server.Port, request);

    private static string Ask(int port, string request)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        var stream = client.GetStream();
        stream.ReadTimeout = (int)Waits.Bound.TotalMilliseconds;
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var answer = new MemoryStream();
        stream.CopyTo(answer);
        return Encoding.ASCII.GetString(answer.ToArray());
    }
}
