using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>HTTP requests whose completion a routine waits on. Completions reach the main thread in the delivery step.</summary>
public interface IHttp
{
    HttpCall PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout);
    HttpCall PostBytes(string url, byte[] body, TimeSpan timeout);
    HttpCall Get(string url, TimeSpan timeout);

    /// <summary>A form post whose reply may hold at most <paramref name="maxBodyBytes"/>; a longer one fails the call.</summary>
    HttpCall PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, long maxBodyBytes)
        => PostForm(url, fields, timeout);

    /// <summary>A byte post whose reply may hold at most <paramref name="maxBodyBytes"/>; a longer one fails the call.</summary>
    HttpCall PostBytes(string url, byte[] body, TimeSpan timeout, long maxBodyBytes) => PostBytes(url, body, timeout);

    /// <summary>A GET whose reply may hold at most <paramref name="maxBodyBytes"/>; a longer one fails the call.</summary>
    HttpCall Get(string url, TimeSpan timeout, long maxBodyBytes) => Get(url, timeout);

    /// <summary>A multipart form post with text and binary parts.</summary>
    HttpCall PostMultipart(string url, IReadOnlyList<HttpFormPart> parts, TimeSpan timeout)
        => throw new NotSupportedException("this HTTP service has no multipart form posts");
}

/// <summary>One part of a multipart form: a text field, or binary data with an optional file name.</summary>
public sealed record HttpFormPart(string Name, byte[] Data, bool IsBinary, string? FileName = null);

/// <summary>One request in flight. Done on the main thread; <see cref="Error"/> is empty on success.</summary>
public sealed class HttpCall : CustomWait, IPending
{
    public HttpCall(string method, string url) { Method = method; Url = url; }
    public string Method { get; }
    public string Url { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public int StatusCode { get; private set; }
    public string Error { get; private set; } = "";
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Bytes);
    public bool Ok => IsDone && Error.Length == 0;
    public override bool KeepWaiting => !IsDone;
    /// <summary>Raised on the main thread when the call completes.</summary>
    public event Action<HttpCall>? Completed;

    /// <summary>An address as a line may show it: without what it may carry past its path (a query, a user's name and password).</summary>
    public static string Shown(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped) : url;

    public void Complete(int status, byte[] bytes, string error)
    {
        if (IsDone) return;
        StatusCode = status;
        Bytes = bytes;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>The real HTTP client, with a time-out per call and a cap on the body it reads.</summary>
public sealed class HttpService : IHttp
{
    // No service the client talks to redirects: a redirect would carry a receipt, a sign or a login frame to
    // another host, so none is followed and a 3xx fails the call.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2), AllowAutoRedirect = false })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public long MaxBodyBytes { get; init; } = 64L * 1024 * 1024;

    private int _pending;
    private static int s_inFlight;

    /// <summary>Calls whose completion has not yet been handed to the world.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>The calls of every service of the process whose completion has not yet been handed to their world.</summary>
    public static int InFlight => Volatile.Read(ref s_inFlight);

    /// <summary>
    /// Readies the HTTP stack on a worker, once per process, so that the first call does not pay for loading it.
    /// Called at launch; asks nothing of any server. True when the stack ran end to end.
    /// </summary>
    public static Task<bool> Prewarm() => HttpWarmUp.Start();

    public HttpCall PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
        => PostForm(url, fields, timeout, MaxBodyBytes);

    public HttpCall PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, long maxBodyBytes)
        => Send(new HttpCall("POST", url), () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, timeout, maxBodyBytes);

    public HttpCall PostBytes(string url, byte[] body, TimeSpan timeout) => PostBytes(url, body, timeout, MaxBodyBytes);

    public HttpCall PostBytes(string url, byte[] body, TimeSpan timeout, long maxBodyBytes)
        => Send(new HttpCall("POST", url), () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        }, timeout, maxBodyBytes);

    public HttpCall Get(string url, TimeSpan timeout) => Get(url, timeout, MaxBodyBytes);

    public HttpCall Get(string url, TimeSpan timeout, long maxBodyBytes)
        => Send(new HttpCall("GET", url), () => new HttpRequestMessage(HttpMethod.Get, url), timeout, maxBodyBytes);

    public HttpCall PostMultipart(string url, IReadOnlyList<HttpFormPart> parts, TimeSpan timeout)
        => Send(new HttpCall("POST", url), () =>
        {
            var form = new MultipartFormDataContent();
            foreach (var p in parts)
            {
                var content = new ByteArrayContent(p.Data);
                if (p.IsBinary) content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                if (p.FileName != null) form.Add(content, p.Name, p.FileName);
                else form.Add(content, p.Name);
            }
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = form };
        }, timeout, MaxBodyBytes);

    private HttpCall Send(HttpCall call, Func<HttpRequestMessage> make, TimeSpan timeout, long maxBodyBytes)
    {
        var world = World.Require();
        HttpRequestMessage req;
        try { req = make(); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            world.Post(() => call.Complete(0, Array.Empty<byte>(), e.Message));
            return call;
        }
        Interlocked.Increment(ref _pending);
        Interlocked.Increment(ref s_inFlight);
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            int status = 0;
            byte[] bytes = Array.Empty<byte>();
            string error = "";
            try
            {
                using var resp = await Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                status = (int)resp.StatusCode;
                if (status is >= 300 and < 400) error = $"HTTP/1.1 {status} {resp.ReasonPhrase}: redirects are not followed";
                else
                {
                    bytes = await ReadCapped(resp.Content, Math.Min(maxBodyBytes, MaxBodyBytes), cts.Token).ConfigureAwait(false);
                    if (!resp.IsSuccessStatusCode) error = $"HTTP/1.1 {status} {resp.ReasonPhrase}";
                }
            }
            catch (OperationCanceledException) { error = "Request timeout"; }
            // Anything else (a relative address, an unknown scheme) must still complete the call.
            catch (Exception e) { error = e.Message.Length > 0 ? e.Message : e.GetType().Name; }
            finally { req.Dispose(); }
            world.Post(() => call.Complete(status, bytes, error));
            Interlocked.Decrement(ref _pending);
            Interlocked.Decrement(ref s_inFlight);
        });
        return call;
    }

    private static async Task<byte[]> ReadCapped(HttpContent content, long cap, CancellationToken ct)
    {
        if (content.Headers.ContentLength is long n && n > cap) throw new InvalidDataException("response body too large");
        await using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int read;
        while ((read = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + read > cap) throw new InvalidDataException("response body too large");
            ms.Write(buf, 0, read);
        }
        return ms.ToArray();
    }
}
