using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Host;

/// <summary>
/// The Host's HTTP: the real service, keeping the start-up's calls in flight so that a service that takes a request
/// and does not answer is said within seconds, not only when the call's time-out ends the start-up.
/// </summary>
internal sealed class HostHttp(IHttp http) : IHttp
{
    /// <summary>How long a call goes unanswered before the Host says it waits for it.</summary>
    public static readonly TimeSpan Notice = TimeSpan.FromSeconds(3);

    private sealed record Open(HttpCall Call, long Since, TimeSpan Timeout);

    private readonly object _gate = new();
    private readonly List<Open> _open = new();
    private bool _watching = true;

    public HttpCall PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
        => Keep(http.PostForm(url, fields, timeout), timeout);

    public HttpCall PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, long maxBodyBytes)
        => Keep(http.PostForm(url, fields, timeout, maxBodyBytes), timeout);

    public HttpCall PostBytes(string url, byte[] body, TimeSpan timeout) => Keep(http.PostBytes(url, body, timeout), timeout);

    public HttpCall PostBytes(string url, byte[] body, TimeSpan timeout, long maxBodyBytes)
        => Keep(http.PostBytes(url, body, timeout, maxBodyBytes), timeout);

    public HttpCall Get(string url, TimeSpan timeout) => Keep(http.Get(url, timeout), timeout);

    public HttpCall Get(string url, TimeSpan timeout, long maxBodyBytes) => Keep(http.Get(url, timeout, maxBodyBytes), timeout);

    public HttpCall PostMultipart(string url, IReadOnlyList<HttpFormPart> parts, TimeSpan timeout)
        => Keep(http.PostMultipart(url, parts, timeout), timeout);

    /// <summary>Ends the watch: later calls are not kept (the start-up has settled).</summary>
    public void StopWatching()
    {
        lock (_gate)
        {
            _watching = false;
            _open.Clear();
        }
    }

    /// <summary>Says once of each call unanswered for <see cref="Notice"/> that the step waits for it, and how long at most.</summary>
    public void TellWaits(string step)
    {
        List<(Open Call, TimeSpan Waited)>? due = null;
        lock (_gate)
        {
            _open.RemoveAll(o => o.Call.IsDone);
            foreach (var o in _open)
                if (Stopwatch.GetElapsedTime(o.Since) is var waited && waited >= Notice) (due ??= new()).Add((o, waited));
            if (due != null) _open.RemoveAll(o => due.Exists(d => d.Call == o));
        }
        if (due == null) return;
        foreach (var (o, waited) in due)
        {
            var at = step.Length > 0 ? $" at step \"{step}\"" : "";
            // The time-out counts from the request: what is left of it, rounded up.
            var left = Math.Max(0, Math.Ceiling((o.Timeout - waited).TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            ConsoleLines.Out(PrintableText.Escape($"client host: no answer yet from {HttpCall.Shown(o.Call.Url)}{at}; waiting for it {left} s more at most"));
        }
    }

    private HttpCall Keep(HttpCall call, TimeSpan timeout)
    {
        lock (_gate)
            if (_watching && !call.IsDone) _open.Add(new Open(call, Stopwatch.GetTimestamp(), timeout));
        return call;
    }
}
