/*
 * Checks that the frame count given to PumpUntil is not a hard limit. The wait has to go on while
 * a thread is late or an HTTP answer is in transit, and may fail only after a quiet stretch of
 * real time and a second run of its count. The tests use real threads and real delays, so they
 * compare elapsed time with lower limits only.
 */
using System.Diagnostics;
using LocalWorld;
using TestKit;

namespace Tests.Core;

/// <summary>A wait bounded by frames against work the peers cannot show, as on a machine too busy to schedule it.</summary>
[Collection(Collections.World)]
public class FrameBoundTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_wait_outlasts_its_count_while_a_worker_it_cannot_see_is_late()
    {
        // Shared by two threads, hence the Volatile reads and writes.
        var done = false;
        var worker = new Thread(() =>
        {
            Thread.Sleep(300);
            Volatile.Write(ref done, true);
        });
        worker.Start();

        _t.PumpUntil(() => Volatile.Read(ref done), maxFrames: 3, what: "the worker's result");
        // Shows that the condition was met after the three allowed frames had been used up, and
        // not within them.
        Assert.True(_t.World.Clock.FrameCount > 3);
        worker.Join();
    }

    [Fact]
    public void A_wait_outlasts_the_quiet_stretch_while_an_answer_is_in_flight()
    {
        // Later than the first frame's wait for the answer in transit and a quiet stretch after it.
        var delay = TestWorld.TransitWait + FrameBound.Quiet + FrameBound.Quiet;
        using var http = new LoopHttpService { WaitBound = Waits.Bound };
        http.Route("/slow", _ => new LoopHttpReply { Body = "late"u8.ToArray(), Delay = delay });
        var watch = Stopwatch.StartNew();
        var call = _t.World.Platform.Http.Get(http.BaseUrl + "/slow", Waits.Bound);

        _t.PumpUntil(() => call.IsDone, maxFrames: 3, what: "the delayed answer");

        Assert.True(call.Ok, call.Error);
        Assert.Equal("late", call.Text);
        // The watch starts before the request, so a shorter time would mean that the reply's delay
        // was not applied and the wait not tested.
        Assert.True(watch.Elapsed >= delay, $"answered after {watch.Elapsed}");
    }

    [Fact]
    public void A_wait_for_what_never_comes_fails_after_a_quiet_second_and_its_count_once_more()
    {
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<TimeoutException>(() => _t.PumpUntil(() => false, maxFrames: 20, what: "nothing"));

        Assert.StartsWith("nothing not reached in 20 frames, nor in ", e.Message, StringComparison.Ordinal);
        Assert.True(watch.Elapsed >= FrameBound.Quiet, $"failed after {watch.Elapsed}");
        // 20 frames for the count itself and 20 more after the quiet stretch make at least 40.
        Assert.True(_t.World.Clock.FrameCount >= 40, $"{_t.World.Clock.FrameCount} frames");
    }
}
