using System.Diagnostics;
using System.Runtime.Versioning;

namespace Tests;

/// <summary>
/// test.sh or .ci/run run from a copy of the repository's scripts, in a session of its own, with a PATH of only what
/// the README says the scripts need and a dotnet whose every command ends at once but one, the held step's: that one
/// holds as dotnet format does when cancelled, a process waiting on a worker deaf to Ctrl-C and SIGTERM (<see
/// cref="Fake"/> says how). Every process of the run carries a mark in its environment.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ScriptRun : IDisposable
{
    /// <summary>
    /// What the scripts may run besides bash's builtins and dotnet: bash, grep, sed, awk, xargs, and the programs of
    /// coreutils they and the fake dotnet use.
    /// </summary>
    public static readonly string[] Tools =
        ["bash", "grep", "sed", "awk", "xargs", "basename", "cat", "dirname", "env", "mkdir", "mkfifo", "mktemp", "rm", "sleep", "tail", "tee"];

    /// <summary>
    /// What the fake dotnet does. <paramref name="Hold"/> is the shell pattern of the arguments of the command that
    /// holds; with <paramref name="MainDeaf"/> that command ignores the signals as its worker does, else it ends on them
    /// and leaves its worker behind. The worker is a deaf sleep, or as <paramref name="Worker"/> says: "unmarked", one
    /// that has left the run's TMPDIR (its mark) but not the held command's process group; "forking", one that forks a
    /// new deaf sleep without end, each in place of the one before. With <paramref name="Server"/> a build starts a
    /// stand-in of the compiler server, which outlives it, as the real one does, and logs every signal it can catch.
    /// <paramref name="Without"/> takes a tool off the PATH; <paramref name="Temp"/> is the TMPDIR, in place of an
    /// empty folder of the run's.
    /// </summary>
    public sealed record Fake(string Hold = "none", bool MainDeaf = false, string Worker = "", bool Server = false, string? Without = null, string? Temp = null);

    private readonly Folder _folder;
    private readonly bool _ownsFolder;
    private readonly string _mark;
    private readonly string _calls;
    private readonly string _done;
    private readonly string _server;
    private readonly Process _process;
    private readonly List<string> _out = new(), _err = new();
    private readonly ManualResetEventSlim _outEnded = new(), _errEnded = new();

    /// <summary>
    /// Starts <paramref name="script"/> (test.sh or .ci/run), holding in the dotnet command
    /// whose arguments match the shell pattern <paramref name="hold"/>. With <paramref name="mainDeaf"/> the held
    /// command itself ignores the signals as its worker does; else it ends on them and leaves its worker behind.
    /// </summary>
    public ScriptRun(string script, string hold, bool mainDeaf, params string[] args) : this(script, new Fake(hold, mainDeaf), args) { }

    /// <summary>Starts <paramref name="script"/> with a dotnet that does as <paramref name="fake"/> says.</summary>
    public ScriptRun(string script, Fake fake, params string[] args) : this(new Folder(), true, script, fake, args) { }

    private ScriptRun(Folder folder, bool ownsFolder, string script, Fake fake, string[] args)
    {
        _folder = folder;
        _ownsFolder = ownsFolder;
        var id = Guid.NewGuid().ToString("N");
        _mark = Path.Combine(folder.Root, "held-" + id + ".log");
        _calls = Path.Combine(folder.Root, "calls-" + id + ".log");
        _done = Path.Combine(folder.Root, "done-" + id + ".log");
        _server = fake.Server ? Path.Combine(folder.Root, "server-" + id + ".log") : "";
        var bin = fake.Without == null ? folder.Bin : folder.BinWithout(fake.Without);

        // Ctrl-C at its default, as in a terminal: a test runner may have started this process with it ignored.
        var start = new ProcessStartInfo(Outside("env"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--default-signal=INT", Outside("setsid"), Path.Combine(bin, "bash"), Path.Combine(folder.Repo, script), .. args])
            start.ArgumentList.Add(a);
        start.Environment["PATH"] = bin;
        start.Environment["TMPDIR"] = fake.Temp ?? folder.Temp;
        start.Environment["FAKE_HOLD"] = fake.Hold;
        start.Environment["FAKE_DEAF"] = fake.MainDeaf ? "1" : "";
        start.Environment["FAKE_WORKER"] = fake.Worker;
        start.Environment["FAKE_SERVER"] = _server;
        start.Environment["FAKE_LOG"] = _mark;
        start.Environment["FAKE_CALLS"] = _calls;
        start.Environment["FAKE_DONE"] = _done;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Take(e.Data, _out, _outEnded);
        _process.ErrorDataReceived += (_, e) => Take(e.Data, _err, _errEnded);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Another run beside this one, of the same copy and with the same TMPDIR, its dotnet not deaf.</summary>
    public ScriptRun Beside(string script, string hold, params string[] args) => new(_folder, false, script, new Fake(hold), args);

    /// <summary>The scripts' copy, the fake's tools and logs.</summary>
    public string Root => _folder.Root;

    /// <summary>The runs' TMPDIR.</summary>
    public string Temp => _folder.Temp;

    /// <summary>The dotnet commands the run gave, each its arguments.</summary>
    public string[] Calls => File.Exists(_calls) ? File.ReadAllLines(_calls) : [];

    /// <summary>The dotnet commands that ended, each its arguments.</summary>
    public string[] Done => File.Exists(_done) ? File.ReadAllLines(_done) : [];

    /// <summary>What the compiler server's stand-in logged: "started PID", then each signal it caught.</summary>
    public string[] ServerLog => _server != "" && File.Exists(_server) ? File.ReadAllLines(_server) : [];

    /// <summary>
    /// Waits for the held step's worker to have started: true once it has, false once the script ended first. The
    /// bound is only for a run that neither holds nor ends: a loaded machine may take minutes to reach the step.
    /// </summary>
    public bool WaitForHold() => WaitFor(() => File.Exists(_mark));

    /// <summary>Waits, as <see cref="WaitForHold"/>, for a condition of the run.</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited) return condition();
            if (watch.Elapsed > HoldBound) throw new TimeoutException("the run neither reached the step nor ended within " + HoldBound);
            Thread.Sleep(20);
        }
        return true;
    }

    private static readonly TimeSpan HoldBound = TimeSpan.FromMinutes(15);

    /// <summary>Signals the script's own process only, as a CI runner's cancel does.</summary>
    public void Signal(int signal) => HostProcess.Send(_process.Id, signal);

    /// <summary>Signals the script's process group, as a terminal's Ctrl-C does.</summary>
    public void SignalGroup(int signal) => HostProcess.Send(-_process.Id, signal);

    /// <summary>
    /// The exit code once the script ended and its output was read to its end, with its standard and error output; all
    /// within the time, else what is left of the run is killed and the wait fails.
    /// </summary>
    public (int Code, string[] Out, string[] Err) WaitForExit(TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan Left() => within - watch.Elapsed > TimeSpan.Zero ? within - watch.Elapsed : TimeSpan.Zero;
        if (!(_process.WaitForExit(Left()) && _outEnded.Wait(Left()) && _errEnded.Wait(Left())))
        {
            KillAll();
            throw new TimeoutException("the script and its output did not end within " + within);
        }
        lock (_out) lock (_err) return (_process.ExitCode, _out.ToArray(), _err.ToArray());
    }

    /// <summary>Waits until no process of the run is left; false when some still are after the time.</summary>
    public bool WaitUntilGone(TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (Left().Count > 0)
        {
            if (watch.Elapsed > within) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>The processes of the run still there (not counting those that ended and wait to be reaped).</summary>
    public List<(int Pid, string Command)> Left()
    {
        var mark = "FAKE_LOG=" + _mark + "\0";
        var left = new List<(int, string)>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // A process that has ended shows no environment.
                if (File.ReadAllText(Path.Combine(dir, "environ")).Contains(mark, StringComparison.Ordinal))
                    left.Add((pid, File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ').Trim()));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return left;
    }

    /// <summary>A program as the test's own PATH finds it.</summary>
    private static string Outside(string tool) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, tool)).First(File.Exists);

    private static void Take(string? line, List<string> lines, ManualResetEventSlim ended)
    {
        if (line == null) ended.Set();
        else lock (lines) lines.Add(line);
    }

    /// <summary>The script's process group, and every process of the run that left it.</summary>
    private void KillAll()
    {
        if (!_process.HasExited) HostProcess.Send(-_process.Id, HostProcess.SigKill, quiet: true);
        foreach (var (pid, _) in Left()) HostProcess.Send(pid, HostProcess.SigKill, quiet: true);
    }

    public void Dispose()
    {
        // Whatever a failed run left: its processes, found by their mark, then its folder.
        KillAll();
        _process.Dispose();
        _outEnded.Dispose();
        _errEnded.Dispose();
        if (_ownsFolder) _folder.Dispose();
    }

    /// <summary>The copy of the scripts, the PATH and the TMPDIR that runs share.</summary>
    private sealed class Folder : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "client-tests-scripts-" + Guid.NewGuid().ToString("N"));

        public Folder()
        {
            var source = RepositoryRoot();
            foreach (var file in new[] { "test.sh", ".ci/run", "tools/ticking.sh", "Client.slnx", "Directory.Build.props" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Repo, file))!);
                File.Copy(Path.Combine(source, file), Path.Combine(Repo, file));
            }
            // The test assemblies test.sh looks for, as a build leaves them.
            foreach (var line in File.ReadLines(Path.Combine(Repo, "Client.slnx")))
            {
                var at = line.IndexOf("tests/", StringComparison.Ordinal);
                var end = line.IndexOf("Tests.csproj", StringComparison.Ordinal);
                if (at < 0 || end < 0) continue;
                var name = Path.GetFileName(line[at..(end + "Tests".Length)]);
                foreach (var config in new[] { "Debug", "Release" })
                {
                    var dll = Path.Combine(Repo, "tests", name, "bin", config, "net10.0", name + ".dll");
                    Directory.CreateDirectory(Path.GetDirectoryName(dll)!);
                    File.WriteAllText(dll, "");
                }
            }
            MakeBin(Bin, Tools);
            Directory.CreateDirectory(Temp);
        }

        /// <summary>A PATH of the tools but one, made once.</summary>
        public string BinWithout(string tool)
        {
            var bin = Path.Combine(Root, "bin-without-" + tool);
            if (!Directory.Exists(bin)) MakeBin(bin, Tools.Where(t => t != tool));
            return bin;
        }

        private static void MakeBin(string bin, IEnumerable<string> tools)
        {
            Directory.CreateDirectory(bin);
            foreach (var tool in tools) File.CreateSymbolicLink(Path.Combine(bin, tool), Outside(tool));
            Script(Path.Combine(bin, "dotnet"), """
                #!/usr/bin/env bash
                echo "$*" >> "$FAKE_CALLS"
                # the compiler server outlives the build, its parent gone, in the build's process group
                case "$*" in build\ *) [ -z "$FAKE_SERVER" ] || (VBCSCompiler < /dev/null > /dev/null 2>&1 &) ;; esac
                case "$*" in
                  $FAKE_HOLD) ;;
                  *)
                    case "$*" in test\ *--filter\ *) echo "No test matches the given testcase filter \`x\` in $2" ;; esac
                    echo "$*" >> "$FAKE_DONE"
                    exit 0
                    ;;
                esac
                [ -z "$FAKE_DEAF" ] || trap '' INT TERM HUP
                case "$FAKE_WORKER" in
                  unmarked) env -u TMPDIR bash -c 'trap "" INT TERM HUP; echo held >> "$FAKE_LOG"; exec sleep 300' & ;;
                  forking) (trap '' INT TERM HUP; echo held >> "$FAKE_LOG"; while :; do sleep 300 & kill -KILL ${last:-} 2> /dev/null; last=$!; done) & ;;
                  *) (trap '' INT TERM HUP; sleep 300 & echo held >> "$FAKE_LOG"; wait) & ;;
                esac
                wait
                """);
            // Reads a pipe no one writes to, so that it has no child: only a signal would wake it.
            Script(Path.Combine(bin, "VBCSCompiler"), """
                #!/usr/bin/env bash
                for s in HUP INT QUIT USR1 USR2 ALRM TERM CONT TSTP TTIN TTOU; do trap "echo $s >> \"\$FAKE_SERVER\"" "$s"; done
                mkfifo "$FAKE_SERVER.$$"
                exec 3<> "$FAKE_SERVER.$$"
                rm "$FAKE_SERVER.$$"
                echo "started $$" >> "$FAKE_SERVER"
                while :; do read -r -t 3600 -u 3; done
                """);
        }

        private static void Script(string path, string text)
        {
            File.WriteAllText(path, text);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        public string Repo => Path.Combine(Root, "repo");
        public string Bin => Path.Combine(Root, "bin");
        public string Temp => Path.Combine(Root, "tmp");

        private static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")) && File.Exists(Path.Combine(dir.FullName, "test.sh"))) return dir.FullName;
            throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
