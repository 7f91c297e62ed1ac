/*
 * Answers HTTP GET requests on loopback from bytes held in memory or files under a folder, and can
 * spoil chosen answers on request. The constructor starts listening and a background accept loop,
 * which hands each connection to its own task. That task reads the path, records it, looks up the
 * body and any fault, writes one answer and closes the connection. Callers may change files and
 * faults meanwhile, so this shared state lives in concurrent collections. Disposing cancels one
 * token source that the loop and every connection watch.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LocalWorld;

/// <summary>What the resource server does to a request instead of answering it properly.</summary>
public enum ResourceFault
{
    None,
    /// <summary>Answers with an error status.</summary>
    ErrorStatus,
    /// <summary>Announces the whole length, sends half of the body and closes the connection.</summary>
    DropHalfway,
    /// <summary>Answers successfully with only half of the body (and a length to match).</summary>
    WrongLength,
}

/// <summary>
/// The resource address on loopback: serves files (a folder and/or files put in memory) over HTTP/1.1 on
/// 127.0.0.1 at a free port, one request per connection, with faults on demand.
/// </summary>
public sealed class ResourceServer : IDisposable
{
    /// <summary>
    /// Request line and headers must end within this many bytes, or the request gets 400.
    /// </summary>
    private const int MaxHeaderBytes = 16 * 1024;
    /// <summary>Requests are GETs: a body announced longer than this is refused.</summary>
    public const long MaxBodyBytes = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keys carry no leading slash and are case-sensitive. Arrays are kept without copying, so a
    /// caller's later change to one shows in the answers.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Left counts the requests still to spoil: int.MaxValue never counts down, and an entry at 0
    /// stays but has no effect.
    /// </summary>
    private readonly ConcurrentDictionary<string, (ResourceFault Fault, int Status, int Left)> _faults = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds paths that got 404 or a fault too, but not requests refused with 400.
    /// </summary>
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly string? _root;

    public ResourceServer(string? root = null)
    {
        _root = root == null ? null : Path.GetFullPath(root);
        // Port 0 lets the system choose a free port, which is known only after Start, so Port is
        // read after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    /// <summary>The address with its final "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    /// <summary>The paths asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public void Put(string path, byte[] bytes) => _files[path.TrimStart('/')] = bytes;
    public void PutText(string path, string text) => Put(path, new UTF8Encoding(false).GetBytes(text));
    public void Remove(string path) => _files.TryRemove(path.TrimStart('/'), out _);

    /// <summary>Applies a fault to the path for the next <paramref name="times"/> requests (all when not given).</summary>
    public void Fault(string path, ResourceFault fault, int status = 500, int times = int.MaxValue)
        => _faults[path.TrimStart('/')] = (fault, status, times);

    public void ClearFaults() => _faults.Clear();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            // A broken connection, a timeout or a stop ends this connection alone, without an
            // answer.
            try
            {
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                // Ten seconds cover the whole exchange, reading and writing, so a silent client
                // cannot hold its task for longer.
                cts.CancelAfter(TimeSpan.FromSeconds(10));
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, cts.Token).ConfigureAwait(false);
                if (path == null)
                {
                    await Respond(stream, 400, "Bad Request", Array.Empty<byte>(), cts.Token).ConfigureAwait(false);
                    return;
                }
                _requests.Enqueue(path);
                var body = Find(path);
                // Taken before the missing-file check: ErrorStatus works on a path without a file,
                // while the other faults give 404 there and still use up one of their times.
                var fault = TakeFault(path);
                if (fault.Fault == ResourceFault.ErrorStatus)
                {
                    await Respond(stream, fault.Status, "Error", Encoding.ASCII.GetBytes("error"), cts.Token).ConfigureAwait(false);
                    return;
                }
                if (body == null)
                {
                    await Respond(stream, 404, "Not Found", Encoding.ASCII.GetBytes("not found"), cts.Token).ConfigureAwait(false);
                    return;
                }
                switch (fault.Fault)
                {
                    case ResourceFault.DropHalfway:
                        await WriteHead(stream, 200, "OK", body.Length, cts.Token).ConfigureAwait(false);
                        await stream.WriteAsync(body.AsMemory(0, body.Length / 2), cts.Token).ConfigureAwait(false);
                        await stream.FlushAsync(cts.Token).ConfigureAwait(false);
                        // A zero linger time makes the close reset the connection instead of
                        // ending it in order.
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case ResourceFault.WrongLength:
                        // A body of 5 bytes goes out as 2 with Content-Length 2, so only a client
                        // that knows the expected size can notice.
                        await Respond(stream, 200, "OK", body[..(body.Length / 2)], cts.Token).ConfigureAwait(false);
                        return;
                    default:
                        await Respond(stream, 200, "OK", body, cts.Token).ConfigureAwait(false);
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private (ResourceFault Fault, int Status) TakeFault(string path)
    {
        if (!_faults.TryGetValue(path, out var f) || f.Left <= 0) return (ResourceFault.None, 200);
        // With times 2, successive requests take Left from 2 to 1 to 0, and the third is answered
        // normally.
        if (f.Left != int.MaxValue) _faults[path] = (f.Fault, f.Status, f.Left - 1);
        return (f.Fault, f.Status);
    }

    private byte[]? Find(string path)
    {
        // Bytes in memory win over a file of the same path on disk.
        if (_files.TryGetValue(path, out var b)) return b;
        // The empty path, asked for by the bare base address, can only be answered from memory. A
        // name like "a..b" is refused along with real parent steps.
        if (_root == null || path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') || path.Contains(':')) return null;
        var full = Path.GetFullPath(Path.Combine(_root, path));
        // The added separator keeps a sibling out: with root /data/www, /data/www2/x does not
        // match.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        try { return File.ReadAllBytes(full); }
        catch (IOException) { return null; }
    }

    // The path asked for, or none for a request that gets 400.
    private static async Task<string?> ReadRequestPath(NetworkStream s, CancellationToken ct)
    {
        var buf = new byte[MaxHeaderBytes];
        var n = 0;
        while (n < buf.Length)
        {
            var r = await s.ReadAsync(buf.AsMemory(n), ct).ConfigureAwait(false);
            if (r == 0) return null;
            n += r;
            // Decodes everything received so far, since the blank line that ends the headers may
            // be split between two reads.
            var text = Encoding.ASCII.GetString(buf, 0, n);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var lines = text[..end].Split("\r\n");
            var first = lines[0].Split(' ');
            if (first.Length != 3 || first[0] != "GET" || !first[1].StartsWith('/')) return null;
            if (!BodyFits(lines)) return null;
            var target = first[1];
            var q = target.IndexOf('?');
            // The query is cut before unescaping, so an escaped %3F stays in the path:
            // "/a%20b?x=1" gives "a b".
            if (q >= 0) target = target[..q];
            var path = Uri.UnescapeDataString(target.TrimStart('/'));
            return path.Contains('\0') ? null : path;
        }
        return null;
    }

    /// <summary>
    /// Checks only the announced length; a request without Content-Length passes.
    /// </summary>
    private static bool BodyFits(string[] lines)
    {
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0 || !line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            var value = line[(colon + 1)..].Trim();
            // NumberStyles.None takes digits only, so "+5", "-1" or an empty value is refused;
            // 65536 passes and 65537 does not.
            if (!long.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var length)
                || length > MaxBodyBytes) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the length apart from any body, so that DropHalfway can announce more than it sends.
    /// </summary>
    private static async Task WriteHead(NetworkStream s, int status, string reason, long length, CancellationToken ct)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/octet-stream\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct).ConfigureAwait(false);
    }

    private static async Task Respond(NetworkStream s, int status, string reason, byte[] body, CancellationToken ct)
    {
        await WriteHead(s, status, reason, body.Length, ct).ConfigureAwait(false);
        await s.WriteAsync(body, ct).ConfigureAwait(false);
        await s.FlushAsync(ct).ConfigureAwait(false);
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and the running exchanges, but nothing here
        // waits for their tasks to finish.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
