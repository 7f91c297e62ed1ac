namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Where log lines go. Thread-safe: socket and HTTP threads log too.</summary>
public sealed class LogBook
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();

    /// <summary>Keep lines in memory for tests to read. The Host turns it off.</summary>
    public bool Capture { get; set; } = true;

    public void AddSink(Action<LogLine> sink) { lock (_gate) _sinks.Add(sink); }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (Capture) _lines.Add(line);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogLine>>() : _sinks.ToArray();
        }
        foreach (var s in sinks) s(line);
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
        if (line.Level == LogLevel.Info) Console.WriteLine(text);
        else Console.Error.WriteLine(text);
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

    public static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        if (world != null) world.Log.Write(level, text);
        else WithoutWorld(new LogLine(level, text));
    }
}
