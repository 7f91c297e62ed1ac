using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tests;

/// <summary>The Host started as its own process, as a user starts it, on a given data folder; its output read as it comes.</summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();

    public HostProcess(string dataDir, params string[] args) : this(dataDir, null, null, args) { }

    /// <summary>
    /// The Host with its standard output and error output on the files named (as a shell's redirect does), when
    /// named; the other ones are read as they come.
    /// </summary>
    public static HostProcess WithOutputs(string dataDir, string? outTo, string? errTo, params string[] args) => new(dataDir, outTo, errTo, args);

    private HostProcess(string dataDir, string? outTo, string? errTo, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var redirected = outTo != null || errTo != null;
        var start = new ProcessStartInfo(redirected ? "/bin/sh" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (redirected)
        {
            // The shell becomes the Host: its pid is the Host's, for signals.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("exec \"$0\" \"$@\"" + (outTo != null ? $" >'{outTo}'" : "") + (errTo != null ? $" 2>'{errTo}'" : ""));
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(typeof(Host.HostProgram).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["CLIENT_DATA_DIR"] = dataDir;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _out.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _err.Enqueue(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Reads the standard output up to the first line that starts so; false when none came in time.</summary>
    public bool WaitForLine(string start, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
            if (_out.TryTake(out var line, TimeSpan.FromMilliseconds(100)) && line.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Sends a POSIX signal, as Ctrl-C (SIGINT) or kill (SIGTERM) does.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException("signal not sent: " + Marshal.GetLastPInvokeError());
    }

    public const int SigInt = 2, SigTerm = 15;

    /// <summary>
    /// True when the process ignores SIGINT, as one started from a background job of a shell does: Ctrl-C cannot
    /// reach it, whatever it would do.
    /// </summary>
    public bool IgnoresSigInt()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
    }

    /// <summary>The exit code once the process ended, its error output and the rest of its standard output.</summary>
    public (int Code, string[] Out, string[] Err) WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within)) throw new TimeoutException("the Host did not end within " + within);
        _process.WaitForExit();   // the output read to its end
        return (_process.ExitCode, _out.ToArray(), _err.ToArray());
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _out.Dispose();
    }
}
