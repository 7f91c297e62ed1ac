/*
 * Turns the command line into an immutable options record, or throws a UsageException whose
 * message HostProgram.Run prints before it returns exit code 2. Parse walks the arguments once
 * from left to right, lets Flag refuse a value or Value fetch one, and has the value checked as it
 * is read. The clash between --play and --config is tested only after the walk. Whether the config
 * file exists is left to HostProgram.Run, which also acts on --help and --version, so a bad
 * argument beside --help is still an error.
 */
using System.Globalization;
using System.Reflection;

namespace Host;

/// <summary>An option the Host does not know, an argument it does not expect, or a value it cannot use.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>How much of the client's log the Host prints, the least first.</summary>
internal enum HostLogLevel { Debug, Info, Warning, Error }

/// <summary>The Host's command line.</summary>
internal sealed record HostOptions
{
    /// <summary>The longest run that --seconds may ask for (the timer's bound, about 24 days).</summary>
    public const double MaxSeconds = int.MaxValue / 1000;

    /// <summary>
    /// The limit is printed from MaxSeconds, so text and check agree: the integer division
    /// 2147483647 / 1000 gives 2147483.
    /// </summary>
    public static readonly string Usage = $"""
        usage: Host [--config FILE | --play] [--seconds N] [--log-level LEVEL] [--version] [--help]
          --config FILE      run against the services that FILE (a config.txt) names, not the local world
          --play             play the main road against the local world as a scripted player, printing each step,
                             the opening and the battle's lines
          --seconds N        stop after N seconds (a positive number, at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)}); without it the Host runs
                             until Ctrl-C
          --log-level LEVEL  the log lines printed: error, warning, info or debug (info; with --play warning);
                             warnings and errors go to the error output
          --version          print the client's version
          -h, --help, -?     print this text
        A value follows its option as --seconds 5 or --seconds=5.
        The data folder is CLIENT_DATA_DIR when set, else $XDG_DATA_HOME/martial-client, or without XDG_DATA_HOME
        ~/.local/share/martial-client (on Windows and macOS in the user's application data), made owner-only. With
        --play it is CLIENT_DATA_DIR when set, else a fresh folder in TMPDIR (or /tmp), removed at the end; a TMPDIR
        that is not there is not made. One Host at a time uses it.
        Exit codes: 0 the start-up reached the login (with --play: the road was played to its end);
        1 it failed or stopped before the login (with --play: a step did not come within its bound, or --seconds
        came first), or a save failed;
        2 a usage error, a --config FILE that is not there or is a folder, a data folder that cannot be used (or no
        HOME or TMPDIR to put it in) or is in use by another Host;
        130 --play interrupted by Ctrl-C (143 by SIGTERM, 129 by SIGHUP).
        """;

    /// <summary>0 for no limit.</summary>
    public double Seconds { get; private init; }
    /// <summary>
    /// A full path, or null without --config; null is what makes the Host start the local world.
    /// </summary>
    public string? ConfigFile { get; private init; }
    public bool Help { get; private init; }
    public bool Version { get; private init; }
    public bool Play { get; private init; }

    /// <summary>The lowest level of log line printed: as chosen, else info, and warning with --play.</summary>
    public HostLogLevel LogLevel => _logLevel ?? (Play ? HostLogLevel.Warning : HostLogLevel.Info);
    /// <summary>
    /// Null until --log-level is given, so the default can depend on Play wherever --play stands; a
    /// chosen info stays info with --play.
    /// </summary>
    private HostLogLevel? _logLevel;

    /// <summary>The client's version, as its assembly carries it.</summary>
    public static string ClientVersion =>
        typeof(GameStart).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameStart).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// A repeated option replaces its earlier value: --seconds 5 --seconds 9 gives 9.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // --name=value is --name value.
            var name = args[i];
            string? inline = null;
            // Only the first = splits, so --config=a=b yields the value a=b. An index of 2 would
            // mean an empty name: --=5 stays whole and ends as an unknown option, as does -h=1
            // with its single dash.
            if (name.StartsWith("--", StringComparison.Ordinal) && name.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            switch (name)
            {
                case "--help" or "-h" or "-?":
                    options = options with { Help = Flag(name, inline) };
                    break;
                case "--version":
                    options = options with { Version = Flag(name, inline) };
                    break;
                case "--play":
                    options = options with { Play = Flag(name, inline) };
                    break;
                case "--seconds":
                    options = options with { Seconds = ParseSeconds(Value(args, ref i, name, inline)) };
                    break;
                case "--config":
                    options = options with { ConfigFile = FullPath(Value(args, ref i, name, inline)) };
                    break;
                case "--log-level":
                    options = options with { _logLevel = ParseLevel(Value(args, ref i, name, inline)) };
                    break;
                default:
                    // The argument as typed, since name has already lost any =value part.
                    var arg = args[i];
                    throw new UsageException(arg.StartsWith('-') ? "unknown option " + arg
                        : arg.Length > 0 ? "unexpected argument " + arg : "unexpected empty argument");
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (options.Play && options.ConfigFile != null) throw new UsageException("--play plays against the local world, not with --config");
        return options;
    }

    /// <summary>
    /// Even an empty value is refused: --help= gives "" here, not null.
    /// </summary>
    private static bool Flag(string name, string? inline)
        => inline == null ? true : throw new UsageException(name + " takes no value");

    /// <summary>
    /// The inline value wins; otherwise the next argument is taken whatever it looks like, so
    /// --seconds -5 reaches ParseSeconds and is refused there. An empty next argument also passes,
    /// and the three callers' own checks reject it.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null) return inline.Length > 0 ? inline : throw new UsageException(name + " needs a value");
        if (i + 1 >= args.Count) throw new UsageException(name + " needs a value");
        // Moves the caller's index too, or the loop would read the value again as an argument.
        return args[++i];
    }

    private static double ParseSeconds(string text)
    {
        // Invariant culture reads 1.5 and 1e3 alike everywhere and refuses 1,5. NaN needs the
        // finite test because both comparisons are false for it. Zero is refused as it stands for
        // no limit in Seconds; the maximum itself is accepted.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0 || s > MaxSeconds)
            throw new UsageException($"--seconds needs a positive number of seconds up to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, not {text}");
        return s;
    }

    /// <summary>
    /// Matching is by exact case: Info is refused.
    /// </summary>
    private static HostLogLevel ParseLevel(string text) => text switch
    {
        "error" => HostLogLevel.Error,
        "warning" => HostLogLevel.Warning,
        "info" => HostLogLevel.Info,
        "debug" => HostLogLevel.Debug,
        _ => throw new UsageException("--log-level needs error, warning, info or debug, not " + text),
    };

    /// <summary>
    /// A relative path is resolved against the current folder; an empty one throws
    /// ArgumentException, which becomes a usage error here because Run catches only UsageException
    /// around Parse.
    /// </summary>
    private static string FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException("--config needs a file path, not " + path);
        }
    }
}
