using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tests;

/// <summary>
/// The Host started as its own process, as a user starts it, on a given data folder; its output read as it comes.
/// It leads a process group of its own (where setsid is there), so that what it leaves behind can be ended with it.
/// </summary>
public sealed class HostProcess : IDisposable
{
    private const string Setsid = "/usr/bin/setsid";

    private readonly Process _process;
    private readonly bool _ownGroup;
    private readonly BlockingCollection<string> _out = new();
    private readonly List<string> _err = new();
    private readonly TaskCompletionSource _outEnded = new(), _errEnded = new();

    public HostProcess(string dataDir, params string[] args) : this(new() { ["CLIENT_DATA_DIR"] = dataDir }, null, args) { }

    /// <summary>
    /// The Host as a shell line starts it: <paramref name="line"/> with <c>{host}</c> where the Host goes, as
    /// <c>{host} &gt;&amp;-</c> or <c>ulimit -f 100; {host} &gt;&gt;file</c>.
    /// </summary>
    public static HostProcess InShell(string dataDir, string line, params string[] args) => new(new() { ["CLIENT_DATA_DIR"] = dataDir }, line, args);

    /// <summary>The Host with variables of the environment set as given (a null value unsets one).</summary>
    public static HostProcess WithEnvironment(Dictionary<string, string?> env, params string[] args) => new(env, null, args);

    private HostProcess(Dictionary<string, string?> env, string? line, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        _ownGroup = !OperatingSystem.IsWindows() && File.Exists(Setsid);
        var first = line != null ? "bash" : dotnet;
        var start = new ProcessStartInfo(_ownGroup ? Setsid : first)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Not a group leader, setsid makes the new session in place: the process keeps its id.
        if (_ownGroup) start.ArgumentList.Add(first);
        if (line != null)
        {
            // The shell becomes the Host: its pid is the Host's, for signals.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(line.Replace("{host}", "exec \"$0\" \"$@\"", StringComparison.Ordinal));
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(typeof(Host.HostProgram).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v != null) start.Environment[k] = v;
            else start.Environment.Remove(k);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) _out.Add(e.Data);
            else _outEnded.TrySetResult();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_err)
            {
                if (e.Data != null) _err.Add(e.Data);
                else _errEnded.TrySetResult();
                Monitor.PulseAll(_err);
            }
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Reads the standard output up to the first line that starts so; false when none came in time.</summary>
    public bool WaitForLine(string start, TimeSpan within) => WaitFor(start, within) != null;

    /// <summary>Reads the standard output up to the first line that starts so, and returns it; null when none came in time.</summary>
    public string? WaitFor(string start, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
            if (_out.TryTake(out var line, TimeSpan.FromMilliseconds(100)) && line.StartsWith(start, StringComparison.Ordinal)) return line;
        return null;
    }

    /// <summary>Waits for a line of the error output that starts so, among all it wrote; null when none came in time.</summary>
    public string? WaitForError(string start, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        lock (_err)
            while (true)
            {
                if (_err.Find(l => l.StartsWith(start, StringComparison.Ordinal)) is { } line) return line;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _errEnded.Task.IsCompleted) return null;
                Monitor.Wait(_err, left);
            }
    }

    /// <summary>Sends a POSIX signal, as Ctrl-C (SIGINT), kill (SIGTERM) or a closed terminal (SIGHUP) does.</summary>
    public void Signal(int signal) => Send(_process.Id, signal);

    public const int SigHup = 1, SigInt = 2, SigKill = 9, SigTerm = 15;

    /// <summary>Sends a signal to a process by its id; unless quiet, one that cannot be sent fails the test.</summary>
    public static void Send(int pid, int signal, bool quiet = false)
    {
        if (Kill(pid, signal) != 0 && !quiet) throw new InvalidOperationException("signal not sent: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>
    /// True when the process ignores SIGINT, as one started from a background job of a shell does: Ctrl-C cannot
    /// reach it, whatever it would do.
    /// </summary>
    public bool IgnoresSigInt()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
    }

    /// <summary>
    /// The exit code once the process ended and its outputs were read to their end, its error output and the rest of
    /// its standard output. Past <paramref name="within"/>, for the whole of it, what is left of the process group is
    /// killed and the wait fails: an output that a process left behind holds open fails it too.
    /// </summary>
    public (int Code, string[] Out, string[] Err) WaitForExit(TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        // A wait's own timer may end it a little early: the bound is over only once this stopwatch says so.
        bool Until(Func<TimeSpan, bool> done)
        {
            while (!done(within - watch.Elapsed is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero))
                if (watch.Elapsed >= within) return false;
            return true;
        }
        var exited = Until(_process.WaitForExit);
        var ended = exited && Until(_outEnded.Task.Wait) && Until(_errEnded.Task.Wait);
        Waited = watch.Elapsed;
        if (!ended)
        {
            KillAll();
            throw new TimeoutException(exited
                ? $"the Host ended, but its output did not within {within}: a process it left holds it open"
                : "the Host did not end within " + within);
        }
        lock (_err) return (_process.ExitCode, _out.ToArray(), _err.ToArray());
    }

    /// <summary>How long the last <see cref="WaitForExit"/> waited, on its own clock.</summary>
    public TimeSpan Waited { get; private set; }

    // The Host's group, itself included while it runs; or its tree where it has no group of its own.
    private void KillAll()
    {
        if (_ownGroup) Send(-_process.Id, SigKill, quiet: true);
        else if (!_process.HasExited) _process.Kill(entireProcessTree: true);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) KillAll();
        _process.Dispose();
        _out.Dispose();
    }
}
