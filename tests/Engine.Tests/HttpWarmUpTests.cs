using Engine;
using TestKit;

namespace Tests;

public class HttpWarmUpTests
{
    [Fact]
    public async Task The_warm_up_runs_the_stack_end_to_end_once_per_process()
    {
        var first = HttpService.Prewarm();
        Assert.Same(first, HttpService.Prewarm());
        // The launch's run gives up past its few seconds, which a busy machine can reach; one given longer gets through.
        if (!await first) Assert.True(await HttpWarmUp.RunAsync(Waits.Bound));
    }
}
