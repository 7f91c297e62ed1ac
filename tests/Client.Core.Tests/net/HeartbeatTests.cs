/*
 * Tests when a client sends its heartbeat, message 10, and what surrounds it: framing, the echo
 * and the shutdown. Two tests call ThreadHeartMsg themselves while a pass length of one day keeps
 * the background thread out, two let that thread run on a manual clock, and one runs it in real
 * time. The evidence is mostly what the server side of the NetRig recorded. Clock and intervals
 * are static in NetSettings, so they are set before Connect, and xUnit runs the tests of one
 * collection one after another.
 */
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>Heartbeats on the test clock, and one short real-time run with scaled-down values.</summary>
[Collection(Collections.World)]
public sealed class HeartbeatTests
{
    private static readonly DateTime Start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Sends a marker after each step, so every heartbeat the server saw before it belongs to that step.
    private static int Marker(NetRig rig, LoopConnection peer, int n)
    {
        // TCP keeps the order of the bytes, so once frame 9999 has arrived, the beats sent before
        // it have been recorded too.
        rig.Net.SendNetMsg("c", PeerFrames.Encode(9999, 0, 0, BitConverter.GetBytes(n)));
        peer.NextFrame(9999);
        return peer.Frames.Count(f => f.MsgId == 10);
    }

    [Fact]
    public void The_step_acts_when_more_than_the_interval_has_passed_and_restarts_the_wait_either_way()
    {
        using var rig = new NetRig();
        var clock = new ManualNetClock(Start);
        NetSettings.Clock = clock;
        NetSettings.HeartPass = TimeSpan.FromDays(1); // the thread stays out of this test
        var (client, peer) = rig.Connect();

        client.ThreadHeartMsg();                  // first step: at once
        var afterFirst = Marker(rig, peer, 1);
        clock.AdvanceSeconds(9.9);
        // 9.9 s is short of the interval, so nothing is sent and the wait goes on from the first
        // step. Had this step restarted it, the next would see only 0.2 s and the last count would
        // be 1 instead of 2.
        client.ThreadHeartMsg();
        var at99 = Marker(rig, peer, 2);
        clock.AdvanceSeconds(0.2);                // 10.1 s after the acting step
        client.ThreadHeartMsg();
        var at101 = Marker(rig, peer, 3);

        Assert.Equal((1, 1, 2), (afterFirst, at99, at101));
        var beat = peer.Frames.First(f => f.MsgId == 10);
        // Sixteen bytes: the little-endian length 16, which counts the head itself, then id 10 and
        // two zero integers, with no body.
        Assert.Equal("100000000A0000000000000000000000", Convert.ToHexString(beat.Raw));
        Assert.Empty(rig.Server.Problems);
    }

    [Fact]
    public void A_clock_set_back_restarts_the_wait_instead_of_stopping_the_beats()
    {
        using var rig = new NetRig();
        var clock = new ManualNetClock(Start);
        NetSettings.Clock = clock;
        NetSettings.HeartPass = TimeSpan.FromDays(1);
        var (client, peer) = rig.Connect();

        client.ThreadHeartMsg();
        // Measured from the first step, the time passed would be minus 3589.9 s even after the
        // later advance, and no beat would go out for about an hour. Restarting the wait at the
        // set-back time makes 10.1 s enough.
        clock.Advance(TimeSpan.FromHours(-1));
        client.ThreadHeartMsg();                  // restarts the wait, sends nothing
        var afterBack = Marker(rig, peer, 1);
        clock.AdvanceSeconds(10.1);
        client.ThreadHeartMsg();

        Assert.Equal((1, 2), (afterBack, Marker(rig, peer, 2)));
    }

    [Fact]
    public void The_thread_sends_the_first_beat_on_its_first_pass_then_every_10_to_11_seconds()
    {
        var clock = new ManualNetClock(Start);
        using var rig = new NetRig(clock: clock);
        var (_, peer) = rig.Connect();
        var beats = new List<(double At, int Count)>();

        var t = 0.0;
        // The 24 steps of 1.05 s cover 25.2 s. Ten steps, 10.5 s, are the first to exceed 10 s, so
        // beats are due at 1.05, 11.55 and 22.05.
        for (var i = 0; i < 24; i++)
        {
            // Read before the clock moves, because the thread may finish its pass before Until
            // looks for the first time.
            var passes = rig.Net.HeartPasses;
            clock.AdvanceSeconds(1.05);
            t += 1.05;
            Waits.Until(() => rig.Net.HeartPasses > passes, "a heartbeat pass");
            beats.Add((t, Marker(rig, peer, i)));
        }

        // Keeps the steps at which the running count rose; the first step is compared with zero.
        var times = beats.Where((b, i) => b.Count > (i == 0 ? 0 : beats[i - 1].Count)).Select(b => b.At).ToList();
        Assert.Equal(1.05, times[0], 3);
        Assert.True(times.Count >= 3, "three beats in 25 s");
        for (var i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 10.0, 11.0 + 0.1);
        // Two beats within one step would leave the gaps above unchanged, so the rise per step is
        // checked as well.
        Assert.All(beats.Zip(beats.Skip(1)), p => Assert.InRange(p.Second.Count - p.First.Count, 0, 1));
        Assert.Empty(rig.Server.Problems);
    }

    [Fact]
    public void Real_time_beats_at_scaled_values_never_interleave_with_large_sends()
    {
        using var rig = new NetRig();
        NetSettings.HeartInterval = TimeSpan.FromMilliseconds(200);
        NetSettings.HeartPass = TimeSpan.FromMilliseconds(20);
        var from = NetSettings.Clock.Now;
        var (_, peer) = rig.Connect();
        var big = PeerFrames.Encode(2501, 0, 0, new byte[64 * 1024]);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        // Large sends go on without a pause while the thread sends its beats on the same
        // connection. If their bytes mixed, the server would read a wrong length and record a
        // problem.
        while (peer.HeartbeatsHeard < 3)
        {
            if (watch.Elapsed > Waits.Bound) throw new TimeoutException(Waits.Late("three beats among the sends"));
            rig.Net.SendNetMsg("c", big);
        }
        rig.Net.SendNetMsg("c", PeerFrames.Encode(9999, 0, 0, default));
        peer.NextFrame(9999);
        var beats = peer.HeartbeatsHeard;
        // Read after the beat count, so a beat arriving in between cannot break the upper bound.
        // For 650 ms at an interval of 200 ms that bound is 1 + 3 = 4, as the cast drops the
        // fraction.
        var passed = NetSettings.Clock.Now - from;

        Assert.Empty(rig.Server.Problems);
        // The first beat goes at once, each next one more than the interval after the last, by the clock they read.
        Assert.InRange(beats, 3, 1 + (long)(passed / NetSettings.HeartInterval));
    }

    [Fact]
    public void An_echoed_heartbeat_reaches_the_game_dispatch_hides_the_waiting_indicator_and_has_no_handler()
    {
        var clock = new ManualNetClock(Start);
        using var rig = new NetRig(clock: clock);
        var ui = new DialogProbe(rig);
        rig.Server.EchoHeartbeat = true;
        var (_, peer) = rig.Connect(handle: new NetMsgHandle());
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");
        clock.AdvanceSeconds(1.05);
        peer.NextFrame(10);

        // The logged error is the expected outcome: the echo went through dispatch, which found no
        // handler for id 10.
        rig.PumpUntil(() => rig.Log.Contains(LogLevel.Error, "action not found,msgid=10"), what: "echoed heartbeat");

        Assert.False(ui.WaitShown);
        Assert.Empty(ui.Toasts);
    }

    [Fact]
    public void Quitting_stops_the_thread_and_forgets_every_client()
    {
        var rig = new NetRig();
        var net = rig.Net;
        var (client, peer) = rig.Connect();
        Assert.True(net.HeartbeatRunning);

        // Quit alone must stop the thread and close the connection. Dispose comes last and has to
        // cope with a world that has already quit.
        rig.World.Quit();

        Assert.False(net.HeartbeatRunning);
        Assert.Null(net.GetClient("c"));
        Assert.False(client.IsConnect);
        Assert.True(peer.WaitClosed());
        rig.Dispose();
    }
}
