namespace Host;

/// <summary>Why a run stopped: the first reason given wins.</summary>
internal enum StopReason { None, Seconds, Interrupted, Terminated, HungUp, Ended }

/// <summary>The stop of a run, with its reason: --seconds, Ctrl-C, SIGTERM, SIGHUP, or the run's own end.</summary>
internal sealed class HostStop : IDisposable
{
    /// <summary>How the last line says a signal's stop, and the exit code of a --play it stops; null for other stops.</summary>
    public static (string How, int Code)? BySignal(StopReason reason) => reason switch
    {
        StopReason.Interrupted => ("interrupted", HostProgram.Interrupted),
        StopReason.Terminated => ("terminated", HostProgram.Terminated),
        // A closed terminal: the run ends as SIGTERM ends it.
        StopReason.HungUp => ("ended by SIGHUP", HostProgram.HungUp),
        _ => null,
    };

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
