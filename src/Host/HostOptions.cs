using System.Globalization;

namespace Host;

/// <summary>An option the Host does not know, or a value it cannot use.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>The Host's command line.</summary>
internal sealed record HostOptions
{
    /// <summary>The longest run that --seconds may ask for (the timer's bound, about 24 days).</summary>
    public const double MaxSeconds = int.MaxValue / 1000;

    public const string Usage = """
        usage: Host [--config FILE | --play] [--seconds N] [--help]
          --config FILE  run against the services that FILE (a config.txt) names, not the local world
          --play         play the main road against the local world as a scripted player, printing each step
                         (of the log only warnings and errors)
          --seconds N    stop after N seconds (a positive number); without it the Host runs until Ctrl-C
          --help         print this text
        The data folder is CLIENT_DATA_DIR when set, else the user's application data.
        Exit codes: 0 the start-up reached the login (with --play: the road was played to its end);
        1 it failed or stopped before the login (with --play: a step did not come within its bound);
        2 a usage error or a data folder that cannot be used.
        """;

    /// <summary>0 for no limit.</summary>
    public double Seconds { get; private init; }
    public string? ConfigFile { get; private init; }
    public bool Help { get; private init; }
    public bool Play { get; private init; }

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--seconds":
                    options = options with { Seconds = ParseSeconds(Value(args, ref i)) };
                    break;
                case "--config":
                    options = options with { ConfigFile = FullPath(Value(args, ref i)) };
                    break;
                case "--play":
                    options = options with { Play = true };
                    break;
                default:
                    throw new UsageException("unknown option " + args[i]);
            }
        }
        if (options.Play && options.ConfigFile != null) throw new UsageException("--play plays against the local world, not with --config");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new UsageException(args[i] + " needs a value");
        return args[++i];
    }

    private static double ParseSeconds(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0 || s > MaxSeconds)
            throw new UsageException($"--seconds needs a positive number of seconds up to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, not {text}");
        return s;
    }

    private static string FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException("--config needs a file path, not " + path);
        }
    }
}
