using Host;

namespace Tests;

/// <summary>Runs the Host's program as the command line would, in a data folder of its own, with its console captured.</summary>
public sealed class HostRun : IDisposable
{
    /// <summary>A --seconds that only guards a run against hanging: the run ends by itself long before, on any machine.</summary>
    public const string Guard = "120";

    public string Temp { get; } = Path.Combine(Path.GetTempPath(), "client-tests-host-" + Guid.NewGuid().ToString("N"));

    /// <summary>What CLIENT_DATA_DIR names (a folder under <see cref="Temp"/> unless changed).</summary>
    public string DataDir { get; set; }

    /// <summary>Leaves CLIENT_DATA_DIR unset for the run.</summary>
    public bool NoDataDir { get; set; }

    /// <summary>Other variables of the environment set for the run.</summary>
    public Dictionary<string, string> Env { get; } = new();

    /// <summary>Hears each line of the standard output as the Host writes it, on the Host's thread.</summary>
    public Action<string>? OnLine { get; set; }

    public HostRun()
    {
        Directory.CreateDirectory(Temp);
        DataDir = Path.Combine(Temp, "data");
    }

    /// <summary>Runs to the end of the start-up (or 30 seconds); the exit code and what went to each stream.</summary>
    public (int Code, string Out, string Err) Run(params string[] args) => Capture(() => HostProgram.Run(args, stopAtOutcome: true));

    /// <summary>Runs as the command line does, until the run ends by itself (or by its --seconds).</summary>
    public (int Code, string Out, string Err) RunToEnd(params string[] args) => Capture(() => HostProgram.Run(args));

    /// <summary>Runs as <see cref="Run"/> does, its frames stepped on a virtual clock.</summary>
    public (int Code, string Out, string Err) RunStepped(params string[] args)
        => Capture(() => HostProgram.Run(args, stopAtOutcome: true, virtualClock: true));

    /// <summary>Runs as <see cref="RunStepped(string[])"/> does, each frame reporting the working time given for its number.</summary>
    public (int Code, string Out, string Err) RunStepped(Func<int, TimeSpan> frameTime, params string[] args)
        => Capture(() => HostProgram.Run(args, stopAtOutcome: true, virtualClock: true, steppedFrameTime: frameTime));

    private (int Code, string Out, string Err) Capture(Func<int> run)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var names = Env.Keys.Append("CLIENT_DATA_DIR").ToList();
        var before = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        using var o = new LineWriter(OnLine);
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        Environment.SetEnvironmentVariable("CLIENT_DATA_DIR", NoDataDir ? null : DataDir);
        foreach (var (k, v) in Env) Environment.SetEnvironmentVariable(k, v);
        try
        {
            var code = run();
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            foreach (var (k, v) in before) Environment.SetEnvironmentVariable(k, v);
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A string writer that hands each finished line to a listener as it is written.</summary>
internal sealed class LineWriter(Action<string>? listener) : StringWriter
{
    private int _told;

    public override void Write(char value) { base.Write(value); Tell(); }
    public override void Write(string? value) { base.Write(value); Tell(); }
    public override void Write(char[] buffer, int index, int count) { base.Write(buffer, index, count); Tell(); }
    public override void Write(ReadOnlySpan<char> buffer) { base.Write(buffer); Tell(); }
    public override void WriteLine(string? value) { base.WriteLine(value); Tell(); }
    public override void WriteLine(ReadOnlySpan<char> buffer) { base.WriteLine(buffer); Tell(); }

    private void Tell()
    {
        if (listener == null) return;
        var text = GetStringBuilder();
        for (var i = _told; i < text.Length; i++)
        {
            if (text[i] != '\n') continue;
            var line = text.ToString(_told, i - _told).TrimEnd('\r');
            _told = i + 1;
            listener(line);
        }
    }
}
