using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Net;

/// <summary>A world on the game connection to the sample game on loopback, signed in as one of its accounts, tables loaded.</summary>
internal sealed class LocalGameRig : IDisposable
{
    public LocalGameRig(int userId)
    {
        Game.LoggedInUserId = userId;
        Rig = new SendersRig(Game.Server);
        GameModel.UserId = userId;
        Game.Server.ExpectedUserId = () => userId;
        SampleTables.Load(Rig.World);
    }

    public LocalGame Game { get; } = LocalGame.Start(Path.Combine(Repo.Content(), LocalServices.WorldFolder));
    public SendersRig Rig { get; }
    public TestWorld World => Rig.World;
    public GameNetManager Net => Rig.Game;

    /// <summary>Waits until the sample game has read, and answered, all the client sent so far.</summary>
    public void Heard() => Rig.Heard();

    /// <summary>Waits until the client has also taken all the sample game answered by then.</summary>
    public void Handled() => Rig.Handled();

    public void Dispose()
    {
        Rig.Dispose();
        Game.Dispose();
    }
}
