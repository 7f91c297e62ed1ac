using System.Diagnostics;
using Engine;
using KelFramework;

namespace LocalWorld;

/// <summary>
/// Whether a world on a virtual clock waits on work outside its frames: an HTTP call out, a routine waiting on a
/// worker's task, a connect under way, or bytes on a game connection that one side wrote and the other has not
/// handled yet. While none is, the next frame can come at once.
/// </summary>
public static class PeerWork
{
    public static bool InFlight(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (HttpService.InFlight > 0 || world.Routines.AwaitsTask) return true;
        if (MsgCenter.Existing?.GetManager(nameof(NetManager)) is not NetManager net) return false;
        foreach (var client in net.Clients)
        {
            var t = client.Traffic;
            if (t.Connecting) return true;
            if (t.Local == null) continue;
            // A server of another kind, or one that has not accepted yet: its side cannot be seen, so it may be at work.
            if (LoopGameServer.ConnectionFrom(t.Local) is not { } peer) return true;
            // A close of the server's making is on its way too while the client still holds the connection.
            if (peer.ClosedHere || peer.HandledBytes < t.Sent || peer.WrittenBytes > t.Received) return true;
        }
        return false;
    }

    /// <summary>
    /// Waits until nothing is in flight, at most <paramref name="bound"/>; returns at once when nothing is. A quick
    /// answer is caught by yielding, a slower one by sleeps of a millisecond, so a wait burns no core.
    /// </summary>
    public static void Settle(World world, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; InFlight(world) && watch.Elapsed < bound; i++)
        {
            if (i < 20) Thread.Yield();
            else Thread.Sleep(1);
        }
    }
}
