/*
 * Checks that tracing a step costs no heap memory while nobody observes, and that an observer then
 * receives each value as it was passed. Steps makes one fixed series of calls, and the test runs
 * it three times: to warm up, to measure and to record. The observer is static state, so the test
 * clears it first and clears it again in a finally block.
 */
using System.Numerics;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class CallTraceTests
{
    private static void Steps(object packet)
    {
        CallTrace.Op("PlayersManager.OnPlayerStartMove", 7, 2.5f, new Vector2(1, 2));
        CallTrace.Op("RoleModel.AddRepair", 1, 2, 3, 4L);
        CallTrace.Op("Hero.StopMove");
        CallTrace.Note("reply", "1204", packet);
        CallTrace.Note("close", "UILogin");
        CallTrace.Note("sdk", "Pay", Gathered);
    }

    /// <summary>
    /// Kept in a static field so that Steps builds no array of its own during the measured run, and
    /// so that the last assertion can compare by reference.
    /// </summary>
    private static readonly object?[] Gathered = ["amount=6", "id=1"];

    [Fact]
    public void With_no_observer_a_step_allocates_nothing_and_an_observer_gets_each_value_as_passed()
    {
        var packet = new object();
        CallTrace.Observer = null;
        // This unmeasured run takes the one-time costs of first use, which would otherwise be
        // counted below.
        Steps(packet);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(packet);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var seen = new List<(string Kind, string Name, object?[] Values)>();
        CallTrace.Observer = (kind, name, values) => seen.Add((kind, name, values));
        try { Steps(packet); }
        finally { CallTrace.Observer = null; }
        Assert.Equal(["op", "op", "op", "reply", "close", "sdk"], seen.Select(s => s.Kind));
        Assert.Equal([7, 2.5f, new Vector2(1, 2)], seen[0].Values);
        Assert.Equal([1, 2, 3, 4L], seen[1].Values);
        Assert.Empty(seen[2].Values);
        Assert.Same(packet, Assert.Single(seen[3].Values));
        Assert.Empty(seen[4].Values);
        Assert.Same(Gathered, seen[5].Values);
    }
}
