using System.Globalization;
using Engine;
using LocalWorld;

namespace Host;

/// <summary>--play: the scripted player of the main road, each step printed as it comes.</summary>
internal sealed class HostPlay
{
    private volatile string? _fogFailure;

    private HostPlay(MainRoadPlayer player) => Player = player;

    public MainRoadPlayer Player { get; }

    /// <summary>A player that ends the run when it ends, or when the start-up ends short of the login.</summary>
    public static HostPlay Start(World world, HostObserver observer, HostStop stop)
    {
        var play = new HostPlay(new MainRoadPlayer(world));
        var player = play.Player;
        // Step texts carry names from the server and the tables.
        player.Reported += s => Console.WriteLine(PrintableText.Escape($"play: {s.Text} (frame {s.Frame.ToString(CultureInfo.InvariantCulture)})"));
        player.Ended += _ => stop.Request(StopReason.Ended);
        observer.Settled += () =>
        {
            if (!observer.ReachedLogin) player.Stop("the start-up ended short of the login");
        };
        // Quitting writes the fog; the client only logs a write that failed, as "fog ... not saved: why".
        var app = world.Platform.App;
        world.Log.AddSink(line =>
        {
            if (app.QuitRequested && line.Text.StartsWith("fog ", StringComparison.Ordinal)
                && line.Text.IndexOf(NotSaved, StringComparison.Ordinal) is >= 0 and var at)
                play._fogFailure = line.Text[(at + NotSaved.Length)..].TrimStart(':', ',', ' ');
        }, LogLevel.Warning);
        return play;
    }

    private const string NotSaved = " not saved";

    /// <summary>The exit code of a finished run, with one line naming the step that did not come or was interrupted.</summary>
    public int Result(StopReason reason)
    {
        var player = Player;
        if (player.Outcome == RoadOutcome.Playing && reason is StopReason.Interrupted or StopReason.Terminated)
        {
            var how = reason == StopReason.Interrupted ? "interrupted" : "terminated";
            var step = player.Current;
            player.Stop(how);
            Console.Error.WriteLine($"client host: play {how} while waiting for step \"{step}\"");
            return reason == StopReason.Interrupted ? HostProgram.Interrupted : HostProgram.Terminated;
        }
        // Nothing stopped the run: the client quit by itself, and what the step waited for did not follow.
        var why = reason != StopReason.None ? "the run stopped first"
            : _fogFailure is { } fog ? "the fog's save failed: " + fog
            : "the client quit before it came";
        player.Stop(why);
        if (player.Outcome == RoadOutcome.Won)
        {
            Console.WriteLine("play: the main road played to its end");
            return HostProgram.Reached;
        }
        Console.Error.WriteLine(PrintableText.Escape($"client host: play failed at step \"{player.FailedStep}\": {player.Failure}"));
        return HostProgram.StartFailed;
    }
}
