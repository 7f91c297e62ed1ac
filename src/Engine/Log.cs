namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Where log lines go. Thread-safe: socket and HTTP threads log too.</summary>
public sealed class LogBook
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    // Replaced whole when a sink comes, so a line reads the sinks without the lock.
    private volatile (Action<LogLine> Sink, LogLevel Least)[] _sinks = [];
    private volatile bool _capture = true;

    /// <summary>Keep lines in memory for tests to read. The Host turns it off.</summary>
    public bool Capture { get => _capture; set => _capture = value; }

    /// <summary>Adds a sink that hears the lines of <paramref name="least"/> and above.</summary>
    public void AddSink(Action<LogLine> sink, LogLevel least = LogLevel.Info)
    {
        lock (_gate) _sinks = [.. _sinks, (sink, least)];
    }

    /// <summary>Whether a line of this level goes anywhere: kept for tests, or heard by a sink.</summary>
    public bool Writes(LogLevel level)
    {
        if (_capture) return true;
        foreach (var (_, least) in _sinks)
            if (level >= least) return true;
        return false;
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (_capture) lock (_gate) _lines.Add(line);
        foreach (var (sink, least) in _sinks)
            if (level >= least) Tell(sink, line);
    }

    /// <summary>Hands a line to a sink. One that throws loses that line only: the other sinks and the caller go on.</summary>
    internal static void Tell(Action<LogLine> sink, LogLine line)
    {
        try { sink(line); }
        catch (Exception) { }   // a log line is never worth the work that wrote it
    }

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public void Clear() { lock (_gate) _lines.Clear(); }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate) return _lines.Exists(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Information to the standard output; warnings and errors to the error output.</summary>
    public static void ConsoleSink(LogLine line)
    {
        var tag = line.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        // Lines carry server and file text: nothing in them may reach the terminal as a control.
        var text = $"[{tag}] {PrintableText.Escape(line.Text, keepLineBreaks: true)}";
        if (line.Level == LogLevel.Info) ConsoleLines.Out(text);
        else ConsoleLines.Error(text);
    }
}

/// <summary>
/// Lines for the console that never throw: one the output cannot take, for any reason (closed, a full disk, past the
/// file size limit), is dropped.
/// </summary>
public static class ConsoleLines
{
    public static void Out(string line) => Write(error: false, line);

    public static void Error(string line) => Write(error: true, line);

    private static void Write(bool error, string line)
    {
        try { (error ? Console.Error : Console.Out).WriteLine(line); }
        catch (Exception) { }   // nowhere left to say it
    }
}

/// <summary>The log of the current world; lines written with no world go to <see cref="WithoutWorld"/>.</summary>
public static class Log
{
    /// <summary>Hears the lines written while no world exists: the console unless a host sets its own.</summary>
    public static Action<LogLine> WithoutWorld { get; set; } = LogBook.ConsoleSink;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Whether a line of this level goes anywhere; with no world it goes to the console.</summary>
    public static bool Writes(LogLevel level) => World.Current is not { } world || world.Log.Writes(level);

    /// <summary>An information line formatted only when information lines go somewhere.</summary>
    public static void Info<T0>(IFormatProvider? provider, string format, T0 a0)
    {
        if (Writes(LogLevel.Info)) Info(string.Format(provider, format, a0));
    }

    /// <inheritdoc cref="Info{T0}"/>
    public static void Info<T0, T1>(IFormatProvider? provider, string format, T0 a0, T1 a1)
    {
        if (Writes(LogLevel.Info)) Info(string.Format(provider, format, a0, a1));
    }

    /// <inheritdoc cref="Info{T0}"/>
    public static void Info<T0, T1, T2>(IFormatProvider? provider, string format, T0 a0, T1 a1, T2 a2)
    {
        if (Writes(LogLevel.Info)) Info(string.Format(provider, format, a0, a1, a2));
    }

    public static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        if (world != null) world.Log.Write(level, text);
        else LogBook.Tell(WithoutWorld, new LogLine(level, text));
    }
}
