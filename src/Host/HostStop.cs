namespace Host;

/// <summary>Why a run stopped: the first reason given wins.</summary>
internal enum StopReason { None, Seconds, Interrupted, Terminated, Ended }

/// <summary>The stop of a run, with its reason: --seconds, Ctrl-C, SIGTERM, or the run's own end.</summary>
internal sealed class HostStop : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private int _reason;
    private Timer? _timer;

    public CancellationToken Token => _source.Token;

    public StopReason Reason => (StopReason)Volatile.Read(ref _reason);

    public void Request(StopReason why)
    {
        Interlocked.CompareExchange(ref _reason, (int)why, (int)StopReason.None);
        try { _source.Cancel(); }
        catch (ObjectDisposedException) { }   // a signal or the timer after the run's end
    }

    public void After(double seconds) => _timer = new Timer(_ => Request(StopReason.Seconds), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);

    public void Dispose()
    {
        _timer?.Dispose();
        _source.Dispose();
    }
}
