using System.Globalization;
using Engine;
using KelFramework;
using LocalWorld;

namespace Host;

/// <summary>--play: the scripted player of the main road, each step printed as it comes.</summary>
internal sealed class HostPlay
{
    // Kept past the world's end: quitting writes the fog, and the manager keeps how its latest save went.
    private MapManager? _map;

    private HostPlay(MainRoadPlayer player) => Player = player;

    public MainRoadPlayer Player { get; }

    /// <summary>A player that ends the run when it ends, or when the start-up ends short of the login.</summary>
    public static HostPlay Start(World world, HostObserver observer, HostStop stop)
    {
        var play = new HostPlay(new MainRoadPlayer(world));
        var player = play.Player;
        // Step texts carry names from the server and the tables.
        player.Reported += s => ConsoleLines.Out(PrintableText.Escape($"play: {s.Text} (frame {s.Frame.ToString(CultureInfo.InvariantCulture)})"));
        player.Ended += _ => stop.Request(StopReason.Ended);
        observer.Settled += () =>
        {
            if (!observer.ReachedLogin) player.Stop("the start-up ended short of the login");
        };
        world.AddPhase(FramePhase.EndOfFrame, () => play._map ??= MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager);
        return play;
    }

    /// <summary>
    /// The exit code of a finished run, with what its last line says when the road was not played to its end: the
    /// step that did not come, or that a stop asked for (--seconds, a signal) came first.
    /// </summary>
    public (int Code, string? Why) Result(HostStop stop)
    {
        var player = Player;
        if (player.Outcome == RoadOutcome.Playing && stop.How is { } how)
        {
            var step = player.Current;
            player.Stop(how);
            return (HostStop.SignalCode(stop.Reason) ?? HostProgram.StartFailed, $"play {how} while waiting for step \"{step}\"");
        }
        // Nothing stopped the run: the client quit by itself, and what the step waited for did not follow.
        var why = stop.Reason != StopReason.None ? "the run stopped first"
            : _map?.FogSaveFailure is { } fog ? "the fog's save failed: " + fog
            : "the client quit before it came";
        player.Stop(why);
        if (player.Outcome == RoadOutcome.Won)
        {
            ConsoleLines.Out("play: the main road played to its end");
            return (HostProgram.Reached, null);
        }
        return (HostProgram.StartFailed, $"play failed at step \"{player.FailedStep}\": {player.Failure}");
    }
}
