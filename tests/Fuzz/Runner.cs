using System.Diagnostics;

namespace Fuzz;

/// <summary>Feeds one input to a target and judges it: the documented error or none, bounded allocation, bounded time.</summary>
internal sealed class Runner(TimeSpan inputLimit)
{
    private long _startedAt;

    /// <summary>When the input under way started (Stopwatch ticks), 0 when none runs; the watchdog reads it.</summary>
    public long StartedAt => Volatile.Read(ref _startedAt);

    public Fault? Check(Target t, byte[] input)
    {
        var fault = Once(t, input);
        // A busy machine can hold any input up past the limit once; one that is slow of itself is slow again.
        return fault?.Kind == "time" ? Once(t, input) : fault;
    }

    private Fault? Once(Target t, byte[] input)
    {
        Fault? fault = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Volatile.Write(ref _startedAt, start);
        try
        {
            t.Run(input);
        }
        catch (Exception e) when (e.GetType() == t.DecodeError)
        {
        }
        catch (Exception e)
        {
            fault = new Fault(e.GetType().Name, $"{e.GetType().FullName}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            Volatile.Write(ref _startedAt, 0);
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (fault == null && allocated > t.Bound(input.Length))
            fault = new Fault("allocation", $"{allocated} bytes allocated for {input.Length} input bytes (bound {t.Bound(input.Length)})");
        if (fault == null && elapsed > inputLimit)
            fault = new Fault("time", $"{elapsed.TotalMilliseconds:F0} ms for {input.Length} input bytes");
        return fault;
    }
}
