using System.Globalization;
using System.Text.RegularExpressions;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class HostFrameReportTests : IDisposable
{
    private readonly HostRun _host = new();
    public void Dispose() => _host.Dispose();

    private static int LoginFrame(string output)
        => int.Parse(Regex.Match(output, @"reached the login [0-9.]+ s after the process started, frame (\d+),").Groups[1].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void The_frame_that_reaches_the_login_counts_for_the_longest_start_up_frame()
    {
        // Each frame longer than the one before: the longest of the start-up is the login's own.
        var (code, output, _) = _host.RunStepped(frame => TimeSpan.FromMilliseconds(frame), "--seconds", HostRun.Guard);
        Assert.Equal(0, code);
        var login = LoginFrame(output);
        Assert.Contains($"   longest start-up frame {login}.0 ms (frame {login})", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Play_ends_with_the_frames_over_budget_then_what_it_allocated_and_its_collections()
    {
        var (code, output, _) = _host.RunStepped(frame => TimeSpan.FromMilliseconds(frame is 3 or 90 ? 40 : frame == 91 ? 16.6 : 2), "--play");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var last = Array.FindLastIndex(lines, l => l.StartsWith("frames over ", StringComparison.Ordinal));
        Assert.Equal("play: the main road played to its end", lines[last - 1]);
        Assert.Matches(@"^frames over 16\.7 ms: 2 of \d+: frame 3 40\.0 ms, frame 90 40\.0 ms$", lines[last]);
        var allocated = Regex.Match(lines[last + 1], @"^allocated ([0-9.]+) MB in all, ([0-9.]+) MB on the main thread; peak working set (\d+) MB$");
        Assert.True(allocated.Success, lines[last + 1]);
        double Mb(int group) => double.Parse(allocated.Groups[group].Value, CultureInfo.InvariantCulture);
        Assert.InRange(Mb(2), 0.1, Mb(1));
        Assert.True(Mb(3) > 0);
        Assert.Matches(@"^collections: \d+ of generation 0, \d+ of generation 1, \d+ of generation 2; \d+ between frames, \d+ within a frame's work, paused [0-9.]+ ms in all$", lines[last + 2]);
    }
}
