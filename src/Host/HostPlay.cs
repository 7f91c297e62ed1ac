using System.Globalization;
using Engine;
using LocalWorld;

namespace Host;

/// <summary>--play: the scripted player of the main road, each step printed as it comes.</summary>
internal static class HostPlay
{
    /// <summary>A player that ends the run when it ends, or when the start-up ends short of the login.</summary>
    public static MainRoadPlayer Start(World world, HostObserver observer, HostStop stop)
    {
        var player = new MainRoadPlayer(world);
        // Step texts carry names from the server and the tables.
        player.Reported += s => Console.WriteLine(PrintableText.Escape($"play: {s.Text} (frame {s.Frame.ToString(CultureInfo.InvariantCulture)})"));
        player.Ended += _ => stop.Request(StopReason.Ended);
        observer.Settled += () =>
        {
            if (!observer.ReachedLogin) player.Stop("the start-up ended short of the login");
        };
        return player;
    }

    /// <summary>The exit code of a finished run, with one line naming the step that did not come or was interrupted.</summary>
    public static int Result(MainRoadPlayer player, StopReason reason)
    {
        if (player.Outcome == RoadOutcome.Playing && reason is StopReason.Interrupted or StopReason.Terminated)
        {
            var how = reason == StopReason.Interrupted ? "interrupted" : "terminated";
            var step = player.Current;
            player.Stop(how);
            Console.Error.WriteLine($"client host: play {how} at step \"{step}\"");
            return reason == StopReason.Interrupted ? HostProgram.Interrupted : HostProgram.Terminated;
        }
        player.Stop("the run stopped first");
        if (player.Outcome == RoadOutcome.Won)
        {
            Console.WriteLine("play: the main road played to its end");
            return HostProgram.Reached;
        }
        Console.Error.WriteLine($"client host: play failed at step \"{player.FailedStep}\": {player.Failure}");
        return HostProgram.StartFailed;
    }
}
