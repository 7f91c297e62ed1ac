using TestKit;

namespace Tests;

public class ScriptTests
{
    /// <summary>
    /// A signal to the script's own process (a CI runner's cancel) at any step: every process of the step is signalled
    /// and what does not end in a second is killed, so the run ends within 2 s (the bound here leaves room for a
    /// loaded machine, where the step's deaf worker would hold it 300 s), with its one line and exit code, and leaves
    /// no process and no temporary folder.
    /// </summary>
    [Theory]
    [InlineData(".ci/run", "restore *", false, "SIGTERM", "CI: interrupted (SIGTERM) while restoring, after ")]
    [InlineData(".ci/run", "build *", true, "SIGINT", "CI: interrupted (SIGINT) while building (Release), after ")]
    [InlineData(".ci/run", "format whitespace *", true, "SIGTERM", "CI: interrupted (SIGTERM) while checking whitespace, after ")]
    [InlineData(".ci/run", "format style *", false, "SIGINT", "CI: interrupted (SIGINT) while checking style, after ")]
    [InlineData(".ci/run", "test *", true, "SIGTERM", "CI: interrupted (SIGTERM) while running the tests, after ")]
    [InlineData(".ci/run", "*Fuzz.dll *", false, "SIGTERM", "CI: interrupted (SIGTERM) while fuzzing, after ")]
    [InlineData("test.sh", "build *", true, "SIGINT", "Tests: interrupted (SIGINT) while building (Debug), after ")]
    [InlineData("test.sh", "test *", false, "SIGTERM", "Tests: interrupted (SIGTERM) after ")]
    public void A_signal_to_the_script_alone_ends_its_run_at_any_step_within_seconds_leaving_nothing(
        string script, string hold, bool mainDeaf, string signal, string line)
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun(script, hold, mainDeaf);
        Assert.True(run.WaitForHold(Waits.Bound), "the step did not start");

        run.Signal(signal == "SIGINT" ? HostProcess.SigInt : HostProcess.SigTerm);
        // The held step's worker ignores both signals for 300 s: a run that ends within the bound killed it.
        var (code, output, err) = run.WaitForExit(Waits.Bound);

        Assert.StartsWith(line, output[^1], StringComparison.Ordinal);
        Assert.Single(output, l => l.Contains("interrupted", StringComparison.Ordinal));
        Assert.Empty(err);
        Assert.Equal(signal == "SIGINT" ? 130 : 143, code);
        Assert.Empty(run.Left());
        Assert.Empty(Directory.GetFileSystemEntries(run.Temp));
    }
}
