using Engine;

namespace Tests;

public class HttpWarmUpTests
{
    [Fact]
    public async Task The_warm_up_runs_the_stack_end_to_end_once_per_process()
    {
        var first = HttpService.Prewarm();
        Assert.Same(first, HttpService.Prewarm());
        Assert.True(await first);
    }
}
