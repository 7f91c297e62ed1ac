using Engine;
using TestKit;

namespace Tests.Startup;

[Collection(Collections.World)]
public class StartupFramesTests : IDisposable
{
    private readonly StartupWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_fresh_client_reaches_the_login_in_the_frame_the_tables_are_done_within_a_tenth_over_the_fewest_frames()
    {
        var tablesDone = 0;
        var frames = _w.FramesToLogin(() =>
        {
            if (tablesDone == 0 && _w.T.Log.Contains(LogLevel.Info, "load table success")) tablesDone = _w.T.World.Clock.FrameCount;
        });
        Assert.Equal(tablesDone, frames);

        // With the sample content: the two replies, the two resource lists, then the seven loaders before the tables
        // (the manifest, "head_icon", "effects" after its dependency "sounds", "sounds" found cached, the other
        // players' template, the login music, the strings: 2 + 2 + 3 + 2 + 2 + 2 + 2 = 15), the table bundle's
        // request and the 46 tables: 2 + 2 + 15 + 1 + 46 = 66.
        var floor = StartupFloor.OfThisRun();
        Assert.NotNull(floor);
        Assert.InRange(frames, floor.Value, (int)Math.Ceiling(1.10 * floor.Value));
    }
}
