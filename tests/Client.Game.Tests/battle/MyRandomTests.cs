using ServerFramework.Tools;

namespace Tests.Battle;

// The server draws the same sequence; every value here is worked by hand: (seed × 31 + 13) mod 2^32, then mod 32767.
public class MyRandomTests
{
    [Theory]
    [InlineData(1, new[] { 44, 1377, 9933, 13033, 10832, 8135 })]
    [InlineData(-1, new[] { 32753, 32346 })]         // stored as 2^32 − 1; the first step wraps before the remainder
    [InlineData(int.MaxValue, new[] { 32751, 32284 })]
    public void Sequence_of_a_seed(int seed, int[] expected)
    {
        var rand = new MyRandom(seed);
        Assert.Equal(expected, expected.Select(_ => rand.Next()).ToArray());
    }

    [Theory]
    [InlineData(1, 0, 100, 44)]
    [InlineData(1, 95, 105, 139)]
    [InlineData(1, 0, 1000, 44)]
    [InlineData(91, 95, 105, 199)]   // state 2834: the modulus is max, not max − min
    [InlineData(1, -10, 7, -8)]
    public void First_draw_in_a_range(int seed, int min, int max, int expected)
        => Assert.Equal(expected, new MyRandom(seed).Next(min, max));

    [Fact]
    public void A_release_with_three_buffs_consumes_five_values()
    {
        var rand = new MyRandom(1);
        var draws = new[] { rand.Next(0, 100), rand.Next(0, 100), rand.Next(0, 100), rand.Next(0, 1000), rand.Next(95, 105) };
        Assert.Equal(new[] { 44, 77, 33, 33, 112 }, draws);
        Assert.Equal(8135, rand.Next());   // the sixth state of seed 1
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_modulus_not_above_zero_is_refused_and_consumes_nothing(int max)
    {
        var rand = new MyRandom(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rand.Next(0, max));
        Assert.Equal(44, rand.Next());
    }
}
