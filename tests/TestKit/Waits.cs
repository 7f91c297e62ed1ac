using System.Diagnostics;

namespace TestKit;

/// <summary>
/// The real time a test gives what runs outside its frames (sockets, workers, the peers, the heartbeat thread) before
/// it fails. It is far longer than any of them takes on a busy machine: it only ends a wait that would never end.
/// </summary>
public static class Waits
{
    public static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);

    /// <summary>Waits, stepping no frame, until the condition holds; fails naming <paramref name="what"/> past the bound.</summary>
    public static void Until(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; !done(); i++)
        {
            if (watch.Elapsed > Bound) throw new TimeoutException(Late(what));
            if (i < 20) Thread.Yield();
            else Thread.Sleep(1);
        }
    }

    /// <summary>The failure of a wait past the bound.</summary>
    public static string Late(string what) => $"{what} not reached in {Bound.TotalSeconds:0} s";
}
