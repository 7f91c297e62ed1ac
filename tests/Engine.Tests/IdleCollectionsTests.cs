using Engine;

namespace Tests;

public class IdleCollectionsTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 30);

    [Fact]
    public void An_asked_collection_waits_for_an_idle_part_of_half_a_frame_and_one_in_a_frame_counts_as_within()
    {
        var collections = new IdleCollections();
        IdleCollections.Ask();
        collections.Idle(Frame / 3, Frame);
        Assert.Equal(0, collections.BetweenFrames);
        collections.Idle(Frame / 2, Frame);
        Assert.True(collections.BetweenFrames >= 1);

        collections.FrameStarting();
        GC.Collect(0);
        collections.FrameEnded();
        Assert.True(collections.WithinFrames >= 1);
    }
}
