using System.Diagnostics;
using System.Runtime.Versioning;

namespace Tests;

/// <summary>
/// test.sh or .ci/run run from a copy of the repository's scripts, with a dotnet on the PATH whose every command ends
/// at once but one, the held step's: that one holds as dotnet format does when cancelled, a process waiting on a
/// worker deaf to Ctrl-C and SIGTERM. Every process of the run carries a mark in its environment.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ScriptRun : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "client-tests-scripts-" + Guid.NewGuid().ToString("N"));
    private readonly string _log;
    private readonly Process _process;
    private readonly List<string> _out = new(), _err = new();

    /// <summary>
    /// Starts <paramref name="script"/> (test.sh or .ci/run), holding in the dotnet command
    /// whose arguments match the shell pattern <paramref name="hold"/>. With <paramref name="mainDeaf"/> the held
    /// command itself ignores the signals as its worker does; else it ends on them and leaves its worker behind.
    /// </summary>
    public ScriptRun(string script, string hold, bool mainDeaf, params string[] args)
    {
        var repo = Path.Combine(_root, "repo");
        var source = RepositoryRoot();
        foreach (var file in new[] { "test.sh", ".ci/run", "tools/ticking.sh", "Client.slnx", "Directory.Build.props" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(repo, file))!);
            File.Copy(Path.Combine(source, file), Path.Combine(repo, file));
        }
        // The test assemblies test.sh looks for, as a build leaves them.
        foreach (var line in File.ReadLines(Path.Combine(repo, "Client.slnx")))
        {
            var at = line.IndexOf("tests/", StringComparison.Ordinal);
            var end = line.IndexOf("Tests.csproj", StringComparison.Ordinal);
            if (at < 0 || end < 0) continue;
            var name = Path.GetFileName(line[at..(end + "Tests".Length)]);
            foreach (var config in new[] { "Debug", "Release" })
            {
                var dll = Path.Combine(repo, "tests", name, "bin", config, "net10.0", name + ".dll");
                Directory.CreateDirectory(Path.GetDirectoryName(dll)!);
                File.WriteAllText(dll, "");
            }
        }
        var bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "dotnet"), """
            #!/usr/bin/env bash
            case "$*" in $FAKE_HOLD) ;; *) exit 0 ;; esac
            [ -z "$FAKE_DEAF" ] || trap '' INT TERM HUP
            (trap '' INT TERM HUP; sleep 300 & echo held >> "$FAKE_LOG"; wait) &
            wait
            """);
        File.SetUnixFileMode(Path.Combine(bin, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Temp = Directory.CreateDirectory(Path.Combine(_root, "tmp")).FullName;
        _log = Path.Combine(_root, "held.log");

        // Ctrl-C at its default, as in a terminal: a test runner may have started this process with it ignored.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--default-signal=INT", "bash", Path.Combine(repo, script), .. args]) start.ArgumentList.Add(a);
        start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        start.Environment["TMPDIR"] = Temp;
        start.Environment["FAKE_HOLD"] = hold;
        start.Environment["FAKE_DEAF"] = mainDeaf ? "1" : "";
        start.Environment["FAKE_LOG"] = _log;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.Add(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The run's TMPDIR.</summary>
    public string Temp { get; }

    /// <summary>Waits for the held step's worker to have started; false when it did not within the time.</summary>
    public bool WaitForHold(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (File.Exists(_log)) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Signals the script's own process only, as a CI runner's cancel does.</summary>
    public void Signal(int signal) => HostProcess.Send(_process.Id, signal);

    /// <summary>The exit code once the script ended, with its standard and error output.</summary>
    public (int Code, string[] Out, string[] Err) WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within)) throw new TimeoutException("the script did not end within " + within);
        _process.WaitForExit();
        lock (_out) lock (_err) return (_process.ExitCode, _out.ToArray(), _err.ToArray());
    }

    /// <summary>The processes of the run still there (not counting those that ended and wait to be reaped).</summary>
    public List<(int Pid, string Command)> Left()
    {
        var mark = "FAKE_LOG=" + _log + "\0";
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

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")) && File.Exists(Path.Combine(dir.FullName, "test.sh"))) return dir.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // Whatever a failed run left: its processes, found by their mark, then its folder.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        foreach (var (pid, _) in Left()) HostProcess.Send(pid, HostProcess.SigKill, quiet: true);
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
