using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Engine;

/// <summary>
/// Runs the HTTP stack once, on a worker, against a one-shot answerer of its own on the loopback address: the first
/// real call then finds its code loaded and compiled, sockets included. No server of the game is asked anything.
/// </summary>
internal static class HttpWarmUp
{
    private static readonly object Gate = new();
    private static Task<bool>? _run;
    private static readonly byte[] Answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    public static Task<bool> Start()
    {
        lock (Gate) return _run ??= Task.Run(() => RunAsync(Bound));
    }

    /// <summary>One run, given up past <paramref name="bound"/>: the launch's own, or another with a bound of its own.</summary>
    internal static async Task<bool> RunAsync(TimeSpan bound)
    {
        using var cts = new CancellationTokenSource(bound);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            listener.Start();
            var url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";
            var bytes = new ByteArrayContent(new byte[] { 1 });
            bytes.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            HttpContent[] bodies = { new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("k", "v") }), bytes };
            var answering = AnswerAsync(listener, bodies.Length, cts.Token);
            using var handler = new SocketsHttpHandler();
            using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            foreach (var body in bodies)
            {
                using var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = body };
                using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                await using var s = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buf = new byte[64];
                while (await s.ReadAsync(buf, cts.Token).ConfigureAwait(false) > 0) { }
            }
            await answering.ConfigureAwait(false);
            return true;
        }
        // Only a head start: whatever goes wrong here changes nothing for the real calls.
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or OperationCanceledException or InvalidOperationException)
        {
            return false;
        }
        finally { listener.Stop(); }
    }

    // Each connection: the request read whole (headers and the body they announce), one short answer, closed.
    private static async Task AnswerAsync(TcpListener listener, int connections, CancellationToken ct)
    {
        try
        {
            for (var i = 0; i < connections; i++)
            {
                using var socket = await listener.AcceptSocketAsync(ct).ConfigureAwait(false);
                var seen = new List<byte>();
                var buf = new byte[1024];
                int headerEnd, length = 0;
                while ((headerEnd = HeaderEnd(seen)) < 0 || seen.Count < headerEnd + length)
                {
                    var n = await socket.ReceiveAsync(buf, ct).ConfigureAwait(false);
                    if (n == 0 || seen.Count > 16384) break;
                    seen.AddRange(buf.AsSpan(0, n));
                    if (length == 0 && HeaderEnd(seen) is var end and >= 0) length = ContentLength(seen, end);
                }
                await socket.SendAsync(Answer, ct).ConfigureAwait(false);
                socket.Shutdown(SocketShutdown.Both);
            }
        }
        // The calling side failed first and stopped the listener; it reports the failure.
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
    }

    private static int HeaderEnd(List<byte> b)
    {
        for (var i = 3; i < b.Count; i++)
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n') return i + 1;
        return -1;
    }

    private static int ContentLength(List<byte> b, int headerEnd)
    {
        const string Name = "content-length:";
        foreach (var line in Encoding.ASCII.GetString(b.GetRange(0, headerEnd).ToArray()).Split("\r\n"))
            if (line.StartsWith(Name, StringComparison.OrdinalIgnoreCase) && int.TryParse(line.AsSpan(Name.Length).Trim(), out var n)) return n;
        return 0;
    }
}
