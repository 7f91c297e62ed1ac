using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LocalWorld;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1, port 0, written by hand so that it can answer badly on purpose. It serves
/// the configuration service at <see cref="ConfigPath"/> and the login service at <see cref="LoginPath"/>, records
/// the most recent requests, and answers with frames or failures as scripted.
/// </summary>
public sealed partial class LoopHttpService : IDisposable
{
    public const string ConfigPath = "/config";
    public const string LoginPath = "/login";
    private const int MaxHeadBytes = 64 * 1024;
    private const int MaxBodyBytes = 16 * 1024 * 1024;
    /// <summary>Connections served at once; one past them is answered 503 at once.</summary>
    public const int MaxServed = 64;
    /// <summary>Refused connections read at once after their 503; one past them is closed at once.</summary>
    public const int MaxDraining = 64;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Recent<LoopHttpRequest> _requests = new(r => r.HeldBytes);
    private readonly Recent<string> _problems = new(Recent.Bytes);
    private readonly Dictionary<string, Func<LoopHttpRequest, LoopHttpReply>> _routes = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SemaphoreSlim _held = new(0);
    private int _serving;
    private int _draining;

    public LoopHttpService()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _routes[ConfigPath] = ServeConfig;
        _routes[LoginPath] = ServeLogin;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string ConfigUrl => BaseUrl + ConfigPath;
    public string LoginUrl => BaseUrl + LoginPath;

    /// <summary>
    /// The longest a request takes to come in, from the accept; a held or delayed answer waits; and a refused
    /// connection is read after its 503.
    /// </summary>
    public TimeSpan WaitBound { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The connections being served now (at most <see cref="MaxServed"/>).</summary>
    public int Serving => Volatile.Read(ref _serving);

    /// <summary>The refused connections being read now (at most <see cref="MaxDraining"/>).</summary>
    public int Draining => Volatile.Read(ref _draining);

    /// <summary>The most recent requests, oldest first.</summary>
    public IReadOnlyList<LoopHttpRequest> Requests { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>The most recent breaches of the service's rules (a login body that is not one frame, a wrong form value).</summary>
    public IReadOnlyList<string> Problems { get { lock (_problems) return _problems.ToArray(); } }

    /// <summary>The bytes its records take: requests, problems and login frames, each kind within its budget.</summary>
    public long KeptBytes => _requests.Bytes + _problems.Bytes + _loginFrames.Bytes;

    /// <summary>Serves another path.</summary>
    public void Route(string path, Func<LoopHttpRequest, LoopHttpReply> handler) { lock (_routes) _routes[path] = handler; }

    /// <summary>Lets one held answer go.</summary>
    public void ReleaseHeld() => _held.Release();

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        _held.Release(100);
    }

    private void AddProblem(string p) { lock (_problems) _problems.Keep(p); }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            var acceptedAt = Stopwatch.GetTimestamp();
            // Off the loop: a client that sends nothing, or a handler that waits (a payment booked one at a time),
            // must not stop the next accept.
            if (Take(ref _serving, MaxServed)) _ = Task.Run(() => Serve(socket, acceptedAt));
            else if (Take(ref _draining, MaxDraining)) _ = Task.Run(() => Refuse(socket, acceptedAt));
            // Past both bounds a flood is closed unanswered.
            else socket.Dispose();
        }
    }

    private static bool Take(ref int count, int max)
    {
        if (Interlocked.Increment(ref count) <= max) return true;
        Interlocked.Decrement(ref count);
        return false;
    }

    // What is left of the wait bound since the accept.
    private TimeSpan Left(long acceptedAt)
    {
        var left = WaitBound - Stopwatch.GetElapsedTime(acceptedAt);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private async Task Refuse(Socket socket, long acceptedAt)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Read after its 503 until the client closes, so that a request it sends late does not reset the answer away.
        cts.CancelAfter(Left(acceptedAt));
        try
        {
            using (var stream = new NetworkStream(socket, ownsSocket: false))
                await WriteReply(stream, LoopHttpReply.Error(503), cts.Token).ConfigureAwait(false);
            socket.Shutdown(SocketShutdown.Send);
            var sink = new byte[4096];
            for (var read = 0; read < MaxHeadBytes;)
            {
                var n = await socket.ReceiveAsync(sink, cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            socket.Dispose();
            Interlocked.Decrement(ref _draining);
        }
    }

    // One request per connection: the answer says "Connection: close".
    private async Task Serve(Socket socket, long acceptedAt)
    {
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: false);
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            // The whole request within the bound from the accept: a client that sends nothing, or a byte now and then,
            // holds its slot no longer.
            cts.CancelAfter(Left(acceptedAt));
            LoopHttpRequest? request;
            try { request = await ReadRequest(stream, cts.Token).ConfigureAwait(false); }
            catch (InvalidDataException)
            {
                // A request that breaks the rules (a head or body over the bounds, a bad length) gets 400, as a real server answers.
                cts.CancelAfter(WaitBound);
                await WriteReply(stream, LoopHttpReply.Error(400), cts.Token).ConfigureAwait(false);
                return;
            }
            if (request == null) return;
            // The answer's own time: a hold and a delay, each within the bound.
            cts.CancelAfter(WaitBound + WaitBound);
            lock (_requests) _requests.Keep(request);
            Func<LoopHttpRequest, LoopHttpReply>? handler;
            lock (_routes) _routes.TryGetValue(request.Path, out handler);
            var reply = handler == null ? LoopHttpReply.Error(404) : handler(request);
            if (reply.Hold) await _held.WaitAsync(WaitBound, cts.Token).ConfigureAwait(false);
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay < WaitBound ? reply.Delay : WaitBound, cts.Token).ConfigureAwait(false);
            if (reply.CloseWithoutAnswer) return;
            await WriteReply(stream, reply, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            socket.Dispose();
            Interlocked.Decrement(ref _serving);
        }
    }

    private async Task<LoopHttpRequest?> ReadRequest(NetworkStream stream, CancellationToken ct)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, ct).ConfigureAwait(false) == 0) return null;
            head.Add(one[0]);
            if (head.Count > MaxHeadBytes) throw new InvalidDataException("request head too large");
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) throw new InvalidDataException("bad request line");
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        byte[] body;
        if (headers.TryGetValue("transfer-encoding", out var te) && te.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            body = await ReadChunked(stream, ct).ConfigureAwait(false);
        else
        {
            var length = 0;
            if (headers.TryGetValue("content-length", out var cl)
                && (!int.TryParse(cl, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out length) || length > MaxBodyBytes))
                throw new InvalidDataException("bad content length");
            body = new byte[length];
            await stream.ReadExactlyAsync(body, ct).ConfigureAwait(false);
        }
        var path = first[1];
        var query = "";
        var q = path.IndexOf('?');
        if (q >= 0) (path, query) = (path[..q], path[(q + 1)..]);
        return new LoopHttpRequest { Method = first[0], Path = path, Query = query, Headers = headers, Body = body, At = _clock.Elapsed };
    }

    private static async Task<byte[]> ReadChunked(NetworkStream stream, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        while (true)
        {
            var sizeLine = await ReadLine(stream, ct).ConfigureAwait(false);
            if (!int.TryParse(sizeLine.Split(';')[0].Trim(), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var size)
                || size < 0 || ms.Length + size > MaxBodyBytes) throw new InvalidDataException("bad chunk");
            if (size == 0)
            {
                while ((await ReadLine(stream, ct).ConfigureAwait(false)).Length > 0) { }
                return ms.ToArray();
            }
            var chunk = new byte[size];
            await stream.ReadExactlyAsync(chunk, ct).ConfigureAwait(false);
            ms.Write(chunk);
            await ReadLine(stream, ct).ConfigureAwait(false);
        }
    }

    private static async Task<string> ReadLine(NetworkStream stream, CancellationToken ct)
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one, ct).ConfigureAwait(false) == 0) throw new IOException("stream ended in a line");
            if (one[0] == '\n') break;
            if (one[0] != '\r') line.Add(one[0]);
            if (line.Count > 1024) throw new InvalidDataException("line too long");
        }
        return Encoding.ASCII.GetString(line.ToArray());
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static async Task WriteReply(NetworkStream stream, LoopHttpReply reply, CancellationToken ct)
    {
        var reason = reply.Status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status" };
        var extra = string.Concat(reply.Headers.Select(h => h.Key + ": " + h.Value + "\r\n"));
        var head = $"HTTP/1.1 {reply.Status} {reason}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.Body.Length}\r\n{extra}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), ct).ConfigureAwait(false);
        var body = reply.CloseMidBody ? reply.Body.AsMemory(0, reply.Body.Length / 2) : reply.Body.AsMemory();
        await stream.WriteAsync(body, ct).ConfigureAwait(false);
        await stream.FlushAsync(ct).ConfigureAwait(false);
    }

}
