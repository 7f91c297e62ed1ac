using TestKit;

namespace Tests;

public class ScriptTests
{
    /// <summary>
    /// How long a stopped run may take to end: far past the 2 s it takes, for a loaded machine, and far short of the
    /// 300 s the held step's deaf worker would hold it, or of a grace of a minute.
    /// </summary>
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A signal at any step, to the script's own process (a CI runner's cancel) or to its group (a terminal's Ctrl-C):
    /// the step is cancelled and what does not end in a second is killed, so the run ends within the bound with its
    /// one line and exit code, and leaves no process and no temporary folder.
    /// </summary>
    [Theory]
    [InlineData(".ci/run", "restore *", false, "SIGTERM", false, "CI: interrupted (SIGTERM) while restoring, after ")]
    [InlineData(".ci/run", "build *", true, "SIGINT", false, "CI: interrupted (SIGINT) while building (Release), after ")]
    [InlineData(".ci/run", "build *", false, "SIGINT", true, "CI: interrupted (SIGINT) while building (Release), after ")]
    [InlineData(".ci/run", "format whitespace *", true, "SIGTERM", false, "CI: interrupted (SIGTERM) while checking whitespace, after ")]
    [InlineData(".ci/run", "format style *", false, "SIGINT", false, "CI: interrupted (SIGINT) while checking style, after ")]
    [InlineData(".ci/run", "test *", true, "SIGTERM", false, "CI: interrupted (SIGTERM) while running the tests, after ")]
    [InlineData(".ci/run", "test *", true, "SIGINT", true, "CI: interrupted (SIGINT) while running the tests, after ")]
    [InlineData(".ci/run", "test *", false, "SIGHUP", false, "CI: interrupted (SIGHUP) while running the tests, after ")]
    [InlineData(".ci/run", "*Fuzz.dll *", false, "SIGTERM", false, "CI: interrupted (SIGTERM) while fuzzing, after ")]
    [InlineData("test.sh", "build *", true, "SIGINT", false, "Tests: interrupted (SIGINT) while building (Debug), after ")]
    [InlineData("test.sh", "build *", true, "SIGHUP", false, "Tests: interrupted (SIGHUP) while building (Debug), after ")]
    [InlineData("test.sh", "test *", false, "SIGTERM", false, "Tests: interrupted (SIGTERM) after ")]
    [InlineData("test.sh", "test *", true, "SIGINT", true, "Tests: interrupted (SIGINT) after ")]
    public void A_signal_ends_the_run_at_any_step_within_seconds_leaving_nothing(
        string script, string hold, bool mainDeaf, string signal, bool toGroup, string line)
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun(script, hold, mainDeaf);
        Assert.True(run.WaitForHold(Waits.Bound), "the step did not start");

        var (number, code) = signal switch
        {
            "SIGINT" => (HostProcess.SigInt, 130),
            "SIGTERM" => (HostProcess.SigTerm, 143),
            _ => (HostProcess.SigHup, 129),
        };
        if (toGroup) run.SignalGroup(number);
        else run.Signal(number);
        var (exit, output, err) = run.WaitForExit(StopBound);

        Assert.StartsWith(line, output[^1], StringComparison.Ordinal);
        Assert.Single(output, l => l.Contains("interrupted", StringComparison.Ordinal));
        Assert.Empty(err);
        Assert.Equal(code, exit);
        Assert.Empty(run.Left());
        Assert.Empty(Directory.GetFileSystemEntries(run.Temp));
    }

    /// <summary>
    /// -h and --help print the header's usage and run nothing; an argument that is no option of the script (nor, for
    /// test.sh, of dotnet test) is refused before anything runs.
    /// </summary>
    [Theory]
    [InlineData("test.sh", "--help", 0, "Usage: ./test.sh [--filter EXPRESSION]")]
    [InlineData("test.sh", "-h", 0, "Usage: ./test.sh [--filter EXPRESSION]")]
    [InlineData(".ci/run", "--help", 0, "Usage: bash .ci/run [-h | --help]")]
    [InlineData(".ci/run", "-h", 0, "Usage: bash .ci/run [-h | --help]")]
    [InlineData("test.sh", "--no-build --bogus", 2, "test.sh: unknown option --bogus")]
    [InlineData("test.sh", "--filter x tests/Engine.Tests", 2, "test.sh: unknown argument tests/Engine.Tests")]
    [InlineData("test.sh", "--no-build --logger", 2, "test.sh: --logger needs a value")]
    [InlineData(".ci/run", "--bogus", 2, ".ci/run: unknown argument --bogus")]
    public void Usage_is_printed_on_asking_and_a_wrong_argument_refused_with_nothing_run(string script, string args, int code, string first)
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun(script, "none", false, args.Split(' '));

        var (exit, output, err) = run.WaitForExit(Waits.Bound);

        Assert.Equal(code, exit);
        if (code == 0)
        {
            Assert.StartsWith(first, output[0], StringComparison.Ordinal);
            Assert.Contains(output, l => l.Contains("Ctrl-C", StringComparison.Ordinal));
            Assert.Empty(err);
        }
        else
        {
            Assert.StartsWith(first, Assert.Single(err), StringComparison.Ordinal);
            Assert.Empty(output);
        }
        Assert.Empty(run.Calls);
        Assert.Empty(Directory.GetFileSystemEntries(run.Temp));
    }

    /// <summary>dotnet test's own options, RunSettings arguments and all after -- reach every test process.</summary>
    [Fact]
    public void Options_of_dotnet_test_pass_on_to_it()
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun("test.sh", "none", false,
            "--no-build", "--blame-hang-timeout", "60s", "--logger=trx", "-t", "xUnit.MaxParallelThreads=1", "--", "RunConfiguration.X=1");

        var (exit, output, _) = run.WaitForExit(Waits.Bound);

        // The fake dotnet runs no test.
        Assert.Equal(1, exit);
        Assert.Equal("No test matches the filter: nothing ran", output[^1]);
        var tests = run.Calls.Where(c => c.StartsWith("test ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(tests);
        Assert.All(tests, c => Assert.EndsWith(" --blame-hang-timeout 60s --logger=trx -t xUnit.MaxParallelThreads=1 -- RunConfiguration.X=1", c));
        Assert.DoesNotContain(run.Calls, c => c.StartsWith("build ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A test.sh killed hard during its tests: its test processes, in groups of their own, end all the same, and the
    /// next run removes the folder it left, but not a live run's folder, nor through a link of the same name.
    /// </summary>
    [Fact]
    public void A_run_killed_hard_ends_its_tests_and_the_next_run_removes_its_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        using var killed = new ScriptRun("test.sh", "test *", false);
        Assert.True(killed.WaitForHold(Waits.Bound), "the tests did not start");
        var left = Assert.Single(Directory.GetDirectories(killed.Temp));

        killed.Signal(HostProcess.SigKill);

        Assert.True(killed.WaitUntilGone(StopBound), "the test processes are still there");
        Assert.True(Directory.Exists(left));

        using var live = killed.Beside("test.sh", "test *");
        Assert.True(live.WaitForHold(Waits.Bound), "the live run's tests did not start");
        var liveFolder = Assert.Single(Directory.GetDirectories(killed.Temp), d => d != left);
        var elsewhere = Directory.CreateDirectory(Path.Combine(killed.Temp, "..", "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "run"), "99999999 1\n");
        var link = Path.Combine(killed.Temp, "client-tests.linked");
        File.CreateSymbolicLink(link, elsewhere);

        using var next = killed.Beside("test.sh", "build *");
        Assert.True(next.WaitForHold(Waits.Bound), "the next run's build did not start");

        Assert.False(Directory.Exists(left));
        Assert.True(Directory.Exists(liveFolder));
        Assert.True(File.Exists(Path.Combine(link, "run")));

        next.Signal(HostProcess.SigTerm);
        live.Signal(HostProcess.SigTerm);
        Assert.Equal(143, next.WaitForExit(StopBound).Code);
        Assert.Equal(143, live.WaitForExit(StopBound).Code);
        File.Delete(link);
        Assert.Empty(Directory.GetFileSystemEntries(killed.Temp));
    }
}
