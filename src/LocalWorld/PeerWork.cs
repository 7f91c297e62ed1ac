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
    public static bool InFlight(World world) => Look(world).Busy;

    // Busy: anything at work. Http: the calls whose answer has not reached the world. Bytes: the sum of a game
    // connection's counts while some of its bytes are between the two sockets (the server's side not closed), else
    // none; a sum that changed tells bytes that moved.
    private static (bool Busy, int Http, long? Bytes) Look(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var http = HttpService.InFlight;
        var busy = http > 0 || world.Routines.AwaitsTask;
        long? bytes = null;
        if (MsgCenter.Existing?.GetManager(nameof(NetManager)) is NetManager net)
        {
            foreach (var client in net.Clients)
            {
                var t = client.Traffic;
                busy |= t.Connecting;
                if (t.Local == null) continue;
                // A server of another kind, or one that has not accepted yet: its side cannot be seen, so it may be at
                // work; bytes sent to a loopback server that reads are on their way to it.
                if (LoopGameServer.ConnectionFrom(t.Local) is not { } peer)
                {
                    busy = true;
                    if (t.Sent > 0 && LoopGameServer.Reads(client.Port)) bytes = (bytes ?? 0) + t.Sent + t.Received;
                    continue;
                }
                // A close of the server's making is on its way too while the client still holds the connection; a
                // server that stalls never reads.
                if (peer.ClosedHere || peer.Stalls) { busy = true; continue; }
                var (handled, written) = (peer.HandledBytes, peer.WrittenBytes);
                if (handled < t.Sent || written > t.Received) bytes = (bytes ?? 0) + t.Sent + t.Received + handled + written;
            }
        }
        return (busy || bytes != null, http, bytes);
    }

    /// <summary>
    /// Waits while something is in flight: at most <paramref name="bound"/>, but while bytes or an HTTP answer are in
    /// transit, until the transit ends, at most <paramref name="transitBound"/>. A transit that did not end in that
    /// time is waited on no longer than other work until it changes. A quick answer is caught by yielding, a slower
    /// one by sleeps of a millisecond, so a wait burns no core.
    /// </summary>
    public sealed class Settler(TimeSpan bound, TimeSpan transitBound)
    {
        private int _stuckHttp;
        private long? _stuckBytes;

        public void Settle(World world)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; ; i++)
            {
                var (busy, http, bytes) = Look(world);
                if (!busy) return;
                if (http != _stuckHttp) _stuckHttp = 0;
                if (bytes != _stuckBytes) _stuckBytes = null;
                var transit = (http > 0 && _stuckHttp == 0) || (bytes != null && _stuckBytes == null);
                if (watch.Elapsed >= (transit ? transitBound : bound))
                {
                    if (transit) (_stuckHttp, _stuckBytes) = (http, bytes);
                    return;
                }
                if (i < 20) Thread.Yield();
                else Thread.Sleep(1);
            }
        }
    }
}
