using System.Diagnostics;
using Engine;
using LocalWorld;

namespace TestKit;

/// <summary>
/// The bound of a loop that steps frames until something holds. On a busy machine the frames run ahead of work the
/// peers cannot show (a worker not yet scheduled, a file read, a server between reading a request and writing its
/// answer), so the count alone does not end the wait: past it the frames go a millisecond apart, and the wait fails
/// only once nothing has been in flight for <see cref="Quiet"/> of real time and then for as many frames again as the
/// count, or past <see cref="Waits.Bound"/>. Work in flight starts the quiet stretch anew.
/// </summary>
public sealed class FrameBound(World world, int maxFrames, string what)
{
    /// <summary>Real time with nothing in flight, far above any scheduling delay, after which the frames still owed run.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1);

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private TimeSpan? _quietFrom;
    private int _afterQuiet;

    /// <summary>The frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Counts the frame about to be stepped, pausing past the count; throws once the bound is reached.</summary>
    public void Step()
    {
        var now = _watch.Elapsed;
        if (now > Waits.Bound) throw new TimeoutException(Waits.Late(what) + $" ({Frames} frames)");
        if (Frames >= maxFrames)
        {
            if (PeerWork.InFlight(world)) _quietFrom = null;
            else if (_quietFrom == null) (_quietFrom, _afterQuiet) = (now, 0);
            if (_quietFrom is { } from && now - from >= Quiet)
            {
                if (++_afterQuiet > maxFrames)
                    throw new TimeoutException($"{what} not reached in {maxFrames} frames, nor in {Frames - maxFrames} more "
                        + $"with nothing in flight for {(now - from).TotalSeconds:0.0} s");
            }
            else Thread.Sleep(1);
        }
        Frames++;
    }
}
