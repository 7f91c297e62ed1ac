/*
 * Forces a collection between a frame's start and end and expects it counted there, then offers a
 * third of a frame's idle time and expects none.
 */
using Engine;

namespace Tests;

public class IdleCollectionsTests
{
    [Fact]
    public void A_collection_during_a_frame_counts_as_within_it_and_a_short_idle_part_runs_none()
    {
        var frame = TimeSpan.FromSeconds(1.0 / 30);
        var collections = new IdleCollections();
        collections.FrameStarting();
        GC.Collect(0);
        collections.FrameEnded();
        Assert.True(collections.WithinFrames >= 1);
        collections.Idle(frame / 3, frame);
        Assert.Equal(0, collections.BetweenFrames);
    }
}
