/*
 * Checks that seed 0 makes MyRandom take its seed from the world's wall clock, which each step
 * sets by hand before creating a generator.
 */
using ServerFramework.Tools;
using TestKit;

namespace Tests.Battle;

[Collection(Collections.World)]
public class MyRandomClockTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_zero_seed_takes_the_local_clock_in_whole_milliseconds_low_32_bits()
    {
        // 2026-01-01 12:00 local is 1 767 268 800 000 ms after 1970-01-01 00:00; its low 32 bits are 2 037 241 344.
        var noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        _t.World.Wall.Set(noon);
        var a = new MyRandom(0);
        var b = new MyRandom(0);
        Assert.Equal(21161, a.Next());
        Assert.Equal(21161, b.Next());
        var twin = new MyRandom(2037241344);
        Assert.Equal(new[] { twin.Next(), twin.Next() }, new[] { 21161, a.Next() });

        _t.World.Wall.Set(noon.AddTicks(9999));         // still the same millisecond
        Assert.Equal(21161, new MyRandom(0).Next());
        // One more millisecond raises the seed by 1 and the first state by 31, so the first draw
        // moves from 21161 to 21192.
        _t.World.Wall.Set(noon.AddMilliseconds(1));
        Assert.Equal(21192, new MyRandom(0).Next());
    }
}
