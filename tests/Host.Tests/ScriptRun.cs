using System.Diagnostics;
using System.Runtime.Versioning;

namespace Tests;

/// <summary>
/// test.sh or .ci/run run from a copy of the repository's scripts, in a process group of its own, with a PATH of only
/// the tools the scripts use (no ps, no pgrep) and a dotnet whose every command ends at once but one, the held
/// step's: that one holds as dotnet format does when cancelled, a process waiting on a worker deaf to Ctrl-C and
/// SIGTERM. Every process of the run carries a mark in its environment.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ScriptRun : IDisposable
{
    /// <summary>What the scripts may run besides bash's builtins and dotnet.</summary>
    private static readonly string[] Tools =
        ["bash", "env", "setsid", "sed", "grep", "awk", "xargs", "basename", "dirname", "mktemp", "mkdir", "mkfifo", "rm", "cat", "tail", "tee", "sleep"];

    private readonly Folder _folder;
    private readonly bool _ownsFolder;
    private readonly string _mark;
    private readonly string _calls;
    private readonly Process _process;
    private readonly List<string> _out = new(), _err = new();
    private readonly ManualResetEventSlim _outEnded = new(), _errEnded = new();

    /// <summary>
    /// Starts <paramref name="script"/> (test.sh or .ci/run), holding in the dotnet command
    /// whose arguments match the shell pattern <paramref name="hold"/>. With <paramref name="mainDeaf"/> the held
    /// command itself ignores the signals as its worker does; else it ends on them and leaves its worker behind.
    /// </summary>
    public ScriptRun(string script, string hold, bool mainDeaf, params string[] args) : this(new Folder(), true, script, hold, mainDeaf, args) { }

    private ScriptRun(Folder folder, bool ownsFolder, string script, string hold, bool mainDeaf, string[] args)
    {
        _folder = folder;
        _ownsFolder = ownsFolder;
        var id = Guid.NewGuid().ToString("N");
        _mark = Path.Combine(folder.Root, "held-" + id + ".log");
        _calls = Path.Combine(folder.Root, "calls-" + id + ".log");

        // Ctrl-C at its default, as in a terminal: a test runner may have started this process with it ignored.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, "env")).First(File.Exists))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--default-signal=INT", "setsid", "bash", Path.Combine(folder.Repo, script), .. args]) start.ArgumentList.Add(a);
        start.Environment["PATH"] = folder.Bin;
        start.Environment["TMPDIR"] = folder.Temp;
        start.Environment["FAKE_HOLD"] = hold;
        start.Environment["FAKE_DEAF"] = mainDeaf ? "1" : "";
        start.Environment["FAKE_LOG"] = _mark;
        start.Environment["FAKE_CALLS"] = _calls;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Take(e.Data, _out, _outEnded);
        _process.ErrorDataReceived += (_, e) => Take(e.Data, _err, _errEnded);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Another run beside this one, of the same copy and with the same TMPDIR, its dotnet not deaf.</summary>
    public ScriptRun Beside(string script, string hold, params string[] args) => new(_folder, false, script, hold, false, args);

    /// <summary>The runs' TMPDIR.</summary>
    public string Temp => _folder.Temp;

    /// <summary>The dotnet commands the run gave, each its arguments.</summary>
    public string[] Calls => File.Exists(_calls) ? File.ReadAllLines(_calls) : [];

    /// <summary>Waits for the held step's worker to have started; false when it did not within the time.</summary>
    public bool WaitForHold(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (File.Exists(_mark)) return true;
            Thread.Sleep(20);
        }
        return false;
    }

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
            Directory.CreateDirectory(Bin);
            var path = Environment.GetEnvironmentVariable("PATH")!.Split(':');
            foreach (var tool in Tools)
                File.CreateSymbolicLink(Path.Combine(Bin, tool), path.Select(d => Path.Combine(d, tool)).First(File.Exists));
            File.WriteAllText(Path.Combine(Bin, "dotnet"), """
                #!/usr/bin/env bash
                echo "$*" >> "$FAKE_CALLS"
                case "$*" in $FAKE_HOLD) ;; *) exit 0 ;; esac
                [ -z "$FAKE_DEAF" ] || trap '' INT TERM HUP
                (trap '' INT TERM HUP; sleep 300 & echo held >> "$FAKE_LOG"; wait) &
                wait
                """);
            File.SetUnixFileMode(Path.Combine(Bin, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.CreateDirectory(Temp);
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
