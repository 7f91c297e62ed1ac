using System.Globalization;

namespace Host;

/// <summary>Why a run stopped: the first reason given wins.</summary>
internal enum StopReason { None, Seconds, Interrupted, Terminated, HungUp, Ended }

/// <summary>The stop of a run, with its reason: --seconds, Ctrl-C, SIGTERM, SIGHUP, or the run's own end.</summary>
internal sealed class HostStop : IDisposable
{
    /// <summary>The exit code of a --play that a signal stops; null for other stops.</summary>
    public static int? SignalCode(StopReason reason) => reason switch
    {
        StopReason.Interrupted => HostProgram.Interrupted,
        StopReason.Terminated => HostProgram.Terminated,
        // A closed terminal: the run ends as SIGTERM ends it.
        StopReason.HungUp => HostProgram.HungUp,
        _ => null,
    };

    private readonly CancellationTokenSource _source = new();
    private int _reason;
    private double _seconds;
    private Timer? _timer;

    public CancellationToken Token => _source.Token;

    public StopReason Reason => (StopReason)Volatile.Read(ref _reason);

    /// <summary>How the last line says a stop that was asked for (--seconds or a signal); null for none, or the run's own end.</summary>
    public string? How => Reason switch
    {
        StopReason.Seconds => "stopped by --seconds " + _seconds.ToString(CultureInfo.InvariantCulture),
        StopReason.Interrupted => "interrupted",
        StopReason.Terminated => "terminated",
        StopReason.HungUp => "ended by SIGHUP",
        _ => null,
    };

    /// <summary>How the run ended, in words: as <see cref="How"/> says it, or by itself.</summary>
    public string Said => How ?? (Reason == StopReason.Ended ? "ended by itself" : "ended as the client quit");

    public void Request(StopReason why)
    {
        Interlocked.CompareExchange(ref _reason, (int)why, (int)StopReason.None);
        try { _source.Cancel(); }
        catch (ObjectDisposedException) { }   // a signal or the timer after the run's end
    }

    public void After(double seconds)
    {
        _seconds = seconds;
        _timer = new Timer(_ => Request(StopReason.Seconds), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _source.Dispose();
    }
}
