using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.Versioning;
using TestKit;

namespace Tests;

[UnsupportedOSPlatform("windows")]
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
        Assert.True(run.WaitForHold(), "the step did not start");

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
    /// A stop ends the step's process group whole: a worker that has left the run's TMPDIR, its mark, but not the
    /// group of the step that started it (a build's, or one of test.sh's assemblies') ends with the run.
    /// </summary>
    [Theory]
    [InlineData("test.sh", "test *Engine.Tests.dll *")]
    [InlineData(".ci/run", "build *")]
    [InlineData(".ci/run", "test *Engine.Tests.dll *")]
    public void A_stop_ends_the_steps_process_groups_whole(string script, string hold)
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun(script, new ScriptRun.Fake(hold, Worker: "unmarked"));
        Assert.True(run.WaitForHold(), "the step did not start");

        run.Signal(HostProcess.SigTerm);
        var (exit, _, err) = run.WaitForExit(StopBound);

        Assert.Equal(143, exit);
        Assert.Empty(err);
        Assert.Empty(run.Left());
    }

    /// <summary>
    /// A deaf test process that forks without end, each child in place of the last: a Ctrl-C leaves nothing of it,
    /// however the stop falls between its forks.
    /// </summary>
    [Fact]
    public void A_stop_leaves_nothing_of_a_deaf_test_process_that_keeps_forking()
    {
        if (OperatingSystem.IsWindows()) return;
        var failures = new ConcurrentBag<string>();
        Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 5 }, trial =>
        {
            if (ForkingTrial() is { } failure) failures.Add($"trial {trial}: {failure}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    private static string? ForkingTrial()
    {
        using var run = new ScriptRun("test.sh", new ScriptRun.Fake("test *Engine.Tests.dll *", MainDeaf: true, Worker: "forking"), "--no-build");
        if (!run.WaitForHold()) return "the tests did not start";
        run.SignalGroup(HostProcess.SigInt);
        var (exit, output, err) = run.WaitForExit(StopBound);
        var left = run.Left();
        if (exit == 130 && err.Length == 0 && left.Count == 0 && Directory.GetFileSystemEntries(run.Temp).Length == 0) return null;
        return $"exit {exit}, output [{string.Join("; ", output)}], error output [{string.Join("; ", err)}], left [{string.Join("; ", left)}]";
    }

    /// <summary>
    /// The compiler server a build starts carries the run's mark and sits in the build's group, but serves later builds:
    /// at a stop and at a normal end alike it is left running, never signalled nor stopped, while nothing else of the
    /// run is left.
    /// </summary>
    [Theory]
    [InlineData(".ci/run", "build *", HostProcess.SigInt, false)]
    [InlineData(".ci/run", "none", 0, false)]
    [InlineData("test.sh", "build *", HostProcess.SigTerm, true)]
    [InlineData("test.sh", "none", 0, false)]
    public void The_compiler_server_is_never_signalled(string script, string hold, int signal, bool toGroup)
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun(script, new ScriptRun.Fake(hold, Server: true));
        if (signal != 0)
        {
            Assert.True(run.WaitForHold(), "the build did not start");
            Assert.True(run.WaitFor(() => run.ServerLog.Length > 0), "the compiler server did not start");
            if (toGroup) run.SignalGroup(signal);
            else run.Signal(signal);
        }
        run.WaitForExit(signal != 0 ? StopBound : Waits.Bound);

        var log = run.ServerLog;
        var started = Assert.Single(log);
        var pid = int.Parse(started["started ".Length..], CultureInfo.InvariantCulture);
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        Assert.NotEqual('T', stat[(stat.LastIndexOf(')') + 2)..][0]);
        Assert.Equal([pid], run.Left().Select(p => p.Pid));
    }

    /// <summary>
    /// A TMPDIR the run's folder cannot be made in (missing, not a folder, not writable) or no mktemp: the script
    /// stops at once with one line naming the folder, having run nothing and made nothing.
    /// </summary>
    [Theory]
    [InlineData("test.sh", "missing", "there is no such folder")]
    [InlineData(".ci/run", "missing", "there is no such folder")]
    [InlineData(".ci/run", "file", "it is not a folder")]
    [InlineData("test.sh", "/proc", "it is not writable")]
    [InlineData("test.sh", "no mktemp", "mktemp is not on PATH")]
    [InlineData(".ci/run", "no mktemp", "mktemp is not on PATH")]
    public void A_temporary_folder_the_run_cannot_use_is_refused_before_anything_runs(string script, string temp, string why)
    {
        if (OperatingSystem.IsWindows()) return;
        var missing = Path.Combine(Path.GetTempPath(), "client-tests-missing-" + Guid.NewGuid().ToString("N"), "tmp");
        var file = Path.GetTempFileName();
        try
        {
            var tmp = temp switch { "missing" => missing, "file" => file, "/proc" => "/proc", _ => null };
            using var run = new ScriptRun(script, new ScriptRun.Fake(Temp: tmp, Without: temp == "no mktemp" ? "mktemp" : null), script == "test.sh" ? ["--no-build"] : []);

            var (exit, output, err) = run.WaitForExit(Waits.Bound);

            Assert.Equal(1, exit);
            Assert.Empty(output);
            Assert.Equal($"{script}: cannot make the run's folder in {tmp ?? run.Temp} (TMPDIR): {why}", Assert.Single(err));
            Assert.Empty(run.Calls);
            Assert.Empty(Directory.GetFileSystemEntries(run.Temp));
            Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A tool the scripts need missing from the PATH is named, and nothing runs.</summary>
    [Theory]
    [InlineData("test.sh", "awk", "--help")]
    [InlineData(".ci/run", "grep", "")]
    [InlineData("test.sh", "xargs", "--no-build")]
    public void A_tool_missing_from_the_path_is_named_and_nothing_runs(string script, string tool, string args)
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun(script, new ScriptRun.Fake(Without: tool), args.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var (exit, output, err) = run.WaitForExit(Waits.Bound);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Equal($"{script}: {tool} is not on PATH: the script needs bash, coreutils, grep, sed, awk and xargs", Assert.Single(err));
        Assert.Empty(run.Calls);
    }

    /// <summary>
    /// A filtered run interrupted in its tests counts only the assemblies that may run tests of the filter: not those
    /// whose test process said none matches.
    /// </summary>
    [Fact]
    public void A_filtered_run_interrupted_counts_only_the_assemblies_that_may_run_its_tests()
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new ScriptRun("test.sh", new ScriptRun.Fake("test *Engine.Tests.dll *"), "--no-build", "--filter", "FullyQualifiedName~Engine");
        Assert.True(run.WaitForHold(), "the tests did not start");
        Assert.True(run.WaitFor(() => run.Done.Count(c => c.StartsWith("test ", StringComparison.Ordinal)) == 6), "the other six assemblies did not end");

        run.SignalGroup(HostProcess.SigInt);
        var (exit, output, _) = run.WaitForExit(StopBound);

        Assert.Equal(130, exit);
        Assert.Matches(@"^Tests: interrupted \(SIGINT\) after \d+ s, with 0 of 1 assembly done$", output[^1]);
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
        Assert.True(killed.WaitForHold(), "the tests did not start");
        var left = Assert.Single(Directory.GetDirectories(killed.Temp));

        killed.Signal(HostProcess.SigKill);

        Assert.True(killed.WaitUntilGone(StopBound), "the test processes are still there");
        Assert.True(Directory.Exists(left));

        using var live = killed.Beside("test.sh", "test *");
        Assert.True(live.WaitForHold(), "the live run's tests did not start");
        var liveFolder = Assert.Single(Directory.GetDirectories(killed.Temp), d => d != left);
        var elsewhere = Directory.CreateDirectory(Path.Combine(killed.Temp, "..", "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "run"), "99999999 1\n");
        var link = Path.Combine(killed.Temp, "client-tests.linked");
        File.CreateSymbolicLink(link, elsewhere);

        using var next = killed.Beside("test.sh", "build *");
        Assert.True(next.WaitForHold(), "the next run's build did not start");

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
