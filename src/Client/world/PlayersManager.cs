/// <summary>The manager of the other players' avatars, as far as the start-up and the game connection call it.</summary>
public sealed partial class PlayersManager : ManagerBase
{
    public int ClearCount { get; private set; }

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    /// <summary>Returns every other player's avatar to its pool; safe with none shown.</summary>
    public void Clear()
    {
        CallTrace.Op("PlayersManager.Clear");
        ForgetPlayers();
        ClearCount++;
    }
}
